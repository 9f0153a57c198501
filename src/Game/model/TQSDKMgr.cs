using Burrowkeeps.Engine;
using Burrowkeeps.Game.MyTool;
using Quorvane;
using Quorvane.Bundles.Internal;

namespace Burrowkeeps.Game;

/// <summary>What the player bought against adverts, in rising order.</summary>
public enum RemoveADType
{
    None = 0,
    /// <summary>No interstitials.</summary>
    Lite = 1,
    /// <summary>No interstitials, and every rewarded advert granted without watching.</summary>
    Plus = 2,
}

/// <summary>Today's count of rewarded adverts of one kind.</summary>
public sealed class DailyADInfo
{
    public const string DAILY_AD_COUNT_KEY = "DailyADCount";

    public readonly ADRewardType type;
    private int m_dailyADCount;

    public DailyADInfo(ADRewardType type)
    {
        this.type = type;
        m_dailyADCount = LocalSave.GetInt(GetSaveKey(DAILY_AD_COUNT_KEY), 0);
    }

    public int DailyADCount
    {
        get => m_dailyADCount;
        set
        {
            m_dailyADCount = value;
            LocalSave.SetInt(GetSaveKey(DAILY_AD_COUNT_KEY), value);
            Msg.DailyADCountChange(type);
        }
    }

    public void AddCount() => DailyADCount = m_dailyADCount + 1;

    public void ResetDailyADCount() => DailyADCount = 0;

    public string GetSaveKey(string key) => string.Format("{0}_{1}", type, key);
}

/// <summary>
/// The game's one door to adverts and analytics: rewarded adverts honour what the player bought
/// (the lasting ad removal, ad tickets), interstitials are skipped while ads are removed, and the
/// daily counts turn over with the day.
/// </summary>
public sealed class TQSDKMgr : SingletonComponent<TQSDKMgr>
{
    public const string REMOVE_AD_TYPE_KEY = "REMOVE_AD_TYPE";
    public const string REMOVE_AD_TIME_KEY = "REMOVE_AD_TIME";
    public const string AD_TICKET_COUNT_KEY = "AD_TICKET_COUNT";
    public const int REMOVE_AD_LIMIT_DAY_NUM = 7;
    public const long SECONDS_PER_DAY = 86400;

    private RemoveADType m_removeADType;
    private long m_RemoveADTime;
    private int m_ADTicketCount;
    private bool _initialised;
    private RewardRequest? m_lastRequest;

    /// <summary>The bought no-interstitial period is running.</summary>
    public bool IsRemoveADLimit;

    /// <summary>Daily cap per advert kind; no cap is configured, so no kind is limited.</summary>
    public readonly Dictionary<ADRewardType, int> dailyADMaxCountDic = new();
    public readonly Dictionary<ADRewardType, DailyADInfo> dailyADInfoDic = new();

    public float curTime;
    public float checkTime = 5f;

    public ADRewardType curRewardType;
    public Action? rewardCallback;
    public Action? failCallback;
    /// <summary>The continuations waiting for the interstitial on screen.</summary>
    public Action? interCallback;

    public RemoveADType RemoveADType
    {
        get => m_removeADType;
        set
        {
            m_removeADType = value;
            LocalSave.SetInt(REMOVE_AD_TYPE_KEY, (int)value);
        }
    }

    /// <summary>End of the bought no-interstitial period, Unix seconds UTC; 0 for none.</summary>
    public long RemoveADTime
    {
        get => m_RemoveADTime;
        set
        {
            m_RemoveADTime = value;
            LocalSave.SetLong(REMOVE_AD_TIME_KEY, value);
        }
    }

    public int ADTicketCount
    {
        get => m_ADTicketCount;
        set
        {
            m_ADTicketCount = value;
            LocalSave.SetInt(AD_TICKET_COUNT_KEY, value);
            Msg.ADTicketCountChange();
        }
    }

    private static long Now => TimeMgr.GetTimeStamp(true);

    public void Init()
    {
        m_removeADType = (RemoveADType)LocalSave.GetInt(REMOVE_AD_TYPE_KEY, 0);
        // A damaged end reads as no period, logged, with its text kept beside it.
        SavedValue.TryGetLong(REMOVE_AD_TIME_KEY, out m_RemoveADTime);
        CheckLimitTime();
        foreach (var type in dailyADMaxCountDic.Keys)
            if (!dailyADInfoDic.ContainsKey(type)) dailyADInfoDic[type] = new DailyADInfo(type);
        m_ADTicketCount = LocalSave.GetInt(AD_TICKET_COUNT_KEY, 0);
        InitMsg();
        _initialised = true;
    }

    public void InitMsg()
    {
        AdsHandler.OnInterCloseEvent -= OnInterClose;
        AdsHandler.OnInterCloseEvent += OnInterClose;
        // A failed interstitial closes nothing; the waiting continuation must not wait for ever.
        AdsHandler.OnInterFailedToShowEvent -= OnInterClose;
        AdsHandler.OnInterFailedToShowEvent += OnInterClose;
        Send.RegisterMsg(SendType.NewDate, NewDate);
        Send.RegisterMsg(SendType.FocusOn, FocusOn);
    }

    public void ClearMsg()
    {
        AdsHandler.OnInterCloseEvent -= OnInterClose;
        AdsHandler.OnInterFailedToShowEvent -= OnInterClose;
        Send.UnregisterMsg(SendType.NewDate, NewDate);
        Send.UnregisterMsg(SendType.FocusOn, FocusOn);
    }

    public void Clear() => ClearMsg();

