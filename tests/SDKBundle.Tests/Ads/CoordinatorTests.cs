/*
 * Covers the coordinator from plan loading through the climb and its retries to showing,
 * rewarding, closing and recovery. The fixture's default plan is T0 at 10, T1 at 5 and the default
 * D at 0, and some tests pass a shorter one. Start issues the first load, Fill and NoFill answer
 * the latest one, and ShowEvent queues native events that a later Step applies. Results are read
 * from the log, the host calls and the current cycle.
 */
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests.Ads;

public sealed class CoordinatorTests
{
    /// <summary>
    /// The g part of the request id is the generation. Interstitial starts at 1 and rewarded at
    /// 1099511627777, which is 2^40 + 1, so the two formats' numbers lie far apart.
    /// </summary>
    [Theory]
    [InlineData(MurelAdFormat.Interstitial, "c1-r1-n1-g1")]
    [InlineData(MurelAdFormat.Rewarded, "c1-r1-n1-g1099511627777")]
    public void Start_logs_the_plan_and_issues_the_first_request(MurelAdFormat format, string requestId)
    {
        using var f = new CoordinatorFixture(format);
        // A reload asked for before the start must not cause a load.
        f.Coordinator.RequestPlanReload();
        f.Step();
        Assert.Empty(f.Loads);
        f.Start();
        Assert.True(f.Log.Has("PlanLoaded format=" + format + " planVersion="));
        Assert.Contains(f.Log.Lines, l => l.EndsWith("source=SDKSettings platform=Android tiers=T0@10,T1@5,D@0 historyWindow=" + MurelFormatProfile.Of(format).HistoryMaxRecords));
        Assert.Equal(requestId, f.Last.requestId);
        // The default is requested first, although the plan lists the highest threshold first.
        Assert.Equal("D", f.Last.unit);
        Assert.Equal(["LoadIssued"], f.HostCalls.Calls);
    }

    [Fact]
    public void Without_a_usable_plan_the_coordinator_stays_inert()
    {
        using var f = new CoordinatorFixture();
        // The last entry of a plan must have threshold 0. This one has a single entry at 5, so the
        // build gives no valid default and the coordinator does not start. A show is still
        // answered, with a failure at the next step.
        f.PlanResult = MurelPlanBuilder.Build([new MurelAdUnitConfig { unitId = "A", csEcpm = 5 }], null);
        f.Start();
        f.Step(1, 10);
        Assert.True(f.Log.Has("PlanInvalid noValidDefault errors=末项（默认 ID）阈值必须为 0"));
        Assert.False(f.Coordinator.IsStarted);
        Assert.Empty(f.Loads);
        Assert.False(f.Coordinator.StartShow(MurelShowPurpose.Interstitial, RewardShowType.None));
        f.Step();
        Assert.Equal(["ShowFailed 1"], f.HostCalls.Calls);
    }

    [Fact]
    public void A_climb_from_4_to_6_to_3_stops_without_improvement_and_links_the_chain()
    {
        using var f = new CoordinatorFixture();
        f.Start();
        // D fills at 4, below T1's threshold of 5, so T1 is asked next. Its fill at 6 is below
        // T0's 10, so T0 is asked. T0 brings 3, which does not beat 6, and the climb stops with
        // the second advert as the best.
        f.Fill(4);
        Assert.Equal("T1", f.Last.unit);
        f.Fill(6);
        Assert.Equal("T0", f.Last.unit);
        f.Fill(3);
        var cycle = f.Coordinator.CurrentCycle!;
        Assert.Equal(MurelStopReason.NoImprovement, cycle.LastStopReason);
        Assert.Equal(MurelCycleState.Prepared, cycle.State);
        // Token 3 links to token 2 even though it paid less. The chain follows the order of the
        // fills, and a rejected show walks it to find another advert.
        Assert.Equal(CoordinatorFixture.Token(2), cycle.PredecessorOf[CoordinatorFixture.Token(3)]);
        Assert.Equal(CoordinatorFixture.Token(1), cycle.PredecessorOf[CoordinatorFixture.Token(2)]);
        Assert.Contains(f.Log.Lines, l => l.Contains("Prepared cycle=1 best=" + CoordinatorFixture.Token(2)));
        // Revenue is per impression and eCPM per thousand, hence the factor of 1000.
        Assert.Equal(6, f.Coordinator.GetSelectedRevenue() * 1000, 6);
        // Three fills were recorded under sequences 1 to 3, so the stored history continues at 4.
        Assert.Contains("\"nextSequence\":4", f.StoredHistory);
    }

