using System.Globalization;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// Income boosts: a stock of boost items per boost row and one wall-clock timer per boost kind. The
/// timers run on the real clock, so a boost keeps running while the game is closed.
/// </summary>
public sealed class BoostMgr : Singleton<BoostMgr>
{
    public const int MAX_SHOW_FLY_TIME = 60;

    public readonly List<BoostInfo> infoList = new();
    public readonly List<BoostTimer> timerList = new();

    /// <summary>The cash multiplier; 0 until <see cref="Init"/>, at least 1 after.</summary>
    public float TotalMul { get; private set; }

    public bool IsShowFly { get; set; }

    public float curShowFlyTime;

    public void Init()
    {
        infoList.Clear();
        foreach (var row in RefBoost.cacheMap.Values) infoList.Add(new BoostInfo(row));
        timerList.Clear();
        foreach (var type in Enum.GetValues<BoostType>()) timerList.Add(new BoostTimer(type));
        SetTotalMul();
        InitMsg();
    }

    public void InitMsg() => Send.RegisterMsg(SendType.SaveGame, OnSaveGame);

    public void ClearMsg() => Send.UnregisterMsg(SendType.SaveGame, OnSaveGame);

    public void Clear() => ClearMsg();

    public void OnUpdate()
    {
        for (int i = 0; i < timerList.Count; i++) timerList[i].OnUpdate();
    }

    public float GetTotalMul() => TotalMul > 0 ? TotalMul : 1f;

    public BoostTimer? GetTimer(BoostType type)
    {
        foreach (var timer in timerList)
            if (timer.type == type) return timer;
        return null;
    }

    public BoostInfo? GetInfo(int index)
    {
        foreach (var info in infoList)
            if (info.index == index) return info;
        return null;
    }

    /// <summary>One more item of the row; with <paramref name="use"/> it is used at once (a purchase starts the boost).</summary>
    public void AddBoost(int index, bool use, bool showTip)
    {
        var info = GetInfo(index);
        if (info is null) return;
        info.Add(showTip);
        if (use) info.Use(1);
    }

    public void AddTime(BoostType type, long seconds) => GetTimer(type)?.AddTime(seconds);

    /// <summary>Multiples of running timers add up; with none running the multiplier is 1.</summary>
    public void SetTotalMul()
    {
        float sum = 0;
        foreach (var timer in timerList)
            if (timer.inUse) sum += timer.multiple;
        if (sum == 0) sum = 1;
        if (sum == TotalMul) return;
        TotalMul = sum;
        Msg.TotalBoostMulChange();
    }

    public string? GetBoostMulDes() => TotalMul <= 1 ? null : "x" + TotalMul.ToString(CultureInfo.InvariantCulture);

    /// <summary>Multiple → seconds of the current run, for the timers that have one, shortest first.</summary>
    public Dictionary<float, long> GetUseTimeDic()
    {
        var runs = new List<(float Multiple, long Seconds)>();
        foreach (var timer in timerList)
        {
            var change = timer.GetChange();
            if (change > 0) runs.Add((timer.multiple, change));
        }
        runs.Sort(static (a, b) => a.Seconds.CompareTo(b.Seconds));
        var dic = new Dictionary<float, long>();
        foreach (var run in runs) dic[run.Multiple] = run.Seconds;
        return dic;
    }

    public void QuitGame()
    {
        foreach (var timer in timerList) timer.QuitGame();
    }

    private void OnSaveGame(object[] _objs) => QuitGame();
}

/// <summary>The stock of one boost item (one per boost row).</summary>
public sealed class BoostInfo
{
    public const string BOOST_BACKPACK_KEY = "BoostBackpack_";

    public readonly RefBoost refBoost;
    public readonly int index;
    private int m_boostBackpack;

    public BoostInfo(RefBoost row)
    {
        refBoost = row;
        index = row.Index;
        m_boostBackpack = LocalSave.GetInt(SaveKey, 0);
    }

