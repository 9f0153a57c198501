/*
 * Exercises a building slot from opening to completion, each test on its own small tables. OneRoom
 * writes the rows before StartModel loads the model, so Store values set ahead of StartModel or
 * Restart act as a saved game. StartBuilding puts a building into a slot, AddRes or AddBuildTime
 * raise what the slot has received, and RefreshProgress is called before a test looks at the
 * finished level. Store keys are spelled out in full, so a changed key format fails here.
 */
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Construction;

public class BuildSlotTests : ConstructionTestBase
{
    /// <summary>
    /// Looks the slot up afresh on each call, so a test that restarts the model asks again
    /// afterwards instead of keeping the earlier object.
    /// </summary>
    private static BuildingSlotInfo Slot(BuildingType type, int i) => Group.slotDic[type][i];

    /// <summary>
    /// Sets up two rooms, 100 and 300. A row index is the building ID times 100 plus the level, so
    /// 10101 is level 1 of building 101, and 30101 is level 1 of building 301 in room 300.
    /// </summary>
    private void OneRoom(params string[] buildings)
    {
        Rooms(Room(100), Room(300, "BedRoom"));
        Buildings(buildings);
    }

    [Fact]
    public void AFreshWorld_HasSlotZeroOfEachTypeOpen_AndTheOthersClosed()
    {
        OneRoom(B(10101));
        StartModel();
        foreach (var type in new[] { BuildingType.Shelter, BuildingType.Machine })
        {
            // Each type has four slots, and with nothing saved only index 0 is open.
            Assert.Equal(new[] { true, false, false, false }, Group.slotDic[type].Select(s => s.IsUnlock).ToArray());
            Assert.All(Group.slotDic[type], s => Assert.Equal(0, s.BuildingID));
        }
        Assert.Equal("100_BuildingSlot_Machine_0_IsUnlock", Slot(BuildingType.Machine, 0).GetSaveKey("IsUnlock"));
    }

    [Fact]
    public void AnAdvertOpenedSlot_ClosesAfter300Ticks_WhileItsBuildingGoesOn()
    {
        // Zero prices keep cash out of this test, and the two Metal keep building 102 unfinished
        // until DeliverAll.
        OneRoom(B(10101, cash: 0), B(10201, cash: 0, res: "Metal", nums: "2"));
        StartModel();
        Record(SendType.BuildingSlotRefresh);
        var slot = Slot(BuildingType.Shelter, 1);
        slot.Unlock();
        Assert.True(slot.IsUnlock);
        Assert.Equal(300, Store.GetInt("100_BuildingSlot_Shelter_1_UnlockRemainTime", 0));
        // The order of the two starts matters: 101 takes slot 0, which leaves 102 to land in slot
        // 1, the one that will close.
        Building(101).StartBuilding();
        Building(102).StartBuilding();
        Assert.Equal(102, slot.BuildingID);

        // A frame of 1.5 s counts one tick: the excess is dropped.
        Tick(1.5f);
        // The half second left over is not carried into the next tick, so the count goes from 300
        // to 299.
        Assert.Equal(299, slot.UnlockRemainTime);
        // These 298 ticks bring 299 down to 1, where the slot is still open; the tick after them
        // reaches 0 and closes it.
        for (int i = 0; i < 298; i++) Tick(1f);
        Assert.True(slot.IsUnlock);
        Tick(1f);
        Assert.False(slot.IsUnlock);
        // Recording began before Unlock, so the total of two covers the opening, both starts and
        // all the ticks. A refresh sent on each tick would break it.
        Assert.Equal(2, SentOf(SendType.BuildingSlotRefresh).Count);
        Assert.True(Slot(BuildingType.Shelter, 0).IsUnlock);

        // Closing a slot does not evict its building, which can still receive items and finish.
        Assert.Equal(102, slot.BuildingID);
        DeliverAll(slot);
        Assert.Equal(1, Building(102).Level);
        Assert.Equal(0, slot.BuildingID);
        // Slot 0 is open but still holds 101, and slot 1 is empty but closed, so neither counts as
        // an empty slot.
        Assert.False(Group.HasEmptySlot(BuildingType.Shelter));
    }

