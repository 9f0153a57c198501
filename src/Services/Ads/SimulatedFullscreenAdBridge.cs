using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Services;

/// <summary>How one ad unit of the simulated native SDK fills and pays.</summary>
public readonly record struct FullscreenUnitProfile(double FillRate, double Ecpm);

/// <summary>
/// Faults the simulated native SDK mixes in, each a chance per occasion (0 to 1). All zero is a
/// well-behaved SDK; the seeded simulation turns them on to show the coordinator survives them.
/// </summary>
public sealed class FullscreenAdFaults
{
    /// <summary>A load answered "OK" that never reports back.</summary>
    public double NoAnswer { get; set; }
    public double LoadedWithoutToken { get; set; }
    public double LoadedRetired { get; set; }
    public double LoadedOtherRequest { get; set; }
    /// <summary>An event sent twice.</summary>
    public double Duplicate { get; set; }
    /// <summary>An event whose "seq" repeats the previous one, runs backwards or is missing.</summary>
    public double BadSequence { get; set; }
    public double UnknownKind { get; set; }
    public double UnreadableJson { get; set; }
    /// <summary>"tryShow" answering "", nothing or "dispatched" (the show may or may not go ahead).</summary>
    public double OddShowAnswer { get; set; }
    public double RejectShow { get; set; }
    /// <summary>Any call throwing, as a dead bridge does.</summary>
    public double Exception { get; set; }
    public double RetireNotAck { get; set; }
    /// <summary>A reconcile report that is unreadable, without its nested events, or in an unknown state.</summary>
    public double BadReconcile { get; set; }
    /// <summary>A shown advert that fails to display.</summary>
    public double DisplayFails { get; set; }
    /// <summary>A show the SDK cancels before it reaches the screen, without an event (only a reconcile tells).</summary>
    public double CancelShow { get; set; }
    /// <summary>Per second of running time: the native process dies and comes back later.</summary>
    public double CrashPerSecond { get; set; }
    public float CrashSilentSeconds { get; set; } = 8f;
    /// <summary>An event held back this many seconds at most (out of order with the others).</summary>
    public float MaxEventDelaySeconds { get; set; }
    /// <summary>A player closing a rewarded advert before its countdown ended (no reward).</summary>
    public double SkipRewarded { get; set; }
    /// <summary>A click while an advert is up, per second on screen.</summary>
    public double ClickPerSecond { get; set; }
}

/// <summary>Timings, tiers and faults of the simulated native full-screen SDK.</summary>
public sealed class FullscreenAdSdkOptions
{
    public float MinLatencySeconds { get; set; } = 0.5f;
    public float MaxLatencySeconds { get; set; } = 2f;
    /// <summary>A loaded advert expires after this long and the SDK loads a fresh one in its place.</summary>
    public float ExpirySeconds { get; set; } = 1500f;
    public float DispatchSeconds { get; set; } = 0.2f;
    /// <summary>How long an advert stays up without an overlay (headless, simulations); with one, the network's durations.</summary>
    public float RewardedSeconds { get; set; } = 5f;
    public float InterstitialSeconds { get; set; } = 3f;
    public int Seed { get; set; } = 1;
    /// <summary>False keeps the events until <see cref="SimulatedFullscreenAdBridge.Release"/> (deterministic runs).</summary>
    public bool DeliverOnOwnThread { get; set; } = true;
    /// <summary>
    /// On its own thread: how long, in real milliseconds, a tick waits at most for the events it sent
    /// to reach their callbacks. A callback that blocks for longer is warned of, and the frames go on.
    /// </summary>
    public int DeliveryWaitMilliseconds { get; set; } = 250;
    public FullscreenAdFaults Faults { get; set; } = new();
    public FullscreenUnitProfile Unknown { get; set; } = new(0.9, 2.0);
    /// <summary>The protocol version "getVersion" reports (2 is the only one the adapter takes).</summary>
    public int Version { get; set; } = 2;
    /// <summary>What "initialize" answers ("OK" connects).</summary>
    public string? InitializeAnswer { get; set; } = "OK";

