/*
 * Connects a coordinator to the native full-screen plug-in. Commands go out through an
 * IMaxFullscreenAdapter; the Android one calls static plug-in methods by name and turns their text
 * answers into small result objects. Events come back as JSON through EventProxy, are read into
 * MurelNativeEvent and passed to the sink given to Initialize, which has to succeed before the
 * other Android calls are of use. A static slot per format records which Android adapter owns the
 * callback until its Shutdown. The readers tolerate missing or mistyped fields, and the iOS
 * adapter answers without calling native code.
 */
using System.Globalization;
using System.Text.Json;
using Burrowkeeps.Services;

namespace Quorvane.Bundles.Internal;

/// <summary>
/// The bridge names a kind in text and KindOf maps that text, so these numbers are not read from
/// the JSON.
/// </summary>
public enum MurelNativeEventKind
{
    Loaded = 0,
    LoadFailed = 1,
    Displayed = 2,
    DisplayFailed = 3,
    Hidden = 4,
    Clicked = 5,
    ExpiredReloaded = 6,
    Rewarded = 7,
    Diagnostic = 8,
}

/// <summary>One event of the native bridge. Every field has the value it takes when its key is missing or unreadable.</summary>
public sealed class MurelNativeEvent
{
    /// <summary>
    /// An event without a recognised name keeps this kind, which the coordinator logs without
    /// changing its state.
    /// </summary>
    public MurelNativeEventKind kind = MurelNativeEventKind.Diagnostic;
    public long generation;
    public string requestId = "";
    public string adToken = "";
    public string oldAdToken = "";
    public long attemptId;
    /// <summary>
    /// Orders the events of one drain. A missing number reads as 0 and so sorts ahead of positive
    /// ones.
    /// </summary>
    public long nativeSequence;
    public bool isRetiredAtNative;
    public bool isCancelledAtNative;
    public AdInfo? adInfo;
    public int errorCode;
    public string errorMessage = "";
    public int mediatedNetworkErrorCode;
    public string mediatedNetworkErrorMessage = "";
    public string rewardLabel = "";
    public int rewardAmount;
    public string detail = "";

    /// <summary>The event of a JSON text; none when the text is not a JSON object.</summary>
    public static MurelNativeEvent? FromJson(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            // The elements are views into the document, so FromElement has to read out strings and
            // numbers before the document is disposed on return.
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? FromElement(doc.RootElement) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Fills every field from its key; a value of another JSON type reads as missing.</summary>
    public static MurelNativeEvent FromElement(JsonElement o)
    {
        var e = new MurelNativeEvent();
        // Unknown keys are skipped. A repeated key is read again and the last one wins, even if it
        // is unreadable: seq 7 followed by a seq holding text ends as 0.
        foreach (var p in o.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "event": e.kind = KindOf(v.ValueKind == JsonValueKind.String ? v.GetString() : null); break;
                case "generation": e.generation = Long(v); break;
                case "requestId": e.requestId = Text(v); break;
                case "adToken": e.adToken = Text(v); break;
                case "oldAdToken": e.oldAdToken = Text(v); break;
                case "attemptId": e.attemptId = Long(v); break;
                case "seq": e.nativeSequence = Long(v); break;
                // The JSON literal true is the one value that sets this; the text "true" and the
                // number 1 both read as false.
                case "retired": e.isRetiredAtNative = v.ValueKind == JsonValueKind.True; break;
                case "cancelled": e.isCancelledAtNative = v.ValueKind == JsonValueKind.True; break;
                case "adInfo": e.adInfo = v.ValueKind == JsonValueKind.Object ? ReadAdInfo(v) : null; break;
                case "errorCode": e.errorCode = Int(v); break;
                case "errorMessage": e.errorMessage = Text(v); break;
                case "mediatedNetworkErrorCode": e.mediatedNetworkErrorCode = Int(v); break;
                case "mediatedNetworkErrorMessage": e.mediatedNetworkErrorMessage = Text(v); break;
                case "rewardLabel": e.rewardLabel = Text(v); break;
                case "rewardAmount": e.rewardAmount = Int(v); break;
                case "detail": e.detail = Text(v); break;
            }
        }
        return e;
    }

