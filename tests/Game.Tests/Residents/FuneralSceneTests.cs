/*
 * Checks how the funeral view manager lays out the dead, places the mourners and switches between
 * base and funeral behind the mask. StartWithWorkers has to run before the manager is used for a
 * scene, as it seeds the saved workers, registers the window templates and starts the world. From
 * there a test either calls SpawnPeople on a small hand-built scene, or calls Show and lets frames
 * run through Until while the switch plays out. Bodies and mourners end up in the same view list
 * of the manager, and only the object name tells them apart.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;
using Burrowkeeps.Game.Tests.Characters;

namespace Burrowkeeps.Game.Tests.Residents;

/// <summary>The funeral after a defence with deaths: the switch behind the mask, the mourners, the row of the dead.</summary>
public sealed class FuneralSceneTests : CharacterTestBase
{
    private FuneralViewMgr Funeral => FuneralViewMgr.Instance;

    /// <summary>
    /// The worker keys are written in beforeStart so that they are in the store when the world
    /// starts. Ids run on from 201, so two workers become 201 and 202. Capacity is kept at one or
    /// more even when no worker is asked for.
    /// </summary>
    private void StartWithWorkers(int workers)
    {
        Input.ScreenSize = new Vector2(720, 1280);
        UITemplates.Register();
        StartResidents(3, beforeStart: () =>
        {
            for (int i = 0; i < workers; i++) Store.SetInt($"100_Worker_{i}_HumanID", 201 + i);
            Store.SetInt("100_Worker_HumanCount", workers);
            Store.SetInt("100_Worker_HumanCapacity", Math.Max(workers, 1));
        });
    }

    /// <summary>
    /// Rows run on from 101 in list order, so Dead(3) holds rows 101, 102 and 103. The row test
    /// counts on that order to match each body with its person.
    /// </summary>
    private static List<FuneralDeadInfo> Dead(int n)
    {
        var list = new List<FuneralDeadInfo>();
        for (int i = 0; i < n; i++) list.Add(new FuneralDeadInfo(RefHuman.GetRef(101 + i), "Dead " + i));
        return list;
    }

    private GameObject Scene(int posts)
    {
        var root = new GameObject("Funeral");
        // The root stands away from the origin and is turned, so a row laid about the origin or
        // along an unturned axis would miss the expected places.
        root.Transform.Position = new Vector3(50f, 0f, 50f);
        root.Transform.Rotation = MathX.FromEuler(0f, 90f, 0f);
        var ring = root.AddChild("ring");
        for (int i = 0; i < posts; i++)
        {
            var post = ring.AddChild("post_" + i);
            // Placed by world position, four units off the root along Z: three posts stand at X
            // 49, 50 and 51, all at Z 54.
            post.Transform.Position = root.Transform.Position + new Vector3(i - 1f, 0f, 4f);
            post.AddChild("pos");
        }
        root.AddChild("FuneralPos").Transform.Position = root.Transform.Position + new Vector3(0f, 0f, 1f);
        return root;
    }

    /// <summary>
    /// The copy keeps the order of the manager's list, so body i can be compared with dead i.
    /// </summary>
    private List<FuneralHumanView> Bodies() => Funeral.m_funeralHumanViewList.Where(v => v.GameObject.Name.Contains("_funeral")).ToList();

    /// <summary>
    /// Neighbours lie 1.25 apart and the row is centred: with five dead the first is two places
    /// before the middle, 2 * -1.25 = -2.5, and a single body lies exactly on the laying place.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { -2.5f, -1.25f, 0f, 1.25f, 2.5f })]
    [InlineData(1, new[] { 0f })]
    public void The_dead_lie_in_a_row_centred_on_the_laying_place_along_the_scene_forward(int n, float[] offsets)
    {
        StartWithWorkers(1);
        var scene = Scene(3);
        Funeral.m_deadHumanList.AddRange(Dead(n));
        Funeral.SpawnPeople(scene.Transform);
        var bodies = Bodies();
        Assert.Equal(n, bodies.Count);
        var pos = scene.Transform.Find("FuneralPos")!.Position;
        var forward = scene.Transform.Forward;
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(offsets[i], FuneralViewMgr.GetDeadOffset(i, n), 4);
            Assert.True(Vector3.Distance(pos + forward * offsets[i], bodies[i].Transform.Position) < 0.001f);
            // The look shows that the bodies were also spawned in the order of the dead list,
            // which positions alone would not prove.
            Assert.Equal(RefHuman.GetRef(101 + i)!.PrefabName, bodies[i].m_refHuman!.PrefabName);
        }
    }

    /// <summary>
    /// The first case runs out of posts (3 posts, 5 workers), the second can run out of people
    /// before its 7 posts are filled.
    /// </summary>
    [Theory]
    [InlineData(3, 5)]
    [InlineData(7, 2)]
    public void Mourners_fill_the_posts_up_to_the_number_of_workers_each_facing_the_centre(int posts, int workers)
    {
        StartWithWorkers(workers);
        var scene = Scene(posts);
        Funeral.SpawnPeople(scene.Transform);
        var mourners = Funeral.m_funeralHumanViewList;
        // The count is taken from the world and not from the argument, because the started world
        // may hold more workers than were seeded.
        int inWorld = HumanMgr.Instance.GetHumanGroup(100).GetHumanTypeGroup(HumanType.Worker)!.humanInfoList.Count;
        Assert.True(inWorld >= workers);
        Assert.Equal(Math.Min(posts, inWorld), mourners.Count);
        var centre = scene.Transform.Position;
        foreach (var m in mourners)
        {
            // Height is left out so that only the turn about the vertical counts. A dot product
            // above 0.999 allows roughly two and a half degrees of error.
            var toCentre = Vector3.Normalize(new Vector3(centre.X - m.Transform.Position.X, 0f, centre.Z - m.Transform.Position.Z));
            Assert.True(Vector3.Dot(m.Transform.Forward, toCentre) > 0.999f);
            Assert.DoesNotContain("_funeral", m.GameObject.Name);
        }
    }

    [Fact]
    public void A_funeral_plays_behind_the_mask_lists_the_dead_shows_the_tip_and_returns_to_the_base()
    {
        StartWithWorkers(4);
        int closed = 0;
        // Show only starts the switch; the callback must not be expected until the way back has
        // finished, which is why closed is read much later.
        Funeral.Show(true, Dead(3), () => closed++);
        Assert.True(Funeral.IsSwitching);
        Assert.True(Until(() => Funeral.IsShow && !Funeral.IsSwitching, 10f), "the funeral never showed");
        Assert.False(CameraViewMgr.Instance.m_camera!.GameObject.ActiveSelf);
        Assert.Equal(3, Bodies().Count);
        // Three bodies and four mourners, one for each seeded worker.
        Assert.Equal(7, Funeral.m_funeralHumanViewList.Count);
        Assert.True(WindowMgr.Instance.HasOpenWin<FuneralWindow>());
        Assert.True(FuneralWindow.Instance!.m_isShowDeadInfo);
        // The window first lists the dead and changes to the tip by itself after about three
        // seconds; the limit of four leaves a little slack.
        Assert.True(Until(() => !FuneralWindow.Instance!.m_isShowDeadInfo, 4f), "no tip after 3 s");
        // Closing the tip is what starts the way back to the base, at whose end the callback runs.
        Funeral.OnCloseTipClick();
        Assert.True(Until(() => closed == 1, 10f), "the funeral never closed");
        Assert.False(Funeral.IsShow);
        Assert.True(CameraViewMgr.Instance.m_camera!.GameObject.ActiveSelf);
        Assert.True(WindowMgr.Instance.HasOpenWin<TopDataWindow>());
        Assert.True(WindowMgr.Instance.HasOpenWin<BattleWindow>());
        Assert.Empty(Funeral.m_funeralHumanViewList);
    }

    [Fact]
    public void A_show_during_a_switch_is_ignored()
    {
        StartWithWorkers(1);
        int first = 0, second = 0;
        Funeral.Show(true, Dead(1), () => first++);
        // Both calls arrive while the first switch is still running. Neither may replace the dead
        // list, so it still holds one person and one body is laid out.
        Funeral.Show(false, null, () => second++);
        Funeral.Show(true, Dead(2), () => second++);
        Assert.Single(Funeral.m_deadHumanList);
        Assert.True(Until(() => Funeral.IsShow && !Funeral.IsSwitching, 10f));
        Assert.Single(Bodies());
    }

    [Fact]
    public void Without_the_scene_the_base_and_the_hud_come_back_and_the_caller_goes_on_at_once()
    {
        StartWithWorkers(1);
        // The path is changed before Show, so the load fails in the middle of a switch, after the
        // base has begun to give way.
        Funeral.funeralResPath = "Prefab/World/NoFuneral";
        int closed = 0;
        Funeral.Show(true, Dead(2), () => closed++);
        Assert.True(Until(() => closed == 1, 10f));
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message == "Failed Load Funeral from Prefab/World/NoFuneral");
        Assert.False(Funeral.IsShow);
        Assert.True(CameraViewMgr.Instance.m_camera!.GameObject.ActiveSelf);
        Assert.True(WindowMgr.Instance.HasOpenWin<TopDataWindow>());
        // Waited for separately, because the callback may run while the mask is still finishing
        // its part of the switch.
        Assert.True(Until(() => !Funeral.IsSwitching, 10f));
    }

    [Fact]
    public void A_mask_that_never_answers_holds_the_switch_five_seconds_then_it_goes_on_with_a_line()
    {
        StartWithWorkers(1);
        var mask = ChangeMaskWindow.Instance!;
        // With its animation off the mask never reports that it covers the screen, which leaves
        // only the time limit to move the switch on.
        mask.animMask!.Enabled = false;
        Funeral.Show(true, Dead(1), null);
        // 4.5 seconds at 60 frames a second is 270 frames, just short of the five second limit, so
        // the funeral must not show yet.
        Frames((int)(4.5f * 60));
        Assert.False(Funeral.IsShow);
        Assert.True(Until(() => Funeral.IsShow, 2f), "the switch waited for ever");
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("the mask did not cover the screen"));
        Assert.True(Until(() => !Funeral.IsSwitching, 7f));
        // A new Show is taken only when no switch is running, so its being accepted proves that
        // the time-out left nothing stuck.
        Funeral.Show(false);
        Assert.True(Funeral.IsSwitching);
    }

    [Fact]
    public void A_dead_info_takes_the_record_or_the_row_name_when_none_is_given()
    {
        StartShippedModel();
        var row = RefHuman.GetRef(101)!;
        Assert.Equal(row.Name, new FuneralDeadInfo(row, "").HumanName);
        Assert.Equal("Zed", new FuneralDeadInfo(row, "Zed").HumanName);
        // The cast picks the constructor that takes a person's record. A null record gives no row
        // and an empty name instead of an exception.
        var none = new FuneralDeadInfo((HumanInfo?)null);
        Assert.Null(none.RefHuman);
        Assert.Equal("", none.HumanName);
    }

    /// <summary>
    /// A test that only builds FuneralDeadInfo need not have created the manager, hence the
    /// question first. Clearing comes before base.Dispose so that the manager lets go of its views
    /// while the world still stands.
    /// </summary>
    public override void Dispose()
    {
        if (FuneralViewMgr.HasInstance) FuneralViewMgr.Instance.Clear();
        base.Dispose();
    }
}
