/*
 * Shows the results of two fights and pays their cash rewards. For each popup the static
 * OpenWindow stores the outcome and the caller's callback on the shared window instance, then asks
 * WindowMgr to open it. OnPreOpen picks the win or the loss panel and, on a win, fixes the reward
 * in a field, so the amount shown is the amount the buttons pay from. Buttons pay and close; the
 * callback runs from the closing step, so callers carry on from there and not from the click. The
 * boss popup may put an interstitial between its close and the callback.
 */
using System.Collections;
using System.Globalization;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>The cash per minute the popups' rewards are measured in: the current world's room income.</summary>
internal static class EventIncome
{
    /// <summary>
    /// Worked out anew at each read, so a popup reads it once when it opens and keeps the product;
    /// reading it again at the click could pay a different sum from the one on screen.
    /// </summary>
    public static double Current => RoomMgr.Instance.GetRoomGroup(WorldMgr.Instance.CurWorldID).GetIncome();
}

/// <summary>
/// The world boss's result: a win pays a share of the income (ten times through an advert), a loss
/// only closes. An interstitial follows the close; the callback runs once, after it or at most 5 s
/// of game time later.
/// </summary>
public sealed class BossZombieWindow : BaseWindowWrapper<BossZombieWindow>
{
    public const float INTER_AD_CALLBACK_TIMEOUT = 5.0f;
    /// <summary>
    /// A share of one minute's income: at 1000 a minute a win pays about 600, and about 6000
    /// through the advert.
    /// </summary>
    public const float REWARD_SHARE = 0.6f;

    public Transform? rootTr, failTr;
    public Text? txtRewardCash, txtADMul;
    public Button? btnCollect, btnAD, btnClose;
    public double rewardCash;
    public float adMul;
    /// <summary>
    /// adCollect records that the reward came through an advert, and OnClose reads it to skip the
    /// interstitial after one.
    /// </summary>
    public bool adCollect, isSuccess;
    public Action? callback;
    public TaskHandle? m_coInterADCallbackTimeout;

    private Action? m_onADSuccess, m_onCloseCallBack;

    /// <summary>Stores the outcome and the callback, then opens the popup.</summary>
    public static void OpenWindow(bool success, Action? callback)
    {
        var window = Instance;
        if (window is null)
        {
            // Without the popup the fight's end must still go on.
            callback?.Invoke();
            return;
        }
        window.isSuccess = success;
        window.callback = callback;
        // The same instance serves each opening, so a true left by an earlier advert reward would
        // wrongly skip this close's interstitial.
        window.adCollect = false;
        WindowMgr.Instance.OpenWindow<BossZombieWindow>();
    }

    public override void InitCtrl()
    {
        rootTr = GameObject.Transform.Find("Root");
        txtRewardCash = Util.GetChildControl<Text>(GameObject, "Root/rewardBG/resourceRoot/cash/num");
        btnCollect = Util.GetChildControl<Button>(GameObject, "Root/rewardBG/btnGroup/btn");
        btnAD = Util.GetChildControl<Button>(GameObject, "Root/rewardBG/btnGroup/btn_ad");
        txtADMul = Util.GetChildControl<Text>(GameObject, "Root/rewardBG/btnGroup/btn_ad/ad/num");
        failTr = GameObject.Transform.Find("Lose");
        btnClose = Util.GetChildControl<Button>(GameObject, "Lose/btnGroup/btn");
        // Set before the label is written, so the button's text ("x10") and the sum paid in
        // OnADSuccess come from the same number.
        adMul = 10f;
        if (txtADMul is not null) txtADMul.Value = string.Format(CultureInfo.InvariantCulture, "x{0}", adMul);
        m_onADSuccess = OnADSuccess;
        m_onCloseCallBack = OnCloseCallBack;
    }

