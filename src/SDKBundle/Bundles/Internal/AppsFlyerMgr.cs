/*
 * Connects the game to the AppsFlyer SDK in both directions. Init starts the SDK, then subscribes
 * to paid advert impressions and to Messaging tokens; only after that do LogEvent, InAppPurchase
 * and OnPaidEvent let anything through, since all three check isInitialized. In the other
 * direction, AppsFlyerConversionListener receives the SDK's callbacks and passes conversion data
 * to HandleConversionData, which cleans the values and hands them to Firebase and to interstitial
 * pacing. SDK failures are caught and logged here rather than thrown at the caller. Clear undoes
 * the subscriptions so that Init can run again.
 */
using System.Globalization;
using System.Text;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Services;

namespace Quorvane.Bundles.Internal;

/// <summary>
/// AppsFlyer attribution: started with the developer key of the settings; custom and purchase
/// events, every paid impression as ad revenue, two advert events capped at 50 per install, the
/// Messaging token as uninstall token, and the conversion data as Firebase user properties and the
/// media source of interstitial pacing.
/// </summary>
public sealed class AppsFlyerMgr : Singleton<AppsFlyerMgr>
{
    public const string TAG = "[AppsFlyer]";
    public const string RevenueCurrency = "USD";
    public const long DEEP_LINK_TIMEOUT_MS = 60000;
    public const int LimitedAdShowEventMaxCount = 50;
    /// <summary>
    /// The event name is appended to form the stored key, for example
    /// TQ_AF_EVENT_COUNT_ad_Total_Reward_Showed. Changing the prefix or an event name starts its
    /// count again from 0.
    /// </summary>
    public const string LimitedEventCountKeyPrefix = "TQ_AF_EVENT_COUNT_";
    public const string LimitedRewardShowEvent = "ad_Total_Reward_Showed";
    public const string LimitedInterstitialShowEvent = "ad_Total_Interstitial_Showed";
    public const string USER_PROPERTY_AF_STATUS = "af_status";
    public const string USER_PROPERTY_AF_MEDIA_SOURCE = "af_media_source";
    public const string USER_PROPERTY_AF_CAMPAIGN_ID = "af_campaign_id";
    public const string USER_PROPERTY_AF_ID = "af_id";
    public const string ORGANIC_AF_STATUS = "Organic";
    public const string ORGANIC_MEDIA_SOURCE = "organic";

    /// <summary>Attribution values longer than this are cut before they reach pacing or a log.</summary>
    public const int MaxConversionValueLength = 36;

    /// <summary>
    /// Becomes true only at the end of a successful Init, and gates all outgoing events and ad
    /// revenue.
    /// </summary>
    private bool isInitialized;
    /// <summary>
    /// Guards the TokenReceived subscription by itself, because that is made in a callback and not
    /// directly in Init.
    /// </summary>
    private bool isRegisteredForUninstallToken;

    public bool IsInitialized => isInitialized;

    public bool IsConfigured => !string.IsNullOrEmpty(SDKBundle.GetAppsFlyerDevKey());

    /// <summary>
    /// Looked up again at each use and null when no vendor services are set, hence the null checks
    /// at the calls.
    /// </summary>
    private static IAppsFlyerSdk? Sdk => SDKServices.Vendors?.AppsFlyer;

