namespace Burrowkeeps.Engine;

/// <summary>
/// Wall-clock time for the game, from one injected <see cref="TimeProvider"/> so that every timer can
/// be driven by a fake clock in tests.
/// </summary>
public static class GameClock
{
    public static TimeProvider Provider { get; set; } = TimeProvider.System;

    public static DateTimeOffset UtcNow => Provider.GetUtcNow();

    /// <summary>Whole Unix seconds, UTC.</summary>
    public static long UnixSeconds => Provider.GetUtcNow().ToUnixTimeSeconds();

    public static DateTime UtcDateTime => Provider.GetUtcNow().UtcDateTime;

    /// <summary>The local time of the provider's time zone.</summary>
    public static DateTime LocalNow => Provider.GetLocalNow().DateTime;

    public static TimeZoneInfo LocalTimeZone => Provider.LocalTimeZone;
}

/// <summary>A clock that moves only when told to; for tests and replays.</summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset _now;
    private readonly TimeZoneInfo _zone;

    public ManualClock(DateTimeOffset start, TimeZoneInfo? zone = null)
    {
        _now = start.ToUniversalTime();
        _zone = zone ?? TimeZoneInfo.Utc;
    }

    public ManualClock(long unixSeconds, TimeZoneInfo? zone = null) : this(DateTimeOffset.FromUnixTimeSeconds(unixSeconds), zone) { }

    public override DateTimeOffset GetUtcNow() => _now;

    public override TimeZoneInfo LocalTimeZone => _zone;

    public void Advance(TimeSpan span) => _now += span;

    public void AdvanceSeconds(double seconds) => _now += TimeSpan.FromSeconds(seconds);

    public void Set(DateTimeOffset now) => _now = now.ToUniversalTime();
}
