/*
 * Drives the advertising stack through a seeded script of player requests and disturbances, and
 * counts each broken promise as a violation. Run swaps in a manual clock, a memory store and a
 * simulated native bridge, starts the stack, hands over to Drive and puts the caller's clock and
 * store back. Drive advances everything in fixed steps and calls Check at the end of each one.
 * Observer sits between each coordinator and its host and writes outcomes and rewards into the
 * shared RunState, where the checks compare them with the coordinators' own state and the bridge's
 * screen records. RunState also folds events and their times into the hash that tells two runs
 * apart.
 */
using System.Globalization;
using System.Text.Json;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Services;

namespace Quorvane.Bundles.Internal;

/// <summary>What one seeded run of <see cref="MurelSimulation"/> saw.</summary>
public sealed class MurelSimulationResult
{
    public int Seed;
    public int Shows;
    public int Displayed;
    public int Failed;
    public int Handovers;
    public int Rewards;
    public int Violations;
    public double LongestSessionSeconds;
    public int MaxAttempts;
    public int MaxInterHistory;
    public int MaxRewardedHistory;
    public int Crashes;
    public ulong Hash;
    /// <summary>The first few violations, described.</summary>
    public readonly List<string> FirstViolations = new();

    /// <summary>
    /// Formatted with the invariant culture so that equal runs print equal text on any machine.
    /// Crashes and the violation texts are not part of the line.
    /// </summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "coordinator-sim: seed {0}, {1} shows, {2} displayed, {3} failed, {4} handovers, {5} rewards, {6} violations, longest session {7:0.0} s, max attempts {8}, max history {9}/{10}, hash {11:x16}",
        Seed, Shows, Displayed, Failed, Handovers, Rewards, Violations, LongestSessionSeconds, MaxAttempts, MaxInterHistory, MaxRewardedHistory, Hash);
}

/// <summary>
/// A seeded run of the whole advertising stack (facade, wrapper, hosts and both price-tier
/// coordinators) over the simulated native SDK with its faults on, on a clock of its own: requests,
/// shows, clicks, closes, pauses, scene changes and plan reloads, with the stack's promises checked
/// at every tick. One seed gives one run: same counts, same hash.
/// </summary>
public static class MurelSimulation
{
    /// <summary>
    /// Seconds per tick. The hash and the periodic checks turn the time into tenths with Now * 10,
    /// so a different step means changing those too.
    /// </summary>
    public const double Step = 0.1;
    /// <summary>
    /// Caps the descriptions kept, not the violations counted.
    /// </summary>
    private const int MaxDescribed = 8;

    /// <summary>
    /// What the checks remember of one coordinator session, kept after the coordinator has moved
    /// on. EndedAt stays NaN while the session is open, so test it with IsNaN: a comparison with
    /// NaN is false.
    /// </summary>
    private sealed class SessionWatch
    {
        public long Id;
        public MurelAdFormat Format;
        public double OpenedAt;
        public double EndedAt = double.NaN;
        public int Outcomes;
        public int Rewards;
        public readonly List<long> Attempts = new();
    }

    /// <summary>
    /// One request of the simulated player. Settled means the checks no longer wait for it, which
    /// can come from an answer, from an idle facade, or from a violation already reported.
    /// </summary>
    private sealed class Request
    {
        public int Id;
        public bool Rewarded;
        public double At;
        public int Answers;
        public bool Settled;
    }

    /// <summary>Every call a coordinator makes to its host passes here, counted, then goes on to the wrapper's host.</summary>
    private sealed class Observer(RunState run, MurelAdFormat format, IMurelFullscreenHost inner) : IMurelFullscreenHost
    {
        public void OnMurelLoadIssued() => inner.OnMurelLoadIssued();
        public void OnMurelLoadSucceeded() => inner.OnMurelLoadSucceeded();
        public void OnMurelLoadFailed(int errorCode, string errorMessage) => inner.OnMurelLoadFailed(errorCode, errorMessage);

        public void OnMurelDisplayed(MurelShowContext context, AdInfo? adInfo, bool grantReward, bool isBusinessCallbackAllowed)
        {
            run.Note(format, context, grantReward ? "displayed+grant" : "displayed");
            // A reward can come with the display or through OnMurelRewarded. Both add to the same
            // count, so a session paid by both routes shows 2 and fails the check at its end.
            if (grantReward && isBusinessCallbackAllowed) run.Session(format, context).Rewards++;
            inner.OnMurelDisplayed(context, adInfo, grantReward, isBusinessCallbackAllowed);
        }

