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
        const int warm = 600, frames = 3_000;
        var store = new MemoryKeyValueStore();
        BuiltWorldSave.Write(store, WorldMgr.DEFAULT_WORLD_ID, Table("building"), Table("room"));
        var loop = GameBench.Start(store, "world");
        if (loop is null) return 1;
        var (mean, p99, perFrame, _) = FrameMeasure.Run(loop, warm, frames, GameBench.Dt);
        AllocSampler.SampleLongRun(loop, 20 * frames, GameBench.Dt);
        int rooms = 0, buildings = 0;
        foreach (var layer in RoomViewMgr.Instance.layerViewList)
            foreach (var room in layer.roomViewList)
            {
                rooms++;
                buildings += room.buildingViewList.Count;
            }
        Console.WriteLine($"world: {rooms} room views, {buildings} building views, layer {RoomMgr.Instance.GetLayer()} reached");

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

        Console.WriteLine("world: " + FrameMeasure.Line(mean, p99, perFrame));
        Console.WriteLine("world: " + FrameMeasure.AllocationLine(frames));
        Console.WriteLine($"world: RoomUnlock pass over every layer {unlockMedian:0.000} ms (median of {unlock.Length})");
        // Below one byte per frame on average: no per-frame allocation, only the odd timer's message payload.
        bool met = mean <= MeanTarget && p99 <= P99Target && perFrame <= 0 && unlockMedian <= UnlockTarget;
        return BenchTarget.Report($"mean <= {MeanTarget} ms, p99 <= {P99Target} ms, 0 bytes per frame, RoomUnlock <= {UnlockTarget} ms", met);
    }

    private static string Table(string name) => Path.Combine(Resources.RootDirectory, "refdata", name + ".txt");

    /// <summary>Bakes the world's navigation graph into a file (the shipped graph; a test checks it is current).</summary>
    public static int BakeGraph(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: bake-graph FILE");
            return 2;
        }
        Log.SetSinks(new ConsoleLogSink());
        _ = new EngineLoop(headless: true);
        GameContent.RegisterAll();
        var warnings = new List<string>();
        var bytes = WorldNav.Bake(warnings);
        foreach (var w in warnings) Console.WriteLine("bake-graph: " + w);
        File.WriteAllBytes(args[0], bytes);
        Console.WriteLine($"bake-graph: {bytes.Length} bytes written to {Path.GetFullPath(args[0])}");
        return 0;
    }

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
        // A player who built all this has answered the consent form long ago.
        GameProcesses.WriteAnsweredConsent(args[0]);
        Console.WriteLine("world-save: every room of world " + world + " built, in " + Path.GetFullPath(args[0]));
        return 0;
    }
}
