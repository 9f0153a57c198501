using Burrowkeeps.Services;

namespace Quorvane.Bundles.Internal;

/// <summary>
/// The outside services the bundle talks to, chosen by the program (or a test) before the bundle
/// starts. Without them the bundle answers as a device without those services would: nothing loads,
/// nothing is bought, events go nowhere.
/// </summary>
public static class SDKServices
{
    private static IAnalyticsSdk[] s_analytics = [];

    public static IAdMediationService? Ads { get; private set; }
    public static IStoreService? Store { get; private set; }
    public static IReadOnlyList<IAnalyticsSdk> Analytics => s_analytics;
    public static ServiceKeys Keys { get; private set; } = new();

    /// <summary>Consent, tracking, age signals and the Android plug-ins; null until services are chosen.</summary>
    public static PrivacyServices? Privacy { get; private set; }

    /// <summary>Firebase, Singular and the mediation's event tracking; null until services are chosen.</summary>
    public static VendorServices? Vendors { get; private set; }

    /// <summary>SIM and locale country, memory and reachability; null until services are chosen.</summary>
    public static IDeviceInfo? Device { get; private set; }

    /// <summary>The TikTok Business SDK; null until services are chosen.</summary>
    public static ITikTokBusinessSdk? TikTok { get; private set; }

    /// <summary>Creates the services, lets them answer on the loop's frames and hands them to the bundle.</summary>
    public static ServiceSet Start(ServiceOptions options, Burrowkeeps.Engine.EngineLoop loop)
    {
        var services = ServiceFactory.Create(options);
        services.AttachTo(loop);
        Use(services);
        return services;
    }

    public static void Use(ServiceSet services)
    {
        ArgumentNullException.ThrowIfNull(services);
        if (!ReferenceEquals(Ads, services.Ads)) (Ads as SimulatedAdMediationService)?.Retire();
        Ads = services.Ads;
        Store = services.Store;
        s_analytics = services.Analytics.ToArray();
        Keys = services.Keys;
        Privacy = services.Privacy;
        Vendors = services.Vendors;
        Device = services.Device;
        TikTok = services.TikTok;
        InstallFullscreenAds(services.FullscreenAds);
    }

    private static FullscreenAdBridgeClass? s_fullscreenClass;

    // The plug-in class answers under its Java name from now on; the one of replaced services leaves with them.
    private static void InstallFullscreenAds(IFullscreenAdBridge? bridge)
    {
        if (s_fullscreenClass is { } old && !ReferenceEquals(old.Bridge, bridge))
        {
            if (ReferenceEquals(AndroidBridge.TryFindClass(FullscreenAdBridgeClass.CLASS_NAME), old)) AndroidBridge.Unregister(FullscreenAdBridgeClass.CLASS_NAME);
            (old.Bridge as IDisposable)?.Dispose();
            s_fullscreenClass = null;
        }
        if (bridge is not null && s_fullscreenClass is null) s_fullscreenClass = FullscreenAdBridgeClass.Install(bridge);
    }

    internal static void Clear()
    {
        (Ads as SimulatedAdMediationService)?.Retire();
        Ads = null;
        Store = null;
        s_analytics = [];
        Keys = new ServiceKeys();
        Privacy = null;
        Vendors = null;
        Device = null;
        TikTok = null;
        InstallFullscreenAds(null);
    }
}
