namespace Quorvane.Bundles.Internal;

// The receivers of the bundle's analytics and A/B calls. They take the calls with their final
// signatures already; the services behind them (milestones, A/B groups, interstitial pacing) come
// with the next slice of the bundle.

/// <summary>Interstitial pacing by install day, country and channel.</summary>
public static class DynamicInterstitial
{
    public static bool? EnabledOverride { get; private set; }
    public static bool? RewardedProtectionOverride { get; private set; }

    public static void SetEnabledOverride(bool? enabled) => EnabledOverride = enabled;

    public static void SetRewardedProtectionOverride(bool? enabled) => RewardedProtectionOverride = enabled;

    public static void RecordAttribution(string? channel) { }
}
