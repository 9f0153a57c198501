/*
 * Brings up the advert network, decides per format whether a coordinator or the plain unit serves
 * it, and keeps adverts loaded. Init creates the coordinators and then starts the network, whose
 * answer leads to OnSdkInitializedEvent; that subscribes the callbacks and starts the first loads.
 * From then on Update counts down the plain path's reload timers, ticks the coordinators and
 * watches for plain rewarded shows that never call back. A null coordinator field selects the
 * plain path throughout. Network callbacks are moved to the main thread, except revenue, which is
 * forwarded where it arrives.
 */
using System.Globalization;
using Burrowkeeps.Engine;
using Burrowkeeps.Services;

namespace Quorvane.Bundles.Internal;

/// <summary>How a rewarded request is served.</summary>
public enum RewardShowType
{
    /// <summary>Not a rewarded request (an ordinary interstitial).</summary>
    None = 0,
    /// <summary>
    /// The rewarded format serves its own request; StartMurelRewardedShow passes this value.
    /// </summary>
    Reward = 1,
    /// <summary>An interstitial in place of a rewarded advert that is not ready.</summary>
    NotReady = 2,
    /// <summary>An interstitial in place of a ready rewarded advert that is worth less.</summary>
    HighEcpm = 3,
}

/// <summary>
/// The mediation wrapper between the ad facade and the advert network. Each full-screen format runs
/// either on a price-tier coordinator or on the plain single-unit path (one unit from the settings,
/// loaded, retried with a capped back-off and reloaded after every show); the wrapper also owns the
/// banner. It reports through argument-less events, the same on both paths.
/// </summary>
public sealed partial class AdsHandler : SingletonMonoBehavior<AdsHandler>
{
    public const string TAG = "[AdsHandler]";
    public const string SDK_NAME = "MAX";
    public const string AD_TOTAL_EVENT = "ad_aa_Total_Event";
    public const string DEV_LOG_TAG = "[AdDev]";
    public const int AD_PLAY_DURATION_CAP_SECONDS = 180;
    /// <summary>
    /// Seconds of game time before the plain path loads again after a close, or after the guard has
    /// given up on a show that was not released as never shown.
    /// </summary>
    public const float AD_RELOAD_DELAY_AFTER_CLOSE = 0.3f;
    /// <summary>
    /// In canvas units, added by GetBannerHeigh to a measured height only; an unknown height stays
    /// 0 without it.
    /// </summary>
    public const float BANNER_SAFE_PADDING_CANVAS = 10.0f;

    /// <summary>
    /// These events are static and outlive the instance, so one added here must also be set to null
    /// in ClearEvents, or its subscribers survive a fresh start of the bundle.
    /// </summary>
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
    public static event Action? OnBannerLoadEvent;
    public static event Action? OnBannerLoadFailEvent;
    public static event Action? OnBannerClickEvent;
    // Subscribable for callers that expect them; nothing in the bundle raises these.
    public static event Action? OnInterRewardUserEvent { add { } remove { } }
    public static event Action? OnRVStartEvent { add { } remove { } }
    public static event Action? OnRVEndEvent { add { } remove { } }

