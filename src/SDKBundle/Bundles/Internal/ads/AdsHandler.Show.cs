/*
 * Starts full-screen shows and turns the outcome into events and analytics, choosing per format
 * between a coordinator and the plain unit by whether the coordinator field is null. A plain show
 * records its start state, calls the service through Show, and is finished by OnAdDisplayed,
 * OnAdHidden or OnAdDisplayFailed, which ignore a format that a coordinator owns. A coordinator's
 * show comes back through its host into the same Report methods. A failed show may move once to
 * the other format, with m_isRewardedHandover and the show type preventing a second move. State is
 * set before each service call, because callbacks may run inside it.
 */
using System.Globalization;
using Burrowkeeps.Engine;
using Burrowkeeps.Services;

namespace Quorvane.Bundles.Internal;

// The showing side: readiness and busy queries, the four ways to start a full-screen show, the plain
// path's show callbacks with their fall-backs, and the reports both paths share.
public sealed partial class AdsHandler
{
    public bool IsInterstitialADReady()
    {
        if (!IsInitSuccess) return false;
        // The coordinator's answer replaces that of the plain unit and is not added to it; an
        // exception in the query reads as not ready.
        if (m_murelInterstitial is { } inter) return Ask("IsReady", inter.IsReady);
        return Ready(AdFormat.Interstitial, GetLegacyInterUnitID());
    }

    public bool IsRewardADReady()
    {
        if (!IsInitSuccess) return false;
        if (m_murelRewarded is { } rewarded) return Ask("IsReady", rewarded.IsReady);
        return Ready(AdFormat.Rewarded, GetLegacyRewardUnitID());
    }

    /// <summary>Busy is a matter of the coordinators: with none, a plain advert on screen does not count.</summary>
    public bool IsFullscreenShowBusy()
    {
        if (m_murelInterstitial is null && m_murelRewarded is null) return false;
        // With only an interstitial coordinator, the rewarded half of this answer comes from the
        // plain path's guard.
        return (m_murelInterstitial?.HasActiveSession ?? false) || IsRewardedFullscreenActive();
    }

    /// <summary>
    /// The guard is marked as submitted or showing only when an interstitial coordinator runs
    /// beside a plain rewarded unit; see ShowRewardAD and OnAdDisplayed.
    /// </summary>
    public bool IsRewardedFullscreenActive() => m_murelRewarded is { } r ? r.HasActiveSession : m_rewardedGuard.IsActive;

    /// <summary>
    /// A handover asks the coordinator for a showable candidate where IsRewardADReady asks IsReady,
    /// and does so without testing IsInitSuccess. On the plain path both questions are the same.
    /// </summary>
    public bool IsRewardedReadyForHandover() => m_murelRewarded is { } r ? Ask("HasShowableCandidate", r.HasShowableCandidate) : IsRewardADReady();

    public bool IsInterstitialReadyForHandover() => m_murelInterstitial is { } i ? Ask("HasShowableCandidate", i.HasShowableCandidate) : IsInterstitialADReady();

    /// <summary>
    /// On the plain path this is the revenue of the advert OnAdLoaded last stored. With nothing
    /// loaded yet it is -1, which the validity checks below read as unknown.
    /// </summary>
    public double GetInterstitialRevenue() => m_murelInterstitial is { } i ? i.GetSelectedRevenue() : _lastInterstitialAdInfo?.Revenue ?? -1;

    public double GetRewardRevenue() => m_murelRewarded is { } r ? r.GetSelectedRevenue() : _lastRewardAdInfo?.Revenue ?? -1;

    /// <summary>
    /// Zero is a known revenue and passes; only a negative value means unknown.
    /// </summary>
    public bool HasValidInterstitialRevenue() => GetInterstitialRevenue() >= 0;

    public bool HasValidRewardRevenue() => GetRewardRevenue() >= 0;

