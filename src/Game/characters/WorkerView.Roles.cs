/*
 * Puts a worker into one of three fighting roles by setting its flags and weapon, then handing
 * SetBD the name of the job tree to run. A horde post is stored first with
 * SetZombieHordeDefenseData, then taken up by walking there or by starting the defence tree.
 * Pausing keeps the stored post for a later return, while ending erases it. The hit and chase
 * methods share targetZombie and hasAttack with the post methods, which reset both whenever the
 * role is entered, paused or ended.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;

namespace Burrowkeeps.Game;

// The worker's fighting roles: the world boss fight, help for the mercenary, and the post it holds
// in a horde defence (the horde manager assigns, pauses and ends it).
public partial class WorkerView
{
    public Vector3 m_zombieHordeDefensePos, m_zombieHordeDefenseDir;
    public Transform? m_zombieHordeDefensePoint;
    public FenceView? m_zombieHordeDefenseFence;

    /// <summary>
    /// Each callback is created on first use and then reused. m_onReachChase also identifies the
    /// walk, since IsChasingZombieHorde passes it to IsWalkingFor.
    /// </summary>
    private Action? m_onReachHordePost, m_onReachChase, m_endDefeatBossAgain;

    // ---- Boss fight and mercenary help ----

    public void DefeatBoss()
    {
        if (!m_inShelter) SetWeapon();
        isDefeatingBoss = true;
        bossHurtHP = 0;
        WorldViewMgr.Instance.AddScrapArea(this);
        SetBD("DefeatBoss");
    }

    /// <summary>The boss fight is over: the fallen get up first, then everyone goes back to choosing a job.</summary>
    public virtual void EndDefeatBoss()
    {
        // A fallen worker takes two passes: curHp is raised to at least 1, and Relive receives
        // this same method to run the cleanup below afterwards. The delegate binds virtually, so
        // an override is called again too.
        if (state == HumanState.Dead || curHp <= 0)
        {
            if (curHp < 1) curHp = 1;
            RefreshInjured();
            Relive(m_endDefeatBossAgain ??= EndDefeatBoss);
            return;
        }
        isDefeatingBoss = false;
        readyToDefense = false;
        killZombieCount = 0;
        bossHurtHP = 0;
        WorldViewMgr.Instance.RemoveScrapArea(this);
        SetState(HumanState.Idle);
        StopAnim();
        ClearBD();
        DoSomething();
    }

    /// <summary>
    /// StopAll must come first: it clears the running tree and may take the worker off the scrap
    /// area list, which would undo the AddScrapArea and SetBD calls below.
    /// </summary>
    public void HelpMercenary()
    {
        StopAll();
        StopAnim();
        if (!m_inShelter)
        {
            SetWeapon();
            readyToDefense = false;
        }
        WorldViewMgr.Instance.AddScrapArea(this);
        SetBD("HelpMercenary");
    }

    // ---- Horde defence post ----

    public void SetZombieHordeDefenseData(Vector3 position, Vector3 direction, Transform? point, FenceView? fence)
    {
        m_zombieHordeDefensePos = position;
        // A direction no longer than 0.1 is replaced by the worker's own forward, because
        // normalizing a zero vector gives NaN. So (0, 0, 3) is stored as (0, 0, 1), while (0.05,
        // 0, 0), with a squared length of 0.0025, is dropped.
        m_zombieHordeDefenseDir = direction.LengthSquared() > 0.01f ? Vector3.Normalize(direction) : Transform.Forward;
        m_zombieHordeDefensePoint = point;
        m_zombieHordeDefenseFence = fence;
        ClearHordePostStand();
        PrepareDefenseHandlers();
    }

    /// <summary>
    /// Calling this on a worker already defending still drops its current target.
    /// </summary>
    private void EnterZombieHordeDefense()
    {
        if (ZombieViewMgr.HasInstance) ZombieViewMgr.Instance.RemoveHumanView(this);
        isGatheringRes = m_isGatheringZombieBattle = false;
        isZombieHordeDefending = true;
        SetWeapon();
        targetZombie = null;
        hasAttack = false;
    }

    public void DoZombieHordeDefenseTask()
    {
        EnterZombieHordeDefense();
        SetBD("DefenseZombieHorde");
    }

    /// <summary>
    /// Relies on the post fields surviving a pause; after EndZombieHordeDefenseTask they must be
    /// set again first.
    /// </summary>
    public void ReturnToZombieHordeDefense() => DoZombieHordeDefenseTask();

    public void PauseZombieHordeDefenseTask()
    {
        // Without this test a pause would clear the tree of whatever other job the worker is
        // doing.
        if (!isZombieHordeDefending) return;
        targetZombie = null;
        hasAttack = false;
        isZombieHordeDefending = false;
        ClearBD();
        ClearAnimEvent();
    }

    /// <summary>
    /// Has no isZombieHordeDefending test, so a paused worker, whose flag is already false, still
    /// loses its post.
    /// </summary>
    public void EndZombieHordeDefenseTask()
    {
        targetZombie = null;
        hasAttack = false;
        isZombieHordeDefending = false;
        ClearZombieHordeDefenseData();
        ClearBD();
        ClearAnimEvent();
    }

    public void ClearZombieHordeDefenseData()
    {
        m_zombieHordeDefensePos = m_zombieHordeDefenseDir = Vector3.Zero;
        m_zombieHordeDefensePoint = null;
        m_zombieHordeDefenseFence = null;
        ClearHordePostStand();
    }

    public void MoveToZombieHordeDefensePos()
    {
        EnterZombieHordeDefense();
        ClearHordePostStand();
        SetTarget(m_zombieHordeDefensePos, true, m_onReachHordePost ??= OnReachZombieHordeDefensePos);
    }

    private void OnReachZombieHordeDefensePos()
    {
        // The defence may have closed, or the worker died, during the walk.
        if (!ZombieHordeViewMgr.Instance.IsDefenseOpen || state == HumanState.Dead) return;
        MarkHordePostStand();
        SetState(HumanState.Defense);
        Face(GetZombieHordeDefenseDir());
    }

    public Vector3 GetZombieHordeDefensePos() => m_zombieHordeDefensePos;
    public Transform? GetZombieHordeDefensePoint() => m_zombieHordeDefensePoint;
    public FenceView? GetZombieHordeDefenseFence() => m_zombieHordeDefenseFence;

    /// <summary>
    /// Falls back to +Z once the post is cleared, so callers get a non-zero direction.
    /// </summary>
    public Vector3 GetZombieHordeDefenseDir() =>
        m_zombieHordeDefenseDir.LengthSquared() > 0.01f ? m_zombieHordeDefenseDir : Vector3.UnitZ;

    public bool IsInZombieHordeDefensePos(float range) => IsAtHordePost(m_zombieHordeDefensePos, range);

    /// <summary>Running after a zombie that broke in.</summary>
    public bool IsChasingZombieHorde => IsWalkingFor(m_onReachChase);

    // ---- Horde targets ----

    public bool CanUseZombieHordeTarget(ZombieView? zombie)
    {
        var horde = ZombieHordeViewMgr.Instance;
        return horde.IsDefenseOpen && zombie is not null && zombie.curHp > 0 && horde.IsValidDefenseZombie(zombie);
    }

    /// <summary>
    /// The null check inside CanUseZombieHordeTarget runs first, which is what makes zombie! valid.
    /// A zombie that has not entered the base may still be chased if it is after this worker.
    /// </summary>
    public bool CanChaseDefenseEnteredBaseZombie(ZombieView? zombie) =>
        CanUseZombieHordeTarget(zombie)
        && (ZombieHordeViewMgr.Instance.CheckDefenseZombieEnteredBaseTarget(zombie) || ReferenceEquals(zombie!.targetHuman, this));

    public bool CheckTargetZombieHordeInAttackRange() =>
        CanUseZombieHordeTarget(targetZombie) && GetDistanceToZombie(targetZombie) <= ZombieHordeViewMgr.GetDefenseWorkerAttackRange();

    /// <summary>
    /// A zombie hit this worker: it becomes the target unless the current one is still usable and the
    /// newcomer is less than a metre nearer.
    /// </summary>
    public void SetTargetZombieByAttack(ZombieView? zombie)
    {
        if (state == HumanState.Dead || !CanUseZombieHordeTarget(zombie)) return;
        // With the current target at 3 m and the newcomer at 2.5 m, the gain of 0.5 keeps the
        // current one. A hit from the current target itself gives 0 and also stops here.
        if (CanUseZombieHordeTarget(targetZombie)
            && GetDistanceToZombie(targetZombie) - GetDistanceToZombie(zombie) < TARGET_SWITCH_DISTANCE_THRESHOLD) return;
        if (!ReferenceEquals(targetZombie, zombie))
        {
            hasAttack = false;
            targetZombie = zombie;
        }
        // A new target that is neither in range nor chaseable is only remembered; the worker does
        // not move.
        if (CheckTargetZombieHordeInAttackRange())
        {
            SetState(HumanState.Defense);
            RotateToZombie();
        }
        else if (CanChaseDefenseEnteredBaseZombie(zombie)) ChaseTargetZombieHordeEnteredBase();
    }

    public void ChaseTargetZombieHordeEnteredBase()
    {
        var target = targetZombie;
        if (!CanChaseDefenseEnteredBaseZombie(target))
        {
            targetZombie = null;
            return;
        }
        if (CheckTargetZombieHordeInAttackRange())
        {
            SetState(HumanState.Defense);
            RotateToZombie();
            return;
        }
        var pos = target!.Transform.Position;
        // The goal is kept at the worker's own height, so only the horizontal offset counts.
        pos.Y = Transform.Position.Y;
        // Keeps the present walk while the zombie is still near its goal, rather than setting a
        // new one on each call.
        if (state == HumanState.Move && CharConst.WithinFlat(targtPos, pos, CHASE_TARGET_REFRESH_RANGE)) return;
        SetTarget(pos, m_onReachChase ??= OnReachChase);
    }

    private void OnReachChase()
    {
        // If the zombie has moved out of range by arrival, nothing happens here;
        // ChaseTargetZombieHordeEnteredBase must be called again to continue.
        if (!CheckTargetZombieHordeInAttackRange()) return;
        SetState(HumanState.Defense);
        RotateToZombie();
    }
}