    /// <summary>
    /// Watches a plain rewarded show that runs beside an interstitial coordinator, and releases the
    /// request if its callbacks never come.
    /// </summary>
    private readonly MurelRewardedShowGuard m_rewardedGuard = new();
    /// <summary>
    /// Null means that interstitials run on the plain path; callbacks, queries and Update all test
    /// this field, and m_murelRewarded in the same way.
    /// </summary>
    private IMurelFullscreenCoordinator? m_murelInterstitial;
    private IMurelFullscreenCoordinator? m_murelRewarded;
    /// <summary>
    /// Shared by both coordinators and stored only once one of them has been created.
    /// </summary>
    private MurelEngineEnvironment? m_murelEnvironment;
    /// <summary>
    /// True while a rewarded show stands in for a failed interstitial, which bars it from falling
    /// back to an interstitial again.
    /// </summary>
    private bool m_isRewardedHandover;
    /// <summary>
    /// Raised by BeginRewardClick. The field below holds the value copied when the coordinator's
    /// rewarded show began, and a reward counts only while the two are equal.
    /// </summary>
    private int m_rewardClickSerial;
    private int m_murelRewardedClickSerial;
    /// <summary>
    /// Set only when a coordinator was wanted but could not be used; while null, the unit from the
    /// settings applies.
    /// </summary>
    private string? m_legacyInterUnitId;
    private string? m_legacyRewardUnitId;
    /// <summary>
    /// Differs from None only while a plain interstitial is serving a rewarded request.
    /// </summary>
    private RewardShowType _currentRewardShowType;
    private bool _interAsRewardDisplayed;
    private AdInfo? _lastRewardAdInfo;
    private AdInfo? _lastInterstitialAdInfo;
    /// <summary>
    /// Taken when the show is submitted, not when the advert appears, so play time includes the
    /// wait between the two.
    /// </summary>
    private DateTimeOffset _interstitialDisplayStartTime;
    private DateTimeOffset _rewardedDisplayStartTime;
    private DynamicInterstitialLegacyPresentation _legacyInterstitialPresentation;
    private DynamicInterstitialLegacyPresentation _legacyRewardedPresentation;
    private bool _isAgeRestricted;
    /// <summary>
    /// Failed loads in a row for interstitials, put back to 0 by a successful load; the counter
    /// below does the same for rewarded adverts.
    /// </summary>
    private int retryAttempt;
    private int retryRVAttempt;
    private float m_lastValidBannerHeight;
    private bool m_hasValidBannerHeight;
    private IAdMediationService? _service;
    private bool _hasFocus = true;
    /// <summary>
    /// Set by the network's answer, whereas IsInitSuccess is set as soon as Init has asked for the
    /// start.
    /// </summary>
    private bool _isSdkReady;
    // Seconds of game time until the format's next load; negative when none is due.
    private float _interLoadIn = -1f;
    private float _rewardLoadIn = -1f;
    /// <summary>
    /// Made once, because UpdateRewardedGuard needs it every frame and a method group passed there
    /// would allocate a delegate each time.
    /// </summary>
    private readonly Func<bool> _isRewardReady;

    public AdsHandler() => _isRewardReady = IsRewardADReady;

    public bool IsInitSuccess { get; private set; }
    public bool IsBannerLoad { get; private set; }
    public bool IsSetBannerBG { get; private set; }
    public bool BannerInitialize { get; private set; }
    public bool TryShowBanner { get; private set; }

    public int RewardClickSerial => m_rewardClickSerial;
    public bool IsAgeRestricted => _isAgeRestricted;
    public IMurelFullscreenCoordinator? InterstitialCoordinator => m_murelInterstitial;
    public IMurelFullscreenCoordinator? RewardedCoordinator => m_murelRewarded;

    /// <summary>The coordinators' environment (foreground, scene generation), once they were created.</summary>
    internal MurelEngineEnvironment? MurelEnvironment => m_murelEnvironment;
    public MurelRewardedShowGuard RewardedGuard => m_rewardedGuard;

    /// <summary>Starts the network; loading begins when it reports itself ready.</summary>
    public void Init()
    {
        if (IsInitSuccess) return;
        ApplyAgeSignals();
        _service = SDKServices.Ads;
        // Leaving here keeps IsInitSuccess false, so a later Init can try again once a service is
        // configured.
        if (_service is null)
        {
            TQLog.LogE(TAG, "no advert network configured; adverts stay unavailable");
            return;
        }
        // Consent and do-not-sell are opposite values of the same age restriction, and both are
        // handed over before Initialize.
        Guard("SetHasUserConsent", () => _service.SetHasUserConsent(!_isAgeRestricted));
        Guard("SetDoNotSell", () => _service.SetDoNotSell(_isAgeRestricted));
        TikTokIaaSdkMgr.Instance.Init();
        // Created before the network starts, since OnSdkInitializedEvent chooses each format's
        // path by them and may run inside the Initialize call.
        CreateCoordinators();
        // A network may answer from its own thread; every answer but the revenue is handled on the main thread.
        _service.Initialized += () => OnMainThread(OnSdkInitializedEvent);
        Guard("Initialize", () => _service.Initialize(SDKServices.Keys.AdSdkKey));
        // Set at once, not on the network's answer: shows before then are refused by the network itself.
        IsInitSuccess = true;
        TQLog.Log(TAG, "Ads Initialized");
    }

