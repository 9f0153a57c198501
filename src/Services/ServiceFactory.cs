using Burrowkeeps.Engine;

namespace Burrowkeeps.Services;

/// <summary>
/// Keys and secrets of the outside services, read from the settings. They are handed to the services
/// and never written to a log: the text form shows only which ones are set.
/// </summary>
public sealed class ServiceKeys
{
    public string AdSdkKey { get; init; } = "";
    public string AnalyticsGameKey { get; init; } = "";
    public string AnalyticsSecretKey { get; init; } = "";

    public override string ToString() =>
        "ServiceKeys(ad sdk key " + State(AdSdkKey) + ", analytics game key " + State(AnalyticsGameKey) + ", analytics secret " + State(AnalyticsSecretKey) + ")";

    private static string State(string value) => string.IsNullOrWhiteSpace(value) ? "missing" : "set";
}

public enum ServiceKind
{
    /// <summary>The stand-ins of a real run: overlay adverts, a purchase dialog, files in the save folder.</summary>
    Simulated,
    /// <summary>Scriptable fakes for tests, answering on the frame clock, keeping everything in memory.</summary>
    Fake,
}

public sealed class ServiceOptions
{
    public ServiceKind Kind { get; init; } = ServiceKind.Simulated;

    /// <summary>The save folder; the store's state file and the events log live here. Null keeps them in memory.</summary>
    public string? DataDirectory { get; init; }

    public ServiceKeys Keys { get; init; } = new();

    /// <summary>Shows adverts (the desktop overlay); headless runs watch them to the end by themselves.</summary>
    public IAdPresenter? AdPresenter { get; init; }

    /// <summary>Asks the player to confirm a purchase (the desktop dialog); without one, every purchase is confirmed (tests).</summary>
    public IPurchasePrompt? PurchasePrompt { get; init; }

    public AdNetworkOptions? AdNetwork { get; init; }
    public StoreOptions? Store { get; init; }

    /// <summary>How the privacy stand-ins and the install source answer; the defaults when null.</summary>
    public ServicesConfig? Config { get; init; }

    /// <summary>Shows the privacy dialog (the desktop window, or the headless answer); without one the form fails to show.</summary>
    public IConsentPrompt? ConsentPrompt { get; init; }
}

/// <summary>The chosen implementations, and the frame system that drives them.</summary>
public sealed class ServiceSet
{
    public ServiceSet(ServiceKeys keys, IAdMediationService ads, IStoreService store, IReadOnlyList<IAnalyticsSdk> analytics, string? eventsLogPath,
        PrivacyServices? privacy = null, VendorServices? vendors = null, EventsLog? events = null)
    {
        Events = events;
        Vendors = vendors ?? VendorServices.Create(null, events);
        if (Vendors.Firebase is IServiceTick f) Ticker.Add(f);
        if (Vendors.AppsFlyer is IServiceTick af) Ticker.Add(af);
        if (Vendors.RemoteConfig is IServiceTick rc) Ticker.Add(rc);
        if (events is not null) Ticker.Add(events);
        Keys = keys;
        Ads = ads;
        Store = store;
        Analytics = analytics;
        EventsLogPath = eventsLogPath;
        Privacy = privacy ?? PrivacyServices.Create(new ServicesConfig(), null, null);
        if (ads is IServiceTick a) Ticker.Add(a);
        if (store is IServiceTick s) Ticker.Add(s);
        if (Privacy.Consent is IServiceTick c) Ticker.Add(c);
        if (Privacy.AgeSignals is IServiceTick g) Ticker.Add(g);
    }

    /// <summary>Consent, tracking, age signals and the Android plug-ins.</summary>
    public PrivacyServices Privacy { get; }

    /// <summary>Firebase, Singular and the mediation's event tracking.</summary>
    public VendorServices Vendors { get; }

    /// <summary>The events log every vendor writes to; null when the events stay in memory.</summary>
    public EventsLog? Events { get; }

    public ServiceKeys Keys { get; }
    public IAdMediationService Ads { get; }
    public IStoreService Store { get; }
    public IReadOnlyList<IAnalyticsSdk> Analytics { get; }
    public string? EventsLogPath { get; }
    public ServiceTicker Ticker { get; } = new();

    /// <summary>SIM and locale country, memory and reachability.</summary>
    public IDeviceInfo Device { get; init; } = new DesktopDeviceInfo();

    /// <summary>The TikTok Business SDK the revenue is forwarded to.</summary>
    public ITikTokBusinessSdk TikTok { get; init; } = new TikTokBusinessSdkStandIn();

    /// <summary>The native full-screen advert plug-in of the price tiers; none in tests, which script their own.</summary>
    public IFullscreenAdBridge? FullscreenAds
    {
        get => _fullscreenAds;
        init
        {
            _fullscreenAds = value;
            if (value is IServiceTick t) Ticker.Add(t);
        }
    }

    private readonly IFullscreenAdBridge? _fullscreenAds;

    /// <summary>Lets the services answer from this loop's frames.</summary>
    public void AttachTo(EngineLoop loop) => loop.AddSystem(Ticker);
}

