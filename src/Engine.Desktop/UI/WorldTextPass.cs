/*
 * Projects the world texts and sprites of the loop's scene to the screen and queues them as quads
 * in the batch shared with the UI pass. Draw must call Prepare first, which empties that batch and
 * sets the height and veil the quads rely on, and Flush last. Texts are queued before sprites,
 * each in list order with no sorting by depth, so a sprite covers a text it overlaps.
 */
using System.Numerics;
using Burrowkeeps.Engine.UI;
using Raylib_cs;

namespace Burrowkeeps.Engine.Desktop.UI;

/// <summary>
/// World-space texts and sprites, drawn over the 3D scene at their projected points and sized by their
/// distance from the camera; lines are centred on the point. They go through the UI pass's batch,
/// drawn once at the end of this pass.
/// </summary>
public sealed class WorldTextPass : IDrawPass
{
    private readonly UIDrawPass _ui;

    public WorldTextPass(UIDrawPass ui) { _ui = ui; }

    public int Order => DrawOrder.WorldOverlay;

    public void Draw(in DrawContext context)
    {
        var camera = context.Camera;
        if (camera is null) return;
        _ui.Prepare(context);
        var scene = context.Loop.Scene;
        var camPos = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        // Pixels per world unit at depth 1: a height of 1080 and a 60 degree field of view give
        // about 935, so 93.5 at depth 10.
        float pxPerUnitAtOne = context.Height / (2f * MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad));
        var texts = WorldText.Active;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (!ReferenceEquals(t.GameObject.Scene, scene) || t.Text.IsEmpty) continue;
            var pos = t.Transform.Position;
            float depth = Vector3.Dot(pos - camPos, forward);
            // Depth runs along the view direction, so this drops points behind the camera before
            // the division by depth.
            if (depth <= camera.NearClip) continue;
            float px = camera.Orthographic ? t.FontSize * context.Height / (2f * camera.OrthographicSize) : t.FontSize * pxPerUnitAtOne / depth;
            var screen = context.WorldToVirtual(pos);
            DrawLine(t, screen, px, context.Height);
        }
        var sprites = SpriteRenderer.Active;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (!ReferenceEquals(s.GameObject.Scene, scene) || s.Sprite is null) continue;
            var pos = s.Transform.Position;
            float depth = Vector3.Dot(pos - camPos, forward);
            if (depth <= camera.NearClip) continue;
            float unitPx = camera.Orthographic ? context.Height / (2f * camera.OrthographicSize) : pxPerUnitAtOne / depth;
            var size = new Vector2(s.Sprite.Width, s.Sprite.Height) / s.PixelsPerUnit * unitPx;
            var c = context.WorldToVirtual(pos);
            // WorldToVirtual counts y upwards while DrawSprite takes it downwards, hence the flip.
            _ui.DrawSprite(s.Sprite, new Vector2(c.X, context.Height - c.Y), size, s.Color);
        }
        _ui.Flush();
    }

    private void DrawLine(WorldText t, Vector2 screen, float px, float height)
    {
        var font = t.ResolvedFont;
        var value = t.Text;
        float width = 0f;
        foreach (var rune in value.EnumerateRunes())
        {
            font.Resolve(rune.Value, out float adv);
            width += adv * px;
        }
        float x = screen.X - width / 2f;
        // Puts the middle of ascender and descender on the point: 0.8 and -0.2 set the baseline
        // 0.3 px-sizes below it.
        float baseline = height - screen.Y + (font.Ascender + font.Descender) * px / 2f;
        foreach (var rune in value.EnumerateRunes())
        {
            int face = font.Resolve(rune.Value, out float adv);
            // A glyph not yet in its atlas is only requested here; the pen still advances, so its
            // neighbours keep their places.
            _ui.DrawGlyph(font, face, rune.Value, new Vector2(x, baseline), px, t.Color);
            x += adv * px;
        }
    }
}
