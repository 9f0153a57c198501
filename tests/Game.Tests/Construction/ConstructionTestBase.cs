using Burrowkeeps.Engine;
using Burrowkeeps.Game;
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Burrowkeeps.Game.Tests.Construction;

/// <summary>
/// Small tables written by each test, the start-up order of the model (currencies, worlds, rooms,
/// buildings, population, research) and a recorder of the bus messages the model sends.
/// </summary>
public abstract class ConstructionTestBase : TableTestBase
{
    protected const string RoomHeader = "Index|RoomType|PrefabName|Layer|CashReward|NewCharIndex|RoomDesc";
    protected const string BuildingHeader =
        "Index|BuildingID|RoomID|Name|BuildingType|BuildingScriptType|IconStr|PreIndex|PrefabName|WorldResTypes|WorldResNums|CashCost|BuildTime";
    protected const string BoostHeader = "Index|BuildingID|BuildBoostType|BuildBoostValue";
    protected const string HumanHeader = "Index|Name|PrefabName|HumanType|HumanGender";
    protected const string ResearchHeader = "Index|Name|Desc|IconStr|ResearchType|MaxLevel|BaseValue|AddValue|BaseCost|AddCost";
    protected const string WorldHeader = "Index|Name|MapID|CharIDs";

    protected readonly List<(SendType type, object[] payload)> Sent = new();
    private readonly List<(SendType, BroadcastCallBack)> _recorders = new();

    protected readonly ServiceSet Services;

    protected ConstructionTestBase()
    {
        // Analytics events go to a fake service the tests read.
        BundleState.ResetAll();
        Services = ServiceFactory.Create(new ServiceOptions { Kind = ServiceKind.Fake });
        SDKServices.Use(Services);
        AnalyticsManager.StartForTests();
        PendingCalls.Clear();
        WindowMgr.Instance.CloseGroupWindow(0);
        BaseBuildingView.unlockWindowReadyTime = 0f;
        new GameObject("Start").AddComponent<CoDelegator>();
        Worlds("100|World A|1|201,202,205", "200|World B|2|201,202,205");
        Rooms();
        Buildings();
        Boosts();
        Humans("201|Jack|worker_1|Worker|Male", "202|Mia|worker_2|Worker|Female", "205|Max|worker_5|Worker|Male");
        Research();
    }

    protected void Worlds(params string[] rows) => AddTable("world", Prepend(WorldHeader, rows));
    protected void Rooms(params string[] rows) => AddTable("room", Prepend(RoomHeader, rows));
    protected void Buildings(params string[] rows) => AddTable("building", Prepend(BuildingHeader, rows));
    protected void Boosts(params string[] rows) => AddTable("buildingboost", Prepend(BoostHeader, rows));
    protected void Humans(params string[] rows) => AddTable("human", Prepend(HumanHeader, rows));
    protected void Research(params string[] rows) => AddTable("research", Prepend(ResearchHeader, rows));

    /// <summary>A building row: id, room and level from the row index (BuildingID × 100 + level).</summary>
    protected static string B(int index, string name = "B", string type = "Shelter", string script = "Base", string pre = "",
        string prefab = "p", string res = "Metal", string nums = "10", int cash = 100, int time = 0)
    {
        int id = index / 100;
        return $"{index}|{id}|{id / 100 * 100}|{name}|{type}|{script}|icon|{pre}|{prefab}|{res}|{nums}|{cash}|{time}";
    }

    protected static string Room(int index, string type = "House", int layer = 0, int cash = 10, int newChar = 0) =>
        $"{index}|{type}|Room_{index}|{layer}|{cash}|{newChar}|Desc {index}";

    private static string[] Prepend(string header, string[] rows)
    {
        var all = new string[rows.Length + 1];
        all[0] = header;
        rows.CopyTo(all, 1);
        return all;
    }

    /// <summary>Loads the tables and initialises the managers in start-up order.</summary>
    protected void StartModel(double gold = 500)
    {
        LoadTables();
        Store.SetString(CurrencyMgr.GOLD, gold.ToString(System.Globalization.CultureInfo.InvariantCulture));
        InitManagers();
    }

