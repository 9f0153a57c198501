/*
 * Times two analytics paths on a started bundle and prints the cost per operation against fixed
 * targets. Run opens a SQLite save in a temporary directory, starts the bundle through
 * BenchFrames, then measures custom events and after them ad impressions, each as elapsed time and
 * bytes allocated on the calling thread. A missed target changes only the printed words: the exit
 * code is 1 when the services do not start and 0 once the figures are out. The save closes at the
 * end of the try block, before the finally block deletes its directory.
 */
using System.Diagnostics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Services;
using Quorvane;
using Quorvane.Bundles.Internal;

namespace Burrowkeeps.Bench;

/// <summary>
/// The analytics fan-out after start-up, with the bundle's log at WARNING: (a) one design event
/// with two values to a started GameAnalytics writing the events log, (b) one paid interstitial
/// impression through every revenue subscriber, the save in SQLite.
/// </summary>
public static class AnalyticsBenchmark
{
    private const double DesignTargetNs = 2_000;
    private const double DesignTargetBytes = 512;
    private const double ImpressionTargetUs = 1_000;

    public static int Run()
    {
        const float dt = 1f / 60f;
        var dir = Directory.CreateTempSubdirectory("bk-analytics-bench-").FullName;
        try
        {
            using var store = SqliteKeyValueStore.Open(Path.Combine(dir, "save.db"));
            KeyValueStore.Current = store;
            // StartBundle gives null when the gates stay shut; the pattern then fails, and loop
            // and services are set only past this check.
            if (BenchFrames.StartBundle(new SDKBundleSettings { facebookAppId = "000000000000000" }, ServiceKind.Simulated, dir, dt) is not var (loop, services, _))
            {
                Console.Error.WriteLine("analytics: the services did not start");
                return 1;
            }
            TQLog.Initialize(TQLogLevel.WARNING);
            loop.Run(60, dt);

            // (a) design events.
            const int events = 200_000;
            // Built once outside the loop, so neither the array nor the boxed 12 counts towards
            // the bytes per event.
            object?[] values = [12, "x"];
            for (int i = 0; i < 1_000; i++) SDKBundle.TrackCustomEvent("bench", values);
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < events; i++)
            {
                SDKBundle.TrackCustomEvent("bench", values);
                // Flushes at i = 0, 1024, 2048 and so on, 196 times in 200,000 events, so the mean
                // includes the cost of flushing.
                if ((i & 1023) == 0) services.Events!.Flush();
            }
            double designNs = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6 / events;
            double designBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)events;

            // (b) paid impressions: the revenue thread's part, then the main thread's at the next frame.
            var ads = (SimulatedAdMediationService)services.Ads;
            var ad = new AdInfo(AdFormat.Interstitial, SDKBundle.GetInterUnitID(), "Simulated", 0.008, "bench");
            const int impressions = 2_000;
            double emptyUs = BenchFrames.EmptyFrameMicroseconds(impressions, dt);
            // The empty-frame measure stepped a loop of its own, so the bundle's loop is made
            // current before its frames are timed.
            loop.MakeCurrent();
            GC.Collect();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            long s1 = Stopwatch.GetTimestamp();
            for (int i = 0; i < impressions; i++)
            {
                ads.ReportRevenue(ad);
                loop.Step(dt);
            }
            double frameUs = Stopwatch.GetElapsedTime(s1).TotalMilliseconds * 1000.0 / impressions;
            // Noise can make the empty frame the slower one, hence the floor at zero; 130 us less
            // 30 us would give 100 us.
            double impressionUs = Math.Max(0, frameUs - emptyUs);
            // Unlike the time, the bytes still include whatever the frame itself allocates.
            double impressionBytes = (GC.GetAllocatedBytesForCurrentThread() - b1) / (double)impressions;
            services.Events!.Dispose();

            Console.WriteLine($"  design events: {events}; impressions: {impressions} (each frame {frameUs:0.0} us, an empty engine frame {emptyUs:0.0} us)");
            Console.WriteLine($"  targets: design event <= {DesignTargetNs} ns {(designNs <= DesignTargetNs ? "met" : "NOT met")}, <= {DesignTargetBytes} bytes {(designBytes <= DesignTargetBytes ? "met" : "NOT met")}; impression <= {ImpressionTargetUs} us {(impressionUs <= ImpressionTargetUs ? "met" : "NOT met")}");
            Console.WriteLine($"analytics: design event {designNs:0} ns, {designBytes:0} bytes per event");
            Console.WriteLine($"analytics: impression fan-out {impressionUs:0.0} us, {impressionBytes:0} bytes per impression");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
