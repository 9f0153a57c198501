/*
 * Follows the yard boss from the batteries that summon it, through its walk in, roar and fight, to
 * victory, defeat or a world change. Summon fills the counter and lets CheckBoss create the boss;
 * Arrived goes on until the roar is over, and most fight tests begin there. Outcomes are read from
 * the manager's counters, the BossZombieRefresh messages, log lines, the result window and the
 * object pool. Several results come with a delay, so frame counts matter, at 60 frames to the
 * second.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Zombies;

/// <summary>
/// Batteries are held as scrap counts in the manager: RecycleScrapCount is what was delivered,
/// waitAddScrapCount what is reserved and bossSpawnScrapCount what the boss costs.
/// </summary>
public sealed class BossZombieTests : ZombieTestBase
{
    /// <summary>
    /// Counts BossZombieRefresh messages, but only in tests that register the handler. The test
    /// runner makes a new instance per test, so it starts at 0.
    /// </summary>
    private int m_refreshes;

    /// <summary>
    /// The quarter is rounded down and never falls below 5: 23 / 4 gives 5, 24 / 4 gives 6 and 30 /
    /// 4 gives 7.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(23, 5)]
    [InlineData(24, 6)]
    [InlineData(30, 7)]
    public void The_battery_need_is_five_below_a_cost_of_24_then_a_quarter(int cost, int need) =>
        Assert.Equal(need, ZombieViewMgr.GetBossSpawnScrapCount(cost));

    [Fact]
    public void Without_an_extra_power_building_under_way_the_need_keeps_its_last_value()
    {
        StartZombies();
        Zombies.bossSpawnScrapCount = 7;
        // Six delivered is short of 7 but would meet the basic need of 5, so a need wrongly reset
        // by CheckBoss would show up as a boss.
        Zombies.RecycleScrapCount = 6;
        Zombies.CheckBoss();
        Assert.Equal(7, Zombies.bossSpawnScrapCount);
        Assert.Null(Zombies.bossZombieView);
    }

    /// <summary>
    /// The sum is held against a need of 5: 4 + 1 and 0 + 5 reach it, 4 + 0 does not.
    /// </summary>
    [Theory]
    [InlineData(4, 1, true)]
    [InlineData(4, 0, false)]
    [InlineData(0, 5, true)]
    public void Delivered_and_reserved_batteries_together_summon_the_boss(int delivered, int reserved, bool comes)
    {
        StartZombies();
        Zombies.RecycleScrapCount = delivered;
        Zombies.waitAddScrapCount = reserved;
        Zombies.CheckBoss();
        Assert.Equal(comes, Zombies.bossZombieView is not null);
    }

    /// <summary>
    /// The level is set before CheckBoss because the boss takes its health from it. Six batteries
    /// are one more than needed; the boss returned is still walking in and cannot be hurt yet.
    /// </summary>
    private BossZombieView Summon(int level = 1)
    {
        Zombies.BossLV = level;
        Zombies.RecycleScrapCount = 6;
        Zombies.CheckBoss();
        return Zombies.bossZombieView!;
    }

    /// <summary>
    /// The three waits have to stay in this order. Ready comes before the roar, so waiting only for
    /// inRoar to be false would pass before the roar had begun.
    /// </summary>
    private BossZombieView Arrived(int level = 1)
    {
        var boss = Summon(level);
        Assert.True(Until(() => Zombies.bossReady, 20f));
        Assert.True(Until(() => boss.inRoar, 1f));
        Assert.True(Until(() => !boss.inRoar, 5f));
        return boss;
    }

    [Fact]
    public void The_boss_walks_in_immune_then_roars_and_the_fight_is_on()
    {
        StartZombies();
        Send.RegisterMsg(SendType.BossZombieRefresh, _ => m_refreshes++);
        var boss = Summon(level: 2);
        Assert.Equal(Zombies.GetBossHp(2), boss.maxHp);
        Assert.Equal(boss.maxHp, boss.curHp);
        Assert.False(Zombies.bossReady);
        // During the walk in a hit takes nothing off; the same call after arrival does.
        boss.Hurt(500);
        Assert.Equal(boss.maxHp, boss.curHp);
        Assert.True(Until(() => Zombies.bossReady, 20f));
        Assert.Equal(1, m_refreshes);
        Assert.True(Flat(boss.Transform.Position, Zombies.bossPoint!.Position) < 1.5f);
        Assert.True(Until(() => boss.inRoar, 1f));
        // A hit while it roars ends the roar at once.
        boss.Hurt(100);
        Assert.False(boss.inRoar);
        Assert.Equal(boss.maxHp - 100, boss.curHp);
        Assert.Equal((float)boss.curHp / boss.maxHp, boss.imgHPFill!.FillAmount, 4);
    }

    [Fact]
    public void The_first_boss_waits_for_the_challenge_and_no_worker_aims_at_it_meanwhile()
    {
        StartZombies();
        var boss = Arrived(level: 0);
        // A boss of level 0 arrives with this flag up. Until the button clears it, the boss looks
        // for nobody and the nearest-zombie query returns null even from its own position.
        Assert.True(Zombies.waitChallengeBossGuide);
        Assert.False(boss.CanFindHuman());
        Assert.Null(Zombies.GetNearestZombie(boss.Transform.Position, true, false));
        var top = TopDataWindow.Instance!;
        Assert.True(top.btnChallenge!.GameObject.ActiveSelf);
        top.btnChallenge.OnClick.Invoke();
        Assert.False(Zombies.waitChallengeBossGuide);
        Assert.True(boss.CanFindHuman());
        Assert.Same(boss, Zombies.GetNearestZombie(boss.Transform.Position, true, false));
    }

    [Fact]
    public void Every_fifth_swing_slams_everybody_within_six_of_the_ring_and_the_sixth_is_single_again()
    {
        StartZombies();
        var boss = Arrived();
        var ring = boss.Transform.Find("RangeAtkFX")!.Position;
        var worker = Worker;
        var resident = Resident();
        // Health far above the damage of six swings, so neither target dies and drops out of the
        // count.
        worker.maxHp = worker.curHp = 10000;
        resident.maxHp = resident.curHp = 10000;
        Place(worker, ring + new Vector3(1f, 0f, 0f));
        // Just inside the slam radius of 6, measured from the ring effect and not from the boss's
        // own position.
        Place(resident, ring + new Vector3(0f, 0f, 5.9f));
        // With its behaviour tree off the boss starts no swings of its own, so the calls to
        // AttackHit are the whole count.
        boss.GetComponentInChildren<BehaviourTree>()!.DisableBehavior();
        for (int swing = 1; swing <= 6; swing++)
        {
            int workerHp = worker.curHp, residentHp = resident.curHp;
            bool aoe = swing == 5;
            // Read before the blow lands: the boss has to know after the fourth hit that the next
            // is a slam, since the animation is chosen from the same flag.
            Assert.Equal(aoe, boss.isAoeAttack);
            Assert.Equal(aoe ? "AOE" : "Attack", boss.GetAttackAnimName());
            int tally = worker.bossHurtHP;
            boss.targetHuman = worker;
            boss.AttackHit();
            Assert.True(worker.curHp < workerHp, "swing " + swing);
            // The world boss's blows add up towards the worker's death.
            Assert.Equal(tally + boss.attack, worker.bossHurtHP);
            // The resident is never the target, so only a slam can reach it.
            Assert.Equal(aoe, resident.curHp < residentHp);
            Frames(20);
        }
    }

    /// <summary>
    /// The path agent keeps a position of its own, so it is moved together with the transform; a
    /// human without an agent is moved by transform alone.
    /// </summary>
    private static void Place(HumanView human, Vector3 at)
    {
        human.aiPath?.Teleport(at);
        human.Transform.Position = at;
    }

    [Fact]
    public void A_killed_boss_raises_the_level_spends_its_need_and_opens_the_reward_after_a_second()
    {
        StartZombies();
        Send.RegisterMsg(SendType.BossZombieRefresh, _ => m_refreshes++);
        var boss = Arrived(level: 1);
        Zombies.RecycleScrapCount = 8;
        boss.Hurt(boss.curHp);
        Assert.Null(Zombies.bossZombieView);
        Assert.False(Zombies.bossReady);
        Assert.Equal(2, Zombies.BossLV);
        Assert.Equal(2, Store.GetInt("BossLV"));
        // Only the need is spent: 8 delivered less 5 leaves 3 towards the next boss.
        Assert.Equal(3, Zombies.RecycleScrapCount);
        // One message came on arrival and one with the death.
        Assert.Equal(2, m_refreshes);
        Frames(50);
        // Fifty frames are short of the one-second delay; the next twenty take it past.
        Assert.DoesNotContain(Logs.Lines, l => l.Message == "ZombieViewMgr: boss fight won");
        Frames(20);
        Assert.Contains(Logs.Lines, l => l.Message == "ZombieViewMgr: boss fight won");
        Assert.True(WindowMgr.Instance.HasOpenWin<BossZombieWindow>());
        // The body lies for its 30 s, then goes back to the pool.
        Assert.False(ObjectPool.Instance.IsPooled(boss.GameObject));
        // With the 70 frames above this makes just over 31 seconds since the death.
        Frames(60 * 30);
        Assert.True(ObjectPool.Instance.IsPooled(boss.GameObject));
    }

    [Fact]
    public void When_the_last_scrap_area_worker_falls_the_fight_is_lost_the_batteries_spent_and_the_boss_walks_off()
    {
        StartZombies();
        Send.RegisterMsg(SendType.BossZombieRefresh, _ => m_refreshes++);
        var boss = Arrived(level: 3);
        Zombies.RecycleScrapCount = 5;
        World.scrapAreaView!.AddWorker(Worker);
        // The scrap area's worker is still standing, so this check must not start the defeat
        // routine.
        Zombies.CheckHumanFail();
        Assert.Null(Zombies.coHumanFail);
        Worker.SetState(HumanState.Dead);
        Zombies.CheckHumanFail();
        Assert.Equal(0, Zombies.RecycleScrapCount);
        Assert.True(Until(() => Logs.Lines.Any(l => l.Message == "ZombieViewMgr: boss fight lost"), 3f));
        // The boss stays until the player closes the lose popup.
        Frames(120);
        Assert.Same(boss, Zombies.bossZombieView);
        Assert.True(WindowMgr.Instance.HasOpenWin<BossZombieWindow>());
        // Closing the popup is what sends the boss away; two seconds of waiting before it changed
        // nothing.
        BossZombieWindow.Instance!.CloseWindow();
        Assert.True(Until(() => Zombies.bossZombieView is null, 8f));
        Assert.False(Zombies.bossReady);
        // A lost fight costs the batteries but leaves the level where it was.
        Assert.Equal(3, Zombies.BossLV);
        Assert.Equal(1, m_refreshes);
        Assert.True(Until(() => m_refreshes == 2, 3f));
        // The manager lets go of the boss first; its object reaches the pool later, once it has
        // walked off.
        Assert.True(Until(() => ObjectPool.Instance.IsPooled(boss.GameObject), 20f));
        // A second check with no boss does nothing.
        Zombies.CheckHumanFail();
        Assert.Null(Zombies.coHumanFail);
    }

    [Fact]
    public void The_workers_take_the_boss_on_when_it_is_ready_and_go_back_to_work_when_it_falls()
    {
        StartZombies();
        var boss = Arrived(level: 1);
        Assert.True(Worker.isDefeatingBoss);
        Assert.Contains(Worker, Zombies.GetScrapAreaWorkers());
        // A short fight: the boss down to a few shots.
        boss.curHp = 3 * Worker.GetAttackDamage(boss);
        Assert.True(Until(() => boss.curHp <= 0, 40f), $"boss at {boss.curHp}, worker {Worker.state} at {Worker.Transform.Position}");
        Assert.Equal(2, Zombies.BossLV);
        Assert.True(Until(() => !Worker.isDefeatingBoss, 5f));
        Assert.DoesNotContain(Worker, Zombies.GetScrapAreaWorkers());
    }

    [Fact]
    public void A_boss_the_manager_did_not_summon_ends_no_fight_when_it_falls()
    {
        StartZombies();
        // As the horde's show makes one: from the pool, not summoned by batteries.
        var show = ObjectPool.Instance.Get("Zombie", "BossZombieView")!.GetComponent<BossZombieView>()!;
        show.Init();
        show.Transform.Position = Yard;
        // Health is set directly without Hurt, so the view has to notice the death in its own
        // update. The 150 frames also outlast the one-second delay of a win.
        show.curHp = 0;
        Frames(150);
        Assert.Equal(ZombieState.Death, show.state);
        Assert.DoesNotContain(Logs.Lines, l => l.Message.StartsWith("ZombieViewMgr: boss fight"));
        Assert.False(WindowMgr.Instance.HasOpenWin<BossZombieWindow>());
    }

    [Fact]
    public void A_world_change_mid_fight_takes_the_boss_and_zeroes_the_counters()
    {
        StartZombies();
        var boss = Arrived(level: 2);
        // RecycleAll stands in for the world change. The boss goes to the pool at once, without
        // lying dead first, and the level is cleared along with the batteries.
        Zombies.RecycleAll();
        Assert.Null(Zombies.bossZombieView);
        Assert.False(Zombies.bossReady);
        Assert.True(ObjectPool.Instance.IsPooled(boss.GameObject));
        Assert.Equal(0, Zombies.BossLV);
        Assert.Equal(0, Zombies.RecycleScrapCount);
    }

    [Fact]
    public void A_reused_boss_starts_whole_from_its_idle_pose()
    {
        StartZombies();
        var boss = Arrived(level: 1);
        boss.Hurt(boss.curHp);
        // A second more than the body lies, so the object is back in the pool before the next
        // summon.
        Frames(60 * 31);
        Zombies.RecycleScrapCount = 6;
        Zombies.CheckBoss();
        var again = Zombies.bossZombieView!;
        Assert.Same(boss, again);
        // The kill raised the level from 1 to 2, so the reused boss must have the new level's
        // health and not what it died with.
        Assert.Equal(Zombies.GetBossHp(2), again.curHp);
        Assert.Equal(ZombieState.Move, again.state);
        Assert.NotEqual("dead02_inplace", again.animator!.CurrentStateName);
    }
}
