using Burrowkeeps.Engine;

namespace Quorvane.Bundles.Internal;

/// <summary>
/// Carries work from the platform's threads to the main thread. It posts into the engine's own
/// main-thread queue, which is swapped under its lock and run outside it: a posting thread never
/// waits for the work of a whole frame, and work posted while the queue runs waits for the next frame.
/// </summary>
public sealed class MainThreadDispatcher : Behaviour
{
    private static MainThreadDispatcher? s_instance;
    private static volatile MainThreadQueue? s_queue;

    /// <summary>The component, made on first use on the main thread on an object that survives scene changes.</summary>
    public static MainThreadDispatcher Instance
    {
        get
        {
            if (s_instance is not null && s_instance.IsAlive) return s_instance;
            var go = new GameObject("MainThreadDispatcher");
            DontDestroyOnLoad(go);
            s_instance = go.AddComponent<MainThreadDispatcher>();
            s_queue = EngineLoop.Current.MainThread;
            return s_instance;
        }
    }

    /// <summary>Queues the work for the main thread; callable from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        (s_queue ?? EngineLoop.Current.MainThread).Post(action);
    }

    public void Enqueue(Action action) => Post(action);

    internal static void Reset()
    {
        s_instance = null;
        s_queue = null;
    }
}
