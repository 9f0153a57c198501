/*
 * Checks text from its characters to placed glyphs: numbers in world text, colour tags, relayout,
 * line breaks, Thai and Chinese shaping, and the font files behind them. Tests that measure widths
 * or look up glyphs load the real fonts through ShippedChain, while the others leave the font
 * null. MakeText fixes the font size at 20, and the asserts use that number to turn font advances
 * and line heights into canvas units.
 */
using System.Numerics;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Engine.Tests.UI;

public class TextTests
{
    internal static string FontDir
    {
        get
        {
            // Climbs from the test binaries towards the root until a folder holds the fonts, so
            // the depth of the build output does not matter. Reaching the root without a match
            // throws.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            {
                var p = Path.Combine(d.FullName, "src", "Game", "Resources", "fonts");
                if (Directory.Exists(p)) return p;
            }
            throw new DirectoryNotFoundException("fonts");
        }
    }

    /// <summary>
    /// The order is part of the contract: Resolve names a face by its index here, and the tests
    /// expect 0 for Latin, 1 for Thai and 2 for CJK.
    /// </summary>
    internal static Font ShippedChain() =>
        Font.LoadChain("Default", FontDir, "NotoSans-Regular.ttf", "NotoSansThai-Regular.ttf", "NotoSansCJKsc-Regular.otf");

    private static Text MakeText(UITestScene s, string value, Vector2 size, Font? font = null)
    {
        var go = UIObject.Create("txt", s.Canvas.Transform);
        go.GetRect().SizeDelta = size;
        var t = go.AddComponent<Text>();
        t.Font = font;
        t.FontSize = 20;
        t.Value = value;
        return t;
    }

    /// <summary>
    /// int.MinValue has no positive counterpart in an int, so writing its digits by negating first
    /// would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(12345, "12345")]
    [InlineData(-7, "-7")]
    [InlineData(int.MinValue, "-2147483648")]
    public void A_world_text_number_is_drawn_from_its_digits_and_read_as_its_string(int number, string shown)
    {
        using var s = new UITestScene();
        var t = new GameObject("count").AddComponent<WorldText>();
        // Puts a text in place first, so even 0, the default of an int, has to be shown and cannot
        // pass for an unchanged number.
        t.Value = "old";
        t.SetNumber(number);
        Assert.Equal(shown, t.Text.ToString());
        Assert.Equal(shown, t.Value);
        t.SetNumber(number); // the same number again changes nothing
        Assert.Equal(shown, t.Value);
        t.Value = "label";
        Assert.Equal("label", t.Text.ToString());
        t.SetNumber(number); // a number after a text is shown again, even the same one as before
        Assert.Equal(shown, t.Text.ToString());
    }

    [Fact]
    public void Colour_tags_colour_their_run_and_are_not_shown()
    {
        using var s = new UITestScene();
        var t = MakeText(s, "a<color=#FF0000>bc<color=#00FF0080>d</color>e</color>f<b>!</b>", new Vector2(500, 100));
        t.Color = Color.White;
        // Glyphs follow this text and not the tagged source, so index 1 is b, 3 is d, 4 is e and 5
        // is f.
        Assert.Equal("abcdef!", t.ParsedText);
        var colors = t.Glyphs.Select(g => g.Color).ToArray();
        Assert.Equal(Color.White, colors[0]);
        Assert.Equal(Color.Red, colors[1]);
        Assert.Equal(Color.FromBytes(0, 255, 0, 128), colors[3]);
        // Closing the inner tag returns to the enclosing red, not to the text's own white.
        Assert.Equal(Color.Red, colors[4]);
        Assert.Equal(Color.White, colors[5]);

        // A broken tag is shown as written; rich text off shows tags literally.
        t.Value = "<color=nope>x";
        Assert.Equal("<color=nope>x", t.ParsedText);
        // The tag that follows is well formed, so only this switch can be why it appears as
        // written.
        t.RichText = false;
        t.Value = "<color=#FFF>y</color>";
        Assert.Equal("<color=#FFF>y</color>", t.ParsedText);
    }

    [Fact]
    public void Text_set_from_characters_lays_out_again_only_when_they_change_and_reads_back_as_its_string()
    {
        using var s = new UITestScene();
        var t = MakeText(s, "12.3K", new Vector2(500, 100));
        int laid = t.LayoutVersion;
        t.SetText("12.3K");                       // reads the same: nothing to lay out
        Assert.Equal(laid, t.LayoutVersion);
        t.SetText("<color=#FF0000>12.4K</color>"); // tags work as in a string
        Assert.Equal("12.4K", t.ParsedText);
        Assert.Equal(laid + 1, t.LayoutVersion);
        // Value gives back the source with its tags, ParsedText what is shown.
        Assert.Equal("<color=#FF0000>12.4K</color>", t.Value);
        t.SetText("9");
        Assert.Equal("9", t.ParsedText);
        t.ReserveChars(64);                       // more room keeps what was set
        Assert.Equal("9", t.Value);
        // The tagged text and "9" count one layout each; the repeated "12.3K" and the reserve
        // count none.
        Assert.Equal(laid + 2, t.LayoutVersion);
        t.Value = "a string again";
        Assert.Equal("a string again", t.ParsedText);
        t.SetText("");
        Assert.Equal("", t.Value);
        Assert.Empty(t.Glyphs);
    }

    [Fact]
    public void Line_breaks_wrapping_and_alignment()
    {
        using var s = new UITestScene();
        var font = ShippedChain();
        var t = MakeText(s, "one\ntwo", new Vector2(1000, 200), font);
        Assert.Equal(2, t.LineCount);
        float lineHeight = font.LineHeight * 20;
        // The line break gives no glyph, so index 3 is the t of "two". Y points up, so the second
        // line is one line height lower.
        Assert.Equal(t.Glyphs[0].Y - lineHeight, t.Glyphs[3].Y, 3);

        t.Value = "alpha beta gamma delta";
        float oneLine = t.PreferredWidth;
        t.RectTransform.SizeDelta = new Vector2(oneLine * 0.6f, 200);
        Assert.Equal(2, t.LineCount);
        // The preferred width is that of the unwrapped line and ignores the narrower box.
        Assert.Equal(oneLine, t.PreferredWidth, 3);

        t.RectTransform.SizeDelta = new Vector2(1000, 200);
        t.Alignment = TextAnchor.MiddleRight;
        float right = t.RectTransform.Rect.XMax;
        var last = t.Glyphs[^1];
        font.Resolve(last.Codepoint, out float adv);
        // Advances are fractions of the font size, hence × 20. The last glyph's start plus its
        // advance must meet the right edge.
        Assert.Equal(right, last.X + adv * 20, 2);
    }

    [Fact]
    public void Thai_marks_take_no_advance_and_cjk_breaks_between_characters()
    {
        using var s = new UITestScene();
        var font = ShippedChain();
        // น + ้ (tone mark) + ำ: sara am is drawn as its ring and its า; the ring and the tone mark (in
        // its raised form) sit where า starts.
        var t = MakeText(s, "น้ำ", new Vector2(1000, 100), font);
        var g = t.Glyphs;
        // Three code points give four glyphs: consonant, ring, tone mark, vowel. The ring goes
        // before the tone mark, although the sara am it comes from is typed after it.
        Assert.Equal(4, g.Count);
        Assert.Equal(0x0E4D, g[1].Codepoint);
        Assert.Equal(0x0E32, g[3].Codepoint);
        Assert.Equal(g[1].X, g[3].X, 3);
        Assert.InRange(g[2].X - g[1].X, -2f, 2f);
        Assert.True(g[1].X > g[0].X);

        t.Value = "简体中文简体中文";
        float w = t.PreferredWidth;
        // Room for four of the eight characters, plus 1 against rounding. The text has no spaces,
        // so breaking only at spaces would leave it on one line.
        t.RectTransform.SizeDelta = new Vector2(w / 2 + 1, 100);
        Assert.Equal(2, t.LineCount);
    }

    [Fact]
    public void Font_files_are_read_for_coverage_and_advances()
    {
        var chain = ShippedChain();
        Assert.Equal(3, chain.Faces.Count);
        Assert.Equal(0, chain.Resolve('A', out float a));
        Assert.InRange(a, 0.4f, 0.8f);
        Assert.Equal(0, chain.Resolve('ế', out _));   // Vietnamese from the Latin face
        Assert.Equal(0, chain.Resolve('ı', out _));   // Turkish dotless i
        Assert.Equal(0, chain.Resolve('Ж', out _));
        Assert.Equal(1, chain.Resolve('ไ', out _));
        Assert.Equal(2, chain.Resolve('語', out float cjk));
        Assert.Equal(1f, cjk, 2);
        Assert.Equal(2, chain.Resolve('한', out _));
        Assert.Equal(2, chain.Resolve('體', out _));
        // -1 means that no face in the chain has the character.
        Assert.Equal(-1, chain.Resolve(0x1F600, out _));
    }
}
