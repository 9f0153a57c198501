/*
 * Runs the top bar: it pushes currency, resident and horde values into texts and forwards button
 * clicks. TopDataWindow finds its controls in InitCtrl, fills them in OnPreOpen, and between
 * InitMsg and ClearMsg follows broadcast messages. It passes the same calls on to TopPanel, which
 * redraws the two currency counters and launches the flying icons. The help and boss buttons stay
 * hidden until a caller supplies an action through ShowHelpBtn or ShowChallengeBtn, and a click
 * uses that action up.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game.MyTool;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// The top bar of the heads-up display: cash and diamonds (<see cref="TopPanel"/>), residents against
/// capacity, the settings button, the horde countdown and the one-shot help and boss buttons.
/// </summary>
public sealed class TopDataWindow : BaseWindowWrapper<TopDataWindow>
{
    public TopPanel? topPanel;
    public Text? txtPeople;
    public Button? btnSetting, btnHelp, btnChallenge;
    public Transform? m_zombieHordeTr;
    public Text? m_txtZombieHordeTime;
    public Action? helpAction, challengeAction;

    private BroadcastCallBack? m_onHuman, m_onHordeTime;

    public override void InitCtrl()
    {
        var group = Transform.Find("Root/top/group");
        if (group is not null)
        {
            // Init runs only for a panel added here; a TopPanel already on the group is taken as
            // it is. Without the group, topPanel stays null and the currency calls are skipped.
            topPanel = group.GameObject.GetComponent<TopPanel>();
            if (topPanel is null)
            {
                topPanel = group.GameObject.AddComponent<TopPanel>();
                topPanel.Init();
            }
        }
        txtPeople = Util.GetChildControl<Text>(GameObject, "Root/top/group/peopleBG/num");
        btnSetting = Util.GetChildControl<Button>(GameObject, "Root/top/btn_setting/btn");
        btnHelp = Util.GetChildControl<Button>(GameObject, "Root/btnHelp");
        btnChallenge = Util.GetChildControl<Button>(GameObject, "Root/btnBoss");
        m_zombieHordeTr = Transform.Find("Root/top/zombieHorde");
        m_txtZombieHordeTime = Util.GetChildControl<Text>(GameObject, "Root/top/zombieHorde/time");
        btnHelp?.GameObject.SetActive(false);
        btnChallenge?.GameObject.SetActive(false);
        m_zombieHordeTr?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Values are pulled afresh, since changes broadcast while the handlers were unregistered did
    /// not reach the bar. The horde countdown starts hidden and appears with the next horde
    /// message.
    /// </summary>
    public override void OnPreOpen()
    {
        topPanel?.RefreshMoney();
        topPanel?.RefreshDiamond();
        RefreshPeople();
        m_zombieHordeTr?.GameObject.SetActive(false);
    }

    public override void OnOpen() { }

    public override void InitMsg()
    {
        topPanel?.InitMsg();
        if (btnSetting is not null) Util.AddListenerExtra(btnSetting.OnClick, OnSettingClick, "btn_normal");
        if (btnHelp is not null) Util.AddListenerExtra(btnHelp.OnClick, OnHelpClick, "btn_normal");
        if (btnChallenge is not null) Util.AddListenerExtra(btnChallenge.OnClick, OnChallengeClick, "btn_normal");
        // Created once and kept, so each later InitMsg and ClearMsg pair works with the same
        // delegate instance.
        m_onHuman ??= _ => RefreshPeople();
        m_onHordeTime ??= OnHordeTime;
        Send.RegisterMsg(SendType.HumanChange, m_onHuman);
        Send.RegisterMsg(SendType.ZombieHordeDefenseTimeChange, m_onHordeTime);
    }

    public override void ClearMsg()
    {
        topPanel?.ClearMsg();
        if (btnSetting is not null) Util.RemoveListenerExtra(btnSetting.OnClick, OnSettingClick);
        if (btnHelp is not null) Util.RemoveListenerExtra(btnHelp.OnClick, OnHelpClick);
        if (btnChallenge is not null) Util.RemoveListenerExtra(btnChallenge.OnClick, OnChallengeClick);
        if (m_onHuman is not null) Send.UnregisterMsg(SendType.HumanChange, m_onHuman);
        if (m_onHordeTime is not null) Send.UnregisterMsg(SendType.ZombieHordeDefenseTimeChange, m_onHordeTime);
    }

    /// <summary>
    /// Holds one action at a time: a second call before the click replaces the first action.
    /// </summary>
    public void ShowHelpBtn(Action action)
    {
        helpAction = action;
        btnHelp?.GameObject.SetActive(true);
    }

    public void ShowChallengeBtn(Action action)
    {
        challengeAction = action;
        btnChallenge?.GameObject.SetActive(true);
    }

    /// <summary>
    /// Shows "12/20" for 12 residents with room for 20, and "--" when the capacity is zero or less.
    /// If the current world has no group of normal residents, the text keeps its last value.
    /// </summary>
    public void RefreshPeople()
    {
        if (txtPeople is null) return;
        var group = HumanMgr.Instance.GetHumanGroup(WorldMgr.Instance.CurWorldID)?.GetHumanTypeGroup(HumanType.Normal);
        if (group is null) return;
        txtPeople.Value = group.HumanCapacity <= 0 ? "--" : group.HumanCount + "/" + group.HumanCapacity;
    }

    public void RefreshZombieHorde(bool show, int remainTime)
    {
        m_zombieHordeTr?.GameObject.SetActive(show);
        if (show && m_txtZombieHordeTime is not null) m_txtZombieHordeTime.Value = MyDateMgr.GetTimeStr(remainTime);
    }

    /// <summary>
    /// Expects a bool for visibility, then an int of remaining time. An empty message or a first
    /// item that is not true hides the countdown; { true } alone shows it with 0, and { true, 95 }
    /// passes 95 on to the time formatter.
    /// </summary>
    private void OnHordeTime(object[] _objs)
    {
        if (_objs.Length == 0) { RefreshZombieHorde(false, 0); return; }
        bool show = _objs[0] is bool b && b;
        int seconds = _objs.Length > 1 && _objs[1] is int s ? s : 0;
        RefreshZombieHorde(show, seconds);
    }

    private void OnSettingClick()
    {
        SettingsMgr.Instance.BtnVibrate();
        WindowMgr.Instance.OpenWindow<SettingWindow>();
    }

    private void OnHelpClick()
    {
        btnHelp?.GameObject.SetActive(false);
        var a = helpAction;
        // Cleared before the call, so an action that offers help again through ShowHelpBtn keeps
        // its new action and visible button; clearing afterwards would wipe them.
        helpAction = null;
        a?.Invoke();
    }

    private void OnChallengeClick()
    {
        btnChallenge?.GameObject.SetActive(false);
        var a = challengeAction;
        // Same order as for help: the button is hidden and the field emptied first, leaving the
        // action free to set up another challenge.
        challengeAction = null;
        a?.Invoke();
    }
}

/// <summary>The currency bar: cash and diamonds, and the icons that fly into them when the shop grants some.</summary>
public sealed class TopPanel : Behaviour
{
    public Image? imgMoney, imgDiamond;
    public Text? txtMoney, txtDiamond;
    private BroadcastCallBack? m_onGold, m_onDiamond, m_onFly;

    /// <summary>
    /// Has to run before the counters can show anything: until the texts are found, the refresh
    /// methods do nothing.
    /// </summary>
    public void Init()
    {
        imgMoney = Util.GetChildControl<Image>(GameObject, "moneyBG/icon");
        txtMoney = Util.GetChildControl<Text>(GameObject, "moneyBG/num");
        imgDiamond = Util.GetChildControl<Image>(GameObject, "diamondBG/icon");
        txtDiamond = Util.GetChildControl<Text>(GameObject, "diamondBG/num");
        // Room for the longest short amount ("999.9Z" and the like): the counters' first change makes no buffer.
        txtMoney?.ReserveChars(16);
        txtDiamond?.ReserveChars(16);
    }

    public void RefreshMoney()
    {
        if (txtMoney is not null) AcNumMgr.ShowACNum(txtMoney, CurrencyMgr.Instance.Gold);
    }

    public void RefreshDiamond()
    {
        if (txtDiamond is not null) AcNumMgr.ShowACNum(txtDiamond, CurrencyMgr.Instance.Diamond);
    }

    /// <summary>
    /// The counters redraw from CurrencyMgr and ignore the message's contents, so a repeated
    /// message does no harm to the figures shown.
    /// </summary>
    public void InitMsg()
    {
        m_onGold ??= _ => RefreshMoney();
        m_onDiamond ??= _ => RefreshDiamond();
        m_onFly ??= OnFlyItem;
        Send.RegisterMsg(SendType.GoldChange, m_onGold);
        Send.RegisterMsg(SendType.DiamondChange, m_onDiamond);
        Send.RegisterMsg(SendType.FlyItem, m_onFly);
    }

    public void ClearMsg()
    {
        // The three handlers are created together in InitMsg, so this one test tells whether the
        // other two exist as well.
        if (m_onGold is null) return;
        Send.UnregisterMsg(SendType.GoldChange, m_onGold);
        Send.UnregisterMsg(SendType.DiamondChange, m_onDiamond!);
        Send.UnregisterMsg(SendType.FlyItem, m_onFly!);
    }

    private void OnFlyItem(object[] _objs)
    {
        // The types must match exactly, because a boxed value does not convert in a pattern: a
        // count sent as long instead of int drops the whole message.
        if (_objs.Length < 3 || _objs[0] is not ItemType type || _objs[1] is not int count || _objs[2] is not Vector3 from) return;
        var canvas = UIRootTwoD.Instance.systemCanvas;
        if (canvas is null) return;
        ShowFlyItem(type, count, from, canvas.Transform);
    }

    /// <summary>
    /// Count icons burst from a world point and fly into the matching counter. Both ends are taken
    /// into the canvas's own space, the start as well as the target, so the burst leaves from where
    /// the grant happened.
    /// </summary>
    public void ShowFlyItem(ItemType itemType, int count, Vector3 uiPos, Transform canvasTr)
    {
        string icon;
        Image target;
        // Only diamonds and cash have a counter to fly to. Another kind, or a counter whose icon
        // was not found, ends the call without any effect.
        if (itemType == ItemType.Diamond && imgDiamond is not null) { icon = "Diamond01"; target = imgDiamond; }
        else if (itemType == ItemType.Cash && imgMoney is not null) { icon = "money02_black"; target = imgMoney; }
        else return;
        var to = canvasTr.InverseTransformPoint(target.Transform.Position);
        var from = canvasTr.InverseTransformPoint(uiPos);
        for (int i = 0; i < count; i++)
        {
            var fx = MyToolMgr.GetFlyFx(icon, "UI/Window", canvasTr, 1f);
            // An icon that cannot be had is skipped and the rest still fly. The icons are display
            // only; the balance is not touched here.
            if (fx is null) continue;
            fx.SpawnWithExplode(from, to, null);
        }
    }
}
