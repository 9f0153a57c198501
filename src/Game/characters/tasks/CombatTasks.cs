using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;

namespace Burrowkeeps.Game;

// The fighting trees' tasks: the chip hunt ("Defense"), the horde post ("DefenseZombieHorde") and
// the boss fight ("DefeatBoss"). Distances are on the flat unless they say otherwise.

/// <summary>Walks the hunter to the defence point (before the first zombie step is passed, to the tutorial's stage).</summary>
public sealed class FindDefensePoint : BaseWorkerAction
{
    public const float TUTORIAL_STAND = 15f, ARRIVED = 0.5f;

    public Transform? point;

    public override void OnStart()
    {
        base.OnStart();
        point = null;
        var worker = workerView;
        if (worker is null || worker.state == HumanState.Move) return;
        var zombies = ZombieViewMgr.Instance;
        Vector3 to;
        if (TutorialMgr.Instance.HasPassTutorial(TutorialType.DefeatZoombie))
        {
            point = zombies.defensePoint;
            if (point is null) return;
            to = point.Position;
        }
        else
        {
            if (zombies.tutorialPoint is not { } stage) return;
            to = stage.Position + TUTORIAL_STAND * stage.Forward;
        }
        // Standing there already, the hunter keeps still rather than re-walking every tick.
        if (!worker.InShelter && CharConst.WithinFlat(worker.Transform.Position, to, ARRIVED)) return;
        worker.SetTarget(to, false, null);
    }

    public override TaskResult OnUpdate() => TaskResult.Failure;
}

/// <summary>Whether there are patrol zombies to hunt; a worker without a drawn gun passes (its search then drops the target).</summary>
public sealed class CheckZombieCount : BaseWorkerConditional
{
    public int zombieCount;
    public bool checkHasZombie = true;

    public override void OnStart()
    {
        base.OnStart();
        zombieCount = ZombieViewMgr.Instance.GetPatrolCount();
    }

    public override TaskResult OnUpdate()
    {
        var worker = workerView;
        if (worker is null) return TaskResult.Failure;
        if (!worker.readyToDefense) return TaskResult.Success;
        // The first zombie step is fought with this tree: its zombies are not counted as patrols.
        if (!TutorialMgr.Instance.HasPassTutorial(TutorialType.DefeatZoombie)) return TaskResult.Success;
        if (checkHasZombie ? zombieCount <= 0 : zombieCount > 0) return TaskResult.Failure;
        if (worker.targetZombie is null || worker.targetZombie.curHp <= 0) worker.ResetAttack();
        return TaskResult.Success;
    }
}

/// <summary>Finds the nearest zombie to shoot and walks toward it when it is out of range.</summary>
public sealed class FindZombie : BaseWorkerAction
{
    public bool outRangeClear;
    public bool checkScrapArea;

    public override void OnStart()
    {
        base.OnStart();
        var worker = workerView;
        if (worker is null) return;
        if (!worker.readyToDefense || worker.state == HumanState.Dead)
        {
            worker.targetZombie = null;
            return;
        }
        worker.CheckTargetZombie();
        var z = worker.FindZombie(checkScrapArea);
        if (z is null)
        {
            worker.ResetAttack();
            return;
        }
        worker.targetZombie = z;
        var range = Owner.FindTask<CheckInZombieRange>();
        if (range is null || CharConst.WithinFlat(worker.Transform.Position, z.Transform.Position, range.checkRange)) return;
        worker.ResetAttack();
        if (outRangeClear)
        {
            worker.targetZombie = null;
            return;
        }
        var pos = z.Transform.Position;
        pos.Y = worker.Transform.Position.Y;
        worker.SetTarget(pos, false, null);
    }

    public override TaskResult OnUpdate() => workerView?.targetZombie is not null ? TaskResult.Success : TaskResult.Failure;
}

/// <summary>The target is within shooting range: the worker stands to defend.</summary>
public sealed class CheckInZombieRange : BaseWorkerConditional
{
    public float checkRange = 8f;

    public override TaskResult OnUpdate()
    {
        var worker = workerView;
        if (worker is null) return TaskResult.Failure;
        if (worker.state == HumanState.Dead)
        {
            worker.targetZombie = null;
            return TaskResult.Failure;
        }
        if (!worker.CheckTargetZombie() || !CharConst.WithinFlat(worker.Transform.Position, worker.targetZombie!.Transform.Position, checkRange))
            return TaskResult.Failure;
        worker.SetState(HumanState.Defense);
        return TaskResult.Success;
    }
}

/// <summary>Shoots the target every 0.5 s (sooner with weapon research, later when injured, twice as often for the mercenary).</summary>
public sealed class AttackZombie : BaseWorkerAction
{
    public float curTime;
    public float attackTime = 0.5f;

