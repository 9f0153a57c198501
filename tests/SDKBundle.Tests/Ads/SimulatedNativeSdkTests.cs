/*
 * Drives the simulated full-screen advert SDK through loads, shows, a crash and its own delivery
 * thread, and checks the answers and the JSON events a caller gets. A usual path is Load, ticks
 * until a Loaded event, the token from that event, TryShow, then Displayed and later events. Time
 * moves only through Tick, so a test must run enough steps before it looks for an event. The
 * second class starts the whole advert manager with an SDK it has to refuse and checks that
 * rewarded adverts still work.
 */
using Quorvane.Bundles.Internal;
using Burrowkeeps.Services;

namespace Quorvane.Tests.Ads;

/// <summary>The simulated native full-screen SDK keeps the plug-in's contract: answers, events and reconcile reports.</summary>
public sealed class SimulatedNativeSdkTests : IDisposable
{
    private readonly List<(int format, string json)> _events = new();
    private readonly SimulatedFullscreenAdBridge _sdk;

    public SimulatedNativeSdkTests()
    {
        // Delivery on the SDK's own thread is off because _events is a plain list without a lock.
        // The threaded test below locks its list instead.
        var options = new FullscreenAdSdkOptions { DeliverOnOwnThread = false, Seed = 3 };
        options.Units["top"] = new FullscreenUnitProfile(1.0, 20);
        options.Units["empty"] = new FullscreenUnitProfile(0.0, 20);
        _sdk = new SimulatedFullscreenAdBridge(null, options);
        _sdk.Initialize(new object(), 0, json => _events.Add((0, json)));
        _sdk.Initialize(new object(), 1, json => _events.Add((1, json)));
    }

    public void Dispose() => _sdk.Dispose();

    /// <summary>
    /// Release follows each Tick within a step. Run(0.5) makes five steps of 0.1 seconds.
    /// </summary>
    private void Run(double seconds)
    {
        for (double t = 0; t < seconds; t += 0.1)
        {
            _sdk.Tick(0.1f);
            _sdk.Release();
        }
    }

    private string Token(long generation)
    {
        // The comma after the number keeps generation 1 from matching 10. Last throws when no such
        // event has arrived, so enough time must have been run first.
        var loaded = _events.Last(e => e.json.Contains("\"Loaded\"", StringComparison.Ordinal) && e.json.Contains("\"generation\":" + generation + ",", StringComparison.Ordinal));
        using var doc = System.Text.Json.JsonDocument.Parse(loaded.json);
        return doc.RootElement.GetProperty("adToken").GetString()!;
    }

    [Fact]
    public void A_shown_advert_lost_with_the_process_is_reported_hidden_missing_and_a_dispatched_one_abandoned()
    {
        Assert.Equal("OK", _sdk.Load(0, "top", 1, "r1"));
        Assert.Equal("OK", _sdk.Load(1, "top", 2, "r2"));
        Run(2.5);
        Assert.Equal("DISPATCHED", _sdk.TryShow(1, Token(1), 10));
        Run(0.5);
        Assert.True(_sdk.WasDisplayed(10));
        // The second advert is loaded and its token is good; it is refused only because the first
        // is on screen.
        Assert.Equal("REJECTED:busy", _sdk.TryShow(2, Token(2), 11));
        _sdk.Crash();
        Assert.False(_sdk.IsReady(2, Token(2)));
        // Just after the crash the report cannot yet say what became of attempt 10. Once the
        // silent period has passed, plus half a second, the same question gives HIDDEN_MISSING.
        Assert.Contains("\"UNKNOWN\"", _sdk.Reconcile(1, 10, 10000));
        Run(_sdk.Options.Faults.CrashSilentSeconds + 0.5);
        Assert.Contains("\"HIDDEN_MISSING\"", _sdk.Reconcile(1, 10, 10000));
        Assert.False(_sdk.IsReady(2, Token(2)));
        // No show was ever dispatched as attempt 99, so the report says it was not presented.
        Assert.Contains("\"NOT_PRESENTED\"", _sdk.Reconcile(2, 99, 10000));
    }

    [Fact]
    public void On_the_network_overlay_one_advert_is_up_at_a_time_and_the_reward_comes_at_the_end_of_the_countdown()
    {
        // Without automatic closing the advert stays up until the test closes it, which leaves
        // room for the refused show, the click and the countdown.
        var presenter = new AutoAdPresenter { AutoClose = false };
        var network = new SimulatedAdMediationService(presenter, new AdNetworkOptions { InitDelaySeconds = 0.1f, LoadDelaySeconds = 0.1f, RewardedSeconds = 2 });
        network.Initialize("key");
        var options = new FullscreenAdSdkOptions { DeliverOnOwnThread = false };
        options.Units["top"] = new FullscreenUnitProfile(1.0, 20);
        using var sdk = new SimulatedFullscreenAdBridge(network, options);
        var events = new List<string>();
        sdk.Initialize(new object(), 1, events.Add);
        // Like the Run of the class, but the network ticks first in each step, since this SDK
        // displays on its overlay.
        void Run(double seconds)
        {
            for (double t = 0; t < seconds; t += 0.1)
            {
                network.Tick(0.1f);
                sdk.Tick(0.1f);
                sdk.Release();
            }
        }
        Run(0.3);
        sdk.Load(1, "top", 7, "r7");
        // Loaded in advance, so the later refusal comes from the occupied overlay and not from a
        // missing advert.
        network.Load(AdFormat.Interstitial, "plain");
        Run(2.5);
        using var loaded = System.Text.Json.JsonDocument.Parse(events.Single(e => e.Contains("\"Loaded\"", StringComparison.Ordinal)));
        string token = loaded.RootElement.GetProperty("adToken").GetString()!;
        Assert.Equal("DISPATCHED", sdk.TryShow(7, token, 70));
        Run(0.5);
        // Only the form of the price is checked, two decimals, not its amount.
        Assert.Matches(@"^top · eCPM \d+\.\d\d$", presenter.Current!.Caption);

        // The plain network's own advert waits its turn; a tap on the overlay is this SDK's click.
        AdError? refused = null;
        network.DisplayFailed += (_, e) => refused = e;
        network.Show(AdFormat.Interstitial, "plain");
        Assert.Equal(AdError.AlreadyShowing, refused?.Code);
        network.Click();
        // With the half second above this makes 2.5 seconds, past the two-second countdown. The
        // reward therefore arrives while the advert is still open, before Hidden.
        Run(2);
        Assert.Equal(["Loaded", "Displayed", "Clicked", "Rewarded"], events.Select(Kind));
        presenter.Current!.Close();
        Run(0.2);
        Assert.Equal("Hidden", Kind(events[^1]));
        Assert.Null(network.Current);
    }

