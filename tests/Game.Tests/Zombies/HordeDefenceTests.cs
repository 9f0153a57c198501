/*
 * Checks the horde defence from countdown to result: opening and closing, horde size, spawning,
 * copies made ahead, defenders, rewards, wall repair and the turret. Most tests call StartHorde
 * first, which fills the store, starts the world, initialises the manager and records its
 * messages. Time then moves in two ways: Steps calls only the manager's OnUpdate, while Frames
 * runs the engine, which the coroutines, movement and physics need. Many tests set the manager's
 * fields or lists directly to reach a state at once, and the manager is a shared instance, so
 * several empty the lists they filled by hand.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;
using Burrowkeeps.Game.Tests.Characters;

namespace Burrowkeeps.Game.Tests.Zombies;

/// <summary>The shipped world with its walls and stand points, room 600 open and the horde manager started from the save.</summary>
public abstract class HordeTestBase : ZombieTestBase
{
    /// <summary>
    /// Null until StartHorde has run, so a test must call that before touching it.
    /// </summary>
    protected ZombieHordeViewMgr Horde = null!;
    protected readonly List<object[]> DefenceChanges = new(), TimeChanges = new();

    /// <summary>
    /// Leaving remain null stores no countdown at all, so the manager starts from its own default.
    /// The callback runs last before the world starts, so it can add to or replace the values
    /// written here.
    /// </summary>
    protected void StartHorde(int guide = 2, float? remain = null, Action? beforeStart = null)
    {
        StartZombies(() =>
        {
            for (int room = 400; room <= 600; room += 100)
            {
                Store.SetInt($"100_Room_{room}_RoomState", 2);
                Store.SetInt($"100_Room_{room}_ShowUnlockWindow", 1);
            }
            Store.SetInt(ZombieHordeViewMgr.ZOMBIE_HORDE_GUIDE, guide);
            if (remain is { } r) Store.SetFloat(ZombieHordeViewMgr.ZOMBIE_HORDE_DEFENSE_REMAIN_TIME, r);
            beforeStart?.Invoke();
        });
        Frames(2);
        Horde = ZombieHordeViewMgr.Instance;
        Horde.Init();
        // The handlers are registered after Init, so the two lists hold only messages sent from
        // here on. Tests that expect a single message still clear the list just before the step
        // they check.
        Send.RegisterMsg(SendType.ZombieHordeDefenseChange, o => DefenceChanges.Add(o));
        Send.RegisterMsg(SendType.ZombieHordeDefenseTimeChange, o => TimeChanges.Add(o));
    }

    /// <summary>Opens a defence whose defenders take their posts but no zombie comes yet.</summary>
    protected void OpenWithoutAttack()
    {
        Horde.SetDefenseOpen(true, true, false, true, false);
        Frames(2);
        Assert.True(Horde.IsDefenseOpen);
    }

    /// <summary>Taps through the open dialogue, a line at a time, as a player does.</summary>
    protected void TapThroughDialogue()
    {
        // Both loops are bounded, so a window that never opens or never closes cannot hang the
        // test. Nothing is asserted here; the caller's next check fails instead.
        for (int i = 0; i < 20 && !WindowMgr.Instance.HasOpenWin<DialogWindow>(); i++) Frames(1);
        for (int i = 0; i < 20 && WindowMgr.Instance.HasOpenWin<DialogWindow>(); i++)
        {
            Frames(30);
            DialogWindow.ShowDialog();
        }
        Frames(1);
    }

    /// <summary>
    /// With the default dt each call counts down one whole second. Nothing else in the world moves,
    /// so a test that needs defenders posted or coroutines run must follow with Frames.
    /// </summary>
    protected void Steps(int n, float dt = 1f)
    {
        for (int i = 0; i < n; i++) Horde.OnUpdate(dt);
    }
}

public sealed class HordeCycleTests : HordeTestBase
{
    /// <summary>
    /// The step takes 10.5 to 9.5, passing the ten second mark from above. The message carries 10,
    /// since 9.5 is rounded up for display.
    /// </summary>
    [Fact]
    public void Crossing_ten_seconds_opens_the_defence_without_attack_and_shows_the_ceiling()
    {
        StartHorde(remain: 10.5f);
        Steps(1);
        Assert.Equal(9.5f, Horde.ZombieHordeDefenseRemainTime);
        Assert.True(Horde.IsDefenseOpen);
        Frames(2);
        Assert.False(Horde.IsDefenseAttackStarted);
        Assert.Equal(new object[] { true, 10 }, TimeChanges[^1]);
        Assert.Contains(Horde.m_defenseWorkerViewList, w => w.isZombieHordeDefending);
    }

    /// <summary>
    /// Starting at exactly 10, the first step gives 9 without having come from above the mark, so
    /// the early opening is skipped. Nine steps leave 1 second, and the tenth reaches 0 and opens
    /// with the attack.
    /// </summary>
    [Fact]
    public void A_loaded_ten_never_crosses_the_mark_and_the_defence_opens_only_at_zero_attacking_at_once()
    {
        StartHorde(remain: 10f);
        Steps(9);
        Assert.False(Horde.IsDefenseOpen);
        Steps(1);
        Assert.True(Horde.IsDefenseOpen);
        Frames(2);
        Assert.True(Horde.IsDefenseAttackStarted);
        Assert.Contains(Logs.Lines, l => l.Message.StartsWith("Horde attack: "));
    }

    /// <summary>
    /// Two frames of 0.6 make 1.2, which counts one second and drops the 0.2 left over. Eighteen
    /// frames therefore count 9 seconds and give 91; carrying the rest over would count 10 of the
    /// 10.8. The store keeps 100 until the tenth counted second, after twenty frames.
    /// </summary>
    [Fact]
    public void Frames_of_six_tenths_count_a_second_every_two_frames_and_the_time_is_saved_every_ten_counted_seconds()
    {
        StartHorde(remain: 100f);
        Steps(2, 0.6f);
        Assert.Equal(99f, Horde.ZombieHordeDefenseRemainTime);
        Steps(16, 0.6f);
        Assert.Equal(91f, Horde.ZombieHordeDefenseRemainTime);
        Assert.Equal(100f, Store.GetFloat(ZombieHordeViewMgr.ZOMBIE_HORDE_DEFENSE_REMAIN_TIME));
        Steps(2, 0.6f);
        Assert.Equal(90f, Store.GetFloat(ZombieHordeViewMgr.ZOMBIE_HORDE_DEFENSE_REMAIN_TIME));
    }

    /// <summary>
    /// At 30 seconds or less the boss is refused and the countdown is untouched. Above that it is
    /// allowed, and a countdown below 60 is raised to 60.
    /// </summary>
    [Theory]
    [InlineData(30f, false, 30f)]
    [InlineData(30.5f, true, 60f)]
    [InlineData(45f, true, 60f)]
    [InlineData(200f, true, 200f)]
    public void The_world_boss_is_held_back_close_to_a_horde_and_its_fight_holds_the_countdown_at_sixty(float remain, bool allowed, float after)
    {
        StartHorde(remain: remain);
        Assert.Equal(allowed, Horde.CanTriggerBossZombie());
        Assert.Equal(after, Horde.ZombieHordeDefenseRemainTime);
        if (!allowed) return;
        // These 200 steps would bring even the 200 second row to zero. The boss fight stops it at
        // 60, so after the resume one step gives 59 in each allowed row.
        Steps(200);
        Assert.True(Horde.ZombieHordeDefenseRemainTime >= 60f);
        Assert.False(Horde.IsDefenseOpen);
        Horde.ResumeZombieHordeDefenseTimerByBoss();
        Steps(1);
        Assert.Equal(MathF.Max(60f, after - 200f) - 1f, Horde.ZombieHordeDefenseRemainTime);
    }

    /// <summary>
    /// Each row removes one thing the opening depends on: the spawn point, the stand points or the
    /// room in the queues. The countdown is set to 1 second so that a single step triggers the
    /// periodic start.
    /// </summary>
    [Theory]
    [InlineData("spawn", "no Defence/SpawnPos")]
    [InlineData("posts", "no defence stand point")]
    [InlineData("slots", "offer no queue slot")]
    public void A_world_without_spawn_point_stand_point_or_queue_slot_opens_no_defence(string missing, string logged)
    {
        StartHorde(remain: 1f);
        var defence = World.GetWorldChild("Defence")!;
        // Children are looked up by name, so renaming one makes it missing without destroying
        // anything.
        if (missing == "spawn") defence.Find("SpawnPos")!.GameObject.Name = "gone";
        if (missing == "posts")
            for (int i = 0; i < defence.ChildCount; i++)
                if (defence.GetChild(i).Find("Pos") is { } pos) pos.GameObject.Name = "gone";
        if (missing == "slots")
            foreach (var wall in World.FenceViewList)
                foreach (var queue in wall.GetZombieHordeNavmeshSlotList()) queue.m_slotCount = 0;
        Steps(1);
        Frames(2);
        Assert.False(Horde.IsDefenseOpen);
        Assert.Contains(Logs.Lines, l => l.Message.Contains(logged));
        // The periodic start that could not open waits a whole period again.
        Assert.Equal(5400f, Horde.ZombieHordeDefenseRemainTime);
    }

    /// <summary>
    /// The close must both clear the periodic flag and store the full 5400 seconds. The extra step
    /// proves that the countdown is running again and not merely reset.
    /// </summary>
    [Fact]
    public void Closing_a_periodic_defence_lets_the_countdown_run_again_from_a_whole_period()
    {
        StartHorde(remain: 1f);
        Steps(1);
        Frames(2);
        Assert.True(Horde.IsDefenseAttackStarted);
        Horde.CloseDefense();
        Assert.False(Horde.m_isPeriodicDefenseStarting);
        Assert.Equal(5400f, Store.GetFloat(ZombieHordeViewMgr.ZOMBIE_HORDE_DEFENSE_REMAIN_TIME));
        Steps(1);
        Assert.Equal(5399f, Horde.ZombieHordeDefenseRemainTime);
        Assert.Contains(Logs.Lines, l => l.Message == "Horde defence closed");
    }

    /// <summary>
    /// The 21 zombies are 20 ordinary ones and one of the Ex variant, which plays the boss here.
    /// The saved guide stage moves from 0 to 1, and the closing dialogue is still open when the
    /// coroutine has ended.
    /// </summary>
    [Fact]
    public void The_first_new_workers_guide_shows_twenty_zombies_and_a_boss_for_two_seconds_then_the_player_speaks()
    {
        StartHorde(guide: 0);
        Horde.ShowFirstNewWorkerGuide("Bob");
        TapThroughDialogue();
        Assert.True(Until(() => Horde.ZombieHoredGuide == 1 && Horde.IsShow, 5f), "no cinematic");
        Assert.Equal(21, Horde.m_zombieViewList.Count);
        Assert.Single(Horde.m_zombieViewList, z => z.Variant == ZombieVariant.Ex);
        Assert.True(Until(() => !Horde.IsShow && Horde.m_zombieViewList.Count == 0, 6f), "the cinematic never hid");
        Assert.True(Until(() => Horde.m_coFirstNewWorkerGuide is null, 3f));
        Assert.True(WindowMgr.Instance.HasOpenWin<DialogWindow>());
        Assert.Equal(1, Store.GetInt(ZombieHordeViewMgr.ZOMBIE_HORDE_GUIDE));
        Assert.False(Horde.m_isSwitching);
    }

    /// <summary>
    /// Begins at guide stage 1, where the previous guide ends. Stage 2 is stored only once the win
    /// result is closed, and that same close resets the countdown to a whole period.
    /// </summary>
    [Fact]
    public void The_defence_guide_warns_then_opens_an_attack_at_once_and_its_end_finishes_the_guide()
    {
        StartHorde(guide: 1);
        Horde.CheckZombieHordeDefenseGuide();
        TapThroughDialogue();
        Frames(3);
        Assert.True(Horde.IsDefenseOpen);
        Assert.True(Horde.IsDefenseAttackStarted);
        Horde.DefenseWin();
        Horde.OnDefenseWinResultClose();
        Assert.False(Horde.IsDefenseOpen);
        Assert.Equal(2, Store.GetInt(ZombieHordeViewMgr.ZOMBIE_HORDE_GUIDE));
        Assert.Equal(5400f, Horde.ZombieHordeDefenseRemainTime);
    }

    [Fact]
    public void A_close_request_while_closed_with_leftover_defence_data_runs_the_close_steps()
    {
        StartHorde();
        OpenWithoutAttack();
        var defender = Horde.m_defenseWorkerViewList[0];
        // Writing the field directly marks the defence closed without running any close steps, so
        // its defenders and points are left behind. CloseDefense must therefore not return early
        // on the flag alone.
        Horde.m_isDefenseOpen = false;
        DefenceChanges.Clear();
        Horde.CloseDefense();
        Assert.Equal(new object[] { false }, DefenceChanges.Single());
        Assert.False(defender.isZombieHordeDefending);
        Assert.Empty(Horde.m_defenseWorkerViewList);
        Assert.Equal(0, Horde.GetDefensePointCount());
    }

    [Fact]
    public void A_world_change_mid_attack_ends_everything_and_resets_the_horde_data()
    {
        StartHorde(remain: 1f);
        Horde.SetDefenseProtectionLevel(3);
        Steps(1);
        Frames(120);
        // A copy is taken because the world change empties the manager's own list, and the test
        // still has to see that each zombie was deactivated.
        var spawned = Horde.m_defenseZombieViewList.ToList();
        Assert.NotEmpty(spawned);
        DefenceChanges.Clear();
        Horde.OnWorldChange();
        Assert.Equal(new object[] { false }, DefenceChanges.Single());
        Assert.False(Horde.IsDefenseOpen);
        Assert.Empty(Horde.m_defenseZombieViewList);
        Assert.All(spawned, z => Assert.False(z.GameObject.ActiveSelf));
        Assert.Equal(0, Store.GetInt(ZombieHordeViewMgr.ZOMBIE_HORDE_GUIDE));
        Assert.Equal(0, Store.GetInt(ZombieHordeViewMgr.ZOMBIE_HORDE_DEFENSE_PROTECTION_LEVEL));
        Assert.Equal(5400f, Store.GetFloat(ZombieHordeViewMgr.ZOMBIE_HORDE_DEFENSE_REMAIN_TIME));
    }

    /// <summary>
    /// The countdown is held within 0 to 5400 seconds, the guide within 0 to 2 and the level within
    /// 0 to 1000. NaN cannot be clamped by comparison, and it reads as a full period. The last row
    /// is in range throughout and must log no warning.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 2, 0, 5400f, 2, 0)]
    [InlineData(-5f, 7, 5000, 0f, 2, 1000)]
    [InlineData(99999f, -1, -3, 5400f, 0, 0)]
    [InlineData(12f, 1, 4, 12f, 1, 4)]
    public void Damaged_saved_values_are_read_as_the_nearest_sane_ones_and_logged(float remain, int guide, int level, float remainRead, int guideRead, int levelRead)
    {
        StartHorde(guide, remain, () => Store.SetInt(ZombieHordeViewMgr.ZOMBIE_HORDE_DEFENSE_PROTECTION_LEVEL, level));
        Assert.Equal(remainRead, Horde.ZombieHordeDefenseRemainTime);
        Assert.Equal(guideRead, Horde.ZombieHoredGuide);
        Assert.Equal(levelRead, Horde.DefenseProtectionLevel);
        // A negative level does not count as damage on its own here. The row with -3 expects the
        // warning anyway, because its countdown and guide are out of range too.
        bool damaged = remainRead != remain || guideRead != guide || (level > 0 && levelRead != level);
        Assert.Equal(damaged, Logs.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.StartsWith("ZombieHordeViewMgr: stored")));
    }
}

public sealed class HordeConfigTests : HordeTestBase
{
    /// <summary>
    /// The rows follow from the worker count and the target time. Two workers at level 0 have 240
    /// seconds: boss 5 x 2 x 240 = 2400, field 6 x 2 = 12, total 0.3 x 2 x 240 = 144. Twenty
    /// workers would give 1440 but stop at 900, and level 8 leaves no time and gives the least, 20.
    /// The residents change none of these figures.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 3, 2400, 12, 144, 7, 26100, "20,41,61,82,102,123,143")]
    [InlineData(0, 1, 0, 1200, 6, 72, 4, 13200, "17,35,53,71")]
    [InlineData(3, 4, 6, 3000, 24, 180, 9, 32700, "19,39,59,79,99,119,139,159,179")]
    [InlineData(0, 20, 10, 24000, 120, 900, 45, 172500, "")]
    [InlineData(8, 2, 0, 0, 12, 20, 1, 3700, "19")]
    public void The_horde_follows_the_defenders_firepower_and_the_protection_level(int level, int workers, int survivors,
        int bossHp, int field, int total, int ex, int totalHp, string exIndices)
    {
        StartHorde();
        Horde.SetDefenseProtectionLevel(level);
        // Bare components are enough, because the configuration works from the lists of defenders.
        // They are taken out again at the end so that the manager is not left with defenders that
        // were never set up.
        for (int i = 0; i < workers; i++) Horde.m_defenseWorkerViewList.Add(new GameObject("w").AddComponent<WorkerView>());
        for (int i = 0; i < survivors; i++) Horde.m_defenseSurvivorViewList.Add(new GameObject("s").AddComponent<SurvivorView>());
        Horde.BuildDefenseConfig();
        Assert.Equal(bossHp, Horde.m_defenseBossHp);
        Assert.Equal(field, Horde.m_defenseMaxZombieCount);
        Assert.Equal(total, Horde.m_defenseTotalZombieCount);
        Assert.Equal(150, Horde.m_defenseZombieHp);
        Assert.Equal(0.1f, Horde.GetDefenseSpawnInterval());
        // About one zombie in twenty is Ex, spread evenly with the last one at the end. For 72
        // zombies that is 3.6, rounded to 4, or one in each 18: indices 17, 35, 53 and 71.
        var exAt = Enumerable.Range(0, total).Where(i => Horde.GetDefenseZombieVariant(i) == ZombieVariant.Ex).ToList();
        Assert.Equal(ex, exAt.Count);
        if (exIndices.Length > 0) Assert.Equal(exIndices, string.Join(",", exAt));
        // An Ex zombie has three times the 150 points. The first row adds up as 144 x 150 + 7 x
        // 300 + 2400 = 26100. In the last row, where the boss figure is 0, the total is still 400
        // above the 3300 of its zombies.
        Assert.Equal(totalHp, Horde.m_defenseTotalZombieHp);
        Assert.Equal(Math.Max(0, 240 - 30 * level), Horde.GetDefenseTargetTime());
        Horde.m_defenseWorkerViewList.Clear();
        Horde.m_defenseSurvivorViewList.Clear();
    }
}

public sealed class HordeSpawnTests : HordeTestBase
{
    /// <summary>
    /// The boss is due after 144 - 12 = 132 spawns, when one field load remains. Its flag then
    /// raises the limit from 12 to 13, so the boss takes no ordinary zombie's place.
    /// </summary>
    [Fact]
    public void The_boss_comes_once_the_last_field_load_is_due_and_then_the_field_holds_one_more()
    {
        StartHorde();
        Horde.m_defenseTotalZombieCount = 144;
        Horde.m_defenseMaxZombieCount = 12;
        Assert.Equal(132, Horde.GetDefenseBossSpawnStartCount());
        int limit = Horde.GetDefenseActiveZombieLimit();
        Assert.Equal(12, limit);
        Horde.m_hasSpawnDefenseBoss = true;
        Assert.Equal(13, Horde.GetDefenseActiveZombieLimit());
    }

    /// <summary>
    /// The choice is index count / 2: 2 for five walls and also for four. With the wall at index 2
    /// missing it falls to index 1, and an empty list gives null rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(5, -1, 2)]
    [InlineData(4, -1, 2)]
    [InlineData(4, 2, 1)]
    [InlineData(1, -1, 0)]
    public void The_boss_goes_for_the_middle_wall(int count, int missing, int expected)
    {
        var fences = Enumerable.Range(0, count).Select(i => i == missing ? null : new GameObject("f" + i).AddComponent<FenceView>()).ToList();
        Assert.Same(fences[expected], ZombieHordeViewMgr.GetMiddleDefenseFence(fences));
        Assert.Null(ZombieHordeViewMgr.GetMiddleDefenseFence(new List<FenceView?>()));
    }

    [Fact]
    public void Every_gap_front_slot_fills_before_any_second_slot_and_a_broken_wall_draws_the_whole_horde()
    {
        StartHorde();
        GameRandom.Seed(5);
        OpenWithoutAttack();
        // Both counts are set well above the number of queues, so neither the total nor the field
        // limit stops the spawning before the slots are compared.
        Horde.m_defenseTotalZombieCount = 100;
        Horde.m_defenseMaxZombieCount = 100;
        Horde.m_hasSpawnDefenseBoss = true; // no boss in the way of the count
        // Each queue has one front slot, so this many spawns must all get slot index 0. The next
        // one is the first to stand second in a queue.
        int fronts = World.FenceViewList.Sum(f => f.GetZombieHordeNavmeshSlotList().Count);
        for (int i = 0; i < fronts; i++) Horde.SpawnDefenseZombie();
        Assert.Equal(fronts, Horde.m_defenseSpawnCount);
        Assert.All(Horde.m_defenseZombieViewList, z => Assert.Equal(0, z.m_zombieHordeSlotIndex));
        Horde.SpawnDefenseZombie();
        Assert.Equal(1, Horde.m_defenseZombieViewList[^1].m_zombieHordeSlotIndex);

        var wall = World.FenceViewList[1];
        // No frame runs between the break and the checks, so the zombies already on the field must
        // be given the broken wall as their target during the hit itself.
        wall.HurtWithoutCD(10_000);
        Assert.Same(wall, Horde.GetBrokenDefenseFence());
        Assert.All(Horde.m_defenseZombieViewList, z => Assert.Same(wall, z.targetFence));
        Horde.SpawnDefenseZombie();
        Assert.Same(wall, Horde.m_defenseZombieViewList[^1].targetFence);
    }
}

public sealed class HordeWarmTests : HordeTestBase
{
    /// <summary>
    /// Counts the copies the pool has made under a name. The tests compare it before and after a
    /// step: an unchanged count means that nothing new had to be built.
    /// </summary>
    private static int Made(string name) => ObjectPool.Instance.CopyCount(ZombieViewMgr.POOL_PATH, name);

    /// <summary>
    /// Asks for zero copies, so the call makes none and only its returned count of resting copies
    /// is used.
    /// </summary>
    private static int Resting(string name) => ObjectPool.Instance.Prewarm(ZombieViewMgr.POOL_PATH, name, 0);

    [Fact]
    public void An_opened_defence_warms_a_few_copies_a_frame_for_its_field_and_fallen_and_no_more_and_its_spawns_then_build_none()
    {
        StartHorde();
        // Both figures are taken before the opening, since the warming adds to the copies and the
        // roaming zombies' need has to be told apart from the horde's.
        int viewsBefore = Made(ZombieViewMgr.ZOMBIE_VIEW_NAME), worldNeed = Zombies.GetRestingZombieNeed();
        OpenWithoutAttack();
        int field = Horde.GetDefenseFieldLimit(), total = Horde.GetDefenseTotalZombieCount();
        // Fallen zombies keep their copies while they topple. The number in that state at once is
        // the toppling time divided by the spawn interval, rounded up.
        int fallen = (int)MathF.Ceiling(ZombieHordeViewMgr.DEFENSE_FALLEN_SECONDS / Horde.GetDefenseSpawnInterval());
        int held = Math.Min(field + fallen, total);
        // Guards the test itself: with a smaller total, held would be cut to the total and the
        // refill further down could run out of zombies.
        Assert.True(field > 0 && total >= field + fallen, $"field {field}, total {total}");
        string[] names = [ZombieViewMgr.ZOMBIE_VIEW_NAME, ZombieView.NORMAL_MODEL_NAME, ZombieView.EX_MODEL_NAME, ZombieViewMgr.BOSS_VIEW_NAME];
        int Sum() => names.Sum(Made);
        for (int frame = 0; Zombies.IsWarmingHorde; frame++)
        {
            // Ends the test with a message if the warming does not finish, instead of looping for
            // ever.
            Assert.True(frame < 200, "the warming never ends");
            int before = Sum();
            Frames(1);
            Assert.InRange(Sum() - before, 0, ZombieViewMgr.HORDE_WARM_COPIES_PER_FRAME);
        }
        // The roaming zombies keep theirs; the horde gets its field, its fallen and its boss, no more.
        Assert.InRange(Resting(ZombieViewMgr.ZOMBIE_VIEW_NAME), worldNeed + held, worldNeed + held + ZombieViewMgr.TOPPLING_WARM);
        Assert.InRange(Made(ZombieViewMgr.ZOMBIE_VIEW_NAME) - viewsBefore, 0, held);
        Assert.Equal(1, Resting(ZombieViewMgr.BOSS_VIEW_NAME));
        // Warming again for the same horde makes nothing.
        int made = Sum();
        Horde.PrepareDefenseSpawn();
        Frames(3);
        Assert.Equal(made, Sum());

        // A full field, then its fallen replaced while they topple: every one a resting copy, models and all.
        Horde.m_isDefenseAttackStarted = true;
        void Fill()
        {
            // The number of attempts is bounded because a spawn may add nothing, and without the
            // bound the loop could then run on.
            for (int i = 0; i < 4 * field && Horde.m_defenseZombieViewList.Count < field; i++) Horde.SpawnDefenseZombie();
        }
        Fill();
        Assert.Equal(field, Horde.m_defenseZombieViewList.Count);
        // The copy made by ToList is needed because a killed zombie leaves the manager's list
        // during Hurt. No frame passes before the refill, so the fallen have not yet gone back to
        // the pool.
        foreach (var z in Horde.m_defenseZombieViewList.Take(fallen).ToList()) z.Hurt(100_000);
        Fill();
        Assert.Equal(field, Horde.m_defenseZombieViewList.Count);
        Assert.Equal(made, Sum());
    }

    [Fact]
    public void A_large_horde_readies_the_coin_texts_and_hit_bursts_of_a_field_killed_and_striking_at_once()
    {
        StartHorde();
        OpenWithoutAttack();
        // Raises the horde above what the fixed minimum of warmed effects covers. The queues get
        // at least 40 slots as well, because the number of hits at once depends on how many
        // zombies can stand at the walls.
        Horde.m_defenseMaxZombieCount = 120;
        Horde.m_defenseTotalZombieCount = 240;
        foreach (var wall in World.FenceViewList)
            foreach (var queue in wall.GetZombieHordeNavmeshSlotList())
            {
                queue.m_slotCount = Math.Max(queue.m_slotCount, 40);
                queue.RefreshSlotList(true);
            }
        // Must run again after the changes, since the opening warmed the effects for the smaller
        // horde.
        Horde.PrepareDefenseSpawn();
        int texts = Horde.GetDefenseCoinTextNeed(), hits = Horde.GetDefenseHitFxNeed();
        Assert.True(texts > ZombieHordeViewMgr.DEFENSE_WARM_COIN_TEXTS && hits > ZombieHordeViewMgr.DEFENSE_WARM_HITS, $"texts {texts}, hits {hits}");
        var pool = ObjectPool.Instance;
        // Counted after the warming and before any effect is shown. All texts and bursts then play
        // without a frame between them, so none can return to the pool and be used twice, and
        // unchanged counts prove that enough were ready.
        int textCopies = pool.CopyCount(MyToolMgr.FX_POOL, BattleMgr.TEXT_SHOW_FX), hitCopies = pool.CopyCount(MyToolMgr.FX_POOL, SurvivorView.HIT_FX);
        int shown = Burrowkeeps.Engine.UI.WorldText.Active.Count;
        for (int i = 0; i < texts; i++) BattleMgr.Instance.ShowGetText(Yard, ZombieHordeViewMgr.DEFENSE_KILL_REWARD_ICON, "+1");
        for (int i = 0; i < hits; i++) MyToolMgr.PlayFx(SurvivorView.HIT_FX, 1f, Yard, Vector3.One);
        Assert.Equal(shown + texts, Burrowkeeps.Engine.UI.WorldText.Active.Count);
        Assert.Equal(textCopies, pool.CopyCount(MyToolMgr.FX_POOL, BattleMgr.TEXT_SHOW_FX));
        Assert.Equal(hitCopies, pool.CopyCount(MyToolMgr.FX_POOL, SurvivorView.HIT_FX));
    }
}

public sealed class HordeDefenderTests : HordeTestBase
{
    /// <summary>
    /// Points get list indices 0 to 5, two to a group, so the groups begin at 0, 2 and 4. The first
    /// three workers take those in a random order, hence the sorting. The next three take 1, 3 and
    /// 5 in order, and the seventh has to share.
    /// </summary>
    [Fact]
    public void Seven_workers_on_three_groups_of_two_spread_one_per_group_then_fill_in_order_then_share_shifted_sideways()
    {
        StartHorde();
        GameRandom.Seed(9);
        var c = Horde.m_defenseWorkerPointCollection;
        c.Clear();
        var points = new List<Transform>();
        for (int g = 0; g < 3; g++)
        {
            // The start index is taken before the points are added, so AddGroup can mark the
            // points from there to the end as one group.
            int start = c.Count;
            for (int k = 0; k < 2; k++)
            {
                var t = new GameObject($"p{g}{k}").Transform;
                t.Position = new Vector3(g * 10f, 0f, k * 3f);
                points.Add(t);
                c.AddPoint(new ZombieHordeViewMgr.DefenseWorkerPointInfo(t, null));
            }
            c.AddGroup(start);
        }
        c.ResetWaitUse();
        var got = Enumerable.Range(0, 7).Select(_ => Horde.GetDefenseWorkerPoint()!.point!).ToList();
        Assert.Equal(new[] { 0, 2, 4 }, got.Take(3).Select(t => points.IndexOf(t)).OrderBy(i => i));
        Assert.Equal(new[] { 1, 3, 5 }, got.Skip(3).Take(3).Select(t => points.IndexOf(t)));
        var seventh = new ZombieHordeViewMgr.DefenseWorkerPointInfo(got[6], null);
        Assert.Equal(got[5].Position, Horde.GetDefenseWorkerPos(5, new ZombieHordeViewMgr.DefenseWorkerPointInfo(got[5], null)));
        // Worker number 6 is the first beyond the six points and stands one unit beside the shared
        // one, while number 5 still stands exactly on its own.
        Assert.Equal(1f, Vector3.Distance(got[6].Position, Horde.GetDefenseWorkerPos(6, seventh)), 3);
    }

    [Fact]
    public void A_dead_worker_is_revived_to_one_hit_point_and_posted_and_a_late_resident_is_enrolled_the_next_frame()
    {
        StartHorde();
        Worker.curHp = 0;
        Worker.SetState(HumanState.Dead);
        OpenWithoutAttack();
        Assert.Contains(Worker, Horde.m_defenseWorkerViewList);
        Assert.Equal(1, Worker.curHp);
        Assert.NotEqual(HumanState.Dead, Worker.state);
        var late = Resident(0);
        // Undoes the enrolment by hand, in both the list and the flag, to look like a resident who
        // arrived after the opening. One frame must restore both.
        Horde.m_defenseSurvivorViewList.Remove(late);
        late.isZombieHordeDefending = false;
        Frames(1);
        Assert.Contains(late, Horde.m_defenseSurvivorViewList);
        Assert.True(late.isZombieHordeDefending);
    }

    // A defender that chased through a broken wall ends the defence outside; with the walls standing
    // it could never walk back in, and the job it took was never done.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_defender_left_beyond_the_wall_line_is_back_inside_after_the_close(bool dead)
    {
        StartHorde();
        OpenWithoutAttack();
        // One unit beyond the wall line at the worker's own X, which is outside while the walls
        // stand.
        var outside = new Vector3(Worker.Transform.Position.X, 0f, FenceTemplates.LineZ + 1f);
        Worker.aiPath!.Teleport(outside);
        Assert.True(Worker.Transform.Position.Z > FenceTemplates.LineZ);
        if (dead)
        {
            Worker.curHp = 0;
            Worker.SetState(HumanState.Dead);
        }

        Horde.SetDefenseOpen(false, true, true, true, true);

        Assert.True(Worker.Transform.Position.Z < FenceTemplates.LineZ, "still at " + Worker.Transform.Position);
        var corners = new List<Vector3>();
        // Being on the right side of the line is not enough: a complete path to the spawn position
        // shows that the worker stands on ground connected to the inside.
        Assert.Equal(NavPathStatus.Complete, NavGraph.Active.FindPath(Worker.Transform.Position, Worker.spawnPos, corners));
    }

    // Knocked back or led through a gap that has closed since, a worker outside the standing walls is
    // brought in when sent somewhere inside; one sent further out is not.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_walk_in_from_beyond_the_standing_walls_starts_behind_them(bool inside)
    {
        StartHorde();
        var outside = new Vector3(Worker.Transform.Position.X, 0f, FenceTemplates.LineZ + 1f);
        Worker.aiPath!.Teleport(outside);

        // No frame runs after this call, so the move behind the walls has to happen within
        // SetTarget. The other row aims five units further out, and there the worker must stay
        // where it is.
        Worker.SetTarget(inside ? Worker.spawnPos : outside + new Vector3(0f, 0f, 5f), null);

        Assert.Equal(inside, Worker.Transform.Position.Z < FenceTemplates.LineZ);
        var corners = new List<Vector3>();
        if (inside) Assert.Equal(NavPathStatus.Complete, NavGraph.Active.FindPath(Worker.Transform.Position, Worker.spawnPos, corners));
    }

    /// <summary>
    /// The defending flag is cleared during the close itself, while the revival may take some time
    /// and is waited for. The worker comes back with one hit point, as at an opening.
    /// </summary>
    [Fact]
    public void The_defenders_are_released_at_a_close_and_the_dead_revived_when_asked()
    {
        StartHorde();
        OpenWithoutAttack();
        Worker.curHp = 0;
        Worker.SetState(HumanState.Dead);
        Horde.SetDefenseOpen(false, true, true, true, true);
        Assert.False(Worker.isZombieHordeDefending);
        Assert.True(Until(() => Worker.state != HumanState.Dead, 5f));
        Assert.Equal(1, Worker.curHp);
    }
}

public sealed class HordeResultTests : HordeTestBase
{
    /// <summary>
    /// The reward is income x seconds x the zombie's share of the horde's hit points, rounded down.
    /// For 150 points: 10 x 300 x 150 / 26100 = 17.2, so 17. At level 9 only 30 seconds are left
    /// and 1.7 becomes 1; from level 10 on nothing is paid.
    /// </summary>
    [Theory]
    [InlineData(150, 0, 17)]
    [InlineData(450, 0, 51)]
    [InlineData(2400, 0, 275)]
    [InlineData(150, 9, 1)]
    [InlineData(2400, 10, 0)]
    [InlineData(150, 1000, 0)]
    public void A_kill_pays_its_hit_point_share_of_five_minutes_income_less_with_every_protection_level(int maxHp, int level, int coins)
    {
        int seconds = Math.Max(0, 300 - 30 * level);
        Assert.Equal(coins, ZombieHordeViewMgr.GetDefenseKillReward(10.0, seconds, maxHp, 26100));
    }

    /// <summary>
    /// Forty other amounts push the first ones out of the kept texts in each round, so the later
    /// rounds check that a text is rebuilt correctly and not taken from another amount's place.
    /// </summary>
    [Fact]
    public void A_kill_text_is_the_amount_as_the_coin_counter_writes_it_through_more_amounts_than_are_kept()
    {
        StartHorde();
        int[] amounts = [17, 51, 17, 999, 1000, 123456, 17];
        for (int round = 0; round < 3; round++)
        {
            foreach (int a in amounts) Assert.Equal("+" + AcNumMgr.ACNum(a, false, 3), Horde.GetDefenseKillRewardText(a));
            // More amounts than the texts kept, then the first ones again.
            for (int a = 2000; a < 2040; a++) Assert.Equal("+" + AcNumMgr.ACNum(a, false, 3), Horde.GetDefenseKillRewardText(a));
        }
    }

    [Fact]
    public void The_horde_is_won_only_with_its_boss_killed()
    {
        StartHorde();
        OpenWithoutAttack();
        Horde.m_isDefenseAttackStarted = true;
        // Stops the running spawns so that the counts set below stay as they are.
        Horde.StopDefenseCoroutine();
        Horde.m_defenseTotalZombieCount = 20;
        Horde.m_defenseSpawnCount = Horde.m_defenseKillCount = 20;
        Horde.m_hasSpawnDefenseBoss = true;
        // All 20 zombies are spawned and killed and the boss has appeared, yet the win is refused
        // until the boss's own kill flag is set.
        Assert.False(Horde.CheckDefenseWin());
        Horde.m_hasKillDefenseBoss = true;
        Assert.True(Horde.CheckDefenseWin());
        Assert.True(Horde.m_isWaitDefenseWinResult);
        Assert.Contains(Logs.Lines, l => l.Message.StartsWith("Horde defence won: spawned 20 of 20, killed 20, boss killed"));
    }

    /// <summary>
    /// Both lists have to be down, workers and residents alike. The loss is noticed on the next
    /// frame and stores protection level 1, which makes the next horde lighter.
    /// </summary>
    [Fact]
    public void With_every_defender_down_the_defence_is_lost_the_horde_walks_off_and_the_level_rises()
    {
        StartHorde();
        OpenWithoutAttack();
        foreach (var w in Horde.m_defenseWorkerViewList) w.SetState(HumanState.Dead);
        foreach (var s in Horde.m_defenseSurvivorViewList) { s.curHp = 0; s.SetState(HumanState.Dead); }
        Frames(1);
        Assert.True(Horde.m_isWaitDefenseFailResult);
        Assert.Equal(1, Store.GetInt(ZombieHordeViewMgr.ZOMBIE_HORDE_DEFENSE_PROTECTION_LEVEL));
        Assert.Contains(Logs.Lines, l => l.Message.StartsWith("Horde defence lost: "));
    }

    /// <summary>
    /// Both zombies stand exactly 5 units away, so a range of 5 finds one and 4.99 finds none. The
    /// second added wins the tie, which means an equal distance replaces the earlier find.
    /// </summary>
    [Fact]
    public void The_nearest_query_takes_the_range_inclusively_and_the_later_zombie_on_a_tie()
    {
        StartHorde();
        var at = World.GetNearest(new Vector3(0f, 0f, 30f));
        var a = Zombie(at + new Vector3(5f, 0f, 0f));
        var b = Zombie(at - new Vector3(5f, 0f, 0f));
        a.Transform.Position = at + new Vector3(5f, 0f, 0f);
        b.Transform.Position = at - new Vector3(5f, 0f, 0f);
        Horde.m_defenseZombieViewList.Add(a);
        Horde.m_defenseZombieViewList.Add(b);
        Assert.Same(b, Horde.GetNearestDefenseZombie(at, 5f));
        Assert.Null(Horde.GetNearestDefenseZombie(at, 4.99f));
        Horde.m_defenseZombieViewList.Clear();
    }
}

public sealed class HordeFuneralTests : CharacterTestBase
{
    /// <summary>
    /// The limit is a static query on the running world, so the residents have to be started first.
    /// With four of them it comes to 2.
    /// </summary>
    [Fact]
    public void Of_four_dead_residents_in_a_world_of_four_two_are_buried()
    {
        StartResidents(4);
        Assert.Equal(2, ZombieHordeViewMgr.GetMaxFuneralSurvivorCount());
    }
}

public sealed class FenceRegistryTests : HordeTestBase
{
    /// <summary>
    /// List order decides, not damage: the wall at 150 comes before the one at 20. Asking also
    /// creates the task. Once a living worker holds it the next wall is offered, and when that
    /// worker dies the first wall is offered again.
    /// </summary>
    [Fact]
    public void The_first_damaged_wall_in_list_order_is_served_first_and_a_dead_workers_task_is_open_to_others()
    {
        StartHorde();
        var a = World.FenceViewList[0];
        var b = World.FenceViewList[2];
        a.SetHp(150);
        b.SetHp(20);
        Assert.Same(a, World.GetNeedRepairFence());
        Assert.True(a.HasRepairTask);
        a.SetRepairWorker(Worker);
        Assert.Same(b, World.GetNeedRepairFence());
        Worker.curHp = 0;
        Worker.SetState(HumanState.Dead);
        Assert.Same(a, World.GetNeedRepairFence());
    }

    /// <summary>
    /// The task is created before the defence flag is set, so the refusal comes from the defence
    /// and not from a missing task. The same call succeeds as soon as the flag is cleared.
    /// </summary>
    [Fact]
    public void During_a_defence_no_wall_is_handed_out_by_the_registry()
    {
        StartHorde();
        var a = World.FenceViewList[0];
        a.SetHp(150);
        Assert.True(WorldViewMgr.TryCreateAutoRepairFenceTask(a));
        Horde.IsDefenseOpen = true;
        try { Assert.False(World.TryAssignRepairFenceToWorker(Worker, a)); }
        finally { Horde.IsDefenseOpen = false; }
        Assert.True(World.TryAssignRepairFenceToWorker(Worker, a));
    }

    /// <summary>
    /// Finishing a task checks the wall again at once, without a frame between. Ninety points are
    /// 45% of 200, which falls in the range repaired with chips.
    /// </summary>
    [Fact]
    public void A_wall_left_at_ninety_after_a_task_gets_its_next_task_at_once_for_chips()
    {
        StartHorde();
        var a = World.FenceViewList[0];
        a.SetHp(90);
        World.OnFenceRepairTaskFinished(a, Worker);
        Assert.True(a.HasRepairTask);
        Assert.Equal(WorldResType.Chip, a.m_repairTaskInfo!.resType);
    }
}

public sealed class TurretTests : HordeTestBase
{
    /// <summary>
    /// Looked up afresh on each use, and only valid after StartHorde has built the world.
    /// </summary>
    private DefenceTurretProxy Turret => World.GetWorldChild("Defence/DefenceTurret")!.GameObject.GetComponent<DefenceTurretProxy>()!;

    [Fact]
    public void The_sign_shows_with_a_defence_an_advert_builds_the_turret_and_a_close_hides_it()
    {
        StartHorde();
        var turret = Turret;
        Assert.Equal(DefenceTurretState.Hide, turret.State);
        OpenWithoutAttack();
        Assert.Equal(DefenceTurretState.BuildSign, turret.State);
        // The advert's success counts only while the build sign is shown: it starts the building
        // here, but the same call after the close leaves the turret hidden.
        turret.SuccessAD(true);
        Assert.Equal(DefenceTurretState.Build, turret.State);
        // The clip length in seconds times sixty gives its frames, and three more let the state
        // change after the clip ends.
        Frames((int)(HordeTemplates.BuildClipLength * 60f) + 3);
        Assert.Equal(DefenceTurretState.Finish, turret.State);
        Horde.CloseDefense();
        Assert.Equal(DefenceTurretState.Hide, turret.State);
        turret.SuccessAD(true);
        Assert.Equal(DefenceTurretState.Hide, turret.State);
    }

    [Fact]
    public void A_fireball_lands_a_unit_beyond_its_zombie_and_a_close_during_the_flight_drops_it_without_explosion()
    {
        StartHorde();
        var turret = Turret;
        var p = turret.Transform.Position;
        var landing = turret.GetFireballTargetPos(p + new Vector3(5f, 3f, 0f));
        // The target is 5 units away along X and 3 up. The landing point lies one unit further on
        // the flat line, at 6, and its height is fixed at 0.01 whatever the zombie's height.
        Assert.Equal(p.X + 6f, landing.X, 3);
        Assert.Equal(0.01f, landing.Y);
        OpenWithoutAttack();
        turret.SuccessAD(true);
        Frames((int)(HordeTemplates.BuildClipLength * 60f) + 3);
        // The turret is finished but no zombie is in the field, so an attack finds no target. The
        // fireball is therefore launched by hand.
        Assert.False(turret.TryAttack());
        turret.FlyFireball(landing);
        Assert.NotNull(turret.m_fireballGO);
        Frames(10);
        Horde.CloseDefense();
        Assert.Null(turret.m_fireballGO);
        // With the 10 frames before the close, this passes the flight's three quarters of a
        // second, so an explosion still pending would have shown by now.
        Frames(40);
        Assert.DoesNotContain(ObjectPool.Instance.PoolTrans.GameObject.GetComponentsInChildren<TurretExplosionDamageProxy>(false), e => e.GameObject.ActiveSelf);
    }
}

public sealed class TurretAttackTests : HordeTestBase
{
    [Fact]
    public void A_built_turret_fires_at_once_at_a_lockable_zombie_and_its_burst_follows_three_quarters_of_a_second_later()
    {
        StartHorde();
        var turret = World.GetWorldChild("Defence/DefenceTurret")!.GameObject.GetComponent<DefenceTurretProxy>()!;
        OpenWithoutAttack();
        // No further zombies are spawned, so the one added by hand is the turret's only target.
        Horde.StopDefenseCoroutine();
        turret.SuccessAD(true);
        var inside = Zombie(World.GetNearest(turret.Transform.Position + new Vector3(5f, 0f, 0f)));
        inside.SetDefenseAttack(true);
        Horde.m_defenseZombieViewList.Add(inside);
        // Not lockable yet: the turret keeps asking every half second.
        Frames((int)(HordeTemplates.BuildClipLength * 60f) + 3);
        Assert.Equal(DefenceTurretState.Finish, turret.State);
        Assert.Null(turret.m_fireballGO);
        inside.m_isFindingHumanAfterFenceBroken = true;
        Assert.True(Horde.IsLockableDefenseZombie(inside));
        // Half a second is 30 frames, and one more makes sure that the turret's next query has
        // run.
        Frames(31);
        Assert.True(turret.m_tweenerRotate.IsPlaying || turret.m_tweenerFireball.IsPlaying);
        Assert.True(Until(() => turret.m_fireballGO is not null, 0.4f));
        Assert.True(Until(() => turret.m_fireballGO is null, 0.7f));
        Frames(3);
        // The burst hurts after the next physics step.
        Assert.True(inside.curHp < inside.maxHp || inside.state == ZombieState.Death);
        Horde.m_defenseZombieViewList.Clear();
    }
}

public sealed class TurretExplosionTests : HordeTestBase
{
    /// <summary>
    /// An ordinary zombie loses half, an Ex a quarter and the boss a tenth. The Ex row starts from
    /// 150 x 3 = 450, and a quarter is 112.5. That gives 113 and the 0.5 of the last row gives 1,
    /// so halves go up and no burst does zero damage.
    /// </summary>
    [Theory]
    [InlineData(150, ZombieVariant.Normal, false, 75)]
    [InlineData(150, ZombieVariant.Ex, false, 113)]
    [InlineData(2000, ZombieVariant.Normal, true, 200)]
    [InlineData(1, ZombieVariant.Normal, false, 1)]
    public void A_burst_takes_a_share_of_the_maximum_by_kind(int baseHp, ZombieVariant variant, bool boss, int damage)
    {
        StartHorde();
        var z = Zombie(Yard, variant);
        z.SetHpByBase(baseHp);
        if (boss)
        {
            // Sets the points directly, and the next line makes this zombie the manager's boss:
            // GetDamage knows the boss by that reference, not by its variant.
            z.maxHp = z.curHp = baseHp;
            Horde.m_defenseBossZombieView = z;
        }
        Assert.Equal(damage, TurretExplosionDamageProxy.GetDamage(z));
        Horde.m_defenseBossZombieView = null;
    }

    [Fact]
    public void A_burst_hurts_each_zombie_once_by_contact_within_its_first_fifth_of_a_second_and_not_later()
    {
        StartHorde();
        OpenWithoutAttack();
        Horde.StopDefenseCoroutine();
        var first = Zombie(Yard);
        var late = Zombie(Yard + new Vector3(2f, 0f, 0f));
        Horde.m_defenseZombieViewList.Add(first);
        Horde.m_defenseZombieViewList.Add(late);
        var fx = ObjectPool.Instance.Get("Particle", "TurretExplosionFX")!;
        // Far from both zombies, so the burst's own overlap check does not reach them and only the
        // contacts passed in by hand count.
        fx.Transform.Position = new Vector3(0f, 0f, -50f);
        var proxy = fx.GetComponent<TurretExplosionDamageProxy>()!;
        proxy.Init(2f);
        // Six frames are a tenth of a second, inside the damage window. Ten more make about 0.27
        // seconds, past its end at 0.2, so the second zombie's contact no longer hurts.
        Frames(6);
        var hitBox = first.GetComponent<Collider>();
        proxy.OnTriggerEnter(hitBox!);
        proxy.OnTriggerEnter(hitBox!);
        Assert.Equal(first.maxHp - TurretExplosionDamageProxy.GetDamage(first), first.curHp);
        Frames(10);
        proxy.OnTriggerEnter(late.GetComponent<Collider>()!);
        Assert.Equal(late.maxHp, late.curHp);
        Horde.m_defenseZombieViewList.Clear();
    }

    [Fact]
    public void A_box_volume_overlaps_by_its_own_turned_box_not_by_its_world_bounds_turned_again()
    {
        StartHorde();
        var at = World.GetNearest(new Vector3(0f, 0f, 30f));
        var go = new GameObject("burst");
        go.Transform.Position = at;
        go.Transform.Rotation = MathX.FromEuler(0f, 45f, 0f);
        var box = go.AddComponent<BoxCollider>();
        // Half the length is 2 and half the depth 0.25. Both zombies stand about 1.84 from the
        // centre on opposite diagonals, so one is within the long axis. The world bounds of the
        // turned box reach about 1.59 each way and hold both.
        box.Size = new Vector3(4f, 2f, 0.5f);
        box.IsTrigger = true;
        var proxy = go.AddComponent<TurretExplosionDamageProxy>();
        proxy.m_damageCollider = box;
        var along = Zombie(at);
        along.Transform.Position = at + new Vector3(1.3f, 0f, 1.3f);
        var beside = Zombie(at);
        beside.Transform.Position = at + new Vector3(1.3f, 0f, -1.3f);
        // Colliders that belong to no zombie give null and are dropped, and Distinct keeps a
        // zombie with several colliders from being listed twice.
        var found = proxy.GetOverlapColliders().Select(TurretExplosionDamageProxy.GetZombie).Where(z => z is not null).Distinct().ToList();
        // The zombie on the box's long axis is in it; the other stands inside the box's world bounds only.
        bool alongInside = MathF.Abs(Vector3.Dot(along.Transform.Position - at, go.Transform.Forward)) < 0.5f;
        var inside = alongInside ? along : beside;
        Assert.Equal(new[] { inside }, found);
    }
}
