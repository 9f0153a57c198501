using System.Numerics;

namespace Burrowkeeps.Game;

// Until the horde defence cycle lands this answers as a defence that never opens: the zombies, the
// walls and the boss ask it first and carry on with their own rules. Tests open it to drive a run.
public sealed class ZombieHordeViewMgr : SingletonComponent<ZombieHordeViewMgr>
{
    public void Init() { }

    /// <summary>A horde defence is running (set by the defence cycle; false until it exists).</summary>
    public bool IsDefenseOpen { get; set; }

    /// <summary>The horde countdown is on screen (the last 30 s before a horde).</summary>
    public bool IsDefenseTimeShowing { get; set; }

    public void OnUpdate() { }

    public void OnWorldChange() { }

    // Filled by the zombie-horde defence.
    public void CheckZombieHordeDefenseGuide() => PendingCalls.Record("ZombieHordeViewMgr.CheckZombieHordeDefenseGuide");

    /// <summary>Takes a dying horde zombie into the defence's own lists; false for any other zombie.</summary>
    public bool RemoveZombie(ZombieView zombie) => false;

    /// <summary>The length of a wall's damage window: the base time outside a defence.</summary>
    public float GetDefenseFenceHurtCDTime(float baseTime) => baseTime;

    /// <summary>What <see cref="HasBrokenDefenseFence"/> answers until the defence keeps its own walls.</summary>
    public bool HasBrokenDefenseFenceOverride { get; set; }

    public bool HasBrokenDefenseFence() => HasBrokenDefenseFenceOverride;

    public bool CanTriggerBossZombie() => true;

    public WorkerView? GetNearestDefenseWorker(Vector3 position, float range) => null;

    public void OnFenceBroken(FenceView fence) { }

    public void ResumeZombieHordeDefenseTimerByBoss() { }

    // ---- Asked by the residents, the mercenary and the funeral until the defence cycle keeps its own lists ----

    /// <summary>The zombie goes for a wall that is down (or is past it).</summary>
    public bool CheckDefenseZombieBrokenFenceTarget(ZombieView? zombie) => zombie is not null && zombie.HasBrokenDefenseFenceTarget;

    /// <summary>The zombie is inside the base.</summary>
    public bool CheckDefenseZombieEnteredBaseTarget(ZombieView? zombie) => zombie is not null && zombie.HasEnteredDefenseBase;

    public ZombieView? GetNearestDefenseEnteredBaseOrTargetZombie(Vector3 position, HumanView? targetHuman) => null;

    public ZombieView? GetNearestDefenseBrokenFenceZombie(Vector3 position, float range) => null;

    /// <summary>Takes the mercenary out of the defence when it is a defender; no defence, no defenders.</summary>
    public bool TryLeaveDefenseADWorker(ADWorkerView worker, Vector3 exitPos) => false;

    public void TryAddDefenseWorker(WorkerView worker) { }

    // ---- Asked by the workers' horde post: a zombie of a defence is one whose attack is a defence attack ----

    public float GetDefenseWorkerAttackRange() => 12f;

    public float GetDefenseWorkerAttackTime() => 0.5f;

    public bool IsValidDefenseZombie(ZombieView? zombie) =>
        IsDefenseOpen && zombie is not null && zombie.IsAlive && zombie.GameObject.ActiveSelf && zombie.curHp > 0 && zombie.IsDefenseAttack;

    public ZombieView? GetNearestDefenseZombie(Vector3 pos, float range, FenceView? priorityFence) => null;

    public ZombieView? GetNearestDefenseZombieByTarget(Vector3 pos, float range, WorkerView? targetWorker, FenceView? priorityFence) => null;
}
