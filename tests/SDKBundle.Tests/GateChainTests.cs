/*
 * Follows the whole start-up chain of the bundle: consent answer, then age signals, then one SDK
 * start that brings up analytics before adverts, with a watchdog that forces the start after 60
 * seconds. UsePrivacy installs the scripted services, StartBundle creates the bundle after an
 * optional change to its fields, and Frames runs game time. Because the steps leave log lines,
 * LineIndex comparisons prove their order and Logs.Count proves that a step ran once. Store,
 * settings and clock are shared with the base class and must be prepared before StartBundle.
 */
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;
using Quorvane.Bundles.Internal.GDPR;

namespace Quorvane.Tests;

public sealed class GateChainTests : GateTestBase
{
    /// <summary>
    /// Counted in many tests: exactly one such line means the start was neither skipped nor
    /// repeated.
    /// </summary>
    private const string Start = "[UMP_ATT] sdk_init_start";

    [Fact]
    public void A_stored_consent_answers_inside_init_and_the_chain_reaches_the_age_signal_request_before_start_up_returns()
    {
        // Must be on disk before StartBundle, where the answer is used before any frame runs.
        File.WriteAllText(ConsentFile, "{\"status\":\"Obtained\",\"choices\":{\"AnalyticsStorage\":true,\"AdStorage\":false,\"AdUserData\":false,\"AdPersonalization\":false}}");
        UsePrivacy(new ServicesConfig(), consentFile: true);
        var bundle = StartBundle();

        // Still no frame: consent and the age signal request both happened inside the start-up
        // call. The log order shows that the consent callback came even before the bundle's own
        // initialisation line.
        Assert.True(bundle.ConsentCompleted);
        Assert.Contains("requestAgeSignalsAccess", AgeSignals.Calls);
        Assert.True(LineIndex("收到GDPR/UMP回调") < LineIndex("TQSDKBundle初始化开始"));
        Assert.Equal(new ConsentChoices(true, false, false, false), ConsentMgr.Instance.Choices);
        // The update still goes out and only logs.
        Assert.Contains("update", Consent.Calls);

        // The update answer arrives during these frames. It is logged once and must not start the
        // SDK a second time.
        Frames(1f);
        Assert.True(bundle.IsInitialized);
        Assert.Equal(1, Logs.Count(Start));
        Assert.Equal(1, Logs.Count("consent_update_succeeded status=Obtained"));
    }

    [Fact]
    public void An_answer_at_50_seconds_restarts_the_watchdog_and_the_age_signals_finish_the_chain_without_a_time_out()
    {
        UsePrivacy(new ServicesConfig { Consent = new ConsentScript { UpdateDelaySeconds = 50f, Form = ConsentFormScript.Consent } });
        var bundle = StartBundle();
        // Half a second before the answer: no consent, no start, no analytics call and no adverts.
        Frames(49.5f);
        Assert.False(bundle.ConsentCompleted);
        Assert.Equal(0, Logs.Count(Start));
        Assert.True(Analytics.Calls.Count == 0 && !MobileAds.IsInitialized, "nothing before the answer");

        // Brings the run to 57.5 seconds, which covers the answer, the form and the age signals
        // with no time-out line in the log.
        Frames(8f);
        Assert.True(bundle.IsInitialized);
        Assert.False(Logs.Contains("等待回调超时"));
        Assert.Equal(1, Logs.Count(Start));
        Assert.Equal(ConsentChoices.All, ConsentMgr.Instance.Choices);
        Assert.True(LineIndex("Age Signals检测完成") < LineIndex(Start));
    }

