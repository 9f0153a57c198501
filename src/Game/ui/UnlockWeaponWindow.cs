namespace Burrowkeeps.Game;

// Placeholder: the UI windows work fills the new-weapon popup; this records what it was asked to show.
public sealed class UnlockWeaponWindow : BaseWindowWrapper<UnlockWeaponWindow>
{
    public static int level;
    public static bool showInterAD;

    public static void OpenWindow(int level, string name, bool showInterAD, Action? onClose)
    {
        PendingCalls.Record("UnlockWeaponWindow.OpenWindow " + level + " " + showInterAD);
        UnlockWeaponWindow.level = level;
        UnlockWeaponWindow.showInterAD = showInterAD;
        WindowMgr.Instance.OpenWindow<UnlockWeaponWindow>();
    }
}
