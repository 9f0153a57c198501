using System.Diagnostics;
using System.Runtime.InteropServices;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Desktop;
using Burrowkeeps.Engine.Desktop.UI;
using Burrowkeeps.Game;

namespace Burrowkeeps.Bench;

/// <summary>
/// The heads-up display at work: start-up to the battle on a seeded save with every HUD widget live
/// (offers shown and in use, the boost, the horde countdown) and the build sheet open on the machine
/// list with every slot busy. 3,000 frames idle, then 3,000 ticking (cash, the horde countdown and
/// every countdown once a second); with --window, the same drawn under a window.
/// </summary>
public static class HudBench
{
    private const float Dt = 1f / 60f;
    private const int Frames = 3_000;

    public static int Run(string[] args)
    {
        bool window = args.Contains("--window");
        DesktopHost? host = null;
        try
        {
            var loop = UIBenchStart.Start("hud", window, null, out host);
            if (loop is null) return 1;
            Stage();
            loop.Run(3_600, Dt); // warm: the first layouts, glyph scans and the JIT's second tier behind us

            if (window)
            {
                // The frame's drawing into the virtual screen (scene and UI, timed to the renderer's
                // finish), and the UI pass alone between two passes that wait for the renderer.
                var ui = DesktopUI.Install(host!);
                var uiTimer = new PassTimer();
                host!.AddDrawPass(uiTimer.Start);
                host.AddDrawPass(uiTimer.Stop);
                host.RenderStats.Reset();
                var (frame, _, bytes) = Measure(loop, ticking: true);
                double mean = host.RenderStats.MeanMilliseconds;
                Console.WriteLine($"hud window: mean {mean:0.00} ms per frame");
                Console.WriteLine($"  of which the UI pass: mean {uiTimer.MeanMilliseconds:0.00} ms, {ui.Stats.Draws} draws, "
                                  + $"{ui.Stats.ScissorChanges} scissor changes, {ui.Stats.Triangles} triangles; whole frame with the swap {frame:0.00} ms, {bytes:0.0} bytes allocated per frame");
                return BenchTarget.Report("window mean at most 10 ms", mean <= 10);
            }
            using (var sampler = AllocSampler.StartIfAsked())
            {
                // At about one sample per 100 KB, a few bytes a frame need a long idle stretch to show.
                if (sampler is not null) { loop.Run(40 * Frames, Dt); sampler.Print(); }
            }
            var idle = Measure(loop, ticking: false);
            Console.WriteLine($"hud idle: mean {idle.mean:0.000} ms, p99 {idle.p99:0.000} ms, {idle.bytes:0.0} bytes allocated per frame");
            var ticking = Measure(loop, ticking: true);
            Console.WriteLine($"hud ticking: mean {ticking.mean:0.000} ms, p99 {ticking.p99:0.000} ms, {ticking.bytes:0.0} bytes allocated per frame");
            bool met = idle.mean <= 0.3 && idle.bytes == 0 && ticking.mean <= 0.4 && ticking.p99 <= 1 && ticking.bytes <= 100;
            return BenchTarget.Report("idle at most 0.3 ms and 0 B; ticking at most 0.4 ms, p99 1 ms, 100 B", met);
        }
        finally { host?.Dispose(); }
    }

    private static void Stage()
    {
        var ads = ADRewardMgr.Instance;
        foreach (var (type, state) in new[] { (ADRewardType.Mercenary, ADRewardState.Show), (ADRewardType.Truck, ADRewardState.Show),
                     (ADRewardType.Speed, ADRewardState.Show), (ADRewardType.Capacity, ADRewardState.InUse),
                     (ADRewardType.ScrapWorker, ADRewardState.InUse), (ADRewardType.Airdrop, ADRewardState.Show) })
        {
            var info = ads.GetADRewardInfo(type)!;
            info.isLock = false;
            info.SetState(state);
            info.useTime = 3_000; // under an hour, as offers run: their countdowns read mm:ss
            info.showTime = 3_000;
        }
        var boost = BoostMgr.Instance.GetTimer(BoostType.Boost_x2);
        if (boost is not null) { boost.inUse = true; boost.OffestTime = 3000; }
        var group = BuildingMgr.Instance.GetBuildingGroup(WorldMgr.Instance.CurWorldID);
        foreach (var slot in group.slotDic[BuildingType.Machine]) { slot.IsUnlock = true; slot.UnlockRemainTime = 3_000; }
        WindowMgr.Instance.OpenWindow<TopDataWindow>();
        WindowMgr.Instance.OpenWindow<BattleWindow>();
        Send.SendMsg(SendType.ADRewardShow, [ADRewardType.Truck, true]);
        Send.SendMsg(SendType.ADRewardUse, [ADRewardType.Capacity, true]);
        Send.SendMsg(SendType.ADRewardUse, [ADRewardType.ScrapWorker, true]);
        BuildWindow.OpenWindow(BuildingType.Machine);
    }

    private static (double mean, double p99, double bytes) Measure(EngineLoop loop, bool ticking)
    {
        var times = new double[Frames];
        object[] horde = [true, 30];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            if (ticking && i % 60 == 0)
            {
                CurrencyMgr.Instance.Gold += 1;
                horde[1] = 30 - (i / 60) % 30;
                Send.SendMsg(SendType.ZombieHordeDefenseTimeChange, horde);
            }
            loop.Step(Dt);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return (times.Average(), times[(int)(Frames * 0.99)], allocated / (double)Frames);
    }

    /// <summary>
    /// Two passes around the UI's that wait for the renderer to finish before reading the clock, so
    /// the time between them is the UI's own drawing.
    /// </summary>
    private sealed class PassTimer
    {
        private readonly Stopwatch _watch = new();
        private double _total;
        private int _frames;

        public PassTimer()
        {
            Start = new Edge(DrawOrder.UI - 1, () => { glFinish(); _watch.Restart(); });
            Stop = new Edge(DrawOrder.UI + 1, () => { glFinish(); _total += _watch.Elapsed.TotalMilliseconds; _frames++; });
        }

        public IDrawPass Start { get; }
        public IDrawPass Stop { get; }
        public double MeanMilliseconds => _frames == 0 ? 0 : _total / _frames;

        private sealed class Edge(int order, Action run) : IDrawPass
        {
            public int Order => order;
            public void Draw(in DrawContext context) => run();
        }

        [DllImport("libGL.so.1")]
        private static extern void glFinish();
    }
}
