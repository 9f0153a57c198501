using System.Numerics;

namespace Burrowkeeps.Engine.Figures;

/// <summary>
/// The tools and guns figures hold, built of the figures' shared unit meshes so they batch with them.
/// Each prop's forward (+z) is its business end (the muzzle, the pick's head), to sit on a socket
/// whose forward runs out of the fist; guns carry an "FXpos" child at the muzzle for the flash.
/// Names are the ones the characters look up on the sockets.
/// </summary>
public static class FigureProps
{
    public static readonly string[] HandToolNames =
        ["gun1", "gun2", "gun3", "gun4", "minigun", "minigun1", "normalWeapon", "pickAxe_1", "pickAxe_2", "pickAxe_3", "pickAxe_4", "hammer"];

    public static readonly string[] BackWeaponNames = ["gun1", "gun2", "gun3", "gun4", "minigun", "minigun1"];

    private static readonly Color Metal = FigureLook.Hex(0x2E3238), Steel = FigureLook.Hex(0x9AA7B4), Wood = FigureLook.Hex(0x8A5A32);
    private static readonly Color Grip = FigureLook.Hex(0x1E2024), Orange = FigureLook.Hex(0xFF8A1F), Olive = FigureLook.Hex(0x5B6B3A);
    private static readonly Color Bandage = FigureLook.Hex(0xF2F0E8);

    /// <summary>The boost equipment worn on the back: the jetpack and the bigger load frame.</summary>
    public static readonly string[] EquipmentNames = ["equip_speed", "equip_capacity"];

    /// <summary>The boost equipment (hidden) on the chest's back, so it leans and turns with the body.</summary>
    public static void AddEquipment(Figure figure)
    {
        var chest = figure.Bone(FigureBone.Chest);
        var p = figure.Proportions;
        foreach (var name in EquipmentNames)
        {
            var go = Build(name, chest);
            go.Transform.LocalPosition = new Vector3(0f, p.ChestHeight * 0.5f, -p.ChestDepth * 0.5f);
            go.SetActive(false);
        }
    }

    /// <summary>
    /// The two injury overlays (hidden), worse injuries showing more of them: a bandage round the head,
    /// then a sling on the left arm. They hang on their bones so they move with the figure.
    /// </summary>
    public static GameObject[] AddInjuryOverlays(Figure figure)
    {
        var p = figure.Proportions;
        var bandage = new GameObject("injured_1");
        bandage.Transform.SetParent(figure.Bone(FigureBone.Head), false);
        float hs = p.HeadSize;
        Part(bandage.Transform, FigureParts.Box, Bandage, new Vector3(0f, hs * 0.74f, 0.01f), new Vector3(hs * 0.94f, 0.1f, hs * 0.98f));
        var sling = new GameObject("injured_2");
        sling.Transform.SetParent(figure.Bone(FigureBone.ForearmL), false);
        Part(sling.Transform, FigureParts.Box, Bandage, new Vector3(0f, -p.Forearm * 0.5f, 0f), new Vector3(p.ArmThickness * 1.15f, p.Forearm * 0.7f, p.ArmThickness * 1.15f));
        bandage.SetActive(false);
        sling.SetActive(false);
        return [bandage, sling];
    }

    /// <summary>Every hand tool (hidden) under the hand socket and every gun (hidden) on the back.</summary>
    public static void AddToolSet(Figure figure)
    {
        foreach (var name in HandToolNames) Build(name, figure.Socket(FigureSocket.HandTool)).SetActive(false);
        foreach (var name in BackWeaponNames) Build(name, figure.Socket(FigureSocket.BackWeapon)).SetActive(false);
    }

