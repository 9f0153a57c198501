using Burrowkeeps.Engine;

namespace Quorvane.Bundles.Internal;

/// <summary>
/// Where the bundle's callbacks arrive: an outside service may answer from its own thread, but every
/// event the bundle raises, and every state it touches, belongs to the main thread.
/// </summary>
internal static class MainThread
{
    /// <summary>True on the main thread (and when no loop runs yet, as before start-up).</summary>
    public static bool IsCurrent => !EngineLoop.HasCurrent || EngineLoop.Current.IsMainThread;

    /// <summary>Queues the work for the next frame of the main thread.</summary>
    public static void Post(Action work) => EngineLoop.Current.MainThread.Post(work);
}