    /// <summary>
    /// The match is exact and case-sensitive, so "loaded" becomes Diagnostic rather than Loaded.
    /// </summary>
    public static MurelNativeEventKind KindOf(string? name) => name switch
    {
        "Loaded" => MurelNativeEventKind.Loaded,
        "LoadFailed" => MurelNativeEventKind.LoadFailed,
        "Displayed" => MurelNativeEventKind.Displayed,
        "DisplayFailed" => MurelNativeEventKind.DisplayFailed,
        "Hidden" => MurelNativeEventKind.Hidden,
        "Clicked" => MurelNativeEventKind.Clicked,
        "ExpiredReloaded" => MurelNativeEventKind.ExpiredReloaded,
        "Rewarded" => MurelNativeEventKind.Rewarded,
        _ => MurelNativeEventKind.Diagnostic,
    };

    /// <summary>The mediation service's ad information in its dictionary layout; wrong types read as missing.</summary>
    public static AdInfo ReadAdInfo(JsonElement o)
    {
        string unit = "", format = "", network = "", placement = "";
        // Marks revenue that was not reported, which keeps it distinct from a reported 0.
        double revenue = -1;
        foreach (var p in o.EnumerateObject())
        {
            switch (p.Name)
            {
                case "adUnitId": unit = Text(p.Value); break;
                case "adFormat": format = Text(p.Value); break;
                case "networkName": network = Text(p.Value); break;
                case "placement": placement = Text(p.Value); break;
                case "revenue":
                    // A number too large for a double can parse to infinity, so finiteness is
                    // tested separately. An unreadable value leaves the earlier one in place here,
                    // unlike the text keys above, which fall back to empty.
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var r) && double.IsFinite(r)) revenue = r;
                    break;
            }
        }
        // Any spelling of "rewarded" in upper or lower case gives Rewarded; every other text,
        // including a missing format, counts as Interstitial.
        var adFormat = format.Equals("REWARDED", StringComparison.OrdinalIgnoreCase) ? AdFormat.Rewarded : AdFormat.Interstitial;
        return new AdInfo(adFormat, unit, network, revenue, placement.Length > 0 ? placement : null);
    }

    private static string Text(JsonElement v) => v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private static long Long(JsonElement v) => v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) ? n : 0;

    /// <summary>
    /// Fractions and numbers outside the 32-bit range read as 0: 3000000000 gives 0 here, while
    /// Long keeps it.
    /// </summary>
    private static int Int(JsonElement v) => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : 0;

    public override string ToString() => kind + "(gen=" + generation.ToString(CultureInfo.InvariantCulture) + ",req=" + requestId + ",token=" + adToken
        + ",attempt=" + attemptId.ToString(CultureInfo.InvariantCulture) + ",seq=" + nativeSequence.ToString(CultureInfo.InvariantCulture) + ")";
}

public sealed class MurelLoadSubmitResult
{
    /// <summary>
    /// One instance serves every success, which works because the object is immutable and a success
    /// carries no reason.
    /// </summary>
    private static readonly MurelLoadSubmitResult s_submitted = new(true, null);

    private MurelLoadSubmitResult(bool isSubmitted, string? reason)
    {
        IsSubmitted = isSubmitted;
        Reason = reason;
    }

    public bool IsSubmitted { get; }
    public string? Reason { get; }

    public static MurelLoadSubmitResult Submitted() => s_submitted;
    public static MurelLoadSubmitResult NotSubmitted(string? reason) => new(false, reason);
}

/// <summary>
/// Indeterminate is kept apart from a rejection because the answer does not settle whether the
/// native side began the show.
/// </summary>
public enum MurelShowCommandKind
{
    RejectedBeforeDispatch = 0,
    NativeDispatched = 1,
    Indeterminate = 2,
}

public sealed class MurelShowCommandResult
{
    private MurelShowCommandResult(MurelShowCommandKind kind, string? reason)
    {
        Kind = kind;
        Reason = reason;
    }

    public MurelShowCommandKind Kind { get; }
    public string? Reason { get; }

    public static MurelShowCommandResult Rejected(string reason) => new(MurelShowCommandKind.RejectedBeforeDispatch, reason);
    public static MurelShowCommandResult Dispatched() => new(MurelShowCommandKind.NativeDispatched, null);
    public static MurelShowCommandResult Indeterminate(string reason) => new(MurelShowCommandKind.Indeterminate, reason);

