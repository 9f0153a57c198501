/*
 * Mirrors the room model of the current world in a stack of layer views. Init takes the stack from
 * the pool, wraps its layer children in RoomLayerView components, fills them through SetData and
 * then subscribes to the bus; Clear ends the subscriptions. The message handlers either run
 * SetData over the whole stack or look up the affected views and refresh those. The queries walk
 * layerViewList from layer to room to point or machine, so the indexes they take depend on that
 * order. Until Init has filled the list, lookups find nothing.
 */
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// Builds the shelter's layer stack for the current world from the room model, keeps the room and
/// building views current from the bus, and answers the characters' queries for rooms, buildings,
/// machines, spawn points and interaction points.
/// </summary>
public sealed partial class RoomViewMgr : SingletonComponent<RoomViewMgr>
{
    public const string BUILDING_PIECES_TAG = "Pieces";
    public const string BUILDING_PERCENT_TAG = "Percent";
    public const string ROOM_POOL = "Room";
    public const string ROOMS = "Rooms";

    public GameObject? roomGO;
    public readonly List<RoomLayerView> layerViewList = new();
    private readonly MsgSubscriptions m_msgs = new();
    /// <summary>
    /// Handed to each layer whose room list is null, so it is shared and nothing may be added to
    /// it.
    /// </summary>
    private static readonly List<RoomInfo> s_noRooms = new();

    public void Init()
    {
        roomGO = ObjectPool.Instance.Get(ROOM_POOL, ROOMS, Transform, false);
        // Init appends below, so leftovers of an earlier run would shift the layer numbers.
        layerViewList.Clear();
        if (roomGO is null) Log.Error("RoomViewMgr: the layer stack " + ROOM_POOL + "/" + ROOMS + " is missing; no rooms are shown");
        else
            for (int i = 0; i < roomGO.Transform.ChildCount; i++)
            {
                var child = roomGO.Transform.GetChild(i);
                // The match is case-sensitive. A skipped child uses up no number: children Back,
                // Layer0 and Layer1 give list positions 0 and 1.
                if (!child.GameObject.Name.Contains("Layer", StringComparison.Ordinal)) continue;
                var layer = child.GameObject.AddMissingComponent<RoomLayerView>();
                layer.Init();
                // The position in this list is the layer number that SetData and GetRoomView use,
                // so the child order under the stack has to match the Layer column of the room
                // table.
                layerViewList.Add(layer);
            }
        SetData();
        // Subscribing comes last, so that a message arriving after Init finds the layers built and
        // filled.
        InitMsg();
    }

    public void SetData()
    {
        var group = RoomMgr.Instance.GetRoomGroup(WorldMgr.Instance.CurWorldID);
        int top = group.GetLayer();
        for (int k = 0; k < layerViewList.Count; k++)
        {
            var layer = layerViewList[k];
            // The top layer itself is shown: with top 2 and five layers, 0 to 2 are active and 3
            // and 4 are hidden. Hidden layers still get their room list.
            MyToolMgr.SetActiveExpend(layer.GameObject, top >= k);
            layer.SetData(group.GetRoomList(k) ?? s_noRooms, top >= k);
        }
    }

    public RoomViewMgr()
    {
        // The handlers are collected once here, so RegisterAll and UnregisterAll work on the same
        // set.
        m_msgs.Add(SendType.WorldChange, OnWorldChange).Add(SendType.WorldResCountChange, OnWorldResCountChange)
            .Add(SendType.RoomUnlock, OnRoomUnlock).Add(SendType.BuildingRefresh, OnBuildingRefresh)
            .Add(SendType.BuildingUIRefresh, OnBuildingUIRefresh).Add(SendType.HumanChange, OnHumanChange)
            .Add(SendType.ResearchRefresh, OnResearchRefresh);
    }

    public void InitMsg() => m_msgs.RegisterAll();

    public void ClearMsg() => m_msgs.UnregisterAll();

    public void Clear() => ClearMsg();

    public void Reset()
    {
        foreach (var layer in layerViewList) layer.Recycle();
    }

    // ---- Messages ----

    private void OnWorldChange(object[] _)
    {
        // The old world's layers are recycled before they are refilled. The layer list itself
        // stays, and SetData reads CurWorldID, so the world must already have changed when this
        // message is sent.
        Reset();
        SetData();
    }

    private void OnWorldResCountChange(object[] objs)
    {
        if (objs.Length == 0 || objs[0] is not WorldResType type) return;
        // A change of these three types refreshes no machine; for other types, machines without a
        // view for the type are passed over.
        if (type is WorldResType.Metal or WorldResType.Chip or WorldResType.Crystal) return;
        foreach (var layer in layerViewList)
            foreach (var room in layer.roomViewList)
                foreach (var machine in room.machineViewList)
                    machine.GetMachineResView(type)?.Refresh();
    }

    private void OnRoomUnlock(object[] objs)
    {
        // Runs even when the message carries no room id, and before the lookup below, because an
        // unlock can raise the top layer and change the room lists.
        SetData();
        if (objs.Length == 0 || objs[0] is not int roomID) return;
        var view = GetRoomView(roomID);
        if (view is not null) CameraViewMgr.Instance.FocusMove(view.Transform.Position, null);
    }

