/*
 * Builds a ribbon mesh from a list of points, on demand rather than each frame. The setters store
 * their value and call GenerateMesh, which drops repeated points, shifts the path sideways, closes
 * a loop, and then walks the path giving RibbonBuilder a pair of vertices at each end and joint,
 * or several around a curved corner. The builder's lists are finally copied into the one Mesh that
 * the filter shows. Code that writes the public fields directly must call GenerateMesh itself to
 * see the change.
 */
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// Turns a polyline into a flat ribbon of constant width in its object's mesh filter: optional
/// curved corners, an optional closed loop and an optional sideways offset of the whole path. The
/// ribbon is double-sided; channel 0 runs across it (u) and along it (v, 1 at the start, 0 at the end).
/// </summary>
public sealed class CustomLineRenderer : Behaviour
{
    /// <summary>
    /// EdgeNormal shifts each point along the mean of its two edge normals, FromCenter away from
    /// the average of the points, and Bisector towards the outside of each bend. Values outside the
    /// enum are handled as Bisector.
    /// </summary>
    public enum ExpandMode { EdgeNormal = 0, FromCenter = 1, Bisector = 2 }

    public float lineWidth = 0.1f;
    /// <summary>Size of a curved corner; raised to <see cref="lineWidth"/> whenever it is smaller.</summary>
    public float SmoothConerRange = 1f;
    /// <summary>
    /// Steps in a curved corner; 1 turns curves off and leaves a single mitred pair at each joint.
    /// </summary>
    public int cornerSegments = 4;
    public float expandDistance;
    public ExpandMode expandMode = ExpandMode.EdgeNormal;
    public bool UseWorldSpace;
    public bool IsLoop;
    public List<Vector3> points = new();
    public MeshFilter? meshFilter;
    private Mesh? m_mesh;

    // A mitre wider than this would spike at sharp bends.
    private const float MaxWidthFactor = 3f;

    /// <summary>The generated mesh, made once and given to the filter; null without a filter.</summary>
    public Mesh? Mesh
    {
        get
        {
            meshFilter ??= GetComponent<MeshFilter>();
            if (meshFilter is null) return null;
            if (m_mesh is null)
            {
                m_mesh = new Mesh("Custom Line Mesh");
                meshFilter.SharedMesh = m_mesh;
            }
            return m_mesh;
        }
    }

    public void SetPositions(Vector3[]? positions)
    {
        // The values are copied into the list, so the caller may reuse its array. Null or too few
        // points empties the ribbon through GenerateMesh.
        points.Clear();
        if (positions is not null) points.AddRange(positions);
        GenerateMesh();
    }

    public void SetPositions(Vector3[]? positions, float expandDist)
    {
        // Set first so that the mesh is built once, with the new distance.
        expandDistance = expandDist;
        SetPositions(positions);
    }

    public void SetExpandDistance(float distance)
    {
        expandDistance = distance;
        // Before there is a path the value is only kept, which avoids GenerateMesh's warning.
        if (points.Count >= 2) GenerateMesh();
    }

    public void SetWidth(float width)
    {
        lineWidth = width;
        if (points.Count >= 2) GenerateMesh();
    }

    protected override void Update()
    {
        // Only adjusts the field; the mesh stays as it is until the next GenerateMesh.
        if (SmoothConerRange < lineWidth) SmoothConerRange = lineWidth;
    }

