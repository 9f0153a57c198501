using System.Globalization;
using System.Text;

namespace Quorvane.Bundles.Internal;

/// <summary>The full-screen formats a price-tier coordinator serves.</summary>
public enum MurelAdFormat
{
    Interstitial = 0,
    Rewarded = 1,
}

/// <summary>The constants of one format's coordinator.</summary>
public sealed class MurelFormatProfile
{
    /// <summary>Rewarded ids start here, so the two formats' generations and attempts never meet at the bridge.</summary>
    public const long REWARDED_ID_BASE = 1L << 40;

    public static readonly MurelFormatProfile Interstitial = new(MurelAdFormat.Interstitial, "竞价插屏", "[MurelInter]", "TQ_MUREL_INTER_FILL_HISTORY", 3, 0);
    public static readonly MurelFormatProfile Rewarded = new(MurelAdFormat.Rewarded, "竞价激励", "[MurelRV]", "TQ_MUREL_RV_FILL_HISTORY", 5, REWARDED_ID_BASE);

    private MurelFormatProfile(MurelAdFormat format, string displayName, string logTag, string historyPrefsKey, int historyMaxRecords, long idBase)
    {
        Format = format;
        DisplayName = displayName;
        LogTag = logTag;
        HistoryPrefsKey = historyPrefsKey;
        HistoryMaxRecords = historyMaxRecords;
        IdBase = idBase;
    }

    public MurelAdFormat Format { get; }
    public string DisplayName { get; }
    public string LogTag { get; }
    public string HistoryPrefsKey { get; }
    public int HistoryMaxRecords { get; }
    public long IdBase { get; }

    public static MurelFormatProfile Of(MurelAdFormat format) => format == MurelAdFormat.Rewarded ? Rewarded : Interstitial;
}

/// <summary>One tier of a plan: a mediation unit and the eCPM it must beat.</summary>
public sealed class MurelPlanEntry
{
    public MurelPlanEntry(string unitId, double csEcpm, int index, bool isDefault)
    {
        UnitId = unitId;
        CsEcpm = csEcpm;
        Index = index;
        IsDefault = isDefault;
    }

    public string UnitId { get; }
    public double CsEcpm { get; }
    public int Index { get; }
    public bool IsDefault { get; }
}

/// <summary>
/// Tiers from the highest threshold down to the default unit (threshold 0), which always exists. The
/// version is a hash of units and thresholds, so equal plans compare equal whatever their source.
/// </summary>
public sealed class MurelAdPlan
{
    public const string SOURCE_SETTINGS = "SDKSettings";
    public const string SOURCE_LEGACY_FALLBACK = "LegacyUnitFallback";
    public const string SOURCE_PLAN_TAIL_FALLBACK = "PlanTailFallback";
    public const string SOURCE_REMOTE = "Remote";

    private readonly MurelPlanEntry[] m_entries;

    private MurelAdPlan(MurelPlanEntry[] entries, string source)
    {
        if (entries.Length == 0) throw new ArgumentException("a plan needs at least its default tier", nameof(entries));
        m_entries = entries;
        Source = source;
        Version = ComputeVersion(entries);
    }

    public string Version { get; }
    public string Source { get; }
    public int Count => m_entries.Length;
    public MurelPlanEntry this[int index] => m_entries[index];
    public MurelPlanEntry Default => m_entries[^1];

    public static MurelAdPlan Create(IReadOnlyList<string> unitIds, IReadOnlyList<double> thresholds, string source)
    {
        var entries = new MurelPlanEntry[unitIds.Count];
        for (int i = 0; i < entries.Length; i++) entries[i] = new MurelPlanEntry(unitIds[i], thresholds[i], i, i == entries.Length - 1);
        return new MurelAdPlan(entries, source);
    }

    public static MurelAdPlan CreateSingle(string unitId, string source) => new([new MurelPlanEntry(unitId, 0, 0, true)], source);

    public int IndexOf(string? unitId)
    {
        for (int i = 0; i < m_entries.Length; i++)
            if (string.Equals(m_entries[i].UnitId, unitId, StringComparison.Ordinal)) return i;
        return -1;
    }

    public bool IsDefaultUnit(string? unitId) => string.Equals(Default.UnitId, unitId, StringComparison.Ordinal);

    /// <summary>32-bit FNV-1a over "unit=threshold;" of every tier, as eight lower-case hex digits.</summary>
    public static string ComputeVersion(IReadOnlyList<MurelPlanEntry> entries)
    {
        var text = new StringBuilder();
        for (int i = 0; i < entries.Count; i++)
            text.Append(entries[i].UnitId).Append('=').Append(RoundTrip(entries[i].CsEcpm)).Append(';');
        return Fnv1a(text.ToString()).ToString("x8", CultureInfo.InvariantCulture);
    }

    public static uint Fnv1a(string text)
    {
        uint hash = 2166136261;
        foreach (char c in text)
        {
            hash ^= c;
            hash *= 16777619;
        }
        return hash;
    }

    /// <summary>
    /// G15 when it reads back exactly, else G17. The runtime's "R" gives the shortest form instead,
    /// which differs for values such as 1/3, so the versions of stored plans would change.
    /// </summary>
    public static string RoundTrip(double value)
    {
        string g15 = value.ToString("G15", CultureInfo.InvariantCulture);
        if (double.TryParse(g15, NumberStyles.Float, CultureInfo.InvariantCulture, out var back) && back.Equals(value)) return g15;
        return value.ToString("G17", CultureInfo.InvariantCulture);
    }
}

