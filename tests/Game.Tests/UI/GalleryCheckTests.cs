/*
 * Tests the gallery's ShotChecks one by one (untranslated wording, missing glyphs, cut words) and
 * then together through ShotChecks.Texts. The constructor fills the static language table with
 * four rows, and each test puts its texts on the normal canvas, either by key through Util.SetText
 * or straight through Value. Tests that measure or look up glyphs install the game fonts first.
 * Dispose empties the table and puts a fallback font back, since both outlive the test object.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using Burrowkeeps.Tools.Gallery;

namespace Burrowkeeps.Game.Tests.UI;

/// <summary>The window gallery's text checks on single texts: each fault is found, and a sound text passes.</summary>
public class GalleryCheckTests : UITestBase
{
    private readonly GameObject _canvas;

    public GalleryCheckTests()
    {
        _canvas = UIRootTwoD.Instance.normalCanvas!.GameObject;
        RefLanguage.cacheMap.Clear();
        RefLanguage.cacheMap["Settings"] = new RefLanguage { Key = "Settings", DE = "Einstellungen" };
        // The German wording equals the key, so showing it under German is no sign of a missing
        // translation.
        RefLanguage.cacheMap["Shop"] = new RefLanguage { Key = "Shop", DE = "Shop" };
        RefLanguage.cacheMap["Sound"] = new RefLanguage { Key = "Sound" };
        // The doubled backslashes put a backslash and an n into key and cell as two characters,
        // not a line break.
        RefLanguage.cacheMap["Two\\nlines"] = new RefLanguage { Key = "Two\\nlines", DE = "Zwei\\nZeilen" };
    }

    public override void Dispose()
    {
        RefLanguage.cacheMap.Clear();
        Fonts.Default = new Font("Fallback");
        base.Dispose();
    }

    private Text NewText(float width = 400, float height = 60)
    {
        var go = UIObject.Create("txt", _canvas.Transform);
        go.GetRect().SizeDelta = new System.Numerics.Vector2(width, height);
        return go.AddComponent<Text>();
    }

    /// <summary>
    /// The first argument picks the path: "key" goes through the table, "value" writes the wording
    /// past it. The last is how the finding must begin, or null where the text is sound.
    /// </summary>
    [Theory]
    // Through the table: a key without a row, a row without the language's cell (English reads the key).
    [InlineData("key", "No such row", DeviceLanguage.German, "no row")]
    [InlineData("key", "Sound", DeviceLanguage.German, "empty cell")]
    [InlineData("key", "Sound", DeviceLanguage.English, null)]
    [InlineData("key", "Settings", DeviceLanguage.German, null)]
    [InlineData("key", "Two\\nlines", DeviceLanguage.German, null)]
    // Set straight from code: the English of a row with its own German is a fault, a word the same in both is not.
    [InlineData("value", "Settings", DeviceLanguage.German, "English shown")]
    [InlineData("value", "Shop", DeviceLanguage.German, null)]
    [InlineData("value", "12.4K", DeviceLanguage.German, null)]
    [InlineData("value", "Einstellungen", DeviceLanguage.German, null)]
    public void Untranslated_texts_are_named_with_their_cause(string how, string text, int language, string? cause)
    {
        // Set before the text is filled, so that the lookup already runs in the language under
        // test.
        LanguageMgr.Instance.CurLang = language;
        var t = NewText();
        if (how == "key") Util.SetText(t, text);
        else t.Value = text;

        var why = ShotChecks.Untranslated(t, language);
        if (cause is null) Assert.Null(why);
        else Assert.StartsWith(cause, why);
    }

    [Fact]
    public void Missing_glyphs_count_the_characters_no_face_has_but_not_blanks()
    {
        GameFonts.Install(Path.Combine(AppContext.BaseDirectory, "Resources", "fonts"));
        var t = NewText(800);
        t.Value = "Kauf erfolgreich 完成 ไทย";
        Assert.Equal(0, ShotChecks.MissingGlyphs(t));
        // The emoji is two UTF-16 units but one character, so with the snowman the count is 2; A,
        // B and the three blanks add nothing.
        t.Value = "A \U0001F600 B \u2603";
        Assert.Equal(2, ShotChecks.MissingGlyphs(t));
    }

    /// <summary>
    /// The same Thai sentence is cut at 200 wide without a space and wraps cleanly with one.
    /// Chinese may break between characters, so its long line is no fault, and a width of 0 yields
    /// no finding.
    /// </summary>
    [Theory]
    [InlineData("Stelle dieses Gebäude sofort fertig", 300, false)]
    [InlineData("Donaudampfschifffahrtsgesellschaft", 300, true)]
    [InlineData("ทำภารกิจที่หลบภัยให้เสร็จก่อน", 200, true)]
    [InlineData("ทำภารกิจที่หลบภัย ให้เสร็จก่อน", 200, false)]
    [InlineData("附近有一座水晶矿，你可以去那里挖些水晶，但要小心路上的僵尸。", 200, false)]
    [InlineData("Donaudampfschifffahrtsgesellschaft", 0, false)]
    public void A_wrapped_text_that_cuts_a_word_in_two_is_found(string text, float width, bool broken)
    {
        GameFonts.Install(Path.Combine(AppContext.BaseDirectory, "Resources", "fonts"));
        var t = NewText(width, 400);
        t.FontSize = 20; // the size of a build card's blocking text
        t.Value = text;
        Assert.Equal(broken, ShotChecks.BreaksAWord(t));
    }

    [Fact]
    public void A_shot_counts_shown_texts_only_and_lists_each_fault()
    {
        GameFonts.Install(Path.Combine(AppContext.BaseDirectory, "Resources", "fonts"));
        LanguageMgr.Instance.CurLang = DeviceLanguage.German;
        var tooLong = NewText(60, 30);
        tooLong.Value = "Ein viel zu langer Satz für dieses kleine Feld";
        var english = NewText();
        english.Value = "Settings";
        // Inactive, and faulty twice over: English wording and a character without a glyph.
        // Neither may reach the counts.
        var hidden = NewText();
        hidden.Value = "Settings \U0001F600";
        hidden.GameObject.SetActive(false);
        var faded = NewText();
        faded.Value = "Settings";
        faded.Color = new Color(1, 1, 1, 0);

        Frames(1); // the canvas gathers its graphics in a frame

        var findings = new List<string>();
        var counts = ShotChecks.Texts(findings);

        Assert.Equal(new ShotChecks.Counts(0, 1, 1), counts);
        // One finding for the long text and one for the English one; the hidden and the
        // transparent text would each add another "Settings" if they were looked at.
        Assert.Equal(2, findings.Count);
        Assert.Contains(findings, f => f.StartsWith("overflow: ", StringComparison.Ordinal) && f.Contains("Ein viel zu langer"));
        Assert.Contains(findings, f => f.StartsWith("untranslated (English shown)", StringComparison.Ordinal));
    }
}
