using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>Scene switches, animator clip lengths, number tweens, geometry and a random pick.</summary>
public static partial class MyToolMgr
{
    private const float Deg2Rad = 0.017453292f;
    private const float Rad2Deg = 57.29578f;

    /// <summary>Sets the object's own active flag only when it differs, so no needless enable or disable is signalled.</summary>
    public static void SetActiveExpend(GameObject? obj, bool active)
    {
        if (obj is null || !obj.IsAlive || obj.ActiveSelf == active) return;
        obj.SetActive(active);
    }

    public static void SetActiveExpend(Component? c, bool active) => SetActiveExpend(c is null || !c.IsAlive ? null : c.GameObject, active);

    /// <summary>Length of the first clip of that name in the controller's order (the first clip for ""); 0 without controller or match.</summary>
    public static float GetAnimatorClipTime(Animator? anim, string clipName = "") =>
        anim is null || !anim.IsAlive ? 0f : anim.GetClipLength(clipName ?? "");

    // ---- Tweens ----

    public static Tween DoNumber(double start, double end, float duration, Action<double>? action, Ease ease = Easing.Default, bool ignoreTimeScale = false) =>
        Tweens.To(start, end, duration, action).SetEase(ease).SetUpdate(ignoreTimeScale);

    public static Tween DoNumber(int start, int end, float duration, Action<int>? action, Ease ease = Easing.Default, bool ignoreTimeScale = false) =>
        Tweens.To(start, end, duration, action).SetEase(ease).SetUpdate(ignoreTimeScale);

    public static void SetTweener(Tween? _tweener, Action? _action, out Tween? tween) => tween = _tweener;

    /// <summary>Stops the tween where it is, without completing it.</summary>
    public static void TweenerKill(Tween? tween) => tween?.Kill();

    /// <summary>Jumps the tween to its end, running its completion.</summary>
    public static void TweenerComplete(Tween? tween) => tween?.Complete();

    // ---- Geometry ----

    /// <summary>Turns pos1 about the centre by angle degrees: about the vertical line (placed at the centre's height), or about z.</summary>
    public static Vector3 GetRotPos(Vector3 pos1, Vector3 centerPos, float angle, bool yAxis = true)
    {
        var d = pos1 - centerPos;
        float a = angle * Deg2Rad;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        return yAxis
            ? new Vector3(centerPos.X + d.X * cos - d.Z * sin, centerPos.Y, centerPos.Z + d.Z * cos + d.X * sin)
            : new Vector3(centerPos.X + d.X * cos - d.Y * sin, centerPos.Y + d.Y * cos + d.X * sin, centerPos.Z);
    }

    /// <summary>The foot of the perpendicular from pointPos on the line through linePos1 along the unit vector lineDir.</summary>
    public static Vector2 GetVerticalPos(Vector2 linePos1, Vector2 lineDir, Vector2 pointPos)
    {
        var d = pointPos - linePos1;
        float m = lineDir.Length() * d.Length();
        float theta = 0f, sign = 1f;
        if (m >= 1e-15f)
        {
            theta = MathF.Acos(Math.Clamp(Vector2.Dot(lineDir, d) / m, -1f, 1f)) * Rad2Deg;
            if (theta > 90f)
            {
                sign = -1f;
                theta = 180f - theta;
            }
        }
        return linePos1 + sign * lineDir * (d.Length() * MathF.Cos(theta * Deg2Rad));
    }

    /// <summary>Critically damped smoothing of each component toward the target (the short way round), normalised.</summary>
    public static Quaternion SmoothDampQuaternion(Quaternion current, Quaternion target, ref Quaternion velocity, float smoothTime)
    {
        if (Quaternion.Dot(current, target) < 0f) target = -target;
        float dt = FrameTime.DeltaTime;
        var r = new Quaternion(
            SmoothDamp(current.X, target.X, ref velocity.X, smoothTime, dt),
            SmoothDamp(current.Y, target.Y, ref velocity.Y, smoothTime, dt),
            SmoothDamp(current.Z, target.Z, ref velocity.Z, smoothTime, dt),
            SmoothDamp(current.W, target.W, ref velocity.W, smoothTime, dt));
        float len = r.Length();
        return len < float.Epsilon ? Quaternion.Identity : r * (1f / len);
    }

    /// <summary>The usual critically damped spring (no speed limit); it never overshoots the target.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        if (dt <= 0f) return current;
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }

    /// <summary>The rectangle's corners turned by −rotationY degrees about its centre, in the order (+,+), (−,+), (−,−), (+,−).</summary>
    public static Vector2[] GetRotatedCorners(Vector2 center, Vector2 size, float rotationY)
    {
        var h = size / 2f;
        float a = -rotationY * Deg2Rad;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        Vector2 Rot(float x, float y) => center + new Vector2(x * cos - y * sin, x * sin + y * cos);
        return [Rot(h.X, h.Y), Rot(-h.X, h.Y), Rot(-h.X, -h.Y), Rot(h.X, -h.Y)];
    }

    /// <summary>Separating-axis test of two convex polygons; touching polygons overlap.</summary>
    public static bool IsOverlappingSAT(IReadOnlyList<Vector2> poly1, IReadOnlyList<Vector2> poly2) =>
        !HasSeparatingAxis(poly1, poly2) && !HasSeparatingAxis(poly2, poly1);

    public static bool HasSeparatingAxis(IReadOnlyList<Vector2> poly1, IReadOnlyList<Vector2> poly2)
    {
        int n = poly1.Count;
        for (int i = 0; i < n; i++)
        {
            var e = poly1[(i + 1) % n] - poly1[i];
            float len = e.Length();
            var axis = len > 1e-5f ? new Vector2(-e.Y / len, e.X / len) : Vector2.Zero;
            ProjectPolygon(poly1, axis, out float min1, out float max1);
            ProjectPolygon(poly2, axis, out float min2, out float max2);
            if (max1 < min2 || max2 < min1) return true;
        }
        return false;
    }

    public static void ProjectPolygon(IReadOnlyList<Vector2> polygon, Vector2 axis, out float min, out float max)
    {
        min = max = Vector2.Dot(polygon[0], axis);
        for (int i = 1; i < polygon.Count; i++)
        {
            float p = Vector2.Dot(polygon[i], axis);
            if (p < min) min = p;
            else if (p > max) max = p;
        }
    }

    // ---- Random and text ----

    /// <summary>True with chance _prob / _totalProb, resolved to <paramref name="digits"/> decimals of percent.</summary>
    public static bool RandomProb(float _prob, float _totalProb = 1f, int digits = 2)
    {
        if (_prob <= 0f) return false;
        if (_prob >= _totalProb) return true;
        float f = 100f * MathF.Pow(10f, digits);
        int b = GameRandom.Range(1, (int)(_totalProb * f) + 1);
        return (int)(_prob * f) >= b;
    }

    public static string GetHyperlinkStr(string str) => "<href=''>" + str + "</href>";
}