    private string SaveKey => BOOST_BACKPACK_KEY + index.ToString(CultureInfo.InvariantCulture);

    public int BoostBackpack
    {
        get => m_boostBackpack;
        set
        {
            m_boostBackpack = value;
            LocalSave.SetInt(SaveKey, value);
            Msg.BoostBackpackChange();
        }
    }

    /// <summary>Uses items from the stock: each adds the row's time to the timer of its kind.</summary>
    public void Use(int count)
    {
        if (BoostBackpack < count)
        {
            Log.Error("Not much boost_" + index.ToString(CultureInfo.InvariantCulture));
            return;
        }
        BoostBackpack -= count;
        BoostMgr.Instance.AddTime(refBoost.BoostType, (long)count * refBoost.Time);
    }

    public void Add(bool showTip) => BoostBackpack += 1;
}

/// <summary>
/// The running time of one boost kind: its end and the start of the current run (or the last focus
/// loss), both whole Unix seconds in UTC.
/// </summary>
public sealed class BoostTimer
{
    public const string TOTAL_TIME_KEY = "BoostTotalTime_";
    public const string LAST_TIME_KEY = "BoostLastTime_";

    public readonly BoostType type;
    public float multiple = 1;
    public string iconStr = "";
    public bool inUse;
    /// <summary>Seconds left as last computed: zero or negative once over.</summary>
    public long OffestTime;
    public float curTime;
    public float refreshTime = 1;

    private long m_totalTime;
    private long m_lastTime;
    private readonly string m_totalKey;
    private readonly string m_lastKey;

    public BoostTimer(BoostType type)
    {
        this.type = type;
        m_totalKey = TOTAL_TIME_KEY + type;
        m_lastKey = LAST_TIME_KEY + type;
        foreach (var row in RefBoost.cacheMap.Values)
        {
            if (row.BoostType != type) continue;
            multiple = row.Multiple;
            iconStr = row.IconStr;
            break;
        }
        SavedValue.TryGetLong(m_totalKey, out m_totalTime);
        SavedValue.TryGetLong(m_lastKey, out m_lastTime);
        CountTime();
    }

    /// <summary>The moment the boost ends.</summary>
    public long TotalTime
    {
        get => m_totalTime;
        set
        {
            m_totalTime = value;
            LocalSave.SetLong(m_totalKey, value);
        }
    }

    public long LastTime
    {
        get => m_lastTime;
        set
        {
            m_lastTime = value;
            LocalSave.SetLong(m_lastKey, value);
        }
    }

    /// <summary>Time added to a running boost extends it; after its end a new run starts now.</summary>
    public void AddTime(long seconds)
    {
        var now = TimeMgr.GetTimeStamp(true);
        if (now >= TotalTime)
        {
            TotalTime = now;
            LastTime = now;
        }
        TotalTime += seconds;
        inUse = true;
        BoostMgr.Instance.SetTotalMul();
    }

    public void OnUpdate()
    {
        if (!inUse) return;
        curTime += FrameTime.DeltaTime;
        if (curTime < refreshTime) return;
        curTime = 0;
        CountTime();
    }

    /// <summary>
    /// Notices the end of a run and announces the seconds left. Listeners clamp the value: it is
    /// negative once over, and hugely so on a first start (end 0).
    /// </summary>
    public void CountTime()
    {
        var now = TimeMgr.GetTimeStamp(true);
        if (now < TotalTime)
        {
            inUse = true;
        }
        else if (inUse)
        {
            inUse = false;
            BoostMgr.Instance.SetTotalMul();
        }
        OffestTime = TotalTime - now;
        Msg.BoostTime(type, OffestTime, multiple);
    }

    public void QuitGame() => LastTime = TimeMgr.GetTimeStamp(true);

    public long GetChange() => LastTime != 0 && LastTime < TotalTime ? TotalTime - LastTime : 0;
}
