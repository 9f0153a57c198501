/*
 * Tests clip playback, parameters and animation events on an Animator attached to a single object,
 * _go. Controller() builds the two-state graph that most tests play, and a Receiver on the same
 * object records the events the Animator raises. Time moves only through Frames, whose default
 * step is 0.1 s, so the expected events follow from adding up steps. The handler tests change the
 * clip or the animator from inside OnEvent, while events are still being dispatched.
 */
using Burrowkeeps.Engine;

namespace Burrowkeeps.Engine.Tests.Modules;

public sealed class AnimatorTests : ModuleTest
{
    private sealed class Receiver : Behaviour, IAnimationEventReceiver
    {
        public readonly List<string> Got = new();
        public Action<AnimationEvent>? OnEvent;
        public void OnAnimationEvent(AnimationEvent e)
        {
            // Writes "IntEvent:7" or "StringEvent:Shot": the function name tells which parameter
            // carries the value.
            Got.Add(e.FunctionName + ":" + (e.FunctionName == "IntEvent" ? e.IntParameter.ToString() : e.StringParameter));
            // Runs after the entry is recorded, so an event whose handler destroys the object
            // still appears in Got.
            OnEvent?.Invoke(e);
        }
    }

    private readonly GameObject _go = new("model");

    /// <summary>
    /// Builds a looping idle of 1 s and a Shot of 0.4 s whose second event sits exactly on its last
    /// moment. Idle is added first and is the state the animator starts in.
    /// </summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("human");
        var idle = c.AddClip("idle", 1f, loop: true);
        idle.AddStringEvent(0.5f, "Step");
        var shot = c.AddClip("Shot", 0.4f);
        shot.AddStringEvent(0.2f, "Shot").AddIntEvent(0.4f, 7);
        c.AddClip("Shot", 9f); // a second clip of the same name: the first one counts
        c.AddState(idle);
        c.AddState(shot);
        c.AddParameter("Shot", AnimatorParameterType.Trigger)
         .AddParameter("Weapon", AnimatorParameterType.Int, 2)
         .AddParameter("inClimb", AnimatorParameterType.Bool);
        c.AddTransition(new AnimatorTransition { To = "Shot", Conditions = [new("Shot", AnimatorConditionMode.If)] });
        // ExitTime counts in clip lengths, so 1 means after the full 0.4 s. With no condition, the
        // return happens by itself.
        c.AddTransition(new AnimatorTransition { From = "Shot", To = "idle", ExitTime = 1f });
        return c;
    }

    [Fact]
    public void Parameters_keep_their_values_with_or_without_a_controller_and_Rebind_restores_defaults()
    {
        var a = _go.AddComponent<Animator>();
        a.SetFloat("speed", 1.5f);
        a.SetInteger("Weapon", 4);
        a.SetBool("inClimb", true);
        a.SetTrigger("Hurt");
        Frames(3);
        Assert.Equal(1.5f, a.GetFloat("speed"));
        Assert.Equal(4, a.GetInteger("Weapon"));
        Assert.True(a.GetBool("inClimb"));
        // With no controller there is no transition to consume the trigger, so it stays set over
        // the frames.
        Assert.True(a.IsTriggerSet("Hurt"));
        Assert.Equal(0f, a.GetClipLength());
        Assert.Equal(0, a.GetInteger("missing"));

        a.Controller = Controller();
        // Moves values and state away from their defaults so that Rebind has something to undo;
        // Weapon goes back to its declared 2, not to zero.
        a.SetInteger("Weapon", 4);
        a.SetBool("inClimb", true);
        a.Play("Shot");
        a.Rebind();
        Assert.Equal(2, a.GetInteger("Weapon"));
        Assert.False(a.GetBool("inClimb"));
        Assert.Equal("idle", a.CurrentStateName);
        Assert.Equal(0f, a.StateTime);
    }

    [Fact]
    public void Clip_lengths_come_from_the_first_clip_of_the_name_in_controller_order()
    {
        var a = _go.AddComponent<Animator>();
        a.Controller = Controller();
        Assert.Equal(1f, a.GetClipLength());
        // The later clip of 9 s under the same name must not win. An unknown name gives 0 instead
        // of an error.
        Assert.Equal(0.4f, a.GetClipLength("Shot"));
        Assert.Equal(0f, a.GetClipLength("nothing"));
    }

    [Fact]
    public void A_trigger_plays_its_state_raises_its_events_at_their_times_and_returns_at_the_end()
    {
        var r = _go.AddComponent<Receiver>();
        var a = _go.AddComponent<Animator>();
        a.Controller = Controller();
        Frames(6); // idle loops: the step at 0.5 once
        Assert.Equal(["StringEvent:Step"], r.Got);
        r.Got.Clear();

        a.SetTrigger("Shot");
        // The frame that takes the transition also advances the new state, to 0.1 s. The next
        // reaches 0.2 and raises the first event, two more reach 0.4 and the second, and one
        // further frame returns to idle.
        Frames(1);
        Assert.Equal("Shot", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("Shot")); // consumed
        Assert.Empty(r.Got);
        Frames(1);
        Assert.Equal(["StringEvent:Shot"], r.Got);
        Frames(2);
        Assert.Equal(["StringEvent:Shot", "IntEvent:7"], r.Got);
        Frames(1);
        Assert.Equal("idle", a.CurrentStateName);
    }

    [Fact]
    public void Speed_scales_playback_and_a_loop_repeats_its_events_every_pass()
    {
        var r = _go.AddComponent<Receiver>();
        var a = _go.AddComponent<Animator>();
        a.Controller = Controller();
        a.Speed = 2f;
        Frames(10); // 2 s of clip: two passes of a 1 s loop
        Assert.Equal(2, r.Got.Count);
        a.Speed = 0f;
        Frames(10);
        Assert.Equal(2, r.Got.Count);
        // StateTime keeps counting across loops instead of wrapping to 0 at the end of each pass.
        Assert.Equal(2f, a.StateTime, 3);

        a.Speed = 1f;
        // Time goes from 2.0 to 5.2 in one step and crosses 2.5, 3.5 and 4.5, so three events join
        // the earlier two.
        Frames(1, 3.2f); // one long frame covers three passes
        Assert.Equal(5, r.Got.Count);
    }

    [Fact]
    public void A_handler_may_clear_the_clip_events_while_they_are_dispatched()
    {
        var c = new AnimatorController("mask");
        var clip = c.AddClip("show", 0.5f);
        clip.AddStringEvent(0.1f, "a").AddStringEvent(0.1f, "b");
        c.AddState(clip);
        var r = _go.AddComponent<Receiver>();
        // Both events are due in the same step. Clearing the list during the first must not lose
        // the second, but the replay afterwards finds none left.
        r.OnEvent = _ => clip.ClearEvents();
        var a = _go.AddComponent<Animator>();
        a.Controller = c;
        Frames(2);
        Assert.Equal(["StringEvent:a", "StringEvent:b"], r.Got);
        a.Play("show");
        Frames(2);
        Assert.Equal(2, r.Got.Count);
    }

    [Fact]
    public void An_inactive_animator_does_not_advance()
    {
        var a = _go.AddComponent<Animator>();
        a.Controller = Controller();
        _go.SetActive(false);
        Frames(5);
        Assert.Equal(0f, a.StateTime);
        _go.SetActive(true);
        // Time resumes from 0 and reaches 0.5; the frames spent inactive are not made up.
        Frames(5);
        Assert.Equal(0.5f, a.StateTime, 3);
    }

    /// <summary>
    /// Both events fall at 0.1 s, so the second is already due when the first handler ends the
    /// animator, and it must still be dropped. In the disable case the receiver stays active, so
    /// the animator itself has to stop the dispatch.
    /// </summary>
    [Theory]
    [InlineData("destroy at once")]
    [InlineData("deactivate the object")]
    [InlineData("disable the animator")]
    public void A_handler_that_ends_the_animator_gets_no_more_events_of_that_step(string how)
    {
        var c = new AnimatorController("door");
        var clip = c.AddClip("idle", 1f, loop: true);
        clip.AddStringEvent(0.1f, "first").AddStringEvent(0.1f, "second");
        c.AddState(clip);
        var r = _go.AddComponent<Receiver>();
        var a = _go.AddComponent<Animator>();
        a.Controller = c;
        r.OnEvent = _ =>
        {
            if (how == "destroy at once") EngineObject.DestroyImmediate(_go);
            else if (how == "deactivate the object") _go.SetActive(false);
            else a.Enabled = false;
        };
        Frames(5);
        Assert.Equal(["StringEvent:first"], r.Got);
        // Checks that the step ended quietly, with no error logged from continuing on a destroyed
        // or inactive object.
        Assert.DoesNotContain(Logs.Lines, l => l.Level >= LogLevel.Error);
    }
}
