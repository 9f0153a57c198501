/*
 * Checks splines and the followers that move along them: length, travel by distance, projection,
 * triggers and pose, plus a tween along a world-space path. Make builds a spline from points, and
 * Line and Circle use it for shapes whose results can be worked out by hand. Positions on a spline
 * are percents from 0 to 1, while Travel, Move and SetDistance take world distances. On curves the
 * expected lengths come from FineLength, and Vector3Comparer supplies a tolerance for position
 * checks.
 */
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Engine.Tests.Modules;

public class SplineTests : ModuleTest
{
    private static Spline Make(bool closed, params Vector3[] points)
    {
        var s = new GameObject("Spline").AddComponent<Spline>();
        s.SetPoints(points);
        s.Closed = closed;
        return s;
    }

    /// <summary>Evenly spaced points on a line: the curve is that line, at an even speed.</summary>
    private static Spline Line() => Make(false, new(0, 0, 0), new(10, 0, 0), new(20, 0, 0));

    /// <summary>
    /// Eight points 45 degrees apart in the XZ plane, starting at +X and turning towards +Z. The
    /// first point is not repeated, because Closed joins the last one to it.
    /// </summary>
    private static Spline Circle(float r = 5f)
    {
        var pts = new Vector3[8];
        for (int i = 0; i < 8; i++) pts[i] = new Vector3(r * MathF.Cos(i * MathF.Tau / 8), 0, r * MathF.Sin(i * MathF.Tau / 8));
        return Make(true, pts);
    }

    /// <summary>The length between two percents by brute force, far finer than the spline's table.</summary>
    private static double FineLength(Spline s, double from, double to)
    {
        const int steps = 200_000;
        double len = 0;
        var prev = s.EvaluatePosition(from);
        for (int i = 1; i <= steps; i++)
        {
            // Multiplying by i before dividing by steps keeps the arithmetic in double and brings
            // the last sample to the end of the range.
            var p = s.EvaluatePosition(from + (to - from) * i / steps);
            len += Vector3.Distance(prev, p);
            prev = p;
        }
        return len;
    }

    /// <summary>
    /// The line is 20 units long, so distances convert directly: 7 units are 0.35, and going back 7
    /// from 0.6 gives 0.25.
    /// </summary>
    [Fact]
    public void OnALine_PercentDistanceAndPoseAreExact()
    {
        var s = Line();
        Assert.Equal(20f, s.CalculateLength(), 3);
        Assert.Equal(5f, s.CalculateLength(0.25, 0.5), 3);
        Assert.Equal(0.35, s.Travel(0, 7f), 4);
        Assert.Equal(0.25, s.Travel(0.6, 7f, SplineDirection.Backward), 4);
        Assert.Equal((0.0, 1.0), (s.Travel(0.1, -50f), s.Travel(0.5, 50f))); // stops at the ends
        var mid = s.Evaluate(0.25);
        Assert.Equal(5f, mid.Position.X, 3);
        Assert.Equal(1f, mid.Forward.X, 3);
        Assert.Equal(1f, mid.Up.Y, 3);
    }

    [Fact]
    public void OnACurve_LengthAndTravel_AreWithinAThousandth()
    {
        var s = Circle();
        double fine = FineLength(s, 0, 1);
        Assert.InRange(Math.Abs(s.CalculateLength() - fine) / fine, 0, 0.001);
        // A curve through eight points only approximates a circle, so its length is held to within
        // 2% of 2 * pi * 5, about 31.4. The spline's own figure is held to the much finer
        // brute-force length.
        Assert.InRange(fine, 2 * Math.PI * 5 * 0.98, 2 * Math.PI * 5 * 1.02);
        foreach (double part in new[] { 0.13, 0.5, 0.87 })
        {
            double p = s.Travel(0, (float)(part * fine));
            // Feeds the percent from Travel back into the brute-force length, which must return
            // the distance asked for. The error is taken relative to the full length.
            Assert.InRange(Math.Abs(FineLength(s, 0, p) - part * fine) / fine, 0, 0.001);
        }
        Assert.Equal(s.EvaluatePosition(0), s.EvaluatePosition(1), new Vector3Comparer(1e-4f)); // a closed curve meets itself
    }

