/*
 * Checks the build sheet and the research sheet, largely through live windows: a test seeds
 * tables, calls Start, opens a window, steps frames and reads the row views. Tables are replaced
 * before Start, because Start builds the model. Tickets, caps and levels are set on the running
 * managers after it and before the window or gain text is read. The frame counts leave time for
 * lists to fill and for slides and closing to finish, so shortening them can break a test without
 * any change in the game.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game.Tests.Hud;

public sealed class SheetTests : HudTestBase
{
    /// <summary>
    /// Steps 20 frames because the rows do not exist straight after opening. A test of that early
    /// moment has to open the window itself.
    /// </summary>
    private BuildWindow OpenBuild(BuildingType type)
    {
        BuildWindow.OpenWindow(type);
        Frames(20);
        return BuildWindow.Instance!;
    }

    /// <summary>
    /// Looks the building up in the window's own infoList, so a building the sheet does not list
    /// fails in First, and a listed one without a view fails with its number.
    /// </summary>
    private static BaseBuildUIView Row(BuildWindow window, int buildingID) =>
        window.GetBuildUIView(window.infoList.First(b => b.BuildingID == buildingID)) ?? throw new Xunit.Sdk.XunitException("no row " + buildingID);

    /// <summary>
    /// Opens the window directly, not through OpenBuild, whose frames would hide the early state
    /// where the lookup gives null.
    /// </summary>
    [Fact]
    public void A_row_is_found_only_once_the_list_has_opened()
    {
        Start();
        BuildWindow.OpenWindow(BuildingType.Shelter);
        var window = BuildWindow.Instance!;
        Assert.Null(window.GetBuildUIView(Building(101)));
        Frames(20);
        Assert.NotNull(window.GetBuildUIView(Building(101)));
        Assert.False(Child<ScrollRect>(window, "Root/bg/page/Scroll View").Enabled); // the tutorial has not been passed
    }

    /// <summary>
    /// Traced for the last case: four resources give four active chips, the cash part is hidden,
    /// and the build label goes too. Three resources keep the label. Empty resource fields give no
    /// chips and show the price of 50.
    /// </summary>
    [Theory]
    [InlineData("", "", 0, true)]
    [InlineData("Metal,Chip,Crystal", "1,2,3", 3, true)]
    [InlineData("Metal,Chip,Crystal,Gear", "1,2,3,4", 4, false)]
    public void The_cost_is_cash_or_one_chip_per_resource_and_four_kinds_hide_the_label(string res, string nums, int chips, bool label)
    {
        Buildings(B(10101, "Sofa", res: res, nums: nums, cash: 50));
        Start();
        var window = OpenBuild(BuildingType.Shelter);
        var row = Row(window, 101);
        Assert.Equal(chips == 0, row.moneyTr!.GameObject.ActiveSelf);
        Assert.Equal(chips > 0, row.resParent!.GameObject.ActiveSelf);
        Assert.Equal(chips, row.resViewList.Count(v => v.ItemGO.ActiveSelf));
        Assert.Equal(label, row.txtBuild!.GameObject.ActiveSelf);
        if (chips == 0) Assert.Equal(AcNumMgr.ACNum(50), row.txtMoney!.Value);

        // Opening again reuses the chips it made.
        int made = row.resViewList.Count;
        // The closing gets its 30 frames before the sheet opens again, and the chip count must
        // then equal the earlier one instead of growing.
        WindowMgr.Instance.CloseWindow<BuildWindow>();
        Frames(30);
        OpenBuild(BuildingType.Shelter);
        Assert.Equal(made, Row(BuildWindow.Instance!, 101).resViewList.Count);
    }

    /// <summary>
    /// Each row is put in one state. The sofa is already being built, so its button is disabled.
    /// The armchair needs 10601, which is not built, so it shows the condition. The table costs
    /// 9000 against at most 500 gold, yet its button stays enabled, which lets a click explain the
    /// refusal.
    /// </summary>
    [Fact]
    public void Row_states_take_precedence_max_then_prerequisite_then_slot_then_cash()
    {
        Buildings(B(10101, "Sofa", cash: 50), B(10201, "Armchair", pre: "10601", cash: 80), B(10301, "Table", cash: 9000),
            B(10601, "Workbench", type: "Machine", cash: 100));
        Start(gold: 500);
        Assert.Equal(StartBuildingResult.Started, Building(101).StartBuilding());
        var window = OpenBuild(BuildingType.Shelter);
        var inSlot = Row(window, 101);
        Assert.True(inSlot.buildingTr!.GameObject.ActiveSelf);
        Assert.False(inSlot.btnBuild!.Enabled);
        var blocked = Row(window, 102);
        Assert.True(blocked.inActiveTr!.GameObject.ActiveSelf);
        Assert.Equal("Complete the machine task first", blocked.txtCondition!.Value);
        var dear = Row(window, 103);
        Assert.True(dear.imgNotEnough!.GameObject.ActiveSelf);
        Assert.True(dear.btnBuild!.Enabled);
        Assert.True(dear.tipTr!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Gold traced: 500 stays 500 when the 9000 table is refused, drops to 450 for the sofa, and
    /// stays 450 when the armchair finds no free slot.
    /// </summary>
    [Fact]
    public void A_refused_build_spends_nothing_and_says_why()
    {
        Buildings(B(10101, "Sofa", cash: 50), B(10201, "Armchair", cash: 50), B(10301, "Table", cash: 9000));
        Start(gold: 500);
        var window = OpenBuild(BuildingType.Shelter);
        Row(window, 103).OnBuildClick();
        Assert.Equal(["Not enough cash"], Toasts);
        Row(window, 101).OnBuildClick(); // takes the only open slot and closes the sheet
        Assert.Equal(450, Gold);
        Frames(30);
        window = OpenBuild(BuildingType.Shelter);
        // Without this the earlier cash message would still be in Toasts and the exact comparison
        // below would fail.
        PendingCalls.Clear();
        Row(window, 102).OnBuildClick();
        Assert.Equal(["The queue is full"], Toasts);
        Assert.Equal(450, Gold);
    }

    [Fact]
    public void Nothing_left_to_build_shows_all_complete_and_still_the_slots()
    {
        Buildings(B(10101, "Sofa", cash: 50));
        Start();
        // The sofa has a single table row, so level 1 leaves it nothing further to build.
        Building(101).Level = 1;
        var window = OpenBuild(BuildingType.Shelter);
        Assert.True(Shown(window, BuildWindow.LIST_ROOT + "allComplete"));
        Assert.False(Shown(window, BuildWindow.LIST_ROOT + "shelter"));
        Assert.Equal(4, window.slotViewList.Count(s => s.itemGO.ActiveSelf));
    }

    [Fact]
    public void A_slot_unlocked_by_an_advert_shows_its_time()
    {
        Start();
        TQSDKMgr.Instance.ADTicketCount = 1;
        var window = OpenBuild(BuildingType.Shelter);
        var slot = window.slotViewList[1];
        Assert.True(slot.imgLock!.GameObject.ActiveSelf);
        Click(slot.btnUnlock);
        // Answers the offer directly as watched, without pressing its advert button. No frame runs
        // before the checks, so the countdown still reads 05:00.
        ADRewardWindow.Instance!.CloseWith(true);
        Assert.True(slot.slotInfo!.IsUnlock);
        Assert.True(slot.txtState!.GameObject.ActiveSelf);
        Assert.Equal("05:00", slot.txtState.Value);
    }

    // ---- Research ----

    private ResearchWindow OpenResearch()
    {
        WindowMgr.Instance.OpenWindow<ResearchWindow>();
        Frames(2);
        return ResearchWindow.Instance!;
    }

    /// <summary>
    /// Enough cash wins over everything else. Short of cash, two tickets swap the build button for
    /// the ticket button, but Plus brings the build button back with the advert mark, and a reached
    /// cap removes both mark and ticket button.
    /// </summary>
    [Theory]
    // cash enough, tickets, plus, capped -> build button, ad mark, ticket button
    [InlineData(true, 0, false, false, true, false, false)]
    [InlineData(false, 0, false, false, true, true, false)]
    [InlineData(false, 2, false, false, false, true, true)]
    [InlineData(false, 2, true, false, true, true, false)]
    [InlineData(false, 2, false, true, true, false, false)]
    [InlineData(true, 2, false, false, true, false, false)]
    public void The_research_button_follows_cash_tickets_and_the_daily_cap(
        bool enough, int tickets, bool plus, bool capped, bool build, bool adMark, bool ticket)
    {
        Start(gold: enough ? 5000 : 10);
        TQSDKMgr.Instance.ADTicketCount = tickets;
        if (plus) TQSDKMgr.Instance.RemoveADType = RemoveADType.Plus;
        if (capped)
        {
            // The limit of one is entered before Init runs again, and a single counted advert then
            // uses it up.
            TQSDKMgr.Instance.dailyADMaxCountDic[ADRewardType.Research] = 1;
            TQSDKMgr.Instance.Init();
            TQSDKMgr.Instance.AddDailyADCount(ADRewardType.Research);
        }
        var row = OpenResearch().researchViewList[0];
        Assert.Equal(build, row.btnBuild!.GameObject.ActiveSelf);
        Assert.Equal(adMark, row.adTr!.GameObject.ActiveSelf);
        Assert.Equal(ticket, row.btnADTicket!.GameObject.ActiveSelf);
        if (ticket) Assert.Equal(":2", row.txtADTicketCount!.Value);
    }

    /// <summary>
    /// The text gives the total after the upgrade, not the single step: level 2 with a step of 1
    /// reads +3. Speed is shown in whole percent, so 0.015, which is 1.5%, reads +2%.
    /// </summary>
    [Theory]
    [InlineData("icon_workercapacity|WorkerCapacity|10|1|1", 2, "<color=#059D00>+3</color>")]
    [InlineData("icon_workerspeed|WorkerSpeed|10|1|0.05", 0, "<color=#059D00>+5%</color>")]
    [InlineData("icon_workerspeed|WorkerSpeed|10|1|0.015", 0, "<color=#059D00>+2%</color>")]
    public void The_gain_of_the_next_level(string row, int level, string gain)
    {
        Research("1|Line|Gain {0}|" + row + "|100|50");
        Start();
        var info = ResearchMgr.Instance.GetResearchGroup(100).researchList[0];
        info.Level = level;
        Assert.Equal(gain, ResearchUIView.GainText(info));
    }

    /// <summary>
    /// Runs over the shipped table instead of the small one. A description without {0} would have
    /// no place for the gain.
    /// </summary>
    [Fact]
    public void Shipped_research_rows_read_their_gain_into_their_description()
    {
        UseShippedTables();
        Load(RefResearch.cacheMap);
        foreach (var row in RefResearch.cacheMap.Values)
        {
            Assert.Contains("{0}", row.Desc);
            Assert.False(string.IsNullOrEmpty(row.IconStr));
        }
    }

    [Fact]
    public void An_upgrade_slides_the_row_out_and_ignores_clicks_until_the_list_closes_up()
    {
        Start(gold: 5000);
        var window = OpenResearch();
        var first = window.researchViewList[0];
        var second = window.researchViewList[1];
        first.OnBuildClick();
        Assert.False(window.canUpgrade);
        // Read after the first upgrade has been paid, so an equal amount later proves that the
        // second click spent nothing.
        double gold = Gold;
        second.OnBuildClick();
        Assert.Equal(gold, Gold);
        Frames(30);
        Assert.True(window.canUpgrade);
        Assert.All(window.researchViewList, v => Assert.Equal(System.Numerics.Vector3.Zero, v.bgTr!.LocalPosition));
    }

    /// <summary>
    /// Closing cuts the slide short while canUpgrade is false. Unless the flag comes back, the
    /// reopened list would ignore clicks for good.
    /// </summary>
    [Fact]
    public void Closing_mid_upgrade_stops_the_slide_and_the_next_open_takes_clicks()
    {
        Start(gold: 5000);
        var window = OpenResearch();
        window.researchViewList[0].OnBuildClick();
        WindowMgr.Instance.CloseWindow<ResearchWindow>();
        Frames(30);
        Assert.Null(window.coDelay);
        window = OpenResearch();
        Assert.True(window.canUpgrade);
    }

    /// <summary>
    /// The top level is 1 here instead of 10, so one upgrade finishes the only line. No row is left
    /// to slide, yet canUpgrade still has to return to true.
    /// </summary>
    [Fact]
    public void The_last_line_reaching_its_top_leaves_the_list_without_a_slide_in()
    {
        Research("1|Worker Capacity|Carry {0}|icon_workercapacity|WorkerCapacity|1|1|1|100|50");
        Start(gold: 5000);
        var window = OpenResearch();
        window.researchViewList[0].OnBuildClick();
        Frames(30);
        Assert.True(window.canUpgrade);
        Assert.True(Shown(window, "Root/bg/page/allComplete"));
        Assert.DoesNotContain(window.researchViewList, v => v.itemGO.ActiveSelf);
    }
}