    protected override void Update()
    {
        if (!_initialised) return;
        curTime += FrameTime.DeltaTime;
        if (curTime < checkTime) return;
        curTime = 0;
        CheckLimitTime();
        Msg.CheckRemoveADLimitTime();
    }

    // ---- rewarded adverts ----

    /// <summary>
    /// Asks for a rewarded advert. Each request keeps its own reward and failure: a late or repeated
    /// answer for one request never runs another's, and a request is answered at most once.
    /// </summary>
    public void ShowRewardAD(ADRewardType type, Action reward, Action? fail)
    {
        if (IsMaxRewardPlusCount(type))
        {
            TQMsgTipWindow.ShowTip("Waiting to refresh!");
            return;
        }
        var request = new RewardRequest(this, type, reward, fail);
        m_lastRequest = request;
        curRewardType = type;
        rewardCallback = reward;
        failCallback = fail;
        if (RemoveADType == RemoveADType.Plus)
        {
            request.Success();
            return;
        }
        if (ADTicketCount > 0)
        {
            ADTicketCount -= 1;
            request.Success();
            return;
        }
        var ads = AdManager.Instance;
        if (!ads.IsRewardADReady()) TQMsgTipWindow.ShowNoAdTip();
        ads.ShowRewardAD(type.ToString(), request.Success, request.Fail);
    }

    public bool IsRewardADReady() =>
        RemoveADType == RemoveADType.Plus || ADTicketCount > 0 || AdManager.Instance.IsRewardADReady();

    /// <summary>Answers the last request as earned (once).</summary>
    public void SuccessAD() => m_lastRequest?.Success();

    /// <summary>Answers the last request as failed (once).</summary>
    public void FailAD() => m_lastRequest?.Fail();

    private sealed class RewardRequest(TQSDKMgr owner, ADRewardType type, Action? reward, Action? fail)
    {
        private bool _answered;

        public void Success()
        {
            if (_answered) return;
            _answered = true;
            owner.AddDailyADCount(type);
            reward?.Invoke();
        }

        public void Fail()
        {
            if (_answered) return;
            _answered = true;
            fail?.Invoke();
        }
    }

    // ---- interstitials ----

    public bool IsInterADReady()
    {
        if (RemoveADType != RemoveADType.None || IsRemoveADLimit) return false;
        return AdManager.Instance.IsInterstitialCanShow();
    }

    /// <summary>
    /// Shows an interstitial when one may be shown; the callback runs when it closes, and at once
    /// when none will be shown (ads removed, not due, nothing loaded, or the show refused).
    /// </summary>
    public void ShowInterAD(string adName, Action? callback)
    {
        if (RemoveADType != RemoveADType.None || IsRemoveADLimit)
        {
            callback?.Invoke();
            return;
        }
        var ads = AdManager.Instance;
        if (!ads.IsInterstitialCanShow())
        {
            callback?.Invoke();
            return;
        }
        // A continuation already waiting keeps its place: both run when the interstitial closes.
        interCallback += callback;
        ads.ShowInterstitialAD(null);
        if (!ads.IsPlayingAD) OnInterClose();
    }

    public void OnInterClose()
    {
        var pending = interCallback;
        interCallback = null;
        pending?.Invoke();
    }

    // ---- ad removal ----

    public void RemoveAD(RemoveADType type, int num)
    {
        if (type < RemoveADType) return;
        RemoveADType = type;
        Msg.RemoveAD();
    }

    public void RemoveADLimit(int num)
    {
        SetLimit(REMOVE_AD_LIMIT_DAY_NUM * num);
        Msg.RemoveAD();
    }

    /// <summary>Extends a running period, or starts one from now.</summary>
    public void SetLimit(int days)
    {
        long start = Math.Max(Now, RemoveADTime);
        RemoveADTime = start + days * SECONDS_PER_DAY;
        CheckLimitTime();
    }

    public void CheckLimitTime()
    {
        bool running = RemoveADTime - Now > 0;
        if (running == IsRemoveADLimit) return;
        IsRemoveADLimit = running;
        if (!running) RemoveADTime = 0;
        Msg.RemoveADLimitDayStateChange(running);
    }

    /// <summary>Seconds left of the no-interstitial period; 0 or less when none runs.</summary>
    public long GetLimitTime() => RemoveADTime - Now;

    // ---- daily counts ----

    public bool IsMaxRewardPlusCount(ADRewardType type) =>
        dailyADMaxCountDic.TryGetValue(type, out var max) && GetDailyADInfo(type) is { } info && info.DailyADCount >= max;

    public int GetADChance(ADRewardType type) =>
        dailyADMaxCountDic.TryGetValue(type, out var max) ? max - (GetDailyADInfo(type)?.DailyADCount ?? 0) : 0;

    public int GetADChanceMax(ADRewardType type) => dailyADMaxCountDic.TryGetValue(type, out var max) ? max : 0;

    public void AddDailyADCount(ADRewardType type) => GetDailyADInfo(type)?.AddCount();

    public DailyADInfo? GetDailyADInfo(ADRewardType type) => dailyADInfoDic.TryGetValue(type, out var info) ? info : null;

    public void ResetDailyADCount()
    {
        foreach (var info in dailyADInfoDic.Values) info.ResetDailyADCount();
    }

    public void NewDate(object[] _objs)
    {
        if (_objs.Length > 0 && _objs[0] is MyDateType.Daily) ResetDailyADCount();
    }

    public void FocusOn(object[] _objs) => CheckLimitTime();

    // ---- other ----

    /// <summary>The game's own analytics events, handed on unchanged.</summary>
    public void TrackEvent(string eventName, object[] values) => SDKBundle.TrackCustomEvent(eventName, values);

    public void ShowRate() => ToolMgr.ShowRate();
}
