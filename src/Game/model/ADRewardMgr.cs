using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

public enum ADRewardState
{
    CoolDown = 0,
    Ready = 1,
    Show = 2,
    InUse = 3,
}

/// <summary>
/// The bonuses the game offers on its own after a cool-down (a mercenary, an airdrop, a truck,
/// double capacity or speed, scrap guards, the turret): each is shown for a while and, once taken
/// after an advert, runs for a fixed time. Nothing is stored: every start begins afresh.
/// </summary>
public sealed class ADRewardMgr : Singleton<ADRewardMgr>
{
    public readonly List<ADRewardInfo> infoList = new();

    /// <summary>The mercenary offer may still come up in this world visit.</summary>
    public bool MercenaryCanUse = true;

    public void Init()
    {
        infoList.Clear();
        foreach (var type in Enum.GetValues<ADRewardType>())
        {
            var info = ADRewardInfo.Create(type);
            if (info is null) continue;
            infoList.Add(info);
            info.CheckLock();
        }
        // The offers' messages go out in play with these boxes: made now, not at the first offer.
        Boxed.Warm<ADRewardType>();
        InitMsg();
    }

    public void InitMsg()
    {
        Send.RegisterMsg(SendType.WorldChange, WorldChange);
        Send.RegisterMsg(SendType.RoomUnlock, RoomUnlock);
    }

    public void ClearMsg()
    {
        Send.UnregisterMsg(SendType.WorldChange, WorldChange);
        Send.UnregisterMsg(SendType.RoomUnlock, RoomUnlock);
    }

    public void Clear() => ClearMsg();

    public void OnUpdate()
    {
        for (int i = 0; i < infoList.Count; i++) infoList[i].OnUpdate();
    }

    public ADRewardInfo? GetADRewardInfo(ADRewardType type)
    {
        for (int i = 0; i < infoList.Count; i++)
            if (infoList[i].type == type) return infoList[i];
        return null;
    }

    public float GetSpeedMul() => GetADRewardInfo(ADRewardType.Speed)?.state == ADRewardState.InUse ? 2f : 1f;

    public float GetCapacityMul() => GetADRewardInfo(ADRewardType.Capacity)?.state == ADRewardState.InUse ? 2f : 1f;

    /// <summary>Brings the offer up at once unless it is running.</summary>
    public void ShowADReward(ADRewardType type)
    {
        var info = GetADRewardInfo(type);
        if (info is null || info.state == ADRewardState.InUse) return;
        info.Show();
    }

    public void WorldChange(object[] _objs)
    {
        MercenaryCanUse = true;
        for (int i = 0; i < infoList.Count; i++) infoList[i].Reset();
    }

    public void RoomUnlock(object[] _objs)
    {
        for (int i = 0; i < infoList.Count; i++) infoList[i].CheckLock();
    }
}

/// <summary>One offer's timing: cool-down, ready, shown, in use.</summary>
public sealed class ADRewardInfo
{
    /// <summary>The scrap-area building whose construction unlocks the scrap guards.</summary>
    public const int SCRAP_AREA_BUILDING_ID = 409;
    /// <summary>The first room of every world; the other offers wait for it.</summary>
    public const int FIRST_ROOM_ID = 100;

    public readonly ADRewardType type;
    public ADRewardState state = ADRewardState.CoolDown;
    /// <summary>Seconds in the current state; the first cool-down may start below 0.</summary>
    public float curTime;
    public int cdTime = 60;
    /// <summary>0: the offer stays shown until taken.</summary>
    public int showTime = 120;
    public int useTime;
    /// <summary>Set by the views while the offer's advert window is open.</summary>
    public bool isPause;
    public bool isLock = true;
    /// <summary>The mercenary's advance notice was sent.</summary>
    public bool isReadyShow;
    public int readyShowTime = 10;

    private ADRewardInfo(ADRewardType type, float startTime, int cdTime, int showTime, int useTime)
    {
        this.type = type;
        curTime = startTime;
        this.cdTime = cdTime;
        this.showTime = showTime;
        this.useTime = useTime;
    }

