using System.Text.Json;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane.Bundles.TQIAP;

/// <summary>
/// The store wrapper: it registers the game's catalogue with the store, copies the store's prices
/// into it, and turns every paid transaction into one reward callback per matching catalogue record,
/// then a success callback. A transaction is rewarded once, however often the store hands it over
/// (again at the next connection, or by a restore): the rewarded transaction ids are kept in the
/// key-value store and flushed with the reward.
/// </summary>
public sealed class TQIAPManager : Singleton<TQIAPManager>, IStoreListener
{
    public const string GRANTED_TRANSACTIONS_KEY = "TQ_IAP_GrantedTransactions";

    private IStoreService? _store;
    private bool checkIAPInit;
    private bool inIniting;
    private HashSet<string>? _granted;

    public Action? InitSuccessEvent;
    public Action<int, string>? InitFailedEvent;
    public Action? PurchaseStateChangeEvent;
    public Action<string>? PurchasePendingEvent;
    public Action<string, int>? PurchaseSuccessEvent;
    public Action<string>? PurchaseFailedEvent;
    public Action<IAPData, int>? PurchaseRewardUserEvent;
    public Action<bool>? PurchaseRestoreResultEvent;

    public List<IAPData>? IAPList { get; set; }

    public bool IsInitialized() => _store is { IsInitialized: true };

    public void Init(List<IAPData> products)
    {
        if (IsInitialized()) return;
        InitIAP(products);
    }

    /// <summary>The one retry of the connection per run, only while not connected and not connecting.</summary>
    public void CheckInit(List<IAPData> products)
    {
        if (checkIAPInit || IsInitialized() || inIniting) return;
        checkIAPInit = true;
        InitIAP(products);
    }

    public IAPData? GetIAPData(string productId)
    {
        var list = IAPList;
        if (list is null) return null;
        foreach (var data in list)
            if (string.Equals(data.id, productId, StringComparison.Ordinal)) return data;
        return null;
    }

    public void Purchase(string productId)
    {
        if (!IsInitialized())
        {
            Burrowkeeps.Engine.Log.Info("[TQ_IAP]Purchase FAIL. Not initialized.");
            PurchaseFailedEvent?.Invoke(productId);
            return;
        }
        Burrowkeeps.Engine.Log.Info("[TQ_IAP]Purchase:" + productId);
        _store!.InitiatePurchase(productId);
    }

    public void RestorePurchase()
    {
        if (!IsInitialized())
        {
            Burrowkeeps.Engine.Log.Info("[TQ_IAP]RestorePurchases FAIL. Not initialized.");
            PurchaseRestoreResultEvent?.Invoke(false);
            return;
        }
        Burrowkeeps.Engine.Log.Info("[TQ_IAP]RestorePurchases started ...");
        _store!.RestoreTransactions(OnTransactionsRestored);
    }

    private void InitIAP(List<IAPData> products)
    {
        IAPList ??= products;
        _store = SDKServices.Store;
        if (_store is null)
        {
            Burrowkeeps.Engine.Log.Warning("[TQ_IAP]no store configured; purchases are unavailable");
            InitFailedEvent?.Invoke(checkIAPInit ? 2 : 1, StoreInitFailureReason.PurchasingUnavailable.ToString());
            return;
        }
        var definitions = new List<StoreProductDefinition>();
        foreach (var data in IAPList) definitions.Add(new StoreProductDefinition(data.id, data.productType));
        inIniting = true;
        _store.Initialize(this, definitions);
    }

    void IStoreListener.OnInitialized(IReadOnlyList<StoreProduct> products)
    {
        if (!MainThread.IsCurrent)
        {
            MainThread.Post(() => ((IStoreListener)this).OnInitialized(products));
            return;
        }
        Burrowkeeps.Engine.Log.Info("OnInitialized");
        if (IAPList is not null)
        {
            foreach (var data in IAPList)
            {
                foreach (var product in products)
                {
                    if (!string.Equals(product.Id, data.id, StringComparison.Ordinal)) continue;
                    data.desc = product.LocalizedPriceString;
                    break;
                }
            }
        }
        PurchaseStateChangeEvent?.Invoke();
        if (checkIAPInit) Burrowkeeps.Engine.Log.Info("[TQ_IAP]second init success!");
        InitSuccessEvent?.Invoke();
        inIniting = false;
        _store?.RestoreTransactions(OnTransactionsRestored);
    }

    void IStoreListener.OnInitializeFailed(StoreInitFailureReason reason, string message)
    {
        if (!MainThread.IsCurrent)
        {
            MainThread.Post(() => ((IStoreListener)this).OnInitializeFailed(reason, message));
            return;
        }
        Burrowkeeps.Engine.Log.Info("[TQ_IAP]Billing failed to initialize!");
        switch (reason)
        {
            case StoreInitFailureReason.PurchasingUnavailable: Burrowkeeps.Engine.Log.Info("[TQ_IAP]Billing disabled!"); break;
            case StoreInitFailureReason.NoProductsAvailable: Burrowkeeps.Engine.Log.Info("[TQ_IAP]No products available for purchase!"); break;
            case StoreInitFailureReason.AppNotKnown: Burrowkeeps.Engine.Log.Info("[TQ_IAP]Is your App correctly uploaded on the relevant publisher console?"); break;
        }
        if (checkIAPInit) Burrowkeeps.Engine.Log.Warning("[TQ_IAP]second init fail :" + reason);
        inIniting = false;
        InitFailedEvent?.Invoke(checkIAPInit ? 2 : 1, reason.ToString());
    }

