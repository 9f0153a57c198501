using System.Globalization;

namespace Burrowkeeps.Engine;

/// <summary>The game formats and parses every number in "en-US", whatever the user's locale.</summary>
public static class GameCulture
{
    public static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");

    /// <summary>Makes "en-US" the culture of this thread and of every thread started from now on.</summary>
    public static void Apply()
    {
        CultureInfo.DefaultThreadCurrentCulture = EnUs;
        CultureInfo.DefaultThreadCurrentUICulture = EnUs;
        CultureInfo.CurrentCulture = EnUs;
        CultureInfo.CurrentUICulture = EnUs;
    }
}
