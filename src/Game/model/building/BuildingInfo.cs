using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>One building of one world: its level, its construction state and its table rows (row n is level n).</summary>
public class BuildingInfo
{
    public const string LEVEL_KEY = "Level";

    public readonly BuildingGroup group;
    public readonly List<RefBuilding> refBuildingList;
    public readonly RefBuilding refBase;
    public readonly BuildingType type;
    public BuildingState state;
    protected float m_progress;

    private int m_level;

    public BuildingInfo(BuildingGroup group, List<RefBuilding> refBuildingList)
    {
        this.group = group;
        this.refBuildingList = refBuildingList;
        refBase = GetRefBuilding(1)!;
        type = refBase.BuildingType;
        m_level = LocalSave.GetInt(GetSaveKey(LEVEL_KEY), refBase.RoomID == 0 ? 1 : 0);
        // The boost recount and the view steps walk every level up to this one: a damaged save must
        // not hand them more levels than the table has.
        if (m_level < 0 || m_level > refBuildingList.Count)
        {
            int bounded = Math.Clamp(m_level, 0, refBuildingList.Count);
            Log.Error("BuildingInfo " + GetSaveKey(LEVEL_KEY) + ": stored level " + m_level + " is outside 0.."
                      + refBuildingList.Count + "; using " + bounded);
            m_level = bounded;
        }

        // An extra-power building of a room that is already complete cannot still be unbuilt.
        if (IsExtraPower && m_level <= 0)
        {
            var room = RoomMgr.Instance.GetRoomGroup(group.WorldID).GetRoomInfo(RoomID);
            if (room is not null && room.RoomState == RoomState.Unlock) Level = 1;
        }
    }

    public int BuildingID => refBase.BuildingID;
    public int RoomID => refBase.RoomID;
    public BuildingScriptType BuildingScriptType => refBase.BuildingScriptType;
    public string Name => refBase.Name;
    public string PrefabName => refBase.PrefabName;
    public int Index => refBase.Index;
    public int WorldID => group.WorldID;

    public int Level
    {
        get => m_level;
        set
        {
            m_level = value;
            LocalSave.SetInt(GetSaveKey(LEVEL_KEY), value);
        }
    }

    public bool IsUnlock => m_level > 0;
    public bool IsMax => m_level >= refBuildingList.Count;
    /// <summary>The building that digs out its room; built by time by at most three diggers.</summary>
    public bool IsDig => refBase.Name == "Dig";
    public bool IsExtraPower => refBase.BuildingScriptType == BuildingScriptType.ExtraPower;

    /// <summary>The row of a level, clamped to the rows there are; null without rows.</summary>
    public RefBuilding? GetRefBuilding(int level)
    {
        if (refBuildingList.Count == 0) return null;
        int i = Math.Clamp(level, 1, refBuildingList.Count);
        return refBuildingList[i - 1];
    }

    /// <summary>The next level's cash price: its row is the one the build window shows and the construction needs.</summary>
    public int GetCashCost() => GetRefBuilding(m_level + 1)?.CashCost ?? 0;

    public string GetSaveKey(string key) => group.GetSaveKey(string.Format("Building_{0}_{1}", BuildingID, key));

    public void CheckState()
    {
        state = m_level > 0 ? BuildingState.Unlock : BuildingState.Lock;
        if (group.CheckInBuilding(type, BuildingID))
            state = state == BuildingState.Unlock ? BuildingState.IsUpgrading : BuildingState.IsBuilding;
    }

    public bool IsPreBuildingUnlock() => IsPreBuildingUnlock(out _);

    /// <summary>Whether every prerequisite of the next level is met; the first one that is not is given back.</summary>
    public bool IsPreBuildingUnlock(out BuildingInfo? preBuilding)
    {
        preBuilding = null;
        var row = GetRefBuilding(m_level + 1);
        if (row is null) return true;
        foreach (int preIndex in row.PreIndexList)
        {
            if (preIndex <= 0) continue;
            if (!IsPreBuildingUnlock(preIndex, out preBuilding)) return false;
        }
        preBuilding = null;
        return true;
    }

