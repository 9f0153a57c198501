/*
 * Follows a resident's use of the interact points in the rooms: choosing a point, checking its
 * range, filling the bar, being paid and letting the point go. Some tests call FindInteractPoint
 * or GetCashReward directly, others place the resident at a point and start the Interact job, and
 * the last lets the resident act by itself from ladder to bed and back to a seat. A point's InUse
 * flag, the view's interactPoint and its interactTimes count are the state they share. Setting
 * InUse by hand is how the tests steer a resident away from a point.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Characters;

public sealed class InteractTests : CharacterTestBase
{
    private static List<InteractPoint> Points(InteractCanUseFlags flags) => RoomViewMgr.Instance.GetInteractPoint(flags, false);

    [Fact]
    public void A_rebound_resident_goes_to_its_own_bed_first()
    {
        StartResidents(2);
        var view = Resident(1);
        view.SetData(view.humanInfo!, false);
        // A count of -1 sends the next search to the resident's own bed. That search moves the
        // count to 0, so the bed is forced only once.
        Assert.Equal(-1, view.interactTimes);
        Assert.True(view.FindInteractPoint());
        Assert.Same(RoomViewMgr.Instance.GetBedInteractPoint(1), view.interactPoint);
        Assert.True(view.interactPoint!.IsPrivateBed);
        Assert.Equal(0, view.interactTimes);
    }

    [Fact]
    public void Without_a_bed_the_resident_takes_a_point_of_the_normal_list()
    {
        StartResidents(9);
        var view = Resident(8); // more residents than beds
        // The count asks for the bed although this resident has none, so the search has to fall
        // back to the normal list and not fail.
        view.interactTimes = -1;
        Assert.Null(RoomViewMgr.Instance.GetBedInteractPoint(8));
        Assert.True(view.FindInteractPoint());
        Assert.Contains(view.interactPoint!, Points(InteractCanUseFlags.Normal));
    }

    [Fact]
    public void A_hurt_resident_seeks_the_treatment_bed_and_without_one_any_point_for_the_hurt()
    {
        StartResidents(1);
        var view = Resident();
        view.curHp = 60;
        // The search goes by the injury step, which this call works out from the health; 60 lies
        // in step 1.
        view.RefreshInjured();
        Assert.True(view.FindInteractPoint());
        Assert.True(view.interactPoint!.TreatInjured);

        // With the treatment beds taken, the search must settle for another point that still
        // accepts the hurt.
        foreach (var p in Points(InteractCanUseFlags.Injured)) if (p.TreatInjured) p.InUse = true;
        view.interactPoint = null;
        Assert.True(view.FindInteractPoint());
        Assert.False(view.interactPoint!.TreatInjured);
        Assert.Contains(view.interactPoint, Points(InteractCanUseFlags.Injured));
    }

    [Fact]
    public void No_point_no_walk_and_the_range_check_fails()
    {
        StartResidents(1);
        var view = Resident();
        // The base tree would choose a point by itself, and then the range check would have
        // something to pass on.
        view.baseBT!.Enabled = false;
        var tree = new GameObject("ExtraTest");
        tree.Transform.SetParent(view.Transform, false);
        var bt = tree.AddComponent<BehaviourTree>();
        // A sequence stops at its first failure. With no point chosen the range check fails, so
        // FindInteractPoint is not reached and no walk begins.
        bt.ExternalBehavior = HumanTrees.Register("InteractProbe", static t => t.B.Sequence().Use<CheckInInteractRange>().Use<FindInteractPoint>().End());
        Frames(2);
        Assert.Equal(HumanState.Idle, view.state);
        Assert.Equal(TaskResult.Failure, bt.LastResult);
    }

    [Fact]
    public void A_tree_using_the_interaction_without_its_range_check_fails_to_load()
    {
        // The missing range check is found on registering the tree, before any human runs it, and
        // the message names the task to add.
        var e = Assert.Throws<BehaviourTreeException>(() => HumanTrees.Register("Broken", static t => t.B.Use<FindInteractPoint>()));
        Assert.Contains("CheckInInteractRange", e.Message);
    }

    /// <summary>
    /// Health 20 is injury step 2, where the same use takes twice as long: 10 s and not 5.
    /// </summary>
    [Theory]
    [InlineData(100, 5f)]
    [InlineData(20, 10f)]
    public void An_interaction_fills_the_bar_for_its_time_then_pays_the_room(int hp, float seconds)
    {
        StartResidents(1);
        var view = Resident();
        // With the base tree off, the test does its part by hand: it stands the resident at the
        // point, marks the point as taken and starts the job.
        view.baseBT!.Enabled = false;
        view.curHp = hp;
        view.RefreshInjured();
        var point = Points(InteractCanUseFlags.Normal).First(p => !p.IsPrivateBed && p.roomView?.roomInfo?.refRoom.Index == 100);
        view.aiPath!.Teleport(point.Transform.Position);
        view.interactPoint = point;
        point.InUse = true;
        double gold = CurrencyMgr.Instance.Gold;
        var bar = view.imgPercent!;
        view.SetBD("Interact");
        Assert.True(Until(() => view.state == HumanState.Interact, 1f));
        float t = 0f, maxFill = 0f;
        while (view.state == HumanState.Interact && t < 15f)
        {
            Frames(1);
            t += Dt;
            // The bar is back at 0 once the use ends, so its highest value has to be caught along
            // the way.
            maxFill = MathF.Max(maxFill, bar.FillAmount);
        }
        Assert.Equal(seconds, t, 0.2f);
        Assert.Equal(1f, maxFill);
        Assert.Equal(100, CurrencyMgr.Instance.Gold - gold); // the house pays 100 a use
        Assert.False(point.InUse);
        Assert.Null(view.interactPoint);
        Assert.Equal(0f, bar.FillAmount);
        Assert.Equal(1, view.interactTimes);
        Assert.False(view.HasExtraBT);
    }

    /// <summary>
    /// The product is cut, not rounded: 100 * 1.239 = 123.9 pays 123. A reward of 0 pays nothing
    /// but still shows its text.
    /// </summary>
    [Theory]
    [InlineData(100, 1f, 100)]
    [InlineData(0, 1f, 0)]
    [InlineData(100, 1.239f, 123)]
    public void A_use_pays_the_rooms_reward_times_the_income_research_cut_to_whole_coins_and_says_so(int reward, float income, int coins)
    {
        StartResidents(1);
        var view = Resident();
        var point = Points(InteractCanUseFlags.Normal).First(p => p.roomView?.roomInfo?.refRoom.Index == 100);
        var row = RefRoom.GetRef(100)!;
        // The row belongs to a table shared beyond this test, so its reward is kept here and put
        // back even when an assertion fails.
        int kept = row.CashReward;
        try
        {
            row.CashReward = reward;
            view.researchIncomeMul = income;
            double gold = CurrencyMgr.Instance.Gold;
            view.GetCashReward(point);
            Assert.Equal(coins, CurrencyMgr.Instance.Gold - gold);
            // The rising text says the coins paid, zero included, with the coin beside it.
            var show = GameObject.Find("TextShow(Clone)")!.GetComponent<GetTextShow>()!;
            Assert.Equal("+" + coins, show.txt!.Value);
            Assert.Equal("money02_black", show.imgIcon!.Sprite!.Name);
        }
        finally { row.CashReward = kept; }
    }

    [Fact]
    public void A_point_of_a_room_without_its_row_pays_nothing()
    {
        StartResidents(1);
        var view = Resident();
        var point = Points(InteractCanUseFlags.Normal)[0];
        // With the row out of the table the lookup finds nothing. The payment then logs an error
        // and leaves the gold alone, without throwing.
        RefRoom.cacheMap.Remove(point.roomView!.roomInfo!.refRoom.Index);
        double gold = CurrencyMgr.Instance.Gold;
        view.GetCashReward(point);
        Assert.Equal(gold, CurrencyMgr.Instance.Gold);
        Assert.Contains(Logs.Lines, l => l.Message.Contains("error RefRoom key:"));
    }

    [Fact]
    public void A_resident_climbs_to_its_bed_sleeps_comes_down_and_earns_at_a_seat()
    {
        StartResidents(1);
        var view = Resident();
        var bed = RoomViewMgr.Instance.GetBedInteractPoint(0)!;
        var sleep = view.Transform.Find("sleepFx")!.GameObject;
        var seats = Points(InteractCanUseFlags.Normal).Where(p => p.roomView?.roomInfo?.refRoom.Layer == 0).ToList();
        // The resident starts on the bedroom floor: up to the house is a ladder climb (no bed roll yet).
        view.interactTimes = 0;
        // Points outside layer 0 are marked as taken, which leaves only those the resident must
        // climb to.
        foreach (var p in Points(InteractCanUseFlags.Normal)) if (p.roomView?.roomInfo?.refRoom.Layer != 0) p.InUse = true;
        double gold = CurrencyMgr.Instance.Gold;
        bool climbed = false, slept = false;
        // The condition does two jobs: it notes a climb in whichever frame it happens, and it ends
        // the wait at the first payment. Looking only afterwards would miss the climb.
        Assert.True(Until(() =>
        {
            climbed |= view.state == HumanState.OnMeshLink && view.richSpecial?.Link.GameObject.CompareTag("Ladder") == true;
            return CurrencyMgr.Instance.Gold > gold;
        }, 60f));
        Assert.True(climbed);
        Assert.True(view.Transform.Position.Y > -1f);

        // Off to bed: back down the ladder, Z's while it sleeps, none after.
        foreach (var p in Points(InteractCanUseFlags.Normal)) p.InUse = false;
        // A count of -1 makes the resident's own bed the next choice, so the test does not depend
        // on chance.
        view.interactTimes = -1;
        climbed = false;
        gold = CurrencyMgr.Instance.Gold;
        Assert.True(Until(() =>
        {
            climbed |= view.state == HumanState.OnMeshLink;
            // The bed, the state, the effect and the animation must hold in the same frame; seen
            // one at a time they would not prove sleep.
            slept |= view.interactPoint == bed && view.state == HumanState.Interact && sleep.ActiveSelf && view.GetAnimBool("Sleep");
            return CurrencyMgr.Instance.Gold > gold;
        }, 60f));
        Assert.True(climbed);
        Assert.True(slept);
        Assert.False(sleep.ActiveSelf);
        // The visit to the bed leaves the count at 0, from where further uses build up the chance
        // of the next one.
        Assert.Equal(0, view.interactTimes);
        Assert.DoesNotContain(Logs.Lines, l => l.Level == LogLevel.Error);
    }
}
