using System.Buffers.Binary;
using System.Globalization;

namespace Burrowkeeps.Engine.UI;

/// <summary>
/// The metrics of one TrueType or OpenType font file: which characters it has and how far each one
/// advances. Read from the file's cmap, head, hhea and hmtx tables, so that text is measured and laid
/// out exactly without a window; the desktop rasterises the same file.
/// </summary>
public sealed class FontFace
{
    private readonly Dictionary<int, ushort> _glyphs;
    private readonly ushort[] _advances;

    private FontFace(string name, Dictionary<int, ushort> glyphs, ushort[] advances, int unitsPerEm, int ascender, int descender, int lineGap)
    {
        Name = name;
        _glyphs = glyphs;
        _advances = advances;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender / (float)unitsPerEm;
        Descender = descender / (float)unitsPerEm;
        LineGap = lineGap / (float)unitsPerEm;
    }

    public string Name { get; }

    /// <summary>The file the face came from, when it came from a file (the desktop loads it again).</summary>
    public string? Path { get; private set; }

    public int UnitsPerEm { get; }

    /// <summary>Above the baseline, in ems.</summary>
    public float Ascender { get; }

    /// <summary>Below the baseline (negative), in ems.</summary>
    public float Descender { get; }

    public float LineGap { get; }

    public int GlyphCount => _glyphs.Count;

