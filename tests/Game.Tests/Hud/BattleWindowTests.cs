/*
 * Checks the battle window's padlocks, its advert offers and the zoom guide through what a player
 * would see. Each test calls Start, usually sets buildings or offers, opens the window with
 * OpenHud, then sends messages, clicks or steps frames and reads which nodes are shown. Setting a
 * building level or an offer state does not update the window by itself; the message or frame that
 * follows does, and several tests rely on that gap to show which message refreshes what.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game.Tests.Hud;

public sealed class BattleWindowTests : HudTestBase
{
    private const string Machine = "Root/bottom/btnGroup/btn_machine", Shelter = "Root/bottom/btnGroup/btn_shelter", ResearchBtn = "Root/bottom/btnGroup/btn_research";

    // Messages in order → padlocks of Machine, Shelter, Research and the next-world button.
    [Theory]
    [InlineData("", false, false, false, true)]
    [InlineData("58:true", true, true, false, false)]
    [InlineData("59:true", false, false, false, false)]
    [InlineData("58:true 58:false", false, false, false, true)]
    [InlineData("58:true 59:true 58:false", false, false, false, false)]
    [InlineData("58:true 58:", false, false, false, true)] // an empty payload reads the horde manager: no defence
    public void A_horde_defence_locks_machine_and_shelter_and_its_countdown_only_hides_the_next_world(
        string messages, bool machine, bool shelter, bool research, bool nextWorld)
    {
        Start();
        // With these houses built, no button has a reason of its own to be locked, so a padlock
        // seen below comes from the defence.
        foreach (var id in new[] { 101, 105, 106 }) Building(id).Level = 1;
        var (_, battle) = OpenHud();
        foreach (var m in messages.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Each token is a message type and an argument: "59:true" sends the countdown change
            // with true and 5, and "58:" sends the defence change with an empty payload.
            var (type, arg) = (m.Split(':')[0], m.Split(':')[1]);
            var payload = arg.Length == 0 ? Array.Empty<object>() : new object[] { bool.Parse(arg), 5 };
            Send.SendMsg(type == "58" ? SendType.ZombieHordeDefenseChange : SendType.ZombieHordeDefenseTimeChange, payload);
        }
        Assert.Equal(machine, Shown(battle, Machine + "/lock"));
        Assert.Equal(shelter, Shown(battle, Shelter + "/lock"));
        Assert.Equal(research, Shown(battle, ResearchBtn + "/lock"));
        // Defence and countdown hide this button independently. After "58:true 59:true 58:false"
        // the defence is over, but the countdown still keeps it hidden.
        Assert.Equal(nextWorld, Shown(battle, "Root/btn_next"));
    }

    [Fact]
    public void A_locked_click_does_nothing_in_a_defence_and_toasts_for_an_unbuilt_house()
    {
        Start();
        var (_, battle) = OpenHud();
        // Building 105 is not built: Machine is locked with its reason.
        Assert.True(Shown(battle, Machine + "/lock"));
        Click(battle.GetBottomBtnView(BottomBtnType.Machine)!.btn);
        Assert.Equal(["Please finish the house first."], Toasts);
        Assert.False(WindowMgr.Instance.HasOpenWin<BuildWindow>());

        Send.SendMsg(SendType.ZombieHordeDefenseChange, [true]);
        // Drops the toast of the first click, so the check below sees just what the click during
        // the defence adds.
        PendingCalls.Clear();
        Click(battle.GetBottomBtnView(BottomBtnType.Shelter)!.btn);
        Assert.Empty(Toasts);
        Assert.False(WindowMgr.Instance.HasOpenWin<BuildWindow>());

        // The defence ends; the house is still unbuilt, so Machine keeps its lock while Shelter opens.
        Send.SendMsg(SendType.ZombieHordeDefenseChange, [false]);
        // Ending a defence does not simply clear the padlocks: each button goes back to its own
        // building condition.
        Assert.True(Shown(battle, Machine + "/lock"));
        Click(battle.GetBottomBtnView(BottomBtnType.Shelter)!.btn);
        Assert.True(WindowMgr.Instance.HasOpenWin<BuildWindow>());
    }

    /// <summary>
    /// Room 300 decides whether the research button and the shop are shown, and room 700 whether
    /// research is unlocked. In the first row the button is hidden and its padlock is on all the
    /// same.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, false, true, true)]
    [InlineData(true, true, true, false)]
    public void Research_hides_until_the_bedroom_and_locks_until_the_institute(bool room300, bool room700, bool shown, bool locked)
    {
        Start(room300: room300, room700: room700);
        var (_, battle) = OpenHud();
        Assert.Equal(shown, Shown(battle, ResearchBtn));
        Assert.Equal(locked, Shown(battle, ResearchBtn + "/lock"));
        Assert.Equal(room300, Shown(battle, "Root/btn_shop"));
        var view = battle.GetBottomBtnView(BottomBtnType.Research)!;
        Assert.Equal(!locked, view.isUnlock); // read from the padlock's own switch, even with the button hidden
        // Just the middle row gets here, since a hidden button cannot be clicked and an unlocked
        // one gives no reason.
        if (shown && locked)
        {
            Click(view.btn);
            Assert.Equal(["Please finish the institute first"], Toasts);
        }
    }

    [Fact]
    public void Once_unlocked_a_bottom_button_is_not_checked_again_on_gold_or_building_changes()
    {
        Start();
        Building(105).Level = 1;
        var (_, battle) = OpenHud();
        Assert.False(Shown(battle, Machine + "/lock"));
        // The house is taken away behind the window's back. Gold and building messages skip a
        // button that is already unlocked, so the padlock returns only when the end of a defence
        // checks every bottom button afresh.
        Building(105).Level = 0;
        Send.SendMsg(SendType.GoldChange, [1.0, 2.0]);
        Send.SendMsg(SendType.BuildingRefresh, []);
        Assert.False(Shown(battle, Machine + "/lock"));
        Send.SendMsg(SendType.ZombieHordeDefenseChange, [false]);
        Assert.True(Shown(battle, Machine + "/lock"));
    }

    [Fact]
    public void Offer_messages_refresh_only_what_their_type_owns()
    {
        Start();
        var (_, battle) = OpenHud();
        // All three offers change state before any message goes out, so an offer that appears too
        // early shows that a message refreshed more than its own type. The airdrop message must
        // leave both others hidden, and the worker's message must leave the truck hidden.
        SetOffer(ADRewardType.Airdrop, ADRewardState.Show);
        SetOffer(ADRewardType.Truck, ADRewardState.Show);
        SetOffer(ADRewardType.ScrapWorker, ADRewardState.InUse);

        Send.SendMsg(SendType.ADRewardShow, [ADRewardType.Airdrop, true]);
        Assert.True(Shown(battle, "Root/top/btn_ad_airdrop"));
        Assert.False(Shown(battle, BattleWindow.ROOT_AD + "btn_ad_truck"));
        Assert.False(Shown(battle, BattleWindow.ROOT_AD + "ad_countdown_scrapworker"));

        Send.SendMsg(SendType.ADRewardUse, [ADRewardType.ScrapWorker, true]);
        Assert.True(Shown(battle, BattleWindow.ROOT_AD + "ad_countdown_scrapworker"));
        Assert.False(Shown(battle, BattleWindow.ROOT_AD + "btn_ad_truck"));

        Send.SendMsg(SendType.ADRewardShow, [ADRewardType.Truck, true]);
        Assert.True(Shown(battle, BattleWindow.ROOT_AD + "btn_ad_truck"));
    }

    [Fact]
    public void A_newly_shown_offer_goes_first_and_its_ring_drains_every_frame()
    {
        Start();
        var (_, battle) = OpenHud();
        SetOffer(ADRewardType.Speed, ADRewardState.Show);
        Send.SendMsg(SendType.ADRewardShow, [ADRewardType.Speed, true]);
        var speed = battle.Transform.Find(BattleWindow.ROOT_AD + "btn_ad_speed")!;
        Assert.Equal(0, speed.GetSiblingIndex());
        var ring = Child<Image>(battle, BattleWindow.ROOT_AD + "btn_ad_speed/percent");
        Assert.Equal(1f, ring.FillAmount, 3);
        // curTime counts up while the ring shows the share that is left: 1 − 30 / 120 = 0.75. No
        // message is sent, so the new value has to come from the frame update.
        Offer(ADRewardType.Speed).curTime = 30f; // a quarter of its 120 s show
        Frames(1);
        Assert.Equal(0.75f, ring.FillAmount, 3);
    }

    /// <summary>
    /// The offer is paused while its window is open and released in both cases; an advert that was
    /// not watched leaves it on show, so it can be clicked again.
    /// </summary>
    [Theory]
    [InlineData(true, ADRewardState.InUse)]
    [InlineData(false, ADRewardState.Show)]
    public void An_offer_click_pauses_the_offer_and_uses_it_only_after_the_advert(bool watched, ADRewardState after)
    {
        Start();
        var (_, battle) = OpenHud();
        SetOffer(ADRewardType.Speed, ADRewardState.Show);
        battle.RefreshADBtn();
        Click(Child<Button>(battle, BattleWindow.ROOT_AD + "btn_ad_speed/btn"));
        var info = Offer(ADRewardType.Speed);
        Assert.True(info.isPause);
        Assert.True(WindowMgr.Instance.HasOpenWin<ADRewardWindow>());
        Frames(30);
        ADRewardWindow.Instance!.CloseWith(watched);
        Assert.Equal(after, info.state);
        Assert.False(info.isPause);
    }

    [Fact]
    public void A_countdown_is_rewritten_once_per_second_of_frame_time()
    {
        Start();
        var (_, battle) = OpenHud();
        SetOffer(ADRewardType.Capacity, ADRewardState.InUse);
        Send.SendMsg(SendType.ADRewardUse, [ADRewardType.Capacity, true]);
        var time = Child<Text>(battle, BattleWindow.ROOT_AD + "ad_countdown_capacity/time");
        Assert.Equal("02:00", time.Value);
        var info = Offer(ADRewardType.Capacity);
        var seen = new List<string>();
        // The offer's time and the loop move together by 0.4 s. At 0.8 s the text still reads
        // 02:00 although 119.2 s are left; at 1.2 s the window has gathered over a second of frame
        // time and writes 118.8 s, cut down to 01:58.
        for (int i = 0; i < 5; i++)
        {
            info.curTime += 0.4f;
            Loop.Step(0.4f);
            seen.Add(time.Value);
        }
        // Rewritten at 1.2 s (118.8 s left) and 2.4 s (117.6 s left), not in between.
        Assert.Equal(["02:00", "02:00", "01:58", "01:58", "01:58"], seen);
    }

    [Fact]
    public void The_zoom_guide_is_taken_once_and_given_back()
    {
        Start();
        var (_, battle) = OpenHud();
        battle.ShowCameraZoomGuide(true);
        var guide = battle.cameraZoomGuideGO;
        Assert.NotNull(guide);
        // Asking again while the guide is up must keep the same object; taking a second one would
        // lose the reference needed to give the first back.
        battle.ShowCameraZoomGuide(true);
        Assert.Same(guide, battle.cameraZoomGuideGO);
        battle.ShowCameraZoomGuide(false);
        Assert.Null(battle.cameraZoomGuideGO);
        // Giving it back means moving it out of the window as well as clearing the field.
        Assert.NotSame(battle.Transform, guide!.Transform.Parent);
    }
}
