using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Game;

namespace Burrowkeeps.ResidentsWindowChild;

/// <summary>
/// Writes a save into the data folder (world 100 with rooms 100 to 300 built, four residents, four
/// workers, the tutorial and the yard guide passed), runs the game in its window and, once the base stands, stages:
///   funeral:   a funeral for three residents, mourned by the four workers;
///   mercenary: the mercenary walking in to wait under its tip, the camera close on it;
///   services:  room 400 open to build as well, the truck's offer taken (it drives in and unloads by
///              the piles) while the workers feed the machines for room 400's buildings (pass --autoplay
///              so that they are started);
///   machines:  the same, the camera close on the first machine at work.
/// The rest of the arguments go to the game (with --data-dir). Prints what it staged and when.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1 || args[0] is not ("funeral" or "mercenary" or "services" or "machines"))
        {
            Console.Error.WriteLine("usage: Burrowkeeps.ResidentsWindowChild funeral|mercenary|services|machines GAME-OPTIONS... --data-dir DIR");
            return 2;
        }
        string mode = args[0];
        int dirAt = Array.IndexOf(args, "--data-dir");
        if (dirAt < 0 || dirAt + 1 >= args.Length)
        {
            Console.Error.WriteLine("ResidentsWindowChild: --data-dir DIR is needed");
            return 2;
        }
        WriteSave(args[dirAt + 1], mode is "services" or "machines");

        bool staged = false, reported = false;
        int unloadingSince = -1;
        ADWorkerView? merc = null;
        GameHost.SceneSetup = GameStart.Build;
        GameHost.FrameHook = (loop, frame) =>
        {
            if (!staged)
            {
                if (frame < 90 || !HumanViewMgr.HasInstance || HumanViewMgr.Instance.workerViewList.Count == 0) return;
                if (mode is "services" or "machines")
                {
                    // Once a machine works for a building, the truck comes, or the camera goes to the machine.
                    if (MachineAtWork() is not { } machine) return;
                    if (mode == "services") ADRewardMgr.Instance.GetADRewardInfo(ADRewardType.Truck)!.Use();
                    else
                    {
                        CameraViewMgr.Instance.LookAtTarget(machine.Transform, true);
                        CameraViewMgr.Instance.SetMinView();
                        unloadingSince = frame;
                    }
                    staged = true;
                    Console.WriteLine(mode + " staged at frame " + frame);
                    return;
                }
                staged = true;
                if (mode == "funeral")
                {
                    var dead = new List<FuneralDeadInfo>();
                    foreach (int id in (int[])[101, 103, 104]) dead.Add(new FuneralDeadInfo(RefHuman.GetRef(id), null));
                    FuneralViewMgr.Instance.Show(true, dead, null);
                }
                else merc = HumanViewMgr.Instance.CreateADWorker();
                Console.WriteLine(mode + " staged at frame " + frame);
                return;
            }
            if (reported) return;
            if (mode == "machines" && frame - unloadingSince >= 90)
            {
                reported = true;
                Console.WriteLine("machine at work at frame " + frame);
            }
            if (mode == "services" && WorldViewMgr.Instance.resTruckProxy is { } truck && truck.IsDriving && truck.curCarDis >= truck.stopDis)
            {
                if (unloadingSince < 0) unloadingSince = frame;
                // A fifth of a second in, the crates are in the air on their way to the piles.
                if (frame - unloadingSince < 12) return;
                reported = true;
                Console.WriteLine("truck unloading at frame " + frame);
            }
            if (mode == "funeral" && FuneralViewMgr.Instance.IsShow && !FuneralViewMgr.Instance.IsSwitching)
            {
                reported = true;
                Console.WriteLine("funeral shown at frame " + frame + " with " + FuneralViewMgr.Instance.m_funeralHumanViewList.Count + " people");
            }
            else if (mode == "mercenary" && merc is { adState: ADWorkerState.Idle })
            {
                reported = true;
                var camera = CameraViewMgr.Instance;
                camera.LookAtTarget(merc.Transform, true);
                camera.SetMinView();
                Console.WriteLine("mercenary waiting at frame " + frame);
            }
        };
        var gameArgs = args[1..];
        return GameHost.Run(gameArgs);
    }

    private static MachineView? MachineAtWork()
    {
        foreach (var machine in GameObject.FindObjectsOfType<MachineView>())
            if (machine.animMachine is { } anim && anim.GetBool(MachineView.IN_WORK)) return machine;
        return null;
    }

    private static void WriteSave(string folder, bool services)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "services.json"), """{"consent": {"region": "other"}}""");
        using var store = SqliteKeyValueStore.Open(Path.Combine(folder, "save.db"));
        foreach (int room in (int[])[100, 200, 300])
        {
            store.SetInt($"100_Room_{room}_RoomState", 2);
            store.SetInt($"100_Room_{room}_ShowUnlockWindow", 1);
            for (int b = room + 1; b <= room + 6; b++) store.SetInt($"100_Building_{b}_Level", 1);
        }
        for (int i = 0; i < 4; i++)
        {
            store.SetInt($"100_Normal_{i}_HumanID", 101 + i);
            store.SetInt($"100_Worker_{i}_HumanID", 201 + i);
        }
        store.SetInt("100_Normal_HumanCount", 4);
        store.SetInt("100_Normal_HumanCapacity", 4);
        store.SetInt("100_Worker_HumanCount", 4);
        store.SetInt("100_Worker_HumanCapacity", 4);
        if (services)
        {
            store.SetInt("100_Room_400_RoomState", 2);
            store.SetInt("100_Room_400_ShowUnlockWindow", 1);
            store.SetInt("ZombieHoredGuide", 2);
            store.SetString("Gold", "50000");
        }
        store.SetInt("TutorialID", 3);
        // The yard's one-time guide is done: nothing covers the scene.
        store.SetInt("ScrapAreaGuide", 1);
        store.SetInt("CurWorldID", 100);
        store.Flush();
    }
}
