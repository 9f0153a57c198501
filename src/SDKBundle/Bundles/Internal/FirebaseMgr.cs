/*
 * Starts Firebase once and routes events, user properties and purchases to it, holding them while
 * isInit is false. Init runs the revenue setup, subscribes to ad revenue and consent changes, then
 * asks for the dependency check, whose answer reaches OnDependencyCheck. "Available" sets isInit,
 * applies consent and sends what was held; another status clears it. Both outcomes lead on to
 * GameAnalytics, by way of the A/B system when Firebase is ready and the remote configuration is
 * the one in use. The dependency answer is static, so other code can subscribe before or after it
 * is known.
 */
using System.Globalization;
using Burrowkeeps.Engine;
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal.GDPR;

namespace Quorvane.Bundles.Internal;

/// <summary>
/// Firebase Analytics for the bundle: the dependency check, consent by the player's answer, events,
/// user properties and purchases. What is asked before Firebase is ready waits in memory and goes
/// out once it is; readiness then starts the A/B system and GameAnalytics.
/// </summary>
public sealed partial class FirebaseMgr : Singleton<FirebaseMgr>
{
    public const string TAG = "[Firebase]";
    public const int USER_PROPERTY_VALUE_MAX_LENGTH = 36;

    /// <summary>Most requests of each kind held before readiness; the oldest are dropped first.</summary>
    public const int MaxHeld = 200;

    /// <summary>One purchase waiting to be logged.</summary>
    public sealed class PurchaseData
    {
        public string TransactionId = "";
        public string Currency = "";
        public string Value = "";
        public double DefaultPrice;
    }

    /// <summary>
    /// Null until the check has answered, then its result, so that SubscribeToDependencyCheck can
    /// tell "not yet" from "failed".
    /// </summary>
    private static bool? s_dependencyCheckAvailable;
    private static Action<bool>? s_onDependencyCheckCompleted;

    /// <summary>
    /// Keyed by name, so a later value replaces an earlier one still waiting; MaxHeld doesn't apply
    /// here.
    /// </summary>
    private readonly Dictionary<string, string?> m_pendingUserProperties = new(StringComparer.Ordinal);
    private readonly List<string> storedEvent = new();
    private readonly List<(string Name, IReadOnlyDictionary<string, object?> Map)> storedComplexEvent = new();
    private readonly List<(string Name, IReadOnlyList<FirebaseParameter> Parameters)> storedParameterEvent = new();
    private readonly List<PurchaseData> purchaseDatas = new();
    /// <summary>
    /// Kinds already warned about, so a full list logs one line and not one per dropped item.
    /// </summary>
    private readonly HashSet<string> _dropWarned = new(StringComparer.Ordinal);
    private bool _started;

    /// <summary>Firebase is ready: set once, when the dependency check reports success.</summary>
    public bool isInit { get; private set; }

    public bool IsInitialized => isInit;

    private static IFirebaseAnalytics? Sdk => SDKServices.Vendors?.Firebase;

    public void Init()
    {
        if (_started) return;
        _started = true;
        GameCulture.Apply();
        // The revenue setup runs before the subscription below, so an impression paid straight
        // after it finds that setup done.
        InitAdRevenueThresholds();
        InitFilteredAdRevenueEvents();
        LoadPendingRevenueEvents();
        if (SDKServices.Ads is { } ads) ads.RevenuePaid += OnAdRevenuePaid;
        // An answer given before readiness needs no call here, because OnDependencyCheck applies
        // the current one.
        ConsentMgr.Instance.ChoicesChanged += _ => { if (isInit) GrantAnalyticsConsent(); };
        var sdk = Sdk;
        if (sdk is null)
        {
            // Without an SDK the failure path runs at once, so subscribers still get their answer
            // and GameAnalytics is still tried.
            OnDependencyCheck("Unavailable");
            return;
        }
        sdk.CheckAndFixDependencies(OnDependencyCheck);
    }

    public static void SubscribeToDependencyCheck(Action<bool> callback)
    {
        if (s_dependencyCheckAvailable is bool done) callback(done);
        else s_onDependencyCheckCompleted += callback;
    }

