using System.Numerics;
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

    private static GameObject Point(GameObject root, string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = position;
        return go;
    }

    public static void Register()
    {
        if (Resources.IsRegistered(HumanViewMgrPath)) return;
        Resources.RegisterTemplate(HumanViewMgrPath, static root =>
        {
            root.AddComponent<HumanViewMgr>();
            // The new-worker van stops on the road by the bus gate; the mercenary comes in from the road's end.
            ServiceTemplates.NewCharRoad(Point(root, "NewChar", new Vector3(2f, 0f, 16f)));
            Point(root, "ADWorkerSpawnPoint", new Vector3(30f, 0f, 18f));
            // The mercenary waits inside, on the porch behind the bus door.
            Point(root, "ADWorkerPoint", new Vector3(-3f, 0f, 7.6f));
        });
        Resources.RegisterTemplate(ZombieViewMgrPath, ZombieTemplates.Manager);
    }
}
