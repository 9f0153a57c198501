/*
 * Applies native show events to the attempts they belong to, and asks the adapter for the recorded
 * state when an event is missing or contradicts what is known. Events enter through
 * ProcessShowEvent, while ReconcilePendingAttempt and ReconcileDisplayedAttempt feed recorded
 * events into the same Apply methods. Flags on the attempt make repeated display, reward and close
 * news harmless, so the order in which events arrive matters little. A close runs through
 * CloseDisplayedAttempt, which ends the session if it is still active, starts the next cycle and
 * schedules the release of the ad instance. The rest handles deferred releases, reservations,
 * token chains and the pruning of old attempts.
 */
using System.Globalization;
using Burrowkeeps.Services;

namespace Quorvane.Bundles.Internal;

public sealed partial class MurelFullscreenCoordinator
{
    /// <summary>
    /// An event is matched on both ids: attemptId 0 counts as no attempt, and a known attempt whose
    /// candidate has another generation is refused, so an event for a different ad instance cannot
    /// change this attempt.
    /// </summary>
    private MurelShowAttempt? FindAttempt(MurelNativeEvent evt) =>
        evt.attemptId != 0 && m_attempts.TryGetValue(evt.attemptId, out var a) && a.candidate.Generation == evt.generation ? a : null;

    /// <summary>
    /// The event's own ad info wins; the info stored on the candidate fills in when the event
    /// carries none.
    /// </summary>
    private static AdInfo? InfoOf(MurelNativeEvent? evt, MurelShowAttempt a) => evt?.adInfo ?? a.candidate.AdInfo;

    private void ProcessShowEvent(MurelNativeEvent evt)
    {
        var a = FindAttempt(evt);
        if (a is null)
        {
            WarnStale(evt, "NoAttempt");
            return;
        }
        switch (evt.kind)
        {
            // Add returns false for a nativeSequence already in the set, so a click delivered
            // twice reaches the host once, while two clicks with different sequences both count.
            case MurelNativeEventKind.Clicked:
                if (a.processedClickSequences.Add(evt.nativeSequence)) SafeClicked(a.session.context, InfoOf(evt, a));
                break;
            case MurelNativeEventKind.Displayed: ApplyDisplayed(a, evt); break;
            case MurelNativeEventKind.DisplayFailed: ApplyDisplayFailed(a, evt); break;
            case MurelNativeEventKind.Hidden: ApplyHidden(a, evt); break;
            case MurelNativeEventKind.Rewarded: ApplyRewarded(a, evt); break;
        }
    }

    private void WarnStale(MurelNativeEvent evt, string cause)
    {
        if (m_log.IsWarnEnabled) m_log.Warn("StaleEventIgnored " + evt + " cause=" + cause);
    }

    // Clicks come by the hundred in a drain: the guarded call without a closure.
    private void SafeClicked(MurelShowContext context, AdInfo? info)
    {
        try
        {
            m_host.OnMurelClicked(context, info);
        }
        catch (Exception e)
        {
            m_log.Error("HostCallbackException error=" + e);
        }
    }

