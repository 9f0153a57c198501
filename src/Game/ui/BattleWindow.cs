/*
 * Runs the in-game HUD as small refresh steps over views that are looked up once by path. InitCtrl
 * finds the controls and builds a view per button, OnPreOpen brings them in line with the
 * managers, and from then on the messages registered in InitMsg rerun just the steps they affect,
 * while Update ticks the advert displays. The two horde-defence flags are shared state: they gate
 * the next-world button, and the open flag is passed down to the bottom buttons, so they have to
 * be current before those steps run. The button views read the managers or their ADRewardInfo
 * afresh on each refresh.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Game.MyTool;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

public enum BottomBtnType
{
    Machine = 0,
    Shelter = 1,
    Research = 2,
}

/// <summary>
/// The heads-up display of the running shelter, beside <see cref="TopDataWindow"/>: the bottom tray
/// (machines, shelter, research), one button per timed advert offer with its draining ring and
/// countdown, the airdrop crate, the shop and next-world buttons and the income-boost timer.
/// </summary>
public sealed class BattleWindow : BaseWindowWrapper<BattleWindow>
{
    /// <summary>
    /// Node names are appended to this by plain concatenation, so the trailing slash is part of the
    /// value.
    /// </summary>
    public const string ROOT_AD = "Root/top/adrewardRoot/";

    public Button? btnNextWorld;
    public Button? btnShop;
    /// <summary>
    /// Holds views just for the paths InitCtrl found, so it can be shorter than BottomPaths.
    /// </summary>
    public readonly List<BottomBtnView> bottomBtnViewList = new();
    public Transform? airdropTr;
    public Button? btnAirdrop;
    public readonly List<ADRewardBtnView> adBtnViewList = new();
    /// <summary>
    /// Borrowed from the object pool while the guide is shown and null otherwise;
    /// ShowCameraZoomGuide takes it and gives it back.
    /// </summary>
    public GameObject? cameraZoomGuideGO;
    public Transform? incomeBoostTr;
    public Text? txtIncomeBoost;
    /// <summary>
    /// Kept outside adBtnViewList, so OnPreOpen, Update and OnADReward each have to drive it
    /// separately. Null when either the node or the offer's info is missing.
    /// </summary>
    public ADRewardCDView? scrapWorkerCDView;
    /// <summary>
    /// Local copy of the horde manager's state, updated by RefreshZombieHordeState and by the
    /// defence messages. It locks the bottom buttons as well as the next world, whereas the time
    /// flag below affects the next world alone.
    /// </summary>
    public bool m_isZombieHordeDefenseOpen;
    public bool m_isZombieHordeDefenseTimeShowing;

    /// <summary>
    /// Held in fields because unregistering needs the same delegate instance that was registered; a
    /// lambda written again in ClearMsg would be a different one.
    /// </summary>
    private BroadcastCallBack? m_onGold, m_onRoomUnlock, m_onBuildingRefresh, m_onAd, m_onBoost, m_onDefense, m_onDefenseTime;

    public bool IsNextWorldLock => m_isZombieHordeDefenseOpen || m_isZombieHordeDefenseTimeShowing;

    private static readonly (BottomBtnType type, string path)[] BottomPaths =
    [
        (BottomBtnType.Machine, "Root/bottom/btnGroup/btn_machine"),
        (BottomBtnType.Shelter, "Root/bottom/btnGroup/btn_shelter"),
        (BottomBtnType.Research, "Root/bottom/btnGroup/btn_research"),
    ];

    /// <summary>
    /// Missing nodes are tolerated: the control stays null or the view is not made, and the later
    /// steps skip it.
    /// </summary>
    public override void InitCtrl()
    {
        btnNextWorld = Util.GetChildControl<Button>(GameObject, "Root/btn_next");
        btnShop = Util.GetChildControl<Button>(GameObject, "Root/btn_shop");
        foreach (var (type, path) in BottomPaths)
        {
            var t = Transform.Find(path);
            if (t is not null) bottomBtnViewList.Add(new BottomBtnView(type, t.GameObject));
        }
        airdropTr = Transform.Find("Root/top/btn_ad_airdrop");
        btnAirdrop = airdropTr?.Find("btn")?.GameObject.GetComponent<Button>();
        foreach (var info in ADRewardMgr.Instance.infoList)
        {
            // The node name comes from the enum member's name, so Mercenary is looked up as
            // "btn_ad_mercenary" and "ad_countdown_mercenary". Renaming a member breaks the link
            // to its nodes.
            var name = info.type.ToString().ToLowerInvariant();
            var root = Transform.Find(ROOT_AD + "btn_ad_" + name);
            // An offer without a button under ROOT_AD gets no view. The airdrop button found above
            // sits directly under Root/top and is handled by RefreshAirdrop.
            if (root is null) continue;
            var cd = Transform.Find(ROOT_AD + "ad_countdown_" + name);
            adBtnViewList.Add(new ADRewardBtnView(info, root.GameObject, cd is null ? null : new ADRewardCDView(info, cd.GameObject)));
        }
        incomeBoostTr = Transform.Find(ROOT_AD + "IncomeBoost");
        txtIncomeBoost = Util.GetChildControl<Text>(GameObject, ROOT_AD + "IncomeBoost/time");
        var scrap = Transform.Find(ROOT_AD + "ad_countdown_scrapworker");
        var scrapInfo = ADRewardMgr.Instance.GetADRewardInfo(ADRewardType.ScrapWorker);
        if (scrap is not null && scrapInfo is not null) scrapWorkerCDView = new ADRewardCDView(scrapInfo, scrap.GameObject);
    }

    /// <summary>
    /// The horde flags come first because the next three steps read them. Passing true to
    /// RefreshBottomBtn recomputes every padlock, which matters when the current world has changed
    /// since the window was last open.
    /// </summary>
    public override void OnPreOpen()
    {
        RefreshZombieHordeState();
        RefreshNextWorld();
        CloseNewWorldWhenLocked();
        RefreshBottomBtn(true);
        RefreshAirdrop();
        RefreshADBtn();
        RefreshShop();
        RefreshIncomeBoost();
        scrapWorkerCDView?.Refresh();
    }

    public override void OnOpen() { }

    /// <summary>
    /// The delegates are created on the first run and reused on later ones, so ClearMsg removes
    /// exactly what was added here. One delegate serves both advert messages, and another both
    /// boost messages.
    /// </summary>
    public override void InitMsg()
    {
        if (btnNextWorld is not null) Util.AddListenerExtra(btnNextWorld.OnClick, OnNextWorldClick, "btn_normal");
        if (btnShop is not null) Util.AddListenerExtra(btnShop.OnClick, OnShopClick, "btn_normal");
        if (btnAirdrop is not null) Util.AddListenerExtra(btnAirdrop.OnClick, OnAirdropClick, "btn_normal");
        // Gold changes pass false, so buttons that are already unlocked just update their hint dot
        // and skip the lock lookup.
        m_onGold ??= _ => RefreshBottomBtn(false);
        m_onRoomUnlock ??= _ => RefreshShop();
        m_onBuildingRefresh ??= OnBuildingRefresh;
        m_onAd ??= OnADReward;
        m_onBoost ??= _ => RefreshIncomeBoost();
        m_onDefense ??= OnDefenseChange;
        m_onDefenseTime ??= OnDefenseTimeChange;
        Send.RegisterMsg(SendType.GoldChange, m_onGold);
        Send.RegisterMsg(SendType.RoomUnlock, m_onRoomUnlock);
        Send.RegisterMsg(SendType.BuildingRefresh, m_onBuildingRefresh);
        Send.RegisterMsg(SendType.ADRewardShow, m_onAd);
        Send.RegisterMsg(SendType.ADRewardUse, m_onAd);
        Send.RegisterMsg(SendType.BoostTime, m_onBoost);
        Send.RegisterMsg(SendType.TotalBoostMulChange, m_onBoost);
        Send.RegisterMsg(SendType.ZombieHordeDefenseChange, m_onDefense);
        Send.RegisterMsg(SendType.ZombieHordeDefenseTimeChange, m_onDefenseTime);
    }

    public override void ClearMsg()
    {
        if (btnNextWorld is not null) Util.RemoveListenerExtra(btnNextWorld.OnClick, OnNextWorldClick);
        if (btnShop is not null) Util.RemoveListenerExtra(btnShop.OnClick, OnShopClick);
        if (btnAirdrop is not null) Util.RemoveListenerExtra(btnAirdrop.OnClick, OnAirdropClick);
        // The delegates are assigned together in InitMsg, so this one being null means that none
        // was registered. That is also what justifies the null-forgiving marks below.
        if (m_onGold is null) return;
        Send.UnregisterMsg(SendType.GoldChange, m_onGold);
        Send.UnregisterMsg(SendType.RoomUnlock, m_onRoomUnlock!);
        Send.UnregisterMsg(SendType.BuildingRefresh, m_onBuildingRefresh!);
        Send.UnregisterMsg(SendType.ADRewardShow, m_onAd!);
        Send.UnregisterMsg(SendType.ADRewardUse, m_onAd!);
        Send.UnregisterMsg(SendType.BoostTime, m_onBoost!);
        Send.UnregisterMsg(SendType.TotalBoostMulChange, m_onBoost!);
        Send.UnregisterMsg(SendType.ZombieHordeDefenseChange, m_onDefense!);
        Send.UnregisterMsg(SendType.ZombieHordeDefenseTimeChange, m_onDefenseTime!);
    }

    /// <summary>
    /// Runs once per frame. The views decide for themselves, from the state of their offer, whether
    /// there is anything to redraw.
    /// </summary>
    protected override void Update()
    {
        for (int i = 0; i < adBtnViewList.Count; i++) adBtnViewList[i].OnUpdate();
        scrapWorkerCDView?.OnUpdate();
    }

    /// <summary>
    /// Returns null when the button's node was not found in InitCtrl, so callers have to allow for
    /// that.
    /// </summary>
    public BottomBtnView? GetBottomBtnView(BottomBtnType type)
    {
        foreach (var v in bottomBtnViewList)
            if (v.type == type) return v;
        return null;
    }

    /// <summary>
    /// Repeated calls with the same value are harmless: a guide already shown is kept, and hiding
    /// without one just clears the field.
    /// </summary>
    public void ShowCameraZoomGuide(bool show)
    {
        if (show)
        {
            // Both tests are needed: the reference has to be set and the object itself has to test
            // true. If the object no longer does, a new one is taken from the pool.
            if (cameraZoomGuideGO is not null && cameraZoomGuideGO) return;
            var go = ObjectPool.Instance.Get("Other", "ScaleHand", Transform);
            if (go is null) return;
            // The pose is set explicitly, so the hand sits at this window's origin whatever pose
            // the pool hands it out with.
            go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            go.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            cameraZoomGuideGO = go;
            return;
        }
        if (cameraZoomGuideGO is not null && cameraZoomGuideGO) ObjectPool.Instance.Recycle(cameraZoomGuideGO, true);
        // Cleared even when nothing was recycled, so that the next show takes a new object.
        cameraZoomGuideGO = null;
    }

    // ---- Refresh steps ----

    public void RefreshZombieHordeState()
    {
        // Without a horde manager both flags are false, and the defence then holds back neither
        // the next world nor the bottom buttons.
        if (!ZombieHordeViewMgr.HasInstance)
        {
            m_isZombieHordeDefenseOpen = m_isZombieHordeDefenseTimeShowing = false;
            return;
        }
        var horde = ZombieHordeViewMgr.Instance;
        m_isZombieHordeDefenseOpen = horde.IsDefenseOpen;
        m_isZombieHordeDefenseTimeShowing = horde.IsDefenseTimeShowing;
    }

    public void RefreshNextWorld()
    {
        if (btnNextWorld is null) return;
        var group = BuildingMgr.Instance.GetBuildingGroup(WorldMgr.Instance.CurWorldID);
        // The button needs a fully built world and no defence: 0.99 hides it, and so does 1 while
        // either horde flag is set.
        btnNextWorld.GameObject.SetActive(group.GetTotalPercent() >= 1f && !IsNextWorldLock);
    }

    /// <summary>
    /// Hiding the button is not enough when the new-world window is already open as a defence
    /// begins, so that window is closed too.
    /// </summary>
    public void CloseNewWorldWhenLocked()
    {
        if (IsNextWorldLock && WindowMgr.Instance.HasOpenWin<NewWorldWindow>()) WindowMgr.Instance.CloseWindow<NewWorldWindow>();
    }

    public void RefreshShop()
    {
        if (btnShop is null) return;
        // The shop depends on room 300, the same room that makes the research button visible in
        // BottomBtnView.CheckLock. A world without that room hides the shop.
        var room = RoomMgr.Instance.GetRoomGroup(WorldMgr.Instance.CurWorldID).GetRoomInfo(300);
        btnShop.GameObject.SetActive(room is not null && room.IsUnlock);
    }

    public void RefreshAirdrop()
    {
        if (airdropTr is null) return;
        var info = ADRewardMgr.Instance.GetADRewardInfo(ADRewardType.Airdrop);
        // Visible in the Show state alone, so the crate goes away once the offer is in use.
        airdropTr.GameObject.SetActive(info is not null && info.state == ADRewardState.Show);
    }

    public void RefreshIncomeBoost()
    {
        var timer = BoostMgr.Instance.GetTimer(BoostType.Boost_x2);
        // The text is written before the node is switched on. Update does not tick this timer, so
        // after opening its text moves on just when one of the boost messages arrives.
        if (timer is not null && txtIncomeBoost is not null) txtIncomeBoost.Value = MyDateMgr.GetTimeStr(timer.OffestTime);
        incomeBoostTr?.GameObject.SetActive(timer is not null && timer.inUse);
    }

    /// <summary>
    /// With isInit true the lock of every button is recomputed; with false, just that of the
    /// buttons now locked. Only the defence-open flag is passed on, not the time flag.
    /// </summary>
    public void RefreshBottomBtn(bool isInit)
    {
        foreach (var v in bottomBtnViewList) v.Refresh(isInit, m_isZombieHordeDefenseOpen);
    }

    public void RefreshADBtn()
    {
        foreach (var v in adBtnViewList) v.Refresh();
    }

    // ---- Messages and buttons ----

    private void OnBuildingRefresh(object[] _objs)
    {
        // A finished building can raise the world's total percentage and can also unlock the
        // machine button, hence both steps.
        RefreshNextWorld();
        RefreshBottomBtn(false);
    }

    private void OnADReward(object[] _objs)
    {
        // The first argument has to be the offer's type; a message without one is ignored.
        if (_objs.Length == 0 || _objs[0] is not ADRewardType type) return;
        switch (type)
        {
            case ADRewardType.Airdrop: RefreshAirdrop(); break;
            case ADRewardType.ScrapWorker: scrapWorkerCDView?.Refresh(); break;
            // The other offers share one refresh of the whole list instead of a search for the
            // matching button.
            default: RefreshADBtn(); break;
        }
    }

    private void OnDefenseChange(object[] _objs)
    {
        // A bool in the message wins; without one the state is read from the horde manager, and no
        // manager means closed.
        if (_objs.Length > 0 && _objs[0] is bool open) m_isZombieHordeDefenseOpen = open;
        else m_isZombieHordeDefenseOpen = ZombieHordeViewMgr.HasInstance && ZombieHordeViewMgr.Instance.IsDefenseOpen;
        RefreshNextWorld();
        // This has to be true: a button that is unlocked now would otherwise skip CheckLock and
        // keep its padlock hidden when the defence opens.
        RefreshBottomBtn(true);
        CloseNewWorldWhenLocked();
    }

    private void OnDefenseTimeChange(object[] _objs)
    {
        // Here a message without a bool means not showing; there is no fallback to the manager as
        // in OnDefenseChange. The bottom buttons do not depend on this flag and are left alone.
        m_isZombieHordeDefenseTimeShowing = _objs.Length > 0 && _objs[0] is bool show && show;
        RefreshNextWorld();
        CloseNewWorldWhenLocked();
    }

    private void OnNextWorldClick()
    {
        if (!IsNextWorldLock) WindowMgr.Instance.OpenWindow<NewWorldWindow>();
    }

    private void OnShopClick()
    {
        // The shop takes the place of the HUD, so both HUD windows are closed once it has been
        // opened.
        WindowMgr.Instance.OpenWindow<ShopWindow>();
        WindowMgr.Instance.CloseWindow<BattleWindow>();
        WindowMgr.Instance.CloseWindow<TopDataWindow>();
    }

    private void OnAirdropClick() => WindowMgr.Instance.OpenWindow<AirdropWindow>();
}

/// <summary>One button of the bottom tray with its red hint dot and its padlock.</summary>
public sealed class BottomBtnView
{
    public readonly BottomBtnType type;
    public readonly GameObject ItemGO;
    public readonly Button? btn;
    public readonly Transform? hintTr;
    public readonly Image? imgLock;
    /// <summary>
    /// Set by Refresh and read by CheckLock and OnClick. It is kept apart from the padlock's
    /// visibility so that a click can tell a defence lock from an unfinished building.
    /// </summary>
    public bool m_isDefenseLock;
    private Tween? m_shake;

    public BottomBtnView(BottomBtnType type, GameObject itemGO)
    {
        this.type = type;
        ItemGO = itemGO;
        btn = itemGO.GetComponent<Button>();
        hintTr = itemGO.Transform.Find("hint");
        imgLock = Util.GetChildControl<Image>(itemGO, "lock");
        if (btn is not null) Util.AddListenerExtra(btn.OnClick, OnClick, "btn_normal");
        // Gives the button a lock state before the first Refresh. The defence flag is still false
        // here, so just the world's own locks count.
        CheckLock();
    }

    /// <summary>The padlock's own switch: a button whose root is hidden keeps its lock state.</summary>
    public bool isUnlock => imgLock is null || !imgLock.GameObject.ActiveSelf;

    public void Refresh(bool isInit, bool isDefenseOpen)
    {
        // Research stays usable during a defence; the machine and shelter buttons are locked by
        // it.
        m_isDefenseLock = isDefenseOpen && type != BottomBtnType.Research;
        // An unlocked button is not checked again until a refresh with isInit. A gold change on an
        // open machine button therefore costs just the hint test below.
        if (!isUnlock || isInit) CheckLock();
        // A locked button shows no dot, and the short circuit then spares the manager queries.
        bool hint = isUnlock && type switch
        {
            BottomBtnType.Research => ResearchMgr.Instance.HasCanResearch(),
            BottomBtnType.Shelter => BuildingMgr.Instance.HasCanBuild(BuildingType.Shelter),
            _ => BuildingMgr.Instance.HasCanBuild(BuildingType.Machine),
        };
        hintTr?.GameObject.SetActive(hint);
    }

    /// <summary>
    /// Works out two separate things: whether the button is there at all, and whether its padlock
    /// shows. The shelter button has no rule of its own, so it is visible and just the defence can
    /// lock it.
    /// </summary>
    public void CheckLock()
    {
        bool visible = true, extraLock = false;
        int world = WorldMgr.Instance.CurWorldID;
        var rooms = RoomMgr.Instance.GetRoomGroup(world);
        switch (type)
        {
            case BottomBtnType.Research:
                // Room 300 makes the button appear and room 700 removes its padlock. With 300
                // unlocked and 700 not, the player sees a locked button.
                visible = IsRoomUnlocked(rooms, 300, world);
                extraLock = !IsRoomUnlocked(rooms, 700, world);
                break;
            case BottomBtnType.Machine:
                var building = BuildingMgr.Instance.GetBuildingGroup(world).GetBuildingInfo(105);
                if (building is null) LogMissingOnce(world, "building 105");
                // A world without building 105 leaves the machine button open after the warning,
                // the reverse of a missing room, which reads as locked.
                extraLock = building is not null && !building.IsUnlock;
                break;
        }
        ItemGO.SetActive(visible);
        imgLock?.GameObject.SetActive(m_isDefenseLock || extraLock);
    }

    // A world without the room reads as locked; each world says so once.
    private static readonly HashSet<(int, string)> s_missingLogged = new();

    private static bool IsRoomUnlocked(RoomGroup rooms, int roomID, int world)
    {
        var room = rooms.GetRoomInfo(roomID);
        if (room is null) LogMissingOnce(world, "room " + roomID);
        return room is not null && room.IsUnlock;
    }

    private static void LogMissingOnce(int world, string what)
    {
        // Add returns false for a pair already in the set. The item is part of the key, so a world
        // lacking both rooms 300 and 700 gives two warnings.
        if (s_missingLogged.Add((world, what))) Log.Warning("BattleWindow: world " + world + " has no " + what + " for the bottom buttons");
    }

    public void OnClick()
    {
        // Tested first because the tips below ask the player to finish a building, which would be
        // wrong advice while the lock comes from a defence.
        if (m_isDefenseLock) { Shake(); return; }
        if (!isUnlock)
        {
            Shake();
            if (type == BottomBtnType.Research) TQMsgTipWindow.ShowTip("Please finish the institute first");
            else if (type == BottomBtnType.Machine) TQMsgTipWindow.ShowTip("Please finish the house first.");
            return;
        }
        switch (type)
        {
            case BottomBtnType.Machine: BuildWindow.OpenWindow(BuildingType.Machine); break;
            case BottomBtnType.Shelter: BuildWindow.OpenWindow(BuildingType.Shelter); break;
            default: WindowMgr.Instance.OpenWindow<ResearchWindow>(); break;
        }
    }

    /// <summary>A locked button shakes its padlock to say no.</summary>
    private void Shake()
    {
        if (imgLock is null) return;
        // A running shake is brought to its end first, so the new one starts from the padlock's
        // resting place and fast tapping does not push it aside.
        m_shake?.Kill(true);
        m_shake = imgLock.Transform.DoShakePosition(0.3f, new System.Numerics.Vector3(10f, 0f, 0f), 16).SetUpdate(true);
    }
}

/// <summary>The HUD button of one timed advert offer: a picture, a draining ring and an "AD" badge.</summary>
public sealed class ADRewardBtnView
{
    public readonly ADRewardInfo info;
    public readonly GameObject ItemGO;
    public readonly Button? button;
    public readonly Image? imgPercent;
    public readonly Image? imgIcon;
    public readonly ADRewardCDView? cdView;
    public float curTime;
    public float refreshTime = 1f;
    /// <summary>
    /// One delegate made in the constructor and handed over with each offer, so a click does not
    /// allocate a new one.
    /// </summary>
    private readonly Action<bool> m_onAnswer;

    public ADRewardBtnView(ADRewardInfo info, GameObject itemGO, ADRewardCDView? cdView)
    {
        this.info = info;
        ItemGO = itemGO;
        this.cdView = cdView;
        button = Util.GetChildControl<Button>(itemGO, "btn");
        imgPercent = Util.GetChildControl<Image>(itemGO, "percent");
        imgIcon = Util.GetChildControl<Image>(itemGO, "btn/icon");
        m_onAnswer = SuccessAD;
        if (button is not null) Util.AddListenerExtra(button.OnClick, OnClick, "btn_normal");
    }

    public void Refresh()
    {
        curTime = 0f;
        bool show = info.state == ADRewardState.Show;
        // A button about to appear moves to the front of its row, while one already visible keeps
        // its place. The test reads the old visibility, so it has to come before SetActive.
        if (!ItemGO.ActiveSelf && show) ItemGO.Transform.SetAsFirstSibling();
        ItemGO.SetActive(show);
        if (show) RefreshPercent();
        if (info.type == ADRewardType.Mercenary) Util.SetSprite(imgIcon, ADWorkerView.GetADIconName(false), "UI/ad_icon");
        cdView?.Refresh();
    }

    private void RefreshPercent()
    {
        if (imgPercent is null) return;
        // Just the fraction is used here for the ring; the remaining time returned is what the
        // countdown view shows.
        info.GetRemainTime(out float percent);
        imgPercent.FillAmount = percent;
    }

    /// <summary>
    /// An offer in use ticks its countdown, an offer on show drains its ring each frame, and in
    /// other states nothing is drawn.
    /// </summary>
    public void OnUpdate()
    {
        if (info.state == ADRewardState.InUse) cdView?.OnUpdate();
        else if (info.state == ADRewardState.Show) RefreshPercent();
    }

    public void OnClick()
    {
        // The offer is paused while the player decides; SuccessAD lifts the pause.
        info.isPause = true;
        ADRewardWindow.Offer(info.type, m_onAnswer);
    }

    public void SuccessAD(bool success)
    {
        if (success) info.Use();
        // Done for both answers, since a declined offer would otherwise stay paused.
        info.isPause = false;
    }
}

/// <summary>The countdown pill of an offer in use.</summary>
public sealed class ADRewardCDView
{
    public readonly ADRewardInfo info;
    public readonly GameObject ItemGO;
    public readonly Text? txtCD;
    public readonly Image? imgIcon;
    /// <summary>
    /// Seconds gathered since the text was last written; OnUpdate rewrites it once this reaches
    /// refreshTime.
    /// </summary>
    public float curTime;
    public float refreshTime = 1f;

    public ADRewardCDView(ADRewardInfo info, GameObject itemGO)
    {
        this.info = info;
        ItemGO = itemGO;
        txtCD = Util.GetChildControl<Text>(itemGO, "time");
        imgIcon = Util.GetChildControl<Image>(itemGO, "icon");
    }

    public void Refresh()
    {
        RefreshTime();
        if (info.type == ADRewardType.Mercenary) Util.SetSprite(imgIcon, ADWorkerView.GetADIconName(false), "UI/ad_icon");
        ItemGO.SetActive(info.state == ADRewardState.InUse);
    }

    private void RefreshTime()
    {
        // Outside the in-use state the old text stays as it is, which does not show because
        // Refresh hides the pill then.
        if (info.state != ADRewardState.InUse || txtCD is null) return;
        txtCD.Value = MyDateMgr.GetTimeStr(info.GetRemainTime(out _));
    }

    public void OnUpdate()
    {
        if (info.state != ADRewardState.InUse) return;
        curTime += FrameTime.DeltaTime;
        if (curTime < refreshTime) return;
        // The excess over one second is dropped. The shown value does not drift, because
        // RefreshTime reads the remaining time from the offer and does not count it here.
        curTime = 0f;
        RefreshTime();
    }
}
