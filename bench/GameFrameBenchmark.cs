using System.Diagnostics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Game;

namespace Burrowkeeps.Bench;

/// <summary>
/// The game itself, headless: start-up to the battle state on a fresh in-memory save, then the time
/// and bytes allocated per frame of the running game (managers' ticks, the UI, the tasks).
/// </summary>
public static class GameFrameBenchmark
{
    public static int Run()
    {
        const float dt = 1f / 60f;
        const int frames = 3_000;
        GameCulture.Apply();
        Log.SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Error });
        KeyValueStore.Current = new MemoryKeyValueStore();
        var loop = new EngineLoop(headless: true);
        GameContent.RegisterAll();
        UITemplates.Register();
        GameFonts.Install();
        _ = UIRootTwoD.Instance;
        GameEntry.Start(loop);
        if (!loop.RunUntil(() => GameStateMgr.Instance.curState == GameState.Battle, 2_000, dt))
        {
            Console.Error.WriteLine("game: start-up did not reach the battle state");
            return 1;
        }
        loop.Run(600, dt); // let the first timers, offers and windows settle

        var times = new double[frames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            loop.Step(dt);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"game: {frames} frames of the running game after start-up (headless)");
        Console.WriteLine($"  mean {times.Average():0.000} ms, p99 {times[(int)(frames * 0.99)]:0.000} ms, {allocated / (double)frames:0.0} bytes allocated per frame");
        return BenchTarget.Report("p99 under one 60 fps frame (16.7 ms)", times[(int)(frames * 0.99)] < 1000.0 / 60);
    }
}
