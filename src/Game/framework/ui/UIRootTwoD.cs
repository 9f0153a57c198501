using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// The UI root: one canvas per window type, drawn Normal, Modal, Tips, System from the bottom. The
/// canvases are the root's children "NormalPanel", "ModalPanel", "TipsPanel" and "SystemPanel"; a root
/// made without them (no scene file here) makes them itself, each 750 units wide.
/// </summary>
public sealed class UIRootTwoD : SingletonComponent<UIRootTwoD>
{
    public static readonly string[] PanelNames = ["NormalPanel", "ModalPanel", "TipsPanel", "SystemPanel"];

    public int MaxRate = 60;
    public Canvas? normalCanvas;
    public Canvas? modalCanvas;
    public Canvas? tipCanvas;
    public Canvas? systemCanvas;

    /// <summary>The refresh rate of the display, when the host knows it (0: unknown).</summary>
    public static int DisplayRefreshRate { get; set; }

    /// <summary>The frame rate the game asks the host for.</summary>
    public static int TargetFrameRate { get; private set; } = 60;

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        InitCanvas();
    }

    public void InitCanvas()
    {
        TargetFrameRate = DisplayRefreshRate > 0 ? Math.Min(MaxRate, DisplayRefreshRate) : MaxRate;
        DontDestroyOnLoad(GameObject);
        if (normalCanvas is not null && normalCanvas) return;
        normalCanvas = FindOrMake(PanelNames[0], 0);
        modalCanvas = FindOrMake(PanelNames[1], 1);
        tipCanvas = FindOrMake(PanelNames[2], 2);
        systemCanvas = FindOrMake(PanelNames[3], 3);
    }

    private Canvas FindOrMake(string name, int order)
    {
        var t = Transform.Find(name);
        GameObject go;
        if (t is null)
        {
            go = UIObject.Create(name, Transform);
            go.Layer = 5;
        }
        else go = t.GameObject;
        var canvas = go.GetComponent<Canvas>();
        if (canvas is null)
        {
            var scaler = go.GetComponent<CanvasScaler>() ?? go.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = new Vector2(750, 1334);
            scaler.MatchWidthOrHeight = 0f;
            canvas = go.AddComponent<Canvas>();
            canvas.SortingOrder = order;
        }
        if (go.GetComponent<GraphicRaycaster>() is null) go.AddComponent<TQGraphicRaycaster>();
        return canvas;
    }

    public Canvas? CanvasOf(WindowType type) => type switch
    {
        WindowType.Normal => normalCanvas,
        WindowType.Modal => modalCanvas,
        WindowType.Tips => tipCanvas,
        WindowType.System => systemCanvas,
        _ => null,
    };

    /// <summary>Parents the window under the canvas of its type, keeping its local placement.</summary>
    public void SortWindow(Transform window, WindowType winType)
    {
        InitCanvas();
        var canvas = CanvasOf(winType);
        if (canvas is null) return;
        window.SetParent(canvas.Transform, false);
    }
}

/// <summary>
/// The canvas ray caster of the game: only the top-most graphic of its canvas is reported, so a
/// touch has exactly one target; scene objects never block the UI. The event camera is kept once found.
/// </summary>
public sealed class TQGraphicRaycaster : GraphicRaycaster
{
    public Camera? TargetCamera;
    public Canvas? canvas;
    private readonly List<Graphic> m_RaycastResults = new();

    protected override void Awake()
    {
        base.Awake();
        canvas = Canvas;
    }

    /// <summary>Screen-space canvases have no event camera; a camera set in the scene is kept.</summary>
    public Camera? eventCamera => TargetCamera;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var c = canvas ?? Canvas;
        if (c is null || !c.IsActiveAndEnabled || c.Graphics.Count == 0) return;
        var pos = eventData.Position;
        var screen = Input.ScreenSize;
        if (pos.X < 0 || pos.Y < 0 || pos.X > screen.X || pos.Y > screen.Y) return;
        m_RaycastResults.Clear();
        var graphics = c.Graphics;
        // The draw list is in depth order, so the first hit from the end is the greatest depth.
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            if (!IsHit(graphics[i], pos)) continue;
            m_RaycastResults.Add(graphics[i]);
            break;
        }
        if (m_RaycastResults.Count == 0) return;
        resultAppendList.Add(MakeResult(m_RaycastResults[0], pos, resultAppendList.Count));
    }
}
