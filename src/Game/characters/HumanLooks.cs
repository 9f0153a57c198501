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

    /// <summary>The base a human model is built in: bare-headed with long hair (every hair part), striped.</summary>
    public static FigureLook BuildLook => FigureLook.Worker with { HairStyle = HairStyle.Long, Headwear = Headwear.None, Stripes = true };

    // Looks whose head parts the build look lacks: a bun and each kind of headwear.
    private static readonly FigureLook[] s_headSamples =
    [
        BuildLook with { HairStyle = HairStyle.Bun },
        BuildLook with { Headwear = Headwear.HardHat },
        BuildLook with { Headwear = Headwear.Cap },
        BuildLook with { Headwear = Headwear.Beret },
    ];

    /// <summary>
    /// Adds, hidden, the head parts a figure built in the other looks would have (bun, hard hat, cap,
    /// beret), copied from sample figures so they sit and size exactly as the figure builds them.
    /// </summary>
    public static void AddOptionalParts(Figure figure)
    {
        var head = figure.Bone(FigureBone.Head);
        foreach (var look in s_headSamples)
        {
            var sample = FigureBuilder.Build(figure.Kind, look, "LookSample");
            var sampleHead = sample.Bone(FigureBone.Head);
            for (int i = 0; i < sampleHead.ChildCount; i++)
            {
                var part = sampleHead.GetChild(i);
                if (head.Find(part.GameObject.Name) is not null || part.GameObject.GetComponent<MeshFilter>()?.SharedMesh is not { } mesh) continue;
                var go = Part(head, part.GameObject.Name, mesh, part.LocalPosition, part.LocalScale);
                go.Transform.LocalRotation = part.LocalRotation;
                go.SetActive(false);
            }
            EngineObject.DestroyImmediate(sample.GameObject);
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

    /// <summary>Recolours the figure's body parts and shows the ones the look wears; props and overlays are left alone.</summary>
    // Dressing happens on the main thread only; its renderers are gathered into one reused list.
    private static readonly List<MeshRenderer> s_renderers = new(64);

    /// <summary>
    /// Makes the shared materials of every look the model carries, so that a first dressing in one of
    /// them, in play, makes none.
    /// </summary>
    public static void WarmMaterials(GameObject model)
    {
        foreach (var proxy in model.GetComponentsInChildren<HumanLookProxy>(true))
        {
            var l = proxy.look;
            foreach (var c in (ReadOnlySpan<Color>)[l.Trousers, l.Shirt, l.Sleeves, l.StripeColor, l.Skin, l.Eyes, l.Shoes, l.Hair, l.HeadwearColor])
                FigureParts.MaterialFor(c);
        }
    }

    public static void Dress(Figure figure, FigureLook look)
    {
        bool hat = look.Headwear != Headwear.None;
        s_renderers.Clear();
        figure.GameObject.GetComponentsInChildren(true, s_renderers);
        foreach (var r in s_renderers)
        {
            var go = r.GameObject;
            (Color colour, bool shown) = go.Name switch
            {
                "Pelvis" or "Thigh" or "Shin" => (look.Trousers, true),
                "Torso" => (look.Shirt, true),
                "Arm" or "Forearm" => (look.Sleeves, true),
                "Stripe" => (look.StripeColor, look.Stripes),
                "Skull" or "Fist" => (look.Skin, true),
                "EyeL" or "EyeR" => (look.Eyes, true),
                "Shoe" => (look.Shoes, true),
                // Under a hat only the back of the hair shows.
                "Hair" => (look.Hair, look.HairStyle != HairStyle.None && !hat),
                "HairBack" => (look.Hair, look.HairStyle != HairStyle.None),
                "HairLong" or "LockL" or "LockR" => (look.Hair, look.HairStyle == HairStyle.Long),
                "Bun" => (look.Hair, look.HairStyle == HairStyle.Bun && !hat),
                "HardHat" => (look.HeadwearColor, look.Headwear == Headwear.HardHat),
                "Cap" or "Visor" => (look.HeadwearColor, look.Headwear == Headwear.Cap),
                "Beret" => (look.HeadwearColor, look.Headwear == Headwear.Beret),
                _ => (default, false),
            };
            if (colour.A == 0 && !shown) continue; // not a body part
            r.SharedMaterial = FigureParts.MaterialFor(colour);
            MyToolMgr.SetActiveExpend(go, shown);
        }
        s_renderers.Clear();
    }
}
