using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

// The worker's build task: the carried stack, the bookings it holds on its slot, the choice of a slot
// and the end of the job. Every count in needResDic is already booked on the slot; whatever leaves the
// map without reaching the slot is released there.
public partial class WorkerView
{
    public const string RES_TIP_ATLAS = "UI/res";

    // ---- Carried stack ----

    public bool isFullRes => resViewList.Count >= maxResCount;

    public void AddResView(ResView item)
    {
        SoundMgr.Instance.PlaySound("res_get", 0.25f);
        item.PickUp();
        item.Transform.SetParent(resLayout is not null ? resLayout.Transform : Transform, true);
        item.FlyToLocal(GetResLocalPos(item.resType), 2f, 0.25f, null);
        resViewList.Add(item);
        if (needResDic.TryGetValue(item.resType, out int need))
        {
            if (need - 1 <= 0)
            {
                needResDic.Remove(item.resType);
                RefreshResTip();
            }
            else needResDic[item.resType] = need - 1;
        }
    }

    public System.Numerics.Vector3 GetResLocalPos(WorldResType type)
    {
        if (resLayout is null) return System.Numerics.Vector3.Zero;
        var pos = resLayout.GetLocalPos(resViewList.Count);
        if (type == WorldResType.BigBattery) pos.Y += 0.5f * resViewList.Count;
        return pos;
    }

    public ResView? GetResView()
    {
        if (resViewList.Count == 0) return null;
        var item = resViewList[^1];
        resViewList.RemoveAt(resViewList.Count - 1);
        if (item.resType == WorldResType.BigBattery) SoundMgr.Instance.PlaySound("battery_submit", 1f);
        else SoundMgr.Instance.PlaySound("res_submit", 0.5f);
        return item;
    }

    /// <summary>
    /// Gives up the carried stack. Each item's booking is released; an item that came out of a pile
    /// (a world pile, or the output pile of the machine that makes it) goes back into it, as the
    /// pile's count fell when it was picked up, so nothing gathered is lost. Only an item of a kind
    /// without a pile is recycled.
    /// </summary>
    public void ClearRes()
    {
        for (int i = resViewList.Count - 1; i >= 0; i--)
        {
            var item = resViewList[i];
            if (!InMachineJob) RemoveBuildTaskWaitRes(item.resType, 1);
            var pile = GetHomePile(item.resType);
            if (pile?.resInfo is { } info)
            {
                info.AddResCount(1);
                pile.Refresh();
            }
            item.Recycle();
        }
        resViewList.Clear();
    }

    /// <summary>The pile items of a kind are fetched from: the world pile for metal, chips and crystals, a machine's output pile for products.</summary>
    public static WorldResView? GetHomePile(WorldResType type)
    {
        if (type is WorldResType.Metal or WorldResType.Chip or WorldResType.Crystal)
            return WorldViewMgr.HasInstance ? WorldViewMgr.Instance.GetResView(type) : null;
        if ((int)type >= (int)WorldResType.Alloy && (int)type <= (int)WorldResType.GraphicsCard && RoomViewMgr.HasInstance)
            return RoomViewMgr.Instance.GetMachineView(type)?.GetMachineResView(type);
        return null;
    }

    public void CancelRes(WorldResType type)
    {
        if (!needResDic.TryGetValue(type, out int need) || need <= 0) return;
        if (!InMachineJob) RemoveBuildTaskWaitRes(type, need);
        needResDic.Remove(type);
    }

    public void CancelAllRes() => CancelAllRes(null);

    public void CancelAllRes(WorldResType? exceptType)
    {
        if (needResDic.Count > 0)
        {
            int kept = 0;
            bool keep = false;
            foreach (var (type, need) in needResDic)
            {
                if (type == exceptType)
                {
                    kept = need;
                    keep = true;
                }
                else if (need > 0 && !InMachineJob) RemoveBuildTaskWaitRes(type, need);
            }
            needResDic.Clear();
            if (keep) needResDic[exceptType!.Value] = kept;
        }
        RefreshResTip();
    }

    public void RefreshResTip()
    {
        bool show = needResDic.Count > 0;
        ShowResTip(show);
        if (!show || srResTip is null) return;
        foreach (var type in needResDic.Keys)
        {
            SetResTip(type);
            break;
        }
    }

