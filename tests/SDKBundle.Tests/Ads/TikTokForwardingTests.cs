/*
 * Checks the forwarding of advert revenue to the TikTok SDK, from the start with credentials to
 * the exact content of an event. The manager has two states to watch: InitRequested is set while a
 * start is under way, and IsInitialized only once the SDK has answered. The fake SDK answers when
 * a test calls Succeed or Fail, so the time in between can be tested too. Revenue is passed on
 * only after success.
 */
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests;

public sealed class TikTokForwardingTests : BundleTestBase
{
    private FakeTikTokBusinessSdk Sdk => (FakeTikTokBusinessSdk)Services.TikTok;
    private static TikTokIaaSdkMgr Mgr => TikTokIaaSdkMgr.Instance;

    /// <summary>
    /// The defaults make a complete set, and a test blanks the one value it wants missing. The
    /// default secret contains a marker word that another test searches the log for.
    /// </summary>
    private void Credentials(string secret = "sec-SECRET-1", string appId = "app", string ttAppId = "tt")
    {
        Settings.enableAndroidTikTokIaaSdk = true;
        Settings.androidTikTokAppSecret = secret;
        Settings.androidTikTokAppId = appId;
        Settings.androidTikTokTTAppId = ttAppId;
    }

    [Fact]
    public void Missing_tiktok_app_id_skips_the_start_and_can_try_again()
    {
        Credentials(ttAppId: "");
        Mgr.Init();
        Assert.True(Logs.Contains("[TikTokIaaSdk]: Init skipped: App Secret, App ID or TikTok App ID is empty."));
        Assert.Equal(0, Sdk.InitializeCalls);
        // The flag stays off after a skipped start; if it were set, a later Init with complete
        // settings would look like one already under way.
        Assert.False(Mgr.InitRequested);
    }

    [Fact]
    public void The_start_answers_on_the_sdks_thread_and_revenue_before_it_is_dropped()
    {
        Credentials();
        Settings.enableAndroidTikTokAutoIapTrack = false;
        Mgr.Init();
        Assert.True(Mgr.InitRequested);
        Assert.Equal(("app", "tt", false), (Sdk.LastConfig!.AppId, Sdk.LastConfig.TTAppId, Sdk.LastConfig.AutoIapTrack));
        var ad = new AdInfo(AdFormat.Rewarded, "rv", "Net", 0.01);
        Mgr.TrackMaxAdRevenue("rv", ad);
        Assert.Empty(Sdk.Tracked);

        Sdk.Succeed();
        Assert.True(Mgr.IsInitialized);
        Mgr.TrackMaxAdRevenue("rv", ad);
        // Exactly one event: the revenue offered before the answer was dropped and not queued, or
        // there would be two here.
        Assert.Single(Sdk.Tracked);
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains("SECRET", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_start_clears_both_flags()
    {
        Credentials();
        Mgr.Init();
        Sdk.Fail(7, "denied");
        Assert.False(Mgr.IsInitialized);
        Assert.False(Mgr.InitRequested);
        // The SDK's code and message are joined with an underscore in the log line.
        Assert.True(Logs.Contains("Init failed: 7_denied"));
    }

    /// <summary>
    /// In the first row the unit passed in, rv, wins over rv-info from the record, and the country
    /// comes last.
    /// </summary>
    public static TheoryData<string, AdInfo, string?, string> Events => new()
    {
        { "rv", new AdInfo(AdFormat.Rewarded, "rv-info", "Net", 0.012, "Speed") { NetworkPlacement = "np" }, "US",
            "revenue=0.012|network_name=Net|ad_unit_id=rv|ad_format=REWARDED|placement=Speed|network_placement=np|device_ad_mediation_platform=applovin_max_sdk|revenue_precision=exact|country_code=US" },
        // Unknown revenue and an empty unit: no revenue, the record's own unit; empty texts are left out.
        { "", new AdInfo(AdFormat.Interstitial, "is-info", "", -1) { RevenuePrecision = "" }, null,
            "ad_unit_id=is-info|ad_format=INTER|device_ad_mediation_platform=applovin_max_sdk" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void The_revenue_event_carries_its_keys_in_order_and_leaves_out_the_unknown(string unit, AdInfo ad, string? country, string expected)
    {
        var json = TikTokIaaSdkMgr.BuildRevenue(unit, ad, country);
        // The members are joined in their own sequence, so the order of keys is part of the check.
        // The invariant culture keeps 0.012 from being written with a comma on some machines.
        Assert.Equal(expected, string.Join("|", json.Members.Select(m => m.Key + "=" + Convert.ToString(m.Value, System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void Revenue_paid_on_a_worker_thread_is_forwarded_there_and_touches_no_state_off_the_main_thread()
    {
        Credentials();
        Settings.androidRewardAdUnitID = "rv";
        Settings.androidInterstitialAdUnitID = "is";
        Settings.enableOpenIntervalTime = false;
        AdManager.Instance.Init();
        // The test never calls Mgr.Init itself: AdManager's Init has to bring about the start,
        // otherwise nothing would be tracked below.
        Sdk.Succeed();
        RunSeconds(1f);
        int shown = 0;
        AdsHandler.OnRVShownEvent += () => shown++;
        // Only the declaring class can raise an event, so the delegate is read from the private
        // field of the same name. This depends on RevenuePaid staying a field-like event under
        // that name.
        var paid = typeof(SimulatedAdMediationService).GetField("RevenuePaid", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var raise = (Action<AdInfo>)paid.GetValue(Ads)!;
        OnOtherThread(() => raise(new AdInfo(AdFormat.Rewarded, "rv", "Net", 0.02)));
        // No frames run between the raise and these checks, so the event was forwarded on the
        // worker thread itself and did not wait for the main loop. The shown event and the reward
        // count must stay untouched.
        Assert.Single(Sdk.Tracked);
        Assert.Equal(0, shown);
        Assert.Equal(0, AdManager.Instance.RewardAdCount);
    }
}
