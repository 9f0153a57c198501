/*
 * Decides whether an interstitial may be shown, from the time since the last recorded full-screen
 * close and a percentage roll. Initialize, or a later override change, puts a validated plan in
 * force and loads the country and channel; without a plan both checks pass. A show takes a serial
 * from BeginPresentation and hands it back to RecordClose, which starts the cooldown that
 * IsCooldownReady measures. A rewarded close may also leave a one-time cap for PassProbability to
 * use up. The legacy struct wraps that serial for callers that report begin, displayed, and close
 * or cancel.
 */
using System.Diagnostics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Services;

namespace Quorvane.Bundles.Internal;

/// <summary>The runtime state of interstitial pacing: the last recorded close and a pending rewarded protection.</summary>
public sealed class DynamicInterstitialSession
{
    /// <summary>
    /// Zero means no close has been recorded, so no cooldown applies; real serials start at 1.
    /// </summary>
    public long lastClosedPresentation;
    public double lastClosedAt;
    public double lastClosedWallSeconds;
    /// <summary>
    /// Set by a rewarded close and cleared by the next probability check made under a plan.
    /// </summary>
    public bool rewardedProtection;
    public bool? rewardedProtectionOverride;

    /// <summary>
    /// The override beats the plan's own flag, but with no plan in force the answer is false even
    /// when the override is true.
    /// </summary>
    public bool IsRewardedProtectionEnabled(DynamicInterstitialPlan? plan) =>
        plan is not null && (rewardedProtectionOverride ?? plan.enableRewardedProtection);
}

/// <summary>One plain-path show as the pacing gate sees it: begun, displayed, then closed or cancelled.</summary>
public struct DynamicInterstitialLegacyPresentation
{
    /// <summary>
    /// Zero means no show is in progress, or that it began before the gate was initialised; such a
    /// show never reaches RecordClose.
    /// </summary>
    public long presentation;
    public bool shown;
    public bool isReward;

    public void Begin(bool reward)
    {
        presentation = DynamicInterstitial.BeginPresentation();
        isReward = reward;
        shown = false;
    }

    public void Displayed() => shown = presentation != 0;

    /// <summary>
    /// Only a displayed show starts a cooldown. The reset that follows makes a second Close do
    /// nothing.
    /// </summary>
    public void Close()
    {
        if (shown) DynamicInterstitial.RecordClose(presentation, isReward);
        Cancel();
    }

    public void Cancel()
    {
        presentation = 0;
        shown = false;
        isReward = false;
    }
}

/// <summary>
/// The interstitial pacing gate: after each closed full-screen advert the next interstitial waits the
/// cooldown of the plan in force (by install day, country and channel), and each show must pass a
/// percentage roll that a rewarded close can cap once. Static, one per process, main thread only.
/// </summary>
public static class DynamicInterstitial
{
    public const string Tag = "[DynamicInterstitial]";
    public const string CountryKey = "TQ_DYNAMIC_INTER_COUNTRY";
    public const string ChannelKey = "TQ_DYNAMIC_INTER_CHANNEL";

    private static DynamicInterstitialSession session = new();
    private static bool initialized;
    private static bool? enabledOverride;
    private static DynamicInterstitialPlan? local;
    private static string? country;
    private static string? channel;
    private static long presentationSerial;

    // Seams of tests and replays; the defaults are the process's own clocks, dice and device.
    private static Func<double> s_monotonic = DefaultMonotonic;
    private static Func<int> roll = DefaultRoll;
    private static Func<IDeviceInfo?> s_device = static () => SDKServices.Device;

    public static bool Enabled => local is not null;

    public static bool IsInitialized => initialized;

    /// <summary>The normalised country in use; null when none was found.</summary>
    public static string? Country => country;

    /// <summary>The normalised attribution channel; null when none is known.</summary>
    public static string? Channel => channel;

    public static DynamicInterstitialSession Session => session;

