namespace Burrowkeeps.Game;

// Only what start-up calls for now; this manager's own rules come with its subsystem's work.
public sealed class ZombieHordeViewMgr : SingletonComponent<ZombieHordeViewMgr>
{
    public void Init() { }

    public void OnUpdate() { }

    /// <summary>How often the horde-defence guide was asked for (the room-unlock window's close counts on it).</summary>
    public int guideCheckCount;

    // Filled by the zombie-horde defence; for now the call is only counted.
    public void CheckZombieHordeDefenseGuide() => guideCheckCount++;
}
