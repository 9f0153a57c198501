/*
 * Checks how humans cross links between floors, and that the pooled templates contain what the
 * code looks up by name. The ladder tests build their links by hand, then either ask OnMeshLink
 * for its points or hand the link to a resident and count the frames until richSpecial is cleared.
 * The template tests register the game's content first, since the pool can only hand out what is
 * registered, and then search the objects for their children and components.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Characters;

public sealed class LinkAndTemplateTests : CharacterTestBase
{

    // A ladder standing at x = 0 facing +z, from the floor at y = -6 to the floor at 0.
    private static OffMeshLinkInfo Ladder(bool reverse)
    {
        // The link's own object is the foot of the ladder whichever way it is crossed. Reversing
        // swaps only the relative start and end, which lie one unit in front of the ladder at z =
        // 2.
        var bottom = new GameObject("ladder");
        bottom.Tag = "Ladder";
        bottom.Transform.Position = new Vector3(0f, -6f, 1f);
        var top = new GameObject("top");
        top.Transform.Position = new Vector3(0f, 0f, 1f);
        var link = bottom.AddComponent<NavLink>();
        link.End = top.Transform;
        return new OffMeshLinkInfo(link, reverse, reverse ? new Vector3(0f, 0f, 2f) : new Vector3(0f, -6f, 2f),
            reverse ? new Vector3(0f, -6f, 2f) : new Vector3(0f, 0f, 2f));
    }

    /// <summary>
    /// The z is the ladder's own plus the offset: 1 - 0.9 = 0.1, or 1 - 0.65 = 0.35. Going up, the
    /// climb stops at -3, three units below the upper floor; going down it stops at -5, one above
    /// the lower. In flight it covers the full height, from -6 to 0 or back.
    /// </summary>
    [Theory]
    [InlineData(false, -0.9f, false, true, -6f, -3f)]
    [InlineData(false, -0.65f, false, true, -6f, -3f)]
    [InlineData(true, -0.9f, false, false, 0f, -5f)]
    [InlineData(true, -0.65f, false, false, 0f, -5f)]
    [InlineData(false, -0.9f, true, true, -6f, 0f)]
    [InlineData(true, -0.9f, true, false, 0f, -6f)]
    public void Climbers_hang_off_the_ladder_by_their_gender_and_stop_short_unless_flying(bool down, float offset, bool inFly,
        bool up, float startY, float climbToY)
    {
        var link = Ladder(down);
        OnMeshLink.LadderPoints(link, offset, link.RelativeStart, inFly, out bool climbUp, out var start, out var to);
        Assert.Equal(up, climbUp);
        Assert.Equal(new Vector3(0f, startY, 1f + offset), start);
        Assert.Equal(new Vector3(0f, climbToY, 1f + offset), to);
    }

    [Fact]
    public void Women_stand_closer_to_the_rungs_than_men()
    {
        StartResidents(2);
        // Both offsets are negative, so the one nearer to zero is the one closer to the ladder.
        Assert.Equal(-0.65f, Resident(0).GetLadderOffsetDir()); // Anna
        Assert.Equal(-0.9f, Resident(1).GetLadderOffsetDir()); // Ben
    }

    // A plain link beside the ladder: entry at the foot, exit a few steps on.
    private static OffMeshLinkInfo Plain()
    {
        // This object gets no Ladder tag, which sets it apart from the links built above.
        var entry = new GameObject("door");
        entry.Transform.Position = new Vector3(3f, -6f, 1f);
        var exit = new GameObject("doorEnd");
        exit.Transform.Position = new Vector3(6f, -6f, 1f);
        var link = entry.AddComponent<NavLink>();
        link.End = exit.Transform;
        return new OffMeshLinkInfo(link, false, new Vector3(3f, -6f, 2f), new Vector3(6f, -6f, 2f));
    }

    /// <summary>
    /// The counts pin the length of the whole crossing, so a change to the speed or order of any
    /// leg shows up here. The way down takes 27 frames longer than the way up.
    /// </summary>
    [Theory]
    [InlineData("up", 179)]
    [InlineData("down", 206)]
    [InlineData("plain", 143)]
    public void A_crossing_runs_its_legs_for_as_many_frames_as_ever_and_clears_the_link(string kind, int frames)
    {
        StartResidents(1);
        var view = Resident();
        var link = kind == "plain" ? Plain() : Ladder(kind == "down");
        // The crossing begins where the agent would have met the link; another starting place
        // would change the number of frames.
        view.Transform.Position = link.RelativeStart;
        // Handed to the human's own tree as a walk's link hook does.
        view.SetState(HumanState.OnMeshLink);
        view.richSpecial = link;
        int n = 0;
        // The tree clears richSpecial when the crossing is over. The limit of 2000 turns a
        // crossing that never ends into a failed count instead of a hang.
        while (view.richSpecial is not null && n < 2000)
        {
            Frames(1);
            n++;
        }
        Assert.Equal(frames, n);
        Assert.Equal(0f, view.GetMoveAnimSpeed());
    }

    [Fact]
    public void A_crossing_at_half_speed_changes_no_speed_and_its_end_stops_every_change()
    {
        StartResidents(1);
        var view = Resident();
        // Made without a tree, the task needs its human and transform filled in by hand.
        var task = new OnMeshLink { humanView = view, humanTr = view.Transform };
        view.SetMoveAnim(0.5f);
        // The speed is already 0.5, so there is nothing to change: no routine is returned and none
        // counts as running.
        Assert.Null(task.ChangeSpeed(0.5f));
        Assert.False(task.IsChanging);
        Assert.NotNull(task.ChangeSpeed(0f));
        Assert.True(task.IsChanging);
        task.OnEnd();
        Assert.False(task.IsChanging);
        // No frame has passed since the change to 0 began, so the speed is still 0.5. Ending the
        // task stops the change and does not jump to its target.
        Assert.Equal(0.5f, view.GetMoveAnimSpeed());
    }

    [Fact]
    public void Every_human_template_builds_with_the_children_code_looks_up()
    {
        GameContent.RegisterAll();
        var pool = ObjectPool.Instance;
        var mgr = pool.Get("Human", "HumanViewMgr")!;
        // These children are found by name, so a renamed one would still compile and be missed
        // only when the game looks for it.
        foreach (var child in new[] { "NewChar", "ADWorkerSpawnPoint", "ADWorkerPoint" }) Assert.NotNull(mgr.Transform.Find(child));
        foreach (var name in new[] { HumanTemplates.HumanViewName, HumanTemplates.WorkerViewName })
        {
            var view = pool.Get("Human", name)!;
            Assert.NotNull(view.GetComponent<NavAgent>());
            Assert.NotNull(view.Transform.Find("Root"));
            Assert.NotNull(view.Transform.Find("BaseBT")!.GameObject.GetComponent<BehaviourTree>()!.ExternalBehavior);
            Assert.NotNull(view.Transform.Find("ExtraBT")!.GameObject.GetComponent<BehaviourTree>());
            Assert.NotNull(Util.GetChildControl<Burrowkeeps.Engine.UI.Image>(view, "percentRoot/percent"));
            Assert.NotNull(view.Transform.Find("sleepFx"));
            // The worker's template has to carry these in addition to the parts common to both.
            if (name == HumanTemplates.WorkerViewName)
            {
                Assert.NotNull(view.GetComponent<NavCut>());
                Assert.NotNull(Util.GetChildControl<Burrowkeeps.Engine.UI.SpriteRenderer>(view, "dialog_mission/icon/resource"));
            }
        }
        foreach (var name in new[] { HumanTemplates.FemaleModel, HumanTemplates.MaleModel })
        {
            var model = pool.Get("Human", name)!;
            var looks = model.Transform.Find("model")!;
            // A look is a child with the look's name, and both models must hold every one of them,
            // since either could be asked for it.
            foreach (var row in RefHumanLooks()) Assert.NotNull(looks.Find(row));
            Assert.NotNull(model.GetComponentInChildren<Animator>(true));
            Assert.NotNull(model.GetComponentInChildren<AnimEvent>(true));
            var proxy = model.GetComponent<HumanModelProxy>()!;
            Assert.Equal(2, proxy.injuredList.Count);
            Assert.NotNull(proxy.resLayout);
            foreach (var tool in Engine.Figures.FigureProps.HandToolNames) Assert.NotNull(proxy.humanTool!.Transform.Find(tool));
            foreach (var gun in Engine.Figures.FigureProps.BackWeaponNames) Assert.NotNull(proxy.weaponReady!.Transform.Find(gun));
            Assert.NotNull(model.Transform.FindDeep("equip_capacity"));
            Assert.NotNull(model.Transform.FindDeep("equip_speed")!.Find("smokeFX_fly"));
        }
        // Job trees are fetched by name too, so each name must lead to an asset in the pool.
        foreach (var tree in HumanTrees.ShellJobs.Append(HumanTrees.BaseBT).Append(HumanTrees.Interact))
            Assert.NotNull(pool.GetObj<BehaviourTreeAsset>("BD", tree, true));
    }

    // Every look name of the shipped table.
    private static IEnumerable<string> RefHumanLooks()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Resources", "refdata", "human.txt");
        // Without the table on disk the names come from the code, so the test can still run.
        if (!File.Exists(path)) return HumanLooks.Names();
        // The first two lines are skipped as headings and empty lines are dropped. The look is the
        // third tab-separated column, so a line "a", "b", "c" yields "c".
        return File.ReadAllLines(path).Skip(2).Where(l => l.Length > 0).Select(l => l.Split('\t')[2]);
    }

    [Fact]
    public void Dressing_a_model_shows_the_looks_own_hair_and_hat()
    {
        GameContent.RegisterAll();
        var model = ObjectPool.Instance.Get("Human", HumanTemplates.MaleModel)!;
        var figure = model.GetComponentInChildren<Engine.Figures.Figure>()!;
        HumanLooks.Dress(figure, HumanLooks.For("worker_1", false));
        Assert.True(figure.Transform.FindDeep("HardHat")!.GameObject.ActiveSelf);
        Assert.False(figure.Transform.FindDeep("Hair")!.GameObject.ActiveSelf);
        Assert.False(figure.Transform.FindDeep("HairLong")!.GameObject.ActiveSelf);
        // The same figure is dressed a second time, so the new look must also take off what the
        // first put on: the hat goes and the long hair appears.
        HumanLooks.Dress(figure, HumanLooks.For("survivor_2", true));
        Assert.False(figure.Transform.FindDeep("HardHat")!.GameObject.ActiveSelf);
        Assert.True(figure.Transform.FindDeep("HairLong")!.GameObject.ActiveSelf);
    }
}
