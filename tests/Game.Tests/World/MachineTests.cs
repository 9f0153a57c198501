/*
 * Exercises machine views on objects built in code instead of the game's prefabs. The constructor
 * fills the room and building tables and starts the model; Template then builds the child tree
 * whose names the view looks up, and Machine attaches a view, binds it and gives it a building and
 * level. Inputs go in through AddWaitUseResView, are turned into products by Product or by passing
 * frames, and land on a pile that also keeps each worker's reservations. Stocks and boosts live in
 * shared tables, so they are set before the step that reads them.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.World;

/// <summary>Machines on a hand-built template: production, piles, the reservation book, queues and the workbench.</summary>
public class MachineTests : WorldTestBase
{
    // Machine 201 of room 200 (level rows 20101..20104, the first three with their own model), and
    // the workbench's twin 101 in room 100.
    public MachineTests()
    {
        // The tables must be filled before StartModel. A row number is the building followed by a
        // two-digit level, so 10103 is building 101 at level 3.
        Rooms(Room(100, "BedRoom", 0), Room(200, "House", 1));
        Buildings(
            B(10101, "Bench", "Machine", "Machine", prefab: "m1"), B(10102, "Bench", "Machine", "Machine", prefab: "m2"),
            B(10103, "Bench", "Machine", "Machine", prefab: "m3"), B(10104, "Bench", "Machine", "Machine", prefab: "m4"),
            B(20101, "Press", "Machine", "Machine", prefab: "m1"), B(20102, "Press", "Machine", "Machine", prefab: "m2"));
        StartModel();
    }

    /// <summary>
    /// Child names are the contract with the view: piles are found by resource name under Res, and
    /// the points and cuts by the names given here.
    /// </summary>
    private static GameObject Template(params WorldResType[] piles)
    {
        var go = new GameObject("machine");
        var root = go.AddChild("Root");
        var model = root.AddChild("model");
        model.AddChild("1");
        model.AddChild("2");
        root.AddChild("WorkPoint").Transform.LocalPosition = new Vector3(0, 0, -1);
        root.AddChild("MachiningResPoint").Transform.LocalPosition = new Vector3(0, 1, 0);
        var cuts = root.AddChild("NavmeshCut");
        for (int i = 0; i < 3; i++) cuts.AddChild("step" + (i + 1));
        var res = root.AddChild("Res");
        // A child that names no resource, to show that binding skips it.
        res.AddChild("junk");
        foreach (var type in piles)
        {
            var pile = RoomTemplates.Pile(res, type, Vector3.Zero);
            // The graphics card pile alone gets a conveyor: four points and a path 4 units long,
            // so neighbours lie 1 unit apart.
            if (type != WorldResType.GraphicsCard) continue;
            for (int p = 0; p < 4; p++) pile.Transform.Find("resource")!.GameObject.AddChild("point_" + p);
            WorldArt.Path(pile.AddChild("Spline"), new Vector3(0, 0, 0), new Vector3(4, 0, 0));
        }
        return go;
    }

    /// <summary>
    /// Init binds the child objects before any data is set, and the level is written before SetData
    /// so the view is set up for that level.
    /// </summary>
    private static T Machine<T>(int building, int level, params WorldResType[] piles) where T : MachineView, new()
    {
        var view = Template(piles).AddComponent<T>();
        view.Init(null);
        Building(building).Level = level;
        view.SetData(Building(building));
        return view;
    }

    /// <summary>
    /// The slot info is what makes a worker count for reservations; without it AddPut records
    /// nothing.
    /// </summary>
    private static WorkerView Worker(bool withJob = true)
    {
        var worker = new GameObject("worker").AddComponent<WorkerView>();
        if (withJob) worker.buildingSlotInfo = new BuildingSlotInfo(Group, BuildingType.Shelter, 1);
        return worker;
    }

    private static ResView Item(WorldResType type = WorldResType.Metal)
    {
        var item = new GameObject("item").AddComponent<ResView>();
        item.Init(type, 0f);
        return item;
    }

    [Fact]
    public void Init_BindsPilesByName_SkipsOtherChildren_AndShowsAPileOnlyWithItsUnlockBoost()
    {
        // Only Gear gets its unlock boost. Alloy has a stock of 5 and still stays hidden, so stock
        // alone does not show a pile.
        Group.boostDic[BuildBoostType.UnlockGear] = 1f;
        var m = Machine<MachineView>(201, 1, WorldResType.Alloy, WorldResType.Gear, WorldResType.Metal);
        Assert.Equal([WorldResType.Alloy, WorldResType.Gear, WorldResType.Metal], m.worldResPointList.Select(p => p.resType));
        Assert.Same(m, m.worldResPointList[0].machineView);
        WorldMgr.Instance.GetResInfo(WorldResType.Alloy)!.ResCount = 5;
        m.Refresh();
        Assert.False(m.worldResPointList[0].ItemGO.ActiveSelf);
        Assert.True(m.worldResPointList[1].ItemGO.ActiveSelf);
        Assert.False(m.worldResPointList[2].ItemGO.ActiveSelf);
        Assert.True(m.CanOut(WorldResType.Gear));
        Assert.False(m.CanOut(WorldResType.Battery));
        Assert.Equal(0, m.GetCurResCount(WorldResType.Battery));
        Assert.Equal(m.workPoint!.Position, m.GetBuildingPos(m.Transform));
    }

    [Theory]
    [InlineData(WorldResType.Alloy, WorldResType.Metal, 10)]
    [InlineData(WorldResType.Gear, WorldResType.Metal, 10)]
    [InlineData(WorldResType.Cover, WorldResType.Metal, 10)]
    [InlineData(WorldResType.Battery, WorldResType.Crystal, 16)]
    [InlineData(WorldResType.GraphicsCard, WorldResType.Chip, 4)]
    [InlineData(WorldResType.Metal, WorldResType.Metal, 20)]
    public void Products_TheirInputAndPileCapacity(WorldResType product, WorldResType input, int capacity)
    {
        Assert.Equal(input, MachineView.GetNeedResType(product));
        // A stock of 40 exceeds every capacity in the table, so the shown count must be cut to the
        // capacity.
        WorldMgr.Instance.GetResInfo(product)!.ResCount = 40;
        var m = Machine<MachineView>(201, 1, product);
        Assert.Equal(capacity, m.GetMachineResView(product)!.maxShowCount);
        Assert.Equal(capacity, m.GetCurResCount(product));
    }

    [Fact]
    public void Speed_FollowsTheFirstWaitingInput_AndTheNextOnceItIsConverted()
    {
        // The speed is 1 plus the boost of the first waiting input's product: 2 for Alloy, 1.5 for
        // Gear, and plain 1 with no input.
        Group.boostDic[BuildBoostType.BoostAlloy] = 1f;
        Group.boostDic[BuildBoostType.BoostGear] = 0.5f;
        var m = Machine<MachineView>(201, 1, WorldResType.Alloy, WorldResType.Gear);
        var w = Worker();
        Assert.Equal(1f, m.GetProductSpeed());
        m.AddWaitUseResView(w, WorldResType.Alloy, Item());
        m.AddWaitUseResView(w, WorldResType.Gear, Item());
        Assert.Equal(2f, m.GetProductSpeed());
        m.Product();
        Assert.Equal(1.5f, m.GetProductSpeed());
        // Converting the Alloy input leaves its reservation in place; a put is not released by
        // Product.
        Assert.Equal(1, m.GetPut(w, WorldResType.Alloy));
        Assert.Equal(1, m.GetPut(w, WorldResType.Gear));
    }

    [Fact]
    public void ALongFrame_ConvertsOneInputOnly_AndDropsTheRest()
    {
        WorldMgr.Instance.GetResInfo(WorldResType.Alloy)!.ResCount = 0;
        var m = Machine<MachineView>(201, 1, WorldResType.Alloy);
        m.AddWaitUseResView(Worker(), WorldResType.Alloy, Item());
        m.AddWaitUseResView(Worker(), WorldResType.Alloy, Item());
        // Five seconds would be enough for both inputs at speed 1, yet one is converted and the
        // timer returns to 0 instead of keeping the surplus.
        Loop.Step(5f);
        Assert.Single(m.waitUseResViewList);
        Assert.Equal(0f, m.curTime);
        Assert.Single(m.GetMachineResView(WorldResType.Alloy)!.addList);
        // The product first sits in addList, and the stock rises from 0 to 1 once that list is
        // empty.
        Loop.RunUntil(() => m.GetMachineResView(WorldResType.Alloy)!.addList.Count == 0, 60, Dt);
        Assert.Equal(1, WorldMgr.Instance.GetResInfo(WorldResType.Alloy)!.ResCount);
    }

    [Fact]
    public void ALockedMachine_MakesNoProgress_UntilItsFirstLevel()
    {
        var m = Machine<MachineView>(201, 0, WorldResType.Alloy);
        m.AddWaitUseResView(Worker(), WorldResType.Alloy, Item());
        Loop.Step(1f);
        Assert.Equal(0f, m.curTime);
        Building(201).Level = 1;
        // The view learns of the new level through SetData, after which the same waiting input
        // starts to progress.
        m.SetData(Building(201));
        Loop.Step(1f);
        Assert.Equal(1f, m.curTime, 3);
    }

    [Fact]
    public void AnInputWithoutAPile_IsConsumedWithoutProduct_AndWithoutAReservation()
    {
        var m = Machine<MachineView>(201, 1, WorldResType.Alloy);
        var w = Worker();
        // The machine has only an Alloy pile, so a Cover input has no pile to hold a reservation.
        // It still waits and is used up, which keeps it from blocking the queue of inputs.
        m.AddWaitUseResView(w, WorldResType.Cover, Item());
        Assert.Equal(0, m.GetPut(w, WorldResType.Cover));
        m.Product();
        Assert.Empty(m.waitUseResViewList);
        Assert.Empty(m.GetMachineResView(WorldResType.Alloy)!.addList);
    }

    [Fact]
    public void ReservationBook()
    {
        WorldMgr.Instance.GetResInfo(WorldResType.Alloy)!.ResCount = 25;
        var m = Machine<MachineView>(201, 1, WorldResType.Alloy);
        var pile = m.GetMachineResView(WorldResType.Alloy)!;
        var idle = Worker(withJob: false);
        pile.AddPut(idle, 3);
        Assert.Empty(pile.workerPutDic);

        var a = Worker();
        var b = Worker();
        pile.AddPut(a, 1);
        // RemovePut takes one off. A count that reaches zero drops the worker's entry from the
        // book, and GetPut then reads 0.
        pile.RemovePut(a);
        Assert.False(pile.workerPutDic.ContainsKey(a));
        Assert.Equal(0, pile.GetPut(a));

        pile.AddPut(a, 6);
        a.needResDic[WorldResType.Alloy] = 6;
        // A worker can wait while the number reserved covers the number needed: 6 of 6 is enough,
        // 5 of 6 is not, and a worker with no entry cannot wait either.
        Assert.True(pile.CanWaitProduct(a));
        pile.RemovePut(a);
        Assert.False(pile.CanWaitProduct(a));
        Assert.False(pile.CanWaitProduct(b));

        // Shown items count, not the stock: 10 on the pile against 5 + 4 held.
        pile.AddPut(b, 4);
        Assert.True(pile.HasOverRes());
        // Now 5 + 5 are held against 10 shown. Equal is not over, so nothing is left for others.
        pile.AddPut(b, 1);
        Assert.False(pile.HasOverRes());
        // Removing a worker clears all five of its reservations at once, unlike RemovePut.
        m.RemoveWorker(b);
        Assert.Equal(0, m.GetPut(b, WorldResType.Alloy));
    }

    [Fact]
    public void Queue_SlotsBehindTheWorkPoint_AWorkerQueuedOnce()
    {
        var m = Machine<MachineView>(201, 1);
        var front = m.workPoint!.Position;
        var forward = m.workPoint.Forward;
        // Slots lie 1.5 units apart, with index 0 on the work point. The call without a worker
        // uses the last index, which is -1 for an empty queue and so gives a place 1.5 units
        // ahead.
        Assert.Equal(front + 1.5f * forward, m.GetQueuePos());
        var ws = new[] { Worker(), Worker(), Worker() };
        foreach (var w in ws) m.AddQueue(w);
        m.AddQueue(ws[0]);
        Assert.Equal(3, m.queueList.Count);
        // The third worker has index 2, hence 2 * 1.5 = 3 units behind. A worker who is not queued
        // gets that same last slot.
        Assert.Equal(front - 3f * forward, m.GetQueuePos(ws[2]));
        Assert.Equal(front - 3f * forward, m.GetQueuePos(Worker()));
        m.RemoveQueue(ws[0]);
        // With the head gone, the second worker moves from index 1 to 0 and so onto the work
        // point.
        Assert.Equal(front, m.GetQueuePos(ws[1]));
    }

    [Fact]
    public void Reset_EmptiesInputsQueueAndReservations_KeepsTheProgress()
    {
        var m = Machine<MachineView>(201, 1, WorldResType.Alloy);
        var w = Worker();
        m.AddQueue(w);
        m.AddWaitUseResView(w, WorldResType.Alloy, Item());
        // Half a second at speed 1 gives a progress of 0.5, which must survive the reset while the
        // inputs are dropped.
        Loop.Step(0.5f);
        m.Reset();
        Assert.Empty(m.waitUseResViewList);
        Assert.Empty(m.queueList);
        Assert.Equal(0, m.GetPut(w, WorldResType.Alloy));
        Assert.Equal(0.5f, m.curTime, 3);
    }

    [Fact]
    public void Conveyor_WrapsToZero_AndThenPutsTheFirstCardAtThePathEnd()
    {
        var m = Machine<MachineView>(201, 1, WorldResType.GraphicsCard);
        var pile = m.GetMachineResView(WorldResType.GraphicsCard)!;
        float length = pile.splinePathProxy!.totalLength;
        Assert.Equal(4f, length, 2);
        // The belt is put 0.01 before the end, and a step of 0.02 carries it past. It restarts at
        // exactly 0, not at the leftover 0.01.
        pile.curDis = length - 0.01f;
        Loop.Step(0.02f);
        Assert.Equal(0f, pile.curDis);
        var end = pile.splinePathProxy.Transform.TransformPoint(new Vector3(4, 0, 0));
        Assert.True(Vector3.Distance(end, pile.resPointList[0].Position) < 0.01f);
        // Point 1 trails a quarter of the path behind.
        Loop.Step(0.5f);
        // The belt moves 1 unit a second, so the first card is at 0.5. One unit behind that is
        // -0.5, which wraps round the 4-unit path to 3.5.
        Assert.True(Vector3.Distance(pile.splinePathProxy.Transform.TransformPoint(new Vector3(3.5f, 0, 0)), pile.resPointList[1].Position) < 0.05f);
    }

    /// <summary>
    /// Levels 0 to 3 need machining unless an upgrade is running; at level 4 the need ends.
    /// </summary>
    [Theory]
    [InlineData(0, BuildingState.Lock, true)]
    [InlineData(2, BuildingState.Unlock, true)]
    [InlineData(3, BuildingState.Unlock, true)]
    [InlineData(3, BuildingState.IsUpgrading, false)]
    [InlineData(4, BuildingState.Unlock, false)]
    public void Workbench_NeedsMachiningInItsFirstSteps(int level, BuildingState state, bool needs)
    {
        var bench = Machine<WorkbenchView>(101, level);
        // The state is set after the view has its data, so NeedMachining has to read it from the
        // building when called.
        Building(101).state = state;
        Assert.Equal(needs, bench.NeedMachining());
    }

    [Fact]
    public void Workbench_StacksLandedItemsWhileMachining_AndRestacksAfterAConversion()
    {
        var bench = Machine<WorkbenchView>(101, 1);
        var items = new[] { Item(), Item(), Item() };
        foreach (var item in items) bench.AddWaitUseResView(Worker(), WorldResType.Alloy, item);
        // Items fly to the bench first, and their stacked positions hold only once every tween has
        // stopped.
        Loop.RunUntil(() => items.All(i => !i.tweener.IsPlaying), 60, Dt);
        Assert.All(items, i => Assert.Same(bench.machiningResPoint, i.Transform.Parent));
        // Items stack 0.3 apart, so the third, at index 2, rests at 0.6.
        Assert.Equal(new Vector3(0, 0.6f, 0), items[2].Transform.LocalPosition);
        bench.Product();
        // Product uses up the first item, and the former third drops to index 1, which is 0.3.
        Assert.Equal(new Vector3(0, 0.3f, 0), items[2].Transform.LocalPosition);
    }
}