    // The icon is looked up only when the needed kind changes: the bubble refreshes on every pick-up.
    private WorldResType m_resTipType;

    private void SetResTip(WorldResType type)
    {
        if (srResTip is null || type == m_resTipType) return;
        m_resTipType = type;
        Util.SetSprite(srResTip, ResView.TemplateName(type), RES_TIP_ATLAS);
    }

    // ---- Build task ----

    public bool HasBuildTask => buildingSlotInfo is not null || repairFenceView is not null;

    public int GetBuildTaskNeedResCount(WorldResType type) =>
        repairFenceView?.GetRepairNeedResCount(type) ?? buildingSlotInfo?.GetNeedResCount(type) ?? 0;

    public void AddBuildTaskWaitRes(WorldResType type, int count)
    {
        if (repairFenceView is not null) repairFenceView.AddRepairWaitRes(type, count);
        else buildingSlotInfo?.AddWaitAddRes(type, count);
    }

    public void RemoveBuildTaskWaitRes(WorldResType type, int count)
    {
        if (repairFenceView is not null) repairFenceView.RemoveRepairWaitRes(type, count);
        else buildingSlotInfo?.RemoveWaitAddRes(type, count);
    }

    public Transform? GetBuildTaskPoint() => repairFenceView?.GetRepairPoint();

    public System.Numerics.Vector3 GetBuildTaskPos(Transform? targetPoint)
    {
        if (repairFenceView is not null) return repairFenceView.GetRepairWorkerPos();
        return targetPoint is not null ? targetPoint.Position : Transform.Position;
    }

    public void SetResToBuildTask(ResView item, Transform targetPoint, Action? done)
    {
        if (repairFenceView is not null)
        {
            repairFenceView.SetRepairResView(item, targetPoint, done);
            return;
        }
        var view = GetBuildingView();
        if (view is null)
        {
            RemoveBuildTaskWaitRes(item.resType, 1);
            item.Recycle();
            return;
        }
        view.SetResView(item, targetPoint, done);
    }

    public BaseBuildingView? GetBuildingView()
    {
        var info = buildingSlotInfo?.buildingInfo;
        if (info is null) return null;
        if (info.RoomID <= 0) return WorldViewMgr.Instance.droneView;
        return RoomViewMgr.Instance.GetBuildingView(info);
    }

    public void AddBuildTime(float seconds)
    {
        if (buildingSlotInfo is null) return;
        buildingSlotInfo.AddBuildTime(seconds);
        buildingSlotInfo.RefreshProgress();
    }

    public bool IsBuildTaskValid()
    {
        if (repairFenceView is not null) return repairFenceView.HasRepairTask;
        var slot = buildingSlotInfo;
        if (slot is null) return true;
        if (slot.BuildingID <= 0) return false;
        return slot.buildingInfo is { } info && info.state != BuildingState.Unlock;
    }

    public bool CheckBuildTaskValid()
    {
        if (IsBuildTaskValid()) return true;
        StopInvalidBuildTask();
        return false;
    }

    public int GetBigBatteryMaxCount() => adCapacityMul > 1f ? 2 : 1;

    public void RefreshBigBatteryNeedCount()
    {
        var slot = buildingSlotInfo;
        if (slot is null || !needResDic.TryGetValue(WorldResType.BigBattery, out int need)) return;
        int n = Math.Min(slot.GetNeedResCount(WorldResType.BigBattery),
            Math.Min(maxResCount - resViewList.Count - need, Math.Max(0, GetBigBatteryMaxCount() - need)));
        if (n <= 0) return;
        needResDic[WorldResType.BigBattery] = need + n;
        slot.AddWaitAddRes(WorldResType.BigBattery, n);
    }

    // ---- Choosing a slot ----

    /// <summary>
    /// Takes a slot of the current world that needs resources or diggers: the extra power under
    /// construction first, then one with a pending booking or a free dig spot, else the one with most delivered.
    /// </summary>
    public bool FindBuildTask()
    {
        var group = BuildingMgr.Instance.GetBuildingGroup(WorldMgr.Instance.CurWorldID);
        var slot = ChooseBuildSlot(group);
        if (slot is null) return false;
        SetBuildingSlotInfo(slot);
        return true;
    }

