/*
 * Measures an ad coordinator in isolation: its clock is moved by hand, its log is silent and its
 * host only counts clicks. Make wires one coordinator per ad format to the scripted bridge, and
 * Run takes the measurements in a fixed order on that shared state. Ready checks and idle ticks
 * come first, while no show is running; then a show is started, because the click events need a
 * live attempt to refer to. Parsing needs no coordinator and comes last, before the static bridge
 * registrations are undone.
 */
using System.Diagnostics;
using Burrowkeeps.Engine;
using Burrowkeeps.Services;
using Quorvane;
using Quorvane.Bundles.Internal;

namespace Burrowkeeps.Bench;

/// <summary>
/// The price-tier coordinator's hot paths over the scripted native bridge: a show decision among 32
/// selectable candidates (the bridge's isReady included), draining 1,000 queued events with shuffled
/// sequence numbers, reading a Loaded event on the bridge thread, and the idle tick of both formats.
/// </summary>
public static class CoordinatorBench
{
    /// <summary>
    /// Time stands still unless Run moves Now, so how much time the coordinators see pass depends
    /// on the loops below and not on the machine's speed.
    /// </summary>
    private sealed class Env : IMurelEnvironment
    {
        public double Now;
        public double RealtimeNow => Now;
        public DateTimeOffset WallNow => DateTimeOffset.UnixEpoch;
        public long UtcNowMs => 1_700_000_000_000;
        public bool IsNetworkReachable => true;
        public bool IsForeground => true;
        public int SceneGeneration => 0;
    }

    /// <summary>
    /// Both enabled flags are false, so a caller that checks them first builds no message text, and
    /// logging stays out of the byte counts.
    /// </summary>
    private sealed class QuietLog : IMurelLogger
    {
        public void Info(string message) { }
        public void Warn(string message) { }
        public bool IsWarnEnabled => false;
        public void Error(string message) { }
        public bool IsDevEnabled => false;
        public void Dev(string message) { }
    }

    private sealed class Host : IMurelFullscreenHost
    {
        /// <summary>
        /// Printed at the end, to show that the drained clicks really reached the host.
        /// </summary>
        public int Clicks;
        public void OnMurelLoadIssued() { }
        public void OnMurelLoadSucceeded() { }
        public void OnMurelLoadFailed(int errorCode, string errorMessage) { }
        public void OnMurelDisplayed(MurelShowContext context, AdInfo? adInfo, bool grantReward, bool isBusinessCallbackAllowed) { }
        public void OnMurelClicked(MurelShowContext context, AdInfo? adInfo) => Clicks++;
        public void OnMurelClosed(MurelShowContext context, AdInfo? adInfo, DateTimeOffset showSubmittedAt, bool reportPlayDuration, bool isBusinessCallbackAllowed) { }
        public void OnMurelRewarded(MurelShowContext context, AdInfo? adInfo, bool isBusinessCallbackAllowed) { }
        public void OnMurelShowFailed(MurelShowContext context) { }
        public bool TryMurelRewardedHandover(MurelShowContext context) => false;
        public bool IsRewardedReady() => false;
        public bool TryMurelInterstitialHandover(MurelShowContext context, RewardShowType type) => false;
        public bool IsInterstitialMoreValuable(double rewardedRevenue) => false;
        public bool IsOtherFullscreenActive() => false;
    }

    /// <summary>
    /// Writes are dropped, so no file access enters the timings and no fill history is left for the
    /// next run.
    /// </summary>
    private sealed class NoHistory : IMurelFillHistoryPersistence
    {
        public string Read() => "";
        public void Write(string json) { }
    }

