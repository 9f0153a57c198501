namespace Burrowkeeps.Game;

/// <summary>The buildings of every world; operations without a world act on the current one.</summary>
public sealed class BuildingMgr : Singleton<BuildingMgr>
{
    public readonly Dictionary<int, BuildingGroup> groupDic = new();

    private static int CurWorldID => WorldMgr.Instance.CurWorldID;

    /// <summary>Builds the current world's group; runs after the rooms and before the population.</summary>
    public void Init() => GetBuildingGroup(CurWorldID);

    public void InitMsg() { }

    public void ClearMsg() { }

    public void Clear() { }

    /// <summary>The frame tick: the current world's slot countdowns. Nothing until the model exists.</summary>
    public void OnUpdate()
    {
        if (groupDic.Count == 0) return;
        if (groupDic.TryGetValue(CurWorldID, out var group)) group.OnUpdate();
    }

    /// <summary>The world's group, created on first request.</summary>
    public BuildingGroup GetBuildingGroup(int worldID)
    {
        if (groupDic.TryGetValue(worldID, out var group)) return group;
        group = new BuildingGroup(worldID);
        // Registered before its saved slots are restored, so that anything a restored completion
        // triggers finds this group instead of building a second one.
        groupDic[worldID] = group;
        group.LoadSavedState();
        return group;
    }

    public List<BuildingInfo> GetRoomBuildingList(int roomID, bool includeMachine) =>
        GetBuildingGroup(CurWorldID).GetRoomBuildingList(roomID, includeMachine);

    public bool HasCanBuild(BuildingType type) => GetBuildingGroup(CurWorldID).HasCanBuild(type);

    public float GetBoostValue(BuildBoostType type) => GetBuildingGroup(CurWorldID).GetBoostValue(type);

    /// <summary>The icon atlas of a building row; the build window takes the row's IconStr from it.</summary>
    public string GetIconPath(RefBuilding row) => row.Name == "Extra Power" ? "UI/res" : "UI/" + row.BuildingType;

    /// <summary>Developer shortcut: one unit of every missing resource into every occupied slot.</summary>
    public void AddBuildingProgress()
    {
        foreach (var slot in GetBuildingGroup(CurWorldID).AllSlots())
        {
            if (slot.BuildingID <= 0 || slot.buildingInfo is null) continue;
            foreach (var res in slot.resInfoList.ToArray())
            {
                if (res.ResCount < res.targetCount) slot.AddRes(res.resType, 1);
            }
            slot.RefreshProgress();
        }
    }

    /// <summary>Developer shortcut: completes every construction of the current world.</summary>
    public void UnlockNextRoomBuilding()
    {
        foreach (var slot in GetBuildingGroup(CurWorldID).AllSlots())
        {
            if (slot.BuildingID > 0) slot.buildingInfo?.SetProgress(1f);
        }
    }
}