    /// <summary>
    /// One prerequisite: the entry is a row Index of the building table, met once that row's building
    /// has reached the level of that row (its current-level row Index is at least the entry).
    /// </summary>
    public bool IsPreBuildingUnlock(int preIndex, out BuildingInfo? preBuilding)
    {
        preBuilding = null;
        var preRow = RefBuilding.GetRef(preIndex);
        if (preRow is null) return false;
        preBuilding = group.GetBuildingInfo(preRow.BuildingID);
        if (preBuilding is null || preBuilding.Level <= 0) return false;
        var reached = preBuilding.GetRefBuilding(preBuilding.Level);
        return reached is not null && reached.Index >= preIndex;
    }

    /// <summary>The building named by the first positive prerequisite of the next level.</summary>
    public BuildingInfo? GetPreBuildingInfo()
    {
        var row = GetRefBuilding(m_level + 1);
        if (row is null) return null;
        foreach (int preIndex in row.PreIndexList)
        {
            if (preIndex <= 0) continue;
            var preRow = RefBuilding.GetRef(preIndex);
            return preRow is null ? null : group.GetBuildingInfo(preRow.BuildingID);
        }
        return null;
    }

    public bool CanUnlock()
    {
        int price = GetCashCost();
        return price <= 0 || CurrencyMgr.Instance.Gold >= price;
    }

    /// <summary>
    /// Starts the next level: pays its price and takes the first open, empty slot of the type. Refuses,
    /// without paying or changing anything, when a prerequisite is missing, the cash is short, no slot
    /// is free, the building is already in a slot or at its last level.
    /// </summary>
    public StartBuildingResult StartBuilding()
    {
        if (!IsPreBuildingUnlock()) return StartBuildingResult.PreBuildingLocked;
        if (group.CheckInBuilding(type, BuildingID)) return StartBuildingResult.AlreadyInSlot;
        if (IsMax) return StartBuildingResult.MaxLevel;
        if (!group.HasEmptySlot(type)) return StartBuildingResult.NoEmptySlot;
        if (!CanUnlock()) return StartBuildingResult.NotEnoughCash;

        int price = GetCashCost();
        if (price > 0) CurrencyMgr.Instance.Gold -= price;
        bool firstConstruction = m_level == 0;
        state = firstConstruction ? BuildingState.IsBuilding : BuildingState.IsUpgrading;
        group.AddBuilding(type, BuildingID);
        if (firstConstruction) group.TryUnlockRoom(RoomID);
        Msg.BuildingRefresh(this, true);
        return StartBuildingResult.Started;
    }

    public float GetProgress() => state == BuildingState.Unlock ? 1f : m_progress;

    /// <summary>The slot's progress; at 1 the level completes.</summary>
    public void SetProgress(float progress)
    {
        m_progress = progress;
        Msg.BuildingRefresh(this, false);
        if (m_progress >= 1f)
        {
            m_progress = 0f;
            Unlock();
        }
    }

    /// <summary>Completion of a level: leaves the slot, counts the level's boost and, on the first level, updates the room.</summary>
    public virtual void Unlock()
    {
        state = BuildingState.Unlock;
        Level = m_level + 1;
        group.RemoveBuilding(type, BuildingID);

        var boost = RefBuildingBoost.GetRef(BuildingID, m_level);
        if (boost is not null) group.AddBoost(RoomID, boost.BuildBoostType, boost.BuildBoostValue, false);

        if (m_level <= 1)
        {
            TQSDKMgr.Instance.TrackEvent("BuildingUnlock", [WorldID, GetRoomName() + "_" + refBase.Name]);
            group.TryUnlockRoom(RoomID);
            // The room's boosts were held back until its power came on: count them now, whether or
            // not the room still has other buildings to finish.
            if (IsExtraPower) group.CheckBoost(false);
        }
        Msg.BuildingRefresh(this, false);
    }

    private string GetRoomName()
    {
        if (RoomID <= 0) return "";
        return RefRoom.cacheMap.TryGetValue(RoomID, out var room) ? RefRoom.GetRoomName(room) : "";
    }

    /// <summary>
    /// The view's model step for a level: the rows 1..level with a template name (at least 1), and in
    /// <paramref name="extra"/> the rows after the last one that has a name.
    /// </summary>
    public int GetStep(int level, out int extra)
    {
        extra = 0;
        if (level <= 0) return 1;
        int step = 0;
        for (int lv = 1; lv <= level; lv++)
        {
            bool named = lv <= refBuildingList.Count && !string.IsNullOrEmpty(refBuildingList[lv - 1].PrefabName);
            if (named)
            {
                step++;
                extra = 0;
            }
            else
            {
                extra++;
            }
        }
        return Math.Max(step, 1);
    }
}
