using System.Numerics;

namespace Burrowkeeps.Engine.UI;

/// <summary>
/// Something drawn on a canvas: a colour, a raycast-target flag and the rectangle of its rect
/// transform. The layout pass assigns its depth (draw order over the whole canvas), its final alpha
/// (colour alpha times the canvas groups above) and its clip rectangle.
/// </summary>
public abstract class Graphic : Behaviour, IFadeTarget
{
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>A multiplier set by the selectable that drives this graphic (pressed, disabled tints).</summary>
    public Color Tint { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour's alpha (what fades animate).</summary>
    public float Alpha
    {
        get => _color.A;
        set => _color.A = value;
    }

    public RectTransform RectTransform { get; private set; } = null!;

    /// <summary>Draw order over the canvas (-1 when not drawn in the last layout pass).</summary>
    public int Depth { get; internal set; } = -1;

    /// <summary>The canvas that drew this graphic in the last layout pass.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Whether the canvas groups above let this graphic receive touches.</summary>
    internal bool BlocksRaycastsInHierarchy { get; set; } = true;

    /// <summary>Screen clip rectangle from the masks above; <see cref="HasClip"/> says whether there is one.</summary>
    public Rect ClipRect { get; internal set; }
    public bool HasClip { get; internal set; }

    /// <summary>Colour with tint and the canvas groups' alpha, as the renderer should use it.</summary>
    public Color DrawColor
    {
        get
        {
            var c = _color * Tint;
            c.A *= GroupAlpha;
            return c;
        }
    }

    /// <summary>The product of the canvas groups' alpha above this graphic.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    protected override void Awake()
    {
        if (Transform is RectTransform rt)
        {
            RectTransform = rt;
            if (rt.Graphic is null || !rt.Graphic.IsAlive) rt.Graphic = this;
        }
        else
        {
            Log.Error(GetType().Name + " needs a RectTransform: " + Name);
            Enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        if (RectTransform is not null && ReferenceEquals(RectTransform.Graphic, this)) RectTransform.Graphic = null;
    }

    /// <summary>Whether a screen point hits this graphic (inside its rectangle and clip, by default).</summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        if (HasClip && !ClipRect.Contains(screenPoint)) return false;
        return RectTransform.ContainsScreenPoint(screenPoint);
    }

    /// <summary>The preferred size for layout (content size fitters, layout groups that ask).</summary>
    public virtual Vector2 PreferredSize => RectTransform?.Size ?? Vector2.Zero;
}

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite drawn plainly, 9-sliced or partly filled, or a flat colour without a sprite.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 fills from the left (bottom, top for radial), 1 from the right (top).</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>0..1; a NaN (a countdown over a zero duration) shows nothing rather than garbage.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool PreserveAspect { get; set; }

    /// <summary>The outline drawn around this image, when one is on its object.</summary>
    public Outline? OutlineEffect { get; internal set; }

    /// <summary>Draws the centre of a sliced sprite (false: only the border).</summary>
    public bool FillCenter { get; set; } = true;

