/*
 * Drives AdManager, the entry point the game calls, against a simulated advert network on a
 * test-run clock. A test sets prices, fills or settings, starts advertising through StartAds,
 * makes a request and moves time forward, then checks which advert was shown and how often the
 * done and failed callbacks ran. The order matters: fills have to be scripted before StartAds, as
 * the first loads use them up, while show failures are scripted after it. Ads.Current is the
 * advert on screen, and IsPlayingAD is the manager's own view, which can lag behind it.
 */
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests;

public sealed class AdFacadeTests : BundleTestBase
{
    /// <summary>
    /// Counters and not flags, so that a callback that runs twice makes a test fail.
    /// </summary>
    private int _done;
    private int _failed;

    private void Request(string name = "Research") => AdManager.Instance.ShowRewardAD(name, () => _done++, () => _failed++);

    /// <summary>
    /// Open protection is off unless asked for, since it would hold back interstitials at the
    /// start. The settings have to be written before Init.
    /// </summary>
    private void StartAds(bool openProtection = false)
    {
        Settings.enableOpenIntervalTime = openProtection;
        Settings.androidRewardAdUnitID = "rv";
        Settings.androidInterstitialAdUnitID = "is";
        AdManager.Instance.Init();
        // Network start (0.1 s) and the first loads (0.5 s).
        RunSeconds(1f);
    }

    [Fact]
    public void Rewarded_advert_is_shown_and_rewards_once_after_its_countdown()
    {
        StartAds();
        Assert.True(AdManager.Instance.IsRewardADReady());

        Request();
        var shown = Ads.Current;
        Assert.NotNull(shown);
        Assert.Equal(AdFormat.Rewarded, shown!.Format);
        Assert.True(AdManager.Instance.IsPlayingAD);

        // The advert is still counting down at 4.5 s. The loop then runs only until it closes, to
        // catch the gap between the close and the reward.
        RunSeconds(4.5f);
        Assert.Equal(0, _done);
        Assert.True(Loop.RunUntil(() => Ads.Current is null, 60));
        // The reward reaches the game 0.1 s of real time after the advert closed.
        Assert.Equal(0, _done);
        Loop.Run(2);
        Assert.Equal(0, _done);
        RunSeconds(0.2f);
        Assert.Equal(1, _done);
        Assert.Equal(0, _failed);
        Assert.False(AdManager.Instance.IsPlayingAD);
        Assert.Equal(1, AdManager.Instance.RewardAdCount);
        // The placement name given to the request becomes part of the event, so renaming a
        // placement changes what is reported.
        Assert.Contains("ad_aa_Total_Event:ad_aa_Reward_Showed:ad_Research_Reward_Showed", Analytics.DesignEvents);

        // The unit loads again after the close and is ready for the next request.
        RunSeconds(1f);
        Assert.True(AdManager.Instance.IsRewardADReady());
    }

    [Fact]
    public void Answers_of_a_network_on_another_thread_are_handled_on_the_main_thread()
    {
        StartAds();
        int mainThread = Environment.CurrentManagedThreadId;
        int rewardedOn = -1;
        // The callback notes the thread it runs on, since game code called from the network's
        // thread could touch state that belongs to the main one.
        AdManager.Instance.ShowRewardAD("Research", () => { _done++; rewardedOn = Environment.CurrentManagedThreadId; }, () => _failed++);
        Assert.NotNull(Ads.Current);

        // The advert's countdown ends and it closes, answered from the network's own thread.
        OnOtherThread(() => Ads.Tick(6f));
        Assert.Null(Ads.Current);
        // The network has already dropped the advert, but its answers wait in a queue for the main
        // loop. The manager therefore still reports playing until the loop has run once.
        Assert.True(AdManager.Instance.IsPlayingAD);
        Loop.Run(1);
        Assert.False(AdManager.Instance.IsPlayingAD);
        RunSeconds(0.3f);
        Assert.Equal(1, _done);
        Assert.Equal(mainThread, rewardedOn);
    }

