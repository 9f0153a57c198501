/*
 * Turns level and play-time progress into one-time events, tracked separately for four analytics
 * channels. OnLevelPass and OnActiveMinutes compare the progress with threshold tables and hand
 * each name reached to TrySend, which tries every channel: a stored sent mark ends the matter, a
 * ready channel gets the event, and otherwise a pending mark is stored. The flush methods later
 * retry one channel's pending names. The store decides what was sent; s_fullySent and the Pending
 * sets are in-memory copies that spare repeated work.
 */
using System.Globalization;
using Burrowkeeps.Engine.Storage;

namespace Quorvane.Bundles.Internal;

/// <summary>
/// Engagement milestones of new users (levels passed, minutes played within windows of install
/// days), each to reach AppsFlyer, Facebook, Firebase and GameAnalytics exactly once per install. A
/// channel that is not ready has the event marked pending in the store and gets it when it is.
/// </summary>
public static class TQMilestoneTracker
{
    public const string TAG = "[TQMilestone]";
    public const string SENT_KEY_PREFIX = "TQ_MILESTONE_SENT_";
    public const string PENDING_KEY_PREFIX = "TQ_MILESTONE_PENDING_";
    /// <summary>
    /// Inclusive, so days 0 to 89 make 90 days. The windows below count alike: "d7" has 6 and
    /// covers days 0 to 6, while "d0" covers day 0 alone.
    /// </summary>
    public const int D90_MAX_LIVING_DAYS = 89;

    public static readonly int[] D90_LEVELS = [2, 6, 10, 15, 20, 25, 30, 50, 80, 120, 200, 300, 500, 600, 700, 800, 1000, 1200, 1500, 1800, 2000, 2500, 3000, 3500, 4000, 4500, 5000, 6000];

    /// <summary>
    /// Suffix becomes part of the event name and so of its stored keys; changing it makes new
    /// events that can be sent again to installs that had the old ones.
    /// </summary>
    public sealed record WindowConfig(string Suffix, int MaxLivingDays, int[] LevelThresholds, int[] TimeThresholdMinutes);

    public static readonly WindowConfig[] WINDOWS =
    [
        new("d0", 0, [6, 7, 9, 12], [5, 7, 10, 16]),
        new("d2", 1, [7, 9, 11, 14], [5, 10, 15, 22]),
        new("d3", 2, [7, 9, 12, 15], [6, 10, 16, 25]),
        new("d7", 6, [8, 10, 14, 19], [6, 12, 20, 32]),
    ];

    /// <summary>
    /// Binds a channel's key, readiness test and send call. The key ends the stored sent and
    /// pending keys, so it must be unique and stable; Send returns true only when the event may be
    /// marked as sent.
    /// </summary>
    public sealed class Channel(string key, Func<bool> isReady, Func<string, bool> send)
    {
        public string Key { get; } = key;
        public Func<bool> IsReady { get; } = isReady;
        public Func<string, bool> Send { get; } = send;
        public HashSet<string> Pending { get; } = new(StringComparer.Ordinal);
    }

    private static readonly Channel s_af = new("AF", static () => AppsFlyerMgr.Instance.IsInitialized, static name => AppsFlyerMgr.Instance.LogEvent(name, null));
    private static readonly Channel s_fb = new("FB", static () => FBMgr.Instance.IsReady, static name => FBMgr.Instance.LogEvent(name, null, null));
    private static readonly Channel s_firebase = new("FIREBASE", static () => FirebaseMgr.Instance.isInit, static name => FirebaseMgr.Instance.Log_Event(name));
    private static readonly Channel s_ga = new("GA", static () => AnalyticsManager.IsGAReadyForUserValueEvent, AnalyticsManager.DispatchUserValueEventToGA);
    /// <summary>
    /// Static initializers run in textual order, so this array has to stay below the four channels
    /// it lists.
    /// </summary>
    private static readonly Channel[] CHANNELS = [s_af, s_fb, s_firebase, s_ga];
    private static readonly HashSet<string> s_fullySent = new(StringComparer.Ordinal);

    /// <summary>
    /// The names FlushChannel looks up in the store; a name no longer built from the tables is not
    /// picked up again. It must stay below D90_LEVELS and WINDOWS, which BuildNames reads during
    /// static initialization.
    /// </summary>
    public static readonly string[] ALL_EVENT_NAMES = BuildNames();

    private static string[] BuildNames()
    {
        // 28 levels plus four windows with four levels and four times each give 28 + 32 = 60
        // names.
        var names = new List<string>(60);
        foreach (var n in D90_LEVELS) names.Add(Level90(n));
        foreach (var w in WINDOWS)
        {
            foreach (var n in w.LevelThresholds) names.Add(WindowLevel(n, w));
            foreach (var m in w.TimeThresholdMinutes) names.Add(WindowTime(m, w));
        }
        return names.ToArray();
    }

    private static string Level90(int n) => string.Format(CultureInfo.InvariantCulture, "tq_level{0}_d90", n);
    private static string WindowLevel(int n, WindowConfig w) => string.Format(CultureInfo.InvariantCulture, "tq_level{0}_{1}", n, w.Suffix);
    private static string WindowTime(int m, WindowConfig w) => string.Format(CultureInfo.InvariantCulture, "tq_time{0}_{1}", m, w.Suffix);

    public static int GetLivingDays() => TQSDKTime.Instance.LivingDays;

    public static string GetPendingKey(string eventName, Channel channel) => PENDING_KEY_PREFIX + eventName + "_" + channel.Key;

