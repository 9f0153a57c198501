using System.Diagnostics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Game;

namespace Burrowkeeps.Bench;

/// <summary>
/// The shelter world, headless: start-up to the battle state on a save with every room of world 100
/// built, then the frame's time and allocation, and one pass of a room change over every layer.
/// </summary>
public static class WorldBenchmark
{
    private const double MeanTarget = 1.0, P99Target = 2.0, UnlockTarget = 5.0;

    public static int Run()
    {
        const float dt = 1f / 60f;
        const int warm = 600, frames = 3_000;
        GameCulture.Apply();
        Log.SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Error });
        var store = new MemoryKeyValueStore();
        BuiltWorldSave.Write(store, WorldMgr.DEFAULT_WORLD_ID, Table("building"), Table("room"));
        KeyValueStore.Current = store;
        var loop = new EngineLoop(headless: true);
        GameContent.RegisterAll();
        UITemplates.Register();
        GameFonts.Install();
        StartScene.Build();
        _ = UIRootTwoD.Instance;
        GameEntry.Start(loop);
        if (!loop.RunUntil(() => GameStateMgr.Instance.curState == GameState.Battle, 2_000, dt))
        {
            Console.Error.WriteLine("world: start-up did not reach the battle state");
            return 1;
        }
        loop.Run(warm, dt);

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
        double mean = times.Average(), p99 = times[(int)(frames * 0.99)], perFrame = allocated / (double)frames;

        // A room change binds every layer, room and building view again.
        var unlock = new double[50];
        for (int i = 0; i < unlock.Length; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Msg.RoomUnlock(700);
            unlock[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(unlock);
        double unlockMedian = unlock[unlock.Length / 2];

        Console.WriteLine($"world: mean {mean:0.000} ms, p99 {p99:0.000} ms, {perFrame:0.0} bytes allocated per frame");
        Console.WriteLine($"world: RoomUnlock pass over every layer {unlockMedian:0.000} ms (median of {unlock.Length})");
        Console.WriteLine($"targets: mean <= {MeanTarget} ms, p99 <= {P99Target} ms, 0 bytes per frame, RoomUnlock <= {UnlockTarget} ms");
        bool met = mean <= MeanTarget && p99 <= P99Target && perFrame < 1.0 && unlockMedian <= UnlockTarget;
        Console.WriteLine(met ? "world: targets met" : "world: targets NOT met");
        return 0;
    }

    private static string Table(string name) => Path.Combine(Resources.RootDirectory, "refdata", name + ".txt");

    /// <summary>Writes the built-world save into a data folder, for looking at it in the window.</summary>
    public static int WriteSave(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: world-save DIR [WORLD_ID]");
            return 2;
        }
        int world = args.Length > 1 && int.TryParse(args[1], out int w) ? w : WorldMgr.DEFAULT_WORLD_ID;
        Directory.CreateDirectory(args[0]);
        using var store = SqliteKeyValueStore.Open(Path.Combine(args[0], "save.db"));
        BuiltWorldSave.Write(store, world, Table("building"), Table("room"));
        store.Flush();
        Console.WriteLine("world-save: every room of world " + world + " built, in " + Path.GetFullPath(args[0]));
        return 0;
    }
}
