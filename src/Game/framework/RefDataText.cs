using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// Where the configuration tables come from: the text files "Resources/refdata/&lt;name&gt;.txt" beside
/// the game. <see cref="LoadText"/> is the one place to point at another asset loader.
/// </summary>
public static class RefDataText
{
    /// <summary>The folder that holds "refdata/"; tests point it at their own tables.</summary>
    public static string Root { get; set; } = DefaultRoot;

    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Reads the text asset at a resource path ("refdata/shop"), or null when it is missing.</summary>
    public static Func<string, string?> LoadText { get; set; } = ReadFile;

    internal static string? ReadFile(string path)
    {
        string file = Path.Combine(Root, path + ".txt");
        try
        {
            return File.Exists(file) ? File.ReadAllText(file) : null;
        }
        catch (IOException e)
        {
            Log.Error("Cannot read " + file + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Loads "refdata/" + name and calls back at once, with the table or, after logging the miss, with nothing.</summary>
    public static void Load_RefData(string name, Action<TableText?> callback)
    {
        string path = "refdata/" + name;
        string? text = LoadText(path);
        if (text is null) Log.Error("Failed Load_RefData from " + path);
        callback(text is null ? null : new TableText(name, text));
    }
}
