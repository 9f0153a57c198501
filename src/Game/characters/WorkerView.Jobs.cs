using System.Collections;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;

namespace Burrowkeeps.Game;

// The side jobs an empty pile starts (the chip hunt, mining, a machine job), the wall repair task,
// and the way back to the build task when a side job ends. The build task (slot or wall) survives
// a side job; only StopAll and StopBuilding(true) drop it.
//
// During a machine job only the products the build task is owed (waitResDic) are booked on it:
// the inputs the worker fetches for the machine (needResDic then) are not, so releasing them on
// the build task would take other workers' bookings.
public partial class WorkerView
{
    public TaskHandle? coDelayCallRes;

    private Action? m_endMachineWork;

    private bool InMachineJob => targetMachine is not null;

    public bool IsMining => WorldViewMgr.HasInstance && WorldViewMgr.Instance.mineView is { } mine && mine.miningWorkerDic.ContainsKey(this);

    public bool IsChipHunting => ZombieViewMgr.HasInstance && ZombieViewMgr.Instance.humanViewList.Contains(this);

    // ---- Gathering flags ----

    public void StartGatheringRes()
    {
        isGatheringRes = true;
        m_isGatheringZombieBattle = false;
    }

    public void StopGatheringRes(bool keepAttack)
    {
        isGatheringRes = false;
        m_isGatheringZombieBattle = keepAttack;
    }

    public void ClearGatheringResState() => isGatheringRes = m_isGatheringZombieBattle = false;

    // ---- An empty pile ----

    /// <summary>
    /// The pile of a needed kind cannot serve. Carrying something, the worker drops only that need
    /// and delivers the rest; empty-handed it goes for the kind itself: chips off zombies, crystals
    /// from the mine, products through their machine. Metal is phoned for by the fetch branch.
    /// </summary>
    public void CheckNotRes(WorldResType type)
    {
        bool carrying = resViewList.Count > 0;
        switch (type)
        {
            case WorldResType.Chip:
            case WorldResType.Crystal:
                if (carrying)
                {
                    CancelRes(type);
                    RefreshResTip();
                    return;
                }
                CancelAllRes(type);
                StopBuilding(false);
                if (type == WorldResType.Chip) DoDefenseTask();
                else DoMiningTask();
                return;
            case WorldResType.Alloy:
            case WorldResType.Gear:
            case WorldResType.Cover:
            case WorldResType.Battery:
            case WorldResType.GraphicsCard:
                if (carrying)
                {
                    CancelRes(type);
                    RefreshResTip();
                }
                else DoMachineWork(type);
                return;
            case WorldResType.BigBattery:
                DoScrapWork();
                return;
        }
    }

    /// <summary>The chip hunt: out to the defence point, shooting patrol zombies and picking up their chips.</summary>
    public void DoDefenseTask()
    {
        PauseZombieHordeDefenseTask();
        if (!m_inShelter) SetWeapon();
        ZombieViewMgr.Instance.AddHumanView(this);
        SetBD("Defense");
    }

    public void DoMiningTask()
    {
        if (!m_inShelter) SetWeapon();
        WorldViewMgr.Instance.AddHumanView(this);
        SetBD("MineWork");
    }

    /// <summary>
    /// The product's pile is empty: the worker fetches the product's input, feeds the machine and
    /// takes the products from its pile. What the build task is owed stays booked on it.
    /// </summary>
    public void DoMachineWork(WorldResType product)
    {
        var machine = RoomViewMgr.Instance.GetMachineView(product);
        if (machine is null) return;
        // Without a need for the product there is nothing to make.
        if (!needResDic.TryGetValue(product, out int n) || n <= 0) return;
        needResDic.Remove(product);
        CancelAllRes();
        StopBuilding(false);
        targetMachine = machine;
        waitResDic.Clear();
        waitResDic[product] = n;
        needResDic.Clear();
        needResDic[MachineView.GetNeedResType(product)] = n;
        SetMachineBD();
        RefreshResTip();
    }

    public void SetMachineBD() => SetBD("MachineWork");

    // The products still owed become ordinary needs, in the same order, in the worker's own dictionary.
    private void CopyWaitResToNeed()
    {
        needResDic.Clear();
        foreach (var (type, n) in waitResDic) needResDic[type] = n;
        waitResDic.Clear();
    }

    // ---- Machine job bookkeeping ----

