using System.Numerics;
using System.Runtime.InteropServices;
using Burrowkeeps.Engine.UI;
using Raylib_cs;
using EngineColor = Burrowkeeps.Engine.Color;
using EngineTexture = Burrowkeeps.Engine.Texture;
using UIText = Burrowkeeps.Engine.UI.Text;
using UIImage = Burrowkeeps.Engine.UI.Image;

namespace Burrowkeeps.Engine.Desktop.UI;

// raylib's texture, not the engine's CPU-side one.
using Texture2D = Raylib_cs.Texture2D;

/// <summary>
/// Draws the UI over the scene: the root canvases from the bottom (Normal, Modal, Tips, System) and
/// each canvas's graphics in their laid-out order, clipped by their masks. Images are textured quads
/// (plain, 9-sliced, filled), texts are glyphs from atlases built of the characters in use. Every
/// quad of the frame goes into one <see cref="UIBatch"/>, drawn at the end with a call per run of
/// one texture under one scissor.
/// </summary>
public sealed class UIDrawPass : IDrawPass, IGraphicsResource, IDisposable
{
    private readonly List<UIQuad> _quads = new();
    private readonly UIBatch _batch = new();
    private readonly UIBatchRenderer _renderer = new();
    private readonly Dictionary<string, Texture2D> _textures = new();
    private readonly HashSet<string> _missingTextures = new();
    private readonly Dictionary<UIText, int> _scanned = new();
    private bool _loaded;
    // The batch built ahead for this frame, and a copy of the last drawn one to compare it with.
    private bool _builtAhead, _texturesChanged;
    private UIVertex[] _drawnVertices = [];
    private UIDrawRun[] _drawnRuns = [];
    private int _drawnVertexCount, _drawnRunCount;
    private float _height;

    public int Order => DrawOrder.UI;

    public FontAtlases Atlases { get; } = new();

    /// <summary>Glyphs that no face of their chain has, drawn as nothing; counted for tests and logs.</summary>
    public int MissingGlyphs { get; private set; }

    /// <summary>What the last frame's UI took: draws, scissor changes and triangles.</summary>
    public UIDrawStats Stats { get; private set; }

    public void LoadGraphics() => _loaded = true;

    /// <summary>
    /// The see-through solid colour over the whole screen this frame's interface lays over what is
    /// below it, if any: this pass leaves it out and mixes it into what it draws under it, so the
    /// passes before this one must mix it into theirs (<see cref="DrawContext.Veil"/>).
    /// </summary>
    public ScreenVeil FindVeil(int width, int height) =>
        _renderer.CanVeil(_loaded) && ScreenCover.TryFindVeil(UISystem.Current.Canvases, new Vector2(width, height), out _, out _, out var color)
            ? ScreenVeil.Of(color) : default;

    /// <summary>
    /// Whether this frame's interface hides the whole screen behind an opaque graphic (a loading
    /// screen, a full-screen window): then nothing drawn before the interface can be seen.
    /// </summary>
    public bool HidesScene(in DrawContext context) =>
        _loaded && ScreenCover.TryFind(UISystem.Current.Canvases, new Vector2(context.Width, context.Height), out _, out _);

    /// <summary>
    /// Takes the frame's screen height and starts an empty batch, for passes that draw through this
    /// one before it runs; they end with <see cref="Flush"/>.
    /// </summary>
    public void Prepare(in DrawContext context)
    {
        _height = context.Height;
        _renderer.PixelScale = context.PixelScale;
        _batch.Clear();
        // What a pass draws through this one before the interface lies under the interface's veil.
        _batch.Veil = context.Veil;
        _batch.VeilAll();
    }

    /// <summary>Draws what was gathered since <see cref="Prepare"/> and empties the batch.</summary>
    public void Flush()
    {
        _renderer.Draw(_batch);
        _batch.Clear();
    }

    public void Draw(in DrawContext context)
    {
        if (!_loaded) return;
        if (!_builtAhead) Build(context);
        _builtAhead = false;
        RememberDrawn();
        Flush();
    }

    /// <summary>
    /// Builds this frame's batch before the frame is drawn (its <see cref="Draw"/> then uses it) and
    /// says whether it is exactly the last drawn one, over the same textures: then the picture would
    /// not change. A picture from a render target, or a font atlas built again, always counts as a change.
    /// </summary>
    public bool BuildAheadUnchanged(in DrawContext context)
    {
        if (!_loaded) return false;
        Build(context);
        _builtAhead = true;
        return !_texturesChanged && _batch.Veil.Equals(_drawnVeil) && _batch.VeiledVertices == _drawnVeiledVertices
            && MemoryMarshal.AsBytes(_batch.Vertices).SequenceEqual(MemoryMarshal.AsBytes(_drawnVertices.AsSpan(0, _drawnVertexCount)))
            && _batch.Runs.SequenceEqual(_drawnRuns.AsSpan(0, _drawnRunCount));
    }

