using System.Numerics;

namespace Burrowkeeps.Engine.Figures;

/// <summary>
/// The chunky parts that hang on a figure's bones. Every part is one of a handful of shared unit
/// meshes (a box, a head with eyes, hair, a hard hat, a ball, a spike) placed and sized by its own
/// object's transform and coloured by a shared material per colour, so all figures of all kinds draw
/// as a few instanced batches however many there are. Plain boxes keep a crowd of 210 at about 160
/// triangles a zombie and 250 a worker.
/// </summary>
public static class FigureParts
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<(Color, MaterialMode), Material> s_materials = new();
    private static Mesh? s_box, s_head, s_hat, s_ball, s_spike;
    private static readonly Color EyeShade = new(0.16f, 0.14f, 0.13f);

    /// <summary>A 1-unit box centred on its origin.</summary>
    public static Mesh Box => s_box ??= new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).ToMesh("FigureBox", bakeShade: false);

    /// <summary>
    /// A 1-unit head block with two dark eyes on its front (+z) face; the skin colour tints the block and
    /// leaves the eyes dark.
    /// </summary>
    public static Mesh Head => s_head ??= BuildHead();

    /// <summary>
    /// A hard hat: a dome over a brim, standing on its brim, about 1 across and 1 high. It reaches a
    /// little past the unit so that, sized to a head, its dome covers the crown and its brim the brow.
    /// </summary>
    public static Mesh HardHat => s_hat ??= new MeshBuilder().Lathe(
        [new(0.533f, -0.5f), new(0.533f, -0.343f), new(0.448f, -0.276f), new(0.426f, 0.15f), new(0.277f, 0.508f), new(0f, 0.62f)],
        Vector3.Zero, Color.White, 7).ToMesh("FigureHardHat", bakeShade: false);

    /// <summary>A faceted ball 1 across.</summary>
    public static Mesh Ball => s_ball ??= new MeshBuilder().Icosphere(Vector3.Zero, 0.5f, Color.White, 0).ToMesh("FigureBall", bakeShade: false);

    /// <summary>A cone 1 across and 1 high, point up.</summary>
    public static Mesh Spike => s_spike ??= new MeshBuilder().Cone(Vector3.Zero, 0.5f, 1f, Color.White, 5).ToMesh("FigureSpike", bakeShade: false);

    private static Mesh BuildHead()
    {
        var b = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White);
        for (int side = -1; side <= 1; side += 2)
        {
            // Clockwise seen from the front, a little proud of the face so it never flickers into it.
            float x0 = side * 0.227f - 0.114f, x1 = side * 0.227f + 0.114f;
            const float y0 = -0.1f, y1 = 0.1f, z = 0.505f;
            b.Quad(new Vector3(x0, y0, z), new Vector3(x1, y0, z), new Vector3(x1, y1, z), new Vector3(x0, y1, z), EyeShade);
        }
        return b.ToMesh("FigureHead", bakeShade: false);
    }

    /// <summary>The shared material of a colour (lit, or unlit for things that glow).</summary>
    public static Material MaterialFor(Color color, bool unlit = false)
    {
        var mode = unlit ? MaterialMode.Unlit : MaterialMode.Lit;
        lock (s_lock)
        {
            if (!s_materials.TryGetValue((color, mode), out var m))
            {
                m = new Material("Figure " + color, color, mode);
                s_materials[(color, mode)] = m;
            }
            return m;
        }
    }

    /// <summary>Hangs the parts of the figure's kind and look on its bones, and a blob shadow under it.</summary>
    internal static void Add(Figure figure)
    {
        var p = figure.Proportions;
        var look = figure.Look;
        var kind = figure.Kind;
        bool zombie = figure.Style != FigureStyle.Human;
        var hips = figure.Bone(FigureBone.Hips);
        var chest = figure.Bone(FigureBone.Chest);
        var head = figure.Bone(FigureBone.Head);

        Part(hips, "Pelvis", Box, look.Trousers, new Vector3(0f, 0.01f, 0f), new Vector3(p.HipWidth, p.HipsHeight, p.ChestDepth * 0.9f));
        Part(chest, "Torso", Box, look.Shirt, new Vector3(0f, p.ChestHeight * 0.5f, 0f), new Vector3(p.ChestWidth, p.ChestHeight, p.ChestDepth));
        if (look.Stripes)
            Part(chest, "Stripe", Box, look.StripeColor, new Vector3(0f, p.ChestHeight * 0.42f, 0f), new Vector3(p.ChestWidth + 0.02f, 0.1f, p.ChestDepth + 0.02f));
        if (look.Armour)
        {
            Part(chest, "Plate", Box, look.ArmourColor, new Vector3(0f, p.ChestHeight * 0.58f, p.ChestDepth * 0.5f), new Vector3(p.ChestWidth * 0.78f, p.ChestHeight * 0.55f, 0.1f));
            for (int s = -1; s <= 1; s += 2)
                Part(chest, s < 0 ? "PadL" : "PadR", Box, look.ArmourColor, new Vector3(s * (p.ShoulderWidth * 0.5f - p.ArmThickness * 0.4f), p.ChestHeight - 0.02f, 0f),
                    new Vector3(p.ArmThickness * 1.5f, 0.12f, p.ArmThickness * 1.5f));
        }
        if (kind == FigureKind.Boss)
        {
            for (int s = -1; s <= 1; s += 2)
            {
                var spike = Part(chest, s < 0 ? "SpikeL" : "SpikeR", Spike, look.ArmourColor, new Vector3(s * p.ShoulderWidth * 0.36f, p.ChestHeight + 0.06f, -0.04f), new Vector3(0.16f, 0.3f, 0.16f));
                spike.LocalRotation = MathX.FromEuler(-20f, 0f, -s * 25f);
            }
            Part(chest, "SpikeBack", Spike, look.ArmourColor, new Vector3(0f, p.ChestHeight * 0.7f, -p.ChestDepth * 0.5f), new Vector3(0.14f, 0.26f, 0.14f))
                .LocalRotation = MathX.FromEuler(-70f, 0f, 0f);
        }

        // Head: a big chunky block, a quarter of the height, with eyes that read from above.
        float hs = p.HeadSize;
        var skullSize = new Vector3(hs * 0.88f, hs, hs * 0.92f);
        var skullCentre = new Vector3(0f, hs * 0.5f, 0.01f);
        if (look.GlowingEyes)
        {
            Part(head, "Skull", Box, look.Skin, skullCentre, skullSize);
            float eye = MathF.Max(0.1f, hs * 0.2f);
            for (int s = -1; s <= 1; s += 2)
                Part(head, s < 0 ? "EyeL" : "EyeR", Box, look.Eyes, new Vector3(s * hs * 0.2f, hs * 0.5f, hs * 0.46f + 0.01f), new Vector3(eye, eye * 0.8f, 0.05f), unlit: true);
        }
        else Part(head, "Skull", Head, look.Skin, skullCentre, skullSize);
        if (kind == FigureKind.Boss)
            Part(head, "Jaw", Box, look.Shirt, new Vector3(0f, hs * 0.12f, hs * 0.32f), new Vector3(hs * 0.7f, hs * 0.24f, hs * 0.42f));
        Hair(head, look, hs);
        Headwear(head, look, hs);

        for (int side = 0; side < 2; side++)
        {
            float sx = side == 0 ? -1f : 1f;
            var upper = figure.Bone(side == 0 ? FigureBone.UpperArmL : FigureBone.UpperArmR);
            var fore = figure.Bone(side == 0 ? FigureBone.ForearmL : FigureBone.ForearmR);
            var hand = figure.Bone(side == 0 ? FigureBone.HandL : FigureBone.HandR);
            var thigh = figure.Bone(side == 0 ? FigureBone.ThighL : FigureBone.ThighR);
            var shin = figure.Bone(side == 0 ? FigureBone.ShinL : FigureBone.ShinR);
            float at = p.ArmThickness;
            Part(upper, "Arm", Box, look.Sleeves, new Vector3(0f, -p.UpperArm * 0.5f + 0.02f, 0f), new Vector3(at, p.UpperArm + 0.06f, at));
            if (zombie)
            {
                // Sleeves torn away at the elbow: bare forearms run on into the reaching hands.
                float reach = p.Forearm + p.HandSize;
                Part(fore, "Forearm", Box, look.Skin, new Vector3(0f, -reach * 0.5f, 0.01f), new Vector3(at * 0.95f, reach, at * 0.95f));
            }
            else
            {
                Part(fore, "Forearm", Box, look.Sleeves, new Vector3(0f, -p.Forearm * 0.5f, 0f), new Vector3(at * 0.92f, p.Forearm + 0.02f, at * 0.92f));
                Part(hand, "Fist", Box, look.Skin, new Vector3(0f, -p.HandSize * 0.45f, 0.01f), new Vector3(p.HandSize, p.HandSize * 1.1f, p.HandSize));
            }
            float lt = p.LegThickness;
            Part(thigh, "Thigh", Box, look.Trousers, new Vector3(0f, -p.Thigh * 0.5f, 0f), new Vector3(lt, p.Thigh + 0.04f, lt * 1.05f));
            Part(shin, "Shin", Box, look.Trousers, new Vector3(0f, -p.Shin * 0.5f, 0f), new Vector3(lt * 0.92f, p.Shin, lt));
            var foot = figure.Bone(side == 0 ? FigureBone.FootL : FigureBone.FootR);
            float shoe = MathF.Max(0.1f, p.AnkleHeight + 0.04f);
            Part(foot, "Shoe", Box, look.Shoes, new Vector3(sx * 0.005f, -p.AnkleHeight + shoe * 0.5f, lt * 0.28f), new Vector3(lt * 1.02f, shoe, lt * 1.6f));
        }

        var shadow = figure.GameObject.AddComponent<BlobShadow>();
        float r = MathF.Max(p.ChestWidth, p.HipWidth + p.LegThickness) * 0.62f * figure.Rig.LocalScale.X;
        shadow.Size = new Vector2(r, r * 0.9f);
    }

    // Hair and headwear are separate named parts, so a model can be dressed in another look by
    // showing and recolouring them; all are boxes but the bun, so they batch with the body.
    private static void Hair(Transform head, FigureLook look, float hs)
    {
        if (look.HairStyle == HairStyle.None) return;
        // With a hat on only the back shows below its brim.
        if (look.Headwear == Engine.Figures.Headwear.None)
            Part(head, "Hair", Box, look.Hair, new Vector3(0f, hs * 0.9f, -0.01f), new Vector3(hs * 0.94f, hs * 0.28f, hs * 0.98f));
        Part(head, "HairBack", Box, look.Hair, new Vector3(0f, hs * 0.62f, -hs * 0.42f), new Vector3(hs * 0.94f, hs * 0.62f, 0.12f));
        switch (look.HairStyle)
        {
            case HairStyle.Long:
                Part(head, "HairLong", Box, look.Hair, new Vector3(0f, hs * 0.2f, -hs * 0.44f), new Vector3(hs * 0.96f, hs * 0.7f, 0.13f));
                for (int s = -1; s <= 1; s += 2)
                    Part(head, s < 0 ? "LockL" : "LockR", Box, look.Hair, new Vector3(s * hs * 0.46f, hs * 0.5f, -0.02f), new Vector3(0.1f, hs * 0.6f, hs * 0.7f));
                break;
            case HairStyle.Bun:
                Part(head, "Bun", Ball, look.Hair, new Vector3(0f, hs * 1.02f, -hs * 0.34f), new Vector3(hs * 0.46f));
                break;
        }
    }

    private static void Headwear(Transform head, FigureLook look, float hs)
    {
        switch (look.Headwear)
        {
            case Engine.Figures.Headwear.HardHat:
                Part(head, "HardHat", HardHat, look.HeadwearColor, new Vector3(0f, hs * 1.02f, 0f), new Vector3(hs * 1.22f, hs * 0.5f, hs * 1.26f));
                break;
            case Engine.Figures.Headwear.Beret:
                Part(head, "Beret", Ball, look.HeadwearColor, new Vector3(hs * 0.06f, hs * 1.0f, -0.02f), new Vector3(hs * 1.06f, hs * 0.3f, hs * 1.02f))
                    .LocalRotation = MathX.FromEuler(0f, 0f, 10f);
                break;
            case Engine.Figures.Headwear.Cap:
                Part(head, "Cap", Box, look.HeadwearColor, new Vector3(0f, hs * 0.98f, -0.01f), new Vector3(hs * 0.96f, hs * 0.26f, hs * 0.98f));
                Part(head, "Visor", Box, look.HeadwearColor, new Vector3(0f, hs * 0.88f, hs * 0.58f), new Vector3(hs * 0.8f, 0.08f, hs * 0.34f));
                break;
        }
    }

    /// <summary>One part: a shared unit mesh placed, sized and coloured by its own object under a bone or a prop.</summary>
    internal static Transform Part(Transform bone, string name, Mesh mesh, Color color, Vector3 center, Vector3 size, bool unlit = false)
    {
        var go = new GameObject(name);
        var t = go.Transform;
        t.SetParent(bone, false);
        t.LocalPosition = center;
        t.LocalScale = size;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = MaterialFor(color, unlit);
        return t;
    }
}
