using System.Numerics;

namespace Burrowkeeps.Engine.UI;

/// <summary>
/// The UI of one engine loop. In the frame's layout phase it sizes the root canvases to the screen,
/// runs the layout groups and content size fitters, and works out every element's screen matrix,
/// canvas-group alpha, clip rectangle and draw order. In the input phase it hit-tests the pointer
/// against that result (exactly one top-most target over all canvases) and sends the pointer events:
/// down, up, click (press and release on the same handler without a drag), enter, exit, drag
/// begin/move/end (after the pointer moved <see cref="DragThreshold"/> pixels) and scroll.
/// </summary>
public sealed class UISystem : IFrameSystem
{
    private static UISystem? s_cached;
    private static EngineLoop? s_cachedLoop;

    private readonly EngineLoop _loop;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<GraphicRaycaster> _raycasters = new();
    private readonly List<RaycastResult> _results = new();
    private readonly PointerEventData _pointer = new();
    private readonly PointerEventData _probe = new(); // hit tests, so the live pointer's position stays its own
    private readonly InputStage _input;
    private int _registrations;
    private bool _pressed;
    private int _frame;

    private UISystem(EngineLoop loop)
    {
        _loop = loop;
        _input = new InputStage(this);
    }

    /// <summary>The UI of the current loop, installed into it on first use.</summary>
    public static UISystem Current
    {
        get
        {
            var loop = EngineLoop.Current;
            if (ReferenceEquals(loop, s_cachedLoop) && s_cached is not null) return s_cached;
            var sys = loop.GetSystem<UISystem>();
            if (sys is null)
            {
                sys = new UISystem(loop);
                loop.AddSystem(sys);
                loop.AddSystem(sys._input);
            }
            s_cachedLoop = loop;
            s_cached = sys;
            return sys;
        }
    }

    public FramePhase Phase => FramePhase.Layout;

    /// <summary>Pixels the pointer must move while held before a drag starts (and the press stops being a tap).</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Root canvases in draw order (bottom first), as of the last layout pass.</summary>
    public IReadOnlyList<Canvas> Canvases => _sorted;

    public PointerEventData Pointer => _pointer;

