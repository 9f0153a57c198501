using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using static Burrowkeeps.Game.WorldArt;

namespace Burrowkeeps.Game;

/// <summary>
/// The walls between the yard and the open ground: each a plank fence with four looks by damage
/// (whole; cracked, top missing; half-fallen; rubble), a burst of dust and splinters, both shadows,
/// three gaps whose cuts face outward, and its floating bar, repair button and repair panel.
/// </summary>
public static class FenceTemplates
{
    public const string Group = "Fences";
    public const int WallCount = 4;
    public const float WallLength = 10f;

    /// <summary>Where every world's walls stand: the line between the yard and the open ground.</summary>
    public const float LineZ = 41.5f;
    public const float GapSpacing = 3.2f, GapWidth = 2.6f, GapDepth = 0.8f;
    public const int GapCount = 3;
    /// <summary>The yard's half width: past the walls' ends barricades close the line to its edges.</summary>
    public const float LineHalfWidth = 45f;
    private const float BlockerDepth = 0.6f, BlockerHeight = 2f;

    private static readonly Color Plank = Hex("#8A6A44"), PlankDark = Hex("#6B4F33"), Post = Hex("#5A4636"), Nail = Hex("#9AA7B4");

    /// <summary>
    /// Four walls in a line across the middle of the yard's far edge, each in its own defence group
    /// "Defence/Fences" with the wall and the stand points behind it.
    /// </summary>
    public static void AddWalls(GameObject defence, Vector3 lineLocal)
    {
        for (int i = 0; i < WallCount; i++)
        {
            var group = Node(defence, Group, lineLocal + new Vector3(WallCentre(i), 0f, 0f));
            Wall(group, Vector3.Zero);
            HordeTemplates.AddStandPoints(group, i == 0 || i == WallCount - 1);
        }
    }

    public static GameObject Wall(GameObject parent, Vector3 local)
    {
        var wall = Node(parent, "Wall", local);
        var model = Node(wall, "model", Vector3.Zero);
        Part(model, "normal", "fence_normal", Vector3.Zero, b => Planks(b, 1f, 0));
        Part(model, "damageOne", "fence_damage1", Vector3.Zero, b => Planks(b, 0.72f, 1));
        Part(model, "damageTwo", "fence_damage2", Vector3.Zero, b => Planks(b, 0.45f, 2));
        Part(model, "broken", "fence_broken", Vector3.Zero, Rubble);
        var fx = Node(wall, "brokenFX", new Vector3(0f, 1f, 0f));
        var dust = EffectTemplates.Burst(fx.AddChild("dust"), count: 26, colour: Hex("#B59B6A"), speed: 2.6f, size: 0.22f, life: 0.8f);
        dust.Direction = Vector3.UnitY;
        dust.Spread = 70f;
        EffectTemplates.Burst(fx.AddChild("splinters"), count: 16, colour: PlankDark, speed: 4f, size: 0.12f, life: 0.6f);
        fx.SetActive(false);
        // Soft shadows on the ground: a long one cast towards the yard, and a wider, fainter one under the rubble.
        Shadow(Node(wall, "wall_shadow", new Vector3(0f, 0f, -0.35f)), new Vector2(WallLength * 0.55f, 0.8f), 0.45f);
        var brokenShadow = Node(wall, "wall_shadow_broken", Vector3.Zero);
        Shadow(brokenShadow, new Vector2(WallLength * 0.55f, 1.1f), 0.3f);
        brokenShadow.SetActive(false);
        // The gaps: cuts on the wall line, each facing out to the open ground.
        var cuts = Node(wall, "NavmeshCuts", Vector3.Zero);
        for (int g = 0; g < GapCount; g++)
        {
            var cut = Node(cuts, "cut_" + g, new Vector3(GapCentre(g), 0f, 0f));
            WorldNav.BoxCut(cut, new Vector2(GapWidth, GapDepth));
        }
        UI(wall);
        wall.AddComponent<FenceView>();
        return wall;
    }

    private static void Shadow(GameObject go, Vector2 size, float opacity)
    {
        var shadow = go.AddComponent<BlobShadow>();
        shadow.Size = size;
        shadow.Opacity = opacity;
    }