    /// <summary>Fill and price by unit: the top tiers fill least and pay near their threshold, so climbs both succeed and fail.</summary>
    public Dictionary<string, FullscreenUnitProfile> Units { get; } = new(StringComparer.Ordinal)
    {
        ["desktop-inter-t0"] = new(0.35, 21),
        ["desktop-inter-t1"] = new(0.6, 11),
        ["desktop-interstitial"] = new(0.95, 4),
        ["desktop-rv-t0"] = new(0.3, 31),
        ["desktop-rv-t1"] = new(0.5, 19),
        ["desktop-rv-t2"] = new(0.7, 9),
        ["desktop-rewarded"] = new(0.95, 4),
    };
}

/// <summary>
/// The publisher's native full-screen plug-in as this build simulates it: it loads advert instances
/// by generation after a latency, fills and prices them by unit, replaces expired adverts, shows them
/// on the plain network's overlay (one advert on screen across both), keeps a record of every show
/// attempt to answer reconcile questions from, and sends its events as JSON from a thread of its own,
/// "seq" from one counter for both formats. Its timers run on the services' frame clock; it may die
/// and come back as a fresh process, forgetting its instances, when its faults say so.
/// A device's event thread hands an event over within microseconds, far inside a frame; the frames of
/// a run without a window (or of a loaded machine) may run much faster than that thread is scheduled.
/// So each tick waits until its thread has handed over every event sent so far: the events of a frame
/// reach the callbacks on that thread, before the game's update of the same frame.
/// </summary>
public sealed class SimulatedFullscreenAdBridge : IFullscreenAdBridge, IServiceTick, IExternalAdvertOwner, IDisposable
{
    private enum AttemptState { Dispatched, Displayed, Hidden, Failed, Cancelled }

    private sealed class Instance
    {
        public long Generation;
        public int Format;
        public string Unit = "";
        public string Request = "";
        public string Token = "";
        public double Revenue;
        public bool Loaded;
        public bool Used;
        public double TokenAt;
    }

    private sealed class Attempt
    {
        public long Id;
        public long Generation;
        public int Format;
        public AttemptState State;
        public string Unit = "";
        public string Token = "";
        public string Request = "";
        public double Revenue;
        public double ShownAt;
        public float Duration;
        public double CloseAt;
        public string? Displayed, Hidden, Failed, Rewarded;
        public AdPresentation? Presentation;
    }

    private readonly struct Timed(double due, Action action)
    {
        public readonly double Due = due;
        public readonly Action Action = action;
    }

    private readonly SimulatedAdMediationService? _network;
    private readonly Random _random;
    private readonly object _gate = new();
    private readonly Action<string>?[] _sinks = new Action<string>?[2];
    private readonly Dictionary<long, Instance> _instances = new();
    private readonly Dictionary<long, Attempt> _attempts = new();
    private readonly HashSet<long> _lostAttempts = new();
    private readonly HashSet<long> _lostShown = new();
    private readonly List<Timed> _timers = new();
    private readonly List<Timed> _due = new();
    private readonly List<(double due, int format, string json)> _held = new();
    private readonly BlockingCollection<(int format, string json)>? _outbox;
    private readonly Thread? _thread;
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly ManualResetEventSlim _caughtUp = new(true);
    private long _posted;
    private long _pumped;
    private bool _slowDeliveryWarned;
    private long _seq;
    private long _lastSeq;
    private double _now;
    private double _deadUntil = -1;
    private long _tokenCounter;
    private Attempt? _onScreen;

