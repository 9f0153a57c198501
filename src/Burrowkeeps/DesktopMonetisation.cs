using System.Globalization;
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using Burrowkeeps.Services;
using static Burrowkeeps.OverlayKit;

namespace Burrowkeeps;

/// <summary>
/// The desktop face of the simulated advert network and store, drawn with the UI: an advert is a
/// full-window overlay with its countdown and a close button, a purchase a dialog with buy and
/// cancel. Both sit on a canvas above every canvas of the game, behind a backdrop that takes every
/// touch, so nothing beneath (the game's UI, and through <see cref="UISystem.IsPointerOverUI()"/> the
/// world) is reached while one is up; the answers come from the UI's own buttons.
/// </summary>
public sealed class DesktopMonetisation : IAdPresenter, IPurchasePrompt, IBannerPresenter
{
    /// <summary>Just below the advert overlay: a full-screen advert covers the strip, the strip covers the game.</summary>
    public const int BannerSortingOrder = OverlayKit.CanvasSortingOrder - 1;

    /// <summary>Above the game's canvases (Normal 0 up to System 3) and anything they may add.</summary>
    public const int CanvasSortingOrder = OverlayKit.CanvasSortingOrder;

    private static readonly Color Shade = Color.FromBytes(8, 10, 16, 235);
    private static readonly Color Dim = Color.FromBytes(0, 0, 0, 160);
    private static readonly Color PanelColor = Color.FromBytes(36, 44, 60);
    private static readonly Color Accent = Color.FromBytes(240, 180, 40);
    private static readonly Color Muted = Color.FromBytes(110, 118, 132);
    private static readonly Color Ink = Color.FromBytes(236, 238, 242);

    private AdPresentation? _advert;
    private Action<PurchaseOutcome>? _answer;
    private Views? _views;
    private int _shownSeconds = -1;
    private int _shownDone = -1;
    private BannerView? _banner;
    private BannerStrip? _strip;

    public AdPresentation? CurrentAdvert => _advert;
    public bool IsAskingPurchase => _answer is not null;

    /// <summary>The overlay's canvas (made on first use, in the current loop's scene).</summary>
    public Canvas Canvas => Ui.Canvas;

    public Button CloseButton => Ui.Close;
    public Button BuyButton => Ui.Buy;
    public Button CancelButton => Ui.Cancel;

    /// <summary>The countdown line of the advert, as shown.</summary>
    public string CountdownText => Ui.Countdown.Value;

    void IAdPresenter.Open(AdPresentation presentation)
    {
        _advert = presentation;
        var ui = Ui;
        ui.AdTitle.Value = presentation.Format == AdFormat.Rewarded ? "Rewarded advert" : "Advertisement";
        ui.Placement.Value = presentation.Caption ?? presentation.Placement ?? presentation.Ad.AdUnitId;
        _shownSeconds = _shownDone = -1;
        ShowCountdown(presentation);
        Refresh();
    }

    void IAdPresenter.Tick(AdPresentation presentation)
    {
        if (ReferenceEquals(_advert, presentation)) ShowCountdown(presentation);
    }

    void IAdPresenter.Close(AdPresentation presentation)
    {
        if (!ReferenceEquals(_advert, presentation)) return;
        _advert = null;
        Refresh();
    }

    void IBannerPresenter.UpdateBanner(BannerView? banner)
    {
        _banner = banner;
        var strip = Strip;
        strip.Canvas.GameObject.SetActive(banner is not null);
        if (banner is null) return;
        var (r, g, b, a) = banner.Color;
        strip.Background.Color = new Color(r, g, b, a);
        strip.Creative.Value = banner.Creative;
        // Light ink on a dark banner, dark ink on a light one (the network's white before a colour is set).
        bool light = 0.299f * r + 0.587f * g + 0.114f * b > 0.6f;
        strip.Creative.Color = light ? Shade : Ink;
    }

    /// <summary>The banner strip's canvas (made on first use); shown while the network shows its banner.</summary>
    public Canvas BannerCanvas => Strip.Canvas;

    public Button BannerButton => Strip.Button;

    /// <summary>The strip's height on the 750-unit canvas: 50 units of a 320-unit-wide banner.</summary>
    public static float BannerCanvasHeight => 750f * BannerView.HeightDp / BannerView.WidthDp;

