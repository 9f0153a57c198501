/*
 * Plays one rewarded advert from load to close against a scripted native bridge. The constructor
 * installs the bridge and notes the load requests in _loads. The test answers those with queued
 * events, which Step hands over frame by frame. Once an advert is ready it is shown through
 * AdManager, the test feeds the display, reward and hide events, and then checks callbacks,
 * counters and analytics.
 */
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests;

/// <summary>The wrapper on a real rewarded coordinator over the scripted native bridge.</summary>
public sealed class WrapperCoordinatorTests : BundleTestBase
{
    private readonly ScriptedFullscreenAdBridge _native = new();
    private readonly List<(string Unit, long Generation, string Request)> _loads = new();

    public WrapperCoordinatorTests()
    {
        MurelAndroidAdapter.ResetOwners();
        FullscreenAdBridgeClass.Install(_native);
        _native.OnLoad = (_, unit, g, request) =>
        {
            // The load is only noted here and accepted with "OK"; the fill comes later, when the
            // test queues "Loaded" with the same generation and request id.
            _loads.Add((unit, g, request));
            return "OK";
        };
    }

    public override void Dispose()
    {
        MurelAndroidAdapter.ResetOwners();
        Burrowkeeps.Services.AndroidBridge.Unregister(MurelAndroidAdapter.BRIDGE_CLASS);
        base.Dispose();
    }

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // Release comes before the frame, so events queued earlier can be handled in that same
            // frame.
            _native.Release();
            Loop.Run(1);
        }
    }

    [Fact]
    public void A_rewarded_request_on_the_coordinator_rewards_once_and_closes()
    {
        Settings.enableOpenIntervalTime = false;
        Settings.androidRewardAdUnitID = "rv";
        Settings.androidInterstitialAdUnitID = "is";
        Settings.enableAndroidMurel = true;
        Settings.enableAndroidMurelRewarded = true;
        Settings.androidMurelRewardedUnits = [new MurelAdUnitConfig { unitId = "rv-hi", csEcpm = 30 }, new MurelAdUnitConfig { unitId = "rv", csEcpm = 0 }];
        AdManager.Instance.Init();
        Assert.True(Logs.Contains("Murel Rewarded enabled, platform="));
        Assert.NotNull(AdsHandler.Instance.RewardedCoordinator);
        RunSeconds(1f);
        Assert.True(Logs.Contains("InitializeRewardedAds (Murel)"));

        // Every load the coordinator issues fills.
        for (int round = 0; round < 6 && !AdsHandler.Instance.IsRewardADReady(); round++)
        {
            // Answered loads are cleared before stepping, so the next round sees just the loads
            // issued during those 30 frames.
            foreach (var (_, g, r) in _loads.ToArray())
                _native.QueueEvent(1, "Loaded", g, r, "tok-" + g, revenue: 0.03);
            _loads.Clear();
            Step(30);
        }
        Assert.True(AdsHandler.Instance.IsRewardADReady());

        int done = 0, failed = 0;
        AdManager.Instance.ShowRewardAD("Speed", () => done++, () => failed++);
        Step(2);
        var coordinator = (MurelFullscreenCoordinator)AdsHandler.Instance.RewardedCoordinator!;
        // The attempt is read after stepping, because the events below must carry its generation,
        // request id, token and id.
        var attempt = coordinator.CurrentSession!.currentAttempt!;
        Assert.True(AdsHandler.Instance.IsFullscreenShowBusy());
        // "Rewarded" is sent twice on purpose: the success callback must still run once, giving
        // (1, 0).
        foreach (var kind in new[] { "Displayed", "Rewarded", "Rewarded", "Hidden" })
            _native.QueueEvent(1, kind, attempt.candidate.Generation, attempt.candidate.RequestId, attempt.adToken, attempt.id);
        Step(30);
        Assert.Equal((1, 0), (done, failed));
        Assert.False(AdManager.Instance.IsPlayingAD);
        Assert.Equal(1, AdManager.Instance.RewardAdCount);
        Assert.Contains(Analytics.DesignEvents, e => e.StartsWith("ad_play_duration:Rewarded:", StringComparison.Ordinal));
    }
}