    /// <summary>
    /// Handles the first Displayed event of an attempt, whether it came live or from a reconcile
    /// answer. The caller must test isDisplayProcessed afterwards, because a contradictory event is
    /// refused and leaves it false.
    /// </summary>
    private void ApplyDisplayed(MurelShowAttempt a, MurelNativeEvent evt)
    {
        var session = a.session;
        if (a.isDisplayProcessed)
        {
            // The display was assumed earlier by MarkDisplayedWithoutRecord and the real record
            // arrives now. The host is told once, with both flags false, so that a late record
            // neither grants a reward nor counts as current.
            if (a.isRecordMissing && !a.isDisplayReported)
            {
                a.isDisplayReported = true;
                m_log.Warn("LateDisplayed " + session.context + " " + a);
                SafeHost(h => h.OnMurelDisplayed(session.context, InfoOf(evt, a), false, false));
            }
            return;
        }
        // An attempt already written off as not shown is not reopened by this event, nor does an
        // event cancelled at native count as a display. The session loses its automatic show
        // instead, since the platform's account can no longer be relied on.
        if (a.IsEndedWithoutDisplay || evt.isCancelledAtNative)
        {
            m_log.Error("ContradictoryDisplayed " + session.context + " " + a);
            RevokeAutoShow(session, MurelSessionEndCause.PlatformUnconfirmed);
            return;
        }
        a.isDisplayProcessed = true;
        a.state = MurelAttemptState.Displayed;
        a.displayedAtRunning = m_runningTime;
        // Sets when to start asking the adapter about a missing Hidden event; SafeReconcile moves
        // this time on at each query.
        a.nextReconcileAtRunning = m_runningTime + HIDDEN_RECONCILE_SECONDS;
        a.candidate.IsConsumed = true;
        bool isCurrent = IsSessionActive(session);
        bool grantReward = false;
        if (isCurrent)
        {
            session.state = MurelSessionState.Showing;
            // For InterAsReward the display itself earns the reward, with no Rewarded event
            // needed. The session flag is set before the host is called, so a second attempt in
            // the same session cannot grant it again.
            if (session.context.Purpose == MurelShowPurpose.InterAsReward && !session.isRewardGranted)
            {
                session.isRewardGranted = true;
                grantReward = true;
            }
        }
        m_log.Info(string.Format(CultureInfo.InvariantCulture, "Displayed {0} {1} unit={2} revenue={3} current={4} seq={5}",
            session.context, a, a.candidate.UnitId, Format(a.candidate.Revenue), isCurrent, evt.nativeSequence));
        // Set before the host call; RecordDynamicInterstitialClose later reads it to decide
        // whether the ad counts as watched.
        a.isDisplayReported = true;
        SafeHost(h => h.OnMurelDisplayed(session.context, InfoOf(evt, a), grantReward, isCurrent));
    }

    /// <summary>
    /// Without a real display this is an ordinary failure. After one it contradicts the display, so
    /// the attempt is closed: by the recorded Hidden event if the adapter has it, otherwise by an
    /// inferred close without play duration.
    /// </summary>
    private void ApplyDisplayFailed(MurelShowAttempt a, MurelNativeEvent evt)
    {
        if (!a.HasRealDisplay)
        {
            ApplyNotPresented(a, MurelAttemptState.DisplayFailed, "DisplayFailed:" + evt.errorCode.ToString(CultureInfo.InvariantCulture) + ":" + evt.errorMessage);
            return;
        }
        m_log.Warn("ContradictoryDisplayFailed " + a.session.context + " " + a + " code=" + evt.errorCode.ToString(CultureInfo.InvariantCulture));
        if (a.isCloseProcessed) return;
        var answer = SafeReconcile(a);
        if (answer.hiddenEvent is { } hidden)
        {
            ApplyHidden(a, hidden);
            return;
        }
        // Marked before closing, so a Hidden event that still arrives takes the already-closed
        // branch of ApplyHidden and adds just the play duration.
        a.isCloseProcessed = true;
        a.state = MurelAttemptState.Hidden;
        CloseDisplayedAttempt(a, InfoOf(evt, a), false);
    }

    private void ApplyHidden(MurelShowAttempt a, MurelNativeEvent evt)
    {
        var session = a.session;
        // The attempt may have been closed by inference, which reports no play duration. The first
        // real Hidden event after that supplies it, with the last argument false so the close is
        // not taken as current again; further Hidden events do nothing.
        if (a.isCloseProcessed)
        {
            if (!a.isPlayDurationReported)
            {
                a.isPlayDurationReported = true;
                RecordDynamicInterstitialClose(a);
                SafeHost(h => h.OnMurelClosed(session.context, InfoOf(evt, a), a.showSubmittedAtWall, true, false));
            }
            return;
        }
        // Hidden came before Displayed was seen. The recorded Displayed event is applied first if
        // the adapter has one, otherwise the display is assumed, because an ad that was hidden
        // must have been shown.
        if (!a.isDisplayProcessed)
        {
            var answer = SafeReconcile(a);
            if (answer.displayedEvent is { } shown) ApplyDisplayed(a, shown);
            // Tested again because ApplyDisplayed may have refused the recorded event.
            if (!a.isDisplayProcessed)
            {
                if (a.IsEndedWithoutDisplay)
                {
                    m_log.Error("ContradictoryHidden " + session.context + " " + a);
                    return;
                }
                MarkDisplayedWithoutRecord(a, "HiddenWithoutDisplayedRecord");
            }
            // The reward goes before the close, while the session can still be active and the
            // reward allowed.
            ApplyRecordedReward(a, answer);
        }
        a.isCloseProcessed = true;
        a.state = MurelAttemptState.Hidden;
        RecordDynamicInterstitialClose(a);
        CloseDisplayedAttempt(a, InfoOf(evt, a), true);
    }