    private static MurelFullscreenCoordinator Make(MurelAdFormat format, Env env, Host host, int tiers)
    {
        var units = new List<MurelAdUnitConfig?>();
        // Values fall by one per tier down to zero: with 3 tiers, u0 has 2, u1 has 1 and u2 has 0.
        for (int i = 0; i < tiers; i++) units.Add(new MurelAdUnitConfig { unitId = "u" + i, csEcpm = tiers - 1 - i });
        var adapter = new MurelAndroidAdapter(format);
        var c = new MurelFullscreenCoordinator(MurelFormatProfile.Of(format), adapter, host, env, new QuietLog(),
            new FillHistoryStore(new NoHistory(), 3), () => MurelPlanBuilder.Build(units, null));
        // Hands the adapter the coordinator's queue as the receiver of native events. A refusal
        // throws, since figures from an unconnected coordinator would mean nothing.
        if (!adapter.Initialize(c.EnqueueNativeEvent, out var error)) throw new InvalidOperationException(error);
        c.OnMaxInitialized();
        return c;
    }

    public static int Run()
    {
        GameCulture.Apply();
        Log.SetSinks();
        var native = new ScriptedFullscreenAdBridge { KeepCalls = false };
        native.OnLoad = (_, _, _, _) => "OK"; // loads never answer: the candidates below stand in
        // Installed before Make runs, because Make initialises its adapters at once.
        FullscreenAdBridgeClass.Install(native);
        var env = new Env();
        var host = new Host();
        var inter = Make(MurelAdFormat.Interstitial, env, host, 33);
        var rewarded = Make(MurelAdFormat.Rewarded, env, host, 3);
        // Candidates cover u0 to u31 of the 33 tiers. The AdInfo figure repeats every seven, from
        // 0 to 0.006, so candidates 6, 13, 20 and 27 tie for the highest.
        for (int i = 0; i < 32; i++)
            inter.AddLoadedCandidateForMeasurement(new MurelCandidate(1000 + i, "r", "u" + i, i, i + 1, 1, 1_700_000_000_000, "tok" + i,
                new AdInfo(AdFormat.Interstitial, "u" + i, "net", 0.001 * (i % 7))));
        // One tick each before any timing, so that work waiting for the first tick is not charged
        // to the measurements.
        env.Now = 1;
        inter.Tick();
        rewarded.Tick();

        // A show decision.
        const int Decisions = 200_000;
        // Warm-up, so that first-call costs such as JIT compilation stay out of the mean.
        for (int i = 0; i < 10_000; i++) inter.IsReady();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Decisions; i++) inter.IsReady();
        sw.Stop();
        // Milliseconds to microseconds, then per call: 400 ms over 200,000 calls is 2 µs, exactly
        // the limit.
        double decisionUs = sw.Elapsed.TotalMilliseconds * 1000 / Decisions;
        double decisionBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Decisions;

