/*
 * Checks how a worker finds, books, carries and delivers resources for its build slot, and how
 * that gives way to mining, chip hunting, machine work, wall repair and fighting. Each test first
 * calls Start, which seeds the saved keys, starts the world and fills Zombies; SofaSlot then makes
 * one building slot ask for a chosen resource. Some tests play whole jobs frame by frame through
 * Until and Frames, while others call a worker method or a single behaviour task by hand, with
 * TaskOn providing the tree around it. The managers are shared singletons, so flags such as
 * IsDefenseOpen are put back after use.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Characters;

/// <summary>
/// The worker's side jobs, gun and door on the shipped world 100: the bookings a worker holds on its
/// build task through every job change, the empty-pile table, shots, damage, the door route and the
/// machine queue.
/// </summary>
public sealed class WorkerJobTests : CharacterTestBase
{
    /// <summary>
    /// Filled only at the end of Start, so a test that touches it, or calls Zombie, before Start
    /// meets null.
    /// </summary>
    private ZombieViewMgr Zombies = null!;

    /// <summary>World 100 with room 100 open (rooms 100 to 300 built with <paramref name="build"/>, the sofa 101 still to build).</summary>
    private void Start(bool build = false, int workers = 1, int metal = 0, int tutorialStep = 3)
    {
        // The keys are written in the beforeStart callback so that the world starts from them; the
        // helper itself is asked for 0 residents because the workers come from the saved ids.
        StartResidents(0, build: build, beforeStart: () =>
        {
            // Ids run from 201, so two workers are saved as 201 and 202. The count key below has
            // to match the number of ids written here.
            for (int i = 0; i < workers; i++) Store.SetInt($"100_Worker_{i}_HumanID", 201 + i);
            Store.SetInt("100_Worker_HumanCount", workers);
            Store.SetInt("100_Room_100_RoomState", 2);
            Store.SetInt("100_Room_100_ShowUnlockWindow", 1);
            Store.SetInt("100_Metal_ResCount", metal);
            Store.SetInt(TutorialMgr.TUTORIAL_ID_KEY, tutorialStep);
            Store.SetInt("100_Building_101_Level", 0);
        });
        // The pool hands out the zombie manager that the worker code also uses, which is why
        // adding to or reading its lists in a test shows up in the worker's behaviour.
        Zombies = ObjectPool.Instance.Get("Zombie", "ZombieViewMgr")!.GetComponent<ZombieViewMgr>()!;
        Zombies.Init();
    }

    /// <summary>
    /// Adds up the amounts over all kinds and gives 0 for an empty map.
    /// </summary>
    private static int Sum(Dictionary<WorldResType, int> map) => map.Values.Sum();

    /// <summary>
    /// A total over all kinds, so the comparison with Held is between sums and not kind by kind.
    /// </summary>
    private static int Booked(BuildingSlotInfo slot) => slot.waitAddResDic.Values.Sum();

    /// <summary>What the worker holds booked on its slot: needs and carried items outside a machine job, plus what a machine job is owed.</summary>
    private static int Held(WorkerView w) =>
        (w.targetMachine is null ? Sum(w.needResDic) + w.resViewList.Count : 0) + Sum(w.waitResDic);

    /// <summary>
    /// Changes the first shelter slot of room 100 in place and returns that same object, so tests
    /// can compare it by reference. Only the first resource line is rewritten, with nothing
    /// delivered yet; bookings already in waitAddResDic stay as they are.
    /// </summary>
    private BuildingSlotInfo SofaSlot(WorldResType kind, int target)
    {
        var group = BuildingMgr.Instance.GetBuildingGroup(100);
        var slot = group.slotDic[BuildingType.Shelter][0];
        slot.SetBuilding(101);
        slot.resInfoList[0].resType = kind;
        slot.resInfoList[0].targetCount = target;
        slot.resInfoList[0].ResCount = 0;
        return slot;
    }

    /// <summary>A task of its own one-task tree on a child of the worker, so it finds the worker as in a job tree.</summary>
    private static T TaskOn<T>(WorkerView worker) where T : BehaviourTask, new()
    {
        // The tree sits on a child object because the task looks for its worker among the parents.
        var go = new GameObject("probe-" + typeof(T).Name);
        go.Transform.SetParent(worker.Transform, false);
        var tree = go.AddComponent<BehaviourTree>();
        // Switched off before the asset is set, so the tree does not run the task itself and the
        // test alone decides when OnStart and OnUpdate happen.
        tree.StartWhenEnabled = false;
        tree.ExternalBehavior = BehaviourTreeAsset.Build("probe", b => b.Task<T>());
        return tree.FindTask<T>()!;
    }

    /// <summary>
    /// Pooled or copied trees carry a "(Clone)" suffix, which is cut off so that the result can be
    /// compared with plain names such as "BuildWork". Null means that no job tree is attached.
    /// </summary>
    private static string? JobName(WorkerView w) => w.HasExtraBT ? w.JobTree!.Name.Replace("(Clone)", "") : null;

    private ZombieView Zombie(Vector3 at, int hp = 100)
    {
        // Health and position are set after creation, so they replace whatever the manager chose
        // for the new zombie.
        var z = Zombies.CreateZombie()!;
        z.curHp = hp;
        z.Transform.Position = at;
        return z;
    }

    /// <summary>
    /// Walks one worker through taking, fetching, cancelling, hunting, machine work, stopping and
    /// dying, and compares both sides after each step. A booking left behind would make the slot
    /// count on items nobody brings; one dropped too early would let others bring too much.
    /// </summary>
    [Fact]
    public void Bookings_equal_what_the_worker_needs_carries_and_is_owed_through_every_job_change()
    {
        // The rooms are built because the later alloy step needs a machine to be sent to.
        Start(build: true, metal: 40);
        var worker = Mgr.workerViewList[0];
        var slot = SofaSlot(WorldResType.Metal, 30);
        // Every worker on the slot counts: the garage may bring more while the test runs.
        int AllHeld() => Mgr.workerViewList.Where(w => ReferenceEquals(w.buildingSlotInfo, slot)).Sum(Held);
        // The message names the step and both totals, since the same comparison runs many times in
        // this test.
        void Check(string step) => Assert.True(Booked(slot) == AllHeld(), $"{step}: booked {Booked(slot)}, held {AllHeld()} by {Mgr.workerViewList.Count} workers");

        worker.SetBuildingSlotInfo(slot);
        Check("take");
        Assert.True(Until(() => worker.resViewList.Count > 0, 120f));
        Check("fetch");
        worker.CancelRes(WorldResType.Metal);
        Check("cancel");

        // A chip need whose pile is empty, while carrying: only that need goes.
        worker.needResDic[WorldResType.Chip] = 2;
        slot.AddWaitAddRes(WorldResType.Chip, 2);
        worker.CheckNotRes(WorldResType.Chip);
        Check("chip need dropped while carrying");

        // Empty-handed, the chip hunt keeps the chip booking while the worker hunts.
        worker.StopBuilding(false);
        Check("stack given up");
        worker.needResDic[WorldResType.Chip] = 2;
        slot.AddWaitAddRes(WorldResType.Chip, 2);
        worker.CheckNotRes(WorldResType.Chip);
        Assert.Contains(worker, Zombies.humanViewList);
        Check("chip hunt");
        worker.EndDefense();
        Check("chip hunt over");

        // A product whose pile is empty: the machine job keeps the product booked, not the input it fetches.
        worker.CancelAllRes();
        worker.needResDic[WorldResType.Alloy] = 3;
        slot.AddWaitAddRes(WorldResType.Alloy, 3);
        worker.CheckNotRes(WorldResType.Alloy);
        Assert.NotNull(worker.targetMachine);
        // The need moves from needResDic to waitResDic, and 3 metal take its place as input. Held
        // must then give 3 and not 6, because during a machine job it counts only what is owed.
        Assert.Equal(3, worker.waitResDic[WorldResType.Alloy]);
        Assert.Equal(3, worker.needResDic[WorldResType.Metal]);
        Check("machine job");
        Assert.True(Until(() => worker.resViewList.Count > 0, 120f));
        Check("machine input fetched");

        worker.StopAll();
        Check("stop");
        // The Check before this only shows that both sides agree; this shows that they agree at
        // zero for this worker.
        Assert.Equal(0, Held(worker));
        Assert.Null(worker.targetMachine);

        worker.SetBuildingSlotInfo(slot);
        Assert.True(Until(() => worker.resViewList.Count > 0, 120f));
        // A hit that takes all health kills only under the right conditions: here the defence is
        // open and the worker ends up Dead, while the boss test below hits a worker to 0 without
        // opening it and it lives on. The flag goes back to false at once because the manager is
        // shared.
        ZombieHordeViewMgr.Instance.IsDefenseOpen = true;
        worker.Hurt(worker.maxHp);
        Assert.Equal(HumanState.Dead, worker.state);
        ZombieHordeViewMgr.Instance.IsDefenseOpen = false;
        worker.StopAll();
        Check("death");
        Assert.Equal(0, Held(worker));
    }

    /// <summary>
    /// A repair keeps its bookings as one number, waitAddCount, on the fence's task instead of per
    /// kind on a slot, but it has to follow the same rule: needs plus carried items, and nothing
    /// after a stop.
    /// </summary>
    [Fact]
    public void The_bookings_of_a_wall_repair_follow_the_worker_like_a_slot()
    {
        Start(metal: 20);
        var worker = Mgr.workerViewList[0];
        var fence = World.FenceViewList[0];
        // Three quarters of full health leaves damage to mend, so that a repair task can be
        // created.
        fence.SetHp(fence.m_maxHp * 3 / 4);
        Assert.True(fence.TryCreateRepairTask());
        var task = fence.m_repairTaskInfo!;
        worker.SetRepairFenceView(fence);
        Assert.Same(worker, fence.RepairWorker);
        // Nothing is carried yet, so the needs alone make up the booking; after the fetch below,
        // the carried items are added to it.
        Assert.Equal(Sum(worker.needResDic), task.waitAddCount);
        Assert.True(Until(() => worker.resViewList.Count > 0, 120f));
        Assert.Equal(Sum(worker.needResDic) + worker.resViewList.Count, task.waitAddCount);
        // Pile and load are read before StopAll, which empties the worker's hands. With a pile of
        // 15 and a load of 5, the pile must read 20 afterwards.
        int pile = WorldMgr.Instance.GetResInfo(WorldResType.Metal)!.ResCount;
        int carried = worker.resViewList.Count;
        worker.StopAll();
        Assert.Equal(0, task.waitAddCount);
        Assert.Null(fence.RepairWorker);
        Assert.Equal(pile + carried, WorldMgr.Instance.GetResInfo(WorldResType.Metal)!.ResCount);
    }

    /// <summary>
    /// Kinds with another source start a job when the hands are empty. A worker that already
    /// carries something drops only the missing kind, so its load can still be delivered.
    /// </summary>
    [Theory]
    // kind, carrying, the job tree that follows (null: none), whether the need is kept
    [InlineData(WorldResType.Chip, false, "Defense", true)]
    [InlineData(WorldResType.Chip, true, null, false)]
    [InlineData(WorldResType.Crystal, false, "MineWork", true)]
    [InlineData(WorldResType.Crystal, true, null, false)]
    [InlineData(WorldResType.Alloy, false, "MachineWork", false)]
    [InlineData(WorldResType.Alloy, true, null, false)]
    [InlineData(WorldResType.Metal, false, null, true)]
    public void An_empty_pile_sends_an_empty_handed_worker_for_the_kind_and_a_carrying_one_on_with_the_rest(
        WorldResType kind, bool carrying, string? tree, bool needKept)
    {
        Start(build: true, metal: 10);
        var worker = Mgr.workerViewList[0];
        var slot = SofaSlot(kind, 10);
        worker.SetBuildingSlotInfo(slot);
        // The item is metal whatever kind is being tested, since only the fact of carrying matters
        // for the choice.
        if (carrying) worker.AddResView(World.GetResView(WorldResType.Metal)!.GetResView()!);
        worker.CheckNotRes(kind);
        // For alloy the need is gone from this map even though the job starts, because the machine
        // job holds the product in waitResDic. Metal has no side job, so its need simply stays.
        Assert.Equal(needKept, worker.needResDic.ContainsKey(kind));
        Assert.Same(slot, worker.buildingSlotInfo);
        Assert.Equal(carrying ? 1 : 0, worker.resViewList.Count);
        // Gives the job tree that was chosen time to be attached before its name is read.
        Frames(2);
        // A null in the table means no side job: the worker is then expected to be on its ordinary
        // "BuildWork" tree.
        Assert.Equal(tree ?? "BuildWork", JobName(worker));
    }

    /// <summary>
    /// The scrap job differs from the table above in that a loaded worker takes it too, giving its
    /// items back first. The car is marked as in use until the worker lets go of it.
    /// </summary>
    [Fact]
    public void An_empty_big_battery_pile_sends_the_worker_to_a_free_scrap_car_carried_items_going_back_and_a_stop_freeing_the_car()
    {
        Start(metal: 5);
        var worker = Mgr.workerViewList[0];
        var slot = SofaSlot(WorldResType.BigBattery, 1);
        worker.SetBuildingSlotInfo(slot);
        var metal = WorldMgr.Instance.GetResInfo(WorldResType.Metal)!;
        worker.AddResView(World.GetResView(WorldResType.Metal)!.GetResView()!);
        // Read after the item has left the pile, so its return shows up as exactly one more.
        int pile = metal.ResCount;
        // Looking up a car does not reserve it: the worker is given this same car a few lines
        // below, and only then is inUse expected to be true.
        var car = World.scrapAreaView!.GetScrapPointView();
        Assert.NotNull(car);
        worker.CheckNotRes(WorldResType.BigBattery);
        Assert.Same(car, worker.targetScrapPoint);
        Assert.True(car!.inUse);
        Assert.Contains(worker, World.scrapAreaView.workerViewList);
        Assert.Empty(worker.resViewList);
        Assert.Equal(pile + 1, metal.ResCount);
        // The slot stays with the worker during the scrap job, so it still knows where the battery
        // has to go.
        Assert.Same(slot, worker.buildingSlotInfo);
        worker.StopAll();
        Assert.False(car.inUse);
        Assert.Null(worker.targetScrapPoint);
        Assert.DoesNotContain(worker, World.scrapAreaView.workerViewList);
    }

    [Theory]
    // capacity ad multiplier, big batteries booked of the 3 the slot needs
    [InlineData(1f, 1)]
    [InlineData(2f, 2)]
    public void A_worker_books_one_big_battery_or_two_with_the_capacity_ad_whatever_its_capacity(float adCapacity, int booked)
    {
        Start();
        var worker = Mgr.workerViewList[0];
        // Room for 6 would cover all 3 batteries, so a booking of 1 or 2 shows that big batteries
        // have a limit of their own, moved only by the ad multiplier.
        worker.maxResCount = 6;
        worker.adCapacityMul = adCapacity;
        var slot = SofaSlot(WorldResType.BigBattery, 3);
        worker.SetBuildingSlotInfo(slot);
        Assert.Equal(booked, worker.needResDic[WorldResType.BigBattery]);
        Assert.Equal(booked, slot.waitAddResDic[WorldResType.BigBattery]);
        // Extra capacity gained later must not get round that limit either.
        worker.TopUpLoad(3);
        Assert.Equal(booked, worker.needResDic[WorldResType.BigBattery]);
    }

    /// <summary>
    /// Raising the load in the middle of a machine job has to change three numbers together: the
    /// products owed, the input still to fetch and the slot's booking. If one lagged behind, the
    /// worker would bring too little input or the booking would no longer match.
    /// </summary>
    [Fact]
    public void More_capacity_in_a_machine_job_books_more_products_and_fetches_more_input()
    {
        Start(build: true);
        var worker = Mgr.workerViewList[0];
        var slot = SofaSlot(WorldResType.Alloy, 10);
        worker.SetBuildingSlotInfo(slot);
        // The first load depends on the worker's capacity, so it is read here and the later values
        // are checked against it. If it is 3, all three must become 5 after TopUpLoad(2).
        int first = worker.needResDic[WorldResType.Alloy];
        worker.DoMachineWork(WorldResType.Alloy);
        Assert.Equal(first, worker.waitResDic[WorldResType.Alloy]);
        worker.TopUpLoad(2);
        Assert.Equal(first + 2, worker.waitResDic[WorldResType.Alloy]);
        // Metal grows by the same amount as alloy: one piece of input is fetched for each product.
        Assert.Equal(first + 2, worker.needResDic[WorldResType.Metal]);
        Assert.Equal(first + 2, slot.waitAddResDic[WorldResType.Alloy]);
    }

    /// <summary>
    /// The job works by moving an existing need into waitResDic. With no alloy need there is
    /// nothing to move, so no machine is taken and the metal task is left alone.
    /// </summary>
    [Fact]
    public void A_machine_job_without_a_need_for_the_product_changes_nothing()
    {
        Start(build: true);
        var worker = Mgr.workerViewList[0];
        worker.SetBuildingSlotInfo(SofaSlot(WorldResType.Metal, 10));
        worker.DoMachineWork(WorldResType.Alloy);
        Assert.Null(worker.targetMachine);
        Assert.Empty(worker.waitResDic);
    }

    [Fact]
    public void A_product_given_up_undelivered_goes_back_to_its_machine_pile()
    {
        Start(build: true);
        var worker = Mgr.workerViewList[0];
        var slot = SofaSlot(WorldResType.Alloy, 10);
        worker.SetBuildingSlotInfo(slot);
        var pile = RoomViewMgr.Instance.GetMachineResView(WorldResType.Alloy)!;
        var alloy = WorldMgr.Instance.GetResInfo(WorldResType.Alloy)!;
        // Read before the item is spawned. The expected result is one more than this, because the
        // item is made in addition to the pile's count and is then handed in.
        int before = alloy.ResCount;
        var item = pile.SpawnResView()!;
        worker.AddResView(item);
        worker.StopAll();
        Assert.Equal(before + 1, alloy.ResCount);
    }

    /// <summary>
    /// The gap is 0.5 s divided by the weapon speed and the injury factor, and halved for the
    /// mercenary. In the second row that is 0.5 / (1.25 x 0.75) = 0.5333.
    /// </summary>
    [Theory]
    // weapon speed, injured, mercenary, seconds between shots
    [InlineData(1f, false, false, 0.5f)]
    [InlineData(1.25f, true, false, 0.5333f)]
    [InlineData(1f, false, true, 0.25f)]
    public void Shots_come_at_the_weapon_speed_slowed_by_injury_and_doubled_for_the_mercenary(float speed, bool injured, bool ad, float seconds)
    {
        Start();
        var worker = Mgr.workerViewList[0];
        worker.weaponSpeedMul = speed;
        if (injured)
        {
            // A third of full health counts as injured. RefreshInjured has to follow, since the
            // test sets the health directly and needs the speed factor brought up to date.
            worker.curHp = worker.maxHp / 3;
            worker.RefreshInjured();
            Assert.Equal(0.75f, worker.injuredSpeedMul);
        }
        worker.SetAnimBool(FigureControllers.IsADWorker, ad);
        worker.targetZombie = Zombie(worker.Transform.Position + new Vector3(3f, 0f, 0f));
        var task = new AttackZombie { workerView = worker };
        // Starts at 1 because the call that ends the loop is a tick as well but does not pass
        // through the loop body.
        int ticks = 1;
        while (task.OnUpdate() == TaskResult.Running) ticks++;
        Assert.True(worker.hasAttack);
        // The timer moves in whole ticks, so a shot may come up to one tick late; the 0.001 below
        // allows for float rounding.
        Assert.InRange(ticks * Dt, seconds - 0.001f, seconds + Dt);
        // A stun of 0.4 s on an injured worker puts the timer 0.3 s back.
        task.HitStun(0.4f);
        Assert.Equal(-worker.injuredSpeedMul * 0.4f, task.curTime, 4);
    }

    /// <summary>
    /// The second row gives 25 x 1.3 = 32.5 and expects 32, so the half is not rounded up.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 25, "1-3")]
    [InlineData(1.3f, 3, 32, "1-3")]
    [InlineData(2f, 4, 50, "4")]
    public void The_gun_deals_its_research_share_of_25_and_tier_4_has_its_own_flash_and_tracer(float mul, int tier, int damage, string fx)
    {
        Start();
        var worker = Mgr.workerViewList[0];
        worker.weaponDamageMul = mul;
        worker.weaponID = tier;
        // No target is passed: the damage has to come out of the worker's own multiplier.
        Assert.Equal(damage, worker.GetAttackDamage(null));
        Assert.Equal(fx, WorkerView.WeaponTier(tier));
        // The effect names are put together from the tier text, so these lookups show that the
        // pool really holds an object under each resulting name.
        Assert.NotNull(ObjectPool.Instance.Get(WorkerView.BULLET_POOL, "Bullet" + fx));
        Assert.NotNull(ObjectPool.Instance.Get("Particles", "FireFx" + fx));
        Assert.Equal("gun" + tier, worker.GetWeaponName());
    }

    [Fact]
    public void A_bullet_hurts_its_zombie_on_arrival_and_one_whose_target_died_in_flight_deals_nothing()
    {
        Start();
        var worker = Mgr.workerViewList[0];
        var start = worker.Transform.Position;
        var live = Zombie(start + new Vector3(5f, 0f, 0f));
        var hit = new GameObject("bullet").AddComponent<BulletView>();
        int called = 0;
        hit.Init(start);
        hit.Shot(live, 30, () => called++);
        // A distance of 5 in 0.2 s means a bullet speed of 25 per second.
        Assert.Equal(0.2f, hit.flyTime, 4);
        // Eleven ticks are still short of the 0.2 s flight, so the health must be untouched; two
        // more take the bullet past it. Damage therefore falls on arrival and not when the shot is
        // fired.
        for (int i = 0; i < 11 && called == 0; i++) hit.Tick(Dt);
        Assert.Equal(100, live.curHp);
        for (int i = 0; i < 2; i++) hit.Tick(Dt);
        Assert.Equal(70, live.curHp);
        Assert.Equal(1, called);

        var dead = Zombie(start + new Vector3(5f, 0f, 0f));
        var miss = new GameObject("bullet2").AddComponent<BulletView>();
        miss.Init(start);
        miss.Shot(dead, 30, () => called++);
        // The target dies after the shot but before the bullet's first tick. The bullet then drops
        // its target, and the callback count stays at the 1 from the first bullet.
        dead.curHp = 0;
        miss.Tick(Dt);
        Assert.Null(miss.zombieView);
        Assert.Equal(1, called);
    }

    /// <summary>
    /// Boss damage adds up as 100 - 40 = 60, 60 - 40 = 20, and 20 - 30 stops at 0 and kills. An
    /// ordinary zombie hit also stops at 0 but leaves the worker alive here.
    /// </summary>
    [Fact]
    public void Boss_hits_of_40_40_and_30_leave_60_20_then_kill_while_a_zombie_hit_to_0_does_not()
    {
        Start();
        var worker = Mgr.workerViewList[0];
        Assert.Equal(100, worker.maxHp);
        worker.curHp = 100;
        worker.BossHurt(40);
        Assert.Equal(60, worker.curHp);
        worker.BossHurt(40);
        Assert.Equal(20, worker.curHp);
        Assert.NotEqual(HumanState.Dead, worker.state);
        worker.BossHurt(30);
        Assert.Equal(0, worker.curHp);
        Assert.Equal(HumanState.Dead, worker.state);

        // This is the same worker as before. Its state, bossHurtHP and health are set by hand so
        // that nothing from the boss hits carries over into the zombie hit.
        var other = Mgr.workerViewList[0];
        other.state = HumanState.Idle;
        other.bossHurtHP = 0;
        other.curHp = 30;
        other.Hurt(50);
        Assert.Equal(0, other.curHp);
        Assert.NotEqual(HumanState.Dead, other.state);
    }

    /// <summary>
    /// The current target stands at 5. At 4.1 the newcomer is only 0.9 nearer and is ignored; at
    /// 4.0 it is exactly 1 nearer and takes over, so the limit itself counts.
    /// </summary>
    [Theory]
    [InlineData(4.1f, false)]
    [InlineData(4.0f, true)]
    public void An_attacker_takes_over_the_target_only_when_a_metre_nearer(float newcomerAt, bool switches)
    {
        Start();
        var worker = Mgr.workerViewList[0];
        // Opened on a shared manager, hence the finally block: a failing assertion would otherwise
        // leave the defence open for whatever runs next.
        ZombieHordeViewMgr.Instance.IsDefenseOpen = true;
        try
        {
            worker.Transform.Position = Vector3.Zero;
            var current = Zombie(new Vector3(5f, 0f, 0f));
            var newcomer = Zombie(new Vector3(newcomerAt, 0f, 0f));
            // Both zombies are marked as attackers and put into the defence list, so distance is
            // the only thing that tells them apart.
            current.SetDefenseAttack(true);
            newcomer.SetDefenseAttack(true);
            ZombieHordeViewMgr.Instance.m_defenseZombieViewList.AddRange([current, newcomer]);
            worker.SetTargetZombieByAttack(current);
            Assert.Same(current, worker.targetZombie);
            worker.SetTargetZombieByAttack(newcomer);
            Assert.Same(switches ? newcomer : current, worker.targetZombie);
        }
        finally { ZombieHordeViewMgr.Instance.IsDefenseOpen = false; }
    }

    [Theory]
    [InlineData(10.5f, false)]
    [InlineData(10f, true)]
    public void A_zombie_coming_for_a_miner_stops_the_digging_only_within_10(float distance, bool stops)
    {
        Start();
        var worker = Mgr.workerViewList[0];
        // Keeps some digging to do. With no crystals needed the task could end for that reason,
        // and Success would say nothing about the zombie.
        worker.needResDic[WorldResType.Crystal] = 3;
        var z = Zombie(worker.Transform.Position + new Vector3(distance, 0f, 0f));
        // The zombie must be after this very worker; the target set on the worker below is the
        // other half of the pair.
        z.targetHuman = worker;
        worker.targetZombie = z;
        var task = TaskOn<DoMining>(worker);
        task.OnStart();
        // Success ends the mining task early and is paired with the gathering-battle flag; at 10.5
        // the task keeps running and the flag stays down.
        Assert.Equal(stops ? TaskResult.Success : TaskResult.Running, task.OnUpdate());
        Assert.Equal(stops, worker.m_isGatheringZombieBattle);
    }

    [Fact]
    public void A_crystal_need_of_3_yields_exactly_3_crystals()
    {
        Start();
        var worker = Mgr.workerViewList[0];
        worker.needResDic[WorldResType.Crystal] = 3;
        var task = TaskOn<DoMining>(worker);
        task.OnStart();
        Assert.NotNull(task.mineView);
        Assert.Equal(3, task.maxOreCount);
        // Five digs against a need of 3: the last two must add nothing.
        for (int i = 0; i < 5; i++) task.OnDig();
        Assert.Equal(3, worker.resViewList.Count(r => r.resType == WorldResType.Crystal));
        // A need that has been met is removed from the map and not left at 0, which matters to
        // code that asks ContainsKey.
        Assert.False(worker.needResDic.ContainsKey(WorldResType.Crystal));
        Assert.Equal(TaskResult.Success, task.OnUpdate());
        // Finishing the ore does not put the worker off its guard. That flag goes down only once
        // it is back inside, as the next test shows.
        Assert.True(worker.readyToDefense);
    }

    [Fact]
    public void An_empty_crystal_pile_sends_the_worker_out_by_the_door_to_the_mine_and_home_with_the_crystals()
    {
        Start(metal: 0);
        Store.SetInt("100_Crystal_ResCount", -1);
        // Adding -1 - count always lands on -1: a count of 7 gets -8. From -1 the first shortage
        // opens the dialogue, and once that is done the count reads 0.
        WorldMgr.Instance.GetResInfo(WorldResType.Crystal)!.AddResCount(-1 - WorldMgr.Instance.GetResInfo(WorldResType.Crystal)!.ResCount);
        var worker = Mgr.workerViewList[0];
        var slot = SofaSlot(WorldResType.Crystal, 2);
        worker.SetBuildingSlotInfo(slot);
        Assert.True(Until(() => worker.IsMining, 30f));
        // The first time the world runs out, the story says where crystals come from.
        Assert.True(WorkerView.IsDialogOpen);
        Assert.Equal(FindResPoint.CRYSTAL_ASK, DialogWindow.Instance!.txtDialog!.Value);
        // Without arguments ShowDialog moves the conversation on: the first call shows the answer,
        // the second closes it.
        DialogWindow.ShowDialog();
        Assert.Equal(FindResPoint.CRYSTAL_ANSWER, DialogWindow.Instance.txtDialog!.Value);
        DialogWindow.ShowDialog();
        Assert.Equal(0, WorldMgr.Instance.GetResInfo(WorldResType.Crystal)!.ResCount);

        // The waits follow the order of the trip: routing to the door, crossing it, being outside.
        // Each has its own limit, so a failure shows which leg got stuck.
        Assert.True(Until(() => worker.IsShelterDoorRouting, 10f));
        Assert.True(Until(() => worker.IsShelterDoorCrossing, 60f));
        Assert.True(Flat(worker.Transform.Position, worker.GetShelterDoorInsidePos()) < 1.5f);
        Assert.True(Until(() => !worker.InShelter, 30f));
        Assert.True(worker.readyToDefense);
        Assert.True(Until(() => worker.resViewList.Count == 2, 120f), $"at {worker.Transform.Position} state {worker.state}");
        Assert.All(worker.resViewList, r => Assert.Equal(WorldResType.Crystal, r.resType));
        Assert.True(Until(() => worker.InShelter, 120f));
        Assert.False(worker.readyToDefense);
        // Both crystals delivered: the sofa they were all it needed for is done.
        var sofa = Building(101);
        Assert.True(Until(() => sofa.state == BuildingState.Unlock, 120f), $"state {worker.state} job {JobName(worker)} carried {worker.resViewList.Count}");
        Assert.False(worker.IsMining);
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void An_empty_chip_pile_sends_the_worker_to_shoot_patrol_zombies_for_their_chips_and_back_to_deliver_them()
    {
        Start(metal: 0);
        WorldMgr.Instance.GetResInfo(WorldResType.Chip)!.AddResCount(-1 - WorldMgr.Instance.GetResInfo(WorldResType.Chip)!.ResCount);
        var worker = Mgr.workerViewList[0];
        var sofa = Building(101);
        var slot = SofaSlot(WorldResType.Chip, 2);
        var patrol = Zombies.basePointView!;
        // Two patrol zombies that drop chips, each replaced when shot.
        void KeepTwo()
        {
            // Clears out the fallen before refilling. New zombies get 50 health, two hits of a
            // 25-damage gun, and the loop also ends if the patrol cannot create another one.
            patrol.zombieViewList.RemoveAll(z => z.curHp <= 0 || !z.IsAlive);
            while (patrol.zombieViewList.Count(z => z.curHp > 0) < 2 && patrol.CreateZombie(true, null) is { } z) z.curHp = 50;
        }
        // Targets have to be there before the hunt begins; afterwards the wait below tops them up
        // each time its condition is checked.
        KeepTwo();
        worker.SetBuildingSlotInfo(slot);
        Assert.True(Until(() => worker.IsChipHunting, 30f));
        Assert.Equal(FindResPoint.CHIP_ASK, DialogWindow.Instance!.txtDialog!.Value);
        DialogWindow.ShowDialog();
        Assert.Equal(FindResPoint.CHIP_ANSWER, DialogWindow.Instance.txtDialog!.Value);
        DialogWindow.ShowDialog();
        bool shot = false;
        Assert.True(Until(() =>
        {
            KeepTwo();
            // Collected over all checks, because hasAttack is only looked at now and then and may
            // be down again by the end.
            shot |= worker.hasAttack;
            return worker.resViewList.Count(r => r.resType == WorldResType.Chip) == 2;
        }, 240f), $"at {worker.Transform.Position} state {worker.state} job {JobName(worker)} target {worker.targetZombie?.Transform.Position} patrols {Zombies.GetPatrolCount()}");
        Assert.True(shot);
        Assert.False(worker.InShelter);
        // The hunt may last a little beyond the second chip, since the worker lingers for about a
        // second before it goes back to its slot.
        Assert.True(Until(() => { KeepTwo(); return !worker.IsChipHunting; }, 5f));
        Assert.True(Until(() => sofa.state == BuildingState.Unlock, 120f), $"state {worker.state} job {JobName(worker)} carried {worker.resViewList.Count}");
        Assert.True(worker.InShelter);
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void An_empty_product_pile_has_the_worker_feed_the_machine_metal_and_deliver_the_products_it_makes()
    {
        Start(build: true, metal: 20);
        var alloy = WorldMgr.Instance.GetResInfo(WorldResType.Alloy)!;
        // Taking away its own count brings the pile to exactly 0, so the worker cannot simply
        // fetch alloy and has to have it made.
        alloy.AddResCount(-alloy.ResCount);
        var worker = Mgr.workerViewList[0];
        var sofa = Building(101);
        var slot = SofaSlot(WorldResType.Alloy, 2);
        int metal = WorldMgr.Instance.GetResInfo(WorldResType.Metal)!.ResCount;
        worker.SetBuildingSlotInfo(slot);
        Assert.True(Until(() => worker.targetMachine is not null, 30f));
        // Kept in a local because the worker's own reference becomes null when the machine job
        // ends, and the machine is still asked about afterwards.
        var machine = worker.targetMachine!;
        bool hammered = false;
        Assert.True(Until(() =>
        {
            hammered |= worker.GetAnimBool(FigureControllers.MachineWork);
            return worker.targetMachine is null;
        }, 240f), $"at {worker.Transform.Position} state {worker.state} job {JobName(worker)} carried {worker.resViewList.Count} needs {string.Join(",", worker.needResDic)}");
        // The hammering animation is expected only if this machine needs a worker to run it, so
        // either answer is fine as long as the two agree.
        Assert.Equal(machine.NeedMachining(), hammered);
        Assert.True(Until(() => sofa.state == BuildingState.Unlock, 240f),
            $"state {worker.state} job {JobName(worker)} carried {worker.resViewList.Count} needs {string.Join(",", worker.needResDic)} alloy {alloy.ResCount}");
        // Two alloy cost two metal. Any other difference would mean that input was lost or fetched
        // twice.
        Assert.Equal(metal - 2, WorldMgr.Instance.GetResInfo(WorldResType.Metal)!.ResCount);
        var pile = machine.GetMachineResView(WorldResType.Alloy)!;
        // Both products must have gone to the sofa, leaving none on the pile. The long message
        // lists piles and workers, so that a stray product can be traced to whoever holds it.
        Assert.True(0 == alloy.ResCount, $"alloy {alloy.ResCount} shown {pile.resViewList.Count} waiting {machine.waitUseResViewList.Count} puts {string.Join(",", pile.workerPutDic.Select(kv => Mgr.workerViewList.IndexOf(kv.Key) + ":" + kv.Value))} workers {string.Join(" | ", Mgr.workerViewList.Select(w => $"{JobName(w)} slot {w.buildingSlotInfo?.slotID} machine {w.targetMachine is not null} need {string.Join(",", w.needResDic)} owed {string.Join(",", w.waitResDic)} carry {w.resViewList.Count}"))}");
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void A_second_worker_at_a_workbench_being_built_queues_1_5_behind_and_hands_over_only_when_first()
    {
        Start(build: true, workers: 2);
        MachineView? bench = null;
        // Goes through all built rooms; if there are several workbenches, the last one found is
        // used.
        foreach (var layer in RoomViewMgr.Instance.layerViewList)
            foreach (var room in layer.roomViewList)
                foreach (var m in room.machineViewList)
                    if (m is WorkbenchView) bench = m;
        Assert.NotNull(bench);
        var info = bench!.buildingInfo!;
        // Level 0 and IsBuilding together stand for a bench under construction, which is expected
        // to need a worker's hands.
        info.Level = 0;
        info.state = BuildingState.IsBuilding;
        Assert.True(bench.NeedMachining());
        var (a, b) = (Mgr.workerViewList[0], Mgr.workerViewList[1]);
        // The order of these two calls decides the places: a stands first, b behind it.
        bench.AddQueue(a);
        bench.AddQueue(b);
        Assert.Equal(MachineView.QUEUE_SPACING, Vector3.Distance(bench.GetQueuePos(a), bench.GetQueuePos(b)), 3);
        foreach (var w in new[] { a, b })
        {
            // Each worker is put right on its queue place and made idle, so b's failure below
            // comes from its turn and not from distance or movement.
            w.targetMachine = bench;
            w.Transform.Position = bench.GetQueuePos(w);
            w.SetState(HumanState.Idle);
        }
        var checkB = new CheckInMachineRange { workerView = b };
        Assert.Equal(TaskResult.Failure, checkB.OnUpdate());
        Assert.Equal(TaskResult.Success, new CheckInMachineRange { workerView = a }.OnUpdate());
        // When a leaves, b's place moves forward, so its position is asked for again. The same
        // check object then succeeds, which shows that it looks at the queue anew on each update.
        bench.RemoveQueue(a);
        b.Transform.Position = bench.GetQueuePos(b);
        Assert.Equal(TaskResult.Success, checkB.OnUpdate());
    }

    /// <summary>
    /// Having no machine is normal between two jobs and must stay silent. Having no worker is a
    /// setup error and is reported, but once per task and not on every tick.
    /// </summary>
    [Fact]
    public void The_machine_range_check_fails_quietly_between_jobs_and_says_a_missing_worker_once()
    {
        Start(workers: 1);
        var worker = Mgr.workerViewList[0];
        worker.targetMachine = null;
        var check = new CheckInMachineRange { workerView = worker };
        var orphan = new CheckInMachineRange();
        // Errors is compared with its value from before the loop: five rounds with both checks may
        // add just one.
        int before = Errors;
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(TaskResult.Failure, check.OnUpdate());
            Assert.Equal(TaskResult.Failure, orphan.OnUpdate());
        }
        Assert.Equal(before + 1, Errors);
    }

    [Fact]
    public void A_chip_hunter_whose_need_is_met_stays_a_second_then_goes_back_to_its_slot()
    {
        Start(metal: 0);
        var worker = Mgr.workerViewList[0];
        var slot = SofaSlot(WorldResType.Chip, 5);
        worker.SetBuildingSlotInfo(slot);
        // Weapon and place in the hunters' list are given by hand, so the worker is in the state
        // of a hunter without the whole hunt being played.
        worker.SetWeapon();
        Zombies.AddHumanView(worker);
        var task = TaskOn<CheckHasNeedChip>(worker);
        task.OnStart();
        Assert.Equal(TaskResult.Failure, task.OnUpdate());
        // The first update, with chips still needed, fails. Clearing the needs starts the waiting
        // time, so the ticks are counted from here.
        worker.needResDic.Clear();
        int ticks = 1;
        while (task.OnUpdate() == TaskResult.Running) ticks++;
        // One tick of slack on either side of a second, as the wait can only end on a whole tick.
        Assert.InRange(ticks * Dt, 1f - Dt, 1f + Dt);
        Assert.DoesNotContain(worker, Zombies.humanViewList);
        Assert.False(worker.readyToDefense);
        Assert.Same(slot, worker.buildingSlotInfo);
    }

    // The fight's job taken up after its boss was gone (no message left to call it off): it ends by
    // itself and the worker goes back to building. Kept, the workers stood in the yard for good.
    [Fact]
    public void A_boss_fight_job_with_no_boss_ready_ends_and_the_worker_builds_again()
    {
        Start();
        var worker = Mgr.workerViewList[0];
        // The slot is opened but not given to the worker. Finding it there after the fight shows
        // that the worker chose building work by itself.
        var slot = SofaSlot(WorldResType.Metal, 10);
        worker.DefeatBoss();
        Assert.True(worker.isDefeatingBoss);

        Frames(5);

        Assert.False(worker.isDefeatingBoss);
        Assert.Same(slot, worker.buildingSlotInfo);
        Assert.NotEqual("DefeatBoss", JobName(worker));
    }

    [Fact]
    public void With_the_boss_ready_the_chooser_sends_the_worker_to_fight_it_and_with_a_dialogue_open_does_nothing()
    {
        Start();
        var worker = Mgr.workerViewList[0];
        // The dialogue is opened first, so that the ready boss meets a chooser that has to hold
        // still.
        DialogWindow.ShowDialog("Player", "…", 0);
        Assert.True(WorkerView.IsDialogOpen);
        Zombies.bossReady = true;
        worker.DoSomething();
        Assert.False(worker.isDefeatingBoss);
        DialogWindow.ShowDialog();
        Assert.False(WorkerView.IsDialogOpen);
        worker.DoSomething();
        Assert.True(worker.isDefeatingBoss);
        Frames(3);
        Assert.Equal("DefeatBoss", JobName(worker));
        // Taken down before the fight is ended, since with the flag still up the next choice would
        // send the worker straight back to the boss.
        Zombies.bossReady = false;
        worker.EndDefeatBoss();
        Assert.False(worker.isDefeatingBoss);

        // The boss's message: ready calls every worker off its job, gone sends them back.
        worker.SetBuildingSlotInfo(SofaSlot(WorldResType.Metal, 10));
        Zombies.bossReady = true;
        // The message carries no state of its own: the same call means ready or gone depending on
        // bossReady, so the flag has to be set before it is sent.
        Msg.BossZombieRefresh();
        Assert.All(Mgr.workerViewList, w => Assert.True(w.isDefeatingBoss));
        // Being called to the boss also takes the worker off its slot, unlike the side jobs above,
        // which keep it.
        Assert.Null(worker.buildingSlotInfo);
        Zombies.bossReady = false;
        Msg.BossZombieRefresh();
        Assert.All(Mgr.workerViewList, w => Assert.False(w.isDefeatingBoss));
    }

    [Fact]
    public void The_first_zombie_step_is_won_by_the_worker_shooting_its_zombies_then_it_walks_home()
    {
        // Step 0 replaces the usual default of 3, so that the opening zombie step is the one being
        // played.
        Start(tutorialStep: 0);
        TutorialMgr.Instance.Init();
        WindowMgr.Instance.OpenWindow<LoadingWindow>();
        TutorialMgr.Instance.StartTutorial();
        Frames(2);
        var worker = Mgr.workerViewList[0];
        Assert.Equal(3, Zombies.curZombieCount);
        Assert.False(worker.InShelter);
        // Nothing in the test shoots or moves the step on; it can only pass through the worker's
        // own fight.
        Assert.True(Until(() => TutorialMgr.Instance.TutorialID >= 1, 120f), $"zombies left {Zombies.curZombieCount}");
        Assert.True(Until(() => worker.InShelter, 120f));
        Assert.False(worker.readyToDefense);
        Assert.Equal(0, Errors);
    }
}
