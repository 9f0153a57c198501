namespace Quorvane.Bundles.Internal;

/// <summary>How the guard ended a plain rewarded show the network never finished.</summary>
public enum MurelRewardedPendingOutcome
{
    None = 0,
    /// <summary>Still loaded at a check: the advert was never taken for display.</summary>
    ReleasedNotShown = 1,
    /// <summary>Neither displayed nor still loaded by 30 s.</summary>
    ReleasedUnconfirmed = 2,
    /// <summary>Displayed, but no close came within 30 s of focused time.</summary>
    ReleasedShowingWithoutHidden = 3,
}

/// <summary>
/// Bounds how long a plain rewarded show counts as an active full-screen show when the network never
/// reports its display or its close, so a lost callback cannot block interstitials for the rest of
/// the run; what still arrives for a released show is used for tracking only.
/// </summary>
public sealed class MurelRewardedShowGuard
{
    public const float NOT_SHOWN_CHECK_SECONDS = 10.0f;
    public const float UNCONFIRMED_RELEASE_SECONDS = 30.0f;
    public const float SHOWING_RELEASE_SECONDS = 30.0f;
    public const float READY_CHECK_INTERVAL_SECONDS = 1.0f;
    public const float MAX_DELTA_SECONDS = 1.0f;

    private bool m_isPending;
    private bool m_isShowing;
    private bool m_isOrphaned;
    private float m_pendingRunningSeconds;
    private float m_nextReadyCheckSeconds;
    private float m_showingFocusedSeconds;

    public bool IsActive => m_isPending || m_isShowing;
    public bool IsOrphaned => m_isOrphaned;

    public void MarkSubmitted()
    {
        m_isPending = true;
        m_isShowing = false;
        m_isOrphaned = false;
        m_pendingRunningSeconds = 0f;
        m_nextReadyCheckSeconds = NOT_SHOWN_CHECK_SECONDS;
    }

    public void MarkShowing()
    {
        m_isPending = false;
        m_isShowing = true;
        m_showingFocusedSeconds = 0f;
    }

    public void Clear()
    {
        m_isPending = false;
        m_isShowing = false;
    }

    public void OnAdLoaded() => m_isOrphaned = false;

    public MurelRewardedPendingOutcome Advance(float deltaSeconds, bool isFocused, Func<bool> isAdStillReady)
    {
        float d = Clamp(deltaSeconds);
        if (m_isShowing) return AdvanceShowing(d, isFocused);
        if (!m_isPending) return MurelRewardedPendingOutcome.None;
        m_pendingRunningSeconds += d;
        if (m_pendingRunningSeconds < m_nextReadyCheckSeconds) return MurelRewardedPendingOutcome.None;
        m_nextReadyCheckSeconds = m_pendingRunningSeconds + READY_CHECK_INTERVAL_SECONDS;
        if (isAdStillReady())
        {
            m_isPending = false;
            return MurelRewardedPendingOutcome.ReleasedNotShown;
        }
        if (m_pendingRunningSeconds < UNCONFIRMED_RELEASE_SECONDS) return MurelRewardedPendingOutcome.None;
        m_isPending = false;
        m_isOrphaned = true;
        return MurelRewardedPendingOutcome.ReleasedUnconfirmed;
    }

    public MurelRewardedPendingOutcome AdvanceShowing(float delta, bool isFocused)
    {
        if (!m_isShowing || !isFocused) return MurelRewardedPendingOutcome.None;
        m_showingFocusedSeconds += Clamp(delta);
        if (m_showingFocusedSeconds < SHOWING_RELEASE_SECONDS) return MurelRewardedPendingOutcome.None;
        m_isShowing = false;
        m_isOrphaned = true;
        return MurelRewardedPendingOutcome.ReleasedShowingWithoutHidden;
    }

    private static float Clamp(float d) => d < 0f || float.IsNaN(d) ? 0f : d > MAX_DELTA_SECONDS ? MAX_DELTA_SECONDS : d;
}
