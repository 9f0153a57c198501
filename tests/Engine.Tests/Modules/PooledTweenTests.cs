/*
 * Checks pooled tweens, which are reached through a TweenHandle while the manager reuses the
 * objects behind it. A tween is started on a target, frames are run until it ends, the manager
 * takes it back, and the next tween is drawn from the pool. PooledCount shows whether an object
 * was returned or handed out again. Callbacks write into _calls through Note objects, so the tests
 * can compare both which callbacks ran and in what order.
 */
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Engine.Tests.Modules;

/// <summary>Recycled tweens: a handle kept past its tween's end must never reach the tween's next life.</summary>
public sealed class PooledTweenTests : ModuleTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the target and the call list start fresh.
    /// Field initialisers run before the base constructors and cannot rely on what those set up.
    /// </summary>
    private readonly Transform _t = new GameObject("target").Transform;
    private readonly List<string> _calls = new();
    /// <summary>
    /// The callback receives its state as an argument, so one static delegate serves every Note
    /// without capturing anything. It would throw on a null state.
    /// </summary>
    private static readonly Action<object?> Say = static s => ((Note)s!).Add();

    private sealed class Note(List<string> calls, string text)
    {
        public void Add() => calls.Add(text);
    }

    /// <summary>
    /// Moves the target to x in one second at an even pace. Reaching the end logs "done" and then
    /// "killed"; a plain Kill logs only "killed".
    /// </summary>
    private TweenHandle Move(float x, string name) =>
        _t.TweenLocalMove(new Vector3(x, 0, 0), 1f).SetEase(Ease.Linear)
            .OnComplete(Say, new Note(_calls, name + " done"))
            .OnKill(Say, new Note(_calls, name + " killed"));

    /// <summary>
    /// Ends a first tween in three ways, lets a second one take over its object, then uses the
    /// first handle again. The second tween must keep its ease, its callbacks and its course.
    /// </summary>
    [Theory]
    [InlineData("kill")]
    [InlineData("complete")]
    [InlineData("end")]
    public void A_handle_kept_past_its_end_does_nothing_to_the_next_life_of_its_tween(string howEnded)
    {
        var first = Move(10f, "first");
        Frames(2);
        switch (howEnded)
        {
            case "kill": first.Kill(); break;
            case "complete": first.Complete(); break;
            // Together with the two frames above this makes 1.2 s, past the 1 s duration, so the
            // tween ends by itself.
            default: Frames(10); break;
        }
        var ended = first.Live;
        Assert.Null(ended);
        Frames(1); // the manager takes the ended tween back
        Assert.Equal(1, Tweens.Manager.PooledCount);

        var second = Move(-5f, "second");
        Assert.Equal(0, Tweens.Manager.PooledCount); // the same object, handed out again
        // The object behind both handles is the same, so handle equality must tell one life from
        // the next.
        Assert.NotEqual(first, second);
        Assert.False(first.IsPlaying);

        first.Kill();
        first.Complete();
        // Setters on a dead handle still return a handle, so the chain runs through; "stale" must
        // not show up in the log, nor InBack on the second tween.
        first.SetEase(Ease.InBack).OnComplete(Say, new Note(_calls, "stale"));
        Assert.True(second.IsPlaying);
        Assert.Equal(Ease.Linear, second.Live!.Ease);

        Frames(11);
        // Killing skips completion, so that case logs one entry for the first tween where the
        // other two log a pair.
        var expectedFirst = howEnded == "kill" ? new[] { "first killed" } : ["first done", "first killed"];
        Assert.Equal([.. expectedFirst, "second done", "second killed"], _calls);
        Assert.Equal(-5f, _t.LocalPosition.X, 4);
    }

    [Fact]
    public void Tweens_reserved_for_longer_paths_are_handed_out_and_play_as_new_ones_would()
    {
        // The first two arguments are counts, 1 + 2 = 3 tweens. The 3 and 10 match the three
        // waypoints and the last argument of the path started below.
        Tweens.Manager.Reserve(1, 2, 3, 10);
        // Reserve fills up to the requested level and does not add to it, so repeating the call
        // changes nothing.
        Tweens.Manager.Reserve(1, 2, 3, 10); // already full: nothing more
        Assert.Equal(3, Tweens.Manager.PooledCount);

        var mover = new GameObject("mover").Transform;
        mover.TweenLocalMove(new Vector3(4, 0, 0), 1f);
        _t.TweenPath([new Vector3(0, 2, 0), new Vector3(0, 2, 6), new Vector3(0, 0, 6)], 1f, 10).SetEase(Ease.Linear);
        // One move and one path were taken from the three reserved tweens, which leaves one.
        Assert.Equal(1, Tweens.Manager.PooledCount);
        Frames(70);
        Assert.Equal(new Vector3(4, 0, 0), mover.LocalPosition);
        Assert.Equal(new Vector3(0, 0, 6), _t.Position);
    }

    /// <summary>
    /// Asks for the end again from inside the completion callback and then three times from
    /// outside. "done" and "killed" must each be logged once, in that order.
    /// </summary>
    [Fact]
    public void A_completion_fires_once_however_often_the_end_is_asked_for()
    {
        TweenHandle h = default;
        Action<object?> again = static s => ((PooledTweenTests)s!).CompleteFromInside();
        h = _t.TweenScale(2f, 1f).OnComplete(again, this).OnKill(Say, new Note(_calls, "killed"));
        // Stored before the tween can complete, because the callback reaches its own tween through
        // this field.
        _inside = h;
        Frames(3);
        h.Complete();
        h.Complete();
        h.Kill(complete: true);
        Frames(12);
        Assert.Equal(["done", "killed"], _calls);
        Assert.Equal(new Vector3(2f), _t.LocalScale);
    }

    private TweenHandle _inside;

    /// <summary>
    /// Runs as the completion callback and tries to end the same tween again. If the tween were not
    /// already marked as ended at this point, these calls would re-enter the callback.
    /// </summary>
    private void CompleteFromInside()
    {
        _calls.Add("done");
        _inside.Complete();
        _inside.Kill(complete: true);
    }

    /// <summary>
    /// The exception from the kill callback is logged and does not leave the frame loop. The old
    /// handle must then have no hold on the tween started afterwards.
    /// </summary>
    [Fact]
    public void A_tween_whose_callback_threw_is_reused_without_its_old_handle_reaching_it()
    {
        Action<object?> boom = static _ => throw new InvalidOperationException("boom");
        var bad = _t.TweenScale(2f, 0.1f).OnKill(boom, null);
        Frames(3);
        Assert.True(Logs.Contains("boom"));
        var next = _t.TweenScale(3f, 1f);
        Assert.Equal(0, Tweens.Manager.PooledCount);
        bad.Kill();
        Assert.True(next.IsPlaying);
    }

    [Fact]
    public void Reserved_tweens_are_handed_out_before_any_new_one_and_play_as_fresh_ones()
    {
        // Reserves 2 + 1 = 3 tweens; the scale and the move below use the first two, the path uses
        // the third.
        Tweens.Manager.Reserve(2, 1);
        Tweens.Manager.Reserve(1, 1); // already there: nothing more
        Assert.Equal(3, Tweens.Manager.PooledCount);
        var child = new GameObject("child").Transform;
        _t.LocalPosition = Vector3.Zero;
        _t.TweenLocalPath([new Vector3(0, 3, 0), new Vector3(4, 0, 0)], 0.5f).SetEase(Ease.Linear).OnComplete(Say, new Note(_calls, "path done"));
        _t.TweenScale(2f, 0.5f);
        child.TweenLocalMove(new Vector3(0, 0, 5), 0.5f);
        Assert.Equal(0, Tweens.Manager.PooledCount);
        // Four seconds are far more than the 0.5 s durations, which also leaves time for the three
        // tweens to return to the pool.
        Frames(40);
        Assert.Equal(["path done"], _calls);
        Assert.Equal(new Vector3(4, 0, 0), _t.LocalPosition);
        Assert.Equal(new Vector3(2f), _t.LocalScale);
        Assert.Equal(new Vector3(0, 0, 5), child.LocalPosition);
        Assert.Equal(3, Tweens.Manager.PooledCount);
    }

    /// <summary>
    /// A default handle has no tween behind it, so calls on it do nothing and chaining still works.
    /// Say with a null state would throw if it were ever invoked.
    /// </summary>
    [Fact]
    public void The_default_handle_is_dead()
    {
        TweenHandle none = default;
        none.Kill();
        none.Complete();
        none.SetEase(Ease.Linear).OnComplete(Say, null);
        Assert.False(none.IsPlaying);
        Assert.Equal(0f, none.Duration);
    }

    [Fact]
    public void A_recycled_path_uses_its_own_waypoints_not_the_longer_ones_of_its_last_life()
    {
        _t.LocalPosition = Vector3.Zero;
        var three = new[] { new Vector3(1, 2, 0), new Vector3(2, 4, 0), new Vector3(9, 9, 9) };
        _t.TweenLocalPath(three, 0.5f);
        // Changing the caller's array after the start must not move the end point: the target
        // still arrives at (9, 9, 9).
        three[2] = new Vector3(-1, -1, -1); // the tween copied them
        Frames(6);
        Assert.Equal(new Vector3(9, 9, 9), _t.LocalPosition);

        _t.LocalPosition = Vector3.Zero;
        _t.TweenLocalPath([new Vector3(0, 3, 0), new Vector3(4, 0, 0)], 1f).SetEase(Ease.Linear);
        Assert.Equal(0, Tweens.Manager.PooledCount);
        float highest = float.MinValue;
        for (int i = 0; i < 12; i++)
        {
            Loop.Step(0.1f);
            highest = MathF.Max(highest, _t.LocalPosition.Y);
        }
        Assert.Equal(new Vector3(4, 0, 0), _t.LocalPosition);
        // The middle point is at height 3. The lower bound leaves room for frames that sample
        // beside the peak, the upper one for a curve that swings a little above it; a leftover (9,
        // 9, 9) would break it.
        Assert.InRange(highest, 2.8f, 4.5f); // went over the middle point, never near the old ones
    }

    [Fact]
    public void A_recycled_shake_stays_within_its_own_strength_and_ends_where_its_target_was()
    {
        _t.LocalPosition = Vector3.Zero;
        _t.TweenShakePosition(1f, new Vector3(5f), 30);
        Frames(12);
        Assert.Equal(Vector3.Zero, _t.LocalPosition);

        var origin = new Vector3(1, 2, 3);
        _t.LocalPosition = origin;
        // With 0.1 on X and Z the largest offset is 0.1 * sqrt(2), about 0.141, just under the
        // limit of 0.15. The strength of 5 from the first shake would go far past it.
        var second = _t.TweenShakePosition(0.2f, new Vector3(0.1f, 0f, 0.1f), 10);
        Assert.Equal(0, Tweens.Manager.PooledCount);
        float farthest = 0f;
        for (int i = 0; i < 3; i++)
        {
            Loop.Step(0.05f);
            farthest = MathF.Max(farthest, Vector3.Distance(origin, _t.LocalPosition));
        }
        // Three steps of 0.05 s make 0.15 s of the 0.2 s duration, so the shake was sampled while
        // still running.
        Assert.True(second.IsPlaying);
        Assert.InRange(farthest, 1e-4f, 0.15f); // it moved, never by the last life's strength
        Frames(4);
        Assert.False(second.IsPlaying);
        Assert.Equal(origin, _t.LocalPosition);
    }

    [Fact]
    public void A_pooled_sequence_plays_its_members_in_turn_and_goes_back_to_the_pool_with_them()
    {
        var seq = PooledTweens.Sequence()
            .Append(_t.TweenScale(2f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(Say, new Note(_calls, "half"))
            .Append(_t.TweenScale(1f, 0.5f).SetEase(Ease.Linear))
            .OnComplete(Say, new Note(_calls, "done"));
        Frames(6);
        // At 0.6 s the first member has reached 2 and the second is 0.1 / 0.5 = 20% of the way
        // back to 1, which gives 1.8.
        Assert.Equal(1.8f, _t.LocalScale.X, 3);
        Assert.Equal(["half"], _calls);
        Frames(5);
        Assert.Equal(["half", "done"], _calls);
        Assert.Equal(1f, _t.LocalScale.X, 4);
        Assert.False(seq.IsPlaying);
        Frames(1);
        // The sequence and its two scale tweens make three; the callback takes no tween from the
        // pool.
        Assert.Equal(3, Tweens.Manager.PooledCount);
    }

    /// <summary>
    /// A member belongs to its sequence: killing it alone is refused with a log entry, and killing
    /// the sequence ends it too. A handle whose tween has ended cannot be appended, but the new
    /// sequence remains usable.
    /// </summary>
    [Fact]
    public void Killing_a_pooled_sequence_kills_its_members_handles_and_an_ended_member_is_refused()
    {
        var member = _t.TweenLocalMove(new Vector3(5, 0, 0), 1f);
        var seq = PooledTweens.Sequence().Append(member);
        Frames(2);
        member.Kill(); // a member ends with its sequence only
        Assert.True(Logs.Contains("cannot be killed on its own"));
        Assert.True(member.IsPlaying);
        seq.Kill();
        Assert.False(member.IsPlaying);
        Frames(1);
        Assert.Equal(2, Tweens.Manager.PooledCount);

        var late = PooledTweens.Sequence().Append(member);
        Assert.True(Logs.Contains("has ended cannot join"));
        late.Kill();
    }

    [Fact]
    public void Killing_every_tween_takes_the_pooled_ones_back_at_once_and_their_handles_go_dead()
    {
        var a = Move(3f, "a");
        var seq = PooledTweens.Sequence().Append(_t.TweenScale(2f, 1f)).Append(_t.TweenScale(1f, 1f));
        var plain = _t.DoLocalMoveZ(4f, 1f);
        Frames(2);
        // The count covers the move, the sequence and the plain tween; the two members are not
        // counted separately.
        Assert.Equal(3, Tweens.KillAll(complete: true));
        Assert.Equal(["a done", "a killed"], _calls);
        Assert.False(a.IsPlaying);
        Assert.False(seq.IsPlaying);
        Assert.True(plain.IsComplete); // a plain tween keeps its object and its state
        // No frame has run since KillAll. The move, the sequence and its two members are back
        // already, while the plain tween is not pooled.
        Assert.Equal(4, Tweens.Manager.PooledCount);
        Assert.Equal(0, Tweens.Manager.ActiveCount);
    }

    /// <summary>
    /// Destroying the target ends its tween without a call from the owner. The kill callback still
    /// runs, and the object returns to the pool fit for another target.
    /// </summary>
    [Fact]
    public void A_pooled_tween_on_a_destroyed_object_ends_quietly_and_is_reused()
    {
        var go = new GameObject("gone");
        var h = go.Transform.TweenMove(Vector3.One, 1f).OnKill(Say, new Note(_calls, "killed"));
        Frames(1);
        EngineObject.Destroy(go);
        Frames(2);
        Assert.False(h.IsPlaying);
        Assert.Equal(["killed"], _calls);
        Assert.Equal(1, Tweens.Manager.PooledCount);
        var next = _t.TweenMove(new Vector3(3, 0, 0), 0.1f);
        Frames(2);
        Assert.Equal(new Vector3(3, 0, 0), _t.Position);
        Assert.False(next.IsPlaying);
    }
}
