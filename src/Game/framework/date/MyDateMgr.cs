using Burrowkeeps.Engine;

namespace Burrowkeeps.Game.MyTool;

/// <summary>Tracks the daily and weekly turns (UTC) and formats countdowns.</summary>
public sealed class MyDateMgr : SingletonComponent<MyDateMgr>
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public readonly Dictionary<MyDateType, MyDateInfo> infoDic = new();

    /// <summary>Creates the trackers, Daily then Weekly; each announces a turn that is already due.</summary>
    public void Init()
    {
        foreach (var type in Enum.GetValues<MyDateType>()) infoDic[type] = new MyDateInfo(type);
    }

    public void InitMsg() { }

    public void Clear() { }

    public void ClearMsg() { }

    protected override void Update()
    {
        foreach (var info in infoDic.Values) info.OnUpdate();
    }

    public void CheckInterval()
    {
        foreach (var info in infoDic.Values) info.CheckInterval();
    }

    public MyDateInfo? GetInfo(MyDateType type) => infoDic.TryGetValue(type, out var info) ? info : null;

    public string GetRefreshTimeStr(MyDateType type) => GetTimeStr(GetInfo(type)?.GetNextSeconds() ?? 0);

    public static string GetTimeStr(double seconds)
    {
        // An overdue timer reads 00:00 rather than counting up again.
        if (double.IsNaN(seconds) || seconds <= 0) return GetTimeStr(TimeSpan.Zero);
        return GetTimeStr(seconds >= TimeSpan.MaxValue.TotalSeconds ? TimeSpan.MaxValue : TimeSpan.FromSeconds(seconds));
    }

    /// <summary>"{0}d{1}h" or "{0}h{1}m" through the language table, else mm:ss; a negative span reads 00:00.</summary>
    public static string GetTimeStr(TimeSpan ts)
    {
        if (ts < TimeSpan.Zero) ts = TimeSpan.Zero;
        if (ts.Days > 0) return RefLanguage.GetValueParam("{0}d{1}h", [ts.Days, ts.Hours]);
        if (ts.Hours > 0) return RefLanguage.GetValueParam("{0}h{1}m", [ts.Hours, ts.Minutes]);
        return MinutesSeconds[ts.Minutes * 60 + ts.Seconds];
    }

    // Countdowns rewrite their text every second: the hour's "mm:ss" texts are made once, not per tick.
    private static string[]? s_minutesSeconds;

    private static string[] MinutesSeconds
    {
        get
        {
            if (s_minutesSeconds is not null) return s_minutesSeconds;
            var table = new string[3600];
            for (int i = 0; i < table.Length; i++) table[i] = TimeSpan.FromSeconds(i).ToString(@"mm\:ss");
            return s_minutesSeconds = table;
        }
    }

    public void SkipDate(int skipDay)
    {
        foreach (var info in infoDic.Values) info.SkipDate(skipDay);
    }

    public static long GetTimeStamp(bool bflag = false) => TimeMgr.GetTimeStamp(bflag);

    public static long GetTimeStamp(DateTime date, bool bflag = false) => TimeMgr.GetTimeStamp(date, bflag);

    /// <summary>1970-01-01 00:00:00 UTC plus that many seconds.</summary>
    public static DateTime TimeSpanToDateTime(long span) => Epoch.AddSeconds(span);
}