    /// <summary>Nothing left to fetch and nothing carried: fetch inputs for what the machine still has to make, or end the job.</summary>
    public void CheckMachineWork()
    {
        if (waitResDic.Count > 0 && HasBuildTask && targetMachine is { } machine)
        {
            foreach (var (product, owed) in waitResDic)
            {
                int r = owed - machine.GetPut(this, product);
                if (r > 0)
                {
                    needResDic.Clear();
                    needResDic[MachineView.GetNeedResType(product)] = Math.Min(r, maxResCount);
                    RefreshResTip();
                    return;
                }
                break;
            }
        }
        EndMachineWork();
    }

    /// <summary>The input pile ran dry: what is still to fetch will not be made, so that much of the product booking goes.</summary>
    public void CancelWaitRes(WorldResType product, WorldResType inputType)
    {
        int a = needResDic.GetValueOrDefault(inputType);
        needResDic.Clear();
        if (!waitResDic.TryGetValue(product, out int owed) || owed <= 0 || a <= 0) return;
        int drop = Math.Min(a, owed);
        RemoveBuildTaskWaitRes(product, drop);
        if (owed - drop <= 0) waitResDic.Remove(product);
        else waitResDic[product] = owed - drop;
    }

    /// <summary>The machine job is over: the products it is owed are fetched from the output pile as ordinary needs.</summary>
    public void EndMachineWork()
    {
        targetMachine?.RemoveQueue(this);
        targetMachine = null;
        SetAnimBool(FigureControllers.MachineWork, false);
        ClearAnimEvent();
        ClearBD();
        SetState(HumanState.Idle);
        if (repairFenceView is { } fence)
        {
            CopyWaitResToNeed();
            SetRepairFenceView(fence);
        }
        else if (buildingSlotInfo is { } slot)
        {
            CopyWaitResToNeed();
            SetBuildingSlotInfo(slot);
        }
        waitResDic.Clear();
        RefreshResTip();
    }

    /// <summary>The machine's own end, as a callback made once.</summary>
    public Action EndMachineWorkAction => m_endMachineWork ??= EndMachineWork;

    /// <summary>Leaves a machine job without resuming: the owed products' booking is released first.</summary>
    private void DropMachineJob()
    {
        var machine = targetMachine;
        if (machine is null) return;
        foreach (var (product, owed) in waitResDic)
            if (owed > 0) RemoveBuildTaskWaitRes(product, owed);
        waitResDic.Clear();
        // The inputs being fetched were never booked on the build task.
        needResDic.Clear();
        ClearRes();
        machine.RemoveWorker(this);
        machine.RemoveQueue(this);
        targetMachine = null;
        SetAnimBool(FigureControllers.MachineWork, false);
        ClearAnimEvent();
        ClearBD();
        SetState(HumanState.Idle);
        RefreshResTip();
    }

    // ---- Side jobs ending ----

    /// <summary>Back to the build task after a side job: the wall first, then the machine, then the slot; else a new choice.</summary>
    private void ResumeBuildTask(bool withMachine)
    {
        if (repairFenceView is { } fence) SetRepairFenceView(fence);
        else if (withMachine && targetMachine is not null) SetMachineBD();
        else if (buildingSlotInfo is { } slot) SetBuildingSlotInfo(slot);
        else DoSomething();
    }

    public void EndDefense()
    {
        targetZombie = null;
        readyToDefense = false;
        killZombieCount = 0;
        ZombieViewMgr.Instance.RemoveHumanView(this);
        ClearBD();
        ClearAnimEvent();
        SetState(HumanState.Idle);
        ResumeBuildTask(true);
    }

    public void EndMining()
    {
        targetZombie = null;
        MyToolMgr.SetActiveExpend(rootTr?.GameObject, true);
        ClearGatheringResState();
        readyToDefense = false;
        killZombieCount = 0;
        if (ZombieViewMgr.HasInstance) ZombieViewMgr.Instance.RemoveHumanView(this);
        WorldViewMgr.Instance.RemoveHumanView(this);
        ClearBD();
        SetState(HumanState.Idle);
        StopAnim();
        RefreshFly();
        ResumeBuildTask(true);
    }

    /// <summary>A reviving horde defender takes up its build task again; false when it has none.</summary>
    public bool TryResumeBuildTask()
    {
        if (!IsBuildTaskValid())
        {
            StopInvalidBuildTask();
            return false;
        }
        if (targetMachine is not null)
        {
            SetMachineBD();
            return true;
        }
        if (repairFenceView is { } fence)
        {
            if (fence.HasRepairTask)
            {
                SetRepairFenceView(fence);
                return true;
            }
            ClearRepairTask();
        }
        if (buildingSlotInfo is { } slot)
        {
            SetBuildingSlotInfo(slot);
            return true;
        }
        return false;
    }

