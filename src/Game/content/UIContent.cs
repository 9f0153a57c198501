/*
 * Registers the builders of the game's window templates and lays out their node trees in code.
 * Register pairs each window class with a layout method, and Win wraps the two: it sets the
 * window's type and animation, makes a Root node, runs the layout on it and adds the window class
 * last. Nodes are found by name or path, so a renamed node breaks the code that looks it up.
 * Siblings made later are drawn over earlier ones, and the covers, tints and locks below depend on
 * that order. The row and chip builders are public so that further rows get the same parts as the
 * first.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using static Burrowkeeps.Game.UIKit;

namespace Burrowkeeps.Game;

/// <summary>The heads-up display's and its windows' templates ("ui/Win_" + class) and their repeated rows.</summary>
public static class UIContent
{
    /// <summary>
    /// The names become node names, "btn_ad_" + name here and "ad_countdown_" + name for the list
    /// below. The two lists differ: truck has an offer but no countdown, scrapworker a countdown
    /// but no offer.
    /// </summary>
    public static readonly string[] HudOffers = ["mercenary", "truck", "capacity", "speed"];
    public static readonly string[] HudCountdowns = ["mercenary", "capacity", "speed", "scrapworker"];

    /// <summary>
    /// Maps an offer name to its sprite in "UI/ad_icon". Each name in the two lists above needs an
    /// entry, because the indexer throws on an unknown key and the HUD layout would stop halfway.
    /// </summary>
    private static readonly Dictionary<string, string> OfferPicture = new()
    {
        ["mercenary"] = "workerAD", ["truck"] = "ad_truck", ["capacity"] = "ad_capacity", ["speed"] = "ad_speed", ["scrapworker"] = "ad_scrapworker",
    };

    /// <summary>
    /// Must run before the templates it names are loaded. A window's key comes from its class name,
    /// so BuildWindow is registered as "ui/Win_BuildWindow", and renaming the class changes the
    /// key. ScaleHand goes straight to Resources, as it is a bare prop without window settings or a
    /// window class.
    /// </summary>
    public static void Register()
    {
        Win<TopDataWindow>(TopData, WindowType.Normal, safeArea: true);
        Win<BattleWindow>(Battle, WindowType.Normal, safeArea: true);
        Win<MainWindow>(Main, WindowType.Normal);
        Win<BuildWindow>(Build, WindowType.Modal, sheet: true);
        Win<ResearchWindow>(Research, WindowType.Modal, sheet: true);
        Win<ADRewardWindow>(ADReward, WindowType.Modal, popup: true);
        Win<AirdropWindow>(Airdrop, WindowType.Modal, popup: true);
        Resources.RegisterTemplate<RectTransform>("Prefab/Other/ScaleHand", ScaleHand);
    }

    /// <summary>
    /// Registers a template whose callback builds the window around the given layout. A sheet
    /// slides, a popup scales and fades, and a window with neither flag keeps WindowInfo's own
    /// animation settings. If both flags were given, sheet would win, as popup is tested second.
    /// </summary>
    internal static void Win<T>(Action<Transform> build, WindowType type, bool sheet = false, bool popup = false, bool safeArea = false)
        where T : BaseWindow, new() =>
        Resources.RegisterTemplate<RectTransform>("ui/Win_" + typeof(T).Name, go =>
        {
            go.GetRect().StretchToParent();
            var info = go.AddComponent<WindowInfo>();
            info.windowType = type;
            if (sheet)
            {
                // The sheet rises from below and sinks back.
                info.openAnimType = info.closeAnimType = OpenAnimType.Position;
                // The start offset has to exceed the sheet's top edge. The taller sheet is 1060
                // high and sits 20 above the bottom, so its top is at 1080, and 1400 lower puts it
                // 320 below the screen's edge.
                info.defaultPos = new Vector3(0, -1400, 0);
                info.openPos = Vector3.Zero;
                info.animTime = 0.25f;
                info.mask = true;
                info.closeOnEmpty = true;
            }
            else if (popup)
            {
                info.openAnimType = OpenAnimType.ScaleAndAlpha;
                info.closeAnimType = OpenAnimType.ScaleAndAlpha;
                info.animTime = 0.22f;
                info.mask = true;
            }
            // The layout goes on a child and not on the window object itself, so the safe area can
            // inset the content while the window still covers its whole parent.
            var root = UIObject.Create("Root", go.Transform);
            root.GetRect().StretchToParent();
            // The heads-up display keeps clear of notches and the home bar.
            if (safeArea) root.AddComponent<SafeAreaPlugin.SafeAreaAdapter>();
            // The layout runs before the window class is added, so T finds the finished tree from
            // its first moment. Swapping the two lines would let it look for nodes that do not
            // exist yet.
            build(root.Transform);
            go.AddComponent<T>();
        });

    // ---- Top bar ----

    private static void TopData(Transform root)
    {
        // The band is 220 high and holds the counters, settings and horde timer. The help and boss
        // buttons hang on root instead, so their offsets count from the corner of the whole safe
        // area.
        var top = Band(root, "top", 1f, 220);
        var shade = Fill(top.Transform, "shade");
        var shadeImg = shade.AddComponent<Image>();
        shadeImg.Color = new Color(0.07f, 0.09f, 0.13f, 0.45f);
        shadeImg.RaycastTarget = false;
        // Lifting the lower anchor to mid-height keeps the dark shade to the upper part of the
        // band, behind the counters, and leaves the horde timer below it clear.
        shade.GetRect().AnchorMin = new Vector2(0, 0.5f);

        var group = Node(top.Transform, "group", TopLeft, new Vector2(300, -58), new Vector2(560, 72));
        // Positions and widths go together. With centred pivots the pills span -280 to -60, -36 to
        // 124 and 144 to 284, which leaves gaps of 24 and 20. Widening one means moving its
        // neighbours.
        Counter(group.Transform, "moneyBG", new Vector2(-170, 0), 220, "money02_black", "0");
        Counter(group.Transform, "diamondBG", new Vector2(44, 0), 160, "Diamond01", "0");
        Counter(group.Transform, "peopleBG", new Vector2(214, 0), 140, "icon_people", "--");

        var setting = Node(top.Transform, "btn_setting", TopRight, new Vector2(-58, -58), new Vector2(86, 86));
        var btn = Btn(setting.Transform, "btn", "grey", Center, Vector2.Zero, new Vector2(86, 86), round: true);
        Icon(btn.Transform, "icon", KIT, "icon_gear", Center, new Vector2(0, 3), 56);

        var horde = Pill(top.Transform, "zombieHorde", "red", Top, new Vector2(0, -150), new Vector2(230, 64));
        Icon(horde.Transform, "icon", KIT, "icon_horde", Left, new Vector2(34, 2), 62);
        Label(horde.Transform, "time", "00:30", 34, Paper, Center, new Vector2(24, 2), new Vector2(140, 50));

        // These two continue the column of round buttons that Battle starts at the same x of -64:
        // shop at -280, next at -410, then help at -536 and boss at -666. Both windows use the
        // safe area, so the offsets line up. Moving a button in one window can make it overlap one
        // in the other.
        var help = Btn(root, "btnHelp", "blue", TopRight, new Vector2(-64, -536), new Vector2(92, 92), round: true);
        Icon(help.Transform, "icon", KIT, "icon_help", Center, new Vector2(0, 3), 62);
        var boss = Btn(root, "btnBoss", "red", TopRight, new Vector2(-64, -666), new Vector2(112, 112), round: true);
        Icon(boss.Transform, "icon", KIT, "icon_challenge", Center, new Vector2(0, 8), 80);
        Label(boss.Transform, "txt", "Challenge", 22, Paper, Bottom, new Vector2(0, 6), new Vector2(130, 30), key: true);
    }

    /// <summary>A full-width band at the top (edge 1) or the bottom (edge 0) of its parent.</summary>
    private static GameObject Band(Transform parent, string name, float edge, float height)
    {
        // Both anchors share one y, so the band stretches across the parent's width and
        // SizeDelta.Y is its true height. The pivot lies on the same edge, so the band grows
        // inwards: down from the top for edge 1, up from the bottom for edge 0.
        var band = UIObject.Create(name, parent);
        var rt = band.GetRect();
        rt.AnchorMin = new Vector2(0, edge);
        rt.AnchorMax = new Vector2(1, edge);
        rt.Pivot = new Vector2(0.5f, edge);
        rt.SizeDelta = new Vector2(0, height);
        return band;
    }

    /// <summary>
    /// Makes a pill with the children "icon" and "num". The number's box is 80 narrower than the
    /// pill to leave room for the icon, so a width of 220 gives 140 for the digits. A width of 80
    /// or less would leave no room for them.
    /// </summary>
    private static void Counter(Transform parent, string name, Vector2 pos, float width, string icon, string value)
    {
        var bg = Pill(parent, name, "dark", Center, pos, new Vector2(width, 56));
        var img = Icon(bg.Transform, "icon", KIT, icon, Left, new Vector2(14, 2), 66);
        img.RaycastTarget = false;
        Label(bg.Transform, "num", value, 32, Paper, Center, new Vector2(24, 1), new Vector2(width - 80, 46), TextAnchor.MiddleCenter);
    }

    // ---- HUD ----

    private static void Battle(Transform root)
    {
        var shop = Btn(root, "btn_shop", "gold", TopRight, new Vector2(-64, -280), new Vector2(112, 112), round: true);
        Icon(shop.Transform, "icon", KIT, "icon_shop", Center, new Vector2(0, 4), 80);
        var next = Btn(root, "btn_next", "green", TopRight, new Vector2(-64, -410), new Vector2(112, 112), round: true);
        Icon(next.Transform, "icon", KIT, "icon_nextworld", Center, new Vector2(0, 4), 80);

        var bottom = Band(root, "bottom", 0f, 230);
        // The tray is a backdrop beside the button row, not its parent, and is made first so that
        // the buttons are drawn over it.
        var tray = Panel(bottom.Transform, "tray", "panel", Bottom, new Vector2(0, 80), new Vector2(720, 170));
        tray.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.92f);
        var btnGroup = Node(bottom.Transform, "btnGroup", Bottom, new Vector2(0, 110), new Vector2(720, 200));
        // Hidden buttons (research before the institute) leave no gap: the row closes up around the rest.
        var row = btnGroup.AddComponent<HorizontalLayoutGroup>();
        // Three buttons of 210 with two gaps of 22 take 674 of the row's 720. With research hidden
        // the other two take 442 and move to -116 and 116.
        row.Spacing = 22;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        // The x values agree with what the row works out itself: a width of 210 plus a spacing of
        // 22 gives steps of 232. A change to the button width or the spacing should change them
        // too.
        TrayButton(btnGroup.Transform, "btn_machine", "blue", "tray_machine", "Machine", -232);
        TrayButton(btnGroup.Transform, "btn_shelter", "green", "tray_shelter", "Shelter", 0);
        TrayButton(btnGroup.Transform, "btn_research", "purple", "tray_research", "Research", 232);

        var top = UIObject.Create("top", root);
        top.GetRect().StretchToParent();
        // The outer node keeps the place on the screen while the inner "btn" carries the image,
        // the tap handling and the bobbing. The glow is a sibling of "btn", so it stays still
        // behind the moving crate.
        var airdrop = Node(top.Transform, "btn_ad_airdrop", TopLeft, new Vector2(80, -280), new Vector2(130, 130));
        Icon(airdrop.Transform, "glow", KIT, "glow", Center, Vector2.Zero, 150).Color = new Color(1f, 0.9f, 0.5f, 0.8f);
        var dropBtn = Node(airdrop.Transform, "btn", Center, Vector2.Zero, new Vector2(120, 120));
        var dropImg = Img(dropBtn, "UI/ad_icon", "ad_airdrop", raycast: true);
        dropImg.PreserveAspect = true;
        dropBtn.AddComponent<Button>();
        dropBtn.AddComponent<PressFeel>();
        var bob = dropBtn.AddComponent<IdleMotion>();
        bob.kind = IdleMotion.Kind.Bob;
        bob.amount = 7f;
        bob.period = 1.6f;

        // One column for offers, countdowns and the income boost, stacked in the order they are
        // made here. Offers and countdowns start hidden, and the layout closes up around hidden
        // entries. Positions passed to the entries are zero because the layout places them.
        var ads = Node(top.Transform, "adrewardRoot", TopLeft, new Vector2(92, -680), new Vector2(170, 520));
        var layout = ads.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        foreach (var name in HudOffers) OfferButton(ads.Transform, name);
        foreach (var name in HudCountdowns) Countdown(ads.Transform, name);
        var boost = Pill(ads.Transform, "IncomeBoost", "gold", Center, Vector2.Zero, new Vector2(168, 56));
        Icon(boost.Transform, "icon", KIT, "icon_boost", Left, new Vector2(22, 2), 48);
        Label(boost.Transform, "mul", "x2", 26, Paper, Left, new Vector2(62, 2), new Vector2(40, 40));
        Label(boost.Transform, "time", "00:00", 26, Paper, Right, new Vector2(-44, 2), new Vector2(84, 40));
    }

    private static void TrayButton(Transform parent, string name, string colour, string icon, string label, float x)
    {
        // Makes a tray button with its icon, text, hint dot and padlock. The padlock comes last so
        // that it lies over the icon, and it starts hidden.
        var b = Btn(parent, name, colour, Center, new Vector2(x, 0), new Vector2(210, 178));
        Icon(b.Transform, "icon", KIT, icon, Center, new Vector2(0, 22), 104);
        Label(b.Transform, "txt", label, 30, Paper, Bottom, new Vector2(0, 34), new Vector2(190, 40), key: true);
        HintDot(b.Transform, TopRight, new Vector2(-14, -12), 40);
        var lockImg = Icon(b.Transform, "lock", KIT, "padlock", Center, new Vector2(0, 14), 86);
        lockImg.GameObject.SetActive(false);
    }

    private static void OfferButton(Transform parent, string name)
    {
        // Makes one round offer button, hidden until it is switched on. "percent" is a radially
        // filled ring over its background ring, so its fill amount can show the time left. The
        // 100-wide disc on top leaves 14 of the 128-wide ring uncovered on each side, and the disc
        // is the part that takes taps.
        var root = Node(parent, "btn_ad_" + name, Center, Vector2.Zero, new Vector2(128, 128));
        Icon(root.Transform, "ringBG", KIT, "ring_bg", Center, Vector2.Zero, 128);
        var ring = Icon(root.Transform, "percent", KIT, "ring_fill", Center, Vector2.Zero, 128);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.Color = Color.FromBytes(120, 230, 110);
        var btn = Node(root.Transform, "btn", Center, Vector2.Zero, new Vector2(100, 100));
        Img(btn, KIT, "disc", raycast: true);
        btn.AddComponent<Button>();
        btn.AddComponent<PressFeel>();
        Icon(btn.Transform, "icon", "UI/ad_icon", OfferPicture[name], Center, new Vector2(0, 2), 78);
        AdBadge(root.Transform, "ad", Bottom, new Vector2(0, 8), 34);
        root.SetActive(false);
    }

    private static void Countdown(Transform parent, string name)
    {
        // Uses the same picture as the offer button of that name and starts hidden. The time text
        // is a child called "time", as in the income boost pill.
        var pill = Pill(parent, "ad_countdown_" + name, "dark", Center, Vector2.Zero, new Vector2(168, 56));
        Icon(pill.Transform, "icon", "UI/ad_icon", OfferPicture[name], Left, new Vector2(26, 2), 54);
        Label(pill.Transform, "time", "00:00", 28, Paper, Right, new Vector2(-52, 1), new Vector2(96, 42));
        pill.SetActive(false);
    }

    private static void Main(Transform root)
    {
        // Both buttons are first built under Root with their icons and then moved, icons included,
        // to the window object.
        var shop = Btn(root, "btnShop", "gold", BottomRight, new Vector2(-90, 120), new Vector2(120, 120), round: true);
        Icon(shop.Transform, "icon", KIT, "icon_shop", Center, new Vector2(0, 4), 84);
        var sign = Btn(root, "btnSign", "green", BottomLeft, new Vector2(90, 120), new Vector2(120, 120), round: true);
        Icon(sign.Transform, "icon", KIT, "check", Center, new Vector2(0, 4), 72);
        // The buttons sit on the window itself, as the window looks them up.
        shop.Transform.SetParent(root.Parent, false);
        // Passing false keeps the local placement instead of the world position, so the corner
        // offsets now count from the window. Root fills the window and has no safe area here, so
        // the buttons stay where they were. This relies on Root having a parent, which Win
        // provides.
        sign.Transform.SetParent(root.Parent, false);
    }

    private static void ScaleHand(GameObject go)
    {
        // Two copies of one hand sprite face each other: the offsets are mirrored through the
        // centre, and the angles 25 and -155 are half a turn apart. The motion sits on the parent,
        // so both hands move as one.
        go.GetRect().SizeDelta = new Vector2(150, 150);
        var a = Icon(go.Transform, "handA", KIT, "hand", Center, new Vector2(-50, -40), 120);
        a.Transform.LocalEulerAngles = new Vector3(0, 0, 25);
        var b = Icon(go.Transform, "handB", KIT, "hand", Center, new Vector2(50, 40), 120);
        b.Transform.LocalEulerAngles = new Vector3(0, 0, -155);
        var pulse = go.AddComponent<IdleMotion>();
        pulse.amount = 0.15f;
    }

    // ---- Build and research sheets ----

    private static GameObject Sheet(Transform root, string title, float height, out Text titleText)
    {
        // The offset follows the height, so that with a centred pivot the lower edge stays 20
        // above the bottom: a height of 1060 gives 550, and 1000 gives 520.
        var bg = Panel(root, "bg", "panel", Bottom, new Vector2(0, height / 2 + 20), new Vector2(730, height), raycast: true);
        var titleBG = Node(bg.Transform, "titleBG", Top, new Vector2(0, -10), new Vector2(460, 100));
        Img(titleBG, KIT, "ribbon", sliced: true);
        titleText = Label(titleBG.Transform, "title", title, 40, Paper, Center, new Vector2(0, 10), new Vector2(300, 60), key: true, effect: TextEffect.Outline);
        // The close button is a child of the title ribbon, so its path is "bg/titleBG/btn_close".
        // At x 320 and 76 wide it ends at 358, just inside the sheet's half width of 365.
        var close = Btn(titleBG.Transform, "btn_close", "red", Center, new Vector2(320, 4), new Vector2(76, 76), round: true);
        // Swaps the red button's own sprite for the ready-made close picture; the button behaviour
        // from Btn stays.
        close.GetComponent<Image>()!.Sprite = Resources.Load<Sprite>("Atlas/" + KIT + "/close");
        return bg;
    }

    /// <summary>A sheet with its scrolling page ("bg/page/Scroll View/Viewport").</summary>
    private static GameObject SheetPage(Transform root, string title, float height, float pageY, float pageHeight, out GameObject viewport)
    {
        // The title text is discarded, as these sheets keep their title. The page's numbers must
        // fit the sheet: for Build, a centre 450 below the top and a height of 720 span 90 to 810,
        // which leaves the rest of the 1060 for the build queue.
        var bg = Sheet(root, title, height, out _);
        var page = Node(bg.Transform, "page", Top, new Vector2(0, pageY), new Vector2(690, pageHeight));
        ScrollView(page.Transform, out viewport);
        return bg;
    }

    private static GameObject ScrollView(Transform page, out GameObject viewport)
    {
        // Makes a vertical scroll area and hands back its viewport, under which the lists are
        // hung. The scroll rect gets its viewport here but no content, since a page can hold more
        // than one list, as Build's does.
        var sv = Fill(page, "Scroll View");
        var scroll = sv.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        viewport = Fill(sv.Transform, "Viewport");
        viewport.AddComponent<RectMask>();
        var vpImage = viewport.AddComponent<Image>();
        // The image is too faint to see but gives the viewport a surface, so a drag that starts
        // between two rows still has something to hit.
        vpImage.Color = new Color(1, 1, 1, 0.001f);
        scroll.Viewport = viewport.GetRect();
        return sv;
    }

    private static GameObject ListContent(Transform viewport, string name, float spacing)
    {
        // Makes a list that hangs from the viewport's top edge and grows downwards, because its
        // anchors and pivot lie on that edge. Its height starts at zero and comes from the fitter:
        // two machine rows of 170 with a spacing of 12 give 8 + 170 + 12 + 170 + 16 = 376. Rows
        // therefore have to report a preferred height.
        var content = UIObject.Create(name, viewport);
        var rt = content.GetRect();
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, 0);
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.Padding = new RectOffset(0, 0, 8, 16);
        var fit = content.AddComponent<ContentSizeFitter>();
        fit.VerticalFit = FitMode.PreferredSize;
        return content;
    }

    private static void Build(Transform root)
    {
        // The "shelter" and "machine" lists hang from the same edge of one viewport, so they
        // overlap unless one of them is hidden. Each starts with one row, made by the same builder
        // that further rows use.
        var bg = SheetPage(root, "Shelter", 1060, -450, 720, out var viewport);
        var shelter = ListContent(viewport.Transform, "shelter", 12);
        var banner = Node(shelter.Transform, "build_nameBG", Center, Vector2.Zero, new Vector2(660, 56));
        Img(banner, KIT, "pill_dark", sliced: true);
        Label(banner.Transform, "name", "House", 30, CashGold, Center, Vector2.Zero, new Vector2(600, 46), key: true);
        var sRow = Node(shelter.Transform, "build_optionRoot", Center, Vector2.Zero, new Vector2(670, 150));
        BuildShelterRow(sRow);
        var machine = ListContent(viewport.Transform, "machine", 12);
        var mRow = Node(machine.Transform, "machine_optionRoot", Center, Vector2.Zero, new Vector2(670, 170));
        BuildMachineRow(mRow);
        // The message belongs to the viewport and not to a list, so it stays centred while a list
        // scrolls or is hidden.
        var done = Label(viewport.Transform, "allComplete", "All complete!", 40, Paper, Center, Vector2.Zero, new Vector2(600, 120), key: true);
        done.GameObject.SetActive(false);

        // The queue sits on the sheet itself, below the page, so it stays in place while the rows
        // scroll.
        var queue = Panel(bg.Transform, "queueBG", "panel_inset", Bottom, new Vector2(0, 108), new Vector2(690, 180));
        var group = Node(queue.Transform, "group", Center, Vector2.Zero, new Vector2(660, 160));
        for (int i = 0; i < BuildingGroup.MaxSlotCount; i++) BuildSlot(group.Transform, i);
    }

    private static void BuildSlot(Transform parent, int i)
    {
        // Slots are 150 wide and 164 apart, a gap of 14. Indexes 0 to 3 give -246, -82, 82 and
        // 246, which is centred for four slots; another slot count needs a new start value to stay
        // centred.
        var slot = Panel(parent, "slot_" + i, "card", Center, new Vector2(-246 + i * 164, 0), new Vector2(150, 150));
        // The picture, plus sign, padlock, state text and ad button share one small card and are
        // all left active here. Whoever fills the slot has to choose which of them to show.
        Icon(slot.Transform, "icon", "UI/Shelter", "icon_sofa", Center, new Vector2(0, 8), 104);
        Icon(slot.Transform, "plus", KIT, "plus", Center, new Vector2(0, 6), 60);
        Icon(slot.Transform, "lock", KIT, "padlock", Center, new Vector2(0, 18), 64);
        var state = Label(slot.Transform, "state", "05:00", 24, Paper, Bottom, new Vector2(0, 20), new Vector2(120, 34));
        state.Effect = TextEffect.Outline;
        var ad = Btn(slot.Transform, "btn_ad", "purple", Bottom, new Vector2(0, 22), new Vector2(124, 52));
        Icon(ad.Transform, "play", KIT, "play", Left, new Vector2(26, 3), 34);
        AdBadge(ad.Transform, "ad", Right, new Vector2(-38, 3), 30);
    }

    /// <summary>A shelter row of the build sheet.</summary>
    public static void BuildShelterRow(GameObject go) => BuildRow(go, 150, machine: false);

    /// <summary>A machine row: the shelter row and a detail line.</summary>
    public static void BuildMachineRow(GameObject go) => BuildRow(go, 170, machine: true);

    private static void BuildRow(GameObject go, float height, bool machine)
    {
        // Fills an object with the parts of one row. The layout element is reused if there is one,
        // but the children are added anew on each call, so call it once per object. Name and
        // detail start empty and are set when the row is filled.
        var rt = go.GetRect();
        rt.SizeDelta = new Vector2(670, height);
        go.AddMissingComponent<LayoutElement>().PreferredHeight = height;
        Img(go, KIT, "card", sliced: true);
        var preview = Panel(go.Transform, "previewBG", "panel_inset", Left, new Vector2(78, 0), new Vector2(124, 124));
        Icon(preview.Transform, "icon", "UI/Shelter", "icon_sofa", Center, Vector2.Zero, 110);
        // On a machine row the name moves up from 22 to 36 to make room for the detail line
        // beneath it.
        Label(go.Transform, "name", "", 32, Ink, Left, new Vector2(290, machine ? 36 : 22), new Vector2(290, 48), TextAnchor.MiddleLeft, effect: TextEffect.None);
        // Shelter rows have no "detail" child, so code shared by both kinds of row must allow for
        // that.
        if (machine) Label(go.Transform, "detail", "", 22, Muted, Left, new Vector2(290, -14), new Vector2(290, 60), TextAnchor.UpperLeft, effect: TextEffect.None, bold: false);
        var tip = Icon(go.Transform, "tip", KIT, "sparkle", Left, new Vector2(136, 48), 30);
        tip.Color = CashGold;
        // The MAX pill takes the place of the build button, so the two are meant to be shown in
        // turn.
        var max = Pill(go.Transform, "Max", "gold", Right, new Vector2(-120, 0), new Vector2(170, 70));
        Label(max.Transform, "txt", "MAX", 34, Paper, Center, new Vector2(0, 2), new Vector2(150, 50), key: true);
        max.SetActive(false);

        var btn = Btn(go.Transform, "btn_build", "green", Right, new Vector2(-124, 0), new Vector2(224, 112));
        Label(btn.Transform, "txt_build", "Build", 28, Paper, Top, new Vector2(0, -26), new Vector2(200, 36), key: true);
        // The resource chips and the money price lie at almost the same spot under the "Build"
        // text. Chips are 52 wide with a spacing of 2, so three of them take 160 of the 210
        // available.
        var res = Node(btn.Transform, "resourceRoot", Center, new Vector2(0, -14), new Vector2(210, 46));
        var layout = res.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 2;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var chip = Node(res.Transform, "resource", Center, Vector2.Zero, new Vector2(52, 46));
        BuildChip(chip);
        var money = Node(btn.Transform, "money", Center, new Vector2(0, -16), new Vector2(200, 46));
        Icon(money.Transform, "icon", KIT, "coin", Left, new Vector2(36, 0), 38);
        Label(money.Transform, "num", "0", 30, CashGold, Center, new Vector2(18, 0), new Vector2(120, 40));
        // A translucent red tint over the price, which stays readable through it. It starts
        // hidden.
        var notEnough = Panel(btn.Transform, "notEnough", "white", Center, new Vector2(0, 4), new Vector2(204, 86));
        notEnough.GetComponent<Image>()!.Color = new Color(0.9f, 0.2f, 0.15f, 0.38f);
        notEnough.SetActive(false);
        // This cover and the one after it are as large as the button and made later, so when shown
        // they hide its text and price. With both on, "inactive" lies on top.
        var building = Panel(btn.Transform, "building", "btn_grey", Center, Vector2.Zero, new Vector2(224, 112));
        Label(building.Transform, "txt", "Building...", 28, Paper, Center, Vector2.Zero, new Vector2(190, 50), key: true);
        building.SetActive(false);
        var inactive = Panel(btn.Transform, "inactive", "btn_grey", Center, Vector2.Zero, new Vector2(224, 112));
        Label(inactive.Transform, "txt", "", 20, Paper, Center, new Vector2(0, 6), new Vector2(200, 80));
        inactive.SetActive(false);
    }

    /// <summary>One resource chip: the icon with its count underneath.</summary>
    public static void BuildChip(GameObject chip)
    {
        // Adds the icon and count to an empty chip object. The preferred width is what the
        // surrounding row uses to space the chips, so it has to match the 52 given as the chip's
        // size.
        chip.AddMissingComponent<LayoutElement>().PreferredWidth = 52;
        Icon(chip.Transform, "icon", "UI/res", "resource_1", Center, new Vector2(0, 6), 36);
        Label(chip.Transform, "num", "0", 20, Paper, Bottom, new Vector2(0, 4), new Vector2(52, 22));
    }

    /// <summary>A new cost chip beside the hidden chip template.</summary>
    public static GameObject? CloneChip(Transform template)
    {
        // A template without a parent gives null, as there is no row to put the chip in. Otherwise
        // the chip is built afresh and not copied: it is active even if the template is hidden,
        // shows the default icon and a count of 0, and goes to the end of the row. The caller sets
        // its values.
        if (template.Parent is null) return null;
        var chip = UIObject.Create("resource", template.Parent);
        chip.GetRect().SizeDelta = new Vector2(52, 46);
        BuildChip(chip);
        return chip;
    }

    private static void Research(Transform root)
    {
        var bg = SheetPage(root, "Research", 1000, -520, 860, out var viewport);
        // SheetPage has just made this node, so the lookup succeeds as long as the name there
        // stays "page".
        var page = bg.Transform.Find("page")!;
        var content = ListContent(viewport.Transform, "Content", 14);
        var row = Node(content.Transform, "upgrade_optionRoot", Center, Vector2.Zero, new Vector2(670, 150));
        ResearchRow(row);
        // Made after the scroll view and hung on the page, so the message is drawn over the list
        // and is not clipped by the viewport's mask.
        var done = Label(page, "allComplete", "All complete!", 40, Paper, Center, Vector2.Zero, new Vector2(600, 120), key: true);
        done.GameObject.SetActive(false);
    }

    /// <summary>One research row; "BG" is the part that slides.</summary>
    public static void ResearchRow(GameObject go)
    {
        // Fills an object with the parts of one research row; call it once per object, as the
        // children are added anew each time. The list's layout places the outer object, so the
        // sliding is left to the inner "BG", which the layout does not touch.
        go.GetRect().SizeDelta = new Vector2(670, 150);
        go.AddMissingComponent<LayoutElement>().PreferredHeight = 150;
        var bg = Fill(go.Transform, "BG");
        Img(bg, KIT, "card", sliced: true);
        var iconBG = Panel(bg.Transform, "iconBG", "panel_inset", Left, new Vector2(78, 0), new Vector2(124, 124));
        // The icon is a sibling of its inset panel, placed on the same centre, so its path is
        // "BG/icon" and not "BG/iconBG/icon".
        var icon = Icon(bg.Transform, "icon", "UI/upgrade", "icon_workerspeed", Left, new Vector2(78, 0), 110);
        icon.GameObject.AddComponent<Outline>().EffectColor = new Color(1f, 0.84f, 0.3f, 0.9f);
        _ = iconBG;
        var lv = Pill(bg.Transform, "lvbg", "purple", Left, new Vector2(78, -58), new Vector2(104, 36));
        Label(lv.Transform, "lv", "LV 0", 22, Paper, Center, new Vector2(0, 1), new Vector2(96, 30));
        Label(bg.Transform, "name", "", 30, Ink, Left, new Vector2(286, 30), new Vector2(280, 46), TextAnchor.MiddleLeft, effect: TextEffect.None);
        Label(bg.Transform, "detail", "", 24, Muted, Left, new Vector2(286, -22), new Vector2(280, 56), TextAnchor.UpperLeft, effect: TextEffect.None, bold: false);
        var max = Pill(bg.Transform, "max", "gold", Right, new Vector2(-120, 0), new Vector2(170, 70));
        Label(max.Transform, "txt", "MAX", 34, Paper, Center, new Vector2(0, 2), new Vector2(150, 50), key: true);
        max.SetActive(false);

        var btn = Btn(bg.Transform, "btn_build", "green", Right, new Vector2(-120, 0), new Vector2(216, 104));
        // The price and the ad badge share this group, so they can be hidden or moved together.
        // The badge starts hidden and the price visible.
        var group = Node(btn.Transform, "group", Center, new Vector2(0, 6), new Vector2(200, 60));
        var money = Node(group.Transform, "money", Center, Vector2.Zero, new Vector2(200, 50));
        Icon(money.Transform, "icon", KIT, "coin", Left, new Vector2(30, 0), 40);
        Label(money.Transform, "num", "0", 32, CashGold, Center, new Vector2(16, 0), new Vector2(120, 44));
        AdBadge(group.Transform, "btn_Ad", TopRight, new Vector2(-10, 6), 30).GameObject.SetActive(false);
        var notEnough = Panel(btn.Transform, "notEnough", "white", Center, new Vector2(0, 4), new Vector2(196, 80));
        notEnough.GetComponent<Image>()!.Color = new Color(0.9f, 0.2f, 0.15f, 0.35f);
        // The tint covers most of the button, so it must not catch taps meant for the button
        // below.
        notEnough.GetComponent<Image>()!.RaycastTarget = false;
        notEnough.SetActive(false);

        // Has the same place and size as the build button and lies over it, so showing it replaces
        // that button. It starts hidden.
        var ticket = Btn(bg.Transform, "btn_ad_skip", "purple", Right, new Vector2(-120, 0), new Vector2(216, 104));
        var ticketBG = Node(ticket.Transform, "ticketBG", Center, new Vector2(0, 6), new Vector2(180, 60));
        Icon(ticketBG.Transform, "icon", KIT, "ticket", Left, new Vector2(40, 0), 70);
        Label(ticketBG.Transform, "num", ":0", 34, Paper, Center, new Vector2(28, 0), new Vector2(90, 46));
        ticket.GameObject.SetActive(false);
    }

    // ---- Offer popups ----

    private static readonly (string child, string title, string picture, string atlas)[] OfferPanels =
    [
        ("Boost", "Skip Build", "ad_skipbuild", "UI/ad_icon"),
        ("Resource", "Supply Truck", "ad_truck", "UI/ad_icon"),
        ("offline", "Offline Reward", "ad_offline", "UI/ad_icon"),
        ("List", "Build Slot", "ad_buildslot", "UI/ad_icon"),
        ("worker", "Mercenary", "workerAD_big", "UI/ad_icon"),
        ("boostShoe", "Speed Boots", "ad_speed", "UI/ad_icon"),
        ("Exoskeleton", "Exoskeleton", "ad_capacity", "UI/ad_icon"),
        ("ScrapWorker", "Scrap Worker", "ad_scrapworker", "UI/ad_icon"),
        ("DefenceTurret", "Defence Turret", "ad_turret", "UI/ad_icon"),
    ];

    /// <summary>
    /// Sentences for offers that have no numbers to show. The keys must match the child names above
    /// exactly, including case; an offer without an entry gets the info chips instead.
    /// </summary>
    private static readonly Dictionary<string, string> OfferText = new()
    {
        ["Boost"] = "Finish this building right away!",
        ["List"] = "Open one more build slot for 5 minutes!",
    };

    private static void ADReward(Transform root)
    {
        // Builds one shared background with a full panel per offer inside it. The panels cover the
        // same area, so the window has to leave just one of them active.
        var bg = Panel(root, "bg", "panel", Center, new Vector2(0, 20), new Vector2(640, 780), raycast: true);
        foreach (var (child, title, picture, atlas) in OfferPanels)
        {
            var panel = Fill(bg.Transform, child);
            Ribbon(panel.Transform, "titleBG", Top, new Vector2(0, 10), new Vector2(540, 100), title, 38, titleHeight: 56);
            // This inner node is also called "bg", so the path to an offer's picture reads
            // "bg/Boost/bg/icon" from Root.
            var inner = Node(panel.Transform, "bg", Center, new Vector2(0, 40), new Vector2(580, 520));
            var card = Panel(inner.Transform, "card", "card", Center, Vector2.Zero, new Vector2(580, 500));
            Icon(card.Transform, "glow", KIT, "glow", Center, new Vector2(0, 90), 300).Color = new Color(1f, 0.95f, 0.7f, 0.9f);
            Icon(inner.Transform, "icon", atlas, picture, Center, new Vector2(0, 90), 240);
            // Picks the body by offer: Resource and offline list rewards, Boost and List show
            // their sentence, and the others get two info chips. Resource and offline are tested
            // first, so a sentence added for them would not appear.
            if (child is "Resource" or "offline")
            {
                var resRoot = Node(inner.Transform, "resourceRoot", Center, new Vector2(0, -150), new Vector2(540, 110));
                var h = resRoot.AddComponent<HorizontalLayoutGroup>();
                h.Spacing = 16;
                h.ChildAlignment = TextAnchor.MiddleCenter;
                foreach (var res in new[] { WorldResType.Metal, WorldResType.Chip, WorldResType.Crystal }) RewardChip(resRoot.Transform, res);
            }
            else if (OfferText.TryGetValue(child, out var text))
            {
                Label(inner.Transform, "txt", text, 30, Ink, Center, new Vector2(0, -150), new Vector2(520, 110), key: true, effect: TextEffect.None);
            }
            else
            {
                var info = Node(inner.Transform, "infoGroup", Center, new Vector2(0, -150), new Vector2(520, 100));
                InfoChip(info.Transform, "info_1", new Vector2(-130, 0), "icon_boost", "x2");
                InfoChip(info.Transform, "info_2", new Vector2(130, 0), "icon_clock", "120");
                // InfoChip has just made both nodes on this path, so the lookup holds as long as
                // its "num" child keeps that name. The turret's first chip then reads "x1" instead
                // of "x2".
                if (child == "DefenceTurret") info.Transform.Find("info_1/num")!.GameObject.GetComponent<Text>()!.Value = "x1";
            }
            var btnGroup = Node(panel.Transform, "btnGroup", Bottom, new Vector2(0, 90), new Vector2(580, 110));
            var close = Btn(btnGroup.Transform, "btn", "grey", Center, new Vector2(-150, 0), new Vector2(240, 104));
            Label(close.Transform, "Text", "Close", 34, Paper, Center, new Vector2(0, 6), new Vector2(200, 50), key: true);
            var ad = Btn(btnGroup.Transform, "btn_ad", "purple", Center, new Vector2(150, 0), new Vector2(260, 104));
            var adText = Label(ad.Transform, "Text", "Watch", 34, Paper, Center, new Vector2(22, 6), new Vector2(150, 50), key: true);
            // The play picture is a child of the text, so hiding or moving the text takes the
            // picture with it.
            Icon(adText.Transform, "Image", KIT, "play", Left, new Vector2(-34, 0), 44);
            // The time text shares the button with "Watch" and starts hidden; showing it means
            // hiding the other text, or the two overlap.
            var time = Label(ad.Transform, "txtTime", "", 28, Paper, Center, new Vector2(0, 6), new Vector2(220, 50));
            time.GameObject.SetActive(false);
            // The proxy holds the "Watch" text itself, so it can change the wording without a
            // lookup by name.
            var proxy = ad.GameObject.AddComponent<RewardPlusBtnProxy>();
            proxy.txtDes = adText;
            proxy.rewardX = 0f;
        }
    }

    private static void InfoChip(Transform parent, string name, Vector2 pos, string icon, string value)
    {
        // The value lands in the child "num", which ADReward looks up by path for the turret.
        var chip = Pill(parent, name, "dark", Center, pos, new Vector2(230, 76));
        Icon(chip.Transform, "icon", KIT, icon, Left, new Vector2(36, 2), 56);
        Label(chip.Transform, "num", value, 36, Paper, Center, new Vector2(26, 2), new Vector2(130, 56));
    }

    private static void RewardChip(Transform parent, WorldResType res)
    {
        // The enum is used in two ways: its name goes into the node name, as in "resource_Metal",
        // and its number into the sprite name. Renaming a member changes the node's path, and
        // renumbering it changes the picture.
        var chip = Panel(parent, "resource_" + res, "pill_dark", Center, Vector2.Zero, new Vector2(160, 96));
        chip.AddComponent<LayoutElement>().PreferredWidth = 160;
        Icon(chip.Transform, "icon", "UI/res", "resource_" + (int)res, Left, new Vector2(44, 2), 72);
        Label(chip.Transform, "num", "0", 36, Paper, Center, new Vector2(30, 2), new Vector2(80, 56));
    }

    private static void Airdrop(Transform root)
    {
        // The parts hang directly on root without a common background panel, so their paths have
        // no "bg" step. The glow is made before the crate and stays still behind it while the
        // crate bobs.
        Ribbon(root, "titleBG", Center, new Vector2(0, 390), new Vector2(470, 100), "Airdrop", 40, titleHeight: 56);
        Icon(root, "glow", KIT, "glow", Center, new Vector2(0, 160), 420).Color = new Color(1f, 0.92f, 0.6f, 0.95f);
        var crate = Icon(root, "crate", "UI/ad_icon", "ad_airdrop", Center, new Vector2(0, 160), 300);
        var bob = crate.GameObject.AddComponent<IdleMotion>();
        bob.kind = IdleMotion.Kind.Bob;
        bob.amount = 10f;
        bob.period = 1.8f;
        var rewardBG = Panel(root, "rewardBG", "panel", Center, new Vector2(0, -120), new Vector2(600, 180));
        var resRoot = Node(rewardBG.Transform, "resourceRoot", Center, Vector2.Zero, new Vector2(560, 110));
        var h = resRoot.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 16;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        // Three chips of 160 with two gaps of 16 take 512 of the 560 here, and of the 540 in the
        // offer popup. A fourth would need 688 and overflow both.
        foreach (var res in new[] { WorldResType.Metal, WorldResType.Chip, WorldResType.Crystal }) RewardChip(resRoot.Transform, res);
        // The button that reads "Claim" is named "btnClose", and that is the name to look it up
        // by.
        var claim = Btn(root, "btnClose", "green", Center, new Vector2(0, -310), new Vector2(300, 110));
        Label(claim.Transform, "Text", "Claim", 40, Paper, Center, new Vector2(0, 6), new Vector2(240, 56), key: true);
    }
}
