namespace Burrowkeeps.Game;

// A shell for the full-screen mask until the windows work fills it. The real window runs onComplete
// from its "ShowMask" animation event and onHide from "HideMask"; here the two events are methods.
public sealed class ChangeMaskWindow : BaseWindowWrapper<ChangeMaskWindow>
{
    private static Action? s_onComplete;
    private static Action? s_onHide;

    public static void Show(bool show, Action? onComplete, Action? onHide)
    {
        PendingCalls.Record("ChangeMaskWindow.Show " + show);
        s_onComplete = onComplete;
        s_onHide = onHide;
        if (show) WindowMgr.Instance.OpenWindow<ChangeMaskWindow>();
    }

    /// <summary>The screen is fully covered.</summary>
    public static void OnShowMask() => s_onComplete?.Invoke();

    /// <summary>The mask has gone.</summary>
    public static void OnHideMask()
    {
        s_onHide?.Invoke();
        WindowMgr.Instance.CloseWindow<ChangeMaskWindow>();
    }
}
