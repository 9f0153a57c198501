/*
 * Checks the game's wrapper around adverts, ad removal and analytics against simulated services.
 * Tests write the save, caps or scripted outcomes first and then call StartWrapper, since the
 * wrapper reads them as it starts. A rewarded request is answered by an owned Plus removal, by a
 * ticket, or by an advert that plays while RunSeconds moves game time. Interstitials carry a
 * continuation that must run exactly once, whether or not something is shown. Daily counts and the
 * end of an ad-free period are kept in the save and change with date messages and periodic checks.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Game.MyTool;
using Quorvane;

namespace Burrowkeeps.Game.Tests.Monetisation;

public sealed class WrapperTests : MonetisationTestBase
{
    /// <summary>
    /// Counted by the callbacks that Ask passes. xUnit makes a new instance for each test case, so
    /// both start at zero.
    /// </summary>
    private int _rewards;
    private int _fails;

    private void Ask(TQSDKMgr sdk, ADRewardType type = ADRewardType.Research) => sdk.ShowRewardAD(type, () => _rewards++, () => _fails++);

    /// <summary>
    /// Plus grants without touching the 3 tickets, None pays with one of its 2, and with no tickets
    /// both Lite and None have to watch an advert.
    /// </summary>
    [Theory]
    [InlineData(RemoveADType.Plus, 3, true, 3)]
    [InlineData(RemoveADType.None, 2, true, 1)]
    [InlineData(RemoveADType.Lite, 0, false, 0)]
    [InlineData(RemoveADType.None, 0, false, 0)]
    public void Purchases_decide_whether_a_rewarded_request_needs_an_advert(RemoveADType owned, int tickets, bool grantedAtOnce, int ticketsAfter)
    {
        Store.SetInt(TQSDKMgr.REMOVE_AD_TYPE_KEY, (int)owned);
        Store.SetInt(TQSDKMgr.AD_TICKET_COUNT_KEY, tickets);
        var sdk = StartWrapper();
        Listen(SendType.ADTicketCountChange);

        Ask(sdk);
        Assert.Equal(grantedAtOnce ? 1 : 0, _rewards);
        Assert.Equal(!grantedAtOnce, Ads.Current is not null);
        Assert.Equal(ticketsAfter, sdk.ADTicketCount);
        Assert.Equal(ticketsAfter, Store.GetInt(TQSDKMgr.AD_TICKET_COUNT_KEY));
        // The message goes out only when the count really changed, so Plus with tickets left
        // untouched sends none.
        Assert.Equal(tickets != ticketsAfter ? 1 : 0, SentOf(SendType.ADTicketCountChange).Count);

        // Gives a shown advert time to finish. The total must be one reward in each case, so a
        // request granted at once isn't rewarded a second time.
        RunSeconds(6);
        Assert.Equal(1, _rewards);
        Assert.Equal(0, _fails);
    }

    [Fact]
    public void With_no_advert_the_tip_shows_and_the_failure_runs()
    {
        // Scripted before the wrapper starts, because adverts are requested from then on; no
        // rewarded advert is loaded when Ask runs.
        Ads.ScriptFills(false, false);
        var sdk = StartWrapper();
        Assert.False(sdk.IsRewardADReady());
        Ask(sdk);
        Assert.Contains("TQMsgTipWindow.ShowNoAdTip", PendingCalls.Calls);
        Assert.Equal(1, _fails);
        Assert.Equal(0, _rewards);
    }

    [Fact]
    public void Each_request_keeps_its_own_reward_and_is_answered_once()
    {
        var sdk = StartWrapper();
        int speed = 0, research = 0, researchFailed = 0;
        // The failure callback may be null.
        sdk.ShowRewardAD(ADRewardType.Speed, () => speed++, null);
        sdk.ShowRewardAD(ADRewardType.Research, () => research++, () => researchFailed++);
        // An advert is already on screen, so the second request fails at once, before game time
        // runs, and doesn't replace the first one's reward.
        Assert.Equal(1, researchFailed);

        RunSeconds(6);
        Assert.Equal(1, speed);
        Assert.Equal(0, research);

        // A facade that reports again for an answered request changes nothing.
        sdk.SuccessAD();
        sdk.FailAD();
        Assert.Equal(1, speed);
        Assert.Equal(0, research);
        Assert.Equal(1, researchFailed);
    }

    [Fact]
    public void Daily_caps_stop_requests_and_turn_over_with_the_day()
    {
        var sdk = TQSDKMgr.Instance;
        // The cap must be in place before the wrapper starts, because the daily counters are set
        // up from this dictionary then.
        sdk.dailyADMaxCountDic[ADRewardType.Research] = 2;
        // Five tickets let requests be granted at once, so the test needs no adverts to play.
        Store.SetInt(TQSDKMgr.AD_TICKET_COUNT_KEY, 5);
        StartWrapper();
        Listen(SendType.DailyADCountChange);

        Ask(sdk);
        Ask(sdk);
        Assert.Equal(2, _rewards);
        Assert.Equal(0, sdk.GetADChance(ADRewardType.Research));
        Assert.True(sdk.IsMaxRewardPlusCount(ADRewardType.Research));
        Ask(sdk);
        Assert.Equal(2, _rewards);
        // A request over the cap is turned away before a ticket is spent: 5 - 2 = 3 remain. It
        // runs neither callback and only shows the tip.
        Assert.Equal(0, _fails);
        Assert.Equal(1, Tips("Waiting to refresh!"));
        Assert.Equal(3, sdk.ADTicketCount);
        Assert.Equal(2, Store.GetInt("Research_DailyADCount"));

        // Uncapped kinds are never counted.
        Ask(sdk, ADRewardType.Speed);
        Assert.Equal(3, _rewards);
        Assert.Null(sdk.GetDailyADInfo(ADRewardType.Speed));
        Assert.False(sdk.IsMaxRewardPlusCount(ADRewardType.Speed));
        Assert.Equal(0, sdk.GetADChanceMax(ADRewardType.Speed));

        // A new week leaves the daily count alone. Only the daily message resets it, in memory and
        // in the save, and announces the change.
        Msg.NewDate(MyDateType.Weekly);
        Assert.True(sdk.IsMaxRewardPlusCount(ADRewardType.Research));
        Msg.NewDate(MyDateType.Daily);
        Assert.Equal(2, sdk.GetADChance(ADRewardType.Research));
        Assert.Equal(0, Store.GetInt("Research_DailyADCount"));
        Assert.Contains(SentOf(SendType.DailyADCountChange), a => (ADRewardType)a[0] == ADRewardType.Research);
    }

    [Fact]
    public void Daily_counts_survive_a_restart()
    {
        TQSDKMgr.Instance.dailyADMaxCountDic[ADRewardType.Offline] = 3;
        Store.SetInt(TQSDKMgr.REMOVE_AD_TYPE_KEY, (int)RemoveADType.Plus);
        var sdk = StartWrapper();
        Ask(sdk, ADRewardType.Offline);
        Restart();
        // The cap is held in memory and is gone after a restart, so it's set again before Init.
        // The count of 1 comes from the save, which leaves 3 - 1 = 2 chances.
        TQSDKMgr.Instance.dailyADMaxCountDic[ADRewardType.Offline] = 3;
        TQSDKMgr.Instance.Init();
        Assert.Equal(1, TQSDKMgr.Instance.GetDailyADInfo(ADRewardType.Offline)!.DailyADCount);
        Assert.Equal(2, TQSDKMgr.Instance.GetADChance(ADRewardType.Offline));
    }

    [Fact]
    public void An_unreadable_period_end_reads_as_no_period_and_keeps_its_text()
    {
        Store.SetString(TQSDKMgr.REMOVE_AD_TIME_KEY, "next week");
        var sdk = StartWrapper();
        Assert.False(sdk.IsRemoveADLimit);
        Assert.Equal(0, sdk.RemoveADTime);
        Assert.Equal(1, Logs.Count(TQSDKMgr.REMOVE_AD_TIME_KEY));
        // The text that couldn't be read is kept under a second key, so it isn't lost when the
        // value itself is treated as zero.
        Assert.Equal("next week", Store.GetString(TQSDKMgr.REMOVE_AD_TIME_KEY + LocalSave.UnreadableSuffix));
    }

    /// <summary>
    /// A pack on day 3 extends the running period from day 7 to day 14. On day 10 that period is
    /// over, so the new one ends at 10 + 7 = 17. Two packs at once give 14 days.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 3 }, new[] { 1, 1 }, 14)]
    [InlineData(new[] { 0, 10 }, new[] { 1, 1 }, 17)]
    [InlineData(new[] { 0 }, new[] { 2 }, 14)]
    public void Seven_day_packs_extend_a_running_period_or_start_a_new_one(int[] days, int[] packs, int endDay)
    {
        var sdk = StartWrapper();
        long day0 = Now;
        for (int i = 0; i < days.Length; i++)
        {
            Clock.Set(DateTimeOffset.FromUnixTimeSeconds(day0 + days[i] * TQSDKMgr.SECONDS_PER_DAY));
            // Lets an ended period be closed before the next pack is added, as the day 10 case
            // needs.
            sdk.CheckLimitTime();
            sdk.RemoveADLimit(packs[i]);
        }
        Assert.Equal(day0 + endDay * TQSDKMgr.SECONDS_PER_DAY, sdk.RemoveADTime);
        Assert.True(sdk.IsRemoveADLimit);
        Assert.False(sdk.IsInterADReady());
    }

    [Fact]
    public void The_end_of_a_period_is_noticed_by_the_five_second_check()
    {
        var sdk = StartWrapper();
        sdk.RemoveADLimit(1);
        Listen(SendType.RemoveADLimitDayStateChange, SendType.CheckRemoveADLimitTime);
        Clock.AdvanceSeconds(7 * TQSDKMgr.SECONDS_PER_DAY + 1);
        // Restarts the five-second count, so that 4.9 seconds fall just short of the check and the
        // next 0.2 pass it. Until then the period still reads as running, although the clock is
        // past its end.
        sdk.curTime = 0;
        RunSeconds(4.9f);
        Assert.True(sdk.IsRemoveADLimit);
        RunSeconds(0.2f);
        Assert.False(sdk.IsRemoveADLimit);
        Assert.Equal(0, sdk.RemoveADTime);
        Assert.Equal("0", Store.GetString(TQSDKMgr.REMOVE_AD_TIME_KEY));
        RunSeconds(10);
        var changes = SentOf(SendType.RemoveADLimitDayStateChange);
        Assert.Single(changes);
        Assert.False((bool)changes[0][0]);
        // In 15.1 seconds the check runs at 5, 10 and 15, but the change of state is announced
        // only the first time.
        Assert.Equal(3, SentOf(SendType.CheckRemoveADLimitTime).Count);
    }

    [Fact]
    public void Ad_removal_never_goes_down()
    {
        var sdk = StartWrapper();
        Listen(SendType.RemoveAD);
        sdk.RemoveAD(RemoveADType.Plus, 1);
        sdk.RemoveAD(RemoveADType.Lite, 1);
        Assert.Equal(RemoveADType.Plus, sdk.RemoveADType);
        sdk.RemoveAD(RemoveADType.Plus, 1);
        // Three calls give two messages: one of them passes without an announcement.
        Assert.Equal(2, SentOf(SendType.RemoveAD).Count);
        Assert.Equal((int)RemoveADType.Plus, Store.GetInt(TQSDKMgr.REMOVE_AD_TYPE_KEY));
    }

    [Fact]
    public void An_interstitial_continuation_runs_at_once_when_nothing_will_be_shown()
    {
        Ads.ScriptFills(false);
        var sdk = StartWrapper();
        int ran = 0;
        // No interstitial loaded: nothing will be shown.
        sdk.ShowInterAD("UnlockRoom", () => ran++);
        Assert.Equal(1, ran);
        Assert.Null(Ads.Current);

        // Once an ad removal is owned, interstitials are never ready, but the continuation still
        // has to run, since the caller's next step waits for it.
        sdk.RemoveAD(RemoveADType.Lite, 1);
        sdk.ShowInterAD("Airdrop", () => ran++);
        Assert.Equal(2, ran);
        Assert.False(sdk.IsInterADReady());
    }

    [Fact]
    public void An_interstitial_continuation_runs_when_the_interstitial_closes_and_none_is_lost()
    {
        // A short interval makes the first interstitial available soon after the start; the
        // default could keep it back.
        Settings.interstitialIntervalTime = 0.5f;
        var sdk = StartWrapper();
        Assert.True(sdk.IsInterADReady());
        var order = new List<string>();
        sdk.ShowInterAD("BossZombie", () => order.Add("boss"));
        Assert.NotNull(Ads.Current);
        Assert.Empty(order);
        // A second request while it is on screen will show nothing more, so it goes on at once.
        sdk.ShowInterAD("UnlockWeapon", () => order.Add("weapon"));
        Assert.Equal(["weapon"], order);
        // A continuation added to the waiting one (a caller that bypassed the gate) is kept, not replaced.
        sdk.interCallback += () => order.Add("extra");
        // Long enough for the interstitial to close. The waiting continuations then run in the
        // order they were added.
        RunSeconds(3.5f);
        Assert.Equal(["weapon", "boss", "extra"], order);
        // More time must not run them again, so the list of waiting continuations is emptied once
        // it has been used.
        RunSeconds(5);
        Assert.Equal(3, order.Count);
    }

    [Fact]
    public void A_failed_interstitial_releases_its_continuation()
    {
        Settings.interstitialIntervalTime = 0.5f;
        var sdk = StartWrapper();
        Ads.ScriptShowFailures(new Burrowkeeps.Services.AdError(-1, "broken"));
        int ran = 0;
        sdk.ShowInterAD("BossZombie", () => ran++);
        // No game time has passed: the failure to show releases the continuation within the same
        // call.
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Game_events_reach_analytics_unchanged()
    {
        var sdk = StartWrapper();
        sdk.TrackEvent("BuildingUnlock", [100, "House_Bunk Bed"]);
        // The name and arguments are joined by colons. The space in the second argument and the
        // number's plain digits are kept.
        Assert.Contains("BuildingUnlock:100:House_Bunk Bed", Analytics.DesignEvents);
    }
}
