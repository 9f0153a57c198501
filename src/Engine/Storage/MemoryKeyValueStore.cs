namespace Burrowkeeps.Engine.Storage;

public enum StoreEntryKind : byte { Int, Float, Text }

/// <summary>
/// One stored value; the kind decides which accessor sees it. A text entry written as a number
/// (<see cref="OfNumberText"/>) keeps the number and makes its text only when it is read or written
/// to storage, so a value saved on every change (the cash) costs no string per change.
/// </summary>
public readonly record struct StoreEntry(StoreEntryKind Kind, int IntValue, float FloatValue, string? TextValue)
{
    /// <summary>The longest text a double formats to ("-1.7976931348623157E+308" and the like), with room to spare.</summary>
    public const int NumberTextCapacity = 32;

    /// <summary>The number of a text entry made by <see cref="OfNumberText"/>.</summary>
    public double Number { get; private init; }

    /// <summary>True for a text entry that keeps its number and makes its text on demand.</summary>
    public bool IsNumberText { get; private init; }

    public static StoreEntry OfInt(int v) => new(StoreEntryKind.Int, v, 0f, null);
    public static StoreEntry OfFloat(float v) => new(StoreEntryKind.Float, 0, v, null);
    public static StoreEntry OfText(string v) => new(StoreEntryKind.Text, 0, 0f, v);

    /// <summary>A text entry whose text is <paramref name="v"/> in "en-US" (<c>v.ToString(GameCulture.EnUs)</c>).</summary>
    public static StoreEntry OfNumberText(double v) => new(StoreEntryKind.Text, 0, 0f, null) { Number = v, IsNumberText = true };

    /// <summary>The text of a text entry; a number text makes its string here.</summary>
    public string Text => IsNumberText ? Number.ToString(GameCulture.EnUs) : TextValue ?? "";

    /// <summary>The text of a text entry without making a string: a number text is formatted into <paramref name="buffer"/>.</summary>
    public ReadOnlySpan<char> TextSpan(Span<char> buffer)
    {
        if (!IsNumberText) return TextValue;
        return Number.TryFormat(buffer, out int written, default, GameCulture.EnUs) ? buffer[..written] : Text;
    }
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
        Entries.TryGetValue(key, out var e) && e.Kind == StoreEntryKind.Text ? e.Text : defaultValue;

    public void SetInt(string key, int value) => Put(key, StoreEntry.OfInt(value));
    public void SetFloat(string key, float value) => Put(key, StoreEntry.OfFloat(value));
    public void SetString(string key, string value) => Put(key, StoreEntry.OfText(value ?? ""));
    public void SetDouble(string key, double value) => Put(key, StoreEntry.OfNumberText(value));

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