    [Fact]
    public void Consent_that_never_answers_is_forced_at_60_seconds_without_an_age_signal_request_then_analytics_then_ads_once()
    {
        UsePrivacy(new ServicesConfig { Consent = new ConsentScript { Update = ConsentUpdateScript.Never } });
        var bundle = StartBundle();
        // One second short of the limit. The waiting lines at 30 and 50 seconds have each been
        // written once, and nothing has been started.
        Frames(59f);
        Assert.Equal(0, Logs.Count(Start));
        Assert.Equal(1, Logs.Count("已等待: 30.0秒"));
        Assert.Equal(1, Logs.Count("已等待: 50.0秒"));
        Assert.Empty(Analytics.Calls);

        // Passes 60 seconds. The forced start goes straight to the SDK without creating an age
        // signal client, and it takes the place of the waiting line for 60.0 seconds.
        Frames(2f);
        Assert.True(bundle.IsInitialized);
        Assert.DoesNotContain("create", AgeSignals.Calls);
        Assert.True(LineIndex("超时强制初始化SDK") < LineIndex("Analytics初始化完成"));
        Assert.True(LineIndex("Analytics初始化完成") < LineIndex("正在初始化Ads..."));
        Assert.Equal(1, Logs.Count(Start));
        Assert.False(Logs.Contains("SDK已初始化，避免重复初始化"));
        Assert.False(Logs.Contains("已等待: 60.0秒"));
        // The watchdog answered, not the player: the choices stay "not given".
        Assert.Null(ConsentMgr.Instance.Choices);
        // More than another full 60 seconds: a watchdog still running would start the SDK again.
        Frames(70f);
        Assert.Equal(1, Logs.Count(Start));
    }

    [Fact]
    public void A_time_out_during_the_age_signal_request_forces_it_and_starts_once()
    {
        UsePrivacy(new ServicesConfig { AgeSignals = new AgeSignalsScript { Status = AgeSignalsScriptStatus.Never } });
        // The age signal limit is raised to 100 seconds so that it cannot end the request first;
        // at 62 seconds only the watchdog can have done so. The forced end shows as a time-out
        // error on the manager.
        var bundle = StartBundle(b => b.ageSignalsTimeout = 100f);
        Frames(62f);
        Assert.True(bundle.IsInitialized);
        Assert.Equal(AgeSignalsMgr.TIMEOUT_ERROR_CODE, AgeSignalsMgr.Instance.LastError?.errorCode);
        Assert.Equal(1, Logs.Count(Start));
        Assert.False(Logs.Contains("SDK已初始化，避免重复初始化"));
    }

    [Fact]
    public void With_age_signals_off_the_start_follows_the_consent_answer()
    {
        UsePrivacy(new ServicesConfig { Consent = new ConsentScript { Form = ConsentFormScript.Decline } });
        // The field must change before the bundle starts, hence the callback. With age signals
        // off, 0.6 seconds is enough for consent and start, and a declined form starts the SDK
        // just as an accepted one does.
        var bundle = StartBundle(b => b.enableAgeSignals = false);
        Frames(0.6f);
        Assert.True(bundle.IsInitialized);
        Assert.Empty(AgeSignals.Calls);
        Assert.True(Logs.Contains("Age Signals已禁用，直接跳过"));
        Assert.Equal(ConsentChoices.None, ConsentMgr.Instance.Choices);
    }

    [Fact]
    public void A_start_that_throws_is_logged_twice_and_never_tried_again()
    {
        // The ad facade cannot read its counters: the SDK start fails after analytics started.
        KeyValueStore.Current = new FailingStore(Store, AdManager.REWARD_AD_COUNT);
        // Consent is not required here, so the chain reaches the SDK start quickly and meets the
        // failing counter there.
        UsePrivacy(new ServicesConfig { Consent = new ConsentScript { Region = ConsentRegion.Other } });
        var bundle = StartBundle(b => b.enableAgeSignals = false);
        Frames(1f);
        Assert.False(bundle.IsInitialized);
        // One line carries the exception message and the other its type; both come from the single
        // failed start.
        Assert.True(Logs.Contains("SDK初始化失败: store down"));
        Assert.True(Logs.Contains("sdk_init_complete success=false, exceptionType=IOException"));
        // HasInstance is tested first so that the assert does not reach for an instance when there
        // is none.
        Assert.False(AdsHandler.HasInstance && AdsHandler.Instance.IsInitSuccess, "adverts stay off after a failed start");
        // Runs past the 60-second limit: the watchdog must not treat a failed start as one still
        // to be made.
        Frames(70f);
        Assert.Equal(1, Logs.Count(Start));
    }

