using System.Globalization;
using System.Reflection;
using Burrowkeeps.Engine.Storage;
using Quorvane.Bundles.Internal;

namespace Quorvane;

/// <summary>
/// The bundle's static facade: settings, analytics events, the build suffix and the A/B group. It
/// caches and derives; the events go on to the analytics dispatch.
/// </summary>
public static class SDKBundle
{
    public const string Version = "1.8.4.2.1";
    public const string BUILD_SUFFIX_KEY = "TQSDKBundle_BuildSuffix";

    private static SDKBundleSettings? _sdkSettings;
    private static string? _buidSuffix;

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
            if (_sdkSettings is not null) return _sdkSettings;
            var loaded = SDKBundleSettings.Load();
            if (loaded is null)
            {
                TQLog.LogE(TQLog.TAG, "Can't find TQSDKBundle Settings file, using defaults: " + SDKBundleSettings.SETTING_RESOURCES_PATH);
                loaded = new SDKBundleSettings();
            }
            _sdkSettings = loaded;
            return loaded;
        }
    }

    /// <summary>Sets the asset directly (the program's own settings, tests).</summary>
    public static void UseSettings(SDKBundleSettings settings) => _sdkSettings = settings ?? throw new ArgumentNullException(nameof(settings));

    public static float GetInterIntervalTime() => SDKSettings.interstitialIntervalTime;
    public static bool IsEnableDevMode() => SDKSettings.enableDevMode;
    public static bool IsEnableOpenIntervalTime() => SDKSettings.enableOpenIntervalTime;
    public static float GetFirstOpenInterIntervalTime() => SDKSettings.firstOpenInterstitialIntervalTime;
    public static float GetOpenInterIntervalTime() => SDKSettings.OpenInterstitialIntervalTime;
    public static string GetRewardUnitID() => SDKSettings.androidRewardAdUnitID;
    public static string GetInterUnitID() => SDKSettings.androidInterstitialAdUnitID;
    public static bool IsEnableInterstitialAsReward() => SDKSettings.enableAndroidInterstitialAsReward;

    /// <summary>
    /// One custom analytics event of the name and the values. More than <see cref="maxEventCount"/>
    /// values are logged as a misuse and sent all the same.
    /// </summary>
    public static void TrackCustomEvent(string eventName, object[] values)
    {
        if (values is not null && values.Length > maxEventCount)
            TQLog.LogE("Event Error", string.Format(CultureInfo.InvariantCulture, "More than  {0} events count, please use other methods!", maxEventCount));
        AnalyticsManager.TrackCustomEvent(eventName, values);
    }

    /// <summary>Called on every room unlock; it reports nothing.</summary>
    public static void LevelTotalEvent()
    {
    }

    /// <summary>The A/B suffix drawn on this device; read from the store once, then cached.</summary>
    public static string BuildSuffix
    {
        get => _buidSuffix ??= KeyValueStore.Current.GetString(BUILD_SUFFIX_KEY, "");
        set
        {
            _buidSuffix = value ?? "";
            KeyValueStore.Current.SetString(BUILD_SUFFIX_KEY, _buidSuffix);
            KeyValueStore.Current.Flush();
        }
    }

    public static string GetBuildSuffix() => BuildSuffix;

    public static bool IsRemoteBuildConfigEnabled() =>
        !SDKSettings.enableAutoBuildNumber && SDKSettings.buildNumberConfigSource == BuildNumberConfigSource.Remote;

    public static bool IsLocalBuildConfigEnabled() =>
        !SDKSettings.enableAutoBuildNumber && SDKSettings.buildNumberConfigSource == BuildNumberConfigSource.Local;

    /// <summary>
    /// The current A/B group: the drawn suffix (or "default") with local build numbers, the application
    /// version with automatic ones. Remote groups come from the A/B manager, which this build does not
    /// carry, so remote mode stays in "default".
    /// </summary>
    public static string GetCurrentABGroup()
    {
        if (IsRemoteBuildConfigEnabled()) return "default";
        if (!IsLocalBuildConfigEnabled()) return ApplicationVersion;
        var suffix = GetBuildSuffix();
        return string.IsNullOrEmpty(suffix) ? "default" : suffix;
    }

    /// <summary>
    /// The group as a number: the whole text when it is one, else its trailing digits, else
    /// <paramref name="defaultValue"/> (also for an empty group, "default", and digits beyond int).
    /// </summary>
    public static int GetCurrentABGroupIndex(int defaultValue) => ABGroupIndex(GetCurrentABGroup(), defaultValue);

    internal static int ABGroupIndex(string? group, int defaultValue)
    {
        if (string.IsNullOrEmpty(group) || group == "default") return defaultValue;
        if (int.TryParse(group, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole)) return whole;
        int start = group.Length;
        while (start > 0 && group[start - 1] is >= '0' and <= '9') start--;
        if (start == group.Length) return defaultValue;
        return int.TryParse(group.AsSpan(start), NumberStyles.None, CultureInfo.InvariantCulture, out var trailing) ? trailing : defaultValue;
    }

    internal static void ClearCache()
    {
        _sdkSettings = null;
        _buidSuffix = null;
        maxEventCount = 4;
    }

    private static string DefaultApplicationVersion()
    {
        var v = Assembly.GetEntryAssembly()?.GetName().Version;
        return v is null ? "1.0.0" : v.Major + "." + v.Minor + "." + Math.Max(0, v.Build);
    }
}
