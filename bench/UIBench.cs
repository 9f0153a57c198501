/*
 * Measures a UI frame, a layout pass followed by one hit test, over a large window tree. Setup
 * builds the tree through BuildWindow, Box and Label, lays it out once and prepares the test
 * points. LayoutAndHitTest then repeats the frame on the settled tree, while LayoutAfterScroll
 * first shifts one scroll content so that layout has work to do. Both step through the same points
 * with a shared counter.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Bench;

/// <summary>
/// The UI's per-frame cost: a window tree of 2,000 elements (four canvases, windows with panels,
/// labels, buttons, a grid list in a scroll view, canvas groups and masks) laid out and hit-tested
/// once per frame. When nothing changes, a frame must allocate nothing.
/// </summary>
[Config(typeof(Config))]
[MemoryDiagnoser]
public class UIBench
{
    private sealed class Config : ManualConfig
    {
        // In process: the engine is process-wide state set up once in GlobalSetup.
        public Config() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance)).WithArtifactsPath(BenchTarget.ArtifactsPath);
    }

    private UISystem _ui = null!;
    /// <summary>
    /// The length must stay 64, because the benchmarks wrap their index with &amp; 63; another
    /// length needs another mask.
    /// </summary>
    private Vector2[] _points = null!;
    private int _next;
    private RectTransform _moving = null!;

    public int ElementCount { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        // The loop is created first because the UI system is fetched later through
        // UISystem.Current rather than passed in.
        new EngineLoop();
        Log.SetSinks();
        Input.ScreenSize = new Vector2(720, 1280);
        var canvases = new Canvas[4];
        for (int i = 0; i < 4; i++)
        {
            var go = UIObject.Create("Panel" + i);
            go.AddComponent<CanvasScaler>();
            canvases[i] = go.AddComponent<Canvas>();
            canvases[i].SortingOrder = i;
            go.AddComponent<GraphicRaycaster>();
        }
        int count = 0;
        int window = 0;
        // Each window adds 93 elements: the window, background, title, four buttons with labels
        // (8), view, content and forty cells with labels (80). The loop therefore stops after 22
        // windows at 2,046 elements, with the four canvases themselves not counted.
        while (count < 2000)
        {
            var canvas = canvases[window % 4].Transform;
            count += BuildWindow(canvas, window++);
        }
        ElementCount = count;
        _ui = UISystem.Current;
        // Laying out here keeps the cost of the first full layout out of the measured calls.
        _ui.LayoutNow();
        _points = new Vector2[64];
        // A fixed seed gives the same points on each run, all inside the 720 by 1280 screen set
        // above.
        var rng = new Random(7);
        for (int i = 0; i < _points.Length; i++) _points[i] = new Vector2(rng.Next(720), rng.Next(1280));
    }

    private int BuildWindow(Transform canvas, int index)
    {
        int n = 0;
        var win = UIObject.Create("Win_" + index, canvas);
        win.GetRect().StretchToParent();
        win.AddComponent<CanvasGroup>();
        n++;
        var bg = Box("imgBG", win.Transform, new Vector2(600, 900)); n++;
        var title = Label("txtTitle", bg.Transform, "Window " + index); n++;
        title.GetRect().AnchoredPosition = new Vector2(0, 400);
        for (int b = 0; b < 4; b++)
        {
            var btn = Box("btn" + b, bg.Transform, new Vector2(120, 60));
            // The centres fall at -210, -70, 70 and 210, a row symmetric about the middle of the
            // background.
            btn.GetRect().AnchoredPosition = new Vector2(-210 + b * 140, -400);
            btn.AddComponent<Button>();
            Label("txt", btn.Transform, "OK"); n += 2;
        }
        var view = Box("Scroll View", bg.Transform, new Vector2(560, 600)); n++;
        view.AddComponent<RectMask>();
        var content = UIObject.Create("Content", view.Transform); n++;
        var crt = content.GetRect();
        // Both anchors sit on the view's top edge and span its width, and the pivot is at the top,
        // so the content grows downwards as the fitter sets its height.
        crt.AnchorMin = new Vector2(0, 1);
        crt.AnchorMax = new Vector2(1, 1);
        crt.Pivot = new Vector2(0.5f, 1);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(120, 120);
        grid.Spacing = new Vector2(10, 10);
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        view.AddComponent<ScrollRect>().Content = crt;
        // Each window overwrites this, so LayoutAfterScroll moves the content of the last window
        // built.
        _moving = crt;
        for (int c = 0; c < 40; c++)
        {
            var cell = Box("cell_" + c, content.Transform, new Vector2(120, 120)); n++;
            Label("num", cell.Transform, c.ToString()); n++;
        }
        return n;
    }

    private static GameObject Box(string name, Transform parent, Vector2 size)
    {
        var go = UIObject.Create(name, parent);
        go.GetRect().SizeDelta = size;
        go.AddComponent<Image>();
        return go;
    }

    private static GameObject Label(string name, Transform parent, string text)
    {
        var go = UIObject.Create(name, parent);
        go.GetRect().SizeDelta = new Vector2(200, 40);
        var t = go.AddComponent<Text>();
        t.Value = text;
        // Labels stay out of hit tests, so a point over a button's text can reach the button's own
        // image.
        t.RaycastTarget = false;
        return go;
    }

    /// <summary>One frame's layout pass and one hit test, nothing changed.</summary>
    [Benchmark]
    public bool LayoutAndHitTest()
    {
        _ui.LayoutNow();
        // The mask keeps the index within 0 to 63 even after the counter overflows to a negative
        // number.
        var p = _points[_next++ & 63];
        return _ui.RaycastTop(p, out _);
    }

    /// <summary>The same with one scroll view's content moved (its subtree re-placed).</summary>
    [Benchmark]
    public bool LayoutAfterScroll()
    {
        var pos = _moving.AnchoredPosition;
        // The offset changes on each call, so layout never finds the content where it left it, and
        // it wraps below 300: 294 is followed by 1.
        pos.Y = (pos.Y + 7) % 300;
        _moving.AnchoredPosition = pos;
        _ui.LayoutNow();
        return _ui.RaycastTop(_points[_next++ & 63], out _);
    }
}
