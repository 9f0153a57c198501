using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>A patrol point of the open ground: it keeps up to its cap of zombies roaming around it.</summary>
public sealed class ZombiePatrolPointView : Behaviour
{
    public const string SPAWN_POINT_NAME = "SpawnPoint";

    public readonly List<Transform> spawnPointList = new();
    public Transform? point;
    public int weight = 1;
    public float patrolRadius = 5f;
    /// <summary>The point's cap; its zombie list gets room for the cap when it is set, so spawning never grows it.</summary>
    public int maxZombieCount
    {
        get => m_maxZombieCount;
        set
        {
            m_maxZombieCount = value;
            if (value > 0) zombieViewList.EnsureCapacity(value);
        }
    }
    private int m_maxZombieCount;
    public readonly List<ZombieView> zombieViewList = new();
    public float curTime;

    public void Init(Transform point, int weight, float radius)
    {
        this.point = point;
        this.weight = weight;
        patrolRadius = radius;
        spawnPointList.Clear();
        for (int i = 0; i < point.ChildCount; i++)
        {
            var child = point.GetChild(i);
            if (child.GameObject.Name.Contains(SPAWN_POINT_NAME, StringComparison.Ordinal)) spawnPointList.Add(child);
        }
    }

    /// <summary>Tops the point up: at its cap the timer stands still, so the next zombie after a death waits a full spawn time.</summary>
    public void OnUpdate(float spawnTime, int perSpawn, bool canSpawnChip, WorkerView? workerView)
    {
        if (TickSpawnTime(spawnTime)) Spawn(perSpawn, canSpawnChip, workerView);
    }

    /// <summary>
    /// The spawn timer's step: true when a spawn is due now (the timer then starts again). Callers
    /// whose spawn size is drawn at random draw it only then.
    /// </summary>
    public bool TickSpawnTime(float spawnTime)
    {
        if (zombieViewList.Count >= maxZombieCount) return false;
        curTime += FrameTime.DeltaTime;
        if (curTime < spawnTime) return false;
        curTime = 0f;
        return true;
    }

    /// <summary>Up to perSpawn zombies, never past the cap.</summary>
    public void Spawn(int perSpawn, bool canSpawnChip, WorkerView? workerView)
    {
        int n = Math.Min(perSpawn, maxZombieCount - zombieViewList.Count);
        for (int i = 0; i < n; i++) CreateZombie(canSpawnChip, workerView);
    }

    public ZombieView? CreateZombie(bool canSpawnChip, WorkerView? workerView)
    {
        var from = spawnPointList.Count == 0 ? null : spawnPointList[ToolMgr.Range(0, spawnPointList.Count)];
        var zombie = ZombieViewMgr.Instance.SpawnZombie(from, canSpawnChip);
        if (zombie is null) return null;
        var centre = point is null ? Transform.Position : point.Position;
        zombie.spawnPos = centre;
        zombie.patrolRadius = patrolRadius;
        zombie.SetTarget(ZombieViewMgr.GetRandomPos(centre, patrolRadius), null, 0f);
        zombieViewList.Add(zombie);
        if (workerView is not null) zombie.targetHuman = workerView;
        return zombie;
    }

    public void RemoveZombie(ZombieView zombie) => zombieViewList.Remove(zombie);

    public void ClearZombieTarget(WorkerView worker)
    {
        foreach (var z in zombieViewList)
        {
            if (!ReferenceEquals(z.targetHuman, worker)) continue;
            z.targetHuman = null;
            z.Patrol();
        }
    }

    /// <summary>The nearest living zombie of this point; the earlier on a tie.</summary>
    public ZombieView? GetNearestZombie(Vector3 pos, out float nearestDist, bool checkCanSpawnChip)
    {
        ZombieView? best = null;
        nearestDist = float.MaxValue;
        foreach (var z in zombieViewList)
        {
            if (z.curHp <= 0 || (checkCanSpawnChip && !z.canSpawnChip)) continue;
            float d = Vector3.Distance(z.Transform.Position, pos);
            if (d < nearestDist)
            {
                nearestDist = d;
                best = z;
            }
        }
        return best;
    }

    public void Clear()
    {
        for (int i = zombieViewList.Count - 1; i >= 0; i--) zombieViewList[i].Recycle();
        zombieViewList.Clear();
        curTime = 0f;
    }
}
