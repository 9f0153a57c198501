/*
 * Brings the bundle up from one scene object, which TQSDKBundleTemplate registers and places.
 * Awake picks the reported build name, prepares the shared services and calls StartGDPRFlow; from
 * there callbacks carry control through ContinueWithoutATT and TryStartAgeSignalsFlow to
 * TryInitSDK, which calls InitSDK once the three completion flags are set. Update runs the timeout
 * beside this chain, and HandleTimeout sets the flags itself if an answer stays away. Because both
 * routes can end in InitSDK, _isInitialized and _sdkInitStarted guard against a second start.
 */
using System.Globalization;
using Burrowkeeps.Engine;
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal.GDPR;

namespace Quorvane.Bundles.Internal;

/// <summary>
/// The bundle's root: it loads the settings, draws the local A/B suffix, starts the task host and
/// the install clock, and runs the privacy gates in order (consent, tracking authorisation, age
/// signals). Analytics and then advertising start only when all three are through, once per
/// process; a watchdog forces them through after 60 s without an answer.
/// </summary>
public sealed class TQSDKBundleBehaviour : Behaviour, IOverlayGUI
{
    public const string TAG = "TQSDKBundle";
    public const string RoutinesClassPath = "com.tq.installsource.TQInstallSource";

    private static TQSDKBundleBehaviour? _instance;

    private SDKBundleSettings? _Settings;
    /// <summary>
    /// Three states: null before any start, false while InitSDK runs or after it failed, true when
    /// it succeeded. The guards test HasValue, so a failed start also counts and is not repeated.
    /// </summary>
    private bool? _isInitialized;
    private bool _sdkInitStarted;
    private bool _consentCompleted;
    private bool _attCompleted;
    private bool _ageSignalsCompleted;
    private bool isWaitCallBack;
    /// <summary>
    /// Seconds waited for the current answer; the consent callback sets it back to 0, so age
    /// signals get a full limit of their own.
    /// </summary>
    private float curWaitCallBackTime;
    /// <summary>
    /// The second of the last progress line, so that the many frames within one second log it once.
    /// </summary>
    private int _lastLogSec = -1;
    private float fps;
    private float frameMS;
    private string? fpsText;
    private float elapsedIntervalTime;
    private int intervalFrameCount;
    private readonly float updateInterval = 0.5f;
    private OverlayStyle gUIStyle = new(40, true, new Color(0, 1, 0, 1));
    /// <summary>
    /// The result that _ageText was built from; OnGUI rebuilds the text only when another object
    /// takes its place.
    /// </summary>
    private AgeSignalsResult? _ageTextFor;
    private string? _ageText;

    // Template fields.
    public TQLogLevel TQLogLevel = TQLogLevel.DEBUG;
    /// <summary>
    /// In seconds. Progress lines start above 30, so a limit of 30 or less gives none.
    /// </summary>
    public float waitCallBackTime = 60f;
    public bool enableAgeSignals = true;
    public float ageSignalsTimeout = 5f;

    /// <summary>The install source is the platform store, or developer mode is on: GameAnalytics runs only then.</summary>
    public static bool IsCheckKey { get; internal set; }

    /// <summary>The engine's editor skips the gates; this build never runs in one.</summary>
    public static bool IsEditor { get; set; }

    public static TQSDKBundleBehaviour? Live => _instance;

    public bool? IsInitialized => _isInitialized;
    public bool SdkInitStarted => _sdkInitStarted;
    public bool ConsentCompleted => _consentCompleted;
    public bool AttCompleted => _attCompleted;
    public bool AgeSignalsCompleted => _ageSignalsCompleted;
    public bool IsWaitingForCallbacks => isWaitCallBack;
    public float WaitedSeconds => curWaitCallBackTime;
    public float Fps => fps;
    public float FrameMS => frameMS;
    public string? FpsText => fpsText;

