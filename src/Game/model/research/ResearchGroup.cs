namespace Burrowkeeps.Game;

/// <summary>The research lines of one world, one per row of the research table.</summary>
public sealed class ResearchGroup
{
    public readonly int WorldID;
    public readonly List<ResearchInfo> researchList = new();
    public List<ResearchInfo> showList = new();

    public ResearchGroup(int worldID)
    {
        WorldID = worldID;
        foreach (var row in RefResearch.cacheMap.Values) researchList.Add(new ResearchInfo(this, row));
        RefreshShowList();
    }

    public string GetSaveKey(string key) => WorldID + "_" + key;

    public ResearchInfo? GetResearchInfo(int researchID)
    {
        foreach (var info in researchList)
        {
            if (info.refResearch.Index == researchID) return info;
        }
        return null;
    }

    public ResearchInfo? GetResearchInfo(ResearchType type)
    {
        foreach (var info in researchList)
        {
            if (info.refResearch.ResearchType == type) return info;
        }
        return null;
    }

    /// <summary>The value of the type's line; 0 when the world has none.</summary>
    public float GetResearchValue(ResearchType type) => GetResearchInfo(type)?.GetValue() ?? 0f;

    /// <summary>The least advanced lines that can still rise, by level and then row index, at most five.</summary>
    public List<ResearchInfo> GetResearchList()
    {
        var list = new List<ResearchInfo>();
        foreach (var info in researchList)
        {
            if (!info.IsMax) list.Add(info);
        }
        list.Sort(static (a, b) =>
        {
            int byLevel = a.Level.CompareTo(b.Level);
            return byLevel != 0 ? byLevel : a.refResearch.Index.CompareTo(b.refResearch.Index);
        });
        if (list.Count > ResearchMgr.WIN_SHOW_COUNT) list.RemoveRange(ResearchMgr.WIN_SHOW_COUNT, list.Count - ResearchMgr.WIN_SHOW_COUNT);
        return list;
    }

    public void RefreshShowList() => showList = GetResearchList();

    public bool HasCanResearch()
    {
        foreach (var info in showList)
        {
            if (!info.IsMax && info.CanUpgrade()) return true;
        }
        return false;
    }

    /// <summary>
    /// The icon step 1..maxLv of a line at a level: evenly spread over the line's levels. A line
    /// without a maximum stays at the first step.
    /// </summary>
    public int GetResearchIconLv(int maxLv, int researchLv, int researchMaxLv)
    {
        if (researchMaxLv <= 0) return 1;
        float share = Math.Clamp((float)researchLv / researchMaxLv, 0f, 1f);
        return (int)(1 + (maxLv - 1) * share);
    }
}
