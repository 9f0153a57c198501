/*
 * Drives one full-screen ad format as a tick-driven state machine. Native callbacks land in a
 * locked queue; Tick advances the clock, drains that queue, runs deferred actions, applies a plan
 * reload, handles expiry and deadlines, then pumps the session and owner tasks, which are
 * iterators that yield wait conditions. OnMaxInitialized has to obtain a plan before anything past
 * the queue work runs, and after Shutdown a tick does nothing. The candidate list, the current
 * cycle and the owner task are the state these steps share. While a show session is open,
 * background recovery and plan reloads hold off.
 */
using System.Globalization;

namespace Quorvane.Bundles.Internal;

/// <summary>
/// The price-tier coordinator of one full-screen format: it keeps loaded adverts through the native
/// bridge, runs selection cycles that climb from a start tier within a budget, and reports through
/// its host. Everything runs on the main thread inside <see cref="Tick"/>, except
/// <see cref="EnqueueNativeEvent"/>, which only appends under the event lock.
/// </summary>
public sealed partial class MurelFullscreenCoordinator : IMurelFullscreenCoordinator
{
    public const double LOAD_DEADLINE_SECONDS = 600.0;
    public const double SHOW_INTENT_SECONDS = 30.0;
    public const double SHOW_CONFIRM_SECONDS = 10.0;
    public const double RECONCILE_RETRY_SECONDS = 5.0;
    public const double HIDDEN_RECONCILE_SECONDS = 10.0;
    public const double ADVANCE_DELAY_AFTER_CLOSE_SECONDS = 0.3;
    public const double DISPLAYED_INSTANCE_RELEASE_SECONDS = 600.0;
    public const double FAILED_DISPLAY_RELEASE_SECONDS = 60.0;
    public const double HEALTH_CHECK_SECONDS = 5.0;
    public const double NETWORK_CHECK_INTERVAL_SECONDS = 2.0;
    public const double INTENT_EXPIRY_DETECTION_SLACK_SECONDS = 1.0;
    /// <summary>
    /// Largest step the running clock takes in one tick. Ticks at realtime 100.0, 100.5 and 160.5
    /// advance it by 0.5 and then by 1.0, so a long suspension does not make running-time intervals
    /// fall due all at once.
    /// </summary>
    public const double MAX_RUNNING_DELTA_SECONDS = 1.0;
    /// <summary>
    /// Bounds how often one pump resumes a routine; without it, a routine that keeps yielding
    /// satisfied waits would hold the main thread.
    /// </summary>
    public const int MAX_PUMP_STEPS_PER_TICK = 64;
    public const int MAX_ATTEMPT_RECORDS = 64;
    public const string STOP_SELECTION = "StopSelection";

    private readonly MurelFormatProfile m_profile;
    private readonly IMaxFullscreenAdapter m_adapter;
    private readonly IMurelFullscreenHost m_host;
    private readonly IMurelEnvironment m_env;
    private readonly IMurelLogger m_log;
    private readonly FillHistoryStore m_history;
    private readonly Func<MurelPlanBuildResult?> m_planProvider;

