namespace Burrowkeeps.Game;

/// <summary>The rooms of one world, by layer in the order the room table first names them.</summary>
public sealed class RoomGroup
{
    /// <summary>Income per minute of a world without earning rooms.</summary>
    public const double MIN_INCOME = 10;

    public readonly int WorldID;
    public readonly Dictionary<int, List<RoomInfo>> roomDic = new();

    public RoomGroup(int worldID)
    {
        WorldID = worldID;
        foreach (var row in RefRoom.cacheMap.Values)
        {
            RoomInfo room = row.RoomType == RoomType.Garage ? new GarageInfo(this, row) : new RoomInfo(this, row);
            if (!roomDic.TryGetValue(row.Layer, out var list))
                roomDic[row.Layer] = list = new List<RoomInfo>();
            list.Add(room);
        }
    }

    public string GetSaveKey(string key) => string.Format("{0}_{1}", WorldID, key);

    public List<RoomInfo>? GetRoomList(int layer) => roomDic.TryGetValue(layer, out var list) ? list : null;

    /// <summary>Every room, layers in order, rooms in order (a copy).</summary>
    public List<RoomInfo> AllRooms()
    {
        var all = new List<RoomInfo>();
        foreach (var list in roomDic.Values) all.AddRange(list);
        return all;
    }

    public RoomInfo? GetRoomInfo(int roomID)
    {
        foreach (var list in roomDic.Values)
        {
            foreach (var room in list)
            {
                if (room.refRoom.Index == roomID) return room;
            }
        }
        return null;
    }

    public RoomInfo? GetNextLockRoom()
    {
        foreach (var list in roomDic.Values)
        {
            foreach (var room in list)
            {
                if (room.RoomState == RoomState.Lock) return room;
            }
        }
        return null;
    }

    /// <summary>The deepest open layer: the highest layer before the first locked room (rooms under construction count as open).</summary>
    public int GetLayer()
    {
        int highest = 0;
        bool any = false;
        foreach (var list in roomDic.Values)
        {
            foreach (var room in list)
            {
                if (room.RoomState == RoomState.Lock) return any ? highest : 0;
                highest = any ? Math.Max(highest, room.refRoom.Layer) : room.refRoom.Layer;
                any = true;
            }
        }
        return highest;
    }

    public void TryUnlockRoom(int roomID, bool isUnlock)
    {
        var room = GetRoomInfo(roomID);
        room?.ChangeState(isUnlock ? RoomState.Unlock : RoomState.IsBuilding);
    }

    /// <summary>The world's income per minute: the cash rewards of its unlocked rooms, at least 10.</summary>
    public double GetIncome()
    {
        double sum = 0;
        foreach (var list in roomDic.Values)
        {
            foreach (var room in list)
            {
                if (room.IsUnlock) sum += room.refRoom.CashReward;
            }
        }
        return sum <= 0 ? MIN_INCOME : sum;
    }
}