    internal void RegisterCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.RegistrationIndex = _registrations++;
        _canvases.Add(c);
        // The sorted list has room for every canvas once it is made, so a panel first shown in play grows nothing.
        if (_sorted.Capacity < _canvases.Capacity) _sorted.Capacity = _canvases.Capacity;
    }

    internal void UnregisterCanvas(Canvas c) => _canvases.Remove(c);

    /// <summary>Room for <paramref name="more"/> canvases beyond those shown now (a bar over a figure to come), so showing them grows no list.</summary>
    public void ReserveCanvases(int more)
    {
        _canvases.EnsureCapacity(_canvases.Count + Math.Max(0, more));
        if (_sorted.Capacity < _canvases.Capacity) _sorted.Capacity = _canvases.Capacity;
        _raycasters.EnsureCapacity(_raycasters.Count + Math.Max(0, more));
    }

    internal void RegisterRaycaster(GraphicRaycaster r)
    {
        if (!_raycasters.Contains(r)) _raycasters.Add(r);
    }

    internal void UnregisterRaycaster(GraphicRaycaster r) => _raycasters.Remove(r);

    internal void UpdateCanvasSize(Canvas c)
    {
        var screen = Input.ScreenSize;
        var scaler = c.GetComponent<CanvasScaler>();
        float sf = scaler is not null && scaler.IsActiveAndEnabled ? scaler.ComputeScaleFactor(screen) : 1f;
        if (sf <= 0f || float.IsNaN(sf)) sf = 1f;
        if (c.IsWorldSpace)
        {
            // A panel in the world keeps the size its template gave it; its scale comes from the camera.
            if (c.RectTransform is not null) c.Size = c.RectTransform.Size;
            return;
        }
        c.ScaleFactor = sf;
        c.Size = screen / sf;
        if (c.IsRootCanvas && c.RectTransform is not null) c.RectTransform.DriveSize(c.Size);
    }

    // ---- Layout phase ----

    public void Run(EngineLoop loop) => LayoutNow();

    /// <summary>Runs the layout pass at once (tests, and code that must read positions before the frame's pass).</summary>
    public void LayoutNow()
    {
        _frame++;
        SortCanvases();
        var screen = Input.ScreenSize;
        for (int i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            UpdateCanvasSize(c);
            var rt = c.RectTransform;
            LayoutNode(rt);
            c.DrawList.Clear();
            if (c.IsWorldSpace && !c.IsShownInWorld)
            {
                MarkHidden(rt);
                continue;
            }
            int depth = 0;
            var m = c.IsWorldSpace ? c.WorldMatrix : Matrix3x2.CreateScale(c.ScaleFactor) * Matrix3x2.CreateTranslation(screen * 0.5f);
            Walk(rt, c, m, 1f, true, true, default, false, ref depth, isRoot: true);
        }
    }

    private void SortCanvases()
    {
        _sorted.Clear();
        Camera? camera = null;
        bool cameraLooked = false;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsAlive || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            if (c.IsWorldSpace)
            {
                var own = c.WorldCamera;
                if (own is null || !own.IsAlive || !own.IsActiveAndEnabled)
                {
                    if (!cameraLooked) { camera = Camera.Drawing; cameraLooked = true; }
                    own = camera;
                }
                PlaceInWorld(c, own);
            }
            else c.IsShownInWorld = true;
            // Insertion keeps the list sorted by order, then by registration, without allocating.
            int at = _sorted.Count;
            while (at > 0 && Before(c, _sorted[at - 1])) at--;
            _sorted.Insert(at, c);
        }
    }

    // World panels lie under every screen canvas, the farther first, so the nearer one draws over it
    // and takes the touch; a canvas's order only breaks ties between panels at one depth.
    private static bool Before(Canvas a, Canvas b)
    {
        if (a.IsWorldSpace != b.IsWorldSpace) return a.IsWorldSpace;
        if (a.IsWorldSpace && a.ViewDepth != b.ViewDepth) return a.ViewDepth > b.ViewDepth;
        return a.SortingOrder != b.SortingOrder ? a.SortingOrder < b.SortingOrder : a.RegistrationIndex < b.RegistrationIndex;
    }

    /// <summary>
    /// Projects a world-space canvas's anchor through the camera: where its pivot lands on the screen
    /// and how many pixels one canvas unit covers there. Behind the camera, past its far plane, far
    /// off the screen or without a camera it is not shown.
    /// </summary>
    private static void PlaceInWorld(Canvas c, Camera? camera)
    {
        c.IsShownInWorld = false;
        c.ViewDepth = float.MaxValue;
        if (camera is null) return;
        var t = c.Transform;
        // Seen from where the frame is drawn: a shaking camera shakes the panels with the scene.
        var p = camera.WorldToScreenPoint(t.Position - camera.ViewOffset);
        float depth = p.Z;
        if (!(depth > camera.NearClip) || depth > camera.FarClip || !float.IsFinite(p.X) || !float.IsFinite(p.Y)) return;
        float screenHeight = Input.ScreenSize.Y;
        float viewHeight = camera.Orthographic
            ? 2f * camera.OrthographicSize
            : 2f * MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad) * depth;
        if (!(viewHeight > 1e-6f) || !float.IsFinite(viewHeight)) return;
        float unit = screenHeight / viewHeight * c.WorldScale;
        var lossy = t.LossyScale;
        float kx = unit * lossy.X, ky = unit * lossy.Y;
        if (!float.IsFinite(kx) || !float.IsFinite(ky)) return;
        // Wholly off the screen, however its children are laid out round the pivot: not worth a walk.
        var screen = Input.ScreenSize;
        var size = c.RectTransform?.Size ?? Vector2.Zero;
        float reach = MathF.Max(size.X, size.Y) * MathF.Max(MathF.Abs(kx), MathF.Abs(ky)) * 2f;
        if (p.X < -reach || p.Y < -reach || p.X > screen.X + reach || p.Y > screen.Y + reach) return;
        c.WorldMatrix = Matrix3x2.CreateScale(kx, ky) * Matrix3x2.CreateTranslation(p.X, p.Y);
        c.ScaleFactor = MathF.Abs(ky) > 1e-9f ? MathF.Abs(ky) : 1f;
        c.ViewDepth = depth;
        c.IsShownInWorld = true;
    }

    private static void LayoutNode(RectTransform rt)
    {
        var children = rt.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child && child.GameObject.ActiveSelf) LayoutNode(child);
        var fitter = rt.Fitter;
        if (fitter is not null && fitter.IsActiveAndEnabled) fitter.Apply();
        var group = rt.LayoutGroup;
        if (group is not null && group.IsActiveAndEnabled) group.Arrange();
    }

    private void Walk(Transform t, Canvas canvas, Matrix3x2 parent, float alpha, bool blocks, bool interactable,
        Rect clip, bool hasClip, ref int depth, bool isRoot)
    {
        var m = isRoot ? parent : UIMath.LocalMatrix(t) * parent;
        var rt = t as RectTransform;
        if (rt is not null)
        {
            rt.ScreenMatrix = m;
            rt.LaidOutFrame = _frame;
            var group = rt.Group;
            if (group is not null && group.IsActiveAndEnabled)
            {
                if (group.IgnoreParentGroups) { alpha = group.Alpha; blocks = group.BlocksRaycasts; interactable = group.Interactable; }
                else { alpha *= group.Alpha; blocks &= group.BlocksRaycasts; interactable &= group.Interactable; }
            }
            rt.InteractableInHierarchy = interactable;
            var mask = rt.Mask;
            if (mask is not null && mask.IsActiveAndEnabled)
            {
                var bounds = UIMath.Bounds(rt.Rect, m);
                clip = hasClip ? clip.Intersect(bounds) : bounds;
                hasClip = true;
            }
            var g = rt.Graphic;
            if (g is not null && g.IsActiveAndEnabled)
            {
                g.Depth = depth++;
                g.Canvas = canvas;
                g.GroupAlpha = alpha;
                g.BlocksRaycastsInHierarchy = blocks;
                g.ClipRect = clip;
                g.HasClip = hasClip;
                canvas.DrawList.Add(g);
            }
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.ActiveSelf) { MarkHidden(child); continue; }
            Walk(child, canvas, m, alpha, blocks, interactable, clip, hasClip, ref depth, isRoot: false);
        }
    }

    // Graphics under an inactive node keep no stale depth, so a hit test never finds them.
    private static void MarkHidden(Transform t)
    {
        if (t is RectTransform { Graphic: { } g }) g.Depth = -1;
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) MarkHidden(children[i]);
    }

    // ---- Hit testing ----

    /// <summary>
    /// The one top-most target at a screen point over all canvases (top canvas first, then the
    /// greatest depth), through the canvases' ray casters. False when nothing is hit.
    /// </summary>
    public bool RaycastTop(Vector2 screenPoint, out RaycastResult result)
    {
        _results.Clear();
        _probe.Position = screenPoint;
        for (int i = _sorted.Count - 1; i >= 0; i--)
        {
            var canvas = _sorted[i];
            if (!canvas.IsAlive || !canvas.IsActiveAndEnabled) continue;
            for (int r = 0; r < _raycasters.Count; r++)
            {
                var caster = _raycasters[r];
                if (!ReferenceEquals(caster.Canvas, canvas) || !caster.IsActiveAndEnabled) continue;
                int before = _results.Count;
                caster.Raycast(_probe, _results);
                if (_results.Count > before)
                {
                    result = _results[before];
                    return true;
                }
            }
        }
        result = default;
        return false;
    }

    /// <summary>Whether a screen point is over a UI element that takes touches (world input ignores such touches).</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => RaycastTop(screenPoint, out _);

    /// <summary>Whether the pointer is over the UI now.</summary>
    public static bool IsPointerOverUI() => Current.IsPointerOverUI(Input.MousePosition);

    // ---- Input phase ----

    private sealed class InputStage(UISystem owner) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Input;
        public void Run(EngineLoop loop) => owner.ProcessPointer();
    }

    private void ProcessPointer()
    {
        var e = _pointer;
        var pos = Input.MousePosition;
        var previous = e.Position;
        RaycastTop(pos, out var hit);
        e.Position = pos;
        e.Delta = pos - previous;
        e.PointerCurrentRaycast = hit;
        e.ScrollDelta = Input.ScrollDelta;
        var target = hit.GameObject;

        UpdateHover(e, target);

        if (Input.GetMouseButtonDown(0))
        {
            _pressed = true;
            e.Button = 0;
            e.PressPosition = pos;
            e.Delta = Vector2.Zero;
            e.Dragging = false;
            e.EligibleForClick = true;
            e.PointerPressRaycast = hit;
            e.RawPointerPress = target;
            var press = Execute<IPointerDownHandler>(target, e, static (h, d) => h.OnPointerDown(d));
            var click = GetEventHandler<IPointerClickHandler>(target);
            e.PointerPress = press ?? click;
            e.PointerClick = click;
            e.PointerDrag = GetEventHandler<IDragHandler>(target);
            if (e.PointerDrag is not null) Execute<IInitializePotentialDragHandler>(e.PointerDrag, e, static (h, d) => h.OnInitializePotentialDrag(d));
        }

        if (_pressed && Input.GetMouseButton(0))
        {
            if (e.PointerDrag is not null && !e.Dragging && Vector2.Distance(pos, e.PressPosition) >= DragThreshold)
            {
                Execute<IBeginDragHandler>(e.PointerDrag, e, static (h, d) => h.OnBeginDrag(d));
                e.Dragging = true;
                // A press that turned into a drag is never a tap, whoever handles it.
                e.EligibleForClick = false;
                if (!ReferenceEquals(e.PointerPress, e.PointerDrag))
                {
                    // The press turned into a drag of something else: the pressed control lets go, no tap.
                    Execute<IPointerUpHandler>(e.PointerPress, e, static (h, d) => h.OnPointerUp(d));
                    e.PointerPress = null;
                    e.PointerClick = null;
                }
            }
            if (e.Dragging && e.Delta != Vector2.Zero && e.PointerDrag is not null)
                Execute<IDragHandler>(e.PointerDrag, e, static (h, d) => h.OnDrag(d));
        }

        if (_pressed && (Input.GetMouseButtonUp(0) || !Input.GetMouseButton(0)))
        {
            _pressed = false;
            Execute<IPointerUpHandler>(e.PointerPress, e, static (h, d) => h.OnPointerUp(d));
            var clickTarget = GetEventHandler<IPointerClickHandler>(target);
            if (e.EligibleForClick && clickTarget is not null && ReferenceEquals(clickTarget, e.PointerClick))
                Execute<IPointerClickHandler>(clickTarget, e, static (h, d) => h.OnPointerClick(d));
            if (e.Dragging && e.PointerDrag is not null)
                Execute<IEndDragHandler>(e.PointerDrag, e, static (h, d) => h.OnEndDrag(d));
            e.Dragging = false;
            e.EligibleForClick = false;
            e.PointerPress = null;
            e.PointerClick = null;
            e.PointerDrag = null;
            e.RawPointerPress = null;
        }

        if (e.ScrollDelta != 0f && target is not null)
        {
            var h = GetEventHandler<IScrollHandler>(target);
            if (h is not null) Execute<IScrollHandler>(h, e, static (x, d) => x.OnScroll(d));
        }
    }

    private static void UpdateHover(PointerEventData e, GameObject? target)
    {
        var old = e.PointerEnter;
        if (ReferenceEquals(old, target)) return;
        if (old is not null && old.IsAlive)
            Execute<IPointerExitHandler>(old, e, static (h, d) => h.OnPointerExit(d));
        e.PointerEnter = target;
        if (target is not null)
            Execute<IPointerEnterHandler>(target, e, static (h, d) => h.OnPointerEnter(d));
    }

    /// <summary>The nearest object at or above <paramref name="go"/> with an enabled handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventHandler
    {
        // A destroyed object still knows its old parent; its events must not fall through to it.
        if (go is null || !go.IsAlive) return null;
        for (var t = go?.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class, IEventHandler
    {
        if (!go.IsAlive || !go.ActiveInHierarchy) return false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i] is Behaviour b && b.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Runs the handlers of type T on the nearest object that has one; returns that object.</summary>
    public static GameObject? Execute<T>(GameObject? go, PointerEventData e, Action<T, PointerEventData> call) where T : class, IEventHandler
    {
        var handler = GetEventHandler<T>(go);
        if (handler is null) return null;
        var comps = handler.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try { call(h, e); }
            catch (Exception ex) { Log.Exception(ex, typeof(T).Name + " on " + handler.Name); }
            if (!handler.IsAlive) break;
        }
        return handler;
    }
}
