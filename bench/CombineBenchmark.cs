using System.Diagnostics;
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Bench;

/// <summary>
/// 5,000 copies of the 24-vertex cube baked into combined meshes (headless): the time of one whole
/// combine, pool recycling included, as the median of several runs after a warm-up.
/// </summary>
public static class CombineBenchmark
{
    private const int Instances = 5000;

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 15;
        var loop = new EngineLoop();
        loop.MakeCurrent();
        // The combiner says what it did on every run; the runs are timed, not read.
        Log.MinimumLevel = LogLevel.Error + 1;
        var cube = Mesh.Primitive(PrimitiveShape.Box);
        var pool = new GameObject("pool").AddComponent<MeshFilterCTR>();
        var list = new List<MeshCombiner.MeshInstance>(Instances);
        for (int i = 0; i < Instances; i++)
            list.Add(new MeshCombiner.MeshInstance(new Vector3(i % 100, 0f, i / 100), Quaternion.Identity, new Vector3(0.9f), new Vector2(i % 100, i / 100)));

        for (int i = 0; i < 3; i++) MeshCombiner.CreatNewMesh(cube, list, pool);
        var times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            MeshCombiner.CreatNewMesh(cube, list, pool);
            times[i] = sw.Elapsed.TotalMilliseconds;
            loop.Step(1f / 60f);
        }
        Log.MinimumLevel = LogLevel.Debug;
        Array.Sort(times);
        double ms = times[runs / 2];
        int meshes = pool.MeshFilterInUsed.Count;
        long vertices = 0;
        foreach (var f in pool.MeshFilterInUsed) vertices += f.SharedMesh?.VertexCount ?? 0;
        Console.WriteLine($"  runs: {runs}, fastest {times[0]:0.00} ms, slowest {times[^1]:0.00} ms");
        bool met = ms <= 10.0;
        Console.WriteLine($"  target: <= 10 ms ({(met ? "met" : "not met")})");
        Console.WriteLine($"combine: {Instances} instances, {meshes} meshes, {vertices} vertices, {ms:0.00} ms, {meshes} draw calls instead of {Instances}");
        return met ? 0 : 1;
    }
}
