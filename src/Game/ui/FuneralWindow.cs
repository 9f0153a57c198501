using System.Globalization;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// The funeral's popup: first the list of the dead ("{0} is dead." beside each face), then a tip whose
/// OK ends the funeral. The funeral switches the one window between the two and closes it.
/// </summary>
public sealed class FuneralWindow : BaseWindowWrapper<FuneralWindow>
{
    public const string AVATAR_ATLAS = "avatar";

    public GameObject? m_tipRoot, m_deadInfoRoot, m_deadInfoPrefab;
    public Button? btnClose;
    public Action? m_onClose;
    public bool m_isShowDeadInfo;
    public readonly List<FuneralDeadInfo> m_deadInfoList = new();
    public readonly List<FuneralDeadInfoView> m_deadInfoViewList = new();

    /// <summary>List mode: the dead in rows, no close action.</summary>
    public static void ShowDeadInfo(IReadOnlyList<FuneralDeadInfo>? list)
    {
        var window = Instance;
        if (window is null) return;
        window.m_isShowDeadInfo = true;
        window.m_onClose = null;
        window.m_deadInfoList.Clear();
        if (list is not null)
            foreach (var info in list)
                if (info is not null) window.m_deadInfoList.Add(info);
        window.OpenOrRefresh();
    }

    /// <summary>Tip mode: its OK closes the window, then runs the action.</summary>
    public static void ShowTip(Action? onClose)
    {
        var window = Instance;
        if (window is null)
        {
            // Without the window nothing could ever end the funeral.
            onClose?.Invoke();
            return;
        }
        window.m_isShowDeadInfo = false;
        window.m_onClose = onClose;
        window.OpenOrRefresh();
    }

    private void OpenOrRefresh()
    {
        if (hasOpen) RefreshState();
        else WindowMgr.Instance.OpenWindow<FuneralWindow>();
    }

    public override void InitCtrl()
    {
        m_tipRoot = GameObject.Transform.Find("Root")?.GameObject;
        m_deadInfoRoot = GameObject.Transform.Find("deadInfoRoot")?.GameObject;
        m_deadInfoPrefab = GameObject.Transform.Find("deadInfoRoot/deadInfo")?.GameObject;
        btnClose = Util.GetChildControl<Button>(GameObject, "Root/dialogRoot/btn_ok");
    }

    public override void OnPreOpen() => RefreshState();

    public override void InitMsg()
    {
        if (btnClose is not null) Util.AddListenerExtra(btnClose.OnClick, OnClickOK, "btn_close");
    }

    public override void ClearMsg()
    {
        if (btnClose is not null) Util.RemoveListenerExtra(btnClose.OnClick, OnClickOK);
    }

    /// <summary>List shown in list mode with someone to list; the tip otherwise.</summary>
    public void RefreshState()
    {
        bool showList = m_isShowDeadInfo && m_deadInfoList.Count > 0;
        m_deadInfoRoot?.SetActive(showList);
        m_tipRoot?.SetActive(!showList);
        if (showList) RefreshRows();
    }

    private void RefreshRows()
    {
        if (m_deadInfoPrefab is null || m_deadInfoRoot is null) return;
        while (m_deadInfoViewList.Count < m_deadInfoList.Count)
        {
            // The first row is the template itself; the others are copies of it.
            var go = m_deadInfoViewList.Count == 0 ? m_deadInfoPrefab : UIPopups.CopyOf(m_deadInfoPrefab, UIPopups.FuneralRow);
            m_deadInfoViewList.Add(new FuneralDeadInfoView(go));
        }
        for (int i = 0; i < m_deadInfoViewList.Count; i++)
        {
            if (i < m_deadInfoList.Count) m_deadInfoViewList[i].SetData(m_deadInfoList[i]);
            else m_deadInfoViewList[i].Hide();
        }
    }

    private void OnClickOK()
    {
        var action = m_onClose;
        m_onClose = null;
        WindowMgr.Instance.CloseWindow<FuneralWindow>();
        action?.Invoke();
    }

    public override void OnClose()
    {
        base.OnClose();
        m_onClose = null;
        m_deadInfoList.Clear();
        foreach (var view in m_deadInfoViewList) view.Hide();
    }

    /// <summary>
    /// The face of a look: the number after the last "_" of its model name when there is one, else
    /// the row's index less 99 (at least 1); 1 without a row.
    /// </summary>
    public static int GetAvatarNumber(RefHuman? row)
    {
        if (row is null) return 1;
        var prefab = row.PrefabName ?? "";
        int cut = prefab.LastIndexOf('_');
        if (cut >= 0 && int.TryParse(prefab.AsSpan(cut + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return n;
        return Math.Max(1, row.Index - 99);
    }
}

/// <summary>One row of the funeral list: a face and "{0} is dead.".</summary>
public sealed class FuneralDeadInfoView
{
    public readonly GameObject m_itemGO;
    public readonly Image? m_imgAvatar;
    public readonly Text? m_txtDetail;

    public FuneralDeadInfoView(GameObject itemGO)
    {
        m_itemGO = itemGO;
        m_imgAvatar = Util.GetChildControl<Image>(itemGO, "avatarBG/avatar");
        m_txtDetail = Util.GetChildControl<Text>(itemGO, "detail");
    }

    public void SetData(FuneralDeadInfo info)
    {
        m_itemGO.SetActive(true);
        Util.SetSprite(m_imgAvatar, "avatar_" + FuneralWindow.GetAvatarNumber(info.RefHuman).ToString(CultureInfo.InvariantCulture), FuneralWindow.AVATAR_ATLAS);
        if (m_imgAvatar is not null) m_imgAvatar.PreserveAspect = true;
        Util.SetTextFormat(m_txtDetail, "{0} is dead.", RefLanguage.GetValue(info.HumanName));
    }

    public void Hide() => m_itemGO.SetActive(false);
}
