namespace Quorvane.Bundles.Internal;

// The receivers of the bundle's analytics and A/B calls. They take the calls with their final
// signatures already; the services behind them (milestones, A/B groups, interstitial pacing) come
// with the next slice of the bundle.

/// <summary>A/B groups on remote configuration, and the developer's test overrides.</summary>
public sealed class ABManager : Singleton<ABManager>
{
    public static string currentConfigKey = "ab_config_android_v2";

    /// <summary>Starts the A/B system on remote configuration; this build has none yet, so it answers "not started".</summary>
    public void Initialize(string configKey, Action<bool> onComplete) => onComplete(false);

    public string? TestGroup { get; set; }
    public string? TestFirstAppVersion { get; set; }
    public Dictionary<string, string> TestParams { get; } = new(StringComparer.Ordinal);
    public bool IsInitialized { get; private set; }

    public string GetCurrentGroup() => TestGroup ?? "default";

    public string GetResolvedBuildVersion() => SDKBundle.ApplicationVersion;

    public string? GetRemoteConfigJson(string key) => TestParams.TryGetValue(key, out var v) ? v : null;

    public T? GetRemoteConfigJson<T>(string key) => default;

    public T GetRemoteObject<T>(string key, T defaultValue) => defaultValue;

    public T GetRemoteValue<T>(string key, T defaultValue) => defaultValue;

    public void ClearStoredData(bool clearGroup) { }

    public void LoadLocalTestOverrides() { }

    public string GetSnapshot() => "===== AB Decision Snapshot (Remote) =====\ngroup            : " + GetCurrentGroup() + "\n";
}

/// <summary>Interstitial pacing by install day, country and channel.</summary>
public static class DynamicInterstitial
{
    public static bool? EnabledOverride { get; private set; }
    public static bool? RewardedProtectionOverride { get; private set; }

    public static void SetEnabledOverride(bool? enabled) => EnabledOverride = enabled;

    public static void SetRewardedProtectionOverride(bool? enabled) => RewardedProtectionOverride = enabled;

    public static void RecordAttribution(string? channel) { }
}
