/*
 * Checks path queries by fraction of length, a pulsing scale, a scrolling texture offset and the
 * path's debug drawing. SnakePathData measures its points when queried, finds the place at
 * fraction times total length, and applies the object's Transform for the world versions. The
 * pulse is driven directly through Step with a time delta, while scrolling and debug shapes need
 * whole frames from Loop.Step.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Xunit;

namespace Burrowkeeps.Game.Tests.Tools;

public sealed class PathToolTests : GameTestBase
{
    private static SnakePathData Path(params Vector3[] points)
    {
        var path = new GameObject("path").AddComponent<SnakePathData>();
        path.SetPoints(points);
        return path;
    }

    /// <summary>
    /// The segments are 1 and 2 long, so fractions go by distance and not by point: 0.5 * 3 = 1.5
    /// lies in the second segment, whereas the middle point is at 1. Fractions below 0 or above 1
    /// stop at the ends.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0f, 1.5f)]
    [InlineData(-1f, 0f, 0f, 0f)]
    [InlineData(2f, 0f, 0f, 3f)]
    [InlineData(0.25f, 0f, 0f, 0.75f)]
    public void PositionAtAFractionOfTheLength(float process, float x, float y, float z)
    {
        var path = Path(new(0, 0, 0), new(0, 0, 1), new(0, 0, 3));
        Assert.Equal(new Vector3(x, y, z), path.PickLocalPosByProcess(process));
        Assert.Equal(Vector3.UnitZ, path.GetLocalTangentByProcess(0.5f));
    }

    [Fact]
    public void WorldQueriesFollowTheObjectsTransform()
    {
        var path = Path(new(0, 0, 0), new(0, 0, 2));
        path.Transform.Position = new Vector3(5, 0, 0);
        path.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // The local midpoint (0, 0, 1) turns to (1, 0, 0) under the quarter turn about Y and then
        // moves by 5 to (6, 0, 0). The tangent is turned but not moved. The comparison has a
        // tolerance because the quarter turn is not exact in floats.
        var at = path.PickWorldPosByProcess(0.5f);
        Assert.True(Vector3.Distance(new Vector3(6, 0, 0), at) < 1e-4f, at.ToString());
        Assert.True(Vector3.Distance(Vector3.UnitX, path.GetWorldTangentByProcess(0.5f)) < 1e-4f);
    }

    [Fact]
    public void ChangedPointsAreMeasuredAtTheNextQuery()
    {
        var path = Path(new(0, 0, 0), new(0, 0, 1), new(0, 0, 3));
        Assert.Equal(3f, path.GetTotalLength());
        path.DeletePoint(2);
        Assert.True(Logs.Contains("Point 2 deleted. Remaining points: 2"));
        Assert.Equal(new Vector3(0, 0, 0.5f), path.PickLocalPosByProcess(0.5f));
        // An index past the end is ignored, so both remaining points survive.
        path.DeletePoint(7);
        Assert.Equal(2, path.points!.Length);

        // Replaced in place, without marking anything: a shorter array must not be walked past its end.
        path.points = [new(0, 0, 0), new(4, 0, 0)];
        Assert.Equal(new Vector3(2, 0, 0), path.PickLocalPosByProcess(0.5f));
        path.points = [new(0, 0, 0), new(0, 0, 10), new(0, 0, 20)];
        // No SetPoints or DeletePoint call announced the new array, yet the length is 10 + 10 =
        // 20.
        Assert.Equal(20f, path.GetTotalLength());
    }

    [Fact]
    public void DegeneratePathsGiveTheirPointsNotNaN()
    {
        var one = Path(new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), one.PickLocalPosByProcess(0.4f));
        // One point gives no direction, so the tangent falls back to +Z; a path with no points
        // gives the zero vector.
        Assert.Equal(Vector3.UnitZ, one.GetLocalTangentByProcess(0.4f));
        Assert.Equal(Vector3.Zero, Path().PickLocalPosByProcess(0.5f));

        // Coincident points make the total length zero, and dividing by it would give NaN; the
        // shared point is expected instead.
        var same = Path(new(1, 0, 1), new(1, 0, 1), new(1, 0, 1));
        Assert.Equal(new Vector3(1, 0, 1), same.PickLocalPosByProcess(0.5f));
    }

    /// <summary>
    /// A full breath takes two seconds: size 1 at the start, 2 after one second, and 1 again at the
    /// end.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1.5f)]
    [InlineData(1f, 2f)]
    [InlineData(2f, 1f)]
    public void PulseBreathesBetweenItsSizes(float seconds, float scale)
    {
        var pulse = new GameObject("pulse").AddComponent<PulsatingScale>();
        // A zero step returns the size at the start, which is what the 0-second case checks, as
        // its loop never runs.
        var s = pulse.Step(0f);
        float left = seconds;
        while (left > 1e-6f)
        {
            // Time is fed in slices of at most 0.25 s, so the pulse has to accumulate it between
            // calls.
            float step = MathF.Min(0.25f, left);
            s = pulse.Step(step);
            left -= step;
        }
        Assert.Equal(scale, s.X, 4);
        Assert.Equal(scale, s.Z, 4);
    }

    [Fact]
    public void PulseOfNoLengthHoldsItsSmallSizeAndSaysSoOnce()
    {
        var pulse = new GameObject("pulse").AddComponent<PulsatingScale>();
        pulse.duration = 0f;
        Assert.Equal(Vector3.One, pulse.Step(0.1f));
        Assert.Equal(Vector3.One, pulse.Step(0.1f));
        // The second step must not log again, otherwise a zero duration would write a line every
        // frame.
        Assert.Single(Logs.Lines, l => l.Message.Contains("PulsatingScale"));
    }

    [Fact]
    public void ScrollOffsetIsTimeTimesSpeed()
    {
        var go = new GameObject("strip");
        var renderer = go.AddComponent<MeshRenderer>();
        go.AddComponent<UVscroll>();
        for (int i = 0; i < 600; i++) Loop.Step(1f / 60f);
        var offset = renderer.Material.GetTextureOffset("_MainTex");
        float t = FrameTime.Time;
        Assert.Equal(t * 0.5f, offset.X, 3);
        Assert.Equal(t * 0.5f, offset.Y, 3);
        // 600 frames of 1/60 s make about 10 s, hence an offset near 5. This also rules out the
        // case where clock and offset are both still zero and the two checks above pass for
        // nothing.
        Assert.InRange(offset.X, 4.9f, 5.1f);
    }

    [Fact]
    public void WithDebugDrawingOnThePathDrawsItsLinesPointsAndPreview()
    {
        var path = Path(new(0, 0, 0), new(0, 0, 1), new(0, 0, 3));
        path.showPreview = true;
        path.previewProcess = 0.5f;
        Gizmos.Enabled = true;
        try
        {
            Loop.Step(1f / 60f);
            var shapes = Loop.GetSystem<GizmoQueue>()!.Current;
            // Three points give two segments, and the preview adds one more line; likewise three
            // point spheres plus one for the preview.
            Assert.Equal(2 + 1, shapes.Count(s => !s.IsSphere));
            Assert.Equal(3 + 1, shapes.Count(s => s.IsSphere));
            var preview = shapes.Single(s => s.IsSphere && s.Color == Color.Red);
            // The preview sits at half of the total length 3, the same place PickLocalPosByProcess
            // returns.
            Assert.Equal(new Vector3(0, 0, 1.5f), preview.From);
            Assert.Equal(0.075f, preview.Radius, 5);
            // The drawing code uses other colours, such as red for the preview, and must leave the
            // shared colour white.
            Assert.Equal(Color.White, Gizmos.Color);
        }
        finally
        {
            // The switch is static and would stay on for later tests, so it is reset even when an
            // assertion fails.
            Gizmos.Enabled = false;
        }
    }
}
