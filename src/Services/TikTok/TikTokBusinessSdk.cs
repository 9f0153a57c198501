using System.Globalization;
using System.Text.Json;

namespace Burrowkeeps.Services;

/// <summary>The SDK's answer to its start: one of the two methods, on the SDK's own thread.</summary>
public interface ITikTokInitCallback
{
    void success();
    void fail(int code, string message);
}

/// <summary>The SDK's configuration object, built as the SDK's own config class is.</summary>
public sealed class TikTokConfig
{
    // The secret stays inside the SDK: nothing here prints it.
    internal TikTokConfig(string appSecret) => AppSecret = appSecret;

    internal string AppSecret { get; }
    public string? AppId { get; private set; }
    public string? TTAppId { get; private set; }
    public bool DebugMode { get; private set; }
    public string LogLevel { get; private set; } = "INFO";
    public bool AutoIapTrack { get; private set; } = true;

    public bool HasAppSecret => AppSecret.Length > 0;

    public TikTokConfig setAppId(string appId) { AppId = appId; return this; }
    public TikTokConfig setTTAppId(string ttAppId) { TTAppId = ttAppId; return this; }
    public TikTokConfig openDebugMode() { DebugMode = true; return this; }
    public TikTokConfig setLogLevel(string level) { LogLevel = level; return this; }
    public TikTokConfig enableAutoIapTrack() { AutoIapTrack = true; return this; }
    public TikTokConfig disableAutoIapTrack() { AutoIapTrack = false; return this; }

    public override string ToString() => "TTConfig(appId=" + AppId + ", ttAppId=" + TTAppId + ", debug=" + DebugMode + ")";
}

/// <summary>The JSON object of an ad-revenue event: members in the order they were put.</summary>
public sealed class TikTokJsonObject
{
    private readonly List<KeyValuePair<string, object>> _members = new();

    public IReadOnlyList<KeyValuePair<string, object>> Members => _members;

    public TikTokJsonObject put(string key, double value) { Set(key, value); return this; }
    public TikTokJsonObject put(string key, string value) { Set(key, value); return this; }

    public bool Has(string key)
    {
        foreach (var m in _members) if (m.Key == key) return true;
        return false;
    }

    public object? Get(string key)
    {
        foreach (var m in _members) if (m.Key == key) return m.Value;
        return null;
    }

    private void Set(string key, object value)
    {
        for (int i = 0; i < _members.Count; i++)
            if (_members[i].Key == key) { _members[i] = new(key, value); return; }
        _members.Add(new(key, value));
    }

    public void WriteTo(Utf8JsonWriter json)
    {
        foreach (var m in _members)
        {
            if (m.Value is double d) json.WriteNumber(m.Key, d);
            else json.WriteString(m.Key, Convert.ToString(m.Value, CultureInfo.InvariantCulture));
        }
    }
}

/// <summary>
/// The TikTok Business SDK, call for call: a config made with the app secret, the start with a
/// callback, and ad-revenue events built from a JSON object.
/// </summary>
public interface ITikTokBusinessSdk
{
    /// <summary>The SDK's config class, made with (application context, app secret).</summary>
    TikTokConfig CreateConfig(string appSecret);

    /// <summary>Starts the SDK; the callback follows on the SDK's own thread.</summary>
    void initializeSdk(TikTokConfig config, ITikTokInitCallback callback);

    /// <summary>The ad-revenue event class's builder over the object, built and tracked.</summary>
    void trackAdRevenueEvent(TikTokJsonObject properties);
}

/// <summary>
/// The SDK of this build: it answers its start from a thread of its own after a short delay (a
/// config without the three credentials fails), and writes every tracked event to the events log
/// as vendor "TikTok", kind "ad_revenue".
/// </summary>
public class TikTokBusinessSdkStandIn : ITikTokBusinessSdk
{
    public const string Vendor = "TikTok";
    public const string Kind = "ad_revenue";

    private readonly EventsLog? _log;
    private readonly object _lock = new();
    private readonly List<TikTokJsonObject> _tracked = new();

    public TikTokBusinessSdkStandIn(EventsLog? log = null, TimeSpan? initDelay = null)
    {
        _log = log;
        InitDelay = initDelay ?? TimeSpan.FromMilliseconds(300);
    }

    public TimeSpan InitDelay { get; }

    public const int MaxKept = 64;

    /// <summary>Events tracked since the start.</summary>
    public int TrackedCount { get; private set; }

    public TikTokConfig? LastConfig { get; private set; }

    public int InitializeCalls { get; private set; }

    /// <summary>The newest tracked events, at most <see cref="MaxKept"/>.</summary>
    public IReadOnlyList<TikTokJsonObject> Tracked
    {
        get { lock (_lock) return _tracked.ToArray(); }
    }

    public TikTokConfig CreateConfig(string appSecret) => new(appSecret ?? "");

    public void initializeSdk(TikTokConfig config, ITikTokInitCallback callback)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(callback);
        LastConfig = config;
        InitializeCalls++;
        bool complete = config.HasAppSecret && !string.IsNullOrEmpty(config.AppId) && !string.IsNullOrEmpty(config.TTAppId);
        Answer(complete, callback);
    }

    public void trackAdRevenueEvent(TikTokJsonObject properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        lock (_lock)
        {
            // The newest events only: a long session must not keep every impression.
            if (_tracked.Count == MaxKept) _tracked.RemoveAt(0);
            _tracked.Add(properties);
            TrackedCount++;
        }
        _log?.Write(Vendor, Kind, "ad_revenue", properties, static (json, p) => p.WriteTo(json));
    }

    /// <summary>Answers the start; the stand-in does so from a pool thread after <see cref="InitDelay"/>.</summary>
    protected virtual void Answer(bool complete, ITikTokInitCallback callback)
    {
        var delay = InitDelay;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            Thread.Sleep(delay);
            if (complete) callback.success();
            else callback.fail(-1, "missing app credentials");
        });
    }
}

/// <summary>The SDK of tests: the start's answer waits until the test gives it (<see cref="Succeed"/>, <see cref="Fail"/>).</summary>
public sealed class FakeTikTokBusinessSdk : TikTokBusinessSdkStandIn
{
    public FakeTikTokBusinessSdk(EventsLog? log = null) : base(log, TimeSpan.Zero)
    {
    }

    public ITikTokInitCallback? PendingCallback { get; private set; }

    /// <summary>When set, every call throws it.</summary>
    public Exception? Failure { get; set; }

    protected override void Answer(bool complete, ITikTokInitCallback callback)
    {
        if (Failure is { } e) throw e;
        PendingCallback = callback;
    }

    /// <summary>Answers success from another thread, as the SDK does, and waits for it.</summary>
    public void Succeed() => OnOtherThread(() => PendingCallback?.success());

    public void Fail(int code, string message) => OnOtherThread(() => PendingCallback?.fail(code, message));

    private static void OnOtherThread(Action work)
    {
        var t = new Thread(() => work());
        t.Start();
        t.Join();
    }
}
