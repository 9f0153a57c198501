using System.Text;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;
using Xunit.Abstractions;

namespace Burrowkeeps.Game.Tests.Construction;

/// <summary>
/// A scripted player drives the model alone through the first world on the shipped tables: it starts
/// whatever the build lists offer as soon as it can pay, its workers carry each construction's
/// resources through the slot operations the worker views use, and the fake clock runs out the time.
/// It proves that the tables lead from the first room to the last one.
/// </summary>
public class PlayThroughTests : ConstructionTestBase
{
    // Simulated work: a worker's round trip with a load of raw resources, with machine products (sped up
    // by the machines' boosts) and with a big battery from the scrap area.
    private const int RawTripSeconds = 30;
    private const int ProductTripSeconds = 45;
    private const int BigBatteryTripSeconds = 60;
    private const int StallSeconds = 3600;

    private readonly ITestOutputHelper _output;
    private readonly ManualClock _clock = new(1_700_000_000L);
    private readonly List<SimWorker> _workers = new();
    private readonly StringBuilder _journal = new();
    private int _now;
    private int _lastProgress;
    private int _waitedForCash;
    private int _bigBatteries;

    public PlayThroughTests(ITestOutputHelper output)
    {
        _output = output;
        GameClock.Provider = _clock;
        StartShippedModel();
    }

    private static int WorldID => WorldMgr.Instance.CurWorldID;
    private static BuildingGroup World => BuildingMgr.Instance.GetBuildingGroup(WorldID);
    private static RoomGroup WorldRooms => RoomMgr.Instance.GetRoomGroup(WorldID);
    private static HumanTypeGroup Workers => HumanMgr.Instance.GetHumanGroup(WorldID).GetHumanTypeGroup(HumanType.Worker)!;

    [Fact]
    public void TheFirstWorld_IsPlayableFromTheFirstRoomToTheLast_AndToTheNextWorldsCash()
    {
        Assert.Equal(100, WorldID);
        // The human view manager brings a world's first worker when it has none.
        Workers.AddHuman(HumanMgr.Instance.GetWorkerHumanID(WorldMgr.Instance.GetRefWorld(WorldID), 0));

        var unlockedAt = new Dictionary<int, int>();
        var allRooms = WorldRooms.AllRooms();
        while (unlockedAt.Count < allRooms.Count)
        {
            Second(startConstructions: true);
            foreach (var room in allRooms)
            {
                if (room.IsUnlock && unlockedAt.TryAdd(room.refRoom.Index, _now))
                    Note($"room {room.refRoom.Index} ({room.refRoom.RoomType}) unlocked at {Clock(_now)}, cash {Gold:0}, workers {Workers.HumanCount}");
            }
            AssertNotStalled();
        }
        int roomsDone = _now;

        // Whatever is still under construction completes: nothing is left stuck in a slot.
        while (World.AllSlots().Any(s => s.BuildingID > 0))
        {
            Second(startConstructions: false);
            AssertNotStalled();
        }
        Assert.All(World.buildingDic.Values.Where(b => b.RoomID > 0), b => Assert.True(b.Level > 0, "building " + b.BuildingID + " unbuilt"));

        // Then the player saves up for the next world on the rooms' income.
        while (Gold < WorldMgr.NEX_WORLD_COST) Second(startConstructions: false);
        int cashDone = _now;

        Note($"all {allRooms.Count} rooms of world 100 unlocked after {Clock(roomsDone)} of game time; {WorldMgr.NEX_WORLD_COST} cash after {Clock(cashDone)}; "
             + $"income {WorldRooms.GetIncome():0} per minute, {Workers.HumanCount} workers, {World.GetTotalPercent():P0} built; "
             + $"the shelter slot stood empty for want of cash for {Clock(_waitedForCash)}; "
             + $"{_bigBatteries} big batteries from the scrap yard");
        _output.WriteLine(_journal.ToString());

        Assert.Equal(WorldRooms.AllRooms().Count, unlockedAt.Count);
        // Both extra-power buildings are built from batteries alone: as many as the table asks.
        int tableBatteries = World.buildingDic.Values.Where(b => b.IsExtraPower)
            .Sum(b => b.GetRefBuilding(1)?.resCostDic.GetValueOrDefault(WorldResType.BigBattery) ?? 0);
        Assert.Equal(tableBatteries, _bigBatteries);
        Assert.True(roomsDone is > 3600 and < 8 * 3600, "the first world's rooms took " + Clock(roomsDone));
        Assert.True(cashDone is > 2 * 3600 and < 12 * 3600, "the next world's cash took " + Clock(cashDone));
        // Every room's unlock window opened once and was closed by the player.
        Assert.All(WorldRooms.AllRooms(), r => Assert.True(r.HasShowUnlockWindow, "room " + r.refRoom.Index));
        Assert.Equal(HumanMgr.Instance.GetWorkerHumanID(WorldMgr.Instance.GetRefWorld(100), 0), Workers.humanInfoList[0].HumanID);
        Assert.Equal(WorldRooms.AllRooms().Count(r => r.refRoom.NewCharIndex > 0) + 1, Workers.HumanCount);
    }