    public SimulatedFullscreenAdBridge(SimulatedAdMediationService? network, FullscreenAdSdkOptions? options = null)
    {
        _network = network;
        Options = options ?? new FullscreenAdSdkOptions();
        _random = new Random(Options.Seed);
        if (Options.DeliverOnOwnThread)
        {
            _outbox = new BlockingCollection<(int, string)>();
            _thread = new Thread(Pump) { IsBackground = true, Name = "Fullscreen SDK events" };
            _thread.Start();
        }
    }

    public FullscreenAdSdkOptions Options { get; }

    /// <summary>Seconds on the SDK's clock.</summary>
    public double Now => _now;

    /// <summary>Adverts of this SDK on screen now (0 or 1; the checks of simulations read it).</summary>
    public int OnScreenCount => _onScreen is null ? 0 : 1;

    /// <summary>What the SDK saw of the caller that it should never see: the simulation's violations.</summary>
    public List<string> Violations { get; } = new();

    private readonly Dictionary<long, double> _displayedAt = new();
    private readonly Dictionary<long, double> _offScreenAt = new();

    /// <summary>When an advert last reached the screen, and last left it (NaN: never).</summary>
    public double LastDisplayedAt { get; private set; } = double.NaN;
    public double LastOffScreenAt { get; private set; } = double.NaN;

    /// <summary>Whether the attempt's advert reached the screen.</summary>
    public bool WasDisplayed(long attemptId) => _displayedAt.ContainsKey(attemptId);

    /// <summary>When the attempt's advert left the screen (closed, or lost with the process); NaN while up or never shown.</summary>
    public double OffScreenAt(long attemptId) => _offScreenAt.TryGetValue(attemptId, out var t) ? t : double.NaN;

    /// <summary>Forgets the screen record of attempts that left it before the given time.</summary>
    public void ForgetScreenRecordsBefore(double time)
    {
        foreach (var (id, t) in _offScreenAt)
        {
            if (t >= time) continue;
            _offScreenAt.Remove(id);
            _displayedAt.Remove(id);
        }
    }

    public int Crashes { get; private set; }
    public int Displays { get; private set; }
    public bool IsDead => _now < _deadUntil;

    /// <summary>Raised on the main thread when an advert goes on screen (unit, eCPM).</summary>
    public event Action<string, double>? Shown;

    // ---- the plug-in's calls -------------------------------------------------------------------

    public int GetVersion()
    {
        MaybeThrow("getVersion");
        return Options.Version;
    }

    public string? Initialize(object activity, int format, Action<string> onEvent)
    {
        MaybeThrow("initialize");
        if (Options.InitializeAnswer != "OK") return Options.InitializeAnswer;
        lock (_gate) _sinks[format == 1 ? 1 : 0] = onEvent;
        return "OK";
    }

    public string? Load(int format, string unitId, long generation, string requestId)
    {
        MaybeThrow("load");
        if (IsDead) return "ERROR:service_unavailable";
        if (_instances.ContainsKey(generation)) return "ERROR:generation_in_use";
        var instance = new Instance { Generation = generation, Format = format == 1 ? 1 : 0, Unit = unitId ?? "", Request = requestId ?? "" };
        _instances[generation] = instance;
        if (Chance(Options.Faults.NoAnswer)) return "OK";
        double latency = Options.MinLatencySeconds + _random.NextDouble() * (Options.MaxLatencySeconds - Options.MinLatencySeconds);
        At(latency, () => FinishLoad(instance));
        return "OK";
    }

    public bool IsReady(long generation, string adToken)
    {
        MaybeThrow("isReady");
        return !IsDead && _instances.TryGetValue(generation, out var i) && i.Loaded && !i.Used
            && string.Equals(i.Token, adToken, StringComparison.Ordinal) && _now - i.TokenAt < Options.ExpirySeconds;
    }

