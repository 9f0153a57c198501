/*
 * Checks plain tweens, the Tween objects returned by the Do methods and Tweens.To, which can still
 * be asked for their state after they end. A test starts tweens, advances the loop by Frames or
 * Loop.Step, and compares values, IsActive and IsComplete with what the elapsed time should give.
 * Linear easing is set where a value part of the way is checked, so it can be worked out by hand.
 * Host and UpdateProbe bring in coroutines and tweens made during a frame, and AssertNear absorbs
 * rounding.
 */
using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Engine.Tests.Modules;

public sealed class TweenTests : ModuleTest
{
    /// <summary>
    /// Starts at 1, so a fade to 0 has 0.5 as its halfway value.
    /// </summary>
    private sealed class Fader : IFadeTarget { public float Alpha { get; set; } = 1f; }
    /// <summary>
    /// Adds nothing to Behaviour; it is there to have a component that can start coroutines.
    /// </summary>
    private sealed class Host : Behaviour { }

    private readonly Transform _t = new GameObject("target").Transform;

    /// <summary>
    /// Every name needs an arm in the switch that creates the tween, or the test throws. The two
    /// switches that check values skip an unknown name silently, so a new kind needs its cases
    /// added there too.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "move", "localMove", "localY", "rotate", "localRotate", "scale", "fade", "double", "int", "vector", "path" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_runs_from_its_start_value_to_its_end_in_its_duration(string kind)
    {
        // The parent stands at x = 5 so that world and local moves differ: "move" ends at world
        // (0, 4, 0), which is local (-5, 4, 0).
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(5, 0, 0);
        _t.SetParent(parent, false);
        _t.LocalPosition = new Vector3(1, 1, 1);
        var fader = new Fader();
        // NaN and int.MinValue are start values no tween here produces, so a setter that is not
        // called makes the final check fail.
        double lastDouble = double.NaN;
        int lastInt = int.MinValue;
        Vector2 vec = new(1, 1);

        Tween tween = kind switch
        {
            "move" => _t.DoMove(new Vector3(0, 4, 0), 1f),
            "localMove" => _t.DoLocalMove(new Vector3(0, 4, 0), 1f),
            "localY" => _t.DoLocalMoveY(100f, 1f),
            "rotate" => _t.DoRotate(new Vector3(0, 90, 0), 1f),
            "localRotate" => _t.DoLocalRotate(new Vector3(0, 90, 0), 1f),
            "scale" => _t.DoScale(3f, 1f),
            "fade" => fader.DoFade(0f, 1f),
            "double" => Tweens.To(10d, 20d, 1f, v => lastDouble = v),
            "int" => Tweens.To(0, 7, 1f, v => lastInt = v),
            "vector" => Tweens.To(() => vec, v => vec = v, new Vector2(3, 5), 1f),
            "path" => _t.DoLocalPath([new Vector3(2, 2, 1), new Vector3(3, 1, 1)], 1f),
            _ => throw new ArgumentException(kind),
        };
        tween.SetEase(Ease.Linear);
        // Five frames of 0.1 s are half of the 1 s duration.
        Frames(5); // half way
        Assert.True(tween.IsActive);
        Assert.False(tween.IsComplete);
        // Halfway values are the mean of start and end: the local move from (1, 1, 1) to (0, 4, 0)
        // is at (0.5, 2.5, 0.5), and local Y from 1 to 100 is at 50.5. Kinds without a case are
        // checked only at the end.
        switch (kind)
        {
            case "localMove": AssertNear(new Vector3(0.5f, 2.5f, 0.5f), _t.LocalPosition); break;
            case "localY": AssertNear(new Vector3(1, 50.5f, 1), _t.LocalPosition); break;
            case "scale": AssertNear(new Vector3(2, 2, 2), _t.LocalScale); break;
            case "fade": Assert.Equal(0.5f, fader.Alpha, 4); break;
            case "double": Assert.Equal(15d, lastDouble, 4); break;
            case "vector": AssertNear(new Vector3(2, 3, 0), new Vector3(vec, 0)); break;
            case "localRotate": Assert.Equal(45f, _t.LocalEulerAngles.Y, 2); break;
        }
        Frames(5);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        switch (kind)
        {
            case "move": AssertNear(new Vector3(0, 4, 0), _t.Position); break;
            case "localMove": AssertNear(new Vector3(0, 4, 0), _t.LocalPosition); break;
            case "localY": AssertNear(new Vector3(1, 100, 1), _t.LocalPosition); break;
            case "rotate": Assert.Equal(90f, _t.EulerAngles.Y, 2); break;
            case "localRotate": Assert.Equal(90f, _t.LocalEulerAngles.Y, 2); break;
            case "scale": AssertNear(new Vector3(3, 3, 3), _t.LocalScale); break;
            case "fade": Assert.Equal(0f, fader.Alpha); break;
            case "double": Assert.Equal(20d, lastDouble); break;
            case "int": Assert.Equal(7, lastInt); break;
            case "vector": Assert.Equal(new Vector2(3, 5), vec); break;
            case "path": AssertNear(new Vector3(3, 1, 1), _t.LocalPosition); break;
        }
    }