    /// <summary>The plan in force; null while pacing is off.</summary>
    public static DynamicInterstitialPlan? Plan => local;

    public static void Initialize()
    {
        initialized = true;
        RefreshEnabled();
    }

    /// <summary>
    /// Before Initialize the value is only stored; Initialize then applies it through
    /// RefreshEnabled.
    /// </summary>
    public static void SetEnabledOverride(bool? enabled)
    {
        enabledOverride = enabled;
        if (initialized) RefreshEnabled();
    }

    public static bool? EnabledOverride => enabledOverride;

    public static bool? RewardedProtectionOverride => session.rewardedProtectionOverride;

    public static void SetRewardedProtectionOverride(bool? enabled)
    {
        session.rewardedProtectionOverride = enabled;
        // Drops a pending cap once protection is off, so that turning it on again later does not
        // revive an old one.
        if (!session.IsRewardedProtectionEnabled(local)) session.rewardedProtection = false;
    }

    /// <summary>
    /// An unusable source such as "unknown" or blank keeps the channel already known. While pacing
    /// is off the channel stays in memory only, and RefreshEnabled saves it when pacing comes on.
    /// </summary>
    public static void RecordAttribution(string? source)
    {
        var normalised = DynamicInterstitialPlan.NormalizeChannel(source);
        if (normalised is null) return;
        channel = normalised;
        if (IsSwitchedOn()) SaveChannel();
    }

    public static bool IsCooldownReady()
    {
        if (local is null) return true;
        int days = TQSDKTime.Instance.DynamicInterstitialLocalDays;
        int cooldown = local.ResolveCooldown(country, channel, days);
        if (session.lastClosedPresentation == 0) return true;
        // The larger of the two elapsed times counts, so a wall clock set back cannot lengthen the
        // wait. With a cooldown of 60, 40 s on the monotonic clock and 70 s on the wall clock is
        // ready.
        double elapsed = Math.Max(s_monotonic() - session.lastClosedAt, WallSeconds() - session.lastClosedWallSeconds);
        return elapsed >= cooldown;
    }

    /// <summary>
    /// Call this once per show attempt, because it uses up the pending cap whatever the result.
    /// With base 100, cap 80 and a pending cap, a roll of 79 passes and 80 fails; the next call is
    /// back at 100 and passes without a roll.
    /// </summary>
    public static bool PassProbability()
    {
        if (local is null) return true;
        int percent = local.basePassPercent;
        if (session.rewardedProtection && session.IsRewardedProtectionEnabled(local)) percent = Math.Min(percent, local.rewardedPassCapPercent);
        session.rewardedProtection = false;
        if (percent == 100) return true;
        if (percent <= 0) return false;
        return roll() < percent;
    }

    /// <summary>
    /// Serials rise by one even while pacing is off, as long as the gate is initialised; their
    /// order lets RecordClose recognise stale closes.
    /// </summary>
    public static long BeginPresentation()
    {
        if (!initialized) return 0;
        return ++presentationSerial;
    }

    /// <summary>
    /// Closes are recorded even with no plan in force, so a cooldown can already be running when
    /// pacing is switched on.
    /// </summary>
    public static void RecordClose(long presentation, bool watchedReward)
    {
        if (presentation <= 0) return;
        bool protect = watchedReward && session.IsRewardedProtectionEnabled(local);
        double now = s_monotonic();
        double wall = WallSeconds();
        // Ignores repeated and out-of-order closes: once 5 is recorded, another close for 5 or a
        // late one for 4 changes neither the times nor the protection.
        if (session.lastClosedPresentation >= presentation) return;
        session.lastClosedPresentation = presentation;
        session.lastClosedAt = now;
        session.lastClosedWallSeconds = wall;
        // Only ever sets the flag, so a later close without a reward leaves a pending cap in
        // place.
        if (protect) session.rewardedProtection = true;
    }