    /// <summary>
    /// The order matters: settings are loaded before anything reads them, and a second live root
    /// destroys itself before it can touch versions or start the gates. The build name is settled
    /// before InitializeBaseComponents, which may reach the analytics start within the same call.
    /// </summary>
    protected override void Awake()
    {
        if (GameObject.Transform.Parent is not null)
            throw new InvalidOperationException("TQSDKBundle: its template has to be at the root level of the scene");
        _Settings = SDKBundle.InjectedSettings ?? SDKBundleSettings.Load();
        if (_Settings is null) throw new InvalidOperationException("Can't find TQSDKBundle Settings file.");
        // A destroyed earlier root does not count, so a new one can take over.
        if (_instance is not null && _instance.IsAlive)
        {
            TQLog.LogW(TAG, "检测到重复的TQSDKBundle实例，销毁当前对象");
            Destroy(GameObject);
            return;
        }
        _instance = this;
        SetFirstBuildVersion();
        SetupManualBuildVersion();
        InitializeBaseComponents();
        TQLog.Log(TAG, "TQSDKBundle初始化开始");
    }

    protected override void OnEnable()
    {
        // Only the accepted root draws; a duplicate turned away in Awake is not _instance.
        if (ReferenceEquals(_instance, this)) ImmediateOverlay.Register(this);
    }

    protected override void OnDisable() => ImmediateOverlay.Unregister(this);

    private static void SetFirstBuildVersion()
    {
        // Written only while empty, so it keeps the first version seen; SetupManualBuildVersion,
        // which runs next, falls back on it.
        if (string.IsNullOrEmpty(SDKBundle.GetFirstAppVersion())) SDKBundle.FirstAppVersion = SDKBundle.ApplicationVersion;
    }

    /// <summary>
    /// Chooses the suffix added to the version reported to GameAnalytics. A forced test group wins
    /// and is not saved; otherwise a saved suffix holds as long as the version is unchanged, and a
    /// new version or a missing suffix draws again from manualBuilds. Version and suffix are joined
    /// without a separator: "1.2.0" and "b" give "1.2.0b".
    /// </summary>
    private void SetupManualBuildVersion()
    {
        if (!SDKBundle.IsLocalBuildConfigEnabled())
        {
            TQLog.Log(TAG, "跳过手动设置");
            return;
        }
        string current = SDKBundle.ApplicationVersion;
        var builds = _Settings!.manualBuilds;
        if (builds is null || builds.Count == 0)
        {
            TQLog.LogE(TAG, "错误：manualBuilds 数组为空！使用默认版本号");
            AnalyticsManager.SetGameAnalyticsBuild(current);
            return;
        }
        // The overrides have to be loaded before the forced group is asked for.
        SDKBundle.LoadLocalTestOverrides();
        var forced = SDKBundle.GetTestForcedGroupOrNull();
        if (!string.IsNullOrEmpty(forced))
        {
            string forcedBuild = current + forced;
            TQLog.LogW(TAG, "[AB][TEST] LocalAB 强制进组: " + forced + ", GA上报: " + forcedBuild);
            if (!IsEditor)
            {
                try { AnalyticsManager.SetGameAnalyticsBuild(forcedBuild); }
                catch (Exception e) { TQLog.LogE(TAG, "强制进组上报失败: " + e.Message); }
            }
            // Returns before the draw, so BuildSuffix and LocalABLastVersion keep their values for
            // when the override is gone.
            return;
        }
        string saved = SDKBundle.GetBuildSuffix();
        string last = SDKBundle.LocalABLastVersion;
        // Without a recorded version the first installed one stands in: a saved suffix is kept if
        // the app is still at that version and drawn anew if it has moved on.
        if (string.IsNullOrEmpty(last)) last = SDKBundle.GetFirstAppVersion();
        string suffix;
        if (string.IsNullOrWhiteSpace(saved))
        {
            suffix = ResolveManualBuildSuffix(GameRandom.Range(0, builds.Count));
            SDKBundle.BuildSuffix = suffix;
            // Stored together with the suffix; the comparison at the next start depends on the
            // pair belonging together.
            SDKBundle.LocalABLastVersion = current;
            TQLog.Log(TAG, "首次启动，随机选择后缀: " + suffix);
        }
        else if (last == current)
        {
            suffix = saved.Trim();
            if (string.IsNullOrEmpty(SDKBundle.LocalABLastVersion)) SDKBundle.LocalABLastVersion = current;
            TQLog.Log(TAG, "使用已保存的后缀: " + suffix);
        }
        else
        {
            TQLog.Log(TAG, "检测到版本更新 (" + last + " -> " + current + ")，重新分配后缀");
            suffix = ResolveManualBuildSuffix(GameRandom.Range(0, builds.Count));
            SDKBundle.BuildSuffix = suffix;
            SDKBundle.LocalABLastVersion = current;
            TQLog.Log(TAG, "版本更新后的新后缀: " + suffix);
        }
        string build = current + suffix;
        TQLog.Log(TAG, "Local AB分组: " + suffix + ", GA上报版本: " + build);
        if (IsEditor) return;
        // A failed report is only logged, so it does not stop the bootstrap.
        try
        {
            AnalyticsManager.SetGameAnalyticsBuild(build);
            TQLog.Log(TAG, "已上报GA版本号: " + build);
        }
        catch (Exception e) { TQLog.LogE(TAG, "上报失败: " + e.Message); }
    }

