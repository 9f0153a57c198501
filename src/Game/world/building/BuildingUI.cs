/*
 * Shows what a construction has received and what it still needs. SetData takes a building, looks
 * up its slot and runs Refresh, which sets the advert button and hands over to RefreshRes for the
 * rows, the height and the panel's own visibility. RefreshDig rewrites only the remaining time, so
 * it can run often. ClearData belongs before the return to a pool, because a null info is what
 * makes the advert message handler do nothing.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using Burrowkeeps.Game.MyTool;

namespace Burrowkeeps.Game;

/// <summary>
/// The resource panel over a building (or dig block) under construction: one "delivered/needed" row
/// per resource, the remaining dig time, and the advert button that finishes the construction.
/// </summary>
public sealed class BuildingUI : Behaviour
{
    public Button? btnSkip;
    public RectTransform? dialogTr;
    public GameObject? resUIPrefab;
    public readonly List<BuildResUIView> resViewList = new();
    public Text? txtTime;
    public float dialogBaseHeight = 50f;
    public float perResHeight = 75f;
    public bool isWindowOpen;
    public BuildingInfo? info;
    public BuildingSlotInfo? slotInfo;
    private BroadcastCallBack? m_onDailyAD;
    private Action<bool>? m_onSuccess;

    protected override void Awake()
    {
        btnSkip = Transform.Find("Root/btnAD")?.GameObject.GetComponent<Button>();
        dialogTr = Transform.Find("Root/dialog") as RectTransform;
        resUIPrefab = Transform.Find("Root/dialog/demand")?.GameObject;
        resUIPrefab?.SetActive(false);
        txtTime = Transform.Find("Root/dialog/time")?.GameObject.GetComponent<Text>();
        if (btnSkip is not null) Util.AddListenerExtra(btnSkip.OnClick, OnSkipClick, "btn_normal");
        m_onSuccess = SuccessAD;
        // Stays registered from Awake to OnDestroy, even while the panel is pooled, hence the
        // check of info. The field keeps the delegate so that OnDestroy can unregister the same
        // one.
        m_onDailyAD = _ => { if (info is not null) Refresh(); };
        Send.RegisterMsg(SendType.DailyADCountChange, m_onDailyAD);
    }

    protected override void OnDestroy()
    {
        if (m_onDailyAD is not null) Send.UnregisterMsg(SendType.DailyADCountChange, m_onDailyAD);
    }

    /// <summary>The panel is out of use (back in the pool): it no longer answers the daily advert count.</summary>
    public void ClearData()
    {
        info = null;
        slotInfo = null;
        isWindowOpen = false;
    }

    public void SetData(BuildingInfo info)
    {
        this.info = info;
        // Looked up before Refresh, because RefreshRes reads its records from the slot. With no
        // slot there are no rows, and the panel shows only for a dig.
        slotInfo = info.group.GetBuildingSlotInfo(info.type, info.BuildingID);
        Refresh();
        if (txtTime is not null) MyToolMgr.SetActiveExpend(txtTime.GameObject, info.IsDig);
        if (info.IsDig) RefreshDig();
        isWindowOpen = false;
    }

    public void Refresh()
    {
        if (btnSkip is not null)
            MyToolMgr.SetActiveExpend(btnSkip.GameObject,
                TutorialMgr.Instance.hasPassTutorial && !TQSDKMgr.Instance.IsMaxRewardPlusCount(ADRewardType.SkipBuild));
        RefreshRes();
    }

    /// <summary>
    /// Adds up the pieces delivered and those still reserved in waitAddResDic. With neither, the
    /// panel hides itself unless the building is a dig.
    /// </summary>
    public void RefreshRes()
    {
        if (info is null) return;
        int total = 0;
        int records = 0;
        if (slotInfo is not null)
        {
            foreach (var reserved in slotInfo.waitAddResDic.Values) total += reserved;
            records = slotInfo.resInfoList.Count;
            for (int i = 0; i < records; i++)
            {
                var record = slotInfo.resInfoList[i];
                // A row is made only when the list runs out and is then kept: after three
                // resources, a building with two reuses the first two rows and the third is
                // cleared below.
                if (i == resViewList.Count)
                {
                    if (resUIPrefab is null || dialogTr is null) break;
                    var row = CloneRow(resUIPrefab, dialogTr);
                    resViewList.Add(new BuildResUIView(row));
                }
                resViewList[i].SetData((int)record.resType, record.ResCount, record.targetCount);
                total += record.ResCount;
            }
        }
        for (int i = records; i < resViewList.Count; i++) resViewList[i].ClearData();
        // A dig shows its time row whatever it needs; its height keeps that row.
        int rows = info.IsDig ? Math.Max(1, records) : records;
        // With the default sizes, three records give 50 + 75 * 3 = 275, and a dig without records
        // still gets 50 + 75 * 1 = 125.
        SetHeight(dialogBaseHeight + perResHeight * rows);
        MyToolMgr.SetActiveExpend(GameObject, total > 0 || info.IsDig);
    }

    private void SetHeight(float height)
    {
        if (dialogTr is null) return;
        var size = dialogTr.SizeDelta;
        dialogTr.SizeDelta = new System.Numerics.Vector2(size.X, height);
    }

    /// <summary>The current panel height in UI units.</summary>
    public float Height => dialogTr?.SizeDelta.Y ?? 0f;

    public const string ROW_TEMPLATE = "Prefab/Build_UI_row";

    /// <summary>A copy of the row template under the parent, from the row's own template, placed like the template row.</summary>
    private static GameObject CloneRow(GameObject rowTemplate, Transform parent)
    {
        // If the template can't be loaded, a bare UI object with the row's name takes its place;
        // either way the rectangle is copied from the row in the dialog.
        var template = Resources.Load<GameObjectTemplate>(ROW_TEMPLATE);
        var go = template is not null ? template.Instantiate(parent) : UIObject.Create(rowTemplate.Name, parent);
        go.Name = rowTemplate.Name;
        if (go.Transform is RectTransform rt && rowTemplate.Transform is RectTransform src)
        {
            rt.AnchorMin = src.AnchorMin;
            rt.AnchorMax = src.AnchorMax;
            rt.Pivot = src.Pivot;
            rt.SizeDelta = src.SizeDelta;
            rt.AnchoredPosition = src.AnchoredPosition;
        }
        return go;
    }

    public void RefreshDig()
    {
        if (txtTime is null || slotInfo is null) return;
        // Held at zero once the time spent passes the total: 30 needed and 31.5 spent reads as 0,
        // not -1.5.
        Util.SetText(txtTime, MyDateMgr.GetTimeStr(Math.Max(0f, slotInfo.TotalBuildingTime - slotInfo.BuildingTime)));
    }

    public void OnSkipClick()
    {
        if (m_onSuccess is null) return;
        // Set before the offer, as SuccessAD clears it on either answer, even one that comes back
        // at once.
        isWindowOpen = true;
        ADRewardWindow.Offer(ADRewardType.SkipBuild, m_onSuccess);
    }

    public void SuccessAD(bool isSuccess)
    {
        // ClearData leaves slotInfo null, so an answer reaching a cleared panel skips nothing.
        if (isSuccess) slotInfo?.Skip();
        isWindowOpen = false;
    }
}
