using Raylib_cs;
using EngineTexture = Burrowkeeps.Engine.Texture2D;

namespace Burrowkeeps.Engine.Desktop;

/// <summary>
/// The graphics card's copies of engine textures: uploaded on first use and again (at most once a
/// frame) after <see cref="EngineTexture.Apply"/>, sampled by nearest texel; freed at the end of the
/// frame once the texture is destroyed or nobody drew it for a while.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private sealed class Entry
    {
        public Raylib_cs.Texture2D Texture;
        public int Version = int.MinValue;
        public long LastUsed;
    }

    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _stale = new();
    private long _frame;

    public Raylib_cs.Texture2D Get(EngineTexture texture)
    {
        if (!_entries.TryGetValue(texture, out var e)) _entries[texture] = e = new Entry();
        if (e.Version != texture.Version)
        {
            var format = texture.Format == TextureFormat.R8 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8;
            fixed (byte* p = texture.RawPixels)
            {
                if (e.Texture.Id == 0)
                {
                    var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = format };
                    e.Texture = Raylib.LoadTextureFromImage(image);
                    Raylib.SetTextureFilter(e.Texture, TextureFilter.Point);
                    Raylib.SetTextureWrap(e.Texture, TextureWrap.Clamp);
                }
                else
                {
                    Raylib.UpdateTexture(e.Texture, p);
                }
            }
            e.Version = texture.Version;
        }
        e.LastUsed = _frame;
        return e.Texture;
    }

    public void EndFrame()
    {
        _frame++;
        foreach (var (texture, e) in _entries)
            if (texture.IsDestroyed || _frame - e.LastUsed > 600) _stale.Add(texture);
        foreach (var t in _stale)
        {
            Raylib.UnloadTexture(_entries[t].Texture);
            _entries.Remove(t);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