    [Fact]
    public void Progress_IsTheDeliveredShare_AndADeliveryAboveATargetDoesNotCount()
    {
        OneRoom(B(10101, res: "Metal,Chip", nums: "10,5", cash: 0));
        StartModel();
        Building(101).StartBuilding();
        var slot = Slot(BuildingType.Shelter, 0);
        slot.AddRes(WorldResType.Metal, 10);
        Assert.Equal(10f / 15f, slot.GetProgress(), 5);
        // Metal now stands at 18 against a target of 10. Each kind is capped at its target, giving
        // 10 of 15; an uncapped 18 of 15 would complete the building without a single Chip.
        slot.AddRes(WorldResType.Metal, 8);
        slot.RefreshProgress();
        Assert.Equal(10f / 15f, slot.GetProgress(), 5);
        Assert.Equal(0, Building(101).Level);
        Assert.Equal(10f / 15f, Building(101).GetProgress(), 5);
        // A kind the building does not need changes nothing.
        slot.AddRes(WorldResType.Crystal, 3);
        // The count itself stays at 18, so the cap belongs to the progress calculation and not to
        // AddRes. The list holds only the kinds in the building's cost, in table order.
        Assert.Equal(new[] { 18, 0 }, slot.resInfoList.Select(r => r.ResCount).ToArray());
        slot.AddRes(WorldResType.Chip, 5);
        slot.RefreshProgress();
        Assert.Equal(1, Building(101).Level);
        Assert.Equal(1f, Building(101).GetProgress());
    }

    [Fact]
    public void WorkerLoads_AreReservedAtOnce_FirstUntakenKindsThenRemainders()
    {
        OneRoom(B(10101, res: "Metal,Chip", nums: "10,5", cash: 0));
        StartModel();
        Building(101).StartBuilding();
        var slot = Slot(BuildingType.Shelter, 0);
        Record(SendType.BuildingUIRefresh);

        // The argument is the room in one load. Metal needs 10, so the first load takes 8, and
        // asking for it already reserves it.
        Assert.Equal(new Dictionary<WorldResType, int> { [WorldResType.Metal] = 8 }, slot.GetNeedResCountDic(8));
        Assert.Equal(8, slot.waitAddResDic[WorldResType.Metal]);
        Assert.Same(Building(101), SentOf(SendType.BuildingUIRefresh).Single()[0]);

        var second = slot.GetNeedResCountDic(8);
        // Chip is still untaken, so its 5 go first, and the 3 places left take the 2 Metal that
        // remain of 10 - 8. The load is 7, below the limit, because nothing more is needed.
        Assert.Equal(new[] { (WorldResType.Chip, 5), (WorldResType.Metal, 2) }, second.Select(kv => (kv.Key, kv.Value)).ToArray());
        // Nothing has been delivered yet; the reservations alone cover the whole need, which keeps
        // a further worker from fetching the same items.
        Assert.False(slot.IsNeedRes());
        Assert.Equal(0, slot.GetNeedResCount(WorldResType.Metal));
        Assert.Empty(slot.GetNeedResCountDic(8));

        // A worker that gives up its load hands the reservation back.
        slot.RemoveWaitAddRes(WorldResType.Chip, 5);
        Assert.False(slot.waitAddResDic.ContainsKey(WorldResType.Chip));
        Assert.True(slot.IsNeedRes());
        Assert.Equal(5, slot.GetNeedResCount(WorldResType.Chip));
        // Ten Metal are reserved here, 8 + 2. Handing back 50 removes the entry instead of leaving
        // a negative reservation that would inflate the need.
        slot.RemoveWaitAddRes(WorldResType.Metal, 50);
        Assert.Empty(slot.waitAddResDic);

        // Deliveries use up reservations.
        slot.AddWaitAddRes(WorldResType.Metal, 3);
        // One delivered Metal lowers the reservation from 3 to 2. If it stayed at 3, that unit
        // would be subtracted from the need twice, once as delivered and once as reserved.
        slot.AddRes(WorldResType.Metal, 1);
        Assert.Equal(2, slot.waitAddResDic[WorldResType.Metal]);
    }

