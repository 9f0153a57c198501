/*
 * Declares the interfaces the game uses to reach its analytics, attribution and messaging vendors,
 * with simulated implementations that record calls in place of sending them. A recording method
 * builds a short text for memory and a parameter writer for the log, and passes both to
 * VendorStandIn.Call, which may throw on request, then stores the text and writes the log line.
 * Firebase's dependency check and AppsFlyer's conversion data are answered later, from Tick, so
 * they need frame time to arrive; Facebook and messaging answer inside the call unless
 * initialisation is held. VendorServices.Create builds the set around one shared EventsLog.
 */
using System.Globalization;
using System.Text.Json;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Services;

/// <summary>A Firebase event parameter: a name with a text or a number.</summary>
public readonly record struct FirebaseParameter(string Name, string? Text, double Number, bool IsNumber)
{
    /// <summary>
    /// Text may be null and stays null. IsNumber is what tells the two kinds apart, because Number
    /// is 0 here and 0 is also a valid number.
    /// </summary>
    public static FirebaseParameter Of(string name, string? text) => new(name, text, 0, false);
    /// <summary>
    /// Leaves Text null, so a reader must look at IsNumber before choosing which field to use.
    /// </summary>
    public static FirebaseParameter Of(string name, double number) => new(name, null, number, true);
}

/// <summary>Firebase Analytics: the dependency check, consent, events and user properties.</summary>
public interface IFirebaseAnalytics
{
    /// <summary>Checks the dependencies; <paramref name="done"/> gets "Available" or the reason, on the main thread.</summary>
    void CheckAndFixDependencies(Action<string> done);
    void SetConsent(ConsentChoices granted);
    void LogEvent(string name);
    void LogEvent(string name, string parameter, string value);
    void LogEvent(string name, IReadOnlyList<FirebaseParameter> parameters);
    void SetUserProperty(string name, string? value);
}

/// <summary>Singular attribution: credentials, events, purchases and ad revenue.</summary>
public interface ISingularSdk
{
    void Configure(string apiKey, string secret, string facebookAppId, float priceMultiplier);
    void SetGlobalProperty(string key, string value, bool overrideExisting);
    void Initialize();
    void Event(string name);
    void Event(IReadOnlyDictionary<string, object?> attributes, string name);
    void InAppPurchase(StoreProduct product, IReadOnlyDictionary<string, object?>? attributes, bool isRestored);
    void AdRevenue(string mediationPlatform, string currency, double revenue, string adUnitId, string networkName, string? placement);
}

/// <summary>The Facebook app-events service.</summary>
public interface IFacebookSdk
{
    bool IsInitialized { get; }
    /// <summary>
    /// The callback may run before Init returns: FacebookStandIn calls it directly unless its
    /// initialisation is held. Anything the callback relies on has to be ready before this call.
    /// </summary>
    void Init(Action onInitComplete, Action<bool> onHideUnity);
    void SetAutoLogAppEventsEnabled(bool enabled);
    void SetAdvertiserTrackingEnabled(bool enabled);
    void ActivateApp();
    void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters);
    void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object?>? parameters);
}

/// <summary>Receives the attribution service's conversion callbacks.</summary>
public interface IConversionListener
{
    void OnConversionDataSuccess(string conversionData);
    void OnConversionDataFail(string error);
    void OnAppOpenAttribution(string attributionData);
    void OnAppOpenAttributionFailure(string error);
}

/// <summary>The AppsFlyer attribution service.</summary>
public interface IAppsFlyerSdk
{
    void SetIsDebug(bool debug);
    /// <summary>
    /// Hands over the key and the listener only; the conversion answer is set going by StartSDK, so
    /// this comes first.
    /// </summary>
    void InitSDK(string devKey, string? appId, IConversionListener listener);
    void SetDeepLinkTimeout(long milliseconds);
    void StartSDK();
    void SendEvent(string name, IReadOnlyDictionary<string, string> values);
    void LogAdRevenue(string monetizationNetwork, string mediationNetwork, string currency, double revenue, IReadOnlyDictionary<string, string> parameters);
    void UpdateServerUninstallToken(string token);
    string GetAppsFlyerId();
    /// <summary>The callback text as a map, or null when it is not a JSON object.</summary>
    IReadOnlyDictionary<string, object?>? CallbackStringToDictionary(string text);
}

