/*
 * Runs one fullscreen show at a time as a session made of one or more attempts. StartShow opens
 * the session and may dispatch a first candidate; SessionRoutine then waits for that attempt to
 * settle and, depending on the show's purpose, tries another candidate, loads a default one or
 * ends the session. Attempt outcomes reach the routine through shared state: ApplyNotPresented
 * marks the failure on the attempt, session and cycle, and the routine's wait condition sees the
 * change. CheckSessionTimers supplies the time-driven side, revoking an expired intent and asking
 * about attempts that stay silent. A session that ends without display is detached from m_session
 * before the host is told, and the outcome is either an accepted handover or OnMurelShowFailed.
 */
using System.Globalization;

namespace Quorvane.Bundles.Internal;

public sealed partial class MurelFullscreenCoordinator
{
    /// <summary>An attempt the native side never settles is given up after this much running time.</summary>
    public const double UNRESOLVED_ATTEMPT_LIMIT_SECONDS = 60.0;

    /// <summary>
    /// Keyed by attempt id, and separate from the session's own attempts list, so a record can
    /// still be looked up by id after its session has been detached.
    /// </summary>
    private readonly Dictionary<long, MurelShowAttempt> m_attempts = new();
    private readonly Dictionary<long, double> m_deferredReleaseAt = new();
    private readonly List<long> m_releaseBuffer = new();
    private MurelShowSession? m_session;
    private MurelShowSession? m_lastClosedSession;
    private MurelTask? m_sessionTask;
    private long m_sessionCounter;
    /// <summary>
    /// A negative value means the id base has not been read yet. NextAttemptId then loads IdBase
    /// and increments first, so a base of 1000 gives 1001 as the first id.
    /// </summary>
    private long m_attemptCounter = -1;
    private MurelShowSession? m_crashedSession;

    public MurelShowSession? CurrentSession => m_session;
    public int AttemptRecordCount => m_attempts.Count;

    private long NextAttemptId()
    {
        if (m_attemptCounter < 0) m_attemptCounter = m_profile.IdBase;
        return ++m_attemptCounter;
    }

    /// <summary>
    /// Tests the terminal flag as well as null, because a finished session may still be referenced
    /// by m_session.
    /// </summary>
    private bool IsSessionOpen => m_session is { isTerminal: false };

    private void PumpSessionTask() => PumpTask(m_sessionTask);

    private void CancelSessionTask() => CancelTask(ref m_sessionTask);

    /// <summary>
    /// Matters after the intent has already expired: a pause then withdraws the "expired in
    /// foreground" mark, and CompleteSessionFailure will no longer offer the rewarded handover.
    /// </summary>
    private void OnPausedSession()
    {
        if (m_session is { isIntentRevoked: true } s) s.isRevokedWhileForeground = false;
    }

    /// <summary>
    /// A crashed session routine ends its session as failed; with an attempt still unresolved it is
    /// remembered and failed as soon as that attempt ends without display, so it never stays open.
    /// </summary>
    private bool OnSessionTaskCrashed(MurelTask task)
    {
        // Returning false tells the caller that the crash was not taken over here, because the
        // task is not the session's or its session has already ended.
        if (!ReferenceEquals(task, m_sessionTask) || m_session is not { isTerminal: false } session) return false;
        m_sessionTask = null;
        if (!session.HasUnresolvedAttempt)
        {
            CompleteSessionFailure(session);
            return true;
        }
        m_crashedSession = session;
        // A dispatch cut short leaves its attempt reserved, which nothing would ever settle: the
        // native side is asked at once, as after an undetermined show command.
        if (session.currentAttempt is { state: MurelAttemptState.Reserved } reserved)
        {
            // CheckSessionTimers reconciles Dispatched and Unknown attempts but passes over
            // Reserved ones, so both the state change and the due time are needed for the question
            // to be asked.
            reserved.state = MurelAttemptState.Dispatched;
            reserved.nextReconcileAtRunning = m_runningTime;
        }
        return true;
    }

    private void FailCrashedSessionIfSettled()
    {
        if (m_crashedSession is not { } s) return;
        // The remembered session has ended another way or been replaced, so failing it now would
        // report an outcome twice or for the wrong show.
        if (s.isTerminal || !ReferenceEquals(s, m_session))
        {
            m_crashedSession = null;
            return;
        }
        // The session stays remembered while its attempt is open or has really displayed; failing
        // it then would report a failed show although an ad may be on screen.
        if (s.currentAttempt is { } a && (a.IsUnresolved || a.HasRealDisplay)) return;
        m_crashedSession = null;
        CompleteSessionFailure(s);
    }