    private void OnDependencyCheck(string status)
    {
        bool available = status == "Available";
        s_dependencyCheckAvailable = available;
        // The answer is stored and the list taken before the callbacks run, so one that subscribes
        // again is answered at once. They run while isInit is still false, so events they log are
        // held, then sent or dropped further down.
        var waiting = s_onDependencyCheckCompleted;
        s_onDependencyCheckCompleted = null;
        waiting?.Invoke(available);
        if (!available)
        {
            Log.Error("Could not resolve all Firebase dependencies: " + status);
            // Firebase stays idle for the rest of the run: what waited for it would wait for ever.
            int dropped = storedEvent.Count + storedComplexEvent.Count + storedParameterEvent.Count + purchaseDatas.Count + m_pendingUserProperties.Count;
            storedEvent.Clear();
            storedComplexEvent.Clear();
            storedParameterEvent.Clear();
            purchaseDatas.Clear();
            m_pendingUserProperties.Clear();
            if (dropped > 0) TQLog.LogW(TAG, "Firebase is unavailable; " + dropped + " held requests were dropped");
            HandleFirebaseInitFailure();
            return;
        }
        TQLog.Log(TQLog.TAG, "Initializing Firebase");
        // Must precede the flushes: with isInit false, TrackEvent would put each event back into a
        // list that is then cleared, and SetUserProperty would return without sending. Consent
        // follows directly, so that held events go out under the player's choice.
        isInit = true;
        GrantAnalyticsConsent();
        FlushPendingUserProperties();
        TrackStoredEvent();
        TQMilestoneTracker.FlushPendingFirebase();
        FlushPendingRevenueEvents();
        InitializeABAndGA();
        StartMurelRemotePlan();
    }

    private static void StartMurelRemotePlan()
    {
        try { MurelRemotePlan.StartFetch(); }
        catch (Exception e) { TQLog.LogE(TAG, "Start murel remote plan failed: " + e.Message); }
    }

    /// <summary>
    /// The four consent types as the player answered: all granted where consent is not required,
    /// otherwise what was given, and denied without an answer. A later answer sets them again.
    /// </summary>
    private void GrantAnalyticsConsent()
    {
        var gate = ConsentMgr.Instance;
        var granted = gate.Status == ConsentStatus.NotRequired ? ConsentChoices.All : gate.Choices ?? ConsentChoices.None;
        try { Sdk?.SetConsent(granted); }
        catch (Exception e) { TQLog.LogE(TAG, "SetConsent failed: " + e.Message); }
    }

    private void FlushPendingUserProperties()
    {
        foreach (var (name, value) in m_pendingUserProperties) SetUserProperty(name, value);
        m_pendingUserProperties.Clear();
    }

    /// <summary>
    /// Order is kept within a kind but not between kinds: a purchase held after a plain event is
    /// sent before it. The lists are cleared whatever the calls return, so a failed send isn't
    /// repeated.
    /// </summary>
    private void TrackStoredEvent()
    {
        foreach (var p in purchaseDatas.ToArray()) TrackPurchaseEvent(p);
        purchaseDatas.Clear();
        foreach (var e in storedEvent.ToArray()) TrackEvent(e, null);
        storedEvent.Clear();
        foreach (var (name, map) in storedComplexEvent.ToArray()) TrackEvent(name, map);
        storedComplexEvent.Clear();
        foreach (var (name, list) in storedParameterEvent.ToArray()) Log_Event(name, list);
        storedParameterEvent.Clear();
    }

    /// <summary>
    /// Local configuration wins if both are enabled. In the remote case GameAnalytics starts only
    /// from the A/B system's callback, whether that reports success or failure.
    /// </summary>
    private static void InitializeABAndGA()
    {
        if (SDKBundle.IsLocalBuildConfigEnabled())
        {
            TQLog.Log(TAG, "LocalAB模式，版本号已设置，直接初始化GA");
            InitializeGameAnalytics();
        }
        else if (SDKBundle.IsRemoteBuildConfigEnabled())
        {
            TQLog.Log(TAG, "RemoteConfig已启用，开始初始化AB系统");
            InitializeABSystem();
        }
        else
        {
            TQLog.Log(TAG, "远程未启用，使用默认版本号初始化GA");
            InitializeGAWithDefaultVersion();
        }
    }

