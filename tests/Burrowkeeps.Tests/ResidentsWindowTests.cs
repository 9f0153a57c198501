/*
 * Runs a separate child program in a window, once per scene, and judges the scene from the outside
 * by its exit code, its printed lines and the screenshot it leaves in a temporary folder. The
 * funeral test also counts pixels by colour, while the mercenary test relies on the printed line
 * and the picture's size. A picture is copied into the repository's docs only after its test's
 * checks have passed, so a failing run leaves the kept one as it was.
 */
using System.Text.RegularExpressions;
using StbImageSharp;

namespace Burrowkeeps.Tests;

/// <summary>
/// The funeral and the waiting mercenary in the game's real window; the pictures are kept as
/// docs/screenshots/funeral.png and docs/screenshots/mercenary.png.
/// </summary>
public sealed class ResidentsWindowTests
{
    private static string Child => Path.Combine(AppContext.BaseDirectory, "Burrowkeeps.ResidentsWindowChild.dll");

    [WindowFact]
    public void The_funeral_shows_the_dead_in_a_row_and_the_workers_mourning_at_dusk()
    {
        using var dir = new TempDir();
        var shot = dir.File("funeral.png");
        var result = GameProcess.RunWindowed(["funeral", "--frames", "200", "--screenshot", shot, "--data-dir", dir.Path], Child);
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ":\n" + result.Output);
        var shown = Regex.Match(result.Output, @"funeral shown at frame (\d+) with (\d+) people");
        Assert.True(shown.Success, result.Output);
        // The frame number may vary, but the second group, the head count, must be exactly seven.
        Assert.Equal(7, int.Parse(shown.Groups[2].Value));

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((720, 1280), (image.Width, image.Height));
        int dusk = 0, warm = 0;
        var d = image.Data;
        for (int i = 0; i < d.Length; i += 3)
        {
            // Three bytes make one pixel. For example (60, 50, 100) counts as dusk, since blue
            // leads and both limits hold, and (200, 150, 60) counts as warm, since 200 > 60 + 50.
            // A grey pixel counts as neither.
            int r = d[i], g = d[i + 1], b = d[i + 2];
            if (b > r && b > g && r < 110 && b < 130) dusk++;                    // the violet dusk sky and air
            else if (r > 100 && r > b + 50) warm++;                             // candlelight and the mourners' hi-vis
        }
        // Out of 720 x 1280 = 921,600 pixels this asks for a little over 2 percent, so small
        // changes to the scene do not fail it.
        Assert.True(dusk > 20_000, $"dusk: {dusk} px");
        Assert.True(warm > 500, $"warm: {warm} px");
        Keep(shot, "funeral.png");
    }

    [WindowFact]
    public void The_mercenary_waits_inside_with_its_tip_over_its_head()
    {
        using var dir = new TempDir();
        var shot = dir.File("mercenary.png");
        var result = GameProcess.RunWindowed(["mercenary", "--frames", "1500", "--screenshot", shot, "--data-dir", dir.Path], Child);
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ":\n" + result.Output);
        Assert.Matches(@"mercenary waiting at frame \d+", result.Output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((720, 1280), (image.Width, image.Height));
        Keep(shot, "mercenary.png");
    }

    private static void Keep(string shot, string name)
    {
        // Climbs from the test binaries to the folder holding the solution file. Without such a
        // folder the loop ends past the root and nothing is copied; without docs/screenshots the
        // copy is skipped and the test still passes.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Burrowkeeps.sln"))) continue;
            var docs = Path.Combine(dir.FullName, "docs", "screenshots");
            if (Directory.Exists(docs)) File.Copy(shot, Path.Combine(docs, name), overwrite: true);
            return;
        }
    }
}
