/*
 * Checks AdsHandler, the layer between AdManager and the advert network, on its two routes: the
 * plain one, which loads and shows through the simulated network, and the one where a coordinator
 * per format runs the show. For the second, StartAds plants scripted coordinators through
 * MurelSetup.TestFactory. A test then sets what they answer, reads which shows were asked of them,
 * and calls back through their host as a real one would. Nothing ends a scripted session by
 * itself, so a test that needs a reward or close must raise it. Other tests cover retry waits,
 * price choice, hand-over between formats, counts and pacing.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests;

/// <summary>A coordinator whose answers the test sets; it records what the wrapper asks of it.</summary>
internal sealed class ScriptedCoordinator(MurelAdFormat format, IMurelFullscreenHost host) : IMurelFullscreenCoordinator
{
    /// <summary>
    /// Taken from the real profile table, so the wrapper sees the same format data as with a live
    /// coordinator.
    /// </summary>
    public MurelFormatProfile Profile { get; } = MurelFormatProfile.Of(format);
    public bool Started = true;
    public bool Ready = true;
    public bool Showable = true;
    /// <summary>
    /// Set by an accepted StartShow and not cleared here. After one accepted show the coordinator
    /// stays busy unless the test resets this field.
    /// </summary>
    public bool Active;
    public double Revenue = 0.01;
    /// <summary>What StartShow answers; a true answer opens a session.</summary>
    public bool StartAnswer = true;
    public readonly List<(MurelShowPurpose Purpose, RewardShowType Type)> Shows = new();
    public int Ticks;
    private long _session;

    /// <summary>
    /// The host is the wrapper's receiving side. Tests call it directly to play the coordinator's
    /// reports in any order they need.
    /// </summary>
    public IMurelFullscreenHost TheHost => host;
    /// <summary>
    /// Each call raises the session number, so two contexts are never the same show. A test that
    /// reports a reward and a close for one show must reuse one context.
    /// </summary>
    public MurelShowContext Context(RewardShowType type, MurelShowPurpose purpose) => new(++_session, 1, purpose, type, 0);

    public bool IsStarted => Started;
    public bool HasActiveSession => Active;
    public bool IsReady() => Ready;
    public bool HasShowableCandidate() => Showable;
    public double GetSelectedRevenue() => Revenue;
    public void Tick() => Ticks++;

    public void OnMaxInitialized() { }
    public void NotifyPause(bool isPaused) { }
    public void Shutdown() { }
    public int PlanReloads;
    public void RequestPlanReload() => PlanReloads++;

    public bool StartShow(MurelShowPurpose purpose, RewardShowType rewardShowType)
    {
        // Recorded before the answer is decided, so refused attempts are in the list as well.
        Shows.Add((purpose, rewardShowType));
        if (StartAnswer) Active = true;
        return StartAnswer;
    }
}

/// <summary>
/// Accepts initialization and loads but is never ready and rejects shows. The coordinators above
/// decide everything, and the adapter mostly supplies the name and version that the start-up log
/// prints.
/// </summary>
internal sealed class TestAdapter : IMaxFullscreenAdapter
{
    public string PlatformName => "Test";
    public int NativeVersion => 2;
    public bool Initialize(Action<MurelNativeEvent> sink, out string? error) { error = null; return true; }
    public MurelLoadSubmitResult LoadOwned(string unitId, long generation, string requestId) => MurelLoadSubmitResult.Submitted();
    public bool IsReady(long generation, string adToken) => false;
    public MurelShowCommandResult TryShowOwned(long generation, string adToken, long showAttemptId) => MurelShowCommandResult.Rejected("test");
    public MurelRetireResult RetireLoadGeneration(long generation) => MurelRetireResult.Acknowledged("test");
    public MurelReconcileResult ReconcileShow(long generation, long showAttemptId, double evidenceWindowSeconds) => MurelReconcileResult.Unknown("test");
    public void Shutdown() { }
    public void SetVerboseLogging(bool isEnabled) { }
}

public sealed class AdWrapperTests : BundleTestBase
{
    private int _done;
    private int _failed;
    private ScriptedCoordinator? _inter;
    private ScriptedCoordinator? _rewarded;

    private FakeDeviceInfo Device => (FakeDeviceInfo)Services.Device;
    private static AdsHandler Handler => AdsHandler.Instance;

    private void Request(string name = "Speed") => AdManager.Instance.ShowRewardAD(name, () => _done++, () => _failed++);

    /// <summary>Starts advertising with coordinators for the formats asked (scripted), the rest plain.</summary>
    private void StartAds(bool interCoordinator = false, bool rewardedCoordinator = false)
    {
        Settings.enableOpenIntervalTime = false;
        Settings.androidRewardAdUnitID = "rv";
        Settings.androidInterstitialAdUnitID = "is";
        Settings.androidBannerAdUnitID = "banner";
        Settings.enableAndroidMurel = interCoordinator || rewardedCoordinator;
        Settings.enableAndroidMurelInterstitial = interCoordinator;
        Settings.enableAndroidMurelRewarded = rewardedCoordinator;
        // Has to be in place before Init, which is where the wrapper asks for its coordinators.
        // The null in the result is the error slot.
        MurelSetup.TestFactory = (format, host) =>
        {
            var c = new ScriptedCoordinator(format, host);
            if (format == MurelAdFormat.Interstitial) _inter = c; else _rewarded = c;
            return (c, new TestAdapter(), null);
        };
        AdManager.Instance.Init();
        RunSeconds(1f);
    }

    /// <summary>
    /// The low-memory range has two ends. 3072 is still inside it and 3073 is not, while 0 falls
    /// below its start and so does not switch the coordinator off.
    /// </summary>
    [Theory]
    [InlineData(3072, false)]
    [InlineData(3073, true)]
    [InlineData(0, true)]
    public void Only_a_device_with_1_to_3072_MB_keeps_the_plain_path(long memoryMB, bool coordinator)
    {
        Device.SystemMemoryMB = memoryMB;
        StartAds(interCoordinator: true);
        Assert.Equal(coordinator, Handler.InterstitialCoordinator is not null);
        if (!coordinator) Assert.True(Logs.Contains("Murel Interstitial disabled on low-memory device (3072MB <= 3072MB), use Legacy"));
        else Assert.True(Logs.Contains("Murel Interstitial enabled, platform=Test, native=2"));
    }

    [Fact]
    public void Start_up_logs_and_consent_follow_the_age_signals()
    {
        StartAds();
        foreach (var line in new[] { "Ads Initialized", "InitializeInterstitialAds", "InitializeRewardedAds", "No Age Signals data, using default ad settings" })
            Assert.True(Logs.Contains(line), line);
        // These are the defaults used when there are no age signals: consent given and sale of
        // data not refused.
        Assert.True(Ads.HasUserConsent);
        Assert.False(Ads.DoNotSell);
        // Both formats switched off: the plain path, narrated in development mode only.
        Assert.Null(Handler.InterstitialCoordinator);
        Assert.False(Logs.Contains("[AdDev]"));
    }

    [Fact]
    public void Failed_loads_wait_2_to_64_seconds_and_a_success_resets_the_count()
    {
        // Seven failures, one fill, then one more failure. The last one shows that the fill has
        // put the count back to its start.
        Ads.ScriptFills(AdFormat.Interstitial, [.. Enumerable.Repeat(false, 7), true, false]);
        StartAds();
        var waits = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            // Run until the wrapper holds a retry, note its wait, then let it elapse and the load fail again.
            Assert.True(Loop.RunUntil(() => Handler.InterLoadIn > 0f, 600));
            // Rounded up because part of the wait may already have run off by the time it is read:
            // 1.98 left still means a wait of 2 s. The extra 0.05 s below carries the loop past
            // the end of the wait.
            waits.Add(MathF.Ceiling(Handler.InterLoadIn));
            RunSeconds(Handler.InterLoadIn + 0.05f);
        }
        // The wait doubles from 2 s with each failure and stops growing at 64 s, which is why the
        // seventh equals the sixth.
        Assert.Equal([2f, 4f, 8f, 16f, 32f, 64f, 64f], waits);
        // The eighth load fills; the failure after it waits 2 s again.
        Assert.True(Loop.RunUntil(() => Handler.IsInterstitialADReady(), 600));
        AdManager.Instance.ShowInterstitialAD(null);
        RunSeconds(4f);
        Assert.True(Loop.RunUntil(() => Handler.InterLoadIn > 0f, 600));
        Assert.Equal(2f, MathF.Ceiling(Handler.InterLoadIn));
    }

    [Fact]
    public void A_plain_interstitial_serving_notready_rewards_once_though_displayed_twice()
    {
        Ads.ScriptFills(true, false);
        StartAds();
        int rewards = 0;
        AdsHandler.OnRVRewardUserEvent += () => rewards++;
        Request();
        var shown = Ads.Current!;
        // The network reports the display a second time.
        typeof(SimulatedAdMediationService).GetField("Displayed", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(Ads).As<Action<AdInfo>>()!(shown.Ad);
        Assert.Equal(1, rewards);
        RunSeconds(5f);
        Assert.Equal(1, _done);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failing_highecpm_interstitial_hands_over_to_a_ready_rewarded_advert_else_fails(bool rewardedReady)
    {
        // Three empty loads keep the rewarded unit unready for the whole test, as the retry pauses
        // of 2 s and 4 s outlast the 6 s run.
        if (!rewardedReady) Ads.ScriptFills(AdFormat.Rewarded, false, false, false);
        StartAds();
        int rewards = 0, failures = 0;
        AdsHandler.OnRVRewardUserEvent += () => rewards++;
        AdsHandler.OnRVFailedToShowEvent += () => failures++;
        // One failure only: it meets the interstitial, so a rewarded advert that takes over can
        // play normally.
        Ads.ScriptShowFailures(new AdError(-1, "broken"));
        Handler.ShowInterstitialAsReward(RewardShowType.HighEcpm);
        Assert.Equal(rewardedReady ? AdFormat.Rewarded : (AdFormat?)null, Ads.Current?.Format);
        RunSeconds(6f);
        // One request ends in exactly one of the two events. The failure event is raised only when
        // there was no rewarded advert to hand over to.
        Assert.Equal(rewardedReady ? (1, 0) : (0, 1), (rewards, failures));
        Assert.Equal(rewardedReady, Logs.Contains("InterAsReward HighEcpm failed, fallback to Reward"));
    }

    [Fact]
    public void A_rewarded_handover_that_fails_ends_the_request_without_handing_back()
    {
        // The higher price makes the interstitial serve first. It fails and hands over to the
        // rewarded advert, which fails too. Handing back would then loop between the formats, so
        // the request has to end here.
        Ads.Options.InterstitialRevenue = 0.05;
        StartAds();
        Ads.ScriptShowFailures(new AdError(-1, "inter broken"), new AdError(-1, "rewarded broken"));
        Request();
        Assert.Equal((0, 1), (_done, _failed));
        Assert.False(AdManager.Instance.IsPlayingAD);
        Assert.False(Logs.Contains("fallback to InterAsReward"));
    }

    [Fact]
    public void A_failing_rewarded_advert_falls_back_to_a_notready_interstitial_once()
    {
        StartAds();
        Ads.ScriptShowFailures(new AdError(-1, "rewarded broken"));
        Request();
        Assert.Equal(AdFormat.Interstitial, Ads.Current!.Format);
        // The reason is logged as NotReady although the advert was loaded, because the rewarded
        // show could not go ahead.
        Assert.True(Logs.Contains("Reward FailedToDisplay, fallback to InterAsReward(NotReady)"));
        RunSeconds(5f);
        Assert.Equal((1, 0), (_done, _failed));
    }

    /// <summary>
    /// Rounding comes before the cap: 180.5 becomes 180 and is reported as a number, while 181
    /// turns into the text "180+". Negative spans are raised to 0. The result is a number or a
    /// text, hence the object parameter.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(180.5, 180)]
    [InlineData(181, "180+")]
    [InlineData(-30, 0)]
    [InlineData(0.4, 0)]
    public void Play_duration_is_whole_seconds_halves_to_even_capped_at_180(double seconds, object expected) =>
        Assert.Equal(expected, AdsHandler.PlayDurationValue(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void Play_duration_of_each_plain_advert_is_reported_and_never_negative_when_the_clock_goes_back()
    {
        StartAds();
        Request();
        // Sets the wall clock back an hour while the advert is open. The countdown does not depend
        // on it, so the advert still ends, but the measured span is negative and has to be
        // reported as 0.
        Clock.Advance(TimeSpan.FromSeconds(-3600));
        RunSeconds(6f);
        Assert.Contains("ad_play_duration:Rewarded:Simulated:0", Analytics.DesignEvents);
    }

    [Fact]
    public void Count_events_go_out_at_1_5_10_15_20_only()
    {
        StartAds();
        var firebase = (FirebaseStandIn)Services.Vendors.Firebase;
        var singular = (SingularStandIn)Services.Vendors.Singular;
        FirebaseMgr.Instance.Init();
        SingularMgr.Instance.Init();
        RunSeconds(1f);
        // Setting the count is what sends the events. Going one past 20 shows that the reporting
        // stops there, while the stored count goes on to 21.
        for (int i = 1; i <= 21; i++) AdManager.Instance.RewardAdCount = i;
        AdManager.Instance.InterstitialAdCount = 1;
        int[] expected = [1, 5, 10, 15, 20];
        Assert.Equal(expected.Select(n => "event:ad_Reward_Count_" + n).Append("event:ad_Interstitial_Count_1"),
            firebase.Calls.Where(c => c.StartsWith("event:ad_", StringComparison.Ordinal)));
        // Five rewarded steps and one interstitial step, each sent to Singular as well as to
        // Firebase.
        Assert.Equal(6, singular.Calls.Count(c => c.Contains("_Count_", StringComparison.Ordinal)));
        Assert.Equal(21, Store.GetInt(AdManager.REWARD_AD_COUNT));
    }

    [Fact]
    public void Two_reward_events_run_done_once_and_count_twice_and_a_throwing_done_is_logged()
    {
        StartAds();
        // The counter is raised before the throw, so the run is still counted. The exception has
        // to end in the log and not in the loop.
        AdManager.Instance.ShowRewardAD("Speed", () => { _done++; throw new InvalidOperationException("game broke"); }, null);
        // A static event can only be raised by its own class, so the backing field is read by
        // reflection to send the reward twice for one request. The second finds no callback left
        // to run, yet still counts as an advert.
        var reward = typeof(AdsHandler).GetField("OnRVRewardUserEvent", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        var raise = (Action)reward.GetValue(null)!;
        raise();
        raise();
        RunSeconds(0.2f);
        Assert.Equal(1, _done);
        Assert.Equal(2, AdManager.Instance.RewardAdCount);
        Assert.True(Logs.Contains("Reward callback exception: System.InvalidOperationException: game broke"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Open_protection_60_60_60_then_the_interval_or_the_cooldown(bool pacing)
    {
        // Starts without StartAds, because that helper switches open protection off.
        Settings.firstOpenInterstitialIntervalTime = 60f;
        Settings.OpenInterstitialIntervalTime = 60f;
        Settings.interstitialIntervalTime = 60f;
        Settings.enableAndroidDynamicInterstitial = pacing;
        Settings.androidRewardAdUnitID = "rv";
        Settings.androidInterstitialAdUnitID = "is";
        AdManager.Instance.Init();
        RunSeconds(58f);
        Assert.False(AdManager.Instance.IsInterstitialCanShow());
        RunSeconds(2.5f);
        Assert.True(AdManager.Instance.IsInterstitialCanShow());
        AdManager.Instance.ShowInterstitialAD("Room");
        RunSeconds(4f);
        // The interstitial has played and closed within 4 s, so the check below falls well inside
        // the 60 s pause of either rule.
        Assert.Equal(1, AdManager.Instance.InterstitialAdCount);
        // After the close the interval (pacing off) or the cooldown (on, no country: 60 s) holds the next one.
        RunSeconds(10f);
        Assert.False(AdManager.Instance.IsInterstitialCanShow());
        Assert.Equal(pacing, DynamicInterstitial.Enabled);
    }

    [Fact]
    public void Pacing_asks_the_roll_before_the_cooldown()
    {
        int draws = 0;
        Settings.enableAndroidDynamicInterstitial = true;
        // A pass rate of 50 lets rolls below 50 through. The planted roll of 99 fails, so no
        // advert appears, and the single draw shows that the roll was made.
        Settings.androidDynamicInterstitialPlan.basePassPercent = 50;
        StartAds();
        DynamicInterstitial.UseForTests(drawRoll: () => { draws++; return 99; });
        AdManager.Instance.ShowInterstitialAD("Room");
        Assert.Equal(1, draws);
        Assert.Null(Ads.Current);
    }

    /// <summary>
    /// The interstitial must pay strictly more to serve. Equal prices go to the rewarded advert,
    /// and so does -1, which stands for an unknown price.
    /// </summary>
    [Theory]
    [InlineData(0.02, 0.01, RewardShowType.HighEcpm)]
    [InlineData(0.01, 0.01, RewardShowType.Reward)]
    [InlineData(-1, 0.01, RewardShowType.Reward)]
    public void With_coordinators_equal_prices_serve_the_rewarded_advert(double interRevenue, double rewardRevenue, RewardShowType served)
    {
        StartAds(interCoordinator: true, rewardedCoordinator: true);
        _inter!.Revenue = interRevenue;
        _rewarded!.Revenue = rewardRevenue;
        Request();
        if (served == RewardShowType.HighEcpm) Assert.Equal((MurelShowPurpose.InterAsReward, RewardShowType.HighEcpm), _inter.Shows.Single());
        else Assert.Equal((MurelShowPurpose.Rewarded, RewardShowType.Reward), _rewarded.Shows.Single());
    }

    /// <summary>
    /// When the rewarded advert is ready, price decides, provided that the interstitial is ready
    /// and allowed. When it is not ready, the interstitial serves whatever it pays, but again only
    /// if ready and allowed; otherwise the request fails.
    /// </summary>
    [Theory]
    // rewarded ready, interstitial ready, stand-in allowed, interstitial pays more → served as
    [InlineData(true, true, true, true, "InterAsReward:HighEcpm")]
    [InlineData(true, true, true, false, "Rewarded:Reward")]
    [InlineData(true, true, false, true, "Rewarded:Reward")]
    [InlineData(true, false, true, true, "Rewarded:Reward")]
    [InlineData(false, true, true, false, "InterAsReward:NotReady")]
    [InlineData(false, true, false, false, "failed")]
    [InlineData(false, false, true, false, "failed")]
    public void The_reward_decision(bool rewardReady, bool interReady, bool allow, bool interPaysMore, string served)
    {
        Settings.enableAndroidInterstitialAsReward = allow;
        StartAds(interCoordinator: true, rewardedCoordinator: true);
        _rewarded!.Ready = rewardReady;
        _inter!.Ready = interReady;
        _rewarded.Revenue = 0.01;
        _inter.Revenue = interPaysMore ? 0.02 : 0.01;
        Request();
        // Both lists are joined so that the comparison also catches a second show asked of the
        // other coordinator.
        var shows = _inter.Shows.Concat(_rewarded.Shows).Select(x => x.Purpose + ":" + x.Type).ToList();
        Assert.Equal(served == "failed" ? [] : [served], shows);
        Assert.Equal(served == "failed" ? 1 : 0, _failed);
        Assert.Equal(served != "failed", AdManager.Instance.IsPlayingAD);
    }

    [Fact]
    public void Development_mode_narrates_each_decision()
    {
        Settings.enableDevMode = true;
        Ads.ScriptFills(AdFormat.Rewarded, false, false, false);
        // Revenue is per impression and the log prints it per thousand: 0.0125 becomes 12.5, as
        // 0.0005 becomes 0.5 below. The rewarded advert has not loaded, so its price is logged as
        // unknown.
        Ads.Options.InterstitialRevenue = 0.0125;
        StartAds();
        Request();
        Assert.True(Logs.Contains("[AdDev]: 激励点击 广告位=Speed 激励就绪=False 插屏就绪=True 插屏替代=开 激励价(eCPM)=未知 插屏价(eCPM)=12.5 → 插屏替代激励（NotReady：激励未就绪）"));
        Assert.True(Logs.Contains("[AdDev]: 竞价插屏 开关关闭，走原单 ID 逻辑（Legacy）"));
        RunSeconds(5f);
        AdManager.Instance.ShowInterstitialAD("Room");
        Assert.True(Logs.Contains("[AdDev]: 插屏点击 广告位=Room → 跳过（插屏间隔未到）"));
        Assert.Equal("未知", AdManager.FormatEcpmForDev(-1));
        Assert.Equal("0.5", AdManager.FormatEcpmForDev(0.0005));
    }

    [Fact]
    public void A_request_while_a_coordinator_is_busy_fails_at_once_and_the_pending_one_still_completes()
    {
        StartAds(interCoordinator: true, rewardedCoordinator: true);
        Request("Speed");
        int second = 0;
        AdManager.Instance.ShowRewardAD("Truck", null, () => second++);
        // The first request opened a session, so this one fails inside the call. Its null done
        // callback must not displace the first request's.
        Assert.Equal(1, second);
        var ctx = _rewarded!.Context(RewardShowType.Reward, MurelShowPurpose.Rewarded);
        // Reports the reward and then the close for one session, the order of a normal show. Only
        // then is the manager free again.
        _rewarded.TheHost.OnMurelRewarded(ctx, null, true);
        _rewarded.TheHost.OnMurelClosed(ctx, AdInfo.Empty, GameClock.Provider.GetLocalNow(), true, true);
        RunSeconds(0.2f);
        Assert.Equal((1, 0), (_done, _failed));
        Assert.False(AdManager.Instance.IsPlayingAD);
    }

    [Fact]
    public void A_show_the_coordinator_ignores_inside_the_call_answers_the_request_at_once()
    {
        StartAds(interCoordinator: true, rewardedCoordinator: true);
        // Started but refusing: the coordinator will send no report, so the wrapper has to answer
        // the request itself or the game would wait without end.
        _rewarded!.StartAnswer = false;
        Request();
        Assert.Equal(1, _failed);
        Assert.False(AdManager.Instance.IsPlayingAD);

        // Refused before its start, the coordinator reports the failure itself at its next tick: one answer.
        _rewarded.Started = false;
        Request();
        Assert.Equal(1, _failed);
        _rewarded.TheHost.OnMurelShowFailed(_rewarded.Context(RewardShowType.Reward, MurelShowPurpose.Rewarded));
        Assert.Equal(2, _failed);
    }

    [Fact]
    public void A_rejected_rewarded_show_while_its_session_is_active_answers_at_once()
    {
        StartAds(interCoordinator: true, rewardedCoordinator: true);
        // Makes the session active without a request. The wrapper has to notice this before it
        // calls StartShow, which is why no show is recorded.
        _rewarded!.Active = true;
        Handler.StartMurelRewardedShow(false);
        Assert.True(Logs.Contains("ShowRewardAD (Murel) rejected: rewarded session active, handover=False"));
        Assert.Empty(_rewarded.Shows);
    }

    [Fact]
    public void A_late_reward_after_a_newer_click_is_dropped()
    {
        StartAds(interCoordinator: true, rewardedCoordinator: true);
        Request("Speed");
        var ctx = _rewarded!.Context(RewardShowType.Reward, MurelShowPurpose.Rewarded);
        // Begins a newer click after the context was taken, so the reward below belongs to an
        // outdated one. Paying it could reward the wrong request.
        Handler.BeginRewardClick();
        _rewarded.TheHost.OnMurelRewarded(ctx, null, true);
        RunSeconds(0.2f);
        Assert.Equal(0, _done);
        Assert.Equal(1, Logs.Count("Late rewarded reward ignored, a newer show or click has started"));
    }

    [Fact]
    public void The_interstitial_host_hands_over_only_when_the_rewarded_show_starts()
    {
        StartAds(interCoordinator: true, rewardedCoordinator: true);
        var host = _inter!.TheHost;
        var ctx = _inter.Context(RewardShowType.HighEcpm, MurelShowPurpose.InterAsReward);
        _rewarded!.StartAnswer = false;
        // The answer follows the rewarded StartShow: a refusal means that nobody took over, and
        // the interstitial side still has to end the request. The count of 2 below includes the
        // refused attempt.
        Assert.False(host.TryMurelRewardedHandover(ctx));
        _rewarded.StartAnswer = true;
        Assert.True(host.TryMurelRewardedHandover(ctx));
        Assert.Equal(2, _rewarded.Shows.Count);
        // The rewarded show is a handover: it never hands back to an interstitial.
        Assert.False(_rewarded.TheHost.TryMurelInterstitialHandover(ctx, RewardShowType.NotReady));
        // An interstitial at 0.01 does beat 0, but a show that came from a hand-over is not
        // compared again, or the two formats could pass the request back and forth.
        Assert.False(_rewarded.TheHost.IsInterstitialMoreValuable(0));
    }

    [Fact]
    public void A_late_close_tracks_the_play_time_but_raises_no_close()
    {
        StartAds(interCoordinator: true, rewardedCoordinator: true);
        int closes = 0;
        AdsHandler.OnRVCloseEvent += () => closes++;
        AdsHandler.OnInterCloseEvent += () => closes++;
        var submitted = GameClock.Provider.GetLocalNow();
        Clock.Advance(TimeSpan.FromSeconds(12));
        // The last argument is false, where an ordinary close passes true, and it keeps the close
        // events from being raised. The play time is still reported, 12 s from submission to
        // close.
        _inter!.TheHost.OnMurelClosed(_inter.Context(RewardShowType.None, MurelShowPurpose.Interstitial), AdInfo.Empty with { NetworkName = "Net" }, submitted, true, false);
        // No advert information comes with this one, so there is no network name to report and no
        // duration event follows.
        _rewarded!.TheHost.OnMurelClosed(_rewarded.Context(RewardShowType.Reward, MurelShowPurpose.Rewarded), null, submitted, true, false);
        Assert.Equal(0, closes);
        Assert.Equal(["ad_play_duration:Interstitial:Net:12"], Analytics.DesignEvents.Where(e => e.StartsWith("ad_play_duration", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_adopted_remote_plan_asks_each_coordinator_to_reload()
    {
        StartAds(interCoordinator: true, rewardedCoordinator: true);
        // Raised by hand as if a new remote plan had been adopted. Both formats have to hear it,
        // and each just once.
        MurelRemotePlan.RaiseRuntimePlanChanged();
        Assert.Equal((1, 1), (_inter!.PlanReloads, _rewarded!.PlanReloads));
    }

    [Fact]
    public void Without_coordinators_a_plain_advert_on_screen_is_not_busy()
    {
        StartAds();
        Request();
        Assert.NotNull(Ads.Current);
        // The busy check covers coordinator sessions and the guard used beside them. With plain
        // adverts only, neither is in use, so an open advert does not count.
        Assert.False(Handler.IsFullscreenShowBusy());
        Assert.False(Handler.RewardedGuard.IsActive);
    }

    [Fact]
    public void The_wrapper_counts_as_started_at_once_and_reloads_on_game_time()
    {
        Settings.androidRewardAdUnitID = "rv";
        Settings.androidInterstitialAdUnitID = "is";
        AdManager.Instance.Init();
        // Read before any time has run, so success here does not mean that the network has started
        // or that an advert is loaded.
        Assert.True(Handler.IsInitSuccess);
        RunSeconds(1f);
        Request();
        // Stops game time as a paused game would, while real time goes on.
        FrameTime.TimeScale = 0f;
        try
        {
            // The advert plays and closes on real time; its reload waits 0.3 s of game time, which stands still.
            RunSeconds(8f);
            Assert.Equal(1, _done);
            Assert.False(Handler.IsRewardADReady());
        }
        finally
        {
            // The scale is static, so it has to be restored even when an assertion fails, or later
            // tests would run with time stopped.
            FrameTime.TimeScale = 1f;
        }
        // Enough for the 0.3 s reload pause and the 0.5 s load, now that game time moves again.
        RunSeconds(1f);
        Assert.True(Handler.IsRewardADReady());
    }

    [Fact]
    public void With_only_an_interstitial_coordinator_the_plain_rewarded_show_is_guarded()
    {
        StartAds(interCoordinator: true);
        // The wrapper has to pass on each step of the loop to its coordinator, which has no clock
        // of its own.
        Loop.Run(3);
        Assert.True(_inter!.Ticks >= 3);
        // A plain rewarded advert under the guard counts as the other full-screen show.
        Handler.ShowRewardAD();
        Assert.True(Handler.RewardedGuard.IsActive);
        Assert.True(_inter.TheHost.IsOtherFullscreenActive());
        Assert.True(Handler.IsFullscreenShowBusy());
        RunSeconds(6f);
        Assert.False(Handler.RewardedGuard.IsActive);
    }
}

internal static class ObjectCast
{
    /// <summary>
    /// Lets a cast follow a reflection call in one chain. A wrong type gives null and not an
    /// exception, so the failure shows up where the caller uses the result.
    /// </summary>
    public static T? As<T>(this object? o) where T : class => o as T;
}