    [Fact]
    public void Default_retries_back_off_2_4_8_then_a_fill_completes_the_cycle()
    {
        using var f = new CoordinatorFixture();
        f.Start();
        var retryAt = new List<double>();
        for (int i = 0; i < 4; i++)
        {
            f.NoFill();
            // Stepping until the load count grows gives the moment of the retry to within a
            // quarter second.
            int loads = f.Loads.Count;
            while (f.Loads.Count == loads) f.Step(0.25);
            retryAt.Add(f.Environment.Now);
        }
        Assert.Equal(4, f.HostCalls.Count("LoadFailed 204"));
        // The first entry already lies after the 2 second wait, so the next gaps are 4 and 8
        // seconds. Taking 2 and 4 away leaves 2 and 4, compared after rounding to whole seconds.
        Assert.Equal(2, retryAt[1] - retryAt[0] - 2, 0);
        Assert.Equal(4, retryAt[2] - retryAt[1] - 4, 0);
        Assert.True(f.Log.Has("WaitingForDefault cycle=1 issued=4 budgetRemaining=0 recoveryOnly=False backoff=16s"));
        // This answers the fifth request. The budget was used up by the four before it, yet the
        // default is still retried, and its fill completes the cycle.
        f.Fill(2);
        Assert.Equal(MurelCycleState.Prepared, f.Coordinator.CurrentCycle!.State);
        Assert.Equal(MurelStopReason.BudgetExhausted, f.Coordinator.CurrentCycle.LastStopReason);
    }

    [Theory]
    [InlineData(1_799_999, true)]
    [InlineData(1_800_000, false)]
    public void A_loaded_advert_expires_at_thirty_minutes(long ageMs, bool stillThere)
    {
        using var f = new CoordinatorFixture(MurelAdFormat.Interstitial, ("D", 0));
        f.Start();
        f.Fill(2);
        long loadedAt = f.Coordinator.Candidates[0].LoadedAtUtcMs;
        // The last 100 ms are left for the following step, so the advert is checked at exactly
        // ageMs. At 1,799,999 ms it is kept, and at 1,800,000 ms it has expired, so the limit
        // itself counts as too old.
        f.Environment.Utc = loadedAt + ageMs - 100;
        f.Step();
        Assert.Equal(stillThere, f.Coordinator.IsReady());
        Assert.Equal(!stillThere, f.Log.Has("CacheExpired count=1 trigger=Tick"));
    }

    [Fact]
    public void A_retired_load_event_fails_its_request_at_once()
    {
        using var f = new CoordinatorFixture(MurelAdFormat.Interstitial, ("D", 0));
        f.Start();
        int loads = f.Loads.Count;
        // The native side reports the load but marks it as retired, so it cannot become a
        // candidate. The request ends at once instead of staying active, the generation is retired
        // once, and a later step asks again.
        f.Fill(2, retired: true);
        Assert.True(f.Log.Has("LoadFailed req=c1-r1-n1-g1,gen=1,unit=D,reason=DefaultStart,#1 reason=RetiredAtNative"));
        Assert.Equal(0, f.Coordinator.ActiveRequestCount);
        Assert.DoesNotContain("LoadFailed", string.Join(",", f.HostCalls.Calls).Replace("LoadFailed ", "X"));
        Assert.Single(f.Native.Calls.FindAll(c => c == "retire:1"));
        f.Step(0.5, 10);
        Assert.True(f.Loads.Count > loads);
    }

    [Fact]
    public void A_rewarded_show_grants_once_and_closes_into_a_new_cycle()
    {
        using var f = new CoordinatorFixture(MurelAdFormat.Rewarded, ("R0", 30), ("RD", 0));
        f.Start();
        f.Fill(40);
        Assert.True(f.Coordinator.IsReady());
        Assert.True(f.Coordinator.StartShow(MurelShowPurpose.Rewarded, RewardShowType.Reward));
        // A second show is refused while the first session is active.
        Assert.False(f.Coordinator.StartShow(MurelShowPurpose.Rewarded, RewardShowType.Reward));
        var a = f.Attempt;
        Assert.Equal(MurelAttemptState.Dispatched, a.state);
        f.ShowEvent("Displayed", a);
        // Both clicks carry one sequence number, so the second is dropped as a repeat. The two
        // Rewarded events have their own numbers, and there it is the session that grants a single
        // time.
        long click = f.Native.NextSequence();
        f.ShowEvent("Clicked", a, seq: click);
        f.ShowEvent("Clicked", a, seq: click);
        f.ShowEvent("Rewarded", a);
        f.ShowEvent("Rewarded", a);
        f.ShowEvent("Hidden", a);
        f.Step();
        Assert.Equal(["Displayed 1 grant=False allowed=True", "Clicked 1", "Rewarded 1 allowed=True", "Closed 1 duration=True allowed=True"],
            f.HostCalls.Calls.FindAll(c => !c.StartsWith("Load")));
        Assert.False(f.Coordinator.HasActiveSession);
        Assert.Equal(2, f.Coordinator.CurrentCycle!.Id);
    }

    [Fact]
    public void A_late_reward_counts_until_the_next_show_starts()
    {
        using var f = new CoordinatorFixture(MurelAdFormat.Rewarded, ("RD", 0));
        f.Start();
        f.Fill(5);
        f.Coordinator.StartShow(MurelShowPurpose.Rewarded, RewardShowType.Reward);
        var a = f.Attempt;
        f.ShowEvent("Displayed", a);
        f.ShowEvent("Hidden", a);
        f.Step();
        // The reward arrives after the close was handled and the session has ended, but no other
        // show has begun, so it is still granted.
        f.ShowEvent("Rewarded", a);
        f.Step();
        Assert.Contains("Rewarded 1 allowed=True", f.HostCalls.Calls);
    }

