/*
 * Checks which object takes a touch and which callbacks follow from it. Tests put boxes on a
 * UITestScene canvas and lay them out, then either ask UISystem for the top hit or play frames
 * through Pointer and Tap, which feed Input and step the loop. Listeners add to local counters or
 * lists, and the asserts compare those. Points are canvas units from the centre with y up, and
 * Screen turns them into pixels. Steps within a test build on each other, because pointer state,
 * scroll position and listeners carry over from one to the next.
 */
using System.Numerics;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Engine.Tests.UI;

public class RaycastAndEventTests
{
    private sealed class CountingRaycaster : GraphicRaycaster
    {
    }

    [Fact]
    public void One_top_most_target_over_all_canvases()
    {
        using var s = new UITestScene();
        var tips = s.MakeCanvas("TipsPanel", 2);
        var under = UITestScene.Box("under", s.Canvas.Transform, Vector2.Zero, new Vector2(300, 300));
        var over = UITestScene.Box("over", s.Canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        var tip = UITestScene.Box("tip", tips.Transform, new Vector2(100, 0), new Vector2(100, 100));
        s.Layout();
        var ui = UISystem.Current;

        // under spans -150 to 150 and over -50 to 50, so both hold the centre and the later
        // sibling wins. tip spans 50 to 150 across, so x = 90 lies in tip and under, -120 in under
        // alone and -300 in no box.
        Assert.True(ui.RaycastTop(s.Screen(Vector2.Zero), out var hit));
        Assert.Same(over, hit.GameObject);
        Assert.True(ui.RaycastTop(s.Screen(new Vector2(90, 0)), out hit));
        Assert.Same(tip, hit.GameObject);                          // the higher canvas wins over depth
        Assert.True(ui.RaycastTop(s.Screen(new Vector2(-120, 0)), out hit));
        Assert.Same(under, hit.GameObject);
        Assert.False(ui.RaycastTop(s.Screen(new Vector2(-300, 0)), out _));

        // The standard caster lists every hit of its canvas, top-most first; the system takes the first.
        var list = new List<RaycastResult>();
        var data = new PointerEventData { Position = s.Screen(Vector2.Zero) };
        s.Canvas.GetComponent<GraphicRaycaster>()!.Raycast(data, list);
        Assert.Equal(new[] { over, under }, list.Select(r => r.GameObject));
        Assert.True(list[0].Depth > list[1].Depth);
    }

    [Fact]
    public void Long_press_repeats_while_held_and_a_tap_stays_a_click()
    {
        using var s = new UITestScene();
        var go = UITestScene.Box("b", s.Canvas.Transform, Vector2.Zero, new Vector2(200, 100));
        var button = go.AddComponent<LongPressButton>();
        int clicks = 0, holds = 0;
        button.OnClick.AddListener(() => clicks++);
        button.OnLongPress.AddListener(() => holds++);
        s.Layout();

        s.Tap(Vector2.Zero);
        Assert.Equal((1, 0), (clicks, holds));

        // Repeats fall at 0.5, 0.6, 0.7, 0.8, 0.9 and 1.0 s, which makes six. The range of 5 to 7
        // allows for summed frame times landing just before or after a threshold.
        for (int i = 0; i < 60; i++) s.Pointer(Vector2.Zero, held: true); // one second held
        s.Pointer(Vector2.Zero, held: false);
        Assert.Equal(1, clicks);            // the long press was no tap
        Assert.InRange(holds, 5, 7);        // at 0.5 s, then every 0.1 s
    }

    [Fact]
    public void Non_targets_groups_that_let_touches_through_and_hidden_objects_do_not_block()
    {
        using var s = new UITestScene();
        var button = UITestScene.Box("button", s.Canvas.Transform, Vector2.Zero, new Vector2(200, 100));
        var clicks = 0;
        button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var label = UITestScene.Box("label", button.Transform, Vector2.Zero, new Vector2(200, 100));
        label.GetComponent<Image>()!.RaycastTarget = false;
        var glass = UITestScene.Box("glass", s.Canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        glass.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var hidden = UITestScene.Box("hidden", s.Canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        s.Layout();
        // Switched off only after a layout has seen it, so the tap also shows that a box known to
        // an earlier layout stops blocking once it is inactive.
        hidden.SetActive(false);
        s.Tap(Vector2.Zero);
        Assert.Equal(1, clicks);
        Assert.True(UISystem.Current.IsPointerOverUI(s.Screen(Vector2.Zero)));
        // glass and hidden reach only 200 units from the centre, so y = 500 has no box under it.
        Assert.False(UISystem.Current.IsPointerOverUI(s.Screen(new Vector2(0, 500))));

        // A blocking graphic over the button takes the touch even though it handles nothing.
        hidden.SetActive(true);
        s.Loop.Step(1f / 60);
        s.Tap(Vector2.Zero);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Button_listeners_add_duplicates_remove_all_equal_and_skip_when_not_interactable()
    {
        using var s = new UITestScene();
        var go = UITestScene.Box("b", s.Canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        var button = go.AddComponent<Button>();
        int n = 0;
        // Held in one variable because RemoveListener has to be given a delegate equal to the one
        // added; a second lambda with the same body would not do.
        Action inc = () => n++;
        button.OnClick.AddListener(inc);
        button.OnClick.AddListener(inc);
        button.Click();
        Assert.Equal(2, n);
        button.OnClick.RemoveListener(inc);
        button.Click();
        Assert.Equal(2, n);

        // A listener removed while the click runs still runs this time, not the next.
        Action? selfRemoving = null;
        selfRemoving = () => { n += 10; button.OnClick.RemoveListener(selfRemoving!); };
        button.OnClick.AddListener(selfRemoving);
        button.OnClick.AddListener(inc);
        button.Click();
        button.Click();
        // Starting from 2, the first click adds 10 and then 1, so removing a listener mid-click
        // does not skip the one after it. The second click adds only 1, giving 14.
        Assert.Equal(2 + 11 + 1, n);

        button.Interactable = false;
        button.Click();
        s.Tap(Vector2.Zero);
        Assert.Equal(14, n);
        button.Interactable = true;
        // The button's own flag is true again here, so it is the group alone that stops the tap.
        go.AddComponent<CanvasGroup>().Interactable = false;
        s.Tap(Vector2.Zero);
        Assert.Equal(14, n);
    }

    [Fact]
    public void A_press_that_becomes_a_drag_is_no_tap_and_the_trigger_sees_every_phase()
    {
        using var s = new UITestScene();
        var go = UITestScene.Box("t", s.Canvas.Transform, Vector2.Zero, new Vector2(300, 300));
        var trigger = go.AddComponent<EventTrigger>();
        var seen = new List<EventTriggerType>();
        // The loop variable is new on each pass, so each callback records its own type.
        foreach (var type in Enum.GetValues<EventTriggerType>())
        {
            var entry = new EventTrigger.Entry { EventID = type };
            entry.Callback.AddListener(_ => seen.Add(type));
            trigger.Triggers.Add(entry);
        }
        s.Layout();
        // Starts outside the 300-unit box with the pointer up, which ties PointerEnter to the next
        // frame's move onto it, before any press.
        s.Pointer(new Vector2(400, 400), false);
        s.Pointer(Vector2.Zero, false);
        s.Tap(Vector2.Zero);
        Assert.Equal([EventTriggerType.PointerEnter, EventTriggerType.PointerDown, EventTriggerType.PointerUp, EventTriggerType.PointerClick], seen);

        seen.Clear();
        s.Pointer(Vector2.Zero, true);
        s.Pointer(new Vector2(0, 30), true);
        s.Pointer(new Vector2(0, 60), true);
        s.Pointer(new Vector2(0, 60), false);
        // The 30-unit move starts the drag and already delivers a first Drag in the same frame;
        // the move to 60 delivers the second. The pointer stays inside the box, so there is no
        // enter or exit, and the release brings PointerUp before EndDrag with no click.
        Assert.Equal([EventTriggerType.PointerDown, EventTriggerType.BeginDrag, EventTriggerType.Drag, EventTriggerType.Drag, EventTriggerType.PointerUp, EventTriggerType.EndDrag], seen);

        seen.Clear();
        s.Pointer(new Vector2(0, 500), false);
        Assert.Equal([EventTriggerType.PointerExit], seen);
    }

    [Fact]
    public void Button_inside_a_scroll_view_gives_way_to_the_drag()
    {
        using var s = new UITestScene();
        var (scroll, content) = ScrollMathTests.MakeVerticalList(s, 600, 2000);
        var button = UITestScene.Box("row", content.Transform, Vector2.Zero, new Vector2(400, 100));
        int clicks = 0;
        button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // Hangs the row from the top of the content. With its centre 50 below that edge, the
        // 100-high row covers canvas y 200 to 300, so the press at 250 lands on it.
        button.GetRect().AnchorMin = button.GetRect().AnchorMax = new Vector2(0.5f, 1);
        button.GetRect().AnchoredPosition = new Vector2(0, -50);
        scroll.Inertia = false;
        s.Loop.Step(1f / 60);
        s.Pointer(new Vector2(0, 250), true);
        s.Pointer(new Vector2(0, 300), true);
        s.Pointer(new Vector2(0, 300), false);
        Assert.Equal(0, clicks);
        // The pointer rose from 250 to 300, so the content moved up by 50. The row now covers y
        // 250 to 350, which is why the tap at 280 still finds it. Inertia is off, so nothing
        // drifts in between.
        Assert.Equal(50, content.GetRect().AnchoredPosition.Y, 1);
        s.Tap(new Vector2(0, 280));
        Assert.Equal(1, clicks);
    }
}
