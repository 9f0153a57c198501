using System.Collections;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>Loads the configuration tables at start-up, before any manager is initialised.</summary>
public sealed class RefDataMgr : BaseRefDataMgr<RefDataMgr>
{
    /// <summary>The start-up task: the ten tables one after another. Sign-in and task rows are not among them.</summary>
    public IEnumerator Init()
    {
        Log.Info("RefDataMgr Init Start!!!");
        var loads = new[]
        {
            Co_LoadGeneric(RefShop.cacheMap),
            Co_LoadGeneric(RefBoost.cacheMap),
            Co_LoadGeneric(RefLanguage.cacheMap),
            Co_LoadGeneric(RefUnits.cacheMap),
            Co_LoadGeneric(RefWorld.cacheMap),
            Co_LoadGeneric(RefRoom.cacheMap),
            Co_LoadGeneric(RefBuilding.cacheMap),
            Co_LoadGeneric(RefBuildingBoost.cacheMap),
            Co_LoadGeneric(RefHuman.cacheMap),
            Co_LoadGeneric(RefResearch.cacheMap),
        };
        foreach (var load in loads) yield return CoDelegator.Coroutine(load);
        Log.Info("RefDataMgr Init End!!!");
    }

    public void InitBasic()
    {
    }

    /// <summary>Empties every table cache, for tests that load tables of their own.</summary>
    internal static void ClearAll()
    {
        RefShop.cacheMap.Clear();
        RefBoost.cacheMap.Clear();
        RefLanguage.cacheMap.Clear();
        RefUnits.cacheMap.Clear();
        RefWorld.cacheMap.Clear();
        RefRoom.cacheMap.Clear();
        RefBuilding.ClearCaches();
        RefBuildingBoost.ClearCaches();
        RefHuman.ClearCaches();
        RefResearch.cacheMap.Clear();
        RefSign.cacheMap.Clear();
        RefTask.cacheMap.Clear();
        pendings = 0;
    }
}
