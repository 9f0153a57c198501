using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

public enum ADWorkerState
{
    Enter = 0,
    Idle = 1,
    InUse = 2,
    Leave = 3,
}

/// <summary>
/// The rented mercenary: when the Mercenary offer comes up it walks in through the door and waits
/// under a glowing tip; a tap offers it for an advert, after which it works like a worker, with a
/// minigun, until the reward ends and it walks out. Its look rotates through a list that grows with
/// the rooms unlocked, and the ad buttons show the look it will wear.
/// </summary>
public class ADWorkerView : WorkerView
{
    public const int ROOMS_PER_STYLE = 2;
    public const int MAX_EXTRA_STYLE_COUNT = 4;
    public const string AD_WORKER_CHAR_PREFAB = "ADWorkerChar";
    public const string TIP_NAME = "Tip", STATE_FX_NAME = "AD_stateFX";
    public const string AD_ICON_ATLAS = "UI/ad_icon";

    private static readonly int[] s_adModelIDs = [2000, 10006, 10001, 10008, 10003];

    /// <summary>The looks by human row, base look first.</summary>
    public static readonly List<int> m_adModelIDList = new(s_adModelIDs);
    /// <summary>How many appearances have been dressed so far.</summary>
    public static int m_styleIndex;
    /// <summary>A look newly earned by a room unlock, shown at the next appearance; 0 for none.</summary>
    public static int m_nextStyleHumanID;
    /// <summary>Index of the current look in the rotation (0: the base look).</summary>
    public static int m_curStyleIconIndex;

    public Transform? tipTr;
    public Image? imgTipIcon;
    public ColliderClickProxy? colliderClick;
    public ADWorkerState adState;
    public GameObject? psCanUse;

    private bool m_adCached;
    private bool m_inLeaveShelter;

    /// <summary>Puts the look rotation back to its first appearance (a new process starts so).</summary>
    public static void ResetStyle()
    {
        m_adModelIDList.Clear();
        m_adModelIDList.AddRange(s_adModelIDs);
        m_styleIndex = 0;
        m_nextStyleHumanID = 0;
        m_curStyleIconIndex = 0;
    }

    public override void Init()
    {
        base.Init();
        if (!m_adCached)
        {
            m_adCached = true;
            tipTr = Transform.Find(TIP_NAME);
            imgTipIcon = Util.GetChildControl<Image>(GameObject, TIP_NAME + "/icon");
            Util.SetSprite(Util.GetChildControl<Image>(GameObject, TIP_NAME + "/bg"), "pill_light", "UI/Window");
            psCanUse = Transform.Find(STATE_FX_NAME)?.GameObject;
            colliderClick = GameObject.AddMissingComponent<ColliderClickProxy>();
            colliderClick.Init(OnClick);
        }
        m_inShelter = false;
    }

    // ---- Looks ----

    public static string GetADIconName(bool isBig)
    {
        // The rotation's icon names are made once: the tip shows one at every appearance.
        var names = isBig ? s_bigIconNames : s_iconNames;
        int i = m_curStyleIconIndex;
        if (i < 1) return names[0];
        return i < names.Length ? names[i] : names[0] + "_" + i;
    }

    private static readonly string[] s_iconNames = IconNames("workerAD"), s_bigIconNames = IconNames("workerAD_big");

    /// <summary>Loads every icon of the rotation now (set-up): the tip shows a new one at the look's first appearance.</summary>
    public static void WarmIcons()
    {
        foreach (var name in s_iconNames) Util.WarmSprite(name, AD_ICON_ATLAS);
        foreach (var name in s_bigIconNames) Util.WarmSprite(name, AD_ICON_ATLAS);
    }

    private static string[] IconNames(string name)
    {
        var names = new string[MAX_EXTRA_STYLE_COUNT + 1];
        names[0] = name;
        for (int i = 1; i < names.Length; i++) names[i] = name + "_" + i;
        return names;
    }

    public static int GetUnlockRoomCount(int worldID)
    {
        var group = RoomMgr.Instance.GetRoomGroup(worldID);
        int count = 0;
        foreach (var list in group.roomDic.Values)
            foreach (var room in list)
                if (room.IsUnlock) count++;
        return count;
    }

    public static int GetExtraStyleCount() => GetExtraStyleCount(GetUnlockRoomCount(WorldMgr.Instance.CurWorldID));

