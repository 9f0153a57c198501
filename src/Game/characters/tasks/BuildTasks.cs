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
        if (!worker.PickNeedResID()) worker.CheckBuilding();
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
            worldResView = WorkerView.GetHomePile(type) ?? worldResView;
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

/// <summary>
/// Whether the pile in reach can hand out an item now: metal also while a drone is on its way; a
/// machine's products when they are this worker's own, or one spare one, booked for it.
/// </summary>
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
        if (pile is MachineResView output && workerView is { } worker)
        {
            if (output.CanWaitProduct(worker)) return TaskResult.Success;
            if (!output.HasOverRes()) return TaskResult.Failure;
            output.AddPut(worker, 1);
            return TaskResult.Success;
        }
        return pile.resType switch
        {
            WorldResType.Chip or WorldResType.Crystal => pile.resViewList.Count > 0 ? TaskResult.Success : TaskResult.Failure,
            WorldResType.Metal => pile.resViewList.Count > 0 || pile.waitDrone ? TaskResult.Success : TaskResult.Failure,
            _ => TaskResult.Failure,
        };
    }
}

/// <summary>
/// Walks to the pile of the needed kind, or, when it cannot serve, hands the empty pile to the
/// worker's plan. The first time a world runs out of crystals or chips, the story says where to get more.
/// </summary>
public sealed class FindResPoint : BaseWorkerAction
{
    public const string PLAYER = "Player", TANYA = "Tanya";
    public const string CRYSTAL_ASK = "Call headquarters, I need more crystal.";
    public const string CRYSTAL_ANSWER = "There’s a crystal mine nearby. You can dig some crystals from there, but be careful of the zombies along the way.";
    public const string CHIP_ASK = "Call headquarters, I need more chip.";
    public const string CHIP_ANSWER = "Sorry, Headquarters is also short on chips. You could try scavenging chips from the zombies.";

    public WorldResView? worldResView;

    public override void OnStart()
    {
        base.OnStart();
        var worker = workerView;
        if (worker is null) return;
        var type = (WorldResType)worker.needResID;
        worldResView = Owner.FindTask<CheckInResRange>()?.worldResView;
        var pile = worldResView;
        if (pile?.resInfo is { ResCount: < 0 } info && type is WorldResType.Crystal or WorldResType.Chip)
        {
            // Never supplied in this world: the lines show once, as the count now stands at 0.
            info.AddResCount(-info.ResCount);
            bool crystal = type == WorldResType.Crystal;
            DialogWindow.ShowDialog(PLAYER, crystal ? CRYSTAL_ASK : CHIP_ASK, 0);
            DialogWindow.ShowDialog(TANYA, crystal ? CRYSTAL_ANSWER : CHIP_ANSWER, 0);
        }
        else if (WorkerView.IsDialogOpen) return;
        bool canServe = pile switch
        {
            null => false,
            MachineResView output => output.HasOverRes() || output.CanWaitProduct(worker),
            _ => type == WorldResType.Metal || pile.resViewList.Count > 0,
        };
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
        if (resView is null || workerView is not { } worker) return;
        if (worldResView is MachineResView output) output.RemovePut(worker);
        worker.AddResView(resView);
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
/// goes to the worker's plan for an empty pile. The worker then waits out the call (1 s otherwise);
/// a dialogue on screen holds the call.
/// </summary>
public sealed class CancelGetRes : BaseWorkerAction
{
    public const string METAL_ASK = "Call headquarters, I need more metal materials.";
    public const string METAL_ANSWER = "Got it, I'll dispatch the drone to deliver the metal materials right away.";

    public float waitTime, animTime;
    private bool m_metal;

    public override void OnStart()
    {
        base.OnStart();
        waitTime = 1f;
        animTime = 0f;
        var worker = workerView;
        if (worker is null) return;
        var type = (WorldResType)worker.needResID;
        m_metal = type == WorldResType.Metal;
        if (!m_metal)
        {
            worker.CheckNotRes(type);
            return;
        }
        var pile = WorldViewMgr.Instance.GetResView(WorldResType.Metal);
        if (pile?.resInfo is { ResCount: < 0 } info)
        {
            info.AddResCount(-info.ResCount);
            DialogWindow.ShowDialog(FindResPoint.PLAYER, METAL_ASK, 0);
            DialogWindow.ShowDialog(FindResPoint.TANYA, METAL_ANSWER, 0);
        }
        waitTime = animTime = worker.CallRes(WorldResType.Metal);
    }

    public override TaskResult OnUpdate()
    {
        if (m_metal && WorkerView.IsDialogOpen) return TaskResult.Running;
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
        if (worker.repairFenceView is not null)
        {
            buildingView = null;
            worker.targetPoint = worker.GetBuildTaskPoint();
            return;
        }
        // Looked up on every start: the tree's tasks are kept from one slot to the next.
        buildingView = worker.GetBuildingView();
        if (buildingView?.GetBuildingPoint() is { } point) worker.targetPoint = point;
    }

    public override TaskResult OnUpdate()
    {
        var worker = workerView;
        if (worker is null || worker.state != HumanState.Idle || worker.targetPoint is null) return TaskResult.Failure;
        if (worker.repairFenceView is null && buildingView is null) return TaskResult.Failure;
        return Vector3.Distance(worker.Transform.Position, GetBuildPos(worker, buildingView)) <= checkRange ? TaskResult.Success : TaskResult.Failure;
    }

    /// <summary>Where a delivery is handed over: at the wall for a repair, else the building's point for the target.</summary>
    public static Vector3 GetBuildPos(WorkerView worker, BaseBuildingView? view) =>
        worker.repairFenceView is not null || view is null ? worker.GetBuildTaskPos(worker.targetPoint) : view.GetBuildingPos(worker.targetPoint!);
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
        if (worker is null || worker.resViewList.Count == 0 || worker.targetPoint is not { } point) return;
        if (view is null && worker.repairFenceView is null) return;
        if (ReferenceEquals(point, lastTargetPoint) && worker.state != HumanState.Idle) return;
        lastTargetPoint = point;
        worker.SetTarget(CheckInBuildRange.GetBuildPos(worker, view), true, null);
    }
}

/// <summary>Hands over the item it took when it started, then waits 0.1 s before the next one.</summary>
public abstract class HandOverAction : BaseWorkerAction
{
    public ResView? resView;
    public float curTime;
    public float interval = 0.1f;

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

/// <summary>Turns to the building and hands it the top item of the stack, one every 0.1 s.</summary>
public sealed class SetResToBuild : HandOverAction
{

    public override void OnStart()
    {
        base.OnStart();
        resView = null;
        curTime = 0f;
        var worker = workerView;
        if (worker?.targetPoint is not { } point) return;
        worker.Rotate(point.Position - worker.Transform.Position, null);
        resView = worker.GetResView();
        if (resView is null) return;
        bool battery = resView.resType == WorldResType.BigBattery;
        worker.SetResToBuildTask(resView, point, worker.CheckBuildingAction);
        if (battery) ZombieViewMgr.Instance.CheckScrapCount(1);
    }
}
