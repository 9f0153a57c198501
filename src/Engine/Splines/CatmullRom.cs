using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>Uniform Catmull-Rom curves through control points; open ends mirror their neighbour.</summary>
public static class CatmullRom
{
    /// <summary>The curve point between p1 (t = 0) and p2 (t = 1).</summary>
    public static Vector3 Point(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>The derivative of <see cref="Point"/> with respect to t.</summary>
    public static Vector3 Tangent(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t;
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t2);
    }

    /// <summary>
    /// The four control points of segment i of a curve through <paramref name="points"/>: closed curves
    /// wrap around, open ones extend their ends by mirroring the neighbour.
    /// </summary>
    public static void Segment(ReadOnlySpan<Vector3> points, bool closed, int i, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        int n = points.Length;
        if (closed)
        {
            p0 = points[(i - 1 + n) % n];
            p1 = points[i % n];
            p2 = points[(i + 1) % n];
            p3 = points[(i + 2) % n];
            return;
        }
        p1 = points[i];
        p2 = points[i + 1];
        p0 = i > 0 ? points[i - 1] : p1 + (p1 - p2);
        p3 = i + 2 < n ? points[i + 2] : p2 + (p2 - p1);
    }

    /// <summary>
    /// The fractional sample index at an arc length, given the running lengths at each sample
    /// (ascending, starting at 0): the span that holds the length, then the place within it.
    /// </summary>
    public static double SampleAtLength(ReadOnlySpan<float> lengths, float length)
    {
        int lo = 0, hi = lengths.Length - 1;
        if (hi <= 0) return 0.0;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] <= length) lo = mid; else hi = mid;
        }
        float span = lengths[hi] - lengths[lo];
        double f = span > 0f ? Math.Clamp((length - lengths[lo]) / span, 0f, 1f) : 0.0;
        return lo + f;
    }
}
