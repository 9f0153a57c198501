/*
 * Sends app events and purchases to Facebook and keeps them in memory while IsReady is false. Init
 * sets a request flag, after which OnApplicationResume repeats TryInitialize, so a failed start is
 * tried again. Once the SDK reports itself initialized, CompleteInitialization applies the
 * settings, activates the app and sends what was stored. Ad revenue takes its own path:
 * OnPaidEvent passes it to the main thread, where TrackAdRevenue logs the impression and adds the
 * amount to a sum kept in KeyValueStore.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Services;

namespace Quorvane.Bundles.Internal;

/// <summary>
/// Facebook app events: events and purchases held until the service is ready, each paid impression
/// of the first 31 install days as "AdImpression", and the accumulated ad revenue as a purchase once
/// it reaches the country's threshold.
/// </summary>
public sealed class FBMgr : Singleton<FBMgr>
{
    public const string TAG = "[Facebook]";
    public const int MAX_STORED_EVENT_COUNT = 200;
    public const int AD_REVENUE_MAX_LIVING_DAYS = 31;
    public const string PURCHASE_ACCUM_KEY = "TQ_FB_PURCHASE_ACCUM_REVENUE";
    public const float GLOBAL_PURCHASE_THRESHOLD = 0.01f;

    /// <summary>
    /// Amounts in US dollars, the currency TrackAdRevenue gives the sum. Keys match by exact case:
    /// "US" gives 0.05, while "us" or an unlisted "BR" falls to GLOBAL_PURCHASE_THRESHOLD, 0.01.
    /// </summary>
    private static readonly Dictionary<string, float> s_countryPurchaseThresholds = new(StringComparer.Ordinal)
    {
        ["US"] = 0.05f, ["GB"] = 0.03f, ["DE"] = 0.03f, ["JP"] = 0.03f, ["CA"] = 0.03f, ["AU"] = 0.03f, ["FR"] = 0.02f,
    };

    public sealed class StoredPurchaseEvent
    {
        public float Amount;
        public string Currency = "";
        public Dictionary<string, object?>? Parameters;
    }

    private readonly List<string> m_storedEvents = new();
    private readonly List<(string Name, IReadOnlyDictionary<string, object?> Parameters)> m_storedComplexEvents = new();
    private readonly List<StoredPurchaseEvent> m_storedPurchaseEvents = new();
    private bool m_initializationRequested;
    private bool m_isInitializing;
    private bool m_adRevenueCallbacksRegistered;
    private float _scaleBeforeHide = 1f;

    /// <summary>
    /// Records how this class's own initialization went; sending is gated by IsReady, which asks
    /// the SDK at each call.
    /// </summary>
    public bool IsInit { get; private set; }

    private static IFacebookSdk? Sdk => SDKServices.Vendors?.Facebook;

    public bool IsReady => Sdk?.IsInitialized ?? false;

    public bool IsConfigured => !string.IsNullOrWhiteSpace(SDKBundle.GetFacebookID());

    public bool InitializationRequested => m_initializationRequested;

    /// <summary>Analytics asks for Facebook: from then on every resume tries again.</summary>
    public void Init()
    {
        m_initializationRequested = true;
        TryInitialize();
    }

    public void OnApplicationResume()
    {
        if (m_initializationRequested) TryInitialize();
    }

    /// <summary>
    /// Can run on every resume, because the flags keep the subscription and a pending Init from
    /// being repeated. Once the SDK is initialized, a resume goes through CompleteInitialization
    /// again, so ActivateApp and the flushes run then too.
    /// </summary>
    public void TryInitialize()
    {
        var sdk = Sdk;
        // Comes before the null check on the SDK, so the subscription is made even when Facebook
        // is absent. Without the flag each resume would add another handler and an impression
        // would be counted several times.
        if (!m_adRevenueCallbacksRegistered && SDKServices.Ads is { } ads)
        {
            ads.RevenuePaid += OnPaidEvent;
            m_adRevenueCallbacksRegistered = true;
        }
        if (sdk is null) return;
        if (sdk.IsInitialized)
        {
            CompleteInitialization();
            return;
        }
        if (m_isInitializing) return;
        IsInit = false;
        // Set before the call, because a callback that arrives inside Init clears it; set
        // afterwards, it would stay true and block later tries.
        m_isInitializing = true;
        try { sdk.Init(OnInitComplete, OnHideUnity); }
        catch (Exception e)
        {
            m_isInitializing = false;
            TQLog.LogE(TAG, "Failed to initialize the Facebook SDK: " + e.Message);
        }
    }

    /// <summary>
    /// Completion doesn't mean success: IsReady decides. On failure the cleared flag lets the next
    /// resume call Init again.
    /// </summary>
    private void OnInitComplete()
    {
        m_isInitializing = false;
        if (IsReady) CompleteInitialization();
        else
        {
            IsInit = false;
            TQLog.LogE(TAG, "Failed to initialize the Facebook SDK");
        }
    }

    // Hidden, the game stops; shown again, it runs at the speed it had, not always at 1.
    internal void OnHideUnity(bool isGameShown)
    {
        var time = EngineLoop.Current.Time;
        if (!isGameShown)
        {
            _scaleBeforeHide = time.TimeScale;
            time.TimeScale = 0f;
        }
        else time.TimeScale = _scaleBeforeHide;
    }

    /// <summary>
    /// Needs a non-null Sdk, which both callers have established. The SDK calls go through Guard,
    /// so one that throws doesn't stop the next or the stored events. The settings come first so
    /// that stored events go out under them.
    /// </summary>
    private void CompleteInitialization()
    {
        IsInit = true;
        var sdk = Sdk!;
        Guard("SetAutoLogAppEventsEnabled", () => sdk.SetAutoLogAppEventsEnabled(false));
        // Advertiser tracking follows the platform's answer, which on this platform is never "authorised".
        bool tracking = Tracking.IsAdvertisingTrackingAuthorized();
        Guard("SetAdvertiserTrackingEnabled", () => sdk.SetAdvertiserTrackingEnabled(tracking));
        Guard("ActivateApp", sdk.ActivateApp);
        SendStored();
        TQMilestoneTracker.FlushPendingFacebook();
        TQLtvTracker.FlushPendingFacebook();
        TQLog.Log(TAG, "Initializing Facebook");
    }

    private void SendStored()
    {
        // A purchase leaves the list only after it is logged. With A, B and C stored and B
        // failing, A is removed, the loop stops, and B and C wait for the next
        // CompleteInitialization.
        while (m_storedPurchaseEvents.Count > 0)
        {
            var p = m_storedPurchaseEvents[0];
            if (!TrackPurchase(p.Amount, p.Currency, p.Parameters)) break;
            m_storedPurchaseEvents.RemoveAt(0);
        }
        // Events get one try here: the lists are cleared whatever TrackEvent returns. The loops
        // walk copies, because TrackEvent adds to these same lists if the SDK stops being ready.
        foreach (var name in m_storedEvents.ToArray()) TrackEvent(name, null);
        m_storedEvents.Clear();
        foreach (var (name, map) in m_storedComplexEvents.ToArray()) TrackEvent(name, map);
        m_storedComplexEvents.Clear();
    }

    public bool TrackEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters)
    {
        if (!IsReady) return StoreEvent(eventName, parameters);
        try
        {
            Sdk!.LogAppEvent(eventName, null, parameters);
            return true;
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "LogAppEvent failed: " + e.Message);
            return false;
        }
    }

    public bool LogEvent(string eventName, string? param, object? value)
    {
        if (value is not null && string.IsNullOrEmpty(param))
        {
            TQLog.LogE(TAG, "LogEvent 调用参数不完整：eventName=" + eventName + " 传了 obj 但 param 为空，事件未上传");
            return false;
        }
        var map = value is not null ? new Dictionary<string, object?> { [param!] = value } : null;
        return !string.IsNullOrEmpty(eventName) && TrackEvent(eventName, map);
    }

    public bool LogEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters) =>
        !string.IsNullOrEmpty(eventName) && TrackEvent(eventName, parameters);

    /// <summary>
    /// True means logged or stored. A missing app ID or a blank currency is refused first, so
    /// neither takes up a place in the list; with 200 waiting, the new purchase is refused and the
    /// earlier ones stay.
    /// </summary>
    public bool LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object?>? parameters)
    {
        if (!IsConfigured)
        {
            TQLog.LogE(TAG, "LogPurchase failed: Facebook App ID is not configured");
            return false;
        }
        if (string.IsNullOrWhiteSpace(currency))
        {
            TQLog.LogE(TAG, "LogPurchase failed: currency is empty");
            return false;
        }
        if (IsReady) return TrackPurchase(amount, currency, parameters);
        if (m_storedPurchaseEvents.Count >= MAX_STORED_EVENT_COUNT) return false;
        m_storedPurchaseEvents.Add(new StoredPurchaseEvent
        {
            Amount = amount, Currency = currency,
            Parameters = parameters is null ? null : new Dictionary<string, object?>(parameters),
        });
        return true;
    }

    public bool TrackPurchase(float amount, string currency, IReadOnlyDictionary<string, object?>? parameters)
    {
        try
        {
            Sdk!.LogPurchase(amount, currency, parameters);
            return true;
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "LogPurchase failed: " + e.Message);
            return false;
        }
    }

    /// <summary>Runs on the thread that delivers the revenue: it only hands the work to the main thread.</summary>
    public void OnPaidEvent(AdInfo adInfo)
    {
        var ads = SDKServices.Ads;
        if (ads is null) return;
        ads.RunOnMainThread(() => TrackAdRevenue(adInfo), "FBMgr.TrackAdRevenue");
    }

    public void TrackAdRevenue(AdInfo? adInfo)
    {
        // Revenue that arrives before readiness is neither logged nor added to the sum.
        if (adInfo is null || !IsReady) return;
        int days = TQSDKTime.Instance.LivingDays;
        if (days < 0 || days > AD_REVENUE_MAX_LIVING_DAYS) return;
        // An unknown revenue comes as a negative number: it counts as nothing, never as a refund.
        double revenue = adInfo.Revenue > 0 ? adInfo.Revenue : 0;
        TrackEvent("AdImpression", new Dictionary<string, object?>
        {
            ["ad_platform"] = "AppLovin",
            ["ad_source"] = adInfo.NetworkName,
            ["ad_unit_name"] = adInfo.AdUnitId,
            ["ad_format"] = adInfo.Format.ToString(),
            ["value"] = revenue,
            ["currency"] = "USD",
        });
        float threshold = Threshold(Country());
        var store = KeyValueStore.Current;
        float sum = store.GetFloat(PURCHASE_ACCUM_KEY, 0f) + (float)revenue;
        // With a threshold of 0.05 and 0.03 kept, an impression of 0.01 leaves 0.04 stored; the
        // next, of 0.02, makes 0.06, which is logged as one purchase and sets the sum back to 0.
        // If LogPurchase returns false, the sum stays and is tried again with the next impression.
        if (sum >= threshold && LogPurchase(sum, "USD", null)) sum = 0f;
        store.SetFloat(PURCHASE_ACCUM_KEY, sum);
        store.Flush();
    }

    public static float Threshold(string? country) =>
        country is not null && s_countryPurchaseThresholds.TryGetValue(country, out var t) ? t : GLOBAL_PURCHASE_THRESHOLD;

    /// <summary>
    /// An empty code, a missing ads service or an exception gives null, which Threshold turns into
    /// the global value.
    /// </summary>
    private static string? Country()
    {
        try { return SDKServices.Ads?.CountryCode is { Length: > 0 } c ? c : null; }
        catch (Exception) { return null; }
    }

    private bool StoreEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters)
    {
        if (parameters is null)
        {
            if (m_storedEvents.Count >= MAX_STORED_EVENT_COUNT) return false;
            m_storedEvents.Add(eventName);
            return true;
        }
        if (m_storedComplexEvents.Count >= MAX_STORED_EVENT_COUNT) return false;
        // The map is kept by reference, unlike a stored purchase's, so it must stay unchanged
        // until it is sent.
        m_storedComplexEvents.Add((eventName, parameters));
        return true;
    }

    private static void Guard(string operation, Action call)
    {
        try { call(); }
        catch (Exception e) { TQLog.LogE(TAG, operation + " failed: " + e.Message); }
    }
}
