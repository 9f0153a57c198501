/*
 * Plays the desktop advert overlay, purchase dialog and banner strip with a synthetic pointer on a
 * headless loop, and checks which side gets a press. The constructor lays a button of the game's
 * over the whole screen before it builds the monetisation UI, so a tap that falls through shows up
 * in _gameClicks. Purchase answers come back by callback into _answers, and the shown strings are
 * gathered from the overlay's canvas. Tests step the loop after a change before they read the
 * screen. Input and the log sinks are static, so both are set at the start and put back in
 * Dispose.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using Burrowkeeps.Services;

namespace Burrowkeeps.Tests;

/// <summary>The desktop advert overlay and purchase dialog, played through the pointer on a headless loop.</summary>
public sealed class DesktopMonetisationTests : IDisposable
{
    private readonly MemoryLogSink _logs = new();
    private readonly EngineLoop _loop;
    private readonly DesktopMonetisation _desktop;
    /// <summary>
    /// Outcomes in the order they were given. The tests compare the whole list, so a doubled answer
    /// fails as surely as a wrong one.
    /// </summary>
    private readonly List<PurchaseOutcome> _answers = new();
    private int _gameClicks;

    public DesktopMonetisationTests()
    {
        Log.SetSinks(_logs);
        Input.Reset();
        // Fixes the pixel coordinates used below: (5, 5) is a corner, well away from the dialog's
        // buttons, and (360, 640) is the centre.
        Input.ScreenSize = new Vector2(720, 1280);
        _loop = new EngineLoop(headless: true);
        GameScreenButton().OnClick.AddListener(() => _gameClicks++);
        _desktop = new DesktopMonetisation();
        _loop.Step(1f / 60f);
    }

    public void Dispose()
    {
        // Static state outlives the test: a pointer left held down, or the memory sink left in
        // place, would carry over into the next one.
        Input.Reset();
        Log.SetSinks(new ConsoleLogSink());
    }

    private IPurchasePrompt Prompt => _desktop;

    [Fact]
    public void The_purchase_dialog_answers_by_its_buttons_and_keeps_every_touch_from_the_game_beneath()
    {
        var product = StoreCatalogue.Default[0];
        Prompt.Ask(product, _answers.Add);
        _loop.Step(1f / 60f);
        Assert.True(_desktop.IsAskingPurchase);
        Assert.True(UISystem.Current.IsPointerOverUI(new Vector2(5, 5))); // the world stays out too
        Assert.Contains(product.LocalizedPriceString, ShownTexts());
        Assert.Contains(product.Title, ShownTexts());

        // A tap beside the buttons neither answers nor dismisses the dialog: the list stays empty,
        // and the Buy tap that follows still finds the question open.
        Tap(new Vector2(5, 5));
        Assert.Empty(_answers);
        Tap(DesktopMonetisation.ScreenCentre(_desktop.BuyButton));
        Assert.False(_desktop.IsAskingPurchase);
        Assert.False(_desktop.Canvas.GameObject.ActiveSelf);

        Prompt.Ask(product, _answers.Add);
        _loop.Step(1f / 60f);
        var cancel = DesktopMonetisation.ScreenCentre(_desktop.CancelButton);
        var buy = DesktopMonetisation.ScreenCentre(_desktop.BuyButton);
        Assert.Equal(buy.Y, cancel.Y, 0.01f);   // one row, Cancel right of Buy
        Assert.True(cancel.X > buy.X);
        Tap(cancel);
        // Two questions, two answers, in the order asked. The count of 0 below covers the three
        // taps made while a dialog was open: the corner, Buy and Cancel.
        Assert.Equal([PurchaseOutcome.Success, PurchaseOutcome.Cancel], _answers);
        Assert.Equal(0, _gameClicks);

        // Closed, the screen is the game's again.
        Tap(new Vector2(5, 5));
        Assert.Equal(1, _gameClicks);
    }

    [Fact]
    public void A_press_begun_on_the_game_and_let_go_over_the_dialog_is_no_tap_on_either()
    {
        var at = new Vector2(360, 500);
        // The press lands while the game's button is alone on the screen; the dialog then opens
        // under the held pointer. A click needs press and release on the same target, so the
        // release must count for neither side.
        Pointer(at, held: true);
        Prompt.Ask(StoreCatalogue.Default[0], _answers.Add);
        // Held frames with the dialog already open, so that the release meets the dialog and not
        // the bare game screen.
        Pointer(at, held: true);
        Pointer(at, held: true);
        Pointer(at, held: false);
        Assert.Equal(0, _gameClicks);
        Assert.Empty(_answers);
        Assert.True(_desktop.IsAskingPurchase);
    }

    [Fact]
    public void The_advert_overlay_counts_down_lights_its_close_button_and_closes_by_it()
    {
        // The delays of 0.1 s are about six frames at 60 a second, far inside the 60-frame limits
        // below. The same object presents the adverts and asks for purchases.
        var services = ServiceFactory.Create(new ServiceOptions
        {
            Kind = ServiceKind.Simulated,
            AdPresenter = _desktop,
            PurchasePrompt = _desktop,
            AdNetwork = new AdNetworkOptions { InitDelaySeconds = 0.1f, LoadDelaySeconds = 0.1f, RewardedSeconds = 2f },
        });
        services.AttachTo(_loop);
        var ads = services.Ads;
        // Counters, not flags, so that a reward or a hide raised twice is caught.
        int rewards = 0, hidden = 0;
        ads.RewardReceived += (_, _) => rewards++;
        ads.Hidden += _ => hidden++;
        ads.Initialize("key");
        Assert.True(_loop.RunUntil(() => ads.IsInitialized, maxFrames: 60));
        ads.Load(AdFormat.Rewarded, "rv");
        Assert.True(_loop.RunUntil(() => ads.IsReady(AdFormat.Rewarded, "rv"), maxFrames: 60));

        ads.Show(AdFormat.Rewarded, "rv", "Research");
        _loop.Step(1f / 60f);
        // After one frame about 1.98 s remain, shown as 2. Another 70 frames leave about 0.82 s,
        // shown as 1, and 60 more pass the two seconds, which ends the countdown.
        Assert.Equal("Reward in 2", _desktop.CountdownText);
        Assert.Contains("Rewarded advert", ShownTexts());
        Assert.Contains("Research", ShownTexts());
        var closeImage = _desktop.CloseButton.GetComponent<Image>()!;
        // Taken while the countdown runs. The same Image is read again after it ends, so a
        // difference means the button itself lit up.
        var dimmed = closeImage.Color;

        _loop.Run(70);
        Assert.Equal("Reward in 1", _desktop.CountdownText);
        _loop.Run(60);
        Assert.Equal("Reward earned", _desktop.CountdownText);
        Assert.NotEqual(dimmed, closeImage.Color);

        // A tap anywhere but the close button does nothing.
        Tap(new Vector2(360, 640));
        Assert.NotNull(_desktop.CurrentAdvert);
        Tap(DesktopMonetisation.ScreenCentre(_desktop.CloseButton));
        _loop.Step(1f / 60f);
        Assert.Null(_desktop.CurrentAdvert);
        Assert.Equal((1, 1), (rewards, hidden));
        Assert.False(_desktop.Canvas.GameObject.ActiveSelf);
        Assert.Equal(0, _gameClicks);
    }

    [Fact]
    public void The_banner_strip_takes_its_taps_for_the_network_and_leaves_the_rest_of_the_screen_to_the_game()
    {
        var services = ServiceFactory.Create(new ServiceOptions
        {
            Kind = ServiceKind.Fake,
            AdPresenter = _desktop,
            AdNetwork = new AdNetworkOptions { InitDelaySeconds = 0.1f, LoadDelaySeconds = 0.1f },
        });
        services.AttachTo(_loop);
        // Holds as long as the Fake kind builds the simulated service; with another type the cast
        // would throw here.
        var ads = (SimulatedAdMediationService)services.Ads;
        int clicks = 0;
        ads.BannerClicked += _ => clicks++;
        ads.Initialize("key");
        Assert.True(_loop.RunUntil(() => ads.IsInitialized, maxFrames: 60));
        ads.CreateBanner("desktop-banner", BannerPosition.BottomCenter);
        ads.ShowBanner("desktop-banner");
        // The banner is shown straight after it is created, with a load delay set, so the test
        // waits for the strip to appear and does not expect it at once.
        Assert.True(_loop.RunUntil(() => _desktop.BannerCanvas.GameObject.ActiveSelf, maxFrames: 60));
        ads.SetBannerBackgroundColor("desktop-banner", 0.16f, 0.2f, 0.26f, 1f);
        _loop.Step(1f / 60f);

        // 320 × 50 units across the 720-pixel screen: 720 × 112.5 pixels at the bottom.
        var strip = _desktop.BannerButton.GameObject.GetRect();
        // Rect is in the strip's own units and ScreenMatrix takes its corners to pixels, with Y
        // growing upwards from the bottom edge. The scale is 720 / 320 = 2.25, so 50 units become
        // 112.5 pixels.
        var bottomLeft = Vector2.Transform(new Vector2(strip.Rect.X, strip.Rect.Y), strip.ScreenMatrix);
        var topRight = Vector2.Transform(new Vector2(strip.Rect.X + strip.Rect.Width, strip.Rect.Y + strip.Rect.Height), strip.ScreenMatrix);
        Assert.Equal(0f, bottomLeft.Y, 0.5f);
        Assert.Equal(720f, topRight.X - bottomLeft.X, 0.5f);
        Assert.Equal(112.5f, topRight.Y - bottomLeft.Y, 0.5f);

        // Y 50 lies inside the strip of 112.5 pixels and Y 600 above it: unlike the dialog, the
        // banner holds back no taps outside its own area.
        Tap(new Vector2(360, 50));
        Assert.Equal((1, 0), (clicks, _gameClicks));
        Tap(new Vector2(360, 600));
        Assert.Equal((1, 1), (clicks, _gameClicks));

        ads.HideBanner("desktop-banner");
        // Checked with no frame in between, so the strip has to go within the HideBanner call. The
        // point that clicked the banner before now reaches the game.
        Assert.False(_desktop.BannerCanvas.GameObject.ActiveSelf);
        Tap(new Vector2(360, 50));
        Assert.Equal((1, 2), (clicks, _gameClicks));
    }

    private List<string> ShownTexts()
    {
        var texts = new List<string>();
        foreach (var t in _desktop.Canvas.GameObject.GetComponentsInChildren<Text>(false)) texts.Add(t.Value);
        return texts;
    }

    /// <summary>The game's top canvas (as high as its System canvas) with a button over the whole screen.</summary>
    private static Button GameScreenButton()
    {
        var root = UIObject.Create("SystemPanel");
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(750, 1334);
        root.AddComponent<Canvas>().SortingOrder = 3;
        root.AddComponent<GraphicRaycaster>();
        var go = UIObject.Create("Everything", root.Transform);
        go.GetRect().StretchToParent();
        // The button needs a graphic for the raycaster to hit; stretched to the parent, it catches
        // a tap at any point the overlay lets through.
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    private void Pointer(Vector2 at, bool held) => PointerPlay.Pointer(_loop, at, held);

    private void Tap(Vector2 at) => PointerPlay.Tap(_loop, at);
}