/// <summary>Firebase Messaging: the device's token, now and when it changes.</summary>
public interface IFirebaseMessaging
{
    /// <summary>
    /// Raised separately from GetToken: asking for the current token does not raise it.
    /// </summary>
    event Action<string?>? TokenReceived;
    /// <summary>The current token on the main thread; null when the request failed.</summary>
    void GetToken(Action<string?> done);
}

/// <summary>The mediation service's own event tracking.</summary>
public interface IMediationEventTracking
{
    void TrackEvent(string name, IReadOnlyDictionary<string, string>? data);
}

/// <summary>
/// Never leaves the caller without an answer, while Unavailable answers with a reason. The two
/// exercise different paths: one waits, the other gets a refusal.
/// </summary>
public enum FirebaseDependencies { Available, Unavailable, Never }

/// <summary>How the Firebase stand-in answers its dependency check.</summary>
public sealed class FirebaseScript
{
    /// <summary>
    /// Read twice: Never counts when the check is requested, and Available or not is decided when
    /// the delay has run out.
    /// </summary>
    public FirebaseDependencies Dependencies { get; set; } = FirebaseDependencies.Available;
    /// <summary>
    /// Copied into each check as it is requested, so a later change affects only later checks.
    /// </summary>
    public float DelaySeconds { get; set; } = 0.5f;
}

/// <summary>
/// The analytics vendors of this build. Each call is recorded in order (tests read
/// <see cref="Calls"/>) and, with an events log, written there as one line; keys show only as "set"
/// or "missing". A vendor told to throw on an operation throws there.
/// </summary>
public abstract class VendorStandIn(string vendor, EventsLog? log)
{
    /// <summary>
    /// Guards _calls only; EventsLog has a lock of its own.
    /// </summary>
    private readonly object _lock = new();
    private readonly List<string> _calls = new();

    public string Vendor { get; } = vendor;
    public EventsLog? EventsLog { get; } = log;

    /// <summary>Operations that throw when called ("LogEvent", "Initialize", …).</summary>
    public HashSet<string> Throws { get; } = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Calls
    {
        // Returns a copy taken under the lock, so a reader can go through it while another thread
        // records. Calls made later do not show up in a list already taken.
        get { lock (_lock) return _calls.ToArray(); }
    }

    public void ClearCalls()
    {
        lock (_lock) _calls.Clear();
    }

    /// <summary>
    /// The common path of the recorded operations. "operation" is matched against Throws, "record"
    /// goes to Calls, and the rest makes the log line. "parameters" runs inside the already open
    /// "params" object, so it may write properties only. Values come in through "state", which lets
    /// the callers use static lambdas that capture nothing.
    /// </summary>
    protected void Call<TState>(string operation, string kind, string name, string record, TState state, Action<Utf8JsonWriter, TState>? parameters)
    {
        // Comes before both recordings, so a failed operation leaves no trace in Calls or in the
        // log. Callers that change their own state after Call do not reach that step either.
        if (Throws.Contains(operation)) throw new InvalidOperationException(Vendor + " " + operation + " failed (simulated)");
        lock (_lock) _calls.Add(record);
        // Runs after the lock is released, so writing to disk does not hold up readers of Calls.
        // Without a log the call lives in memory only.
        EventsLog?.Write(Vendor, kind, name, state, parameters);
    }

    /// <summary>
    /// For calls without parameters: the log line still has a "params" object, an empty one.
    /// </summary>
    protected void Call(string operation, string kind, string name, string record) => Call<object?>(operation, kind, name, record, null, null);