    [Fact]
    public void A_service_that_fails_to_start_keeps_neither_the_others_nor_advertising_from_starting()
    {
        ((SingularStandIn)Services.Vendors.Singular).Throws.Add("Initialize");
        UsePrivacy(new ServicesConfig { Consent = new ConsentScript { Region = ConsentRegion.Other } });
        var bundle = StartBundle(b => b.enableAgeSignals = false);
        // Singular's Initialize throws after Firebase has begun, and the failure is logged for
        // that service alone. The attribution step, the adverts and Firebase must all get through,
        // and the bundle still counts as initialised.
        Frames(2f);
        Assert.True(bundle.IsInitialized);
        Assert.True(Logs.Contains("Singular failed to start: Singular Initialize failed (simulated)"));
        Assert.True(LineIndex("Initializing FirebaseMgr") < LineIndex("Singular failed to start"));
        Assert.True(Logs.Contains("Initializing attribution SDKs"));
        Assert.True(AdsHandler.Instance.IsInitSuccess);
        Assert.True(FirebaseMgr.Instance.isInit);
    }

    /// <summary>
    /// Passes everything to the inner store except GetInt on one key, so the rest of the start-up
    /// works on real values and fails at exactly one place.
    /// </summary>
    private sealed class FailingStore(IKeyValueStore inner, string failingKey) : IKeyValueStore
    {
        public int GetInt(string key, int defaultValue = 0) => key == failingKey ? throw new IOException("store down") : inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public void Flush() => inner.Flush();
    }

    /// <summary>
    /// Only the two store package names count as a known source. An empty name, another store or a
    /// source that throws (the null row) turns GameAnalytics off, unless developer mode is on,
    /// which allows it even with an empty name.
    /// </summary>
    [Theory]
    [InlineData("com.android.vending", false, true)]
    [InlineData("com.android.vending.beta", false, true)]
    [InlineData("", false, false)]
    [InlineData("com.other.store", false, false)]
    [InlineData(null, false, false)]
    [InlineData("", true, true)]
    public void The_install_source_decides_whether_GameAnalytics_runs(string? installer, bool devMode, bool expected)
    {
        Settings.enableDevMode = devMode;
        // A null installer becomes a source that throws, since InlineData can pass only constants.
        UsePrivacy(new ServicesConfig { Consent = new ConsentScript { Region = ConsentRegion.Other } }, installSource: new FixedInstallSource(installer ?? "", throws: installer is null));
        StartBundle(b => b.enableAgeSignals = false);
        // The decision is already made when StartBundle returns, before any frame.
        Assert.Equal(expected, TQSDKBundleBehaviour.IsCheckKey);
        Frames(2f);
        // This event comes from the play clock with no call from the test, so its presence shows
        // whether GameAnalytics is receiving anything.
        Assert.Equal(expected, Analytics.DesignEvents.Contains("minutes_thousand:0"));
    }

    [Fact]
    public void Nothing_reaches_analytics_before_the_start_and_what_was_held_goes_out_in_order()
    {
        UsePrivacy(new ServicesConfig { Consent = new ConsentScript { UpdateDelaySeconds = 2f, Form = ConsentFormScript.Consent } });
        StartBundle(b => b.enableAgeSignals = false);
        // Both calls come before the consent answer at 2 seconds, so they must be held and sent
        // later in the same order.
        SDKBundle.TrackCustomEvent("early", new object?[] { 1 });
        AnalyticsManager.TrackGameStarted(3, null, null, null, false);
        Frames(1f);
        // After one second the held calls have not even caused an "init".
        Assert.Empty(Analytics.Calls);
        Frames(2f);
        // GameAnalytics starts once Firebase is ready, with the application's version as its build.
        // The clock's first events come a frame after the calls made right after the bootstrap.
        Assert.Equal(["init", "build:" + SDKBundle.ApplicationVersion, "design:early:1", "progression:Start:3", "design:minutes_thousand:0", "design:minutes:0"], Analytics.Calls);
    }