    private static float GapCentre(int gap) => (gap - (GapCount - 1) * 0.5f) * GapSpacing;

    private static float WallCentre(int wall) => (wall - (WallCount - 1) * 0.5f) * WallLength;

    /// <summary>
    /// What the baked graph keeps shut along the wall line: every stretch of wall between its gaps,
    /// and the barricades from the walls' ends out to the yard's edges. The gaps themselves stay
    /// walkable in the graph: a standing wall closes them with its cuts, a broken one opens them.
    /// </summary>
    public static void AddLineBlockers(GameObject parent)
    {
        var line = Node(parent, "wall_line", new Vector3(0f, 0f, LineZ));
        float x = -LineHalfWidth;
        int n = 0;
        for (int w = 0; w < WallCount; w++)
            for (int g = 0; g < GapCount; g++)
            {
                float gapLeft = WallCentre(w) + GapCentre(g) - GapWidth * 0.5f;
                LineBlocker(line, n++, x, gapLeft);
                x = gapLeft + GapWidth;
            }
        LineBlocker(line, n, x, LineHalfWidth);
    }

    private static void LineBlocker(GameObject line, int index, float from, float to)
    {
        if (to - from <= 0.01f) return;
        WorldNav.Blocker(Node(line, "block_" + index, Vector3.Zero), new Vector3((from + to) * 0.5f, BlockerHeight * 0.5f, 0f), new Vector3(to - from, BlockerHeight, BlockerDepth));
    }

    /// <summary>Concrete blocks, sandbags and wire from each end of the walls out to the yard's edge.</summary>
    public static void AddBarricades(GameObject parent)
    {
        float inner = WallCount * WallLength * 0.5f;
        WorldArt.Part(parent, "barricades", "wall_barricades", new Vector3(0f, 0f, LineZ), b =>
        {
            for (int side = -1; side <= 1; side += 2)
            {
                int i = 0;
                for (float x = inner + 1.1f; x < LineHalfWidth + 1f; x += 2.3f, i++)
                {
                    float cx = side * x;
                    if (i % 3 == 2)
                    {
                        // Sandbags heaped two high.
                        for (int k = 0; k < 3; k++) b.Box(new Vector3(cx - 0.7f + k * 0.7f, 0.22f, 0f), new Vector3(0.75f, 0.42f, 0.9f), Hex("#A08F62"), 0.12f);
                        for (int k = 0; k < 2; k++) b.Box(new Vector3(cx - 0.35f + k * 0.7f, 0.62f, 0f), new Vector3(0.75f, 0.4f, 0.85f), Hex("#8F7F55"), 0.12f);
                    }
                    else
                    {
                        var tilt = MathX.FromEuler(0f, (i * 17 % 9) - 4f, 0f);
                        b.Box(new Vector3(cx, 0.55f, 0f), new Vector3(2.1f, 1.1f, 0.7f), Hex("#9C9890"), 0.06f, tilt);
                        b.Box(new Vector3(cx, 1.15f, 0f), new Vector3(1.7f, 0.12f, 0.5f), Hex("#85817A"), 0.03f, tilt);
                    }
                    // Barbed wire on stakes along the top.
                    b.Box(new Vector3(cx, 1.45f, -0.1f), new Vector3(0.06f, 0.9f, 0.06f), Post);
                    b.Box(new Vector3(cx, 1.6f, -0.1f), new Vector3(2.3f, 0.03f, 0.03f), Nail);
                    b.Box(new Vector3(cx, 1.3f, -0.1f), new Vector3(2.3f, 0.03f, 0.03f), Nail);
                }
            }
        });
    }

