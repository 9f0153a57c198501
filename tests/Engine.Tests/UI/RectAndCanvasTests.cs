/*
 * Pins down the geometry of the UI: how the scaler sizes a canvas, how anchors, pivot and size
 * delta place a rectangle, and how alpha, clipping and drawing order pass down the hierarchy.
 * Rectangle tests set properties and read the results straight back, with no layout in between, so
 * those values must be current on reading. Tests of draw colour, clipping and order call Layout
 * first, because they read what a layout pass leaves on the canvas and its graphics.
 */
using System.Numerics;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Engine.Tests.UI;

public class RectAndCanvasTests
{
    /// <summary>
    /// With match 0 the scale is 720 / 750 = 0.96 pixels per unit, so 1280 pixels make 1333.33
    /// units; 1080×1920 has the same aspect and gives the same size. With match 1 it is 2048 /
    /// 1334, so 1536 pixels make 1000.5 units.
    /// </summary>
    [Theory]
    // match 0 (width): 720 wide screen shows 750 units, height follows the aspect
    [InlineData(720, 1280, 0f, 750f, 1333.333f)]
    [InlineData(1080, 1920, 0f, 750f, 1333.333f)]
    // match 1 (height): 1334 units tall
    [InlineData(1536, 2048, 1f, 1000.5f, 1334f)]
    public void Scaler_sizes_the_canvas_from_the_reference(int w, int h, float match, float expectW, float expectH)
    {
        using var s = new UITestScene();
        // Has to follow the scene's constructor, which sets the screen to 720×1280.
        Input.ScreenSize = new Vector2(w, h);
        s.Canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        s.Layout();
        Assert.Equal(expectW, s.Canvas.Size.X, 1);
        Assert.Equal(expectH, s.Canvas.Size.Y, 1);
        Assert.Equal(expectW, s.Canvas.RectTransform.Width, 1);
        // The canvas origin is the screen's centre.
        Assert.Equal(new Vector2(w / 2f, h / 2f), s.Canvas.CanvasToScreen(Vector2.Zero));
    }

    [Fact]
    public void Anchors_pivot_and_size_delta_place_the_rectangle_y_up()
    {
        using var s = new UITestScene();
        s.Layout();
        var parent = UITestScene.Box("parent", s.Canvas.Transform, Vector2.Zero, new Vector2(400, 200), image: false).GetRect();
        var child = UIObject.Create("child", parent).GetRect();
        // Top-left anchor, pivot at the top-left corner, 10 right and 20 down.
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.Pivot = new Vector2(0, 1);
        child.SizeDelta = new Vector2(50, 30);
        child.AnchoredPosition = new Vector2(10, -20);
        // The parent's top-left corner is (-200, 100) from its centre; adding (10, -20) gives
        // (-190, 80).
        Assert.Equal(new Vector3(-190, 80, 0), child.LocalPosition);

        // Stretch: the size follows the parent, the size delta is what is added.
        var stretch = UIObject.Create("stretch", parent).GetRect();
        stretch.AnchorMin = Vector2.Zero;
        stretch.AnchorMax = Vector2.One;
        stretch.SizeDelta = new Vector2(-20, -20);
        // 400 - 20 by 200 - 20. Between stretched anchors the size delta is added to the parent's
        // size, so a negative one leaves a margin.
        Assert.Equal(new Vector2(380, 180), stretch.Size);
        parent.SizeDelta = new Vector2(600, 300);
        Assert.Equal(new Vector2(580, 280), stretch.Size);
        // The anchored child keeps its anchored position against the new top-left corner.
        Assert.Equal(new Vector3(-290, 130, 0), child.LocalPosition);
    }

    [Fact]
    public void Setting_the_local_position_moves_the_anchored_position_and_reparenting_keeps_local_placement()
    {
        using var s = new UITestScene();
        var a = UITestScene.Box("a", s.Canvas.Transform, new Vector2(100, 0), new Vector2(300, 300), image: false).GetRect();
        var b = UIObject.Create("b", s.Canvas.Transform).GetRect();
        b.AnchorMin = b.AnchorMax = new Vector2(0, 0);
        b.AnchoredPosition = new Vector2(5, 5);
        b.LocalPosition = new Vector3(-300, -600, 0);
        // The anchor is the canvas's bottom-left corner at (-375, -666.67), and the anchored
        // position is measured from there: -300 + 375 = 75 and -600 + 666.67 = 66.67.
        Assert.Equal(new Vector2(75, 66.67f), Round(b.AnchoredPosition));

        b.SetParent(a, false);
        // Passing false keeps the anchored position and lets the local one change. The bottom-left
        // corner of a is (-150, -150), so the local position becomes (-75, -83.33).
        Assert.Equal(new Vector2(75, 66.67f), Round(b.AnchoredPosition));
        Assert.Equal(new Vector3(-75, -83.33f, 0), new Vector3(Round(new Vector2(b.LocalPosition.X, b.LocalPosition.Y)), 0));
    }

    /// <summary>
    /// Cuts thirds such as 66.666 to two decimals, so whole vectors can be compared for equality.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));

    [Fact]
    public void Canvas_groups_multiply_alpha_and_masks_clip_down_the_tree()
    {
        using var s = new UITestScene();
        var outer = UITestScene.Box("outer", s.Canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        outer.AddComponent<RectMask>();
        var inner = UITestScene.Box("inner", outer.Transform, new Vector2(150, 0), new Vector2(200, 100));
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var img = inner.GetComponent<Image>()!;
        img.Color = new Color(1, 1, 1, 0.8f);
        s.Layout();
        // 0.8 of its own × 0.5 from the inner group × 0.5 from the outer one.
        Assert.Equal(0.2f, img.DrawColor.A, 4);
        Assert.True(img.HasClip);
        // Half of the inner box lies outside the outer mask: a touch there does not hit it.
        Assert.True(img.Raycast(s.Screen(new Vector2(90, 0))));
        // inner spans x 50 to 250 and the mask ends at 100, so only 50 to 100 answers a touch: 90
        // hits, while 200 is inside the box but clipped.
        Assert.False(img.Raycast(s.Screen(new Vector2(200, 0))));
    }

    [Fact]
    public void Draw_order_follows_the_hierarchy_and_canvases_sort_by_order()
    {
        using var s = new UITestScene();
        var top = s.MakeCanvas("SystemPanel", 3);
        var modal = s.MakeCanvas("ModalPanel", 1);
        var a = UITestScene.Box("a", s.Canvas.Transform, Vector2.Zero, new Vector2(10, 10)).GetComponent<Image>()!;
        var b = UITestScene.Box("b", s.Canvas.Transform, Vector2.Zero, new Vector2(10, 10)).GetComponent<Image>()!;
        var c = UITestScene.Box("c", a.Transform, Vector2.Zero, new Vector2(10, 10)).GetComponent<Image>()!;
        s.Layout();
        // Created in the order 0, 3, 1 and listed in ascending order, so the last canvas is the
        // top one.
        Assert.Equal([s.Canvas, modal, top], UISystem.Current.Canvases);
        // Depth first, parent before children: c belongs to a and so comes before a's sibling b,
        // although b was created earlier.
        Assert.Equal(new[] { a, c, b }, s.Canvas.Graphics.Cast<Image>());
        b.Transform.SetAsFirstSibling();
        s.Layout();
        Assert.Equal(new[] { b, a, c }, s.Canvas.Graphics.Cast<Image>());
    }
}
