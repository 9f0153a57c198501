using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using static Burrowkeeps.Game.UIKit;

namespace Burrowkeeps.Game;

/// <summary>
/// Templates of the popups: event results, reveals, dialogue, funeral, mask and their repeated rows.
/// Rows are built by the public builders here, both in the template and when a window adds one.
/// </summary>
public static class UIPopups
{
    /// <summary>The mask's window group: outside the game states' groups, so a state switch under the cover leaves it.</summary>
    public const int MASK_GROUP = 100;

    public const string PORTRAIT_ATLAS = "UI/portrait";
    public const string PICTURE_ATLAS = "UI/picture";

    public static void Register()
    {
        UIContent.Win<BossZombieWindow>(BossZombie, WindowType.Modal, popup: true);
        UIContent.Win<DefenceResultWindow>(DefenceResult, WindowType.Modal, popup: true);
        UIContent.Win<FuneralWindow>(Funeral, WindowType.Modal, popup: true);
        UIContent.Win<DialogWindow>(Dialog, WindowType.Modal);
        UIContent.Win<UnlockHouseWindow>(UnlockHouse, WindowType.Modal, popup: true);
        Resources.RegisterTemplate<RectTransform>("ui/Win_ChangeMaskWindow", ChangeMask);
    }

    /// <summary>A node shaped like the template row, beside it, built by the same builder.</summary>
    public static GameObject CopyOf(GameObject template, Action<GameObject> build, string? name = null)
    {
        var go = UIObject.Create(name ?? template.Name, template.Transform.Parent);
        var from = template.GetRect();
        var rt = go.GetRect();
        rt.AnchorMin = from.AnchorMin;
        rt.AnchorMax = from.AnchorMax;
        rt.Pivot = from.Pivot;
        rt.SizeDelta = from.SizeDelta;
        rt.AnchoredPosition = from.AnchoredPosition;
        build(go);
        return go;
    }

    // ---- Frames ----

    /// <summary>The popup card: a sliced panel with a ribbon title over its top edge.</summary>
    internal static GameObject Card(Transform parent, string name, string title, Vector2 pos, Vector2 size, string ribbon = "ribbon")
    {
        var card = Panel(parent, name, "panel", Center, pos, size, raycast: true);
        var titleBG = Node(card.Transform, "titleBG", Top, new Vector2(0, 6), new Vector2(480, 104));
        Img(titleBG, KIT, ribbon, sliced: true);
        Label(titleBG.Transform, "title", title, 42, Paper, Center, new Vector2(0, 10), new Vector2(340, 60), key: true, effect: TextEffect.Outline);
        return card;
    }

    /// <summary>A big picture in a soft burst of light.</summary>
    internal static Image Hero(Transform parent, string name, string atlas, string sprite, Vector2 pos, float size, bool spin = false)
    {
        var glow = Icon(parent, name + "_glow", KIT, "glow", Center, pos, size * 1.45f);
        glow.Color = new Color(1f, 0.93f, 0.62f, 0.95f);
        if (spin)
        {
            var pulse = glow.GameObject.AddComponent<IdleMotion>();
            pulse.amount = 0.08f;
            pulse.period = 2.2f;
        }
        return Icon(parent, name, atlas, sprite, Center, pos, size);
    }

    internal static Button TextButton(Transform parent, string name, string colour, Vector2 anchor, Vector2 pos, Vector2 size, string text, float fontSize = 38)
    {
        var b = Btn(parent, name, colour, anchor, pos, size);
        Label(b.Transform, "Text", text, fontSize, Paper, Center, new Vector2(0, 6), new Vector2(size.X - 40, 56), key: true);
        return b;
    }

    /// <summary>A cash amount: coin and number on a dark pill.</summary>
    internal static Text CashPill(Transform parent, string name, Vector2 pos, float width = 300)
    {
        var pill = Pill(parent, name, "dark", Center, pos, new Vector2(width, 84));
        Icon(pill.Transform, "icon", KIT, "coin", Left, new Vector2(44, 2), 64);
        return Label(pill.Transform, "num", "0", 44, CashGold, Center, new Vector2(30, 2), new Vector2(width - 110, 64));
    }

    /// <summary>An advert button: play mark, "AD" badge and an optional multiplier label at "ad/num".</summary>
    internal static Button AdButton(Transform parent, string name, Vector2 pos, Vector2 size, string multiplier)
    {
        var b = Btn(parent, name, "purple", Center, pos, size);
        var ad = Node(b.Transform, "ad", Center, new Vector2(0, 6), new Vector2(size.X - 30, 60));
        Icon(ad.Transform, "play", KIT, "play", Left, new Vector2(36, 0), 46);
        Label(ad.Transform, "num", multiplier, 42, Paper, Center, new Vector2(16, 0), new Vector2(120, 56));
        AdBadge(b.Transform, "badge", TopRight, new Vector2(-22, -4), 34);
        return b;
    }

