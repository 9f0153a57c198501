/*
 * Builds a fixed display scene out of meshes made in code and saves a picture of it. Run opens a
 * window, has Build fill the current scene, steps the loop and writes the last frame; Build can
 * also be called alone where a scene exists. The section methods shape their meshes with
 * MeshBuilder and hang them in the scene through Part. Height is y, with the yard at 0, and z
 * grows away from the camera, with the cut face at z 0. Item meshes are cached, so the piles and
 * the worker's stack share them.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Desktop;
using Burrowkeeps.Engine.Figures;

namespace Burrowkeeps.UISampleChild;

/// <summary>
/// The art kit at work, seen as the game sees its world at the closest zoom: the earth's cut face with
/// a furnished room under ground, and on the yard above it piles of the nine items, a worker carrying a
/// stack, a resident, a zombie and a big zombie, a generator, a truck and a guard hut half dissolved
/// in its construction glow, in world 100's dusty afternoon. Saves the last frame.
/// </summary>
internal static class ArtGallery
{
    private static Color Hex(int rgb) => FigureLook.Hex(rgb);

    /// <summary>
    /// White, so that the colours given to the mesh parts show. Lamps and screens do the reverse: a
    /// white mesh takes its colour from a material of its own.
    /// </summary>
    private static readonly Material Lit = new("Gallery", Color.White);
    private static readonly Material Glow = new("Gallery glow", Color.White, MaterialMode.Unlit);

    /// <summary>
    /// Returns 0 once the picture is written and 1 when it could not be, with the reason on stderr.
    /// </summary>
    public static int Run(string screenshot, float zoom = 13.5f)
    {
        GameCulture.Apply();
        // The loop and the open host come before Build, which creates its objects in the current
        // scene. The host is disposed on every way out of the method.
        var loop = new EngineLoop(headless: false);
        using var host = new DesktopHost(loop);
        host.Open();
        Build(zoom);

        // Forty fixed steps of 1/60 s advance the scene by two thirds of a second, whatever the
        // machine's speed, so the figures have moved into their animation before the picture is
        // taken.
        for (int i = 0; i < 40; i++) loop.Step(1f / 60f);
        if (!host.SaveScreenshot(screenshot))
        {
            Console.Error.WriteLine("the screenshot could not be written");
            return 1;
        }
        Console.WriteLine("gallery drawn");
        return 0;
    }

    /// <summary>The gallery's camera, light and objects, in the current scene.</summary>
    public static void Build(float zoom = 13.5f)
    {
        var camera = GameCamera(zoom, focus: new Vector3(0f, 0f, 11f));
        var lighting = new GameObject("Lighting").AddComponent<SceneLighting>();
        lighting.ApplyWorld(100, new GameObject("Sun").AddComponent<DirectionalLight>(), camera);
        // Set after ApplyWorld, so that these fog distances stand over whatever the world's look
        // chose.
        lighting.FogStart = 26f;
        lighting.FogEnd = 60f;

        EarthAndRoom();
        Yard();
        Piles();
        Machine(new Vector3(4.5f, 0f, 14.2f));
        Truck(new Vector3(-3.2f, 0f, 24f));
        HalfBuiltHut(new Vector3(3.8f, 0f, 26.5f));
        Figures();
    }

    // ---- helpers ----

    /// <summary>The game's view: orthographic, 40 degrees down, looking along +z at the focus.</summary>
    private static Camera GameCamera(float zoom, Vector3 focus)
    {
        var pitch = MathX.FromEuler(40f, 0f, 0f);
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        // Steps back 60 units from the focus along the view direction. For the focus (0, 0, 11)
        // and 40 degrees that is about (0, 38.6, -35). In an orthographic view the distance does
        // not change the size of things; it only has to keep the scene between the near and far
        // planes, 1 and 200.
        go.Transform.SetPositionAndRotation(focus - Vector3.Transform(Vector3.UnitZ, pitch) * 60f, pitch);
        var camera = go.AddComponent<Camera>();
        (camera.Orthographic, camera.OrthographicSize, camera.NearClip, camera.FarClip) = (true, zoom, 1f, 200f);
        return camera;
    }

    /// <summary>
    /// Makes one drawable object. The position is set after parenting, so it is read in the
    /// parent's space, or in the world's when the parent is null. Without a material the part gets
    /// Lit.
    /// </summary>
    private static GameObject Part(GameObject? parent, string name, Mesh mesh, Vector3 position, Material? material = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material ?? Lit;
        return go;
    }

    /// <summary>
    /// Makes the root for things that stay where they are; the callers hang their parts on it
    /// afterwards. The truck, the hut and the piles use plain objects instead.
    /// </summary>
    private static GameObject Static(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<StaticBatch>();
        return go;
    }

    /// <summary>
    /// Callers pass about half the object's footprint plus a margin: the generator's base is 3 by
    /// 1.8 and its shadow 1.7 by 1.2, that is 1.5 + 0.2 and 0.9 + 0.3.
    /// </summary>
    private static void Shadow(GameObject go, float rx, float rz, float opacity = 0.4f)
    {
        var s = go.AddComponent<BlobShadow>();
        s.Size = new Vector2(rx, rz);
        s.Opacity = opacity;
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);
    private static Quaternion Yaw(float deg) => MathX.FromEuler(0f, deg, 0f);

    // ---- the shelter: a furnished room at ground level (11 x 7, roofless), the cut face below it ----

    private static void EarthAndRoom()
    {
        var earth = Static("Earth", Vector3.Zero);
        // From the top band down, each darker than the one above.
        var strata = new[] { Hex(0x7A5A3C), Hex(0x5E4530), Hex(0x47341F), Hex(0x32251A) };
        var b = new MeshBuilder();
        // Its top stays just under the yard's ground, which runs up to the cut.
        b.Box(V(0f, -0.65f, 4f), V(30f, 1.2f, 8f), strata[0]);
        // Layer 1: an undug room (its dig block) either side of the rock pillar.
        for (int side = -1; side <= 1; side += 2)
        {
            // Box takes a centre and a full size. The dig block covers x 1 to 12 on its side, and
            // the earth beside it 12 to 17; both go from y -1.2 down to -6.2, overlapping the top
            // band by 0.05 so no gap opens.
            b.Box(V(side * 6.5f, -3.7f, 4f), V(11f, 5f, 8f), Hex(0x6B4A32));
            b.Box(V(side * 14.5f, -3.7f, 4f), V(5f, 5f, 8f), strata[1]);
        }
        // Centred at z 4.1 instead of 4, so the rock's face lies 0.1 behind the blocks on either
        // side.
        b.Box(V(0f, -3.7f, 4.1f), V(2f, 5f, 8f), Hex(0x6E665C));
        // The three lower bands meet edge to edge: -6.2 to -7.8, then to -12.2, then to -17.8.
        // Changing the height of one means moving those below it.
        b.Box(V(0f, -7f, 4f), V(30f, 1.6f, 8f), strata[1]);
        b.Box(V(0f, -10f, 4f), V(30f, 4.4f, 8f), strata[2]);
        b.Box(V(0f, -15f, 4f), V(30f, 5.6f, 8f), strata[3]);
        // Cracks across the dig blocks, rock flecks in the bands.
        var rng = new Random(5);
        // Five cracks for each block, 2 apart. Their height alternates between -2 and -3.7, since
        // i * 1.7 % 3.4 gives 0, 1.7, 0 and so on, and their tilt runs through -25, 0 and 25
        // degrees. They stand slightly in front of z 0, or the block would hide them.
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 5; i++)
                b.Box(V(side * 6.5f - 4f + i * 2f, -2f - (i * 1.7f % 3.4f), -0.02f), V(0.9f + i % 2 * 0.5f, 0.09f, 0.05f), Hex(0x3A2A1C), 0f, MathX.FromEuler(0f, 0f, (i % 3 - 1) * 25f));
        // The generator has a fixed seed, so the flecks fall in the same places on each run. Each
        // one takes three draws in order (x, y, width); one more draw would shift all that follow.
        // They lie between x -11 and 11, y -7 and -17.
        for (int i = 0; i < 28; i++)
        {
            float x = (float)rng.NextDouble() * 22f - 11f, y = -7f - (float)rng.NextDouble() * 10f;
            b.Icosphere(V(x, y, -0.05f), new Vector3(0.22f + (float)rng.NextDouble() * 0.3f, 0.16f, 0.12f), Hex(0x8B8378), 0);
        }
        Part(earth, "cut face", b.ToMesh("cut face", bakeShade: false), Vector3.Zero);

        // The house room: wall #D8C3A0, floor #8A6A4A; walls step down toward the camera, a cut-away.
        var room = Static("Room House", Vector3.Zero);
        var wall = Hex(0xD8C3A0);
        var floor = Hex(0x8A6A4A);
        var shell = new MeshBuilder();
        // The slab's top is at y 0.2, which is the floor height for all that stands in the room.
        shell.Box(V(0f, 0.1f, 3.5f), V(11f, 0.2f, 7f), floor);
        // Planks 1.04 wide are laid every 1.1, so the slab shows through the 0.06 gaps as dark
        // joints or seams between them.
        for (int i = 0; i < 10; i++) shell.Box(V(-4.95f + i * 1.1f, 0.205f, 3.5f), V(1.04f, 0.01f, 6.9f), i % 2 == 0 ? floor : Hex(0x7E6044));
        shell.Box(V(0f, 1.4f, 7.1f), V(11.4f, 2.4f, 0.2f), wall);
        // Drawn in x and y, then turned 90 degrees so that x -7.2 lands at z 7.2, the back wall's
        // rear face. Raised by the floor's 0.2, the wall is 2.6 high at the back, level with the
        // back wall, and 1.1 at the front, low enough to look over.
        Vector2[] sideWall = [new(0f, 0f), new(-7.2f, 0f), new(-7.2f, 2.4f), new(0f, 0.9f)];
        shell.Extrude(sideWall, 0.2f, V(-5.6f, 0.2f, 0f), Hex(0xC9B38F), Yaw(90f));
        shell.Extrude(sideWall, 0.2f, V(5.6f, 0.2f, 0f), Hex(0xC9B38F), Yaw(90f));
        shell.Box(V(0f, 0.45f, 6.95f), V(11f, 0.5f, 0.1f), Hex(0x8A6A4A)); // skirting
        shell.Box(V(-0.6f, 1.85f, 6.96f), V(1.8f, 0.9f, 0.08f), Hex(0x5E7F9A), 0.04f); // a painting
        shell.Box(V(-0.6f, 1.85f, 6.9f), V(1.4f, 0.6f, 0.05f), Hex(0xE2C36A));
        shell.Box(V(0f, 2.65f, 7.1f), V(11.6f, 0.14f, 0.34f), Hex(0xB9A58A)); // parapet cap
        Part(room, "shell", shell.ToMesh("room shell"), Vector3.Zero);

        // The shading's floor is set to the room's floor at 0.2 rather than the yard's level.
        var furniture = new MeshBuilder { Shade = ShadeOptions.Default with { FloorY = 0.2f } };
        // Sofa (2.2 wide), teal with sand cushions, against the back wall.
        furniture.Box(V(-3.2f, 0.5f, 6.1f), V(2.4f, 0.6f, 1f), Hex(0x3FA7A0), 0.08f);
        furniture.Box(V(-3.2f, 1.05f, 6.55f), V(2.4f, 0.9f, 0.3f), Hex(0x358F89), 0.08f);
        furniture.Box(V(-4.3f, 0.9f, 6.1f), V(0.25f, 0.5f, 1f), Hex(0x358F89), 0.06f);
        furniture.Box(V(-2.1f, 0.9f, 6.1f), V(0.25f, 0.5f, 1f), Hex(0x358F89), 0.06f);
        // The seat's top is at 0.8 and the cushions fill 0.8 to 0.96, so they rest on it. Side by
        // side they fit between the arms with a gap of 0.05.
        furniture.Box(V(-3.7f, 0.88f, 6.0f), V(0.9f, 0.16f, 0.7f), Hex(0xD9C08F), 0.06f);
        furniture.Box(V(-2.75f, 0.88f, 6.0f), V(0.9f, 0.16f, 0.7f), Hex(0xD9C08F), 0.06f);
        // Rug and coffee table.
        furniture.Box(V(-3f, 0.23f, 4.4f), V(3.4f, 0.04f, 2f), Hex(0xB85A4A));
        furniture.Box(V(-3f, 0.62f, 4.5f), V(1.4f, 0.1f, 0.8f), Hex(0x5A4636), 0.03f);
        // The remainder of i picks the left or right leg and the quotient the near or far one: i =
        // 0 gives (-3.6, 4.2) and i = 3 gives (-2.4, 4.8).
        for (int i = 0; i < 4; i++) furniture.Box(V(-3.6f + (i % 2) * 1.2f, 0.42f, 4.2f + (i / 2) * 0.6f), V(0.1f, 0.4f, 0.1f), Hex(0x4A3A2C));
        furniture.Cylinder(V(-2.7f, 0.75f, 4.5f), 0.12f, 0.18f, Hex(0xEDEDE6), 8); // a mug
        // Bookshelf with books.
        furniture.Box(V(1.2f, 1.5f, 6.7f), V(1.8f, 2.6f, 0.6f), Hex(0x6B4E36), 0.04f);
        var books = new[] { Hex(0xB8322C), Hex(0x4D6FA3), Hex(0xF2C230), Hex(0x3FAE5A), Hex(0xD98BA0) };
        // The bookshelf is a solid box with its front at z 6.4, so the books reach out to 6.2 to
        // be seen. Adding the shelf number starts each row one colour further on, and k % 3 varies
        // the heights: 0.5, 0.44, 0.38.
        for (int shelf = 0; shelf < 3; shelf++)
            for (int k = 0; k < 5; k++)
                furniture.Box(V(0.55f + k * 0.3f, 0.75f + shelf * 0.8f, 6.4f), V(0.2f, 0.5f - (k % 3) * 0.06f, 0.4f), books[(k + shelf) % books.Length]);
        // A bed along the right wall, 2.1 long.
        furniture.Box(V(4.4f, 0.5f, 5.4f), V(1.4f, 0.6f, 2.3f), Hex(0x6E5B4B), 0.05f);
        furniture.Box(V(4.4f, 0.88f, 5.3f), V(1.3f, 0.18f, 2.1f), Hex(0xEDEDE6), 0.06f);
        // Slightly wider and higher than the mattress (1.32 against 1.3, top at 1.02 against
        // 0.97), so the blanket covers it without the two surfaces coinciding.
        furniture.Box(V(4.4f, 0.92f, 4.75f), V(1.32f, 0.2f, 1.2f), Hex(0x4D6FA3), 0.06f);
        furniture.Box(V(4.4f, 1.05f, 6.2f), V(0.9f, 0.18f, 0.4f), Hex(0xF4F1DC), 0.07f);
        furniture.Box(V(4.4f, 1.1f, 6.65f), V(1.4f, 1.2f, 0.12f), Hex(0x5A4636), 0.04f);
        // A kitchen corner: counter, stove, fridge.
        furniture.Box(V(2.9f, 0.65f, 1.2f), V(1.6f, 0.9f, 0.8f), Hex(0xD3E3C4), 0.04f);
        furniture.Box(V(2.9f, 1.13f, 1.2f), V(1.7f, 0.06f, 0.9f), Hex(0x9FB1B8));
        // The counter top ends at 1.16, and the burner, centred at 1.18 and 0.04 high, sits
        // exactly on it.
        furniture.Cylinder(V(2.6f, 1.18f, 1.2f), 0.18f, 0.04f, Hex(0x2F3440), 8);
        furniture.Cylinder(V(3.2f, 1.18f, 1.2f), 0.18f, 0.04f, Hex(0x2F3440), 8);
        // A plant in a pot.
        furniture.Cylinder(V(-0.9f, 0.45f, 6.5f), 0.28f, 0.5f, Hex(0xB4744C), 8);
        furniture.Icosphere(V(-0.9f, 1.1f, 6.5f), new Vector3(0.45f, 0.55f, 0.45f), Hex(0x4F8A4A), 1);
        Part(room, "furniture", furniture.ToMesh("house furniture"), Vector3.Zero);

        // A standing lamp: an emissive shade.
        var lamp = new MeshBuilder().Cone(V(0f, 0f, 0f), 0.38f, 0.4f, Color.White, 10, default, 0.18f).ToMesh("lamp shade", bakeShade: false);
        // Unlit, so the shade keeps its warm colour whatever light falls on it. It spans y 1.85 to
        // 2.25 and hides the pole's end at 2.0.
        Part(room, "lamp shade", lamp, V(-0.9f, 2.05f, 5.4f), new Material("lamp", Hex(0xFFD9A0), MaterialMode.Unlit));
        var pole = new MeshBuilder().Cylinder(V(0f, 0.9f, 0f), 0.05f, 1.8f, Hex(0x2F3440), 6).Cylinder(V(0f, 0.04f, 0f), 0.25f, 0.06f, Hex(0x2F3440), 8).ToMesh("lamp pole");
        Part(room, "lamp pole", pole, V(-0.9f, 0.2f, 5.4f));
    }

    // ---- the yard ----

    private static void Yard()
    {
        var yard = Static("Yard", Vector3.Zero);
        var g = new MeshBuilder();
        // Centred at z 26 and 52 deep, the ground begins exactly at the cut, z 0. The fixed seed
        // keeps its pattern the same from run to run.
        g.Ground(V(0f, 0f, 26f), new Vector2(60f, 52f), 2.2f, 0.1f, Hex(0x8E8F5B), 0.07f, seed: 3);
        Part(yard, "ground", g.ToMesh("yard ground", bakeShade: false), Vector3.Zero);
        var p = new MeshBuilder();
        // The road and the piles' yard are raised 0.04 and 0.03 above the ground's level, because
        // surfaces at one height would flicker through each other.
        p.Ground(V(0f, 0.04f, 21.5f), new Vector2(40f, 2.8f), 1.3f, 0.02f, Hex(0xB59B6A), 0.08f, seed: 9); // the truck road
        // Covers x -6.2 to 0.4 and z 10.1 to 16.3, which must take in the pile centres that Piles
        // sets at x -5 to -1 and z 11 to 15.2. Move the two together.
        p.Ground(V(-2.9f, 0.03f, 13.2f), new Vector2(6.6f, 6.2f), 1.1f, 0.02f, Hex(0xA88F62), 0.08f, seed: 4); // the piles' yard
        Part(yard, "road", p.ToMesh("road", bakeShade: false), Vector3.Zero);

        // Dead trees, rocks, rusted barrels: world 100's scenery.
        var tree = new MeshBuilder();
        tree.Cone(V(0f, 1.5f, 0f), 0.22f, 3f, Hex(0x5B4636), 6, default, 0.1f);
        tree.Box(V(0.45f, 2.1f, 0f), V(0.9f, 0.12f, 0.12f), Hex(0x5B4636), 0f, MathX.FromEuler(0f, 0f, 35f));
        tree.Box(V(-0.35f, 2.5f, 0.1f), V(0.7f, 0.1f, 0.1f), Hex(0x5B4636), 0f, MathX.FromEuler(0f, 20f, -40f));
        var treeMesh = tree.ToMesh("dead tree");
        foreach (var (x, z) in new[] { (-6.6f, 18.5f), (6.8f, 22f), (-6.4f, 29f), (0.6f, 32f) })
        {
            var t = Part(yard, "tree", treeMesh, V(x, 0f, z));
            // The four trees share one mesh; a turn taken from x points their branches different
            // ways, for example 24 degrees at x 0.6 and 272 at x 6.8.
            t.Transform.LocalRotation = Yaw(x * 40f);
        }
        var rock = new MeshBuilder().Icosphere(Vector3.Zero, new Vector3(0.6f, 0.35f, 0.5f), Hex(0x8B8378), 0).ToMesh("rock");
        // The rock is 0.35 from centre to top and its centre is only 0.15 up, so its lower 0.2 is
        // sunk in the ground.
        foreach (var (x, z) in new[] { (-2.2f, 18f), (6.4f, 9.6f), (-6.2f, 26f), (1.2f, 29.5f) }) Part(yard, "rock", rock, V(x, 0.15f, z));
        var barrel = new MeshBuilder()
            .Cylinder(V(0f, 0.5f, 0f), 0.38f, 1f, Hex(0x9A5230), 10)
            .Cylinder(V(0f, 0.3f, 0f), 0.4f, 0.08f, Hex(0x7A3E22), 10)
            .Cylinder(V(0f, 0.72f, 0f), 0.4f, 0.08f, Hex(0x7A3E22), 10).ToMesh("barrel");
        Part(yard, "barrel", barrel, V(6.5f, 0f, 12.2f));
        Part(yard, "barrel", barrel, V(5.8f, 0f, 11.6f)).Transform.LocalRotation = Yaw(30f);
        // A low fence toward the open ground.
        var post = new MeshBuilder().Box(V(0f, 0.6f, 0f), V(0.16f, 1.2f, 0.16f), Hex(0x6B5A48)).ToMesh("post");
        var rail = new MeshBuilder().Box(V(0f, 0f, 0f), V(2f, 0.1f, 0.08f), Hex(0x7D6A54)).ToMesh("rail");
        // Seven posts 2 apart carry six spans. Each rail is 2 long and centred 1 to the right of
        // its post, so the last post gets none.
        for (int i = 0; i < 7; i++)
        {
            float x = -7f + i * 2f;
            Part(yard, "post", post, V(x, 0f, 29.5f));
            if (i < 6)
            {
                Part(yard, "rail", rail, V(x + 1f, 0.8f, 29.5f));
                Part(yard, "rail", rail, V(x + 1f, 0.4f, 29.5f));
            }
        }
    }

    // ---- the nine items, in piles ----

    private static readonly (string Name, Func<Mesh> Build, bool Glows)[] Items =
    [
        ("Metal", () => Item(b =>
        {
            // Steel ingots: trapezoid bars, two below and one across.
            Vector2[] ingot = [new(-0.45f, 0f), new(0.45f, 0f), new(0.36f, 0.14f), new(-0.36f, 0.14f)];
            // The two lower bars leave a gap of 0.06 between them; the third starts at 0.14, the
            // height of one bar, and is turned to lie across both.
            b.Extrude(ingot, 0.34f, V(0f, 0f, -0.2f), Hex(0x9AA7B4));
            b.Extrude(ingot, 0.34f, V(0f, 0f, 0.2f), Hex(0x8E9BA8));
            b.Extrude(ingot, 0.34f, V(0f, 0.14f, 0f), Hex(0xAAB6C2), Yaw(90f));
        }), false),
        ("Chip", () => Item(b =>
        {
            b.Box(V(0f, 0.05f, 0f), V(0.9f, 0.1f, 0.7f), Hex(0x3FAE5A));
            b.Box(V(0f, 0.14f, 0f), V(0.36f, 0.08f, 0.36f), Hex(0x1F2A22), 0.02f);
            // Six contacts 0.144 apart run from x -0.36 to 0.36 on both long edges, standing a
            // little above the board and 0.01 past its edge.
            for (int i = 0; i < 6; i++)
            {
                b.Box(V(-0.36f + i * 0.144f, 0.11f, 0.3f), V(0.07f, 0.03f, 0.12f), Hex(0xE2B13C));
                b.Box(V(-0.36f + i * 0.144f, 0.11f, -0.3f), V(0.07f, 0.03f, 0.12f), Hex(0xE2B13C));
            }
        }), false),
        ("Crystal", () => Item(b =>
        {
            // Cones are placed by their middle, so half the height, 0.3, puts the foot at 0. The
            // two smaller shards lean outward, each to its own side.
            b.Cone(V(0f, 0.3f, 0f), 0.2f, 0.6f, Hex(0xC05BE0), 5);
            b.Cone(V(0.22f, 0.18f, 0.08f), 0.13f, 0.36f, Hex(0xD985F2), 5, MathX.FromEuler(0f, 0f, -25f));
            b.Cone(V(-0.2f, 0.16f, -0.05f), 0.12f, 0.32f, Hex(0xA848CC), 5, MathX.FromEuler(15f, 0f, 28f));
        }), true),
        ("Alloy", () => Item(b =>
        {
            b.Box(V(0f, 0.07f, -0.16f), V(0.9f, 0.14f, 0.26f), Hex(0xD2D8DE), 0.05f);
            b.Box(V(0f, 0.07f, 0.16f), V(0.9f, 0.14f, 0.26f), Hex(0xE8ECF0), 0.05f);
            // Starts at 0.14, the top of the two lower bars, and rests over the gap between them.
            b.Box(V(0f, 0.2f, 0f), V(0.9f, 0.12f, 0.26f), Hex(0xF4F6F8), 0.05f);
        }), false),
        ("Gear", () => Item(b =>
        {
            // A brass cog: teeth around a ring, pushed up from an outline.
            var outline = new Vector2[32];
            // Pairs of points take turns on the outer and inner radius: 0 and 1 at 0.45, 2 and 3
            // at 0.34, and so on. The 32 points thus give eight teeth; a count that is not a
            // multiple of 4 would break the pattern where the ring closes.
            for (int i = 0; i < outline.Length; i++)
            {
                float a = MathF.PI * 2f * i / outline.Length;
                float r = (i / 2) % 2 == 0 ? 0.45f : 0.34f;
                outline[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            }
            // The outline is pushed out along z, so a quarter turn lays the cog flat. Centred at
            // 0.08 and 0.16 thick, it stands on y 0.
            b.Extrude(outline, 0.16f, V(0f, 0.08f, 0f), Hex(0xC9A13B), MathX.FromEuler(90f, 0f, 0f));
            b.Cylinder(V(0f, 0.13f, 0f), 0.13f, 0.12f, Hex(0x8A6E22), 8);
        }), false),
        ("Cover", () => Item(b =>
        {
            b.Box(V(0f, 0.05f, 0f), V(0.9f, 0.1f, 0.9f), Hex(0xE07B39), 0.04f);
            b.Box(V(0f, 0.12f, 0f), V(0.62f, 0.05f, 0.62f), Hex(0xF09A5A), 0.02f);
            // One bolt in each corner: i < 2 chooses the left side, an even i the near one.
            for (int i = 0; i < 4; i++) b.Cylinder(V(i < 2 ? -0.36f : 0.36f, 0.11f, i % 2 == 0 ? -0.36f : 0.36f), 0.04f, 0.03f, Hex(0x6B6E70), 6);
        }), false),
        ("Battery", () => Item(b =>
        {
            for (int i = 0; i < 3; i++)
            {
                // Cylinders stand upright by default, and the quarter turn lays each cell along z.
                // Cells 0.26 thick at steps of 0.28 leave a narrow gap, and the dark band is 0.005
                // larger in radius so that it shows around the cell.
                b.Cylinder(V(-0.28f + i * 0.28f, 0.17f, 0f), 0.13f, 0.34f, Hex(0xF2C230), 8, MathX.FromEuler(90f, 0f, 0f));
                b.Cylinder(V(-0.28f + i * 0.28f, 0.17f, 0.2f), 0.06f, 0.05f, Hex(0x3A3D42), 6, MathX.FromEuler(90f, 0f, 0f));
                b.Cylinder(V(-0.28f + i * 0.28f, 0.17f, -0.12f), 0.135f, 0.06f, Hex(0x2F3440), 8, MathX.FromEuler(90f, 0f, 0f));
            }
        }), false),
        ("GraphicsCard", () => Item(b =>
        {
            b.Box(V(0f, 0.07f, 0f), V(0.9f, 0.14f, 0.5f), Hex(0x2F6F4F), 0.02f);
            b.Cylinder(V(-0.18f, 0.16f, 0f), 0.19f, 0.05f, Hex(0x1E2326), 10);
            // Two crossed bars make the fan's blades; their top at 0.2 clears the disc's at 0.185.
            b.Box(V(-0.18f, 0.19f, 0f), V(0.32f, 0.02f, 0.06f), Hex(0x5A6066));
            b.Box(V(-0.18f, 0.19f, 0f), V(0.06f, 0.02f, 0.32f), Hex(0x5A6066));
            b.Box(V(0.3f, 0.15f, 0f), V(0.2f, 0.04f, 0.4f), Hex(0xE2B13C));
        }), false),
        ("BigBattery", () => Item(b =>
        {
            b.Box(V(0f, 0.2f, 0f), V(0.85f, 0.4f, 0.6f), Hex(0xD9412B), 0.05f);
            b.Box(V(0f, 0.2f, -0.305f), V(0.5f, 0.14f, 0.02f), Hex(0xF4F1DC));
            // The terminals rise 0.1 above the case and count in the mesh's bounds, so in a pile
            // the next battery stands on them, 0.5 higher.
            b.Cylinder(V(-0.22f, 0.45f, 0f), 0.07f, 0.1f, Hex(0x3A3D42), 6);
            b.Cylinder(V(0.22f, 0.45f, 0f), 0.07f, 0.1f, Hex(0x3A3D42), 6);
        }), false),
    ];

    private static Mesh Item(Action<MeshBuilder> build)
    {
        // Gives all items the same shading near their foot, faded out over 0.3, a height that
        // suits meshes no taller than about 0.6.
        var b = new MeshBuilder { Shade = ShadeOptions.Default with { FloorDarkening = 0.15f, FloorFadeHeight = 0.3f } };
        build(b);
        return b.ToMesh("item");
    }

    /// <summary>
    /// Meshes by item name, built at first use and kept for the life of the process. Two items with
    /// one name would share the first one's mesh.
    /// </summary>
    private static readonly Dictionary<string, Mesh> s_items = new();

    /// <summary>
    /// The kind is an index into Items, and one outside the table throws. Callers get the same mesh
    /// object each time, so changing it would change every pile and stack that shows it.
    /// </summary>
    private static Mesh ItemMesh(int kind)
    {
        var (name, build, _) = Items[kind];
        if (!s_items.TryGetValue(name, out var mesh)) s_items[name] = mesh = build();
        return mesh;
    }

    private static void Piles()
    {
        // Three rows of three piles on the yard, just above the cut.
        for (int k = 0; k < Items.Length; k++)
        {
            var pile = new GameObject("Pile " + Items[k].Name);
            // Three piles to a row: k = 4 is column 1 of row 1, at x -3 and z 13.1. The height of
            // 0.06 keeps the lowest item above the yard's surface at 0.03.
            pile.Transform.Position = V(-5f + (k % 3) * 2f, 0.06f, 11f + (k / 3) * 2.1f);
            Shadow(pile, 0.75f, 0.7f, 0.45f);
            // Gives 2, 4 and 3 items across each row, for k * 5 % 3 is 0, 2, 1 and then repeats.
            int count = 2 + (k * 5 % 3);
            // Lifting each item by the mesh's full height sets it on top of the one below.
            float step = ItemMesh(k).Bounds.Size.Y;
            for (int n = 0; n < count; n++)
            {
                var it = Part(pile, Items[k].Name + " " + n, ItemMesh(k), V(0f, n * step, 0f), Items[k].Glows ? Glow : null);
                // A turn between -12 and 11 degrees makes the pile look hand-stacked, yet it is
                // the same on each run: k = 1, n = 2 gives 85 % 24 - 12 = 1.
                it.Transform.LocalRotation = Yaw((n * 37 + k * 11) % 24 - 12);
            }
        }
    }

    // ---- a machine, a vehicle, a half-built hut ----

    private static void Machine(Vector3 at)
    {
        var root = Static("Generator", at);
        // The parts below are placed in the generator's own space, with the panel side toward -z,
        // and turn with the root.
        root.Transform.Rotation = Yaw(-20f);
        Shadow(root, 1.7f, 1.2f);
        var b = new MeshBuilder();
        b.Box(V(0f, 0.15f, 0f), V(3f, 0.3f, 1.8f), Hex(0x4A4F55), 0.05f);
        b.Box(V(-0.4f, 0.9f, 0f), V(1.8f, 1.2f, 1.4f), Hex(0x8D939A), 0.1f);
        b.Cylinder(V(0.95f, 0.95f, 0f), 0.5f, 1.3f, Hex(0x5C6168), 10, MathX.FromEuler(90f, 0f, 0f));
        // A slightly wider ring over the drum's near end, which lies at z -0.65.
        b.Cylinder(V(0.95f, 0.95f, -0.68f), 0.52f, 0.08f, Hex(0x4A4F55), 10, MathX.FromEuler(90f, 0f, 0f));
        // Five small plates in a row, yellow at even i and dark at odd i, make a warning stripe.
        for (int i = 0; i < 5; i++) b.Box(V(-1.2f + i * 0.4f, 0.36f, -0.91f), V(0.2f, 0.12f, 0.02f), i % 2 == 0 ? Hex(0xF2C230) : Hex(0x2F3440));
        b.Box(V(-0.4f, 1.58f, 0f), V(1.4f, 0.16f, 1.1f), Hex(0x6B7178), 0.04f);
        b.Cylinder(V(-0.9f, 2.0f, 0.3f), 0.12f, 0.8f, Hex(0x3A3D42), 8); // exhaust
        b.Box(V(-0.4f, 1.0f, -0.71f), V(1f, 0.6f, 0.04f), Hex(0x2F3440), 0.02f); // panel
        Part(root, "body", b.ToMesh("generator"), Vector3.Zero);
        var screen = new MeshBuilder().Box(Vector3.Zero, V(0.5f, 0.3f, 0.03f), Color.White).ToMesh("screen", bakeShade: false);
        // Set at z -0.74, just in front of the panel's face at -0.73, so the panel does not cover
        // it. The material is unlit and looks lit from within.
        Part(root, "screen", screen, V(-0.55f, 1.05f, -0.74f), new Material("screen", Hex(0x4FE3FF), MaterialMode.Unlit));
        var bulb = new MeshBuilder().Icosphere(Vector3.Zero, 0.08f, Color.White, 0).ToMesh("bulb", bakeShade: false);
        Part(root, "light", bulb, V(-0.05f, 1.05f, -0.75f), new Material("ok light", Hex(0x7CFF6B), MaterialMode.Unlit));
    }

    private static void Truck(Vector3 at)
    {
        var truck = new GameObject("Truck");
        truck.Transform.Position = at;
        // The truck is modelled with its nose toward +z; this turn points it to the left of the
        // picture and slightly away from the camera.
        truck.Transform.Rotation = Yaw(-78f);
        Shadow(truck, 1.4f, 2.6f, 0.45f);
        var b = new MeshBuilder();
        b.Box(V(0f, 0.75f, 0f), V(2f, 0.5f, 4.6f), Hex(0x3E4A3A), 0.06f); // chassis
        b.Box(V(0f, 1.5f, 1.45f), V(1.9f, 1.1f, 1.5f), Hex(0xD9412B), 0.12f); // cab
        // The glass stands a few hundredths out from the cab, whose front is at z 2.2 and whose
        // sides are at 0.95, or it would vanish inside the solid box.
        b.Box(V(0f, 1.72f, 2.21f), V(1.6f, 0.55f, 0.04f), Hex(0x2E3E52), 0.02f); // windscreen
        b.Box(V(0.96f, 1.72f, 1.5f), V(0.04f, 0.5f, 0.9f), Hex(0x2E3E52));
        b.Box(V(-0.96f, 1.72f, 1.5f), V(0.04f, 0.5f, 0.9f), Hex(0x2E3E52));
        b.Box(V(0f, 1.4f, -0.85f), V(2f, 0.9f, 2.8f), Hex(0x8A6A4A), 0.05f); // cargo bed
        b.Box(V(0f, 1.88f, -0.85f), V(1.8f, 0.1f, 2.6f), Hex(0x6E5B4B));
        b.Box(V(0f, 0.62f, 2.32f), V(2.05f, 0.22f, 0.14f), Hex(0x6B6E70), 0.04f); // bumper
        var truckBody = Part(truck, "body", b.ToMesh("truck"), Vector3.Zero);
        _ = truckBody;
        // Turned a quarter about z so that the axle runs across the truck. The hub is 0.02 longer
        // than the tyre and shows on both sides.
        var wheel = new MeshBuilder()
            .Cylinder(Vector3.Zero, 0.42f, 0.34f, Hex(0x24262A), 10, MathX.FromEuler(0f, 0f, 90f))
            .Cylinder(Vector3.Zero, 0.2f, 0.36f, Hex(0x8D939A), 6, MathX.FromEuler(0f, 0f, 90f)).ToMesh("wheel", bakeShade: false);
        // All four share one mesh, and their centre height equals the tyre's radius, 0.42, so they
        // touch the ground.
        foreach (var (x, z) in new[] { (-0.95f, 1.5f), (0.95f, 1.5f), (-0.95f, -1.4f), (0.95f, -1.4f) }) Part(truck, "wheel", wheel, V(x, 0.42f, z));
        var lamp = new MeshBuilder().Box(Vector3.Zero, V(0.3f, 0.18f, 0.05f), Color.White).ToMesh("headlamp", bakeShade: false);
        var lampMat = new Material("headlamp", Hex(0xFFF1C2), MaterialMode.Unlit);
        Part(truck, "lamp L", lamp, V(-0.7f, 1.15f, 2.22f), lampMat);
        Part(truck, "lamp R", lamp, V(0.7f, 1.15f, 2.22f), lampMat);
    }

    private static void HalfBuiltHut(Vector3 at)
    {
        var hut = new GameObject("Guard Hut");
        hut.Transform.Position = at;
        hut.Transform.Rotation = Yaw(15f);
        Shadow(hut, 1.9f, 1.7f, 0.3f);
        var b = new MeshBuilder();
        b.Box(V(0f, 0.1f, 0f), V(3.2f, 0.2f, 2.8f), Hex(0x8D939A));
        b.Box(V(0f, 1.3f, 1.3f), V(3f, 2.2f, 0.2f), Hex(0xB4744C));
        b.Box(V(-1.4f, 1.3f, 0f), V(0.2f, 2.2f, 2.8f), Hex(0xA0653F));
        b.Box(V(1.4f, 1.3f, 0f), V(0.2f, 2.2f, 2.8f), Hex(0xA0653F));
        // The near wall is made of two pieces and a lintel, which leave a doorway 0.8 wide from
        // the floor at 0.2 up to 2.0.
        b.Box(V(-0.95f, 1.3f, -1.3f), V(1.1f, 2.2f, 0.2f), Hex(0xB4744C));
        b.Box(V(0.95f, 1.3f, -1.3f), V(1.1f, 2.2f, 0.2f), Hex(0xB4744C));
        b.Box(V(0f, 2.2f, -1.3f), V(0.8f, 0.4f, 0.2f), Hex(0xB4744C));
        // The roof is two equal wedges, one turned by 180 degrees to mirror the other; they
        // overlap by 0.4 around the middle.
        b.Wedge(V(0f, 2.75f, 0.7f), V(3.5f, 0.9f, 1.8f), Hex(0x5C6168));
        b.Wedge(V(0f, 2.75f, -0.7f), V(3.5f, 0.9f, 1.8f), Hex(0x5C6168), Yaw(180f));
        // The hut has a material of its own, so the dissolve amount set on it touches nothing else
        // in the scene.
        var mat = new Material("hut blueprint", Color.White, MaterialMode.Dissolve);
        mat.SetFloat(Material.DissolveProperty, 0.55f);
        Part(hut, "body", b.ToMesh("guard hut"), Vector3.Zero, mat);
    }

    // ---- figures ----

    private static void Figures()
    {
        // Stands a figure on the yard at y 0 and sets the speed its animator plays at or blends
        // by. The figure must carry an Animator, or this throws. A yaw near 180 faces the camera.
        // For the resident indoors, the caller then replaces the position with one at the room's
        // floor height, 0.2.
        Figure Place(FigureKind kind, FigureLook look, float x, float z, float yaw, float speed)
        {
            var f = FigureBuilder.Build(kind, look);
            f.Transform.Position = V(x, 0f, z);
            f.Transform.Rotation = Yaw(yaw);
            f.GetComponent<Animator>()!.SetFloat("speed", speed);
            return f;
        }

        var worker = Place(FigureKind.Man, FigureLook.Worker, 0.9f, 12.6f, 215f, 0.7f);
        // What hangs on this socket follows the worker's pose, so the stack moves with him while
        // the loop steps.
        var stack = worker.Socket(FigureSocket.CarryStack);
        for (int i = 0; i < 4; i++)
        {
            var it = Part(null, "carried Metal " + i, ItemMesh(0), V(0f, i * 0.3f, 0f));
            // The item is made without a parent, then hung on the socket. Its local position is
            // set again because that is what places it relative to the socket. Steps of 0.3 leave
            // 0.02 between ingot stacks 0.28 high, and kind 0 is the Metal mesh that the first
            // pile also uses.
            it.Transform.SetParent(stack, false);
            it.Transform.LocalPosition = V(0f, i * 0.3f, 0f);
        }
        Place(FigureKind.Woman, FigureLook.Resident(1, true), 2.6f, 10.4f, 165f, 0f);
        Place(FigureKind.Zombie, FigureLook.Zombie(0), -0.6f, 18.6f, 175f, 0.5f);
        Place(FigureKind.BigZombie, FigureLook.ZombieEx, 1.8f, 19.6f, 190f, 0.4f);
        // Someone at home in the room.
        Place(FigureKind.Man, FigureLook.Resident(6, false), 0.8f, 3.2f, 150f, 0f).Transform.Position = V(-0.4f, 0.2f, 3.4f);
    }
}
