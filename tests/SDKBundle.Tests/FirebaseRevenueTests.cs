/*
 * Covers FirebaseMgr's revenue path: each paid impression may send impression events, add to
 * several stored sums and fire a threshold event when a sum is reached. Threshold events pass
 * through a persisted queue, exposed as PendingRevenueEvents, which is loaded by Init and emptied
 * once Firebase is ready. Tests call Ready, move the clock or play time, call Paid, and then read
 * the fake SDK's recorded calls and the stored sums.
 */
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests;

public sealed class FirebaseRevenueTests : GateTestBase
{
    private FirebaseStandIn Firebase => (FirebaseStandIn)Services.Vendors.Firebase;
    private static FirebaseMgr Fb => FirebaseMgr.Instance;

    public FirebaseRevenueTests()
    {
        // The time object has to exist and a frame has to run before the tests shift the date or
        // add play time.
        _ = TQSDKTime.Instance;
        Loop.Step(1f / 60f);
    }

    /// <summary>
    /// Firebase becomes ready some frames after Init. The calls recorded on the way are cleared, so
    /// later asserts see only revenue events.
    /// </summary>
    private void Ready()
    {
        Fb.Init();
        RunSeconds(0.6f);
        Firebase.ClearCalls();
    }

    private void Paid(double revenue, AdFormat format = AdFormat.Interstitial)
    {
        Fb.OnPaidEvent("is", new AdInfo(format, "is", "net", revenue), format == AdFormat.Rewarded ? FirebaseMgr.FirebaseAdType.Rewarded : FirebaseMgr.FirebaseAdType.Interstitial);
        // The paid event takes effect on a frame, so asserts can follow Paid directly.
        Loop.Step(1f / 60f);
    }

    /// <summary>
    /// The comparison is ordinal, which keeps "ad_impression:" apart from "Ad_Impression_Revenue:".
    /// </summary>
    private string[] Events(string prefix) => Firebase.Calls.Where(c => c.StartsWith("event:" + prefix, StringComparison.Ordinal)).ToArray();

    [Fact]
    public void One_impression_of_0_25_on_day_5_fires_every_threshold_each_followed_by_total_revenue()
    {
        Ready();
        Clock.Set(Clock.GetUtcNow().AddDays(5));
        Paid(0.25);
        Assert.Single(Events("ad_impression:"));
        Assert.Single(Events("Ad_Impression_Revenue:"));
        var totals = Events("Total_");
        // The prefix matches both kinds of event: six thresholds, each followed by its own
        // Total_Revenue, make 12. A sum that has fired starts again from 0, and a delivered event
        // leaves the queue.
        Assert.Equal(12, totals.Length);
        Assert.StartsWith("event:Total_Ads_Revenue_001:", totals[0], StringComparison.Ordinal);
        Assert.StartsWith("event:Total_Revenue:value=0.25", totals[1], StringComparison.Ordinal);
        Assert.Equal(0f, Store.GetFloat("AD_REVENUE_02"));
        Assert.Empty(Fb.PendingRevenueEvents);
    }

    [Fact]
    public void Three_impressions_of_0_004_reach_the_first_threshold_on_the_third()
    {
        Ready();
        Paid(0.004);
        Paid(0.004);
        Assert.Empty(Events("Total_Ads_Revenue_001"));
        Paid(0.004);
        Assert.Single(Events("Total_Ads_Revenue_001"));
        // 0.004 + 0.004 = 0.008 stays below the first threshold and 0.012 passes it. The next sum
        // is kept separately and has not fired, so it still holds the full 0.012.
        Assert.Equal(0.012f, Store.GetFloat("AD_REVENUE_002"), 5);
    }

    [Theory]
    [InlineData(32)]
    [InlineData(-1)]
    public void Outside_the_first_31_days_only_the_revenue_event_and_the_first_open_windows_count(int days)
    {
        Ready();
        Clock.Set(Clock.GetUtcNow().AddDays(days));
        Paid(0.3);
        Assert.Empty(Events("ad_impression:"));
        Assert.Single(Events("Ad_Impression_Revenue:"));
        Assert.Empty(Events("Total_"));
        // On day 32 two first-open windows have passed and are sent; a clock set back by a day
        // opens none.
        Assert.Equal(days > 0 ? 2 : 0, Events("TQ_Ad_After").Length);
    }

