using StbImageSharp;

namespace Burrowkeeps.Tests;

/// <summary>The banner strip, the interstitial overlay and a tiered rewarded advert in the game's real window.</summary>
public sealed class AdvertWindowTests
{
    private static string Child => Path.Combine(AppContext.BaseDirectory, "Burrowkeeps.AdvertWindowChild.dll");

    private static TempDir QuietConsent()
    {
        var dir = new TempDir();
        File.WriteAllText(dir.File("services.json"), """{ "consent": { "region": "other" } }""");
        return dir;
    }

    [WindowFact]
    public void The_banner_strip_sits_across_the_bottom_in_the_settings_colour()
    {
        using var dir = QuietConsent();
        var shot = dir.File("banner.png");
        var result = GameProcess.RunWindowed(["banner", "--frames", "200", "--screenshot", shot, "--data-dir", dir.Path], Child);
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ":\n" + result.Output);
        Assert.Contains("banner shown at frame", result.Output);
        Assert.Contains("OnBannerAdLoadedEvent", result.Output);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // A pixel of the strip's background (left of the creative, below the badge) and one just above the strip.
        Assert.Equal((41, 51, 66), Pixel(image, 40, image.Height - 20));
        Assert.NotEqual((41, 51, 66), Pixel(image, 40, image.Height - 125));
    }

    [WindowFact]
    public void An_interstitial_covers_the_window_and_counts_once()
    {
        using var dir = QuietConsent();
        // Frames enough for the tiers' first loads and the native side's display on a loaded machine.
        var result = GameProcess.RunWindowed(["interstitial", "--frames", "600", "--data-dir", dir.Path], Child);
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ":\n" + result.Output);
        Assert.Contains("interstitial shown at frame", result.Output);
        Assert.Contains("count 1", result.Output);
        Assert.True(File.ReadAllText(dir.File("events.jsonl")).Contains("ad_Total_Interstitial_Showed", StringComparison.Ordinal), result.Output);
    }

    [WindowFact]
    public void A_rewarded_advert_is_served_by_the_price_tiers_and_names_its_unit_and_price()
    {
        using var dir = QuietConsent();
        var result = GameProcess.RunWindowed(["rewarded", "--frames", "900", "--data-dir", dir.Path], Child);
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ":\n" + result.Output);
        // The rewarded tiers, or an interstitial in its place when that one pays more.
        Assert.Matches(@"ShowRewardAD -> (Reward|InterAsReward\(HighEcpm\))", result.Output);
        Assert.Matches(@"rewarded shown at frame \d+: desktop-(rv-t\d|rewarded|inter-t\d|interstitial) · eCPM \d+\.\d\d", result.Output);
    }

    private static (int, int, int) Pixel(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
