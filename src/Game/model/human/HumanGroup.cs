/*
 * Splits one world's population by human type and routes each request to the HumanTypeGroup that
 * holds the records and saves them. The constructor fills the dictionary once, and the add,
 * remove, capacity and dead-list calls then look their type up in it. Save keys nest: a type group
 * or human builds its own part and passes it here for the world prefix.
 */
namespace Burrowkeeps.Game;

/// <summary>The population of one world: one group per human type.</summary>
public sealed class HumanGroup
{
    public readonly int worldID;
    public readonly Dictionary<HumanType, HumanTypeGroup> typeGroupDic = new();

    public HumanGroup(int worldID)
    {
        this.worldID = worldID;
        // Needs worldID already set, because each HumanTypeGroup reads its stored count through
        // GetSaveKey while it is constructed.
        foreach (var type in Enum.GetValues<HumanType>()) typeGroupDic[type] = new HumanTypeGroup(this, type);
    }

    /// <summary>
    /// In world 3, "Worker_HumanCount" becomes "3_Worker_HumanCount", so worlds never share an
    /// entry.
    /// </summary>
    public string GetSaveKey(string key) => string.Format("{0}_{1}", worldID, key);

    public HumanTypeGroup? GetHumanTypeGroup(HumanType type) => typeGroupDic.TryGetValue(type, out var g) ? g : null;

    /// <summary>The rows of the type, in table order, that nobody of this world carries now (the garage draws from it).</summary>
    public List<RefHuman> GetCanGetHumanList(HumanType type)
    {
        var list = new List<RefHuman>();
        // The IDs are collected once before the loop, not again for each table row.
        var present = GetHumanTypeGroup(type)?.GetCurIDList() ?? new List<int>();
        foreach (var row in RefHuman.cacheMap.Values)
        {
            if (row.HumanType == type && !present.Contains(row.Index)) list.Add(row);
        }
        return list;
    }

    public List<RefHuman> GetCanGetHumanList(HumanType type, HumanGender gender)
    {
        var list = GetCanGetHumanList(type);
        // Trimming in place is harmless: the list was newly built for this call.
        list.RemoveAll(row => row.HumanGender != gender);
        return list;
    }

    public HumanInfo? AddHuman(HumanType type, int humanID) => GetHumanTypeGroup(type)?.AddHuman(humanID);

    public HumanInfo? AddHuman(HumanType type, int humanID, string name) => GetHumanTypeGroup(type)?.AddHuman(humanID, name);

    public void RemoveHuman(HumanInfo? h)
    {
        if (h is null) return;
        GetHumanTypeGroup(h.humanType)?.RemoveHuman(h);
    }

    public void RecordDeadHuman(HumanInfo? h)
    {
        if (h is null) return;
        GetHumanTypeGroup(h.humanType)?.RecordDeadHuman(h);
    }

    public void RemoveHumanList(HumanType type, List<HumanInfo>? list) => GetHumanTypeGroup(type)?.RemoveHumanList(list);

    public void SetHumanCapacity(HumanType type, int count) => GetHumanTypeGroup(type)?.SetHumanCapacity(count);

    /// <summary>
    /// A type without a group counts as full.
    /// </summary>
    public bool IsFull(HumanType type) => GetHumanTypeGroup(type)?.IsFull ?? true;
}
