using System.Globalization;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// Placeholder: the UI windows work fills the toast; until then each toast is recorded with its text.
public sealed class TQMsgTipWindow
{
    public static void ShowTip(string key, params object[] args) =>
        PendingCalls.Record("TQMsgTipWindow.ShowTip " + (args.Length == 0 ? key : string.Format(GameCulture.EnUs, key, args)));

    /// <summary>The shortage toast of a currency ("Not enough cash").</summary>
    public static void ShowTip(ItemType type) => ShowTip(type == ItemType.Diamond ? "Not enough diamonds" : "Not enough cash");

    public static void ShowNoAdTip() => PendingCalls.Record("TQMsgTipWindow.ShowNoAdTip");
}
