namespace Burrowkeeps.Engine;

/// <summary>
/// List look-ups by reference. A scene object's own equality counts every destroyed object as equal
/// (to null and to each other), and the list's default comparer is made the first time a type is
/// looked up: these compare the very object and make nothing.
/// </summary>
public static class ListRefs
{
    public static int IndexOfRef<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    public static bool ContainsRef<T>(this List<T> list, T item) where T : class => list.IndexOfRef(item) >= 0;

    /// <summary>Removes the first entry that is this very object; false when there is none.</summary>
    public static bool RemoveRef<T>(this List<T> list, T item) where T : class
    {
        int i = list.IndexOfRef(item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}
