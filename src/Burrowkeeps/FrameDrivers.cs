using System.Diagnostics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Desktop;

namespace Burrowkeeps;

/// <summary>What paces the frames and says when to stop: the window, or a fixed clock without one.</summary>
internal interface IFrameDriver : IDisposable
{
    /// <summary>The player (or the system) asked to close.</summary>
    bool CloseRequested { get; }
    bool HasFocus { get; }
    float NextDelta();
}

/// <summary>
/// Fixed 1/60 s frames. A run with a frame budget goes as fast as it can; an open-ended one keeps to
/// real time so that a server-like headless run does not spin a core.
/// </summary>
internal sealed class HeadlessDriver(Func<bool> stopRequested, bool realTime) : IFrameDriver
{
    public const float Delta = 1f / 60f;
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private long _frames;

    public bool CloseRequested => stopRequested();
    public bool HasFocus => true;

    public float NextDelta()
    {
        if (realTime)
        {
            double due = _frames * (double)Delta;
            double ahead = due - _watch.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        _frames++;
        return Delta;
    }

    public void Dispose() { }
}

/// <summary>Frames paced by the window (raylib waits for the target rate when a frame is shown).</summary>
internal sealed class WindowDriver(DesktopHost host, Func<bool> stopRequested) : IFrameDriver
{
    private readonly EngineLoop.FrameClock _clock = new();

    public DesktopHost Host => host;
    public bool CloseRequested => stopRequested() || host.CloseRequested;
    public bool HasFocus => host.HasFocus;
    public float NextDelta() => _clock.NextDelta();
    public void Dispose() => host.Dispose();
}
