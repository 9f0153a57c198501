/*
 * Keeps the scaled and unscaled clocks of a loop, which EngineLoop.Step moves on through Advance
 * before any phase runs, so a whole frame reads the same deltas. FrameTime passes reads and scale
 * changes to the current loop's clock.
 */
namespace Burrowkeeps.Engine;

/// <summary>Frame time of one engine loop: scaled and unscaled, with the time scale and the frame count.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double TimeAsDouble { get; private set; }
    public double UnscaledTimeAsDouble { get; private set; }
    public double RealtimeSinceStartupAsDouble { get; private set; }
    public int FrameCount { get; private set; }

    public float Time => (float)TimeAsDouble;
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    public float RealtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;

    public float TimeScale
    {
        get => _timeScale;
        // Negative and NaN scales become 0, a pause; a new scale first counts at the next Advance.
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal void Advance(float unscaledDt)
    {
        // A NaN would stick in the running sums; such a frame gets zero length but still raises
        // FrameCount.
        if (unscaledDt < 0f || float.IsNaN(unscaledDt)) unscaledDt = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDt;
        // At scale 0.5, a 0.02 s frame adds 0.01 s here and 0.02 s to the unscaled sums.
        DeltaTime = unscaledDt * _timeScale;
        TimeAsDouble += DeltaTime;
        UnscaledTimeAsDouble += unscaledDt;
        RealtimeSinceStartupAsDouble += unscaledDt;
    }
}

/// <summary>Static access to the current loop's frame time, for game code.</summary>
public static class FrameTime
{
    /// <summary>
    /// Looked up on every access, so it follows a switch of loops; with none yet, this creates a
    /// headless one.
    /// </summary>
    private static GameTime T => EngineLoop.Current.Time;

    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float Time => T.Time;
    public static double TimeAsDouble => T.TimeAsDouble;
    public static float UnscaledTime => T.UnscaledTime;
    public static float RealtimeSinceStartup => T.RealtimeSinceStartup;
    public static int FrameCount => T.FrameCount;

    public static float TimeScale
    {
        get => T.TimeScale;
        set => T.TimeScale = value;
    }
}
