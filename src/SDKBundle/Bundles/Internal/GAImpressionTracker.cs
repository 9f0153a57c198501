/*
 * Passes the revenue of paid adverts to GameAnalytics as JSON records. Init subscribes to the
 * advertising service; a paid impression then goes through Dispatch to the main thread, where
 * Report stops if GameAnalytics' own integration is subscribed and otherwise hands it to the one
 * shared GAImpressionReporter. The reporter sends through SendToGA or holds the record until
 * FlushPending or the next report finds GameAnalytics ready. Its list has no lock, so FlushPending
 * belongs on the main thread too.
 */
using System.Globalization;
using System.Text.Json;
using Burrowkeeps.Services;

namespace Quorvane.Bundles.Internal;

/// <summary>One mediation impression as GameAnalytics' native entry point takes it.</summary>
public sealed class GAMaxImpressionData
{
    /// <summary>
    /// The serializer takes the JSON keys from these field names, so renaming a field changes what
    /// the receiver gets.
    /// </summary>
    public string? country;
    public string? network_name;
    public string? adunit_id;
    public string? adunit_format;
    public float revenue;
}

/// <summary>Sends impression records, or holds the newest 50 until GameAnalytics is ready.</summary>
public sealed class GAImpressionReporter(Func<bool> isGAReady, Action<string> send, Action<string> devLog)
{
    public const int MAX_PENDING = 50;

    private readonly List<string> m_pending = new();

    public int PendingCount => m_pending.Count;

    public void Report(string adUnitFormat, string? country, AdInfo adInfo)
    {
        // Built before the readiness check, so a held record keeps the country and revenue of its
        // own moment.
        var json = BuildJson(adUnitFormat, country, adInfo);
        if (isGAReady())
        {
            // A record that cannot go now is kept, behind the earlier ones, for the next flush.
            try
            {
                // Earlier records go first to keep the order. If one of them fails, the new record
                // is not tried and joins the end of the list.
                Flush();
                send(json);
            }
            catch
            {
                Hold(json);
                // Passed on so that the line reporting success is skipped and the caller can log
                // the failure.
                throw;
            }
            devLog(string.Format(CultureInfo.InvariantCulture, "GA ILRD 上报 格式={0} 广告位={1} 网络={2} 单次收入(USD)={3}", adUnitFormat, adInfo.AdUnitId, adInfo.NetworkName, adInfo.Revenue));
            return;
        }
        Hold(json);
        devLog(string.Format(CultureInfo.InvariantCulture, "GA ILRD 缓存（GA 未初始化）格式={0} 广告位={1} 待发={2}", adUnitFormat, adInfo.AdUnitId, m_pending.Count));
    }

    /// <summary>Sends the held records oldest first; one that fails goes back to the front and the rest wait with it.</summary>
    public void Flush()
    {
        // Readiness is checked once for the whole run; after that only an exception from send
        // stops it.
        if (m_pending.Count == 0 || !isGAReady()) return;
        int sent = 0;
        while (m_pending.Count > 0)
        {
            var json = m_pending[0];
            // Taken out before sending, so a record in flight is not in the list. With A, B and C
            // held and B failing, A is gone and B, C remain in that order.
            m_pending.RemoveAt(0);
            try { send(json); }
            catch
            {
                m_pending.Insert(0, json);
                throw;
            }
            sent++;
        }
        devLog(string.Format(CultureInfo.InvariantCulture, "GA ILRD 补发 {0} 条（GA 初始化完成）", sent));
    }

    internal void Clear() => m_pending.Clear();

    public static string BuildJson(string adUnitFormat, string? country, AdInfo adInfo) =>
        JsonSerializer.Serialize(new GAMaxImpressionData
        {
            country = country,
            network_name = adInfo.NetworkName,
            adunit_id = adInfo.AdUnitId,
            adunit_format = adUnitFormat,
            // An unknown revenue comes as a negative number: it counts as nothing.
            revenue = adInfo.Revenue > 0 ? (float)adInfo.Revenue : 0f,
        }, BundleJson.Default.GAMaxImpressionData);

    private void Hold(string json)
    {
        // Makes room before adding: with 50 held, the oldest is dropped and the count stays at 50.
        if (m_pending.Count >= MAX_PENDING) m_pending.RemoveAt(0);
        m_pending.Add(json);
    }
}

/// <summary>The revenue of each interstitial and rewarded impression to GameAnalytics, unless its own integration already reports it.</summary>
public static class GAImpressionTracker
{
    public const string TAG = "GAImpression";
    /// <summary>
    /// Compared for a warning alone; another version does not stop reporting.
    /// </summary>
    public const string VERIFIED_GA_SDK_VERSION = "7.10.6";
    public const string FORMAT_INTERSTITIAL = "INTER";
    public const string FORMAT_REWARDED = "REWARDED";
    public const string ANDROID_GA_CLASS = "com.gameanalytics.sdk.GameAnalytics";
    public const string ANDROID_IMPRESSION_METHOD = "addImpressionMaxEvent";

