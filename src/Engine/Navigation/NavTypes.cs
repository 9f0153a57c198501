using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>
/// One cell of the navigation graph. A node outlives nothing: after the graph is replaced, an old node
/// answers not walkable and area 0.
/// </summary>
public readonly struct NavNode : IEquatable<NavNode>
{
    private readonly NavGraph? _graph;
    private readonly int _generation;

    internal NavNode(NavGraph graph, int cell)
    {
        _graph = graph;
        _generation = graph.Generation;
        Cell = cell;
    }

    /// <summary>The node's cell index across every floor of its graph; -1 for no node.</summary>
    public int Cell { get; } = -1;

    /// <summary>True for a node of the graph that is loaded now.</summary>
    public bool IsValid => _graph is not null && _graph.Generation == _generation && Cell >= 0;

    /// <summary>False while any live cut covers the node.</summary>
    public bool Walkable => IsValid && _graph!.IsCellWalkable(Cell);

    /// <summary>
    /// The connected part of the graph the node belongs to (1 and up). A node under a cut reports the
    /// part of the nearest walkable node of its floor, which is where anything standing on it can go.
    /// </summary>
    public int Area => IsValid ? _graph!.CellArea(Cell) : 0;

    /// <summary>The centre of the node's cell.</summary>
    public Vector3 Position => IsValid ? _graph!.CellCentre(Cell) : Vector3.Zero;

    public bool Equals(NavNode other) => ReferenceEquals(_graph, other._graph) && _generation == other._generation && Cell == other.Cell;
    public override bool Equals(object? obj) => obj is NavNode n && Equals(n);
    public override int GetHashCode() => HashCode.Combine(_generation, Cell);
    public static bool operator ==(NavNode a, NavNode b) => a.Equals(b);
    public static bool operator !=(NavNode a, NavNode b) => !a.Equals(b);
}

/// <summary>The answer of a nearest-point query.</summary>
public readonly struct NavHit
{
    internal NavHit(Vector3 position, NavNode node, float distance)
    {
        Found = true;
        Position = position;
        Node = node;
        Distance = distance;
    }

    public bool Found { get; }

    /// <summary>The closest point of the node to the query point, on the node's floor.</summary>
    public Vector3 Position { get; }

    public NavNode Node { get; }

    /// <summary>Distance from the query point to <see cref="Position"/>.</summary>
    public float Distance { get; }

    public static NavHit None => default;
}

/// <summary>Which nodes a nearest-point query may answer with.</summary>
public struct NavConstraint
{
    /// <summary>Only nodes whose walkability equals <see cref="Walkable"/>.</summary>
    public bool ConstrainWalkability;
    public bool Walkable;
    /// <summary>Only nodes of connected area <see cref="Area"/>.</summary>
    public bool ConstrainArea;
    public int Area;
    /// <summary>Farthest answer allowed; zero or less means no limit.</summary>
    public float MaxDistance;

    public static NavConstraint None => default;

    /// <summary>Walkable nodes only.</summary>
    public static NavConstraint WalkableOnly => new() { ConstrainWalkability = true, Walkable = true };

    /// <summary>Walkable nodes of one connected area.</summary>
    public static NavConstraint WalkableInArea(int area) =>
        new() { ConstrainWalkability = true, Walkable = true, ConstrainArea = true, Area = area };
}

public enum NavPathStatus
{
    /// <summary>No graph, or no walkable node near the start.</summary>
    NotFound,
    /// <summary>The path ends at the walkable point nearest the goal.</summary>
    Complete,
    /// <summary>The goal lies in another connected area: the path ends at the reachable point closest to it.</summary>
    Partial,
}

/// <summary>A found path: its corners and, per corner, the link crossed from it to the next one.</summary>
public sealed class NavPath
{
    internal readonly List<Vector3> CornerList = new(32);
    internal readonly List<NavLink?> LinkList = new(32);
    internal readonly List<bool> ReverseList = new(32);

    public IReadOnlyList<Vector3> Corners => CornerList;
    public int Count => CornerList.Count;
    public NavPathStatus Status { get; internal set; }

    /// <summary>The link crossed from corner <paramref name="corner"/> to the next one, or null for a walk.</summary>
    public NavLink? LinkAt(int corner, out bool reverse)
    {
        reverse = corner >= 0 && corner < ReverseList.Count && ReverseList[corner];
        return corner >= 0 && corner < LinkList.Count ? LinkList[corner] : null;
    }

    internal bool IsEmptyOrCleared() => CornerList.Count == 0;

    public void Clear()
    {
        CornerList.Clear();
        LinkList.Clear();
        ReverseList.Clear();
        Status = NavPathStatus.NotFound;
    }

    internal void Add(Vector3 p, NavLink? link = null, bool reverse = false)
    {
        CornerList.Add(p);
        LinkList.Add(link);
        ReverseList.Add(reverse);
    }
}

/// <summary>What an agent hands its link handler: the link, its direction and the agent's exact ends on the graph.</summary>
public readonly record struct OffMeshLinkInfo(NavLink Link, bool IsReverse, Vector3 RelativeStart, Vector3 RelativeEnd)
{
    /// <summary>The marker the agent enters by: the link's start, or its end when walked in reverse.</summary>
    public Transform EntryMarker => IsReverse ? Link.End ?? Link.Transform : Link.Transform;

    /// <summary>The marker the agent leaves by.</summary>
    public Transform ExitMarker => IsReverse ? Link.Transform : Link.End ?? Link.Transform;
}

/// <summary>The outline of a cut or a baked surface.</summary>
public enum NavShape { Box, Circle }
