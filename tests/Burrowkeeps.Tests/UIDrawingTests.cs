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