    /// <summary>One prop by name, under a parent; an unknown name gives an empty object (and a log line).</summary>
    public static GameObject Build(string name, Transform? parent = null)
    {
        var root = new GameObject(name);
        if (parent is not null) root.Transform.SetParent(parent, false);
        var t = root.Transform;
        switch (name)
        {
            case "gun1": Gun(t, 0.3f, 0.13f, Metal, Grip); break;
            case "gun2": Gun(t, 0.46f, 0.15f, Metal, Steel); break;
            case "gun3": Gun(t, 0.62f, 0.15f, Olive, Metal); break;
            case "gun4": Gun(t, 0.7f, 0.18f, Metal, Orange); break;
            case "minigun":
            case "minigun1": Minigun(t, name == "minigun1" ? 0.85f : 1f); break;
            case "normalWeapon":
                Part(t, FigureParts.Box, Wood, new Vector3(0f, 0f, 0.3f), new Vector3(0.1f, 0.1f, 0.7f));
                Part(t, FigureParts.Box, Steel, new Vector3(0f, 0f, 0.62f), new Vector3(0.14f, 0.14f, 0.16f));
                break;
            case "equip_speed":
                // Twin tanks with nozzles pointing down; the smoke effect hangs under them.
                for (int side = -1; side <= 1; side += 2)
                {
                    Part(t, FigureParts.Box, Steel, new Vector3(side * 0.1f, 0.02f, -0.1f), new Vector3(0.16f, 0.4f, 0.16f));
                    Part(t, FigureParts.Spike, Orange, new Vector3(side * 0.1f, -0.24f, -0.1f), new Vector3(0.14f, 0.12f, 0.14f));
                }
                var smoke = new GameObject("smokeFX_fly");
                smoke.Transform.SetParent(t, false);
                smoke.Transform.LocalPosition = new Vector3(0f, -0.32f, -0.1f);
                break;
            case "equip_capacity":
                // A load frame behind the back, wider than the shoulders, that the stack rests on.
                Part(t, FigureParts.Box, Orange, new Vector3(0f, -0.16f, -0.3f), new Vector3(0.62f, 0.1f, 0.5f));
                for (int side = -1; side <= 1; side += 2)
                    Part(t, FigureParts.Box, Steel, new Vector3(side * 0.26f, 0.04f, -0.08f), new Vector3(0.1f, 0.46f, 0.1f));
                break;
            case "hammer":
                Part(t, FigureParts.Box, Wood, new Vector3(0f, 0f, 0.2f), new Vector3(0.1f, 0.1f, 0.46f));
                Part(t, FigureParts.Box, Steel, new Vector3(0f, 0.04f, 0.44f), new Vector3(0.14f, 0.3f, 0.14f));
                break;
            default:
                if (name.StartsWith("pickAxe_", StringComparison.Ordinal) && int.TryParse(name.AsSpan(8), out int level) && level >= 1)
                {
                    Pickaxe(t, level);
                    break;
                }
                Log.Warning("No figure prop named " + name);
                break;
        }
        return root;
    }

    private static void Gun(Transform t, float length, float thickness, Color body, Color accent)
    {
        Part(t, FigureParts.Box, body, new Vector3(0f, 0.03f, length * 0.32f), new Vector3(thickness, thickness * 1.15f, length * 0.72f));
        Part(t, FigureParts.Box, accent, new Vector3(0f, 0.05f, length * 0.78f), new Vector3(0.1f, 0.1f, length * 0.34f));
        Part(t, FigureParts.Box, Grip, new Vector3(0f, -0.08f, 0.02f), new Vector3(0.1f, 0.16f, 0.12f));
        Muzzle(t, new Vector3(0f, 0.05f, length * 0.98f));
    }

    private static void Minigun(Transform t, float size)
    {
        Part(t, FigureParts.Box, Metal, new Vector3(0f, 0.02f, 0.12f * size), new Vector3(0.24f, 0.24f, 0.36f) * size);
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3f;
            Part(t, FigureParts.Box, Steel, new Vector3(MathF.Cos(a) * 0.06f, 0.02f + MathF.Sin(a) * 0.06f, 0.55f) * size, new Vector3(0.1f, 0.1f, 0.6f) * size);
        }
        Part(t, FigureParts.Box, Orange, new Vector3(0f, 0.16f, 0.1f) * size, new Vector3(0.12f, 0.1f, 0.3f) * size);
        Muzzle(t, new Vector3(0f, 0.02f, 0.88f) * size);
    }

    // Better picks have brighter heads: steel, brass, alloy, crystal.
    private static void Pickaxe(Transform t, int level)
    {
        var head = level switch
        {
            1 => Steel,
            2 => FigureLook.Hex(0xC9A13B),
            3 => FigureLook.Hex(0xD2D8DE),
            _ => FigureLook.Hex(0xC05BE0),
        };
        Part(t, FigureParts.Box, Wood, new Vector3(0f, 0f, 0.3f), new Vector3(0.1f, 0.1f, 0.8f));
        Part(t, FigureParts.Box, head, new Vector3(0f, 0f, 0.68f), new Vector3(0.12f, 0.6f, 0.12f));
        Part(t, FigureParts.Spike, head, new Vector3(0f, 0.36f, 0.64f), new Vector3(0.12f, 0.16f, 0.12f));
    }

    private static void Muzzle(Transform t, Vector3 at)
    {
        var fx = new GameObject("FXpos");
        fx.Transform.SetParent(t, false);
        fx.Transform.LocalPosition = at;
    }

    private static Transform Part(Transform parent, Mesh mesh, Color color, Vector3 center, Vector3 size) =>
        FigureParts.Part(parent, "part", mesh, color, center, size);
}