    [Fact]
    public void A_rejected_show_falls_back_to_the_candidate_it_improved_on()
    {
        using var f = new CoordinatorFixture();
        f.Start();
        f.Fill(4);
        f.Fill(6);
        f.Fill(3);
        // The best (eCPM 6) is rejected; its chain leads back to the eCPM 4 default candidate.
        f.Native.OnTryShow = (g, t, id) => g == 2 ? "REJECTED:busy" : "DISPATCHED";
        f.Coordinator.StartShow(MurelShowPurpose.Interstitial, RewardShowType.None);
        f.Step(0.1, 3);
        Assert.True(f.Log.Has("ShowRejected session=1"));
        Assert.Contains(f.Log.Lines, l => l.Contains("ShowAttempt") && l.Contains("reason=DisplayFallbackPrevious"));
        Assert.Equal(1, f.Attempt.candidate.Generation);
        Assert.True(f.Coordinator.CurrentCycle!.IsRecoveryOnly);
    }

    [Fact]
    public void Hidden_without_displayed_infers_the_display_and_reports_the_close_only()
    {
        using var f = new CoordinatorFixture(MurelAdFormat.Interstitial, ("D", 0));
        f.Start();
        f.Fill(2);
        f.Coordinator.StartShow(MurelShowPurpose.Interstitial, RewardShowType.None);
        f.ShowEvent("Hidden", f.Attempt);
        f.Step();
        Assert.True(f.Log.Has("PlatformRecordMissing session=1"));
        // The host hears of the close but gets no Displayed call, since the display was merely
        // inferred from the Hidden event.
        Assert.Equal(["Closed 1 duration=True allowed=True"], f.HostCalls.Calls.FindAll(c => !c.StartsWith("Load")));
    }

    [Fact]
    public void An_attempt_the_native_side_never_settles_ends_after_a_minute_of_running_time()
    {
        using var f = new CoordinatorFixture(MurelAdFormat.Interstitial, ("D", 0));
        f.Start();
        f.Fill(2);
        f.Coordinator.StartShow(MurelShowPurpose.Interstitial, RewardShowType.None);
        // No event follows the dispatch. The session has to survive 59 seconds and be given up
        // within the next ten, with one failure for the host.
        f.Step(1, 59);
        Assert.True(f.Coordinator.HasActiveSession);
        f.Step(1, 10);
        Assert.True(f.Log.Has("ShowStateUnconfirmed session=1"));
        Assert.Contains(f.Log.Lines, l => l.Contains("evidence=ReconcileTimeout"));
        Assert.False(f.Coordinator.HasActiveSession);
        Assert.Equal(1, f.HostCalls.Count("ShowFailed 1"));
    }

    [Fact]
    public void A_session_whose_routine_crashed_mid_dispatch_still_ends()
    {
        using var f = new CoordinatorFixture(MurelAdFormat.Rewarded, ("RD", 0));
        f.Start();
        f.Coordinator.StartShow(MurelShowPurpose.Rewarded, RewardShowType.Reward);
        f.Fill(2);
        // The show starts before the advert is loaded, so the dispatch runs inside the session's
        // routine. Throwing at its log line kills that routine midway, and reconciliation has to
        // end the session in its place.
        f.Log.ThrowOn = "ShowAttempt";
        f.Native.OnReconcile = (_, _, _) => "{\"state\":\"NOT_PRESENTED\",\"evidence\":\"never shown\"}";
        f.Step(0.1, 5);
        Assert.True(f.Log.Has("TaskCrashed task=Session1"));
        Assert.False(f.Coordinator.HasActiveSession, string.Join("\n", f.Log.Lines));
        Assert.Equal(1, f.HostCalls.Count("ShowFailed 1"));
    }

    [Fact]
    public void Events_are_applied_in_sequence_order_within_a_drain()
    {
        using var f = new CoordinatorFixture(MurelAdFormat.Interstitial, ("D", 0));
        f.Start();
        f.Fill(2);
        f.Coordinator.StartShow(MurelShowPurpose.Interstitial, RewardShowType.None);
        var a = f.Attempt;
        // Queued as 7, 3, 5 but applied as 3, 5, 7. In arrival order the Hidden event would come
        // first and log PlatformRecordMissing.
        f.ShowEvent("Hidden", a, seq: 7);
        f.ShowEvent("Displayed", a, seq: 3);
        f.ShowEvent("Clicked", a, seq: 5);
        f.Step();
        Assert.Equal(["Displayed 1 grant=False allowed=True", "Clicked 1", "Closed 1 duration=True allowed=True"], f.HostCalls.Calls.FindAll(c => !c.StartsWith("Load")));
        Assert.False(f.Log.Has("PlatformRecordMissing"));
    }
}
