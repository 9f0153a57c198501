using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// One build slot of one world. While it holds a building it keeps, per resource the next level needs,
/// the target, the delivered amount and what workers have reserved; a building without resource needs
/// is built by time. Its progress goes into the building, which completes at 1.
/// </summary>
public sealed class BuildingSlotInfo
{
    public const string UNLOCK_KEY = "IsUnlock";
    public const string UNLOCK_REMAIN_TIME_KEY = "UnlockRemainTime";
    public const string BUILDING_ID_KEY = "BuildingID";
    public const string BUILDING_TIME_KEY = "BuildingTime";

    /// <summary>How long a slot opened by a rewarded advert stays open.</summary>
    public const int UNLOCK_TIME = 300;

    /// <summary>How many workers may dig one digging building at once.</summary>
    public const int MAX_DIG_WORKER = 3;

    // A row lists each resource kind at most once, so no slot ever has more records than there are kinds.
    private static readonly int s_maxResRecords = Enum.GetValues<WorldResType>().Length;

    public readonly BuildingGroup group;
    public readonly BuildingType type;
    public readonly int slotID;

    // The countdown writes these once a second, digging the build time: their texts are made once.
    private readonly string m_unlockKey;
    private readonly string m_unlockRemainTimeKey;
    private readonly string m_buildingTimeKey;

    private bool m_isUnlock;
    private int m_unlockRemainTime;
    private int m_buildingID;
    private float m_buildingTime;

    public int TotalBuildingTime;
    public BuildingInfo? buildingInfo;
    public readonly List<BuildingSlotResInfo> resInfoList = new();
    public readonly Dictionary<WorldResType, int> waitAddResDic = new();
    public int digWorkerCount;
    public float curTIme;
    public float refreshTime = 1f;

    public BuildingSlotInfo(BuildingGroup group, BuildingType type, int slotID)
    {
        this.group = group;
        this.type = type;
        this.slotID = slotID;
        m_unlockKey = GetSaveKey(UNLOCK_KEY);
        m_unlockRemainTimeKey = GetSaveKey(UNLOCK_REMAIN_TIME_KEY);
        m_isUnlock = LocalSave.GetInt(m_unlockKey, slotID == 0 ? 1 : 0) == 1;
        m_unlockRemainTime = LocalSave.GetInt(m_unlockRemainTimeKey, 0);
        m_buildingID = LocalSave.GetInt(GetSaveKey(BUILDING_ID_KEY), 0);
        m_buildingTimeKey = GetSaveKey(BUILDING_TIME_KEY);
        m_buildingTime = LocalSave.GetFloat(m_buildingTimeKey, 0f);
    }

    /// <summary>
    /// Restores a saved construction (run by the group once every slot exists). A building that has
    /// left the table empties the slot and its room takes the state its remaining buildings give it.
    /// </summary>
    internal void LoadSavedBuilding()
    {
        if (m_buildingID <= 0) return;
        InitResInfo(true);
        if (m_buildingID > 0 && buildingInfo is null)
        {
            int roomID = m_buildingID / 100 * 100;
            Log.Warning("BuildingSlot " + GetSaveKey("") + " held building " + m_buildingID + " that is no longer in the table; slot emptied");
            group.TryUnlockRoom(roomID);
            SetBuilding(0);
        }
    }

    public string GetSaveKey(string key) => group.GetSaveKey(string.Format("BuildingSlot_{0}_{1}_{2}", type, slotID, key));

    public bool IsUnlock
    {
        get => m_isUnlock;
        set
        {
            m_isUnlock = value;
            LocalSave.SetInt(m_unlockKey, value ? 1 : 0);
        }
    }

    public int UnlockRemainTime
    {
        get => m_unlockRemainTime;
        set
        {
            m_unlockRemainTime = value;
            LocalSave.SetInt(m_unlockRemainTimeKey, value);
        }
    }

    public int BuildingID
    {
        get => m_buildingID;
        set
        {
            m_buildingID = value;
            LocalSave.SetInt(GetSaveKey(BUILDING_ID_KEY), value);
        }
    }

    public float BuildingTime
    {
        get => m_buildingTime;
        set
        {
            m_buildingTime = value;
            LocalSave.SetFloat(m_buildingTimeKey, value);
        }
    }

