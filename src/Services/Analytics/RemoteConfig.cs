using System.Text.Json;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Services;

/// <summary>An outside asynchronous step that the bundle only polls.</summary>
public interface IPollTask
{
    bool IsCompleted { get; }
    bool IsFaulted { get; }
    Exception? Error { get; }
}

public enum RemoteValueSource { StaticValue, RemoteValue, DefaultValue }

/// <summary>Firebase Remote Config: settings, in-app defaults, fetch, activate and values with their source.</summary>
public interface IFirebaseRemoteConfig
{
    IPollTask SetConfigSettings(ulong fetchTimeoutMs, ulong minimumFetchIntervalMs);
    IPollTask SetDefaults(IReadOnlyDictionary<string, object> defaults);
    IPollTask Fetch();
    IPollTask Activate();
    (string Text, RemoteValueSource Source) GetValue(string key);
}

public enum RemoteStepScript { Answer, Fault, Never }

/// <summary>How the remote-configuration stand-in answers each step.</summary>
public sealed class RemoteConfigScript
{
    public RemoteStepScript Settings { get; set; } = RemoteStepScript.Answer;
    public RemoteStepScript Defaults { get; set; } = RemoteStepScript.Answer;
    public RemoteStepScript Fetch { get; set; } = RemoteStepScript.Answer;
    public RemoteStepScript Activate { get; set; } = RemoteStepScript.Answer;
    public float DelaySeconds { get; set; } = 0.2f;
    /// <summary>The server's values (key → text) when no file is given.</summary>
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);
}

/// <summary>
/// Remote configuration of this build. With a file ("remote-config.json" in the data folder, key →
/// value, a string served as it stands and any other value as its compact JSON), the server's values
/// are that file as read at each fetch; no file means no remote values, and a file that cannot be
/// read fails the fetch as a network failure would. Steps complete after a delay of frame time.
/// </summary>
public sealed class RemoteConfigStandIn : IFirebaseRemoteConfig, IServiceTick
{
    public const string FileName = "remote-config.json";

    private readonly string? _path;
    private readonly List<(Step Task, float Due)> _running = new();
    private Dictionary<string, string> _fetched = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);

    public RemoteConfigStandIn(RemoteConfigScript? script = null, string? filePath = null)
    {
        Script = script ?? new RemoteConfigScript();
        _path = filePath;
    }

    public RemoteConfigScript Script { get; }
    public int FetchCount { get; private set; }

    public IPollTask SetConfigSettings(ulong fetchTimeoutMs, ulong minimumFetchIntervalMs) => Start(Script.Settings, null);

    public IPollTask SetDefaults(IReadOnlyDictionary<string, object> defaults) => Start(Script.Defaults, () =>
    {
        foreach (var (k, v) in defaults) _defaults[k] = v as string ?? DefaultText(v);
    });

    // A default that is not text is kept as its JSON (a number, true or false); another kind as its invariant text.
    private static string DefaultText(object v) =>
        ServicesJson.Default.GetTypeInfo(v.GetType()) is { } contract
            ? JsonSerializer.Serialize(v, contract)
            : Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "";

    public IPollTask Fetch()
    {
        FetchCount++;
        return Start(Script.Fetch, () => _fetched = ReadServer());
    }

    public IPollTask Activate() => Start(Script.Activate, () => _active = new Dictionary<string, string>(_fetched, StringComparer.Ordinal));

    public (string Text, RemoteValueSource Source) GetValue(string key)
    {
        if (_active.TryGetValue(key, out var remote)) return (remote, RemoteValueSource.RemoteValue);
        if (_defaults.TryGetValue(key, out var d)) return (d, RemoteValueSource.DefaultValue);
        return ("", RemoteValueSource.StaticValue);
    }

    public void Tick(float unscaledDeltaSeconds)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var (task, due) = _running[i];
            due -= unscaledDeltaSeconds;
            if (due > 0f) { _running[i] = (task, due); continue; }
            _running.RemoveAt(i--);
            task.Finish();
        }
    }

    private Dictionary<string, string> ReadServer()
    {
        if (_path is null) return new Dictionary<string, string>(Script.Values, StringComparer.Ordinal);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(_path)) return values;
        string text;
        try { text = File.ReadAllText(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Remote config: " + _path + " cannot be read: " + e.Message);
            throw new IOException("remote configuration unavailable", e);
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : Compact(p.Value);
            return values;
        }
        catch (JsonException e)
        {
            // The position only: the reader's message quotes the file's text, which may be anything.
            var where = e.LineNumber is long line
                ? "is not JSON at line " + (line + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ", byte " + ((e.BytePositionInLine ?? 0) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)
                : "does not hold one JSON object";
            Log.Error("Remote config: " + _path + " " + where + "; the fetch fails as without a network");
            throw new IOException("remote configuration unavailable: " + FileName + " " + where);
        }
    }

    // The value as the console would store it: JSON text without the file's spaces and line breaks.
    private static string Compact(JsonElement value)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping })) value.WriteTo(writer);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private Step Start(RemoteStepScript script, Action? work)
    {
        var task = new Step(script, work);
        if (script != RemoteStepScript.Never) _running.Add((task, Script.DelaySeconds));
        return task;
    }

    private sealed class Step(RemoteStepScript script, Action? work) : IPollTask
    {
        public bool IsCompleted { get; private set; }
        public bool IsFaulted { get; private set; }
        public Exception? Error { get; private set; }

        public void Finish()
        {
            if (script == RemoteStepScript.Fault) Error = new InvalidOperationException("remote configuration step failed (simulated)");
            else
            {
                try { work?.Invoke(); }
                catch (Exception e) { Error = e; }
            }
            IsFaulted = Error is not null;
            IsCompleted = true;
        }
    }
}
