using System.Text.Json;
using System.Text.Json.Serialization;
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane;

public enum BuildNumberConfigSource
{
    Local = 0,
    Remote = 1,
}

/// <summary>A colour of the settings asset, four floats 0..1.</summary>
public struct SettingsColor(float r, float g, float b, float a)
{
    public float r = r, g = g, b = b, a = a;

    public static SettingsColor White => new(1, 1, 1, 1);
}

/// <summary>One price-tier ad unit: the mediation unit and its price floor.</summary>
public sealed class MurelAdUnitConfig
{
    public string? unitId;
    public double csEcpm;
}

/// <summary>
/// How the settings asset is read: its fields by name, comments and trailing commas allowed, enums as
/// names or numbers. The reading code is generated at build time, so the start-up neither inspects
/// the type nor emits code for its sixty-odd fields.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(SDKBundleSettings))]
internal sealed partial class SDKBundleSettingsJson : JsonSerializerContext;

/// <summary>
/// The bundle's settings asset, authored with the application and read from "SDKBundle/Settings".
/// Field names and their order are the asset's own; absent fields keep the defaults below. The
/// credentials shipped in this repository are placeholders of the right form, never real keys.
/// </summary>
public sealed class SDKBundleSettings
{
    public const string SETTING_RESOURCES_PATH = "SDKBundle/Settings";

    public bool enableFPS;
    public string gameAnalyticsAndroidGameKey = "";
    public string gameAnalyticsAndroidSecretKey = "";
    public string gameAnalyticsIosGameKey = "";
    public string gameAnalyticsIosSecretKey = "";
    public bool enableAutoBuildNumber = true;
    public BuildNumberConfigSource buildNumberConfigSource = BuildNumberConfigSource.Local;
    public List<string> manualBuilds = new();
    public string facebookAppId = "";
    public string clientToken = "";
    public bool enableOpenIntervalTime = true;
    public float firstOpenInterstitialIntervalTime = 60f;
    public float OpenInterstitialIntervalTime = 60f;
    public float interstitialIntervalTime = 60f;
    public string maxSDKKey = "PLACEHOLDER-max-sdk-key_not-a-real-key_00000000000000000000000000000000000000000000000";
    public bool enableMaxAdReview;
    public bool enableDevMode;
    public bool enableBanner;
    public bool enableIOSBanner;
    public bool enableIOSUmpAttConsentGate;
    public string androidAdmobAppID = "";
    public string androidRewardAdUnitID = "";
    public string androidInterstitialAdUnitID = "";
    public string androidBannerAdUnitID = "";
    public string iOSAdmobAppID = "";
    public string iOSRewardAdUnitID = "";
    public string iOSInterstitialAdUnitID = "";
    public string iOSBannerAdUnitID = "";
    public SettingsColor bannerBGColor = SettingsColor.White;
    public float canvasDesignWidth = 750f;
    public float canvasDesignHeight = 1334f;
    public float canvasMatchWidthOrHeight;
    public bool enableAndroidInterstitialAsReward = true;
    public bool enableIOSInterstitialAsReward = true;
    public bool enableAndroidMurel;
    public bool enableIOSMurel;
    public bool enableAndroidMurelInterstitial;
    public List<MurelAdUnitConfig>? androidMurelInterstitialUnits;
    public bool enableIOSMurelInterstitial;
    public List<MurelAdUnitConfig>? iOSMurelInterstitialUnits;
    public bool enableAndroidMurelRewarded;
    public List<MurelAdUnitConfig>? androidMurelRewardedUnits;
    public bool enableIOSMurelRewarded;
    public List<MurelAdUnitConfig>? iOSMurelRewardedUnits;
    public bool enableAndroidMurelRemote;
    public bool enableIOSMurelRemote;
    public bool enableAndroidDynamicInterstitial;
    public bool enableIOSDynamicInterstitial;
    public DynamicInterstitialPlan androidDynamicInterstitialPlan = DynamicInterstitialPlan.CreateDefault();
    public DynamicInterstitialPlan iosDynamicInterstitialPlan = DynamicInterstitialPlan.CreateDefault();
    public string SingularAPIkey = "PLACEHOLDER_singular_api_key";
    public string SingularSecretkey = "00000000000000000000000000000000";
    public bool enableAppsFlyerDevKeyOverride;
    public string appsFlyerDevKey = "";
    public string appsFlyerIosAppId = "";
    public bool enableAppsFlyerDebug;
    public bool enableAndroidTikTokIaaSdk;
    public string? androidTikTokAppSecret = "";
    public string? androidTikTokAppId = "";
    public string? androidTikTokTTAppId = "";
    public bool enableAndroidTikTokDebugMode;
    public bool enableAndroidTikTokAutoIapTrack;
    public bool enableIOSTikTokIaaSdk;
    public string iOSTikTokAppId = "";
    public string iOSTikTokTTAppId = "";
    public string iOSTikTokAppSecret = "";
    public bool enableIOSTikTokDebugMode;
    public bool enableMaxEventTracking = true;
    public bool enableIronSourceAdQuality;
    public string IronSourceAdQualityKey = "";
    public string? EditorIdfa;

