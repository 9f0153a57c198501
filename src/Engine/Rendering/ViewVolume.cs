using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>Matrices of transforms in the engine's row-vector convention (scale, then rotate, then move).</summary>
public static class RenderMath
{
    public static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Scale-then-rotate scales the rotation's rows; the move is the last row. No products needed.
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.M41 = position.X; m.M42 = position.Y; m.M43 = position.Z;
        return m;
    }

    public static Matrix4x4 LocalMatrix(Transform t) => LocalMatrix(t.LocalPosition, t.LocalRotation, t.LocalScale);

    /// <summary>From the transform's space into <paramref name="ancestor"/>'s (the world's when null).</summary>
    public static Matrix4x4 MatrixRelativeTo(Transform t, Transform? ancestor)
    {
        var m = Matrix4x4.Identity;
        for (var cur = t; cur is not null && cur != ancestor; cur = cur.Parent) m *= LocalMatrix(cur);
        return m;
    }
}

/// <summary>
/// What a camera can see, as six inward-facing planes in world space, for throwing away whatever lies
/// wholly outside before it is drawn. A margin widens every side, so a shake or an edge never pops.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Vector4 _p0, _p1, _p2, _p3, _p4, _p5;

    private ViewVolume(Vector4 p0, Vector4 p1, Vector4 p2, Vector4 p3, Vector4 p4, Vector4 p5)
    {
        _p0 = p0; _p1 = p1; _p2 = p2; _p3 = p3; _p4 = p4; _p5 = p5;
        IsValid = true;
    }

    /// <summary>False for the default value, which culls nothing.</summary>
    public bool IsValid { get; }

    public static ViewVolume FromCamera(Camera camera, float margin = 1f) =>
        FromPose(camera, camera.Transform.Position, camera.Transform.Rotation, margin);

    public static ViewVolume FromPose(Camera camera, Vector3 position, Quaternion rotation, float margin = 1f)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var fwd = Vector3.Transform(Vector3.UnitZ, rotation);
        float aspect = camera.GetAspect();
        float near = camera.NearClip - margin, far = camera.FarClip + margin;
        var pNear = Plane(fwd, position + fwd * near);
        var pFar = Plane(-fwd, position + fwd * far);
        if (camera.Orthographic)
        {
            float h = camera.OrthographicSize + margin, w = camera.OrthographicSize * aspect + margin;
            return new ViewVolume(pNear, pFar,
                Plane(right, position - right * w), Plane(-right, position + right * w),
                Plane(up, position - up * h), Plane(-up, position + up * h));
        }
        float tanV = MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad), tanH = tanV * aspect;
        // Side planes through the eye, pulled back by the margin.
        var nl = Vector3.Normalize(right + fwd * tanH);
        var nr = Vector3.Normalize(-right + fwd * tanH);
        var nb = Vector3.Normalize(up + fwd * tanV);
        var nt = Vector3.Normalize(-up + fwd * tanV);
        return new ViewVolume(pNear, pFar,
            Plane(nl, position - nl * margin), Plane(nr, position - nr * margin),
            Plane(nb, position - nb * margin), Plane(nt, position - nt * margin));
    }

    private static Vector4 Plane(Vector3 inward, Vector3 point) => new(inward, -Vector3.Dot(inward, point));

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Intersects(in Bounds b)
    {
        if (!IsValid) return true;
        return Inside(_p0, b) && Inside(_p1, b) && Inside(_p2, b) && Inside(_p3, b) && Inside(_p4, b) && Inside(_p5, b);
    }

    private static bool Inside(Vector4 p, in Bounds b)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        float r = b.Extents.X * MathF.Abs(n.X) + b.Extents.Y * MathF.Abs(n.Y) + b.Extents.Z * MathF.Abs(n.Z);
        return Vector3.Dot(n, b.Center) + p.W >= -r;
    }
}
