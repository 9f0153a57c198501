/*
 * Runs the background selection of a cycle: load a starting tier, fall back to the default unit,
 * then climb to higher tiers while the price improves. StartNewCycle makes the cycle current and
 * starts PrepareCycleRoutine; RecoverInvalidatedCycleRoutine joins the same path at the recovery
 * step. Both go through Upgrade and end in TryCompletePreparation, which marks the cycle Prepared.
 * The routines are iterators that yield waits, and nested ones hand their results back in box
 * objects. Coordinator state can change during a wait, so canRun is checked again before a routine
 * goes on.
 */
using System.Globalization;

namespace Quorvane.Bundles.Internal;

public sealed partial class MurelFullscreenCoordinator
{
    /// <summary>
    /// Text for the development narration; a reason without its own text, such as None, falls back
    /// to its enum name.
    /// </summary>
    private static string DevStop(MurelStopReason r) => r switch
    {
        MurelStopReason.BudgetExhausted => "3次选优预算用完",
        MurelStopReason.NoUpgradeTarget => "没有阈值更高可升的档位",
        MurelStopReason.UpgradeAlreadyRequested => "目标档本周期已请求过",
        MurelStopReason.UpgradeFailed => "升档加载失败",
        MurelStopReason.NoImprovement => "升档价格没有提高",
        MurelStopReason.InvalidPrice => "价格未知，不再升档",
        MurelStopReason.ShowRequested => "开始展示，冻结选优",
        _ => r.ToString(),
    };

    private static string DevReason(MurelIssueReason r) => r switch
    {
        MurelIssueReason.HistoryStart => "历史起点",
        MurelIssueReason.DefaultStart => "默认起点",
        MurelIssueReason.Fallback => "起点失败回默认",
        MurelIssueReason.DefaultRetry => "默认重试",
        MurelIssueReason.Upgrade => "升档",
        _ => r.ToString(),
    };

    /// <summary>
    /// Requires m_plan to be set. The cycle keeps its own reference to the plan, so assigning
    /// another plan to m_plan later does not change the tiers of a cycle already running.
    /// </summary>
    private MurelCycle CreateCycle(double advanceAfter)
    {
        // Any new cycle satisfies a pending restart, so the flag is cleared here and not in the
        // restart method alone.
        m_isRestartAfterExpiryPending = false;
        m_cycleCounter++;
        var cycle = new MurelCycle(m_cycleCounter, m_plan!, advanceAfter);
        m_log.Info("CycleStarted cycle=" + cycle.Id.ToString(CultureInfo.InvariantCulture) + " planVersion=" + cycle.Plan.Version + " advanceAfter=" + Format(advanceAfter));
        return cycle;
    }

    private void StartNewCycle(double advanceAfter)
    {
        var cycle = CreateCycle(advanceAfter);
        // The cycle must be current before its routine finishes, because TryCompletePreparation
        // ignores a cycle that is not m_cycle.
        m_cycle = cycle;
        StartOwnerTask(PrepareCycleRoutine(cycle), "Prepare");
    }

    /// <summary>
    /// Does nothing while a session is open or after shutdown. The pending flag stays set in that
    /// case, so a later call can still restart; CreateCycle clears it.
    /// </summary>
    private void RestartCycleAfterExpiryIfIdle()
    {
        if (!m_isRestartAfterExpiryPending || IsSessionOpen || m_isShutdown) return;
        // Read before StartNewCycle replaces m_cycle; 0 stands for no previous cycle.
        long previous = m_cycle?.Id ?? 0;
        StartNewCycle(m_env.RealtimeNow);
        m_log.Info("CycleRestartedAfterCacheExpired previousCycle=" + previous.ToString(CultureInfo.InvariantCulture) + " cycle=" + m_cycle!.Id.ToString(CultureInfo.InvariantCulture));
        Dev("缓存过期回收后 → 新周期#" + m_cycle.Id.ToString(CultureInfo.InvariantCulture) + " 重新选优");
    }

