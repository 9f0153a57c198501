using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>One type of human in one world: the humans in dense save slots, the capacity and the dead list.</summary>
public sealed class HumanTypeGroup
{
    public const string HUMAN_COUNT_KEY = "HumanCount";
    public const string HUMAN_CAPACITY_KEY = "HumanCapacity";
    public const string DEAD_HUMAN_ID_LIST_KEY = "DeadHumanIDList";

    /// <summary>Bound of a stored count when the human table has no rows of the type to bound it.</summary>
    public const int MAX_HUMAN_COUNT = 1000;

    public readonly HumanGroup group;
    public readonly HumanType humanType;
    private int m_humanCount;
    private int m_humanCapacity;
    private readonly List<int> m_deadHumanIDList;
    private readonly string m_deadHumanIDListKey;
    public readonly List<HumanInfo> humanInfoList = new();

    public HumanTypeGroup(HumanGroup group, HumanType humanType)
    {
        this.group = group;
        this.humanType = humanType;
        m_humanCount = LocalSave.GetInt(GetSaveKey(HUMAN_COUNT_KEY), 0);
        m_humanCapacity = LocalSave.GetInt(GetSaveKey(HUMAN_CAPACITY_KEY), 0);
        m_deadHumanIDListKey = GetSaveKey(DEAD_HUMAN_ID_LIST_KEY);
        m_deadHumanIDList = LocalSave.GetList<int>(m_deadHumanIDListKey);

        int max = GetMaxHumanCount();
        if (m_humanCount < 0 || m_humanCount > max)
        {
            int capped = Math.Clamp(m_humanCount, 0, max);
            Log.Error("HumanTypeGroup " + GetSaveKey(HUMAN_COUNT_KEY) + ": stored count " + m_humanCount
                      + " is outside 0.." + max + "; using " + capped);
            m_humanCount = capped;
        }
        for (int i = 0; i < m_humanCount; i++) humanInfoList.Add(new HumanInfo(group, humanType, i));
    }

    /// <summary>No more humans of a type can exist than the table has looks of it, since none is present twice.</summary>
    private int GetMaxHumanCount()
    {
        int rows = 0;
        foreach (var row in RefHuman.cacheMap.Values)
        {
            if (row.HumanType == humanType) rows++;
        }
        return rows > 0 ? rows : MAX_HUMAN_COUNT;
    }

    public string GetSaveKey(string key) => group.GetSaveKey(string.Format("{0}_{1}", humanType, key));

    public int HumanCount
    {
        get => m_humanCount;
        set
        {
            m_humanCount = value;
            LocalSave.SetInt(GetSaveKey(HUMAN_COUNT_KEY), value);
            Msg.HumanChange(humanType);
        }
    }

    public int HumanCapacity
    {
        get => m_humanCapacity;
        set
        {
            m_humanCapacity = value;
            LocalSave.SetInt(GetSaveKey(HUMAN_CAPACITY_KEY), value);
        }
    }

    public bool IsFull => m_humanCount >= m_humanCapacity;

    public IReadOnlyList<int> DeadHumanIDList => m_deadHumanIDList;

    public void SetHumanCapacity(int count)
    {
        if (count == m_humanCapacity) return;
        HumanCapacity = count;
        Msg.HumanChange(humanType);
    }

    public List<int> GetCurIDList()
    {
        var list = new List<int>(humanInfoList.Count);
        foreach (var h in humanInfoList) list.Add(h.HumanID);
        return list;
    }

    public HumanInfo AddHuman(int humanID) => AddHuman(humanID, "");

    /// <summary>
    /// Puts a human into the next save slot. A worker is one person: one already present is given back
    /// instead of being added a second time.
    /// </summary>
    public HumanInfo AddHuman(int humanID, string name)
    {
        if (humanType == HumanType.Worker)
        {
            foreach (var h in humanInfoList)
            {
                if (h.HumanID != humanID) continue;
                Log.Warning("AddHuman: worker " + humanID + " is already in world " + group.worldID + "; not added again");
                return h;
            }
        }
        var human = new HumanInfo(group, humanType, m_humanCount);
        human.SetHumanData(humanID, GetHumanName(humanID, name));
        humanInfoList.Add(human);
        HumanCount = m_humanCount + 1;
        if (humanType == HumanType.Worker)
            TQSDKMgr.Instance.TrackEvent("WorkerUnlock", [group.worldID, m_humanCount]);
        return human;
    }

