using System.Collections;
using System.Globalization;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// The reveal of a newly unlocked room: its cut-away picture, its name ("Kitchen 2" where the type has
/// several rooms) and its description. OK stays locked for the first second of real time; the close
/// action runs when the reveal has closed, and an interstitial may follow the OK.
/// </summary>
public sealed class UnlockHouseWindow : BaseWindowWrapper<UnlockHouseWindow>
{
    public const string HOUSE_PREVIEW_ATLAS = "BigUI/house_preview";
    public const float CLOSE_DELAY_TIME = 1.0f;
    public const int NEW_PLAYER_WORLD = 100;

    public Image? m_imgPreview;
    public Text? m_txtName, m_txtDesc;
    public Button? m_btnClose;
    public string m_roomName = "", m_desc = "", m_previewSpriteName = "";
    public Action? m_onCloseAction;
    public TaskHandle? m_coEnableClose;
    public bool showInterAD;

    /// <summary>The reveal of a room row; a null row opens nothing and never runs the action.</summary>
    public static void OpenWindow(RefRoom? refRoom, Action? onCloseAction)
    {
        var window = Instance;
        if (window is null)
        {
            if (refRoom is not null) onCloseAction?.Invoke();
            return;
        }
        if (WorldMgr.Instance.CurWorldID == NEW_PLAYER_WORLD)
        {
            if (refRoom is null) return;
            if (refRoom.RoomType != RoomType.House) window.showInterAD = true;
        }
        else
        {
            window.showInterAD = true;
            if (refRoom is null) return;
        }
        OpenWindow(GetDisplayName(refRoom), refRoom.RoomDesc, GetPreviewName(refRoom), onCloseAction);
    }

    /// <summary>The reveal of a room (its row; a null room opens nothing).</summary>
    public static void OpenWindow(RoomInfo? roomInfo, Action? onCloseAction) => OpenWindow(roomInfo?.refRoom, onCloseAction);

    /// <summary>The reveal with the texts and picture given.</summary>
    public static void OpenWindow(string roomName, string desc, string previewSpriteName, Action? onCloseAction)
    {
        var window = Instance;
        if (window is null)
        {
            onCloseAction?.Invoke();
            return;
        }
        window.m_roomName = roomName ?? "";
        window.m_desc = desc ?? "";
        window.m_previewSpriteName = previewSpriteName ?? "";
        window.m_onCloseAction = onCloseAction;
        WindowMgr.Instance.OpenWindow<UnlockHouseWindow>();
    }

    /// <summary>"house01" onward by the row's place among all rooms by index; "" for a row not in the table.</summary>
    public static string GetPreviewName(RefRoom refRoom)
    {
        int n = 0, place = 0;
        foreach (var index in SortedIndexes(null))
        {
            n++;
            if (index == refRoom.Index) place = n;
        }
        return place == 0 ? "" : string.Format(CultureInfo.InvariantCulture, "house{0:00}", place);
    }

    /// <summary>The room type's name, with its number among the type's rows when there are several.</summary>
    public static string GetDisplayName(RefRoom refRoom)
    {
        string name = RefLanguage.GetValue(refRoom.RoomType.ToString());
        var same = SortedIndexes(refRoom.RoomType);
        if (same.Count < 2) return name;
        int place = same.IndexOf(refRoom.Index) + 1;
        return place <= 0 ? name : name + string.Format(CultureInfo.InvariantCulture, " {0}", place);
    }

    private static List<int> SortedIndexes(RoomType? type)
    {
        var list = new List<int>();
        foreach (var row in RefRoom.cacheMap.Values)
            if (type is null || row.RoomType == type) list.Add(row.Index);
        list.Sort();
        return list;
    }

    public override void InitCtrl()
    {
        m_imgPreview = Util.GetChildControl<Image>(GameObject, "Root/group/preview");
        m_txtName = Util.GetChildControl<Text>(GameObject, "Root/group/titleRoot/name");
        m_txtDesc = Util.GetChildControl<Text>(GameObject, "Root/group/detailRoot/txt");
        m_btnClose = Util.GetChildControl<Button>(GameObject, "Root/btn_ok");
    }

    public override void OnPreOpen()
    {
        if (m_txtName is not null) m_txtName.Value = m_roomName;
        Util.SetText(m_txtDesc, m_desc);
        if (m_previewSpriteName.Length > 0) Util.SetSprite(m_imgPreview, m_previewSpriteName, HOUSE_PREVIEW_ATLAS);
        RevealDelay.Lock(m_btnClose, ref m_coEnableClose, CLOSE_DELAY_TIME);
    }

    public override void InitMsg()
    {
        if (m_btnClose is not null) Util.AddListenerExtra(m_btnClose.OnClick, OnClickOK, "btn_normal");
    }

    public override void ClearMsg()
    {
        if (m_btnClose is not null) Util.RemoveListenerExtra(m_btnClose.OnClick, OnClickOK);
    }

    private void OnClickOK()
    {
        if (m_btnClose is null || !m_btnClose.Interactable) return;
        CloseWindow();
        if (!showInterAD) return;
        showInterAD = false;
        TQSDKMgr.Instance.ShowInterAD("UnlockRoom", null);
    }

    public override void OnClose()
    {
        base.OnClose();
        // A reveal closed by anyone leaves no advert owed to the next one.
        showInterAD = false;
        RevealDelay.Unlock(m_btnClose, ref m_coEnableClose);
        m_onCloseAction?.Invoke();
    }
}

/// <summary>The reveals' OK lock: non-interactable for a second of real time after opening.</summary>
internal static class RevealDelay
{
    public static void Lock(Button? button, ref TaskHandle? handle, float seconds)
    {
        CoDelegator.StopCoroutineEx(handle);
        handle = null;
        if (button is null) return;
        button.Interactable = false;
        handle = CoDelegator.Coroutine(EnableLater(button, seconds));
    }

    public static void Unlock(Button? button, ref TaskHandle? handle)
    {
        CoDelegator.StopCoroutineEx(handle);
        handle = null;
        if (button is not null) button.Interactable = true;
    }

    private static IEnumerator EnableLater(Button button, float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        button.Interactable = true;
    }
}