    /// <summary>
    /// Strictly higher, with both sides known: 0.05 against 0.02 is true, 0.02 against 0.02 is
    /// false. Without the first check an unknown rewarded revenue of -1 would lose to any known
    /// interstitial.
    /// </summary>
    public bool IsInterstitialRevenueHigherThan(double rewardRevenue)
    {
        if (rewardRevenue < 0 || !HasValidInterstitialRevenue()) return false;
        return GetInterstitialRevenue() > rewardRevenue;
    }

    /// <summary>
    /// Has to run before the show it belongs to. StartMurelRewardedShow copies the serial, so a
    /// call made after the start would cause that show's own reward to be ignored as late.
    /// </summary>
    public void BeginRewardClick() => m_rewardClickSerial++;

    /// <summary>
    /// False is the whole answer for a refusal: this method raises no failed-to-show event, so a
    /// caller that needs to know must use the result.
    /// </summary>
    public bool TryShowInterstitialAD()
    {
        if (m_murelInterstitial is { } inter)
        {
            if (!Ask("IsReady", inter.IsReady)) return false;
            TQLog.Log(TAG, "ShowInterAD");
            return Ask("StartShow", () => inter.StartShow(MurelShowPurpose.Interstitial, RewardShowType.None));
        }
        if (!IsInterstitialADReady()) return false;
        // Start time and presentation are set before Show, because a network that calls back on
        // the main thread within the call is handled at once.
        _interstitialDisplayStartTime = GameClock.UtcNow;
        _legacyInterstitialPresentation.Begin(false);
        TQLog.Log(TAG, "ShowInterAD");
        if (Show(AdFormat.Interstitial, GetLegacyInterUnitID())) return true;
        _legacyInterstitialPresentation.Cancel();
        return false;
    }

    public void ShowInterstitialAD() => TryShowInterstitialAD();

    public void ShowRewardAD()
    {
        if (!IsInitSuccess)
        {
            // The request is answered at once, so it cannot hold the facade's playing flag for the run.
            TQLog.Log(TAG, "Max not Initialize");
            OnRVFailedToShowEvent?.Invoke();
            return;
        }
        if (m_murelRewarded is not null)
        {
            // The result can be dropped: outside a handover, a refusal is answered in
            // StartMurelRewardedShow or reported later by the coordinator.
            StartMurelRewardedShow(false);
            return;
        }
        _rewardedDisplayStartTime = GameClock.UtcNow;
        _legacyRewardedPresentation.Begin(true);
        // Update advances the guard only in this mix of an interstitial coordinator and a plain
        // rewarded unit, so it is marked only then. The mark comes before Show so that
        // OnAdDisplayed can already find the guard active.
        if (m_murelInterstitial is not null && Ready(AdFormat.Rewarded, GetLegacyRewardUnitID())) m_rewardedGuard.MarkSubmitted();
        // A show the network refused outright still answers the rewarded request.
        if (!Show(AdFormat.Rewarded, GetLegacyRewardUnitID()))
        {
            // All show state is undone before the event, so a handler that asks for another advert
            // at once starts from a clean state.
            _legacyRewardedPresentation.Cancel();
            m_rewardedGuard.Clear();
            m_isRewardedHandover = false;
            OnRVFailedToShowEvent?.Invoke();
        }
    }

