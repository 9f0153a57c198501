using System.Collections;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// Which world is current, how the open-ended world identifiers map onto the configured world rows
/// (cyclically once those are used up), the move to the next world behind the full-screen mask, and
/// the resource stock of every world.
/// </summary>
public sealed class WorldMgr : Singleton<WorldMgr>
{
    public const int DEFAULT_WORLD_ID = 100;
    public const int NEX_WORLD_COST = 500000;
    public const string CUR_WORLD_ID_KEY = "CurWorldID";
    /// <summary>The asset the world rows come from; named in the start-up error.</summary>
    public const string WORLD_TABLE = "refdata/world";

    /// <summary>Units per second of the base production, by which time-based rewards become resources.</summary>
    public static readonly Dictionary<WorldResType, float> BASE_RES_PER_SECOND_PRODUCT = new()
    {
        [WorldResType.Metal] = 0.2f,
        [WorldResType.Chip] = 0.2f,
        [WorldResType.Crystal] = 0.2f,
    };

    private int m_curWorldID;
    private int m_worldIDStep = 100;
    private int m_firstBaseWorldID = 100;
    private readonly List<int> m_baseWorldIDList = new();
    public readonly List<WorldInfo> worldList = new();
    public TaskHandle? coDelayChange;

    // From NextWorld until the change task ends, including the time the mask takes to cover the
    // screen, before the task exists.
    private bool m_changePending;

    public int CurWorldID
    {
        get => m_curWorldID;
        set
        {
            m_curWorldID = value;
            LocalSave.SetInt(CUR_WORLD_ID_KEY, value);
        }
    }

    /// <summary>True while the world-change task runs.</summary>
    public bool inChangeWorld => coDelayChange is not null;

    public IReadOnlyList<int> BaseWorldIDList => m_baseWorldIDList;

    public int WorldIDStep => m_worldIDStep;

    /// <summary>
    /// Reads the world rows and builds the current world. Without world rows no world can exist and
    /// every later manager would work on nothing, so start-up stops here with an error naming the table.
    /// </summary>
    public void Init()
    {
        InitBaseWorldConfig();
        if (m_baseWorldIDList.Count == 0)
        {
            var message = "WorldMgr: the world table \"" + WORLD_TABLE + "\" has no rows (missing, empty or unreadable); the game cannot start without a world";
            Log.Error(message);
            throw new InvalidOperationException(message);
        }
        var id = LocalSave.GetInt(CUR_WORLD_ID_KEY, m_firstBaseWorldID);
        m_curWorldID = id <= 0 ? m_firstBaseWorldID : id;
        GetWorldInfo(m_curWorldID);
    }

    public void InitMsg() { }
    public void Clear() { }
    public void ClearMsg() { }

    public void InitBaseWorldConfig()
    {
        m_baseWorldIDList.Clear();
        m_baseWorldIDList.AddRange(RefWorld.cacheMap.Keys);
        m_baseWorldIDList.Sort();
        m_firstBaseWorldID = 100;
        m_worldIDStep = 100;
        if (m_baseWorldIDList.Count == 0) return;
        m_firstBaseWorldID = m_baseWorldIDList[0];
        if (m_baseWorldIDList.Count >= 2)
        {
            var diff = m_baseWorldIDList[1] - m_baseWorldIDList[0];
            if (diff > 0) m_worldIDStep = diff;
        }
    }

    public WorldInfo? GetWorldInfo(int worldID)
    {
        foreach (var info in worldList)
            if (info.worldID == worldID) return info;
        var row = GetRefWorld(worldID);
        if (row is null) return null;
        var created = new WorldInfo(worldID, row);
        worldList.Add(created);
        return created;
    }

    public WorldInfo? GetCurWorldInfo() => GetWorldInfo(CurWorldID);

    public WorldResInfo? GetResInfo(WorldResType type) => GetCurWorldInfo()?.GetResInfo(type);

    /// <summary>The configured identifier whose row describes the world; worlds past the last row repeat.</summary>
    public int GetRefWorldID(int worldID)
    {
        var count = m_baseWorldIDList.Count;
        if (count == 0) return DEFAULT_WORLD_ID;
        if (m_baseWorldIDList.Contains(worldID)) return worldID;
        if (m_worldIDStep < 1) return m_firstBaseWorldID;
        var offset = worldID - m_firstBaseWorldID;
        int index = offset % m_worldIDStep == 0
            ? offset / m_worldIDStep
            : (int)MathF.Round((float)offset / m_worldIDStep, MidpointRounding.ToEven);
        return m_baseWorldIDList[GetCycleIndex(index, count)];
    }

    public RefWorld? GetRefWorld(int worldID) => RefWorld.GetRef(GetRefWorldID(worldID));

