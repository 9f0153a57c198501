namespace Burrowkeeps.Services;

/// <summary>The full-screen advert formats of the mediation network.</summary>
public enum AdFormat
{
    Interstitial = 0,
    Rewarded = 1,
}

/// <summary>What the network says about one loaded advert; revenue is in US dollars, negative when unknown.</summary>
public sealed record AdInfo(AdFormat Format, string AdUnitId, string NetworkName, double Revenue, string? Placement = null);

/// <summary>Why an advert could not be loaded or shown.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int NoFill = 204;
    public const int NotReady = -24;
    public const int AlreadyShowing = -23;
    public const int NotInitialized = -5;
    public const int ShowFailed = -1;
}

/// <summary>
/// The advert mediation network: it starts with the SDK key, loads one advert per ad unit, shows it
/// full screen and reports each step through its events, on the main thread. A load can fail to fill;
/// a paid impression reports its revenue.
/// </summary>
public interface IAdMediationService
{
    bool IsInitialized { get; }

    /// <summary>Starts the network; <see cref="Initialized"/> follows after a short delay.</summary>
    void Initialize(string sdkKey);

    /// <summary>Starts loading an advert of the unit; <see cref="Loaded"/> or <see cref="LoadFailed"/> follows.</summary>
    void Load(AdFormat format, string adUnitId);

    bool IsReady(AdFormat format, string adUnitId);

    /// <summary>Shows the unit's loaded advert; <see cref="Displayed"/> or <see cref="DisplayFailed"/> follows.</summary>
    void Show(AdFormat format, string adUnitId, string? placement = null);

    event Action? Initialized;
    event Action<AdInfo>? Loaded;
    event Action<AdFormat, string, AdError>? LoadFailed;
    event Action<AdInfo>? Displayed;
    event Action<AdInfo, AdError>? DisplayFailed;
    event Action<AdInfo>? Clicked;
    /// <summary>A rewarded advert was watched far enough to earn its reward.</summary>
    event Action<AdInfo>? RewardReceived;
    event Action<AdInfo>? Hidden;
    event Action<AdInfo>? RevenuePaid;

    /// <summary>The service's version text.</summary>
    string Version => "13.0.0";

    /// <summary>The device's country as the service knows it (two letters), or null.</summary>
    string? CountryCode => null;

    /// <summary>Hands work to the main thread, as the service's own executor does; callable from any thread.</summary>
    void RunOnMainThread(Action action, string label) => Burrowkeeps.Engine.EngineLoop.Current.MainThread.Post(action);
}
