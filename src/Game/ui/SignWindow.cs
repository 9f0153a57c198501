/*
 * Shows one row per entry of SignMgr's signInfoList and lets the player claim a row whose state is
 * CanSign. InitCtrl finds the controls, then RefreshList hands the entries to SignItemView rows,
 * both from OnPreOpen and on a SignDayChange message. A click on a row's claim button goes to
 * SignMgr.TrySign, after which the row redraws itself. InitCtrl has to run before InitMsg, because
 * the message handler registered there is created in it.
 */
using System.Globalization;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>The daily sign-in list of the main menu: one row a day, claimable, claimed or locked.</summary>
public sealed class SignWindow : BaseWindowWrapper<SignWindow>
{
    public Button? btnClose;
    public GameObject? dayPrefab;
    public Transform? transListParent;
    /// <summary>
    /// Rows are kept for reuse and matched to entries by index, so row i shows entry i of the
    /// current list.
    /// </summary>
    public readonly List<SignItemView> signProxyList = new();
    private BroadcastCallBack? m_onSignDayChange;

    public override void InitCtrl()
    {
        btnClose = Util.GetChildControl<Button>(GameObject, "btnClose");
        transListParent = GameObject.Transform.Find("panelDay");
        dayPrefab = GameObject.Transform.Find("panelDay/dayPrefab")?.GameObject;
        dayPrefab?.SetActive(false);
        // Held in a field so that ClearMsg unregisters the same delegate that InitMsg registered;
        // a fresh lambda would not compare equal.
        m_onSignDayChange = _ => RefreshList();
    }

    public override void OnPreOpen() => RefreshList();

    public override void InitMsg()
    {
        if (btnClose is not null) Util.AddListenerExtra(btnClose.OnClick, CloseWindow, "");
        Send.RegisterMsg(SendType.SignDayChange, m_onSignDayChange!);
    }

    public override void ClearMsg()
    {
        if (btnClose is not null) Util.RemoveListenerExtra(btnClose.OnClick, CloseWindow);
        Send.UnregisterMsg(SendType.SignDayChange, m_onSignDayChange!);
    }

    /// <summary>
    /// Grows the row list on demand and never shrinks it. With 5 rows and 7 entries, rows 0 to 4
    /// are refilled and two are copied from the template; with 3 entries afterwards, rows 3 to 6
    /// are hidden.
    /// </summary>
    public void RefreshList()
    {
        var list = SignMgr.Instance.signInfoList;
        for (int i = 0; i < list.Count; i++)
        {
            if (i >= signProxyList.Count)
            {
                if (dayPrefab is null) break;
                signProxyList.Add(new SignItemView(UIPopups.CopyOf(dayPrefab, UIPopups.SignRow)));
            }
            signProxyList[i].SetData(list[i]);
        }
        for (int i = list.Count; i < signProxyList.Count; i++) signProxyList[i].Hide();
    }
}

/// <summary>One day of the sign-in list.</summary>
public sealed class SignItemView
{
    public readonly GameObject signGo;
    public SignInfo? signInfo;
    public readonly Button? btnCanGet, btnLock;
    public readonly GameObject? imgGet;
    public readonly Text? txtDay, txtReward;

    public SignItemView(GameObject go)
    {
        signGo = go;
        btnCanGet = Util.GetChildControl<Button>(go, "btnCanGet");
        btnLock = Util.GetChildControl<Button>(go, "btnLock");
        imgGet = go.Transform.Find("imgGet")?.GameObject;
        txtDay = Util.GetChildControl<Text>(go, "txtDay");
        txtReward = Util.GetChildControl<Text>(go, "txtReward");
        if (btnCanGet is not null) Util.AddListenerExtra(btnCanGet.OnClick, OnClickGet, "");
        if (btnLock is not null) Util.AddListenerExtra(btnLock.OnClick, null, "");
    }

    public void SetData(SignInfo info)
    {
        signInfo = info;
        signGo.SetActive(true);
        Refresh();
    }

    public void Hide() => signGo.SetActive(false);

    /// <summary>
    /// Each visual is tied to one state, so at most one of the three shows. The reward and day come
    /// from the entry's refSign row, in invariant digits.
    /// </summary>
    public void Refresh()
    {
        if (signInfo is null) return;
        var state = signInfo.signState;
        btnCanGet?.GameObject.SetActive(state == SignState.CanSign);
        btnLock?.GameObject.SetActive(state == SignState.SignLock);
        imgGet?.SetActive(state == SignState.Signed);
        if (txtReward is not null) txtReward.Value = signInfo.refSign.RewardNum.ToString(CultureInfo.InvariantCulture);
        if (txtDay is not null) txtDay.Value = "Day " + signInfo.refSign.Day.ToString(CultureInfo.InvariantCulture);
    }

    private void OnClickGet()
    {
        if (signInfo is null) return;
        SignMgr.Instance.TrySign(signInfo.refSign.Day);
        Refresh();
    }
}
