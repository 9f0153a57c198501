/*
 * Fits UI panels and the canvas scale to the device's screen. SafeAreaAdapter turns the safe area
 * into anchor fractions, while SafeAreaMargin turns it into offsets in canvas units.
 * UIResolutionAdapter writes its settings into a CanvasScaler, and SafeAreaMargin reads the
 * resulting scale through CanvasScale. SafeAreaAdapter and UIResolutionAdapter remember the last
 * screen state they saw and poll for a change in Update. UniversalUIAdapter runs those two again
 * on focus, resolution first.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game.SafeAreaPlugin;

/// <summary>
/// Chooses the sides that keep their safe-area margin in CalculateMargins. FullScreen has no case
/// there, so all four sides stay as measured.
/// </summary>
public enum SafeAreaType
{
    FullScreen = 0,
    TopOnly = 1,
    BottomOnly = 2,
    SidesOnly = 3,
    Custom = 4,
}

/// <summary>
/// MatchWidth and MatchHeight have no scaler mode of their own: they become MatchWidthOrHeight with
/// the weight fixed at 0 or 1.
/// </summary>
public enum ResolutionAdaptMode
{
    MatchWidthOrHeight = 0,
    MatchWidth = 1,
    MatchHeight = 2,
    Expand = 3,
    Shrink = 4,
}

/// <summary>Shrinks its panel to the screen's safe area (notches, rounded corners, the home bar) through its anchors.</summary>
public sealed class SafeAreaAdapter : Behaviour
{
    public SafeAreaType safeAreaType = SafeAreaType.FullScreen;
    public bool adaptOnStart = true;
    public bool adaptOnOrientationChange = true;
    /// <summary>
    /// Read only when the type is Custom; the other types ignore these four switches.
    /// </summary>
    public bool useTop = true, useBottom = true, useLeft = true, useRight = true;
    /// <summary>
    /// Pixels, applied after the type has zeroed its sides, so a minimum also holds on a side that
    /// is switched off: TopOnly with minLeftMargin 20 still gives a left margin of 20.
    /// </summary>
    public float minTopMargin, minBottomMargin, minLeftMargin, minRightMargin;
    public bool showDebugInfo;
    public RectTransform? rectTransform;
    public Rect lastSafeArea;
    public ScreenOrientation lastOrientation;

    protected override void Start()
    {
        // The cast gives null on an object with a plain Transform, and ApplySafeArea then returns
        // without doing anything.
        rectTransform = Transform as RectTransform;
        if (rectTransform is null)
        {
            Log.Error("SafeAreaAdapter需要RectTransform组件!");
            return;
        }
        // Stored even when adaptOnStart is off, so Update reacts only to a turn of the screen
        // after this point.
        lastOrientation = Screen.orientation;
        if (adaptOnStart) ApplySafeArea();
    }

    public void TestApplySafeArea()
    {
        // With adaptOnStart on, Start has already applied the area and the second call returns
        // early; with it off, the second call does the work.
        Start();
        ApplySafeArea();
    }

    protected override void Update()
    {
        if (!adaptOnOrientationChange || Screen.orientation == lastOrientation) return;
        lastOrientation = Screen.orientation;
        ApplySafeArea();
    }

    public void ApplySafeArea()
    {
        if (rectTransform is null) return;
        var safe = Screen.safeArea;
        // The safe area alone decides whether there is work. A call after changing only the type,
        // switches or minimums leaves the anchors as they are.
        if (safe == lastSafeArea) return;
        lastSafeArea = safe;
        var m = CalculateMargins(safe);
        ApplyMargins(m);
        if (showDebugInfo) Log.Info(string.Format("SafeArea Applied: {0}, Margins: {1}", safe, m));
    }

    /// <summary>Left, bottom, right, top in pixels, as the type and the minimums keep them.</summary>
    public Vector4 CalculateMargins(Rect safe)
    {
        // The rectangle starts at the bottom left. On a 1080 x 2400 screen with a safe area at (0,
        // 60) of size 1080 x 2220, the bottom margin is 60 and the top is 2400 - 2280 = 120.
        float left = safe.X, bottom = safe.Y;
        float right = Screen.width - (safe.X + safe.Width), top = Screen.height - (safe.Y + safe.Height);
        switch (safeAreaType)
        {
            case SafeAreaType.TopOnly: left = bottom = right = 0; break;
            case SafeAreaType.BottomOnly: left = right = top = 0; break;
            case SafeAreaType.SidesOnly: top = bottom = 0; break;
            case SafeAreaType.Custom:
                if (!useLeft) left = 0;
                if (!useBottom) bottom = 0;
                if (!useRight) right = 0;
                if (!useTop) top = 0;
                break;
        }
        return new Vector4(MathF.Max(left, minLeftMargin), MathF.Max(bottom, minBottomMargin), MathF.Max(right, minRightMargin), MathF.Max(top, minTopMargin));
    }

    private void ApplyMargins(Vector4 m)
    {
        var rt = rectTransform!;
        float w = Screen.width, h = Screen.height;
        // Guards the divisions below against a screen without a size.
        if (w <= 0 || h <= 0) return;
        // Anchors are fractions of the parent, so the margins match only if the parent covers the
        // whole screen. With 60 pixels below and 120 above on a height of 2400, the anchors run
        // from 0.025 to 0.95.
        rt.AnchorMin = new Vector2(m.X / w, m.Y / h);
        rt.AnchorMax = new Vector2(1f - m.Z / w, 1f - m.W / h);
        // Zero offsets put the panel's edges exactly on the anchors; any left over from the layout
        // would shift them.
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
    }
}

/// <summary>
/// Insets its panel by the safe-area margins plus fixed offsets, once. The margins are pixels and the
/// offsets canvas units, so the margins are divided by the canvas's scale first.
/// </summary>
public sealed class SafeAreaMargin : Behaviour
{
    /// <summary>
    /// A side switched off drops only its safe-area part; its additionalOffset is still added.
    /// </summary>
    public bool useTopMargin = true, useBottomMargin = true, useLeftMargin = true, useRightMargin = true;

    /// <summary>Left, bottom, right, top in canvas units.</summary>
    public Vector4 additionalOffset;

    public RectTransform? rectTransform;

    protected override void Start() => Apply();

    public void Apply()
    {
        rectTransform = Transform as RectTransform;
        if (rectTransform is null) return;
        var safe = Screen.safeArea;
        float k = CanvasScale(rectTransform);
        // Only the pixel part is divided: a margin of 120 pixels at scale 1.5 with an offset of 10
        // gives 80 + 10 = 90 canvas units.
        float left = (useLeftMargin ? safe.X : 0) / k + additionalOffset.X;
        float bottom = (useBottomMargin ? safe.Y : 0) / k + additionalOffset.Y;
        float right = (useRightMargin ? Screen.width - safe.XMax : 0) / k + additionalOffset.Z;
        float top = (useTopMargin ? Screen.height - safe.YMax : 0) / k + additionalOffset.W;
        rectTransform.OffsetMin = new Vector2(left, bottom);
        // The upper offset is measured from the top right anchor, so moving inwards is negative.
        // The anchors are not touched here; the values act as margins from the parent's edges only
        // when the anchors stretch over it.
        rectTransform.OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>Pixels per canvas unit of the root canvas above (1 without one).</summary>
    public static float CanvasScale(Transform t)
    {
        Canvas? root = null;
        // The walk starts at the transform itself and does not stop at the first canvas, so with
        // nested canvases the outermost one wins.
        for (var p = t; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<Canvas>() is { } c) root = c;
        if (root is null) return 1f;
        var scaler = root.GetComponent<CanvasScaler>();
        // With a scaler, the scale is computed for the present screen size instead of being read
        // from the canvas.
        float s = scaler is null ? root.ScaleFactor : scaler.ComputeScaleFactor(new Vector2(Screen.width, Screen.height));
        // A scale of zero or less becomes 1, because Apply divides by the result.
        return s > 0f ? s : 1f;
    }
}

/// <summary>Drives the canvas scaler from a reference resolution, keeping the scale inside [min, max].</summary>
public sealed class UIResolutionAdapter : Behaviour
{
    /// <summary>
    /// Both parts must be non-zero, since CalculateCurrentScale divides by them.
    /// </summary>
    public Vector2 referenceResolution = new(1920, 1080);
    public ResolutionAdaptMode adaptMode = ResolutionAdaptMode.MatchWidthOrHeight;
    /// <summary>
    /// 0 follows the width, 1 the height. Used only by the modes that do not fix the weight
    /// themselves.
    /// </summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>
    /// minScale must not exceed maxScale, or Math.Clamp throws when the adaptation is applied.
    /// </summary>
    public float minScale = 0.5f, maxScale = 2f;
    public bool autoAdaptOnResolutionChange = true;
    public CanvasScaler? canvasScaler;
    public Vector2 lastScreenSize;

    protected override void Start()
    {
        canvasScaler = GetComponent<CanvasScaler>() ?? GameObject.AddComponent<CanvasScaler>();
        lastScreenSize = new Vector2(Screen.width, Screen.height);
        ApplyResolutionAdaptation();
    }

    public void TestApplyResolutionAdaptation()
    {
        Start();
        ApplyResolutionAdaptation();
    }

    protected override void Update()
    {
        var size = new Vector2(Screen.width, Screen.height);
        if (!autoAdaptOnResolutionChange || size == lastScreenSize) return;
        lastScreenSize = size;
        ApplyResolutionAdaptation();
    }

    public void ApplyResolutionAdaptation()
    {
        // The scaler is set in Start, so a call before that does nothing.
        if (canvasScaler is null) return;
        canvasScaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        canvasScaler.ReferenceResolution = referenceResolution;
        canvasScaler.ScreenMatchMode = adaptMode switch
        {
            ResolutionAdaptMode.Expand => ScreenMatchMode.Expand,
            ResolutionAdaptMode.Shrink => ScreenMatchMode.Shrink,
            _ => ScreenMatchMode.MatchWidthOrHeight,
        };
        canvasScaler.MatchWidthOrHeight = adaptMode switch
        {
            ResolutionAdaptMode.MatchWidth => 0f,
            ResolutionAdaptMode.MatchHeight => 1f,
            _ => matchWidthOrHeight,
        };
        float s = CalculateCurrentScale();
        if (s < minScale || s > maxScale)
        {
            // The scaler's reference moves, not this adapter's: a later resize starts from the design size again.
            float k = Math.Clamp(s, minScale, maxScale);
            // Dividing the screen by k makes the width and height ratios both equal k, so the
            // match mode no longer matters. On 800 x 450 with a 1920 x 1080 reference the scale is
            // about 0.42; clamped to 0.5, the reference becomes 1600 x 900.
            canvasScaler.ReferenceResolution = new Vector2(Screen.width / k, Screen.height / k);
        }
    }

    public float CalculateCurrentScale()
    {
        float w = Screen.width / referenceResolution.X, h = Screen.height / referenceResolution.Y;
        return adaptMode switch
        {
            ResolutionAdaptMode.MatchWidth => w,
            ResolutionAdaptMode.MatchHeight => h,
            ResolutionAdaptMode.Expand => MathF.Max(w, h),
            ResolutionAdaptMode.Shrink => MathF.Min(w, h),
            _ => w + (h - w) * Math.Clamp(matchWidthOrHeight, 0f, 1f),
        };
    }
}

/// <summary>Applies both adapters of its object again when the game comes back to the front.</summary>
public sealed class UniversalUIAdapter : Behaviour
{
    public SafeAreaAdapter? safeAreaAdapter;
    public UIResolutionAdapter? resolutionAdapter;
    public bool adaptOnAwake = true;
    public bool adaptOnApplicationFocus = true;

    protected override void Awake()
    {
        // With adaptOnAwake off, only references already assigned are used on focus.
        if (adaptOnAwake) Find();
    }

    private void Find()
    {
        // A reference assigned beforehand is kept; only an empty one is looked up on this object.
        safeAreaAdapter ??= GetComponent<SafeAreaAdapter>();
        resolutionAdapter ??= GetComponent<UIResolutionAdapter>();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus || !adaptOnApplicationFocus) return;
        // The resolution pass writes the scaler every time, while the safe-area pass returns early
        // if the area is the same as before.
        resolutionAdapter?.ApplyResolutionAdaptation();
        safeAreaAdapter?.ApplySafeArea();
    }

    public void TestApplyAllAdaptations()
    {
        Find();
        resolutionAdapter?.TestApplyResolutionAdaptation();
        safeAreaAdapter?.TestApplySafeArea();
    }
}
