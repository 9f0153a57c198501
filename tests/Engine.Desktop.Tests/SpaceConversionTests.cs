/*
 * Checks the conversion from engine space to raylib's by taking two routes to one result:
 * transform then convert must land where convert then transform does, within a small tolerance.
 * Camera checks instead project engine points through raylib's own functions and compare pixels.
 * The constructor swaps global state (loop, store, log sinks) before each test, and Dispose puts
 * the old store and a console sink back.
 */
using System.Numerics;
using Raylib_cs;
using Burrowkeeps.Engine.Storage;
using EngineCamera = Burrowkeeps.Engine.Camera;

namespace Burrowkeeps.Engine.Desktop.Tests;

public sealed class SpaceConversionTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the store that was current
    /// before the swap.
    /// </summary>
    private readonly IKeyValueStore _oldStore = KeyValueStore.Current;

    public SpaceConversionTests()
    {
        // The instance is discarded because the tests reach the loop through EngineLoop.Current. A
        // fresh scene matters to the matrix test, whose Assert.Single fails on a leftover
        // renderer.
        _ = new EngineLoop();
        KeyValueStore.Current = new MemoryKeyValueStore();
        Log.SetSinks(new MemoryLogSink());
    }

    public void Dispose()
    {
        KeyValueStore.Current = _oldStore;
        Log.SetSinks(new ConsoleLogSink());
    }

    /// <summary>
    /// A NaN in either vector fails too, since NaN &lt; tolerance is false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    public static TheoryData<Vector3> Rotations => new()
    {
        new Vector3(0, 0, 0), new Vector3(30, 0, 0), new Vector3(0, 75, 0), new Vector3(0, 0, -40),
        new Vector3(20, 130, 10), new Vector3(-60, 200, 95),
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Rotation_mirrors_with_the_space(Vector3 euler)
    {
        var q = MathX.FromEuler(euler);
        var raylibQ = SpaceConversion.ToRaylib(q);
        // A rotation is linear, so the three unit vectors settle it; the last vector mixes the
        // axes and signs.
        foreach (var v in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(1, -2, 3) })
            AssertNear(SpaceConversion.ToRaylib(Vector3.Transform(v, q)), Vector3.Transform(SpaceConversion.ToRaylib(v), raylibQ));
    }

    [Theory]
    [MemberData(nameof(Rotations))]
    public void World_matrix_places_mesh_points_where_the_transform_puts_them(Vector3 euler)
    {
        // An uneven parent scale over a turned child gives a shear that position, rotation and
        // scale alone cannot express, so only a full matrix passes.
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.EulerAngles = new Vector3(0, 40, 0);
        parent.Transform.LocalScale = new Vector3(2, 1, 0.5f);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(-1, 0.5f, 2);
        child.Transform.LocalEulerAngles = euler;
        child.Transform.LocalScale = new Vector3(1, 3, 1);
        child.AddComponent<MeshRenderer>();

        var collector = new SceneCollector();
        collector.Collect(EngineLoop.Current.Scene);
        // The parent has no renderer, so the child is the one item expected.
        var world = Assert.Single(collector.Items).World;
        var raylibMatrix = SpaceConversion.ToRaylibMatrix(world);
        foreach (var local in new[] { Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), new Vector3(-0.5f, 0.2f, 0.4f) })
        {
            // raylib's own math with raylib's matrix layout: proves both the mirror and the transpose.
            var drawn = Raymath.Vector3Transform(SpaceConversion.ToRaylib(local), raylibMatrix);
            AssertNear(SpaceConversion.ToRaylib(child.Transform.TransformPoint(local)), drawn);
        }
    }

    public static TheoryData<Vector3, Vector3> CameraPoses => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0) },
        { new Vector3(0, 10, -10), new Vector3(40, 0, 0) },
        { new Vector3(5, 2, 1), new Vector3(0, 90, 0) },
        { new Vector3(-3, 8, 4), new Vector3(35, -120, 0) },
    };

    [Theory]
    [MemberData(nameof(CameraPoses))]
    public void What_is_to_the_camera_right_and_above_shows_right_and_high(Vector3 position, Vector3 euler)
    {
        var go = new GameObject("cam");
        var camera = go.AddComponent<EngineCamera>();
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var rc = SpaceConversion.ToRaylibCamera(camera);
        var t = go.Transform;
        const int w = 720, h = 1280;

        // The view size is passed in, so the projection needs no open window.
        Vector2 Project(Vector3 enginePoint) => Raylib.GetWorldToScreenEx(SpaceConversion.ToRaylib(enginePoint), rc, w, h);

        var centre = Project(position + t.Forward * 10f);
        Assert.Equal(w / 2f, centre.X, 0.5f);
        Assert.Equal(h / 2f, centre.Y, 0.5f);
        // Two units sideways at depth 10 must move x only: a mirrored conversion would land left
        // of 360, and a rolled one would shift y.
        var right = Project(position + t.Forward * 10f + t.Right * 2f);
        Assert.True(right.X > w / 2f + 10f, $"a point to the right drew at x={right.X}");
        Assert.Equal(h / 2f, right.Y, 0.5f);
        var up = Project(position + t.Forward * 10f + t.Up * 2f);
        Assert.True(up.Y < h / 2f - 10f, $"a point above drew at y={up.Y} (raylib's y grows downwards)");
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height()
    {
        var go = new GameObject("cam");
        var camera = go.AddComponent<EngineCamera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 4f;
        var rc = SpaceConversion.ToRaylibCamera(camera);
        Assert.Equal(CameraProjection.Orthographic, rc.Projection);
        // Size 4 spans 640 of the 1280 pixels, 160 per unit, so a point 4 up lands on row 0. Depth
        // 10 plays no part in this projection.
        var top = Raylib.GetWorldToScreenEx(SpaceConversion.ToRaylib(new Vector3(0, 4, 10)), rc, 720, 1280);
        Assert.Equal(0f, top.Y, 1f);
    }

    [Fact]
    public void Perspective_keeps_the_vertical_field_of_view()
    {
        var go = new GameObject("cam");
        var camera = go.AddComponent<EngineCamera>();
        camera.FieldOfView = 60f;
        var rc = SpaceConversion.ToRaylibCamera(camera);
        // At distance d the top edge of a 60 degree view is d * tan(30 degrees) up.
        float d = 10f;
        // With d = 10 the point is about 5.77 up, which is the top edge, row 0.
        var top = Raylib.GetWorldToScreenEx(SpaceConversion.ToRaylib(new Vector3(0, d * MathF.Tan(MathF.PI / 6f), d)), rc, 720, 1280);
        Assert.Equal(0f, top.Y, 1f);
    }

    /// <summary>
    /// Rounds to nearest: 0.5 gives 127.5, so 128, and 0.25 gives 63.75, so 64, where truncation
    /// would give 127 and 63. Out-of-range values clamp and NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0, 0, 0, 255)]
    [InlineData(1f, 0.5f, 0.25f, 0.5f, 255, 128, 64, 128)]
    [InlineData(2f, -1f, float.NaN, 1f, 255, 0, 0, 255)]
    public void Colours_become_bytes_clamped(float r, float g, float b, float a, byte er, byte eg, byte eb, byte ea)
    {
        var c = SpaceConversion.ToRaylib(new Color(r, g, b, a));
        Assert.Equal((er, eg, eb, ea), (c.R, c.G, c.B, c.A));
    }
}