    /// <summary>Drops a batch built ahead for a frame that is not drawn.</summary>
    public void DropBuiltAhead()
    {
        _builtAhead = false;
        _batch.Clear();
    }

    private ScreenVeil _drawnVeil;
    private int _drawnVeiledVertices;

    private void RememberDrawn()
    {
        _drawnVeil = _batch.Veil;
        _drawnVeiledVertices = _batch.VeiledVertices;
        var vertices = _batch.Vertices;
        if (_drawnVertices.Length < vertices.Length) _drawnVertices = new UIVertex[vertices.Length];
        vertices.CopyTo(_drawnVertices);
        _drawnVertexCount = vertices.Length;
        var runs = _batch.Runs;
        if (_drawnRuns.Length < runs.Length) _drawnRuns = new UIDrawRun[runs.Length];
        runs.CopyTo(_drawnRuns);
        _drawnRunCount = runs.Length;
    }

    private void Build(in DrawContext context)
    {
        Prepare(context);
        var canvases = UISystem.Current.Canvases;
        // Characters first, so every atlas is complete before anything is drawn this frame.
        for (int c = 0; c < canvases.Count; c++)
        {
            var list = canvases[c].Graphics;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is UIText t) Scan(t);
        }
        _texturesChanged = Atlases.RebuildPending();
        if (_scanned.Count > 4096) _scanned.Clear();

