/*
 * Checks the milestone events for play minutes and passed levels, each tied to a window of days
 * since install. A reached milestone goes to GameAnalytics, AppsFlyer, Firebase and Facebook, with
 * sent and pending marks kept in the store for each channel. Those marks stop repeats and let a
 * channel that starts late catch up, even in a new process. Most tests call AllReady first; the
 * late-channel test starts the managers one by one instead.
 */
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests;

public sealed class MilestoneTests : GateTestBase
{
    private FirebaseStandIn Firebase => (FirebaseStandIn)Services.Vendors.Firebase;
    private AppsFlyerStandIn AppsFlyer => (AppsFlyerStandIn)Services.Vendors.AppsFlyer;
    private FacebookStandIn Facebook => (FacebookStandIn)Services.Vendors.Facebook;

    public MilestoneTests()
    {
        Settings.facebookAppId = "000000000000000";
        TQSDKBundleBehaviour.IsCheckKey = true;
        // Fixes the install day at the test's current time, so a later Clock.Set of plus 3 days
        // means install day 3.
        _ = TQSDKTime.Instance;
        Loop.Step(1f / 60f);
    }

    private void AllReady()
    {
        AppsFlyerMgr.Instance.Init();
        FBMgr.Instance.Init();
        FirebaseMgr.Instance.Init();
        // Firebase gets 0.6 s of frames to become ready. The records are cleared only afterwards,
        // so that start-up calls don't mix with the milestones.
        RunSeconds(0.6f);
        Analytics.Calls.Clear();
        AppsFlyer.ClearCalls();
    }

    private string[] GaMilestones => Analytics.DesignEvents.Where(e => e.StartsWith("user_value_achieved:", StringComparison.Ordinal)).Select(e => e["user_value_achieved:".Length..]).ToArray();

    [Fact]
    public void Seven_minutes_on_the_install_day_send_each_window_milestone_once_to_every_channel()
    {
        AllReady();
        TQMilestoneTracker.OnActiveMinutes(7);
        // The same minute count again must add nothing, so the lists below would show a repeat as
        // extra entries.
        TQMilestoneTracker.OnActiveMinutes(7);
        string[] expected = ["tq_time5_d0", "tq_time7_d0", "tq_time5_d2", "tq_time6_d3", "tq_time6_d7"];
        Assert.Equal(expected, GaMilestones);
        Assert.Equal(expected.Select(e => "event:" + e), AppsFlyer.Calls.Where(c => c.StartsWith("event:tq_", StringComparison.Ordinal)));
        Assert.Equal(expected.Select(e => "event:" + e), Firebase.Calls.Where(c => c.StartsWith("event:tq_", StringComparison.Ordinal)));
        Assert.Equal(5, Facebook.Calls.Count(c => c.StartsWith("event:tq_", StringComparison.Ordinal)));
    }

    [Fact]
    public void Level_25_on_day_3_sends_the_90_day_levels_and_the_d7_window()
    {
        AllReady();
        Clock.Set(Clock.GetUtcNow().AddDays(3));
        TQMilestoneTracker.OnLevelPass(25);
        // Order matters here: the 90-day levels come first, then the 7-day ones. Level 10 is in
        // both windows and gives two separate events.
        Assert.Equal(["tq_level2_d90", "tq_level6_d90", "tq_level10_d90", "tq_level15_d90", "tq_level20_d90", "tq_level25_d90",
            "tq_level8_d7", "tq_level10_d7", "tq_level14_d7", "tq_level19_d7"], GaMilestones);
    }

    /// <summary>
    /// The 90-day window is still open on day 89 and closed on day 90. On day 89 level 2 gives the
    /// one event, and 40 minutes give none. A day before the install is outside every window.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(90, 0)]
    [InlineData(89, 1)]
    public void Outside_the_windows_nothing_or_only_the_90_day_levels_go_out(int days, int expected)
    {
        AllReady();
        Clock.Set(Clock.GetUtcNow().AddDays(days));
        TQMilestoneTracker.OnLevelPass(2);
        TQMilestoneTracker.OnActiveMinutes(40);
        Assert.Equal(expected, GaMilestones.Length);
    }

    [Fact]
    public void A_channel_not_ready_gets_the_event_when_it_becomes_ready_also_after_a_restart()
    {
        AppsFlyerMgr.Instance.Init();
        FBMgr.Instance.Init();
        TQMilestoneTracker.OnActiveMinutes(5);
        // Firebase has not started, so its copy is marked pending while AppsFlyer's is already
        // marked sent.
        Assert.Equal(1, Store.GetInt("TQ_MILESTONE_PENDING_tq_time5_d0_FIREBASE"));
        Assert.Equal(1, Store.GetInt("TQ_MILESTONE_SENT_tq_time5_d0_AF"));

        // A new process: only the store remembers.
        TQMilestoneTracker.Reset();
        // The milestone is not reported again after the reset. Starting Firebase must find the
        // stored pending mark, send the event, and swap that mark for a sent one.
        FirebaseMgr.Instance.Init();
        RunSeconds(0.6f);
        Assert.Contains("event:tq_time5_d0", Firebase.Calls);
        Assert.Equal(1, Store.GetInt("TQ_MILESTONE_SENT_tq_time5_d0_FIREBASE"));
        Assert.False(Store.HasKey("TQ_MILESTONE_PENDING_tq_time5_d0_FIREBASE"));
        Assert.Contains("tq_time5_d0", GaMilestones);
    }

    [Fact]
    public void The_older_sent_entry_counts_for_AppsFlyer_only()
    {
        // This key has no channel at its end, unlike the marks above. It must hold back AppsFlyer
        // without silencing the other channels.
        Store.SetInt("TQ_MILESTONE_SENT_tq_time5_d0", 1);
        AllReady();
        TQMilestoneTracker.OnActiveMinutes(5);
        Assert.DoesNotContain("event:tq_time5_d0", AppsFlyer.Calls);
        Assert.Contains("event:tq_time5_d0", Firebase.Calls);
        Assert.Contains("tq_time5_d0", GaMilestones);
    }

    [Fact]
    public void There_are_60_milestones()
    {
        Assert.Equal(60, TQMilestoneTracker.ALL_EVENT_NAMES.Length);
        // The names are part of the store keys, so two equal names would share their marks and one
        // milestone would block the other.
        Assert.Equal(60, TQMilestoneTracker.ALL_EVENT_NAMES.Distinct().Count());
    }
}