    public static int GetExtraStyleCount(int unlockedRooms) => Math.Min(unlockedRooms / ROOMS_PER_STYLE, MAX_EXTRA_STYLE_COUNT);

    /// <summary>The first extra + 1 looks of the rotation that the human table has.</summary>
    public static List<RefHuman> GetStyleRefHumanList(int extra)
    {
        var list = new List<RefHuman>();
        FillStyleRefHumans(extra, list);
        return list;
    }

    private static void FillStyleRefHumans(int extra, List<RefHuman> list)
    {
        list.Clear();
        int n = Math.Min(m_adModelIDList.Count, extra + 1);
        for (int i = 0; i < n; i++)
            if (RefHuman.GetRef(m_adModelIDList[i]) is { } row) list.Add(row);
    }

    // The rotation's looks as they stand, refilled at each appearance and room unlock (never kept past the call).
    private static readonly List<RefHuman> s_styleScratch = new(8);

    public static List<RefHuman> GetABStyleRefHumanList(int extra) => GetStyleRefHumanList(extra);

    /// <summary>The look of the next appearance: a newly earned one first, else the next in turn.</summary>
    public static RefHuman GetNextStyleRefHuman(RefHuman baseRow) => GetNextStyleRefHuman(baseRow, GetExtraStyleCount());

    public static RefHuman GetNextStyleRefHuman(RefHuman baseRow, int extra)
    {
        var list = s_styleScratch;
        FillStyleRefHumans(extra, list);
        if (list.Count == 0)
        {
            m_curStyleIconIndex = 0;
            return baseRow;
        }
        if (m_nextStyleHumanID > 0)
        {
            int id = m_nextStyleHumanID;
            m_nextStyleHumanID = 0;
            int at = -1;
            for (int i = 0; i < list.Count && at < 0; i++)
                if (list[i].Index == id) at = i;
            if (at >= 0)
            {
                m_curStyleIconIndex = at;
                m_styleIndex = at + 1;
                return list[at];
            }
        }
        int index = m_styleIndex % list.Count;
        m_curStyleIconIndex = index;
        m_styleIndex++;
        return list[index];
    }

    public static string GetStylePrefabName(RefHuman look)
    {
        if (ReferenceEquals(look, RefHuman.refADWorker) || look.PrefabName.Contains("worker_ad", StringComparison.Ordinal))
            return AD_WORKER_CHAR_PREFAB;
        // Named once per gender: each appearance in another look asks again.
        return look.HumanGender == HumanGender.Female ? s_womanPrefab : look.HumanGender == HumanGender.Male ? s_manPrefab : look.HumanGender + "Char";
    }

    private static readonly string s_womanPrefab = HumanGender.Female + "Char", s_manPrefab = HumanGender.Male + "Char";

    private static readonly MsgSubscriptions s_msgs = new MsgSubscriptions().Add(SendType.RoomUnlock, RoomUnlock);

    public static void InitMsg() => s_msgs.RegisterAll();
    public static void ClearMsg() => s_msgs.UnregisterAll();

    /// <summary>Every second room unlocked (up to the ninth) earns a look, worn at the next appearance.</summary>
    public static void RoomUnlock(object[] args)
    {
        if (args.Length == 0 || args[0] is not int roomID) return;
        int world = WorldMgr.Instance.CurWorldID;
        var room = RoomMgr.Instance.GetRoomGroup(world).GetRoomInfo(roomID);
        if (room is null || !room.IsUnlock) return;
        int n = GetUnlockRoomCount(world);
        if (n % 2 != 0 || n < 2 || n > 9) return;
        var list = s_styleScratch;
        FillStyleRefHumans(n / 2, list);
        if (n / 2 < list.Count) m_nextStyleHumanID = list[n / 2].Index;
    }

    /// <summary>Dresses the mercenary in the next look of the rotation, on that look's model.</summary>
    public override void SetData(RefHuman baseRow)
    {
        var look = GetNextStyleRefHuman(baseRow);
        refHuman = look;
        humanName = look.Name;
        RecycleModel();
        var name = GetStylePrefabName(look);
        var model = ObjectPool.Instance.Get(CharConst.HUMAN_POOL, name);
        if (model is null) Log.Error("ADWorkerView: no model " + CharConst.HUMAN_POOL + "/" + name + " for " + look.Index);
        else SetModel(model);
        RefreshData();
        RefreshInjured();
    }

    // ---- Coming and going ----

