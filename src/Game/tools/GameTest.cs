using Burrowkeeps.Engine;
using Burrowkeeps.Game.MyTool;

namespace Burrowkeeps.Game;

/// <summary>One completed building as the harness wrote it down, kept under "TestDate_" + its number.</summary>
public sealed class TestData
{
    public const string KEY_PREFIX = "TestDate_";

    public readonly int id;
    private string testDate;

    /// <summary>The record of that number, its text read from the save ("0" when there is none).</summary>
    public TestData(int id)
    {
        this.id = id;
        testDate = LocalSave.GetString(KEY_PREFIX + id, "0");
    }

    public string TestDate
    {
        get => testDate;
        set
        {
            testDate = value;
            LocalSave.SetString(KEY_PREFIX + id, value);
        }
    }
}

/// <summary>
/// Plays the game by itself once the tutorial is over: once a second it starts the first affordable
/// building of each type that has a free slot and buys one affordable research; every frame it closes
/// the reveal and loot popups, takes the airdrop while it is offered and collects the garage car's
/// reward. Each completed building is written down with its room, its name and the play time counted
/// since the tutorial, so the pace of progress can be read off the save. It acts only in a scene that
/// holds it; it spends the player's cash and takes offers without adverts, so the shipped game never
/// adds it.
/// </summary>
public sealed class GameTest : Behaviour
{
    public const string TEST_TIME_KEY = "TestTime";
    public const string TEST_DATA_COUNT_KEY = "TestDataCount";
    public const string RECORD_SEPARATOR = " . ";
    public const string TIME_SEPARATOR = " ———— ";
    /// <summary>The institute: research is bought only once it stands.</summary>
    public const int RESEARCH_BUILDING_ID = 708;

    private static readonly BuildingType[] s_buildingTypes = Enum.GetValues<BuildingType>();

    private float m_testTime;
    private int m_testDataCount;
    public readonly List<TestData> testDataList = new();
    public float curTime;
    public float checkTime = 1f;

    // What this run did, for the end-of-run summary (not stored).
    public int completedCount;
    public int researchCount;
    public int airdropCount;
    public int garageCount;

    private GarageView? m_garage;
    private bool m_registered;

    /// <summary>Play time counted since the tutorial, in seconds; setting it stores it.</summary>
    public float TestTime
    {
        get => m_testTime;
        set
        {
            m_testTime = value;
            LocalSave.SetFloat(TEST_TIME_KEY, value);
        }
    }

    /// <summary>The number of records; setting it stores it.</summary>
    public int TestDataCount
    {
        get => m_testDataCount;
        set
        {
            m_testDataCount = value;
            LocalSave.SetInt(TEST_DATA_COUNT_KEY, value);
        }
    }

    protected override void Awake()
    {
        m_testTime = LocalSave.GetFloat(TEST_TIME_KEY, 0f);
        m_testDataCount = LocalSave.GetInt(TEST_DATA_COUNT_KEY, 0);
        if (m_testDataCount < 0)
        {
            Log.Error("GameTest: stored " + TEST_DATA_COUNT_KEY + " " + m_testDataCount + " is below 0; counting from 0");
            m_testDataCount = 0;
        }
        for (int i = 0; i < m_testDataCount; i++) testDataList.Add(new TestData(i));
        Send.RegisterMsg(SendType.BuildingRefresh, OnBuildingRefresh);
        m_registered = true;
    }

    // A harness that is gone must not go on writing records.
    protected override void OnDestroy()
    {
        if (!m_registered) return;
        m_registered = false;
        Send.UnregisterMsg(SendType.BuildingRefresh, OnBuildingRefresh);
    }

    private void OnBuildingRefresh(object[] args)
    {
        if (args.Length == 0 || args[0] is not BuildingInfo building) return;
        if (building.state != BuildingState.Unlock) return;
        int n = m_testDataCount;
        var data = new TestData(n)
        {
            TestDate = n + RECORD_SEPARATOR + building.RoomID + "_" + building.Name + TIME_SEPARATOR + MyDateMgr.GetTimeStr(m_testTime),
        };
        testDataList.Add(data);
        TestDataCount = n + 1;
        completedCount++;
    }

    protected override void Update()
    {
        if (!TutorialMgr.Instance.hasPassTutorial) return;

        float dt = FrameTime.DeltaTime;
        m_testTime += dt;
        curTime += dt;
        if (curTime >= checkTime)
        {
            curTime = 0f;
            Check();
        }

        var windows = WindowMgr.Instance;
        if (windows.HasOpenWin<NewWorkerWindow>()) windows.CloseWindow<NewWorkerWindow>();
        if (windows.HasOpenWin<NewHumanWindow>()) windows.CloseWindow<NewHumanWindow>();

        var airdrop = ADRewardMgr.Instance.GetADRewardInfo(ADRewardType.Airdrop);
        if (airdrop is { state: ADRewardState.Show })
        {
            airdrop.Use();
            airdropCount++;
        }

        // A reveal still playing its close has not yet let the car go: a tap now would open it again
        // and cut that close short, so the car would wait for ever.
        if (m_garage is { IsAlive: true, carState: CarState.WaitClick } garage && !IsClosing<NewHumanWindow>(windows))
        {
            garage.OnNewClick();
            if (garage.carState != CarState.WaitClick || windows.HasOpenWin<NewHumanWindow>()) garageCount++;
        }

        if (windows.HasOpenWin<CarResWindow>()) windows.CloseWindow<CarResWindow>();
    }

    private static bool IsClosing<T>(WindowMgr windows) where T : BaseWindow =>
        !windows.HasOpenWin<T>() && windows.allList.TryGetValue(typeof(T).Name, out var window)
        && window is not null && window && window.GameObject.ActiveSelf;

    private void Check()
    {
        int worldID = WorldMgr.Instance.CurWorldID;
        var group = BuildingMgr.Instance.GetBuildingGroup(worldID);
        foreach (var type in s_buildingTypes)
        {
            if (!group.HasEmptySlot(type)) continue;
            foreach (var building in group.GetCanBuildingList(type))
            {
                if (building.IsMax || !building.IsPreBuildingUnlock() || !building.CanUnlock()) continue;
                building.StartBuilding();
                break;
            }
        }

        if (group.GetBuildingInfo(RESEARCH_BUILDING_ID) is { IsUnlock: true })
        {
            foreach (var research in ResearchMgr.Instance.GetResearchGroup(worldID).showList)
            {
                if (research.IsMax || !research.CanUpgrade()) continue;
                if (research.Upgrade(false)) researchCount++;
                break;
            }
        }

        // The garage is looked up here rather than every frame: the lookup builds a list.
        var garages = RoomViewMgr.HasInstance ? RoomViewMgr.Instance.GetRoomViewList<GarageView>(RoomType.Garage) : null;
        m_garage = garages is { Count: > 0 } ? garages[0] : null;
    }

    protected override void OnApplicationPause(bool paused) => TestTime = m_testTime;

    protected override void OnApplicationQuit() => TestTime = m_testTime;
}
