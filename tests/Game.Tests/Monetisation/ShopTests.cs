/*
 * Checks the shop's items: their conditions, prices, rewards, texts and saved state. Start builds
 * a world, replaces the shop and boost tables with rows given by the test, and only then starts
 * the managers that read them. A test sets a balance, unlocks through ShopMgr, the item itself or
 * the message bus, and compares balances, item state, tips, logs and the save. Time warps and
 * boosts are used up at once and stay locked for the next sale, while other items move on to
 * CanUse and keep that after a restart.
 */
namespace Burrowkeeps.Game.Tests.Monetisation;

public sealed class ShopTests : MonetisationTestBase
{
    private void Start(params string[] rows) => Start(RoomState.Unlock, rows);

    /// <summary>
    /// The tables must be loaded before the managers start, and listening begins last, so messages
    /// from starting up aren't recorded. The state of room 100 sets the income that a time warp
    /// pays out.
    /// </summary>
    private void Start(RoomState room100, params string[] rows)
    {
        StartWorld(room100);
        LoadRows(RefShop.cacheMap, new[] { "ItemId\tUnLockType\tItemType\tParam\tValue\tDesc" }.Concat(rows).ToArray());
        // A boost item names its row here by its Value column: 1 finds this row, while 9 finds
        // none.
        LoadRows(RefBoost.cacheMap, "Index\tBoostType\tMultiple\tTime\tIconStr", "1\tBoost_x2\t2\t1800\tboost_1");
        CurrencyMgr.Instance.Init();
        BoostMgr.Instance.Init();
        TaskMgr.Instance.Init();
        ShopMgr.Instance.Init();
        Listen(SendType.UnLockItemSuccess, SendType.DiamondChange);
    }

    private static ShopItemInfo Item(int id) => ShopMgr.Instance.GetItemInfo(id)!;

    [Theory]
    [InlineData(true, 3600)]
    [InlineData(false, 300)]
    public void A_time_warp_pays_half_the_income_of_its_seconds(bool roomUnlocked, double expected)
    {
        Start(roomUnlocked ? RoomState.Unlock : RoomState.Lock, "2\tDiamond\tTimeWarp\t20\t3600\t1h");
        Assert.Equal(expected, Item(2).GetReward());
        CurrencyMgr.Instance.Diamond = 20;
        // Read before the purchase because the world may already hold cash; only the difference is
        // the reward.
        double gold = CurrencyMgr.Instance.Gold;
        ShopMgr.Instance.TryUnLockItem(2);
        Assert.Equal(gold + expected, CurrencyMgr.Instance.Gold);
        Assert.Equal(0, CurrencyMgr.Instance.Diamond);
        Assert.Equal(1, Tips("Get " + AcNumMgr.ACNum(expected) + " Cash!"));
        // The warp is spent at once, so the item goes back to Lock and can be sold again.
        Assert.Equal(ShopItemState.Lock, Item(2).itemState);
    }

    [Fact]
    public void A_diamond_boost_bought_with_exactly_its_price_starts_the_boost()
    {
        Start("3\tDiamond\tBoost\t30\t1\t30m");
        CurrencyMgr.Instance.Diamond = 30;
        // The comparison includes the price itself: 30 diamonds are enough for a price of 30.
        Assert.True(Item(3).CanUnLock());
        Item(3).UnLock();
        Assert.Equal(0, CurrencyMgr.Instance.Diamond);
        Assert.True(BoostMgr.Instance.GetTimer(BoostType.Boost_x2)!.inUse);
        Assert.Equal(1, Tips("Get 30m Income Boost!"));
        Assert.Equal(ShopItemState.Lock, (ShopItemState)SentOf(SendType.UnLockItemSuccess).Single()[0]);
        // Bought again and again, each time at its price.
        Assert.False(Item(3).CanUnLock());
    }