    /// <summary>
    /// Sends every threshold at or below the level, so skipped levels are caught up. Level 10 on
    /// day 0 tries 12 names: 2, 6 and 10 for d90, 6, 7 and 9 for d0, 7 and 9 for d2 and for d3, 8
    /// and 10 for d7. On day 1 the d0 window is closed and 9 remain.
    /// </summary>
    public static void OnLevelPass(int level)
    {
        try
        {
            int days = GetLivingDays();
            if (days < 0) return;
            if (days <= D90_MAX_LIVING_DAYS)
                foreach (var n in D90_LEVELS) if (level >= n) TrySend(Level90(n));
            foreach (var w in WINDOWS)
            {
                if (days > w.MaxLivingDays) continue;
                foreach (var n in w.LevelThresholds) if (level >= n) TrySend(WindowLevel(n, w));
            }
        }
        catch (Exception e) { TQLog.LogE(TAG, "OnLevelPass failed: " + e.Message); }
    }

    /// <summary>The install clock's minute count, once per counted minute.</summary>
    public static void OnActiveMinutes(int totalActiveMinutes)
    {
        try
        {
            int days = GetLivingDays();
            if (days < 0) return;
            foreach (var w in WINDOWS)
            {
                if (days > w.MaxLivingDays) continue;
                foreach (var m in w.TimeThresholdMinutes) if (totalActiveMinutes >= m) TrySend(WindowTime(m, w));
            }
        }
        catch (Exception e) { TQLog.LogE(TAG, "OnActiveMinutes failed: " + e.Message); }
    }

    public static void FlushPending() => FlushChannel(s_af);
    public static void FlushPendingFB() => FlushChannel(s_fb);
    public static void FlushPendingFirebase() => FlushChannel(s_firebase);
    public static void FlushPendingGA() => FlushChannel(s_ga);

    // The wrappers' names for the same flushes.
    public static void FlushPendingAppsFlyer() => FlushPending();
    public static void FlushPendingFacebook() => FlushPendingFB();

    private static void TrySend(string eventName)
    {
        // Spares the store reads for names that every channel has, as the same thresholds are
        // passed again on each later call.
        if (s_fullySent.Contains(eventName)) return;
        bool all = true;
        // The &= operator does not short-circuit, so one channel's failure does not keep the event
        // from the others.
        foreach (var channel in CHANNELS) all &= TrySendChannel(channel, eventName);
        if (all) s_fullySent.Add(eventName);
    }

    private static bool TrySendChannel(Channel channel, string eventName)
    {
        if (IsSent(eventName, channel)) return true;
        if (channel.IsReady()) return Dispatch(channel, eventName);
        QueuePending(channel, eventName);
        return false;
    }

    private static bool IsSent(string eventName, Channel channel)
    {
        var store = KeyValueStore.Current;
        if (store.GetInt(SENT_KEY_PREFIX + eventName + "_" + channel.Key, 0) != 0) return true;
        // AppsFlyer alone also accepts a sent mark without a channel key; dropping this check
        // would repeat events on installs that hold such a mark.
        return channel == s_af && store.GetInt(SENT_KEY_PREFIX + eventName, 0) != 0;
    }

    private static bool Dispatch(Channel channel, string eventName)
    {
        bool ok;
        try { ok = channel.Send(eventName); }
        catch (Exception e)
        {
            TQLog.LogE(TAG, channel.Key + " send failed: " + eventName + ", " + e.Message);
            // An exception counts as a refusal, so the event goes to pending and the loop over the
            // channels continues.
            ok = false;
        }
        if (ok) MarkSent(channel, eventName);
        else QueuePending(channel, eventName);
        return ok;
    }

    private static void MarkSent(Channel channel, string eventName)
    {
        var store = KeyValueStore.Current;
        // The sent mark is set and the pending mark deleted before one common flush.
        store.SetInt(SENT_KEY_PREFIX + eventName + "_" + channel.Key, 1);
        channel.Pending.Remove(eventName);
        store.DeleteKey(GetPendingKey(eventName, channel));
        store.Flush();
    }

    private static void QueuePending(Channel channel, string eventName)
    {
        channel.Pending.Add(eventName);
        var store = KeyValueStore.Current;
        var key = GetPendingKey(eventName, channel);
        // The stored mark is written once; repeated calls while a channel is not ready cause no
        // further flush.
        if (store.GetInt(key, 0) != 0) return;
        store.SetInt(key, 1);
        store.Flush();
    }

    private static void RemovePending(Channel channel, string eventName)
    {
        channel.Pending.Remove(eventName);
        var store = KeyValueStore.Current;
        var key = GetPendingKey(eventName, channel);
        if (!store.HasKey(key)) return;
        store.DeleteKey(key);
        store.Flush();
    }

    /// <summary>
    /// Does not ask IsReady or the living days: the caller chooses the moment, a failed send stays
    /// pending, and a milestone reached in time is still sent after its window has closed.
    /// </summary>
    private static void FlushChannel(Channel channel)
    {
        var store = KeyValueStore.Current;
        // Restores the pending names of earlier runs, since the set in memory starts empty.
        foreach (var name in ALL_EVENT_NAMES)
            if (store.GetInt(GetPendingKey(name, channel), 0) != 0) channel.Pending.Add(name);
        if (channel.Pending.Count == 0) return;
        // A copy, because a successful Dispatch and RemovePending both take names out of the set.
        foreach (var name in channel.Pending.ToArray())
        {
            // A pending mark may outlive its event's sent mark; then only the leftover is cleared
            // and nothing is sent.
            if (IsSent(name, channel)) RemovePending(channel, name);
            else Dispatch(channel, name);
        }
    }

    /// <summary>
    /// Empties only the sets in memory; the stored sent and pending marks still hold.
    /// </summary>
    internal static void Reset()
    {
        s_fullySent.Clear();
        foreach (var c in CHANNELS) c.Pending.Clear();
    }
}
