/*
 * Checks how ScreenCover finds a full-screen image that hides all below it, and a see-through one
 * that tints the screen. FullScreen builds the candidate images, and a layout must run before each
 * search because the search reads the laid-out canvases. Both searches answer with two indexes,
 * first into the list of canvases and then into that canvas's Graphics, so they hold only until
 * the order changes.
 */
using System.Numerics;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Engine.Tests.UI;

public class ScreenCoverTests
{
    /// <summary>
    /// Must match the screen size UITestScene sets, or a stretched image would no longer measure as
    /// covering exactly the whole of it.
    /// </summary>
    private static readonly Vector2 Screen = new(720, 1280);

    // A plain image stretched over the whole canvas (the canvas reaches past the screen's edges).
    private static Image FullScreen(Transform parent, string name)
    {
        var go = UIObject.Create(name, parent);
        var rt = go.GetRect();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return go.AddComponent<Image>();
    }

    /// <summary>
    /// Each name is both a case label in the switch below and the message shown on failure. A name
    /// without a case would leave the cover intact and fail the test.
    /// </summary>
    public static TheoryData<string> NotCovering => new()
    {
        "translucent", "with a picture", "smaller than the screen", "rotated", "filled", "faded by its group",
    };

    [Theory]
    [MemberData(nameof(NotCovering))]
    public void Only_an_opaque_plain_image_over_the_whole_screen_hides_what_is_below(string change)
    {
        using var s = new UITestScene();
        var img = FullScreen(s.Canvas.Transform, "cover");
        img.Color = new Color(0.2f, 0.3f, 0.4f, 1f);
        s.Layout();
        // The same image must count as a cover first, so that the later refusal can only come from
        // the one change made.
        Assert.True(ScreenCover.TryFind(UISystem.Current.Canvases, Screen, out _, out _));

        switch (change)
        {
            case "translucent": img.Color = new Color(0.2f, 0.3f, 0.4f, 0.99f); break;
            case "with a picture": img.Sprite = new Sprite("pic", new Texture("pic", "pic.png", 4, 4), new RectInt(0, 0, 4, 4)); break;
            // Leaves 748 of 750 units, so at 0.96 pixels per unit a strip of just under one pixel
            // is bare on each side.
            case "smaller than the screen": img.RectTransform.SizeDelta = new Vector2(-2, 0); break;
            case "rotated": img.RectTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.01f); break;
            case "filled": img.Type = ImageType.Filled; break;
            // The image's own colour stays opaque; the alpha it inherits is what rules it out.
            case "faded by its group": img.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f; break;
        }
        s.Layout();
        Assert.False(ScreenCover.TryFind(UISystem.Current.Canvases, Screen, out _, out _), change);
    }

    [Fact]
    public void The_topmost_cover_is_found_and_what_is_drawn_after_it_stays()
    {
        using var s = new UITestScene();
        FullScreen(s.Canvas.Transform, "lower cover");
        var top = s.MakeCanvas("System", 10);
        var cover = FullScreen(top.Transform, "loading");
        UITestScene.Box("bar", top.Transform, Vector2.Zero, new Vector2(100, 10));
        s.Layout();

        Assert.True(ScreenCover.TryFind(UISystem.Current.Canvases, Screen, out int canvas, out int graphic));
        var canvases = UISystem.Current.Canvases;
        Assert.Same(top, canvases[canvas]);
        Assert.Same(cover, canvases[canvas].Graphics[graphic]);
        // The bar over the cover is later in the drawing order, so it is still drawn.
        Assert.Equal(graphic + 1, canvases[canvas].Graphics.Count - 1);
    }

    /// <summary>
    /// A veil needs an alpha strictly between 0 and 1: at 0 nothing shows, and at 1 it is a cover.
    /// One beneath a cover is not reported, and of two veils the upper wins.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "veil", "veil")]
    [InlineData(0f, "veil", null)]
    [InlineData(1f, "veil", null)]
    [InlineData(0.5f, "veil under a cover", null)]
    [InlineData(0.5f, "two veils", "upper veil")]
    public void The_veil_is_the_topmost_see_through_screen_colour_above_any_cover(float alpha, string layout, string? expected)
    {
        using var s = new UITestScene();
        var top = s.MakeCanvas("Modal", 10);
        var veil = FullScreen(s.Canvas.Transform, "veil");
        veil.Color = new Color(0f, 0f, 0f, alpha);
        if (layout == "veil under a cover") FullScreen(top.Transform, "cover").Color = Color.Black;
        if (layout == "two veils") FullScreen(top.Transform, "upper veil").Color = new Color(0.1f, 0.1f, 0.2f, 0.6f);
        // Sits above the veil in every case, showing that a small graphic on top does not end the
        // search.
        UITestScene.Box("dialog", top.Transform, Vector2.Zero, new Vector2(100, 10));
        s.Layout();

        bool found = ScreenCover.TryFindVeil(UISystem.Current.Canvases, Screen, out int canvas, out int graphic, out var color);

        Assert.Equal(expected is not null, found);
        // With nothing found, the indexes and colour carry no meaning and are not looked at.
        if (expected is null) return;
        var g = UISystem.Current.Canvases[canvas].Graphics[graphic];
        Assert.Equal(expected, g.GameObject.Name);
        Assert.Equal(g.DrawColor, color);
    }
}