    private IEnumerator<MurelWait> PrepareCycleRoutine(MurelCycle cycle)
    {
        // A delegate and not a stored bool, so that each check sees the state after the latest
        // wait.
        Func<bool> canRun = () => CanRunBackground(cycle);
        if (m_env.RealtimeNow < cycle.AdvanceAfter) yield return Until(() => m_env.RealtimeNow >= cycle.AdvanceAfter, canRun);
        if (!canRun())
        {
            m_log.Info("DelayedAdvanceSkipped cycle=" + cycle.Id.ToString(CultureInfo.InvariantCulture));
            yield break;
        }
        // An iterator cannot yield a whole nested iterator, so each wait of the inner routine is
        // passed on by hand. The inner routine may also end because canRun failed, hence the check
        // after the loop.
        var net = WaitForNetworkBeforeRound(cycle, canRun);
        while (net.MoveNext()) yield return net.Current;
        if (!canRun()) yield break;

        var round = cycle.BeginRound();
        var plan = cycle.Plan;
        // The history is read after the delay and the network wait, so fills recorded in the
        // meantime still count towards the starting tier.
        int startIndex = CsMaxPolicy.SelectStartIndex(plan, m_history.GetRecentByValueDesc(), out var matched);
        var start = plan[startIndex];
        Dev(string.Format(CultureInfo.InvariantCulture, "周期#{0} 起点={1}(阈值{2}) 依据={3}", cycle.Id, start.UnitId, Format(start.CsEcpm),
            matched is null ? "历史无匹配，取默认档" : "历史记录 " + matched.unitId + " eCPM=" + Format(matched.valueEcpm)));

        // Iterators cannot have out parameters, so the outcome of the load comes back in this box;
        // a null result means that no candidate was obtained.
        var box = new IssueBox();
        var issue = IssueOnce(cycle, round, start, start.IsDefault ? MurelIssueReason.DefaultStart : MurelIssueReason.HistoryStart, box, canRun, null);
        while (issue.MoveNext()) yield return issue.Current;
        if (!canRun()) yield break;
        var result = box.result;
        // The fallback is tried in the same round. When the start was already the default tier, a
        // second request for it is left to the recovery below, which waits first.
        if (result is null && !start.IsDefault)
        {
            box = new IssueBox();
            issue = IssueOnce(cycle, round, plan.Default, MurelIssueReason.Fallback, box, canRun, null);
            while (issue.MoveNext()) yield return issue.Current;
            if (!canRun()) yield break;
            result = box.result;
        }
        if (result is null)
        {
            var recover = new RecoverBox();
            var r = RecoverDefault(cycle, CsMaxPolicy.BACKOFF_FIRST_SECONDS, recover, canRun);
            while (r.MoveNext()) yield return r.Current;
            if (recover.result is null || !canRun()) yield break;
            result = recover.result;
            // The climb must continue in the round that recovery ended in, not in the one whose
            // loads failed.
            round = recover.round!;
        }
        var up = new UpgradeBox();
        var climb = Upgrade(cycle, round, result, up, canRun);
        while (climb.MoveNext()) yield return climb.Current;
        // The result is null when canRun failed during the climb; the cycle then stays unprepared.
        if (up.result is not null) TryCompletePreparation(cycle, up.result);
    }

    /// <summary>
    /// Recovers a cycle without choosing a start from history: the first delay of 0 makes
    /// RecoverDefault try at once, and a found candidate then goes through the usual climb.
    /// </summary>
    private IEnumerator<MurelWait> RecoverInvalidatedCycleRoutine(MurelCycle cycle)
    {
        Func<bool> canRun = () => CanRunBackground(cycle);
        var recover = new RecoverBox();
        var r = RecoverDefault(cycle, 0, recover, canRun);
        while (r.MoveNext()) yield return r.Current;
        if (recover.result is null || !canRun()) yield break;
        var up = new UpgradeBox();
        var climb = Upgrade(cycle, recover.round!, recover.result, up, canRun);
        while (climb.MoveNext()) yield return climb.Current;
        if (up.result is not null) TryCompletePreparation(cycle, up.result);
    }

    /// <summary>
    /// Polls at a fixed interval with no time limit. It returns when the network is reachable or
    /// when canRun fails, so callers must check canRun to tell the two apart.
    /// </summary>
    private IEnumerator<MurelWait> WaitForNetworkBeforeRound(MurelCycle cycle, Func<bool> canRun)
    {
        if (!canRun() || m_env.IsNetworkReachable) yield break;
        m_log.Info(string.Format(CultureInfo.InvariantCulture, "WaitingForNetwork cycle={0} issued={1}", cycle.Id, cycle.IssuedRequestCount));
        while (true)
        {
            double until = m_env.RealtimeNow + NETWORK_CHECK_INTERVAL_SECONDS;
            yield return Until(() => m_env.RealtimeNow >= until, canRun);
            if (!canRun() || m_env.IsNetworkReachable) yield break;
        }
    }

