/*
 * Fetches remote configuration once and answers many waiting callers from that single result.
 * FetchAllConfigs and FetchConfig queue callbacks while a fetch runs. FetchTask, a polling
 * coroutine, then goes through settings, defaults, fetch and activation in that order. Success,
 * error, time-out and cancellation all end in CompleteGlobalFetch, which settles the shared state
 * and empties both queues. Because other code can end the fetch while the coroutine is waiting,
 * the coroutine checks that the state is still Fetching before it goes on. Values can be read only
 * in the Fetched state, and both end states last until ClearAllCache. RemoteConfigHub creates the
 * shared provider and picks its fetch interval.
 */
using System.Collections;
using System.Globalization;
using Burrowkeeps.Engine;
using Burrowkeeps.Services;

namespace Quorvane.Bundles.Internal;

/// <summary>What the A/B manager reads its configuration through.</summary>
public interface IRemoteConfigProvider
{
    bool IsInitialized { get; }
    /// <summary>
    /// onComplete may run before this returns, when the outcome is already known or the key is
    /// empty; null means there is no value.
    /// </summary>
    void FetchConfig(string key, Action<string?> onComplete);
    string? GetCachedConfig(string key);
    bool HasCachedConfig(string key);
    void ClearAllCache();
}

/// <summary>
/// Moves from NotFetched to Fetching, then to Fetched or Failed. Only ClearAllCache leads back to
/// NotFetched, so a failure is not retried by asking again.
/// </summary>
public enum GlobalFetchState { NotFetched = 0, Fetching = 1, Fetched = 2, Failed = 3 }

/// <summary>
/// The one fetch-and-activate of remote configuration per process: the first caller starts it,
/// later ones wait, and everybody is answered exactly once, with values or with a failure. Every
/// step has a time-out and a guard ends the whole fetch if it runs too long.
/// </summary>
public sealed class FirebaseRemoteConfigProvider : IRemoteConfigProvider
{
    public const string TAG = "[TQRC]";
    public const float DEFAULT_FETCH_TIMEOUT = 40f;
    public const long DEFAULT_CACHE_EXPIRATION_HOURS = 12;
    /// <summary>
    /// Seconds allowed for each preparation step and also for activation, whatever the fetch
    /// time-out is.
    /// </summary>
    public const float SETTINGS_DEFAULTS_WAIT_TIME = 10f;
    public const float TIMEOUT_BUFFER = 5f;
    /// <summary>
    /// Seconds between two looks at a task. The time-outs add up this step instead of reading a
    /// clock, so slow frames make the real wait somewhat longer than the nominal one.
    /// </summary>
    public const float POLL_INTERVAL = 0.1f;

    /// <summary>The in-app defaults: an A/B document with a default section only, under keys the manager does not read.</summary>
    public const string DefaultABDocument = "{\r\n  \"default_config\": {\r\n    \"ab_user_ratio\": 0\r\n  }\r\n}";

    private GlobalFetchState _globalFetchState = GlobalFetchState.NotFetched;
    /// <summary>
    /// Filled only while the state is Fetching; completing or clearing empties it before anyone is
    /// answered.
    /// </summary>
    private readonly List<Action<bool>?> _globalFetchCallbacks = new();
    private TaskHandle? _guard;
    private TaskHandle? _fetchTask;
    /// <summary>
    /// One list per key, so several requests for the same key wait side by side and get the same
    /// value.
    /// </summary>
    private readonly Dictionary<string, List<Action<string?>?>> _pendingKeyRequests = new(StringComparer.Ordinal);
    private readonly bool _isInitialized;
    /// <summary>
    /// In seconds. It feeds the SDK settings, the polling limit of the fetch and, with
    /// TIMEOUT_BUFFER added, the guard.
    /// </summary>
    private float _fetchTimeout;
    private long m_minimumFetchIntervalHours = DEFAULT_CACHE_EXPIRATION_HOURS;
    private bool _defaultsSet;
    /// <summary>
    /// Set only after the SDK has accepted the settings; changing the time-out or the interval
    /// resets it, so the next fetch sends them again.
    /// </summary>
    private bool _settingsConfigured;

    public FirebaseRemoteConfigProvider(float fetchTimeout)
    {
        _fetchTimeout = fetchTimeout;
        _isInitialized = true;
    }

