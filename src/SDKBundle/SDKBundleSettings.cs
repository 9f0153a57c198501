using System.Text.Json;
using System.Text.Json.Serialization;
using Burrowkeeps.Engine;
using Burrowkeeps.Services;

namespace Quorvane;

public enum BuildNumberConfigSource
{
    Local = 0,
    Remote = 1,
}

/// <summary>
/// The bundle's settings asset, authored with the application and read from "SDKBundle/Settings".
/// Field names are the asset's own; absent fields keep the defaults below.
/// </summary>
public sealed class SDKBundleSettings
{
    public const string SETTING_RESOURCES_PATH = "SDKBundle/Settings";

    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public string gameAnalyticsAndroidGameKey = "";
    public string gameAnalyticsAndroidSecretKey = "";
    public bool enableAutoBuildNumber = true;
    public BuildNumberConfigSource buildNumberConfigSource = BuildNumberConfigSource.Local;
    public List<string> manualBuilds = new();
    public bool enableOpenIntervalTime = true;
    public float firstOpenInterstitialIntervalTime = 60f;
    public float OpenInterstitialIntervalTime = 60f;
    public float interstitialIntervalTime = 60f;
    public string maxSDKKey = "";
    public bool enableDevMode;
    public string androidRewardAdUnitID = "";
    public string androidInterstitialAdUnitID = "";
    public bool enableAndroidInterstitialAsReward = true;

    /// <summary>Where resources are read from; the folder "Resources" beside the program unless set.</summary>
    public static string ResourceRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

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
        var settings = JsonSerializer.Deserialize<SDKBundleSettings>(json, s_options) ?? new SDKBundleSettings();
        settings.manualBuilds ??= new List<string>();
        settings.gameAnalyticsAndroidGameKey ??= "";
        settings.gameAnalyticsAndroidSecretKey ??= "";
        settings.maxSDKKey ??= "";
        settings.androidRewardAdUnitID ??= "";
        settings.androidInterstitialAdUnitID ??= "";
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
