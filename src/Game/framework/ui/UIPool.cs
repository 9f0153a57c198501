/*
 * Keeps idle effect objects in one first-in, first-out queue per object name, below a "Pool"
 * object belonging to the current scene. Get takes from the queue or instantiates the prefab, and
 * Recycle deactivates an object and queues it. The two meet only through the name, so a pooled
 * object must not be renamed while in use.
 */
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The pooled UI effects' way to the object pool: objects from "Prefab/" + folder + "/" + name, filed
/// back under their name ("FxFly(Clone)") and reused in the order they came back.
/// </summary>
public static class UIPool
{
    private static readonly Dictionary<string, Queue<GameObject>> s_idle = new();
    private static GameObject? s_root;

    public static Transform PoolTrans
    {
        get
        {
            // A new root also empties the queues, so objects idle from an earlier scene are not
            // handed out.
            if (s_root is null || !s_root || !ReferenceEquals(s_root.Scene, EngineLoop.Current.Scene))
            {
                s_root = new GameObject("Pool");
                s_idle.Clear();
            }
            return s_root.Transform;
        }
    }

    public static GameObject? Get(string folder, string name, Transform? parent)
    {
        var root = PoolTrans;
        var key = name + "(Clone)";
        if (s_idle.TryGetValue(key, out var queue))
        {
            while (queue.Count > 0)
            {
                var go = queue.Dequeue();
                if (!go) continue;
                // Parented before activation, so OnEnable already sees the new parent.
                go.Transform.SetParent(parent ?? root, false);
                go.SetActive(true);
                return go;
            }
        }
        var template = Resources.Load<GameObjectTemplate>("Prefab/" + folder + "/" + name);
        if (template is null)
        {
            Log.Error("Failed Load_UIPrefab from Prefab/" + folder + "/" + name);
            return null;
        }
        return template.Instantiate(parent ?? root);
    }

    public static GameObject Recycle(GameObject go, bool isResetParent)
    {
        // Has to come before the enqueue: replacing the root clears s_idle, which would drop the
        // object just filed.
        _ = PoolTrans;
        if (!s_idle.TryGetValue(go.Name, out var queue)) s_idle[go.Name] = queue = new Queue<GameObject>();
        queue.Enqueue(go);
        if (isResetParent) go.Transform.SetParent(PoolTrans, true);
        go.SetActive(false);
        return go;
    }
}
