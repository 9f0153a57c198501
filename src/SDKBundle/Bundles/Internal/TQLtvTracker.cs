/*
 * Adds up advert revenue in the key-value store and turns the tiers it reaches early in an install
 * into events for Facebook, AppsFlyer and GameAnalytics. Init hooks OnPaidEvent to the ads
 * service; that moves to the main thread, where TrackAdRevenue raises the total and CheckTiers
 * queues the tiers reached. FlushPending then runs Pass over the queue, and can be called alone to
 * send what waited for a platform. Storage holds the total, the queue and the done marks;
 * s_pending is the working copy that LoadQueue fills once before use.
 */
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Services;

namespace Quorvane.Bundles.Internal;

/// <summary>
/// Lifetime-value tiers of a new user: the running total of advert revenue, and a named event the
/// first time it reaches each tier within the first one or two install days. Each tier event waits
/// in a stored queue until every platform configured when it was reached has it.
/// </summary>
public static class TQLtvTracker
{
    public const string TAG = "[TQLtv]";
    public const string LTV_TOTAL_KEY = "TQ_LTV_TOTAL_AD_REVENUE";
    public const string PENDING_KEY = "TQ_LTV_PENDING_EVENTS";
    public const string DONE_KEY_PREFIX = "TQ_LTV_DONE_";
    public const int SCHEMA_VERSION = 1;
    public const int MAX_FLUSH_PASSES = 4;
    /// <summary>
    /// The platform values are bits of one mask, saved with a queued event in RequiredPlatforms:
    /// all three together give 1 + 2 + 4 = 7. Changing a value would change what already stored
    /// queues ask for.
    /// </summary>
    public const int PLATFORM_FACEBOOK = 1;
    public const int PLATFORM_APPSFLYER = 2;
    public const int PLATFORM_GAMEANALYTICS = 4;

    /// <summary>
    /// MaxLivingDays is inclusive: a tier with 1 is open while LivingDays is 0 or 1. EventName also
    /// identifies the tier in the queue and in its done key, so it has to stay unique and stable.
    /// </summary>
    public sealed record Tier(string EventName, float Threshold, int MaxLivingDays);

    public static readonly Tier[] TIERS =
    [
        new("tq_ltv_1d_5", 0.05f, 1), new("tq_ltv_1d_10", 0.10f, 1), new("tq_ltv_1d_15", 0.15f, 1), new("tq_ltv_1d_20", 0.20f, 1),
        new("tq_ltv_1d_30", 0.30f, 1), new("tq_ltv_1d_40", 0.40f, 1), new("tq_ltv_1d_50", 0.50f, 1), new("tq_ltv_1d_60", 0.60f, 1),
        new("tq_ltv_2d_15", 0.15f, 2),
    ];

    public sealed class PendingLtvEvent
    {
        public int SchemaVersion;
        public int RequiredPlatforms;
        public string EventName = "";
        public double TotalLtv;
        public bool FacebookSent;
        public bool AppsFlyerSent;
        public bool GameAnalyticsSent;
    }

    private static readonly List<PendingLtvEvent> s_pending = new();
    private static bool s_pendingLoaded;
    private static bool s_isFlushing;
    private static bool s_flushRequested;
    private static bool s_subscribed;

    /// <summary>
    /// Empty until CheckTiers or Pass has run LoadQueue, even when storage holds waiting events.
    /// </summary>
    public static IReadOnlyList<PendingLtvEvent> Pending => s_pending;

    public static void Init()
    {
        if (s_subscribed) return;
        s_subscribed = true;
        if (SDKServices.Ads is { } ads) ads.RevenuePaid += OnPaidEvent;
    }

    /// <summary>Runs on the revenue thread: the work goes to the main thread.</summary>
    public static void OnPaidEvent(AdInfo adInfo)
    {
        if (SDKServices.Ads is not { } ads) return;
        ads.RunOnMainThread(() => TrackAdRevenue(adInfo), "TQLtvTracker.TrackAdRevenue");
    }

    public static void TrackAdRevenue(AdInfo? adInfo)
    {
        try
        {
            if (adInfo is null) return;
            CheckTiers(IncreaseLtv(adInfo.Revenue));
        }
        catch (Exception e) { TQLog.LogE(TAG, "OnPaidEvent failed: " + e.Message); }
    }

    /// <summary>Adds to the stored total; an unknown (negative) revenue adds nothing rather than lowering it.</summary>
    public static double IncreaseLtv(double revenue)
    {
        // The negated test also catches NaN, for which revenue > 0 is false; a NaN added once
        // would stay in the stored total.
        if (!(revenue > 0)) revenue = 0;
        var store = KeyValueStore.Current;
        // Read, add and write are not locked, so calls must not overlap; OnPaidEvent ensures that
        // by going through the main thread.
        double total = store.GetFloat(LTV_TOTAL_KEY, 0f) + revenue;
        store.SetFloat(LTV_TOTAL_KEY, (float)total);
        store.Flush();
        return total;
    }

