/*
 * Picks one benchmark by the first command-line word and returns its result as the exit code of
 * the process. The words after the name go on to the benchmarks that take options. Most entries
 * call a Run method directly, while two go through BenchmarkDotNet and have BenchTarget turn the
 * summary into an exit code against a time limit.
 */
using BenchmarkDotNet.Running;

namespace Burrowkeeps.Bench;

/// <summary>Usage: Burrowkeeps.Bench BENCHMARK [options].</summary>
public static class Program
{
    /// <summary>
    /// Kept by hand beside the switch in Main, and nothing ties the two together: a new benchmark
    /// needs a case there and a line here.
    /// </summary>
    private const string Usage = "usage: dotnet run -c Release --project bench -- <benchmark>\n"
        + "  frame [FRAMES]  the headless frame loop with 10,000 moving behaviours and 1,000 waiting tasks\n"
        + "  store   flush of 2,000 dirty keys into the save database\n"
        + "  tables  loading the ten shipped tables as start-up does\n"
        + "  construction  the building model's frame tick with every build slot counting down\n"
        + "  tweens [COUNT]  5,000 concurrent tweens of every kind, per frame\n"
        + "  ui      layout and hit test of a 2,000-element window tree\n"
        + "  game    the running game after start-up, headless\n"
        + "  zombies [--seed N]  world 100's zombies at their cap plus 150 on the horde run at the walls, headless\n"
        + "  zombies --walls SHOT.png  forty zombies at two walls in the window until one breaks (xvfb), saved\n"
        + "  zombies --boss SHOT.png  the world boss summoned, walked in and twelve seconds into its fight (xvfb), saved\n"
        + "  horde [--seed N]  a whole horde defence (150 on the field, 300 in all, the turret built) through the real start-up, headless\n"
        + "  nav     path searches, nearest queries and cut batches on a world-sized navigation graph\n"
        + "  world-bt  the trees, spline followers and trigger colliders of the full world, headless\n"
        + "  figures [FRAMES]  210 animated figures walking, working and fighting, headless\n"
        + "  world-engine [FRAMES]  the full world's engine load: agents, figures, trees, splines, contacts, still parts\n"
        + "  draw [FRAMES [SCREENSHOT]]  the synthetic full world drawn in a 720x1280 window (under xvfb-run)\n"
        + "  instancing [FRAMES]  10,000 cubes as one instanced draw against 10,000 single draws (under xvfb-run)\n"
        + "  combine [RUNS]  5,000 cubes baked into combined meshes, headless\n"
        + "  characters  20 residents and 40 workers walking, climbing and using the rooms of world 100, and path queries between layers\n"
        + "  world   the shelter world with every room of world 100 built, headless\n"
        + "  world-services [WARM]    the built world with the garage, truck, drone, airdrop and machines busy\n"
        + "  world-save DIR [WORLD]  writes a save with every room of the world built into DIR\n"
        + "  bake-graph FILE  bakes the shelter world's navigation graph (ships as src/Game/Resources/AStarPath/graph.bytes)\n"
        + "  idle [SECONDS] [--save DIR] [--first-launch]  the window's start-up, then CPU of the idle window under Xvfb: focused, unfocused, minimised (from a copy of DIR; the privacy form answered unless --first-launch)\n"
        + "  startup [RUNS]  a headless start to the battle state + 60 frames against a bare console program\n"
        + "  bundle  the SDK bundle's frame work after its gates, 100,000 frames\n"
        + "  analytics  a design event to the events log, and one paid impression through the fan-out\n"
        + "  hud [--window]  the heads-up display and the build sheet, idle and ticking\n"
        + "  shop [--window]  the shop open with its pass countdown ticking, then a toast over the change mask\n"
        + "  coordinator  the price-tier coordinator: a show decision, an event drain, event parsing, the idle tick\n"
        + "  coordinator-sim [--seed N] [--shows N]  the seeded run of the advertising stack over the faulty simulated native SDK";

