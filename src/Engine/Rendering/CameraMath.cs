using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin}, {Direction})";
}

/// <summary>
/// Conversions between world, viewport and screen space for a camera. Viewport coordinates run from
/// (0, 0) at the bottom left to (1, 1) at the top right; screen coordinates are virtual pixels of
/// <see cref="Input.ScreenSize"/> with the same origin; z is the depth in world units along the
/// camera's forward axis. <see cref="Camera.FieldOfView"/> is the vertical angle in degrees and
/// <see cref="Camera.OrthographicSize"/> half the view's height.
/// </summary>
public static class CameraMath
{
    /// <summary>Width over height of the virtual screen.</summary>
    public static float GetAspect(this Camera camera)
    {
        var s = Input.ScreenSize;
        return s.Y > 0f ? s.X / s.Y : 1f;
    }

    /// <summary>Half the view's height and width at a depth of one unit (perspective) or at any depth (orthographic).</summary>
    private static Vector2 HalfExtent(Camera camera, float depth)
    {
        float aspect = camera.GetAspect();
        float h = camera.Orthographic ? camera.OrthographicSize : MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad) * depth;
        return new Vector2(h * aspect, h);
    }

    /// <summary>A world point in the camera's own axes (x right, y up, z forward).</summary>
    public static Vector3 WorldToCameraPoint(this Camera camera, Vector3 world)
    {
        var t = camera.Transform;
        return Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
    }

    public static Vector3 CameraToWorldPoint(this Camera camera, Vector3 local)
    {
        var t = camera.Transform;
        return t.Position + Vector3.Transform(local, t.Rotation);
    }

    public static Vector3 WorldToViewportPoint(this Camera camera, Vector3 world)
    {
        var p = camera.WorldToCameraPoint(world);
        if (camera.Orthographic)
        {
            var e = HalfExtent(camera, 1f);
            return new Vector3(0.5f + p.X / e.X * 0.5f, 0.5f + p.Y / e.Y * 0.5f, p.Z);
        }
        // Points behind the camera divide by a negative depth and land mirrored, as they do on screen.
        float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        var u = HalfExtent(camera, 1f);
        return new Vector3(0.5f + p.X / (z * u.X) * 0.5f, 0.5f + p.Y / (z * u.Y) * 0.5f, p.Z);
    }

    public static Vector3 ViewportToWorldPoint(this Camera camera, Vector3 viewport)
    {
        var e = HalfExtent(camera, camera.Orthographic ? 1f : viewport.Z);
        var local = new Vector3((viewport.X * 2f - 1f) * e.X, (viewport.Y * 2f - 1f) * e.Y, viewport.Z);
        return camera.CameraToWorldPoint(local);
    }

    public static Vector3 ViewportToScreenPoint(this Camera camera, Vector3 viewport)
    {
        var s = Input.ScreenSize;
        return new Vector3(viewport.X * s.X, viewport.Y * s.Y, viewport.Z);
    }

    public static Vector3 ScreenToViewportPoint(this Camera camera, Vector3 screen)
    {
        var s = Input.ScreenSize;
        return new Vector3(s.X > 0f ? screen.X / s.X : 0f, s.Y > 0f ? screen.Y / s.Y : 0f, screen.Z);
    }

    public static Vector3 WorldToScreenPoint(this Camera camera, Vector3 world) =>
        camera.ViewportToScreenPoint(camera.WorldToViewportPoint(world));

    /// <summary>The world point under a screen point at depth z (world units in front of the camera).</summary>
    public static Vector3 ScreenToWorldPoint(this Camera camera, Vector3 screen) =>
        camera.ViewportToWorldPoint(camera.ScreenToViewportPoint(screen));

    /// <summary>
    /// The ray from the near plane through a screen point: from the camera's eye for a perspective
    /// camera, along the forward axis for an orthographic one.
    /// </summary>
    public static Ray ScreenPointToRay(this Camera camera, Vector2 screen)
    {
        var near = camera.ScreenToWorldPoint(new Vector3(screen, camera.NearClip));
        var dir = camera.Orthographic ? camera.Transform.Forward : near - camera.Transform.Position;
        return new Ray(near, dir);
    }

    public static Ray ViewportPointToRay(this Camera camera, Vector2 viewport) =>
        camera.ScreenPointToRay(new Vector2(viewport.X * Input.ScreenSize.X, viewport.Y * Input.ScreenSize.Y));
}