    public int GetNextWorldID(int worldID) => worldID + m_worldIDStep;

    public bool HasNextWorld() => true;

    public static int GetCycleIndex(int index, int count)
    {
        if (count <= 0) return 0;
        var r = index % count;
        return r < 0 ? r + count : r;
    }

    /// <summary>
    /// Moves to the next world: the identifier and the cash change at once, the scene changes behind
    /// the mask. The caller has checked the price. A call while a change is still under way is refused:
    /// it would skip a world and take over the running change's mask.
    /// </summary>
    public void NextWorld()
    {
        if (GetWorldInfo(CurWorldID) is null) return;
        if (m_changePending || inChangeWorld)
        {
            Log.Warning("WorldMgr: NextWorld refused, the change to world " + CurWorldID + " is still running");
            return;
        }
        m_changePending = true;
        CurWorldID += m_worldIDStep;
        GetWorldInfo(CurWorldID);
        CurrencyMgr.Instance.SetCoins(CurrencyMgr.DEFAULT_GOLD);
        ChangeMaskWindow.Show(true, OnMaskCovered, null);
    }

    /// <summary>Sets the world at once, without mask, states or recycling.</summary>
    public void ChangeWorld(int worldID)
    {
        CurWorldID = worldID;
        GetWorldInfo(worldID);
        Msg.WorldChange();
    }

    private void OnMaskCovered() => coDelayChange = CoDelegator.Coroutine(DelayChange());

    private IEnumerator DelayChange()
    {
        GameStateMgr.Instance.SwitchState(GameState.Loading);
        yield return null;
        Msg.RecycleAll();
        MyCoDelegator.StopAll();
        yield return null;
        Msg.WorldChange();
        yield return null;
        ChangeMaskWindow.Show(false, null, null);
        yield return null;
        GameStateMgr.Instance.SwitchState(GameState.Battle);
        yield return null;
        coDelayChange = null;
        m_changePending = false;
    }
}

/// <summary>One world: its identifier, the row it maps to and its resource stock.</summary>
public sealed class WorldInfo
{
    public readonly int worldID;
    public readonly RefWorld refWorld;
    public readonly Dictionary<WorldResType, WorldResInfo> resInfoDic = new();

    public WorldInfo(int worldID, RefWorld refWorld)
    {
        this.worldID = worldID;
        this.refWorld = refWorld;
        foreach (var type in Enum.GetValues<WorldResType>()) resInfoDic[type] = new WorldResInfo(this, type);
    }

    public WorldResInfo? GetResInfo(WorldResType type) => resInfoDic.TryGetValue(type, out var info) ? info : null;

    public string GetSaveKey(string key) => string.Format("{0}_{1}", worldID, key);
}

/// <summary>The stock of one resource kind in one world; −1 means not yet discovered there.</summary>
public sealed class WorldResInfo
{
    public const string RES_COUNT_KEY = "ResCount";
    public const int UNDISCOVERED = -1;

    public readonly WorldInfo worldInfo;
    public readonly WorldResType resType;
    private readonly string m_key;
    private int m_resCount;

    public WorldResInfo(WorldInfo worldInfo, WorldResType resType)
    {
        this.worldInfo = worldInfo;
        this.resType = resType;
        m_key = worldInfo.GetSaveKey(GetSaveKey(RES_COUNT_KEY));
        m_resCount = LocalSave.GetInt(m_key, DefaultCount());
    }

    // Only the first world starts with its raw resources undiscovered.
    private int DefaultCount() =>
        worldInfo.worldID == WorldMgr.DEFAULT_WORLD_ID && resType is WorldResType.Metal or WorldResType.Chip or WorldResType.Crystal
            ? UNDISCOVERED
            : 0;

    public string GetSaveKey(string key) => string.Format("{0}_{1}", resType, key);

    /// <summary>Setting stores without a message (the discovery sets 0).</summary>
    public int ResCount
    {
        get => m_resCount;
        set
        {
            m_resCount = value;
            LocalSave.SetInt(m_key, value);
        }
    }

    /// <summary>
    /// Adds (or with a negative count takes) units and announces the kind. A discovered kind never
    /// falls below 0, which would hide it again as undiscovered; an undiscovered one stays at −1 at
    /// the lowest.
    /// </summary>
    public void AddResCount(int count)
    {
        var floor = m_resCount >= 0 ? 0 : UNDISCOVERED;
        var next = (long)m_resCount + count;
        if (next < floor)
        {
            Log.Warning("WorldResInfo: " + worldInfo.GetSaveKey(GetSaveKey(RES_COUNT_KEY)) + " " + m_resCount + " + " + count + " is kept at " + floor);
            next = floor;
        }
        ResCount = (int)Math.Min(next, int.MaxValue);
        Msg.WorldResCountChange(resType);
    }
}
