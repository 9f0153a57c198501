using System.Diagnostics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Desktop;
using Burrowkeeps.Game;

namespace Burrowkeeps.Bench;

/// <summary>
/// The shop at work: start-up to the battle on a seeded save, then the shop open with every section
/// filled and a no-interstitial pass running, so its countdown label changes once a second. 3,000
/// frames; then a toast and the change mask animating together. With --window, the shop drawn.
/// </summary>
public static class ShopBench
{
    private const float Dt = 1f / 60f;
    private const int Frames = 3_000;

    public static int Run(string[] args)
    {
        bool window = args.Contains("--window");
        DesktopHost? host = null;
        try
        {
            var loop = UIBenchStart.Start("shop", window, () => LocalSave.SetInt(CurrencyMgr.DIAMOND, 80), out host);
            if (loop is null) return 1;
            TQSDKMgr.Instance.SetLimit(2);
            TQSDKMgr.Instance.ADTicketCount = 3;
            WindowMgr.Instance.CloseWindow<BattleWindow>();
            WindowMgr.Instance.CloseWindow<TopDataWindow>();
            WindowMgr.Instance.OpenWindow<ShopWindow>();
            loop.Run(900, Dt); // warm: the first layouts, glyph scans and JIT behind us

            if (window)
            {
                var (mean, _, _) = Measure(loop, Frames);
                Console.WriteLine($"shop window: mean {mean:0.00} ms per frame");
                return BenchTarget.Report("window mean at most 10 ms", mean <= 10);
            }
            var idle = Measure(loop, Frames);
            Console.WriteLine($"shop idle: mean {idle.mean:0.000} ms, p99 {idle.p99:0.000} ms, {idle.bytes:0.0} bytes allocated per frame");

            // A toast rising in over the covering mask: both animate on their own clips.
            WindowMgr.Instance.CloseWindow<ShopWindow>();
            loop.Run(30, Dt);
            ChangeMaskWindow.Show(true, null, null);
            TQMsgTipWindow.ShowTip("Not enough diamonds");
            loop.Run(3, Dt);
            var popups = Measure(loop, 60);
            Console.WriteLine($"toast and mask: mean {popups.mean:0.000} ms, {popups.bytes:0.0} bytes allocated per frame");
            bool met = idle.mean <= 0.3 && idle.bytes <= 20 && popups.bytes == 0;
            return BenchTarget.Report("shop at most 0.3 ms and 20 B a frame; toast and mask 0 B", met);
        }
        finally { host?.Dispose(); }
    }

    private static (double mean, double p99, double bytes) Measure(EngineLoop loop, int frames)
    {
        var times = new double[frames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            loop.Step(Dt);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return (times.Average(), times[(int)(frames * 0.99)], allocated / (double)frames);
    }
}
