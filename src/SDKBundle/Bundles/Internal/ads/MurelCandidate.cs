/*
 * Holds one loaded advert: its load identity, bridge token, price and the flags that decide
 * whether it may be chosen. Identity is fixed at construction, while the token, ad information and
 * plan index can be replaced during its life. Revenue is derived from the ad information through
 * SetAdInfo, and the eCPM properties are computed from it on each read.
 */
using System.Globalization;
using Burrowkeeps.Services;

namespace Quorvane.Bundles.Internal;

/// <summary>One loaded advert instance that a coordinator holds through the native bridge.</summary>
public sealed class MurelCandidate
{
    /// <summary>
    /// Tokens this instance had before ReplaceToken, oldest first, kept so that HadToken still
    /// recognises them.
    /// </summary>
    private readonly List<string> m_retiredTokens = new();

    public MurelCandidate(long generation, string requestId, string unitId, int planIndex, long loadSequence, long originCycleId,
        long loadedAtUtcMs, string adToken, AdInfo? adInfo)
    {
        Generation = generation;
        RequestId = requestId;
        UnitId = unitId;
        PlanIndex = planIndex;
        LoadSequence = loadSequence;
        OriginCycleId = originCycleId;
        LoadedAtUtcMs = loadedAtUtcMs;
        AdToken = adToken;
        SetAdInfo(adInfo);
    }

    public long Generation { get; }
    public string RequestId { get; }
    public string UnitId { get; }
    public int PlanIndex { get; private set; }
    public long LoadSequence { get; }
    public long OriginCycleId { get; }
    public long LoadedAtUtcMs { get; }
    public string AdToken { get; private set; }
    public AdInfo? AdInfo { get; private set; }
    /// <summary>Revenue of one impression; -1 without ad information.</summary>
    public double Revenue { get; private set; }
    public bool IsFailed { get; set; }
    public bool IsConsumed { get; set; }
    public bool IsRetired { get; set; }
    public long ReservedAttemptId { get; set; }

    public bool HasComparableValue => CsMaxPolicy.IsComparableRevenue(Revenue);
    /// <summary>
    /// Reads -1 when the revenue is not comparable; RawValueEcpm converts the revenue without that
    /// check.
    /// </summary>
    public double ValueEcpm => HasComparableValue ? CsMaxPolicy.ToEcpm(Revenue) : -1;
    public double RawValueEcpm => CsMaxPolicy.ToEcpm(Revenue);
    /// <summary>
    /// A ReservedAttemptId of 0 means that no show attempt holds the candidate.
    /// </summary>
    public bool IsSelectable => !IsFailed && !IsConsumed && !IsRetired && ReservedAttemptId == 0;

    /// <summary>
    /// Sets AdInfo and Revenue together so that they cannot disagree; null information gives a
    /// revenue of -1.
    /// </summary>
    public void SetAdInfo(AdInfo? record)
    {
        AdInfo = record;
        Revenue = record?.Revenue ?? -1;
    }

    public void RebindPlanIndex(int index) => PlanIndex = index;

    public bool OwnsToken(string? token) => string.Equals(AdToken, token, StringComparison.Ordinal);

    /// <summary>
    /// After ReplaceToken changes "A" to "B", OwnsToken("A") is false but HadToken("A") is still
    /// true.
    /// </summary>
    public bool HadToken(string? token)
    {
        if (OwnsToken(token)) return true;
        foreach (var t in m_retiredTokens)
            if (string.Equals(t, token, StringComparison.Ordinal)) return true;
        return false;
    }

    public void ReplaceToken(string newToken, AdInfo? newRecord)
    {
        // The old token must be saved before the next line overwrites it.
        m_retiredTokens.Add(AdToken);
        AdToken = newToken;
        SetAdInfo(newRecord);
    }

    public override string ToString() => AdToken + "(unit=" + UnitId + ",gen=" + Generation.ToString(CultureInfo.InvariantCulture)
        + ",rev=" + Revenue.ToString(CultureInfo.InvariantCulture) + ")";
}
