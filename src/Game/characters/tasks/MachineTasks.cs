using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;

namespace Burrowkeeps.Game;

// The machine job: fetch the input of a product the build task is owed, queue at the machine, hand
// the input over (hammering at a workbench still being built) and, once nothing is left to make,
// go back to the build task to fetch the products from the machine's pile.

/// <summary>Picks the machine input still to fetch; with none left and nothing carried the job plans what is left to make.</summary>
public sealed class CheckMachineNeedRes : BaseWorkerConditional
{
    public WorldResType needResType => workerView is null ? 0 : (WorldResType)workerView.needResID;

    public override void OnStart()
    {
        base.OnStart();
        var worker = workerView;
        if (worker is null) return;
        if (!worker.PickNeedResID() && worker.resViewList.Count == 0) worker.CheckMachineWork();
    }

    public override TaskResult OnUpdate()
    {
        var worker = workerView;
        if (worker is null || worker.needResID <= 0) return TaskResult.Failure;
        var type = (WorldResType)worker.needResID;
        bool holding = Holds(worker, type);
        if (worker.isFullRes)
        {
            if (holding) return TaskResult.Failure;
            // A full stack of other items: it goes back to its piles and the input is fetched.
            worker.ClearRes();
            return TaskResult.Success;
        }
        if (holding && (WorldMgr.Instance.GetResInfo(type)?.ResCount ?? 0) <= 0)
        {
            foreach (var product in worker.waitResDic.Keys)
            {
                worker.CancelWaitRes(product, type);
                break;
            }
            worker.RefreshResTip();
            return TaskResult.Failure;
        }
        return TaskResult.Success;
    }

    private static bool Holds(WorkerView worker, WorldResType type)
    {
        foreach (var item in worker.resViewList)
            if (item.resType == type) return true;
        return false;
    }
}

/// <summary>Where a worker hands items to its machine: its place in the queue while the machine is being hammered, else the work point.</summary>
public static class MachineJob
{
    public static Vector3 Destination(WorkerView worker, MachineView machine)
    {
        if (machine.NeedMachining()) return machine.GetQueuePos(worker);
        return machine.workPoint is not null ? machine.workPoint.Position : machine.Transform.Position;
    }
}

/// <summary>Holds until the idle worker stands at its machine; at a machine being hammered, only the first of its queue.</summary>
public sealed class CheckInMachineRange : BaseWorkerConditional
{
    public float checkQueueRnage = 5f;
    public float checkMachineRange = 3f;

    // A tree put on something that is no worker is a build fault: said once, not on every tick.
    private bool m_noWorkerLogged;

    /// <summary>
    /// Fails without a target machine: that is the state between jobs (the machine went with its
    /// room or world, or no job was planned yet), and the selector then goes on to find one.
    /// </summary>
    public override TaskResult OnUpdate()
    {
        var worker = workerView;
        if (worker is null)
        {
            if (!m_noWorkerLogged) Log.Error("CheckInMachineRange: the machine job's tree runs without a worker");
            m_noWorkerLogged = true;
            return TaskResult.Failure;
        }
        var machine = worker.targetMachine;
        if (machine is null) return TaskResult.Failure;
        float d = CharConst.FlatDistance(worker.Transform.Position, MachineJob.Destination(worker, machine));
        if (d <= checkQueueRnage && machine.NeedMachining())
        {
            int index = machine.queueList.IndexOf(worker);
            if (index < 0)
            {
                machine.AddQueue(worker);
                return TaskResult.Failure;
            }
            if (index > 0) return TaskResult.Failure;
        }
        return d <= checkMachineRange && Standing(worker) ? TaskResult.Success : TaskResult.Failure;
    }

    /// <summary>
    /// Idle, or still "walking" without moving: a machine whose cut grows with its construction can
    /// leave the last bit of the way blocked, and a worker stuck there close enough hands over from there.
    /// </summary>
    private static bool Standing(WorkerView worker)
    {
        if (worker.state == HumanState.Idle) return true;
        return worker.state == HumanState.Move && worker.aiPath is { } agent
            && agent.Velocity.LengthSquared() <= CharConst.STUCK_SPEED * CharConst.STUCK_SPEED;
    }
}

/// <summary>Walks the loaded worker to its machine; behind another worker of the queue it waits its turn.</summary>
public sealed class FindMachine : BaseWorkerAction
{
    private Action? m_onArrive;

    public override void OnStart()
    {
        base.OnStart();
        var worker = workerView;
        if (worker?.targetMachine is not { } machine || worker.resViewList.Count == 0) return;
        var dest = MachineJob.Destination(worker, machine);
        if (worker.state != HumanState.Idle && Vector3.DistanceSquared(worker.targtPos, dest) < 1e-10f) return;
        worker.SetTarget(dest, true, m_onArrive ??= OnArrive);
    }

    private void OnArrive()
    {
        var worker = workerView;
        if (worker?.targetMachine is not { } machine) return;
        if (machine.workPoint is not null) worker.Rotate(machine.workPoint.Forward, null);
        if (machine.NeedMachining() && machine.queueList.IndexOf(worker) > 0) worker.SetState(HumanState.Queue);
    }
}

/// <summary>Hands the top carried item to the machine, one every 0.1 s; at a workbench being built the worker hammers.</summary>
public sealed class SetResToMachine : HandOverAction
{
    private Action? m_hammer;

    public override void OnStart()
    {
        base.OnStart();
        resView = null;
        curTime = 0f;
        var worker = workerView;
        if (worker?.targetMachine is not { } machine) return;
        if (machine.NeedMachining())
        {
            worker.SetAnimBool(FigureControllers.MachineWork, true);
            worker.humanToolProxy?.SetTool("hammer");
            worker.AddAnimEvent(FigureControllers.HammerEvent, m_hammer ??= worker.Hammer);
        }
        resView = worker.GetResView();
        if (resView is null) return;
        WorldResType product = resView.resType;
        foreach (var key in worker.waitResDic.Keys)
        {
            product = key;
            break;
        }
        machine.AddWaitUseResView(worker, product, resView);
    }
}

/// <summary>Waits at a workbench being built until the handed inputs are used up, then ends the machine job.</summary>
public sealed class MachiningRes : BaseWorkerAction
{
    public override TaskResult OnUpdate()
    {
        var worker = workerView;
        var machine = worker?.targetMachine;
        if (worker is null || machine is null || !machine.NeedMachining() || worker.resViewList.Count > 0) return TaskResult.Success;
        if (machine.waitUseResViewList.Count > 0) return TaskResult.Running;
        worker.EndMachineWork();
        return TaskResult.Success;
    }
}
