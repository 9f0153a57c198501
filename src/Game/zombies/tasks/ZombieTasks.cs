/*
 * Leaf tasks of the zombies' behaviour tree: chasing and hitting workers, attacking walls, walking
 * and patrolling, plus conditions that gate those steps. OnStart looks up the zombie and sets up
 * the run, then OnUpdate answers Success, Failure or Running. Tasks hand results to one another
 * through the ZombieView (targetHuman, targetFence, InPatrol, InAttack), while timers and ranges
 * stay in the task. A target chosen by FindHuman is thus what CheckInHumanRange measures and
 * AttackHuman strikes.
 */
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// The zombies' tasks find their zombie each time they start, so one shared tree serves them all.

public abstract class BaseZombieAction : ActionTask
{
    public ZombieView? zombieView;
    /// <summary>
    /// An override must call this first: until then zombieView still holds the result of the
    /// previous start. It is null when no ZombieView is found, so each OnUpdate tests it.
    /// </summary>
    public override void OnStart() => zombieView = GetComponentInParent<ZombieView>();
}

public abstract class BaseZombieConditional : ConditionalTask
{
    public ZombieView? zombieView;
    public override void OnStart() => zombieView = GetComponentInParent<ZombieView>();
}

/// <summary>Swings at the target human; the swing ends after the attack clip's length.</summary>
public sealed class AttackHuman : BaseZombieAction
{
    public float curTime, animTime;

    public override void OnStart()
    {
        base.OnStart();
        var z = zombieView;
        if (z is null || z.curHp <= 0 || z.targetHuman is null) return;
        z.AttackHuman();
        curTime = 0f;
        animTime = z.GetAttackAnimTime();
    }

    public override TaskResult OnUpdate()
    {
        var z = zombieView;
        // A lost target ends the task with Success, not Failure, so a sequence carries on.
        if (z is null || z.targetHuman is null || !z.InAttack) return TaskResult.Success;
        curTime += FrameTime.DeltaTime;
        // The update that reaches animTime still returns Running; Success comes on a later one,
        // once InAttack reads false or the target is gone.
        if (curTime >= animTime) z.EndAttack();
        return TaskResult.Running;
    }
}

/// <summary>Swings at the target wall; the swing ends after the attack clip's length.</summary>
public sealed class AttackFence : BaseZombieAction
{
    public float curTime, animTime;

    public override void OnStart()
    {
        base.OnStart();
        var z = zombieView;
        if (z is null || z.curHp <= 0 || z.targetFence is null) return;
        z.AttackFence();
        curTime = 0f;
        animTime = z.GetAttackAnimTime();
    }

    public override TaskResult OnUpdate()
    {
        var z = zombieView;
        // A wall that breaks mid-swing ends the task at once, without passing through
        // EndFenceAttack here.
        if (z is null || z.targetFence is null || z.targetFence.IsBroken || !z.InAttack) return TaskResult.Success;
        curTime += FrameTime.DeltaTime;
        if (curTime >= animTime) z.EndFenceAttack();
        return TaskResult.Running;
    }
}

/// <summary>Picks up a worker to chase and keeps chasing while the worker stays worth it.</summary>
public sealed class FindHuman : BaseZombieAction
{
    public float lostTime = 5f;
    /// <summary>
    /// Seconds the target worker has been without a drawn gun. OnUpdate never returns Running, so
    /// the sum must survive restarts: it is zeroed only on a new search or when it runs out, and a
    /// drawn gun merely pauses it.
    /// </summary>
    public float curLostTime;

    public override void OnStart()
    {
        base.OnStart();
        var z = zombieView;
        if (z is null) return;
        if (!z.CanFindHuman()) return;
        if (z.targetHuman is null)
        {
            z.FindHuman();
            curLostTime = 0f;
        }
        if (z.curHp > 0 && z.targetHuman is not null)
        {
            z.InPatrol = true;
            var p = z.targetHuman.Transform.Position;
            // The goal keeps the zombie's own height, so only the worker's ground position steers
            // the walk.
            z.SetTarget(new Vector3(p.X, z.Transform.Position.Y, p.Z), null, 0f);
        }
    }

    public override TaskResult OnUpdate()
    {
        var z = zombieView;
        var target = z?.targetHuman;
        if (z is null || target is null) return TaskResult.Failure;
        // Zombies in a defence attack skip this timeout and keep chasing unarmed workers.
        if (!z.IsDefenseAttack && target is WorkerView { readyToDefense: false })
        {
            curLostTime += FrameTime.DeltaTime;
            if (curLostTime >= lostTime)
            {
                curLostTime = 0f;
                z.targetHuman = null;
                return TaskResult.Failure;
            }
        }
        // A roaming zombie drops a worker who is passing the shelter door; one in a defence attack
        // does not.
        bool crossing = target is WorkerView { m_isShelterDoorCrossing: true };
        if (ZombieViewMgr.Instance.CanUseHumanTarget(target) && (z.IsDefenseAttack || !crossing)) return TaskResult.Success;
        z.targetHuman = null;
        return TaskResult.Failure;
    }
}

