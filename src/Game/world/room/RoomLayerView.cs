/*
 * Maps a layer's room data to pooled room objects by position: entry i of the room list, slot i
 * and view i belong together. Init must collect the tagged slots before SetData can make views on
 * them. Views stay between SetData calls and go back to the pool only through Recycle.
 */
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>One layer of the shelter: its room slots and the room views made on them.</summary>
public sealed class RoomLayerView : Behaviour
{
    public const string ROOM_TAG = "Room";

    public readonly List<Transform> roomPointList = new();
    public readonly List<RoomView> roomViewList = new();

    public void Init()
    {
        roomPointList.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.GameObject.Tag == ROOM_TAG) roomPointList.Add(child);
        }
    }

    public void SetData(List<RoomInfo> roomInfoList, bool canShow)
    {
        if (canShow)
        {
            for (int i = 0; i < roomInfoList.Count; i++)
            {
                var info = roomInfoList[i];
                // Views are added only at the end, so the indexes stay aligned. If the pool gives
                // nothing for room 1, room 2 is skipped too (2 is not the count of 1), and the
                // next SetData with canShow tries room 1 again.
                if (i == roomViewList.Count && i < roomPointList.Count)
                {
                    var go = ObjectPool.Instance.Get(RoomViewMgr.ROOM_POOL, info.refRoom.PrefabName, roomPointList[i], true);
                    if (go is null) continue;
                    var view = AddView(go, info.refRoom.RoomType);
                    view.Init();
                    roomViewList.Add(view);
                }
                if (i < roomViewList.Count) roomViewList[i].SetData(info);
            }
        }
        // Runs even when canShow is false; surplus views are hidden, not recycled, so a longer
        // list can use them again.
        for (int i = roomInfoList.Count; i < roomViewList.Count; i++) roomViewList[i].ClearData();
    }

    private static RoomView AddView(GameObject go, RoomType type) => type switch
    {
        RoomType.House => go.AddMissingComponent<BaseHouseView>(),
        RoomType.Garage => go.AddMissingComponent<GarageView>(),
        RoomType.BedRoom => go.AddMissingComponent<BedRoomView>(),
        RoomType.Institute => go.AddMissingComponent<InstituteView>(),
        _ => go.AddMissingComponent<RoomView>(),
    };

    public void Recycle()
    {
        foreach (var view in roomViewList) view.Recycle();
        roomViewList.Clear();
    }

    public RoomView? GetRoomView(int roomID)
    {
        // A cleared view has a null roomInfo and so matches no id.
        foreach (var view in roomViewList) if (view.roomInfo?.refRoom.Index == roomID) return view;
        return null;
    }

    public void RefreshInstituteRoom()
    {
        foreach (var view in roomViewList)
            if (view.roomInfo?.refRoom.RoomType == RoomType.Institute && view is InstituteView institute) institute.RefreshWeaponIcon();
    }
}