    [Fact]
    public void ABigBattery_IsAWholeLoad()
    {
        OneRoom(B(10101, res: "BigBattery,Metal", nums: "3,10", cash: 0));
        StartModel();
        Building(101).StartBuilding();
        var slot = Slot(BuildingType.Shelter, 0);
        // Three batteries are needed and the load has room for 8, yet only one is handed out and
        // no Metal joins it.
        Assert.Equal(new Dictionary<WorldResType, int> { [WorldResType.BigBattery] = 1 }, slot.GetNeedResCountDic(8));
        Assert.Equal(new Dictionary<WorldResType, int> { [WorldResType.Metal] = 8 }, slot.GetNeedResCountDic(8));
        // Both kinds have been reserved once by now, so the remainders are shared out: 2 batteries
        // and 2 Metal are open, and the battery again fills the load alone.
        Assert.Equal(new Dictionary<WorldResType, int> { [WorldResType.BigBattery] = 1 }, slot.GetNeedResCountDic(8));
    }

    [Fact]
    public void ADiggingBuilding_TakesThreeDiggers_AndIsBuiltByTime()
    {
        OneRoom(B(30101, name: "Dig", res: "", nums: "", prefab: "", cash: 0, time: 60));
        StartModel();
        Building(301).StartBuilding();
        var slot = Slot(BuildingType.Shelter, 0);
        Assert.True(Building(301).IsDig);
        // The row costs no items, so the slot never asks for carriers and only time moves it
        // forward.
        Assert.False(slot.IsNeedRes());
        for (int i = 0; i < 3; i++)
        {
            Assert.True(slot.IsNeedDig());
            Assert.False(slot.digWorkerMax);
            // The count is raised by hand here in place of an arriving worker; the third digger
            // fills the slot.
            slot.digWorkerCount++;
        }
        Assert.False(slot.IsNeedDig());
        Assert.True(slot.digWorkerMax);

        for (int s = 0; s < 59; s++)
        {
            slot.AddBuildTime(1f);
            slot.RefreshProgress();
        }
        Assert.Equal(0, Building(301).Level);
        Assert.Equal(59f / 60f, Building(301).GetProgress(), 5);
        slot.AddBuildTime(1f);
        slot.RefreshProgress();
        Assert.Equal(1, Building(301).Level);
        Assert.Equal(0, slot.digWorkerCount);
        // The default of -1 tells a stored 0 from a missing key: completion must write the time
        // back to 0, or the slot's next building would start with 60 seconds done.
        Assert.Equal(0f, Store.GetFloat("100_BuildingSlot_Shelter_0_BuildingTime", -1f));
    }

    [Fact]
    public void ASavedConstruction_IsRestoredWithItsDeliveries()
    {
        OneRoom(B(10101, res: "Metal,Chip", nums: "10,5", cash: 0));
        StartModel();
        Building(101).StartBuilding();
        Slot(BuildingType.Shelter, 0).AddRes(WorldResType.Metal, 4);
        Restart();
        var slot = Slot(BuildingType.Shelter, 0);
        Assert.Equal(BuildingState.IsBuilding, Building(101).state);
        Assert.Equal(new[] { 4, 0 }, slot.resInfoList.Select(r => r.ResCount).ToArray());
        // Only the delivered counts come from the save; the targets match the table row again
        // after the restart.
        Assert.Equal(new[] { 10, 5 }, slot.resInfoList.Select(r => r.targetCount).ToArray());
        Assert.Equal(4f / 15f, Building(101).GetProgress(), 5);
        Assert.Equal(RoomState.IsBuilding, Rooms100.GetRoomInfo(100)!.RoomState);
    }

