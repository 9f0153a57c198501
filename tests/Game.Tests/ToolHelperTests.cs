/*
 * Checks the static helpers of ToolMgr and MyToolMgr, from geometry and random draws to texts and
 * tweens, and the AnimEvent relay. The helpers are called directly with small inputs whose answers
 * can be worked out by hand, and the Near overloads absorb float rounding. Time moves when a test
 * steps the Loop inherited from GameTestBase, so tweens, smoothing and animation events advance by
 * known amounts. Messages that a helper logs are read back from Logs.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests;

public sealed class ToolHelperTests : GameTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the seed is set again before each one and
    /// no result depends on which tests ran earlier.
    /// </summary>
    public ToolHelperTests() => GameRandom.Seed(7);

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Rotations_projections_corners_circles_and_curves()
    {
        // A quarter turn about Y takes +X to +Z, the opposite sense to a +90 degree
        // System.Numerics rotation about +Y, which would give -Z. The point's height of 5 does not
        // reach the result.
        Near(new Vector3(0, 0, 1), MyToolMgr.GetRotPos(new Vector3(1, 5, 0), Vector3.Zero, 90f));
        Near(new Vector3(0, 1, 0), MyToolMgr.GetRotPos(new Vector3(1, 0, 7), Vector3.Zero, 90f, yAxis: false));

        // The arguments are a point on the line, its direction and the point to project: (3, 4)
        // has 3 along (1, 0), so its foot is (3, 0).
        Near(new Vector2(3, 0), MyToolMgr.GetVerticalPos(Vector2.Zero, new Vector2(1, 0), new Vector2(3, 4)));
        Near(new Vector2(-3, 0), MyToolMgr.GetVerticalPos(Vector2.Zero, new Vector2(1, 0), new Vector2(-3, 4)));
        Near(new Vector2(2, 2), MyToolMgr.GetVerticalPos(new Vector2(2, 2), new Vector2(1, 0), new Vector2(2, 2)));

        var corners = MyToolMgr.GetRotatedCorners(Vector2.Zero, new Vector2(2, 2), 0f);
        Assert.Equal(4, corners.Length);
        Near(new Vector2(1, 1), corners[0]); Near(new Vector2(-1, 1), corners[1]);
        Near(new Vector2(-1, -1), corners[2]); Near(new Vector2(1, -1), corners[3]);
        // Turned by -90 degrees: (+1, +1) goes to (+1, -1).
        Near(new Vector2(1, -1), MyToolMgr.GetRotatedCorners(Vector2.Zero, new Vector2(2, 2), 90f)[0]);

        var circle = ToolMgr.GetCirclePoint(Vector2.Zero, 1f, 4);
        Near(new Vector2(0, 1), circle[0]); Near(new Vector2(1, 0), circle[1]);
        Near(new Vector2(0, -1), circle[2]); Near(new Vector2(-1, 0), circle[3]);
        Assert.Empty(ToolMgr.GetCirclePoint(Vector2.Zero, 1f, 0));

        var a = new Vector3(0, 0, 0); var m = new Vector3(1, 2, 0); var e = new Vector3(2, 0, 0);
        // The first three points are taken at t = 0, 0.25 and 0.5, but the last is the end point
        // itself, not t = 0.75. At 0.5 the weights are 1/4, 1/2, 1/4, which gives x = 0.5 + 0.5
        // and y = 1.
        var curve = ToolMgr.Bezier(a, m, e, 4);
        Assert.Equal(4, curve.Count);
        Near(a, curve[0]);
        Near(ToolMgr.GetPoint(a, m, e, 0.25f), curve[1]);
        Near(new Vector3(1, 1, 0), curve[2]);
        Assert.Equal(e, curve[3]);
    }

    [Fact]
    public void Quaternion_smoothing_closes_in_on_the_target_the_short_way_and_stays_unit()
    {
        var target = Engine.MathX.FromEuler(0, 90, 0);
        var current = Quaternion.Identity;
        var velocity = default(Quaternion);
        float last = Engine.MathX.Angle(current, target);
        for (int i = 0; i < 60; i++)
        {
            Loop.Step(1f / 60f);
            current = MyToolMgr.SmoothDampQuaternion(current, -target, ref velocity, 0.2f); // -q is the same turn
            float angle = Engine.MathX.Angle(current, target);
            // The angle may not grow beyond rounding: heading for -target component by component
            // would turn the long way. Such smoothing also shortens the quaternion, so the unit
            // length shows that it is normalized again.
            Assert.True(angle <= last + 1e-3f);
            Assert.Equal(1f, current.Length(), 4);
            last = angle;
        }
        Assert.True(last < 1f, "still " + last + " degrees off");
    }

    [Theory]
    [InlineData(0f, 0f, 1f, true)]   // sharing an edge
    [InlineData(2f, 0f, 1f, false)]  // one unit apart
    [InlineData(0.5f, 0.5f, 1f, true)]
    [InlineData(0f, 1.00001f, 1f, false)]
    public void Separating_axis_overlap(float x, float y, float size, bool overlap)
    {
        Vector2[] Square(float ox, float oy) => [new(ox, oy), new(ox + size, oy), new(ox + size, oy + size), new(ox, oy + size)];
        var first = Square(0, 0);
        // The (0, 0) row is moved to x = 1, where the squares touch without a gap and count as
        // overlapping. The last row leaves a gap of about 0.00001, which must already separate
        // them.
        var second = x == 0f && y == 0f ? Square(1f, 0f) : Square(x, y);
        Assert.Equal(overlap, MyToolMgr.IsOverlappingSAT(first, second));
        Assert.Equal(overlap, MyToolMgr.IsOverlappingSAT(second, first));
    }

    /// <summary>
    /// What is truncated is the offset from a, not the sum. From 20 to 10 at 0.55 the offset is
    /// -5.5, cut to -5, giving 15, whereas cutting 14.5 would give 14. A t of -1 is clamped to the
    /// start, and the 3,000,000,000 row needs 64-bit arithmetic.
    /// </summary>
    [Theory]
    [InlineData(10L, 20L, 0.55f, 15L)]
    [InlineData(10L, 20L, -1f, 10L)]
    [InlineData(10L, 20L, 1f, 20L)]
    [InlineData(20L, 10L, 0.55f, 15L)]
    [InlineData(0L, 3_000_000_000L, 0.5f, 1_500_000_000L)]
    public void Integer_lerp_truncates(long a, long b, float t, long expected)
    {
        Assert.Equal(expected, ToolMgr.Lerp(a, b, t));
        if (b <= int.MaxValue) Assert.Equal((int)expected, ToolMgr.Lerp((int)a, (int)b, t));
    }

    [Fact]
    public void Random_ranges_include_the_ends_they_say()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++) seen.Add(ToolMgr.RandomRange([3, 5]));
        Assert.Equal([3, 4, 5], seen.Order());
        Assert.Equal(7, ToolMgr.RandomRange([7]));
        Assert.Equal(0, ToolMgr.RandomRange([]));
        Assert.True(Logs.Contains("getrandom list is null"));

        var exclusive = new HashSet<int>();
        var inclusive = new HashSet<int>();
        for (int i = 0; i < 400; i++) { exclusive.Add(ToolMgr.Range(0, 3)); inclusive.Add(ToolMgr.RangeWithMax(0, 3)); }
        Assert.Equal([0, 1, 2], exclusive.Order());
        Assert.Equal([0, 1, 2, 3], inclusive.Order());
    }

    [Fact]
    public void Weighted_picks_follow_their_weights_and_report_bad_lists()
    {
        int second = 0;
        // Weight 3 of 4 makes 3000 hits the expected count, with a standard deviation of about 27,
        // so the allowed 150 either way is more than five deviations.
        for (int i = 0; i < 4000; i++) if (ToolMgr.RandomWithWeight(["a", "b"], [1, 3]) == "b") second++;
        Assert.InRange(second, 2850, 3150);

        Assert.Equal("only", ToolMgr.RandomWithWeight(["only"], []));
        Assert.Equal("a", ToolMgr.RandomWithWeight(["a", "b"], [1]));
        Assert.True(Logs.Contains("list and weight count is unique"));
        Assert.Null(ToolMgr.RandomWithWeight(["a", "b"], [0, 0]));
        Assert.Null(ToolMgr.RandomWithWeight(new List<string>(), []));

        var list = new List<int> { 1, 2, 3 };
        var taken = ToolMgr.RandomAndRemove(list);
        Assert.Equal(2, list.Count);
        Assert.DoesNotContain(taken, list);
        Assert.Equal(0, ToolMgr.RandomAndRemove(new List<int>()));
    }

    [Fact]
    public void Probabilities_hold_at_their_edges_and_near_their_middle()
    {
        int hits = 0;
        for (int i = 0; i < 4000; i++) if (MyToolMgr.RandomProb(0.5f)) hits++;
        Assert.InRange(hits, 1850, 2150);
        for (int i = 0; i < 100; i++)
        {
            Assert.True(MyToolMgr.RandomProb(1f));
            Assert.False(MyToolMgr.RandomProb(0f));
        }
        Assert.True(MyToolMgr.RandomProb(3f, 2f));
    }

    /// <summary>
    /// Seconds are cut, not rounded, so 3599.9 stays 59:59 instead of becoming 60:00, and negative
    /// times count as zero.
    /// </summary>
    [Theory]
    [InlineData(65f, true, "01:05")]
    [InlineData(600f, true, "10:00")]
    [InlineData(0f, true, "00:00")]
    [InlineData(0f, false, "--:--")]
    [InlineData(3599.9f, true, "59:59")]
    [InlineData(-5f, true, "00:00")]
    public void Time_texts(float seconds, bool containZero, string expected) =>
        Assert.Equal(expected, ToolMgr.GetTimeDesc(seconds, containZero));

    [Theory]
    [InlineData("#FC0B0A", 252, 11, 10, 255)]
    [InlineData("#1FD100", 31, 209, 0, 255)]
    [InlineData("#F00", 255, 0, 0, 255)]
    [InlineData("#F008", 255, 0, 0, 136)]
    [InlineData("#11223344", 17, 34, 51, 68)]
    [InlineData("orange", 255, 165, 0, 255)]
    public void Colours_parse_from_html_notation(string text, int r, int g, int b, int a)
    {
        var c = ToolMgr.HexToColor(text);
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), c);
        // ColorToHex writes six digits without the #, so the round trip is compared for the
        // #RRGGBB rows alone.
        if (text.StartsWith('#') && text.Length == 7) Assert.Equal(text[1..], ToolMgr.ColorToHex(c));
    }

    [Theory]
    [InlineData("FC0B0A")]
    [InlineData("#12345")]
    [InlineData("#GGGGGG")]
    [InlineData("")]
    public void A_bad_colour_text_gives_clear_and_logs(string text)
    {
        Assert.Equal(new Color(0, 0, 0, 0), ToolMgr.HexToColor(text));
        Assert.True(Logs.Contains("Hex " + text + " To Color Failed!"));
    }

    [Fact]
    public void Colour_and_language_texts()
    {
        // Channels are clamped first: 2 becomes FF and -1 becomes 00. The middle one, 0.5 x 255 =
        // 127.5, is rounded to 128, 80 hex; cutting it would give 7F.
        Assert.Equal("FF8000", ToolMgr.ColorToHex(new Color(2f, 0.5f, -1f)));
        Assert.Equal("中文", ToolMgr.GetLangDesc(6));
        Assert.Equal("Українська", ToolMgr.GetLangDesc(38));
        Assert.Equal("English", ToolMgr.GetLangDesc(10));
        Assert.Equal("English", ToolMgr.GetLangDesc(99));
        Assert.Equal("<href=''>x</href>", MyToolMgr.GetHyperlinkStr("x"));
    }

    [Fact]
    public void SetActiveExpend_signals_only_real_changes()
    {
        var go = new GameObject("o");
        var probe = go.AddComponent<EnableProbe>();
        // Adding the component to an active object has already raised OnEnable once, so this call
        // must add nothing. Of the two deactivations the first signals, and a null object is
        // ignored.
        MyToolMgr.SetActiveExpend(go, true);
        MyToolMgr.SetActiveExpend(go, false);
        MyToolMgr.SetActiveExpend(go, false);
        MyToolMgr.SetActiveExpend((GameObject?)null, true);
        Assert.Equal(1, probe.Enables);
        Assert.Equal(1, probe.Disables);
    }

    private sealed class EnableProbe : Behaviour
    {
        public int Enables, Disables;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }

    [Fact]
    public void Number_tweens_kill_and_complete()
    {
        var values = new List<double>();
        var t = MyToolMgr.DoNumber(0d, 10d, 1f, values.Add, Ease.Linear);
        Loop.Run(5, 0.1f);
        Assert.Equal(5d, values[^1], 4);
        MyToolMgr.TweenerKill(t);
        Loop.Run(10, 0.1f);
        Assert.Equal(5d, values[^1], 4);

        int last = -1;
        // This tween ignores the time scale, so it moves even at scale 0. The ease is left at its
        // default, so after 0.3 s a range is checked, not a value.
        var ti = MyToolMgr.DoNumber(0, 10, 1f, v => last = v, ignoreTimeScale: true);
        Loop.Time.TimeScale = 0f;
        Loop.Run(3, 0.1f);
        Assert.InRange(last, 1, 9);
        MyToolMgr.TweenerComplete(ti);
        Assert.Equal(10, last);
        MyToolMgr.TweenerKill(null);
        MyToolMgr.TweenerComplete(null);
        MyToolMgr.SetTweener(ti, null, out var copy);
        Assert.Same(ti, copy);
        Loop.Time.TimeScale = 1f;
    }

    [Fact]
    public void Clip_times_and_the_animation_event_relay()
    {
        var go = new GameObject("model");
        var relay = go.AddComponent<AnimEvent>();
        var anim = go.AddComponent<Animator>();
        Assert.Equal(0f, MyToolMgr.GetAnimatorClipTime(null));
        Assert.Equal(0f, MyToolMgr.GetAnimatorClipTime(anim, "rise"));

        var c = new AnimatorController("worker");
        var rise = c.AddClip("rise", 1.2f);
        rise.AddStringEvent(0.2f, "Dig").AddIntEvent(0.4f, 3);
        // The idle state goes in first but the rise clip was added first, so the unnamed clip-time
        // call below shows that clip order decides, not state order.
        c.AddState(c.AddClip("idle", 2f, loop: true));
        c.AddState(rise);
        anim.Controller = c;
        Assert.Equal(1.2f, MyToolMgr.GetAnimatorClipTime(anim, "rise"));
        Assert.Equal(1.2f, MyToolMgr.GetAnimatorClipTime(anim)); // the first clip in controller order
        Assert.Equal(2f, MyToolMgr.GetAnimatorClipTime(anim, "idle"));

        var got = new List<string>();
        int number = 0;
        Action<string>? second = null;
        Action<string>? first = null;
        // The first handler removes itself and the second while the event is being delivered. That
        // delivery still reaches both; the removal shows at the next event, which neither
        // receives.
        first = s => { got.Add("1:" + s); relay.ClearMsg(first!); relay.ClearMsg(second!); };
        second = s => got.Add("2:" + s);
        relay.AddMsg(first);
        relay.AddMsg(second);
        relay.intAction = v => number = v;
        anim.Play("rise");
        Loop.Run(5, 0.1f);
        Assert.Equal(["1:Dig", "2:Dig"], got); // both ran for the event in progress
        Assert.Equal(3, number);
        relay.StringEvent("again");
        Assert.Equal(2, got.Count);
    }
}