    private static readonly GAImpressionReporter m_reporter = new(
        static () => AnalyticsManager.IsGAReadyForUserValueEvent, SendToGA, static line => TQLog.LogDev("[AdDev]", line));
    private static bool m_isSubscribed;
    private static bool m_isBuiltInChecked;
    private static bool m_isBuiltInWarned;

    public static int PendingCount => m_reporter.PendingCount;

    public static void Init()
    {
        // Keeps a second call from adding the handler again, which would report each impression
        // twice. The advertising service must be in place at the first call, since later ones
        // return here.
        if (m_isSubscribed) return;
        m_isSubscribed = true;
        if (SDKServices.Ads is { } ads) ads.RevenuePaid += OnPaid;
        WarnIfGAVersionChanged();
    }

    public static void FlushPending()
    {
        // The reporter rethrows a failed send; it is logged here and the unsent records stay held.
        try { m_reporter.Flush(); }
        catch (Exception e) { TQLog.LogE(TAG, "Flush failed: " + e); }
    }

    // Banners are not this Part's: only interstitials and rewarded adverts are reported.
    private static void OnPaid(AdInfo adInfo) =>
        Dispatch(adInfo.Format == AdFormat.Rewarded ? FORMAT_REWARDED : FORMAT_INTERSTITIAL, adInfo);

    /// <summary>Runs on the revenue thread: the work goes to the main thread.</summary>
    public static void Dispatch(string adUnitFormat, AdInfo? adInfo)
    {
        if (adInfo is null) return;
        var ads = SDKServices.Ads;
        if (ads is null) return;
        ads.RunOnMainThread(() => Report(adUnitFormat, adInfo), "GAImpressionTracker.Report");
    }

    public static void Report(string adUnitFormat, AdInfo adInfo)
    {
        try
        {
            // Checked for each impression, as the game may subscribe GameAnalytics' integration at
            // any time. An impression skipped here is not held either.
            if (IsGABuiltInMaxIlrdSubscribed()) return;
            m_reporter.Report(adUnitFormat, SDKServices.Ads?.CountryCode, adInfo);
        }
        catch (Exception e) { TQLog.LogE(TAG, "Report failed: " + e); }
    }

    public static bool IsGABuiltInMaxIlrdSubscribed()
    {
        // Three answers: true stops this reporting, false lets it run, and null, meaning the state
        // cannot be read, also lets it run, with one warning that impressions may be counted
        // twice.
        bool? flag = GameAnalytics()?.BuiltInMaxIntegrationSubscribed;
        if (!m_isBuiltInChecked)
        {
            m_isBuiltInChecked = true;
            if (flag is null)
                TQLog.LogW(TAG, "找不到 GAMaxIntegration._subscribed：无法检测游戏是否已调用 SubscribeMaxImpressions()，如已调用插屏 / 激励会重复上报，请对照 GA 的 GAMaxIntegration 核对");
        }
        // The flag is read afresh on each call; the two checked fields limit the warnings, not the
        // check.
        if (flag != true) return false;
        if (!m_isBuiltInWarned)
        {
            m_isBuiltInWarned = true;
            TQLog.LogW(TAG, "GameAnalyticsILRD.SubscribeMaxImpressions() 已被调用，ILRD 由 GA 自带集成上报（含 Banner），SDK 不再重复上报");
        }
        return true;
    }

    public static void SendToGA(string json)
    {
        string version = SDKServices.Ads?.Version ?? "";
        var services = SDKServices.Analytics;
        // An exception from one service ends the loop and goes back to the reporter, which holds
        // the record for another try.
        for (int i = 0; i < services.Count; i++) services[i].AddImpressionMaxEvent(version, json);
    }

    private static void WarnIfGAVersionChanged()
    {
        var version = GameAnalytics()?.SdkVersion;
        if (version is not null && version != VERIFIED_GA_SDK_VERSION)
            TQLog.LogW(TAG, "GA SDK 版本 " + version + " 与 ILRD 上报已核对版本 7.10.6 不一致：请对照 GA 的 GAMaxIntegration / GameAnalyticsILRD 核对 MAX impression 字段与原生接口，核对后更新 GAImpressionTracker.VERIFIED_GA_SDK_VERSION");
    }

    /// <summary>
    /// Takes the first service in the list to be GameAnalytics, so the order of
    /// SDKServices.Analytics matters to the version and subscription checks.
    /// </summary>
    private static IAnalyticsSdk? GameAnalytics() => SDKServices.Analytics.Count > 0 ? SDKServices.Analytics[0] : null;

    /// <summary>
    /// Also forgets the warnings given, so they can appear again, and drops held records unsent.
    /// </summary>
    internal static void Reset()
    {
        m_isSubscribed = m_isBuiltInChecked = m_isBuiltInWarned = false;
        m_reporter.Clear();
    }
}