    public string? TryShow(long generation, string adToken, long showAttemptId)
    {
        MaybeThrow("tryShow");
        if (_attempts.ContainsKey(showAttemptId)) Violations.Add("attempt " + Num(showAttemptId) + " dispatched twice");
        if (_onScreen is not null) Violations.Add("show " + Num(showAttemptId) + " asked while attempt " + Num(_onScreen.Id) + " is on screen");
        if (IsDead) return "REJECTED:service_unavailable";
        if (!_instances.TryGetValue(generation, out var instance) || !instance.Loaded || !string.Equals(instance.Token, adToken, StringComparison.Ordinal))
            return "REJECTED:not_ready";
        if (instance.Used)
        {
            Violations.Add("instance " + Num(generation) + " shown twice");
            return "REJECTED:already_shown";
        }
        if (_onScreen is not null || _network?.Current is not null) return "REJECTED:busy";
        if (Chance(Options.Faults.RejectShow)) return "REJECTED:sdk_declined";
        string? answer = "DISPATCHED";
        bool goesAhead = true;
        if (Chance(Options.Faults.OddShowAnswer))
        {
            answer = _random.Next(3) switch { 0 => "", 1 => null, _ => "dispatched" };
            goesAhead = _random.Next(2) == 0;
        }
        if (!goesAhead) return answer;
        instance.Used = true;
        var attempt = new Attempt
        {
            Id = showAttemptId, Generation = generation, Format = instance.Format, State = AttemptState.Dispatched, Unit = instance.Unit,
            Token = instance.Token, Request = instance.Request, Revenue = instance.Revenue,
        };
        _attempts[showAttemptId] = attempt;
        _onScreen = attempt;
        At(Options.DispatchSeconds, () => Present(attempt));
        return answer;
    }

    public string? Retire(long generation)
    {
        MaybeThrow("retire");
        _instances.Remove(generation);
        if (Chance(Options.Faults.RetireNotAck)) return _random.Next(2) == 0 ? "NACK:busy" : null;
        return "ACK";
    }

    public string? Reconcile(long generation, long showAttemptId, long evidenceWindowMs)
    {
        MaybeThrow("reconcile");
        if (IsDead) return "{\"state\":\"UNKNOWN\",\"evidence\":\"service_unavailable\"}";
        if (Chance(Options.Faults.BadReconcile))
        {
            switch (_random.Next(3))
            {
                case 0: return "{\"state\":";
                case 1: return "{\"state\":\"PENDING\",\"evidence\":\"scripted\"}";
            }
        }
        bool nested = !Chance(Options.Faults.BadReconcile);
        if (!_attempts.TryGetValue(showAttemptId, out var a))
        {
            if (_lostShown.Contains(showAttemptId)) return Report("HIDDEN_MISSING", "process_restarted_after_display", null);
            if (_lostAttempts.Contains(showAttemptId)) return Report("ABANDONED_UNCONFIRMED", "process_restarted", null);
            Log.Info("Fullscreen SDK: no record of attempt " + Num(showAttemptId) + " (" + _attempts.Count + " on record)");
            return Report("NOT_PRESENTED", "no_record", null);
        }
        return a.State switch
        {
            AttemptState.Dispatched => Report("PENDING", "dispatch_in_progress", null),
            AttemptState.Displayed => Report("DISPLAYED", "on_screen", nested ? a : null),
            AttemptState.Hidden => Report("HIDDEN_AFTER_DISPLAY", "closed", nested ? a : null),
            AttemptState.Cancelled => Report("NOT_PRESENTED_CANCELLED", "cancelled", nested ? a : null),
            _ => Report("NOT_PRESENTED", "display_failed", nested ? a : null),
        };
    }

    public void SetVerbose(bool enabled) => Verbose = enabled;

    public bool Verbose { get; private set; }

    // ---- time ------------------------------------------------------------------------------------

