using System.Diagnostics;
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;

namespace Burrowkeeps.Bench;

/// <summary>
/// 210 animated figures (60 people, 140 zombies, 8 big zombies, 2 bosses) walking, working, fighting
/// and changing clips, headless: the frame loop's time with their animators and posing, and bytes
/// allocated per frame.
/// </summary>
public static class FigureBenchmark
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 3000;
        GameCulture.Apply();
        Log.SetSinks();
        var loop = new EngineLoop();
        var figures = new List<(Figure Figure, Animator Animator, float Radius, float Speed)>();
        var rng = new Random(7);
        for (int i = 0; i < 210; i++)
        {
            var kind = i < 30 ? FigureKind.Man : i < 60 ? FigureKind.Woman : i < 200 ? FigureKind.Zombie : i < 208 ? FigureKind.BigZombie : FigureKind.Boss;
            var look = kind switch
            {
                FigureKind.Man => i % 3 == 0 ? FigureLook.Worker : FigureLook.Resident(i, false),
                FigureKind.Woman => FigureLook.Resident(i, true),
                FigureKind.Zombie => FigureLook.Zombie(i),
                _ => null,
            };
            var f = FigureBuilder.Build(kind, look);
            f.Transform.Position = new Vector3(rng.Next(-30, 30), 0, rng.Next(0, 60));
            figures.Add((f, f.GetComponent<Animator>()!, 2f + (float)rng.NextDouble() * 6f, 0.5f + (float)rng.NextDouble() * 3f));
        }

        var times = new double[frames];
        long allocated = 0;
        const float dt = 1f / 60f;
        int warm = 200;
        for (int frame = -warm; frame < frames; frame++)
        {
            float t = (frame + warm) * dt;
            for (int i = 0; i < figures.Count; i++)
            {
                var (f, a, r, v) = figures[i];
                // Half walk round in circles; the rest stand and switch clips now and then.
                if (i % 2 == 0)
                {
                    float ang = t * v / r;
                    var c = new Vector3((i % 20 - 10) * 6f, 0f, (i / 20) * 6f);
                    f.Transform.Position = c + new Vector3(MathF.Cos(ang) * r, 0f, MathF.Sin(ang) * r);
                    a.SetFloat("speed", v / 2.5f);
                }
                else if ((frame + i * 7) % 180 == 0)
                {
                    switch (f.Kind)
                    {
                        case FigureKind.Man or FigureKind.Woman: a.SetTrigger(i % 4 == 1 ? "Shot" : "MeleeHit"); a.SetBool("Dig", i % 4 == 3); break;
                        case FigureKind.Boss: a.SetTrigger("AOE"); break;
                        default: a.SetTrigger(i % 3 == 0 ? "Hurt" : "Attack"); break;
                    }
                }
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            loop.Step(dt);
            long end = Stopwatch.GetTimestamp();
            if (frame < 0) continue;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times[frame] = (end - start) * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(times);
        double mean = times.Average();
        double p99 = times[(int)(frames * 0.99)];
        Log.SetSinks(new ConsoleLogSink());
        Console.WriteLine($"figures: 210 animated figures, {frames} frames");
        Console.WriteLine($"mean {mean:F3} ms, p99 {p99:F3} ms, {allocated / (double)frames:F1} bytes allocated per frame");
        return 0;
    }
}
