/*
 * Issues ad loads for a cycle and turns their results into candidates that can be shown. IssueOnce
 * checks whether a load is allowed or an existing ad will do, then registers and submits a request
 * and waits until it is settled. Native events, a failed submit or the deadline check settle it,
 * which frees the locks on the unit and the cycle and lets the waiting iterator finish. A request
 * is registered before it is submitted, because native events are matched to it by generation and
 * requestId. Reloads and cache expiry later update or retire the resulting candidates.
 */
using System.Globalization;

namespace Quorvane.Bundles.Internal;

public sealed partial class MurelFullscreenCoordinator
{
    /// <summary>
    /// Handles one plan entry and leaves the outcome in box: cancelled, skipped, rejected for
    /// budget, or a result. A load that was issued but failed sets none of these flags and leaves
    /// result null.
    /// </summary>
    private IEnumerator<MurelWait> IssueOnce(MurelCycle cycle, MurelRound round, MurelPlanEntry target, MurelIssueReason reason, IssueBox box,
        Func<bool> canRun, MurelShowSession? session)
    {
        // After each wait the checks start again from the top, since the cycle, the visited units
        // or the display may have changed meanwhile.
        while (true)
        {
            if (!canRun())
            {
                box.isCancelled = true;
                yield break;
            }
            // A non-default unit is tried once per cycle. The default unit is held back just
            // within the round, so a later round may load it again.
            if ((!target.IsDefault && cycle.SelectionVisitedUnits.Contains(target.UnitId)) || round.ProcessedUnits.Contains(target.UnitId))
            {
                box.isSkipped = true;
                m_log.Info(string.Format(CultureInfo.InvariantCulture, "Skipped cycle={0} round={1} unit={2} reason={3}", cycle.Id, round.Id, target.UnitId, reason));
                Dev(string.Format(CultureInfo.InvariantCulture, "周期#{0} 跳过 {1}：本周期已请求过（{2}）", cycle.Id, target.UnitId, DevReason(reason)));
                yield break;
            }
            if (IsAnyFullscreenDisplaying())
            {
                yield return Until(() => !IsAnyFullscreenDisplaying(), canRun);
                continue;
            }
            // One load at a time per cycle and per unit. The unit map also catches a load that
            // another cycle started and that is still running.
            if (cycle.ActiveLoad is not null || m_unitActiveLoads.ContainsKey(target.UnitId))
            {
                yield return Until(() => cycle.ActiveLoad is null && !m_unitActiveLoads.ContainsKey(target.UnitId), canRun);
                continue;
            }
            break;
        }

        // A default retry is pointless once the path has an ad, whichever unit it came from.
        // Nothing is marked processed and no budget is used.
        if (reason == MurelIssueReason.DefaultRetry && FindCandidateForCurrentPath(cycle, session) is { } existing)
        {
            box.result = existing;
            m_log.Info(string.Format(CultureInfo.InvariantCulture, "ExistingCandidate cycle={0} round={1} adToken={2} unit={3} reason={4}",
                cycle.Id, round.Id, existing.AdToken, existing.UnitId, reason));
            yield break;
        }
        if (FindReusableCandidate(target.UnitId, session) is { } reusable)
        {
            // A reused ad marks its unit as visited but never reaches CommitIssue, so it does not
            // add to the issued count.
            MarkProcessed(cycle, round, target);
            box.result = reusable;
            box.isReused = true;
            m_log.Info(string.Format(CultureInfo.InvariantCulture, "Reused cycle={0} round={1} unit={2} adToken={3} reason={4} revenue={5}",
                cycle.Id, round.Id, target.UnitId, reusable.AdToken, reason, Format(reusable.Revenue)));
            Dev(string.Format(CultureInfo.InvariantCulture, "周期#{0} 复用已就绪 {1}（{2}，不计加载次数）", cycle.Id, DescribeDev(reusable), DevReason(reason)));
            yield break;
        }
        bool withinBudget = !cycle.IsRecoveryOnly && cycle.IssuedRequestCount < CsMaxPolicy.SELECTION_BUDGET;
        // The default unit may load past the budget, or in a recovery-only cycle, if the path has
        // no eligible ad. With the budget spent, a default target and nothing to show still goes
        // through; a non-default target, or a default with an ad ready, is rejected.
        bool exemption = !withinBudget && target.IsDefault && !HasEligibleAdForCurrentPath(cycle, session);
        if (!withinBudget && !exemption)
        {
            box.isBudgetRejected = true;
            m_log.Info(string.Format(CultureInfo.InvariantCulture, "IssueRejected cycle={0} unit={1} reason={2} cause=BudgetExhausted issued={3} recoveryOnly={4}",
                cycle.Id, target.UnitId, reason, cycle.IssuedRequestCount, cycle.IsRecoveryOnly));
            Dev(string.Format(CultureInfo.InvariantCulture, "周期#{0} 不加载 {1}：{2}", cycle.Id, target.UnitId, cycle.IsRecoveryOnly ? "展示失败后只补默认档" : "3次选优预算已用完"));
            yield break;
        }
        // There is no yield between the checks above and the registration, so the locks tested in
        // the loop are still free here.
        MarkProcessed(cycle, round, target);
        var request = RegisterRequest(cycle, round, target, reason);
        m_log.Info(string.Format(CultureInfo.InvariantCulture, "Issued cycle={0} round={1} {2} budgetRemaining={3} budgetExemption={4} recoveryOnly={5} cs={6}",
            cycle.Id, round.Id, request, cycle.BudgetRemaining, exemption, cycle.IsRecoveryOnly, Format(target.CsEcpm)));
        Dev(string.Format(CultureInfo.InvariantCulture, "周期#{0} 第{1}次加载 {2}(阈值{3}) 原因={4} 剩余选优预算={5}{6}",
            cycle.Id, request.issueOrdinal, target.UnitId, Format(target.CsEcpm), DevReason(reason), cycle.BudgetRemaining, exemption ? "（默认档豁免）" : ""));
        SubmitLoad(request);
        // SubmitLoad settles the request at once when the submit fails. The host then hears of no
        // issued load, and the null candidate is returned without waiting.
        if (!request.isSettled) SafeHost(h => h.OnMurelLoadIssued());
        if (request.isSettled)
        {
            box.result = request.candidate;
            yield break;
        }
        // The wait also ends when canRun turns false. The box is then cancelled, but the request
        // stays registered: its unit remains busy until a native result or the deadline settles
        // it.
        yield return Until(() => request.isSettled, canRun);
        if (request.isSettled) box.result = request.candidate;
        else box.isCancelled = true;
    }

