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

/// <summary>How many vertices a mesh may index: 16-bit indices reach 65,535, 32-bit ones any number.</summary>
public enum IndexFormat { UInt16, UInt32 }

/// <summary>
/// Triangles with a position, a normal and a colour per vertex, optionally tangents and two channels
/// of texture coordinates, in one or more sub-meshes (each drawn in its own call). Front faces wind
/// clockwise seen from the front, as in the rest of the engine's left-handed space. The arrays belong
/// to the mesh once set; change them through the setters (or call <see cref="MarkChanged"/> after
/// writing into them) so the renderer knows to upload the new shape.
/// </summary>
public sealed class Mesh
{
    public const int MaxVerticesUInt16 = 65535;

    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Color[] _colors = [];
    private int[] _indices = [];
    private Vector4[] _tangents = [];
    private Vector2[] _uv = [];
    private Vector2[] _uv2 = [];
    // Each sub-mesh's run of the index list: [start, count) pairs, in order; one run when there is one.
    private readonly List<(int Start, int Count)> _subMeshes = new() { (0, 0) };

    public Mesh(string name = "Mesh") => Name = name;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color[] colors, int[] indices) : this(name) =>
        SetData(positions, normals, colors, indices);

    public string Name { get; set; }

    public Vector3[] Positions => _positions;
    public Vector3[] Normals => _normals;
    public Color[] Colors => _colors;
    /// <summary>Three vertex indices per triangle: every sub-mesh's, one after the other.</summary>
    public int[] Indices => _indices;

    /// <summary>Per-vertex tangents (xyz direction, w handedness), or empty.</summary>
    public Vector4[] Tangents => _tangents;
    /// <summary>The first texture coordinates per vertex, or empty.</summary>
    public Vector2[] UV => _uv;
    /// <summary>The second texture coordinates per vertex (a cell, an atlas pick), or empty.</summary>
    public Vector2[] UV2 => _uv2;

    /// <summary>16-bit meshes refuse more than 65,535 vertices; the kit's own merges use 32 bits.</summary>
    public IndexFormat IndexFormat { get; set; } = IndexFormat.UInt16;

    public int SubMeshCount => _subMeshes.Count;

    /// <summary>The index run of one sub-mesh within <see cref="Indices"/>.</summary>
    public (int Start, int Count) SubMeshRange(int subMesh) => _subMeshes[subMesh];

    public int VertexCount => _positions.Length;
    public int TriangleCount => _indices.Length / 3;

    /// <summary>The box around every vertex, in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>True once destroyed: it draws no more, and the renderer frees its copy at the end of the frame.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Lets the mesh go: renderers showing it draw nothing from now on.</summary>
    public void Destroy() => IsDestroyed = true;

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
        // Past 16 bits the caller builds big on purpose (merges): those meshes index with 32.
        if (positions.Length > MaxVerticesUInt16) IndexFormat = IndexFormat.UInt32;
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
        _tangents = [];
        _uv = [];
        _uv2 = [];
        _subMeshes.Clear();
        _subMeshes.Add((0, indices.Length));
        MarkChanged();
    }

    /// <summary>Empties the mesh: no vertices, no triangles, one empty sub-mesh.</summary>
    public void Clear()
    {
        _positions = []; _normals = []; _colors = []; _indices = [];
        _tangents = []; _uv = []; _uv2 = [];
        _subMeshes.Clear();
        _subMeshes.Add((0, 0));
        MarkChanged();
    }

    /// <summary>
    /// New positions. Normals and colours of another length are reset (face normals, white), and so
    /// are tangents and texture coordinates; triangles that point past the new vertices are dropped.
    /// A 16-bit mesh refuses more than 65,535 vertices with an error line and keeps what it had.
    /// </summary>
    public bool SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        if (IndexFormat == IndexFormat.UInt16 && positions.Length > MaxVerticesUInt16)
        {
            Log.Error($"Mesh '{Name}': {positions.Length} vertices is more than {MaxVerticesUInt16} for 16-bit indices; the mesh is unchanged");
            return false;
        }
        int n = positions.Length;
        bool sameCount = n == _positions.Length;
        _positions = positions;
        if (!sameCount)
        {
            _colors = new Color[n];
            Array.Fill(_colors, Color.White);
            if (_tangents.Length != 0) _tangents = [];
            if (_uv.Length != 0) _uv = [];
            if (_uv2.Length != 0) _uv2 = [];
            for (int i = 0; i < _indices.Length; i++)
                if ((uint)_indices[i] >= (uint)n) { DropSubMeshes(); break; }
        }
        _normals = _normals.Length == n ? _normals : ComputeNormals(_positions, _indices);
        MarkChanged();
        return true;
    }

    /// <summary>Per-vertex normals; empty (or the wrong length, logged) computes them from the faces.</summary>
    public void SetNormals(Vector3[] normals)
    {
        _normals = PerVertex(normals, "normals") ?? ComputeNormals(_positions, _indices);
        Version++;
    }

    public void SetColors(Color[] colors)
    {
        var c = PerVertex(colors, "colours");
        if (c is null) { c = new Color[_positions.Length]; Array.Fill(c, Color.White); }
        _colors = c;
        Version++;
    }

    public void SetTangents(Vector4[] tangents) { _tangents = PerVertex(tangents, "tangents") ?? []; Version++; }

    /// <summary>Texture coordinates of channel 0 (the first) or 1 (the second).</summary>
    public void SetUVs(int channel, Vector2[] uvs)
    {
        var v = PerVertex(uvs, "texture coordinates") ?? [];
        if (channel == 0) _uv = v;
        else if (channel == 1) _uv2 = v;
        else throw new ArgumentOutOfRangeException(nameof(channel), channel, "texture coordinates have channels 0 and 1");
        Version++;
    }

    /// <summary>The triangles of one sub-mesh: a copy of its indices.</summary>
    public int[] GetTriangles(int subMesh)
    {
        var (start, count) = _subMeshes[subMesh];
        return _indices.AsSpan(start, count).ToArray();
    }

    /// <summary>
    /// Sets one sub-mesh's triangles (a sub-mesh past the last adds sub-meshes). Indices past the
    /// vertices or not in threes are refused with an error line, the mesh unchanged.
    /// </summary>
    public bool SetTriangles(int[] triangles, int subMesh = 0)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        if (triangles.Length % 3 != 0)
        {
            Log.Error($"Mesh '{Name}': {triangles.Length} indices is not a whole number of triangles; the mesh is unchanged");
            return false;
        }
        for (int i = 0; i < triangles.Length; i++)
            if ((uint)triangles[i] >= (uint)_positions.Length)
            {
                Log.Error($"Mesh '{Name}': index {triangles[i]} is past its {_positions.Length} vertices; the mesh is unchanged");
                return false;
            }
        while (_subMeshes.Count <= subMesh) _subMeshes.Add((_indices.Length, 0));
        var (start, count) = _subMeshes[subMesh];
        var next = new int[_indices.Length - count + triangles.Length];
        Array.Copy(_indices, 0, next, 0, start);
        Array.Copy(triangles, 0, next, start, triangles.Length);
        Array.Copy(_indices, start + count, next, start + triangles.Length, _indices.Length - start - count);
        _indices = next;
        int shift = triangles.Length - count;
        _subMeshes[subMesh] = (start, triangles.Length);
        for (int i = subMesh + 1; i < _subMeshes.Count; i++) _subMeshes[i] = (_subMeshes[i].Start + shift, _subMeshes[i].Count);
        if (_normals.Length != _positions.Length) _normals = ComputeNormals(_positions, _indices);
        MarkChanged();
        return true;
    }

    /// <summary>Normals from the faces, each vertex the area-weighted mean of the triangles that share it.</summary>
    public void RecalculateNormals()
    {
        _normals = ComputeNormals(_positions, _indices);
        Version++;
    }

    /// <summary>
    /// Lets the engine reorder the data for drawing. Ours draws any order as fast, so the order is
    /// kept (callers may rely on nothing moving).
    /// </summary>
    public void Optimize() { }

    private T[]? PerVertex<T>(T[]? values, string what)
    {
        if (values is null || values.Length == 0) return null;
        if (values.Length == _positions.Length) return values;
        Log.Error($"Mesh '{Name}': {values.Length} {what} for {_positions.Length} vertices; left unset");
        return null;
    }

    private void DropSubMeshes()
    {
        Log.Error($"Mesh '{Name}': its triangles point past the new {_positions.Length} vertices; they are dropped");
        _indices = [];
        int n = _subMeshes.Count;
        _subMeshes.Clear();
        for (int i = 0; i < n; i++) _subMeshes.Add((0, 0));
    }

    internal Mesh WithData(Vector3[] positions, Vector3[] normals, Color[] colors, int[] indices)
    {
        SetData(positions, normals, colors, indices);
        return this;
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
    public static Vector3[] ComputeNormals(Vector3[] positions, int[] indices)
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
