using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>One research line of one world: value and cost rise linearly with its level.</summary>
public sealed class ResearchInfo
{
    public const string LEVEL_KEY = "Level";

    public readonly ResearchGroup researchGroup;
    public readonly RefResearch refResearch;
    private int m_level;

    public ResearchInfo(ResearchGroup researchGroup, RefResearch refResearch)
    {
        this.researchGroup = researchGroup;
        this.refResearch = refResearch;
        m_level = LocalSave.GetInt(GetSaveKey(LEVEL_KEY), 0);
    }

    public string GetSaveKey(string key) => researchGroup.GetSaveKey(string.Format("Research_{0}_{1}", refResearch.Index, key));

    public int Level
    {
        get => m_level;
        set
        {
            m_level = value;
            LocalSave.SetInt(GetSaveKey(LEVEL_KEY), value);
        }
    }

    public bool IsMax => refResearch.MaxLevel > 0 && m_level >= refResearch.MaxLevel;

    public float GetValue() => refResearch.BaseValue + refResearch.AddValue * m_level;

    /// <summary>The gain shown for the next step, counted from level 0.</summary>
    public float GetNextValue() => refResearch.AddValue * (m_level + 1);

    /// <summary>Cash for the next level.</summary>
    public double GetCost() => (double)refResearch.BaseCost + (double)refResearch.AddCost * m_level;

    public bool CanUpgrade() => CurrencyMgr.Instance.Gold >= GetCost();

    /// <summary>
    /// One level more, paid or by a watched advert. Refuses (false, nothing changed) at the maximum
    /// level and, when paid, without the cash.
    /// </summary>
    public bool Upgrade(bool isAd)
    {
        if (IsMax)
        {
            Log.Warning("Research " + refResearch.Index + " is at its maximum level " + refResearch.MaxLevel + "; not upgraded");
            return false;
        }
        if (!isAd && !CanUpgrade()) return false;
        int oldLv = GetUnlockWeaponLv(m_level);
        if (!isAd) CurrencyMgr.Instance.Gold -= GetCost();
        Level = m_level + 1;
        int newLv = GetUnlockWeaponLv(m_level);
        researchGroup.RefreshShowList();
        Msg.ResearchRefresh(refResearch.Index);
        TryShowUnlockWeaponWindow(oldLv, newLv, !isAd);
        return true;
    }

    /// <summary>The weapon level 1..4 a WeaponSpeed line gives at a level; 0 for other lines.</summary>
    public int GetUnlockWeaponLv(int level)
    {
        if (refResearch.ResearchType != ResearchType.WeaponSpeed) return 0;
        return researchGroup.GetResearchIconLv(ResearchMgr.MAX_WEAPON_LV, level, refResearch.MaxLevel);
    }

    public void TryShowUnlockWeaponWindow(int oldLv, int newLv, bool showInterAD)
    {
        if (newLv > 1 && refResearch.ResearchType == ResearchType.WeaponSpeed && oldLv < newLv)
            UnlockWeaponWindow.OpenWindow(newLv, "", showInterAD, null);
    }
}