        public void OnMurelClicked(MurelShowContext context, AdInfo? adInfo) => inner.OnMurelClicked(context, adInfo);

        public void OnMurelClosed(MurelShowContext context, AdInfo? adInfo, DateTimeOffset showSubmittedAt, bool reportPlayDuration, bool isBusinessCallbackAllowed)
        {
            run.Note(format, context, isBusinessCallbackAllowed ? "closed" : "closed-late");
            // A late close is noted in the hash but is no outcome, so a session that already has
            // its outcome does not reach two because of it.
            if (isBusinessCallbackAllowed) run.Session(format, context).Outcomes++;
            inner.OnMurelClosed(context, adInfo, showSubmittedAt, reportPlayDuration, isBusinessCallbackAllowed);
        }

        public void OnMurelRewarded(MurelShowContext context, AdInfo? adInfo, bool isBusinessCallbackAllowed)
        {
            run.Note(format, context, "rewarded");
            if (isBusinessCallbackAllowed) run.Session(format, context).Rewards++;
            inner.OnMurelRewarded(context, adInfo, isBusinessCallbackAllowed);
        }

        public void OnMurelShowFailed(MurelShowContext context)
        {
            run.Note(format, context, "failed");
            run.Session(format, context).Outcomes++;
            run.Result.Failed++;
            inner.OnMurelShowFailed(context);
        }

        public bool TryMurelRewardedHandover(MurelShowContext context)
        {
            // The host is asked first, since only an accepted handover is an outcome. A refusal
            // leaves no trace, and the session still owes one.
            bool accepted = inner.TryMurelRewardedHandover(context);
            if (accepted) run.Handover(format, context);
            return accepted;
        }

        public bool TryMurelInterstitialHandover(MurelShowContext context, RewardShowType type)
        {
            bool accepted = inner.TryMurelInterstitialHandover(context, type);
            if (accepted) run.Handover(format, context);
            return accepted;
        }

        public bool IsRewardedReady() => inner.IsRewardedReady();
        public bool IsInterstitialMoreValuable(double rewardedRevenue) => inner.IsInterstitialMoreValuable(rewardedRevenue);
        public bool IsOtherFullscreenActive() => inner.IsOtherFullscreenActive();
    }

    private sealed class QuietSink : ILogSink
    {
        public void Write(LogLevel level, string message) { }
    }

    /// <summary>The faults of the simulation: every one the native SDK knows, each now and then.</summary>
    public static FullscreenAdFaults DefaultFaults() => new()
    {
        NoAnswer = 0.02, LoadedWithoutToken = 0.02, LoadedRetired = 0.02, LoadedOtherRequest = 0.02, Duplicate = 0.03, BadSequence = 0.03,
        UnknownKind = 0.02, UnreadableJson = 0.02, OddShowAnswer = 0.05, RejectShow = 0.05, Exception = 0.005, RetireNotAck = 0.05,
        BadReconcile = 0.1, DisplayFails = 0.05, CancelShow = 0.03, CrashPerSecond = 1.0 / 900, CrashSilentSeconds = 3f, MaxEventDelaySeconds = 1.5f,
        SkipRewarded = 0.1, ClickPerSecond = 0.2,
    };

    private sealed class RunState
    {
        public readonly MurelSimulationResult Result = new();
        public readonly Dictionary<(MurelAdFormat, long), SessionWatch> Sessions = new();
        public double Now;
        private ulong _hash = 14695981039346656037UL;

        /// <summary>
        /// Finds the watch or creates it, because either a host callback or CheckCoordinator may
        /// meet the session first. The format is part of the key, so equal ids in the two formats
        /// stay apart. OpenedAt is the time of this first sight.
        /// </summary>
        public SessionWatch Session(MurelAdFormat format, MurelShowContext context)
        {
            if (!Sessions.TryGetValue((format, context.SessionId), out var s))
                Sessions[(format, context.SessionId)] = s = new SessionWatch { Id = context.SessionId, Format = format, OpenedAt = Now };
            return s;
        }