    [Fact]
    public void ASavedBuildingThatLeftTheTable_EmptiesItsSlot_WithoutPhantomDeliveries()
    {
        // No row exists for building 305, while its slot still has 7 and 2 items saved.
        Store.SetInt("100_BuildingSlot_Shelter_0_BuildingID", 305);
        Store.SetInt("100_BuildingSlot_Shelter_0_ResCount_0", 7);
        Store.SetInt("100_BuildingSlot_Shelter_0_ResCount_1", 2);
        Store.SetInt("100_Room_300_RoomState", (int)RoomState.IsBuilding);
        // Building 301 is the only one the table has in room 300. With it built and 305 gone,
        // nothing is left to wait for, so the load must finish the room.
        Store.SetInt("100_Building_301_Level", 1);
        OneRoom(B(30101), B(10101, res: "Metal,Chip", nums: "10,5", cash: 0));
        Record(SendType.TryUnlockRoom);
        StartModel();

        var slot = Slot(BuildingType.Shelter, 0);
        Assert.Equal(0, slot.BuildingID);
        Assert.Equal(new object[] { 300, true }, SentOf(SendType.TryUnlockRoom).Single());
        Assert.Equal(RoomState.Unlock, Rooms100.GetRoomInfo(300)!.RoomState);
        Assert.Equal(0, Store.GetInt("100_BuildingSlot_Shelter_0_ResCount_0", -1));
        Assert.Equal(0, Store.GetInt("100_BuildingSlot_Shelter_0_ResCount_1", -1));

        // Building 101 takes the same slot. Without the clearing it would start with 7 of 10 Metal
        // and 2 of 5 Chip from the dropped building.
        Building(101).StartBuilding();
        Assert.Equal(new[] { 0, 0 }, slot.resInfoList.Select(r => r.ResCount).ToArray());
        Assert.Equal(0f, Building(101).GetProgress());
    }

    [Fact]
    public void AConstructionStartedBeforeItsRoomWasDug_IsDroppedAtLoad_AndItsPriceRefunded()
    {
        OneRoom(B(30101, name: "Dig", res: "", nums: "", cash: 0, time: 30), B(30201, cash: 250, res: "Metal", nums: "10"));
        StartModel(1000);
        // Writes a save in which 302 was started for 250 out of 1000 cash while 301, the digging
        // of its room, is unbuilt. The load must bring 750 back to 1000.
        Store.SetInt("100_BuildingSlot_Shelter_0_BuildingID", 302);
        Store.SetInt("100_BuildingSlot_Shelter_0_ResCount_0", 6);
        Store.SetString("Gold", "750");

        Restart();
        Assert.Equal(0, Slot(BuildingType.Shelter, 0).BuildingID);
        Assert.Equal(0, Store.GetInt("100_BuildingSlot_Shelter_0_ResCount_0", -1));
        Assert.Equal(BuildingState.Lock, Building(302).state);
        Assert.Equal(1000, Gold);
        Assert.True(Logs.Contains("250 cash refunded"));
    }

    [Fact]
    public void AConstructionTheDiggingItselfNeeds_IsKeptAtLoad()
    {
        // The digging has row 30201 as its prerequisite, so dropping 302 as in the test above
        // would throw away the very building that the digging waits for.
        OneRoom(B(30101, name: "Dig", res: "", nums: "", cash: 0, time: 30, pre: "30201"), B(30201, cash: 250, res: "Metal", nums: "10"));
        StartModel(1000);
        Store.SetInt("100_BuildingSlot_Shelter_0_BuildingID", 302);
        Store.SetInt("100_BuildingSlot_Shelter_0_ResCount_0", 6);
        Restart();
        Assert.Equal(302, Slot(BuildingType.Shelter, 0).BuildingID);
        Assert.Equal(6, Slot(BuildingType.Shelter, 0).resInfoList[0].ResCount);
        Assert.Equal(BuildingState.IsBuilding, Building(302).state);
    }

    [Fact]
    public void DeveloperShortcuts_AddOneOfEachMissingUnit_OrCompleteEverything()
    {
        OneRoom(B(10101, res: "Metal,Chip", nums: "2,1", cash: 0), B(10201, type: "Machine", cash: 0, res: "Crystal", nums: "5"));
        StartModel();
        Building(101).StartBuilding();
        Building(102).StartBuilding();
        // Adds one unit of each kind still missing: Metal reaches 1 of 2 and Chip 1 of 1, so
        // building 101 is not finished yet.
        BuildingMgr.Instance.AddBuildingProgress();
        Assert.Equal(new[] { 1, 1 }, Slot(BuildingType.Shelter, 0).resInfoList.Select(r => r.ResCount).ToArray());
        // Completes what stands in the Shelter slot and in the Machine slot alike.
        BuildingMgr.Instance.UnlockNextRoomBuilding();
        Assert.Equal(1, Building(101).Level);
        Assert.Equal(1, Building(102).Level);
    }
}