    /// <summary>
    /// The default unit is left out of the cycle's visited set on purpose, because it must stay
    /// loadable in later rounds.
    /// </summary>
    private static void MarkProcessed(MurelCycle cycle, MurelRound round, MurelPlanEntry target)
    {
        round.ProcessedUnits.Add(target.UnitId);
        if (!target.IsDefault) cycle.SelectionVisitedUnits.Add(target.UnitId);
    }

    /// <summary>
    /// Counts the load and creates its record. For cycle 4, round 2, ordinal 3 and generation 17
    /// the requestId is "c4-r2-n3-g17"; FindActiveRequest compares it with the one in the event.
    /// </summary>
    private MurelLoadRequest RegisterRequest(MurelCycle cycle, MurelRound round, MurelPlanEntry target, MurelIssueReason reason)
    {
        int ordinal = cycle.CommitIssue();
        m_totalLoadsIssued++;
        long generation = ++m_generationCounter;
        double now = m_env.RealtimeNow;
        var request = new MurelLoadRequest
        {
            generation = generation,
            unitId = target.UnitId,
            planIndex = target.Index,
            cycle = cycle,
            cycleId = cycle.Id,
            roundId = round.Id,
            issueOrdinal = ordinal,
            reason = reason,
            issuedAt = now,
            deadline = now + LOAD_DEADLINE_SECONDS,
            requestId = string.Format(CultureInfo.InvariantCulture, "c{0}-r{1}-n{2}-g{3}", cycle.Id, round.Id, ordinal, generation),
        };
        // These three entries are the request's locks and its lookup key. ReleaseRequestLocks
        // undoes all three, so a new entry here needs its counterpart there.
        m_requests[generation] = request;
        m_unitActiveLoads[target.UnitId] = request;
        cycle.ActiveLoad = request;
        return request;
    }

