/*
 * Builds and runs the shop page, from binding the layout to handing purchases to the store.
 * ShopWindow finds each section under the scroll content by name, attaches its panel component and
 * calls Init; opening, refreshing and closing are then passed on to the panels. A ShopGroupPanel
 * fetches its items from ShopMgr or MyIAPManager and fills views cloned from a hidden template,
 * which are reused on later refreshes. Clicks either unlock an item or start a store purchase, and
 * broadcast messages make the sections redraw. Init must come before OnOpen, and what OnOpen
 * registers is unregistered in OnClose.
 */
using System.Globalization;
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using Quorvane.Bundles.TQIAP;

namespace Burrowkeeps.Game;

/// <summary>
/// The shop: one scrolling page under its currency bar, with the ad removal, ad-ticket packs and
/// diamond packs from the store, and time warps and income boosts bought with diamonds.
/// </summary>
public sealed class ShopWindow : BaseWindowWrapper<ShopWindow>
{
    public const string CONTENT_PATH = "Root/pageRoot/Scroll View/Viewport/Content";

    public Transform? groupParent;
    public Button? btnClose;
    public NoAdsPanel? noAdsPanel;
    public AdTicketPanel? adTicketPanel;
    public IAPPanel? iapPanel;
    public TimeWarpGroup? timeWarpGroup;
    public BoostGroup? boostGroup;
    public TopPanel? topPanel;

    /// <summary>
    /// The first redraws every section; the second only the ad removal and the diamond packs. Both
    /// are kept so that ClearMsg can unregister the same delegates.
    /// </summary>
    private BroadcastCallBack? m_onRefreshList, m_onPurchView;

    public override void InitCtrl()
    {
        groupParent = GameObject.Transform.Find(CONTENT_PATH);
        btnClose = Util.GetChildControl<Button>(GameObject, "Root/top/Btn_close");
        noAdsPanel = Section<NoAdsPanel>("NoAds");
        // Initialised on its own because NoAdsPanel is not a ShopGroupPanel and so is not among
        // Groups().
        noAdsPanel?.Init();
        adTicketPanel = Section<AdTicketPanel>("ADTickets");
        iapPanel = Section<IAPPanel>("IAP");
        timeWarpGroup = Section<TimeWarpGroup>("TimeWarp");
        boostGroup = Section<BoostGroup>("Boost");
        // Groups() reads the section fields, so this loop has to follow all the assignments above.
        foreach (var group in Groups()) group?.Init();
        var top = GameObject.Transform.Find("Root/top");
        if (top is not null)
        {
            topPanel = top.GameObject.AddMissingComponent<TopPanel>();
            topPanel.Init();
        }
        m_onRefreshList = _ => RefreshList();
        m_onPurchView = _ =>
        {
            noAdsPanel?.Refresh();
            iapPanel?.Refresh();
        };
    }

    /// <summary>
    /// Gives null when the content or the named child is missing. The window reaches its sections
    /// through null checks, so the page works with those that exist.
    /// </summary>
    private T? Section<T>(string child) where T : Behaviour, new() =>
        groupParent?.Find(child)?.GameObject.AddMissingComponent<T>();

    /// <summary>
    /// Builds a new array from the fields at each call; an entry is null where the layout lacks
    /// that section.
    /// </summary>
    private ShopGroupPanel?[] Groups() => [adTicketPanel, iapPanel, timeWarpGroup, boostGroup];

    public override void OnPreOpen()
    {
        topPanel?.RefreshMoney();
        topPanel?.RefreshDiamond();
        // OnOpen switches the section on and RefreshList below may switch it off again once ads
        // are removed. In the other order, a section that should be hidden would show.
        noAdsPanel?.OnOpen();
        adTicketPanel?.OnOpen();
        iapPanel?.OnOpen();
        // The panel keeps its scroll position between openings, so it is put back to the start
        // here.
        if (groupParent is RectTransform content) content.AnchoredPosition = Vector2.Zero;
        RefreshList();
    }

