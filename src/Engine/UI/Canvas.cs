using System.Numerics;

namespace Burrowkeeps.Engine.UI;

/// <summary>How a root canvas is placed on the screen.</summary>
public enum RenderMode
{
    /// <summary>Covers the screen, over the scene.</summary>
    ScreenSpaceOverlay,

    /// <summary>A panel at its transform's point in the scene, facing the camera (a bar over a head, a wall's buttons).</summary>
    WorldSpace,
}

/// <summary>
/// A root of UI drawn over the scene. A root canvas covers the screen: its rectangle is the screen in
/// canvas units (see <see cref="CanvasScaler"/>) with the origin at the screen's centre. Root canvases
/// are drawn in the order of <see cref="SortingOrder"/>, and inside a canvas in hierarchy order (later
/// siblings on top). A canvas below another canvas is drawn as part of it.
/// <para>
/// A world-space canvas keeps its own size (its size delta) and hangs with its pivot at its
/// transform's world point, seen through <see cref="WorldCamera"/> (the drawing camera when unset) and
/// always facing it; one canvas unit is <see cref="WorldScale"/> world units times the transform's
/// world scale, so a scale tween on the panel or its owner grows it. World canvases are drawn after the
/// 3D scene and below every screen canvas, the farther ones first, and take touches through the same
/// ray casters: a panel under a screen window gets no touch, a nearer panel wins over a farther one,
/// and a panel behind the camera is neither drawn nor hit.
/// </para>
/// </summary>
public sealed class Canvas : Behaviour
{
    internal readonly List<Graphic> DrawList = new(64);
    private int _sortingOrder;
    private float _worldScale = 0.01f;
    internal int RegistrationIndex;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    public bool IsWorldSpace => RenderMode == RenderMode.WorldSpace;

    /// <summary>The camera a world-space canvas is seen through; the camera that draws the frame when null.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>World units per canvas unit of a world-space canvas (0.01: a 90-unit bar is 0.9 wide).</summary>
    public float WorldScale
    {
        get => _worldScale;
        set => _worldScale = float.IsFinite(value) && value > 0f ? value : 0.01f;
    }

    /// <summary>
    /// Whether a world-space canvas was placed on the screen by the last layout pass (false behind the
    /// camera or without one); screen canvases are always shown.
    /// </summary>
    public bool IsShownInWorld { get; internal set; } = true;

    /// <summary>The world-space canvas's distance in front of its camera as of the last layout pass.</summary>
    public float ViewDepth { get; internal set; }

    /// <summary>Canvas units to screen pixels of a world-space canvas, as of the last layout pass.</summary>
    internal Matrix3x2 WorldMatrix = Matrix3x2.Identity;

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    public int SortingLayer { get; set; }

    /// <summary>Screen pixels per canvas unit, from the scaler (1 without one).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas's size in canvas units as of the last layout pass.</summary>
    public Vector2 Size { get; internal set; }

    public RectTransform RectTransform { get; private set; } = null!;

    /// <summary>The graphics of this canvas in draw order, as of the last layout pass.</summary>
    public IReadOnlyList<Graphic> Graphics => DrawList;

    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t is RectTransform { CanvasComponent: { } c } && c.IsActiveAndEnabled) return false;
            return true;
        }
    }

    protected override void Awake()
    {
        if (Transform is not RectTransform rt)
        {
            Log.Error("Canvas needs a RectTransform: " + Name);
            Enabled = false;
            return;
        }
        RectTransform = rt;
        rt.CanvasComponent = this;
    }

    protected override void OnEnable()
    {
        if (RectTransform is null) return;
        UISystem.Current.RegisterCanvas(this);
        UISystem.Current.UpdateCanvasSize(this);
    }

    protected override void OnDisable() => UISystem.Current.UnregisterCanvas(this);

    protected override void OnDestroy()
    {
        if (RectTransform is not null && ReferenceEquals(RectTransform.CanvasComponent, this)) RectTransform.CanvasComponent = null;
    }

    /// <summary>A screen point (virtual pixels, y up) in canvas units with the origin at the centre.</summary>
    /// <remarks>For a world-space canvas the origin is its pivot, where its anchor point was last projected.</remarks>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        if (!IsWorldSpace) return (screen - Input.ScreenSize * 0.5f) / ScaleFactor;
        return Matrix3x2.Invert(WorldMatrix, out var inv) ? Vector2.Transform(screen, inv) : Vector2.Zero;
    }

    public Vector2 CanvasToScreen(Vector2 canvas) =>
        IsWorldSpace ? Vector2.Transform(canvas, WorldMatrix) : canvas * ScaleFactor + Input.ScreenSize * 0.5f;
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>How a scaled canvas fits a screen of another shape: a blend of width and height, or the whole reference inside (Expand) or covering (Shrink).</summary>
public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

