namespace Quorvane.Bundles.Internal;

/// <summary>The fixed rules of the price-tier coordinator; every operation is pure.</summary>
public static class CsMaxPolicy
{
    public const int SELECTION_BUDGET = 3;
    public const int BACKOFF_FIRST_SECONDS = 2;
    public const int BACKOFF_MAX_SECONDS = 32;
    public const long CACHE_EXPIRE_MS = 1800000;

    /// <summary>30 minutes or more; a clock set back before the load never expires it.</summary>
    public static bool IsCacheExpired(long loadedAtUtcMs, long nowUtcMs) => nowUtcMs - loadedAtUtcMs > CACHE_EXPIRE_MS - 1;

    public static double ToEcpm(double revenue) => revenue * 1000;

    public static bool IsComparableRevenue(double revenue) => revenue >= 0 && double.IsFinite(revenue);

    public static bool IsRecordableValue(double valueEcpm) => double.IsFinite(valueEcpm);

    public static int BudgetRemaining(int issuedRequestCount) => Math.Max(0, SELECTION_BUDGET - issuedRequestCount);

    public static int NextBackoffSeconds(int currentSeconds) =>
        currentSeconds < 1 ? BACKOFF_FIRST_SECONDS : (int)Math.Min(BACKOFF_MAX_SECONDS, 2L * currentSeconds);

    public static int SelectStartIndex(MurelAdPlan plan, IReadOnlyList<MurelFillRecord>? historyByValueDesc) =>
        SelectStartIndex(plan, historyByValueDesc, out _);

    /// <summary>The tier of the best-paying recent fill the plan still holds, else the default tier.</summary>
    public static int SelectStartIndex(MurelAdPlan plan, IReadOnlyList<MurelFillRecord>? historyByValueDesc, out MurelFillRecord? matched)
    {
        matched = null;
        if (historyByValueDesc is null) return plan.Count - 1;
        foreach (var record in historyByValueDesc)
        {
            if (record is null) continue;
            for (int i = plan.Count - 1; i >= 0; i--)
            {
                if (!string.Equals(plan[i].UnitId, record.unitId, StringComparison.Ordinal)) continue;
                matched = record;
                return i;
            }
        }
        return plan.Count - 1;
    }

    /// <summary>The nearest higher tier whose threshold is above the best eCPM, or -1.</summary>
    public static int FindUpgradeIndex(MurelAdPlan plan, int bestPlanIndex, double bestEcpm)
    {
        if (bestPlanIndex < 0 || bestPlanIndex >= plan.Count) return -1;
        for (int i = bestPlanIndex - 1; i >= 0; i--)
            if (bestEcpm < plan[i].CsEcpm) return i;
        return -1;
    }

    /// <summary>
    /// Priced candidates by eCPM, unpriced ones by tier; an unpriced one wins only from a strictly higher
    /// tier. Ties go to the higher tier, then the older load.
    /// </summary>
    public static MurelCandidate? SelectBest(IReadOnlyList<MurelCandidate> readyPool)
    {
        MurelCandidate? priced = null, unpriced = null;
        for (int i = 0; i < readyPool.Count; i++)
        {
            var c = readyPool[i];
            if (c.RawValueEcpm > 0)
            {
                if (priced is null || ComparePositive(c, priced) < 0) priced = c;
            }
            else if (unpriced is null || CompareTierThenOlder(c, unpriced) < 0)
            {
                unpriced = c;
            }
        }
        if (unpriced is null) return priced;
        if (priced is null) return unpriced;
        return unpriced.PlanIndex < priced.PlanIndex ? unpriced : priced;
    }

    public static int ComparePositive(MurelCandidate a, MurelCandidate b)
    {
        int byValue = b.RawValueEcpm.CompareTo(a.RawValueEcpm);
        return byValue != 0 ? byValue : CompareTierThenOlder(a, b);
    }

    public static int CompareTierThenOlder(MurelCandidate a, MurelCandidate b)
    {
        int byTier = a.PlanIndex.CompareTo(b.PlanIndex);
        return byTier != 0 ? byTier : a.LoadSequence.CompareTo(b.LoadSequence);
    }
}