    /// <summary>Every section in page order: ad removal, tickets, diamonds, time warps, boosts.</summary>
    public void RefreshList()
    {
        noAdsPanel?.Refresh();
        foreach (var group in Groups()) group?.Refresh();
    }

    public override void InitMsg()
    {
        // Three different messages share one delegate, so each needs its own unregister call in
        // ClearMsg.
        Send.RegisterMsg(SendType.RemoveAD, m_onRefreshList!);
        Send.RegisterMsg(SendType.UseItemChange, m_onRefreshList!);
        Send.RegisterMsg(SendType.UnLockItemSuccess, m_onRefreshList!);
        Send.RegisterMsg(SendType.RefreshPurchView, m_onPurchView!);
        topPanel?.InitMsg();
        if (btnClose is not null) Util.AddListenerExtra(btnClose.OnClick, CloseWindow, "btn_close");
    }

    public override void ClearMsg()
    {
        Send.UnregisterMsg(SendType.RemoveAD, m_onRefreshList!);
        Send.UnregisterMsg(SendType.UseItemChange, m_onRefreshList!);
        Send.UnregisterMsg(SendType.UnLockItemSuccess, m_onRefreshList!);
        Send.UnregisterMsg(SendType.RefreshPurchView, m_onPurchView!);
        topPanel?.ClearMsg();
        if (btnClose is not null) Util.RemoveListenerExtra(btnClose.OnClick, CloseWindow);
    }

    /// <summary>
    /// The heads-up display comes back as the shop starts closing, but only in the battle with no
    /// curtain up: a close-all for a funeral or a world change must not put it over those.
    /// </summary>
    public override void OnPreClose()
    {
        if (GameStateMgr.Instance.curState != GameState.Battle || WindowMgr.Instance.HasOpenWin<ChangeMaskWindow>()) return;
        WindowMgr.Instance.OpenWindow<BattleWindow>();
        WindowMgr.Instance.OpenWindow<TopDataWindow>();
    }

    /// <summary>
    /// The counterpart of the sections' OnOpen calls. The time-warp and boost groups inherit an
    /// empty OnClose, so calling it on every group is harmless.
    /// </summary>
    public override void OnClose()
    {
        noAdsPanel?.OnClose();
        foreach (var group in Groups()) group?.OnClose();
        base.OnClose();
    }
}

/// <summary>A section of the shop: a title, a hidden item template and the item views cloned from it.</summary>
public abstract class ShopGroupPanel : Behaviour
{
    public Text? txtTitle;
    public GameObject? itemPrefab;
    /// <summary>
    /// The index is the item's position on the page. GetView only appends and ClearFrom only hides,
    /// so a view keeps its position.
    /// </summary>
    public readonly List<GroupItemView> viewList = new();

    public virtual void Init()
    {
        txtTitle = Util.GetChildControl<Text>(GameObject, "title/Text");
        FindItemPrefab();
    }

    /// <summary>
    /// Apart from Init so that AdTicketPanel can bind the template without looking for a title.
    /// </summary>
    protected void FindItemPrefab()
    {
        itemPrefab = GameObject.Transform.Find("optionRoot/boostOption")?.GameObject;
        // The template itself must not show as an item; its clones are switched on by SetData.
        itemPrefab?.SetActive(false);
    }

    public virtual void OnOpen() { }
    public virtual void OnClose() { }
    public virtual void Refresh() { }

    /// <summary>The view at a position, made from the template the first time.</summary>
    protected T? GetView<T>(int index, Func<GameObject, T> make) where T : GroupItemView
    {
        // Fills every position up to the index: asking for 2 in an empty list makes three views
        // with the same factory. Callers go up from 0, so each call adds at most one.
        while (viewList.Count <= index)
        {
            if (itemPrefab is null) return null;
            viewList.Add(make(UIPopups.CloneShopItem(itemPrefab)));
        }
        // Gives null if the view at this position is of another type, so a panel should keep to
        // one view type.
        return viewList[index] as T;
    }

    /// <summary>Hides the views past the number of items shown.</summary>
    protected void ClearFrom(int count)
    {
        // With five views and a count of 3, the views at 3 and 4 are hidden. A count at or above
        // the list's length does nothing.
        for (int i = count; i < viewList.Count; i++) viewList[i].Clear();
    }

