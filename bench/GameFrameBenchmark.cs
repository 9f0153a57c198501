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
        loop.Run(600, GameBench.Dt); // let the first timers, offers and windows settle
        var (mean, p99, bytes) = GameBench.Measure(loop, frames);
        Console.WriteLine($"game: {frames} frames of the running game after start-up (headless)");
        Console.WriteLine($"  mean {mean:0.000} ms, p99 {p99:0.000} ms, {bytes:0.0} bytes allocated per frame");
        return 0;
    }
}
