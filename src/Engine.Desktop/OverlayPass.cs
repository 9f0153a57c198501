using System.Text;
using Raylib_cs;

namespace Burrowkeeps.Engine.Desktop;

/// <summary>
/// The immediate-mode overlay, drawn after the UI: labels in screen points from the top left, in
/// raylib's own font. A label's text is turned into bytes once and kept while it is shown, so a
/// steady overlay draws without allocating.
/// </summary>
public sealed unsafe class OverlayPass : IDrawPass, IOverlaySink
{
    private readonly Dictionary<string, byte[]> _bytes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _used = new(StringComparer.Ordinal);
    private readonly List<string> _stale = new();

    public int Order => DrawOrder.Overlay + 50;

    public void Draw(in DrawContext context)
    {
        if (ImmediateOverlay.ClientCount == 0) return;
        _used.Clear();
        ImmediateOverlay.RunPass(this);
        if (_bytes.Count <= _used.Count) return;
        foreach (var key in _bytes.Keys) if (!_used.Contains(key)) _stale.Add(key);
        foreach (var key in _stale) _bytes.Remove(key);
        _stale.Clear();
    }

    public void DrawLabel(float x, float y, float width, float height, string text, in OverlayStyle style)
    {
        if (!_bytes.TryGetValue(text, out var bytes))
        {
            bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
            Encoding.UTF8.GetBytes(text, bytes);
            _bytes[text] = bytes;
        }
        _used.Add(text);
        var c = style.TextColor;
        var color = new Raylib_cs.Color((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)(c.A * 255f));
        int px = (int)x, py = (int)y;
        fixed (byte* p = bytes)
        {
            Raylib.DrawText((sbyte*)p, px, py, style.FontSize, color);
            // Raylib's font has no bold face: a second pass a pixel to the right thickens the strokes.
            if (style.Bold) Raylib.DrawText((sbyte*)p, px + 1, py, style.FontSize, color);
        }
    }
}
