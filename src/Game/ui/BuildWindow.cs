/*
 * Lists what can be built next, starts a building on a click and shows the build slots of the same
 * kind. OpenWindow sets the kind, OnPreOpen fetches the list and hands its length to a recycling
 * loop list, and that list calls FillCell to bind a building to each row object. Row views are
 * cached per row object, so data passes through infoList by index and the list has to be current
 * before rows are refreshed. A BuildingRefresh message redraws the rows in place when the same
 * buildings are on offer, and otherwise reruns OnPreOpen.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Game.MyTool;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// The build sheet: what can be built next in this world (shelter buildings of the current room, or
/// machines), each with its cost and state, and the four build slots of that kind below.
/// </summary>
public sealed class BuildWindow : BaseWindowWrapper<BuildWindow>
{
    public const string LIST_ROOT = "Root/bg/page/Scroll View/Viewport/";

    /// <summary>
    /// Chooses the list, the row type and the slots, so it has to be set before the window opens.
    /// </summary>
    public BuildingType buildType = BuildingType.Shelter;
    public Text? txtTitle, txtRoom;
    public Button? btnClose;
    public ScrollRect? scrollRect;
    public TQUILoopList? shelterList, machineList;
    public readonly List<BuildSlotUIView> slotViewList = new();
    public Transform? txtAllComplete;
    public List<BuildingInfo> infoList = new();
    /// <summary>
    /// Keyed by the row object, because the loop list reuses its rows for different buildings; the
    /// info held by a view changes while its key does not.
    /// </summary>
    public readonly Dictionary<GameObject, BaseBuildUIView> shelterViewDic = new();
    public readonly Dictionary<GameObject, BaseBuildUIView> machineViewDic = new();
    /// <summary>
    /// False from OnPreOpen until the loop list reports through EndOpen that it has finished;
    /// GetBuildUIView finds nothing in that time.
    /// </summary>
    public bool isOpen;

    private Action<TQUILoopListCellView>? m_onShelterCell, m_onMachineCell;
    private BroadcastCallBack? m_onBuildingRefresh, m_onSlotRefresh;
    /// <summary>
    /// Building IDs in the order last opened, compared in OnBuildingRefresh to tell a changed offer
    /// from a mere change of state.
    /// </summary>
    private readonly List<int> m_shownIDs = new();

    public static void OpenWindow(BuildingType buildType)
    {
        var window = Instance;
        if (window is null) return;
        // Set before the window is opened, since OnPreOpen and InitMsg both branch on it.
        window.buildType = buildType;
        WindowMgr.Instance.OpenWindow<BuildWindow>();
    }

    public override void InitCtrl()
    {
        txtTitle = Util.GetChildControl<Text>(GameObject, "Root/bg/titleBG/title");
        btnClose = Util.GetChildControl<Button>(GameObject, "Root/bg/titleBG/btn_close");
        scrollRect = Util.GetChildControl<ScrollRect>(GameObject, "Root/bg/page/Scroll View");
        txtRoom = Util.GetChildControl<Text>(GameObject, LIST_ROOT + "shelter/build_nameBG/name");
        txtAllComplete = Transform.Find(LIST_ROOT + "allComplete");
        shelterList = MakeList(LIST_ROOT + "shelter", "build_optionRoot", UIContent.BuildShelterRow);
        machineList = MakeList(LIST_ROOT + "machine", "machine_optionRoot", UIContent.BuildMachineRow);
        // One view per child of this node, so the layout and not the game data sets how many slots
        // can be shown.
        var group = Transform.Find("Root/bg/queueBG/group");
        if (group is not null)
            for (int i = 0; i < group.ChildCount; i++) slotViewList.Add(new BuildSlotUIView(group.GetChild(i).GameObject));
    }

    private TQUILoopList? MakeList(string path, string cell, Action<GameObject> buildRow)
    {
        var obj = Transform.Find(path);
        var template = obj?.Find(cell) as RectTransform;
        // Without its node, its template or the scroll view there is no list. The callers use
        // null-conditional calls and simply show no rows.
        if (obj is null || template is null || scrollRect is null) return null;
        // The template serves the list as a model and is not itself a row, so it is hidden.
        template.GameObject.SetActive(false);
        var list = obj.GameObject.AddMissingComponent<TQUILoopList>();
        // Rows are built in code and not copied from the template. They need the child names that
        // BaseBuildUIView looks up, which is the job of buildRow.
        list.copyFactory = parent =>
        {
            var go = UIObject.Create(cell, parent);
            buildRow(go);
            return go.GetRect();
        };
        list.Init(scrollRect, template, 100f);
        return list;
    }

    /// <summary>
    /// Also called by OnBuildingRefresh to rebuild an open window, so it has to work on a window
    /// that already shows rows.
    /// </summary>
    public override void OnPreOpen()
    {
        isOpen = false;
        Util.SetText(txtTitle, buildType.ToString());
        var group = BuildingMgr.Instance.GetBuildingGroup(WorldMgr.Instance.CurWorldID);
        infoList = group.GetCanBuildingList(buildType);
        RememberShown();
        var used = buildType == BuildingType.Machine ? machineList : shelterList;
        if (buildType == BuildingType.Shelter && infoList.Count > 0)
        {
            // The room's name is taken from the first building on offer, so it is left alone when
            // the list is empty.
            var row = RefRoom.GetRef(infoList[0].RoomID);
            // With no row for the room, the name is blanked so that the one from an earlier
            // opening does not stay.
            if (row is not null) Util.SetText(txtRoom, row.RoomType.ToString());
            else if (txtRoom is not null) { Log.Warning("BuildWindow: no room row " + infoList[0].RoomID); txtRoom.Value = ""; }
        }
        // Both lists share one scroll view, so its content has to point at the list in use.
        if (scrollRect is not null && used is not null) scrollRect.Content = used.GameObject.GetRect();
        used?.OnPreOpen(infoList.Count, -1, EndOpen);
        // An empty offer hides both lists and shows the all-complete text in their place.
        shelterList?.GameObject.SetActive(buildType == BuildingType.Shelter && infoList.Count > 0);
        machineList?.GameObject.SetActive(buildType == BuildingType.Machine && infoList.Count > 0);
        txtAllComplete?.GameObject.SetActive(infoList.Count == 0);
        RefreshSlot();
    }

    private void EndOpen()
    {
        isOpen = true;
        // Scrolling is allowed once the tutorial has been passed; until then the list stays where
        // it opened.
        if (scrollRect is not null) scrollRect.Enabled = TutorialMgr.Instance.hasPassTutorial;
    }

    public override void OnOpen() { }

    public override void InitMsg()
    {
        if (btnClose is not null) Util.AddListenerExtra(btnClose.OnClick, CloseWindow, "btn_close");
        m_onShelterCell ??= cell => FillCell(cell, shelterViewDic, false);
        m_onMachineCell ??= cell => FillCell(cell, machineViewDic, true);
        // Just the list of the current kind gets a cell handler. ClearMsg clears both, so it does
        // not depend on which kind was open.
        if (buildType == BuildingType.Machine) machineList?.InitMsg(m_onMachineCell);
        else shelterList?.InitMsg(m_onShelterCell);
        m_onBuildingRefresh ??= OnBuildingRefresh;
        m_onSlotRefresh ??= _ => RefreshSlot();
        Send.RegisterMsg(SendType.BuildingRefresh, m_onBuildingRefresh);
        Send.RegisterMsg(SendType.BuildingSlotRefresh, m_onSlotRefresh);
    }

    public override void ClearMsg()
    {
        if (btnClose is not null) Util.RemoveListenerExtra(btnClose.OnClick, CloseWindow);
        shelterList?.ClearMsg();
        machineList?.ClearMsg();
        if (m_onBuildingRefresh is not null) Send.UnregisterMsg(SendType.BuildingRefresh, m_onBuildingRefresh);
        if (m_onSlotRefresh is not null) Send.UnregisterMsg(SendType.BuildingSlotRefresh, m_onSlotRefresh);
    }

    protected override void Update()
    {
        for (int i = 0; i < slotViewList.Count; i++) slotViewList[i].OnUpdate();
    }

    private void FillCell(TQUILoopListCellView cell, Dictionary<GameObject, BaseBuildUIView> map, bool machine)
    {
        // Rows past the end of the data, or without a child object, are left untouched.
        if (cell.index >= infoList.Count || cell.child is null) return;
        var go = cell.child.GameObject;
        // The view is made once per row object. Its constructor searches for the controls and adds
        // a click listener, so a new view on each fill would make one click act several times.
        if (!map.TryGetValue(go, out var view))
        {
            view = machine ? new BuildMachineUIView(go) : new BuildShelterUIView(go);
            map[go] = view;
        }
        view.SetData(infoList[cell.index]);
    }

    /// <summary>The row showing that building, once the list has finished opening.</summary>
    public BaseBuildUIView? GetBuildUIView(BuildingInfo buildingInfo)
    {
        if (!isOpen) return null;
        var map = buildingInfo.type == BuildingType.Machine ? machineViewDic : shelterViewDic;
        // A recycled row can be hidden and still hold its last building, so the row has to be
        // active as well as match by reference.
        foreach (var view in map.Values)
            if (ReferenceEquals(view.info, buildingInfo) && view.itemGO.ActiveSelf) return view;
        return null;
    }

    // A building finished or started: when what can be built changed, the list is made again.
    private void OnBuildingRefresh(object[] _objs)
    {
        var group = BuildingMgr.Instance.GetBuildingGroup(WorldMgr.Instance.CurWorldID);
        var now = group.GetCanBuildingList(buildType);
        if (!SameIDs(now))
        {
            // A changed offer alters the number or order of the rows, so the list is opened anew,
            // and isOpen goes false until EndOpen.
            OnPreOpen();
            return;
        }
        // Replaced before the list is refreshed, because FillCell reads the buildings from this
        // field.
        infoList = now;
        (buildType == BuildingType.Machine ? machineList : shelterList)?.RefreshList(true);
        RefreshSlot();
    }

    private void RememberShown()
    {
        m_shownIDs.Clear();
        foreach (var i in infoList) m_shownIDs.Add(i.BuildingID);
    }

    /// <summary>
    /// Order counts: IDs 1, 2 against 2, 1 are a change, since rows are bound by index.
    /// </summary>
    private bool SameIDs(List<BuildingInfo> now)
    {
        if (now.Count != m_shownIDs.Count) return false;
        for (int i = 0; i < now.Count; i++)
            if (now[i].BuildingID != m_shownIDs[i]) return false;
        return true;
    }

    public void RefreshSlot()
    {
        var group = BuildingMgr.Instance.GetBuildingGroup(WorldMgr.Instance.CurWorldID);
        // When the world has no slots of this kind, the slot views keep what they showed.
        if (!group.slotDic.TryGetValue(buildType, out var slots)) return;
        for (int i = 0; i < slotViewList.Count; i++)
        {
            // With four views and three slots, the first three are filled and the fourth is
            // hidden.
            if (i < slots.Count) slotViewList[i].SetData(slots[i]);
            else slotViewList[i].ClearData();
        }
    }
}

/// <summary>One row of the build sheet: icon, name, cost (resource chips or cash) and the build button's state.</summary>
public abstract class BaseBuildUIView
{
    public readonly GameObject itemGO;
    public BuildingInfo? info;
    /// <summary>
    /// The table row of the next level, whose icon, name and cost are on display. Kept so that
    /// SetData can skip that part when the row is unchanged.
    /// </summary>
    public RefBuilding? refBuilding;
    public readonly Image? imgIcon;
    public readonly Text? txtName, txtBuild, txtCondition, txtMoney;
    public readonly Button? btnBuild;
    public readonly Transform? imgNotEnough, buildingTr, inActiveTr, tipTr, maxTr, resParent, resPrefab, moneyTr;
    public readonly List<BuildResUIView> resViewList = new();

    protected BaseBuildUIView(GameObject itemGO)
    {
        this.itemGO = itemGO;
        var t = itemGO.Transform;
        imgIcon = Util.GetChildControl<Image>(itemGO, "previewBG/icon");
        txtName = Util.GetChildControl<Text>(itemGO, "name");
        btnBuild = Util.GetChildControl<Button>(itemGO, "btn_build");
        txtBuild = Util.GetChildControl<Text>(itemGO, "btn_build/txt_build");
        imgNotEnough = t.Find("btn_build/notEnough");
        buildingTr = t.Find("btn_build/building");
        inActiveTr = t.Find("btn_build/inactive");
        txtCondition = Util.GetChildControl<Text>(itemGO, "btn_build/inactive/txt");
        tipTr = t.Find("tip");
        maxTr = t.Find("Max");
        resParent = t.Find("btn_build/resourceRoot");
        resPrefab = t.Find("btn_build/resourceRoot/resource");
        moneyTr = t.Find("btn_build/money");
        txtMoney = Util.GetChildControl<Text>(itemGO, "btn_build/money/num");
        // The first chip is just a model for the clones that RefreshResView makes, so it stays
        // hidden.
        resPrefab?.GameObject.SetActive(false);
        if (btnBuild is not null) Util.AddListenerExtra(btnBuild.OnClick, OnBuildClick, "");
    }

    public virtual void SetData(BuildingInfo building)
    {
        info = building;
        // The sheet shows what the next step costs: a building at level 0 uses the row of level 1.
        var row = building.GetRefBuilding(building.Level + 1);
        // Icon, name and cost depend on the table row alone and are redone just when it changes.
        // The button's state can change without it, so Refresh runs each time.
        if (!ReferenceEquals(row, refBuilding))
        {
            refBuilding = row;
            if (row is not null)
            {
                Util.SetSprite(imgIcon, row.IconStr, BuildingMgr.Instance.GetIconPath(row));
                Util.SetText(txtName, row.Name);
                RefreshResView(row);
            }
        }
        Refresh();
    }

    /// <summary>
    /// A building costs either resources, shown as chips, or cash; cash is used when the resource
    /// list is empty. Chips are created on demand and kept for later rows.
    /// </summary>
    public void RefreshResView(RefBuilding row)
    {
        int n = row.resCostDic.Count;
        resParent?.GameObject.SetActive(n > 0);
        moneyTr?.GameObject.SetActive(n <= 0);
        if (n <= 0)
        {
            if (txtMoney is not null) txtMoney.Value = AcNumMgr.ACNum(row.CashCost);
            txtBuild?.GameObject.SetActive(true);
            return;
        }
        int i = 0;
        foreach (var (type, count) in row.resCostDic)
        {
            if (i >= resViewList.Count)
            {
                var chip = resPrefab is null ? null : UIContent.CloneChip(resPrefab);
                // Without a model chip the remaining resources cannot be drawn, so the loop ends
                // early.
                if (chip is null) break;
                resViewList.Add(new BuildResUIView(chip));
            }
            resViewList[i].SetData((int)type, count.ToString(GameCulture.EnUs));
            i++;
        }
        // Hides chips left from a longer cost: after a row with three resources, one with two
        // clears the third.
        for (; i < resViewList.Count; i++) resViewList[i].ClearData();
        // From four resources on the chips take the place of the label: three leave it visible,
        // four hide it.
        txtBuild?.GameObject.SetActive(n < 4);
    }

    /// <summary>
    /// The states are tested in order of precedence: maximum level, blocked by an earlier building,
    /// already in a slot, then too expensive. An earlier state hides the marks of the later ones.
    /// </summary>
    public void Refresh()
    {
        if (info is null) return;
        if (info.IsMax)
        {
            btnBuild?.GameObject.SetActive(false);
            maxTr?.GameObject.SetActive(true);
            tipTr?.GameObject.SetActive(false);
            return;
        }
        btnBuild?.GameObject.SetActive(true);
        maxTr?.GameObject.SetActive(false);
        bool pre = info.IsPreBuildingUnlock(out var blocking);
        inActiveTr?.GameObject.SetActive(!pre);
        if (!pre)
        {
            // The hint names the other kind just when the blocking building is of that kind; one
            // of the same kind, or none reported, gives the general text.
            string key = blocking is null || blocking.type == info.type ? "Complete the previous task first"
                : blocking.type == BuildingType.Machine ? "Complete the machine task first" : "Complete the shelter task first";
            Util.SetText(txtCondition, key);
        }
        bool inSlot = pre && info.group.CheckInBuilding(info.type, info.BuildingID);
        buildingTr?.GameObject.SetActive(inSlot);
        imgNotEnough?.GameObject.SetActive(pre && !inSlot && !info.CanUnlock());
        bool clickable = pre && !inSlot;
        // The button stays enabled when the player cannot pay, so that a click can answer with the
        // cash tip.
        if (btnBuild is not null) btnBuild.Enabled = clickable;
        tipTr?.GameObject.SetActive(clickable);
    }

    /// <summary>
    /// Tests the conditions again at the moment of the click, because cash and slots can change
    /// after the last Refresh. The sound depends on the outcome and is therefore played here.
    /// </summary>
    public void OnBuildClick()
    {
        if (info is null || !info.IsPreBuildingUnlock())
        {
            Util.PlaySound("btn_normal");
            return;
        }
        if (!info.CanUnlock())
        {
            Util.PlaySound("btn_normal");
            TQMsgTipWindow.ShowTip(ItemType.Cash);
            return;
        }
        // Building starts just when a slot of this kind is free, and the sheet then closes; with a
        // full queue it stays open and shows the tip.
        if (info.group.HasEmptySlot(info.type))
        {
            Util.PlaySound("btn_task");
            info.StartBuilding();
            WindowMgr.Instance.CloseWindow<BuildWindow>();
            return;
        }
        Util.PlaySound("btn_normal");
        TQMsgTipWindow.ShowTip("The queue is full");
    }
}

/// <summary>
/// Uses the common row unchanged; FillCell picks it when the sheet is not showing machines.
/// </summary>
public sealed class BuildShelterUIView : BaseBuildUIView
{
    public BuildShelterUIView(GameObject itemGO) : base(itemGO) { }
}

/// <summary>A machine row adds a line on what the next level does.</summary>
public sealed class BuildMachineUIView : BaseBuildUIView
{
    public readonly Text? txtDesc;

    public BuildMachineUIView(GameObject itemGO) : base(itemGO) => txtDesc = Util.GetChildControl<Text>(itemGO, "detail");

    public override void SetData(BuildingInfo building)
    {
        base.SetData(building);
        if (txtDesc is null) return;
        var row = building.refBase;
        // At the top level there is no next step to describe, so the line tells what the machine
        // does, judged by its room.
        if (building.IsMax)
        {
            // A room ID of zero or less marks a machine that belongs to no room, and it gets the
            // transport text.
            if (row.RoomID <= 0) { Util.SetText(txtDesc, "Composite materials transport"); return; }
            var room = RefRoom.GetRef(row.RoomID);
            if (room is null) return;
            switch (room.RoomType)
            {
                case RoomType.House or RoomType.PowerRoom or RoomType.Workshop:
                    // Lists the resources this machine has unlocked, translated and joined with
                    // commas; with none recorded the text is left alone.
                    if (RefBuildingBoost.unlockResTypeMap.TryGetValue(building.BuildingID, out var types) && types.Count > 0)
                    {
                        var names = new string[types.Count];
                        for (int i = 0; i < types.Count; i++) names[i] = RefLanguage.GetValue(types[i].ToString());
                        Util.SetTextFormat(txtDesc, "Processing of {0}", string.Join(",", names));
                    }
                    break;
                case RoomType.Garage: Util.SetText(txtDesc, "Search for cash, supplies, and survivors"); break;
            }
            return;
        }
        // Reads the boost of the level to be built, matching the cost shown by the base class.
        // Without an entry the line keeps its text.
        var boost = RefBuildingBoost.GetRef(building.BuildingID, building.Level + 1);
        if (boost is null) return;
        var code = boost.BuildBoostType;
        // The prefix tests below work on the enum member's name, so renaming a member can change
        // the text or drop it.
        string name = code.ToString();
        // The special codes go first: UnlockCar also begins with "Unlock" and would otherwise be
        // tried as a resource in the prefix branch.
        if (code == BuildBoostType.DroneLv) Util.SetText(txtDesc, "Transport speed up");
        else if (code == BuildBoostType.UnlockCar) Util.SetText(txtDesc, "Search for cash, supplies, and survivors");
        else if (code == BuildBoostType.CarFixCD) Util.SetText(txtDesc, "Reduced car repair time");
        else if (code == BuildBoostType.CarGain) Util.SetText(txtDesc, "The car can search for more cash and supplies");
        else if ((name.StartsWith("Unlock", StringComparison.Ordinal) || name.StartsWith("Boost", StringComparison.Ordinal))
                 && RefBuildingBoost.BoostTypeToWorldResType(code, out var res))
            Util.SetTextFormat(txtDesc, name.StartsWith("Unlock", StringComparison.Ordinal) ? "Unlock {0} Processing" : "Boost {0} Processing",
                RefLanguage.GetValue(res.ToString()));
    }
}

/// <summary>One resource-cost chip: the resource's icon and the amount.</summary>
public sealed class BuildResUIView
{
    public readonly GameObject ItemGO;
    public readonly Image? imgIcon;
    public readonly Text? txtCount;

    public BuildResUIView(GameObject itemGO)
    {
        ItemGO = itemGO;
        imgIcon = Util.GetChildControl<Image>(itemGO, "icon");
        txtCount = Util.GetChildControl<Text>(itemGO, "num");
    }

    // The kind whose icon the row shows: a row refreshed on every delivery looks its icon up once.
    private int m_iconType = -1;

    public void SetData(int resType, string count)
    {
        SetIcon(resType);
        if (txtCount is not null) txtCount.Value = count;
        ItemGO.SetActive(true);
    }

    /// <summary>Shows "delivered/needed"; the row's text is made anew only when a number changed.</summary>
    public void SetData(int resType, int delivered, int needed)
    {
        SetIcon(resType);
        if (txtCount is not null)
        {
            // An int takes at most 11 characters with its sign, so two of them and the slash need
            // 23 and fit. For 5 and 20 the buffer holds "5/20".
            Span<char> text = stackalloc char[24];
            delivered.TryFormat(text, out int n, default, GameCulture.EnUs);
            text[n++] = '/';
            needed.TryFormat(text[n..], out int m, default, GameCulture.EnUs);
            n += m;
            var shown = txtCount.Value;
            // Compares the characters without making a string, so an unchanged count allocates no
            // new text.
            if (!text[..n].SequenceEqual(shown)) txtCount.Value = new string(text[..n]);
        }
        ItemGO.SetActive(true);
    }

    private void SetIcon(int resType)
    {
        // The lookup is skipped just when the kind matches and a sprite is really there, so an
        // icon that did not load is tried again next time.
        if (resType == m_iconType && imgIcon?.Sprite is not null) return;
        m_iconType = resType;
        Util.SetSprite(imgIcon, "resource_" + resType, "UI/res");
    }

    /// <summary>
    /// The remembered kind is kept, so showing the same resource again needs no new icon lookup.
    /// </summary>
    public void ClearData() => ItemGO.SetActive(false);
}

/// <summary>One build slot: locked (with its advert unlock), empty, busy with a building, or timed.</summary>
public sealed class BuildSlotUIView
{
    public readonly GameObject itemGO;
    public readonly Transform? imgLock, imgEmpty;
    public readonly Image? imgIcon;
    public readonly Text? txtState;
    public readonly Button? btnUnlock;
    /// <summary>
    /// Null while the view has no slot, as after ClearData; Refresh, RefreshTime and the advert
    /// answer all test for it.
    /// </summary>
    public BuildingSlotInfo? slotInfo;
    public float curTime;
    public float refreshTime = 1f;
    private readonly Action<bool> m_onAnswer;

    public BuildSlotUIView(GameObject itemGO)
    {
        this.itemGO = itemGO;
        imgLock = itemGO.Transform.Find("lock");
        imgEmpty = itemGO.Transform.Find("plus");
        imgIcon = Util.GetChildControl<Image>(itemGO, "icon");
        txtState = Util.GetChildControl<Text>(itemGO, "state");
        btnUnlock = Util.GetChildControl<Button>(itemGO, "btn_ad");
        m_onAnswer = OnUnlockAnswer;
        if (btnUnlock is not null) Util.AddListenerExtra(btnUnlock.OnClick, OnUnlockClick, "btn_normal");
    }

    public void SetData(BuildingSlotInfo slot)
    {
        slotInfo = slot;
        // Has to run before RefreshTime, which writes the text just when Refresh has switched the
        // state label on.
        Refresh();
        RefreshTime();
        itemGO.SetActive(true);
    }

    public void ClearData()
    {
        slotInfo = null;
        itemGO.SetActive(false);
    }

    public void Refresh()
    {
        if (slotInfo is null) return;
        // Lock and content are independent. Locked and empty shows the padlock, locked but busy
        // shows the building without it, and both offer the advert button; unlocked and empty
        // shows the plus.
        bool unlocked = slotInfo.IsUnlock, empty = slotInfo.buildingInfo is null;
        imgLock?.GameObject.SetActive(!unlocked && empty);
        btnUnlock?.GameObject.SetActive(!unlocked);
        imgEmpty?.GameObject.SetActive(unlocked && empty);
        if (imgIcon is not null)
        {
            imgIcon.GameObject.SetActive(!empty);
            // A building in a slot is shown as the level it is being built to, hence the level
            // plus one. When empty, the old sprite stays on the hidden icon.
            var row = slotInfo.buildingInfo?.GetRefBuilding(slotInfo.buildingInfo.Level + 1);
            if (row is not null) Util.SetSprite(imgIcon, row.IconStr, BuildingMgr.Instance.GetIconPath(row));
        }
        // Slot 0 shows no remaining time; slots with a higher ID show it while they are unlocked.
        txtState?.GameObject.SetActive(unlocked && slotInfo.slotID > 0);
    }

    private void RefreshTime()
    {
        if (txtState is null || slotInfo is null || !txtState.GameObject.ActiveSelf) return;
        txtState.Value = MyDateMgr.GetTimeStr(slotInfo.UnlockRemainTime);
    }

    public void OnUpdate()
    {
        // The label's visibility doubles as the sign that a countdown is running, so slots without
        // one do no work here.
        if (txtState is null || !txtState.GameObject.ActiveSelf) return;
        curTime += FrameTime.DeltaTime;
        // The text is rewritten about once a second; at 0.02 seconds per frame that is roughly
        // every fiftieth call.
        if (curTime < refreshTime) return;
        curTime = 0f;
        RefreshTime();
    }

    private void OnUnlockClick() => ADRewardWindow.Offer(ADRewardType.BuildSlot, m_onAnswer);

    private void OnUnlockAnswer(bool watched)
    {
        // The answer arrives later through a callback, by which time ClearData may have taken the
        // slot away. An advert not watched to the end changes nothing.
        if (!watched || slotInfo is null) return;
        slotInfo.Unlock();
        // The same order as in SetData: the label has to be switched on before its time can be
        // written.
        Refresh();
        RefreshTime();
    }
}