    public void GenerateMesh()
    {
        meshFilter ??= GetComponent<MeshFilter>();
        if (meshFilter is null)
        {
            Log.Error("CustomLineRenderer.meshFilter == null");
            return;
        }
        // A repeated point is a segment of no length: its direction would be zero and build a
        // corner out of nothing.
        var distinct = WithoutRepeats(points);
        if (distinct.Count < 2)
        {
            Log.Warning("需要至少2个点来生成线条");
            // Removes the previous ribbon, which would otherwise stay visible; no mesh is created
            // just to be cleared.
            m_mesh?.Clear();
            return;
        }
        // Repeated from Update because a setter may run before it. The raised value is written
        // back, so narrowing the line later does not lower it again.
        SmoothConerRange = MathF.Max(SmoothConerRange, lineWidth);
        float r = SmoothConerRange;
        // The shift comes before the loop is closed, because its wrap-around takes the first and
        // last points as neighbours.
        var path = GetExpandedPoints(distinct);

        if (IsLoop && path.Count > 2)
        {
            // Moves the seam off the first point and onto the first edge, so that this point
            // becomes an inner joint and gets a corner like the others. With r = 1 the path starts
            // 1 along the edge and ends at 1.01, a small overlap that hides the seam.
            var p0 = path[0];
            var dir = Normalise(path[1] - p0);
            path.Add(p0);
            path[0] = p0 + dir * r;
            path.Add(p0 + dir * (r + 0.01f));
        }

        float total = 0f;
        // One length per segment, measured on the shifted path; the straight legs count in full
        // even where a corner is later curved.
        var lengths = new float[path.Count - 1];
        for (int k = 0; k < lengths.Length; k++)
        {
            lengths[k] = Vector3.Distance(path[k + 1], path[k]);
            total += lengths[k];
        }
        if (cornerSegments <= 1) cornerSegments = 1;

        var b = new RibbonBuilder(lineWidth, total);
        float acc = 0f;
        int last = path.Count - 1;
        for (int i = 0; i <= last; i++)
        {
            // Sums the same lengths in the same order as total, so v ends at 0 on the last pair.
            if (i > 0) acc += lengths[i - 1];
            var q = ToLocalPoint(path[i]);
            if (i == 0)
            {
                b.Pair(q, Normalise(ToLocalDirection(path[1] - path[0])), 1f, acc);
                continue;
            }
            if (i == last)
            {
                b.Pair(q, Normalise(ToLocalDirection(path[i] - path[i - 1])), 1f, acc);
                continue;
            }
            var a = ToLocalPoint(path[i - 1]);
            var c = ToLocalPoint(path[i + 1]);
            var d1 = Normalise(q - a);
            var d2 = Normalise(c - q);
            float k = Vector3.Dot(d1, d2);
            // Rounding can push the dot product just past 1, where Acos would return NaN.
            float theta = MathF.Acos(Math.Clamp(k, -1f, 1f));
            // Turns under 0.01 radians, about 0.6 degrees, are drawn as straight joints.
            if (theta >= 0.01f && cornerSegments > 1)
            {
                CurvedCorner(ref b, q, d1, d2, theta, acc, r);
                continue;
            }
            var m = Normalise(d1 + d2);
            // In a full fold the two directions cancel and leave m zero, so the outgoing one
            // stands in.
            b.Pair(q, m.Length() < 0.01f ? d2 : m, MitreFactor(k, theta), acc);
        }

        var mesh = Mesh!;
        // Emptied first so that old triangles never point past a shorter vertex list.
        mesh.Clear();
        mesh.SetPositions(b.Vertices.ToArray());
        mesh.SetTriangles(b.Triangles(), 0);
        mesh.SetUVs(0, b.Uv0.ToArray());
        mesh.SetUVs(1, b.Uv1.ToArray());
        mesh.SetNormals(b.Normals.ToArray());
        mesh.SetTangents(b.Tangents.ToArray());
        mesh.RecalculateBounds();
    }

    /// <summary>
    /// How much wider a sharp joint is drawn so the ribbon keeps its width on both legs: the mitre,
    /// 1 / cos(θ/2) of the turn θ, at most 3; a nearly straight or fully folded joint keeps 1.
    /// </summary>
    internal static float MitreFactor(float k, float theta)
    {
        // The limits leave out turns under about 8 and over about 172 degrees.
        if (k <= -0.99f || k >= 0.99f) return 1f;
        // A turn of 90 degrees gives 1 / cos 45° = 1.41 and one of 120 gives 2; at 150 the mitre
        // would be 3.86 and is held at 3.
        return MathF.Min(1f / MathF.Max(MathF.Cos(theta * 0.5f), 1f / MaxWidthFactor), MaxWidthFactor);
    }

    /// <summary>
    /// Replaces the joint with cornerSegments + 1 pairs from s, r/2 before q, to e, r/2 after it,
    /// swept around o. For a right-angle turn from +X to +Z at the origin with r = 2, s is
    /// (-1,0,0), e is (0,0,1) and o is (-1,0,1), which makes a quarter circle of radius 1.
    /// </summary>
    private void CurvedCorner(ref RibbonBuilder b, Vector3 q, Vector3 d1, Vector3 d2, float theta, float acc, float r)
    {
        var axis = Normalise(Vector3.Cross(d1, d2));
        // The cross product vanishes when the path folds straight back, so the turn is then made
        // about the vertical.
        if (axis.Length() < 0.01f) axis = Vector3.UnitY;
        var s = q - d1 * (r / 2f);
        var e = q + d2 * (r / 2f);
        var o = e - d1 * (r / 2f);
        int n = cornerSegments;
        for (int j = 0; j <= n; j++)
        {
            float t = j / (float)n;
            // The facing turns from d1 to d2 in step with the position, so the first and last
            // pairs line up with the legs. All pairs share acc, so v stands still through the
            // corner.
            var f = Normalise(Vector3.Transform(d1, Quaternion.CreateFromAxisAngle(axis, t * theta)));
            b.Pair(o + Slerp(s - o, e - o, t), f, 1f, acc);
        }
    }

