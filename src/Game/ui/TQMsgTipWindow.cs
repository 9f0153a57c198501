using System.Collections;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// The game-wide toast: a short notice near the top that rises in, stays 1.5 s of game time, then
/// plays its "Close" and is gone half a second later. A new notice while one shows only changes the text.
/// </summary>
public sealed class TQMsgTipWindow : BaseWindowWrapper<TQMsgTipWindow>
{
    public const string CLOSE_TRIGGER = "Close";
    public const float CLOSE_ANIM_TIME = 0.5f;

    public Text? txtTitle;
    public Animator? m_anim;
    public Button? btnClose;
    public float curTime;
    public float closeTime;
    public TaskHandle? coDelay;

    /// <summary>Shows the localised text of the key filled with the arguments.</summary>
    public static void ShowTip(string key, params object[] args)
    {
        PendingCalls.Record("TQMsgTipWindow.ShowTip " + (args.Length == 0 ? key : string.Format(GameCulture.EnUs, key, args)));
        Show(key, args);
    }

    /// <summary>The shortage notice of a currency; the other kinds have none.</summary>
    public static void ShowTip(ItemType type)
    {
        switch (type)
        {
            case ItemType.Diamond: ShowTip("Not enough diamonds"); break;
            case ItemType.Cash: ShowTip("Not enough cash"); break;
        }
    }

    public static void ShowNoAdTip()
    {
        PendingCalls.Record("TQMsgTipWindow.ShowNoAdTip");
        Show("No Ad Ready!", []);
    }

    private static void Show(string key, object[] args)
    {
        var window = Instance;
        if (window is null) return;
        Util.SetTextFormat(window.txtTitle, key, args);
        WindowMgr.Instance.OpenWindow<TQMsgTipWindow>();
    }

    public override void InitCtrl()
    {
        txtTitle = Util.GetChildControl<Text>(GameObject, "Root/imgBG/txtTitle");
        m_anim = Util.GetChildControl<Animator>(GameObject, "Root/imgBG");
        btnClose = Util.GetChildControl<Button>(GameObject, "Root/btnClose");
        closeTime = 1.5f;
    }

    public override void OnPreOpen() => curTime = 0f;

    public override void OnOpen()
    {
        m_anim?.Rebind();
        StopClose();
    }

    public override void InitMsg()
    {
        if (btnClose is not null) Util.AddListenerExtra(btnClose.OnClick, OnClickClose, "btn_close");
    }

    public override void ClearMsg()
    {
        if (btnClose is not null) Util.RemoveListenerExtra(btnClose.OnClick, OnClickClose);
    }

    private void OnClickClose()
    {
        if (coDelay is null) curTime = closeTime;
    }

    protected override void Update()
    {
        if (coDelay is not null) return;
        curTime += FrameTime.DeltaTime;
        if (curTime < closeTime) return;
        curTime = 0f;
        m_anim?.SetTrigger(CLOSE_TRIGGER);
        coDelay = CoDelegator.Coroutine(DelayClose());
    }

    private IEnumerator DelayClose()
    {
        yield return new WaitForSeconds(CLOSE_ANIM_TIME);
        WindowMgr.Instance.CloseWindow<TQMsgTipWindow>();
        coDelay = null;
    }

    private void StopClose()
    {
        CoDelegator.StopCoroutineEx(coDelay);
        coDelay = null;
    }

    public override void OnClose()
    {
        StopClose();
        base.OnClose();
    }
}
