using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// The one popup through which the game offers a rewarded advert: a panel per offer type shows what
/// the advert gives, with Close and Watch. The window grants nothing itself; every open is answered
/// exactly once: true after the advert, false when the player closes it, when a second open takes
/// its place, or when anything else closes the window. A caller's paused offer is therefore always
/// released.
/// </summary>
public sealed class ADRewardWindow : BaseWindowWrapper<ADRewardWindow>
{
    public bool canClick;
    public readonly Dictionary<ADRewardType, ADRewardPanel> typePanelDic = new();
    public ADRewardType type;
    public Action<bool>? callback;

    private static readonly (string path, ADRewardType type)[] Panels =
    [
        ("Root/bg/Boost", ADRewardType.SkipBuild),
        ("Root/bg/Resource", ADRewardType.Truck),
        ("Root/bg/offline", ADRewardType.Offline),
        ("Root/bg/List", ADRewardType.BuildSlot),
        ("Root/bg/worker", ADRewardType.Mercenary),
        ("Root/bg/boostShoe", ADRewardType.Speed),
        ("Root/bg/Exoskeleton", ADRewardType.Capacity),
        ("Root/bg/ScrapWorker", ADRewardType.ScrapWorker),
        ("Root/bg/DefenceTurret", ADRewardType.DefenceTurret),
    ];

    public static ADRewardPanel CreatePanel(ADRewardType type, GameObject go, ADRewardWindow window) => type switch
    {
        ADRewardType.Mercenary or ADRewardType.Capacity or ADRewardType.Speed or ADRewardType.ScrapWorker or ADRewardType.DefenceTurret
            => new ADLimitPanel(type, go, window),
        ADRewardType.Offline or ADRewardType.Truck => new ADResPanel(type, go, window),
        _ => new ADRewardPanel(type, go, window),
    };

    public override void InitCtrl()
    {
        foreach (var (path, t) in Panels)
        {
            if (typePanelDic.ContainsKey(t)) continue;
            var child = Transform.Find(path);
            if (child is null)
            {
                Log.Error("ADRewardWindow: panel " + path + " is missing");
                continue;
            }
            typePanelDic[t] = CreatePanel(t, child.GameObject, this);
        }
    }

    /// <summary>Opens the offer on the window, or answers false at once when there is no window to open.</summary>
    public static void Offer(ADRewardType type, Action<bool> callback)
    {
        var window = Instance;
        if (window is null) callback(false);
        else window.OpenWindow(type, callback);
    }

    /// <summary>Opens the offer of that type; the callback hears once whether the advert was watched.</summary>
    public void OpenWindow(ADRewardType newType, Action<bool> newCallback)
    {
        PendingCalls.Record("ADRewardWindow.OpenWindow " + newType);
        if (!typePanelDic.ContainsKey(newType))
        {
            Log.Error("ADRewardWindow: no panel for " + newType);
            newCallback(false);
            return;
        }
        // A second open takes the place of the first, whose caller still hears its answer.
        if (hasOpen) Answer(false);
        type = newType;
        callback = newCallback;
        foreach (var (t, panel) in typePanelDic) panel.ItemGO.SetActive(t == newType);
        if (hasOpen)
        {
            typePanelDic[newType].Refresh();
            return;
        }
        WindowMgr.Instance.OpenWindow<ADRewardWindow>();
    }

    public override void OnPreOpen()
    {
        canClick = true;
        if (typePanelDic.TryGetValue(type, out var panel)) panel.Refresh();
    }

    public override void OnPreClose()
    {
        base.OnPreClose();
        canClick = false;
        // Closed by anything but its own buttons (a group close, a building view): still an answer.
        Answer(false);
    }

    /// <summary>Hands the answer to the waiting caller, once.</summary>
    public void Answer(bool watched)
    {
        var cb = callback;
        callback = null;
        cb?.Invoke(watched);
    }