    /// <summary>One second of play: the frame, the income, the player's choices and the workers' work.</summary>
    private void Second(bool startConstructions)
    {
        _now++;
        _clock.AdvanceSeconds(1);
        Loop.Step(1f);
        BuildingMgr.Instance.OnUpdate();
        CurrencyMgr.Instance.AddCoins(WorldRooms.GetIncome() / 60.0);
        CloseRevealWindows();
        if (startConstructions)
        {
            StartWhatCanBeStarted(BuildingType.Shelter);
            StartWhatCanBeStarted(BuildingType.Machine);
        }
        while (_workers.Count < Workers.HumanCount) _workers.Add(new SimWorker(this, _workers.Count));
        foreach (var worker in _workers) worker.Tick();
    }

    /// <summary>The player closes each reveal as it comes up, which brings the room's worker.</summary>
    private void CloseRevealWindows()
    {
        var windows = WindowMgr.Instance;
        if (windows.HasOpenWin<UnlockHouseWindow>()) windows.CloseWindow<UnlockHouseWindow>();
        if (windows.HasOpenWin<NewWorkerWindow>()) windows.CloseWindow<NewWorkerWindow>();
        if (windows.HasOpenWin<RateWindow>()) windows.CloseWindow<RateWindow>();
    }

    private void StartWhatCanBeStarted(BuildingType type)
    {
        if (!World.HasEmptySlot(type)) return;
        foreach (var building in World.GetCanBuildingList(type))
        {
            if (building.state is BuildingState.IsBuilding or BuildingState.IsUpgrading || building.IsMax) continue;
            if (!building.IsPreBuildingUnlock() || !building.CanUnlock()) continue;
            int price = building.GetCashCost();
            Assert.Equal(StartBuildingResult.Started, building.StartBuilding());
            Progress();
            Note($"{Clock(_now)} start {building.BuildingID} {building.Name} to level {building.Level + 1} for {price}");
            return;
        }
        if (type == BuildingType.Shelter && World.GetCanBuildingList(type).Any(b => b.state == BuildingState.Lock && b.IsPreBuildingUnlock()))
            _waitedForCash++;
    }

    private void Progress() => _lastProgress = _now;

    private void AssertNotStalled()
    {
        if (_now - _lastProgress < StallSeconds) return;
        var state = new StringBuilder();
        foreach (var slot in World.AllSlots().Where(s => s.BuildingID > 0))
        {
            state.Append($"slot {slot.type} {slot.slotID}: {slot.BuildingID}");
            foreach (var res in slot.resInfoList) state.Append($" {res.resType} {res.ResCount}/{res.targetCount}{(IsAvailable(res.resType) ? "" : " (no source)")}");
            state.AppendLine();
        }
        foreach (var type in new[] { BuildingType.Shelter, BuildingType.Machine })
        {
            state.Append(type + " list:");
            foreach (var b in World.GetCanBuildingList(type))
                state.Append($" {b.BuildingID}(lv{b.Level}, pre {(b.IsPreBuildingUnlock() ? "met" : "unmet")}, {b.GetCashCost()})");
            state.AppendLine();
        }
        _output.WriteLine(_journal.ToString());
        Assert.Fail($"nothing moved for {StallSeconds} s at {Clock(_now)}, cash {Gold:0}\n{state}");
    }