    /// <summary>The pacing gate learns of a real close only (a Hidden event), never of an inferred one.</summary>
    private void RecordDynamicInterstitialClose(MurelShowAttempt a)
    {
        // Watched means that the host was told of the display, not that a reward event came. If
        // Hidden arrives with no Displayed record, isDisplayReported is still false and this
        // passes false. An interstitial counts just when it was shown as InterAsReward.
        bool watchedReward = m_profile.Format == MurelAdFormat.Rewarded
            ? a.isDisplayReported
            : a.session.context.Purpose == MurelShowPurpose.InterAsReward && a.isDisplayReported;
        // An exception here is logged and swallowed, so that the close in the caller still reaches
        // the session and the host.
        try { DynamicInterstitial.RecordClose(a.dynamicInterstitialPresentation, watchedReward); }
        catch (Exception e) { m_log.Error("DynamicInterstitialCloseFailed " + a.session.context + " " + a + " " + e.Message); }
    }

    /// <summary>
    /// Assumes a display from later evidence such as Hidden or Rewarded. The host is not told and
    /// no InterAsReward reward is granted, so isDisplayReported stays false and a late Displayed
    /// event can still be reported. Unless that record turns up, an InterAsReward session ends in
    /// CloseDisplayedAttempt as a failed show.
    /// </summary>
    private void MarkDisplayedWithoutRecord(MurelShowAttempt a, string evidence)
    {
        if (a.isDisplayProcessed || a.IsEndedWithoutDisplay) return;
        m_log.Error("PlatformRecordMissing " + a.session.context + " " + a + " missing=Displayed evidence=" + evidence);
        a.isRecordMissing = true;
        a.isDisplayProcessed = true;
        a.state = MurelAttemptState.Displayed;
        a.displayedAtRunning = m_runningTime;
        a.candidate.IsConsumed = true;
        if (IsSessionActive(a.session)) a.session.state = MurelSessionState.Showing;
    }

    /// <summary>
    /// Shared end of a displayed attempt. Callers set isCloseProcessed and the Hidden state first;
    /// reportPlayDuration is true for a real Hidden event and false for an inferred close.
    /// </summary>
    private void CloseDisplayedAttempt(MurelShowAttempt a, AdInfo? adInfo, bool reportPlayDuration)
    {
        var session = a.session;
        // Read before the block below clears m_session, because the host callback further down
        // still needs to know whether this close belonged to the active session.
        bool isCurrent = IsSessionActive(session);
        a.isPlayDurationReported = reportPlayDuration;
        if (isCurrent)
        {
            session.isTerminal = true;
            session.state = MurelSessionState.Closed;
            session.isCloseReported = true;
            m_session = null;
            CancelSessionTask();
            session.cycle.State = MurelCycleState.Closed;
            // Remembered so that ApplyRewarded can still allow a reward that arrives just after
            // the close.
            m_lastClosedSession = session;
            m_log.Info(string.Format(CultureInfo.InvariantCulture, "ShowClosed {0} {1} issued={2} reportPlayDuration={3}", session.context, a, session.cycle.IssuedRequestCount, reportPlayDuration));
            StartNewCycle(m_env.RealtimeNow + ADVANCE_DELAY_AFTER_CLOSE_SECONDS);
        }
        else
        {
            m_log.Warn("LateClose " + session.context + " " + a);
        }
        ScheduleDeferredRelease(a.candidate, DISPLAYED_INSTANCE_RELEASE_SECONDS);
        // An InterAsReward session that closes without its reward is not passed to the host as a
        // normal close: the last argument becomes false and OnMurelShowFailed follows. A late
        // close of a session no longer active skips this.
        bool isRewardMissing = isCurrent && session.context.Purpose == MurelShowPurpose.InterAsReward && !session.isRewardGranted;
        SafeHost(h => h.OnMurelClosed(session.context, adInfo, a.showSubmittedAtWall, reportPlayDuration, isCurrent && !isRewardMissing));
        if (isRewardMissing)
        {
            m_log.Warn("RewardMissingOnClose " + session.context + " " + a);
            SafeHost(h => h.OnMurelShowFailed(session.context));
        }
    }