    public void ShowInterstitialAsReward(RewardShowType type)
    {
        if (!IsInitSuccess)
        {
            TQLog.Log(TAG, "Max not Initialize");
            OnRVFailedToShowEvent?.Invoke();
            return;
        }
        if (m_murelInterstitial is { } inter)
        {
            // An exception in StartShow becomes false in Ask and is then treated like any refusal.
            bool started = Ask("StartShow", () => inter.StartShow(MurelShowPurpose.InterAsReward, type));
            TQLog.Log(TAG, "ShowInterstitialAsReward, type=" + type);
            // Refused inside the call with no failure to follow (another session is open): answer now.
            if (!started && inter.IsStarted) OnRVFailedToShowEvent?.Invoke();
            return;
        }
        // The plain callbacks read this type to choose rewarded events over interstitial ones, and
        // the cleared flag below lets OnAdDisplayed grant the reward once.
        _currentRewardShowType = type;
        _interAsRewardDisplayed = false;
        _interstitialDisplayStartTime = GameClock.UtcNow;
        _legacyInterstitialPresentation.Begin(true);
        bool shown = Show(AdFormat.Interstitial, GetLegacyInterUnitID());
        TQLog.Log(TAG, "ShowInterstitialAsReward, type=" + type);
        if (!shown)
        {
            _legacyInterstitialPresentation.Cancel();
            // TryShowInterstitialAD does not set the type, so each way a show ends must put it
            // back to None; otherwise the next ordinary interstitial would be reported, and paid,
            // as a rewarded one.
            _currentRewardShowType = RewardShowType.None;
            OnRVFailedToShowEvent?.Invoke();
        }
    }

    /// <summary>
    /// Starts the rewarded coordinator's show under the current click serial; true only when a show
    /// really started. A refusal the coordinator will not report itself is answered here at once,
    /// unless this is a handover, whose refusal its caller reports.
    /// </summary>
    public bool StartMurelRewardedShow(bool isHandover)
    {
        var rewarded = m_murelRewarded;
        if (rewarded is null) return false;
        string flag = isHandover ? "True" : "False";
        // Checked before the flag and serial below are written: overwriting them while a show is
        // open would tie the running show's reward to the new click.
        if (rewarded.HasActiveSession)
        {
            TQLog.LogW(TAG, "ShowRewardAD (Murel) rejected: rewarded session active, handover=" + flag);
            if (!isHandover) OnRVFailedToShowEvent?.Invoke();
            return false;
        }
        // Before its start the coordinator would report the failure itself at a later tick, while
        // the handover's caller answers on false; turning back here keeps it to one answer.
        if (isHandover && !rewarded.IsStarted) return false;
        // Both fields are written before StartShow, since the host's callbacks read them and may
        // run inside that call.
        m_isRewardedHandover = isHandover;
        m_murelRewardedClickSerial = m_rewardClickSerial;
        bool started = Ask("StartShow", () => rewarded.StartShow(MurelShowPurpose.Rewarded, RewardShowType.Reward));
        TQLog.Log(TAG, "ShowRewardAD (Murel), handover=" + flag);
        if (!started)
        {
            m_isRewardedHandover = false;
            // Before its start the coordinator reports the failure at its next tick: one answer only.
            if (!isHandover && rewarded.IsStarted) OnRVFailedToShowEvent?.Invoke();
        }
        return started;
    }

    // ---- Plain-path show callbacks ----

    private void OnAdDisplayed(AdInfo ad)
    {
        if (ad.Format == AdFormat.Rewarded)
        {
            if (m_murelRewarded is not null) return;
            _legacyRewardedPresentation.Displayed();
            // Read before MarkShowing touches the guard. An orphaned show no longer has a request
            // waiting, so it reaches analytics but raises no shown event.
            bool orphaned = m_rewardedGuard.IsOrphaned;
            if (m_murelInterstitial is not null && m_rewardedGuard.IsActive) m_rewardedGuard.MarkShowing();
            if (orphaned) TQLog.LogW(TAG, "Orphaned rewarded Displayed, tracking only");
            ReportRewardedDisplayed(!orphaned);
            return;
        }
        if (ad.Format != AdFormat.Interstitial || m_murelInterstitial is not null) return;
        _legacyInterstitialPresentation.Displayed();
        var type = _currentRewardShowType;
        // Pays once per show: the first display with a type other than None grants and sets the
        // flag, so a repeated display callback finds it set and grants nothing.
        bool grant = type != RewardShowType.None && !_interAsRewardDisplayed;
        if (grant) _interAsRewardDisplayed = true;
        ReportInterstitialDisplayed(type, grant, true);
    }

