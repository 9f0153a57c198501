namespace Burrowkeeps.Game;

// Only what start-up calls for now; this manager's own rules come with its subsystem's work.
public sealed class BuildingMgr : Singleton<BuildingMgr>
{
    public void Init() { }

    public void OnUpdate() { }
}
