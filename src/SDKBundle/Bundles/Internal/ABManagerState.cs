/*
 * Carries one experiment decision from start-up to the game's reads. Initialize finds the
 * provider, then either forces the tester's group or fetches the document; the fetch callback ends
 * in SaveAndFinish, or in LoadLocalConfig when only the stored group is usable. Both lead to
 * CompleteInitialization, which informs analytics, raises the update event and calls the caller
 * back last. Get and GetObject read maps held in memory, so before that they return the caller's
 * default or an override already loaded. Group and parameters count as a cache only as a pair.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;

namespace Quorvane.Bundles.Internal;

/// <summary>
/// The A/B manager's life: it decides the group once per launch from the remote document (or keeps
/// the stored one when the document cannot be had), stores group and parameters, tells GameAnalytics
/// and Firebase, and answers the game's typed parameter reads. Developer overrides live in the store
/// so that a tester's choice survives restarts.
/// </summary>
public sealed partial class ABManager
{
    public const string KEY_AB_GROUP = "AB_GROUP";
    public const string KEY_AB_PARAMS_JSON = "AB_PARAMS_JSON";
    public const string KEY_CUSTOM_DEVICE_ID = "AB_CUSTOM_DEVICE_ID";
    public const string KEY_TEST_OVERRIDE_GROUP = "AB_TEST_OVERRIDE_GROUP";
    public const string KEY_TEST_OVERRIDE_PARAMS = "AB_TEST_OVERRIDE_PARAMS";
    public const string KEY_TEST_OVERRIDE_FIRST_VERSION = "AB_TEST_OVERRIDE_FIRST_VERSION";
    public const string DEFAULT_ANDROID_REMOTE_CONFIG_KEY = "ab_config_android_v2";
    public const string DEFAULT_IOS_REMOTE_CONFIG_KEY = "ab_config_iOS_v2";

    /// <summary>
    /// The serializer skips public fields by default; with this option, caller types made of fields
    /// are filled as well.
    /// </summary>
    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    // Reading into a type chosen by the caller needs the reflection-based serializer.
    internal const string ReflectionJson = "reads JSON into a type chosen by the caller, by reflection";
    private static readonly JsonSerializerOptions s_indented = new() { WriteIndented = true };

    private bool _isInitialized;
    /// <summary>
    /// Starts as the default group with an empty map, so reads made before initialisation find no
    /// parameter and return the caller's default.
    /// </summary>
    private string _currentGroup = DEFAULT_GROUP;
    private Dictionary<string, object?>? _params = new(StringComparer.Ordinal);
    private Action<bool>? _onInitCompleteCallback;
    /// <summary>
    /// Null when no override is loaded. Values are kept as text and converted on each read.
    /// </summary>
    private Dictionary<string, string>? _testOverrideParams;
    /// <summary>
    /// The Android key holds until Initialize or SetConfigKey is given another non-empty one.
    /// </summary>
    private string _currentConfigKey = DEFAULT_ANDROID_REMOTE_CONFIG_KEY;
    private IRemoteConfigProvider? _configProvider;

    // Whether this launch's group came from the remote document; a fallback reports failure to the caller.
    private bool _appliedRemote;

    private static IKeyValueStore Store => KeyValueStore.Current;

    public void Initialize(Action<bool> onComplete) => Initialize(_currentConfigKey, onComplete);

    /// <summary>
    /// The callback receives true only when this launch read the document; a group restored from
    /// the store, or the empty fallback, gives false. An empty configKey leaves the earlier key in
    /// force.
    /// </summary>
    public void Initialize(string configKey, Action<bool> onComplete)
    {
        _onInitCompleteCallback = onComplete;
        if (!string.IsNullOrEmpty(configKey)) _currentConfigKey = configKey;
        // Both fetch paths use the provider field without a null check, so it has to be filled
        // first.
        EnsureProvider();
        // Outside developer mode the overrides in memory are dropped, though they stay in the
        // store, so stored test choices do not affect a normal run.
        if (SDKBundle.IsEnableDevMode())
        {
            LoadTestOverrideParams();
            var forced = Store.GetString(KEY_TEST_OVERRIDE_GROUP, "");
            if (forced.Length > 0)
            {
                TQLog.LogW(TAG, "[AB][TEST] 强制进组 override 生效: " + Clip(forced) + "，跳过常规分组决策");
                // Returns before the cache is looked at: conditions, ratio and weights play no
                // part for a forced group.
                ForceGroup(forced);
                return;
            }
        }
        else _testOverrideParams = null;
        // A group without its parameters, or the reverse, counts as no cache, and the device is
        // then drawn as new.
        bool hasCache = Store.HasKey(KEY_AB_GROUP) && Store.HasKey(KEY_AB_PARAMS_JSON);
        FetchRemoteConfig(hasCache, hasCache ? Store.GetString(KEY_AB_GROUP, "") : null);
    }

    /// <summary>
    /// Keeps a provider given through SetConfigProvider and turns to the shared one only when there
    /// is none.
    /// </summary>
    private IRemoteConfigProvider EnsureProvider()
    {
        if (_configProvider is null)
        {
            _configProvider = RemoteConfigHub.Provider;
            TQLog.Log(TAG, "[AB] 使用共用的Firebase配置提供者");
        }
        return _configProvider;
    }

    /// <summary>
    /// Applies from the next fetch or cached read. Passing null makes EnsureProvider go back to the
    /// shared provider.
    /// </summary>
    public void SetConfigProvider(IRemoteConfigProvider provider)
    {
        _configProvider = provider;
        TQLog.Log(TAG, "[AB] 已设置自定义配置提供者: " + provider?.GetType().Name);
    }

    public void SetConfigKey(string key)
    {
        if (string.IsNullOrEmpty(key)) return;
        _currentConfigKey = key;
        TQLog.Log(TAG, "[AB] 已设置配置Key: " + key);
    }

    public string GetCurrentGroup() => _currentGroup;
    public bool IsInitialized() => _isInitialized;
    public string GetCurrentConfigKey() => _currentConfigKey;

    /// <summary>
    /// The cached group is read before the fetch and handed to AllocateGroup in the callback, so
    /// the decision rests on what was stored when Initialize ran.
    /// </summary>
    private void FetchRemoteConfig(bool hasLocalCache, string? cachedGroup)
    {
        TQLog.Log(TAG, string.Format(CultureInfo.InvariantCulture, "[AB] 开始获取RemoteConfig: {0}, 有本地缓存: {1}, 缓存分组: {2}",
            _currentConfigKey, hasLocalCache ? "True" : "False", Clip(cachedGroup ?? "")));
        _configProvider!.FetchConfig(_currentConfigKey, text =>
        {
            // No text counts as a failed fetch, which keeps the stored group and does not reset
            // the device to default.
            if (string.IsNullOrEmpty(text))
            {
                KeepStoredGroup(hasLocalCache, "获取配置失败", "[AB] 远程获取失败，使用本地缓存");
                return;
            }
            TQLog.Log(TAG, "[AB] 获取到RemoteConfig: " + Clip(text));
            Decision decision;
            // Only parsing and allocation sit inside the try, so a failure while saving is not
            // taken for a bad document. ArgumentException is in the list because a JSON object
            // with a repeated name throws it when its members are first read.
            try { decision = AllocateGroup(ParseConfig(text), cachedGroup); }
            catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException or ArgumentException or OverflowException)
            {
                TQLog.LogE(TAG, "[AB] 解析RemoteConfig失败: " + Clip(e.Message));
                KeepStoredGroup(hasLocalCache, "解析失败", "[AB] 解析失败，使用本地缓存");
                return;
            }
            SaveAndFinish(decision.Group, decision.Params, remote: true);
        });
    }

    // No usable document: the stored group when there is one, else "default".
    private void KeepStoredGroup(bool hasLocalCache, string reason, string cacheLine)
    {
        // Without a complete stored pair there is nothing to keep, so the default group with empty
        // parameters is saved instead.
        if (!hasLocalCache)
        {
            FallbackToDefault(reason);
            return;
        }
        TQLog.Log(TAG, cacheLine);
        // Nothing is written back, since the stored pair is exactly what gets loaded. The
        // completion step still runs, so analytics and the caller hear of the group.
        LoadLocalConfig();
        CompleteInitialization();
    }

    // Developer mode: the tester's group, with the document's parameters for it when they can be had.
    private void ForceGroup(string group)
    {
        _configProvider!.FetchConfig(_currentConfigKey, text =>
        {
            var map = new Dictionary<string, object?>(StringComparer.Ordinal);
            // Turns true once the document parses, even if it does not contain the forced group,
            // and becomes the success flag the caller receives.
            bool read = false;
            if (string.IsNullOrEmpty(text)) TQLog.LogW(TAG, "[AB][TEST] 强制进组拉取配置失败，用空 params");
            else
            {
                try
                {
                    var config = ParseConfig(text);
                    read = true;
                    // Defaults go in first and the group's values second, so the group wins on a
                    // shared name, as in a regular allocation.
                    foreach (var (k, v) in ParseParams(config.default_config?.@params)) map[k] = v;
                    if (Find(config, group) is { } section)
                        foreach (var (k, v) in ParseParams(section.@params)) map[k] = v;
                    else TQLog.LogW(TAG, "[AB][TEST] 强制组 " + Clip(group) + " 在远程配置中不存在，仅用 default params");
                }
                catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException or ArgumentException)
                {
                    TQLog.LogE(TAG, "[AB][TEST] 强制进组解析配置失败: " + Clip(e.Message) + "，用空 params");
                }
            }
            // Reached on failure as well, so the tester's group holds without a document. It is
            // stored like any drawn group and is therefore the cached group at the next launch.
            SaveAndFinish(group, map, read);
        });
    }

    /// <summary>
    /// Fills the state from the store and marks the result as not remote, which is what makes the
    /// completion callback report false.
    /// </summary>
    private void LoadLocalConfig()
    {
        _currentGroup = Store.GetString(KEY_AB_GROUP, DEFAULT_GROUP);
        var text = Store.GetString(KEY_AB_PARAMS_JSON, "{}");
        _params = ReadParamsText(text);
        TQLog.Log(TAG, "[AB] 加载本地配置: Group=" + Clip(_currentGroup) + ", Params=" + Clip(text));
        _isInitialized = true;
        _appliedRemote = false;
    }

    /// <summary>Stored parameters as a map; text that is not a JSON object gives an empty map.</summary>
    internal static Dictionary<string, object?> ReadParamsText(string text)
    {
        try
        {
            // The text "null" parses to no node and falls through to the empty map without a
            // warning.
            if (JsonNode.Parse(text) is JsonObject o) return ParseParams(o);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            TQLog.LogW(TAG, "[AB] 本地参数无法读取，使用空参数: " + Clip(e.Message));
        }
        return new Dictionary<string, object?>(StringComparer.Ordinal);
    }

    private void FallbackToDefault(string reason)
    {
        TQLog.LogW(TAG, "[AB] Fallback到Default: " + reason);
        // The saved default becomes the next launch's cache. AllocateGroup draws again for a
        // stored default, so a device whose first fetch failed can still enter a test later.
        SaveAndFinish(DEFAULT_GROUP, new Dictionary<string, object?>(StringComparer.Ordinal), remote: false);
    }

    /// <summary>
    /// The single place that stores a decision. Memory is set first, then both keys are written and
    /// flushed together, and only then are others told, so a listener that reads the group or
    /// parameters sees the new ones.
    /// </summary>
    private void SaveAndFinish(string group, Dictionary<string, object?>? parameters, bool remote)
    {
        _currentGroup = group;
        _params = parameters;
        var json = ParamsJson(parameters);
        Store.SetString(KEY_AB_GROUP, group);
        Store.SetString(KEY_AB_PARAMS_JSON, json);
        Store.Flush();
        _isInitialized = true;
        _appliedRemote = remote;
        TQLog.Log(TAG, "[AB] 分配完成: Group=" + Clip(group) + ", Params=" + Clip(json));
        CompleteInitialization();
    }

    /// <summary>The parameters as compact JSON; "null" without a map.</summary>
    internal static string ParamsJson(Dictionary<string, object?>? parameters) =>
        parameters is null ? "null" : JsonSerializer.Serialize(parameters, BundleJson.Default.DictionaryStringObject);

    /// <summary>
    /// Announces the decision in separate steps, each with its own try, so a failing analytics call
    /// cannot keep the later steps or the caller's callback from running.
    /// </summary>
    private void CompleteInitialization()
    {
        var version = ResolveGABuildVersion(_currentGroup);
        if (string.IsNullOrEmpty(version))
        {
            TQLog.LogW(TAG, "[AB] 版本号为空，使用保底版本: " + BuildVersion);
            version = BuildVersion;
        }
        TQLog.Log(TAG, "[AB] 设置GA版本号: " + Clip(version) + ", AB分组: " + Clip(_currentGroup));
        try
        {
            AnalyticsManager.SetGameAnalyticsBuild(version);
            TQLog.Log(TAG, "[AB] GameAnalytics版本号已设置: " + Clip(version));
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "[AB] 设置GameAnalytics版本号失败: " + e.Message);
            // If setting the version built from the group throws, the plain application version is
            // tried, so that a build is still reported.
            try
            {
                AnalyticsManager.SetGameAnalyticsBuild(BuildVersion);
                TQLog.Log(TAG, "[AB] 使用保底版本号: " + BuildVersion);
            }
            catch (Exception e2) { TQLog.LogE(TAG, "[AB] 保底版本号设置也失败: " + e2.Message); }
        }
        try
        {
            if (string.IsNullOrEmpty(_currentGroup) || _currentGroup == DEFAULT_GROUP)
            {
                // Clears the property, as a device that has left its group would otherwise go on
                // being reported under the old one.
                FirebaseMgr.Instance.SetUserProperty("ab_group", null);
                TQLog.Log(TAG, "[AB] 回落 default，已复位 ab_group User Property");
            }
            else
            {
                // Sent on each completed initialisation in a group, including one restored from
                // the store, so the event counts launches and not first entries.
                SDKBundle.TrackFirebaseCustomEvent("ab_exposure", "ab_group", _currentGroup);
                FirebaseMgr.Instance.SetUserProperty("ab_group", _currentGroup);
                TQLog.Log(TAG, "[AB] 曝光上报: ab_group=" + Clip(_currentGroup));
            }
        }
        catch (Exception e) { TQLog.LogE(TAG, "[AB] 曝光上报异常: " + e.Message); }
        try
        {
            SDKBundle.RemoteConfigUpdated();
            TQLog.Log(TAG, "[AB] AB配置更新事件已触发");
        }
        catch (Exception e) { TQLog.LogE(TAG, "[AB] AB配置更新事件触发异常: " + e.Message); }
        // Runs last and outside the try blocks: the state is complete by then, and an exception
        // thrown by the callback goes up to whoever delivered the configuration.
        _onInitCompleteCallback?.Invoke(_appliedRemote);
    }

    /// <summary>A typed parameter: a developer override first, then the current parameters, else the default.</summary>
    public T Get<T>(string key, T defaultValue)
    {
        // An override that cannot be converted gives the caller's default; it does not fall
        // through to the document's value.
        if (_testOverrideParams is not null && _testOverrideParams.TryGetValue(key, out var text)) return ConvertValue(text, defaultValue);
        // A key that is present but null also gives the default, so a group can cancel a default
        // parameter by setting it to null.
        if (_params is not null && _params.TryGetValue(key, out var value)) return value is null ? defaultValue : ConvertValue(value, defaultValue);
        return defaultValue;
    }

    private static T ConvertValue<T>(object value, T defaultValue)
    {
        // Convert.ChangeType cannot target a nullable type, so int? is converted as int and the
        // cast wraps the result.
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        // Objects and arrays can be had only as indented JSON text here; for other types the
        // caller gets the default and should use GetObject.
        if (value is JsonNode node)
            return target == typeof(string) ? (T)(object)node.ToJsonString(s_indented) : defaultValue;
        if (value is T same) return same;
        // Numbers are held as long or double, so a read as int comes through here: 5 gives 5,
        // while 3000000000 overflows and gives the default. The text "abc" read as int fails in
        // the same quiet way.
        try { return (T)System.Convert.ChangeType(value, target, GameCulture.EnUs); }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException)
        {
            return defaultValue;
        }
    }

    /// <summary>A structured parameter read as JSON into <typeparamref name="T"/>.</summary>
    [System.Diagnostics.CodeAnalysis.RequiresUnreferencedCode(ABManager.ReflectionJson)]
    [System.Diagnostics.CodeAnalysis.RequiresDynamicCode(ABManager.ReflectionJson)]
    public T GetObject<T>(string key, T defaultValue)
    {
        if (_testOverrideParams is not null && _testOverrideParams.TryGetValue(key, out var text))
        {
            try
            {
                // The override text must itself be valid JSON, so a plain string needs its quotes
                // here, whereas Get takes the text as it stands.
                var read = JsonSerializer.Deserialize<T>(text, s_json);
                return read is null ? defaultValue : read;
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
            {
                TQLog.LogE(TAG, "[AB][TEST] 覆盖参数反序列化失败: " + key + ", " + Clip(e.Message));
                return defaultValue;
            }
        }
        if (_params is not null && _params.TryGetValue(key, out var value))
        {
            if (value is T same) return same;
            try
            {
                // A string value is taken to be JSON text; anything else is serialized and read
                // back as T. A parameter may thus be written as an object or as a string that
                // contains one, with the same result.
                var json = value as string ?? JsonSerializer.Serialize(value);
                return JsonSerializer.Deserialize<T>(json, s_json)!;
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
            {
                TQLog.LogE(TAG, "[AB] 获取参数失败: " + key + ", " + Clip(e.Message));
                return defaultValue;
            }
        }
        return defaultValue;
    }

    /// <summary>
    /// Returns the provider's cached text for any key, untouched by groups and overrides. It
    /// obtains the provider itself, so it can be called before Initialize; a throwing provider
    /// gives null.
    /// </summary>
    public string? GetRemoteConfigJson(string key)
    {
        try { return EnsureProvider().GetCachedConfig(key); }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "[AB] 获取远程配置失败: " + key + ", " + e.Message);
            return null;
        }
    }

    [System.Diagnostics.CodeAnalysis.RequiresUnreferencedCode(ABManager.ReflectionJson)]
    [System.Diagnostics.CodeAnalysis.RequiresDynamicCode(ABManager.ReflectionJson)]
    public T? GetRemoteConfigJson<T>(string key)
    {
        // Goes through the untyped read, so a provider error, a missing key and empty text all end
        // in the default of T with a warning.
        var text = GetRemoteConfigJson(key);
        if (string.IsNullOrEmpty(text))
        {
            TQLog.LogW(TAG, "[AB] 远程配置不存在: " + key);
            return default;
        }
        try { return JsonSerializer.Deserialize<T>(text, s_json); }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            TQLog.LogE(TAG, "[AB] 远程配置解析失败: " + key + ", " + Clip(e.Message));
            return default;
        }
    }

    public bool HasRemoteConfig(string key)
    {
        // A provider that throws counts as not having the key, so callers need no handling of
        // their own.
        try { return EnsureProvider().HasCachedConfig(key); }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "[AB] 检查远程配置失败: " + key + ", " + e.Message);
            return false;
        }
    }

    /// <summary>Forgets the stored group and parameters; the group in memory stays for this run.</summary>
    public void ClearLocalData(bool clearDeviceId)
    {
        // With both keys gone the next Initialize draws the device as new. The same identifier
        // gives the same stable bucket, so an unchanged document leads to the same group.
        Store.DeleteKey(KEY_AB_GROUP);
        Store.DeleteKey(KEY_AB_PARAMS_JSON);
        if (clearDeviceId)
        {
            // Matters only where the platform supplies no identifier: a new one is then generated
            // on the next read, and the device may land elsewhere.
            Store.DeleteKey(KEY_CUSTOM_DEVICE_ID);
            TQLog.Log(TAG, "[AB] 本地数据已清除（包括自定义设备ID）");
        }
        else TQLog.Log(TAG, "[AB] 本地数据已清除（保留自定义设备ID）");
        Store.Flush();
    }

    /// <summary>
    /// Initialize reads this only in developer mode. Null or an empty string removes the override.
    /// </summary>
    public void SetTestOverrideGroup(string? group) =>
        SetOrClear(KEY_TEST_OVERRIDE_GROUP, group, "[AB][TEST] 已设置强制进组: ", "[AB][TEST] 已清除强制进组 override");

    public void ClearTestOverrideGroup() => SetOrClear(KEY_TEST_OVERRIDE_GROUP, null, "", "[AB][TEST] 已清除强制进组 override");

    // A stored developer override that takes effect at the next start: set (with its warning) or, when empty, deleted.
    private static void SetOrClear(string key, string? value, string setLine, string clearLine)
    {
        if (string.IsNullOrEmpty(value))
        {
            Store.DeleteKey(key);
            Store.Flush();
            TQLog.LogW(TAG, clearLine);
            return;
        }
        Store.SetString(key, value);
        Store.Flush();
        TQLog.LogW(TAG, setLine + Clip(value) + "（下次启动/Initialize 生效）");
    }

    /// <summary>One parameter override, in force at once and kept for later launches.</summary>
    public void SetTestOverrideParam(string key, string value)
    {
        if (string.IsNullOrEmpty(key)) return;
        // Starts from the stored map and not from the one in memory, so overrides saved earlier
        // but not loaded are kept. If the stored text is unreadable, a new map replaces it.
        var map = ReadStoredOverrides("[AB][TEST] 读取参数覆盖失败: ") ?? new Dictionary<string, string>(StringComparer.Ordinal);
        map[key] = value;
        Store.SetString(KEY_TEST_OVERRIDE_PARAMS, JsonSerializer.Serialize(map, BundleJson.Default.DictionaryStringString));
        Store.Flush();
        // Assigned after the flush, so reads change at once without another Initialize.
        _testOverrideParams = map;
        TQLog.LogW(TAG, "[AB][TEST] 已设置参数覆盖: " + Clip(key) + "=" + Clip(value ?? ""));
    }

    public void ClearTestOverrideParams()
    {
        Store.DeleteKey(KEY_TEST_OVERRIDE_PARAMS);
        Store.Flush();
        // Dropped from memory too, so the next read already returns the decision's own values.
        _testOverrideParams = null;
        TQLog.LogW(TAG, "[AB][TEST] 已清除所有参数覆盖");
    }

    public void SetTestOverrideFirstVersion(string? version) =>
        SetOrClear(KEY_TEST_OVERRIDE_FIRST_VERSION, version, "[AB][TEST] 已设置首装版本覆盖: ", "[AB][TEST] 已清除首装版本覆盖");

    public void ClearTestOverrideFirstVersion() => SetOrClear(KEY_TEST_OVERRIDE_FIRST_VERSION, null, "", "[AB][TEST] 已清除首装版本覆盖");

    public string? GetTestOverrideGroupOrNull()
    {
        // Outside developer mode a stored group is hidden, in line with Initialize, which ignores
        // it there.
        if (!SDKBundle.IsEnableDevMode()) return null;
        var forced = Store.GetString(KEY_TEST_OVERRIDE_GROUP, "");
        return forced.Length > 0 ? forced : null;
    }

    /// <summary>
    /// Applies the same developer-mode rule to parameter overrides as Initialize, but without
    /// fetching or deciding a group.
    /// </summary>
    public void LoadTestOverridesForLocalMode()
    {
        if (SDKBundle.IsEnableDevMode()) LoadTestOverrideParams();
        else _testOverrideParams = null;
    }

    private void LoadTestOverrideParams()
    {
        var text = Store.GetString(KEY_TEST_OVERRIDE_PARAMS, "");
        if (text.Length == 0)
        {
            _testOverrideParams = null;
            return;
        }
        // Unreadable text leaves null, so reads go on to the regular parameters; the warning
        // appears only when at least one override is in force.
        _testOverrideParams = ReadStoredOverrides("[AB][TEST] 参数覆盖解析失败: ");
        if (_testOverrideParams is { Count: > 0 }) TQLog.LogW(TAG, "[AB][TEST] 参数级覆盖生效: " + Clip(text));
    }

    // The stored override map; none when absent, "null" or unreadable (the last with the given error line).
    private static Dictionary<string, string>? ReadStoredOverrides(string failure)
    {
        var text = Store.GetString(KEY_TEST_OVERRIDE_PARAMS, "");
        if (text.Length == 0) return null;
        try
        {
            var map = JsonSerializer.Deserialize(text, BundleJson.Default.DictionaryStringString);
            // Copied into a map with an ordinal comparer, so keys match exactly, case included, as
            // they do in the parameter map.
            return map is null ? null : new Dictionary<string, string>(map, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            TQLog.LogE(TAG, failure + Clip(e.Message));
            return null;
        }
    }

    /// <summary>
    /// Builds a plain-text report for testers from memory and the store. It is not a pure read:
    /// asking for DeviceId may generate and store an identifier.
    /// </summary>
    public string GetDecisionSnapshot()
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append("===== AB Decision Snapshot =====\n");
        sb.Append("initialized      : ").Append(_isInitialized ? "True" : "False").Append('\n');
        sb.Append("currentGroup     : ").Append(_currentGroup).Append('\n');
        sb.Append("configKey        : ").Append(_currentConfigKey).Append('\n');
        sb.Append("firstAppVersion  : ").Append(GetEffectiveFirstAppVersion()).Append(" (real: ").Append(SDKBundle.GetFirstAppVersion()).Append(")\n");
        sb.Append("buildVersion     : ").Append(BuildVersion).Append('\n');
        // The stable bucket of the device. In developer mode the real draw was random, so this
        // number need not explain the group shown.
        sb.Append("deviceBucket(100): ").Append(GetStableBucket(DeviceId, 100).ToString(inv)).Append('\n');
        // Overrides are shown as stored, even when developer mode is off and they have no effect.
        var forced = Store.GetString(KEY_TEST_OVERRIDE_GROUP, "");
        sb.Append("overrideGroup    : ").Append(forced.Length > 0 ? forced : "(none)").Append('\n');
        sb.Append("overrideParams   : ").Append(Store.HasKey(KEY_TEST_OVERRIDE_PARAMS) ? Store.GetString(KEY_TEST_OVERRIDE_PARAMS, "") : "(none)").Append('\n');
        sb.Append("params:\n");
        // Lists the decision's own values, without overrides applied, so a line here can differ
        // from what Get returns for the same key.
        if (_params is not null)
            foreach (var (name, value) in _params) sb.Append(string.Format(GameCulture.EnUs, "  {0} = {1}", name, value)).Append('\n');
        sb.Append("================================\n");
        return sb.ToString();
    }
}
