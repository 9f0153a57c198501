/*
 * Turns pointer input and focus requests into two goals, targetPos and orSize, and moves the
 * camera toward them. Update reads the input: DragStep sets the position goal, PinchStep or
 * WheelStep the size goal. LateUpdate then runs CameraUpdate, which changes the real position and
 * size. FocusMove sets the same position goal and raises InnerBlockDrag, which holds drags back
 * until CameraUpdate finds the goal reached. The bounds tests build their quad from the real size,
 * so the allowed region changes as the zoom eases.
 */
using System.Numerics;
using Burrowkeeps.Engine;

namespace Quorvane.TQCamera;

/// <summary>
/// Drag to pan over the ground plane, pinch or wheel to zoom, eased motion, focus on a world point
/// and position bounds interpolated between a close-zoom and a wide-zoom quad.
/// </summary>
public sealed class CameraController : Behaviour
{
    public bool OpenCameraUpdate = true;
    public bool OpenCameraDrag = true;
    public bool OpenCameraZoom = true;
    /// <summary>
    /// Turns on the bounds for drags and SetCameraPos; the zoom steps test them whatever its value.
    /// </summary>
    public bool EnableViewBlockRange;
    /// <summary>
    /// Height of the plane FocusMove works on; drags use BaseY instead.
    /// </summary>
    public float GroundY;
    public ViewableCameraArea? AreaMaxSize;
    public ViewableCameraArea? AreaMinSize;
    public float minGraphicSize = 15f;
    public float maxGraphicSize = 40f;
    public float RollerSensitivity = 40f;
    public float zoomSmoothSpeed = 10f;
    public float BaseY;
    public float moveSmoothSpeed = 10f;
    /// <summary>
    /// True keeps a press over the interface from starting a drag; false lets it start one.
    /// </summary>
    public bool OpenDratAtPointUI = true;
    public bool OpenEasing;
    public bool inDrag;
    /// <summary>
    /// World point on the BaseY plane that was grabbed; a drag keeps it under the pointer.
    /// </summary>
    public Vector3 DragPos;
    public Vector3 targetPos;
    /// <summary>
    /// Raised by FocusMove and lowered on arrival or by StopFocus. While it is up, DragStep does
    /// nothing and CameraUpdate eases even with OpenEasing off.
    /// </summary>
    public bool InnerBlockDrag;
    /// <summary>
    /// Raised when a zoom step had to pull the target back inside the bounds, so that this
    /// correction eases instead of jumping.
    /// </summary>
    public bool zoomLimitEasing;
    public float InitDistance;
    public float ThisDistance;
    public bool isZooming;
    private Camera? m_camera;
    /// <summary>
    /// The wanted size, an orthographic size or a field of view depending on the camera;
    /// CurrentSize is the real one and follows it.
    /// </summary>
    private float orSize;
    private bool m_loggedNoAreas;

    // Scratch corner arrays for the bounds tests: the per-frame path allocates nothing.
    private readonly Vector2[] m_corners = new Vector2[4];
    /// <summary>
    /// Kept as fields because turning an instance method into a delegate at each call would
    /// allocate in the per-frame path.
    /// </summary>
    private readonly Func<Four_Angle, Vector2> Inner;
    private readonly Func<Four_Angle, Vector2> Outer;

    public CameraController()
    {
        Inner = GetInnerPos;
        Outer = GetOutPos;
    }

    public float OrSize { get => orSize; set => orSize = value; }

    public Camera? Camera => m_camera;

    protected override void Awake()
    {
        m_camera = GetComponent<Camera>();
        if (m_camera is null)
        {
            Log.Warning("挂载错误，身上没有摄像机");
            Enabled = false;
        }
    }

    protected override void OnEnable()
    {
        if (m_camera is null) return;
        // Both goals start from the camera's present state. Otherwise the first CameraUpdate would
        // pull it toward the origin and size 0, or toward a goal left from before it was disabled.
        targetPos = Transform.Position;
        orSize = CurrentSize;
    }

    protected override void Update()
    {
        if (!OpenCameraUpdate || m_camera is null) return;
        DragStep();
        if (!OpenCameraZoom) return;
        if (CameraInput.IsMobile) PinchStep();
        else WheelStep();
    }