    /// <summary>For tests and the desktop: the panel's advert button (true) or close button (false).</summary>
    public void CloseWith(bool watched)
    {
        if (!typePanelDic.TryGetValue(type, out var panel)) return;
        if (watched) panel.SuccessAD();
        else panel.OnCloseClick();
    }
}

/// <summary>One offer's panel: Close and Watch.</summary>
public class ADRewardPanel
{
    public readonly ADRewardType type;
    public readonly GameObject ItemGO;
    public readonly Button? btnClose;
    public readonly Button? btnAD;
    protected readonly ADRewardWindow window;
    private readonly Action m_onSuccess;

    public ADRewardPanel(ADRewardType type, GameObject itemGO, ADRewardWindow window)
    {
        this.type = type;
        ItemGO = itemGO;
        this.window = window;
        m_onSuccess = SuccessAD;
        btnClose = Util.GetChildControl<Button>(itemGO, "btnGroup/btn");
        btnAD = Util.GetChildControl<Button>(itemGO, "btnGroup/btn_ad");
        var proxy = btnAD?.GameObject.GetComponent<RewardPlusBtnProxy>();
        if (proxy is not null) proxy.AdType = type;
        if (btnClose is not null) Util.AddListenerExtra(btnClose.OnClick, CloseClicked, "btn_close");
        if (btnAD is not null) Util.AddListenerExtra(btnAD.OnClick, ADClicked, "btn_normal");
    }

    private void CloseClicked() => OnCloseClick();
    private void ADClicked() => OnADClick();

    public virtual void OnCloseClick()
    {
        if (!window.canClick) return;
        window.Answer(false);
        window.CloseWindow();
    }

    public virtual void OnADClick()
    {
        if (!window.canClick) return;
        TQSDKMgr.Instance.ShowRewardAD(type, m_onSuccess, null);
    }

    public virtual void SuccessAD()
    {
        // An advert that ends after closing began has nobody left to answer.
        if (!window.canClick) return;
        Util.PlaySound("btn_upgrade");
        window.Answer(true);
        window.CloseWindow();
    }

    public virtual void Refresh() { }
}

/// <summary>A panel whose reward is resources: a chip per resource available in this world.</summary>
public sealed class ADResPanel : ADRewardPanel
{
    public readonly List<ADResUIView> resViewList = new();
    public int rewardTime = 120;

    public ADResPanel(ADRewardType type, GameObject itemGO, ADRewardWindow window) : base(type, itemGO, window)
    {
        ADResUIView.Collect(itemGO.Transform.Find("bg/resourceRoot"), resViewList);
    }

    public override void SuccessAD()
    {
        if (!window.canClick) return;
        Util.PlaySound("btn_money");
        window.Answer(true);
        window.CloseWindow();
    }

    public override void Refresh()
    {
        var info = ADRewardMgr.Instance.GetADRewardInfo(type);
        if (info is not null) rewardTime = info.GetUseTime();
        else if (type == ADRewardType.Offline) rewardTime = OfflineMgr.Instance.curOfflineTime;
        ADResUIView.ShowAll(resViewList, rewardTime);
    }
}

/// <summary>A panel whose reward is a timed effect: its multiplier and its time.</summary>
public sealed class ADLimitPanel : ADRewardPanel
{
    public readonly Text? txtMul, txtTime;
    public readonly Image? imgIcon;

    public ADLimitPanel(ADRewardType type, GameObject itemGO, ADRewardWindow window) : base(type, itemGO, window)
    {
        txtMul = Util.GetChildControl<Text>(itemGO, "bg/infoGroup/info_1/num");
        txtTime = Util.GetChildControl<Text>(itemGO, "bg/infoGroup/info_2/num");
        imgIcon = Util.GetChildControl<Image>(itemGO, "bg/icon");
    }

