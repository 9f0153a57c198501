using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace Burrowkeeps.Engine.UI;

/// <summary>One shaped glyph: the character it is drawn as, the run's character it belongs to, and where it goes (ems).</summary>
internal struct ShapedGlyph
{
    public int Character;
    public int Cluster;
    public float X, Y, Advance;
}

/// <summary>
/// Shapes a run of characters of one face with HarfBuzz: Thai vowels and tone marks stack and shift
/// against their letters as the font's positioning tables say, and letters and marks take the
/// substituted forms its substitution tables ask for (a letter without its descender under a lower
/// vowel, a small tone mark). Glyphs are drawn through the character map, so each shaped glyph is
/// given as the character that maps to it: its own, or the private-use one the font tool gave a
/// shaped alternate. A run with a glyph no character maps to keeps the plain placement.
/// </summary>
internal sealed class TextShaper
{
    private readonly HbFont _font;
    private readonly int _unitsPerEm;
    private readonly FontFace _face;

    private TextShaper(HbFont font, int unitsPerEm, FontFace face)
    {
        _font = font;
        _unitsPerEm = unitsPerEm;
        _face = face;
    }

    public static TextShaper? TryCreate(byte[] data, string name, FontFace face)
    {
        try
        {
            var copy = (byte[])data.Clone();
            var handle = System.Runtime.InteropServices.GCHandle.Alloc(copy, System.Runtime.InteropServices.GCHandleType.Pinned);
            var blob = new Blob(handle.AddrOfPinnedObject(), copy.Length, MemoryMode.ReadOnly, () => handle.Free());
            var hbFace = new Face(blob, 0);
            int upem = hbFace.UnitsPerEm;
            var font = new HbFont(hbFace);
            font.SetScale(upem, upem);
            return new TextShaper(font, upem == 0 ? 1000 : upem, face);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            Log.Warning("Font " + name + ": no text shaper (" + e.Message + "); its marks are placed without it");
            return null;
        }
    }

    /// <summary>
    /// Shapes the run into <paramref name="output"/>, in drawing order; the number of glyphs, or -1
    /// when a glyph has no character to be drawn by, or there is no room.
    /// </summary>
    public int Shape(ReadOnlySpan<int> codepoints, Span<ShapedGlyph> output)
    {
        using var buffer = new HbBuffer();
        var text = new uint[codepoints.Length];
        for (int i = 0; i < text.Length; i++) text[i] = (uint)codepoints[i];
        // One cluster per character: each glyph knows the character it came from (its colour).
        buffer.ClusterLevel = ClusterLevel.Characters;
        buffer.AddUtf32(text);
        buffer.GuessSegmentProperties();
        buffer.Direction = Direction.LeftToRight;
        lock (_font) _font.Shape(buffer);
        var infos = buffer.GlyphInfos;
        var positions = buffer.GlyphPositions;
        if (infos.Length > output.Length) return -1;
        float scale = 1f / _unitsPerEm;
        for (int i = 0; i < infos.Length; i++)
        {
            int cluster = (int)infos[i].Cluster;
            if (cluster < 0 || cluster >= codepoints.Length) return -1;
            // The character's own glyph is drawn as that character; any other through its map entry.
            int character = _face.GlyphOf(codepoints[cluster]) == infos[i].Codepoint
                ? codepoints[cluster]
                : _face.CharacterOf(infos[i].Codepoint);
            if (character < 0) return -1;
            output[i] = new ShapedGlyph
            {
                Character = character,
                Cluster = cluster,
                X = positions[i].XOffset * scale,
                Y = positions[i].YOffset * scale,
                Advance = positions[i].XAdvance * scale,
            };
        }
        return infos.Length;
    }
}
