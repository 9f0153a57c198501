using Burrowkeeps.Engine;
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests.Ads;

/// <summary>
/// The whole advertising stack over the faulty simulated native SDK, seeded, on its own clock:
/// thousands of requests with every fault mixed in, the stack's promises checked at every tick.
/// </summary>
public sealed class CoordinatorSimulationTests : IDisposable
{
    public void Dispose()
    {
        BundleState.ResetAll();
        Log.SetSinks(new ConsoleLogSink());
    }

    [Fact]
    public void A_seeded_run_of_thousands_of_shows_keeps_every_promise_and_repeats_itself()
    {
        var first = MurelSimulation.Run(seed: 7, shows: 4000);
        Assert.True(first.Violations == 0, string.Join("\n", first.FirstViolations));
        Assert.Equal(4000, first.Shows);
        Assert.True(first.Displayed > 1000, first.ToString());
        Assert.True(first.Crashes > 0 && first.Failed > 0 && first.Handovers > 0 && first.Rewards > 500, first.ToString());
        Assert.True(first.MaxAttempts <= MurelFullscreenCoordinator.MAX_ATTEMPT_RECORDS);
        Assert.InRange(first.MaxInterHistory, 1, 3);
        Assert.InRange(first.MaxRewardedHistory, 1, 5);

        var again = MurelSimulation.Run(seed: 7, shows: 4000);
        Assert.Equal(first.ToString(), again.ToString());
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12345)]
    public void Other_seeds_keep_every_promise_too(int seed)
    {
        var result = MurelSimulation.Run(seed, shows: 1500);
        Assert.True(result.Violations == 0, result + "\n" + string.Join("\n", result.FirstViolations));
    }
}
