/*
 * Builds a fullscreen ad coordinator whose surroundings are all in the test's hands: clocks, host
 * answers, logger, history text and native bridge. Loads issued by the coordinator are recorded in
 * Loads and stay unanswered until the test queues an event with Fill, NoFill or QueueEvent. Step
 * then moves time, releases the queued events to the coordinator and ticks it. A test normally
 * calls Start first, answers the latest load, and checks the host calls, log lines or stored
 * history. The adapter and bridge keep static state, so the fixture must be disposed.
 */
using System.Globalization;
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests.Ads;

/// <summary>A coordinator over the scripted bridge, on a clock the test moves.</summary>
public sealed class CoordinatorFixture : IDisposable
{
    /// <summary>
    /// Now and Utc are separate clocks. Step moves them together, but a test may set one alone, for
    /// instance to age a cached ad without running timers forward.
    /// </summary>
    public sealed class Env : IMurelEnvironment
    {
        public double Now;
        public long Utc = 1_700_000_000_000;
        public bool Reachable = true, Foreground = true;
        public int Scene;
        public double RealtimeNow => Now;
        public DateTimeOffset WallNow => DateTimeOffset.FromUnixTimeMilliseconds(Utc);
        public long UtcNowMs => Utc;
        public bool IsNetworkReachable => Reachable;
        public bool IsForeground => Foreground;
        public int SceneGeneration => Scene;
    }

    /// <summary>
    /// Notifications and handover requests are written to Calls as text, in order, for tests to
    /// match. The public flags are the scripted answers, and the three plain queries leave no entry
    /// in Calls.
    /// </summary>
    public sealed class Host : IMurelFullscreenHost
    {
        public readonly List<string> Calls = new();
        public bool OtherActive, RewardedReady, AcceptHandover, InterMoreValuable;
        /// <summary>
        /// This matches by prefix, so "Closed 1" also counts "Closed 10"; include the text that
        /// follows the session id when that matters.
        /// </summary>
        public int Count(string prefix) => Calls.FindAll(c => c.StartsWith(prefix, StringComparison.Ordinal)).Count;
        public void OnMurelLoadIssued() => Calls.Add("LoadIssued");
        public void OnMurelLoadSucceeded() => Calls.Add("LoadSucceeded");
        public void OnMurelLoadFailed(int errorCode, string errorMessage) => Calls.Add("LoadFailed " + errorCode);
        public void OnMurelDisplayed(MurelShowContext c, AdInfo? a, bool grant, bool allowed) => Calls.Add($"Displayed {c.SessionId} grant={grant} allowed={allowed}");
        public void OnMurelClicked(MurelShowContext c, AdInfo? a) => Calls.Add($"Clicked {c.SessionId}");
        public void OnMurelClosed(MurelShowContext c, AdInfo? a, DateTimeOffset at, bool duration, bool allowed) => Calls.Add($"Closed {c.SessionId} duration={duration} allowed={allowed}");
        public void OnMurelRewarded(MurelShowContext c, AdInfo? a, bool allowed) => Calls.Add($"Rewarded {c.SessionId} allowed={allowed}");
        public void OnMurelShowFailed(MurelShowContext c) => Calls.Add($"ShowFailed {c.SessionId}");
        public bool TryMurelRewardedHandover(MurelShowContext c) { Calls.Add($"RewardedHandover {c.SessionId}"); return AcceptHandover; }
        public bool IsRewardedReady() => RewardedReady;
        public bool TryMurelInterstitialHandover(MurelShowContext c, RewardShowType t) { Calls.Add($"InterHandover {c.SessionId} {t}"); return AcceptHandover; }
        public bool IsInterstitialMoreValuable(double revenue) => InterMoreValuable;
        public bool IsOtherFullscreenActive() => OtherActive;
    }

    public sealed class Logger : IMurelLogger
    {
        public readonly List<string> Lines = new();
        /// <summary>
        /// Makes the next message starting with this text throw, once. The line is recorded before
        /// the throw, and the field is cleared first so that logging during recovery works again.
        /// </summary>
        public string? ThrowOn;
        public bool IsDevEnabled { get; set; }
        private void Add(string level, string m)
        {
            Lines.Add(level + " " + m);
            if (ThrowOn is { } t && m.StartsWith(t, StringComparison.Ordinal))
            {
                ThrowOn = null;
                throw new InvalidOperationException("logger broke on " + t);
            }
        }
        public void Info(string m) => Add("I", m);
        public void Warn(string m) => Add("W", m);
        public void Error(string m) => Add("E", m);
        public void Dev(string m) => Add("D", m);
        /// <summary>
        /// Skips the level letter and the space after it, so a prefix is written without them: "E
        /// LoadDeadline x" matches "LoadDeadline".
        /// </summary>
        public bool Has(string prefix) => Lines.Exists(l => l[2..].StartsWith(prefix, StringComparison.Ordinal));
        public int Count(string prefix) => Lines.FindAll(l => l[2..].StartsWith(prefix, StringComparison.Ordinal)).Count;
    }

    private sealed class MemoryHistory : IMurelFillHistoryPersistence
    {
        public string Text = "";
        public string Read() => Text;
        public void Write(string json) => Text = json;
    }