    /// <summary>
    /// True from construction on; it says nothing about whether values have arrived, which State
    /// tells.
    /// </summary>
    public bool IsInitialized => _isInitialized;
    public GlobalFetchState State => _globalFetchState;
    public long MinimumFetchIntervalHours => m_minimumFetchIntervalHours;

    /// <summary>
    /// Looked up on each use, so it follows a change of services. It is null before services are
    /// chosen, and the readers below turn the resulting exception into their "no value" answer.
    /// </summary>
    private static IFirebaseRemoteConfig? Rc => SDKServices.Vendors?.RemoteConfig;

    public void FetchAllConfigs(Action<bool>? onComplete)
    {
        switch (_globalFetchState)
        {
            case GlobalFetchState.Failed:
                TQLog.LogW(TAG, "[RC] 配置获取已失败");
                onComplete?.Invoke(false);
                return;
            case GlobalFetchState.Fetched:
                TQLog.Log(TAG, "[RC] 配置已获取，直接返回");
                onComplete?.Invoke(true);
                return;
            case GlobalFetchState.Fetching:
                TQLog.Log(TAG, "[RC] 配置正在获取中，加入等待队列");
                if (onComplete is not null) _globalFetchCallbacks.Add(onComplete);
                return;
        }
        TQLog.Log(TAG, "[RC] 开始全局 Fetch Remote Config（轮询模式）");
        // State and callback are stored before the coroutine starts, because its steps give up
        // unless the state is Fetching and its completion answers only what is already queued.
        _globalFetchState = GlobalFetchState.Fetching;
        if (onComplete is not null) _globalFetchCallbacks.Add(onComplete);
        PerformGlobalFetch();
    }

    public void FetchConfig(string key, Action<string?> onComplete)
    {
        if (string.IsNullOrEmpty(key))
        {
            TQLog.LogE(TAG, "[RC] 配置key不能为空");
            onComplete?.Invoke(null);
            return;
        }
        if (_globalFetchState == GlobalFetchState.Failed) { onComplete?.Invoke(null); return; }
        if (_globalFetchState == GlobalFetchState.Fetched) { onComplete?.Invoke(GetConfig(key)); return; }
        // The request is queued before the fetch is started below, so even a fetch that ends
        // quickly finds it. Two requests for one key share a list and lead to one fetch.
        if (!_pendingKeyRequests.TryGetValue(key, out var list)) _pendingKeyRequests[key] = list = new();
        list.Add(onComplete);
        if (_globalFetchState == GlobalFetchState.NotFetched) FetchAllConfigs(null);
    }

