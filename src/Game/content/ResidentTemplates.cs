using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;
using Burrowkeeps.Engine.UI;
using static Burrowkeeps.Game.WorldArt;

namespace Burrowkeeps.Game;

/// <summary>
/// The mercenary ("Human/ADWorkerView" with its tip and glow, its model "Human/ADWorkerChar" in
/// camouflage, helmet and vest), the bodies laid out at a funeral ("Human/FemaleChar_funeral",
/// "Human/MaleChar_funeral") and the funeral's graveyard at dusk ("World/Funeral").
/// </summary>
public static class ResidentTemplates
{
    public const string ADWorkerViewName = "ADWorkerView", ADWorkerCharName = "ADWorkerChar";
    public const string FuneralPath = "Prefab/World/Funeral", BodySuffix = "_funeral";
    public const int MournerPosts = 7;

    private static readonly Color Camo1 = Hex("#4F5A36"), Camo2 = Hex("#6E6A45"), Camo3 = Hex("#2F3626");
    private static readonly Color Vest = Hex("#3A3F2C"), Helmet = Hex("#55603A");
    private static readonly Color DuskGrass = Hex("#4E5C45"), Stone = Hex("#9A968C"), DarkStone = Hex("#6E6A62");
    private static readonly Color Flame = Hex("#FFC45A"), Wax = Hex("#F2E6C9"), Soil = Hex("#4A3A2C");

    public static void Register()
    {
        Resources.RegisterTemplate(HumanTemplates.Folder + ADWorkerViewName, static root => Mercenary(root));
        Resources.RegisterTemplate(HumanTemplates.Folder + ADWorkerCharName, static root => MercenaryModel(root));
        Resources.RegisterTemplate(HumanTemplates.Folder + HumanTemplates.FemaleModel + BodySuffix, static root => Body(root, FigureKind.Woman));
        Resources.RegisterTemplate(HumanTemplates.Folder + HumanTemplates.MaleModel + BodySuffix, static root => Body(root, FigureKind.Man));
        Resources.RegisterTemplate(FuneralPath, static root => Funeral(root));
    }

    // ---- The mercenary ----

