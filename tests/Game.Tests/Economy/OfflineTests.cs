/*
 * Checks how OfflineMgr turns time away into a resource offer. A pause stores the date, and a
 * resume counts the seconds since then, moves the date to now and opens ADRewardWindow when enough
 * time has passed. Closing that window pays the resources, doubled if the advert was watched.
 * Recording and offering both need Init and a completed tutorial, which Start arranges.
 */
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Economy;

public class OfflineTests : EconomyTestBase
{
    private void Start(int tutorialSteps = 3)
    {
        TutorialMgr.Instance.TutorialID = tutorialSteps;
        StartWorlds(100, 200);
        // A count of -1 marks an undiscovered kind, which earns nothing. Zero makes each kind
        // eligible and lets the final count equal the reward.
        foreach (var type in WorldMgr.BASE_RES_PER_SECOND_PRODUCT.Keys) WorldMgr.Instance.GetResInfo(type)!.ResCount = 0;
        OfflineMgr.Instance.Init();
    }

    private int Count(WorldResType type) => WorldMgr.Instance.GetResInfo(type)!.ResCount;

    /// <summary>
    /// The offer starts at 300 s, and a kind earns one unit per 50 s: 300 / 50 = 6, and 600 / 50 =
    /// 12. 7200 s is cut to 600, so it also gives 12, or 24 with the advert.
    /// </summary>
    [Theory]
    [InlineData(299, false, 0)]
    [InlineData(300, false, 6)]
    [InlineData(300, true, 12)]
    [InlineData(600, false, 12)]
    [InlineData(7200, false, 12)] // counted as ten minutes
    [InlineData(7200, true, 24)]
    public void TimeAway_IsCappedAtTenMinutes_AndTheAdvertDoublesIt(int secondsAway, bool watched, int each)
    {
        Start();
        OfflineMgr.Instance.OnPause(true);
        Clock.AdvanceSeconds(secondsAway);
        OfflineMgr.Instance.OnPause(false);

        // The date moves on resume even when 299 s is too short for an offer, so short absences do
        // not add up.
        Assert.Equal(Now, OfflineMgr.Instance.OfflineDate);
        Assert.True(Logs.Contains("OffTime :" + Math.Min(secondsAway, 600)));
        var offered = WindowMgr.Instance.HasOpenWin<ADRewardWindow>();
        Assert.Equal(each > 0, offered);
        if (offered)
        {
            Assert.Equal(ADRewardType.Offline, ADRewardWindow.Instance!.type);
            // Closing without the advert still pays the single amount.
            ADRewardWindow.Instance!.CloseWith(watched);
        }
        Assert.Equal(each, Count(WorldResType.Metal));
        Assert.Equal(each, Count(WorldResType.Chip));
        Assert.Equal(each, Count(WorldResType.Crystal));
        Assert.Equal(0, Count(WorldResType.Alloy));
    }

    [Fact]
    public void UndiscoveredKinds_GetNothing()
    {
        Start();
        WorldMgr.Instance.GetResInfo(WorldResType.Crystal)!.ResCount = -1;
        OfflineMgr.Instance.OfflineDate = Now - 600;
        OfflineMgr.Instance.OnPause(false);
        ADRewardWindow.Instance!.CloseWith(false);
        Assert.Equal(12, Count(WorldResType.Metal));
        // The reward is skipped for this kind. Adding it would have turned -1 into 11 and made the
        // kind look discovered.
        Assert.Equal(-1, Count(WorldResType.Crystal));
    }

    [Fact]
    public void BeforeTheTutorialIsDone_PausesAreNotRecorded()
    {
        Start(tutorialSteps: 2);
        // Set directly, so there is a known date that neither the pause nor the resume may move
        // while a step is open.
        OfflineMgr.Instance.OfflineDate = Now - 100;
        var before = OfflineMgr.Instance.OfflineDate;
        OfflineMgr.Instance.OnPause(true);
        Clock.AdvanceSeconds(400);
        OfflineMgr.Instance.OnPause(false);
        Assert.Equal(before, OfflineMgr.Instance.OfflineDate);
        Assert.False(WindowMgr.Instance.HasOpenWin<ADRewardWindow>());

        // Once complete, the resume compares with the date stored before.
        TutorialMgr.Instance.TutorialID = 3;
        OfflineMgr.Instance.OnPause(false);
        Assert.True(WindowMgr.Instance.HasOpenWin<ADRewardWindow>());
        // 100 s before the pause plus 400 s after it make 500 s, and curOfflineTime holds a tenth
        // of that.
        Assert.Equal(50, OfflineMgr.Instance.curOfflineTime);
    }

    [Fact]
    public void AnOpenOfferWindow_SuppressesTheOffer_ButTheDateMoves()
    {
        Start();
        ADRewardWindow.Instance!.OpenWindow(ADRewardType.Speed, _ => { });
        // Opening the Speed offer leaves a pending call. Clearing it means the check below sees
        // only what the resume adds.
        PendingCalls.Clear();
        OfflineMgr.Instance.OfflineDate = Now - 600;
        OfflineMgr.Instance.OnPause(false);
        Assert.Equal(Now, OfflineMgr.Instance.OfflineDate);
        Assert.Empty(PendingCalls.Calls);
        Assert.Equal(ADRewardType.Speed, ADRewardWindow.Instance!.type);
    }

    [Theory]
    [InlineData(null)]         // no stored date: the first resume counts nothing
    [InlineData("tomorrow")]   // unreadable: as absent
    public void WithoutAStoredDate_TheFirstResumeOffersNothing(string? stored)
    {
        // Stored before Start, because Init reads the date.
        if (stored is not null) Store.SetString("OfflineDate", stored);
        Start();
        // A missing date counts as 0 s away and not as the time since 1970, which would earn the
        // full reward.
        Assert.Equal(0, OfflineMgr.Instance.CountOffTime());
        OfflineMgr.Instance.OnPause(false);
        Assert.False(WindowMgr.Instance.HasOpenWin<ADRewardWindow>());
        Assert.Equal(stored is null ? 0 : 1, Logs.Count("OfflineDate"));
    }

    [Fact]
    public void ClockSetBack_GivesNoReward()
    {
        Start();
        OfflineMgr.Instance.OfflineDate = Now + 3600;
        // The count is not clamped: a date one hour ahead gives -3600, which is below the 300 s
        // needed for an offer.
        Assert.Equal(-3600, OfflineMgr.Instance.CountOffTime());
        OfflineMgr.Instance.OnPause(false);
        Assert.False(WindowMgr.Instance.HasOpenWin<ADRewardWindow>());
    }

    [Fact]
    public void WorldChange_SetsTheDate_SoTheChangeEarnsNothing()
    {
        Start();
        OfflineMgr.Instance.OfflineDate = Now - 3600;
        // The date becomes now, so a resume straight afterwards would count 0 s instead of 3600.
        Send.SendMsg(SendType.WorldChange);
        Assert.Equal(Now, OfflineMgr.Instance.OfflineDate);
        Assert.Equal(Now.ToString(), Store.GetString("OfflineDate"));
    }

    [Fact]
    public void BeforeInit_PausesAreIgnored()
    {
        // The tutorial is complete here, so it is the missing Init that keeps the pause from being
        // stored.
        TutorialMgr.Instance.TutorialID = 3;
        OfflineMgr.Instance.OnPause(true);
        Assert.False(Store.HasKey("OfflineDate"));
    }
}
