/*
 * Runs the simulated store alone and compares the full list of its callbacks, in order, with what
 * is expected. Listener writes each callback as a short text into Seen, and Connect initializes a
 * store and ticks it once so that the start is over when it returns. State lives in a JSON file,
 * so a second store on the same path plays a restart of the game. Files get a GUID in their path
 * and are deleted in a finally block.
 */
using Burrowkeeps.Services;

namespace Quorvane.Tests;

/// <summary>The simulated store on its own: what it keeps between runs.</summary>
public sealed class StoreServiceTests : BundleTestBase
{
    /// <summary>
    /// Answer is a plain field so that a test can change it between purchases; the store gets
    /// whatever it holds at the time of the callback.
    /// </summary>
    private sealed class Listener : IStoreListener
    {
        public readonly List<string> Seen = new();
        public PurchaseProcessingResult Answer = PurchaseProcessingResult.Complete;
        public void OnInitialized(IReadOnlyList<StoreProduct> products) => Seen.Add("init " + products.Count);
        public void OnInitializeFailed(StoreInitFailureReason reason, string message) => Seen.Add("initfail " + reason);
        public PurchaseProcessingResult ProcessPurchase(StorePurchase p) { Seen.Add("process " + p.ProductId + (p.IsRestored ? " restored" : "")); return Answer; }
        public void OnPurchaseFailed(string productId, PurchaseFailureReason reason, string message) => Seen.Add("failed " + reason);
        public void OnPurchaseDeferred(string productId) => Seen.Add("deferred " + productId);
    }

    /// <summary>
    /// Three products are asked for, but the store does not know the last one. This is why a
    /// successful start reads "init 2", and why that id serves for the ProductUnavailable case.
    /// </summary>
    private static readonly StoreProductDefinition[] Products =
    [
        new("burrowkeepsiap1", StoreProductType.Consumable),
        new("burrowkeepsremoveadslite", StoreProductType.NonConsumable),
        new("burrowkeepsunknown", StoreProductType.Consumable),
    ];

    private static SimulatedStoreService NewStore(string file) =>
        new(new ScriptedPurchasePrompt(), new StoreOptions { InitDelaySeconds = 0f, StateFilePath = file });

    /// <summary>
    /// The tick is needed even with a delay of 0. Open transactions from the state file are handed
    /// to the listener before this returns, so they show up in Seen right after the start.
    /// </summary>
    private static Listener Connect(SimulatedStoreService store)
    {
        var l = new Listener();
        store.Initialize(l, Products);
        store.Tick(0.01f);
        return l;
    }

