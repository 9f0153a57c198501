using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;

namespace Burrowkeeps.Game;

/// <summary>
/// The looks of the shelter's people, by the table's look names, and the dressing of a pooled figure
/// in one of them. A human model is built once with every part any look uses (long hair, bun, hard
/// hat, stripes); dressing recolours the parts and shows only the ones the look wears.
/// </summary>
public static class HumanLooks
{
    private static readonly Color[] s_skins = [FigureLook.Hex(0xF1C7A1), FigureLook.Hex(0xE0AC83), FigureLook.Hex(0xB97E56), FigureLook.Hex(0x7A4E34), FigureLook.Hex(0xF6D5B8)];
    private static readonly Color[] s_hair = [FigureLook.Hex(0x2B1D14), FigureLook.Hex(0x5A3A22), FigureLook.Hex(0xC89B5A), FigureLook.Hex(0x1A1A1C), FigureLook.Hex(0x8C4B2A), FigureLook.Hex(0x9A9A9A)];
    private static readonly Color[] s_shirts = [FigureLook.Hex(0x3FA7A0), FigureLook.Hex(0xD98BA0), FigureLook.Hex(0xD9C08F), FigureLook.Hex(0x4D6FA3), FigureLook.Hex(0x7FB069), FigureLook.Hex(0xB56B45)];
    private static readonly Color[] s_trousers = [FigureLook.Hex(0x34495E), FigureLook.Hex(0x5B4A3A), FigureLook.Hex(0x3B3F46), FigureLook.Hex(0x6A5D4D), FigureLook.Hex(0x2F3440)];
    private static readonly Color[] s_shoes = [FigureLook.Hex(0x2A221C), FigureLook.Hex(0x4A3A2E), FigureLook.Hex(0x1F2328)];

    /// <summary>Every look name of the table, residents first.</summary>
    public static IEnumerable<string> Names()
    {
        for (int i = 1; i <= 20; i++) yield return "survivor_" + i;
        for (int i = 1; i <= 7; i++) yield return "worker_" + i;
        yield return "worker_ad";
        foreach (var i in (int[])[1, 3, 6, 8]) yield return "mercenary_" + i;
    }

    /// <summary>The look of a name for a model of that gender; unknown names wear the worker's overalls.</summary>
    public static FigureLook For(string name, bool female)
    {
        int n = 0;
        int us = name.LastIndexOf('_');
        if (us >= 0) int.TryParse(name.AsSpan(us + 1), out n);
        uint v = (uint)Math.Max(0, n);
        var skin = s_skins[(v * 3 + 1) % (uint)s_skins.Length];
        var hair = s_hair[(v * 5 + 2) % (uint)s_hair.Length];
        if (name.StartsWith("survivor_", StringComparison.Ordinal))
        {
            // Sleeves a shade off the shirt on every third look: a jacket over a top.
            var shirt = s_shirts[v % (uint)s_shirts.Length];
            var sleeves = v % 3 == 0 ? s_shirts[(v + 3) % (uint)s_shirts.Length] : shirt;
            return new FigureLook
            {
                Shirt = shirt,
                Sleeves = sleeves,
                Trousers = s_trousers[(v / 2) % (uint)s_trousers.Length],
                Shoes = s_shoes[v % (uint)s_shoes.Length],
                Skin = skin,
                Hair = hair,
                HairStyle = female ? (v % 2 == 0 ? HairStyle.Long : HairStyle.Bun) : (v % 5 == 4 ? HairStyle.None : HairStyle.Short),
                Headwear = !female && v % 6 == 1 ? Headwear.Cap : Headwear.None,
                HeadwearColor = s_shirts[(v + 2) % (uint)s_shirts.Length],
            };
        }
        if (name.StartsWith("mercenary_", StringComparison.Ordinal) || name == "worker_ad")
            return FigureLook.Mercenary with { Skin = skin };
        // Workers: hi-vis overalls and hard hats; faces and hair differ.
        return FigureLook.Worker with
        {
            Skin = skin,
            Hair = hair,
            HairStyle = female ? HairStyle.Long : HairStyle.Short,
            HeadwearColor = v % 3 == 2 ? FigureLook.Hex(0xF4F1DC) : FigureLook.Hex(0xFFD23F),
        };
    }

    /// <summary>The base a human model is built in: bare-headed with its hair, striped.</summary>
    public static FigureLook BuildLook => FigureLook.Worker with { HairStyle = HairStyle.Short, Headwear = Headwear.None, Stripes = true };

