using System.Diagnostics;
using System.Numerics;

namespace Burrowkeeps.Engine;

public sealed partial class NavGraph
{
    private float[] _g = new float[64];
    private int[] _parentEdge = new int[64];
    private int[] _seen = new int[64];
    private int[] _closed = new int[64];
    private Vector3[] _entry = new Vector3[64];
    private int _stamp;
    private int[] _heapRect = new int[256];
    private float[] _heapF = new float[256];
    private int _heapCount;
    private int[] _chain = new int[64];
    private Vector2[] _portalR = new Vector2[64];
    private Vector2[] _portalL = new Vector2[64];
    private readonly NavPath _scratch = new();

    /// <summary>Gap kept between a path and the corners it bends round.</summary>
    public float CornerMargin { get; set; } = 0.15f;

    /// <summary>
    /// Finds a path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="corners"/>
    /// (cleared first). A start under a cut begins at the nearest walkable node; a goal that cannot be
    /// reached gives the path to the reachable point closest to it.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        var status = FindPath(from, to, _scratch);
        corners.Clear();
        for (int i = 0; i < _scratch.CornerList.Count; i++) corners.Add(_scratch.CornerList[i]);
        return status;
    }

    /// <summary>Finds a path and says which corners begin a link crossing.</summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        if (!HasGraph) return NavPathStatus.NotFound;
        long t0 = Stopwatch.GetTimestamp();
        var status = Search(from, to, path);
        path.Status = status;
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        SearchCount++;
        SearchTotalMs += ms;
        LastSearchMs = ms;
        if (ms > MaxSearchMs) MaxSearchMs = ms;
        return status;
    }

    private NavPathStatus Search(Vector3 from, Vector3 to, NavPath path)
    {
        var walkable = NavConstraint.WalkableOnly;
        var start = GetNearest(from, in walkable);
        if (!start.Found) return NavPathStatus.NotFound;
        int startRect = _rectOf[start.Node.Cell];
        int area = _rectArea[startRect];
        var nearestGoal = GetNearest(to, in walkable);
        NavHit goal;
        var status = NavPathStatus.Complete;
        if (nearestGoal.Found && _rectArea[_rectOf[nearestGoal.Node.Cell]] == area) goal = nearestGoal;
        else
        {
            var inArea = NavConstraint.WalkableInArea(area);
            goal = GetNearest(to, in inArea);
            status = NavPathStatus.Partial;
        }
        int goalRect = _rectOf[goal.Node.Cell];
        var a = start.Position;
        var b = goal.Position;
        if (startRect == goalRect)
        {
            path.Add(a);
            path.Add(b);
            return status;
        }
        if (!AStar(startRect, a, goalRect, b)) return NavPathStatus.NotFound;
        BuildCorners(startRect, a, goalRect, b, path);
        return status;
    }

    private void EnsureSearchCapacity()
    {
        if (_g.Length < _rects.Length)
        {
            int n = _rects.Length;
            _g = new float[n];
            _parentEdge = new int[n];
            _seen = new int[n];
            _closed = new int[n];
            _entry = new Vector3[n];
            _chain = new int[n];
            _stamp = 0;
        }
        if (_heapRect.Length < _edgeCount + _rectHigh + 1)
        {
            int n = Math.Max((_edgeCount + _rectHigh + 1) * 2, _edges.Length + _rects.Length);
            _heapRect = new int[n];
            _heapF = new float[n];
        }
        if (_portalR.Length < _rectHigh + 2)
        {
            _portalR = new Vector2[_rects.Length + 2];
            _portalL = new Vector2[_rects.Length + 2];
        }
    }

    private bool AStar(int startRect, Vector3 a, int goalRect, Vector3 b)
    {
        EnsureSearchCapacity();
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
        _heapCount = 0;
        _seen[startRect] = _stamp;
        _g[startRect] = 0f;
        _parentEdge[startRect] = -1;
        _entry[startRect] = a;
        Push(startRect, Vector3.Distance(a, b));
        while (_heapCount > 0)
        {
            int cur = Pop();
            if (_closed[cur] == _stamp) continue;
            _closed[cur] = _stamp;
            if (cur == goalRect) return true;
            var at = _entry[cur];
            float g = _g[cur];
            ref var curRect = ref _rects[cur];
            float y = _layers[curRect.Layer].Y;
            int end = _adjStart[cur] + _adjCount[cur];
            for (int e = _adjStart[cur]; e < end; e++)
            {
                ref var edge = ref _edges[e];
                int to = edge.To;
                if (_closed[to] == _stamp) continue;
                Vector3 next;
                float cost;
                if (edge.Link < 0)
                {
                    next = new Vector3(edge.MX, y, edge.MZ);
                    cost = Vector3.Distance(at, next);
                }
                else
                {
                    ref var link = ref _resolved[edge.Link];
                    var near = edge.Reverse ? link.B : link.A;
                    next = edge.Reverse ? link.A : link.B;
                    cost = Vector3.Distance(at, near) + link.Length;
                }
                // The goal rectangle is entered towards the goal itself, so its last leg counts.
                float ng = g + cost + (to == goalRect ? Vector3.Distance(next, b) : 0f);
                if (_seen[to] == _stamp && ng >= _g[to]) continue;
                _seen[to] = _stamp;
                _g[to] = ng;
                _parentEdge[to] = e;
                _entry[to] = next;
                Push(to, to == goalRect ? ng : ng + Vector3.Distance(next, b));
            }
        }
        return false;
    }

    private void Push(int rect, float f)
    {
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapF[p] <= f) break;
            _heapF[i] = _heapF[p];
            _heapRect[i] = _heapRect[p];
            i = p;
        }
        _heapF[i] = f;
        _heapRect[i] = rect;
    }

    private int Pop()
    {
        int top = _heapRect[0];
        int n = --_heapCount;
        if (n > 0)
        {
            float f = _heapF[n];
            int r = _heapRect[n];
            int i = 0;
            while (true)
            {
                int c = 2 * i + 1;
                if (c >= n) break;
                if (c + 1 < n && _heapF[c + 1] < _heapF[c]) c++;
                if (_heapF[c] >= f) break;
                _heapF[i] = _heapF[c];
                _heapRect[i] = _heapRect[c];
                i = c;
            }
            _heapF[i] = f;
            _heapRect[i] = r;
        }
        return top;
    }

    private void BuildCorners(int startRect, Vector3 a, int goalRect, Vector3 b, NavPath path)
    {
        int n = 0;
        for (int r = goalRect; r != startRect;)
        {
            int e = _parentEdge[r];
            _chain[n++] = e;
            r = _edges[e].From;
        }
        Array.Reverse(_chain, 0, n);

        int count = 0;
        _portalR[count] = _portalL[count] = new Vector2(a.X, a.Z);
        count++;
        float y = a.Y;
        for (int i = 0; i < n; i++)
        {
            ref var edge = ref _edges[_chain[i]];
            if (edge.Link < 0)
            {
                ShrunkPortal(in edge, out _portalR[count], out _portalL[count]);
                // A walk that starts or ends on the portal's own line (standing on the border of two
                // rectangles) is through it already: kept, the funnel would see every point in a line
                // and could turn at the portal's far end.
                if ((count == 1 && OnPortal(in edge, _portalR[0])) || (i == n - 1 && OnPortal(in edge, new Vector2(b.X, b.Z)))) continue;
                count++;
                continue;
            }
            ref var link = ref _resolved[edge.Link];
            var near = edge.Reverse ? link.B : link.A;
            var far = edge.Reverse ? link.A : link.B;
            _portalR[count] = _portalL[count] = new Vector2(near.X, near.Z);
            count++;
            Funnel(count, y, path);
            // The last corner of the walk is where the link starts.
            int last = path.CornerList.Count - 1;
            path.CornerList[last] = near;
            path.LinkList[last] = link.Link;
            path.ReverseList[last] = edge.Reverse;
            count = 0;
            _portalR[count] = _portalL[count] = new Vector2(far.X, far.Z);
            count++;
            y = far.Y;
        }
        _portalR[count] = _portalL[count] = new Vector2(b.X, b.Z);
        count++;
        Funnel(count, y, path);
    }

    private void ShrunkPortal(in Edge e, out Vector2 right, out Vector2 left)
    {
        var r = new Vector2(e.RX, e.RZ);
        var l = new Vector2(e.LX, e.LZ);
        var d = l - r;
        float len = d.Length();
        float m = MathF.Min(CornerMargin, len * 0.45f);
        if (len > 1e-6f) d /= len;
        right = r + d * m;
        left = l - d * m;
    }

    /// <summary>Whether the point lies on the shared edge itself (its line, between its ends).</summary>
    private static bool OnPortal(in Edge e, Vector2 p)
    {
        var r = new Vector2(e.RX, e.RZ);
        var d = new Vector2(e.LX, e.LZ) - r;
        float len2 = d.LengthSquared();
        if (len2 <= 1e-12f || MathF.Abs(Area2(r, r + d, p)) > 1e-5f * MathF.Sqrt(len2)) return false;
        float t = Vector2.Dot(p - r, d) / len2;
        return t >= 0f && t <= 1f;
    }

    private static float Area2(Vector2 a, Vector2 b, Vector2 c)
    {
        float ax = b.X - a.X, ay = b.Y - a.Y, bx = c.X - a.X, by = c.Y - a.Y;
        return bx * ay - ax * by;
    }

    /// <summary>Pulls a path tight through portals 0..count-1 (the first and last are the ends), appending corners.</summary>
    private void Funnel(int count, float y, NavPath path)
    {
        var apex = _portalR[0];
        var left = _portalL[0];
        var right = _portalR[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        AddCorner(path, apex, y);
        for (int i = 1; i < count; i++)
        {
            var pl = _portalL[i];
            var pr = _portalR[i];
            // A portal in line with the apex is crossed at its point nearest the apex, or at the
            // apex itself when that stands on it or within the margin kept from its ends. Left to
            // the turn tests, which are all zero there, an end of the portal came out as a corner:
            // from a start on a shared edge towards a goal in line with it, the walk went to the
            // far end of the edge and back.
            if (i < count - 1 && InLine(apex, pr, pl))
            {
                var cross = NearestOnSegment(apex, pr, pl);
                // The margin taken off each end of the shared edge was at least this much.
                float kept = MathF.Min(CornerMargin, 4.5f * Vector2.Distance(pr, pl));
                if (Vector2.Distance(cross, apex) <= kept + InLineTolerance) cross = apex;
                pl = pr = _portalL[i] = _portalR[i] = cross;
            }
            if (Area2(apex, right, pr) <= 0f)
            {
                if (apex == right || Area2(apex, left, pr) > 0f)
                {
                    right = pr;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(path, apex, y);
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Area2(apex, left, pl) >= 0f)
            {
                if (apex == left || Area2(apex, right, pl) < 0f)
                {
                    left = pl;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(path, apex, y);
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        AddCorner(path, _portalR[count - 1], y);
    }

    private const float InLineTolerance = 1e-4f;

    private static bool InLine(Vector2 p, Vector2 a, Vector2 b)
    {
        float len = Vector2.Distance(a, b);
        return len > InLineTolerance && MathF.Abs(Area2(a, b, p)) <= InLineTolerance * len;
    }

    private static Vector2 NearestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, d) / d.LengthSquared(), 0f, 1f);
        return a + d * t;
    }

    private static void AddCorner(NavPath path, Vector2 p, float y)
    {
        var v = new Vector3(p.X, y, p.Y);
        int n = path.CornerList.Count;
        if (n > 0 && path.LinkList[n - 1] is null && Vector3.DistanceSquared(path.CornerList[n - 1], v) < 1e-8f) return;
        path.Add(v);
    }
}
