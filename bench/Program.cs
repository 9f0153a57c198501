using BenchmarkDotNet.Running;

namespace Burrowkeeps.Bench;

/// <summary>Usage: Burrowkeeps.Bench BENCHMARK [options].</summary>
public static class Program
{
    private const string Usage = "usage: dotnet run -c Release --project bench -- <benchmark>\n"
        + "  frame [FRAMES]  the headless frame loop with 10,000 moving behaviours and 1,000 waiting tasks\n"
        + "  store   flush of 2,000 dirty keys into the save database\n"
        + "  tables  loading the ten shipped tables as start-up does\n"
        + "  construction  the building model's frame tick with every build slot counting down\n"
        + "  tweens [COUNT]  5,000 concurrent tweens of every kind, per frame\n"
        + "  ui      layout and hit test of a 2,000-element window tree\n"
        + "  game    the running game after start-up, headless\n"
        + "  nav     path searches, nearest queries and cut batches on a world-sized navigation graph\n"
        + "  hud [--window]  the heads-up display and the build sheet, idle and ticking";

    public static int Main(string[] args)
    {
        string[] rest = args.Length > 1 ? args[1..] : [];
        switch (args.Length > 0 ? args[0] : "")
        {
            case "frame":
                return FrameBenchmark.Run(rest);
            case "store":
                BenchmarkRunner.Run<StoreFlushBench>(args: rest);
                return 0;
            case "tables":
                return TablesBenchmark.Run();
            case "construction":
                return ConstructionBenchmark.Run();
            case "tweens":
                return TweenBench.Run(rest);
            case "nav":
                return NavBench.Run(rest);
            case "hud":
                return HudBench.Run(rest);
            case "game":
                return GameFrameBenchmark.Run();
            case "ui":
                BenchmarkRunner.Run<UIBench>(args: rest);
                return 0;
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }
}