    public void SetNativeSize()
    {
        if (Sprite is null || RectTransform is null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(Sprite.Width, Sprite.Height);
    }

    public override Vector2 PreferredSize => Sprite is null ? Vector2.Zero : new Vector2(Sprite.Width, Sprite.Height);

    /// <summary>
    /// The quads to draw in local space with their texture coordinates (0..1 over the texture, v up),
    /// written into a reused list. Radial fills are drawn by the renderer from <see cref="FillAmount"/>.
    /// </summary>
    public void BuildQuads(List<UIQuad> quads)
    {
        quads.Clear();
        var rect = RectTransform.Rect;
        var uv = SpriteUv(Sprite);
        if (Sprite is not null && PreserveAspect && Type != ImageType.Sliced) rect = FitAspect(rect, new Vector2(Sprite.Width, Sprite.Height));
        if (Type == ImageType.Sliced && Sprite is not null && Sprite.Border != Vector4.Zero)
        {
            BuildSliced(quads, rect, Sprite, FillCenter);
            return;
        }
        if (Type == ImageType.Filled && FillMethod != FillMethod.Radial360)
        {
            float f = _fillAmount;
            if (f <= 0f) return;
            if (FillMethod == FillMethod.Horizontal)
            {
                float w = rect.Width * f, uw = uv.Width * f;
                if (FillOrigin == 0) { rect.Width = w; uv.Width = uw; }
                else { rect.X = rect.XMax - w; rect.Width = w; uv.X = uv.XMax - uw; uv.Width = uw; }
            }
            else
            {
                float h = rect.Height * f, uh = uv.Height * f;
                if (FillOrigin == 0) { rect.Height = h; uv.Height = uh; }
                else { rect.Y = rect.YMax - h; rect.Height = h; uv.Y = uv.YMax - uh; uv.Height = uh; }
            }
        }
        quads.Add(new UIQuad(rect, uv));
    }

    /// <summary>The sprite's part of its texture in 0..1 with v up (sprite rectangles are measured from the top).</summary>
    public static Rect SpriteUv(Sprite? s)
    {
        if (s is null || s.Texture.Width == 0 || s.Texture.Height == 0) return new Rect(0, 0, 1, 1);
        float tw = s.Texture.Width, th = s.Texture.Height;
        var r = s.Rect;
        return new Rect(r.X / tw, 1f - (r.Y + r.Height) / th, r.Width / tw, r.Height / th);
    }

    internal static Rect FitAspect(Rect rect, Vector2 size)
    {
        if (size.X <= 0 || size.Y <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        float aspect = size.X / size.Y;
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
        }
        float h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
    }

    private static void BuildSliced(List<UIQuad> quads, Rect rect, Sprite s, bool center)
    {
        var b = s.Border; // left, bottom, right, top
        var uv = SpriteUv(s);
        float tw = s.Texture.Width, th = s.Texture.Height;
        // Borders shrink together when the rectangle is smaller than both borders.
        float sx = b.X + b.Z > rect.Width && b.X + b.Z > 0 ? rect.Width / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > rect.Height && b.Y + b.W > 0 ? rect.Height / (b.Y + b.W) : 1f;
        Span<float> xs = [rect.XMin, rect.XMin + b.X * sx, rect.XMax - b.Z * sx, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + b.Y * sy, rect.YMax - b.W * sy, rect.YMax];
        Span<float> us = [uv.XMin, uv.XMin + b.X / tw, uv.XMax - b.Z / tw, uv.XMax];
        Span<float> vs = [uv.YMin, uv.YMin + b.Y / th, uv.YMax - b.W / th, uv.YMax];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (!center && i == 1 && j == 1) continue;
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                quads.Add(new UIQuad(Rect.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]), Rect.MinMax(us[i], vs[j], us[i + 1], vs[j + 1])));
            }
    }
}

/// <summary>One textured rectangle of a graphic in local space; UV in 0..1 with v up.</summary>
public readonly record struct UIQuad(Rect Local, Rect Uv);

/// <summary>A whole texture (or a UV part of it) without sprite slicing.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public void SetNativeSize()
    {
        if (Texture is null || RectTransform is null) return;
        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = new Vector2(Texture.Width * UvRect.Width, Texture.Height * UvRect.Height);
    }
}

/// <summary>Draws a coloured edge around the image on its object (a highlighted icon, say).</summary>
public sealed class Outline : Behaviour
{
    public Color EffectColor { get; set; } = new(1f, 0.85f, 0.25f, 1f);

    /// <summary>Width of the edge in canvas units.</summary>
    public float EffectDistance { get; set; } = 3f;

    protected override void Awake()
    {
        var img = GetComponent<Image>();
        if (img is not null) img.OutlineEffect = this;
    }
}
