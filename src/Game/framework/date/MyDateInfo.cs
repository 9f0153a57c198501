using Burrowkeeps.Engine;

namespace Burrowkeeps.Game.MyTool;

/// <summary>
/// One tracked period. It stores the moment of the last turn (the moment it was noticed, not midnight)
/// and announces a turn once the first UTC midnight (for a week, Monday midnight) after it has passed.
/// </summary>
public sealed class MyDateInfo
{
    // The range of dates the calendar can hold, in Unix seconds.
    private const long MinStamp = -62135596800;
    private const long MaxStamp = 253402300799;

    public readonly string LAST_TIME_KEY = "LAST_TIME";
    public readonly MyDateType type;
    private long m_lastTime;
    public DateTime lastDataTime;
    /// <summary>Seconds of game time between two checks.</summary>
    public float checkTime = 60f;
    public float curTime;

    public MyDateInfo(MyDateType type)
    {
        this.type = type;
        // Text that does not parse counts as a first run.
        m_lastTime = LocalSave.GetLong(GetSaveKey(LAST_TIME_KEY));
        if (m_lastTime < MinStamp || m_lastTime > MaxStamp)
        {
            Log.Error("MyDate: stored " + GetSaveKey(LAST_TIME_KEY) + " " + m_lastTime + " is no date, starting the period from now");
            m_lastTime = 0;
        }
        if (m_lastTime == 0) LastTime = TimeMgr.GetTimeStamp(true);
        lastDataTime = MyDateMgr.TimeSpanToDateTime(m_lastTime);
        // A turn that came while the game was closed is announced now.
        CheckInterval();
    }

    /// <summary>Unix seconds of the last turn; setting it stores it.</summary>
    public long LastTime
    {
        get => m_lastTime;
        set
        {
            m_lastTime = value;
            LocalSave.SetLong(GetSaveKey(LAST_TIME_KEY), value);
        }
    }

    public string GetSaveKey(string key) => string.Format("MyDate_{0}_{1}", type, key);

    public void OnUpdate()
    {
        curTime += FrameTime.DeltaTime;
        if (curTime < checkTime) return;
        curTime = 0f;
        CheckInterval();
    }

    public void CheckInterval()
    {
        if (GetNextSeconds() > 0) return;
        LastTime = TimeMgr.GetTimeStamp(true);
        lastDataTime = MyDateMgr.TimeSpanToDateTime(LastTime);
        Msg.NewDate(type);
    }

    /// <summary>Seconds until the period turns; 0 or less when the turn is due.</summary>
    public double GetNextSeconds()
    {
        var now = GameClock.UtcDateTime;
        return type switch
        {
            MyDateType.Daily => 86400 - (now - lastDataTime.Date).TotalSeconds,
            MyDateType.Weekly => 604800 - (now - GetWeekData(lastDataTime.Date)).TotalSeconds,
            _ => 0,
        };
    }

    /// <summary>Midnight of the Monday on or before the date.</summary>
    public DateTime GetWeekData(DateTime dateTime)
    {
        int sinceMonday = ((int)dateTime.DayOfWeek + 6) % 7;
        return dateTime.Date.AddDays(-sinceMonday);
    }

    public double GetRefreshSeconds() => type switch
    {
        MyDateType.Daily => 86400,
        MyDateType.Weekly => 604800,
        _ => 0,
    };

    public void SkipDate(int skipDay)
    {
        LastTime = TimeMgr.GetTimeStamp(lastDataTime.AddDays(-skipDay), true);
        lastDataTime = MyDateMgr.TimeSpanToDateTime(LastTime);
        CheckInterval();
    }
}
