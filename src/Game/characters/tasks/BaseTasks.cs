using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// Every task finds its character anew each time it starts: the trees are children of the character,
// so one shared tree asset serves every human it runs on.

public abstract class BaseHumanAction : ActionTask
{
    public HumanView? humanView;
    public override void OnStart() => humanView = GetComponentInParent<HumanView>();
}

public abstract class BaseWorkerAction : ActionTask
{
    public WorkerView? workerView;
    public override void OnStart() => workerView = GetComponentInParent<WorkerView>();
}

public abstract class BaseSurvivorAction : ActionTask
{
    public SurvivorView? survivorView;
    public override void OnStart() => survivorView = GetComponentInParent<SurvivorView>();
}

public abstract class BaseHumanConditional : ConditionalTask
{
    public HumanView? humanView;
    public override void OnStart() => humanView = GetComponentInParent<HumanView>();
}

public abstract class BaseWorkerConditional : ConditionalTask
{
    public WorkerView? workerView;
    public override void OnStart() => workerView = GetComponentInParent<WorkerView>();
}

public abstract class BaseSurvivorConditional : ConditionalTask
{
    public SurvivorView? survivorView;
    public override void OnStart() => survivorView = GetComponentInParent<SurvivorView>();
}

/// <summary>Walks the human to its destination; on arrival it runs the walk's reach action. A human stuck for 5 s stops, or, when busy, walks again.</summary>
public sealed class MoveToTarget : BaseHumanAction
{
    public float curTime;
    public float checkTime = CharConst.STUCK_CHECK_TIME;

    public override TaskResult OnUpdate()
    {
        var view = humanView;
        var agent = view?.aiPath;
        if (view is null || agent is null) return TaskResult.Failure;
        if (agent.ReachedDestination)
        {
            view.ReachTarget();
            return TaskResult.Success;
        }
        float speed = agent.Velocity.Length();
        if (speed <= CharConst.STUCK_SPEED)
        {
            curTime += FrameTime.DeltaTime;
            if (curTime >= checkTime)
            {
                curTime = 0f;
                if (view.CheckIdle()) view.SetState(HumanState.Idle);
                else view.SetTarget(agent.Destination, null);
                return TaskResult.Success;
            }
        }
        else curTime = 0f;
        float max = HumanView.baseSpeed * view.GetCurSpeedMul();
        agent.MaxSpeed = max;
        view.SetMoveAnim(max > 0f ? 2f * speed / max : 0f);
        return TaskResult.Success;
    }
}

/// <summary>Waits while the human stands idle (2 s, residents 5 s), then asks it to choose its next job.</summary>
public sealed class HumanIdle : BaseHumanAction
{
    public float curTime;
    public float idleTime = CharConst.WORKER_IDLE_TIME;

    public override void OnStart()
    {
        base.OnStart();
        curTime = 0f;
        if (humanView?.refHuman?.HumanType == HumanType.Normal) idleTime = CharConst.RESIDENT_IDLE_TIME;
    }

    public override TaskResult OnUpdate()
    {
        var view = humanView;
        if (view is null || !view.CheckIdle() || view.state != HumanState.Idle) return TaskResult.Failure;
        curTime += FrameTime.DeltaTime;
        if (curTime < idleTime) return TaskResult.Running;
        curTime = 0f;
        view.DoSomething();
        return TaskResult.Failure;
    }
}

public sealed class CheckHumanIdle : BaseHumanConditional
{
    public override TaskResult OnUpdate() => humanView is not null && humanView.CheckIdle() ? TaskResult.Success : TaskResult.Failure;
}

public sealed class CheckHumanState : BaseHumanConditional
{
    public HumanState checkState;

    public override TaskResult OnUpdate() => humanView is not null && humanView.state == checkState ? TaskResult.Success : TaskResult.Failure;
}