    /// <summary>
    /// Guards the m_pendingEvents reference as well as its contents, because a drain replaces the
    /// list while the bridge thread may be adding to it.
    /// </summary>
    private readonly object m_eventLock = new();
    private List<MurelNativeEvent> m_pendingEvents = new();
    private List<MurelNativeEvent> m_drainBatch = new();
    private readonly List<MurelCandidate> m_candidates = new();
    private readonly Dictionary<long, MurelLoadRequest> m_requests = new();
    private readonly Dictionary<string, MurelLoadRequest> m_unitActiveLoads = new(StringComparer.Ordinal);
    private readonly List<(long tick, Action action)> m_deferred = new();
    private readonly List<MurelCandidate> m_selectBuffer = new();
    private readonly List<MurelCandidate> m_readyBuffer = new();
    private readonly List<MurelLoadRequest> m_deadlineBuffer = new();
    private MurelAdPlan? m_plan;
    private MurelCycle? m_cycle;
    private MurelTask? m_ownerTask;
    private bool m_isStarted;
    private bool m_isShutdown;
    private bool m_isRestartAfterExpiryPending;
    private bool m_isPlanReloadRequested;
    private long m_cycleCounter;
    private long m_generationCounter;
    private long m_loadSequenceCounter;
    private long m_tickIndex;
    private int m_totalLoadsIssued;
    private double m_runningTime;
    /// <summary>
    /// Negative until the first tick, which therefore sets the baseline and adds nothing to the
    /// running time.
    /// </summary>
    private double m_lastTickRealtime = -1;
    private double m_nextHealthCheckAtRunning;
    /// <summary>
    /// Counts pauses instead of holding a flag, so a pause and resume that both fall between two
    /// ticks still show up as a difference from m_tickPauseSerial.
    /// </summary>
    private int m_pauseSerial;
    private int m_tickPauseSerial;
    private bool m_isResumedThisTick;

    public MurelFullscreenCoordinator(MurelFormatProfile profile, IMaxFullscreenAdapter adapter, IMurelFullscreenHost host, IMurelEnvironment env,
        IMurelLogger log, FillHistoryStore history, Func<MurelPlanBuildResult?> planProvider)
    {
        m_profile = profile ?? throw new ArgumentNullException(nameof(profile));
        m_adapter = adapter ?? throw new ArgumentNullException(nameof(adapter));
        m_host = host ?? throw new ArgumentNullException(nameof(host));
        m_env = env ?? throw new ArgumentNullException(nameof(env));
        m_log = log ?? throw new ArgumentNullException(nameof(log));
        m_history = history ?? throw new ArgumentNullException(nameof(history));
        m_planProvider = planProvider ?? throw new ArgumentNullException(nameof(planProvider));
        // Generations start from the profile's base. The Android adapter passes a generation
        // without its format in isReady, tryShow, retire and reconcile, so this starting number is
        // what can keep the ranges of two formats apart.
        m_generationCounter = profile.IdBase;
    }

    public MurelFullscreenCoordinator(IMaxFullscreenAdapter adapter, IMurelFullscreenHost host, IMurelEnvironment env, IMurelLogger log,
        FillHistoryStore history, Func<MurelPlanBuildResult?> planProvider)
        : this(MurelFormatProfile.Interstitial, adapter, host, env, log, history, planProvider)
    {
    }

    public bool IsStarted => m_isStarted && m_plan is not null && !m_isShutdown;
    public MurelCycle? CurrentCycle => m_cycle;
    public MurelAdPlan? Plan => m_plan;
    public MurelFormatProfile Profile => m_profile;
    public IReadOnlyList<MurelCandidate> Candidates => m_candidates;
    public int TotalLoadsIssued => m_totalLoadsIssued;
    public double RunningTime => m_runningTime;
    public int ActiveRequestCount => m_requests.Count;
    public long TickIndex => m_tickIndex;

    /// <summary>True while a show session exists and has not ended.</summary>
    public bool HasActiveSession => IsSessionOpen;

    /// <summary>The show attempts still on record (the simulation's checks read them).</summary>
    internal Dictionary<long, MurelShowAttempt>.ValueCollection AttemptRecords => m_attempts.Values;

    /// <summary>Runs a routine of the test's as the owner task, in place of the cycle's.</summary>
    internal void StartOwnerTaskForTests(IEnumerator<MurelWait> routine, string name) => StartOwnerTask(routine, name);

    /// <summary>Puts an attempt straight into the table, as a test's fixture.</summary>
    internal void AddAttemptRecordForMeasurement(MurelShowAttempt attempt) => m_attempts[attempt.id] = attempt;

    /// <summary>Puts a loaded instance straight into the list, as a benchmark's fixture.</summary>
    internal void AddLoadedCandidateForMeasurement(MurelCandidate candidate) => m_candidates.Add(candidate);

    // ---- start, tick, pause, shutdown -------------------------------------------------------

