/*
 * Sets up the engine loop, screen and base canvas that the UI tests run on, and turns canvas
 * points into pointer frames. Input and the log sinks are static, so the constructor sets them and
 * Dispose puts them back; two scenes alive at once would overwrite each other's.
 */
using System.Numerics;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Engine.Tests.UI;

/// <summary>A fresh loop with one 750-wide canvas over a 720×1280 screen, for UI tests.</summary>
public sealed class UITestScene : IDisposable
{
    public readonly EngineLoop Loop;
    public readonly Canvas Canvas;
    private readonly MemoryLogSink _log = new();

    public UITestScene()
    {
        Loop = new EngineLoop();
        Log.SetSinks(_log);
        Input.Reset();
        // Against the 750-unit reference width this gives 0.96 pixels per canvas unit.
        Input.ScreenSize = new Vector2(720, 1280);
        Canvas = MakeCanvas("NormalPanel", 0);
    }

    public MemoryLogSink LogSink => _log;

    public Canvas MakeCanvas(string name, int order)
    {
        var go = UIObject.Create(name);
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(750, 1334);
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = order;
        go.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>
    /// With image false the box is a bare rectangle that adds no graphic to draw or hit.
    /// </summary>
    public static GameObject Box(string name, Transform parent, Vector2 pos, Vector2 size, bool image = true)
    {
        var go = UIObject.Create(name, parent);
        var rt = go.GetRect();
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        if (image) go.AddComponent<Image>();
        return go;
    }

    /// <summary>Canvas units (origin at the centre) to virtual screen pixels.</summary>
    public Vector2 Screen(Vector2 canvas) => Canvas.CanvasToScreen(canvas);

    public void Layout() => UISystem.Current.LayoutNow();

    /// <summary>One frame with the pointer at a canvas point, held or not.</summary>
    public void Pointer(Vector2 canvasPoint, bool held)
    {
        // Input goes in before the step, so that this very frame handles it.
        Input.SetFrame(Screen(canvasPoint), held);
        Loop.Step(1f / 60f);
    }

    public void Tap(Vector2 canvasPoint)
    {
        // Press and release need a frame each, since a frame carries only one held state.
        Pointer(canvasPoint, true);
        Pointer(canvasPoint, false);
    }

    public void Dispose()
    {
        Input.Reset();
        Log.SetSinks(new ConsoleLogSink());
    }
}
