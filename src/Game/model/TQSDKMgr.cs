namespace Burrowkeeps.Game;

// Only what start-up calls for now; this manager's own rules come with its subsystem's work.
public sealed class TQSDKMgr : SingletonComponent<TQSDKMgr>
{
    public void Init() { }

    // Filled by the monetisation wrapper; until then the game's own analytics events go to the log.
    public void TrackEvent(string eventName, object[] values) =>
        Burrowkeeps.Engine.Log.Info("TrackEvent " + eventName + " [" + string.Join(", ", values) + "]");
}