    // ---- readiness --------------------------------------------------------------------------

    private bool CanAnswerReadiness => IsStarted && !IsSessionOpen;

    /// <summary>
    /// Not a pure query: it expires stale candidates first and, when nothing is selectable, makes
    /// sure background loading runs. Another active fullscreen gives false without starting a load.
    /// </summary>
    public bool IsReady()
    {
        if (!CanAnswerReadiness) return false;
        ExpireStaleCandidates("ReadyQuery");
        if (SafeHostBool(h => h.IsOtherFullscreenActive())) return false;
        if (SelectForShow(m_cycle) is not null) return true;
        EnsureBackgroundTask("ReadyQuery");
        return false;
    }

    /// <summary>
    /// Unlike IsReady, this ignores other active fullscreens and starts no loading, so true means a
    /// candidate exists, not that it could appear right now.
    /// </summary>
    public bool HasShowableCandidate()
    {
        if (!CanAnswerReadiness) return false;
        ExpireStaleCandidates("HandoverQuery");
        return SelectForShow(m_cycle) is not null;
    }

    /// <summary>
    /// Returns -1 both when readiness cannot be answered and when no candidate qualifies, so
    /// callers cannot tell the two cases apart.
    /// </summary>
    public double GetSelectedRevenue()
    {
        if (!CanAnswerReadiness) return -1;
        ExpireStaleCandidates("RevenueQuery");
        return SelectForShow(m_cycle)?.Revenue ?? -1;
    }

    /// <summary>
    /// Filters in two stages: the managed state and recovery rules first, then the adapter's own
    /// readiness check. The result is the policy's best of what remains, or null. Tokens already
    /// tried by a session are not excluded here; callers that need that use IsUntriedSelectable.
    /// </summary>
    private MurelCandidate? SelectForShow(MurelCycle? cycle)
    {
        if (cycle is null) return null;
        m_selectBuffer.Clear();
        for (int i = 0; i < m_candidates.Count; i++)
        {
            var c = m_candidates[i];
            if (!c.IsSelectable) continue;
            if (cycle.IsRecoveryOnly && !IsRecoveryEligible(cycle, cycle.PredecessorOf, c)) continue;
            m_selectBuffer.Add(c);
        }
        var best = SelectBestNativeReady(m_selectBuffer);
        m_selectBuffer.Clear();
        return best;
    }

    /// <summary>
    /// Uses its own buffer because the pool passed in may be m_selectBuffer itself, which must stay
    /// intact while it is being read.
    /// </summary>
    private MurelCandidate? SelectBestNativeReady(List<MurelCandidate> pool)
    {
        m_readyBuffer.Clear();
        for (int i = 0; i < pool.Count; i++)
            if (SafeIsReady(pool[i])) m_readyBuffer.Add(pool[i]);
        var best = m_readyBuffer.Count == 0 ? null : CsMaxPolicy.SelectBest(m_readyBuffer);
        m_readyBuffer.Clear();
        return best;
    }

    /// <summary>
    /// An adapter exception counts as not ready, so one faulty candidate drops out of the selection
    /// instead of aborting it for the others.
    /// </summary>
    private bool SafeIsReady(MurelCandidate c)
    {
        try
        {
            return m_adapter.IsReady(c.Generation, c.AdToken);
        }
        catch (Exception e)
        {
            m_log.Warn("IsReadyException " + c + " error=" + e.Message);
            return false;
        }
    }

    /// <summary>
    /// In a recovery-only cycle a candidate qualifies if it belongs to the default unit or lies
    /// behind a failed token in the predecessor chain. With C pointing to B and B to A, a failure
    /// of C makes both B and A eligible. The visited set ends the walk if the links form a loop.
    /// </summary>
    private static bool IsRecoveryEligible(MurelCycle cycle, Dictionary<string, string> chain, MurelCandidate c)
    {
        if (cycle.Plan.IsDefaultUnit(c.UnitId)) return true;
        foreach (var failed in cycle.FailedTokens)
        {
            var visited = new HashSet<string>(StringComparer.Ordinal);
            string token = failed;
            while (visited.Add(token) && chain.TryGetValue(token, out var predecessor))
            {
                if (predecessor == c.AdToken) return true;
                token = predecessor;
            }
        }
        return false;
    }

