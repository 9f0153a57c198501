using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>
/// Something the resource loader hands out. <see cref="Copy"/> makes the independent copy that pools
/// of plain assets give to callers who must not share one (a material someone is about to tint).
/// </summary>
public abstract class Asset
{
    public string Name { get; set; } = "";

    /// <summary>The path the asset was loaded from ("" for an asset made in code).</summary>
    public string Path { get; internal set; } = "";

    /// <summary>A shallow copy with its own identity; assets with mutable parts override it.</summary>
    public virtual Asset Copy() => (Asset)MemberwiseClone();

    public override string ToString() => Name;
}

/// <summary>A text file that ships with the game (tables, JSON data, a navigation graph).</summary>
public sealed class TextAsset : Asset
{
    private string? _text;
    private readonly byte[] _bytes;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        _bytes = bytes;
    }

    public TextAsset(string name, string text)
    {
        Name = name;
        _text = text;
        _bytes = System.Text.Encoding.UTF8.GetBytes(text);
    }

    public byte[] Bytes => _bytes;

    /// <summary>The contents as UTF-8, without a byte-order mark.</summary>
    public string Text => _text ??= DecodeUtf8(_bytes);

    private static string DecodeUtf8(byte[] b)
    {
        int skip = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(b, skip, b.Length - skip);
    }
}

/// <summary>
/// A picture file. Only its size is read here; the renderer loads the pixels itself, keyed by
/// <see cref="FilePath"/>, so headless runs never decode images.
/// </summary>
public sealed class Texture : Asset
{
    public Texture(string name, string filePath, int width, int height)
    {
        Name = name;
        FilePath = filePath;
        Width = width;
        Height = height;
    }

    public string FilePath { get; }
    public int Width { get; }
    public int Height { get; }
}

/// <summary>
/// A rectangle of a texture. <see cref="Rect"/> is in pixels of the picture with the origin at its
/// top-left corner, as image editors and atlas manifests give it; <see cref="Pivot"/> is normalised
/// with (0, 0) at the bottom left.
/// </summary>
public sealed class Sprite : Asset
{
    public Sprite(string name, Texture texture, RectInt rect, Vector2? pivot = null)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public Texture Texture { get; }
    public RectInt Rect { get; }
    public Vector2 Pivot { get; }

    public int Width => Rect.Width;
    public int Height => Rect.Height;

    /// <summary>The 9-slice border in pixels: left, bottom, right, top (zero: not sliced).</summary>
    public Vector4 Border { get; set; }
}

/// <summary>A whole-number rectangle (x, y of a corner, width, height).</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height);

/// <summary>
/// A sound file. Length and format are read from the file's header where it has one (WAV); the audio
/// back end loads the samples itself, keyed by <see cref="FilePath"/>.
/// </summary>
public sealed class AudioClip : Asset
{
    public AudioClip(string name, string filePath, float length, int sampleRate = 0, int channels = 0)
    {
        Name = name;
        FilePath = filePath;
        Length = length;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string FilePath { get; }

    /// <summary>Length in seconds; 0 when the file's header does not tell (the back end may fill it in).</summary>
    public float Length { get; set; }

    public int SampleRate { get; }
    public int Channels { get; }
}