    /// <summary>The shipped tables loaded as start-up loads them, then the managers.</summary>
    protected void StartShippedModel()
    {
        UseShippedTables();
        var load = CoDelegator.Coroutine(RefDataMgr.Instance.Init());
        Assert.True(Loop.RunUntil(() => !load.IsRunning, 100));
        InitManagers();
    }

    protected void LoadTables()
    {
        Load(RefWorld.cacheMap);
        Load(RefRoom.cacheMap);
        Load(RefBuilding.cacheMap);
        Load(RefBuildingBoost.cacheMap);
        Load(RefHuman.cacheMap);
        Load(RefResearch.cacheMap);
    }

    /// <summary>The managers' start-up step as after a restart: fresh singletons over the same store.</summary>
    protected void InitManagers()
    {
        CurrencyMgr.Instance.Init();
        WorldMgr.Instance.Init();
        RoomMgr.Instance.Init();
        BuildingMgr.Instance.Init();
        HumanMgr.Instance.Init();
        ResearchMgr.Instance.Init();
    }

    /// <summary>Forgets the managers, as a new process would, keeping the store and the tables.</summary>
    protected void Restart()
    {
        StopRecording();
        SingletonRegistry.ResetAll();
        new GameObject("Start").AddComponent<CoDelegator>();
        PendingCalls.Clear();
        WindowMgr.Instance.CloseGroupWindow(0);
        InitManagers();
    }

    protected void Record(params SendType[] types)
    {
        foreach (var type in types)
        {
            BroadcastCallBack handler = payload => Sent.Add((type, PayloadCopy.Of(payload))); // lent payloads are cleared or refilled after delivery
            Send.RegisterMsg(type, handler);
            _recorders.Add((type, handler));
        }
    }

    protected void StopRecording()
    {
        foreach (var (type, handler) in _recorders) Send.UnregisterMsg(type, handler);
        _recorders.Clear();
    }

    protected List<object[]> SentOf(SendType type) => Sent.Where(s => s.type == type).Select(s => s.payload).ToList();

    protected static BuildingGroup Group => BuildingMgr.Instance.GetBuildingGroup(WorldMgr.Instance.CurWorldID);
    protected static RoomGroup Rooms100 => RoomMgr.Instance.GetRoomGroup(100);
    protected static BuildingInfo Building(int id) => Group.GetBuildingInfo(id)!;
    protected static double Gold => CurrencyMgr.Instance.Gold;

    /// <summary>One frame as the game root runs it: the loop, then the building model's tick.</summary>
    protected void Tick(float dt)
    {
        Loop.Step(dt);
        BuildingMgr.Instance.OnUpdate();
    }

    /// <summary>Delivers every missing unit of the slot's construction, one at a time, as building views do.</summary>
    protected static void DeliverAll(BuildingSlotInfo slot)
    {
        foreach (var res in slot.resInfoList.ToArray())
        {
            int missing = res.targetCount - res.ResCount;
            for (int i = 0; i < missing && slot.buildingInfo is not null; i++)
            {
                slot.AddRes(res.resType, 1);
                slot.RefreshProgress();
            }
        }
    }

    /// <summary>Starts a building and completes it at once.</summary>
    protected static void Build(int id)
    {
        var building = Building(id);
        Assert.Equal(StartBuildingResult.Started, building.StartBuilding());
        var slot = Group.GetBuildingSlotInfo(building.type, id)!;
        slot.Skip();
        Assert.False(Group.CheckInBuilding(building.type, id));
    }

    /// <summary>The analytics events of that name, as "name:value:value".</summary>
    protected IEnumerable<string> TrackedEvents(string name) =>
        ((FakeAnalyticsSdk)Services.Analytics[0]).DesignEvents.Where(e => e.StartsWith(name + ":"));

    public override void Dispose()
    {
        StopRecording();
        PendingCalls.Clear();
        base.Dispose();
    }
}
