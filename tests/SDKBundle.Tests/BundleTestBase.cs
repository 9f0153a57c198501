using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests;

/// <summary>A fresh loop, store and bundle for each test, with fake services answering on the frame clock.</summary>
public abstract class BundleTestBase : IDisposable
{
    protected readonly EngineLoop Loop;
    protected readonly MemoryLogSink Logs = new();
    protected MemoryKeyValueStore Store = new();
    protected readonly ManualClock Clock = new(new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero));
    protected ServiceSet Services = null!;
    protected readonly SDKBundleSettings Settings = new();

    protected BundleTestBase() : this(startAnalytics: true)
    {
    }

    /// <summary>Without <paramref name="startAnalytics"/> the analytics wait for the bundle's own start, as in a real run.</summary>
    protected BundleTestBase(bool startAnalytics)
    {
        GameCulture.Apply();
        Log.SetSinks(Logs);
        BundleState.ResetAll();
        Loop = new EngineLoop();
        KeyValueStore.Current = Store;
        GameClock.Provider = Clock;
        UseServices(new ServiceOptions { Kind = ServiceKind.Fake, Keys = new ServiceKeys { AdSdkKey = "ad-key-SECRET-123", AnalyticsSecretKey = "analytics-SECRET-456" } });
        SDKBundle.UseSettings(Settings);
        if (startAnalytics)
        {
            AnalyticsManager.StartForTests();
            Analytics.Calls.Clear();
        }
    }

    protected FakeAdMediationService Ads => (FakeAdMediationService)Services.Ads;
    protected FakeStoreService StoreService => (FakeStoreService)Services.Store;
    protected FakeAnalyticsSdk Analytics => (FakeAnalyticsSdk)Services.Analytics[0];

    protected void UseServices(ServiceOptions options)
    {
        if (Services is not null) Loop.RemoveSystem(Services.Ticker);
        Services?.Events?.Dispose();
        Services = SDKServices.Start(options, Loop);
    }

    /// <summary>Runs the work on a thread of its own and waits for it, as a service answering from its thread would.</summary>
    protected static void OnOtherThread(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        thread.Join();
    }

    /// <summary>Runs frames of 1/60 s covering the given seconds.</summary>
    protected void RunSeconds(float seconds) => Loop.Run((int)MathF.Ceiling(seconds * 60f));

    public virtual void Dispose()
    {
        Services?.Events?.Dispose();
        BundleState.ResetAll();
        Log.SetSinks(new ConsoleLogSink());
        GameClock.Provider = TimeProvider.System;
        KeyValueStore.Current = new MemoryKeyValueStore();
    }
}