    private static void Mercenary(GameObject root)
    {
        HumanTemplates.View(root, worker: true);
        // The tip over its head: a light bubble with the look's icon, turned to the camera.
        var tip = UIObject.CreateWorldCanvas(ADWorkerView.TIP_NAME, root.Transform, new Vector2(120, 120), 0.01f, new Vector3(0f, 3.1f, 0f)).GameObject;
        UIBuild.Panel(tip, "bg", new Vector2(120, 120), Vector2.Zero, new Color(1f, 0.97f, 0.86f, 0.96f));
        UIBuild.Panel(tip, "icon", new Vector2(100, 100), Vector2.Zero, Color.White);
        tip.SetActive(false);
        // A warm glow on the ground round its feet while it waits to be hired.
        var fx = Node(root, ADWorkerView.STATE_FX_NAME, Vector3.Zero);
        Part(fx, "ring", "ad_state_ring", new Vector3(0f, 0.03f, 0f), b =>
        {
            b.Cylinder(Vector3.Zero, 0.9f, 0.02f, Hazard.WithAlpha(1f), 20);
            b.Cylinder(new Vector3(0f, 0.01f, 0f), 0.7f, 0.02f, Hex("#FFE9A8"), 20);
        }, Glow);
        Part(fx, "beam", "ad_state_beam", Vector3.Zero, b =>
        {
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.PI / 3f;
                b.Box(new Vector3(MathF.Cos(a) * 0.8f, 0.35f + 0.15f * (i % 2), MathF.Sin(a) * 0.8f), new Vector3(0.06f, 0.7f, 0.06f), Hex("#FFE08A"));
            }
        }, Glow);
        fx.SetActive(false);
        var click = root.AddComponent<BoxCollider>();
        click.Size = new Vector3(1.2f, 2.4f, 1.2f);
        click.Center = new Vector3(0f, 1.2f, 0f);
    }

    /// <summary>A man in camouflage with a helmet and a vest; the looks of the rotation recolour it as on any model.</summary>
    private static void MercenaryModel(GameObject root)
    {
        HumanTemplates.Model(root, FigureKind.Man);
        var figure = root.Transform.Find("Figure")!.GameObject.GetComponent<Figure>()!;
        var p = figure.Proportions;
        var chest = figure.Bone(FigureBone.Chest);
        HumanLooks.Part(chest, "vest", FigureParts.Box, new Vector3(0f, p.HeadSize * 0.55f, 0f),
            new Vector3(p.HeadSize * 1.55f, p.HeadSize * 1.35f, p.HeadSize * 1.0f), Vest);
        HumanLooks.Part(chest, "pouch", FigureParts.Box, new Vector3(0f, p.HeadSize * 0.3f, p.HeadSize * 0.52f),
            new Vector3(p.HeadSize * 1.1f, p.HeadSize * 0.3f, p.HeadSize * 0.14f), Camo3);
        HumanLooks.Part(figure.Bone(FigureBone.Head), "helmet", FigureParts.Box, new Vector3(0f, p.HeadSize * 0.8f, 0f),
            new Vector3(p.HeadSize * 1.12f, p.HeadSize * 0.42f, p.HeadSize * 1.16f), Helmet);
        // Camouflage patches on the thighs and arms.
        foreach (var (bone, c) in (ReadOnlySpan<(FigureBone, Color)>)[(FigureBone.ThighL, Camo2), (FigureBone.ThighR, Camo3), (FigureBone.UpperArmL, Camo3), (FigureBone.UpperArmR, Camo2)])
            HumanLooks.Part(figure.Bone(bone), "camo", FigureParts.Box, new Vector3(0.02f, -0.12f, 0.03f), new Vector3(0.1f, 0.14f, 0.1f), c);
        HumanLooks.Part(figure.Bone(FigureBone.Hips), "belt", FigureParts.Box, new Vector3(0f, 0.02f, 0f),
            new Vector3(p.HeadSize * 1.5f, 0.06f, p.HeadSize * 1.0f), Camo1);
    }

    // ---- Funeral ----

    /// <summary>A body on its back, hands folded on the chest: the figure posed once, no animation.</summary>
    private static void Body(GameObject root, FigureKind kind)
    {
        HumanTemplates.Model(root, kind);
        var figureTr = root.Transform.Find("Figure")!;
        var figure = figureTr.GameObject.GetComponent<Figure>()!;
        if (figureTr.GameObject.GetComponent<FigureAnimator>() is { } motion) motion.Enabled = false;
        if (figureTr.GameObject.GetComponent<Animator>() is { } animator) animator.Enabled = false;
        var pose = new FigurePose();
        pose[FigureBone.UpperArmL] = new Vector3(-12f, 0f, 0f);
        pose[FigureBone.UpperArmR] = new Vector3(-12f, 0f, 0f);
        pose[FigureBone.ForearmL] = new Vector3(-10f, 0f, 70f);
        pose[FigureBone.ForearmR] = new Vector3(-10f, 0f, -70f);
        figure.Apply(pose);
        // On the back, face up, head towards +x, laid so the body is centred on the object.
        float h = figure.Height;
        figureTr.LocalRotation = MathX.FromEuler(-90f, -90f, 0f);
        figureTr.LocalPosition = new Vector3(-h * 0.5f, figure.Proportions.HeadSize * 0.5f, 0f);
        Shadow(root, 0.5f, Vector3.Zero).Transform.LocalScale = new Vector3(2.8f, 1f, 1f);
    }

    /// <summary>
    /// A small graveyard at dusk far from the base: its own camera and light, headstones with
    /// candles, a half ring of mourner posts "pos" facing the centre, and "FuneralPos" where the dead
    /// are laid side by side along the scene's forward axis.
    /// </summary>
    private static void Funeral(GameObject root)
    {
        var rt = root.Transform;
        rt.Position = new Vector3(0f, 0f, -400f);
        // The row of the dead runs away from the camera along the scene's forward axis, each body
        // lying across; the mourners stand in a half ring round the far end.
        rt.Rotation = Quaternion.Identity;
        var origin = rt.Position;

        var ground = Node(root, "ground", Vector3.Zero);
        Part(ground, "grass", "funeral_ground", Vector3.Zero, b =>
        {
            b.Ground(new Vector3(0f, -0.02f, 6f), new Vector2(36f, 40f), 2f, 0.02f, DuskGrass, 0.05f, 7);
            b.Box(new Vector3(0f, -0.01f, 0f), new Vector3(3.4f, 0.03f, 7.4f), Soil);
            // A low stone wall behind the graves.
            b.Box(new Vector3(0f, 0.35f, 10.5f), new Vector3(24f, 0.7f, 0.5f), DarkStone, 0.05f);
            for (int i = 0; i < 13; i++) b.Box(new Vector3(-12f + i * 2f, 0.9f, 10.5f), new Vector3(0.4f, 0.5f, 0.5f), Stone, 0.04f);
            // Bare trees at the sides.
            foreach (var x in (ReadOnlySpan<float>)[-6.5f, 6.8f])
            {
                b.Cylinder(new Vector3(x, 1.8f, 8.5f), 0.24f, 3.6f, DeadWood, 7);
                b.Box(new Vector3(x + 0.7f, 3.1f, 8.5f), new Vector3(1.6f, 0.14f, 0.14f), DeadWood, 0f, MathX.FromEuler(0f, 0f, 30f));
                b.Box(new Vector3(x - 0.6f, 3.4f, 8.5f), new Vector3(1.3f, 0.12f, 0.12f), DeadWood, 0f, MathX.FromEuler(0f, 0f, -35f));
            }
        });
        // Headstones in a row at the far end, each with a candle, and more along the sides.
        var stones = Node(root, "stones", Vector3.Zero);
        for (int i = 0; i < 5; i++)
        {
            var stone = Node(stones, "stone_" + i, Vector3.Zero);
            stone.Transform.Position = origin + new Vector3(-4f + i * 2f, 0f, 8.2f + (i % 2) * 0.4f);
            stone.Transform.Rotation = MathX.FromEuler(0f, 180f + (i - 2) * 4f, 0f);
            Headstone(stone, i % 2);
            Candle(stone, new Vector3(0.45f, 0f, 0.45f));
        }
        // Candles along both sides of the laying place.
        var candles = Node(root, "candles", Vector3.Zero);
        for (int i = 0; i < 8; i++)
        {
            var c = Node(candles, "candle_" + i, Vector3.Zero);
            c.Transform.Position = origin + new Vector3(i % 2 == 0 ? -1.9f : 1.9f, 0f, -3.2f + (i / 2) * 2.1f);
            Candle(c, Vector3.Zero);
        }

        // Mourner posts: a half ring round the far end, each post an empty node named "pos".
        var ring = Node(root, "posts", Vector3.Zero);
        // Filled centre first: post 0 faces the row, then one to each side in turn.
        for (int i = 0; i < MournerPosts; i++)
        {
            int side = (i + 1) / 2 * (i % 2 == 1 ? -1 : 1);
            float t = side * (160f / (MournerPosts - 1)) * MathX.Deg2Rad;
            var post = Node(ring, "post_" + i, Vector3.Zero);
            post.Transform.Position = origin + new Vector3(3.3f * MathF.Sin(t), 0f, 1.2f + 4.6f * MathF.Cos(t));
            Node(post, "pos", Vector3.Zero);
        }
        Node(root, "FuneralPos", new Vector3(0f, 0.02f, 0f));

        // Its own camera, light and air: the main camera is hidden while the funeral shows.
        var cam = Node(root, "Camera", Vector3.Zero);
        var eye = new Vector3(0f, 10.5f, -12.5f);
        cam.Transform.Position = origin + eye;
        cam.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(new Vector3(0f, 0.4f, 2.4f) - eye));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.NearClip = 0.3f;
        camera.FarClip = 120f;
        camera.Depth = 1;
        camera.Background = Hex("#3B2E4A");
        var sun = Node(root, "Light", Vector3.Zero);
        sun.Transform.Rotation = MathX.FromEuler(28f, -40f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = Hex("#FFB888");
        light.Intensity = 1.05f;
        light.SkyAmbient = Hex("#8E8AB8");
        light.GroundAmbient = Hex("#4A3E4A");
        var air = sun.AddComponent<SceneLighting>();
        air.Indoor = false;
        air.FogColor = Hex("#3B2E4A");
        air.FogStart = 35f;
        air.FogEnd = 70f;
    }

    private static void Headstone(GameObject parent, int kind)
    {
        var c = kind == 0 ? Stone : DarkStone;
        Part(parent, "stone", "funeral_stone_" + kind, Vector3.Zero, b =>
        {
            b.Box(new Vector3(0f, 0.55f, 0f), new Vector3(0.8f, 1.1f, 0.2f), c, 0.05f);
            b.Cylinder(new Vector3(0f, 1.1f, 0f), 0.4f, 0.2f, c, 12, MathX.FromEuler(90f, 0f, 0f));
            b.Box(new Vector3(0f, 0.7f, 0.11f), new Vector3(0.4f, 0.05f, 0.02f), Shade(DarkStone, 0.7f));
            b.Box(new Vector3(0f, 0.05f, 0.2f), new Vector3(1.0f, 0.1f, 0.3f), DarkStone);
        });
    }

    private static void Candle(GameObject parent, Vector3 at)
    {
        Part(parent, "candle", "funeral_candle", at, b => b.Cylinder(new Vector3(0f, 0.15f, 0f), 0.06f, 0.3f, Wax, 8));
        Part(parent, "flame", "funeral_flame", at, b =>
        {
            b.Icosphere(new Vector3(0f, 0.36f, 0f), new Vector3(0.045f, 0.08f, 0.045f), Flame);
            b.Cylinder(new Vector3(0f, 0.005f, 0f), 0.35f, 0.01f, new Color(0.55f, 0.38f, 0.18f), 12);
        }, Glow);
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
