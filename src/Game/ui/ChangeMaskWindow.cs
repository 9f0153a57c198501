using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The curtain drawn over scene changes. Opening it plays the cover; once the screen is covered its
/// animation's "ShowMask" event runs the caller's onComplete (who swaps the scene beneath). Hiding it
/// plays the clearing, whose "HideMask" event runs onHide and closes the window.
/// </summary>
public sealed class ChangeMaskWindow : BaseWindowWrapper<ChangeMaskWindow>
{
    public const string SHOW_MASK = "ShowMask", HIDE_MASK = "HideMask";
    /// <summary>The controller's state while the screen stays covered.</summary>
    public const string COVERED_STATE = "Covered";

    public Animator? animMask;
    public AnimEvent? animEvent;
    public Action? onComplete, onHide;

    private Action<string>? m_onAnimEvent;
    private bool m_listening;

    /// <summary>
    /// Stores both callbacks (a null clears one); true covers the screen, false clears it. A cover asked
    /// for while the mask clears plays again, and one asked for while it is covered answers at once.
    /// </summary>
    public static void Show(bool show, Action? onComplete, Action? onHide)
    {
        var window = Instance;
        if (window is null)
        {
            // Without a curtain the scene change still has to happen.
            if (show) onComplete?.Invoke();
            else onHide?.Invoke();
            return;
        }
        window.onComplete = onComplete;
        window.onHide = onHide;
        if (!show)
        {
            window.animMask?.SetBool(SHOW_MASK, false);
            return;
        }
        if (!window.hasOpen)
        {
            WindowMgr.Instance.OpenWindow<ChangeMaskWindow>();
            return;
        }
        if (window.animMask is { } anim && anim.GetBool(SHOW_MASK) && anim.CurrentStateName == COVERED_STATE)
        {
            window.OnAnimEvent(SHOW_MASK);
            return;
        }
        window.animMask?.SetBool(SHOW_MASK, true);
    }

    public override void InitCtrl()
    {
        var root = GameObject.Transform.Find("Root")?.GameObject;
        animMask = root?.GetComponent<Animator>();
        animEvent = root?.GetComponent<AnimEvent>();
        m_onAnimEvent = OnAnimEvent;
    }

    public override void OnPreOpen()
    {
        // Every cover starts from the open screen.
        animMask?.Rebind();
        Listen(true);
    }

    public override void OnOpen() => animMask?.SetBool(SHOW_MASK, true);

    public override void OnClose()
    {
        Listen(false);
        base.OnClose();
    }

    private void Listen(bool on)
    {
        if (animEvent is null || m_onAnimEvent is null || on == m_listening) return;
        m_listening = on;
        if (on) animEvent.AddMsg(m_onAnimEvent);
        else animEvent.ClearMsg(m_onAnimEvent);
    }

    private void OnAnimEvent(string name)
    {
        if (!hasOpen) return;
        switch (name)
        {
            case SHOW_MASK:
                onComplete?.Invoke();
                break;
            case HIDE_MASK:
                var hide = onHide;
                hide?.Invoke();
                WindowMgr.Instance.CloseWindow<ChangeMaskWindow>();
                break;
        }
    }
}
