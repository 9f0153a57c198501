namespace Burrowkeeps.Game;

// Only what start-up calls for now; this manager's own rules come with its subsystem's work.
public sealed class HumanViewMgr : SingletonComponent<HumanViewMgr>
{
    public void Init() { }

    // Filled by the characters work.
    public void CreateHuman() => PendingCalls.Record("HumanViewMgr.CreateHuman");
}
