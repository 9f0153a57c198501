/*
 * Checks the clock that tracks first open, days since install, counted minutes and active play
 * seconds. Each test seeds the kept store if needed, calls Launch to play a process start, then
 * drives frames and lifecycle events through the current loop. Launching again over the same store
 * shows what was really saved and what lived only in memory. Minutes and active seconds are
 * separate counts with different rules for time scale.
 */
using System.Globalization;
using Burrowkeeps.Engine;
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests;

public sealed class InstallClockTests : BundleTestBase
{
    /// <summary>
    /// A custom zone made without adjustment rules keeps its one-hour offset all year, so no
    /// daylight saving change can shift the local dates.
    /// </summary>
    private static readonly TimeZoneInfo Berlin = TimeZoneInfo.CreateCustomTimeZone("test+1", TimeSpan.FromHours(1), "test+1", "test+1");
    /// <summary>
    /// The loop of the latest launch. Frames and lifecycle posts must go here, since Launch
    /// replaces the loop that the base class made.
    /// </summary>
    private EngineLoop _run;

    public InstallClockTests()
    {
        _run = Loop;
    }

    /// <summary>A new process on the same device: a fresh loop and clock object over the kept store.</summary>
    private TQSDKTime Launch()
    {
        // The loop has to exist before the clock is asked for, and the clock before the step, so
        // that this step is the clock's first frame.
        _run = new EngineLoop();
        var clock = TQSDKTime.Instance;
        _run.Step(1f / 60f);
        return clock;
    }

    private void Frames(int n, float dt = 1f / 60f) => _run.Run(n, dt);

    [Fact]
    public void A_service_thread_reads_the_live_clock_but_never_makes_one()
    {
        // Before the clock exists, a revenue thread asking for it must not grow the scene under the frame.
        Exception? offThread = null;
        // The exception is caught on the other thread and carried back, so the test can check its
        // type here.
        OnOtherThread(() => offThread = Record.Exception(() => _ = TQSDKTime.Instance));
        Assert.IsType<InvalidOperationException>(offThread);
        Assert.Null(GameObject.FindObjectOfType<TQSDKTime>());

        var clock = Launch();
        TQSDKTime? seen = null;
        OnOtherThread(() => seen = TQSDKTime.Instance);
        Assert.Same(clock, seen);
    }

    [Fact]
    public void A_fresh_install_counts_from_its_first_frame()
    {
        var clock = Launch();
        Assert.Equal(TQSDKTime.WriteFirstTime(new DateTime(2025, 3, 1)), Store.GetString(TQSDKTime.FIRST_TIME_KEY));
        Assert.Equal(0, clock.CountMinutes);
        Assert.Equal(["minutes_thousand:0", "minutes:0"], Analytics.DesignEvents);
        Assert.Equal(Clock.GetUtcNow().UtcDateTime, clock.PreciseFirstOpenUtc);
        Assert.Equal("0", Store.GetString(TQSDKTime.ACTIVE_PLAY_SECONDS_KEY));
        Assert.Equal(0, clock.LivingDays);
        Assert.Equal(0, clock.DynamicInterstitialLocalDays);
    }

    [Fact]
    public void A_device_from_before_the_precise_keys_migrates_from_its_first_open_date_and_minutes()
    {
        // 10:00 UTC is 11:00 in the test zone, so the local date is 20 March, 19 days after the
        // stored first open.
        GameClock.Provider = new ManualClock(new DateTimeOffset(2025, 3, 20, 10, 0, 0, TimeSpan.Zero), Berlin);
        Store.SetString(TQSDKTime.FIRST_TIME_KEY, "3/1/2025 12:00:00\u202FAM");
        Store.SetInt(TQSDKTime.COUNT_MINUTE_KEY, 120);
        var clock = Launch();
        // With only a date to go by, the precise first open becomes midnight UTC on the day after
        // it. The 120 counted minutes become 120 * 60 = 7200 active seconds.
        Assert.Equal(new DateTime(2025, 3, 2, 0, 0, 0, DateTimeKind.Utc), clock.PreciseFirstOpenUtc);
        Assert.Equal("7200", Store.GetString(TQSDKTime.ACTIVE_PLAY_SECONDS_KEY));
        Assert.InRange(clock.ActivePlaySeconds, 7200, 7200.1);
        Assert.Equal(19, clock.DynamicInterstitialLocalDays);
        Assert.Equal("2025-03-01", Store.GetString(TQSDKTime.DYNAMIC_INTER_FIRST_LOCAL_DATE_KEY));
        Assert.Equal(19, clock.LivingDays);
        Assert.Empty(Analytics.DesignEvents);
    }

