/*
 * Keeps several persisted clocks that start at first launch and moves them on once per frame.
 * Awake loads the precise instant and the active seconds, Start loads the minute and day counters,
 * and Update then feeds one frame delta to the minute counter and the unscaled one to active play.
 * EnsurePreciseTimingInitialized runs lazily, so the precise properties also work before Awake.
 * Counters go to the key-value store as they change, while active seconds build up in memory and
 * are written at set boundaries, at intervals, and on pause, focus loss and quit.
 */
using System.Globalization;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;

namespace Quorvane.Bundles.Internal;

/// <summary>
/// The device's install-relative clocks: the first-open date and the days since, a minute counter of
/// play with its design events, the precise first-open instant, the active play seconds (counted only
/// in the foreground) and the first local date of the interstitial pacing rules.
/// </summary>
public sealed class TQSDKTime : SingletonMonoBehavior<TQSDKTime>
{
    public const int MINUTES = 60;
    public const int TEN_MINUTE_CUTDOWN = 10;
    public const int TIME_LIMIT = 300;
    public const int MAX_TIME = 49;
    public const double ACTIVE_TIME_SAVE_INTERVAL_SECONDS = 300.0;
    /// <summary>
    /// Totals, in seconds and ascending, whose crossing forces a save at once instead of waiting
    /// for the 300-second interval.
    /// </summary>
    public static readonly int[] ACTIVE_PLAY_FLUSH_BOUNDARY_SECONDS = [600, 1200, 1800, 2700, 3600, 7200, 10800];
    public const string MINUTES_EVENT = "minutes";
    public const string THOUSAND_MINUTES_EVENT = "minutes_thousand";

    public const string FIRST_TIME_KEY = "TQSDK_FIRST_TIME_KEY";
    public const string COUNT_MINUTE_KEY = "TQSDK_COUNT_MINUTE_KEY";
    public const string COUNT_TEN_MINUTE_KEY = "COUNT_TEN_MINUTE_KEY";
    public const string COUNT_DAY_KEY = "TQSDK_COUNT_DAY_KEY";
    public const string PRECISE_FIRST_OPEN_KEY = "TQSDK_PRECISE_FIRST_OPEN_UTC_TICKS";
    public const string ACTIVE_PLAY_SECONDS_KEY = "TQSDK_ACTIVE_PLAY_SECONDS";
    public const string DYNAMIC_INTER_FIRST_LOCAL_DATE_KEY = "TQSDK_DYNAMIC_INTER_FIRST_LOCAL_DATE";

    // The first-open text is written with a plain space before AM/PM; texts of builds whose culture
    // data put a narrow no-break space there read as well.
    private const string FirstTimeFormat = "M/d/yyyy h:mm:ss tt";
    private static readonly string[] s_firstTimeFormats = [FirstTimeFormat, "M/d/yyyy h:mm:ss\u202Ftt"];

    private int m_countMinutes;
    private int m_count10Minutes;
    private int m_countDayKey;
    private DateTime? m_firstTime;
    private float countTime;
    private bool m_preciseTimingInitialized;
    private DateTime m_preciseFirstOpenUtc;
    private double m_activePlaySeconds;
    /// <summary>
    /// Seconds gathered since the last write to the store; reaching the save interval triggers the
    /// next one.
    /// </summary>
    private double m_activePlaySecondsSinceCache;
    /// <summary>
    /// True while the total in memory may be ahead of what was flushed. A save without a flush
    /// leaves it set, so the next flushing save still runs.
    /// </summary>
    private bool m_activePlaySecondsDirty;
    private bool m_isApplicationPaused;
    private bool m_hasApplicationFocus = true;
    /// <summary>
    /// Set on resume and on regained focus: the next delta may span the time away, so that frame is
    /// dropped rather than counted as play.
    /// </summary>
    private bool m_skipNextActiveTimeFrame;
    private DateTime? m_dynamicInterstitialFirstLocalDate;
    private bool _started;

    private static IKeyValueStore Store => KeyValueStore.Current;
    private static DateTime UtcToday => GameClock.UtcDateTime.Date;