    public bool HasGlyph(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>The glyph a character maps to; -1 when it maps to none.</summary>
    internal long GlyphOf(int codepoint) => _glyphs.TryGetValue(codepoint, out ushort g) ? g : -1;

    private Dictionary<uint, int>? _characters;

    /// <summary>The lowest character that maps to the glyph; -1 when none does.</summary>
    internal int CharacterOf(uint glyph)
    {
        if (_characters is null)
        {
            var characters = new Dictionary<uint, int>();
            foreach (var (c, g) in _glyphs)
                if (!characters.TryGetValue(g, out int known) || c < known) characters[g] = c;
            _characters = characters;
        }
        return _characters.TryGetValue(glyph, out int character) ? character : -1;
    }

    /// <summary>Advance width in ems; 0 for characters the face lacks.</summary>
    public float Advance(int codepoint)
    {
        if (!_glyphs.TryGetValue(codepoint, out var g)) return 0f;
        var adv = g < _advances.Length ? _advances[g] : _advances[^1];
        return adv / (float)UnitsPerEm;
    }

    // Larger files are mapped rather than read: a face reads its few tables, not the megabytes of outlines.
    private const long MappedFrom = 1 << 20;

    public static FontFace Load(string path)
    {
        string name = System.IO.Path.GetFileNameWithoutExtension(path);
        var face = new FileInfo(path).Length >= MappedFrom ? ParseMapped(path, name) : Parse(File.ReadAllBytes(path), name);
        face.Path = path;
        return face;
    }

    private static unsafe FontFace ParseMapped(string path, string name)
    {
        using var file = System.IO.MemoryMappedFiles.MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
        using var view = file.CreateViewAccessor(0, 0, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
        long length = Math.Min(view.Capacity, new FileInfo(path).Length);
        if (length > int.MaxValue) throw new InvalidDataException(name + ": too large for a font");
        byte* start = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        try { return Parse(new ReadOnlySpan<byte>(start + view.PointerOffset, (int)length), null, name); }
        finally { view.SafeMemoryMappedViewHandle.ReleasePointer(); }
    }

    public static FontFace Parse(byte[] data, string name) => Parse(data, data, name);

    // The shaper keeps a copy of the whole file: made from the span when the bytes are not in an array.
    private static FontFace Parse(ReadOnlySpan<byte> span, byte[]? data, string name)
    {
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(span);
        if (tag == 0x74746366) throw new InvalidDataException(name + ": font collections are not supported, ship a single face");
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        bool positioning = false;
        for (int i = 0; i < numTables; i++)
        {
            var rec = span.Slice(12 + i * 16, 16);
            uint t = BinaryPrimitives.ReadUInt32BigEndian(rec);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            switch (t)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
                case 0x47504F53: positioning = true; break; // GPOS
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException(name + ": missing a metrics table");
        int upem = BinaryPrimitives.ReadUInt16BigEndian(span[(head + 18)..]);
        short asc = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 4)..]);
        short desc = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 6)..]);
        short gap = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 8)..]);
        int numHMetrics = BinaryPrimitives.ReadUInt16BigEndian(span[(hhea + 34)..]);
        var advances = new ushort[Math.Max(1, numHMetrics)];
        for (int i = 0; i < numHMetrics; i++) advances[i] = BinaryPrimitives.ReadUInt16BigEndian(span[(hmtx + i * 4)..]);
        var glyphs = ReadCmap(span, cmap, name);
        var face = new FontFace(name, glyphs, advances, upem == 0 ? 1000 : upem, asc, desc, gap);
        // Marks that must be placed against their letters (Thai) are placed by the shaper.
        if (positioning) face.Shaper = TextShaper.TryCreate(data ?? span.ToArray(), name, face);
        return face;
    }

    /// <summary>The shaper of a face that carries positioning tables; null for the others.</summary>
    internal TextShaper? Shaper { get; private set; }

    private static Dictionary<int, ushort> ReadCmap(ReadOnlySpan<byte> s, int cmap, string name)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(s[(cmap + 2)..]);
        int best = -1, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            var rec = s.Slice(cmap + 4 + i * 8, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(s[offset..]);
            int rank = format == 12 ? 3 : format == 4 && (platform == 3 || platform == 0) ? 2 : -1;
            if (rank > bestRank) { best = offset; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException(name + ": no Unicode character map");
        int fmt = BinaryPrimitives.ReadUInt16BigEndian(s[best..]);
        // Sized for its characters at once: a large face maps tens of thousands.
        Dictionary<int, ushort> map;
        if (fmt == 12)
        {
            uint groups = BinaryPrimitives.ReadUInt32BigEndian(s[(best + 12)..]);
            long characters = 0;
            for (int g = 0; g < groups; g++)
            {
                var rec = s.Slice(best + 16 + g * 12, 12);
                uint start = BinaryPrimitives.ReadUInt32BigEndian(rec);
                uint end = Math.Min(BinaryPrimitives.ReadUInt32BigEndian(rec[4..]), 0x10FFFF);
                if (start <= end) characters += end - start + 1;
            }
            map = new Dictionary<int, ushort>((int)Math.Min(characters, 0x110000));
            for (int g = 0; g < groups; g++)
            {
                var rec = s.Slice(best + 16 + g * 12, 12);
                uint start = BinaryPrimitives.ReadUInt32BigEndian(rec);
                uint end = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
                uint glyph = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
                for (uint c = start; c <= end && c <= 0x10FFFF; c++) map[(int)c] = (ushort)(glyph + (c - start));
            }
        }
        else
        {
            int segX2 = BinaryPrimitives.ReadUInt16BigEndian(s[(best + 6)..]);
            int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            long characters = 0;
            for (int i = 0; i < segX2 / 2; i++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(s[(ends + i * 2)..]);
                int start = BinaryPrimitives.ReadUInt16BigEndian(s[(starts + i * 2)..]);
                if (start <= end) characters += end - start + 1;
            }
            map = new Dictionary<int, ushort>((int)Math.Min(characters, 0x10000));
            for (int i = 0; i < segX2 / 2; i++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(s[(ends + i * 2)..]);
                int start = BinaryPrimitives.ReadUInt16BigEndian(s[(starts + i * 2)..]);
                short delta = BinaryPrimitives.ReadInt16BigEndian(s[(deltas + i * 2)..]);
                int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(s[(ranges + i * 2)..]);
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        int at = ranges + i * 2 + rangeOffset + (c - start) * 2;
                        glyph = BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) map[c] = (ushort)glyph;
                }
            }
        }
        return map;
    }
}

