using Burrowkeeps.Services;

namespace Quorvane.Tests.Ads;

/// <summary>The simulated native full-screen SDK keeps the plug-in's contract: answers, events and reconcile reports.</summary>
public sealed class SimulatedNativeSdkTests : IDisposable
{
    private readonly List<(int format, string json)> _events = new();
    private readonly SimulatedFullscreenAdBridge _sdk;

    public SimulatedNativeSdkTests()
    {
        var options = new FullscreenAdSdkOptions { DeliverOnOwnThread = false, Seed = 3 };
        options.Units["top"] = new FullscreenUnitProfile(1.0, 20);
        options.Units["empty"] = new FullscreenUnitProfile(0.0, 20);
        _sdk = new SimulatedFullscreenAdBridge(null, options);
        _sdk.Initialize(new object(), 0, json => _events.Add((0, json)));
        _sdk.Initialize(new object(), 1, json => _events.Add((1, json)));
    }

    public void Dispose() => _sdk.Dispose();

    private void Run(double seconds)
    {
        for (double t = 0; t < seconds; t += 0.1)
        {
            _sdk.Tick(0.1f);
            _sdk.Release();
        }
    }

    private string Token(long generation)
    {
        var loaded = _events.Last(e => e.json.Contains("\"Loaded\"", StringComparison.Ordinal) && e.json.Contains("\"generation\":" + generation + ",", StringComparison.Ordinal));
        using var doc = System.Text.Json.JsonDocument.Parse(loaded.json);
        return doc.RootElement.GetProperty("adToken").GetString()!;
    }

    [Fact]
    public void A_shown_advert_lost_with_the_process_is_reported_hidden_missing_and_a_dispatched_one_abandoned()
    {
        Assert.Equal("OK", _sdk.Load(0, "top", 1, "r1"));
        Assert.Equal("OK", _sdk.Load(1, "top", 2, "r2"));
        Run(2.5);
        Assert.Equal("DISPATCHED", _sdk.TryShow(1, Token(1), 10));
        Run(0.5);
        Assert.True(_sdk.WasDisplayed(10));
        Assert.Equal("REJECTED:busy", _sdk.TryShow(2, Token(2), 11));
        _sdk.Crash();
        Assert.False(_sdk.IsReady(2, Token(2)));
        Assert.Contains("\"UNKNOWN\"", _sdk.Reconcile(1, 10, 10000));
        Run(_sdk.Options.Faults.CrashSilentSeconds + 0.5);
        Assert.Contains("\"HIDDEN_MISSING\"", _sdk.Reconcile(1, 10, 10000));
        Assert.False(_sdk.IsReady(2, Token(2)));
        Assert.Contains("\"NOT_PRESENTED\"", _sdk.Reconcile(2, 99, 10000));
    }
}