        public void Handover(MurelAdFormat format, MurelShowContext context)
        {
            Note(format, context, "handover");
            Session(format, context).Outcomes++;
            Result.Handovers++;
        }

        public void Note(MurelAdFormat format, MurelShowContext context, string what) =>
            Mix(((int)format).ToString(CultureInfo.InvariantCulture) + ":" + context.SessionId.ToString(CultureInfo.InvariantCulture) + ":" + what);

        /// <summary>
        /// Folds the text into the hash one character at a time in the manner of FNV-1a, which
        /// needs the multiplication to wrap on overflow. Order matters: the same events in another
        /// order give another hash.
        /// </summary>
        public void Mix(string text)
        {
            foreach (char c in text)
            {
                _hash ^= c;
                _hash *= 1099511628211UL;
            }
            // Time goes in as whole tenths of a second, so the same event moved to a clearly
            // different moment changes the hash too.
            _hash ^= (ulong)(long)(Now * 10);
            _hash *= 1099511628211UL;
        }

        public ulong Hash => _hash;

        public void Violation(string what)
        {
            Result.Violations++;
            if (Result.FirstViolations.Count < MaxDescribed)
                Result.FirstViolations.Add(Now.ToString("0.0", CultureInfo.InvariantCulture) + " s: " + what);
        }
    }