    /// <summary>
    /// Reduces a key or token to whether it is there, so its text does not enter the output. Null,
    /// empty and blank text all count as missing.
    /// </summary>
    protected static string Set(string? secret) => string.IsNullOrWhiteSpace(secret) ? "missing" : "set";

    /// <summary>
    /// Writes one property whatever the value's type, keeping numbers and booleans as JSON values
    /// where a case below covers them.
    /// </summary>
    protected static void WriteValue(Utf8JsonWriter w, string key, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(key); break;
            case int i: w.WriteNumber(key, i); break;
            case long l: w.WriteNumber(key, l); break;
            // JSON has no NaN or infinity and the writer throws on them. The guard sends such
            // values on to the default case, which writes them as text, for example "NaN".
            case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
            case bool b: w.WriteBoolean(key, b); break;
            // Types without a case end here as invariant text: a decimal 1.5 becomes the string
            // "1.5" in any system language.
            default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}

public sealed class FirebaseStandIn : VendorStandIn, IFirebaseAnalytics, IServiceTick
{
    /// <summary>
    /// Due is the time left in seconds, not a moment on a clock; Tick counts it down.
    /// </summary>
    private readonly List<(float Due, Action<string> Done)> _checks = new();

    public FirebaseStandIn(FirebaseScript? script = null, EventsLog? log = null) : base("Firebase", log) => Script = script ?? new FirebaseScript();

    public FirebaseScript Script { get; }

    /// <summary>
    /// The answer does not come inside this call, even with a delay of 0: Tick delivers it. If the
    /// operation is told to throw, nothing is queued.
    /// </summary>
    public void CheckAndFixDependencies(Action<string> done)
    {
        Call("CheckAndFixDependencies", "init", "dependency_check", "check");
        // The request is recorded, but it is not queued, so "done" is not called.
        if (Script.Dependencies == FirebaseDependencies.Never) return;
        _checks.Add((Script.DelaySeconds, done));
    }

    public void Tick(float unscaledDeltaSeconds)
    {
        // With a delay of 0.5 and ticks of 0.2 the time left goes 0.3, 0.1, -0.1, and the third
        // tick answers. A check that "done" itself adds goes to the end of the list and is counted
        // down in this same pass.
        for (int i = 0; i < _checks.Count; i++)
        {
            var (due, done) = _checks[i];
            due -= unscaledDeltaSeconds;
            if (due > 0f) { _checks[i] = (due, done); continue; }
            // Removed before the callback, so it is answered once even if the callback requests
            // another check. Stepping the index back keeps the entry that slides into this place
            // from being skipped.
            _checks.RemoveAt(i--);
            done(Script.Dependencies == FirebaseDependencies.Available ? "Available" : "UnavailableOther");
        }
    }

    /// <summary>
    /// The log spells out the four consent flags as "granted" or "denied"; Calls holds the text
    /// form of the whole value.
    /// </summary>
    public void SetConsent(ConsentChoices granted) =>
        Call("SetConsent", "consent", "consent", "consent:" + granted, granted, static (w, c) =>
        {
            w.WriteString("analytics_storage", c.AnalyticsStorage ? "granted" : "denied");
            w.WriteString("ad_storage", c.AdStorage ? "granted" : "denied");
            w.WriteString("ad_user_data", c.AdUserData ? "granted" : "denied");
            w.WriteString("ad_personalization", c.AdPersonalization ? "granted" : "denied");
        });

    public void LogEvent(string name) => Call("LogEvent", "event", name, "event:" + name);

    public void LogEvent(string name, string parameter, string value) =>
        Call("LogEvent", "event", name, "event:" + name + ":" + parameter + "=" + value, (parameter, value), static (w, p) => w.WriteString(p.parameter, p.value));

