/*
 * Drives the game's purchase path against a simulated store and checks what the player receives
 * and which messages go out, in which order. Connect starts currency, the ad wrapper and the
 * purchase manager, then runs game time until the store has answered. Tests then buy by product
 * id, or hand a StorePurchase straight to the TQIAPManager listener, the way a delivery from the
 * store arrives. The listener grants through CurrencyMgr or TQSDKMgr and remembers granted
 * transactions in the save. Tests that compare an exact message list after Connect clear Sent
 * first, so that messages from connecting stay out of it.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;
using Quorvane.Bundles.TQIAP;

namespace Burrowkeeps.Game.Tests.Monetisation;

public sealed class PurchaseTests : MonetisationTestBase
{
    /// <summary>
    /// Order() is compared against exact lists, and those lists assume just these kinds are
    /// recorded. A kind added here can appear in them and break tests that have nothing to do with
    /// it.
    /// </summary>
    private static readonly SendType[] StoreMessages =
        [SendType.PurchaseSuccess, SendType.PurchaseFail, SendType.PurchasePending, SendType.PurchaseRestoreResult,
         SendType.RefreshPurchView, SendType.DiamondChange, SendType.ADTicketCountChange, SendType.RemoveAD];

    /// <summary>
    /// Currency and the ad wrapper start before the purchase manager because connecting can itself
    /// deliver an open purchase or a restored one, and that grant writes to both. Listening begins
    /// before game time runs, so messages sent while the store answers are recorded too.
    /// </summary>
    private MyIAPManager Connect()
    {
        CurrencyMgr.Instance.Init();
        TQSDKMgr.Instance.Init();
        var iap = MyIAPManager.Instance;
        iap.Init();
        Listen(StoreMessages);
        // The store answers only once game time passes. Without this run a purchase fails at once,
        // as the test of a purchase before the answer shows.
        RunSeconds(0.2f);
        return iap;
    }

    /// <summary>
    /// A copy of the kinds in sending order. The arguments are dropped, so tests that need them go
    /// through SentOf.
    /// </summary>
    private List<SendType> Order() => Sent.Select(s => s.Type).ToList();

    [Fact]
    public void The_catalogue_keeps_its_products_prices_and_amounts()
    {
        // InitData alone fills the list, with no store connected, so the texts checked here are
        // the built-in ones from before a price refresh.
        MyIAPManager.Instance.InitData();
        // Invariant formatting keeps 1.99 from turning into 1,99 on a machine whose culture writes
        // a decimal comma.
        var rows = MyIAPManager.IAPList.Select(d => FormattableString.Invariant($"{d.id}|{d.productType}|{d.defaultPrice}|{d.desc}|{d.rewardType}|{d.rewardNum}|{d.iconStr}")).ToArray();
        // Both the order and the exact text count. Three price texts end in a space, and the two
        // ad removal products have no icon, so nothing follows their last bar.
        Assert.Equal([
            "burrowkeepsiap1|Consumable|1.99|$1.99|Diamond|40|Window/Diamond02",
            "burrowkeepsiap2|Consumable|4.99|$4.99|Diamond|120|Window/Diamond03",
            "burrowkeepsiap3|Consumable|9.99|$9.99 |Diamond|3000|Window/Diamond04",
            "burrowkeepsadticket1|Consumable|0.99|$0.99|AdTicket|10|Window/boostBox_1",
            "burrowkeepsadticket2|Consumable|1.99|$1.99 |AdTicket|25|Window/boostBox_2",
            "burrowkeepsadticket3|Consumable|3.99|$3.99 |AdTicket|60|Window/boostBox_3",
            "burrowkeepsnoads7|Consumable|4.99|$4.99|NoAds7|1|",
            "burrowkeepsremoveadslite|NonConsumable|9.99|$9.99|NoAdsLite|1|",
        ], rows);
    }

    [Fact]
    public void Connecting_refreshes_the_prices_in_the_shop()
    {
        var iap = Connect();
        Assert.Contains(SendType.RefreshPurchView, Order());
        // The built-in text of this product is "$9.99 " with a space at the end. Reading it
        // without the space shows that connecting replaced the text.
        Assert.Equal("$9.99", iap.GetIAPData("burrowkeepsiap3")!.desc);
        // The same list object is handed out, not a copy, so a change to a row reaches everyone
        // who holds the list.
        Assert.Same(MyIAPManager.IAPList, iap.GetIAPList());
    }

    [Fact]
    public void A_diamond_pack_is_granted_before_its_success_is_announced()
    {
        var iap = Connect();
        Sent.Clear();
        iap.Purchase("burrowkeepsiap3");
        Assert.Equal(3000, CurrencyMgr.Instance.Diamond);
        // The balance changes first, so a listener to PurchaseSuccess already reads 3000 diamonds
        // when it updates.
        Assert.Equal([SendType.DiamondChange, SendType.PurchaseSuccess], Order());
        Assert.Equal("burrowkeepsiap3", (string)SentOf(SendType.PurchaseSuccess)[0][0]);
    }

    [Fact]
    public void Ad_tickets_arrive_before_the_success()
    {
        var iap = Connect();
        Sent.Clear();
        iap.Purchase("burrowkeepsadticket2");
        Assert.Equal(25, TQSDKMgr.Instance.ADTicketCount);
        // The same order as for diamonds: the ticket count is up to date by the time success is
        // announced.
        Assert.Equal([SendType.ADTicketCountChange, SendType.PurchaseSuccess], Order());
    }

    [Fact]
    public void A_reported_quantity_multiplies_the_reward()
    {
        // The purchase goes to the listener directly so that it can carry a quantity of 2, which
        // the receipt repeats. The grant is 2 × 3000 = 6000.
        Connect();
        ((IStoreListener)TQIAPManager.Instance).ProcessPurchase(new StorePurchase("burrowkeepsiap3", "T-2", 2, 0, false,
            GoogleReceipt.Build("burrowkeepsiap3", "T-2", 2, GameClock.UtcNow.ToUnixTimeMilliseconds())));
        Assert.Equal(6000, CurrencyMgr.Instance.Diamond);
    }

    [Theory]
    [InlineData(PurchaseOutcome.Fail)]
    [InlineData(PurchaseOutcome.Cancel)]
    public void A_failed_or_cancelled_purchase_grants_nothing(PurchaseOutcome outcome)
    {
        var iap = Connect();
        Sent.Clear();
        // The scripted outcome must be set before Purchase, which consumes it.
        StoreService.Prompt.Script(outcome);
        iap.Purchase("burrowkeepsiap1");
        Assert.Equal(0, CurrencyMgr.Instance.Diamond);
        // Failing and cancelling end in the same single message, so a listener to PurchaseFail
        // can't tell them apart by its kind.
        Assert.Equal([SendType.PurchaseFail], Order());
    }

    [Fact]
    public void A_purchase_before_the_store_answers_fails_and_a_restore_reports_false()
    {
        CurrencyMgr.Instance.Init();
        TQSDKMgr.Instance.Init();
        MyIAPManager.Instance.Init();
        // No game time runs in this test, so the store hasn't answered yet. Both calls must reply
        // at once instead of waiting, and the restore says false in its first argument.
        Listen(StoreMessages);
        MyIAPManager.Instance.Purchase("burrowkeepsiap1");
        MyIAPManager.Instance.RestorePurchase();
        Assert.Equal([SendType.PurchaseFail, SendType.PurchaseRestoreResult], Order());
        Assert.False((bool)SentOf(SendType.PurchaseRestoreResult)[0][0]);
    }

    [Fact]
    public void A_deferred_purchase_is_pending_then_completed_later()
    {
        var iap = Connect();
        Sent.Clear();
        StoreService.Prompt.Script(PurchaseOutcome.Defer);
        iap.Purchase("burrowkeepsiap1");
        // Pending is announced without a grant; the balance stays at zero until the store delivers
        // the purchase.
        Assert.Equal([SendType.PurchasePending], Order());
        Assert.Equal(0, CurrencyMgr.Instance.Diamond);
        // Long enough for the simulated store to complete the deferred purchase by itself. Nothing
        // in the test buys again.
        RunSeconds(5.2f);
        Assert.Equal(40, CurrencyMgr.Instance.Diamond);
        // Sent wasn't cleared in between, so the list holds the whole course: pending first, then
        // the grant, then the success.
        Assert.Equal([SendType.PurchasePending, SendType.DiamondChange, SendType.PurchaseSuccess], Order());
    }

    [Fact]
    public void Seven_day_packs_add_up_and_a_delivery_again_adds_nothing()
    {
        var iap = Connect();
        long start = Now;
        iap.Purchase("burrowkeepsnoads7");
        Clock.AdvanceSeconds(3 * TQSDKMgr.SECONDS_PER_DAY);
        iap.Purchase("burrowkeepsnoads7");
        // The first pack runs to day 7. The second, bought on day 3, is added to that end and
        // gives day 14, not 3 + 7 = day 10.
        Assert.Equal(start + 14 * TQSDKMgr.SECONDS_PER_DAY, TQSDKMgr.Instance.RemoveADTime);

        // The store hands the first transaction over once more.
        ((IStoreListener)TQIAPManager.Instance).ProcessPurchase(new StorePurchase("burrowkeepsnoads7", "SIM.1", 1, 0, false));
        Assert.Equal(start + 14 * TQSDKMgr.SECONDS_PER_DAY, TQSDKMgr.Instance.RemoveADTime);
    }

    [Fact]
    public void The_lasting_removal_is_restored_once_and_never_lowers_plus()
    {
        // The store's state has to outlive Restart, so it lives in a folder. The Guid keeps runs
        // side by side from sharing one.
        var dir = Path.Combine(Path.GetTempPath(), "bk-iap-" + Guid.NewGuid().ToString("N"));
        try
        {
            UseServices(new ServiceOptions { Kind = ServiceKind.Fake, DataDirectory = dir });
            var iap = Connect();
            iap.Purchase("burrowkeepsremoveadslite");
            Assert.Equal(RemoveADType.Lite, TQSDKMgr.Instance.RemoveADType);
            Sent.Clear();
            iap.RestorePurchase();
            // The removal is already owned here, so the restore reports its result without
            // granting or announcing it again.
            Assert.Equal([SendType.PurchaseRestoreResult], Order());

            // A new device: the save is empty, the store still knows the purchase.
            Store.DeleteAll();
            Restart();
            BundleState.ResetAll();
            UseServices(new ServiceOptions { Kind = ServiceKind.Fake, DataDirectory = dir });
            SDKBundleUse();
            // Written before Connect, because the ad wrapper reads its removal type from the save
            // when it starts. The restored Lite then meets an owned Plus.
            Store.SetInt(TQSDKMgr.REMOVE_AD_TYPE_KEY, (int)RemoveADType.Plus);
            Sent.Clear();
            Connect();
            // Connecting restores by itself: the removal is given again, and Plus stays.
            Assert.Contains(SendType.PurchaseSuccess, Order());
            Assert.Equal(RemoveADType.Plus, TQSDKMgr.Instance.RemoveADType);
        }
        finally
        {
            // Runs after a failed assertion too. The check covers a test that stopped before the
            // folder was created, where Delete would throw.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Gives the bundle the test's settings again after BundleState.ResetAll, before the wrapper is
    /// started anew.
    /// </summary>
    private void SDKBundleUse() => Quorvane.SDKBundle.UseSettings(Settings);

    [Fact]
    public void A_reward_kind_that_is_not_known_is_a_failed_purchase_left_open_at_the_store()
    {
        var iap = Connect();
        // Changes the shared catalogue row in place. "Diamonds" is not the name of a reward kind,
        // so it doesn't parse and the purchase can't be granted.
        MyIAPManager.IAPList[0].rewardType = "Diamonds";
        Sent.Clear();
        iap.Purchase("burrowkeepsiap1");
        Assert.Equal(0, CurrencyMgr.Instance.Diamond);
        Assert.Equal([SendType.PurchaseFail], Order());
        Assert.True(Logs.Contains("IAP reward type is not known: \"Diamonds\""));
        // Not completed and not marked given: a build that knows the kind is handed it again.
        var open = Assert.Single(StoreService.State.Open);
        Assert.DoesNotContain(open.TransactionId, Store.GetString(TQIAPManager.GRANTED_TRANSACTIONS_KEY, ""));
        // The name must be valid again before the open transaction is handed over, or the second
        // delivery would fail like the first.
        MyIAPManager.IAPList[0].rewardType = "Diamond";
        Sent.Clear();
        // Complete tells the store it may close the transaction. The grant happens now, once, with
        // the usual 40 diamonds.
        Assert.Equal(PurchaseProcessingResult.Complete, ((IStoreListener)TQIAPManager.Instance).ProcessPurchase(open.ToPurchase(false)));
        Assert.Equal(40, CurrencyMgr.Instance.Diamond);
        Assert.Equal([SendType.DiamondChange, SendType.PurchaseSuccess], Order());
    }

    [Theory]
    [InlineData("burrowkeepsiap3", 2_000_000_000)]
    [InlineData("burrowkeepsadticket3", int.MaxValue)]
    public void A_huge_stored_quantity_is_bounded_and_no_currency_goes_negative(string product, int quantity)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bk-iap-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            // The file is written before UseServices so that the simulated store starts with an
            // open purchase, which Connect then delivers.
            File.WriteAllText(Path.Combine(dir, ServiceFactory.StoreStateFileName),
                "{\"open\":[{\"productId\":\"" + product + "\",\"transactionId\":\"SIM.9\",\"quantity\":" + quantity + "}]}");
            UseServices(new ServiceOptions { Kind = ServiceKind.Fake, DataDirectory = dir });
            // Leaves room for only 10 more diamonds, so an unbounded addition of the reward would
            // wrap to a negative balance.
            Store.SetInt(CurrencyMgr.DIAMOND, int.MaxValue - 10);
            Connect();
            Assert.True(Logs.Contains("the quantity " + quantity + "; read as " + StoreStateFile.MaxQuantity));
            Assert.True(CurrencyMgr.Instance.Diamond >= int.MaxValue - 10);
            Assert.True(TQSDKMgr.Instance.ADTicketCount >= 0);
            Assert.Contains(SendType.PurchaseSuccess, Order());
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The product stops at the ends of the range: 3 × 40 = 120, int.MaxValue × 3000 stays at
    /// int.MaxValue, and a count of -2 gives 0, not -80.
    /// </summary>
    [Theory]
    [InlineData(3, 40, 120)]
    [InlineData(int.MaxValue, 3000, int.MaxValue)]
    [InlineData(-2, 40, 0)]
    public void Reward_amounts_never_wrap(int count, int perUnit, int expected) =>
        Assert.Equal(expected, MyIAPManager.RewardAmount(count, perUnit));

    /// <summary>
    /// Only the exact name counts. Enum.TryParse by itself would accept "4" as a number, so digits
    /// have to be refused separately; a different case is refused as well.
    /// </summary>
    [Theory]
    [InlineData("Diamond", true)]
    [InlineData("None", true)]
    [InlineData("4", false)]
    [InlineData("diamond", false)]
    [InlineData("", false)]
    public void Only_reward_kind_names_parse(string text, bool parses) =>
        Assert.Equal(parses, MyIAPManager.TryParseReward(text, out _));

    [Fact]
    public void A_failed_connection_may_be_retried_once()
    {
        // Scripted before Connect, so the first connection is the one that fails and no price
        // refresh follows.
        StoreService.ScriptInit(StoreInitFailureReason.PurchasingUnavailable);
        var iap = Connect();
        Assert.DoesNotContain(SendType.RefreshPurchView, Order());
        // Starts a second attempt. It also needs game time to be answered, and the listeners from
        // Connect still record its messages.
        iap.CheckIAPInit();
        RunSeconds(0.2f);
        Assert.Contains(SendType.RefreshPurchView, Order());
    }
}
