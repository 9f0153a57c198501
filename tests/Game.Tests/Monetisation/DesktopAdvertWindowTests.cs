using Burrowkeeps.Engine;
using Burrowkeeps.Services;
using Quorvane;
using Quorvane.Bundles.Internal;
using Raylib_cs;
using Xunit.Abstractions;

namespace Burrowkeeps.Game.Tests.Monetisation;

/// <summary>
/// The advert as a player sees it, in a real window: run under a display (xvfb-run on a machine
/// without one). Without a display the test says so and ends.
/// </summary>
public sealed class DesktopAdvertWindowTests(ITestOutputHelper output) : MonetisationTestBase
{
    private const int Width = 450;
    private const int Height = 800;

    [Fact]
    public void A_rewarded_advert_shows_its_overlay_and_rewards_when_its_close_button_is_clicked()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("no display: run under xvfb-run to see the advert window");
            return;
        }
        var dir = Path.Combine(Path.GetTempPath(), "bk-window-" + Guid.NewGuid().ToString("N"));
        var shotDir = Environment.GetEnvironmentVariable("BURROWKEEPS_SCREENSHOT_DIR") ?? dir;
        var shot = Path.Combine(shotDir, "rewarded-advert-overlay.png");
        var window = new EngineLoop(headless: false);
        var desktop = new DesktopMonetisation(Width, Height);
        Input.ScreenSize = new(Width, Height);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Burrowkeeps advert");
        try
        {
            BundleState.ResetAll();
            SDKBundle.UseSettings(Settings);
            var services = ServiceFactory.Create(new ServiceOptions
            {
                Kind = ServiceKind.Simulated,
                DataDirectory = dir,
                AdPresenter = desktop,
                PurchasePrompt = desktop,
                AdNetwork = new AdNetworkOptions { InitDelaySeconds = 0.1f, LoadDelaySeconds = 0.3f, RewardedSeconds = 3f },
            });
            services.AttachTo(window);
            desktop.AttachTo(window);
            SDKServices.Use(services);

            var sdk = TQSDKMgr.Instance;
            sdk.Init();
            AdManager.Instance.Init();
            Frames(window, 60);
            Assert.True(sdk.IsRewardADReady());

            int rewards = 0, fails = 0;
            sdk.ShowRewardAD(ADRewardType.Research, () => rewards++, () => fails++);
            Frames(window, 60);
            Assert.NotNull(desktop.CurrentAdvert);
            Directory.CreateDirectory(shotDir);
            var image = Raylib.LoadImageFromScreen();
            Assert.True(Raylib.ExportImage(image, shot));
            Raylib.UnloadImage(image);
            output.WriteLine("screenshot: " + shot);

            // Clicking before the countdown ends would skip the reward; wait for it, then close.
            Frames(window, 150);
            Assert.True(desktop.CurrentAdvert!.CountdownDone);
            Assert.Equal(0, rewards);
            var close = desktop.CloseButtonCentre();
            Input.SetFrame(close, true);
            Frames(window, 1);
            Input.SetFrame(close, false);
            Frames(window, 1);
            Assert.Null(desktop.CurrentAdvert);
            Frames(window, 12);
            Assert.Equal(1, rewards);
            Assert.Equal(0, fails);

            var events = File.ReadAllLines(services.EventsLogPath!);
            var line = Assert.Single(events, l => l.Contains("ad_aa_Reward_Showed:ad_Research_Reward_Showed", StringComparison.Ordinal));
            output.WriteLine("events log: " + line);
        }
        finally
        {
            Raylib.CloseWindow();
            Input.Reset();
            Input.ScreenSize = new(720, 1280);
            Loop.MakeCurrent();
            if (Directory.Exists(dir) && shotDir != dir) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_purchase_dialog_answers_by_the_button_clicked()
    {
        var desktop = new DesktopMonetisation(Width, Height);
        IPurchasePrompt prompt = desktop;
        var answers = new List<PurchaseOutcome>();
        var product = StoreCatalogue.Default[0];
        prompt.Ask(product, answers.Add);
        Assert.True(desktop.IsAskingPurchase);
        desktop.Click(5, 5);
        Assert.Empty(answers);
        var buy = desktop.ConfirmButtonCentre();
        desktop.Click(buy.X, buy.Y);
        prompt.Ask(product, answers.Add);
        // Cancel sits beside Buy, on the same row.
        desktop.Click(Width - buy.X, buy.Y);
        Assert.Equal([PurchaseOutcome.Success, PurchaseOutcome.Cancel], answers);
        Assert.False(desktop.IsAskingPurchase);
    }

    private static void Frames(EngineLoop loop, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(58, 46, 38, 255));
            Raylib.DrawText("Burrowkeeps", 24, Height - 60, 28, new Raylib_cs.Color(200, 190, 170, 255));
            loop.Step(1f / 60f);
            Raylib.EndDrawing();
        }
    }
}
