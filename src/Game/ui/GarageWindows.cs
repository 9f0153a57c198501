/*
 * Popups for what the garage car brings, and a plain notice about full beds. The survivor and loot
 * windows take their data through a static OpenWindow, which keeps it in static fields before
 * asking WindowMgr to open; OnPreOpen then fills the text from those fields. Their only button
 * closes the window, and OnClose hands control back by running the caller's action. The bed notice
 * carries no data and no action.
 */
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>The reveal of a survivor the garage car brought: the name, a tap to welcome them in.</summary>
public sealed class NewHumanWindow : BaseWindowWrapper<NewHumanWindow>
{
    /// <summary>
    /// Has to be stored before the window is opened, because OnPreOpen reads it; OnClose lets go of
    /// the row and the action again.
    /// </summary>
    private static RefHuman? s_row;
    private static string s_name = "";
    private static Action? s_onClose;

    public Text? txtName;
    public Button? btnClose;

    public static void OpenWindow(RefHuman row, string name, Action? onClose)
    {
        s_row = row;
        s_name = name;
        s_onClose = onClose;
        WindowMgr.Instance.OpenWindow<NewHumanWindow>();
    }

    public override void InitCtrl()
    {
        txtName = Util.GetChildControl<Text>(GameObject, "Root/name");
        btnClose = Util.GetChildControl<Button>(GameObject, "Root/btnClose");
    }

    public override void InitMsg()
    {
        if (btnClose is not null) Util.AddListenerExtra(btnClose.OnClick, CloseWindow, "btn_normal");
    }

    public override void ClearMsg()
    {
        if (btnClose is not null) Util.RemoveListenerExtra(btnClose.OnClick, CloseWindow);
    }

    public override void OnPreOpen()
    {
        // The name passed in wins; when it is null or empty the row's own name is used, and
        // without that the text is blank.
        if (txtName is not null) txtName.Value = string.IsNullOrEmpty(s_name) ? s_row?.Name ?? "" : s_name;
    }

    public override void OnClose()
    {
        base.OnClose();
        var done = s_onClose;
        // Taken out before it runs, so an action that opens the next survivor's window does not
        // lose the one it has just stored.
        s_onClose = null;
        s_row = null;
        done?.Invoke();
    }
}

/// <summary>The garage car's loot: credited as the window opens; closing it sends the crates to the piles.</summary>
public sealed class CarResWindow : BaseWindowWrapper<CarResWindow>
{
    private static Action? s_onClose;
    private static string s_summary = "";

    public Text? txtLoot;
    public Button? btnClose;

    public static void OpenWindow(List<KeyValuePair<WorldResType, int>> res, double cash, Action? onClose)
    {
        var parts = new List<string>();
        // Each entry is credited and listed by itself, so a type that appears twice gives two
        // parts. An amount of 5 reads as the type's name followed by " +5".
        foreach (var (type, amount) in res)
        {
            WorldMgr.Instance.GetResInfo(type)?.AddResCount(amount);
            parts.Add(type + " +" + amount);
        }
        // Paid here and not at the button, so closing the window must not credit anything again.
        CurrencyMgr.Instance.AddCoins(cash);
        parts.Add("$ +" + AcNumMgr.ACNum(cash));
        s_summary = string.Join("   ", parts);
        s_onClose = onClose;
        WindowMgr.Instance.OpenWindow<CarResWindow>();
    }

    public override void InitCtrl()
    {
        txtLoot = Util.GetChildControl<Text>(GameObject, "Root/loot");
        btnClose = Util.GetChildControl<Button>(GameObject, "Root/btnClose");
    }

    public override void InitMsg()
    {
        if (btnClose is not null) Util.AddListenerExtra(btnClose.OnClick, CloseWindow, "btn_money");
    }

    public override void ClearMsg()
    {
        if (btnClose is not null) Util.RemoveListenerExtra(btnClose.OnClick, CloseWindow);
    }

    public override void OnPreOpen()
    {
        if (txtLoot is not null) txtLoot.Value = s_summary;
    }

    public override void OnClose()
    {
        base.OnClose();
        var done = s_onClose;
        // Cleared first, so the action runs once for an opening and may itself open this window
        // again.
        s_onClose = null;
        done?.Invoke();
    }
}

/// <summary>Why a survivor waits by the garage: every bed is taken.</summary>
public sealed class BedTipWindow : BaseWindowWrapper<BedTipWindow>
{
    public Button? btnClose;

    /// <summary>
    /// Only the button is looked up, as the notice's text is not set from code.
    /// </summary>
    public override void InitCtrl() => btnClose = Util.GetChildControl<Button>(GameObject, "Root/btnClose");

    public override void InitMsg()
    {
        if (btnClose is not null) Util.AddListenerExtra(btnClose.OnClick, CloseWindow, "btn_normal");
    }

    public override void ClearMsg()
    {
        if (btnClose is not null) Util.RemoveListenerExtra(btnClose.OnClick, CloseWindow);
    }
}
