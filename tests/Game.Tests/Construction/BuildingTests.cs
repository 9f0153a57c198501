/*
 * Checks the rules for buildings as a whole: which ones are offered, what stops a start, what a
 * start and a completion change, and how boosts and levels survive a load. Each test writes its
 * tables and any saved values first, because StartModel and Restart read them while loading. Build
 * takes a building up one level, while StartBuilding only pays and fills a slot. Record is called
 * after the setup, so the messages checked come from the steps that follow it. Row indexes are the
 * building ID times 100 plus the level.
 */
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Construction;

public class BuildingTests : ConstructionTestBase
{
    /// <summary>
    /// Keeps the order of the list, so the comparisons below check sorting as well as membership.
    /// </summary>
    private static int[] Ids(List<BuildingInfo> list) => list.Select(b => b.BuildingID).ToArray();

    [Fact]
    public void ShelterList_ShowsOneRoom_TheFirstWithUnbuiltBuildings_AndItsExtraPowerLast()
    {
        // Row 31001 is building 310, the extra power of room 300. Machine 303 sits in the same
        // room to show that it plays no part in the shelter list.
        Rooms(Room(300, "BedRoom"), Room(400, "Kitchen"));
        Buildings(B(30101), B(30201), B(31001, "Extra Power", script: "ExtraPower", res: "BigBattery", nums: "3"),
            B(30301, type: "Machine"), B(40101), B(40201));
        StartModel(100000);

        // Building 310 is held back while 301 or 302 is unbuilt, and room 400 is not offered at
        // all.
        Assert.Equal(new[] { 301, 302 }, Ids(Group.GetCanBuildingList(BuildingType.Shelter)));
        Build(301);
        Build(302);
        // The room's last shelter building is its extra power; nothing of room 400 mixes in.
        Assert.Equal(new[] { 310 }, Ids(Group.GetCanBuildingList(BuildingType.Shelter)));
        Build(310);
        // Machine 303 is still unbuilt, yet the list moves on to room 400: only shelter buildings
        // decide which room is shown.
        Assert.Equal(new[] { 401, 402 }, Ids(Group.GetCanBuildingList(BuildingType.Shelter)));
        // Machines are all listed, whatever their room or level.
        Assert.Equal(new[] { 303 }, Ids(Group.GetCanBuildingList(BuildingType.Machine)));
    }

    [Fact]
    public void ShelterList_RoomZeroBuildings_AreListedOnlyBeforeARoomIsFixed()
    {
        // A room-0 building saved at level 0 (it defaults to 1).
        Store.SetInt("100_Building_2_Level", 0);
        Store.SetInt("100_Building_3_Level", 0);
        Rooms(Room(100));
        // The order of the rows matters. Building 2 comes before 101 and is listed; 101 then fixes
        // the list to room 100, so building 3, which follows it, is left out. The room-0 rows are
        // written in full, with the room as their third field.
        Buildings("201|2|0|Zero|Shelter|Base|icon||p|Metal|1|0|0", B(10101), "301|3|0|Late|Shelter|Base|icon||p|Metal|1|0|0");
        StartModel();
        Assert.Equal(new[] { 2, 101 }, Ids(Group.GetCanBuildingList(BuildingType.Shelter)));
    }

    [Fact]
    public void List_PutsMetPrerequisitesFirst_EachPartByAscendingId()
    {
        Rooms(Room(300, "BedRoom"));
        // The rows are out of ID order on purpose, so the expected lists can only come from
        // sorting.
        Buildings(B(30101), B(30501, pre: "30201"), B(30201, pre: "30101"), B(30301), B(30401, pre: "30101"));
        StartModel();
        // 301, 303 met; 302, 304, 305 not (301 unbuilt, 302 unbuilt).
        Assert.Equal(new[] { 301, 303, 302, 304, 305 }, Ids(Group.GetCanBuildingList(BuildingType.Shelter)));
        Build(301);
        // With 301 built, 302 and 304 join 303 in the met part, sorted by ID. Building 305 still
        // waits for 302 and stays in the last part.
        Assert.Equal(new[] { 302, 303, 304, 305 }, Ids(Group.GetCanBuildingList(BuildingType.Shelter)));
    }