    private void ApplyAgeSignals()
    {
        try
        {
            var mgr = AgeSignalsMgr.Instance;
            _isAgeRestricted = mgr.ShouldRestrictAds();
            if (mgr.CurrentResult is { IsShared: true } result)
                TQLog.Log(TAG, "Age Signals applied: " + result + ", restricted=" + _isAgeRestricted);
            else
                TQLog.Log(TAG, "No Age Signals data, using default ad settings");
        }
        catch (Exception e)
        {
            // A failure while reading the age data counts as unrestricted, the same as having no
            // restriction to apply.
            _isAgeRestricted = false;
            TQLog.LogE(TAG, "Apply Age Signals failed, using default ad settings: " + e.Message);
        }
    }

    private void CreateCoordinators()
    {
        MurelRemotePlan.ClearIfInactive();
        m_murelInterstitial = CreateCoordinator(MurelAdFormat.Interstitial, new InterstitialMurelHost(this), ref m_legacyInterUnitId);
        m_murelRewarded = CreateCoordinator(MurelAdFormat.Rewarded, new RewardedMurelHost(this), ref m_legacyRewardUnitId);
        // Plan changes matter to coordinators only, so with both formats on the plain path nothing
        // is subscribed.
        if (m_murelInterstitial is not null || m_murelRewarded is not null) MurelRemotePlan.OnRuntimePlanChanged += OnRuntimePlanChanged;
    }

    private void OnRuntimePlanChanged()
    {
        m_murelInterstitial?.RequestPlanReload();
        m_murelRewarded?.RequestPlanReload();
    }

    /// <summary>
    /// Returns null to select the plain path. A format that is switched off leaves legacyUnit
    /// untouched, so the settings' unit is used; low memory or a failed creation fills it with the
    /// resolved fall-back unit.
    /// </summary>
    private IMurelFullscreenCoordinator? CreateCoordinator(MurelAdFormat format, IMurelFullscreenHost host, ref string? legacyUnit)
    {
        string name = MurelFormatProfile.Of(format).DisplayName;
        if (!MurelSetup.IsEnabled(format))
        {
            Dev(name + " 开关关闭，走原单 ID 逻辑（Legacy）");
            return null;
        }
        if (MurelSetup.IsLowMemoryDevice(out long mb))
        {
            legacyUnit = MurelSetup.ResolveLegacyUnitId(format);
            string limit = MurelSetup.LOW_MEMORY_THRESHOLD_MB.ToString(CultureInfo.InvariantCulture);
            string mbText = mb.ToString(CultureInfo.InvariantCulture);
            TQLog.Log(TAG, "Murel " + format + " disabled on low-memory device (" + mbText + "MB <= " + limit + "MB), use Legacy");
            Dev(name + " 设备内存 " + mbText + "MB ≤ 阈值 " + limit + "MB，不启用竞价，走原单 ID 逻辑（Legacy），广告位=" + legacyUnit);
            return null;
        }
        // Remembered because the rewarded format, created second, reuses the environment of the
        // interstitial one if that succeeded.
        bool hadEnvironment = m_murelEnvironment is not null;
        var environment = m_murelEnvironment ?? new MurelEngineEnvironment();
        IMurelFullscreenCoordinator? coordinator = null;
        IMaxFullscreenAdapter? adapter = null;
        string? error;
        try
        {
            coordinator = MurelSetup.CreateCoordinator(format, host, environment, out adapter, out error);
        }
        catch (Exception e)
        {
            // An exception is treated as a failed creation, so one format's trouble does not stop
            // Init or the other format.
            error = e.Message;
        }
        if (coordinator is not null)
        {
            // Stored only on success, so a non-null environment means that at least one
            // coordinator uses it.
            m_murelEnvironment = environment;
            TQLog.Log(TAG, "Murel " + format + " enabled, platform=" + adapter?.PlatformName + ", native=" + adapter?.NativeVersion);
            Dev(name + " 已启用 平台=" + adapter?.PlatformName + " 原生版本=" + adapter?.NativeVersion + "，等待 MAX 初始化后开始选优");
            return coordinator;
        }
        // Only an environment made in this call is disposed of; the shared one still serves the
        // coordinator created before.
        if (!hadEnvironment) environment.Dispose();
        legacyUnit = MurelSetup.ResolveLegacyUnitId(format);
        // An adapter that exists but cannot be used is logged as an error, a runtime without one
        // only as a warning.
        if (adapter is not null) TQLog.LogE(TAG, "Murel " + format + " adapter unavailable (" + error + "), use Legacy");
        else TQLog.LogW(TAG, "Murel " + format + " enabled but no platform adapter in this runtime, use Legacy");
        Dev(name + " 开关已开但不可用（" + error + "），回退原单 ID 逻辑（Legacy），广告位=" + legacyUnit);
        return null;
    }

