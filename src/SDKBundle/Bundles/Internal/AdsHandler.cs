/*
 * Runs the load, show and reload cycle of interstitial and rewarded adverts over one mediation
 * service. Init subscribes to the service's answers; its ready answer starts both first loads, and
 * from then on the loaded, failed, displayed and hidden answers move the cycle forward. Failed
 * loads and closed adverts only set a countdown, which Update runs down before loading again.
 * _currentRewardShowType tells whether the interstitial being shown stands in for a rewarded
 * request, and so which family of events its answers raise. Init has to come before a show: until
 * then a rewarded request is answered with OnRVFailedToShowEvent and an interstitial is refused.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Services;

namespace Quorvane.Bundles.Internal;

/// <summary>How a rewarded request is served.</summary>
public enum RewardShowType
{
    /// <summary>Not a rewarded request (an ordinary interstitial).</summary>
    None = 0,
    Reward = 1,
    /// <summary>An interstitial in place of a rewarded advert that is not ready.</summary>
    NotReady = 2,
    /// <summary>An interstitial in place of a ready rewarded advert that is worth less.</summary>
    HighEcpm = 3,
}

/// <summary>
/// The mediation wrapper between the ad facade and the advert network: one ad unit per format from
/// the settings, loaded, retried with a capped back-off and reloaded after every show, with the
/// fall-backs between rewarded adverts and interstitials. It reports through argument-less events.
/// </summary>
public sealed class AdsHandler : SingletonMonoBehavior<AdsHandler>
{
    public const string TAG = "[AdsHandler]";
    public const string AD_TOTAL_EVENT = "ad_aa_Total_Event";
    /// <summary>
    /// Seconds of game time between an advert's close and the next load of its format. A failed
    /// display does not wait for it and loads at once.
    /// </summary>
    public const float AD_RELOAD_DELAY_AFTER_CLOSE = 0.3f;

    public static event Action? OnInterLoadEvent;
    public static event Action? OnInterLoadFailEvent;
    public static event Action? OnInterLoadSucceedEvent;
    public static event Action? OnInterShownEvent;
    public static event Action? OnInterFailedToShowEvent;
    /// <summary>An ordinary interstitial (serving no rewarded request) closed.</summary>
    public static event Action? OnInterCloseEvent;
    public static event Action? OnInterClickEventEvent;
    public static event Action? OnRVLoadSucceedEvent;
    public static event Action? OnRVLoadFailedEvent;
    public static event Action? OnRVShownEvent;
    public static event Action? OnRVCloseEvent;
    public static event Action? OnRVRewardUserEvent;
    public static event Action? OnRVFailedToShowEvent;
    public static event Action? OnRVClickEevent;

    private IAdMediationService? _service;
    /// <summary>
    /// Set just before an interstitial is shown for a rewarded request, and put back to None when
    /// that show is refused, fails or closes. A value left behind would make the next ordinary
    /// interstitial grant a reward.
    /// </summary>
    private RewardShowType _currentRewardShowType;
    private bool _interAsRewardDisplayed;
    /// <summary>
    /// Marks a rewarded advert that took over from a failed HighEcpm interstitial. If it fails too,
    /// the request ends instead of going back to an interstitial.
    /// </summary>
    private bool m_isRewardedHandover;
    private int m_rewardClickSerial;
    /// <summary>
    /// Replaced only when the next advert of the format loads, so the revenue getters go on giving
    /// the last loaded advert's value after it was shown.
    /// </summary>
    private AdInfo? _lastRewardAdInfo;
    private AdInfo? _lastInterstitialAdInfo;
    /// <summary>
    /// Load failures in a row, counted per format; a successful load sets the format's counter back
    /// to 0.
    /// </summary>
    private int retryAttempt;
    private int retryRVAttempt;
    // Seconds of game time until the format's next load; negative when none is due.
    private float _interLoadIn = -1f;
    private float _rewardLoadIn = -1f;

    /// <summary>
    /// Becomes true once Init has subscribed and called Initialize, which can be earlier than the
    /// network's own ready answer. Whether an advert can be shown is asked separately through
    /// Ready.
    /// </summary>
    public bool IsInitSuccess { get; private set; }

    /// <summary>
    /// Grows by one at each BeginRewardClick. Nothing in this class decides by it; it lets a caller
    /// tell one click from a later one.
    /// </summary>
    public int RewardClickSerial => m_rewardClickSerial;

    /// <summary>Starts the network; loading begins when it reports itself ready.</summary>
    public void Init()
    {
        // A second pass would subscribe every handler again, and each answer would then be handled
        // twice.
        if (IsInitSuccess) return;
        _service = SDKServices.Ads;
        if (_service is null)
        {
            // IsInitSuccess stays false on this path, so Init can be called again once a network
            // is configured.
            TQLog.LogE(TAG, "no advert network configured; adverts stay unavailable");
            return;
        }
        // A network may answer from its own thread; every answer is handled on the main thread.
        _service.Initialized += () => OnMainThread(OnSdkInitializedEvent);
        _service.Loaded += ad => OnMainThread(() => OnAdLoaded(ad));
        _service.LoadFailed += (format, unit, error) => OnMainThread(() => OnAdLoadFailed(format, unit, error));
        _service.Displayed += ad => OnMainThread(() => OnAdDisplayed(ad));
        _service.DisplayFailed += (ad, error) => OnMainThread(() => OnAdDisplayFailed(ad, error));
        _service.Clicked += ad => OnMainThread(() => OnAdClicked(ad));
        _service.RewardReceived += ad => OnMainThread(() => OnAdReward(ad));
        _service.Hidden += ad => OnMainThread(() => OnAdHidden(ad));
        try
        {
            // Comes after the subscriptions so that an answer given during this very call is not
            // missed.
            _service.Initialize(SDKServices.Keys.AdSdkKey);
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "Initialize failed: " + e.Message);
        }
        IsInitSuccess = true;
        TQLog.Log(TAG, "Ads Initialized");
    }

    public string GetLegacyInterUnitID() => SDKBundle.GetInterUnitID();
    public string GetLegacyRewardUnitID() => SDKBundle.GetRewardUnitID();

    public bool IsInterstitialADReady() => IsInitSuccess && Ready(AdFormat.Interstitial, GetLegacyInterUnitID());
    public bool IsRewardADReady() => IsInitSuccess && Ready(AdFormat.Rewarded, GetLegacyRewardUnitID());

    /// <summary>Busy is a matter of the price-tier coordinators, which this build does not carry.</summary>
    public bool IsFullscreenShowBusy() => false;

    /// <summary>
    /// -1 means that no interstitial has loaded yet, which keeps it apart from a loaded advert
    /// worth 0.
    /// </summary>
    public double GetInterstitialRevenue() => _lastInterstitialAdInfo?.Revenue ?? -1;
    public double GetRewardRevenue() => _lastRewardAdInfo?.Revenue ?? -1;

    /// <summary>
    /// Needs a known revenue on both sides, and a tie goes to the rewarded advert: 0.02 against
    /// 0.01 is true, 0.01 against 0.01 is false, and a rewarded revenue of -1 (none loaded) is
    /// false whatever the interstitial is worth.
    /// </summary>
    public bool IsInterstitialRevenueHigherThan(double rewardRevenue)
    {
        if (rewardRevenue < 0) return false;
        var inter = GetInterstitialRevenue();
        return inter >= 0 && inter > rewardRevenue;
    }

    public void BeginRewardClick() => m_rewardClickSerial++;

    /// <summary>
    /// True means that the network took the request, not that the advert appeared; a later display
    /// failure arrives through OnInterFailedToShowEvent.
    /// </summary>
    public bool TryShowInterstitialAD()
    {
        if (!IsInterstitialADReady()) return false;
        TQLog.Log(TAG, "ShowInterAD");
        return Show(AdFormat.Interstitial, GetLegacyInterUnitID());
    }

    public void ShowInterstitialAD() => TryShowInterstitialAD();

    public void ShowRewardAD()
    {
        if (!IsInitSuccess)
        {
            TQLog.Log(TAG, "Max not Initialize");
            OnRVFailedToShowEvent?.Invoke();
            return;
        }
        // A show the network refused outright still answers the rewarded request.
        if (!Show(AdFormat.Rewarded, GetLegacyRewardUnitID())) OnRVFailedToShowEvent?.Invoke();
    }

    public void ShowInterstitialAsReward(RewardShowType type)
    {
        if (!IsInitSuccess)
        {
            TQLog.Log(TAG, "Max not Initialize");
            OnRVFailedToShowEvent?.Invoke();
            return;
        }
        // Set before Show, because an answer raised on the main thread during that call is handled
        // at once. Set afterwards, the display would be taken for an ordinary interstitial and no
        // reward would be granted.
        _currentRewardShowType = type;
        _interAsRewardDisplayed = false;
        bool shown = Show(AdFormat.Interstitial, GetLegacyInterUnitID());
        TQLog.Log(TAG, "ShowInterstitialAsReward, type=" + type);
        if (!shown)
        {
            // No display or close answer is expected after a refusal, so the state is cleared here
            // before the request is answered as failed.
            _currentRewardShowType = RewardShowType.None;
            OnRVFailedToShowEvent?.Invoke();
        }
    }

    public void LoadInterstitial()
    {
        // Cancels a pending countdown, so a load started directly is not followed by the one that
        // was due.
        _interLoadIn = -1f;
        OnInterLoadEvent?.Invoke();
        TQLog.Log(TAG, "OnInterLoadEvent");
        Guard("LoadInterstitial", () => _service?.Load(AdFormat.Interstitial, GetLegacyInterUnitID()));
    }

    public void LoadRewardedAd()
    {
        _rewardLoadIn = -1f;
        TQLog.Log(TAG, "LoadRewardedAd");
        Guard("LoadRewardedAd", () => _service?.Load(AdFormat.Rewarded, GetLegacyRewardUnitID()));
    }

    protected override void Update()
    {
        float dt = FrameTime.DeltaTime;
        // The countdown is lowered only while it is not negative, and the load sets it back to -1,
        // so it fires once. From 0.3 with frames of 0.2 s it goes to 0.1 and then to -0.1, which
        // loads on that second frame.
        if (_interLoadIn >= 0f && (_interLoadIn -= dt) <= 0f) LoadInterstitial();
        if (_rewardLoadIn >= 0f && (_rewardLoadIn -= dt) <= 0f) LoadRewardedAd();
    }

    /// <summary>Drops every subscriber of the static events (a fresh start of the bundle).</summary>
    internal static void ClearEvents()
    {
        // Static events outlive the handler's instance, and only the declaring class can reset
        // them. An event added above needs its reset here too, or its old subscribers survive a
        // fresh start.
        OnInterLoadEvent = null; OnInterLoadFailEvent = null; OnInterLoadSucceedEvent = null;
        OnInterShownEvent = null; OnInterFailedToShowEvent = null; OnInterCloseEvent = null; OnInterClickEventEvent = null;
        OnRVLoadSucceedEvent = null; OnRVLoadFailedEvent = null; OnRVShownEvent = null; OnRVCloseEvent = null;
        OnRVRewardUserEvent = null; OnRVFailedToShowEvent = null; OnRVClickEevent = null;
    }

    private bool Ready(AdFormat format, string unit)
    {
        // A missing service or an exception counts as not ready, so callers choose another way
        // instead of failing.
        try { return _service?.IsReady(format, unit) ?? false; }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "IsReady failed: " + e.Message);
            return false;
        }
    }

    private bool Show(AdFormat format, string unit)
    {
        if (_service is null) return false;
        try
        {
            // The pending rewarded request's placement names the advert on screen.
            _service.Show(format, unit, AdManager.HasInstance ? AdManager.Instance.AdName : null);
            return true;
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "Show failed: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Keeps an exception from a load inside the class: it is logged under the operation's name. No
    /// retry is scheduled here, since the back-off starts only from the network's load-failed
    /// answer.
    /// </summary>
    private static void Guard(string operation, Action call)
    {
        try { call(); }
        catch (Exception e) { TQLog.LogE(TAG, operation + " failed: " + e.Message); }
    }

    private static void OnMainThread(Action answer)
    {
        // An answer already on the main thread runs inside the service's call, before that call
        // returns; others wait for the dispatcher. State that an answer reads must therefore be
        // set before the service is called.
        if (MainThread.IsCurrent) answer();
        else MainThread.Post(answer);
    }

    /// <summary>
    /// Seconds to wait before the next try. The counter is raised first, so the first failure gives
    /// 2 s, the second 4 s, and the sixth and later ones stay at 64 s.
    /// </summary>
    private static float BackOff(int attempt) => MathF.Pow(2f, Math.Min(6, attempt));

    private void OnSdkInitializedEvent()
    {
        MaxEventTracker.OnMaxSdkInitialized();
        TQLog.Log(TAG, "InitializeInterstitialAds");
        LoadInterstitial();
        TQLog.Log(TAG, "InitializeRewardedAds");
        LoadRewardedAd();
    }

    private void OnAdLoaded(AdInfo ad)
    {
        if (ad.Format == AdFormat.Interstitial)
        {
            // Stored before the event is raised, so a subscriber that compares revenues already
            // sees the new advert.
            _lastInterstitialAdInfo = ad;
            OnInterLoadSucceedEvent?.Invoke();
            TQLog.Log(TAG, "OnInterLoadSucceedEvent");
            retryAttempt = 0;
        }
        else
        {
            _lastRewardAdInfo = ad;
            OnRVLoadSucceedEvent?.Invoke();
            TQLog.Log(TAG, "OnRewardedAdLoadedEvent");
            retryRVAttempt = 0;
        }
    }

    private void OnAdLoadFailed(AdFormat format, string unit, AdError error)
    {
        if (format == AdFormat.Interstitial)
        {
            OnInterLoadFailEvent?.Invoke();
            TQLog.Log(TAG, "OnInterstitiaLoadlFailedEvent:" + error.Message + "_" + error.Code);
            retryAttempt++;
            _interLoadIn = BackOff(retryAttempt);
        }
        else
        {
            retryRVAttempt++;
            OnRVLoadFailedEvent?.Invoke();
            TQLog.Log(TAG, "OnRewardedAdFailedEvent:" + error.Message + "_" + error.Code);
            _rewardLoadIn = BackOff(retryRVAttempt);
        }
    }

    /// <summary>
    /// An interstitial standing in for a rewarded advert grants its reward here, at display, and
    /// raises the rewarded events instead of the interstitial ones. A true rewarded advert grants
    /// only in OnAdReward.
    /// </summary>
    private void OnAdDisplayed(AdInfo ad)
    {
        MaxEventTracker.TrackAdView();
        if (ad.Format == AdFormat.Rewarded)
        {
            OnRVShownEvent?.Invoke();
            SDKBundle.TrackCustomEvent(AD_TOTAL_EVENT, ["ad_Total_Reward_Showed"]);
            AppsFlyerMgr.Instance.LogEvent(AppsFlyerMgr.LimitedRewardShowEvent);
            TQLog.Log(TAG, "OnRewardedAdDisplayedEvent");
            return;
        }
        var type = _currentRewardShowType;
        bool grant = type != RewardShowType.None && !_interAsRewardDisplayed;
        // Set before the reward event, so the grant is already recorded while subscribers run.
        if (grant) _interAsRewardDisplayed = true;
        if (grant) OnRVRewardUserEvent?.Invoke();
        if (type == RewardShowType.None)
        {
            OnInterShownEvent?.Invoke();
            SDKBundle.TrackCustomEvent(AD_TOTAL_EVENT, ["ad_Total_Interstitial_Showed"]);
            AppsFlyerMgr.Instance.LogEvent(AppsFlyerMgr.LimitedInterstitialShowEvent);
            TQLog.Log(TAG, "OnInterSucceedShownEvent");
        }
        else
        {
            OnRVShownEvent?.Invoke();
            SDKBundle.TrackCustomEvent(AD_TOTAL_EVENT, ["ad_Total_Reward_Showed"]);
            AppsFlyerMgr.Instance.LogEvent(AppsFlyerMgr.LimitedRewardShowEvent);
            SDKBundle.TrackCustomEvent(AD_TOTAL_EVENT, ["ad_Total_Replace_Rewarded_Showed", type == RewardShowType.NotReady ? "NotReady" : "HighEcpm"]);
            TQLog.Log(TAG, "InterAsReward DisplayedEvent, type=" + type);
        }
    }

    private void OnAdClicked(AdInfo ad)
    {
        MaxEventTracker.TrackAdClicked();
        if (ad.Format == AdFormat.Rewarded || _currentRewardShowType != RewardShowType.None) OnRVClickEevent?.Invoke();
        else OnInterClickEventEvent?.Invoke();
    }

    private void OnAdReward(AdInfo ad)
    {
        OnRVRewardUserEvent?.Invoke();
        TQLog.Log(TAG, "OnRewardedAdReceivedRewardEvent");
    }

    private void OnAdHidden(AdInfo ad)
    {
        if (ad.Format == AdFormat.Rewarded)
        {
            // The take-over ends with the close, so a later rewarded advert may again fall back to
            // an interstitial.
            m_isRewardedHandover = false;
            OnRVCloseEvent?.Invoke();
            TQLog.Log(TAG, "OnRewardedAdHideEvent");
            _rewardLoadIn = AD_RELOAD_DELAY_AFTER_CLOSE;
            return;
        }
        var type = _currentRewardShowType;
        if (type != RewardShowType.None)
        {
            TQLog.Log(TAG, "InterAsReward HideEvent, displayed=" + _interAsRewardDisplayed + ", type=" + type);
            _currentRewardShowType = RewardShowType.None;
            _interAsRewardDisplayed = false;
            OnRVCloseEvent?.Invoke();
        }
        else
        {
            OnInterCloseEvent?.Invoke();
        }
        TQLog.Log(TAG, "OnInterstitialHideEvent");
        _interLoadIn = AD_RELOAD_DELAY_AFTER_CLOSE;
    }

    /// <summary>
    /// Tries one change of format before giving up on a rewarded request. A rewarded advert falls
    /// back to an interstitial as NotReady, and a HighEcpm interstitial falls back to the rewarded
    /// advert. The failed format is loaded again without a delay.
    /// </summary>
    private void OnAdDisplayFailed(AdInfo ad, AdError error)
    {
        if (ad.Format == AdFormat.Rewarded)
        {
            TQLog.Log(TAG, "OnRewardedAdFailedToDisplayEvent:" + error.Message + "_" + error.Code);
            // Read and cleared together, so the mark counts for this one failure. Without it, a
            // HighEcpm interstitial and a rewarded advert that both fail to display could hand the
            // request back and forth.
            bool handover = m_isRewardedHandover;
            m_isRewardedHandover = false;
            if (!handover && SDKBundle.IsEnableInterstitialAsReward() && IsInterstitialADReady())
            {
                TQLog.Log(TAG, "Reward FailedToDisplay, fallback to InterAsReward(NotReady)");
                // If this interstitial fails as well, its type is NotReady, which has no further
                // fall-back, so the request ends with OnRVFailedToShowEvent.
                ShowInterstitialAsReward(RewardShowType.NotReady);
            }
            else
            {
                OnRVFailedToShowEvent?.Invoke();
            }
            LoadRewardedAd();
            return;
        }
        var type = _currentRewardShowType;
        if (type != RewardShowType.None)
        {
            TQLog.Log(TAG, "InterAsReward FailedToDisplay, type=" + type);
            _currentRewardShowType = RewardShowType.None;
            _interAsRewardDisplayed = false;
            if (type == RewardShowType.HighEcpm && IsRewardADReady())
            {
                TQLog.Log(TAG, "InterAsReward HighEcpm failed, fallback to Reward");
                // Set before ShowRewardAD, since a display failure may be answered during that
                // call and has to find the mark.
                m_isRewardedHandover = true;
                ShowRewardAD();
                LoadInterstitial();
                return;
            }
            OnRVFailedToShowEvent?.Invoke();
        }
        else
        {
            OnInterFailedToShowEvent?.Invoke();
        }
        LoadInterstitial();
    }
}