    public void LogEvent(string name, IReadOnlyList<FirebaseParameter> parameters)
    {
        var record = new System.Text.StringBuilder("event:").Append(name);
        // "R" with the invariant culture gives text that reads back to the same number and uses a
        // point in any language: a number 2.5 named "level" adds ":level=2.5". A null text adds
        // nothing after the equals sign.
        foreach (var p in parameters) record.Append(':').Append(p.Name).Append('=').Append(p.IsNumber ? p.Number.ToString("R", CultureInfo.InvariantCulture) : p.Text);
        Call("LogEvent", "event", name, record.ToString(), parameters, static (w, list) =>
        {
            foreach (var p in list)
            {
                // A number that is not finite cannot be written as JSON. One made by Of has a null
                // Text, so it appears in the log as null, while Calls still shows "NaN" or the
                // infinity.
                if (p.IsNumber && double.IsFinite(p.Number)) w.WriteNumber(p.Name, p.Number);
                else w.WriteString(p.Name, p.Text);
            }
        });
    }

    /// <summary>
    /// A null value is logged as JSON null and leaves nothing after the equals sign in Calls.
    /// </summary>
    public void SetUserProperty(string name, string? value) =>
        Call("SetUserProperty", "user_property", name, "user_property:" + name + "=" + value, value, static (w, v) => w.WriteString("value", v));
}

public sealed class SingularStandIn(EventsLog? log = null) : VendorStandIn("Singular", log), ISingularSdk
{
    /// <summary>
    /// Filled by Configure and reported by Initialize. Before Configure the texts are null, which
    /// Initialize shows as "missing", and the multiplier is 0.
    /// </summary>
    private (string ApiKey, string Secret, string FacebookAppId, float Multiplier) _config;
    /// <summary>
    /// Kept in the order added and written out by Initialize, so a property set after that call is
    /// on no log line.
    /// </summary>
    private readonly List<(string Key, string Value)> _globals = new();

    public void Configure(string apiKey, string secret, string facebookAppId, float priceMultiplier) =>
        _config = (apiKey ?? "", secret ?? "", facebookAppId ?? "", priceMultiplier);

    public void SetGlobalProperty(string key, string value, bool overrideExisting) => _globals.Add((key, value));

    /// <summary>
    /// Configure and SetGlobalProperty record nothing themselves; what they stored appears here, so
    /// they belong before this call. The instance is passed as state so that the static lambda can
    /// read its fields.
    /// </summary>
    public void Initialize() =>
        Call("Initialize", "init", "Singular", "init", this, static (w, s) =>
        {
            w.WriteString("apiKey", Set(s._config.ApiKey));
            w.WriteString("secret", Set(s._config.Secret));
            w.WriteString("facebookAppId", Set(s._config.FacebookAppId));
            w.WriteNumber("priceMultiplier", s._config.Multiplier);
            foreach (var (k, v) in s._globals) w.WriteString(k, v);
        });

    public void Event(string name) => Call("Event", "event", name, "event:" + name);

    /// <summary>
    /// Calls gets only the number of attributes: two attributes on "room" give "event:room:2".
    /// Their names and values are in the log.
    /// </summary>
    public void Event(IReadOnlyDictionary<string, object?> attributes, string name) =>
        Call("Event", "event", name, "event:" + name + ":" + attributes.Count, attributes, static (w, a) =>
        {
            foreach (var (k, v) in a) WriteValue(w, k, v);
        });

    public void InAppPurchase(StoreProduct product, IReadOnlyDictionary<string, object?>? attributes, bool isRestored) =>
        Call("InAppPurchase", "purchase", product.Id, "purchase:" + product.Id, (product, isRestored), static (w, p) =>
        {
            w.WriteString("currency", p.product.IsoCurrencyCode);
            w.WriteNumber("price", p.product.LocalizedPrice);
            w.WriteBoolean("restored", p.isRestored);
        });

