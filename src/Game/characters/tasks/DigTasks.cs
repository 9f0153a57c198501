using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// Finds the dig cube of the worker's slot and its own spot at it; a digger beyond the cube's spots
/// digs at its centre from farther away. Holds until the idle worker stands within reach.
/// </summary>
public sealed class CheckInDigRange : BaseWorkerConditional
{
    public float checkRange = 5f;
    public DigCubeView? digCubeView;

    public override void OnStart()
    {
        base.OnStart();
        var worker = workerView;
        if (worker is null) return;
        var building = worker.buildingSlotInfo?.buildingInfo;
        if (digCubeView is null || !ReferenceEquals(digCubeView.buildingInfo, building)) digCubeView = FindCube(building);
        if (digCubeView is not { } cube) return;
        if (worker.digPointIndex < cube.workerPointList.Count)
        {
            worker.targetPoint = cube.workerPointList[worker.digPointIndex];
            checkRange = 1f;
        }
        else
        {
            worker.targetPoint = cube.GetCenterTr();
            checkRange = 5f;
        }
    }

    private static DigCubeView? FindCube(BuildingInfo? building)
    {
        if (building is null || RoomViewMgr.Instance.GetRoomView(building.RoomID) is not { } room) return null;
        foreach (var cube in room.digCubeViewDic.Values)
            if (ReferenceEquals(cube.buildingInfo, building)) return cube;
        return null;
    }

    public override TaskResult OnUpdate()
    {
        var worker = workerView;
        if (worker is null || worker.state != HumanState.Idle || worker.targetPoint is null) return TaskResult.Failure;
        return CharConst.WithinFlat(worker.Transform.Position, worker.targetPoint.Position, checkRange) ? TaskResult.Success : TaskResult.Failure;
    }
}

/// <summary>Walks the idle digger to its spot.</summary>
public sealed class FindDigPoint : BaseWorkerAction
{
    public override void OnStart()
    {
        base.OnStart();
        if (workerView is { state: HumanState.Idle, targetPoint: { } point } worker) worker.SetTarget(point.Position, true, null);
    }
}

/// <summary>Swings the pickaxe: every second of work (faster with speed and pickaxe research) adds a second of build time.</summary>
public sealed class StartDig : BaseWorkerAction
{
    public float curTime;
    public float waitTime = 1f;
    public DigCubeView? digCubeView;
    private Action? m_onDig;

    public override void OnStart()
    {
        base.OnStart();
        curTime = 0f;
        digCubeView = Owner.FindTask<CheckInDigRange>()?.digCubeView;
        var worker = workerView;
        if (worker?.targetPoint is not { } point) return;
        var forward = point.Forward;
        forward.Y = 0f;
        worker.Rotate(forward, null);
        worker.StartDig(m_onDig ??= OnDig);
    }

    public override TaskResult OnUpdate()
    {
        var worker = workerView;
        if (worker?.targetPoint is null) return TaskResult.Failure;
        curTime += FrameTime.DeltaTime * worker.GetCurSpeedMul() * worker.pickaxeMul;
        if (curTime >= waitTime)
        {
            curTime = 0f;
            worker.AddBuildTime(1f);
        }
        return TaskResult.Running;
    }

    public void OnDig()
    {
        SoundMgr.Instance.PlaySound("DigDirt", 0.25f);
        digCubeView?.RefreshProgress(false);
        workerView?.CheckBuilding();
    }
}
