/*
 * Stateless helpers of two kinds: camera rays and picking in world space, and tests on flat
 * points. IsPointInsideQuad first asks whether the corners lie on one line, then uses either
 * segment distances or two triangle tests; IsPointInQuad compares cross-product signs instead.
 * FindClosestPoint projects the point onto the four edges in turn. Quad corners must be passed in
 * order around the border, because edges run between neighbours and from the last corner back to
 * the first.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Quorvane.TQCamera;

/// <summary>Corner of a bounds quad; corner lists always follow this order.</summary>
public enum Four_Angle { rightBot = 0, leftBot = 1, leftTop = 2, rightTop = 3 }

/// <summary>A label for an area in the editor; nothing reads it at run time.</summary>
public enum AreaType { None = 0, MiniAreaView = 1, MaxAreaView = 2 }

/// <summary>Geometry on the ground plane (points are (x, z) pairs) and the camera's input helpers.</summary>
public static class CameraTool
{
    /// <summary>True when a user-interface element (screen or world panel) lies under the screen position.</summary>
    public static bool ScenePosOnUI(Vector2 screenPos) => UISystem.Current.IsPointerOverUI(screenPos);

    /// <summary>Orthographic: the forward axis; perspective: from the eye to the near-plane point (not normalised).</summary>
    public static Vector3 GetCameraDir(Camera camera, Vector2 screenPos)
    {
        if (camera.Orthographic) return camera.Transform.Forward;
        var near = camera.ScreenToWorldPoint(new Vector3(screenPos, camera.NearClip));
        return near - camera.Transform.Position;
    }

    /// <summary>Where the line from origin along direction reaches height goalY.</summary>
    public static Vector3 TruncatedLines(Vector3 origin, Vector3 direction, float goalY) =>
        origin + direction * (-(origin.Y - goalY) / direction.Y);

    /// <summary>The object a ray toward the world position hits first, or null.</summary>
    public static GameObject? RayCLick(Camera camera, Vector3 worldPos)
    {
        Ray ray;
        if (camera.Orthographic)
        {
            var fwd = camera.Transform.Forward;
            // A parallel view has no single eye point, so the start is slid along the view axis to
            // the camera's height. With the camera at height 50 looking straight down, world point
            // (3, 0, 4) gives origin (3, 50, 4). A nearly level axis would divide by almost zero,
            // so the camera's own position serves there.
            var origin = MathF.Abs(fwd.Y) > 1e-6f ? TruncatedLines(worldPos, fwd, camera.Transform.Position.Y) : camera.Transform.Position;
            ray = new Ray(origin, fwd);
        }
        else
        {
            ray = new Ray(camera.Transform.Position, worldPos - camera.Transform.Position);
        }
        if (!Physics.Raycast(ray, out var hit, camera.FarClip)) return null;
        var go = hit.Collider.GameObject;
        Log.Info("击中物体: " + go.Name);
        return go;
    }

    public static bool IsPointInsideTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
        // d is twice the signed area; a triangle this thin has no usable weights and contains no
        // point.
        if (MathF.Abs(d) < 0.0001f) return false;
        // u, v and w are the weights of a, b and c and sum to 1; a negative one means p is beyond
        // the opposite edge. For a (0,0), b (4,0), c (0,4) and p (1,1), d is 16 and the weights
        // are 0.5, 0.25 and 0.25, so p is inside.
        float u = ((b.Y - c.Y) * (p.X - c.X) + (c.X - b.X) * (p.Y - c.Y)) / d;
        float v = ((c.Y - a.Y) * (p.X - c.X) + (a.X - c.X) * (p.Y - c.Y)) / d;
        float w = 1f - u - v;
        return u >= 0f && u <= 1f && v >= 0f && v <= 1f && w >= 0f && w <= 1f;
    }

    public static bool IsPointInsideQuad(Vector2 p, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4)
    {
        // A flattened quad would fail both triangle tests for every point, so here a point counts
        // when it is within 0.01 of an edge.
        if (ArePointsCollinear(p1, p2, p3, p4))
        {
            return PointLineDistance(p, p1, p2) <= 0.01f || PointLineDistance(p, p2, p3) <= 0.01f
                || PointLineDistance(p, p3, p4) <= 0.01f || PointLineDistance(p, p4, p1) <= 0.01f;
        }
        // The split runs along the diagonal p1-p3, which must lie inside the quad, as it does in a
        // convex one. Both tests include their borders, so points on the diagonal count.
        return IsPointInsideTriangle(p, p1, p2, p3) || IsPointInsideTriangle(p, p1, p3, p4);
    }

    /// <summary>
    /// All four triples must be flat: (0,0), (1,0), (2,0), (0,2) has one flat triple but is still a
    /// real quad.
    /// </summary>
    public static bool ArePointsCollinear(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4) =>
        TriangleArea(p1, p2, p3) < 0.001f && TriangleArea(p1, p3, p4) < 0.001f
        && TriangleArea(p2, p3, p4) < 0.001f && TriangleArea(p1, p2, p4) < 0.001f;

    public static float PointLineDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Too short to have a direction; returning here also avoids dividing by zero.
        if (MathF.Sqrt(len2) < 0.0001f) return Vector2.Distance(p, a);
        // Clamping keeps the foot on the segment: from (13,4) to the segment (0,0)-(10,0), t is
        // 1.3, cut to 1, and the distance is 5.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    public static float TriangleArea(Vector2 a, Vector2 b, Vector2 c) =>
        MathF.Abs(a.X * (b.Y - c.Y) + b.X * (c.Y - a.Y) + c.X * (a.Y - b.Y)) / 2f;

    public static bool IsPointInQuad(Vector2 q1, Vector2 q2, Vector2 q3, Vector2 q4, Vector2 p)
    {
        float c1 = CrossProduct(q2 - q1, p - q1), c2 = CrossProduct(q3 - q2, p - q2);
        float c3 = CrossProduct(q4 - q3, p - q3), c4 = CrossProduct(q1 - q4, p - q4);
        // A point inside a convex quad is on the same side of all edges, whichever way the corners
        // wind. Zero sets neither flag, so border points count as inside.
        bool pos = c1 > 0 || c2 > 0 || c3 > 0 || c4 > 0;
        bool neg = c1 < 0 || c2 < 0 || c3 < 0 || c4 < 0;
        return !(pos && neg);
    }

    public static float CrossProduct(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    public static float CrossProduct(Vector2 u, Vector2 w) => u.X * w.Y - u.Y * w.X;

    /// <summary>The nearest point of the quad's border; on a tie the earlier edge wins.</summary>
    public static Vector2 FindClosestPoint(Vector2 p, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4)
    {
        var best = GetClosestPointOnLineSegment(p, p1, p2);
        float bestD = Vector2.DistanceSquared(p, best);
        Consider(p, p2, p3, ref best, ref bestD);
        Consider(p, p3, p4, ref best, ref bestD);
        Consider(p, p4, p1, ref best, ref bestD);
        return best;
    }

    /// <summary>
    /// Squared distances rank the same as real ones. best and bestD must change together, or later
    /// edges are compared with the wrong distance.
    /// </summary>
    private static void Consider(Vector2 p, Vector2 a, Vector2 b, ref Vector2 best, ref float bestD)
    {
        var k = GetClosestPointOnLineSegment(p, a, b);
        float d = Vector2.DistanceSquared(p, k);
        if (d < bestD) { best = k; bestD = d; }
    }

    public static Vector2 GetClosestPointOnLineSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        float len = Vector2.Distance(a, b);
        // A segment of almost no length gets a zero direction, so the result is a rather than a
        // division by zero.
        var dir = len <= 0.00001f ? Vector2.Zero : (b - a) / len;
        float t = Math.Clamp(Vector2.Dot(p - a, dir), 0f, len);
        return a + dir * t;
    }

    /// <summary>
    /// d is the whole displacement, not just a direction: a unit vector limits the search to one
    /// unit from a.
    /// </summary>
    public static Vector2 GetClosestPointOnLineSegment_Dir(Vector2 p, Vector2 a, Vector2 d) => GetClosestPointOnLineSegment(p, a, a + d);

    public static bool IsInCameraView(Vector3 worldPos, Camera camera)
    {
        var v = camera.WorldToViewportPoint(worldPos);
        // The depth test drops points behind the camera, whose X and Y can still fall within 0..1.
        return v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f && v.Z > 0f;
    }
}
