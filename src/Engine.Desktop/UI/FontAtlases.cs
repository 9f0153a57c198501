using Burrowkeeps.Engine.UI;
using Raylib_cs;
using RaylibFont = Raylib_cs.Font;
using UIFont = Burrowkeeps.Engine.UI.Font;

namespace Burrowkeeps.Engine.Desktop.UI;

// raylib's texture, not the engine's CPU-side one.
using Texture2D = Raylib_cs.Texture2D;

/// <summary>
/// The glyph atlas of one font face, holding only the characters texts have asked for. New characters
/// mark it for a rebuild, done once before the frame's text is drawn.
/// </summary>
internal sealed unsafe class FaceAtlas : IDisposable
{
    private readonly HashSet<int> _codepoints = new();
    private readonly Dictionary<int, int> _index = new();
    private RaylibFont _font;
    private bool _loaded;
    private bool _dirty;

    public FaceAtlas(FontFace face, int baseSize)
    {
        Face = face;
        BaseSize = baseSize;
        // Atlas pixels per em: raylib sizes a face by ascent to descent, not by the em.
        EmScale = face.Ascender - face.Descender;
    }

    public FontFace Face { get; }
    public int BaseSize { get; }
    public float EmScale { get; }
    public int GlyphCount => _index.Count;
    public Texture2D Texture => _font.Texture;
    public int Padding => _font.GlyphPadding;

    public void Request(int codepoint)
    {
        if (_codepoints.Add(codepoint)) _dirty = true;
    }

    public bool Has(int codepoint) => _index.ContainsKey(codepoint);

    public bool Rebuild()
    {
        if (!_dirty || Face.Path is null) return false;
        _dirty = false;
        if (_loaded) Raylib.UnloadFont(_font);
        var list = new int[_codepoints.Count];
        _codepoints.CopyTo(list);
        _font = Raylib.LoadFontEx(Face.Path, BaseSize, list, list.Length);
        _loaded = true;
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        _index.Clear();
        for (int i = 0; i < _font.GlyphCount; i++) _index[_font.Glyphs[i].Value] = i;
        return true;
    }

    public bool TryGet(int codepoint, out Rectangle rec, out GlyphInfo glyph)
    {
        if (!_index.TryGetValue(codepoint, out int i)) { rec = default; glyph = default; return false; }
        rec = _font.Recs[i];
        glyph = _font.Glyphs[i];
        return true;
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadFont(_font);
        _loaded = false;
        _index.Clear();
    }
}

/// <summary>The atlases of every face in use, one per face, built from the characters the texts use.</summary>
public sealed class FontAtlases : IDisposable
{
    private readonly Dictionary<FontFace, FaceAtlas> _atlases = new();
    private readonly int _baseSize;

    public FontAtlases(int baseSize = 56) { _baseSize = baseSize; }

    internal FaceAtlas? For(UIFont font, int faceIndex)
    {
        if (faceIndex < 0 || faceIndex >= font.Faces.Count) return null;
        var face = font.Faces[faceIndex];
        if (!_atlases.TryGetValue(face, out var atlas))
        {
            atlas = new FaceAtlas(face, _baseSize);
            _atlases[face] = atlas;
        }
        return atlas;
    }

    /// <summary>Asks for one character of a face of the chain.</summary>
    public void Request(UIFont font, int faceIndex, int codepoint) => For(font, faceIndex)?.Request(codepoint);

    /// <summary>Whether the face's atlas holds the character (after <see cref="RebuildPending"/>).</summary>
    public bool Has(UIFont font, int faceIndex, int codepoint) => For(font, faceIndex)?.Has(codepoint) ?? false;

    /// <summary>Builds again every atlas that was asked for new characters; true when any was.</summary>
    public bool RebuildPending()
    {
        bool any = false;
        foreach (var a in _atlases.Values) any |= a.Rebuild();
        return any;
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values) a.Dispose();
        _atlases.Clear();
    }
}