        MissingGlyphs = 0;
        // What an opaque full-screen graphic hides is not drawn: it would be painted over pixel for pixel.
        ScreenCover.TryFind(canvases, new Vector2(context.Width, context.Height), out int coverCanvas, out int coverGraphic);
        // A see-through full-screen colour is mixed into what lies under it instead of blended over it.
        int veilCanvas = -1, veilGraphic = -1;
        var veilColor = default(EngineColor);
        bool veiled = _renderer.CanVeil(_loaded) && ScreenCover.TryFindVeil(canvases, new Vector2(context.Width, context.Height), out veilCanvas, out veilGraphic, out veilColor);
        _batch.Veil = veiled ? ScreenVeil.Of(veilColor) : default;
        if (!veiled) _batch.EndVeiled();
        for (int c = Math.Max(0, coverCanvas); c < canvases.Count; c++)
        {
            var list = canvases[c].Graphics;
            for (int i = c == coverCanvas ? coverGraphic : 0; i < list.Count; i++)
            {
                if (veiled && c == veilCanvas && i == veilGraphic)
                {
                    _batch.EndVeiled();
                    continue;
                }
                var g = list[i];
                if (!g.IsAlive || g.Depth < 0) continue;
                var color = g.DrawColor;
                if (color.A <= 0.001f) continue;
                if (g.HasClip)
                {
                    var r = g.ClipRect;
                    if (r.Width <= 0 || r.Height <= 0) continue;
                    _batch.SetClip(ScissorBox.FromClip(r, (int)_height));
                }
                else _batch.ClearClip();
                switch (g)
                {
                    case UIImage img: DrawImage(img, color); break;
                    case RawImage raw: DrawRaw(raw, color); break;
                    case UIText txt: DrawText(txt, color); break;
                }
            }
            _batch.ClearClip();
        }
        Stats = new UIDrawStats(_batch.RunCount, _batch.ScissorChanges, _batch.VertexCount / 3);
    }

    private void Scan(UIText t)
    {
        var glyphs = t.Glyphs;
        if (_scanned.TryGetValue(t, out int version) && version == t.LayoutVersion) return;
        _scanned[t] = t.LayoutVersion;
        var font = t.ResolvedFont;
        for (int i = 0; i < glyphs.Count; i++) Atlases.Request(font, glyphs[i].Face, glyphs[i].Codepoint);
    }

    // ---- Images ----

    private uint TextureId(EngineTexture? texture)
    {
        if (texture is null) return Rlgl.GetTextureIdDefault();
        var path = texture.FilePath;
        if (path.StartsWith(UIPreview.RenderTargetPrefix, StringComparison.Ordinal))
            return RenderTargets.TryGet(path, out uint id) ? id : Rlgl.GetTextureIdDefault();
        if (_textures.TryGetValue(path, out var t)) return t.Id;
        if (_missingTextures.Contains(path)) return Rlgl.GetTextureIdDefault();
        if (!File.Exists(path))
        {
            _missingTextures.Add(path);
            Log.Warning("Texture file missing: " + path);
            return Rlgl.GetTextureIdDefault();
        }
        t = Raylib.LoadTexture(path);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        _textures[path] = t;
        return t.Id;
    }

    private void DrawImage(UIImage img, EngineColor color)
    {
        uint tex = TextureId(img.Sprite?.Texture);
        var m = img.RectTransform.ScreenMatrix;
        if (img.Type == ImageType.Filled && img.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(img, tex, m, color);
            return;
        }
        img.BuildQuads(_quads);
        if (img.OutlineEffect is { IsActiveAndEnabled: true } outline)
        {
            // Copies of the picture tinted in the outline colour, around it, before the picture itself.
            var oc = outline.EffectColor;
            oc.A *= color.A;
            float d = outline.EffectDistance;
            foreach (var o in OutlineOffsets)
            {
                var om = Matrix3x2.CreateTranslation(o * d) * m;
                for (int i = 0; i < _quads.Count; i++) Quad(tex, _quads[i].Local, _quads[i].Uv, om, oc);
            }
        }
        for (int i = 0; i < _quads.Count; i++) Quad(tex, _quads[i].Local, _quads[i].Uv, m, color);
    }

    private void DrawRaw(RawImage raw, EngineColor color)
    {
        // Its texture may be drawn anew each frame (a render target): the batch alone cannot tell.
        _texturesChanged = true;
        uint tex = TextureId(raw.Texture);
        Quad(tex, raw.RectTransform.Rect, raw.UvRect, raw.RectTransform.ScreenMatrix, color);
    }

    private static uint Pack(EngineColor c) => UIVertex.Pack(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    private Vector2 ToTexture(Vector2 local, in Matrix3x2 m)
    {
        var p = Vector2.Transform(local, m);
        return new Vector2(p.X, _height - p.Y);
    }

    /// <summary>A textured quad; UV has v up, raylib's texture rows run top down.</summary>
    private void Quad(uint tex, Rect local, Rect uv, in Matrix3x2 m, EngineColor color)
    {
        var tl = ToTexture(new Vector2(local.XMin, local.YMax), m);
        var bl = ToTexture(new Vector2(local.XMin, local.YMin), m);
        var br = ToTexture(new Vector2(local.XMax, local.YMin), m);
        var tr = ToTexture(new Vector2(local.XMax, local.YMax), m);
        _batch.AddQuad(tex, tl, bl, br, tr, uv.XMin, 1f - uv.YMax, uv.XMax, 1f - uv.YMin, Pack(color));
    }

    /// <summary>A clockwise pie from the origin side (0 bottom, 1 right, 2 top, 3 left) covering the fill amount.</summary>
    private void DrawRadial(UIImage img, uint tex, in Matrix3x2 m, EngineColor color)
    {
        float fill = img.FillAmount;
        if (fill <= 0f) return;
        var rect = img.RectTransform.Rect;
        var uv = UIImage.SpriteUv(img.Sprite);
        var center = rect.Center;
        float start = img.FillOrigin switch { 0 => -MathF.PI / 2, 1 => 0f, 2 => MathF.PI / 2, _ => MathF.PI };
        float dir = img.FillClockwise ? -1f : 1f;
        int steps = Math.Max(2, (int)MathF.Ceiling(48 * fill));
        uint c = Pack(color);
        var prev = EdgePoint(rect, start);
        var mid = Vertex(center, rect, uv, m, c);
        for (int s = 1; s <= steps; s++)
        {
            float a = start + dir * MathF.Tau * fill * s / steps;
            var next = EdgePoint(rect, a);
            // Counter-clockwise on screen (y down) so the triangle faces the viewer.
            var (p1, p2) = dir < 0 ? (prev, next) : (next, prev);
            _batch.AddTriangle(tex, mid, Vertex(p2, rect, uv, m, c), Vertex(p1, rect, uv, m, c));
            prev = next;
        }
    }

    private UIVertex Vertex(Vector2 local, Rect rect, Rect uv, in Matrix3x2 m, uint rgba)
    {
        float u = uv.XMin + (local.X - rect.XMin) / MathF.Max(rect.Width, 1e-5f) * uv.Width;
        float v = uv.YMin + (local.Y - rect.YMin) / MathF.Max(rect.Height, 1e-5f) * uv.Height;
        return new UIVertex(ToTexture(local, m), u, 1f - v, rgba);
    }

    private static Vector2 EdgePoint(Rect r, float angle)
    {
        var c = r.Center;
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float tx = MathF.Abs(d.X) < 1e-6f ? float.PositiveInfinity : r.Width * 0.5f / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.PositiveInfinity : r.Height * 0.5f / MathF.Abs(d.Y);
        return c + d * MathF.Min(tx, ty);
    }

    // ---- Texts ----

    private static readonly Vector2[] ShadowOffset = [new(0.8f, 1f)];
    // Four diagonal copies read as an outline at interface sizes and cost half of eight on a software renderer.
    private static readonly Vector2[] OutlineOffsets = [new(-0.85f, -0.85f), new(0.85f, -0.85f), new(-0.85f, 0.85f), new(0.85f, 0.85f)];

    private void DrawText(UIText t, EngineColor tint)
    {
        var glyphs = t.Glyphs;
        if (glyphs.Count == 0) return;
        var font = t.ResolvedFont;
        var m = t.RectTransform.ScreenMatrix;
        float scale = new Vector2(m.M11, m.M12).Length();
        float px = t.LaidFontSize * scale;
        if (px < 0.5f) return;
        // Tags colour runs; the graphic's tint and group alpha apply over every run.
        var mul = new EngineColor(t.Tint.R, t.Tint.G, t.Tint.B, t.Tint.A * t.GroupAlpha);
        if (t.Effect != TextEffect.None)
        {
            // The edge first, in the effect's colour faded with the text: a shadow is one copy offset
            // down and right, an outline four copies around the glyph.
            var ec = t.EffectColor;
            ec.A *= t.Color.A * t.GroupAlpha;
            float d = t.EffectDistance * scale;
            ReadOnlySpan<Vector2> offsets = t.Effect == TextEffect.Shadow ? ShadowOffset : OutlineOffsets;
            foreach (var o in offsets)
                for (int i = 0; i < glyphs.Count; i++)
                {
                    var g = glyphs[i];
                    DrawGlyph(font, g.Face, g.Codepoint, ToTexture(new Vector2(g.X, g.Y), m) + o * d, px, ec);
                }
        }
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (!DrawGlyph(font, g.Face, g.Codepoint, ToTexture(new Vector2(g.X, g.Y), m), px, g.Color * mul)) MissingGlyphs++;
        }
    }

    /// <summary>
    /// One character with its pen on the baseline at a point of the render texture (y down), at an em
    /// size in pixels, into the batch (drawn at <see cref="Flush"/>). A character not yet in its atlas
    /// is asked for and drawn from the next frame on.
    /// </summary>
    public bool DrawGlyph(Burrowkeeps.Engine.UI.Font font, int faceIndex, int codepoint, Vector2 pen, float px, EngineColor color)
    {
        var atlas = Atlases.For(font, faceIndex);
        if (atlas is null) return false;
        if (!atlas.TryGet(codepoint, out var rec, out var info))
        {
            atlas.Request(codepoint);
            return false;
        }
        float k = px * atlas.EmScale / atlas.BaseSize;
        float top = pen.Y - atlas.Face.Ascender * px;
        float pad = atlas.Padding;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rectangle(pen.X + (info.OffsetX - pad) * k, top + (info.OffsetY - pad) * k, src.Width * k, src.Height * k);
        var texture = atlas.Texture;
        float tw = texture.Width, th = texture.Height;
        _batch.AddQuad(texture.Id, new Vector2(dst.X, dst.Y), new Vector2(dst.X, dst.Y + dst.Height),
            new Vector2(dst.X + dst.Width, dst.Y + dst.Height), new Vector2(dst.X + dst.Width, dst.Y),
            src.X / tw, src.Y / th, (src.X + src.Width) / tw, (src.Y + src.Height) / th, Pack(color));
        return true;
    }

    /// <summary>A whole sprite centred on a point of the render texture (y down), for world sprites; drawn at <see cref="Flush"/>.</summary>
    public void DrawSprite(Sprite sprite, Vector2 center, Vector2 sizePx, EngineColor color)
    {
        uint tex = TextureId(sprite.Texture);
        var half = sizePx / 2f;
        var local = Rect.MinMax(-half.X, -half.Y, half.X, half.Y);
        // A matrix that maps y-up local units to the virtual screen around the centre.
        var m = Matrix3x2.CreateTranslation(center.X, _height - center.Y);
        Quad(tex, local, UIImage.SpriteUv(sprite), m, color);
    }

    public void Dispose()
    {
        _renderer.Dispose();
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        Atlases.Dispose();
        _loaded = false;
    }
}

/// <summary>What one frame of the UI took to draw.</summary>
public readonly record struct UIDrawStats(int Draws, int ScissorChanges, int Triangles);
