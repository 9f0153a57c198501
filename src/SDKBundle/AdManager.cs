/*
 * Decides when adverts may appear and routes their outcomes back to the game. Init loads the
 * stored counters and flags, sets the intervals, subscribes to the AdsHandler events and then
 * starts that handler; Update afterwards counts down the app-open protection and fills the
 * interstitial timer. The show methods raise IsPlayingAD before handing over to AdsHandler, and
 * the close and failure handlers lower it. A rewarded request parks its two callbacks in fields
 * until a reward or failure event takes them. Init must run first, since it is what connects those
 * events.
 */
using System.Collections;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;
using Quorvane.Bundles.Internal;

namespace Quorvane;

/// <summary>
/// The game-facing advertising facade: it keeps the interstitial interval and the app-open
/// protection, decides how a rewarded request is served (a rewarded advert, or an interstitial in
/// its place) and answers each rewarded request with at most one of its two callbacks.
/// </summary>
public sealed class AdManager : SingletonMonoBehavior<AdManager>
{
    public const string TAG = "[AdManager]";
    public const string REWARD_AD_COUNT = "PLAYER_AD_COUNT";
    public const string INTERSTITIAL_AD_COUNT = "PLAYER_INTERSTITIAL_AD_COUNT";
    public const string AD_IS_FIRST_OPEN = "AD_IS_FIRST_OPEN";
    public const string REMOVE_AD_KEY = "REMOVE_NO_KEY";

    private readonly WaitForSecondsRealtime delayRewardTime = new(0.1f);
    private float curInterTime;
    /// <summary>
    /// Once true, Update stops counting and the flag holds until ResetInterTime, so unused slots do
    /// not pile up.
    /// </summary>
    private bool isReadyInterTime;
    /// <summary>
    /// Set together with the failure callback by ShowRewardAD and cleared together before either is
    /// called, which is how one request gets no more than one answer.
    /// </summary>
    private Action? rewardDoneCallBack;
    private Action? rewardFailedCallBack;
    private int m_rewardAdCount;
    private int m_intertitialAdCount;
    private bool m_isFirstOpen;
    private bool m_isRemoveAD;
    /// <summary>
    /// Seconds the timer must reach: the protection length at first when that option is on, the
    /// regular interval afterwards.
    /// </summary>
    private float interIntervalTime;
    private float cutdownOpenTime;
    private bool _initialised;

    /// <summary>Placement of the pending rewarded request; null when none.</summary>
    public string? AdName { get; private set; }

    /// <summary>A full-screen advert was submitted and has not closed or failed.</summary>
    public bool IsPlayingAD { get; private set; }

    public int RewardAdCount
    {
        get => m_rewardAdCount;
        set { m_rewardAdCount = value; KeyValueStore.Current.SetInt(REWARD_AD_COUNT, value); }
    }

    public int InterstitialAdCount
    {
        get => m_intertitialAdCount;
        set { m_intertitialAdCount = value; KeyValueStore.Current.SetInt(INTERSTITIAL_AD_COUNT, value); }
    }

    /// <summary>
    /// Stored as 1 or -1 and read back by comparing with 1. Init reads it with 1 as the default, so
    /// a missing value counts as a first open.
    /// </summary>
    public bool IsFirstOpen
    {
        get => m_isFirstOpen;
        set { m_isFirstOpen = value; KeyValueStore.Current.SetInt(AD_IS_FIRST_OPEN, value ? 1 : -1); }
    }

    public bool IsRemoveAD
    {
        get => m_isRemoveAD;
        set { m_isRemoveAD = value; KeyValueStore.Current.SetInt(REMOVE_AD_KEY, value ? 1 : -1); }
    }

    /// <summary>App-open protection left, in seconds.</summary>
    public float CutdownOpenTime => cutdownOpenTime;