    /// <summary>The entry at the index, trimmed; a blank entry is its position as two digits ("01" for the first).</summary>
    public string ResolveManualBuildSuffix(int index)
    {
        var entry = _Settings!.manualBuilds[index]?.Trim() ?? "";
        // A null entry counts as blank too. The position is counted from 1, so index 11 gives
        // "12"; the index has to lie within manualBuilds.
        return entry.Length > 0 ? entry : (index + 1).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Sets up the task host, clock and log before the gates, since the age-signal request runs on
    /// the host. CheckKey comes before either start route, so IsCheckKey is settled when analytics
    /// begins. A failure is logged and thrown on, which makes Awake fail as well.
    /// </summary>
    private void InitializeBaseComponents()
    {
        try
        {
            var host = new GameObject("CoDelegator");
            host.AddComponent<TQCoDelegator>();
            // The value is discarded; reading Instance is what brings the clock up.
            _ = TQSDKTime.Instance;
            DontDestroyOnLoad(GameObject);
            // The live host, which may be one that a task made before this bootstrap ran.
            DontDestroyOnLoad(TQCoDelegator.Instance.GameObject);
            TQLog.Initialize(TQLogLevel);
            TQLog.Log(TAG, "基础组件初始化完成");
            CheckKey();
            if (IsEditor) SkipCallbacksAndInitSDK();
            else StartGDPRFlow();
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "基础组件初始化失败: " + e.Message);
            throw;
        }
    }

