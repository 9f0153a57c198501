/*
 * Lists the research lines on offer for the current world and runs the upgrade of a chosen one.
 * ResearchWindow owns a pool of ResearchUIView rows; InitList reads the list again and hands each
 * row its data, and money, advert and ticket messages refresh the rows in place. A click goes from
 * the row to ResearchInfo.Upgrade and then back to the window's HideUpgradeResearch, which
 * animates the change. The coDelay handle is shared state: while that sequence runs, canUpgrade is
 * false and rows ignore clicks. Rows are matched to data by index, so they must be refilled
 * whenever the list changes.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// The research lines the player may raise now (up to five), each upgraded for cash or, when cash is
/// short, by a rewarded advert or an advert ticket. An upgraded row slides out and the rest close up.
/// </summary>
public sealed class ResearchWindow : BaseWindowWrapper<ResearchWindow>
{
    public const string CONTENT = "Root/bg/page/Scroll View/Viewport/Content";
    /// <summary>
    /// Seconds for each step of HideSequence: three steps, so 0.3 s in all, or 0.2 s when the list
    /// ends up empty.
    /// </summary>
    public const float SLIDE_TIME = 0.1f;

    public Button? btnClose;
    public Transform? txtAllComplete;
    public VerticalLayoutGroup? layout;
    public RectTransform? rowTemplate;
    /// <summary>
    /// Grows when more rows are needed and does not shrink; surplus rows are hidden and reused
    /// later.
    /// </summary>
    public readonly List<ResearchUIView> researchViewList = new();
    public List<ResearchInfo> infoList = new();
    public TaskHandle? coDelay;
    private BroadcastCallBack? m_onRefresh;

    /// <summary>
    /// Blocks clicks during the slide, because InitList may give the rows other data before it
    /// ends.
    /// </summary>
    public bool canUpgrade => coDelay is null || !coDelay.IsRunning;

    public override void InitCtrl()
    {
        btnClose = Util.GetChildControl<Button>(GameObject, "Root/bg/titleBG/btn_close");
        txtAllComplete = Transform.Find("Root/bg/page/allComplete");
        layout = Util.GetChildControl<VerticalLayoutGroup>(GameObject, CONTENT);
        rowTemplate = Transform.Find(CONTENT + "/upgrade_optionRoot") as RectTransform;
        // The template stays hidden and is not filled with data; InitList uses only its parent, as
        // the place for new rows.
        rowTemplate?.GameObject.SetActive(false);
    }

    public override void OnPreOpen() => InitList();

    public void InitList()
    {
        infoList = ResearchMgr.Instance.GetResearchGroup(WorldMgr.Instance.CurWorldID).showList;
        for (int i = 0; i < infoList.Count; i++)
        {
            if (i >= researchViewList.Count)
            {
                // Without a parent to hold it, no further row can be built, so filling stops here.
                if (rowTemplate?.Parent is null) break;
                var go = UIObject.Create("upgrade_option_" + i, rowTemplate.Parent);
                UIContent.ResearchRow(go);
                researchViewList.Add(new ResearchUIView(go, this));
            }
            researchViewList[i].SetData(infoList[i]);
        }
        // With 3 lines and 5 pooled rows, rows 3 and 4 are cleared and hidden.
        for (int i = infoList.Count; i < researchViewList.Count; i++) researchViewList[i].ClearData();
        txtAllComplete?.GameObject.SetActive(infoList.Count == 0);
    }

    public override void OnOpen() { }

    public override void InitMsg()
    {
        if (btnClose is not null) Util.AddListenerExtra(btnClose.OnClick, CloseWindow, "btn_close");
        // One delegate serves all three messages and is kept, so that ClearMsg can unregister it.
        // Cleared rows ignore the refresh because their info is null.
        m_onRefresh ??= _ => RefreshRows();
        Send.RegisterMsg(SendType.GoldChange, m_onRefresh);
        Send.RegisterMsg(SendType.DailyADCountChange, m_onRefresh);
        Send.RegisterMsg(SendType.ADTicketCountChange, m_onRefresh);
    }

    public override void ClearMsg()
    {
        if (btnClose is not null) Util.RemoveListenerExtra(btnClose.OnClick, CloseWindow);
        if (m_onRefresh is null) return;
        Send.UnregisterMsg(SendType.GoldChange, m_onRefresh);
        Send.UnregisterMsg(SendType.DailyADCountChange, m_onRefresh);
        Send.UnregisterMsg(SendType.ADTicketCountChange, m_onRefresh);
    }

    public override void OnClose()
    {
        base.OnClose();
        // Closing may cut the slide half-way, so the work it would have finished is done here: the
        // handle is cleared so that clicks count again, and the row backgrounds return to zero,
        // which InitList does not do.
        if (coDelay is not null) CoDelegator.StopCoroutineEx(coDelay);
        coDelay = null;
        foreach (var v in researchViewList) v.ResetBGPos(Vector3.Zero);
    }

    private void RefreshRows()
    {
        foreach (var v in researchViewList) v.RefreshUI();
    }

    public void HideUpgradeResearch(ResearchUIView row)
    {
        // SuccessAD does not check canUpgrade, so a sequence may still be running here; it is
        // stopped so that two do not move the same rows.
        if (coDelay is not null) CoDelegator.StopCoroutineEx(coDelay);
        coDelay = CoDelegator.Coroutine(HideSequence(row));
    }

    /// <summary>
    /// Moves only each row's background, as an offset inside its row, so the layout group's own
    /// placing of the rows is not disturbed. The steps are: push the upgraded row out to the side,
    /// close the gap, refill the rows, and bring the last one in.
    /// </summary>
    private IEnumerator HideSequence(ResearchUIView row)
    {
        row.MoveBG(new Vector3(750f, 0f, 0f), SLIDE_TIME);
        yield return new WaitForSeconds(SLIDE_TIME);
        // The distance from one row to the next: a height of 100 and a spacing of 10 give 110. The
        // rows below the upgraded one move up by that much to fill its place.
        float d = (row.bgTr?.Height ?? 0f) + (layout?.Spacing ?? 0f);
        int at = researchViewList.IndexOf(row);
        for (int i = at + 1; i < researchViewList.Count; i++)
            if (researchViewList[i].itemGO.ActiveSelf) researchViewList[i].MoveBG(new Vector3(0f, d, 0f), SLIDE_TIME);
        yield return new WaitForSeconds(SLIDE_TIME);
        // The data moves only after the slide. If the first of rows A, B and C is upgraded and
        // leaves the list, B and C already appear one place higher; refilling puts B in the first
        // row, and resetting the offsets keeps it where the player sees it.
        InitList();
        foreach (var v in researchViewList) v.ResetBGPos(Vector3.Zero);
        // The list may now be empty: then nothing slides in.
        if (infoList.Count > 0)
        {
            var last = researchViewList[infoList.Count - 1];
            // The last row in use starts one row lower and rises into place; index infoList.Count
            // - 1 skips the hidden rows after it.
            last.ResetBGPos(new Vector3(0f, -d, 0f));
            last.MoveBG(Vector3.Zero, SLIDE_TIME);
            yield return new WaitForSeconds(SLIDE_TIME);
        }
        coDelay = null;
    }
}

/// <summary>One research row: tier icon, name, level, the next level's gain, and how to pay for it.</summary>
public sealed class ResearchUIView
{
    public readonly GameObject itemGO;
    public readonly RectTransform? bgTr;
    public readonly Image? imgIcon;
    public readonly Outline? outlineIcon;
    public readonly Text? txtLv, txtName, txtDesc, txtCash, txtADTicketCount;
    public readonly Button? btnBuild, btnADTicket;
    public readonly Transform? imgEnought, adTr, maxTr;
    public ResearchInfo? info;
    public Tween? tweener;
    private readonly ResearchWindow m_window;
    private readonly Action m_onSuccess;

    public ResearchUIView(GameObject itemGO, ResearchWindow window)
    {
        this.itemGO = itemGO;
        m_window = window;
        // Stored once, so the same delegate is passed for each advert this row starts.
        m_onSuccess = SuccessAD;
        bgTr = itemGO.Transform.Find("BG") as RectTransform;
        imgIcon = Util.GetChildControl<Image>(itemGO, "BG/icon");
        outlineIcon = Util.GetChildControl<Outline>(itemGO, "BG/icon");
        txtLv = Util.GetChildControl<Text>(itemGO, "BG/lvbg/lv");
        txtName = Util.GetChildControl<Text>(itemGO, "BG/name");
        txtDesc = Util.GetChildControl<Text>(itemGO, "BG/detail");
        btnBuild = Util.GetChildControl<Button>(itemGO, "BG/btn_build");
        imgEnought = itemGO.Transform.Find("BG/btn_build/notEnough");
        txtCash = Util.GetChildControl<Text>(itemGO, "BG/btn_build/group/money/num");
        adTr = itemGO.Transform.Find("BG/btn_build/group/btn_Ad");
        maxTr = itemGO.Transform.Find("BG/max");
        btnADTicket = Util.GetChildControl<Button>(itemGO, "BG/btn_ad_skip");
        txtADTicketCount = Util.GetChildControl<Text>(itemGO, "BG/btn_ad_skip/ticketBG/num");
        // Attached once per row, in the constructor, because rows outlive a single opening of the
        // window; adding them in SetData would stack up listeners at each refill.
        if (btnBuild is not null) Util.AddListenerExtra(btnBuild.OnClick, OnBuildClick, "btn_normal");
        if (btnADTicket is not null) Util.AddListenerExtra(btnADTicket.OnClick, OnADClick, "btn_normal");
    }

    public void SetData(ResearchInfo research)
    {
        info = research;
        var row = research.refResearch;
        var type = row.ResearchType;
        bool tiered = type is ResearchType.WeaponSpeed or ResearchType.Pickaxe;
        string icon = row.IconStr;
        // The icon follows the level being offered, hence Level + 1: if the call returns 2, "_2"
        // is appended to the row's icon name. Only the two tiered types have such a suffix and the
        // outline.
        if (tiered) icon += "_" + research.researchGroup.GetResearchIconLv(4, research.Level + 1, row.MaxLevel);
        Util.SetSprite(imgIcon, icon, "UI/upgrade");
        if (outlineIcon is not null) outlineIcon.Enabled = tiered;
        Util.SetText(txtName, row.Name);
        Util.SetTextFormat(txtDesc, row.Desc, GainText(research));
        RefreshUI();
        itemGO.SetActive(true);
    }

    /// <summary>The next level's gain in green: a count for worker capacity, a percentage otherwise.</summary>
    public static string GainText(ResearchInfo research)
    {
        float v = research.GetNextValue();
        if (research.refResearch.ResearchType == ResearchType.WorkerCapacity)
            return string.Format(CultureInfo.InvariantCulture, "<color=#059D00>+{0}</color>", v);
        // The percent sign in the format multiplies by 100 and no decimals are kept, so 0.15
        // becomes "+15%". The invariant culture keeps the text the same in all locales.
        return "<color=#059D00>+" + v.ToString("0.%", CultureInfo.InvariantCulture) + "</color>";
    }

    public void ClearData()
    {
        // A null info marks the row as unused; RefreshUI and the click handlers return early on
        // it.
        info = null;
        itemGO.SetActive(false);
    }

    public void RefreshUI()
    {
        if (info is null) return;
        Util.SetTextFormat(txtLv, "LV {0}", info.Level);
        if (txtCash is not null) txtCash.Value = AcNumMgr.ACNum(info.GetCost());
        // At the top level there is nothing to buy, so both buttons give way to the "max" mark and
        // the payment checks are skipped.
        if (info.IsMax)
        {
            btnBuild?.GameObject.SetActive(false);
            btnADTicket?.GameObject.SetActive(false);
            maxTr?.GameObject.SetActive(true);
            return;
        }
        maxTr?.GameObject.SetActive(false);
        var sdk = TQSDKMgr.Instance;
        bool short_ = !info.CanUpgrade();
        bool capped = sdk.IsMaxRewardPlusCount(ADRewardType.Research);
        imgEnought?.GameObject.SetActive(short_);
        adTr?.GameObject.SetActive(short_ && !capped);
        int tickets = sdk.ADTicketCount;
        if (txtADTicketCount is not null) txtADTicketCount.Value = ":" + tickets.ToString(CultureInfo.InvariantCulture);
        // The ticket button replaces the build button, so at most one of them shows. Short of cash
        // with 2 tickets and adverts left, the ticket button appears; with 0 tickets, the build
        // button stays and carries the advert mark. Once the advert limit is reached, only the
        // build button with its "not enough" mark remains.
        bool ticket = short_ && sdk.RemoveADType != RemoveADType.Plus && tickets > 0 && !capped;
        btnADTicket?.GameObject.SetActive(ticket);
        btnBuild?.GameObject.SetActive(!ticket);
    }

    public void OnBuildClick()
    {
        if (info is null || !m_window.canUpgrade) return;
        if (info.CanUpgrade())
        {
            Util.PlaySound("btn_upgrade");
            // The false marks a cash upgrade; SuccessAD passes true for one earned by an advert.
            info.Upgrade(false);
            m_window.HideUpgradeResearch(this);
            return;
        }
        // The advert mark set by RefreshUI decides what the click does: if it is hidden because
        // the limit is reached, a click without enough cash has no effect.
        if (adTr is not null && adTr.GameObject.ActiveSelf) OnADClick();
    }

    public void OnADClick()
    {
        if (info is null || !m_window.canUpgrade) return;
        TQSDKMgr.Instance.ShowRewardAD(ADRewardType.Research, m_onSuccess, null);
    }

    private void SuccessAD()
    {
        // The row may have been cleared while the advert was playing; then there is nothing to
        // upgrade.
        if (info is null) return;
        Util.PlaySound("btn_upgrade");
        info.Upgrade(true);
        m_window.HideUpgradeResearch(this);
    }

    public void MoveBG(Vector3 to, float time)
    {
        // The earlier tween is stopped first, otherwise two would set the position at the same
        // time.
        tweener?.Kill();
        if (bgTr is null) return;
        tweener = bgTr.DoLocalMove(to, time).SetEase(Ease.Linear).OnComplete(() => tweener = null);
    }

    public void ResetBGPos(Vector3 at)
    {
        // Stopped before the position is set, or a running tween would overwrite it on its next
        // step.
        tweener?.Kill();
        tweener = null;
        if (bgTr is not null) bgTr.LocalPosition = at;
    }
}
