/*
 * Measures what one fixed, crowded scene costs to draw and turns the result into an exit code. Run
 * opens the window, has SyntheticWorld.Build lay out the scene once, and keeps the Movers it
 * returns. Each frame then calls Movers.Animate before loop.Step, so the step draws the poses just
 * set. Warm-up frames run first and the counters are reset after them, so the printed numbers
 * cover the measured frames.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Desktop;

namespace Burrowkeeps.Bench;

/// <summary>
/// The whole world's drawing load in synthetic form, in a window at 720x1280 (run under xvfb-run on
/// a machine without a display): 30 templates of 100 still parts each (rooms, the earth face, yard
/// buildings and scenery), 210 figures of 14 moving parts (60 people, 150 zombies), 60 vehicles
/// going round, piles of the nine items, rough ground and a blob shadow under everything that stands,
/// seen through the game's start pose. Prints the host's render line, then the targets.
/// </summary>
public static class DrawBenchmark
{
    /// <summary>
    /// Stepped before RenderStats.Reset, so first-use costs stay out of the means; 30 steps are
    /// half a second of simulated time.
    /// </summary>
    private const int Warmup = 30;
    private const int Frames = 300;

    /// <summary>
    /// Takes the frame count first and a screenshot path second, so a screenshot needs a count
    /// before it. Returns 2 when no window opens, 1 when a target is missed and 0 when all three
    /// are met.
    /// </summary>
    public static int Run(string[] args)
    {
        // A missing, unreadable, zero or negative count falls back to Frames: "0" and "abc" both
        // give 300.
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) && f > 0 ? f : Frames;
        string? screenshot = args.Length > 1 ? args[1] : null;
        var host = BenchWindow.Open("draw", out var loop);
        if (host is null) return 2;
        var movers = SyntheticWorld.Build(seed: 11);

        const float dt = 1f / 60f;
        // Simulated time runs on from the warm-up into the measured loop. Restarting it between
        // them would make the vehicles jump, as their place depends on it directly.
        float time = 0f;
        for (int i = 0; i < Warmup; i++) { time += dt; movers.Animate(time); loop.Step(dt); }
        // The reset, the prepare sum and the processor reading all start here, after the warm-up,
        // so they describe the same frames.
        host.RenderStats.Reset();
        double prepare = 0;
        var cpuBefore = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        for (int i = 0; i < frames; i++)
        {
            time += dt;
            movers.Animate(time);
            loop.Step(dt);
            // The renderer's value is for its latest frame, so it is summed after each step and
            // divided by the frame count when printed.
            prepare += host.SceneRenderer.LastPrepareMilliseconds;
        }
        // The machine may be shared: processor time over all threads (the software renderer's too)
        // shows the work a frame costs, whatever else runs.
        double cpuMs = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
        // Saved after the processor time was read, so writing the image does not count towards the
        // cost per frame.
        if (screenshot is not null) host.SaveScreenshot(screenshot);
        // DRAW_GROUPS=1 lists what the last frame drew, to see where the triangles go.
        if (Environment.GetEnvironmentVariable("DRAW_GROUPS") == "1")
            foreach (var b in host.SceneRenderer.Queue.Buckets) Console.WriteLine($"  {b.Mesh.Name}: {b.Count} x {b.Mesh.TriangleCount} triangles");

        var stats = host.RenderStats;
        Console.WriteLine($"draw: the synthetic full world at 720x1280, {frames} frames after {Warmup} of warm-up");
        Console.WriteLine("  " + stats.Summary());
        Console.WriteLine($"  of which gathering and sorting the scene: mean {prepare / frames:0.00} ms; {host.SceneRenderer.Queue.Culled} groups culled");
        Console.WriteLine($"  processor time over all threads: {cpuMs:0.0} ms per frame (load average {LoadAverage()})");
        // Limits are inclusive: 300 draw calls pass, 301 fail. Calls and triangles are judged on
        // the last frame, the time on the mean.
        bool calls = stats.LastDrawCalls <= 300, tris = stats.LastTriangles <= 60_000, ms = stats.MeanMilliseconds <= 20.0;
        Console.WriteLine($"  targets: <= 300 draw calls ({(calls ? "met" : "not met")}), <= 60,000 triangles ({(tris ? "met" : "not met")}), mean draw <= 20 ms ({(ms ? "met" : "not met")})");
        host.Dispose();
        return calls && tris && ms ? 0 : 1;
    }

    /// <summary>
    /// The first field of the Linux load file is the one-minute average: "0.52 0.40 0.31 ..." gives
    /// "0.52". On a system without that file the read throws an IOException and the line says
    /// "unknown".
    /// </summary>
    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>Builds the scene; what it returns moves the figures and vehicles each frame.</summary>
    private static class SyntheticWorld
    {
        /// <summary>
        /// One Random feeds the whole layout, so the order of its draws is part of the scene: an
        /// added or removed draw moves everything placed after it and makes results hard to compare
        /// with earlier runs.
        /// </summary>
        public static Movers Build(int seed)
        {
            var rng = new Random(seed);
            var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            camera.Orthographic = true;
            camera.OrthographicSize = 22f;
            camera.NearClip = 1f;
            camera.FarClip = 200f;
            var pitch = MathX.FromEuler(40f, 0f, 0f);
            var focus = new Vector3(0f, -4f, 8f);
            // Backs the camera 80 units from the focus along its own view direction, which keeps
            // the focus in the middle. In an orthographic view the distance does not change sizes;
            // it only has to keep the scene between the clip planes at 1 and 200.
            camera.Transform.SetPositionAndRotation(focus - Vector3.Transform(Vector3.UnitZ, pitch) * 80f, pitch);
            var sun = new GameObject("Sun").AddComponent<DirectionalLight>();
            var lighting = new GameObject("Lighting").AddComponent<SceneLighting>();
            lighting.ApplyWorld(100, sun, camera);

            // Shared meshes: the parts every template picks from.
            var kit = new[]
            {
                new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).ToMesh("box"),
                new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White, bevel: 0.08f).ToMesh("bevel box"),
                new MeshBuilder().Cylinder(Vector3.Zero, 0.5f, 1f, Color.White, 6).ToMesh("cylinder"),
                new MeshBuilder().Wedge(Vector3.Zero, Vector3.One, Color.White).ToMesh("wedge"),
                new MeshBuilder().Icosphere(Vector3.Zero, 0.5f, Color.White, 0).ToMesh("ball"),
            };
            var palette = new[]
            {
                Color.FromBytes(0xD8, 0xC3, 0xA0), Color.FromBytes(0x8A, 0x6A, 0x4A), Color.FromBytes(0x8D, 0x93, 0x9A),
                Color.FromBytes(0x5C, 0x61, 0x68), Color.FromBytes(0x9D, 0xB4, 0xCB), Color.FromBytes(0xB4, 0x74, 0x4C),
                Color.FromBytes(0x7A, 0x5A, 0x3C), Color.FromBytes(0x5E, 0x45, 0x30), Color.FromBytes(0x8E, 0x8F, 0x5B),
            };
            var materials = palette.Select((c, i) => new Material("kit " + i, c)).ToArray();

            var ground = new GameObject("Ground");
            ground.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder()
                .Ground(new Vector3(0f, 0f, 30f), new Vector2(90f, 60f), 3f, 0.12f, Color.FromBytes(0x8E, 0x8F, 0x5B)).ToMesh("ground");
            ground.AddComponent<MeshRenderer>();

            // 30 templates of 100 still parts: 9 rooms under ground, the rest spread over the yard and beyond.
            for (int t = 0; t < 30; t++)
            {
                var root = new GameObject("Template " + t);
                // The first nine sit in two columns, going down 6 units every second template: t =
                // 0 and 1 at y = -6, t = 8 alone at y = -30. The others land on whole-number spots
                // at ground level and may overlap.
                Vector3 origin = t < 9
                    ? new Vector3(t % 2 == 0 ? -6.5f : 6.5f, -6f * (1 + t / 2), 0f)
                    : new Vector3(rng.Next(-36, 36), 0f, rng.Next(10, 62));
                root.Transform.Position = origin;
                for (int p = 0; p < 100; p++)
                {
                    var part = root.AddChild("part " + p);
                    part.Transform.LocalPosition = new Vector3((float)rng.NextDouble() * 10f - 5f, (float)rng.NextDouble() * 4f, (float)rng.NextDouble() * 6f);
                    part.Transform.LocalScale = new Vector3(0.3f + (float)rng.NextDouble() * 1.5f, 0.3f + (float)rng.NextDouble() * 1.5f, 0.3f + (float)rng.NextDouble() * 1.5f);
                    // A quarter turn plus -10 to 9 degrees, so the boxes are not all aligned.
                    part.Transform.LocalRotation = MathX.FromEuler(0f, rng.Next(0, 4) * 90f + rng.Next(-10, 10), 0f);
                    // Mostly plain boxes, as a low-poly world is built.
                    int pick = rng.Next(20);
                    // Out of 20 values, 12 give a box, 2 a bevelled box, 2 a cylinder, 3 a wedge
                    // and 1 a ball; a pick of 17 gives the wedge.
                    part.AddComponent<MeshFilter>().SharedMesh = kit[pick < 12 ? 0 : pick < 14 ? 1 : pick < 16 ? 2 : pick < 19 ? 3 : 4];
                    part.AddComponent<MeshRenderer>().SharedMaterial = materials[rng.Next(materials.Length)];
                }
                // Added once all hundred parts have their place, mesh and material, so the batch
                // finds the full set; keep new parts above this line.
                root.AddComponent<StaticBatch>();
            }

            var movers = new Movers();
            // 210 figures of 14 parts, all of one kit: people in orange, zombies grey-green.
            var limb = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).ToMesh("limb");
            var head = new MeshBuilder().Icosphere(Vector3.Zero, 0.5f, Color.White, 0).ToMesh("head");
            var person = new Material("person", Color.FromBytes(0xFF, 0x8A, 0x1F));
            var zombie = new Material("zombie", Color.FromBytes(0x7E, 0x9C, 0x76));
            for (int i = 0; i < 210; i++)
            {
                bool isZombie = i >= 60;
                var fig = new GameObject(isZombie ? "Zombie " + i : "Person " + i);
                // Zombies stand on the surface; people are spread over the five levels y = 0, -6,
                // -12, -18 and -24.
                fig.Transform.Position = isZombie
                    ? new Vector3(rng.Next(-30, 30), 0f, rng.Next(20, 64))
                    : new Vector3(rng.Next(-11, 11), -6f * rng.Next(0, 5), rng.Next(1, 6));
                var shadow = fig.AddComponent<BlobShadow>();
                shadow.Radius = 0.5f;
                Transform? swing = null;
                for (int p = 0; p < 14; p++)
                {
                    var part = fig.AddChild("bone " + p);
                    float side = p % 2 == 0 ? -1f : 1f;
                    // Part 0 is the head. The others alternate left and right in a small repeating
                    // pattern: part 3 gets x = 0.3 and y = 0.65.
                    part.Transform.LocalPosition = p == 0 ? new Vector3(0f, 1.6f, 0f) : new Vector3(side * 0.1f * (p % 4), 0.15f * (p % 7) + 0.2f, 0f);
                    part.Transform.LocalScale = p == 0 ? new Vector3(0.45f) : new Vector3(0.22f, 0.35f, 0.22f);
                    part.AddComponent<MeshFilter>().SharedMesh = p == 0 ? head : limb;
                    part.AddComponent<MeshRenderer>().SharedMaterial = isZombie ? zombie : person;
                    // Part 3 is the limb that Animate swings. The loop must keep reaching it, or
                    // the null-forgiving use below would store a null.
                    if (p == 3) swing = part.Transform;
                }
                movers.Figures.Add((fig.Transform, swing!, (float)rng.NextDouble() * 6f));
            }

            // 60 vehicles going round the yard.
            var body = new MeshBuilder().Box(new Vector3(0f, 0.6f, 0f), new Vector3(1.6f, 0.9f, 3f), Color.FromBytes(0x8D, 0x93, 0x9A), 0.1f)
                .Box(new Vector3(0f, 1.3f, -0.4f), new Vector3(1.4f, 0.6f, 1.2f), Color.FromBytes(0x4D, 0x6F, 0xA3), 0.08f).ToMesh("cart");
            var wheel = new MeshBuilder().Cylinder(Vector3.Zero, 0.35f, 0.25f, Color.FromBytes(0x2F, 0x34, 0x40), 8, MathX.FromEuler(0f, 0f, 90f)).ToMesh("wheel");
            for (int i = 0; i < 60; i++)
            {
                var cart = new GameObject("Vehicle " + i);
                cart.AddComponent<MeshFilter>().SharedMesh = body;
                cart.AddComponent<MeshRenderer>();
                cart.AddComponent<BlobShadow>().Size = new Vector2(1f, 1.7f);
                for (int w = 0; w < 4; w++)
                {
                    var wh = cart.AddChild("wheel " + w);
                    // The height equals the wheel's radius of 0.35, so the wheels touch the ground
                    // at y = 0.
                    wh.Transform.LocalPosition = new Vector3(w % 2 == 0 ? -0.8f : 0.8f, 0.35f, w < 2 ? -1f : 1f);
                    wh.AddComponent<MeshFilter>().SharedMesh = wheel;
                    wh.AddComponent<MeshRenderer>();
                }
                // No position is set here: the first Animate places the cart before the first
                // step. Radii run from 8 to 37.5, so each cart has its own track.
                movers.Vehicles.Add((cart.Transform, 8f + i * 0.5f, i * 0.7f));
            }

            // Piles of the nine items, 20 to a pile, three piles of each.
            var item = new MeshBuilder().Box(Vector3.Zero, new Vector3(0.9f, 0.3f, 0.9f), Color.White).ToMesh("item");
            for (int k = 0; k < 27; k++)
            {
                var pile = new GameObject("Pile " + k);
                // Nine columns by three rows: k = 10 is column 1, row 1, at x = -12.8 and z =
                // 15.2. With nine materials, k % 9 also gives each column one colour.
                pile.Transform.Position = new Vector3(-14f + (k % 9) * 1.2f, 0f, 14f + (k / 9) * 1.2f);
                pile.AddComponent<BlobShadow>().Radius = 0.7f;
                var mat = materials[k % materials.Length];
                for (int n = 0; n < 20; n++)
                {
                    var it = pile.AddChild("item " + n);
                    it.Transform.LocalPosition = new Vector3(0f, 0.15f + n * 0.075f, 0f);
                    it.Transform.LocalRotation = MathX.FromEuler(0f, n * 17f, 0f);
                    it.AddComponent<MeshFilter>().SharedMesh = item;
                    it.AddComponent<MeshRenderer>().SharedMaterial = mat;
                }
            }
            return movers;
        }
    }

    private sealed class Movers
    {
        public readonly List<(Transform Root, Transform Limb, float Phase)> Figures = new();
        public readonly List<(Transform Root, float Radius, float Phase)> Vehicles = new();

        /// <summary>
        /// Must run once per frame. Vehicles are placed from t alone, but figures add a small step
        /// to where they stand, so extra calls would carry them further.
        /// </summary>
        public void Animate(float t)
        {
            foreach (var (root, limb, phase) in Figures)
            {
                var p = root.Position;
                // At 60 steps a second this is 1.2 units per second with a heading that turns one
                // radian per second, so a figure walks a circle of about 1.2 units radius.
                root.Position = new Vector3(p.X + MathF.Sin(t + phase) * 0.02f, p.Y, p.Z + MathF.Cos(t + phase) * 0.02f);
                // About 57 degrees make a radian, so the yaw keeps pace with the angle that steers
                // the step.
                root.Rotation = MathX.FromEuler(0f, (t + phase) * 57f, 0f);
                // Swings 35 degrees either way, about 1.3 times a second.
                limb.LocalRotation = MathX.FromEuler(MathF.Sin((t + phase) * 8f) * 35f, 0f, 0f);
            }
            foreach (var (root, radius, phase) in Vehicles)
            {
                float a = t * 0.2f + phase;
                // A lap takes about 31 seconds (2π / 0.2). Depth is squeezed to 60 percent, so the
                // widest track spans z = 13.5 to 58.5.
                root.Position = new Vector3(MathF.Cos(a) * radius, 0f, 36f + MathF.Sin(a) * radius * 0.6f);
                // The angle grows from +X towards +Z, against the sense of yaw, hence the minus.
                // At a = 0 the cart is at +X, heading for +Z, with yaw 0.
                root.Rotation = MathX.FromEuler(0f, -a * MathX.Rad2Deg, 0f);
            }
        }
    }
}
