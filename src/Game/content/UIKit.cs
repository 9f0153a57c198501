using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// The small kit the window templates are made of: nodes, sliced panels, icons, labels, buttons and
/// pills, all drawn from the generated atlases in one palette.
/// </summary>
public static class UIKit
{
    public const string KIT = "UI/Window";

    public static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Left = new(0f, 0.5f), Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);

    public static readonly Color Ink = Color.FromBytes(34, 40, 51);
    public static readonly Color Paper = Color.FromBytes(255, 255, 255);
    public static readonly Color CashGold = Color.FromBytes(255, 214, 92);
    public static readonly Color GainGreen = Color.FromBytes(5, 157, 0);
    public static readonly Color Muted = Color.FromBytes(120, 112, 100);
    /// <summary>Body text on the slate panels (ink is for the cream cards).</summary>
    public static readonly Color OnSlate = Color.FromBytes(224, 230, 240);

    public static GameObject Node(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = UIObject.Create(name, parent);
        var rt = go.GetRect();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return go;
    }

    /// <summary>A node filling its parent, inset by a margin on every side.</summary>
    public static GameObject Fill(Transform parent, string name, float inset = 0f)
    {
        var go = UIObject.Create(name, parent);
        var rt = go.GetRect();
        rt.StretchToParent();
        rt.SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return go;
    }

    public static Image Img(GameObject go, string atlas, string sprite, bool sliced = false, bool raycast = false)
    {
        var img = go.AddComponent<Image>();
        Util.SetSprite(img, sprite, atlas);
        img.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        img.PreserveAspect = !sliced;
        img.RaycastTarget = raycast;
        return img;
    }

    public static GameObject Panel(Transform parent, string name, string sprite, Vector2 anchor, Vector2 pos, Vector2 size, bool raycast = false)
    {
        var go = Node(parent, name, anchor, pos, size);
        Img(go, KIT, sprite, true, raycast);
        return go;
    }

    public static Image Icon(Transform parent, string name, string atlas, string sprite, Vector2 anchor, Vector2 pos, float size)
    {
        var go = Node(parent, name, anchor, pos, new Vector2(size, size));
        return Img(go, atlas, sprite);
    }

    /// <summary>A label; a key is localised (and follows language changes), other texts are shown as they are.</summary>
    public static Text Label(Transform parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 pos, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter, bool key = false, TextEffect effect = TextEffect.Shadow, bool bold = true)
    {
        var go = Node(parent, name, anchor, pos, box);
        var t = go.AddComponent<Text>();
        // Titles, buttons, counters and names are bold; body text passes bold: false.
        if (bold) t.Font = GameFonts.Bold;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.RaycastTarget = false;
        t.BestFit = true;
        t.MinFontSize = MathF.Max(12f, size * 0.55f);
        t.Effect = effect;
        t.EffectColor = new Color(0.08f, 0.1f, 0.14f, 0.85f);
        t.EffectDistance = MathF.Max(1.5f, size * (effect == TextEffect.Outline ? 0.07f : 0.09f));
        if (key) Util.SetText(t, text);
        else t.Value = text;
        return t;
    }

    /// <summary>How far each folded tail of the ribbon reaches in from its ends; titles keep clear of them.</summary>
    public const float RibbonTail = 40f;

    /// <summary>A ribbon banner with its title across the banner's face, as wide as the face allows.</summary>
    public static GameObject Ribbon(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string title, float fontSize,
        float titleHeight = 60f, string sprite = "ribbon")
    {
        var ribbon = Node(parent, name, anchor, pos, size);
        Img(ribbon, KIT, sprite, sliced: true);
        Label(ribbon.Transform, "title", title, fontSize, Paper, Center, new Vector2(0, 10), new Vector2(size.X - 2 * RibbonTail, titleHeight), key: true, effect: TextEffect.Outline);
        return ribbon;
    }

    /// <summary>A raised button of the kit: a sliced colour face that sinks when pressed.</summary>
    public static Button Btn(Transform parent, string name, string colour, Vector2 anchor, Vector2 pos, Vector2 size, bool round = false)
    {
        var go = Node(parent, name, anchor, pos, size);
        var img = Img(go, KIT, "btn_" + colour + (round ? "_round" : ""), !round, true);
        img.PreserveAspect = false;
        var b = go.AddComponent<Button>();
        b.PressedColor = new Color(0.82f, 0.82f, 0.82f);
        // Greyed but solid: a locked button must not show what lies beneath it.
        b.DisabledColor = new Color(0.62f, 0.62f, 0.62f, 1f);
        go.AddComponent<PressFeel>();
        return b;
    }

    public static GameObject Pill(Transform parent, string name, string colour, Vector2 anchor, Vector2 pos, Vector2 size) =>
        Panel(parent, name, "pill_" + colour, anchor, pos, size);

    /// <summary>The "AD" badge of an advert button.</summary>
    public static Image AdBadge(Transform parent, string name, Vector2 anchor, Vector2 pos, float height = 40f)
    {
        var go = Node(parent, name, anchor, pos, new Vector2(height * 72f / 44f, height));
        return Img(go, KIT, "badge_ad");
    }

    public static Image HintDot(Transform parent, Vector2 anchor, Vector2 pos, float size = 36f)
    {
        var img = Icon(parent, "hint", KIT, "hint_dot", anchor, pos, size);
        var pulse = img.GameObject.AddComponent<IdleMotion>();
        pulse.kind = IdleMotion.Kind.Pulse;
        pulse.amount = 0.18f;
        pulse.period = 0.9f;
        return img;
    }
}
