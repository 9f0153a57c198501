/*
 * Checks how amounts and countdowns are written, and when a new day or week is announced. The
 * constructor loads a small units table for AcNumMgr and records NewDate messages in _turns. Date
 * tests store a last turn, set GameClock to a manual clock and start MyDateMgr, so the clock must
 * be in place before Init. A turn is found by comparing the stored time with the clock, either at
 * Init, by a direct CheckInterval or by the periodic check that counts game time.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Game;
using Burrowkeeps.Game.MyTool;

namespace Burrowkeeps.Game.Tests;

public class NumbersAndDatesTests : TableTestBase
{
    /// <summary>
    /// Holds the announced periods in order, so tests can check both how many turns there were and
    /// which came first.
    /// </summary>
    private readonly List<MyDateType> _turns = new();

    public NumbersAndDatesTests()
    {
        // Unit 1 is the first row, K, and unit 3 is B. Unit 0 and units past the last row have no
        // text.
        AddTable("units", "UnitsID|Part", "0|K", "1|M", "2|B");
        Load(RefUnits.cacheMap);
        Send.RegisterMsg(SendType.NewDate, OnNewDate);
    }

    private void OnNewDate(object[] o) => _turns.Add((MyDateType)o[0]);

    /// <summary>
    /// Rounding can carry: 999950 is 999.95K, which rounds to 1000.0K and so becomes 1M. Below 1000
    /// there is no carry, so 999.7 reads "1000". 1e12 lies past the last unit and loses its suffix,
    /// and negative amounts are written out in full.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(999.7, "1000")]
    [InlineData(1000, "1K")]
    [InlineData(1260, "1.3K")]
    [InlineData(1250, "1.3K")]
    [InlineData(999949, "999.9K")]
    [InlineData(999950, "1M")]
    [InlineData(999960, "1M")]
    [InlineData(1234567, "1.2M")]
    [InlineData(999960000, "1B")]
    [InlineData(-5000, "-5000")]
    [InlineData(1e12, "1")]
    [InlineData(double.PositiveInfinity, "Infinity")]
    public void ACNum_AbbreviatesAndCarriesIntoTheNextUnit(double amount, string expected)
    {
        Assert.Equal(expected, AcNumMgr.ACNum(amount));
        // A counter's text is handed back while it reads the same, and replaced once it does not.
        string shown = new(expected.AsSpan());
        Assert.Same(shown, AcNumMgr.ACNumKeep(amount, shown));
        Assert.Equal(expected, AcNumMgr.ACNumKeep(amount, expected + "0"));
        Assert.Equal(expected, AcNumMgr.ACNumKeep(amount, null));
    }

    /// <summary>
    /// Negative amounts get no unit, however large. -1e300 takes a minus sign and 301 digits, so a
    /// text cut to a fixed length would show up here.
    /// </summary>
    [Theory]
    [InlineData(-1e300)]
    [InlineData(double.MinValue)]
    [InlineData(double.NaN)]
    [InlineData(double.NegativeInfinity)]
    public void ACNum_WritesTheWholeTextOfAmountsBelowTheUnits(double amount) =>
        Assert.Equal(amount.ToString("#0", System.Globalization.CultureInfo.InvariantCulture), AcNumMgr.ACNum(amount));

    [Fact]
    public void ACNum_Variants()
    {
        Assert.Equal("12.5", AcNumMgr.ACNum(12.46, getFloat: true));
        Assert.Equal("", AcNumMgr.GetUnit(0));
        Assert.Equal("B", AcNumMgr.GetUnit(3));
        Assert.Equal("", AcNumMgr.GetUnit(4));
        Assert.Equal("M", AcNumMgr.GetNumToUnit(2_000_000));
        // Exactly 1000 gives no unit here, although ACNum writes it as 1K.
        Assert.Equal("", AcNumMgr.GetNumToUnit(1000));
        Assert.Equal("2K", AcNumMgr.ACNumToRound(1500, 3));
        // 999600 rounds to 1000K, which is carried over to 1M as in ACNum.
        Assert.Equal("1M", AcNumMgr.ACNumToRound(999_600, 3));
        Assert.Equal("12", AcNumMgr.ACNumToRound(12.4, 3));
    }

    /// <summary>
    /// Two parts are shown and the rest is dropped: 90061 seconds are 1 day, 1 hour, 1 minute and 1
    /// second. Fractions are cut, not rounded, so 59.9 reads 00:59. Negative and NaN inputs count
    /// as zero.
    /// </summary>
    [Theory]
    [InlineData(90061, "1d1h")]
    [InlineData(3725, "1h2m")]
    [InlineData(125, "02:05")]
    [InlineData(59.9, "00:59")]
    [InlineData(0, "00:00")]
    [InlineData(-125, "00:00")]
    [InlineData(double.NaN, "00:00")]
    public void GetTimeStr_ShowsACountdown(double seconds, string expected) =>
        Assert.Equal(expected, MyDateMgr.GetTimeStr(seconds));

    [Fact]
    public void GetTimeStr_UsesTheLanguageTablesWording()
    {
        // The key is the format text itself, so the countdown looks up "{0}h{1}m" and fills in the
        // translated pattern.
        AddTable("language", "Key|CN|DE|ES|FR|ID|IT|JA|KO|PT|RU|TH|TR|VI|ZH_TW", "{0}h{1}m|{0}小时{1}分");
        Load(RefLanguage.cacheMap);
        // The field is private and found by name. If it is renamed, GetField returns null and this
        // line throws.
        typeof(LanguageMgr).GetField("curLang", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(LanguageMgr.Instance, 40);
        Assert.Equal("1小时2分", MyDateMgr.GetTimeStr(TimeSpan.FromSeconds(3725)));
        Assert.Equal("00:00", MyDateMgr.GetTimeStr(TimeSpan.FromSeconds(-1)));
    }

    [Fact]
    public void TimeStamps_AreUnixTimeRoundedToEven()
    {
        GameClock.Provider = new ManualClock(DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_500));
        Assert.Equal(1_700_000_000, TimeMgr.GetTimeStamp(true)); // half a second rounds to even
        Assert.Equal(1_700_000_000_500, TimeMgr.GetTimeStamp());
        Assert.Equal(86400, MyDateMgr.GetTimeStamp(new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Local), true));
        Assert.Equal(new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Utc), MyDateMgr.TimeSpanToDateTime(86400));
    }

    /// <summary>
    /// The added Z makes the text UTC. Without it the parse would use the machine's time zone and
    /// the midnights below would shift.
    /// </summary>
    private static ManualClock ClockAt(string utc) => new(DateTimeOffset.Parse(utc + "Z"));

    private static long Unix(string utc) => DateTimeOffset.Parse(utc + "Z").ToUnixTimeSeconds();

    [Fact]
    public void FirstRun_StoresNowForBothPeriods_WithoutATurn()
    {
        GameClock.Provider = ClockAt("2026-03-04T10:00:00");
        MyDateMgr.Instance.Init();
        // With nothing stored there is no earlier day to compare with, so the current time is
        // saved and no turn is announced.
        Assert.Empty(_turns);
        Assert.Equal(Unix("2026-03-04T10:00:00").ToString(), Store.GetString("MyDate_Daily_LAST_TIME"));
        Assert.Equal(Unix("2026-03-04T10:00:00").ToString(), Store.GetString("MyDate_Weekly_LAST_TIME"));
    }

    [Fact]
    public void ClosedBeforeMidnight_OpenedAfter_AnnouncesTheDayAtStart()
    {
        Store.SetString("MyDate_Daily_LAST_TIME", Unix("2026-03-04T23:59:00").ToString());
        Store.SetString("MyDate_Weekly_LAST_TIME", Unix("2026-03-04T23:59:00").ToString());
        GameClock.Provider = ClockAt("2026-03-05T00:01:00");
        MyDateMgr.Instance.Init();
        // 4 March 2026 is a Wednesday, so midnight turns the day but not the week.
        Assert.Equal(new[] { MyDateType.Daily }, _turns);
        // The moment of opening is stored, not midnight. The next turn is still counted to
        // midnight, which leaves 23h59m.
        Assert.Equal(Unix("2026-03-05T00:01:00"), MyDateMgr.Instance.GetInfo(MyDateType.Daily)!.LastTime);
        Assert.Equal("23h59m", MyDateMgr.Instance.GetRefreshTimeStr(MyDateType.Daily));
    }

    [Fact]
    public void ClockSetBack_AnnouncesNothingUntilTheNextMidnightAfterTheStoredDay()
    {
        Store.SetString("MyDate_Daily_LAST_TIME", Unix("2026-03-10T12:00:00").ToString());
        var clock = ClockAt("2026-03-08T12:00:00");
        GameClock.Provider = clock;
        MyDateMgr.Instance.Init();
        var daily = MyDateMgr.Instance.GetInfo(MyDateType.Daily)!;
        // From noon on the 8th to midnight after the 10th is two and a half days, or 216000
        // seconds. The wait is measured from the stored day, so setting the clock back can't earn
        // an extra turn.
        Assert.True(daily.GetNextSeconds() > 86400);
        clock.Set(DateTimeOffset.Parse("2026-03-10T23:59:59Z"));
        daily.CheckInterval();
        Assert.Empty(_turns);
        clock.Set(DateTimeOffset.Parse("2026-03-11T00:00:00Z"));
        daily.CheckInterval();
        Assert.Equal(new[] { MyDateType.Daily }, _turns);
    }

    [Fact]
    public void LastTurnOnASunday_NextWeekTurnsTheFollowingMonday()
    {
        // 2026-03-08 is a Sunday: its week began on Monday 2026-03-02.
        Store.SetString("MyDate_Weekly_LAST_TIME", Unix("2026-03-08T20:00:00").ToString());
        Store.SetString("MyDate_Daily_LAST_TIME", Unix("2026-03-08T20:00:00").ToString());
        var clock = ClockAt("2026-03-08T23:00:00");
        GameClock.Provider = clock;
        MyDateMgr.Instance.Init();
        var weekly = MyDateMgr.Instance.GetInfo(MyDateType.Weekly)!;
        Assert.Equal(new DateTime(2026, 3, 2), weekly.GetWeekData(new DateTime(2026, 3, 8)));
        Assert.Equal(new DateTime(2026, 3, 9), weekly.GetWeekData(new DateTime(2026, 3, 9)));
        // One hour is left from 23:00 to Monday's midnight. The last argument is the number of
        // decimals compared.
        Assert.Equal(3600, weekly.GetNextSeconds(), 3);
        clock.Set(DateTimeOffset.Parse("2026-03-09T00:00:00Z"));
        MyDateMgr.Instance.CheckInterval();
        // Both periods turn at the same midnight, and the day is announced before the week.
        Assert.Equal(new[] { MyDateType.Daily, MyDateType.Weekly }, _turns);
    }

    [Fact]
    public void UnreadableStoredTimes_CountAsAFirstRun()
    {
        Store.SetString("MyDate_Daily_LAST_TIME", "soon");
        // This is a valid number but lies far outside the range of dates, so it must be refused
        // like the word above.
        Store.SetString("MyDate_Weekly_LAST_TIME", "99999999999999999");
        GameClock.Provider = ClockAt("2026-03-04T10:00:00");
        MyDateMgr.Instance.Init();
        Assert.Empty(_turns);
        Assert.Equal(Unix("2026-03-04T10:00:00"), MyDateMgr.Instance.GetInfo(MyDateType.Daily)!.LastTime);
        Assert.Equal(Unix("2026-03-04T10:00:00"), MyDateMgr.Instance.GetInfo(MyDateType.Weekly)!.LastTime);
    }

    [Fact]
    public void PeriodicCheck_RunsEverySixtySecondsOfGameTime_AndStopsAtTimeScaleZero()
    {
        var clock = ClockAt("2026-03-04T23:59:30");
        GameClock.Provider = clock;
        MyDateMgr.Instance.Init();
        clock.Set(DateTimeOffset.Parse("2026-03-05T00:00:10Z"));
        // The clock is already past midnight, but the periodic check counts scaled time, so 120
        // seconds at scale zero add nothing to it.
        FrameTime.TimeScale = 0f;
        Loop.Run(120, 1f);
        Assert.Empty(_turns);
        MyDateMgr.Instance.CheckInterval(); // a direct check still works
        Assert.Equal(new[] { MyDateType.Daily }, _turns);

        clock.Set(DateTimeOffset.Parse("2026-03-06T00:00:10Z"));
        FrameTime.TimeScale = 1f;
        // 59 seconds stay just short of the next check; two more pass the 60 and the turn is
        // found.
        Loop.Run(59, 1f);
        Assert.Single(_turns);
        Loop.Run(2, 1f);
        Assert.Equal(2, _turns.Count);
    }

    [Fact]
    public void SkipDate_MovesTheLastTurnBack()
    {
        GameClock.Provider = ClockAt("2026-03-04T10:00:00");
        MyDateMgr.Instance.Init();
        MyDateMgr.Instance.SkipDate(1);
        Assert.Equal(new[] { MyDateType.Daily }, _turns);
        // This is the length of a whole day, not the time left, which at 10:00 would be 14 hours
        // or 50400 seconds.
        Assert.Equal(86400, MyDateMgr.Instance.GetInfo(MyDateType.Daily)!.GetRefreshSeconds());
    }
}
