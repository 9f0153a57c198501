using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Desktop;
using Burrowkeeps.Engine.Desktop.UI;
using Burrowkeeps.Engine.UI;
using Burrowkeeps.Services;
using Quorvane;
using Quorvane.Bundles.Internal;
using Xunit.Abstractions;

namespace Burrowkeeps.Game.Tests.Monetisation;

/// <summary>
/// The advert as a player sees it, in a real window with the game's UI drawing and fonts: run under a
/// display, a virtual one started by the test run on a machine without one; where neither can be had
/// the test is reported skipped. The player's pointer is played through <see cref="Input"/>, so the
/// window's own mouse is not read.
/// </summary>
public sealed class DesktopAdvertWindowTests(ITestOutputHelper output) : MonetisationTestBase
{
    private const int Width = 450;
    private const int Height = 800;

    [DisplayFact]
    public void A_rewarded_advert_shows_its_overlay_and_rewards_when_its_close_button_is_clicked()
    {
        VirtualDisplay.Ensure();
        output.WriteLine("display " + Environment.GetEnvironmentVariable("DISPLAY"));
        var dir = Path.Combine(Path.GetTempPath(), "bk-window-" + Guid.NewGuid().ToString("N"));
        var shotDir = Environment.GetEnvironmentVariable("BURROWKEEPS_SCREENSHOT_DIR") ?? dir;
        var shot = Path.Combine(shotDir, "rewarded-advert-overlay.png");
        var window = new EngineLoop(headless: false);
        using var host = new DesktopHost(window, new DesktopHostOptions
        {
            VirtualWidth = Width, VirtualHeight = Height, WindowWidth = Width, WindowHeight = Height,
            Title = "Burrowkeeps advert", ReadsInput = false,
        });
        try
        {
            host.Open();
            DesktopUI.Install(host);
            GameFonts.Install();
            // A button of the game where the advert's close button will be: the overlay must keep it from the pointer.
            int gameClicks = 0;
            var gameButton = GameButtonUnderTheOverlay();
            gameButton.OnClick.AddListener(() => gameClicks++);
            var desktop = new DesktopMonetisation();

            BundleState.ResetAll();
            SDKBundle.UseSettings(Settings);
            // As after the privacy gates: analytics lines go out at once.
            AnalyticsManager.StartForTests();
            var services = SDKServices.Start(new ServiceOptions
            {
                Kind = ServiceKind.Simulated,
                DataDirectory = dir,
                AdPresenter = desktop,
                PurchasePrompt = desktop,
                AdNetwork = new AdNetworkOptions { InitDelaySeconds = 0.1f, LoadDelaySeconds = 0.3f, RewardedSeconds = 3f },
            }, window);

            var sdk = TQSDKMgr.Instance;
            sdk.Init();
            AdManager.Instance.Init();
            Frames(window, 60);
            Assert.True(sdk.IsRewardADReady());

            int rewards = 0, fails = 0;
            sdk.ShowRewardAD(ADRewardType.Research, () => rewards++, () => fails++);
            Frames(window, 60);
            Assert.NotNull(desktop.CurrentAdvert);
            Assert.StartsWith("Reward in ", desktop.CountdownText, StringComparison.Ordinal);
            Assert.True(host.SaveScreenshot(shot));
            output.WriteLine("screenshot: " + shot);

            // Clicking before the countdown ends would skip the reward; wait for it, then close.
            Frames(window, 150);
            Assert.True(desktop.CurrentAdvert!.CountdownDone);
            Assert.Equal("Reward earned", desktop.CountdownText);
            Assert.Equal(0, rewards);
            var close = DesktopMonetisation.ScreenCentre(desktop.CloseButton);
            Assert.True(gameButton.GameObject.GetRect().ContainsScreenPoint(close));
            Tap(window, close);
            Assert.Null(desktop.CurrentAdvert);
            Frames(window, 12);
            Assert.Equal(1, rewards);
            Assert.Equal(0, fails);
            Assert.Equal(0, gameClicks);
            Assert.False(desktop.Canvas.GameObject.ActiveSelf);

            // With the overlay gone, the same place is the game's again.
            Tap(window, close);
            Assert.Equal(1, gameClicks);

            var answers = new List<PurchaseOutcome>();
            ((IPurchasePrompt)desktop).Ask(StoreCatalogue.Default[0], answers.Add);
            Frames(window, 2);
            var dialogShot = Path.Combine(shotDir, "purchase-dialog.png");
            Assert.True(host.SaveScreenshot(dialogShot));
            output.WriteLine("screenshot: " + dialogShot);
            Tap(window, DesktopMonetisation.ScreenCentre(desktop.BuyButton));
            Assert.Equal([PurchaseOutcome.Success], answers);
            Assert.Equal(1, gameClicks);

            var events = File.ReadAllLines(services.EventsLogPath!);
            var line = Assert.Single(events, l => l.Contains("ad_aa_Reward_Showed:ad_Research_Reward_Showed", StringComparison.Ordinal));
            output.WriteLine("events log: " + line);
        }
        finally
        {
            host.Dispose();
            Input.Reset();
            Input.ScreenSize = new(720, 1280);
            Loop.MakeCurrent();
            if (Directory.Exists(dir) && shotDir != dir) Directory.Delete(dir, true);
        }
    }

    /// <summary>The top-right corner of a canvas as high as the game's System canvas, with a labelled button.</summary>
    private static Button GameButtonUnderTheOverlay()
    {
        var root = UIObject.Create("GameCanvas");
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(750, 1334);
        root.AddComponent<Canvas>().SortingOrder = 3;
        root.AddComponent<GraphicRaycaster>();
        var go = UIObject.Create("GameButton", root.Transform);
        var rt = go.GetRect();
        rt.AnchorMin = new Vector2(0.5f, 0.8f);
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        go.AddComponent<Image>().Color = Color.FromBytes(70, 120, 60);
        var label = UIObject.Create("Label", go.Transform);
        label.GetRect().StretchToParent();
        var text = label.AddComponent<Text>();
        text.Value = "Burrowkeeps";
        text.FontSize = 40;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        return go.AddComponent<Button>();
    }

    private static void Tap(EngineLoop loop, Vector2 at)
    {
        Input.SetFrame(at, true);
        loop.Step(1f / 60f);
        Input.SetFrame(at, false);
        loop.Step(1f / 60f);
    }

    private static void Frames(EngineLoop loop, int count)
    {
        for (int i = 0; i < count; i++) loop.Step(1f / 60f);
    }
}
