/*
 * Checks the mercenary hired through an advert: the rotation of its looks, the offer behind a tap,
 * and its way through the states Enter, Idle, InUse and Leave. Most tests start the world, create
 * the mercenary through Mgr and step frames with Until until it waits in Idle; messages or direct
 * calls then hire it or send it away. ADRewardMgr has to be initialised before a test reads the
 * mercenary's offer. The rotation lives in static members of ADWorkerView, so it is reset before
 * and after each test to keep one test's looks out of the next.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;
using Burrowkeeps.Game.Tests.Characters;

namespace Burrowkeeps.Game.Tests.Residents;

/// <summary>The rented mercenary on the shipped world: its looks, its tap, its walk in and out.</summary>
public sealed class MercenaryTests : CharacterTestBase
{
    public MercenaryTests() => ADWorkerView.ResetStyle();

    public override void Dispose()
    {
        ADWorkerView.ResetStyle();
        base.Dispose();
    }

    /// <summary>
    /// The count is one plus half the rooms, rounded down: 3 rooms give 1 + 1 = 2 looks, 7 give 3 +
    /// 1 = 4, and 8 or 9 give 5.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(5, 3)]
    [InlineData(6, 4)]
    [InlineData(7, 4)]
    [InlineData(8, 5)]
    [InlineData(9, 5)]
    public void The_rotation_grows_a_look_every_two_rooms_up_to_five(int rooms, int looks)
    {
        StartShippedModel();
        Assert.Equal(looks, ADWorkerView.GetStyleRefHumanList(ADWorkerView.GetExtraStyleCount(rooms)).Count);
    }

    [Fact]
    public void With_eight_rooms_the_fifth_appearance_wears_look_10003_and_its_icon_ends_in_4()
    {
        StartShippedModel();
        var base_ = RefHuman.refADWorker!;
        int[] ids = new int[5];
        // Each call moves the rotation on by one look, starting from the base row 2000 after a
        // reset, so five calls pass through the five looks that eight rooms allow.
        for (int i = 0; i < 5; i++) ids[i] = ADWorkerView.GetNextStyleRefHuman(base_, ADWorkerView.GetExtraStyleCount(8)).Index;
        Assert.Equal(new[] { 2000, 10006, 10001, 10008, 10003 }, ids);
        // The index counts from zero, so the fifth look leaves it at 4, and that number becomes
        // the ending of the icon name.
        Assert.Equal(4, ADWorkerView.m_curStyleIconIndex);
        Assert.Equal("workerAD_4", ADWorkerView.GetADIconName(false));
        Assert.Equal("workerAD_big_4", ADWorkerView.GetADIconName(true));
        ADWorkerView.ResetStyle();
        // One room allows just the base look, so the index stays at 0, and index 0 gives the icon
        // name without a number.
        ADWorkerView.GetNextStyleRefHuman(base_, ADWorkerView.GetExtraStyleCount(1));
        Assert.Equal("workerAD", ADWorkerView.GetADIconName(false));
    }

    private ADWorkerView Arrived()
    {
        StartResidents(0);
        // The offers are set up before the mercenary is created, since the tests that use this
        // helper go on to read or change its offer.
        ADRewardMgr.Instance.Init();
        var merc = Mgr.CreateADWorker()!;
        Assert.Equal(ADWorkerState.Enter, merc.adState);
        Assert.False(merc.tipTr!.GameObject.ActiveSelf);
        // In from the yard through the bus door.
        Assert.True(Until(() => merc.adState == ADWorkerState.Idle, 60f));
        // Only adState is sure to be Idle here; the body's own state may still be settling, so a
        // test that needs it standing still waits for HumanState.Idle as well.
        return merc;
    }

    [Fact]
    public void It_walks_in_and_waits_with_its_tip_and_glow_in_the_base_look()
    {
        StartResidents(0);
        var merc = Mgr.CreateADWorker()!;
        Assert.Same(merc, Mgr.adWorkerView);
        Assert.Equal("worker_ad", merc.refHuman!.PrefabName);
        Assert.Equal("ADWorkerChar(Clone)", merc.modelGO!.Name);
        Assert.Equal("minigun", merc.GetWeaponName());
        // The tip and the glow are checked after this wait because they belong to the waiting
        // state; on the way in the tip is hidden.
        Assert.True(Until(() => merc.adState == ADWorkerState.Idle, 60f), "the mercenary never reached its waiting point");
        Assert.True(merc.tipTr!.GameObject.ActiveSelf);
        Assert.True(merc.psCanUse!.ActiveSelf);
        Assert.True(Flat(merc.Transform.Position, Mgr.adWorkerPoint!.Position) < 1f);
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void A_door_step_on_the_way_in_is_not_the_arrival()
    {
        StartResidents(0);
        var merc = Mgr.CreateADWorker()!;
        // The way in is split at the shelter door, so reaching the door ends one walk. Taking that
        // end for the arrival would put the mercenary in Idle in the doorway, which is why Enter
        // is checked again during the crossing.
        Assert.True(merc.m_isShelterDoorRouting);
        Assert.True(Until(() => merc.m_isShelterDoorCrossing, 60f));
        Assert.Equal(ADWorkerState.Enter, merc.adState);
        Assert.True(Until(() => merc.InShelter, 60f));
        Assert.True(Until(() => merc.adState == ADWorkerState.Idle, 60f));
    }

    [Theory]
    [InlineData(ADWorkerState.Enter)]
    [InlineData(ADWorkerState.InUse)]
    [InlineData(ADWorkerState.Leave)]
    public void A_tap_does_nothing_unless_it_is_waiting(ADWorkerState state)
    {
        var merc = Arrived();
        // The state is forced, so the tap is tested alone. A refused tap must leave the offer
        // unpaused as well as open no window, or the offer would stand still with nothing on
        // screen to resume it.
        merc.SetADState(state);
        merc.OnClick();
        Assert.False(WindowMgr.Instance.HasOpenWin<ADRewardWindow>());
        Assert.False(ADRewardMgr.Instance.GetADRewardInfo(ADRewardType.Mercenary)!.isPause);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_offers_it_and_only_a_watched_advert_hires_it(bool watched)
    {
        var merc = Arrived();
        var offer = ADRewardMgr.Instance.GetADRewardInfo(ADRewardType.Mercenary)!;
        // The offer is set to Show by hand, so that a refused advert has a known state to fall
        // back to.
        offer.SetState(ADRewardState.Show);
        merc.OnClick();
        // The offer is paused while its window is open and goes on as soon as the window has its
        // answer, whichever it is.
        Assert.True(offer.isPause);
        Assert.True(WindowMgr.Instance.HasOpenWin<ADRewardWindow>());
        Assert.Equal(ADRewardType.Mercenary, ADRewardWindow.Instance!.type);
        ADRewardWindow.Instance!.Answer(watched);
        Assert.False(offer.isPause);
        // A watched advert moves the offer and the mercenary to InUse together; a refused one
        // leaves both as they were, Show and Idle.
        Assert.Equal(watched ? ADRewardState.InUse : ADRewardState.Show, offer.state);
        Assert.Equal(watched ? ADWorkerState.InUse : ADWorkerState.Idle, merc.adState);
    }

    [Fact]
    public void When_the_offer_ends_it_walks_out_and_goes_back_to_the_pool()
    {
        var merc = Arrived();
        // Waits for the body to stand still too, so that the walk out begins from rest.
        Assert.True(Until(() => merc.state == HumanState.Idle, 60f));
        Msg.ADRewardUse(ADRewardType.Mercenary, true);
        Assert.Equal(ADWorkerState.InUse, merc.adState);
        // Set to false first, so that finding it true at the end proves that the return to the
        // pool released the mercenary for another offer.
        ADRewardMgr.Instance.MercenaryCanUse = false;
        Msg.ADRewardUse(ADRewardType.Mercenary, false);
        Assert.Equal(ADWorkerState.Leave, merc.adState);
        Assert.True(Until(() => Mgr.adWorkerView is null, 60f), "the mercenary never left");
        // The manager has dropped its reference by now, but the local one still leads to the
        // pooled object.
        Assert.True(ObjectPool.Instance.IsPooled(merc.GameObject));
        Assert.True(ADRewardMgr.Instance.MercenaryCanUse);
    }

    /// <summary>A mercenary whose defence answers "taken" and calls it back, as the defence does.</summary>
    private sealed class Defender : ADWorkerView
    {
        /// <summary>
        /// Counts the questions, so the test can tell one leave from a leave that starts itself
        /// over.
        /// </summary>
        public int asked;

        /// <summary>
        /// LeaveShelter asks this method, and this method calls LeaveShelter again. The inner call
        /// must go through without asking a second time. If it did ask, the limit of three turns an
        /// endless recursion into a readable exception instead of a stack overflow.
        /// </summary>
        protected override bool TryLeaveDefense(Vector3 exitPos)
        {
            if (++asked > 3) throw new InvalidOperationException("the leave never ends");
            LeaveShelter(exitPos);
            return true;
        }
    }

    [Fact]
    public void A_defender_sent_out_again_by_the_defence_walks_out_once()
    {
        StartResidents(0);
        var go = ObjectPool.Instance.Get("Human", "ADWorkerView", Mgr.Transform)!;
        // The mercenary is put together by hand because Mgr.CreateADWorker would not give it the
        // Defender component. Init comes before SetData, and InUse is set last so that it leaves
        // as one that was hired.
        var merc = go.AddComponent<Defender>();
        merc.Init();
        merc.SetData(RefHuman.refADWorker!);
        merc.SetADState(ADWorkerState.InUse);
        merc.LeaveShelter(Mgr.adWorkerSpawnPoint!.Position);
        Assert.Equal(1, merc.asked);
        Assert.Equal(ADWorkerState.Leave, merc.adState);
        Assert.True(merc.backToSpawn);
    }

    [Fact]
    public void Without_its_table_row_there_is_no_mercenary_one_line_and_the_offer_stays_free()
    {
        StartResidents(0);
        // Removed only after the start, so that starting the world cannot put the row back.
        RefHuman.refADWorker = null;
        ADRewardMgr.Instance.MercenaryCanUse = false;
        Assert.Null(Mgr.CreateADWorker());
        // The second call also returns null but adds no second error line; the final check accepts
        // exactly one.
        Assert.Null(Mgr.CreateADWorker());
        Assert.True(ADRewardMgr.Instance.MercenaryCanUse);
        Assert.Single(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no mercenary row"));
    }

    [Fact]
    public void Only_a_mercenary_at_work_joins_the_boss_fight()
    {
        var merc = Arrived();
        ZombieViewMgr.Instance.bossReady = true;
        // The flag is worked out again when this message arrives, so each change of bossReady or
        // of the mercenary's state is followed by a new message before the check.
        Msg.BossZombieRefresh();
        Assert.False(merc.isDefeatingBoss);
        merc.Use();
        Msg.BossZombieRefresh();
        Assert.True(merc.isDefeatingBoss);
        // With the boss no longer ready the same message takes the mercenary off the fight.
        ZombieViewMgr.Instance.bossReady = false;
        Msg.BossZombieRefresh();
        Assert.False(merc.isDefeatingBoss);
    }

    [Fact]
    public void Leaving_drops_its_scrap_work_and_frees_the_wreck()
    {
        StartResidents(0);
        ADRewardMgr.Instance.Init();
        var merc = Mgr.CreateADWorker()!;
        Assert.True(Until(() => merc.adState == ADWorkerState.Idle, 60f));
        merc.Use();
        // A need for one battery gives the scrap work something to fetch, so that it picks a
        // wreck.
        merc.needResDic = new Dictionary<WorldResType, int> { [WorldResType.BigBattery] = 1 };
        merc.DoScrapWork();
        // Kept in a local because leaving sets targetScrapPoint to null, and the wreck itself must
        // still be checked afterwards.
        var car = merc.targetScrapPoint!;
        Assert.True(car.inUse);
        merc.LeaveShelter(Mgr.adWorkerSpawnPoint!.Position);
        Assert.False(car.inUse);
        Assert.Null(merc.targetScrapPoint);
        Assert.DoesNotContain(merc, World.scrapAreaView!.workerViewList);
        Assert.Equal(ADWorkerState.Leave, merc.adState);
        // Dropping the work must not stop the body: it has to be walking out already.
        Assert.Equal(HumanState.Move, merc.state);
    }
}