    private bool IsUntriedSelectable(MurelShowSession? session, MurelCandidate c) => c.IsSelectable && (session is null || !session.attemptedTokens.Contains(c.AdToken));

    private MurelCandidate? FindCandidateByToken(string token)
    {
        foreach (var c in m_candidates) if (c.AdToken == token) return c;
        return null;
    }

    private MurelCandidate? FindCandidateByGeneration(long generation)
    {
        foreach (var c in m_candidates) if (c.Generation == generation) return c;
        return null;
    }

    /// <summary>
    /// Prefers the nearest usable predecessor of the last failed token over a better-paying one
    /// further back. With C pointing to B and B to A, if C failed and B was already tried, the walk
    /// goes on to A. If the chain yields nothing, the best ready default candidate is taken. The
    /// reason is set even when null is returned.
    /// </summary>
    private MurelCandidate? FindFallbackCandidate(MurelShowSession session, out string reason)
    {
        if (session.lastFailedToken is { } failed)
        {
            var visited = new HashSet<string>(StringComparer.Ordinal);
            string token = failed;
            while (visited.Add(token) && session.chainSnapshot.TryGetValue(token, out var predecessor))
            {
                if (FindCandidateByToken(predecessor) is { } c && IsUntriedSelectable(session, c) && SafeIsReady(c))
                {
                    reason = "DisplayFallbackPrevious";
                    return c;
                }
                token = predecessor;
            }
        }
        reason = "DisplayFallbackDefault";
        var pool = new List<MurelCandidate>();
        foreach (var c in m_candidates)
            if (session.cycle.Plan.IsDefaultUnit(c.UnitId) && IsUntriedSelectable(session, c)) pool.Add(c);
        return SelectBestNativeReady(pool);
    }

    /// <summary>
    /// A failed token switches the session to the fallback order; until then the normal selection
    /// applies.
    /// </summary>
    private MurelCandidate? FindCandidateForCurrentPath(MurelCycle cycle, MurelShowSession? session) =>
        session?.lastFailedToken is not null ? FindFallbackCandidate(session, out _) : SelectForShow(cycle);

    private bool HasEligibleAdForCurrentPath(MurelCycle cycle, MurelShowSession? session) => FindCandidateForCurrentPath(cycle, session) is not null;

    private MurelCandidate? FindReusableCandidate(string unitId, MurelShowSession? session)
    {
        var pool = new List<MurelCandidate>();
        foreach (var c in m_candidates)
            if (c.IsSelectable && c.UnitId == unitId && (session is null || !session.attemptedTokens.Contains(c.AdToken))) pool.Add(c);
        return pool.Count == 0 ? null : SelectBestNativeReady(pool);
    }

    private bool IsAnyFullscreenDisplaying() =>
        m_session is { isTerminal: false, state: MurelSessionState.Showing } || SafeHostBool(h => h.IsOtherFullscreenActive());

    private bool IsSessionActive(MurelShowSession session) => IsStarted && ReferenceEquals(session, m_session) && !session.isTerminal;

    /// <summary>
    /// The first matching cause wins, and a recorded revocation comes before the live checks, so
    /// the reported cause does not change from, say, a timeout to a later scene change. Shutdown
    /// still overrides it. The deadline is inclusive: with a deadline of 100.0, a check at exactly
    /// 100.0 is a timeout.
    /// </summary>
    private MurelSessionEndCause EvaluateIntent(MurelShowSession session)
    {
        if (m_isShutdown) return MurelSessionEndCause.Shutdown;
        if (session.isIntentRevoked) return session.revokeCause;
        if (m_env.SceneGeneration != session.context.SceneGeneration) return MurelSessionEndCause.SceneChanged;
        if (m_env.RealtimeNow >= session.intentDeadline) return MurelSessionEndCause.IntentTimeout;
        return MurelSessionEndCause.None;
    }

    private bool IsIntentValid(MurelShowSession session) => EvaluateIntent(session) == MurelSessionEndCause.None;

    private bool CanAutoShowNow() => m_env.IsForeground && !SafeHostBool(h => h.IsOtherFullscreenActive());

