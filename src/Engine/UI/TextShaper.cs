using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace Burrowkeeps.Engine.UI;

/// <summary>
/// Places a run of characters of one face with HarfBuzz: Thai vowels and tone marks stack and shift
/// against their letters as the font's positioning tables say. Glyphs are still drawn by character,
/// so only runs that shape one glyph per character, in order, take the shaped positions; any other run
/// keeps the plain advance-by-advance placement.
/// </summary>
internal sealed class TextShaper
{
    private readonly HbFont _font;
    private readonly int _unitsPerEm;

    private TextShaper(HbFont font, int unitsPerEm)
    {
        _font = font;
        _unitsPerEm = unitsPerEm;
    }

    public static TextShaper? TryCreate(byte[] data, string name)
    {
        try
        {
            var copy = (byte[])data.Clone();
            var handle = System.Runtime.InteropServices.GCHandle.Alloc(copy, System.Runtime.InteropServices.GCHandleType.Pinned);
            var blob = new Blob(handle.AddrOfPinnedObject(), copy.Length, MemoryMode.ReadOnly, () => handle.Free());
            var face = new Face(blob, 0);
            int upem = face.UnitsPerEm;
            var font = new HbFont(face);
            font.SetScale(upem, upem);
            return new TextShaper(font, upem == 0 ? 1000 : upem);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            Log.Warning("Font " + name + ": no text shaper (" + e.Message + "); its marks are placed without it");
            return null;
        }
    }

    /// <summary>
    /// Offsets and advances in ems for each character of the run, written to the three spans; false
    /// when the run did not shape to one glyph per character in order.
    /// </summary>
    public bool Shape(ReadOnlySpan<int> codepoints, Span<float> xOffset, Span<float> yOffset, Span<float> advance)
    {
        using var buffer = new HbBuffer();
        var text = new uint[codepoints.Length];
        for (int i = 0; i < text.Length; i++) text[i] = (uint)codepoints[i];
        // One cluster per character: each is drawn as itself, so each needs its own position.
        buffer.ClusterLevel = ClusterLevel.Characters;
        buffer.AddUtf32(text);
        buffer.GuessSegmentProperties();
        buffer.Direction = Direction.LeftToRight;
        lock (_font) _font.Shape(buffer);
        var infos = buffer.GlyphInfos;
        var positions = buffer.GlyphPositions;
        if (infos.Length != codepoints.Length) return false;
        float scale = 1f / _unitsPerEm;
        for (int i = 0; i < infos.Length; i++)
        {
            if (infos[i].Cluster != (uint)i) return false;
            xOffset[i] = positions[i].XOffset * scale;
            yOffset[i] = positions[i].YOffset * scale;
            advance[i] = positions[i].XAdvance * scale;
        }
        return true;
    }
}
