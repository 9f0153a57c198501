using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>A material the pool hands out by name ("Materials/floor_cover_1"): one shared instance per name.</summary>
public sealed class MaterialAsset : Asset
{
    public MaterialAsset(string name, Material material)
    {
        Name = name;
        Material = material;
    }

    public Material Material { get; }

    public override Asset Copy()
    {
        var copy = Material.Copy();
        copy.Name = Material.Name;
        return new MaterialAsset(Name, copy);
    }
}

/// <summary>
/// The shelter world's art kit: the palette of the art direction, the shared materials, and
/// helpers that hang merged low-poly meshes on template nodes. Meshes are built once per key and
/// shared by every copy of a template.
/// </summary>
public static class WorldArt
{
    public static Color Hex(string hex) => ToolMgr.HexToColor(hex);

    // Palette.
    public static readonly Color Earth1 = Hex("#7A5A3C"), Earth2 = Hex("#5E4530"), Earth3 = Hex("#47341F"), Earth4 = Hex("#32251A");
    public static readonly Color Rock = Hex("#8B8378"), DigBlock = Hex("#6B4A32"), DigCrack = Hex("#3E2A1C");
    public static readonly Color Olive = Hex("#8E8F5B"), PathSand = Hex("#B59B6A"), Rust = Hex("#9A5230"), DeadWood = Hex("#5B4636");
    public static readonly Color Snow = Hex("#E6ECF1"), Ice = Hex("#A9C9DE"), Moss = Hex("#5F7D63"), Water = Hex("#2F7C86");
    public static readonly Color Cyan = Hex("#4FE3FF"), Hazard = Hex("#F2C230"), LampWarm = Hex("#FFD9A0");
    public static readonly Color Steel = Hex("#8D939A"), DarkSteel = Hex("#4A4F55"), Wood = Hex("#8A6A4A"), DarkWood = Hex("#5A4636");
    public static readonly Color Fabric = Hex("#B85A4A"), Cushion = Hex("#D9C08F"), Teal = Hex("#3FA7A0"), Denim = Hex("#4D6FA3");
    public static readonly Color White = Hex("#EDEDE6"), Black = Hex("#24262A"), Rose = Hex("#D98BA0");

    private static readonly Dictionary<string, Mesh> s_meshes = new();
    private static Material? s_lit, s_glow, s_blueprint;

    /// <summary>Vertex colours carry the colour; this white lit material is shared by nearly everything.</summary>
    public static Material Lit => s_lit ??= new Material("WorldKit", Color.White);

    /// <summary>Lamps, screens and glows: drawn at full strength.</summary>
    public static Material Glow => s_glow ??= new Material("WorldGlow", Color.White, MaterialMode.Unlit);

    /// <summary>The construction look: a dissolving material whose copies each building takes from the room pool.</summary>
    public static Material Blueprint => s_blueprint ??= new Material("Blueprint", Color.White, MaterialMode.Dissolve);

    // Builders used before, cleared: their lists keep the room they grew to, so the next mesh does not
    // grow them again (a build may ask for another key's mesh, so there can be several).
    [ThreadStatic] private static Stack<MeshBuilder>? t_builders;

    /// <summary>The mesh of a key, built once.</summary>
    public static Mesh Mesh(string key, Action<MeshBuilder> build)
    {
        if (s_meshes.TryGetValue(key, out var mesh)) return mesh;
        var builders = t_builders ??= new Stack<MeshBuilder>();
        var b = builders.Count > 0 ? builders.Pop() : new MeshBuilder();
        try
        {
            build(b);
            mesh = b.ToMesh(key);
        }
        finally
        {
            // As a new one: cleared, with the default shade.
            b.Clear();
            b.Shade = ShadeOptions.Default;
            builders.Push(b);
        }
        s_meshes[key] = mesh;
        return mesh;
    }

    /// <summary>A child drawing a shared mesh.</summary>
    public static GameObject Part(GameObject parent, string name, Mesh mesh, Vector3 localPos, Material? material = null)
    {
        var go = parent.AddChild(name);
        go.Transform.LocalPosition = localPos;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material ?? Lit;
        return go;
    }

    /// <summary>A child drawing a mesh built (once) from the builder action, keyed by its key.</summary>
    public static GameObject Part(GameObject parent, string name, string key, Vector3 localPos, Action<MeshBuilder> build, Material? material = null) =>
        Part(parent, name, Mesh(key, build), localPos, material);

    public static GameObject Node(GameObject parent, string name, Vector3 localPos)
    {
        var go = parent.AddChild(name);
        go.Transform.LocalPosition = localPos;
        return go;
    }

    /// <summary>A soft round shadow on the ground under a thing.</summary>
    public static GameObject Shadow(GameObject parent, float radius, Vector3 localPos) =>
        Part(parent, "shadow", "shadow_" + radius.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), localPos + new Vector3(0f, 0.02f, 0f),
            b => b.Cylinder(Vector3.Zero, radius, 0.02f, new Color(0.1f, 0.09f, 0.08f), 12));

    /// <summary>A spline through local points, with a follower on the same object.</summary>
    public static Spline Path(GameObject go, params Vector3[] localPoints)
    {
        var spline = go.AddComponent<Spline>();
        spline.SetPoints(localPoints);
        go.AddComponent<SplineFollower>().Spline = spline;
        return spline;
    }

    /// <summary>The colour darkened (below 1) or lightened, opaque.</summary>
    public static Color Shade(Color c, float k) => new(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), 1f);

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
