using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Burrowkeeps.Engine;

/// <summary>One mesh placed and tinted for <see cref="MeshBuilder.Merge"/>.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color Color)
{
    public MeshPart(Mesh mesh, Matrix4x4 transform) : this(mesh, transform, Color.White) { }
}

/// <summary>
/// How <see cref="MeshBuilder.ToMesh"/> bakes its soft shade into the vertex colours: darker toward
/// the floor (below <see cref="FloorFadeHeight"/> above <see cref="FloorY"/>, by default the lowest
/// vertex) and in inner corners, where nearby parts of the same mesh hide the sky.
/// </summary>
public readonly record struct ShadeOptions(
    float FloorDarkening = 0.28f,
    float FloorFadeHeight = 1.4f,
    float? FloorY = null,
    float Occlusion = 0.4f,
    float OcclusionRadius = 0.55f)
{
    // Spelled out: a bare new() of a record struct skips the defaults above and gives all zeros.
    public static ShadeOptions Default => new(0.28f, 1.4f, null, 0.4f, 0.55f);
}

/// <summary>
/// Builds low-poly meshes from shapes: every face flat-shaded (its own vertices, one normal), each
/// shape in its own colour, placed at a centre with an optional rotation and then through
/// <see cref="Transform"/>. <see cref="ToMesh"/> bakes a soft shade into the colours. Shapes are
/// centred on their position; round shapes stand along their local y axis with a flat side facing
/// -z (the camera). Building allocates; drawing the result does not.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    // Which shape each vertex belongs to, so a shape never shades itself.
    private readonly List<int> _shapeOf = new();
    // Per shape: the matrix from the shape's space into the unit box -1..1 (its occluding volume).
    private readonly List<Matrix4x4?> _occluders = new();
    private readonly List<Bounds> _occluderBounds = new();
    private int _shape = -1;

    /// <summary>Applied to everything added from now on, after each shape's own placement.</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    public ShadeOptions Shade { get; set; } = ShadeOptions.Default;

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    public void Clear()
    {
        _positions.Clear(); _normals.Clear(); _colors.Clear(); _indices.Clear(); _shapeOf.Clear();
        _occluders.Clear(); _occluderBounds.Clear();
        _shape = -1;
        Transform = Matrix4x4.Identity;
    }

    // ---- raw faces ----------------------------------------------------------------------------

    /// <summary>One triangle, clockwise seen from its front.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        BeginShape(null);
        var m = Transform;
        Face3(Vector3.Transform(a, m), Vector3.Transform(b, m), Vector3.Transform(c, m), color, FlipsWinding(m));
        return this;
    }

    /// <summary>One flat quad, its corners clockwise seen from its front.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        BeginShape(null);
        var m = Transform;
        bool flip = FlipsWinding(m);
        a = Vector3.Transform(a, m); b = Vector3.Transform(b, m); c = Vector3.Transform(c, m); d = Vector3.Transform(d, m);
        var n = Mesh.FaceNormal(a, b, c);
        if (flip) n = -n;
        int i = AddVertex(a, n, color);
        AddVertex(b, n, color); AddVertex(c, n, color); AddVertex(d, n, color);
        if (flip) { Tri(i, i + 2, i + 1); Tri(i, i + 3, i + 2); }
        else { Tri(i, i + 1, i + 2); Tri(i, i + 2, i + 3); }
        return this;
    }

    // ---- shapes -------------------------------------------------------------------------------

    /// <summary>A box of the given full size; a bevel cuts its edges and corners at that width.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color, float bevel = 0f, Quaternion rotation = default)
    {
        var h = Vector3.Abs(size) * 0.5f;
        var local = ShapeMatrix(center, rotation);
        BeginShape(Matrix4x4.CreateScale(Safe(h)) * local);
        float b = Math.Clamp(bevel, 0f, Math.Min(h.X, Math.Min(h.Y, h.Z)) * 0.95f);
        var m = local * Transform;
        var c = Vector3.Transform(Vector3.Zero, m);
        if (b <= 1e-5f)
        {
            Span<Vector3> q = stackalloc Vector3[4];
            for (int axis = 0; axis < 3; axis++)
            for (int sgn = -1; sgn <= 1; sgn += 2)
            {
                for (int k = 0; k < 4; k++)
                {
                    // The four corners of this face, in order around it.
                    float u = (k == 0 || k == 3) ? -1f : 1f, v = k < 2 ? -1f : 1f;
                    var p = axis switch
                    {
                        0 => new Vector3(sgn * h.X, u * h.Y, v * h.Z),
                        1 => new Vector3(u * h.X, sgn * h.Y, v * h.Z),
                        _ => new Vector3(u * h.X, v * h.Y, sgn * h.Z),
                    };
                    q[k] = Vector3.Transform(p, m);
                }
                Convex(q, c, color);
            }
            return this;
        }

        // Each corner splits into three points, one on each of its faces, pulled in by the bevel.
        Span<Vector3> pts = stackalloc Vector3[24];
        for (int i = 0; i < 8; i++)
        {
            var s = new Vector3((i & 1) != 0 ? 1 : -1, (i & 2) != 0 ? 1 : -1, (i & 4) != 0 ? 1 : -1);
            pts[i * 3 + 0] = Vector3.Transform(new Vector3(s.X * h.X, s.Y * (h.Y - b), s.Z * (h.Z - b)), m);
            pts[i * 3 + 1] = Vector3.Transform(new Vector3(s.X * (h.X - b), s.Y * h.Y, s.Z * (h.Z - b)), m);
            pts[i * 3 + 2] = Vector3.Transform(new Vector3(s.X * (h.X - b), s.Y * (h.Y - b), s.Z * h.Z), m);
        }
        Span<Vector3> quad = stackalloc Vector3[4];
        Span<Vector3> tri = stackalloc Vector3[3];
        for (int axis = 0; axis < 3; axis++)
        {
            int a1 = (axis + 1) % 3, a2 = (axis + 2) % 3;
            for (int sgn = 0; sgn < 2; sgn++)
            {
                // The main face: the four corners on this side, walked around the face.
                for (int k = 0; k < 4; k++)
                {
                    int u = (k == 1 || k == 2) ? 1 : 0, v = k >= 2 ? 1 : 0;
                    quad[k] = pts[Corner(axis, sgn, a1, u, a2, v) * 3 + axis];
                }
                Convex(quad, c, color);
            }
            // The four chamfers along edges running in this axis' direction.
            for (int s1 = 0; s1 < 2; s1++)
            for (int s2 = 0; s2 < 2; s2++)
            {
                int lo = Corner(axis, 0, a1, s1, a2, s2), hi = Corner(axis, 1, a1, s1, a2, s2);
                quad[0] = pts[lo * 3 + a1]; quad[1] = pts[hi * 3 + a1]; quad[2] = pts[hi * 3 + a2]; quad[3] = pts[lo * 3 + a2];
                Convex(quad, c, color);
            }
        }
        for (int i = 0; i < 8; i++)
        {
            tri[0] = pts[i * 3]; tri[1] = pts[i * 3 + 1]; tri[2] = pts[i * 3 + 2];
            Convex(tri, c, color);
        }
        return this;
    }

    private static int Corner(int axis, int sAxis, int a1, int s1, int a2, int s2) =>
        (sAxis << axis) | (s1 << a1) | (s2 << a2);

    /// <summary>A ramp: the full size at the bottom and at +z, sloping down to nothing at -z.</summary>
    public MeshBuilder Wedge(Vector3 center, Vector3 size, Color color, Quaternion rotation = default)
    {
        var h = Vector3.Abs(size) * 0.5f;
        var local = ShapeMatrix(center, rotation);
        BeginShape(Matrix4x4.CreateScale(Safe(h)) * local);
        var m = local * Transform;
        var c = Vector3.Transform(new Vector3(0f, -h.Y * 0.33f, h.Z * 0.33f), m);
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), m);
        Span<Vector3> q = stackalloc Vector3[4];
        q[0] = P(-1, -1, -1); q[1] = P(1, -1, -1); q[2] = P(1, -1, 1); q[3] = P(-1, -1, 1); Convex(q, c, color); // bottom
        q[0] = P(-1, -1, 1); q[1] = P(1, -1, 1); q[2] = P(1, 1, 1); q[3] = P(-1, 1, 1); Convex(q, c, color);     // back
        q[0] = P(-1, -1, -1); q[1] = P(1, -1, -1); q[2] = P(1, 1, 1); q[3] = P(-1, 1, 1); Convex(q, c, color);   // slope
        Span<Vector3> t = stackalloc Vector3[3];
        t[0] = P(-1, -1, -1); t[1] = P(-1, -1, 1); t[2] = P(-1, 1, 1); Convex(t, c, color);
        t[0] = P(1, -1, -1); t[1] = P(1, -1, 1); t[2] = P(1, 1, 1); Convex(t, c, color);
        return this;
    }

    /// <summary>An upright prism with flat sides (a cylinder of few sides).</summary>
    public MeshBuilder Prism(Vector3 center, float radius, float height, int sides, Color color, Quaternion rotation = default) =>
        Cone(center, radius, height, color, sides, rotation, radius);

    public MeshBuilder Cylinder(Vector3 center, float radius, float height, Color color, int sides = 10, Quaternion rotation = default) =>
        Cone(center, radius, height, color, sides, rotation, radius);

    /// <summary>A cone (or, with a top radius, a frustum) standing on its base.</summary>
    public MeshBuilder Cone(Vector3 center, float radius, float height, Color color, int sides = 10, Quaternion rotation = default, float topRadius = 0f)
    {
        Span<Vector2> profile = stackalloc Vector2[2];
        profile[0] = new Vector2(radius, -height * 0.5f);
        profile[1] = new Vector2(topRadius, height * 0.5f);
        return Lathe(profile, center, color, sides, rotation);
    }

    /// <summary>
    /// A shape turned about the local y axis from a profile of (radius, height) points, bottom to
    /// top. Ends with a radius get a flat cap; a radius of 0 closes to a point.
    /// </summary>
    public MeshBuilder Lathe(ReadOnlySpan<Vector2> profile, Vector3 center, Color color, int sides = 10, Quaternion rotation = default)
    {
        if (profile.Length < 2) return this;
        sides = Math.Clamp(sides, 3, 128);
        float maxR = 0f, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in profile) { maxR = Math.Max(maxR, MathF.Abs(p.X)); minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y); }
        var local = ShapeMatrix(center, rotation);
        BeginShape(Matrix4x4.CreateScale(Safe(new Vector3(maxR * 0.85f, (maxY - minY) * 0.5f, maxR * 0.85f)))
                   * Matrix4x4.CreateTranslation(0f, (minY + maxY) * 0.5f, 0f) * local);
        var m = local * Transform;
        Vector3 RingPoint(Vector2 p, int k)
        {
            float a = MathF.PI * 2f * (k + 0.5f) / sides;
            return Vector3.Transform(new Vector3(p.X * MathF.Sin(a), p.Y, -p.X * MathF.Cos(a)), m);
        }
        Span<Vector3> q = stackalloc Vector3[4];
        Span<Vector3> t = stackalloc Vector3[3];
        for (int r = 0; r + 1 < profile.Length; r++)
        {
            float r0 = MathF.Abs(profile[r].X), r1 = MathF.Abs(profile[r + 1].X);
            if (r0 < 1e-6f && r1 < 1e-6f) continue;
            var axisMid = Vector3.Transform(new Vector3(0f, (profile[r].Y + profile[r + 1].Y) * 0.5f, 0f), m);
            for (int k = 0; k < sides; k++)
            {
                int k1 = (k + 1) % sides;
                if (r0 < 1e-6f) { t[0] = RingPoint(profile[r], k); t[1] = RingPoint(profile[r + 1], k); t[2] = RingPoint(profile[r + 1], k1); Convex(t, axisMid, color); }
                else if (r1 < 1e-6f) { t[0] = RingPoint(profile[r], k); t[1] = RingPoint(profile[r + 1], k); t[2] = RingPoint(profile[r], k1); Convex(t, axisMid, color); }
                else { q[0] = RingPoint(profile[r], k); q[1] = RingPoint(profile[r + 1], k); q[2] = RingPoint(profile[r + 1], k1); q[3] = RingPoint(profile[r], k1); Convex(q, axisMid, color); }
            }
        }
        Span<Vector3> cap = stackalloc Vector3[sides];
        for (int end = 0; end < 2; end++)
        {
            int ring = end == 0 ? 0 : profile.Length - 1;
            if (MathF.Abs(profile[ring].X) < 1e-6f) continue;
            for (int k = 0; k < sides; k++) cap[k] = RingPoint(profile[ring], k);
            var inside = Vector3.Transform(new Vector3(0f, profile[ring].Y + (end == 0 ? 1f : -1f), 0f), m);
            Convex(cap, inside, color);
        }
        return this;
    }

    /// <summary>A faceted ball: an icosahedron split <paramref name="subdivisions"/> times (0..3).</summary>
    public MeshBuilder Icosphere(Vector3 center, float radius, Color color, int subdivisions = 1, Quaternion rotation = default) =>
        Icosphere(center, new Vector3(radius), color, subdivisions, rotation);

    /// <summary>A faceted ellipsoid with these radii.</summary>
    public MeshBuilder Icosphere(Vector3 center, Vector3 radii, Color color, int subdivisions = 1, Quaternion rotation = default)
    {
        var local = ShapeMatrix(center, rotation);
        BeginShape(Matrix4x4.CreateScale(Safe(Vector3.Abs(radii) * 0.7f)) * local);
        var m = Matrix4x4.CreateScale(radii) * local * Transform;
        var c = Vector3.Transform(Vector3.Zero, m);
        var (verts, faces) = Ico.Get(Math.Clamp(subdivisions, 0, 3));
        Span<Vector3> t = stackalloc Vector3[3];
        for (int f = 0; f < faces.Length; f += 3)
        {
            t[0] = Vector3.Transform(verts[faces[f]], m);
            t[1] = Vector3.Transform(verts[faces[f + 1]], m);
            t[2] = Vector3.Transform(verts[faces[f + 2]], m);
            Convex(t, c, color);
        }
        return this;
    }

    /// <summary>A pill standing along local y: <paramref name="height"/> is its whole length, ends included.</summary>
    public MeshBuilder Capsule(Vector3 center, float radius, float height, Color color, int sides = 8, Quaternion rotation = default)
    {
        radius = MathF.Abs(radius);
        float half = Math.Max(0f, height * 0.5f - radius);
        const int Bands = 3;
        Span<Vector2> profile = stackalloc Vector2[Bands * 2 + 2];
        int n = 0;
        for (int i = 0; i <= Bands; i++)
        {
            float a = MathF.PI * 0.5f * i / Bands;
            profile[n++] = new Vector2(radius * MathF.Sin(a), -half - radius * MathF.Cos(a));
        }
        for (int i = Bands; i >= 0; i--)
        {
            float a = MathF.PI * 0.5f * i / Bands;
            profile[n++] = new Vector2(radius * MathF.Sin(a), half + radius * MathF.Cos(a));
        }
        return Lathe(profile[..n], center, color, sides, rotation);
    }

    /// <summary>
    /// A flat outline (x right, y up; any simple polygon, either winding) pushed out along z to the
    /// given depth, centred on <paramref name="center"/>.
    /// </summary>
    public MeshBuilder Extrude(ReadOnlySpan<Vector2> outline, float depth, Vector3 center, Color color, Quaternion rotation = default)
    {
        if (outline.Length < 3) return this;
        var min = outline[0];
        var max = min;
        foreach (var p in outline) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        float hz = MathF.Abs(depth) * 0.5f;
        var local = ShapeMatrix(center, rotation);
        var mid2 = (min + max) * 0.5f;
        BeginShape(Matrix4x4.CreateScale(Safe(new Vector3((max.X - min.X) * 0.4f, (max.Y - min.Y) * 0.4f, hz)))
                   * Matrix4x4.CreateTranslation(mid2.X, mid2.Y, 0f) * local);
        var m = local * Transform;
        float area = 0f;
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i]; var b = outline[(i + 1) % outline.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        float ccw = area >= 0f ? 1f : -1f;
        Span<Vector3> q = stackalloc Vector3[4];
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i]; var b = outline[(i + 1) % outline.Length];
            var e = b - a;
            if (e.LengthSquared() < 1e-12f) continue;
            var outward = new Vector2(e.Y, -e.X) * ccw;
            var ref2 = (a + b) * 0.5f - outward;
            q[0] = Vector3.Transform(new Vector3(a, -hz), m); q[1] = Vector3.Transform(new Vector3(b, -hz), m);
            q[2] = Vector3.Transform(new Vector3(b, hz), m); q[3] = Vector3.Transform(new Vector3(a, hz), m);
            Convex(q, Vector3.Transform(new Vector3(ref2, 0f), m), color);
        }
        var tris = EarClip(outline);
        Span<Vector3> t = stackalloc Vector3[3];
        for (int side = 0; side < 2; side++)
        {
            float z = side == 0 ? -hz : hz;
            var inside = Vector3.Transform(new Vector3(mid2, side == 0 ? 1f : -1f), m);
            for (int i = 0; i < tris.Count; i += 3)
            {
                t[0] = Vector3.Transform(new Vector3(outline[tris[i]], z), m);
                t[1] = Vector3.Transform(new Vector3(outline[tris[i + 1]], z), m);
                t[2] = Vector3.Transform(new Vector3(outline[tris[i + 2]], z), m);
                // Caps are flat: orient by the side they face, not by the (maybe concave) centre.
                var refPoint = (t[0] + t[1] + t[2]) / 3f + (inside - Vector3.Transform(new Vector3(mid2, 0f), m));
                Convex(t, refPoint, color);
            }
        }
        return this;
    }

    /// <summary>
    /// Rough ground: a grid of cells about <paramref name="cellSize"/> across over a rectangle of
    /// <paramref name="size"/> (x, z) at the centre's height, inner corners nudged sideways and up or
    /// down by up to <paramref name="jitter"/>, each triangle's colour varied by up to
    /// <paramref name="colorJitter"/>. The same seed gives the same ground.
    /// </summary>
    public MeshBuilder Ground(Vector3 center, Vector2 size, float cellSize, float jitter, Color color, float colorJitter = 0.06f, int seed = 1)
    {
        int nx = Math.Clamp((int)MathF.Ceiling(MathF.Abs(size.X) / Math.Max(cellSize, 0.05f)), 1, 512);
        int nz = Math.Clamp((int)MathF.Ceiling(MathF.Abs(size.Y) / Math.Max(cellSize, 0.05f)), 1, 512);
        float dx = size.X / nx, dz = size.Y / nz;
        float thick = Math.Max(0.1f, jitter);
        BeginShape(Matrix4x4.CreateScale(Safe(new Vector3(MathF.Abs(size.X) * 0.5f, thick, MathF.Abs(size.Y) * 0.5f)))
                   * Matrix4x4.CreateTranslation(center.X, center.Y - thick, center.Z));
        var m = Transform;
        bool flip = FlipsWinding(m);
        Vector3 Corner(int i, int k)
        {
            float x = center.X - size.X * 0.5f + i * dx, z = center.Z - size.Y * 0.5f + k * dz, y = center.Y;
            if (i > 0 && i < nx && k > 0 && k < nz)
            {
                x += (Hash01(i, k, seed, 1) - 0.5f) * dx * 0.6f;
                z += (Hash01(i, k, seed, 2) - 0.5f) * dz * 0.6f;
                y += (Hash01(i, k, seed, 3) - 0.5f) * 2f * jitter;
            }
            return Vector3.Transform(new Vector3(x, y, z), m);
        }
        for (int k = 0; k < nz; k++)
        for (int i = 0; i < nx; i++)
        {
            var a = Corner(i, k); var b = Corner(i, k + 1); var c = Corner(i + 1, k + 1); var d = Corner(i + 1, k);
            float v1 = 1f + (Hash01(i, k, seed, 4) - 0.5f) * 2f * colorJitter;
            float v2 = 1f + (Hash01(i, k, seed, 5) - 0.5f) * 2f * colorJitter;
            // Alternate the diagonal so the facets do not line up in stripes.
            if (((i + k) & 1) == 0) { Face3(a, b, c, Scale(color, v1), flip); Face3(a, c, d, Scale(color, v2), flip); }
            else { Face3(a, b, d, Scale(color, v1), flip); Face3(b, c, d, Scale(color, v2), flip); }
        }
        return this;
    }

    /// <summary>Another mesh's triangles, placed by <paramref name="transform"/> and its colours multiplied by <paramref name="tint"/>.</summary>
    public MeshBuilder Append(Mesh mesh, in Matrix4x4 transform, Color tint)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var b = mesh.Bounds;
        BeginShape(Matrix4x4.CreateScale(Safe(b.Extents * 0.9f)) * Matrix4x4.CreateTranslation(b.Center) * transform);
        var m = transform * Transform;
        bool flip = FlipsWinding(m);
        Matrix4x4.Invert(m, out var inv);
        var normalM = Matrix4x4.Transpose(inv);
        int baseIndex = _positions.Count;
        var pos = mesh.Positions; var nrm = mesh.Normals; var col = mesh.Colors;
        for (int i = 0; i < pos.Length; i++)
        {
            var n = Vector3.TransformNormal(nrm[i], normalM);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            AddVertex(Vector3.Transform(pos[i], m), n, col[i] * tint);
        }
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            if (flip) Tri(baseIndex + idx[i], baseIndex + idx[i + 2], baseIndex + idx[i + 1]);
            else Tri(baseIndex + idx[i], baseIndex + idx[i + 1], baseIndex + idx[i + 2]);
        }
        return this;
    }

    public MeshBuilder Append(Mesh mesh) => Append(mesh, Matrix4x4.Identity, Color.White);

    /// <summary>The built mesh, with the soft shade baked into its colours unless told not to.</summary>
    public Mesh ToMesh(string name = "Mesh", bool bakeShade = true)
    {
        var positions = _positions.ToArray();
        var normals = _normals.ToArray();
        var colors = _colors.ToArray();
        if (bakeShade && positions.Length > 0) BakeShade(positions, normals, colors);
        // The kit's merges may pass 16 bits; the renderer draws those in pieces.
        return new Mesh(name) { IndexFormat = IndexFormat.UInt32 }.WithData(positions, normals, colors, _indices.ToArray());
    }

    /// <summary>
    /// One mesh from many: each part's mesh placed by its transform and tinted by its colour, so a
    /// template's static pieces draw in one call.
    /// </summary>
    public static Mesh Merge(string name, ReadOnlySpan<MeshPart> parts, bool bakeShade = false)
    {
        var b = new MeshBuilder();
        foreach (var p in parts) b.Append(p.Mesh, p.Transform, p.Color);
        return b.ToMesh(name, bakeShade);
    }

    public static Mesh Merge(string name, IReadOnlyList<MeshPart> parts, bool bakeShade = false)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < parts.Count; i++) b.Append(parts[i].Mesh, parts[i].Transform, parts[i].Color);
        return b.ToMesh(name, bakeShade);
    }

    // ---- shading ------------------------------------------------------------------------------

    // Vertices are shaded each on its own, so a large mesh is shaded in runs of this many side by side.
    private const int BakeRun = 1024;

    private void BakeShade(Vector3[] positions, Vector3[] normals, Color[] colors)
    {
        var o = Shade;
        float floorY = o.FloorY ?? float.MaxValue;
        if (o.FloorY is null) foreach (var p in positions) floorY = Math.Min(floorY, p.Y);
        var grid = new OccluderGrid(_occluders, _occluderBounds, Math.Max(o.OcclusionRadius, 0.1f));
        var bake = new ShadeBake(o, floorY, grid, positions, normals, _shapeOf.ToArray(), colors, _occluders.Count > 1);
        int runs = (positions.Length + BakeRun - 1) / BakeRun;
        if (runs == 1) bake.Run(0);
        else Parallel.For(0, runs, bake.Run);
    }

    /// <summary>The shade of a run of vertices; runs share only what they read.</summary>
    private sealed class ShadeBake(ShadeOptions o, float floorY, OccluderGrid grid, Vector3[] positions, Vector3[] normals, int[] shapeOf, Color[] colors, bool occluded)
    {
        public void Run(int run)
        {
            Span<Vector3> dirs = stackalloc Vector3[9];
            // A flat face's vertices come one after another with one normal: its directions are made once.
            Vector3 dirsOf = default;
            bool haveDirs = false;
            int end = Math.Min(positions.Length, (run + 1) * BakeRun);
            for (int v = run * BakeRun; v < end; v++)
            {
                var p = positions[v];
                float shade = 1f;
                if (o.FloorDarkening > 0f && o.FloorFadeHeight > 0f)
                {
                    float t = MathX.Clamp01((p.Y - floorY) / o.FloorFadeHeight);
                    t = t * t * (3f - 2f * t);
                    shade *= 1f - o.FloorDarkening * (1f - t);
                }
                if (o.Occlusion > 0f && o.OcclusionRadius > 0f && occluded)
                {
                    var n = normals[v];
                    if (!haveDirs || !SameBits(n, dirsOf)) { HemisphereDirections(n, dirs); dirsOf = n; haveDirs = true; }
                    int hidden = grid.Hidden(p + n * 0.02f, dirs, o.OcclusionRadius, shapeOf[v]), total = dirs.Length * 2;
                    shade *= 1f - o.Occlusion * hidden / total;
                }
                var c = colors[v];
                colors[v] = new Color(c.R * shade, c.G * shade, c.B * shade, c.A);
            }
        }
    }

    // The eight directions around a normal, as angles: the same for every vertex.
    private static readonly float[] s_ringCos = RingTable(MathF.Cos), s_ringSin = RingTable(MathF.Sin);

    private static float[] RingTable(Func<float, float> f)
    {
        var table = new float[8];
        for (int i = 0; i < 8; i++) table[i] = f(MathF.PI * 2f * i / 8f);
        return table;
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static void HemisphereDirections(Vector3 n, Span<Vector3> dirs)
    {
        var side = MathF.Abs(n.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(n, Vector3.UnitY)) : Vector3.UnitX;
        var up = Vector3.Cross(side, n);
        dirs[0] = n;
        for (int i = 0; i < 8; i++)
        {
            var t = side * s_ringCos[i] + up * s_ringSin[i];
            // Alternate low and high around the normal so corners and creases both show.
            float tilt = (i & 1) == 0 ? 0.45f : 0.85f;
            dirs[i + 1] = Vector3.Normalize(n * (1f - tilt) + t * tilt);
        }
    }

    /// <summary>
    /// The occluding boxes by cell of a grid, for the bake's samples (some twenty a vertex, most in the
    /// cell the one before fell in). Each box's cells are those its bounds span; a sample looks only at
    /// its own cell's boxes and at the few too large for cells. Its vector code is not precompiled, so
    /// the hot methods are compiled fully optimised at once rather than first in the slow quick form.
    /// </summary>
    private sealed class OccluderGrid
    {
        private readonly Matrix4x4[] _boxes;
        // Each box's world bounds, a little widened: a point outside them cannot be inside the box.
        private readonly Vector128<float>[] _min, _max;
        // The boxes of each cell of the block the boxes span, as runs of one array: cell c holds
        // _items[_start[c].._start[c + 1]], in the order the boxes were added.
        private readonly int[] _start, _items;
        private readonly Vector128<int> _origin;
        private readonly int _nx, _ny, _nz;
        // Occluders too large for cells (a whole ground): tested everywhere.
        private readonly int[] _everywhere;
        // Boxes strewn too far apart for one block: each tested where its own cells are.
        private readonly int[] _loose;
        private readonly Vector128<int>[] _lo, _hi;
        private readonly Vector128<float> _cell;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public OccluderGrid(List<Matrix4x4?> boxes, List<Bounds> bounds, float radius)
        {
            int count = boxes.Count;
            _boxes = new Matrix4x4[count];
            _min = new Vector128<float>[count];
            _max = new Vector128<float>[count];
            _lo = new Vector128<int>[count];
            _hi = new Vector128<int>[count];
            _cell = Vector128.Create(Math.Max(radius * 2f, 0.5f));
            var inCells = new bool[count];
            var everywhere = new List<int>();
            var lo = Vector128.Create(int.MaxValue);
            var hi = Vector128.Create(int.MinValue);
            for (int i = 0; i < count; i++)
            {
                if (boxes[i] is not { } box) continue;
                _boxes[i] = box;
                var b = bounds[i];
                var margin = b.Extents * 1e-3f + new Vector3(1e-4f);
                _min[i] = Lanes(b.Min - margin);
                _max[i] = Lanes(b.Max + margin);
                var l = CellOf(Lanes(b.Min)); var h = CellOf(Lanes(b.Max));
                // A huge occluder would fill too many cells.
                long cells = ((long)h[0] - l[0] + 1) * ((long)h[1] - l[1] + 1) * ((long)h[2] - l[2] + 1);
                if (cells > 4096) { everywhere.Add(i); continue; }
                if (cells <= 0) continue;
                _lo[i] = l; _hi[i] = h; inCells[i] = true;
                lo = Vector128.Min(lo, l); hi = Vector128.Max(hi, h);
            }
            _everywhere = everywhere.ToArray();
            _loose = [];
            _start = [0, 0];
            _items = [];
            if (lo[0] > hi[0]) return;
            long block = ((long)hi[0] - lo[0] + 1) * ((long)hi[1] - lo[1] + 1) * ((long)hi[2] - lo[2] + 1);
            if (block > 1 << 22)
            {
                var loose = new List<int>();
                for (int i = 0; i < count; i++) if (inCells[i]) loose.Add(i);
                _loose = loose.ToArray();
                return;
            }
            _origin = lo;
            _nx = hi[0] - lo[0] + 1; _ny = hi[1] - lo[1] + 1; _nz = hi[2] - lo[2] + 1;
            _start = new int[(int)block + 1];
            // First count each cell's boxes, then place them.
            for (int pass = 0; pass < 2; pass++)
            {
                var fill = pass == 1 ? (int[])_start.Clone() : null;
                for (int i = 0; i < count; i++)
                {
                    if (!inCells[i]) continue;
                    for (int x = _lo[i][0]; x <= _hi[i][0]; x++)
                    for (int y = _lo[i][1]; y <= _hi[i][1]; y++)
                    for (int z = _lo[i][2]; z <= _hi[i][2]; z++)
                    {
                        int c = Index(Vector128.Create(x, y, z, 0));
                        if (fill is null) _start[c + 1]++;
                        else _items[fill[c]++] = i;
                    }
                }
                if (pass == 0)
                {
                    for (int c = 0; c < block; c++) _start[c + 1] += _start[c];
                    _items = new int[_start[(int)block]];
                }
            }
        }

        private static Vector128<float> Lanes(Vector3 v) => Vector128.Create(v.X, v.Y, v.Z, 0f);

        // Each axis (int)MathF.Floor(p / cell), the three at once.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private Vector128<int> CellOf(Vector128<float> p)
        {
            var x = p / _cell;
            // Far out or not a number (the plain way saturates), or no truncation of four at once.
            if (!Sse2.IsSupported || !Vector128.LessThanAll(Vector128.Abs(x), Vector128.Create(1e9f)))
                return Vector128.Create((int)MathF.Floor(x[0]), (int)MathF.Floor(x[1]), (int)MathF.Floor(x[2]), 0);
            // In range the truncation toward zero is exact; one less where that went up.
            var t = Sse2.ConvertToVector128Int32WithTruncation(x);
            return t + Vector128.GreaterThan(Vector128.ConvertToSingle(t), x).AsInt32();
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private int Index(Vector128<int> cell)
        {
            var d = cell - _origin;
            return (d[0] * _ny + d[1]) * _nz + d[2];
        }

        /// <summary>
        /// How many of the samples around <paramref name="origin"/> (two along each direction, at half
        /// and the whole <paramref name="radius"/>) lie inside a box of another shape than <paramref name="exceptShape"/>.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public int Hidden(Vector3 origin, ReadOnlySpan<Vector3> dirs, float radius, int exceptShape)
        {
            int hidden = 0;
            var lastCell = Vector128.Create(int.MinValue);
            int from = 0, to = 0;
            var size = Vector128.Create(_nx, _ny, _nz, 1);
            for (int s = 0; s < dirs.Length; s++)
            for (int step = 1; step <= 2; step++)
            {
                var q = origin + dirs[s] * (radius * step * 0.5f);
                var p = Lanes(q);
                var cell = CellOf(p);
                if (cell != lastCell)
                {
                    lastCell = cell;
                    var d = cell - _origin;
                    // Inside the block on every axis (the fourth lane is 0 < 1).
                    if (Vector128.LessThanAll(d.AsUInt32(), size.AsUInt32()))
                    {
                        int c = Index(cell);
                        from = _start[c]; to = _start[c + 1];
                    }
                    else from = to = 0;
                }
                if (InsideAny(_items.AsSpan(from, to - from), q, p, exceptShape)
                    || (_loose.Length > 0 && InsideLoose(cell, q, p, exceptShape))
                    || InsideAny(_everywhere, q, p, exceptShape))
                    hidden++;
            }
            return hidden;
        }

        private bool InsideLoose(Vector128<int> cell, Vector3 q, Vector128<float> p, int except)
        {
            foreach (int i in _loose)
            {
                if (Vector128.GreaterThanAny(_lo[i], cell) || Vector128.LessThanAny(_hi[i], cell)) continue;
                if (InsideAny([i], q, p, except)) return true;
            }
            return false;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private bool InsideAny(ReadOnlySpan<int> list, Vector3 q, Vector128<float> p, int except)
        {
            for (int k = 0; k < list.Length; k++)
            {
                int i = list[k];
                if (i == except) continue;
                if ((Vector128.LessThan(p, _min[i]) | Vector128.GreaterThan(p, _max[i])) != Vector128<float>.Zero) continue;
                var t = Vector3.Transform(q, _boxes[i]);
                if (MathF.Abs(t.X) <= 1f && MathF.Abs(t.Y) <= 1f && MathF.Abs(t.Z) <= 1f) return true;
            }
            return false;
        }
    }

    // ---- helpers ------------------------------------------------------------------------------

    /// <summary>Starts a new shape; <paramref name="volume"/> maps the unit box -1..1 onto what it occludes (before <see cref="Transform"/>).</summary>
    private void BeginShape(Matrix4x4? volume)
    {
        _shape++;
        if (volume is { } v)
        {
            var world = v * Transform;
            if (Matrix4x4.Invert(world, out var inv))
            {
                _occluders.Add(inv);
                _occluderBounds.Add(new Bounds(Vector3.Zero, Vector3.One).Transformed(world));
                return;
            }
        }
        _occluders.Add(null);
        _occluderBounds.Add(default);
    }

    private static Vector3 Safe(Vector3 v) => Vector3.Max(v, new Vector3(1e-4f));

    private static Matrix4x4 ShapeMatrix(Vector3 center, Quaternion rotation)
    {
        var r = rotation.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.Normalize(rotation);
        return Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(center);
    }

    private static bool FlipsWinding(in Matrix4x4 m) => m.GetDeterminant() < 0f;

    private static Color Scale(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private int AddVertex(Vector3 p, Vector3 n, Color c)
    {
        _positions.Add(p);
        _normals.Add(n);
        _colors.Add(c);
        _shapeOf.Add(_shape);
        return _positions.Count - 1;
    }

    private void Tri(int a, int b, int c) { _indices.Add(a); _indices.Add(b); _indices.Add(c); }

    private void Face3(Vector3 a, Vector3 b, Vector3 c, Color color, bool flip)
    {
        if (flip) (b, c) = (c, b);
        var n = Mesh.FaceNormal(a, b, c);
        int i = AddVertex(a, n, color);
        AddVertex(b, n, color); AddVertex(c, n, color);
        Tri(i, i + 1, i + 2);
    }

    /// <summary>A flat convex polygon as a fan, wound so its front faces away from <paramref name="inside"/>.</summary>
    private void Convex(ReadOnlySpan<Vector3> pts, Vector3 inside, Color color)
    {
        var centroid = Vector3.Zero;
        foreach (var p in pts) centroid += p;
        centroid /= pts.Length;
        // Newell's normal: robust for any vertex order and nearly flat faces.
        var n = Vector3.Zero;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % pts.Length];
            n += Vector3.Cross(a - centroid, b - centroid);
        }
        if (n.LengthSquared() < 1e-14f) return; // a face with no area draws nothing
        n = Vector3.Normalize(n);
        bool reverse = Vector3.Dot(n, centroid - inside) < 0f;
        if (reverse) n = -n;
        int first = _positions.Count;
        for (int i = 0; i < pts.Length; i++) AddVertex(pts[reverse ? pts.Length - 1 - i : i], n, color);
        for (int i = 1; i + 1 < pts.Length; i++) Tri(first, first + i, first + i + 1);
    }

    private static float Hash01(int x, int y, int seed, int salt)
    {
        unchecked
        {
            uint h = (uint)x * 0x8da6b343u ^ (uint)y * 0xd8163841u ^ (uint)seed * 0xcb1ab31fu ^ (uint)salt * 0x165667b1u;
            h ^= h >> 13; h *= 0x5bd1e995u; h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>Triangles of a simple polygon by ear clipping, as indices into it.</summary>
    internal static List<int> EarClip(ReadOnlySpan<Vector2> poly)
    {
        var result = new List<int>((poly.Length - 2) * 3);
        var idx = new List<int>(poly.Length);
        float area = 0f;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i]; var b = poly[(i + 1) % poly.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        for (int i = 0; i < poly.Length; i++) idx.Add(area >= 0f ? i : poly.Length - 1 - i);
        int guard = poly.Length * poly.Length + 8;
        while (idx.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                var a = poly[ia]; var b = poly[ib]; var c = poly[ic];
                float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                if (cross <= 1e-9f) continue; // reflex or flat corner
                bool empty = true;
                for (int j = 0; j < idx.Count && empty; j++)
                {
                    int ij = idx[j];
                    if (ij == ia || ij == ib || ij == ic) continue;
                    if (InTriangle(poly[ij], a, b, c)) empty = false;
                }
                if (!empty) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            // A broken outline (self-crossing): fan the rest rather than loop forever.
            if (!clipped) break;
        }
        for (int i = 1; i + 1 < idx.Count; i++) { result.Add(idx[0]); result.Add(idx[i]); result.Add(idx[i + 1]); }
        return result;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float d2 = (c.X - b.X) * (p.Y - b.Y) - (c.Y - b.Y) * (p.X - b.X);
        float d3 = (a.X - c.X) * (p.Y - c.Y) - (a.Y - c.Y) * (p.X - c.X);
        return d1 >= 0f && d2 >= 0f && d3 >= 0f;
    }

    /// <summary>Unit icosahedra, split and cached per level.</summary>
    private static class Ico
    {
        private static readonly (Vector3[], int[])?[] s_levels = new (Vector3[], int[])?[4];

        public static (Vector3[] Verts, int[] Faces) Get(int level)
        {
            lock (s_levels)
            {
                if (s_levels[level] is { } hit) return hit;
                float t = (1f + MathF.Sqrt(5f)) / 2f;
                var v = new List<Vector3>
                {
                    new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
                    new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
                    new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
                };
                for (int i = 0; i < v.Count; i++) v[i] = Vector3.Normalize(v[i]);
                var f = new List<int>
                {
                    0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
                    3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
                };
                for (int l = 0; l < level; l++)
                {
                    var mids = new Dictionary<(int, int), int>();
                    int Mid(int a, int b)
                    {
                        var key = a < b ? (a, b) : (b, a);
                        if (mids.TryGetValue(key, out int m)) return m;
                        v.Add(Vector3.Normalize((v[a] + v[b]) * 0.5f));
                        return mids[key] = v.Count - 1;
                    }
                    var next = new List<int>(f.Count * 4);
                    for (int i = 0; i < f.Count; i += 3)
                    {
                        int a = f[i], b = f[i + 1], c = f[i + 2];
                        int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                        next.AddRange([a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca]);
                    }
                    f = next;
                }
                var result = (v.ToArray(), f.ToArray());
                s_levels[level] = result;
                return result;
            }
        }
    }
}