    public int CountMinutes
    {
        get => m_countMinutes;
        set { m_countMinutes = value; Store.SetInt(COUNT_MINUTE_KEY, value); }
    }

    public int Count10Minutes
    {
        get => m_count10Minutes;
        set { m_count10Minutes = value; Store.SetInt(COUNT_TEN_MINUTE_KEY, value); }
    }

    public int CountDayKey
    {
        get => m_countDayKey;
        set { m_countDayKey = value; Store.SetInt(COUNT_DAY_KEY, value); }
    }

    public DateTime FirstTime
    {
        // A missing or unreadable date falls back to today in memory without being stored; the
        // setter is what writes the key.
        get => m_firstTime ??= ReadFirstTime() ?? UtcToday;
        set
        {
            // Relabels the value as UTC without shifting the clock time, so callers must pass a
            // UTC value.
            m_firstTime = DateTime.SpecifyKind(value, DateTimeKind.Utc);
            Store.SetString(FIRST_TIME_KEY, WriteFirstTime(m_firstTime.Value));
        }
    }

    /// <summary>Whole days from the first-open date to today's UTC date.</summary>
    public int LivingDays => (int)(UtcToday - FirstTime.Date).TotalDays;

    public DateTime PreciseFirstOpenUtc
    {
        get { EnsurePreciseTimingInitialized(); return m_preciseFirstOpenUtc; }
    }

    public double ActivePlaySeconds
    {
        get { EnsurePreciseTimingInitialized(); return m_activePlaySeconds; }
    }

    /// <summary>Whole days from the first local date to today's local date, never below 0.</summary>
    public int DynamicInterstitialLocalDays
    {
        get
        {
            m_dynamicInterstitialFirstLocalDate ??= LoadFirstLocalDate();
            // Compares calendar dates, not elapsed hours: 23:00 to 01:00 the next day is already
            // 1. A device date set before the first one would give a negative count, hence the
            // clamp.
            int days = (int)(GameClock.LocalNow.Date - m_dynamicInterstitialFirstLocalDate.Value).TotalDays;
            return Math.Max(0, days);
        }
    }

    public static string WriteFirstTime(DateTime date) => date.ToString(FirstTimeFormat, GameCulture.EnUs);

    /// <summary>The stored first-open text as a UTC date, or null when it is absent or does not read.</summary>
    public static DateTime? ParseFirstTime(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        // The two exact formats are tried first so that stored texts read the same way each time;
        // the loose parse below is the fallback for other spellings. Neither converts: the result
        // is labelled UTC as it stands.
        if (DateTime.TryParseExact(text.Trim(), s_firstTimeFormats, GameCulture.EnUs, DateTimeStyles.AllowWhiteSpaces, out var exact))
            return DateTime.SpecifyKind(exact, DateTimeKind.Utc);
        if (DateTime.TryParse(text, GameCulture.EnUs, DateTimeStyles.AllowWhiteSpaces, out var loose))
            return DateTime.SpecifyKind(loose, DateTimeKind.Utc);
        return null;
    }

    protected override void Awake()
    {
        base.Awake();
        // A second instance stops here, before it reads the precise clocks or is made to survive
        // scene loads.
        if (!ReferenceEquals(Instance, this)) return;
        EnsurePreciseTimingInitialized();
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        GameCulture.Apply();
        var store = Store;
        m_countDayKey = store.GetInt(COUNT_DAY_KEY, 0);
        // The -1 default marks a first run, since a stored count is never written below 0 here.
        // The day key is read beforehand because SendMinuteEvents tests it.
        m_countMinutes = store.GetInt(COUNT_MINUTE_KEY, -1);
        m_count10Minutes = store.GetInt(COUNT_TEN_MINUTE_KEY, -1);
        if (m_countMinutes < 0)
        {
            // First run: the date is stored before the count, and minute 0 is reported straight
            // away. With the day key at 0, both minute events go out.
            FirstTime = UtcToday;
            CountMinutes = 0;
            SendMinuteEvents();
        }
        else
        {
            m_firstTime = ReadFirstTime() ?? UtcToday;
        }
        // The day key follows LivingDays only while it is not above 0, then freezes. A player back
        // on day 3 gets 3, and it stays 3 on later days.
        if (m_countDayKey <= 0) CountDayKey = LivingDays;
        _started = true;
    }

