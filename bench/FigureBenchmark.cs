using System.Diagnostics;
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;

namespace Burrowkeeps.Bench;

/// <summary>
/// 210 animated figures (30 men, 30 women, 140 zombies, 8 big zombies, 2 bosses) walking, working,
/// fighting and changing clips, headless: the frame loop's time with their animators and posing, and
/// bytes allocated per frame. <see cref="Populate"/> lays the same crowd into any loop, so a combined
/// world benchmark can put it beside agents, trees and colliders.
/// </summary>
public static class FigureBenchmark
{
    /// <summary>Builds the crowd in the current loop: half walk in circles, the rest act now and then.</summary>
    public static void Populate(int count = 210, int seed = 7)
    {
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            int k = i * 210 / Math.Max(1, count);
            var kind = k < 30 ? FigureKind.Man : k < 60 ? FigureKind.Woman : k < 200 ? FigureKind.Zombie : k < 208 ? FigureKind.BigZombie : FigureKind.Boss;
            var look = kind switch
            {
                FigureKind.Man => i % 3 == 0 ? FigureLook.Worker : FigureLook.Resident(i, false),
                FigureKind.Woman => FigureLook.Resident(i, true),
                FigureKind.Zombie => FigureLook.Zombie(i),
                _ => null,
            };
            var f = FigureBuilder.Build(kind, look);
            var d = f.GameObject.AddComponent<BenchFigureDriver>();
            d.Walks = i % 2 == 0;
            d.Centre = new Vector3((i % 20 - 10) * 6f, 0f, (i / 20) * 6f);
            d.Radius = 2f + (float)rng.NextDouble() * 6f;
            d.Speed = 0.5f + (float)rng.NextDouble() * 3f;
            d.Offset = i * 7;
            f.Transform.Position = d.Centre + new Vector3(d.Radius, 0f, 0f);
        }
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 3000;
        GameCulture.Apply();
        Log.SetSinks();
        var loop = new EngineLoop();
        Populate();

        const float dt = 1f / 60f;
        for (int i = 0; i < 200; i++) loop.Step(dt);
        var times = new double[frames];
        long allocated = 0;
        for (int frame = 0; frame < frames; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            loop.Step(dt);
            long end = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times[frame] = (end - start) * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(times);
        double mean = times.Average();
        double p99 = times[(int)(frames * 0.99)];
        Log.SetSinks(new ConsoleLogSink());
        Console.WriteLine($"figures: 210 animated figures, {frames} frames");
        Console.WriteLine($"mean {mean:F3} ms, p99 {p99:F3} ms, {allocated / (double)frames:F1} bytes allocated per frame");
        return BenchTarget.Report("no allocation per frame", allocated == 0);
    }
}

/// <summary>Moves a bench figure round its circle with the speed set, or fires its actions now and then.</summary>
public sealed class BenchFigureDriver : Behaviour
{
    public bool Walks;
    public Vector3 Centre;
    public float Radius, Speed;
    public int Offset;
    private Figure? _figure;
    private Animator? _animator;
    private int _frame;

    protected override void Start()
    {
        _figure = GetComponent<Figure>();
        _animator = GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (_figure is null || _animator is null) return;
        _frame++;
        if (Walks)
        {
            float angle = _frame * (1f / 60f) * Speed / Radius;
            Transform.Position = Centre + new Vector3(MathF.Cos(angle) * Radius, 0f, MathF.Sin(angle) * Radius);
            _animator.SetFloat("speed", Speed / 2.5f);
            return;
        }
        if ((_frame + Offset) % 180 != 0) return;
        switch (_figure.Kind)
        {
            case FigureKind.Man or FigureKind.Woman:
                _animator.SetTrigger(Offset % 4 == 1 ? "Shot" : "MeleeHit");
                _animator.SetBool("Dig", Offset % 4 == 3);
                break;
            case FigureKind.Boss: _animator.SetTrigger("AOE"); break;
            default: _animator.SetTrigger(Offset % 3 == 0 ? "Hurt" : "Attack"); break;
        }
    }
}
