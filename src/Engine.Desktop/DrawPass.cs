using System.Numerics;
using Raylib_cs;
using EngineCamera = Burrowkeeps.Engine.Camera;

namespace Burrowkeeps.Engine.Desktop;

/// <summary>
/// One layer of the picture, drawn into the virtual screen's render texture once per frame. The host
/// runs the passes in ascending <see cref="Order"/>; passes of equal order run in the order they were
/// added. The 3D scene comes first, then whatever is drawn over it.
/// </summary>
public interface IDrawPass
{
    int Order { get; }
    void Draw(in DrawContext context);
}

/// <summary>
/// A pass that keeps things on the graphics card (meshes, shaders, font atlases). The host loads it
/// when the window opens, or at once when it is added to an open window, and disposes it (when it is
/// <see cref="IDisposable"/>) when the window closes; nothing can be loaded before there is a window.
/// </summary>
/// <summary>A pass that also draws into textures of its own before the frame is drawn (window previews).</summary>
public interface IOffscreenPass
{
    void DrawOffscreen(in DrawContext context);
}

public interface IGraphicsResource
{
    void LoadGraphics();
}

/// <summary>Where the built-in and the later passes sit; leave gaps so new layers fit between.</summary>
public static class DrawOrder
{
    public const int Scene = 0;
    public const int Effects = 100;
    public const int WorldOverlay = 200;
    public const int UI = 300;
    public const int Overlay = 400;
}

/// <summary>What every pass of a frame shares: the virtual screen and the scene camera in raylib's terms.</summary>
public readonly struct DrawContext
{
    public DrawContext(EngineLoop loop, int width, int height, EngineCamera? camera, Camera3D raylibCamera)
    {
        Loop = loop;
        Width = width;
        Height = height;
        Camera = camera;
        RaylibCamera = raylibCamera;
    }

    public EngineLoop Loop { get; }

    /// <summary>The virtual screen in pixels: the coordinates the passes draw in.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Framebuffer pixels per virtual pixel: 1 in the virtual-screen texture, the window's scale when
    /// the frame is drawn straight into the window. Pixel-addressed state (a scissor box) is scaled by it.
    /// </summary>
    public float PixelScale { get; init; } = 1f;

    /// <summary>The interface's see-through colour over the whole screen, which the passes drawn under it mix into their own colours.</summary>
    public ScreenVeil Veil { get; init; }

    /// <summary>The camera the scene is seen through this frame; null when the scene has none.</summary>
    public EngineCamera? Camera { get; }
    public Camera3D RaylibCamera { get; }

    /// <summary>A virtual point (origin bottom left, as the game has it) in the texture's top-left pixels.</summary>
    public Vector2 ToTexture(Vector2 virtualPoint) => new(virtualPoint.X, Height - virtualPoint.Y);

    /// <summary>Where an engine world point lands on the virtual screen (origin bottom left).</summary>
    public Vector2 WorldToVirtual(Vector3 world)
    {
        var p = Raylib.GetWorldToScreenEx(SpaceConversion.ToRaylib(world), RaylibCamera, Width, Height);
        return new Vector2(p.X, Height - p.Y);
    }
}

/// <summary>The ordered passes of the host; kept apart from the window so its ordering is testable.</summary>
public sealed class DrawPassList
{
    private readonly List<IDrawPass> _passes = new();

    public IReadOnlyList<IDrawPass> Passes => _passes;

    public int Count => _passes.Count;

    /// <summary>Inserts the pass after every pass of a lower or equal order; false when it is already in.</summary>
    public bool Add(IDrawPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        if (_passes.Contains(pass)) return false;
        int i = _passes.Count;
        while (i > 0 && _passes[i - 1].Order > pass.Order) i--;
        _passes.Insert(i, pass);
        return true;
    }

    public bool Remove(IDrawPass pass) => _passes.Remove(pass);

    public T? Get<T>() where T : class, IDrawPass
    {
        foreach (var p in _passes) if (p is T t) return t;
        return null;
    }

    /// <summary>
    /// Runs each pass (from the order given on); one that throws is logged and the rest of the frame
    /// still draws.
    /// </summary>
    public void DrawAll(in DrawContext context, int fromOrder = int.MinValue)
    {
        for (int i = 0; i < _passes.Count; i++)
        {
            if (_passes[i].Order < fromOrder) continue;
            try { _passes[i].Draw(context); }
            catch (Exception e) { Log.Exception(e, _passes[i].GetType().Name); }
        }
    }
}
