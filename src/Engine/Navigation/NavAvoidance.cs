using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>
/// Keeps its agent apart from other avoiding agents: overlapping pairs are pushed apart each step,
/// found through a grid of buckets, and a push that would leave the walkable nodes is dropped.
/// Switch it with <see cref="Behaviour.Enabled"/>.
/// </summary>
public sealed class NavAvoidance : Behaviour
{
    /// <summary>Radius kept clear round the agent; zero or less takes the agent's own radius.</summary>
    public float Radius { get; set; }

    /// <summary>
    /// Walking to a point someone already stands on (or stopped short of), the agent stops where it
    /// touches them and counts as arrived, instead of pressing on for ever.
    /// </summary>
    public bool StopAtTakenGoal { get; set; }

    internal float RadiusFor(NavAgent agent) => Radius > 0f ? Radius : agent.Radius;

    protected override void OnEnable()
    {
        var agent = GetComponent<NavAgent>();
        if (agent is not null) agent.Avoidance = this;
    }
}

public sealed partial class NavAgent
{
    /// <summary>The goal this agent stopped short of because others stood on it; NaN while it has none.</summary>
    internal Vector3 CrowdGoal = new(float.NaN);

    /// <summary>Where this standing agent meant to be: its crowded goal, the end of the path it walked, or where it stands.</summary>
    internal Vector3 StandGoal =>
        !float.IsNaN(CrowdGoal.X) ? CrowdGoal : _reached && _path.Count > 0 ? _path.CornerList[^1] : Transform.Position;

    /// <summary>
    /// A walking agent touches one that stands where it is going, or that stopped short of that same
    /// goal itself: the goal is taken, so it has arrived where it is and gives up this step's move.
    /// Behind one who stopped short it first tries for a while to come up beside them, so that a
    /// file of walkers gathers round the goal instead of queueing.
    /// </summary>
    internal bool TryArriveCrowded(NavAgent stander, float touch)
    {
        if (_reached || _onLink || _path.Count == 0 || Avoidance is not { StopAtTakenGoal: true }) return false;
        var end = _path.CornerList[^1];
        var goal = stander.StandGoal;
        float dx = end.X - goal.X, dz = end.Z - goal.Z;
        if (dx * dx + dz * dz > touch * touch || MathF.Abs(end.Y - goal.Y) > 1.5f) return false;
        var pos = Transform.Position;
        float mine = FlatDistance(pos, end);
        if (!float.IsNaN(stander.CrowdGoal.X))
        {
            _crowdTouching = true;
            if (mine > FlatDistance(stander.Transform.Position, end) + touch * 0.25f && _crowdTouchTime < CrowdPatience) return false;
        }
        CrowdGoal = end;
        _crowdRange = mine + 0.1f;
        _crowdHolder = stander;
        _crowdHoldRange = MathF.Max(FlatDistance(pos, stander.Transform.Position), touch) + HolderSlack;
        StopCrowded();
        return true;
    }

    /// <summary>How much farther than at the stop the one who held the goal may stand and still hold it.</summary>
    private const float HolderSlack = 0.3f;

    private NavAgent? _crowdHolder;
    private float _crowdHoldRange;

    /// <summary>The one this agent stopped beside still stands by it: still there, not walked off.</summary>
    private bool HolderStays(Vector3 pos) =>
        _crowdHolder is { } h && h.IsActiveAndEnabled && FlatDistance(h.Transform.Position, pos) <= _crowdHoldRange;

    /// <summary>Closer than this to the start of a link it walks to (a ladder's foot, say), an agent steps onto it unpushed.</summary>
    private const float LinkApproach = 1f;

    /// <summary>
    /// Walking up to a link's start: others may not push it off, or two making for one ladder would
    /// shove each other round its foot for ever; it passes through them as it boards.
    /// </summary>
    internal bool IsBoardingLink
    {
        get
        {
            if (_corner >= _path.Count || _path.LinkList[_corner] is null || _corner + 1 >= _path.Count) return false;
            var pos = Transform.Position;
            return FlatDistance(pos, _path.CornerList[_corner]) <= LinkApproach && MathF.Abs(pos.Y - _path.CornerList[_corner].Y) < 1.5f;
        }
    }

    /// <summary>How long a walker behind a crowd tries to come up beside it before stopping where it is.</summary>
    private const float CrowdPatience = 1f;

    private float _crowdRange, _crowdTouchTime;
    private bool _crowdTouching;

