/*
 * Carries what a price-tier coordinator reports about a full-screen show out to AdsHandler's
 * static events, log and analytics, and answers the coordinator's questions about the other
 * format. AdsHandler.CreateCoordinators makes one host per format; the hosts keep only a reference
 * to the owner, where the handover flag and the click serials live. When a show fails, the
 * interstitial host can pass the request to a rewarded show and the rewarded host to an
 * interstitial. A callback that is not allowed for business raises no shown, closed or reward
 * event, though displays and play time may still be tracked.
 */
using System.Globalization;
using Burrowkeeps.Services;

namespace Quorvane.Bundles.Internal;

// The two coordinator hosts: each turns its coordinator's reports into the wrapper's events,
// analytics and fall-backs, so the facade sees the same events on either show path.
public sealed partial class AdsHandler
{
    /// <summary>The host of the interstitial coordinator.</summary>
    public sealed class InterstitialMurelHost : IMurelFullscreenHost
    {
        private readonly AdsHandler m_owner;

        public InterstitialMurelHost(AdsHandler owner) => m_owner = owner;

        public void OnMurelLoadIssued()
        {
            OnInterLoadEvent?.Invoke();
            TQLog.Log(TAG, "OnInterLoadEvent");
        }

        public void OnMurelLoadSucceeded()
        {
            OnInterLoadSucceedEvent?.Invoke();
            TQLog.Log(TAG, "OnInterLoadSucceedEvent");
        }

        public void OnMurelLoadFailed(int errorCode, string errorMessage)
        {
            OnInterLoadFailEvent?.Invoke();
            TQLog.Log(TAG, "OnInterstitiaLoadlFailedEvent:" + errorMessage + "_" + errorCode.ToString(CultureInfo.InvariantCulture));
        }

        /// <summary>
        /// ReportInterstitialDisplayed raises the reward event on its grant argument without
        /// looking at the permission, so the two are combined here. Analytics are sent even when
        /// the event is withheld.
        /// </summary>
        public void OnMurelDisplayed(MurelShowContext context, AdInfo? adInfo, bool grantReward, bool isBusinessCallbackAllowed) =>
            m_owner.ReportInterstitialDisplayed(context.RewardShowType, grantReward && isBusinessCallbackAllowed, isBusinessCallbackAllowed);

        public void OnMurelClicked(MurelShowContext context, AdInfo? adInfo) => m_owner.ReportInterstitialClicked(context.RewardShowType);

        public void OnMurelClosed(MurelShowContext context, AdInfo? adInfo, DateTimeOffset showSubmittedAt, bool reportPlayDuration, bool isBusinessCallbackAllowed)
        {
            // Play time is tracked before the permission check, so a show whose close may not
            // reach the game still counts its seconds.
            if (adInfo is not null && reportPlayDuration) TrackAdPlayDuration("Interstitial", showSubmittedAt, adInfo);
            if (!isBusinessCallbackAllowed) return;
            var type = context.RewardShowType;
            if (type != RewardShowType.None) TQLog.Log(TAG, "InterAsReward HideEvent, type=" + type);
            m_owner.ReportInterstitialClosed(type);
            TQLog.Log(TAG, "OnInterstitialHideEvent");
        }

        /// <summary>
        /// Left empty because an interstitial serving a rewarded request pays at display, through
        /// grantReward in OnMurelDisplayed; raising the reward here as well could pay twice.
        /// </summary>
        public void OnMurelRewarded(MurelShowContext context, AdInfo? adInfo, bool isBusinessCallbackAllowed)
        {
        }

        public void OnMurelShowFailed(MurelShowContext context)
        {
            // The failure answers the request the player made: when the interstitial stood in for
            // a rewarded advert, the waiting caller listens for the rewarded event, not the
            // interstitial one.
            var type = context.RewardShowType;
            if (type != RewardShowType.None)
            {
                TQLog.Log(TAG, "InterAsReward FailedToDisplay, type=" + type);
                OnRVFailedToShowEvent?.Invoke();
            }
            else
            {
                OnInterFailedToShowEvent?.Invoke();
            }
        }

        /// <summary>True only when the rewarded show really started; otherwise the coordinator reports the failure.</summary>
        public bool TryMurelRewardedHandover(MurelShowContext context)
        {
            if (!m_owner.IsRewardedReadyForHandover()) return false;
            TQLog.Log(TAG, "InterAsReward HighEcpm failed, fallback to Reward");
            // With a rewarded coordinator the result is its own: a refused handover raises no
            // event in StartMurelRewardedShow, so false leaves the answer to the caller.
            if (m_owner.m_murelRewarded is not null) return m_owner.StartMurelRewardedShow(true);
            // Set before the show, so that a display failure of this rewarded advert is not handed
            // back to an interstitial. The plain path then returns true whatever happens, because
            // ShowRewardAD raises OnRVFailedToShowEvent itself on a refusal and a second answer
            // must not follow.
            m_owner.m_isRewardedHandover = true;
            m_owner.ShowRewardAD();
            return true;
        }

