using System.Text.RegularExpressions;
using StbImageSharp;

namespace Burrowkeeps.Tests;

/// <summary>The figures as drawn in a real window at the closest and the widest zoom.</summary>
public sealed class FigureDrawingTests
{
    private static (int Orange, int ZombieGreen, int BossPurple) Count(string png)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        int orange = 0, green = 0, purple = 0;
        var d = image.Data;
        for (int i = 0; i < d.Length; i += 3)
        {
            int r = d[i], g = d[i + 1], b = d[i + 2];
            if (r > 190 && g > 80 && g < 175 && b < 90 && r - g > 60) orange++;
            else if (g - r > 15 && g - b > 15 && g > 90) green++;
            else if (r - g > 20 && b - g > 8 && r < 140) purple++;
        }
        return (orange, green, purple);
    }

    [WindowFact]
    public void The_line_up_draws_every_kind_in_a_handful_of_batches_at_both_zooms()
    {
        using var dir = new TempDir();
        var child = Path.Combine(AppContext.BaseDirectory, "Burrowkeeps.UISampleChild.dll");
        var sizes = new Dictionary<int, (int, int, int)>();
        foreach (int zoom in new[] { 15, 40 })
        {
            var shot = dir.File($"figures{zoom}.png");
            var result = GameProcess.RunWindowed(["--figures", shot, zoom.ToString()], child);
            Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ":\n" + result.Output);
            // Fifteen figures of about twenty parts each share a dozen meshes: instanced, not one call a part.
            var calls = Regex.Match(result.Output, @"Render: (\d+) draw calls");
            Assert.True(calls.Success, result.Output);
            Assert.InRange(int.Parse(calls.Groups[1].Value), 1, 16);
            sizes[zoom] = Count(shot);
        }
        var (orange, green, purple) = sizes[15];
        Assert.True(orange > 500, $"workers' orange: {orange} px");
        Assert.True(green > 300, $"zombies' grey-green: {green} px");
        Assert.True(purple > 3000, $"the boss: {purple} px");
        // At the widest zoom a figure is under half as tall, so it covers well under a quarter of the pixels.
        Assert.InRange(sizes[40].Item1, 40, orange / 4);
    }
}