    // ---- show start and attempts ---------------------------------------------------------------

    public bool StartShow(MurelShowPurpose purpose, RewardShowType rewardShowType)
    {
        // Both refusals return false, but they differ for the host: before start it gets a failure
        // through ScheduleDeferred, with cycle id 0 as no cycle is involved, while a show refused
        // because another session is open is just logged.
        if (!IsStarted)
        {
            var refused = new MurelShowContext(++m_sessionCounter, 0, purpose, rewardShowType, m_env.SceneGeneration);
            m_log.Warn("ShowRejectedBeforeStart " + refused);
            ScheduleDeferred(() => SafeHost(h => h.OnMurelShowFailed(refused)));
            return false;
        }
        if (IsSessionOpen)
        {
            m_log.Error("ShowIgnoredSessionActive active=" + m_session);
            return false;
        }
        ExpireStaleCandidates("Show");
        var cycle = m_cycle!;
        // Background selection is stopped before the session picks its candidate; from here the
        // session routine does its own default loading on the same cycle.
        if (m_ownerTask is not null)
        {
            if (!m_ownerTask.isDone && cycle.State == MurelCycleState.Preparing) StopSelection(cycle, MurelStopReason.ShowRequested, null);
            CancelTask(ref m_ownerTask);
        }
        bool otherActive = SafeHostBool(h => h.IsOtherFullscreenActive());
        // With another fullscreen active the session still opens, but without a first attempt. Its
        // routine then decides by purpose whether to wait for the screen to clear or to end.
        var candidate = otherActive ? null : SelectForShow(cycle);
        m_lastClosedSession = null;
        var session = new MurelShowSession(new MurelShowContext(++m_sessionCounter, cycle.Id, purpose, rewardShowType, m_env.SceneGeneration), cycle, m_env.RealtimeNow);
        m_session = session;
        m_log.Info(string.Format(CultureInfo.InvariantCulture, "ShowRequested {0} issued={1} recoveryOnly={2} selected={3}",
            session.context, cycle.IssuedRequestCount, cycle.IsRecoveryOnly, candidate?.ToString() ?? ""));
        if (candidate is not null)
        {
            DispatchAttempt(session, candidate, "Selected");
        }
        else if (!otherActive)
        {
            session.state = MurelSessionState.RecoveringDefault;
            m_log.Info("ShowWithoutCandidate " + session.context + " -> RecoveringDefault");
        }
        // Any first dispatch has already run by now and may even have been rejected, which is why
        // the routine begins by examining currentAttempt. The true returned below means that a
        // session was opened, not that an ad is visible.
        m_sessionTask = new MurelTask(SessionRoutine(session), "Session" + session.Id.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    private void DispatchAttempt(MurelShowSession session, MurelCandidate candidate, string reason)
    {
        var attempt = new MurelShowAttempt(NextAttemptId(), session, candidate);
        session.attempts.Add(attempt);
        // Recorded before the outcome is known, so IsUntriedSelectable keeps this token out of
        // later fallbacks in the session, even if the command is rejected.
        session.attemptedTokens.Add(attempt.adToken);
        session.currentAttempt = attempt;
        m_attempts[attempt.id] = attempt;
        // The table stays at 64 finished records between health checks too, not only at them.
        PruneAttempts();
        candidate.ReservedAttemptId = attempt.id;
        if (session.state != MurelSessionState.Showing) session.state = MurelSessionState.ShowPending;
        attempt.showSubmittedAtWall = m_env.WallNow;
        attempt.dynamicInterstitialPresentation = DynamicInterstitial.BeginPresentation();
        attempt.dispatchedAtRunning = m_runningTime;
        // If the attempt is still pending after this much running time, CheckSessionTimers starts
        // asking about it.
        attempt.nextReconcileAtRunning = m_runningTime + SHOW_CONFIRM_SECONDS;
        MurelShowCommandResult result;
        try
        {
            // A null result or an exception becomes Indeterminate rather than a rejection: the ad
            // may have been shown, and treating it as refused would let the routine dispatch a
            // second one on top.
            result = m_adapter.TryShowOwned(candidate.Generation, candidate.AdToken, attempt.id) ?? MurelShowCommandResult.Indeterminate("null");
        }
        catch (Exception e)
        {
            result = MurelShowCommandResult.Indeterminate("Exception:" + e.Message);
        }
        m_log.Info(string.Format(CultureInfo.InvariantCulture, "ShowAttempt {0} {1} adToken={2} unit={3} predecessorAdToken={4} reason={5} result={6} detail={7}",
            session.context, attempt, attempt.adToken, candidate.UnitId, session.chainSnapshot.TryGetValue(attempt.adToken, out var p) ? p : "-", reason, result.Kind, result.Reason));
        switch (result.Kind)
        {
            case MurelShowCommandKind.RejectedBeforeDispatch:
                // A rejection settles the attempt inside this call, so the routine finds it
                // already ended and can move on without a confirmation wait.
                ApplyNotPresented(attempt, MurelAttemptState.Rejected, "ShowRejected:" + result.Reason);
                break;
            case MurelShowCommandKind.NativeDispatched:
                attempt.state = MurelAttemptState.Dispatched;
                break;
            default:
                attempt.state = MurelAttemptState.Dispatched;
                // The outcome is unclear, so the confirmation delay set above is replaced by the
                // current time and the attempt is due for reconciling at the next timer check.
                attempt.nextReconcileAtRunning = m_runningTime;
                break;
        }
    }

    private void ApplyNotPresented(MurelShowAttempt attempt, MurelAttemptState state, string reason)
    {
        // The first outcome stands: a repeated failure report must not grow the backoff or retire
        // the candidate again, and a processed display must not turn into a failure.
        if (attempt.IsEndedWithoutDisplay || attempt.isDisplayProcessed) return;
        attempt.reason = reason;
        attempt.state = state;
        var session = attempt.session;
        var cycle = session.cycle;
        attempt.candidate.IsFailed = true;
        cycle.FailedTokens.Add(attempt.adToken);
        // From here SelectForShow accepts candidates of the default unit or predecessors of a
        // failed token, for this session and for later readiness queries on the same cycle.
        cycle.IsRecoveryOnly = true;
        session.lastFailedToken = attempt.adToken;
        // Failures of the default unit lengthen the wait before the next default request; failures
        // of other units leave it unchanged, as a different ad will be loaded.
        if (cycle.Plan.IsDefaultUnit(attempt.candidate.UnitId)) session.defaultBackoffSeconds = CsMaxPolicy.NextBackoffSeconds(session.defaultBackoffSeconds);
        // After a reported display failure the candidate is released with a delay; in the other
        // cases it is retired at once.
        if (state == MurelAttemptState.DisplayFailed) ScheduleDeferredRelease(attempt.candidate, FAILED_DISPLAY_RELEASE_SECONDS);
        else RetireCandidate(attempt.candidate, state.ToString());
        m_log.Info(string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} unit={3} reason={4} recoveryOnly=True issued={5}",
            state == MurelAttemptState.Rejected ? "ShowRejected" : "DisplayFailed", session.context, attempt, attempt.candidate.UnitId, reason, cycle.IssuedRequestCount));
        // Must follow the state change above, since a crashed session is failed here once its
        // attempt no longer counts as unresolved.
        FailCrashedSessionIfSettled();
    }

