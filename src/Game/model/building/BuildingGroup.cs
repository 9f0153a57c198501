namespace Burrowkeeps.Game;

/// <summary>One world's buildings, build slots and build-boost sums. Every world holds the whole building table.</summary>
public sealed class BuildingGroup
{
    public const int MaxSlotCount = 4;

    private static readonly BuildingType[] s_slotTypes = { BuildingType.Shelter, BuildingType.Machine };

    public readonly int WorldID;
    public readonly Dictionary<int, BuildingInfo> buildingDic = new();
    public readonly Dictionary<int, List<int>> roomBuildingDic = new();
    public readonly Dictionary<BuildingType, List<BuildingSlotInfo>> slotDic = new();
    public readonly Dictionary<BuildBoostType, float> boostDic = new();
    public readonly Dictionary<int, BuildingInfo> extraPowerDic = new();

    // Every slot in tick order (Shelter first), so the frame tick walks an array and looks nothing up.
    private readonly BuildingSlotInfo[] m_allSlots;
    private bool m_isLoading;
    private bool m_residentChangedWhileLoading;

    public BuildingGroup(int worldID)
    {
        WorldID = worldID;
        foreach (var entry in RefBuilding.cacheListMap)
        {
            if (buildingDic.ContainsKey(entry.Key) || entry.Value.Count == 0) continue;
            var info = new BuildingInfo(this, entry.Value);
            buildingDic[info.BuildingID] = info;
            if (!roomBuildingDic.TryGetValue(info.RoomID, out var ids))
                roomBuildingDic[info.RoomID] = ids = new List<int>();
            ids.Add(info.BuildingID);
            if (info.IsExtraPower) extraPowerDic.TryAdd(info.RoomID, info);
        }
        var all = new List<BuildingSlotInfo>(MaxSlotCount * s_slotTypes.Length);
        foreach (var type in s_slotTypes)
        {
            var slots = new List<BuildingSlotInfo>(MaxSlotCount);
            for (int i = 0; i < MaxSlotCount; i++) slots.Add(new BuildingSlotInfo(this, type, i));
            slotDic[type] = slots;
            all.AddRange(slots);
        }
        m_allSlots = all.ToArray();
    }

    /// <summary>
    /// Restores the saved constructions, derives the states and counts the boosts. A restored slot may
    /// complete its building at once; the resident capacity that such a completion changes is announced
    /// once, with the full total, after the recount.
    /// </summary>
    internal void LoadSavedState()
    {
        m_isLoading = true;
        try
        {
            foreach (var slot in m_allSlots) slot.LoadSavedBuilding();
            foreach (var info in buildingDic.Values) info.CheckState();
            CheckBoost(true);
        }
        finally
        {
            m_isLoading = false;
        }
        if (m_residentChangedWhileLoading)
        {
            m_residentChangedWhileLoading = false;
            Msg.SetHumanCapacity(WorldID, (int)GetBoostValue(BuildBoostType.Resident));
        }
    }

    public string GetSaveKey(string key) => string.Format("{0}_{1}", WorldID, key);

    public BuildingInfo? GetBuildingInfo(int buildingID) => buildingDic.TryGetValue(buildingID, out var info) ? info : null;

    /// <summary>The room's buildings in table order; machines only when asked for.</summary>
    public List<BuildingInfo> GetRoomBuildingList(int roomID, bool includeMachine)
    {
        var list = new List<BuildingInfo>();
        if (!roomBuildingDic.TryGetValue(roomID, out var ids)) return list;
        foreach (int id in ids)
        {
            var info = buildingDic[id];
            if (info.type == BuildingType.Machine && !includeMachine) continue;
            list.Add(info);
        }
        return list;
    }

    /// <summary>True when every building of the room, machines included, is built (true for a room without buildings).</summary>
    public bool IsRoomUnlock(int roomID)
    {
        if (!roomBuildingDic.TryGetValue(roomID, out var ids)) return true;
        foreach (int id in ids)
        {
            if (buildingDic[id].Level <= 0) return false;
        }
        return true;
    }

    /// <summary>
    /// Lets the room take the state its buildings give it. The room model hears it over the bus, for the
    /// current world; a world that is no longer current (its scene still runs while the world-change
    /// mask closes) changes its own room directly, so the new world's room of that number is untouched.
    /// </summary>
    public void TryUnlockRoom(int roomID)
    {
        bool fullyBuilt = IsRoomUnlock(roomID);
        if (WorldID == WorldMgr.Instance.CurWorldID) Msg.TryUnlockRoom(roomID, fullyBuilt);
        else RoomMgr.Instance.GetRoomGroup(WorldID).TryUnlockRoom(roomID, fullyBuilt);
    }

    public BuildingInfo? GetExtraPower(int roomID) => extraPowerDic.TryGetValue(roomID, out var info) ? info : null;

    /// <summary>Every slot, Shelter first, each type in slot order (a copy).</summary>
    public List<BuildingSlotInfo> AllSlots() => new(m_allSlots);

    public BuildingSlotInfo? GetBuildingSlotInfo(BuildingType type, int buildingID)
    {
        if (!slotDic.TryGetValue(type, out var slots)) return null;
        foreach (var slot in slots)
        {
            if (slot.BuildingID == buildingID) return slot;
        }
        return null;
    }

