/*
 * Drives whole show sessions through a CoordinatorFixture, from StartShow to their end by close,
 * handover, timeout, scene change or rejection. Tests script load results and native events, move
 * the clock with Step, and then read the log lines and the calls the host received. Outcomes reach
 * the host during a step, so a test must step before it checks them.
 */
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests.Ads;

public sealed class CoordinatorSessionTests
{
    [Fact]
    public void A_plan_reload_retires_candidates_of_units_that_left_and_rebinds_the_rest()
    {
        using var f = new CoordinatorFixture(MurelAdFormat.Interstitial, ("X", 10), ("Y", 5), ("Z", 0));
        f.Start();
        // Loading begins at the plan's last entry and climbs, so the three fills belong to Z, Y
        // and X in that order.
        f.Fill(4);   // Z
        f.Fill(6);   // Y
        f.Fill(7);   // X: no improvement over... climbs stop here either way
        // The new plan lacks Y, so one candidate is retired. Z stays loaded, but its plan index
        // moves from 2 to 1.
        f.PlanResult = MurelPlanBuilder.Build([new MurelAdUnitConfig { unitId = "X", csEcpm = 10 }, new MurelAdUnitConfig { unitId = "Z", csEcpm = 0 }], null);
        f.Coordinator.RequestPlanReload();
        f.Step();
        Assert.Contains(f.Log.Lines, l => l.Contains("PlanReloaded format=Interstitial") && l.EndsWith("tiers=X@10,Z@0 retiredCandidates=1"));
        Assert.Contains(f.Log.Lines, l => l.Contains("reason=PlanReplaced"));
        var z = f.Coordinator.Candidates[0];
        Assert.Equal("Z", z.UnitId);
        Assert.Equal(1, z.PlanIndex);
        Assert.Equal(2, f.Coordinator.CurrentCycle!.Id);

        // A second reload with the same plan must be silent. Skipping the lines logged so far
        // keeps the first PlanReloaded out of the check.
        int lines = f.Log.Lines.Count;
        f.Coordinator.RequestPlanReload();
        f.Step();
        Assert.DoesNotContain(f.Log.Lines.Skip(lines), l => l.Contains("PlanReloaded"));
    }

    [Fact]
    public void A_rewarded_show_without_any_advert_hands_over_to_the_interstitial_as_not_ready()
    {
        using var f = new CoordinatorFixture(MurelAdFormat.Rewarded, ("RD", 0));
        f.HostCalls.AcceptHandover = true;
        f.Start();
        f.Coordinator.StartShow(MurelShowPurpose.Rewarded, RewardShowType.Reward);
        f.Step(0.1, 3);
        Assert.Contains("InterHandover 1 NotReady", f.HostCalls.Calls);
        Assert.Equal(0, f.HostCalls.Count("ShowFailed"));
        Assert.False(f.Coordinator.HasActiveSession);
    }

    [Fact]
    public void An_interstitial_session_whose_default_loads_keep_failing_ends_at_thirty_seconds()
    {
        using var f = new CoordinatorFixture(MurelAdFormat.Interstitial, ("D", 0));
        f.Start();
        f.NoFill();
        f.Coordinator.StartShow(MurelShowPurpose.Interstitial, RewardShowType.None);
        double start = f.Environment.Now;
        // The number of loads already answered, so that a request is failed once. It starts at 0
        // although one load has failed, which is why the loop also asks for an active request. The
        // 40 second bound ends the loop if the session does not.
        int handled = 0;
        while (f.Coordinator.HasActiveSession && f.Environment.Now - start < 40)
        {
            if (f.Loads.Count > handled && f.Coordinator.ActiveRequestCount > 0)
            {
                handled = f.Loads.Count;
                f.NoFill();
            }
            else f.Step(0.25);
        }
        // The range leaves room for the quarter-second steps around the 30 second limit.
        Assert.InRange(f.Environment.Now - start, 29.9, 31);
        Assert.True(f.Log.Has("ShowSessionFailed cause=IntentTimeout session=1"));
        Assert.True(f.Log.Has("RecoveringDefault session=1,cycle=1,purpose=Interstitial,type=None issued=3 backoff=4s"));
        Assert.Equal(1, f.HostCalls.Count("ShowFailed 1"));
    }

    [Fact]
    public void A_scene_change_ends_the_session_at_its_next_check()
    {
        using var f = new CoordinatorFixture(MurelAdFormat.Interstitial, ("D", 0));
        f.Start();
        f.Coordinator.StartShow(MurelShowPurpose.Interstitial, RewardShowType.None);
        // The session began under the previous scene number, so the change is noticed while
        // stepping and the host gets a single failure.
        f.Environment.Scene++;
        f.Step(0.1, 3);
        Assert.True(f.Log.Has("ShowSessionFailed cause=SceneChanged"));
        Assert.Equal(1, f.HostCalls.Count("ShowFailed 1"));
    }

    [Fact]
    public void An_interstitial_in_place_of_a_reward_grants_at_its_first_display()
    {
        using var f = new CoordinatorFixture(MurelAdFormat.Interstitial, ("D", 0));
        f.Start();
        f.Fill(3);
        f.Coordinator.StartShow(MurelShowPurpose.InterAsReward, RewardShowType.NotReady);
        var a = f.Attempt;
        f.ShowEvent("Displayed", a);
        f.ShowEvent("Rewarded", a);
        f.ShowEvent("Hidden", a);
        f.Step();
        // The grant comes with the display. The native Rewarded event is logged as unexpected and
        // adds no host call, so the player is not rewarded twice.
        Assert.Equal(["Displayed 1 grant=True allowed=True", "Closed 1 duration=True allowed=True"], f.HostCalls.Calls.FindAll(c => !c.StartsWith("Load")));
        Assert.True(f.Log.Has("UnexpectedRewarded session=1"));
    }

    [Fact]
    public void A_show_before_start_fails_at_the_next_tick()
    {
        using var f = new CoordinatorFixture();
        Assert.False(f.Coordinator.StartShow(MurelShowPurpose.Interstitial, RewardShowType.None));
        // StartShow returns false without calling the host. The failure arrives with the next
        // step, so a caller is not called back from inside its own StartShow.
        Assert.Empty(f.HostCalls.Calls);
        Assert.True(f.Log.Has("ShowRejectedBeforeStart session=1,cycle=0"));
        f.Step();
        Assert.Equal(["ShowFailed 1"], f.HostCalls.Calls);
    }
}
