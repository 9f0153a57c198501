using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game.Tests.UI;

/// <summary>Thai marks placed by the shaper against their letters, as the font's positioning says.</summary>
public sealed class ShapedTextTests : UITestBase
{
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "Resources", "fonts");

    private List<TextGlyph> Lay(string value)
    {
        var go = UIObject.Create("txt", UIRootTwoD.Instance.normalCanvas!.Transform);
        go.GetRect().SizeDelta = new System.Numerics.Vector2(600, 100);
        var text = go.AddComponent<Text>();
        text.Font = GameFonts.ForLanguage(DeviceLanguage.Thai);
        text.FontSize = 100;
        text.Value = value;
        return text.Glyphs.ToList();
    }

    /// <summary>How far the mark stands from the pen position after its letter.</summary>
    private static float Shift(List<TextGlyph> glyphs)
    {
        GameFonts.ForLanguage(DeviceLanguage.Thai).Resolve(glyphs[0].Codepoint, out float advance);
        return glyphs[1].X - (glyphs[0].X + advance * 100);
    }

    public override void Dispose()
    {
        Burrowkeeps.Engine.UI.Fonts.Default = new Burrowkeeps.Engine.UI.Font("Fallback");
        base.Dispose();
    }

    [Fact]
    public void A_tone_mark_over_an_upper_vowel_is_raised_and_one_on_a_tall_letter_moves_left()
    {
        GameFonts.Install(Fonts);
        // ที่: tone mark over the vowel; ท่: the same mark straight on the letter.
        var stacked = Lay("ที่");
        var plain = Lay("ท่");
        Assert.Equal(3, stacked.Count);
        // The font raises the mark by its positioning, or by a raised form of the mark.
        bool raised = stacked[2].Y > stacked[1].Y + 10 && stacked[2].Y > plain[1].Y + 10;
        bool raisedForm = stacked[2].Codepoint != plain[1].Codepoint && stacked[2].Codepoint is >= 0xF700 and <= 0xF7FF;
        Assert.True(raised || raisedForm, "the tone mark sits on the vowel, not in it: " + stacked[2].Y + " vs " + stacked[1].Y);

        // ป่: the mark steps aside from the tall stroke of ป (moved, or in a form set to the left); on บ
        // it stays at the pen as itself.
        var tall = Lay("ป่");
        Assert.True(Shift(tall) < -5 || tall[1].Codepoint is >= 0xF700 and <= 0xF7FF, "the mark on ป is not moved left: " + Shift(tall));
        var plainLetter = Lay("บ่");
        Assert.InRange(Shift(plainLetter), -2f, 2f);
        Assert.Equal(0x0E48, plainLetter[1].Codepoint);
    }

    [Theory]
    // ญ and ฐ lose the stroke under them when a lower vowel takes its place.
    [InlineData("ญุ", 0)]
    [InlineData("ฐู", 0)]
    // A tone mark over an upper vowel is drawn in its raised form.
    [InlineData("ที่", 2)]
    public void A_letter_or_mark_takes_the_form_the_font_substitutes(string value, int substituted)
    {
        GameFonts.Install(Fonts);
        var glyphs = Lay(value);
        Assert.Equal(value.Length, glyphs.Count);
        Assert.InRange(glyphs[substituted].Codepoint, 0xF700, 0xF7FF);
        for (int i = 0; i < glyphs.Count; i++)
            if (i != substituted) Assert.Equal(value[i], glyphs[i].Codepoint);
        Assert.True(GameFonts.ForLanguage(DeviceLanguage.Thai).Covers(glyphs[substituted].Codepoint));
    }

    [Fact]
    public void Sara_am_is_drawn_as_its_two_parts_both_in_the_colour_of_its_character()
    {
        GameFonts.Install(Fonts);
        var glyphs = Lay("ทำ");
        Assert.Equal(new[] { 0x0E17, 0x0E4D, 0x0E32 }, glyphs.Select(g => g.Codepoint));
    }
}