    private static void InitializeABSystem()
    {
        ABManager.Instance.Initialize(ABManager.Instance.GetCurrentConfigKey(), success =>
        {
            if (success) TQLog.Log(TAG, "AB系统初始化成功 - 分组: " + ABManager.Clip(ABManager.Instance.GetCurrentGroup()));
            else TQLog.LogW(TAG, "AB系统初始化失败");
            InitializeGameAnalytics();
        });
    }

    /// <summary>
    /// The build is set before GameAnalytics is created; if setting it throws, the error is logged
    /// and creation goes on.
    /// </summary>
    private static void InitializeGAWithDefaultVersion()
    {
        try
        {
            AnalyticsManager.SetGameAnalyticsBuild(SDKBundle.ApplicationVersion);
            TQLog.Log(TAG, "使用默认版本号: " + SDKBundle.ApplicationVersion);
        }
        catch (Exception e) { TQLog.LogE(TAG, "默认版本号设置失败: " + e.Message); }
        InitializeGameAnalytics();
    }

    private static void InitializeGameAnalytics()
    {
        if (!TQSDKBundleBehaviour.IsCheckKey)
        {
            TQLog.LogW(TAG, "安装来源验证未通过，跳过GameAnalytics初始化");
            return;
        }
        try
        {
            AnalyticsManager.InstantiateGameAnalytics();
            TQLog.Log(TAG, "GameAnalytics初始化完成");
        }
        catch (Exception e) { TQLog.LogE(TAG, "GameAnalytics初始化失败: " + e.Message); }
    }

    /// <summary>
    /// Without Firebase the A/B system isn't started: a remote configuration falls back to the
    /// application version, as when neither kind is enabled.
    /// </summary>
    private static void HandleFirebaseInitFailure()
    {
        TQLog.LogW(TAG, "Firebase初始化失败，执行降级处理");
        if (SDKBundle.IsLocalBuildConfigEnabled())
        {
            TQLog.Log(TAG, "LocalAB模式降级处理：保留已设置的分组版本号，直接初始化GA");
            InitializeGameAnalytics();
        }
        else InitializeGAWithDefaultVersion();
    }

    /// <summary>One event with at most one parameter; a value without a parameter name is refused.</summary>
    public bool Log_Event(string? eventName, string? param = null, object? obj = null)
    {
        if (string.IsNullOrEmpty(eventName)) return false;
        if (obj is not null && string.IsNullOrEmpty(param))
        {
            TQLog.LogE(TAG, "Log_Event 调用参数不完整：eventName=" + eventName + " 传了 obj 但 param 为空，事件未上传");
            return false;
        }
        var map = obj is not null ? new Dictionary<string, object?> { [param!] = obj } : null;
        return TrackEvent(eventName, map);
    }

