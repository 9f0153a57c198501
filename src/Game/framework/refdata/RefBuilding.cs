namespace Burrowkeeps.Game;

/// <summary>One level of a building (table building); a building's rows in file order are its levels 1, 2, 3...</summary>
public sealed class RefBuilding : RefBase<int, RefBuilding>
{
    private static readonly char[] Comma = { ',' };

    /// <summary>Each building's rows in file order: the building model makes one building per key.</summary>
    public static readonly Dictionary<int, List<RefBuilding>> cacheListMap = new();

    /// <summary>The total of every row's amount per resource.</summary>
    public static readonly Dictionary<WorldResType, int> resNeedDic = new();

    public int Index;
    public int BuildingID;
    public int RoomID;
    public string Name = "";
    public BuildingType BuildingType;
    public BuildingScriptType BuildingScriptType;
    public string IconStr = "";
    public List<int> PreIndexList = new();
    public string PrefabName = "";
    /// <summary>Resources and amounts needed for this level; a resource named twice keeps its first amount.</summary>
    public Dictionary<WorldResType, int> resCostDic = new();
    public int CashCost;
    public int BuildTime;

    public override string GetFirstKeyName() => "Index";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        Index = GetInt("Index");
        BuildingID = GetInt("BuildingID");
        RoomID = GetInt("RoomID");
        Name = GetString("Name");
        BuildingType = (BuildingType)GetEnum("BuildingType", typeof(BuildingType));
        BuildingScriptType = (BuildingScriptType)GetEnum("BuildingScriptType", typeof(BuildingScriptType));
        IconStr = GetString("IconStr");
        PreIndexList = MyToolMgr.GetList<int>(GetString("PreIndex"), Comma);
        PrefabName = GetString("PrefabName");

        var types = MyToolMgr.GetList<WorldResType>(GetString("WorldResTypes"), Comma);
        var nums = MyToolMgr.GetList<int>(GetString("WorldResNums"), Comma);
        for (int i = 0; i < types.Count; i++)
        {
            var type = types[i];
            int amount = i < nums.Count ? nums[i] : 0;
            if (i < nums.Count) resCostDic.TryAdd(type, amount);
            resNeedDic.TryGetValue(type, out int total);
            resNeedDic[type] = total + amount;
        }

        CashCost = GetInt("CashCost");
        BuildTime = GetInt("BuildTime");

        if (!cacheListMap.TryGetValue(BuildingID, out var levels))
            cacheListMap[BuildingID] = levels = new List<RefBuilding>();
        levels.Add(this);
    }

    /// <summary>This level's amount of that resource, 0 when it needs none.</summary>
    public int GetResCost(WorldResType _resType) => resCostDic.TryGetValue(_resType, out int n) ? n : 0;

    internal static void ClearCaches()
    {
        cacheMap.Clear();
        cacheListMap.Clear();
        resNeedDic.Clear();
    }
}