    /// <summary>"DISPATCHED" exactly, a text starting "REJECTED", else undetermined (none reads "null").</summary>
    public static MurelShowCommandResult Parse(string? raw)
    {
        // "REJECTED:unsupported" becomes a rejection with the whole text as its reason.
        // "DISPATCHED" followed by anything, an empty text or null is indeterminate, so an
        // unfamiliar answer is not mistaken for proof that nothing was shown.
        if (raw == "DISPATCHED") return Dispatched();
        if (!string.IsNullOrEmpty(raw) && raw.StartsWith("REJECTED", StringComparison.Ordinal)) return Rejected(raw);
        return Indeterminate(raw ?? "null");
    }
}

public enum MurelRetireKind
{
    RetirementAcknowledged = 0,
    RecoveryRequired = 1,
}

public sealed class MurelRetireResult
{
    private MurelRetireResult(MurelRetireKind kind, string detail)
    {
        Kind = kind;
        Detail = detail;
    }

    public MurelRetireKind Kind { get; }
    public string Detail { get; }

    public static MurelRetireResult Acknowledged(string detail) => new(MurelRetireKind.RetirementAcknowledged, detail);
    public static MurelRetireResult RecoveryRequired(string detail) => new(MurelRetireKind.RecoveryRequired, detail);

    /// <summary>
    /// Any text that starts with "ACK" in upper case acknowledges, and the whole text is kept as
    /// the detail. Everything else, including null and empty text, asks for recovery.
    /// </summary>
    public static MurelRetireResult Parse(string? raw) =>
        !string.IsNullOrEmpty(raw) && raw.StartsWith("ACK", StringComparison.Ordinal) ? Acknowledged(raw) : RecoveryRequired(raw ?? "null");
}

public enum MurelReconcileKind
{
    Displayed = 0,
    HiddenAfterDisplay = 1,
    NotPresented = 2,
    NotPresentedAndCancelled = 3,
    HiddenMissing = 4,
    AbandonedUnconfirmed = 5,
    Unknown = 6,
}

/// <summary>What the native side says really happened to one show attempt.</summary>
public sealed class MurelReconcileResult
{
    /// <summary>
    /// A JSON object without a known state keeps this kind and, if it has no evidence key, an empty
    /// evidence text; that tells it apart from a payload that could not be read.
    /// </summary>
    public MurelReconcileKind kind = MurelReconcileKind.Unknown;
    public MurelNativeEvent? displayedEvent;
    public MurelNativeEvent? hiddenEvent;
    public MurelNativeEvent? failedEvent;
    public MurelNativeEvent? rewardedEvent;
    public string evidence = "";
    public string reason = "";

    public static MurelReconcileResult Unknown(string evidence) => new() { evidence = evidence };

    public static MurelReconcileKind KindOf(string? state) => state switch
    {
        "DISPLAYED" => MurelReconcileKind.Displayed,
        "HIDDEN_AFTER_DISPLAY" => MurelReconcileKind.HiddenAfterDisplay,
        "NOT_PRESENTED" => MurelReconcileKind.NotPresented,
        "NOT_PRESENTED_CANCELLED" => MurelReconcileKind.NotPresentedAndCancelled,
        "HIDDEN_MISSING" => MurelReconcileKind.HiddenMissing,
        "ABANDONED_UNCONFIRMED" => MurelReconcileKind.AbandonedUnconfirmed,
        _ => MurelReconcileKind.Unknown,
    };

    /// <summary>A report that is not a JSON object is <see cref="MurelReconcileKind.Unknown"/> with "invalid reconcile payload".</summary>
    public static MurelReconcileResult FromJson(string? json)
    {
        if (string.IsNullOrEmpty(json)) return Unknown("invalid reconcile payload");
        try
        {
            using var doc = JsonDocument.Parse(json);
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object) return Unknown("invalid reconcile payload");
            var r = new MurelReconcileResult();
            foreach (var p in o.EnumerateObject())
            {
                var v = p.Value;
                string? text = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
                switch (p.Name)
                {
                    case "state": r.kind = KindOf(text); break;
                    case "evidence": r.evidence = text ?? ""; break;
                    case "reason": r.reason = text ?? ""; break;
                    // Nested events have the same layout as delivered ones and go through the same
                    // reader. A value that is not an object leaves the event null, so callers must
                    // test for it.
                    case "displayed": r.displayedEvent = Nested(v); break;
                    case "hidden": r.hiddenEvent = Nested(v); break;
                    case "failed": r.failedEvent = Nested(v); break;
                    case "rewarded": r.rewardedEvent = Nested(v); break;
                }
            }
            return r;
        }
        catch (JsonException)
        {
            return Unknown("invalid reconcile payload");
        }
    }

    private static MurelNativeEvent? Nested(JsonElement v) => v.ValueKind == JsonValueKind.Object ? MurelNativeEvent.FromElement(v) : null;
}

