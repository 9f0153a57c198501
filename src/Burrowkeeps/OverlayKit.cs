using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps;

/// <summary>
/// The pieces of the desktop's own dialogs (adverts, purchases, privacy): a canvas above every
/// canvas of the game, backdrops that take every touch, centred labels and flat buttons.
/// </summary>
internal static class OverlayKit
{
    /// <summary>Above the game's canvases (Normal 0 up to System 3) and anything they may add.</summary>
    public const int CanvasSortingOrder = 1000;

    public static Canvas CreateCanvas(string name, int sortingOrder = CanvasSortingOrder)
    {
        var root = UIObject.Create(name);
        root.Layer = 5;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(750, 1334);
        scaler.MatchWidthOrHeight = 0f;
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        root.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A full-window image that takes every touch: being the top-most target, it keeps the pointer from all beneath.</summary>
    public static GameObject Backdrop(string name, Transform parent, Color color)
    {
        var go = UIObject.Create(name, parent);
        go.GetRect().StretchToParent();
        go.AddComponent<Image>().Color = color;
        return go;
    }

    /// <summary>A centred line across its parent at a height (fraction of the parent, y up).</summary>
    public static Text Label(string name, Transform parent, float y, float size, Color color)
    {
        var go = UIObject.Create(name, parent);
        var rt = go.GetRect();
        rt.AnchorMin = new Vector2(0f, y);
        rt.AnchorMax = new Vector2(1f, y);
        rt.SizeDelta = new Vector2(-40f, size * 1.6f);
        var text = go.AddComponent<Text>();
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RichText = false;
        text.RaycastTarget = false;
        return text;
    }

    public static Button MakeButton(string name, Transform parent, Color fill, string label, Color ink, float size, out Text text)
    {
        var go = UIObject.Create(name, parent);
        go.AddComponent<Image>().Color = fill;
        var button = go.AddComponent<Button>();
        text = Label("Label", go.Transform, 0.5f, size, ink);
        text.Value = label;
        text.RectTransform.SizeDelta = new Vector2(0f, size * 1.6f);
        return button;
    }

    /// <summary>Places a child in a box of its parent, in fractions of the parent (y up).</summary>
    public static RectTransform Box(GameObject go, float left, float bottom, float right, float top)
    {
        var rt = go.GetRect();
        rt.StretchOver(left, bottom, right, top);
        return rt;
    }

    /// <summary>The centre of a button on the virtual screen (origin bottom left), as last laid out.</summary>
    public static Vector2 ScreenCentre(Button button)
    {
        var rt = button.GameObject.GetRect();
        return Vector2.Transform(rt.Rect.Center, rt.ScreenMatrix);
    }
}
