/*
 * Follows workers through a building job: taking a slot, booking and fetching resources,
 * delivering or digging, and letting go again. The start helpers write a save before the world
 * starts, then StartBuilding or SetBuildingSlotInfo gives the workers their slot. Two records have
 * to agree throughout: a worker's needResDic with the load it carries, and the slot's
 * waitAddResDic. Dig slots keep a count of their diggers and give each one a spot of its own.
 * Several tests step no frames after that, so they see the bookkeeping before a job tree can act
 * on it.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Characters;

public sealed class WorkerBuildTests : CharacterTestBase
{

    /// <summary>
    /// Adds up the bookings of every resource kind on the slot; with no bookings it gives 0.
    /// </summary>
    private static int Booked(BuildingSlotInfo slot) { int n = 0; foreach (var v in slot.waitAddResDic.Values) n += v; return n; }

    private void StartWithMetal(int metal, int workers = 1)
    {
        // The keys must be in the store before the start, because the world is set up from them.
        StartResidents(0, build: false, beforeStart: () =>
        {
            // Only a larger crew is written to the save, with the ids 201, 202 and so on; for one
            // worker the world's own start is enough.
            if (workers > 1)
            {
                for (int i = 0; i < workers; i++) Store.SetInt($"100_Worker_{i}_HumanID", 201 + i);
                Store.SetInt("100_Worker_HumanCount", workers);
            }
            Store.SetInt("100_Room_100_RoomState", 2);
            Store.SetInt("100_Room_100_ShowUnlockWindow", 1);
            Store.SetInt("100_Metal_ResCount", metal);
        });
    }

    /// <summary>The sofa started with the worker at home; the worker has taken its slot.</summary>
    private (WorkerView Worker, BuildingSlotInfo Slot) StartSofa(int metal)
    {
        StartWithMetal(metal);
        CurrencyMgr.Instance.AddCoins(10000);
        // Checked at once, because a building that did not start would leave the worker without
        // the slot returned below.
        Assert.Equal(StartBuildingResult.Started, Building(101).StartBuilding());
        var worker = Mgr.workerViewList[0];
        return (worker, worker.buildingSlotInfo!);
    }

    /// <summary>
    /// One worker and three must end with the same metal spent, so sharing the work may neither
    /// deliver too much nor lose a load.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_started_building_is_fed_from_the_pile_by_the_workers_and_completes(int workers)
    {
        StartWithMetal(200, workers);
        CurrencyMgr.Instance.AddCoins(10000);
        var sofa = Building(101);
        Assert.Equal(StartBuildingResult.Started, sofa.StartBuilding());
        var worker = Mgr.workerViewList[0];
        var slot = sofa.group.GetBuildingSlotInfo(sofa.type, sofa.BuildingID)!;
        Assert.Same(slot, worker.buildingSlotInfo);
        Assert.Equal(workers, Mgr.workerViewList.Count);
        // What the workers set out to fetch is booked on the slot, and no more.
        Assert.Equal(Mgr.workerViewList.Sum(w => w.needResDic.GetValueOrDefault(WorldResType.Metal)), slot.waitAddResDic[WorldResType.Metal]);
        // Taken before any frame runs, while the pile is still whole.
        int metalBefore = WorldMgr.Instance.GetResInfo(WorldResType.Metal)!.ResCount;
        Assert.True(Until(() => sofa.state == BuildingState.Unlock, 600f), $"progress {sofa.GetProgress()}");
        // The cost is summed over all kinds but compared with the metal pile alone, so this holds
        // as long as level 1 of this building costs only metal.
        int need = 0;
        foreach (var v in sofa.GetRefBuilding(1)!.resCostDic.Values) need += v;
        Assert.Equal(metalBefore - need, WorldMgr.Instance.GetResInfo(WorldResType.Metal)!.ResCount);
        // A few frames more give the workers time to let go of the slot. The pile is then checked
        // again, because a late return or pick-up would change it.
        Frames(10);
        Assert.All(Mgr.workerViewList, w => Assert.Null(w.buildingSlotInfo));
        Assert.All(Mgr.workerViewList, w => Assert.Empty(w.resViewList));
        Assert.Equal(metalBefore - need, WorldMgr.Instance.GetResInfo(WorldResType.Metal)!.ResCount);
    }

    [Fact]
    public void Items_given_up_undelivered_go_back_to_their_pile_and_release_their_booking()
    {
        StartWithMetal(50);
        CurrencyMgr.Instance.AddCoins(10000);
        var sofa = Building(101);
        sofa.StartBuilding();
        var worker = Mgr.workerViewList[0];
        var slot = worker.buildingSlotInfo!;
        var metal = WorldMgr.Instance.GetResInfo(WorldResType.Metal)!;
        Assert.True(Until(() => worker.resViewList.Count > 0, 120f));
        int carried = worker.resViewList.Count;
        int pileNow = metal.ResCount;
        // A booking lasts until delivery, so it covers both what is still to be fetched and what
        // is already in the worker's hands.
        Assert.Equal(worker.needResDic.GetValueOrDefault(WorldResType.Metal) + carried, Booked(slot));
        // Giving up must undo both halves: the carried items return to the pile and the whole
        // booking goes, including the part not yet fetched.
        worker.StopAll();
        Assert.Equal(pileNow + carried, metal.ResCount);
        Assert.Equal(0, Booked(slot));
        Assert.Empty(worker.resViewList);
    }

    [Fact]
    public void A_dig_is_dug_out_by_the_worker_swinging_a_pickaxe_at_its_own_spot()
    {
        StartResidents(0, build: false, beforeStart: () =>
        {
            Store.SetInt("100_Room_100_RoomState", 2);
            Store.SetInt("100_Room_100_ShowUnlockWindow", 1);
            // With room 100 open and its buildings 101 to 106 at level 1, the dig in room 200 can
            // be started.
            for (int b = 101; b <= 106; b++) Store.SetInt($"100_Building_{b}_Level", 1);
        });
        CurrencyMgr.Instance.AddCoins(100000);
        var row = RefBuilding.cacheMap.Values.First(b => b.RoomID == 200 && b.Name == "Dig");
        var dig = Building(row.BuildingID);
        Assert.Equal(StartBuildingResult.Started, dig.StartBuilding());
        var worker = Mgr.workerViewList[0];
        Assert.Same(dig, worker.buildingSlotInfo!.buildingInfo);
        // The first digger gets spot 0.
        Assert.Equal(0, worker.digPointIndex);
        // The digging animation begins only after the walk to the spot, hence the wait; at the end
        // it must be off again.
        Assert.True(Until(() => worker.GetAnimBool(FigureControllers.Dig), 120f));
        Assert.True(Until(() => dig.state == BuildingState.Unlock, 900f), $"progress {dig.GetProgress()}");
        Frames(10);
        Assert.Null(worker.buildingSlotInfo);
        Assert.False(worker.GetAnimBool(FigureControllers.Dig));
    }

    /// <summary>
    /// In the last case slot 1 wins with nothing delivered against 9, because a booking counts
    /// before deliveries. In the first case 5 and 5 are equal, so the lower slot decides.
    /// </summary>
    [Theory]
    // delivered to slot 0, to slot 1, booking on slot 1, the slot expected
    [InlineData(5, 5, false, 0)]
    [InlineData(5, 6, false, 1)]
    [InlineData(6, 5, false, 0)]
    [InlineData(9, 0, true, 1)]
    public void The_build_choice_prefers_a_booked_slot_then_the_most_delivered_then_the_lower_slot(int delivered0, int delivered1, bool booked1, int expected)
    {
        StartWithMetal(0);
        var group = BuildingMgr.Instance.GetBuildingGroup(100);
        var slots = group.slotDic[BuildingType.Shelter];
        slots[0].SetBuilding(101);
        slots[1].SetBuilding(102);
        // Both slots need 50, far more than any case delivers, so neither is full and both stay
        // open to choice.
        slots[0].resInfoList[0].targetCount = slots[1].resInfoList[0].targetCount = 50;
        slots[0].resInfoList[0].ResCount = delivered0;
        slots[1].resInfoList[0].ResCount = delivered1;
        if (booked1) slots[1].AddWaitAddRes(slots[1].resInfoList[0].resType, 1);
        Assert.Same(slots[expected], WorkerView.ChooseBuildSlot(group));
    }

    [Fact]
    public void More_capacity_tops_up_the_load_being_fetched_and_books_it()
    {
        // With no metal in the pile the worker's load stays at the planning stage, so only the
        // numbers can change.
        var (worker, slot) = StartSofa(metal: 0);
        int before = worker.needResDic[WorldResType.Metal];
        // The extra item must be added to the worker's need and the slot's booking alike, or the
        // two would no longer match on delivery.
        worker.TopUpLoad(1);
        Assert.Equal(before + 1, worker.needResDic[WorldResType.Metal]);
        Assert.Equal(before + 1, slot.waitAddResDic[WorldResType.Metal]);
    }

    [Fact]
    public void An_empty_pile_of_another_kind_while_carrying_drops_only_that_need()
    {
        var (worker, slot) = StartSofa(metal: 5);
        var metalPile = WorldViewMgr.Instance.GetResView(WorldResType.Metal)!;
        // The worker now holds metal, so running out of another kind must not end its whole trip.
        worker.AddResView(metalPile.GetResView()!);
        // A need for chips is added by hand together with its booking, the pair that CheckNotRes
        // has to remove.
        worker.needResDic[WorldResType.Chip] = 2;
        slot.AddWaitAddRes(WorldResType.Chip, 2);
        int metal = worker.needResDic[WorldResType.Metal];
        worker.CheckNotRes(WorldResType.Chip);
        Assert.False(worker.needResDic.ContainsKey(WorldResType.Chip));
        Assert.False(slot.waitAddResDic.ContainsKey(WorldResType.Chip));
        Assert.Equal(metal, worker.needResDic[WorldResType.Metal]);
    }

    // Two buildings started in one frame: every worker takes the first, and before its job tree has
    // started takes the second. The first must not keep their dig spots or bookings, or it looks
    // manned (or supplied) for good and is never finished.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_worker_moved_to_another_slot_gives_up_the_old_ones_dig_spot_and_bookings(bool dig)
    {
        // No metal and no frames: nothing is fetched and no job tree starts, so only
        // SetBuildingSlotInfo can do the releasing.
        StartWithMetal(0, workers: 3);
        var group = BuildingMgr.Instance.GetBuildingGroup(100);
        var first = group.slotDic[BuildingType.Shelter][0];
        var second = group.slotDic[BuildingType.Machine][0];
        first.SetBuilding(dig ? RefBuilding.cacheMap.Values.First(b => b.RoomID == 200 && b.Name == "Dig").BuildingID : 101);
        second.SetBuilding(106);
        var workers = Mgr.workerViewList;
        foreach (var w in workers) w.SetBuildingSlotInfo(first);
        // Shows that the first slot really was full or booked; without this the zeros below could
        // pass for no reason.
        Assert.True(dig ? first.digWorkerMax : Booked(first) > 0);

        // The workers go straight to the new slot without StopAll, so taking a slot must itself
        // give up the old one.
        foreach (var w in workers) w.SetBuildingSlotInfo(second);

        Assert.Equal(0, first.digWorkerCount);
        Assert.Equal(0, Booked(first));
        // The dig is free for the next worker again.
        if (dig) Assert.Same(first, WorkerView.ChooseBuildSlot(group));
        // The second slot's bookings must equal what the workers now need, with nothing carried
        // over from the first or counted twice.
        Assert.Equal(workers.Sum(w => w.needResDic.Values.Sum()), Booked(second));
    }

    [Fact]
    public void A_digger_coming_back_takes_the_spot_left_free_not_one_still_held()
    {
        StartWithMetal(0, workers: 3);
        var row = RefBuilding.cacheMap.Values.First(b => b.RoomID == 200 && b.Name == "Dig");
        var group = BuildingMgr.Instance.GetBuildingGroup(100);
        var slot = group.slotDic[BuildingType.Shelter][0];
        slot.SetBuilding(row.BuildingID);
        var diggers = Mgr.workerViewList;
        foreach (var w in diggers) w.SetBuildingSlotInfo(slot);
        Assert.Equal([0, 1, 2], diggers.Select(w => w.digPointIndex));
        // The middle digger leaves, so the count drops to 2 while spots 0 and 2 are still held.
        // Choosing a spot by the count would give 2, which is taken; the free one is 1.
        diggers[1].StopAll();
        Assert.Equal(2, slot.digWorkerCount);
        diggers[1].SetBuildingSlotInfo(slot);
        Assert.Equal(1, diggers[1].digPointIndex);
        Assert.Equal(3, slot.digWorkerCount);
    }
}