    /// <summary>
    /// Queues the open tiers at or below the total that are neither done nor queued. With a total
    /// of 0.16 on day 1, that is the 5, 10 and 15 tiers of the first window and the two-day 15
    /// tier; on day 2 only the last one is still open.
    /// </summary>
    public static void CheckTiers(double totalLtv)
    {
        int days = TQSDKTime.Instance.LivingDays;
        if (days < 0) return;
        // Has to come before the loop: IsQueued looks only at the list in memory, and a tier
        // waiting in storage would be queued twice.
        LoadQueue();
        bool added = false;
        foreach (var tier in TIERS)
        {
            if (days > tier.MaxLivingDays || totalLtv < tier.Threshold || IsDone(tier.EventName) || IsQueued(tier.EventName)) continue;
            s_pending.Add(new PendingLtvEvent { SchemaVersion = SCHEMA_VERSION, RequiredPlatforms = GetApplicablePlatforms(), EventName = tier.EventName, TotalLtv = totalLtv });
            added = true;
        }
        // Saved before the flush, so a new tier is in storage before the first send is tried.
        if (added) SaveQueue();
        FlushPending();
    }

    public static void FlushPending() => StoredQueue.Flush(ref s_isFlushing, ref s_flushRequested, MAX_FLUSH_PASSES, Pass);

    // The platforms' names for the same flush.
    public static void FlushPendingFacebook() => FlushPending();
    public static void FlushPendingAppsFlyer() => FlushPending();
    public static void FlushPendingGA() => FlushPending();

    public static bool IsDone(string eventName) => KeyValueStore.Current.GetInt(DONE_KEY_PREFIX + eventName, 0) != 0;

    public static void MarkDone(string eventName)
    {
        KeyValueStore.Current.SetInt(DONE_KEY_PREFIX + eventName, 1);
        KeyValueStore.Current.Flush();
    }

    public static int GetApplicablePlatforms() =>
        (FBMgr.Instance.IsConfigured ? PLATFORM_FACEBOOK : 0)
        | (AppsFlyerMgr.Instance.IsConfigured ? PLATFORM_APPSFLYER : 0)
        | (AnalyticsManager.IsGAApplicableForUserValueEvent ? PLATFORM_GAMEANALYTICS : 0);

    public static Dictionary<string, object?> CreateEventProperties(double totalLtv) => new() { ["value"] = totalLtv, ["currency"] = "USD" };

    /// <summary>
    /// One round over the queue. A platform gets an event only if it is required, has not had it
    /// and is ready; a send that returns false leaves its flag unset for a later pass.
    /// </summary>
    private static void Pass()
    {
        LoadQueue();
        if (s_pending.Count == 0) return;
        bool changed = false;
        // Iterates over a copy because completed events are removed from s_pending inside the
        // loop.
        foreach (var e in s_pending.ToArray())
        {
            if ((e.RequiredPlatforms & PLATFORM_FACEBOOK) != 0 && !e.FacebookSent && FBMgr.Instance.IsReady
                && FBMgr.Instance.LogEvent(e.EventName, CreateEventProperties(e.TotalLtv)))
            {
                e.FacebookSent = true;
                changed = true;
            }
            if ((e.RequiredPlatforms & PLATFORM_APPSFLYER) != 0 && !e.AppsFlyerSent && AppsFlyerMgr.Instance.IsInitialized
                && AppsFlyerMgr.Instance.LogEvent(e.EventName, CreateEventProperties(e.TotalLtv)))
            {
                e.AppsFlyerSent = true;
                changed = true;
            }
            if ((e.RequiredPlatforms & PLATFORM_GAMEANALYTICS) != 0 && !e.GameAnalyticsSent && AnalyticsManager.IsGAReadyForUserValueEvent
                && AnalyticsManager.DispatchUserValueEventToGA(e.EventName))
            {
                e.GameAnalyticsSent = true;
                changed = true;
            }
            // A platform outside the mask counts as satisfied, so an event queued with mask 0
            // completes here without a send.
            bool complete = ((e.RequiredPlatforms & PLATFORM_FACEBOOK) == 0 || e.FacebookSent)
                && ((e.RequiredPlatforms & PLATFORM_APPSFLYER) == 0 || e.AppsFlyerSent)
                && ((e.RequiredPlatforms & PLATFORM_GAMEANALYTICS) == 0 || e.GameAnalyticsSent);
            if (!complete) continue;
            // The done mark is written before the shortened queue is saved, so the tier is not
            // missing from both and CheckTiers cannot queue it afresh.
            MarkDone(e.EventName);
            s_pending.Remove(e);
            changed = true;
        }
        // Also saves partial progress: if only Facebook took the event, its flag is kept and a
        // restart does not send it there again.
        if (changed) SaveQueue();
    }

    private static bool IsQueued(string eventName)
    {
        foreach (var e in s_pending) if (e.EventName == eventName) return true;
        return false;
    }

    private static void LoadQueue()
    {
        if (s_pendingLoaded) return;
        s_pendingLoaded = true;
        foreach (var e in StoredQueue.Load<PendingLtvEvent>(PENDING_KEY, TAG, "Load pending ltv events failed: "))
            if (!string.IsNullOrEmpty(e.EventName)) s_pending.Add(e);
    }

    private static void SaveQueue() => StoredQueue.Save(PENDING_KEY, s_pending);

    /// <summary>
    /// Clears memory only; the stored total, queue and done marks remain, and the next LoadQueue
    /// reads the queue again.
    /// </summary>
    internal static void Reset()
    {
        s_pending.Clear();
        s_pendingLoaded = s_isFlushing = s_flushRequested = s_subscribed = false;
    }
}