    /// <summary>The catalogue's products of one reward kind, in catalogue order.</summary>
    protected static List<IAPData> Products(string rewardType)
    {
        var list = new List<IAPData>();
        // The reward kind is a string in the catalogue, so callers pass nameof of the enum member;
        // renaming a member would break the match.
        foreach (var data in MyIAPManager.Instance.GetIAPList())
            if (data.rewardType == rewardType) list.Add(data);
        return list;
    }
}

/// <summary>One item of a shop section over its cloned object.</summary>
public class GroupItemView
{
    public readonly GameObject ItemGO;
    public readonly Transform Trans;
    public readonly Text? txtTitle, txtMul, txtCost, txtIAP;
    public readonly Image? imgIcon;
    public readonly Button? button;
    /// <summary>
    /// Stays null for store items, which keep an IAPData product instead.
    /// </summary>
    public ShopItemInfo? info;

    public GroupItemView(GameObject go)
    {
        ItemGO = go;
        Trans = go.Transform;
        txtTitle = Util.GetChildControl<Text>(go, "title/Name");
        imgIcon = Util.GetChildControl<Image>(go, "inside/detail/icon");
        txtMul = Util.GetChildControl<Text>(go, "inside/detail/item/num");
        button = Util.GetChildControl<Button>(go, "inside/btn");
        txtCost = Util.GetChildControl<Text>(go, "inside/btn/txtCost");
        txtIAP = Util.GetChildControl<Text>(go, "inside/btn/txtPrice");
        // OnClick is virtual, so this one subscription runs the override of the derived view.
        // Derived constructors must not subscribe again.
        if (button is not null) Util.AddListenerExtra(button.OnClick, OnClick, "btn_normal");
    }

    /// <summary>
    /// Also switches the object on, which brings back a view that ClearFrom had hidden.
    /// </summary>
    public virtual void SetData(ShopItemInfo? info)
    {
        this.info = info;
        ItemGO.SetActive(true);
    }

    public virtual void Clear() => ItemGO.SetActive(false);

    public virtual void Refresh() { }

    public virtual void OnClick()
    {
        if (info is null) return;
        // The tip appears only for items priced in diamonds; for any other unlock type a refused
        // click has no effect.
        if (info.CanUnLock()) info.UnLock();
        else if (info.refShop.UnLockType == UnLockType.Diamond) TQMsgTipWindow.ShowTip("Not enough diamonds");
    }

    /// <summary>A store purchase: the wait window first, then the store's own dialog.</summary>
    public static void Purchase(IAPData? product, Action<bool>? onResult)
    {
        // A view clicked before it was given a product does nothing, and no wait window opens.
        if (product is null) return;
        IAPWaitWindow.ShowWindow(onResult);
        MyIAPManager.Instance.Purchase(product.id);
    }
}

/// <summary>A store item: a product, its icon and its store price.</summary>
public abstract class StoreItemView : GroupItemView
{
    public IAPData? product;

    protected StoreItemView(GameObject go) : base(go) { }

    public void SetProduct(IAPData data)
    {
        product = data;
        // Null because a store item has no ShopItemInfo; the call is made to switch the clone on.
        SetData(null);
        // A product without an icon name keeps the sprite it already has.
        if (data.iconStr.Length > 0) Util.SetSprite(imgIcon, data.iconStr, "UI");
        if (txtIAP is not null) txtIAP.Value = data.desc;
        if (txtMul is not null) txtMul.Value = MulText(data.rewardNum);
    }

    /// <summary>
    /// Lets each kind of pack format its amount: tickets put an "x" in front, diamonds show the
    /// plain number.
    /// </summary>
    protected abstract string MulText(int amount);
}

public sealed class AdTicketView : StoreItemView
{
    public AdTicketView(GameObject go) : base(go) { }

    protected override string MulText(int amount) => "x" + AcNumMgr.ACNum(amount);

    /// <summary>
    /// Replaces the base click, which would stop at the null info. No callback is needed, since the
    /// ticket count is redrawn by the panel's own message.
    /// </summary>
    public override void OnClick() => Purchase(product, null);
}

