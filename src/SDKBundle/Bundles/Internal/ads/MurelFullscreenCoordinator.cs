using Burrowkeeps.Engine;
using Burrowkeeps.Services;

namespace Quorvane.Bundles.Internal;

/// <summary>What a coordinator's show is for.</summary>
public enum MurelShowPurpose
{
    Interstitial = 0,
    /// <summary>An interstitial in place of a rewarded advert; its first display grants the reward.</summary>
    InterAsReward = 1,
    Rewarded = 2,
}

/// <summary>The identity of one show, as a coordinator hands it to its host.</summary>
public sealed class MurelShowContext
{
    private readonly long m_sessionId;
    private readonly long m_cycleId;
    private readonly MurelShowPurpose m_purpose;
    private readonly RewardShowType m_rewardShowType;
    private readonly int m_sceneGeneration;

    public MurelShowContext(long sessionId, long cycleId, MurelShowPurpose purpose, RewardShowType rewardShowType, int sceneGeneration)
    {
        m_sessionId = sessionId;
        m_cycleId = cycleId;
        m_purpose = purpose;
        m_rewardShowType = rewardShowType;
        m_sceneGeneration = sceneGeneration;
    }

    public long SessionId => m_sessionId;
    public long CycleId => m_cycleId;
    public MurelShowPurpose Purpose => m_purpose;
    public RewardShowType RewardShowType => m_rewardShowType;
    public int SceneGeneration => m_sceneGeneration;

    public override string ToString() => "session=" + m_sessionId.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + ",cycle=" + m_cycleId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",purpose=" + m_purpose + ",type=" + m_rewardShowType;
}

/// <summary>
/// Everything a coordinator reports that the rest of the bundle acts on, in the coordinator's slot
/// order. The coordinator guards every call: a host that throws never reaches it.
/// </summary>
public interface IMurelFullscreenHost
{
    void OnMurelLoadIssued();
    void OnMurelLoadSucceeded();
    void OnMurelLoadFailed(int errorCode, string errorMessage);
    void OnMurelDisplayed(MurelShowContext context, AdInfo? adInfo, bool grantReward, bool isBusinessCallbackAllowed);
    void OnMurelClicked(MurelShowContext context, AdInfo? adInfo);
    /// <summary><paramref name="showSubmittedAt"/> is the local time with its offset, so the play time is a difference of instants.</summary>
    void OnMurelClosed(MurelShowContext context, AdInfo? adInfo, DateTimeOffset showSubmittedAt, bool reportPlayDuration, bool isBusinessCallbackAllowed);
    void OnMurelRewarded(MurelShowContext context, AdInfo? adInfo, bool isBusinessCallbackAllowed);
    void OnMurelShowFailed(MurelShowContext context);
    bool TryMurelRewardedHandover(MurelShowContext context);
    bool IsRewardedReady();
    bool TryMurelInterstitialHandover(MurelShowContext context, RewardShowType type);
    bool IsInterstitialMoreValuable(double rewardedRevenue);
    bool IsOtherFullscreenActive();
}

/// <summary>The clocks and device state a coordinator reads.</summary>
public interface IMurelEnvironment
{
    double RealtimeNow { get; }
    DateTimeOffset WallNow { get; }
    long UtcNowMs { get; }
    bool IsNetworkReachable { get; }
    bool IsForeground { get; }
    int SceneGeneration { get; }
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

/// <summary>
/// One format's price-tier coordinator, as the mediation wrapper reaches it. This build ships no
/// native full-screen adapter, so no coordinator is ever created on the desktop and the class keeps
/// only its wrapper-facing operations; each answers as an idle coordinator would.
/// </summary>
public class MurelFullscreenCoordinator
{
    public MurelFullscreenCoordinator(MurelFormatProfile profile, IMurelFullscreenHost host)
    {
        Profile = profile ?? throw new ArgumentNullException(nameof(profile));
        Host = host ?? throw new ArgumentNullException(nameof(host));
    }

    public MurelFormatProfile Profile { get; }

    protected IMurelFullscreenHost Host { get; }

    /// <summary>Started with a usable plan and not shut down.</summary>
    public virtual bool IsStarted => false;

    /// <summary>True while a show session exists and has not ended.</summary>
    public virtual bool HasActiveSession => false;

    public virtual void OnMaxInitialized() { }
    public virtual void Tick() { }
    public virtual void NotifyPause(bool isPaused) { }
    public virtual void Shutdown() { }
    public virtual void RequestPlanReload() { }
    public virtual bool IsReady() => false;
    public virtual bool HasShowableCandidate() => false;
    public virtual double GetSelectedRevenue() => -1;
    public virtual bool StartShow(MurelShowPurpose purpose, RewardShowType rewardShowType) => false;
}

// What the wrapper's start-up asks of the remote tier plan.
public static partial class MurelRemotePlan
{
    /// <summary>Raised when an adopted remote plan changed the runtime plan.</summary>
    public static event Action? OnRuntimePlanChanged;

    /// <summary>Drops the stored remote plans when remote plans cannot apply on this device or build.</summary>
    public static void ClearIfInactive()
    {
        MurelSetup.IsLowMemoryDevice(out long mb);
        bool anyFormat = MurelSetup.IsEnabled(MurelAdFormat.Interstitial) || MurelSetup.IsEnabled(MurelAdFormat.Rewarded);
        ClearIfInactive(Store, IsActive(SDKBundle.IsEnableMurelRemote(), anyFormat, mb), static line => TQLog.Log(TAG, line));
    }

    internal static void RaiseRuntimePlanChanged() => OnRuntimePlanChanged?.Invoke();

    internal static void ResetEvents() => OnRuntimePlanChanged = null;
}

/// <summary>The static wiring of the price-tier coordinators: switches, the memory bound, the plain unit and creation.</summary>
public static class MurelSetup
{
    public const long LOW_MEMORY_THRESHOLD_MB = 3072;

    /// <summary>Tests stand a scripted coordinator and adapter in for the native ones.</summary>
    internal static Func<MurelAdFormat, IMurelFullscreenHost, (MurelFullscreenCoordinator?, IMaxFullscreenAdapter?, string?)>? TestFactory;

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

    public static string ResolveLegacyUnitId(MurelAdFormat format) =>
        format == MurelAdFormat.Rewarded ? SDKBundle.GetRewardUnitID() : SDKBundle.GetInterUnitID();

    /// <summary>The format's coordinator, or null with the reason; the adapter it tried, when any.</summary>
    public static MurelFullscreenCoordinator? CreateCoordinator(MurelAdFormat format, IMurelFullscreenHost host, IMurelEnvironment environment,
        out IMaxFullscreenAdapter? adapter, out string? error)
    {
        if (TestFactory is { } factory)
        {
            var (coordinator, a, e) = factory(format, host);
            adapter = a;
            error = coordinator is null ? e ?? "unavailable" : null;
            return coordinator;
        }
        adapter = null;
        error = "no platform adapter";
        return null;
    }
}