    /// <summary>Turns a towards b by t of the angle between them, its length going linearly from |a| to |b|.</summary>
    internal static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        float len = la + (lb - la) * t;
        // A vector of no length has no direction to turn, so the two are blended in a straight
        // line.
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var na = a / la;
        var nb = b / lb;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(na, nb), -1f, 1f));
        if (angle < 1e-5f) return na * len;
        var axis = Vector3.Cross(na, nb);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite directions: any axis across them turns one into the other.
            axis = Vector3.Cross(na, MathF.Abs(na.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }
        axis = Vector3.Normalize(axis);
        // Direction and length are handled apart: halfway between lengths 1 and 3 the result has
        // length 2 and has turned half the angle.
        return Vector3.Transform(na, Quaternion.CreateFromAxisAngle(axis, angle * t)) * len;
    }

    /// <summary>The path moved sideways by <see cref="expandDistance"/>, one point per point.</summary>
    public List<Vector3> GetExpandedPoints(List<Vector3> pts)
    {
        int n = pts.Count;
        float d = expandDistance;
        // In effect this tests for a distance of zero. A copy is returned, so the caller can
        // change the result without touching pts.
        if (n < 2 || MathF.Abs(d) < MathF.Max(0.000001f * MathF.Abs(d), float.Epsilon * 8f)) return new List<Vector3>(pts);
        var result = new List<Vector3>(n);
        bool wrap = IsLoop && n > 2;
        switch (expandMode)
        {
            case ExpandMode.EdgeNormal:
                for (int i = 0; i < n; i++)
                {
                    var p = pts[i];
                    // An open end has no neighbour, so one is mirrored through it (points at 0 and
                    // 1 give -1). Both directions then agree and the end moves squarely off its
                    // edge.
                    var prev = i > 0 ? pts[i - 1] : wrap ? pts[n - 1] : 2f * pts[0] - pts[1];
                    var next = i < n - 1 ? pts[i + 1] : wrap ? pts[0] : 2f * pts[n - 1] - pts[n - 2];
                    var dIn = Normalise(p - prev);
                    var dOut = Normalise(next - p);
                    // Normals lie in the XZ plane: an edge along +X gives (0,0,-1), so a positive
                    // distance moves the path towards -Z.
                    var nIn = Normalise(new Vector3(dIn.Z, 0f, -dIn.X));
                    var nOut = Normalise(new Vector3(dOut.Z, 0f, -dOut.X));
                    var m = Normalise(nIn + nOut);
                    // The normals of a path that folds back cancel out, so the incoming one is
                    // used.
                    var dir = m.LengthSquared() < 0.001f ? nIn : m;
                    float u = Vector3.Dot(nIn, dir);
                    // Moving further along the mean normal keeps the edges themselves at distance
                    // d: a right angle has u = 0.707, so d = 1 moves the corner by 1.41.
                    float dd = u > 0.001f ? MathF.Min(d / u, 3f * d) : d;
                    result.Add(p + dir * dd);
                }
                break;
            case ExpandMode.FromCenter:
                var centre = Vector3.Zero;
                foreach (var p in pts) centre += p;
                centre /= n;
                foreach (var p in pts)
                {
                    var dir = Normalise(p - centre);
                    // A point lying on the centre has no outward direction and goes along +Z.
                    if (dir.LengthSquared() < 0.001f) dir = Vector3.UnitZ;
                    result.Add(p + dir * d);
                }
                break;
            default:
                bool loop = IsLoop && n >= 3;
                for (int i = 0; i < n; i++)
                {
                    var p = pts[i];
                    // Ends of an open path have one edge and no bend, so they move along that
                    // edge's normal.
                    if (!loop && (i == 0 || i == n - 1))
                    {
                        var end = i == 0 ? Normalise(pts[1] - pts[0]) : Normalise(pts[n - 1] - pts[n - 2]);
                        result.Add(p + new Vector3(end.Z, 0f, -end.X) * d);
                        continue;
                    }
                    var prev = pts[(i - 1 + n) % n];
                    var next = pts[(i + 1) % n];
                    var dIn = Normalise(p - prev);
                    var dOut = Normalise(next - p);
                    var bis = Normalise(dIn - dOut);
                    float theta = MathF.Acos(Math.Clamp(Vector3.Dot(dIn, dOut), -1f, 1f));
                    float s = MathF.Sin(theta / 2f);
                    float dd = s > 0.001f ? MathF.Min(d / s, 3f * d) : d;
                    var dir = bis.LengthSquared() < 0.001f ? new Vector3(dIn.Z, 0f, -dIn.X) : bis;
                    result.Add(p + dir * dd);
                }
                break;
        }
        return result;
    }

    private static List<Vector3> WithoutRepeats(List<Vector3> pts)
    {
        // Compares with the last point kept, so points within 0.000001 of it go, while a place
        // visited again later stays.
        var result = new List<Vector3>(pts.Count);
        foreach (var p in pts)
            if (result.Count == 0 || Vector3.DistanceSquared(result[^1], p) > 1e-12f) result.Add(p);
        return result;
    }

    /// <summary>
    /// Vertices are relative to the object, so world points are converted when the mesh is built;
    /// if the object moves afterwards, the ribbon moves with it until the next build.
    /// </summary>
    private Vector3 ToLocalPoint(Vector3 p) => UseWorldSpace ? Transform.InverseTransformPoint(p) : p;
    private Vector3 ToLocalDirection(Vector3 d) => UseWorldSpace ? Transform.InverseTransformDirection(d) : d;

    internal static Vector3 Normalise(Vector3 v)
    {
        // Returns zero rather than NaN for a tiny vector; callers test the length of the result to
        // pick a fallback.
        float len = v.Length();
        return len > 0.00001f ? v / len : Vector3.Zero;
    }

    /// <summary>The vertex data of a ribbon, one pair of vertices across it at a time.</summary>
    private struct RibbonBuilder(float width, float total)
    {
        /// <summary>
        /// The lists grow together, two entries per pair, so pair k owns vertices 2k and 2k + 1.
        /// </summary>
        public readonly List<Vector3> Vertices = new();
        public readonly List<Vector2> Uv0 = new();
        public readonly List<Vector2> Uv1 = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector4> Tangents = new();

        /// <summary>
        /// Places two vertices around centre q, across the direction f; w scales the width and acc
        /// is the distance covered so far. With f along +X, width 0.1 and w = 1 they lie at z +0.05
        /// and -0.05, and the normal points up.
        /// </summary>
        public readonly void Pair(Vector3 q, Vector3 f, float w, float acc)
        {
            var side = Normalise(new Vector3(f.Z, 0f, -f.X));
            // A vertical direction has no sideways part in the XZ plane, so the side comes from
            // the X axis instead.
            if (side.Length() < 0.01f) side = Normalise(Vector3.Cross(Vector3.UnitX, f));
            float h = width * 0.5f * w;
            Vertices.Add(q - side * h);
            Vertices.Add(q + side * h);
            float v = total > 0f ? 1f - acc / total : 1f;
            Uv0.Add(new Vector2(0f, v));
            Uv0.Add(new Vector2(1f, v));
            Uv1.Add(new Vector2(v, 0f));
            Uv1.Add(new Vector2(v, 0f));
            var normal = Vector3.Cross(f, side);
            normal = normal.LengthSquared() < 0.000001f ? Vector3.UnitY : Vector3.Normalize(normal);
            Normals.Add(normal);
            Normals.Add(normal);
            var tangent = new Vector4(side, 1f);
            Tangents.Add(tangent);
            Tangents.Add(tangent);
        }

        public readonly int[] Triangles()
        {
            int pairs = Vertices.Count / 2;
            // Each gap between pairs takes 12 indices: two triangles, then the same two wound the
            // other way for the back. Three pairs give 24; fewer than two give an empty array.
            var tris = new int[Math.Max(0, pairs - 1) * 12];
            int t = 0;
            for (int k = 0; k < pairs - 1; k++)
            {
                int a = 2 * k, b = 2 * k + 1, c = 2 * k + 2, d = 2 * k + 3;
                tris[t++] = a; tris[t++] = c; tris[t++] = b;
                tris[t++] = b; tris[t++] = c; tris[t++] = d;
                tris[t++] = b; tris[t++] = c; tris[t++] = a;
                tris[t++] = d; tris[t++] = c; tris[t++] = b;
            }
            return tris;
        }
    }
}