    public void Tick(float unscaledDeltaSeconds)
    {
        _now += unscaledDeltaSeconds;
        if (Options.Faults.CrashPerSecond > 0 && !IsDead && Chance(Options.Faults.CrashPerSecond * unscaledDeltaSeconds)) Crash();
        if (_timers.Count > 0)
        {
            _due.Clear();
            for (int i = _timers.Count - 1; i >= 0; i--)
            {
                if (_timers[i].Due > _now) continue;
                _due.Add(_timers[i]);
                _timers.RemoveAt(i);
            }
            for (int i = _due.Count - 1; i >= 0; i--) _due[i].Action();
            _due.Clear();
        }
        // A rewarded advert earns its reward when its countdown ends, while it is still up.
        if (_onScreen is { State: AttemptState.Displayed, Format: 1, Rewarded: null } earning
            && (earning.Presentation is { } up ? up.CountdownDone : _now - earning.ShownAt >= earning.Duration))
            Reward(earning);
        if (_onScreen is { State: AttemptState.Displayed, Presentation: null } shown)
        {
            if (Chance(Options.Faults.ClickPerSecond * unscaledDeltaSeconds)) Send(shown.Format, Event("Clicked", shown));
            if (_now >= shown.CloseAt) Close(shown, watched: shown.Rewarded is not null);
        }
        if (_held.Count > 0) ReleaseHeld();
        // Expiries are looked at about once a second: nothing here needs finer.
        if ((long)_now != (long)(_now - unscaledDeltaSeconds)) ReloadExpired();
        AwaitDelivery();
    }

    /// <summary>Own thread: waits (a bounded while) until the thread has handed every event sent so far to its callback.</summary>
    private void AwaitDelivery()
    {
        if (_outbox is null) return;
        long posted = Volatile.Read(ref _posted);
        if (Interlocked.Read(ref _pumped) >= posted) return;
        _caughtUp.Reset();
        // The thread may have caught up between the look and the reset: it set the signal before it was cleared.
        if (Interlocked.Read(ref _pumped) >= posted) return;
        if (_caughtUp.Wait(Options.DeliveryWaitMilliseconds) || _slowDeliveryWarned) return;
        _slowDeliveryWarned = true;
        Log.Warning("Fullscreen SDK: an event callback took longer than " + Num(Options.DeliveryWaitMilliseconds) + " ms; its events may arrive frames late");
    }

    /// <summary>Deterministic runs: the queued events go to their callbacks on the calling thread; the count.</summary>
    public int Release()
    {
        int n = _queue.Count;
        for (int i = 0; i < n; i++)
        {
            var (format, json) = _queue[i];
            Action<string>? sink;
            lock (_gate) sink = _sinks[format];
            sink?.Invoke(json);
        }
        _queue.RemoveRange(0, n);
        return n;
    }

    private readonly List<(int format, string json)> _queue = new();

    private void At(double delay, Action action) => _timers.Add(new Timed(_now + delay, action));

    private void FinishLoad(Instance instance)
    {
        if (IsDead || !_instances.TryGetValue(instance.Generation, out var live) || !ReferenceEquals(live, instance)) return;
        var profile = Options.Units.TryGetValue(instance.Unit, out var p) ? p : Options.Unknown;
        if (!Chance(profile.FillRate))
        {
            _instances.Remove(instance.Generation);
            Send(instance.Format, LoadFailedJson(instance));
            return;
        }
        instance.Loaded = true;
        instance.Token = NewToken();
        instance.TokenAt = _now;
        instance.Revenue = profile.Ecpm * (0.7 + 0.6 * _random.NextDouble()) / 1000.0;
        var f = Options.Faults;
        string request = Chance(f.LoadedOtherRequest) ? instance.Request + "-other" : instance.Request;
        string token = Chance(f.LoadedWithoutToken) ? "" : instance.Token;
        bool retired = Chance(f.LoadedRetired);
        if (retired) _instances.Remove(instance.Generation);
        Send(instance.Format, Json("Loaded", instance.Generation, request, token, "", 0, instance.Unit, instance.Format, instance.Revenue, retired));
    }

