namespace Burrowkeeps.Services;

/// <summary>The full-screen advert formats of the mediation network.</summary>
public enum AdFormat
{
    Interstitial = 0,
    Rewarded = 1,
    Banner = 2,
}

/// <summary>What the network says about one loaded advert; revenue is in US dollars, negative when unknown.</summary>
public sealed record AdInfo(AdFormat Format, string AdUnitId, string NetworkName, double Revenue, string? Placement = null)
{
    /// <summary>The record of an advert the network said nothing about.</summary>
    public static AdInfo Empty { get; } = new(AdFormat.Interstitial, "", "", -1) { AdFormatName = "" };

    public string NetworkPlacement { get; init; } = "";
    /// <summary>"publisher_defined", "exact", "estimated" or "undefined", as the network reports it.</summary>
    public string RevenuePrecision { get; init; } = "exact";

    /// <summary>The network's name of the format ("INTER", "REWARDED", "BANNER").</summary>
    public string AdFormatName { get; init; } = Format switch { AdFormat.Rewarded => "REWARDED", AdFormat.Banner => "BANNER", _ => "INTER" };

    /// <summary>
    /// Reads the record from the network's dictionary ("adUnitId", "adFormat", "networkName",
    /// "networkPlacement", "placement", "revenue", "revenuePrecision"). A missing key reads as missing;
    /// a value of the wrong type too, with one warning naming the keys.
    /// </summary>
    public static AdInfo FromDictionary(IReadOnlyDictionary<string, object?>? values, Action<string>? warn = null)
    {
        if (values is null || values.Count == 0) return Empty;
        List<string>? bad = null;
        string Text(string key)
        {
            if (!values.TryGetValue(key, out var v) || v is null) return "";
            if (v is string s) return s;
            (bad ??= new()).Add(key);
            return "";
        }
        double revenue = -1;
        if (values.TryGetValue("revenue", out var r) && r is not null)
        {
            switch (r)
            {
                case double d: revenue = d; break;
                case float f: revenue = f; break;
                case int i: revenue = i; break;
                case long l: revenue = l; break;
                case decimal m: revenue = (double)m; break;
                default: (bad ??= new()).Add("revenue"); break;
            }
            if (!double.IsFinite(revenue)) revenue = -1;
        }
        string format = Text("adFormat");
        var info = new AdInfo(FormatOf(format), Text("adUnitId"), Text("networkName"), revenue, Text("placement") is { Length: > 0 } p ? p : null)
        {
            AdFormatName = format,
            NetworkPlacement = Text("networkPlacement"),
            RevenuePrecision = Text("revenuePrecision"),
        };
        if (bad is not null) warn?.Invoke("ad information with values of the wrong type read as missing: " + string.Join(", ", bad));
        return info;
    }

    private static AdFormat FormatOf(string name) =>
        name.Equals("REWARDED", StringComparison.OrdinalIgnoreCase) ? AdFormat.Rewarded
        : name.Equals("BANNER", StringComparison.OrdinalIgnoreCase) ? AdFormat.Banner
        : AdFormat.Interstitial;
}

/// <summary>The reward a rewarded advert grants, as the network labels it.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>Where the banner sits.</summary>
public enum BannerPosition
{
    BottomCenter = 0,
}

/// <summary>A rectangle in density-independent units.</summary>
public readonly record struct BannerLayout(float X, float Y, float Width, float Height);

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
    event Action<AdInfo, AdReward>? RewardReceived;
    event Action<AdInfo>? Hidden;
    event Action<AdInfo>? RevenuePaid;

    // Consent flags, set before Initialize.
    void SetHasUserConsent(bool consent);
    void SetDoNotSell(bool doNotSell);

    // The banner: one per unit, at the bottom centre of the screen.
    void CreateBanner(string adUnitId, BannerPosition position);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    void DestroyBanner(string adUnitId);
    void SetBannerBackgroundColor(string adUnitId, float r, float g, float b, float a);
    BannerLayout GetBannerLayout(string adUnitId);
    /// <summary>Screen pixels per density-independent unit.</summary>
    float ScreenDensity { get; }
    float GetAdaptiveBannerHeight(float widthDp);

    event Action<AdInfo>? BannerLoaded;
    event Action<string, AdError>? BannerLoadFailed;
    event Action<AdInfo>? BannerClicked;
    event Action<AdInfo>? BannerRevenuePaid;
    event Action<AdInfo>? BannerExpanded;
    event Action<AdInfo>? BannerCollapsed;

    // Development aids and the network's own event tracking.
    void ShowMediationDebugger();
    void SetVerboseLogging(bool enabled);
    void TrackEvent(string name, IReadOnlyDictionary<string, string>? parameters = null);
    /// <summary>The service's version text.</summary>
    string Version => "13.0.0";

    /// <summary>The network's ad information record from its dictionary form.</summary>
    AdInfo AdInfoFromDictionary(IReadOnlyDictionary<string, object?>? values) => AdInfo.FromDictionary(values, w => Burrowkeeps.Engine.Log.Warning("Ad network: " + w));

    /// <summary>The device's country as the service knows it (two letters), or null.</summary>
    string? CountryCode => null;

    /// <summary>Hands work to the main thread, as the service's own executor does; callable from any thread.</summary>
    void RunOnMainThread(Action action, string label) => Burrowkeeps.Engine.EngineLoop.Current.MainThread.Post(action);
}
