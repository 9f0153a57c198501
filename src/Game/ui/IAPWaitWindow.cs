/*
 * Reports the outcome of a store purchase to whoever asked for it through a single callback.
 * ShowWindow stores the callback and opens the window, OnPreOpen clears the state of the last
 * purchase, and OnOpen starts a timer that offers a way out if no answer comes. Purchase messages
 * end in ShowResult, which records the result, stops the timer and shows the button. The callback
 * runs only when that button is clicked, with whatever isSuccess holds by then. InitCtrl must run
 * before InitMsg, as it creates the handlers that are registered there.
 */
using System.Collections;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// Covers the screen while a store purchase runs: "Waiting...", then the store's answer and OK, or a
/// "Close" after 5 s without one. The button reports the result to the item that started the purchase.
/// </summary>
public sealed class IAPWaitWindow : BaseWindowWrapper<IAPWaitWindow>
{
    public const float WAIT_TIME = 5f;

    public Text? txtDesc, txtBtn;
    public Button? btnClose;
    public GameObject? spinner;
    public bool isSuccess;
    public Action<bool>? successCallBack;
    public TaskHandle? coDelay;

    // An answer already shown: the open animation's end leaves it in place.
    private bool m_hasResult;
    private BroadcastCallBack? m_onSuccess, m_onFail, m_onRestore, m_onPending;

    /// <summary>Stores the callback (replacing an earlier one) and opens the window.</summary>
    public static void ShowWindow(Action<bool>? callback)
    {
        var window = Instance;
        if (window is null)
        {
            // With no window to show, the caller is told of failure at once, so it is not left
            // waiting for an answer.
            callback?.Invoke(false);
            return;
        }
        window.successCallBack = callback;
        WindowMgr.Instance.OpenWindow<IAPWaitWindow>();
    }

    public override void InitCtrl()
    {
        txtDesc = Util.GetChildControl<Text>(GameObject, "BG/txtDesc");
        txtBtn = Util.GetChildControl<Text>(GameObject, "BG/btnClose/Text");
        btnClose = Util.GetChildControl<Button>(GameObject, "BG/btnClose");
        spinner = GameObject.Transform.Find("BG/spinner")?.GameObject;
        // The handlers are kept in fields because ClearMsg has to unregister the same delegates
        // that InitMsg registered.
        m_onSuccess = _ => ShowResult(true, "Purchase Success");
        m_onFail = _ => ShowResult(false, "Purchase Fail");
        m_onRestore = objs =>
        {
            // A restore counts as successful only if the first argument is the boolean true; an
            // empty array or another type gives "Restore Fail".
            bool ok = objs.Length > 0 && objs[0] is true;
            ShowResult(ok, ok ? "Restore Success" : "Restore Fail");
        };
        // Pending decides nothing, so isSuccess keeps its value: false after OnPreOpen, unless a
        // success has already arrived.
        m_onPending = _ => ShowResult(isSuccess, "Transaction submitted and waiting for processing, the reward will be get a few minutes after payment");
    }

    public override void OnPreOpen()
    {
        isSuccess = false;
        m_hasResult = false;
        btnClose?.GameObject.SetActive(false);
        spinner?.SetActive(true);
        Util.SetText(txtDesc, "Waiting...");
    }

    public override void OnOpen()
    {
        // A store that is not connected answers inside the purchase call, before this point.
        if (m_hasResult) return;
        Util.SetText(txtDesc, "Waiting...");
        StopDelay();
        coDelay = CoDelegator.Coroutine(DelayShowClose());
    }

    private IEnumerator DelayShowClose()
    {
        yield return new WaitForSeconds(WAIT_TIME);
        // The timer has run out, so its handle is dropped. isSuccess is untouched: closing now
        // reports false, while a late answer still goes through ShowResult and turns "Close" into
        // "OK".
        coDelay = null;
        Util.SetText(txtBtn, "Close");
        btnClose?.GameObject.SetActive(true);
        spinner?.SetActive(false);
    }

    private void ShowResult(bool success, string text)
    {
        isSuccess = success;
        m_hasResult = true;
        Util.SetText(txtDesc, text);
        Util.SetText(txtBtn, "OK");
        // Without this stop, a result shown after 2 s would have its "OK" overwritten by "Close" 3
        // s later.
        StopDelay();
        btnClose?.GameObject.SetActive(true);
        spinner?.SetActive(false);
    }

    private void StopDelay()
    {
        CoDelegator.StopCoroutineEx(coDelay);
        coDelay = null;
    }

    public override void InitMsg()
    {
        Send.RegisterMsg(SendType.PurchaseSuccess, m_onSuccess!);
        Send.RegisterMsg(SendType.PurchaseFail, m_onFail!);
        Send.RegisterMsg(SendType.PurchaseRestoreResult, m_onRestore!);
        Send.RegisterMsg(SendType.PurchasePending, m_onPending!);
        if (btnClose is not null) Util.AddListenerExtra(btnClose.OnClick, OnClickClose, "btn_close");
    }

    public override void ClearMsg()
    {
        Send.UnregisterMsg(SendType.PurchaseSuccess, m_onSuccess!);
        Send.UnregisterMsg(SendType.PurchaseFail, m_onFail!);
        Send.UnregisterMsg(SendType.PurchaseRestoreResult, m_onRestore!);
        Send.UnregisterMsg(SendType.PurchasePending, m_onPending!);
        if (btnClose is not null) Util.RemoveListenerExtra(btnClose.OnClick, OnClickClose);
    }

    private void OnClickClose()
    {
        var callback = successCallBack;
        // Cleared before the call, so a second click cannot report the same purchase twice.
        successCallBack = null;
        callback?.Invoke(isSuccess);
        CloseWindow();
    }

    public override void OnClose()
    {
        StopDelay();
        base.OnClose();
    }
}
