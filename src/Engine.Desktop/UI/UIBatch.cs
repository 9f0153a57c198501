using System.Numerics;
using System.Runtime.InteropServices;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Engine.Desktop.UI;

/// <summary>One corner of a UI triangle: a point of the render texture (y down), its texture coordinate and colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct UIVertex
{
    public float X, Y, U, V;

    /// <summary>Red, green, blue and alpha bytes in that order in memory.</summary>
    public uint Rgba;

    public UIVertex(Vector2 p, float u, float v, uint rgba)
    {
        X = p.X;
        Y = p.Y;
        U = u;
        V = v;
        Rgba = rgba;
    }

    public static uint Pack(byte r, byte g, byte b, byte a) => (uint)(r | g << 8 | b << 16 | a << 24);
}

/// <summary>A scissor box in the render texture's pixels, origin bottom left, as GL takes it.</summary>
public readonly record struct ScissorBox(int X, int Y, int Width, int Height)
{
    /// <summary>
    /// The pixels a clip rectangle (y up) of a target this high lets through: its left and top edges
    /// rounded down in the target's rows, its size rounded up.
    /// </summary>
    public static ScissorBox FromClip(Rect r, int height)
    {
        int x = (int)MathF.Floor(r.X), top = (int)MathF.Floor(height - r.YMax);
        int w = (int)MathF.Ceiling(r.Width), h = (int)MathF.Ceiling(r.Height);
        return new ScissorBox(x, height - (top + h), w, h);
    }

    /// <summary>The box in a framebuffer of this many pixels per pixel of its own: every pixel it covers even in part.</summary>
    public ScissorBox ScaledBy(float scale)
    {
        int x0 = (int)MathF.Floor(X * scale), y0 = (int)MathF.Floor(Y * scale);
        int x1 = (int)MathF.Ceiling((X + Width) * scale), y1 = (int)MathF.Ceiling((Y + Height) * scale);
        return new ScissorBox(x0, y0, x1 - x0, y1 - y0);
    }
}

/// <summary>
/// A stretch of the batch drawn with one call: consecutive triangles sharing one texture and one
/// scissor (or none). <see cref="First"/> and <see cref="Count"/> count vertices.
/// </summary>
public readonly record struct UIDrawRun(uint Texture, bool Clipped, ScissorBox Scissor, int First, int Count);

/// <summary>
/// The UI's triangles of one frame in the order they are drawn, cut into runs wherever the texture or
/// the scissor changes. Nothing is reordered: what is drawn over what stays as it was asked for, and
/// neighbours that share a texture and a clip (an atlas's sprites in a list, a label's glyphs) share
/// a run. The arrays grow to the largest frame seen and are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class UIBatch
{
    private UIVertex[] _vertices = new UIVertex[6 * 512];
    private UIDrawRun[] _runs = new UIDrawRun[64];
    private int _vertexCount;
    private int _runCount;
    private bool _clipped;
    private ScissorBox _scissor;

    public ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<UIDrawRun> Runs => _runs.AsSpan(0, _runCount);
    public int VertexCount => _vertexCount;
    public int RunCount => _runCount;

    /// <summary>How often the scissor is set or lifted between the runs (from no scissor at the start).</summary>
    public int ScissorChanges
    {
        get
        {
            int changes = 0;
            bool clipped = false;
            var box = default(ScissorBox);
            for (int i = 0; i < _runCount; i++)
            {
                var r = _runs[i];
                if (r.Clipped == clipped && (!clipped || r.Scissor == box)) continue;
                changes++;
                clipped = r.Clipped;
                box = r.Scissor;
            }
            return changes;
        }
    }

    /// <summary>The see-through colour the vertices before <see cref="VeiledVertices"/> are drawn under (none by default).</summary>
    public ScreenVeil Veil { get; set; }

    /// <summary>How many of the first vertices lie under <see cref="Veil"/>; no run reaches across it.</summary>
    public int VeiledVertices { get; private set; }

    /// <summary>Everything added so far lies under the veil, nothing that follows; the next vertices start a run of their own.</summary>
    public void EndVeiled()
    {
        VeiledVertices = _vertexCount;
        _newRun = true;
    }

    /// <summary>Everything in the batch, whatever is added, lies under the veil.</summary>
    public void VeilAll() => VeiledVertices = int.MaxValue;

    private bool _newRun;

    public void Clear()
    {
        Veil = default;
        VeiledVertices = 0;
        _newRun = false;
        _vertexCount = 0;
        _runCount = 0;
        _clipped = false;
        _scissor = default;
    }

    /// <summary>What follows is cut to the box.</summary>
    public void SetClip(ScissorBox box)
    {
        _clipped = true;
        _scissor = box;
    }

    /// <summary>What follows is not cut.</summary>
    public void ClearClip() => _clipped = false;

    /// <summary>
    /// A textured quad by its corners, as two triangles (top left, bottom left, bottom right; top left,
    /// bottom right, top right), turning the same way as the corners go.
    /// </summary>
    public void AddQuad(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float vTop, float u1, float vBottom, uint rgba)
    {
        var v = Reserve(texture, 6);
        v[0] = new UIVertex(tl, u0, vTop, rgba);
        v[1] = new UIVertex(bl, u0, vBottom, rgba);
        v[2] = new UIVertex(br, u1, vBottom, rgba);
        v[3] = v[0];
        v[4] = v[2];
        v[5] = new UIVertex(tr, u1, vTop, rgba);
    }

    public void AddTriangle(uint texture, in UIVertex a, in UIVertex b, in UIVertex c)
    {
        var v = Reserve(texture, 3);
        v[0] = a;
        v[1] = b;
        v[2] = c;
    }

    /// <summary>Room for the next vertices, continuing the last run when texture and scissor match.</summary>
    private Span<UIVertex> Reserve(uint texture, int count)
    {
        if (_vertexCount + count > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + count));
        if (_runCount > 0 && !_newRun)
        {
            ref var last = ref _runs[_runCount - 1];
            if (last.Texture == texture && last.Clipped == _clipped && (!_clipped || last.Scissor == _scissor))
            {
                last = last with { Count = last.Count + count };
                return Take(count);
            }
        }
        _newRun = false;
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[_runCount++] = new UIDrawRun(texture, _clipped, _clipped ? _scissor : default, _vertexCount, count);
        return Take(count);
    }

    private Span<UIVertex> Take(int count)
    {
        var span = _vertices.AsSpan(_vertexCount, count);
        _vertexCount += count;
        return span;
    }
}