    /// <summary>
    /// Hands the load to the adapter. An exception, a null answer or a refusal leaves the request
    /// both retired and settled before this returns, with no failure callback to the host. The two
    /// steps have separate flags, so either may come first.
    /// </summary>
    private void SubmitLoad(MurelLoadRequest request)
    {
        MurelLoadSubmitResult result;
        try
        {
            result = m_adapter.LoadOwned(request.unitId, request.generation, request.requestId) ?? MurelLoadSubmitResult.NotSubmitted("null");
        }
        catch (Exception e)
        {
            m_log.Warn("LoadSubmitException " + request + " error=" + e.Message);
            RetireRequest(request, "SubmitException");
            SettleRequestFailure(request, "SubmitException", false, 0, "");
            return;
        }
        if (result.IsSubmitted) return;
        m_log.Warn("LoadNotSubmitted " + request + " reason=" + result.Reason);
        SettleRequestFailure(request, "NotSubmitted", false, 0, "");
        RetireRequest(request, "NotSubmitted");
    }

    private void RetireRequest(MurelLoadRequest request, string reason)
    {
        // Makes a second call harmless, so the native instance is retired once per request. The
        // flag also keeps FindActiveRequest from returning this request.
        if (request.isRetired) return;
        request.isRetired = true;
        var result = SafeRetire(request.generation);
        m_log.Info("LoadGenerationRetired " + request + " reason=" + reason + " result=" + result.Kind + " detail=" + result.Detail);
    }

    /// <summary>
    /// Entries are removed from the unit map and the cycle just when they still point to this
    /// request, so a late settlement cannot free the lock of a newer load.
    /// </summary>
    private void ReleaseRequestLocks(MurelLoadRequest request)
    {
        if (m_unitActiveLoads.TryGetValue(request.unitId, out var active) && ReferenceEquals(active, request)) m_unitActiveLoads.Remove(request.unitId);
        if (ReferenceEquals(request.cycle.ActiveLoad, request)) request.cycle.ActiveLoad = null;
        m_requests.Remove(request.generation);
    }

    /// <summary>
    /// Ends a request without a candidate; a second call does nothing. Setting isSettled is what
    /// wakes the waiting IssueOnce. The host is told when isNativeFailure is true, which
    /// OnNativeLoadFailed passes; timeouts and submit errors here pass false.
    /// </summary>
    private void SettleRequestFailure(MurelLoadRequest request, string reason, bool isNativeFailure, int errorCode, string errorMessage)
    {
        if (request.isSettled) return;
        request.isSettled = true;
        request.candidate = null;
        ReleaseRequestLocks(request);
        m_log.Info("LoadFailed " + request + " reason=" + reason + " code=" + errorCode.ToString(CultureInfo.InvariantCulture) + " message=" + errorMessage);
        Dev(string.Format(CultureInfo.InvariantCulture, "周期#{0} 第{1}次加载失败 {2} 原因={3} code={4} {5}", request.cycleId, request.issueOrdinal, request.unitId, reason, errorCode, errorMessage));
        if (isNativeFailure) SafeHost(h => h.OnMurelLoadFailed(errorCode, errorMessage));
    }

    /// <summary>
    /// The plan can be replaced while a load runs. The old index holds if it still names the same
    /// unit; otherwise the unit is looked up again. A unit planned at 2 that now stands at 0 gives
    /// 0, and a negative result means that the ad has no place in the plan.
    /// </summary>
    private int ResolveSettledPlanIndex(MurelLoadRequest request)
    {
        if (m_plan is null) return -1;
        if (request.planIndex >= 0 && request.planIndex < m_plan.Count && m_plan[request.planIndex].UnitId == request.unitId) return request.planIndex;
        return m_plan.IndexOf(request.unitId);
    }

