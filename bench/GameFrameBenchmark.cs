using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Services;
using Quorvane;
using Quorvane.Bundles.Internal;

namespace Burrowkeeps.Bench;

/// <summary>
/// The game itself, headless: start-up to the battle state on a fresh in-memory save, the
/// advertising stack started beside it (simulated services, facade, wrapper, banner), then the time
/// and bytes allocated per frame of the running game once the adverts have loaded, and again with
/// the banner shown (its impressions are events, which allocate).
/// </summary>
public static class GameFrameBenchmark
{
    public static int Run()
    {
        const int frames = 3_000;
        var loop = GameBench.Start(new MemoryKeyValueStore(), "game");
        if (loop is null) return 1;
        if (!StartAdverts(loop)) return 1;
        // The warm-up lets the first timers, offers and windows settle, and runs past the bundle's
        // 60-second gate watchdog (no privacy answer comes on a bench): its forced start is one-off work.
        var (mean, p99, bytes, _) = FrameMeasure.Run(loop, warmup: 4_200, frames, GameBench.Dt);
        Console.WriteLine($"game: {frames} frames of the running game after start-up, adverts loaded (headless)");
        Console.WriteLine("  " + FrameMeasure.Line(mean, p99, bytes));
        var (allocating, allocated) = CountAllocatingFrames(loop, frames);
        Console.WriteLine($"  {frames - allocating} of {frames} frames allocate nothing; {allocating} allocate {allocated} bytes in all (timed events: the minute's play-time save and its analytics event)");
        // The banner pays an impression every 30 s, each a revenue event to TikTok and GameAnalytics.
        AdManager.Instance.ShowBannerAD();
        var (bMean, bP99, bBytes, _) = FrameMeasure.Run(loop, warmup: 60, frames, GameBench.Dt);
        Console.WriteLine($"game: the same {frames} frames with the banner shown");
        Console.WriteLine("  " + FrameMeasure.Line(bMean, bP99, bBytes));
        var (bAllocating, bAllocated) = CountAllocatingFrames(loop, frames);
        Console.WriteLine($"  {frames - bAllocating} of {frames} frames allocate nothing; {bAllocating} allocate {bAllocated} bytes in all (timed events and banner impressions)");
        // What allocates is not per frame: the install clock saves its play time and counts a minute
        // once a minute, and each banner impression is a revenue event. At most one frame in 20 s.
        BenchTarget.Report("p99 under one 60 fps frame (16.7 ms)", Math.Max(p99, bP99) < 1000.0 / 60);
        int allowed = frames / (20 * 60) + 1;
        return BenchTarget.Report("0 bytes on every frame but timed events (at most one frame in 20 s allocates)",
            allocating <= allowed && bAllocating <= allowed);
    }

    // Frame by frame: how many frames allocate anything, and how much they allocate together.
    private static (int Frames, long Bytes) CountAllocatingFrames(Burrowkeeps.Engine.EngineLoop loop, int frames)
    {
        int allocating = 0;
        long total = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            loop.Step(GameBench.Dt);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) continue;
            allocating++;
            total += bytes;
        }
        return (allocating, total);
    }

    private static bool StartAdverts(Burrowkeeps.Engine.EngineLoop loop)
    {
        SDKBundle.SDKSettings.enableOpenIntervalTime = false;
        SDKServices.Start(new ServiceOptions { Kind = ServiceKind.Simulated, Keys = SDKBundle.SDKSettings.ToServiceKeys() }, loop);
        AdManager.Instance.Init();
        var handler = AdsHandler.Instance;
        // TikTok answers its start on its own thread after a moment of real time.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!TikTokIaaSdkMgr.Instance.IsInitialized && clock.Elapsed.TotalSeconds < 5)
        {
            loop.Step(GameBench.Dt);
            Thread.Sleep(5);
        }
        if (loop.RunUntil(() => handler.IsInterstitialADReady() && handler.IsRewardADReady() && handler.IsBannerLoad, 2_000, GameBench.Dt)) return true;
        Console.Error.WriteLine("game: the adverts did not load");
        return false;
    }
}
