using System.Globalization;
using System.Numerics;
using System.Text;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// Bakes many copies of one small mesh into few combined meshes. Each copy's cell travels in the
/// second texture-coordinate channel, so a shader can look up per-cell data (mask, colour, tile).
/// </summary>
public static class MeshCombiner
{
    /// <summary>Combined meshes stay below this many vertices, within 16-bit indices.</summary>
    public const int MaxVerticesPerMesh = 60000;

    public sealed class MeshInstance
    {
        public Vector3 position;
        public Quaternion rotation = Quaternion.Identity;
        public Vector3 scale = Vector3.One;
        public Vector2 customUV2;
        public Color _Color;
        public Color _SColor;

        public MeshInstance() { }

        public MeshInstance(Vector3 position, Quaternion rotation, Vector3 scale, Vector2 customUV2)
        {
            this.position = position;
            this.rotation = rotation;
            this.scale = scale;
            this.customUV2 = customUV2;
        }

        public MeshInstance(Vector3 position, Quaternion rotation, Vector3 scale, Vector2 customUV2, Color color, Color shadowColor)
            : this(position, rotation, scale, customUV2)
        {
            _Color = color;
            _SColor = shadowColor;
        }
    }

    /// <summary>Splits the instances into groups below the vertex limit, combines each and shows it through the pool.</summary>
    public static void CreatNewMesh(Mesh? sourceMesh, List<MeshInstance>? meshInstances, MeshFilterCTR meshFilterCTR)
    {
        if (sourceMesh is null) { Log.Error("sourceMesh == null"); return; }
        if (meshInstances is null || meshInstances.Count <= 0) { Log.Error("meshInstances == null || meshInstances.Count <= 0"); return; }
        var (perGroup, groups) = Grouping(sourceMesh.VertexCount, meshInstances.Count);
        Log.Error($"PerGroup：{perGroup} DivideGroup：{groups}");
        meshFilterCTR.RecycleAllMeshFilter();
        for (int g = 0; g < groups; g++)
        {
            int start = g * perGroup;
            int end = Math.Min((g + 1) * perGroup, meshInstances.Count);
            var filter = meshFilterCTR.GetMeshFilter();
            filter.SharedMesh = CombineMeshes(sourceMesh, meshInstances.GetRange(start, end - start));
        }
    }

    /// <summary>Instances per combined mesh and how many meshes (none when one copy alone is too big).</summary>
    public static (int PerGroup, int Groups) Grouping(int sourceVertices, int instances)
    {
        int l = sourceVertices > 0 ? MaxVerticesPerMesh / sourceVertices : 0;
        int perGroup = l - 1;
        int groups = perGroup > 0 ? (int)MathF.Ceiling(instances / (float)perGroup) : 0;
        return (perGroup, groups);
    }

    public static Mesh? CombineMeshes(Mesh? sourceMesh, List<MeshInstance> meshInstances)
    {
        if (sourceMesh is null) { Log.Error("源网格为空！"); return null; }
        if (meshInstances is null || meshInstances.Count == 0) { Log.Warning("没有要合并的网格实例！"); return null; }
        int v = sourceMesh.VertexCount, n = meshInstances.Count;
        long total = (long)v * n;
        if (total > Mesh.MaxVerticesUInt16)
        {
            Log.Error($"MeshCombiner: {n} instances of {v} vertices is {total} vertices, more than {Mesh.MaxVerticesUInt16} for 16-bit indices; nothing combined");
            return null;
        }
        var srcPos = sourceMesh.Positions;
        var srcNormals = sourceMesh.Normals;
        if (srcNormals.Length < v)
        {
            // A copy of the mesh with its normals from the faces, rather than reading past them.
            Log.Warning($"MeshCombiner: '{sourceMesh.Name}' has {srcNormals.Length} normals for {v} vertices; using normals from its faces");
            srcNormals = Mesh.ComputeNormals(srcPos, sourceMesh.Indices);
        }
        var srcTangents = sourceMesh.Tangents;
        var srcUv = sourceMesh.UV;
        var srcTris = sourceMesh.Indices;
        int t = srcTris.Length;

        var mesh = new Mesh("Combined Mesh");
        var positions = new Vector3[v * n];
        var normals = new Vector3[v * n];
        var tangents = new Vector4[v * n];
        var uv = new Vector2[v * n];
        var uv2 = new Vector2[v * n];
        var triangles = new int[n * t];
        for (int k = 0; k < n; k++)
        {
            var inst = meshInstances[k];
            int b = k * v;
            var m = Matrix4x4.CreateScale(inst.scale) * Matrix4x4.CreateFromQuaternion(inst.rotation) * Matrix4x4.CreateTranslation(inst.position);
            for (int i = 0; i < v; i++) positions[b + i] = Vector3.Transform(srcPos[i], m);
            // Copies turned and sized like the one before (a grid, a field) share its normals and
            // tangents: only their positions need the matrix.
            var prev = k > 0 ? meshInstances[k - 1] : null;
            if (prev is not null && prev.rotation == inst.rotation && prev.scale == inst.scale)
            {
                Array.Copy(normals, b - v, normals, b, v);
                Array.Copy(tangents, b - v, tangents, b, v);
            }
            else
            {
                var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
                for (int i = 0; i < v; i++) normals[b + i] = Unit(Vector3.TransformNormal(srcNormals[i], normalMatrix));
                for (int i = 0; i < v && i < srcTangents.Length; i++)
                {
                    var st = srcTangents[i];
                    tangents[b + i] = new Vector4(Unit(Vector3.TransformNormal(new Vector3(st.X, st.Y, st.Z), m)), st.W);
                }
            }
            Array.Copy(srcUv, 0, uv, b, Math.Min(v, srcUv.Length));
            Array.Fill(uv2, inst.customUV2, b, v);
            for (int j = 0; j < t; j++) triangles[k * t + j] = srcTris[j] + b;
        }
        // One call for the shape: setting positions, then triangles, then normals would each check
        // and copy what the others set.
        mesh.SetData(positions, normals, [], triangles);
        mesh.SetTangents(tangents);
        mesh.SetUVs(0, uv);
        mesh.SetUVs(1, uv2);
        mesh.RecalculateBounds();
        mesh.Optimize();
        Log.Info($"成功合并 {n} 个网格实例，总顶点数: {v * n}");
        return mesh;
    }