    /// <summary>
    /// Throws while Broken is set, then works like a normal overlay that closes as soon as the
    /// countdown is done. One instance can thus show both the failure and the recovery.
    /// </summary>
    private sealed class BrokenOverlay : IAdPresenter
    {
        public bool Broken = true;
        public void Open(AdPresentation presentation) { if (Broken) throw new InvalidOperationException("no window"); }
        public void Tick(AdPresentation presentation) { if (presentation.CountdownDone) presentation.Close(); }
        public void Close(AdPresentation presentation) { }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_advert_that_cannot_be_put_on_screen_answers_failed_and_the_next_request_is_served(bool interstitialMayStandIn)
    {
        var overlay = new BrokenOverlay();
        // The services have to be swapped before StartAds, so that advertising starts with this
        // overlay.
        UseServices(new ServiceOptions { Kind = ServiceKind.Fake, AdPresenter = overlay });
        Settings.enableAndroidInterstitialAsReward = interstitialMayStandIn;
        StartAds();
        Request();
        // One failed answer in both cases. When an interstitial may take over, it meets the same
        // broken overlay, and that second failure must not be reported again.
        Assert.Equal((0, 1), (_done, _failed));
        Assert.False(AdManager.Instance.IsPlayingAD);
        Assert.Null(Ads.Current);

        overlay.Broken = false;
        RunSeconds(2f);
        Request();
        RunSeconds(6f);
        // The failed count is still the 1 from the first request; the second adds only its reward.
        Assert.Equal((1, 1), (_done, _failed));
    }

    [Fact]
    public void Nothing_ready_answers_failed_at_once()
    {
        Ads.ScriptFills(false, false);
        StartAds();
        Assert.False(AdManager.Instance.IsRewardADReady());

        Request();
        Assert.Equal(1, _failed);
        Assert.Null(AdManager.Instance.AdName);
        // Waits well past any delayed callback to show that the failure was the request's single
        // answer.
        RunSeconds(10f);
        Assert.Equal(0, _done);
        Assert.Equal(1, _failed);
    }

    [Fact]
    public void An_advert_closed_before_its_countdown_answers_neither()
    {
        StartAds();
        // The viewer leaves early. Game code cannot count on one of the two callbacks: here it
        // gets neither, and only IsPlayingAD shows that the advert has ended.
        Ads.Presenter!.WatchToEnd = false;
        Request();
        RunSeconds(1f);
        Assert.Null(Ads.Current);
        Assert.False(AdManager.Instance.IsPlayingAD);
        RunSeconds(6f);
        Assert.Equal(0, _done);
        Assert.Equal(0, _failed);
    }

    [Fact]
    public void A_request_while_an_advert_is_out_fails_and_leaves_the_first_its_own_reward()
    {
        StartAds();
        int first = 0, second = 0, secondFailed = 0;
        AdManager.Instance.ShowRewardAD("Speed", () => first++, null);
        AdManager.Instance.ShowRewardAD("Research", () => second++, () => secondFailed++);
        // The refusal comes inside the call, before any time passes. The second request must not
        // replace the callbacks of the first, or the reward would go to the wrong one.
        Assert.Equal(1, secondFailed);

        RunSeconds(6f);
        Assert.Equal(1, first);
        Assert.Equal(0, second);
    }

    [Theory]
    [InlineData(0.02, 0.012, AdFormat.Interstitial)] // the interstitial pays more: it serves (HighEcpm)
    [InlineData(0.012, 0.012, AdFormat.Rewarded)]    // equal prices serve the rewarded advert
    [InlineData(0.005, 0.012, AdFormat.Rewarded)]
    public void A_better_paying_interstitial_stands_in_for_the_rewarded_advert(double interRevenue, double rewardRevenue, AdFormat served)
    {
        Ads.Options.InterstitialRevenue = interRevenue;
        Ads.Options.RewardedRevenue = rewardRevenue;
        StartAds();
        Request();
        Assert.Equal(served, Ads.Current!.Format);
        RunSeconds(6f);
        Assert.Equal(1, _done);
    }

    [Fact]
    public void Interstitial_in_place_of_a_missing_rewarded_advert_rewards_at_its_display()
    {
        Ads.ScriptFills(true, false); // interstitial fills, rewarded does not
        StartAds();
        // The manager counts an interstitial that may serve the request as a ready reward,
        // although the rewarded unit itself has nothing loaded.
        Assert.True(AdManager.Instance.IsRewardADReady());
        int interClosed = 0;
        AdsHandler.OnInterCloseEvent += () => interClosed++;

        Request();
        Assert.Equal(AdFormat.Interstitial, Ads.Current!.Format);
        // The reward falls due at display plus its 0.1 s delay, while the advert is still open.
        // The later check shows that the close does not pay a second time.
        RunSeconds(0.2f);
        Assert.Equal(1, _done);
        RunSeconds(4f);
        Assert.Equal(1, _done);
        // It served a rewarded request, so it is no ordinary interstitial close.
        Assert.Equal(0, interClosed);
        Assert.Contains("ad_aa_Total_Event:ad_Total_Replace_Rewarded_Showed:NotReady", Analytics.DesignEvents);
    }

