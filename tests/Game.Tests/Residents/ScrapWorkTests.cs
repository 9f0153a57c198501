/*
 * Checks battery digging, the counting of batteries towards the boss, and the behaviour of the
 * yard's guards. A battery is first reserved in waitAddScrapCount on the zombie manager and later
 * moves to RecycleScrapCount when it is delivered; both together decide when the boss comes. Small
 * tests start the yard with StartYard and drive a single dig task through Digger, while the power
 * room tests start from StartPowerRoom and let the workers run the whole round themselves. The
 * yard and the zombie manager must exist before a digger or a guard is used.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;
using Burrowkeeps.Game.Tests.Zombies;

namespace Burrowkeeps.Game.Tests.Residents;

/// <summary>Battery digging at the scrap yard and its reservations towards the boss; the yard's guards.</summary>
public sealed class ScrapWorkTests : ZombieTestBase
{
    private ScrapAreaView Area => World.scrapAreaView!;

    /// <summary>Rooms 100 to 300 built (so the yard has its guards), the starting worker and the zombie manager.</summary>
    private void StartYard()
    {
        StartResidents(1);
        Zombies = ObjectPool.Instance.Get("Zombie", "ZombieViewMgr")!.GetComponent<ZombieViewMgr>()!;
        Zombies.Init();
    }

    /// <summary>
    /// Static, like the call that registers the tree, so the name is registered once however many
    /// tests of this class run.
    /// </summary>
    private static bool s_treeRegistered;

    /// <summary>A worker at a wreck running only the dig, so the test can hand it dig blows and zombies.</summary>
    private RecycleScrap Digger(WorkerView worker, int capacity = 1, bool needBattery = true)
    {
        if (!s_treeRegistered)
        {
            s_treeRegistered = true;
            BehaviourTreeAsset.Register("TestRecycleOnly", b => b.Task<RecycleScrap>());
        }
        var car = Area.GetScrapPointView()!;
        // The wreck is claimed and assigned by hand, since the worker's usual way of choosing work
        // is skipped here.
        car.inUse = true;
        worker.targetScrapPoint = car;
        worker.maxResCount = capacity;
        if (needBattery) worker.needResDic = new Dictionary<WorldResType, int> { [WorldResType.BigBattery] = capacity };
        var at = car.Position + new Vector3(0f, 0f, -2f);
        // The path agent and the transform are moved together; moving only one would let the other
        // pull the worker back.
        worker.aiPath!.Teleport(at);
        worker.Transform.Position = at;
        // The base tree is switched off so that it cannot send the worker to other work while the
        // test deals the blows.
        worker.baseBT!.Enabled = false;
        var tree = worker.extraBT!;
        tree.ExternalBehavior = ObjectPool.Instance.GetObj<BehaviourTreeAsset>("BD", "TestRecycleOnly", true);
        tree.Enabled = true;
        // One frame lets the newly enabled tree start, so that the task found next is the running
        // one.
        Frames(1);
        return tree.FindTask<RecycleScrap>()!;
    }

    /// <summary>
    /// Names the way a dig ends. The two zombie cases differ only in distance, 10 against 10.1, to
    /// pin the edge of the range.
    /// </summary>
    public enum Cut { ZombieAt10, ZombieAt10_1, FullStack, Spawned, EndBeforeSpawn }

    /// <summary>
    /// The figures are what is left at the end: a dig broken off by a zombie keeps its reservation,
    /// a full stack never makes one, a delivered battery turns it into a delivery, and a dig ended
    /// before the battery is out gives it back.
    /// </summary>
    [Theory]
    [InlineData(Cut.ZombieAt10, 1, 0)]
    [InlineData(Cut.ZombieAt10_1, 1, 0)]
    [InlineData(Cut.FullStack, 0, 0)]
    [InlineData(Cut.Spawned, 0, 1)]
    [InlineData(Cut.EndBeforeSpawn, 0, 0)]
    public void A_battery_is_reserved_at_its_first_blow_and_kept_or_given_back_by_how_the_dig_ends(Cut cut, int reserved, int delivered)
    {
        StartYard();
        var worker = Worker;
        // Handled apart because this dig must not reserve anything, while the other cases share
        // the check that the first blow reserves one. With a capacity of 1 and a battery already
        // in hand there is no room for another.
        if (cut == Cut.FullStack)
        {
            var task0 = Digger(worker, capacity: 1);
            worker.resViewList.Add(Area.pointList[1].SpawnResView()!);
            Frames(2);
            task0.OnRecycle();
            Assert.Equal(0, Zombies.waitAddScrapCount);
            worker.resViewList.Clear();
            return;
        }
        var task = Digger(worker);
        task.OnRecycle();
        Assert.Equal(1, Zombies.waitAddScrapCount);
        switch (cut)
        {
            case Cut.ZombieAt10:
            case Cut.ZombieAt10_1:
                float d = cut == Cut.ZombieAt10 ? 10f : 10.1f;
                var z = Zombies.patrolPointList[0].CreateZombie(false, worker)!;
                // The zombie is frozen so that the distance stays exact through the 60 frames; at
                // 10 it becomes the worker's target, at 10.1 it does not.
                z.baseBT!.Enabled = false;
                z.aiPath!.CanMove = false;
                var zp = worker.Transform.Position + new Vector3(d, 0f, 0f);
                z.aiPath.Teleport(zp);
                z.Transform.Position = zp;
                Frames(60);
                Assert.Equal(cut == Cut.ZombieAt10, ReferenceEquals(worker.targetZombie, z));
                // The next dig after the interruption goes on with the same reservation.
                task.OnRecycle();
                break;
            case Cut.Spawned:
                // With no hit points left on the wreck the next blow brings the battery out.
                Area.pointList[0].curHP = 0f;
                task.OnRecycle();
                Assert.Single(worker.resViewList);
                Assert.Equal(WorldResType.BigBattery, worker.resViewList[0].resType);
                // A battery in hand still counts as reserved. Ending the tree now must not give it
                // back; only the delivery below moves it, from 1 reserved to 1 delivered.
                Assert.Equal(1, Zombies.waitAddScrapCount);
                worker.extraBT!.Enabled = false;
                Zombies.CheckScrapCount(1);
                break;
            case Cut.EndBeforeSpawn:
                // Nothing has come out yet, so ending the task returns the reservation.
                worker.extraBT!.Enabled = false;
                break;
        }
        Assert.Equal(reserved, Zombies.waitAddScrapCount);
        Assert.Equal(delivered, Zombies.RecycleScrapCount);
    }

    [Fact]
    public void A_wreck_of_15_hit_points_takes_15_seconds_of_work_at_speed_1()
    {
        StartYard();
        var worker = Worker;
        // With all three multipliers at 1 a second of work takes one hit point.
        worker.researchSpeedMul = worker.pickaxeMul = worker.adSpeedMul = 1f;
        var task = Digger(worker);
        var car = worker.targetScrapPoint!;
        Assert.Equal(15f, car.curHP);
        Frames(60 * 14);
        // After 14 seconds about 15 - 14 = 1 hit point is left; the half point either way allows
        // for the frames around the start. Two more seconds carry the dig safely past 15.
        Assert.InRange(car.curHP, 0.5f, 1.5f);
        Assert.Empty(worker.resViewList);
        Frames(60 * 2);
        Assert.Single(worker.resViewList);
        Assert.Equal(WorldResType.BigBattery, worker.resViewList[0].resType);
        Assert.True(task.m_hasSpawnReservedScrap || task.checkBoss == false);
    }

    private ScrapWorkerView Guard(int i = 0) => Area.scrapWorkerViewList[i];

    [Fact]
    public void A_guard_keeps_full_hit_points_under_zombie_and_boss_blows()
    {
        StartYard();
        var guard = Guard();
        // Blows of 60, 90 and 200 come in through both ways of being hurt, and none may lower the
        // guard's hit points.
        guard.Hurt(60);
        guard.BossHurt(90);
        guard.Hurt(200);
        Assert.Equal(guard.maxHp, guard.curHp);
        Assert.NotEqual(HumanState.Dead, guard.state);
    }

    [Fact]
    public void A_guard_hits_a_2000_hit_point_boss_for_12_and_other_zombies_for_its_gun()
    {
        StartYard();
        var guard = Guard();
        var boss = new GameObject("boss").AddComponent<BossZombieView>();
        boss.maxHp = boss.curHp = 2000;
        Zombies.bossZombieView = boss;
        Assert.Equal(12, guard.GetAttackDamage(boss));
        // The boss is taken off the manager before the second half, so the figure for other
        // zombies is asked for with no boss around. It follows the gun, and the multiplier of 1.3
        // is part of the expected 32.
        Zombies.bossZombieView = null;
        guard.weaponDamageMul = 1.3f;
        Assert.Equal(32, guard.GetAttackDamage(Zombie(Yard)));
    }

    [Fact]
    public void A_guard_0_4_from_its_post_turns_to_it_at_once_and_one_farther_walks_back()
    {
        StartYard();
        var guard = Guard();
        var post = guard.spawnPoint!;
        var near = post.Position + new Vector3(0.4f, 0f, 0f);
        guard.aiPath!.Teleport(near);
        guard.Transform.Position = near;
        // The weapon is drawn first, so the animation value of 0 after BackToSpawn shows that
        // coming home puts it away.
        guard.SetWeapon();
        guard.BackToSpawn();
        // At 0.4 the guard counts as home: it goes idle in the same call, without a walk, and is
        // ready for defence again.
        Assert.Equal(HumanState.Idle, guard.state);
        Assert.True(guard.readyToDefense);
        Assert.Equal(0, guard.GetAnimInt(Engine.Figures.FigureControllers.Weapon));
        var far = post.Position + new Vector3(3f, 0f, 0f);
        guard.aiPath.Teleport(far);
        guard.Transform.Position = far;
        guard.BackToSpawn();
        // Three units off is too far for that shortcut, so the guard walks and may stop up to 0.6
        // from its post.
        Assert.Equal(HumanState.Move, guard.state);
        Assert.True(Until(() => guard.state == HumanState.Idle, 10f));
        Assert.True(Flat(guard.Transform.Position, post.Position) < 0.6f);
    }

    [Fact]
    public void Hired_guards_draw_and_look_farther_and_dismissed_they_go_home_after_a_moment()
    {
        StartYard();
        Area.SetUse(true);
        var guard = Guard();
        Assert.True(guard.canUse);
        // Hired, a guard looks 10 units far; dismissed, it goes back to 8.
        Assert.Equal(10f, guard.GetCheckRange());
        Assert.True(guard.GetAnimInt(Engine.Figures.FigureControllers.Weapon) > 0);
        var away = guard.spawnPoint!.Position + new Vector3(4f, 0f, 0f);
        // Put four units off its post, so that going home after the dismissal really needs a walk.
        guard.aiPath!.Teleport(away);
        guard.Transform.Position = away;
        Area.SetUse(false);
        Assert.Equal(8f, guard.GetCheckRange());
        Assert.False(guard.readyToDefense);
        // The dismissal takes the readiness away at once but holds back the walk; after 15 frames,
        // a quarter of a second, the guard must be moving.
        Assert.NotEqual(HumanState.Move, guard.state);
        Frames(15);
        Assert.Equal(HumanState.Move, guard.state);
    }

    [Fact]
    public void A_dismissal_cut_by_a_world_change_does_nothing_to_the_pooled_guard()
    {
        StartYard();
        Area.SetUse(true);
        var guard = Guard();
        Area.SetUse(false);
        // The walk home is still pending from the dismissal when the yard is cleared and the guard
        // goes to the pool.
        Area.Clear();
        Assert.True(ObjectPool.Instance.IsPooled(guard.GameObject));
        var pooledAt = guard.Transform.Position;
        // Half a second is longer than the delay before the walk, so a pending step that survived
        // the clearing would move the pooled guard here.
        Frames(30);
        Assert.Equal(HumanState.Idle, guard.state);
        Assert.Equal(pooledAt, guard.Transform.Position);
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void The_sign_offers_the_guards_only_while_the_offer_shows_and_every_guard_is_home_and_unhired()
    {
        StartYard();
        ADRewardMgr.Instance.Init();
        var offer = ADRewardMgr.Instance.GetADRewardInfo(ADRewardType.ScrapWorker)!;
        // The offer is unlocked and shown by hand, which leaves the guards' own condition as the
        // thing under test.
        offer.isLock = false;
        offer.SetState(ADRewardState.Show);
        Area.Refresh();
        Assert.True(Area.IsClickShown);
        var guard = Guard();
        // One guard away from its post is enough to take the sign down for all of them.
        guard.SetTarget(guard.spawnPoint!.Position + new Vector3(3f, 0f, 0f), null);
        Area.Refresh();
        Assert.False(Area.IsClickShown);
        Assert.True(Until(() => guard.state == HumanState.Idle, 10f));
        guard.BackToSpawn();
        // No Refresh is called here: the guard's return has to bring the sign back by itself.
        Assert.True(Until(() => guard.state == HumanState.Idle && Area.IsClickShown, 10f));
        offer.SetState(ADRewardState.CoolDown);
        Area.Refresh();
        Assert.False(Area.IsClickShown);
    }

    /// <summary>Rooms 100 to 300 built, the power room open with its other buildings done, that many workers; its extra power (410) not started.</summary>
    private BuildingInfo StartPowerRoom(int workers)
    {
        StartResidents(0, beforeStart: () =>
        {
            Store.SetInt("100_Room_400_RoomState", 1);
            Store.SetInt("100_Room_400_ShowUnlockWindow", 1);
            // Buildings 401 to 409 are done, so 410 is the one left to build in the room.
            for (int b = 401; b <= 409; b++) Store.SetInt($"100_Building_{b}_Level", 1);
            for (int i = 0; i < workers; i++) Store.SetInt($"100_Worker_{i}_HumanID", 201 + i);
            Store.SetInt("100_Worker_HumanCount", workers);
            // Enough gold is stored that the cost does not stop the building from starting.
            LocalSave.SetDouble("Gold", 50000);
        });
        Zombies = ObjectPool.Instance.Get("Zombie", "ZombieViewMgr")!.GetComponent<ZombieViewMgr>()!;
        Zombies.Init();
        return Building(410);
    }

    [Fact]
    public void The_power_room_is_built_from_batteries_the_workers_dig_out_at_the_yard()
    {
        var power = StartPowerRoom(3);
        Assert.True(power.IsExtraPower, power.refBase.Name);
        Assert.Equal(0, power.Level);
        Assert.Equal(StartBuildingResult.Started, power.StartBuilding());
        Assert.True(Until(() => Mgr.workerViewList.Any(w => w.targetScrapPoint is not null), 30f), "nobody went for batteries");
        // Five batteries delivered or reserved summon the boss; the test fells it at once, and the
        // workers go back to digging for the sixth.
        bool bossSeen = false;
        Assert.True(Until(() =>
        {
            // The condition runs again and again while time passes. A boss without hit points is
            // skipped, so one that has already fallen is not hit again.
            if (Zombies.bossZombieView is { curHp: > 0 } boss)
            {
                bossSeen = true;
                boss.Hurt(boss.curHp);
            }
            // The building reaches Unlock once its batteries are in, so this ends the wait for the
            // whole round of digging and delivering.
            return power.state == BuildingState.Unlock;
        }, 1200f), $"delivered {Zombies.RecycleScrapCount}, reserved {Zombies.waitAddScrapCount}");
        Assert.True(bossSeen);
        Assert.Equal(0, Zombies.waitAddScrapCount);
        Assert.Contains(Logs.Lines, l => l.Message.StartsWith("[BossScrapCount] "));
        // The last workers may still be letting go of their wrecks when the building is done, so
        // this is waited for and not checked at once.
        Assert.True(Until(() => Area.pointList.All(p => !p.inUse), 60f));
        Assert.All(Mgr.workerViewList, w => Assert.Empty(w.resViewList));
    }

    [Fact]
    public void Diggers_the_boss_called_off_keep_their_reservations_so_the_next_boss_waits_for_delivered_batteries()
    {
        // Five workers, because the boss comes at five batteries: one first blow each is enough to
        // call it.
        var power = StartPowerRoom(5);
        Assert.Equal(StartBuildingResult.Started, power.StartBuilding());
        // Five first blows reserve five batteries: the boss walks in before any came out.
        Assert.True(Until(() => Zombies.bossZombieView is not null, 120f), $"reserved {Zombies.waitAddScrapCount}");
        Assert.Equal(0, Zombies.RecycleScrapCount);
        Assert.Equal(5, Zombies.waitAddScrapCount);
        // Waits until the boss has called each worker off its dig, so that the five digs are
        // interrupted before the boss falls.
        Assert.True(Until(() => Zombies.bossReady && Mgr.workerViewList.All(w => w.isDefeatingBoss), 60f));
        var boss = Zombies.bossZombieView!;
        boss.Hurt(boss.curHp);
        Assert.Null(Zombies.bossZombieView);
        // The fall of the boss empties the manager's count, but the interrupted digs still
        // remember that they have reserved. Their next blows therefore add nothing, which the next
        // part measures.
        Assert.Equal(0, Zombies.waitAddScrapCount);
        Assert.Equal(0, Zombies.RecycleScrapCount);
        // Back at the wrecks their blows reserve nothing new; the batteries come out and are counted
        // as they are delivered, and the next boss comes on delivered batteries.
        int reservedBeforeDelivery = 0;
        Assert.True(Until(() =>
        {
            // Keeps the highest reservation seen before the first delivery. A check after the loop
            // alone would miss a count that rose and fell again in between.
            if (Zombies.RecycleScrapCount == 0) reservedBeforeDelivery = Math.Max(reservedBeforeDelivery, Zombies.waitAddScrapCount);
            return Zombies.bossZombieView is not null;
        }, 600f), $"delivered {Zombies.RecycleScrapCount}, reserved {Zombies.waitAddScrapCount}");
        Assert.Equal(0, reservedBeforeDelivery);
        // Deliveries alone can make the five, or four of them and a reservation from a worker that
        // has begun another dig; the sum below covers both.
        Assert.InRange(Zombies.RecycleScrapCount, 4, 5);
        Assert.True(Zombies.RecycleScrapCount + Zombies.waitAddScrapCount >= 5);
        Assert.True(Until(() =>
        {
            // Further bosses are felled as they appear, so that they do not hold up the digging
            // until the building is done.
            if (Zombies.bossZombieView is { curHp: > 0 } b) b.Hurt(b.curHp);
            return power.state == BuildingState.Unlock;
        }, 600f), $"delivered {Zombies.RecycleScrapCount}, reserved {Zombies.waitAddScrapCount}");
        Assert.True(Until(() => Mgr.workerViewList.All(w => w.resViewList.Count == 0), 60f));
        // Nothing left reserved, and what was delivered since the last boss stays below the next one's need.
        Assert.Equal(0, Zombies.waitAddScrapCount);
        Assert.InRange(Zombies.RecycleScrapCount, 0, 4);
        // A minus sign in one of these lines would mean that a counter had gone below zero at some
        // moment, even if it was right again at the end.
        Assert.DoesNotContain(Logs.Lines, l => l.Message.StartsWith("[BossScrapCount] ") && l.Message.Contains('-'));
    }
}