    private void CheckSessionTimers(double now)
    {
        if (m_session is not { isTerminal: false } session) return;
        // Expiry is recorded once and does not close the session here. SessionRoutine acts on it
        // when no attempt is pending, so an ad already handed to the native side can still settle.
        if (!session.isIntentRevoked)
        {
            var cause = EvaluateIntent(session);
            if (cause != MurelSessionEndCause.None)
            {
                session.isIntentRevoked = true;
                session.revokeCause = cause;
                // True for a timeout noticed promptly while in the foreground. A check that comes
                // later than the deadline plus the slack, or on the tick of a resume, suggests the
                // time passed unobserved, and this blocks the handover in CompleteSessionFailure.
                session.isRevokedWhileForeground = cause == MurelSessionEndCause.IntentTimeout && m_env.IsForeground && !m_isResumedThisTick
                    && now <= session.intentDeadline + INTENT_EXPIRY_DETECTION_SLACK_SECONDS;
                m_log.Info(string.Format(CultureInfo.InvariantCulture, "ShowIntentExpired {0} cause={1} state={2} unresolved={3} foreground={4}",
                    session.context, cause, session.state, session.HasUnresolvedAttempt, session.isRevokedWhileForeground));
            }
        }
        // Runs for revoked intents too, because a pending or displayed attempt still needs its
        // outcome.
        if (session.currentAttempt is not { } a || m_runningTime < a.nextReconcileAtRunning) return;
        if (a.state is MurelAttemptState.Dispatched or MurelAttemptState.Unknown) ReconcilePendingAttempt(a);
        else if (a.state == MurelAttemptState.Displayed && !a.isCloseProcessed) ReconcileDisplayedAttempt(a);
    }

