using Quorvane.Bundles.Internal;

namespace Quorvane.Tests.Ads;

/// <summary>The coordinator's upkeep: the bounded attempt table and the step limit of its routines.</summary>
public sealed class CoordinatorUpkeepTests
{
    [Fact]
    public void With_70_attempts_of_which_10_are_finished_pruning_removes_the_6_finished_with_the_smallest_ids()
    {
        using var f = new CoordinatorFixture(MurelAdFormat.Interstitial, ("D", 0));
        f.Start();
        f.Fill(3);
        f.Coordinator.StartShow(MurelShowPurpose.Interstitial, RewardShowType.None);
        var shown = f.Attempt;
        f.ShowEvent("Displayed", shown);
        f.ShowEvent("Hidden", shown);
        f.Step();
        Assert.True(shown.session.isTerminal);

        // With the show's own, 70 attempts: ids 1000..1068 with every eighth one finished (9, so 10 in all), the rest unresolved.
        var finished = new List<long>();
        for (long id = 1000; id < 1069; id++)
        {
            var a = new MurelShowAttempt(id, shown.session, shown.candidate) { state = MurelAttemptState.Dispatched };
            if ((id - 1000) % 8 == 0)
            {
                a.state = MurelAttemptState.Hidden;
                a.isCloseProcessed = true;
                finished.Add(id);
            }
            f.Coordinator.AddAttemptRecordForMeasurement(a);
        }
        f.Coordinator.PruneAttempts();

        var kept = f.Coordinator.AttemptRecords.Select(a => a.id).ToHashSet();
        Assert.Equal(MurelFullscreenCoordinator.MAX_ATTEMPT_RECORDS, kept.Count);
        // Six finished ones go, smallest ids first: the show's own, then five of the nine.
        Assert.DoesNotContain(shown.id, kept);
        Assert.All(finished.Take(5), id => Assert.DoesNotContain(id, kept));
        Assert.All(finished.Skip(5), id => Assert.Contains(id, kept));
        Assert.Equal(60, kept.Count(id => id >= 1000 && !finished.Contains(id)));
    }

    [Fact]
    public void A_routine_that_stays_runnable_runs_64_steps_a_tick_and_goes_on_in_the_next()
    {
        using var f = new CoordinatorFixture(MurelAdFormat.Interstitial, ("D", 0));
        f.Start();
        int steps = 0;
        IEnumerator<MurelWait> Busy()
        {
            for (int i = 0; i < 100; i++)
            {
                steps++;
                yield return new MurelWaitCondition(() => true);
            }
        }
        f.Coordinator.StartOwnerTaskForTests(Busy(), "Busy");
        f.Step();
        Assert.Equal(MurelFullscreenCoordinator.MAX_PUMP_STEPS_PER_TICK, steps);
        Assert.Equal(1, f.Log.Count("TaskStepLimit task=Busy"));
        f.Step();
        Assert.Equal(100, steps);
        Assert.Equal(1, f.Log.Count("TaskStepLimit task=Busy"));
    }
}

/// <summary>An interstitial shown for a reward because it paid more, whose time ran out: back to the rewarded path, or failed.</summary>
public sealed class CoordinatorHighEcpmHandoverTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_expiry_seen_in_the_foreground_hands_over_and_one_first_seen_after_a_resume_fails(bool pausedOverTheDeadline, bool handedOver)
    {
        using var f = new CoordinatorFixture(MurelAdFormat.Interstitial, ("D", 0));
        f.HostCalls.AcceptHandover = true;
        f.HostCalls.RewardedReady = true;
        // Its advert is dispatched and the native side cannot say what became of it until the intent ran out.
        bool settled = false;
        f.Native.OnReconcile = (_, _, _) => settled ? "{\"state\":\"NOT_PRESENTED\",\"evidence\":\"scripted\"}" : "{\"state\":\"UNKNOWN\"}";
        f.Start();
        f.Fill(3);
        Assert.True(f.Coordinator.StartShow(MurelShowPurpose.InterAsReward, RewardShowType.HighEcpm));
        f.Step(0.1, 280);
        Assert.True(f.Coordinator.HasActiveSession);
        if (pausedOverTheDeadline)
        {
            f.Coordinator.NotifyPause(true);
            f.Environment.Foreground = false;
            f.Environment.Now += 5;
            f.Coordinator.NotifyPause(false);
            f.Environment.Foreground = true;
        }
        f.Step(0.1, 30);
        settled = true;
        f.Step(1, 12);
        Assert.False(f.Coordinator.HasActiveSession, string.Join("\n", f.Log.Lines));
        Assert.Equal(handedOver ? 1 : 0, f.HostCalls.Count("RewardedHandover 1"));
        Assert.Equal(handedOver ? 0 : 1, f.HostCalls.Count("ShowFailed 1"));
        Assert.Contains(f.Log.Lines, l => l.Contains("ShowIntentExpired session=1") && l.EndsWith("foreground=" + handedOver, StringComparison.Ordinal));
    }
}