    protected override void Update()
    {
        // Counting before Start has loaded the counters would overwrite the stored values with
        // ones that begin at 0.
        if (!_started) return;
        CountGameMinutes(FrameTime.DeltaTime);
        CountActivePlay(FrameTime.UnscaledDeltaTime);
    }

    internal void CountGameMinutes(float gameDelta)
    {
        countTime += gameDelta;
        if (countTime < MINUTES) return;
        // One call counts at most one minute and the excess is not carried over: a sum of 60.4
        // goes back to 0.
        countTime = 0f;
        CountMinutes = m_countMinutes + 1;
        TQMilestoneTracker.OnActiveMinutes(m_countMinutes);
        if (m_countMinutes % TEN_MINUTE_CUTDOWN == 0) Count10Minutes = m_count10Minutes + 1;
        // Minutes 1 to 299 send events and may set the day key; from 300 on the counter is still
        // stored, but this block is skipped.
        if (m_countMinutes < TIME_LIMIT)
        {
            // Events go before the day key update, so the minute that first sees day 1 is still
            // reported under the old key.
            SendMinuteEvents();
            if (m_countDayKey <= 0) CountDayKey = LivingDays;
        }
    }

    internal void CountActivePlay(float unscaledDelta)
    {
        EnsurePreciseTimingInitialized();
        // Pause and focus are tracked apart, and either one alone stops the count.
        if (m_isApplicationPaused || !m_hasApplicationFocus) return;
        if (m_skipNextActiveTimeFrame)
        {
            m_skipNextActiveTimeFrame = false;
            return;
        }
        double d = unscaledDelta;
        // Written as a negated test so that NaN is rejected too, along with zero, negative and
        // infinite deltas.
        if (!(d > 0) || !double.IsFinite(d)) return;
        double before = m_activePlaySeconds;
        m_activePlaySeconds += d;
        m_activePlaySecondsSinceCache += d;
        m_activePlaySecondsDirty = true;
        bool crossed = false;
        var bounds = ACTIVE_PLAY_FLUSH_BOUNDARY_SECONDS;
        for (int i = 0; i < bounds.Length; i++)
        {
            // Strict on the left, inclusive on the right, so a boundary fires once: 599.99 to
            // 600.01 crosses 600, while a frame starting at exactly 600 does not cross it again.
            if (before < bounds[i] && bounds[i] <= m_activePlaySeconds)
            {
                crossed = true;
                break;
            }
        }
        if (crossed || m_activePlaySecondsSinceCache >= ACTIVE_TIME_SAVE_INTERVAL_SECONDS) SavePreciseActivePlayTime(true);
    }

