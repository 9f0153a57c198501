/*
 * Checks the bundle's own calculations and guards, mostly through static calls whose results show
 * up in the recorded analytics calls, the captured log or a return value. The first tests cover
 * purchase amounts, play minutes, level events and keys; the next ones cover settings parsing, log
 * levels, version order, tracking and rating. The receipt tests build a Google receipt for each
 * case, pass it to the purchase manager as the store would, and compare rewards, pending notices
 * and analytics. The clock, settings, log and services come from the base class.
 */
using System.Reflection;
using Burrowkeeps.Engine;
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;
using Quorvane.Bundles.RateGame;
using Quorvane.Bundles.TQIAP;

namespace Quorvane.Tests;

/// <summary>The facade's derivations, the logger, the settings asset, the version comparison and the store's receipts.</summary>
public sealed class BundleCoreTests : BundleTestBase
{
    [Theory]
    [InlineData("1.99", 159)]
    [InlineData("2.50", 200)]
    [InlineData("1.15", 92)]
    [InlineData("0.99", 79)]
    [InlineData("0", 0)]
    public void Purchase_amounts_are_80_percent_of_the_decimal_price_in_minor_units(string price, int amount) =>
        Assert.Equal(amount, SDKBundle.PurchaseAmount(decimal.Parse(price, System.Globalization.CultureInfo.InvariantCulture)));

    [Theory]
    [InlineData(61, 60, 2)]
    [InlineData(7300, 60, 60)]
    [InlineData(7300, 0, 122)]
    [InlineData(0, 60, 0)]
    [InlineData(-5, 60, 0)]
    [InlineData(double.NaN, 60, 0)]
    [InlineData(double.PositiveInfinity, 60, 0)]
    [InlineData(1e12, 0, int.MaxValue)]
    public void Whole_minutes_round_up_and_are_bounded(double seconds, int maxMinutes, int expected) =>
        Assert.Equal(expected, SDKBundle.ToCeilMinutes(seconds, maxMinutes));

    [Fact]
    public void Level_events_keep_their_bounds()
    {
        // 300 is the last level whose failure is reported, so this call leaves no trace, whereas
        // GameSuccess has no such limit and reports 301.
        SDKBundle.GameFailed(301);
        SDKBundle.GameFailed(300);
        SDKBundle.GameSuccess(301);
        // 61 seconds round up to 2 minutes, the last number of the expected line.
        SDKBundle.LevelSuccessTimeEvent(5, 61, 200, 60);
        // Level 250 lies above the limit of 200 passed here, so nothing is sent.
        SDKBundle.LevelReliveEvent(250, 200);
        // A negative number of lives is reported as 0 and logged, while the negative level below
        // is dropped altogether.
        SDKBundle.LevelLifeEvent(3, -2);
        SDKBundle.LevelHelpEvent(-1);
        Assert.Equal(["progression:Fail:300", "progression:Complete:301", "design:level_play_time:success_time:5:2", "design:level_life:3:0"],
            Analytics.Calls.Where(c => !c.StartsWith("design:user_value_achieved:", StringComparison.Ordinal)));
        // GameSuccess also offers the level to the milestones.
        Assert.Contains("design:user_value_achieved:tq_level300_d90", Analytics.Calls);
        Assert.True(Logs.Contains("[GA][Level] 非法关卡ID -1，已忽略上报"));
        Assert.True(Logs.Contains("[GA][Level] 非法剩余生命值/步数 -2，已按0上报"));
        Assert.False(SDKBundle.IsLevelEventAllowed(250, 200));
        // A limit of 0 lets the level through: it means no limit.
        Assert.True(SDKBundle.IsLevelEventAllowed(250, 0));
    }

    [Fact]
    public void A_purchase_goes_to_every_service_with_the_amount_from_the_store_price()
    {
        SDKBundle.TrackPurchaseEvent(StoreCatalogue.Default[0], 1.99f, "Diamond", "Diamond");
        // The float price 1.99f still has to come out as 159, the same as the decimal 1.99.
        Assert.Equal(["business:burrowkeepsiap1:USD:159:Diamond:Diamond"], Analytics.Calls);
    }