    public void OnMaxInitialized()
    {
        if (m_isStarted || m_isShutdown) return;
        // Set before the provider runs, so the plan is asked for once here. If the provider throws
        // or returns nothing, a later call returns at once and the stricter IsStarted property
        // stays false.
        m_isStarted = true;
        MurelPlanBuildResult? result = null;
        try
        {
            result = m_planProvider();
        }
        catch (Exception e)
        {
            m_log.Error("PlanProviderFailed error=" + e.Message);
        }
        m_plan = result?.plan;
        if (m_plan is null)
        {
            m_log.Error("PlanInvalid noValidDefault errors=" + (result?.validation?.Describe() ?? ""));
            return;
        }
        // A plan can arrive together with a failed validation; it is used all the same, and the
        // warning records where it came from.
        if (result!.validation is { IsPlanValid: false } v)
            m_log.Warn("PlanFallback source=" + m_plan.Source + " default=" + m_plan.Default.UnitId + " errors=" + v.Describe());
        m_log.Info(string.Format(CultureInfo.InvariantCulture, "PlanLoaded format={0} planVersion={1} source={2} platform={3} tiers={4} historyWindow={5}",
            m_profile.Format, m_plan.Version, m_plan.Source, m_adapter.PlatformName, DescribePlan(m_plan), m_history.MaxRecords));
        if (m_history.Load() is { } message) m_log.Warn("FillHistory " + message);
        if (m_log.IsDevEnabled)
            Dev(string.Format(CultureInfo.InvariantCulture, "计划 平台={0} 来源={1} 档位=[{2}] 历史窗口={3}条 最近填充(按价值)=[{4}]",
                m_adapter.PlatformName, m_plan.Source, DescribePlanDev(m_plan), m_history.MaxRecords, DescribeHistoryDev()));
        StartNewCycle(m_env.RealtimeNow);
    }

    /// <summary>
    /// The order matters. Events go first so that the timers and waits below judge the state they
    /// leave, and reload and expiry come before the pumps so that a routine does not resume on a
    /// replaced plan or a stale candidate.
    /// </summary>
    public void Tick()
    {
        if (m_isShutdown) return;
        m_tickIndex++;
        m_isResumedThisTick = m_pauseSerial != m_tickPauseSerial;
        m_tickPauseSerial = m_pauseSerial;
        double now = m_env.RealtimeNow;
        if (m_lastTickRealtime >= 0 && now - m_lastTickRealtime > 0) m_runningTime += Math.Min(MAX_RUNNING_DELTA_SECONDS, now - m_lastTickRealtime);
        m_lastTickRealtime = now;

        DrainNativeEvents();
        RunDeferredActions();
        // The queue work above runs even without a plan, so events do not pile up in a coordinator
        // that found none. Everything below needs a plan.
        if (!IsStarted) return;

        ApplyPendingPlanReloadIfIdle();
        ExpireStaleCandidates("Tick");
        RestartCycleAfterExpiryIfIdle();
        CheckLoadDeadlines(now);
        CheckSessionTimers(now);
        PumpSessionTask();
        PumpTask(m_ownerTask);
        CheckDeferredReleases(now);
        RunHealthCheck();
    }

    public void NotifyPause(bool isPaused)
    {
        if (isPaused)
        {
            m_pauseSerial++;
            OnPausedSession();
        }
        else
        {
            // Makes the health check due in the coming tick, so a cycle left without a showable
            // advert after the break need not wait out the interval for its recovery task.
            m_nextHealthCheckAtRunning = 0;
        }
    }

    public void Shutdown()
    {
        if (m_isShutdown) return;
        m_isShutdown = true;
        CancelTask(ref m_ownerTask);
        CancelSessionTask();
        try
        {
            m_adapter.Shutdown();
        }
        catch (Exception e)
        {
            m_log.Warn("AdapterShutdownException error=" + e.Message);
        }
        m_log.Info("Shutdown");
    }

    public void RequestPlanReload()
    {
        if (IsStarted) m_isPlanReloadRequested = true;
    }