/// <summary>
/// A fallback chain of faces: each character comes from the first face that has it. Without any face
/// (tests, tools) characters get approximate advances, so layout still works.
/// </summary>
public sealed class Font
{
    private readonly FontFace[] _faces;
    private readonly Dictionary<int, (int face, float advance)> _cache = new();

    public Font(string name, params FontFace[] faces)
    {
        Name = name;
        _faces = faces;
        if (faces.Length > 0)
        {
            Ascender = faces[0].Ascender;
            Descender = faces[0].Descender;
            LineGap = faces[0].LineGap;
        }
    }

    public string Name { get; }
    public IReadOnlyList<FontFace> Faces => _faces;

    public float Ascender { get; } = 0.9f;
    public float Descender { get; } = -0.25f;
    public float LineGap { get; }

    /// <summary>Distance between baselines in ems.</summary>
    public float LineHeight => Ascender - Descender + LineGap;

    /// <summary>The face index for a character (-1: no face has it) and its advance in ems.</summary>
    public int Resolve(int codepoint, out float advanceEm)
    {
        if (_cache.TryGetValue(codepoint, out var hit)) { advanceEm = hit.advance; return hit.face; }
        int face = -1;
        float adv = 0f;
        for (int i = 0; i < _faces.Length; i++)
        {
            if (!_faces[i].HasGlyph(codepoint)) continue;
            face = i;
            adv = _faces[i].Advance(codepoint);
            break;
        }
        if (_faces.Length == 0) adv = ApproximateAdvance(codepoint);
        else if (face < 0) adv = 0.5f; // drawn as a gap rather than overlapping its neighbours
        if (IsZeroAdvance(codepoint)) adv = 0f;
        _cache[codepoint] = (face, adv);
        advanceEm = adv;
        return face;
    }

    public bool Covers(int codepoint) => IsZeroAdvance(codepoint) && _faces.Length == 0 || Resolve(codepoint, out _) >= 0;

    /// <summary>Combining marks (Thai vowels and tone marks, stacked Vietnamese accents) sit on the previous letter.</summary>
    public static bool IsZeroAdvance(int codepoint)
    {
        if (codepoint < 0x300) return false;
        var cat = CharUnicodeInfo.GetUnicodeCategory(codepoint);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark || codepoint is 0x200B or 0x200C or 0x200D or 0xFEFF;
    }

    /// <summary>Characters that may start a new line anywhere (no spaces between words).</summary>
    public static bool IsWide(int c) =>
        c is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6 or >= 0x20000 and <= 0x3FFFD;

    private static float ApproximateAdvance(int c) => c == ' ' ? 0.28f : IsWide(c) ? 1f : 0.55f;

    /// <summary>Loads the faces of a chain from files in order; a missing or broken file is logged and skipped.</summary>
    public static Font LoadChain(string name, string directory, params string[] files)
    {
        var faces = new List<FontFace>();
        foreach (var f in files)
        {
            var path = System.IO.Path.Combine(directory, f);
            try { faces.Add(FontFace.Load(path)); }
            catch (Exception e) { Log.Error("Font " + path + " could not be read: " + e.Message); }
        }
        return new Font(name, faces.ToArray());
    }
}

/// <summary>The fonts texts use by name; <see cref="Default"/> serves texts without a font of their own.</summary>
public static class Fonts
{
    private static readonly Dictionary<string, Font> s_fonts = new();
    private static Font s_default = new("Fallback");

    /// <summary>Bumped when fonts change, so laid-out texts measure again.</summary>
    public static int Version { get; private set; }

    public static Font Default
    {
        get => s_default;
        set { s_default = value; Version++; }
    }

    public static void Register(Font font)
    {
        s_fonts[font.Name] = font;
        Version++;
    }

    public static Font Get(string? name) => name is not null && s_fonts.TryGetValue(name, out var f) ? f : s_default;

    public static IEnumerable<Font> All
    {
        get
        {
            yield return s_default;
            foreach (var f in s_fonts.Values) if (!ReferenceEquals(f, s_default)) yield return f;
        }
    }
}
