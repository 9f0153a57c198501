namespace Burrowkeeps.Engine;

public enum TextureFormat
{
    /// <summary>One byte per pixel: a mask or an index.</summary>
    R8,
    /// <summary>Four bytes per pixel.</summary>
    RGBA32,
}

/// <summary>
/// A small picture kept on the CPU: pixels are set and read here, and <see cref="Apply"/> marks them
/// for the renderer, which uploads a texture at most once per frame. Sampled by nearest pixel, with no
/// mip-maps, since these textures hold per-cell data (masks, colours, atlas indices), not images to blur.
/// </summary>
public sealed class Texture2D
{
    private readonly byte[] _pixels;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, string name = "Texture")
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"a texture of {width} x {height} has no pixels");
        Width = width;
        Height = height;
        Format = format;
        Name = name;
        _pixels = new byte[width * height * BytesPerPixel];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public TextureFormat Format { get; }
    public int BytesPerPixel => Format == TextureFormat.R8 ? 1 : 4;

    /// <summary>The pixels as uploaded: rows bottom up, <see cref="BytesPerPixel"/> bytes each.</summary>
    public ReadOnlySpan<byte> RawPixels => _pixels;

    /// <summary>Grows with every <see cref="Apply"/>; the renderer uploads when it differs from its copy's.</summary>
    public int Version { get; private set; }

    /// <summary>True once destroyed: the renderer lets its copy go at the end of the frame.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Sets a pixel (x right, y up from the bottom row); one outside the texture is ignored, as false.</summary>
    public bool SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return false;
        int i = (y * Width + x) * BytesPerPixel;
        if (Format == TextureFormat.R8)
        {
            _pixels[i] = ToByte(color.R);
            return true;
        }
        _pixels[i] = ToByte(color.R); _pixels[i + 1] = ToByte(color.G); _pixels[i + 2] = ToByte(color.B); _pixels[i + 3] = ToByte(color.A);
        return true;
    }

    /// <summary>The pixel as stored (8 bits a channel); an R8 texture reads (r, 0, 0, 1). Outside: clear.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        int i = (y * Width + x) * BytesPerPixel;
        if (Format == TextureFormat.R8) return new Color(_pixels[i] / 255f, 0f, 0f, 1f);
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Fills every pixel with one colour.</summary>
    public void Fill(Color color)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, color);
    }

    /// <summary>Hands the pixels set so far to the renderer.</summary>
    public void Apply() => Version++;

    public void Destroy() => IsDestroyed = true;

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