    private void ApplyPendingPlanReloadIfIdle()
    {
        if (!m_isPlanReloadRequested || IsSessionOpen || m_isShutdown) return;
        // Cleared before the provider runs, so a provider that throws is not asked again in each
        // following tick; another attempt needs a new request.
        m_isPlanReloadRequested = false;
        MurelPlanBuildResult? result;
        try
        {
            result = m_planProvider();
        }
        catch (Exception e)
        {
            m_log.Error("PlanReloadFailed error=" + e.Message);
            return;
        }
        // An unchanged version keeps the current cycle and candidates, so a plan with new content
        // must carry another version to take effect.
        if (result?.plan is not { } plan || m_plan is null || plan.Version == m_plan.Version) return;
        var old = m_plan;
        m_plan = plan;
        int retired = 0;
        foreach (var c in m_candidates)
        {
            if (!c.IsSelectable) continue;
            // Tier positions can differ between plans. If the order was a, b, c and is now c, a, a
            // candidate of c moves from index 2 to 0, while one of b gets a negative index and is
            // retired.
            int index = plan.IndexOf(c.UnitId);
            if (index >= 0)
            {
                c.RebindPlanIndex(index);
            }
            else
            {
                // Retiring marks the entry but leaves it in the list, which lets this loop go on
                // enumerating; PruneCandidates removes it later.
                RetireCandidate(c, "PlanReplaced");
                retired++;
            }
        }
        m_log.Info(string.Format(CultureInfo.InvariantCulture, "PlanReloaded format={0} planVersion={1} source={2} previous={3} tiers={4} retiredCandidates={5}",
            m_profile.Format, plan.Version, plan.Source, old.Version, DescribePlan(plan), retired));
        if (m_log.IsDevEnabled)
            Dev(string.Format(CultureInfo.InvariantCulture, "计划已切换 来源={0} 档位=[{1}]（原版本 {2}，回收不在新计划的已加载广告 {3} 个）→ 新周期重新选优",
                plan.Source, DescribePlanDev(plan), old.Version, retired));
        StartNewCycle(m_env.RealtimeNow);
    }

    private void RunHealthCheck()
    {
        if (m_runningTime < m_nextHealthCheckAtRunning) return;
        // Counted from the current running time, not from the missed due time, so a late check
        // causes no burst of catch-up checks. One that runs at 12.3 is next due at 17.3.
        m_nextHealthCheckAtRunning = m_runningTime + HEALTH_CHECK_SECONDS;
        PruneCandidates();
        PruneAttempts();
        if (!IsSessionOpen) EnsureBackgroundTask("HealthCheck");
    }

    // ---- native events ------------------------------------------------------------------------

    /// <summary>The adapter's sink, on any thread: appends under the lock and returns.</summary>
    public void EnqueueNativeEvent(MurelNativeEvent evt)
    {
        if (evt is null) return;
        lock (m_eventLock) m_pendingEvents.Add(evt);
    }


    /// <summary>
    /// Must not be re-entered from an event handler. Until the batch is handed back at the end,
    /// m_pendingEvents and m_drainBatch name the same list, and a nested drain would sort and clear
    /// the one the bridge thread appends to.
    /// </summary>
    private void DrainNativeEvents()
    {
        List<MurelNativeEvent> batch;
        lock (m_eventLock)
        {
            if (m_pendingEvents.Count == 0) return;
            // Swap the two lists, so a drain copies nothing and the bridge thread appends to an empty one.
            batch = m_pendingEvents;
            m_pendingEvents = m_drainBatch;
        }
        // Stable: equal numbers keep their arrival order.
        StableSortBySequence(batch);
        for (int i = 0; i < batch.Count; i++)
        {
            var evt = batch[i];
            // Caught per event, so one failing handler neither loses the rest of the batch nor
            // skips the hand-back below.
            try
            {
                ProcessNativeEvent(evt);
            }
            catch (Exception e)
            {
                m_log.Error("NativeEventFailed " + evt + " error=" + e);
            }
        }
        batch.Clear();
        m_drainBatch = batch;
    }

