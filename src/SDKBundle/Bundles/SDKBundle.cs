namespace Quorvane.Bundles;

// Only what the game's start object reads for now; the rest of the facade comes with the bundle's own work.
public static class SDKBundle
{
    private static SDKBundleSettings? s_settings;

    /// <summary>The A/B group text of the remote configuration; empty until it has answered.</summary>
    private static string s_abGroup = "";

    /// <summary>The bundle's settings, made on first use.</summary>
    public static SDKBundleSettings SDKSettings => s_settings ??= new SDKBundleSettings();

    /// <summary>
    /// The current A/B group: the default for an empty or "default" group, else the group text as a
    /// number, else its trailing digits, else the default.
    /// </summary>
    public static int GetCurrentABGroupIndex(int defaultValue)
    {
        string group = s_abGroup;
        if (group.Length == 0 || group == "default") return defaultValue;
        if (int.TryParse(group, out int whole)) return whole;
        int start = group.Length;
        while (start > 0 && char.IsAsciiDigit(group[start - 1])) start--;
        return start < group.Length && int.TryParse(group.AsSpan(start), out int tail) ? tail : defaultValue;
    }
}
