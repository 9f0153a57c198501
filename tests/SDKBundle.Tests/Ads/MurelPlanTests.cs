/*
 * Pins the rules by which a price-tiered ad plan is built and by which adverts are then loaded,
 * kept and chosen. MurelPlanBuilder turns a list of units into a MurelAdPlan whose thresholds fall
 * strictly to a default tier at 0, or reports the faults and, for local lists, may fall back to a
 * single unit. CsMaxPolicy works on such a plan with static functions: where to start, which tier
 * to try next, how long to back off and which candidate to show. The tests call these directly
 * with small plans, so the expected values can be worked out by hand.
 */
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests.Ads;

public sealed class MurelPlanTests
{
    private static List<MurelAdUnitConfig?> Units(params (string? id, double ecpm)[] items)
    {
        var list = new List<MurelAdUnitConfig?>();
        foreach (var (id, ecpm) in items) list.Add(new MurelAdUnitConfig { unitId = id, csEcpm = ecpm });
        return list;
    }

    [Fact]
    public void A_valid_list_gives_its_tiers_in_order_with_the_last_as_default()
    {
        // " A " is trimmed to "A", and the legacy unit "L" plays no part because the list is
        // valid.
        var r = MurelPlanBuilder.Build(Units((" A ", 10), ("B", 5), ("C", 0)), "L");
        var plan = r.plan!;
        Assert.Equal("OK", r.validation!.Describe());
        Assert.Equal(MurelAdPlan.SOURCE_SETTINGS, plan.Source);
        Assert.Equal(3, plan.Count);
        Assert.Equal("A", plan[0].UnitId);
        Assert.Equal("C", plan.Default.UnitId);
        Assert.True(plan.Default.IsDefault);
        Assert.False(plan[1].IsDefault);
        Assert.Equal(1, plan.IndexOf("B"));
        Assert.Equal(-1, plan.IndexOf("Z"));
        Assert.True(plan.IsDefaultUnit("C"));
    }

    /// <summary>
    /// A usable legacy unit comes first as a fallback, then the last unit of the list. The legacy
    /// unit " ca-app-pub-1 " is refused, so that row falls to "A". The tail itself must have a
    /// usable ID and a threshold of 0, so a last item at 1 leaves no plan. An infinite first
    /// threshold is reported once, with no extra order error for the 7 after it.
    /// </summary>
    public static TheoryData<(string? id, double ecpm)[], string?, string, string?, string?> Invalid => new()
    {
        // units, legacy unit, the validation text, the plan's single unit and its source (none: no plan)
        { [("A", 5), ("B", 5), ("C", 0)], "L", "第2项阈值必须严格小于上一项（按高→低排列）", "L", MurelAdPlan.SOURCE_LEGACY_FALLBACK },
        { [("A", 5), ("B", 5), ("C", 0)], null, "第2项阈值必须严格小于上一项（按高→低排列）", "C", MurelAdPlan.SOURCE_PLAN_TAIL_FALLBACK },
        { [("A", 5), ("B", 1)], "", "末项（默认 ID）阈值必须为 0", null, null },
        { [("A", 5), ("A", 0)], " ca-app-pub-1 ", "第2项 ID 重复", "A", MurelAdPlan.SOURCE_PLAN_TAIL_FALLBACK },
        { [("ca-app-pub-123/4", 5), ("", 0)], null, "第1项 ID 为空或不是 MAX 广告位；第2项 ID 为空或不是 MAX 广告位", null, null },
        { [("A", double.PositiveInfinity), ("B", 7), ("C", 0)], null, "第1项阈值必须是有限非负数", "C", MurelAdPlan.SOURCE_PLAN_TAIL_FALLBACK },
        { [("A", 3), ("B", double.NaN)], "L", "第2项阈值必须是有限非负数；末项（默认 ID）阈值必须为 0", "L", MurelAdPlan.SOURCE_LEGACY_FALLBACK },
        { [], "L", "计划为空", "L", MurelAdPlan.SOURCE_LEGACY_FALLBACK },
    };

