using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Burrowkeeps.Engine.Desktop;

/// <summary>
/// How long drawing takes. A software renderer (Mesa llvmpipe) does its real work after the calls
/// return, so a timed frame waits for the card to finish before the clock stops; doing that on every
/// frame would stall the pipeline, so the game times one frame in four (a benchmark times them all).
/// </summary>
public sealed class RenderStats
{
    private readonly Stopwatch _watch = new();
    private bool _timing;
    private long _frames;
    private static bool s_finishAvailable = true;

    /// <summary>1 times every frame; n times one frame in n.</summary>
    public int SampleEvery { get; set; } = 4;

    public long SampledFrames { get; private set; }
    public double TotalMilliseconds { get; private set; }
    public double MeanMilliseconds => SampledFrames == 0 ? 0 : TotalMilliseconds / SampledFrames;
    public int LastDrawCalls { get; private set; }
    public long LastTriangles { get; private set; }

    internal void BeginFrame()
    {
        _timing = SampleEvery <= 1 || _frames % SampleEvery == 0;
        _frames++;
        if (!_timing) return;
        Finish(); // the previous frame's work is not this one's
        _watch.Restart();
    }

    internal void EndFrame(int drawCalls, long triangles)
    {
        LastDrawCalls = drawCalls;
        LastTriangles = triangles;
        if (!_timing) return;
        Finish();
        _watch.Stop();
        TotalMilliseconds += _watch.Elapsed.TotalMilliseconds;
        SampledFrames++;
    }

    public void Reset()
    {
        SampledFrames = 0;
        TotalMilliseconds = 0;
    }

    /// <summary>The line the host logs when its window closes.</summary>
    public string Summary() => string.Format(CultureInfo.InvariantCulture,
        "Render: {0} draw calls, {1} triangles in the last frame, mean {2:0.00} ms draw over {3} frames",
        LastDrawCalls, LastTriangles, MeanMilliseconds, SampledFrames);

    private static void Finish()
    {
        if (!s_finishAvailable) return;
        try { glFinish(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without it the times show only the issuing of the calls; still better than nothing.
            s_finishAvailable = false;
        }
    }

    [DllImport("libGL.so.1")]
    private static extern void glFinish();
}