    /// <summary>
    /// The rows differ only in the character before AM: a plain space, or the narrow no-break space
    /// U+202F that some culture data puts there.
    /// </summary>
    [Theory]
    [InlineData("3/1/2025 12:00:00 AM")]
    [InlineData("3/1/2025 12:00:00\u202FAM")]
    public void The_first_open_text_is_written_with_a_plain_space_and_read_in_both_forms(string text)
    {
        Assert.Equal(new DateTime(2025, 3, 1), TQSDKTime.ParseFirstTime(text));
        Assert.Equal("3/1/2025 12:00:00 AM", TQSDKTime.WriteFirstTime(new DateTime(2025, 3, 1)));
    }

    [Fact]
    public void Crossing_a_flush_boundary_flushes_at_once_and_the_total_survives_restarts()
    {
        Store.SetString(TQSDKTime.ACTIVE_PLAY_SECONDS_KEY, "599.9");
        Store.SetInt(TQSDKTime.COUNT_MINUTE_KEY, 3);
        var clock = Launch();
        int flushes = Store.FlushCount;
        // 599.9 s plus this 0.2 s frame passes 600, which must cause exactly one more flush.
        Frames(1, 0.2f);
        Assert.Equal(flushes + 1, Store.FlushCount);
        double saved = double.Parse(Store.GetString(TQSDKTime.ACTIVE_PLAY_SECONDS_KEY), CultureInfo.InvariantCulture);
        Assert.InRange(saved, 600.1, 600.2);

        Frames(60);
        clock = Launch();
        Assert.InRange(clock.ActivePlaySeconds, 600.1, 600.2); // the last second was never flushed
        Frames(30);
        // Half a second has been played since the launch, short of a flush boundary. Only the quit
        // saves it, which the 600.6 lower bound below proves.
        _run.PostQuit();
        Frames(1);
        clock = Launch();
        Assert.InRange(clock.ActivePlaySeconds, 600.6, 600.75);
    }

    [Fact]
    public void The_first_frame_after_a_resume_or_focus_gain_adds_nothing_however_long_it_was()
    {
        var clock = Launch();
        double before = clock.ActivePlaySeconds;
        _run.PostPause(true);
        Frames(3, 0.25f);
        _run.PostPause(false);
        // A 30 s frame stands for the time spent away. Counting it would credit play that never
        // happened, so the first frame after the return is skipped and later frames count in full.
        Frames(1, 30f);
        _run.PostFocus(false);
        Frames(2, 0.25f);
        _run.PostFocus(true);
        Frames(1, 30f);
        Assert.Equal(before, clock.ActivePlaySeconds, 6);
        Frames(1, 0.5f);
        Assert.Equal(before + 0.5, clock.ActivePlaySeconds, 6);
    }

    [Fact]
    public void At_time_scale_zero_the_minutes_stop_while_the_active_seconds_still_grow()
    {
        var clock = Launch();
        _run.Time.TimeScale = 0f;
        // 4200 frames make 70 s of real time but no scaled time. The minute count follows scaled
        // time, the active seconds do not.
        Frames(60 * 70);
        Assert.Equal(0, clock.CountMinutes);
        Assert.InRange(clock.ActivePlaySeconds, 69.9, 70.1);
        _run.Time.TimeScale = 1f;
        // One second over the minute leaves room for rounding in the summed frame times.
        Frames(60 * 61);
        Assert.Equal(1, clock.CountMinutes);
        Assert.Contains("minutes_thousand:1", Analytics.DesignEvents);
    }

    [Fact]
    public void Minute_events_stop_at_50_on_the_install_day_and_at_300_for_the_thousands()
    {
        var clock = Launch();
        // Each call adds a whole minute without running frames, so the day stays the install day
        // throughout.
        for (int m = 1; m <= 300; m++) clock.CountGameMinutes(60f);
        Assert.Contains("minutes:49", Analytics.DesignEvents);
        Assert.DoesNotContain("minutes:50", Analytics.DesignEvents);
        Assert.Contains("minutes_thousand:299", Analytics.DesignEvents);
        Assert.DoesNotContain("minutes_thousand:300", Analytics.DesignEvents);
        Assert.Equal(29, clock.Count10Minutes); // the marks start at -1 on a fresh install
    }

    [Fact]
    public void A_first_local_date_in_the_future_is_kept_and_gives_zero_days()
    {
        Store.SetString(TQSDKTime.DYNAMIC_INTER_FIRST_LOCAL_DATE_KEY, "2099-01-01");
        var clock = Launch();
        // The day count is held at zero instead of going negative, and the stored date is not
        // overwritten with today's.
        Assert.Equal(0, clock.DynamicInterstitialLocalDays);
        Assert.Equal("2099-01-01", Store.GetString(TQSDKTime.DYNAMIC_INTER_FIRST_LOCAL_DATE_KEY));
    }
}