/// <summary>What validating a unit list found, and the unit to fall back to.</summary>
public sealed class MurelPlanValidation
{
    public List<string> Errors { get; } = new();
    public bool IsPlanValid { get; set; }
    public string? DefaultUnitId { get; set; }
    public string? DefaultSource { get; set; }
    public bool HasValidDefault => !string.IsNullOrEmpty(DefaultUnitId);

    public void AddError(string message) => Errors.Add(message);

    public string Describe() => Errors.Count == 0 ? "OK" : string.Join("；", Errors);
}

/// <summary>What a plan provider hands a coordinator each time it asks.</summary>
public sealed class MurelPlanBuildResult
{
    public MurelAdPlan? plan;
    public MurelPlanValidation? validation;

    public MurelPlanBuildResult(MurelAdPlan? plan, MurelPlanValidation? validation)
    {
        this.plan = plan;
        this.validation = validation;
    }
}

/// <summary>Builds plans from the settings' unit lists and from remote tier lists.</summary>
public static class MurelPlanBuilder
{
    /// <summary>Another ad network's unit ids look like this; they are never units of the mediation service.</summary>
    public const string ADMOB_ID_MARK = "ca-app-pub";

    public static bool IsUsableUnitId(string? unitId)
    {
        string? id = unitId?.Trim();
        return !string.IsNullOrEmpty(id) && !id.Contains(ADMOB_ID_MARK, StringComparison.Ordinal);
    }

    public static bool IsFiniteNonNegative(double value) => value >= 0 && double.IsFinite(value);

    public static MurelPlanBuildResult Build(IReadOnlyList<MurelAdUnitConfig?>? units, string? legacyUnitId)
    {
        var validation = Validate(units, legacyUnitId, out var ids, out var thresholds);
        if (validation.IsPlanValid) return new(MurelAdPlan.Create(ids, thresholds, MurelAdPlan.SOURCE_SETTINGS), validation);
        if (validation.HasValidDefault) return new(MurelAdPlan.CreateSingle(validation.DefaultUnitId!, validation.DefaultSource!), validation);
        return new(null, validation);
    }

    /// <summary>A remote list may change the paid tiers but never the default unit; it never becomes a fallback plan.</summary>
    public static MurelPlanBuildResult BuildRemote(IReadOnlyList<MurelAdUnitConfig?>? units, string? localDefaultUnitId)
    {
        var validation = Validate(units, null, out var ids, out var thresholds);
        string? local = localDefaultUnitId?.Trim();
        if (validation.IsPlanValid && (local is null || !string.Equals(ids[^1], local, StringComparison.Ordinal)))
        {
            validation.AddError("末档 ID 与本地默认 ID 不同");
            validation.IsPlanValid = false;
        }
        if (!validation.IsPlanValid) return new(null, validation);
        return new(MurelAdPlan.Create(ids, thresholds, MurelAdPlan.SOURCE_REMOTE), validation);
    }

    private static MurelPlanValidation Validate(IReadOnlyList<MurelAdUnitConfig?>? units, string? legacyUnitId, out List<string> ids, out List<double> thresholds)
    {
        var v = new MurelPlanValidation();
        ids = new List<string>();
        thresholds = new List<double>();
        if (units is null || units.Count == 0)
        {
            v.AddError("计划为空");
        }
        else
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < units.Count; i++)
            {
                var item = units[i];
                int n = i + 1;
                string id = item?.unitId?.Trim() ?? "";
                double threshold = item is null ? double.NaN : item.csEcpm;
                if (!IsUsableUnitId(id)) v.AddError(string.Format(CultureInfo.InvariantCulture, "第{0}项 ID 为空或不是 MAX 广告位", n));
                else if (!seen.Add(id)) v.AddError(string.Format(CultureInfo.InvariantCulture, "第{0}项 ID 重复", n));
                if (!IsFiniteNonNegative(threshold)) v.AddError(string.Format(CultureInfo.InvariantCulture, "第{0}项阈值必须是有限非负数", n));
                else if (i > 0 && IsFiniteNonNegative(thresholds[i - 1]) && !(threshold < thresholds[i - 1]))
                    v.AddError(string.Format(CultureInfo.InvariantCulture, "第{0}项阈值必须严格小于上一项（按高→低排列）", n));
                ids.Add(id);
                thresholds.Add(threshold);
            }
            if (!(thresholds[^1] == 0)) v.AddError("末项（默认 ID）阈值必须为 0");
        }
        v.IsPlanValid = v.Errors.Count == 0;
        if (v.IsPlanValid)
        {
            v.DefaultUnitId = ids[^1];
            v.DefaultSource = MurelAdPlan.SOURCE_SETTINGS;
        }
        else if (IsUsableUnitId(legacyUnitId))
        {
            v.DefaultUnitId = legacyUnitId!.Trim();
            v.DefaultSource = MurelAdPlan.SOURCE_LEGACY_FALLBACK;
        }
        else if (ids.Count > 0 && IsUsableUnitId(ids[^1]) && thresholds[^1] == 0)
        {
            v.DefaultUnitId = ids[^1];
            v.DefaultSource = MurelAdPlan.SOURCE_PLAN_TAIL_FALLBACK;
        }
        return v;
    }
}
