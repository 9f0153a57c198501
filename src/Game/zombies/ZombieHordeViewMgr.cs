namespace Burrowkeeps.Game;

// Only what start-up calls for now; this manager's own rules come with its subsystem's work.
public sealed class ZombieHordeViewMgr : SingletonComponent<ZombieHordeViewMgr>
{
    public void Init() { }

    /// <summary>A horde defence is running (set by the defence cycle; false until it exists).</summary>
    public bool IsDefenseOpen { get; set; }

    /// <summary>The horde countdown is on screen (the last 30 s before a horde).</summary>
    public bool IsDefenseTimeShowing { get; set; }

    public void OnUpdate() { }

    public void OnWorldChange() { }

    // Filled by the zombie-horde defence.
    public void CheckZombieHordeDefenseGuide() => PendingCalls.Record("ZombieHordeViewMgr.CheckZombieHordeDefenseGuide");
}
