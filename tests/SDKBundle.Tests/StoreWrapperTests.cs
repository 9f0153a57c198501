/*
 * Checks how the purchase wrapper TQIAPManager turns the answers of a fake store into events,
 * saved state and completed transactions. Wrapper subscribes a recorder to the wrapper's events,
 * and Connected also runs the connection through and clears the record, so most tests act and then
 * compare _events with an exact, ordered list. The tests advance the game loop themselves with
 * RunSeconds or Loop.Run, and what is asserted before and after such a call shows which answers
 * come at once and which wait for a frame. A purchase outcome or connection failure has to be
 * scripted before the call that meets it.
 */
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;
using Quorvane.Bundles.TQIAP;

namespace Quorvane.Tests;

public sealed class StoreWrapperTests : BundleTestBase
{
    /// <summary>
    /// One text for each event, in the order raised. xUnit makes a new instance of the class for
    /// each test case, so the list starts empty.
    /// </summary>
    private readonly List<string> _events = new();

    /// <summary>
    /// Builds a new list with new entries on each call, so a test may change its copy, as the one
    /// that sets desc does.
    /// </summary>
    private static List<IAPData> Catalogue() =>
    [
        new("burrowkeepsiap1", StoreProductType.Consumable, 1.99f, "$1.99", "Diamond", 40, "Window/Diamond02"),
        new("burrowkeepsremoveadslite", StoreProductType.NonConsumable, 9.99f, "$9.99", "NoAdsLite", 1, ""),
    ];

    /// <summary>
    /// A reward handler passed in replaces the recording one, so such a test gets no "reward" entry
    /// unless its handler adds it. Call this once per wrapper instance: a second call would
    /// subscribe the recorder again and double the entries.
    /// </summary>
    private TQIAPManager Wrapper(Action<IAPData, int>? reward = null)
    {
        var w = TQIAPManager.Instance;
        w.InitSuccessEvent += () => _events.Add("init");
        w.InitFailedEvent += (attempt, reason) => _events.Add("initfail " + attempt + " " + reason);
        w.PurchaseStateChangeEvent += () => _events.Add("state");
        w.PurchasePendingEvent += id => _events.Add("pending " + id);
        w.PurchaseSuccessEvent += (id, n) => _events.Add("success " + id + " " + n);
        w.PurchaseFailedEvent += id => _events.Add("failed " + id);
        w.PurchaseRewardUserEvent += reward ?? ((data, n) => _events.Add("reward " + data.id + " " + n));
        w.PurchaseRestoreResultEvent += ok => _events.Add("restore " + ok);
        return w;
    }

    private TQIAPManager Connected(Action<IAPData, int>? reward = null)
    {
        var w = Wrapper(reward);
        w.Init(Catalogue());
        // Init only starts the connection; the answer comes while the loop runs. Clearing
        // afterwards drops "state", "init" and "restore True", which the connection itself raises.
        RunSeconds(0.2f);
        Assert.True(w.IsInitialized());
        _events.Clear();
        return w;
    }

    [Fact]
    public void Before_the_connection_purchase_and_restore_fail_at_once()
    {
        var w = Wrapper();
        // Init was not called and the loop is not run, so both failures have to be raised inside
        // the calls themselves.
        w.Purchase("burrowkeepsiap1");
        w.RestorePurchase();
        Assert.Equal(["failed burrowkeepsiap1", "restore False"], _events);
    }

    [Fact]
    public void Connecting_takes_the_store_prices_and_restores()
    {
        var w = Wrapper();
        var list = Catalogue();
        // A marker that the store's own price text must replace. The entry is updated in place,
        // since IAPList must still be the very list passed in.
        list[0].desc = "old";
        w.Init(list);
        Assert.Empty(_events);
        RunSeconds(0.2f);
        Assert.Equal(["state", "init", "restore True"], _events);
        Assert.Equal("$1.99", w.GetIAPData("burrowkeepsiap1")!.desc);
        Assert.Null(w.GetIAPData("nothing"));
        Assert.Same(list, w.IAPList);
    }

    /// <summary>
    /// The expected text is split at '|' into the ordered events. The last number in them is the
    /// quantity bought, 1, not the catalogue's 40.
    /// </summary>
    [Theory]
    [InlineData(PurchaseOutcome.Success, "reward burrowkeepsiap1 1|success burrowkeepsiap1 1")]
    [InlineData(PurchaseOutcome.Fail, "failed burrowkeepsiap1")]
    [InlineData(PurchaseOutcome.Cancel, "failed burrowkeepsiap1")]
    [InlineData(PurchaseOutcome.Defer, "pending burrowkeepsiap1|state")]
    public void A_purchase_answers_by_its_outcome(PurchaseOutcome outcome, string expected)
    {
        var w = Connected();
        StoreService.Prompt.Script(outcome);
        // Taken before the purchase, so that a success proves at least one more flush by the time
        // Purchase returns.
        int flushes = Store.FlushCount;
        w.Purchase("burrowkeepsiap1");
        Assert.Equal(expected.Split('|'), _events);
        if (outcome == PurchaseOutcome.Success) Assert.True(Store.FlushCount > flushes);
    }

    [Fact]
    public void A_deferred_purchase_is_rewarded_when_its_payment_arrives()
    {
        var w = Connected();
        StoreService.Prompt.Script(PurchaseOutcome.Defer);
        w.Purchase("burrowkeepsiap1");
        _events.Clear();
        // The deferred payment falls due between 4.5 and 5.5 seconds of loop time: nothing is
        // heard at the first mark, everything at the second.
        RunSeconds(4.5f);
        Assert.Empty(_events);
        RunSeconds(1f);
        Assert.Equal(["reward burrowkeepsiap1 1", "success burrowkeepsiap1 1"], _events);
    }

