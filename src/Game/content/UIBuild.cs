/*
 * Builds UI parts in code: Node places a fixed-size rectangle at its parent's centre, and Panel
 * and Label call it before adding an image or a text.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>Small makers for the world panels' UI parts: centred nodes, coloured panels and labels.</summary>
public static class UIBuild
{
    public static GameObject Node(GameObject parent, string name, Vector2 size, Vector2 position)
    {
        var go = UIObject.Create(name, parent.Transform);
        var rt = go.GetRect();
        // With both anchors on one point, SizeDelta is the node's actual size and the position
        // counts from the parent's centre, so (0, 0) puts it in the middle.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return go;
    }

    public static GameObject Panel(GameObject parent, string name, Vector2 size, Vector2 position, Color color)
    {
        var go = Node(parent, name, size, position);
        go.AddComponent<Image>().Color = color;
        return go;
    }

    public static Text Label(GameObject parent, string name, string value, float fontSize, Vector2 size, Vector2 position, Color color)
    {
        var go = Node(parent, name, size, position);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        // Labels let taps through to whatever lies beneath them.
        text.RaycastTarget = false;
        return text;
    }
}
