/*
 * Checks a human's view in a small running world: health and injury, animation events, job tree
 * swaps, walking, regeneration, revival, research and turning. The tests start residents through
 * the base class, set fields or call methods on a view, then step the world with Frames or Until
 * before reading the result. Job swaps share one timing rule, held in GoesInThenOn: the tree goes
 * in at one frame end and is switched on at the next. Where the human's own base tree would change
 * the state under test, it is disabled first.
 */
using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Characters;

public sealed class HumanViewTests : CharacterTestBase
{
    /// <summary>
    /// 20 - 30 would give -10 and must stop at 0. A hit on someone already at 0 leaves 0, and 100 -
    /// 30 = 70 shows that ordinary damage is not clipped.
    /// </summary>
    [Theory]
    [InlineData(20, 30, 0)]
    [InlineData(0, 5, 0)]
    [InlineData(100, 30, 70)]
    public void Hurt_never_goes_below_zero(int hp, int damage, int left)
    {
        StartResidents(1);
        var view = Resident();
        view.curHp = hp;
        view.Hurt(damage);
        Assert.Equal(left, view.curHp);
    }

    /// <summary>
    /// The cases stand on both sides of the borders 68/67, 35/34 and 2/1. They agree with whole
    /// division of the health lost from 100 by 33: 68 gives 32 / 33 = 0, 67 gives 33 / 33 = 1, 34
    /// gives 66 / 33 = 2 and 1 gives 99 / 33 = 3.
    /// </summary>
    [Theory]
    [InlineData(100, 0)]
    [InlineData(68, 0)]
    [InlineData(67, 1)]
    [InlineData(35, 1)]
    [InlineData(34, 2)]
    [InlineData(2, 2)]
    [InlineData(1, 3)]
    [InlineData(0, 3)]
    public void Injury_steps_show_bandages_and_slow_the_badly_hurt(int hp, int step)
    {
        StartResidents(1);
        var view = Resident();
        var bandages = view.humanModelProxy!.injuredList;
        // The step borders and the two indexes below depend on there being two bandages, so the
        // count is checked before anything else.
        Assert.Equal(2, bandages.Count);
        view.curHp = hp;
        view.RefreshInjured();
        Assert.Equal(step, view.injuredStep);
        // Bandages add up: the first stays on when the second appears, and step 3 has no third one
        // to show.
        Assert.Equal(step >= 1, bandages[0].ActiveSelf);
        Assert.Equal(step >= 2, bandages[1].ActiveSelf);
        // The slowdown and the limp flag begin together at step 2. Step 1 shows a bandage but
        // walks at full speed, and step 3 is no slower than step 2.
        Assert.Equal(step >= 2 ? 0.75f : 1f, view.injuredSpeedMul);
        Assert.Equal(step > 1, view.GetAnimBool("Injured"));

        // A model without the proxy splits the same way, in three parts.
        view.humanModelProxy = null;
        view.RefreshInjured();
        Assert.Equal(step, view.injuredStep);
    }

    [Fact]
    public void Animation_events_survive_a_handler_that_clears_the_table()
    {
        StartResidents(1);
        var view = Resident();
        var ran = new List<string>();
        // This handler empties the table while its own event is being dispatched. The dispatch
        // under way must still reach the second action, and only the next dispatch finds the table
        // empty.
        Action first = () => { ran.Add("first"); view.ClearAnimEvent(); };
        Action second = () => ran.Add("second");
        view.AddAnimEvent("Dig", first);
        view.AddAnimEvent("Dig", second);
        view.AddAnimEvent("Dig", second); // the same action once only
        view.OnAnimEvent("Dig");
        Assert.Equal(new[] { "first", "second" }, ran);
        view.OnAnimEvent("Dig");
        Assert.Equal(2, ran.Count);

        // Cleared outside a dispatch, then registered again: the new action runs, once.
        view.AddAnimEvent("Dig", second);
        // With no dispatch running the clear has to work at once, so the event below adds nothing
        // and the count stays at 2.
        view.ClearAnimEvent();
        view.OnAnimEvent("Dig");
        Assert.Equal(2, ran.Count);
        view.AddAnimEvent("Dig", second);
        view.OnAnimEvent("Dig");
        Assert.Equal(new[] { "first", "second", "second" }, ran);
    }

