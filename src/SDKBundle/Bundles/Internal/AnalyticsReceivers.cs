namespace Quorvane.Bundles.Internal;

// The receivers of the bundle's analytics and A/B calls. They take the calls with their final
// signatures already; the services behind them (milestones, A/B groups) come
// with the next slice of the bundle.

/// <summary>Milestone events on levels passed and minutes played.</summary>
public static class TQMilestoneTracker
{
    public static void OnLevelPass(int level) { }

    /// <summary>The install clock's minute count, once per counted minute.</summary>
    public static void OnActiveMinutes(int minutes) { }

    /// <summary>Firebase is ready: the milestones held for it go out.</summary>
    public static void FlushPendingFirebase() { }

    /// <summary>Facebook is ready: the milestones held for it go out.</summary>
    public static void FlushPendingFacebook() { }
}

/// <summary>Lifetime-value tier events.</summary>
public static class TQLtvTracker
{
    public static void Init() { }

    /// <summary>Facebook is ready: the value events held for it go out.</summary>
    public static void FlushPendingFacebook() { }
}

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
