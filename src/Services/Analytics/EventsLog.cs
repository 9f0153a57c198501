using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Services;

/// <summary>
/// The events log of this build: what every analytics vendor would be sent, one JSON line per call,
/// {"time","vendor","kind","name","params"}. One writer serves all vendors: the file stays open,
/// lines are buffered and safe to write from any thread, and the buffer goes to disk once a frame
/// and when the game closes. A file that ends inside a line (a run that was killed) gets the next
/// line on a line of its own.
/// </summary>
public sealed class EventsLog : IServiceTick, IDisposable
{
    private static readonly JsonWriterOptions s_writer = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly object _lock = new();
    private const int FlushAtBytes = 64 * 1024;
    private static readonly JsonEncodedText s_time = JsonEncodedText.Encode("time");
    private static readonly JsonEncodedText s_vendor = JsonEncodedText.Encode("vendor");
    private static readonly JsonEncodedText s_kind = JsonEncodedText.Encode("kind");
    private static readonly JsonEncodedText s_name = JsonEncodedText.Encode("name");
    private static readonly JsonEncodedText s_params = JsonEncodedText.Encode("params");
    private readonly Dictionary<string, JsonEncodedText> _words = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> _pending = new(FlushAtBytes + 4096);
    private readonly Utf8JsonWriter _json;
    private FileStream? _file;
    private bool _failed;
    private long _timeSecond = long.MinValue;
    private JsonEncodedText _timeText;

    public EventsLog(string path)
    {
        Path = path ?? throw new ArgumentNullException(nameof(path));
        _json = new Utf8JsonWriter(_pending, s_writer);
    }

    public string Path { get; }

    /// <summary>Lines written so far in this run.</summary>
    public long LineCount { get; private set; }

    /// <summary>Creates the log (and its folder) if it is not there yet, so a run without events leaves one too.</summary>
    public bool EnsureFile()
    {
        lock (_lock) return Open();
    }

    /// <summary>One line: the vendor's call of that kind and name, its parameters written by <paramref name="parameters"/>.</summary>
    public void Write<TState>(string vendor, string kind, string name, TState state, Action<Utf8JsonWriter, TState>? parameters)
    {
        lock (_lock)
        {
            _json.Reset(_pending);
            _json.WriteStartObject();
            _json.WriteString(s_time, TimeText());
            _json.WriteString(s_vendor, Word(vendor));
            _json.WriteString(s_kind, Word(kind));
            _json.WriteString(s_name, name);
            _json.WriteStartObject(s_params);
            parameters?.Invoke(_json, state);
            _json.WriteEndObject();
            _json.WriteEndObject();
            _json.Flush();
            _pending.GetSpan(1)[0] = (byte)'\n';
            _pending.Advance(1);
            LineCount++;
            if (_pending.WrittenCount >= FlushAtBytes) WritePending();
        }
    }

    public void Write(string vendor, string kind, string name) => Write<object?>(vendor, kind, name, null, null);

    // Vendors and kinds are a handful of words: each is encoded once.
    private JsonEncodedText Word(string word)
    {
        if (!_words.TryGetValue(word, out var encoded))
        {
            encoded = JsonEncodedText.Encode(word, s_writer.Encoder);
            if (_words.Count < 256) _words[word] = encoded;
        }
        return encoded;
    }

    // Lines come many to a second: the second's text is made once.
    private JsonEncodedText TimeText()
    {
        var now = GameClock.UtcNow;
        long second = now.ToUnixTimeSeconds();
        if (second != _timeSecond)
        {
            _timeSecond = second;
            _timeText = JsonEncodedText.Encode(now.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture));
        }
        return _timeText;
    }

    /// <summary>Puts the buffered lines on disk.</summary>
    public void Flush()
    {
        lock (_lock)
        {
            if (_pending.WrittenCount == 0) return;
            WritePending();
            if (_file is null) return;
            try { _file.Flush(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { Fail(e); }
        }
    }

    // The lines wait in memory between flushes; a folder that cannot be written loses them, said once.
    private void WritePending()
    {
        if (Open())
        {
            try { _file!.Write(_pending.WrittenSpan); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { Fail(e); }
        }
        _pending.Clear();
    }

    void IServiceTick.Tick(float unscaledDeltaSeconds) => Flush();

    public void Dispose()
    {
        lock (_lock)
        {
            Flush();
            _file?.Dispose();
            _file = null;
        }
    }

    private bool Open()
    {
        if (_file is not null) return true;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 16 * 1024);
            if (_file.Position > 0 && EndsInsideALine()) _file.WriteByte((byte)'\n');
            _failed = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
            return false;
        }
    }

    private bool EndsInsideALine()
    {
        using var read = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (read.Length == 0) return false;
        read.Seek(-1, SeekOrigin.End);
        return read.ReadByte() != '\n';
    }

    // One line per outage, not one per event.
    private void Fail(Exception e)
    {
        if (!_failed) Log.Error("Analytics: could not append to " + Path + ": " + e.Message);
        _failed = true;
        _file?.Dispose();
        _file = null;
    }
}