    [Theory]
    [MemberData(nameof(Invalid))]
    public void An_invalid_list_reports_every_problem_and_falls_back(
        (string? id, double ecpm)[] units, string? legacy, string described, string? single, string? source)
    {
        var r = MurelPlanBuilder.Build(Units(units), legacy);
        Assert.False(r.validation!.IsPlanValid);
        Assert.Equal(described, r.validation.Describe());
        // Neither fallback was usable, so there is no plan, though the validation is still
        // returned.
        if (single is null)
        {
            Assert.Null(r.plan);
            return;
        }
        Assert.Equal(1, r.plan!.Count);
        Assert.Equal(single, r.plan.Default.UnitId);
        // A fallback plan has one tier, and that tier is the default, so its threshold is 0.
        Assert.Equal(0, r.plan.Default.CsEcpm);
        Assert.Equal(source, r.plan.Source);
    }

    [Fact]
    public void A_null_item_adds_both_errors_under_its_number()
    {
        // Errors are numbered by position from 1, so the null entry must keep its place and not be
        // filtered out before validation.
        var r = MurelPlanBuilder.Build([new MurelAdUnitConfig { unitId = "A", csEcpm = 4 }, null, new MurelAdUnitConfig { unitId = "C", csEcpm = 0 }], null);
        Assert.Equal("第2项 ID 为空或不是 MAX 广告位；第2项阈值必须是有限非负数", r.validation!.Describe());
        Assert.Null(MurelPlanBuilder.Build(null, null).plan);
    }

    /// <summary>
    /// The list ends on "D". The local ID is trimmed before the comparison, so " D " matches, while
    /// a missing local default refuses the list just as a different one does.
    /// </summary>
    [Theory]
    [InlineData(" D ", true, null)]
    [InlineData("E", false, "末档 ID 与本地默认 ID 不同")]
    [InlineData(null, false, "末档 ID 与本地默认 ID 不同")]
    public void A_remote_list_must_end_on_the_local_default(string? localDefault, bool adopted, string? error)
    {
        var r = MurelPlanBuilder.BuildRemote(Units(("R1", 8), ("D", 0)), localDefault);
        Assert.Equal(adopted, r.plan is not null);
        if (adopted) Assert.Equal(MurelAdPlan.SOURCE_REMOTE, r.plan!.Source);
        else Assert.Equal(error, r.validation!.Describe());
    }

    [Fact]
    public void An_invalid_remote_list_never_becomes_a_fallback_plan() =>
        Assert.Null(MurelPlanBuilder.BuildRemote(Units(("R1", 8), ("D", 2)), "D").plan);

    /// <summary>
    /// A null expectation means only that the hash must differ from the one in the first row:
    /// changing u2 to u3 is enough to give a new version.
    /// </summary>
    [Theory]
    [InlineData("15b70609", "u1", 5.0, "u2", 0.0)]
    [InlineData(null, "u1", 5.0, "u3", 0.0)]
    public void The_version_hashes_units_and_thresholds_whatever_the_source(string? expected, string a, double ea, string b, double eb)
    {
        var settings = MurelAdPlan.Create([a, b], [ea, eb], MurelAdPlan.SOURCE_SETTINGS);
        var remote = MurelAdPlan.Create([a, b], [ea, eb], MurelAdPlan.SOURCE_REMOTE);
        Assert.Equal(settings.Version, remote.Version);
        if (expected is not null) Assert.Equal(expected, settings.Version);
        else Assert.NotEqual("15b70609", settings.Version);
        Assert.Equal(8, settings.Version.Length);
    }