    // ---- the session routine --------------------------------------------------------------------

    private MurelWait NextTick(MurelShowSession session)
    {
        // Captured now so that the wait needs a later tick: taken at 41, it ends at 42. It also
        // ends when the session becomes terminal, so callers must check that flag afterwards.
        long tick = m_tickIndex;
        return new MurelWaitCondition(() => m_tickIndex > tick || session.isTerminal);
    }

    /// <summary>
    /// Each pass first settles the current attempt, then checks the intent, then branches on
    /// purpose. Rewarded shows may chain further attempts, InterAsReward ends after its first
    /// failure, and the default branch keeps recovering until an ad displays or the intent ends.
    /// </summary>
    private IEnumerator<MurelWait> SessionRoutine(MurelShowSession session)
    {
        var cycle = session.cycle;
        while (true)
        {
            if (session.currentAttempt is { } attempt)
            {
                if (attempt.IsUnresolved) yield return new MurelWaitCondition(() => !attempt.IsUnresolved || session.isTerminal);
                if (session.isTerminal) yield break;
                // Once an ad has really displayed, the routine dispatches nothing more and just
                // waits for the session to be closed elsewhere.
                if (attempt.HasRealDisplay)
                {
                    yield return new MurelWaitCondition(() => session.isTerminal);
                    yield break;
                }
                // Detaching the ended attempt stops the timers from looking at it and lets the
                // next pass go straight to choosing a successor.
                session.currentAttempt = null;
                session.state = MurelSessionState.ShowRecovering;
            }
            if (!IsIntentValid(session))
            {
                CompleteSessionFailure(session);
                yield break;
            }
            switch (session.context.Purpose)
            {
                case MurelShowPurpose.Rewarded:
                {
                    yield return NextTick(session);
                    if (session.isTerminal) yield break;
                    var next = FindRewardedContinuation(session, out string reason);
                    // A candidate that loses to a more valuable interstitial is still reported
                    // below as present, which turns the handover type into HighEcpm instead of
                    // NotReady.
                    if (next is not null && !SafeHostBool(h => h.IsInterstitialMoreValuable(next.Revenue)))
                    {
                        m_log.Info(string.Format(CultureInfo.InvariantCulture, "{0} {1} next={2} issued={3}", reason, session.context, next, cycle.IssuedRequestCount));
                        DispatchAttempt(session, next, reason);
                        continue;
                    }
                    EndRewardedWithoutDisplay(session, next is not null);
                    yield break;
                }
                case MurelShowPurpose.InterAsReward:
                    yield return NextTick(session);
                    if (!session.isTerminal) EndInterAsRewardWithoutDisplay(session);
                    yield break;
                default:
                {
                    string reason;
                    MurelCandidate? next;
                    if (session.lastFailedToken is not null) next = FindFallbackCandidate(session, out reason);
                    else
                    {
                        next = SelectForShow(cycle);
                        reason = "Selected";
                    }
                    if (next is null)
                    {
                        var box = new RecoverBox();
                        // The nested enumerator is stepped by hand so that its waits become this
                        // routine's waits; its result comes back through the box, as an iterator
                        // cannot return one.
                        var recovery = SessionDefaultRecovery(session, box);
                        while (recovery.MoveNext()) yield return recovery.Current;
                        if (session.isTerminal) yield break;
                        // An empty box with the session still open means that the intent ended or
                        // the load was cancelled, so there is nothing left to wait for.
                        if (box.result is null)
                        {
                            CompleteSessionFailure(session);
                            yield break;
                        }
                        next = box.result;
                        reason = session.lastFailedToken is not null ? "DisplayFallbackDefault" : "SelectedAfterWait";
                    }
                    yield return NextTick(session);
                    // The wait also ends when the intent becomes invalid, otherwise a show
                    // expiring in the background would hang here; the check that follows tells the
                    // two cases apart.
                    if (IsIntentValid(session) && !CanAutoShowNow())
                        yield return new MurelWaitCondition(() => CanAutoShowNow() || !IsIntentValid(session));
                    if (!IsIntentValid(session))
                    {
                        CompleteSessionFailure(session);
                        yield break;
                    }
                    // The candidate was chosen before the waits and may have expired or stopped
                    // being ready since. If so, nothing is dispatched and the loop searches again.
                    if (IsUntriedSelectable(session, next) && SafeIsReady(next))
                    {
                        m_log.Info(string.Format(CultureInfo.InvariantCulture, "{0} {1} next={2} issued={3}", reason, session.context, next, cycle.IssuedRequestCount));
                        DispatchAttempt(session, next, reason);
                    }
                    break;
                }
            }
        }
    }

