/*
 * Keeps the mutable record of one show request and of the tries made for it. A session takes its
 * context, cycle and start time when built, then gathers attempts, each pointing back to its
 * session and to the candidate it tries. Nothing here moves a state on: the fields are open, the
 * code that drives the show writes them, and the properties only classify what was written.
 * Sessions and attempts carry separate states, because one session can go through several attempts
 * before it ends.
 */
using System.Globalization;

namespace Quorvane.Bundles.Internal;

public enum MurelAttemptState
{
    Reserved = 0,
    Rejected = 1,
    Dispatched = 2,
    Unknown = 3,
    Displayed = 4,
    Hidden = 5,
    DisplayFailed = 6,
    Cancelled = 7,
    Unconfirmed = 8,
}

public enum MurelSessionState
{
    ShowPending = 0,
    Showing = 1,
    ShowRecovering = 2,
    RecoveringDefault = 3,
    Closed = 4,
    Failed = 5,
    HandedOver = 6,
}

public enum MurelSessionEndCause
{
    None = 0,
    IntentTimeout = 1,
    SceneChanged = 2,
    Shutdown = 3,
    NoValidPlan = 4,
    PlatformUnconfirmed = 5,
}

/// <summary>One show request, from <c>StartShow</c> until it has its outcome.</summary>
public sealed class MurelShowSession
{
    public MurelShowSession(MurelShowContext context, MurelCycle cycle, double startedAt)
    {
        this.context = context;
        this.cycle = cycle;
        this.startedAt = startedAt;
        // Fixed once from the start time, so later attempts in the same session do not extend it.
        intentDeadline = startedAt + MurelFullscreenCoordinator.SHOW_INTENT_SECONDS;
        // A copy, so later changes to the cycle's own predecessor map do not reach this session.
        chainSnapshot = new Dictionary<string, string>(cycle.PredecessorOf, StringComparer.Ordinal);
    }

    public readonly MurelShowContext context;
    public readonly MurelCycle cycle;
    public MurelSessionState state = MurelSessionState.ShowPending;
    public readonly double startedAt;
    public readonly double intentDeadline;
    public bool isIntentRevoked;
    public MurelSessionEndCause revokeCause;
    public bool isRevokedWhileForeground;
    public bool isTerminal;
    public bool isRewardGranted;
    public bool isCloseReported;
    public string? lastFailedToken;
    public int defaultBackoffSeconds;
    public readonly Dictionary<string, string> chainSnapshot;
    public MurelShowAttempt? currentAttempt;
    public readonly List<MurelShowAttempt> attempts = new();
    public readonly HashSet<string> attemptedTokens = new(StringComparer.Ordinal);

    public long Id => context.SessionId;
    /// <summary>
    /// False both when there is no current attempt and when the current one has settled.
    /// </summary>
    public bool HasUnresolvedAttempt => currentAttempt is { IsUnresolved: true };

    public override string ToString() => context + ",state=" + state + ",attempts=" + attempts.Count.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One try at showing one loaded instance within a session.</summary>
public sealed class MurelShowAttempt
{
    public MurelShowAttempt(long id, MurelShowSession session, MurelCandidate candidate)
    {
        this.id = id;
        this.session = session;
        this.candidate = candidate;
        adToken = candidate.AdToken;
    }

    public readonly long id;
    public readonly MurelShowSession session;
    public readonly MurelCandidate candidate;
    public readonly string adToken;
    public MurelAttemptState state = MurelAttemptState.Reserved;
    public string? reason;
    public DateTimeOffset showSubmittedAtWall;
    public long dynamicInterstitialPresentation;
    public double dispatchedAtRunning;
    public double displayedAtRunning;
    public double nextReconcileAtRunning;
    public bool isDisplayProcessed, isCloseProcessed, isRecordMissing, isPlayDurationReported, isDisplayReported, isRewardProcessed;
    public readonly HashSet<long> processedClickSequences = new();

    /// <summary>
    /// The nine states fall into three groups: these three await an answer, the four below ended
    /// without a display, and Displayed and Hidden remain. A new state must be placed in one of
    /// them.
    /// </summary>
    public bool IsUnresolved => state is MurelAttemptState.Reserved or MurelAttemptState.Dispatched or MurelAttemptState.Unknown;
    public bool IsEndedWithoutDisplay => state is MurelAttemptState.Rejected or MurelAttemptState.DisplayFailed or MurelAttemptState.Cancelled or MurelAttemptState.Unconfirmed;
    /// <summary>
    /// The flag counts as well as the state, so an attempt whose display was processed stays a real
    /// display even if its state is later set to, say, Unconfirmed.
    /// </summary>
    public bool HasRealDisplay => isDisplayProcessed || state is MurelAttemptState.Displayed or MurelAttemptState.Hidden;

    public override string ToString() => "attempt=" + id.ToString(CultureInfo.InvariantCulture) + ",token=" + adToken + ",state=" + state;
}