    protected override void LateUpdate()
    {
        if (!OpenCameraUpdate || m_camera is null) return;
        // With drag and zoom both off, nothing moves toward the goals, a focus goal included.
        if (OpenCameraDrag || OpenCameraZoom) CameraUpdate(FrameTime.DeltaTime);
    }

    // ---- Size ----

    private float CurrentSize
    {
        get => m_camera is null ? 0f : m_camera.Orthographic ? m_camera.OrthographicSize : m_camera.FieldOfView;
        set
        {
            if (m_camera is null) return;
            if (m_camera.Orthographic) m_camera.OrthographicSize = value;
            else m_camera.FieldOfView = value;
        }
    }

    public void SetCameraView(float value) => orSize = Math.Clamp(value, minGraphicSize, maxGraphicSize);

    // ---- Plane ----

    /// <summary>Where the view ray through the screen position meets the plane at height y; false for a level ray.</summary>
    public bool TryGetMousePointInPlane(float y, Vector2 screenPos, out Vector3 point)
    {
        point = default;
        if (m_camera is null) return false;
        var p = m_camera.ScreenToWorldPoint(new Vector3(screenPos, m_camera.NearClip));
        var dir = CameraTool.GetCameraDir(m_camera, screenPos);
        if (MathF.Abs(dir.Y) < 1e-6f) return false;
        // Solves p.Y + dir.Y * t = y for t: from height 20 with dir.Y -0.5 and y 0, t is 40. A
        // negative t is accepted, so the point can lie behind the camera.
        point = p + dir * (-(p.Y - y) / dir.Y);
        return true;
    }

    /// <summary>The point of the plane at height y under the screen position; a level ray answers the camera's own position.</summary>
    public Vector3 GetMousePointInPlane(float y, Vector2 screenPos) =>
        TryGetMousePointInPlane(y, screenPos, out var p) ? p : Transform.Position;

    // ---- Input steps ----

    private bool PrimaryDown(out Vector2 pos) => CameraInput.PrimaryDown(out pos);
    private bool PrimaryUp() => CameraInput.PrimaryUp();
    private bool PrimaryHeld(out Vector2 pos) => CameraInput.PrimaryHeld(out pos);

    private void DragStep()
    {
        // DragStep runs before PinchStep, so isZooming is still set on the frame a finger lifts.
        // That frame is skipped here, and PinchStep then grabs a new point for the drag to go on
        // from.
        if (!OpenCameraDrag || InnerBlockDrag || isZooming || CameraInput.TouchesDown == 2) return;
        if (PrimaryDown(out var downPos))
        {
            if (TryGetMousePointInPlane(BaseY, downPos, out var grab)) DragPos = grab;
            // Stops any remaining glide, and does so before the interface test, so a press on the
            // interface halts the camera too.
            targetPos = Transform.Position;
            if (OpenDratAtPointUI && CameraTool.ScenePosOnUI(downPos))
            {
                Log.Info("当前触摸在UI上");
                return;
            }
            inDrag = true;
            return;
        }
        if (PrimaryUp())
        {
            inDrag = false;
            // An eased drag may end between the inner and outer quads; releasing sends the target
            // back to the inner one.
            if (EnableViewBlockRange && IsOutOfBounds(targetPos, Inner)) targetPos = LimitPosition(targetPos, Inner);
            return;
        }
        if (inDrag && PrimaryHeld(out var pos))
        {
            if (CameraInput.TouchesDown > 1) return;
            if (!TryGetMousePointInPlane(BaseY, pos, out var point)) return;
            // Shifts the camera by the gap between the grabbed point and the point now under the
            // pointer: grabbed at X 5, pointer over X 3 and camera at X 10 give a target of X 12.
            var candidate = DragPos + (Transform.Position - point);
            if (EnableViewBlockRange)
            {
                // With easing the drag may overshoot as far as the outer quad; without it the
                // inner quad stops it at once.
                var which = OpenEasing ? Outer : Inner;
                if (IsOutOfBounds(candidate, which)) candidate = LimitPosition(candidate, which);
            }
            targetPos = candidate;
        }
    }

