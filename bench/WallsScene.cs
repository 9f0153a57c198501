using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Desktop;
using Burrowkeeps.Engine.Desktop.UI;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Game;

namespace Burrowkeeps.Bench;

/// <summary>
/// The walls under attack, in the window: world 100 built, forty zombies coming in from the open
/// ground at the middle two walls, queued three deep at their gaps with the rest milling behind, the
/// front ones hitting. The left one of the two starts worn down to its last damage window so that it
/// breaks within seconds; the picture is taken a few seconds after it burst, the horde pouring through.
/// </summary>
public static class WallsScene
{
    private const int Horde = 40;
    private const float Dt = 1f / 60f;

    public static int Run(string screenshot)
    {
        using var host = Open(out var loop);
        if (host is null) return 1;
        var walls = WorldViewMgr.Instance.FenceViewList;
        if (walls.Count < 3) return Fail("walls: the world has " + walls.Count + " walls");
        FenceView left = walls[1], right = walls[2];
        left.SetHp(30);
        right.SetHp(150);

        var view = new GameObject("WallsView");
        view.Transform.Position = new Vector3(0f, 0f, 40f);
        var camera = CameraViewMgr.Instance;
        camera.LookAtTarget(view.Transform, true);
        camera.SetCameraView(17f);

        ZombieHordeViewMgr.Instance.IsDefenseOpen = true;
        var mgr = ZombieViewMgr.Instance;
        var rng = new Random(5);
        for (int i = 0; i < Horde; i++)
        {
            var z = mgr.CreateZombie();
            if (z is null) return Fail("walls: no zombie");
            if (i % 7 == 3)
            {
                z.SetVariant(ZombieVariant.Ex);
                z.SetHpByBase(150);
            }
            var wall = i % 2 == 0 ? left : right;
            var at = WorldViewMgr.Instance.GetNearest(new Vector3(wall.Transform.Position.X - 4f + (float)rng.NextDouble() * 8f, 0f, 50f + (float)rng.NextDouble() * 14f));
            z.SetSpawnPos(at, false);
            z.SetBaseAttack(-Vector3.UnitZ, 2f);
            bool placed = false;
            for (int slot = 0; slot < 3 && !placed; slot++)
                placed = wall.TryGetZombieHordeSlotInfo(slot, out var info) && z.SetZombieHordeDefenseSlotTarget(info);
            if (!placed) z.SetDefenseFenceTarget(wall);
        }

        // Until the worn wall breaks, then a few seconds of them coming through.
        if (!loop.RunUntil(() => left.IsBroken, 60 * 40, Dt)) return Fail($"walls: the wall still has {left.CurHp} hit points");
        loop.Run(60 * 3, Dt);
        int through = 0;
        foreach (var z in mgr.GameObject.GetComponentsInChildren<ZombieView>())
            if (z.HasEnteredDefenseBase) through++;
        Console.WriteLine($"walls: the left wall broke; {through} zombies came through; the right one stands at {right.CurHp} hit points ({right.m_currentStage})");
        if (!host.SaveScreenshot(screenshot)) return Fail("walls: the screenshot could not be written");
        Console.WriteLine("walls: saved " + Path.GetFullPath(screenshot));
        return 0;
    }

    /// <summary>World 100 built, in the window, at its battle state; null when it never gets there.</summary>
    private static DesktopHost? Open(out EngineLoop loop)
    {
        GameCulture.Apply();
        Log.SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        var store = new MemoryKeyValueStore();
        KeyValueStore.Current = store;
        BuiltWorldSave.Write(store, WorldMgr.DEFAULT_WORLD_ID, Table("building"), Table("room"));
        GameRandom.Seed(5);
        loop = new EngineLoop(headless: false);
        // Unpaced, and drawn only every tenth frame while the virtual display leaves it unfocused.
        var host = new DesktopHost(loop, new DesktopHostOptions { ReadsInput = false, MaxFramesPerSecond = 1000, QuietFramesPerSecond = 1000, QuietRedrawsPerSecond = 100, WindowWidth = 720, WindowHeight = 1280 });
        host.Open();
        DesktopUI.Install(host);
        GameEntry.StartGame(loop);
        if (loop.RunUntil(() => GameStateMgr.Instance.curState == GameState.Battle, 2_000, Dt))
        {
            loop.Run(120, Dt);
            return host;
        }
        Console.Error.WriteLine("zombies: start-up did not reach the battle state");
        host.Dispose();
        return null;
    }

    /// <summary>The world boss summoned by its batteries, walked in, roared, and twelve seconds into its fight with the workers.</summary>
    public static int RunBoss(string screenshot)
    {
        using var host = Open(out var loop);
        if (host is null) return 1;
        var mgr = ZombieViewMgr.Instance;
        mgr.BossLV = 1;
        mgr.RecycleScrapCount = mgr.bossSpawnScrapCount;
        mgr.CheckBoss();
        var boss = mgr.bossZombieView;
        if (boss is null) return Fail("boss: none came");
        if (!loop.RunUntil(() => mgr.bossReady && !boss.inRoar, 60 * 30, Dt)) return Fail("boss: it never arrived");
        CameraViewMgr.Instance.LookAtTarget(boss.Transform, false);
        CameraViewMgr.Instance.SetCameraView(16f);
        loop.Run(60 * 12, Dt);
        Console.WriteLine($"boss: level {mgr.BossLV}, {boss.curHp} of {boss.maxHp} hit points twelve seconds into the fight");
        if (!host.SaveScreenshot(screenshot)) return Fail("boss: the screenshot could not be written");
        Console.WriteLine("boss: saved " + Path.GetFullPath(screenshot));
        return 0;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 1;
    }

    private static string Table(string name) => Path.Combine(Resources.RootDirectory, "refdata", name + ".txt");
}
