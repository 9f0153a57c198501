/*
 * Checks how BoostMgr and its BoostTimer count boost time, derive the multiplier, save both times
 * and announce changes. Table rows go into RefBoost.cacheMap before Init, which reads them
 * together with the stored times. Purchases and added time then move the timer's end, and OnUpdate
 * checks the timer against the clock. The tests observe this through the Store, the logs and the
 * captured bus messages, so Listen has to come before the step whose messages are wanted.
 */
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Economy;

public class BoostTests : EconomyTestBase
{
    /// <summary>
    /// Both rows are of the same kind, so they share one timer: row 1 adds 3600 s and row 2 adds
    /// 1800 s, while the multiple stays 2 from the first row.
    /// </summary>
    private void LoadBoosts() => LoadRows(RefBoost.cacheMap,
        "Index\tBoostType\tMultiple\tTime\tIconStr",
        "1\tBoost_x2\t2\t3600\tboost_1",
        "2\tBoost_x2\t3\t1800\tboost_2");

    /// <summary>
    /// Looked up on each access, so after Restart it gives the new manager's timer and not the
    /// discarded one.
    /// </summary>
    private BoostTimer Timer => BoostMgr.Instance.GetTimer(BoostType.Boost_x2)!;

    private void StartBoosts()
    {
        LoadBoosts();
        BoostMgr.Instance.Init();
    }

    /// <summary>Runs frames of game time; the timers check once a second.</summary>
    private void Tick(int seconds)
    {
        // The clock and the frame loop are separate sources of time, so both move one second. They
        // move before OnUpdate, so that its check sees the new second.
        for (int i = 0; i < seconds; i++)
        {
            Clock.AdvanceSeconds(1);
            Loop.Step(1f);
            BoostMgr.Instance.OnUpdate();
        }
    }

    [Fact]
    public void FirstStart_IsIdle_AnnouncesOnce_AndTheMultiplierBecomesOne()
    {
        LoadBoosts();
        Listen(SendType.BoostTime, SendType.TotalBoostMulChange);
        Assert.Equal(0, BoostMgr.Instance.TotalMul);
        BoostMgr.Instance.Init();

        Assert.Equal(1, BoostMgr.Instance.TotalMul);
        Assert.Single(SentOf(SendType.TotalBoostMulChange));
        var time = SentOf(SendType.BoostTime).Single();
        Assert.Equal(BoostType.Boost_x2, time[0]);
        // With no stored end TotalTime is 0, so end minus now gives 0 - Now.
        Assert.Equal(-Now, time[1]); // kept as it is: listeners clamp it
        Assert.Equal(2f, time[2]);   // the first row of the kind gives the multiple
        Assert.False(Timer.inUse);
        Assert.Null(BoostMgr.Instance.GetBoostMulDes());
        Assert.Equal(0, Store.Count);
    }

    [Fact]
    public void TwoPurchases_MakeOneRun_FromTheFirstStart()
    {
        StartBoosts();
        var start = Now;
        BoostMgr.Instance.AddBoost(1, true, false);
        Clock.AdvanceSeconds(1800);
        BoostMgr.Instance.AddBoost(1, true, false);

        // The second purchase comes 1800 s into the first run and extends its end: start + 3600 +
        // 3600. LastTime stays at the first start.
        Assert.Equal(start + 7200, Timer.TotalTime);
        Assert.Equal(start, Timer.LastTime);
        Assert.Equal((start + 7200).ToString(), Store.GetString("BoostTotalTime_Boost_x2"));
        Assert.Equal(start.ToString(), Store.GetString("BoostLastTime_Boost_x2"));
        Assert.Equal(0, BoostMgr.Instance.GetInfo(1)!.BoostBackpack);
        Assert.Equal(2, BoostMgr.Instance.TotalMul);
        Assert.Equal("x2", BoostMgr.Instance.GetBoostMulDes());
        // Keyed by multiple. 5400 s are left at this point, so 7200 is the whole run and not the
        // remainder.
        Assert.Equal(7200, BoostMgr.Instance.GetUseTimeDic()[2f]);
    }

