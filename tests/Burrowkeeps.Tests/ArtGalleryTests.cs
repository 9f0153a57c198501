using System.Text.RegularExpressions;
using StbImageSharp;

namespace Burrowkeeps.Tests;

/// <summary>The art kit's gallery drawn in a real window; the picture is kept as docs/screenshots/art-gallery.png.</summary>
public sealed class ArtGalleryTests
{
    [WindowFact]
    public void The_gallery_draws_the_kit_in_its_palette_in_a_few_batched_calls()
    {
        using var dir = new TempDir();
        var shot = dir.File("art-gallery.png");
        var child = Path.Combine(AppContext.BaseDirectory, "Burrowkeeps.UISampleChild.dll");
        var result = GameProcess.RunWindowed(["--art-gallery", shot], child);
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ":\n" + result.Output);

        // Dozens of objects and hundreds of parts, merged and instanced into a few calls.
        var line = Regex.Match(result.Output, @"Render: (\d+) draw calls, (\d+) triangles in the last frame, mean [\d.]+ ms draw over \d+ frames");
        Assert.True(line.Success, result.Output);
        Assert.InRange(int.Parse(line.Groups[1].Value), 5, 40);
        Assert.InRange(int.Parse(line.Groups[2].Value), 2_000, 60_000);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((720, 1280), (image.Width, image.Height));
        int cyan = 0, orange = 0, violet = 0;
        var colours = new HashSet<int>();
        var d = image.Data;
        for (int i = 0; i < d.Length; i += 3)
        {
            int r = d[i], g = d[i + 1], b = d[i + 2];
            colours.Add(r << 16 | g << 8 | b);
            if (b > 200 && g > 190 && r < 150) cyan++;                         // the dissolve's glowing edge
            else if (r > 190 && g > 80 && g < 175 && b < 90 && r - g > 60) orange++; // the worker's hi-vis
            else if (r > 120 && b > 140 && g < 110) violet++;                   // the crystals
        }
        Assert.True(cyan > 300, $"dissolve edge: {cyan} px");
        Assert.True(orange > 150, $"worker orange: {orange} px");
        Assert.True(violet > 100, $"crystal violet: {violet} px");
        // Lit, shaded, fogged low-poly: a picture, not a few flat fills.
        Assert.True(colours.Count > 2_000, colours.Count + " colours");

        var docs = RepositoryFolder("docs", "screenshots");
        if (docs is not null) File.Copy(shot, Path.Combine(docs, "art-gallery.png"), overwrite: true);
    }

    /// <summary>A folder of the source tree the tests were built from, when they run inside one.</summary>
    private static string? RepositoryFolder(params string[] parts)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Burrowkeeps.sln"))) continue;
            var path = Path.Combine([dir.FullName, .. parts]);
            return Directory.Exists(path) ? path : null;
        }
        return null;
    }
}