    public static BuildingSlotInfo? ChooseBuildSlot(BuildingGroup? group)
    {
        if (group is null) return null;
        if (group.GetInBuildingExtraPower() is { } power
            && group.GetBuildingSlotInfo(power.type, power.BuildingID) is { } powerSlot && powerSlot.IsNeedRes())
            return powerSlot;
        BuildingSlotInfo? best = null;
        int bestTotal = -1;
        foreach (var slots in group.slotDic.Values)
            foreach (var slot in slots)
            {
                if (!slot.IsNeedRes() && !slot.IsNeedDig()) continue;
                if (slot.waitAddResDic.Count > 0 || (slot.buildingInfo is { IsDig: true } && !slot.digWorkerMax)) return slot;
                int total = 0;
                foreach (var res in slot.resInfoList) total += res.ResCount;
                if (total > bestTotal || (total == bestTotal && best is not null && slot.slotID < best.slotID))
                {
                    best = slot;
                    bestTotal = total;
                }
            }
        return best;
    }

    public void SetBuildingSlotInfo(BuildingSlotInfo slot)
    {
        if (!ReferenceEquals(slot, buildingSlotInfo))
        {
            // A worker given another slot before its job tree started (two buildings started in one
            // frame) gives up the old one's bookings and dig spot: kept, the dig looked fully
            // manned by workers gone elsewhere and was never dug.
            if (buildingSlotInfo is not null) ClearBuilding();
            ClearRepairTask();
            buildingSlotInfo = slot;
            slot.FillNeedResCountDic(needResDic, maxResCount - resViewList.Count);
            RefreshBigBatteryNeedCount();
            if (slot.buildingInfo is { IsDig: true })
            {
                digPointIndex = FreeDigPointIndex(slot);
                slot.digWorkerCount++;
            }
        }
        SetBD(slot.buildingInfo is { IsDig: true } ? "DigWork" : "BuildWork");
        RefreshResTip();
    }

    /// <summary>The lowest dig point no other digger of the slot holds: a count alone repeats an index once a digger has left.</summary>
    private int FreeDigPointIndex(BuildingSlotInfo slot)
    {
        var workers = HumanViewMgr.HasInstance ? HumanViewMgr.Instance.workerViewList : null;
        for (int index = 0; ; index++)
        {
            bool taken = false;
            if (workers is not null)
                foreach (var other in workers)
                    if (!ReferenceEquals(other, this) && ReferenceEquals(other.buildingSlotInfo, slot) && other.digPointIndex == index)
                    {
                        taken = true;
                        break;
                    }
            if (!taken) return index;
        }
    }

    /// <summary>Re-plans after a delivery or a building change: books the next load, or ends the job.</summary>
    public void CheckBuilding()
    {
        if (!IsBuildTaskValid())
        {
            StopInvalidBuildTask();
            return;
        }
        if (repairFenceView is not null)
        {
            CheckRepairFence();
            return;
        }
        var slot = buildingSlotInfo;
        if (slot is null) return;
        if (slot.buildingInfo is not null && targetMachine is null && resViewList.Count == 0 && needResDic.Count == 0)
        {
            slot.FillNeedResCountDic(needResDic, maxResCount);
            RefreshBigBatteryNeedCount();
        }
        if (slot.buildingInfo is null
            || (!slot.buildingInfo.IsDig && resViewList.Count == 0 && needResDic.Count == 0 && waitResDic.Count == 0))
        {
            StopAll();
            return;
        }
        RefreshResTip();
    }

    // ---- Ending the job ----

    public void StopInvalidBuildTask()
    {
        StopAll();
        if (curHp <= 0 && state != HumanState.Dead)
        {
            curHp = 1;
            RefreshInjured();
        }
        if (!ZombieHordeViewMgr.Instance.IsDefenseOpen && state != HumanState.Dead && !IsReliving) DoSomething();
    }

    public void StopBuilding(bool clearBuildingTask)
    {
        ClearRes();
        if (clearBuildingTask) ClearBuilding();
        ClearBD();
        m_isShelterDoorRouting = m_isShelterDoorCrossing = false;
        reachAction = null;
        SetState(HumanState.Idle);
        StopAnim();
    }

    public void ClearBuilding()
    {
        CancelAllRes();
        if (buildingSlotInfo is { } slot && slot.digWorkerCount > 0) slot.digWorkerCount--;
        buildingSlotInfo = null;
        ClearRepairTask();
    }