    // The figure's own hair and headwear shapes, taken once from figures built in each style, so a
    // dressed model wears exactly what a figure built in its look would.
    private static readonly Dictionary<string, (Mesh Mesh, Vector3 Position, Vector3 Scale, Quaternion Rotation)> s_shapes = new();
    private static readonly object s_lock = new();

    private static (Mesh Mesh, Vector3 Position, Vector3 Scale, Quaternion Rotation)? Shape(FigureKind kind, string key)
    {
        lock (s_lock)
        {
            if (s_shapes.Count == 0) Harvest(kind);
            return s_shapes.TryGetValue(key, out var v) ? v : null;
        }
    }

    private static void Harvest(FigureKind kind)
    {
        (string Key, FigureLook Look, string Part)[] samples =
        [
            ("Hair." + HairStyle.Short, BuildLook with { HairStyle = HairStyle.Short }, "Hair"),
            ("Hair." + HairStyle.Long, BuildLook with { HairStyle = HairStyle.Long }, "Hair"),
            ("Hair." + HairStyle.Bun, BuildLook with { HairStyle = HairStyle.Bun }, "Hair"),
            ("Hair.Hat", BuildLook with { Headwear = Headwear.HardHat }, "Hair"),
            (nameof(Headwear.HardHat), BuildLook with { Headwear = Headwear.HardHat }, "HardHat"),
            (nameof(Headwear.Cap), BuildLook with { Headwear = Headwear.Cap }, "Cap"),
            (nameof(Headwear.Beret), BuildLook with { Headwear = Headwear.Beret }, "Beret"),
        ];
        foreach (var (key, look, part) in samples)
        {
            var figure = FigureBuilder.Build(kind, look, "LookSample");
            var t = figure.Bone(FigureBone.Head).Find(part);
            if (t?.GameObject.GetComponent<MeshFilter>()?.SharedMesh is { } mesh)
                s_shapes[key] = (mesh, t.LocalPosition, t.LocalScale, t.LocalRotation);
            EngineObject.DestroyImmediate(figure.GameObject);
        }
    }

    /// <summary>Adds the headwear the build look leaves out (hard hat, cap, beret) to a new figure's head, hidden.</summary>
    public static void AddOptionalParts(Figure figure)
    {
        var head = figure.Bone(FigureBone.Head);
        foreach (var key in (string[])[nameof(Headwear.HardHat), nameof(Headwear.Cap), nameof(Headwear.Beret)])
        {
            if (Shape(figure.Kind, key) is not { } shape) continue;
            var go = Part(head, key, shape.Mesh, shape.Position, shape.Scale);
            go.Transform.LocalRotation = shape.Rotation;
            go.SetActive(false);
        }
    }

    public static GameObject Part(Transform parent, string name, Mesh mesh, Vector3 center, Vector3 size, Color? color = null)
    {
        var go = new GameObject(name);
        var t = go.Transform;
        t.SetParent(parent, false);
        t.LocalPosition = center;
        t.LocalScale = size;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = FigureParts.MaterialFor(color ?? Color.White);
        return go;
    }

    /// <summary>Recolours the figure's body parts, gives it the look's hair and shows only the headwear it wears; props and overlays are left alone.</summary>
    public static void Dress(Figure figure, FigureLook look)
    {
        bool hat = look.Headwear != Headwear.None;
        foreach (var r in figure.GetComponentsInChildren<MeshRenderer>(true))
        {
            var go = r.GameObject;
            (Color colour, bool shown) = go.Name switch
            {
                "Pelvis" or "Thigh" or "Shin" => (look.Trousers, true),
                "Torso" => (look.Shirt, true),
                "Arm" or "Forearm" => (look.Sleeves, true),
                "Stripe" => (look.StripeColor, look.Stripes),
                "Skull" or "Fist" => (look.Skin, true),
                "Shoe" => (look.Shoes, true),
                "Hair" => (look.Hair, look.HairStyle != HairStyle.None),
                "HardHat" => (look.HeadwearColor, look.Headwear == Headwear.HardHat),
                "Cap" => (look.HeadwearColor, look.Headwear == Headwear.Cap),
                "Beret" => (look.HeadwearColor, look.Headwear == Headwear.Beret),
                _ => (default, false),
            };
            if (colour.A == 0 && !shown) continue; // not a body part
            r.SharedMaterial = FigureParts.MaterialFor(colour);
            MyToolMgr.SetActiveExpend(go, shown);
            if (go.Name == "Hair" && shown && Shape(figure.Kind, hat ? "Hair.Hat" : "Hair." + look.HairStyle) is { } hair
                && go.GetComponent<MeshFilter>() is { } filter)
                filter.SharedMesh = hair.Mesh;
        }
    }
}
