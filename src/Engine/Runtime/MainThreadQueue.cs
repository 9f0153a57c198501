namespace Burrowkeeps.Engine;

/// <summary>
/// Work posted from other threads, run on the main thread once per frame. The queue is swapped under
/// the lock and run outside it, so a posted action may post again (it runs next frame).
/// </summary>
public sealed class MainThreadQueue
{
    private readonly object _lock = new();
    private List<Action> _incoming = new();
    private List<Action> _running = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_lock) _incoming.Add(action);
    }

    public int PendingCount
    {
        get { lock (_lock) return _incoming.Count; }
    }

    internal void Drain()
    {
        lock (_lock)
        {
            if (_incoming.Count == 0) return;
            (_incoming, _running) = (_running, _incoming);
        }
        foreach (var a in _running)
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "MainThreadQueue"); }
        }
        _running.Clear();
    }
}