    private void ReloadExpired()
    {
        if (IsDead || _instances.Count == 0) return;
        foreach (var i in _instances.Values)
        {
            if (!i.Loaded || i.Used || _now - i.TokenAt < Options.ExpirySeconds) continue;
            string old = i.Token;
            i.Token = NewToken();
            i.TokenAt = _now;
            var profile = Options.Units.TryGetValue(i.Unit, out var p) ? p : Options.Unknown;
            i.Revenue = profile.Ecpm * (0.7 + 0.6 * _random.NextDouble()) / 1000.0;
            Send(i.Format, Json("ExpiredReloaded", i.Generation, i.Request, i.Token, old, 0, i.Unit, i.Format, i.Revenue, false));
        }
    }

    private void Present(Attempt a)
    {
        if (!ReferenceEquals(_onScreen, a) || a.State != AttemptState.Dispatched) return;
        if (Chance(Options.Faults.CancelShow))
        {
            a.State = AttemptState.Cancelled;
            _onScreen = null;
            return;
        }
        var info = new AdInfo(a.Format == 1 ? AdFormat.Rewarded : AdFormat.Interstitial, a.Unit, NetworkName, a.Revenue);
        bool fails = Chance(Options.Faults.DisplayFails);
        if (!fails && _network is not null)
        {
            float duration = a.Format == 1 ? _network.Options.RewardedSeconds : _network.Options.InterstitialSeconds;
            var presentation = new AdPresentation(info, duration)
            {
                Caption = a.Unit + " · eCPM " + (a.Revenue * 1000).ToString("0.00", CultureInfo.InvariantCulture),
                Owner = this,
            };
            if (_network.TryPresent(presentation)) a.Presentation = presentation;
            else fails = true;
        }
        if (fails)
        {
            a.State = AttemptState.Failed;
            _onScreen = null;
            a.Failed = Json("DisplayFailed", a.Generation, a.Request, a.Token, "", a.Id, a.Unit, a.Format, null, false, errorCode: -23, errorMessage: "Display failed");
            Send(a.Format, a.Failed);
            return;
        }
        a.State = AttemptState.Displayed;
        a.ShownAt = _now;
        _displayedAt[a.Id] = _now;
        LastDisplayedAt = _now;
        a.Duration = a.Format == 1 ? Options.RewardedSeconds : Options.InterstitialSeconds;
        // Without an overlay the player is simulated: watched to the end, or a rewarded one now and then closed early.
        a.CloseAt = a.Format == 1 && Chance(Options.Faults.SkipRewarded)
            ? _now + a.Duration * (0.2 + 0.6 * _random.NextDouble())
            : _now + a.Duration + 0.1;
        Displays++;
        a.Displayed = Json("Displayed", a.Generation, a.Request, a.Token, "", a.Id, a.Unit, a.Format, a.Revenue, false);
        Send(a.Format, a.Displayed);
        Shown?.Invoke(a.Unit, a.Revenue * 1000);
        _network?.PayOutLater(info);
    }

    private void Close(Attempt a, bool watched)
    {
        if (a.State != AttemptState.Displayed) return;
        if (ReferenceEquals(_onScreen, a)) _onScreen = null;
        a.State = AttemptState.Hidden;
        _offScreenAt[a.Id] = _now;
        LastOffScreenAt = _now;
        if (a.Format == 1 && watched && a.Rewarded is null) Reward(a);
        a.Hidden = Json("Hidden", a.Generation, a.Request, a.Token, "", a.Id, a.Unit, a.Format, a.Revenue, false);
        Send(a.Format, a.Hidden);
        PruneAttempts();
    }

    private void Reward(Attempt a)
    {
        a.Rewarded = Json("Rewarded", a.Generation, a.Request, a.Token, "", a.Id, a.Unit, a.Format, a.Revenue, false, reward: true);
        Send(a.Format, a.Rewarded);
    }