    /// <summary>
    /// Covers both kinds of memory: what is owned, and what was paid for but not yet completed. An
    /// open purchase comes back by itself at the next start, an owned one only when a restore is
    /// asked for.
    /// </summary>
    [Fact]
    public void Owned_non_consumables_and_open_transactions_survive_a_restart()
    {
        var file = Path.Combine(Path.GetTempPath(), "bk-store-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            var store = NewStore(file);
            var l = Connect(store);
            Assert.Equal(["init 2"], l.Seen); // the unknown product is not sold
            store.InitiatePurchase("burrowkeepsremoveadslite");
            // From here the listener leaves purchases unfinished, so burrowkeepsiap1 stays open in
            // the file. The earlier purchase was completed and is owned, which makes buying it
            // again a duplicate.
            l.Answer = PurchaseProcessingResult.Pending;
            store.InitiatePurchase("burrowkeepsiap1");
            store.InitiatePurchase("burrowkeepsremoveadslite");
            Assert.Equal(["init 2", "process burrowkeepsremoveadslite", "process burrowkeepsiap1", "failed DuplicateTransaction"], l.Seen);

            var again = NewStore(file);
            var l2 = Connect(again);
            Assert.Equal(["init 2", "process burrowkeepsiap1"], l2.Seen);
            again.RestoreTransactions((ok, _) => l2.Seen.Add("restored " + ok));
            Assert.Equal(["init 2", "process burrowkeepsiap1", "process burrowkeepsremoveadslite restored", "restored True"], l2.Seen);
            // The second listener answers Complete by default, so the handover at its start closed
            // the transaction.
            Assert.Empty(again.State.Open);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Reads the state without connecting, since a bad file has to be dealt with before any
    /// purchase. The text has to survive unchanged under the new name, and the old path has to be
    /// free again.
    /// </summary>
    [Fact]
    public void An_unreadable_state_file_is_moved_aside_and_the_store_starts_empty()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bk-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, "store.json");
            File.WriteAllText(file, "{ not json");
            var store = NewStore(file);
            Assert.Empty(store.State.Owned);
            Assert.False(File.Exists(file));
            var aside = Assert.Single(Directory.GetFiles(dir, "store.json.unreadable-*"));
            Assert.Equal("{ not json", File.ReadAllText(aside));
            Assert.True(Logs.Contains("is not readable"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The first purchase comes before the 1 s delay has passed and fails at once. It is not queued
    /// either: after the start, the list shows no process line for it.
    /// </summary>
    [Fact]
    public void Purchases_before_the_connection_or_of_unknown_products_fail()
    {
        var store = new SimulatedStoreService(new ScriptedPurchasePrompt(), new StoreOptions { InitDelaySeconds = 1f });
        var l = new Listener();
        store.Initialize(l, Products);
        store.InitiatePurchase("burrowkeepsiap1");
        store.Tick(1.1f);
        store.InitiatePurchase("burrowkeepsunknown");
        Assert.Equal(["failed PurchasingUnavailable", "init 2", "failed ProductUnavailable"], l.Seen);
    }

    /// <summary>
    /// Answers twice within the same call, so the second answer arrives when the first has already
    /// been handled.
    /// </summary>
    private sealed class DoubleAnswerPrompt(PurchaseOutcome first, PurchaseOutcome second) : IPurchasePrompt
    {
        public void Ask(StoreProduct product, Action<PurchaseOutcome> answer)
        {
            answer(first);
            answer(second);
        }
    }

    /// <summary>
    /// Only the first answer may count, even when the second would turn a cancelled purchase into a
    /// successful one.
    /// </summary>
    [Theory]
    [InlineData(PurchaseOutcome.Success, PurchaseOutcome.Success, "process burrowkeepsiap1")]
    [InlineData(PurchaseOutcome.Cancel, PurchaseOutcome.Success, "failed UserCancelled")]
    [InlineData(PurchaseOutcome.Defer, PurchaseOutcome.Defer, "deferred burrowkeepsiap1")]
    public void A_prompt_that_answers_twice_buys_once(PurchaseOutcome first, PurchaseOutcome second, string expected)
    {
        var store = new SimulatedStoreService(new DoubleAnswerPrompt(first, second), new StoreOptions { InitDelaySeconds = 0f });
        var l = Connect(store);
        store.InitiatePurchase("burrowkeepsiap1");
        Assert.Equal(["init 2", expected], l.Seen);
        // Numbering starts at 1 and a cancelled purchase uses no number, while success and
        // deferral use one. A second answer that took effect would show here as 2 after the cancel
        // or 3 in the other rows.
        Assert.Equal(first == PurchaseOutcome.Cancel ? 1 : 2, store.State.NextTransaction);
        Assert.True(Logs.Contains("a second answer for burrowkeepsiap1 was ignored"));
    }

    /// <summary>
    /// The file parses, so it is repaired entry by entry instead of being set aside. Null entries
    /// and those without a product are dropped, a null list becomes an empty one, and
    /// nextTransaction stays 5 so that old numbers are not given out again.
    /// </summary>
    [Fact]
    public void Empty_entries_of_a_damaged_state_file_are_skipped_and_the_rest_kept()
    {
        var file = Path.Combine(Path.GetTempPath(), "bk-store-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            File.WriteAllText(file, """
                {"nextTransaction": 5,
                 "owned": [null, {"productId": "burrowkeepsremoveadslite", "transactionId": "SIM.3"}],
                 "open": [{"transactionId": "SIM.4"}, {"productId": "burrowkeepsiap1", "transactionId": null, "quantity": -3}],
                 "deferred": null}
                """);
            var store = NewStore(file);
            Assert.Equal(5, store.State.NextTransaction);
            Assert.Equal("SIM.3", Assert.Single(store.State.Owned).TransactionId);
            // The entry kept had a null transaction id, which becomes an empty string, and a
            // quantity of -3, which is raised to 1. The other open entry named no product and is
            // gone.
            Assert.Equal(("", 1), (Assert.Single(store.State.Open).TransactionId, store.State.Open[0].Quantity));
            Assert.Empty(store.State.Deferred);
            Assert.True(Logs.Contains("unreadable owned entries"));
            // Shows that the repaired records still work: the open one is delivered at the start
            // and the owned one on restore.
            var l = Connect(store);
            store.RestoreTransactions((_, _) => { });
            Assert.Equal(["init 2", "process burrowkeepsiap1", "process burrowkeepsremoveadslite restored"], l.Seen);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
