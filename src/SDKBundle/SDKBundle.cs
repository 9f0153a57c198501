/*
 * Gives the application one static entry to the bundle: the getters read a lazily loaded settings
 * object, and the event methods filter or shape their arguments before handing them to
 * AnalyticsManager, MaxEventTracker and the other services. Two settings, enableAutoBuildNumber
 * and buildNumberConfigSource, select one of three modes (automatic, remote or local), and the
 * version, group and callback methods branch on it. In local mode the group comes from a suffix
 * kept in KeyValueStore and cached in a static field, while in remote mode ABManager answers.
 * UseSettings has to run before the first reader that must see the injected values, and ClearCache
 * puts the static state held here back to its starting values.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane;

/// <summary>
/// The bundle's static facade: settings, analytics events, the build suffix and the A/B group. It
/// caches and derives; the events go on to the analytics dispatch.
/// </summary>
public static class SDKBundle
{
    public const string Version = "1.8.4.2.1";
    /// <summary>
    /// As a float widened to double this is slightly above 0.8, so products that should be whole do
    /// not fall just under the integer: 5.00 gives 400.000006, which truncates to 400.
    /// </summary>
    public const float PRICE_MUL = 0.8f;
    /// <summary>
    /// The highest level still reported by the per-level events when the caller passes no limit:
    /// level 200 is sent, level 201 is not.
    /// </summary>
    public const int DEFAULT_LEVEL_EVENT_MAX = 200;
    public const int DEFAULT_LEVEL_TIME_MAX_MINUTES = 60;
    /// <summary>
    /// The text of this key and the two below is what values are stored under on devices, so
    /// renaming one makes the values already saved there unreachable.
    /// </summary>
    public const string BUILD_SUFFIX_KEY = "TQSDKBundle_BuildSuffix";
    public const string APP_VERSION_KEY = "TQSDKBundle_AppVersion";
    public const string LOCAL_AB_LAST_VERSION_KEY = "TQSDKBundle_LocalABLastVersion";

    /// <summary>
    /// Holds the loaded, default or injected settings, with s_injected telling the last kind apart;
    /// null means that nothing has asked for them yet.
    /// </summary>
    private static SDKBundleSettings? _sdkSettings;
    /// <summary>
    /// Null means not read from the store yet, while an empty string means it was read and there is
    /// no suffix. The same holds for _firstVersion.
    /// </summary>
    private static string? _buidSuffix;
    private static string? _firstVersion;
    /// <summary>
    /// Both handler lists start as empty arrays and not as null, so Run can loop over them without
    /// a check.
    /// </summary>
    private static Action[] s_beforeGA = [];
    private static Action[] s_remoteConfigUpdated = [];

    /// <summary>Most values a list event should carry.</summary>
    public static int maxEventCount = 4;

    /// <summary>The application's version text (the program's assembly version unless set).</summary>
    public static string ApplicationVersion { get; set; } = DefaultApplicationVersion();

    /// <summary>
    /// The settings asset, loaded on first use. A missing or unreadable asset is logged and the
    /// defaults serve, so no caller meets a missing asset.
    /// </summary>
    public static SDKBundleSettings SDKSettings
    {
        get
        {
            // The first result is kept even when it is the defaults, so a failed load is neither
            // retried nor logged again until ClearCache.
            if (_sdkSettings is not null) return _sdkSettings;
            var loaded = SDKBundleSettings.Load();
            if (loaded is null)
            {
                // Load returns null silently for a missing file but logs an unreadable one itself,
                // so an unreadable asset leaves two log lines: the cause from Load and this one.
                TQLog.LogE(TQLog.TAG, "Can't find TQSDKBundle Settings file, using defaults: " + SDKBundleSettings.SETTING_RESOURCES_PATH);
                loaded = new SDKBundleSettings();
            }
            _sdkSettings = loaded;
            return loaded;
        }
    }

    /// <summary>The asset set with <see cref="UseSettings"/>, or null while the loaded one serves.</summary>
    public static SDKBundleSettings? InjectedSettings => s_injected ? _sdkSettings : null;

    /// <summary>
    /// Lets InjectedSettings tell an asset set by the program from a loaded one, as both sit in
    /// _sdkSettings. The two fields must change together.
    /// </summary>
    private static bool s_injected;

    /// <summary>Sets the asset directly (the program's own settings, tests).</summary>
    public static void UseSettings(SDKBundleSettings settings)
    {
        // The throw comes before either assignment, so a null argument leaves the settings in use
        // as they were.
        _sdkSettings = settings ?? throw new ArgumentNullException(nameof(settings));
        s_injected = true;
    }

    /// <summary>
    /// The getters from here on keep no copy: each goes through SDKSettings, so the first call may
    /// read the file, and a later UseSettings shows at the next call.
    /// </summary>
    public static float GetInterIntervalTime() => SDKSettings.interstitialIntervalTime;
    public static bool IsEnableDevMode() => SDKSettings.enableDevMode;
    /// <summary>
    /// A fixed answer, like the one of IsEnableAdReview below: neither consults the settings asset,
    /// so editing the asset does not change them.
    /// </summary>
    public static bool IsIOSUmpATTConsentGateEnabled() => false;
    public static bool IsEnableAdReview() => false;
    public static bool IsEnableAndroidBannerAd() => SDKSettings.enableBanner;
    public static bool IsEnableIOSBannerAd() => SDKSettings.enableIOSBanner;
    public static string GetSDKKey() => SDKSettings.maxSDKKey;
    public static bool IsEnableOpenIntervalTime() => SDKSettings.enableOpenIntervalTime;
    public static float GetFirstOpenInterIntervalTime() => SDKSettings.firstOpenInterstitialIntervalTime;
    public static float GetOpenInterIntervalTime() => SDKSettings.OpenInterstitialIntervalTime;
    public static string GetRewardUnitID() => SDKSettings.androidRewardAdUnitID;
    public static string GetInterUnitID() => SDKSettings.androidInterstitialAdUnitID;
    public static string GetBannerUnitID() => SDKSettings.androidBannerAdUnitID;
    public static SettingsColor GetBannerBGColor() => SDKSettings.bannerBGColor;
    public static float GetCanvasDesignWidth() => SDKSettings.canvasDesignWidth;
    public static float GetCanvasDesignHeight() => SDKSettings.canvasDesignHeight;
    public static float GetCanvasMatchWidthOrHeight() => SDKSettings.canvasMatchWidthOrHeight;
    public static bool IsEnableInterstitialAsReward() => SDKSettings.enableAndroidInterstitialAsReward;
    public static bool IsEnableMurel() => SDKSettings.enableAndroidMurel;
    /// <summary>
    /// The general Murel switch gates this one and the rewarded and remote ones: with
    /// enableAndroidMurel off they are false whatever their own field says.
    /// </summary>
    public static bool IsEnableMurelInterstitial() => IsEnableMurel() && SDKSettings.enableAndroidMurelInterstitial;
    public static List<MurelAdUnitConfig>? GetMurelInterstitialUnits() => SDKSettings.androidMurelInterstitialUnits;
    public static bool IsEnableMurelRewarded() => IsEnableMurel() && SDKSettings.enableAndroidMurelRewarded;
    public static List<MurelAdUnitConfig>? GetMurelRewardedUnits() => SDKSettings.androidMurelRewardedUnits;
    public static bool IsEnableMurelRemote() => IsEnableMurel() && SDKSettings.enableAndroidMurelRemote;
    public static string GetFacebookID() => SDKSettings.facebookAppId;
    public static string GetSingularAPIKey() => SDKSettings.SingularAPIkey;
    public static string GetSingularSecretkey() => SDKSettings.SingularSecretkey;

    public static string GetAppsFlyerDevKey()
    {
        var s = SDKSettings;
        // Trimming first makes a key of blanks count as empty, so an override that is switched on
        // but left blank still falls back to the default key.
        var key = s.appsFlyerDevKey?.Trim();
        return s.enableAppsFlyerDevKeyOverride && !string.IsNullOrEmpty(key) ? key : s.DefaultAppsFlyerDevKey;
    }

    public static string GetAppsFlyerIosAppId()
    {
        var id = (SDKSettings.appsFlyerIosAppId ?? "").Trim();
        // Accepts the App Store form as well as the bare number: "id123456" and "ID 123456" both
        // give "123456", and a blank or null setting gives an empty string.
        return id.StartsWith("id", StringComparison.OrdinalIgnoreCase) ? id[2..].Trim() : id;
    }

    public static bool EnableAppsFlyerDebug() => SDKSettings.enableAppsFlyerDebug;
    public static bool EnableAndroidTikTokIaaSdk() => SDKSettings.enableAndroidTikTokIaaSdk;
    /// <summary>
    /// This and the next two can return null, since Parse does not replace a null in these three
    /// fields; a value of blanks comes back as an empty string.
    /// </summary>
    public static string? GetAndroidTikTokAppSecret() => SDKSettings.androidTikTokAppSecret?.Trim();
    public static string? GetAndroidTikTokAppId() => SDKSettings.androidTikTokAppId?.Trim();
    public static string? GetAndroidTikTokTTAppId() => SDKSettings.androidTikTokTTAppId?.Trim();
    public static bool EnableAndroidTikTokDebugMode() => SDKSettings.enableAndroidTikTokDebugMode;
    public static bool EnableAndroidTikTokAutoIapTrack() => SDKSettings.enableAndroidTikTokAutoIapTrack;
    public static bool EnableIronSourceAdQuality() => SDKSettings.enableIronSourceAdQuality;
    public static string GetIronSourceAdQualityKey() => SDKSettings.IronSourceAdQualityKey;
    public static string GetExportName() => "SDKBundle_Max_Singular_AF_v" + Version;

    /// <summary>
    /// One custom analytics event of the name and the values. More than <see cref="maxEventCount"/>
    /// values are logged as a misuse and sent all the same.
    /// </summary>
    public static void TrackCustomEvent(string eventName, object?[] values)
    {
        // Null values are a legal way to send an event without any, so they skip the length check
        // and are passed on.
        if (values is not null && values.Length > maxEventCount)
            TQLog.LogE("Event Error", string.Format(CultureInfo.InvariantCulture, "More than  {0} events count, please use other methods!", maxEventCount));
        AnalyticsManager.TrackCustomEvent(eventName, values);
    }

    public static void TrackCustomEvent(string eventName, IReadOnlyDictionary<string, object?>? properties) =>
        AnalyticsManager.TrackCustomEvent(eventName, properties);

    /// <summary>
    /// A purchase to every service: the business event carries 80 % of the price in minor units,
    /// worked out on the decimal price so that 1.99 gives 159, not the float's 158.
    /// </summary>
    public static void TrackPurchaseEvent(StoreProduct product, float defaultPrice, string itemType, string cartType, string? transactionId = null)
    {
        // Checked before the first service is called, so a null product cannot leave the purchase
        // reported to some services and not to others.
        ArgumentNullException.ThrowIfNull(product);
        // Only this event gets the reduced amount; the three calls after it receive the product
        // itself.
        AnalyticsManager.TrackPurchaseEvent(product.IsoCurrencyCode, PurchaseAmount(product.LocalizedPrice), itemType, product.Id, cartType);
        FirebaseMgr.Instance.Log_Purchase(product, defaultPrice, transactionId);
        SingularMgr.Instance.InAppPurchase(product, null, false);
        AnalyticsManager.TrackAttributionPurchaseEvent(product, null, 1, transactionId);
    }

    public static int PurchaseAmount(decimal localizedPrice)
    {
        // The step to minor units stays in decimal, where 1.99 times 100 is exactly 199; only then
        // does it become a double, and 199 times the factor is about 159.2.
        double amount = (double)(localizedPrice * 100m) * (double)PRICE_MUL;
        if (double.IsNaN(amount)) return 0;
        // The limits are tested before the cast because casting a double outside the int range has
        // no defined result in C#. The cast drops the fraction and does not round, so 159.2
        // becomes 159.
        return amount >= int.MaxValue ? int.MaxValue : amount <= int.MinValue ? int.MinValue : (int)amount;
    }

    public static void TrackFaceBookCustomEvent(string eventName, IReadOnlyDictionary<string, object?>? properties) => AnalyticsManager.TrackFaceBookCustomEvent(eventName, properties);
    public static void TrackFaceBookCustomEvent(string eventName, string param, object? value) => AnalyticsManager.TrackFaceBookCustomEvent(eventName, param, value);
    public static void TrackFaceBookFakePurchaseEvent(float amount, string currency, IReadOnlyDictionary<string, object?>? parameters) => AnalyticsManager.TrackFaceBookPurchaseEvent(amount, currency, parameters);
    public static void TrackFirebaseCustomEvent(string eventName, string param, object? value) => AnalyticsManager.TrackFireBaseCustomEvent(eventName, param, value);
    public static void TrackSingularCustomEvent(string eventName, IReadOnlyDictionary<string, object?>? properties) => AnalyticsManager.TrackSingularCustomEvent(eventName, properties);
    public static void TrackAppsFlyerCustomEvent(string eventName, IReadOnlyDictionary<string, object?>? properties) => AnalyticsManager.TrackAppsFlyerCustomEvent(eventName, properties);

    /// <summary>Called on every room unlock; it reports nothing.</summary>
    public static void LevelTotalEvent()
    {
    }

    /// <summary>
    /// World 2 and level 15 give the event name "level:2:15", with everything carried in the name.
    /// The cast on null picks the array overload, since a bare null would fit the dictionary one
    /// too.
    /// </summary>
    public static void GameLevelEvent(int worldID, int level) =>
        AnalyticsManager.TrackCustomEvent(string.Format(CultureInfo.InvariantCulture, "level:{0}:{1}", worldID, level), (object?[]?)null);

    public static void GameProductionEvent(int worldID, int index) =>
        AnalyticsManager.TrackCustomEvent(string.Format(CultureInfo.InvariantCulture, "production:{0}:{1}", worldID, index), (object?[]?)null);

    public static void OnGameStarted(int level, string? progression02 = null, string? progression03 = null, IDictionary<string, object>? customFields = null, bool mergeFields = false)
    {
        // Stands outside the level check, so the tracker hears of every start, while
        // AnalyticsManager gets levels up to and including 3000.
        MaxEventTracker.TrackLevelStart(level);
        if (level <= 3000) AnalyticsManager.TrackGameStarted(level, progression02, progression03, customFields, mergeFields);
    }

    public static void GameSuccess(int level, string? progression02 = null, string? progression03 = null, IDictionary<string, object>? customFields = null, bool mergeFields = false)
    {
        // The tracker and the milestones come before the limit and are told of levels above 3000
        // as well; only the analytics event is capped.
        MaxEventTracker.TrackLevelComplete(level);
        TQMilestoneTracker.OnLevelPass(level);
        if (level <= 3000) AnalyticsManager.TrackGameFinished(true, level, progression02, progression03, customFields, mergeFields);
    }

    /// <summary>Fail events stop at level 300, not 3000 as the others: kept, the reports are read that way.</summary>
    public static void GameFailed(int level, string? progression02 = null, string? progression03 = null, IDictionary<string, object>? customFields = null, bool mergeFields = false)
    {
        // Level 300 is sent and 301 is dropped. Unlike a start or a success, a failure is not
        // passed to MaxEventTracker.
        if (level <= 300) AnalyticsManager.TrackGameFinished(false, level, progression02, progression03, customFields, mergeFields);
    }

    public static void TutorialComplete() => MaxEventTracker.TutorialComplete();
    public static void EnergyDepleted() => MaxEventTracker.EnergyDepleted();
    public static void UseProp() => MaxEventTracker.UseProp();

    /// <summary>
    /// Shares the event name "level_play_time" with LevelTotalTimeEvent, and the first value tells
    /// them apart. Level 12 with 125 seconds sends "success_time", 12 and 3.
    /// </summary>
    public static void LevelSuccessTimeEvent(int level, double playSeconds, int max = DEFAULT_LEVEL_EVENT_MAX, int maxMinutes = DEFAULT_LEVEL_TIME_MAX_MINUTES)
    {
        if (IsLevelEventAllowed(level, max))
            AnalyticsManager.TrackCustomEvent("level_play_time", new object?[] { "success_time", level, ToCeilMinutes(playSeconds, maxMinutes) });
    }

    public static void LevelTotalTimeEvent(int level, double totalSeconds, int max = DEFAULT_LEVEL_EVENT_MAX, int maxMinutes = DEFAULT_LEVEL_TIME_MAX_MINUTES)
    {
        if (IsLevelEventAllowed(level, max))
            AnalyticsManager.TrackCustomEvent("level_play_time", new object?[] { "total_time", level, ToCeilMinutes(totalSeconds, maxMinutes) });
    }

    public static void LevelReliveEvent(int level, int max = DEFAULT_LEVEL_EVENT_MAX)
    {
        if (IsLevelEventAllowed(level, max)) AnalyticsManager.TrackCustomEvent("level_relive", new object?[] { level });
    }

    public static void LevelHelpEvent(int level, int max = DEFAULT_LEVEL_EVENT_MAX)
    {
        if (IsLevelEventAllowed(level, max)) AnalyticsManager.TrackCustomEvent("level_help", new object?[] { level });
    }

    public static void LevelLifeEvent(int level, int life, int max = DEFAULT_LEVEL_EVENT_MAX)
    {
        // NormalizeLife runs only once the level is accepted, so a rejected level logs its own
        // warning and none about the life value.
        if (IsLevelEventAllowed(level, max)) AnalyticsManager.TrackCustomEvent("level_life", new object?[] { level, NormalizeLife(life) });
    }

    /// <summary>
    /// Gate of the per-level events. A negative level is refused with a warning even when there is
    /// no upper limit; level 0 is allowed.
    /// </summary>
    public static bool IsLevelEventAllowed(int level, int max)
    {
        if (level < 0)
        {
            TQLog.LogW(TQLog.TAG, string.Format(CultureInfo.InvariantCulture, "[GA][Level] 非法关卡ID {0}，已忽略上报", level));
            return false;
        }
        // A max of 0 or less switches the upper limit off; otherwise the limit itself is included.
        // A level above it is skipped without a log line.
        return max <= 0 || level <= max;
    }

    /// <summary>
    /// Rounds up to whole minutes, so any started minute counts: 0.5 seconds gives 1, 60 gives 1
    /// and 61 gives 2. With a cap of 60, 4000 seconds come to 67 and are reported as 60.
    /// </summary>
    public static int ToCeilMinutes(double seconds, int maxMinutes)
    {
        // Infinity is treated as unusable input and gives 0, not the cap.
        if (double.IsNaN(seconds) || double.IsInfinity(seconds) || seconds <= 0) return 0;
        double minutes = Math.Ceiling(seconds / 60.0);
        if (maxMinutes > 0 && minutes > maxMinutes) minutes = maxMinutes;
        // Matters when maxMinutes is 0 or less: no cap has been applied then, and the value could
        // exceed what an int holds.
        return minutes >= int.MaxValue ? int.MaxValue : (int)minutes;
    }

    /// <summary>
    /// Turns a negative count into 0 with a warning, so the event is still sent: -1 is reported as
    /// 0 and 3 stays 3.
    /// </summary>
    public static int NormalizeLife(int life)
    {
        if (life >= 0) return life;
        TQLog.LogW(TQLog.TAG, string.Format(CultureInfo.InvariantCulture, "[GA][Level] 非法剩余生命值/步数 {0}，已按0上报", life));
        return 0;
    }

    /// <summary>The A/B suffix drawn on this device; read from the store once, then cached.</summary>
    public static string BuildSuffix
    {
        get => _buidSuffix ??= KeyValueStore.Current.GetString(BUILD_SUFFIX_KEY, "");
        set
        {
            // Null is cached as an empty string, because a null field would send the next read
            // back to the store. The cache and the store are written together and must stay equal,
            // as the getter does not look at the store again.
            _buidSuffix = value ?? "";
            KeyValueStore.Current.SetString(BUILD_SUFFIX_KEY, _buidSuffix);
            KeyValueStore.Current.Flush();
        }
    }

    /// <summary>The first application version seen on this device; read once, then cached.</summary>
    public static string FirstAppVersion
    {
        get => _firstVersion ??= KeyValueStore.Current.GetString(APP_VERSION_KEY, "");
        set
        {
            // Follows the same rule as BuildSuffix: null becomes empty, and the cache changes
            // along with the stored value.
            _firstVersion = value ?? "";
            KeyValueStore.Current.SetString(APP_VERSION_KEY, _firstVersion);
            KeyValueStore.Current.Flush();
        }
    }

    /// <summary>The application version the suffix was drawn for; read from the store every time.</summary>
    public static string LocalABLastVersion
    {
        get => KeyValueStore.Current.GetString(LOCAL_AB_LAST_VERSION_KEY, "");
        set
        {
            KeyValueStore.Current.SetString(LOCAL_AB_LAST_VERSION_KEY, value ?? "");
            KeyValueStore.Current.Flush();
        }
    }

    public static string GetBuildSuffix() => BuildSuffix;

    /// <summary>
    /// A forced test group wins over the stored suffix. The pattern tests for null only, so an
    /// empty override would count as forced too.
    /// </summary>
    public static string GetEffectiveBuildSuffix() => ABManager.Instance.GetTestOverrideGroupOrNull() is { } forced ? forced : GetBuildSuffix();

    public static string GetFirstAppVersion() => FirstAppVersion;

    /// <summary>
    /// enableAutoBuildNumber outranks the source: while it is on, which is the default, both this
    /// and the local check below are false, and callers read that pair of false answers as
    /// automatic mode.
    /// </summary>
    public static bool IsRemoteBuildConfigEnabled() =>
        !SDKSettings.enableAutoBuildNumber && SDKSettings.buildNumberConfigSource == BuildNumberConfigSource.Remote;

    public static bool IsLocalBuildConfigEnabled() =>
        !SDKSettings.enableAutoBuildNumber && SDKSettings.buildNumberConfigSource == BuildNumberConfigSource.Local;

    public static string GetFullBuildVersion()
    {
        // Remote mode is asked first and leaves the whole text to ABManager; the next line then
        // catches automatic mode, so the code below it runs in local mode only.
        if (IsRemoteBuildConfigEnabled()) return ABManager.Instance.GetResolvedBuildVersion();
        if (!IsLocalBuildConfigEnabled()) return ApplicationVersion;
        var suffix = GetEffectiveBuildSuffix();
        return string.IsNullOrEmpty(suffix) ? ApplicationVersion : ApplicationVersion + suffix;
    }

    /// <summary>The current A/B group: remote, the application version with automatic build numbers, or the local suffix.</summary>
    public static string GetCurrentABGroup()
    {
        if (IsRemoteBuildConfigEnabled()) return ABManager.Instance.GetCurrentGroup();
        if (!IsLocalBuildConfigEnabled()) return ApplicationVersion;
        var suffix = GetEffectiveBuildSuffix();
        // "default" is also the word ABGroupIndex recognises as having no number, so the two have
        // to be changed together.
        return string.IsNullOrEmpty(suffix) ? "default" : suffix;
    }

    /// <summary>
    /// The group as a number: the whole text when it is one, else its trailing digits, else
    /// <paramref name="defaultValue"/> (also for an empty group, "default", and digits beyond int).
    /// </summary>
    public static int GetCurrentABGroupIndex(int defaultValue) => ABGroupIndex(GetCurrentABGroup(), defaultValue);

    /// <summary>
    /// Examples: "12" gives 12, "groupB7" gives 7, "1.4.0" gives 0 and "B" gives the default. In
    /// automatic mode the group is the application version, so the index is then that version's
    /// last number.
    /// </summary>
    internal static int ABGroupIndex(string? group, int defaultValue)
    {
        if (string.IsNullOrEmpty(group) || group == "default") return defaultValue;
        // Tried before the digit scan because it keeps a sign: "-3" gives -3 here, whereas "v-3"
        // reaches the scan and gives 3.
        if (int.TryParse(group, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole)) return whole;
        // Walks back from the end over the characters 0 to 9 and stops at the first digit of the
        // trailing run; if it has not moved, there is no such run.
        int start = group.Length;
        while (start > 0 && group[start - 1] is >= '0' and <= '9') start--;
        if (start == group.Length) return defaultValue;
        // Fails only when the digits exceed an int, as in "a99999999999", and the default is
        // returned then.
        return int.TryParse(group.AsSpan(start), NumberStyles.None, CultureInfo.InvariantCulture, out var trailing) ? trailing : defaultValue;
    }

    /// <summary>
    /// Tells whether the group can be relied on yet. Automatic mode, and local mode with no manual
    /// builds listed, have nothing to draw and count as ready at once.
    /// </summary>
    public static bool IsABInitialized()
    {
        if (IsRemoteBuildConfigEnabled()) return ABManager.Instance.IsInitialized();
        // In local mode a non-empty stored suffix is the sign that a group was drawn. The real
        // suffix is tested, so a forced test group does not make this true.
        if (IsLocalBuildConfigEnabled() && SDKSettings.manualBuilds.Count > 0) return !string.IsNullOrEmpty(GetBuildSuffix());
        return true;
    }

    public static void RemoteConfigUpdated()
    {
        if (IsRemoteBuildConfigEnabled()) Run(s_remoteConfigUpdated);
    }

    public static string? GetRemoteConfigJson(string key) => IsRemoteBuildConfigEnabled() ? ABManager.Instance.GetRemoteConfigJson(key) : null;
    /// <summary>
    /// Outside remote mode the result is the default of T: null for a class, 0 for an int. The
    /// attributes pass the trimming and ahead-of-time warnings of reflection-based JSON on to
    /// callers.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.RequiresUnreferencedCode(Quorvane.Bundles.Internal.ABManager.ReflectionJson)]
    [System.Diagnostics.CodeAnalysis.RequiresDynamicCode(Quorvane.Bundles.Internal.ABManager.ReflectionJson)]
    public static T? GetRemoteConfigJson<T>(string key) => IsRemoteBuildConfigEnabled() ? ABManager.Instance.GetRemoteConfigJson<T>(key) : default;
    /// <summary>
    /// This and GetRemoteValue do not test the build mode, unlike GetRemoteConfigJson; ABManager
    /// gets the request and the fallback value in each mode.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.RequiresUnreferencedCode(Quorvane.Bundles.Internal.ABManager.ReflectionJson)]
    [System.Diagnostics.CodeAnalysis.RequiresDynamicCode(Quorvane.Bundles.Internal.ABManager.ReflectionJson)]
    public static T GetRemoteObject<T>(string key, T defaultValue) => ABManager.Instance.GetObject(key, defaultValue);
    public static T GetRemoteValue<T>(string key, T defaultValue) => ABManager.Instance.Get(key, defaultValue);

    public static void SetGABuildNumber(string buildNumber)
    {
        if (!SDKSettings.enableAutoBuildNumber) AnalyticsManager.SetGABuildNumber(buildNumber);
    }

    public static void BeforeGameAnalyticsInitialize()
    {
        // Runs in local and remote mode alike, whereas the remote configuration handlers run in
        // remote mode only.
        if (!SDKSettings.enableAutoBuildNumber) Run(s_beforeGA);
    }

    /// <summary>Runs just before GameAnalytics starts, with manual build numbers only.</summary>
    public static event Action OnBeforeGameAnalyticsInitialize
    {
        // Swap receives the field by reference, because subscribing has to change which array the
        // field holds.
        add => CallbackList.Swap(ref s_beforeGA, value, add: true);
        remove => CallbackList.Swap(ref s_beforeGA, value, add: false);
    }

    /// <summary>Runs when remote configuration was applied, in the remote build mode only.</summary>
    public static event Action OnRemoteConfigUpdated
    {
        add => CallbackList.Swap(ref s_remoteConfigUpdated, value, add: true);
        remove => CallbackList.Swap(ref s_remoteConfigUpdated, value, add: false);
    }

    private static void Run(Action[] handlers)
    {
        // Handlers run one after another on the calling thread, in array order. One that throws
        // ends the loop, and its exception reaches the caller.
        foreach (var h in handlers) h();
    }

    // Developer test switches of A/B testing; outside developer mode they do nothing.
    private static bool EnsureTestAllowed(string api)
    {
        // Developer mode is read from the settings at each call. The api name serves only the
        // warning, which tells a tester why the switch had no effect.
        if (IsEnableDevMode()) return true;
        TQLog.LogW(TQLog.TAG, "[AB][TEST] 非 DevMode，测试接口 " + api + " 已忽略");
        return false;
    }

    public static void TestForceABGroup(string group)
    {
        if (EnsureTestAllowed(nameof(TestForceABGroup))) ABManager.Instance.SetTestOverrideGroup(group);
    }

    public static void TestClearForceABGroup()
    {
        if (EnsureTestAllowed(nameof(TestClearForceABGroup))) ABManager.Instance.ClearTestOverrideGroup();
    }

    public static void TestOverrideRemoteParam(string key, string value)
    {
        if (EnsureTestAllowed(nameof(TestOverrideRemoteParam))) ABManager.Instance.SetTestOverrideParam(key, value);
    }

    public static void TestClearOverrideParams()
    {
        if (EnsureTestAllowed(nameof(TestClearOverrideParams))) ABManager.Instance.ClearTestOverrideParams();
    }

    public static void TestSetFirstAppVersion(string version)
    {
        // The version goes to ABManager alone and FirstAppVersion keeps its value; the log line
        // tells the tester that the change takes effect at the next start.
        if (!EnsureTestAllowed(nameof(TestSetFirstAppVersion))) return;
        ABManager.Instance.SetTestOverrideFirstVersion(version);
        TQLog.LogW(TQLog.TAG, "[AB][TEST] 已伪造首装版本: " + version + "（下次启动生效）");
    }

    public static void TestResetAB()
    {
        if (!EnsureTestAllowed(nameof(TestResetAB))) return;
        var ab = ABManager.Instance;
        ab.ClearLocalData(false);
        ab.ClearTestOverrideGroup();
        ab.ClearTestOverrideParams();
        ab.ClearTestOverrideFirstVersion();
        // Goes through the properties and not the fields, so that cache and store are emptied
        // together. In local mode with manual builds, IsABInitialized is false from here until a
        // new suffix is set.
        BuildSuffix = "";
        LocalABLastVersion = "";
        TQLog.LogW(TQLog.TAG, "[AB][TEST] 已重置 AB 本地状态与所有 override");
    }

    public static string TestGetABSnapshot()
    {
        // Checks developer mode itself instead of calling EnsureTestAllowed, because the caller
        // expects text and gets the reason as the return value.
        if (!IsEnableDevMode()) return "[AB][TEST] 非 DevMode，快照不可用";
        // Remote and automatic mode both use ABManager's snapshot; the text built below describes
        // local mode only.
        if (!IsLocalBuildConfigEnabled()) return ABManager.Instance.GetDecisionSnapshot();
        var sb = new StringBuilder();
        sb.Append("===== AB Decision Snapshot (LocalAB) =====\n");
        sb.Append("mode             : LocalAB\n");
        // The stored suffix is printed beside the forced and the effective group, so a tester can
        // see whether an override hides the real draw.
        sb.Append("buildSuffix(real): ").Append(GetBuildSuffix()).Append('\n');
        sb.Append("forcedGroup      : ").Append(ABManager.Instance.GetTestOverrideGroupOrNull() ?? "(none)").Append('\n');
        sb.Append("effectiveGroup   : ").Append(GetCurrentABGroup()).Append('\n');
        sb.Append("localABLastVer   : ").Append(LocalABLastVersion).Append('\n');
        sb.Append("fullBuildVersion : ").Append(GetFullBuildVersion()).Append('\n');
        sb.Append("==========================================\n");
        return sb.ToString();
    }

    public static string? GetTestForcedGroupOrNull() => ABManager.Instance.GetTestOverrideGroupOrNull();

    public static void LoadLocalTestOverrides() => ABManager.Instance.LoadTestOverridesForLocalMode();

    public static void SetDynamicInterstitialEnabled(bool? enabled) => DynamicInterstitial.SetEnabledOverride(enabled);

    public static void SetRewardedInterstitialProtectionEnabled(bool? enabled) => DynamicInterstitial.SetRewardedProtectionOverride(enabled);

    /// <summary>
    /// Resets memory only: the values in KeyValueStore stay, and the next read of the suffix or the
    /// first version fetches them again. Subscribed handlers are dropped and have to be added anew.
    /// </summary>
    internal static void ClearCache()
    {
        _sdkSettings = null;
        s_injected = false;
        ApplicationVersion = DefaultApplicationVersion();
        _buidSuffix = null;
        _firstVersion = null;
        maxEventCount = 4;
        s_beforeGA = [];
        s_remoteConfigUpdated = [];
    }

    private static string DefaultApplicationVersion()
    {
        var v = Assembly.GetEntryAssembly()?.GetName().Version;
        return v is null ? "1.0.0" : v.Major + "." + v.Minor + "." + Math.Max(0, v.Build);
    }
}