/// <summary>The native full-screen adapter a coordinator loads and shows through.</summary>
public interface IMaxFullscreenAdapter
{
    string PlatformName { get; }
    /// <summary>The protocol version the native side reported at <see cref="Initialize"/>; 0 before.</summary>
    int NativeVersion { get; }
    /// <summary>
    /// The sink may be called on another thread than the caller's, as the Android proxy does, so it
    /// has to be written for that. A false return means the format's callback was not claimed.
    /// </summary>
    bool Initialize(Action<MurelNativeEvent> sink, out string? error);
    MurelLoadSubmitResult LoadOwned(string unitId, long generation, string requestId);
    bool IsReady(long generation, string adToken);
    MurelShowCommandResult TryShowOwned(long generation, string adToken, long showAttemptId);
    MurelRetireResult RetireLoadGeneration(long generation);
    MurelReconcileResult ReconcileShow(long generation, long showAttemptId, double evidenceWindowSeconds);
    void Shutdown();
    void SetVerboseLogging(bool isEnabled);
}

/// <summary>
/// The adapter over the Android plug-in class, reached by class and static method name. Only one
/// adapter owns a format's event callback at a time. The calls catch nothing: the coordinator guards
/// every call site.
/// </summary>
public sealed class MurelAndroidAdapter : IMaxFullscreenAdapter
{
    public const int EXPECTED_NATIVE_VERSION = 2;
    public const string BRIDGE_CLASS = "com.tq.sdkbundle.murel.MurelFullscreenBridge";
    public const string CALLBACK_INTERFACE = "com.tq.sdkbundle.murel.MurelFullscreenBridge$EventCallback";

    /// <summary>
    /// Indexed by Slot: 1 for rewarded, 0 for any other format. Being static, it makes adapter
    /// instances compete for the same format while the two formats stay independent.
    /// </summary>
    private static readonly MurelAndroidAdapter?[] s_owners = new MurelAndroidAdapter?[2];

    private readonly MurelAdFormat m_format;
    private int m_nativeVersion;
    private IAndroidClass? m_bridge;
    private EventProxy? m_proxy;

    public MurelAndroidAdapter(MurelAdFormat format) => m_format = format;

    private IAndroidClass Bridge => m_bridge ?? throw new InvalidOperationException("the full-screen bridge adapter is not initialised");

    private T Call<T>(string method, params object?[] args)
    {
        // A null answer becomes the default of T: 0, false or null. The cast unboxes, so a value
        // type must match exactly; a boxed long read as int throws InvalidCastException.
        object? result = Bridge.CallStatic(method, args);
        return result is null ? default! : (T)result;
    }

    public string PlatformName => "Android";
    public int NativeVersion => m_nativeVersion;

    private int Slot => m_format == MurelAdFormat.Rewarded ? 1 : 0;

    public bool Initialize(Action<MurelNativeEvent> sink, out string? error)
    {
        m_nativeVersion = 0;
        // The owner itself is refused too, so an adapter has to shut down before it can be
        // initialised again.
        if (s_owners[Slot] is not null)
        {
            error = "native event callback is already owned by another adapter";
            return false;
        }
        try
        {
            m_bridge = AndroidBridge.FindClass(BRIDGE_CLASS);
            m_nativeVersion = Call<int>("getVersion");
            // Checked before "initialize" is called, so a plug-in of another version is not handed
            // a callback whose events might be read wrongly.
            if (m_nativeVersion != EXPECTED_NATIVE_VERSION)
            {
                error = string.Format(CultureInfo.InvariantCulture, "native version {0} != {1}", m_nativeVersion, EXPECTED_NATIVE_VERSION);
                return false;
            }
            m_proxy = new EventProxy(sink);
            string? answer = Call<string?>("initialize", AndroidBridge.CurrentActivity, (int)m_format, m_proxy);
            if (answer != "OK")
            {
                error = answer;
                return false;
            }
        }
        catch (Exception e)
        {
            error = e.Message;
            return false;
        }
        // The slot is claimed last, so a failure at any earlier step leaves it free for another
        // attempt.
        s_owners[Slot] = this;
        error = null;
        return true;
    }

