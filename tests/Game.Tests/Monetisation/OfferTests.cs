/*
 * Follows advert offers through their states (cool-down, ready, shown, in use) on game time that
 * the tests advance in half-second steps. Start builds a world, initialises the offers and begins
 * listening to their messages; Tick then moves the loop and the offers together, and FirstTime
 * measures how long a message takes to arrive. Expected times often end in .5 because becoming
 * ready and being shown take separate ticks.
 */
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game.Tests.Monetisation;

public sealed class OfferTests : MonetisationTestBase
{
    /// <summary>
    /// Looked up on each use and not kept in a field, so that the test that restarts does not go on
    /// using the manager from before.
    /// </summary>
    private ADRewardMgr Offers => ADRewardMgr.Instance;
    private ADRewardInfo Offer(ADRewardType type) => Offers.GetADRewardInfo(type)!;

    /// <summary>
    /// The world must exist before Init, because the offers' locks depend on its rooms and
    /// buildings.
    /// </summary>
    private void Start(RoomState room100 = RoomState.Unlock, bool withRoom100 = true, int? building409Level = null)
    {
        StartWorld(room100, withRoom100, building409Level);
        Offers.Init();
        Listen(SendType.ADRewardShow, SendType.ADRewardUse, SendType.ADRewardReadyShow);
    }

    /// <summary>Frames of 0.5 s of game time, the offers ticked as the root ticks them.</summary>
    private void Tick(float seconds)
    {
        // Two steps to the second: 120.5 s makes 241 steps. Times that are not multiples of 0.5
        // are rounded to a whole step.
        for (int i = 0; i < (int)MathF.Round(seconds * 2); i++)
        {
            Loop.Step(0.5f);
            Offers.OnUpdate();
        }
    }

    /// <summary>
    /// Returns the seconds from this call to the first matching message, or -1 if the limit passes
    /// without one. Messages without a second value match whatever flag is given. All of Sent is
    /// searched, so an old match would give 0.5 at once; clear Sent before waiting for a repeat.
    /// </summary>
    private float FirstTime(SendType type, ADRewardType offer, bool flag, float limit)
    {
        for (float t = 0.5f; t <= limit; t += 0.5f)
        {
            Tick(0.5f);
            if (SentOf(type).Any(a => (ADRewardType)a[0] == offer && (a.Length < 2 || (bool)a[1] == flag))) return t;
        }
        return -1;
    }

    [Theory]
    [InlineData(ADRewardType.Mercenary, 60)]
    [InlineData(ADRewardType.Speed, 120)]
    [InlineData(ADRewardType.Airdrop, 120)]
    [InlineData(ADRewardType.Capacity, 180)]
    [InlineData(ADRewardType.Truck, 240)]
    public void Offers_first_come_up_after_their_first_cool_down(ADRewardType type, float seconds)
    {
        Start();
        // One frame to turn Ready, the next to come up.
        Assert.Equal(seconds + 0.5f, FirstTime(SendType.ADRewardShow, type, true, 300));
    }

    [Fact]
    public void The_mercenary_is_announced_ten_seconds_ahead_and_comes_up_once_per_world_visit()
    {
        Start();
        // Ten seconds before the 60 s at which the first cool-down ends.
        Assert.Equal(50f, FirstTime(SendType.ADRewardReadyShow, ADRewardType.Mercenary, true, 100));
        // Shown at 60 s, withdrawn at 180 s, ready again at 270 s, and then it waits.
        Tick(300);
        Assert.Single(SentOf(SendType.ADRewardShow), a => (ADRewardType)a[0] == ADRewardType.Mercenary && (bool)a[1]);
        Assert.Equal(ADRewardState.Ready, Offer(ADRewardType.Mercenary).state);

        // The world change makes the mercenary usable again; without it the offer would stay Ready
        // and never be shown.
        Msg.WorldChange();
        Assert.True(Offers.MercenaryCanUse);
        // After a world change every cool-down starts from 0: the mercenary's 90 s.
        Sent.Clear();
        Assert.Equal(90.5f, FirstTime(SendType.ADRewardShow, ADRewardType.Mercenary, true, 200));
    }

    [Fact]
    public void An_offer_not_taken_goes_away_after_its_show_time_and_cools_down_again()
    {
        Start();
        Tick(120.5f);
        Assert.Equal(ADRewardState.Show, Offer(ADRewardType.Speed).state);
        Assert.Equal(120f, FirstTime(SendType.ADRewardShow, ADRewardType.Speed, false, 200));
        Assert.Equal(ADRewardState.CoolDown, Offer(ADRewardType.Speed).state);
        // The first showing is still in Sent and would match the next search immediately. The
        // repeat takes 60.5 s and not 120.5 s, since only the first cool-down is lengthened.
        Sent.Clear();
        Assert.Equal(60.5f, FirstTime(SendType.ADRewardShow, ADRewardType.Speed, true, 100));
    }