    /// <summary>
    /// Sets IsCheckKey from the installer's package name. A missing bridge, a null name or an
    /// exception gives false, and enableDevMode then turns the result to true whatever the check
    /// found.
    /// </summary>
    private void CheckKey()
    {
        try
        {
            TQLog.Log(TAG, "开始验证安装来源");
            try
            {
                var bridge = SDKServices.Privacy?.InstallSource ?? throw new InvalidOperationException(RoutinesClassPath + " is not available");
                string name = bridge.GetPackageInstallerName() ?? "";
                TQLog.Log(TAG, "安装来源: " + name);
                IsCheckKey = name.Length > 0 && name.Contains("com.android.vending", StringComparison.Ordinal);
                TQLog.Log(TAG, string.Format(CultureInfo.InvariantCulture, "安装来源验证结果: {0}", IsCheckKey ? "True" : "False"));
            }
            catch (Exception e)
            {
                TQLog.LogE(TAG, "Android安装来源检查异常: " + e.Message);
                IsCheckKey = false;
            }
            // Placed after the inner try, so developer mode also overrides a check that threw.
            if (_Settings is { enableDevMode: true })
            {
                IsCheckKey = true;
                TQLog.Log(TAG, "开发模式：强制通过安装来源验证");
            }
            if (IsCheckKey) TQLog.Log(TAG, "安装来源验证通过");
            else TQLog.LogW(TAG, "安装来源验证失败");
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "安装来源验证过程异常: " + e.Message);
            IsCheckKey = _Settings?.enableDevMode ?? false;
        }
    }

    /// <summary>
    /// Sets the flags by hand and calls InitSDK directly, without consent or age-signal requests.
    /// </summary>
    private void SkipCallbacksAndInitSDK()
    {
        TQLog.Log(TAG, "编辑器模式：跳过ATT和GDPR回调等待");
        _consentCompleted = _attCompleted = _ageSignalsCompleted = true;
        isWaitCallBack = false;
        InitSDK();
    }

    private void StartGDPRFlow()
    {
        // The watchdog is armed before the request, so a consent flow that never answers is
        // covered as well.
        isWaitCallBack = true;
        curWaitCallBackTime = 0f;
        TQLog.Log(TAG, "开始GDPR/UMP初始化流程");
        TQLog.Log(TAG, "[UMP_ATT] runtime_mode=legacy_independent");
        try
        {
            // Subscribed before Init, so an answer raised during that call is not missed.
            ConsentMgr.Instance.ConsentCallBackEvent += OnConsentCallBack;
            ConsentMgr.Instance.Init();
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "GDPR流程启动失败: " + e.Message);
            ConsentMgr.Instance.ConsentCallBackEvent -= OnConsentCallBack;
            // A consent flow that cannot start does not hold up the bundle: ContinueWithoutATT
            // marks the consent step as complete and goes on.
            ContinueWithoutATT("legacy_ump_start_exception");
        }
    }

    /// <summary>
    /// Unsubscribes itself, so a repeated event does not run the chain again.
    /// </summary>
    private void OnConsentCallBack()
    {
        TQLog.Log(TAG, "收到GDPR/UMP回调");
        curWaitCallBackTime = 0f;
        _consentCompleted = true;
        ConsentMgr.Instance.ConsentCallBackEvent -= OnConsentCallBack;
        ContinueWithoutATT("legacy_non_ios");
    }

    /// <summary>
    /// No tracking request is made on this path: the step is marked complete and the chain moves to
    /// age signals. It serves the consent answer, a failed consent start and a failed timeout
    /// handler, which is why it sets the consent flag as well.
    /// </summary>
    private void ContinueWithoutATT(string reason)
    {
        TQLog.Log(TAG, "[UMP_ATT] action=skip_att reason=" + reason + ", continueSdkInit=true");
        _attCompleted = true;
        _consentCompleted = true;
        // An answer that arrives after the start, for instance after a timeout, is only logged;
        // the SDKs are not started twice.
        if (_sdkInitStarted || _isInitialized.HasValue)
        {
            TQLog.Log(TAG, "[UMP_ATT] late_consent_decision handled=true, sdkInitStarted=" + Word(_sdkInitStarted) + ", sdkInitialized=" + Word(_isInitialized));
            return;
        }
        TryStartAgeSignalsFlow();
    }

    /// <summary>
    /// Ends in one of two ways: the request runs and OnAgeSignalsComplete continues later, or the
    /// step is disabled or fails to start and the chain continues at once.
    /// </summary>
    private void TryStartAgeSignalsFlow()
    {
        if (!_consentCompleted || !_attCompleted)
        {
            TQLog.Log(TAG, string.Format(CultureInfo.InvariantCulture, "Age Signals流程启动条件未满足 - GDPR: {0}, ATT: {1}", Word(_consentCompleted), Word(_attCompleted)));
            return;
        }
        if (_ageSignalsCompleted)
        {
            TQLog.Log(TAG, "Age Signals流程已完成，跳过");
            return;
        }
        TQLog.Log(TAG, "开始Age Signals流程");
        if (!enableAgeSignals)
        {
            TQLog.Log(TAG, "Age Signals已禁用，直接跳过");
        }
        else
        {
            try
            {
                TQLog.Log(TAG, "初始化Age Signals管理器...");
                var mgr = AgeSignalsMgr.Instance;
                mgr.Init();
                // Subscribed before the coroutine starts, so even an answer given in its first
                // step is received.
                mgr.AgeSignalsCallBackEvent += OnAgeSignalsComplete;
                TQCoDelegator.Run(mgr.RequestAgeSignalsCoroutine(ageSignalsTimeout));
                // Leaves the flag unset, because the gate is passed only when the callback comes.
                return;
            }
            catch (Exception e)
            {
                TQLog.LogE(TAG, "Age Signals初始化失败: " + e.Message);
            }
        }
        // Reached only when the request is disabled or could not be started.
        _ageSignalsCompleted = true;
        TryInitSDK();
    }

    /// <summary>
    /// Everything in the try only unsubscribes and reports, so an error there, or a null result,
    /// does not keep the gate closed: the flag and the start attempt come after it.
    /// </summary>
    private void OnAgeSignalsComplete()
    {
        try
        {
            var mgr = AgeSignalsMgr.Instance;
            mgr.AgeSignalsCallBackEvent -= OnAgeSignalsComplete;
            TQLog.Log(TAG, "Age Signals检测完成");
            var result = mgr.CurrentResult;
            TQLog.Log(TAG, "  - 共享状态: " + AgeSignalsPolicy.DescribeStatus(result?.ageSignalsStatus));
            TQLog.Log(TAG, "  - 年龄范围: " + (result?.GetAgeRangeDescription() ?? "N/A"));
            TQLog.Log(TAG, string.Format(CultureInfo.InvariantCulture, "  - 需要限制: {0}", Word(mgr.ShouldRestrictAds())));
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "Age Signals回调处理异常: " + e.Message);
        }
        _ageSignalsCompleted = true;
        TryInitSDK();
    }

    /// <summary>
    /// The common entry after a gate: it may be called too early or too often and starts only with
    /// all three flags set and no earlier start.
    /// </summary>
    private void TryInitSDK()
    {
        if (_isInitialized.HasValue) { TQLog.Log(TAG, "SDK已经初始化过，跳过重复初始化"); return; }
        if (_sdkInitStarted) { TQLog.Log(TAG, "SDK初始化已经开始，跳过重复调用"); return; }
        if (!_consentCompleted) { TQLog.Log(TAG, "GDPR/UMP未完成，延迟SDK初始化"); return; }
        if (!_attCompleted) { TQLog.Log(TAG, "ATT流程未完成，延迟SDK初始化"); return; }
        if (!_ageSignalsCompleted) { TQLog.Log(TAG, "Age Signals流程未完成，延迟SDK初始化"); return; }
        TQLog.Log(TAG, "所有前置条件满足，开始初始化SDK");
        InitSDK();
    }

    /// <summary>
    /// Starts analytics and then advertising. Both state fields are set before the work, so a call
    /// that comes back here during the start is turned away. An exception is logged and not passed
    /// on: _sdkInitStarted is taken back, but _isInitialized keeps the value false, and so the
    /// guards go on refusing another attempt.
    /// </summary>
    private void InitSDK()
    {
        if (_isInitialized.HasValue)
        {
            TQLog.LogW(TAG, "SDK已初始化，避免重复初始化");
            return;
        }
        try
        {
            _sdkInitStarted = true;
            _isInitialized = false;
            // Stops the watchdog, which would otherwise go on counting after the gates are
            // through.
            isWaitCallBack = false;
            TQLog.Log(TAG, "[UMP_ATT] sdk_init_start consentCompleted=" + Word(_consentCompleted) + ", attCompleted=" + Word(_attCompleted) + ", ageSignalsCompleted=" + Word(_ageSignalsCompleted));
            TQLog.Log(TAG, "=== 开始SDK核心初始化 ===");
            TQLog.Log(TAG, "正在初始化Analytics...");
            AnalyticsManager.Initialize(_Settings!, true);
            TQLog.Log(TAG, "Analytics初始化完成");
            TQLog.Log(TAG, "正在初始化Ads...");
            AdManager.Instance.Init();
            TQLog.Log(TAG, "Ads初始化完成");
            _isInitialized = true;
            TQLog.Log(TAG, "=== SDK初始化完成 ===");
            TQLog.Log(TAG, "[UMP_ATT] sdk_init_complete success=true");
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "SDK初始化失败: " + e.Message);
            _isInitialized = false;
            _sdkInitStarted = false;
            isWaitCallBack = false;
            TQLog.LogE(TAG, "[UMP_ATT] sdk_init_complete success=false, exceptionType=" + e.GetType().Name);
        }
    }

    protected override void Update()
    {
        if (isWaitCallBack) HandleCallbackTimeout();
        UpdateFPS();
    }

    /// <summary>
    /// Adds up frame time until the limit. With the default 60 s and no answer, lines are logged at
    /// 30, 40 and 50 s, and HandleTimeout runs on the first frame at or above 60.
    /// </summary>
    private void HandleCallbackTimeout()
    {
        curWaitCallBackTime += TQForegroundTime.FrameDelta;
        // The progress lines come every ten seconds from 30 s until the limit, not at the limit itself.
        if (curWaitCallBackTime > 30f && curWaitCallBackTime < waitCallBackTime)
        {
            int s = (int)curWaitCallBackTime;
            if (s % 10 == 0 && s != _lastLogSec)
            {
                _lastLogSec = s;
                TQLog.Log(TAG, string.Format(CultureInfo.InvariantCulture, "等待回调中... GDPR: {0}, ATT: {1}, ", Word(_consentCompleted), Word(_attCompleted))
                    + string.Format(CultureInfo.InvariantCulture, "AgeSignals: {0}, ", Word(_ageSignalsCompleted))
                    + string.Format(CultureInfo.InvariantCulture, "ATT状态: {0}, 已等待: {1:F1}秒", Tracking.CurrentATTState, curWaitCallBackTime));
            }
        }
        if (curWaitCallBackTime >= waitCallBackTime)
        {
            TQLog.LogW(TAG, string.Format(CultureInfo.InvariantCulture, "等待回调超时({0}秒)，执行强制初始化", waitCallBackTime));
            HandleTimeout();
        }
    }

    private void HandleTimeout()
    {
        // Off before anything can fail: a handler that throws must not expire again a minute later.
        isWaitCallBack = false;
        try
        {
            // From here a late consent answer no longer reaches this object.
            ConsentMgr.Instance.ConsentCallBackEvent -= OnConsentCallBack;
            TQLog.LogW(TAG, "[UMP_ATT] flow_timeout consentCompleted=" + Word(_consentCompleted) + ", attCompleted=" + Word(_attCompleted) + ", attState=" + Tracking.CurrentATTState + ", continueSdkInit=true");
            // Forced only if a request is in progress; in other states setting the flag below is
            // enough.
            if (!_attCompleted && Tracking.CurrentATTState == Tracking.ATTState.Requesting)
            {
                TQLog.LogW(TAG, "强制完成ATT流程");
                Tracking.ForceCompleteATT();
            }
            if (!_ageSignalsCompleted)
            {
                TQLog.LogW(TAG, "强制完成Age Signals流程");
                // If consent was already given, the callback this may raise can pass every gate
                // and run InitSDK itself; if consent is missing, TryInitSDK turns back and the
                // start follows below.
                AgeSignalsMgr.Instance.ForceComplete();
            }
            curWaitCallBackTime = 0f;
            _consentCompleted = _attCompleted = _ageSignalsCompleted = true;
            TQLog.LogW(TAG, "超时强制初始化SDK");
            // The forced age-signal answer may already have started the SDKs: that start is the one.
            if (!_isInitialized.HasValue) InitSDK();
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "超时处理异常: " + e.Message);
            curWaitCallBackTime = 0f;
            _consentCompleted = true;
            // After an error the normal chain is taken up again: it stops if a start has been made
            // and otherwise goes on to age signals.
            ContinueWithoutATT("timeout_handler_exception");
        }
    }

    /// <summary>
    /// Averages over intervals of at least half a second instead of single frames. 30 frames in 0.5
    /// s give 30 / 0.5 = 60 FPS and 0.5 * 1000 / 30 = 16.67 ms. The count is raised before the
    /// division, so it is at least 1.
    /// </summary>
    private void UpdateFPS()
    {
        if (_Settings is not { enableFPS: true }) return;
        intervalFrameCount++;
        elapsedIntervalTime += FrameTime.UnscaledDeltaTime;
        if (elapsedIntervalTime < updateInterval) return;
        fps = (float)Math.Round(intervalFrameCount / (double)elapsedIntervalTime, 2, MidpointRounding.ToEven);
        frameMS = (float)Math.Round(elapsedIntervalTime * 1000.0 / intervalFrameCount, 2, MidpointRounding.ToEven);
        elapsedIntervalTime = 0f;
        intervalFrameCount = 0;
        fpsText = string.Format(CultureInfo.InvariantCulture, "FPS: {0:F2} ({1:F2} ms)", fps, frameMS);
    }

    /// <summary>
    /// fpsText is null until the first interval has passed, and stays null when only developer mode
    /// is on, because UpdateFPS then returns early.
    /// </summary>
    public void OnGUI()
    {
        if (_Settings is null || !(_Settings.enableFPS || _Settings.enableDevMode)) return;
        ImmediateOverlay.Label(40, 0, 200, 100, fpsText, gUIStyle);
        ImmediateOverlay.Label(40, 60, 200, 100, "Dev Test", gUIStyle);
        if (!_Settings.enableDevMode) return;
        var result = AgeSignalsMgr.Instance.CurrentResult;
        if (result is null) return;
        // Compared by reference, so the string is built once per result and not at every draw;
        // changes inside the same result object would not show.
        if (!ReferenceEquals(result, _ageTextFor))
        {
            _ageTextFor = result;
            _ageText = "Age: " + result.GetAgeRangeDescription();
        }
        ImmediateOverlay.Label(40, 120, 300, 100, _ageText, gUIStyle);
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Only the return to the foreground is passed on to analytics.
        if (paused) return;
        TQLog.Log(TAG, "应用恢复前台，触发Analytics恢复事件");
        AnalyticsManager.OnApplicationResume();
    }

    /// <summary>
    /// Leaves _instance set, so Live can still return the destroyed root; Awake therefore asks
    /// IsAlive before it calls a new root a duplicate.
    /// </summary>
    protected override void OnDestroy()
    {
        ImmediateOverlay.Unregister(this);
    }

    private static string Word(bool value) => value ? "True" : "False";

    /// <summary>
    /// Null becomes an empty word, so a log line with nothing after "sdkInitialized=" means that no
    /// start was tried.
    /// </summary>
    private static string Word(bool? value) => value is bool b ? Word(b) : "";

    /// <summary>
    /// Resets the static state only; flags and counters in an existing root keep their values.
    /// </summary>
    internal static void Reset()
    {
        if (_instance is not null) ImmediateOverlay.Unregister(_instance);
        _instance = null;
        IsCheckKey = false;
        IsEditor = false;
    }
}

/// <summary>The bundle's scene template "SDKBundle/TQSDKBundle": one root object carrying the bootstrap.</summary>
public static class TQSDKBundleTemplate
{
    public const string Path = "SDKBundle/TQSDKBundle";
    public const string RootName = "TQSDKBundle";

    /// <summary>
    /// Can be called repeatedly: a path that is already registered is left alone.
    /// </summary>
    public static void Register()
    {
        if (Resources.IsRegistered(Path)) return;
        // The template's fields stay at their defaults: DEBUG level, 60 s watchdog, age signals on with 5 s.
        Resources.RegisterTemplate(Path, static root => root.AddComponent<TQSDKBundleBehaviour>());
    }

    /// <summary>Places the bundle's root at the top of the scene; its bootstrap starts at once.</summary>
    public static GameObject Instantiate()
    {
        // Registers first, so callers need no setup of their own; the exception below covers a
        // load that still finds nothing.
        Register();
        var template = Resources.Load<GameObjectTemplate>(Path) ?? throw new InvalidOperationException(Path + " is not registered");
        var root = template.Instantiate();
        root.Name = RootName;
        return root;
    }
}