    /// <summary>
    /// Repeats until there is a candidate, with a growing delay and no check of the selection
    /// budget. On success box.result and box.round are set together; on cancellation both stay
    /// unset, which callers detect by the null result.
    /// </summary>
    private IEnumerator<MurelWait> RecoverDefault(MurelCycle cycle, int firstDelaySeconds, RecoverBox box, Func<bool> canRun)
    {
        int delay = firstDelaySeconds;
        while (true)
        {
            if (!canRun()) yield break;
            // A candidate that can already be shown ends the recovery without another load.
            if (SelectForShow(cycle) is { } ready)
            {
                box.result = ready;
                // No load is issued on this path, so the current round is reused and a new one
                // begins just when the cycle has none.
                box.round = cycle.CurrentRound ?? cycle.BeginRound();
                yield break;
            }
            SetWaitingForDefault(cycle, delay);
            if (delay >= 1)
            {
                double until = m_env.RealtimeNow + delay;
                yield return Until(() => m_env.RealtimeNow >= until, canRun);
                if (!canRun()) yield break;
                // Selection is repeated because a candidate may have become available during the
                // delay.
                if (SelectForShow(cycle) is { } found)
                {
                    box.result = found;
                    box.round = cycle.CurrentRound ?? cycle.BeginRound();
                    yield break;
                }
            }
            var net = WaitForNetworkBeforeRound(cycle, canRun);
            while (net.MoveNext()) yield return net.Current;
            if (!canRun()) yield break;
            // Each retry gets its own round, which starts with an empty ProcessedUnits.
            var round = cycle.BeginRound();
            var issue = new IssueBox();
            var r = IssueOnce(cycle, round, cycle.Plan.Default, MurelIssueReason.DefaultRetry, issue, canRun, null);
            while (r.MoveNext()) yield return r.Current;
            if (issue.result is not null)
            {
                box.result = issue.result;
                box.round = round;
                yield break;
            }
            // A cancelled load ends the recovery; any other failure goes round again with the next
            // backoff delay.
            if (issue.isCancelled) yield break;
            delay = CsMaxPolicy.NextBackoffSeconds(delay);
        }
    }

    private void SetWaitingForDefault(MurelCycle cycle, int delaySeconds)
    {
        // Back to Preparing, since TryCompletePreparation refuses a cycle in any other state,
        // including one that was Prepared before.
        cycle.State = MurelCycleState.Preparing;
        cycle.IsWaitingForDefault = true;
        m_log.Info(string.Format(CultureInfo.InvariantCulture, "WaitingForDefault cycle={0} issued={1} budgetRemaining={2} recoveryOnly={3} backoff={4}s",
            cycle.Id, cycle.IssuedRequestCount, cycle.BudgetRemaining, cycle.IsRecoveryOnly, delaySeconds));
        Dev(string.Format(CultureInfo.InvariantCulture, "周期#{0} 没有可展示广告，{1}重试默认档（已加载{2}次，默认档不受3次上限）",
            cycle.Id, delaySeconds <= 0 ? "立即" : delaySeconds.ToString(CultureInfo.InvariantCulture) + "秒后", cycle.IssuedRequestCount));
    }

