/*
 * Turns the integer codes of an age-signals answer into yes-or-no decisions and log text.
 * AgeSignalsResult holds one answer in nullable fields and asks the stateless AgeSignalsPolicy
 * what they mean, so the child rule sits in one place. AgeSignalsError carries the code and
 * message of a failure instead. Numbers are formatted with the invariant culture, which keeps the
 * text the same on every device.
 */
using System.Globalization;

namespace Quorvane.Bundles.Internal;

/// <summary>The age-signal codes and the child rule.</summary>
public static class AgeSignalsPolicy
{
    public const int STATUS_UNSPECIFIED = 0;
    public const int STATUS_SHARED = 1;
    public const int STATUS_NOT_SHARED = 2;
    public const int STATUS_VERIFICATION_REQUIRED = 3;
    public const int SOURCE_UNSPECIFIED = 0;
    public const int SOURCE_TIER_A = 1;
    public const int SOURCE_TIER_B = 2;
    public const int SOURCE_TIER_C = 3;
    public const int SOURCE_TIER_D = 4;
    public const int CHANGE_UNSPECIFIED = 0;
    public const int CHANGE_APPROVED = 1;
    public const int CHANGE_PENDING = 2;
    public const int CHANGE_DECLINED = 3;
    /// <summary>
    /// Inclusive: an upper bound of 12 still counts as a child, 13 does not.
    /// </summary>
    public const int CHILD_AGE_UPPER_MAX = 12;

    public static bool IsShared(int? status) => status == STATUS_SHARED;

    /// <summary>
    /// Needs both a shared status and a known upper bound. Status 1 with upper 12 gives true; upper
    /// 13, a null upper, or status 3 with upper 12 give false, so missing data never confirms a
    /// child.
    /// </summary>
    public static bool IsConfirmedChild(int? status, int? ageUpper) => IsShared(status) && ageUpper is int upper && upper <= CHILD_AGE_UPPER_MAX;

    public static bool ShouldRestrictAds(int? status, int? ageUpper) => IsConfirmedChild(status, ageUpper);

    /// <summary>
    /// The null arm must stay, because the last arm reads status.Value. An unknown code such as 7
    /// comes out as "7". The literals repeat the STATUS_ constants and have to change with them.
    /// </summary>
    public static string DescribeStatus(int? status) => status switch
    {
        null => "null",
        0 => "UNSPECIFIED",
        1 => "SHARED",
        2 => "NOT_SHARED",
        3 => "VERIFICATION_REQUIRED",
        _ => status.Value.ToString(CultureInfo.InvariantCulture),
    };

    public static string DescribeSource(int? source) => source switch
    {
        null => "null",
        0 => "UNSPECIFIED",
        1 => "TIER_A",
        2 => "TIER_B",
        3 => "TIER_C",
        4 => "TIER_D",
        _ => source.Value.ToString(CultureInfo.InvariantCulture),
    };

    public static string DescribeSignificantChange(int? change) => change switch
    {
        null => "null",
        0 => "UNSPECIFIED",
        1 => "APPROVED",
        2 => "PENDING",
        3 => "DECLINED",
        _ => change.Value.ToString(CultureInfo.InvariantCulture),
    };
}

/// <summary>One answer of the age-signals service; a missing value is "no value", not 0.</summary>
public sealed class AgeSignalsResult
{
    public int? ageSignalsStatus;
    public int? ageLower;
    public int? ageUpper;
    public int? ageRangeSource;
    public int? significantChangeStatus;
    public DateTime? significantChangeApprovalDate;
    public string? installId;
    public long timestamp;

    public bool IsShared => AgeSignalsPolicy.IsShared(ageSignalsStatus);
    public bool IsConfirmedChild => AgeSignalsPolicy.IsConfirmedChild(ageSignalsStatus, ageUpper);

    /// <summary>
    /// Looks only at the bounds, not at whether the status is shared: 13 and 15 give "13-15", a
    /// lone lower 18 gives "18+", a lone upper 12 gives "0-12", and no bounds give the status name.
    /// </summary>
    public string GetAgeRangeDescription()
    {
        var inv = CultureInfo.InvariantCulture;
        if (ageLower is int lo && ageUpper is int up) return string.Format(inv, "{0}-{1}", lo, up);
        if (ageLower is int lower) return string.Format(inv, "{0}+", lower);
        if (ageUpper is int upper) return string.Format(inv, "0-{0}", upper);
        return AgeSignalsPolicy.DescribeStatus(ageSignalsStatus);
    }

    // The install id and the time stamp stay out of the text: it goes to the log.
    public override string ToString() =>
        "AgeSignalsResult[Status=" + AgeSignalsPolicy.DescribeStatus(ageSignalsStatus) + ", Age=" + Num(ageLower) + "-" + Num(ageUpper) +
        ", Source=" + AgeSignalsPolicy.DescribeSource(ageRangeSource) + ", SignificantChange=" + AgeSignalsPolicy.DescribeSignificantChange(significantChangeStatus) + "]";

    /// <summary>
    /// Keeps a missing bound visible in the log: 18 without an upper bound prints as "18-null".
    /// </summary>
    private static string Num(int? v) => v is int i ? i.ToString(CultureInfo.InvariantCulture) : "null";
}

public sealed class AgeSignalsError(int errorCode, string errorMessage)
{
    public const int SDK_VERSION_OUTDATED = -10;

    /// <summary>
    /// The initializer reads the constructor parameter, while the members below read this field, so
    /// a later assignment changes their result.
    /// </summary>
    public int errorCode = errorCode;
    public string errorMessage = errorMessage;

    public bool IsSdkVersionOutdated => errorCode == SDK_VERSION_OUTDATED;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "AgeSignalsError[Code={0}, Message={1}]", errorCode, errorMessage);
}
