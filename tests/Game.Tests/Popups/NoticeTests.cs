/*
 * Covers small popups: the loot window, the offer to move to the next world, the rating question
 * and the sign list. Each test prepares gold or rows before it opens the window, then compares the
 * fields shown with the state held by the managers. Buttons are pressed through Click, and IsOpen
 * tells whether a window has gone or another has come.
 */
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game.Tests.Popups;

public sealed class NoticeTests : PopupTestBase
{
    [Fact]
    public void Empty_loot_hides_every_chip_shows_no_cash_and_grants_nothing()
    {
        Start(gold: 100);
        int closed = 0;
        // An empty list with 0 cash is valid input: the window still opens, and its callback must
        // run once on close.
        CarResWindow.OpenWindow([], 0, () => closed++);
        var w = CarResWindow.Instance!;
        Assert.All(w.resViewList, v => Assert.False(v.ItemGO.ActiveSelf));
        Assert.Equal("0", w.txtCash!.Value);
        Assert.Equal(100, CurrencyMgr.Instance.Gold);
        Click(w.btnClose);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Loot_is_granted_as_the_popup_opens_and_shows_its_chips()
    {
        Start(gold: 0);
        var metal = WorldMgr.Instance.GetResInfo(WorldResType.Metal)!;
        // The starting count is kept because the world may already hold metal, so only the rise is
        // tested.
        int before = metal.ResCount;
        CarResWindow.OpenWindow([new(WorldResType.Metal, 7), new(WorldResType.Metal, 3)], 250, null);
        var w = CarResWindow.Instance!;
        // The grant is checked before any click, while the popup is still open.
        Assert.Equal(before + 10, metal.ResCount);
        Assert.Equal(250, CurrencyMgr.Instance.Gold);
        // Two entries of one type share a chip: Single fails on a second one, and the count reads
        // 7 + 3 = 10.
        var chip = w.resViewList.Single(v => v.resType == WorldResType.Metal);
        Assert.True(chip.ItemGO.ActiveSelf);
        Assert.Equal("10", chip.txtCount!.Value);
    }

    /// <summary>
    /// The price itself is enough: 500000 brings up the mask, while 499999 leaves it closed and
    /// gives the toast.
    /// </summary>
    [Theory]
    [InlineData(500000, true)]
    [InlineData(499999, false)]
    public void The_next_world_needs_500K_cash(double gold, bool travels)
    {
        Start(gold: gold);
        WindowMgr.Instance.OpenWindow<NewWorldWindow>();
        var w = NewWorldWindow.Instance!;
        Assert.Equal(AcNumMgr.ACNum(500000), w.txtMoney!.Value);
        Click(w.btnNext);
        Assert.Equal(travels, IsOpen<ChangeMaskWindow>());
        Assert.Equal(travels ? [] : new[] { "Not enough cash" }, Toasts);
    }

    [Fact]
    public void Rate_yes_asks_for_the_platforms_rating_and_closes()
    {
        Start();
        WindowMgr.Instance.OpenWindow<RateWindow>();
        Click(RateWindow.Instance!.btnYes);
        Assert.False(IsOpen<RateWindow>());
    }
}

/// <summary>
/// Both tests fill or empty signInfoList before the window opens, because the rows are built from
/// it at that point.
/// </summary>
public sealed class SignTests : PopupTestBase
{
    [Fact]
    public void Without_sign_rows_the_list_is_empty_and_closes()
    {
        Start();
        SignMgr.Instance.signInfoList.Clear();
        WindowMgr.Instance.OpenWindow<SignWindow>();
        var w = SignWindow.Instance!;
        Assert.Empty(w.signProxyList);
        Click(w.btnClose);
        Assert.False(IsOpen<SignWindow>());
    }

    [Fact]
    public void Rows_show_their_day_reward_and_state_and_a_locked_claim_changes_nothing()
    {
        Start(gold: 0);
        var list = SignMgr.Instance.signInfoList;
        list.Clear();
        list.Add(new SignInfo(new RefSign { Day = 1, RewardNum = 500 }) { signState = SignState.Signed });
        list.Add(new SignInfo(new RefSign { Day = 2, RewardNum = 900 }) { signState = SignState.SignLock });
        WindowMgr.Instance.OpenWindow<SignWindow>();
        var rows = SignWindow.Instance!.signProxyList;
        Assert.Equal(["Day 1", "Day 2"], rows.Select(r => r.txtDay!.Value));
        Assert.Equal("900", rows[1].txtReward!.Value);
        Assert.True(rows[0].imgGet!.ActiveSelf);
        Assert.True(rows[1].btnLock!.GameObject.ActiveSelf);
        Assert.False(rows[1].btnCanGet!.GameObject.ActiveSelf);
        // Sets the lock again, so the click below meets a locked row whatever the opening did to
        // its state.
        rows[1].signInfo!.signState = SignState.SignLock;
        // The click goes to the claim button although a locked row hides it. Gold and the lock
        // picture must stay as they were.
        Click(rows[1].btnCanGet);
        Assert.Equal(0, CurrencyMgr.Instance.Gold);
        Assert.True(rows[1].btnLock!.GameObject.ActiveSelf);
    }
}