    private static Vector3 Unit(Vector3 v)
    {
        float len = v.Length();
        return len > 0.00001f ? v / len : Vector3.Zero;
    }

    /// <summary>Each instance's colour at its cell (rounded, halves to even); a repeated cell keeps the last.</summary>
    public static Dictionary<Vector2Int, Color> GetColorMes(List<MeshInstance> meshInstances) => CellColours(meshInstances, shadow: false);

    /// <summary>Each instance's shadow colour at its cell, as <see cref="GetColorMes"/>.</summary>
    public static Dictionary<Vector2Int, Color> GetSColorMes(List<MeshInstance> meshInstances) => CellColours(meshInstances, shadow: true);

    private static Dictionary<Vector2Int, Color> CellColours(List<MeshInstance> instances, bool shadow)
    {
        var map = new Dictionary<Vector2Int, Color>(instances.Count);
        foreach (var inst in instances) map[Vector2Int.RoundToInt(inst.customUV2)] = shadow ? inst._SColor : inst._Color;
        return map;
    }
}

/// <summary>A pool of child objects that show combined meshes, each with a filter and a renderer.</summary>
public sealed class MeshFilterCTR : Behaviour
{
    public Stack<MeshFilter> MeshFilterStack = new();
    public List<MeshFilter> MeshFilterInUsed = new();
    public Material? material;

    public MeshFilter GetMeshFilter()
    {
        MeshFilter filter;
        if (MeshFilterStack.Count > 0)
        {
            filter = MeshFilterStack.Pop();
            filter.GameObject.SetActive(true);
        }
        else
        {
            var go = new GameObject("MeshFileter");
            go.Transform.SetParent(Transform, true);
            go.Transform.LocalScale = Vector3.One;
            go.Transform.LocalPosition = Vector3.Zero;
            filter = go.AddMissingComponent<MeshFilter>();
            var renderer = go.AddMissingComponent<MeshRenderer>();
            if (material is not null) renderer.SharedMaterial = material;
        }
        MeshFilterInUsed.Add(filter);
        return filter;
    }

    public void RecycleAllMeshFilter()
    {
        foreach (var filter in MeshFilterInUsed)
        {
            var mesh = filter.SharedMesh;
            if (mesh is not null && !IsAssetMesh(mesh))
            {
                mesh.Destroy();
                filter.SharedMesh = null;
            }
            filter.GameObject.SetActive(false);
            MeshFilterStack.Push(filter);
        }
        MeshFilterInUsed.Clear();
    }

    public static bool IsAssetMesh(Mesh? mesh)
    {
        if (mesh is null) return false;
        var name = mesh.Name;
        return !(name.Contains("(Instance)", StringComparison.Ordinal) || name.Contains("Combined", StringComparison.Ordinal) || name.Contains("Clone", StringComparison.Ordinal));
    }
}

/// <summary>Combines the items added to it when its test material has the cell-clip keyword on.</summary>
public sealed class SingleMeshCombiner : Behaviour
{
    public MeshFilter? meshFilter;
    public Material? material;
    public Texture2DCTR? ShowTex;
    public Texture2DCTR? ColorTex;
    public Texture2DCTR? ShadowColorTex;
    public Mesh? mesh;
    public bool Has_Color;
    public bool Has_SColor;
    public MeshFilterCTR? meshFilterCTR;
    public List<MeshCombiner.MeshInstance> meshInstances = new();

