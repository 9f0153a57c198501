namespace Burrowkeeps.Game;

/// <summary>The rooms of every world; operations without a world act on the current one.</summary>
public sealed class RoomMgr : Singleton<RoomMgr>
{
    public readonly Dictionary<int, RoomGroup> roomGroupDic = new();

    private static int CurWorldID => WorldMgr.Instance.CurWorldID;

    /// <summary>Builds the current world's rooms and starts listening, before the building model loads.</summary>
    public void Init()
    {
        GetRoomGroup(CurWorldID);
        InitMsg();
    }

    public void InitMsg() => Send.RegisterMsg(SendType.TryUnlockRoom, TryUnlockRoom);

    public void ClearMsg() => Send.UnregisterMsg(SendType.TryUnlockRoom, TryUnlockRoom);

    public void Clear() => ClearMsg();

    public RoomGroup GetRoomGroup(int worldID)
    {
        if (!roomGroupDic.TryGetValue(worldID, out var group))
        {
            group = new RoomGroup(worldID);
            roomGroupDic[worldID] = group;
        }
        return group;
    }

    /// <summary>Handler of TryUnlockRoom [int roomID, bool roomFullyBuilt], for the current world.</summary>
    public void TryUnlockRoom(object[] _objs)
    {
        if (_objs.Length < 2 || _objs[0] is not int roomID || _objs[1] is not bool fullyBuilt) return;
        GetRoomGroup(CurWorldID).TryUnlockRoom(roomID, fullyBuilt);
    }

    public int GetLayer() => GetRoomGroup(CurWorldID).GetLayer();

    /// <summary>The workers the world's unlocked rooms bring, without repeats, in room order.</summary>
    public List<int> GetUnlockedWorkerIDList(int worldID)
    {
        var list = new List<int>();
        var charIDs = WorldMgr.Instance.GetRefWorld(worldID)?.CharIDList;
        if (charIDs is null) return list;
        foreach (var room in GetRoomGroup(worldID).AllRooms())
        {
            if (!room.IsUnlock) continue;
            int n = room.refRoom.NewCharIndex;
            if (n <= 0 || n >= charIDs.Count) continue;
            int id = charIDs[n];
            if (id > 0 && !list.Contains(id)) list.Add(id);
        }
        return list;
    }
}