    /// <summary>The offer of the type with its starting values, or null for a type without offer.</summary>
    public static ADRewardInfo? Create(ADRewardType type) => type switch
    {
        ADRewardType.Mercenary => new(type, 30, 90, 120, 120),
        ADRewardType.Airdrop => new(type, 0, 120, 0, 30),
        ADRewardType.Truck => new(type, -180, 60, 120, 60),
        ADRewardType.Capacity => new(type, -120, 60, 120, 120),
        ADRewardType.Speed => new(type, -60, 60, 120, 120),
        ADRewardType.ScrapWorker => new(type, 0, 0, 0, 300),
        ADRewardType.DefenceTurret => new(type, 0, 0, 0, 300),
        _ => null,
    };

    private static ADRewardMgr Mgr => ADRewardMgr.Instance;

    /// <summary>Unlocks the offer when its condition holds; an unlocked offer stays so until the next world change.</summary>
    public void CheckLock()
    {
        if (!isLock) return;
        int worldID = WorldMgr.Instance.CurWorldID;
        switch (type)
        {
            case ADRewardType.ScrapWorker:
                var building = BuildingMgr.Instance.GetBuildingGroup(worldID).GetBuildingInfo(SCRAP_AREA_BUILDING_ID);
                if (building is null) return;
                isLock = building.Level <= 0 && building.state != BuildingState.IsBuilding;
                break;
            case ADRewardType.DefenceTurret:
                isLock = false;
                break;
            default:
                // A world whose table lacks its first room keeps these offers locked.
                var room = RoomMgr.Instance.GetRoomGroup(worldID).GetRoomInfo(FIRST_ROOM_ID);
                isLock = room is null || room.RoomState != RoomState.Unlock;
                break;
        }
    }

    public void OnUpdate()
    {
        if (isLock || isPause) return;
        switch (state)
        {
            case ADRewardState.CoolDown:
                curTime += FrameTime.DeltaTime;
                if (curTime >= cdTime) SetState(ADRewardState.Ready);
                if (type == ADRewardType.Mercenary && !isReadyShow && cdTime - curTime <= readyShowTime)
                {
                    isReadyShow = true;
                    Msg.ADRewardReadyShow(type);
                }
                break;
            case ADRewardState.Ready:
                Show();
                break;
            case ADRewardState.Show:
                if (showTime <= 0) return;
                curTime += FrameTime.DeltaTime;
                if (curTime >= showTime)
                {
                    SetState(ADRewardState.CoolDown);
                    Msg.ADRewardShow(type, false);
                }
                break;
            case ADRewardState.InUse:
                curTime += FrameTime.DeltaTime;
                if (curTime >= useTime)
                {
                    SetState(ADRewardState.CoolDown);
                    Msg.ADRewardUse(type, false);
                }
                break;
        }
    }

    /// <summary>Brings the offer up; the mercenary only once per world visit.</summary>
    public void Show()
    {
        if (type == ADRewardType.Mercenary)
        {
            if (!Mgr.MercenaryCanUse) return;
            Mgr.MercenaryCanUse = false;
        }
        SetState(ADRewardState.Show);
        Msg.ADRewardShow(type, true);
    }

    /// <summary>Takes the offer (after a successful advert); the airdrop and the truck deliver at once and cool down again.</summary>
    public void Use()
    {
        useTime = GetUseTime();
        SetState(type is ADRewardType.Airdrop or ADRewardType.Truck ? ADRewardState.CoolDown : ADRewardState.InUse);
        Msg.ADRewardUse(type, true);
    }

    public void Reset()
    {
        SetState(ADRewardState.CoolDown);
        isLock = true;
        CheckLock();
    }

    public void SetState(ADRewardState newState)
    {
        state = newState;
        curTime = 0;
        isPause = false;
        isReadyShow = false;
    }

    public int GetUseTime() => type switch
    {
        ADRewardType.Airdrop => 30,
        ADRewardType.Truck => 60,
        ADRewardType.ScrapWorker or ADRewardType.DefenceTurret => 300,
        _ => 120,
    };

    /// <summary>Seconds left of the shown or running offer, with that share of its duration.</summary>
    public float GetRemainTime(out float percent)
    {
        float duration = state switch
        {
            ADRewardState.Show => showTime,
            ADRewardState.InUse => useTime,
            _ => 0,
        };
        if (duration <= 0)
        {
            percent = 0;
            return 0;
        }
        float remain = duration - curTime;
        percent = remain / duration;
        return remain;
    }
}
