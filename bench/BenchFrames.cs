using System.Diagnostics;
using Burrowkeeps.Engine;
using Burrowkeeps.Services;
using Quorvane;
using Quorvane.Bundles.Internal;

namespace Burrowkeeps.Bench;

/// <summary>What the benchmarks of the bundle share.</summary>
internal static class BenchFrames
{
    /// <summary>The engine's own cost of a frame, on a loop that carries nothing; the bundle's figures leave it out.</summary>
    public static double EmptyFrameMicroseconds(int frames, float dt)
    {
        var empty = new EngineLoop(headless: true);
        empty.Run(600, dt);
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) empty.Step(dt);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0 / frames;
    }

    /// <summary>
    /// The bundle started on its stand-ins, outside the consent region so that no question waits,
    /// with the settings given; null when its gates did not open in time.
    /// </summary>
    public static (EngineLoop Loop, ServiceSet Services, TQSDKBundleBehaviour Bundle)? StartBundle(SDKBundleSettings settings, ServiceKind kind, string? dir, float dt)
    {
        GameCulture.Apply();
        Log.SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Error });
        var loop = new EngineLoop(headless: true);
        SDKBundle.UseSettings(settings);
        var services = SDKServices.Start(new ServiceOptions
        {
            Kind = kind,
            DataDirectory = dir,
            Config = new ServicesConfig { Consent = new ConsentScript { Region = ConsentRegion.Other }, AgeSignals = new AgeSignalsScript { DelaySeconds = 0f } },
        }, loop);
        var bundle = TQSDKBundleTemplate.Instantiate().GetComponent<TQSDKBundleBehaviour>()!;
        if (!loop.RunUntil(() => bundle.IsInitialized == true && AnalyticsManager.IsGAInitialized, 2_000, dt)) return null;
        return (loop, services, bundle);
    }
}
