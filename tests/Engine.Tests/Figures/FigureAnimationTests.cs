/*
 * Drives the figures' animators by trigger, flag and clip name, and checks the state they reach
 * and the events they send. Make builds a figure with an EventLog on its object, and Run advances
 * the shared loop in frames of a sixtieth of a second. Many checks fall at fixed times inside a
 * clip or cycle, so changing a clip's length or event time can move them out of their window.
 */
using System.Numerics;
using Burrowkeeps.Engine.Figures;

namespace Burrowkeeps.Engine.Tests.Figures;

/// <summary>The figures' clips as the characters' code drives them: names, lengths, events, states.</summary>
public class FigureAnimationTests : EngineTestBase
{
    private const float Frame = 1f / 60f;

    private sealed class EventLog : Behaviour, IAnimationEventReceiver
    {
        public readonly List<string> Names = new();
        /// <summary>
        /// Keeps only the string parameter, which is what tells one event from another here.
        /// </summary>
        public void OnAnimationEvent(AnimationEvent e) => Names.Add(e.StringParameter);
    }

    private (Figure Figure, Animator Animator, EventLog Events) Make(FigureKind kind)
    {
        var f = FigureBuilder.Build(kind);
        return (f, f.GetComponent<Animator>()!, f.GameObject.AddComponent<EventLog>());
    }

    private void Run(float seconds)
    {
        // The small margin absorbs rounding in the summed frames: Run(0.1f) takes 6 steps, where a
        // sum falling just short of 0.1 would otherwise add a seventh.
        for (float t = 0f; t < seconds - 1e-4f; t += Frame) Loop.Step(Frame);
    }

    [Theory]
    [InlineData(FigureKind.Man, "rise", null)]
    [InlineData(FigureKind.Man, "Climb_up_end", null)]
    [InlineData(FigureKind.Man, "Climb_down_end", null)]
    [InlineData(FigureKind.Man, "phone", null)]
    [InlineData(FigureKind.Woman, "phone_female", null)]
    [InlineData(FigureKind.Man, "Dig", "Dig")]
    [InlineData(FigureKind.Man, "Hammer", "Hammer")]
    [InlineData(FigureKind.Woman, "Shot", "Shot")]
    [InlineData(FigureKind.Woman, "MeleeHit", "MeleeHit")]
    [InlineData(FigureKind.Zombie, "Zombie_Attack01", "Hit")]
    [InlineData(FigureKind.BigZombie, "Zombie_Idle_Death", null)]
    [InlineData(FigureKind.Zombie, "Zombie_HitReact_Head", null)]
    [InlineData(FigureKind.Boss, "Roar", "Roar")]
    [InlineData(FigureKind.Boss, "atk_normal", "Hit")]
    [InlineData(FigureKind.Boss, "atk_range", "Hit")]
    [InlineData(FigureKind.Boss, "dead02_inplace", null)]
    public void Clips_the_characters_read_exist_with_a_length_and_their_event(FigureKind kind, string clip, string? evt)
    {
        var c = FigureControllers.For(kind);
        var found = c.FindClip(clip);
        Assert.NotNull(found);
        Assert.True(found!.Length > 0.1f);
        // A null event in the data means only that events are not checked for that clip.
        if (evt is null) return;
        var e = Assert.Single(found.Events);
        Assert.Equal("StringEvent", e.FunctionName);
        Assert.Equal(evt, e.StringParameter);
        // The event must lie inside the clip and clear of its very start.
        Assert.InRange(e.Time, 0.01f, found.Length);
        // The boss's code moves on after half an attack: the blow must have landed by then.
        if (kind == FigureKind.Boss && clip.StartsWith("atk")) Assert.True(e.Time < found.Length * 0.5f);
    }

    [Fact]
    public void Men_and_women_differ_only_in_the_phone_clip_and_both_zombies_share_one_controller()
    {
        Assert.Null(FigureControllers.For(FigureKind.Man).FindClip("phone_female"));
        Assert.Null(FigureControllers.For(FigureKind.Woman).FindClip("phone"));
        // Same instance, not merely equal content.
        Assert.Same(FigureControllers.For(FigureKind.Zombie), FigureControllers.For(FigureKind.BigZombie));
    }

    [Fact]
    public void Held_work_repeats_its_event_each_cycle_and_ends_with_its_flag()
    {
        var (_, a, ev) = Make(FigureKind.Man);
        a.SetBool("Dig", true);
        // Long enough for exactly two digging events, so both a missing repeat and an extra one
        // fail.
        Run(2.05f);
        Assert.Equal("Dig", a.CurrentStateName);
        Assert.Equal(["Dig", "Dig"], ev.Names);
        a.SetBool("Dig", false);
        Run(0.1f);
        Assert.Equal("Locomotion", a.CurrentStateName);

        // Emptied so that the next check counts only the events of the machine work.
        ev.Names.Clear();
        a.SetBool("MachineWork", true);
        Run(0.8f);
        Assert.Equal(["Hammer"], ev.Names);
    }