    public override void OnStart()
    {
        base.OnStart();
        curTime = 0f;
        workerView?.RotateToZombie();
    }

    public override TaskResult OnUpdate()
    {
        var worker = workerView;
        if (worker is null) return TaskResult.Failure;
        if (worker.targetZombie is null || worker.state == HumanState.Dead)
        {
            worker.StopGatheringRes(false);
            return TaskResult.Failure;
        }
        if (!worker.CheckTargetZombie())
        {
            worker.StopGatheringRes(false);
            return TaskResult.Success;
        }
        float rate = worker.weaponSpeedMul * worker.injuredSpeedMul * (worker.GetAnimBool(FigureControllers.IsADWorker) ? 2f : 1f);
        curTime += FrameTime.DeltaTime * rate;
        if (curTime < attackTime) return TaskResult.Running;
        curTime = 0f;
        worker.Attack();
        return TaskResult.Success;
    }

    public void HitStun(float stunTime) => curTime = -((workerView?.injuredSpeedMul ?? 1f) * stunTime);
}

/// <summary>A dropped chip within reach and room on the back.</summary>
public sealed class CheckPickChip : BaseWorkerConditional
{
    public float pickDist = 3f;
    public ResView? targetRes;

    public override void OnStart()
    {
        base.OnStart();
        targetRes = workerView is null ? null : ZombieViewMgr.Instance.GetNearestRes(workerView.Transform.Position);
    }

    public override TaskResult OnUpdate()
    {
        var worker = workerView;
        if (worker is null || targetRes is null || worker.isFullRes) return TaskResult.Failure;
        var d = targetRes.Transform.Position - worker.Transform.Position;
        d.Y = 0f;
        return d.Length() < pickDist ? TaskResult.Success : TaskResult.Failure;
    }
}

/// <summary>Picks the chip up onto the back.</summary>
public sealed class PickChip : BaseWorkerAction
{
    public override void OnStart()
    {
        base.OnStart();
        var chip = Owner.FindTask<CheckPickChip>()?.targetRes;
        if (chip is null || workerView is not { } worker) return;
        ZombieViewMgr.Instance.RemoveRes(chip);
        worker.AddResView(chip);
    }
}

/// <summary>
/// The hunt's end. One timer from the task's start: a worker without a drawn gun waits out its
/// first second; a hunter whose chip need is met stays one second, then goes back to its build task.
/// </summary>
public sealed class CheckHasNeedChip : BaseWorkerConditional
{
    public const float HOLD_TIME = 1f;

    public float curTime;

    public override void OnStart()
    {
        base.OnStart();
        curTime = 0f;
    }

    public override TaskResult OnUpdate()
    {
        var worker = workerView;
        if (worker is null) return TaskResult.Failure;
        curTime += FrameTime.DeltaTime;
        if (!worker.readyToDefense && curTime < HOLD_TIME) return TaskResult.Running;
        if (!TutorialMgr.Instance.HasPassTutorial(TutorialType.DefeatZoombie) || worker.needResDic.GetValueOrDefault(WorldResType.Chip) > 0)
            return TaskResult.Failure;
        if (curTime < HOLD_TIME) return TaskResult.Running;
        worker.EndDefense();
        return TaskResult.Success;
    }
}

// ---- Horde post ----

/// <summary>Takes the defender to its post, or, standing there, faces the way the post looks.</summary>
public sealed class FindZombieHordeDefensePoint : BaseWorkerAction
{
    public const float AT_POST = 0.25f;

    public override void OnStart()
    {
        base.OnStart();
        var worker = workerView;
        if (worker is null || !ZombieHordeViewMgr.Instance.IsDefenseOpen || worker.state == HumanState.Dead) return;
        if (worker.IsInZombieHordeDefensePos(AT_POST))
        {
            worker.SetState(HumanState.Defense);
            worker.Face(worker.GetZombieHordeDefenseDir());
        }
        else if (worker.state != HumanState.Move) worker.MoveToZombieHordeDefensePos();
    }

    public override TaskResult OnUpdate() => TaskResult.Failure;
}

