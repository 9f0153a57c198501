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
    public PooledTask coDelay;
    public float curTime;
    public float interactTime = CharConst.INTERACT_TIME;
    // The timed use as a routine object kept with the task: a tree swapped back in reuses both.
    private InteractRoutine? m_routine;

    public override void OnStart()
    {
        base.OnStart();
        curTime = 0f;
        interactTime = humanView is { injuredStep: > 1 } ? CharConst.INJURED_INTERACT_TIME : CharConst.INTERACT_TIME;
        coDelay.Stop();
        if (humanView is null)
        {
            coDelay = default;
            return;
        }
        m_routine ??= new InteractRoutine(this);
        m_routine.Begin(humanView);
        coDelay = MyCoDelegator.PooledCoroutine(m_routine);
    }

    public override TaskResult OnUpdate() => coDelay.IsRunning ? TaskResult.Running : TaskResult.Success;

    public override void OnEnd()
    {
        coDelay.Stop();
        coDelay = default;
    }

    /// <summary>
    /// Starts the use at once; from the end of that frame on, each step adds the frame's time and fills
    /// the bar, and the first step past the use's length completes it.
    /// </summary>
    private sealed class InteractRoutine(DoInteract task) : IEnumerator
    {
        private HumanView? m_view;
        private bool m_started;

        public object? Current { get; private set; }

        public void Begin(HumanView view)
        {
            m_view = view;
            m_started = false;
            Current = null;
        }

        public bool MoveNext()
        {
            var view = m_view;
            if (view is null) return false;
            if (!m_started)
            {
                m_started = true;
                view.StartInteract();
                Current = WaitForEndOfFrame.Instance;
                return true;
            }
            if (task.curTime <= task.interactTime)
            {
                task.curTime += FrameTime.DeltaTime;
                // The last step may pass the end by part of a frame: the bar stops full.
                view.SetPercent(task.interactTime > 0f ? MathF.Min(1f, task.curTime / task.interactTime) : 1f);
                Current = null;
                return true;
            }
            m_view = null;
            Current = null;
            task.coDelay = default;
            view.CompleteInteract();
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