    /// <summary>
    /// Has no guard against a second call, so the caller must pass a request that FindActiveRequest
    /// has just returned.
    /// </summary>
    private void SettleRequestSuccess(MurelLoadRequest request, MurelNativeEvent evt)
    {
        request.isSettled = true;
        ReleaseRequestLocks(request);
        int index = ResolveSettledPlanIndex(request);
        // The request counts as settled but its candidate stays null, so IssueOnce gets no ad. The
        // native instance is retired, since nothing would use it.
        if (index < 0)
        {
            m_log.Info("LoadedAfterPlanReplaced " + request + " adToken=" + evt.adToken);
            RetireRequest(request, "PlanReplaced");
            return;
        }
        m_loadSequenceCounter++;
        var candidate = new MurelCandidate(request.generation, request.requestId, request.unitId, index, m_loadSequenceCounter, request.cycleId,
            m_env.UtcNowMs, evt.adToken, evt.adInfo);
        request.candidate = candidate;
        // Runs before the new candidate joins the list; the other way round, the loop could match
        // the new ad by its own unit and retire it.
        RetireSupersededCandidates(candidate);
        m_candidates.Add(candidate);
        WriteFillHistory(candidate);
        m_log.Info("Loaded " + request + " adToken=" + evt.adToken + " revenue=" + Format(candidate.Revenue) + " ecpm=" + Format(candidate.ValueEcpm)
            + " seq=" + evt.nativeSequence.ToString(CultureInfo.InvariantCulture));
        Dev(string.Format(CultureInfo.InvariantCulture, "周期#{0} 第{1}次加载成功 {2} 网络={3}", request.cycleId, request.issueOrdinal, DescribeDev(candidate), evt.adInfo?.NetworkName ?? ""));
        SafeHost(h => h.OnMurelLoadSucceeded());
    }

    /// <summary>
    /// Leaves at most the newest selectable ad per unit. RetireCandidate is called while
    /// m_candidates is being enumerated, so it must not add or remove entries; PruneCandidates
    /// waits until the loop has ended.
    /// </summary>
    private void RetireSupersededCandidates(MurelCandidate fresh)
    {
        foreach (var c in m_candidates)
            if (c.IsSelectable && c.UnitId == fresh.UnitId) RetireCandidate(c, "SupersededBySameUnit");
        PruneCandidates();
    }

    private void WriteFillHistory(MurelCandidate candidate)
    {
        // History holds the value per thousand: a revenue of 0.0125 is recorded as 12.5. NaN and
        // infinity are skipped, while zero and negative values are finite and are passed on. A
        // message returned by Record is logged and does not fail the load.
        double value = candidate.Revenue * 1000;
        if (double.IsFinite(value))
        {
            if (m_history.Record(candidate.UnitId, value, m_env.UtcNowMs) is { } message) m_log.Warn("FillHistory " + message);
        }
        else
        {
            m_log.Info("FillHistorySkipped adToken=" + candidate.AdToken + " unit=" + candidate.UnitId + " revenue=" + Format(candidate.Revenue) + " kind=InvalidPrice");
        }
    }

    /// <summary>
    /// The generation finds the request, and the requestId must match too. Settled or retired
    /// requests count as absent, so a result that arrives after the deadline is treated as stale.
    /// </summary>
    private MurelLoadRequest? FindActiveRequest(MurelNativeEvent evt) =>
        m_requests.TryGetValue(evt.generation, out var r) && r.requestId == evt.requestId && !r.isSettled && !r.isRetired ? r : null;

    private void OnNativeLoaded(MurelNativeEvent evt)
    {
        var request = FindActiveRequest(evt);
        if (request is not null && evt.isRetiredAtNative)
        {
            // The native side already dropped this instance: waiting for the deadline would leave the
            // cycle loading nothing for ten minutes, so the request fails now (the host hears nothing).
            WarnStale(evt, "RetiredAtNative");
            RetireRequest(request, "RetiredAtNative");
            SettleRequestFailure(request, "RetiredAtNative", false, 0, "");
            return;
        }
        if (request is null)
        {
            WarnStale(evt, "NoActiveRequest");
            // A loaded ad that no request claims is retired so that it does not linger on the
            // native side. If a candidate already has this generation, as after a repeated Loaded
            // event, it is kept, or the ready ad would be lost.
            if (FindCandidateByGeneration(evt.generation) is null) SafeRetire(evt.generation);
            return;
        }
        // A candidate is tracked by its token in the chain maps and the logs, so an ad without one
        // is retired and its request fails.
        if (string.IsNullOrEmpty(evt.adToken))
        {
            m_log.Error("LoadedWithoutToken " + evt);
            RetireRequest(request, "LoadedWithoutToken");
            SettleRequestFailure(request, "LoadedWithoutToken", false, 0, "");
            return;
        }
        SettleRequestSuccess(request, evt);
    }

