/*
 * Covers FBMgr, which turns advert revenue into impression events and summed purchases and queues
 * calls until the SDK is ready. The fake SDK records each call as text, and the running sum lives
 * in the store under PURCHASE_ACCUM_KEY, so tests check both. TrackAdRevenue acts at once on the
 * main thread, while OnPaidEvent called from another thread needs a frame before anything changes.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests;

public sealed class FacebookTests : GateTestBase
{
    private FacebookStandIn Sdk => (FacebookStandIn)Services.Vendors.Facebook;
    private static FBMgr Fb => FBMgr.Instance;

    public FacebookTests()
    {
        // LogPurchase refuses to work with a blank app ID, so one must be set before any test
        // runs.
        Settings.facebookAppId = "000000000000000";
        // Reading Instance creates the time object, and a frame is run before any test moves the
        // clock.
        _ = TQSDKTime.Instance;
        Loop.Step(1f / 60f);
    }

    private void Paid(double revenue) => Fb.TrackAdRevenue(new AdInfo(AdFormat.Interstitial, "is", "net", revenue));

    private string[] Purchases => Sdk.Calls.Where(c => c.StartsWith("purchase:", StringComparison.Ordinal)).ToArray();
    private int Impressions => Sdk.Calls.Count(c => c.StartsWith("event:AdImpression", StringComparison.Ordinal));

    /// <summary>
    /// For "US" 0.04 is not enough and 0.06 is, while an unknown country sends at 0.01. The match
    /// is case-sensitive: "us" sends at 0.012. "FR" keeps 0.015 for later. A revenue of -1 still
    /// counts as an impression but adds nothing, leaving 0.004.
    /// </summary>
    [Theory]
    [InlineData("US", new[] { 0.02, 0.02, 0.02 }, 1, 0f)]
    [InlineData(null, new[] { 0.01 }, 1, 0f)]
    [InlineData("us", new[] { 0.012 }, 1, 0f)]
    [InlineData("FR", new[] { 0.015 }, 0, 0.015f)]
    [InlineData("US", new[] { -1.0, 0.004 }, 0, 0.004f)]
    public void Ad_revenue_becomes_a_purchase_at_the_country_threshold(string? country, double[] revenues, int purchases, float left)
    {
        Ads.Options.CountryCode = country;
        Fb.Init();
        foreach (var r in revenues) Paid(r);
        Assert.Equal(revenues.Length, Impressions);
        Assert.Equal(purchases, Purchases.Length);
        Assert.Equal(left, Store.GetFloat(FBMgr.PURCHASE_ACCUM_KEY), 5);
        Assert.Contains("advertiser_tracking:False", Sdk.Calls);
    }

    [Fact]
    public void The_sum_of_three_US_impressions_is_sent_as_one_purchase()
    {
        Fb.Init();
        Paid(0.02);
        Paid(0.02);
        Assert.Empty(Purchases);
        Paid(0.02);
        var purchase = Assert.Single(Purchases);
        // Only the start is compared, since a sum of floats may print further digits.
        Assert.StartsWith("purchase:0.06", purchase, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(32)]
    [InlineData(-1)]
    public void Outside_the_first_31_days_an_impression_sends_and_keeps_nothing(int days)
    {
        Fb.Init();
        // The added 0.2 would be far over the threshold, so an unchanged 0.004 shows that the
        // impression was neither sent nor summed.
        Store.SetFloat(FBMgr.PURCHASE_ACCUM_KEY, 0.004f);
        Clock.Set(Clock.GetUtcNow().AddDays(days));
        Paid(0.2);
        Assert.Equal(0, Impressions);
        Assert.Equal(0.004f, Store.GetFloat(FBMgr.PURCHASE_ACCUM_KEY));
    }

    [Fact]
    public void Revenue_from_a_worker_thread_changes_nothing_until_the_main_thread_runs_it()
    {
        Fb.Init();
        // The helper joins the thread, so the callback has returned before the asserts and the
        // zeros cannot be a matter of timing.
        OnOtherThread(() => Fb.OnPaidEvent(new AdInfo(AdFormat.Rewarded, "rv", "net", 0.06)));
        Assert.Equal(0, Impressions);
        Assert.Equal(0f, Store.GetFloat(FBMgr.PURCHASE_ACCUM_KEY));
        Loop.Step(1f / 60f);
        Assert.Equal(1, Impressions);
        Assert.Single(Purchases);
    }

    [Fact]
    public void Before_readiness_200_events_are_kept_and_a_failing_purchase_stays_for_the_next_start()
    {
        Sdk.HoldInit = true;
        Fb.Init();
        // Count makes the calls as it goes. The 201st returns false, yet both purchases below are
        // accepted, so they do not share the 200 places of the events.
        int stored = Enumerable.Range(0, 201).Count(i => Fb.LogEvent("e" + i, null, null));
        Assert.Equal(200, stored);
        Assert.True(Fb.LogPurchase(1.5f, "USD", null));
        Assert.True(Fb.LogPurchase(2.5f, "USD", null));
        // Readiness sends every event while both purchases fail and stay queued; the resume then
        // sends them in their first order.
        Sdk.Throws.Add("LogPurchase");
        Sdk.CompleteInit();
        Assert.Empty(Purchases);
        Assert.Equal(200, Sdk.Calls.Count(c => c.StartsWith("event:e", StringComparison.Ordinal)));
        Sdk.Throws.Remove("LogPurchase");
        Fb.OnApplicationResume();
        Assert.Equal(["purchase:1.5:USD", "purchase:2.5:USD"], Purchases);
    }

    [Fact]
    public void Incomplete_calls_send_nothing()
    {
        Fb.Init();
        // Calls made by Init are cleared so that the last assert sees only the refused ones.
        Sdk.ClearCalls();
        Assert.False(Fb.LogEvent("e", "", 5));
        Assert.True(Logs.Contains("LogEvent 调用参数不完整：eventName=e 传了 obj 但 param 为空，事件未上传"));
        Assert.False(Fb.LogPurchase(1f, " ", null));
        Settings.facebookAppId = " ";
        Assert.False(Fb.LogPurchase(1f, "USD", null));
        Assert.Empty(Sdk.Calls);
    }

    [Fact]
    public void Hiding_stops_the_game_and_showing_it_restores_the_speed_it_had()
    {
        // A speed other than 1 shows that the earlier value is restored and not a fixed one.
        Loop.Time.TimeScale = 2f;
        Fb.OnHideUnity(false);
        Assert.Equal(0f, Loop.Time.TimeScale);
        Fb.OnHideUnity(true);
        Assert.Equal(2f, Loop.Time.TimeScale);
    }
}