    private void OnAdClicked(AdInfo ad)
    {
        if (ad.Format == AdFormat.Rewarded && m_murelRewarded is null) ReportRewardedClicked();
        else if (ad.Format == AdFormat.Interstitial && m_murelInterstitial is null) ReportInterstitialClicked(_currentRewardShowType);
    }

    private void OnAdReward(AdInfo ad)
    {
        if (m_murelRewarded is not null) return;
        // A reward for an orphaned show would pay a request that is no longer waiting for it.
        if (m_rewardedGuard.IsOrphaned)
        {
            TQLog.LogW(TAG, "Orphaned rewarded reward ignored");
            return;
        }
        OnRVRewardUserEvent?.Invoke();
        TQLog.Log(TAG, "OnRewardedAdReceivedRewardEvent");
    }

    private void OnAdHidden(AdInfo ad)
    {
        if (ad.Format == AdFormat.Rewarded)
        {
            if (m_murelRewarded is not null) return;
            _legacyRewardedPresentation.Close();
            // Has to be read before Clear, which ends the guard's record of this show.
            bool orphaned = m_rewardedGuard.IsOrphaned;
            m_rewardedGuard.Clear();
            m_isRewardedHandover = false;
            // Watched time is reported for orphaned shows too; only the close event is held back
            // from them.
            TrackAdPlayDuration("Rewarded", _rewardedDisplayStartTime, ad);
            if (orphaned) TQLog.LogW(TAG, "Orphaned rewarded Hidden, tracking and reload only");
            else OnRVCloseEvent?.Invoke();
            TQLog.Log(TAG, "OnRewardedAdHideEvent");
            // Update counts this down and calls LoadRewardedAd, so the next load does not start
            // inside the close callback.
            _rewardLoadIn = AD_RELOAD_DELAY_AFTER_CLOSE;
            return;
        }
        if (ad.Format != AdFormat.Interstitial || m_murelInterstitial is not null) return;
        _legacyInterstitialPresentation.Close();
        TrackAdPlayDuration("Interstitial", _interstitialDisplayStartTime, ad);
        // Kept in a local because the field is reset before the close is reported. A handler that
        // starts a new interstitial as reward then keeps the type it has just set.
        var type = _currentRewardShowType;
        if (type != RewardShowType.None)
        {
            TQLog.Log(TAG, "InterAsReward HideEvent, displayed=" + _interAsRewardDisplayed + ", type=" + type);
            _currentRewardShowType = RewardShowType.None;
            _interAsRewardDisplayed = false;
        }
        ReportInterstitialClosed(type);
        TQLog.Log(TAG, "OnInterstitialHideEvent");
        _interLoadIn = AD_RELOAD_DELAY_AFTER_CLOSE;
    }

