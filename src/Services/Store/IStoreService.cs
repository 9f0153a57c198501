namespace Burrowkeeps.Services;

public enum StoreProductType
{
    Consumable = 0,
    NonConsumable = 1,
}

/// <summary>A product the game registers: its store id and kind.</summary>
public sealed record StoreProductDefinition(string Id, StoreProductType Type);

/// <summary>A product as the store sells it, with its localised price.</summary>
public sealed record StoreProduct(string Id, StoreProductType Type, decimal LocalizedPrice, string IsoCurrencyCode, string LocalizedPriceString, string Title);

/// <summary>
/// One paid transaction handed to the game; the same transaction may be handed over again. The
/// receipt is the store's text (Google-shaped: Store, TransactionID and a Payload whose "json" holds
/// the purchase record), the one thing the game reads the quantity and the purchase time from.
/// </summary>
public sealed record StorePurchase(string ProductId, string TransactionId, int Quantity, long PurchaseTimeUnixMs, bool IsRestored,
    string? Receipt = null, bool IsDeferred = false);

public enum StoreInitFailureReason
{
    PurchasingUnavailable = 0,
    NoProductsAvailable = 1,
    AppNotKnown = 2,
}

public enum PurchaseFailureReason
{
    PurchasingUnavailable = 0,
    ExistingPurchasePending = 1,
    ProductUnavailable = 2,
    SignatureInvalid = 3,
    UserCancelled = 4,
    PaymentDeclined = 5,
    DuplicateTransaction = 6,
    Unknown = 7,
}

/// <summary>What the game answers for a transaction: done with it, or keep it and hand it over again later.</summary>
public enum PurchaseProcessingResult
{
    Complete = 0,
    Pending = 1,
}

/// <summary>How the player (or a test's script) answers a purchase.</summary>
public enum PurchaseOutcome
{
    Success = 0,
    Fail = 1,
    Cancel = 2,
    /// <summary>Payment later (a parent's approval, a cash payment): the purchase completes some time after.</summary>
    Defer = 3,
}

/// <summary>The game side of the store; every call comes on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IReadOnlyList<StoreProduct> products);
    void OnInitializeFailed(StoreInitFailureReason reason, string message);
    PurchaseProcessingResult ProcessPurchase(StorePurchase purchase);
    void OnPurchaseFailed(string productId, PurchaseFailureReason reason, string message);
    void OnPurchaseDeferred(string productId);
}

/// <summary>
/// The platform store: a catalogue, purchases that succeed, fail, are cancelled or deferred, and the
/// restore of owned non-consumables. A transaction stays open until the game answers
/// <see cref="PurchaseProcessingResult.Complete"/> (or confirms it later), and open transactions are
/// handed over again at the next connection.
/// </summary>
public interface IStoreService
{
    bool IsInitialized { get; }

    /// <summary>Connects; the listener hears <see cref="IStoreListener.OnInitialized"/> or the failure after a delay.</summary>
    void Initialize(IStoreListener listener, IReadOnlyList<StoreProductDefinition> products);

    void InitiatePurchase(string productId);

    /// <summary>Hands every owned non-consumable over again, then answers with the result.</summary>
    void RestoreTransactions(Action<bool, string?> done);

    /// <summary>Completes a transaction that the listener answered with Pending.</summary>
    void ConfirmPendingPurchase(string transactionId);

    /// <summary>The store's own code of the last failed purchase ("None" before any).</summary>
    string LastStoreSpecificPurchaseErrorCode => "None";

    /// <summary>The message of the last failed purchase, or null.</summary>
    string? LastPurchaseFailureDescription => null;
}

/// <summary>Asks the player to confirm a purchase (a dialog on the desktop).</summary>
public interface IPurchasePrompt
{
    void Ask(StoreProduct product, Action<PurchaseOutcome> answer);
}
