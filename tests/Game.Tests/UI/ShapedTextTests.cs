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
        Assert.True(stacked[2].Y > stacked[1].Y + 10, "the tone mark sits on the vowel, not in it: " + stacked[2].Y + " vs " + stacked[1].Y);
        Assert.True(stacked[2].Y > plain[1].Y + 10);

        // ป่: the mark steps aside from the tall stroke of ป; on บ it stays at the pen.
        Assert.True(Shift(Lay("ป่")) < -5, "the mark on ป is not moved left: " + Shift(Lay("ป่")));
        Assert.InRange(Shift(Lay("บ่")), -2f, 2f);
    }
}
