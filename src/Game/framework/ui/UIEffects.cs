/*
 * Moves UI elements with tweens and fits layouts to the shape of the screen. The two pooled
 * effects are set up with Init, then started with Fly or SpawnWithExplode, or with SetData and
 * Play, and hand their object back to ObjectPool when the motion ends. Adapt and CanvasAdapt act
 * once, in Awake, on screen width divided by height. For window entrances WinAnimProxy keeps the
 * clock and the count of unfinished elements, while each WinAnimData animates one element and
 * reports its end through the delegate given to Reset.
 */
using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>An icon that flies to a counter, optionally bursting out to a random nearby point first.</summary>
public sealed class FxFlyProxy : Behaviour
{
    public Image? imgIcon;
    public float flySpeed = 500f;
    public Vector3 targetPos;
    public Action? action;
    public Tween? tweener;

    protected override void Awake() => imgIcon = Util.GetChildControl<Image>(GameObject, "imgIcon");

    public void Init(string iconStr, string uiPath, float scale)
    {
        imgIcon ??= Util.GetChildControl<Image>(GameObject, "imgIcon");
        Util.SetSprite(imgIcon, iconStr, uiPath);
        if (imgIcon is not null) imgIcon.Transform.LocalScale = new Vector3(scale);
    }

    public void Fly(Vector3 uiPos, Vector3 targetPos, Action? action)
    {
        Transform.LocalPosition = uiPos;
        this.targetPos = targetPos;
        this.action = action;
        Leg(targetPos, Vector3.Distance(uiPos, targetPos) / flySpeed, Arrive);
    }

    public void SpawnWithExplode(Vector3 uiPos, Vector3 targetPos, Action? action)
    {
        Transform.LocalPosition = uiPos;
        this.targetPos = targetPos;
        this.action = action;
        int a = GameRandom.Range(100, 200);
        int angle = GameRandom.Range(0, 360);
        float rad = angle * MathX.Deg2Rad;
        var burst = uiPos + new Vector3(a * MathF.Cos(rad), a * MathF.Sin(rad), 0f);
        // Both legs run at flySpeed: with a = 150 and 500 units per second the burst takes 0.3 s.
        // The second leg is built only when the first ends and reads the targetPos field then, so
        // a target changed during the burst is still reached.
        Leg(burst, a / flySpeed, () => Leg(this.targetPos, Vector3.Distance(burst, this.targetPos) / flySpeed, Arrive));
    }

    /// <summary>
    /// Keeps the current leg in tweener, so Recycle can kill whichever of the two is under way.
    /// </summary>
    private void Leg(Vector3 to, float duration, Action onEnd) => tweener = Transform.DoLocalMove(to, duration).OnComplete(onEnd);

    private void Arrive()
    {
        // Both fields are emptied before the call, so Recycle finds no finished tween to kill and
        // the action cannot run twice.
        tweener = null;
        var a = action;
        action = null;
        a?.Invoke();
        Recycle();
    }

    /// <summary>Stops the flight where it is (its action never runs) and returns the icon to the pool.</summary>
    public void Recycle()
    {
        tweener?.Kill();
        tweener = null;
        action = null;
        ObjectPool.Instance.Recycle(GameObject, false);
    }
}

/// <summary>A popup of an amount with an icon: it pops, rises, fades and goes back to the pool.</summary>
public sealed class FxFlyItemGetProxy : Behaviour
{
    public Text? txt;
    public Vector3 defaultTxtPos;
    public Color defaultTxtColor;
    public Image? imgIcon;
    public Color defaultIconColor;
    public TaskHandle? coDelayAnim;
    public Tween? tweener;
    private bool m_inited;

    /// <summary>
    /// Reads the resting position and colours only on the first call. A reused popup comes back
    /// raised and faded out, and reading it again would make that state the default.
    /// </summary>
    public void Init()
    {
        if (m_inited) return;
        m_inited = true;
        txt = Util.GetChildControl<Text>(GameObject, "txt");
        imgIcon = Util.GetChildControl<Image>(GameObject, "txt/icon");
        if (txt is not null) { defaultTxtPos = txt.Transform.LocalPosition; defaultTxtColor = txt.Color; }
        if (imgIcon is not null) defaultIconColor = imgIcon.Color;
    }

    public void SetData(string value, string iconStr, string pathStr)
    {
        if (txt is not null) txt.Value = value;
        // An empty icon name leaves the sprite of the previous use in place.
        if (!string.IsNullOrEmpty(iconStr)) Util.SetSprite(imgIcon, iconStr, pathStr);
    }

    public void Play(float time)
    {
        // Undoes what the last run left behind; scale zero hides the text until the first pop
        // step.
        if (txt is not null)
        {
            txt.Transform.LocalPosition = defaultTxtPos;
            txt.Transform.LocalScale = Vector3.Zero;
            txt.Color = defaultTxtColor;
        }
        if (imgIcon is not null) imgIcon.Color = defaultIconColor;
        if (coDelayAnim is not null) CoDelegator.StopCoroutineEx(coDelayAnim);
        coDelayAnim = CoDelegator.Coroutine(PlayAnim(time));
    }

    /// <summary>
    /// With a text the steps add up to 0.5 s plus the given rise time, so time = 0.6 lasts about
    /// 1.1 s. Without one the object goes straight back to the pool.
    /// </summary>
    private IEnumerator PlayAnim(float time)
    {
        if (txt is not null)
        {
            var t = txt.Transform;
            yield return tweener = t.DoScale(1.2f, 0.05f);
            yield return tweener = t.DoScale(0.9f, 0.05f);
            yield return tweener = t.DoScale(1f, 0.1f);
            yield return new WaitForSeconds(0.15f);
            yield return tweener = t.DoLocalMoveY(100f, time);
            yield return new WaitForSeconds(0.05f);
            // The icon is a child of the text and shares its scaling and rise, but its colour is
            // its own and needs a separate fade. It is not yielded on, so both fades run together.
            imgIcon?.DoFade(0f, 0.1f);
            yield return tweener = txt.DoFade(0f, 0.1f);
        }
        tweener = null;
        coDelayAnim = null;
        ObjectPool.Instance.Recycle(GameObject, true);
    }
}

