namespace Burrowkeeps.Game;

// Only what start-up and the world views call for now; this manager's own rules come with its subsystem's work.
public sealed class ZombieViewMgr : SingletonComponent<ZombieViewMgr>
{
    public void Init() { }

    /// <summary>A dropped item that expired is no longer one the zombies' side tracks.</summary>
    public void RemoveRes(ResView res) { }

    public void DebugLogBossScrapCount() { }

    public void CheckScrapCount(int count) { }

    public void CheckBoss() { }
}