        public bool IsRewardedReady() => m_owner.IsRewardedReadyForHandover();

        public bool TryMurelInterstitialHandover(MurelShowContext context, RewardShowType type) => false;

        public bool IsInterstitialMoreValuable(double rewardedRevenue) => false;

        public bool IsOtherFullscreenActive() => m_owner.IsRewardedFullscreenActive();
    }

    /// <summary>The host of the rewarded coordinator.</summary>
    public sealed class RewardedMurelHost : IMurelFullscreenHost
    {
        private readonly AdsHandler m_owner;

        public RewardedMurelHost(AdsHandler owner) => m_owner = owner;

        public void OnMurelLoadIssued() => TQLog.Log(TAG, "LoadRewardedAd");

        public void OnMurelLoadSucceeded()
        {
            OnRVLoadSucceedEvent?.Invoke();
            TQLog.Log(TAG, "OnRewardedAdLoadedEvent");
        }

        public void OnMurelLoadFailed(int errorCode, string errorMessage)
        {
            OnRVLoadFailedEvent?.Invoke();
            TQLog.Log(TAG, "OnRewardedAdFailedEvent:" + errorMessage + "_" + errorCode.ToString(CultureInfo.InvariantCulture));
        }

        /// <summary>
        /// The grant flag is not passed on, since a rewarded advert pays in OnMurelRewarded and not
        /// at display.
        /// </summary>
        public void OnMurelDisplayed(MurelShowContext context, AdInfo? adInfo, bool grantReward, bool isBusinessCallbackAllowed) =>
            m_owner.ReportRewardedDisplayed(isBusinessCallbackAllowed);

        public void OnMurelClicked(MurelShowContext context, AdInfo? adInfo) => m_owner.ReportRewardedClicked();

        public void OnMurelClosed(MurelShowContext context, AdInfo? adInfo, DateTimeOffset showSubmittedAt, bool reportPlayDuration, bool isBusinessCallbackAllowed)
        {
            if (adInfo is not null && reportPlayDuration) TrackAdPlayDuration("Rewarded", showSubmittedAt, adInfo);
            if (!isBusinessCallbackAllowed) return;
            // Reached only by a close that may speak to the game; any other close leaves the flag
            // as it is for the show that may now own it.
            m_owner.m_isRewardedHandover = false;
            OnRVCloseEvent?.Invoke();
            TQLog.Log(TAG, "OnRewardedAdHideEvent");
        }

        /// <summary>The reward counts only while no newer rewarded request has begun since this show started.</summary>
        public void OnMurelRewarded(MurelShowContext context, AdInfo? adInfo, bool isBusinessCallbackAllowed)
        {
            // StartMurelRewardedShow copied the click serial when the show began. If it copied 4
            // and BeginRewardClick has since made it 5, the reward belongs to an old request and
            // is only logged.
            if (isBusinessCallbackAllowed && m_owner.m_rewardClickSerial == m_owner.m_murelRewardedClickSerial)
            {
                OnRVRewardUserEvent?.Invoke();
                TQLog.Log(TAG, "OnRewardedAdReceivedRewardEvent");
                return;
            }
            TQLog.LogW(TAG, "Late rewarded reward ignored, a newer show or click has started");
        }

        public void OnMurelShowFailed(MurelShowContext context)
        {
            // Cleared before the event, so a handler that starts another show does not have its
            // flag wiped afterwards.
            m_owner.m_isRewardedHandover = false;
            TQLog.Log(TAG, "Reward FailedToDisplay");
            OnRVFailedToShowEvent?.Invoke();
        }

        public bool TryMurelRewardedHandover(MurelShowContext context) => false;

        public bool IsRewardedReady() => false;

        public bool TryMurelInterstitialHandover(MurelShowContext context, RewardShowType type)
        {
            if (!CanReplaceWithInterstitial()) return false;
            TQLog.Log(TAG, "Reward not displayed, fallback to InterAsReward(" + type + ")");
            m_owner.m_isRewardedHandover = false;
            // Nothing is returned to check: a refusal is dealt with inside
            // ShowInterstitialAsReward, so true here means that the request has been passed on,
            // not that an advert is on screen.
            m_owner.ShowInterstitialAsReward(type);
            return true;
        }

        public bool IsInterstitialMoreValuable(double rewardedRevenue) =>
            CanReplaceWithInterstitial() && m_owner.IsInterstitialRevenueHigherThan(rewardedRevenue);

        /// <summary>
        /// Only a coordinator's session counts; without an interstitial coordinator the pattern
        /// fails on null and the answer is false.
        /// </summary>
        public bool IsOtherFullscreenActive() => m_owner.m_murelInterstitial is { HasActiveSession: true };

        /// <summary>A handover rewarded show never hands back to an interstitial.</summary>
        private bool CanReplaceWithInterstitial() =>
            !m_owner.m_isRewardedHandover && SDKBundle.IsEnableInterstitialAsReward() && m_owner.IsInterstitialReadyForHandover();
    }
}