    /// <summary>
    /// Climbs from best one load at a time and leaves the best candidate in the box. With best at
    /// eCPM 5, a load worth 8 becomes the new best and the loop continues; a load worth 5 or less
    /// stops it and the first candidate is kept. The box stays empty when canRun fails.
    /// </summary>
    private IEnumerator<MurelWait> Upgrade(MurelCycle cycle, MurelRound round, MurelCandidate best, UpgradeBox box, Func<bool> canRun)
    {
        while (true)
        {
            if (!canRun()) yield break;
            // A recovery-only cycle does not climb; it leaves the loop with best unchanged and
            // records no stop reason.
            if (cycle.IsRecoveryOnly) break;
            // The count belongs to the cycle and not to the round, so requests from earlier rounds
            // reduce what is left for climbing.
            if (cycle.IssuedRequestCount >= CsMaxPolicy.SELECTION_BUDGET)
            {
                StopSelection(cycle, MurelStopReason.BudgetExhausted, best);
                break;
            }
            // Without a comparable revenue ValueEcpm is -1, which says nothing about how the
            // advert compares with a tier's threshold.
            if (!best.HasComparableValue)
            {
                StopSelection(cycle, MurelStopReason.InvalidPrice, best);
                break;
            }
            int target = CsMaxPolicy.FindUpgradeIndex(cycle.Plan, best.PlanIndex, best.ValueEcpm);
            if (target < 0)
            {
                StopSelection(cycle, MurelStopReason.NoUpgradeTarget, best);
                break;
            }
            var entry = cycle.Plan[target];
            Dev(string.Format(CultureInfo.InvariantCulture, "周期#{0} 升档判断 当前最优={1} < {2} 阈值{3} → 请求该档", cycle.Id, DescribeDev(best), entry.UnitId, Format(entry.CsEcpm)));
            var issue = new IssueBox();
            var r = IssueOnce(cycle, round, entry, MurelIssueReason.Upgrade, issue, canRun, null);
            while (r.MoveNext()) yield return r.Current;
            if (!canRun()) yield break;
            if (issue.result is { } next)
            {
                // Recorded before the prices are compared, so a higher tier that brought no
                // improvement is linked as well.
                RecordSelectionPredecessor(cycle, next, best);
                if (next.HasComparableValue && next.ValueEcpm > best.ValueEcpm)
                {
                    best = next;
                    continue;
                }
                // The stop is logged with the load that ended the climb, while the box still
                // receives the earlier best.
                StopSelection(cycle, next.HasComparableValue ? MurelStopReason.NoImprovement : MurelStopReason.InvalidPrice, next);
                break;
            }
            // The order matters: a skipped or budget-rejected request also has no result, and
            // would otherwise be reported as a failed load.
            StopSelection(cycle, issue.isSkipped ? MurelStopReason.UpgradeAlreadyRequested : issue.isBudgetRejected ? MurelStopReason.BudgetExhausted : MurelStopReason.UpgradeFailed, best);
            break;
        }
        if (canRun()) box.result = best;
    }

    /// <summary>
    /// Links a candidate's token to the one it was meant to beat, provided that it comes from a
    /// higher tier. Lower indexes are higher tiers: next at index 0 and best at index 2 are linked,
    /// while equal indexes are not.
    /// </summary>
    private void RecordSelectionPredecessor(MurelCycle cycle, MurelCandidate next, MurelCandidate best)
    {
        if (ReferenceEquals(next, best) || next.AdToken == best.AdToken || next.PlanIndex >= best.PlanIndex) return;
        cycle.PredecessorOf[next.AdToken] = best.AdToken;
        m_log.Info("ChainNode cycle=" + cycle.Id.ToString(CultureInfo.InvariantCulture) + " adToken=" + next.AdToken + " predecessorAdToken=" + best.AdToken);
    }

    /// <summary>
    /// Records and logs the reason but does not end anything itself; callers must leave their loop,
    /// and the cycle's State is untouched.
    /// </summary>
    private void StopSelection(MurelCycle cycle, MurelStopReason reason, MurelCandidate? best)
    {
        cycle.LastStopReason = reason;
        m_log.Info(string.Format(CultureInfo.InvariantCulture, "{0} cycle={1} reason={2} best={3} issued={4}", STOP_SELECTION, cycle.Id, reason, best, cycle.IssuedRequestCount));
        Dev(string.Format(CultureInfo.InvariantCulture, "周期#{0} 停止选优：{1} 最优={2}", cycle.Id, DevStop(reason), DescribeDev(best)));
    }

    private void TryCompletePreparation(MurelCycle cycle, MurelCandidate best)
    {
        // The routine may finish after another cycle took over, a session opened or the state
        // moved on; its result must not mark the cycle as prepared then.
        if (!ReferenceEquals(cycle, m_cycle) || IsSessionOpen || cycle.State != MurelCycleState.Preparing) return;
        cycle.IsWaitingForDefault = false;
        cycle.State = MurelCycleState.Prepared;
        m_log.Info(string.Format(CultureInfo.InvariantCulture, "Prepared cycle={0} best={1} issued={2} budgetRemaining={3} stop={4}",
            cycle.Id, best, cycle.IssuedRequestCount, cycle.BudgetRemaining, cycle.LastStopReason));
        Dev(string.Format(CultureInfo.InvariantCulture, "周期#{0} 准备完成 最优={1} 本周期实际加载{2}次", cycle.Id, DescribeDev(best), cycle.IssuedRequestCount));
    }
}