    [Fact]
    public void A_path_passes_through_its_waypoints_and_a_shake_returns_home()
    {
        _t.LocalPosition = Vector3.Zero;
        var path = _t.DoLocalPath([new Vector3(0, 5, 0), new Vector3(0, 5, 5)], 1f).SetEase(Ease.Linear);
        float closest = float.MaxValue;
        for (int i = 0; i < 100; i++)
        {
            Loop.Step(0.01f);
            // Keeps the smallest distance seen, since no single step has to land on the waypoint
            // itself.
            closest = MathF.Min(closest, Vector3.Distance(_t.LocalPosition, new Vector3(0, 5, 0)));
        }
        Assert.True(path.IsComplete);
        Assert.True(closest < 0.15f, "closest approach " + closest);

        var home = new Vector3(2, 0, 2);
        _t.LocalPosition = home;
        var shake = _t.DoShakePosition(0.5f, new Vector3(0.25f), 10);
        float maxOff = 0f;
        for (int i = 0; i < 4; i++) { Loop.Step(0.1f); maxOff = MathF.Max(maxOff, Vector3.Distance(_t.LocalPosition, home)); }
        // Each axis may be off by 0.25, so the farthest corner is 0.25 * sqrt(3), about 0.433. The
        // lower bound proves that the target moved at all.
        Assert.InRange(maxOff, 0.01f, 0.25f * MathF.Sqrt(3f) + 1e-3f);
        // Brings the shake to 0.6 s of its 0.5 s; the target must then be exactly at home, with no
        // remaining offset.
        Loop.Step(0.2f);
        Assert.True(shake.IsComplete);
        Assert.Equal(home, _t.LocalPosition);
    }

    [Fact]
    public void Kill_stops_in_place_without_completion_and_Complete_jumps_to_the_end_once()
    {
        var calls = new List<string>();
        var a = _t.DoLocalMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => calls.Add("a done")).OnKill(() => calls.Add("a killed"));
        // With a null setter the tween only counts, and its result is read from Value.
        var b = Tweens.To(0d, 1d, 1f, null).OnComplete(() => calls.Add("b done")).OnKill(() => calls.Add("b killed"));
        Frames(3);
        a.Kill();
        b.Complete();
        // Three frames of a linear move from 0 to 10 in 1 s reach 3, and the kill leaves the
        // target there.
        Assert.Equal(3f, _t.LocalPosition.X, 4);
        Assert.Equal(1d, b.Value);
        Assert.Equal(["a killed", "b done", "b killed"], calls);
        Assert.False(a.IsActive);
        Assert.False(a.IsComplete);

        // Ending a tween that has already ended must do nothing, even by another route, so the log
        // stays at three entries.
        a.Complete(); b.Complete(); a.Kill(); b.Kill(complete: true);
        Frames(10);
        Assert.Equal(3, calls.Count);
        Assert.Equal(3f, _t.LocalPosition.X, 4);