    public MurelLoadSubmitResult LoadOwned(string unitId, long generation, string requestId)
    {
        string? answer = Call<string?>("load", (int)m_format, unitId, generation, requestId);
        return answer == "OK" ? MurelLoadSubmitResult.Submitted() : MurelLoadSubmitResult.NotSubmitted(answer);
    }

    /// <summary>
    /// A bridge class that offers typed calls is asked through them. Otherwise the general path is
    /// used, where a null answer reads as not ready.
    /// </summary>
    public bool IsReady(long generation, string adToken) =>
        Bridge is IAndroidTypedClass typed ? typed.CallStaticBoolean("isReady", generation, adToken) : Call<bool>("isReady", generation, adToken);

    public MurelShowCommandResult TryShowOwned(long generation, string adToken, long showAttemptId) =>
        MurelShowCommandResult.Parse(Call<string?>("tryShow", generation, adToken, showAttemptId));

    public MurelRetireResult RetireLoadGeneration(long generation) =>
        MurelRetireResult.Parse(Call<string?>("retire", generation));

    public MurelReconcileResult ReconcileShow(long generation, long showAttemptId, double evidenceWindowSeconds) =>
        MurelReconcileResult.FromJson(Call<string?>("reconcile", generation, showAttemptId, EvidenceWindowMs(evidenceWindowSeconds)));

    /// <summary>Whole milliseconds, truncated toward zero.</summary>
    public static long EvidenceWindowMs(double seconds) => (long)(seconds * 1000);

    public void SetVerboseLogging(bool isEnabled) => Bridge.CallStatic("setVerbose", [isEnabled]);

    public void Shutdown()
    {
        // An adapter that does not own the slot changes nothing, so one whose Initialize was
        // refused cannot release another's callback, and a second Shutdown has no effect.
        // Detaching matters because the plug-in may still hold the proxy and call it.
        if (!ReferenceEquals(s_owners[Slot], this)) return;
        s_owners[Slot] = null;
        m_proxy?.Detach();
    }

    /// <summary>
    /// Empties the slots but detaches no proxy, so an earlier adapter's sink goes on receiving
    /// whatever the plug-in still sends it.
    /// </summary>
    internal static void ResetOwners() => Array.Clear(s_owners);

    /// <summary>The callback object the plug-in calls on its own thread, once per event.</summary>
    public sealed class EventProxy : AndroidJavaProxy
    {
        /// <summary>
        /// Volatile because Detach clears it on the coordinator's side while the plug-in's thread
        /// reads it.
        /// </summary>
        private volatile Action<MurelNativeEvent>? m_sink;

        public EventProxy(Action<MurelNativeEvent> sink) : base(CALLBACK_INTERFACE) => m_sink = sink;

        public void Detach() => m_sink = null;

        public void onEvent(string? json)
        {
            // Copied once, so a Detach between the test and the call cannot turn it into null. An
            // event already past the test can therefore still reach the sink just after Detach.
            var sink = m_sink;
            if (sink is null) return;
            var evt = MurelNativeEvent.FromJson(json);
            if (evt is null)
            {
                MurelUnreadableEvents.Note();
                return;
            }
            sink(evt);
        }

        public override object? Invoke(string methodName, object?[] args)
        {
            // The plug-in's call is matched by name and argument count, and anything else is
            // ignored. An argument that is not a string is passed on as null and ends up counted
            // as unreadable.
            if (methodName == "onEvent" && args.Length == 1) onEvent(args[0] as string);
            return null;
        }
    }
}

/// <summary>
/// Unreadable bridge events are dropped, but not silently: at most one warning a second, counting
/// what was dropped since the last one. Called on the bridge's thread, so it only touches atomics.
/// </summary>
public static class MurelUnreadableEvents
{
    private static long s_dropped;
    /// <summary>
    /// The minimum value stands for no warning yet.
    /// </summary>
    private static long s_lastWarnTicks = long.MinValue;

    public static long TotalDropped => Interlocked.Read(ref s_total);
    private static long s_total;