    [Fact]
    public void A_task_host_made_before_the_bootstrap_is_the_one_kept_across_scenes()
    {
        UsePrivacy(new ServicesConfig { Consent = new ConsentScript { Region = ConsentRegion.Other } });
        // Reading Instance creates the host before the bundle exists. When the bundle brings its
        // own, that one is destroyed and the earlier one stays, so tasks already running on it are
        // not lost.
        var early = TQCoDelegator.Instance;
        StartBundle();
        // The frame lets the destruction take effect before the instances are compared.
        Loop.Step(1f / 60f);
        Assert.Same(early, TQCoDelegator.Instance);
        Assert.True(early.IsAlive);
        Assert.True(Logs.Contains("has instance destory TQCoDelegator"));
    }

    [Fact]
    public void A_second_bootstrap_destroys_itself_and_the_first_goes_on()
    {
        UsePrivacy(new ServicesConfig { Consent = new ConsentScript { Region = ConsentRegion.Other } });
        var first = StartBundle();
        // The duplicate notices the live bundle and removes itself. The asserts wait for a frame,
        // and Live must still be the first one.
        var second = StartBundle();
        Loop.Step(1f / 60f);
        Assert.True(first.IsAlive);
        Assert.False(second.IsAlive);
        Assert.Same(first, TQSDKBundleBehaviour.Live);
        Assert.True(Logs.Contains("检测到重复的TQSDKBundle实例，销毁当前对象"));
    }

    [Fact]
    public void The_local_suffix_is_drawn_once_per_application_version_and_reported_as_the_build()
    {
        Settings.enableAutoBuildNumber = false;
        // An empty entry resolves to a number made from its position, so index 0 gives "01", while
        // a filled entry is used as it stands.
        Settings.manualBuilds = ["", "B"];
        UsePrivacy(new ServicesConfig { Consent = new ConsentScript { Region = ConsentRegion.Other } });
        // Set before the start, because the version is stored along with the draw and compared on
        // the next launch.
        SDKBundle.ApplicationVersion = "1.4.0";
        var bundle = StartBundle(b => b.enableAgeSignals = false);
        Assert.Equal("01", bundle.ResolveManualBuildSuffix(0));
        Assert.Equal("B", bundle.ResolveManualBuildSuffix(1));
        // The draw is random, so the test accepts either suffix and uses the drawn one from here
        // on.
        string first = SDKBundle.BuildSuffix;
        Assert.Contains(first, new[] { "01", "B" });
        Assert.Equal("1.4.0", SDKBundle.LocalABLastVersion);
        Assert.True(Logs.Contains("首次启动，随机选择后缀: " + first));
        Assert.Empty(Analytics.Calls);
        Frames(1.5f);
        // The build is the version with the suffix directly behind it, for example 1.4.0B.
        Assert.Equal(["init", "build:1.4.0" + first], Analytics.Calls.Take(2));

        // Same version: the stored suffix is used again and no new draw is made.
        Relaunch();
        Assert.True(Logs.Contains("使用已保存的后缀: " + first));
        Assert.Equal(first, SDKBundle.BuildSuffix);

        // A new version draws again. The draw may give the same suffix, so only the log line and
        // the stored version are checked. The first version ever seen stays 1.4.0.
        SDKBundle.ApplicationVersion = "1.5.0";
        Relaunch();
        Assert.True(Logs.Contains("检测到版本更新 (1.4.0 -> 1.5.0)，重新分配后缀"));
        Assert.Equal("1.5.0", SDKBundle.LocalABLastVersion);
        Assert.Equal("1.4.0", SDKBundle.FirstAppVersion);
    }

