/*
 * Gives windows a guarded open and close around the hasOpen flag, with move, scale and fade tweens
 * chosen by the WindowInfo component. DoOpen and DoClose run the subclass hooks in a fixed order,
 * then start an animation whose completion calls OnOpen or OnClose. The running tweens and the
 * mask are kept in fields, so that a reopening or an early close can take over from what is still
 * in progress. BaseWindowWrapper adds one static instance per window type, fetched through
 * WindowMgr.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// One window's lifecycle. Opening: reset, <see cref="OnPreOpen"/>, <see cref="InitMsg"/>, activate,
/// open animation (then <see cref="OnOpen"/>), mask. Closing: <see cref="ClearMsg"/>,
/// <see cref="OnPreClose"/>, close animation (then <see cref="OnClose"/>, which releases the mask and
/// deactivates). Animations run on real time; a new animation stops the running one without
/// completing it, so an interrupted open never reaches OnOpen and an interrupted close never OnClose.
/// </summary>
public abstract class BaseWindow : Behaviour
{
    public GameObject? emptyClose;
    public MaskItemView? mask;
    public WindowInfo? m_windowInfo;
    /// <summary>
    /// Changes at the start of DoOpen and DoClose, so it tells which state was last requested; a
    /// closing window is still visible while this is already false.
    /// </summary>
    public bool hasOpen;
    public Tween? tweener;
    public CanvasGroup canvasGroup = null!;

    // The fade that runs beside a scale animation; stopped with it so two fades never fight.
    private Tween? m_fadeTweener;

    public WindowInfo windowInfo
    {
        get
        {
            // Looks the component up again when the cached one is null or converts to false, and
            // adds one when the object has none.
            if (m_windowInfo is null || !m_windowInfo)
                m_windowInfo = GetComponent<WindowInfo>() ?? GameObject.AddComponent<WindowInfo>();
            return m_windowInfo;
        }
    }

    protected override void Awake()
    {
        // The backdrop is made before InitCtrl, so an override can already find it; canvasGroup is
        // assigned last and is still null inside InitCtrl.
        AddClose();
        InitCtrl();
        canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
    }

    public virtual void InitCtrl() { }
    public virtual void DestroyUI() { }
    public virtual void OnPreOpen() { }
    public virtual void OnOpen() { }
    public virtual void OnPreClose() { }

    /// <summary>
    /// An override has to call this base method, or the mask stays held and the object stays
    /// active.
    /// </summary>
    public virtual void OnClose()
    {
        mask?.ClearData();
        mask = null;
        GameObject.SetActive(false);
    }

    public virtual void InitMsg() { }
    public virtual void ClearMsg() { }
    public virtual void InitBtn() { }

    public virtual void CloseWindow() => WindowMgr.Instance.CloseWindow(GetType().Name);

    public void OnDestory() => DestroyUI();

    public void DoOpen()
    {
        // Ignores a repeated open. During a close animation hasOpen is already false, so the
        // window may reopen, and PlayOpenAnim stops the closing tweens.
        if (hasOpen) return;
        hasOpen = true;
        ResetWindow();
        OnPreOpen();
        InitMsg();
        GameObject.SetActive(true);
        PlayOpenAnim();
        AddMask();
    }

    public void DoClose(bool needPlay = true)
    {
        if (!hasOpen) return;
        hasOpen = false;
        ClearMsg();
        OnPreClose();
        if (needPlay) PlayCloseAnim();
        else
        {
            // An open animation may still be running; left alive, it would call OnOpen on the
            // closed window.
            StopAnim();
            OnClose();
        }
    }

    public void ResetWindow()
    {
        var info = windowInfo;
        Transform.LocalPosition = info.openAnimType == OpenAnimType.Position ? info.defaultPos : Vector3.Zero;
        Transform.LocalScale = Vector3.One;
        // A fading close leaves alpha at 0, and only the alpha animations set it themselves, so
        // other types would open invisible without this.
        canvasGroup.Alpha = 1f;
    }

    private void StopAnim()
    {
        tweener?.Kill();
        tweener = null;
        m_fadeTweener?.Kill();
        m_fadeTweener = null;
    }

    public void PlayOpenAnim()
    {
        StopAnim();
        var info = windowInfo;
        float time = info.animTime;
        switch (info.openAnimType)
        {
            case OpenAnimType.Position:
                Transform.LocalPosition = info.defaultPos;
                Track(Transform.DoLocalMove(info.openPos, time), opening: true);
                break;
            case OpenAnimType.Scale:
                Transform.LocalScale = Vector3.Zero;
                Track(Transform.DoScale(1f, time), opening: true);
                break;
            case OpenAnimType.Alpha:
                canvasGroup.Alpha = 0f;
                Track(canvasGroup.DoFade(1f, time), opening: true);
                break;
            case OpenAnimType.ScaleAndAlpha:
                canvasGroup.Alpha = 0f;
                Transform.LocalScale = Vector3.Zero;
                Track(Transform.DoScale(1f, time), opening: true);
                // Only the scale tween is tracked and reports completion; the fade has the same
                // length and stays silent, so OnOpen runs once.
                m_fadeTweener = canvasGroup.DoFade(1f, time).SetUpdate(true);
                break;
            case OpenAnimType.Custom:
                OnOpen();
                Log.Error("未实现");
                break;
            default:
                // Without an animation OnOpen runs inside DoOpen, before AddMask, so the mask of
                // this opening does not exist yet.
                OnOpen();
                break;
        }
    }

    public void PlayCloseAnim()
    {
        StopAnim();
        var info = windowInfo;
        float time = info.animTime;
        switch (info.closeAnimType)
        {
            case OpenAnimType.Position:
                // Starts from the open position even if an open was cut short halfway, so the
                // window jumps there before sliding back.
                Transform.LocalPosition = info.openPos;
                Track(Transform.DoLocalMove(info.defaultPos, time), opening: false);
                break;
            case OpenAnimType.Scale:
                Track(Transform.DoScale(0f, time), opening: false);
                break;
            case OpenAnimType.Alpha:
                Track(canvasGroup.DoFade(0f, time), opening: false);
                break;
            case OpenAnimType.ScaleAndAlpha:
                Track(Transform.DoScale(0f, time), opening: false);
                m_fadeTweener = canvasGroup.DoFade(0f, time).SetUpdate(true);
                break;
            case OpenAnimType.Custom:
                OnClose();
                Log.Error("未实现");
                break;
            default:
                OnClose();
                break;
        }
    }

    private void Track(Tween tween, bool opening)
    {
        tween.SetUpdate(true);
        tweener = tween;
        tween.OnComplete(opening ? OnOpenAnimEnd : OnCloseAnimEnd);
    }

    private void OnOpenAnimEnd()
    {
        // Cleared before the hook: if OnOpen closes the window, the new closing tween stays stored
        // instead of being wiped afterwards.
        tweener = null;
        OnOpen();
    }

    private void OnCloseAnimEnd()
    {
        tweener = null;
        m_fadeTweener = null;
        OnClose();
    }

    public void AddMask()
    {
        if (!windowInfo.mask) return;
        // A close interrupted by reopening never reached OnClose, so its mask is still held and
        // must be released before another is taken.
        mask?.ClearData();
        mask = WindowMgr.Instance.GetMaskView(Transform);
    }

    /// <summary>The full-size backdrop that closes the window when tapped, made once, drawn behind the content.</summary>
    public void AddClose()
    {
        if (!windowInfo.closeOnEmpty || emptyClose) return;
        var template = UIAssets.LoadPrefab("WindowClose");
        if (template is null)
        {
            Log.Error("WindowClose template is missing");
            return;
        }
        var go = template.Instantiate();
        go.Layer = GameObject.Layer;
        go.Name = "EmptyClose";
        go.Transform.SetParent(Transform, false);
        go.Transform.SetAsFirstSibling();
        var btn = go.GetComponent<Button>() ?? go.AddComponent<Button>();
        // Drops listeners the button may already carry, leaving CloseWindow as the one added here.
        btn.OnClick.RemoveAllListeners();
        btn.OnClick.AddListener(CloseWindow);
        emptyClose = go;
    }
}

/// <summary>The typed base of a concrete window: one cached instance, made from its template on first request.</summary>
public abstract class BaseWindowWrapper<T> : BaseWindow where T : BaseWindowWrapper<T>
{
    /// <summary>
    /// A static field of a generic type exists once per T, so each window class has its own
    /// instance.
    /// </summary>
    protected static T? instance_;

    public static T? Instance
    {
        get
        {
            // A cached window counts only while it converts to true and belongs to the current
            // scene; otherwise the manager is asked again, and a window of another type gives
            // null.
            if (instance_ is not null && instance_ && ReferenceEquals(instance_.GameObject.Scene, EngineLoop.Current.Scene))
                return instance_;
            instance_ = WindowMgr.Instance.GetWindow(WindowMgr.WinName<T>.Value) as T;
            return instance_;
        }
    }
}
