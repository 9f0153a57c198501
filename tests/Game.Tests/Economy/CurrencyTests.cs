/*
 * Checks the managers for gold and diamonds, grade, score and levels: their defaults, saved form
 * and messages. Each test calls Init to load from the Store, changes a value through the manager,
 * then compares the manager, the stored entry and the captured payloads. Restart drops the
 * managers but keeps the Store, so a value read after it and a new Init has come from the save.
 * The thread culture is German, which exposes any number saved in the thread's own format.
 */
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Economy;

public class CurrencyTests : EconomyTestBase
{
    [Fact]
    public void FirstStart_GivesTheDefaults()
    {
        CurrencyMgr.Instance.Init();
        GradeMgr.Instance.Init();
        ScoreMgr.Instance.Init();
        Assert.Equal(500, CurrencyMgr.Instance.Gold);
        Assert.Equal(0, CurrencyMgr.Instance.Diamond);
        Assert.Equal(1, GradeMgr.Instance.CurGrade);
        Assert.Equal(200, GradeMgr.Instance.MaxExp);
        Assert.Equal(0, ScoreMgr.Instance.BestScore);
        // Init only reads: defaults are used without being written to the store.
        Assert.Equal(0, Store.Count);
    }

    /// <summary>
    /// Under de-DE 1200.5 would be written "1200,5", so the expected texts pin the decimal point.
    /// Negative and exponent forms must read back to the same double.
    /// </summary>
    [Theory]
    [InlineData(1200.5, "1200.5")]
    [InlineData(-500, "-500")]
    [InlineData(1.5e20, "1.5E+20")]
    [InlineData(0.1, "0.1")]
    public void Gold_SurvivesARestart_WrittenInEnUs(double amount, string text)
    {
        CurrencyMgr.Instance.Init();
        CurrencyMgr.Instance.SetCoins(amount);
        Assert.Equal(text, Store.GetString("Gold"));
        Restart();
        CurrencyMgr.Instance.Init();
        Assert.Equal(amount, CurrencyMgr.Instance.Gold);
    }

    [Fact]
    public void Diamond_SurvivesARestart()
    {
        CurrencyMgr.Instance.Init();
        CurrencyMgr.Instance.AddDiamonds(40);
        // A negative amount subtracts: 0 + 40 - 15 = 25.
        CurrencyMgr.Instance.AddDiamonds(-15);
        Assert.Equal(25, Store.GetInt("Diamond"));
        Restart();
        CurrencyMgr.Instance.Init();
        Assert.Equal(25, CurrencyMgr.Instance.Diamond);
    }

    [Fact]
    public void EverySet_IsAnnouncedWithChangeAndAmount_EvenWithoutChange()
    {
        CurrencyMgr.Instance.Init();
        Listen(SendType.GoldChange, SendType.DiamondChange);
        double seenInManager = 0;
        Send.RegisterMsg(SendType.GoldChange, _ => seenInManager = CurrencyMgr.Instance.Gold);

        // There is no lower limit: 500 - 1000 = -500. The payload holds the change and then the
        // new amount, so setting -500 again sends 0 and -500. Gold travels as doubles, diamonds as
        // ints.
        CurrencyMgr.Instance.AddCoins(-1000);
        CurrencyMgr.Instance.SetCoins(-500);
        CurrencyMgr.Instance.AddDiamonds(3);
        CurrencyMgr.Instance.SetDiamonds(3);

        Assert.Equal(-500, CurrencyMgr.Instance.Gold);
        Assert.Equal("-500", Store.GetString("Gold"));
        Assert.Equal(-500, seenInManager);
        var gold = SentOf(SendType.GoldChange);
        Assert.Equal(new object[] { -1000.0, -500.0 }, gold[0]);
        Assert.Equal(new object[] { 0.0, -500.0 }, gold[1]);
        var diamonds = SentOf(SendType.DiamondChange);
        Assert.Equal(new object[] { 3, 3 }, diamonds[0]);
        Assert.Equal(new object[] { 0, 3 }, diamonds[1]);
    }

