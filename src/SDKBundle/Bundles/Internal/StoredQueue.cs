using System.Text.Json;
using Burrowkeeps.Engine.Storage;

namespace Quorvane.Bundles.Internal;

/// <summary>
/// What the exactly-once value queues share: a flush that guards against re-entry and makes a few
/// passes at most, and the queue's JSON under one key, {"Events":[…]}, whose unreadable text is kept
/// beside the key instead of being overwritten.
/// </summary>
internal static class StoredQueue
{
    internal sealed class Collection<T>
    {
        public List<T>? Events;
    }

    /// <summary>Runs <paramref name="pass"/> once, and again while a flush was asked for during it, up to <paramref name="maxPasses"/>.</summary>
    public static void Flush(ref bool running, ref bool requested, int maxPasses, Action pass)
    {
        if (running)
        {
            requested = true;
            return;
        }
        running = true;
        try
        {
            for (int i = 0; i < maxPasses; i++)
            {
                requested = false;
                pass();
                if (!requested) break;
            }
        }
        finally { running = false; }
    }

    /// <summary>The stored events, or none (logged, the text kept under key + "__unreadable") when they cannot be read.</summary>
    public static List<T> Load<T>(string key, string tag, string failure) where T : class
    {
        var store = KeyValueStore.Current;
        var text = store.GetString(key, "");
        var events = new List<T>();
        if (string.IsNullOrEmpty(text)) return events;
        try
        {
            foreach (var e in JsonSerializer.Deserialize(text, Contract<T>())?.Events ?? [])
                if (e is not null) events.Add(e);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            store.SetString(key + "__unreadable", text);
            store.Flush();
            TQLog.LogE(tag, failure + e.Message + "; the stored queue was kept under " + key + "__unreadable and a new one starts");
        }
        return events;
    }

    /// <summary>Writes the queue, or deletes the key when it is empty, and flushes the store.</summary>
    public static void Save<T>(string key, List<T> events)
    {
        var store = KeyValueStore.Current;
        if (events.Count == 0) store.DeleteKey(key);
        else store.SetString(key, JsonSerializer.Serialize(new Collection<T> { Events = events }, Contract<T>()));
        store.Flush();
    }

    // The queue's serializer, generated with the bundle's other JSON shapes.
    private static System.Text.Json.Serialization.Metadata.JsonTypeInfo<Collection<T>> Contract<T>() =>
        BundleJson.Default.GetTypeInfo(typeof(Collection<T>)) as System.Text.Json.Serialization.Metadata.JsonTypeInfo<Collection<T>>
        ?? throw new NotSupportedException("no stored form for a queue of " + typeof(T).Name);
}
