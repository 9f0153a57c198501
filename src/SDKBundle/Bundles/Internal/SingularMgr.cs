/*
 * Passes events, purchases and advert revenue on to the Singular SDK. Init subscribes to the
 * mediation's paid events, then configures and starts the SDK. The SDK is looked up on each call:
 * without one the reports are dropped silently, and exceptions from reporting are logged, not
 * passed to the caller.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Services;

namespace Quorvane.Bundles.Internal;

/// <summary>Singular attribution: started with the credentials of the settings; events, purchases and every paid impression.</summary>
public sealed class SingularMgr : Singleton<SingularMgr>
{
    public const string TAG = "[Singular]";
    public const float PRICE_MULTIPLIER = 0.8f;

    private IAdMediationService? _revenueSource;

    public bool IsInitialized { get; private set; }

    private static ISingularSdk? Sdk => SDKServices.Vendors?.Singular;

    /// <summary>
    /// Meant to be called once: a second call with the same advert service subscribes again, and
    /// each paid impression would then be reported twice.
    /// </summary>
    public void Init()
    {
        _ = new GameObject("SingularSDKObject");
        _revenueSource = SDKServices.Ads;
        if (_revenueSource is not null) _revenueSource.RevenuePaid += OnPaidEvent;
        var sdk = Sdk;
        if (sdk is not null)
        {
            sdk.SetGlobalProperty("app version", SDKBundle.ApplicationVersion, true);
            // The credentials have to be in place before Initialize starts the SDK.
            sdk.Configure(SDKBundle.GetSingularAPIKey(), SDKBundle.GetSingularSecretkey(), SDKBundle.GetFacebookID(), PRICE_MULTIPLIER);
            sdk.Initialize();
        }
        // Set even when there is no SDK, so it tells that Init has run, not that reports arrive
        // anywhere.
        IsInitialized = true;
        TQLog.Log(TAG, "Initializing SingularSDK");
    }

    public void InitMsg() { }
    public void Clear() { }
    public void ClearMsg() { }

    public void LogEvent(string eventName) => LogEvent(eventName, null);

    public void LogEvent(string eventName, IReadOnlyDictionary<string, object?>? attributes)
    {
        var sdk = Sdk;
        if (sdk is null) return;
        try
        {
            // Null picks the call with the name alone; an empty dictionary still goes through the
            // one with attributes.
            if (attributes is null) sdk.Event(eventName);
            else sdk.Event(attributes, eventName);
        }
        catch (Exception e) { TQLog.LogE(TAG, "LogEvent failed: " + eventName + ", " + e.Message); }
    }

    public void InAppPurchase(StoreProduct product, IReadOnlyDictionary<string, object?>? attributes, bool isRestored)
    {
        var sdk = Sdk;
        if (sdk is null) return;
        try { sdk.InAppPurchase(product, attributes, isRestored); }
        catch (Exception e) { TQLog.LogE(TAG, "InAppPurchase failed: " + e.Message); }
    }

    /// <summary>Runs on the thread that delivers the revenue; it reads nothing of the bundle's state.</summary>
    public void OnPaidEvent(AdInfo adInfo)
    {
        var sdk = Sdk;
        if (sdk is null) return;
        // An unknown revenue comes as a negative number: it counts as nothing, never as a refund.
        double revenue = adInfo.Revenue > 0 ? adInfo.Revenue : 0;
        // A NaN revenue also fails the comparison above and is sent as 0.
        try { sdk.AdRevenue("AppLovin", "USD", revenue, adInfo.AdUnitId, adInfo.NetworkName, adInfo.Placement); }
        catch (Exception e) { TQLog.LogE(TAG, "AdRevenue failed: " + e.Message); }
    }
}