    public string GetHumanName(int humanID) => GetHumanName(humanID, "");

    /// <summary>A given name is kept; a resident taking over the look of one who died gets a new name of the look's gender.</summary>
    public string GetHumanName(int humanID, string name)
    {
        if (!string.IsNullOrEmpty(name)) return name;
        if (!RefHuman.cacheMap.TryGetValue(humanID, out var row)) return "";
        if (humanType == HumanType.Worker || !HasDeadHumanID(humanID)) return row.Name;
        return RandomName.Instance.RandomSpawn(row.HumanGender == HumanGender.Male);
    }

    public bool HasDeadHumanID(int humanID) => m_deadHumanIDList.Contains(humanID);

    /// <summary>
    /// Removes one human: the record itself, or the one carrying its HumanID when the record is from
    /// before a compaction. Nothing for a human that is not there.
    /// </summary>
    public void RemoveHuman(HumanInfo? h)
    {
        var present = Find(h);
        if (present is null) return;
        RecordDeadHuman(present);
        humanInfoList.Remove(present);
        humanInfoList.Sort(CompareByIndex);
        SaveHumanList();
    }

    /// <summary>Removes several humans, each matched as in <see cref="RemoveHuman"/>.</summary>
    public void RemoveHumanList(List<HumanInfo>? list)
    {
        if (list is null || list.Count == 0) return;
        var found = new List<HumanInfo>(list.Count);
        foreach (var h in list)
        {
            var present = Find(h);
            if (present is not null && !found.Contains(present)) found.Add(present);
        }
        if (found.Count == 0) return;
        RecordDeadHumanList(found);
        foreach (var h in found) humanInfoList.Remove(h);
        humanInfoList.Sort(CompareByIndex);
        SaveHumanList();
    }

    private HumanInfo? Find(HumanInfo? h)
    {
        if (h is null || h.humanType != humanType) return null;
        if (humanInfoList.Contains(h)) return h;
        if (h.HumanID <= 0) return null;
        foreach (var present in humanInfoList)
        {
            if (present.HumanID == h.HumanID) return present;
        }
        return null;
    }

    private static int CompareByIndex(HumanInfo a, HumanInfo b) => a.index.CompareTo(b.index);

    public void RecordDeadHuman(HumanInfo? h)
    {
        if (humanType == HumanType.Normal && AddDeadHuman(h)) StoreDeadHumanIDList();
    }

    /// <summary>Residents only: their identities join the dead list once each, stored in one write.</summary>
    public void RecordDeadHumanList(List<HumanInfo>? list)
    {
        if (humanType != HumanType.Normal || list is null) return;
        bool added = false;
        foreach (var h in list) added |= AddDeadHuman(h);
        if (added) StoreDeadHumanIDList();
    }

    /// <summary>Room for that many more in the dead list, so recording them grows nothing.</summary>
    public void ReserveDeadHumans(int count)
    {
        int capacity = m_deadHumanIDList.EnsureCapacity(m_deadHumanIDList.Count + Math.Max(0, count));
        LocalSave.ReserveIntList(m_deadHumanIDListKey, capacity);
    }

    private bool AddDeadHuman(HumanInfo? h)
    {
        if (h is null || h.HumanID <= 0 || m_deadHumanIDList.Contains(h.HumanID)) return false;
        m_deadHumanIDList.Add(h.HumanID);
        return true;
    }

    private void StoreDeadHumanIDList() => LocalSave.SetIntList(m_deadHumanIDListKey, m_deadHumanIDList);

    /// <summary>Rewrites the humans into slots 0..n-1 (new records) and clears the slots the list has left.</summary>
    public void SaveHumanList()
    {
        var copy = humanInfoList.ToArray();
        for (int p = 0; p < copy.Length; p++)
        {
            var moved = new HumanInfo(group, humanType, p);
            moved.SetHumanData(copy[p].HumanID, copy[p].HumanName);
            humanInfoList[p] = moved;
        }
        int old = m_humanCount;
        HumanCount = copy.Length;
        for (int p = copy.Length; p < old; p++) new HumanInfo(group, humanType, p).ClearHumanID();
    }
}
