using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>
/// Joins two points of the graph (a ladder, a door) while it is enabled and its object is active in
/// the hierarchy. It starts at its own object and ends at <see cref="End"/>; agents that reach it hand
/// it to their link handler, which reads the object's tag ("Ladder" climbs, anything else walks
/// through) and the two markers.
/// </summary>
public sealed class NavLink : Behaviour
{
    private Transform? _end;
    private bool _bidirectional = true;
    private float _costFactor = 1f;
    private NavGraph? _graph;
    private int _startVersion = -1, _endVersion = -1;
    internal int ResolvedIndex = -1;

    /// <summary>The second marker; the first is this object.</summary>
    public Transform? End { get => _end; set { if (_end != value) { _end = value; Changed(); } } }

    /// <summary>Whether agents may cross from the end to the start too.</summary>
    public bool Bidirectional { get => _bidirectional; set { if (_bidirectional != value) { _bidirectional = value; Changed(); } } }

    /// <summary>Multiplies the link's length in path costs.</summary>
    public float CostFactor { get => _costFactor; set { if (_costFactor != value) { _costFactor = value; Changed(); } } }

    /// <summary>True while the link joins the graph: live, with both ends near walkable nodes.</summary>
    public bool IsConnected
    {
        get
        {
            if (_graph is null || !CallbacksEnabled) return false;
            _graph.ApplyPendingChanges();
            return ResolvedIndex >= 0;
        }
    }

    protected override void OnEnable()
    {
        _graph = NavGraph.Active;
        _graph.LinkGoesLive(this);
    }

    protected override void OnDisable()
    {
        ResolvedIndex = -1;
        _graph?.LinkGoesDead(this);
    }

    private void Changed()
    {
        if (_graph is not null && CallbacksEnabled) _graph.LinkChanged();
    }

    internal bool TryGetEnds(out Vector3 start, out Vector3 end)
    {
        start = Transform.Position;
        _startVersion = Transform.Version;
        end = default;
        if (_end is null || !_end.IsAlive) return false;
        end = _end.Position;
        _endVersion = _end.Version;
        return true;
    }

    internal void CheckMoved()
    {
        if (Transform.Version != _startVersion || (_end is not null && _end.IsAlive && _end.Version != _endVersion))
            _graph?.LinkChanged();
    }
}