    private void OnNativeLoadFailed(MurelNativeEvent evt)
    {
        var request = FindActiveRequest(evt);
        if (request is null)
        {
            WarnStale(evt, "NoActiveRequest");
            return;
        }
        // Settling removes the request from the map, but the object is still at hand for the
        // retire that follows. A failed load gives up its native generation as well.
        SettleRequestFailure(request, "Native", true, evt.errorCode, evt.errorMessage);
        RetireRequest(request, "LoadFailed");
    }

    /// <summary>
    /// The native side replaced an expired ad under the same generation. The candidate takes the
    /// new token in place, with no new request, load count or history entry.
    /// </summary>
    private void OnNativeExpiredReloaded(MurelNativeEvent evt)
    {
        var c = FindCandidateByGeneration(evt.generation);
        if (c is null)
        {
            m_log.Info("ExpiredReloaded Unattributed " + evt);
            SafeRetire(evt.generation);
            return;
        }
        // An ad already shown, or held by an open attempt, keeps its old token, because that
        // attempt still refers to it.
        if (c.IsConsumed || IsReservedByUnresolvedAttempt(c))
        {
            m_log.Info("ExpiredReloaded Ignored " + evt + " candidate=" + c);
            return;
        }
        // A reload does not bring back a candidate already given up; it is retired again, so the
        // newly loaded ad is let go too.
        if (c.IsFailed || c.IsRetired)
        {
            m_log.Info("ExpiredReloaded NotRevived " + evt + " candidate=" + c);
            RetireCandidate(c, "ExpiredReloadOnFailedToken");
            PruneCandidates();
            return;
        }
        // Read before ReplaceToken overwrites it, because CarryChainNode needs the old token to
        // find the predecessor link.
        string old = c.AdToken;
        c.ReplaceToken(evt.adToken, evt.adInfo);
        CarryChainNode(old, evt.adToken);
        m_log.Info("ExpiredReloaded oldAdToken=" + old + " newAdToken=" + evt.adToken + " unit=" + c.UnitId + " revenue=" + Format(c.Revenue));
        Dev("过期重载 " + DescribeDev(c) + "（不计加载次数、不写历史）");
    }

    /// <summary>
    /// Retires the selectable candidates whose age by UTC time has passed the cache limit; consumed
    /// or failed ads are left to other paths. If any were retired, a flag asks for a restart of
    /// loading, which is not started here.
    /// </summary>
    private void ExpireStaleCandidates(string trigger)
    {
        long now = m_env.UtcNowMs;
        int count = 0;
        foreach (var c in m_candidates)
        {
            if (!c.IsSelectable || !CsMaxPolicy.IsCacheExpired(c.LoadedAtUtcMs, now)) continue;
            RetireCandidate(c, "CacheExpired");
            count++;
        }
        if (count == 0) return;
        m_isRestartAfterExpiryPending = true;
        m_log.Info("CacheExpired count=" + count.ToString(CultureInfo.InvariantCulture) + " trigger=" + trigger + " cycle=" + (m_cycle?.Id.ToString(CultureInfo.InvariantCulture) ?? ""));
        Dev("已加载广告满 30 分钟，回收 " + count.ToString(CultureInfo.InvariantCulture) + " 个（" + trigger + "）");
    }

    /// <summary>
    /// Fails requests that have had no result by their deadline. The test is inclusive: a deadline
    /// of 700 is met at now = 700. Overdue requests are copied to a buffer first, because settling
    /// removes them from m_requests, which must not change during the loop.
    /// </summary>
    private void CheckLoadDeadlines(double now)
    {
        if (m_requests.Count == 0) return;
        m_deadlineBuffer.Clear();
        foreach (var r in m_requests.Values)
            if (!r.isSettled && r.deadline <= now) m_deadlineBuffer.Add(r);
        foreach (var r in m_deadlineBuffer)
        {
            r.isTimedOut = true;
            m_log.Warn("LoadDeadline " + r + " after=" + Format(now - r.issuedAt) + "s");
            Dev(string.Format(CultureInfo.InvariantCulture, "周期#{0} 第{1}次加载 {2} 超过{3}秒无结果，隔离后走默认", r.cycleId, r.issueOrdinal, r.unitId, "600"));
            // Retired before it is settled, so by the time the waiting IssueOnce sees a null
            // result the native instance has been given up and a late Loaded event can no longer
            // revive the request.
            RetireRequest(r, "LoadDeadline");
            SettleRequestFailure(r, "Timeout", false, 0, "");
        }
        m_deadlineBuffer.Clear();
    }
}
