/*
 * Checks daily sign-in claims and task counters against the real managers, using a clock the test
 * can move and a store it can read back. A sign test calls StartAtLocal, claims with TrySign, then
 * reads the step states, gold, stored keys and sent messages. A task test loads its rows, moves a
 * counter and reads the completion flag. Clock and table rows go in before the managers' Init.
 * Both sides meet in the stored "SignInDay" counter, which a claim and a direct TaskValueChange
 * both write.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Economy;

public class SignAndTaskTests : EconomyTestBase
{
    /// <summary>
    /// A custom zone has no daylight saving and does not depend on the zones installed on the
    /// machine, so the local day turns at 15:00 UTC.
    /// </summary>
    private static readonly TimeZoneInfo Plus9 = TimeZoneInfo.CreateCustomTimeZone("Test+09", TimeSpan.FromHours(9), "Test+09", "Test+09");

    /// <summary>
    /// Day d pays d × 100 coins, so 100 for day 1 and 200 for day 2; the gold totals below rest on
    /// these amounts.
    /// </summary>
    private void LoadSevenDays() => LoadRows(RefSign.cacheMap,
        new[] { "Day\tRewardType\tRewardNum" }.Concat(Enumerable.Range(1, 7).Select(d => $"{d}\tCoin\t{d * 100}")).ToArray());

    private void StartAtLocal(int day, int hour, int minute)
    {
        UseClock(new ManualClock(new DateTimeOffset(2026, 3, day, hour, minute, 0, TimeSpan.FromHours(9)), Plus9));
        LoadSevenDays();
        CurrencyMgr.Instance.Init();
        TaskMgr.Instance.Init();
        SignMgr.Instance.Init();
    }

    private SignState StateOf(int day) => SignMgr.Instance.GetSignInfo(day)!.signState;

    [Fact]
    public void FirstStart_FirstStepIsClaimable_ClaimPaysAndStoresTheLocalDate()
    {
        StartAtLocal(10, 23, 30); // 14:30 UTC
        Listen(SendType.TaskValueChange, SendType.SignDayChange, SendType.GoldChange);
        Assert.Equal(1, SignMgr.Instance.dayInterval);
        Assert.Equal(SignState.CanSign, StateOf(1));
        // Range takes a start and a count, so this covers days 2 to 7.
        Assert.All(Enumerable.Range(2, 6), d => Assert.Equal(SignState.SignLock, StateOf(d)));

        SignMgr.Instance.TrySign(1);

        Assert.Equal(SignState.Signed, StateOf(1));
        // The opening balance of 500 plus 100 for day 1.
        Assert.Equal(600, CurrencyMgr.Instance.Gold);
        Assert.Equal(1, Store.GetInt("SignInDay"));
        // The time of day is dropped: a claim at 23:30 is stored as midnight of that date.
        Assert.Equal("3/10/2026 12:00:00 AM", Store.GetString("LastSignedTime"));
        Assert.Equal(new[] { SendType.TaskValueChange, SendType.SignDayChange, SendType.GoldChange }, Sent.Select(s => s.Type));
        Assert.Equal(new object[] { 1 }, SentOf(SendType.SignDayChange).Single());
    }

    [Fact]
    public void TheDayTurnsAtLocalMidnight_NotAtUtcMidnight()
    {
        StartAtLocal(10, 8, 0); // 23:00 UTC the day before
        SignMgr.Instance.TrySign(1);

        Clock.Advance(TimeSpan.FromHours(2)); // UTC midnight has passed, the local day has not
        SignMgr.Instance.RefreshList();
        Assert.Equal(SignState.SignLock, StateOf(2));

        Clock.Set(new DateTimeOffset(2026, 3, 10, 23, 59, 59, TimeSpan.FromHours(9)));
        SignMgr.Instance.RefreshList();
        Assert.Equal(SignState.SignLock, StateOf(2));

        // This second reaches 00:00 on 11 March, one local day after the claim, so day 2 opens
        // while day 3 stays locked behind it.
        Clock.AdvanceSeconds(1);
        SignMgr.Instance.RefreshList();
        Assert.Equal(SignState.CanSign, StateOf(2));
        Assert.Equal(SignState.SignLock, StateOf(3));
    }

    [Fact]
    public void AGapOfDays_AllowsOneClaim_AndSurvivesARestart()
    {
        StartAtLocal(10, 12, 0);
        SignMgr.Instance.TrySign(1);
        Clock.Advance(TimeSpan.FromDays(5));
        Restart();
        LoadSevenDays();
        CurrencyMgr.Instance.Init();
        SignMgr.Instance.Init();

        // From 10 to 15 March is 5 days, yet the gap opens just the next step and does not skip or
        // add up claims.
        Assert.Equal(5, SignMgr.Instance.dayInterval);
        Assert.Equal(SignState.CanSign, StateOf(2));
        SignMgr.Instance.TrySign(3); // not claimable: silently nothing
        SignMgr.Instance.TrySign(2);
        // The repeat on the same day pays nothing: 500 + 100 + 200 = 800.
        SignMgr.Instance.TrySign(2);
        Assert.Equal(2, SignMgr.Instance.SignDay);
        Assert.Equal(800, CurrencyMgr.Instance.Gold);
        Assert.Equal(0, Logs.ErrorCount);
    }

    [Fact]
    public void ClockSetBack_AfterAClaim_LocksEverything()
    {
        StartAtLocal(10, 12, 0);
        SignMgr.Instance.TrySign(1);
        Clock.Advance(TimeSpan.FromDays(-1));
        // RefreshList is not called here, so the new interval, 9 − 10 = −1, has to be worked out
        // by these reads themselves.
        Assert.False(SignMgr.Instance.HasCanSign());
        Assert.Equal(-1, SignMgr.Instance.dayInterval);
    }

    /// <summary>
    /// Both rows give an interval of 1, one from 9 to 10 March and one from the first-start rule,
    /// so the log count is what tells them apart.
    /// </summary>
    [Theory]
    [InlineData("3/9/2026 12:00:00\u202FAM", 1, 0)] // the culture's own general form is read too
    [InlineData("not a date", 1, 1)]                // as absent, one log line
    public void StoredDateText_IsReadInEnUs_OrAsAbsent(string stored, int interval, int logLines)
    {
        Store.SetString("LastSignedTime", stored);
        StartAtLocal(10, 12, 0);
        SignMgr.Instance.RefreshList();
        Assert.Equal(interval, SignMgr.Instance.dayInterval);
        Assert.Equal(logLines, Logs.Count("LastSignedTime"));
    }

    [Fact]
    public void WithoutTables_NothingIsClaimable_AndNoTaskCompletes()
    {
        RefSign.cacheMap.Clear();
        RefTask.cacheMap.Clear();
        TaskMgr.Instance.Init();
        SignMgr.Instance.Init();
        Assert.Equal(1, SignMgr.Instance.dayInterval);
        SignMgr.Instance.TrySign(1);
        Assert.True(Logs.Contains("signInfo is null:1"));
        Assert.False(TaskMgr.Instance.TaskHasComplete(7));
        Assert.True(Logs.Contains("taskinfo is null:7"));
        Assert.False(Store.HasKey("SignInDay"));
        Assert.False(Store.HasKey("LastSignedTime"));
    }

    [Fact]
    public void ATask_CompletesOnceWhenItsCounterReachesTheCondition()
    {
        LoadRows(RefTask.cacheMap, "TaskId\tTaskType\tCondition", "7\tBestScore\t100", "8\tSignInDay\t3");
        TaskMgr.Instance.Init();
        ScoreMgr.Instance.Init();
        // Listening starts after Init so that what is recorded comes from the score changes: 99
        // falls short, 100 completes the task and 150 must not announce it again.
        Listen(SendType.TaskComplete);

        ScoreMgr.Instance.BestScore = 99;
        Assert.False(TaskMgr.Instance.TaskHasComplete(7));
        ScoreMgr.Instance.BestScore = 100;
        ScoreMgr.Instance.BestScore = 150;

        Assert.True(TaskMgr.Instance.TaskHasComplete(7));
        Assert.False(TaskMgr.Instance.TaskHasComplete(8));
        Assert.Equal(1, Store.GetInt("TaskComplete7"));
        Assert.Equal(new object[] { 7 }, SentOf(SendType.TaskComplete).Single());

        TaskMgr.Instance.TaskValueChange(TaskType.SignInDay, 3);
        Assert.Equal(3, Store.GetInt("SignInDay"));
        Assert.True(TaskMgr.Instance.TaskHasComplete(8));

        Restart();
        LoadRows(RefTask.cacheMap, "TaskId\tTaskType\tCondition", "7\tBestScore\t100", "8\tSignInDay\t3");
        // Here listening starts before Init, so a completion that was announced again while
        // loading from the store would be caught.
        Listen(SendType.TaskComplete);
        TaskMgr.Instance.Init();
        Assert.True(TaskMgr.Instance.TaskHasComplete(7));
        Assert.Empty(Sent);
    }
}