    [Fact]
    public void UnreadableGold_ReadsAs500_LogsOnce_AndKeepsTheText()
    {
        // A decimal comma suits the thread culture but not the save format, so the text counts as
        // unreadable and the default 500 is used.
        Store.SetString("Gold", "1200,5");
        CurrencyMgr.Instance.Init();
        Assert.Equal(500, CurrencyMgr.Instance.Gold);
        Assert.Equal(1, Logs.Count("Gold"));
        // This change writes Gold again. The unreadable text survives because it was copied under
        // the suffixed key.
        CurrencyMgr.Instance.AddCoins(1);
        Assert.Equal("1200,5", Store.GetString("Gold" + LocalSave.UnreadableSuffix));
    }

    [Fact]
    public void Experience_RaisesOneGradeAtMost_AndReportsTheNewMaximum()
    {
        GradeMgr.Instance.Init();
        Listen(SendType.ExpChange, SendType.GradeChange);
        // Grade 1 needs 200, so 250 leaves 50 in grade 2. The message carries the change 250, the
        // remainder 50 and the new maximum 300.
        GradeMgr.Instance.CurExp = 250;
        Assert.Equal(2, GradeMgr.Instance.CurGrade);
        Assert.Equal(50, GradeMgr.Instance.CurExp);
        Assert.Equal(2, Store.GetInt("Grade"));
        Assert.Equal(new object[] { 1, 2 }, SentOf(SendType.GradeChange).Single());
        Assert.Equal(new object[] { 250, 50, 300 }, SentOf(SendType.ExpChange).Single());

        // One assignment raises one grade: 1000 - 300 = 700 is kept as experience in grade 3 and
        // not spent further.
        GradeMgr.Instance.CurExp = 1000;
        Assert.Equal(3, GradeMgr.Instance.CurGrade);
        Assert.Equal(700, GradeMgr.Instance.CurExp);
    }

    [Fact]
    public void BestScore_IsTheTaskCounter_AndRaisedByAHigherScore()
    {
        ScoreMgr.Instance.Init();
        Listen(SendType.TaskValueChange, SendType.ScoreChange);
        ScoreMgr.Instance.Score = 120;
        // A lower score leaves the best at 120, so the task message is sent only for the first
        // assignment. ScoreChange still reports 80 - 120 = -40.
        ScoreMgr.Instance.Score = 80;
        Assert.Equal(120, ScoreMgr.Instance.BestScore);
        Assert.Equal(120, Store.GetInt("BestScore"));
        Assert.Equal(new object[] { TaskType.BestScore }, SentOf(SendType.TaskValueChange).Single());
        Assert.Equal(new object[] { -40, 80 }, SentOf(SendType.ScoreChange)[1]);
    }

    [Fact]
    public void Levels_AdvanceAndUnlockTogether()
    {
        LevelMgr.Instance.Init();
        // Only completing the current level advances. Level 2 is ignored while level 1 is current,
        // then completing level 1 moves both the current and the highest unlocked level to 2.
        LevelMgr.Instance.CompleteLevel(2);
        Assert.Equal(1, LevelMgr.Instance.CurrentLevel);
        LevelMgr.Instance.CompleteLevel(1);
        Assert.Equal(2, LevelMgr.Instance.CurrentLevel);
        Assert.Equal(2, LevelMgr.Instance.MaxUnlockedLevel);
        // Unlocking 5 raises the highest unlocked level, which is the limit that IsLevelUnlocked
        // compares with.
        LevelMgr.Instance.UnlockLevel(5);
        Assert.True(LevelMgr.Instance.IsLevelUnlocked(5));
        Assert.False(LevelMgr.Instance.IsLevelUnlocked(6));
        LevelMgr.Instance.ResetLevels();
        Assert.Equal(1, Store.GetInt("MaxUnlockedLevel"));
    }
}