    [Fact]
    public void A_failed_rewarded_show_falls_back_to_an_interstitial_once()
    {
        StartAds();
        // The first failure meets the rewarded advert, the second the interstitial that takes its
        // place. The request ends there with one failed answer.
        Ads.ScriptShowFailures(new AdError(-1, "broken"), new AdError(-1, "broken too"));
        Request();
        Assert.Equal(1, _failed);
        Assert.Equal(0, _done);
        Assert.False(AdManager.Instance.IsPlayingAD);
    }

    [Fact]
    public void Failed_loads_are_retried_with_a_growing_pause()
    {
        Ads.ScriptFills(true, false, false);
        StartAds();
        // Asks the handler and not the manager, because the manager would answer true for the
        // interstitial that did fill.
        Assert.False(AdsHandler.Instance.IsRewardADReady());
        // First retry 2 s after the failure (plus the load), the second 4 s after that one.
        RunSeconds(2.7f);
        Assert.False(AdsHandler.Instance.IsRewardADReady());
        RunSeconds(4.6f);
        Assert.True(AdsHandler.Instance.IsRewardADReady());
    }

    [Fact]
    public void Open_protection_holds_interstitials_back_then_the_interval_paces_them()
    {
        Settings.firstOpenInterstitialIntervalTime = 30f;
        Settings.OpenInterstitialIntervalTime = 20f;
        Settings.interstitialIntervalTime = 10f;
        // StartAds has already used 1 s, so the checks below fall at 29 s and 30.5 s, either side
        // of the first-open limit of 30 s. The 20 s value plays no part, as this is a first open.
        StartAds(openProtection: true);
        int closed = 0;
        AdsHandler.OnInterCloseEvent += () => closed++;

        Assert.False(AdManager.Instance.IsInterstitialCanShow());
        RunSeconds(28f);
        Assert.False(AdManager.Instance.IsInterstitialCanShow());
        RunSeconds(1.5f);
        Assert.True(AdManager.Instance.IsInterstitialCanShow());

        AdManager.Instance.ShowInterstitialAD(null);
        Assert.Equal(AdFormat.Interstitial, Ads.Current!.Format);
        Assert.False(AdManager.Instance.IsInterstitialCanShow());
        RunSeconds(3.5f);
        Assert.Equal(1, closed);
        Assert.Equal(1, AdManager.Instance.InterstitialAdCount);
        // A null placement name leaves out the per-placement part of the event.
        Assert.DoesNotContain(Analytics.DesignEvents, e => e.Contains("Interstitial_Showed:ad_"));

        // About 8.5 s after the show the 10 s interval still holds. After 6 s more it has passed,
        // even if counted from the close.
        RunSeconds(5f);
        Assert.False(AdManager.Instance.IsInterstitialCanShow());
        RunSeconds(6f);
        Assert.True(AdManager.Instance.IsInterstitialCanShow());
        Assert.Equal(-1, Store.GetInt(AdManager.AD_IS_FIRST_OPEN));
    }

    [Fact]
    public void Removed_interstitials_do_not_block_rewarded_adverts()
    {
        // The purchase mark must be stored before advertising starts. It stops ordinary
        // interstitials only, so a request for a reward is still served.
        Store.SetInt(AdManager.REMOVE_AD_KEY, 1);
        StartAds();
        RunSeconds(1f);
        Assert.False(AdManager.Instance.IsInterstitialCanShow());
        Request();
        RunSeconds(6f);
        Assert.Equal(1, _done);
    }

    [Fact]
    public void Without_a_network_every_request_fails_and_nothing_throws()
    {
        // The reset drops the services that the base class set up, and only the settings are put
        // back. Init then has no network to start, and requests have to end in the failed
        // callback.
        Quorvane.Bundles.Internal.BundleState.ResetAll();
        SDKBundle.UseSettings(Settings);
        AdManager.Instance.Init();
        Assert.False(AdManager.Instance.IsRewardADReady());
        Request();
        Assert.Equal(1, _failed);
        Assert.True(Logs.Contains("no advert network configured"));
    }

    [Fact]
    public void Secrets_never_reach_the_log()
    {
        StartAds();
        // A whole advert is played first, so that the log holds the lines of start, load, show and
        // reward when it is searched.
        Request();
        RunSeconds(6f);
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains("SECRET", StringComparison.Ordinal));
        Assert.DoesNotContain("SECRET", Services.Keys.ToString());
    }
}