    [Fact]
    public void On_its_own_thread_the_events_of_a_tick_reach_their_callback_before_the_tick_returns_and_a_stuck_one_holds_it_only_briefly()
    {
        // Equal minimum and maximum give a fixed delay of 0.1 seconds, so one Tick of 0.2 covers
        // it for all the loads.
        var options = new FullscreenAdSdkOptions { MinLatencySeconds = 0.1f, MaxLatencySeconds = 0.1f, DeliveryWaitMilliseconds = 2000 };
        options.Units["top"] = new FullscreenUnitProfile(1.0, 20);
        using var sdk = new SimulatedFullscreenAdBridge(null, options);
        var seen = new List<int>();
        // Starts open, so the first five callbacks pass straight through; Reset below makes the
        // sixth one block.
        using var stuck = new ManualResetEventSlim(true);
        // A slow callback on a frame clock that runs far ahead of real time, as a run without a window does.
        sdk.Initialize(new object(), 1, _ =>
        {
            stuck.Wait();
            Thread.Sleep(15);
            lock (seen) seen.Add(Environment.CurrentManagedThreadId);
        });
        for (int i = 1; i <= 5; i++) sdk.Load(1, "top", i, "r" + i);
        sdk.Tick(0.2f);
        lock (seen)
        {
            // Five callbacks of at least 15 ms each need about 75 ms, well within the 2000 ms
            // wait. All five are present only because Tick waited for them.
            Assert.Equal(5, seen.Count);
            Assert.DoesNotContain(Environment.CurrentManagedThreadId, seen);
        }

        options.DeliveryWaitMilliseconds = 50;
        stuck.Reset();
        sdk.Load(1, "top", 6, "r6");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        sdk.Tick(0.2f);
        // The lower bound shows that Tick did wait for the blocked callback, close to its 50 ms.
        // The upper one leaves room for a slow machine but fails if Tick hangs.
        Assert.InRange(clock.ElapsedMilliseconds, 40, 1500);
        // Frees the blocked callback, so the delivery thread is not left waiting when the test
        // ends.
        stuck.Set();
    }

    private static string Kind(string json)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("event").GetString()!;
    }
}

/// <summary>A native SDK the adapter cannot take leaves the format on the plain path, which still serves.</summary>
public sealed class SimulatedNativeSdkStartTests : BundleTestBase
{
    private readonly FullscreenAdSdkOptions _options = new() { DeliverOnOwnThread = false };
    private SimulatedFullscreenAdBridge? _sdk;

    /// <summary>
    /// The bridge is registered by class name outside this instance, so it is removed first, before
    /// the SDK behind it is disposed. The SDK is null if the test failed before creating it.
    /// </summary>
    public override void Dispose()
    {
        AndroidBridge.Unregister(FullscreenAdBridgeClass.CLASS_NAME);
        _sdk?.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Each row breaks one thing: the first answers OK with the wrong protocol version, the second
    /// has the right version but fails to initialize. Both must end on the same plain path.
    /// </summary>
    [Theory]
    [InlineData(1, "OK", "native version 1 != 2")]
    [InlineData(2, "ERROR:no_activity", "ERROR:no_activity")]
    public void Another_protocol_version_or_a_failed_initialize_falls_back_to_the_plain_network(int version, string answer, string error)
    {
        _options.Version = version;
        _options.InitializeAnswer = answer;
        _sdk = new SimulatedFullscreenAdBridge(null, _options);
        // The bridge and the settings have to be in place before Init, which is where the adapter
        // is tried.
        FullscreenAdBridgeClass.Install(_sdk);
        Settings.enableOpenIntervalTime = false;
        Settings.androidRewardAdUnitID = "rv";
        Settings.androidInterstitialAdUnitID = "is";
        Settings.enableAndroidMurel = true;
        Settings.enableAndroidMurelRewarded = true;
        Settings.androidMurelRewardedUnits = [new MurelAdUnitConfig { unitId = "rv-hi", csEcpm = 30 }, new MurelAdUnitConfig { unitId = "rv", csEcpm = 0 }];
        AdManager.Instance.Init();
        Assert.True(Logs.Contains("Murel Rewarded adapter unavailable (" + error + "), use Legacy"));
        Assert.Null(AdsHandler.Instance.RewardedCoordinator);
        // Without a coordinator the plain unit rv has to load by itself. The wait is bounded, so a
        // fallback that never loads fails the test instead of hanging.
        Assert.True(Loop.RunUntil(() => AdManager.Instance.IsRewardADReady(), 600));
        int done = 0;
        AdManager.Instance.ShowRewardAD("Speed", () => done++, null);
        RunSeconds(6f);
        Assert.Equal(1, done);
    }
}