    [Fact]
    public void Prerequisite_IsARowIndex_MetOnceThatBuildingReachedTheRowsLevel()
    {
        Rooms(Room(100));
        // Prerequisite 10102 stands for building 101 at level 2, not for a building with the ID
        // 10102.
        Buildings(B(10101, type: "Machine"), B(10102, type: "Machine", cash: 0), B(10103, type: "Machine", cash: 0),
            B(10201, pre: "10102"), B(10301, pre: "99999"));
        StartModel();
        var needsLevel2 = Building(102);
        Assert.False(needsLevel2.IsPreBuildingUnlock(out var blocking));
        Assert.Same(Building(101), blocking);
        Build(101);
        // Building 101 is at level 1 here, one short of the level the row names.
        Assert.False(needsLevel2.IsPreBuildingUnlock());
        Build(101);
        Assert.True(needsLevel2.IsPreBuildingUnlock(out blocking));
        Assert.Null(blocking);
        // At level 3 the prerequisite still holds: the named level is a minimum, not an exact
        // match.
        Build(101);
        Assert.True(needsLevel2.IsPreBuildingUnlock());

        // A prerequisite row that is not in the table is unmet and logged.
        Assert.False(Building(103).IsPreBuildingUnlock(out blocking));
        // Null comes back both for a met prerequisite and for a missing row, so callers have to go
        // by the returned bool and not by the blocking building.
        Assert.Null(blocking);
        Assert.True(Logs.Contains("error RefBuilding key:99999"));
    }

    [Fact]
    public void Upgrade_IsPricedByTheNextLevelsRow()
    {
        Rooms(Room(100));
        Buildings(B(10101, type: "Machine", cash: 500), B(10102, type: "Machine", cash: 2000));
        StartModel(1999);
        // Level 1 costs 500, which leaves 1499 of 1999. From here on the price is the 2000 of row
        // 10102.
        Build(101);
        Assert.Equal(1499, Gold);
        // One below the price is refused and the exact price is accepted, which leaves 0.
        CurrencyMgr.Instance.Gold = 1999;
        Assert.False(Building(101).CanUnlock());
        Assert.Equal(StartBuildingResult.NotEnoughCash, Building(101).StartBuilding());
        CurrencyMgr.Instance.Gold = 2000;
        Assert.Equal(StartBuildingResult.Started, Building(101).StartBuilding());
        Assert.Equal(0, Gold);
        // A building that already has a level goes to IsUpgrading, where a first construction goes
        // to IsBuilding.
        Assert.Equal(BuildingState.IsUpgrading, Building(101).state);
    }

    [Fact]
    public void HasCanBuild_IgnoresABuildingAlreadyInASlot()
    {
        Rooms(Room(100));
        Buildings(B(10101, type: "Machine", cash: 10), B(10102, type: "Machine", cash: 10), B(10103, type: "Machine", cash: 10));
        StartModel();
        Build(101);
        // Opens a second slot, so an empty one remains after the start below. HasCanBuild can then
        // turn false only because the building is already in a slot, not for want of space.
        Group.slotDic[BuildingType.Machine][1].Unlock();
        Assert.True(Group.HasCanBuild(BuildingType.Machine));
        Assert.Equal(StartBuildingResult.Started, Building(101).StartBuilding());
        Assert.True(Group.HasEmptySlot(BuildingType.Machine));
        Assert.False(Group.HasCanBuild(BuildingType.Machine));
        Assert.False(BuildingMgr.Instance.HasCanBuild(BuildingType.Machine));
    }

