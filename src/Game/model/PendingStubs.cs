/*
 * Provides managers for language, gold, world lookup, event tracking, time and the horde guide,
 * reached through singletons or static methods. Setting gold is the one operation here that writes
 * to the save and sends a message; the rest stays in memory or goes to the log.
 */
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// Stand-ins for managers other branches are writing; each goes away on the merge that brings the real one.

public sealed class LanguageMgr : Singleton<LanguageMgr>
{
    public int CurLang;
}

public sealed class CurrencyMgr : Singleton<CurrencyMgr>
{
    private double m_gold = 500;

    public double Gold
    {
        get => m_gold;
        set
        {
            // Taken before the field is overwritten, so that going from 500 to 620 announces a
            // change of 120.
            double change = value - m_gold;
            m_gold = value;
            LocalSave.SetDouble("Gold", value);
            Msg.GoldChange(change, value);
        }
    }

    public void AddCoins(double amount) => Gold = Gold + amount;
}

public sealed class WorldMgr : Singleton<WorldMgr>
{
    public const int DEFAULT_WORLD_ID = 100;
    public int CurWorldID { get; set; } = DEFAULT_WORLD_ID;

    public RefWorld? GetRefWorld(int worldID)
    {
        // An empty table and an unknown id both give null, so callers must handle null in either
        // case.
        if (RefWorld.cacheMap.Count == 0) return null;
        return RefWorld.cacheMap.TryGetValue(worldID, out var row) ? row : null;
    }
}

public sealed class TQSDKMgr : SingletonComponent<TQSDKMgr>
{
    public void TrackEvent(string eventName, object[] values) =>
        Log.Info("TrackEvent " + eventName + " " + string.Join(",", values));
}

public static class SDKBundle
{
    public static void LevelTotalEvent() { }
}

public sealed class TimeMgr : Singleton<TimeMgr>
{
    /// <summary>
    /// True gives Unix seconds, the default false Unix milliseconds; comparing one with the other
    /// is off by a factor of 1000.
    /// </summary>
    public static long GetTimeStamp(bool bflag = false) =>
        bflag ? GameClock.UnixSeconds : GameClock.UtcNow.ToUnixTimeMilliseconds();
}

public sealed class ZombieHordeViewMgr : SingletonComponent<ZombieHordeViewMgr>
{
    public int guideChecks;

    public void CheckZombieHordeDefenseGuide() => guideChecks++;
}
