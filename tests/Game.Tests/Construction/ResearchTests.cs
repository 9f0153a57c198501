/*
 * Checks research lines by writing text rows and saved levels, starting the model on them, and
 * reading the results through the research manager. The rows and the store have to be filled
 * before StartModel, because the tests expect the started model to reflect them. Upgrades are then
 * judged by their return value, the gold left, the stored level, the messages sent and the window
 * calls collected in PendingCalls.
 */
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Construction;

public class ResearchTests : ConstructionTestBase
{
    private static ResearchGroup Lines => ResearchMgr.Instance.GetResearchGroup(100);

    /// <summary>
    /// Builds one row of ten columns split by bars, so the order of the parts must match what the
    /// research table reads. The doubled braces leave a literal {0} in the description.
    /// </summary>
    private static string Line(int index, string type, int maxLevel = 20, float baseValue = 1, float add = 0.1f, float cost = 100, float addCost = 50) =>
        $"{index}|Line {index}|Desc {{0}}|icon|{type}|{maxLevel}|{baseValue}|{add}|{cost}|{addCost}";

    [Fact]
    public void TheWindowShows_TheFiveLeastAdvancedLines_ByLevelThenIndex()
    {
        var types = new[] { "WorkerSpeed", "WorkerCapacity", "WeaponDamage", "WeaponSpeed", "ResidentIncome", "ResidentSpeed", "Pickaxe" };
        Research(types.Select((t, i) => Line(i + 1, t)).ToArray());
        int[] levels = { 0, 0, 1, 2, 2, 3, 0 };
        for (int i = 0; i < levels.Length; i++) Store.SetInt("100_Research_" + (i + 1) + "_Level", levels[i]);
        StartModel();
        Assert.Equal(new[] { 1, 2, 7, 3, 4 }, Lines.showList.Select(l => l.refResearch.Index).ToArray());
    }

    [Fact]
    public void ValuesAndCosts_RiseLinearlyWithTheLevel()
    {
        Research(Line(1, "WorkerCapacity", baseValue: 3, add: 1, cost: 5000, addCost: 4000));
        Store.SetInt("100_Research_1_Level", 2);
        StartModel();
        var line = Lines.GetResearchInfo(1)!;
        // At level 2 the value is 3 + 2 * 1 = 5 and the cost is 5000 + 2 * 4000 = 13000.
        Assert.Equal(5f, line.GetValue());
        Assert.Equal(3f, line.GetNextValue());
        Assert.Equal(13000, line.GetCost());
        Assert.Equal(5f, Lines.GetResearchValue(ResearchType.WorkerCapacity));
        Assert.Equal(0f, Lines.GetResearchValue(ResearchType.Pickaxe));
        Assert.Null(Lines.GetResearchInfo(ResearchType.Pickaxe));
        Assert.Null(Lines.GetResearchInfo(9));
    }

    [Fact]
    public void APaidUpgrade_CostsItsPrice_AndRefusesWithoutTheCashOrAtTheMaximum()
    {
        Research(Line(1, "WorkerSpeed", maxLevel: 2, cost: 100, addCost: 50));
        // The first level costs 100 and leaves 140, which is short of the 100 + 50 = 150 asked for
        // the second.
        StartModel(240);
        Record(SendType.ResearchRefresh);
        var line = Lines.GetResearchInfo(1)!;
        Assert.True(ResearchMgr.Instance.HasCanResearch());
        Assert.True(line.Upgrade(false));
        Assert.Equal(140, Gold);
        Assert.Equal(1, Store.GetInt("100_Research_1_Level", 0));
        Assert.Equal(new object[] { 1 }, SentOf(SendType.ResearchRefresh).Single());

        Assert.False(line.CanUpgrade());
        Assert.False(ResearchMgr.Instance.HasCanResearch());
        Assert.False(line.Upgrade(false));
        Assert.Equal(140, Gold);
        Assert.Equal(1, line.Level);

        // Passing true skips the price, so the line reaches its maximum of 2 with the gold
        // untouched. The maximum still refuses a free upgrade, and refused upgrades send no
        // refresh.
        Assert.True(line.Upgrade(true));
        Assert.True(line.IsMax);
        Assert.Empty(Lines.showList);
        Assert.False(line.Upgrade(true));
        Assert.Equal(2, line.Level);
        Assert.Equal(140, Gold);
        Assert.Equal(2, SentOf(SendType.ResearchRefresh).Count);
    }