    // ---- Event results ----

    private static void BossZombie(Transform root)
    {
        var win = Card(root, "rewardBG", "Victory!", new Vector2(0, -40), new Vector2(620, 560));
        Hero(root, "trophy", PICTURE_ATLAS, "trophy", new Vector2(0, 330), 260, spin: true);
        var res = Node(win.Transform, "resourceRoot", Center, new Vector2(0, 40), new Vector2(560, 100));
        Label(win.Transform, "tip", "The boss is down!", 32, Ink, Center, new Vector2(0, 140), new Vector2(540, 50), key: true, effect: TextEffect.None);
        CashPill(res.Transform, "cash", Vector2.Zero);
        var group = Node(win.Transform, "btnGroup", Bottom, new Vector2(0, 100), new Vector2(580, 120));
        TextButton(group.Transform, "btn", "green", Center, new Vector2(-140, 0), new Vector2(250, 108), "Collect");
        AdButton(group.Transform, "btn_ad", new Vector2(140, 0), new Vector2(250, 108), "x10");

        var lose = UIObject.Create("Lose", root.Parent);
        lose.GetRect().StretchToParent();
        var card = Card(lose.Transform, "bg", "Defeated", new Vector2(0, -40), new Vector2(620, 500));
        Hero(lose.Transform, "skull", PICTURE_ATLAS, "skull", new Vector2(0, 300), 240).Color = new Color(0.92f, 0.92f, 0.95f);
        Label(card.Transform, "tip", "The boss got away. Grow stronger and try again!", 32, Ink, Center, new Vector2(0, 40), new Vector2(540, 130), key: true, effect: TextEffect.None, bold: false);
        var loseGroup = Node(lose.Transform, "btnGroup", Center, new Vector2(0, -200), new Vector2(580, 120));
        TextButton(loseGroup.Transform, "btn", "grey", Center, Vector2.Zero, new Vector2(280, 108), "Close");
    }

    private static void DefenceResult(Transform root)
    {
        var window = root.Parent!;
        var win = UIObject.Create("Win", window);
        win.GetRect().StretchToParent();
        var bg = Card(win.Transform, "bg", "Defence Success", new Vector2(0, -40), new Vector2(620, 540));
        Hero(win.Transform, "shield", PICTURE_ATLAS, "trophy", new Vector2(0, 320), 240, spin: true);
        Label(bg.Transform, "tip", "The horde is beaten back!", 32, Ink, Center, new Vector2(0, 130), new Vector2(540, 50), key: true, effect: TextEffect.None);
        CashPill(bg.Transform, "moneyBG", new Vector2(0, 30));
        var group = Node(win.Transform, "btnGroup", Center, new Vector2(0, -210), new Vector2(580, 120));
        TextButton(group.Transform, "btn", "green", Center, new Vector2(-140, 0), new Vector2(250, 108), "Collect");
        AdButton(group.Transform, "btn_ad", new Vector2(140, 0), new Vector2(250, 108), "x5");

        var lose = UIObject.Create("Lose", window);
        lose.GetRect().StretchToParent();
        var card = Card(lose.Transform, "bg", "Defence Failed", new Vector2(0, -40), new Vector2(620, 500));
        Hero(lose.Transform, "skull", PICTURE_ATLAS, "skull", new Vector2(0, 300), 240);
        Label(card.Transform, "tip", "The horde broke through. Some survivors did not make it.", 32, Ink, Center, new Vector2(0, 40), new Vector2(540, 130), key: true, effect: TextEffect.None, bold: false);
        var loseGroup = Node(lose.Transform, "btnGroup", Center, new Vector2(0, -200), new Vector2(580, 120));
        TextButton(loseGroup.Transform, "btn", "grey", Center, Vector2.Zero, new Vector2(280, 108), "Close");
    }

    // ---- Funeral ----

    private static void Funeral(Transform root)
    {
        var dialog = Card(root, "dialogRoot", "Farewell", new Vector2(0, -60), new Vector2(620, 420));
        Label(dialog.Transform, "txt", "They gave their lives for the shelter. Rest in peace.", 32, Ink, Center, new Vector2(0, 40), new Vector2(540, 150), key: true, effect: TextEffect.None, bold: false);
        TextButton(dialog.Transform, "btn_ok", "green", Bottom, new Vector2(0, 90), new Vector2(280, 108), "OK");

        var list = UIObject.Create("deadInfoRoot", root.Parent!);
        var rt = list.GetRect();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(620, 900);
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 14;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var row = Node(list.Transform, "deadInfo", Center, Vector2.Zero, new Vector2(600, 120));
        FuneralRow(row);
    }