    [Fact]
    public void Taken_speed_doubles_for_its_use_time_then_ends()
    {
        Start();
        Tick(121);
        Offer(ADRewardType.Speed).Use();
        Assert.Equal(2f, Offers.GetSpeedMul());
        Assert.Equal(1f, Offers.GetCapacityMul());
        // Half a second short of the 120 s use time, so the bonus still holds and the remaining
        // share is 0.5 / 120. The next tick ends it.
        Tick(119.5f);
        Assert.Equal(2f, Offers.GetSpeedMul());
        Assert.Equal(0.5f, Offer(ADRewardType.Speed).GetRemainTime(out var percent), 3);
        Assert.Equal(0.5f / 120f, percent, 5);
        Tick(0.5f);
        Assert.Equal(1f, Offers.GetSpeedMul());
        Assert.Contains(SentOf(SendType.ADRewardUse), a => (ADRewardType)a[0] == ADRewardType.Speed && !(bool)a[1]);
    }

    [Fact]
    public void The_airdrop_taken_goes_straight_back_to_its_cool_down()
    {
        Start();
        Tick(130.5f);
        Offer(ADRewardType.Airdrop).Use();
        // There is no InUse phase: the airdrop is used up when taken. The single use message, with
        // flag true, shows that no end message follows even 300 s later.
        Assert.Equal(ADRewardState.CoolDown, Offer(ADRewardType.Airdrop).state);
        Tick(300);
        var uses = SentOf(SendType.ADRewardUse).Where(a => (ADRewardType)a[0] == ADRewardType.Airdrop).ToList();
        Assert.Single(uses);
        Assert.True((bool)uses[0][1]);
    }

    [Fact]
    public void A_paused_offer_keeps_its_remaining_time()
    {
        Start();
        Tick(130.5f);
        var speed = Offer(ADRewardType.Speed);
        float before = speed.GetRemainTime(out _);
        // The 60 s spent paused cost nothing, and the one second after resuming takes off exactly
        // one.
        speed.isPause = true;
        Tick(60);
        Assert.Equal(before, speed.GetRemainTime(out _));
        speed.isPause = false;
        Tick(1);
        Assert.Equal(before - 1, speed.GetRemainTime(out _), 3);
    }

    /// <summary>
    /// The speed offer is locked unless room 100 is fully unlocked; a room still being built is not
    /// enough. The turret does not depend on the room.
    /// </summary>
    [Theory]
    [InlineData(RoomState.Lock, true)]
    [InlineData(RoomState.IsBuilding, true)]
    [InlineData(RoomState.Unlock, false)]
    public void Offers_wait_for_room_100(RoomState state, bool locked)
    {
        Start(state);
        Assert.Equal(locked, Offer(ADRewardType.Speed).isLock);
        Assert.False(Offer(ADRewardType.DefenceTurret).isLock);
    }

    [Fact]
    public void A_world_without_room_100_keeps_the_offers_locked()
    {
        Start(withRoom100: false);
        Assert.True(Offer(ADRewardType.Speed).isLock);
        // Well past the 120.5 s at which an unlocked speed offer would have been shown.
        Tick(300);
        Assert.DoesNotContain(SentOf(SendType.ADRewardShow), a => (ADRewardType)a[0] == ADRewardType.Speed);
    }

    [Fact]
    public void A_locked_offer_unlocks_when_a_room_unlocks()
    {
        Start(RoomState.IsBuilding);
        Assert.True(Offer(ADRewardType.Truck).isLock);
        // The unlock follows from the room's change of state itself; no tick is needed in between.
        RoomMgr.Instance.GetRoomGroup(100).GetRoomInfo(100)!.ChangeState(RoomState.Unlock);
        Assert.False(Offer(ADRewardType.Truck).isLock);
    }

    /// <summary>
    /// Null means a world with no row for the building, 0 a building with a row but no level yet.
    /// Both keep the offer locked, and level 1 opens it.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Scrap_guards_wait_for_the_scrap_area_building(int? level, bool locked)
    {
        Start(building409Level: level);
        Assert.Equal(locked, Offer(ADRewardType.ScrapWorker).isLock);
    }

    [Fact]
    public void Scrap_guards_and_the_turret_show_at_once_never_expire_and_come_back_after_use()
    {
        Start(building409Level: 1);
        Tick(1);
        Assert.Equal(ADRewardState.Show, Offer(ADRewardType.ScrapWorker).state);
        Assert.Equal(ADRewardState.Show, Offer(ADRewardType.DefenceTurret).state);
        Tick(1000);
        Assert.Equal(ADRewardState.Show, Offer(ADRewardType.DefenceTurret).state);

        Offer(ADRewardType.DefenceTurret).Use();
        // The turret is still in use after 299.5 s. The three ticks after that see the use end and
        // the offer shown again, with no long cool-down.
        Tick(299.5f);
        Assert.Equal(ADRewardState.InUse, Offer(ADRewardType.DefenceTurret).state);
        Tick(1.5f);
        Assert.Equal(ADRewardState.Show, Offer(ADRewardType.DefenceTurret).state);
    }

    [Fact]
    public void Nothing_is_kept_across_a_restart()
    {
        Start();
        Tick(130);
        Offer(ADRewardType.Speed).Use();
        Restart();
        StartWorlds(100);
        Offers.Init();
        Assert.Equal(ADRewardState.CoolDown, Offer(ADRewardType.Speed).state);
        // The timer counts up from -60 to the usual 60 s, which makes the first cool-down 120 s.
        // The use that was running before the restart is gone.
        Assert.Equal(-60f, Offer(ADRewardType.Speed).curTime);
        Assert.Equal(1f, Offers.GetSpeedMul());
        // Research is an advert type without an offer, so the look-up gives null.
        Assert.Null(Offers.GetADRewardInfo(ADRewardType.Research));
    }
}
