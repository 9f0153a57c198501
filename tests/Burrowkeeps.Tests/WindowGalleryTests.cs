using System.Text.RegularExpressions;

namespace Burrowkeeps.Tests;

/// <summary>The window gallery's checks over every shot in every language, without drawing.</summary>
public sealed class WindowGalleryTests
{
    [Fact]
    public void Every_window_in_every_language_has_its_glyphs_sprites_room_and_translations()
    {
        var gallery = Path.Combine(AppContext.BaseDirectory, "Gallery.dll");
        var result = GameProcess.Run(["--headless", "--lang", "all"], dll: gallery, timeout: TimeSpan.FromMinutes(5));
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ":\n" + result.Output);

        var total = Regex.Match(result.Output, @"gallery: (\d+) shots, missing glyphs (\d+), missing sprites (\d+), overflowing texts (\d+), untranslated (\d+)");
        Assert.True(total.Success, result.Output);
        // Fifteen languages of a few dozen shots each: a gallery that lost its shots or languages fails too.
        Assert.True(int.Parse(total.Groups[1].Value) >= 15 * 40, total.Value);
        Assert.Equal(15, Regex.Matches(result.Output, @"^language \w+", RegexOptions.Multiline).Count);
        var faults = string.Join('\n', result.Output.Split('\n').Where(l => l.StartsWith("  ", StringComparison.Ordinal)));
        Assert.True(total.Groups[2].Value == "0" && total.Groups[3].Value == "0" && total.Groups[4].Value == "0" && total.Groups[5].Value == "0",
            total.Value + "\n" + faults);
    }
}
