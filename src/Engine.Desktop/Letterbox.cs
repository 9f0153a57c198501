using System.Numerics;

namespace Burrowkeeps.Engine.Desktop;

/// <summary>
/// How the fixed virtual screen sits in a window of any size: scaled uniformly to fit, centred, with
/// bars on the two sides that are too long. The game only ever sees virtual pixels.
/// </summary>
public readonly struct Letterbox
{
    public Letterbox(int windowWidth, int windowHeight, int virtualWidth, int virtualHeight)
    {
        VirtualWidth = virtualWidth;
        VirtualHeight = virtualHeight;
        float w = Math.Max(windowWidth, 1), h = Math.Max(windowHeight, 1);
        Scale = MathF.Min(w / virtualWidth, h / virtualHeight);
        Width = virtualWidth * Scale;
        Height = virtualHeight * Scale;
        X = (w - Width) * 0.5f;
        Y = (h - Height) * 0.5f;
    }

    public int VirtualWidth { get; }
    public int VirtualHeight { get; }

    /// <summary>Window pixels per virtual pixel.</summary>
    public float Scale { get; }

    /// <summary>The picture's rectangle in window pixels (origin top left, as the window has it).</summary>
    public float X { get; }
    public float Y { get; }
    public float Width { get; }
    public float Height { get; }

    /// <summary>
    /// A window position (pixels, origin top left) in virtual pixels with the origin at the bottom left.
    /// Points on the bars map outside the virtual screen; they are not clamped, so a drag can leave it.
    /// </summary>
    public Vector2 WindowToVirtual(Vector2 window)
    {
        if (Scale <= 0f) return default;
        float x = (window.X - X) / Scale;
        float yFromTop = (window.Y - Y) / Scale;
        return new Vector2(x, VirtualHeight - yFromTop);
    }

    /// <summary>The inverse of <see cref="WindowToVirtual"/>.</summary>
    public Vector2 VirtualToWindow(Vector2 virtualPoint) =>
        new(X + virtualPoint.X * Scale, Y + (VirtualHeight - virtualPoint.Y) * Scale);
}
