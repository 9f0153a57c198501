using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>Starts the walk to the claimed point when the human stands idle; workers take the shelter door's route.</summary>
public sealed class FindInteractPoint : BaseHumanAction
{
    public override void OnStart()
    {
        base.OnStart();
        var view = humanView;
        if (view?.interactPoint is not { } point || view.state != HumanState.Idle) return;
        if (view is WorkerView worker) worker.SetTarget(point.Transform.Position, true, null);
        else view.SetTarget(point.Transform.Position, null);
    }
}

/// <summary>Holds until the idle human stands within reach of its point (measured flat).</summary>
public sealed class CheckInInteractRange : BaseHumanConditional
{
    public float checkRnage = 1f;

    public override TaskResult OnUpdate()
    {
        var view = humanView;
        if (view?.interactPoint is not { } point || view.state != HumanState.Idle) return TaskResult.Failure;
        return CharConst.WithinFlat(view.Transform.Position, point.Transform.Position, checkRnage) ? TaskResult.Success : TaskResult.Failure;
    }
}

/// <summary>Walks to and fro along the point's path, one path unit per second, while the interaction lasts.</summary>
public sealed class MoveInteractPath : BaseHumanAction
{
    public float curDis;
    public bool isForward = true;

    public override void OnStart()
    {
        base.OnStart();
        curDis = 0f;
        isForward = true;
        humanView?.SetMoveAnim(1f);
    }

    public override TaskResult OnUpdate()
    {
        var view = humanView;
        var point = view?.interactPoint;
        if (view is null || point?.splinePathProxy is null) return TaskResult.Success;
        curDis += FrameTime.DeltaTime * (isForward ? 1f : -1f);
        var pos = point.GetPos(curDis, isForward, out var angles, out float percent);
        view.Transform.Position = pos;
        view.Transform.EulerAngles = angles;
        if (isForward && percent >= 1f)
        {
            // The path clamps the distance at its end, which is where the walk back starts.
            isForward = false;
        }
        else if (!isForward && percent <= 0f)
        {
            isForward = true;
            curDis = 0f;
        }
        view.SetPercentDir();
        return TaskResult.Running;
    }
}

/// <summary>The timed use of the point: 5 s (10 s badly hurt) with the bar filling, then the reward.</summary>
public sealed class DoInteract : BaseHumanAction
{
    public TaskHandle? coDelay;
    public float curTime;
    public float interactTime = CharConst.INTERACT_TIME;

    public override void OnStart()
    {
        base.OnStart();
        curTime = 0f;
        interactTime = humanView is { injuredStep: > 1 } ? CharConst.INJURED_INTERACT_TIME : CharConst.INTERACT_TIME;
        coDelay = humanView is null ? null : MyCoDelegator.Coroutine(Delay(humanView));
    }

    public override TaskResult OnUpdate() => coDelay is { IsRunning: true } ? TaskResult.Running : TaskResult.Success;

    public override void OnEnd()
    {
        MyCoDelegator.StopCoroutineEx(coDelay);
        coDelay = null;
    }

    private IEnumerator Delay(HumanView view)
    {
        view.StartInteract();
        yield return WaitForEndOfFrame.Instance;
        while (curTime <= interactTime)
        {
            curTime += FrameTime.DeltaTime;
            // The last step may pass the end by part of a frame: the bar stops full.
            view.SetPercent(interactTime > 0f ? MathF.Min(1f, curTime / interactTime) : 1f);
            yield return null;
        }
        coDelay = null;
        view.CompleteInteract();
    }
}
