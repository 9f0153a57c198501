/*
 * Checks what the coordinators tell DynamicInterstitial about a show. The constructor sets up the
 * shared settings and session, then a test fills an advert, starts a show and feeds native events
 * through the fixture. Events take effect in the Step after them, so the session is read after
 * stepping.
 */
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests.Ads;

/// <summary>The pacing gate hears of the coordinators' shows: a presentation per dispatch, a close per real close only.</summary>
public sealed class CoordinatorPacingTests : BundleTestBase
{
    public CoordinatorPacingTests()
    {
        Settings.enableAndroidDynamicInterstitial = true;
        Settings.androidDynamicInterstitialPlan.enableRewardedProtection = true;
        // The two fixed functions go in before Initialize, so the session starts on known values.
        DynamicInterstitial.UseForTests(() => 1000, () => 0);
        DynamicInterstitial.Initialize();
    }

    [Theory]
    [InlineData(MurelAdFormat.Interstitial, MurelShowPurpose.Interstitial, false)]
    [InlineData(MurelAdFormat.Interstitial, MurelShowPurpose.InterAsReward, true)]
    [InlineData(MurelAdFormat.Rewarded, MurelShowPurpose.Rewarded, true)]
    public void A_closed_show_is_recorded_with_its_presentation_and_whether_a_reward_was_watched(MurelAdFormat format, MurelShowPurpose purpose, bool watched)
    {
        using var f = new CoordinatorFixture(format, ("D", 0));
        f.Start();
        f.Fill(3);
        Assert.True(f.Coordinator.StartShow(purpose, purpose == MurelShowPurpose.Interstitial ? RewardShowType.None : purpose == MurelShowPurpose.Rewarded ? RewardShowType.Reward : RewardShowType.NotReady));
        var a = f.Attempt;
        // A presentation above 0 matters because 0 in lastClosedPresentation is read below as no
        // close recorded.
        Assert.True(a.dynamicInterstitialPresentation > 0);
        f.ShowEvent("Displayed", a);
        f.Step();
        Assert.Equal(0, DynamicInterstitial.Session.lastClosedPresentation);
        f.ShowEvent("Hidden", a);
        f.Step();
        Assert.Equal(a.dynamicInterstitialPresentation, DynamicInterstitial.Session.lastClosedPresentation);
        Assert.Equal(watched, DynamicInterstitial.Session.rewardedProtection);
    }

    [Fact]
    public void A_close_the_coordinator_only_inferred_is_not_recorded_until_its_hidden_event_comes()
    {
        using var f = new CoordinatorFixture(MurelAdFormat.Interstitial, ("D", 0));
        // The scripted answer lets the coordinator end the session with no Hidden event. The
        // recorded close must then stay 0, and the late Hidden event must still reach the pacing
        // session although the show is already over.
        f.Native.OnReconcile = (_, _, _) => "{\"state\":\"HIDDEN_MISSING\",\"evidence\":\"scripted\"}";
        f.Start();
        f.Fill(3);
        f.Coordinator.StartShow(MurelShowPurpose.Interstitial, RewardShowType.None);
        var a = f.Attempt;
        f.ShowEvent("Displayed", a);
        f.Step(1, 30);
        Assert.False(f.Coordinator.HasActiveSession);
        Assert.Equal(0, DynamicInterstitial.Session.lastClosedPresentation);
        f.ShowEvent("Hidden", a);
        f.Step();
        Assert.Equal(a.dynamicInterstitialPresentation, DynamicInterstitial.Session.lastClosedPresentation);
    }
}
