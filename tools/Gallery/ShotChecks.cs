using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using Burrowkeeps.Game;

namespace Burrowkeeps.Tools.Gallery;

/// <summary>What one shot could not show properly, with a line per finding.</summary>
public sealed record ShotResult(string Language, string Shot, int Glyphs, int Sprites, int Overflowing, int Untranslated, IReadOnlyList<string> Findings)
{
    /// <summary>Texts that fit only well below their size: not faults, but worth a look.</summary>
    public IReadOnlyList<string> Shrunk { get; init; } = [];

    public bool Clean => Glyphs == 0 && Sprites == 0 && Overflowing == 0 && Untranslated == 0;

    public string Line => $"shot {Shot} missing-glyphs={Glyphs} missing-sprites={Sprites} overflowing-texts={Overflowing} untranslated={Untranslated}";
}

/// <summary>
/// The checks over the texts on screen, read from their layout so they need no drawing: characters no
/// face of the text's font has, texts whose lines leave their rectangle after best fit or that cut a
/// word in two to wrap, and texts that
/// show English where the language has its own words (a key without a row, a row without the
/// language's cell, or a key's English shown though its row has the language's text).
/// </summary>
public static class ShotChecks
{
    public readonly record struct Counts(int Glyphs, int Overflowing, int Untranslated);

    /// <summary>Best fit below this share of the text's size is listed as shrunk.</summary>
    public const float ShrunkBelow = 0.7f;

    public static Counts Texts(List<string> findings, List<string>? shrunk = null)
    {
        int glyphs = 0, overflowing = 0, untranslated = 0;
        int language = LanguageMgr.Instance.CurLang;
        foreach (var canvas in UISystem.Current.Canvases)
            foreach (var g in canvas.Graphics)
            {
                if (g is not Text t || !Shown(t)) continue;
                int missing = MissingGlyphs(t);
                if (missing > 0)
                {
                    glyphs += missing;
                    findings.Add($"missing glyphs ({missing}): {PathOf(t.Transform)} \"{Escape(t.Value)}\"");
                }
                if (t.Overflows)
                {
                    overflowing++;
                    findings.Add($"overflow: {PathOf(t.Transform)} \"{Escape(t.Value)}\"");
                }
                else if (BreaksAWord(t))
                {
                    overflowing++;
                    findings.Add($"word broken across lines: {PathOf(t.Transform)} \"{Escape(t.Value)}\"");
                }
                if (shrunk is not null && t.LaidFontSize < t.FontSize * ShrunkBelow)
                    shrunk.Add($"{PathOf(t.Transform)} {t.FontSize:0}→{t.LaidFontSize:0} \"{Escape(t.Value)}\"");
                if (Untranslated(t, language) is { } why)
                {
                    untranslated++;
                    findings.Add($"untranslated ({why}): {PathOf(t.Transform)} \"{Escape(t.Value)}\"");
                }
            }
        return new Counts(glyphs, overflowing, untranslated);
    }

    private static bool Shown(Text t) =>
        t.IsAlive && t.GameObject.ActiveInHierarchy && t.Value.Length > 0 && t.DrawColor.A > 0.01f;

    /// <summary>Laid-out characters that no face of the chain has (blanks and marks that take no room aside).</summary>
    public static int MissingGlyphs(Text t)
    {
        int n = 0;
        var glyphs = t.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Face >= 0 || g.Codepoint <= ' ' || g.Codepoint == 0xA0 || g.Codepoint == 0x200B) continue;
            n++;
        }
        return n;
    }

    /// <summary>
    /// Whether a wrapping text has a word wider than its box, which the wrap then cuts between two
    /// letters: a long compound, or a Thai phrase with no space to break at. Han and kana break
    /// anywhere, so they end a word.
    /// </summary>
    public static bool BreaksAWord(Text t)
    {
        float width = t.RectTransform?.Size.X ?? 0f;
        if (t.HorizontalOverflow != HorizontalWrapMode.Wrap || width <= 0f) return false;
        var font = t.ResolvedFont;
        float em = t.LaidFontSize, word = 0f;
        foreach (var rune in t.ParsedText.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == ' ' || cp == '\n' || Font.IsWide(cp)) { word = 0f; continue; }
            font.Resolve(cp, out float advance);
            word += advance * em;
            if (word > width + 0.5f) return true;
        }
        return false;
    }

    /// <summary>Why a shown text is not in the current language, or null when it is.</summary>
    public static string? Untranslated(Text t, int language)
    {
        var proxy = t.GameObject.GetComponent<LangProxy>();
        if (proxy is not null && proxy.langKey.Length > 0)
        {
            if (!RefLanguage.cacheMap.TryGetValue(proxy.langKey, out var row)) return "no row for \"" + proxy.langKey + "\"";
            if (language != DeviceLanguage.English && row.TextFor(language).Length == 0) return "empty cell for \"" + proxy.langKey + "\"";
        }
        if (language == DeviceLanguage.English) return null;
        // Set straight from code in English: the table knows a translation the text does not show.
        if (RefLanguage.cacheMap.TryGetValue(t.Value, out var english))
        {
            var own = english.TextFor(language).Replace("\\n", "\n");
            if (own.Length > 0 && own != t.Value) return "English shown";
        }
        return null;
    }

    public static string PathOf(Transform t) => t.Parent is null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;

    private static string Escape(string s) => s.Replace("\n", "\\n");
}