    private void PruneAttempts()
    {
        // The screen record is for the checks of a run: ten minutes of it is plenty.
        if (_offScreenAt.Count > 512) ForgetScreenRecordsBefore(_now - 600);
        if (_attempts.Count <= 256) return;
        long oldest = long.MaxValue;
        foreach (var (id, a) in _attempts) if (a.State != AttemptState.Displayed && a.State != AttemptState.Dispatched && id < oldest) oldest = id;
        _attempts.Remove(oldest);
    }

    void IExternalAdvertOwner.Clicked(AdPresentation presentation)
    {
        if (_onScreen is { } a && ReferenceEquals(a.Presentation, presentation)) Send(a.Format, Event("Clicked", a));
    }

    void IExternalAdvertOwner.Closed(AdPresentation presentation)
    {
        if (_onScreen is { } a && ReferenceEquals(a.Presentation, presentation)) Close(a, presentation.CountdownDone);
    }

    /// <summary>The native process dies: instances and shows are lost, the SDK is silent for a while, then starts afresh.</summary>
    public void Crash()
    {
        Crashes++;
        Log.Warning("Fullscreen SDK: the native process died (simulated); back in " + Options.Faults.CrashSilentSeconds.ToString("0.#", CultureInfo.InvariantCulture) + " s");
        _deadUntil = _now + Options.Faults.CrashSilentSeconds;
        // What the fresh process can still tell: an advert it had on screen (its close may have died
        // with the events not yet sent) was shown and never closed; a show not yet on screen is abandoned.
        foreach (var (id, a) in _attempts)
        {
            if (a.State is AttemptState.Displayed or AttemptState.Hidden) _lostShown.Add(id);
            else if (a.State == AttemptState.Dispatched) _lostAttempts.Add(id);
        }
        if (_onScreen?.Presentation is { } p) _network?.Withdraw(p);
        if (_onScreen is { State: AttemptState.Displayed } lost) _offScreenAt[lost.Id] = LastOffScreenAt = _now;
        _onScreen = null;
        _attempts.Clear();
        _instances.Clear();
        _timers.Clear();
        _held.Clear();
        _queue.Clear();
    }

    // ---- events ----------------------------------------------------------------------------------

    private string Event(string kind, Attempt a) => Json(kind, a.Generation, a.Request, a.Token, "", a.Id, a.Unit, a.Format, null, false);

    private string LoadFailedJson(Instance i) =>
        Json("LoadFailed", i.Generation, i.Request, "", "", 0, i.Unit, i.Format, null, false, errorCode: 204, errorMessage: "No Fill");

    private void Send(int format, string json)
    {
        var f = Options.Faults;
        if (Chance(f.UnreadableJson)) Deliver(format, json[..(json.Length / 2)]);
        if (Chance(f.UnknownKind)) Deliver(format, "{\"event\":\"Preloaded\",\"seq\":" + Num(NextSeq()) + "}");
        if (f.MaxEventDelaySeconds > 0 && _random.NextDouble() < 0.3)
        {
            _held.Add((_now + _random.NextDouble() * f.MaxEventDelaySeconds, format, json));
            return;
        }
        Deliver(format, json);
        if (Chance(f.Duplicate)) Deliver(format, json);
    }

    private void ReleaseHeld()
    {
        for (int i = 0; i < _held.Count; i++)
        {
            if (_held[i].due > _now) continue;
            Deliver(_held[i].format, _held[i].json);
            _held.RemoveAt(i--);
        }
    }

    private void Deliver(int format, string json)
    {
        if (_outbox is not null)
        {
            Interlocked.Increment(ref _posted);
            _outbox.Add((format, json));
        }
        else
        {
            _queue.Add((format, json));
        }
    }