    /// <summary>A worker that falls drops what only the living do outside: its wall repair and its place at the mine.</summary>
    public void ClearOutShelterWorkOnDead()
    {
        ClearRepairTaskOnDead();
        if (IsMining)
        {
            WorldViewMgr.Instance.RemoveHumanView(this);
            MyToolMgr.SetActiveExpend(rootTr?.GameObject, true);
        }
        if (targetScrapPoint is not null) LeaveScrapArea();
        SetPercent(0f);
    }

    // ---- Wall repair ----

    /// <summary>Takes a wall's repair task: one load is booked on it and the worker goes to fetch.</summary>
    public void SetRepairFenceView(FenceView? fence)
    {
        if (fence is null || !fence.HasRepairTask) return;
        PauseZombieHordeDefenseTask();
        if (!ReferenceEquals(fence, repairFenceView))
        {
            ClearBuilding();
            repairFenceView = fence;
            fence.SetRepairWorker(this);
            fence.FillRepairNeedResCountDic(needResDic, maxResCount - resViewList.Count);
        }
        HideWeapon();
        SetBD("BuildWork");
        RefreshResTip();
    }

    /// <summary>Re-plans a wall repair after a delivery: complete it, book the next load, or end.</summary>
    public void CheckRepairFence()
    {
        var fence = repairFenceView;
        if (fence is null) return;
        if (!fence.HasRepairTask)
        {
            StopAll();
            return;
        }
        if (fence.IsRepairTaskComplete)
        {
            fence.CompleteRepairTask();
            return;
        }
        if (targetMachine is null && resViewList.Count == 0 && needResDic.Count == 0)
            fence.FillRepairNeedResCountDic(needResDic, maxResCount);
        if (resViewList.Count > 0 || needResDic.Count > 0 || waitResDic.Count > 0) RefreshResTip();
        else StopAll();
    }

    public void ClearRepairTask()
    {
        repairFenceView?.ClearRepairWorker(this);
        repairFenceView = null;
    }

    public void ClearRepairTaskOnDead()
    {
        if (repairFenceView is null) return;
        ClearRes();
        CancelAllRes();
        ClearRepairTask();
        waitResDic.Clear();
        RefreshResTip();
    }

    // ---- Fly equipment ----

    /// <summary>The speed ad's jetpack: shown, with the fly pose and boost effects, while the ad runs.</summary>
    public void RefreshFly()
    {
        bool fly = adSpeedMul > 1f;
        MyToolMgr.SetActiveExpend(speedEquipTr?.GameObject, fly);
        SetAnimBool(FigureControllers.InFly, fly);
        if (humanModelProxy is not null)
            foreach (var fx in humanModelProxy.fxShoesBoostList) MyToolMgr.SetActiveExpend(fx, fly);
    }

    // ---- The phone call for metal ----

    /// <summary>
    /// Phones for a kind: once no dialogue is up, the worker lifts the phone and the drone is sent.
    /// Returns how long the call takes.
    /// </summary>
    public float CallRes(WorldResType type)
    {
        float clip = GetAnimTime(refHuman?.HumanGender == HumanGender.Female ? FigureControllers.PhoneFemaleClip : FigureControllers.PhoneClip);
        float callTime = clip > 0f ? clip / 1.25f : 1f;
        MyCoDelegator.StopCoroutineEx(coDelayCallRes);
        coDelayCallRes = MyCoDelegator.Coroutine(CallResRoutine(type, callTime));
        return callTime;
    }

    public static bool IsDialogOpen => WindowMgr.Instance.HasOpenWin<DialogWindow>();

    private IEnumerator CallResRoutine(WorldResType type, float callTime)
    {
        while (IsDialogOpen) yield return null;
        SetState(HumanState.CallRes);
        SetAnimTrigger(FigureControllers.TakePhone);
        Send.SendMsg(SendType.WaitDrone, [type]);
        Send.SendMsg(SendType.CallDrone, []);
        float t = 0f;
        while (t < callTime)
        {
            t += FrameTime.DeltaTime;
            yield return null;
        }
        if (state == HumanState.CallRes) SetState(HumanState.Idle);
        SetPercent(0f);
        coDelayCallRes = null;
    }
}
