using System.Diagnostics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Services;
using Quorvane;
using Quorvane.Bundles.Internal;

namespace Burrowkeeps.Bench;

/// <summary>
/// The SDK bundle's own frame work once its gates are through: the bootstrap's tick with the
/// frame-rate measure on, the install clock and the main-thread drain, on a loop that carries
/// nothing else.
/// </summary>
public static class BundleFrameBenchmark
{
    private const double TargetMicroseconds = 2.0;
    // The frame-rate text is new twice a second; each one may cost this much, nothing else may allocate.
    private const int BytesPerOverlayText = 256;

    public static int Run()
    {
        const float dt = 1f / 60f;
        const int frames = 100_000;
        GameCulture.Apply();
        Log.SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Error });
        KeyValueStore.Current = new MemoryKeyValueStore();
        var loop = new EngineLoop(headless: true);
        var settings = new SDKBundleSettings { enableFPS = true };
        SDKBundle.UseSettings(settings);
        SDKServices.Start(new ServiceOptions
        {
            Kind = ServiceKind.Fake,
            Config = new ServicesConfig { Consent = new ConsentScript { Region = ConsentRegion.Other }, AgeSignals = new AgeSignalsScript { DelaySeconds = 0f } },
        }, loop);
        var bundle = TQSDKBundleTemplate.Instantiate().GetComponent<TQSDKBundleBehaviour>()!;
        if (!loop.RunUntil(() => bundle.IsInitialized == true, 2_000, dt))
        {
            Console.Error.WriteLine("bundle: the gates did not open");
            return 1;
        }
        loop.Run(600, dt);

        // The engine's own cost of a frame is not the bundle's: an empty loop measures it.
        var empty = new EngineLoop(headless: true);
        empty.Run(600, dt);
        long e0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) empty.Step(dt);
        double emptyUs = Stopwatch.GetElapsedTime(e0).TotalMilliseconds * 1000.0 / frames;
        loop.MakeCurrent();
        string? lastText = bundle.FpsText;
        int texts = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            loop.Step(dt);
            if (!ReferenceEquals(bundle.FpsText, lastText))
            {
                lastText = bundle.FpsText;
                texts++;
            }
        }
        double frameUs = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0 / frames;
        double meanUs = Math.Max(0, frameUs - emptyUs);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double perFrame = allocated / (double)frames;
        bool timeMet = meanUs <= TargetMicroseconds;
        bool bytesMet = allocated <= (long)texts * BytesPerOverlayText;
        Console.WriteLine($"  whole frame {frameUs:0.000} us, of which an empty engine frame {emptyUs:0.000} us");
        Console.WriteLine($"  {texts} frame-rate texts in {frames} frames ({allocated} bytes in all)");
        Console.WriteLine($"bundle: {frames} frames, mean {meanUs:0.000} us per frame, {perFrame:0.00} bytes allocated per frame" +
            $" (targets: mean <= {TargetMicroseconds} us {(timeMet ? "met" : "NOT met")}; 0 bytes beside the frame-rate text {(bytesMet ? "met" : "NOT met")})");
        return 0;
    }
}
