/*
 * Builds the window framework's shared pieces and the loading window in code and registers them as
 * templates. Register hands Resources one builder per path, then has the other UI template classes
 * register theirs. A builder receives a game object and fills it with children and components.
 * BuildLoadingWindow makes its labels through AddText, and the progress bar and the "0%" label
 * both start at zero.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>The window framework's templates: the backdrop, the mask and the windows built in code.</summary>
public static class UITemplates
{
    private static bool s_registered;

    public static readonly Color LoadingBackground = Color.FromBytes(24, 26, 30);
    public static readonly Color LoadingSky = Color.FromBytes(46, 58, 92);
    public static readonly Color LoadingGround = Color.FromBytes(38, 28, 22);
    public static readonly Color Accent = Color.FromBytes(236, 168, 52);

    /// <summary>Registers once per resource registry; the window manager calls it before its first load.</summary>
    public static void Register()
    {
        // The flag alone is not enough: it outlives a registry that has been emptied or replaced,
        // so the mask's path is looked up too. Registration is skipped only when both hold, and
        // otherwise runs in full again.
        if (s_registered && Resources.IsRegistered("ui/Prefab/WindowMask")) return;
        s_registered = true;
        Resources.RegisterTemplate<RectTransform>("ui/Prefab/WindowClose", BuildWindowClose);
        Resources.RegisterTemplate<RectTransform>("ui/Prefab/WindowMask", BuildWindowMask);
        Resources.RegisterTemplate<RectTransform>("ui/Win_LoadingWindow", BuildLoadingWindow);
        UIContent.Register();
        ServiceTemplates.RegisterUI();
        UIPopups.Register();
    }

    private static void BuildWindowClose(GameObject go)
    {
        go.GetRect().StretchToParent();
        // The image is fully transparent but spans the parent, which gives the button an unseen
        // area to take touches on.
        go.AddComponent<Image>().Color = Color.Clear;
        go.AddComponent<Button>();
    }

    private static void BuildWindowMask(GameObject go)
    {
        go.GetRect().StretchToParent();
        // A mask blocks touches to what lies beneath it.
        go.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
    }

    private static void BuildLoadingWindow(GameObject go)
    {
        go.GetRect().StretchToParent();
        var info = go.AddComponent<WindowInfo>();
        info.windowType = WindowType.System;
        info.closeAnimType = OpenAnimType.Alpha;
        go.AddComponent<Image>().Color = LoadingBackground;
        // A dusk sky over dark ground, in bands.
        const int bands = 48;
        for (int i = 0; i < bands; i++)
        {
            var band = UIObject.Create("band" + i, go.Transform);
            var rt = band.GetRect();
            rt.AnchorMin = new Vector2(0, i / (float)bands);
            rt.AnchorMax = new Vector2(1, (i + 1) / (float)bands);
            // The extra unit of height makes neighbouring bands overlap, so rounding cannot open a
            // thin gap between them.
            rt.SizeDelta = new Vector2(0, 1);
            var bandImage = band.AddComponent<Image>();
            // Dividing by bands - 1 lets both end colours appear unmixed: band 0 is pure ground at
            // the bottom, and band 47 gets 47/47, pure sky, at the top.
            bandImage.Color = Color.Lerp(LoadingGround, LoadingSky, i / (float)(bands - 1));
            bandImage.RaycastTarget = false;
        }

        var root = UIObject.Create("Root", go.Transform);
        root.GetRect().StretchToParent();

        var title = AddText(root, "txtTitle", "BURROWKEEPS", 72, Accent, new Vector2(0, 160), new Vector2(700, 100));
        title.Alignment = TextAnchor.MiddleCenter;
        var sub = AddText(root, "txtSub", "Dig in. Hold out.", 30, new Color(0.8f, 0.8f, 0.82f), new Vector2(0, 80), new Vector2(700, 50));
        sub.Alignment = TextAnchor.MiddleCenter;

        var bar = UIObject.Create("imgBar", root.Transform);
        bar.GetRect().SizeDelta = new Vector2(520, 28);
        bar.GetRect().AnchoredPosition = new Vector2(0, -260);
        bar.AddComponent<Image>().Color = Color.FromBytes(56, 60, 68);
        var fill = UIObject.Create("imgProgress", bar.Transform);
        fill.GetRect().StretchToParent();
        // Set after stretching, when the size is relative to the parent: the 520 by 28 bar leaves
        // a fill of 512 by 20, so a rim of the bar shows round it.
        fill.GetRect().SizeDelta = new Vector2(-8, -8);
        var img = fill.AddComponent<Image>();
        img.Color = Accent;
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 0f;
        img.RaycastTarget = false;

        var pct = AddText(root, "txtProgress", "0%", 28, Color.White, new Vector2(0, -310), new Vector2(300, 40));
        pct.Alignment = TextAnchor.MiddleCenter;
        var err = AddText(root, "txtError", "", 24, Color.FromBytes(255, 110, 100), new Vector2(0, -400), new Vector2(680, 120));
        err.Alignment = TextAnchor.UpperCenter;

        go.AddComponent<LoadingWindow>();
    }

    /// <summary>
    /// The caller sets the alignment afterwards on the returned text. Touches pass through the
    /// label to whatever lies beneath.
    /// </summary>
    internal static Text AddText(GameObject parent, string name, string value, float size, Color color, Vector2 pos, Vector2 box)
    {
        var go = UIObject.Create(name, parent.Transform);
        var rt = go.GetRect();
        rt.SizeDelta = box;
        rt.AnchoredPosition = pos;
        var t = go.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.RaycastTarget = false;
        return t;
    }
}