    /// <summary>
    /// Grants the reward of a Rewarded session at most once. If the display is not yet known it is
    /// first recovered from the adapter or assumed, so that the host normally hears of a display
    /// before its reward.
    /// </summary>
    private void ApplyRewarded(MurelShowAttempt a, MurelNativeEvent evt)
    {
        var session = a.session;
        if (a.isRewardProcessed) return;
        if (session.context.Purpose != MurelShowPurpose.Rewarded)
        {
            m_log.Warn("UnexpectedRewarded " + session.context + " " + a);
            return;
        }
        if (!a.isDisplayProcessed)
        {
            if (a.IsEndedWithoutDisplay)
            {
                m_log.Error("ContradictoryRewarded " + session.context + " " + a);
                return;
            }
            var answer = SafeReconcile(a);
            if (answer.displayedEvent is { } shown) ApplyDisplayed(a, shown);
            if (!a.isDisplayProcessed) MarkDisplayedWithoutRecord(a, "RewardedWithoutDisplayedRecord");
        }
        a.isRewardProcessed = true;
        // isRewardProcessed guards the attempt and isRewardGranted the session, so a reward from a
        // second attempt of the same session stops here.
        if (session.isRewardGranted) return;
        session.isRewardGranted = true;
        // A reward after the close is still allowed while no other session has begun: m_session is
        // null and this session is the last one closed. Once a new session occupies m_session, the
        // host is still called but with false.
        bool isAllowed = IsSessionActive(session) || (m_session is null && ReferenceEquals(session, m_lastClosedSession));
        m_log.Info(string.Format(CultureInfo.InvariantCulture, "Rewarded {0} {1} label={2} amount={3} businessAllowed={4}", session.context, a, evt.rewardLabel, evt.rewardAmount, isAllowed));
        SafeHost(h => h.OnMurelRewarded(session.context, InfoOf(evt, a), isAllowed));
    }

    /// <summary>
    /// Requires the display to be processed already, so ApplyRewarded does not start a second
    /// reconcile from within the first.
    /// </summary>
    private void ApplyRecordedReward(MurelShowAttempt a, MurelReconcileResult answer)
    {
        if (answer.rewardedEvent is { } reward && a.isDisplayProcessed) ApplyRewarded(a, reward);
    }

    // ---- reconciliation -------------------------------------------------------------------------

    private MurelReconcileResult SafeReconcile(MurelShowAttempt a)
    {
        // Moved on before the call, so an adapter that throws or returns null also waits for the
        // retry interval. Both cases become an Unknown answer, and callers need no null check.
        a.nextReconcileAtRunning = m_runningTime + RECONCILE_RETRY_SECONDS;
        try
        {
            return m_adapter.ReconcileShow(a.candidate.Generation, a.id, 10) ?? MurelReconcileResult.Unknown("null");
        }
        catch (Exception e)
        {
            return MurelReconcileResult.Unknown("Exception:" + e.Message);
        }
    }