    /// <summary>One row of the dead: the face in its frame and the line.</summary>
    public static void FuneralRow(GameObject go)
    {
        go.GetRect().SizeDelta = new Vector2(600, 120);
        go.AddMissingComponent<LayoutElement>().PreferredHeight = 120;
        Img(go, KIT, "pill_dark", sliced: true);
        var frame = Panel(go.Transform, "avatarBG", "panel_inset", Left, new Vector2(66, 0), new Vector2(100, 100));
        Icon(frame.Transform, "avatar", FuneralWindow.AVATAR_ATLAS, "avatar_1", Center, Vector2.Zero, 92);
        Label(go.Transform, "detail", "", 34, Paper, Left, new Vector2(350, 0), new Vector2(440, 60), TextAnchor.MiddleLeft);
    }

    // ---- Dialogue ----

    private static void Dialog(Transform root)
    {
        // The dim mask takes the taps the window reads; nothing beneath reacts to them.
        root.Parent!.GameObject.GetComponent<WindowInfo>()!.mask = true;
        // Portraits stand on the box's top edge, the speaker's side.
        Portrait(root, "pose1", "guide", new Vector2(-190, 370));
        Portrait(root, "posePlayer", "player", new Vector2(-190, 370));
        Portrait(root, "police", "police", new Vector2(-190, 370));
        Portrait(root, "soldier", "soldier", new Vector2(-190, 370));
        var box = Panel(root, "dialogBG", "panel", Bottom, new Vector2(0, 190), new Vector2(700, 260));
        var nameBG = Node(box.Transform, "nameBG", TopLeft, new Vector2(170, 4), new Vector2(280, 66));
        Img(nameBG, KIT, "ribbon", sliced: true);
        Label(nameBG.Transform, "name", "", 34, Paper, Center, new Vector2(0, 6), new Vector2(240, 50), effect: TextEffect.Outline);
        var txtBG = Node(box.Transform, "txtBG", Center, new Vector2(0, -14), new Vector2(640, 170));
        Label(txtBG.Transform, "txt", "", 32, Ink, Center, Vector2.Zero, new Vector2(640, 170), TextAnchor.MiddleLeft, effect: TextEffect.None, bold: false);
        var skip = Node(box.Transform, "btnSkip", BottomRight, new Vector2(-50, 34), new Vector2(56, 56));
        Img(skip, KIT, "play", raycast: false);
        skip.AddComponent<Button>();
        var bob = skip.AddComponent<IdleMotion>();
        bob.kind = IdleMotion.Kind.Bob;
        bob.amount = 6f;
        bob.period = 0.7f;
        skip.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
    }

    private static void Portrait(Transform root, string name, string sprite, Vector2 pos)
    {
        var go = Node(root, name, Bottom, pos, new Vector2(300, 360));
        Img(go, PORTRAIT_ATLAS, sprite);
    }

    // ---- Reveals ----

    private static void UnlockHouse(Transform root)
    {
        var group = Node(root, "group", Center, new Vector2(0, 60), new Vector2(640, 860));
        Icon(group.Transform, "burst", KIT, "glow", Center, new Vector2(0, 150), 660).Color = new Color(1f, 0.9f, 0.55f, 0.9f);
        var preview = Icon(group.Transform, "preview", UnlockHouseWindow.HOUSE_PREVIEW_ATLAS, "house01", Center, new Vector2(0, 150), 460);
        preview.GameObject.AddComponent<IdleMotion>().amount = 0.03f;
        var title = Node(group.Transform, "titleRoot", Center, new Vector2(0, -130), new Vector2(520, 104));
        Img(title, KIT, "ribbon", sliced: true);
        Label(title.Transform, "name", "", 46, Paper, Center, new Vector2(0, 10), new Vector2(420, 64), effect: TextEffect.Outline);
        var detail = Panel(group.Transform, "detailRoot", "card", Center, new Vector2(0, -280), new Vector2(600, 170));
        Label(detail.Transform, "txt", "", 30, Ink, Center, Vector2.Zero, new Vector2(550, 140), effect: TextEffect.None, bold: false);
        Label(root, "newTip", "New room unlocked!", 40, CashGold, Center, new Vector2(0, 560), new Vector2(600, 64), key: true, effect: TextEffect.Outline);
        TextButton(root, "btn_ok", "green", Center, new Vector2(0, -440), new Vector2(300, 110), "OK", 44);
    }

