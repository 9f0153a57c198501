/*
 * Checks window opening, closing, grouping, masks and taps by comparing the hooks that spy windows
 * record with the manager's lists and the state of the objects. A test registers its templates
 * first, because a window is built from its template on first use, then opens or closes it and
 * steps the loop to let animations advance. The animated cases rely on 0.1 s frames, where two
 * leave an animation running and four complete it. The last two tests work with pointer positions,
 * converted from canvas to screen coordinates.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game.Tests.UI;

public class WindowLifecycleTests : UITestBase
{
    [Fact]
    public void Hooks_run_in_order_and_reopening_an_open_window_does_nothing()
    {
        // Opening and closing animate different properties, so the end states can be told apart:
        // scale one after opening, alpha zero after closing.
        RegisterWindow<SpyWindow>(i => { i.openAnimType = OpenAnimType.Scale; i.closeAnimType = OpenAnimType.Alpha; });
        var mgr = WindowMgr.Instance;
        // Reading Instance is enough to build the window. InitCtrl has run by then, but the object
        // is inactive and no opening hook has been called.
        var w = SpyWindow.Instance!;
        Assert.Equal(["InitCtrl"], w.Calls);
        Assert.False(w.GameObject.ActiveSelf);
        Assert.Equal("Win_SpyWindow", w.Name);
        Assert.Same(UIRootTwoD.Instance.normalCanvas!.Transform, w.Transform.Parent);

        mgr.OpenWindow<SpyWindow>();
        Assert.Equal(["InitCtrl", "OnPreOpen", "InitMsg"], w.Calls);
        Assert.True(w.GameObject.ActiveSelf);
        // This second open arrives while the first is still animating. If it were not ignored,
        // OnPreOpen and InitMsg would be recorded twice.
        mgr.OpenWindow<SpyWindow>();
        Frames(4);
        Assert.Equal(["InitCtrl", "OnPreOpen", "InitMsg", "OnOpen"], w.Calls);
        Assert.Equal(Vector3.One, w.Transform.LocalScale);
        Assert.Equal(["SpyWindow"], mgr.openList);

        mgr.CloseWindow<SpyWindow>();
        // Closing has two stages: the window leaves openList and runs ClearMsg and OnPreClose at
        // once, while OnClose and the deactivation wait for the animation to end.
        Assert.Empty(mgr.openList);
        // Skip(4) passes over the four hooks recorded up to the end of the opening.
        Assert.Equal(["ClearMsg", "OnPreClose"], w.Calls.Skip(4));
        Assert.True(w.GameObject.ActiveSelf);      // fading out
        Frames(4);
        Assert.Equal("OnClose", w.Calls[^1]);
        Assert.False(w.GameObject.ActiveSelf);
        Assert.Equal(0f, w.canvasGroup.Alpha, 3);
    }

    [Fact]
    public void Animations_run_on_real_time_also_at_time_scale_zero()
    {
        RegisterWindow<SpyWindow>(i => { i.openAnimType = OpenAnimType.ScaleAndAlpha; i.closeAnimType = OpenAnimType.ScaleAndAlpha; });
        // An animation that used scaled time would stand still at zero and OnOpen would never
        // come. Dispose sets the scale back to 1.
        FrameTime.TimeScale = 0f;
        WindowMgr.Instance.OpenWindow<SpyWindow>();
        var w = SpyWindow.Instance!;
        Frames(2);
        Assert.DoesNotContain("OnOpen", w.Calls);
        Frames(2);
        Assert.Contains("OnOpen", w.Calls);
        Assert.Equal(1f, w.canvasGroup.Alpha, 3);
    }

    [Fact]
    public void Closing_during_the_open_animation_never_reaches_OnOpen_and_opening_during_close_never_OnClose()
    {
        RegisterWindow<SpyWindow>(i => { i.openAnimType = OpenAnimType.Position; i.closeAnimType = OpenAnimType.Position; i.defaultPos = new Vector3(750, 0, 0); });
        var mgr = WindowMgr.Instance;
        mgr.OpenWindow<SpyWindow>();
        var w = SpyWindow.Instance!;
        Frames(1);
        // The close comes one frame into the opening. OnOpen is dropped for good, yet ClearMsg
        // still runs to pair with the InitMsg that has already happened.
        mgr.CloseWindow<SpyWindow>();
        Frames(5);
        Assert.DoesNotContain("OnOpen", w.Calls);
        Assert.Equal(["InitCtrl", "OnPreOpen", "InitMsg", "ClearMsg", "OnPreClose", "OnClose"], w.Calls);
        // The closing slide ends at defaultPos, even though the opening slide was cut short.
        Assert.Equal(new Vector3(750, 0, 0), w.Transform.LocalPosition);

        // Clearing the list starts a new sequence on the same window object, which is why InitCtrl
        // does not appear again below.
        w.Calls.Clear();
        mgr.OpenWindow<SpyWindow>();
        Frames(5);
        mgr.CloseWindow<SpyWindow>();
        Frames(1);
        // Reopening one frame into the close cancels it: OnClose is not recorded, and the object
        // never went inactive, so OnPreOpen carries the "+active" suffix.
        mgr.OpenWindow<SpyWindow>();
        Frames(5);
        Assert.Equal(["OnPreOpen", "InitMsg", "OnOpen", "ClearMsg", "OnPreClose", "OnPreOpen+active", "InitMsg", "OnOpen"], w.Calls);
        Assert.True(w.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, w.Transform.LocalPosition);
    }

    [Fact]
    public void Groups_close_each_other_and_group_zero_only_by_CloseGroupWindow()
    {
        RegisterWindow<GroupTwoA>(i => i.group = 2);
        RegisterWindow<GroupTwoB>(i => i.group = 2);
        RegisterWindow<GroupOneA>(i => i.group = 1);
        // These two set no group and so count as group 0, whose windows can be open side by side.
        RegisterWindow<UngroupedA>();
        RegisterWindow<UngroupedB>();
        var mgr = WindowMgr.Instance;
        mgr.OpenWindow<UngroupedA>();
        mgr.OpenWindow<UngroupedB>();
        mgr.OpenWindow<GroupOneA>();
        mgr.OpenWindow<GroupTwoA>();
        Assert.Equal(["UngroupedA", "UngroupedB", "GroupOneA", "GroupTwoA"], mgr.openList);
        // The shared log starts only now, so it holds just the hooks caused by opening GroupTwoB.
        // It is static, hence the reset in the finally block, which also runs when an assertion
        // fails.
        SpyLog.Shared = new List<string>();
        try
        {
            mgr.OpenWindow<GroupTwoB>();
            // A closes before B opens.
            Assert.Equal(["GroupTwoB.InitCtrl", "GroupTwoA.ClearMsg", "GroupTwoA.OnPreClose", "GroupTwoA.OnClose", "GroupTwoB.OnPreOpen", "GroupTwoB.InitMsg", "GroupTwoB.OnOpen"], SpyLog.Shared);
            // Only the window of the same group gave way: GroupOneA and both ungrouped windows
            // keep their places.
            Assert.Equal(["UngroupedA", "UngroupedB", "GroupOneA", "GroupTwoB"], mgr.openList);
        }
        finally { SpyLog.Shared = null; }

        mgr.CloseGroupWindow(0);
        Assert.Equal(["GroupOneA", "GroupTwoB"], mgr.openList);
        // The window opened last is drawn on top of its canvas.
        Assert.Equal(UngroupedA.Instance!.Transform.Parent!.ChildCount - 1, GroupTwoB.Instance!.Transform.GetSiblingIndex());
    }

    [Fact]
    public void Closing_a_window_never_opened_makes_it_inactive_and_nothing_else()
    {
        RegisterWindow<SpyWindow>();
        // Closing builds the window if it does not exist yet, which is why it appears in allList
        // with InitCtrl recorded. ClearMsg, OnPreClose and OnClose are left out, as there was no
        // opening to undo.
        WindowMgr.Instance.CloseWindow<SpyWindow>();
        Assert.True(WindowMgr.Instance.allList.ContainsKey("SpyWindow"));
        var w = SpyWindow.Instance!;
        Assert.Equal(["InitCtrl"], w.Calls);
        Assert.False(w.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_missing_template_is_logged_once_and_every_open_after_it()
    {
        var mgr = WindowMgr.Instance;
        mgr.OpenWindow("NoSuchWindow");
        mgr.OpenWindow("NoSuchWindow");
        mgr.CloseWindow("NoSuchWindow");
        var lines = Logs.Lines.Select(l => l.Message).ToList();
        // The resource message appears once for three calls, while the "open window fail" line
        // below appears for each of them: two opens and one close.
        Assert.Single(lines, l => l == "无法获得窗口NoSuchWindow资源！");
        Assert.Equal(3, lines.Count(l => l == "open window fail window is null NoSuchWindow"));
        Assert.Empty(mgr.openList);
    }

    [Fact]
    public void Masks_sit_beneath_their_window_and_are_reused()
    {
        RegisterWindow<MaskedA>(i => i.mask = true);
        RegisterWindow<MaskedB>(i => i.mask = true);
        RegisterWindow<MaskedC>(i => i.mask = true);
        var mgr = WindowMgr.Instance;
        mgr.OpenWindow<MaskedA>();
        mgr.OpenWindow<MaskedB>();
        var a = MaskedA.Instance!;
        var b = MaskedB.Instance!;
        // Two masked windows open together need a mask object each, since each mask has to sit
        // directly under its own window.
        Assert.NotSame(a.mask!.ItemGO, b.mask!.ItemGO);
        foreach (var w in new BaseWindow[] { a, b })
        {
            int i = w.Transform.GetSiblingIndex();
            Assert.Same(w.mask!.ItemGO.Transform, w.Transform.Parent!.GetChild(i - 1));
            Assert.Equal("Mask", w.mask.ItemGO.Name);
        }
        // Held in a local because closing the window sets a.mask to null, and the object is needed
        // afterwards to recognise it in window C.
        var maskOfA = a.mask.ItemGO;
        mgr.CloseWindow<MaskedA>();
        Assert.False(maskOfA.ActiveSelf);
        Assert.Null(a.mask);
        mgr.OpenWindow<MaskedC>();
        Assert.Same(maskOfA, MaskedC.Instance!.mask!.ItemGO);
        // Three windows have been opened with a mask, but C took over the object that A released,
        // so the list stays at two.
        Assert.Equal(2, mgr.maskItemViewList.Count);
    }

    [Fact]
    public void Tapping_the_backdrop_closes_the_window()
    {
        // The panel covers only 300×300, which leaves backdrop around it to tap on.
        RegisterWindow<SpyWindow>(i => i.closeOnEmpty = true, go =>
        {
            var panel = UIObject.Create("Root", go.Transform);
            panel.GetRect().SizeDelta = new Vector2(300, 300);
            panel.AddComponent<Image>();
        });
        WindowMgr.Instance.OpenWindow<SpyWindow>();
        var w = SpyWindow.Instance!;
        // The backdrop is the first child although the panel was created before it. Siblings draw
        // in order, so the panel lies above it and takes the taps that land on it.
        Assert.Equal("EmptyClose", w.Transform.GetChild(0).GameObject.Name);
        Loop.Step(1f / 60);
        var canvas = UIRootTwoD.Instance.normalCanvas!;
        // On the panel: nothing happens; beside it: the backdrop closes the window.
        Tap(canvas.CanvasToScreen(Vector2.Zero));
        Assert.True(WindowMgr.Instance.HasOpenWin<SpyWindow>());
        // The panel reaches 150 from the centre, so a point 400 away lies outside it.
        Tap(canvas.CanvasToScreen(new Vector2(0, 400)));
        Assert.False(WindowMgr.Instance.HasOpenWin<SpyWindow>());
        Assert.Equal("OnClose", w.Calls[^1]);
    }

    private void Tap(Vector2 screen)
    {
        // Press and release need a frame each, at the same position, for the loop to see a
        // complete click.
        Input.SetFrame(screen, true);
        Loop.Step(1f / 60);
        Input.SetFrame(screen, false);
        Loop.Step(1f / 60);
    }

    [Fact]
    public void The_game_ray_caster_reports_only_the_top_most_graphic_of_its_canvas()
    {
        var root = UIRootTwoD.Instance;
        var canvas = root.normalCanvas!;
        var a = UIObject.Create("a", canvas.Transform);
        a.GetRect().SizeDelta = new Vector2(200, 200);
        a.AddComponent<Image>();
        // Both images cover the canvas centre. b is a child of a and is drawn after it, so b is
        // the one expected on top.
        var b = UIObject.Create("b", a.Transform);
        b.AddComponent<Image>();
        Loop.Step(1f / 60);
        var caster = canvas.GetComponent<TQGraphicRaycaster>()!;
        var results = new List<RaycastResult>();
        // This call uses an empty event and its results are thrown away; the assertions look only
        // at the second call, made with the live pointer.
        caster.Raycast(new PointerEventData(), results);
        results.Clear();
        var at = canvas.CanvasToScreen(Vector2.Zero);
        Input.SetFrame(at, false); // the pointer rests there
        Loop.Step(1f / 60);
        var e = UISystem.Current.Pointer;
        UISystem.Current.RaycastTop(at, out var hit);
        Assert.Same(b, hit.GameObject);
        caster.Raycast(e, results);
        // a also lies under the point, but it must not add a second entry.
        Assert.Single(results);
        Assert.Same(b, results[0].GameObject);
        Assert.Equal(0, results[0].Index);
    }
}