    [Fact]
    public void Clip_times_follow_the_playback_speed_and_are_zero_when_it_stops()
    {
        StartResidents(1);
        var view = Resident();
        // The time at the starting speed is the yardstick for the checks below, and it must be
        // above zero or the doubled value would prove nothing.
        float rise = view.GetAnimTime("rise");
        Assert.True(rise > 0f);
        view.animator!.Speed = 0.5f;
        // Time is clip length divided by speed, so half speed doubles it; the comparison is to
        // three decimals.
        Assert.Equal(rise * 2f, view.GetAnimTime("rise"), 3);
        view.animator.Speed = 0f;
        // Dividing by a speed of zero would give infinity, and anything waiting for that time
        // would never end. The method answers 0 instead.
        Assert.Equal(0f, view.GetAnimTime("rise"));
        view.RecycleModel();
        Assert.Equal(0f, view.GetAnimTime("rise"));
        Assert.False(view.GetAnimBool("Sleep"));
        view.RecycleModel(); // nothing attached: nothing happens
    }

    [Fact]
    public void The_second_of_two_job_swaps_in_a_frame_wins_and_runs_two_frame_ends_later()
    {
        StartResidents(1);
        var view = Resident();
        view.SetBD("BuildWork");
        view.SetBD("Interact");
        // SetBD only notes the request. Nothing goes into the tree within the same frame, which is
        // why the second call can simply replace the first.
        Assert.Null(view.extraBT!.ExternalBehavior);
        GoesInThenOn(view, "Interact");
    }

    // The next frame's end puts the tree in, still off; the one after switches it on.
    private void GoesInThenOn(HumanView view, string tree)
    {
        var bt = view.extraBT!;
        Frames(1);
        Assert.StartsWith(tree, bt.ExternalBehavior?.Name);
        Assert.False(bt.Enabled);
        // The swap counts as running until the tree is switched on, not just until it is put in.
        Assert.True(view.IsSwappingJob);
        Frames(1);
        Assert.True(bt.Enabled);
        Assert.False(view.IsSwappingJob);
    }

    [Fact]
    public void A_swap_asked_after_the_tree_went_in_wins_and_the_first_is_never_switched_on()
    {
        StartResidents(1);
        var view = Resident();
        var bt = view.extraBT!;
        view.SetBD("BuildWork");
        Frames(1);
        Assert.StartsWith("BuildWork", bt.ExternalBehavior?.Name);
        // The first tree is already in but still off. A request made in this gap starts the
        // two-frame wait over, so BuildWork is replaced before it can run.
        view.SetBD("Interact");
        Assert.False(bt.Enabled);
        GoesInThenOn(view, "Interact");
    }

    private IEnumerator SwapAtEndOfFrame(HumanView view, string tree)
    {
        // Resuming here places the SetBD call inside the end-of-frame pass itself, the same pass
        // in which swaps move forward.
        yield return WaitForEndOfFrame.Instance;
        view.SetBD(tree);
    }

    [Fact]
    public void A_swap_asked_in_the_end_of_frame_pass_goes_in_at_the_next_frame_end()
    {
        StartResidents(1);
        var view = Resident();
        var bt = view.extraBT!;
        MyCoDelegator.Coroutine(SwapAtEndOfFrame(view, "Interact"));
        Frames(1);
        // The request came during this frame's end, so that pass must not serve it as well: the
        // swap is pending and no tree is in yet.
        Assert.True(view.IsSwappingJob);
        Assert.Null(bt.ExternalBehavior);
        GoesInThenOn(view, "Interact");
    }

    /// <summary>
    /// Stopping after 0 frames hits the swap before its tree goes in, and after 1 frame when the
    /// tree is in but still off. Both moments are tried with a cleared job and with the world's
    /// routines stopped.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    public void A_cleared_job_or_a_world_change_stops_a_pending_swap_and_the_next_swap_still_lands(int stopAfterFrames, bool worldChange)
    {
        StartResidents(2);
        var view = Resident();
        // The second resident asks for the same swap and is left alone, which shows whether a stop
        // reaches further than it should.
        var other = Resident(1);
        view.SetBD("Interact");
        other.SetBD("Interact");
        Frames(stopAfterFrames);
        if (worldChange) MyCoDelegator.StopAll(); // every pending swap stops with the world's routines
        else view.ClearBD();
        Assert.False(view.IsSwappingJob);
        // Three frames are one more than a swap needs, so a swap that survived the stop would show
        // up here as an enabled tree.
        Frames(3);
        Assert.False(view.extraBT!.Enabled);
        // Only the world change stops the other resident's swap.
        Assert.Equal(!worldChange, other.extraBT!.Enabled);

        view.SetBD("BuildWork");
        Frames(2);
        Assert.StartsWith("BuildWork", view.JobTree?.Name);
        Assert.True(view.extraBT.Enabled);
        Assert.False(other.IsSwappingJob);
    }

