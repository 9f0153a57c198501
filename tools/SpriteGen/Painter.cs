namespace Burrowkeeps.Tools.SpriteGen;

/// <summary>A distance field in design units: negative inside, positive outside.</summary>
public delegate float Sdf(float x, float y);

/// <summary>A colour with straight alpha, components 0..1.</summary>
public readonly record struct Col(float R, float G, float B, float A = 1f)
{
    public static Col Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);

    public Col Lighten(float k) => new(R + (1 - R) * k, G + (1 - G) * k, B + (1 - B) * k, A);
    public Col Darken(float k) => new(R * (1 - k), G * (1 - k), B * (1 - k), A);
    public Col WithA(float a) => new(R, G, B, a);
    public static Col Lerp(Col a, Col b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>
/// One sprite's pixels. Shapes are distance fields in a design space of <see cref="Units"/> across the
/// sprite's shorter side, sampled 4 times per pixel with an analytic edge, so every edge is smooth and
/// the same inputs always give the same bytes.
/// </summary>
public sealed class Canvas
{
    public readonly int W, H;
    public readonly float Scale; // pixels per design unit
    private readonly float[] _px; // premultiplied RGBA

    public const float Units = 100f;

    /// <summary>Design units of free border around the design space, for outlines and shadows.</summary>
    public readonly float Margin;

    public Canvas(int w, int h, float margin = 0f)
    {
        W = w;
        H = h;
        Margin = margin;
        Scale = Math.Min(w, h) / (Units + 2 * margin);
        _px = new float[w * h * 4];
    }

    /// <summary>Width and height in design units.</summary>
    public float UW => W / Scale - 2 * Margin;
    public float UH => H / Scale - 2 * Margin;

    private static readonly (float, float)[] Samples = [(0.25f, 0.25f), (0.75f, 0.25f), (0.25f, 0.75f), (0.75f, 0.75f)];

    /// <summary>Paints colour over the shape; <paramref name="soft"/> widens the edge (in pixels) for shadows and glows.</summary>
    public void Fill(Sdf d, Col c, float soft = 1f, Func<float, float, Col>? shade = null)
    {
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float cov = 0f;
                foreach (var (sx, sy) in Samples)
                {
                    float dist = d((x + sx) / Scale - Margin, (y + sy) / Scale - Margin) * Scale;
                    cov += Math.Clamp(0.5f - dist / soft, 0f, 1f);
                }
                cov *= 0.25f;
                if (cov <= 0f) continue;
                var col = shade is null ? c : shade((x + 0.5f) / Scale - Margin, (y + 0.5f) / Scale - Margin);
                Over(x, y, col, cov);
            }
    }

    private void Over(int x, int y, Col c, float cov)
    {
        int i = (y * W + x) * 4;
        float a = c.A * cov;
        float k = 1f - a;
        _px[i] = c.R * a + _px[i] * k;
        _px[i + 1] = c.G * a + _px[i + 1] * k;
        _px[i + 2] = c.B * a + _px[i + 2] * k;
        _px[i + 3] = a + _px[i + 3] * k;
    }

    /// <summary>
    /// The kit's look for one solid part: a soft drop shadow, a dark outline, a top-lit fill and a thin
    /// highlight along the top edge.
    /// </summary>
    public void Shape(Sdf d, Col fill, float outline = 2.6f, bool shadow = true, float top = 0f, float bottom = Units)
    {
        float o = outline;
        if (shadow) Fill((x, y) => d(x, y - 2.4f) - o, new Col(0.05f, 0.06f, 0.09f, 0.38f), 2.2f * Scale);
        if (o > 0) Fill((x, y) => d(x, y) - o, fill.Darken(0.62f).WithA(fill.A));
        var light = fill.Lighten(0.22f);
        var dark = fill.Darken(0.16f);
        Fill(d, fill, 1f, (x, y) => Col.Lerp(light, dark, Math.Clamp((y - top) / Math.Max(1f, bottom - top), 0f, 1f)));
        // The rim light: inside the shape, within a band below its upper edge.
        Fill((x, y) => Math.Max(d(x, y) + 0.8f, -d(x, y - 3.2f)), new Col(1f, 1f, 1f, 0.45f * fill.A));
    }

    /// <summary>A flat part with an outline and no shading (details on top of a shape).</summary>
    public void Flat(Sdf d, Col fill, float outline = 0f)
    {
        if (outline > 0) Fill((x, y) => d(x, y) - outline, fill.Darken(0.62f).WithA(fill.A));
        Fill(d, fill);
    }

    /// <summary>RGBA bytes with straight alpha.</summary>
    public byte[] ToRgba()
    {
        var b = new byte[W * H * 4];
        for (int i = 0; i < W * H; i++)
        {
            float a = _px[i * 4 + 3];
            if (a <= 0f) continue;
            for (int k = 0; k < 3; k++) b[i * 4 + k] = ToByte(_px[i * 4 + k] / a);
            b[i * 4 + 3] = ToByte(a);
        }
        return b;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Distance-field primitives and combinations, in design units (y down).</summary>
public static class S
{
    public static Sdf Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        float k = MathF.Sqrt(dx * dx + dy * dy);
        return (k - 1f) * MathF.Min(rx, ry);
    };

    /// <summary>A rounded box by centre, half sizes, corner radius and a rotation in degrees.</summary>
    public static Sdf Box(float cx, float cy, float hw, float hh, float r = 0f, float deg = 0f)
    {
        float c = MathF.Cos(-deg * MathF.PI / 180f), s = MathF.Sin(-deg * MathF.PI / 180f);
        r = MathF.Min(r, MathF.Min(hw, hh));
        return (x, y) =>
        {
            float px = x - cx, py = y - cy;
            if (deg != 0f) { float rx = px * c - py * s; py = px * s + py * c; px = rx; }
            float qx = MathF.Abs(px) - hw + r, qy = MathF.Abs(py) - hh + r;
            float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        };
    }

    /// <summary>A box from its corners.</summary>
    public static Sdf Rect(float x0, float y0, float x1, float y1, float r = 0f) =>
        Box((x0 + x1) / 2, (y0 + y1) / 2, (x1 - x0) / 2, (y1 - y0) / 2, r);

    /// <summary>A capsule around a segment.</summary>
    public static Sdf Seg(float x1, float y1, float x2, float y2, float r) => (x, y) =>
    {
        float pax = x - x1, pay = y - y1, bax = x2 - x1, bay = y2 - y1;
        float h = Math.Clamp((pax * bax + pay * bay) / MathF.Max(1e-6f, bax * bax + bay * bay), 0f, 1f);
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    };

    /// <summary>A chain of capsules through the points.</summary>
    public static Sdf Path(float r, params float[] pts)
    {
        Sdf? d = null;
        for (int i = 0; i + 3 < pts.Length; i += 2)
        {
            var s = Seg(pts[i], pts[i + 1], pts[i + 2], pts[i + 3], r);
            d = d is null ? s : Union(d, s);
        }
        return d ?? ((_, _) => 1e6f);
    }

    /// <summary>A polygon (any simple outline), points as x0, y0, x1, y1, …; a radius rounds it.</summary>
    public static Sdf Poly(float r, params float[] p)
    {
        int n = p.Length / 2;
        return (x, y) =>
        {
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                float xi = p[i * 2], yi = p[i * 2 + 1], xj = p[j * 2], yj = p[j * 2 + 1];
                float ex = xj - xi, ey = yj - yi, wx = x - xi, wy = y - yi;
                float h = Math.Clamp((wx * ex + wy * ey) / MathF.Max(1e-6f, ex * ex + ey * ey), 0f, 1f);
                float bx = wx - ex * h, by = wy - ey * h;
                d = MathF.Min(d, bx * bx + by * by);
                if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
            }
            return (inside ? -MathF.Sqrt(d) : MathF.Sqrt(d)) - r;
        };
    }

    public static Sdf Ring(float cx, float cy, float r, float halfWidth) => (x, y) =>
        MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - halfWidth;

    /// <summary>An n-pointed star.</summary>
    public static Sdf Star(float cx, float cy, float r, float inner, int n, float rot = -90f, float round = 0f)
    {
        var pts = new float[n * 4];
        for (int i = 0; i < n * 2; i++)
        {
            float a = (rot + i * 180f / n) * MathF.PI / 180f;
            float rr = i % 2 == 0 ? r : inner;
            pts[i * 2] = cx + MathF.Cos(a) * rr;
            pts[i * 2 + 1] = cy + MathF.Sin(a) * rr;
        }
        return Poly(round, pts);
    }

    /// <summary>A regular polygon.</summary>
    public static Sdf NGon(float cx, float cy, float r, int n, float rot = -90f, float round = 0f)
    {
        var pts = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            float a = (rot + i * 360f / n) * MathF.PI / 180f;
            pts[i * 2] = cx + MathF.Cos(a) * r;
            pts[i * 2 + 1] = cy + MathF.Sin(a) * r;
        }
        return Poly(round, pts);
    }

    /// <summary>A cog: a disc with teeth and a hole.</summary>
    public static Sdf Gear(float cx, float cy, float r, int teeth, float hole)
    {
        var body = Circle(cx, cy, r * 0.78f);
        Sdf t = (x, y) => 1e6f;
        for (int i = 0; i < teeth; i++)
        {
            float a = i * 360f / teeth;
            float rad = a * MathF.PI / 180f;
            t = Union(t, Box(cx + MathF.Cos(rad) * r * 0.86f, cy + MathF.Sin(rad) * r * 0.86f, r * 0.16f, r * 0.13f, r * 0.04f, a));
        }
        return Sub(Union(body, t), Circle(cx, cy, hole));
    }

    public static Sdf Union(params Sdf[] ds) => (x, y) =>
    {
        float m = float.MaxValue;
        foreach (var d in ds) m = MathF.Min(m, d(x, y));
        return m;
    };

    public static Sdf Sub(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), -b(x, y));
    public static Sdf Inter(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));
    public static Sdf Move(Sdf a, float dx, float dy) => (x, y) => a(x - dx, y - dy);
    public static Sdf Grow(Sdf a, float k) => (x, y) => a(x, y) - k;
}