    private void OnBuildingRefresh(object[] objs)
    {
        // A room id of 0 or less counts as being in no room, so there is no view to refresh.
        if (objs.Length == 0 || objs[0] is not BuildingInfo info || info.RoomID <= 0) return;
        var row = RefRoom.GetRef(info.RoomID);
        if (row is null) return;
        var view = GetRoomView(info.RoomID);
        if (view is null) return;
        view.RefreshBuildingView(info.BuildingID);
        if (row.RoomType == RoomType.Garage && view is GarageView garage) garage.RefreshCar();
    }

    private void OnBuildingUIRefresh(object[] objs)
    {
        if (objs.Length == 0 || objs[0] is not BuildingInfo info || info.RoomID <= 0) return;
        GetBuildingView(info)?.RefreshBuildingUI();
    }

    private void OnHumanChange(object[] _)
    {
        foreach (var garage in GetRoomViewList<GarageView>(RoomType.Garage)) garage.RefreshHuman();
    }

    private void OnResearchRefresh(object[] _)
    {
        foreach (var layer in layerViewList) layer.RefreshInstituteRoom();
    }

    // ---- Queries ----

    public RoomView? GetRoomView(int roomID)
    {
        var row = RefRoom.GetRef(roomID);
        // A layer number without a view gives null: with three layer views, layers 0 to 2 are
        // valid and 3 is not.
        if (row is null || row.Layer < 0 || row.Layer >= layerViewList.Count) return null;
        return layerViewList[row.Layer].GetRoomView(roomID);
    }

    public BaseBuildingView? GetBuildingView(BuildingInfo info) => GetRoomView(info.RoomID)?.GetBuildingView(info.BuildingID);

    /// <summary>Every room view of the type's rooms as T; a view of another class is skipped with a log line.</summary>
    public List<T> GetRoomViewList<T>(RoomType type) where T : RoomView
    {
        var list = new List<T>();
        foreach (var layer in layerViewList)
            foreach (var view in layer.roomViewList)
            {
                // A view without room info compares as null, which differs from every type, so it
                // is skipped here and the log line below can read roomInfo.
                if (view.roomInfo?.refRoom.RoomType != type) continue;
                if (view is T t) list.Add(t);
                else Log.Error("RoomViewMgr.GetRoomViewList: room " + view.roomInfo.refRoom.Index + " has a " + view.GetType().Name + ", not a " + typeof(T).Name);
            }
        return list;
    }

    public Vector3 GetHumanPoint(int humanIndex)
    {
        // The count runs on across rooms: with bedrooms of 2 and 3 points, index 3 is the second
        // point of the second room. Locked bedrooms count too, and an index past the end gives
        // zero.
        int i = 0;
        foreach (var room in GetRoomViewList<BedRoomView>(RoomType.BedRoom))
            foreach (var p in room.humanPointList)
                if (i++ == humanIndex) return p.Position;
        return Vector3.Zero;
    }

    public Vector3 GetWorkerPoint(int workerIndex)
    {
        // Numbered across the house rooms in the same way as GetHumanPoint.
        int i = 0;
        foreach (var room in GetRoomViewList<BaseHouseView>(RoomType.House))
            foreach (var p in room.workerPointList)
                if (i++ == workerIndex) return p.Position;
        return Vector3.Zero;
    }

    public InteractPoint? GetBedInteractPoint(int humanIndex)
    {
        int i = 0;
        foreach (var room in GetRoomViewList<BedRoomView>(RoomType.BedRoom))
        {
            // Locked bedrooms take up no index here, so the numbering can differ from
            // GetHumanPoint and shifts when a bedroom is unlocked.
            if (room.roomInfo is null || room.roomInfo.RoomState == RoomState.Lock) continue;
            // Emptied for each room while i keeps counting, so one index covers the points of all
            // the rooms walked.
            m_roomPoints.Clear();
            room.AddInteractPoints(m_roomPoints, false);
            foreach (var point in m_roomPoints)
                if (i++ == humanIndex) return point.IsPrivateBed ? point : null;
        }
        return null;
    }

    // One room's points while a search walks it: the searches run when someone chooses where to go.
    private readonly List<InteractPoint> m_roomPoints = new();

    public List<InteractPoint> GetInteractPoint(InteractCanUseFlags flags, bool only)
    {
        // Gives the caller a list of its own; code that asks often can call FillInteractPoint with
        // a list it reuses.
        var list = new List<InteractPoint>();
        FillInteractPoint(flags, only, list);
        return list;
    }

    /// <summary>Clears the list and fills it with the free points of unlocked rooms that take the flags.</summary>
    public void FillInteractPoint(InteractCanUseFlags flags, bool only, List<InteractPoint> into)
    {
        into.Clear();
        foreach (var layer in layerViewList)
            foreach (var room in layer.roomViewList)
            {
                // Also rejects a room without info. This is stricter than GetBedInteractPoint,
                // which turns away the Lock state alone.
                if (room.roomInfo is not { RoomState: RoomState.Unlock }) continue;
                m_roomPoints.Clear();
                room.AddInteractPoints(m_roomPoints, true);
                foreach (var point in m_roomPoints)
                    if (point.CanUse(flags, only)) into.Add(point);
            }
    }

    public MachineView? GetMachineView(WorldResType type)
    {
        // The first match in layer, room and machine order wins, so a second machine with the same
        // resource type is not returned.
        foreach (var layer in layerViewList)
            foreach (var room in layer.roomViewList)
                foreach (var machine in room.machineViewList)
                    if (machine.GetMachineResView(type) is not null) return machine;
        return null;
    }

    public MachineResView? GetMachineResView(WorldResType type) => GetMachineView(type)?.GetMachineResView(type);
}
