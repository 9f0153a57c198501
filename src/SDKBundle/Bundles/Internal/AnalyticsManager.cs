using System.Text;
using Burrowkeeps.Engine;
using Burrowkeeps.Services;

namespace Quorvane.Bundles.Internal;

/// <summary>
/// The bundle's analytics fan-out. It owns all GameAnalytics traffic: nothing is sent while the
/// install source is not the store, and calls made before the services start are held, in order,
/// until they do. A failing service never stops the game.
/// </summary>
public static class AnalyticsManager
{
    public const string TAG = "QuorvaneAnalytics";

    public enum GAEventType
    {
        ProgressionStart = 0,
        ProgressionComplete = 1,
        ProgressionFail = 2,
        Design = 3,
        DesignWithValue = 4,
        Business = 5,
    }

    /// <summary>One GameAnalytics call made before GameAnalytics started.</summary>
    public sealed class CachedGAEvent
    {
        public GAEventType EventType;
        public string? Progression01, Progression02, Progression03;
        public string? EventName;
        public string? Currency;
        public int Amount;
        public string? ItemType, ItemId, CartType;
    }

    private static readonly List<CachedGAEvent> cachedGAEvents = new();

    /// <summary>Most GameAnalytics calls held before it starts; the oldest are dropped first.</summary>
    public const int MaxCachedGAEvents = 1000;
    private static bool s_cacheDropWarned;
    private static bool isGAInitialized;
    private static string? s_pendingBuild;

    public static SDKBundleSettings? Settings { get; private set; }

    public static bool IsGAInitialized => isGAInitialized;
    public static int CachedCount => cachedGAEvents.Count;

    /// <summary>
    /// Starts the analytics services, once the privacy gates are through. The consent flag is
    /// accepted for the services that come with the next slice of the bundle.
    /// </summary>
    public static void Initialize(SDKBundleSettings settings, bool consent)
    {
        Settings = settings;
        // Each service in its own guard: one that fails to start keeps neither the others nor advertising from starting.
        Start("FirebaseMgr", "Initializing FirebaseMgr", static () => FirebaseMgr.Instance.Init());
        Start("Facebook", "Initializing Facebook", static () => FBMgr.Instance.Init());
        Start("Singular", "Initializing Singular", static () => SingularMgr.Instance.Init());
        Start("attribution SDKs", "Initializing attribution SDKs", AttributionDispatcher.Init);
        Start("lifetime value", "Initializing lifetime value", TQLtvTracker.Init);
        Start("GameAnalytics impressions", "Initializing GameAnalytics impressions", GAImpressionTracker.Init);
    }

    private static void Start(string what, string done, Action start)
    {
        try
        {
            start();
            TQLog.Log(TQLog.TAG, done);
        }
        catch (Exception e)
        {
            TQLog.LogE(TQLog.TAG, what + " failed to start: " + e.Message);
        }
    }

    public static void OnApplicationResume()
    {
        if (FBMgr.Instance.InitializationRequested) FBMgr.Instance.OnApplicationResume();
    }

    /// <summary>Starts GameAnalytics and sends what was held, in the order it was asked for.</summary>
    public static void InstantiateGameAnalytics()
    {
        if (isGAInitialized) return;
        SDKBundle.BeforeGameAnalyticsInitialize();
        Each(static s => s.Initialize(), "Initialize");
        isGAInitialized = true;
        TQLog.Log(TQLog.TAG, "Initializing GameAnalytics");
        if (s_pendingBuild is { } build)
        {
            s_pendingBuild = null;
            Each(s => s.SetBuild(build), "SetBuildAllPlatforms");
        }
        ReplayCache();
        TQMilestoneTracker.FlushPendingGA();
        TQLtvTracker.FlushPendingGA();
        GAImpressionTracker.FlushPending();
    }

    private static void ReplayCache()
    {
        if (cachedGAEvents.Count == 0) return;
        TQLog.Log(TAG, "开始上传 " + cachedGAEvents.Count + " 个缓存的 GA 事件");
        var held = cachedGAEvents.ToArray();
        cachedGAEvents.Clear();
        foreach (var e in held)
        {
            try
            {
                switch (e.EventType)
                {
                    case GAEventType.Design:
                    case GAEventType.DesignWithValue:
                        Each(s => s.NewDesignEvent(e.EventName!));
                        TQLog.Log(TAG, "上传缓存的 Design 事件: " + e.EventName);
                        break;
                    case GAEventType.Business:
                        Each(s => s.NewBusinessEvent(e.Currency!, e.Amount, e.ItemType!, e.ItemId!, e.CartType!));
                        TQLog.Log(TAG, "上传缓存的 Business 事件: " + e.ItemType);
                        break;
                    default:
                        var status = StatusName(e.EventType);
                        Each(s => s.NewProgressionEvent(status, e.Progression01!, e.Progression02, e.Progression03));
                        TQLog.Log(TAG, "上传缓存的 Progression 事件: " + status + " " + e.Progression01);
                        break;
                }
            }
            catch (Exception ex)
            {
                TQLog.LogE(TAG, "上传缓存事件失败: " + ex.Message);
            }
        }
        TQLog.Log(TAG, "所有缓存的 GA 事件已上传完成");
    }