    public override void OnPreOpen()
    {
        rootTr?.GameObject.SetActive(isSuccess);
        failTr?.GameObject.SetActive(!isSuccess);
        // A loss leaves rewardCash as it was; the buttons that pay from it sit under the win
        // panel, which was just hidden.
        if (!isSuccess) return;
        rewardCash = EventIncome.Current * REWARD_SHARE;
        if (txtRewardCash is not null) txtRewardCash.Value = AcNumMgr.ACNum(rewardCash);
    }

    public override void InitMsg()
    {
        if (btnCollect is not null) Util.AddListenerExtra(btnCollect.OnClick, OnClickCollect, "btn_normal");
        if (btnAD is not null) Util.AddListenerExtra(btnAD.OnClick, OnClickAD, "btn_normal");
        if (btnClose is not null) Util.AddListenerExtra(btnClose.OnClick, CloseWindow, "btn_close");
    }

    public override void ClearMsg()
    {
        // Has to name the same methods InitMsg added, so a handler changed there must be changed
        // here too.
        if (btnCollect is not null) Util.RemoveListenerExtra(btnCollect.OnClick, OnClickCollect);
        if (btnAD is not null) Util.RemoveListenerExtra(btnAD.OnClick, OnClickAD);
        if (btnClose is not null) Util.RemoveListenerExtra(btnClose.OnClick, CloseWindow);
    }

    private void OnClickCollect()
    {
        CurrencyMgr.Instance.AddCoins(rewardCash * 1);
        CloseWindow();
    }

    private void OnClickAD() => TQSDKMgr.Instance.ShowRewardAD(ADRewardType.BossZombie, m_onADSuccess!, null);

    private void OnADSuccess()
    {
        // Must be set before CloseWindow, because OnClose decides by it whether to show an
        // interstitial.
        adCollect = true;
        CurrencyMgr.Instance.AddCoins(rewardCash * adMul);
        CloseWindow();
    }

    public override void OnClose()
    {
        base.OnClose();
        // With an advert already watched, or no interstitial ready, there is nothing to wait for
        // and the callback runs within the close. A loss leaves adCollect false, so it can be
        // followed by an interstitial too.
        if (adCollect || !TQSDKMgr.Instance.IsInterADReady())
        {
            OnCloseCallBack();
            return;
        }
        // A timer left from an earlier close would otherwise fire during this wait and run the new
        // callback early.
        CoDelegator.StopCoroutineEx(m_coInterADCallbackTimeout);
        // Started before the advert is requested, so that an advert answering at once finds the
        // timer and stops it. Started afterwards, it would run on with nothing left to wait for.
        m_coInterADCallbackTimeout = CoDelegator.Coroutine(InterADCallbackTimeout());
        TQSDKMgr.Instance.ShowInterAD("BossZombie", m_onCloseCallBack);
    }

    private IEnumerator InterADCallbackTimeout()
    {
        yield return new WaitForSeconds(INTER_AD_CALLBACK_TIMEOUT);
        // The handle is dropped first because this routine is the one it refers to;
        // OnCloseCallBack would otherwise try to stop the coroutine it is being called from.
        m_coInterADCallbackTimeout = null;
        OnCloseCallBack();
    }

    /// <summary>Runs the stored callback once: the interstitial's close or the time-out, whichever comes first.</summary>
    private void OnCloseCallBack()
    {
        CoDelegator.StopCoroutineEx(m_coInterADCallbackTimeout);
        m_coInterADCallbackTimeout = null;
        var action = callback;
        // Emptied before the call: whichever of the advert and the timer comes second finds null
        // and does nothing, and a callback that opens the popup again keeps the new one it stores.
        callback = null;
        action?.Invoke();
    }
}

/// <summary>
/// The horde defence's result: a win pays 72 s of income (five times through an advert), a loss only
/// closes. Nothing pays once the close has begun; the callback runs once when the popup has closed.
/// </summary>
public sealed class DefenceResultWindow : BaseWindowWrapper<DefenceResultWindow>
{
    /// <summary>
    /// Seconds of income a win is worth. Income is per minute, so 72 / 60 gives 1.2 minutes: at
    /// 1000 a minute that is 1200, or 6000 through the advert.
    /// </summary>
    public const double REWARD_SECOND = 72;
    public const double SECOND_PER_MINUTE = 60;
    public const double AD_REWARD_MUL = 5.0;