    /// <summary>
    /// Exit code 0 follows a call without a name and 2 an unknown name; otherwise the benchmark
    /// decides, and its code passes through unchanged.
    /// </summary>
    public static int Main(string[] args)
    {
        // Drops the name, so a benchmark finds its first option at index 0: "world-save out 100"
        // hands over "out" and "100".
        string[] rest = args.Length > 1 ? args[1..] : [];
        // A missing name becomes the empty string, which has its own case below. Matching is exact
        // and case-sensitive, so "Nav" is unknown.
        switch (args.Length > 0 ? args[0] : "")
        {
            case "frame":
                return FrameBenchmark.Run(rest);
            case "store":
                // The remaining words go to BenchmarkDotNet as its own options, and the limit for
                // the flush is 10 ms.
                return BenchTarget.Report(BenchmarkRunner.Run<StoreFlushBench>(args: rest), maxMilliseconds: 10);
            case "tables":
                // Takes no options, so extra words are dropped without a message; the same holds
                // for the other cases that call Run with nothing.
                return TablesBenchmark.Run();
            case "construction":
                return ConstructionBenchmark.Run();
            case "tweens":
                return TweenBench.Run(rest);
            case "nav":
                // Receives the options but reads none of them. Returns 1 when a target is missed.
                return NavBench.Run(rest);
            case "hud":
                return HudBench.Run(rest);
            case "shop":
                // With --window the shop is drawn and judged by a mean of 10 ms; without it, by
                // stricter time and allocation limits.
                return ShopBench.Run(rest);
            case "coordinator":
                return CoordinatorBench.Run();
            case "coordinator-sim":
                return CoordinatorSimBench.Run(rest);
            case "game":
                return GameFrameBenchmark.Run();
            case "world-bt":
                // Easily confused with the next case: this name runs WorldEngineLoad, while
                // "world-engine" runs WorldEngineBench.
                return WorldEngineLoad.Run(rest);
            case "world-engine":
                return WorldEngineBench.Run(rest);
            case "figures":
                return FigureBenchmark.Run(rest);
            case "draw":
                return DrawBenchmark.Run(rest);
            case "instancing":
                // Returns 2 when no window could be opened, the same code as for an unknown name,
                // and 1 when its target is missed.
                return InstancingBenchmark.Run(rest);
            case "combine":
                return CombineBenchmark.Run(rest);
            case "characters":
                return CharactersBenchmark.Run();
            case "horde":
                return HordeBenchmark.Run(rest);
            case "zombies":
                return ZombiesBenchmark.Run(rest);
            case "world":
                return WorldBenchmark.Run();
            case "world-services":
                // The optional number sets the warm-up frames, 2,400 by default; the measured
                // frames stay at 3,000.
                return ServicesBenchmark.Run(rest);
            case "world-save":
                // This case and the next share a class with "world" but are there for the file
                // they write.
                return WorldBenchmark.WriteSave(rest);
            case "bake-graph":
                return WorldBenchmark.BakeGraph(rest);
            case "startup":
                // Only prints whether the ratio met its goal: the code is 0 either way, and 1 when
                // the frame on which start-up finished could not be read from the game's output.
                return StartupBenchmark.Run(rest);
            case "idle":
                return IdleBenchmark.Run(rest);
            case "bundle":
                return BundleFrameBenchmark.Run();
            case "analytics":
                return AnalyticsBenchmark.Run();
            case "ui":
                // The same route as "store", with a limit of 1 ms.
                return BenchTarget.Report(BenchmarkRunner.Run<UIBench>(args: rest), maxMilliseconds: 1);
            case "":
                // Asking for nothing counts as asking for help, so the text goes to standard
                // output and the call succeeds.
                Console.WriteLine(Usage);
                return 0;
            default:
                // Reading args[0] cannot fail here, because an empty command line was caught by
                // the case above. The message and the usage go to standard error, which keeps them
                // out of redirected results.
                Console.Error.WriteLine("unknown benchmark '" + args[0] + "'");
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }
}