    public readonly Env Environment = new();
    public readonly Host HostCalls = new();
    public readonly Logger Log = new();
    public readonly ScriptedFullscreenAdBridge Native = new();
    public readonly List<(string unit, long generation, string requestId)> Loads = new();
    public readonly MurelFullscreenCoordinator Coordinator;
    public readonly FillHistoryStore History;
    /// <summary>
    /// The coordinator is given a delegate that reads this field on each call, so a test can assign
    /// a new plan while the coordinator is running.
    /// </summary>
    public MurelPlanBuildResult PlanResult;
    private readonly MemoryHistory _historyText = new();
    private readonly int _format;

    public CoordinatorFixture(MurelAdFormat format = MurelAdFormat.Interstitial, params (string id, double ecpm)[] tiers)
    {
        // Owners and the installed bridge are static, so leftovers from an earlier fixture are
        // cleared and the scripted bridge is in place before the adapter is created and
        // initialised.
        MurelAndroidAdapter.ResetOwners();
        FullscreenAdBridgeClass.Install(Native);
        _format = (int)format;
        // Without tiers the plan has three units, with "D" at eCPM 0 as the last; tests that need
        // a single load pass only that one.
        if (tiers.Length == 0) tiers = [("T0", 10), ("T1", 5), ("D", 0)];
        var units = new List<MurelAdUnitConfig?>();
        foreach (var (id, e) in tiers) units.Add(new MurelAdUnitConfig { unitId = id, csEcpm = e });
        PlanResult = MurelPlanBuilder.Build(units, null);
        // "OK" only accepts the request. The recorded generation and request id are what a later
        // event must carry to be matched to this load.
        Native.OnLoad = (f, unit, g, request) =>
        {
            Loads.Add((unit, g, request));
            return "OK";
        };
        var profile = MurelFormatProfile.Of(format);
        History = new FillHistoryStore(_historyText, profile.HistoryMaxRecords);
        var adapter = new MurelAndroidAdapter(format);
        Coordinator = new MurelFullscreenCoordinator(profile, adapter, HostCalls, Environment, Log, History, () => PlanResult);
        Assert.True(adapter.Initialize(Coordinator.EnqueueNativeEvent, out var error), error);
    }

    public void Dispose()
    {
        MurelAndroidAdapter.ResetOwners();
        AndroidBridge.Unregister(MurelAndroidAdapter.BRIDGE_CLASS);
    }

    public string StoredHistory => _historyText.Text;

    /// <summary>
    /// Changes only the text that the next Read returns; it does not touch anything History may
    /// already hold in memory.
    /// </summary>
    public void SetHistory(string json) => _historyText.Text = json;

    /// <summary>Moves the clocks, lets the bridge deliver what it queued, then ticks.</summary>
    public void Step(double seconds = 0.1, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            // The clocks move first, then events are released, then the tick runs, so an event
            // queued before Step is handled within it and at the new time. With the default 0.1,
            // Utc grows by 100 ms; fractions of a millisecond are cut off.
            Environment.Now += seconds;
            Environment.Utc += (long)(seconds * 1000);
            Native.Release();
            Coordinator.Tick();
        }
    }

    public void Start()
    {
        Coordinator.OnMaxInitialized();
        Step();
    }

    /// <summary>
    /// Throws when no load has been issued yet, so Start or an equivalent step has to come first.
    /// </summary>
    public (string unit, long generation, string requestId) Last => Loads[^1];

    public static string Token(long generation) => "tok-" + generation.ToString(CultureInfo.InvariantCulture);

    /// <summary>The latest load fills with the given eCPM (null: no ad information).</summary>
    public void Fill(double? ecpm, bool retired = false)
    {
        // Revenue is per impression and eCPM per thousand, so an eCPM of 2 is sent as 0.002. Only
        // the most recent load is answered; older pending ones need their own QueueEvent.
        var (_, g, r) = Last;
        Native.QueueEvent(_format, "Loaded", g, r, Token(g), revenue: ecpm is { } e ? e / 1000 : null,
            extra: retired ? w => w.WriteBoolean("retired", true) : null);
        Step();
    }

    public void NoFill()
    {
        var (_, g, r) = Last;
        Native.QueueEvent(_format, "LoadFailed", g, r, extra: w => { w.WriteNumber("errorCode", 204); w.WriteString("errorMessage", "No Fill"); });
        Step();
    }

    /// <summary>
    /// Usable only while a session with an attempt exists; without a session the read throws, and
    /// without an attempt it yields null despite the type.
    /// </summary>
    public MurelShowAttempt Attempt => Coordinator.CurrentSession!.currentAttempt!;

    /// <summary>
    /// Unlike Fill and NoFill this only queues, so several events can arrive in one Step; nothing
    /// happens until the test calls it.
    /// </summary>
    public void ShowEvent(string kind, MurelShowAttempt attempt, long? seq = null, Action<System.Text.Json.Utf8JsonWriter>? extra = null)
    {
        Native.QueueEvent(_format, kind, attempt.candidate.Generation, attempt.candidate.RequestId, attempt.adToken, attempt.id, seq: seq, extra: extra);
    }
}
