/*
 * Tests the shop's sections, from ad removal and tickets to time warps, diamond packs and boosts,
 * and what closing the shop does to the HUD. StartShop supplies small tables and starts the
 * managers the sections read. Each test then sets its own state, such as a pass, a balance or the
 * game state, before the opening, click or close that depends on it.
 */
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game.Tests.Popups;

public sealed class ShopTests : PopupTestBase
{
    private const string NoAds = ShopWindow.CONTENT_PATH + "/NoAds";

    /// <summary>
    /// The order matters: tables are added before Start, loaded into the caches after it, and only
    /// then do the managers' Init calls build on those rows.
    /// </summary>
    private void StartShop(int diamonds = 0)
    {
        // The two TimeWarp rows give the two views expected below. Param is the price in diamonds:
        // the first warp costs 20.
        AddTable("shop", ["ItemId\tUnLockType\tItemType\tParam\tValue\tDesc", "1\tDiamond\tTimeWarp\t20\t3600\t1h", "2\tDiamond\tTimeWarp\t35\t7200\t2h",
            "4\tDiamond\tBoost\t15\t1\t30m"]);
        AddTable("boost", ["Index\tBoostType\tMultiple\tTime\tIconStr", "1\tBoost_x2\t2\t1800\ticon"]);
        Start();
        Load(RefShop.cacheMap);
        Load(RefBoost.cacheMap);
        MyIAPManager.Instance.InitData();
        ShopMgr.Instance.Init();
        BoostMgr.Instance.Init();
        CurrencyMgr.Instance.AddDiamonds(diamonds);
    }

    /// <summary>
    /// Lite and Plus both count as removal for good, so either one hides the whole section.
    /// </summary>
    [Theory]
    [InlineData(RemoveADType.None, true)]
    [InlineData(RemoveADType.Lite, false)]
    [InlineData(RemoveADType.Plus, false)]
    public void The_ad_removal_section_hides_once_ads_are_removed_for_good(RemoveADType owned, bool shown)
    {
        StartShop();
        TQSDKMgr.Instance.RemoveADType = owned;
        WindowMgr.Instance.OpenWindow<ShopWindow>();
        Assert.Equal(shown, Shown(ShopWindow.Instance!, NoAds));
    }

    [Fact]
    public void A_running_pass_shows_its_hours_minutes_and_seconds_and_hides_its_offer()
    {
        StartShop();
        // One day and two hours give 26 hours, as hours are not turned back into days, and 3 and 4
        // are padded to two digits. The leading line break puts the time below its label.
        Assert.Equal("\n26:03:04", NoAdsPanel.FormatLeft(((1 * 24 + 2) * 60 + 3) * 60 + 4));
        TQSDKMgr.Instance.SetLimit(1);
        WindowMgr.Instance.OpenWindow<ShopWindow>();
        var panel = ShopWindow.Instance!.noAdsPanel!;
        Assert.True(panel.txtLimitTime!.GameObject.ActiveSelf);
        // Only the first digit is compared because the pass keeps running: 24:00:00 and 23:59:59
        // both begin with 2.
        Assert.StartsWith("current valid time:\n2", panel.txtLimitTime.Value);
        Assert.False(panel.noAdsView!.btnBuy!.GameObject.ActiveSelf);
        // A running pass takes away only its own offer, so the Plus one can still be bought.
        Assert.True(panel.noAdsPlusView!.btnBuy!.GameObject.ActiveSelf);
        Assert.Equal("$9.99", panel.noAdsPlusView.txtCost!.Value);
    }

    [Fact]
    public void A_time_warp_without_diamonds_toasts_and_flies_nothing_and_with_them_flies_cash()
    {
        StartShop();
        var flies = new List<object[]>();
        Send.RegisterMsg(SendType.FlyItem, flies.Add);
        WindowMgr.Instance.OpenWindow<ShopWindow>();
        var warp = ShopWindow.Instance!.timeWarpGroup!.viewList[0];
        // With a balance of 0 the purchase must stop before any fly message is sent.
        warp.OnClick();
        Assert.Equal(["Not enough diamonds"], Toasts);
        Assert.Empty(flies);
        // Exactly the price of the first warp, so the second click succeeds and leaves 0.
        CurrencyMgr.Instance.AddDiamonds(20);
        warp.OnClick();
        Assert.Equal(0, CurrencyMgr.Instance.Diamond);
        Assert.Equal(ItemType.Cash, Assert.Single(flies)[0]);
        Assert.Equal(20, flies[0][1]);
    }

    [Fact]
    public void Opening_the_shop_again_reuses_every_view_and_closing_it_gives_the_hud_back()
    {
        StartShop();
        WindowMgr.Instance.OpenWindow<ShopWindow>();
        var shop = ShopWindow.Instance!;
        // Kept for the second opening: views created anew each time would raise these counts.
        int tickets = shop.adTicketPanel!.viewList.Count, warps = shop.timeWarpGroup!.viewList.Count;
        Assert.Equal(3, tickets);
        Assert.Equal(2, warps);
        Assert.Equal("x10", shop.adTicketPanel.viewList[0].txtMul!.Value);
        Assert.Equal(AcNumMgr.ACNum(3000), shop.iapPanel!.viewList[2].txtMul!.Value);
        Assert.Equal("x2", shop.boostGroup!.viewList[0].txtMul!.Value);
        // The game state at closing decides which HUD returns, here the battle window with the top
        // bar.
        GameStateMgr.Instance.curState = GameState.Battle;
        Click(shop.btnClose);
        Assert.True(IsOpen<BattleWindow>());
        Assert.True(IsOpen<TopDataWindow>());
        Settle();
        WindowMgr.Instance.OpenWindow<ShopWindow>();
        Assert.Equal(tickets, shop.adTicketPanel.viewList.Count);
        Assert.Equal(warps, shop.timeWarpGroup.viewList.Count);
        var content = shop.groupParent!;
        // One child of the row is not a view, so three tickets make four children, and reopening
        // must not add to them.
        Assert.Equal(tickets + 1, content.Find("ADTickets/optionRoot")!.ChildCount);
    }

    [Fact]
    public void A_close_all_under_the_mask_does_not_bring_the_hud_over_it()
    {
        StartShop();
        GameStateMgr.Instance.curState = GameState.Battle;
        WindowMgr.Instance.OpenWindow<ShopWindow>();
        // The mask has to be up before the group close. In the same state without a mask, closing
        // the shop brings these HUD windows back.
        ChangeMaskWindow.Show(true, null, null);
        WindowMgr.Instance.CloseGroupWindow(0);
        Assert.False(IsOpen<BattleWindow>());
        Assert.False(IsOpen<TopDataWindow>());
    }
}