    public string GetLegacyInterUnitID() => m_legacyInterUnitId ?? SDKBundle.GetInterUnitID();
    public string GetLegacyRewardUnitID() => m_legacyRewardUnitId ?? SDKBundle.GetRewardUnitID();

    private void OnSdkInitializedEvent()
    {
        // A second answer from the network would subscribe each handler again and raise each event
        // twice.
        if (_isSdkReady || _service is null) return;
        _isSdkReady = true;
        var service = _service;
        // Revenue is forwarded where the network delivers it; everything else goes to the main thread.
        service.RevenuePaid += OnRevenuePaid;
        // Subscribed before the first load, so an early answer is not missed. The handlers are
        // attached even when coordinators exist and then leave those formats alone.
        service.Loaded += ad => OnMainThread(() => OnAdLoaded(ad));
        service.LoadFailed += (format, unit, error) => OnMainThread(() => OnAdLoadFailed(format, unit, error));
        service.Displayed += ad => OnMainThread(() => OnAdDisplayed(ad));
        service.DisplayFailed += (ad, error) => OnMainThread(() => OnAdDisplayFailed(ad, error));
        service.Clicked += ad => OnMainThread(() => OnAdClicked(ad));
        service.RewardReceived += (ad, _) => OnMainThread(() => OnAdReward(ad));
        service.Hidden += ad => OnMainThread(() => OnAdHidden(ad));

        if (m_murelInterstitial is { } inter)
        {
            TQLog.Log(TAG, "InitializeInterstitialAds (Murel)");
            Guard("OnMaxInitialized", inter.OnMaxInitialized);
        }
        else
        {
            TQLog.Log(TAG, "InitializeInterstitialAds");
            LoadInterstitial();
        }
        if (m_murelRewarded is { } rewarded)
        {
            TQLog.Log(TAG, "InitializeRewardedAds (Murel)");
            Guard("OnMaxInitialized", rewarded.OnMaxInitialized);
        }
        else
        {
            TQLog.Log(TAG, "InitializeRewardedAds");
            LoadRewardedAd();
        }
        if (SDKBundle.IsEnableAndroidBannerAd()) InitializeBannerAds();
        if (SDKBundle.IsEnableDevMode())
        {
            Guard("ShowMediationDebugger", service.ShowMediationDebugger);
            Guard("SetVerboseLogging", () => service.SetVerboseLogging(true));
        }
        MaxEventTracker.OnMaxSdkInitialized();
    }

    public void LoadInterstitial()
    {
        // The timer is cleared before the load. This cancels a pending retry when the load is
        // asked for directly, and a failure answered inside the call can set a new delay that is
        // not wiped afterwards.
        _interLoadIn = -1f;
        OnInterLoadEvent?.Invoke();
        TQLog.Log(TAG, "OnInterLoadEvent");
        Guard("LoadInterstitial", () => _service?.Load(AdFormat.Interstitial, GetLegacyInterUnitID()));
    }

    public void LoadRewardedAd()
    {
        // Cleared first for the same reason as in LoadInterstitial.
        _rewardLoadIn = -1f;
        Guard("LoadRewardedAd", () => _service?.Load(AdFormat.Rewarded, GetLegacyRewardUnitID()));
        TQLog.Log(TAG, "LoadRewardedAd");
    }

    /// <summary>Seconds before the next load after this many failures in a row: 2, 4 … 64.</summary>
    public static float BackOff(int attempt) => MathF.Pow(2f, Math.Min(6, attempt));

    /// <summary>Seconds of game time until the plain interstitial's next load; negative when none is due.</summary>
    internal float InterLoadIn => _interLoadIn;

    internal float RewardLoadIn => _rewardLoadIn;