    [Fact]
    public void A_boost_whose_row_is_missing_is_not_sold()
    {
        Start("5\tDiamond\tBoost\t30\t9\tbroken");
        CurrencyMgr.Instance.Diamond = 50;
        // Setting the balance can send DiamondChange, so the list is emptied to leave only what
        // the refused sale sends.
        Sent.Clear();
        ShopMgr.Instance.TryUnLockItem(5);
        // The missing row is noticed before payment, so the player keeps all 50 diamonds.
        Assert.Equal(50, CurrencyMgr.Instance.Diamond);
        Assert.Empty(Sent);
        Assert.Equal(0, Tips("Get broken Income Boost!"));
        Assert.True(Logs.Contains("names the missing boost row 9"));
    }

    [Fact]
    public void A_cash_threshold_takes_no_cash_and_the_item_stays_unlocked_after_a_restart()
    {
        Start("4\tGold\tDiamond\t1000\t5\tA handful");
        CurrencyMgr.Instance.Gold = 999;
        ShopMgr.Instance.TryUnLockItem(4);
        Assert.True(Logs.Contains("Condition is Fail:4"));
        CurrencyMgr.Instance.Gold = 1000;
        ShopMgr.Instance.TryUnLockItem(4);
        // A Gold condition is a threshold, not a price: 999 is refused, 1000 passes, and the 1000
        // remain.
        Assert.Equal(1000, CurrencyMgr.Instance.Gold);
        Assert.Equal(ShopItemState.CanUse, Item(4).itemState);
        Assert.Equal(ShopItemState.CanUse, (ShopItemState)SentOf(SendType.UnLockItemSuccess).Single()[0]);

        Restart();
        ShopMgr.Instance.Init();
        Assert.Equal(ShopItemState.CanUse, Item(4).itemState);
        // The saved id of the item in use turns that item from CanUse into InUse at the next Init.
        Store.SetInt(ShopMgr.USE_ITEM_ID, 4);
        Restart();
        ShopMgr.Instance.Init();
        Assert.Equal(ShopItemState.InUse, Item(4).itemState);
    }

    [Fact]
    public void The_bus_unlocks_items_and_unknown_or_task_items_are_logged()
    {
        Start("1\tNone\tCash\t0\t5000\tA crate", "7\tTask\tCash\t42\t1\tDo {0}");
        Msg.TryUnLockItem(1);
        Assert.Equal(ShopItemState.CanUse, Item(1).itemState);
        Assert.True(Store.GetInt("UnLockItemId1") == 1);

        ShopMgr.Instance.TryUnLockItem(99);
        Assert.True(Logs.Contains("error RefShop key:99"));
        // An unknown id leaves two log lines, one from the table lookup and one from the unlock
        // that got no item.
        Assert.True(Logs.Contains("iteminfo is null:99"));

        ShopMgr.Instance.TryUnLockItem(7);
        var messages = Logs.Lines.Select(l => l.Message).ToList();
        int task = messages.FindIndex(m => m == "taskinfo is null:42");
        // FindIndex gives -1 when the line is missing, hence the first check. The second proves
        // that the task was looked up before the condition was reported as failed.
        Assert.True(task >= 0 && messages.IndexOf("Condition is Fail:7") > task);
        // Without its task the text can't be filled in, so it's empty rather than showing a raw
        // {0}.
        Assert.Equal("", Item(7).GetDesc());
        Assert.Empty(ShopMgr.Instance.GetTypeList(ItemType.TimeWarp));
        Assert.Equal(2, ShopMgr.Instance.GetTypeList(ItemType.Cash).Count);
    }

    [Fact]
    public void Progress_texts_colour_the_condition()
    {
        Start("4\tGold\tDiamond\t1000\t5\tNeeds {0}");
        CurrencyMgr.Instance.Gold = 1500;
        // The colour follows the same threshold as the unlock: 1500 of 1000 is green, 20.5 is red.
        // Only the current amount is coloured.
        Assert.Equal("<color=#00FF00>1500</color>/1000", Item(4).GetProgress());
        Assert.Equal("Needs 1000", Item(4).GetDesc());
        CurrencyMgr.Instance.Gold = 20.5;
        Assert.Equal("<color=#FF0000>20.5</color>/1000", Item(4).GetProgress());
    }
}