    public void AdRevenue(string mediationPlatform, string currency, double revenue, string adUnitId, string networkName, string? placement) =>
        Call("AdRevenue", "ad_revenue", adUnitId, "ad_revenue:" + adUnitId + ":" + revenue.ToString("R", CultureInfo.InvariantCulture),
            (mediationPlatform, currency, revenue, networkName, placement), static (w, p) =>
            {
                w.WriteString("mediation_platform", p.mediationPlatform);
                w.WriteString("currency", p.currency);
                // The writer throws on NaN and infinity, so such a revenue is left out of the log
                // line. The text in Calls still shows it.
                if (double.IsFinite(p.revenue)) w.WriteNumber("revenue", p.revenue);
                w.WriteString("network_name", p.networkName);
                w.WriteString("placement", p.placement);
            });
}

public sealed class FacebookStandIn(EventsLog? log = null) : VendorStandIn("Facebook", log), IFacebookSdk
{
    public bool IsInitialized { get; private set; }

    /// <summary>Initialisation that never completes, as with no network at the first start.</summary>
    public bool HoldInit { get; set; }

    /// <summary>
    /// Holds one callback: a second held Init replaces the first.
    /// </summary>
    private Action? _pendingInit;

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        // If Init is told to throw, it does so here, before IsInitialized changes or a callback is
        // kept.
        Call("Init", "init", "Facebook", "init");
        if (HoldInit)
        {
            _pendingInit = onInitComplete;
            return;
        }
        // Set before the callback, so code in the callback already sees the service as
        // initialised.
        IsInitialized = true;
        onInitComplete();
    }

    /// <summary>Completes a held initialisation.</summary>
    public void CompleteInit()
    {
        IsInitialized = true;
        var done = _pendingInit;
        // Cleared before the callback runs, so completing twice calls it once, and an Init held
        // from within the callback is not wiped out. With nothing held, CompleteInit only sets
        // IsInitialized.
        _pendingInit = null;
        done?.Invoke();
    }

    public void SetAutoLogAppEventsEnabled(bool enabled) =>
        Call("SetAutoLogAppEventsEnabled", "auto_log_app_events", "auto_log_app_events", "auto_log:" + enabled, enabled, static (w, e) => w.WriteBoolean("enabled", e));

    public void SetAdvertiserTrackingEnabled(bool enabled) =>
        Call("SetAdvertiserTrackingEnabled", "advertiser_tracking", "advertiser_tracking", "advertiser_tracking:" + enabled, enabled, static (w, e) => w.WriteBoolean("enabled", e));

    public void ActivateApp() => Call("ActivateApp", "event", "fb_mobile_activate_app", "activate");

    /// <summary>
    /// Null parameters add nothing to the text in Calls, while an empty map still adds a colon:
    /// "event:x" against "event:x:". valueToSum is not part of that text; it is a property of the
    /// log line, left out when null.
    /// </summary>
    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters) =>
        Call("LogAppEvent", "event", name, "event:" + name + (parameters is null ? "" : ":" + string.Join(",", parameters.Select(kv => kv.Key + "=" + Convert.ToString(kv.Value, CultureInfo.InvariantCulture)))),
            (valueToSum, parameters), static (w, p) =>
            {
                if (p.valueToSum is float v) w.WriteNumber("valueToSum", v);
                if (p.parameters is not null) foreach (var (k, val) in p.parameters) WriteValue(w, k, val);
            });

    /// <summary>
    /// An amount of 4.99 in USD is recorded as "purchase:4.99:USD"; the other parameters go only to
    /// the log.
    /// </summary>
    public void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object?>? parameters) =>
        Call("LogPurchase", "purchase", "fb_mobile_purchase", "purchase:" + amount.ToString("R", CultureInfo.InvariantCulture) + ":" + currency, (amount, currency, parameters), static (w, p) =>
        {
            w.WriteNumber("amount", p.amount);
            w.WriteString("currency", p.currency);
            if (p.parameters is not null) foreach (var (k, val) in p.parameters) WriteValue(w, k, val);
        });
}