    // Upright planks between posts; a damaged look is shorter, with some planks missing or leaning.
    private static void Planks(MeshBuilder b, float height, int damage)
    {
        float half = WallLength * 0.5f;
        for (int p = 0; p <= 4; p++)
            b.Box(new Vector3(-half + p * (WallLength / 4f), 1.1f * MathF.Max(height, 0.6f), 0f), new Vector3(0.3f, 2.2f * MathF.Max(height, 0.6f), 0.3f), Post, 0.03f);
        int n = 20;
        for (int i = 0; i < n; i++)
        {
            if (damage >= 1 && i % 7 == 3) continue;
            if (damage >= 2 && i % 3 == 1) continue;
            float x = -half + (i + 0.5f) * (WallLength / n);
            float h = 2f * height * (damage >= 1 ? 0.75f + 0.25f * ((i * 37 % 10) / 10f) : 1f);
            var tilt = damage >= 2 && i % 4 == 0 ? MathX.FromEuler(0f, 0f, 14f) : Quaternion.Identity;
            b.Box(new Vector3(x, h * 0.5f, 0.08f), new Vector3(WallLength / n - 0.05f, h, 0.08f), i % 2 == 0 ? Plank : PlankDark, 0.01f, tilt);
        }
        b.Box(new Vector3(0f, 0.5f, 0.16f), new Vector3(WallLength, 0.14f, 0.06f), PlankDark);
        if (height >= 0.7f) b.Box(new Vector3(0f, 1.5f * height, 0.16f), new Vector3(WallLength, 0.14f, 0.06f), PlankDark);
        for (int p = 0; p < 5; p++) b.Box(new Vector3(-half + 0.3f + p * 2.3f, 0.5f, 0.2f), new Vector3(0.06f, 0.06f, 0.04f), Nail);
    }

    private static void Rubble(MeshBuilder b)
    {
        for (int i = 0; i < 18; i++)
        {
            float x = -WallLength * 0.5f + (i + 0.5f) * (WallLength / 18f);
            b.Box(new Vector3(x, 0.1f, (i * 13 % 7 - 3) * 0.12f), new Vector3(0.9f, 0.12f, 0.16f), i % 2 == 0 ? Plank : PlankDark, 0.01f, MathX.FromEuler(0f, i * 47 % 80 - 40, 0f));
        }
        for (int p = 0; p <= 4; p++)
            b.Box(new Vector3(-WallLength * 0.5f + p * (WallLength / 4f), 0.3f, 0f), new Vector3(0.3f, 0.6f, 0.3f), Post, 0.03f, MathX.FromEuler(p % 2 == 0 ? 8f : -6f, 0f, 0f));
    }

    private static void UI(GameObject wall)
    {
        var canvas = UIObject.CreateWorldCanvas("WallUIRoot", wall.Transform, new Vector2(220, 120), 0.01f, new Vector3(0f, 2.8f, 0f));
        var root = canvas.GameObject;
        var hp = UIBuild.Panel(root, "HP", new Vector2(180, 22), new Vector2(0, -40), new Color(0.12f, 0.14f, 0.18f, 0.9f));
        var fill = UIBuild.Panel(hp, "Percent", new Vector2(172, 14), Vector2.Zero, Hex("#E0463A")).GetComponent<Image>()!;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var btn = UIBuild.Node(root, "btn", new Vector2(96, 56), new Vector2(0, 10));
        var dialog = UIBuild.Panel(btn, "dialog", new Vector2(96, 56), Vector2.Zero, Hex("#3FAE5A"));
        dialog.AddComponent<Button>();
        UIBuild.Label(dialog, "label", "Repair", 22f, new Vector2(90, 40), Vector2.Zero, Color.White);
        var repair = UIBuild.Panel(root, "Repair", new Vector2(200, 70), new Vector2(0, 10), new Color(0.16f, 0.19f, 0.24f, 0.92f));
        var ad = UIBuild.Panel(repair, "btnAD", new Vector2(60, 50), new Vector2(64, 0), Hex("#8E5BE0"));
        ad.AddComponent<Button>();
        var demand = UIBuild.Node(UIBuild.Node(repair, "dialog", new Vector2(120, 60), new Vector2(-36, 0)), "demand", new Vector2(120, 50), Vector2.Zero);
        UIBuild.Node(demand, "icon", new Vector2(40, 40), new Vector2(-36, 0)).AddComponent<Image>();
        UIBuild.Label(demand, "num", "0/5", 24f, new Vector2(70, 40), new Vector2(18, 0), Color.White);
        repair.SetActive(false);
        root.SetActive(false);
    }
}
