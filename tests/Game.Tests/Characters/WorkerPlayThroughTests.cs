using System.Text;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;
using Xunit.Abstractions;

namespace Burrowkeeps.Game.Tests.Characters;

/// <summary>
/// The whole game, headless, on a new save of the shipped world 100: the real start-up, world views,
/// characters and zombies on the fake clock in frames of 1/30 s, played by the self-playing harness
/// (it builds what it can pay, collects the garage and the loot, taps each dialogue line once it
/// takes taps, closes the room reveals and the rating ask, takes the boss's challenge and answers its
/// result, closes the horde defence's result and the funeral's tip). Everything else is the game's
/// own: cash from what it pays, every item carried by a worker (the first metal phoned for and
/// brought by the drone).
/// It plays to the end of world 100: rooms 100 to 700 unlocked and every building in them standing,
/// both Extra Power buildings on the big batteries the workers break out of the scrap yard's cars,
/// the bosses those batteries bring fought off and the hordes that come on the way met.
/// </summary>
public sealed class WorkerPlayThroughTests : TableTestBase
{
    private const float FrameDt = 1f / 30f;
    private const int FramesPerSecond = 30;
    private const int StallSeconds = 3600;
    private const int MaxSeconds = 8 * 3600;
    private static readonly int[] Rooms = [100, 200, 300, 400, 500, 600, 700];

    private readonly ITestOutputHelper _output;
    private readonly ManualClock _clock = new(1_700_000_000L);
    private readonly StringBuilder _journal = new();
    private int _now, _lastProgress, _progressMark;
    private int _droneCalls, _hordes;
    private bool _hordeOpen;
    private readonly BroadcastCallBack m_onCallDrone;

    public WorkerPlayThroughTests(ITestOutputHelper output)
    {
        _output = output;
        GameClock.Provider = _clock;
        m_onCallDrone = _ => _droneCalls++;
    }

    public override void Dispose()
    {
        Send.UnregisterMsg(SendType.CallDrone, m_onCallDrone);
        base.Dispose();
    }

    private static BuildingGroup Group => BuildingMgr.Instance.GetBuildingGroup(100);
    private static RoomGroup WorldRooms => RoomMgr.Instance.GetRoomGroup(100);

    [Fact]
    public void PlayThrough_TheWorkersBuildWorld100ToItsEndWithWhatTheyCarry()
    {
        UseShippedTables();
        GameTestAutoplay.Create(null, "");
        GameRandom.Seed(15);
        Send.RegisterMsg(SendType.CallDrone, m_onCallDrone);
        var launch = GameEntry.StartGame(Loop);
        Assert.True(Loop.RunUntil(() => launch.m_hasInitLogic, 600, FrameDt), "start-up");
        while (!Done() && _now < MaxSeconds)
        {
            Second();
            int mark = Mark();
            if (mark != _progressMark)
            {
                _progressMark = mark;
                _lastProgress = _now;
            }
            if (_now - _lastProgress >= StallSeconds) Stalled();
            if (_now % 600 == 0) Note($"{Clock(_now)} cash {CurrencyMgr.Instance.Gold:0} levels {mark} workers {HumanViewMgr.Instance.workerViewList.Count} residents {HumanViewMgr.Instance.survivorViewList.Count} rooms {string.Join(",", WorldRooms.AllRooms().Where(r => r.IsUnlock).Select(r => r.refRoom.Index))} {Garages()}");
        }
        if (GameObject.FindObjectOfType<GameTest>() is { } harness)
            foreach (var record in harness.testDataList) Note(record.TestDate);
        _output.WriteLine(_journal.ToString());
        int rooms = Rooms.Count(r => WorldRooms.GetRoomInfo(r)?.IsUnlock == true);
        int batteries = Delivered(WorldResType.BigBattery), tableBatteries = TableBigBatteries();
        _output.WriteLine($"play-through: {rooms} rooms unlocked, {Built()} buildings built, {Delivered(null)} items delivered to build slots, "
            + $"{batteries} of the table's {tableBatteries} big batteries recycled into {Group.extraPowerDic.Count} Extra Power buildings, "
            + $"{ZombieViewMgr.Instance.BossLV} bosses won, {_hordes} hordes met, game time {Clock(_now)}");
        Assert.True(Done(), $"not done in {Clock(MaxSeconds)}");
        Assert.Equal(Rooms.Length, rooms);
        Assert.Equal(2, Group.extraPowerDic.Count);
        Assert.Equal(tableBatteries, batteries);
        Assert.True(ZombieViewMgr.Instance.BossLV > 0, "no boss fought off");
        Assert.False(_hordeOpen, "a horde defence left open");
        // The first pieces were built from metal the drone brought on the worker's call.
        Assert.All(new[] { 101, 102, 103 }, id => Assert.True(Group.GetBuildingInfo(id)!.Level >= 1, "building " + id));
        Assert.True(_droneCalls > 0);
        Assert.True(HumanViewMgr.Instance.workerViewList.Count >= 1);
    }

