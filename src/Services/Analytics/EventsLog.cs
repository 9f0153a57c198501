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
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private readonly Utf8JsonWriter _json;
    private FileStream? _file;
    private bool _failed;
    private bool _dirty;

    public EventsLog(string path)
    {
        Path = path ?? throw new ArgumentNullException(nameof(path));
        _json = new Utf8JsonWriter(_line, s_writer);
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
            _line.Clear();
            _json.Reset(_line);
            _json.WriteStartObject();
            _json.WriteString("time", GameClock.UtcNow.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture));
            _json.WriteString("vendor", vendor);
            _json.WriteString("kind", kind);
            _json.WriteString("name", name);
            _json.WriteStartObject("params");
            parameters?.Invoke(_json, state);
            _json.WriteEndObject();
            _json.WriteEndObject();
            _json.Flush();
            if (!Open()) return;
            try
            {
                _file!.Write(_line.WrittenSpan);
                _file.WriteByte((byte)'\n');
                _dirty = true;
                LineCount++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Fail(e);
            }
        }
    }

    public void Write(string vendor, string kind, string name) => Write<object?>(vendor, kind, name, null, null);

    /// <summary>Puts the buffered lines on disk.</summary>
    public void Flush()
    {
        lock (_lock)
        {
            if (!_dirty || _file is null) return;
            try { _file.Flush(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { Fail(e); }
            _dirty = false;
        }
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
