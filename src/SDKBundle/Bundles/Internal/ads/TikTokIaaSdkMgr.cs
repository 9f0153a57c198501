/*
 * Connects the game's ad revenue reports to the TikTok SDK, in two stages. Init reads the switch
 * and three ids from SDKBundle, builds a config and hands it to the SDK with a callback object;
 * that callback later reports success or failure back to the manager. Only after success does
 * TrackMaxAdRevenue turn an AdInfo into a JSON event and send it. Exceptions caught on either path
 * are logged and not passed on to the caller.
 */
using System.Globalization;
using Burrowkeeps.Services;

namespace Quorvane.Bundles.Internal;

/// <summary>
/// Starts the TikTok Business SDK and forwards every ad revenue the mediation service reports to it.
/// The SDK answers its start on its own thread, and revenue arrives on the service's thread, so the
/// two flags are volatile; nothing else is shared.
/// </summary>
public sealed class TikTokIaaSdkMgr : Singleton<TikTokIaaSdkMgr>
{
    public const string TAG = "[TikTokIaaSdk]";
    public const string TIKTOK_SDK_CLASS = "com.tiktok.TikTokBusinessSdk";
    public const string TIKTOK_CONFIG_CLASS = "com.tiktok.TikTokBusinessSdk$TTConfig";
    public const string TIKTOK_LOG_LEVEL_CLASS = "com.tiktok.TikTokBusinessSdk$LogLevel";
    public const string TIKTOK_AD_REVENUE_EVENT_CLASS = "com.tiktok.appevents.base.TTAdRevenueEvent";
    public const string JSON_OBJECT_CLASS = "org.json.JSONObject";

    /// <summary>
    /// Set only by the success callback, so it stays false while a start is still running.
    /// </summary>
    private volatile bool isInitialized;
    /// <summary>
    /// Guards against a second start. It stays true after success, and goes back to false on
    /// missing ids, an exception or a reported failure, so that Init can then be called again.
    /// </summary>
    private volatile bool initRequested;

    public bool IsInitialized => isInitialized;
    public bool InitRequested => initRequested;

    public void Init()
    {
        if (initRequested || !SDKBundle.EnableAndroidTikTokIaaSdk()) return;
        initRequested = true;
        string? secret = SDKBundle.GetAndroidTikTokAppSecret();
        string? appId = SDKBundle.GetAndroidTikTokAppId();
        string? ttAppId = SDKBundle.GetAndroidTikTokTTAppId();
        if (string.IsNullOrEmpty(secret) || string.IsNullOrEmpty(appId) || string.IsNullOrEmpty(ttAppId))
        {
            initRequested = false;
            TQLog.LogE(TAG, "Init skipped: App Secret, App ID or TikTok App ID is empty.");
            return;
        }
        try
        {
            // A missing SDK service throws here on purpose: the catch below logs it and clears
            // both flags, as for any other failed start.
            var sdk = SDKServices.TikTok ?? throw new InvalidOperationException(TIKTOK_SDK_CLASS + " is not available");
            var config = sdk.CreateConfig(secret);
            config.setAppId(appId);
            config.setTTAppId(ttAppId);
            if (SDKBundle.EnableAndroidTikTokDebugMode())
            {
                config.openDebugMode();
                config.setLogLevel("DEBUG");
            }
            if (SDKBundle.EnableAndroidTikTokAutoIapTrack()) config.enableAutoIapTrack();
            else config.disableAutoIapTrack();
            // The config must be complete by this call. Returning from it does not mean the SDK is
            // ready; the callback decides that.
            sdk.initializeSdk(config, new TikTokInitCallback(this));
            TQLog.Log(TAG, "Init requested.");
        }
        catch (Exception e)
        {
            isInitialized = false;
            initRequested = false;
            TQLog.LogE(TAG, "Init failed: " + Describe(e));
        }
    }

    /// <summary>
    /// Revenue that arrives before the start has succeeded is dropped, not queued for later.
    /// </summary>
    public void TrackMaxAdRevenue(string? adUnitId, AdInfo? adInfo)
    {
        if (adInfo is null || !isInitialized) return;
        try
        {
            var sdk = SDKServices.TikTok;
            if (sdk is null) return;
            sdk.trackAdRevenueEvent(BuildRevenue(adUnitId, adInfo, CountryCode()));
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "TrackAdRevenue failed: " + Describe(e));
        }
    }

    /// <summary>The event's members in the SDK's order; a number only when it is 0 or more, a text only when not empty.</summary>
    public static TikTokJsonObject BuildRevenue(string? adUnitId, AdInfo adInfo, string? countryCode)
    {
        var json = new TikTokJsonObject();
        // A negative revenue, say -1, leaves out only this key; the event is still sent with its
        // other members. Zero is written.
        if (adInfo.Revenue >= 0) json.put("revenue", adInfo.Revenue);
        Put(json, "network_name", adInfo.NetworkName);
        // The caller's ad unit id wins over the one in adInfo; if both are empty, Put leaves the
        // key out.
        Put(json, "ad_unit_id", string.IsNullOrEmpty(adUnitId) ? adInfo.AdUnitId : adUnitId);
        Put(json, "ad_format", adInfo.AdFormatName);
        Put(json, "placement", adInfo.Placement);
        Put(json, "network_placement", adInfo.NetworkPlacement);
        Put(json, "device_ad_mediation_platform", "applovin_max_sdk");
        Put(json, "revenue_precision", adInfo.RevenuePrecision);
        Put(json, "country_code", countryCode);
        return json;
    }

    private static void Put(TikTokJsonObject json, string key, string? value)
    {
        if (!string.IsNullOrEmpty(value)) json.put(key, value);
    }

    /// <summary>
    /// A failure here gives null, so the event goes out without country_code instead of being lost.
    /// </summary>
    private static string? CountryCode()
    {
        try
        {
            return SDKServices.Ads?.CountryCode;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// Adds the message of the first inner exception only; deeper ones are not logged.
    /// </summary>
    private static string Describe(Exception e) => e.InnerException is { } inner
        ? string.Format(CultureInfo.InvariantCulture, "{0} | inner: {1}", e.Message, inner.Message)
        : e.Message;

    private void OnSuccess()
    {
        isInitialized = true;
        TQLog.Log(TAG, "Init success.");
    }

    /// <summary>
    /// Clearing both flags allows another Init. Code 5 with message "timeout" is logged as "Init
    /// failed: 5_timeout".
    /// </summary>
    private void OnFail(int code, string message)
    {
        isInitialized = false;
        initRequested = false;
        TQLog.LogE(TAG, "Init failed: " + code.ToString(CultureInfo.InvariantCulture) + "_" + message);
    }

    /// <summary>The SDK's start callback; it only writes the two flags and logs.</summary>
    public sealed class TikTokInitCallback : ITikTokInitCallback
    {
        public readonly TikTokIaaSdkMgr owner;

        public TikTokInitCallback(TikTokIaaSdkMgr owner) => this.owner = owner;

        public void success() => owner.OnSuccess();

        public void fail(int code, string message) => owner.OnFail(code, message);
    }
}
