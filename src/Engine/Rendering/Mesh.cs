using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>An axis-aligned box by its centre and half size.</summary>
public struct Bounds(Vector3 center, Vector3 extents)
{
    public Vector3 Center = center;
    public Vector3 Extents = extents;

    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;
    public readonly Vector3 Size => Extents * 2f;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public readonly bool Contains(Vector3 p) =>
        MathF.Abs(p.X - Center.X) <= Extents.X && MathF.Abs(p.Y - Center.Y) <= Extents.Y && MathF.Abs(p.Z - Center.Z) <= Extents.Z;

    /// <summary>The box that holds this one after a transform (row vectors, as System.Numerics has them).</summary>
    public readonly Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * Extents.X + MathF.Abs(m.M21) * Extents.Y + MathF.Abs(m.M31) * Extents.Z,
            MathF.Abs(m.M12) * Extents.X + MathF.Abs(m.M22) * Extents.Y + MathF.Abs(m.M32) * Extents.Z,
            MathF.Abs(m.M13) * Extents.X + MathF.Abs(m.M23) * Extents.Y + MathF.Abs(m.M33) * Extents.Z);
        return new Bounds(c, e);
    }

    public override readonly string ToString() => $"Bounds({Center}, {Extents})";
}

/// <summary>
/// Triangles with a position, a normal and a colour per vertex. Front faces wind clockwise seen from
/// the front, as in the rest of the engine's left-handed space. The arrays belong to the mesh once
/// set; change them through <see cref="SetData"/> (or call <see cref="MarkChanged"/> after writing into
/// them) so the renderer knows to upload the new shape.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Color[] _colors = [];
    private int[] _indices = [];

    public Mesh(string name = "Mesh") => Name = name;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color[] colors, int[] indices) : this(name) =>
        SetData(positions, normals, colors, indices);

    public string Name { get; set; }

    public Vector3[] Positions => _positions;
    public Vector3[] Normals => _normals;
    public Color[] Colors => _colors;
    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Indices => _indices;

    public int VertexCount => _positions.Length;
    public int TriangleCount => _indices.Length / 3;

    /// <summary>The box around every vertex, in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Grows on every change, so a drawn copy can tell it is out of date.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Replaces the whole shape. Normals and colours may be empty (normals are then computed per
    /// face, colours are white); indices that point past the vertices are rejected.
    /// </summary>
    public void SetData(Vector3[] positions, Vector3[] normals, Color[] colors, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices is not a whole number of triangles", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)positions.Length)
                throw new ArgumentException($"Mesh '{Name}': index {indices[i]} at {i} is past its {positions.Length} vertices", nameof(indices));
        normals ??= [];
        colors ??= [];
        if (normals.Length != 0 && normals.Length != positions.Length) throw new ArgumentException($"Mesh '{Name}': {normals.Length} normals for {positions.Length} vertices", nameof(normals));
        if (colors.Length != 0 && colors.Length != positions.Length) throw new ArgumentException($"Mesh '{Name}': {colors.Length} colours for {positions.Length} vertices", nameof(colors));
        _positions = positions;
        _indices = indices;
        _normals = normals.Length == 0 ? ComputeNormals(positions, indices) : normals;
        if (colors.Length == 0)
        {
            colors = new Color[positions.Length];
            Array.Fill(colors, Color.White);
        }
        _colors = colors;
        MarkChanged();
    }

    /// <summary>Call after writing into the arrays directly.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_positions.Length == 0) { Bounds = default; return; }
        var min = _positions[0];
        var max = min;
        for (int i = 1; i < _positions.Length; i++)
        {
            min = Vector3.Min(min, _positions[i]);
            max = Vector3.Max(max, _positions[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Area-weighted normals per vertex from the triangles that share it.</summary>
    private static Vector3[] ComputeNormals(Vector3[] positions, int[] indices)
    {
        var n = new Vector3[positions.Length];
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            var face = FaceNormal(positions[indices[t]], positions[indices[t + 1]], positions[indices[t + 2]], unit: false);
            n[indices[t]] += face;
            n[indices[t + 1]] += face;
            n[indices[t + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    /// <summary>The outward normal of a clockwise (seen from the front) triangle.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c, bool unit = true)
    {
        // Left-handed space with clockwise fronts: (b - a) x (c - a) points out of the front.
        var n = Vector3.Cross(b - a, c - a);
        if (!unit) return n;
        float len = n.Length();
        return len > 1e-12f ? n / len : Vector3.UnitY;
    }

    private static readonly Mesh?[] s_primitives = new Mesh?[4];

    /// <summary>
    /// The shared mesh of a primitive shape: a 1-unit box, a sphere 1 across, a cylinder 1 across and
    /// 2 high, a plane 10 by 10 facing up; all centred on the origin and white.
    /// </summary>
    public static Mesh Primitive(PrimitiveShape shape)
    {
        int i = (int)shape;
        if ((uint)i >= (uint)s_primitives.Length) i = 0;
        var m = s_primitives[i];
        if (m is not null) return m;
        var b = new MeshBuilder();
        switch ((PrimitiveShape)i)
        {
            case PrimitiveShape.Sphere: b.Icosphere(Vector3.Zero, 0.5f, Color.White, 2); break;
            case PrimitiveShape.Cylinder: b.Cylinder(Vector3.Zero, 0.5f, 2f, Color.White, 16); break;
            case PrimitiveShape.Plane: b.Quad(new Vector3(-5f, 0f, -5f), new Vector3(-5f, 0f, 5f), new Vector3(5f, 0f, 5f), new Vector3(5f, 0f, -5f), Color.White); break;
            default: b.Box(Vector3.Zero, Vector3.One, Color.White); break;
        }
        return s_primitives[i] = b.ToMesh(((PrimitiveShape)i).ToString(), bakeShade: false);
    }
}
