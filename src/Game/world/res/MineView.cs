/*
 * Assigns mining workers to the children of WorkPoint, and animates and spawns crystals at the
 * mine's root. Init must run first, since it finds the root and fills the point list the other
 * methods read. AddMiningWorker then reserves a point, GetEnterPos reports it, and
 * RemoveMiningWorker or Clear releases it.
 */
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>The crystal mine: work points shared by the mining workers, a squash on every hit, new crystals.</summary>
public sealed class MineView : Behaviour
{
    public Transform? root;
    public readonly List<Transform> workPointList = new();
    public readonly Dictionary<WorkerView, Transform> miningWorkerDic = new();
    public SequenceHandle sequence;
    private readonly List<Transform> m_free = new();

    public void Init()
    {
        root = Transform.Find("mine");
        workPointList.Clear();
        var wp = Transform.Find("WorkPoint");
        if (wp is not null)
            for (int i = 0; i < wp.ChildCount; i++) workPointList.Add(wp.GetChild(i));
    }

    /// <summary>
    /// A worker already listed keeps its point. With three points and two taken the third is given;
    /// a fourth worker shares a random one.
    /// </summary>
    public void AddMiningWorker(WorkerView worker)
    {
        if (miningWorkerDic.ContainsKey(worker) || workPointList.Count == 0) return;
        m_free.Clear();
        m_free.AddRange(workPointList);
        foreach (var taken in miningWorkerDic.Values) m_free.Remove(taken);
        miningWorkerDic[worker] = m_free.Count > 0 ? m_free[0] : workPointList[ToolMgr.Range(0, workPointList.Count)];
    }

    public void RemoveMiningWorker(WorkerView worker) => miningWorkerDic.Remove(worker);

    public void Clear() => miningWorkerDic.Clear();

    public Vector3 GetEnterPos(WorkerView worker)
    {
        // A worker without a reserved point gets a random one on each call, or the mine's own
        // position when there are no points.
        if (miningWorkerDic.TryGetValue(worker, out var point)) return point.Position;
        if (workPointList.Count == 0) return Transform.Position;
        return workPointList[ToolMgr.Range(0, workPointList.Count)].Position;
    }

    public void AddOre()
    {
        if (root is null) return;
        // A hit during a squash would otherwise start from a half-squashed scale.
        sequence.Kill();
        root.LocalScale = Vector3.One;
        sequence = SquashMotion.Play(root);
    }

    public ResView? SpawnResView()
    {
        if (root is null) return null;
        var go = ObjectPool.Instance.Get(ResView.POOL_PATH, ResView.TemplateName(WorldResType.Crystal), root, false);
        if (go is null) return null;
        var item = go.AddMissingComponent<ResView>();
        // A zero limit keeps ResView.Update from expiring the crystal.
        item.curTime = item.limitTime = 0f;
        item.resType = item.waitToProduct = WorldResType.Crystal;
        item.Transform.Position = root.Position;
        item.GrowIn(0.25f);
        return item;
    }
}