    /// <summary>
    /// Each key is matched by string comparison in the test body. A key added here without a branch
    /// there would get the plain setup, in which building 102 can be started.
    /// </summary>
    public static TheoryData<string, StartBuildingResult> Refusals => new()
    {
        { "prerequisite", StartBuildingResult.PreBuildingLocked },
        { "cash", StartBuildingResult.NotEnoughCash },
        { "slot", StartBuildingResult.NoEmptySlot },
        { "inSlot", StartBuildingResult.AlreadyInSlot },
        { "max", StartBuildingResult.MaxLevel },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void StartBuilding_Refuses_WithoutTakingCashOrChangingAnything(string why, StartBuildingResult expected)
    {
        Rooms(Room(100), Room(200, "Garage"));
        // Building 102 is the one under test. Building 101 serves as its unbuilt prerequisite or
        // as the occupant of the only open shelter slot, and 201 gives room 200 a building so that
        // its state can be checked.
        Buildings(B(10101, cash: 100), B(10201, cash: 100, pre: why == "prerequisite" ? "10101" : ""), B(20101, cash: 0));
        // With 99 cash against a price of 100, the cash case misses by one.
        StartModel(why == "cash" ? 99 : 1000);
        if (why == "slot") Assert.Equal(StartBuildingResult.Started, Building(101).StartBuilding());
        // Building 102 fills the only open slot itself, so this case also has no empty slot; the
        // expected result shows that AlreadyInSlot is reported ahead of NoEmptySlot.
        if (why == "inSlot") Assert.Equal(StartBuildingResult.Started, Building(102).StartBuilding());
        if (why == "max") Build(102);
        // Taken after the setup, since some cases have already paid for a building by now.
        double gold = Gold;
        Record(SendType.TryUnlockRoom, SendType.BuildingRefresh, SendType.GoldChange);

        Assert.Equal(expected, Building(102).StartBuilding());

        Assert.Equal(gold, Gold);
        Assert.Empty(Sent);
        Assert.Equal(why == "max" ? BuildingState.Unlock : why == "inSlot" ? BuildingState.IsBuilding : BuildingState.Lock, Building(102).state);
        // In the inSlot case the count must stay at 1: the refused second start may not put the
        // building into another slot.
        Assert.Equal(why == "inSlot" ? 1 : 0, Group.slotDic[BuildingType.Shelter].Count(s => s.BuildingID == 102));
        Assert.Equal(RoomState.Lock, Rooms100.GetRoomInfo(200)!.RoomState);
    }

    [Fact]
    public void StartAndCompletion_PayTakeASlot_ThenLevelUp_AndDriveTheRoom()
    {
        Rooms(Room(100));
        Buildings(B(10101, name: "Sofa", res: "Metal,Chip", nums: "2,1", cash: 120), B(10201, cash: 0));
        StartModel();
        Record(SendType.TryUnlockRoom, SendType.BuildingRefresh, SendType.RoomUnlock);

        Assert.Equal(StartBuildingResult.Started, Building(101).StartBuilding());
        // The start takes the price at once: 500 - 120 = 380.
        Assert.Equal(380, Gold);
        var slot = Group.slotDic[BuildingType.Shelter][0];
        Assert.Equal(101, slot.BuildingID);
        Assert.Equal(BuildingState.IsBuilding, Building(101).state);
        // The flag is false while the room is only under construction, and true in the last
        // message below, once each of its buildings stands.
        Assert.Equal(new object[] { 100, false }, SentOf(SendType.TryUnlockRoom)[0]);
        Assert.Equal(RoomState.IsBuilding, Rooms100.GetRoomInfo(100)!.RoomState);
        // The new slot pushes its progress of 0 first; the start itself is announced last.
        var started = SentOf(SendType.BuildingRefresh).Last();
        Assert.Same(Building(101), started[0]);
        Assert.Equal(true, started[1]);

        DeliverAll(slot);
        Assert.Equal(1, Building(101).Level);
        Assert.Equal(1, Store.GetInt("100_Building_101_Level", -1));
        Assert.Equal(BuildingState.Unlock, Building(101).state);
        Assert.Equal(0, slot.BuildingID);
        Assert.Single(TrackedEvents("BuildingUnlock"), "BuildingUnlock:100:House_Sofa");
        // Building 102 of the same room is not built yet, so finishing the sofa does not finish
        // the room.
        Assert.Equal(RoomState.IsBuilding, Rooms100.GetRoomInfo(100)!.RoomState);

        Build(102);
        Assert.Equal(RoomState.Unlock, Rooms100.GetRoomInfo(100)!.RoomState);
        Assert.Equal(new object[] { 100, true }, SentOf(SendType.TryUnlockRoom).Last());
    }

    [Fact]
    public void Levels_DefaultToOneInRoomZero_AndAnExtraPowerOfAFinishedRoomIsRaised()
    {
        // The save says room 300 is finished but holds no building levels. The load raises the
        // extra power 310 to 1 and stores it, while the ordinary building 301 stays at 0.
        Store.SetInt("100_Room_300_RoomState", (int)RoomState.Unlock);
        Rooms(Room(300, "BedRoom"));
        Buildings("101|1|0|Drone|Machine|Base|icon||Drone|||0|0", B(30101), B(31001, "Extra Power", script: "ExtraPower"));
        StartModel();
        Assert.Equal(1, Building(1).Level);
        // The level of 1 in room 0 is a default applied on reading; it is not written to the save.
        Assert.False(Store.HasKey("100_Building_1_Level"));
        Assert.Equal(0, Building(301).Level);
        Assert.Equal(1, Building(310).Level);
        Assert.Equal(1, Store.GetInt("100_Building_310_Level", 0));
        Assert.Equal("UI/res", BuildingMgr.Instance.GetIconPath(RefBuilding.GetRef(31001)!));
        Assert.Equal("UI/Machine", BuildingMgr.Instance.GetIconPath(RefBuilding.GetRef(101)!));
        Assert.Equal("UI/Shelter", BuildingMgr.Instance.GetIconPath(RefBuilding.GetRef(30101)!));
    }

    /// <summary>
    /// Sets up a room whose boosts depend on its extra power. A boost row gives the building row,
    /// the building, the kind and the value: 301 adds 2 Resident, 302 adds 3, and 303 adds 1
    /// UnlockBattery. Building 310 adds nothing itself; building it is what makes the others count.
    /// </summary>
    private void BoostRoom()
    {
        Rooms(Room(300, "BedRoom"));
        Buildings(B(30101, cash: 0), B(30201, cash: 0), B(30301, type: "Machine", cash: 0),
            B(31001, "Extra Power", script: "ExtraPower", cash: 0));
        Boosts("30101|301|Resident|2", "30201|302|Resident|3", "30301|303|UnlockBattery|1", "31001|310|None|0");
    }

    [Fact]
    public void RoomBoosts_CountOnlyOnceItsExtraPowerIsBuilt_AndTheRecountSendsRunningTotals()
    {
        BoostRoom();
        StartModel();
        Record(SendType.SetHumanCapacity);
        Build(301);
        Build(302);
        Build(303);
        Assert.Equal(0f, Group.GetBoostValue(BuildBoostType.Resident));
        // Three finished buildings have sent no capacity message, so boosts that do not count yet
        // are not announced either.
        Assert.Empty(Sent);

        Build(310);
        Assert.Equal(5f, Group.GetBoostValue(BuildBoostType.Resident));
        Assert.Equal(1f, Group.GetBoostValue(BuildBoostType.UnlockBattery));
        // The recount goes building by building and sends the sum so far: 2, then 2 + 3 = 5. The
        // receiver must store the value and not add it up, or the capacity would end at 7.
        Assert.Equal(new[] { 2, 5 }, SentOf(SendType.SetHumanCapacity).Select(p => (int)p[1]).ToArray());
        Assert.Equal(5, HumanMgr.Instance.GetHumanGroup(100).GetHumanTypeGroup(HumanType.Normal)!.HumanCapacity);
    }

    [Theory]
    [InlineData(1_000_000, 1)]
    [InlineData(-5, 0)]
    public void A_stored_level_outside_the_table_is_bounded_by_it_with_one_log_line(int stored, int expected)
    {
        BoostRoom();
        // The extra power is saved as built so that the boosts count right after the load, and the
        // boost total then shows which level was really used.
        Store.SetInt("100_Building_310_Level", 1);
        Store.SetInt("100_Building_301_Level", stored);
        StartModel();
        Assert.Equal(expected, Building(301).Level);
        // Building 301 has one row, so its levels run from 0 to 1: a stored 1,000,000 becomes 1
        // and -5 becomes 0. The count of one log line fails if the level is checked and reported
        // twice.
        Assert.Equal(1, Logs.Count("100_Building_301_Level: stored level " + stored + " is outside 0..1; using " + expected));
        // Each level 1 of building 301 gives 2 Resident, so the total is 2 or 0.
        Assert.Equal(expected * 2f, Group.GetBoostValue(BuildBoostType.Resident));
    }

    [Fact]
    public void AnExtraPowerCompletedBeforeItsRoomsMachine_CountsTheRoomsBoostsAtOnce()
    {
        BoostRoom();
        StartModel();
        Build(301);
        Build(302);
        Build(310);
        Assert.Equal(5f, Group.GetBoostValue(BuildBoostType.Resident));
        // The room is still unfinished while its boosts count, so the condition is the extra
        // power's level and not the state of the room.
        Assert.Equal(RoomState.IsBuilding, Rooms100.GetRoomInfo(300)!.RoomState);
        Build(303);
        // A building finished after the extra power adds its boost on completion, and the Resident
        // total of 5 is not counted a second time.
        Assert.Equal(1f, Group.GetBoostValue(BuildBoostType.UnlockBattery));
        Assert.Equal(5, HumanMgr.Instance.GetHumanGroup(100).GetHumanTypeGroup(HumanType.Normal)!.HumanCapacity);
        Assert.Equal(RoomState.Unlock, Rooms100.GetRoomInfo(300)!.RoomState);
    }

    [Fact]
    public void AConstructionCompletedWhileTheModelLoads_StillSetsTheResidentCapacity()
    {
        Rooms(Room(300, "BedRoom"));
        // This room has no extra power in the table, so there is nothing for its boosts to wait
        // for: building 301 alone already gives a capacity of 2.
        Buildings(B(30101, res: "Metal", nums: "4"), B(30201, res: "Metal", nums: "4"));
        Boosts("30101|301|Resident|2", "30201|302|Resident|3");
        StartModel();
        Build(301);
        Assert.Equal(2, HumanMgr.Instance.GetHumanGroup(100).GetHumanTypeGroup(HumanType.Normal)!.HumanCapacity);
        // A save where building 302's slot already holds everything (a table change lowered its cost).
        Building(302).StartBuilding();
        // Nine items against a need of 4 mean that the load itself completes building 302, and the
        // boost of 3 must still reach the residents: 2 + 3 = 5.
        Store.SetInt("100_BuildingSlot_Shelter_0_ResCount_0", 9);

        Restart();
        Assert.Equal(1, Building(302).Level);
        Assert.Equal(0, Group.slotDic[BuildingType.Shelter][0].BuildingID);
        Assert.Equal(5, HumanMgr.Instance.GetHumanGroup(100).GetHumanTypeGroup(HumanType.Normal)!.HumanCapacity);
        Assert.Equal(5, Store.GetInt("100_Normal_HumanCapacity", 0));
    }

    [Fact]
    public void AWorldLoadedLater_AnnouncesACapacityChangedWhileLoading_OnceWithTheFullTotal()
    {
        Rooms(Room(300, "BedRoom"));
        Buildings(B(30101, res: "Metal", nums: "4"), B(30201, res: "Metal", nums: "4"));
        Boosts("30101|301|Resident|2", "30201|302|Resident|3");
        // The keys begin with 200, so they belong to a second world that uses the same tables: 301
        // is built there, and 302 has all 4 Metal in its slot.
        Store.SetInt("200_Building_301_Level", 1);
        Store.SetInt("200_BuildingSlot_Shelter_0_BuildingID", 302);
        Store.SetInt("200_BuildingSlot_Shelter_0_ResCount_0", 4);
        StartModel();
        Record(SendType.SetHumanCapacity);
        // World 200 is loaded by this first request, after recording has begun, so the capacity
        // message below comes from that load.
        var world200 = BuildingMgr.Instance.GetBuildingGroup(200);
        Assert.Equal(1, world200.GetBuildingInfo(302)!.Level);
        // Loading sends one message with the finished total of 5, not the running 2 and 5 that a
        // recount during play sends.
        Assert.Equal(new object[] { 200, 5 }, SentOf(SendType.SetHumanCapacity).Single());
        Assert.Equal(5, HumanMgr.Instance.GetHumanGroup(200).GetHumanTypeGroup(HumanType.Normal)!.HumanCapacity);
    }

    /// <summary>
    /// The columns are the prefab name per level, the level asked for, the expected step and the
    /// expected extra. For a, blank, b, blank at level 4, the step is 2 for the two names and the
    /// extra is 1 for the row after b; the blank between them counts in neither. Levels past the
    /// last row count as extra, so a, b at level 5 gives 2 and 3. Level 0 still gives step 1.
    /// </summary>
    public static TheoryData<string[], int, int, int> Steps => new()
    {
        { new[] { "a", "", "b", "" }, 4, 2, 1 },
        { new[] { "a", "", "", "" }, 4, 1, 3 },
        { new[] { "a", "", "b", "" }, 3, 2, 0 },
        { new[] { "a", "b" }, 5, 2, 3 },
        { new[] { "a", "b" }, 0, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void GetStep_CountsNamedRows_AndTheRowsAfterTheLastNamedOne(string[] prefabs, int level, int step, int extra)
    {
        Rooms(Room(100));
        // Makes each name the next level of the same building: 10101 is level 1, 10102 is level 2,
        // and so on.
        Buildings(prefabs.Select((p, i) => B(10101 + i, type: "Machine", prefab: p)).ToArray());
        StartModel();
        Assert.Equal(step, Building(101).GetStep(level, out int gotExtra));
        Assert.Equal(extra, gotExtra);
    }

    [Fact]
    public void TotalPercent_IsTheShareOfBuiltBuildings()
    {
        Rooms(Room(100));
        // The indexes run from 10101 to 12001 in steps of 100, which makes level 1 of the twenty
        // buildings 101 to 120.
        Buildings(Enumerable.Range(1, 20).Select(i => B(10001 + i * 100, cash: 0)).ToArray());
        StartModel();
        // Saves ten of the twenty as built and reloads, so the share is 10 / 20 without a
        // construction for each.
        for (int i = 1; i <= 10; i++) Store.SetInt("100_Building_" + (100 + i) + "_Level", 1);
        Restart();
        Assert.Equal(0.5f, Group.GetTotalPercent());
    }

    [Fact]
    public void RoomQueries_AnswerForMissingRoomsAndBuildings()
    {
        Rooms(Room(100), Room(200, "Garage"));
        Buildings(B(10101), B(10201, type: "Machine"));
        StartModel();
        Assert.Null(Group.GetBuildingInfo(999));
        Assert.Empty(Group.GetRoomBuildingList(500, true));
        // A room the table does not have counts as unlocked, so a caller cannot use this to find
        // out whether the room exists.
        Assert.True(Group.IsRoomUnlock(500));
        // The flag decides whether machines are included: false leaves out 102, true returns both.
        Assert.Equal(new[] { 101 }, Ids(Group.GetRoomBuildingList(100, false)));
        Assert.Equal(new[] { 101, 102 }, Ids(BuildingMgr.Instance.GetRoomBuildingList(100, true)));
        Assert.Null(Group.GetExtraPower(100));
        Assert.Null(Group.GetInBuildingExtraPower());
    }
}