    /// <summary>
    /// A round looks for a usable candidate, waits out the backoff, looks again, waits for the
    /// network and then issues one default request. The second look catches an ad that became
    /// usable during the wait and saves a request.
    /// </summary>
    private IEnumerator<MurelWait> SessionDefaultRecovery(MurelShowSession session, RecoverBox box)
    {
        var cycle = session.cycle;
        Func<bool> canRun = () => IsSessionActive(session) && IsIntentValid(session);
        int delay = session.defaultBackoffSeconds;
        while (true)
        {
            if (!canRun()) yield break;
            if (FindCandidateForCurrentPath(cycle, session) is { } found)
            {
                box.result = found;
                yield break;
            }
            session.state = MurelSessionState.RecoveringDefault;
            cycle.IsWaitingForDefault = true;
            // A delay of zero skips the wait, so a session without an earlier default failure
            // requests its first default ad immediately.
            if (delay >= 1)
            {
                m_log.Info(string.Format(CultureInfo.InvariantCulture, "RecoveringDefault {0} issued={1} backoff={2}s", session.context, cycle.IssuedRequestCount, delay));
                double until = m_env.RealtimeNow + delay;
                yield return Until(() => m_env.RealtimeNow >= until, canRun);
                if (!canRun()) yield break;
                if (FindCandidateForCurrentPath(cycle, session) is { } later)
                {
                    box.result = later;
                    yield break;
                }
            }
            var net = WaitForNetworkBeforeRound(cycle, canRun);
            while (net.MoveNext()) yield return net.Current;
            if (!canRun()) yield break;
            var round = cycle.BeginRound();
            var issue = new IssueBox();
            var r = IssueOnce(cycle, round, cycle.Plan.Default, MurelIssueReason.DefaultRetry, issue, canRun, session);
            while (r.MoveNext()) yield return r.Current;
            // A loaded ad that is not selectable or was already tried counts as a failed round and
            // leads to a longer backoff.
            if (issue.result is { } loaded && IsUntriedSelectable(session, loaded))
            {
                box.result = loaded;
                yield break;
            }
            if (issue.isCancelled) yield break;
            delay = CsMaxPolicy.NextBackoffSeconds(delay);
            // Stored on the session so that a later recovery, after another failed display,
            // continues from the grown delay instead of starting over.
            session.defaultBackoffSeconds = delay;
        }
    }

    /// <summary>
    /// Gives null when the app is in the background or another fullscreen is active, so a rewarded
    /// show ends in that case, whereas the default branch of SessionRoutine waits.
    /// </summary>
    private MurelCandidate? FindRewardedContinuation(MurelShowSession session, out string reason)
    {
        reason = "Selected";
        if (!IsIntentValid(session) || !CanAutoShowNow()) return null;
        MurelCandidate? c;
        if (session.lastFailedToken is not null) c = FindFallbackCandidate(session, out reason);
        else
        {
            c = SelectForShow(session.cycle);
            reason = "SelectedAfterWait";
        }
        // SelectForShow does not know which tokens this session has tried, so they are excluded
        // here.
        return c is not null && IsUntriedSelectable(session, c) ? c : null;
    }

    // ---- endings without display ------------------------------------------------------------------

