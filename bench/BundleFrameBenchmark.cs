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
        KeyValueStore.Current = new MemoryKeyValueStore();
        if (BenchFrames.StartBundle(new SDKBundleSettings { enableFPS = true }, ServiceKind.Fake, null, dt) is not var (loop, _, bundle))
        {
            Console.Error.WriteLine("bundle: the gates did not open");
            return 1;
        }
        loop.Run(600, dt);

        double emptyUs = BenchFrames.EmptyFrameMicroseconds(frames, dt);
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