    [Fact]
    public void Automatic_build_numbers_draw_no_suffix()
    {
        // Automatic numbering is the default in the settings, so nothing is changed here; the
        // manual step is skipped and the suffix stays empty.
        UsePrivacy(new ServicesConfig { Consent = new ConsentScript { Region = ConsentRegion.Other } });
        StartBundle(b => b.enableAgeSignals = false);
        Assert.True(Logs.Contains("跳过手动设置"));
        Assert.Equal("", SDKBundle.BuildSuffix);
    }

    [Fact]
    public void Keys_never_reach_the_log_the_events_log_or_the_save()
    {
        // Each value is distinctive, so a match in the output can come only from the key itself.
        string[] secrets = ["ZQX-max-key-7731", "ZQX-singular-api-7732", "ZQXsecret7733", "ZQXafdev7734", "ZQX-ga-game-7735", "ZQX-ga-secret-7736", "ZQX-tiktok-7737"];
        Settings.maxSDKKey = secrets[0];
        Settings.SingularAPIkey = secrets[1];
        Settings.SingularSecretkey = secrets[2];
        Settings.DefaultAppsFlyerDevKey = secrets[3];
        Settings.gameAnalyticsAndroidGameKey = secrets[4];
        Settings.gameAnalyticsAndroidSecretKey = secrets[5];
        Settings.androidTikTokAppSecret = secrets[6];
        Settings.enableDevMode = true;
        Settings.enableFPS = true;
        // A data directory makes this set write an events log, and the keys are passed on from the
        // settings just as they were filled in above.
        UseServices(new ServiceOptions { Kind = ServiceKind.Fake, DataDirectory = Dir, Keys = Settings.ToServiceKeys() });
        UsePrivacy(new ServicesConfig
        {
            Consent = new ConsentScript { Form = ConsentFormScript.Consent },
            AgeSignals = new AgeSignalsScript { Status = AgeSignalsScriptStatus.Shared, AgeLower = 13, AgeUpper = 15 },
        }, consentFile: true);
        var bundle = StartBundle();
        Frames(2f);
        Assert.True(bundle.IsInitialized);
        Assert.Equal("13-15", AgeSignalsMgr.Instance.CurrentResult?.GetAgeRangeDescription());
        // The log may say that an install ID exists, but the last assert checks that it does not
        // show the ID.
        Assert.True(Logs.Contains("installId: present"));
        SDKBundle.TrackCustomEvent("probe", new object?[] { 1 });

        var log = string.Join("\n", Logs.Lines.Select(l => l.Message));
        // Events are buffered, so they must be flushed before the file is read.
        Services.Events!.Flush();
        var events = File.ReadAllText(Path.Combine(Dir, ServiceFactory.EventsLogFileName));
        // Every key is read both as text and as an integer, so a value saved in either form
        // appears in the search.
        var saved = string.Join("\n", Store.Keys.Select(k => k + "=" + Store.GetString(k, "") + Store.GetInt(k)));
        // Shows that the log was really written; the searches below would also pass on an empty
        // file.
        Assert.Contains("probe:1", events);
        foreach (var secret in secrets)
        {
            Assert.DoesNotContain(secret, log);
            Assert.DoesNotContain(secret, events);
            Assert.DoesNotContain(secret, saved);
        }
        Assert.DoesNotContain(new AgeSignalsScript().InstallId, log);
    }

    /// <summary>
    /// Imitates a new launch: static state is dropped while the store keeps its content. Reset
    /// comes first, or the new bundle would find the old one live and destroy itself as a
    /// duplicate. The version is held across ClearCache and put back, so the start compares the
    /// stored version with the one the test chose.
    /// </summary>
    private void Relaunch()
    {
        string version = SDKBundle.ApplicationVersion;
        TQSDKBundleBehaviour.Reset();
        SDKBundle.ClearCache();
        SDKBundle.ApplicationVersion = version;
        SDKBundle.UseSettings(Settings);
        StartBundle(b => b.enableAgeSignals = false);
    }
}
