using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Game;

namespace Burrowkeeps.Bench;

/// <summary>
/// The shelter's people, headless: world 100 with every room built, 20 residents on their daily round
/// and 40 workers on their job trees, each with its agent, both trees and its animated figure: upgrades
/// kept going that need metal from a stocked pile, crystals from the mine (the crystal pile is empty),
/// products through the machines (their piles are empty), and a dig. Then, apart, path queries between
/// points of different layers. The scrap yard's guards are hired and the mercenary works too.
/// </summary>
public static class CharactersBenchmark
{
    private const double MeanTarget = 1.0, P99Target = 3.0, BytesTarget = 256, QueriesTarget = 20_000;
    private const int Residents = 20, Workers = 40, Warmup = 600, Frames = 3_600, Queries = 10_000;

    public static int Run()
    {
        var store = new MemoryKeyValueStore();
        BuiltWorldSave.Write(store, WorldMgr.DEFAULT_WORLD_ID, Table("building"), Table("room"));
        int world = WorldMgr.DEFAULT_WORLD_ID;
        for (int i = 0; i < Residents; i++) store.SetInt($"{world}_Normal_{i}_HumanID", 101 + i);
        store.SetInt($"{world}_Normal_HumanCount", Residents);
        store.SetInt($"{world}_Normal_HumanCapacity", Residents);
        for (int i = 0; i < 12; i++) store.SetInt($"{world}_Worker_{i}_HumanID", 201 + i % 7);
        store.SetInt($"{world}_Worker_HumanCount", 12);
        store.SetInt($"{world}_Worker_HumanCapacity", 12);
        store.SetInt($"{world}_Metal_ResCount", 1_000_000);
        store.SetInt($"{world}_Chip_ResCount", 100_000);
        store.SetInt($"{world}_Crystal_ResCount", 0);
        // The deepest room still to dig and furnish: its pieces want products, crystals and chips.
        store.SetInt($"{world}_Room_{OpenRoom}_RoomState", (int)RoomState.IsBuilding);
        foreach (int b in OpenRoomBuildings) store.SetInt($"{world}_Building_{b}_Level", 0);
        // No horde within the run: the horde has its own benchmark.
        store.SetInt(ZombieHordeViewMgr.ZOMBIE_HORDE_GUIDE, 2);
        store.SetFloat(ZombieHordeViewMgr.ZOMBIE_HORDE_DEFENSE_REMAIN_TIME, 86_400f);
        GameRandom.Seed(14);
        var loop = GameBench.Start(store, "characters");
        if (loop is null) return 1;

        var mgr = HumanViewMgr.Instance;
        var points = Points();
        // The population caps workers at a dozen a world: the rest are views on a look only, at random points.
        for (int i = mgr.workerViewList.Count; i < Workers; i++)
        {
            var row = RefHuman.GetRef(201 + i % 7)!;
            var view = mgr.GetHumanView(row)!;
            view.aiPath!.Teleport(points[i % points.Length]);
            view.SetData(row);
        }
        CurrencyMgr.Instance.AddCoins(1e12);
        var foreman = new GameObject("BenchForeman").AddComponent<BenchForeman>();
        foreman.Buildings = BuildingMgr.Instance.GetBuildingGroup(world)!.buildingDic.Values.ToArray();
        foreman.Workers = mgr.workerViewList.ToArray();
        foreach (var w in foreman.Workers) w.DoSomething();
        // The scrap yard's three guards hired, and the mercenary hired and at work.
        WorldViewMgr.Instance.scrapAreaView?.SetUse(true);
        var merc = mgr.CreateADWorker();
        merc?.Use();
        merc?.DoSomething();
        int guards = WorldViewMgr.Instance.scrapAreaView?.scrapWorkerViewList.Count ?? 0;
        int characters = mgr.survivorViewList.Count + mgr.workerViewList.Count;

        using var sampler = AllocSampler.StartIfAsked();
        var (mean, p99, perFrame, _) = FrameMeasure.Run(loop, Warmup, Frames, GameBench.Dt);
        sampler?.Print();
        if (sampler is not null)
            foreach (var g in foreman.Workers.GroupBy(w => (w.JobTree?.Name ?? "none") + " " + w.state + " slot " + w.buildingSlotInfo?.BuildingID + " needs " + string.Join(",", w.needResDic)))
                Console.WriteLine($"jobs {g.Count(),3} {g.Key}");
        Console.WriteLine($"characters: {foreman.Started} constructions started, {foreman.Levels} building levels in all; worker frames on jobs: {foreman.JobFrames}, " +
            $"in machine jobs {foreman.MachineFrames}, mining {foreman.MiningFrames}, digging {foreman.DigFrames}; gold {CurrencyMgr.Instance.Gold:0}; " +
            $"{guards} yard guards hired, mercenary {(merc is null ? "missing" : merc.adState.ToString())}");

        // Path queries between points of different floors.
        var graph = NavGraph.Active;
        var path = new NavPath();
        var times = new double[Queries];
        var rng = new Random(14);
        long started = Stopwatch.GetTimestamp();
        for (int i = 0; i < Queries; i++)
        {
            var a = points[rng.Next(points.Length)];
            Vector3 b;
            do b = points[rng.Next(points.Length)]; while (MathF.Abs(b.Y - a.Y) < 1f);
            long s = Stopwatch.GetTimestamp();
            graph.FindPath(a, b, path);
            times[i] = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
        }
        double total = Stopwatch.GetElapsedTime(started).TotalSeconds;
        Array.Sort(times);
        double qps = Queries / total, queryP99 = times[(int)(Queries * 0.99) - 1];

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "characters: {0} frames, {1} characters, mean {2:0.000} ms, p99 {3:0.000} ms, {4:0.#} bytes allocated per frame",
            Frames, characters, mean, p99, perFrame));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "paths: {0:0} path queries per second, p99 {1:0.000} ms per query", qps, queryP99));
        bool met = mean < MeanTarget && p99 < P99Target && perFrame < BytesTarget && qps >= QueriesTarget && characters == Residents + Workers;
        return BenchTarget.Report($"mean < {MeanTarget} ms, p99 < {P99Target} ms, < {BytesTarget} bytes per frame, >= {QueriesTarget} path queries per second", met);
    }

    /// <summary>Walkable points of every layer: the homes and the furniture of every room.</summary>
    private static Vector3[] Points()
    {
        var list = new List<Vector3>();
        var rooms = RoomViewMgr.Instance;
        for (int i = 0; i < 64; i++)
        {
            var w = rooms.GetWorkerPoint(i);
            var h = rooms.GetHumanPoint(i);
            if (w != Vector3.Zero) list.Add(w);
            if (h != Vector3.Zero) list.Add(h);
        }
        foreach (var p in rooms.GetInteractPoint(InteractCanUseFlags.Normal | InteractCanUseFlags.Injured, false)) list.Add(p.Transform.Position);
        var world = WorldViewMgr.Instance;
        for (int i = 0; i < list.Count; i++) list[i] = world.GetNearest(list[i]);
        return list.ToArray();
    }

    private const int OpenRoom = 700;
    private static readonly int[] OpenRoomBuildings = [701, 702, 703, 704, 705, 706, 707, 708];

    private static string Table(string name) => Path.Combine(Resources.RootDirectory, "refdata", name + ".txt");
}