    private void PinchStep()
    {
        // This call also updates isZooming, so it has to come before the test below.
        float change = GetTouchDistanceChange();
        if (!isZooming) return;
        float width = Input.ScreenSize.X > 0 ? Input.ScreenSize.X : 1f;
        // Dividing by the screen width makes the zoom depend on the share of the screen covered:
        // spreading the fingers by 108 of 1080 pixels at sensitivity 40 lowers the size by 4.
        orSize = Math.Clamp(orSize - change * RollerSensitivity / width, minGraphicSize, maxGraphicSize);
        // The quad depends on the zoom, so a target that was inside can fall outside without
        // having moved.
        if (IsOutOfBounds(targetPos, Inner))
        {
            targetPos = LimitPosition(targetPos, Inner);
            zoomLimitEasing = true;
        }
    }

    private float GetTouchDistanceChange()
    {
        int count = CameraInput.TouchesDown;
        if (count == 2)
        {
            isZooming = true;
            var first = CameraInput.GetTouchDown(0);
            var second = CameraInput.GetTouchDown(1);
            float dist = Vector2.Distance(first.Position, second.Position);
            // A new second finger only sets the starting distance; measuring against the last
            // pinch would make the zoom jump.
            if (second.Phase == TouchPhase.Began)
            {
                InitDistance = ThisDistance = dist;
                return 0f;
            }
            if (second.Phase == TouchPhase.Moved)
            {
                // Measured from the last recorded distance, so movement of the first finger alone
                // is kept until the second reports Moved.
                float change = dist - InitDistance;
                InitDistance = ThisDistance = dist;
                return change;
            }
            return 0f;
        }
        if (isZooming)
        {
            isZooming = false;
            zoomLimitEasing = false;
            // The grabbed point is taken again under the remaining finger; with the one from
            // before the pinch, the view would jump when the drag resumes.
            if (count == 1 && TryGetMousePointInPlane(BaseY, CameraInput.GetTouchDown(0).Position, out var grab)) DragPos = grab;
            targetPos = Transform.Position;
        }
        return 0f;
    }

    private void WheelStep()
    {
        float axis = CameraInput.WheelAxis * RollerSensitivity;
        // Passes over frames in which the wheel did not turn.
        if (MathF.Abs(axis) < float.Epsilon) return;
        orSize = Math.Clamp(orSize - axis, minGraphicSize, maxGraphicSize);
        // A negative axis raises the size, and the bounds are checked for that direction alone.
        if (axis < 0f && IsOutOfBounds(targetPos, Inner))
        {
            targetPos = LimitPosition(targetPos, Inner);
            zoomLimitEasing = true;
        }
    }

    /// <summary>Eases or moves the camera toward its target and its size toward the wanted size.</summary>
    public void CameraUpdate(float dt)
    {
        var pos = Transform.Position;
        // A squared distance of 0.01 is 0.1 units; anything nearer counts as arrived and is not
        // closed further.
        if (Vector3.DistanceSquared(pos, targetPos) >= 0.01f)
        {
            // Easing covers a share of the remaining way: speed 10 at 0.02 seconds moves a fifth
            // of it. The cap at 1 keeps a long frame from overshooting the target.
            if (InnerBlockDrag || zoomLimitEasing || (OpenEasing && moveSmoothSpeed > 0f))
                Transform.Position = pos + (targetPos - pos) * Math.Min(1f, Math.Max(0f, moveSmoothSpeed * dt));
            else
                Transform.Position = targetPos;
        }
        else
        {
            // Arrival is what lets drags work again after a focus.
            InnerBlockDrag = false;
            zoomLimitEasing = false;
        }
        float size = CurrentSize;
        // Eases like the position, and stops once within 0.1 of the wanted size.
        if (MathF.Abs(size - orSize) >= 0.1f) CurrentSize = size + (orSize - size) * Math.Min(1f, Math.Max(0f, zoomSmoothSpeed * dt));
    }

    // ---- Bounds ----

    /// <summary>0 at the closest zoom, 1 at the widest, following the camera's actual size; 1 when both limits are equal.</summary>
    public float HeightRate()
    {
        // Equal limits would divide by zero below.
        if (maxGraphicSize == minGraphicSize) return 1f;
        return Math.Clamp((CurrentSize - minGraphicSize) / (maxGraphicSize - minGraphicSize), 0f, 1f);
    }

    private bool HasAreas
    {
        get
        {
            if (AreaMaxSize is not null && AreaMinSize is not null) return true;
            // The bounds are tested again and again during input, so the error is logged once per
            // controller.
            if (!m_loggedNoAreas)
            {
                m_loggedNoAreas = true;
                Log.Error("CameraController on " + Name + ": bounds need both AreaMinSize and AreaMaxSize; the camera stays unbounded");
            }
            return false;
        }
    }

