/*
 * Times the engine's loop without a window while many small behaviours and coroutines run. Run
 * builds the movers, starts an endless Cycle coroutine on the first Tasks of them, warms the loop
 * up and checks that the load is complete before FrameMeasure takes the numbers. The exit code is
 * 1 only when the load did not build; the targets are just printed.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;

namespace Burrowkeeps.Bench;

/// <summary>
/// The headless frame loop under a game-sized load: 10,000 behaviours that each move their transform
/// every frame, and 1,000 tasks cycling through the common waits. Reports the time per frame (mean
/// and 99th percentile) and the bytes allocated per frame once warmed up.
/// </summary>
public static class FrameBenchmark
{
    public const int Components = 10_000;
    /// <summary>
    /// Must not exceed Components, since each task is started on a mover of its own.
    /// </summary>
    public const int Tasks = 1_000;

    public static int Run(string[] args)
    {
        // NumberStyles.None accepts digits only, so "-5" or "5,000" falls back to 5,000 frames.
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0 ? f : 5_000;
        const int warmup = 1_000;
        const float dt = 1f / 60f;

        GameCulture.Apply();
        Log.SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        KeyValueStore.Current = new MemoryKeyValueStore();
        var loop = new EngineLoop(headless: true);

        var shared = new SharedWaits();
        for (int i = 0; i < Components; i++)
        {
            var go = new GameObject("mover" + i);
            go.Transform.LocalPosition = new Vector3(i % 100, 0f, i / 100);
            var mover = go.AddComponent<Mover>();
            // Sine and cosine of the same angle give a unit vector, so each mover goes one unit
            // per second in its own direction.
            mover.Velocity = new Vector3(MathF.Sin(i), 0f, MathF.Cos(i));
            if (i < Tasks) mover.StartCoroutine(Cycle(shared, i));
        }

        loop.Run(warmup, dt);
        // Neither movers nor tasks ever end, so the counts must match exactly; a smaller load
        // would give flattering times.
        if (loop.Scene.ActiveBehaviourCount != Components || loop.Tasks.Count != Tasks)
        {
            Console.Error.WriteLine("frame: the load did not build (" + loop.Scene.ActiveBehaviourCount + " behaviours, " + loop.Tasks.Count + " tasks)");
            return 1;
        }

        // Warm-up is 0 because the loop has already run its 1,000 frames above.
        var (mean, p99, bytesPerFrame, collections) = FrameMeasure.Run(loop, warmup: 0, frames, dt);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv,
            "frame: {0:N0} components, {1:N0} tasks, {2:N0} frames after {3:N0} warm-up: mean {4:0.000} ms, p99 {5:0.000} ms, {6:0.##} bytes/frame ({7} gen-0 collections)",
            Components, Tasks, frames, warmup, mean, p99, bytesPerFrame, collections));
        Console.WriteLine(string.Format(inv, "frame: targets under 0.5 ms per frame and 0 bytes per frame: {0}",
            mean < 0.5 && bytesPerFrame == 0 ? "met" : "NOT met"));
        return 0;
    }

    /// <summary>
    /// One instance of each wait serves all tasks, so yielding it creates no object and the goal of
    /// 0 bytes per frame stays reachable.
    /// </summary>
    private sealed class SharedWaits
    {
        public readonly WaitForSeconds Scaled = new(0.05f);
        public readonly WaitForSecondsRealtime Real = new(0.1f);
    }

    /// <summary>Each task walks through the four waits, starting at a different one.</summary>
    private static IEnumerator Cycle(SharedWaits waits, int offset)
    {
        // The low two bits choose the wait: offset 5 starts at the scaled wait, then real time,
        // end of frame, next frame. Different offsets spread the tasks over the four kinds.
        for (int step = offset; ; step++)
        {
            switch (step & 3)
            {
                case 0: yield return null; break;
                case 1: yield return waits.Scaled; break;
                case 2: yield return waits.Real; break;
                default: yield return WaitForEndOfFrame.Instance; break;
            }
        }
    }

    private sealed class Mover : Behaviour
    {
        public Vector3 Velocity;

        protected override void Update()
        {
            var t = Transform;
            t.LocalPosition += Velocity * FrameTime.DeltaTime;
        }
    }
}