public sealed class IAPView : StoreItemView
{
    public IAPView(GameObject go) : base(go) { }

    protected override string MulText(int amount) => AcNumMgr.ACNum(amount);

    public override void OnClick() => Purchase(product, OnResult);

    private void OnResult(bool success)
    {
        // Diamonds fly from this item's position only after a successful purchase; a failed one
        // shows nothing here.
        if (success) Msg.FlyItem(ItemType.Diamond, 20, Trans.Position);
    }
}

public sealed class TimeWarpView : GroupItemView
{
    /// <summary>
    /// The position counts from 1, so the first item gets "timewarp1". The icon is set once, since
    /// a view stays at its position whatever item it is given.
    /// </summary>
    public TimeWarpView(GameObject go, int position) : base(go) =>
        Util.SetSprite(imgIcon, string.Format(CultureInfo.InvariantCulture, "timewarp{0}", position), "UI/Window");

    public override void SetData(ShopItemInfo? info)
    {
        base.SetData(info);
        if (info is null) return;
        if (txtMul is not null) txtMul.Value = info.refShop.Desc;
        // The reward is asked for again at each SetData, so a refresh of the group also renews the
        // amount shown.
        if (txtTitle is not null) txtTitle.Value = AcNumMgr.ACNum(info.GetReward());
        if (txtCost is not null) txtCost.Value = info.refShop.Param.ToString(CultureInfo.InvariantCulture);
    }

    public override void OnClick()
    {
        // Handles the successful case itself to add the flying cash. Anything else goes to the
        // base, which checks again and may show the tip.
        if (info is not null && info.CanUnLock())
        {
            info.UnLock();
            Msg.FlyItem(ItemType.Cash, 20, Trans.Position);
            return;
        }
        base.OnClick();
    }
}

public sealed class BoostView : GroupItemView
{
    public BoostView(GameObject go) : base(go) { }