    public Vector2 GetInnerPos(Four_Angle corner) => Corner(corner, inner: true);

    public Vector2 GetOutPos(Four_Angle corner) => Corner(corner, inner: false);

    private Vector2 Corner(Four_Angle corner, bool inner)
    {
        if (AreaMaxSize is null || AreaMinSize is null) return Vector2.Zero;
        var min = inner ? AreaMinSize.GetInnerPoints() : AreaMinSize.GetOuterPoints();
        var max = inner ? AreaMaxSize.GetInnerPoints() : AreaMaxSize.GetOuterPoints();
        int i = (int)corner;
        // Blends the corner by zoom: with limits 15 and 40, size 25 gives a rate of 0.4, so a
        // corner at 10 in the close quad and 4 in the wide one lands at 7.6. The enum value is the
        // array index, so both areas must list their corners in that order.
        return min[i] + (max[i] - min[i]) * Math.Clamp(HeightRate(), 0f, 1f);
    }

    private Vector2[] Quad(Func<Four_Angle, Vector2> corners)
    {
        // Overwrites the shared array, so a returned quad holds only until the next call.
        for (int i = 0; i < 4; i++) m_corners[i] = corners((Four_Angle)i);
        return m_corners;
    }

    /// <summary>Whether the camera position's ground point lies outside the quad; never without both areas.</summary>
    public bool IsOutOfBounds(Vector3 goal, Func<Four_Angle, Vector2> corners)
    {
        if (!HasAreas) return false;
        var q = Quad(corners);
        return !CameraTool.IsPointInsideQuad(new Vector2(goal.X, goal.Z), q[0], q[1], q[2], q[3]);
    }

    /// <summary>The nearest border point of the quad at the position's height; the position itself without both areas.</summary>
    public Vector3 LimitPosition(Vector3 pos, Func<Four_Angle, Vector2> corners)
    {
        if (!HasAreas) return pos;
        var q = Quad(corners);
        var k = CameraTool.FindClosestPoint(new Vector2(pos.X, pos.Z), q[0], q[1], q[2], q[3]);
        // The quads are flat, so the 2D Y is world Z. Callers test IsOutOfBounds first, since this
        // answers a border point for a position inside as well.
        return new Vector3(k.X, pos.Y, k.Y);
    }

    // ---- Placing and focusing ----

    public void SetCameraPos(Vector3 pos, bool isAllowOuter)
    {
        if (!isAllowOuter && EnableViewBlockRange && IsOutOfBounds(pos, Inner)) pos = LimitPosition(pos, Inner);
        // Goal and position are set together, so CameraUpdate has no distance left to ease.
        targetPos = pos;
        Transform.Position = pos;
    }

    public void FocusMove(Vector3 goal) => FocusMove(goal, new Vector2(0.5f, 0.5f));

    /// <summary>Moves so that the goal shows at the screen fraction (x from the left, y from the bottom); drags wait until it arrives.</summary>
    public void FocusMove(Vector3 goal, Vector2 screenRate)
    {
        if (m_camera is null) return;
        var s = new Vector2(screenRate.X * Input.ScreenSize.X, screenRate.Y * Input.ScreenSize.Y);
        var dir = CameraTool.GetCameraDir(m_camera, s);
        // A level view never meets the ground: there is nowhere to go.
        if (MathF.Abs(dir.Y) < 1e-6f || !TryGetMousePointInPlane(GroundY, s, out var g)) return;
        InnerBlockDrag = true;
        inDrag = false;
        // Slides the goal along the view ray to the ground plane, so a raised goal still shows at
        // the asked screen point and not the ground beneath it.
        var goalGround = goal + dir * (-(goal.Y - GroundY) / dir.Y);
        var cam = Transform.Position;
        // Moves the camera by the gap between that point and the ground point now seen there: 12
        // against 4 with the camera at X 0 gives X 8. The height stays, and no bounds are applied.
        targetPos = new Vector3(goalGround.X + cam.X - g.X, cam.Y, goalGround.Z + cam.Z - g.Z);
    }

    public void StopFocus()
    {
        // Making the present position the goal stops the camera where it is.
        targetPos = Transform.Position;
        InnerBlockDrag = false;
    }
}
