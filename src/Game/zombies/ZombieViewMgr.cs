using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// What start-up, the world views and the tutorial call for now: zombies that are created, counted,
// walk up to their targets and are removed; the fighting and the world's hordes come with the
// zombies' own work.
public sealed class ZombieViewMgr : SingletonComponent<ZombieViewMgr>
{
    public const string POOL_PATH = "Zombie";
    public const string ZOMBIE_VIEW = "ZombieView";

    public Transform? tutorialPoint;
    public ZombiePointView basePointView = new();
    public readonly List<ZombieView> zombieViewList = new();
    public readonly List<HumanView> humanViewList = new();

    /// <summary>Living world zombies, the boss excluded.</summary>
    public int curZombieCount;

    private readonly MsgSubscriptions m_msgs = new();

    public ZombieViewMgr()
    {
        m_msgs.Add(SendType.RecycleAll, _ => RecycleAll());
    }

    public void Init()
    {
        tutorialPoint = Transform.Find("TutorialPoint");
        basePointView.pointTr = Transform.Find("BasePoint");
        m_msgs.RegisterAll();
    }

    public void Clear() => m_msgs.UnregisterAll();

    /// <summary>A new zombie from the pool (normal kind, full health) for the caller to place.</summary>
    public ZombieView? CreateZombie()
    {
        var go = ObjectPool.Instance.Get(POOL_PATH, ZOMBIE_VIEW, Transform, false);
        if (go is null)
        {
            Log.Error("ZombieViewMgr: no zombie template " + POOL_PATH + "/" + ZOMBIE_VIEW);
            return null;
        }
        var view = go.AddMissingComponent<ZombieView>();
        view.Init();
        zombieViewList.Add(view);
        curZombieCount++;
        return view;
    }

    /// <summary>Takes a zombie out of the world: off every list and back to the pool.</summary>
    public void RemoveZombie(ZombieView view)
    {
        if (!zombieViewList.Remove(view)) return;
        basePointView.zombieViewList.Remove(view);
        curZombieCount = Math.Max(0, curZombieCount - 1);
        view.Recycle();
    }

    /// <summary>Registers a human as a target of the zombies (once).</summary>
    public void AddHumanView(HumanView view)
    {
        if (!humanViewList.Contains(view)) humanViewList.Add(view);
    }

    public void RemoveHumanView(HumanView view) => humanViewList.Remove(view);

    /// <summary>The nearest living target on the lists, or null.</summary>
    public HumanView? GetNearestTarget(Vector3 position)
    {
        HumanView? best = null;
        float bestSq = float.MaxValue;
        for (int i = 0; i < humanViewList.Count; i++)
        {
            var h = humanViewList[i];
            if (!h.GameObject.ActiveInHierarchy || h.state == HumanState.Dead) continue;
            float d = Vector3.DistanceSquared(h.Transform.Position, position);
            if (d >= bestSq) continue;
            bestSq = d;
            best = h;
        }
        return best;
    }

    private void RecycleAll()
    {
        while (zombieViewList.Count > 0) RemoveZombie(zombieViewList[^1]);
        humanViewList.Clear();
    }

    /// <summary>A dropped item that expired is no longer one the zombies' side tracks.</summary>
    public void RemoveRes(ResView res) { }

    public void DebugLogBossScrapCount() { }

    public void CheckScrapCount(int count) { }

    public void CheckBoss() { }
}