    private void EndSessionWithoutDisplay(MurelShowSession session, string reason)
    {
        // The session is made terminal and detached before the callers notify the host, so a host
        // that starts a new show from its callback is not refused for an active session.
        session.isTerminal = true;
        session.state = MurelSessionState.Failed;
        if (ReferenceEquals(session, m_session)) m_session = null;
        m_log.Info(string.Format(CultureInfo.InvariantCulture, "{0} {1} issued={2} attempts={3} recoveryOnly={4}；后台默认继续加载，本次业务不再自动展示",
            reason, session.context, session.cycle.IssuedRequestCount, session.attempts.Count, session.cycle.IsRecoveryOnly));
        // Loading continues in the background if the session's cycle is still the current one; a
        // replaced cycle must not take over the owner task.
        if (ReferenceEquals(session.cycle, m_cycle) && !m_isShutdown)
            StartOwnerTask(RecoverInvalidatedCycleRoutine(session.cycle), "BackgroundRecovery");
    }

    private void CompleteSessionFailure(MurelShowSession session)
    {
        if (session.isTerminal) return;
        var cause = EvaluateIntent(session);
        EndSessionWithoutDisplay(session, "ShowSessionFailed cause=" + cause);
        // The handover needs a HighEcpm show that timed out in the foreground, with app and scene
        // still in place. A crash with a valid intent has cause None and goes straight to the
        // failure callback. An accepted handover returns early, so the host does not get a failure
        // as well.
        if (session.context.Purpose == MurelShowPurpose.InterAsReward && cause == MurelSessionEndCause.IntentTimeout
            && session.context.RewardShowType == RewardShowType.HighEcpm && session.isRevokedWhileForeground && m_env.IsForeground
            && m_env.SceneGeneration == session.context.SceneGeneration && SafeHostBool(h => h.TryMurelRewardedHandover(session.context)))
        {
            session.state = MurelSessionState.HandedOver;
            m_log.Info("RewardedHandover " + session.context);
            return;
        }
        SafeHost(h => h.OnMurelShowFailed(session.context));
    }

    private void EndInterAsRewardWithoutDisplay(MurelShowSession session)
    {
        // Handles an interstitial that failed while the intent is still valid; timeouts go through
        // CompleteSessionFailure. The conditions are read before the session is ended, and the
        // host is asked about rewarded readiness just when a handover is possible.
        bool mayHandOver = session.context.RewardShowType == RewardShowType.HighEcpm && IsIntentValid(session) && CanAutoShowNow();
        bool rewardedReady = mayHandOver && SafeHostBool(h => h.IsRewardedReady());
        EndSessionWithoutDisplay(session, "InterAsRewardEndedWithoutDisplay");
        if (rewardedReady && SafeHostBool(h => h.TryMurelRewardedHandover(session.context)))
        {
            session.state = MurelSessionState.HandedOver;
            m_log.Info("RewardedHandover " + session.context + " trigger=InterNotDisplayed");
            return;
        }
        SafeHost(h => h.OnMurelShowFailed(session.context));
    }

    private void EndRewardedWithoutDisplay(MurelShowSession session, bool hasRewardedCandidate)
    {
        bool mayHandOver = IsIntentValid(session) && CanAutoShowNow();
        EndSessionWithoutDisplay(session, "RewardedEndedWithoutDisplay");
        // Comes after the ending, which may have started recovery on the old cycle, and before the
        // handover, so the host is called with the replacement cycle already in place.
        RestartCycleAfterRewardedNotDisplayed(session);
        var type = hasRewardedCandidate ? RewardShowType.HighEcpm : RewardShowType.NotReady;
        if (mayHandOver && SafeHostBool(h => h.TryMurelInterstitialHandover(session.context, type)))
        {
            session.state = MurelSessionState.HandedOver;
            m_log.Info("InterstitialHandover " + session.context + " type=" + type);
            return;
        }
        SafeHost(h => h.OnMurelShowFailed(session.context));
    }

    private void RestartCycleAfterRewardedNotDisplayed(MurelShowSession session)
    {
        var old = session.cycle;
        // A cycle that is not recovery-only is kept, so its remaining candidates stay open to
        // normal selection. After a failed show the restart lifts the recovery limits for the next
        // one.
        if (!ReferenceEquals(old, m_cycle) || m_isShutdown || !old.IsRecoveryOnly) return;
        StartNewCycle(m_env.RealtimeNow + ADVANCE_DELAY_AFTER_CLOSE_SECONDS);
        m_log.Info(string.Format(CultureInfo.InvariantCulture, "CycleRestartedAfterNotDisplayed {0} previousCycle={1} issued={2} cycle={3}",
            session.context, old.Id, old.IssuedRequestCount, m_cycle!.Id));
    }
}