    private void OnAdDisplayFailed(AdInfo ad, AdError error)
    {
        if (ad.Format == AdFormat.Rewarded)
        {
            if (m_murelRewarded is not null) return;
            _legacyRewardedPresentation.Cancel();
            TQLog.Log(TAG, "OnRewardedAdFailedToDisplayEvent:" + error.Message + "_" + error.Code.ToString(CultureInfo.InvariantCulture));
            if (m_rewardedGuard.IsOrphaned)
            {
                TQLog.LogW(TAG, "Orphaned rewarded DisplayFailed, reload only");
            }
            else
            {
                // Copied before the state is cleared, since it decides whether another fall-back
                // is allowed.
                bool handover = m_isRewardedHandover;
                m_rewardedGuard.Clear();
                m_isRewardedHandover = false;
                // A request changes format once at most. A rewarded show that fails first goes to
                // an interstitial of type NotReady, whose failure does not return here; one that
                // was itself a handover ends with the failed event.
                if (!handover && SDKBundle.IsEnableInterstitialAsReward() && IsInterstitialADReady())
                {
                    TQLog.Log(TAG, "Reward FailedToDisplay, fallback to InterAsReward(NotReady)");
                    ShowInterstitialAsReward(RewardShowType.NotReady);
                }
                else
                {
                    OnRVFailedToShowEvent?.Invoke();
                }
            }
            LoadRewardedAd();
            return;
        }
        if (ad.Format != AdFormat.Interstitial || m_murelInterstitial is not null) return;
        _legacyInterstitialPresentation.Cancel();
        var type = _currentRewardShowType;
        if (type != RewardShowType.None)
        {
            TQLog.Log(TAG, "InterAsReward FailedToDisplay, type=" + type);
            _currentRewardShowType = RewardShowType.None;
            _interAsRewardDisplayed = false;
            // Only HighEcpm goes back to a rewarded advert, as there the interstitial was chosen
            // over a ready one. A NotReady interstitial may itself be the fall-back of a failed
            // rewarded show, so handing it back could loop.
            if (type == RewardShowType.HighEcpm && IsRewardADReady())
            {
                TQLog.Log(TAG, "InterAsReward HighEcpm failed, fallback to Reward");
                if (m_murelRewarded is not null)
                {
                    // Nobody else answers this request if the coordinator turns the handover down.
                    if (!StartMurelRewardedShow(true)) OnRVFailedToShowEvent?.Invoke();
                }
                else
                {
                    // ShowRewardAD does not touch this flag on a successful start, so it must be
                    // set first for OnAdDisplayFailed to see a handover.
                    m_isRewardedHandover = true;
                    ShowRewardAD();
                }
                LoadInterstitial();
                return;
            }
            OnRVFailedToShowEvent?.Invoke();
        }
        else
        {
            OnInterFailedToShowEvent?.Invoke();
        }
        LoadInterstitial();
    }

    // Where the network delivers it, possibly its own thread: only the TikTok forwarding runs here.
    private void OnRevenuePaid(AdInfo ad) => TikTokIaaSdkMgr.Instance.TrackMaxAdRevenue(ad.AdUnitId, ad);

    // ---- Reports shared with the coordinator hosts ----

    internal void ReportInterstitialDisplayed(RewardShowType type, bool grantReward, bool allowed)
    {
        // The reward goes out before the shown event and does not depend on the permission, so
        // callers must pass a grant that already respects it.
        if (grantReward) OnRVRewardUserEvent?.Invoke();
        if (type == RewardShowType.None)
        {
            if (allowed) OnInterShownEvent?.Invoke();
            ShownAnalytics("ad_Total_Interstitial_Showed", "interstitial");
            MaxEventTracker.TrackAdView();
            TQLog.Log(TAG, "OnInterSucceedShownEvent");
            return;
        }
        if (allowed) OnRVShownEvent?.Invoke();
        ShownAnalytics("ad_Total_Reward_Showed", "rewarded_video");
        // Every type other than NotReady that reaches this line is counted as HighEcpm.
        SDKBundle.TrackCustomEvent(AD_TOTAL_EVENT, ["ad_Total_Replace_Rewarded_Showed", type == RewardShowType.NotReady ? "NotReady" : "HighEcpm"]);
        MaxEventTracker.TrackAdView();
        TQLog.Log(TAG, "InterAsReward DisplayedEvent, type=" + type);
    }

    internal void ReportRewardedDisplayed(bool allowed)
    {
        // The permission holds back only the event; the display is counted in analytics either
        // way.
        if (allowed) OnRVShownEvent?.Invoke();
        ShownAnalytics("ad_Total_Reward_Showed", "rewarded_video");
        MaxEventTracker.TrackAdView();
        TQLog.Log(TAG, "OnRewardedAdDisplayedEvent");
    }