    /// <summary>A resource can be fetched once its source exists: raw ones always, products once their machine's output is unlocked.</summary>
    private static bool IsAvailable(WorldResType type) => type switch
    {
        WorldResType.Metal or WorldResType.Chip or WorldResType.Crystal => true,
        WorldResType.BigBattery => World.GetBuildingInfo(409)?.Level > 0,
        _ => World.boostDic.ContainsKey(Enum.Parse<BuildBoostType>("Unlock" + type)),
    };

    private static int TripSeconds(WorldResType type) => type switch
    {
        WorldResType.Metal or WorldResType.Chip or WorldResType.Crystal => RawTripSeconds,
        WorldResType.BigBattery => BigBatteryTripSeconds,
        _ => (int)Math.Ceiling(ProductTripSeconds / (1 + World.GetBoostValue(Enum.Parse<BuildBoostType>("Boost" + type)))),
    };

    private static string Clock(int seconds) => $"{seconds / 3600}h{seconds / 60 % 60:00}m{seconds % 60:00}s";

    private void Note(string line) => _journal.AppendLine(line);

    /// <summary>A worker as the worker views behave towards build slots: fetch a reserved load and deliver it item by item, or dig.</summary>
    private sealed class SimWorker
    {
        private readonly PlayThroughTests _play;
        private readonly int _id;
        private BuildingSlotInfo? _slot;
        private int _buildingID;
        private bool _digging;
        private Dictionary<WorldResType, int> _load = new();
        private int _busyUntil;

        public SimWorker(PlayThroughTests play, int id)
        {
            _play = play;
            _id = id;
        }

        private int Capacity => (int)ResearchMgr.Instance.GetResearchGroup(WorldID).GetResearchValue(ResearchType.WorkerCapacity);

        public void Tick()
        {
            if (_slot is null) TakeWork();
            if (_slot is null) return;
            bool sameBuilding = _slot.BuildingID == _buildingID && _slot.buildingInfo is not null;
            if (_digging)
            {
                if (!sameBuilding)
                {
                    _slot = null;
                    return;
                }
                _slot.AddBuildTime(1f);
                _slot.RefreshProgress();
                _play.Progress();
                if (_slot.BuildingID != _buildingID) _slot = null;
                return;
            }
            if (_play._now < _busyUntil) return;
            if (sameBuilding)
            {
                foreach (var (type, count) in _load)
                {
                    for (int i = 0; i < count && _slot.BuildingID == _buildingID; i++)
                    {
                        _slot.AddRes(type, 1);
                        _slot.RefreshProgress();
                        if (type == WorldResType.BigBattery) _play._bigBatteries++;
                    }
                }
                _play.Progress();
            }
            _slot = null;
        }

        private void TakeWork()
        {
            var group = World;
            var first = group.GetInBuildingExtraPower();
            var firstSlot = first is null ? null : group.GetBuildingSlotInfo(first.type, first.BuildingID);
            if (firstSlot is not null && firstSlot.IsNeedRes() && TryCarry(firstSlot)) return;
            foreach (var slot in group.AllSlots())
            {
                if (slot.BuildingID <= 0 || slot.buildingInfo is null) continue;
                if (slot.IsNeedRes() && TryCarry(slot)) return;
                if (slot.IsNeedDig())
                {
                    slot.digWorkerCount++;
                    _slot = slot;
                    _buildingID = slot.BuildingID;
                    _digging = true;
                    return;
                }
            }
        }

        private bool TryCarry(BuildingSlotInfo slot)
        {
            var load = slot.GetNeedResCountDic(Math.Max(1, Capacity));
            foreach (var type in load.Keys.ToArray())
            {
                if (IsAvailable(type)) continue;
                // No pile to take it from yet: the reservation goes back.
                slot.RemoveWaitAddRes(type, load[type]);
                load.Remove(type);
            }
            if (load.Count == 0) return false;
            _slot = slot;
            _buildingID = slot.BuildingID;
            _digging = false;
            _load = load;
            _busyUntil = _play._now + load.Keys.Max(TripSeconds);
            return true;
        }

        public override string ToString() => "worker " + _id;
    }
}
