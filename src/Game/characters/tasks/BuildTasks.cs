using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// The fetch-and-deliver job: the tasks share the needed kind and the delivery point through the
// worker (one tree asset serves every worker), and read the pile and the building their range checks found.

/// <summary>Picks the first kind the worker still has to fetch; with none left the worker re-plans.</summary>
public sealed class CheckNeedRes : BaseWorkerConditional
{
    public override void OnStart()
    {
        base.OnStart();
        var worker = workerView;
        if (worker is null) return;
        worker.needResID = 0;
        foreach (var (type, count) in worker.needResDic)
            if (count >= 1)
            {
                worker.needResID = (int)type;
                break;
            }
        if (worker.needResID == 0) worker.CheckBuilding();
    }

    public override TaskResult OnUpdate() => workerView is { needResID: > 0 } ? TaskResult.Success : TaskResult.Failure;
}

/// <summary>Finds the pile of the needed kind and holds until the idle worker stands within reach of it.</summary>
public sealed class CheckInResRange : BaseWorkerConditional
{
    public WorldResView? worldResView;
    public float checkRnage = 3f;

    public override void OnStart()
    {
        base.OnStart();
        if (workerView is null) return;
        var type = (WorldResType)workerView.needResID;
        if (worldResView is null || worldResView.resType != type)
            if (type is WorldResType.Metal or WorldResType.Chip or WorldResType.Crystal)
                worldResView = WorldViewMgr.Instance.GetResView(type);
    }

    public override TaskResult OnUpdate()
    {
        var worker = workerView;
        if (worker is null || worker.state != HumanState.Idle || worldResView is null) return TaskResult.Failure;
        var pos = worker.Transform.Position;
        var p = WorldViewMgr.Instance.GetClosestReachable(pos, worldResView.ItemGO.Transform.Position, 1f);
        return CharConst.WithinFlat(pos, p, checkRnage) ? TaskResult.Success : TaskResult.Failure;
    }
}

/// <summary>Whether the pile in reach can hand out an item now (metal also while a drone is on its way).</summary>
public sealed class CheckResPoint : BaseWorkerConditional
{
    public WorldResView? worldResView;

    public override void OnStart()
    {
        base.OnStart();
        worldResView = Owner.FindTask<CheckInResRange>()?.worldResView;
    }

    public override TaskResult OnUpdate()
    {
        var pile = worldResView;
        if (pile is null) return TaskResult.Failure;
        return pile.resType switch
        {
            WorldResType.Chip or WorldResType.Crystal => pile.resViewList.Count > 0 ? TaskResult.Success : TaskResult.Failure,
            WorldResType.Metal => pile.resViewList.Count > 0 || pile.waitDrone ? TaskResult.Success : TaskResult.Failure,
            _ => TaskResult.Failure,
        };
    }
}

/// <summary>Walks to the pile of the needed kind, or, when it cannot serve, hands the empty pile to the worker's plan.</summary>
public sealed class FindResPoint : BaseWorkerAction
{
    public WorldResView? worldResView;

    public override void OnStart()
    {
        base.OnStart();
        var worker = workerView;
        if (worker is null) return;
        var type = (WorldResType)worker.needResID;
        worldResView = Owner.FindTask<CheckInResRange>()?.worldResView;
        var pile = worldResView;
        bool canServe = pile is not null && (type == WorldResType.Metal || pile.resViewList.Count > 0);
        if (pile is null || !canServe)
        {
            worker.CheckNotRes(type);
            return;
        }
        if (pile.getPoint is not null && !pile.waitDrone)
        {
            worker.SetTarget(pile.getPoint.Position, true, null);
            return;
        }
        var item = pile.ItemGO.Transform.Position;
        var dir = item - worker.spawnPos;
        dir.Y = 0f;
        float len = dir.Length();
        var target = len > 1e-4f ? item - dir / len * 2f : item;
        worker.SetTarget(target, true, null);
    }
}

/// <summary>Takes one item off the pile onto the worker's back, one every 0.1 s.</summary>
public sealed class GetRes : BaseWorkerAction
{
    public WorldResView? worldResView;
    public ResView? resView;
    public float curTime;
    public float interval = 0.1f;