    // ---- Mask ----

    /// <summary>The curtain: two dark halves meet in the middle ("ShowMask" when closed) and part again ("HideMask").</summary>
    private static void ChangeMask(GameObject go)
    {
        go.GetRect().StretchToParent();
        var info = go.AddComponent<WindowInfo>();
        info.windowType = WindowType.System;
        info.group = MASK_GROUP;
        var root = UIObject.Create("Root", go.Transform);
        root.GetRect().StretchToParent();
        // Taps stop here while the curtain moves.
        var catcher = root.AddComponent<Image>();
        catcher.Color = new Color(0, 0, 0, 0.001f);
        Half(root.Transform, "left", 0f);
        Half(root.Transform, "right", 1f);
        var emblem = Icon(root.Transform, "emblem", KIT, "icon_horde", Center, Vector2.Zero, 150);
        emblem.Color = new Color(1f, 1f, 1f, 0f);
        var anim = root.AddComponent<Animator>();
        root.AddComponent<AnimEvent>();
        anim.Controller = MaskController();
        go.AddComponent<ChangeMaskWindow>();
    }

    private const float MaskOpen = 420f, MaskShut = 0f, MaskTime = 0.45f;

    private static void Half(Transform root, string name, float edge)
    {
        var go = UIObject.Create(name, root);
        var rt = go.GetRect();
        rt.AnchorMin = new Vector2(edge == 0f ? 0f : 0.5f, 0f);
        rt.AnchorMax = new Vector2(edge == 0f ? 0.5f : 1f, 1f);
        rt.Pivot = new Vector2(edge, 0.5f);
        rt.SizeDelta = new Vector2(6, 0);
        rt.AnchoredPosition = new Vector2(edge == 0f ? -MaskOpen : MaskOpen, 0);
        var img = go.AddComponent<Image>();
        img.Color = Color.FromBytes(18, 20, 26);
        img.RaycastTarget = false;
    }

    /// <summary>Idle (open) → Cover → Covered → Clear; a cover asked for while clearing starts the cover again.</summary>
    public static AnimatorController MaskController()
    {
        var c = new AnimatorController("ChangeMask");
        c.AddParameter(ChangeMaskWindow.SHOW_MASK, AnimatorParameterType.Bool);
        var idle = c.AddClip("Idle", 0f);
        Curtain(idle, MaskOpen, MaskOpen, 0f, 0f);
        var cover = c.AddClip("Cover", MaskTime);
        Curtain(cover, MaskOpen, MaskShut, 0f, 1f);
        cover.AddStringEvent(MaskTime, ChangeMaskWindow.SHOW_MASK);
        var covered = c.AddClip(ChangeMaskWindow.COVERED_STATE, 0.5f, loop: true);
        Curtain(covered, MaskShut, MaskShut, 1f, 1f);
        var clear = c.AddClip("Clear", MaskTime);
        Curtain(clear, MaskShut, MaskOpen, 1f, 0f);
        clear.AddStringEvent(MaskTime, ChangeMaskWindow.HIDE_MASK);
        c.AddState(idle);
        c.AddState(cover);
        c.AddState(covered);
        c.AddState(clear);
        var on = new[] { new AnimatorCondition(ChangeMaskWindow.SHOW_MASK, AnimatorConditionMode.If) };
        var off = new[] { new AnimatorCondition(ChangeMaskWindow.SHOW_MASK, AnimatorConditionMode.IfNot) };
        c.AddTransition(new AnimatorTransition { From = "Idle", To = "Cover", Conditions = on });
        c.AddTransition(new AnimatorTransition { From = "Cover", To = ChangeMaskWindow.COVERED_STATE, ExitTime = 1f });
        c.AddTransition(new AnimatorTransition { From = ChangeMaskWindow.COVERED_STATE, To = "Clear", Conditions = off });
        c.AddTransition(new AnimatorTransition { From = "Clear", To = "Cover", Conditions = on });
        return c;
    }

    private static void Curtain(AnimationClip clip, float from, float to, float emblemFrom, float emblemTo)
    {
        float end = clip.Length;
        clip.AddCurve("left", ClipProperty.AnchoredX, new ClipKey(0f, -from), new ClipKey(end, -to));
        clip.AddCurve("right", ClipProperty.AnchoredX, new ClipKey(0f, from), new ClipKey(end, to));
        clip.AddCurve("emblem", ClipProperty.Alpha, new ClipKey(0f, emblemFrom), new ClipKey(end, emblemTo));
    }
}
