namespace Burrowkeeps.Game;

/// <summary>The effect a building gains at one level (table buildingboost); a building's rows in file order are its levels.</summary>
public sealed class RefBuildingBoost : RefBase<int, RefBuildingBoost>
{
    public static readonly Dictionary<int, List<RefBuildingBoost>> cacheListMap = new();

    /// <summary>Per building, the resources its unlock effects open up, in order of first appearance.</summary>
    public static readonly Dictionary<int, List<WorldResType>> unlockResTypeMap = new();

    /// <summary>Effect types already matched to a resource.</summary>
    public static readonly Dictionary<BuildBoostType, WorldResType> resTypeDic = new();

    public int Index;
    public int BuildingID;
    public BuildBoostType BuildBoostType;
    public float BuildBoostValue;

    public override string GetFirstKeyName() => "Index";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        Index = GetInt("Index");
        BuildingID = GetInt("BuildingID");
        BuildBoostType = (BuildBoostType)GetEnum("BuildBoostType", typeof(BuildBoostType));
        BuildBoostValue = GetFloat("BuildBoostValue");

        if (!cacheListMap.TryGetValue(BuildingID, out var levels))
            cacheListMap[BuildingID] = levels = new List<RefBuildingBoost>();
        levels.Add(this);

        if (IsUnlockType(BuildBoostType) && BoostTypeToWorldResType(BuildBoostType, out var resType))
        {
            if (!unlockResTypeMap.TryGetValue(BuildingID, out var unlocked))
                unlockResTypeMap[BuildingID] = unlocked = new List<WorldResType>();
            if (!unlocked.Contains(resType)) unlocked.Add(resType);
        }
    }

    private static bool IsUnlockType(BuildBoostType type) => type is BuildBoostType.UnlockAlloy or BuildBoostType.UnlockGear
        or BuildBoostType.UnlockCover or BuildBoostType.UnlockBattery or BuildBoostType.UnlockGraphicsCard;

    /// <summary>The building's effect at level <paramref name="lv"/> (from 1), or null without a message.</summary>
    public static RefBuildingBoost? GetRef(int buildingID, int lv)
    {
        if (!cacheListMap.TryGetValue(buildingID, out var levels) || lv < 1 || lv > levels.Count) return null;
        return levels[lv - 1];
    }

    public static List<RefBuildingBoost>? GetRefList(int buildingID) =>
        cacheListMap.TryGetValue(buildingID, out var levels) ? levels : null;

    /// <summary>
    /// The resource an effect type concerns, found by its name without "Unlock" or else without "Boost"
    /// (UnlockAlloy and BoostAlloy give Alloy). False, with Metal, for the types that concern none.
    /// </summary>
    public static bool BoostTypeToWorldResType(BuildBoostType boostype, out WorldResType resType)
    {
        if (resTypeDic.TryGetValue(boostype, out resType)) return true;
        string name = boostype.ToString();
        if (TryMemberName(name.Replace("Unlock", ""), out resType) || TryMemberName(name.Replace("Boost", ""), out resType))
        {
            resTypeDic[boostype] = resType;
            return true;
        }
        resType = WorldResType.Metal;
        return false;
    }

    private static bool TryMemberName(string name, out WorldResType resType)
    {
        resType = default;
        return Enum.IsDefined(typeof(WorldResType), name) && Enum.TryParse(name, false, out resType);
    }

    internal static void ClearCaches()
    {
        cacheMap.Clear();
        cacheListMap.Clear();
        unlockResTypeMap.Clear();
        resTypeDic.Clear();
    }
}
