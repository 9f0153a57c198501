using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// The text font of the game: a chain of the shipped faces that covers every language of the language
/// table. Han characters are drawn in the forms of the current language: Japanese and Traditional
/// Chinese have faces of their own, ahead of the Simplified Chinese one (which also serves Korean).
/// </summary>
public static class GameFonts
{
    public const string LatinFile = "NotoSans-Regular.ttf";
    public const string ThaiFile = "NotoSansThai-Regular.ttf";
    public const string CjkSimplifiedFile = "NotoSansCJKsc-Regular.otf";
    public const string CjkJapaneseFile = "NotoSansCJKjp-Regular.otf";
    public const string CjkTraditionalFile = "NotoSansCJKtc-Regular.otf";

    /// <summary>In fallback order: Latin, Greek and Cyrillic; Thai; Han, kana and Hangul.</summary>
    public static readonly string[] Files = [LatinFile, ThaiFile, CjkSimplifiedFile];

    private static readonly Dictionary<string, FontFace?> s_faces = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Font> s_chains = new(StringComparer.Ordinal);
    private static string? s_directory;

    public const string BoldLatinFile = "NotoSans-Bold.ttf";
    public const string BoldThaiFile = "NotoSansThai-Bold.ttf";
    public const string BoldCjkSimplifiedFile = "NotoSansCJKsc-Bold.otf";
    public const string BoldCjkJapaneseFile = "NotoSansCJKjp-Bold.otf";
    public const string BoldCjkTraditionalFile = "NotoSansCJKtc-Bold.otf";

    /// <summary>The bold chain for titles, buttons and counters, in the same order.</summary>
    public static readonly string[] BoldFiles = [BoldLatinFile, BoldThaiFile, BoldCjkSimplifiedFile];

    /// <summary>
    /// The bold chain of the current language once installed; texts that ask for it use the default
    /// font until then. A language change moves every text from the old bold chain to the new one.
    /// </summary>
    public static Font? Bold { get; private set; }

    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "Resources", "fonts");

    /// <summary>Loads the chain and makes it the default font of every text; a missing file is logged and skipped.</summary>
    public static Font Install(string? directory = null)
    {
        s_directory = directory ?? DefaultDirectory;
        s_faces.Clear();
        s_chains.Clear();
        var font = ForLanguage(DeviceLanguage.English);
        Fonts.Default = font;
        Bold = BoldForLanguage(DeviceLanguage.English);
        return font;
    }

    /// <summary>The face file whose Han forms a language reads.</summary>
    public static string CjkFileFor(int language) => language switch
    {
        DeviceLanguage.Japanese => CjkJapaneseFile,
        DeviceLanguage.ChineseTraditional => CjkTraditionalFile,
        _ => CjkSimplifiedFile,
    };

    /// <summary>The bold face file whose Han forms a language reads.</summary>
    public static string BoldCjkFileFor(int language) => language switch
    {
        DeviceLanguage.Japanese => BoldCjkJapaneseFile,
        DeviceLanguage.ChineseTraditional => BoldCjkTraditionalFile,
        _ => BoldCjkSimplifiedFile,
    };

    /// <summary>The chain for a language's texts (the faces are loaded once and shared by every chain).</summary>
    public static Font ForLanguage(int language) =>
        Chain("Default", LatinFile, ThaiFile, CjkFileFor(language), CjkSimplifiedFile);

    /// <summary>The bold chain for a language's titles, buttons and counters.</summary>
    public static Font BoldForLanguage(int language) =>
        Chain("Bold", BoldLatinFile, BoldThaiFile, BoldCjkFileFor(language), BoldCjkSimplifiedFile);

    // Latin, Thai, the language's CJK face, then the Simplified one for what that face lacks.
    private static Font Chain(string name, string latin, string thai, string cjk, string simplified)
    {
        string key = name + "/" + cjk;
        if (s_chains.TryGetValue(key, out var chain)) return chain;
        var faces = new List<FontFace>();
        foreach (var file in cjk == simplified ? [latin, thai, cjk] : new[] { latin, thai, cjk, simplified })
            if (Face(file) is { } face) faces.Add(face);
        chain = new Font(cjk == simplified ? name : name + "-" + Path.GetFileNameWithoutExtension(cjk), faces.ToArray());
        s_chains[key] = chain;
        return chain;
    }

    /// <summary>Makes the language's chain the default font; nothing before <see cref="Install"/>.</summary>
    public static void UseLanguage(int language)
    {
        if (s_directory is null) return;
        var font = ForLanguage(language);
        if (!ReferenceEquals(Fonts.Default, font)) Fonts.Default = font;
        var bold = BoldForLanguage(language);
        var old = Bold;
        if (ReferenceEquals(old, bold)) return;
        Bold = bold;
        if (old is null) return;
        foreach (var text in GameObject.FindObjectsOfType<Text>(includeInactive: true))
            if (ReferenceEquals(text.Font, old)) text.Font = bold;
    }

    private static FontFace? Face(string file)
    {
        if (s_faces.TryGetValue(file, out var face)) return face;
        var path = Path.Combine(s_directory ?? DefaultDirectory, file);
        try { face = FontFace.Load(path); }
        catch (Exception e)
        {
            Log.Error("Font " + path + " could not be read: " + e.Message);
            face = null;
        }
        s_faces[file] = face;
        return face;
    }
}
