/*
 * Tests the result popups for the boss fight and the defence: what they show, what they pay and
 * when they run the caller's callback. The tests fix income at 1000 a minute and gold at zero, so
 * the gold afterwards is exactly the reward. A click pays at once, whereas the callback waits for
 * the close, so the tests let the animation settle before they count it.
 */
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game.Tests.Popups;

public sealed class EventResultTests : PopupTestBase
{
    // Rooms 100, 300 and 700 earn 10 each: with 970 more the world earns 1000 a minute.
    private void StartWithIncome1000()
    {
        Rooms(Room(100, cash: 980), Room(300, "BedRoom", 1, cash: 10), Room(700, "Institute", 3, cash: 10));
        Start(gold: 0);
    }

    /// <summary>
    /// The share is 0.6 in single precision, about 0.6000000238, so 1000 a minute pays 600.0000238
    /// and not 600. The advert multiplies that by ten.
    /// </summary>
    [Theory]
    [InlineData(false, 600.0000238418579)]
    [InlineData(true, 6000.000238418579)]
    public void The_boss_win_pays_the_single_precision_share_of_income_or_ten_times_by_advert(bool advert, double paid)
    {
        StartWithIncome1000();
        int called = 0;
        BossZombieWindow.OpenWindow(true, () => called++);
        var window = BossZombieWindow.Instance!;
        Assert.True(Shown(window, "Root"));
        Assert.False(Shown(window, "Lose"));
        Assert.Equal("600", TextAt(window, "Root/rewardBG/resourceRoot/cash/num").Value);
        Assert.Equal("x10", TextAt(window, "Root/rewardBG/btnGroup/btn_ad/ad/num").Value);
        if (advert)
        {
            TQSDKMgr.Instance.ADTicketCount = 1; // a ticket answers the advert at once
            Click(window.btnAD);
        }
        else Click(window.btnCollect);
        // Six decimals are fine enough to tell this amount from a plain 600, which a
        // double-precision 0.6 would give.
        Assert.Equal(paid, CurrencyMgr.Instance.Gold, 6);
        Assert.Equal(0, called);
        Settle();
        // No interstitial is ready: the callback runs as the close animation ends, once.
        Assert.False(IsOpen<BossZombieWindow>());
        Assert.Equal(1, called);
        // Waits long after the close to catch a second call, for instance from a timer still
        // running.
        Frames(400);
        Assert.Equal(1, called);
    }

    [Fact]
    public void The_boss_loss_shows_the_skull_and_its_close_runs_the_callback_once()
    {
        StartWithIncome1000();
        int called = 0;
        BossZombieWindow.OpenWindow(false, () => called++);
        var window = BossZombieWindow.Instance!;
        // Win and loss share one window, so the winning half must be hidden as well as the losing
        // half shown.
        Assert.False(Shown(window, "Root"));
        Assert.True(Shown(window, "Lose"));
        Click(window.btnClose);
        Settle();
        Assert.Equal(1, called);
        Assert.Equal(0, CurrencyMgr.Instance.Gold);
    }

    /// <summary>
    /// 72 seconds are 1.2 minutes, so 1000 a minute pays 1200, and the advert makes it 6000. The
    /// comparison is exact, unlike that for the boss reward.
    /// </summary>
    [Theory]
    [InlineData(false, 1200)]
    [InlineData(true, 6000)]
    public void The_defence_win_pays_72_seconds_of_income_or_five_times_by_advert(bool advert, double paid)
    {
        StartWithIncome1000();
        int called = 0;
        DefenceResultWindow.OpenWindow(true, () => called++);
        var window = DefenceResultWindow.Instance!;
        Assert.True(Shown(window, "Win"));
        Assert.False(Shown(window, "Lose"));
        // The label shows the plain reward in both cases, before the choice is made.
        Assert.Equal(AcNumMgr.ACNum(1200), TextAt(window, "Win/bg/moneyBG/num").Value);
        if (advert)
        {
            TQSDKMgr.Instance.ADTicketCount = 1;
            Click(window.m_btnAD);
        }
        else Click(window.m_btnCollect);
        Assert.Equal(paid, CurrencyMgr.Instance.Gold);
        // A second answer while it closes pays nothing.
        Click(window.m_btnCollect);
        Assert.Equal(paid, CurrencyMgr.Instance.Gold);
        Settle();
        Assert.Equal(1, called);
    }

    [Fact]
    public void A_defence_popup_closed_by_a_group_close_pays_nothing_late_and_still_calls_back()
    {
        StartWithIncome1000();
        int called = 0;
        DefenceResultWindow.OpenWindow(true, () => called++);
        var window = DefenceResultWindow.Instance!;
        // Closes the popup without an answer from the player. The click after it must find the
        // reward gone, yet the callback must still run, since the caller may be waiting for it to
        // go on.
        WindowMgr.Instance.CloseGroupWindow(0);
        Click(window.m_btnCollect);
        Settle();
        Assert.Equal(0, CurrencyMgr.Instance.Gold);
        Assert.Equal(1, called);
    }
}
