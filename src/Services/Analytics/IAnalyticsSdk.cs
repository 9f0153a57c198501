using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Services;

/// <summary>
/// An analytics service: design events (whose id carries the event's name and values), progression
/// and business events, and the build string it reports.
/// </summary>
public interface IAnalyticsSdk
{
    /// <summary>The service's name as it appears in the events log.</summary>
    string Vendor { get; }

    void NewDesignEvent(string eventId);

    void NewProgressionEvent(string status, string progression01, string? progression02, string? progression03) { }

    void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType) { }

    void SetBuild(string build) { }

    /// <summary>An advert event: action ("show", "clicked"...), type ("interstitial", "rewarded_video", "banner"), SDK and placement.</summary>
    void NewAdEvent(string action, string adType, string sdkName, string placement) { }

    /// <summary>The service starts: nothing reaches it before.</summary>
    void Initialize() { }

    /// <summary>The SDK's version text.</summary>
    string SdkVersion => "7.10.6";

    /// <summary>Whether the SDK's own mediation-impression integration is on; null when that flag cannot be found.</summary>
    bool? BuiltInMaxIntegrationSubscribed => false;

    /// <summary>The native entry point for one mediation impression record (JSON).</summary>
    void AddImpressionMaxEvent(string maxVersion, string json) { }
}

/// <summary>GameAnalytics of this build: every call is a line of the events log.</summary>
public sealed class JsonLinesAnalyticsSdk : IAnalyticsSdk
{
    public JsonLinesAnalyticsSdk(string vendor, EventsLog log)
    {
        Vendor = vendor;
        Log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public string Vendor { get; }
    public EventsLog Log { get; }
    public string Path => Log.Path;

    public void Initialize() => Log.Write(Vendor, "init", "GameAnalytics");

    public void NewDesignEvent(string eventId) => Log.Write(Vendor, "design", eventId);

    public void NewProgressionEvent(string status, string progression01, string? progression02, string? progression03) =>
        Log.Write(Vendor, "progression", status, (progression01, progression02, progression03), static (w, p) =>
        {
            w.WriteString("progression01", p.progression01);
            if (p.progression02 is not null) w.WriteString("progression02", p.progression02);
            if (p.progression03 is not null) w.WriteString("progression03", p.progression03);
        });

    public void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType) =>
        Log.Write(Vendor, "business", itemId, (currency, amount, itemType, cartType), static (w, p) =>
        {
            w.WriteString("currency", p.currency);
            w.WriteNumber("amount", p.amount);
            w.WriteString("itemType", p.itemType);
            w.WriteString("cartType", p.cartType);
        });

    public void SetBuild(string build) => Log.Write(Vendor, "build", build);

    public void NewAdEvent(string action, string adType, string sdkName, string placement) =>
        Log.Write(Vendor, "ad", placement, (action, adType, sdkName), static (w, p) =>
        {
            w.WriteString("action", p.action);
            w.WriteString("adType", p.adType);
            w.WriteString("sdk", p.sdkName);
        });

    public void AddImpressionMaxEvent(string maxVersion, string json) =>
        Log.Write(Vendor, "ad_revenue", "max_impression", (maxVersion, json), static (w, p) =>
        {
            w.WriteString("max_version", p.maxVersion);
            using var doc = JsonDocument.Parse(p.json);
            foreach (var member in doc.RootElement.EnumerateObject()) member.WriteTo(w);
        });

    /// <summary>Creates the log (and its folder) if it is not there yet, so a run without events leaves one too.</summary>
    public bool EnsureFile() => Log.EnsureFile();
}

/// <summary>Analytics of tests: the events stay in memory, in order.</summary>
public sealed class FakeAnalyticsSdk(string vendor = "fake") : IAnalyticsSdk
{
    public string Vendor { get; } = vendor;

    public List<string> DesignEvents { get; } = new();

    /// <summary>Every call in order, as "kind:name" ("design:RoomUnlock:100", "build:1.0.001").</summary>
    public List<string> Calls { get; } = new();

    public void NewDesignEvent(string eventId)
    {
        DesignEvents.Add(eventId);
        Calls.Add("design:" + eventId);
    }

    public void NewProgressionEvent(string status, string progression01, string? progression02, string? progression03) =>
        Calls.Add("progression:" + status + ":" + progression01 + (progression02 is null ? "" : ":" + progression02) + (progression03 is null ? "" : ":" + progression03));

    public void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType) =>
        Calls.Add("business:" + itemId + ":" + currency + ":" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + itemType + ":" + cartType);

    public void SetBuild(string build) => Calls.Add("build:" + build);

    public void NewAdEvent(string action, string adType, string sdkName, string placement) =>
        Calls.Add("ad:" + action + ":" + adType + ":" + sdkName + ":" + placement);

    public void Initialize() => Calls.Add("init");

    /// <summary>Impression records that fail to send, to test that none is lost.</summary>
    public bool FailImpressions { get; set; }

    public bool? BuiltInMaxIntegrationSubscribed { get; set; } = false;

    public void AddImpressionMaxEvent(string maxVersion, string json)
    {
        if (FailImpressions) throw new IOException("impression send failed (simulated)");
        Calls.Add("impression:" + json);
    }
}
