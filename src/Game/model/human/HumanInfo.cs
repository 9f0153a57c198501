/*
 * Holds one human's look and name in memory and writes each change through to LocalSave under keys
 * made of world, type and slot index. The constructor loads whatever the slot holds, so building a
 * record for an unused index gives an empty human. The index is fixed; HumanTypeGroup moves a
 * human by filling a new record at the other index.
 */
namespace Burrowkeeps.Game;

/// <summary>One human, kept in a numbered save slot of its world and type.</summary>
public sealed class HumanInfo
{
    public const string HUMAN_ID_KEY = "HumanID";
    public const string HUMAN_NAME_KEY = "HumanName";

    public readonly HumanGroup group;
    public readonly HumanType humanType;
    public readonly int index;
    private int m_humanID;
    public RefHuman? refHuman;
    private string m_humanName;

    public HumanInfo(HumanGroup group, HumanType humanType, int index)
    {
        this.group = group;
        this.humanType = humanType;
        this.index = index;
        m_humanID = LocalSave.GetInt(GetSaveKey(HUMAN_ID_KEY), 0);
        // An ID of 0 marks an empty slot, which has no table row.
        if (m_humanID > 0) refHuman = RefHuman.GetRef(m_humanID);
        m_humanName = LocalSave.GetString(GetSaveKey(HUMAN_NAME_KEY), "");
    }

    /// <summary>
    /// Slot 0 of the workers in world 3 stores its ID under "3_Worker_0_HumanID".
    /// </summary>
    public string GetSaveKey(string key) => group.GetSaveKey(string.Format("{0}_{1}_{2}", humanType, index, key));

    public int HumanID
    {
        get => m_humanID;
        // Leaves refHuman as it was; SetHumanID changes both together.
        set
        {
            m_humanID = value;
            LocalSave.SetInt(GetSaveKey(HUMAN_ID_KEY), value);
        }
    }

    /// <summary>The shown name: the stored one, else the look's name.</summary>
    public string HumanName
    {
        get => !string.IsNullOrEmpty(m_humanName) ? m_humanName : refHuman?.Name ?? "";
        set
        {
            m_humanName = value ?? "";
            LocalSave.SetString(GetSaveKey(HUMAN_NAME_KEY), m_humanName);
        }
    }

    public void SetHumanID(int id)
    {
        HumanID = id;
        refHuman = id > 0 ? RefHuman.GetRef(id) : null;
    }

    public void SetHumanData(int id, string name)
    {
        SetHumanID(id);
        // The look's name gets stored here, so the human keeps it as its own name from then on.
        if (string.IsNullOrEmpty(name) && refHuman is not null) name = refHuman.Name;
        HumanName = name;
    }

    /// <summary>
    /// Overwrites the slot with 0 and an empty name, so a record later built at this index starts
    /// empty.
    /// </summary>
    public void ClearHumanID()
    {
        HumanID = 0;
        refHuman = null;
        HumanName = "";
    }
}
