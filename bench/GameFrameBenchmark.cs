using Burrowkeeps.Engine.Storage;

namespace Burrowkeeps.Bench;

/// <summary>
/// The game itself, headless: start-up to the battle state on a fresh in-memory save, then the time
/// and bytes allocated per frame of the running game (managers' ticks, the UI, the tasks).
/// </summary>
public static class GameFrameBenchmark
{
    public static int Run()
    {
        const int frames = 3_000;
        var loop = GameBench.Start(new MemoryKeyValueStore(), "game");
        if (loop is null) return 1;
        // The warm-up lets the first timers, offers and windows settle.
        var (mean, p99, bytes, _) = FrameMeasure.Run(loop, warmup: 600, frames, GameBench.Dt);
        Console.WriteLine($"game: {frames} frames of the running game after start-up (headless)");
        Console.WriteLine("  " + FrameMeasure.Line(mean, p99, bytes));
        return BenchTarget.Report("p99 under one 60 fps frame (16.7 ms)", p99 < 1000.0 / 60);
    }
}
