using System.Numerics;
using Raylib_cs;
using EngineMesh = Burrowkeeps.Engine.Mesh;

namespace Burrowkeeps.Engine.Desktop;

/// <summary>
/// The graphics card's copies of engine meshes, made on first draw and re-made when a mesh changes.
/// Each sub-mesh is its own chunk (one draw call each); raylib indexes with 16 bits, so a bigger
/// (32-bit) mesh goes up in chunks of at most 65,535 vertices, each drawn with the same transform. Positions and normals are mirrored into raylib's space and each
/// triangle turned around, since the mirror flips which way round its corners run on screen. Copies
/// not drawn for a while are freed, so meshes the game drops do not pile up on the card.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    internal sealed class Entry
    {
        public Raylib_cs.Mesh[] Chunks = [];
        /// <summary>Where each sub-mesh's chunks start in <see cref="Chunks"/>; one more entry ends the last.</summary>
        public int[] SubMeshStarts = [0];
        public int Version;
        public long LastUsed;
        /// <summary>Every vertex colour is fully opaque: drawn in an opaque tint it needs no blending.</summary>
        public bool Opaque;
    }

    private const int MaxChunkVertices = 65535;
    private const long EvictAfterFrames = 600;

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = new();
    private long _frame;

    public int Count => _entries.Count;

    public Entry Get(EngineMesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = int.MinValue };
            _entries[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            Unload(e);
            e.Chunks = Upload(mesh, out e.SubMeshStarts);
            e.Opaque = AllOpaque(mesh.Colors);
            e.Version = mesh.Version;
        }
        e.LastUsed = _frame;
        return e;
    }

    /// <summary>Ends a frame: frees the copies of destroyed meshes, and every few seconds those nobody drew lately.</summary>
    public void EndFrame()
    {
        _frame++;
        bool sweep = _frame % 120 == 0;
        foreach (var (mesh, e) in _entries)
            if (mesh.IsDestroyed || (sweep && _frame - e.LastUsed > EvictAfterFrames)) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            Unload(_entries[mesh]);
            _entries.Remove(mesh);
        }
        _stale.Clear();
    }

    private static Raylib_cs.Mesh[] Upload(EngineMesh mesh, out int[] subMeshStarts)
    {
        var idx = mesh.Indices;
        subMeshStarts = new int[mesh.SubMeshCount + 1];
        if (idx.Length == 0) return [];
        var chunks = new List<Raylib_cs.Mesh>(mesh.SubMeshCount);
        var remap = new int[mesh.VertexCount];
        Array.Fill(remap, -1);
        var used = new List<int>(Math.Min(mesh.VertexCount, MaxChunkVertices));
        // Each sub-mesh goes up on its own (its own draw call), split further only past 16 bits.
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            subMeshStarts[s] = chunks.Count;
            var (first, count) = mesh.SubMeshRange(s);
            int start = first, stop = first + count;
            while (start < stop)
            {
                // Take whole triangles while their vertices fit into one chunk.
                int end = start;
                used.Clear();
                while (end < stop)
                {
                    int fresh = 0;
                    for (int k = 0; k < 3; k++) if (remap[idx[end + k]] < 0) fresh++;
                    if (used.Count + fresh > MaxChunkVertices) break;
                    for (int k = 0; k < 3; k++)
                    {
                        int v = idx[end + k];
                        if (remap[v] < 0) { remap[v] = used.Count; used.Add(v); }
                    }
                    end += 3;
                }
                chunks.Add(UploadChunk(mesh, idx, start, end, used, remap));
                foreach (int v in used) remap[v] = -1;
                start = end;
            }
        }
        subMeshStarts[mesh.SubMeshCount] = chunks.Count;
        return chunks.ToArray();
    }

    private static Raylib_cs.Mesh UploadChunk(EngineMesh mesh, int[] idx, int start, int end, List<int> used, int[] remap)
    {
        int vc = used.Count, tc = (end - start) / 3;
        var m = new Raylib_cs.Mesh(vc, tc);
        // raylib frees these with the mesh, so they come from its allocator.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(vc * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(tc * 3 * sizeof(ushort)));
        var pos = mesh.Positions; var nrm = mesh.Normals; var col = mesh.Colors;
        var uv = mesh.UV; var uv2 = mesh.UV2; var tan = mesh.Tangents;
        if (uv.Length != 0) m.TexCoords = (float*)Raylib.MemAlloc((uint)(vc * 2 * sizeof(float)));
        if (uv2.Length != 0) m.TexCoords2 = (float*)Raylib.MemAlloc((uint)(vc * 2 * sizeof(float)));
        if (tan.Length != 0) m.Tangents = (float*)Raylib.MemAlloc((uint)(vc * 4 * sizeof(float)));
        for (int i = 0; i < vc; i++)
        {
            int v = used[i];
            var p = pos[v]; var n = nrm[v]; var c = col[v];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = -p.Z;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = -n.Z;
            m.Colors[i * 4] = ToByte(c.R); m.Colors[i * 4 + 1] = ToByte(c.G); m.Colors[i * 4 + 2] = ToByte(c.B); m.Colors[i * 4 + 3] = ToByte(c.A);
            if (uv.Length != 0) { m.TexCoords[i * 2] = uv[v].X; m.TexCoords[i * 2 + 1] = uv[v].Y; }
            if (uv2.Length != 0) { m.TexCoords2[i * 2] = uv2[v].X; m.TexCoords2[i * 2 + 1] = uv2[v].Y; }
            if (tan.Length != 0)
            {
                // Mirrored like the normals; the handedness flips with the mirror.
                var t = tan[v];
                m.Tangents[i * 4] = t.X; m.Tangents[i * 4 + 1] = t.Y; m.Tangents[i * 4 + 2] = -t.Z; m.Tangents[i * 4 + 3] = -t.W;
            }
        }
        for (int t = 0; t < tc; t++)
        {
            int s = start + t * 3;
            m.Indices[t * 3] = (ushort)remap[idx[s]];
            m.Indices[t * 3 + 1] = (ushort)remap[idx[s + 2]];
            m.Indices[t * 3 + 2] = (ushort)remap[idx[s + 1]];
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static bool AllOpaque(ReadOnlySpan<Color> colors)
    {
        foreach (var c in colors)
            if (ToByte(c.A) != 255) return false;
        return true;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static void Unload(Entry e)
    {
        foreach (var c in e.Chunks) Raylib.UnloadMesh(c);
        e.Chunks = [];
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Unload(e);
        _entries.Clear();
    }
}
