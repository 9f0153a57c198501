/*
 * Carries one age query at a time through two steps: an access request, then an age check only if
 * the access status is shared. A request ends in EndWithResult, EndWithError or ForceComplete,
 * which store the outcome, clear IsRequesting and then raise AgeSignalsCallBackEvent.
 * RequestAgeSignalsCoroutine starts a request and limits its time, while RequestAgeSignals alone
 * has no time limit. Init has to succeed first, or the request ends at once with
 * NOT_INITIALIZED_ERROR_CODE. ShouldRestrictAds reads the stored outcome.
 */
using System.Collections;
using System.Globalization;
using Burrowkeeps.Engine;
using Burrowkeeps.Services;

namespace Quorvane.Bundles.Internal;

/// <summary>
/// The third privacy gate: asks the age-signals service whether the user's age range is shared and
/// what it is, waits at most the given time, and keeps the answer for advertising. The service's
/// listeners run on its threads; they only post to the main thread, where the request's sequence
/// number decides whether the answer still counts.
/// </summary>
public sealed class AgeSignalsMgr : Singleton<AgeSignalsMgr>
{
    public const string TAG = "AgeSignalsMgr";
    /// <summary>
    /// This class adds its own codes to those read from the service: -200 from ForceComplete, -201
    /// for a request before Init, -100 when a step cannot be submitted or an error carries no
    /// readable code, -101 for an exception while handling a success answer and -102 while handling
    /// a failure.
    /// </summary>
    public const int TIMEOUT_ERROR_CODE = -200;
    public const int NOT_INITIALIZED_ERROR_CODE = -201;
    /// <summary>
    /// Init uses this only as text in its exception message; the client itself comes from
    /// SDKServices.Privacy.
    /// </summary>
    public const string AGE_SIGNALS_MANAGER_FACTORY = "com.google.android.play.agesignals.AgeSignalsManagerFactory";
    public const string AGE_SIGNALS_ACCESS_REQUEST = "com.google.android.play.agesignals.AgeSignalsAccessRequest";
    public const string AGE_SIGNALS_REQUEST = "com.google.android.play.agesignals.AgeSignalsRequest";

    /// <summary>What the engine's player class hands out as the current activity.</summary>
    private static readonly object s_activity = new();

    private IAgeSignalsClient? _ageSignalsManager;
    private object? _currentActivity;
    /// <summary>
    /// Last number given out. Both a new request and ForceComplete raise it, so a number is not
    /// used twice.
    /// </summary>
    private int _requestSeq;
    /// <summary>
    /// The number whose answers still count. If request 1 times out this becomes 2, so a late
    /// answer carrying 1 is dropped, and the next request runs as 3.
    /// </summary>
    private int _activeRequestSeq;

    public event Action? AgeSignalsCallBackEvent;

    /// <summary>
    /// Null after an error or a timeout. A new request does not clear it, so the previous answer
    /// stays in force until the new one ends.
    /// </summary>
    public AgeSignalsResult? CurrentResult { get; private set; }
    public AgeSignalsError? LastError { get; private set; }
    public bool IsInitialized { get; private set; }
    public bool IsRequesting { get; private set; }
    /// <summary>
    /// True after a result, an error or a timeout alike; CurrentResult and LastError tell them
    /// apart.
    /// </summary>
    public bool IsCompleted { get; private set; }