public sealed class FindBaseAttackFence : BaseZombieAction
{
    public override TaskResult OnUpdate()
    {
        var z = zombieView;
        return z is not null && z.IsDefenseAttack && z.FindBaseAttackFence() is not null ? TaskResult.Success : TaskResult.Failure;
    }
}

/// <summary>
/// Success means the move was ordered, not that the zombie has arrived.
/// </summary>
public sealed class ZombieBaseAttackMove : BaseZombieAction
{
    public override TaskResult OnUpdate()
    {
        var z = zombieView;
        if (z is null || !z.IsDefenseAttack) return TaskResult.Failure;
        z.MoveBaseAttack();
        return TaskResult.Success;
    }
}

/// <summary>Steers the walk and ends it on arrival, or when the zombie is stuck close to its goal.</summary>
public sealed class ZombieMoveToTarget : BaseZombieAction
{
    public float checkRange = 2f;

    public override TaskResult OnUpdate()
    {
        var z = zombieView;
        var agent = z?.aiPath;
        if (z is null || agent is null) return TaskResult.Success;
        float speed = agent.Velocity.Length();
        if (z.IsMoveTargetReached(checkRange)) z.ReachTarget();
        else if (speed <= 0.5f && z.IsInMoveTargetCheckRange(checkRange))
        {
            // Nearly standing still (0.5 or slower) within checkRange counts as arrival, otherwise
            // a blocked zombie would push at its goal without end.
            z.SetState(ZombieState.Idle);
            z.ReachTarget();
        }
        else
        {
            // Set anew on each update so a changed GetSpeed takes effect mid-walk; the animation
            // follows the measured speed instead.
            agent.MaxSpeed = z.GetSpeed();
            z.SetMoveAnim(z.GetMoveAnimSpeed(speed));
        }
        return TaskResult.Success;
    }
}

/// <summary>Wanders to a new point of the patrol every few seconds, and looks for a worker meanwhile.</summary>
public sealed class ZombiePatrol : BaseZombieAction
{
    public float patrolTime = 5f;
    public float curTime;
    public float checkTime = 1f;
    public float curCheckTime;

    public override void OnStart()
    {
        base.OnStart();
        var z = zombieView;
        if (z is null) return;
        // A zombie not yet on patrol starts with a full timer, so its first update picks a point
        // at once (5 plus the frame time passes 5); one already patrolling waits the whole
        // patrolTime.
        curTime = z.InPatrol ? 0f : patrolTime;
        z.InPatrol = true;
    }

    public override TaskResult OnUpdate()
    {
        var z = zombieView;
        if (z is null) return TaskResult.Failure;
        curTime += FrameTime.DeltaTime;
        if (curTime >= patrolTime)
        {
            curTime = 0f;
            z.Patrol();
            return TaskResult.Success;
        }
        z.FindHuman();
        // Finding a worker, or InPatrol being cleared elsewhere, ends the wait early.
        return z.targetHuman is null && z.InPatrol ? TaskResult.Running : TaskResult.Success;
    }
}

public sealed class CheckInFenceRange : BaseZombieConditional
{
    public override TaskResult OnUpdate() => zombieView is not null && zombieView.CheckInFenceRange() ? TaskResult.Success : TaskResult.Failure;
}

public sealed class CheckInHumanRange : BaseZombieConditional
{
    public float checkRange = 2.5f;

    public override void OnStart()
    {
        base.OnStart();
        // Replaces the preset range at each start, so a change in attack range counts from the
        // next start.
        if (zombieView is not null) checkRange = zombieView.GetAttackRange();
    }

    public override TaskResult OnUpdate()
    {
        var z = zombieView;
        var t = z?.targetHuman;
        if (z is null || t is null) return TaskResult.Failure;
        var a = z.Transform.Position;
        var b = t.Transform.Position;
        float dx = a.X - b.X, dz = a.Z - b.Z;
        // Height is ignored and the edge counts as in range: with 2.5, offsets of 1.5 and 2 give
        // 2.25 + 4 = 6.25, which equals 2.5 squared and succeeds.
        return dx * dx + dz * dz <= checkRange * checkRange ? TaskResult.Success : TaskResult.Failure;
    }
}

public sealed class CheckZombieState : BaseZombieConditional
{
    public ZombieState checkState;

    public override TaskResult OnUpdate() => zombieView is not null && zombieView.state == checkState ? TaskResult.Success : TaskResult.Failure;
}
