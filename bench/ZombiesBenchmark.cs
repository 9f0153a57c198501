using System.Globalization;
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Game;

namespace Burrowkeeps.Bench;

/// <summary>
/// Zombies, headless: world 100 with every room built, its world zombies roaming at their cap, plus
/// 150 zombies on the horde run from the open ground at the walls, each with its agent, tree and
/// figure. The path searches they make are counted over the measured frames. With "--walls SHOT.png"
/// it is a windowed scene instead: forty of them at two walls' gaps until one wall breaks and they
/// pour through, saved as a picture.
/// </summary>
public static class ZombiesBenchmark
{
    private const double MeanTarget = 2.0, P99Target = 4.0, BytesTarget = 0, SearchesPerZombieSecond = 1.0, SearchP99Target = 0.25;
    private const int Horde = 150, Warmup = 900, Frames = 3_600;

    public static int Run(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--walls") return WallsScene.Run(args[1]);
        if (args.Length >= 2 && args[0] == "--boss") return WallsScene.RunBoss(args[1]);
        int seed = args.Length > 1 && args[0] == "--seed" && int.TryParse(args[1], out int s) ? s : 17;
        var store = new MemoryKeyValueStore();
        BuiltWorldSave.Write(store, WorldMgr.DEFAULT_WORLD_ID, Table("building"), Table("room"));
        // Past the horde's guides, so no show or guided attack of its own comes into the run.
        store.SetInt(ZombieHordeViewMgr.ZOMBIE_HORDE_GUIDE, 2);
        GameRandom.Seed(seed);
        var loop = GameBench.Start(store, "zombies");
        if (loop is null) return 1;
        // Zombies only: the mercenary's offer would bring a new figure into the world mid-run.
        if (ADRewardMgr.Instance.GetADRewardInfo(ADRewardType.Mercenary) is { } mercenary) mercenary.isLock = true;
        // The world zombies fill their points first.
        loop.Run(60 * 30, GameBench.Dt);

        var mgr = ZombieViewMgr.Instance;
        ZombieHordeViewMgr.Instance.IsDefenseOpen = true;
        var rng = new Random(seed);
        // The horde's shells and models are copied into the pool first, as a spawner warms its own:
        // taking the world's resting ones would leave its patrol points to build new ones mid-run.
        foreach (var name in (ReadOnlySpan<string>)[ZombieViewMgr.ZOMBIE_VIEW_NAME, ZombieView.NORMAL_MODEL_NAME])
            ObjectPool.Instance.Prewarm(ZombieViewMgr.POOL_PATH, name, ObjectPool.Instance.Prewarm(ZombieViewMgr.POOL_PATH, name, 0) + Horde);
        for (int i = 0; i < Horde; i++)
        {
            var z = mgr.CreateZombie();
            if (z is null) return 1;
            var at = WorldViewMgr.Instance.GetNearest(new Vector3(-40f + (float)rng.NextDouble() * 80f, 0f, 52f + (float)rng.NextDouble() * 30f));
            z.SetSpawnPos(at, false);
            z.SetBaseAttack(-Vector3.UnitZ, 4f + (float)rng.NextDouble() * 4f);
        }
        loop.Run(Warmup, GameBench.Dt);
        var graph = NavGraph.Active;
        graph.ResetCounters();
        long zombieSearchesBefore = ZombieSearches();
        var peak = new PeakCounter { Mgr = mgr };
        new GameObject("BenchPeak").AddComponent<PeakHolder>().Counter = peak;
        // With BENCH_ALLOC set, the measured frames' allocations are sampled by type (the timings then include the sampling).
        var sampler = AllocSampler.StartIfAsked();
        var (mean, p99, perFrame, _) = FrameMeasure.Run(loop, 0, Frames, GameBench.Dt);
        if (sampler is not null)
        {
            sampler.Print();
            sampler.Dispose();
        }
        double zombieSeconds = peak.ZombieFrames * GameBench.Dt;
        // The zombies' own searches: the workers they fight plan their paths on the same graph.
        long zombieSearches = ZombieSearches() - zombieSearchesBefore;
        double perZombieSecond = zombieSeconds <= 0 ? 0 : zombieSearches / zombieSeconds;
        int broken = 0;
        foreach (var f in WorldViewMgr.Instance.FenceViewList) if (f.IsBroken) broken++;
        Console.WriteLine($"zombies: {broken} of {WorldViewMgr.Instance.FenceViewList.Count} walls broken, world zombie cap {mgr.MaxZombieCount}");
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "zombies: {0} frames, mean {1:0.000} ms, p99 {2:0.000} ms, {3:0.#} bytes allocated per frame, peak {4} zombies",
            Frames, mean, p99, perFrame, peak.Peak));
        if (perFrame > 0)
            Console.WriteLine($"zombies: {FrameMeasure.AllocationLine(Frames)}, at measured frame {FrameMeasure.LargestFrame}");
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "navigation: {0} path searches, {1:0.00} per zombie-second, p99 {2:0.000} ms per search ({3} by every walker)",
            zombieSearches, perZombieSecond, graph.MaxSearchMs, graph.SearchCount));
        bool met = mean <= MeanTarget && p99 <= P99Target && perFrame <= BytesTarget && perZombieSecond <= SearchesPerZombieSecond && graph.MaxSearchMs <= SearchP99Target;
        return BenchTarget.Report($"mean <= {MeanTarget} ms, p99 <= {P99Target} ms, 0 bytes per frame, <= {SearchesPerZombieSecond} path searches per zombie-second, <= {SearchP99Target} ms per search", met);
    }

    /// <summary>Every zombie agent's search count, pooled ones included (their counts go on across lives).</summary>
    private static long ZombieSearches()
    {
        long n = 0;
        foreach (var z in GameObject.FindObjectsOfType<ZombieView>(includeInactive: true))
            if (z.aiPath is not null) n += z.aiPath.SearchCount;
        return n;
    }

    private static string Table(string name) => Path.Combine(Resources.RootDirectory, "refdata", name + ".txt");

    public sealed class PeakCounter
    {
        public ZombieViewMgr Mgr = null!;
        public int Peak;
        public long ZombieFrames;
    }

    /// <summary>Counts the living zombies each frame without allocating.</summary>
    public sealed class PeakHolder : Behaviour
    {
        public PeakCounter? Counter;

        protected override void Update()
        {
            var c = Counter;
            if (c is null) return;
            int n = c.Mgr.Transform.ChildCount;
            if (n > c.Peak) c.Peak = n;
            c.ZombieFrames += n;
        }
    }
}