    [Fact]
    public void A_store_answering_from_another_thread_is_heard_on_the_main_thread_and_its_transaction_completed()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var w = Connected((data, n) => { _events.Add("reward " + data.id + " " + n); threads.Add(Environment.CurrentManagedThreadId); });
        w.PurchaseSuccessEvent += (_, _) => threads.Add(Environment.CurrentManagedThreadId);
        StoreService.Prompt.Script(PurchaseOutcome.Defer);
        w.Purchase("burrowkeepsiap1");
        _events.Clear();

        // The completion alone raises nothing and leaves the transaction open; one frame on the
        // test's thread then delivers reward and success and closes it.
        OnOtherThread(() => StoreService.CompleteDeferred());
        Assert.Empty(_events);
        Assert.Single(StoreService.State.Open);
        Loop.Run(1);
        Assert.Equal(["reward burrowkeepsiap1 1", "success burrowkeepsiap1 1"], _events);
        Assert.Equal([mainThread, mainThread], threads);
        Assert.Empty(StoreService.State.Open);

        // A failure reported straight to the listener follows the same path: the count stays at 2
        // until the next frame adds the third entry.
        OnOtherThread(() => ((IStoreListener)w).OnPurchaseFailed("burrowkeepsiap1", PurchaseFailureReason.Unknown, "x"));
        Assert.Equal(2, _events.Count);
        Loop.Run(1);
        Assert.Equal("failed burrowkeepsiap1", _events[^1]);
    }

    [Fact]
    public void A_transaction_handed_over_again_is_rewarded_once()
    {
        var w = Connected();
        w.Purchase("burrowkeepsremoveadslite");
        // Each restore reports its own result, but the reward stays at the one given by the
        // purchase.
        w.RestorePurchase();
        w.RestorePurchase();
        Assert.Equal(["reward burrowkeepsremoveadslite 1", "success burrowkeepsremoveadslite 1", "restore True", "restore True"], _events);
    }

    [Fact]
    public void A_reward_that_failed_is_handed_over_again_at_the_next_connection_and_then_given_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bk-store-" + Guid.NewGuid().ToString("N"));
        var options = new ServiceOptions { Kind = ServiceKind.Fake, DataDirectory = dir };
        try
        {
            UseServices(options);
            int given = 0;
            // The throwing handler keeps the success event from being raised and leaves the
            // transaction open, which is the state the second run must recover from.
            var w = Connected((data, n) => throw new InvalidOperationException("reward crashed"));
            w.Purchase("burrowkeepsiap1");
            Assert.DoesNotContain(_events, e => e.StartsWith("success"));
            var open = Assert.Single(StoreService.State.Open);

            // The next run: a new wrapper and a new store over the same save folder.
            BundleState.ResetAll();
            UseServices(options);
            var next = TQIAPManager.Instance;
            // Subscribed before Init, because the open transaction is handed over while connecting
            // and the reward would otherwise be missed by this counter.
            next.PurchaseRewardUserEvent += (d, n) => given++;
            next.Init(Catalogue());
            RunSeconds(0.2f);
            Assert.Equal(1, given);
            Assert.Empty(StoreService.State.Open);

            // The same transaction once more (a store that missed the completion): nothing more is given.
            var again = ((IStoreListener)next).ProcessPurchase(new StorePurchase(open.ProductId, open.TransactionId, 1, open.PurchaseTimeUnixMs, false));
            // Complete lets the store close the transaction, while the unchanged count shows that
            // its id was recognised as already rewarded.
            Assert.Equal(PurchaseProcessingResult.Complete, again);
            Assert.Equal(1, given);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_failed_connection_is_retried_once()
    {
        // Two failures are queued, one for Init and one for the retry.
        StoreService.ScriptInit(StoreInitFailureReason.PurchasingUnavailable, StoreInitFailureReason.NoProductsAvailable);
        var w = Wrapper();
        w.Init(Catalogue());
        RunSeconds(0.2f);
        w.CheckInit(Catalogue());
        RunSeconds(0.2f);
        // The second check, after attempt 2 has failed, must not start a third attempt: it would
        // add an event to the two expected.
        w.CheckInit(Catalogue());
        RunSeconds(0.2f);
        Assert.Equal(["initfail 1 PurchasingUnavailable", "initfail 2 NoProductsAvailable"], _events);
        Assert.False(w.IsInitialized());
    }

    [Theory]
    [InlineData("{broken")]
    [InlineData("[\"SIM.7\",\"\\uD800\"]")]     // an escaped lone surrogate
    [InlineData("[\"SIM.7\",\"LONE\"]")]         // LONE becomes a raw lone surrogate in the text
    [InlineData("{\"ids\":[]}")]
    public void Unreadable_rewarded_ids_are_kept_aside_and_logged(string stored)
    {
        // The lone surrogate is put in at run time because attribute strings are stored as UTF-8,
        // which cannot hold one.
        stored = stored.Replace("LONE", "\uD800");
        Store.SetString(TQIAPManager.GRANTED_TRANSACTIONS_KEY, stored);
        var w = Connected();
        w.Purchase("burrowkeepsiap1");
        // The old text must survive unchanged under the second key, and the purchase must still
        // succeed in spite of it.
        Assert.Equal(stored, Store.GetString(TQIAPManager.GRANTED_TRANSACTIONS_KEY + "__unreadable"));
        Assert.True(Logs.Contains("are not readable"));
        Assert.Contains("success burrowkeepsiap1 1", _events);
    }
}
