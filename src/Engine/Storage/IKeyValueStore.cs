namespace Burrowkeeps.Engine.Storage;

/// <summary>
/// The persistent key-value store: integer, float and text entries under text keys. The three kinds
/// are distinct: reading a key as another kind gives the default. Reads come from memory; writes are
/// kept until <see cref="Flush"/>.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    /// <summary>
    /// Stores <paramref name="value"/> as the text entry <c>value.ToString(GameCulture.EnUs)</c>: reads
    /// and storage see exactly that text. A store may keep the number and make the text only when asked.
    /// </summary>
    void SetDouble(string key, double value) => SetString(key, value.ToString(GameCulture.EnUs));
    /// <summary>
    /// Stores <paramref name="values"/> as the text entry {"target":[...]} (<see cref="IntListText"/>):
    /// reads and storage see exactly that text. A store may keep the numbers and make the text only when asked.
    /// </summary>
    void SetIntList(string key, ReadOnlySpan<int> values) => SetString(key, IntListText.ToText(values));
    /// <summary>Makes room for a list of that many numbers under the key, so writing it later grows nothing.</summary>
    void ReserveIntList(string key, int capacity) { }
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes every change since the last flush to storage.</summary>
    void Flush();
}

/// <summary>The store the game uses; the executable sets it at start, tests set an in-memory one.</summary>
public static class KeyValueStore
{
    private static IKeyValueStore s_current = new MemoryKeyValueStore();

    public static IKeyValueStore Current
    {
        get => s_current;
        set => s_current = value ?? throw new ArgumentNullException(nameof(value));
    }
}
