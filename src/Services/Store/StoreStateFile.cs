using System.Text.Json;
using System.Text.Json.Serialization;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Services;

/// <summary>One transaction as the store keeps it.</summary>
public sealed class StoreTransactionRecord
{
    [JsonPropertyName("productId")] public string ProductId { get; set; } = "";
    [JsonPropertyName("transactionId")] public string TransactionId { get; set; } = "";
    [JsonPropertyName("quantity")] public int Quantity { get; set; } = 1;
    [JsonPropertyName("purchaseTimeUnixMs")] public long PurchaseTimeUnixMs { get; set; }

    public StorePurchase ToPurchase(bool restored) => new(ProductId, TransactionId, Quantity, PurchaseTimeUnixMs, restored);
}

/// <summary>What the simulated store remembers between runs.</summary>
public sealed class StoreState
{
    [JsonPropertyName("nextTransaction")] public long NextTransaction { get; set; } = 1;
    /// <summary>Completed non-consumables.</summary>
    [JsonPropertyName("owned")] public List<StoreTransactionRecord> Owned { get; set; } = new();
    /// <summary>Paid transactions the game has not completed yet.</summary>
    [JsonPropertyName("open")] public List<StoreTransactionRecord> Open { get; set; } = new();
    /// <summary>Purchases waiting for their payment.</summary>
    [JsonPropertyName("deferred")] public List<StoreTransactionRecord> Deferred { get; set; } = new();
}

/// <summary>The store file's JSON, written by the source generator (no reflection at start-up); indented.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(StoreState))]
public sealed partial class StoreStateJson : JsonSerializerContext;

/// <summary>
/// The store's small JSON file in the save folder. A file that cannot be read is moved aside under a
/// dated name and logged, so it is never overwritten; the store then starts empty.
/// </summary>
public sealed class StoreStateFile
{
    /// <summary>The most units one stored transaction may carry.</summary>
    public const int MaxQuantity = 100;

    public StoreStateFile(string path)
    {
        Path = path ?? throw new ArgumentNullException(nameof(path));
    }

    public string Path { get; }

    private bool _doNotWrite;

    public StoreState Load()
    {
        if (!File.Exists(Path)) return new StoreState();
        try
        {
            var state = JsonSerializer.Deserialize(File.ReadAllText(Path), StoreStateJson.Default.StoreState) ?? new StoreState();
            state.Owned = Valid(state.Owned, "owned");
            state.Open = Valid(state.Open, "open");
            state.Deferred = Valid(state.Deferred, "deferred");
            return state;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = Path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try { File.Move(Path, aside); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                // It could not be moved aside, so it must not be overwritten either: this run keeps its state in memory.
                aside = "in place (could not move: " + moveError.Message + "); this run does not write it";
                _doNotWrite = true;
            }
            Log.Error("Store: state file " + Path + " is not readable (" + e.Message + "); starting empty, original kept as " + aside);
            return new StoreState();
        }
    }

    // A hand-edited or half-written file may hold empty entries; they name no product and are dropped.
    private List<StoreTransactionRecord> Valid(List<StoreTransactionRecord>? list, string name)
    {
        if (list is null) return new();
        int dropped = list.RemoveAll(r => r is null || string.IsNullOrEmpty(r.ProductId));
        if (dropped > 0) Log.Error("Store: state file " + Path + " has " + dropped + " unreadable " + name + " entries; they are skipped");
        foreach (var r in list)
        {
            r.TransactionId ??= "";
            // Every transaction of this store is one unit; a count below that would take a reward away,
            // and a huge one would overflow the reward it multiplies.
            if (r.Quantity < 1 || r.Quantity > MaxQuantity)
            {
                int bounded = Math.Clamp(r.Quantity, 1, MaxQuantity);
                Log.Error("Store: state file " + Path + " gives " + r.ProductId + " the quantity " + r.Quantity + "; read as " + bounded);
                r.Quantity = bounded;
            }
        }
        return list;
    }

    public void Save(StoreState state)
    {
        if (_doNotWrite) return;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var temp = Path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(state, StoreStateJson.Default.StoreState));
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Store: could not write " + Path + ": " + e.Message);
        }
    }
}
