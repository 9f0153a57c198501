using System.Numerics;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Engine.Tests.UI;

/// <summary>Panels hung in the scene: where they land on the screen and which of them takes a touch.</summary>
public class WorldCanvasTests
{
    // Looking along +z from z = -10: a world point (x, y, 0) lands at the screen centre plus 128 px per unit.
    private static Camera MakeCamera(bool orthographic)
    {
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 5f;
        cam.FieldOfView = 60f;
        return cam;
    }

    private static (Canvas Canvas, GameObject Box) Panel(Camera cam, Vector3 at, Vector2 size, string name = "panel")
    {
        var anchor = new GameObject(name + "Anchor");
        anchor.Transform.Position = at;
        var canvas = UIObject.CreateWorldCanvas(name, anchor.Transform, size);
        canvas.WorldCamera = cam;
        var box = UITestScene.Box(name + "Box", canvas.Transform, Vector2.Zero, size);
        return (canvas, box);
    }

    private static bool Hit(Vector2 screen, out GameObject? go)
    {
        bool hit = UISystem.Current.RaycastTop(screen, out var r);
        go = r.GameObject;
        return hit;
    }

    [Fact]
    public void An_orthographic_panel_lands_at_its_anchor_one_canvas_unit_being_its_world_scale()
    {
        using var s = new UITestScene();
        var cam = MakeCamera(orthographic: true);
        var (canvas, box) = Panel(cam, new Vector3(2, 1, 5), new Vector2(100, 20));
        s.Layout();

        // 1280 px over 10 units: 128 px per unit, so the 100-unit panel (1 world unit) is 128 px wide.
        var centre = new Vector2(360 + 2 * 128, 640 + 128);
        Assert.True(canvas.IsShownInWorld);
        Assert.Equal(1.28f, canvas.ScaleFactor, 3);
        Assert.True(Hit(centre + new Vector2(63, 12), out var go));
        Assert.Same(box, go);
        Assert.False(Hit(centre + new Vector2(66, 0), out _));
        Assert.False(Hit(centre + new Vector2(0, 14), out _));
        Assert.Equal(centre.X, canvas.CanvasToScreen(Vector2.Zero).X, 2);
        Assert.Equal(new Vector2(50, 0), canvas.ScreenToCanvas(centre + new Vector2(64, 0)), new Vector2Comparer(0.01f));

        // The panel follows its anchor and grows with its world scale (a scale tween from zero included).
        canvas.Transform.Parent!.Position = new Vector3(-1, 0, 5);
        canvas.Transform.LocalScale = new Vector3(2, 2, 1);
        s.Layout();
        Assert.True(Hit(new Vector2(360 - 128 + 120, 640), out go));
        Assert.Same(box, go);
        canvas.Transform.LocalScale = Vector3.Zero;
        s.Layout();
        Assert.False(Hit(new Vector2(360 - 128, 640), out _));
    }

    [Fact]
    public void A_shaking_camera_carries_the_panels_with_the_scene()
    {
        using var s = new UITestScene();
        var cam = MakeCamera(orthographic: true);
        var (canvas, box) = Panel(cam, new Vector3(0, 0, 5), new Vector2(50, 50));
        canvas.WorldCamera = null; // the camera that draws the frame
        cam.ViewOffset = new Vector3(1, 0, 0);
        s.Layout();

        // The view moved one unit right, so the panel is seen one unit (128 px) left of the centre.
        Assert.Equal(360f - 128f, canvas.CanvasToScreen(Vector2.Zero).X, 2);
        Assert.True(Hit(new Vector2(360 - 128, 640), out var go));
        Assert.Same(box, go);
        Assert.False(Hit(new Vector2(360, 640), out _));
    }

    [Fact]
    public void A_perspective_panel_shrinks_with_distance()
    {
        using var s = new UITestScene();
        var cam = MakeCamera(orthographic: false);
        var (nearCanvas, nearBox) = Panel(cam, new Vector3(-3, 0, 0), new Vector2(100, 100), "near");
        var (farCanvas, farBox) = Panel(cam, new Vector3(3, 0, 10), new Vector2(100, 100), "far");
        s.Layout();

        // At depth 10 the view is 2·tan 30°·10 = 11.55 units high; at depth 20 twice that.
        Assert.Equal(1280f / 11.547f * 0.01f, nearCanvas.ScaleFactor, 3);
        Assert.Equal(nearCanvas.ScaleFactor / 2f, farCanvas.ScaleFactor, 3);
        var nearCentre = cam.WorldToScreenPoint(new Vector3(-3, 0, 0));
        var farCentre = cam.WorldToScreenPoint(new Vector3(3, 0, 10));
        Assert.True(Hit(new Vector2(nearCentre.X + 50, nearCentre.Y), out var go));
        Assert.Same(nearBox, go);
        Assert.True(Hit(new Vector2(farCentre.X + 25, farCentre.Y), out go));
        Assert.Same(farBox, go);
        Assert.False(Hit(new Vector2(farCentre.X + 35, farCentre.Y), out _));
    }