    [Fact]
    public void A_job_tree_swapped_back_keeps_its_tasks_and_starts_from_its_root()
    {
        StartResidents(1);
        var view = Resident();
        view.SetBD("Interact");
        // Two frames land the swap; the others let the tree run, so that its task has something to
        // leave behind when it is swapped out.
        Frames(4);
        var bt = view.extraBT!;
        var interact = bt.FindTask<DoInteract>();
        Assert.NotNull(interact);
        view.SetBD("BuildWork");
        Frames(3);
        Assert.Null(bt.FindTask<DoInteract>());
        view.SetBD("Interact");
        Frames(1);
        // The same task object comes back, so the tree was kept aside and not built anew. That
        // makes it necessary to check that nothing of its earlier run is still active.
        Assert.Same(interact, bt.FindTask<DoInteract>());
        Assert.False(interact!.IsRunning); // nothing left running from the last time
        Assert.False(interact.coDelay.IsRunning);
        // One build for Interact and one for BuildWork; the return to Interact adds none.
        Assert.Equal(2, bt.BuiltTreeCount);
        Frames(1);
        Assert.True(bt.IsExecuting);
    }

    [Fact]
    public void A_reach_action_that_orders_a_walk_keeps_it_and_runs_once()
    {
        StartResidents(1);
        var view = Resident();
        int runs = 0;
        var next = view.Transform.Position + new Vector3(2f, 0f, 0f);
        // The action orders a new walk while ReachTarget is still running. If ReachTarget reset
        // the state or the target after calling it, the new walk would be lost.
        view.SetTarget(view.Transform.Position, () => { runs++; view.SetTarget(next, null); });
        view.ReachTarget();
        Assert.Equal(1, runs);
        Assert.Equal(HumanState.Move, view.state);
        Assert.Equal(next, view.targtPos);
        // The new walk was ordered with a null action, so this arrival has nothing to run and the
        // count stays at 1.
        view.ReachTarget();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_link_met_outside_a_walk_is_the_agents_and_the_dead_stay_dead_after_a_crossing()
    {
        StartResidents(1);
        var view = Resident();
        // The crossing is stepped by hand below, and a live base tree could change the state
        // between the steps.
        view.baseBT!.Enabled = false;
        var link = new GameObject("link").AddComponent<NavLink>();
        var info = new OffMeshLinkInfo(link, false, Vector3.Zero, Vector3.One);
        // Outside a walk the routine yields once and ends without touching the state or
        // richSpecial, so the view takes no part in the crossing.
        var idle = view.TraverseOffMeshLink(info);
        Assert.True(idle.MoveNext());
        Assert.False(idle.MoveNext());
        Assert.Equal(HumanState.Idle, view.state);
        Assert.Null(view.richSpecial);

        view.SetTarget(view.Transform.Position + Vector3.UnitX, null);
        var walk = view.TraverseOffMeshLink(info);
        walk.MoveNext();
        Assert.Equal(HumanState.OnMeshLink, view.state);
        view.SetState(HumanState.Dead);
        // An empty richSpecial tells the waiting routine that the crossing is over. Its next step
        // resumes after the wait and must not overwrite the Dead state set meanwhile.
        view.richSpecial = null;
        walk.MoveNext();
        Assert.Equal(HumanState.Dead, view.state);
    }

    [Theory]
    [InlineData(true, HumanState.Idle)]
    [InlineData(false, HumanState.Move)]
    public void A_stuck_walker_stops_when_free_and_walks_again_when_busy(bool free, HumanState after)
    {
        StartResidents(1);
        var view = Resident();
        var agent = view.aiPath!;
        bool reached = false;
        // Far away and unable to move: the agent stands still.
        view.SetTarget(view.Transform.Position + new Vector3(3f, 0f, 0f), () => reached = true);
        // Holding an interact point is what makes the resident busy; without one it counts as
        // free.
        if (!free) view.interactPoint = RoomViewMgr.Instance.GetInteractPoint(InteractCanUseFlags.Normal, false)[0];
        agent.MaxSpeed = 0f;
        // The short check time of 0.05 s lets the four frames of the loop reach the stuck check.
        var task = new MoveToTarget { humanView = view, checkTime = 0.05f };
        var goal = agent.Destination;
        for (int i = 0; i < 4; i++)
        {
            Frames(1);
            // Set again after each frame and before the task's update, so the agent is standing
            // still whenever the task looks at it.
            agent.CanMove = false;
            task.OnUpdate();
        }
        Assert.Equal(after, view.state);
        Assert.False(reached);
        // Walking again drops the reach action; stopping keeps it for the next arrival.
        Assert.Equal(free, view.reachAction is not null);
        if (!free) Assert.Equal(goal, agent.Destination);
    }

    [Fact]
    public void Idle_residents_wait_five_seconds_and_workers_two_before_choosing()
    {
        StartResidents(1);
        var resident = Resident();
        var worker = Mgr.workerViewList[0];
        // Placed on its spawn point, the worker has no walk home that would add to the measured
        // wait.
        worker.aiPath!.Teleport(worker.spawnPos);
        Frames(1);
        // The two choices show differently: the worker's by its sleep effect coming on, the
        // resident's by its getting an interact point.
        var sleep = worker.Transform.Find("sleepFx")!.GameObject;
        float t = 0f;
        float? workerChose = null, residentChose = null;
        while (t < 8f && (workerChose is null || residentChose is null))
        {
            Frames(1);
            t += Dt;
            if (workerChose is null && sleep.ActiveSelf) workerChose = t;
            if (residentChose is null && resident.interactPoint is not null) residentChose = t;
        }
        Assert.Equal(2f, workerChose!.Value, 0.1f);
        Assert.Equal(5f, residentChose!.Value, 0.1f);
    }

    [Fact]
    public void Regeneration_waits_at_full_health_and_runs_twice_as_fast_when_idle()
    {
        StartResidents(1);
        var view = Resident();
        // With the base tree off the resident keeps the state the test gives it, so each stretch
        // of 60 frames runs at one known rate.
        view.baseBT!.Enabled = false;
        Frames(60);
        Assert.Equal(0f, view.curRecoverTime);

        view.curHp = 50;
        view.SetState(HumanState.Idle);
        Frames(60);
        // The 60 frames are one second, counted double while idle. The next 60 in the Move state
        // add only 1, which makes 3.
        Assert.Equal(2f, view.curRecoverTime, 1);
        view.state = HumanState.Move;
        Frames(60);
        Assert.Equal(3f, view.curRecoverTime, 1);
        view.state = HumanState.Idle;
        Until(() => view.curHp > 50, 5f);
        // One regeneration gives 2 points, and Until stops at the first rise, so 50 becomes 52.
        Assert.Equal(52, view.curHp);
    }

    [Fact]
    public void A_second_revival_restarts_the_wait()
    {
        StartResidents(1);
        var view = Resident();
        view.baseBT!.Enabled = false;
        view.SetState(HumanState.Dead);
        float rise = MathF.Max(0.1f, view.GetAnimTime("rise"));
        int done = 0;
        view.Relive(() => done++);
        // At sixty frames a second this is half of the rise time, and the stretch after the second
        // call is three quarters. Together they are 1.25 times the wait, so the first revival
        // would have ended by then, while the second is still short of its end.
        Frames((int)(rise * 30f));
        view.Relive(() => done += 10);
        Frames((int)(rise * 45f));
        Assert.True(view.IsReliving);
        Assert.Equal(HumanState.Dead, view.state);
        Until(() => !view.IsReliving, rise + 1f);
        // The first callback adds 1 and the second 10, so exactly 10 means the first was dropped
        // and the second ran once.
        Assert.Equal(10, done);
        Assert.Equal(HumanState.Idle, view.state);
        Assert.False(view.GetAnimBool("Dead"));
    }

    /// <summary>
    /// Each use after the third adds 10: 5 uses give (5 - 3) * 10 = 20, and 13 give 100. For 20
    /// uses the sum would be 170, which is held at 100.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(4, 10)]
    [InlineData(5, 20)]
    [InlineData(13, 100)]
    [InlineData(20, 100)]
    public void The_bed_grows_likelier_with_every_use(int uses, int chance) => Assert.Equal(chance, HumanView.BedChance(uses));

    [Fact]
    public void A_zero_research_value_reads_as_one_and_is_said_once()
    {
        StartResidents(2);
        var group = ResearchMgr.Instance.GetResearchGroup(100);
        // With its entries gone the group has no value for ResidentSpeed. Taken as a factor of
        // zero, that would stop everyone, so it has to read as 1.
        group.researchList.RemoveAll(r => r.refResearch.ResearchType == ResearchType.ResidentSpeed);
        foreach (var v in Mgr.survivorViewList) v.RefreshData();
        Assert.All(Mgr.survivorViewList, v => Assert.Equal(1f, v.researchSpeedMul));
        // Two residents refresh and both meet the missing value, yet a single line is logged.
        Assert.Single(Logs.Lines, l => l.Message.Contains("ResidentSpeed"));
        Assert.True(Resident().GetSpeed() > 0f);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. A dot product
    /// above 0.99999 allows a difference of about half a degree.
    /// </summary>
    private static bool SameFacing(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;

    [Fact]
    public void A_turn_moves_and_calls_back_on_the_frames_of_a_linear_tween_also_when_chained()
    {
        StartResidents(1);
        var view = Resident();
        // A bare transform turned by the engine's tween serves as the measure for the view's own
        // turning, frame by frame.
        var twin = new GameObject("twin").Transform;
        twin.Rotation = view.Transform.Rotation;
        var ran = new List<string>();
        var second = new Vector3(-1f, 0f, -0.3f);
        // Yaw is measured from +z towards +x, so the arguments are X, then Z. (1, 0, 1) is 45
        // degrees, and this direction comes to about -106.7.
        float secondAngle = MathF.Atan2(second.X, second.Z) * (180f / MathF.PI);
        view.Rotate(new Vector3(1f, 0f, 1f), () =>
        {
            ran.Add("view " + FrameTime.FrameCount);
            view.Rotate(second, () => ran.Add("view again " + FrameTime.FrameCount));
        });
        twin.DoRotate(new Vector3(0f, 45f, 0f), 0.1f).SetEase(Ease.Linear).OnComplete(() =>
        {
            ran.Add("tween " + FrameTime.FrameCount);
            twin.DoRotate(new Vector3(0f, secondAngle, 0f), 0.1f).SetEase(Ease.Linear)
                .OnComplete(() => ran.Add("tween again " + FrameTime.FrameCount));
        });
        // Two chained turns of 0.1 s take about 12 frames at sixty a second, so 20 cover both and
        // the rest after them.
        for (int i = 0; i < 20; i++)
        {
            Frames(1);
            Assert.True(SameFacing(twin.Rotation, view.Transform.Rotation), $"frame {i}: {twin.Rotation} vs {view.Transform.Rotation}");
        }
        Assert.Equal(4, ran.Count);
        // Cutting off "tween" or "view" leaves the turn and its frame number, such as " again 13",
        // so both the order and the exact frames must agree.
        Assert.Equal(ran.Where(r => r.StartsWith("tween")).Select(r => r[5..]), ran.Where(r => r.StartsWith("view")).Select(r => r[4..]));
        Assert.False(view.IsTurning);
    }

    [Fact]
    public void A_new_turn_or_a_kill_stops_the_running_turn_and_drops_its_callback()
    {
        StartResidents(1);
        var view = Resident();
        var ran = new List<string>();
        view.Rotate(Vector3.UnitX, () => ran.Add("first"));
        // Three frames are less than the turn takes, so the next call meets it halfway.
        Frames(3);
        view.Rotate(-Vector3.UnitZ, () => ran.Add("second"));
        Frames(10);
        Assert.Equal(["second"], ran);
        Assert.True(SameFacing(MathX.FromEuler(new Vector3(0f, 180f, 0f)), view.Transform.Rotation));

        view.Rotate(Vector3.UnitX, () => ran.Add("killed"));
        Frames(3);
        view.KillTurn();
        var stopped = view.Transform.Rotation;
        // Makes sure the kill came before the turn was done; otherwise the standstill below would
        // show nothing.
        Assert.False(SameFacing(stopped, MathX.FromEuler(new Vector3(0f, 90f, 0f))));
        Frames(10);
        Assert.Equal(["second"], ran);
        Assert.True(SameFacing(stopped, view.Transform.Rotation));
    }
}
