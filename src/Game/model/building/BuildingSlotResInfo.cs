namespace Burrowkeeps.Game;

/// <summary>One resource of a construction in a slot: its kind, its target and the delivered amount.</summary>
public sealed class BuildingSlotResInfo
{
    public const string RES_COUNT_KEY = "ResCount";

    public readonly BuildingSlotInfo slotInfo;
    public readonly int index;
    public WorldResType resType;
    public int targetCount;
    private int m_resCount;
    // Written on every delivery: the text is made once.
    private readonly string m_resCountKey;

    public BuildingSlotResInfo(BuildingSlotInfo slotInfo, int index)
    {
        this.slotInfo = slotInfo;
        this.index = index;
        m_resCountKey = GetSaveKey(RES_COUNT_KEY);
        m_resCount = LocalSave.GetInt(m_resCountKey, 0);
    }

    public int ResCount
    {
        get => m_resCount;
        set
        {
            m_resCount = value;
            LocalSave.SetInt(m_resCountKey, value);
        }
    }

    public void Reset() => ResCount = 0;

    public void SetResCount(WorldResType type, int target)
    {
        resType = type;
        targetCount = target;
    }

    public string GetSaveKey(string key) => slotInfo.GetSaveKey(string.Format("{0}_{1}", key, index));

    /// <summary>Sets a stored delivered count of the slot to 0 without a record; nothing is written where nothing was stored.</summary>
    internal static void ZeroStoredCount(BuildingSlotInfo slot, int index)
    {
        string key = slot.GetSaveKey(string.Format("{0}_{1}", RES_COUNT_KEY, index));
        if (LocalSave.HasKey(key) && LocalSave.GetInt(key, 0) != 0) LocalSave.SetInt(key, 0);
    }
}