    public string? GetConfig(string key)
    {
        if (_globalFetchState != GlobalFetchState.Fetched)
        {
            TQLog.LogW(TAG, "[RC] 配置尚未 Fetch，无法获取 " + key);
            return null;
        }
        try
        {
            var (text, source) = Rc!.GetValue(key);
            // StaticValue means that neither the server nor the in-app defaults know the key,
            // which is reported as null. A value from the defaults is returned like a remote one;
            // TryGetHasRemoteValue tells them apart.
            return source == RemoteValueSource.StaticValue ? null : text;
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "[RC] 获取配置异常: " + key + ", " + e.Message);
            return null;
        }
    }

    public bool HasConfig(string key)
    {
        if (_globalFetchState != GlobalFetchState.Fetched) return false;
        try { return Rc!.GetValue(key).Source != RemoteValueSource.StaticValue; }
        catch (Exception) { return false; }
    }

    public string? GetCachedConfig(string key) => GetConfig(key);
    public bool HasCachedConfig(string key) => HasConfig(key);

    /// <summary>
    /// The return value says whether the source could be read at all, the out value whether it is
    /// the server. A key known only from the defaults gives true with hasRemoteValue false; before
    /// a successful fetch both are false.
    /// </summary>
    public bool TryGetHasRemoteValue(string key, out bool hasRemoteValue)
    {
        hasRemoteValue = false;
        if (_globalFetchState != GlobalFetchState.Fetched) return false;
        try
        {
            hasRemoteValue = Rc!.GetValue(key).Source == RemoteValueSource.RemoteValue;
            return true;
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "[RC] 读取配置来源异常: " + key + ", " + e.Message);
            return false;
        }
    }

    public string GetConfigSource(string key)
    {
        if (_globalFetchState != GlobalFetchState.Fetched) return "NotFetched";
        try { return Rc!.GetValue(key).Source.ToString(); }
        catch (Exception) { return "Error"; }
    }

    /// <summary>Forgets the fetch; whoever still waits is answered with failure, and the guard stops, so nobody waits for ever.</summary>
    public void ClearAllCache()
    {
        // The old coroutine is stopped first; otherwise it could go on and complete a fetch that
        // one of the callbacks below starts.
        StopTasks();
        // Both queues are copied and all state is reset before anyone is answered, so a callback
        // may ask again at once without its new request being wiped out.
        var global = _globalFetchCallbacks.ToArray();
        var keys = _pendingKeyRequests.ToArray();
        _globalFetchCallbacks.Clear();
        _pendingKeyRequests.Clear();
        _globalFetchState = GlobalFetchState.NotFetched;
        _defaultsSet = _settingsConfigured = false;
        TQLog.Log(TAG, "[RC] 已清除所有状态");
        foreach (var cb in global) Answer(() => cb?.Invoke(false), "[RC] 全局回调执行异常: ");
        foreach (var (_, list) in keys) foreach (var cb in list) Answer(() => cb?.Invoke(null), "[RC] Key 回调执行异常: ");
    }

    public void CancelFetch(string key)
    {
        // Removing the list before answering lets a callback request the same key again: it gets a
        // fresh list, and the loop below is not disturbed. The running fetch itself goes on.
        if (!_pendingKeyRequests.Remove(key, out var list)) return;
        foreach (var cb in list) Answer(() => cb?.Invoke(null), "[RC] 取消回调执行异常: ");
        TQLog.Log(TAG, "[RC] 已取消配置获取: " + key);
    }

    public void CancelAllFetches()
    {
        // Works on a copy of the keys, since CancelFetch removes entries and callbacks may add
        // some. Callers of FetchAllConfigs keep waiting.
        foreach (var key in _pendingKeyRequests.Keys.ToArray()) CancelFetch(key);
    }

    /// <summary>
    /// Ends in Failed, not NotFetched: waiting callers get a failure now, and later ones do too
    /// until ClearAllCache.
    /// </summary>
    public void CancelGlobalFetch()
    {
        if (_globalFetchState != GlobalFetchState.Fetching) return;
        TQLog.Log(TAG, "[RC] 取消全局 Fetch");
        CompleteGlobalFetch(false);
    }

    /// <summary>
    /// Expects the state to be Fetching already, as FetchAllConfigs sets it; with another state the
    /// coroutine gives up at its first check.
    /// </summary>
    public void PerformGlobalFetch() => _fetchTask = TQCoDelegator.Run(FetchTask());

    public void SetFetchTimeout(float seconds)
    {
        _fetchTimeout = seconds;
        _settingsConfigured = false;
    }

    public void SetMinimumFetchIntervalHours(long hours)
    {
        // A negative value becomes 0, which also keeps the later conversion to ulong valid.
        m_minimumFetchIntervalHours = Math.Max(0, hours);
        _settingsConfigured = false;
    }

    private IEnumerator FetchTask()
    {
        // Read once, so that settings, defaults, fetch and activation go to the same service even
        // if the services are replaced meanwhile.
        var rc = Rc;
        bool settingsDone = false;
        ConfigureSettings(rc, () => settingsDone = true);
        float waited = 0f;
        // A backstop: RunStep has its own limit, but its done call is skipped if the judging code
        // throws. At 0.1 s a poll, this gives up after about 100 polls and goes on without the
        // settings.
        while (!settingsDone)
        {
            if (waited >= SETTINGS_DEFAULTS_WAIT_TIME)
            {
                TQLog.LogW(TAG, string.Format(CultureInfo.InvariantCulture, "[RC] 等待 SDK 设置超时 ({0}s)，继续 Fetch", SETTINGS_DEFAULTS_WAIT_TIME));
                break;
            }
            yield return new WaitForSecondsRealtime(POLL_INTERVAL);
            waited += POLL_INTERVAL;
        }
        bool defaultsDone = false;
        SetDefaults(rc, () => defaultsDone = true);
        waited = 0f;
        while (!defaultsDone)
        {
            if (waited >= SETTINGS_DEFAULTS_WAIT_TIME)
            {
                TQLog.LogW(TAG, string.Format(CultureInfo.InvariantCulture, "[RC] 等待默认配置超时 ({0}s)，继续 Fetch", SETTINGS_DEFAULTS_WAIT_TIME));
                break;
            }
            yield return new WaitForSecondsRealtime(POLL_INTERVAL);
            waited += POLL_INTERVAL;
        }
        yield return null;

        // Started after the preparation, so its limit covers only fetch and activation. With 40 s
        // it fires after 45 s: a fetch that takes 38 s leaves about 7 s for activation, less than
        // activation's own 10 s.
        StartGuard();
        TQLog.Log(TAG, "[RC] 开始 FetchAsync（轮询模式）...");
        IPollTask fetch;
        // A missing service is turned into an exception here, so it ends as an ordinary failed
        // fetch and the callers are answered.
        try { fetch = rc?.Fetch() ?? throw new InvalidOperationException("no remote configuration service"); }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "[RC] FetchAsync 启动异常: " + e.Message);
            CompleteGlobalFetch(false);
            yield break;
        }
        float counter = 0f;
        while (!fetch.IsCompleted)
        {
            counter += POLL_INTERVAL;
            // The guard or a cancellation has already completed the fetch and answered everyone,
            // so the coroutine leaves without completing it a second time.
            if (_globalFetchState != GlobalFetchState.Fetching)
            {
                TQLog.LogW(TAG, "[RC] Fetch 被外部取消或超时");
                yield break;
            }
            if (counter >= _fetchTimeout)
            {
                TQLog.LogW(TAG, string.Format(CultureInfo.InvariantCulture, "[RC] FetchAsync 轮询超时 ({0}s)", _fetchTimeout));
                CompleteGlobalFetch(false);
                yield break;
            }
            yield return new WaitForSecondsRealtime(POLL_INTERVAL);
        }
        yield return null;
        // The state may have changed during the last wait, and the loop does not look at it once
        // the task is completed.
        if (_globalFetchState != GlobalFetchState.Fetching)
        {
            TQLog.LogW(TAG, "[RC] 全局 Fetch 已超时或取消");
            yield break;
        }
        if (fetch.IsFaulted || fetch.Error is not null)
        {
            TQLog.LogE(TAG, "[RC] FetchAsync 失败: " + ExtractFirebaseException(fetch.Error));
            CompleteGlobalFetch(false);
            yield break;
        }
        TQLog.Log(TAG, "[RC] FetchAsync 成功，开始 Activate...");
        yield return null;

        IPollTask activate;
        // rc cannot be null here, since the fetch above would have failed first.
        try { activate = rc!.Activate(); }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "[RC] ActivateAsync 启动异常: " + e.Message);
            CompleteGlobalFetch(false);
            yield break;
        }
        counter = 0f;
        while (!activate.IsCompleted)
        {
            counter += POLL_INTERVAL;
            if (_globalFetchState != GlobalFetchState.Fetching)
            {
                TQLog.LogW(TAG, "[RC] Activate 被外部取消");
                yield break;
            }
            if (counter >= SETTINGS_DEFAULTS_WAIT_TIME)
            {
                TQLog.LogW(TAG, string.Format(CultureInfo.InvariantCulture, "[RC] ActivateAsync 轮询超时 ({0}s)", SETTINGS_DEFAULTS_WAIT_TIME));
                CompleteGlobalFetch(false);
                yield break;
            }
            yield return new WaitForSecondsRealtime(POLL_INTERVAL);
        }
        // Needed for the same reason as after the fetch: without it, a late activation could turn
        // a fetch already reported as failed into a success.
        if (_globalFetchState != GlobalFetchState.Fetching)
        {
            TQLog.LogW(TAG, "[RC] 全局 Activate 已超时");
            yield break;
        }
        if (activate.IsFaulted || activate.Error is not null)
        {
            TQLog.LogE(TAG, "[RC] ActivateAsync 失败: " + ExtractFirebaseException(activate.Error));
            CompleteGlobalFetch(false);
            yield break;
        }
        TQLog.Log(TAG, "[RC] 全局 Remote Config 获取并激活成功（轮询模式）");
        // Reached only when both fetch and activation have succeeded; this is the one path to
        // Fetched.
        CompleteGlobalFetch(true);
    }

    private void ConfigureSettings(IFirebaseRemoteConfig? rc, Action done)
    {
        if (_settingsConfigured || rc is null) { done(); return; }
        // Both values are converted to milliseconds: 40 s becomes 40,000 and 12 h becomes
        // 43,200,000. After a failure or time-out the flag stays false, so the next fetch tries
        // again.
        RunStep(() => rc.SetConfigSettings((ulong)(_fetchTimeout * 1000f), (ulong)m_minimumFetchIntervalHours * 3_600_000UL), t =>
        {
            if (!t.IsCompleted || t.IsFaulted) TQLog.LogW(TAG, "[RC] SDK 设置配置失败: " + ExtractFirebaseException(t.Error));
            else
            {
                TQLog.Log(TAG, string.Format(CultureInfo.InvariantCulture, "[RC] SDK 设置配置成功 (超时: {0}s, 缓存: {1}h)", _fetchTimeout, m_minimumFetchIntervalHours));
                _settingsConfigured = true;
            }
        }, "[RC] 配置 SDK 设置异常: ", done);
    }

    private void SetDefaults(IFirebaseRemoteConfig? rc, Action done)
    {
        // Defaults accepted once are not sent again until ClearAllCache; without a service the
        // step counts as done and the fetch itself reports the failure.
        if (_defaultsSet || rc is null) { done(); return; }
        RunStep(() => rc.SetDefaults(new Dictionary<string, object> { ["ab_config_android"] = DefaultABDocument, ["ab_config_iOS"] = DefaultABDocument }), t =>
        {
            if (!t.IsCompleted || t.IsFaulted) TQLog.LogW(TAG, "[RC] 默认配置设置失败: " + ExtractFirebaseException(t.Error));
            else
            {
                TQLog.Log(TAG, "[RC] 默认配置设置成功");
                _defaultsSet = true;
            }
        }, "[RC] 设置默认配置异常: ", done);
    }

    // One preparation step: asked, polled for at most 10 s, judged; the fetch goes on after it in any case.
    private void RunStep(Func<IPollTask> start, Action<IPollTask> judge, string failure, Action done)
    {
        try
        {
            var task = start();
            TQCoDelegator.Run(WaitForTaskWithPolling(task, t =>
            {
                // Judged before done, so the step's flag is settled when the fetch coroutine goes
                // on.
                judge(t);
                done();
            }, SETTINGS_DEFAULTS_WAIT_TIME));
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, failure + e.Message);
            done();
        }
    }

    /// <summary>
    /// Calls back on a time-out too, with a task that is still incomplete, so the callback must
    /// check IsCompleted itself. A timeout of zero or less means the fetch time-out.
    /// </summary>
    public IEnumerator WaitForTaskWithPolling(IPollTask task, Action<IPollTask> callback, float timeout)
    {
        if (timeout <= 0f) timeout = _fetchTimeout;
        float elapsed = 0f;
        while (!task.IsCompleted)
        {
            elapsed += POLL_INTERVAL;
            if (elapsed >= timeout)
            {
                TQLog.LogW(TAG, string.Format(CultureInfo.InvariantCulture, "[RC] Task 轮询超时 ({0}s)", timeout));
                break;
            }
            yield return new WaitForSecondsRealtime(POLL_INTERVAL);
        }
        yield return null;
        try { callback(task); }
        catch (Exception e) { TQLog.LogE(TAG, "[RC] Task 回调异常: " + e.Message + "\n" + e.StackTrace); }
    }

    private void StartGuard()
    {
        float limit = _fetchTimeout + TIMEOUT_BUFFER;
        TQLog.Log(TAG, string.Format(CultureInfo.InvariantCulture, "[RC] 启动全局超时保护: {0}s", limit));
        _guard = TQCoDelegator.Run(Guard(limit));
    }

    private IEnumerator Guard(float limit)
    {
        yield return new WaitForSecondsRealtime(limit);
        if (_globalFetchState != GlobalFetchState.Fetching) yield break;
        TQLog.LogW(TAG, string.Format(CultureInfo.InvariantCulture, "[RC] 全局保护超时触发 ({0}s)", limit));
        CompleteGlobalFetch(false);
    }

    private void StopTasks()
    {
        if (_guard is not null) TQCoDelegator.Stop(_guard);
        _guard = null;
        if (_fetchTask is not null) TQCoDelegator.Stop(_fetchTask);
        _fetchTask = null;
    }

    private void CompleteGlobalFetch(bool success)
    {
        // A guard left running could fire later and end a new fetch begun after ClearAllCache.
        if (_guard is not null) TQCoDelegator.Stop(_guard);
        _guard = null;
        // Set before any callback runs, so a callback that asks for a value is answered at once,
        // and GetConfig below is allowed to read.
        _globalFetchState = success ? GlobalFetchState.Fetched : GlobalFetchState.Failed;
        TQLog.Log(TAG, string.Format(CultureInfo.InvariantCulture, "[RC] 全局 Fetch 完成: {0}, 待回调数量: {1}", success ? "成功" : "失败", _globalFetchCallbacks.Count));
        var global = _globalFetchCallbacks.ToArray();
        _globalFetchCallbacks.Clear();
        foreach (var cb in global) if (cb is not null) Answer(() => cb(success), "[RC] 全局回调执行异常: ");
        // Taken only after the global callbacks have run, so keys they cancelled are gone and are
        // not answered twice.
        var keys = _pendingKeyRequests.ToArray();
        _pendingKeyRequests.Clear();
        foreach (var (key, list) in keys)
        {
            // Read once per key, so its callbacks all get the same value.
            var value = success ? GetConfig(key) : null;
            foreach (var cb in list) if (cb is not null) Answer(() => cb(value), "[RC] Key 回调执行异常: ");
        }
    }

    /// <summary>
    /// Logs an exception from one callback so that the remaining ones are still answered.
    /// </summary>
    private static void Answer(Action call, string failure)
    {
        try { call(); }
        catch (Exception e) { TQLog.LogE(TAG, failure + e.Message); }
    }

    /// <summary>
    /// Flattens a task's error into one log line. Two inner errors are joined by "; ", and a nested
    /// one reads like "IOException: a [Inner: TimeoutException: b]".
    /// </summary>
    public static string ExtractFirebaseException(Exception? e) => e switch
    {
        null => "Unknown error",
        AggregateException a => string.Join("; ", a.InnerExceptions.Select(ExtractSingleException)),
        _ => ExtractSingleException(e),
    };

    private static string ExtractSingleException(Exception? e)
    {
        if (e is null) return "null exception";
        if (e.InnerException is { } inner) return e.GetType().Name + ": " + e.Message + " [Inner: " + ExtractSingleException(inner) + "]";
        return e.GetType().Name + ": " + e.Message;
    }
}

