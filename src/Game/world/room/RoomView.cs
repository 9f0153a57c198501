/*
 * Binds a pooled room object to a room's data. Init sorts the template's nodes into building
 * slots, props and dig parents; SetData then makes or reuses views for the buildings whose slots
 * it finds, and updates dig blocks, props and the need-power display. Init must run first, as
 * SetData finds slots only in the dictionary Init fills. Later changes come through the refresh
 * methods, and AddInteractPoints hands out the points characters use. The house, bedroom and
 * institute subclasses extend Init with their own nodes, and the institute also extends SetData.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// One room on its slot of a layer: the room template's lock and root, a building view on each
/// building slot, a dig block under each dig parent, props shown once the room is unlocked, and
/// its cleanliness. The component stays on the pooled room object and is bound again on reuse.
/// </summary>
public class RoomView : Behaviour
{
    public Transform? lockTr, rootTr, propTr, centerTr;
    public readonly Dictionary<string, Transform> buildingTrDic = new();
    public readonly List<BaseBuildingView> buildingViewList = new();
    public readonly List<Transform> propModelList = new();
    public readonly List<Transform> digParentList = new();
    /// <summary>
    /// Keyed by dig parent; an entry exists only while a block stands there, which is how
    /// RefreshDigView tells a fresh dig-out from an old one.
    /// </summary>
    public readonly Dictionary<Transform, DigCubeView> digCubeViewDic = new();
    public CleanProxy? cleanProxy;
    public readonly List<MachineView> machineViewList = new();
    public RoomInfo? roomInfo;
    public List<BuildingInfo> buildingList = new();
    public readonly List<BuildingInfo> digList = new();

    // Each building's view, by the slot (template name) it stands on.
    private readonly Dictionary<string, BaseBuildingView> m_viewBySlot = new();

    public virtual void Init()
    {
        // A found root marks the lookups as done, so a room object reused from the pool keeps its
        // lists instead of adding to them again.
        if (rootTr is not null) return;
        lockTr = Transform.Find("Lock");
        rootTr = Transform.Find("Root");
        propTr = Transform.Find("Root/prop");
        centerTr = Transform.Find("Center");
        var clean = Transform.Find("CleanRoot");
        if (clean is not null)
        {
            cleanProxy = clean.GameObject.AddMissingComponent<CleanProxy>();
            cleanProxy.Init(this);
        }
        if (rootTr is not null)
            for (int i = 0; i < rootTr.ChildCount; i++)
            {
                var child = rootTr.GetChild(i);
                if (!ReferenceEquals(child, propTr)) AddBuildingView(child);
            }
        if (propTr is not null)
            for (int i = 0; i < propTr.ChildCount; i++) AddBuildingView(propTr.GetChild(i));
        if (lockTr is not null)
            for (int i = 0; i < lockTr.ChildCount; i++)
            {
                var child = lockTr.GetChild(i);
                // Child order matters: the k-th dig parent takes the k-th dig building in
                // RefreshDigView.
                if (child.GameObject.Name.Contains("Dig", StringComparison.Ordinal)) digParentList.Add(child);
            }
    }

    public virtual void SetData(RoomInfo info)
    {
        // Set before the loop because AddViewFor reads the room's index to choose the machine
        // view.
        roomInfo = info;
        buildingList = BuildingMgr.Instance.GetRoomBuildingList(info.refRoom.Index, true);
        foreach (var building in buildingList)
        {
            string slotName = building.refBase.PrefabName;
            if (string.IsNullOrEmpty(slotName)) continue;
            // One view per slot name, kept for later calls. Buildings sharing a PrefabName share
            // the view, which ends up bound to the last of them in the list.
            if (!m_viewBySlot.TryGetValue(slotName, out var view))
            {
                if (!buildingTrDic.TryGetValue(slotName, out var slot)) continue;
                view = AddViewFor(slot.GameObject, building.BuildingScriptType);
                if (view is null) continue;
                if (view is MachineView machine) machineViewList.Add(machine);
                view.Init(this);
                buildingViewList.Add(view);
                m_viewBySlot[slotName] = view;
            }
            view.SetData(building);
        }
        digList.Clear();
        foreach (var building in buildingList) if (building.IsDig) digList.Add(building);
        RefreshDigView();
        bool unlocked = info.RoomState == RoomState.Unlock;
        foreach (var prop in propModelList) MyToolMgr.SetActiveExpend(prop.GameObject, unlocked);
        RefreshNeedPower();
        MyToolMgr.SetActiveExpend(GameObject, true);
    }

    private BaseBuildingView? AddViewFor(GameObject slot, BuildingScriptType script) => script switch
    {
        BuildingScriptType.Base => slot.AddMissingComponent<BaseBuildingView>(),
        BuildingScriptType.Machine => roomInfo?.refRoom.Index == 100 ? slot.AddMissingComponent<WorkbenchView>() : slot.AddMissingComponent<MachineView>(),
        BuildingScriptType.Ladder => slot.AddMissingComponent<LadderView>(),
        BuildingScriptType.ExtraPower => slot.AddMissingComponent<ExtraPowerView>(),
        _ => null,
    };

    public virtual void Recycle()
    {
        Reset();
        ObjectPool.Instance.Recycle(GameObject, true);
    }

    /// <summary>
    /// Building views stay attached for the next SetData, while dig blocks go back to the pool; the
    /// dictionary must be emptied with them, or RefreshDigView would take a returned block for one
    /// still standing.
    /// </summary>
    public void Reset()
    {
        foreach (var view in buildingViewList) view.Reset();
        foreach (var dig in digCubeViewDic.Values) dig.Recycle();
        digCubeViewDic.Clear();
    }

    public void ClearData()
    {
        // Without roomInfo, GetRoomView no longer finds this room and RefreshNeedPower returns
        // early; the next SetData binds and shows it again.
        roomInfo = null;
        MyToolMgr.SetActiveExpend(GameObject, false);
    }

    public void AddBuildingView(Transform node)
    {
        // A tagged node whose name is already taken falls through to the props, so it is shown
        // only when the room is unlocked.
        if (IsBuilding(node) && !buildingTrDic.ContainsKey(node.GameObject.Name)) buildingTrDic[node.GameObject.Name] = node;
        else if (!propModelList.Contains(node)) propModelList.Add(node);
    }

    public static bool IsBuilding(Transform node) =>
        node.GameObject.Tag == RoomViewMgr.BUILDING_PIECES_TAG || node.GameObject.Tag == RoomViewMgr.BUILDING_PERCENT_TAG;

    public BaseBuildingView? GetBuildingView(int buildingID)
    {
        foreach (var view in buildingViewList) if (view.buildingInfo?.BuildingID == buildingID) return view;
        return null;
    }

    public void RefreshBuildingView(int buildingID)
    {
        var view = GetBuildingView(buildingID);
        if (view is not null)
        {
            view.Refresh();
            RefreshNeedPower();
        }
        else
        {
            // An id without a view may be a dig building, which is represented by a block instead.
            RefreshDigView();
        }
    }

    public void RefreshBuildingView()
    {
        foreach (var view in buildingViewList) view.Refresh();
    }

    /// <summary>
    /// Pairs dig buildings with dig parents by index and stops at the shorter list. With two digs,
    /// the first unlocked and the second locked, the first parent's block is recycled and the
    /// second gets or keeps one. An inactive room is left untouched.
    /// </summary>
    public void RefreshDigView()
    {
        if (!GameObject.ActiveInHierarchy) return;
        for (int k = 0; k < digList.Count && k < digParentList.Count; k++)
        {
            var dig = digList[k];
            var parent = digParentList[k];
            digCubeViewDic.TryGetValue(parent, out var block);
            if (!dig.IsUnlock)
            {
                if (block is null)
                {
                    var go = ObjectPool.Instance.Get(DigCubeView.TEMPLATE, parent, true);
                    // No entry is stored, so the next refresh asks the pool again.
                    if (go is null) continue;
                    block = go.AddMissingComponent<DigCubeView>();
                    block.Init();
                    block.SetData(dig);
                    digCubeViewDic[parent] = block;
                }
                block.RefreshBuildingUI();
            }
            else if (block is not null)
            {
                // Only a block that was standing gets here, so a room loaded with the dig already
                // done plays no sound.
                block.Recycle();
                digCubeViewDic.Remove(parent);
                CameraViewMgr.Instance.PlaySound(Transform.Position, "Complete", 1f);
            }
        }
    }

    public void RefreshNeedPower()
    {
        // The empty check guards the read of buildingList[0], whose group answers for the whole
        // room.
        if (buildingList.Count == 0 || roomInfo is null) return;
        var extra = buildingList[0].group.GetExtraPower(roomInfo.refRoom.Index);
        // False only when the group returns an extra power for this room and the room is not
        // unlocked.
        bool show = extra is null || roomInfo.RoomState == RoomState.Unlock;
        foreach (var view in buildingViewList) view.ShowNeedPower(show);
    }

    public Vector3 GetCenterPos() => centerTr is not null ? centerTr.Position : Transform.Position;

    public List<InteractPoint> GetInteractPoint(bool ignorePrivateBed)
    {
        var list = new List<InteractPoint>();
        AddInteractPoints(list, ignorePrivateBed);
        return list;
    }

    /// <summary>Appends the room's usable points to a caller's list, in the order <see cref="GetInteractPoint"/> gives them.</summary>
    public void AddInteractPoints(List<InteractPoint> into, bool ignorePrivateBed)
    {
        // InUse, building locks and flags are not tested here; a caller still has to ask each
        // point's CanUse.
        foreach (var view in buildingViewList)
        {
            if (!view.GameObject.ActiveInHierarchy) continue;
            foreach (var point in view.interactPointList)
                if (!(ignorePrivateBed && point.IsPrivateBed)) into.Add(point);
        }
        // The spot's active state follows needClean, so it is offered only while the room is
        // dirty, after the building points.
        if (cleanProxy?.cleanPoint is { } clean && clean.GameObject.ActiveSelf) into.Add(clean);
    }

    /// <summary>Appends the children of the node at the path, in child order.</summary>
    protected void AddChildren(List<Transform> list, string path)
    {
        var node = Transform.Find(path);
        if (node is null) return;
        for (int i = 0; i < node.ChildCount; i++) list.Add(node.GetChild(i));
    }

    public void AddInteractTimes(InteractPoint point)
    {
        if (cleanProxy is null) return;
        // The point's messages decide: an exact "Clean" entry clears the count and the dirt, any
        // other point adds a use.
        if (point.InteractMsg.Contains("Clean")) cleanProxy.Clean();
        else cleanProxy.AddInteractTimes();
    }
}

/// <summary>The house: its worker spawn points.</summary>
public sealed class BaseHouseView : RoomView
{
    public readonly List<Transform> workerPointList = new();

    public override void Init()
    {
        base.Init();
        // The early return in the base Init does not stop this override, so the count check keeps
        // a reused room from adding the same points twice.
        if (workerPointList.Count == 0) AddChildren(workerPointList, "WorkerPoint");
    }
}

/// <summary>A bedroom: its survivor spawn points.</summary>
public sealed class BedRoomView : RoomView
{
    public readonly List<Transform> humanPointList = new();

    public override void Init()
    {
        base.Init();
        if (humanPointList.Count == 0) AddChildren(humanPointList, "HumanPoint");
    }
}

/// <summary>The institute: its screen shows the weapon research's level.</summary>
public sealed class InstituteView : RoomView
{
    public SpriteRenderer? srWeaponIcon;

    public override void Init()
    {
        base.Init();
        srWeaponIcon = Transform.Find("Root/prop/computer_2/model/icon")?.GameObject.GetComponent<SpriteRenderer>();
    }

    public override void SetData(RoomInfo info)
    {
        base.SetData(info);
        RefreshWeaponIcon();
    }

    /// <summary>
    /// Reads the current world's research on each call, so a level change shows only after another
    /// call; RoomLayerView.RefreshInstituteRoom makes one for a whole layer.
    /// </summary>
    public void RefreshWeaponIcon()
    {
        var group = ResearchMgr.Instance.GetResearchGroup(WorldMgr.Instance.CurWorldID);
        var research = group.GetResearchInfo(ResearchType.WeaponSpeed);
        if (research is null) return;
        int lv = group.GetResearchIconLv(4, research.Level, research.refResearch.MaxLevel);
        // The sprite name joins the icon name and the icon level: "gun" at level 2 gives "gun_2".
        Util.SetSprite(srWeaponIcon, string.Format("{0}_{1}", research.refResearch.IconStr, lv), "UI/upgrade");
    }
}
