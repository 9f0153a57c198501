/*
 * Checks dragging, normalised position, change reports and inertia of a vertical ScrollRect.
 * MakeVerticalList builds the view and content, and the tests then move it by pointer frames or by
 * setting the normalised position. The content's anchored Y is the distance scrolled: 0 at the
 * top, and content height minus view height at the bottom. The button test in RaycastAndEventTests
 * relies on the same builder and the same placement.
 */
using System.Numerics;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Engine.Tests.UI;

public class ScrollMathTests
{
    /// <summary>A 400-wide viewport of the given height at the canvas centre with a top-anchored content.</summary>
    internal static (ScrollRect scroll, GameObject content) MakeVerticalList(UITestScene s, float viewHeight, float contentHeight)
    {
        // Box adds an image here, which gives the pointer something to hit; the content has no
        // graphic of its own.
        var view = UITestScene.Box("Scroll View", s.Canvas.Transform, Vector2.Zero, new Vector2(400, viewHeight));
        view.AddComponent<RectMask>();
        var content = UIObject.Create("Content", view.Transform);
        var rt = content.GetRect();
        // Full width, fixed to the top edge, with the pivot there as well. This is what makes
        // AnchoredPosition.Y start at 0 and grow as the list scrolls up.
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, contentHeight);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = rt;
        scroll.Horizontal = false;
        s.Layout();
        return (scroll, content);
    }

    [Fact]
    public void Drag_moves_the_content_and_clamps_at_both_ends()
    {
        using var s = new UITestScene();
        var (scroll, content) = MakeVerticalList(s, 600, 1000);
        // Without inertia the content rests where the drag left it, so exact positions can be
        // asserted.
        scroll.Inertia = false;
        var rt = content.GetRect();
        // Dragging down at the top goes nowhere.
        s.Pointer(new Vector2(0, 0), true);
        s.Pointer(new Vector2(0, -200), true);
        s.Pointer(new Vector2(0, -200), false);
        Assert.Equal(0, rt.AnchoredPosition.Y, 2);
        // Dragging up by far more than the hidden 400 stops at 400.
        s.Pointer(new Vector2(0, -250), true);
        s.Pointer(new Vector2(0, 100), true);
        s.Pointer(new Vector2(0, 290), true);
        s.Pointer(new Vector2(0, 290), false);
        // The pointer travels 540 units, from -250 to 290, but only 1000 - 600 = 400 are hidden.
        Assert.Equal(400, rt.AnchoredPosition.Y, 2);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Normalised_position_round_trips_and_changes_are_reported_once_per_move()
    {
        using var s = new UITestScene();
        var (scroll, content) = MakeVerticalList(s, 600, 1000);
        var reported = new List<Vector2>();
        scroll.OnValueChanged.AddListener(reported.Add);
        s.Loop.Step(1f / 60);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);
        scroll.VerticalNormalizedPosition = 0.25f;
        // 1 is the top and 0 the bottom, so 0.25 means (1 - 0.25) × 400 = 300. The content moves
        // at once, before any frame runs.
        Assert.Equal(300, content.GetRect().AnchoredPosition.Y, 2);
        Assert.Equal(0.25f, scroll.VerticalNormalizedPosition, 3);
        s.Loop.Step(1f / 60);
        s.Loop.Step(1f / 60);
        // Two frames have passed since the change, so the second did not report it again, and the
        // frame before the change reported nothing.
        Assert.Single(reported);
        Assert.Equal(0.25f, reported[0].Y, 3);

        // Disabled: no dragging, nothing reported.
        scroll.Enabled = false;
        s.Pointer(Vector2.Zero, true);
        s.Pointer(new Vector2(0, 100), true);
        s.Pointer(new Vector2(0, 100), false);
        Assert.Equal(300, content.GetRect().AnchoredPosition.Y, 2);
        Assert.Single(reported);
    }

    [Fact]
    public void Inertia_carries_on_after_release_and_stops_at_the_edge()
    {
        using var s = new UITestScene();
        var (scroll, content) = MakeVerticalList(s, 600, 3000);
        s.Pointer(new Vector2(0, -200), true);
        // Five moves of 40 units, so the content is going at 40 units a frame when released.
        for (int i = 1; i <= 5; i++) s.Pointer(new Vector2(0, -200 + i * 40), true);
        s.Pointer(new Vector2(0, 0), false);
        float atRelease = content.GetRect().AnchoredPosition.Y;
        s.Loop.Run(30);
        float later = content.GetRect().AnchoredPosition.Y;
        Assert.True(later > atRelease + 20, $"{later} after {atRelease}");
        s.Loop.Run(600);
        // Exactly zero, so the slowing down has to end and not just fade.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(content.GetRect().AnchoredPosition.Y, 0, 2400);
    }
}
