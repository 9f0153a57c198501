using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Services;

/// <summary>
/// An analytics service: design events (whose id carries the event's name and values), progression
/// and business events, and the build string it reports.
/// </summary>
public interface IAnalyticsSdk
{
    /// <summary>The service's name as it appears in the events log.</summary>
    string Vendor { get; }

    void NewDesignEvent(string eventId);

    void NewProgressionEvent(string status, string progression01, string? progression02, string? progression03) { }

    void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType) { }

    void SetBuild(string build) { }
}

/// <summary>
/// Analytics of this build: every event is appended as one JSON line to the events log beside the
/// save, with its UTC time from the game clock.
/// </summary>
public sealed class JsonLinesAnalyticsSdk : IAnalyticsSdk
{
    private static readonly JsonWriterOptions s_writer = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly object _lock = new();
    private bool _failed;
    private bool _tailChecked;

    public JsonLinesAnalyticsSdk(string vendor, string path)
    {
        Vendor = vendor;
        Path = path ?? throw new ArgumentNullException(nameof(path));
    }

    public string Vendor { get; }
    public string Path { get; }

    public void NewDesignEvent(string eventId) => Append("design", eventId, null);

    public void NewProgressionEvent(string status, string progression01, string? progression02, string? progression03) =>
        Append("progression", status, [("progression01", progression01), ("progression02", progression02), ("progression03", progression03)]);

    public void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType) =>
        Append("business", itemId, [("currency", currency), ("amount", amount), ("itemType", itemType), ("cartType", cartType)]);

    public void SetBuild(string build) => Append("build", build, null);

    /// <summary>Creates the log (and its folder) if it is not there yet, so a run without events leaves one too.</summary>
    public bool EnsureFile() => Write("");

    private void Append(string kind, string name, (string Key, object? Value)[]? parameters)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, s_writer))
        {
            json.WriteStartObject();
            json.WriteString("time", GameClock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("vendor", Vendor);
            json.WriteString("kind", kind);
            json.WriteString("name", name);
            json.WriteStartObject("params");
            if (parameters is not null)
            {
                foreach (var (key, value) in parameters)
                {
                    if (value is int n) json.WriteNumber(key, n);
                    else if (value is string text) json.WriteString(key, text);
                }
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        Write(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length) + "\n");
    }

    private bool EndsInsideALine()
    {
        var info = new FileInfo(Path);
        if (!info.Exists || info.Length == 0) return false;
        using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        stream.Seek(-1, SeekOrigin.End);
        return stream.ReadByte() != '\n';
    }

    private bool Write(string line)
    {
        lock (_lock)
        {
            try
            {
                var dir = System.IO.Path.GetDirectoryName(Path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                // A run that ended in the middle of a line leaves it open: the next event starts a line of its own.
                if (!_tailChecked && line.Length > 0 && EndsInsideALine()) line = "\n" + line;
                File.AppendAllText(Path, line, new UTF8Encoding(false));
                if (line.Length > 0) _tailChecked = true;
                _failed = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // One line per outage, not one per event.
                if (!_failed) Log.Error("Analytics: could not append to " + Path + ": " + e.Message);
                _failed = true;
                return false;
            }
        }
    }
}

/// <summary>Analytics of tests: the events stay in memory, in order.</summary>
public sealed class FakeAnalyticsSdk(string vendor = "fake") : IAnalyticsSdk
{
    public string Vendor { get; } = vendor;

    public List<string> DesignEvents { get; } = new();

    /// <summary>Every call in order, as "kind:name" ("design:RoomUnlock:100", "build:1.0.001").</summary>
    public List<string> Calls { get; } = new();

    public void NewDesignEvent(string eventId)
    {
        DesignEvents.Add(eventId);
        Calls.Add("design:" + eventId);
    }

    public void NewProgressionEvent(string status, string progression01, string? progression02, string? progression03) =>
        Calls.Add("progression:" + status + ":" + progression01 + (progression02 is null ? "" : ":" + progression02) + (progression03 is null ? "" : ":" + progression03));

    public void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType) =>
        Calls.Add("business:" + itemId + ":" + currency + ":" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + itemType + ":" + cartType);

    public void SetBuild(string build) => Calls.Add("build:" + build);
}
