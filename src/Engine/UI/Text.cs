using System.Numerics;
using System.Text;

namespace Burrowkeeps.Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>A dark edge that keeps a text readable over busy pictures.</summary>
public enum TextEffect { None, Shadow, Outline }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>One laid-out character: its face in the font chain, its pen position (baseline, local units) and colour.</summary>
public struct TextGlyph
{
    public int Codepoint;
    public int Face;
    public float X, Y;
    public Color Color;
}

/// <summary>
/// A UI text: a string with "\n" line breaks and, with rich text on, colour tags
/// (<c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c>, nesting allowed; <c>&lt;b&gt;</c> and <c>&lt;i&gt;</c> are accepted and ignored).
/// Laid out with the font chain's real advances; combining marks take no advance.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    // Set from characters (a counter that changes often), the text lives in this buffer and its string
    // is made only when Value is read; -1 while the text is _value.
    private char[]? _chars;
    private int _charCount = -1;
    private int _version;
    private readonly List<TextGlyph> _glyphs = new();
    private readonly List<int> _codepoints = new();
    private readonly List<int> _colorIndex = new();
    private readonly List<Color> _palette = new();
    private readonly List<Color> _colorStack = new();
    // Inputs of the last layout; the layout is built again only when one of them changes.
    private int _laidVersion = -1;
    private float _laidSize, _laidWidth, _laidHeight, _laidSpacing;
    private int _laidFontVersion = -1, _laidSettings;
    private Font? _laidFont;
    private Color _laidColor;
    private float _preferredWidth, _preferredHeight;
    private int _lineCount;
    private float _laidEm;
    private bool _overflows;

    public string Value
    {
        get
        {
            if (_charCount >= 0)
            {
                _value = new string(_chars!, 0, _charCount);
                _charCount = -1;
            }
            return _value;
        }
        set
        {
            value ??= "";
            if (_charCount < 0 && ReferenceEquals(value, _value)) return;
            _value = value;
            _charCount = -1;
            _version++;
        }
    }

    /// <summary>
    /// Sets the text from characters without making a string (a counter refreshed on every change):
    /// they are copied into the text's own buffer, and nothing changes when they read the same.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars)) return;
        if (_chars is null || _chars.Length < text.Length) _chars = new char[Math.Max(16, text.Length)];
        text.CopyTo(_chars);
        _charCount = text.Length;
        _version++;
    }

    /// <summary>Makes room for <paramref name="count"/> characters set by <see cref="SetText"/>, so a counter's first change makes no buffer.</summary>
    public void ReserveChars(int count)
    {
        if (_chars is not null && _chars.Length >= count) return;
        var chars = new char[Math.Max(16, count)];
        if (_charCount >= 0) _chars.AsSpan(0, _charCount).CopyTo(chars);
        _chars = chars;
    }

    private ReadOnlySpan<char> Chars => _charCount >= 0 ? _chars.AsSpan(0, _charCount) : _value;

    public Font? Font { get; set; }

    /// <summary>Em size in canvas units.</summary>
    public float FontSize { get; set; } = 28f;

    public float LineSpacing { get; set; } = 1f;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool RichText { get; set; } = true;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Overflow;

    /// <summary>Shrinks the em size (down to <see cref="MinFontSize"/>) until every line fits the rectangle.</summary>
    public bool BestFit { get; set; }

    public float MinFontSize { get; set; } = 14f;

    public TextEffect Effect { get; set; }
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    /// <summary>Offset of the shadow, or width of the outline, in canvas units.</summary>
    public float EffectDistance { get; set; } = 2f;

    /// <summary>The em size the last layout used (below <see cref="FontSize"/> when best fit shrank it).</summary>
    public float LaidFontSize { get { EnsureLayout(); return _laidEm; } }

    /// <summary>Whether the laid-out lines leave the rectangle (after best fit).</summary>
    public bool Overflows { get { EnsureLayout(); return _overflows; } }

    public Text() { Color = new Color(0.196f, 0.196f, 0.196f); }

    public Font ResolvedFont => Font ?? Fonts.Default;

    /// <summary>The laid-out glyphs (built when anything that shapes them changed).</summary>
    public IReadOnlyList<TextGlyph> Glyphs { get { EnsureLayout(); return _glyphs; } }

    public int LineCount { get { EnsureLayout(); return _lineCount; } }

    /// <summary>Bumped whenever the glyphs are laid out again (the renderer rescans characters then).</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>Width of the longest line without wrapping.</summary>
    public float PreferredWidth { get { EnsureLayout(); return _preferredWidth; } }

    /// <summary>Height of all lines at the current width.</summary>
    public float PreferredHeight { get { EnsureLayout(); return _preferredHeight; } }

    public override Vector2 PreferredSize => new(PreferredWidth, PreferredHeight);

    /// <summary>The text without its tags, as shown.</summary>
    public string ParsedText
    {
        get
        {
            EnsureLayout();
            var sb = new StringBuilder(_codepoints.Count);
            foreach (var c in _codepoints) sb.Append(char.ConvertFromUtf32(c));
            return sb.ToString();
        }
    }

    private int Settings => (int)Alignment | (RichText ? 16 : 0) | ((int)HorizontalOverflow << 5) | ((int)VerticalOverflow << 6)
        | (BestFit ? 128 : 0) | ((int)MinFontSize << 8);

    private void EnsureLayout()
    {
        var font = ResolvedFont;
        var size = RectTransform?.Size ?? Vector2.Zero;
        if (_laidVersion == _version && _laidSize == FontSize && _laidWidth == size.X && _laidHeight == size.Y
            && _laidSpacing == LineSpacing && ReferenceEquals(_laidFont, font) && _laidFontVersion == Fonts.Version
            && _laidSettings == Settings && _laidColor == Color)
            return;
        _laidVersion = _version; _laidSize = FontSize; _laidWidth = size.X; _laidHeight = size.Y; _laidSpacing = LineSpacing;
        _laidFont = font; _laidFontVersion = Fonts.Version; _laidSettings = Settings; _laidColor = Color;
        Parse();
        float em = FontSize;
        Layout(font, size, em);
        if (BestFit && size.X > 0 && size.Y > 0)
        {
            // Whole steps keep the result stable from frame to frame and cheap enough to redo on change.
            while (!Fits(size) && em - 1f >= MinFontSize)
            {
                em -= 1f;
                Layout(font, size, em);
            }
        }
        _laidEm = em;
        _overflows = size.X > 0 && size.Y > 0 && !Fits(size);
        LayoutVersion++;
    }

    private void Parse()
    {
        _codepoints.Clear();
        _colorIndex.Clear();
        _palette.Clear();
        _colorStack.Clear();
        var s = Chars;
        int current = -1;
        for (int i = 0; i < s.Length;)
        {
            if (RichText && s[i] == '<' && TryTag(s, i, ref current, out int tagEnd))
            {
                i = tagEnd;
                continue;
            }
            int cp;
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { cp = char.ConvertToUtf32(s[i], s[i + 1]); i += 2; }
            else { cp = s[i]; i++; }
            if (cp == '\r') continue;
            _codepoints.Add(cp);
            _colorIndex.Add(current);
        }
    }

    private bool TryTag(ReadOnlySpan<char> s, int start, ref int current, out int end)
    {
        end = s[start..].IndexOf('>');
        if (end < 0) return false;
        end += start;
        var tag = s.Slice(start + 1, end - start - 1);
        end++;
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[6..].Trim().Trim('"');
            if (!HtmlColor.TryParse(value, out var c)) return false;
            _palette.Add(c);
            _colorStack.Add(c);
            current = _palette.Count - 1;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (_colorStack.Count > 0) _colorStack.RemoveAt(_colorStack.Count - 1);
            if (_colorStack.Count == 0) current = -1;
            else
            {
                _palette.Add(_colorStack[^1]);
                current = _palette.Count - 1;
            }
            return true;
        }
        return tag is "b" or "/b" or "i" or "/i";
    }

    private float _longestLine;

    private bool Fits(Vector2 size) => _preferredHeight <= size.Y + 0.5f && _longestLine <= size.X + 0.5f;

    private void Layout(Font font, Vector2 rectSize, float em)
    {
        _glyphs.Clear();
        float lineHeight = font.LineHeight * em * LineSpacing;
        bool wrap = HorizontalOverflow == HorizontalWrapMode.Wrap && rectSize.X > 0;
        float maxWidth = wrap ? rectSize.X : float.PositiveInfinity;

        // Pass 1: break into lines. Lines are [start, end) ranges in the codepoint list with their widths.
        var lineStarts = LineBuffer;
        lineStarts.Clear();
        int lineStart = 0, lastBreak = -1;
        float width = 0f, widthAtBreak = 0f, longest = 0f, unwrappedLongest = 0f, unwrappedWidth = 0f;
        for (int i = 0; i < _codepoints.Count; i++)
        {
            int cp = _codepoints[i];
            if (cp == '\n')
            {
                lineStarts.Add((lineStart, i, width));
                longest = MathF.Max(longest, width);
                unwrappedLongest = MathF.Max(unwrappedLongest, unwrappedWidth);
                lineStart = i + 1; lastBreak = -1; width = 0f; unwrappedWidth = 0f;
                continue;
            }
            font.Resolve(cp, out float adv);
            float a = adv * em;
            unwrappedWidth += a;
            if (wrap && width + a > maxWidth + 0.01f && i > lineStart && a > 0f)
            {
                int breakAt;
                float lineWidth;
                if (lastBreak > lineStart) { breakAt = lastBreak; lineWidth = widthAtBreak; }
                else { breakAt = i; lineWidth = width; }
                lineStarts.Add((lineStart, breakAt, lineWidth));
                longest = MathF.Max(longest, lineWidth);
                // A space at the break is swallowed.
                int next = breakAt;
                while (next < _codepoints.Count && _codepoints[next] == ' ') next++;
                lineStart = next;
                lastBreak = -1;
                width = 0f;
                for (int k = lineStart; k < i; k++) { font.Resolve(_codepoints[k], out float ak); width += ak * em; }
                if (next > i) { i = next - 1; continue; }
            }
            width += a;
            if (cp == ' ') { lastBreak = i; widthAtBreak = width - a; }
            else if (Font.IsWide(cp)) { lastBreak = i + 1; widthAtBreak = width; }
        }
        lineStarts.Add((lineStart, _codepoints.Count, width));
        longest = MathF.Max(longest, width);
        unwrappedLongest = MathF.Max(unwrappedLongest, unwrappedWidth);

        _lineCount = _codepoints.Count == 0 ? 0 : lineStarts.Count;
        _longestLine = wrap ? longest : unwrappedLongest;
        _preferredWidth = unwrappedLongest;
        _preferredHeight = _lineCount == 0 ? 0f : (font.Ascender - font.Descender) * em + (_lineCount - 1) * lineHeight;

        // Pass 2: place the lines in the rectangle.
        var rect = RectTransform?.Rect ?? default;
        float hx = Alignment.HorizontalFraction(), vy = Alignment.VerticalFraction();
        float blockHeight = _preferredHeight;
        float top = rect.YMax - (rect.Height - blockHeight) * (1f - vy);
        float baseline = top - font.Ascender * em;
        var baseColor = Color;
        for (int l = 0; l < lineStarts.Count; l++)
        {
            var (s, e, w) = lineStarts[l];
            float y = baseline - l * lineHeight;
            if (VerticalOverflow == VerticalWrapMode.Truncate && rectSize.Y > 0 && y + font.Descender * em < rect.YMin - 0.5f && l > 0) break;
            float x = rect.XMin + (rect.Width - w) * hx;
            for (int i = s; i < e; i++)
            {
                int cp = _codepoints[i];
                int face = font.Resolve(cp, out float adv);
                if (face >= 0 && font.Faces[face].Shaper is { } shaper && TryPlaceShaped(font, shaper, face, i, e, ref x, y, em, baseColor, out int next))
                {
                    i = next - 1;
                    continue;
                }
                if (cp != ' ' && cp != '\t') AddGlyph(cp, face, x, y, i, baseColor);
                x += adv * em;
            }
        }
    }

    private void AddGlyph(int cp, int face, float x, float y, int index, Color baseColor)
    {
        int ci = _colorIndex[index];
        _glyphs.Add(new TextGlyph { Codepoint = cp, Face = face, X = x, Y = y, Color = ci < 0 ? baseColor : _palette[ci] * new Color(1, 1, 1, baseColor.A) });
    }

    /// <summary>
    /// Places the run of characters from <paramref name="start"/> that come from one shaped face, as
    /// the shaper says; false (nothing placed) when it could not shape the run glyph for character.
    /// </summary>
    private bool TryPlaceShaped(Font font, TextShaper shaper, int face, int start, int end, ref float x, float y, float em, Color baseColor, out int next)
    {
        next = start;
        while (next < end && _codepoints[next] != ' ' && font.Resolve(_codepoints[next], out _) == face) next++;
        int count = next - start;
        if (count < 2) return false; // a letter on its own has nothing to place against
        var codepoints = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_codepoints).Slice(start, count);
        // A character may shape into two glyphs (a vowel split in two), so room for twice as many.
        int room = 2 * count + 2;
        Span<ShapedGlyph> shaped = room <= 64 ? stackalloc ShapedGlyph[room] : new ShapedGlyph[room];
        int glyphs = shaper.Shape(codepoints, shaped);
        if (glyphs < 0) return false;
        for (int k = 0; k < glyphs; k++)
        {
            ref readonly var g = ref shaped[k];
            AddGlyph(g.Character, face, x + g.X * em, y + g.Y * em, start + g.Cluster, baseColor);
            x += g.Advance * em;
        }
        return true;
    }

    [ThreadStatic] private static List<(int start, int end, float width)>? t_lines;
    private static List<(int start, int end, float width)> LineBuffer => t_lines ??= new();
}
