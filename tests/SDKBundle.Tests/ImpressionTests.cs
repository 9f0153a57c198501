/*
 * Checks how ad impressions are held, sent or dropped around the start of GameAnalytics. Each test
 * reports made-up ads to the static GAImpressionTracker, and
 * AnalyticsManager.InstantiateGameAnalytics is the moment when held records get their first chance
 * to leave. What reached analytics is read back from the recorded calls, in sending order.
 */
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests;

public sealed class ImpressionTests : BundleTestBase
{
    public ImpressionTests() : base(startAnalytics: false)
    {
        TQSDKBundleBehaviour.IsCheckKey = true;
        GAImpressionTracker.Init();
    }

    /// <summary>
    /// The index shows in both unit and revenue, so a payload can be traced to its ad: Ad(10) is
    /// unit10 at 0.001 * 11 = 0.011.
    /// </summary>
    private static AdInfo Ad(int i, AdFormat format = AdFormat.Interstitial) => new(format, "unit" + i, "net", 0.001 * (i + 1));

    private string[] Sent => Analytics.Calls.Where(c => c.StartsWith("impression:", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Impressions_before_GameAnalytics_hold_the_newest_50_and_go_out_oldest_first()
    {
        // Units 0 to 59 go in and the cap of 50 drops the oldest ten, so unit10 is the first one
        // sent.
        for (int i = 0; i < 60; i++) GAImpressionTracker.Report(GAImpressionTracker.FORMAT_INTERSTITIAL, Ad(i));
        Assert.Equal(50, GAImpressionTracker.PendingCount);
        AnalyticsManager.InstantiateGameAnalytics();
        Assert.Equal(50, Sent.Length);
        Assert.Contains("\"adunit_id\":\"unit10\"", Sent[0]);
        Assert.Equal("impression:{\"country\":\"US\",\"network_name\":\"net\",\"adunit_id\":\"unit10\",\"adunit_format\":\"INTER\",\"revenue\":0.011}", Sent[0]);
        GAImpressionTracker.Report(GAImpressionTracker.FORMAT_REWARDED, Ad(99, AdFormat.Rewarded));
        Assert.Contains("\"adunit_format\":\"REWARDED\"", Sent[^1]);
    }

    [Fact]
    public void A_record_that_fails_to_send_goes_back_first_and_waits_with_the_rest()
    {
        for (int i = 0; i < 3; i++) GAImpressionTracker.Report(GAImpressionTracker.FORMAT_INTERSTITIAL, Ad(i));
        Analytics.FailImpressions = true;
        AnalyticsManager.InstantiateGameAnalytics();
        Assert.Equal(3, GAImpressionTracker.PendingCount);
        // With analytics started but still failing, a new report must join the queue behind the
        // three held records, not replace or overtake them.
        GAImpressionTracker.Report(GAImpressionTracker.FORMAT_INTERSTITIAL, Ad(3));
        Assert.Equal(4, GAImpressionTracker.PendingCount);
        Assert.True(Logs.Contains("Flush failed"));
        Analytics.FailImpressions = false;
        GAImpressionTracker.FlushPending();
        Assert.Equal(["unit0", "unit1", "unit2", "unit3"], Sent.Select(s => s.Split("\"adunit_id\":\"")[1].Split('"')[0]));
    }

    [Fact]
    public void With_GameAnalytics_own_integration_on_nothing_is_sent_or_held_and_it_is_said_once()
    {
        Analytics.BuiltInMaxIntegrationSubscribed = true;
        AnalyticsManager.InstantiateGameAnalytics();
        GAImpressionTracker.Report(GAImpressionTracker.FORMAT_INTERSTITIAL, Ad(0));
        GAImpressionTracker.Report(GAImpressionTracker.FORMAT_INTERSTITIAL, Ad(1));
        Assert.Empty(Sent);
        Assert.Equal(0, GAImpressionTracker.PendingCount);
        Assert.Equal(1, Logs.Count("SDK 不再重复上报"));
    }

    [Fact]
    public void Revenue_from_the_network_thread_is_reported_on_the_main_thread_and_a_missing_record_is_ignored()
    {
        AnalyticsManager.InstantiateGameAnalytics();
        OnOtherThread(() => Ads.ReportRevenue(Ad(5, AdFormat.Rewarded)));
        GAImpressionTracker.Dispatch(GAImpressionTracker.FORMAT_INTERSTITIAL, null);
        Assert.Empty(Sent);
        // The revenue callback only queues work for the main loop, so nothing is sent until this
        // step. The single record also shows that the null dispatch added none.
        Loop.Step(1f / 60f);
        Assert.Single(Sent);
    }
}
