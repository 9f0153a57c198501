namespace Quorvane.Bundles.Internal;

/// <summary>
/// A callback list changed by atomic swaps, so that adding and removing is safe from any thread
/// while a copy is being invoked on the main thread.
/// </summary>
internal static class CallbackList
{
    public static void Swap(ref Action[] list, Action? handler, bool add)
    {
        if (handler is null) return;
        while (true)
        {
            var old = Volatile.Read(ref list);
            Action[] updated;
            if (add) updated = [.. old, handler];
            else
            {
                int i = Array.LastIndexOf(old, handler);
                if (i < 0) return;
                updated = [.. old.AsSpan(0, i), .. old.AsSpan(i + 1)];
            }
            if (ReferenceEquals(Interlocked.CompareExchange(ref list, updated, old), old)) return;
        }
    }
}