/// <summary>The defender's target: once a wall is broken the nearest zombie inside or after it; else the nearest in range, its own wall's first.</summary>
public sealed class FindZombieHordeZombie : BaseWorkerAction
{
    public override void OnStart()
    {
        base.OnStart();
        var worker = workerView;
        if (worker is null) return;
        var horde = ZombieHordeViewMgr.Instance;
        bool broken = horde.HasBrokenDefenseFence();
        bool atPost = worker.state != HumanState.Move && worker.IsInZombieHordeDefensePos(FindZombieHordeDefensePoint.AT_POST);
        if (!horde.IsDefenseOpen || !worker.readyToDefense || worker.state == HumanState.Dead || !(broken || atPost))
        {
            worker.targetZombie = null;
            return;
        }
        var pos = worker.Transform.Position;
        worker.targetZombie = broken
            ? horde.GetNearestDefenseEnteredBaseOrTargetZombie(pos, worker)
            : horde.GetNearestDefenseZombie(pos, ZombieHordeViewMgr.GetDefenseWorkerAttackRange(), worker.GetZombieHordeDefenseFence());
        if (worker.targetZombie is null) worker.ResetAttack();
        else if (broken && !worker.CheckTargetZombieHordeInAttackRange()) worker.ChaseTargetZombieHordeEnteredBase();
    }

    public override TaskResult OnUpdate() => workerView?.targetZombie is not null ? TaskResult.Success : TaskResult.Failure;
}

/// <summary>The defender's target is in range; one that is neither inside nor after it counts only while the defender holds its post.</summary>
public sealed class CheckInZombieHordeZombieRange : BaseWorkerConditional
{
    public override TaskResult OnUpdate()
    {
        var worker = workerView;
        if (worker is null || worker.state == HumanState.Dead || worker.targetZombie is not { } z) return TaskResult.Failure;
        var horde = ZombieHordeViewMgr.Instance;
        bool pressing = horde.CheckDefenseZombieEnteredBaseTarget(z) || ReferenceEquals(z.targetHuman, worker);
        if (!pressing && (worker.state == HumanState.Move || !worker.IsInZombieHordeDefensePos(FindZombieHordeDefensePoint.AT_POST)))
            return TaskResult.Failure;
        if (worker.GetDistanceToZombie(z) > ZombieHordeViewMgr.GetDefenseWorkerAttackRange()) return TaskResult.Failure;
        worker.SetState(HumanState.Defense);
        return TaskResult.Success;
    }
}

/// <summary>The defender's fire, at the horde's own pace.</summary>
public sealed class AttackZombieHordeZombie : BaseWorkerAction
{
    public float m_curTime;

    public override void OnStart()
    {
        base.OnStart();
        m_curTime = 0f;
        workerView?.RotateToZombie();
    }

    public override TaskResult OnUpdate()
    {
        var worker = workerView;
        if (worker is null || worker.targetZombie is not { } z || worker.state == HumanState.Dead) return TaskResult.Failure;
        if (z.curHp <= 0)
        {
            worker.targetZombie = null;
            return TaskResult.Success;
        }
        var horde = ZombieHordeViewMgr.Instance;
        if (worker.GetDistanceToZombie(z) > ZombieHordeViewMgr.GetDefenseWorkerAttackRange())
        {
            if (!horde.CheckDefenseZombieEnteredBaseTarget(z) && !ReferenceEquals(z.targetHuman, worker))
            {
                worker.targetZombie = null;
                return TaskResult.Failure;
            }
            worker.ChaseTargetZombieHordeEnteredBase();
            return TaskResult.Success;
        }
        m_curTime += FrameTime.DeltaTime * worker.weaponSpeedMul * worker.injuredSpeedMul;
        if (m_curTime < ZombieHordeViewMgr.GetDefenseWorkerAttackTime()) return TaskResult.Running;
        m_curTime = 0f;
        worker.Attack();
        return TaskResult.Success;
    }

    public void HitStun(float stunTime) => m_curTime = -((workerView?.injuredSpeedMul ?? 1f) * stunTime);
}

// ---- Boss fight ----

/// <summary>Walks to 5 short of the boss, from a side up to 30° off the straight line, when the boss is out of range.</summary>
public sealed class FindBoss : BaseWorkerAction
{
    public const float STAND_OFF = 5f;

    public override void OnStart()
    {
        base.OnStart();
        var worker = workerView;
        var boss = ZombieViewMgr.Instance.bossZombieView;
        if (worker is null || worker.state == HumanState.Dead) return;
        // No boss to fight (it died or walked off while this job was being taken up): the job ends
        // and the worker chooses anew. Kept, it stood in the yard for good.
        if (!ZombieViewMgr.Instance.bossReady)
        {
            if (!worker.IsReliving) worker.EndDefeatBoss();
            return;
        }
        if (boss is null || worker.state == HumanState.Move) return;
        float range = Owner.FindTask<CheckInZombieRange>()?.checkRange ?? 8f;
        var d = boss.Transform.Position - worker.Transform.Position;
        if (d.Length() <= range || d.LengthSquared() < 1e-8f) return;
        float angle = ToolMgr.RangeWithMax(-30, 30) * (MathF.PI / 180f);
        var dir = Vector3.Transform(Vector3.Normalize(d), Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
        worker.SetTarget(boss.Transform.Position - STAND_OFF * dir, false, null);
    }
}