    public override void OnStart()
    {
        base.OnStart();
        curTime = 0f;
        worldResView = Owner.FindTask<CheckInResRange>()?.worldResView;
        resView = worldResView?.GetResView();
        if (resView is not null) workerView?.AddResView(resView);
    }

    public override TaskResult OnUpdate()
    {
        if (resView is not null && curTime < interval)
        {
            curTime += FrameTime.DeltaTime;
            return TaskResult.Running;
        }
        var pile = worldResView;
        if (pile is { resType: WorldResType.Metal } && pile.resViewList.Count == 0 && !pile.waitDrone) return TaskResult.Failure;
        return TaskResult.Success;
    }
}

/// <summary>
/// The pile in reach is empty: metal is called for by phone and the drone brings it; any other kind
/// goes to the worker's plan for an empty pile. The worker then waits out the call (1 s otherwise).
/// </summary>
public sealed class CancelGetRes : BaseWorkerAction
{
    public float waitTime, animTime;

    public override void OnStart()
    {
        base.OnStart();
        waitTime = 1f;
        animTime = 0f;
        var worker = workerView;
        if (worker is null) return;
        var type = (WorldResType)worker.needResID;
        if (type != WorldResType.Metal)
        {
            worker.CheckNotRes(type);
            return;
        }
        var pile = WorldViewMgr.Instance.GetResView(WorldResType.Metal);
        if (pile?.resInfo is { ResCount: < 0 } info) info.AddResCount(-info.ResCount);
        waitTime = animTime = worker.CallRes(WorldResType.Metal);
    }

    public override TaskResult OnUpdate()
    {
        if (waitTime <= 0f) return TaskResult.Success;
        waitTime -= FrameTime.DeltaTime;
        if (animTime > 0f) workerView?.SetPercent(waitTime > 0f ? 1f - waitTime / animTime : 0f);
        return TaskResult.Running;
    }
}

/// <summary>Finds where the next item goes into the building and holds until the idle worker stands within 5 of it.</summary>
public sealed class CheckInBuildRange : BaseWorkerConditional
{
    public float checkRange = 5f;
    public BaseBuildingView? buildingView;

    public override void OnStart()
    {
        base.OnStart();
        var worker = workerView;
        if (worker is null) return;
        if (worker.HasBuildTask) buildingView = worker.GetBuildingView();
        if (buildingView?.GetBuildingPoint() is { } point) worker.targetPoint = point;
    }

    public override TaskResult OnUpdate()
    {
        var worker = workerView;
        if (worker is null || worker.state != HumanState.Idle || worker.targetPoint is null || buildingView is null) return TaskResult.Failure;
        var pos = buildingView.GetBuildingPos(worker.targetPoint);
        return Vector3.Distance(worker.Transform.Position, pos) <= checkRange ? TaskResult.Success : TaskResult.Failure;
    }
}

/// <summary>Walks the loaded worker to the building's delivery point.</summary>
public sealed class FindBuildPoint : BaseWorkerAction
{
    public Transform? lastTargetPoint;

    public override void OnStart()
    {
        base.OnStart();
        var worker = workerView;
        var view = Owner.FindTask<CheckInBuildRange>()?.buildingView;
        if (worker is null || view is null || worker.resViewList.Count == 0 || worker.targetPoint is not { } point) return;
        if (ReferenceEquals(point, lastTargetPoint) && worker.state != HumanState.Idle) return;
        lastTargetPoint = point;
        worker.SetTarget(view.GetBuildingPos(point), true, null);
    }
}

/// <summary>Turns to the building and hands it the top item of the stack, one every 0.1 s.</summary>
public sealed class SetResToBuild : BaseWorkerAction
{
    public ResView? resView;
    public float curTime;
    public float interval = 0.1f;

    public override void OnStart()
    {
        base.OnStart();
        resView = null;
        curTime = 0f;
        var worker = workerView;
        if (worker?.targetPoint is not { } point) return;
        worker.Rotate(point.Position - worker.Transform.Position, null);
        resView = worker.GetResView();
        if (resView is not null) worker.SetResToBuildTask(resView, point, worker.CheckBuildingAction);
    }

    public override TaskResult OnUpdate()
    {
        if (resView is null) return TaskResult.Success;
        if (curTime < interval)
        {
            curTime += FrameTime.DeltaTime;
            return TaskResult.Running;
        }
        return TaskResult.Success;
    }
}
