using Burrowkeeps.Engine;
using Burrowkeeps.Game.Tests.Monetisation;

namespace Burrowkeeps.Game.Tests.Popups;

/// <summary>The boss popup's close with an interstitial due: the callback runs once, whichever end comes first.</summary>
public sealed class BossInterstitialTests : MonetisationTestBase
{
    [Fact]
    public void With_an_interstitial_due_the_callback_runs_once_after_it()
    {
        StartWorld();
        CurrencyMgr.Instance.Init();
        var sdk = StartWrapper();
        RunSeconds(31);
        Assert.True(sdk.IsInterADReady());
        int called = 0;
        BossZombieWindow.OpenWindow(true, () => called++);
        var window = BossZombieWindow.Instance!;
        window.btnCollect!.OnClick.Invoke();
        RunSeconds(0.5f);
        Assert.False(WindowMgr.Instance.HasOpenWin<BossZombieWindow>());
        // The interstitial is up: the callback waits for its close or the time-out.
        Assert.Equal(0, called);
        Assert.NotNull(window.m_coInterADCallbackTimeout);
        RunSeconds(6);
        Assert.Equal(1, called);
        RunSeconds(10);
        Assert.Equal(1, called);
    }
}