        var c = _t.DoLocalMoveX(0f, 1f).OnComplete(() => calls.Add("c done"));
        // Kill with complete set jumps from 3 to the end value 0 and reports completion, unlike
        // the plain Kill above.
        c.Kill(complete: true);
        Assert.Equal(0f, _t.LocalPosition.X);
        Assert.Equal("c done", calls[^1]);
    }

    [Fact]
    public void Scaled_tweens_stop_with_the_time_scale_and_unscaled_ones_go_on()
    {
        var scaled = _t.DoLocalMoveX(1f, 1f);
        double u = 0;
        // SetUpdate(true) puts the tween on unscaled time, so it finishes while the time scale is
        // 0.
        var unscaled = Tweens.To(0d, 1d, 1f, v => u = v).SetUpdate(true);
        Loop.Time.TimeScale = 0f;
        Frames(20);
        Assert.Equal(0f, _t.LocalPosition.X);
        Assert.True(scaled.IsActive);
        Assert.True(unscaled.IsComplete);
        Assert.Equal(1d, u);
        Loop.Time.TimeScale = 2f;
        // Five frames of 0.1 s at double speed give the scaled tween its full second; the 20
        // frames at scale 0 added nothing.
        Frames(5);
        Assert.True(scaled.IsComplete);
    }

    /// <summary>
    /// Zero duration does not mean completion on creation: the tween stays active, and its callback
    /// waits until the loop steps, so handlers attached after creation are not missed.
    /// </summary>
    [Fact]
    public void A_zero_length_tween_completes_on_its_first_step_even_when_made_during_a_frame()
    {
        int done = 0;
        var before = _t.DoLocalMoveY(4f, 0f).OnComplete(() => done++);
        Assert.True(before.IsActive);
        Assert.Equal(0, done);
        Loop.Step(0.016f);
        Assert.Equal(1, done);
        Assert.Equal(4f, _t.LocalPosition.Y);

        // Made in Update: its first step is in the same frame's animation pass.
        var host = new GameObject("h").AddComponent<UpdateProbe>();
        host.Make = () => Tweens.To(0, 1, 0f, null).OnComplete(() => done++);
        Loop.Step(0.016f); // Start
        Loop.Step(0.016f); // Update makes it, then it completes
        Assert.Equal(2, done);
    }

    /// <summary>
    /// The 0.1 s of the frame in which Update creates the tween is not counted. The target is still
    /// at 0 after that frame, and five further frames make up the full 0.5 s.
    /// </summary>
    [Fact]
    public void A_tween_made_during_a_frame_starts_counting_from_the_next_frame()
    {
        var host = new GameObject("h").AddComponent<UpdateProbe>();
        Tween? made = null;
        host.Make = () => made = _t.DoLocalMoveX(1f, 0.5f).SetEase(Ease.Linear);
        Loop.Step(0.1f);
        Assert.NotNull(made);
        Assert.Equal(0f, _t.LocalPosition.X);
        Frames(5);
        Assert.True(made!.IsComplete);
        Assert.Equal(1f, _t.LocalPosition.X);
    }

    /// <summary>
    /// Members are all created while the scale is 1, but a member takes its start value when its
    /// turn comes. The joined move runs alongside the second scale, and the interval and callback
    /// come after both.
    /// </summary>
    [Fact]
    public void Sequences_chain_members_from_where_the_previous_left_off()
    {
        var order = new List<string>();
        var seq = Tweens.Sequence()
            .Append(_t.DoScale(new Vector3(0.9f, 1.1f, 0.9f), 0.1f).SetEase(Ease.Linear).OnComplete(() => order.Add("squash")))
            .Append(_t.DoScale(new Vector3(1.1f, 0.9f, 1.1f), 0.1f).SetEase(Ease.Linear))
            .Join(_t.DoLocalMoveY(2f, 0.1f).SetEase(Ease.Linear))
            .AppendInterval(0.2f)
            .AppendCallback(() => order.Add("callback"))
            .Append(_t.DoScale(1f, 0.25f).SetEase(Ease.Linear));
        seq.OnComplete(() => order.Add("sequence"));
        // 0.1 + 0.1 + 0.2 + 0.25 = 0.65: the joined move overlaps the second scale and the
        // callback takes no time.
        Assert.Equal(0.65f, seq.Duration, 4);

        Loop.Step(0.1f);
        AssertNear(new Vector3(0.9f, 1.1f, 0.9f), _t.LocalScale);
        Loop.Step(0.05f);
        AssertNear(new Vector3(1.0f, 1.0f, 1.0f), _t.LocalScale); // half way from the squash, not from 1
        // The joined move is halfway from 0 to 2, which shows that it started with the second
        // scale and not after it.
        Assert.Equal(1f, _t.LocalPosition.Y, 4);
        // Now at 0.45 s, past the interval's end at 0.4 s, so the callback has run, while the last
        // scale still has 0.2 s to go.
        Loop.Step(0.3f);
        Assert.Equal(["squash", "callback"], order);
        Loop.Step(0.25f);
        Assert.True(seq.IsComplete);
        Assert.Equal(["squash", "callback", "sequence"], order);
        AssertNear(Vector3.One, _t.LocalScale);
    }

    /// <summary>
    /// Killing at 0.5 s leaves X halfway and keeps the later callback from running. Complete needs
    /// no frame: it takes both moves to their end and runs the callback once.
    /// </summary>
    [Fact]
    public void Killing_a_sequence_freezes_its_members_and_completing_runs_them_all_to_the_end()
    {
        int ends = 0;
        var first = _t.DoLocalMoveX(1f, 1f).SetEase(Ease.Linear);
        var seq = Tweens.Sequence().Append(first).Append(_t.DoLocalMoveY(1f, 1f)).AppendCallback(() => ends++);
        Frames(5);
        seq.Kill();
        Assert.False(first.IsActive);
        Frames(20);
        Assert.Equal(0.5f, _t.LocalPosition.X, 4);
        Assert.Equal(0, ends);

        // Back to the start, so that the second sequence has to produce both coordinates itself.
        _t.LocalPosition = Vector3.Zero;
        var seq2 = Tweens.Sequence().Append(_t.DoLocalMoveX(1f, 1f)).Append(_t.DoLocalMoveY(1f, 1f)).AppendCallback(() => ends++);
        seq2.Complete();
        Assert.Equal(new Vector3(1, 1, 0), _t.LocalPosition);
        Assert.Equal(1, ends);
        Assert.False(seq2.IsActive);
    }

    /// <summary>
    /// The waiting coroutine must resume after either ending, or killing a tween would leave it
    /// waiting for good. The killed tween lasts 5 s, so only the kill can release its waiter within
    /// these frames.
    /// </summary>
    [Fact]
    public void A_task_waits_on_a_tween_until_it_ends_or_is_killed()
    {
        var host = new GameObject("host").AddComponent<Host>();
        var log = new List<string>();
        var done = _t.DoLocalMoveX(1f, 0.3f);
        var killed = _t.DoLocalMoveZ(1f, 5f);
        host.StartCoroutine(Wait(done, "done", log));
        host.StartCoroutine(Wait(killed, "killed", log));
        Frames(2);
        Assert.Empty(log);
        Frames(2);
        Assert.Equal(["done"], log);
        killed.Kill();
        // The waiter resumes when the loop next runs, so the kill needs one frame to show in the
        // log.
        Frames(1);
        Assert.Equal(["done", "killed"], log);
    }

    /// <summary>
    /// Yields the tween itself as the thing to wait for; the name is logged only once the loop
    /// resumes the coroutine.
    /// </summary>
    private static IEnumerator Wait(Tween t, string name, List<string> log)
    {
        yield return t;
        log.Add(name);
    }

    /// <summary>
    /// Losing the target ends the tween without reporting completion and without logging an error,
    /// so owners need not kill tweens before destroying an object.
    /// </summary>
    [Fact]
    public void A_tween_on_a_destroyed_object_ends_quietly()
    {
        int completed = 0;
        var t = _t.DoLocalMoveX(1f, 1f).OnComplete(() => completed++);
        Frames(1);
        EngineObject.Destroy(_t.GameObject);
        Frames(2);
        Assert.False(t.IsActive);
        Assert.Equal(0, completed);
        Assert.Equal(0, Logs.ErrorCount);
    }

    /// <summary>
    /// InQuad gives 0.5 * 0.5 = 0.25 and the default ease 1 - 0.5 * 0.5 = 0.75. OutBack overshoots
    /// on the way but must return to 1 at the end. Easing.Default has to stay a constant to be
    /// usable in the attribute.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Easing.Default, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.InOutSine, 0f, 0f)]
    public void Eases_map_progress(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    /// <summary>
    /// The setter throws as soon as it is called. The error is logged and that tween ends, while
    /// the other one in the same frames still completes.
    /// </summary>
    [Fact]
    public void An_exception_in_a_callback_kills_only_its_tween()
    {
        var bad = Tweens.To(0d, 1d, 0.1f, _ => throw new InvalidOperationException("boom"));
        var good = _t.DoLocalMoveX(1f, 0.2f);
        Frames(3);
        Assert.False(bad.IsActive);
        Assert.True(good.IsComplete);
        Assert.True(Logs.Contains("boom"));
    }

    /// <summary>
    /// Creates a tween from inside Update, which tests how tweens made in the middle of a frame are
    /// timed.
    /// </summary>
    private sealed class UpdateProbe : Behaviour
    {
        public Func<Tween>? Make;
        protected override void Update()
        {
            var make = Make;
            // Cleared before the call so that the factory runs once, even though Update comes
            // round every frame.
            Make = null;
            make?.Invoke();
        }
    }

    /// <summary>
    /// Compares by straight-line distance, strictly below eps. A NaN component fails the check,
    /// because a comparison with NaN is false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
