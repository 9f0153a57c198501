/*
 * Runs a coordinator on the real Android adapter over a scripted bridge, with clicks coming from a
 * second thread. The adapter hands native events to EnqueueNativeEvent, and Tick on the test's
 * thread applies them and calls the host. The host counts clicks, calls on the wrong thread and
 * calls made while the coordinator's lock is held. An advert must be loaded, shown and displayed
 * before the clicks start, because they carry its attempt id.
 */
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests.Ads;

public sealed class CoordinatorThreadTests
{
    /// <summary>
    /// Inspects the click callback and passes the other notifications on to the inner host. It
    /// refuses handovers and reports no other advert as ready or active, so the session stays on
    /// this coordinator.
    /// </summary>
    private sealed class ThreadCheckingHost(IMurelFullscreenHost inner, int mainThread, Func<bool> lockFree) : IMurelFullscreenHost
    {
        public int Clicks, OffMain, UnderLock;

        public void OnMurelClicked(MurelShowContext c, AdInfo? a)
        {
            Clicks++;
            if (Environment.CurrentManagedThreadId != mainThread) OffMain++;
            // The probe starts a thread and may wait two seconds, so the first 20 clicks are
            // sampled rather than all 10,000.
            if (Clicks <= 20 && !lockFree()) UnderLock++;
        }

        public void OnMurelLoadIssued() => inner.OnMurelLoadIssued();
        public void OnMurelLoadSucceeded() => inner.OnMurelLoadSucceeded();
        public void OnMurelLoadFailed(int e, string m) => inner.OnMurelLoadFailed(e, m);
        public void OnMurelDisplayed(MurelShowContext c, AdInfo? a, bool g, bool b) => inner.OnMurelDisplayed(c, a, g, b);
        public void OnMurelClosed(MurelShowContext c, AdInfo? a, DateTimeOffset s, bool d, bool b) => inner.OnMurelClosed(c, a, s, d, b);
        public void OnMurelRewarded(MurelShowContext c, AdInfo? a, bool b) => inner.OnMurelRewarded(c, a, b);
        public void OnMurelShowFailed(MurelShowContext c) => inner.OnMurelShowFailed(c);
        public bool TryMurelRewardedHandover(MurelShowContext c) => false;
        public bool IsRewardedReady() => false;
        public bool TryMurelInterstitialHandover(MurelShowContext c, RewardShowType t) => false;
        public bool IsInterstitialMoreValuable(double r) => false;
        public bool IsOtherFullscreenActive() => false;
    }

    [Fact]
    public void Events_posted_from_the_bridge_thread_are_each_applied_once_on_the_main_thread_outside_the_lock()
    {
        // The adapter's owners are static, so they are cleared before the test and again in the
        // finally block, whatever the outcome.
        MurelAndroidAdapter.ResetOwners();
        var native = new ScriptedFullscreenAdBridge();
        FullscreenAdBridgeClass.Install(native);
        try
        {
            var env = new CoordinatorFixture.Env();
            var log = new CoordinatorFixture.Logger();
            MurelFullscreenCoordinator? coordinator = null;
            // The lock is free when another thread can queue an event (and so take it) at once.
            bool LockFree()
            {
                // A diagnostic event does not add to the click count, and the largest possible
                // sequence number puts it behind the real events of a drain.
                var t = new Thread(() => coordinator!.EnqueueNativeEvent(new MurelNativeEvent { kind = MurelNativeEventKind.Diagnostic, nativeSequence = long.MaxValue }));
                t.Start();
                // If the calling thread held the lock, the helper could not finish while it is
                // being waited for. The time limit turns that deadlock into a false result.
                return t.Join(2000);
            }
            var host = new ThreadCheckingHost(new CoordinatorFixture.Host(), Environment.CurrentManagedThreadId, LockFree);
            var units = new List<MurelAdUnitConfig?> { new() { unitId = "D", csEcpm = 0 } };
            var adapter = new MurelAndroidAdapter(MurelAdFormat.Interstitial);
            long generation = 0;
            string request = "";
            // Keeps the generation and request id that the coordinator chose, because the events
            // queued below must name the same load.
            native.OnLoad = (_, _, g, r) => { generation = g; request = r; return "OK"; };
            coordinator = new MurelFullscreenCoordinator(MurelFormatProfile.Interstitial, adapter, host, env, log,
                new FillHistoryStore(new NoHistory(), 3), () => MurelPlanBuilder.Build(units, null));
            Assert.True(adapter.Initialize(coordinator.EnqueueNativeEvent, out _));
            coordinator.OnMaxInitialized();
            // This tick issues the load and so fills in generation and request. They must be set
            // before the Loaded event is queued.
            coordinator.Tick();
            native.QueueEvent(0, "Loaded", generation, request, "tok", revenue: 0.001);
            native.Release();
            coordinator.Tick();
            Assert.True(coordinator.StartShow(MurelShowPurpose.Interstitial, RewardShowType.None));
            var attempt = coordinator.CurrentSession!.currentAttempt!;
            native.QueueEvent(0, "Displayed", generation, request, "tok", attempt.id);
            native.Release();
            coordinator.Tick();

            const int Events = 10_000;
            var sdk = new Thread(() =>
            {
                for (int i = 0; i < Events; i++)
                {
                    native.QueueEvent(0, "Clicked", generation, request, "tok", attempt.id);
                    // Releases happen at 0, 100 and so on up to 9,900. The 99 clicks after that go
                    // out with the release behind the loop.
                    if (i % 100 == 0) native.Release();
                }
                native.Release();
            });
            sdk.Start();
            while (sdk.IsAlive) coordinator.Tick();
            sdk.Join();
            // Clicks released after the loop's last tick are still queued, so one more tick is
            // needed before counting.
            coordinator.Tick();
            // An exact match shows that no click was lost or applied twice.
            Assert.Equal(Events, host.Clicks);
            Assert.Equal(0, host.OffMain);
            Assert.Equal(0, host.UnderLock);
        }
        finally
        {
            MurelAndroidAdapter.ResetOwners();
            AndroidBridge.Unregister(MurelAndroidAdapter.BRIDGE_CLASS);
        }
    }

    /// <summary>
    /// Reads as empty, so the store begins without records, and drops what is written.
    /// </summary>
    private sealed class NoHistory : IMurelFillHistoryPersistence
    {
        public string Read() => "";
        public void Write(string json) { }
    }
}