    /// <summary>The items (of one kind, or all) the built levels cost: every one came to its slot on a worker's back.</summary>
    private int Delivered(WorldResType? kind)
    {
        int n = 0;
        foreach (var b in Group.buildingDic.Values)
            for (int level = 1; level <= b.Level; level++)
                if (b.GetRefBuilding(level) is { } row)
                    foreach (var (type, count) in row.resCostDic)
                        if (kind is null || type == kind) n += count;
        return n;
    }

    /// <summary>The big batteries every level of the world's Extra Power buildings asks in the shipped table.</summary>
    private static int TableBigBatteries() =>
        Group.extraPowerDic.Values.Sum(b => b.refBuildingList.Sum(row => row.GetResCost(WorldResType.BigBattery)));

    private bool Done() =>
        Rooms.All(r => WorldRooms.GetRoomInfo(r)?.IsUnlock == true)
        && Group.buildingDic.Values.Where(b => Rooms.Contains(b.RoomID)).All(b => b.Level > 0);

    private int Built() => Group.buildingDic.Values.Count(b => Rooms.Contains(b.RoomID) && b.Level > 0);

    private int Mark()
    {
        int n = 0;
        foreach (var b in Group.buildingDic.Values) n += b.Level;
        foreach (var slot in Group.AllSlots())
            foreach (var res in slot.resInfoList) n += res.ResCount;
        return n;
    }

    /// <summary>One second of play in 30 frames; the harness plays the player's part in them.</summary>
    private void Second()
    {
        for (int i = 0; i < FramesPerSecond; i++)
        {
            _clock.AdvanceSeconds(FrameDt);
            Loop.Step(FrameDt);
        }
        _now++;
        bool hordeOpen = ZombieHordeViewMgr.HasInstance && ZombieHordeViewMgr.Instance.IsDefenseOpen;
        if (hordeOpen && !_hordeOpen)
        {
            _hordes++;
            Note($"{Clock(_now)} a horde comes");
        }
        else if (!hordeOpen && _hordeOpen) Note($"{Clock(_now)} the horde defence is over");
        _hordeOpen = hordeOpen;
    }

    private void Stalled()
    {
        var state = new StringBuilder();
        foreach (var slot in Group.AllSlots().Where(s => s.BuildingID > 0))
        {
            state.Append($"slot {slot.type} {slot.slotID}: {slot.BuildingID}");
            foreach (var res in slot.resInfoList) state.Append($" {res.resType} {res.ResCount}/{res.targetCount}");
            state.Append(" booked ").AppendJoin(",", slot.waitAddResDic).AppendLine();
        }
        foreach (var w in HumanViewMgr.Instance.workerViewList)
            state.AppendLine($"worker at {w.Transform.Position} {w.state} job {w.JobTree?.Name} slot {w.buildingSlotInfo?.BuildingID} needs {string.Join(",", w.needResDic)} carries {w.resViewList.Count} inside {w.InShelter} hp {w.curHp} gun {w.readyToDefense} attack {w.hasAttack} "
                + $"boss {(ZombieViewMgr.Instance.bossZombieView is { } boss ? $"{boss.Transform.Position} hp {boss.curHp} ready {ZombieViewMgr.Instance.bossReady}" : "none")} "
                + $"target {(w.targetZombie is { } z ? $"{z.Transform.Position} hp {z.curHp} {z.state} active {z.GameObject.ActiveInHierarchy}" : "none")}");
        _output.WriteLine(_journal.ToString());
        Assert.Fail($"nothing moved for {StallSeconds} s at {Clock(_now)}, cash {CurrencyMgr.Instance.Gold:0}\n{state}");
    }

    private static string Garages()
    {
        var sb = new StringBuilder();
        foreach (var layer in RoomViewMgr.Instance.layerViewList)
            foreach (var room in layer.roomViewList)
                if (room is GarageView garage) sb.Append($"garage {garage.carState} ");
        foreach (var name in WindowMgr.Instance.openList) sb.Append(name).Append(" ");
        return sb.ToString();
    }

    private static string Clock(int seconds) => $"{seconds / 3600}h{seconds / 60 % 60:00}m";

    private void Note(string line) => _journal.AppendLine(line);
}