    /// <summary>
    /// Settles an attempt whose display is not yet known. An answer that claims a display or a
    /// close but lacks the matching event goes to MarkUnknown, not to a guessed state.
    /// </summary>
    private void ReconcilePendingAttempt(MurelShowAttempt a)
    {
        var r = SafeReconcile(a);
        switch (r.kind)
        {
            case MurelReconcileKind.Displayed:
                if (r.displayedEvent is { } d) ApplyDisplayed(a, d);
                else MarkUnknown(a, r.evidence);
                break;
            case MurelReconcileKind.HiddenAfterDisplay:
                // Display, reward and close are replayed in that order, as each step relies on the
                // flags set by the one before.
                if (r.displayedEvent is { } shown) ApplyDisplayed(a, shown);
                ApplyRecordedReward(a, r);
                if (r.hiddenEvent is { } hidden) ApplyHidden(a, hidden);
                else MarkUnknown(a, r.evidence);
                break;
            case MurelReconcileKind.NotPresented:
                ApplyNotPresented(a, MurelAttemptState.DisplayFailed, "Reconcile:NotPresented:" + r.evidence);
                break;
            case MurelReconcileKind.NotPresentedAndCancelled:
                ApplyNotPresented(a, MurelAttemptState.Cancelled, "Reconcile:Cancelled:" + r.evidence);
                break;
            // With a recorded display, the missing Hidden is treated as a close. Without one the
            // next label applies, and the attempt ends as unconfirmed because nothing proves that
            // the ad was seen.
            case MurelReconcileKind.HiddenMissing when r.displayedEvent is { } seen:
                ApplyDisplayed(a, seen);
                ApplyRecordedReward(a, r);
                ForceCloseMissingHidden(a, r.evidence);
                break;
            case MurelReconcileKind.HiddenMissing:
            case MurelReconcileKind.AbandonedUnconfirmed:
                ApplyAbandonedUnconfirmed(a, r.reason + ";" + r.evidence);
                break;
            default:
                MarkUnknown(a, r.evidence);
                break;
        }
    }

    /// <summary>
    /// Looks for the end of an ad that is already displayed. A recorded reward is applied first,
    /// then a recorded Hidden closes it normally. The three kinds tested below force a close; any
    /// other answer leaves the ad open and is just logged.
    /// </summary>
    private void ReconcileDisplayedAttempt(MurelShowAttempt a)
    {
        var r = SafeReconcile(a);
        ApplyRecordedReward(a, r);
        if (r.hiddenEvent is { } hidden)
        {
            ApplyHidden(a, hidden);
            return;
        }
        if (r.kind is MurelReconcileKind.NotPresentedAndCancelled or MurelReconcileKind.HiddenMissing or MurelReconcileKind.AbandonedUnconfirmed)
        {
            ForceCloseMissingHidden(a, r.evidence);
            return;
        }
        m_log.Info("DisplayedAwaitingHidden " + a.session.context + " " + a + " evidence=" + r.evidence);
    }

    private void MarkUnknown(MurelShowAttempt a, string evidence)
    {
        // Just a Dispatched attempt becomes Unknown, so an attempt already Displayed keeps its
        // state when its Hidden event is missing.
        if (a.state == MurelAttemptState.Dispatched) a.state = MurelAttemptState.Unknown;
        m_log.Warn("ShowStateUnknown " + a.session.context + " " + a + " evidence=" + evidence);
        // A native side that never settles an attempt would keep its session, and every advert after
        // it, waiting for ever: after a minute of running time it counts as unconfirmed.
        if (a.IsUnresolved && m_runningTime - a.dispatchedAtRunning >= UNRESOLVED_ATTEMPT_LIMIT_SECONDS)
            ApplyAbandonedUnconfirmed(a, "ReconcileTimeout");
    }

    /// <summary>
    /// Closes without a Hidden event, so no play duration is reported and the pacing gate hears
    /// nothing. A real Hidden event arriving later still delivers both, through ApplyHidden.
    /// </summary>
    private void ForceCloseMissingHidden(MurelShowAttempt a, string evidence)
    {
        if (a.isCloseProcessed) return;
        m_log.Error("PlatformRecordMissing " + a.session.context + " " + a + " missing=Hidden evidence=" + evidence);
        a.isCloseProcessed = true;
        a.isRecordMissing = true;
        a.state = MurelAttemptState.Hidden;
        CloseDisplayedAttempt(a, a.candidate.AdInfo, false);
    }

