using Burrowkeeps.Engine;
using Burrowkeeps.Services;

namespace Quorvane.Bundles.Internal;

/// <summary>
/// The operations of a format's coordinator that the mediation wrapper uses, and nothing more: the
/// wrapper and its hosts reach a coordinator only through them (tests stand a scripted one in).
/// </summary>
public interface IMurelFullscreenCoordinator
{
    bool IsStarted { get; }
    bool HasActiveSession { get; }
    void OnMaxInitialized();
    void Tick();
    void NotifyPause(bool isPaused);
    void Shutdown();
    void RequestPlanReload();
    bool IsReady();
    bool HasShowableCandidate();
    double GetSelectedRevenue();
    bool StartShow(MurelShowPurpose purpose, RewardShowType rewardShowType);
}

/// <summary>The environment over the engine: real time, the injected wall clock, the device's reachability.</summary>
public sealed class MurelEngineEnvironment : IMurelEnvironment, IDisposable
{
    private bool m_isForeground = true;
    private int m_sceneGeneration;

    public double RealtimeNow => FrameTime.RealtimeSinceStartup;
    public DateTimeOffset WallNow => GameClock.Provider.GetLocalNow();
    public long UtcNowMs => GameClock.UtcNow.ToUnixTimeMilliseconds();
    public bool IsNetworkReachable => SDKServices.Device?.IsNetworkReachable ?? true;
    public bool IsForeground => m_isForeground;
    public int SceneGeneration => m_sceneGeneration;

    public void SetForeground(bool isForeground) => m_isForeground = isForeground;

    /// <summary>The active scene changed.</summary>
    public void OnActiveSceneChanged() => m_sceneGeneration++;

    public void Dispose()
    {
    }
}

// What the wrapper's start-up asks of the remote tier plan.
public static partial class MurelRemotePlan
{
    /// <summary>Raised when an adopted remote plan changed the runtime plan.</summary>
    public static event Action? OnRuntimePlanChanged;

    /// <summary>Drops the stored remote plans when remote plans cannot apply on this device or build.</summary>
    public static void ClearIfInactive()
    {
        ClearIfInactive(Store, IsActive(), static line => TQLog.Log(TAG, line));
    }

    /// <summary>The remote plan fetch calls this when an adopted plan changed the runtime plan (its apply answered true).</summary>
    public static void RaiseRuntimePlanChanged() => OnRuntimePlanChanged?.Invoke();

    /// <summary>Remote plans are in use on this device: the switch, a format on the coordinator, enough memory.</summary>
    public static bool IsActive()
    {
        MurelSetup.IsLowMemoryDevice(out long mb);
        bool anyFormat = MurelSetup.IsEnabled(MurelAdFormat.Interstitial) || MurelSetup.IsEnabled(MurelAdFormat.Rewarded);
        return IsActive(SDKBundle.IsEnableMurelRemote(), anyFormat, mb);
    }

    /// <summary>Starts (or joins) the shared remote-configuration fetch, with <see cref="OnFetched"/> as its completion.</summary>
    public static void StartFetch()
    {
        if (!IsActive()) return;
        Dev("开始拉取 Firebase 远程配置 tq_murel_plan（与 AB 共用一次拉取）");
        RemoteConfigHub.Provider.FetchAllConfigs(OnFetched);
    }

    /// <summary>
    /// The shared fetch finished: its outcome goes to the store, and the coordinators are told to
    /// reload for any outcome but a failed fetch. Nothing escapes to the provider.
    /// </summary>
    public static void OnFetched(bool isSuccess)
    {
        try
        {
            var provider = RemoteConfigHub.Provider;
            if (ApplyFetched(isSuccess, provider.TryGetHasRemoteValue, provider.GetConfig, LocalDefaultUnitId, NowUtcMs(), SDKBundle.IsEnableDevMode()))
                RaiseRuntimePlanChanged();
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "Apply remote plan failed: " + e);
        }
    }

    /// <summary>The default unit of the settings plan, or null when it has no validation.</summary>
    public static string? LocalDefaultUnitId(MurelAdFormat format) => MurelSetup.BuildPlanFromSettings(format).validation?.DefaultUnitId;

    internal static void ResetEvents() => OnRuntimePlanChanged = null;
}

