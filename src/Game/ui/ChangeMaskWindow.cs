namespace Burrowkeeps.Game;

// Placeholder for the full-screen mask (filled by the windows work). The real window runs onComplete
// from its "ShowMask" animation event and onHide from "HideMask"; here the two events are methods.
public sealed class ChangeMaskWindow : Singleton<ChangeMaskWindow>
{
    private Action? m_onComplete;
    private Action? m_onHide;

    public static void Show(bool show, Action? onComplete, Action? onHide)
    {
        PendingCalls.Record("ChangeMaskWindow.Show " + show);
        Instance.m_onComplete = onComplete;
        Instance.m_onHide = onHide;
        if (show) WindowMgr.Instance.OpenWindow<ChangeMaskWindow>();
    }

    /// <summary>The screen is fully covered.</summary>
    public static void OnShowMask() => Instance.m_onComplete?.Invoke();

    /// <summary>The mask has gone.</summary>
    public static void OnHideMask()
    {
        Instance.m_onHide?.Invoke();
        WindowMgr.Instance.CloseWindow<ChangeMaskWindow>();
    }
}