    public override void SetData(ShopItemInfo? info)
    {
        base.SetData(info);
        if (info is null) return;
        // For a boost item, the shop row's Value is the key of the boost whose multiple is shown.
        var boost = BoostMgr.Instance.GetInfo(info.refShop.Value);
        if (boost is null)
        {
            Log.Error("BoostInfo is null!");
            return;
        }
        // A multiple of 2 reads "x2"; the invariant culture keeps a decimal point on every device.
        if (txtMul is not null) txtMul.Value = "x" + boost.refBoost.Multiple.ToString(CultureInfo.InvariantCulture);
        if (txtTitle is not null) txtTitle.Value = info.refShop.Desc;
        if (txtCost is not null) txtCost.Value = info.refShop.Param.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The ad-ticket packs and the count of tickets held.</summary>
public sealed class AdTicketPanel : ShopGroupPanel
{
    public Text? txtCount;
    private BroadcastCallBack? m_onCount;

    public override void Init()
    {
        // Binds the template alone instead of calling the base Init, so txtTitle stays null in
        // this section.
        FindItemPrefab();
        txtCount = Util.GetChildControl<Text>(GameObject, "tipsRoot/bg/num");
        m_onCount = _ => RefreshCount();
    }

    public override void OnOpen()
    {
        Refresh();
        // Registered only while the shop is open. The Refresh above has already drawn the count,
        // so the message needs to report only later changes.
        Send.RegisterMsg(SendType.ADTicketCountChange, m_onCount!);
    }

    public override void OnClose() => Send.UnregisterMsg(SendType.ADTicketCountChange, m_onCount!);

    public override void Refresh()
    {
        RefreshCount();
        var products = Products(nameof(IAPRewardType.AdTicket));
        // SetProduct runs on every refresh, but the factory runs only for a position that has no
        // view yet.
        for (int i = 0; i < products.Count; i++) GetView(i, go => new AdTicketView(go))?.SetProduct(products[i]);
    }

    private void RefreshCount() => Util.SetTextFormat(txtCount, "Ad tickets: {0}", TQSDKMgr.Instance.ADTicketCount);
}

/// <summary>The diamond packs.</summary>
public sealed class IAPPanel : ShopGroupPanel
{
    /// <summary>
    /// The section is active only between opening and closing; its contents are filled by the
    /// window's RefreshList.
    /// </summary>
    public override void OnOpen() => GameObject.SetActive(true);

    public override void OnClose() => GameObject.SetActive(false);

    public override void Refresh()
    {
        var products = Products(nameof(IAPRewardType.Diamond));
        for (int i = 0; i < products.Count; i++) GetView(i, go => new IAPView(go))?.SetProduct(products[i]);
    }
}

/// <summary>Time warps: cash of some hours of income, for diamonds.</summary>
public sealed class TimeWarpGroup : ShopGroupPanel
{
    public override void Refresh()
    {
        var items = ShopMgr.Instance.GetTypeList(ItemType.TimeWarp);
        for (int i = 0; i < items.Count; i++)
        {
            // Computed per item and captured by the factory. It is used only when the view is
            // first made, as later refreshes reuse that view with its icon.
            int position = i + 1;
            GetView(i, go => new TimeWarpView(go, position))?.SetData(items[i]);
        }
        // The list may be shorter than last time, so views left over from a longer one are hidden.
        ClearFrom(items.Count);
    }
}

/// <summary>Income boosts for diamonds.</summary>
public sealed class BoostGroup : ShopGroupPanel
{
    public override void Refresh()
    {
        var items = ShopMgr.Instance.GetTypeList(ItemType.Boost);
        for (int i = 0; i < items.Count; i++) GetView(i, go => new BoostView(go))?.SetData(items[i]);
        // Hides boosts shown earlier that are no longer in the list.
        ClearFrom(items.Count);
    }
}

/// <summary>
/// The ad removal: the seven-day no-interstitial pass with its running countdown, and the lasting
/// removal. Bound by reward kind; the whole section hides once ads are removed for good.
/// </summary>
public sealed class NoAdsPanel : Behaviour
{
    public NoAdsView? noAdsView, noAdsPlusView;
    public Text? txtLimitTime;
    /// <summary>
    /// Seconds gathered since the countdown was last redrawn.
    /// </summary>
    public float curTime;
    private BroadcastCallBack? m_onCheck;

    public void Init()
    {
        var one = GameObject.Transform.Find("removeADRoot/removeAD1")?.GameObject;
        var two = GameObject.Transform.Find("removeADRoot/removeAD2")?.GameObject;
        if (one is not null) noAdsView = new NoAdsView(one);
        if (two is not null) noAdsPlusView = new NoAdsView(two);
        // The countdown text lies inside the first offer's object, so it can show only while that
        // object is active.
        txtLimitTime = Util.GetChildControl<Text>(GameObject, "removeADRoot/removeAD1/inside/chestRoot/txtTime");
        m_onCheck = _ => RefreshLimitTime();
    }

    public void OnOpen()
    {
        Send.RegisterMsg(SendType.CheckRemoveADLimitTime, m_onCheck!);
        // The only place that switches the section on; Refresh can only hide it, so it must run
        // afterwards.
        GameObject.SetActive(true);
    }

    public void OnClose()
    {
        Send.UnregisterMsg(SendType.CheckRemoveADLimitTime, m_onCheck!);
        GameObject.SetActive(false);
    }

    public void Refresh()
    {
        var sdk = TQSDKMgr.Instance;
        // Any lasting removal hides the section before the offers are looked at. The RemoveAD
        // message brings the window here, so the section also goes while the shop is open.
        if (sdk.RemoveADType != RemoveADType.None)
        {
            GameObject.SetActive(false);
            return;
        }
        foreach (var data in MyIAPManager.Instance.GetIAPList())
        {
            // While the pass runs, its offer loses the description and buy button, but its object
            // stays on and carries the countdown.
            if (data.rewardType == nameof(IAPRewardType.NoAds7)) noAdsView?.SetData(data, hideOffer: sdk.IsRemoveADLimit);
            else if (data.rewardType == nameof(IAPRewardType.NoAdsLite)) noAdsPlusView?.SetData(data, hideOffer: false);
        }
        RefreshLimitTime();
    }

    /// <summary>"current valid time:" and the hours, minutes and seconds left of the pass, shown while it runs.</summary>
    public void RefreshLimitTime()
    {
        if (txtLimitTime is null) return;
        var sdk = TQSDKMgr.Instance;
        long s = sdk.GetLimitTime();
        // The looked-up text must keep its {0}, or the time is left out. A negative time left does
        // not rewrite the text; whether it shows is decided by the next line alone.
        if (s >= 0) txtLimitTime.Value = string.Format(CultureInfo.CurrentCulture, RefLanguage.GetValue("current valid time:{0}"), FormatLeft(s));
        txtLimitTime.GameObject.SetActive(sdk.IsRemoveADLimit);
    }

    /// <summary>"\n26:03:04": whole hours, then minutes and seconds of two digits.</summary>
    public static string FormatLeft(long seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        // Days are folded into the hours, as TimeSpan.Hours stops at 23. For 93784 seconds, Days
        // is 1 and Hours is 2, giving 26, and the rest gives 03:04. The hours are not padded: 5
        // seconds gives 0:00:05.
        long hours = t.Days * 24L + t.Hours;
        return string.Format(CultureInfo.InvariantCulture, "\n{0}:{1}", hours, t.ToString(@"mm\:ss", CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        // Redraws about once a second instead of every frame. Dropping the remainder does not make
        // the countdown drift, because the time left is read anew from the SDK manager.
        curTime += FrameTime.DeltaTime;
        if (curTime < 1f) return;
        curTime = 0f;
        RefreshLimitTime();
    }
}

/// <summary>One ad-removal offer: its price, its description and its buy button.</summary>
public sealed class NoAdsView
{
    public readonly GameObject go;
    public IAPData? iapData;
    public readonly Text? txtCost, txtDes;
    public readonly Button? btnBuy;

    public NoAdsView(GameObject go)
    {
        this.go = go;
        txtCost = Util.GetChildControl<Text>(go, "inside/btn/num");
        txtDes = Util.GetChildControl<Text>(go, "inside/chestRoot/detail");
        btnBuy = Util.GetChildControl<Button>(go, "inside/btn");
        // Subscribed once here, so SetData can run on every refresh without stacking clicks.
        if (btnBuy is not null) Util.AddListenerExtra(btnBuy.OnClick, OnClickBuy, "btn_normal");
    }

    public void SetData(IAPData data, bool hideOffer)
    {
        iapData = data;
        go.SetActive(true);
        if (txtCost is not null) txtCost.Value = data.desc;
        txtDes?.GameObject.SetActive(!hideOffer);
        // The price text is a child of this button, so it disappears together with it.
        btnBuy?.GameObject.SetActive(!hideOffer);
    }

    /// <summary>
    /// Without a product yet, Purchase returns at once. No callback is passed: the section is
    /// redrawn through the window's messages.
    /// </summary>
    private void OnClickBuy() => GroupItemView.Purchase(iapData, null);
}

/// <summary>An item of the item shop (none is built by this game): a click on a usable one puts it in use.</summary>
public sealed class ShopItemView
{
    public readonly GameObject ItemGO;
    public readonly Button? button;
    public ShopItemInfo? info;

    public ShopItemView(GameObject go)
    {
        ItemGO = go;
        button = go.GetComponent<Button>();
        if (button is not null) Util.AddListenerExtra(button.OnClick, OnClick, "");
    }

    public void SetData(ShopItemInfo data)
    {
        info = data;
        ItemGO.SetActive(true);
    }

    /// <summary>
    /// Clears the info as well as hiding the object, so a later click finds nothing to use.
    /// </summary>
    public void ClearData()
    {
        info = null;
        ItemGO.SetActive(false);
    }

    private void OnClick()
    {
        // Items in any other state ignore the click; putting one in use is just setting its id on
        // ShopMgr.
        if (info is not null && info.itemState == ShopItemState.CanUse) ShopMgr.Instance.UseItemId = info.refShop.ItemId;
    }
}
