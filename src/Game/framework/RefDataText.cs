using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// Where the configuration tables come from: the text assets "refdata/&lt;name&gt;" of the resource
/// loader. <see cref="LoadText"/> is the one seam tests replace with tables of their own.
/// </summary>
public static class RefDataText
{
    /// <summary>Reads the text at a resource path ("refdata/shop"), or null when it is missing.</summary>
    public static Func<string, string?> LoadText { get; set; } = ReadAsset;

    internal static string? ReadAsset(string path) => Resources.Load<TextAsset>(path)?.Text;

    /// <summary>Loads "refdata/" + name and calls back at once, with the table or, after logging the miss, with nothing.</summary>
    public static void Load_RefData(string name, Action<TableText?> callback)
    {
        string path = "refdata/" + name;
        string? text = LoadText(path);
        if (text is null) Log.Error("Failed Load_RefData from " + path);
        callback(text is null ? null : new TableText(name, text));
    }
}