    public void SavePreciseActivePlayTime(bool flush)
    {
        if (!m_preciseTimingInitialized || !m_activePlaySecondsDirty) return;
        // The round-trip format and invariant culture let the loader read back the same number
        // whatever the device culture.
        Store.SetString(ACTIVE_PLAY_SECONDS_KEY, m_activePlaySeconds.ToString("R", CultureInfo.InvariantCulture));
        m_activePlaySecondsSinceCache = 0;
        if (flush)
        {
            Store.Flush();
            m_activePlaySecondsDirty = false;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            m_isApplicationPaused = true;
            // Saved here because a paused app may be ended without a quit call.
            SavePreciseActivePlayTime(true);
        }
        else
        {
            m_isApplicationPaused = false;
            m_skipNextActiveTimeFrame = true;
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        m_hasApplicationFocus = hasFocus;
        if (!hasFocus) SavePreciseActivePlayTime(true);
        else m_skipNextActiveTimeFrame = true;
    }

    protected override void OnApplicationQuit() => SavePreciseActivePlayTime(true);

    private void SendMinuteEvents()
    {
        SDKBundle.TrackCustomEvent(THOUSAND_MINUTES_EVENT, new object?[] { m_countMinutes });
        // The short event stops after minute 49 or once the day key is positive; the one above
        // goes out on each call.
        if (m_countDayKey <= 0 && m_countMinutes <= MAX_TIME) SDKBundle.TrackCustomEvent(MINUTES_EVENT, new object?[] { m_countMinutes });
    }

    private static DateTime? ReadFirstTime() => ParseFirstTime(Store.GetString(FIRST_TIME_KEY, ""));

    private void EnsurePreciseTimingInitialized()
    {
        if (m_preciseTimingInitialized) return;
        // Set before the reads, so the body runs at most once per instance even if a store call
        // throws.
        m_preciseTimingInitialized = true;
        var store = Store;
        var ticksText = store.GetString(PRECISE_FIRST_OPEN_KEY, "");
        // The range check matters because the DateTime constructor throws on ticks outside it.
        if (long.TryParse(ticksText, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ticks)
            && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks)
        {
            m_preciseFirstOpenUtc = new DateTime(ticks, DateTimeKind.Utc);
        }
        else
        {
            var now = GameClock.UtcDateTime;
            var first = ReadFirstTime();
            // With no stored instant, the end of the first-open day is used, capped at now: first
            // open on the 3rd and now the 5th gives the 4th at 00:00, while first open today gives
            // now. On a fresh install Awake gets here before Start has stored a date, so now is
            // used. The MaxValue test keeps AddDays from overflowing.
            if (first is DateTime d && d.Date < DateTime.MaxValue.Date)
            {
                var endOfDay = d.Date.AddDays(1);
                m_preciseFirstOpenUtc = endOfDay < now ? DateTime.SpecifyKind(endOfDay, DateTimeKind.Utc) : now;
            }
            else m_preciseFirstOpenUtc = now;
            store.SetString(PRECISE_FIRST_OPEN_KEY, m_preciseFirstOpenUtc.Ticks.ToString(CultureInfo.InvariantCulture));
            store.Flush();
        }

        var secondsText = store.GetString(ACTIVE_PLAY_SECONDS_KEY, "");
        if (double.TryParse(secondsText, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && double.IsFinite(seconds) && seconds >= 0)
        {
            m_activePlaySeconds = seconds;
        }
        else
        {
            // Seeds the total from the older minute counter: 42 minutes become 2520 seconds, and
            // an absent or negative count becomes 0.
            int minutes = Math.Max(0, store.GetInt(COUNT_MINUTE_KEY, 0));
            m_activePlaySeconds = minutes * 60.0;
            store.SetString(ACTIVE_PLAY_SECONDS_KEY, m_activePlaySeconds.ToString("R", CultureInfo.InvariantCulture));
            store.Flush();
        }
    }

    private DateTime LoadFirstLocalDate()
    {
        var store = Store;
        if (DateTime.TryParseExact(store.GetString(DYNAMIC_INTER_FIRST_LOCAL_DATE_KEY, ""), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var stored))
            return stored.Date;
        // The comparison below needs m_preciseFirstOpenUtc filled in.
        EnsurePreciseTimingInitialized();
        DateTime date;
        var first = ReadFirstTime();
        // An instant at exactly the midnight after the first-open date was derived from that date,
        // not measured, so the date itself is taken. For the 3rd, the derived instant is the 4th
        // at 00:00 UTC, which a zone conversion at UTC+8 would turn into the 4th.
        if (first is DateTime d && d.Date < DateTime.MaxValue.Date && d.Date.AddDays(1).Ticks == m_preciseFirstOpenUtc.Ticks)
            date = d.Date;
        else
            date = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(m_preciseFirstOpenUtc, DateTimeKind.Utc), GameClock.LocalTimeZone).Date;
        var today = GameClock.LocalNow.Date;
        // A first date later than today is pulled back before it is stored, so the day count
        // starts at 0.
        if (date > today) date = today;
        store.SetString(DYNAMIC_INTER_FIRST_LOCAL_DATE_KEY, date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        store.Flush();
        return date;
    }
}
