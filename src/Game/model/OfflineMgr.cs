using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The offline reward: coming back after at least five minutes away offers what the base would have
/// produced, counting at most ten minutes; the rewarded advert doubles it.
/// </summary>
public sealed class OfflineMgr : Singleton<OfflineMgr>
{
    public const string OFFLINE_DATE_KEY = "OfflineDate";

    public int maxOffTime = 600;
    public int showWindowTime = 300;
    public float rewardMul = 0.1f;
    /// <summary>Reward seconds of the last offer; the offer window shows the amounts from it.</summary>
    public int curOfflineTime;
    public bool hasInit;

    private long m_offlineDate;

    /// <summary>The last pause, world change or resume, in Unix seconds; 0 = none.</summary>
    public long OfflineDate
    {
        get => m_offlineDate;
        set
        {
            m_offlineDate = value;
            LocalSave.SetLong(OFFLINE_DATE_KEY, value);
        }
    }

    public void Init()
    {
        SavedValue.TryGetLong(OFFLINE_DATE_KEY, out m_offlineDate);
        InitMsg();
        hasInit = true;
    }

    public void InitMsg() => Send.RegisterMsg(SendType.WorldChange, OnWorldChange);

    public void ClearMsg() => Send.UnregisterMsg(SendType.WorldChange, OnWorldChange);

    public void Clear() => ClearMsg();

    /// <summary>Pause records the moment; resume counts the time away and may offer the reward.</summary>
    public void OnPause(bool pause)
    {
        if (!hasInit || !TutorialMgr.Instance.hasPassTutorial) return;
        var now = TimeMgr.GetTimeStamp(true);
        if (pause)
        {
            OfflineDate = now;
            return;
        }
        var off = CountOffTime();
        Log.Info("OffTime :" + off);
        OfflineDate = now;
        if (off < showWindowTime || WindowMgr.Instance.HasOpenWin<ADRewardWindow>()) return;
        curOfflineTime = (int)(rewardMul * off);
        ADRewardWindow.Instance?.OpenWindow(ADRewardType.Offline, OnRewardClose);
    }

    /// <summary>Seconds away that count (at most ten minutes; negative when the clock went back).</summary>
    public long CountOffTime()
    {
        if (m_offlineDate == 0) return 0;
        return Math.Min(TimeMgr.GetTimeStamp(true) - m_offlineDate, maxOffTime);
    }

    // The reward is granted whether or not the advert was watched; the advert doubles it.
    private void OnRewardClose(bool watched)
    {
        var mul = watched ? 2 : 1;
        foreach (var (type, rate) in WorldMgr.BASE_RES_PER_SECOND_PRODUCT)
        {
            var info = WorldMgr.Instance.GetResInfo(type);
            if (info is null || info.ResCount < 0) continue;
            info.AddResCount((int)(mul * rate * curOfflineTime));
        }
    }

    private void OnWorldChange(object[] _objs) => OfflineDate = TimeMgr.GetTimeStamp(true);
}
