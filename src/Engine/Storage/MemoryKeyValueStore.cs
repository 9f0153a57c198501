namespace Burrowkeeps.Engine.Storage;

public enum StoreEntryKind : byte { Int, Float, Text }

/// <summary>One stored value; the kind decides which accessor sees it.</summary>
public readonly record struct StoreEntry(StoreEntryKind Kind, int IntValue, float FloatValue, string? TextValue)
{
    public static StoreEntry OfInt(int v) => new(StoreEntryKind.Int, v, 0f, null);
    public static StoreEntry OfFloat(float v) => new(StoreEntryKind.Float, 0, v, null);
    public static StoreEntry OfText(string v) => new(StoreEntryKind.Text, 0, 0f, v);
}

/// <summary>The store kept in memory only (tests, and the base of the persistent store).</summary>
public class MemoryKeyValueStore : IKeyValueStore
{
    protected readonly Dictionary<string, StoreEntry> Entries = new(StringComparer.Ordinal);

    public int FlushCount { get; private set; }

    public int Count => Entries.Count;

    public IEnumerable<string> Keys => Entries.Keys;

    public int GetInt(string key, int defaultValue = 0) =>
        Entries.TryGetValue(key, out var e) && e.Kind == StoreEntryKind.Int ? e.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Entries.TryGetValue(key, out var e) && e.Kind == StoreEntryKind.Float ? e.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Entries.TryGetValue(key, out var e) && e.Kind == StoreEntryKind.Text ? e.TextValue ?? "" : defaultValue;

    public void SetInt(string key, int value) => Put(key, StoreEntry.OfInt(value));
    public void SetFloat(string key, float value) => Put(key, StoreEntry.OfFloat(value));
    public void SetString(string key, string value) => Put(key, StoreEntry.OfText(value ?? ""));

    public bool HasKey(string key) => Entries.ContainsKey(key);

    public virtual void DeleteKey(string key) => Entries.Remove(key);

    public virtual void DeleteAll() => Entries.Clear();

    public virtual void Flush() => FlushCount++;

    protected virtual void Put(string key, StoreEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        Entries[key] = entry;
    }

    public bool TryGetEntry(string key, out StoreEntry entry) => Entries.TryGetValue(key, out entry);
}
