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
/// The data of interstitial pacing: cooldowns per install-day tier, country and channel. This build
/// carries the plan in the settings; the pacing gate that reads it comes with advertising.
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
}
