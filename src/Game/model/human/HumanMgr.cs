using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>The population of every world: residents and workers.</summary>
public sealed class HumanMgr : Singleton<HumanMgr>
{
    public readonly Dictionary<int, HumanGroup> humanGroupDic = new();

    private static int CurWorldID => WorldMgr.Instance.CurWorldID;

    /// <summary>
    /// Builds the current world's population, adds the workers of unlocked rooms that are missing and
    /// takes the resident capacity the building model holds: a construction completed while the
    /// buildings loaded announced it before anyone listened.
    /// </summary>
    public void Init()
    {
        int worldID = CurWorldID;
        GetHumanGroup(worldID);
        RefreshWorkerUnlockStatus(worldID);
        SyncHumanCapacity(worldID);
        InitMsg();
    }

    public void InitMsg()
    {
        Send.RegisterMsg(SendType.SetHumanCapacity, SetHumanCapacity);
        Send.RegisterMsg(SendType.UnlockNewWorker, UnlockNewWorker);
    }

    public void ClearMsg()
    {
        Send.UnregisterMsg(SendType.SetHumanCapacity, SetHumanCapacity);
        Send.UnregisterMsg(SendType.UnlockNewWorker, UnlockNewWorker);
    }

    public void Clear() => ClearMsg();

    public HumanGroup GetHumanGroup(int worldID)
    {
        if (!humanGroupDic.TryGetValue(worldID, out var group))
        {
            group = new HumanGroup(worldID);
            humanGroupDic[worldID] = group;
        }
        return group;
    }

    /// <summary>Adds every worker of the world's unlocked rooms that is not there (a room whose unlock window never closed).</summary>
    public void RefreshWorkerUnlockStatus(int worldID)
    {
        var workers = GetHumanGroup(worldID).GetHumanTypeGroup(HumanType.Worker);
        if (workers is null) return;
        var present = workers.GetCurIDList();
        foreach (int id in RoomMgr.Instance.GetUnlockedWorkerIDList(worldID))
        {
            if (present.Contains(id)) continue;
            workers.AddHuman(id);
            present.Add(id);
        }
    }

    private void SyncHumanCapacity(int worldID)
    {
        if (!BuildingMgr.Instance.groupDic.TryGetValue(worldID, out var buildings)) return;
        GetHumanGroup(worldID).SetHumanCapacity(HumanType.Normal, (int)buildings.GetBoostValue(BuildBoostType.Resident));
    }

    /// <summary>Handler of SetHumanCapacity [int worldID, int capacity].</summary>
    public void SetHumanCapacity(object[] _objs)
    {
        if (_objs.Length < 2 || _objs[0] is not int worldID || _objs[1] is not int capacity) return;
        GetHumanGroup(worldID).SetHumanCapacity(HumanType.Normal, capacity);
    }

    /// <summary>Handler of UnlockNewWorker [int worldID, int charIndex]: the worker joins and its reveal opens.</summary>
    public void UnlockNewWorker(object[] _objs)
    {
        if (_objs.Length < 2 || _objs[0] is not int worldID || _objs[1] is not int charIndex) return;
        int id = GetWorkerHumanID(WorldMgr.Instance.GetRefWorld(worldID), charIndex);
        if (id <= 0) return;
        var workers = GetHumanGroup(worldID).GetHumanTypeGroup(HumanType.Worker);
        if (workers is null) return;
        if (workers.GetCurIDList().Contains(id))
        {
            Log.Warning("UnlockNewWorker: worker " + id + " is already in world " + worldID + "; not added again");
            return;
        }
        var human = workers.AddHuman(id);
        if (human.refHuman is not null) NewWorkerWindow.OpenWindow(human.refHuman);
    }

    /// <summary>The world's worker at that position of its character list; 0 when there is none.</summary>
    public int GetWorkerHumanID(RefWorld? row, int charIndex)
    {
        if (row is null || charIndex < 0 || charIndex >= row.CharIDList.Count) return 0;
        return row.CharIDList[charIndex];
    }

    public void RemoveHuman(HumanInfo? h)
    {
        if (h is null) return;
        GetHumanGroup(h.group.worldID).RemoveHuman(h);
    }

    public void RecordDeadHuman(HumanInfo? h)
    {
        if (h is null) return;
        GetHumanGroup(h.group.worldID).RecordDeadHuman(h);
    }

    public void RemoveHumanList(HumanType type, List<HumanInfo>? list) => GetHumanGroup(CurWorldID).RemoveHumanList(type, list);
}
