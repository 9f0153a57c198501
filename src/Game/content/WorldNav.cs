using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// Where characters walk: the floors and blockers the baker reads from the templates, and the baked
/// graph "AStarPath/graph" that ships with the game. The graph is baked from the base environment and
/// every room of the table in its layer slot; it does not depend on the world's scenery.
/// </summary>
public static class WorldNav
{
    public const string GraphPath = "AStarPath/graph";

    /// <summary>The rooms in their slots, layer by layer, as the room table lays them out.</summary>
    public static readonly (int Layer, int Slot, string Prefab)[] RoomSlots =
    [
        (0, 0, "Room_House"), (0, 1, "Room_Garage"), (1, 0, "Room_BedRoom"), (1, 1, "Room_Kitchen"),
        (2, 0, "Room_PowerRoom"), (2, 1, "Room_Workshop"), (3, 0, "Room_Institute"),
    ];

    public static NavSurface Floor(GameObject go, Vector3 center, Vector3 size) => Surface(go, NavSurfaceKind.Floor, center, size);

    public static NavSurface Blocker(GameObject go, Vector3 center, Vector3 size) => Surface(go, NavSurfaceKind.Blocker, center, size);

    private static NavSurface Surface(GameObject go, NavSurfaceKind kind, Vector3 center, Vector3 size)
    {
        var s = go.AddComponent<NavSurface>();
        s.Kind = kind;
        s.Center = center;
        s.Size = size;
        return s;
    }

    public static NavSurface RoundBlocker(GameObject go, Vector3 center, float radius, float height)
    {
        var s = go.AddComponent<NavSurface>();
        s.Kind = NavSurfaceKind.Blocker;
        s.Shape = NavShape.Circle;
        s.Center = center;
        s.Radius = radius;
        s.Size = new Vector3(0f, height, 0f);
        return s;
    }

    public static NavCut BoxCut(GameObject go, Vector2 size, float height = 2f)
    {
        var cut = go.AddComponent<NavCut>();
        cut.Shape = NavShape.Box;
        cut.Size = size;
        cut.Height = height;
        return cut;
    }

    /// <summary>A link from this object to an end marker (a ladder when tagged "Ladder", else walked through).</summary>
    public static NavLink Link(GameObject start, Vector3 endLocal, string endName = "End")
    {
        var end = start.AddChild(endName);
        end.Transform.LocalPosition = endLocal;
        var link = start.AddComponent<NavLink>();
        link.End = end.Transform;
        return link;
    }

    /// <summary>The scene the graph is baked from: the base environment and every room in its slot.</summary>
    public static GameObject BuildBakeScene()
    {
        var root = new GameObject("NavBake");
        var baseEnv = Resources.Load<GameObjectTemplate>(WorldTemplates.Folder + WorldViewMgr.BASE_ENV)!.Instantiate(root.Transform);
        _ = baseEnv;
        var rooms = Resources.Load<GameObjectTemplate>(RoomTemplates.Folder + RoomViewMgr.ROOMS)!.Instantiate(root.Transform);
        foreach (var (layer, slot, prefab) in RoomSlots)
        {
            var slotTr = rooms.Transform.Find("Layer" + layer)!.GetChild(slot);
            Resources.Load<GameObjectTemplate>(RoomTemplates.Folder + prefab)!.Instantiate(slotTr);
        }
        return root;
    }

    public static byte[] Bake(List<string>? warnings = null)
    {
        var root = BuildBakeScene();
        try { return NavBaker.Bake(root, new NavBakeSettings(), warnings); }
        finally { EngineObject.DestroyImmediate(root); }
    }
}
