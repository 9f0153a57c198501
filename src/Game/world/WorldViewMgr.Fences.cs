namespace Burrowkeeps.Game;

// The walls' registry: which wall needs a repair worker, making repair tasks, handing a task to a
// worker outside a horde defence, what a worker does when its task ends, and saving every wall.
// During a defence the horde manager picks the repair workers; this only forwards to it.
public sealed partial class WorldViewMgr
{
    /// <summary>The wall's repair button.</summary>
    public void TryAssignFenceRepairWorker(FenceView? fence)
    {
        if (fence is null || !fence.HasRepairTask || fence.HasRepairWorker()) return;
        if (ZombieHordeViewMgr.Instance.IsDefenseOpen) ZombieHordeViewMgr.Instance.TryAssignDefenseFenceRepairWorker(fence);
        else TryAssignAutoRepairWorker(fence);
    }

    /// <summary>The first worker in list order that takes the task; none: the task waits for a worker that asks.</summary>
    public void TryAssignAutoRepairWorker(FenceView? fence)
    {
        if (ZombieHordeViewMgr.Instance.IsDefenseOpen || fence is null || !fence.HasRepairTask || fence.HasRepairWorker()) return;
        foreach (var w in HumanViewMgr.Instance.workerViewList)
            if (TryAssignRepairFenceToWorker(w, fence)) return;
    }

    public bool TryAssignRepairFenceToWorker(WorkerView? worker, FenceView? fence)
    {
        if (ZombieHordeViewMgr.Instance.IsDefenseOpen || fence is null || !fence.HasRepairTask || fence.HasRepairWorker()) return false;
        if (worker is null || !CanUseAutoRepairWorker(worker) || !worker.CheckIdle()) return false;
        worker.StopBuilding(false);
        worker.targetZombie = null;
        worker.hasAttack = false;
        worker.SetRepairFenceView(fence);
        return true;
    }

    /// <summary>A worker looking for work takes the first wall in list order that needs one.</summary>
    public bool TryAssignRepairFenceToWorker(WorkerView? worker) => TryAssignRepairFenceToWorker(worker, GetNeedRepairFence());

    public FenceView? GetNeedRepairFence()
    {
        foreach (var f in m_fenceViewList)
        {
            if (f is null || !f.NeedRepair || f.HasRepairWorker()) continue;
            TryCreateAutoRepairFenceTask(f);
            if (f.HasRepairTask && !f.HasRepairWorker()) return f;
        }
        return null;
    }

    public static bool TryCreateAutoRepairFenceTask(FenceView? fence)
    {
        if (fence is null || !fence.NeedRepair) return false;
        return fence.HasRepairTask || fence.TryCreateRepairTask();
    }

    public void CreateAutoRepairFenceTasks()
    {
        foreach (var f in m_fenceViewList) TryCreateAutoRepairFenceTask(f);
    }

    public void SaveFenceDataImmediately()
    {
        foreach (var f in m_fenceViewList) f?.SaveFenceDataImmediately();
    }

    /// <summary>A wall's task ended: a living worker goes back to its post, carries on with the same wall, or chooses anew.</summary>
    public void OnFenceRepairTaskFinished(FenceView? fence, WorkerView? worker)
    {
        if (worker is null) return;
        worker.StopBuilding(true);
        if (worker.state == HumanState.Dead || worker.curHp <= 0) return;
        if (ZombieHordeViewMgr.Instance.TryReturnFenceRepairWorkerToDefense(worker)) return;
        if (TryContinueRepairFence(fence, worker)) return;
        if (!worker.HasBuildTask) worker.DoSomething();
    }

    public bool TryContinueRepairFence(FenceView? fence, WorkerView worker)
    {
        if (fence is null || !fence.NeedRepair || !TryCreateAutoRepairFenceTask(fence)) return false;
        return TryAssignRepairFenceToWorker(worker, fence);
    }

    public bool HasNeedRepairFence()
    {
        foreach (var f in m_fenceViewList) if (f is not null && f.NeedRepair) return true;
        return false;
    }

    public static bool CanUseAutoRepairWorker(WorkerView? worker) =>
        worker is not null && worker.state != HumanState.Dead && worker.curHp > 0 && worker.repairFenceView is null && !worker.HasBuildTask;
}