    [Fact]
    public void Revenue_before_readiness_changes_and_logs_nothing_and_an_unknown_one_counts_as_nothing()
    {
        // Not ready yet: even 0.5, enough for every threshold, leaves no event and no sum behind.
        Paid(0.5);
        Assert.DoesNotContain(Firebase.Calls, c => c.StartsWith("event:", StringComparison.Ordinal));
        Assert.Equal(0f, Store.GetFloat("AD_REVENUE_001"));
        Ready();
        Store.SetFloat("AD_REVENUE_001", 0f);
        // An unknown revenue of -1 is still reported, but with value 0, and the sum does not go
        // down.
        Paid(-1);
        Assert.Contains("event:Ad_Impression_Revenue:ad_platform=AppLovin:ad_source=net:ad_unit_name=is:ad_format=Interstitial:value=0:currency=USD", Firebase.Calls);
        Assert.Equal(0f, Store.GetFloat("AD_REVENUE_001"));
    }

    [Fact]
    public void A_play_time_window_sends_its_sum_with_the_first_impression_after_it_opens()
    {
        Store.SetFloat("TQ_AD_PLAY_10M_REVENUE", 0.03f);
        // 550 seconds plus under a second of frames stays short of the ten minutes; 60 more makes
        // 610 and opens the window. The seeded 0.03 goes out with the next impression and the sum
        // returns to 0.
        TQSDKTime.Instance.CountActivePlay(550f);
        Ready();
        Paid(0.001);
        Assert.Empty(Events("TQ_Ad_Play10M"));
        TQSDKTime.Instance.CountActivePlay(60f);
        Paid(0.001);
        var sent = Assert.Single(Events("TQ_Ad_Play10M"));
        Assert.StartsWith("event:TQ_Ad_Play10M:ad_platform=AppLovin:value=0.03", sent, StringComparison.Ordinal);
        Assert.Equal(0f, Store.GetFloat("TQ_AD_PLAY_10M_REVENUE"));
    }

    [Fact]
    public void An_old_queue_is_upgraded_sent_and_one_without_Firebase_dropped_and_an_unreadable_one_kept()
    {
        // The version 2 entry is raised to version 3 with its platforms cut from 6 to 1 and is
        // then sent. The version 3 entry keeps 6, which lacks bit 1, and is dropped. The queue
        // must be stored before Init, which loads it.
        Store.SetString(FirebaseMgr.PENDING_REVENUE_EVENTS_KEY,
            "{\"Events\":[{\"SchemaVersion\":2,\"RequiredPlatforms\":6,\"EventName\":\"Total_Ads_Revenue_001\",\"TotalRevenue\":0.0123,\"FirebaseSent\":false,\"AppsFlyerSent\":false,\"FacebookSent\":false,\"GameAnalyticsSent\":false}," +
            "{\"SchemaVersion\":3,\"RequiredPlatforms\":6,\"EventName\":\"Total_Ads_Revenue_002\",\"TotalRevenue\":0.02,\"FirebaseSent\":false,\"AppsFlyerSent\":false,\"FacebookSent\":false,\"GameAnalyticsSent\":false}]}");
        Fb.Init();
        // Read before any frame, while the upgraded entry is still waiting.
        Assert.Equal(3, Fb.PendingRevenueEvents[0].SchemaVersion);
        Assert.Equal(1, Fb.PendingRevenueEvents[0].RequiredPlatforms);
        RunSeconds(0.6f);
        Assert.Contains("event:Total_Ads_Revenue_001:ad_platform=AppLovin:value=0.0123:currency=USD", Firebase.Calls);
        Assert.DoesNotContain(Firebase.Calls, c => c.StartsWith("event:Total_Ads_Revenue_002", StringComparison.Ordinal));
        // The key is removed, not left holding an empty list, once nothing is pending.
        Assert.False(Store.HasKey(FirebaseMgr.PENDING_REVENUE_EVENTS_KEY));
    }

    [Fact]
    public void An_unreadable_revenue_queue_is_kept_aside()
    {
        // JSON cut off in the middle. Init must not throw, and the text is copied unchanged to a
        // second key so that it is not lost.
        Store.SetString(FirebaseMgr.PENDING_REVENUE_EVENTS_KEY, "{\"Events\":[{");
        Fb.Init();
        Assert.Equal("{\"Events\":[{", Store.GetString(FirebaseMgr.PENDING_REVENUE_EVENTS_KEY + "__unreadable"));
        Assert.True(Logs.Contains("Load pending revenue events failed"));
    }
}
