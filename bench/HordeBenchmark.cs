using System.Diagnostics;
using System.Globalization;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Game;

namespace Burrowkeeps.Bench;

/// <summary>
/// A horde defence, headless, through the real start-up on a mid-game save of world 100 (rooms to
/// 600, tutorial and guides done, seven workers, ten residents, the countdown at 12 s). Once the
/// defence has built its horde, the bench raises it to 150 on the field and 300 in all, gives every
/// gap's queue room for them and builds the turret; it measures from the first spawn to the decision,
/// then collects the result popup and lets the funeral close as a player would.
/// </summary>
public static class HordeBenchmark
{
    private const double MeanTarget = 4.0, P99Target = 8.0, BytesTarget = 0, SearchesPerZombieSecond = 1.0, SearchP99Target = 0.25, RssTarget = 200.0;
    private const int Field = 150, Total = 300, MaxFrames = 60 * 60 * 15;
    private const float Dt = GameBench.Dt;

    public static int Run(string[] args)
    {
        int seed = args.Length > 1 && args[0] == "--seed" && int.TryParse(args[1], out int s) ? s : 7;
        var store = new MemoryKeyValueStore();
        WriteSave(store);
        GameRandom.Seed(seed);
        Action? collect = null;
        bool won = false;
        ZombieHordeViewMgr.ShowDefenseResultWindow = (win, close) => { won = win; collect = close; };
        var loop = GameBench.Start(store, "horde");
        if (loop is null) return 1;
        var horde = ZombieHordeViewMgr.Instance;
        // The defence only: the mercenary's offer would bring a new figure into the world mid-run.
        if (ADRewardMgr.Instance.GetADRewardInfo(ADRewardType.Mercenary) is { } mercenary) mercenary.isLock = true;
        // The defence opens at 10 s and builds its horde the frame after.
        if (!loop.RunUntil(() => horde.IsDefenseOpen && horde.m_coOpenDefense is null, 60 * 10, Dt))
        {
            Console.Error.WriteLine("horde: the countdown did not open a defence");
            return 1;
        }
        RaiseHorde(horde);
        WarmPool();
        if (!loop.RunUntil(() => horde.m_defenseSpawnCount > 0, 60 * 15, Dt))
        {
            Console.Error.WriteLine("horde: nothing spawned");
            return 1;
        }

        var graph = NavGraph.Active;
        graph.ResetCounters();
        double goldBefore = CurrencyMgr.Instance.Gold;
        var times = new List<double>(MaxFrames);
        // Per frame with searches: its mean time per search; their 99th percentile is the search figure.
        var searchMs = new List<double>(MaxFrames);
        long lastCount = graph.SearchCount;
        double lastTotal = graph.SearchTotalMs;
        int peak = 0;
        long zombieFrames = 0;
        int startFrame = FrameTime.FrameCount;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var sampler = AllocSampler.StartIfAsked();
        long before = GC.GetAllocatedBytesForCurrentThread();
        while (!horde.IsWaitDefenseResult() && times.Count < MaxFrames)
        {
            long t0 = Stopwatch.GetTimestamp();
            loop.Step(Dt);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (graph.SearchCount > lastCount)
            {
                searchMs.Add((graph.SearchTotalMs - lastTotal) / (graph.SearchCount - lastCount));
                lastCount = graph.SearchCount;
                lastTotal = graph.SearchTotalMs;
            }
            int n = horde.m_defenseZombieViewList.Count;
            if (n > peak) peak = n;
            zombieFrames += n;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        sampler?.Print();
        if (!horde.IsWaitDefenseResult())
        {
            Console.Error.WriteLine("horde: no decision in " + MaxFrames + " frames");
            return 1;
        }
        int decidedAt = FrameTime.FrameCount - startFrame;
        string walls = string.Join("/", WorldViewMgr.Instance.FenceViewList.Select(f => f.CurHp));
        int down = horde.CountDownDefenders();
        double coins = Math.Floor(CurrencyMgr.Instance.Gold - goldBefore);
        string outcome = string.Format(CultureInfo.InvariantCulture,
            "outcome: seed {0}, {1}, spawned {2}/{3}, killed {4}, boss {5}, walls {6}, defenders down {7}, coins {8}, decided at frame {9}",
            seed, won || horde.m_isWaitDefenseWinResult ? "Win" : "Fail", horde.m_defenseSpawnCount, horde.GetDefenseTotalZombieCount(),
            horde.m_defenseKillCount, horde.m_hasKillDefenseBoss ? "killed" : "alive", walls, down, coins, decidedAt);

        // As a player would: the popup after its 2 s, then the funeral closes by itself.
        if (!loop.RunUntil(() => collect is not null, 60 * 5, Dt)) return 1;
        collect!();
        // Residents who fell are buried: the funeral's tip comes, and the player taps it away.
        loop.RunUntil(() => !horde.IsDefenseOpen || (WindowMgr.Instance.HasOpenWin<FuneralWindow>() && FuneralWindow.Instance?.m_onClose is not null), 60 * 15, Dt);
        if (horde.IsDefenseOpen && FuneralViewMgr.HasInstance) FuneralViewMgr.Instance.OnCloseTipClick();
        loop.RunUntil(() => !horde.IsDefenseOpen, 60 * 15, Dt);
        ZombieHordeViewMgr.ShowDefenseResultWindow = null;
        if (horde.IsDefenseOpen)
        {
            Console.Error.WriteLine("horde: the defence did not close");
            return 1;
        }

        int frames = times.Count;
        times.Sort();
        double mean = times.Average();
        double p99 = times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)];
        double perFrame = (double)allocated / frames;
        double zombieSeconds = zombieFrames * Dt;
        double perZombieSecond = zombieSeconds <= 0 ? 0 : graph.SearchCount / zombieSeconds;
        double rss = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
        searchMs.Sort();
        double searchP99 = searchMs.Count == 0 ? 0 : searchMs[Math.Min(searchMs.Count - 1, (int)Math.Ceiling(searchMs.Count * 0.99) - 1)];
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "horde: {0} frames, mean {1:0.000} ms, p99 {2:0.000} ms, {3:0.#} bytes allocated per frame, peak {4} zombies, peak RSS {5:0} MB",
            frames, mean, p99, perFrame, peak, rss));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "navigation: {0} path searches, {1:0.00} per zombie-second, p99 {2:0.000} ms per search",
            graph.SearchCount, perZombieSecond, searchP99));
        Console.WriteLine(outcome);
        bool met = mean <= MeanTarget && p99 <= P99Target && perFrame <= BytesTarget && perZombieSecond <= SearchesPerZombieSecond
            && searchP99 <= SearchP99Target && rss <= RssTarget;
        return BenchTarget.Report($"mean <= {MeanTarget} ms, p99 <= {P99Target} ms, 0 bytes per frame, <= {SearchesPerZombieSecond} path searches per zombie-second, <= {SearchP99Target} ms per search, peak RSS <= {RssTarget} MB", met);
    }

    private static void WriteSave(IKeyValueStore store)
    {
        foreach (int room in new[] { 100, 200, 300, 400, 500, 600 })
        {
            store.SetInt($"100_Room_{room}_RoomState", 2);
            store.SetInt($"100_Room_{room}_ShowUnlockWindow", 1);
            for (int b = room + 1; b <= room + 6; b++) store.SetInt($"100_Building_{b}_Level", 1);
        }
        for (int i = 0; i < 10; i++) store.SetInt($"100_Normal_{i}_HumanID", 101 + i);
        store.SetInt("100_Normal_HumanCount", 10);
        store.SetInt("100_Normal_HumanCapacity", 10);
        for (int i = 0; i < 7; i++) store.SetInt($"100_Worker_{i}_HumanID", 201 + i);
        store.SetInt("100_Worker_HumanCount", 7);
        store.SetInt(TutorialMgr.TUTORIAL_ID_KEY, 3);
        store.SetInt(WorldMgr.CUR_WORLD_ID_KEY, WorldMgr.DEFAULT_WORLD_ID);
        store.SetInt(ZombieHordeViewMgr.ZOMBIE_HORDE_GUIDE, 2);
        store.SetFloat(ZombieHordeViewMgr.ZOMBIE_HORDE_DEFENSE_REMAIN_TIME, 12f);
    }

    /// <summary>150 on the field and 300 in all, every gap's queue long enough for them, and the turret built.</summary>
    private static void RaiseHorde(ZombieHordeViewMgr horde)
    {
        horde.m_defenseMaxZombieCount = Field;
        horde.m_defenseTotalZombieCount = Total;
        horde.BuildDefenseZombieRewardConfig();
        var walls = WorldViewMgr.Instance.FenceViewList;
        int gaps = walls.Sum(w => w.GetZombieHordeNavmeshSlotList().Count);
        int perGap = Math.Max(1, (Field + gaps - 1) / gaps);
        foreach (var wall in walls)
            foreach (var queue in wall.GetZombieHordeNavmeshSlotList())
            {
                queue.m_slotCount = Math.Max(queue.m_slotCount, perGap);
                queue.RefreshSlotList(true);
            }
        var turret = WorldViewMgr.Instance.GetWorldChild("Defence/DefenceTurret")?.GameObject.GetComponent<DefenceTurretProxy>();
        turret?.SuccessAD(true);
        // Its spawning is readied for these numbers, as the game does for its own once it knows them.
        horde.PrepareDefenseSpawn();
    }

    /// <summary>The pool holds what the horde will use, so the measured frames take and return without making.</summary>
    private static void WarmPool()
    {
        var pool = ObjectPool.Instance;
        void Warm(string path, string name, int count)
        {
            var taken = new List<GameObject>();
            for (int i = 0; i < count; i++)
                if (pool.Get(path, name) is { } go) taken.Add(go);
            foreach (var go in taken) pool.Recycle(go);
        }
        // Kill coins rising, defenders' hit and heal effects, the guns' flashes and bullets, dropped chips.
        Warm("Particles", BattleMgr.TEXT_SHOW_FX, 60);
        Warm("Particles", SurvivorView.HIT_FX, 40);
        Warm("Particles", CharConst.HEAL_FX, 15);
        Warm(WorkerView.BULLET_POOL, "FireFx" + WorkerView.WeaponTier(1), 20);
        Warm(WorkerView.BULLET_POOL, "Bullet" + WorkerView.WeaponTier(1), 20);
        Warm(ResView.POOL_PATH, ResView.TemplateName(WorldResType.Chip), 20);
        Warm(DefenceTurretProxy.FX_POOL, DefenceTurretProxy.FIREBALL_FX, 2);
        Warm(DefenceTurretProxy.FX_POOL, DefenceTurretProxy.EXPLOSION_FX, 3);
    }
}
