/*
 * Checks that a store state file survives random damage in two stages. Damage edits the good
 * sample, and StoreStateFile loads the result, whose records are checked one by one. If the file
 * is still in place, a SimulatedStoreService starts on it and hands purchases to Listener, which
 * checks quantities again. The rounds of a seed share one Random, so a late round can only be
 * replayed by running the earlier ones as well.
 */
using System.Text;
using Burrowkeeps.Services;

namespace Quorvane.Tests;

/// <summary>
/// Store state files damaged at random from a seed: characters changed, cut, numbers made huge or
/// negative, values swapped for others. Loading never throws, every transaction read names a product
/// with a quantity the store allows, and a file that cannot be read is kept byte for byte.
/// </summary>
public sealed class StoreFileFuzzTests : BundleTestBase
{
    /// <summary>
    /// Fills all three lists. One product is open twice, once with quantity 2, and nextTransaction
    /// lies above the numbers in use, SIM.3 to SIM.6.
    /// </summary>
    private const string Good = """
        {"nextTransaction": 7,
         "owned": [{"productId": "burrowkeepsremoveadslite", "transactionId": "SIM.3", "quantity": 1, "purchaseTimeUnixMs": 1700000000000}],
         "open": [{"productId": "burrowkeepsiap1", "transactionId": "SIM.5", "quantity": 1, "purchaseTimeUnixMs": 1700000000500},
                  {"productId": "burrowkeepsiap1", "transactionId": "SIM.6", "quantity": 2, "purchaseTimeUnixMs": 1700000000900}],
         "deferred": [{"productId": "burrowkeepsiap1", "transactionId": "SIM.4", "quantity": 1, "purchaseTimeUnixMs": 1700000000200}]}
        """;

    private static readonly string[] Tokens =
        ["null", "-1", "0", "2147483647", "99999999999", "1e999", "\"\"", "[]", "{}", "\"\\uD800\"", "true", "\u00e9", ",", "\""];

    private sealed class Listener : IStoreListener
    {
        public void OnInitialized(IReadOnlyList<StoreProduct> products) { }
        public void OnInitializeFailed(StoreInitFailureReason reason, string message) { }
        /// <summary>
        /// Checks the quantity on what the store hands out, after the test has checked it on what
        /// was loaded. Complete lets the store close the transaction.
        /// </summary>
        public PurchaseProcessingResult ProcessPurchase(StorePurchase p)
        {
            Assert.InRange(p.Quantity, 1, StoreStateFile.MaxQuantity);
            return PurchaseProcessingResult.Complete;
        }
        public void OnPurchaseFailed(string productId, PurchaseFailureReason reason, string message) { }
        public void OnPurchaseDeferred(string productId) { }
    }

    /// <summary>
    /// Sixty rounds per seed, with a new file name for each, so a copy set aside in one round
    /// cannot be taken for that of another.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Damaged_state_files_load_bounded_or_are_kept_aside(int seed)
    {
        var random = new Random(seed);
        string dir = Path.Combine(Path.GetTempPath(), "bk-storefuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            for (int round = 0; round < 60; round++)
            {
                string file = Path.Combine(dir, "store-" + round + ".json");
                byte[] damaged = Encoding.UTF8.GetBytes(Damage(random, Good));
                // The byte 0xFF cannot occur in UTF-8. It is set after encoding because a string
                // could not carry it, and the bytes compared below include it.
                if (random.Next(6) == 0) damaged[random.Next(damaged.Length)] = 0xff;   // not UTF-8
                File.WriteAllBytes(file, damaged);

                var state = new StoreStateFile(file).Load();
                foreach (var record in state.Owned.Concat(state.Open).Concat(state.Deferred))
                {
                    Assert.False(string.IsNullOrEmpty(record.ProductId));
                    Assert.NotNull(record.TransactionId);
                    Assert.InRange(record.Quantity, 1, StoreStateFile.MaxQuantity);
                }
                // Either exactly one copy exists and equals the damaged bytes, or the file is
                // still at its path. A file that vanished, or was rewritten before being set
                // aside, fails here.
                var aside = Directory.GetFiles(dir, "store-" + round + ".json.unreadable-*");
                if (aside.Length > 0) Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(aside)));
                else Assert.True(File.Exists(file));

                // A file that was moved away leaves nothing to start a store on, so the second
                // stage is skipped.
                if (!File.Exists(file)) continue;
                // Runs the same file through a start, two ticks and a restore. Nothing is asserted
                // here beyond the Listener's check and the absence of exceptions.
                var store = new SimulatedStoreService(new ScriptedPurchasePrompt(), new StoreOptions { InitDelaySeconds = 0f, StateFilePath = file });
                store.Initialize(new Listener(), [new("burrowkeepsiap1", StoreProductType.Consumable), new("burrowkeepsremoveadslite", StoreProductType.NonConsumable)]);
                store.Tick(0.01f);
                store.Tick(20f);
                store.RestoreTransactions((_, _) => { });
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Makes one to three edits and stops early once a single character or less is left. Positions
    /// are drawn from the text as it stands after the edits before.
    /// </summary>
    private static string Damage(Random random, string text)
    {
        var builder = new StringBuilder(text);
        for (int n = random.Next(1, 4); n > 0 && builder.Length > 1; n--)
        {
            int at = random.Next(builder.Length);
            switch (random.Next(4))
            {
                case 0:
                    builder[at] = (char)random.Next(32, 127);
                    break;
                case 1:
                    builder.Remove(at, Math.Min(random.Next(1, 30), builder.Length - at));
                    break;
                case 2:
                    builder.Insert(at, Tokens[random.Next(Tokens.Length)]);
                    break;
                default:
                    // A value swapped: after a colon, the value up to the next comma or brace.
                    int colon = text.IndexOf(':', random.Next(text.Length));
                    // The search starts at a random place and may find no colon after it; the edit
                    // is then spent without a change.
                    if (colon < 0) break;
                    string current = builder.ToString();
                    // The colon was found in the undamaged text, but earlier edits may have
                    // shortened the current one: index 500 with 480 characters left becomes 479.
                    // After such edits the place need not hold a colon any more.
                    colon = Math.Min(colon, current.Length - 1);
                    int end = current.IndexOfAny([',', '}'], colon);
                    if (end < 0) break;
                    // For "quantity": 1, this removes the blank and the 1 and puts in, say, " -1".
                    // For "owned": the span runs to the first comma, so the opening bracket of the
                    // list goes with it.
                    builder.Remove(colon + 1, end - colon - 1).Insert(colon + 1, " " + Tokens[random.Next(Tokens.Length)]);
                    break;
            }
        }
        return builder.ToString();
    }
}