    public Transform? m_loseTr, m_winTr;
    public Button? m_btnLoseClose, m_btnCollect, m_btnAD;
    public Text? m_txtRewardCash;
    /// <summary>
    /// m_canClick is true from OnPreOpen until OnPreClose, and the click and reward handlers do
    /// nothing outside that span.
    /// </summary>
    public bool m_isWin, m_canClick;
    public double m_rewardCash;
    public Action? m_callback;

    private Action? m_onADSuccess;

    /// <summary>Stores the outcome and the callback, then opens the popup.</summary>
    public static void OpenWindow(bool isWin, Action? callback)
    {
        var window = Instance;
        if (window is null)
        {
            callback?.Invoke();
            return;
        }
        window.m_isWin = isWin;
        window.m_callback = callback;
        WindowMgr.Instance.OpenWindow<DefenceResultWindow>();
    }

    public override void InitCtrl()
    {
        m_loseTr = GameObject.Transform.Find("Lose");
        m_winTr = GameObject.Transform.Find("Win");
        m_btnLoseClose = Util.GetChildControl<Button>(GameObject, "Lose/btnGroup/btn");
        m_btnCollect = Util.GetChildControl<Button>(GameObject, "Win/btnGroup/btn");
        m_btnAD = Util.GetChildControl<Button>(GameObject, "Win/btnGroup/btn_ad");
        m_txtRewardCash = Util.GetChildControl<Text>(GameObject, "Win/bg/moneyBG/num");
        m_onADSuccess = () => Collect(AD_REWARD_MUL);
    }

    public override void OnPreOpen()
    {
        m_canClick = true;
        m_loseTr?.GameObject.SetActive(!m_isWin);
        m_winTr?.GameObject.SetActive(m_isWin);
        if (!m_isWin) return;
        m_rewardCash = EventIncome.Current * REWARD_SECOND / SECOND_PER_MINUTE;
        if (m_txtRewardCash is not null) m_txtRewardCash.Value = AcNumMgr.ACNum(m_rewardCash);
    }

    public override void InitMsg()
    {
        if (m_btnCollect is not null) Util.AddListenerExtra(m_btnCollect.OnClick, OnClickCollect, "btn_money");
        if (m_btnAD is not null) Util.AddListenerExtra(m_btnAD.OnClick, OnClickAD, "btn_normal");
        if (m_btnLoseClose is not null) Util.AddListenerExtra(m_btnLoseClose.OnClick, OnClickLoseClose, "btn_close");
    }

    public override void ClearMsg()
    {
        if (m_btnCollect is not null) Util.RemoveListenerExtra(m_btnCollect.OnClick, OnClickCollect);
        if (m_btnAD is not null) Util.RemoveListenerExtra(m_btnAD.OnClick, OnClickAD);
        if (m_btnLoseClose is not null) Util.RemoveListenerExtra(m_btnLoseClose.OnClick, OnClickLoseClose);
    }

    private void OnClickCollect() => Collect(1);

    private void OnClickAD()
    {
        if (m_canClick) TQSDKMgr.Instance.ShowRewardAD(ADRewardType.DefenceResult, m_onADSuccess!, null);
    }

    private void OnClickLoseClose()
    {
        if (m_canClick) CloseWindow();
    }

    private void Collect(double mul)
    {
        // Checked here as well as in OnClickAD, since the advert's success arrives some time after
        // the click and the popup may have begun to close by then.
        if (!m_canClick) return;
        CurrencyMgr.Instance.AddCoins(m_rewardCash * mul);
        CloseWindow();
    }

    public override void OnPreClose() => m_canClick = false;

    public override void OnClose()
    {
        base.OnClose();
        var action = m_callback;
        // Cleared before the call, so a callback that opens this popup again does not have its new
        // callback wiped.
        m_callback = null;
        action?.Invoke();
    }
}
