using System.Globalization;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;

namespace Burrowkeeps.Game;

/// <summary>
/// Reading of values that the save keeps as text (moments, cash). Text that does not parse counts as
/// absent so that start-up never fails on a damaged save; it is logged once per read and a copy is
/// kept beside it, because the next write under the key would otherwise destroy the only copy.
/// </summary>
internal static class SavedValue
{
    private static IKeyValueStore Store => KeyValueStore.Current;

    /// <summary>The 64-bit integer under the key; false when the key is absent or its text unreadable.</summary>
    public static bool TryGetLong(string key, out long value)
    {
        value = 0;
        if (!TryGetText(key, out var text)) return false;
        if (long.TryParse(text, NumberStyles.Integer, GameCulture.EnUs, out value)) return true;
        value = 0;
        ReportUnreadable(key, text, "a whole number");
        return false;
    }

    /// <summary>The 64-bit float under the key; false when the key is absent or its text unreadable.</summary>
    public static bool TryGetDouble(string key, out double value)
    {
        value = 0;
        if (!TryGetText(key, out var text)) return false;
        // No thousands separators: the game never writes them, and a comma written by a decimal-comma
        // locale ("1200,5") must not read as 12005.
        if (double.TryParse(text, NumberStyles.Float, GameCulture.EnUs, out value)
            && double.IsFinite(value)) return true;
        value = 0;
        ReportUnreadable(key, text, "a number");
        return false;
    }

    /// <summary>The text under the key; false when absent.</summary>
    public static bool TryGetText(string key, out string text)
    {
        text = "";
        if (!Store.HasKey(key)) return false;
        text = Store.GetString(key, "");
        return true;
    }

    public static void ReportUnreadable(string key, string text, string expected)
    {
        var backup = key + LocalSave.UnreadableSuffix;
        if (text.Length > 0 && !Store.HasKey(backup)) Store.SetString(backup, text);
        Log.Error("Saved value " + key + " is not " + expected + " (\"" + text + "\"); it is treated as absent");
    }
}