    public static bool IsGAReadyForUserValueEvent => TQSDKBundleBehaviour.IsCheckKey && isGAInitialized;
    public static bool IsGAApplicableForUserValueEvent => TQSDKBundleBehaviour.IsCheckKey;

    /// <summary>The value event "user_value_achieved:" + name to GameAnalytics; true when handed over.</summary>
    public static bool DispatchUserValueEventToGA(string eventName)
    {
        try
        {
            TrackCustomEvent("user_value_achieved", new object?[] { eventName });
            TQLog.Log(TAG, "Sending user value event user_value_achieved:" + eventName + " to GameAnalytics");
            return true;
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "NewDesignEvent failed: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// One design event whose id is the name followed by ":" and the text of each present value, in
    /// order; without values the bare name.
    /// </summary>
    public static void TrackCustomEvent(string eventName, object?[]? values) => Design(DesignEventId(eventName, values));

    /// <summary>One design event name:key:value per entry; the bare name without a map.</summary>
    public static void TrackCustomEvent(string eventName, IReadOnlyDictionary<string, object?>? properties)
    {
        if (properties is null)
        {
            Design(eventName ?? "");
            return;
        }
        foreach (var (key, value) in properties)
            Design(string.Format(GameCulture.EnUs, "{0}:{1}:{2}", eventName, key, value));
    }

    /// <summary>A GameAnalytics advert event; adverts show only after analytics started, so nothing is held for later.</summary>
    public static void TrackAdEvent(string action, string adType, string sdkName, string placement)
    {
        if (!isGAInitialized) return;
        // A banner reports every impression: no closure for it.
        var services = SDKServices.Analytics;
        for (int i = 0; i < services.Count; i++)
        {
            try { services[i].NewAdEvent(action, adType, sdkName, placement); }
            catch (Exception e) { TQLog.LogE(TAG, "NewAdEvent failed: " + e.Message); }
        }
    }

    public static void SetGABuildNumber(string build)
    {
        if (!TQSDKBundleBehaviour.IsCheckKey) return;
        TQLog.Log(TQLog.TAG, "SetGABuildNumber: " + build);
        Each(s => s.SetBuild(build), "SetBuildAllPlatforms");
    }

    /// <summary>
    /// The build string GameAnalytics reports, set by the bootstrap before the gates: it is handed
    /// over when GameAnalytics starts, since nothing reaches a service before the player could answer.
    /// </summary>
    public static void SetGameAnalyticsBuild(string build)
    {
        if (isGAInitialized) Each(s => s.SetBuild(build), "SetBuildAllPlatforms");
        else s_pendingBuild = build;
    }

    public static void TrackGameStarted(int level, string? progression02, string? progression03, IDictionary<string, object>? customFields, bool mergeFields) =>
        Progression(GAEventType.ProgressionStart, level, progression02, progression03);

    public static void TrackGameFinished(bool levelComplete, int level, string? progression02, string? progression03, IDictionary<string, object>? customFields, bool mergeFields) =>
        Progression(levelComplete ? GAEventType.ProgressionComplete : GAEventType.ProgressionFail, level, progression02, progression03);

    public static void TrackPurchaseEvent(string currency, int amount, string itemType, string itemId, string cartType)
    {
        if (!TQSDKBundleBehaviour.IsCheckKey) return;
        if (string.IsNullOrEmpty(itemType)) Log.Error("内购商品类型配置错误，检查IAPData");
        if (!isGAInitialized)
        {
            Cache(new CachedGAEvent { EventType = GAEventType.Business, Currency = currency, Amount = amount, ItemType = itemType, ItemId = itemId, CartType = cartType });
            TQLog.Log(TAG, "GA未初始化，缓存 Business 事件: " + itemType);
            return;
        }
        Each(s => s.NewBusinessEvent(currency, amount, itemType, itemId, cartType), "NewBusinessEvent");
        TQLog.Log(TAG, "Sending purchase event " + itemType + " to GameAnalytics");
    }

    // The other services' forwards: their managers come with the next slice of the bundle.
    public static void TrackFaceBookCustomEvent(string eventName, IReadOnlyDictionary<string, object?>? properties)
    {
        if (properties is null || properties.Count == 0) FBMgr.Instance.LogEvent(eventName, null, null);
        else if (!string.IsNullOrEmpty(eventName)) FBMgr.Instance.TrackEvent(eventName, properties);
    }

    public static void TrackFaceBookCustomEvent(string eventName, string param, object? value) => FBMgr.Instance.LogEvent(eventName, param, value);

    public static void TrackFaceBookPurchaseEvent(float amount, string currency, IReadOnlyDictionary<string, object?>? parameters) =>
        FBMgr.Instance.LogPurchase(amount, currency, parameters);
    public static void TrackFireBaseCustomEvent(string eventName, string param, object? value) => FirebaseMgr.Instance.Log_Event(eventName, param, value);
    public static void TrackSingularCustomEvent(string eventName, IReadOnlyDictionary<string, object?>? properties) => SingularMgr.Instance.LogEvent(eventName, properties);
    public static void TrackAppsFlyerCustomEvent(string eventName, IReadOnlyDictionary<string, object?>? properties) =>
        AttributionDispatcher.LogEvent(eventName, properties);
    public static void TrackAttributionPurchaseEvent(StoreProduct product, IReadOnlyDictionary<string, object?>? attributes, int count, string? transactionId = null) =>
        AttributionDispatcher.InAppPurchase(product, attributes, count, transactionId);

    [ThreadStatic] private static StringBuilder? t_id;

    public static string DesignEventId(string eventName, object?[]? values)
    {
        if (values is null || values.Length == 0) return eventName ?? "";
        var sb = t_id ??= new StringBuilder(64);
        sb.Clear().Append(eventName);
        foreach (var v in values)
        {
            if (v is null) continue;
            sb.Append(':');
            if (v is IFormattable f) sb.Append(f.ToString(null, GameCulture.EnUs));
            else sb.Append(v.ToString());
        }
        return sb.ToString();
    }

    private static void Design(string id)
    {
        if (!TQSDKBundleBehaviour.IsCheckKey) return;
        if (!isGAInitialized)
        {
            Cache(new CachedGAEvent { EventType = GAEventType.Design, EventName = id });
            TQLog.Log(TAG, "GA未初始化，缓存 Design 事件: " + id);
            return;
        }
        var services = SDKServices.Analytics;
        for (int i = 0; i < services.Count; i++)
        {
            try { services[i].NewDesignEvent(id); }
            catch (Exception e) { TQLog.LogE(TAG, "NewDesignEvent failed: " + e.Message); }
        }
        if (TQLog.IsDebugOn) TQLog.Log(TAG, "Sending event " + id + " to GameAnalytics");
    }

    private static void Progression(GAEventType type, int level, string? progression02, string? progression03)
    {
        if (!TQSDKBundleBehaviour.IsCheckKey) return;
        string p1 = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!isGAInitialized)
        {
            Cache(new CachedGAEvent { EventType = type, Progression01 = p1, Progression02 = progression02, Progression03 = progression03 });
            TQLog.Log(TAG, type == GAEventType.ProgressionStart ? "GA未初始化，缓存 Start 事件: " + p1 : "GA未初始化，缓存 " + StatusName(type) + " 事件: " + p1);
            return;
        }
        Each(s => s.NewProgressionEvent(StatusName(type), p1, progression02, progression03), "NewProgressionEvent");
        TQLog.Log(TAG, type == GAEventType.ProgressionStart ? "Sending event Start " + p1 + " to GameAnalytics" : "Sending event " + StatusName(type) + " " + p1 + " to GameAnalytics");
    }

    private static void Cache(CachedGAEvent e)
    {
        if (cachedGAEvents.Count >= MaxCachedGAEvents)
        {
            cachedGAEvents.RemoveAt(0);
            if (!s_cacheDropWarned) TQLog.LogW(TAG, "more than " + MaxCachedGAEvents + " GameAnalytics calls before it started; the oldest are dropped");
            s_cacheDropWarned = true;
        }
        cachedGAEvents.Add(e);
    }

    private static string StatusName(GAEventType type) => type switch
    {
        GAEventType.ProgressionStart => "Start",
        GAEventType.ProgressionComplete => "Complete",
        _ => "Fail",
    };

    // Each analytics service in its own guard: one that fails does not keep the event from the others.
    private static void Each(Action<IAnalyticsSdk> call, string operation = "NewDesignEvent")
    {
        var services = SDKServices.Analytics;
        for (int i = 0; i < services.Count; i++)
        {
            try { call(services[i]); }
            catch (Exception e) { TQLog.LogE(TAG, operation + " failed: " + e.Message); }
        }
    }

    internal static void Reset()
    {
        cachedGAEvents.Clear();
        isGAInitialized = false;
        s_cacheDropWarned = false;
        s_pendingBuild = null;
        Settings = null;
    }

    /// <summary>
    /// Lets a test of the game send its events at once, as after a start-up from the store with the
    /// gates through.
    /// </summary>
    internal static void StartForTests()
    {
        TQSDKBundleBehaviour.IsCheckKey = true;
        InstantiateGameAnalytics();
    }
}

/// <summary>The forwarder to the attribution service.</summary>
public static class AttributionDispatcher
{
    public static void Init() => AppsFlyerMgr.Instance.Init();

    public static void LogEvent(string eventName, IReadOnlyDictionary<string, object?>? properties)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        AppsFlyerMgr.Instance.LogEvent(eventName, properties);
    }

    public static void InAppPurchase(StoreProduct? product, IReadOnlyDictionary<string, object?>? attributes, int count, string? transactionId = null)
    {
        if (product is null) return;
        AppsFlyerMgr.Instance.InAppPurchase(product, attributes, count < 1 ? 1 : count, transactionId);
    }
}