    public bool HasEmptySlot(BuildingType type) => GetEmptySlot(type) is not null;

    private BuildingSlotInfo? GetEmptySlot(BuildingType type)
    {
        if (!slotDic.TryGetValue(type, out var slots)) return null;
        foreach (var slot in slots)
        {
            if (slot.IsUnlock && slot.BuildingID <= 0) return slot;
        }
        return null;
    }

    /// <summary>Puts the building into the first open, empty slot of the type; false when there is none.</summary>
    public bool AddBuilding(BuildingType type, int buildingID)
    {
        var slot = GetEmptySlot(type);
        if (slot is null) return false;
        slot.SetBuilding(buildingID);
        return true;
    }

    public void RemoveBuilding(BuildingType type, int buildingID) => GetBuildingSlotInfo(type, buildingID)?.SetBuilding(0);

    public bool CheckInBuilding(BuildingType type, int buildingID) => GetBuildingSlotInfo(type, buildingID) is not null;

    /// <summary>The first extra-power building under construction; workers serve it before any other slot.</summary>
    public BuildingInfo? GetInBuildingExtraPower()
    {
        foreach (var info in extraPowerDic.Values)
        {
            if (CheckInBuilding(info.type, info.BuildingID)) return info;
        }
        return null;
    }

    /// <summary>
    /// The build window's list for the type: every machine; for shelters only the unbuilt buildings of
    /// one room (the first met). A room's extra-power building comes only as its last one. Buildings
    /// whose prerequisites are met come first, each part by ascending id.
    /// </summary>
    public List<BuildingInfo> GetCanBuildingList(BuildingType type)
    {
        var list = new List<BuildingInfo>();
        int fixedRoom = 0;
        bool roomFixed = false;
        foreach (var info in buildingDic.Values)
        {
            if (info.type != type) continue;
            if (type == BuildingType.Shelter)
            {
                if (info.Level > 0) continue;
                if (roomFixed)
                {
                    if (info.RoomID != fixedRoom) continue;
                }
                else if (info.RoomID != 0)
                {
                    fixedRoom = info.RoomID;
                    roomFixed = true;
                }
            }
            list.Add(info);
        }

        if (list.Count > 1)
        {
            var extraPower = GetExtraPower(type == BuildingType.Shelter ? fixedRoom : 0);
            if (extraPower is not null) list.Remove(extraPower);
        }

        var met = new List<BuildingInfo>(list.Count);
        var unmet = new List<BuildingInfo>();
        foreach (var info in list) (info.IsPreBuildingUnlock() ? met : unmet).Add(info);
        met.Sort(CompareById);
        unmet.Sort(CompareById);
        met.AddRange(unmet);
        return met;
    }

    private static int CompareById(BuildingInfo a, BuildingInfo b) => a.BuildingID.CompareTo(b.BuildingID);

    /// <summary>Whether the build button may show that something can be started now.</summary>
    public bool HasCanBuild(BuildingType type)
    {
        if (!HasEmptySlot(type)) return false;
        foreach (var info in GetCanBuildingList(type))
        {
            if (info.state is BuildingState.IsBuilding or BuildingState.IsUpgrading) continue;
            if (info.IsMax || !info.IsPreBuildingUnlock() || !info.CanUnlock()) continue;
            return true;
        }
        return false;
    }

    /// <summary>Share of the world's buildings that are built, 0..1.</summary>
    public float GetTotalPercent()
    {
        if (buildingDic.Count == 0) return 0f;
        int built = 0;
        foreach (var info in buildingDic.Values)
        {
            if (info.Level > 0) built++;
        }
        return (float)built / buildingDic.Count;
    }

    /// <summary>
    /// Counts one boost row. A room with an extra-power building not yet built counts none of its
    /// boosts. A change of the resident sum outside a recount at load is announced with the new total.
    /// </summary>
    public void AddBoost(int roomID, BuildBoostType type, float value, bool init)
    {
        var extraPower = GetExtraPower(roomID);
        if (extraPower is not null && extraPower.Level <= 0) return;
        boostDic.TryGetValue(type, out float sum);
        boostDic[type] = sum + value;
        if (type != BuildBoostType.Resident || init) return;
        if (m_isLoading)
        {
            m_residentChangedWhileLoading = true;
            return;
        }
        Msg.SetHumanCapacity(WorldID, (int)GetBoostValue(BuildBoostType.Resident));
    }

    /// <summary>Recounts every boost of every completed level.</summary>
    public void CheckBoost(bool init)
    {
        boostDic.Clear();
        foreach (var info in buildingDic.Values)
        {
            for (int lv = 1; lv <= info.Level; lv++)
            {
                var row = RefBuildingBoost.GetRef(info.BuildingID, lv);
                if (row is not null) AddBoost(info.RoomID, row.BuildBoostType, row.BuildBoostValue, init);
            }
        }
    }

    public float GetBoostValue(BuildBoostType type) => boostDic.TryGetValue(type, out float v) ? v : 0f;

    /// <summary>The slot countdowns, Shelter slots first.</summary>
    public void OnUpdate()
    {
        var slots = m_allSlots;
        for (int i = 0; i < slots.Length; i++) slots[i].OnUpdate();
    }
}
