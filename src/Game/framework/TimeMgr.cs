using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>The current time as Unix time; every timer of the model compares such stamps.</summary>
public sealed class TimeMgr : Singleton<TimeMgr>
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Now (UTC) as Unix time: whole seconds with <paramref name="bflag"/>, else milliseconds.</summary>
    public static long GetTimeStamp(bool bflag = false) => GetTimeStamp(GameClock.UtcDateTime, bflag);

    /// <summary>The date as Unix time; the date is read as UTC whatever its kind.</summary>
    public static long GetTimeStamp(DateTime date, bool bflag = false)
    {
        var span = new DateTime(date.Ticks, DateTimeKind.Utc) - Epoch;
        return (long)Math.Round(bflag ? span.TotalSeconds : span.TotalMilliseconds, MidpointRounding.ToEven);
    }

    public static string GetTimeDesc() => GameClock.LocalNow.ToString();

    public void Init() => Send.RegisterMsg(SendType.TimeUpdate, OnTimeUpdate);

    public void Clear() => Send.UnregisterMsg(SendType.TimeUpdate, OnTimeUpdate);

    public void OnTimeUpdate(object[] objs)
    {
    }
}