    /// <summary>Opens the slot for five minutes (the BuildSlot rewarded advert).</summary>
    public void Unlock()
    {
        IsUnlock = true;
        UnlockRemainTime = UNLOCK_TIME;
        Msg.BuildingSlotRefresh();
    }

    /// <summary>The one-second countdown of an advert-opened slot, on scaled game time.</summary>
    public void OnUpdate()
    {
        if (slotID == 0 || !m_isUnlock) return;
        curTIme += FrameTime.DeltaTime;
        if (curTIme < refreshTime) return;
        curTIme = 0f;
        UnlockRemainTime = m_unlockRemainTime - 1;
        if (m_unlockRemainTime <= 0)
        {
            IsUnlock = false;
            Msg.BuildingSlotRefresh();
        }
    }

    public void SetBuilding(int buildingID)
    {
        BuildingID = buildingID;
        BuildingTime = 0f;
        TotalBuildingTime = 0;
        if (buildingID <= 0) ClearResInfo();
        else InitResInfo(false);
    }

    /// <summary>Sets up the records of the building's next level; at load they keep the delivered amounts.</summary>
    public void InitResInfo(bool isLoadingSave)
    {
        buildingInfo = group.GetBuildingInfo(m_buildingID);
        if (buildingInfo is not null)
        {
            var row = buildingInfo.GetRefBuilding(buildingInfo.Level + 1);
            if (row is not null)
            {
                int i = 0;
                foreach (var cost in row.resCostDic)
                {
                    if (resInfoList.Count <= i)
                    {
                        var record = new BuildingSlotResInfo(this, i);
                        // A new construction starts from nothing whatever an earlier one left under this key.
                        if (!isLoadingSave && record.ResCount != 0) record.ResCount = 0;
                        resInfoList.Add(record);
                    }
                    resInfoList[i].resType = cost.Key;
                    resInfoList[i].targetCount = row.GetResCost(cost.Key);
                    i++;
                }
                TotalBuildingTime = row.BuildTime;
            }
            if (isLoadingSave && TryCancelInvalidSavedBuilding()) return;
        }
        RefreshProgress();
    }

    /// <summary>Empties the records; every stored delivered count of the slot goes back to 0.</summary>
    public void ClearResInfo()
    {
        buildingInfo = null;
        int stored = Math.Max(resInfoList.Count, s_maxResRecords);
        for (int i = 0; i < stored; i++)
        {
            if (i < resInfoList.Count) resInfoList[i].ResCount = 0;
            else BuildingSlotResInfo.ZeroStoredCount(this, i);
        }
        resInfoList.Clear();
        waitAddResDic.Clear();
        digWorkerCount = 0;
    }

    /// <summary>
    /// Load repair of the digging order: a room is dug before its other buildings are started, unless
    /// the digging itself needs that building. A saved construction that breaks it is dropped and its
    /// price refunded.
    /// </summary>
    public bool TryCancelInvalidSavedBuilding()
    {
        var building = buildingInfo;
        if (building is null || building.IsDig || building.Level > 0 || building.RoomID <= 0) return false;
        int ownFirstIndex = building.refBase.Index;
        foreach (var other in group.GetRoomBuildingList(building.RoomID, true))
        {
            if (!other.IsDig || other.Level > 0) continue;
            if (other.refBase.PreIndexList.Contains(ownFirstIndex)) continue;
            int refund = building.GetCashCost();
            Log.Warning("BuildingSlot " + GetSaveKey("") + ": building " + building.BuildingID + " was started before room "
                        + building.RoomID + " was dug; construction dropped, " + refund + " cash refunded");
            SetBuilding(0);
            building.CheckState();
            if (refund > 0) CurrencyMgr.Instance.AddCoins(refund);
            return true;
        }
        return false;
    }

    /// <summary>Delivered share of the targets (a delivery above a target counts only up to it), or spent share of the build time.</summary>
    public float GetProgress()
    {
        int target = 0, delivered = 0;
        foreach (var res in resInfoList)
        {
            if (res.targetCount <= 0) continue;
            target += res.targetCount;
            delivered += Math.Clamp(res.ResCount, 0, res.targetCount);
        }
        if (target > 0) return (float)delivered / target;
        if (TotalBuildingTime <= 0) return 0f;
        return m_buildingTime / TotalBuildingTime;
    }

    public void RefreshProgress()
    {
        if (buildingInfo is null) return;
        buildingInfo.SetProgress(GetProgress());
    }