    public override void Refresh()
    {
        var info = ADRewardMgr.Instance.GetADRewardInfo(type);
        if (info is null) return;
        if (txtMul is not null)
        {
            switch (type)
            {
                case ADRewardType.Capacity or ADRewardType.Speed: txtMul.Value = "x2"; break;
                case ADRewardType.ScrapWorker: txtMul.Value = "x3"; break;
                case ADRewardType.Mercenary: txtMul.Value = "x1"; break;
            }
        }
        if (type == ADRewardType.Mercenary) Util.SetSprite(imgIcon, ADWorkerView.GetADIconName(true), "UI/ad_icon");
        if (txtTime is not null) txtTime.Value = type == ADRewardType.DefenceTurret ? "--" : info.GetUseTime().ToString(GameCulture.EnUs);
    }
}

/// <summary>One resource chip of a reward: its count.</summary>
public sealed class ADResUIView
{
    public const string PREFIX = "resource_";

    public readonly WorldResType resType;
    public readonly GameObject ItemGO;
    public readonly Text? txtCount;

    public ADResUIView(WorldResType resType, GameObject itemGO)
    {
        this.resType = resType;
        ItemGO = itemGO;
        txtCount = Util.GetChildControl<Text>(itemGO, "num");
    }

    /// <summary>A chip for each child named "resource_" + a defined resource (name or number); others are skipped.</summary>
    public static void Collect(Transform? root, List<ADResUIView> into)
    {
        if (root is null) return;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            var name = child.GameObject.Name;
            if (!name.StartsWith(PREFIX, StringComparison.Ordinal)) continue;
            if (Enum.TryParse(name[PREFIX.Length..], out WorldResType t) && Enum.IsDefined(t)) into.Add(new ADResUIView(t, child.GameObject));
            else Log.Warning("Reward chip " + name + " names no resource; skipped");
        }
    }

    /// <summary>Shows int(rate × seconds) on each chip whose resource this world produces and has; hides the rest.</summary>
    public static void ShowAll(List<ADResUIView> views, int seconds)
    {
        foreach (var v in views)
        {
            var res = WorldMgr.Instance.GetResInfo(v.resType);
            if (WorldMgr.BASE_RES_PER_SECOND_PRODUCT.TryGetValue(v.resType, out float rate) && res is not null && res.ResCount >= 0)
            {
                v.ItemGO.SetActive(true);
                if (v.txtCount is not null) v.txtCount.Value = ((int)(rate * seconds)).ToString(GameCulture.EnUs);
            }
            else v.ItemGO.SetActive(false);
        }
    }
}

/// <summary>The airdrop crate's reward: its chips and one Claim button; no advert.</summary>
public sealed class AirdropWindow : BaseWindowWrapper<AirdropWindow>
{
    public readonly List<ADResUIView> resViewList = new();
    public ADRewardInfo? info;
    public Button? btnClose;
    private bool m_claimed;

    public override void InitCtrl()
    {
        ADResUIView.Collect(Transform.Find("Root/rewardBG/resourceRoot"), resViewList);
        btnClose = Util.GetChildControl<Button>(GameObject, "Root/btnClose");
    }

    public override void OnPreOpen()
    {
        m_claimed = false;
        info = ADRewardMgr.Instance.GetADRewardInfo(ADRewardType.Airdrop);
        if (info is null) return;
        ADResUIView.ShowAll(resViewList, info.GetUseTime());
    }

    public override void InitMsg()
    {
        if (btnClose is not null) Util.AddListenerExtra(btnClose.OnClick, OnClaim, "");
    }

    public override void ClearMsg()
    {
        if (btnClose is not null) Util.RemoveListenerExtra(btnClose.OnClick, OnClaim);
    }

    public override void OnOpen() { }

    private void OnClaim()
    {
        if (m_claimed) return;
        m_claimed = true;
        Util.PlaySound("btn_money");
        info?.Use();
        CloseWindow();
    }

    /// <summary>The interstitial follows a claim; a window closed any other way (a close-all) shows none.</summary>
    public override void OnClose()
    {
        base.OnClose();
        if (m_claimed) TQSDKMgr.Instance.ShowInterAD("Airdrop", null);
    }
}
