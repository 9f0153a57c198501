using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>A row class with its keyed cache, filled at start-up in file order, and its lookup.</summary>
public abstract class RefBase<TKey, T> : RefBase
    where TKey : notnull
    where T : RefBase<TKey, T>, new()
{
    public static readonly Dictionary<TKey, T> cacheMap = new();

    /// <summary>The row of that key, or null after logging the missing key.</summary>
    public static T? GetRef(TKey key)
    {
        if (cacheMap.TryGetValue(key, out var row)) return row;
        Log.Error("error " + typeof(T).Name + " key:" + key);
        return null;
    }
}
