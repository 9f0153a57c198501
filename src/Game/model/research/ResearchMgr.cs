namespace Burrowkeeps.Game;

/// <summary>The research levels of every world.</summary>
public sealed class ResearchMgr : Singleton<ResearchMgr>
{
    /// <summary>Weapon levels run 1 to 4.</summary>
    public const int MAX_WEAPON_LV = 4;

    /// <summary>Lines the research window shows at a time.</summary>
    public const int WIN_SHOW_COUNT = 5;

    public readonly Dictionary<int, ResearchGroup> researchGroupDic = new();

    public void Init() => GetResearchGroup(WorldMgr.Instance.CurWorldID);

    public void InitMsg() { }

    public void Clear() { }

    public void ClearMsg() { }

    public ResearchGroup GetResearchGroup(int worldID)
    {
        if (!researchGroupDic.TryGetValue(worldID, out var group))
        {
            group = new ResearchGroup(worldID);
            researchGroupDic[worldID] = group;
        }
        return group;
    }

    /// <summary>The red dot of the research button.</summary>
    public bool HasCanResearch() => GetResearchGroup(WorldMgr.Instance.CurWorldID).HasCanResearch();
}