/// <summary>What the attribution stand-in answers: conversion data (a JSON text, or any text) or a failure.</summary>
public sealed class AppsFlyerScript
{
    public string? Conversion { get; set; } = "{\"af_status\":\"Organic\",\"is_first_launch\":true}";
    /// <summary>
    /// Wins over Conversion when it is not null. With both null the listener hears nothing.
    /// </summary>
    public string? Fail { get; set; }
    public float DelaySeconds { get; set; } = 1f;
}

public sealed class AppsFlyerStandIn(AppsFlyerScript? script = null, EventsLog? log = null) : VendorStandIn("AppsFlyer", log), IAppsFlyerSdk, IServiceTick
{
    private IConversionListener? _listener;
    private string _devKey = "";
    /// <summary>
    /// Seconds until the conversion answer; below zero means none is awaited.
    /// </summary>
    private float _deliverIn = -1f;

    public AppsFlyerScript Script { get; } = script ?? new AppsFlyerScript();

    public void SetIsDebug(bool debug) { }

    /// <summary>
    /// Only stores its arguments, and appId is not kept. Without this call there is no listener and
    /// the answer is dropped.
    /// </summary>
    public void InitSDK(string devKey, string? appId, IConversionListener listener)
    {
        _devKey = devKey ?? "";
        _listener = listener;
    }

    public void SetDeepLinkTimeout(long milliseconds) { }

    public void StartSDK()
    {
        // Only "set" or "missing" is written for the key. If StartSDK is told to throw, the
        // countdown below is not started.
        Call("StartSDK", "init", "AppsFlyer", "init", _devKey, static (w, k) => w.WriteString("devKey", Set(k)));
        // Starting again before the answer restarts the wait. A delay of 0 answers at the next
        // tick; a negative one reads as nothing awaited, so no answer comes.
        _deliverIn = Script.DelaySeconds;
    }

    public void Tick(float unscaledDeltaSeconds)
    {
        // With a delay of 1 and ticks of 0.4 the time left goes 0.6, 0.2, -0.2, and the third tick
        // answers.
        if (_deliverIn < 0f) return;
        _deliverIn -= unscaledDeltaSeconds;
        if (_deliverIn > 0f) return;
        // Reset before the listener is called, so a StartSDK from inside the callback keeps its
        // new countdown.
        _deliverIn = -1f;
        if (Script.Fail is { } fail) _listener?.OnConversionDataFail(fail);
        else if (Script.Conversion is { } data) _listener?.OnConversionDataSuccess(data);
    }

    /// <summary>
    /// Two values on "room" give "event:room:a=1,b=2" in Calls; an empty map gives "event:room"
    /// without a trailing colon.
    /// </summary>
    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) =>
        Call("SendEvent", "event", name, "event:" + name + (values.Count == 0 ? "" : ":" + string.Join(",", values.Select(kv => kv.Key + "=" + kv.Value))), values, static (w, v) =>
        {
            foreach (var (k, val) in v) w.WriteString(k, val);
        });

    public void LogAdRevenue(string monetizationNetwork, string mediationNetwork, string currency, double revenue, IReadOnlyDictionary<string, string> parameters) =>
        Call("LogAdRevenue", "ad_revenue", monetizationNetwork, "ad_revenue:" + monetizationNetwork + ":" + revenue.ToString("R", CultureInfo.InvariantCulture),
            (mediationNetwork, currency, revenue, parameters), static (w, p) =>
            {
                w.WriteString("mediation_network", p.mediationNetwork);
                w.WriteString("currency", p.currency);
                // Left out when not finite, as the writer would throw; the text in Calls still
                // carries it.
                if (double.IsFinite(p.revenue)) w.WriteNumber("revenue", p.revenue);
                foreach (var (k, v) in p.parameters) w.WriteString(k, v);
            });

    // The token identifies the device: the log says only that one was handed over.
    public void UpdateServerUninstallToken(string token) =>
        Call("UpdateServerUninstallToken", "uninstall_token", "uninstall_token", "uninstall_token:" + Set(token), token, static (w, t) => w.WriteString("token", Set(t)));

    public string GetAppsFlyerId() => "0000000000000-0000000000000000000";

    /// <summary>
    /// Reads the top level only. Text that is not valid JSON, or whose root is an array or a single
    /// value, gives null, and an empty object gives an empty map.
    /// </summary>
    public IReadOnlyDictionary<string, object?>? CallbackStringToDictionary(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var map = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Values are taken out as plain strings and values because the document is
                // disposed on return. A nested object or array stays as its JSON text, and a
                // repeated name keeps its last value.
                map[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Null => null,
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.Number => p.Value.TryGetInt64(out var l) ? l : p.Value.GetDouble(),
                    _ => p.Value.GetRawText(),
                };
            }
            return map;
        }
        catch (JsonException) { return null; }
    }
}

