using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;
using Burrowkeeps.Game.Tests.Characters;

namespace Burrowkeeps.Game.Tests.Zombies;

/// <summary>The shipped world with one resident, the starting worker and the zombie manager from its template.</summary>
public abstract class ZombieTestBase : CharacterTestBase
{
    protected ZombieViewMgr Zombies = null!;

    protected void StartZombies(Action? beforeStart = null)
    {
        StartResidents(1, build: false, beforeStart);
        Zombies = ObjectPool.Instance.Get("Zombie", "ZombieViewMgr")!.GetComponent<ZombieViewMgr>()!;
        Zombies.Init();
    }

    protected WorkerView Worker => Mgr.workerViewList[0];

    /// <summary>A world zombie standing at the point, its tree off so the test drives it.</summary>
    protected ZombieView Zombie(Vector3 at, ZombieVariant variant = ZombieVariant.Normal)
    {
        var z = Zombies.CreateZombie()!;
        if (variant != ZombieVariant.Normal)
        {
            z.SetVariant(variant);
            z.SetHpByBase(ZombieView.DEFAULT_MAX_HP);
        }
        z.aiPath!.Teleport(at);
        z.Transform.Position = at;
        return z;
    }

    protected static readonly Vector3 Yard = new(0f, 0f, 30f);
}
