using Burrowkeeps.Engine;

namespace Burrowkeeps.Services;

public sealed class StoreOptions
{
    public float InitDelaySeconds { get; set; } = 0.3f;
    /// <summary>How long a deferred purchase waits for its payment.</summary>
    public float DeferredCompleteSeconds { get; set; } = 10f;
    /// <summary>The catalogue the store sells; <see cref="StoreCatalogue.Default"/> when null.</summary>
    public IReadOnlyList<StoreProduct>? Catalogue { get; set; }
    /// <summary>The state file in the save folder; null keeps the state in memory only.</summary>
    public string? StateFilePath { get; set; }

    /// <summary>The quantity written into receipts; null leaves the field out, as some old receipts do.</summary>
    public int? ReceiptQuantity { get; set; } = 1;
    /// <summary>How long ago receipts say the purchase was made; null uses the transaction's own time.</summary>
    public TimeSpan? ReceiptAge { get; set; }
    /// <summary>Receipts whose Payload is not JSON, as a damaged one would be.</summary>
    public bool BrokenReceiptPayload { get; set; }
}

/// <summary>
/// The store of this build. The player answers each purchase through the prompt; paid transactions
/// stay open until the game completes them, are handed over again at the next connection, and
/// completed non-consumables are restored on request. The state lives in a small JSON file.
/// </summary>
public class SimulatedStoreService : IStoreService, IServiceTick
{
    private readonly IPurchasePrompt _prompt;
    private readonly StoreStateFile? _file;
    private readonly StoreState _state;
    private readonly List<float> _deferredTimers = new();
    private IStoreListener? _listener;
    private List<StoreProduct> _products = new();
    private float _initTimer = -1f;
    private string? _asking;

    public SimulatedStoreService(IPurchasePrompt prompt, StoreOptions? options = null)
    {
        _prompt = prompt ?? throw new ArgumentNullException(nameof(prompt));
        Options = options ?? new StoreOptions();
        _file = Options.StateFilePath is { Length: > 0 } path ? new StoreStateFile(path) : null;
        _state = _file?.Load() ?? new StoreState();
    }

