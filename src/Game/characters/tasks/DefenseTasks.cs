using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// A resident's melee defence ("HumanDefense"): back to the post, a target, then a blow every 0.8 s
// while it stays in reach. Every task stands still while the resident is dead.

/// <summary>Sends the resident back to its post (or turns it to face out there); always fails, so the tree goes on.</summary>
public sealed class FindHumanDefensePoint : BaseSurvivorAction
{
    public const float POST_RANGE = 0.25f;

    public override void OnStart()
    {
        base.OnStart();
        var view = survivorView;
        // A chase goes on: stopped here it would start again the same tick.
        if (view is null || !ZombieHordeViewMgr.Instance.IsDefenseOpen || !view.IsLiving || view.IsChasingZombie) return;
        if (view.IsInZombieHordeDefensePos(POST_RANGE))
        {
            view.SetState(HumanState.Defense);
            view.Face(view.GetZombieHordeDefenseDir());
        }
        else if (view.state != HumanState.Move) view.MoveToZombieHordeDefensePos();
    }

    public override TaskResult OnUpdate() => TaskResult.Failure;
}

/// <summary>Picks the zombie to fight: one inside the base or after this resident, else one at a broken wall near the post.</summary>
public sealed class FindHumanDefenseZombie : BaseSurvivorAction
{
    public override void OnStart()
    {
        base.OnStart();
        var view = survivorView;
        if (view is null) return;
        var horde = ZombieHordeViewMgr.Instance;
        if (!horde.IsDefenseOpen || !view.readyToDefense || !view.IsLiving)
        {
            view.targetZombie = null;
            return;
        }
        var zombie = horde.GetNearestDefenseEnteredBaseOrTargetZombie(view.Transform.Position, view)
            ?? horde.GetNearestDefenseBrokenFenceZombie(view.GetDefenseCheckPos(), view.GetDefenseCheckRange());
        if (zombie is not null)
        {
            view.SetTargetZombie(zombie);
            if (!view.CanAttackZombie(zombie))
            {
                view.ResetMelee();
                view.ChaseTargetZombie();
            }
        }
        else view.targetZombie = null;
        if (view.targetZombie is null) view.ResetMelee();
    }

    public override TaskResult OnUpdate() => survivorView?.targetZombie is not null ? TaskResult.Success : TaskResult.Failure;
}

/// <summary>The target is within a pipe's reach (2.5) and still a threat: the resident squares up.</summary>
public sealed class CheckInHumanDefenseZombieRange : BaseSurvivorConditional
{
    public override TaskResult OnUpdate()
    {
        var view = survivorView;
        var zombie = view?.targetZombie;
        if (view is null || zombie is null || !view.IsLiving) return TaskResult.Failure;
        var horde = ZombieHordeViewMgr.Instance;
        bool threat = horde.CheckDefenseZombieEnteredBaseTarget(zombie) || ReferenceEquals(zombie.targetHuman, view)
            || horde.CheckDefenseZombieBrokenFenceTarget(zombie);
        if (!threat || !CharConst.WithinFlat(view.Transform.Position, zombie.Transform.Position, SurvivorView.DEFENSE_ATTACK_RANGE))
            return TaskResult.Failure;
        view.SetState(HumanState.Defense);
        return TaskResult.Success;
    }
}

/// <summary>Swings at the target every 0.8 s (slower when badly hurt), at once after a chase; follows a target that moves off if it is still a threat.</summary>
public sealed class AttackHumanDefenseZombie : BaseSurvivorAction
{
    public float m_curTime;
    public ZombieView? m_targetZombie;

    public override void OnStart()
    {
        base.OnStart();
        m_curTime = 0f;
        m_targetZombie = survivorView?.targetZombie;
        survivorView?.RotateToZombie();
    }

    public override TaskResult OnUpdate()
    {
        var view = survivorView;
        if (view is null || view.targetZombie is null || !view.IsLiving) return TaskResult.Failure;
        var zombie = view.targetZombie;
        if (zombie.curHp <= 0)
        {
            view.targetZombie = null;
            return TaskResult.Success;
        }
        if (!ReferenceEquals(zombie, m_targetZombie))
        {
            m_targetZombie = zombie;
            m_curTime = 0f;
            view.canAttackImmediately = false;
            view.RotateToZombie();
        }
        if (!CharConst.WithinFlat(view.Transform.Position, zombie.Transform.Position, view.GetDefenseAttackRange()))
        {
            var horde = ZombieHordeViewMgr.Instance;
            if (!horde.CheckDefenseZombieEnteredBaseTarget(zombie) && !ReferenceEquals(zombie.targetHuman, view))
            {
                view.targetZombie = null;
                return TaskResult.Failure;
            }
            view.ChaseTargetZombie();
            return TaskResult.Success;
        }
        if (view.canAttackImmediately) view.canAttackImmediately = false;
        else
        {
            m_curTime += FrameTime.DeltaTime * view.injuredSpeedMul;
            if (m_curTime < view.GetDefenseAttackTime()) return TaskResult.Running;
        }
        m_curTime = 0f;
        view.Attack();
        return TaskResult.Success;
    }

    /// <summary>A knock-back holds the next blow for the stun on top of the usual wait.</summary>
    public void HitStun(float stunTime) => m_curTime = -((survivorView?.injuredSpeedMul ?? 1f) * stunTime);
}