    /// <summary>
    /// One display is sent to four places under the same name, so a renamed event changes in all of
    /// them together.
    /// </summary>
    private static void ShownAnalytics(string name, string adType)
    {
        SDKBundle.TrackCustomEvent(AD_TOTAL_EVENT, [name]);
        AnalyticsManager.TrackAdEvent("show", adType, SDK_NAME, name);
        SDKBundle.TrackFirebaseCustomEvent(name, "", null);
        SDKBundle.TrackAppsFlyerCustomEvent(name, null);
    }

    internal void ReportInterstitialClicked(RewardShowType type)
    {
        if (type != RewardShowType.None)
        {
            OnRVClickEevent?.Invoke();
            TQLog.Log(TAG, "InterAsReward ClickedEvent -> RVClick");
        }
        else
        {
            OnInterClickEventEvent?.Invoke();
            TQLog.Log(TAG, "OnInterClickEventEvent");
        }
        MaxEventTracker.TrackAdClicked();
    }

    internal void ReportRewardedClicked()
    {
        OnRVClickEevent?.Invoke();
        MaxEventTracker.TrackAdClicked();
        TQLog.Log(TAG, "OnRewardedAdClickedEvent");
    }

    internal void ReportInterstitialClosed(RewardShowType type)
    {
        if (type != RewardShowType.None) OnRVCloseEvent?.Invoke();
        else OnInterCloseEvent?.Invoke();
    }

    /// <summary>
    /// "ad_play_duration" with the placement, the network and the whole seconds watched (halves to
    /// even; above 180 "180+"). Measured between UTC instants, so a clock or daylight-saving change
    /// during the advert cannot make it negative or an hour off.
    /// </summary>
    internal static void TrackAdPlayDuration(string placement, DateTimeOffset start, AdInfo? adInfo)
    {
        // A missing advert gives an empty network name, and the time runs from the submission of
        // the show to this call.
        SDKBundle.TrackCustomEvent("ad_play_duration", [placement, adInfo?.NetworkName ?? "", PlayDurationValue(GameClock.UtcNow - start)]);
    }

    /// <summary>
    /// Gives an int up to the cap and a string above it, hence the object type: 2.5 gives 2, 3.5
    /// gives 4, 180.5 gives 180 and 181 gives "180+". A negative span counts as 0, and a huge one
    /// never reaches the int cast.
    /// </summary>
    internal static object PlayDurationValue(TimeSpan played)
    {
        double seconds = played.TotalSeconds;
        if (!(seconds > 0)) seconds = 0;
        double rounded = Math.Round(seconds, MidpointRounding.ToEven);
        if (rounded <= AD_PLAY_DURATION_CAP_SECONDS) return (int)rounded;
        return string.Format(CultureInfo.InvariantCulture, "{0}+", AD_PLAY_DURATION_CAP_SECONDS);
    }

    // ---- Service calls ----

    private bool Ready(AdFormat format, string unit)
    {
        // No service and a throwing service both read as not ready, so callers need no handling of
        // their own.
        try { return _service?.IsReady(format, unit) ?? false; }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "IsReady failed: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The same protection for coordinator calls; the operation name serves only the log line.
    /// </summary>
    private static bool Ask(string operation, Func<bool> query)
    {
        try { return query(); }
        catch (Exception e)
        {
            TQLog.LogE(TAG, operation + " failed: " + e.Message);
            return false;
        }
    }

    private bool Show(AdFormat format, string unit)
    {
        // True means that the call was made without an exception, not that an advert appeared. The
        // real outcome arrives later in OnAdDisplayed or OnAdDisplayFailed, while false means that
        // the caller must undo its state itself.
        if (_service is null) return false;
        try
        {
            // The pending rewarded request's placement names the advert on screen.
            _service.Show(format, unit, AdManager.HasInstance ? AdManager.Instance.AdName : null);
            return true;
        }
        catch (Exception e)
        {
            TQLog.LogE(TAG, "Show failed: " + e.Message);
            return false;
        }
    }
}