    private sealed record BannerStrip(Canvas Canvas, Image Background, Text Creative, Button Button);

    private BannerStrip Strip
    {
        get
        {
            if (_strip is null || !_strip.Canvas.IsAlive) _strip = BuildStrip();
            return _strip;
        }
    }

    private BannerStrip BuildStrip()
    {
        var canvas = OverlayKit.CreateCanvas("AdBanner", BannerSortingOrder);
        var root = canvas.GameObject;
        var strip = UIObject.Create("Strip", root.Transform);
        var rt = strip.GetRect();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1f, 0f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = new Vector2(0f, BannerCanvasHeight);
        rt.AnchoredPosition = Vector2.Zero;
        var background = strip.AddComponent<Image>();
        background.Color = Color.White;
        // The whole strip is the banner's button: a tap is the network's click and never the game's.
        var button = strip.AddComponent<Button>();
        button.OnClick.AddListener(() => _banner?.Click());

        var edge = UIObject.Create("Edge", strip.Transform);
        Box(edge, 0f, 0.97f, 1f, 1f);
        var edgeImage = edge.AddComponent<Image>();
        edgeImage.Color = Color.FromBytes(0, 0, 0, 90);
        edgeImage.RaycastTarget = false;

        Pill("Badge", strip.Transform, new Vector2(0f, 1f), new Vector2(52f, 30f), new Vector2(10f, -10f), "Ad", 22);

        // Centred in the room between the badge and the button.
        var creative = Label("Creative", strip.Transform, 0.46f, 31, Ink);
        creative.RectTransform.SizeDelta = new Vector2(-220f, 54f);
        creative.RectTransform.AnchoredPosition = new Vector2(-40f, 0f);

        Pill("Open", strip.Transform, new Vector2(1f, 0.5f), new Vector2(110f, 56f), new Vector2(-18f, 0f), "Open", 28);

        root.SetActive(false);
        return new BannerStrip(canvas, background, creative, button);
    }

    /// <summary>A flat accent label pinned to a corner or edge of the strip (the pivot is the anchor).</summary>
    private static void Pill(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, string label, float fontSize)
    {
        var go = UIObject.Create(name, parent);
        var rt = go.GetRect();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        var image = go.AddComponent<Image>();
        image.Color = Accent;
        image.RaycastTarget = false;
        var text = Label("Label", go.Transform, 0.5f, fontSize, Shade);
        text.Value = label;
        text.RectTransform.SizeDelta = new Vector2(0f, size.Y);
    }

    void IPurchasePrompt.Ask(StoreProduct product, Action<PurchaseOutcome> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        _answer = answer;
        var ui = Ui;
        ui.ProductTitle.Value = product.Title;
        ui.Price.Value = product.LocalizedPriceString;
        Refresh();
    }

    /// <summary>The centre of a button on the virtual screen (origin bottom left), as last laid out.</summary>
    public static Vector2 ScreenCentre(Button button) => OverlayKit.ScreenCentre(button);

    // The texts change once a second at most: a new string only when the shown number changes.
    private void ShowCountdown(AdPresentation advert)
    {
        int seconds = advert.RemainingWholeSeconds;
        int done = advert.CountdownDone ? 1 : 0;
        if (seconds == _shownSeconds && done == _shownDone) return;
        _shownSeconds = seconds;
        _shownDone = done;
        var ui = Ui;
        string number = seconds.ToString(CultureInfo.InvariantCulture);
        // An interstitial earns nothing of its own: it only counts down to its close.
        ui.Countdown.Value = advert.Format == AdFormat.Rewarded
            ? (done == 1 ? "Reward earned" : "Reward in " + number)
            : (done == 1 ? "You may close the advert" : "Close in " + number);
        ui.Countdown.Color = done == 1 ? Accent : Ink;
        ui.CloseSeconds.Value = done == 1 ? "" : number;
        ui.CloseImage.Color = done == 1 ? Accent : Muted;
        ui.CloseMark.Color = done == 1 ? Shade : Ink;
    }

    private void Answer(PurchaseOutcome outcome)
    {
        var answer = _answer;
        if (answer is null) return;
        _answer = null;
        Refresh();
        answer(outcome);
    }