    public void SetADState(ADWorkerState newState)
    {
        adState = newState;
        bool idle = newState == ADWorkerState.Idle;
        if (tipTr is not null)
        {
            MyToolMgr.SetActiveExpend(tipTr.GameObject, idle);
            if (idle)
            {
                Util.SetSprite(imgTipIcon, GetADIconName(false), AD_ICON_ATLAS);
                FaceTipToCamera();
            }
        }
        MyToolMgr.SetActiveExpend(psCanUse, idle);
    }

    private void FaceTipToCamera()
    {
        if (tipTr is not null && CameraViewMgr.HasInstance && CameraViewMgr.Instance.m_camera is { } cam)
            tipTr.Rotation = cam.Transform.Rotation;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (adState == ADWorkerState.Idle) FaceTipToCamera();
    }

    /// <summary>Walks in from outside through the door to its waiting point, its home while it stays.</summary>
    public void EnterShelter(Vector3 position)
    {
        spawnPos = position;
        m_inShelter = false;
        // Without a job it would stop where the door's link sets it down; on its way home it walks on.
        backToSpawn = true;
        SetADState(ADWorkerState.Enter);
        SetTarget(position, true, null);
    }

    /// <summary>An arrival on the way (a door step) changes nothing; the last one ends the walk in or out.</summary>
    public override void ReachTarget()
    {
        bool doorStep = m_isShelterDoorRouting || m_isShelterDoorCrossing;
        base.ReachTarget();
        if (doorStep) return;
        if (adState == ADWorkerState.Leave) { HumanViewMgr.Instance.RecycleADWorker(); }
        else if (adState == ADWorkerState.Enter)
        {
            backToSpawn = false;
            SetADState(ADWorkerState.Idle);
        }
    }

    public void Ready() => SetADState(ADWorkerState.Idle);

    public void Use() => SetADState(ADWorkerState.InUse);

    public override void DoSomething()
    {
        if (adState == ADWorkerState.InUse) base.DoSomething();
    }

    /// <summary>A tap while it waits offers it for an advert; the offer's clock stands while the window is open.</summary>
    public void OnClick()
    {
        if (adState != ADWorkerState.Idle) return;
        SoundMgr.Instance.PlaySound("btn_normal");
        var offer = ADRewardMgr.Instance.GetADRewardInfo(ADRewardType.Mercenary);
        if (offer is not null) offer.isPause = true;
        ADRewardWindow.Offer(ADRewardType.Mercenary, OnADResult);
    }

    private void OnADResult(bool success)
    {
        var offer = ADRewardMgr.Instance.GetADRewardInfo(ADRewardType.Mercenary);
        if (offer is null) return;
        if (success) offer.Use();
        offer.isPause = false;
    }

    /// <summary>
    /// Leaves every job and walks out. A defender is first handed to the defence, which ends its
    /// defence and calls this again: that second call goes straight to the walk-out.
    /// </summary>
    public void LeaveShelter(Vector3 exitPos)
    {
        if (!m_inLeaveShelter)
        {
            m_inLeaveShelter = true;
            try
            {
                if (TryLeaveDefense(exitPos)) return;
            }
            finally
            {
                m_inLeaveShelter = false;
            }
        }
        backToSpawn = true;
        SetADState(ADWorkerState.Leave);
        // Every job dropped, none resumed (its choice does nothing once it leaves): the machine, the
        // build task, the chip hunt, the mine and the scrap yard.
        StopAll();
        ClearBD();
        SetTarget(exitPos, false, null);
    }

    /// <summary>Hands a defender to the defence, which then sends it out; false when it is not defending.</summary>
    protected virtual bool TryLeaveDefense(Vector3 exitPos) => ZombieHordeViewMgr.Instance.TryLeaveDefenseADWorker(this, exitPos);

    // ---- The minigun ----

    public override string GetWeaponName() => refHuman?.HumanGender == HumanGender.Female ? "minigun1" : "minigun";

    public override void SetWeapon()
    {
        SetAnimBool(FigureControllers.IsADWorker, true);
        base.SetWeapon();
    }

    public override void HideWeapon()
    {
        SetAnimBool(FigureControllers.IsADWorker, false);
        base.HideWeapon();
    }

    public override void Recycle()
    {
        SetADState(ADWorkerState.Enter);
        MyToolMgr.SetActiveExpend(tipTr?.GameObject, false);
        base.Recycle();
    }
}