    [Theory]
    [InlineData(false, "  dev-key  ", "PlaceholderAFDevKey000")]
    [InlineData(true, "  dev-key  ", "dev-key")]
    [InlineData(true, "   ", "PlaceholderAFDevKey000")]
    public void The_AppsFlyer_key_is_the_override_when_set_else_the_configured_default(bool overrideOn, string key, string expected)
    {
        Settings.enableAppsFlyerDevKeyOverride = overrideOn;
        Settings.appsFlyerDevKey = key;
        // The override counts only when it is switched on and not blank; it is then trimmed.
        Assert.Equal(expected, SDKBundle.GetAppsFlyerDevKey());
        Settings.appsFlyerIosAppId = " id123 ";
        // Spaces and the leading "id" are removed, leaving the bare number.
        Assert.Equal("123", SDKBundle.GetAppsFlyerIosAppId());
    }

    [Fact]
    public void The_shipped_settings_carry_every_field_with_placeholder_credentials_and_developer_mode_off()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Resources", SDKBundleSettings.SETTING_RESOURCES_PATH + ".json");
        var shipped = SDKBundleSettings.Parse(File.ReadAllText(path));
        Assert.False(shipped.enableDevMode);
        Assert.False(shipped.enableFPS);
        // The A/B group comes from remote configuration (remote-config.json on the desktop).
        Assert.False(shipped.enableAutoBuildNumber);
        Assert.Equal(BuildNumberConfigSource.Remote, shipped.buildNumberConfigSource);
        // Counts the public instance fields by reflection, so adding or removing a setting fails
        // here until the number, and with it the shipped asset, has been looked at.
        var fields = typeof(SDKBundleSettings).GetFields(BindingFlags.Public | BindingFlags.Instance);
        // The asset's 71 fields and the AppsFlyer default key that moved out of code.
        Assert.Equal(72, fields.Length);
        Assert.Matches("^[A-Za-z0-9_-]{86}$", shipped.maxSDKKey);
        Assert.Matches("^.{28}$", shipped.SingularAPIkey);
        Assert.Matches("^[0-9a-f]{32}$", shipped.SingularSecretkey);
        Assert.Matches("^[A-Za-z0-9]{22}$", shipped.DefaultAppsFlyerDevKey);
        foreach (var secret in new[] { shipped.maxSDKKey, shipped.SingularAPIkey, shipped.DefaultAppsFlyerDevKey })
            Assert.Contains("placeholder", secret, StringComparison.OrdinalIgnoreCase);
        Assert.NotNull(shipped.androidDynamicInterstitialPlan.dayStarts);
        Assert.Null(shipped.iOSMurelRewardedUnits);
        // The desktop's price tiers: both formats on the coordinator, the legacy units as their tails.
        Assert.True(shipped.enableAndroidMurel && shipped.enableAndroidMurelInterstitial && shipped.enableAndroidMurelRewarded && shipped.enableAndroidMurelRemote);
        // The comparison includes the order: units run from the highest price down to the one at
        // 0.
        Assert.Equal(["desktop-inter-t0@20", "desktop-inter-t1@10", "desktop-interstitial@0"],
            shipped.androidMurelInterstitialUnits!.Select(u => u.unitId + "@" + u.csEcpm));
        Assert.Equal(["desktop-rv-t0@30", "desktop-rv-t1@18", "desktop-rv-t2@8", "desktop-rewarded@0"],
            shipped.androidMurelRewardedUnits!.Select(u => u.unitId + "@" + u.csEcpm));
    }

    [Fact]
    public void A_missing_field_keeps_its_default_and_a_missing_unit_list_stays_missing()
    {
        // An explicit null is treated like an absent field: the key and the plan below keep their
        // defaults.
        var s = SDKBundleSettings.Parse("{\"enableFPS\": true, \"maxSDKKey\": null, \"androidDynamicInterstitialPlan\": null}");
        Assert.True(s.enableFPS);
        Assert.True(s.enableAutoBuildNumber);
        Assert.Equal(new SDKBundleSettings().maxSDKKey, s.maxSDKKey);
        Assert.Equal([0, 2, 7, 14, 31], s.androidDynamicInterstitialPlan.dayStarts!);
        // The list's default is null and not an empty list, so callers can tell that no units were
        // configured.
        Assert.Null(s.androidMurelInterstitialUnits);
        Assert.Equal(1f, s.bannerBGColor.a);
    }

    [Theory]
    [InlineData(TQLogLevel.DEBUG, true, true, true)]
    [InlineData(TQLogLevel.WARNING, false, true, true)]
    [InlineData(TQLogLevel.ERROR, false, false, true)]
    public void Levels_decide_which_writers_write(TQLogLevel level, bool info, bool warning, bool error)
    {
        // The list is emptied before Initialize, which may log something itself, so the checks
        // look for single lines and not for the whole log.
        Logs.Clear();
        TQLog.Initialize(level);
        TQLog.Log("X", "i");
        TQLog.LogDev("X", "dev");
        TQLog.LogW("X", "w");
        TQLog.LogE("X", "e");
        Assert.Equal(info, Logs.Contains(" TQSDKBundle/X: i"));
        // Developer lines stay out in all three cases, even at DEBUG: the level alone does not
        // turn them on.
        Assert.False(Logs.Contains("dev"));
        Assert.Equal(warning, Logs.Contains(" TQSDKBundle/X: w"));
        Assert.Equal(error, Logs.Contains(" TQSDKBundle/X: e"));
    }

    [Fact]
    public void Switching_the_bundle_log_off_leaves_the_game_log_alone()
    {
        TQLog.DisableLogs();
        Logs.Clear();
        TQLog.LogE("X", "bundle");
        Log.Info("game");
        Assert.False(TQLog.IsLogsEnabled());
        Assert.Equal(["game"], Logs.Lines.Select(l => l.Message).ToArray());
        // Initialize lifts the switch-off as well as setting the level.
        TQLog.Initialize(TQLogLevel.DEBUG);
        Assert.True(TQLog.IsLogsEnabled());
    }

    [Theory]
    [InlineData(3f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.2f, 0.2f)]
    public void Foreground_time_clamps_a_frame(float seconds, float expected) =>
        Assert.Equal(expected, TQForegroundTime.ClampFrameDelta(seconds));

    [Theory]
    [InlineData("1.2", "1.2.0", 0)]
    [InlineData("1.2-beta", "1.2", -1)]
    [InlineData("1.2", "1.2-beta", 1)]
    [InlineData("1.2-beta2", "1.2-beta10", -1)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.2-beta5", "1.1", 1)]
    [InlineData("2.0-beta", "2.0-beta", 0)]
    [InlineData("1.2-beta3-beta4", "1.2-beta1", -1)]
    [InlineData("1.x.3", "1.0.3", 0)]
    public void Versions_compare_by_number_with_betas_older(string a, string b, int expected) =>
        Assert.Equal(expected, Tracking.CompareVersions(a, b));

    [Fact]
    public void Tracking_completes_at_once_never_authorised_and_a_throwing_subscriber_is_only_logged()
    {
        int calls = 0;
        Tracking.callBackEvent += () => calls++;
        Tracking.callBackEvent += () => throw new InvalidOperationException("bad subscriber");
        Tracking.TryRequestTrackingSafe();
        Tracking.TryRequestTrackingSafe();
        // Tracking is already completed, so forcing it raises no third callback.
        Tracking.ForceCompleteATT();
        Assert.Equal(2, calls);
        Assert.Equal(Tracking.ATTState.Completed, Tracking.CurrentATTState);
        Assert.False(Tracking.IsAdvertisingTrackingAuthorized());
        // One line per request: the exception is caught on each raise and never reaches the
        // caller.
        Assert.Equal(2, Logs.Count("[ATT_Tracking] ATT回调执行异常: bad subscriber"));
    }

    [Fact]
    public void A_failing_rating_plug_in_is_logged_and_does_not_reach_the_game()
    {
        var privacy = Services.Privacy;
        var rating = new LoggingRatingBridge(throws: true);
        // The set is rebuilt with the same services apart from the rating bridge, which notes the
        // call and then throws.
        SDKServices.Use(new ServiceSet(Services.Keys, Services.Ads, Services.Store, Services.Analytics, null, new PrivacyServices
        {
            Consent = privacy.Consent, MobileAds = privacy.MobileAds, Tracking = privacy.Tracking,
            AgeSignals = privacy.AgeSignals, InstallSource = privacy.InstallSource, Rating = rating,
        }));
        new TQRateMgr().ShowRate();
        new TQRateMgr().ShowJumpRate();
        // The second call is noted although the first one failed.
        Assert.Equal(["ShowRate", "ShowJumpRate"], rating.Calls);
        Assert.True(Logs.Contains("com.aar.rate.RateUtils.ShowRate failed"));
    }

    /// <summary>
    /// One purchase and what it should cause. Reward is the number given to the reward event, with
    /// null meaning that no event comes; UserPurchases and Businesses count analytics lines, one
    /// for each unit bought.
    /// </summary>
    public sealed record ReceiptCase(string Name, int? Quantity, double AgeHours, bool Broken, bool Deferred,
        int? Reward, int UserPurchases, int Businesses, PurchaseProcessingResult Result)
    {
        /// <summary>
        /// The name alone keeps the test list readable.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<ReceiptCase> Receipts => new()
    {
        new("quantity 3", 3, 0, false, false, 3, 3, 3, PurchaseProcessingResult.Complete),
        new("no quantity", null, 0, false, false, 1, 1, 1, PurchaseProcessingResult.Complete),
        new("quantity 0", 0, 0, false, false, 1, 1, 1, PurchaseProcessingResult.Complete),
        new("broken payload", 2, 0, true, false, 1, 1, 1, PurchaseProcessingResult.Complete),
        new("23 hours old", 1, 23, false, false, 1, 1, 1, PurchaseProcessingResult.Complete),
        new("2 days old", 1, 48, false, false, 1, 1, 0, PurchaseProcessingResult.Complete),
        new("deferred", 1, 0, false, true, null, 0, 0, PurchaseProcessingResult.Pending),
    };

    [Theory]
    [MemberData(nameof(Receipts))]
    public void Receipts_decide_count_and_restore(ReceiptCase c)
    {
        var rewards = new List<int>();
        var pending = new List<string>();
        var iap = TQIAPManager.Instance;
        iap.PurchaseRewardUserEvent += (_, n) => rewards.Add(n);
        iap.PurchasePendingEvent += pending.Add;
        iap.Init([new IAPData("burrowkeepsiap1", StoreProductType.Consumable, 1.99f, "$1.99", "Diamond", 40, "")]);
        // Gives the store time to finish initialising; the calls recorded until then are cleared
        // so that only the purchase is counted.
        RunSeconds(0.2f);
        Analytics.Calls.Clear();
        // Counts back from the test clock in milliseconds: 48 hours is 172,800,000.
        long time = Clock.GetUtcNow().ToUnixTimeMilliseconds() - (long)(c.AgeHours * 3600_000);
        // The case's quantity is passed only into the receipt, so a reward of 3 shows that it was
        // read from there.
        var receipt = GoogleReceipt.Build("burrowkeepsiap1", "GPA.1", c.Quantity, time, c.Broken);
        // Calls the listener interface directly, as the store does, because the returned value
        // decides whether the purchase is completed or kept pending.
        var result = ((IStoreListener)iap).ProcessPurchase(new StorePurchase("burrowkeepsiap1", "GPA.1", 1, time, false, receipt, c.Deferred));

        Assert.Equal(c.Result, result);
        Assert.Equal(c.Reward is int n ? [n] : [], rewards);
        Assert.Equal(c.Deferred ? ["burrowkeepsiap1"] : [], pending);
        Assert.Equal(c.UserPurchases, Analytics.Calls.Count(e => e == "design:UserPurchase:burrowkeepsiap1"));
        Assert.Equal(c.Businesses, Analytics.Calls.Count(e => e == "business:burrowkeepsiap1:USD:159:Diamond:Diamond"));
        Assert.False(Logs.Contains("GPA.1"), "no receipt, order or token in the log");
    }

    [Fact]
    public void A_catalogue_with_an_id_twice_is_reported_once_at_init()
    {
        TQIAPManager.Instance.Init([
            new IAPData("a", StoreProductType.Consumable, 1f, "", "Diamond", 1, ""),
            new IAPData("a", StoreProductType.Consumable, 1f, "", "Diamond", 1, ""),
            new IAPData("a", StoreProductType.Consumable, 1f, "", "Diamond", 1, ""),
        ]);
        // The id appears three times, yet the log has a single line about it.
        Assert.Equal(1, Logs.Count("more than once"));
    }
}