    /// <summary>One event per map entry, each with that one parameter; the bare event without a map.</summary>
    public bool TrackEvent(string eventName, IReadOnlyDictionary<string, object?>? eventParam)
    {
        // True here means held, not sent. The map is kept by reference, so it must not change
        // before the flush.
        if (!isInit)
        {
            if (eventParam is null) Hold(storedEvent, eventName, "plain events");
            else Hold(storedComplexEvent, (eventName, eventParam), "map events");
            return true;
        }
        try
        {
            var sdk = Sdk;
            if (sdk is null) return true;
            // A map of level 3 and mode "hard" gives two events of the same name, one with level
            // "3", the other with mode "hard"; an empty map sends nothing and still returns true.
            // Values become text through GameCulture.EnUs, so their format doesn't follow the
            // device.
            if (eventParam is null) sdk.LogEvent(eventName);
            else foreach (var (key, value) in eventParam) sdk.LogEvent(eventName, key, string.Format(GameCulture.EnUs, "{0}", value));
            return true;
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "LogEvent failed: " + e.Message);
            return false;
        }
    }

    /// <summary>One event with a parameter list. The revenue path calls this from its own thread, only once ready.</summary>
    public bool Log_Event(string? eventName, IReadOnlyList<FirebaseParameter>? parameters)
    {
        if (string.IsNullOrEmpty(eventName)) return false;
        if (!isInit)
        {
            // An empty list counts as no parameters and joins the plain events. Hold changes its
            // list without a lock, which is why another thread may call this only after isInit is
            // true.
            if (parameters is { Count: > 0 }) Hold(storedParameterEvent, (eventName, parameters), "parameter events");
            else Hold(storedEvent, eventName, "plain events");
            return true;
        }
        if (parameters is null || parameters.Count == 0) return TrackEvent(eventName, null);
        try
        {
            Sdk?.LogEvent(eventName, parameters);
            return true;
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "LogEvent failed: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Shortens the value on both paths; SetUserProperty itself neither shortens nor holds, and
    /// ignores a call made before readiness.
    /// </summary>
    public void SetUserPropertyWhenReady(string? name, string? value)
    {
        if (string.IsNullOrEmpty(name)) return;
        value = TruncateUserPropertyValue(value);
        if (isInit) SetUserProperty(name, value);
        else m_pendingUserProperties[name] = value;
    }

    public void SetUserProperty(string? name, string? value)
    {
        if (!isInit || string.IsNullOrEmpty(name)) return;
        try { Sdk?.SetUserProperty(name, value); }
        catch (Exception e) { TQLog.LogE(TAG, "SetUserProperty 失败: " + name + ", " + e.Message); }
    }

    /// <summary>
    /// Counts chars: 37 become the first 36, while 36 or fewer, and null, come back unchanged.
    /// </summary>
    public static string? TruncateUserPropertyValue(string? value) =>
        value is not null && value.Length > USER_PROPERTY_VALUE_MAX_LENGTH ? value[..USER_PROPERTY_VALUE_MAX_LENGTH] : value;

    /// <summary>A completed purchase: its net price as Firebase's "purchase" event, and the total revenue.</summary>
    public void Log_Purchase(StoreProduct product, float defaultPrice, string? transactionId = null)
    {
        // Value is the store price in the product's own currency, DefaultPrice the caller's price,
        // later reported as USD; both are multiplied by PRICE_MUL. If that were 0.5, a store price
        // of 10 and a default price of 4 would give "5" and 2.
        var data = new PurchaseData
        {
            TransactionId = transactionId ?? "",
            Currency = product.IsoCurrencyCode,
            Value = ((double)product.LocalizedPrice * (double)SDKBundle.PRICE_MUL).ToString(GameCulture.EnUs),
            DefaultPrice = defaultPrice * SDKBundle.PRICE_MUL,
        };
        if (isInit) TrackPurchaseEvent(data);
        else Hold(purchaseDatas, data, "purchases");
    }

    /// <summary>
    /// Sends two events for one purchase: "purchase" with the store amount, then Total_Revenue with
    /// DefaultPrice.
    /// </summary>
    public void TrackPurchaseEvent(PurchaseData? purchaseData)
    {
        if (purchaseData is null) return;
        Log_Event("purchase", new[]
        {
            FirebaseParameter.Of("transaction_id", purchaseData.TransactionId),
            FirebaseParameter.Of("affiliation", "Google Store"),
            FirebaseParameter.Of("currency", purchaseData.Currency),
            FirebaseParameter.Of("value", purchaseData.Value),
            FirebaseParameter.Of("tax", ""),
            FirebaseParameter.Of("shipping", ""),
            FirebaseParameter.Of("coupon", ""),
        });
        LogTotalRevenue(purchaseData.DefaultPrice);
    }

    public void LogTotalRevenue(double totalRevenue) =>
        Log_Event("Total_Revenue", new[] { FirebaseParameter.Of("value", totalRevenue), FirebaseParameter.Of("currency", "USD") });

    private void Hold<T>(List<T> list, T item, string kind)
    {
        // With 200 waiting, the 201st removes the one at index 0 and is added at the end, so the
        // newest 200 remain. FBMgr does the reverse and refuses the new one.
        if (list.Count >= MaxHeld)
        {
            list.RemoveAt(0);
            if (_dropWarned.Add(kind)) TQLog.LogW(TAG, "more than " + MaxHeld + " " + kind + " before Firebase was ready; the oldest are dropped");
        }
        list.Add(item);
    }

    /// <summary>
    /// Clears just the static state; held requests, isInit and _started belong to the instance.
    /// Subscribers still waiting are forgotten without a call.
    /// </summary>
    internal static void Reset()
    {
        s_dependencyCheckAvailable = null;
        s_onDependencyCheckCompleted = null;
    }
}
