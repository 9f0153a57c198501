/*
 * Runs the extra power guide and the mercenary guide from their start conditions to their end.
 * Progress is written to Store before the world starts, because the rooms and buildings take their
 * state from it. The check methods then decide whether a guide starts, and frames, window changes
 * and dialog taps move it on. Both guides hold back while the room reveal window is open. The
 * tests read the running flags, the open windows and the dialog text to see which step has been
 * reached.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Game.Tests.Characters;

namespace Burrowkeeps.Game.Tests.World;

/// <summary>The world's two one-off guides on the shipped tables: when they start, what they wait for, what they show.</summary>
public sealed class GuideTests : CharacterTestBase
{
    /// <summary>
    /// Every kitchen building the test stores at level 1; 410, the extra power, is left out and
    /// added only on request.
    /// </summary>
    private static readonly int[] s_kitchen = [401, 402, 403, 404, 405, 406, 409];

    /// <summary>Rooms 100–300 built, and the kitchen (room 400) with everything but its extra power.</summary>
    private void StartKitchen(bool extraPowerBuilt = false)
    {
        UITemplates.Register();
        StartResidents(0, beforeStart: () =>
        {
            // The kitchen is complete only once its extra power stands.
            Store.SetInt("100_Room_400_RoomState", extraPowerBuilt ? 2 : 1);
            Store.SetInt("100_Room_400_ShowUnlockWindow", 1);
            foreach (int b in s_kitchen) Store.SetInt($"100_Building_{b}_Level", 1);
            if (extraPowerBuilt) Store.SetInt("100_Building_410_Level", 1);
        });
    }

    private static WindowMgr Windows => WindowMgr.Instance;

    [Theory]
    [InlineData(400, false, true)]
    [InlineData(300, false, false)] // another room's building
    [InlineData(400, true, false)]  // the extra power already stands
    public void The_extra_power_guide_starts_for_the_kitchen_of_the_first_world_while_its_extra_power_is_due(int room, bool built, bool starts)
    {
        StartKitchen(built);
        World.CheckExtraPowerGuide(Group, room);
        Assert.Equal(starts, World.IsExtraPowerGuideRunning);
        // GetExtraPower names the building the guide is about, 410 in room 400.
        if (starts) Assert.Equal(410, Group.GetExtraPower(400)!.BuildingID);
    }

    [Fact]
    public void The_extra_power_guide_starts_on_a_kitchen_building_refresh()
    {
        StartKitchen();
        // The refresh message alone must start the guide, with no direct call to the check.
        Msg.BuildingRefresh(Group.GetBuildingInfo(409)!, false);
        Assert.True(World.IsExtraPowerGuideRunning);
    }

    [Fact]
    public void The_extra_power_guide_speaks_points_the_hand_as_the_focus_starts_and_ends_when_the_build_sheet_opens()
    {
        StartKitchen();
        Windows.OpenWindow<BattleWindow>();
        Windows.OpenWindow<UnlockHouseWindow>();
        World.CheckExtraPowerGuide(Group, 400);
        // Four seconds pass without a line, which shows that the open reveal window holds the
        // guide and not a short delay.
        Frames(4 * 60);
        Assert.False(Windows.HasOpenWin<DialogWindow>()); // the room reveal is still up
        Windows.CloseWindow<UnlockHouseWindow>();
        Assert.True(Until(() => Windows.HasOpenWin<DialogWindow>(), 1f));
        Assert.Equal(WorldViewMgr.EXTRA_POWER_LINE, DialogWindow.Instance!.txtDialog!.Value);
        Assert.Equal("Player", DialogWindow.Instance.txtName!.Value);

        // On an open line this call acts as the tap that takes it away: a frame later no dialog is
        // open.
        DialogWindow.ShowDialog();
        Frames(1);
        var hand = World.extraPowerGuideHand;
        Assert.NotNull(hand);
        var battle = (BattleWindow)Windows.GetWindow(nameof(BattleWindow))!;
        // The hand hangs under the Shelter button of the battle window, which is why that window
        // was opened at the start.
        Assert.Same(battle.GetBottomBtnView(BottomBtnType.Shelter)!.ItemGO.Transform, hand!.Transform.Parent);
        Assert.Equal(WorldViewMgr.GUIDE_HAND_POS, hand.Transform.LocalPosition);
        Assert.False(Windows.HasOpenWin<DialogWindow>());
        // With the frame above this makes 26 frames, short of the 30 that half a second takes; the
        // next ten bring it to 36.
        Frames(25);
        Assert.False(Windows.HasOpenWin<DialogWindow>());
        Frames(10); // half a second into the focus
        Assert.True(Windows.HasOpenWin<DialogWindow>());
        Assert.Equal(WorldViewMgr.BATTERY_LINE, DialogWindow.Instance.txtDialog!.Value);
        DialogWindow.ShowDialog();

        Frames(5);
        Assert.True(World.IsExtraPowerGuideRunning);
        // Opening the build sheet is what ends the guide, not the last dialog tap.
        BuildWindow.OpenWindow(BuildingType.Shelter);
        Frames(2);
        Assert.False(World.IsExtraPowerGuideRunning);
        Assert.Null(World.extraPowerGuideHand);
        // The hand goes back to the pool, so the reference held here is still valid but no longer
        // in use.
        Assert.True(ObjectPool.Instance.IsPooled(hand));
    }

    // ---- The mercenary guide ----

    [Theory]
    [InlineData(100, true, false, true)]
    [InlineData(200, true, false, false)] // another world
    [InlineData(100, false, false, false)] // room 300 still locked
    [InlineData(100, true, true, false)]  // done once already
    public void The_mercenary_guide_starts_once_in_the_first_world_when_room_300_stands(int world, bool room300, bool done, bool starts)
    {
        UITemplates.Register();
        StartResidents(0, build: false, beforeStart: () =>
        {
            if (room300) Store.SetInt("100_Room_300_RoomState", 2);
            if (done) Store.SetInt(WorldViewMgr.SCRAP_AREA_GUIDE_KEY, 1);
        });
        World.Init();
        // The world is switched only after Init, so the stored progress has been loaded for world
        // 100 in each case.
        if (world != 100) WorldMgr.Instance.CurWorldID = world;
        World.CheckScrapAreaGuide();
        // The && binds first: the guide counts as started if it is running, or if it is marked
        // done now without having been stored as done before.
        Assert.Equal(starts, World.IsScrapAreaGuideRunning || World.HasScrapAreaGuide && !done);
    }

    [Fact]
    public void The_mercenary_guide_waits_for_the_room_reveal_then_opens_the_hud_and_is_stored_as_done()
    {
        UITemplates.Register();
        StartResidents(0);
        Windows.OpenWindow<UnlockHouseWindow>();
        World.CheckScrapAreaGuide();
        Frames(30);
        Assert.True(World.IsScrapAreaGuideRunning);
        // The done mark is set at the end only, so a guide that is still waiting is not yet
        // stored.
        Assert.False(World.HasScrapAreaGuide);
        Windows.CloseWindow<UnlockHouseWindow>();
        // The yard's own guide waits for the help button; with no guide zombies here the rescue is over at once.
        Assert.True(Until(() => TopDataWindow.Instance?.helpAction is not null, 5f));
        // The help action is called directly in place of a tap on the button.
        TopDataWindow.Instance!.helpAction!();
        // The guards' thanks, two lines, each taken away by a tap.
        foreach (var line in new[] { ScrapAreaView.GUIDE_LINE_1, ScrapAreaView.GUIDE_LINE_2 })
        {
            Assert.True(Until(() => Windows.HasOpenWin<DialogWindow>() && DialogWindow.Instance!.txtDialog!.Value == line, 10f), line);
            Assert.Equal(ScrapAreaView.GUIDE_SPEAKER, DialogWindow.Instance!.txtName!.Value);
            // The line must be taken away before the next pass, or the second line would not
            // appear.
            DialogWindow.ShowDialog();
        }
        Assert.True(Until(() => !World.IsScrapAreaGuideRunning, 60f));
        Assert.True(World.HasScrapAreaGuide);
        Assert.Equal(1, Store.GetInt(WorldViewMgr.SCRAP_AREA_GUIDE_KEY));
        Assert.True(Windows.HasOpenWin<BattleWindow>());
        // A repeated check must find the stored mark and start nothing.
        World.CheckScrapAreaGuide();
        Assert.False(World.IsScrapAreaGuideRunning);
    }
}
