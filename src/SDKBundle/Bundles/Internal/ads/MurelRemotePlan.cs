/*
 * Parses a remote JSON document into paid ad tiers per format, decides whether they replace the
 * adopted ones, and keeps the adopted tiers in key-value storage. ApplyFetched turns a finished
 * fetch into an outcome and hands it to MurelRemotePlanPolicy.Apply, which parses the text and
 * then treats interstitial and rewarded independently. A save happens only after MurelPlanBuilder
 * accepts the tiers and Decide allows the change. At runtime ResolveRuntimePlan reloads the record
 * and rebuilds it against the local default unit, so a stored plan is checked again on each use.
 * The two paths share only the store, and the rule running through them is that failures keep the
 * adopted plan while a clear absence deletes it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Burrowkeeps.Engine.Storage;

namespace Quorvane.Bundles.Internal;

/// <summary>
/// ApplyFormat handles the three states differently: Missing deletes the adopted plan, Invalid
/// leaves it untouched, and Present only means the JSON types were right, so the plan builder still
/// has to accept the tiers.
/// </summary>
public enum MurelRemoteFormatStatus
{
    Missing = 0,
    Invalid = 1,
    Present = 2,
}

/// <summary>One format's part of a parsed remote document.</summary>
public sealed class MurelRemoteFormatResult
{
    public MurelRemoteFormatStatus status = MurelRemoteFormatStatus.Missing;
    /// <summary>
    /// Filled only when status is Present, and may be empty even then, because an empty tiers array
    /// reads successfully.
    /// </summary>
    public MurelAdUnitConfig[] units = [];
    public string? error;
}

public sealed class MurelRemoteParseResult
{
    /// <summary>
    /// Read this before the other fields: while it is false, error holds the reason and
    /// isPlatformPresent says nothing about the document. Errors of a single format are on its own
    /// result instead.
    /// </summary>
    public bool isParsed;
    public bool isPlatformPresent;
    public string? error;
    public List<string> warnings = new();
    public MurelRemoteFormatResult interstitial = new();
    public MurelRemoteFormatResult rewarded = new();

    public MurelRemoteFormatResult Of(MurelAdFormat format) => format == MurelAdFormat.Rewarded ? rewarded : interstitial;
}

/// <summary>An adopted remote plan of one format, as it is stored.</summary>
public sealed class MurelRemotePlanRecord
{
    /// <summary>
    /// The tiers as the remote document gave them, not the built plan. LoadRecord builds the plan
    /// from them again and compares its version with the one stored here.
    /// </summary>
    public MurelAdUnitConfig[] tiers = [];
    public long adoptedAtUtcMs;
    public string version = "";

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        // The inner using ends before the buffer is read, because disposing the writer flushes its
        // pending bytes; reading earlier could return cut-off JSON.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteStartArray("tiers");
            foreach (var t in tiers)
            {
                w.WriteStartObject();
                w.WriteString("unitId", t.unitId);
                w.WriteNumber("csEcpm", t.csEcpm);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("adoptedAtUtcMs", adoptedAtUtcMs);
            w.WriteString("version", version);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The record of a stored text; none when it is not one.</summary>
    public static MurelRemotePlanRecord? FromJson(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var o = doc.RootElement;
            // The kind is checked before any property lookup because TryGetProperty throws
            // InvalidOperationException on a non-object, which the catch below does not cover.
            if (o.ValueKind != JsonValueKind.Object) return null;
            if (!o.TryGetProperty("tiers", out var tiers) || tiers.ValueKind != JsonValueKind.Array) return null;
            if (!o.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.String) return null;
            // TryGetInt64 refuses fractions and values outside the long range, so a time such as
            // 1.5 makes the whole record unreadable.
            if (!o.TryGetProperty("adoptedAtUtcMs", out var at) || at.ValueKind != JsonValueKind.Number || !at.TryGetInt64(out var adopted)) return null;
            var list = new List<MurelAdUnitConfig>();
            foreach (var t in tiers.EnumerateArray())
            {
                if (t.ValueKind != JsonValueKind.Object) return null;
                var unit = new MurelAdUnitConfig();
                // A missing or non-string id leaves unitId at its initial value instead of
                // rejecting the record; the rebuild in LoadRecord gives the verdict.
                if (t.TryGetProperty("unitId", out var id) && id.ValueKind == JsonValueKind.String) unit.unitId = id.GetString();
                if (t.TryGetProperty("csEcpm", out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var ecpm)) unit.csEcpm = ecpm;
                else unit.csEcpm = double.NaN;
                list.Add(unit);
            }
            return new MurelRemotePlanRecord { tiers = list.ToArray(), adoptedAtUtcMs = adopted, version = version.GetString() ?? "" };
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>Where adopted remote plans are kept, one per format.</summary>
public interface IMurelRemotePlanStore
{
    string? Load(MurelAdFormat format);
    void Save(MurelAdFormat format, string json);
    void Delete(MurelAdFormat format);
}

public sealed class KeyValueMurelRemotePlanStore : IMurelRemotePlanStore
{
    /// <summary>
    /// Part of the persisted key: changing it, or the suffixes in KeyOf, makes plans stored by
    /// earlier launches unreachable.
    /// </summary>
    public const string KEY_PREFIX = "TQ_MUREL_REMOTE_PLAN_";

    public static string KeyOf(MurelAdFormat format) => KEY_PREFIX + (format == MurelAdFormat.Rewarded ? "REWARDED" : "INTERSTITIAL");

    public string? Load(MurelAdFormat format)
    {
        var store = KeyValueStore.Current;
        string key = KeyOf(format);
        // HasKey comes first so that an absent entry gives null and not the "" fallback.
        return store.HasKey(key) ? store.GetString(key, "") : null;
    }

    public void Save(MurelAdFormat format, string json)
    {
        var store = KeyValueStore.Current;
        store.SetString(KeyOf(format), json);
        // Flushed at once so the adopted plan does not wait for some later write to reach storage.
        store.Flush();
    }

    public void Delete(MurelAdFormat format)
    {
        var store = KeyValueStore.Current;
        string key = KeyOf(format);
        // Returning early on an absent key spares a flush, which matters because the clearing
        // paths call Delete without checking first.
        if (!store.HasKey(key)) return;
        store.DeleteKey(key);
        store.Flush();
    }
}

/// <summary>The remote document "tq_murel_plan": its reader and the writer tools use.</summary>
public static class MurelRemotePlanJson
{
    public const string ROOT_KEY = "ad";
    public const string ANDROID_KEY = "android";
    public const string IOS_KEY = "ios";
    public const string STYLE_INTERSTITIAL = "interstitial";
    public const string STYLE_REWARD = "reward";

    /// <summary>
    /// Reads only the node of the requested platform. Failures come back in the result: a broken
    /// document leaves isParsed false, while a broken format is marked Invalid without affecting
    /// the other one.
    /// </summary>
    public static MurelRemoteParseResult Parse(string? json, bool isIOS)
    {
        var result = new MurelRemoteParseResult();
        JsonDocument doc;
        try
        {
            // Null becomes an empty text, which is not valid JSON, so it takes the same error path
            // as malformed input.
            doc = JsonDocument.Parse(json ?? "");
        }
        catch (JsonException e)
        {
            result.error = "不是合法 JSON：" + e.Message;
            return result;
        }
        // The elements read below belong to this document and are unusable once it is disposed;
        // ReadTiers therefore copies ids and prices out into its own units.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                result.error = "不是合法 JSON：the document is not an object";
                return result;
            }
            if (!root.TryGetProperty(ROOT_KEY, out var ad) || ad.ValueKind != JsonValueKind.Object)
            {
                result.error = "缺少 ad 对象";
                return result;
            }
            result.isParsed = true;
            // An absent platform key and a malformed one differ: with no "android" key Apply
            // clears both formats, but "android": null is present without being an array, so both
            // become Invalid and adopted plans stay.
            if (!ad.TryGetProperty(isIOS ? IOS_KEY : ANDROID_KEY, out var platform)) return result;
            result.isPlatformPresent = true;
            if (platform.ValueKind != JsonValueKind.Array)
            {
                foreach (var f in new[] { result.interstitial, result.rewarded })
                {
                    f.status = MurelRemoteFormatStatus.Invalid;
                    f.error = "平台节点不是数组";
                }
                return result;
            }
            foreach (var entry in platform.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object)
                {
                    result.warnings.Add("忽略非对象的条目");
                    continue;
                }
                // A missing ad_style and one that is not a string both become null and are
                // reported as missing.
                string? style = entry.TryGetProperty("ad_style", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
                // The match is exact and case-sensitive. An entry with "Reward" is skipped with a
                // warning, and if no other entry fills that format it stays Missing.
                MurelRemoteFormatResult? target = style switch
                {
                    STYLE_INTERSTITIAL => result.interstitial,
                    STYLE_REWARD => result.rewarded,
                    _ => null,
                };
                if (target is null)
                {
                    result.warnings.Add("忽略不支持的 ad_style：" + (style ?? "(缺失)"));
                    continue;
                }
                // The first entry of a style wins even when it was Invalid, so a valid duplicate
                // further down does not rescue it.
                if (target.status != MurelRemoteFormatStatus.Missing)
                {
                    result.warnings.Add(style + " 出现多条，只取第一条");
                    continue;
                }
                if (ReadTiers(entry, out var units, out var error))
                {
                    target.status = MurelRemoteFormatStatus.Present;
                    target.units = units;
                }
                else
                {
                    target.status = MurelRemoteFormatStatus.Invalid;
                    target.error = error;
                }
            }
        }
        return result;
    }

    /// <summary>
    /// All or nothing: one bad tier rejects the format's whole list and units stays empty. With
    /// three tiers where the second has "value": "5", the error names tier 2 and the third is not
    /// looked at.
    /// </summary>
    private static bool ReadTiers(JsonElement entry, out MurelAdUnitConfig[] units, out string? error)
    {
        units = [];
        error = null;
        if (!entry.TryGetProperty("tiers", out var tiers) || tiers.ValueKind != JsonValueKind.Array)
        {
            error = "tiers 不是数组";
            return false;
        }
        var list = new List<MurelAdUnitConfig>();
        // Counts from one, for the tier number in error texts.
        int n = 0;
        foreach (var tier in tiers.EnumerateArray())
        {
            n++;
            if (tier.ValueKind != JsonValueKind.Object || !tier.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String)
            {
                error = string.Format(CultureInfo.InvariantCulture, "第{0}档 id 不是字符串", n);
                return false;
            }
            if (!tier.TryGetProperty("value", out var value) || value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var ecpm))
            {
                error = string.Format(CultureInfo.InvariantCulture, "第{0}档 value 不是数字", n);
                return false;
            }
            list.Add(new MurelAdUnitConfig { unitId = id.GetString(), csEcpm = ecpm });
        }
        units = list.ToArray();
        return true;
    }

    /// <summary>The document for both platforms, indented, each format only when its list has units.</summary>
    public static string Build(IReadOnlyList<MurelAdUnitConfig?>? androidInterstitial, IReadOnlyList<MurelAdUnitConfig?>? androidRewarded,
        IReadOnlyList<MurelAdUnitConfig?>? iosInterstitial, IReadOnlyList<MurelAdUnitConfig?>? iosRewarded)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteStartObject(ROOT_KEY);
            // Both platform arrays are written even when empty, so Parse finds the platform and
            // treats a left-out format as Missing.
            WritePlatform(w, ANDROID_KEY, androidInterstitial, androidRewarded);
            WritePlatform(w, IOS_KEY, iosInterstitial, iosRewarded);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WritePlatform(Utf8JsonWriter w, string name, IReadOnlyList<MurelAdUnitConfig?>? inter, IReadOnlyList<MurelAdUnitConfig?>? reward)
    {
        w.WriteStartArray(name);
        WriteEntry(w, STYLE_INTERSTITIAL, inter);
        WriteEntry(w, STYLE_REWARD, reward);
        w.WriteEndArray();
    }

    private static void WriteEntry(Utf8JsonWriter w, string style, IReadOnlyList<MurelAdUnitConfig?>? units)
    {
        // An empty list writes no entry at all. An entry with an empty tiers array would be read
        // back as Present instead of Missing.
        if (units is null || units.Count == 0) return;
        w.WriteStartObject();
        w.WriteString("ad_style", style);
        w.WriteStartArray("tiers");
        foreach (var u in units)
        {
            w.WriteStartObject();
            // A null unit or id is written as "" so the entry keeps its position in the list.
            w.WriteString("id", u?.unitId?.Trim() ?? "");
            double v = u?.csEcpm ?? 0;
            // Whole prices below 1e15 are written as integers, the rest as doubles, and non-finite
            // ones as 0 because JSON has no form for them: 12.0 gives 12, 12.5 stays 12.5, NaN
            // gives 0.
            if (Math.Abs(v) < 1e15 && v == Math.Floor(v)) w.WriteNumber("value", (long)v);
            else if (double.IsFinite(v)) w.WriteNumber("value", v);
            else w.WriteNumber("value", 0);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}

/// <summary>
/// ValueMissing is a successful answer that the remote has no plan, and it clears the store;
/// FetchFailed means nothing is known, and the store is left alone.
/// </summary>
public enum MurelRemoteFetchOutcome
{
    FetchFailed = 0,
    ValueMissing = 1,
    ValuePresent = 2,
}

public enum MurelRemoteAdoptDecision
{
    Adopt = 0,
    KeepSameVersion = 1,
    KeepWithinWindow = 2,
}

/// <summary>When a remote plan is adopted, and what adopting does to the store.</summary>
public static class MurelRemotePlanPolicy
{
    /// <summary>
    /// 24 hours in milliseconds (24 × 60 × 60 × 1000). The log text in ApplyFormat spells out the
    /// 24 hours, so change both together.
    /// </summary>
    public const long ADOPT_INTERVAL_MS = 86400000;

    /// <summary>
    /// The order of checks matters: an unchanged version is kept even in dev mode, and dev mode
    /// skips only the waiting window. With the interval at 86400000, an age of 86399999 ms keeps
    /// the current plan and 86400000 adopts. An age of -1 wraps to the largest ulong and so adopts
    /// too.
    /// </summary>
    public static MurelRemoteAdoptDecision Decide(MurelRemotePlanRecord? current, MurelAdPlan candidate, long nowUtcMs, bool isDevMode)
    {
        if (current is null) return MurelRemoteAdoptDecision.Adopt;
        if (string.Equals(current.version, candidate.Version, StringComparison.Ordinal)) return MurelRemoteAdoptDecision.KeepSameVersion;
        if (isDevMode) return MurelRemoteAdoptDecision.Adopt;
        // Unsigned on purpose: a clock set back before the adoption adopts at once.
        return unchecked((ulong)(nowUtcMs - current.adoptedAtUtcMs)) < ADOPT_INTERVAL_MS ? MurelRemoteAdoptDecision.KeepWithinWindow : MurelRemoteAdoptDecision.Adopt;
    }

    /// <summary>
    /// Only ValuePresent gets past the switch. An unparseable document keeps what is stored, while
    /// one that parses but lacks the platform clears both formats.
    /// </summary>
    public static void Apply(IMurelRemotePlanStore store, MurelRemoteFetchOutcome outcome, string? json, bool isIOS,
        Func<MurelAdFormat, string?> localDefaultUnitId, long nowUtcMs, bool isDevMode, Action<string> log)
    {
        switch (outcome)
        {
            case MurelRemoteFetchOutcome.FetchFailed:
                log("拉取失败或 Firebase 未就绪，沿用已采纳的远程计划（没有则用本地档位）");
                return;
            case MurelRemoteFetchOutcome.ValueMissing:
                ClearAll(store, "远程没有 tq_murel_plan，回到本地档位", log);
                return;
        }
        var parsed = MurelRemotePlanJson.Parse(json, isIOS);
        // Warnings are logged before the parse checks and do not stop adoption.
        foreach (var warning in parsed.warnings) log("警告：" + warning);
        if (!parsed.isParsed)
        {
            log("tq_murel_plan 无法解析（" + parsed.error + "），不采纳，沿用已采纳的远程计划");
            return;
        }
        if (!parsed.isPlatformPresent)
        {
            ClearAll(store, "远程没有 " + (isIOS ? "ios" : "android") + " 平台，回到本地档位", log);
            return;
        }
        ApplyFormat(store, MurelAdFormat.Interstitial, parsed.interstitial, localDefaultUnitId(MurelAdFormat.Interstitial), nowUtcMs, isDevMode, log);
        ApplyFormat(store, MurelAdFormat.Rewarded, parsed.rewarded, localDefaultUnitId(MurelAdFormat.Rewarded), nowUtcMs, isDevMode, log);
    }

    /// <summary>
    /// Settles one format without touching the other. Its store changes are a delete when the
    /// format is absent, a save on adoption, and whatever LoadRecord removes as no longer valid.
    /// </summary>
    public static void ApplyFormat(IMurelRemotePlanStore store, MurelAdFormat format, MurelRemoteFormatResult remote, string? localDefault,
        long nowUtcMs, bool isDevMode, Action<string> log)
    {
        string name = MurelFormatProfile.Of(format).DisplayName;
        switch (remote.status)
        {
            case MurelRemoteFormatStatus.Missing:
                // Checked first so the clearing is logged only when there was something to clear.
                if (!string.IsNullOrEmpty(store.Load(format)))
                {
                    store.Delete(format);
                    log(name + " 远程没有该类型，清除已采纳，回到本地档位");
                }
                return;
            case MurelRemoteFormatStatus.Invalid:
                log(name + " 远程档位不合法（" + remote.error + "），不采纳");
                return;
        }
        // Parsing checked only JSON types; the builder judges the tiers together with the local
        // default unit and supplies the version that Decide compares.
        var built = MurelPlanBuilder.BuildRemote(remote.units, localDefault);
        if (built.plan is not { } candidate)
        {
            log(name + " 远程档位不合法（" + built.validation?.Describe() + "），不采纳");
            return;
        }
        // LoadRecord deletes a stored plan that no longer validates and returns null, so an
        // outdated record cannot hold back the candidate and the adoption is logged as a first
        // one.
        var current = MurelRemotePlan.LoadRecord(store, format, localDefault);
        switch (Decide(current, candidate, nowUtcMs, isDevMode))
        {
            case MurelRemoteAdoptDecision.KeepWithinWindow:
                // current is not null here, since Decide returns Adopt for null. An age of 5400000
                // ms is logged as 1.5 hours. The candidate is not stored, so it needs a later
                // fetch to be adopted.
                double hours = (nowUtcMs - current!.adoptedAtUtcMs) / 3600000.0;
                log(name + " 远程档位有变化（" + candidate.Version + "），距上次采纳 " + hours.ToString("0.#", CultureInfo.InvariantCulture)
                    + " 小时，未满 24 小时，继续用 " + current.version);
                return;
            // The adoption time is not renewed, so the window runs from the last real change and
            // not from the last fetch.
            case MurelRemoteAdoptDecision.KeepSameVersion:
                log(name + " 远程档位未变化（" + candidate.Version + "）");
                return;
        }
        // Saves the raw units with the version built from them; LoadRecord depends on this pair
        // matching when it rebuilds.
        store.Save(format, new MurelRemotePlanRecord { tiers = remote.units, adoptedAtUtcMs = nowUtcMs, version = candidate.Version }.ToJson());
        log(string.Format(CultureInfo.InvariantCulture, "{0} 采纳远程档位 版本={1} 档数={2}{3}，立即生效（无展示事务时下一帧切换）",
            name, candidate.Version, remote.units.Length, current is null ? "（首次）" : "（替换 " + current.version + "）"));
    }

    /// <summary>
    /// Deletes both formats and logs the reason even if nothing was stored.
    /// </summary>
    public static void ClearAll(IMurelRemotePlanStore store, string reason, Action<string> log)
    {
        store.Delete(MurelAdFormat.Interstitial);
        store.Delete(MurelAdFormat.Rewarded);
        log(reason);
    }
}

/// <summary>
/// The remote tier plan: a document in remote configuration may replace the paid tiers of a format
/// (never its default unit). An adopted plan is stored and serves as that format's runtime plan,
/// also in later launches, until a newer one, a document without it, or a changed local default.
/// </summary>
public static partial class MurelRemotePlan
{
    public const string REMOTE_CONFIG_KEY = "tq_murel_plan";
    public const string TAG = "MurelRemote";

    private static IMurelRemotePlanStore s_store = new KeyValueMurelRemotePlanStore();

    /// <summary>The store in use; tests hand in their own.</summary>
    public static IMurelRemotePlanStore Store
    {
        // Only ApplyFetched reads this field here; the other methods work on the store passed to
        // them, so callers must pass the same one for both paths to see the same plans.
        get => s_store;
        set => s_store = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The message is logged either way; the switch only selects the dev channel or the ordinary
    /// log.
    /// </summary>
    public static void Dev(string message)
    {
        if (TQLog.IsDevLogEnabled) TQLog.LogDev("[AdDev]", "竞价远程 " + message);
        else TQLog.Log(TAG, message);
    }

    /// <summary>
    /// An unreadable source counts as a failed fetch even if the fetch succeeded, because reporting
    /// ValueMissing would delete adopted plans without evidence that the remote dropped them.
    /// </summary>
    public static MurelRemoteFetchOutcome ResolveOutcome(bool isFetchSuccess, bool isSourceReadable, bool hasRemoteValue) =>
        !(isFetchSuccess && isSourceReadable) ? MurelRemoteFetchOutcome.FetchFailed
        : hasRemoteValue ? MurelRemoteFetchOutcome.ValuePresent : MurelRemoteFetchOutcome.ValueMissing;

    /// <summary>
    /// The fetch's completion over the provider's two answers; true when the coordinators should be
    /// told to reload. Nothing escapes: a failure is one error line and no reload.
    /// </summary>
    public static bool ApplyFetched(bool isSuccess, TryGetHasRemoteValue hasRemoteValue, Func<string, string?> getConfig, Func<MurelAdFormat, string?> localDefaultUnitId,
        long nowUtcMs, bool isDevMode)
    {
        try
        {
            bool has = false;
            // The provider is asked only after a successful fetch; otherwise has stays false and
            // the outcome is FetchFailed.
            bool readable = isSuccess && hasRemoteValue(REMOTE_CONFIG_KEY, out has);
            var outcome = ResolveOutcome(isSuccess, readable, has);
            string? text = outcome == MurelRemoteFetchOutcome.ValuePresent ? getConfig(REMOTE_CONFIG_KEY) : null;
            MurelRemotePlanPolicy.Apply(s_store, outcome, text, false, localDefaultUnitId, nowUtcMs, isDevMode, Dev);
            // True means the remote gave an answer, not that the store changed: an unchanged
            // version or an unparseable document also returns true.
            return outcome != MurelRemoteFetchOutcome.FetchFailed;
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "Apply remote plan failed: " + e);
            return false;
        }
    }

    public delegate bool TryGetHasRemoteValue(string key, out bool hasValue);

    /// <summary>The stored record while it still validates against the local default; otherwise it is deleted.</summary>
    public static MurelRemotePlanRecord? LoadRecord(IMurelRemotePlanStore store, MurelAdFormat format, string? localDefaultUnitId)
    {
        string? text = store.Load(format);
        if (string.IsNullOrEmpty(text)) return null;
        var record = MurelRemotePlanRecord.FromJson(text);
        if (record is null)
        {
            store.Delete(format);
            TQLog.LogW(TAG, MurelFormatProfile.Of(format).DisplayName + " stored remote plan unreadable, deleted");
            return null;
        }
        var built = MurelPlanBuilder.BuildRemote(record.tiers, localDefaultUnitId);
        // Accepted tiers are not enough. The rebuilt version must equal the stored one, so a
        // record whose tiers now build to a different plan is dropped as well.
        if (built.plan is null || !string.Equals(built.plan.Version, record.version, StringComparison.Ordinal))
        {
            store.Delete(format);
            TQLog.LogW(TAG, MurelFormatProfile.Of(format).DisplayName + " stored remote plan " + record.version + " no longer validates ("
                + (built.plan is null ? built.validation?.Describe() : "version " + built.plan.Version) + "), deleted");
            return null;
        }
        return record;
    }

    /// <summary>
    /// Returns the plan a format should run with: the adopted one if it still builds, otherwise the
    /// local result unchanged.
    /// </summary>
    public static MurelPlanBuildResult ResolveRuntimePlan(IMurelRemotePlanStore store, bool isRemoteEnabled, MurelAdFormat format, MurelPlanBuildResult local)
    {
        if (!isRemoteEnabled)
        {
            // With remote plans off, both formats are cleared whichever one was asked for, so
            // switching them on again starts without an old plan.
            store.Delete(MurelAdFormat.Interstitial);
            store.Delete(MurelAdFormat.Rewarded);
            return local;
        }
        var record = LoadRecord(store, format, local.validation?.DefaultUnitId);
        if (record is not null)
        {
            // LoadRecord returns only the record, so the plan is built again here, against the
            // same default unit it was just checked with.
            var built = MurelPlanBuilder.BuildRemote(record.tiers, local.validation?.DefaultUnitId);
            if (built.plan is not null) return built;
        }
        return local;
    }

    /// <summary>
    /// Returns true whenever remote plans are inactive, even if nothing was stored; the log line
    /// appears only when a plan was really removed.
    /// </summary>
    public static bool ClearIfInactive(IMurelRemotePlanStore store, bool isActive, Action<string> log)
    {
        if (isActive) return false;
        // Must be read before the deletes, which would make it false in every case.
        bool stored = !string.IsNullOrEmpty(store.Load(MurelAdFormat.Interstitial)) || !string.IsNullOrEmpty(store.Load(MurelAdFormat.Rewarded));
        store.Delete(MurelAdFormat.Interstitial);
        store.Delete(MurelAdFormat.Rewarded);
        if (stored) log("远程开关关闭或本机不走竞价，清除已采纳的远程计划");
        return true;
    }

    /// <summary>Remote plans apply: the switch is on, a format uses the coordinator, and the device is not a low-memory one.</summary>
    public static bool IsActive(bool isRemoteSwitchOn, bool isAnyFormatEnabled, long deviceMemoryMB) =>
        isRemoteSwitchOn && isAnyFormatEnabled && !(deviceMemoryMB > 0 && deviceMemoryMB <= 3072);

    public static long NowUtcMs() => Burrowkeeps.Engine.GameClock.UtcNow.ToUnixTimeMilliseconds();
}
