using System.Numerics;
using Raylib_cs;
using EngineCamera = Burrowkeeps.Engine.Camera;
using EngineColor = Burrowkeeps.Engine.Color;

namespace Burrowkeeps.Engine.Desktop;

/// <summary>
/// The one place where the engine's left-handed space (x right, y up, z forward) meets raylib's
/// right-handed one: every position, direction and rotation is mirrored through the z = 0 plane.
/// A mirror applied on both sides of a transform keeps its determinant, so triangle winding and the
/// shapes of the (z-symmetric) primitive meshes survive the trip unchanged.
/// </summary>
public static class SpaceConversion
{
    private static readonly Matrix4x4 s_mirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>The same rotation seen in the mirrored space: the axis mirrors and flips, the angle stays.</summary>
    public static Quaternion ToRaylib(Quaternion engine) => new(-engine.X, -engine.Y, engine.Z, engine.W);

    /// <summary>
    /// An engine world matrix (System.Numerics, row vectors) as the matrix raylib's draw calls take:
    /// mirrored on both sides, then transposed into raylib's column-vector layout.
    /// </summary>
    public static Matrix4x4 ToRaylibMatrix(in Matrix4x4 engineWorld) =>
        Matrix4x4.Transpose(s_mirrorZ * engineWorld * s_mirrorZ);

    /// <summary>The local matrix of a transform: scale, then rotate, then move (as TransformPoint does).</summary>
    public static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale) =>
        RenderMath.LocalMatrix(position, rotation, scale);

    /// <summary>The raylib camera that sees what the engine camera at this world pose sees.</summary>
    public static Camera3D ToRaylibCamera(EngineCamera camera, Vector3 position, Vector3 forward, Vector3 up)
    {
        var p = ToRaylib(position);
        return new Camera3D
        {
            Position = p,
            Target = p + ToRaylib(forward),
            Up = ToRaylib(up),
            // raylib's orthographic "fovy" is the full height of the view; the engine's size is half of it.
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    public static Camera3D ToRaylibCamera(EngineCamera camera)
    {
        var t = camera.Transform;
        return ToRaylibCamera(camera, camera.ViewPosition, t.Forward, t.Up);
    }

    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
