using System.Numerics;

namespace Burrowkeeps.Engine;

internal static class BoundsOverlap
{
    /// <summary>Whether two boxes touch or overlap.</summary>
    public static bool Intersects(this in Bounds a, in Bounds o) =>
        MathF.Abs(a.Center.X - o.Center.X) <= a.Extents.X + o.Extents.X &&
        MathF.Abs(a.Center.Y - o.Center.Y) <= a.Extents.Y + o.Extents.Y &&
        MathF.Abs(a.Center.Z - o.Center.Z) <= a.Extents.Z + o.Extents.Z;
}

internal enum ShapeKind : byte { Sphere, Capsule, Box }

/// <summary>
/// A collider's shape in world space. Spheres and capsules are a segment (A to B, equal for a sphere)
/// swollen by a radius; a box is a centre, a rotation and half extents.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 A, B;        // segment ends; A is the box's centre
    public float Radius;
    public Quaternion Rotation; // boxes
    public Vector3 Half;        // boxes

    public static WorldShape Sphere(Vector3 c, float r) => new() { Kind = ShapeKind.Sphere, A = c, B = c, Radius = r };

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float r) => new() { Kind = ShapeKind.Capsule, A = p0, B = p1, Radius = r };

    public static WorldShape Box(Vector3 c, Vector3 half, Quaternion rot) =>
        new() { Kind = ShapeKind.Box, A = c, B = c, Half = Vector3.Abs(half), Rotation = rot };

    public readonly Bounds GetBounds()
    {
        if (Kind != ShapeKind.Box)
        {
            var r = new Vector3(Radius);
            return Bounds.FromMinMax(Vector3.Min(A, B) - r, Vector3.Max(A, B) + r);
        }
        var m = Matrix4x4.CreateFromQuaternion(Rotation);
        m.Translation = A;
        return new Bounds(Vector3.Zero, Half).Transformed(m);
    }

    /// <summary>Whether two shapes touch or overlap.</summary>
    public static bool Overlap(in WorldShape x, in WorldShape y)
    {
        if (x.Kind != ShapeKind.Box && y.Kind != ShapeKind.Box)
        {
            float r = x.Radius + y.Radius;
            return SegmentSegmentDistanceSquared(x.A, x.B, y.A, y.B) <= r * r;
        }
        if (x.Kind == ShapeKind.Box && y.Kind == ShapeKind.Box) return BoxBox(x, y);
        ref readonly var box = ref x.Kind == ShapeKind.Box ? ref x : ref y;
        ref readonly var round = ref x.Kind == ShapeKind.Box ? ref y : ref x;
        return SegmentBoxDistanceSquared(round.A, round.B, box) <= round.Radius * round.Radius;
    }

    /// <summary>The squared distance between two segments (closest points clamped to both).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        const float eps = 1e-10f;
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= eps && e <= eps) return Vector3.Dot(r, r);
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>
    /// The squared distance from a segment to a box. In the box's frame the distance to the box along
    /// the segment is convex, so a narrowing search finds its least value.
    /// </summary>
    public static float SegmentBoxDistanceSquared(Vector3 p, Vector3 q, in WorldShape box)
    {
        var inv = Quaternion.Inverse(box.Rotation);
        var a = Vector3.Transform(p - box.A, inv);
        var b = Vector3.Transform(q - box.A, inv);
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 40 && hi - lo > 1e-5f; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            if (PointBoxDistanceSquared(Vector3.Lerp(a, b, m1), box.Half) <= PointBoxDistanceSquared(Vector3.Lerp(a, b, m2), box.Half)) hi = m2;
            else lo = m1;
        }
        return PointBoxDistanceSquared(Vector3.Lerp(a, b, (lo + hi) * 0.5f), box.Half);
    }

    private static float PointBoxDistanceSquared(Vector3 local, Vector3 half)
    {
        var d = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero);
        return d.LengthSquared();
    }

    /// <summary>Two oriented boxes overlap unless one of the fifteen separating axes parts them.</summary>
    private static bool BoxBox(in WorldShape x, in WorldShape y)
    {
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> ay = stackalloc Vector3[3];
        Axes(x.Rotation, ax);
        Axes(y.Rotation, ay);
        var t = y.A - x.A;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(ax[i], t, x, y, ax, ay)) return false;
            if (Separated(ay[i], t, x, y, ax, ay)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var l = Vector3.Cross(ax[i], ay[j]);
                if (l.LengthSquared() < 1e-8f) continue; // parallel edges: the face axes decide
                if (Separated(l, t, x, y, ax, ay)) return false;
            }
        return true;
    }

    private static bool Separated(Vector3 l, Vector3 t, in WorldShape x, in WorldShape y, ReadOnlySpan<Vector3> ax, ReadOnlySpan<Vector3> ay)
    {
        float rx = x.Half.X * MathF.Abs(Vector3.Dot(ax[0], l)) + x.Half.Y * MathF.Abs(Vector3.Dot(ax[1], l)) + x.Half.Z * MathF.Abs(Vector3.Dot(ax[2], l));
        float ry = y.Half.X * MathF.Abs(Vector3.Dot(ay[0], l)) + y.Half.Y * MathF.Abs(Vector3.Dot(ay[1], l)) + y.Half.Z * MathF.Abs(Vector3.Dot(ay[2], l));
        return MathF.Abs(Vector3.Dot(t, l)) > rx + ry;
    }

    private static void Axes(Quaternion q, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, q);
        axes[1] = Vector3.Transform(Vector3.UnitY, q);
        axes[2] = Vector3.Transform(Vector3.UnitZ, q);
    }

    /// <summary>The entry distance of a ray into a sphere (the exit when it starts inside), or null.</summary>
    public static float? RaySphere(in Ray ray, Vector3 c, float r)
    {
        var oc = ray.Origin - c;
        float b = Vector3.Dot(oc, ray.Direction);
        float cc = oc.LengthSquared() - r * r;
        float disc = b * b - cc;
        if (disc < 0f) return null;
        float sq = MathF.Sqrt(disc);
        float t = -b - sq;
        if (t < 0f) t = -b + sq; // the ray starts inside
        return t < 0f ? null : t;
    }

    /// <summary>The entry distance of a ray into a capsule, 0 when it starts inside, or null.</summary>
    public static float? RayCapsule(in Ray ray, Vector3 p0, Vector3 p1, float r)
    {
        if (SegmentSegmentDistanceSquared(ray.Origin, ray.Origin, p0, p1) <= r * r) return 0f;
        float best = float.MaxValue;
        if (RaySphere(ray, p0, r) is float s0) best = s0;
        if (RaySphere(ray, p1, r) is float s1 && s1 < best) best = s1;
        // The side: the ray against the infinite cylinder, kept where it lies between the ends.
        var ba = p1 - p0;
        float baba = Vector3.Dot(ba, ba);
        if (baba > 1e-12f)
        {
            var oa = ray.Origin - p0;
            float bard = Vector3.Dot(ba, ray.Direction), baoa = Vector3.Dot(ba, oa);
            float a = baba - bard * bard;
            if (a > 1e-12f)
            {
                float b = baba * Vector3.Dot(ray.Direction, oa) - baoa * bard;
                float c = baba * Vector3.Dot(oa, oa) - baoa * baoa - r * r * baba;
                float h = b * b - a * c;
                if (h >= 0f)
                {
                    float t = (-b - MathF.Sqrt(h)) / a;
                    float y = baoa + t * bard;
                    if (t >= 0f && y > 0f && y < baba && t < best) best = t;
                }
            }
        }
        return best == float.MaxValue ? null : best;
    }
}
