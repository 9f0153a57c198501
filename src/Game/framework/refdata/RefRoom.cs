namespace Burrowkeeps.Game;

/// <summary>One room slot of a world (table room).</summary>
public sealed class RefRoom : RefBase<int, RefRoom>
{
    public int Index;
    public RoomType RoomType;
    public string PrefabName = "";
    public int Layer;
    public int CashReward;
    /// <summary>Above 0: the position in the world's CharIDList of the worker the room brings.</summary>
    public int NewCharIndex;
    public string RoomDesc = "";

    public override string GetFirstKeyName() => "Index";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        Index = GetInt("Index");
        RoomType = (RoomType)GetEnum("RoomType", typeof(RoomType));
        PrefabName = GetString("PrefabName");
        Layer = GetInt("Layer");
        CashReward = GetInt("CashReward");
        NewCharIndex = GetInt("NewCharIndex");
        RoomDesc = GetString("RoomDesc");
    }

    /// <summary>
    /// The room type's name, numbered by table position when the type has several rows: the second
    /// House row gives House_2, the only Garage gives Garage.
    /// </summary>
    public static string GetRoomName(RefRoom refRoom)
    {
        int sameType = 0, position = 0;
        foreach (var room in cacheMap.Values)
        {
            if (room.RoomType != refRoom.RoomType) continue;
            sameType++;
            if (ReferenceEquals(room, refRoom)) position = sameType;
        }
        string name = refRoom.RoomType.ToString();
        return sameType >= 2 ? name + "_" + position : name;
    }
}