    public void AddSingleItem(Vector3 pos, Quaternion rot, Vector3 scale, Vector2 uv2) =>
        meshInstances.Add(new MeshCombiner.MeshInstance(pos, rot, scale, uv2));

    public void AddSingleItem(Vector3 pos, Quaternion rot, Vector3 scale, Vector2 uv2, Color _Color)
    {
        meshInstances.Add(new MeshCombiner.MeshInstance(pos, rot, scale, uv2, _Color, Color.White));
        Has_Color = true;
    }

    public void AddSingleItem(Vector3 pos, Quaternion rot, Vector3 scale, Vector2 uv2, Color _Color, Color _SColor)
    {
        meshInstances.Add(new MeshCombiner.MeshInstance(pos, rot, scale, uv2, _Color, _SColor));
        Has_Color = true;
        Has_SColor = true;
    }

    public void DoMeshCombinAndCreatText()
    {
        material = meshFilter?.GetComponent<MeshRenderer>()?.SharedMaterial;
        if (material is not null && material.IsKeywordEnabled("_Use_TexClip") && meshFilterCTR is not null)
            MeshCombiner.CreatNewMesh(mesh, meshInstances, meshFilterCTR);
        else
            Log.Error("材质球没有开启特性");
    }

    public void ClearAll()
    {
        Has_Color = false;
        Has_SColor = false;
    }
}

/// <summary>The process-wide list of single-mesh combiners.</summary>
public sealed class MeshCombinersCTR : Singleton<MeshCombinersCTR>
{
    public List<SingleMeshCombiner> SingleMeshCombiner = new();
}

/// <summary>Writes meshes as Wavefront OBJ text.</summary>
public static class MeshSaver
{
    /// <summary>Where saved meshes go: the game's data folder (set at start-up), else the working folder.</summary>
    public static string DataFolder { get; set; } = ".";

    /// <summary>
    /// The OBJ text. x is mirrored into OBJ's right-handed space, so each triangle's corners are
    /// written in reverse to keep its front face outward; without texture coordinates a corner is
    /// "a//a".
    /// </summary>
    public static string MeshToOBJ(Mesh mesh)
    {
        var sb = new StringBuilder();
        foreach (var v in mesh.Positions) sb.Append("v ").Append(Num(-v.X)).Append(' ').Append(Num(v.Y)).Append(' ').Append(Num(v.Z)).Append('\n');
        foreach (var n in mesh.Normals) sb.Append("vn ").Append(Num(-n.X)).Append(' ').Append(Num(n.Y)).Append(' ').Append(Num(n.Z)).Append('\n');
        foreach (var t in mesh.UV) sb.Append("vt ").Append(Num(t.X)).Append(' ').Append(Num(t.Y)).Append('\n');
        bool hasUv = mesh.UV.Length > 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                sb.Append('f');
                Corner(sb, tris[i] + 1, hasUv);
                Corner(sb, tris[i + 2] + 1, hasUv);
                Corner(sb, tris[i + 1] + 1, hasUv);
                sb.Append('\n');
            }
        }
        return sb.ToString();

        static void Corner(StringBuilder sb, int i, bool hasUv)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            sb.Append(' ').Append(n).Append('/');
            if (hasUv) sb.Append(n);
            sb.Append('/').Append(n);
        }
    }

    // Mirroring a 0 gives -0, which readers take as 0 but which reads as noise in the text.
    private static string Num(float v) => (v == 0f ? 0f : v).ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes the mesh to "{name}.obj" in the data folder; the name is reduced to a plain file name,
    /// so it cannot write elsewhere. Gives the full path, or null when nothing was written.
    /// </summary>
    public static string? SaveMeshAsOBJ(Mesh mesh, string fileName)
    {
        string plain = PlainName(fileName);
        string path = Path.Combine(Path.GetFullPath(DataFolder), plain + ".obj");
        try
        {
            File.WriteAllText(path, MeshToOBJ(mesh));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Mesh could not be saved to " + path + ": " + e.Message);
            return null;
        }
        Log.Info("Mesh saved to: " + path);
        return path;
    }

    /// <summary>The last part of a name, without folders, "..", or characters a file name cannot hold.</summary>
    internal static string PlainName(string? fileName)
    {
        string name = Path.GetFileName((fileName ?? "").Replace('\\', '/'));
        var sb = new StringBuilder(name.Length);
        foreach (char c in name)
            sb.Append(c < ' ' || Array.IndexOf(Path.GetInvalidFileNameChars(), c) >= 0 ? '_' : c);
        name = sb.ToString().Trim('.', ' ');
        return name.Length == 0 ? "Mesh" : name;
    }
}

/// <summary>FBX export, which this build does not carry.</summary>
public static class CustomFBXExporter
{
    public static void ExportMeshToFBX(Mesh mesh, string localPath, string fileName) =>
        Log.Error("FBX export is not built: build with EnableFBXOutPut to export '" + fileName + "' to " + localPath);
}
