using System.Globalization;
using Burrowkeeps.Services;

namespace Quorvane.Bundles.Internal;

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

public interface IMurelLogger
{
    void Info(string message);
    void Warn(string message);

    /// <summary>Whether warnings are kept anywhere; a line nobody keeps is not even built (stale events come by the hundred).</summary>
    bool IsWarnEnabled => true;
    void Error(string message);
    bool IsDevEnabled { get; }
    void Dev(string message);
}

/// <summary>A format's coordinator lines under its own tag; development narration under "[AdDev]".</summary>
public sealed class MurelTQLogger : IMurelLogger
{
    private readonly string m_tag;

    public MurelTQLogger(string tag) => m_tag = tag;

    public void Info(string message) => TQLog.Log(m_tag, message);
    public void Warn(string message) => TQLog.LogW(m_tag, message);
    public void Error(string message) => TQLog.LogE(m_tag, message);
    public bool IsDevEnabled => TQLog.IsDevLogEnabled;
    public void Dev(string message) => TQLog.LogDev("[AdDev]", message);
}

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

    public override string ToString() => "session=" + m_sessionId.ToString(CultureInfo.InvariantCulture)
        + ",cycle=" + m_cycleId.ToString(CultureInfo.InvariantCulture) + ",purpose=" + m_purpose + ",type=" + m_rewardShowType;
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

public enum MurelCycleState
{
    Preparing = 0,
    Prepared = 1,
    Closed = 2,
}

public enum MurelIssueReason
{
    HistoryStart = 0,
    DefaultStart = 1,
    Fallback = 2,
    DefaultRetry = 3,
    Upgrade = 4,
}

public enum MurelStopReason
{
    None = 0,
    BudgetExhausted = 1,
    NoUpgradeTarget = 2,
    UpgradeAlreadyRequested = 3,
    UpgradeFailed = 4,
    NoImprovement = 5,
    InvalidPrice = 6,
    ShowRequested = 7,
}

public sealed class MurelRound
{
    public MurelRound(int id) => Id = id;

    public int Id { get; }
    public HashSet<string> ProcessedUnits { get; } = new(StringComparer.Ordinal);
}

/// <summary>One in-flight load of one tier, from registration until it settles.</summary>
public sealed class MurelLoadRequest
{
    public long generation;
    public string requestId = "";
    public string unitId = "";
    public int planIndex;
    public MurelCycle cycle = null!;
    public long cycleId;
    public int roundId;
    public int issueOrdinal;
    public MurelIssueReason reason;
    public double issuedAt;
    public double deadline;
    public bool isSettled;
    public bool isRetired;
    public bool isTimedOut;
    public MurelCandidate? candidate;

    public override string ToString() => "req=" + requestId + ",gen=" + generation.ToString(CultureInfo.InvariantCulture) + ",unit=" + unitId
        + ",reason=" + reason + ",#" + issueOrdinal.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One selection cycle over one plan.</summary>
public sealed class MurelCycle
{
    private int m_roundCounter;

    public MurelCycle(long id, MurelAdPlan plan, double advanceAfter)
    {
        Id = id;
        Plan = plan;
        AdvanceAfter = advanceAfter;
    }

    public long Id { get; }
    public MurelAdPlan Plan { get; }
    public double AdvanceAfter { get; }
    public HashSet<string> SelectionVisitedUnits { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> PredecessorOf { get; } = new(StringComparer.Ordinal);
    public HashSet<string> FailedTokens { get; } = new(StringComparer.Ordinal);
    public int IssuedRequestCount { get; private set; }
    public bool IsRecoveryOnly { get; set; }
    public bool IsWaitingForDefault { get; set; }
    public MurelCycleState State { get; set; } = MurelCycleState.Preparing;
    public MurelStopReason LastStopReason { get; set; }
    public MurelRound? CurrentRound { get; private set; }
    public MurelLoadRequest? ActiveLoad { get; set; }

    public int BudgetRemaining => CsMaxPolicy.BudgetRemaining(IssuedRequestCount);

    public MurelRound BeginRound()
    {
        m_roundCounter++;
        CurrentRound = new MurelRound(m_roundCounter);
        return CurrentRound;
    }

    public int CommitIssue() => ++IssuedRequestCount;
}

/// <summary>What a routine waits for; every wait of the coordinator is a condition.</summary>
public abstract class MurelWait
{
    public abstract bool IsSatisfied();
}

public sealed class MurelWaitCondition : MurelWait
{
    private readonly Func<bool> m_condition;

    public MurelWaitCondition(Func<bool> condition) => m_condition = condition;

    public override bool IsSatisfied() => m_condition();
}