    /// <summary>
    /// The end itself no longer counts as running: after 3599 s one second is left, after 3600 s
    /// none.
    /// </summary>
    [Theory]
    [InlineData(3599, true, 2f)]
    [InlineData(3600, false, 1f)]
    [InlineData(86400, false, 1f)]
    public void ClosedDuringABoost_RunsOnFromTheStoredEnd(int secondsAway, bool running, float mul)
    {
        StartBoosts();
        var end = Now + 3600;
        BoostMgr.Instance.AddBoost(1, true, false);
        Send.SendMsg(SendType.SaveGame);
        Restart();
        Clock.AdvanceSeconds(secondsAway);
        // Listening starts after Restart, which empties the captured messages, and before Init,
        // which sends the one expected here.
        Listen(SendType.BoostTime);

        BoostMgr.Instance.Init();

        Assert.Equal(running, Timer.inUse);
        Assert.Equal(mul, BoostMgr.Instance.TotalMul);
        Assert.Equal(end, Timer.TotalTime);
        Assert.Equal(end - Now, (long)SentOf(SendType.BoostTime).Single()[1]);
    }

    [Fact]
    public void ARunningBoost_AnnouncesEverySecond_AndEndsAtTheFirstCheckAfterItsEnd()
    {
        StartBoosts();
        BoostMgr.Instance.AddTime(BoostType.Boost_x2, 3);
        Listen(SendType.BoostTime, SendType.TotalBoostMulChange);

        Loop.Step(0.5f);
        BoostMgr.Instance.OnUpdate();
        Assert.Empty(SentOf(SendType.BoostTime)); // half a second: no check yet

        // Added time ends at second 3, so the ticks see 2, 1 and 0 left. The fourth tick finds the
        // timer stopped and sends nothing.
        Tick(4);
        var left = SentOf(SendType.BoostTime).Select(a => (long)a[1]).ToArray();
        Assert.Equal(new long[] { 2, 1, 0 }, left); // ends with 0, then stays silent
        Assert.False(Timer.inUse);
        Assert.Equal(1, BoostMgr.Instance.TotalMul);
        Assert.Single(SentOf(SendType.TotalBoostMulChange));
    }

    [Fact]
    public void UsingMoreThanTheStock_ChangesNothing()
    {
        StartBoosts();
        var info = BoostMgr.Instance.GetInfo(1)!;
        // Adds one to the stock without starting it, so the following request for two exceeds it.
        info.Add(false);
        info.Use(2);
        Assert.True(Logs.Contains("Not much boost_1"));
        Assert.Equal(1, info.BoostBackpack);
        Assert.False(Timer.inUse);
        BoostMgr.Instance.AddBoost(99, true, false); // no such row: nothing
        Assert.Equal(1, Store.GetInt("BoostBackpack_1"));
    }

    [Fact]
    public void FocusLoss_MarksTheLastTime()
    {
        StartBoosts();
        BoostMgr.Instance.AddBoost(2, true, false);
        Clock.AdvanceSeconds(600);
        Send.SendMsg(SendType.SaveGame);
        Assert.Equal(Now, Timer.LastTime);
        // The SaveGame message moved LastTime to 600 s into an 1800 s boost, so end minus last
        // time is 1200.
        Assert.Equal(1200, Timer.GetChange());
    }

    [Fact]
    public void UnreadableStoredTimes_ReadAsAbsent_WithOneLineEach()
    {
        // The rows are loaded without Init, because the bad texts must be in the store before the
        // timer reads them.
        LoadBoosts();
        Store.SetString("BoostTotalTime_Boost_x2", "soon");
        Store.SetString("BoostLastTime_Boost_x2", "12.5");
        BoostMgr.Instance.Init();
        Assert.False(Timer.inUse);
        Assert.Equal(0, Timer.TotalTime);
        Assert.Equal(1, Logs.Count("BoostTotalTime_Boost_x2"));
        Assert.Equal(1, Logs.Count("BoostLastTime_Boost_x2"));
        Assert.Equal("soon", Store.GetString("BoostTotalTime_Boost_x2" + LocalSave.UnreadableSuffix));
    }

    [Fact]
    public void WithoutRows_TheTimerKeepsMultipleOne()
    {
        // The table cache is static, so it is emptied explicitly. Added time then runs with
        // multiple 1 and leaves the total at 1.
        RefBoost.cacheMap.Clear();
        BoostMgr.Instance.Init();
        Assert.Empty(BoostMgr.Instance.infoList);
        Assert.Equal(1f, Timer.multiple);
        BoostMgr.Instance.AddTime(BoostType.Boost_x2, 60);
        Assert.Equal(1, BoostMgr.Instance.TotalMul);
    }
}