/// <summary>The static wiring of the price-tier coordinators: switches, the memory bound, the plain unit and creation.</summary>
public static class MurelSetup
{
    public const long LOW_MEMORY_THRESHOLD_MB = 3072;

    /// <summary>Tests stand a scripted coordinator and adapter in for the native ones.</summary>
    internal static Func<MurelAdFormat, IMurelFullscreenHost, (IMurelFullscreenCoordinator?, IMaxFullscreenAdapter?, string?)>? TestFactory;

    /// <summary>The simulation watches what the real coordinators tell their hosts through a host of its own in between.</summary>
    internal static Func<MurelAdFormat, IMurelFullscreenHost, IMurelFullscreenHost>? HostObserver;

    public static bool IsEnabled(MurelAdFormat format) =>
        format == MurelAdFormat.Rewarded ? SDKBundle.IsEnableMurelRewarded() : SDKBundle.IsEnableMurelInterstitial();

    public static bool IsLowMemoryDevice(out long deviceMemoryMB)
    {
        deviceMemoryMB = 0;
        try
        {
            deviceMemoryMB = SDKServices.Device?.SystemMemoryMB ?? 0;
        }
        catch (Exception e)
        {
            TQLog.LogW(AdsHandler.TAG, "device memory unavailable: " + e.Message);
        }
        return IsLowMemory(deviceMemoryMB);
    }

    /// <summary>1 to 3072 MB is low; an unknown size (0 or less) is not.</summary>
    public static bool IsLowMemory(long deviceMemoryMB) => deviceMemoryMB > 0 && deviceMemoryMB <= LOW_MEMORY_THRESHOLD_MB;

    /// <summary>The format's plan from the settings' unit list, with its legacy unit as the fallback default.</summary>
    public static MurelPlanBuildResult BuildPlanFromSettings(MurelAdFormat format) => format == MurelAdFormat.Rewarded
        ? MurelPlanBuilder.Build(SDKBundle.GetMurelRewardedUnits(), SDKBundle.GetRewardUnitID())
        : MurelPlanBuilder.Build(SDKBundle.GetMurelInterstitialUnits(), SDKBundle.GetInterUnitID());

    /// <summary>The adopted remote plan when remote plans are on and one applies, else the settings plan.</summary>
    public static MurelPlanBuildResult BuildRuntimePlan(MurelAdFormat format) =>
        MurelRemotePlan.ResolveRuntimePlan(MurelRemotePlan.Store, SDKBundle.IsEnableMurelRemote(), format, BuildPlanFromSettings(format));

    /// <summary>The legacy unit; when the settings leave it empty, the default unit of the settings plan.</summary>
    public static string ResolveLegacyUnitId(MurelAdFormat format)
    {
        string legacy = format == MurelAdFormat.Rewarded ? SDKBundle.GetRewardUnitID() : SDKBundle.GetInterUnitID();
        if (!string.IsNullOrEmpty(legacy)) return legacy;
        return BuildPlanFromSettings(format).plan is { } plan ? plan.Default.UnitId : legacy;
    }

    public static IMaxFullscreenAdapter CreatePlatformAdapter(MurelAdFormat format) => new MurelAndroidAdapter(format);

    /// <summary>The format's coordinator, or null with the reason; the adapter it tried, when any.</summary>
    public static IMurelFullscreenCoordinator? CreateCoordinator(MurelAdFormat format, IMurelFullscreenHost host, IMurelEnvironment environment,
        out IMaxFullscreenAdapter? adapter, out string? error)
    {
        if (TestFactory is { } factory)
        {
            var (scripted, a, e) = factory(format, host);
            adapter = a;
            error = scripted is null ? e ?? "unavailable" : null;
            return scripted;
        }
        if (HostObserver is { } observe) host = observe(format, host);
        adapter = CreatePlatformAdapter(format);
        var profile = MurelFormatProfile.Of(format);
        var log = new MurelTQLogger(profile.LogTag);
        var history = new FillHistoryStore(new KeyValueFillHistoryPersistence(profile.HistoryPrefsKey), profile.HistoryMaxRecords);
        var coordinator = new MurelFullscreenCoordinator(profile, adapter, host, environment, log, history, () => BuildRuntimePlan(format));
        if (!adapter.Initialize(coordinator.EnqueueNativeEvent, out error)) return null;
        adapter.SetVerboseLogging(TQLog.IsDevLogEnabled);
        error = null;
        return coordinator;
    }
}
