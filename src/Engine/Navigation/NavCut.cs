using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>
/// Blocks the graph's nodes under a circle or a box while it is enabled and its object is active in
/// the hierarchy. Overlapping cuts count independently: a node opens only when no live cut covers it.
/// Switching and reshaping take effect before the next query; moving is noticed at the frame's
/// navigation step.
/// </summary>
public sealed class NavCut : Behaviour
{
    private NavShape _shape = NavShape.Circle;
    private float _radius = 0.5f;
    private Vector2 _size = Vector2.One;
    private Vector3 _center;
    private float _height = 2f;
    private NavGraph? _graph;
    internal List<int> Covered = new(64);
    internal List<int> Previous = new(64); // what Covered held before the change being applied
    internal int AppliedOn;
    internal bool Queued;
    private Vector3 _appliedPosition;
    private float _appliedYaw;
    private int _appliedVersion = -1;

    public NavShape Shape { get => _shape; set { if (_shape != value) { _shape = value; Changed(); } } }

    /// <summary>Radius of a circle cut, in world units.</summary>
    public float Radius { get => _radius; set { if (_radius != value) { _radius = value; Changed(); } } }

    /// <summary>Width (x) and depth (z) of a box cut, in the object's turned frame, in world units.</summary>
    public Vector2 Size { get => _size; set { if (_size != value) { _size = value; Changed(); } } }

    /// <summary>Offset from the object, in its local frame.</summary>
    public Vector3 Center { get => _center; set { if (_center != value) { _center = value; Changed(); } } }

    /// <summary>The cut reaches floors within half of this above or below its centre.</summary>
    public float Height { get => _height; set { if (_height != value) { _height = value; Changed(); } } }

    /// <summary>How far the object must move before the cut follows it.</summary>
    public float UpdateDistance { get; set; } = 0.1f;

    internal bool IsLive => IsActiveAndEnabled && (_shape == NavShape.Box ? _size.X > 0f && _size.Y > 0f : _radius > 0f);

    protected override void OnEnable()
    {
        _graph = NavGraph.Active;
        _graph.CutGoesLive(this);
    }

    protected override void OnDisable() => _graph?.CutGoesDead(this);

    private void Changed()
    {
        if (_graph is not null && CallbacksEnabled) _graph.QueueCut(this);
    }

    internal void CheckMoved()
    {
        var t = Transform;
        if (t.Version == _appliedVersion) return;
        _appliedVersion = t.Version;
        var p = t.TransformPoint(_center);
        float yaw = t.EulerAngles.Y;
        float turn = MathF.Abs(MathX.Wrap360(yaw - _appliedYaw + 180f) - 180f);
        if (Vector3.DistanceSquared(p, _appliedPosition) > UpdateDistance * UpdateDistance || (_shape == NavShape.Box && turn > 2f))
            _graph?.QueueCut(this);
    }

    internal void TakeSnapshot(out Vector3 centre, out Vector2 right, out Vector2 forward, out float halfX, out float halfZ,
        out float radius, out float bottom, out float top)
    {
        var t = Transform;
        _appliedVersion = t.Version;
        centre = t.TransformPoint(_center);
        _appliedPosition = centre;
        _appliedYaw = t.EulerAngles.Y;
        var r = t.Right;
        var f = t.Forward;
        right = Vector2.Normalize(new Vector2(r.X, r.Z) + new Vector2(1e-9f, 0f));
        forward = new Vector2(-right.Y, right.X);
        if (Vector2.Dot(forward, new Vector2(f.X, f.Z)) < 0f) forward = -forward;
        halfX = _size.X * 0.5f;
        halfZ = _size.Y * 0.5f;
        radius = _radius;
        bottom = centre.Y - _height * 0.5f;
        top = centre.Y + _height * 0.5f;
    }
}