    public void Init()
    {
        // A second run would subscribe the handlers again, and each event would then be handled
        // twice.
        if (_initialised) return;
        _initialised = true;
        var store = KeyValueStore.Current;
        m_rewardAdCount = store.GetInt(REWARD_AD_COUNT, 0);
        m_intertitialAdCount = store.GetInt(INTERSTITIAL_AD_COUNT, 0);
        m_isRemoveAD = store.GetInt(REMOVE_AD_KEY, -1) == 1;
        IsFirstOpen = store.GetInt(AD_IS_FIRST_OPEN, 1) == 1;
        if (SDKBundle.IsEnableOpenIntervalTime())
        {
            // The flag picks the length before it is cleared below, so the first-open length
            // serves a single launch.
            float protection = IsFirstOpen ? SDKBundle.GetFirstOpenInterIntervalTime() : SDKBundle.GetOpenInterIntervalTime();
            interIntervalTime = protection;
            cutdownOpenTime = protection;
            IsFirstOpen = false;
            store.Flush();
        }
        else
        {
            interIntervalTime = SDKBundle.GetInterIntervalTime();
        }
        // The timer starts full: without protection the first interstitial is due at once.
        curInterTime = interIntervalTime;
        // Subscribing comes before the handler's own Init, so an event raised during that call is
        // not missed.
        AdsHandler.OnInterCloseEvent += OnInterClose;
        AdsHandler.OnRVCloseEvent += OnRVClose;
        AdsHandler.OnRVRewardUserEvent += OnRVRewardUser;
        AdsHandler.OnRVFailedToShowEvent += OnRVFailedToShow;
        AdsHandler.OnInterFailedToShowEvent += OnInterFailedToShow;
        AdsHandler.Instance.Init();
    }

    /// <summary>
    /// Time counts only once the handler has initialised, and stands still while adverts are
    /// removed or a slot is already waiting.
    /// </summary>
    protected override void Update()
    {
        if (!AdsHandler.HasInstance || !AdsHandler.Instance.IsInitSuccess) return;
        if (m_isRemoveAD || isReadyInterTime) return;
        float dt = FrameTime.DeltaTime;
        if (cutdownOpenTime > 0f)
        {
            // The timer does not advance during protection and, unless reset, keeps its starting
            // value, the protection length. With protection 20 and a regular interval of 30, the
            // first slot opens 10 seconds after protection ends; with protection 60 it opens in
            // the same frame.
            cutdownOpenTime -= dt;
            if (cutdownOpenTime > 0f) return;
            cutdownOpenTime = 0f;
            interIntervalTime = SDKBundle.GetInterIntervalTime();
        }
        curInterTime += dt;
        if (curInterTime >= interIntervalTime)
        {
            curInterTime = 0f;
            isReadyInterTime = true;
        }
    }

    /// <summary>
    /// Starts a full interval and re-reads its length, so a changed setting applies from here on.
    /// </summary>
    public void ResetInterTime()
    {
        curInterTime = 0f;
        isReadyInterTime = false;
        interIntervalTime = SDKBundle.GetInterIntervalTime();
    }

    public bool IsInterstitialADReady() => AdsHandler.Instance.IsInterstitialADReady();

    public bool IsInterstitialCanShow()
    {
        if (cutdownOpenTime > 0f) return false;
        if (m_isRemoveAD) return false;
        if (IsPlayingAD) return false;
        if (!isReadyInterTime) return false;
        if (AdsHandler.Instance.IsFullscreenShowBusy()) return false;
        return AdsHandler.Instance.IsInterstitialADReady();
    }

    public void ShowInterstitialAD(string? adName)
    {
        if (cutdownOpenTime > 0f)
        {
            TQLog.Log(TAG, "Skip Inter, CutDown Open Time");
            return;
        }
        if (m_isRemoveAD || !isReadyInterTime)
        {
            TQLog.Log(TAG, "Skip Inter, IsRemoveAD_" + m_isRemoveAD + ":InterTime_" + isReadyInterTime);
            return;
        }
        var handler = AdsHandler.Instance;
        if (IsPlayingAD || handler.IsFullscreenShowBusy()) return;
        if (!IsInterstitialADReady()) return;
        // Raised before the call because a close or failure event may arrive inside it. A refused
        // submission lowers it again and leaves the timer slot unspent.
        IsPlayingAD = true;
        if (!handler.TryShowInterstitialAD())
        {
            IsPlayingAD = false;
            return;
        }
        if (!string.IsNullOrEmpty(adName))
            SDKBundle.TrackCustomEvent(AdsHandler.AD_TOTAL_EVENT, ["ad_aa_Interstitial_Showed:ad_" + adName + "_Interstitial_Showed"]);
        // Counted on submission, not on close. The timer restarts here and again in OnInterClose,
        // so the next interval runs from the moment the advert leaves the screen.
        InterstitialAdCount++;
        ResetInterTime();
    }

    /// <summary>
    /// An interstitial counts only when the setting lets it stand in, which matches the choices
    /// ShowRewardAD makes.
    /// </summary>
    public bool IsRewardADReady()
    {
        var handler = AdsHandler.Instance;
        return handler.IsRewardADReady() || (SDKBundle.IsEnableInterstitialAsReward() && handler.IsInterstitialADReady());
    }

