/*
 * Checks how the coordinator treats answers to a load: a token swapped by a reload, no answer, a
 * wrong id, a missing token and unreadable text. Each test uses a plan with the single unit "D",
 * so Start leaves one load whose generation and request id can be reused or deliberately altered.
 * Events are queued on the bridge and take effect at the next Step, after which candidates, log
 * lines and host calls are inspected.
 */
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests.Ads;

public sealed class CoordinatorLoadTests
{
    [Fact]
    public void An_expired_reload_swaps_the_token_but_keeps_the_load_time()
    {
        using var f = new CoordinatorFixture(MurelAdFormat.Interstitial, ("D", 0));
        f.Start();
        f.Fill(2);
        var c = f.Coordinator.Candidates[0];
        long loadedAt = c.LoadedAtUtcMs;
        // The event names both tokens: the new one replaces the candidate's current token, while
        // the old one stays known to HadToken. Revenue 0.003 becomes an eCPM of 3.
        f.Native.QueueEvent(0, "ExpiredReloaded", c.Generation, c.RequestId, "fresh", revenue: 0.003,
            extra: w => w.WriteString("oldAdToken", c.AdToken));
        f.Step();
        Assert.Equal("fresh", c.AdToken);
        Assert.True(c.HadToken(CoordinatorFixture.Token(c.Generation)));
        Assert.Equal(loadedAt, c.LoadedAtUtcMs);
        Assert.Equal(3, c.ValueEcpm, 6);
        Assert.Contains("\"nextSequence\":2", f.StoredHistory);
        // Age runs from the first load, not the reload. Utc is set exactly to the limit and Step
        // adds 100 ms, so the candidate has expired when the tick runs.
        f.Environment.Utc = loadedAt + CsMaxPolicy.CACHE_EXPIRE_MS;
        f.Step();
        Assert.True(c.IsRetired);
    }

    [Fact]
    public void Loads_without_an_answer_time_out_after_600_seconds_and_wrong_ids_are_stale()
    {
        using var f = new CoordinatorFixture(MurelAdFormat.Interstitial, ("D", 0));
        f.Start();
        var (_, g, _) = f.Last;
        // The generation is right but the request id is not, which is enough to reject the event.
        // The ad it brought is retired, and the real request stays open until its deadline.
        f.Native.QueueEvent(0, "Loaded", g, "c9-r9-n9-g1", "tok", revenue: 0.001);
        f.Step();
        Assert.True(f.Log.Has("StaleEventIgnored Loaded(gen=1,req=c9-r9-n9-g1"));
        Assert.Contains("retire:1", f.Native.Calls);
        f.Step(1, 600);
        Assert.True(f.Log.Has("LoadDeadline req=c1-r1-n1-g1"));
        Assert.True(f.Log.Has("LoadFailed req=c1-r1-n1-g1,gen=1,unit=D,reason=DefaultStart,#1 reason=Timeout code=0"));
    }

    [Fact]
    public void A_load_event_without_a_token_fails_the_request_without_telling_the_host()
    {
        using var f = new CoordinatorFixture(MurelAdFormat.Interstitial, ("D", 0));
        f.Start();
        var (_, g, r) = f.Last;
        f.Native.QueueEvent(0, "Loaded", g, r, "");
        f.Step();
        Assert.True(f.Log.Has("LoadedWithoutToken Loaded(gen=1"));
        // The request is closed, so the active count falls to 0, but the host gets no LoadFailed
        // call.
        Assert.Equal(0, f.HostCalls.Count("LoadFailed"));
        Assert.Equal(0, f.Coordinator.ActiveRequestCount);
    }

    [Fact]
    public void An_unreadable_bridge_event_is_dropped_and_the_next_one_applies()
    {
        using var f = new CoordinatorFixture(MurelAdFormat.Interstitial, ("D", 0));
        f.Start();
        var (_, g, r) = f.Last;
        // The first text is cut-off JSON; the second is valid but has an unknown event name and is
        // logged as a diagnostic with generation 0. Neither may stop the good event queued behind
        // them in the same Step.
        f.Native.Queue(0, "{\"event\":");
        f.Native.Queue(0, "{\"event\":\"Teleported\",\"detail\":\"hello\"}");
        f.Native.QueueEvent(0, "Loaded", g, r, "tok", revenue: 0.004);
        f.Step();
        Assert.True(f.Log.Has("NativeDiagnostic Diagnostic(gen=0"));
        Assert.Single(f.Coordinator.Candidates);
    }
}