    private static float FlatDistance(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    /// <summary>After a step: time spent pressing on a crowd that holds the goal, reset once clear of it.</summary>
    internal void CountCrowdTouch(float dt)
    {
        _crowdTouchTime = _crowdTouching && !_reached ? _crowdTouchTime + dt : 0f;
        _crowdTouching = false;
    }

    /// <summary>
    /// At the start of a step: one sent again to the goal it stopped short of, still where it stopped
    /// and with the one it stopped beside still there, stays arrived; once that one has gone (the goal
    /// may be free), or on a walk anywhere else, it forgets the crowded goal and walks on.
    /// </summary>
    internal void CheckCrowdGoal()
    {
        if (float.IsNaN(CrowdGoal.X) || !Moving) return;
        var pos = Transform.Position;
        if (_path.Count > 0 && !_onLink && Vector3.DistanceSquared(_path.CornerList[^1], CrowdGoal) <= SameGoal * SameGoal &&
            (pos.X - CrowdGoal.X) * (pos.X - CrowdGoal.X) + (pos.Z - CrowdGoal.Z) * (pos.Z - CrowdGoal.Z) <= _crowdRange * _crowdRange &&
            HolderStays(pos))
            StopCrowded();
        else
        {
            CrowdGoal = new Vector3(float.NaN);
            _crowdHolder = null;
        }
    }

    /// <summary>Set by the step's avoidance when others pushed this agent (or pressed on it where it could not give way).</summary>
    internal bool Jostled;

    /// <summary>How near a corner, in the agent's radii, a jostled agent may take it as passed.</summary>
    private const float JostledCornerRange = 4f;

    /// <summary>
    /// Pushed round a bend by others, an agent may never touch the bend's corner itself: one standing
    /// on or by it, two making for it from either side, or a crowd that pressed the agent on past it,
    /// hold the point for good. Jostled near a corner that is neither the path's end nor a link's start,
    /// with the straight way on to the next corner open, the agent takes that corner as passed.
    /// Unhindered walkers keep to their corners.
    /// </summary>
    private void PassJostledCorner(Vector3 pos, NavGraph graph)
    {
        bool jostled = Jostled;
        Jostled = false;
        if (!jostled || Avoidance is null || _corner + 1 >= _path.Count || _path.LinkList[_corner] is not null) return;
        var corner = _path.CornerList[_corner];
        float reach = Avoidance.RadiusFor(this) * JostledCornerRange;
        if (FlatDistance(pos, corner) > reach || MathF.Abs(pos.Y - corner.Y) > 0.5f) return;
        var next = _path.CornerList[_corner + 1];
        if (MathF.Abs(next.Y - pos.Y) > 0.5f || !graph.IsStretchOpen(pos, next)) return;
        _corner++;
    }

    private void StopCrowded()
    {
        _reached = true;
        _corner = _path.Count;
        Next = Transform.Position;
        Moving = false;
    }
}

public sealed partial class NavGraph
{
    private const int BucketCount = 1024;
    private readonly int[] _bucketHead = new int[BucketCount];
    private int[] _bucketNext = new int[64];
    private int[] _avoidAgent = new int[64];
    private Vector2[] _push = new Vector2[64];

    /// <summary>Share of an overlap removed per step; the rest goes in the next ones, which keeps crowds calm.</summary>
    public float AvoidanceStrength { get; set; } = 0.5f;

    /// <summary>How far, as a share of two agents' radii, a walker counts as touching one who stands.</summary>
    private const float CrowdTouch = 1.15f;

    private void StepAgents(float dt)
    {
        int n = _agents.Count;
        for (int i = 0; i < n; i++) _agents[i].Plan(dt);
        Separate(n, dt);
        for (int i = 0; i < _agents.Count && i < n; i++) _agents[i].Commit(dt);
    }

    /// <summary>How straight (0 to 1) the agent's step of this frame heads along the direction.</summary>
    private static float HeadOn(NavAgent agent, Vector2 toward)
    {
        var pos = agent.Transform.Position;
        var step = new Vector2(agent.Next.X - pos.X, agent.Next.Z - pos.Z);
        float len = step.Length();
        return len <= 1e-5f ? 0f : MathF.Max(0f, Vector2.Dot(step / len, toward));
    }

    private static int Bucket(int x, int z) => (int)(((uint)(x * 73856093) ^ (uint)(z * 19349663)) & (BucketCount - 1));

    /// <summary>
    /// Room for <paramref name="more"/> agents beyond those walking now (a crowd whose size is known
    /// ahead), so the crowd's arrival grows neither the agent list nor the avoidance's arrays.
    /// </summary>
    public void ReserveAgents(int more)
    {
        int count = _agents.Count + Math.Max(0, more);
        _agents.EnsureCapacity(count);
        if (_avoidAgent.Length >= count) return;
        _avoidAgent = new int[count];
        _bucketNext = new int[count];
        _push = new Vector2[count];
    }