/// <summary>
/// Not a VendorStandIn: token requests and changes appear neither in a list of calls nor in the
/// events log.
/// </summary>
public sealed class FirebaseMessagingStandIn : IFirebaseMessaging
{
    public event Action<string?>? TokenReceived;

    /// <summary>
    /// Made anew for each instance. Set it to null to answer GetToken as a failed request does.
    /// </summary>
    public string? Token { get; set; } = "simulated-messaging-token-" + Guid.NewGuid().ToString("N");

    /// <summary>
    /// Calls back before returning, on the caller's own thread.
    /// </summary>
    public void GetToken(Action<string?> done) => done(Token);

    /// <summary>
    /// Tells the subscribers only; Token keeps its value, so set that too if GetToken should agree.
    /// </summary>
    public void RaiseTokenReceived(string? token) => TokenReceived?.Invoke(token);
}

public sealed class MaxEventsStandIn(EventsLog? log = null) : VendorStandIn("MAX", log), IMediationEventTracking
{
    /// <summary>
    /// Null data gives "event:x" and an empty "params" object; an empty map differs only in Calls,
    /// where it gives "event:x:".
    /// </summary>
    public void TrackEvent(string name, IReadOnlyDictionary<string, string>? data) =>
        Call("TrackEvent", "event", name, data is null ? "event:" + name : "event:" + name + ":" + string.Join(",", data.Select(kv => kv.Key + "=" + kv.Value)), data, static (w, d) =>
        {
            if (d is null) return;
            foreach (var (k, v) in d) w.WriteString(k, v);
        });
}

/// <summary>The analytics vendors beside GameAnalytics.</summary>
public sealed class VendorServices
{
    public required IFirebaseAnalytics Firebase { get; init; }
    public required ISingularSdk Singular { get; init; }
    public required IMediationEventTracking MaxEvents { get; init; }
    public required IFacebookSdk Facebook { get; init; }
    public required IAppsFlyerSdk AppsFlyer { get; init; }
    public required IFirebaseMessaging Messaging { get; init; }
    public required IFirebaseRemoteConfig RemoteConfig { get; init; }

    /// <summary>
    /// With a null log the vendors record in memory only. Nothing here registers for ticks: the
    /// Firebase, AppsFlyer and remote-configuration objects must be ticked by the caller, or their
    /// delayed answers do not arrive. Without a remoteConfig argument the default one has no file
    /// and no remote values.
    /// </summary>
    public static VendorServices Create(FirebaseScript? firebase, EventsLog? log, AppsFlyerScript? appsFlyer = null, IFirebaseRemoteConfig? remoteConfig = null) => new()
    {
        Firebase = new FirebaseStandIn(firebase, log),
        Singular = new SingularStandIn(log),
        MaxEvents = new MaxEventsStandIn(log),
        Facebook = new FacebookStandIn(log),
        AppsFlyer = new AppsFlyerStandIn(appsFlyer, log),
        Messaging = new FirebaseMessagingStandIn(),
        RemoteConfig = remoteConfig ?? new RemoteConfigStandIn(),
    };
}
