using System.Collections;
using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>
/// Walks its object along paths of the active graph. The transform is the truth: the agent reads it at
/// every step, and with <see cref="CanMove"/> off it writes nothing, so tweens and teleports move the
/// character. Setting <see cref="Destination"/> clears <see cref="ReachedDestination"/> at once and
/// plans at the frame's navigation step (or now, through <see cref="SearchPath"/>). At a link the
/// agent hands <see cref="OnTraverseOffMeshLink"/> the crossing and runs the task it returns on itself,
/// then goes on from wherever the transform is; without a handler it crosses in a straight line.
/// </summary>
public sealed partial class NavAgent : Behaviour
{
    private const float SameGoal = 0.05f;
    private NavGraph? _graph;
    private Vector3 _destination = new(float.PositiveInfinity);
    private bool _hasDestination;
    private bool _reached;
    private bool _searchPending;
    private float _sinceSearch;
    private int _pathVersion;
    private int _pathLinkVersion;
    private readonly NavPath _path = new();
    private int _corner;
    private bool _onLink;
    private bool _selfCrossing;
    private int _linkCorner;
    private OffMeshLinkInfo _link;
    private TaskHandle? _linkTask;
    private float _maxSpeed = 5f;
    internal Vector3 Next;      // where this step wants the object, before avoidance
    internal bool Moving;
    internal NavAvoidance? Avoidance;