    /// <summary>
    /// Gives up on an attempt that never proved a display; one already displayed or already ended
    /// is left alone. On a timeout, for example, the reason becomes "Unconfirmed:ReconcileTimeout".
    /// The state is set first, so the session checks that follow see the attempt as ended.
    /// </summary>
    private void ApplyAbandonedUnconfirmed(MurelShowAttempt a, string evidence)
    {
        if (a.IsEndedWithoutDisplay || a.isDisplayProcessed) return;
        a.state = MurelAttemptState.Unconfirmed;
        a.reason = "Unconfirmed:" + evidence;
        m_log.Error(string.Format(CultureInfo.InvariantCulture, "ShowStateUnconfirmed {0} {1} evidence={2} recoveryOnly={3} issued={4}",
            a.session.context, a, evidence, a.session.cycle.IsRecoveryOnly, a.session.cycle.IssuedRequestCount));
        RetireCandidate(a.candidate, "Unconfirmed");
        RevokeAutoShow(a.session, MurelSessionEndCause.PlatformUnconfirmed);
        FailCrashedSessionIfSettled();
    }

    /// <summary>
    /// Withdraws the intent to show but does not end the session here; a session that is no longer
    /// active is not touched.
    /// </summary>
    private void RevokeAutoShow(MurelShowSession session, MurelSessionEndCause cause)
    {
        if (!IsSessionActive(session)) return;
        session.revokeCause = cause;
        session.isIntentRevoked = true;
        session.isRevokedWhileForeground = false;
    }

    // ---- releases, reservations, chains, pruning -----------------------------------------------

    private void ScheduleDeferredRelease(MurelCandidate candidate, double seconds) => m_deferredReleaseAt[candidate.Generation] = m_env.RealtimeNow + seconds;

    /// <summary>
    /// The argument must come from the same clock as RealtimeNow, which set the release times. Due
    /// generations are gathered first, so that removing and retiring happen outside the
    /// enumeration.
    /// </summary>
    private void CheckDeferredReleases(double now)
    {
        if (m_deferredReleaseAt.Count == 0) return;
        m_releaseBuffer.Clear();
        foreach (var (generation, at) in m_deferredReleaseAt)
            if (now >= at) m_releaseBuffer.Add(generation);
        if (m_releaseBuffer.Count == 0) return;
        foreach (var generation in m_releaseBuffer)
        {
            m_deferredReleaseAt.Remove(generation);
            // The candidate may have been pruned since the release was scheduled; the native
            // instance is then retired by its generation alone.
            if (FindCandidateByGeneration(generation) is { } c) RetireCandidate(c, "DeferredReleased");
            else SafeRetire(generation);
        }
        m_releaseBuffer.Clear();
        PruneCandidates();
    }

    /// <summary>
    /// Reserved while the attempt is unresolved, or while its ad is on screen and not closed. A
    /// ReservedAttemptId with no record left counts as free.
    /// </summary>
    private bool IsReservedByUnresolvedAttempt(MurelCandidate candidate) =>
        candidate.ReservedAttemptId != 0 && m_attempts.TryGetValue(candidate.ReservedAttemptId, out var a)
        && (a.IsUnresolved || (a.HasRealDisplay && !a.isCloseProcessed));

    /// <summary>
    /// Copies the predecessor link to the new token when a reload changes an ad's token. If old
    /// token A has predecessor P, B gets P as well, in the current cycle and in the snapshot of a
    /// running session. The entry for A stays.
    /// </summary>
    private void CarryChainNode(string oldToken, string newToken)
    {
        if (m_cycle is not null && m_cycle.PredecessorOf.TryGetValue(oldToken, out var p)) m_cycle.PredecessorOf[newToken] = p;
        if (m_session is { isTerminal: false } s && s.chainSnapshot.TryGetValue(oldToken, out var q)) s.chainSnapshot[newToken] = q;
    }

    /// <summary>
    /// Removes finished attempts with the lowest ids first, until the count is back at the limit.
    /// With three records over the limit and five finished, the three lowest ids go. Attempts of a
    /// running session, unresolved ones and unclosed displays are kept, even if the count then
    /// stays above the limit.
    /// </summary>
    internal void PruneAttempts()
    {
        if (m_attempts.Count <= MAX_ATTEMPT_RECORDS) return;
        var finished = new List<long>();
        foreach (var (id, a) in m_attempts)
            if (a.session.isTerminal && !a.IsUnresolved && (a.isCloseProcessed || a.IsEndedWithoutDisplay)) finished.Add(id);
        finished.Sort();
        for (int i = 0; i < finished.Count && m_attempts.Count > MAX_ATTEMPT_RECORDS; i++) m_attempts.Remove(finished[i]);
    }
}