/// <summary>Picks the implementation of every outside service.</summary>
public static class ServiceFactory
{
    public const string EventsLogFileName = "events.jsonl";
    public const string StoreStateFileName = "store.json";
    public const string AnalyticsVendor = "GameAnalytics";

    public static ServiceSet Create(ServiceOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var network = options.AdNetwork;
        if (options.Config is { } config)
        {
            network ??= options.Kind == ServiceKind.Fake ? new AdNetworkOptions { InitDelaySeconds = 0.1f, LoadDelaySeconds = 0.5f } : new AdNetworkOptions();
            network.CountryCode = config.MediationCountry;
        }
        options = new ServiceOptions
        {
            Kind = options.Kind, DataDirectory = options.DataDirectory, Keys = options.Keys, AdPresenter = options.AdPresenter,
            PurchasePrompt = options.PurchasePrompt, AdNetwork = network, Store = options.Store, Config = options.Config,
            ConsentPrompt = options.ConsentPrompt,
        };
        string? events = options.DataDirectory is { Length: > 0 } dir ? Path.Combine(dir, EventsLogFileName) : null;
        var eventsLog = events is null ? null : new EventsLog(events);
        string? storeFile = options.DataDirectory is { Length: > 0 } d ? Path.Combine(d, StoreStateFileName) : null;

        if (options.Kind == ServiceKind.Fake)
        {
            var fakeStoreOptions = options.Store ?? new StoreOptions { InitDelaySeconds = 0.1f, DeferredCompleteSeconds = 5f };
            fakeStoreOptions.StateFilePath ??= storeFile;
            var fakeAnalytics = new List<IAnalyticsSdk> { new FakeAnalyticsSdk(AnalyticsVendor) };
            if (eventsLog is not null) fakeAnalytics.Add(new JsonLinesAnalyticsSdk(AnalyticsVendor, eventsLog));
            return new ServiceSet(options.Keys,
                new FakeAdMediationService(options.AdPresenter, options.AdNetwork),
                new FakeStoreService(options.PurchasePrompt as ScriptedPurchasePrompt, fakeStoreOptions),
                fakeAnalytics, events, PrivacyServices.Create(options.Config ?? new ServicesConfig(), options.ConsentPrompt, null),
                VendorServices.Create(options.Config?.Firebase, eventsLog, options.Config?.AppsFlyer), eventsLog)
            {
                Device = FakeDeviceInfo.From(options.Config?.Device),
                TikTok = new FakeTikTokBusinessSdk(eventsLog),
            };
        }

        var storeOptions = options.Store ?? new StoreOptions();
        storeOptions.StateFilePath ??= storeFile;
        IReadOnlyList<IAnalyticsSdk> analytics = events is null
            ? [new FakeAnalyticsSdk(AnalyticsVendor)]
            : [new JsonLinesAnalyticsSdk(AnalyticsVendor, eventsLog!)];
        string? consentFile = options.DataDirectory is { Length: > 0 } cd ? Path.Combine(cd, ConsentService.FileName) : null;
        var simulatedAds = new SimulatedAdMediationService(options.AdPresenter ?? new AutoAdPresenter(), options.AdNetwork);
        return new ServiceSet(options.Keys,
            simulatedAds,
            new SimulatedStoreService(options.PurchasePrompt ?? new ScriptedPurchasePrompt(), storeOptions),
            analytics, events, PrivacyServices.Create(options.Config ?? new ServicesConfig(), options.ConsentPrompt, consentFile),
            VendorServices.Create(options.Config?.Firebase, eventsLog, options.Config?.AppsFlyer,
                new RemoteConfigStandIn(null, options.DataDirectory is { Length: > 0 } rd ? Path.Combine(rd, RemoteConfigStandIn.FileName) : null)), eventsLog)
        {
            Device = new DesktopDeviceInfo(options.Config?.Device),
            TikTok = new TikTokBusinessSdkStandIn(eventsLog),
            FullscreenAds = new SimulatedFullscreenAdBridge(simulatedAds, new FullscreenAdSdkOptions { Seed = GameRandom.CurrentSeed ?? Environment.TickCount }),
        };
    }
}

/// <summary>The privacy gates' services and the Android plug-ins the bundle's start-up asks.</summary>
public sealed class PrivacyServices
{
    public required IConsentService Consent { get; init; }
    public required IMobileAdsSdk MobileAds { get; init; }
    public required ITrackingAuthorization Tracking { get; init; }
    public required IAgeSignalsClientFactory AgeSignals { get; init; }
    public required IInstallSourceBridge InstallSource { get; init; }
    public required IRatingBridge Rating { get; init; }

    /// <summary>The stand-ins, scripted by the configuration; the consent answer is kept in the file when one is given.</summary>
    public static PrivacyServices Create(ServicesConfig config, IConsentPrompt? prompt, string? consentFile) => new()
    {
        Consent = new ConsentService(config.Consent, prompt, consentFile),
        MobileAds = new RecordingMobileAdsSdk(),
        Tracking = new NoTrackingAuthorization(),
        AgeSignals = new ScriptedAgeSignals(config.AgeSignals),
        InstallSource = new FixedInstallSource(config.InstallSource),
        Rating = new LoggingRatingBridge(),
    };
}
