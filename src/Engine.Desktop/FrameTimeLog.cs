using System.Diagnostics;

namespace Burrowkeeps.Engine.Desktop;

/// <summary>
/// A developer's view of the window's frame rate: with the environment variable
/// BURROWKEEPS_FRAME_TIMES set to 1, the host logs every two seconds "Frame times: N frames in T s
/// (F fps), 99th percentile P ms, slowest S ms", the times from one shown frame to the next. Off, a
/// frame costs one branch.
/// </summary>
public sealed class FrameTimeLog
{
    public const string Switch = "BURROWKEEPS_FRAME_TIMES";
    private const double Period = 2.0;

    private readonly double[] _gaps = new double[1024];
    private int _count;
    private long _last, _periodStart;

    public bool Enabled { get; init; } = Environment.GetEnvironmentVariable(Switch) == "1";

    /// <summary>A frame was shown; <paramref name="counted"/> false (a quiet window) starts the count again.</summary>
    public void FrameShown(bool counted)
    {
        if (!Enabled) return;
        long now = Stopwatch.GetTimestamp();
        if (!counted || _last == 0)
        {
            _last = _periodStart = now;
            _count = 0;
            return;
        }
        if (_count < _gaps.Length) _gaps[_count++] = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
        double span = Stopwatch.GetElapsedTime(_periodStart, now).TotalSeconds;
        if (span < Period) return;
        Array.Sort(_gaps, 0, _count);
        double p99 = _gaps[Math.Min(_count - 1, (int)Math.Ceiling(_count * 0.99) - 1)];
        Log.Info(FormattableString.Invariant(
            $"Frame times: {_count} frames in {span:0.00} s ({_count / span:0.0} fps), 99th percentile {p99:0.0} ms, slowest {_gaps[_count - 1]:0.0} ms"));
        _periodStart = now;
        _count = 0;
    }
}
