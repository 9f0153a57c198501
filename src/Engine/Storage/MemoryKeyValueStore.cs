namespace Burrowkeeps.Engine.Storage;

public enum StoreEntryKind : byte { Int, Float, Text }

/// <summary>
/// One stored value; the kind decides which accessor sees it. A text entry written as a number
/// (<see cref="OfNumberText"/>) keeps the number and makes its text only when it is read or written
/// to storage, so a value saved on every change (the cash) costs no string per change. So does a text
/// entry written as a list of integers (<see cref="IKeyValueStore.SetIntList"/>): it keeps the numbers in
/// the store's own buffer for its key, with a version that changes on every write, so a changed list
/// never compares equal to the entry before it.
/// </summary>
public readonly record struct StoreEntry(StoreEntryKind Kind, int IntValue, float FloatValue, string? TextValue)
{
    /// <summary>The longest text a double formats to ("-1.7976931348623157E+308" and the like), with room to spare.</summary>
    public const int NumberTextCapacity = 32;

    /// <summary>The number of a text entry made by <see cref="OfNumberText"/>.</summary>
    public double Number { get; private init; }

    /// <summary>True for a text entry that keeps its number and makes its text on demand.</summary>
    public bool IsNumberText { get; private init; }

    /// <summary>
    /// The numbers of a text entry made from a list of integers: the store's buffer for the key, of which
    /// the first <see cref="ListCount"/> count. The next write of the key reuses it, so an entry kept
    /// aside reads its text at once (<see cref="Text"/>) rather than later.
    /// </summary>
    public int[]? ListNumbers { get; private init; }

    public int ListCount { get; private init; }

    /// <summary>Changes with every write of a list, so two writes into the same buffer never compare equal.</summary>
    public long ListVersion { get; private init; }

    public bool IsIntListText => ListNumbers is not null;

    private ReadOnlySpan<int> List => ListNumbers.AsSpan(0, ListCount);

    public static StoreEntry OfInt(int v) => new(StoreEntryKind.Int, v, 0f, null);
    public static StoreEntry OfFloat(float v) => new(StoreEntryKind.Float, 0, v, null);
    public static StoreEntry OfText(string v) => new(StoreEntryKind.Text, 0, 0f, v);

    /// <summary>A text entry whose text is <paramref name="v"/> in "en-US" (<c>v.ToString(GameCulture.EnUs)</c>).</summary>
    public static StoreEntry OfNumberText(double v) => new(StoreEntryKind.Text, 0, 0f, null) { Number = v, IsNumberText = true };

    /// <summary>A text entry whose text is the list text of the first <paramref name="count"/> numbers in <paramref name="buffer"/>.</summary>
    public static StoreEntry OfIntListText(int[] buffer, int count, long version) =>
        new(StoreEntryKind.Text, 0, 0f, null) { ListNumbers = buffer, ListCount = count, ListVersion = version };

    /// <summary>The text of a text entry; a number or list text makes its string here.</summary>
    public string Text => IsNumberText ? Number.ToString(GameCulture.EnUs)
        : IsIntListText ? IntListText.ToText(List)
        : TextValue ?? "";

    /// <summary>The number of characters of the text of a text entry.</summary>
    public int TextLength => IsIntListText ? IntListText.Length(List) : IsNumberText ? Text.Length : TextValue?.Length ?? 0;

    /// <summary>True when this is a list text holding exactly <paramref name="values"/>, or a text that reads as theirs.</summary>
    public bool HoldsIntList(ReadOnlySpan<int> values) =>
        Kind == StoreEntryKind.Text && !IsNumberText
        && (IsIntListText ? List.SequenceEqual(values) : IntListText.Matches(TextValue, values));

    /// <summary>The text of a text entry without making a string: a number text is formatted into <paramref name="buffer"/>.</summary>
    public ReadOnlySpan<char> TextSpan(Span<char> buffer)
    {
        if (IsIntListText)
            return buffer.Length >= IntListText.Length(List) ? buffer[..IntListText.Write(List, buffer)] : Text;
        if (!IsNumberText) return TextValue;
        return Number.TryFormat(buffer, out int written, default, GameCulture.EnUs) ? buffer[..written] : Text;
    }
}

/// <summary>The store kept in memory only (tests, and the base of the persistent store).</summary>
public class MemoryKeyValueStore : IKeyValueStore
{
    protected readonly Dictionary<string, StoreEntry> Entries = new(StringComparer.Ordinal);

    // Each list key's own buffer: only that key's entry ever points at it, and each write gets a new version.
    private readonly Dictionary<string, int[]> _listBuffers = new(StringComparer.Ordinal);
    private long _listVersion;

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

    public void SetIntList(string key, ReadOnlySpan<int> values)
    {
        ArgumentNullException.ThrowIfNull(key);
        // The same list again is no change (a persistent store would skip it as it skips the same text).
        if (Entries.TryGetValue(key, out var current) && current.HoldsIntList(values)) return;
        if (!_listBuffers.TryGetValue(key, out var buffer) || buffer.Length < values.Length)
        {
            buffer = new int[Math.Max(values.Length, (buffer?.Length ?? 0) * 2)];
            _listBuffers[key] = buffer;
        }
        values.CopyTo(buffer);
        Put(key, StoreEntry.OfIntListText(buffer, values.Length, ++_listVersion));
    }

    public void ReserveIntList(string key, int capacity)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_listBuffers.TryGetValue(key, out var buffer) && buffer.Length >= capacity) return;
        var grown = new int[Math.Max(0, capacity)];
        // The key's entry may point at the old buffer: it keeps it, the next write goes into the new one.
        _listBuffers[key] = grown;
    }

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
