using Burrowkeeps.Services;
using Microsoft.Data.Sqlite;
using StbImageSharp;

namespace Burrowkeeps.Tests;

/// <summary>The UI as drawn in a real window: every script of the language list, and the loading screen at start-up.</summary>
public sealed class UIDrawingTests
{
    // The loading screen's title and bar colour.
    private const int Accent = 236 << 16 | 168 << 8 | 52;

    private static Dictionary<int, int> Colours(string png, out int width, out int height)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        width = image.Width;
        height = image.Height;
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < image.Data.Length; i += 3)
        {
            int rgb = image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2];
            counts[rgb] = counts.GetValueOrDefault(rgb) + 1;
        }
        return counts;
    }

    [WindowFact]
    public void Every_language_name_is_drawn_with_a_glyph_for_each_character()
    {
        using var dir = new TempDir();
        var shot = dir.File("languages.png");
        var child = Path.Combine(AppContext.BaseDirectory, "Burrowkeeps.UISampleChild.dll");
        var result = GameProcess.RunWindowed([shot], child);
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ":\n" + result.Output);
        Assert.Contains("languages: 15", result.Output);
        Assert.Contains("missing glyphs: 0", result.Output);
        var colours = Colours(shot, out int w, out int h);
        Assert.Equal((720, 1280), (w, h));
        // White text antialiased over the panel: many shades, with pure white among them.
        Assert.True(colours.Count > 100, colours.Count + " colours");
        Assert.True(colours.GetValueOrDefault(0xFFFFFF) > 2000, "little white text");
    }

    [WindowFact]
    public void A_frame_drawn_straight_into_the_window_matches_the_virtual_screen_scaled_to_it()
    {
        using var dir = new TempDir();
        var child = Path.Combine(AppContext.BaseDirectory, "Burrowkeeps.UISampleChild.dll");
        var shot = dir.File("virtual.png");
        var window = dir.File("window.png");
        foreach (var (png, mode) in new[] { (shot, "virtual"), (window, "window") })
        {
            var result = GameProcess.RunWindowed(["--window-size", png, mode], child);
            Assert.True(result.ExitCode == 0, mode + ": exit " + result.ExitCode + ":\n" + result.Output);
        }
        var big = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        var small = ImageResult.FromMemory(File.ReadAllBytes(window), ColorComponents.RedGreenBlue);
        Assert.Equal((720, 1280, 540, 960), (big.Width, big.Height, small.Width, small.Height));

        // Every 4x4 block of the virtual screen is a 3x3 block of the window: the scene, its aspect
        // and the panel land in the same places, give or take an edge's antialiasing.
        double total = 0;
        for (int by = 0; by < 320; by++)
            for (int bx = 0; bx < 180; bx++)
                for (int c = 0; c < 3; c++)
                    total += Math.Abs(BlockMean(big, bx * 4, by * 4, 4, c) - BlockMean(small, bx * 3, by * 3, 3, c));
        double mean = total / (320 * 180 * 3);
        Assert.True(mean < 4, "mean block difference " + mean.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));

        // The masked child shows only inside its panel: its scissor box is scaled with the window.
        const int Clipped = 250 << 16 | 20 << 8 | 200;
        double expected = Colours(shot, out _, out _).GetValueOrDefault(Clipped) * 0.5625;
        int seen = Colours(window, out _, out _).GetValueOrDefault(Clipped);
        Assert.True(expected > 5000, "the masked child is missing from the screenshot");
        Assert.InRange(seen, expected * 0.95, expected * 1.05);
    }

    private static double BlockMean(ImageResult image, int x0, int y0, int size, int channel)
    {
        int sum = 0;
        for (int y = y0; y < y0 + size; y++)
            for (int x = x0; x < x0 + size; x++)
                sum += image.Data[(y * image.Width + x) * 3 + channel];
        return sum / (double)(size * size);
    }

    [WindowFact]
    public void The_loading_window_shows_during_start_up_and_the_scene_after_it()
    {
        using var dir = new TempDir();
        // Outside the consent region: no privacy dialog comes over the loading screen.
        File.WriteAllText(dir.File(ServicesConfig.FileName), "{\"consent\": {\"region\": \"other\"}}");
        var during = dir.File("during.png");
        var result = GameProcess.RunWindowed(["--frames", "12", "--screenshot", during, "--data-dir", dir.Path]);
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ":\n" + result.Output);
        Assert.True(Colours(during, out _, out _).GetValueOrDefault(Accent) > 1500, "no loading screen");

        // A save past the tutorial goes straight to the battle screens, with the scene behind them.
        using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dir.File(DataFolder.SaveFileName), Pooling = false }.ToString()))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "INSERT OR REPLACE INTO entries (key, kind, value) VALUES ('TutorialID', 0, 3)";
            cmd.ExecuteNonQuery();
        }
        var after = dir.File("after.png");
        result = GameProcess.RunWindowed(["--frames", "120", "--screenshot", after, "--data-dir", dir.Path]);
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ":\n" + result.Output);
        Assert.Contains("4 / 4", result.Output);
        var colours = Colours(after, out _, out _);
        Assert.Equal(0, colours.GetValueOrDefault(Accent));
        Assert.True(colours.Count >= 64, colours.Count + " colours");
    }
}