/// <summary>One-time scale and placement corrections of a UI element by the screen's aspect ratio.</summary>
public sealed class Adapt : Behaviour
{
    public float ipadScale = 0.6f;
    public float iphoneXScale = 0.9f;
    public float baseScale = 1f;
    public Vector3 iphoneXOffsetPos;
    public Vector3 ipadOffsetPos;
    public Vector2 ipadOffsetSize;
    public RectTransform? rt;

    protected override void Awake()
    {
        rt = Transform as RectTransform;
        float aspect = Input.ScreenSize.X / Input.ScreenSize.Y;
        // 768 x 1024 gives 0.75 and takes this branch, 750 x 1334 gives 0.56 and changes only the
        // scale, 1125 x 2436 gives 0.46 and takes the last. The offsets are added to the placed
        // position, which is right only because Awake runs once.
        if (aspect > 0.7f)
        {
            Transform.LocalScale = new Vector3(ipadScale);
            Transform.LocalPosition += ipadOffsetPos;
            if (rt is not null) rt.SizeDelta += ipadOffsetSize;
        }
        else if (aspect > 0.5f) Transform.LocalScale = new Vector3(baseScale);
        else
        {
            Transform.LocalScale = new Vector3(iphoneXScale);
            Transform.LocalPosition += iphoneXOffsetPos;
        }
    }
}

/// <summary>Matches a canvas by height on wide screens and by width otherwise.</summary>
public sealed class CanvasAdapt : Behaviour
{
    public CanvasScaler? canvasScaler;
    public float ipadMatch = 1f;

    protected override void Awake()
    {
        canvasScaler = GetComponent<CanvasScaler>();
        if (canvasScaler is null) return;
        float aspect = Input.ScreenSize.X / Input.ScreenSize.Y;
        // A match of 1 follows the height and 0 the width; 750 x 1334 (0.56) stays on width.
        canvasScaler.MatchWidthOrHeight = aspect > 0.6f ? ipadMatch : 0f;
    }
}

/// <summary>
/// Pos slides from startPos to endPos; Scale grows from zero to one and ignores both positions.
/// </summary>
public enum WinAnimType
{
    Pos = 0,
    Scale = 1,
}

/// <summary>One staged element of a window's entrance.</summary>
public sealed class WinAnimData
{
    public WinAnimProxy? proxy;
    public RectTransform? rectTr;
    public WinAnimType type;
    public Vector2 startPos;
    public Vector2 endPos;
    public float startTime;
    public float playTime;
    public Action? completeAction;
    public Action? completeCallback;
    public Tween? tweener;

    /// <summary>
    /// Puts the element in its hidden or starting state. The null tweener also marks it as not yet
    /// started, which is what WinAnimProxy.Update looks for.
    /// </summary>
    public void Reset(Action onComplete)
    {
        tweener?.Kill();
        tweener = null;
        completeAction = onComplete;
        if (rectTr is null) return;
        if (type == WinAnimType.Pos) rectTr.AnchoredPosition = startPos;
        else rectTr.LocalScale = Vector3.Zero;
    }

    public void PlayAnim()
    {
        // An entry without an element still runs a zero-length tween, so its end is counted and
        // inPlaying can turn false.
        if (rectTr is null)
        {
            tweener = Tweens.To(0f, 1f, 0f, null);
            tweener.OnComplete(Finish);
            return;
        }
        var rt = rectTr;
        tweener = type == WinAnimType.Pos
            ? Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, endPos, playTime)
            : rt.DoScale(1f, playTime);
        tweener.OnComplete(Finish);
    }

    private void Finish()
    {
        // The count goes down first, so the callback of the last element already sees inPlaying as
        // false.
        completeAction?.Invoke();
        completeCallback?.Invoke();
    }

    public void SetCallback(Action? action) => completeCallback = action;
}

/// <summary>Staged entrance animations: each element starts at its own time after the object becomes active.</summary>
public sealed class WinAnimProxy : Behaviour
{
    public List<WinAnimData> animDataList = new();
    public float curTime;
    public int playAnimCount;
    private Action? m_countDown;

    public bool inPlaying => playAnimCount > 0 && GameObject.ActiveInHierarchy;

    /// <summary>
    /// Replaces the callback on entries with this same element; Reset leaves it alone, so it fires
    /// again each time the window is shown.
    /// </summary>
    public void SetCallback(RectTransform element, Action? action)
    {
        foreach (var d in animDataList)
            if (ReferenceEquals(d.rectTr, element)) d.SetCallback(action);
    }

    protected override void OnEnable()
    {
        curTime = 0f;
        playAnimCount = animDataList.Count;
        // One delegate is made and reused for all entries and later activations.
        m_countDown ??= () => playAnimCount--;
        foreach (var d in animDataList) d.Reset(m_countDown);
    }

    protected override void Update()
    {
        if (playAnimCount <= 0) return;
        curTime += FrameTime.DeltaTime;
        // A finished entry keeps its tweener, so it is not started again before the next Reset.
        // With frames of 0.1 s a startTime of 0.25 begins at about 0.3.
        foreach (var d in animDataList)
            if (d.tweener is null && curTime >= d.startTime) d.PlayAnim();
    }

    protected override void OnDisable() => curTime = 0f;
}