/// <summary>Sizes a root canvas from a reference resolution, matching the width, the height or between.</summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    /// <summary>The design size of the UI in canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(750f, 1334f);

    /// <summary>0 matches the width, 1 the height; values between blend in log space.</summary>
    public float MatchWidthOrHeight { get; set; }

    public ScreenMatchMode ScreenMatchMode { get; set; }

    public float ScaleFactor { get; set; } = 1f;

    public float ComputeScaleFactor(Vector2 screen)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor > 0 ? ScaleFactor : 1f;
        if (screen.X <= 0 || screen.Y <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        float rw = screen.X / ReferenceResolution.X, rh = screen.Y / ReferenceResolution.Y;
        // Expand keeps the whole reference on screen (the smaller ratio); Shrink fills it (the larger).
        if (ScreenMatchMode == ScreenMatchMode.Expand) return MathF.Min(rw, rh);
        if (ScreenMatchMode == ScreenMatchMode.Shrink) return MathF.Max(rw, rh);
        float w = MathF.Log2(rw);
        float h = MathF.Log2(rh);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, w + (h - w) * match);
    }
}

/// <summary>One opacity and input switch for a whole subtree; alpha multiplies down nested groups.</summary>
public sealed class CanvasGroup : Behaviour, IFadeTarget
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Ignores the groups above (alpha and switches start again from here).</summary>
    public bool IgnoreParentGroups { get; set; }

    protected override void Awake()
    {
        if (Transform is RectTransform rt) rt.Group = this;
    }

    protected override void OnDestroy()
    {
        if (Transform is RectTransform rt && ReferenceEquals(rt.Group, this)) rt.Group = null;
    }
}

/// <summary>Clips the drawing and the hit tests of the subtree to this rectangle (a scroll view's viewport).</summary>
public sealed class RectMask : Behaviour
{
    protected override void Awake()
    {
        if (Transform is RectTransform rt) rt.Mask = this;
    }

    protected override void OnDestroy()
    {
        if (Transform is RectTransform rt && ReferenceEquals(rt.Mask, this)) rt.Mask = null;
    }
}

/// <summary>Making UI objects: a scene object with a rect transform, optionally under a parent.</summary>
public static class UIObject
{
    public static GameObject Create(string name, Transform? parent = null)
    {
        var go = GameObject.Create<RectTransform>(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// A world-space canvas hung on a scene transform (a head, a wall): its pivot sits at the anchor's
    /// point plus <paramref name="offset"/> in the anchor's space, one canvas unit is
    /// <paramref name="worldScale"/> world units, and it takes touches through a standard ray caster.
    /// </summary>
    public static Canvas CreateWorldCanvas(string name, Transform anchor, Vector2 size, float worldScale = 0.01f, Vector3 offset = default)
    {
        var go = Create(name, anchor);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldScale = worldScale;
        // Placed after the canvas exists: a new canvas starts out sized to the screen.
        var rt = go.GetRect();
        rt.SizeDelta = size;
        rt.LocalPosition = offset;
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    public static RectTransform GetRect(this GameObject go) =>
        go.Transform as RectTransform ?? throw new InvalidOperationException(go.Name + " has no RectTransform");

    public static RectTransform? GetRectOrNull(this GameObject go) => go.Transform as RectTransform;
}