    [Fact]
    public void A_single_tier_plan_hashes_its_unit_at_zero()
    {
        var plan = MurelAdPlan.CreateSingle("X", MurelAdPlan.SOURCE_LEGACY_FALLBACK);
        Assert.Equal("f9ccff53", plan.Version);
        // The hashed text is the unit, an equals sign, the threshold and a semicolon; "x8" keeps
        // leading zeros, so a version is 8 characters long.
        Assert.Equal(MurelAdPlan.Fnv1a("X=0;").ToString("x8"), plan.Version);
    }

    /// <summary>
    /// The text form is part of the hash input, so another number format would change the version
    /// of an unchanged plan. One third must come out with 17 digits, one more than the shortest
    /// form that modern .NET prints by default.
    /// </summary>
    [Theory]
    [InlineData(12.5, "12.5")]
    [InlineData(3.0, "3")]
    [InlineData(0.0, "0")]
    [InlineData(0.00001, "1E-05")]
    [InlineData(1e15, "1E+15")]
    [InlineData(1.0 / 3, "0.33333333333333331")]
    public void Thresholds_enter_the_version_in_the_round_trip_form(double value, string text) =>
        Assert.Equal(text, MurelAdPlan.RoundTrip(value));

    [Fact]
    public void Each_format_has_its_own_constants()
    {
        Assert.Equal(1099511627776, MurelFormatProfile.Of(MurelAdFormat.Rewarded).IdBase);
        Assert.Equal(0, MurelFormatProfile.Of(MurelAdFormat.Interstitial).IdBase);
        // 7 is not a defined format, and the lookup answers with the interstitial profile instead
        // of throwing.
        Assert.Same(MurelFormatProfile.Interstitial, MurelFormatProfile.Of((MurelAdFormat)7));
        Assert.Equal("TQ_MUREL_RV_FILL_HISTORY", MurelFormatProfile.Rewarded.HistoryPrefsKey);
        Assert.Equal(5, MurelFormatProfile.Rewarded.HistoryMaxRecords);
    }
}

public sealed class CsMaxPolicyTests
{
    private static readonly MurelAdPlan Pqr = MurelAdPlan.Create(["P", "Q", "R"], [10, 5, 0], MurelAdPlan.SOURCE_SETTINGS);
    /// <summary>
    /// Gives each candidate its own number and token, so two built from the same arguments stay
    /// distinct.
    /// </summary>
    private static long s_sequence;

    /// <summary>
    /// Builds a candidate from a price per thousand: 8 becomes a revenue of 0.008. A negative price
    /// means no AdInfo at all, which is how the tests express an unpriced advert, while 0 is a real
    /// price of zero.
    /// </summary>
    private static MurelCandidate C(int tier, double ecpm, long sequence = 0)
    {
        double revenue = double.IsNaN(ecpm) ? double.NaN : ecpm < 0 ? -1 : ecpm / 1000;
        AdInfo? info = ecpm < 0 ? null : new AdInfo(AdFormat.Interstitial, "u", "net", revenue);
        return new MurelCandidate(++s_sequence, "r", "u" + tier, tier, sequence, 1, 0, "t" + s_sequence, info);
    }

    /// <summary>
    /// Anything below 1 is treated as 1, so 0 and -5 give 2. 20 would double to 40 and is held at
    /// 32, and int.MaxValue must reach the cap without overflowing.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(-5, 2)]
    [InlineData(1, 2)]
    [InlineData(3, 6)]
    [InlineData(16, 32)]
    [InlineData(20, 32)]
    [InlineData(32, 32)]
    [InlineData(int.MaxValue, 32)]
    public void Backoff_doubles_up_to_32(int current, int next) => Assert.Equal(next, CsMaxPolicy.NextBackoffSeconds(current));

    /// <summary>
    /// The remainder stops at 0, so 7 issued loads do not give -4.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    [InlineData(7, 0)]
    public void The_budget_is_three_loads(int issued, int remaining) => Assert.Equal(remaining, CsMaxPolicy.BudgetRemaining(issued));

