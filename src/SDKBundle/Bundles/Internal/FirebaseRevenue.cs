/*
 * Turns paid advert impressions into Firebase events. OnPaidEvent logs the impression, then posts
 * the revenue to the main thread, where TrackAccumulatedAdRevenue adds it to sums mirrored in
 * KeyValueStore. Sums in AdRevenueThreshold objects send through a stored queue: enqueue saves the
 * event, and a flush removes it once Log_Event accepts it. Sums in FilteredAdRevenueEvent objects
 * skip the queue and keep their amount until Log_Event succeeds. Both Init methods must run before
 * revenue arrives, because the arrays start empty and an empty array sums nothing.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Services;

namespace Quorvane.Bundles.Internal;

/// <summary>
/// The advertising-revenue side of Firebase: impression events on the revenue thread, and on the
/// main thread the running sums of six revenue thresholds, seven play-time windows and two windows
/// after the first open, each sending its sum when it reaches its mark. Threshold events pass
/// through a stored queue that survives a restart.
/// </summary>
public sealed partial class FirebaseMgr
{
    /// <summary>
    /// Inclusive: day 31 still counts, day 32 does not.
    /// </summary>
    public const int GRT_USER_LIFETIME_MAX_DAYS = 31;
    public const string PENDING_REVENUE_EVENTS_KEY = "TQ_GRT_PENDING_REVENUE_EVENTS";
    public const int PENDING_REVENUE_SCHEMA_VERSION = 3;
    public const int MAX_REVENUE_FLUSH_PASSES = 4;
    public const int REVENUE_PLATFORM_FIREBASE = 1;
    /// <summary>
    /// Smallest sum a time window sends; below it the amount waits for more revenue, even when the
    /// time has passed.
    /// </summary>
    public const double FILTERED_AD_REVENUE_MIN_VALUE = 0.01;

    public enum FirebaseAdType { Rewarded = 0, Interstitial = 1, Banner = 2 }

    /// <summary>
    /// One revenue mark with its own sum. The sums are independent, so one impression is added to
    /// each of them in full.
    /// </summary>
    public sealed class AdRevenueThreshold(float threshold, string eventName, string prefsKey)
    {
        public float Threshold = threshold;
        public string EventName = eventName;
        public string PrefsKey = prefsKey;
        public float AccumulatedRevenue;
    }

    /// <summary>
    /// One time window. RequiredSeconds is measured against active play time in one array and
    /// against time since the first open in the other; Accumulate is told which through its elapsed
    /// argument.
    /// </summary>
    public sealed class FilteredAdRevenueEvent(double requiredSeconds, string eventName, string prefsKey)
    {
        public double RequiredSeconds = requiredSeconds;
        public string EventName = eventName;
        public string PrefsKey = prefsKey;
        public float AccumulatedRevenue;
    }

    public sealed class PendingRevenueEvent
    {
        public int SchemaVersion;
        /// <summary>
        /// A bit set, tested with REVENUE_PLATFORM_FIREBASE. An entry without that bit leaves the
        /// queue at the next pass without being sent.
        /// </summary>
        public int RequiredPlatforms;
        public string EventName = "";
        public double TotalRevenue;
        public bool FirebaseSent;
        public bool AppsFlyerSent;
        public bool FacebookSent;
        public bool GameAnalyticsSent;
    }


    private AdRevenueThreshold[] m_adRevenueThresholds = [];
    private FilteredAdRevenueEvent[] m_adRevenuePlayTimeEvents = [];
    private FilteredAdRevenueEvent[] m_adRevenueAfterFirstOpenEvents = [];
    private readonly List<PendingRevenueEvent> m_pendingRevenueEvents = new();
    /// <summary>
    /// Set at the first load. The list does not reflect the stored queue before then.
    /// </summary>
    private bool m_pendingRevenueEventsLoaded;
    private bool m_isFlushingRevenueEvents;
    private bool m_flushRevenueEventsRequested;

    /// <summary>
    /// A live view of the queue, not a copy: it changes with enqueue and flush, and is empty until
    /// something loads the stored entries.
    /// </summary>
    public IReadOnlyList<PendingRevenueEvent> PendingRevenueEvents => m_pendingRevenueEvents;

    public void InitAdRevenueThresholds()
    {
        m_adRevenueThresholds =
        [
            new(0.01f, "Total_Ads_Revenue_001", "AD_REVENUE_001"), new(0.02f, "Total_Ads_Revenue_002", "AD_REVENUE_002"),
            new(0.03f, "Total_Ads_Revenue_003", "AD_REVENUE_003"), new(0.05f, "Total_Ads_Revenue_005", "AD_REVENUE_005"),
            new(0.1f, "Total_Ads_Revenue_01", "AD_REVENUE_01"), new(0.2f, "Total_Ads_Revenue_02", "AD_REVENUE_02"),
        ];
        // Picks up the sums where the last session left them. Changing a PrefsKey makes that sum
        // start again from zero.
        foreach (var t in m_adRevenueThresholds) t.AccumulatedRevenue = KeyValueStore.Current.GetFloat(t.PrefsKey, 0f);
    }

    public void InitFilteredAdRevenueEvents()
    {
        m_adRevenuePlayTimeEvents =
        [
            new(600, "TQ_Ad_Play10M", "TQ_AD_PLAY_10M_REVENUE"), new(1200, "TQ_Ad_Play20M", "TQ_AD_PLAY_20M_REVENUE"),
            new(1800, "TQ_Ad_Play30M", "TQ_AD_PLAY_30M_REVENUE"), new(2700, "TQ_Ad_Play45M", "TQ_AD_PLAY_45M_REVENUE"),
            new(3600, "TQ_Ad_Play1H", "TQ_AD_PLAY_1H_REVENUE"), new(7200, "TQ_Ad_Play2H", "TQ_AD_PLAY_2H_REVENUE"),
            new(10800, "TQ_Ad_Play3H", "TQ_AD_PLAY_3H_REVENUE"),
        ];
        m_adRevenueAfterFirstOpenEvents =
        [
            new(86400, "TQ_Ad_After24H_001", "TQ_AD_AFTER_24H_REVENUE"), new(172800, "TQ_Ad_After48H_001", "TQ_AD_AFTER_48H_REVENUE"),
        ];
        foreach (var w in m_adRevenuePlayTimeEvents) w.AccumulatedRevenue = KeyValueStore.Current.GetFloat(w.PrefsKey, 0f);
        foreach (var w in m_adRevenueAfterFirstOpenEvents) w.AccumulatedRevenue = KeyValueStore.Current.GetFloat(w.PrefsKey, 0f);
    }

    /// <summary>
    /// Formats other than Rewarded go on as Interstitial. The sums treat these two alike; the type
    /// matters later just for leaving out Banner.
    /// </summary>
    private void OnAdRevenuePaid(AdInfo adInfo) =>
        OnPaidEvent(adInfo?.AdUnitId ?? "", adInfo, adInfo?.Format == AdFormat.Rewarded ? FirebaseAdType.Rewarded : FirebaseAdType.Interstitial);

    /// <summary>On the revenue thread: the two impression events, then the sums are handed to the main thread.</summary>
    public void OnPaidEvent(string adUnitId, AdInfo? adInfo, FirebaseAdType adType)
    {
        try
        {
            // An impression that arrives before isInit is dropped whole: no event is logged and
            // nothing reaches the sums.
            if (adInfo is null || !isInit) return;
            // Read once here and captured by the posted work, so the ad_impression event and the
            // sums follow the same answer even if the day changes before the main thread runs.
            bool lifetime = IsWithinGrtUserLifetime();
            // An unknown revenue comes as a negative number: it counts as nothing, never as a refund.
            double revenue = adInfo.Revenue > 0 ? adInfo.Revenue : 0;
            var parameters = new[]
            {
                FirebaseParameter.Of("ad_platform", "AppLovin"),
                FirebaseParameter.Of("ad_source", adInfo.NetworkName),
                FirebaseParameter.Of("ad_unit_name", adInfo.AdUnitId),
                FirebaseParameter.Of("ad_format", adInfo.Format.ToString()),
                FirebaseParameter.Of("value", revenue),
                FirebaseParameter.Of("currency", "USD"),
            };
            if (lifetime) Log_Event("ad_impression", parameters);
            Log_Event("Ad_Impression_Revenue", parameters);
            var ads = SDKServices.Ads;
            // Without an advertising service there is no way to the main thread, so the sums are
            // left alone although the events above were logged.
            if (ads is null) return;
            ads.RunOnMainThread(() => TrackAccumulatedAdRevenue(adType, revenue, lifetime), "FirebaseMgr.TrackAccumulatedAdRevenue");
        }
        catch (Exception e) { TQLog.LogE(TAG, "OnPaidEvent failed: " + e.Message); }
    }

    /// <summary>
    /// The cast folds two checks into one: a negative day count becomes a huge unsigned number and
    /// fails, so -1 turns into 4294967295 and just 0 to 31 pass.
    /// </summary>
    public static bool IsWithinGrtUserLifetime() => (uint)TQSDKTime.Instance.LivingDays <= GRT_USER_LIFETIME_MAX_DAYS;

    public void TrackAccumulatedAdRevenue(FirebaseAdType adType, double revenue, bool isWithinGrtUserLifetime)
    {
        var store = KeyValueStore.Current;
        // Runs before the lifetime check because the windows after the first open go on counting
        // past day 31. It catches its own exceptions, so the thresholds below are still handled.
        TrackFilteredFirebaseAdRevenueEvents(adType, revenue, isWithinGrtUserLifetime);
        if (isWithinGrtUserLifetime)
        {
            foreach (var t in m_adRevenueThresholds)
            {
                double total = t.AccumulatedRevenue + revenue;
                // The whole total is sent and nothing is carried over. With sums at zero, an
                // impression of 0.04 sends 0.04 for the marks 0.01, 0.02 and 0.03, while 0.05, 0.1
                // and 0.2 each keep 0.04.
                if (total >= t.Threshold)
                {
                    // The sum is cleared whether or not Firebase takes the event now, because the
                    // queued entry carries the total from here on.
                    t.AccumulatedRevenue = 0f;
                    store.SetFloat(t.PrefsKey, 0f);
                    EnqueueRevenueEvent(t.EventName, total);
                    FlushPendingRevenueEvents();
                    LogTotalRevenue(total);
                }
                else
                {
                    t.AccumulatedRevenue = (float)total;
                    store.SetFloat(t.PrefsKey, t.AccumulatedRevenue);
                }
            }
        }
        store.Flush();
    }

    private void TrackFilteredFirebaseAdRevenueEvents(FirebaseAdType adType, double revenue, bool lifetime)
    {
        try
        {
            double sinceFirstOpen = (GameClock.UtcDateTime - TQSDKTime.Instance.PreciseFirstOpenUtc).TotalSeconds;
            Accumulate(m_adRevenueAfterFirstOpenEvents, sinceFirstOpen, revenue);
            // Play-time windows leave out banners and players past the lifetime limit; the windows
            // above take both.
            if (adType != FirebaseAdType.Banner && lifetime) Accumulate(m_adRevenuePlayTimeEvents, TQSDKTime.Instance.ActivePlaySeconds, revenue);
        }
        catch (Exception e) { TQLog.LogE(TAG, "Filtered Firebase ad revenue event failed: " + e.Message); }
    }

    private void Accumulate(FilteredAdRevenueEvent[] windows, double elapsed, double revenue)
    {
        foreach (var w in windows)
        {
            double total = w.AccumulatedRevenue + revenue;
            // The order of the tests matters: Log_Event runs only when time and amount are both
            // reached. With 700 seconds played, a sum of 0.006 and revenue of 0.005, the
            // 600-second window sends 0.011 and restarts at zero, while the 1200-second window
            // keeps 0.011. A window that has passed its time sends again whenever its sum reaches
            // the minimum.
            bool sent = elapsed >= w.RequiredSeconds && total >= FILTERED_AD_REVENUE_MIN_VALUE && Log_Event(w.EventName, CreateFirebaseRevenueParameters(total));
            // A refused event keeps its amount, so the next impression tries again with the larger
            // total.
            w.AccumulatedRevenue = sent ? 0f : (float)total;
            KeyValueStore.Current.SetFloat(w.PrefsKey, w.AccumulatedRevenue);
        }
    }

    public static FirebaseParameter[] CreateFirebaseRevenueParameters(double totalRevenue) =>
        [FirebaseParameter.Of("ad_platform", "AppLovin"), FirebaseParameter.Of("value", totalRevenue), FirebaseParameter.Of("currency", "USD")];

    public void LogRevenueEvent(string eventName, double totalRevenue)
    {
        EnqueueRevenueEvent(eventName, totalRevenue);
        FlushPendingRevenueEvents();
    }

    public void EnqueueRevenueEvent(string eventName, double totalRevenue)
    {
        // Loading comes first, because the save below writes the whole list and would otherwise
        // replace stored entries with this one alone.
        LoadPendingRevenueEvents();
        m_pendingRevenueEvents.Add(new PendingRevenueEvent
        {
            SchemaVersion = PENDING_REVENUE_SCHEMA_VERSION, RequiredPlatforms = REVENUE_PLATFORM_FIREBASE, EventName = eventName, TotalRevenue = totalRevenue,
        });
        SaveRevenueQueue();
    }

    /// <summary>
    /// StoredQueue.Flush gets both flags by reference and the pass limit, and drives RevenuePass
    /// with them.
    /// </summary>
    public void FlushPendingRevenueEvents() =>
        StoredQueue.Flush(ref m_isFlushingRevenueEvents, ref m_flushRevenueEventsRequested, MAX_REVENUE_FLUSH_PASSES, RevenuePass);

    private void RevenuePass()
    {
        LoadPendingRevenueEvents();
        if (m_pendingRevenueEvents.Count == 0) return;
        bool changed = false;
        // Loops over a copy, because removing from a list while enumerating it throws.
        foreach (var e in m_pendingRevenueEvents.ToArray())
        {
            bool needsFirebase = (e.RequiredPlatforms & REVENUE_PLATFORM_FIREBASE) != 0;
            // If Firebase is not ready or refuses the event, the entry stays in the queue for a
            // later flush.
            if (needsFirebase && !e.FirebaseSent && isInit && Log_Event(e.EventName, CreateFirebaseRevenueParameters(e.TotalRevenue)))
            {
                e.FirebaseSent = true;
                changed = true;
            }
            if (!needsFirebase || e.FirebaseSent)
            {
                m_pendingRevenueEvents.Remove(e);
                changed = true;
            }
        }
        if (changed) SaveRevenueQueue();
    }

    public void LoadPendingRevenueEvents()
    {
        if (m_pendingRevenueEventsLoaded) return;
        // Set before reading, so a load is attempted once and later calls cannot add the same
        // entries twice.
        m_pendingRevenueEventsLoaded = true;
        bool upgraded = false;
        foreach (var e in StoredQueue.Load<PendingRevenueEvent>(PENDING_REVENUE_EVENTS_KEY, TAG, "Load pending revenue events failed: "))
        {
            if (string.IsNullOrEmpty(e.EventName)) continue;
            // Entries of version 2 or lower are rewritten to need Firebase alone. FirebaseSent is
            // kept, so one already sent is removed at the next pass and not sent again.
            if (e.SchemaVersion <= 2)
            {
                e.SchemaVersion = PENDING_REVENUE_SCHEMA_VERSION;
                e.RequiredPlatforms = REVENUE_PLATFORM_FIREBASE;
                upgraded = true;
            }
            m_pendingRevenueEvents.Add(e);
        }
        if (upgraded) SaveRevenueQueue();
    }

    private void SaveRevenueQueue() => StoredQueue.Save(PENDING_REVENUE_EVENTS_KEY, m_pendingRevenueEvents);
}