    /// <summary>
    /// Runs until <paramref name="shows"/> show requests (both formats) were made and answered. The
    /// bundle's statics are reset before and after; the log goes to <paramref name="sink"/> (nowhere by default).
    /// </summary>
    public static MurelSimulationResult Run(int seed, int shows, FullscreenAdFaults? faults = null, ILogSink? sink = null, bool stopAtFirstViolation = false)
    {
        var run = new RunState();
        run.Result.Seed = seed;
        // Draws for the script only; GameRandom and the bridge take the same seed separately. An
        // added, removed or reordered draw in Drive shifts the choices after it, and with them the
        // hash for a given seed.
        var random = new Random(seed);
        var previousClock = GameClock.Provider;
        var previousStore = KeyValueStore.Current;
        GameCulture.Apply();
        Log.SetSinks(sink ?? new QuietSink());
        BundleState.ResetAll();
        GameRandom.Seed(seed);
        // A fixed start date keeps wall-clock values out of the machine's hands, so they repeat
        // from run to run.
        var clock = new ManualClock(new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero));
        GameClock.Provider = clock;
        var store = new MemoryKeyValueStore();
        KeyValueStore.Current = store;
        var loop = new EngineLoop();
        var bridge = new SimulatedFullscreenAdBridge(null, new FullscreenAdSdkOptions
        {
            Seed = seed, DeliverOnOwnThread = false, Faults = faults ?? DefaultFaults(),
            // The plain network's short shows: a run of thousands of adverts stays short.
            RewardedSeconds = 4f, InterstitialSeconds = 2f,
        });
        try
        {
            SDKServices.Start(new ServiceOptions { Kind = ServiceKind.Fake, Keys = new ServiceKeys { AdSdkKey = "simulation" } }, loop);
            FullscreenAdBridgeClass.Install(bridge);
            SDKBundle.UseSettings(Settings());
            AnalyticsManager.StartForTests();
            // Must be set before a coordinator is created, because CreateCoordinator reads it at
            // that moment and passes the resulting host on. Set later, it would leave the watches
            // without outcomes.
            MurelSetup.HostObserver = (format, host) => new Observer(run, format, host);
            AdManager.Instance.Init();
            Drive(run, random, loop, clock, bridge, shows, stopAtFirstViolation);
        }
        finally
        {
            // Read before the bridge is disposed further down.
            run.Result.Crashes = bridge.Crashes;
            run.Result.Hash = run.Hash;
            BundleState.ResetAll();
            AndroidBridge.Unregister(FullscreenAdBridgeClass.CLASS_NAME);
            bridge.Dispose();
            // In the finally block, so the caller gets its own clock and store back even when the
            // run throws.
            GameClock.Provider = previousClock;
            KeyValueStore.Current = previousStore;
        }
        return run.Result;
    }

    /// <summary>
    /// Builds a new object on each call, and Drive relies on that to get the full unit lists back
    /// after a reload cut them. The last unit of each list is also that format's legacy unit.
    /// </summary>
    private static SDKBundleSettings Settings() => new()
    {
        enableOpenIntervalTime = false,
        interstitialIntervalTime = 0,
        enableAndroidDynamicInterstitial = false,
        enableBanner = false,
        androidRewardAdUnitID = "desktop-rewarded",
        androidInterstitialAdUnitID = "desktop-interstitial",
        enableAndroidInterstitialAsReward = true,
        enableAndroidMurel = true,
        enableAndroidMurelInterstitial = true,
        enableAndroidMurelRewarded = true,
        androidMurelInterstitialUnits =
        [
            new MurelAdUnitConfig { unitId = "desktop-inter-t0", csEcpm = 20 },
            new MurelAdUnitConfig { unitId = "desktop-inter-t1", csEcpm = 10 },
            new MurelAdUnitConfig { unitId = "desktop-interstitial", csEcpm = 0 },
        ],
        androidMurelRewardedUnits =
        [
            new MurelAdUnitConfig { unitId = "desktop-rv-t0", csEcpm = 30 },
            new MurelAdUnitConfig { unitId = "desktop-rv-t1", csEcpm = 18 },
            new MurelAdUnitConfig { unitId = "desktop-rv-t2", csEcpm = 8 },
            new MurelAdUnitConfig { unitId = "desktop-rewarded", csEcpm = 0 },
        ],
    };

    /// <summary>
    /// One pass of the loop is one tick, in a fixed order: time and the bridge advance, held events
    /// may be released, a pause may end, the engine loop runs, one disturbance may strike, a
    /// request may be made, and the checks look at the result. Moving a step changes what the stack
    /// sees within a tick, and so the hash.
    /// </summary>
    private static void Drive(RunState run, Random random, EngineLoop loop, ManualClock clock, SimulatedFullscreenAdBridge bridge, int shows, bool stopAtFirstViolation)
    {
        var requests = new List<Request>();
        int made = 0;
        // Negative means not paused; otherwise the time at which the pause ends.
        double pausedUntil = -1;
        double nextRequestAt = 2;
        bool rewardedNext = true, anyMoment = false;
        // Bounded so that a stack that stops answering still ends the run (with its violations).
        double limit = 120 + shows * 60.0;
        var facade = AdManager.Instance;
        while (run.Now < limit)
        {
            run.Now += Step;
            clock.AdvanceSeconds(Step);
            bridge.Tick((float)Step);
            // Events reach the coordinators at ticks of the SDK's choosing, some a few ticks late.
            if (random.NextDouble() < 0.8) bridge.Release();
            // Resumes before the loop runs, so this tick's frame is already an unpaused one.
            if (pausedUntil >= 0 && run.Now >= pausedUntil)
            {
                pausedUntil = -1;
                loop.PostPause(false);
            }
            loop.Run(1, (float)Step);

            // One draw picks at most one disturbance. At ten ticks a second, a pause comes about
            // every 50 s (0.002 a tick), a scene change about every 50 s and a plan reload about
            // every 100 s (0.001 a tick). During a pause, a draw below 0.002 falls through to the
            // scene change.
            double r = random.NextDouble();
            if (pausedUntil < 0 && r < 0.002)
            {
                // A pause lasts from 0.5 s up to 5 s.
                pausedUntil = run.Now + 0.5 + random.NextDouble() * 4.5;
                loop.PostPause(true);
                run.Mix("pause");
            }
            else if (r < 0.004) AdsHandler.Instance.MurelEnvironment?.OnActiveSceneChanged();
            else if (r < 0.005)
            {
                // A plan reload, every other one with a tier of each format gone (its loaded adverts are retired).
                var settings = SDKBundle.SDKSettings;
                // The rewarded count stands for both lists, as they are cut and restored together:
                // 4 means full, so this reload cuts them, and 3 means the next one restores them.
                bool full = settings.androidMurelRewardedUnits!.Count == 4;
                settings.androidMurelRewardedUnits = full ? [.. settings.androidMurelRewardedUnits.Where(u => u.unitId != "desktop-rv-t1")] : Settings().androidMurelRewardedUnits;
                settings.androidMurelInterstitialUnits = full ? [.. settings.androidMurelInterstitialUnits!.Where(u => u.unitId != "desktop-inter-t0")] : Settings().androidMurelInterstitialUnits;
                // Raised only after both lists are replaced, so that a plan rebuilt in answer to
                // the event reads the new units.
                MurelRemotePlan.RaiseRuntimePlanChanged();
                run.Mix("reload");
            }

            // Mostly the player asks when the game offers an advert (one is ready); now and then at any moment.
            // (a load the SDK never answers keeps a format empty for its 600 s: the player does not wait that long).
            if (made < shows && run.Now >= nextRequestAt
                && (anyMoment || run.Now >= nextRequestAt + 15 || (rewardedNext ? facade.IsRewardADReady() : facade.IsInterstitialADReady()) && !facade.IsPlayingAD))
            {
                // The next request waits 0.5 to 4.5 s, then until its format is ready and nothing
                // plays. After 15 s more it is made regardless, so a format that stays empty
                // cannot stall the script.
                nextRequestAt = run.Now + 0.5 + random.NextDouble() * 4;
                bool rewarded = rewardedNext;
                // Drawn now for the next request: about 60 % are rewarded, and about 20 % skip the
                // wait for a ready advert.
                rewardedNext = random.NextDouble() < 0.6;
                anyMoment = random.NextDouble() < 0.2;
                var request = new Request { Id = ++made, Rewarded = rewarded, At = run.Now };
                requests.Add(request);
                run.Mix((rewarded ? "rv#" : "is#") + request.Id.ToString(CultureInfo.InvariantCulture));
                Log.Info("[Simulation] request " + request.Id + (rewarded ? " rewarded" : " interstitial") + " at " + run.Now.ToString("0.0", CultureInfo.InvariantCulture));
                if (rewarded)
                {
                    facade.ShowRewardAD("sim", () => Answer(run, request, "done"), () => Answer(run, request, "failed"));
                }
                else
                {
                    // Needed to tell whose advert is playing. If one was already up, IsPlayingAD
                    // is still true after the call without this request having started anything,
                    // so the request counts as settled at once.
                    bool busyBefore = facade.IsPlayingAD;
                    facade.ShowInterstitialAD("sim");
                    // An interstitial that did not start has nothing to settle.
                    request.Settled = busyBefore || !facade.IsPlayingAD;
                }
            }

            // Last in the tick, so a request made above is already in the list and its immediate
            // answers are counted.
            Check(run, requests, bridge, facade);
            if (stopAtFirstViolation && run.Result.Violations > 0) break;
            // A run ends early only when nothing is left open: each request made and settled, the
            // facade idle and the native screen empty. Otherwise the time limit ends it.
            if (made >= shows && requests.TrueForAll(q => q.Settled) && !facade.IsPlayingAD && bridge.OnScreenCount == 0) break;
            if (((long)(run.Now * 10)) % 600 == 0)
            {
                // About once a minute, forgets settled requests older than 120 s to keep long runs
                // small. Unsettled ones stay whatever their age, since Check still has to judge
                // them.
                requests.RemoveAll(q => q.Settled && run.Now - q.At > 120);
                bridge.ForgetScreenRecordsBefore(run.Now - 120);
            }
        }
        // The limit grows with the work: 100 shows allow 120 + 6000 = 6120 s.
        if (run.Now >= limit) run.Violation("the run did not finish: " + requests.Count(q => !q.Settled) + " requests still open");
        run.Result.Shows = made;
        run.Result.Displayed = bridge.Displays;
        // Each of the first eight goes through Violation, which counts it, and the line below adds
        // only the rest: 11 native violations give 8 + 3.
        foreach (var v in bridge.Violations.Take(MaxDescribed)) run.Violation("native SDK: " + v);
        run.Result.Violations += Math.Max(0, bridge.Violations.Count - MaxDescribed);
        foreach (var s in run.Sessions.Values)
        {
            // Stopping at the first violation can add entries here, for sessions that were still
            // live at that moment.
            if (double.IsNaN(s.EndedAt)) run.Violation(s.Format + " session " + s.Id + " never ended");
        }
    }

    /// <summary>
    /// Both callbacks of a rewarded request end here. Rewards in the result count what the game was
    /// told, apart from the per-session count kept by Observer. A second answer of either kind is a
    /// violation, while a first answer to a request that Check has already settled is not.
    /// </summary>
    private static void Answer(RunState run, Request request, string what)
    {
        request.Answers++;
        Log.Info("[Simulation] request " + request.Id + " answered " + what);
        run.Mix("answer#" + request.Id.ToString(CultureInfo.InvariantCulture) + ":" + what);
        if (what == "done") run.Result.Rewards++;
        if (request.Answers > 1) run.Violation("rewarded request " + request.Id + " answered " + request.Answers + " times");
        request.Settled = true;
    }

    private static void Check(RunState run, List<Request> requests, SimulatedFullscreenAdBridge bridge, AdManager facade)
    {
        // Adds the adverts of the native bridge to the one the plain mediation service may be
        // showing, since the two cannot see each other: one of each makes 2. It is reported anew
        // on each tick that the overlap lasts.
        if (bridge.OnScreenCount + (SDKServices.Ads is SimulatedAdMediationService { Current: not null } ? 1 : 0) > 1)
            run.Violation("two adverts on screen");
        CheckCoordinator(run, MurelAdFormat.Interstitial, AdsHandler.Instance.InterstitialCoordinator as MurelFullscreenCoordinator, bridge);
        CheckCoordinator(run, MurelAdFormat.Rewarded, AdsHandler.Instance.RewardedCoordinator as MurelFullscreenCoordinator, bridge);

        foreach (var q in requests)
        {
            if (q.Settled) continue;
            // A request is open while the facade plays for it (a skipped rewarded advert ends with no answer at all).
            if (!facade.IsPlayingAD && run.Now > q.At)
            {
                // Reached only from the tick after the request on, because on the tick it was made
                // Now equals At. The facade thus gets at least one tick to start playing.
                q.Settled = true;
                continue;
            }
            // 65 s for a request that showed nothing; one whose advert was up gets 10 s after the screen is free.
            double deadline = q.At + 65;
            // Only an advert displayed since the request can extend its deadline. For a request at
            // 100 s whose advert left the screen at 190 s, the deadline is the later of 165 and
            // 200, so 200.
            if (bridge.LastDisplayedAt >= q.At)
            {
                // Still on screen, or no end recorded since the last display: there is no deadline
                // yet. The negated comparison also holds for NaN.
                if (bridge.OnScreenCount > 0 || !(bridge.LastOffScreenAt >= bridge.LastDisplayedAt)) continue;
                deadline = Math.Max(deadline, bridge.LastOffScreenAt + 10);
            }
            if (run.Now > deadline + Step)
            {
                run.Violation((q.Rewarded ? "rewarded" : "interstitial") + " request " + q.Id + " unsettled after " + (run.Now - q.At).ToString("0.0", CultureInfo.InvariantCulture) + " s");
                // Settled although it failed, so that it is reported once and cannot keep the run
                // from ending.
                q.Settled = true;
            }
        }
        // About once a second is enough for this check, which parses the whole stored history.
        if (((long)(run.Now * 10)) % 10 == 0) CheckHistory(run, store: KeyValueStore.Current);
    }

    /// <summary>
    /// Compares the coordinator's current session and attempt records with the watches. The null
    /// case covers a format without a coordinator and one whose coordinator is of another type.
    /// </summary>
    private static void CheckCoordinator(RunState run, MurelAdFormat format, MurelFullscreenCoordinator? c, SimulatedFullscreenAdBridge bridge)
    {
        if (c is null) return;
        if (c.CurrentSession is { } live)
        {
            var s = run.Session(format, live.context);
            // Attempt ids are collected while the session is current, because the deadline below
            // looks up each one's time on screen.
            foreach (var a in live.attempts) if (!s.Attempts.Contains(a.id)) s.Attempts.Add(a.id);
        }
        foreach (var s in run.Sessions.Values)
        {
            if (s.Format != format || !double.IsNaN(s.EndedAt)) continue;
            // Open means being the coordinator's current session and not yet terminal. A session
            // replaced by another within one tick is therefore closed and judged here as well.
            bool open = c.CurrentSession is { } cur && cur.context.SessionId == s.Id && !cur.isTerminal;
            if (!open)
            {
                s.EndedAt = run.Now;
                run.Result.LongestSessionSeconds = Math.Max(run.Result.LongestSessionSeconds, s.EndedAt - s.OpenedAt);
                // Exactly one of an allowed close, a failure or an accepted handover must have
                // come: 0 means the game was never told, 2 that it was told twice.
                if (s.Outcomes != 1) run.Violation(format + " session " + s.Id + " ended with " + s.Outcomes + " business outcomes");
                if (s.Rewards > 1) run.Violation(format + " session " + s.Id + " rewarded " + s.Rewards + " times");
                continue;
            }
            // A session gets 65 s, or 10 s after its last advert left the screen if that is later.
            // Opened at 100 s, it has until 165 s; with an advert gone at 200 s, until 210 s.
            double limit = s.OpenedAt + 65;
            foreach (long a in s.Attempts)
            {
                if (!bridge.WasDisplayed(a)) continue;
                double off = bridge.OffScreenAt(a);
                // NaN means the advert is still up, and the infinite limit then survives the
                // Math.Max of later attempts.
                limit = double.IsNaN(off) ? double.PositiveInfinity : Math.Max(limit, off + 10);
            }
            if (run.Now > limit + Step)
            {
                run.Violation(format + " session " + s.Id + " still open " + (run.Now - s.OpenedAt).ToString("0.0", CultureInfo.InvariantCulture) + " s after its request");
                // Marked as ended so that it is reported once; its outcome and reward counts are
                // then not checked.
                s.EndedAt = run.Now;
            }
        }

        int finished = 0;
        foreach (var a in c.AttemptRecords)
        {
            if (!a.IsUnresolved)
            {
                // Only records with nothing left to come count against the cap: the session is
                // terminal, and the attempt was either closed or never displayed.
                if (a.session.isTerminal && (a.isCloseProcessed || a.IsEndedWithoutDisplay)) finished++;
                continue;
            }
            // Measured on the coordinator's running clock, because the dispatch time was taken
            // from it and run.Now is a different clock. Sixty seconds plus one step of slack are
            // allowed.
            if (c.RunningTime - a.dispatchedAtRunning > 60 + Step)
                run.Violation(format + " " + a + " unresolved " + (c.RunningTime - a.dispatchedAtRunning).ToString("0.0", CultureInfo.InvariantCulture) + " s after dispatch");
        }
        if (finished > MurelFullscreenCoordinator.MAX_ATTEMPT_RECORDS) run.Violation(format + " keeps " + finished + " finished attempts");
        run.Result.MaxAttempts = Math.Max(run.Result.MaxAttempts, finished);
    }

    private static void CheckHistory(RunState run, IKeyValueStore store)
    {
        foreach (var format in new[] { MurelAdFormat.Interstitial, MurelAdFormat.Rewarded })
        {
            var profile = MurelFormatProfile.Of(format);
            string text = store.GetString(profile.HistoryPrefsKey, "");
            // Nothing stored yet for this format, which is no violation.
            if (text.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(text);
                var root = doc.RootElement;
                long next = root.GetProperty("nextSequence").GetInt64();
                int count = 0;
                // Starts at the largest value so that the first record passes the order check.
                long previous = long.MaxValue;
                foreach (var record in root.GetProperty("records").EnumerateArray())
                {
                    long seq = record.GetProperty("sequence").GetInt64();
                    // Sequences must fall strictly, so a duplicate fails too. With a next sequence
                    // of 10, records 9, 7, 3 pass, 7, 7 break the order, and a 10 breaks the rule
                    // below.
                    if (seq >= previous) run.Violation(format + " fill history not newest first");
                    if (seq >= next) run.Violation(format + " fill history sequence " + seq + " not below " + next);
                    previous = seq;
                    count++;
                }
                if (count > profile.HistoryMaxRecords) run.Violation(format + " fill history holds " + count + " records");
                if (format == MurelAdFormat.Interstitial) run.Result.MaxInterHistory = Math.Max(run.Result.MaxInterHistory, count);
                else run.Result.MaxRewardedHistory = Math.Max(run.Result.MaxRewardedHistory, count);
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                // Broken JSON, a missing property, a value of the wrong kind or a number out of
                // range becomes a violation and the run goes on. Other exceptions leave the
                // method.
                run.Violation(format + " fill history unreadable: " + e.Message);
            }
        }
    }
}
