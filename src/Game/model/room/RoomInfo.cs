/*
 * Keeps one room's unlock state and the record of its reveal, both read from the save in the
 * constructor and written back by the property setters. ChangeState stores and announces a state;
 * for an unlock it goes on to TryShowUnlockHouseWindow, which starts a coroutine when the reveal
 * is due. That coroutine waits for the screen to be free, stores the reveal as shown and opens the
 * window, whose close callback announces the new worker or the scrap guide.
 */
using System.Collections;
using Burrowkeeps.Engine;
using Quorvane;

namespace Burrowkeeps.Game;

/// <summary>One room of one world. Its unlock is celebrated once with the room-unlock window.</summary>
public class RoomInfo
{
    public const string ROOM_STATE_KEY = "RoomState";
    public const string SHOW_UNLOCK_WINDOW_KEY = "ShowUnlockWindow";

    public readonly RoomGroup group;
    public readonly RefRoom refRoom;
    private RoomState m_roomState;
    private bool m_hasShowUnlockWindow;
    /// <summary>
    /// Not stored: a wait cut off by closing the game is lost, and a later TryShowUnlockHouseWindow
    /// call has to start it again.
    /// </summary>
    protected bool m_isWaitingShowUnlockWindow;

    public RoomInfo(RoomGroup group, RefRoom refRoom)
    {
        // Both fields must be set before the first GetSaveKey call, which reads them.
        this.group = group;
        this.refRoom = refRoom;
        int stored = LocalSave.GetInt(GetSaveKey(ROOM_STATE_KEY), (int)RoomState.Lock);
        // A number outside the enum, such as 7, would survive the cast and match no state. Only
        // the field falls back to Lock; the save keeps the number until the state is next set.
        if (!Enum.IsDefined(typeof(RoomState), stored))
        {
            Log.Error("Room " + GetSaveKey(ROOM_STATE_KEY) + " has the unknown stored state " + stored + "; read as Lock");
            stored = (int)RoomState.Lock;
        }
        m_roomState = (RoomState)stored;
        m_hasShowUnlockWindow = LocalSave.GetInt(GetSaveKey(SHOW_UNLOCK_WINDOW_KEY), 0) == 1;
    }

    public int WorldID => group.WorldID;
    public bool IsUnlock => m_roomState == RoomState.Unlock;
    public bool IsWaitingShowUnlockWindow => m_isWaitingShowUnlockWindow;

    public RoomState RoomState
    {
        get => m_roomState;
        set
        {
            m_roomState = value;
            LocalSave.SetInt(GetSaveKey(ROOM_STATE_KEY), (int)value);
        }
    }

    public bool HasShowUnlockWindow
    {
        get => m_hasShowUnlockWindow;
        set
        {
            m_hasShowUnlockWindow = value;
            LocalSave.SetInt(GetSaveKey(SHOW_UNLOCK_WINDOW_KEY), value ? 1 : 0);
        }
    }

    /// <summary>
    /// Nests the room's index inside the group's key: for room 3, RoomState becomes
    /// Room_3_RoomState before the group adds its part.
    /// </summary>
    public string GetSaveKey(string key) => group.GetSaveKey(string.Format("Room_{0}_{1}", refRoom.Index, key));

    /// <summary>Applies and announces the state, also when the room had it already.</summary>
    public virtual void ChangeState(RoomState state)
    {
        RoomState = state;
        Msg.RoomUnlock(refRoom.Index);
        if (state != RoomState.Unlock) return;
        TQSDKMgr.Instance.TrackEvent("RoomUnlock", [WorldID, RefRoom.GetRoomName(refRoom)]);
        TryShowUnlockHouseWindow();
        SDKBundle.LevelTotalEvent();
    }

    /// <summary>Starts the wait for the unlock window once the room is complete (or has no extra power to wait for).</summary>
    public void TryShowUnlockHouseWindow()
    {
        // The first flag stops a repeat across sessions, the second a second coroutine while one
        // is waiting.
        if (m_hasShowUnlockWindow || m_isWaitingShowUnlockWindow) return;
        var buildings = BuildingMgr.Instance.GetBuildingGroup(WorldID);
        bool due = buildings.GetExtraPower(refRoom.Index) is null || buildings.IsRoomUnlock(refRoom.Index);
        if (!due) return;
        m_isWaitingShowUnlockWindow = true;
        CoDelegator.Coroutine(DelayShowUnlockHouseWindow());
    }

    /// <summary>Waits for the completion effect and for any other reveal to close, then opens the window once.</summary>
    public IEnumerator DelayShowUnlockHouseWindow()
    {
        yield return null;
        while (FrameTime.UnscaledTime < BaseBuildingView.unlockWindowReadyTime) yield return null;
        var windows = WindowMgr.Instance;
        while (windows.HasOpenWin<NewWorkerWindow>() || windows.HasOpenWin<RateWindow>() || windows.HasOpenWin<UnlockHouseWindow>())
            yield return null;
        // Stored before the window opens, so quitting with it on screen does not bring it back
        // next time.
        HasShowUnlockWindow = true;
        m_isWaitingShowUnlockWindow = false;
        UnlockHouseWindow.OpenWindow(refRoom, OnUnlockHouseWindowClose);
    }

    public void OnUnlockHouseWindowClose()
    {
        // An index of 0 or below means no worker, as in RoomMgr.GetUnlockedWorkerIDList.
        if (refRoom.NewCharIndex > 0) Msg.UnlockNewWorker(WorldID, refRoom.NewCharIndex);
        else Msg.ShowScrapAreaGuide();
        if (NeedShowRateWindow()) WindowMgr.Instance.OpenWindow<RateWindow>();
        ZombieHordeViewMgr.Instance.CheckZombieHordeDefenseGuide();
    }

    public bool NeedShowRateWindow() => WorldID == WorldMgr.DEFAULT_WORLD_ID && refRoom.RoomType == RoomType.House;
}
