using System.Runtime.CompilerServices;
using System.Text;

namespace Burrowkeeps.Engine;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3 }

public interface ILogSink
{
    void Write(LogLevel level, string message);

    /// <summary>The same line given as characters; a sink that cannot write them as they are makes the string.</summary>
    void Write(LogLevel level, ReadOnlySpan<char> message) => Write(level, new string(message));
}

/// <summary>The levelled logger: every line goes to each sink at or above the minimum level.</summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static ILogSink[] s_sinks = { new ConsoleLogSink() };

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public static void AddSink(ILogSink sink)
    {
        lock (s_lock) s_sinks = [.. s_sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_lock) s_sinks = s_sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    /// <summary>Replaces all sinks (tests use this to keep the console quiet).</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (s_lock) s_sinks = sinks.ToArray();
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Logs an interpolated line formatted into <paramref name="scratch"/> (a buffer the caller keeps), so
    /// that a line written during play makes no string. A longer line still comes out whole.
    /// </summary>
    public static void Info(IFormatProvider provider, Span<char> scratch,
        [InterpolatedStringHandlerArgument(nameof(provider), nameof(scratch))] ref DefaultInterpolatedStringHandler line)
    {
        Write(LogLevel.Info, line.Text);
        line.Clear();
    }

    /// <summary>Logs an exception with its stack trace as an error.</summary>
    public static void Exception(Exception e, string context) =>
        Write(LogLevel.Error, context + ": " + e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var sinks = s_sinks;
        foreach (var s in sinks)
        {
            try { s.Write(level, message); }
            catch { /* a broken sink must never take the game down */ }
        }
    }

    public static void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (level < MinimumLevel) return;
        var sinks = s_sinks;
        foreach (var s in sinks)
        {
            try { s.Write(level, message); }
            catch { /* a broken sink must never take the game down */ }
        }
    }
}

/// <summary>A sink's line buffer, grown when a line does not fit and kept for the next one.</summary>
internal struct LineBuffer
{
    private char[]? _chars;
    private int _length;

    public void Start() => _length = 0;

    public void Append(ReadOnlySpan<char> part)
    {
        int need = _length + part.Length;
        if (_chars is null || _chars.Length < need) Array.Resize(ref _chars, Math.Max(256, Math.Max(need, (_chars?.Length ?? 0) * 2)));
        part.CopyTo(_chars.AsSpan(_length));
        _length = need;
    }

    /// <summary>Room for at least <paramref name="count"/> more characters, filled by the caller and taken with <see cref="Advance"/>.</summary>
    public Span<char> Room(int count)
    {
        Append(ReadOnlySpan<char>.Empty);
        if (_chars!.Length - _length < count) Array.Resize(ref _chars, _length + count);
        return _chars.AsSpan(_length);
    }

    public void Advance(int count) => _length += count;

    public ReadOnlySpan<char> Text => _chars.AsSpan(0, _length);
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string message) => Write(level, message.AsSpan());

    private readonly object _lock = new();
    private LineBuffer _line;

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (level < MinimumLevel) return;
        lock (_lock)
        {
            _line.Start();
            _line.Append("[");
            _line.Append(LevelName(level));
            _line.Append("] ");
            _line.Append(message);
            if (level >= LogLevel.Warning) Console.Error.WriteLine(_line.Text);
            else Console.Out.WriteLine(_line.Text);
        }
    }

    internal static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARNING",
        _ => "ERROR",
    };
}

/// <summary>
/// Appends UTF-8 lines with a UTC time stamp to a log file. Each line is one write in append mode, so
/// two processes writing the same log interleave whole lines and never overwrite each other's.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _lock = new();
    private readonly AppendOnlyFile _writer;

    public FileLogSink(string path)
    {
        Path = path;
        _writer = new AppendOnlyFile(path);
    }

    public string Path { get; }

    public void Write(LogLevel level, string message) => Write(level, message.AsSpan());

    private const string StampFormat = "yyyy-MM-dd HH:mm:ss.fff";
    private LineBuffer _line;

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        var now = DateTime.UtcNow;
        lock (_lock)
        {
            _line.Start();
            now.TryFormat(_line.Room(32), out int stamp, StampFormat, System.Globalization.CultureInfo.InvariantCulture);
            _line.Advance(stamp);
            _line.Append(" [");
            _line.Append(ConsoleLogSink.LevelName(level));
            _line.Append("] ");
            _line.Append(message);
            _writer.WriteLine(_line.Text);
        }
    }

    public void Dispose()
    {
        lock (_lock) _writer.Dispose();
    }
}

/// <summary>Keeps the lines in memory; tests read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public bool Contains(string fragment)
    {
        lock (_lines) return _lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public int Count(string fragment)
    {
        lock (_lines) return _lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public int ErrorCount
    {
        get { lock (_lines) return _lines.Count(l => l.Level == LogLevel.Error); }
    }

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }
}