    [Fact]
    public void TheTransformPlacesScalesAndTurnsTheCurve()
    {
        var s = Line();
        s.Transform.Position = new Vector3(0, 0, 5);
        s.Transform.EulerAngles = new Vector3(0, 90, 0);
        s.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.Equal(40f, s.CalculateLength(), 2);
        var end = s.Evaluate(1).Position;
        // The local end (20, 0, 0) is scaled to 40, turned by 90 degrees about Y from +X to -Z,
        // then shifted by 5, which gives (0, 0, -35). The transform changes after the points are
        // set, so results must follow its current value.
        Assert.Equal(new Vector3(0, 0, 5) + new Vector3(0, 0, -40), end, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void Project_FindsTheNearestPointWithinTheRange()
    {
        var s = Line();
        var hit = new SplineSample();
        s.Project(new Vector3(7, 3, 0), ref hit, 0, 1, 4);
        Assert.Equal(0.35, hit.Percent, 3);
        Assert.Equal(7f, hit.Position.X, 2);
        // The nearest point overall, at 0.35, lies outside this range, so the result stops at the
        // range's lower end.
        s.Project(new Vector3(7, 3, 0), ref hit, 0.5, 1, 4);
        Assert.Equal(0.5, hit.Percent, 3);

        var c = Circle();
        c.Project(new Vector3(0, 0, -20), ref hit, 0, 1, 4);
        // The nearest point is (0, 0, -5), the seventh of eight, and 6 / 8 = 0.75.
        Assert.Equal(0.75, hit.Percent, 3);
    }

    [Fact]
    public void Triggers_FireWhenAFollowerCrossesThem_InTheirDirection()
    {
        var s = Line();
        var group = s.AddTriggerGroup();
        var both = group.AddTrigger(0.5);
        var onlyForward = group.AddTrigger(0.25, SplineTriggerType.Forward);
        var log = new List<string>();
        both.OnCross += f => log.Add("both@" + f.Percent.ToString("0.00"));
        onlyForward.OnCross += _ => log.Add("fwd");

        var f = new GameObject("SplineFollower").AddComponent<SplineFollower>();
        f.Spline = s;
        f.SetDistance(2f);
        f.Move(6f);                  // 0.1 -> 0.4: crosses 0.25
        f.Move(6f);                  // 0.4 -> 0.7: crosses 0.5
        f.SetPercent(0.1);           // a placement, not a crossing
        f.SetPercent(0.6, true);     // crosses both forward
        f.Direction = SplineDirection.Backward;
        f.Move(12f);                 // 0.6 -> 0.0: back over 0.5 only
        // When one move crosses both triggers they fire in the order they were added, so "both"
        // comes before "fwd" although 0.25 is passed first.
        Assert.Equal(new[] { "fwd", "both@0.70", "both@0.60", "fwd", "both@0.00" }, log);
        Assert.Equal(10f, s.CalculateLength(0, s.TriggerGroups[0].Triggers[0].Percent), 3);
    }

    /// <summary>
    /// A backward follower faces against the curve, yet SetDistance still counts from the start. It
    /// therefore stands at 5 when the drive begins, and half a second at speed 10 takes it to 10.
    /// </summary>
    [Fact]
    public void AFollower_TakesThePose_FacingBackWhenBackward_AndDrivesItself()
    {
        var s = Line();
        var f = new GameObject("SplineFollower").AddComponent<SplineFollower>();
        f.Spline = s;
        f.SetDistance(5f);
        Assert.Equal(new Vector3(5, 0, 0), f.Transform.Position, new Vector3Comparer(1e-3f));
        Assert.Equal(1f, f.Transform.Forward.X, 3);
        f.Direction = SplineDirection.Backward;
        f.SetDistance(5f);
        Assert.Equal(-1f, f.Transform.Forward.X, 3);
        Assert.Equal(-1f, f.Result.Forward.X, 3);

        f.Direction = SplineDirection.Forward;
        f.FollowSpeed = 10f;
        Frames(1, 0.5f);
        Assert.Equal(10f, f.Transform.Position.X, 2);
        // Ten more frames would cover 50 units with only 10 left, so the follower must stop
        // exactly at the end.
        Frames(10, 0.5f);
        Assert.Equal(1.0, f.Percent);
    }

    /// <summary>
    /// No points, one point and three coincident points all give a length of zero, where dividing
    /// by the length or normalising a direction would yield NaN. Travel then returns the percent it
    /// was given.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void ZeroLengthSplines_NeverGiveNaN(int points)
    {
        var s = Make(false, Enumerable.Repeat(new Vector3(1, 2, 3), points).ToArray());
        var hit = new SplineSample();
        s.Project(new Vector3(9, 9, 9), ref hit);
        var f = new GameObject("f").AddComponent<SplineFollower>();
        f.Spline = s;
        f.SetDistance(5f);
        f.Move(3f);
        f.SetPercent(double.NaN);
        foreach (var v in new[] { s.Evaluate(0.5).Position, s.Evaluate(0.5).Forward, hit.Position, f.Transform.Position, f.Transform.Forward })
            Assert.False(float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z), v.ToString());
        Assert.Equal(0f, s.CalculateLength());
        Assert.Equal(0.2, s.Travel(0.2, 4f));
        Assert.False(double.IsNaN(s.PercentAtLength(3f)));
    }

    /// <summary>
    /// The child starts at world x = 100 because it keeps its local zero under the parent.
    /// Waypoints read as local would end it at (104, 0, 0), not at (4, 0, 0).
    /// </summary>
    [Fact]
    public void AWorldPathTween_EndsOnTheWorldWaypoint_UnderAMovedParent()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(100, 0, 0);
        var t = new GameObject("fireball").Transform;
        t.SetParent(parent, false);
        var mid = new Vector3(2, 3, 0);
        var end = new Vector3(4, 0, 0);
        var tween = t.DoPath([mid, end], 0.5f).SetEase(Ease.Linear);
        float closest = float.MaxValue;
        // Small steps make it likely that a sample falls close to the middle waypoint; 0.6 s in
        // total outlasts the 0.5 s tween.
        for (int i = 0; i < 60; i++)
        {
            Loop.Step(0.01f);
            closest = MathF.Min(closest, Vector3.Distance(t.Position, mid));
        }
        Assert.True(tween.IsComplete);
        Assert.Equal(end, t.Position, new Vector3Comparer(1e-3f));
        Assert.True(closest < 0.1f, "closest " + closest);
    }
}

/// <summary>
/// Treats two points as equal when they are at most the tolerance apart. Such points can differ in
/// every component, so the hash is a constant to keep equal values on equal hashes.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