/// <summary>The one remote-configuration provider of the bundle, shared by the A/B manager and the tier plan.</summary>
public static class RemoteConfigHub
{
    public const long AB_FETCH_INTERVAL_HOURS = 12;
    public const long MUREL_FETCH_INTERVAL_HOURS = 24;

    private static FirebaseRemoteConfigProvider? m_provider;

    public static FirebaseRemoteConfigProvider Provider
    {
        get
        {
            if (m_provider is not null) return m_provider;
            var provider = new FirebaseRemoteConfigProvider(FirebaseRemoteConfigProvider.DEFAULT_FETCH_TIMEOUT);
            bool ab = SDKBundle.IsRemoteBuildConfigEnabled();
            // The tier plan is remote when switched on for some format; the desktop reports no memory size, so none rules it out.
            bool murel = SDKBundle.IsEnableMurelRemote() && (SDKBundle.IsEnableMurelInterstitial() || SDKBundle.IsEnableMurelRewarded());
            bool dev = SDKBundle.IsEnableDevMode();
            // The switches are read only when the provider is created; changing them later has no
            // effect on the interval until Reset.
            long hours = ResolveFetchIntervalHours(ab, murel, dev);
            provider.SetMinimumFetchIntervalHours(hours);
            TQLog.Log(FirebaseRemoteConfigProvider.TAG, string.Format(CultureInfo.InvariantCulture, "[RC] 共用提供者创建，最小拉取间隔 {0}h", hours));
            return m_provider = provider;
        }
    }

    /// <summary>
    /// One fetch serves both users, so the A/B interval, being shorter, wins: both active gives 12.
    /// Development mode gives 0 only with the tier plan active; with A/B alone it stays 12. With
    /// neither active the result is 24.
    /// </summary>
    public static long ResolveFetchIntervalHours(bool isABRemoteEnabled, bool isMurelRemoteActive, bool isDevMode) =>
        isMurelRemoteActive && isDevMode ? 0 : isABRemoteEnabled ? AB_FETCH_INTERVAL_HOURS : MUREL_FETCH_INTERVAL_HOURS;

    /// <summary>
    /// The next read of Provider creates a new one and works out its interval afresh.
    /// </summary>
    internal static void Reset() => m_provider = null;
}
