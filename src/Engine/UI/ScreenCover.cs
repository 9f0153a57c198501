using System.Numerics;

namespace Burrowkeeps.Engine.UI;

/// <summary>
/// The topmost graphic that hides the whole screen: a plain image without a picture (a solid colour),
/// fully opaque, unclipped and unrotated, whose rectangle reaches past every edge of the virtual
/// screen. Everything drawn before it (the 3D scene, lower canvases, earlier graphics) is painted
/// over pixel for pixel, so a renderer may leave it out and the frame looks the same.
/// </summary>
public static class ScreenCover
{
    /// <summary>The canvas and graphic index (in drawing order) of the cover, or false when nothing covers the screen.</summary>
    public static bool TryFind(IReadOnlyList<Canvas> canvases, Vector2 screen, out int canvas, out int graphic)
    {
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var list = canvases[c].Graphics;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (!Covers(list[i], screen)) continue;
                canvas = c;
                graphic = i;
                return true;
            }
        }
        canvas = graphic = -1;
        return false;
    }

    /// <summary>
    /// The topmost see-through solid colour over the whole screen (a dimming backdrop, a modal mask)
    /// above any cover: a plain image like a cover's but with an alpha between 0 and 1 as packed.
    /// Whatever is drawn before it may be drawn already mixed with its colour, and it left out: the
    /// frame looks the same (to a level of rounding) for one full-screen blend less.
    /// </summary>
    public static bool TryFindVeil(IReadOnlyList<Canvas> canvases, Vector2 screen, out int canvas, out int graphic, out Color color)
    {
        canvas = graphic = -1;
        color = default;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var list = canvases[c].Graphics;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var g = list[i];
                if (!FillsScreen(g, screen)) continue;
                int alpha = (int)(g.DrawColor.A * 255f + 0.5f);
                // A cover: nothing below it shows, so no veil over it either.
                if (alpha >= 255) return false;
                if (alpha <= 0) continue;
                canvas = c;
                graphic = i;
                color = g.DrawColor;
                return true;
            }
        }
        return false;
    }

    public static bool Covers(Graphic g, Vector2 screen) =>
        // Opaque as the renderer packs it: alpha rounds to 255, so blending leaves nothing of what is below.
        FillsScreen(g, screen) && g.DrawColor.A * 255f + 0.5f >= 255f;

    /// <summary>A plain, unclipped, unrotated solid-colour image whose rectangle reaches past every edge of the screen.</summary>
    private static bool FillsScreen(Graphic g, Vector2 screen)
    {
        if (g is not Image img || !img.IsAlive || img.Depth < 0 || img.HasClip) return false;
        if (img.Sprite is not null || img.Type != ImageType.Simple || img.OutlineEffect is { IsActiveAndEnabled: true }) return false;
        var m = img.RectTransform.ScreenMatrix;
        if (m.M12 != 0f || m.M21 != 0f) return false;
        var r = img.RectTransform.Rect;
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        return MathF.Min(a.X, b.X) <= 0f && MathF.Max(a.X, b.X) >= screen.X
            && MathF.Min(a.Y, b.Y) <= 0f && MathF.Max(a.Y, b.Y) >= screen.Y;
    }
}