    [Fact]
    public void Screen_windows_cover_panels_and_the_nearer_panel_wins()
    {
        using var s = new UITestScene();
        var cam = MakeCamera(orthographic: true);
        var (farCanvas, farBox) = Panel(cam, new Vector3(0, 0, 20), new Vector2(200, 200), "far");
        var (_, nearBox) = Panel(cam, new Vector3(0.5f, 0, 2), new Vector2(100, 100), "near");
        farCanvas.SortingOrder = 10; // an order never lifts a farther panel over a nearer one
        var window = UITestScene.Box("window", s.Canvas.Transform, new Vector2(-300, 0), new Vector2(100, 100));
        s.Layout();

        var centre = new Vector2(360, 640);
        Assert.True(Hit(centre + new Vector2(64, 0), out var go));
        Assert.Same(nearBox, go);
        Assert.True(Hit(centre + new Vector2(-64, 0), out go));
        Assert.Same(farBox, go);

        // The screen window is drawn and hit above any panel, wherever the panel is.
        farCanvas.Transform.Parent!.Position = new Vector3((s.Screen(new Vector2(-300, 0)).X - 360f) / 128f, 0, 1);
        s.Layout();
        Assert.True(Hit(s.Screen(new Vector2(-300, 0)), out go));
        Assert.Same(window, go);

        var order = UISystem.Current.Canvases;
        Assert.True(order[0].IsWorldSpace && order[1].IsWorldSpace);
        Assert.Same(s.Canvas, order[^1]);
        Assert.True(order[0].ViewDepth >= order[1].ViewDepth);
    }

    [Fact]
    public void A_panel_behind_the_camera_or_without_one_is_neither_drawn_nor_hit()
    {
        using var s = new UITestScene();
        var cam = MakeCamera(orthographic: false);
        var (canvas, box) = Panel(cam, new Vector3(0, 0, -20), new Vector2(100, 100));
        s.Layout();
        Assert.False(canvas.IsShownInWorld);
        Assert.Empty(canvas.Graphics);
        Assert.Equal(-1, box.GetComponent<Image>()!.Depth);
        // Mirrored through the eye it would land at the centre; it must not take the touch there.
        Assert.False(Hit(new Vector2(360, 640), out _));

        canvas.Transform.Parent!.Position = new Vector3(0, 0, 0);
        s.Layout();
        Assert.True(Hit(new Vector2(360, 640), out _));

        // Far off to the side it is skipped too; at the edge, half in view, it still takes touches.
        canvas.Transform.Parent!.Position = new Vector3(40, 0, 0);
        s.Layout();
        Assert.False(canvas.IsShownInWorld);
        canvas.Transform.Parent!.Position = cam.ScreenToWorldPoint(new Vector3(720, 640, 10));
        s.Layout();
        Assert.True(canvas.IsShownInWorld);
        Assert.True(Hit(new Vector2(715, 640), out _));

        cam.GameObject.SetActive(false);
        canvas.WorldCamera = null;
        s.Layout();
        Assert.Null(Camera.Main);
        Assert.False(canvas.IsShownInWorld);
        Assert.False(Hit(new Vector2(360, 640), out _));
    }

    [Fact]
    public void A_press_on_a_panel_button_clicks_it_and_counts_as_over_the_UI()
    {
        using var s = new UITestScene();
        var cam = MakeCamera(orthographic: true);
        var (_, box) = Panel(cam, new Vector3(0, 0, 0), new Vector2(100, 40));
        var button = box.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        s.Layout();

        var centre = new Vector2(360, 640);
        Input.SetFrame(centre, true);
        s.Loop.Step(1f / 60f);
        Assert.True(UISystem.IsPointerOverUI());
        Input.SetFrame(centre, false);
        s.Loop.Step(1f / 60f);
        Assert.Equal(1, clicks);
        Assert.False(UISystem.Current.IsPointerOverUI(centre + new Vector2(200, 0)));
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