    /// <summary>
    /// The AppsFlyer dev key used when no override is configured: configuration of the build, so it
    /// sits with the other credentials rather than in code. 22 letters and digits.
    /// </summary>
    public string DefaultAppsFlyerDevKey = "PlaceholderAFDevKey000";

    /// <summary>Where resources are read from; the folder "Resources" beside the program unless set.</summary>
    public static string ResourceRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    public bool HasIOSTikTokIaaCredentials =>
        !string.IsNullOrWhiteSpace(iOSTikTokAppId) && !string.IsNullOrWhiteSpace(iOSTikTokTTAppId) && !string.IsNullOrWhiteSpace(iOSTikTokAppSecret);

    /// <summary>The asset, or null when it is missing or unreadable (logged).</summary>
    public static SDKBundleSettings? Load()
    {
        var path = Path.Combine(ResourceRoot, SETTING_RESOURCES_PATH + ".json");
        if (!File.Exists(path)) return null;
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TQLog.LogE(TQLog.TAG, "settings asset " + SETTING_RESOURCES_PATH + " is not readable: " + e.Message);
            return null;
        }
    }

    public static SDKBundleSettings Parse(string json)
    {
        var settings = JsonSerializer.Deserialize(json, SDKBundleSettingsJson.Default.SDKBundleSettings) ?? new SDKBundleSettings();
        // A member written as null reads as "absent": the default serves, so callers never meet a missing text.
        var d = new SDKBundleSettings();
        settings.gameAnalyticsAndroidGameKey ??= d.gameAnalyticsAndroidGameKey;
        settings.gameAnalyticsAndroidSecretKey ??= d.gameAnalyticsAndroidSecretKey;
        settings.gameAnalyticsIosGameKey ??= d.gameAnalyticsIosGameKey;
        settings.gameAnalyticsIosSecretKey ??= d.gameAnalyticsIosSecretKey;
        settings.manualBuilds ??= new List<string>();
        for (int i = 0; i < settings.manualBuilds.Count; i++) settings.manualBuilds[i] ??= "";
        settings.facebookAppId ??= d.facebookAppId;
        settings.clientToken ??= d.clientToken;
        settings.maxSDKKey ??= d.maxSDKKey;
        settings.androidAdmobAppID ??= "";
        settings.androidRewardAdUnitID ??= "";
        settings.androidInterstitialAdUnitID ??= "";
        settings.androidBannerAdUnitID ??= "";
        settings.iOSAdmobAppID ??= "";
        settings.iOSRewardAdUnitID ??= "";
        settings.iOSInterstitialAdUnitID ??= "";
        settings.iOSBannerAdUnitID ??= "";
        settings.androidDynamicInterstitialPlan ??= DynamicInterstitialPlan.CreateDefault();
        settings.iosDynamicInterstitialPlan ??= DynamicInterstitialPlan.CreateDefault();
        settings.SingularAPIkey ??= d.SingularAPIkey;
        settings.SingularSecretkey ??= d.SingularSecretkey;
        settings.appsFlyerDevKey ??= "";
        settings.appsFlyerIosAppId ??= "";
        settings.iOSTikTokAppId ??= "";
        settings.iOSTikTokTTAppId ??= "";
        settings.iOSTikTokAppSecret ??= "";
        settings.IronSourceAdQualityKey ??= "";
        settings.DefaultAppsFlyerDevKey ??= d.DefaultAppsFlyerDevKey;
        return settings;
    }

    /// <summary>The credentials the outside services start with.</summary>
    public ServiceKeys ToServiceKeys() => new()
    {
        AdSdkKey = maxSDKKey,
        AnalyticsGameKey = gameAnalyticsAndroidGameKey,
        AnalyticsSecretKey = gameAnalyticsAndroidSecretKey,
    };
}

/// <summary>A second settings asset of the bundle's format; nothing reads it at run time.</summary>
public sealed class VideoSetting
{
    public const string SETTING_PATH = "SDKBundle/VideoSetting";
    public bool ShowVideo = true;
}
