using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Desktop;

namespace Burrowkeeps.Bench;

/// <summary>
/// 10,000 copies of a 24-vertex cube on a 100 x 100 grid seen from (0, 80, 80), in a 720x1280
/// window (under xvfb-run without a display): first as one code-issued instanced draw, then as
/// 10,000 renderers of meshes of their own, which cannot share a call. Prints the time per frame of
/// each, their ratio and the bytes the instanced frames allocate.
/// </summary>
public static class InstancingBenchmark
{
    private const int Side = 100;
    private const int Warmup = 20;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) && f > 0 ? f : 120;
        var host = BenchWindow.Open("instancing", out var loop);
        if (host is null) return 2;

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FarClip = 400f;
        cam.Transform.Position = new Vector3(0f, 80f, 80f);
        cam.Transform.LookAt(Vector3.Zero);
        new GameObject("Sun").AddComponent<DirectionalLight>();
        var cube = Mesh.Primitive(PrimitiveShape.Box);

        // One instanced draw: ten floats a copy (position, rotation, scale).
        var material = new Material("field", Color.FromBytes(0xC9, 0xA1, 0x3B)) { Shader = ShaderKind.InstancedWorld };
        var data = new float[Side * Side * 10];
        for (int i = 0; i < Side * Side; i++)
        {
            var p = Cell(i);
            data[i * 10] = p.X; data[i * 10 + 1] = p.Y; data[i * 10 + 2] = p.Z;
            data[i * 10 + 6] = 1f;
            data[i * 10 + 7] = 0.6f; data[i * 10 + 8] = 0.6f; data[i * 10 + 9] = 0.6f;
        }
        var instances = new GraphicsBuffer(GraphicsBufferTarget.Structured, Side * Side, 40);
        instances.SetData(data);
        material.SetBuffer("_InstanceData", instances);
        var drawArgs = new GraphicsBuffer(GraphicsBufferTarget.IndirectArguments, 1, 20);
        drawArgs.SetData(new uint[] { (uint)cube.Indices.Length, Side * Side, 0, 0, 0 });
        var bounds = new Bounds(Vector3.Zero, new Vector3(Side, 2f, Side));

        double instanced = Measure(loop, host, frames, () => Graphics.DrawMeshInstancedIndirect(cube, 0, material, bounds, drawArgs), out long bytes, out int instancedCalls);

        // The same copies as renderers, each with a mesh of its own.
        var root = new GameObject("Single cubes");
        for (int i = 0; i < Side * Side; i++)
        {
            var go = root.AddChild("cube " + i);
            go.Transform.LocalPosition = Cell(i);
            go.Transform.LocalScale = new Vector3(0.6f);
            go.AddComponent<MeshFilter>().SharedMesh = new Mesh("cube " + i, cube.Positions, cube.Normals, cube.Colors, cube.Indices);
            go.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        double single = Measure(loop, host, frames, null, out _, out int singleCalls);

        Console.WriteLine($"instancing: {Side * Side} copies, instanced {instanced:0.00} ms per frame ({instancedCalls} draw call), single {single:0.00} ms per frame ({singleCalls} draw calls), ratio {single / Math.Max(instanced, 1e-6):0.00}, {bytes} bytes per frame");
        bool met = single / Math.Max(instanced, 1e-6) >= 1.5 && bytes == 0;
        Console.WriteLine($"  target: ratio >= 1.5 and 0 bytes per frame ({(met ? "met" : "not met")})");
        host.Dispose();
        return met ? 0 : 1;
    }

    private static Vector3 Cell(int i) => new((i % Side - Side / 2) * 1f, 0f, (i / Side - Side / 2) * 1f);

    private static double Measure(EngineLoop loop, DesktopHost host, int frames, Action? perFrame, out long bytesPerFrame, out int drawCalls)
    {
        const float dt = 1f / 60f;
        for (int i = 0; i < Warmup; i++) { perFrame?.Invoke(); loop.Step(dt); }
        host.RenderStats.Reset();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) { perFrame?.Invoke(); loop.Step(dt); }
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        drawCalls = host.RenderStats.LastDrawCalls;
        return host.RenderStats.MeanMilliseconds;
    }
}
