namespace Burrowkeeps.Game;

// Only what start-up calls for now; this manager's own rules come with its subsystem's work.
public sealed class ZombieHordeViewMgr : SingletonComponent<ZombieHordeViewMgr>
{
    public void Init() { }

    public void OnUpdate() { }

    public void OnWorldChange() { }

    // Filled by the zombie-horde defence.
    public void CheckZombieHordeDefenseGuide() => PendingCalls.Record("ZombieHordeViewMgr.CheckZombieHordeDefenseGuide");
}