    /// <summary>
    /// Times are in milliseconds and the limit is inclusive: 1800000 is exactly thirty minutes. If
    /// the clock reads earlier than the load time, the age is negative and the advert is kept.
    /// </summary>
    [Theory]
    [InlineData(0, 1799999, false)]
    [InlineData(0, 1800000, true)]
    [InlineData(1000, 0, false)]
    public void Adverts_expire_after_thirty_minutes(long loadedAt, long now, bool expired) =>
        Assert.Equal(expired, CsMaxPolicy.IsCacheExpired(loadedAt, now));

    /// <summary>
    /// Comparing needs a finite value of at least 0, recording only a finite one, so -1 may be
    /// recorded but never compared.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(0.004, true, true)]
    [InlineData(-1, false, true)]
    [InlineData(-1000, false, true)]
    [InlineData(double.NaN, false, false)]
    [InlineData(double.PositiveInfinity, false, false)]
    public void Comparable_and_recordable_values(double value, bool comparable, bool recordable)
    {
        Assert.Equal(comparable, CsMaxPolicy.IsComparableRevenue(value));
        Assert.Equal(recordable, CsMaxPolicy.IsRecordableValue(value));
    }

    [Fact]
    public void The_start_tier_is_the_best_recent_fill_the_plan_still_holds()
    {
        // "X" has the higher value but is not in the plan, so it is skipped and "Q" at index 1 is
        // matched. With an empty or null history the start is the last tier, index 2.
        var history = new List<MurelFillRecord> { new() { unitId = "X", valueEcpm = 12 }, new() { unitId = "Q", valueEcpm = 4 } };
        Assert.Equal(1, CsMaxPolicy.SelectStartIndex(Pqr, history, out var matched));
        Assert.Same(history[1], matched);
        Assert.Equal(2, CsMaxPolicy.SelectStartIndex(Pqr, [], out matched));
        Assert.Null(matched);
        Assert.Equal(2, CsMaxPolicy.SelectStartIndex(Pqr, null));
    }

    /// <summary>
    /// The thresholds are 10, 5 and 0. From tier 2 a price of 4 aims at 5, a price of 7 passes that
    /// and aims at 10, and 12 beats them all, giving -1. Tier 0 has nothing above it, and 3 and -1
    /// lie outside the plan.
    /// </summary>
    [Theory]
    [InlineData(2, 4, 1)]
    [InlineData(2, 7, 0)]
    [InlineData(2, 12, -1)]
    [InlineData(0, 1, -1)]
    [InlineData(3, 1, -1)]
    [InlineData(-1, 1, -1)]
    public void The_upgrade_aims_at_the_nearest_tier_above_the_best_price(int tier, double ecpm, int target) =>
        Assert.Equal(target, CsMaxPolicy.FindUpgradeIndex(Pqr, tier, ecpm));

    [Fact]
    public void Selection_prefers_price_then_tier_then_age_and_an_unpriced_higher_tier()
    {
        // The prices are equal, so the lower tier index wins although b has the later sequence;
        // between a and k the tier is equal too, and the smaller sequence, 3, wins.
        var a = C(1, 8, 5);
        var b = C(0, 8, 7);
        Assert.Same(b, CsMaxPolicy.SelectBest([a, b]));
        var k = C(1, 8, 3);
        Assert.Same(k, CsMaxPolicy.SelectBest([a, k]));
        var d = C(2, 0);
        var e = C(1, 5);
        Assert.Same(e, CsMaxPolicy.SelectBest([d, e]));
        // f has no price but sits in a higher tier, so it beats even a price of 50 from the tier
        // below.
        var f = C(0, -1);
        var e50 = C(1, 50);
        Assert.Same(f, CsMaxPolicy.SelectBest([e50, f]));
        // Within one tier being unpriced is no advantage: h, with a known price of 0, is chosen
        // over g.
        var g = C(2, -1, 9);
        var h = C(2, 0, 4);
        Assert.Same(h, CsMaxPolicy.SelectBest([g, h]));
        Assert.Null(CsMaxPolicy.SelectBest([]));
    }
}