    /// <summary>Replaces the clocks, the roll and the device (null keeps the current one).</summary>
    internal static void UseForTests(Func<double>? monotonic = null, Func<int>? drawRoll = null, Func<IDeviceInfo?>? device = null)
    {
        if (monotonic is not null) s_monotonic = monotonic;
        if (drawRoll is not null) roll = drawRoll;
        if (device is not null) s_device = device;
    }

    /// <summary>A fresh gate, as at process start (tests and tools only).</summary>
    public static void Reset()
    {
        // The session and the serial counter must be reset together; an old last-closed serial
        // would make the restarted, lower serials look stale. The stored country and channel are
        // not erased.
        session = new DynamicInterstitialSession();
        initialized = false;
        enabledOverride = null;
        local = null;
        country = null;
        channel = null;
        presentationSerial = 0;
        s_monotonic = DefaultMonotonic;
        roll = DefaultRoll;
        s_device = static () => SDKServices.Device;
    }

    private static bool IsSwitchedOn() => enabledOverride ?? SDKBundle.SDKSettings.enableAndroidDynamicInterstitial;

    private static void RefreshEnabled()
    {
        var settings = SDKBundle.SDKSettings;
        if (!IsSwitchedOn())
        {
            local = null;
            session.rewardedProtection = false;
            return;
        }
        // A plan in force is kept, so changed settings are picked up only after pacing has been
        // switched off and on again.
        if (local is not null) return;
        local = settings.androidDynamicInterstitialPlan ?? DynamicInterstitialPlan.CreateDefault();
        // ResolveCooldown relies on this check: it indexes the cooldown arrays by day tier without
        // testing for null or length.
        if (!local.TryValidate(out var error))
        {
            TQLog.LogW(Tag, "使用默认配置。" + error);
            local = DynamicInterstitialPlan.CreateDefault();
        }
        country = LoadCountry();
        // A channel recorded earlier in this run takes precedence over the stored one.
        if (channel is null) channel = DynamicInterstitialPlan.NormalizeChannel(KeyValueStore.Current.GetString(ChannelKey, ""));
        SaveChannel();
        _ = TQSDKTime.Instance.DynamicInterstitialLocalDays;
    }

    /// <summary>
    /// The stored country wins, then the SIM, then the locale. A found value is saved, so later
    /// loads don't ask the device; when none is found nothing is written, and the next load tries
    /// again.
    /// </summary>
    private static string? LoadCountry()
    {
        var store = KeyValueStore.Current;
        var stored = DynamicInterstitialPlan.NormalizeCountry(store.GetString(CountryKey, ""));
        if (stored is not null) return stored;
        var device = s_device();
        var found = DynamicInterstitialPlan.NormalizeCountry(Ask(device, static d => d.SimCountryIso))
            ?? DynamicInterstitialPlan.NormalizeCountry(Ask(device, static d => d.LocaleCountry));
        if (found is null) return null;
        store.SetString(CountryKey, found);
        store.Flush();
        return found;
    }

    /// <summary>
    /// Turns a failing source into null, so that a SIM error still lets the locale be tried.
    /// </summary>
    private static string? Ask(IDeviceInfo? device, Func<IDeviceInfo, string?> source)
    {
        if (device is null) return null;
        try
        {
            return source(device);
        }
        catch (Exception e)
        {
            TQLog.LogDev(Tag, "地区来源暂不可用：" + e.GetType().Name);
            return null;
        }
    }

    private static void SaveChannel()
    {
        if (channel is null) return;
        var store = KeyValueStore.Current;
        // Skips the write and flush when the stored channel is already the same.
        if (string.Equals(store.GetString(ChannelKey, ""), channel, StringComparison.Ordinal)) return;
        store.SetString(ChannelKey, channel);
        store.Flush();
    }

    /// <summary>
    /// A tick is 100 ns, so ten million make one second.
    /// </summary>
    private static double WallSeconds() => GameClock.UtcNow.UtcTicks / 10_000_000.0;

    private static double DefaultMonotonic() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private static int DefaultRoll() => GameRandom.Range(0, 100);
}