    private SortKey[] m_sortKeys = new SortKey[64];
    private readonly List<MurelNativeEvent> m_sorted = new();

    // Sequence, then arrival: the default comparer of a struct key sorts without a call through an interface.
    private readonly struct SortKey(long seq, int arrival) : IComparable<SortKey>
    {
        public readonly long Seq = seq;
        public readonly int Arrival = arrival;

        /// <summary>
        /// Array.Sort is not stable by itself. Arrival numbers differ within a batch, so no two of
        /// its keys compare equal and the order is fully determined.
        /// </summary>
        public int CompareTo(SortKey other)
        {
            int bySeq = Seq.CompareTo(other.Seq);
            return bySeq != 0 ? bySeq : Arrival.CompareTo(other.Arrival);
        }
    }

    // Stable by arrival for equal numbers; the key array and the second list are reused, so a drain
    // allocates nothing once they have grown to the largest batch. A batch already in order stays as it is.
    private void StableSortBySequence(List<MurelNativeEvent> list)
    {
        int n = list.Count;
        if (n < 2) return;
        bool ordered = true;
        for (int i = 1; i < n && ordered; i++) ordered = list[i - 1].nativeSequence <= list[i].nativeSequence;
        if (ordered) return;
        // Grows to double the length or to the batch size, whichever is larger: from 64, a batch
        // of 100 gives 128 and one of 200 gives 200.
        if (m_sortKeys.Length < n) m_sortKeys = new SortKey[Math.Max(n, m_sortKeys.Length * 2)];
        // Sequences 5, 3, 3 become the keys (5,0), (3,1), (3,2) and sort to arrivals 1, 2, 0.
        // Entries past n may be left from an earlier batch, hence the bounded sort.
        for (int i = 0; i < n; i++) m_sortKeys[i] = new SortKey(list[i].nativeSequence, i);
        Array.Sort(m_sortKeys, 0, n);
        m_sorted.Clear();
        for (int i = 0; i < n; i++) m_sorted.Add(list[m_sortKeys[i].Arrival]);
        for (int i = 0; i < n; i++) list[i] = m_sorted[i];
        m_sorted.Clear();
    }

    private void ProcessNativeEvent(MurelNativeEvent evt)
    {
        switch (evt.kind)
        {
            case MurelNativeEventKind.Loaded: OnNativeLoaded(evt); break;
            case MurelNativeEventKind.LoadFailed: OnNativeLoadFailed(evt); break;
            case MurelNativeEventKind.ExpiredReloaded: OnNativeExpiredReloaded(evt); break;
            case MurelNativeEventKind.Displayed:
            case MurelNativeEventKind.DisplayFailed:
            case MurelNativeEventKind.Hidden:
            case MurelNativeEventKind.Clicked:
            case MurelNativeEventKind.Rewarded:
                ProcessShowEvent(evt);
                break;
            default:
                // An event name that KindOf does not know also arrives here as Diagnostic; it is
                // logged and changes no state.
                m_log.Info("NativeDiagnostic " + evt + " detail=" + evt.detail);
                break;
        }
    }

    /// <summary>
    /// An action scheduled during tick 7 is stored with 7 and runs in tick 8, after that tick's
    /// events have been processed. One scheduled between those two ticks runs in tick 8 as well.
    /// </summary>
    private void ScheduleDeferred(Action action) => m_deferred.Add((m_tickIndex, action));

    private void RunDeferredActions()
    {
        if (m_deferred.Count == 0) return;
        List<Action>? due = null;
        // Due actions leave the list before the first of them runs, so an action may schedule
        // another without disturbing this walk.
        for (int i = 0; i < m_deferred.Count; i++)
        {
            if (m_deferred[i].tick >= m_tickIndex) continue;
            (due ??= new()).Add(m_deferred[i].action);
            m_deferred.RemoveAt(i);
            i--;
        }
        if (due is null) return;
        foreach (var action in due) action();
    }

    // ---- tasks --------------------------------------------------------------------------------