    PurchaseProcessingResult IStoreListener.ProcessPurchase(StorePurchase purchase)
    {
        if (!MainThread.IsCurrent)
        {
            // The reward is given on the main thread; the store keeps the transaction open until then.
            var store = _store;
            MainThread.Post(() =>
            {
                if (Process(purchase) == PurchaseProcessingResult.Complete && !string.IsNullOrEmpty(purchase.TransactionId))
                    store?.ConfirmPendingPurchase(purchase.TransactionId);
            });
            return PurchaseProcessingResult.Pending;
        }
        return Process(purchase);
    }

    private PurchaseProcessingResult Process(StorePurchase purchase)
    {
        var granted = Granted();
        if (!string.IsNullOrEmpty(purchase.TransactionId) && granted.Contains(purchase.TransactionId))
        {
            Burrowkeeps.Engine.Log.Info("[TQ_IAP]Purchase already rewarded: " + purchase.ProductId + " " + purchase.TransactionId);
            return PurchaseProcessingResult.Complete;
        }
        return PurchaseSuccess(purchase, purchase.Quantity)
            ? PurchaseProcessingResult.Complete
            : PurchaseProcessingResult.Pending;
    }

    /// <summary>
    /// Said by a reward handler, from inside <see cref="PurchaseRewardUserEvent"/>, when it cannot give
    /// what the record names: the purchase then fails for the player and stays unfinished at the store,
    /// which hands it over again, instead of being charged and never served.
    /// </summary>
    public void RefuseReward(IAPData data)
    {
        _rewardRefused = true;
        Burrowkeeps.Engine.Log.Error("[TQ_IAP]Reward of " + data.id + " not given; the purchase is left unfinished at the store");
    }

    private bool _rewardRefused;

    /// <summary>Rewards the purchase; false when a handler refused, and then nothing marks it given.</summary>
    private bool PurchaseSuccess(StorePurchase purchase, int count)
    {
        Burrowkeeps.Engine.Log.Info("[TQ_IAP]Purchase OK: " + purchase.ProductId);
        Burrowkeeps.Engine.Log.Info("[TQ_IAP]Count: " + count);
        _rewardRefused = false;
        if (IAPList is not null)
        {
            foreach (var data in IAPList.ToArray())
            {
                if (!string.Equals(data.id, purchase.ProductId, StringComparison.Ordinal)) continue;
                PurchaseRewardUserEvent?.Invoke(data, count);
            }
        }
        if (_rewardRefused)
        {
            _rewardRefused = false;
            PurchaseFailedEvent?.Invoke(purchase.ProductId);
            return false;
        }
        if (!string.IsNullOrEmpty(purchase.TransactionId))
        {
            var granted = Granted();
            granted.Add(purchase.TransactionId);
            KeyValueStore.Current.SetString(GRANTED_TRANSACTIONS_KEY, JsonSerializer.Serialize(granted));
        }
        // The reward and the mark that it was given reach the disk together.
        KeyValueStore.Current.Flush();
        PurchaseSuccessEvent?.Invoke(purchase.ProductId, count);
        return true;
    }

    void IStoreListener.OnPurchaseFailed(string productId, PurchaseFailureReason reason, string message)
    {
        if (!MainThread.IsCurrent)
        {
            MainThread.Post(() => ((IStoreListener)this).OnPurchaseFailed(productId, reason, message));
            return;
        }
        Burrowkeeps.Engine.Log.Warning("[TQ_IAP]" + productId + "_" + message);
        Burrowkeeps.Engine.Log.Info("[TQ_IAP]Store specific error code: " + reason);
        PurchaseFailedEvent?.Invoke(productId);
    }

    void IStoreListener.OnPurchaseDeferred(string productId)
    {
        if (!MainThread.IsCurrent)
        {
            MainThread.Post(() => ((IStoreListener)this).OnPurchaseDeferred(productId));
            return;
        }
        Burrowkeeps.Engine.Log.Info("[TQ_IAP]Purchase deferred: " + productId);
        PurchasePendingEvent?.Invoke(productId);
        PurchaseStateChangeEvent?.Invoke();
    }

    private void OnTransactionsRestored(bool result, string? message)
    {
        if (!MainThread.IsCurrent)
        {
            MainThread.Post(() => OnTransactionsRestored(result, message));
            return;
        }
        Burrowkeeps.Engine.Log.Info("[TQ_IAP]Transactions restored." + (result ? "True" : "False"));
        PurchaseRestoreResultEvent?.Invoke(result);
    }

    private HashSet<string> Granted()
    {
        if (_granted is not null) return _granted;
        var text = KeyValueStore.Current.GetString(GRANTED_TRANSACTIONS_KEY, "");
        _granted = new HashSet<string>(StringComparer.Ordinal);
        if (text.Length == 0) return _granted;
        try
        {
            foreach (var id in JsonSerializer.Deserialize<string[]>(text) ?? []) _granted.Add(id);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            // Not only broken JSON: text the serializer cannot even transcode (a lone surrogate) throws
            // other exceptions, and must not break the purchase that asked.
            // Keep the unreadable text beside the key: overwriting it would forget which purchases were given.
            KeyValueStore.Current.SetString(GRANTED_TRANSACTIONS_KEY + "__unreadable", text);
            Burrowkeeps.Engine.Log.Error("[TQ_IAP]rewarded transactions under " + GRANTED_TRANSACTIONS_KEY + " are not readable (" + e.Message + "); kept under " + GRANTED_TRANSACTIONS_KEY + "__unreadable");
        }
        return _granted;
    }
}