    /// <summary>Drops every job: the build task with its bookings, and whichever side job runs.</summary>
    public void StopAll()
    {
        isGatheringRes = m_isGatheringZombieBattle = false;
        // The machine job goes first, while the build task its products are owed to is still known.
        DropMachineJob();
        StopBuilding(true);
        if (interactPoint is not null)
        {
            interactPoint.InUse = false;
            interactPoint = null;
        }
        if (ZombieViewMgr.HasInstance && ZombieViewMgr.Instance.humanViewList.Contains(this)) EndDefense();
        if (IsMining) EndMining();
        if (targetScrapPoint is not null) LeaveScrapArea();
        SetPercent(0f);
        KillStun();
    }

    // ---- Digging ----

    public void StartDig(Action onDig)
    {
        AddAnimEvent(FigureControllers.DigEvent, onDig);
        SetAnimBool(FigureControllers.Dig, true);
        SetPickaxe();
    }

    private static readonly string[] s_pickaxeNames = ["pickAxe_1", "pickAxe_2", "pickAxe_3", "pickAxe_4"];

    public void SetPickaxe() => humanToolProxy?.SetTool(s_pickaxeNames[Math.Clamp(pickaxeID, 1, 4) - 1]);

    /// <summary>The hammer's blow at a workbench: its clang and sparks.</summary>
    public void Hammer()
    {
        SoundMgr.Instance.PlaySound("res_process", 0.25f);
        var hammer = humanToolProxy?.GetToolTr("hammer");
        if (hammer is not null) MyToolMgr.PlayFx("digFX_hammer", 1f, hammer.Position, System.Numerics.Vector3.One, hammer);
    }

    public void StopAnim()
    {
        ClearAnimEvent();
        SetAnimBool(FigureControllers.Dig, false);
        SetAnimBool(FigureControllers.MachineWork, false);
        RefreshInjured();
        humanToolProxy?.HideTool();
        weaponReadyProxy?.SetTool(GetWeaponName());
    }
}

public partial class WorkerView
{
    /// <summary>The kind the fetch branch of the job tree is after (0: none).</summary>
    public int needResID;

    /// <summary>Where the deliver or dig branch of the job tree is headed.</summary>
    public Transform? targetPoint;

    private Action? m_checkBuilding;

    /// <summary>Sets needResID to the first kind still to fetch (0 when none); whether there was one.</summary>
    public bool PickNeedResID()
    {
        needResID = 0;
        foreach (var (type, count) in needResDic)
            if (count >= 1)
            {
                needResID = (int)type;
                return true;
            }
        return false;
    }

    /// <summary>The re-plan as a callback, made once: each delivered item runs it on arrival.</summary>
    public Action CheckBuildingAction => m_checkBuilding ??= CheckBuilding;
}

public partial class WorkerView
{
    /// <summary>
    /// A rise in capacity tops up the load being fetched with what the build task still needs of its
    /// first kind; in a machine job, the products owed and the inputs fetched for them.
    /// </summary>
    public void TopUpLoad(int extra)
    {
        if (extra <= 0 || !HasBuildTask) return;
        var map = waitResDic.Count > 0 ? waitResDic : needResDic;
        foreach (var (type, have) in map)
        {
            int n = Math.Min(GetBuildTaskNeedResCount(type), extra);
            if (type == WorldResType.BigBattery) n = Math.Min(n, Math.Max(0, GetBigBatteryMaxCount() - have));
            if (n <= 0) return;
            map[type] = have + n;
            AddBuildTaskWaitRes(type, n);
            if (ReferenceEquals(map, waitResDic) && targetMachine is not null)
            {
                var input = MachineView.GetNeedResType(type);
                if (needResDic.TryGetValue(input, out int fetch)) needResDic[input] = fetch + n;
            }
            return;
        }
    }

    /// <summary>The tool tier 1..4 a research line's level stands for.</summary>
    private static int IconLevel(ResearchGroup group, ResearchType type)
    {
        var info = group.GetResearchInfo(type);
        if (info is null) return 1;
        return Math.Clamp(group.GetResearchIconLv(4, info.Level, info.refResearch.MaxLevel), 1, 4);
    }
}
