/*
 * Checks the guard that frees a rewarded show whose callbacks never arrive. A test marks the show
 * as submitted, and perhaps as showing, then advances a made-up clock until the guard gives an
 * outcome. The guard asks through a callback whether the advert is still loaded, and _readyAsks
 * counts those questions. xUnit builds a new instance for each test, so guard and counter start
 * fresh.
 */
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests;

public sealed class RewardedGuardTests
{
    private readonly MurelRewardedShowGuard _guard = new();
    private int _readyAsks;

    private MurelRewardedPendingOutcome Step(float seconds, bool ready, bool focused = true) =>
        _guard.Advance(seconds, focused, () => { _readyAsks++; return ready; });

    /// <summary>Steps of one second until an outcome other than None; returns it and the steps taken.</summary>
    private (MurelRewardedPendingOutcome Outcome, int Steps) RunUntilReleased(bool ready, bool focused = true, int max = 600)
    {
        for (int i = 1; i <= max; i++)
        {
            var o = Step(1f, ready, focused);
            if (o != MurelRewardedPendingOutcome.None) return (o, i);
        }
        return (MurelRewardedPendingOutcome.None, max);
    }

    [Fact]
    public void A_show_still_loaded_at_the_ten_second_check_is_released_not_shown_and_not_orphaned()
    {
        _guard.MarkSubmitted();
        var (outcome, steps) = RunUntilReleased(ready: true);
        // An advert that is still loaded after ten seconds cannot have been used up, so the show
        // ends early and leaves no orphan.
        Assert.Equal((MurelRewardedPendingOutcome.ReleasedNotShown, 10), (outcome, steps));
        Assert.False(_guard.IsOrphaned);
        Assert.False(_guard.IsActive);
    }

    [Fact]
    public void A_show_never_displayed_and_gone_is_checked_each_second_and_released_at_thirty()
    {
        _guard.MarkSubmitted();
        var (outcome, steps) = RunUntilReleased(ready: false);
        Assert.Equal((MurelRewardedPendingOutcome.ReleasedUnconfirmed, 30), (outcome, steps));
        // Asked at seconds 10 to 30, both included: 21 times. The first nine steps do not ask.
        Assert.Equal(21, _readyAsks);
        Assert.True(_guard.IsOrphaned);
        // The next load ends the orphaned state.
        _guard.OnAdLoaded();
        Assert.False(_guard.IsOrphaned);
    }

    [Fact]
    public void A_long_stall_counts_as_one_second()
    {
        _guard.MarkSubmitted();
        Assert.Equal(MurelRewardedPendingOutcome.None, Step(5f, ready: false));
        var (_, steps) = RunUntilReleased(ready: false);
        // The five-second step counted as one, so 29 more reach the limit of 30. Counted in full,
        // it would have left 25.
        Assert.Equal(29, steps);
    }

    [Fact]
    public void A_displayed_show_is_released_after_thirty_focused_seconds_only()
    {
        _guard.MarkSubmitted();
        _guard.MarkShowing();
        // Minutes spent in the advert with the game unfocused count for nothing.
        Assert.Equal(MurelRewardedPendingOutcome.None, RunUntilReleased(ready: false, focused: false, max: 300).Outcome);
        Assert.True(_guard.IsActive);
        var (outcome, steps) = RunUntilReleased(ready: false);
        Assert.Equal((MurelRewardedPendingOutcome.ReleasedShowingWithoutHidden, 30), (outcome, steps));
        Assert.True(_guard.IsOrphaned);
        // A new submission also ends the orphaned state, just as a load does.
        _guard.MarkSubmitted();
        Assert.False(_guard.IsOrphaned);
    }
}
