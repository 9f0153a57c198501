/*
 * Drives a ZombieViewMgr started over the shipped world and checks its caps, spawn timing,
 * pooling, target choice, chips and boss counters. Each test begins with StartZombies, which sets
 * Zombies; values that start-up has to find in the store go in through its callback. Spawn timing
 * is reached in two ways: one test calls a point's OnUpdate by hand around each frame, another
 * lets the running loop do the spawning. Frames count as sixtieths of a second.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Zombies;

public sealed class ZombieViewMgrTests : ZombieTestBase
{
    [Fact]
    public void Caps_at_layer_zero_give_each_random_point_one_and_the_base_point_three()
    {
        StartZombies();
        Assert.Equal(0, Zombies.curLayer);
        Assert.Equal(5, Zombies.maxZombieCount);
        Assert.Equal([1, 1, 1, 1, 3], Zombies.patrolPointList.Select(p => p.maxZombieCount));
        Assert.Equal(6, Zombies.basePointView!.weight);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Info && l.Message == "ZombieViewMgr caps: layer 0, 5 zombies, points 1,1,1,1,3");
    }

    /// <summary>
    /// Layers 1 and 2 add three each to the base of 5, giving 8 and 11; from layer 3 on each adds
    /// two, so layer 5 gives 11 + 3 * 2 = 17.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 8)]
    [InlineData(2, 11)]
    [InlineData(3, 13)]
    [InlineData(5, 17)]
    public void The_total_grows_by_three_for_the_first_three_layers_then_by_two(int layer, int total)
    {
        StartZombies();
        Zombies.curLayer = layer;
        // Read straight after curLayer changes, with no second Init, so the total has to follow
        // the layer by itself.
        Assert.Equal(total, Zombies.MaxZombieCount);
    }

    [Fact]
    public void A_point_at_its_cap_runs_no_spawn_timer_and_the_next_comes_a_full_two_seconds_after_a_death()
    {
        StartZombies();
        var point = Zombies.patrolPointList[0];
        Assert.Equal(1, point.maxZombieCount);
        // 118 frames are about 1.97 s, just short of the 2 s interval; the three that follow bring
        // it to about 2.02 s, so the spawn is pinned to a narrow window.
        for (int i = 0; i < 118; i++) { Frames(1); point.OnUpdate(2f, 1, true, null); }
        Assert.Empty(point.zombieViewList);
        for (int i = 0; i < 3; i++) { Frames(1); point.OnUpdate(2f, 1, true, null); }
        var first = Assert.Single(point.zombieViewList);
        Assert.Equal(6f, first.patrolRadius);
        Assert.Equal(point.Transform.Position, first.spawnPos);
        // Five seconds at the cap must leave the timer at zero. Had it gone on counting, the
        // replacement would come at once after the death below.
        for (int i = 0; i < 300; i++) { point.OnUpdate(2f, 1, true, null); Frames(1); }
        Assert.Equal(0f, point.curTime);
        first.Hurt(500);
        Assert.Empty(point.zombieViewList);
        for (int i = 0; i < 118; i++) { Frames(1); point.OnUpdate(2f, 1, true, null); }
        Assert.Empty(point.zombieViewList);
        for (int i = 0; i < 3; i++) { Frames(1); point.OnUpdate(2f, 1, true, null); }
        Assert.Single(point.zombieViewList);
    }

    [Fact]
    public void Points_filled_to_their_caps_with_the_scrap_guide_shown_and_fallen_ones_still_toppling_build_no_new_zombie_burst_or_chip()
    {
        StartZombies();
        Zombies.ShowScrapGuidePoint(true);
        // Inactive objects are counted too, so taking a resting zombie from the pool leaves this
        // number alone and only building a new one raises it.
        int shells = GameObject.FindObjectsOfType<ZombieView>(includeInactive: true).Count;
        void Fill()
        {
            foreach (var p in Zombies.patrolPointList)
                while (p.zombieViewList.Count < p.maxZombieCount) Assert.NotNull(p.CreateZombie(true, null));
            foreach (var p in new[] { Zombies.scrapAreaPointView!, Zombies.scrapGuidePointView! })
                while (p.zombieViewList.Count < p.maxZombieCount) Assert.NotNull(p.CreateZombie(false, null));
        }
        Fill();
        // With a cap of zero Fill would add nothing to the scrap area, and the equal counts would
        // prove less.
        Assert.True(Zombies.scrapAreaPointView!.maxZombieCount > 0);
        // Some fall at once and their places are filled again while they topple.
        var fallen = Zombies.patrolPointList.SelectMany(p => p.zombieViewList).Take(ZombieViewMgr.TOPPLING_WARM).ToList();
        // The dead leave their points' lists at once but still occupy their objects in the Death
        // state, so the second Fill needs a further resting zombie for each.
        foreach (var z in fallen) z.Hurt(1_000);
        Assert.All(fallen, z => Assert.Equal(ZombieState.Death, z.state));
        Fill();
        Assert.Equal(shells, GameObject.FindObjectsOfType<ZombieView>(includeInactive: true).Count);

        // Every zombie that stands swings at the worker within the same second: each hit burst is a resting one.
        int Bursts() => GameObject.FindObjectsOfType<Transform>(includeInactive: true).Count(t => t.GameObject.Name.StartsWith(SurvivorView.HIT_FX + "(", StringComparison.Ordinal));
        int bursts = Bursts();
        int swinging = Zombies.Transform.GetComponentsInChildren<ZombieView>().Count(z => z.state != ZombieState.Death);
        // One hit per standing zombie with no frame run between, so the bursts are all wanted
        // together; the zero amount asks for the effect without damage.
        for (int i = 0; i < swinging; i++) Worker.Hurt(0);
        Assert.Equal(bursts, Bursts());

        // A chip for every patrol zombie at once: each is a resting copy that already carries its item view.
        int chips = GameObject.FindObjectsOfType<ResView>(includeInactive: true).Count;
        Zombies.AddChip(Yard, Zombies.patrolPointList.Sum(p => p.maxZombieCount));
        Assert.Equal(chips, GameObject.FindObjectsOfType<ResView>(includeInactive: true).Count);
    }

    // Every five seconds the scrap area gets one to three, or three while the scrap-worker offer is in use.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_scrap_area_spawns_its_batch_every_five_seconds(bool offerInUse)
    {
        StartZombies();
        GameStateMgr.Instance.curState = GameState.Battle;
        // Patrol points are capped at zero so that only the scrap area spawns.
        foreach (var p in Zombies.patrolPointList) p.maxZombieCount = 0;
        ADRewardMgr.Instance.Init();
        var offer = ADRewardMgr.Instance.GetADRewardInfo(ADRewardType.ScrapWorker)!;
        offer.SetState(offerInUse ? ADRewardState.InUse : ADRewardState.Show);
        var scrap = Zombies.scrapAreaPointView!;
        // Six batches of at most three make 18, so this cap cannot cut a batch short.
        scrap.maxZombieCount = 100;
        var batches = new List<int>();
        for (int batch = 0; batch < 6; batch++)
        {
            int before = scrap.zombieViewList.Count;
            // At five seconds this is 298 frames in which nothing may appear; the batch must then
            // come within the next 0.1 s.
            Frames((int)(Zombies.scrapAreaSpawnTime * 60f) - 2);
            Assert.Equal(before, scrap.zombieViewList.Count);
            Assert.True(Until(() => scrap.zombieViewList.Count > before, 0.1f));
            batches.Add(scrap.zombieViewList.Count - before);
        }
        if (offerInUse) Assert.All(batches, n => Assert.Equal(3, n));
        else Assert.All(batches, n => Assert.InRange(n, 1, 3));
    }

    [Fact]
    public void The_last_death_empties_the_worker_target_list()
    {
        StartZombies();
        var z = Zombie(Yard);
        Zombies.AddHumanView(Worker);
        Zombies.AddHumanView(Worker);
        // Adding the same worker twice keeps one entry.
        Assert.Single(Zombies.humanViewList);
        z.Hurt(500);
        Assert.Equal(0, Zombies.curZombieCount);
        Assert.Empty(Zombies.humanViewList);
    }

    [Fact]
    public void Only_armed_and_usable_workers_are_chased()
    {
        StartZombies();
        var w = Worker;
        Zombies.AddHumanView(w);
        // Being in the target list is not enough: the worker is passed over until readyToDefense
        // is set, and again once dead.
        Assert.Null(Zombies.GetNearestHuman(Yard));
        w.readyToDefense = true;
        Assert.Same(w, Zombies.GetNearestHuman(Yard));
        w.SetState(HumanState.Dead);
        Assert.Null(Zombies.GetNearestHuman(Yard));
        Assert.False(Zombies.CanUseHumanTarget(null));
    }

    [Fact]
    public void Nearest_zombie_takes_the_earlier_point_on_a_tie_and_can_ask_for_chip_droppers()
    {
        StartZombies();
        // The first argument of CreateZombie marks a chip dropper here: b gets true, and the query
        // with its last flag set returns b although a wins the plain tie.
        var a = Zombies.patrolPointList[0].CreateZombie(false, null)!;
        var b = Zombies.patrolPointList[1].CreateZombie(true, null)!;
        var probe = new Vector3(0f, 0f, 30f);
        a.Transform.Position = probe + new Vector3(3f, 0f, 0f);
        b.Transform.Position = probe - new Vector3(3f, 0f, 0f);
        Assert.Same(a, Zombies.GetNearestZombie(probe, false, false));
        Assert.Same(b, Zombies.GetNearestZombie(probe, false, true));
        // At 2 against 3 units b wins, so point order settles ties only.
        b.Transform.Position = probe - new Vector3(2f, 0f, 0f);
        Assert.Same(b, Zombies.GetNearestZombie(probe, false, false));
    }

    [Fact]
    public void Chips_are_handed_out_nearest_first_not_oldest_first()
    {
        StartZombies();
        Zombies.AddChip(new Vector3(-10f, 0f, 30f), 1);
        Zombies.AddChip(new Vector3(0f, 0f, 30f), 1);
        Zombies.AddChip(new Vector3(10f, 0f, 30f), 1);
        Frames(30);
        // From x = 9 the chips lie 19, 9 and 1 away, so the last one added is the answer.
        var nearest = Zombies.GetNearestRes(new Vector3(9f, 0f, 30f))!;
        Assert.Same(Zombies.resViewList[2], nearest);
        nearest.PickUp();
        Zombies.RemoveRes(nearest);
        Assert.Equal(2, Zombies.resViewList.Count);
    }

    /// <summary>
    /// Each level multiplies 2000 by about 2.1. Level 2 expects 8819 and not 8820, so rounding the
    /// product would fail, and level 11 repeats level 10, where growth stops.
    /// </summary>
    [Theory]
    [InlineData(0, 2000)]
    [InlineData(1, 4200)]
    [InlineData(2, 8819)]
    [InlineData(3, 18521)]
    [InlineData(4, 38896)]
    [InlineData(10, 3335974)]
    [InlineData(11, 3335974)]
    public void Boss_hit_points_double_and_more_with_each_level(int level, int hp)
    {
        StartZombies();
        Assert.Equal(hp, Zombies.GetBossHp(level));
    }

    [Fact]
    public void Negative_stored_boss_counters_read_as_zero_with_a_log_line()
    {
        // The counters are stored before start-up; set afterwards, they would come too late to be
        // read there.
        StartZombies(() =>
        {
            Store.SetInt("BossLV", -3);
            Store.SetInt("RecycleScrapCount", -1);
        });
        Assert.Equal(0, Zombies.BossLV);
        Assert.Equal(0, Zombies.RecycleScrapCount);
        Assert.Equal(2000, Zombies.GetBossHp());
        // One warning for each key; a further warning on a repeated read would break the count.
        Assert.Equal(2, Logs.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("is negative")));
    }

    [Fact]
    public void Delivered_batteries_log_the_boss_count()
    {
        StartZombies();
        // Two batteries are reserved and one is then delivered: the log shows a total of 2 as 1
        // booked plus 1 still reserved, out of 5 needed, and only the booked one is stored.
        Zombies.waitAddScrapCount = 2;
        Zombies.CheckScrapCount(1);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Info && l.Message == "[BossScrapCount] 当前累计=2, 已落账=1, 预占=1, 所需=5");
        Assert.Equal(1, Store.GetInt("RecycleScrapCount"));
    }

    [Fact]
    public void A_world_change_recycles_the_zombies_and_chips_and_resets_the_boss_counters()
    {
        StartZombies();
        var point = Zombies.patrolPointList[4];
        var z = point.CreateZombie(true, null)!;
        Zombies.AddChip(Yard, 2);
        // Raised from zero first, so that the reset in RecycleAll can be seen.
        Zombies.BossLV = 2;
        Zombies.RecycleAll();
        Assert.Empty(point.zombieViewList);
        Assert.Empty(Zombies.resViewList);
        // The zombie has to go back to the pool, not merely leave its point's list.
        Assert.True(ObjectPool.Instance.IsPooled(z.GameObject));
        Assert.Equal(0, Zombies.BossLV);
        Assert.Equal(0, Store.GetInt("BossLV"));
    }
}
