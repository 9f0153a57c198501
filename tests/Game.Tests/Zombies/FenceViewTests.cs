/*
 * Checks the walls of the zombie world: their hit points, damage stages, repair tasks, saved
 * values and effect on walking paths. Each test calls StartWalls, which starts the world through
 * the base class and hands back the second wall of the registry, the one whose save key WallKey
 * spells out. The tests then drive that wall directly and compare its fields, scene children and
 * stored values. Values to be loaded must be put in the store through the beforeStart callback,
 * since the wall reads them while the world starts.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Zombies;

public sealed class FenceViewTests : ZombieTestBase
{
    private const string WallKey = "100_Fence_BG_world_100(Clone)_1_Defence_4_Fences_4_Wall_0";

    /// <summary>
    /// Runs two frames before handing out the wall, so the four walls are registered by then. Index
    /// 1 matters: the store checks use WallKey, which belongs to this wall only.
    /// </summary>
    private FenceView StartWalls(Action? beforeStart = null)
    {
        StartZombies(beforeStart);
        Frames(2);
        Assert.Equal(4, World.FenceViewList.Count);
        return World.FenceViewList[1];
    }

    [Fact]
    public void Every_world_has_four_walls_with_what_the_code_looks_up_and_a_stable_key()
    {
        var wall = StartWalls();
        foreach (var path in (string[])["model", "brokenFX", "wall_shadow", "wall_shadow_broken", "NavmeshCuts", "WallUIRoot/btn/dialog",
                     "WallUIRoot/Repair/btnAD", "WallUIRoot/Repair/dialog/demand/icon", "WallUIRoot/Repair/dialog/demand/num", "WallUIRoot/HP/Percent"])
            Assert.NotNull(wall.Transform.Find(path));
        Assert.Equal(4, wall.Transform.Find("model")!.ChildCount);
        Assert.Equal(3, wall.GetComponentsInChildren<NavCut>(true).Count);
        Assert.Equal(WallKey + "_FenceHp", wall.GetSaveKey(FenceView.FENCE_HP_KEY));
        Assert.Equal(200, wall.CurHp);
        Assert.Equal(FenceView.FenceDamageStage.Normal, wall.m_currentStage);
    }

    [Fact]
    public void The_open_ground_reaches_the_yard_only_through_a_broken_walls_gaps()
    {
        // The same two points are asked about twice. While the wall stands, the nearest reachable
        // point to the yard stays on the far side of LineZ; once 1000 damage breaks it and two
        // frames pass, the answer lies within half a unit of the yard.
        var wall = StartWalls();
        var far = new Vector3(0f, 0f, 85f);
        var yard = new Vector3(-5f, 0f, 30f);
        var graph = NavGraph.Active;
        Assert.True(graph.GetNearest(far, NavConstraint.WalkableOnly).Found);
        // Beside the walls' ends, and between two walls, the line is shut for good.
        foreach (float x in (float[])[-30f, -10f, 0f, 10f, 30f])
        {
            var hit = graph.GetNearest(new Vector3(x, 0f, FenceTemplates.LineZ), NavConstraint.WalkableOnly);
            Assert.True(Vector3.Distance(hit.Position, new Vector3(x, 0f, FenceTemplates.LineZ)) > 0.25f, "x " + x);
        }
        var stopped = World.GetClosestReachable(far, yard, 0f);
        Assert.True(stopped.Z > FenceTemplates.LineZ, stopped.ToString());
        wall.HurtWithoutCD(1000);
        Frames(2);
        Assert.True(Vector3.Distance(World.GetClosestReachable(far, yard, 0f), yard) < 0.5f);
    }

    /// <summary>
    /// One window admits 50 damage, a quarter of 200. Hits of 15 and 33 use 48 of it, so the hit of
    /// 5 takes only 2 and the 40 takes nothing. After 1202 frames, just over twenty seconds at
    /// sixty a second, a hit of 60 is again cut to 50, while HurtWithoutCD takes its full 60.
    /// </summary>
    [Fact]
    public void A_window_lets_through_a_quarter_of_the_maximum_and_the_next_starts_after_twenty_seconds()
    {
        var wall = StartWalls();
        wall.Hurt(15);
        Assert.Equal(185, wall.CurHp);
        wall.Hurt(33);
        Assert.Equal(152, wall.CurHp);
        wall.Hurt(5);
        Assert.Equal(150, wall.CurHp);
        wall.Hurt(40);
        Assert.Equal(150, wall.CurHp);
        wall.Hurt(-5);
        Assert.Equal(150, wall.CurHp);
        Frames(20 * 60 + 2);
        wall.Hurt(60);
        Assert.Equal(100, wall.CurHp);
        wall.HurtWithoutCD(60);
        Assert.Equal(40, wall.CurHp);
    }

    /// <summary>
    /// The rows sit on the limits of a 200 point wall: 160 (80%) starts DamageOne and 80 (40%)
    /// starts DamageTwo. The repair kind has limits of its own: 101 still asks for Metal, 100 and
    /// 80 for Chip, 40 for Crystal. The kind in the 200 row is not compared, because a full wall
    /// gets no task.
    /// </summary>
    [Theory]
    [InlineData(200, FenceView.FenceDamageStage.Normal, WorldResType.Crystal)]
    [InlineData(161, FenceView.FenceDamageStage.Normal, WorldResType.Metal)]
    [InlineData(160, FenceView.FenceDamageStage.DamageOne, WorldResType.Metal)]
    [InlineData(101, FenceView.FenceDamageStage.DamageOne, WorldResType.Metal)]
    [InlineData(100, FenceView.FenceDamageStage.DamageOne, WorldResType.Chip)]
    [InlineData(80, FenceView.FenceDamageStage.DamageTwo, WorldResType.Chip)]
    [InlineData(40, FenceView.FenceDamageStage.DamageTwo, WorldResType.Crystal)]
    [InlineData(1, FenceView.FenceDamageStage.DamageTwo, WorldResType.Crystal)]
    [InlineData(0, FenceView.FenceDamageStage.Broken, WorldResType.Crystal)]
    public void The_look_and_the_repair_kind_follow_the_hit_points(int hp, FenceView.FenceDamageStage stage, WorldResType kind)
    {
        var wall = StartWalls();
        wall.SetHp(hp);
        Assert.Equal(stage, wall.m_currentStage);
        var model = wall.Transform.Find("model")!;
        // The model child to show is the stage's number less one, held within the four children,
        // and the other three must be inactive.
        int shown = Math.Clamp((int)stage - 1, 0, 3);
        for (int i = 0; i < 4; i++) Assert.Equal(i == shown, model.GetChild(i).GameObject.ActiveSelf);
        bool broken = stage == FenceView.FenceDamageStage.Broken;
        // Passing true includes inactive objects, so a cut hidden along with a model child is
        // checked too.
        Assert.All(wall.GetComponentsInChildren<NavCut>(true), c => Assert.Equal(!broken, c.Enabled));
        Assert.Equal(broken, wall.Transform.Find("wall_shadow_broken")!.GameObject.ActiveSelf);
        if (hp < 200)
        {
            Assert.True(wall.TryCreateRepairTask());
            Assert.Equal(kind, wall.m_repairTaskInfo!.resType);
        }
        else Assert.False(wall.TryCreateRepairTask());
    }

    /// <summary>
    /// A finished task gives back 80 of 200 points, capped at the maximum: 150 ends at 200 rather
    /// than 230, and 0 ends at 80.
    /// </summary>
    [Theory]
    [InlineData(150, 200)]
    [InlineData(0, 80)]
    public void A_completed_task_restores_two_fifths_and_saves(int hp, int after)
    {
        var wall = StartWalls();
        wall.SetHp(hp);
        Assert.True(wall.TryCreateRepairTask());
        var kind = wall.m_repairTaskInfo!.resType;
        // The task needs 5 units. Booking 3 leaves 2 still needed, yet a booking is not a
        // delivery: the units count only once AddRepairRes brings them.
        var booked = wall.GetRepairNeedResCountDic(3);
        Assert.Equal(3, booked[kind]);
        Assert.Equal(2, wall.GetRepairNeedResCount(kind));
        wall.AddRepairRes(kind, 3);
        // Units of another kind do not count towards the task, so with 3 of 5 delivered
        // CompleteRepairTask must leave it open.
        wall.AddRepairRes(WorldResType.Gear, 2);
        wall.CompleteRepairTask();
        Assert.True(wall.HasRepairTask);
        wall.AddRepairRes(kind, 2);
        wall.CompleteRepairTask();
        Assert.False(wall.HasRepairTask);
        Assert.Equal(after, wall.CurHp);
        Assert.Equal(after, Store.GetInt(WallKey + "_FenceHp"));
        Assert.Equal(0, Store.GetInt(WallKey + "_FenceRepairResCount"));
    }

    /// <summary>
    /// Half of 200 is 100, and the rule is strictly below it, so 99 may be repaired and 100 may
    /// not. The third row shows that a broken wall elsewhere forbids even that.
    /// </summary>
    [Theory]
    [InlineData(100, false, false)]
    [InlineData(99, false, true)]
    [InlineData(99, true, false)]
    public void During_a_defence_only_a_wall_below_half_repairs_and_none_while_one_is_broken(int hp, bool oneBroken, bool can)
    {
        var wall = StartWalls();
        wall.SetHp(hp);
        ZombieHordeViewMgr.Instance.IsDefenseOpen = true;
        ZombieHordeViewMgr.Instance.HasBrokenDefenseFenceOverride = oneBroken;
        try
        {
            Assert.Equal(can, wall.CanRepair());
            wall.SetHp(hp - 1);
            // Nothing is saved while the defence runs.
            Assert.Equal(hp, Store.GetInt(WallKey + "_FenceHp"));
        }
        finally
        {
            // The manager is a shared instance, so both flags are put back even when an assertion
            // fails; otherwise later tests would run as if in a defence.
            ZombieHordeViewMgr.Instance.IsDefenseOpen = false;
            ZombieHordeViewMgr.Instance.HasBrokenDefenseFenceOverride = false;
        }
    }

    /// <summary>
    /// Stored hit points are held within 0 to 200, so 300 loads as 200 and -4 as 0. Nine stored
    /// units cover the five needed, so that task completes during loading and 50 becomes 130. At
    /// 120 points the three stored units are kept in a rebuilt Metal task.
    /// </summary>
    [Theory]
    [InlineData(120, 3, 120, WorldResType.Metal, 3)]
    [InlineData(300, 3, 200, null, 0)]
    [InlineData(50, 9, 130, null, 0)]
    [InlineData(-4, -2, 0, WorldResType.Crystal, 0)]
    public void Loading_rebuilds_the_task_and_completes_one_saved_complete(int storedHp, int storedRes, int hp, WorldResType? kind, int res)
    {
        var wall = StartWalls(() =>
        {
            Store.SetInt(WallKey + "_FenceHp", storedHp);
            Store.SetInt(WallKey + "_FenceRepairResCount", storedRes);
        });
        Assert.Equal(hp, wall.CurHp);
        Assert.Equal(kind, wall.m_repairTaskInfo?.resType);
        Assert.Equal(res, wall.m_repairTaskInfo?.resCount ?? 0);
    }
}