    private void OnAdLoaded(AdInfo ad)
    {
        // A format with a coordinator is skipped here, as its host reports the load; otherwise the
        // success event would be raised twice.
        if (ad.Format == AdFormat.Interstitial && m_murelInterstitial is null)
        {
            // Stored before the event, so a handler that asks for the revenue gets that of the new
            // advert.
            _lastInterstitialAdInfo = ad;
            OnInterLoadSucceedEvent?.Invoke();
            TQLog.Log(TAG, "OnInterLoadSucceedEvent");
            retryAttempt = 0;
        }
        else if (ad.Format == AdFormat.Rewarded && m_murelRewarded is null)
        {
            m_rewardedGuard.OnAdLoaded();
            _lastRewardAdInfo = ad;
            OnRVLoadSucceedEvent?.Invoke();
            TQLog.Log(TAG, "OnRewardedAdLoadedEvent");
            retryRVAttempt = 0;
        }
    }

    private void OnAdLoadFailed(AdFormat format, string unit, AdError error)
    {
        if (format == AdFormat.Interstitial && m_murelInterstitial is null)
        {
            OnInterLoadFailEvent?.Invoke();
            TQLog.Log(TAG, "OnInterstitiaLoadlFailedEvent:" + error.Message + "_" + error.Code.ToString(CultureInfo.InvariantCulture));
            retryAttempt++;
            // The counter has already been raised, so the first failure waits 2 seconds, the sixth
            // 64, and later ones stay at 64.
            _interLoadIn = BackOff(retryAttempt);
        }
        else if (format == AdFormat.Rewarded && m_murelRewarded is null)
        {
            retryRVAttempt++;
            OnRVLoadFailedEvent?.Invoke();
            TQLog.Log(TAG, "OnRewardedAdFailedEvent:" + error.Message + "_" + error.Code.ToString(CultureInfo.InvariantCulture));
            _rewardLoadIn = BackOff(retryRVAttempt);
        }
    }

    // ---- Banner ----

    private void InitializeBannerAds()
    {
        // Cannot be null here: OnSdkInitializedEvent, the only caller, returns early without a
        // service.
        var service = _service!;
        TQLog.Log(TAG, "InitializeBannerAds");
        service.BannerLoaded += ad => OnMainThread(() => OnBannerLoaded(ad));
        service.BannerLoadFailed += (unit, error) => OnMainThread(() => OnBannerLoadFailed(error));
        service.BannerClicked += _ => OnMainThread(OnBannerClicked);
        service.BannerRevenuePaid += OnBannerRevenuePaid;
        service.BannerExpanded += static _ => { };
        service.BannerCollapsed += static _ => { };
        Guard("CreateBanner", () => service.CreateBanner(SDKBundle.GetBannerUnitID(), BannerPosition.BottomCenter));
        // Says that the setup has run; an exception in CreateBanner is swallowed by Guard and does
        // not change it.
        BannerInitialize = true;
    }

    public void ShowBanner()
    {
        if (!IsInitSuccess) return;
        // Lets OnBannerRevenuePaid count banner shows; a banner that earns before anyone asked to
        // show it is not counted.
        TryShowBanner = true;
        Guard("ShowBanner", () => _service?.ShowBanner(SDKBundle.GetBannerUnitID()));
    }

    public void HideBanner()
    {
        if (!IsInitSuccess || SDKBundle.GetBannerUnitID() is null) return;
        Guard("HideBanner", () => _service?.HideBanner(SDKBundle.GetBannerUnitID()));
    }

    public void DestroyBanner() => Guard("DestroyBanner", () => _service?.DestroyBanner(SDKBundle.GetBannerUnitID()));

    private void OnBannerLoaded(AdInfo ad)
    {
        IsBannerLoad = true;
        OnBannerLoadEvent?.Invoke();
        TQLog.Log(TAG, "OnBannerAdLoadedEvent");
        // The background colour is sent once, with the first loaded banner, and not again on each
        // refresh.
        if (IsSetBannerBG) return;
        var c = SDKBundle.GetBannerBGColor();
        Guard("SetBannerBackgroundColor", () => _service?.SetBannerBackgroundColor(SDKBundle.GetBannerUnitID(), c.r, c.g, c.b, c.a));
        IsSetBannerBG = true;
    }

    private void OnBannerLoadFailed(AdError error)
    {
        IsBannerLoad = false;
        OnBannerLoadFailEvent?.Invoke();
        TQLog.Log(TAG, "OnBannerAdLoadFailedEvent:" + error.Message + "_" + error.Code.ToString(CultureInfo.InvariantCulture));
    }