    public void Init()
    {
        if (IsInitialized)
        {
            TQLog.LogW(TAG, "AgeSignalsMgr already initialized");
            return;
        }
        TQLog.Log(TAG, "Initializing AgeSignalsMgr...");
        try
        {
            try
            {
                var factory = SDKServices.Privacy?.AgeSignals ?? throw new InvalidOperationException(AGE_SIGNALS_MANAGER_FACTORY + " is not available");
                _currentActivity = s_activity;
                _ageSignalsManager = factory.Create(_currentActivity);
                TQLog.Log(TAG, "Android AgeSignalsManager initialized");
            }
            catch (Exception e)
            {
                TQLog.LogE(TAG, "Failed to init Android manager: " + e.Message);
                // Passed on to the outer catch, so the success lines below are skipped and
                // IsInitialized stays false. The caller sees no exception and may call Init again.
                throw;
            }
            IsInitialized = true;
            TQLog.Log(TAG, "AgeSignalsMgr initialized successfully");
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "Failed to initialize AgeSignalsMgr: " + e.Message);
            IsInitialized = false;
        }
    }

    public void RequestAgeSignals()
    {
        if (IsRequesting)
        {
            TQLog.LogW(TAG, "Age signals request already in progress");
            return;
        }
        TQLog.Log(TAG, "Requesting age signals...");
        // Set before the initialization check, because EndWithError ignores a request that is not
        // open; the error would otherwise be dropped and the event never raised.
        IsRequesting = true;
        IsCompleted = false;
        if (!IsInitialized)
        {
            EndWithError(NOT_INITIALIZED_ERROR_CODE, "AgeSignalsMgr not initialized");
            return;
        }
        try
        {
            _requestSeq++;
            _activeRequestSeq = _requestSeq;
            // A local copy for the listeners to capture. Reading the field when they run would
            // give the then current number, and an outdated answer would pass as valid.
            int seq = _activeRequestSeq;
            // Touches the dispatcher before any listener can post to it from a service thread.
            _ = MainThreadDispatcher.Instance;
            var task = _ageSignalsManager!.RequestAgeSignalsAccess(_currentActivity!);
            task.AddOnSuccessListener(result => MainThreadDispatcher.Post(() => OnAccessSuccess(seq, result)));
            task.AddOnFailureListener(error => MainThreadDispatcher.Post(() => OnFailure(seq, error)));
            TQLog.Log(TAG, "requestAgeSignalsAccess submitted");
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "Failed to request age signals access: " + e.Message);
            EndWithError(-100, "Request access failed: " + e.Message);
        }
    }

    /// <summary>Opens the request and ends it as timed out after <paramref name="timeout"/> seconds of foreground time.</summary>
    public IEnumerator RequestAgeSignalsCoroutine(float timeout)
    {
        // If a request is already open this only logs a warning, and the loop then waits for that
        // request with a time count of its own. If the request ends at once, as it does before
        // Init, the loop is not entered.
        RequestAgeSignals();
        float elapsed = 0f;
        while (IsRequesting)
        {
            // Checked before each wait: with a timeout of 2 and frames of 0.5 s, the fourth frame
            // brings the count to 2 and ends the request. A timeout of 0 ends it without waiting a
            // frame.
            if (elapsed >= timeout)
            {
                TQLog.LogW(TAG, "Age signals request timed out");
                ForceComplete();
                yield break;
            }
            yield return null;
            elapsed += TQForegroundTime.FrameDelta;
        }
    }

    public void ForceComplete()
    {
        // Does nothing unless a request is open, so an answer that came first is not overwritten
        // by the timeout.
        if (!IsRequesting || IsCompleted) return;
        TQLog.Log(TAG, "Force completing request (timeout)");
        CurrentResult = null;
        IsRequesting = false;
        IsCompleted = true;
        // Moving both numbers on makes the answers still under way outdated, even if a new request
        // opens before they arrive.
        _requestSeq++;
        _activeRequestSeq = _requestSeq;
        LastError = new AgeSignalsError(TIMEOUT_ERROR_CODE, "Age signals request timed out");
        AgeSignalsCallBackEvent?.Invoke();
    }

    /// <summary>
    /// False when there is no result, which covers the time before the first answer, an error and a
    /// timeout.
    /// </summary>
    public bool ShouldRestrictAds() => CurrentResult is { } r && AgeSignalsPolicy.IsConfirmedChild(r.ageSignalsStatus, r.ageUpper);

    public void Dispose()
    {
        _ageSignalsManager = null;
        _currentActivity = null;
    }

    /// <summary>
    /// Both conditions are needed. The number rejects answers to an earlier or timed-out request,
    /// and IsRequesting rejects a second answer to a request that has ended, since a normal end
    /// leaves the number unchanged.
    /// </summary>
    private bool IsActive(string callback, int seq)
    {
        if (seq == _activeRequestSeq && IsRequesting) return true;
        TQLog.LogW(TAG, string.Format(CultureInfo.InvariantCulture, "Ignoring outdated {0} callback (seq {1} vs {2}, requesting={3})",
            callback, seq, _activeRequestSeq, IsRequesting ? "True" : "False"));
        return false;
    }

    private void OnAccessSuccess(int seq, IJavaObjectView? result)
    {
        if (!IsActive("access success", seq)) return;
        try
        {
            // A null answer gives a null status, which ends below as a result without ages rather
            // than as an error.
            int? status = result is null ? null : ReadInt(result, "ageSignalsStatus");
            TQLog.Log(TAG, "Age signals access status: " + AgeSignalsPolicy.DescribeStatus(status));
            if (status == AgeSignalsPolicy.STATUS_SHARED)
            {
                try
                {
                    var task = _ageSignalsManager!.CheckAgeSignals();
                    // The check keeps the access step's number because it belongs to the same
                    // request; the coroutine's time limit thus covers both steps together.
                    task.AddOnSuccessListener(r => MainThreadDispatcher.Post(() => OnCheckSuccess(seq, r)));
                    task.AddOnFailureListener(e => MainThreadDispatcher.Post(() => OnFailure(seq, e)));
                    TQLog.Log(TAG, "checkAgeSignals submitted");
                }
                catch (Exception e)
                {
                    TQLog.LogE(TAG, "Failed to check age signals: " + e.Message);
                    EndWithError(-100, "Check failed: " + e.Message);
                }
                // Leaves the request open; the check's own answer or the timeout ends it.
                return;
            }
            EndWithResult(new AgeSignalsResult { ageSignalsStatus = status, timestamp = GameClock.UtcNow.ToUnixTimeMilliseconds() });
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "Error in access success callback: " + e.Message + "\n" + e.StackTrace);
            EndWithError(-101, "Access callback error: " + e.Message);
        }
    }

    private void OnCheckSuccess(int seq, IJavaObjectView? result)
    {
        if (!IsActive("check success", seq)) return;
        try
        {
            TQLog.Log(TAG, "Processing success result...");
            // The status is filled in here rather than read from the answer, since the check is
            // made only after a shared access status. A null answer therefore still ends as
            // shared, with no ages.
            var r = new AgeSignalsResult { ageSignalsStatus = AgeSignalsPolicy.STATUS_SHARED, timestamp = GameClock.UtcNow.ToUnixTimeMilliseconds() };
            if (result is not null)
            {
                // Each value is read on its own and becomes null if it cannot be read, so one
                // missing getter does not cost the others.
                r.ageLower = ReadInt(result, "ageLower");
                r.ageUpper = ReadInt(result, "ageUpper");
                r.ageRangeSource = ReadInt(result, "ageRangeSource");
                r.significantChangeStatus = ReadInt(result, "significantChangeStatus");
                r.significantChangeApprovalDate = ReadDate(result, "significantChangeApprovalDate");
                try { r.installId = result.GetObject("installId")?.AsString(); }
                catch (Exception e) { TQLog.LogW(TAG, "Failed to get installId: " + e.Message); }
            }
            // The install id identifies the device: developer mode says only whether there is one.
            if (SDKBundle.IsEnableDevMode())
                TQLog.Log(TAG, "installId: " + (string.IsNullOrEmpty(r.installId) ? "absent" : "present") + ", significantChangeApprovalDate: " +
                    (r.significantChangeApprovalDate is DateTime d ? d.ToString("o", CultureInfo.InvariantCulture) : "null"));
            EndWithResult(r);
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "Error in success callback: " + e.Message + "\n" + e.StackTrace);
            EndWithError(-101, "Success callback error: " + e.Message);
        }
    }

    /// <summary>
    /// Serves both steps. Message, class name and code are read in turn, and a failed read ends
    /// with what is known so far: if the class name cannot be read, the error is -100 with the real
    /// message.
    /// </summary>
    private void OnFailure(int seq, IJavaException error)
    {
        if (!IsActive("failure", seq)) return;
        try
        {
            int code;
            string message;
            try
            {
                message = error.GetMessage();
            }
            catch (Exception e)
            {
                TQLog.LogE(TAG, "Error parsing exception: " + e.Message);
                EndWithError(-100, "Unknown error");
                return;
            }
            TQLog.Log(TAG, "Exception message: " + message);
            string name;
            try { name = error.GetClassName(); }
            catch (Exception e)
            {
                TQLog.LogE(TAG, "Error parsing exception: " + e.Message);
                EndWithError(-100, message);
                return;
            }
            TQLog.Log(TAG, "Exception class: " + name);
            // The code is asked only of this exception type; other failures get -100 and keep
            // their message. The search within the name lets it match with its package in front.
            if (name.Contains("AgeSignalsException", StringComparison.Ordinal))
            {
                try
                {
                    code = error.GetErrorCode();
                    TQLog.Log(TAG, string.Format(CultureInfo.InvariantCulture, "Extracted error code: {0}", code));
                }
                catch (Exception e)
                {
                    TQLog.LogE(TAG, "Failed to get error code: " + e.Message);
                    code = -100;
                }
            }
            else code = -100;
            EndWithError(code, message);
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "Error in failure callback: " + e.Message + "\n" + e.StackTrace);
            EndWithError(-102, "Failure callback error: " + e.Message);
        }
    }

    /// <summary>
    /// Tries the getter as a boxed number first, then as a plain int. A null box gives null at
    /// once, and so do two failed reads, which keeps an absent value apart from 0: a box holding 13
    /// gives 13, no box gives null.
    /// </summary>
    internal static int? ReadInt(IJavaObjectView view, string getter)
    {
        try
        {
            var boxed = view.GetObject(getter);
            return boxed?.GetInt("intValue");
        }
        catch
        {
            try { return view.GetInt(getter); }
            catch { return null; }
        }
    }

    private static DateTime? ReadDate(IJavaObjectView view, string getter)
    {
        try
        {
            var date = view.GetObject(getter);
            // The Java date counts milliseconds from the Unix epoch, so 1000 becomes one second
            // past it, in UTC.
            return date is null ? null : DateTimeOffset.FromUnixTimeMilliseconds(date.GetLong("getTime")).UtcDateTime;
        }
        catch { return null; }
    }

    private void EndWithResult(AgeSignalsResult result)
    {
        if (!IsRequesting)
        {
            TQLog.LogW(TAG, "Ignoring result, request already completed");
            return;
        }
        CurrentResult = result;
        LastError = null;
        // Closed before the event is raised. A subscriber may then open a new request, and if one
        // throws, the error reported by the calling handler's catch finds no open request and
        // leaves this result in place.
        IsRequesting = false;
        IsCompleted = true;
        TQLog.Log(TAG, "Age signals result: " + result + ", restrictAds=" + (result.IsConfirmedChild ? "True" : "False"));
        AgeSignalsCallBackEvent?.Invoke();
    }

    private void EndWithError(int code, string message)
    {
        if (!IsRequesting)
        {
            TQLog.LogW(TAG, string.Format(CultureInfo.InvariantCulture, "Ignoring error {0}, request already completed", code));
            return;
        }
        LastError = new AgeSignalsError(code, message);
        // An error discards the answer of an earlier request too, so ShouldRestrictAds turns false
        // until a new result arrives.
        CurrentResult = null;
        IsRequesting = false;
        IsCompleted = true;
        TQLog.LogE(TAG, "Age signals error: " + LastError);
        // Adds a log line only; the request ends like any other error.
        if (code == AgeSignalsError.SDK_VERSION_OUTDATED) TQLog.LogE(TAG, "SDK version is outdated, please upgrade age-signals dependency");
        AgeSignalsCallBackEvent?.Invoke();
    }
}
