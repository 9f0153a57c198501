using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The scene managers that start-up takes from the pool: each template is an object carrying its
/// manager component, so the pool's copy is the manager's one instance.
/// </summary>
public static class ManagerTemplates
{
    public const string HumanViewMgrPath = "Prefab/Human/HumanViewMgr";
    public const string ZombieViewMgrPath = "Prefab/Zombie/ZombieViewMgr";

    public static void Register()
    {
        if (Resources.IsRegistered(HumanViewMgrPath)) return;
        Resources.RegisterTemplate(HumanViewMgrPath, static root => root.AddComponent<HumanViewMgr>());
        Resources.RegisterTemplate(ZombieViewMgrPath, static root => root.AddComponent<ZombieViewMgr>());
    }
}
