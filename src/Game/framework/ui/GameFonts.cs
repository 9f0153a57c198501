using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>The text font of the game: a chain of the shipped faces that covers every language of the language table.</summary>
public static class GameFonts
{
    /// <summary>In fallback order: Latin, Greek and Cyrillic; Thai; Han, kana and Hangul.</summary>
    public static readonly string[] Files = ["NotoSans-Regular.ttf", "NotoSansThai-Regular.ttf", "NotoSansCJKsc-Regular.otf"];

    /// <summary>The bold chain for titles, buttons and counters, in the same order.</summary>
    public static readonly string[] BoldFiles = ["NotoSans-Bold.ttf", "NotoSansThai-Bold.ttf", "NotoSansCJKsc-Bold.otf"];

    /// <summary>The bold chain once installed; texts that ask for it use the default font until then.</summary>
    public static Font? Bold { get; private set; }

    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "Resources", "fonts");

    /// <summary>Loads the chain and makes it the default font of every text; a missing file is logged and skipped.</summary>
    public static Font Install(string? directory = null)
    {
        var font = Font.LoadChain("Default", directory ?? DefaultDirectory, Files);
        Fonts.Default = font;
        Bold = Font.LoadChain("Bold", directory ?? DefaultDirectory, BoldFiles);
        return font;
    }
}
