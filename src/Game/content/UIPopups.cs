/*
 * Builds the node trees of the game's popup windows in code, from the pieces of UIKit. Register
 * hands a builder for each window type to UIContent or Resources, and a builder then fills the
 * root it is given when a template is made. Repeated rows (funeral lines, shop items, languages,
 * days, stars) have public builders of their own, which serve the template and, through CopyOf,
 * later copies alike. Node names work as an interface: animation curves and lookups such as
 * "inside/btn/txtPrice" go by them, so a rename must be made on both sides. The toast and the
 * curtain also get animator controllers, whose curves must agree with the positions set by the
 * builders.
 */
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

    /// <summary>
    /// Holds the speakers' figures that Portrait places in the dialogue.
    /// </summary>
    public const string PORTRAIT_ATLAS = "UI/portrait";
    /// <summary>
    /// Holds the large pictures that most popups pass to Hero, such as the trophy, skull and crate.
    /// </summary>
    public const string PICTURE_ATLAS = "UI/picture";

    /// <summary>
    /// Ties window types to their builders. Builders given to UIContent.Win receive a root whose
    /// parent is the window object carrying WindowInfo; that is why several of them reach for
    /// root.Parent. The two registered straight with Resources receive the bare window object
    /// instead.
    /// </summary>
    public static void Register()
    {
        UIContent.Win<BossZombieWindow>(BossZombie, WindowType.Modal, popup: true);
        UIContent.Win<DefenceResultWindow>(DefenceResult, WindowType.Modal, popup: true);
        UIContent.Win<FuneralWindow>(Funeral, WindowType.Modal, popup: true);
        UIContent.Win<DialogWindow>(Dialog, WindowType.Modal);
        UIContent.Win<UnlockHouseWindow>(UnlockHouse, WindowType.Modal, popup: true);
        // Registered by path because ChangeMask sets up WindowInfo and the window component
        // itself, with a group of its own. The path must keep the form "ui/Win_" plus the type
        // name used for IAPWaitWindow too.
        Resources.RegisterTemplate<RectTransform>("ui/Win_ChangeMaskWindow", ChangeMask);
        UIContent.Win<TQMsgTipWindow>(Toast, WindowType.Tips);
        UIContent.Win<ShopWindow>(Shop, WindowType.Modal);
        Resources.RegisterTemplate<RectTransform>("ui/Win_IAPWaitWindow", IAPWait);
        UIContent.Win<SettingWindow>(Setting, WindowType.Modal, popup: true);
        UIContent.Win<LanguageWindow>(Language, WindowType.Modal, popup: true);
        UIContent.Win<SignWindow>(Sign, WindowType.Modal, popup: true);
        UIContent.Win<CarResWindow>(CarRes, WindowType.Modal, popup: true);
        UIContent.Win<NewWorldWindow>(NewWorld, WindowType.Modal, popup: true);
        UIContent.Win<BedTipWindow>(BedTip, WindowType.Modal, popup: true);
        UIContent.Win<RateWindow>(Rate, WindowType.Modal, popup: true);
        UIContent.Win<PauseWindow>(Pause, WindowType.Modal, popup: true);
        // The empty builder leaves the root without content from here, while the window type is
        // still registered.
        UIContent.Win<GameOverWindow>(_ => { }, WindowType.Normal);
        UIContent.Win<UnlockWeaponWindow>(UnlockWeapon, WindowType.Modal, popup: true);
        // Survivor and worker reveals share one layout; the lambda supplies the title, which
        // Newcomer then uses as a localisation key.
        UIContent.Win<NewHumanWindow>(root => Newcomer(root, "New Survivor"), WindowType.Modal, popup: true);
        UIContent.Win<NewWorkerWindow>(root => Newcomer(root, "New Worker"), WindowType.Modal, popup: true);
    }

    /// <summary>A node shaped like the template row, beside it, built by the same builder.</summary>
    public static GameObject CopyOf(GameObject template, Action<GameObject> build, string? name = null)
    {
        // The copy is built afresh, not cloned, so texts, sprites or active flags changed on the
        // template since it was built are not carried over. Without a name it takes the
        // template's, which leaves siblings of the same name for lookups by name.
        var go = UIObject.Create(name ?? template.Name, template.Transform.Parent);
        var from = template.GetRect();
        var rt = go.GetRect();
        rt.AnchorMin = from.AnchorMin;
        rt.AnchorMax = from.AnchorMax;
        rt.Pivot = from.Pivot;
        rt.SizeDelta = from.SizeDelta;
        rt.AnchoredPosition = from.AnchoredPosition;
        // Runs after the rect is copied, so a builder that sets its own SizeDelta, as FuneralRow
        // and ShopItem do, has the last word on size, while anchors, pivot and position stay the
        // template's.
        build(go);
        return go;
    }

    // ---- Frames ----

    /// <summary>The popup card: a sliced panel with a ribbon title over its top edge.</summary>
    internal static GameObject Card(Transform parent, string name, string title, Vector2 pos, Vector2 size, string ribbon = "ribbon")
    {
        // The panel takes raycasts, so a tap on the card's face stops there and does not reach
        // what lies behind.
        var card = Panel(parent, name, "panel", Center, pos, size, raycast: true);
        // The ribbon is at most 540 wide and otherwise 20 short of the card at each side: a 620
        // card gives 540, a 560 card gives 520. With its centre 6 above the card's top edge and a
        // height of 104, it stands 58 above that edge and hangs 46 below it, so content must start
        // lower than that.
        Ribbon(card.Transform, "titleBG", Top, new Vector2(0, 6), new Vector2(MathF.Min(540, size.X - 40), 104), title, 42, sprite: ribbon);
        return card;
    }

    /// <summary>A big picture in a soft burst of light.</summary>
    internal static Image Hero(Transform parent, string name, string atlas, string sprite, Vector2 pos, float size, bool spin = false)
    {
        // The glow is created before the picture, so it lies behind it as the earlier sibling. At
        // 1.45 times the size, a 230 picture gets a glow of 333.5, enough to show around its rim.
        var glow = Icon(parent, name + "_glow", KIT, "glow", Center, pos, size * 1.45f);
        glow.Color = new Color(1f, 0.93f, 0.62f, 0.95f);
        if (spin)
        {
            // Despite the flag's name, no rotation is set here: the glow gets an IdleMotion whose
            // kind stays at that component's default, with a small amount over a period of 2.2.
            var pulse = glow.GameObject.AddComponent<IdleMotion>();
            pulse.amount = 0.08f;
            pulse.period = 2.2f;
        }
        // The picture is returned, not the glow, so a caller that sets Color on the result, as
        // BossZombie does with the skull, leaves the glow's tint alone.
        return Icon(parent, name, atlas, sprite, Center, pos, size);
    }

    /// <summary>
    /// The text is a localisation key, so pass no number or ready-made string here; buttons that
    /// show those use Btn with their own Label. The label is named "Text" and gets the button's
    /// width less 40, so a 250 button leaves 210, and longer translations shrink by best fit.
    /// </summary>
    internal static Button TextButton(Transform parent, string name, string colour, Vector2 anchor, Vector2 pos, Vector2 size, string text, float fontSize = 38)
    {
        var b = Btn(parent, name, colour, anchor, pos, size);
        Label(b.Transform, "Text", text, fontSize, Paper, Center, new Vector2(0, 6), new Vector2(size.X - 40, 56), key: true);
        return b;
    }

    /// <summary>A cash amount: coin and number on a dark pill.</summary>
    internal static Text CashPill(Transform parent, string name, Vector2 pos, float width = 300)
    {
        // Returns the number label so the caller can write to it; it begins at "0". The 110 taken
        // off the width keeps the number clear of the coin: a 300 pill leaves it 190.
        var pill = Pill(parent, name, "dark", Center, pos, new Vector2(width, 84));
        Icon(pill.Transform, "icon", KIT, "coin", Left, new Vector2(44, 2), 64);
        return Label(pill.Transform, "num", "0", 44, CashGold, Center, new Vector2(30, 2), new Vector2(width - 110, 64));
    }

    /// <summary>An advert button: play mark, "AD" badge and an optional multiplier label at "ad/num".</summary>
    internal static Button AdButton(Transform parent, string name, Vector2 pos, Vector2 size, string multiplier)
    {
        // The multiplier is shown as it is, not localised. The play mark and number sit under
        // "ad", but the badge hangs on the button itself, so hiding or moving "ad" leaves the
        // badge in its corner.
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
        // The victory side goes straight into the root and the defeat side into a sibling called
        // "Lose". This builder leaves both active.
        var win = Card(root, "rewardBG", "Victory!", new Vector2(0, -40), new Vector2(620, 560));
        // The trophy hangs on the root, so its height is counted from the root's centre. The
        // card's top edge lies at -40 + 560 / 2 = 240 and its ribbon reaches 298; a 230 picture
        // centred at 420 starts at 305, just above it. Change the card's height and this offset
        // must follow.
        Hero(root, "trophy", PICTURE_ATLAS, "trophy", new Vector2(0, 420), 230, spin: true);
        var res = Node(win.Transform, "resourceRoot", Center, new Vector2(0, 40), new Vector2(560, 100));
        Label(win.Transform, "tip", "The boss is down!", 32, OnSlate, Center, new Vector2(0, 140), new Vector2(540, 50), key: true, effect: TextEffect.None);
        CashPill(res.Transform, "cash", Vector2.Zero);
        var group = Node(win.Transform, "btnGroup", Bottom, new Vector2(0, 100), new Vector2(580, 120));
        TextButton(group.Transform, "btn", "green", Center, new Vector2(-140, 0), new Vector2(250, 108), "Collect");
        AdButton(group.Transform, "btn_ad", new Vector2(140, 0), new Vector2(250, 108), "x10");

        // Placed beside the root, not in it, so that either side can be switched without touching
        // the other. It is stretched over the window so that the centre anchors of its children
        // refer to the whole window.
        var lose = UIObject.Create("Lose", root.Parent);
        lose.GetRect().StretchToParent();
        var card = Card(lose.Transform, "bg", "Defeated", new Vector2(0, -40), new Vector2(620, 500));
        // The tint falls on the skull alone, as Hero returns the picture and keeps its glow apart.
        Hero(lose.Transform, "skull", PICTURE_ATLAS, "skull", new Vector2(0, 390), 220).Color = new Color(0.92f, 0.92f, 0.95f);
        Label(card.Transform, "tip", "The boss got away. Grow stronger and try again!", 32, OnSlate, Center, new Vector2(0, 40), new Vector2(540, 130), key: true, effect: TextEffect.None, bold: false);
        var loseGroup = Node(lose.Transform, "btnGroup", Center, new Vector2(0, -200), new Vector2(580, 120));
        TextButton(loseGroup.Transform, "btn", "grey", Center, Vector2.Zero, new Vector2(280, 108), "Close");
    }

    /// <summary>
    /// Unlike BossZombie, this puts both outcomes beside the root, as "Win" and "Lose", and the
    /// root itself gets nothing. Both are left active here.
    /// </summary>
    private static void DefenceResult(Transform root)
    {
        var window = root.Parent!;
        var win = UIObject.Create("Win", window);
        win.GetRect().StretchToParent();
        var bg = Card(win.Transform, "bg", "Defence Success", new Vector2(0, -40), new Vector2(620, 540));
        Hero(win.Transform, "shield", PICTURE_ATLAS, "trophy", new Vector2(0, 410), 230, spin: true);
        Label(bg.Transform, "tip", "The horde is beaten back!", 32, OnSlate, Center, new Vector2(0, 130), new Vector2(540, 50), key: true, effect: TextEffect.None);
        CashPill(bg.Transform, "moneyBG", new Vector2(0, 30));
        // The buttons hang on "Win", not on its card, so their position is counted from the
        // window's centre. The card's lower edge is at -40 - 270 = -310 and the group spans -270
        // to -150, which leaves 40 beneath it.
        var group = Node(win.Transform, "btnGroup", Center, new Vector2(0, -210), new Vector2(580, 120));
        TextButton(group.Transform, "btn", "green", Center, new Vector2(-140, 0), new Vector2(250, 108), "Collect");
        AdButton(group.Transform, "btn_ad", new Vector2(140, 0), new Vector2(250, 108), "x5");

        var lose = UIObject.Create("Lose", window);
        lose.GetRect().StretchToParent();
        var card = Card(lose.Transform, "bg", "Defence Failed", new Vector2(0, -40), new Vector2(620, 500));
        Hero(lose.Transform, "skull", PICTURE_ATLAS, "skull", new Vector2(0, 390), 220);
        Label(card.Transform, "tip", "The horde broke through. Some survivors did not make it.", 32, OnSlate, Center, new Vector2(0, 40), new Vector2(540, 130), key: true, effect: TextEffect.None, bold: false);
        var loseGroup = Node(lose.Transform, "btnGroup", Center, new Vector2(0, -200), new Vector2(580, 120));
        TextButton(loseGroup.Transform, "btn", "grey", Center, Vector2.Zero, new Vector2(280, 108), "Close");
    }

    // ---- Funeral ----

    private static void Funeral(Transform root)
    {
        // The farewell card is in the root, while the list of the dead is a sibling of the root,
        // so the two can be shown and hidden separately.
        var dialog = Card(root, "dialogRoot", "Farewell", new Vector2(0, -60), new Vector2(620, 420));
        Label(dialog.Transform, "txt", "They gave their lives for the shelter. Rest in peace.", 32, OnSlate, Center, new Vector2(0, 40), new Vector2(540, 150), key: true, effect: TextEffect.None, bold: false);
        TextButton(dialog.Transform, "btn_ok", "green", Bottom, new Vector2(0, 90), new Vector2(280, 108), "OK");

        var list = UIObject.Create("deadInfoRoot", root.Parent!);
        var rt = list.GetRect();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(620, 900);
        // The layout group places the rows, so the positions given to them do not count. Six rows
        // take 6 * 120 + 5 * 14 = 790 of the 900 height.
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 14;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // The template row goes through the same builder as later copies, so a change in
        // FuneralRow reaches both.
        var row = Node(list.Transform, "deadInfo", Center, Vector2.Zero, new Vector2(600, 120));
        FuneralRow(row);
    }

    /// <summary>One row of the dead: the face in its frame and the line.</summary>
    public static void FuneralRow(GameObject go)
    {
        // Sets its own size, so it works on any fresh node. Run it once per node: the image and
        // children are added anew at each call, while just the LayoutElement is reused when
        // present.
        go.GetRect().SizeDelta = new Vector2(600, 120);
        // Gives the vertical layout the row's height, which must agree with the SizeDelta above.
        go.AddMissingComponent<LayoutElement>().PreferredHeight = 120;
        Img(go, KIT, "pill_dark", sliced: true);
        var frame = Panel(go.Transform, "avatarBG", "panel_inset", Left, new Vector2(66, 0), new Vector2(100, 100));
        Icon(frame.Transform, "avatar", FuneralWindow.AVATAR_ATLAS, "avatar_1", Center, Vector2.Zero, 92);
        // The text starts at 350 - 220 = 130 from the left end, clear of the face's frame, which
        // ends at 66 + 50 = 116.
        Label(go.Transform, "detail", "", 34, Paper, Left, new Vector2(350, 0), new Vector2(440, 60), TextAnchor.MiddleLeft);
    }

    // ---- Dialogue ----

    private static void Dialog(Transform root)
    {
        // The dim mask takes the taps the window reads; nothing beneath reacts to them.
        root.Parent!.GameObject.GetComponent<WindowInfo>()!.mask = true;
        // Portraits stand on the box's top edge, the speaker's side.
        Portrait(root, "pose1", "guide", new Vector2(-190, 370));
        // The four portraits share one spot, so they cover one another whenever more than one is
        // active. None is switched off here.
        Portrait(root, "posePlayer", "player", new Vector2(-190, 370));
        Portrait(root, "police", "police", new Vector2(-190, 370));
        Portrait(root, "soldier", "soldier", new Vector2(-190, 370));
        // Built after the portraits so that it lies over their feet. The box reaches up to 190 +
        // 130 = 320, while the portraits begin at 370 - 180 = 190, so their lowest 130 is hidden
        // behind it.
        var box = Panel(root, "dialogBG", "panel", Bottom, new Vector2(0, 190), new Vector2(700, 260));
        var nameBG = Node(box.Transform, "nameBG", TopLeft, new Vector2(170, 4), new Vector2(280, 66));
        Img(nameBG, KIT, "ribbon", sliced: true);
        // The speaker's name and the line below are plain labels, not keys, so text written into
        // them must already be translated.
        Label(nameBG.Transform, "name", "", 34, Paper, Center, new Vector2(0, 6), new Vector2(240, 50), effect: TextEffect.Outline);
        var txtBG = Node(box.Transform, "txtBG", Center, new Vector2(0, -14), new Vector2(640, 170));
        Label(txtBG.Transform, "txt", "", 32, OnSlate, Center, Vector2.Zero, new Vector2(640, 170), TextAnchor.MiddleLeft, effect: TextEffect.None, bold: false);
        var skip = Node(box.Transform, "btnSkip", BottomRight, new Vector2(-50, 34), new Vector2(56, 56));
        Img(skip, KIT, "play", raycast: false);
        skip.AddComponent<Button>();
        // The kind is set here because the arrow should move up and down, which is not left to
        // IdleMotion's default.
        var bob = skip.AddComponent<IdleMotion>();
        bob.kind = IdleMotion.Kind.Bob;
        bob.amount = 6f;
        bob.period = 0.7f;
        // Turns the arrow a quarter clockwise, so a play mark that points right points down,
        // towards the next line.
        skip.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
    }

    /// <summary>
    /// The anchor is at the bottom edge but the pivot stays in the middle, so pos gives the
    /// figure's centre. The sprite keeps its proportions inside 300 by 360 and takes no taps.
    /// </summary>
    private static void Portrait(Transform root, string name, string sprite, Vector2 pos)
    {
        var go = Node(root, name, Bottom, pos, new Vector2(300, 360));
        Img(go, PORTRAIT_ATLAS, sprite);
    }

    // ---- Reveals ----

    private static void UnlockHouse(Transform root)
    {
        // The glow, house, name and description move as one under this node, while the headline
        // and button are on the root. The group's lower edge is at 60 - 430 = -370 and the
        // button's top at -440 + 55 = -385, so the two keep clear.
        var group = Node(root, "group", Center, new Vector2(0, 60), new Vector2(640, 860));
        Icon(group.Transform, "burst", KIT, "glow", Center, new Vector2(0, 150), 660).Color = new Color(1f, 0.9f, 0.55f, 0.9f);
        var preview = Icon(group.Transform, "preview", UnlockHouseWindow.HOUSE_PREVIEW_ATLAS, "house01", Center, new Vector2(0, 150), 460);
        // An amount of 0.03 keeps the house's motion barely noticeable; the kind and period stay
        // at the component's defaults.
        preview.GameObject.AddComponent<IdleMotion>().amount = 0.03f;
        var title = Node(group.Transform, "titleRoot", Center, new Vector2(0, -130), new Vector2(520, 104));
        Img(title, KIT, "ribbon", sliced: true);
        Label(title.Transform, "name", "", 46, Paper, Center, new Vector2(0, 10), new Vector2(420, 64), effect: TextEffect.Outline);
        var detail = Panel(group.Transform, "detailRoot", "card", Center, new Vector2(0, -280), new Vector2(600, 170));
        Label(detail.Transform, "txt", "", 30, Ink, Center, Vector2.Zero, new Vector2(550, 140), effect: TextEffect.None, bold: false);
        // Unlike the room's name and description, which start empty, this line is fixed and
        // localised through its key.
        Label(root, "newTip", "New room unlocked!", 40, CashGold, Center, new Vector2(0, 560), new Vector2(600, 64), key: true, effect: TextEffect.Outline);
        TextButton(root, "btn_ok", "green", Center, new Vector2(0, -440), new Vector2(300, 110), "OK", 44);
    }

    // ---- Shop ----

    public const float ShopTop = 170f;

    /// <summary>
    /// Lays out a full page rather than a card: a scrolling column of sections below a fixed top
    /// bar. ShopTop is both the bar's height and the room the page leaves for it, so the two move
    /// together.
    /// </summary>
    private static void Shop(Transform root)
    {
        // The WindowInfo must already be on the root's parent when this runs, as the result is
        // used without a null check.
        var info = root.Parent!.GameObject.GetComponent<WindowInfo>()!;
        info.openAnimType = info.closeAnimType = OpenAnimType.Alpha;
        info.animTime = 0.18f;
        var backdrop = root.GameObject.AddComponent<Image>();
        backdrop.Color = Color.FromBytes(30, 38, 54);

        var page = UIObject.Create("pageRoot", root);
        var prt = page.GetRect();
        prt.StretchToParent();
        prt.AnchorMax = new Vector2(1, 1);
        // Shrinking by ShopTop and then moving down by half of it keeps the lower edge in place
        // and brings the top edge down by 170. In a window 1280 high the page is 1110 high and its
        // centre lies 85 lower. The width loses 10 at each side.
        prt.SizeDelta = new Vector2(-20, -ShopTop);
        prt.AnchoredPosition = new Vector2(0, -ShopTop / 2);
        var sv = Fill(page.Transform, "Scroll View");
        var scroll = sv.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var viewport = Fill(sv.Transform, "Viewport");
        // Clips the sections to the page, so that they do not scroll up over the top bar.
        viewport.AddComponent<RectMask>();
        // Almost invisible, yet it gives a drag that starts between two items something to hit
        // inside the scroll view.
        viewport.AddComponent<Image>().Color = new Color(1, 1, 1, 0.001f);
        scroll.Viewport = viewport.GetRect();
        var content = UIObject.Create("Content", viewport.Transform);
        var crt = content.GetRect();
        // Stretched along the viewport's top edge with the pivot at the top, so that the column
        // grows downwards and its first section stays at the top when the height changes.
        crt.AnchorMin = new Vector2(0, 1);
        crt.AnchorMax = new Vector2(1, 1);
        crt.Pivot = new Vector2(0.5f, 1);
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 18;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // Room above the first section for the half of its ribbon that stands over its edge: the viewport clips.
        layout.Padding = new RectOffset(0, 0, 46, 40);
        // Makes the content as high as its layout asks, which is what the scroll range depends on.
        // With the sections below that is 420 + 410 + 3 * 350 = 1880, plus four gaps of 18 and
        // padding of 86: 2038 in all.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = crt;

        // The order of these calls is the order on the page, since the vertical layout places
        // children as they were added.
        NoAdsSection(content.Transform);
        // It is 60 higher than the other item sections, which makes room below its cards for the
        // ticket count.
        var tickets = Section(content.Transform, "ADTickets", "Ad Tickets", 410, store: true);
        var tips = Node(tickets.Transform, "tipsRoot", Bottom, new Vector2(0, 34), new Vector2(400, 56));
        var tipBG = Pill(tips.Transform, "bg", "dark", Center, Vector2.Zero, new Vector2(400, 56));
        Icon(tipBG.Transform, "icon", KIT, "ticket", Left, new Vector2(40, 2), 48);
        // The key contains a {0} that Label does not fill, so whoever shows the count must set the
        // text again with a number.
        Label(tipBG.Transform, "num", "Ad tickets: {0}", 28, Paper, Center, new Vector2(24, 2), new Vector2(300, 44), key: true);
        Section(content.Transform, "IAP", "Diamonds", 350, store: true);
        Section(content.Transform, "TimeWarp", "Time Warp", 350, store: false);
        Section(content.Transform, "Boost", "Income Boost", 350, store: false);

        // Added after the page, so the bar lies over it.
        var top = UIObject.Create("top", root);
        var trt = top.GetRect();
        trt.AnchorMin = new Vector2(0, 1);
        trt.AnchorMax = new Vector2(1, 1);
        trt.Pivot = new Vector2(0.5f, 1);
        trt.SizeDelta = new Vector2(0, ShopTop);
        Img(top, KIT, "topbar", sliced: true, raycast: true);
        var title = Node(top.Transform, "titleBG", Top, new Vector2(0, -46), new Vector2(300, 84));
        Img(title, KIT, "ribbon", sliced: true);
        Label(title.Transform, "title", "Shop", 40, Paper, Center, new Vector2(0, 8), new Vector2(200, 56), key: true, effect: TextEffect.Outline);
        // Both pills are centred 126 below the top, so at 56 high they take 98 to 154 of the bar's
        // 170; the title above them ends at 88.
        CurrencyPill(top.Transform, "moneyBG", new Vector2(-170, -126), "money02_black");
        CurrencyPill(top.Transform, "diamondBG", new Vector2(110, -126), "Diamond01");
        // A round button is drawn as a simple image, not a sliced one, which the close sprite
        // needs when it replaces the red face on the next line. The button component and its press
        // effect stay.
        var close = Btn(top.Transform, "Btn_close", "red", TopRight, new Vector2(-56, -52), new Vector2(76, 76), round: true);
        close.GetComponent<Image>()!.Sprite = Resources.Load<Sprite>("Atlas/" + KIT + "/close");
    }

    private static void CurrencyPill(Transform parent, string name, Vector2 pos, string icon)
    {
        // The icon is 66 wide with its centre 14 from the pill's left end, so it hangs 19 over
        // that end on purpose; the number is moved 24 to the right to keep clear of it.
        var bg = Pill(parent, name, "dark", Top, pos, new Vector2(230, 56));
        Icon(bg.Transform, "icon", KIT, icon, Left, new Vector2(14, 2), 66).RaycastTarget = false;
        Label(bg.Transform, "num", "0", 32, Paper, Center, new Vector2(24, 1), new Vector2(150, 46));
    }

    /// <summary>A shop section: title band, a row of items (the hidden template first) on a panel.</summary>
    private static GameObject Section(Transform content, string name, string title, float height, bool store)
    {
        var section = Node(content, name, Center, Vector2.Zero, new Vector2(690, height));
        // The column sizes its children by this value, so a section that should be higher needs it
        // changed together with the node's size.
        section.AddComponent<LayoutElement>().PreferredHeight = height;
        Img(section, KIT, "panel", sliced: true);
        var band = Node(section.Transform, "title", Top, new Vector2(0, -8), new Vector2(420, 76));
        Img(band, KIT, "ribbon", sliced: true);
        Label(band.Transform, "Text", title, 34, Paper, Center, new Vector2(0, 8), new Vector2(320, 50), key: true, effect: TextEffect.Outline);
        // Nodes are placed by their centre: 84 is the gap below the section's top edge and 135 is
        // half the row's height of 270. A change of the row's height needs the same change,
        // halved, here.
        var row = Node(section.Transform, "optionRoot", Top, new Vector2(0, -84 - 135), new Vector2(670, 270));
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 14;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        // Serves as the pattern for CloneShopItem and is left active here. Three cards fill 3 *
        // 208 + 2 * 14 = 652 of the row's 670.
        var item = Node(row.Transform, "boostOption", Center, Vector2.Zero, new Vector2(208, 262));
        ShopItem(item, store);
        return section;
    }

    /// <summary>A copy of a section's hidden item template, of the same kind (store price or diamonds).</summary>
    public static GameObject CloneShopItem(GameObject template)
    {
        // The kind is not stored anywhere; it is read from the tree. ShopItem makes "txtPrice" for
        // store items alone, so if that node, "btn" or "inside" were renamed, each clone would
        // come out as a diamond item.
        bool store = template.Transform.Find("inside/btn/txtPrice") is not null;
        return CopyOf(template, go => ShopItem(go, store));
    }

    /// <summary>One item card: its name, picture and amount, and the buy button.</summary>
    public static void ShopItem(GameObject go, bool store)
    {
        go.GetRect().SizeDelta = new Vector2(208, 262);
        // The row is a horizontal layout, so here the width is what must be stated, and it has to
        // match the size above.
        go.AddMissingComponent<LayoutElement>().PreferredWidth = 208;
        Img(go, KIT, "card", sliced: true);
        var title = Node(go.Transform, "title", Top, new Vector2(0, -28), new Vector2(196, 44));
        Label(title.Transform, "Name", "", 30, Ink, Center, Vector2.Zero, new Vector2(190, 40), effect: TextEffect.None);
        // The picture and button share this wrapper, so they can be hidden or changed together
        // while the name and card stay. It is also part of the path CloneShopItem looks for.
        var inside = Fill(go.Transform, "inside");
        var detail = Fill(inside.Transform, "detail");
        Icon(detail.Transform, "icon", KIT, "icon_boost", Center, new Vector2(0, 38), 96);
        var amount = Node(detail.Transform, "item", Center, new Vector2(0, -24), new Vector2(180, 40));
        Label(amount.Transform, "num", "", 34, CashGold, Center, Vector2.Zero, new Vector2(180, 40), effect: TextEffect.Outline);
        var btn = Btn(inside.Transform, "btn", store ? "green" : "purple", Bottom, new Vector2(0, 44), new Vector2(184, 70));
        if (store)
        {
            Label(btn.Transform, "txtPrice", "", 32, Paper, Center, new Vector2(0, 5), new Vector2(160, 48));
            // A store item ends here with a price that needs no gem. The others get a gem and
            // "txtCost", so code that fills a card must know its kind before it looks for either
            // label.
            return;
        }
        Icon(btn.Transform, "gem", KIT, "Diamond01", Left, new Vector2(36, 5), 50);
        Label(btn.Transform, "txtCost", "", 34, Paper, Center, new Vector2(22, 5), new Vector2(110, 48));
    }

    /// <summary>
    /// Repeats the frame of Section but holds two wide offers placed by hand instead of a layout
    /// row. The offers' area is 310 high, hence the 155 in its offset, and ends 394 below the top
    /// of the 420 panel.
    /// </summary>
    private static void NoAdsSection(Transform content)
    {
        var section = Node(content, "NoAds", Center, Vector2.Zero, new Vector2(690, 420));
        section.AddComponent<LayoutElement>().PreferredHeight = 420;
        Img(section, KIT, "panel", sliced: true);
        var band = Node(section.Transform, "title", Top, new Vector2(0, -8), new Vector2(420, 76));
        Img(band, KIT, "ribbon", sliced: true);
        Label(band.Transform, "Text", "Remove Ads", 34, Paper, Center, new Vector2(0, 8), new Vector2(320, 50), key: true, effect: TextEffect.Outline);
        var offers = Node(section.Transform, "removeADRoot", Top, new Vector2(0, -84 - 155), new Vector2(670, 310));
        // Offers are 320 wide and centred 168 either side of the middle, which leaves a gap of 16
        // between them.
        NoAdsOffer(offers.Transform, "removeAD1", new Vector2(-168, 0), "No interstitial ads for 7 days", timer: true);
        NoAdsOffer(offers.Transform, "removeAD2", new Vector2(168, 0), "No interstitial ads, forever", timer: false);
    }

    private static void NoAdsOffer(Transform parent, string name, Vector2 pos, string text, bool timer)
    {
        var card = Panel(parent, name, "card", Center, pos, new Vector2(320, 306));
        var inside = Fill(card.Transform, "inside");
        var chest = Node(inside.Transform, "chestRoot", Center, new Vector2(0, 40), new Vector2(300, 210));
        Hero(chest.Transform, "icon", PICTURE_ATLAS, "noads", new Vector2(0, 34), 130);
        Label(chest.Transform, "detail", text, 26, Ink, Bottom, new Vector2(0, 26), new Vector2(290, 60), effect: TextEffect.None, key: true);
        if (timer)
        {
            // Lies over the description at almost the same place, so the two are meant to take
            // turns: show this one and the text beneath should be hidden. It exists for the offer
            // built with timer set, so a lookup in the other finds nothing.
            var time = Label(chest.Transform, "txtTime", "", 26, GainGreen, Bottom, new Vector2(0, 30), new Vector2(290, 70), effect: TextEffect.None);
            time.GameObject.SetActive(false);
        }
        var btn = Btn(inside.Transform, "btn", "green", Bottom, new Vector2(0, 46), new Vector2(220, 78));
        Label(btn.Transform, "num", "", 32, Paper, Center, new Vector2(0, 5), new Vector2(190, 48));
    }

    /// <summary>
    /// Sets up the whole window itself, as it is registered without UIContent.Win: the stretch, the
    /// WindowInfo and the window component, with the dim mask switched on.
    /// </summary>
    private static void IAPWait(GameObject go)
    {
        go.GetRect().StretchToParent();
        var info = go.AddComponent<WindowInfo>();
        info.windowType = WindowType.Tips;
        info.openAnimType = info.closeAnimType = OpenAnimType.ScaleAndAlpha;
        info.animTime = 0.2f;
        info.mask = true;
        var bg = Panel(go.Transform, "BG", "panel", Center, Vector2.Zero, new Vector2(560, 400), raycast: true);
        var spin = Icon(bg.Transform, "spinner", KIT, "spinner", Center, new Vector2(0, 90), 110);
        spin.GameObject.AddComponent<Spinner>();
        Label(bg.Transform, "txtDesc", "Waiting...", 32, Paper, Center, new Vector2(0, -4), new Vector2(500, 120), key: true, bold: false);
        var btn = TextButton(bg.Transform, "btnClose", "green", Bottom, new Vector2(0, 80), new Vector2(260, 100), "OK");
        // The button starts hidden, so the popup first shows just the spinner and the waiting
        // text, with no way out of its own until something turns it on.
        btn.GameObject.SetActive(false);
        // Added after the children, so that whatever the window looks up on starting is already in
        // place.
        go.AddComponent<IAPWaitWindow>();
    }

    // ---- Settings and languages ----

    private static void Setting(Transform root)
    {
        // Put together without Card because the close button has to hang on the ribbon, and Card
        // returns the panel rather than the ribbon.
        var bg = Node(root, "bg", Center, new Vector2(0, 20), new Vector2(600, 640));
        Img(bg, KIT, "panel", sliced: true, raycast: true);
        var titleBG = Ribbon(bg.Transform, "titleBG", Top, new Vector2(0, 6), new Vector2(480, 104), "Settings", 42);
        // Counted from the ribbon's centre, 300 is the panel's right edge. The 76 wide button
        // spans 262 to 338, clear of the ribbon's end at 240.
        CloseButton(titleBG.Transform, new Vector2(300, 4));
        var options = Node(bg.Transform, "optionRoot", Center, new Vector2(0, -30), new Vector2(540, 500));
        var switches = Node(options.Transform, "BtnBg", Top, new Vector2(0, -110), new Vector2(540, 200));
        // Two cards of 250 at 135 either side of the middle span 520, the same width as the
        // language card below, with a gap of 20 between them.
        Switch(switches.Transform, "btnSound", "icon_sound", "Sound", new Vector2(-135, 0));
        Switch(switches.Transform, "btnMusic", "icon_music", "Music", new Vector2(135, 0));
        var language = Panel(options.Transform, "Language", "card", Center, new Vector2(0, -90), new Vector2(520, 130));
        Icon(language.Transform, "icon", KIT, "icon_language", Left, new Vector2(60, 0), 80);
        Label(language.Transform, "label", "Language", 30, Ink, Left, new Vector2(180, 0), new Vector2(160, 50), TextAnchor.MiddleLeft, key: true, effect: TextEffect.None);
        var btn = Btn(language.Transform, "Button", "blue", Right, new Vector2(-130, 0), new Vector2(230, 90));
        // Shown as it is, without translation, so the text has to be replaced when another
        // language is in use.
        Label(btn.Transform, "Text", "English", 30, Paper, Center, new Vector2(0, 5), new Vector2(200, 50), bold: false);
        var restore = TextButton(options.Transform, "RestorePurchases", "grey", Bottom, new Vector2(0, 40), new Vector2(320, 90), "Restore Purchases", 28);
        // Hidden from the start; it stays out of sight unless other code turns it on.
        restore.GameObject.SetActive(false);
    }

    /// <summary>
    /// Same change of face as in the shop's top bar, but anchored to the parent's centre, since
    /// here the parent is a title ribbon.
    /// </summary>
    private static void CloseButton(Transform parent, Vector2 pos)
    {
        var close = Btn(parent, "btn_close", "red", Center, pos, new Vector2(76, 76), round: true);
        close.GetComponent<Image>()!.Sprite = Resources.Load<Sprite>("Atlas/" + KIT + "/close");
    }

    /// <summary>A switch: its picture and name on a card, the on and off toggles beneath ("on", "Not").</summary>
    private static void Switch(Transform parent, string name, string icon, string label, Vector2 pos)
    {
        var card = Panel(parent, name, "card", Center, pos, new Vector2(250, 200), raycast: true);
        // The whole card is the button, not just the toggle, so it needs a panel that takes
        // raycasts. Btn is not used because its face comes from the coloured button sprites.
        card.AddComponent<Button>();
        card.AddComponent<PressFeel>();
        Icon(card.Transform, "icon", KIT, icon, Top, new Vector2(0, -52), 74).Color = UIKit.Ink;
        Label(card.Transform, "name", label, 30, Ink, Center, new Vector2(0, -10), new Vector2(220, 44), key: true, effect: TextEffect.None);
        // Icon makes a square, so the size is set again to the toggle's wide shape; the sprite
        // still keeps its proportions within it.
        Icon(card.Transform, "on", KIT, "switch_on", Bottom, new Vector2(0, 44), 110).GameObject.GetRect().SizeDelta = new Vector2(120, 64);
        // Lies exactly over "on" and starts hidden, so a new switch reads as on. Whoever changes
        // the setting must turn one off as it turns the other on.
        var off = Icon(card.Transform, "Not", KIT, "switch_off", Bottom, new Vector2(0, 44), 110);
        off.GameObject.GetRect().SizeDelta = new Vector2(120, 64);
        off.GameObject.SetActive(false);
    }

    private static void Language(Transform root)
    {
        var bg = Node(root, "BG", Center, new Vector2(0, 0), new Vector2(640, 1040));
        Img(bg, KIT, "panel", sliced: true, raycast: true);
        var titleBG = Ribbon(bg.Transform, "titleBG", Top, new Vector2(0, 6), new Vector2(480, 104), "Language", 42);
        CloseButton(titleBG.Transform, new Vector2(300, 4));
        var inner = Node(bg.Transform, "Bg", Center, new Vector2(0, -40), new Vector2(600, 920));
        var layout = Node(inner.Transform, "Layout", Center, Vector2.Zero, new Vector2(600, 920));
        // The 600 width holds two columns (2 * 280 + 16 = 576), and the 920 height holds eight
        // rows (8 * 100 + 7 * 16 = 912), so sixteen languages fit; there is no scrolling here.
        var grid = layout.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(280, 100);
        grid.Spacing = new Vector2(16, 16);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        var button = Node(layout.Transform, "Button", Center, Vector2.Zero, new Vector2(280, 100));
        LanguageButton(button);
    }

    /// <summary>One language of the list: its own name on a button, a tick for the one in use.</summary>
    public static void LanguageButton(GameObject go)
    {
        // Dresses a node it is given, whereas Btn creates its own; that is why the image, button
        // and press effect are put together by hand, to match what CopyOf passes in. Run it once
        // per node.
        go.GetRect().SizeDelta = new Vector2(280, 100);
        var img = Img(go, KIT, "btn_blue", sliced: true, raycast: true);
        img.PreserveAspect = false;
        go.AddComponent<Button>().PressedColor = new Color(0.82f, 0.82f, 0.82f);
        go.AddComponent<PressFeel>();
        Label(go.Transform, "Text", "", 32, Paper, Center, new Vector2(0, 6), new Vector2(240, 56), bold: false);
        // Starts hidden, so a new entry is unmarked until the window shows the tick.
        var check = Icon(go.Transform, "check", KIT, "check", Right, new Vector2(-26, 20), 46);
        check.GameObject.SetActive(false);
    }

    // ---- Sign-in ----

    private static void Sign(Transform root)
    {
        // The panel is in the root, but the grid and close button are siblings of the root, added
        // later and so on top of it. Hiding the root alone would leave them standing.
        var window = root.Parent!;
        var bg = Panel(root, "bg", "panel", Center, new Vector2(0, 0), new Vector2(640, 940), raycast: true);
        Ribbon(bg.Transform, "titleBG", Top, new Vector2(0, 6), new Vector2(540, 104), "Daily Reward", 42);
        var days = UIObject.Create("panelDay", window);
        var rt = days.GetRect();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(600, 760);
        rt.AnchoredPosition = new Vector2(0, -30);
        // Three columns take 3 * 180 + 2 * 18 = 576 of 600, and three rows take 3 * 220 + 2 * 18 =
        // 696 of 760, so up to nine days fit.
        var grid = days.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(180, 220);
        grid.Spacing = new Vector2(18, 18);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        var row = Node(days.Transform, "dayPrefab", Center, Vector2.Zero, new Vector2(180, 220));
        SignRow(row);
        // Set by the window's centre, so it overlaps the panel's top right corner at (320, 470).
        // It must be moved by hand if the panel's size changes.
        var close = Btn(window, "btnClose", "red", Center, new Vector2(290, 452), new Vector2(76, 76), round: true);
        close.GetComponent<Image>()!.Sprite = Resources.Load<Sprite>("Atlas/" + KIT + "/close");
    }

    /// <summary>One day: its label, the cash reward, and claim, claimed or locked.</summary>
    public static void SignRow(GameObject go)
    {
        // Equal to the grid's cell size. The claim button, lock and tick further down share one
        // place at the card's foot, so just one should be active at a time; a new row starts out
        // locked.
        go.GetRect().SizeDelta = new Vector2(180, 220);
        Img(go, KIT, "card", sliced: true);
        Label(go.Transform, "txtDay", "Day 1", 30, Ink, Top, new Vector2(0, -28), new Vector2(160, 40), effect: TextEffect.None);
        Icon(go.Transform, "icon", KIT, "money02_black", Center, new Vector2(0, 22), 72);
        Label(go.Transform, "txtReward", "0", 30, Ink, Center, new Vector2(0, -32), new Vector2(160, 34), effect: TextEffect.None);
        var get = TextButton(go.Transform, "btnCanGet", "green", Bottom, new Vector2(0, 30), new Vector2(150, 54), "Claim", 26);
        get.GameObject.SetActive(false);
        var locked = Btn(go.Transform, "btnLock", "grey", Bottom, new Vector2(0, 30), new Vector2(150, 54));
        Icon(locked.Transform, "icon", KIT, "padlock", Center, new Vector2(0, 5), 40);
        var got = Icon(go.Transform, "imgGet", KIT, "check", Bottom, new Vector2(0, 30), 52);
        got.GameObject.SetActive(false);
    }

    // ---- Small popups ----

    private static void CarRes(Transform root)
    {
        var card = Card(root, "rewardBG", "Expedition Loot", new Vector2(0, -40), new Vector2(620, 480));
        Hero(root, "crate", PICTURE_ATLAS, "crate", new Vector2(0, 380), 220, spin: true);
        var res = Node(card.Transform, "resourceRoot", Center, new Vector2(0, 40), new Vector2(580, 220));
        // Three chips to a row take 3 * 170 + 2 * 12 = 534 of 580, and two rows take 180 of the
        // 220 height, so six chips fit, the cash one included.
        var grid = res.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(170, 84);
        grid.Spacing = new Vector2(12, 12);
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        // Makes a chip for each value of the enum, in order of value. The node is named after the
        // value but its sprite goes by the number, so a new resource needs a sprite "resource_"
        // plus its number in "UI/res", and a renamed one changes the node's name.
        foreach (var type in Enum.GetValues<WorldResType>())
        {
            var chip = Panel(res.Transform, "resource_" + type, "pill_dark", Center, Vector2.Zero, new Vector2(170, 84));
            Icon(chip.Transform, "icon", "UI/res", "resource_" + (int)type, Left, new Vector2(42, 2), 64);
            Label(chip.Transform, "num", "0", 34, Paper, Center, new Vector2(30, 2), new Vector2(90, 56));
        }
        var cash = Panel(res.Transform, "cash", "pill_dark", Center, Vector2.Zero, new Vector2(170, 84));
        Icon(cash.Transform, "icon", KIT, "coin", Left, new Vector2(42, 2), 56);
        Label(cash.Transform, "num", "0", 34, CashGold, Center, new Vector2(30, 2), new Vector2(90, 56));
        // Hangs on the root and straddles the card's lower edge: that edge is at -40 - 240 = -280
        // and the button spans -305 to -195.
        TextButton(root, "btnClose", "green", Center, new Vector2(0, -250), new Vector2(300, 110), "Collect");
    }

    private static void NewWorld(Transform root)
    {
        var card = Card(root, "bg", "Next World", new Vector2(0, -40), new Vector2(620, 520));
        Hero(root, "globe", PICTURE_ATLAS, "globe", new Vector2(0, 400), 220, spin: true);
        Label(card.Transform, "tip", "Travel to a new world? Your cash starts over there.", 30, OnSlate, Center, new Vector2(0, 60), new Vector2(540, 130), key: true, effect: TextEffect.None, bold: false);
        var group = Node(root, "btnGroup", Center, new Vector2(0, -200), new Vector2(580, 120));
        TextButton(group.Transform, "btn_no", "grey", Center, new Vector2(-140, 0), new Vector2(250, 108), "No");
        // Shows a price instead of a word, so it is made from Btn with a coin and number inside,
        // not from TextButton, which would treat its text as a key.
        var yes = Btn(group.Transform, "btn_yes", "green", Center, new Vector2(140, 0), new Vector2(250, 108));
        var money = Node(yes.Transform, "money", Center, new Vector2(0, 6), new Vector2(220, 60));
        Icon(money.Transform, "icon", KIT, "coin", Left, new Vector2(40, 0), 50);
        Label(money.Transform, "num", "500K", 40, CashGold, Center, new Vector2(22, 0), new Vector2(140, 56));
    }

    private static void BedTip(Transform root)
    {
        var bg = Card(root, "BG", "No Free Bed", new Vector2(0, -40), new Vector2(620, 480));
        Hero(root, "bed", PICTURE_ATLAS, "bed", new Vector2(0, 380), 220);
        Label(bg.Transform, "tip", "Build more beds so the survivor can move in.", 32, OnSlate, Center, new Vector2(0, 40), new Vector2(540, 140), key: true, effect: TextEffect.None, bold: false);
        // Anchored to the card's bottom, so it follows a change of height: centred 90 up and 108
        // high, it leaves 36 below it.
        TextButton(bg.Transform, "btnYes", "green", Bottom, new Vector2(0, 90), new Vector2(280, 108), "OK");
    }

    private static void Rate(Transform root)
    {
        var bg = Card(root, "BG", "Enjoying the game?", new Vector2(0, -40), new Vector2(620, 520));
        Hero(root, "face", PICTURE_ATLAS, "rate", new Vector2(0, 400), 200);
        var stars = Node(bg.Transform, "stars", Center, new Vector2(0, 110), new Vector2(500, 90));
        for (int i = 0; i < 5; i++)
        {
            // Centres run from -180 to 180 in steps of 90, so five stars of 80 stand evenly about
            // the middle with gaps of 10. Play is handed 0.2 for the first and 0.1 more for each
            // next one, up to 0.6, so that they do not act in step.
            var star = Icon(stars.Transform, "star" + i, KIT, "star", Center, new Vector2(-180 + i * 90, 0), 80);
            star.GameObject.AddComponent<PopIn>().Play(0.2f + i * 0.1f);
        }
        Label(bg.Transform, "tip", "Would you rate us five stars?", 32, OnSlate, Center, new Vector2(0, -10), new Vector2(540, 100), key: true, effect: TextEffect.None, bold: false);
        TextButton(bg.Transform, "btnNo", "grey", Bottom, new Vector2(-140, 90), new Vector2(250, 108), "No");
        TextButton(bg.Transform, "btnYes", "green", Bottom, new Vector2(140, 90), new Vector2(250, 108), "Yes");
    }

    /// <summary>
    /// Has no button, so the tap that ends the pause must be caught elsewhere.
    /// </summary>
    private static void Pause(Transform root)
    {
        var bg = Card(root, "BG", "Paused", new Vector2(0, 0), new Vector2(560, 320));
        Label(bg.Transform, "tip", "Tap to go on", 32, OnSlate, Center, new Vector2(0, -10), new Vector2(500, 80), key: true, effect: TextEffect.None, bold: false);
    }

    private static void UnlockWeapon(Transform root)
    {
        var group = Node(root, "group", Center, new Vector2(0, 60), new Vector2(640, 860));
        var previewBG = Node(group.Transform, "previewBG", Center, new Vector2(0, 150), new Vector2(560, 360));
        // The burst (620) and glow (520) are larger than the 360 height of their parent and are
        // meant to spill over it, so do not put a clipping mask there.
        Icon(previewBG.Transform, "burst", KIT, "burst", Center, Vector2.Zero, 620).Color = new Color(1f, 0.88f, 0.5f, 0.9f);
        Icon(previewBG.Transform, "glow", KIT, "glow", Center, Vector2.Zero, 520).Color = new Color(1f, 0.93f, 0.62f, 0.9f);
        // The weapon picture is wide, so it is made from Node and Img; Icon would force it into a
        // square.
        var icon = Node(previewBG.Transform, "icon", Center, Vector2.Zero, new Vector2(540, 338));
        Img(icon, UnlockWeaponWindow.WEAPON_PREVIEW_ATLAS, "gun_show_1");
        var detail = Node(group.Transform, "detailRoot", Center, new Vector2(0, -160), new Vector2(600, 220));
        var title = Node(detail.Transform, "titleBG", Top, new Vector2(0, -40), new Vector2(520, 104));
        Img(title, KIT, "ribbon", sliced: true);
        // A sibling of the ribbon, not its child, so it lies over it by order and must be moved
        // along by hand when the ribbon moves.
        Label(detail.Transform, "txt", "", 46, Paper, Top, new Vector2(0, -34), new Vector2(420, 64), effect: TextEffect.Outline);
        var stars = Node(detail.Transform, "starRoot", Bottom, new Vector2(0, 50), new Vector2(560, 80));
        var h = stars.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 8;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        // The stars sit in a horizontal layout that places them, 72 wide and 8 apart, whatever
        // position they are given.
        for (int i = 0; i < 3; i++) Star(Node(stars.Transform, "star_" + i, Center, Vector2.Zero, new Vector2(72, 72)));
        Label(root, "newTip", "New weapon!", 40, CashGold, Center, new Vector2(0, 560), new Vector2(600, 64), key: true, effect: TextEffect.Outline);
        TextButton(root, "btn_ok", "green", Center, new Vector2(0, -440), new Vector2(300, 110), "OK", 44);
    }

    /// <summary>One star of the weapon reveal; it pops in when shown.</summary>
    public static void Star(GameObject go)
    {
        // Prepares one fresh node, for the template or for a star added later. PopIn is added
        // without a call to Play, unlike the rating stars, which are started with a value of their
        // own.
        go.GetRect().SizeDelta = new Vector2(72, 72);
        go.AddMissingComponent<LayoutElement>().PreferredWidth = 72;
        Img(go, KIT, "star");
        go.AddComponent<PopIn>();
    }

    // ---- Newcomers ----

    private static void Newcomer(Transform root, string title)
    {
        Label(root, "title", title, 46, CashGold, Center, new Vector2(0, 500), new Vector2(600, 70), key: true, effect: TextEffect.Outline);
        // Its children go from back to front: glow, podium, the view of the model, then the name
        // ribbon.
        var preview = Node(root, "previewRoot", Center, new Vector2(0, 60), new Vector2(560, 760));
        Icon(preview.Transform, "glow", KIT, "glow", Center, new Vector2(0, 60), 640).Color = new Color(1f, 0.93f, 0.62f, 0.85f);
        var podium = Node(preview.Transform, "podium", Bottom, new Vector2(0, 120), new Vector2(420, 158));
        Img(podium, KIT, "podium");
        var view = Node(preview.Transform, "view", Center, new Vector2(0, -30), new Vector2(560, 640));
        // Takes no raycasts, so the view does not catch taps. It is the surface that UIPreview is
        // given as its target below.
        var raw = view.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        // A plain object, not a UI node, holding the figures of both genders. It is the parent of
        // both, so one Spinner turns whichever is shown: at 40 degrees a second, a full turn takes
        // 9 seconds.
        var model = new GameObject("model");
        model.Transform.SetParent(preview.Transform, false);
        Gender(model, HumanTemplates.MaleModel, female: false);
        Gender(model, HumanTemplates.FemaleModel, female: true);
        var turn = model.AddComponent<Spinner>();
        turn.axis = Spinner.Axis.Y;
        turn.degreesPerSecond = 40f;
        var previewer = preview.AddComponent<UIPreview>();
        // The preview needs both ends: the image to show and the model to show in it. Replacing
        // either object means setting it again here.
        previewer.Target = raw;
        previewer.ModelRoot = model.Transform;
        var nameBG = Node(preview.Transform, "name_bg", Bottom, new Vector2(0, 40), new Vector2(420, 96));
        Img(nameBG, KIT, "ribbon", sliced: true);
        Label(nameBG.Transform, "name", "", 42, Paper, Center, new Vector2(0, 8), new Vector2(320, 60), effect: TextEffect.Outline);
        TextButton(root, "btnClose", "green", Center, new Vector2(0, -450), new Vector2(300, 110), "OK", 44);
    }

    /// <summary>One gender's model: a figure and one tagged child per look that dresses it when shown.</summary>
    private static void Gender(GameObject model, string name, bool female)
    {
        var root = new GameObject(name);
        root.Transform.SetParent(model.Transform, false);
        // The figure is built once with the common build look; the looks made below are changes to
        // apply to it, not figures of their own.
        var figure = Burrowkeeps.Engine.Figures.FigureBuilder.Build(female ? Burrowkeeps.Engine.Figures.FigureKind.Woman : Burrowkeeps.Engine.Figures.FigureKind.Man,
            HumanLooks.BuildLook, "Figure");
        figure.Transform.SetParent(root.Transform, false);
        HumanLooks.AddOptionalParts(figure);
        foreach (var look in HumanLooks.Names())
        {
            var child = new GameObject(look) { Tag = NewHumanModelView.HUMAN_TAG };
            child.Transform.SetParent(root.Transform, false);
            // Switched off before PreviewLook is added, so the component cannot act before its
            // look has been set on the next line, and no look is put on while the template is
            // being built. Turning a child on is what dresses the figure.
            child.SetActive(false);
            child.AddComponent<PreviewLook>().look = HumanLooks.For(look, female);
        }
    }

    // ---- Toast ----

    private const float ToastY = -250f;

    /// <summary>A dark pill under the top bar: it rises in and, on "Close", rises on and fades.</summary>
    private static void Toast(Transform root)
    {
        var bg = Panel(root, "imgBG", "pill_dark", Top, new Vector2(0, ToastY), new Vector2(600, 92));
        // The clips fade the animated object itself, and the group carries that alpha on to the
        // label, so it belongs on the same node as the Animator.
        bg.AddComponent<CanvasGroup>();
        Label(bg.Transform, "txtTitle", "", 34, Paper, Center, new Vector2(0, 2), new Vector2(560, 70));
        // A sibling of the pill with the same place and size, so the tap area neither moves nor
        // fades with the animation.
        var close = Node(root, "btnClose", Top, new Vector2(0, ToastY), new Vector2(600, 92));
        var catcher = close.AddComponent<Image>();
        // Almost clear, so the pill shows through while the area can still be hit.
        catcher.Color = new Color(0, 0, 0, 0.001f);
        close.AddComponent<Button>();
        bg.AddComponent<Animator>().Controller = ToastController();
    }

    /// <summary>
    /// Two clips drive the pill through the empty path, meaning the Animator's own node. Show lifts
    /// it from -300 to -250 as it fades in, and Hide goes on to -210 as it fades out. Both are
    /// counted from ToastY, so they follow the pill if that changes.
    /// </summary>
    public static AnimatorController ToastController()
    {
        var c = new AnimatorController("Toast");
        c.AddParameter(TQMsgTipWindow.CLOSE_TRIGGER, AnimatorParameterType.Trigger);
        var show = c.AddClip("Show", 0.25f);
        show.AddCurve("", ClipProperty.Alpha, new ClipKey(0f, 0f), new ClipKey(0.25f, 1f));
        show.AddCurve("", ClipProperty.AnchoredY, new ClipKey(0f, ToastY - 50f), new ClipKey(0.25f, ToastY));
        // The clip's length comes from the window, while its last keys stand at 0.45; the two must
        // be kept in step, or the fade ends before or after the clip does.
        var hide = c.AddClip("Hide", TQMsgTipWindow.CLOSE_ANIM_TIME);
        hide.AddCurve("", ClipProperty.Alpha, new ClipKey(0f, 1f), new ClipKey(0.45f, 0f));
        hide.AddCurve("", ClipProperty.AnchoredY, new ClipKey(0f, ToastY), new ClipKey(0.45f, ToastY + 40f));
        // Show is added first because the toast has to begin with it: there is no transition that
        // leads to it.
        c.AddState(show);
        c.AddState(hide);
        // No From is named, unlike in MaskController, so closing is not bound to one state. The
        // trigger's name comes from the window that fires it.
        c.AddTransition(new AnimatorTransition
        {
            To = "Hide",
            Conditions = [new AnimatorCondition(TQMsgTipWindow.CLOSE_TRIGGER, AnimatorConditionMode.If)],
        });
        return c;
    }

    // ---- Mask ----

    /// <summary>The curtain: two dark halves meet in the middle ("ShowMask" when closed) and part again ("HideMask").</summary>
    private static void ChangeMask(GameObject go)
    {
        // Receives the bare window object, as IAPWait does, and so adds its own WindowInfo, here
        // of the System type and in the mask's group.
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
        // Starts clear, as the Idle clip has it, so the emblem does not flash before the Animator
        // first runs.
        emblem.Color = new Color(1f, 1f, 1f, 0f);
        // Sits on "Root" because the curves name "left", "right" and "emblem" as children of the
        // animated node. AnimEvent is put beside it for the string events that the Cover and Clear
        // clips send.
        var anim = root.AddComponent<Animator>();
        root.AddComponent<AnimEvent>();
        anim.Controller = MaskController();
        go.AddComponent<ChangeMaskWindow>();
    }

    /// <summary>
    /// Distance in canvas units of each half from its shut place, and seconds for one movement. A
    /// half is half the window's width plus 6, so 420 takes it fully out of sight in windows up to
    /// 828 wide; wider ones need a larger value.
    /// </summary>
    private const float MaskOpen = 420f, MaskShut = 0f, MaskTime = 0.45f;

    /// <summary>
    /// The edge is 0 for the left half and 1 for the right, and serves as the pivot too, so each
    /// half is held by its outer side. Comparing floats with == works because callers pass exactly
    /// 0 or 1.
    /// </summary>
    private static void Half(Transform root, string name, float edge)
    {
        var go = UIObject.Create(name, root);
        var rt = go.GetRect();
        rt.AnchorMin = new Vector2(edge == 0f ? 0f : 0.5f, 0f);
        rt.AnchorMax = new Vector2(edge == 0f ? 0.5f : 1f, 1f);
        rt.Pivot = new Vector2(edge, 0.5f);
        // The extra 6 of width goes towards the middle, so the shut halves overlap there and leave
        // no seam.
        rt.SizeDelta = new Vector2(6, 0);
        rt.AnchoredPosition = new Vector2(edge == 0f ? -MaskOpen : MaskOpen, 0);
        var img = go.AddComponent<Image>();
        img.Color = Color.FromBytes(18, 20, 26);
        // The halves let taps through to the clear image behind them, which covers the window even
        // where the curtain is open.
        img.RaycastTarget = false;
    }

    /// <summary>Idle (open) → Cover → Covered → Clear; a cover asked for while clearing starts the cover again.</summary>
    public static AnimatorController MaskController()
    {
        var c = new AnimatorController("ChangeMask");
        c.AddParameter(ChangeMaskWindow.SHOW_MASK, AnimatorParameterType.Bool);
        // With a length of zero both keys of each curve fall at time 0, which is harmless as they
        // hold the same value: halves apart, emblem clear.
        var idle = c.AddClip("Idle", 0f);
        Curtain(idle, MaskOpen, MaskOpen, 0f, 0f);
        var cover = c.AddClip("Cover", MaskTime);
        Curtain(cover, MaskOpen, MaskShut, 0f, 1f);
        // Sent at the very end of the movement, so listeners hear of it when the halves have met
        // and the screen behind can be changed unseen.
        cover.AddStringEvent(MaskTime, ChangeMaskWindow.SHOW_MASK);
        // Holds the shut pose in a loop for as long as the bool stays set, so a slow change behind
        // the curtain has no time limit here. Its name comes from the window class.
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
        // Has no condition, just the exit time of 1, the clip's end. If the bool is cleared
        // halfway through, the curtain still closes fully and sends its event before it opens
        // again.
        c.AddTransition(new AnimatorTransition { From = "Cover", To = ChangeMaskWindow.COVERED_STATE, ExitTime = 1f });
        c.AddTransition(new AnimatorTransition { From = ChangeMaskWindow.COVERED_STATE, To = "Clear", Conditions = off });
        // Clear has no way back to Idle and needs none: it ends in the same open pose, so the next
        // cover starts from here, whether Clear has finished or not.
        c.AddTransition(new AnimatorTransition { From = "Clear", To = "Cover", Conditions = on });
        return c;
    }

    /// <summary>
    /// Sets one movement for both halves, mirrored by the sign, and the emblem's fade with it, over
    /// the clip's whole length. For Cover the left half goes from -420 to 0, the right from 420 to
    /// 0 and the emblem's alpha from 0 to 1.
    /// </summary>
    private static void Curtain(AnimationClip clip, float from, float to, float emblemFrom, float emblemTo)
    {
        float end = clip.Length;
        clip.AddCurve("left", ClipProperty.AnchoredX, new ClipKey(0f, -from), new ClipKey(end, -to));
        clip.AddCurve("right", ClipProperty.AnchoredX, new ClipKey(0f, from), new ClipKey(end, to));
        clip.AddCurve("emblem", ClipProperty.Alpha, new ClipKey(0f, emblemFrom), new ClipKey(end, emblemTo));
    }
}
