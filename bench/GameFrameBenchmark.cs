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
        // The banner pays an impression every 30 s, each a revenue event to TikTok and GameAnalytics.
        AdManager.Instance.ShowBannerAD();
        var (bMean, bP99, bBytes, _) = FrameMeasure.Run(loop, warmup: 60, frames, GameBench.Dt);
        Console.WriteLine($"game: the same {frames} frames with the banner shown");
        Console.WriteLine("  " + FrameMeasure.Line(bMean, bP99, bBytes));
        // What is left is not per frame: the install clock, which pacing starts, saves its play time and
        // counts a minute once a minute (about 600 bytes), and each banner impression is an event.
        BenchTarget.Report("p99 under one 60 fps frame (16.7 ms)", Math.Max(p99, bP99) < 1000.0 / 60);
        return BenchTarget.Report("0 bytes per frame with the advertising stack running", bytes == 0);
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