    /// <summary>Completes the building at once (the SkipBuild rewarded advert).</summary>
    public void Skip() => buildingInfo?.SetProgress(1f);

    /// <summary>Delivery of count units; the caller then refreshes the progress.</summary>
    public void AddRes(WorldResType type, int count)
    {
        foreach (var res in resInfoList)
        {
            if (res.resType != type) continue;
            res.ResCount += count;
            break;
        }
        RemoveWaitAddRes(type, count);
    }

    /// <summary>Build time workers spend on a building without resource needs; the caller then refreshes the progress.</summary>
    public void AddBuildTime(float seconds) => BuildingTime = m_buildingTime + seconds;

    public bool IsNeedRes()
    {
        foreach (var res in resInfoList)
        {
            waitAddResDic.TryGetValue(res.resType, out int reserved);
            if (res.ResCount + reserved < res.targetCount) return true;
        }
        return false;
    }

    public bool IsNeedDig() => buildingInfo is not null && buildingInfo.IsDig && digWorkerCount < MAX_DIG_WORKER;

    public bool digWorkerMax => digWorkerCount >= MAX_DIG_WORKER;

    public void AddWaitAddRes(WorldResType type, int count)
    {
        waitAddResDic.TryGetValue(type, out int reserved);
        waitAddResDic[type] = reserved + count;
        if (buildingInfo is not null) Msg.BuildingUIRefresh(buildingInfo);
    }

    public void RemoveWaitAddRes(WorldResType type, int count)
    {
        if (!waitAddResDic.TryGetValue(type, out int reserved)) return;
        reserved -= count;
        if (reserved <= 0) waitAddResDic.Remove(type);
        else waitAddResDic[type] = reserved;
    }

    /// <summary>
    /// One worker load of at most <paramref name="maxResCount"/> items, reserved at once: first the
    /// kinds nobody carries yet, then the remainders of kinds already reserved. A big battery is a whole load.
    /// </summary>
    public Dictionary<WorldResType, int> GetNeedResCountDic(int maxResCount)
    {
        var result = new Dictionary<WorldResType, int>();
        FillNeedResCountDic(result, maxResCount);
        return result;
    }

    // The remainders of kinds already reserved, kept between loads (one load is booked at a time).
    private static readonly List<KeyValuePair<WorldResType, int>> s_reservedRest = new();

    /// <summary>The same load, booked into <paramref name="result"/> (emptied first) so a worker keeps one dictionary for its loads.</summary>
    public void FillNeedResCountDic(Dictionary<WorldResType, int> result, int maxResCount)
    {
        result.Clear();
        var reservedRest = s_reservedRest;
        reservedRest.Clear();
        foreach (var res in resInfoList)
        {
            if (maxResCount <= 0) break;
            int missing = res.targetCount - res.ResCount;
            if (waitAddResDic.TryGetValue(res.resType, out int reserved) && reserved > 0)
            {
                reservedRest.Add(new KeyValuePair<WorldResType, int>(res.resType, missing - reserved));
                continue;
            }
            if (missing <= 0) continue;
            int load = TakeLoad(res.resType, missing, ref maxResCount);
            result[res.resType] = load;
            AddWaitAddRes(res.resType, load);
        }
        if (maxResCount > 0)
            foreach (var rest in reservedRest)
            {
                if (maxResCount <= 0) break;
                if (rest.Value <= 0) continue;
                int load = TakeLoad(rest.Key, rest.Value, ref maxResCount);
                result[rest.Key] = load;
                AddWaitAddRes(rest.Key, load);
            }
        reservedRest.Clear();
    }

    private static int TakeLoad(WorldResType type, int missing, ref int maxResCount)
    {
        if (type == WorldResType.BigBattery)
        {
            maxResCount = 0;
            return 1;
        }
        int take = Math.Min(missing, maxResCount);
        maxResCount -= take;
        return take;
    }

    /// <summary>What is still missing of a kind once delivered and reserved amounts are counted.</summary>
    public int GetNeedResCount(WorldResType type)
    {
        foreach (var res in resInfoList)
        {
            if (res.resType != type) continue;
            int need = res.targetCount - res.ResCount;
            if (waitAddResDic.TryGetValue(type, out int reserved)) need -= reserved;
            return need;
        }
        return 0;
    }
}