/// <summary>
/// Keeps the shelter building: once a second every finished or unbuilt piece is started again (an
/// upgrade, the dig, the new room's furniture), as a player with money to spare would, and taps the
/// dialogue on; counts the jobs.
/// </summary>
public sealed class BenchForeman : Behaviour
{
    public BuildingInfo[] Buildings = [];
    public WorkerView[] Workers = [];
    public int Started, Levels, JobFrames, MachineFrames, MiningFrames, DigFrames;
    private int m_frame;

    protected override void Update()
    {
        // A dialogue holds every worker's job choice: the player taps it on once it takes taps.
        var windows = WindowMgr.Instance;
        if (windows.HasOpenWin<DialogWindow>() && windows.GetWindow(nameof(DialogWindow)) is DialogWindow { coDelay: null }) DialogWindow.ShowDialog();
        foreach (var w in Workers)
        {
            if (!w.HasExtraBT) continue;
            JobFrames++;
            if (w.targetMachine is not null) MachineFrames++;
            else if (w.IsMining) MiningFrames++;
            else if (w.GetAnimBool(Burrowkeeps.Engine.Figures.FigureControllers.Dig)) DigFrames++;
        }
        if (++m_frame % 60 != 0) return;
        foreach (var b in Buildings)
        {
            if (b.state is BuildingState.IsBuilding or BuildingState.IsUpgrading) continue;
            if (b.StartBuilding() == StartBuildingResult.Started) Started++;
        }
        Levels = 0;
        foreach (var b in Buildings) Levels += b.Level;
    }
}
