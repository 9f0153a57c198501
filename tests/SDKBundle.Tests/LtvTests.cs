/*
 * Checks that ad revenue adds up to a lifetime total and that reaching a tier queues one event for
 * the platforms that need it. TrackAdRevenue grows the stored total and picks tiers by install
 * day. Starting a platform's manager then drains the queue, and a tier is marked done once its
 * required platforms have it. The queue is also kept in the store, so some tests write it there
 * directly to play a restart.
 */
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests;

public sealed class LtvTests : GateTestBase
{
    private FacebookStandIn Facebook => (FacebookStandIn)Services.Vendors.Facebook;

    public LtvTests()
    {
        // The clock must exist before the frame, which fixes the first open at the test's current
        // time. Tests that move the clock count their days from here.
        _ = TQSDKTime.Instance;
        Loop.Step(1f / 60f);
    }

    private static AdInfo Ad(double revenue) => new(AdFormat.Interstitial, "is", "net", revenue);
    private static string[] Queued => TQLtvTracker.Pending.Select(e => e.EventName).ToArray();

    [Fact]
    public void Day_0_with_0_04_and_an_impression_of_0_07_queues_the_5_and_10_tiers_at_0_11()
    {
        Settings.DefaultAppsFlyerDevKey = "";
        Settings.facebookAppId = "000000000000000";
        Store.SetFloat(TQLtvTracker.LTV_TOTAL_KEY, 0.04f);
        // 0.04 + 0.07 = 0.11 passes the tiers at 0.05 and 0.10 in one go, so both are queued with
        // the same total.
        TQLtvTracker.TrackAdRevenue(Ad(0.07));
        Assert.Equal(["tq_ltv_1d_5", "tq_ltv_1d_10"], Queued);
        Assert.All(TQLtvTracker.Pending, e => Assert.Equal(0.11, e.TotalLtv, 6));
        Assert.All(TQLtvTracker.Pending, e => Assert.Equal(TQLtvTracker.PLATFORM_FACEBOOK, e.RequiredPlatforms));
        // The total is now 0.111, still past both tiers, yet neither may be queued a second time.
        TQLtvTracker.TrackAdRevenue(Ad(0.001));
        Assert.Equal(2, Queued.Length);

        // Facebook comes up: each tier goes out once, is marked done and leaves the queue.
        FBMgr.Instance.Init();
        Assert.Empty(Queued);
        Assert.True(TQLtvTracker.IsDone("tq_ltv_1d_10"));
        Assert.Equal(2, Facebook.Calls.Count(c => c.StartsWith("event:tq_ltv_1d_", StringComparison.Ordinal)));
        Assert.False(Store.HasKey(TQLtvTracker.PENDING_KEY));
    }

    /// <summary>
    /// Day 2 has its own tier, while day 3 and a clock set back before the install have none. The
    /// total must grow in all three cases.
    /// </summary>
    [Theory]
    [InlineData(2, 0.16, new[] { "tq_ltv_2d_15" })]
    [InlineData(3, 0.9, new string[0])]
    [InlineData(-1, 0.9, new string[0])]
    public void The_tiers_follow_the_install_days(int days, double total, string[] expected)
    {
        Settings.facebookAppId = "000000000000000";
        Clock.Set(Clock.GetUtcNow().AddDays(days));
        TQLtvTracker.TrackAdRevenue(Ad(total));
        Assert.Equal(expected, Queued);
        Assert.Equal((float)total, Store.GetFloat(TQLtvTracker.LTV_TOTAL_KEY), 5);
    }

    [Fact]
    public void With_no_platform_configured_a_reached_tier_is_done_without_a_send()
    {
        Settings.DefaultAppsFlyerDevKey = "";
        TQLtvTracker.TrackAdRevenue(Ad(0.06));
        Assert.Empty(Queued);
        Assert.True(TQLtvTracker.IsDone("tq_ltv_1d_5"));
    }

    [Fact]
    public void An_unknown_revenue_adds_nothing()
    {
        Store.SetFloat(TQLtvTracker.LTV_TOTAL_KEY, 0.03f);
        TQLtvTracker.TrackAdRevenue(Ad(-1));
        Assert.Equal(0.03f, Store.GetFloat(TQLtvTracker.LTV_TOTAL_KEY));
    }

    [Fact]
    public void After_a_restart_only_the_platforms_still_missing_get_a_queued_tier()
    {
        Settings.facebookAppId = "000000000000000";
        // Facebook already has this event and AppsFlyer does not, so only AppsFlyer may send it.
        // The tier then counts as done although the GameAnalytics flag was stored as false.
        Store.SetString(TQLtvTracker.PENDING_KEY, "{\"Events\":[{\"SchemaVersion\":1,\"RequiredPlatforms\":3,\"EventName\":\"tq_ltv_1d_5\",\"TotalLtv\":0.0512,\"FacebookSent\":true,\"AppsFlyerSent\":false,\"GameAnalyticsSent\":false}]}");
        FBMgr.Instance.Init();
        AppsFlyerMgr.Instance.Init();
        Assert.DoesNotContain(Facebook.Calls, c => c.StartsWith("event:tq_ltv", StringComparison.Ordinal));
        Assert.Contains(((AppsFlyerStandIn)Services.Vendors.AppsFlyer).Calls, c => c.StartsWith("event:tq_ltv_1d_5", StringComparison.Ordinal));
        Assert.True(TQLtvTracker.IsDone("tq_ltv_1d_5"));
    }

    [Theory]
    [InlineData("{\"Events\":[{\"EventName\":")]
    [InlineData("not json")]
    public void An_unreadable_queue_is_kept_aside_and_a_new_one_starts(string stored)
    {
        Settings.facebookAppId = "000000000000000";
        Store.SetString(TQLtvTracker.PENDING_KEY, stored);
        TQLtvTracker.TrackAdRevenue(Ad(0.06));
        // The damaged text is copied to a side key before the new queue is saved over the old one,
        // so it is not lost.
        Assert.Equal(stored, Store.GetString(TQLtvTracker.PENDING_KEY + "__unreadable"));
        Assert.Equal(["tq_ltv_1d_5"], Queued);
        Assert.Contains("tq_ltv_1d_5", Store.GetString(TQLtvTracker.PENDING_KEY));
        Assert.True(Logs.Contains("Load pending ltv events failed"));
    }
}