    private void Refresh()
    {
        var ui = Ui;
        // The advert goes over a dialog that was open when it came: the dialog waits beneath it.
        bool advert = _advert is not null;
        bool dialog = !advert && _answer is not null;
        ui.Advert.SetActive(advert);
        ui.Purchase.SetActive(dialog);
        ui.Canvas.GameObject.SetActive(advert || dialog);
    }

    private Views Ui
    {
        get
        {
            if (_views is null || !_views.Canvas.IsAlive) _views = Build();
            return _views;
        }
    }

    private sealed record Views(
        Canvas Canvas, GameObject Advert, Text AdTitle, Text Placement, Text Countdown,
        Button Close, Image CloseImage, Text CloseMark, Text CloseSeconds,
        GameObject Purchase, Text ProductTitle, Text Price, Button Buy, Button Cancel);

    private Views Build()
    {
        var canvas = OverlayKit.CreateCanvas("MonetisationOverlay");
        var root = canvas.GameObject;

        // Layout in fractions of the screen, y up; the canvas is 750 units wide.
        var advert = Backdrop("Advert", root.Transform, Shade);
        var adTitle = Label("Title", advert.Transform, 0.70f, 56, Accent);
        var placement = Label("Placement", advert.Transform, 0.64f, 46, Ink);
        var countdown = Label("Countdown", advert.Transform, 0.45f, 46, Ink);
        var close = MakeButton("Close", advert.Transform, Muted, "\u00D7", Ink, 72, out var closeMark);
        var closeRect = close.GameObject.GetRect();
        closeRect.AnchorMin = closeRect.AnchorMax = Vector2.One;
        closeRect.Pivot = Vector2.One;
        closeRect.SizeDelta = new Vector2(90, 90);
        closeRect.AnchoredPosition = new Vector2(-30, -53);
        var closeSeconds = Label("Seconds", close.Transform, 0f, 30, Ink);
        var secondsRect = closeSeconds.RectTransform;
        secondsRect.AnchorMin = Vector2.Zero;
        secondsRect.AnchorMax = new Vector2(1, 0);
        secondsRect.Pivot = new Vector2(0.5f, 1f);
        secondsRect.SizeDelta = new Vector2(0, 44);
        secondsRect.AnchoredPosition = new Vector2(0, -8);
        close.OnClick.AddListener(CloseAdvert);

        var purchase = Backdrop("Purchase", root.Transform, Dim);
        var panel = UIObject.Create("Panel", purchase.Transform);
        var panelRect = panel.GetRect();
        panelRect.AnchorMin = new Vector2(0.08f, 0.38f);
        panelRect.AnchorMax = new Vector2(0.92f, 0.68f);
        panelRect.SizeDelta = Vector2.Zero;
        panel.AddComponent<Image>().Color = PanelColor;
        var productTitle = Label("ProductTitle", panel.Transform, 0.80f, 42, Ink);
        var price = Label("Price", panel.Transform, 0.58f, 42, Accent);
        var buy = MakeButton("Buy", panel.Transform, Accent, "Buy", Shade, 38, out _);
        Span(buy, 0.05f, 0.475f);
        buy.OnClick.AddListener(() => Answer(PurchaseOutcome.Success));
        var cancel = MakeButton("Cancel", panel.Transform, Muted, "Cancel", Ink, 38, out _);
        Span(cancel, 0.525f, 0.95f);
        cancel.OnClick.AddListener(() => Answer(PurchaseOutcome.Cancel));

        advert.SetActive(false);
        purchase.SetActive(false);
        root.SetActive(false);
        return new Views(canvas, advert, adTitle, placement, countdown, close, (Image)close.TargetGraphic!,
            closeMark, closeSeconds, purchase, productTitle, price, buy, cancel);
    }

    // Closing early skips the reward, as on a phone: the button always answers, it lights up once earned.
    private void CloseAdvert() => _advert?.Close();

    /// <summary>A dialog button across part of the panel's width, on the row at its bottom.</summary>
    private static void Span(Button button, float from, float to)
    {
        var rt = button.GameObject.GetRect();
        rt.AnchorMin = new Vector2(from, 0.08f);
        rt.AnchorMax = new Vector2(to, 0.30f);
        rt.SizeDelta = Vector2.Zero;
    }
}
