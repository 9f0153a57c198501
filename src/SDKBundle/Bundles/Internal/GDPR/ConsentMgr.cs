/*
 * Runs the consent step at start-up and releases whatever waits for it. Init clears the state of
 * the last run, reads stored choices, then either asks the service for an update or finishes at
 * once. The update leads to OnConsentInfoUpdated, perhaps a form and OnFormDone, and ends in
 * OnConsentComplete; RunCompletion starts the advertising SDK and then calls the listeners.
 * Listeners must subscribe before Init, because completion can happen inside it. An abandoned flow
 * ignores late answers.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Services;

namespace Quorvane.Bundles.Internal.GDPR;

/// <summary>
/// The outcome of the tracking question. This gate leaves it at Pending and logs the decision as
/// delegated to tracking.
/// </summary>
public enum ATTConsentDecision
{
    Pending = 0,
    RequestATT = 1,
    ExplicitlyDenied = 2,
}

/// <summary>
/// The first privacy gate: asks the consent service whether consent is required, shows its form when
/// it is, and tells the bootstrap exactly once that the step is over, whatever the outcome. It keeps
/// the player's four choices: only an answer sets them, every other way through the gate (stored
/// status, date rule, error, time-out) leaves what was known, "not given" on a first launch.
/// </summary>
public sealed class ConsentMgr : Singleton<ConsentMgr>
{
    private static readonly string[] s_testDeviceIds = ["0123456789ABCDEF0123456789ABCDEF", "FEDCBA9876543210FEDCBA9876543210"];
    /// <summary>
    /// The first day, in UTC, on which consent is gathered outside dev mode; that day itself
    /// counts.
    /// </summary>
    private static readonly DateTime s_collectFrom = new(2024, 1, 14, 0, 0, 0, DateTimeKind.Utc);

    private Action[] _callbacks = [];
    /// <summary>
    /// Lets completion run once per Init, however many paths reach it.
    /// </summary>
    private bool _completionInvoked;
    private bool _isFlowAbandoned;
    /// <summary>
    /// Not cleared by Init, so a second run of the gate does not initialise the advertising SDK
    /// again.
    /// </summary>
    private bool _mobileAdsStarted;

    public ATTConsentDecision ATTDecision { get; private set; } = ATTConsentDecision.Pending;
    public string ATTDecisionReason { get; private set; } = "not_evaluated";
    public bool CanEnableAdvertiserTracking { get; private set; }
    public bool IsConsentUpdateCompleted { get; private set; }
    public bool IsConsentFormPending { get; private set; }

    /// <summary>The purposes the player granted; null while no answer was given.</summary>
    public ConsentChoices? Choices { get; private set; }

    /// <summary>Raised on the main thread when <see cref="Choices"/> changes.</summary>
    public event Action<ConsentChoices?>? ChoicesChanged;

    public event Action ConsentCallBackEvent
    {
        add => CallbackList.Swap(ref _callbacks, value, add: true);
        remove => CallbackList.Swap(ref _callbacks, value, add: false);
    }

    private static IConsentService? Service => SDKServices.Privacy?.Consent;

    /// <summary>
    /// Read from the service on each use, so it can change between two checks in one method.
    /// Without a service it is Unknown, and CanRequestAds is then false.
    /// </summary>
    public ConsentStatus Status => Service?.ConsentStatus ?? ConsentStatus.Unknown;

    public bool CanRequestAds => Status is ConsentStatus.Obtained or ConsentStatus.NotRequired;
    /// <summary>
    /// True just while a form is awaited and the service still says consent is required; a pending
    /// form with status Unknown does not defer.
    /// </summary>
    public bool ShouldDeferATTForConsentForm => IsConsentFormPending && Status == ConsentStatus.Required;
    public bool ShouldRequestATT => ATTDecision == ATTConsentDecision.RequestATT;
    public bool IsExplicitlyDenied => ATTDecision == ATTConsentDecision.ExplicitlyDenied;

    public void Init()
    {
        _completionInvoked = false;
        _isFlowAbandoned = false;
        ATTDecision = ATTConsentDecision.Pending;
        ATTDecisionReason = "not_evaluated";
        CanEnableAdvertiserTracking = false;
        IsConsentUpdateCompleted = false;
        IsConsentFormPending = false;
        bool dev = SDKBundle.IsEnableDevMode();
        Log.Info("[UMP_ATT] flow_start platform=Android, devMode=" + (dev ? "True" : "False") + ", mode=legacy_independent");
        var service = Service;
        if (dev && service is not null)
        {
            // Comes before UpdateChoices, so that dev mode reads the choices as they stand after
            // the reset.
            service.ResetConsentInformation();
            Log.Info("[UMP_ATT] dev_mode_consent_reset");
        }
        // The answers a stored consent already carries count from the start.
        UpdateChoices();
        // A stored status that settles the matter releases the listeners without waiting for the
        // network. The update below still runs, and its own completion then does nothing.
        if (Status is ConsentStatus.Obtained or ConsentStatus.NotRequired) RunCompletion();
        if (IsShowTime())
        {
            Log.Info("Google Mobile Ads gathering consent.");
            GatherConsent();
        }
        else
        {
            Log.Info("Not Time Show Ads gathering consent.");
            OnConsentComplete(null);
        }
    }

    /// <summary>
    /// Ends the step from outside. It works after an abandoned flow too, since RunCompletion does
    /// not look at that flag.
    /// </summary>
    public void ConsentCallBack() => RunCompletion();

    /// <summary>
    /// Stops waiting for the service, for instance on a time-out. It does not release the
    /// listeners: the caller does that with ConsentCallBack. Once completion has run, this has no
    /// effect.
    /// </summary>
    public void AbandonPendingConsentFlow(string reason)
    {
        if (_completionInvoked || _isFlowAbandoned) return;
        _isFlowAbandoned = true;
        IsConsentFormPending = false;
        Log.Warning("[UMP_ATT] consent_flow_abandoned reason=" + reason);
    }

    private static bool IsShowTime()
    {
        if (SDKBundle.IsEnableDevMode()) return true;
        GameCulture.Apply();
        return GameClock.UtcDateTime.Date >= s_collectFrom;
    }

    private void GatherConsent()
    {
        Log.Info("Google Mobile Ads gathering consent.");
        var service = Service;
        if (service is null)
        {
            // Completes with an error, as a missing service must not hold up the start.
            OnConsentComplete("no consent service");
            return;
        }
        bool dev = SDKBundle.IsEnableDevMode();
        var request = new ConsentRequest(false, dev, dev ? s_testDeviceIds : []);
        // The request can fail in two ways, by throwing here or by an error passed to the
        // callback; both end in OnConsentComplete.
        try { service.RequestConsentInfoUpdate(request, OnConsentInfoUpdated); }
        catch (Exception e)
        {
            Log.Error("[UMP_ATT] consent_update_failed message=" + e.Message);
            OnConsentComplete(e.Message);
        }
    }

    private void OnConsentInfoUpdated(string? error)
    {
        // Means that the service answered, not that it succeeded: it is set for errors and for
        // late answers as well.
        IsConsentUpdateCompleted = true;
        if (_isFlowAbandoned)
        {
            Log.Warning("[UMP_ATT] late_consent_update ignored=true");
            return;
        }
        if (error is not null)
        {
            Log.Error("[UMP_ATT] consent_update_failed message=" + error);
            OnConsentComplete(error);
            return;
        }
        Log.Info("[UMP_ATT] consent_update_succeeded status=" + Status);
        if (Status is not (ConsentStatus.Obtained or ConsentStatus.NotRequired))
        {
            // Set before the call, because a callback that runs inside it clears the flag; setting
            // it afterwards would leave it stuck at true.
            IsConsentFormPending = true;
            try { Service!.LoadAndShowConsentFormIfRequired(OnFormDone); }
            catch (Exception e)
            {
                IsConsentFormPending = false;
                Log.Error("[UMP_ATT] consent_form_exception type=" + e.GetType().Name + ", message=" + e.Message);
                OnConsentComplete(e.Message);
            }
            // Completion now waits for OnFormDone, or has already been handled by the catch above.
            return;
        }
        OnConsentComplete(null);
    }

    private void OnFormDone(string? error)
    {
        IsConsentFormPending = false;
        // A form closed after the flow was abandoned does not update Choices here; the next Init
        // reads what the service stored.
        if (_isFlowAbandoned)
        {
            Log.Warning("[UMP_ATT] late_consent_form_callback ignored=true");
            return;
        }
        if (error is not null)
        {
            Log.Error("[UMP_ATT] consent_form_failed message=" + error);
            OnConsentComplete(error);
            return;
        }
        Log.Info("[UMP_ATT] consent_form_completed status=" + Status);
        // Before completion, so listeners released by it already find the new choices.
        UpdateChoices();
        OnConsentComplete(null);
    }

    private void OnConsentComplete(string? error)
    {
        if (_isFlowAbandoned)
        {
            Log.Warning("[UMP_ATT] late_consent_completion ignored=true");
            return;
        }
        ATTDecision = ATTConsentDecision.Pending;
        ATTDecisionReason = "legacy_independent";
        CanEnableAdvertiserTracking = false;
        Log.Info("[UMP_ATT] att_decision mode=legacy_independent, consentStatus=" + Status + ", delegatedToTracking=true");
        // An error is logged and goes no further: the step completes as it does after success.
        if (error is not null) Log.Error("Failed to gather consent with error: " + error);
        else Log.Info("Google Mobile Ads consent updated: " + Status);
        RunCompletion();
    }

    private void UpdateChoices()
    {
        // Any status but Obtained gives null, NotRequired included. If choices were known and the
        // status is no longer Obtained, listeners are told null.
        var now = Service?.ConsentStatus == ConsentStatus.Obtained ? Service.Choices : null;
        if (now == Choices) return;
        Choices = now;
        ChoicesChanged?.Invoke(now);
    }

    // The advertising SDK starts with the gate's answer, never before the player could give one.
    private void RunCompletion()
    {
        if (_completionInvoked) return;
        // Set before any callback runs, so one that calls ConsentCallBack returns at the check
        // above instead of starting the list again.
        _completionInvoked = true;
        // Before the callbacks, so that the start of the advertising SDK has been attempted by the
        // time listeners run.
        StartMobileAds();
        foreach (var callback in Volatile.Read(ref _callbacks)) callback();
    }

    private void StartMobileAds()
    {
        if (_mobileAdsStarted) return;
        var ads = SDKServices.Privacy?.MobileAds;
        // Leaves the started flag unset, so the completion of a later Init can try again once the
        // service exists.
        if (ads is null) return;
        // Set before the attempt: a failed start is logged and not repeated.
        _mobileAdsStarted = true;
        try
        {
            ads.Initialize();
            ads.SetPauseOnBackground(true);
            ads.SetEventsOnMainThread(true);
        }
        catch (Exception e)
        {
            Log.Error("[UMP_ATT] mobile_ads_init_failed message=" + e.Message);
        }
    }
}