    /// <summary>
    /// Each early return leaves isInitialized false, so a missing key, a missing SDK or a failed
    /// start can be tried again by a later call.
    /// </summary>
    public void Init()
    {
        if (isInitialized) return;
        var key = SDKBundle.GetAppsFlyerDevKey();
        if (string.IsNullOrEmpty(key))
        {
            TQLog.LogW(TAG, "AppsFlyer Dev Key is empty, skip initialization.");
            return;
        }
        var sdk = Sdk;
        if (sdk is null) return;
        try
        {
            sdk.SetIsDebug(SDKBundle.EnableAppsFlyerDebug());
            // The listener is created here, before StartSDK, so conversion callbacks have a
            // receiver from the start.
            sdk.InitSDK(key, null, AppsFlyerConversionListener.GetOrCreate());
            sdk.SetDeepLinkTimeout(DEEP_LINK_TIMEOUT_MS);
            sdk.StartSDK();
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "Init failed: " + Message(e));
            return;
        }
        RegisterUninstallToken();
        // Reached only after a successful start and, thanks to the check at the top, once until
        // Clear. A second subscription would report the revenue of each impression twice.
        if (SDKServices.Ads is { } ads) ads.RevenuePaid += OnPaidEvent;
        isInitialized = true;
        TQLog.Log(TAG, "Initializing AppsFlyer SDK");
        // Must come after isInitialized is set: LogEvent refuses everything before that, so held
        // events sent through it would be lost.
        TQMilestoneTracker.FlushPendingAppsFlyer();
        TQLtvTracker.FlushPendingAppsFlyer();
    }

    public bool LogEvent(string eventName) => LogEvent(eventName, null);

    /// <summary>
    /// False means the event was not sent: empty name, not initialized, cap reached, or the SDK
    /// threw. True means only that the call raised no exception, not that the event was delivered.
    /// </summary>
    public bool LogEvent(string? eventName, IReadOnlyDictionary<string, object?>? properties)
    {
        if (string.IsNullOrEmpty(eventName) || !isInitialized) return false;
        if (eventName is LimitedRewardShowEvent or LimitedInterstitialShowEvent)
        {
            var store = KeyValueStore.Current;
            string key = LimitedEventCountKeyPrefix + eventName;
            int count = store.GetInt(key, 0);
            if (count >= LimitedAdShowEventMaxCount) return false;
            // Counted before the send, so a send that throws still uses up one of the 50. With 49
            // stored the event goes out and 50 is saved; the next call stops at the check above.
            store.SetInt(key, count + 1);
        }
        try
        {
            Sdk?.SendEvent(eventName, ToText(properties));
            return true;
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "sendEvent failed: " + Message(e));
            return false;
        }
    }

    /// <summary>
    /// Sends the unit price after PRICE_MUL, and the revenue as that price times the quantity: a
    /// net price of 3.5 with count 2 gives af_price "3.5" and af_revenue "7". A count below 1 is
    /// taken as 1.
    /// </summary>
    public void InAppPurchase(StoreProduct? product, IReadOnlyDictionary<string, object?>? attributes, int count = 1, string? transactionId = null)
    {
        if (product is null || !isInitialized) return;
        int quantity = count < 1 ? 1 : count;
        double net = (double)product.LocalizedPrice * (double)SDKBundle.PRICE_MUL;
        // The caller's attributes go in first, so the af_ values written below win over attributes
        // with the same key.
        var values = ToText(attributes);
        values["af_content_id"] = product.Id;
        values["af_receipt_id"] = transactionId ?? "";
        values["af_currency"] = product.IsoCurrencyCode;
        values["af_price"] = net.ToString(CultureInfo.InvariantCulture);
        values["af_quantity"] = quantity.ToString(CultureInfo.InvariantCulture);
        values["af_revenue"] = (net * quantity).ToString(CultureInfo.InvariantCulture);
        try { Sdk?.SendEvent("af_purchase", values); }
        catch (Exception e) { TQLog.LogE(TAG, "InAppPurchase failed: " + Message(e)); }
    }

    /// <summary>Runs on the thread that delivers the revenue; it reads only the advert network's country.</summary>
    public void OnPaidEvent(AdInfo adInfo)
    {
        if (adInfo is null || !isInitialized) return;
        var sdk = Sdk;
        if (sdk is null) return;
        try
        {
            var parameters = new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["ad_unit"] = adInfo.AdUnitId,
                ["ad_type"] = adInfo.Format.ToString(),
                ["placement"] = adInfo.Placement ?? "",
                ["ad_unit_id"] = adInfo.AdUnitId,
                ["revenue_precision"] = "exact",
            };
            // Has its own guard so that a failing country lookup costs only the country entry, not
            // the whole revenue report.
            try
            {
                if (SDKServices.Ads?.CountryCode is { Length: > 0 } country) parameters["country"] = country;
            }
            catch (Exception e) { TQLog.LogW(TAG, "GetCountryCode failed: " + e.Message); }
            // An unknown revenue comes as a negative number: it counts as nothing, never as a refund.
            double revenue = adInfo.Revenue > 0 ? adInfo.Revenue : 0;
            string network = string.IsNullOrEmpty(adInfo.NetworkName) ? "AppLovin" : adInfo.NetworkName;
            sdk.LogAdRevenue(network, "ApplovinMax", RevenueCurrency, revenue, parameters);
        }
        catch (Exception e) { TQLog.LogE(TAG, "AdRevenue failed: " + Message(e)); }
    }

    /// <summary>
    /// Reads the values through Clean and sets only the user properties that have text, so an
    /// absent value does not overwrite one set earlier. An exception on the way ends the handling
    /// and is logged, so later steps, pacing included, are then skipped.
    /// </summary>
    public void HandleConversionData(string conversionData)
    {
        try
        {
            var map = Sdk?.CallbackStringToDictionary(conversionData);
            if (map is null)
            {
                TQLog.LogW(TAG, "Conversion data is not a JSON object, skip attribution user properties.");
                return;
            }
            string? status = Read(map, "af_status");
            // An organic status decides the media source whatever the map says: "Organic" together
            // with any media_source gives "organic". The comparison is case-sensitive.
            string? media = status == ORGANIC_AF_STATUS ? ORGANIC_MEDIA_SOURCE : Read(map, "media_source");
            string? campaign = Read(map, "campaign_id");
            // af_c_id is the fallback when campaign_id is missing, null or empty after cleaning.
            if (string.IsNullOrEmpty(campaign)) campaign = Read(map, "af_c_id");
            var firebase = FirebaseMgr.Instance;
            if (!string.IsNullOrEmpty(status)) firebase.SetUserPropertyWhenReady(USER_PROPERTY_AF_STATUS, status);
            if (!string.IsNullOrEmpty(media)) firebase.SetUserPropertyWhenReady(USER_PROPERTY_AF_MEDIA_SOURCE, media);
            if (!string.IsNullOrEmpty(campaign)) firebase.SetUserPropertyWhenReady(USER_PROPERTY_AF_CAMPAIGN_ID, campaign);
            string? id = Clean(Sdk?.GetAppsFlyerId());
            if (!string.IsNullOrEmpty(id)) firebase.SetUserPropertyWhenReady(USER_PROPERTY_AF_ID, id);
            // Unlike the user properties, this call is made even when media is null or empty.
            DynamicInterstitial.RecordAttribution(media);
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "Handle conversion data failed: " + Message(e));
        }
    }

    /// <summary>
    /// Removes both handlers before the flags are reset; otherwise the next Init would add them a
    /// second time. Removing a handler that was never added does no harm.
    /// </summary>
    public void Clear()
    {
        if (SDKServices.Ads is { } ads) ads.RevenuePaid -= OnPaidEvent;
        if (SDKServices.Vendors?.Messaging is { } messaging) messaging.TokenReceived -= OnTokenReceived;
        isRegisteredForUninstallToken = false;
        isInitialized = false;
    }

    /// <summary>
    /// The work waits for Firebase's dependency check, so the services are read inside the
    /// callback, not when it is registered. Without the dependencies no token is passed on, but the
    /// rest of AppsFlyer keeps working.
    /// </summary>
    private void RegisterUninstallToken()
    {
        FirebaseMgr.SubscribeToDependencyCheck(available =>
        {
            if (!available)
            {
                TQLog.LogW(TAG, "Firebase dependencies not available, skip AppsFlyer uninstall token registration.");
                return;
            }
            try
            {
                var messaging = SDKServices.Vendors?.Messaging;
                if (messaging is null) return;
                if (!isRegisteredForUninstallToken)
                {
                    // Subscribed before the current token is requested below, so a token that
                    // arrives in between is not missed.
                    messaging.TokenReceived += OnTokenReceived;
                    isRegisteredForUninstallToken = true;
                }
                messaging.GetToken(token =>
                {
                    if (token is null) TQLog.LogW(TAG, "Get Firebase Messaging token failed.");
                    else UpdateToken(token);
                });
            }
            catch (Exception e) { TQLog.LogW(TAG, "Uninstall token registration failed: " + e.Message); }
        });
    }

    private void OnTokenReceived(string? token) => UpdateToken(token);

    /// <summary>
    /// Shared by the requested token and by later ones. It does not depend on isInitialized,
    /// because Init registers for the token before setting that flag and the callback may already
    /// run then.
    /// </summary>
    private void UpdateToken(string? token)
    {
        if (string.IsNullOrEmpty(token))
        {
            TQLog.LogW(TAG, "Firebase Messaging token is empty, skip AppsFlyer uninstall token update.");
            return;
        }
        try
        {
            Sdk?.UpdateServerUninstallToken(token);
            TQLog.Log(TAG, "AppsFlyer uninstall token updated.");
        }
        catch (Exception e) { TQLog.LogE(TAG, "Update uninstall token failed: " + Message(e)); }
    }

    /// <summary>
    /// Returns a new dictionary each time, even for null, so InAppPurchase can add to it without
    /// touching the caller's map. Empty keys and null values are left out, and 1.5 becomes "1.5" in
    /// any locale.
    /// </summary>
    private static Dictionary<string, string> ToText(IReadOnlyDictionary<string, object?>? properties)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (properties is null) return values;
        foreach (var (key, value) in properties)
            if (!string.IsNullOrEmpty(key) && value is not null) values[key] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        return values;
    }

    /// <summary>
    /// Gives null for a missing key or a null value. Other types become text first, so a numeric
    /// campaign id 12345 reads as "12345".
    /// </summary>
    private static string? Read(IReadOnlyDictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out var v) && v is not null ? Clean(Convert.ToString(v, CultureInfo.InvariantCulture)) : null;

    /// <summary>
    /// Conversion values come from outside and go on to pacing and to the log: control characters
    /// are taken out and the text is cut to 36 characters.
    /// </summary>
    internal static string? Clean(string? value)
    {
        if (value is null) return null;
        var sb = new StringBuilder(Math.Min(value.Length, MaxConversionValueLength));
        foreach (var c in value)
        {
            // Control characters are skipped before the length check, so they do not count towards
            // the limit: a tab followed by 40 letters gives the first 36 letters.
            if (char.IsControl(c)) continue;
            if (sb.Length == MaxConversionValueLength) break;
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Prefers the inner exception, one level down, since a wrapper's own message often hides the
    /// cause.
    /// </summary>
    private static string Message(Exception e) => e.InnerException?.Message ?? e.Message;
}

/// <summary>The scene component that receives the attribution service's conversion callbacks.</summary>
public sealed class AppsFlyerConversionListener : Behaviour, IConversionListener
{
    public const string OBJECT_NAME = "TQAppsFlyerConversionListener";

    private static AppsFlyerConversionListener? m_instance;

    public static AppsFlyerConversionListener GetOrCreate()
    {
        // The static reference can outlast its scene object, so a component that is no longer
        // alive is replaced by a new one.
        if (m_instance is not null && m_instance.IsAlive) return m_instance;
        var go = new GameObject(OBJECT_NAME);
        DontDestroyOnLoad(go);
        m_instance = go.AddComponent<AppsFlyerConversionListener>();
        return m_instance;
    }

    public void OnConversionDataSuccess(string conversionData) => AppsFlyerMgr.Instance.HandleConversionData(conversionData);

    /// <summary>
    /// The error text comes from outside, so it is cleaned and cut before it reaches the log.
    /// </summary>
    public void OnConversionDataFail(string error) => TQLog.LogW(AppsFlyerMgr.TAG, "Get conversion data failed: " + AppsFlyerMgr.Clean(error));

    public void OnAppOpenAttribution(string attributionData) { }

    public void OnAppOpenAttributionFailure(string error) => TQLog.LogW(AppsFlyerMgr.TAG, "App open attribution failed: " + AppsFlyerMgr.Clean(error));

    /// <summary>
    /// Only forgets the reference and does not destroy the object; the next GetOrCreate makes a new
    /// one.
    /// </summary>
    internal static void Reset() => m_instance = null;
}
