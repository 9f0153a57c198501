/*
 * Holds several small popups that share one life cycle: InitCtrl looks up the controls by path,
 * OnPreOpen fills in the values, and InitMsg and ClearMsg attach and detach the same click
 * handlers. Controls that are not found stay null and are skipped, so a missing button disables
 * just its own action. The loot popup is opened through its static OpenWindow, which changes the
 * player's resources before anything is shown. The others carry no data from their opener and act,
 * if at all, when a button is clicked.
 */
using System.Globalization;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>The loot a garage car brought back: granted as the popup opens; closing it runs the car's callback.</summary>
public sealed class CarResWindow : BaseWindowWrapper<CarResWindow>
{
    public Button? btnClose;
    public readonly List<ADResUIView> resViewList = new();
    public Text? txtCash;
    public readonly Dictionary<WorldResType, int> resDic = new();
    public double cash;
    public Action? callback;

    /// <summary>Grants each resource count and the cash at once, then opens the popup.</summary>
    public static void OpenWindow(IEnumerable<KeyValuePair<WorldResType, int>>? res, double cash, Action? callback)
    {
        // Adds up repeated types first: two entries of one type with counts 3 and 4 become a
        // single grant of 7, and the popup shows 7 as well. A null list gives an empty dictionary,
        // so only the cash is granted.
        var loot = new Dictionary<WorldResType, int>();
        if (res is not null)
            foreach (var (type, count) in res) loot[type] = loot.GetValueOrDefault(type) + count;
        // Granting comes before the window check, so the player gets the loot even when there is
        // no popup to show it. The popup only displays the amounts.
        foreach (var (type, count) in loot) WorldMgr.Instance.GetResInfo(type)?.AddResCount(count);
        CurrencyMgr.Instance.AddCoins(cash);
        var window = Instance;
        if (window is null)
        {
            // The callback normally waits for the close button; without a window it runs now, so
            // the caller's flow still goes on.
            callback?.Invoke();
            return;
        }
        // The window object is reused, so counts from the previous trip must go or OnPreOpen would
        // show them again.
        window.resDic.Clear();
        foreach (var (type, count) in loot) window.resDic[type] = count;
        window.cash = cash;
        window.callback = callback;
        WindowMgr.Instance.OpenWindow<CarResWindow>();
    }

    public override void InitCtrl()
    {
        btnClose = Util.GetChildControl<Button>(GameObject, "Root/btnClose");
        txtCash = Util.GetChildControl<Text>(GameObject, "Root/rewardBG/resourceRoot/cash/num");
        var root = GameObject.Transform.Find("Root/rewardBG/resourceRoot");
        if (root is null) return;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i).GameObject;
            var name = child.Name.Replace(ADResUIView.PREFIX, "", StringComparison.Ordinal);
            // Views come from the child names: what is left after removing the prefix must match a
            // WorldResType name, including case. IsDefined is needed because TryParse also accepts
            // numbers, so a child named "999" would otherwise parse to an undefined value. Other
            // children get no view and are left as they are.
            if (Enum.TryParse(name, out WorldResType type) && Enum.IsDefined(type)) resViewList.Add(new ADResUIView(type, child));
        }
    }

    public override void OnPreOpen()
    {
        foreach (var view in resViewList)
        {
            // A row shows when its type is in resDic, whatever the count: an entry of 0 is
            // displayed as "0", while a type that is absent hides its row.
            bool has = resDic.TryGetValue(view.resType, out int count);
            view.ItemGO.SetActive(has);
            if (has && view.txtCount is not null) view.txtCount.Value = count.ToString(CultureInfo.InvariantCulture);
        }
        if (txtCash is not null) txtCash.Value = AcNumMgr.ACNum(cash);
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
        Util.PlaySound("btn_money");
        // Runs before CloseWindow, so the popup is still open while the callback does its work.
        callback?.Invoke();
        CloseWindow();
    }
}

/// <summary>The trip to the next world for 500K cash; the world change itself closes this popup.</summary>
public sealed class NewWorldWindow : BaseWindowWrapper<NewWorldWindow>
{
    /// <summary>
    /// Used for both the price label and the check in OnClickNext, so the amount shown and the
    /// amount required cannot drift apart.
    /// </summary>
    public const double NEXT_WORLD_COST = 500000;