    private void OnBannerClicked()
    {
        OnBannerClickEvent?.Invoke();
        TQLog.Log(TAG, "OnBannerAdClickedEvent");
    }

    /// <summary>
    /// Runs on the network's own thread if it answers there: the revenue is forwarded at once,
    /// while the analytics call is moved to the main thread. Each paid impression counts as one
    /// banner show.
    /// </summary>
    private void OnBannerRevenuePaid(AdInfo ad)
    {
        TikTokIaaSdkMgr.Instance.TrackMaxAdRevenue(ad.AdUnitId, ad);
        if (TryShowBanner) OnMainThread(static () => AnalyticsManager.TrackAdEvent("show", "banner", SDK_NAME, "ad_Total_Banner_Showed"));
    }

    /// <summary>The banner's height in canvas units of the game's UI, with a safe padding; 0 when unknown.</summary>
    public float GetBannerHeigh()
    {
        // A design size that is zero, negative or not finite is replaced, because it is a divisor
        // and a logarithm's argument below.
        float designW = FinitePositive(SDKBundle.GetCanvasDesignWidth(), 750f);
        float designH = FinitePositive(SDKBundle.GetCanvasDesignHeight(), 1334f);
        float match = SDKBundle.GetCanvasMatchWidthOrHeight();
        // NaN is tested apart because Math.Clamp would pass it through and spoil the whole scale.
        match = float.IsNaN(match) ? 0f : Math.Clamp(match, 0f, 1f);
        float width = Burrowkeeps.Engine.UI.Screen.width;
        float height = Burrowkeeps.Engine.UI.Screen.height;
        // Without a screen size the last good height is best. Failing that, the design size is
        // assumed, which makes the scale exactly 1.
        if (width <= 0f || height <= 0f)
        {
            if (m_hasValidBannerHeight) return m_lastValidBannerHeight;
            width = designW;
            height = designH;
        }
        // Blends the two size ratios on a logarithmic scale. A 1500 by 2668 screen on a 750 by
        // 1334 design gives 2 for any match; 1500 by 1334 with match 0.5 gives 2 to the power 0.5,
        // about 1.41.
        float scale = MathF.Pow(2f, MathF.Log2(width / designW) * (1f - match) + MathF.Log2(height / designH) * match);
        float density = 1f;
        // NaN marks a height that was not obtained; it fails the finite checks below, so an
        // exception leads to the remembered height.
        float banner = float.NaN;
        float adaptive = float.NaN;
        try
        {
            // Falls back to the configured service, so the height can be asked for before Init has
            // stored one.
            var service = _service ?? SDKServices.Ads;
            if (service is not null)
            {
                density = FinitePositive(service.ScreenDensity, 1f);
                banner = service.GetBannerLayout(SDKBundle.GetBannerUnitID()).Height;
                adaptive = service.GetAdaptiveBannerHeight(width / density);
            }
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "GetBannerHeigh failed: " + e.Message);
        }
        // Turns the service's height into pixels by the density and then into canvas units by the
        // scale: density 3, height 50 and scale 2 give 75, returned as 85 with the padding. The
        // adaptive height is tried only when the laid-out one is unusable.
        float result = density * banner / scale;
        if (!float.IsFinite(result) || result <= 0f) result = density * adaptive / scale;
        if (float.IsFinite(result) && result > 0f)
        {
            m_lastValidBannerHeight = result + BANNER_SAFE_PADDING_CANVAS;
            m_hasValidBannerHeight = true;
            return m_lastValidBannerHeight;
        }
        return m_hasValidBannerHeight ? m_lastValidBannerHeight : 0f;
    }

    private static float FinitePositive(float value, float fallback) => float.IsFinite(value) && value > 0f ? value : fallback;

    // ---- Frame, pause and quit ----

    protected override void Update()
    {
        float dt = FrameTime.DeltaTime;
        // A negative timer means that nothing is due, and the load sets it back to -1, so each
        // countdown fires once: 0.3 with frames of 0.2 seconds loads on the second frame.
        if (_interLoadIn >= 0f && (_interLoadIn -= dt) <= 0f) LoadInterstitial();
        if (_rewardLoadIn >= 0f && (_rewardLoadIn -= dt) <= 0f) LoadRewardedAd();
        if (m_murelInterstitial is { } inter) TickCoordinator(inter);
        if (m_murelRewarded is { } rewarded) TickCoordinator(rewarded);
        // Unscaled time keeps the guard running while the game's time scale is zero, unlike the
        // load timers above.
        if (m_murelInterstitial is not null && m_murelRewarded is null) UpdateRewardedGuard(FrameTime.UnscaledDeltaTime);
    }

    // Every frame: guarded without a delegate made for the call.
    private static void TickCoordinator(IMurelFullscreenCoordinator coordinator)
    {
        try { coordinator.Tick(); }
        catch (Exception e) { TQLog.LogE(TAG, "Tick failed: " + e.Message); }
    }

    private void UpdateRewardedGuard(float unscaledDelta)
    {
        var outcome = m_rewardedGuard.Advance(unscaledDelta, _hasFocus, _isRewardReady);
        if (outcome == MurelRewardedPendingOutcome.None) return;
        // Any outcome but None ends the pending request, so the handover flag must not carry over
        // to the next one.
        m_isRewardedHandover = false;
        if (outcome == MurelRewardedPendingOutcome.ReleasedShowingWithoutHidden)
        {
            // The advert was seen to appear, so the request ends as closed; one that never
            // reported a display ends as failed. Either way the waiting caller gets an answer.
            TQLog.LogW(TAG, "Rewarded displayed but Hidden missing, complete business as closed once");
            OnRVCloseEvent?.Invoke();
        }
        else
        {
            TQLog.LogW(TAG, "Rewarded show without callback, outcome=" + outcome + ", complete business as failed once");
            OnRVFailedToShowEvent?.Invoke();
            // No reload is scheduled for this outcome; for the others the used advert is replaced
            // after the short delay.
            if (outcome == MurelRewardedPendingOutcome.ReleasedNotShown) return;
        }
        _rewardLoadIn = AD_RELOAD_DELAY_AFTER_CLOSE;
    }

    /// <summary>
    /// Only stored here; UpdateRewardedGuard passes it to the guard every frame.
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus) => _hasFocus = hasFocus;

    protected override void OnApplicationPause(bool paused)
    {
        if (m_murelEnvironment is null) return;
        // The foreground state changes before the coordinators are told, so they find it up to
        // date during NotifyPause.
        m_murelEnvironment.SetForeground(!paused);
        if (m_murelInterstitial is { } inter) Guard("NotifyPause", () => inter.NotifyPause(paused));
        if (m_murelRewarded is { } rewarded) Guard("NotifyPause", () => rewarded.NotifyPause(paused));
    }

    protected override void OnApplicationQuit()
    {
        // Each shutdown is guarded on its own, so a failure in the first does not keep the second
        // from running.
        if (m_murelInterstitial is { } inter) Guard("Shutdown", inter.Shutdown);
        if (m_murelRewarded is { } rewarded) Guard("Shutdown", rewarded.Shutdown);
    }

    /// <summary>Drops every subscriber of the static events (a fresh start of the bundle).</summary>
    internal static void ClearEvents()
    {
        OnInterLoadEvent = null; OnInterLoadFailEvent = null; OnInterLoadSucceedEvent = null;
        OnInterShownEvent = null; OnInterFailedToShowEvent = null; OnInterCloseEvent = null; OnInterClickEventEvent = null;
        OnRVLoadSucceedEvent = null; OnRVLoadFailedEvent = null; OnRVShownEvent = null; OnRVCloseEvent = null;
        OnRVRewardUserEvent = null; OnRVFailedToShowEvent = null; OnRVClickEevent = null;
        OnBannerLoadEvent = null; OnBannerLoadFailEvent = null; OnBannerClickEvent = null;
        MurelRemotePlan.ResetEvents();
    }

    /// <summary>
    /// Logs an exception and carries on, so one failing network call does not cut short the steps
    /// after it. The caller is not told, so use Ask or Show where the result matters.
    /// </summary>
    private static void Guard(string operation, Action call)
    {
        try { call(); }
        catch (Exception e) { TQLog.LogE(TAG, operation + " failed: " + e.Message); }
    }

    private static void OnMainThread(Action answer)
    {
        // Already on the main thread, the answer runs at once, possibly inside the service call
        // that caused it. This is why state is set before such calls and not after them.
        if (MainThread.IsCurrent) answer();
        else MainThread.Post(answer);
    }

    private static void Dev(string message) => TQLog.LogDev(DEV_LOG_TAG, message);
}
