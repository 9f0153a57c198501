using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;

namespace Burrowkeeps.Game;

/// <summary>
/// Typed access to the key-value store. The encodings are part of the save format: booleans as 1/0
/// integers, 64-bit integers and doubles as "en-US" decimal text, lists as {"target":[...]}.
/// </summary>
public static class LocalSave
{
    private static readonly CultureInfo EnUs = GameCulture.EnUs;

    internal static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    // Stored lists are written and read by serializers generated at build time (the game's native
    // executable has no reflection-based one); reading refuses members other than "target".
    private static readonly LocalSaveJson ListWrite = new(new JsonSerializerOptions(JsonOptions));
    private static readonly LocalSaveJson ListRead = new(new JsonSerializerOptions(JsonOptions)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    });

    /// <summary>Suffix of the key under which unreadable list text is kept before it could be overwritten.</summary>
    public const string UnreadableSuffix = "__unreadable";

    private static IKeyValueStore Store => KeyValueStore.Current;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static int GetInt(object obj, int defaultValue = 0) => Store.GetInt(KeyOf(obj), defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetInt(object obj, int value) => Store.SetInt(KeyOf(obj), value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static long GetLong(string key, long defaultValue = 0)
    {
        var text = Store.GetString(key, defaultValue.ToString(EnUs));
        return long.TryParse(text, NumberStyles.Integer, EnUs, out var v) ? v : defaultValue;
    }

    public static long GetLong(object obj, long defaultValue = 0) => GetLong(KeyOf(obj), defaultValue);
    public static void SetLong(string key, long value) => Store.SetString(key, value.ToString(EnUs));
    public static void SetLong(object obj, long value) => SetLong(KeyOf(obj), value);

    public static double GetDouble(string key, double defaultValue = 0)
    {
        var text = Store.GetString(key, defaultValue.ToString(EnUs));
        return double.TryParse(text, NumberStyles.Float, EnUs, out var v) ? v : defaultValue;
    }

    // The store keeps the number and makes its "en-US" text when read or flushed: the cash is saved on every kill.
    public static void SetDouble(string key, double value) => Store.SetDouble(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool GetBool(string key, bool defaultValue = false) => Store.GetInt(key, defaultValue ? 1 : 0) == 1;
    public static void SetBool(string key, bool value) => Store.SetInt(key, value ? 1 : 0);

    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>
    /// The list under the key; a new empty list when the key is missing or empty. Text that is not a
    /// stored list is logged and kept under a backup key, so the next <see cref="SetList{T}"/> does not
    /// destroy the only copy.
    /// </summary>
    public static List<T> GetList<T>(string key)
    {
        var text = Store.GetString(key, "");
        if (string.IsNullOrEmpty(text)) return new List<T>();
        var contract = ListContract<T>(ListRead);
        try
        {
            // Valid JSON of another shape (a misspelt "target", a bare array, null) is no stored list
            // either: it is kept as unreadable text would be, or the next write would destroy it.
            var wrapper = JsonSerializer.Deserialize(text, contract);
            if (wrapper?.target is null) throw new JsonException("no \"target\" list");
            return wrapper.target;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            var backup = KeepUnreadable(key, text);
            Log.Error("LocalSave: list under key " + key + " is not readable (" + e.Message + "); starting empty, original kept under " + backup);
            return new List<T>();
        }
    }

    public static void SetList<T>(string key, List<T> list) =>
        Store.SetString(key, JsonSerializer.Serialize(new Serialization<T>(list ?? new List<T>()), ListContract<T>(ListWrite)));

    // A list of a kind with no stored form is a mistake in the code, not unreadable text: it throws.
    private static JsonTypeInfo<Serialization<T>> ListContract<T>(LocalSaveJson context) =>
        context.GetTypeInfo(typeof(Serialization<T>)) as JsonTypeInfo<Serialization<T>>
        ?? throw new NotSupportedException("LocalSave: lists of " + typeof(T).Name + " have no stored form");

    /// <summary>
    /// A list of integers stored as <see cref="SetList{T}"/> stores it. The store keeps the numbers and
    /// makes the text when it is read or flushed: lists saved during play (the fallen, say) cost nothing.
    /// </summary>
    public static void SetIntList(string key, List<int> list) => Store.SetIntList(key, CollectionsMarshal.AsSpan(list));

    /// <summary>Room for a list of that many integers under the key, made ahead of play.</summary>
    public static void ReserveIntList(string key, int capacity) => Store.ReserveIntList(key, capacity);

    /// <summary>Flushes the store to storage.</summary>
    public static void SaveAll() => Store.Flush();

    /// <summary>Removes every key.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    private static string KeyOf(object obj) => obj?.ToString() ?? "";

    private static string KeepUnreadable(string key, string text)
    {
        // Never overwrite an earlier kept copy that holds different text.
        for (int i = 1; ; i++)
        {
            var backup = i == 1 ? key + UnreadableSuffix : key + UnreadableSuffix + "_" + i;
            if (!Store.HasKey(backup))
            {
                Store.SetString(backup, text);
                return backup;
            }
            if (Store.GetString(backup, "") == text) return backup;
        }
    }
}

/// <summary>The kinds of stored lists.</summary>
[JsonSerializable(typeof(Serialization<int>))]
[JsonSerializable(typeof(Serialization<long>))]
[JsonSerializable(typeof(Serialization<float>))]
[JsonSerializable(typeof(Serialization<double>))]
[JsonSerializable(typeof(Serialization<bool>))]
[JsonSerializable(typeof(Serialization<string>))]
internal sealed partial class LocalSaveJson : JsonSerializerContext;

/// <summary>The JSON wrapper of a stored list: {"target":[...]}.</summary>
public sealed class Serialization<T>
{
    [JsonInclude, JsonPropertyName("target"), JsonRequired]
    public List<T> target = new();

    public Serialization() { }

    public Serialization(List<T> target) { this.target = target; }

    public List<T> ToList() => target ?? new List<T>();
}

/// <summary>The JSON wrapper of a map: written as parallel "keys" and "values" arrays.</summary>
public sealed class Serialization<TKey, TValue> : IJsonOnSerializing, IJsonOnDeserialized where TKey : notnull
{
    [JsonInclude, JsonPropertyName("keys")]
    public List<TKey> keys = new();

    [JsonInclude, JsonPropertyName("values")]
    public List<TValue> values = new();

    [JsonIgnore]
    public Dictionary<TKey, TValue> target = new();

    public Serialization() { }

    public Serialization(Dictionary<TKey, TValue> target) { this.target = target; }

    public Dictionary<TKey, TValue> ToDictionary() => target;

    void IJsonOnSerializing.OnSerializing()
    {
        keys = new List<TKey>(target.Keys);
        values = new List<TValue>(target.Values);
    }

    void IJsonOnDeserialized.OnDeserialized()
    {
        target = new Dictionary<TKey, TValue>();
        int n = Math.Min(keys?.Count ?? 0, values?.Count ?? 0);
        for (int i = 0; i < n; i++) target[keys![i]] = values![i];
    }
}