    [Theory]
    [InlineData(FigureKind.Man, "Shot", "Shot", "Shot")]
    [InlineData(FigureKind.Woman, "MeleeHit", "MeleeHit", "MeleeHit")]
    [InlineData(FigureKind.Zombie, "Attack", "Zombie_Attack01", "Hit")]
    [InlineData(FigureKind.Boss, "Attack", "atk_normal", "Hit")]
    [InlineData(FigureKind.Boss, "AOE", "atk_range", "Hit")]
    [InlineData(FigureKind.Boss, "Roar", "Roar", "Roar")]
    public void A_trigger_plays_its_clip_once_sends_its_event_and_goes_back(FigureKind kind, string trigger, string state, string evt)
    {
        var (_, a, ev) = Make(kind);
        // Read before the trigger, because the resting state differs by figure and is the one to
        // return to.
        string idle = a.CurrentStateName!;
        a.SetTrigger(trigger);
        // One frame must be enough for the trigger to be taken.
        Loop.Step(Frame);
        Assert.Equal(state, a.CurrentStateName);
        // Covers the whole clip plus 0.1 s for the way back to the resting state.
        Run(a.GetClipLength(state) + 0.1f);
        Assert.Equal([evt], ev.Names);
        Assert.Equal(idle, a.CurrentStateName);
    }

    [Fact]
    public void Reset_cuts_an_attack_short_without_its_event()
    {
        var (_, a, ev) = Make(FigureKind.Zombie);
        a.SetTrigger("Attack");
        // Stops before the blow, as the empty list below requires; the second that follows the
        // reset gives a stray event time to show.
        Run(0.2f);
        a.SetTrigger("Reset");
        Run(1f);
        Assert.Empty(ev.Names);
        Assert.Equal("Zombie_Locomotion", a.CurrentStateName);
    }

    [Fact]
    public void A_human_falls_lies_while_dead_ignores_actions_and_rises_when_revived()
    {
        var (f, a, _) = Make(FigureKind.Man);
        a.SetTrigger("HurtDead");
        a.SetBool("Dead", true);
        Run(1.3f);
        Assert.Equal("lie", a.CurrentStateName);
        a.SetTrigger("Shot");
        a.SetTrigger("climbUp");
        Run(0.5f);
        Assert.Equal("lie", a.CurrentStateName);
        // Far below the 1.8 to 2.1 that the same socket must reach once the figure stands again.
        Assert.True(f.Socket(FigureSocket.HeadTop).Position.Y < 0.8f); // on the ground
        // Unused triggers wait, as everywhere; the revival rebinds the controller, which drops them.
        a.ResetTrigger("Shot");
        a.ResetTrigger("climbUp");

        a.SetBool("Dead", false);
        Loop.Step(Frame);
        Assert.Equal("rise", a.CurrentStateName);
        Run(a.GetClipLength("rise") + 0.05f);
        Assert.Equal("Locomotion", a.CurrentStateName);
        Run(0.2f);
        Assert.InRange(f.Socket(FigureSocket.HeadTop).Position.Y, 1.8f, 2.1f);
    }

    [Theory]
    [InlineData("Sit")]
    [InlineData("Sleep")]
    [InlineData("Clean")]
    [InlineData("Work")]
    public void An_interaction_switch_holds_its_activity_until_it_is_turned_off(string name)
    {
        var (_, a, _) = Make(FigureKind.Woman);
        a.SetBool(name, true);
        Run(3f);
        // Flag and state share one name, so the same string sets the one and checks the other.
        Assert.Equal(name, a.CurrentStateName);
        a.SetBool(name, false);
        Run(0.1f);
        Assert.Equal("Locomotion", a.CurrentStateName);
    }

    [Fact]
    public void The_flag_alone_also_lays_a_human_down()
    {
        var (_, a, _) = Make(FigureKind.Woman);
        a.SetBool("Sleep", true);
        Run(0.1f);
        // No HurtDead trigger is sent and the figure is asleep, not in Locomotion, so the flag
        // must lead to "lie" by itself.
        a.SetBool("Dead", true);
        Run(1.4f);
        Assert.Equal("lie", a.CurrentStateName);
    }

    [Fact]
    public void A_dead_zombie_stays_down()
    {
        var (_, a, _) = Make(FigureKind.Zombie);
        a.SetTrigger("Death");
        Run(3f);
        // Both triggers come after the death has played out; neither may lead out of the final
        // state.
        a.SetTrigger("Attack");
        a.SetTrigger("Hurt");
        Run(0.5f);
        Assert.Equal("Zombie_Idle_Death", a.CurrentStateName);
    }

    [Fact]
    public void A_ladder_climb_runs_start_climb_and_top_out_while_inClimb_holds()
    {
        var (_, a, _) = Make(FigureKind.Man);
        // The flag goes up with the trigger: the trigger starts the climb, and the flag keeps it
        // going until it is lowered.
        a.SetBool("inClimb", true);
        a.SetTrigger("climbUp");
        Run(0.2f);
        Assert.Equal("Climb_up_start", a.CurrentStateName);
        Run(2f);
        Assert.Equal("Climb_up", a.CurrentStateName);
        a.SetBool("inClimb", false);
        // Lowering the flag must lead to the top-out within one frame.
        Loop.Step(Frame);
        Assert.Equal("Climb_up_end", a.CurrentStateName);
        // The game walks on after a third of the top-out.
        Run(a.GetClipLength("Climb_up_end") / 3f + 0.05f);
        Assert.Equal("Locomotion", a.CurrentStateName);

        a.SetBool("inClimb", true);
        a.SetTrigger("climbDown");
        Run(1f);
        Assert.Equal("Climb_down", a.CurrentStateName);
    }
}