    /// <summary>Where the agent is going. A goal within 0.05 of the current one starts no new search.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set
        {
            if (_hasDestination && Vector3.DistanceSquared(value, _destination) <= SameGoal * SameGoal)
            {
                // The same goal again: along a path the agent walks back to its end if carried off it
                // (and re-arrives at once when it is there); without one (nowhere to walk) it stays arrived.
                if (_path.Count > 0) _reached = false;
                return;
            }
            _reached = false;
            _destination = value;
            _hasDestination = !float.IsNaN(value.X) && !float.IsInfinity(value.X);
            _searchPending = _hasDestination;
        }
    }

    /// <summary>
    /// True once the agent stands at the end of its path (the reachable point closest to the goal when
    /// the goal cannot be reached), with no destination, or with no graph to walk on.
    /// </summary>
    public bool ReachedDestination => _reached || !_hasDestination || _graph is null || !_graph.HasGraph;

    public bool CanMove { get; set; } = true;

    /// <summary>Speed in units per second; zero or less stands still.</summary>
    public float MaxSpeed { get => _maxSpeed; set => _maxSpeed = float.IsFinite(value) ? value : 0f; }

    /// <summary>How the object moved in the last step, in units per second.</summary>
    public Vector3 Velocity { get; private set; }

    public float Radius { get; set; } = 0.5f;

    /// <summary>How close to the path's end counts as arrived.</summary>
    public float EndReachedDistance { get; set; } = 0.2f;

    /// <summary>Turns the object to face where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    public float RotationSpeed { get; set; } = 720f;

    /// <summary>After cuts or links change, a walking agent plans again at most this often.</summary>
    public float RepathInterval { get; set; } = 0.5f;

    /// <summary>Called at each link of the path; the returned task carries the character across.</summary>
    public Func<OffMeshLinkInfo, IEnumerator?>? OnTraverseOffMeshLink { get; set; }

    /// <summary>True from reaching a link until its crossing ends.</summary>
    public bool IsTraversingLink => _onLink;

    /// <summary>The corners of the current path.</summary>
    public NavPath Path => _path;

    public bool HasPath => _path.Count > 0;

    /// <summary>The corner the agent walks to next (its own position without a path).</summary>
    public Vector3 SteeringTarget => _corner < _path.Count ? _path.CornerList[_corner] : Transform.Position;

    /// <summary>Distance left along the path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (_corner >= _path.Count) return 0f;
            var c = _path.CornerList;
            float d = Vector3.Distance(Transform.Position, c[_corner]);
            for (int i = _corner; i + 1 < c.Count; i++) d += Vector3.Distance(c[i], c[i + 1]);
            return d;
        }
    }

    protected override void OnEnable()
    {
        _graph = NavGraph.Active;
        _graph.RegisterAgent(this);
        Avoidance = GetComponent<NavAvoidance>();
    }

    protected override void OnDisable()
    {
        _graph?.UnregisterAgent(this);
        _linkTask?.Stop();
        if (_onLink) EndLink();
    }

    /// <summary>Path searches this agent has made (for measuring one kind of walker among many).</summary>
    public long SearchCount { get; private set; }

    /// <summary>Plans the path to <see cref="Destination"/> now, from where the object stands.</summary>
    public void SearchPath()
    {
        if (_onLink) { _searchPending = true; return; }
        _searchPending = false;
        _sinceSearch = 0f;
        _graph ??= NavGraph.Active;
        _path.Clear();
        _corner = 0;
        if (!_hasDestination || !_graph.HasGraph) return;
        _pathVersion = _graph.Version;
        _pathLinkVersion = _graph.LinkVersion;
        SearchCount++;
        var status = _graph.FindPath(Transform.Position, _destination, _path);
        _reached = status == NavPathStatus.NotFound; // nowhere to walk from: stand as arrived
        CheckReached(Transform.Position);
    }

    /// <summary>
    /// Stops where the object stands, without a search: the goal becomes the walkable point nearest the
    /// object and the agent stands arrived there. Carried off it, the agent walks back once the same
    /// goal is set again, as after a walked path.
    /// </summary>
    public void Stop()
    {
        if (_onLink) { Destination = Transform.Position; return; }
        _graph ??= NavGraph.Active;
        var pos = Transform.Position;
        var hit = _graph.HasGraph ? _graph.GetNearest(pos, NavConstraint.WalkableOnly) : default;
        _destination = hit.Found ? hit.Position : pos;
        _hasDestination = true;
        _searchPending = false;
        _path.Clear();
        _path.Add(_destination);
        _path.Status = NavPathStatus.Complete;
        _corner = _path.Count;
        _pathVersion = _graph.Version;
        _pathLinkVersion = _graph.LinkVersion;
        _reached = true;
        Velocity = Vector3.Zero;
    }

    /// <summary>Puts the object on the walkable point nearest <paramref name="position"/> and drops the path.</summary>
    public void Teleport(Vector3 position)
    {
        _graph ??= NavGraph.Active;
        var hit = _graph.GetNearest(position, NavConstraint.WalkableOnly);
        Transform.Position = hit.Found ? hit.Position : position;
        _path.Clear();
        _corner = 0;
        Velocity = Vector3.Zero;
        _selfCrossing = false;
        if (_hasDestination) _searchPending = true;
    }

    internal void OnGraphReplaced()
    {
        _path.Clear();
        _corner = 0;
        if (_hasDestination) _searchPending = true;
    }

    private void CheckReached(Vector3 pos)
    {
        if (_reached || _path.Count == 0) return;
        if (Vector3.DistanceSquared(pos, _path.CornerList[^1]) <= EndReachedDistance * EndReachedDistance)
            _reached = true;
    }

    /// <summary>First half of a step: where the agent wants to be.</summary>
    internal void Plan(float dt)
    {
        var pos = Transform.Position;
        Next = pos;
        Moving = false;
        var graph = _graph!;
        if (_onLink)
        {
            PlanLink(pos, dt);
            return;
        }
        if (!graph.HasGraph || !_hasDestination) return;
        _sinceSearch += dt;
        if (_searchPending) SearchPath();
        else if (!_reached && _pathVersion != graph.Version && _sinceSearch >= RepathInterval) Revalidate(graph, pos);
        CheckReached(pos);
        // Moved off the end after walking the whole path (pushed, or carried by a tween): walk back to it.
        if (!_reached && _corner >= _path.Count && _path.Count > 0) _corner = _path.Count - 1;
        if (!CanMove || _reached || _corner >= _path.Count || _maxSpeed <= 0f || dt <= 0f) return;

        PassJostledCorner(pos, graph);

        float budget = _maxSpeed * dt;
        var p = pos;
        var corners = _path.CornerList;
        while (_corner < corners.Count)
        {
            var target = corners[_corner];
            var d = target - p;
            float len = d.Length();
            if (len > budget)
            {
                p += d * (budget / len);
                break;
            }
            p = target;
            budget -= len;
            if (_path.LinkList[_corner] is { } link && _corner + 1 < corners.Count)
            {
                _linkCorner = _corner;
                _link = new OffMeshLinkInfo(link, _path.ReverseList[_corner], corners[_corner], corners[_corner + 1]);
                _onLink = true;
                break;
            }
            _corner++;
        }
        if (_corner >= corners.Count) { _corner = corners.Count; _reached = true; }
        Next = p;
        Moving = true;
    }

    /// <summary>
    /// The graph changed under a walked path. A complete path whose links are as they were and whose
    /// stretch ahead still lies on open nodes is kept (a change that only opens nodes elsewhere cannot
    /// spoil it); anything else plans again.
    /// </summary>
    private void Revalidate(NavGraph graph, Vector3 pos)
    {
        if (_path.Status == NavPathStatus.Complete && _pathLinkVersion == graph.LinkVersion && graph.IsPathOpen(pos, _path, _corner, Radius))
        {
            _pathVersion = graph.Version;
            return;
        }
        SearchPath();
    }

    private void PlanLink(Vector3 pos, float dt)
    {
        if (!_selfCrossing) return;
        if (!CanMove || _maxSpeed <= 0f || dt <= 0f) return;
        var d = _link.RelativeEnd - pos;
        float len = d.Length(), step = _maxSpeed * dt;
        Next = len <= step ? _link.RelativeEnd : pos + d * (step / len);
        Moving = true;
        if (len <= step) EndLink();
    }

    /// <summary>Second half of a step: writes the position avoidance left, turns, starts a link crossing.</summary>
    internal void Commit(float dt)
    {
        var t = Transform;
        var pos = t.Position;
        if (Moving && CanMove)
        {
            if (Next != pos) t.Position = Next;
            var v = dt > 0f ? (Next - pos) / dt : Vector3.Zero;
            Velocity = float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;
            if (UpdateRotation && Velocity.X * Velocity.X + Velocity.Z * Velocity.Z > 0.0025f && !_selfCrossing)
            {
                float yaw = MathF.Atan2(Velocity.X, Velocity.Z) * (180f / MathF.PI);
                var want = MathX.FromEuler(0f, yaw, 0f);
                t.Rotation = MathX.RotateTowards(t.Rotation, want, RotationSpeed * dt);
            }
        }
        else Velocity = Vector3.Zero;

        if (_onLink && !_selfCrossing)
        {
            if (_linkTask is null)
            {
                var routine = OnTraverseOffMeshLink?.Invoke(_link);
                if (routine is null) { _selfCrossing = true; return; }
                _linkTask = StartCoroutine(routine);
            }
            if (_linkTask.IsRunning) return;
            // The handler is done: go on from wherever it left the transform. A handler that moved
            // nothing leaves the crossing to the agent.
            var now = t.Position;
            var s = _link.RelativeStart;
            if (!_path.IsEmptyOrCleared() && (now.X - s.X) * (now.X - s.X) + (now.Z - s.Z) * (now.Z - s.Z) <= 0.01f && MathF.Abs(now.Y - s.Y) < 0.5f)
            {
                _selfCrossing = true;
                _linkTask = null;
                return;
            }
            EndLink();
        }
    }

    private void EndLink()
    {
        _onLink = false;
        _selfCrossing = false;
        _linkTask = null;
        if (!_path.IsEmptyOrCleared() && _linkCorner + 1 < _path.Count)
        {
            _corner = _linkCorner + 1;
            var pos = Transform.Position;
            // Far from the link's end (the handler put the character elsewhere): plan again from here.
            if (Vector3.DistanceSquared(pos, _path.CornerList[_corner]) > 0.25f) _searchPending = true;
        }
        else if (_hasDestination) _searchPending = true;
    }
}
