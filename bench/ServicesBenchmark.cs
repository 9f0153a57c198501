using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Game;

namespace Burrowkeeps.Bench;

/// <summary>
/// The shelter world with its services busy: on the built world 100 the garage car loops on its own,
/// while the truck drives again whenever it is back, the drone is called again whenever it is home,
/// the airdrop crate stands in the yard and every machine is at work.
/// </summary>
public static class ServicesBenchmark
{
    private const double MeanTarget = 1.5, P99Target = 3.0;

    /// <summary>Keeps the truck and the drone on the move and the machines working.</summary>
    private sealed class KeepBusy : Behaviour
    {
        protected override void Update()
        {
            var world = WorldViewMgr.Instance;
            if (world.resTruckProxy is { IsDriving: false } truck) truck.StartMove();
            if (world.droneView is { InWork: false })
            {
                Msg.WaitDrone(WorldResType.Metal);
                Msg.CallDrone();
            }
            foreach (var layer in RoomViewMgr.Instance.layerViewList)
                foreach (var room in layer.roomViewList)
                    foreach (var machine in room.machineViewList)
                        machine.animMachine?.SetBool(MachineView.IN_WORK, true);
        }
    }

    public static int Run(string[] args)
    {
        // A longer warm-up than the plain world's: the first truck run and drone flight fill the pools.
        int warm = args.Length > 0 && int.TryParse(args[0], out int w) ? w : 2_400;
        const int frames = 3_000;
        var store = new MemoryKeyValueStore();
        BuiltWorldSave.Write(store, WorldMgr.DEFAULT_WORLD_ID, Table("building"), Table("room"));
        var loop = GameBench.Start(store, "world-services");
        if (loop is null) return 1;
        new GameObject("KeepBusy").AddComponent<KeepBusy>();
        WorldViewMgr.Instance.airdrop?.Show(true);
        var (mean, p99, perFrame, _) = FrameMeasure.Run(loop, warm, frames, GameBench.Dt);
        AllocSampler.SampleLongRun(loop, 20 * frames, GameBench.Dt);
        var garage = RoomViewMgr.Instance.GetRoomView(200) as GarageView;
        Console.WriteLine($"world-services: garage car {garage?.carState}, truck driving {WorldViewMgr.Instance.resTruckProxy?.IsDriving}, drone flying {WorldViewMgr.Instance.droneView?.InWork}");
        Console.WriteLine("world-services: " + FrameMeasure.Line(mean, p99, perFrame));
        Console.WriteLine("world-services: " + FrameMeasure.AllocationLine(frames));
        bool met = mean <= MeanTarget && p99 <= P99Target && perFrame <= 0;
        return BenchTarget.Report($"mean <= {MeanTarget} ms, p99 <= {P99Target} ms, 0 bytes per frame", met);
    }

    private static string Table(string name) => Path.Combine(Resources.RootDirectory, "refdata", name + ".txt");
}
