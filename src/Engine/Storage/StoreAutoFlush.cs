namespace Burrowkeeps.Engine.Storage;

/// <summary>
/// Flushes <see cref="KeyValueStore.Current"/> every few seconds of real time while the loop runs, so
/// that a crash or a killed process loses at most that much play. Real time, because a paused game
/// (time scale 0) still changes saved values.
/// </summary>
public sealed class StoreAutoFlush : IFrameSystem
{
    public const float DefaultIntervalSeconds = 5f;

    private float _sinceFlush;

    public StoreAutoFlush(float intervalSeconds = DefaultIntervalSeconds)
    {
        if (!(intervalSeconds > 0f)) throw new ArgumentOutOfRangeException(nameof(intervalSeconds));
        IntervalSeconds = intervalSeconds;
    }

    public float IntervalSeconds { get; }

    public FramePhase Phase => FramePhase.Input;

    public void Run(EngineLoop loop)
    {
        _sinceFlush += loop.Time.UnscaledDeltaTime;
        if (_sinceFlush < IntervalSeconds) return;
        // Restart the count rather than carry the rest over: after a long stall one flush is enough.
        _sinceFlush = 0f;
        KeyValueStore.Current.Flush();
    }
}