    [Fact]
    public void WeaponLevels_RiseInThirdsOfTheLine_AndEachRiseShowsTheNewWeapon()
    {
        Research(Line(1, "WeaponSpeed", maxLevel: 9, cost: 0, addCost: 0));
        StartModel();
        var line = Lines.GetResearchInfo(1)!;
        // With nine levels a tier lasts three: levels 0 to 2 give 1, 3 to 5 give 2, 6 to 8 give 3,
        // and 9 gives 4.
        Assert.Equal(new[] { 1, 1, 1, 2, 2, 2, 3, 3, 3, 4 }, Enumerable.Range(0, 10).Select(line.GetUnlockWeaponLv).ToArray());
        var opened = new List<int>();
        for (int lv = 1; lv <= 9; lv++)
        {
            // Cleared on each pass, so a window call found below belongs to this level.
            PendingCalls.Clear();
            line.Upgrade(false);
            if (PendingCalls.Calls.Contains("UnlockWeaponWindow.OpenWindow " + line.GetUnlockWeaponLv(lv) + " True")) opened.Add(lv);
        }
        Assert.Equal(new[] { 3, 6, 9 }, opened);
    }

    [Fact]
    public void AnAdvertUpgrade_IsFree_AndItsWeaponWindowShowsNoInterstitial()
    {
        Research(Line(1, "WeaponSpeed", maxLevel: 3, cost: 1000));
        StartModel(10);
        Assert.True(Lines.GetResearchInfo(1)!.Upgrade(true));
        Assert.Equal(10, Gold);
        Assert.Equal(new[] { "UnlockWeaponWindow.OpenWindow 2 False" }, PendingCalls.Calls);
        Assert.True(WindowMgr.Instance.HasOpenWin<UnlockWeaponWindow>());
    }

    [Fact]
    public void ALineWithoutAMaximum_StaysOffered_AndItsTiersNeverDivideByZero()
    {
        Research(Line(1, "WeaponSpeed", maxLevel: 0, cost: 0, addCost: 0), Line(2, "Pickaxe", maxLevel: 0));
        Store.SetInt("100_Research_1_Level", 500);
        StartModel();
        var line = Lines.GetResearchInfo(1)!;
        Assert.False(line.IsMax);
        Assert.Contains(line, Lines.showList);
        Assert.Equal(1, line.GetUnlockWeaponLv(500));
        // A maximum of zero yields tier 1 instead of a division. In the next call thirds of 9
        // would put 12 at tier 5, but the result stops at 4.
        Assert.Equal(1, Lines.GetResearchIconLv(4, 3, 0));
        Assert.Equal(4, Lines.GetResearchIconLv(4, 12, 9));
        Assert.True(line.Upgrade(false));
        Assert.DoesNotContain(PendingCalls.Calls, c => c.StartsWith("UnlockWeaponWindow"));
    }

    [Fact]
    public void NoRedDot_WhenEveryShownLineCostsMoreThanTheCash()
    {
        Research(Line(1, "WorkerSpeed", cost: 600), Line(2, "Pickaxe", maxLevel: 9, cost: 700));
        StartModel(500);
        Assert.False(ResearchMgr.Instance.HasCanResearch());
        // Gold equal to the cheapest price is enough, so the limit is inclusive.
        CurrencyMgr.Instance.Gold = 600;
        Assert.True(ResearchMgr.Instance.HasCanResearch());
    }
}
