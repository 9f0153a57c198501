/*
 * Defines the in-app products and grants what they contain. Init fills the static list, subscribes
 * to the store wrapper's events and only then starts the wrapper with that list, so the handlers
 * are in place before it can answer. Purchase and restore calls go straight to the wrapper. Its
 * success, failure, pending and restore answers merely become messages; the grant happens in the
 * reward event alone, where the reward's name is parsed back to the enum before anything is
 * changed.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Services;
using Quorvane.Bundles.TQIAP;

namespace Burrowkeeps.Game;

/// <summary>What a product gives.</summary>
public enum IAPRewardType
{
    None = 0,
    NoAds7 = 1,
    NoAdsLite = 2,
    NoAdsPlus = 3,
    Diamond = 4,
    AdTicket = 5,
}

/// <summary>
/// The game's product catalogue: it hands the catalogue to the store wrapper, turns every confirmed
/// purchase into its reward and relays the store's answers to the windows as bus messages.
/// </summary>
public sealed class MyIAPManager : Singleton<MyIAPManager>
{
    /// <summary>
    /// Joined to each suffix without a separator, so "iap1" becomes "burrowkeepsiap1"; a change
    /// here changes the id of every product in the catalogue.
    /// </summary>
    public const string PRODUCT_PREFIX = "burrowkeeps";

    /// <summary>
    /// One shared instance, emptied and refilled in place by InitData and passed to the store by
    /// both InitIAP and CheckInit.
    /// </summary>
    public static readonly List<IAPData> IAPList = new();

    private static TQIAPManager Store => TQIAPManager.Instance;

    public void Init() => InitIAP();

    public void InitIAP()
    {
        InitData();
        InitEvent();
        Store.Init(IAPList);
    }

    public void InitData()
    {
        // Without the clearing, a second initialisation would list each product twice.
        IAPList.Clear();
        Add("iap1", StoreProductType.Consumable, 1.99f, "$1.99", IAPRewardType.Diamond, 40, "Window/Diamond02");
        Add("iap2", StoreProductType.Consumable, 4.99f, "$4.99", IAPRewardType.Diamond, 120, "Window/Diamond03");
        Add("iap3", StoreProductType.Consumable, 9.99f, "$9.99 ", IAPRewardType.Diamond, 3000, "Window/Diamond04");
        Add("adticket1", StoreProductType.Consumable, 0.99f, "$0.99", IAPRewardType.AdTicket, 10, "Window/boostBox_1");
        Add("adticket2", StoreProductType.Consumable, 1.99f, "$1.99 ", IAPRewardType.AdTicket, 25, "Window/boostBox_2");
        Add("adticket3", StoreProductType.Consumable, 3.99f, "$3.99 ", IAPRewardType.AdTicket, 60, "Window/boostBox_3");
        Add("noads7", StoreProductType.Consumable, 4.99f, "$4.99", IAPRewardType.NoAds7, 1, "");
        Add("removeadslite", StoreProductType.NonConsumable, 9.99f, "$9.99", IAPRewardType.NoAdsLite, 1, "");
    }

    /// <summary>
    /// The reward is stored as the enum member's name, which TryParseReward must later match
    /// exactly; the text and the enum therefore change together.
    /// </summary>
    private static void Add(string suffix, StoreProductType type, float price, string desc, IAPRewardType reward, int num, string icon) =>
        IAPList.Add(new IAPData(PRODUCT_PREFIX + suffix, type, price, desc, reward.ToString(), num, icon));

    public void InitEvent()
    {
        // Each handler is removed before it is added, so repeated calls leave a single
        // subscription; removing one that is not there does nothing. With plain additions a second
        // InitIAP would grant each reward twice.
        var store = Store;
        store.InitSuccessEvent -= OnPurchaseInitSuccess;
        store.InitSuccessEvent += OnPurchaseInitSuccess;
        store.InitFailedEvent -= OnPurchaseInitFail;
        store.InitFailedEvent += OnPurchaseInitFail;
        store.PurchaseStateChangeEvent -= OnPurchaseStateChangeEvent;
        store.PurchaseStateChangeEvent += OnPurchaseStateChangeEvent;
        store.PurchasePendingEvent -= OnPurchasePendingEvent;
        store.PurchasePendingEvent += OnPurchasePendingEvent;
        store.PurchaseSuccessEvent -= OnPurchaseSuccessEvent;
        store.PurchaseSuccessEvent += OnPurchaseSuccessEvent;
        store.PurchaseFailedEvent -= OnPurchaseFailedEvent;
        store.PurchaseFailedEvent += OnPurchaseFailedEvent;
        store.PurchaseRewardUserEvent -= OnPurchaseRewardUserEvent;
        store.PurchaseRewardUserEvent += OnPurchaseRewardUserEvent;
        store.PurchaseRestoreResultEvent -= OnPurchaseRestoreResultEvent;
        store.PurchaseRestoreResultEvent += OnPurchaseRestoreResultEvent;
    }

    public void Purchase(string productID) => Store.Purchase(productID);

    public void RestorePurchase() => Store.RestorePurchase();

    /// <summary>
    /// Falls back to the local catalogue while the store wrapper's own list is null.
    /// </summary>
    public List<IAPData> GetIAPList() => Store.IAPList ?? IAPList;

    public IAPData? GetIAPData(string productID) => Store.GetIAPData(productID);

    public void CheckInit() => Store.CheckInit(IAPList);

    public void CheckIAPInit() => CheckInit();

    private void OnPurchaseInitSuccess() => Msg.RefreshPurchView();

    private void OnPurchaseInitFail(int attempt, string reason) { }

    private void OnPurchaseStateChangeEvent() { }

    private void OnPurchasePendingEvent(string productID) => Msg.PurchasePending();

    /// <summary>
    /// Announces the product only; the unit count is dropped here because granting belongs to
    /// OnPurchaseRewardUserEvent.
    /// </summary>
    private void OnPurchaseSuccessEvent(string productID, int count) => Msg.PurchaseSuccess(productID);

    private void OnPurchaseFailedEvent(string productID) => Msg.PurchaseFail(productID);

    private void OnPurchaseRestoreResultEvent(bool success) => Msg.PurchaseRestoreResult(success);

    private void OnPurchaseRewardUserEvent(IAPData data, int count)
    {
        // Parsed before anything is granted, so an unknown kind leaves ads, diamonds and tickets
        // untouched.
        if (!TryParseReward(data.rewardType, out var reward))
        {
            Log.Error("IAP reward type is not known: \"" + data.rewardType + "\" of " + data.id + "; nothing granted");
            // Unfinished, the store hands the purchase over again once a build knows the kind.
            Store.RefuseReward(data);
            return;
        }
        var sdk = TQSDKMgr.Instance;
        switch (reward)
        {
            // The ad-removal kinds pass on the units bought and leave rewardNum, which is 1 for
            // these products, out of the sum.
            case IAPRewardType.NoAds7:
                sdk.RemoveADLimit(count);
                break;
            case IAPRewardType.NoAdsLite:
                sdk.RemoveAD(RemoveADType.Lite, count);
                break;
            case IAPRewardType.NoAdsPlus:
                sdk.RemoveAD(RemoveADType.Plus, count);
                break;
            case IAPRewardType.Diamond:
                // Units times the amount per unit: two units of "iap2" give 2 * 120 = 240
                // diamonds.
                CurrencyMgr.Instance.AddDiamonds(RewardAmount(count, data.rewardNum));
                break;
            case IAPRewardType.AdTicket:
                // The count is read, raised and written back through the property; the saturating
                // sum keeps a very large count from wrapping to a negative one.
                sdk.ADTicketCount = SaturatingAdd(sdk.ADTicketCount, RewardAmount(count, data.rewardNum));
                break;
        }
    }

    /// <summary>Units times the amount of one, never negative and never past what an int holds.</summary>
    public static int RewardAmount(int count, int perUnit) =>
        (int)Math.Clamp((long)Math.Max(count, 0) * Math.Max(perUnit, 0), 0, int.MaxValue);

    /// <summary>
    /// Adds in 64 bits and clamps afterwards, so int.MaxValue plus 10 stays int.MaxValue.
    /// </summary>
    public static int SaturatingAdd(int current, int amount) =>
        (int)Math.Clamp((long)current + amount, int.MinValue, int.MaxValue);

    /// <summary>Only the names of the kinds count (no numbers, no other casing).</summary>
    public static bool TryParseReward(string? text, out IAPRewardType reward)
    {
        // Enum.TryParse would also accept numeric text and read "4" as Diamond; comparing the
        // names keeps that out. Null text matches no name and ends in false.
        foreach (var value in Enum.GetValues<IAPRewardType>())
        {
            if (!string.Equals(value.ToString(), text, StringComparison.Ordinal)) continue;
            reward = value;
            return true;
        }
        // None is also the result of parsing "None", so callers must go by the return value and
        // not by this one.
        reward = IAPRewardType.None;
        return false;
    }
}
