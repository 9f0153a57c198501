using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Burrowkeeps.Services;

/// <summary>
/// The full-screen bridge of tests: every answer is the test's, every call is recorded, and events
/// wait in a queue until the test releases them, in the order and on the thread it chooses. "seq"
/// comes from one counter for both formats, as on the phone.
/// </summary>
public sealed class ScriptedFullscreenAdBridge : IFullscreenAdBridge
{
    private readonly object _gate = new();
    private readonly Action<string>?[] _sinks = new Action<string>?[2];
    private readonly List<(int format, string json)> _queued = new();
    private long _seq;

    public int Version { get; set; } = 2;
    public string? InitializeAnswer { get; set; } = "OK";
    public Func<int, string, long, string, string?> OnLoad { get; set; } = (_, _, _, _) => "OK";
    public Func<long, string, bool> OnIsReady { get; set; } = (_, _) => true;
    public Func<long, string, long, string?> OnTryShow { get; set; } = (_, _, _) => "DISPATCHED";
    public Func<long, string?> OnRetire { get; set; } = _ => "ACK";
    public Func<long, long, long, string?> OnReconcile { get; set; } = (_, _, _) => "{\"state\":\"UNKNOWN\",\"evidence\":\"scripted\"}";
    /// <summary>When set, the next call of that method name throws it (once).</summary>
    public Dictionary<string, Exception> Throws { get; } = new(StringComparer.Ordinal);
    public List<string> Calls { get; } = new();
    public bool Verbose { get; private set; }

    public int GetVersion() => Record("getVersion", Version);

    public string? Initialize(object activity, int format, Action<string> onEvent)
    {
        Record("initialize", 0);
        if (InitializeAnswer == "OK") lock (_gate) _sinks[format == 1 ? 1 : 0] = onEvent;
        return InitializeAnswer;
    }

    public string? Load(int format, string unitId, long generation, string requestId) =>
        OnLoad(format, unitId, Record("load:" + unitId + ":" + generation.ToString(CultureInfo.InvariantCulture), generation), requestId);

    public bool IsReady(long generation, string adToken) => OnIsReady(Record("isReady", generation), adToken);

    public string? TryShow(long generation, string adToken, long showAttemptId) => OnTryShow(Record("tryShow", generation), adToken, showAttemptId);

    public string? Retire(long generation) => OnRetire(Record("retire:" + generation.ToString(CultureInfo.InvariantCulture), generation));

    public string? Reconcile(long generation, long showAttemptId, long evidenceWindowMs) =>
        OnReconcile(Record("reconcile:" + evidenceWindowMs.ToString(CultureInfo.InvariantCulture), generation), showAttemptId, evidenceWindowMs);

    public void SetVerbose(bool enabled) => Verbose = Record("setVerbose", enabled);

    /// <summary>False keeps no record of the calls (benchmarks).</summary>
    public bool KeepCalls { get; set; } = true;

    private T Record<T>(string call, T value)
    {
        if (KeepCalls) lock (_gate) Calls.Add(call);
        if (Throws.Count > 0)
        {
            int colon = call.IndexOf(':');
            if (Throws.Remove(colon < 0 ? call : call[..colon], out var e)) throw e;
        }
        return value;
    }

    public long NextSequence() => Interlocked.Increment(ref _seq);

    /// <summary>Queues a raw text for a format's callback; it reaches the adapter only when released.</summary>
    public void Queue(int format, string json)
    {
        lock (_gate) _queued.Add((format, json));
    }

    /// <summary>Queues one event in the bridge's layout with the next "seq" (or the given one).</summary>
    public long QueueEvent(int format, string kind, long generation, string requestId = "", string adToken = "", long attemptId = 0,
        double? revenue = null, long? seq = null, Action<Utf8JsonWriter>? extra = null)
    {
        long s = seq ?? NextSequence();
        Queue(format, EventJson(kind, generation, requestId, adToken, attemptId, s, revenue, format == 1 ? "REWARDED" : "INTER", extra));
        return s;
    }

    /// <summary>Hands every queued event to its format's callback on the calling thread; the count released.</summary>
    public int Release()
    {
        List<(int format, string json)> batch;
        Action<string>?[] sinks;
        lock (_gate)
        {
            batch = new List<(int, string)>(_queued);
            _queued.Clear();
            sinks = (Action<string>?[])_sinks.Clone();
        }
        foreach (var (format, json) in batch) sinks[format == 1 ? 1 : 0]?.Invoke(json);
        return batch.Count;
    }

    public int QueuedCount
    {
        get { lock (_gate) return _queued.Count; }
    }

    public static string EventJson(string kind, long generation, string requestId, string adToken, long attemptId, long seq, double? revenue,
        string adFormat = "INTER", Action<Utf8JsonWriter>? extra = null)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", kind);
            w.WriteNumber("generation", generation);
            w.WriteString("requestId", requestId);
            w.WriteString("adToken", adToken);
            w.WriteNumber("attemptId", attemptId);
            w.WriteNumber("seq", seq);
            if (revenue is { } r)
            {
                w.WriteStartObject("adInfo");
                w.WriteString("adUnitId", requestId);
                w.WriteString("adFormat", adFormat);
                w.WriteString("networkName", "SimNetwork");
                w.WriteNumber("revenue", r);
                w.WriteEndObject();
            }
            extra?.Invoke(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
