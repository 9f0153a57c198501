/*
 * Decides when full-screen adverts may show and passes the requests on to AdsHandler. Init loads
 * the stored counters and subscribes to the handler's events; Update then runs down the app-open
 * protection, followed by the interstitial interval. ShowInterstitialAD and ShowRewardAD raise
 * IsPlayingAD before submitting an advert, and the handler's close and failure events lower it
 * again. The two callbacks of a rewarded request wait in fields, which are cleared before either
 * one is invoked, so a request cannot be answered twice.
 */
using System.Collections;
using System.Globalization;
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
    private const string DEV_TAG = AdsHandler.DEV_LOG_TAG;

    /// <summary>The counts that produce a count event.</summary>
    private static readonly int[] adCountList = [1, 5, 10, 15, 20];

    private readonly WaitForSecondsRealtime delayRewardTime = new(0.1f);
    private float curInterTime;
    /// <summary>
    /// Stays true until ResetInterTime clears it; Update stops the timer in the meantime. It is not
    /// consulted while DynamicInterstitial is enabled.
    /// </summary>
    private bool isReadyInterTime;
    private Action? rewardDoneCallBack;
    private Action? rewardFailedCallBack;
    private int m_rewardAdCount;
    private int m_intertitialAdCount;
    private bool m_isFirstOpen;
    private bool m_isRemoveAD;
    /// <summary>
    /// Holds the protection length at first when open protection is on, and the normal interval
    /// once protection ends or the timer is reset.
    /// </summary>
    private float interIntervalTime;
    private float cutdownOpenTime;
    private bool _initialised;
    private bool waitToShowBanner;
    private float curWaitBannerTime;

    /// <summary>Placement of the pending rewarded request; null when none.</summary>
    public string? AdName { get; private set; }

    /// <summary>A full-screen advert was submitted and has not closed or failed.</summary>
    public bool IsPlayingAD { get; private set; }

    /// <summary>
    /// Setting it stores the value and may send a count event, so loading has to go through the
    /// field instead.
    /// </summary>
    public int RewardAdCount
    {
        get => m_rewardAdCount;
        set
        {
            m_rewardAdCount = value;
            KeyValueStore.Current.SetInt(REWARD_AD_COUNT, value);
            CountEvent("Reward", value);
        }
    }

    public int InterstitialAdCount
    {
        get => m_intertitialAdCount;
        set
        {
            m_intertitialAdCount = value;
            KeyValueStore.Current.SetInt(INTERSTITIAL_AD_COUNT, value);
            CountEvent("Interstitial", value);
        }
    }

    public bool IsFirstOpen
    {
        get => m_isFirstOpen;
        set { m_isFirstOpen = value; KeyValueStore.Current.SetInt(AD_IS_FIRST_OPEN, value ? 1 : -1); }
    }

    /// <summary>
    /// Stored as 1 or -1. It gates interstitial requests; the rewarded and banner methods here do
    /// not check it.
    /// </summary>
    public bool IsRemoveAD
    {
        get => m_isRemoveAD;
        set { m_isRemoveAD = value; KeyValueStore.Current.SetInt(REMOVE_AD_KEY, value ? 1 : -1); }
    }

    /// <summary>App-open protection left, in seconds.</summary>
    public float CutdownOpenTime => cutdownOpenTime;

    /// <summary>An interstitial is due by the interval timer (pacing off).</summary>
    public bool IsReadyInterTime => isReadyInterTime;

    public bool WaitToShowBanner => waitToShowBanner;

    // "ad_Reward_Count_5" for the fifth rewarded advert, to Firebase and to Singular.
    private static void CountEvent(string kind, int count)
    {
        // Only the listed counts send an event, so a count of 6 is stored silently.
        if (Array.IndexOf(adCountList, count) < 0) return;
        string name = string.Format(CultureInfo.InvariantCulture, "ad_{0}_Count_{1}", kind, count);
        SDKBundle.TrackFirebaseCustomEvent(name, "", null);
        SDKBundle.TrackSingularCustomEvent(name, null);
    }

    public void Init()
    {
        if (_initialised) return;
        _initialised = true;
        DynamicInterstitial.Initialize();
        var store = KeyValueStore.Current;
        // Assigned to the fields, not the properties: a stored count of 5 would otherwise send its
        // event again at each launch.
        m_rewardAdCount = store.GetInt(REWARD_AD_COUNT, 0);
        m_intertitialAdCount = store.GetInt(INTERSTITIAL_AD_COUNT, 0);
        m_isRemoveAD = store.GetInt(REMOVE_AD_KEY, -1) == 1;
        IsFirstOpen = store.GetInt(AD_IS_FIRST_OPEN, 1) == 1;
        if (SDKBundle.IsEnableOpenIntervalTime())
        {
            // The first-open flag picks the protection length, so it must be read before it is
            // cleared below. With protection disabled the flag is left as it was.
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
        // Subscribed before the handler's Init, so that events raised during it are not missed.
        AdsHandler.OnInterCloseEvent += OnInterClose;
        AdsHandler.OnRVCloseEvent += OnRVClose;
        AdsHandler.OnRVRewardUserEvent += OnRVRewardUser;
        AdsHandler.OnRVFailedToShowEvent += OnRVFailedToShow;
        AdsHandler.OnInterFailedToShowEvent += OnInterFailedToShow;
        AdsHandler.Instance.Init();
    }

    protected override void Update()
    {
        // Nothing counts down until the handler has initialised, so app-open protection starts
        // from then and not from launch.
        if (!AdsHandler.HasInstance || !AdsHandler.Instance.IsInitSuccess) return;
        float dt = FrameTime.DeltaTime;
        // Retries a banner that was asked for too early, once per second; ShowBannerAD clears the
        // flag when it succeeds.
        if (waitToShowBanner)
        {
            curWaitBannerTime += dt;
            if (curWaitBannerTime >= 1f)
            {
                curWaitBannerTime = 0f;
                if (AdsHandler.Instance.BannerInitialize) ShowBannerAD();
            }
        }
        if (m_isRemoveAD || isReadyInterTime) return;
        // Protection runs first and the interval timer stands still meanwhile. The timer still
        // holds the protection length from Init unless it was reset, and that counts towards the
        // normal interval: after 30 seconds of protection with a 60-second interval, the first
        // interstitial is due about 30 seconds later; after 90 it is due in the same frame.
        if (cutdownOpenTime > 0f)
        {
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
    /// Restarts the interval and rereads its length, so a changed configuration applies from the
    /// next round. App-open protection is not touched.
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
        // Pacing replaces the interval timer. The probability roll is not made here, so with
        // pacing on, a true result can still end in ShowInterstitialAD showing nothing.
        if (DynamicInterstitial.Enabled ? !DynamicInterstitial.IsCooldownReady() : !isReadyInterTime) return false;
        if (AdsHandler.Instance.IsFullscreenShowBusy()) return false;
        return AdsHandler.Instance.IsInterstitialADReady();
    }

    public void ShowInterstitialAD(string? adName)
    {
        if (cutdownOpenTime > 0f)
        {
            TQLog.Log(TAG, "Skip Inter, CutDown Open Time");
            Dev(string.Format(CultureInfo.InvariantCulture, "插屏点击 广告位={0} → 跳过（开屏保护期剩余{1:0.#}秒）", adName, cutdownOpenTime));
            return;
        }
        // Read once, so the whole request follows a single rule even if the setting changes during
        // it.
        bool pacing = DynamicInterstitial.Enabled;
        if (pacing)
        {
            if (m_isRemoveAD) return;
        }
        else if (m_isRemoveAD || !isReadyInterTime)
        {
            TQLog.Log(TAG, "Skip Inter, IsRemoveAD_" + m_isRemoveAD + ":InterTime_" + isReadyInterTime);
            Dev("插屏点击 广告位=" + adName + " → 跳过（" + (m_isRemoveAD ? "已去广告" : "插屏间隔未到") + "）");
            return;
        }
        var handler = AdsHandler.Instance;
        if (IsPlayingAD || handler.IsFullscreenShowBusy()) return;
        // The roll is asked before the cooldown: a pending rewarded protection is spent either way.
        if (pacing && (!DynamicInterstitial.PassProbability() || !DynamicInterstitial.IsCooldownReady())) return;
        if (TQLog.IsDevLogEnabled)
            Dev(string.Format(CultureInfo.InvariantCulture, "插屏点击 广告位={0} 就绪={1} 插屏价(eCPM)={2}", adName, IsInterstitialADReady(), FormatEcpmForDev(handler.GetInterstitialRevenue())));
        if (!IsInterstitialADReady()) return;
        IsPlayingAD = true;
        // A refused submission takes the flag back and leaves the count, the event and the
        // interval untouched, so a later request can try again.
        if (!handler.TryShowInterstitialAD())
        {
            IsPlayingAD = false;
            return;
        }
        // A placement "shop" reports "ad_aa_Interstitial_Showed:ad_shop_Interstitial_Showed"; an
        // empty placement is counted below but sends no such event.
        if (!string.IsNullOrEmpty(adName))
            SDKBundle.TrackCustomEvent(AdsHandler.AD_TOTAL_EVENT, ["ad_aa_Interstitial_Showed:ad_" + adName + "_Interstitial_Showed"]);
        // Counted on submission, not on close. The interval restarts here and again in
        // OnInterClose, so it ends up measured from the close.
        InterstitialAdCount++;
        ResetInterTime();
    }

    public bool IsRewardADReady()
    {
        var handler = AdsHandler.Instance;
        // Also true when an interstitial can stand in, which matches the choices ShowRewardAD
        // makes.
        return handler.IsRewardADReady() || (SDKBundle.IsEnableInterstitialAsReward() && handler.IsInterstitialADReady());
    }

    public bool ShouldUseInterForHighEcpm()
    {
        var handler = AdsHandler.Instance;
        double reward = handler.GetRewardRevenue();
        // A negative revenue means the price is unknown; there is nothing to compare, so the
        // rewarded advert keeps its place.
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
        if (handler.IsFullscreenShowBusy() || IsPlayingAD)
        {
            TQLog.Log(TAG, "ShowRewardAD -> Failed, fullscreen show busy");
            Dev("激励点击 广告位=" + adName + " → 失败回调（已有全屏广告在展示或回退中）");
            // Calls the new request's own callback and leaves the stored ones alone, as they
            // belong to the advert on screen.
            failed?.Invoke();
            return;
        }
        // Readiness is read once, so the choice and its log line rest on the same values.
        bool rewardReady = handler.IsRewardADReady();
        bool interReady = handler.IsInterstitialADReady();
        bool allow = SDKBundle.IsEnableInterstitialAsReward();
        handler.BeginRewardClick();
        // The request is stored before Serve runs, because an answer that arrives inside the show
        // call looks for its callbacks here.
        AdName = adName;
        rewardDoneCallBack = done;
        rewardFailedCallBack = failed;

        // Order of choice: an interstitial when both are ready, substitution is allowed and it
        // pays more; then the rewarded advert; then an interstitial because no rewarded one is
        // ready; otherwise failure.
        if (rewardReady && interReady && allow && ShouldUseInterForHighEcpm())
        {
            DevDecision(adName, rewardReady, true, true, "插屏替代激励（HighEcpm：插屏价更高）");
            Serve(adName, () => handler.ShowInterstitialAsReward(RewardShowType.HighEcpm), "ShowRewardAD -> InterAsReward(HighEcpm)");
        }
        else if (rewardReady)
        {
            DevDecision(adName, rewardReady, interReady, allow, "播放激励");
            Serve(adName, handler.ShowRewardAD, "ShowRewardAD -> Reward");
        }
        else if (interReady && allow)
        {
            DevDecision(adName, rewardReady, true, true, "插屏替代激励（NotReady：激励未就绪）");
            Serve(adName, () => handler.ShowInterstitialAsReward(RewardShowType.NotReady), "ShowRewardAD -> InterAsReward(NotReady)");
        }
        else
        {
            DevDecision(adName, rewardReady, interReady, allow, "失败回调（激励与可替代的插屏都未就绪）");
            // Taken out and cleared before the call, so a callback that starts a new request does
            // not have its fields wiped afterwards.
            var fail = rewardFailedCallBack;
            rewardFailedCallBack = null;
            rewardDoneCallBack = null;
            AdName = null;
            TQLog.Log(TAG, "ShowRewardAD -> Failed, nothing ready");
            fail?.Invoke();
        }
    }

    private static void DevDecision(string adName, bool rewardReady, bool interReady, bool allow, string decision)
    {
        // Leaves before the revenue lookups and the formatting. Prices are printed per thousand: a
        // revenue of 0.0125 shows as 12.5.
        if (!TQLog.IsDevLogEnabled) return;
        var handler = AdsHandler.Instance;
        Dev(string.Format(CultureInfo.InvariantCulture, "激励点击 广告位={0} 激励就绪={1} 插屏就绪={2} 插屏替代={3} ", adName, rewardReady, interReady, allow ? "开" : "关")
            + "激励价(eCPM)=" + FormatEcpmForDev(handler.GetRewardRevenue()) + " 插屏价(eCPM)=" + FormatEcpmForDev(handler.GetInterstitialRevenue()) + " → " + decision);
    }

    /// <summary>Revenue per thousand, "0.###"; "未知" when unknown.</summary>
    public static string FormatEcpmForDev(double revenue) =>
        revenue >= 0 ? (revenue * 1000).ToString("0.###", CultureInfo.InvariantCulture) : "未知";

    private static void Dev(string message) => TQLog.LogDev(DEV_TAG, message);

    public void RemoveAds()
    {
        IsRemoveAD = true;
        TQLog.Log(TAG, "Remove Inter AD Success!");
    }

    public void ShowBannerAD()
    {
        var handler = AdsHandler.Instance;
        if (handler.BannerInitialize)
        {
            waitToShowBanner = false;
            handler.ShowBanner();
        }
        else
        {
            // Only notes the wish; Update calls back here once the banner is initialised.
            waitToShowBanner = true;
        }
    }

    public void HideBannerAD()
    {
        // Hiding also cancels a waiting request, otherwise Update would bring the banner up later.
        curWaitBannerTime = 0f;
        waitToShowBanner = false;
        AdsHandler.Instance.HideBanner();
    }

    public void DestoryannerAD()
    {
        curWaitBannerTime = 0f;
        waitToShowBanner = false;
        AdsHandler.Instance.DestroyBanner();
    }

    public bool IsBannerADReady() => AdsHandler.Instance.IsBannerLoad;

    public float GetBannerHeigh() => AdsHandler.Instance.GetBannerHeigh();

    private void Serve(string adName, Action show, string logLine)
    {
        // Sent before the advert is submitted, and under the reward name even when an interstitial
        // stands in.
        SDKBundle.TrackCustomEvent(AdsHandler.AD_TOTAL_EVENT, ["ad_aa_Reward_Showed:ad_" + adName + "_Reward_Showed"]);
        // Flag first: a network that answers inside the call must find the advert marked as playing.
        IsPlayingAD = true;
        // Returns no result; the outcome reaches this class through the events subscribed in Init.
        show();
        TQLog.Log(TAG, logLine);
    }

    /// <summary>
    /// Clears both callbacks, so a failure event that follows finds nothing to call. IsPlayingAD
    /// stays up until the close event.
    /// </summary>
    private void OnRVRewardUser()
    {
        AdName = null;
        var done = rewardDoneCallBack;
        rewardDoneCallBack = null;
        rewardFailedCallBack = null;
        StartCoroutine(RewardAfterDelay(done));
    }

    /// <summary>
    /// Waits 0.1 seconds, then runs the callback. The two guarded steps are independent: the advert
    /// is counted even when the callback is null or throws, and the interstitial interval restarts
    /// in either case.
    /// </summary>
    private IEnumerator RewardAfterDelay(Action? done)
    {
        yield return delayRewardTime;
        if (done is not null)
        {
            try { done(); }
            catch (Exception e) { TQLog.LogE(TAG, "Reward callback exception: " + e); }
        }
        try { RewardAdCount++; }
        catch (Exception e) { TQLog.LogE(TAG, "Reward count exception: " + e); }
        ResetInterTime();
    }

    /// <summary>
    /// The request and the playing flag are cleared before the callback runs, so it may ask for
    /// another advert at once without being refused as busy.
    /// </summary>
    private void OnRVFailedToShow()
    {
        var failed = rewardFailedCallBack;
        rewardFailedCallBack = null;
        rewardDoneCallBack = null;
        AdName = null;
        IsPlayingAD = false;
        failed?.Invoke();
    }

    /// <summary>
    /// Leaves the callbacks in place, so a reward event that arrives after the close still finds
    /// them.
    /// </summary>
    private void OnRVClose() => IsPlayingAD = false;

    private void OnInterClose()
    {
        IsPlayingAD = false;
        ResetInterTime();
    }

    /// <summary>
    /// Restarts the interval as a close does, so with pacing off a failed show is not retried until
    /// the interval has passed again.
    /// </summary>
    private void OnInterFailedToShow()
    {
        IsPlayingAD = false;
        ResetInterTime();
    }
}