    public static void Note()
    {
        Interlocked.Increment(ref s_dropped);
        Interlocked.Increment(ref s_total);
        long now = Environment.TickCount64;
        long last = Interlocked.Read(ref s_lastWarnTicks);
        // The first test is needed because subtracting the minimum value overflows to a negative
        // number, which would pass as less than 1000 and suppress the first warning.
        if (last != long.MinValue && now - last < 1000) return;
        // Of several threads that read the same last time, one succeeds in replacing it and writes
        // the warning; the others leave, with their drops already counted.
        if (Interlocked.CompareExchange(ref s_lastWarnTicks, now, last) != last) return;
        // Takes the count and zeroes it in one step, so a concurrent drop goes into this warning
        // or the next. Drops at 0, 300, 900 and 1200 ms give a warning of 1 at 0 and of 3 at 1200;
        // no timer reports a remainder.
        long count = Interlocked.Exchange(ref s_dropped, 0);
        TQLog.LogW("[MurelAds]", "Native event dropped: unreadable JSON (" + count.ToString(CultureInfo.InvariantCulture) + " since the last warning)");
    }

    internal static void Reset()
    {
        Interlocked.Exchange(ref s_dropped, 0);
        Interlocked.Exchange(ref s_total, 0);
        Interlocked.Exchange(ref s_lastWarnTicks, long.MinValue);
    }
}

/// <summary>The iOS adapter of this Android build: it never connects and refuses every operation.</summary>
public sealed class MurelIOSAdapter : IMaxFullscreenAdapter
{
    public const int EXPECTED_NATIVE_VERSION = 2;
    public const int STUB_NATIVE_VERSION = 0;
    public const string TAG = "[MurelAds]";

    private static readonly Action<MurelNativeEvent>?[] s_sinks = new Action<MurelNativeEvent>?[2];

    private readonly MurelAdFormat m_format;
    private Action<MurelNativeEvent>? m_sink;
    private int m_nativeVersion;

    public MurelIOSAdapter(MurelAdFormat format) => m_format = format;

    public string PlatformName => "iOS";
    public int NativeVersion => m_nativeVersion;

    private int Slot => m_format == MurelAdFormat.Rewarded ? 1 : 0;

    public bool Initialize(Action<MurelNativeEvent> sink, out string? error)
    {
        // Both branches below fail, and they differ in the error text alone. The reported version
        // of 0 differs from the expected 2.
        m_nativeVersion = STUB_NATIVE_VERSION;
        error = s_sinks[Slot] is not null ? "native event callback is already owned by another adapter" : "iOS adapter is only available in iOS player builds";
        return false;
    }

    public MurelLoadSubmitResult LoadOwned(string unitId, long generation, string requestId) => MurelLoadSubmitResult.NotSubmitted("unsupported");
    public bool IsReady(long generation, string adToken) => false;
    /// <summary>
    /// These answers use the same prefixes as the plug-in's texts, so logs look alike on both
    /// platforms. Retirement is acknowledged because no load is accepted here, which leaves nothing
    /// to recover.
    /// </summary>
    public MurelShowCommandResult TryShowOwned(long generation, string adToken, long showAttemptId) => MurelShowCommandResult.Rejected("REJECTED:unsupported");
    public MurelRetireResult RetireLoadGeneration(long generation) => MurelRetireResult.Acknowledged("ACK:unsupported");
    public MurelReconcileResult ReconcileShow(long generation, long showAttemptId, double evidenceWindowSeconds) => MurelReconcileResult.Unknown("unsupported");
    public void SetVerboseLogging(bool isEnabled) { }

    public void Shutdown()
    {
        if (m_sink is not null && ReferenceEquals(s_sinks[Slot], m_sink)) s_sinks[Slot] = null;
        m_sink = null;
    }

    public static void OnNativeInterstitialEvent(string json) => Deliver(MurelAdFormat.Interstitial, json);
    public static void OnNativeRewardedEvent(string json) => Deliver(MurelAdFormat.Rewarded, json);

    private static void Deliver(MurelAdFormat format, string json)
    {
        // Reading and delivery both sit inside the try, so an exception from either is logged here
        // instead of travelling back into the native caller. With no sink, or with text that is
        // not a JSON object, the event is dropped without a log entry.
        try
        {
            var sink = s_sinks[format == MurelAdFormat.Rewarded ? 1 : 0];
            var evt = MurelNativeEvent.FromJson(json);
            if (sink is not null && evt is not null) sink(evt);
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "Native event dropped (" + format + "): " + e);
        }
    }
}