    /// <summary>A cooperative routine of the coordinator; cancelled ones are dropped, never resumed.</summary>
    public sealed class MurelTask
    {
        public MurelTask(IEnumerator<MurelWait> routine, string name)
        {
            this.routine = routine;
            this.name = name;
        }

        public readonly IEnumerator<MurelWait> routine;
        public readonly string name;
        /// <summary>
        /// The wait last yielded. Null, as before the first step or after a null yield, lets the
        /// pump resume the routine at once.
        /// </summary>
        public MurelWait? waiting;
        public bool isCancelled;
        public bool isDone;

        public bool IsRunning => !isCancelled && !isDone;
    }

    /// <summary>
    /// An iterator cannot return a value or take ref and out parameters, so a mutable holder like
    /// this is how one can hand its outcome to a caller.
    /// </summary>
    public sealed class IssueBox
    {
        public MurelCandidate? result;
        public bool isSkipped, isReused, isBudgetRejected, isCancelled;
    }

    public sealed class RecoverBox
    {
        public MurelCandidate? result;
        public MurelRound? round;
    }

    public sealed class UpgradeBox
    {
        public MurelCandidate? result;
    }

    /// <summary>
    /// Resumes the routine until it yields an unmet wait, ends, is cancelled or uses up its steps.
    /// The cancelled flag is read again after each step because a routine can bring about its own
    /// cancellation, for example by starting another owner task.
    /// </summary>
    private void PumpTask(MurelTask? task)
    {
        if (task is null) return;
        int steps = 0;
        try
        {
            while (!task.isCancelled && !task.isDone)
            {
                if (task.waiting is { } wait && !wait.IsSatisfied()) return;
                // After 64 resumes the satisfied wait is kept, and the routine goes on from there
                // at the next pump.
                if (steps >= MAX_PUMP_STEPS_PER_TICK)
                {
                    m_log.Warn("TaskStepLimit task=" + task.name);
                    return;
                }
                if (!task.routine.MoveNext())
                {
                    task.isDone = true;
                    return;
                }
                task.waiting = task.routine.Current;
                steps++;
            }
        }
        catch (Exception e)
        {
            task.isDone = true;
            m_log.Error("TaskCrashed task=" + task.name + " error=" + e);
            OnTaskCrashed(task);
        }
    }

    private void OnTaskCrashed(MurelTask task)
    {
        // The session has first claim. A crashed task that is neither the session's nor the
        // current owner is left alone, since there is nothing of its own to restart.
        if (OnSessionTaskCrashed(task)) return;
        if (ReferenceEquals(task, m_ownerTask))
        {
            m_ownerTask = null;
            EnsureBackgroundTask("TaskCrashed");
        }
    }

    private static void CancelTask(ref MurelTask? task)
    {
        // Cancelling sets a flag and drops the reference. The enumerator is not disposed, so a
        // finally block in a suspended routine does not run from here.
        if (task is not null) task.isCancelled = true;
        task = null;
    }

    private void StartOwnerTask(IEnumerator<MurelWait> routine, string name)
    {
        CancelTask(ref m_ownerTask);
        m_ownerTask = new MurelTask(routine, name);
    }

    /// <summary>
    /// Compares the cycle by reference, which lets a routine started for an older cycle find out
    /// that m_cycle has been replaced.
    /// </summary>
    private bool CanRunBackground(MurelCycle cycle) => IsStarted && ReferenceEquals(cycle, m_cycle) && !IsSessionOpen;

    private void EnsureBackgroundTask(string trigger)
    {
        if (!IsStarted || IsSessionOpen || m_cycle is null) return;
        // A running owner is left to finish, and a candidate that selection would accept means
        // there is nothing to recover.
        if (m_ownerTask is { IsRunning: true }) return;
        if (SelectForShow(m_cycle) is not null) return;
        m_cycle.State = MurelCycleState.Preparing;
        m_log.Info(string.Format(CultureInfo.InvariantCulture, "RecoverInvalidatedCycle cycle={0} trigger={1} issued={2} recoveryOnly={3}",
            m_cycle.Id, trigger, m_cycle.IssuedRequestCount, m_cycle.IsRecoveryOnly));
        StartOwnerTask(RecoverInvalidatedCycleRoutine(m_cycle), "RecoverInvalidated");
    }