    private void Pump()
    {
        foreach (var (format, json) in _outbox!.GetConsumingEnumerable())
        {
            Action<string>? sink;
            lock (_gate) sink = _sinks[format];
            try { sink?.Invoke(json); }
            catch (Exception e) { Log.Exception(e, "Fullscreen SDK: an event callback failed"); }
            finally
            {
                if (Interlocked.Increment(ref _pumped) >= Interlocked.Read(ref _posted)) _caughtUp.Set();
            }
        }
    }

    private long NextSeq()
    {
        long seq = Interlocked.Increment(ref _seq);
        if (Chance(Options.Faults.BadSequence))
        {
            switch (_random.Next(3))
            {
                case 0: return _lastSeq;
                case 1: return Math.Max(1, _lastSeq - 1 - _random.Next(3));
                default: return -1;
            }
        }
        return _lastSeq = seq;
    }

    private string Json(string kind, long generation, string request, string token, string oldToken, long attempt, string unit, int format,
        double? revenue, bool retired, int errorCode = 0, string? errorMessage = null, bool reward = false)
    {
        _buffer.Clear();
        using (var w = new Utf8JsonWriter(_buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", kind);
            w.WriteNumber("generation", generation);
            w.WriteString("requestId", request);
            if (token.Length > 0) w.WriteString("adToken", token);
            if (oldToken.Length > 0) w.WriteString("oldAdToken", oldToken);
            if (attempt != 0) w.WriteNumber("attemptId", attempt);
            long seq = NextSeq();
            if (seq >= 0) w.WriteNumber("seq", seq);
            if (retired) w.WriteBoolean("retired", true);
            if (errorMessage is not null)
            {
                w.WriteNumber("errorCode", errorCode);
                w.WriteString("errorMessage", errorMessage);
                w.WriteNumber("mediatedNetworkErrorCode", 0);
                w.WriteString("mediatedNetworkErrorMessage", "");
            }
            if (reward)
            {
                w.WriteString("rewardLabel", _network?.Options.RewardLabel ?? "coins");
                w.WriteNumber("rewardAmount", _network?.Options.RewardAmount ?? 1);
            }
            if (revenue is { } r)
            {
                w.WriteStartObject("adInfo");
                w.WriteString("adUnitId", unit);
                w.WriteString("adFormat", format == 1 ? "REWARDED" : "INTER");
                w.WriteString("networkName", NetworkName);
                w.WriteString("networkPlacement", unit);
                w.WriteString("creativeId", "sim-" + Num(generation));
                w.WriteString("placement", "");
                w.WriteNumber("revenue", r);
                w.WriteString("revenuePrecision", "exact");
                w.WriteStartObject("waterfallInfo");
                w.WriteString("name", "tiered");
                w.WriteEndObject();
                w.WriteNumber("latencyMillis", 800);
                w.WriteString("dspName", "");
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }

    private string Report(string state, string evidence, Attempt? a)
    {
        var sb = new StringBuilder(256);
        sb.Append("{\"state\":\"").Append(state).Append("\",\"evidence\":\"").Append(evidence).Append("\",\"reason\":\"\"");
        if (a is not null)
        {
            if (a.Displayed is { } d) sb.Append(",\"displayed\":").Append(d);
            if (a.Hidden is { } h) sb.Append(",\"hidden\":").Append(h);
            if (a.Failed is { } f) sb.Append(",\"failed\":").Append(f);
            if (a.Rewarded is { } r) sb.Append(",\"rewarded\":").Append(r);
        }
        return sb.Append('}').ToString();
    }

    private string NetworkName => _network?.Options.NetworkName ?? "Simulated";

    private string NewToken() => "sim-" + Num(++_tokenCounter);

    private bool Chance(double p) => p > 0 && (p >= 1 || _random.NextDouble() < p);

    private void MaybeThrow(string call)
    {
        if (Chance(Options.Faults.Exception)) throw new InvalidOperationException("android.os.DeadObjectException in " + call + " (simulated)");
    }

    private static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        _outbox?.CompleteAdding();
    }
}
