/*
 * Scrolls a content rectangle inside a viewport by changing its anchored position. Drag and wheel
 * handlers move it directly, while LateUpdate runs inertia and edge correction, measures the drag
 * speed and reports changes against the state stored in the previous frame. Edge limits come from
 * CalculateOffset, which compares ContentBounds with ViewBounds in the viewport's local space.
 * OnDrag has an effect only after OnBeginDrag has recorded its starting points, and a change made
 * through the normalised properties is reported by the next LateUpdate.
 */
using System.Numerics;

namespace Burrowkeeps.Engine.UI;

public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: the content moves inside the viewport when dragged (clamped to its edges), goes on
/// with inertia after a release, and reports its normalised position whenever the content moved or
/// changed size. A disabled scroll view cannot be dragged and reports nothing.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private bool _dragging;
    /// <summary>
    /// Pointer in viewport space and content position at the start of the drag; each move is
    /// computed from this pair, so errors don't add up.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPos;
    private Vector2 _prevPosition;
    private Rect _prevContentBounds, _prevViewBounds;
    /// <summary>
    /// False until the first LateUpdate with content, so that the initial state isn't reported as a
    /// change.
    /// </summary>
    private bool _hasPrev;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; its own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Clamped;
    /// <summary>
    /// Time scale of the return to the edge in seconds; 0 or less snaps back in one frame.
    /// </summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>
    /// Share of the velocity left after one second: at 0.135, a speed of 1000 falls to 135.
    /// </summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public Vector2 Velocity { get; set; }

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public bool IsDragging => _dragging;

    public RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    public void StopMovement() => Velocity = Vector2.Zero;

    protected override void OnDisable()
    {
        // Ends the drag here, so a view enabled again doesn't go on from old starting points.
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    /// <summary>The content's rectangle in the viewport's space, widened to the viewport where it is smaller.</summary>
    public Rect ContentBounds
    {
        get
        {
            if (Content is null) return default;
            // Uses the current transform values rather than the last layout's screen matrix, so a
            // move made earlier in the frame already counts.
            var b = UIMath.Bounds(Content.Rect, Content.MatrixTo(ViewRect));
            var view = ViewRect.Rect;
            var pivot = Content.Pivot;
            if (b.Width < view.Width)
            {
                // The pivot decides which side gets the slack. Content 200 wide in a view of 300
                // grows by 100 to the right with pivot 0, or by 50 on each side with 0.5, so small
                // content comes to rest at its pivot's side.
                float excess = view.Width - b.Width;
                b.X -= excess * pivot.X;
                b.Width = view.Width;
            }
            if (b.Height < view.Height)
            {
                float excess = view.Height - b.Height;
                b.Y -= excess * pivot.Y;
                b.Height = view.Height;
            }
            return b;
        }
    }

    public Rect ViewBounds => ViewRect.Rect;

    /// <summary>
    /// Returns what must be added after moving by delta to close a gap at an edge. With a view from
    /// 0 to 300 and content from -50 to 400, a delta of 80 puts the left edge at 30, so offset X is
    /// -30. An axis that is switched off gives 0.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content is null) return Vector2.Zero;
        var c = ContentBounds;
        var v = ViewBounds;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            float min = c.XMin + delta.X, max = c.XMax + delta.X;
            if (min > v.XMin + 0.001f) offset.X = v.XMin - min;
            else if (max < v.XMax - 0.001f) offset.X = v.XMax - max;
        }
        if (Vertical)
        {
            float min = c.YMin + delta.Y, max = c.YMax + delta.Y;
            if (max < v.YMax - 0.001f) offset.Y = v.YMax - max;
            else if (min > v.YMin + 0.001f) offset.Y = v.YMin - min;
        }
        return offset;
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is null) return;
        var current = Content.AnchoredPosition;
        // A locked axis keeps its current value, so callers may compute both axes freely.
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        Content.AnchoredPosition = position;
    }

    public void OnInitializePotentialDrag(PointerEventData e) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.Button != 0 || Content is null || !IsActiveAndEnabled) return;
        // From the press, not from where the drag threshold was crossed, so the content stays under the finger.
        if (!ViewRect.ScreenToLocal(e.PressPosition, out _pointerStartLocal)) return;
        _contentStartPos = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content is null || !IsActiveAndEnabled) return;
        if (!ViewRect.ScreenToLocal(e.Position, out var local)) return;
        var pos = _contentStartPos + (local - _pointerStartLocal);
        // The bounds reflect where the content is now, so the wanted position is passed as a
        // difference from that.
        var offset = CalculateOffset(pos - Content.AnchoredPosition);
        if (MovementType == MovementType.Clamped) pos += offset;
        else if (MovementType == MovementType.Elastic)
        {
            var view = ViewBounds.Size;
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentAnchoredPosition(pos);
    }

    /// <summary>
    /// Keeps the sign of the input and grows ever more slowly, staying below viewSize in magnitude:
    /// 100 in a view of 300 gives about 46.5.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    public void OnEndDrag(PointerEventData e)
    {
        if (e.Button != 0) return;
        // Velocity is left as it is, and LateUpdate carries on with it as inertia.
        _dragging = false;
    }

    public void OnScroll(PointerEventData e)
    {
        if (Content is null || !IsActiveAndEnabled || e.ScrollDelta == 0f) return;
        // The wheel drives the vertical axis when that is enabled, otherwise the horizontal one. A
        // positive step lowers the content and so reveals its upper part.
        var delta = Vertical ? new Vector2(0, -e.ScrollDelta) : new Vector2(e.ScrollDelta, 0);
        var pos = Content.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType == MovementType.Clamped) pos += CalculateOffset(pos - Content.AnchoredPosition);
        SetContentAnchoredPosition(pos);
    }

    protected override void LateUpdate()
    {
        if (Content is null) return;
        float dt = FrameTime.UnscaledDeltaTime;
        // Can be non-zero without any movement, for example after the content has shrunk, so the
        // correction below also runs at zero velocity.
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var pos = Content.AnchoredPosition;
            var v = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float vel = axis == 0 ? v.X : v.Y;
                if (MovementType == MovementType.Elastic && off != 0f)
                {
                    float p = axis == 0 ? pos.X : pos.Y;
                    float target = p + off;
                    // Covers a share of the remaining distance: with elasticity 0.1 and a frame of
                    // 0.02 s, 50 units shrink by 10. The cap at 1 prevents overshooting on long
                    // frames.
                    float t = Elasticity <= 0f ? 1f : MathF.Min(1f, dt / Elasticity);
                    p += (target - p) * t;
                    vel = 0f;
                    if (axis == 0) pos.X = p; else pos.Y = p;
                }
                else if (Inertia)
                {
                    // The power of dt makes the slowdown independent of the frame rate.
                    vel *= MathF.Pow(DecelerationRate, dt);
                    // Exponential decay would never reach zero, so speeds below 1 unit per second
                    // are cut off.
                    if (MathF.Abs(vel) < 1f) vel = 0f;
                    if (axis == 0) pos.X += vel * dt; else pos.Y += vel * dt;
                }
                else vel = 0f;
                if (axis == 0) v.X = vel; else v.Y = vel;
            }
            if (MovementType == MovementType.Clamped)
            {
                var clamp = CalculateOffset(pos - Content.AnchoredPosition);
                pos += clamp;
                // Only the axis that hit an edge stops; the other glides on.
                if (clamp.X != 0) v.X = 0;
                if (clamp.Y != 0) v.Y = 0;
            }
            Velocity = v;
            SetContentAnchoredPosition(pos);
        }
        if (_dragging && Inertia && dt > 0f)
        {
            // Needs the previous frame's position, so it must run before the stored state is
            // overwritten below.
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            // Blending evens out single jumps, and holding still before the release lets the speed
            // fade. A frame of 0.02 s takes 20 percent of the new value.
            Velocity = Vector2.Lerp(Velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        var contentBounds = ContentBounds;
        var viewBounds = ViewBounds;
        var position = Content.AnchoredPosition;
        if (!_hasPrev || position != _prevPosition || contentBounds != _prevContentBounds || viewBounds != _prevViewBounds)
        {
            bool first = !_hasPrev;
            // Stored before the event runs, so a handler that moves the content causes a new
            // report in the next frame.
            _prevPosition = position;
            _prevContentBounds = contentBounds;
            _prevViewBounds = viewBounds;
            _hasPrev = true;
            if (!first) OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    private float GetNormalized(int axis)
    {
        var c = ContentBounds;
        var v = ViewBounds;
        float cMin = axis == 0 ? c.XMin : c.YMin, cSize = axis == 0 ? c.Width : c.Height;
        float vMin = axis == 0 ? v.XMin : v.YMin, vSize = axis == 0 ? v.Width : v.Height;
        // Without anything to scroll there is no range to divide by, so the result is 0 or 1.
        if (cSize - vSize <= 0.001f) return vMin > cMin + 0.001f ? 1f : 0f;
        // Content of 1000 in a view of 300 hides 700; with its lower edge 350 below the view's,
        // the result is 0.5. Overscrolled content gives values outside 0 to 1.
        return (vMin - cMin) / (cSize - vSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content is null) return;
        var c = ContentBounds;
        var v = ViewBounds;
        float cMin = axis == 0 ? c.XMin : c.YMin, cSize = axis == 0 ? c.Width : c.Height;
        float vMin = axis == 0 ? v.XMin : v.YMin, vSize = axis == 0 ? v.Width : v.Height;
        float hidden = cSize - vSize;
        // The inverse of GetNormalized: 0.25 with 700 hidden puts the content's edge 175 before
        // the view's. The value isn't limited, but with clamped movement LateUpdate pulls the
        // content back on enabled axes.
        float wantedMin = vMin - value * hidden;
        float delta = wantedMin - cMin;
        if (MathF.Abs(delta) < 0.001f) return;
        var pos = Content.AnchoredPosition;
        if (axis == 0) pos.X += delta; else pos.Y += delta;
        // Set directly, so it also works on an axis whose scrolling is switched off. Velocity is
        // kept, so a running glide continues from here.
        Content.AnchoredPosition = pos;
    }
}