    public StoreOptions Options { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>The remembered state (tests and diagnostics).</summary>
    public StoreState State => _state;

    public string LastStoreSpecificPurchaseErrorCode { get; private set; } = "None";
    public string? LastPurchaseFailureDescription { get; private set; }

    public void Initialize(IStoreListener listener, IReadOnlyList<StoreProductDefinition> products)
    {
        if (IsInitialized || _initTimer >= 0f) return;
        _listener = listener ?? throw new ArgumentNullException(nameof(listener));
        var catalogue = Options.Catalogue ?? StoreCatalogue.Default;
        _products = new List<StoreProduct>();
        foreach (var definition in products)
        {
            var product = Find(catalogue, definition.Id);
            if (product is null) Log.Warning("Store: product " + definition.Id + " is not in the store's catalogue");
            else if (Find(_products, product.Id) is null) _products.Add(product);
        }
        _initTimer = Options.InitDelaySeconds;
    }

    public void InitiatePurchase(string productId)
    {
        var listener = _listener;
        if (listener is null || !IsInitialized)
        {
            listener?.OnPurchaseFailed(productId, PurchaseFailureReason.PurchasingUnavailable, "store not connected");
            return;
        }
        var product = Find(_products, productId);
        if (product is null)
        {
            listener.OnPurchaseFailed(productId, PurchaseFailureReason.ProductUnavailable, "unknown product");
            return;
        }
        if (_asking is not null)
        {
            listener.OnPurchaseFailed(productId, PurchaseFailureReason.ExistingPurchasePending, "another purchase is in progress");
            return;
        }
        if (product.Type == StoreProductType.NonConsumable && (FindRecord(_state.Owned, productId) is not null || FindRecord(_state.Open, productId) is not null))
        {
            listener.OnPurchaseFailed(productId, PurchaseFailureReason.DuplicateTransaction, "already owned");
            return;
        }
        _asking = productId;
        // A prompt that answers twice (a double click, say) must not buy twice: the first answer counts.
        bool answered = false;
        _prompt.Ask(product, outcome =>
        {
            if (answered)
            {
                Log.Warning("Store: a second answer for " + product.Id + " was ignored");
                return;
            }
            answered = true;
            Answer(product, outcome);
        });
    }

    public void RestoreTransactions(Action<bool, string?> done)
    {
        if (!IsInitialized || _listener is null)
        {
            done?.Invoke(false, "store not connected");
            return;
        }
        foreach (var owned in _state.Owned.ToArray()) Deliver(owned, restored: true);
        done?.Invoke(true, null);
    }

    public void ConfirmPendingPurchase(string transactionId)
    {
        var record = _state.Open.Find(r => r.TransactionId == transactionId);
        if (record is not null) Finish(record);
    }

    public void Tick(float unscaledDeltaSeconds)
    {
        if (_initTimer >= 0f)
        {
            _initTimer -= unscaledDeltaSeconds;
            if (_initTimer <= 0f)
            {
                _initTimer = -1f;
                Connect();
            }
        }

        for (int i = 0; i < _deferredTimers.Count && i < _state.Deferred.Count; i++)
        {
            _deferredTimers[i] -= unscaledDeltaSeconds;
            if (_deferredTimers[i] > 0f) continue;
            CompleteDeferredAt(i);
            i--;
        }
    }

    /// <summary>The payment of the oldest deferred purchase arrives now.</summary>
    public bool CompleteDeferred()
    {
        if (_state.Deferred.Count == 0 || !IsInitialized) return false;
        CompleteDeferredAt(0);
        return true;
    }

    /// <summary>Whether the next connection fails, and why; null connects.</summary>
    protected virtual StoreInitFailureReason? NextInitFailure() => null;

    private void Connect()
    {
        var listener = _listener!;
        var failure = NextInitFailure() ?? (_products.Count == 0 ? StoreInitFailureReason.NoProductsAvailable : null);
        if (failure is { } reason)
        {
            listener.OnInitializeFailed(reason, "simulated store: " + reason);
            return;
        }
        IsInitialized = true;
        // The state file is there from the first connection, so a folder that cannot hold it shows at once.
        if (_file is not null && !File.Exists(_file.Path)) Save();
        listener.OnInitialized(_products);
        // Transactions paid but not completed last time are handed over again.
        foreach (var open in _state.Open.ToArray()) Deliver(open, restored: false);
        _deferredTimers.Clear();
        for (int i = 0; i < _state.Deferred.Count; i++) _deferredTimers.Add(Options.DeferredCompleteSeconds);
    }

    private void Answer(StoreProduct product, PurchaseOutcome outcome)
    {
        _asking = null;
        var listener = new FailureRecorder(this, _listener!);
        switch (outcome)
        {
            case PurchaseOutcome.Success:
                var record = NewRecord(product.Id);
                _state.Open.Add(record);
                Save();
                Deliver(record, restored: false);
                break;
            case PurchaseOutcome.Defer:
                _state.Deferred.Add(NewRecord(product.Id));
                _deferredTimers.Add(Options.DeferredCompleteSeconds);
                Save();
                listener.OnPurchaseDeferred(product.Id);
                break;
            case PurchaseOutcome.Cancel:
                listener.OnPurchaseFailed(product.Id, PurchaseFailureReason.UserCancelled, "cancelled by the player");
                break;
            default:
                listener.OnPurchaseFailed(product.Id, PurchaseFailureReason.PaymentDeclined, "payment declined");
                break;
        }
    }

    /// <summary>Keeps the store's last error, as the platform's transaction history does, before the listener hears it.</summary>
    private readonly struct FailureRecorder(SimulatedStoreService store, IStoreListener inner)
    {
        public void OnPurchaseFailed(string productId, PurchaseFailureReason reason, string message)
        {
            store.LastStoreSpecificPurchaseErrorCode = reason switch
            {
                PurchaseFailureReason.UserCancelled => "USER_CANCELED",
                PurchaseFailureReason.PaymentDeclined => "ERROR",
                _ => "DEVELOPER_ERROR",
            };
            store.LastPurchaseFailureDescription = message;
            inner.OnPurchaseFailed(productId, reason, message);
        }

        public void OnPurchaseDeferred(string productId) => inner.OnPurchaseDeferred(productId);
    }

    private void CompleteDeferredAt(int index)
    {
        var record = _state.Deferred[index];
        _state.Deferred.RemoveAt(index);
        if (index < _deferredTimers.Count) _deferredTimers.RemoveAt(index);
        _state.Open.Add(record);
        Save();
        Deliver(record, restored: false);
    }

    private void Deliver(StoreTransactionRecord record, bool restored)
    {
        PurchaseProcessingResult result;
        try
        {
            long time = Options.ReceiptAge is { } age ? GameClock.UtcNow.ToUnixTimeMilliseconds() - (long)age.TotalMilliseconds : record.PurchaseTimeUnixMs;
            var receipt = GoogleReceipt.Build(record.ProductId, record.TransactionId, Options.ReceiptQuantity, time, Options.BrokenReceiptPayload);
            result = _listener!.ProcessPurchase(record.ToPurchase(restored) with { Receipt = receipt });
        }
        catch (Exception e)
        {
            // The transaction stays open and comes again at the next connection.
            Log.Exception(e, "Store: processing " + record.ProductId);
            return;
        }
        if (result == PurchaseProcessingResult.Complete) Finish(record);
    }

    private void Finish(StoreTransactionRecord record)
    {
        if (!_state.Open.Remove(record)) return;
        var product = Find(_products, record.ProductId) ?? Find(Options.Catalogue ?? StoreCatalogue.Default, record.ProductId);
        if (product?.Type == StoreProductType.NonConsumable && FindRecord(_state.Owned, record.ProductId) is null)
            _state.Owned.Add(record);
        Save();
    }

    private StoreTransactionRecord NewRecord(string productId) => new()
    {
        ProductId = productId,
        TransactionId = "SIM." + (_state.NextTransaction++).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Quantity = 1,
        PurchaseTimeUnixMs = GameClock.UtcNow.ToUnixTimeMilliseconds(),
    };

    private void Save() => _file?.Save(_state);

    private static StoreProduct? Find(IReadOnlyList<StoreProduct> list, string id)
    {
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i].Id, id, StringComparison.Ordinal)) return list[i];
        return null;
    }

    private static StoreTransactionRecord? FindRecord(List<StoreTransactionRecord> list, string productId) =>
        list.Find(r => string.Equals(r.ProductId, productId, StringComparison.Ordinal));
}

