namespace Quorvane.Bundles.Internal;

/// <summary>A country and channel rule of the interstitial pacing plan.</summary>
public sealed class DynamicInterstitialRule
{
    public string[] countries = [];
    public bool requireKnownChannel;
    public string[] excludedChannels = [];
    public int[] cooldownSeconds = [];
}

/// <summary>
/// The data of interstitial pacing: cooldowns per install-day tier, country and channel, and the
/// pass roll. The settings asset owns it; the pacing gate reads it and never changes it.
/// </summary>
public sealed class DynamicInterstitialPlan
{
    public int[]? dayStarts;
    public int[]? defaultCooldownSeconds;
    public int basePassPercent;
    public bool enableRewardedProtection;
    public int rewardedPassCapPercent;
    public DynamicInterstitialRule[]? rules;

    /// <summary>Five install-day tiers with two country rules; fresh arrays on every call.</summary>
    public static DynamicInterstitialPlan CreateDefault() => new()
    {
        dayStarts = [0, 2, 7, 14, 31],
        defaultCooldownSeconds = [60, 60, 60, 60, 60],
        basePassPercent = 100,
        enableRewardedProtection = false,
        rewardedPassCapPercent = 80,
        rules =
        [
            new DynamicInterstitialRule
            {
                countries = ["US", "AU", "CA", "DE", "ES", "FR", "GB", "IT", "NL", "PL", "RO"],
                cooldownSeconds = [120, 100, 90, 80, 60],
            },
            new DynamicInterstitialRule
            {
                countries = ["JP", "KR", "RU", "TW"],
                requireKnownChannel = true,
                excludedChannels = ["vivoglobal_int"],
                cooldownSeconds = [80, 70, 60, 60, 60],
            },
        ],
    };

    /// <summary>True and no error when the plan is usable, else false and the first problem.</summary>
    public bool TryValidate(out string? error)
    {
        error = null;
        if (dayStarts is null || dayStarts.Length == 0 || dayStarts[0] != 0)
        {
            error = "日龄分档必须从第 0 天开始。";
            return false;
        }
        for (int i = 1; i < dayStarts.Length; i++)
        {
            if (dayStarts[i] <= dayStarts[i - 1])
            {
                error = "日龄起点必须严格递增。";
                return false;
            }
        }
        if (basePassPercent is < 0 or > 100 || rewardedPassCapPercent is < 0 or > 100)
        {
            error = "概率范围为 0 到 100。";
            return false;
        }
        if (!HasValidCooldowns(defaultCooldownSeconds))
        {
            error = "兜底 CD 必须为每个日龄档填写一个非负秒数。";
            return false;
        }
        if (rules is null)
        {
            error = "国家规则应为列表，无规则时使用空列表。";
            return false;
        }
        for (int i = 0; i < rules.Length; i++)
        {
            if (!IsValidRule(rules[i]))
            {
                error = string.Format(System.Globalization.CultureInfo.InvariantCulture, "第 {0} 条规则的国家代码、渠道或 CD 无效。", i + 1);
                return false;
            }
        }
        return true;
    }

    private bool IsValidRule(DynamicInterstitialRule? rule)
    {
        if (rule?.countries is null || rule.excludedChannels is null) return false;
        foreach (var c in rule.countries) if (NormalizeCountry(c) is null) return false;
        foreach (var c in rule.excludedChannels) if (NormalizeChannel(c) is null) return false;
        return HasValidCooldowns(rule.cooldownSeconds);
    }

    private bool HasValidCooldowns(int[]? values)
    {
        if (values is null || dayStarts is null || values.Length != dayStarts.Length) return false;
        foreach (var v in values) if (v < 0) return false;
        return true;
    }

    /// <summary>The cooldown in whole seconds for the country (null: none found), channel (null: unknown) and install days.</summary>
    public int ResolveCooldown(string? country, string? channel, int days)
    {
        int index = Array.BinarySearch(dayStarts!, Math.Max(0, days));
        if (index < 0) index = ~index - 1;
        if (country is null) return defaultCooldownSeconds![index];
        foreach (var rule in rules!)
        {
            if (rule.requireKnownChannel && channel is null) continue;
            if (!Contains(rule.countries, country, NormalizeCountry)) continue;
            if (channel is not null && Contains(rule.excludedChannels, channel, NormalizeChannel)) continue;
            return rule.cooldownSeconds[index];
        }
        return defaultCooldownSeconds![index];
    }

    private static bool Contains(string[] values, string wanted, Func<string?, string?> normalize)
    {
        foreach (var v in values)
            if (string.Equals(normalize(v), wanted, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The canonical two-letter country ("uk " gives "GB"), or null.</summary>
    public static string? NormalizeCountry(string? code)
    {
        if (code is null) return null;
        string c = code.Trim().ToUpperInvariant();
        if (c == "UK") return "GB";
        if (c.Length != 2 || c == "ZZ" || c == "XX") return null;
        if (c[0] is < 'A' or > 'Z' || c[1] is < 'A' or > 'Z') return null;
        return c;
    }

    /// <summary>The canonical attribution channel (trimmed, lower case), or null when none is known.</summary>
    public static string? NormalizeChannel(string? channel)
    {
        if (channel is null) return null;
        string c = channel.Trim().ToLowerInvariant();
        return c is "" or "unknown" or "null" or "undefined" or "(not set)" ? null : c;
    }
}