    public bool ShouldUseInterForHighEcpm()
    {
        var handler = AdsHandler.Instance;
        double reward = handler.GetRewardRevenue();
        // A negative reward revenue gives nothing to compare against, so the rewarded advert keeps
        // precedence.
        if (reward < 0) return false;
        return handler.IsInterstitialRevenueHigherThan(reward);
    }

    /// <summary>
    /// Serves a rewarded request. Exactly one advert is out at a time: a request while one is on
    /// screen fails at once and leaves the advert's own request pending, so its reward goes to the
    /// request that asked for it.
    /// </summary>
    public void ShowRewardAD(string adName, Action? done, Action? failed)
    {
        var handler = AdsHandler.Instance;
        // This check precedes each write to the pending fields; below them, the running advert's
        // reward would go to this caller.
        if (handler.IsFullscreenShowBusy() || IsPlayingAD)
        {
            TQLog.Log(TAG, "ShowRewardAD -> Failed, fullscreen show busy");
            failed?.Invoke();
            return;
        }
        bool rewardReady = handler.IsRewardADReady();
        bool interReady = handler.IsInterstitialADReady();
        bool allow = SDKBundle.IsEnableInterstitialAsReward();
        handler.BeginRewardClick();
        AdName = adName;
        rewardDoneCallBack = done;
        rewardFailedCallBack = failed;

        // The order matters: the interstitial wins over a ready rewarded advert only on higher
        // revenue, and otherwise serves only when no rewarded advert is ready.
        if (rewardReady && interReady && allow && ShouldUseInterForHighEcpm())
        {
            Serve(adName, () => handler.ShowInterstitialAsReward(RewardShowType.HighEcpm), "ShowRewardAD -> InterAsReward(HighEcpm)");
        }
        else if (rewardReady)
        {
            Serve(adName, handler.ShowRewardAD, "ShowRewardAD -> Reward");
        }
        else if (interReady && allow)
        {
            Serve(adName, () => handler.ShowInterstitialAsReward(RewardShowType.NotReady), "ShowRewardAD -> InterAsReward(NotReady)");
        }
        else
        {
            // Taken into a local and the fields cleared first, so a callback that asks for another
            // advert does not have its new request wiped.
            var fail = rewardFailedCallBack;
            rewardFailedCallBack = null;
            rewardDoneCallBack = null;
            AdName = null;
            TQLog.Log(TAG, "ShowRewardAD -> Failed, nothing ready");
            fail?.Invoke();
        }
    }

    private void Serve(string adName, Action show, string logLine)
    {
        SDKBundle.TrackCustomEvent(AdsHandler.AD_TOTAL_EVENT, ["ad_aa_Reward_Showed:ad_" + adName + "_Reward_Showed"]);
        // Flag first: a network that answers inside the call must find the advert marked as playing.
        IsPlayingAD = true;
        show();
        TQLog.Log(TAG, logLine);
    }

    private void OnRVRewardUser()
    {
        // The callbacks leave the fields at once, so a failure event or a new request during the
        // delay cannot touch them. IsPlayingAD stays up until the close event.
        AdName = null;
        var done = rewardDoneCallBack;
        rewardDoneCallBack = null;
        rewardFailedCallBack = null;
        StartCoroutine(RewardAfterDelay(done));
    }

    private IEnumerator RewardAfterDelay(Action? done)
    {
        yield return delayRewardTime;
        if (done is not null)
        {
            try { done(); }
            catch (Exception e) { TQLog.LogE(TAG, "Reward callback exception: " + e); }
        }
        // Has its own try, and the callback's exception is caught above, so the reward is counted
        // even when the callback threw.
        try { RewardAdCount++; }
        catch (Exception e) { TQLog.LogE(TAG, "Reward count exception: " + e); }
        ResetInterTime();
    }

    private void OnRVFailedToShow()
    {
        var failed = rewardFailedCallBack;
        rewardFailedCallBack = null;
        rewardDoneCallBack = null;
        AdName = null;
        // Lowered before the callback runs, so this flag does not refuse a retry made from inside
        // it.
        IsPlayingAD = false;
        failed?.Invoke();
    }

    /// <summary>
    /// Leaves the callbacks in place, so a reward event that follows the close can still be
    /// answered.
    /// </summary>
    private void OnRVClose() => IsPlayingAD = false;

    private void OnInterClose()
    {
        IsPlayingAD = false;
        ResetInterTime();
    }

    /// <summary>
    /// A failed show also costs a full interval, so a failing advert is not requested again on the
    /// very next call.
    /// </summary>
    private void OnInterFailedToShow()
    {
        IsPlayingAD = false;
        ResetInterTime();
    }
}