    public Button? btnClose, btnNext;
    public Text? txtMoney;

    public override void InitCtrl()
    {
        btnClose = Util.GetChildControl<Button>(GameObject, "Root/btnGroup/btn_no");
        btnNext = Util.GetChildControl<Button>(GameObject, "Root/btnGroup/btn_yes");
        txtMoney = Util.GetChildControl<Text>(GameObject, "Root/btnGroup/btn_yes/money/num");
    }

    public override void OnPreOpen()
    {
        if (txtMoney is not null) txtMoney.Value = AcNumMgr.ACNum(NEXT_WORLD_COST);
    }

    public override void InitMsg()
    {
        if (btnClose is not null) Util.AddListenerExtra(btnClose.OnClick, CloseWindow, "btn_close");
        if (btnNext is not null) Util.AddListenerExtra(btnNext.OnClick, OnClickNext, "btn_normal");
    }

    public override void ClearMsg()
    {
        if (btnClose is not null) Util.RemoveListenerExtra(btnClose.OnClick, CloseWindow);
        if (btnNext is not null) Util.RemoveListenerExtra(btnNext.OnClick, OnClickNext);
    }

    private void OnClickNext()
    {
        // Exactly 500000 is enough; with 499999 the cash tip appears instead. Neither branch
        // closes the popup here.
        if (CurrencyMgr.Instance.Gold >= NEXT_WORLD_COST) WorldMgr.Instance.NextWorld();
        else TQMsgTipWindow.ShowTip(ItemType.Cash);
    }
}

/// <summary>A one-button popup whose button only closes it.</summary>
public abstract class OneButtonWindow<T> : BaseWindowWrapper<T> where T : OneButtonWindow<T>
{
    public Button? btnClose;

    /// <summary>
    /// The path of the button below the window's root. InitCtrl reads it, so a subclass must return
    /// a usable value without relying on setup of its own.
    /// </summary>
    protected abstract string ButtonPath { get; }

    public override void InitCtrl() => btnClose = Util.GetChildControl<Button>(GameObject, ButtonPath);

    public override void InitMsg()
    {
        if (btnClose is not null) Util.AddListenerExtra(btnClose.OnClick, CloseWindow, "btn_close");
    }

    public override void ClearMsg()
    {
        if (btnClose is not null) Util.RemoveListenerExtra(btnClose.OnClick, CloseWindow);
    }
}

/// <summary>Why a survivor waits by the garage: every bed is taken.</summary>
public sealed class BedTipWindow : OneButtonWindow<BedTipWindow>
{
    protected override string ButtonPath => "Root/BG/btnYes";
}

/// <summary>The rate-the-game prompt: yes opens the platform's rating, no just closes.</summary>
public sealed class RateWindow : BaseWindowWrapper<RateWindow>
{
    public Button? btnYes, btnNo;

    public override void InitCtrl()
    {
        btnYes = Util.GetChildControl<Button>(GameObject, "Root/BG/btnYes");
        btnNo = Util.GetChildControl<Button>(GameObject, "Root/BG/btnNo");
    }

    public override void InitMsg()
    {
        if (btnYes is not null) Util.AddListenerExtra(btnYes.OnClick, OnClickYes, "btn_normal");
        if (btnNo is not null) Util.AddListenerExtra(btnNo.OnClick, CloseWindow, "btn_normal");
    }

    public override void ClearMsg()
    {
        if (btnYes is not null) Util.RemoveListenerExtra(btnYes.OnClick, OnClickYes);
        if (btnNo is not null) Util.RemoveListenerExtra(btnNo.OnClick, CloseWindow);
    }

    private void OnClickYes()
    {
        TQSDKMgr.Instance.ShowRate();
        CloseWindow();
    }
}

/// <summary>The window of the game state GameOver: nothing on it.</summary>
public sealed class GameOverWindow : BaseWindowWrapper<GameOverWindow>
{
}

/// <summary>A pause screen that nothing opens.</summary>
public sealed class PauseWindow : BaseWindowWrapper<PauseWindow>
{
}
