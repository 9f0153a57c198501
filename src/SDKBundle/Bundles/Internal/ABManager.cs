/*
 * Turns a remote JSON document into one device's experiment decision. ParseConfig checks the text
 * and builds an ABConfig; AllocateGroup then tests the conditions, draws or keeps a group and
 * returns a Decision whose parameters are the defaults overlaid with the group's. Draws hash
 * DeviceId through GetStableBucket, or use GameRandom in developer mode. The decision is not
 * stored here: the caller passes in the previously stored group and saves the result. The
 * key-value store is used only for a generated device identifier and the first-version override.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;

namespace Quorvane.Bundles.Internal;

/// <summary>
/// A/B groups on remote configuration. This part holds the document's format and the rules that
/// turn it into this device's decision: whether it takes part, its group, its parameters and the
/// build version analytics are told. The same device identifier always draws the same bucket and
/// group for the same document; developer mode draws at random.
/// </summary>
public sealed partial class ABManager : Singleton<ABManager>
{
    public const string TAG = "[TQAB]";
    public const string CUSTOM_DEVICE_ID_KEY = KEY_CUSTOM_DEVICE_ID;
    public const string TEST_OVERRIDE_FIRST_VERSION_KEY = KEY_TEST_OVERRIDE_FIRST_VERSION;
    public const string DEFAULT_GROUP = "default";

    public sealed class VersionRange
    {
        public string? min;
        public string? max;
    }

    public sealed class ABCondition
    {
        public VersionRange? first_app_version;
        public List<string>? country;
        public List<string>? media_source;
    }

    public sealed class DefaultConfig
    {
        /// <summary>
        /// Percentage of devices that take part: buckets run from 0 to 99 and those below this
        /// value enter, so 0 admits none and 100 admits all.
        /// </summary>
        public int ab_user_ratio;
        public ABCondition? condition;
        public JsonObject? @params;
    }

    public sealed class ABGroupConfig
    {
        /// <summary>
        /// A share relative to the other eligible groups, not a percentage: three groups left at
        /// 100 get a third each.
        /// </summary>
        public int ab_weight = 100;
        public ABCondition? condition;
        public JsonObject? @params;
    }

    public sealed class ABConfig
    {
        /// <summary>
        /// Null when the document lacks the section; AllocateGroup then throws, having neither a
        /// ratio nor defaults to work with.
        /// </summary>
        public DefaultConfig? default_config;
        /// <summary>The groups in document order.</summary>
        public List<KeyValuePair<string, ABGroupConfig>>? ab_groups;
    }

    /// <summary>The device's decision: its group and parameters.</summary>
    public sealed record Decision(string Group, Dictionary<string, object?> Params);

    /// <summary>The platform's device identifier; the desktop has none, so a stored one of our own serves.</summary>
    public static Func<string?> PlatformDeviceId { get; set; } = static () => null;

    /// <summary>
    /// Resolved anew on each read, with the platform's identifier taking precedence over the stored
    /// one. If the platform starts to supply an identifier later, the device's draws change with
    /// it.
    /// </summary>
    public string DeviceId
    {
        get
        {
            var id = PlatformDeviceId();
            if (!string.IsNullOrEmpty(id) && id != "00000000-0000-0000-0000-000000000000") return id;
            var store = KeyValueStore.Current;
            var stored = store.GetString(CUSTOM_DEVICE_ID_KEY, "");
            if (stored.Length > 0)
            {
                TQLog.Log(TAG, "[AB] 使用缓存的自定义设备ID: " + stored);
                return stored;
            }
            var made = Guid.NewGuid().ToString("D");
            store.SetString(CUSTOM_DEVICE_ID_KEY, made);
            // Flushed at once: an identifier lost before it was written would be replaced at the
            // next launch, and the device could land in another bucket.
            store.Flush();
            TQLog.LogW(TAG, "[AB] 系统设备ID获取失败，已生成自定义ID: " + made);
            return made;
        }
    }

    public static string BuildVersion => SDKBundle.ApplicationVersion;

    /// <summary>
    /// Reads the first four bytes of the seed's MD5 as an unsigned number and takes the remainder,
    /// so the result lies between 0 and bucketCount - 1. Digest bytes 2D 01 00 00 read as 301,
    /// which is bucket 1 of 100. bucketCount must be positive; zero throws.
    /// </summary>
    public static int GetStableBucket(string seed, int bucketCount)
    {
        Span<byte> digest = stackalloc byte[16];
        MD5.HashData(Encoding.UTF8.GetBytes(seed), digest);
        uint value = BitConverter.ToUInt32(digest[..4]);
        // BitConverter uses the machine's byte order, so the swap keeps a device's bucket the same
        // on big-endian hardware.
        if (!BitConverter.IsLittleEndian) value = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(value);
        return (int)(value % (uint)bucketCount);
    }

    /// <summary>
    /// Compares part by part as numbers, so 1.10 is above 1.9. A missing part, or one that is not a
    /// valid int, counts as 0: 1.2 equals 1.2.0, and 1.2b equals 1.0.
    /// </summary>
    public static int CompareVersion(string a, string b)
    {
        var pa = (a ?? "").Split('.');
        var pb = (b ?? "").Split('.');
        int n = Math.Max(pa.Length, pb.Length);
        for (int i = 0; i < n; i++)
        {
            int x = i < pa.Length && int.TryParse(pa[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var u) ? u : 0;
            int y = i < pb.Length && int.TryParse(pb[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
            if (x != y) return x < y ? -1 : 1;
        }
        return 0;
    }

    /// <summary>
    /// The override counts only in developer mode, so one left in the store has no effect on a
    /// normal run.
    /// </summary>
    public string GetEffectiveFirstAppVersion()
    {
        if (SDKBundle.IsEnableDevMode())
        {
            var overridden = KeyValueStore.Current.GetString(TEST_OVERRIDE_FIRST_VERSION_KEY, "");
            if (overridden.Length > 0) return overridden;
        }
        return SDKBundle.GetFirstAppVersion();
    }

    public bool CheckCondition(ABCondition? condition)
    {
        // A section without a condition applies to every device.
        if (condition is null) return true;
        if (condition.first_app_version is { } range)
        {
            var first = GetEffectiveFirstAppVersion();
            // When the first version is unknown the range is skipped, so the device passes.
            if (!string.IsNullOrEmpty(first))
            {
                // Both ends are inclusive and an empty end is open. With min 1.2 and max 1.4,
                // version 1.4.0 passes and 1.4.1 does not.
                if (!string.IsNullOrEmpty(range.min) && CompareVersion(first, range.min) < 0) return false;
                if (!string.IsNullOrEmpty(range.max) && CompareVersion(first, range.max) > 0) return false;
            }
        }
        // These lists never reject a device; filling them only produces the warning.
        if (condition.country is { Count: > 0 } || condition.media_source is { Count: > 0 })
            TQLog.LogW(TAG, "[AB] condition.country / media_source 暂未接入数据源，配置被忽略（永远放行）");
        return true;
    }

    /// <summary>
    /// Draws one of the groups whose condition holds, in proportion to weight. Null means there was
    /// nothing to draw from: no groups, none eligible, or a total weight of zero. Since only
    /// eligible groups enter the sum, changing a condition or the order can move a device that is
    /// drawn again.
    /// </summary>
    public string? SelectABGroup(List<KeyValuePair<string, ABGroupConfig>>? groups)
    {
        if (groups is null || groups.Count == 0) return null;
        var eligible = new List<KeyValuePair<string, ABGroupConfig>>();
        // Summed as a long because several large int weights could overflow an int; the draw range
        // is then capped at int.MaxValue.
        long total = 0;
        foreach (var g in groups)
        {
            if (!CheckCondition(g.Value.condition)) continue;
            eligible.Add(g);
            total += g.Value.ab_weight;
        }
        if (eligible.Count == 0 || total <= 0) return null;
        int pick;
        // The "_group" suffix gives this draw its own hash. With the bare identifier, a ratio of
        // 10 and weights adding up to 100, every participant would have a number below 10 and fall
        // into the first groups.
        if (SDKBundle.IsEnableDevMode())
        {
            pick = GameRandom.Range(0, (int)Math.Min(total, int.MaxValue));
            TQLog.Log(TAG, string.Format(CultureInfo.InvariantCulture, "[AB] 测试模式：使用真随机选组，randomValue={0}, totalWeight={1}", pick, total));
        }
        else pick = GetStableBucket(DeviceId + "_group", (int)Math.Min(total, int.MaxValue));
        long running = 0;
        // Each group owns a stretch of the range as long as its weight. With weights 50, 30 and
        // 20, a pick of 60 is not below 50 but is below 80, so the second group wins. A weight of
        // 0 owns nothing.
        foreach (var g in eligible)
        {
            running += g.Value.ab_weight;
            if (running > pick) return g.Key;
        }
        // With weights of zero or more, a stable bucket lies below the total, so the loop has
        // already returned by now.
        return eligible[0].Key;
    }

    /// <summary>A section's parameters in document order; a section without them has none (an empty map).</summary>
    public static Dictionary<string, object?> ParseParams(JsonObject? parameters)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (parameters is null) return map;
        foreach (var (name, node) in parameters) map[name] = ToValue(node);
        return map;
    }

    private static object? ToValue(JsonNode? node)
    {
        // Objects and arrays are cloned, so the map holds nodes detached from the document. A JSON
        // null arrives as a null node and stays null.
        if (node is not JsonValue value) return node?.DeepClone();
        var element = value.GetValue<JsonElement>();
        switch (element.ValueKind)
        {
            case JsonValueKind.String: return element.GetString();
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Null: return null;
            case JsonValueKind.Number:
                // The spelling decides the type: 5 becomes a long, while 5.0 and 1e3 become
                // doubles, as does an integer too large for a long.
                var raw = element.GetRawText();
                if (raw.IndexOfAny(['.', 'e', 'E']) < 0 && element.TryGetInt64(out var l)) return l;
                return element.GetDouble();
            default: return element.GetRawText();
        }
    }

    /// <summary>
    /// Decides in this order: the default section's condition, then the ratio and group draw for a
    /// device without a group, or a recheck of the group it already has. Each way out that yields
    /// no group returns the default parameters.
    /// </summary>
    public Decision AllocateGroup(ABConfig config, string? cachedGroup)
    {
        var defaultSection = config.default_config ?? throw new FormatException("the document has no default_config");
        var defaults = ParseParams(defaultSection.@params);
        // Tested before the cached group is looked at, so a device that stops meeting it leaves
        // its group too.
        if (!CheckCondition(defaultSection.condition))
        {
            TQLog.Log(TAG, "[AB] 不满足 default_config.condition，进 default");
            return new Decision(DEFAULT_GROUP, defaults);
        }
        // A stored default is not kept but drawn again. A device in bucket 15 stays out at ratio
        // 10 and enters once the ratio is raised to 20.
        if (string.IsNullOrEmpty(cachedGroup) || cachedGroup == DEFAULT_GROUP)
        {
            int ratio = defaultSection.ab_user_ratio;
            if (ratio == 0)
            {
                TQLog.Log(TAG, "[AB] 新用户不进入AB (ratio=0)");
                return new Decision(DEFAULT_GROUP, defaults);
            }
            int bucket;
            if (SDKBundle.IsEnableDevMode())
            {
                bucket = GameRandom.Range(0, 100);
                TQLog.Log(TAG, string.Format(CultureInfo.InvariantCulture, "[AB] 测试模式：使用真随机分桶，bucket={0}", bucket));
            }
            else bucket = GetStableBucket(DeviceId, 100);
            if (bucket >= ratio)
            {
                TQLog.Log(TAG, string.Format(CultureInfo.InvariantCulture, "[AB] 未进入AB: bucket={0}, ratio={1}", bucket, ratio));
                return new Decision(DEFAULT_GROUP, defaults);
            }
            var chosen = SelectABGroup(config.ab_groups);
            if (chosen is null)
            {
                TQLog.Log(TAG, "[AB] AB组为空，fallback到default");
                return new Decision(DEFAULT_GROUP, defaults);
            }
            TQLog.Log(TAG, "[AB] 进入AB组: " + Clip(chosen));
            // The name was picked from this same list, so Find cannot return null here.
            return new Decision(chosen, GroupParams(defaults, Find(config, chosen)!));
        }
        // A member is kept without consulting the ratio, so lowering it stops new entries but
        // removes nobody. The parameters are rebuilt from the current document.
        var kept = Find(config, cachedGroup);
        if (kept is not null && CheckCondition(kept.condition))
        {
            TQLog.Log(TAG, "[AB] 保持原分组: " + Clip(cachedGroup) + "（condition 复校通过），更新参数");
            return new Decision(cachedGroup, GroupParams(defaults, kept));
        }
        TQLog.Log(TAG, "[AB] 原分组 " + Clip(cachedGroup) + " 已不存在或 condition 不再满足，切回default");
        // Once the caller stores this, the device goes through the ratio draw at its next launch
        // like a newcomer.
        return new Decision(DEFAULT_GROUP, defaults);
    }

    /// <summary>The build version for a group: the application's, the group itself when it is a version, else the version followed by the group.</summary>
    public static string ResolveGABuildVersion(string? group)
    {
        if (string.IsNullOrEmpty(group) || group == DEFAULT_GROUP) return BuildVersion;
        return group.Contains('.', StringComparison.Ordinal) ? group : BuildVersion + group;
    }

    /// <summary>
    /// Uses the group in memory, so until a group has been set this gives the plain application
    /// version.
    /// </summary>
    public string GetResolvedBuildVersion()
    {
        var v = ResolveGABuildVersion(GetCurrentGroup());
        return string.IsNullOrEmpty(v) ? BuildVersion : v;
    }

    /// <summary>Reads the A/B document; a member of the wrong kind makes it unreadable (<see cref="FormatException"/> or <see cref="JsonException"/>).</summary>
    public static ABConfig ParseConfig(string json)
    {
        // A JSON null or an array parses but is no object, so it is refused here; nesting beyond
        // the depth limit fails in the parser.
        var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = 64 }) as JsonObject
                   ?? throw new FormatException("the A/B document is not a JSON object");
        var config = new ABConfig();
        if (root["default_config"] is { } d)
        {
            var section = Object(d, "default_config");
            // A missing ratio becomes 0, which admits nobody, so a document must state it to start
            // a test.
            config.default_config = new DefaultConfig
            {
                ab_user_ratio = Int(section["ab_user_ratio"], "ab_user_ratio") ?? 0,
                condition = Condition(section["condition"]),
                @params = Params(section["params"]),
            };
        }
        if (root["ab_groups"] is { } groups)
        {
            // A list, because SelectABGroup adds the weights up in this order and the order
            // therefore decides where a bucket falls.
            config.ab_groups = new();
            foreach (var (name, node) in Object(groups, "ab_groups"))
            {
                var section = Object(node, name);
                int weight = Int(section["ab_weight"], "ab_weight") ?? 100;
                // A negative weight would shrink the running sum and upset the draw. At 0 the
                // group is never drawn, yet it remains in the list and so can keep the members it
                // already has.
                if (weight < 0)
                {
                    TQLog.LogW(TAG, "[AB] 分组 " + Clip(name) + " 的 ab_weight 为负数 (" + weight.ToString(CultureInfo.InvariantCulture) + ")，按 0 处理");
                    weight = 0;
                }
                config.ab_groups.Add(new(name, new ABGroupConfig { ab_weight = weight, condition = Condition(section["condition"]), @params = Params(section["params"]) }));
            }
        }
        return config;
    }

    /// <summary>
    /// An absent condition gives null and an empty object gives one without limits; CheckCondition
    /// passes both.
    /// </summary>
    private static ABCondition? Condition(JsonNode? node)
    {
        if (node is null) return null;
        var c = Object(node, "condition");
        var result = new ABCondition { country = Strings(c["country"], "country"), media_source = Strings(c["media_source"], "media_source") };
        if (c["first_app_version"] is { } v)
        {
            var range = Object(v, "first_app_version");
            result.first_app_version = new VersionRange { min = Text(range["min"], "min"), max = Text(range["max"], "max") };
        }
        return result;
    }

    private static JsonObject Object(JsonNode? node, string what) => node as JsonObject ?? throw new FormatException("\"" + Clip(what) + "\" is not an object");

    private static JsonObject? Params(JsonNode? node) => node is null ? null : Object(node, "params");

    /// <summary>
    /// Null means absent and lets the caller choose a default, while a wrong kind throws. A number
    /// spelled 50.0 is refused too, since it is not in integer form.
    /// </summary>
    private static int? Int(JsonNode? node, string what)
    {
        if (node is null) return null;
        if (node is JsonValue v && v.TryGetValue<JsonElement>(out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i)) return i;
        throw new FormatException("\"" + what + "\" is not a 32-bit integer");
    }

    private static string? Text(JsonNode? node, string what)
    {
        if (node is null) return null;
        if (node is JsonValue v && v.TryGetValue<JsonElement>(out var e) && e.ValueKind == JsonValueKind.String) return e.GetString();
        throw new FormatException("\"" + what + "\" is not a string");
    }

    /// <summary>
    /// One null or non-string item makes the entire document unreadable, not just this list.
    /// </summary>
    private static List<string>? Strings(JsonNode? node, string what)
    {
        if (node is null) return null;
        if (node is not JsonArray array) throw new FormatException("\"" + what + "\" is not an array");
        var list = new List<string>();
        foreach (var item in array) list.Add(Text(item, what) ?? throw new FormatException("\"" + what + "\" holds null"));
        return list;
    }

    private static ABGroupConfig? Find(ABConfig config, string name)
    {
        if (config.ab_groups is null) return null;
        foreach (var g in config.ab_groups) if (g.Key == name) return g.Value;
        return null;
    }

    /// <summary>
    /// Works on a copy, so the defaults stay unchanged. A group's value replaces the default of the
    /// same name, even when it is null.
    /// </summary>
    private static Dictionary<string, object?> GroupParams(Dictionary<string, object?> defaults, ABGroupConfig group)
    {
        var map = new Dictionary<string, object?>(defaults, StringComparer.Ordinal);
        foreach (var (k, v) in ParseParams(group.@params)) map[k] = v;
        return map;
    }

    /// <summary>Remote text in a log line: its first 200 characters and its length.</summary>
    internal static string Clip(string text) =>
        text.Length <= 200 ? text : text[..200] + "…(" + text.Length.ToString(CultureInfo.InvariantCulture) + " characters)";
}
