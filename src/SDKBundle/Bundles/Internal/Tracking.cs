/*
 * Answers tracking requests without showing a prompt: a request moves the state to Completed and
 * then notifies the subscribers of callBackEvent in the same call. The authorisation queries
 * return false whatever the state. State lives in static fields, so it is shared by the whole
 * process until ResetATTState or Reset clears it. CompareVersions and its two helpers stand apart
 * from this and touch none of that state.
 */
using System.Globalization;
using Burrowkeeps.Engine;

namespace Quorvane.Bundles.Internal;

/// <summary>
/// The tracking-authorisation gate. This platform has no prompt: a request completes at once and
/// tracking is never authorised.
/// </summary>
public static class Tracking
{
    public const string TAG = "ATT_Tracking";

    public enum ATTState
    {
        NotInitialized = 0,
        Requesting = 1,
        Completed = 2,
        Failed = 3,
        Timeout = 4,
    }

    private static ATTState _currentATTState = ATTState.NotInitialized;
    private static bool _isATTProcessing;
    private static int _retryCount;
    private static TaskHandle? _attCoroutine;

    /// <summary>
    /// Raised on each completed request, not just the first, so a handler must tolerate repeated
    /// calls.
    /// </summary>
    public static event Action? callBackEvent;

    public static ATTState CurrentATTState => _currentATTState;

    /// <summary>Retries of a prompt that did not come up; nothing retries on this platform.</summary>
    public static int RetryCount => _retryCount;

    public static void TryRequestTrackingSafe()
    {
        if (_isATTProcessing)
        {
            Log.Warning("[ATT_Tracking] ATT请求正在进行中，忽略重复请求");
            return;
        }
        Log.Info("[ATT_Tracking] 非iOS平台，跳过ATT请求");
        // Set before Fire, so a handler that reads CurrentATTState sees Completed.
        _currentATTState = ATTState.Completed;
        Fire();
    }

    public static void TryRequestTracking() => TryRequestTrackingSafe();

    public static void ForceCompleteATT()
    {
        if (!_isATTProcessing) return;
        Log.Warning("[ATT_Tracking] 强制完成ATT流程");
        StopRetry();
        _isATTProcessing = false;
        _currentATTState = ATTState.Completed;
        _retryCount = 0;
        Fire();
    }

    /// <summary>
    /// Goes back to the starting state without raising the event; subscribers stay attached.
    /// </summary>
    public static void ResetATTState()
    {
        Log.Info("[ATT_Tracking] 重置ATT状态");
        _currentATTState = ATTState.NotInitialized;
        _isATTProcessing = false;
        _retryCount = 0;
        StopRetry();
    }

    public static bool isTrackingAllow() => false;
    public static bool IsAdvertisingTrackingAuthorized() => false;
    public static bool TryIsAdvertisingTracking() => false;

    /// <summary>
    /// -1 when A is older, 1 when newer, 0 when equal. A "-beta" text splits at its first "-beta";
    /// a beta number that does not read counts 0, as does a version piece that does not read.
    /// </summary>
    public static int CompareVersions(string versionA, string versionB)
    {
        ArgumentNullException.ThrowIfNull(versionA);
        ArgumentNullException.ThrowIfNull(versionB);
        if (string.Equals(versionA, versionB, StringComparison.Ordinal)) return 0;
        var (a, aBeta, aNumber) = SplitBeta(versionA);
        var (b, bBeta, bNumber) = SplitBeta(versionB);
        // The beta part counts only when the base texts are identical: 1.2.0-beta2 is older than
        // 1.2.0, and beta2 is older than beta10 because the numbers are compared, not the texts.
        if (string.Equals(a, b, StringComparison.Ordinal))
        {
            if (aBeta != bBeta) return aBeta ? -1 : 1;
            if (aBeta && aNumber != bNumber) return aNumber < bNumber ? -1 : 1;
        }
        var pa = a.Split('.');
        var pb = b.Split('.');
        int n = Math.Max(pa.Length, pb.Length);
        // Pieces compare as numbers, left to right, and the first difference decides: 1.10 is
        // newer than 1.9. A missing piece counts 0, so 1.2 equals 1.2.0.
        for (int i = 0; i < n; i++)
        {
            long x = i < pa.Length ? Piece(pa[i]) : 0;
            long y = i < pb.Length ? Piece(pb[i]) : 0;
            if (x != y) return x < y ? -1 : 1;
        }
        return 0;
    }

    private static (string Version, bool Beta, long Number) SplitBeta(string text)
    {
        int at = text.IndexOf("-beta", StringComparison.Ordinal);
        if (at < 0) return (text, false, 0);
        // The 5 is the length of "-beta": "1.4.0-beta12" gives 1.4.0, true and 12, while a bare
        // "-beta" gives number 0.
        return (text[..at], true, Piece(text[(at + 5)..]));
    }

    /// <summary>
    /// Surrounding spaces and a leading sign are accepted; a number too large for a long reads as
    /// 0.
    /// </summary>
    private static long Piece(string text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static void Fire()
    {
        Log.Info("[ATT_Tracking] 调用ATT完成回调");
        // Keeps a handler's exception from the caller of the request. Handlers run in order, so
        // one that throws stops those after it.
        try { callBackEvent?.Invoke(); }
        catch (Exception e) { Log.Error("[ATT_Tracking] ATT回调执行异常: " + e.Message); }
    }

    private static void StopRetry()
    {
        if (_attCoroutine is null) return;
        _attCoroutine.Stop();
        _attCoroutine = null;
    }

    /// <summary>
    /// Unlike ResetATTState, this also drops the subscribers, who must then attach again.
    /// </summary>
    internal static void Reset()
    {
        _currentATTState = ATTState.NotInitialized;
        _isATTProcessing = false;
        _retryCount = 0;
        _attCoroutine = null;
        callBackEvent = null;
    }
}