        // Idle ticks of both (no events, nothing due): 8 minutes of frames, before the 600-s time-out of the loads the bench never answers.
        const int Ticks = 30_000;
        for (int i = 0; i < 1_000; i++)
        {
            env.Now += 0.016;
            inter.Tick();
            rewarded.Tick();
        }
        before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < Ticks; i++)
        {
            // The clock ends near 1 + 1,000 × 0.016 + 30,000 × 0.016 = 497 s, below the time-out.
            // More ticks or a longer step could bring time-out work into the idle figure.
            env.Now += 0.016;
            inter.Tick();
            rewarded.Tick();
        }
        sw.Stop();
        double idleUs = sw.Elapsed.TotalMilliseconds * 1000 / Ticks;
        double idleBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Ticks;

        // Draining 1,000 events: clicks of a live attempt and stale ones, sequence numbers shuffled.
        inter.StartShow(MurelShowPurpose.Interstitial, RewardShowType.None);
        // Needs the show just started: its attempt supplies the id and generation that make an
        // event count as live.
        var attempt = inter.CurrentSession!.currentAttempt!;
        // A fixed seed repeats the same shuffle from run to run, which keeps results comparable.
        var random = new Random(7);
        const int Batches = 200;
        double drainMs = 0;
        long drainBytes = 0;
        for (int b = 0; b < Batches; b++)
        {
            for (int i = 0; i < 1_000; i++)
            {
                // Odd events carry an attempt id that is not the live one, so each batch mixes 500
                // live clicks with 500 stale ones.
                bool stale = i % 2 == 1;
                inter.EnqueueNativeEvent(new MurelNativeEvent
                {
                    kind = MurelNativeEventKind.Clicked,
                    generation = attempt.candidate.Generation,
                    attemptId = stale ? 999 : attempt.id,
                    nativeSequence = random.NextInt64(1, 1_000_000),
                });
            }
            // Each batch on an attempt that has seen no click yet (the set keeps its room): a drain, not a set growing to 100,000.
            attempt.processedClickSequences.Clear();
            // Read after the events are queued, so building and queuing them is not counted, only
            // the tick that drains them. The clock is not moved between batches.
            before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            inter.Tick();
            sw.Stop();
            // The first 20 batches are warm-up; the averages below therefore divide by 180. A
            // total of 45 ms would give 0.25 ms per batch.
            if (b >= 20)
            {
                drainMs += sw.Elapsed.TotalMilliseconds;
                drainBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        drainMs /= Batches - 20;
        double drainKb = drainBytes / (double)(Batches - 20) / 1024;

        // Reading a Loaded event as the bridge thread does.
        string loaded = LoadedText();
        const int Parses = 200_000;
        // The text is built once beforehand, so the timed loop holds parsing alone.
        for (int i = 0; i < 10_000; i++) MurelNativeEvent.FromJson(loaded);
        sw.Restart();
        for (int i = 0; i < Parses; i++) MurelNativeEvent.FromJson(loaded);
        sw.Stop();
        // 200,000 parses in 2 s would be 100,000 per second, just enough for the target.
        double perSecond = Parses / sw.Elapsed.TotalSeconds;

        // The owners and the bridge registration are static and outlive this method, so they are
        // cleared for whatever runs next in the process.
        MurelAndroidAdapter.ResetOwners();
        AndroidBridge.Unregister(MurelAndroidAdapter.BRIDGE_CLASS);
        Console.WriteLine($"(Loaded text {loaded.Length} characters, {host.Clicks} clicks applied)");
        Console.WriteLine($"coordinator: selection {decisionUs:0.000} µs per decision (32 candidates), {decisionBytes:0} B; drain {drainMs:0.000} ms per 1,000 events, {drainKb:0.0} KB; parse {perSecond:0} events/s; idle tick {idleUs:0.000} µs, {idleBytes:0} bytes");
        // One miss fails the whole line, and the zero-byte limits allow no slack. Report only
        // prints the outcome and returns 0 either way.
        bool met = decisionUs <= 2 && decisionBytes == 0 && drainMs <= 0.5 && drainKb <= 16 && perSecond >= 100_000 && idleUs <= 5 && idleBytes == 0;
        return BenchTarget.Report("decision <= 2 µs and 0 B, drain <= 0.5 ms and <= 16 KB, parse >= 100,000/s, idle tick <= 5 µs and 0 B", met);
    }

    private static string LoadedText()
    {
        // Uses the scripted bridge's own event writer, with the callback adding further fields, so
        // the parser gets a long, full event. 1099511627777 does not fit in 32 bits and has to be
        // read as a 64-bit number.
        string text = ScriptedFullscreenAdBridge.EventJson("Loaded", 1099511627777, "c12-r3-n2-g1099511627777", "f3a9c2e1-7b44-4d0e-9a51-2c6e8b1d7f30",
            0, 123456, 0.0123456789, "REWARDED", w =>
            {
                w.WriteString("oldAdToken", "");
                w.WriteBoolean("retired", false);
                w.WriteBoolean("cancelled", false);
                w.WriteNumber("errorCode", 0);
                w.WriteString("errorMessage", "");
                w.WriteString("detail", "loaded after 1.2 s from the network's second waterfall line");
            });
        return text;
    }
}