    /// <summary>A condition wait that is also satisfied once the routine may no longer run.</summary>
    private static MurelWait Until(Func<bool> condition, Func<bool> canRun) => new MurelWaitCondition(() => !canRun() || condition());

    // ---- retirement, pruning, guarded calls ----------------------------------------------------

    private void RetireCandidate(MurelCandidate candidate, string reason)
    {
        if (candidate.IsRetired) return;
        // Marked before the native call, so a repeated retirement asks the adapter nothing and the
        // entry counts as retired even if that call fails. The adapter's answer is logged, not
        // acted on.
        candidate.IsRetired = true;
        var result = SafeRetire(candidate.Generation);
        m_log.Info("LoadGenerationRetired adToken=" + candidate.AdToken + " gen=" + candidate.Generation.ToString(CultureInfo.InvariantCulture)
            + " reason=" + reason + " result=" + result.Kind);
    }

    private MurelRetireResult SafeRetire(long generation)
    {
        try
        {
            return m_adapter.RetireLoadGeneration(generation) ?? MurelRetireResult.RecoveryRequired("null");
        }
        catch (Exception e)
        {
            return MurelRetireResult.RecoveryRequired("Exception:" + e.Message);
        }
    }

    private void PruneCandidates()
    {
        // Walks backwards so that a removal does not shift entries still to be visited. A retired
        // candidate reserved by an unresolved show attempt stays in the list.
        for (int i = m_candidates.Count - 1; i >= 0; i--)
            if (m_candidates[i].IsRetired && !IsReservedByUnresolvedAttempt(m_candidates[i])) m_candidates.RemoveAt(i);
    }

    private void SafeHost(Action<IMurelFullscreenHost> call)
    {
        // Host code is called from within ticks and tasks; catching here keeps its exception from
        // ending the task that made the call.
        try
        {
            call(m_host);
        }
        catch (Exception e)
        {
            m_log.Error("HostCallbackException error=" + e);
        }
    }

    private bool SafeHostBool(Func<IMurelFullscreenHost, bool> query)
    {
        try
        {
            return query(m_host);
        }
        catch (Exception e)
        {
            m_log.Error("HostCallbackException error=" + e);
            // A query that throws counts as a no, so put the question in a way that makes false
            // the answer to fall back on.
            return false;
        }
    }

    // ---- log formatting -------------------------------------------------------------------------

    public static string Format(double value) => value.ToString("0.######", CultureInfo.InvariantCulture);

    private void Dev(string message)
    {
        if (m_log.IsDevEnabled) m_log.Dev(m_profile.DisplayName + " " + message);
    }

    public static string DescribePlan(MurelAdPlan plan)
    {
        var parts = new string[plan.Count];
        for (int i = 0; i < plan.Count; i++) parts[i] = plan[i].UnitId + "@" + Format(plan[i].CsEcpm);
        return string.Join(",", parts);
    }

    private static string DescribePlanDev(MurelAdPlan plan)
    {
        var parts = new string[plan.Count];
        for (int i = 0; i < plan.Count; i++) parts[i] = plan[i].UnitId + "@" + Format(plan[i].CsEcpm) + (plan[i].IsDefault ? "(默认)" : "");
        return string.Join(", ", parts);
    }

    private string DescribeHistoryDev()
    {
        var records = m_history.GetRecentByValueDesc();
        var parts = new string[records.Count];
        for (int i = 0; i < parts.Length; i++) parts[i] = records[i].unitId + ":" + Format(records[i].valueEcpm);
        return string.Join(", ", parts);
    }

    private static string DescribeDev(MurelCandidate? c) =>
        c is null ? "无" : c.UnitId + "(eCPM=" + (c.HasComparableValue ? Format(c.ValueEcpm) : "未知") + ")";
}
