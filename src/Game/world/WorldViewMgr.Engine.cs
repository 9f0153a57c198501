using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// The world view's navigation (graph, pile cuts, reachable points) and the floor cover's material.
public sealed partial class WorldViewMgr
{
    public const string GRAPH_POOL = "AStarPath";
    public const string GRAPH_NAME = "graph";

    private readonly Dictionary<NavCut, bool> m_zombieHordeResCutStateDic = new();
    private readonly List<NavCut> m_cutScratch = new();

    /// <summary>Replaces the path finder's graphs with the shipped ones.</summary>
    private void LoadAstarPath()
    {
        var asset = ObjectPool.Instance.GetObj<TextAsset>(GRAPH_POOL, GRAPH_NAME, true);
        if (asset is null) return;
        NavGraph.Active.LoadGraphs(asset.Bytes, GRAPH_POOL + "/" + GRAPH_NAME);
    }

    private void SetZombieHordeResCutActive(Transform node, bool active)
    {
        node.GameObject.GetComponentsInChildren(true, m_cutScratch);
        foreach (var cut in m_cutScratch)
        {
            if (!m_zombieHordeResCutStateDic.ContainsKey(cut)) m_zombieHordeResCutStateDic[cut] = cut.Enabled;
            cut.Enabled = active;
        }
    }

    private void RestoreZombieHordeResCut()
    {
        foreach (var (cut, enabled) in m_zombieHordeResCutStateDic)
            if (cut.IsAlive) cut.Enabled = enabled;
        m_zombieHordeResCutStateDic.Clear();
    }

    /// <summary>One shared material per cover name: a world or layer change never makes a new copy.</summary>
    private static void SetCoverMaterial(MeshRenderer cover, string materialName)
    {
        var asset = ObjectPool.Instance.GetObj<MaterialAsset>(MATERIAL_POOL, materialName, true);
        if (asset is not null) cover.SharedMaterial = asset.Material;
    }

    // ---- Path queries ----

    public Vector3 GetNearest(Vector3 position)
    {
        var hit = NavGraph.Active.GetNearest(position);
        return hit.Found ? hit.Position : position;
    }

    /// <summary>The reachable point nearest to the target moved toward the caller; the caller's own position without a graph node near it, the target without a reachable one.</summary>
    public Vector3 GetClosestReachable(Vector3 curPos, Vector3 targetPos, float offsetDirMul)
    {
        var diff = curPos - targetPos;
        float len = diff.Length();
        var dir = len <= 0.00001f ? Vector3.Zero : diff / len;
        var graph = NavGraph.Active;
        var node = graph.GetNearest(curPos);
        if (!node.Found) return curPos;
        var hit = graph.GetNearest(targetPos + dir * offsetDirMul, NavConstraint.WalkableInArea(node.Node.Area));
        return hit.Found ? hit.Position : targetPos;
    }

    public Vector3 GetClosestReachableOnNearSide(Vector3 curPos, Vector3 targetPos, float minOffset, float maxOffset, float step)
    {
        var flat = new Vector3(curPos.X - targetPos.X, 0f, curPos.Z - targetPos.Z);
        if (flat.LengthSquared() <= 0.01f) return GetClosestReachable(curPos, targetPos, 0f);
        var dir = Vector3.Normalize(flat);
        if (step > 0f)
        {
            for (float offset = minOffset; offset <= maxOffset; offset += step)
            {
                var p = GetClosestReachable(curPos, targetPos + dir * offset, 0f);
                if (dir.X * (p.X - targetPos.X) + dir.Z * (p.Z - targetPos.Z) > 0f) return p;
            }
        }
        return GetClosestReachable(curPos, targetPos, maxOffset);
    }
}