/// <summary>A prompt that answers from a script (tests) or always the same way (headless runs).</summary>
public sealed class ScriptedPurchasePrompt : IPurchasePrompt
{
    private readonly Queue<PurchaseOutcome> _script = new();
    private Action<PurchaseOutcome>? _held;

    /// <summary>The answer when the script is empty.</summary>
    public PurchaseOutcome DefaultOutcome { get; set; } = PurchaseOutcome.Success;

    /// <summary>When set, answers wait for <see cref="Answer"/> (a dialog left open).</summary>
    public bool Hold { get; set; }

    public List<string> Asked { get; } = new();

    public bool IsWaiting => _held is not null;

    public void Script(params PurchaseOutcome[] outcomes)
    {
        foreach (var o in outcomes) _script.Enqueue(o);
    }

    public void Ask(StoreProduct product, Action<PurchaseOutcome> answer)
    {
        Asked.Add(product.Id);
        if (Hold)
        {
            _held = answer;
            return;
        }
        answer(_script.Count > 0 ? _script.Dequeue() : DefaultOutcome);
    }

    /// <summary>Answers the held question.</summary>
    public void Answer(PurchaseOutcome outcome)
    {
        var held = _held;
        _held = null;
        held?.Invoke(outcome);
    }
}

/// <summary>The store of tests: scripted answers and connection failures, state in memory unless a file is given.</summary>
public sealed class FakeStoreService : SimulatedStoreService
{
    private readonly Queue<StoreInitFailureReason?> _initScript = new();

    public FakeStoreService(ScriptedPurchasePrompt? prompt = null, StoreOptions? options = null)
        : this(new Args(prompt ?? new ScriptedPurchasePrompt(), options ?? new StoreOptions { InitDelaySeconds = 0.1f, DeferredCompleteSeconds = 5f }))
    {
    }

    private FakeStoreService(Args args) : base(args.Prompt, args.Options)
    {
        Prompt = args.Prompt;
    }

    private sealed record Args(ScriptedPurchasePrompt Prompt, StoreOptions Options);

    public ScriptedPurchasePrompt Prompt { get; }

    /// <summary>The next connections fail with these reasons (null: connects), in order.</summary>
    public void ScriptInit(params StoreInitFailureReason?[] outcomes)
    {
        foreach (var o in outcomes) _initScript.Enqueue(o);
    }

    protected override StoreInitFailureReason? NextInitFailure() => _initScript.Count == 0 ? null : _initScript.Dequeue();
}