    private void Separate(int n, float dt)
    {
        if (!HasGraph) return;
        int m = 0;
        float cell = 0f;
        if (_avoidAgent.Length < n)
        {
            int cap = Math.Max(n, _avoidAgent.Length * 2);
            _avoidAgent = new int[cap];
            _bucketNext = new int[cap];
            _push = new Vector2[cap];
        }
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            var av = a.Avoidance;
            if (av is null || !av.IsActiveAndEnabled || a.IsTraversingLink || a.IsBoardingLink) continue;
            a.CheckCrowdGoal();
            _avoidAgent[m++] = i;
            cell = MathF.Max(cell, av.RadiusFor(a) * 2f);
        }
        if (m < 2 || cell <= 0f) return;
        float inv = 1f / cell;
        Array.Fill(_bucketHead, -1);
        for (int k = 0; k < m; k++)
        {
            var p = _agents[_avoidAgent[k]].Next;
            int b = Bucket((int)MathF.Floor(p.X * inv), (int)MathF.Floor(p.Z * inv));
            _bucketNext[k] = _bucketHead[b];
            _bucketHead[b] = k;
            _push[k] = Vector2.Zero;
        }
        for (int k = 0; k < m; k++)
        {
            var a = _agents[_avoidAgent[k]];
            var pa = a.Next;
            float ra = a.Avoidance!.RadiusFor(a);
            int bx = (int)MathF.Floor(pa.X * inv), bz = (int)MathF.Floor(pa.Z * inv);
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    for (int j = _bucketHead[Bucket(bx + dx, bz + dz)]; j >= 0; j = _bucketNext[j])
                    {
                        if (j <= k) continue; // each pair once
                        var b = _agents[_avoidAgent[j]];
                        var pb = b.Next;
                        if (MathF.Abs(pa.Y - pb.Y) > 1.5f) continue;
                        float rb = b.Avoidance!.RadiusFor(b);
                        var d = new Vector2(pa.X - pb.X, pa.Z - pb.Z);
                        float dist2 = d.LengthSquared(), reach = ra + rb;
                        // Touching (a little beyond the overlap, so that a crowd parted to arm's length still
                        // counts) a walker gives up a goal that someone standing there holds.
                        float touch = reach * CrowdTouch;
                        if (dist2 < touch * touch && a.Moving != b.Moving)
                        {
                            if (a.Moving) a.TryArriveCrowded(b, touch);
                            else b.TryArriveCrowded(a, touch);
                        }
                        if (dist2 >= reach * reach) continue;
                        float dist = MathF.Sqrt(dist2);
                        // Two agents on one spot part along a fixed direction picked from their order.
                        var dir = dist > 1e-4f ? d / dist : (k & 1) == 0 ? Vector2.UnitX : Vector2.UnitY;
                        float overlap = (reach - dist) * AvoidanceStrength;
                        bool ma = a.CanMove, mb = b.CanMove;
                        if (!ma && !mb) continue;
                        float wa = ma ? (mb ? 0.5f : 1f) : 0f;
                        // Walking into the other, each also steps aside (to opposite sides), so that two
                        // meeting head-on in a doorway pass instead of pushing each other back for ever.
                        var side = new Vector2(-dir.Y, dir.X);
                        _push[k] += (dir + side * HeadOn(a, -dir)) * (overlap * wa);
                        _push[j] -= (dir + side * HeadOn(b, dir)) * (overlap * (1f - wa));
                    }
                }
        }
        for (int k = 0; k < m; k++)
        {
            var a = _agents[_avoidAgent[k]];
            a.CountCrowdTouch(dt);
            var push = _push[k];
            if (push == Vector2.Zero) continue;
            a.Jostled = true;
            if (!a.CanMove) continue;
            var p = a.Next;
            // Never off walkable nodes: try the whole push, then each axis alone.
            var full = new Vector3(p.X + push.X, p.Y, p.Z + push.Y);
            if (WalkableAt(full, 0.6f)) { a.Next = full; a.Moving = true; continue; }
            var onlyX = new Vector3(p.X + push.X, p.Y, p.Z);
            if (push.X != 0f && WalkableAt(onlyX, 0.6f)) { a.Next = onlyX; a.Moving = true; continue; }
            var onlyZ = new Vector3(p.X, p.Y, p.Z + push.Y);
            if (push.Y != 0f && WalkableAt(onlyZ, 0.6f)) { a.Next = onlyZ; a.Moving = true; }
        }
    }
}
