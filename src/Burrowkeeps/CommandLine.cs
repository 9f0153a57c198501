using System.Globalization;

namespace Burrowkeeps;

/// <summary>What the player asked for on the command line.</summary>
public sealed record GameOptions
{
    public bool Headless { get; init; }
    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>The folder of the save and the log; null means the user's data folder.</summary>
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public bool ShowHelp { get; init; }
}

public static class CommandLine
{
    public const string Usage =
        "usage: Burrowkeeps [--headless] [--frames N] [--screenshot FILE] [--data-dir DIR] [--seed N]";

    /// <summary>Reads the options; on a mistake, false with a message that says which option and why.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out GameOptions options, out string error)
    {
        options = new GameOptions();
        error = "";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }

            if (name is "-h" or "--help")
            {
                options = options with { ShowHelp = true };
                continue;
            }
            if (name is not ("--headless" or "--frames" or "--screenshot" or "--data-dir" or "--seed"))
            {
                error = "unknown option '" + arg + "'";
                return false;
            }
            if (!seen.Add(name))
            {
                error = name + " is given more than once";
                return false;
            }
            if (name == "--headless")
            {
                if (inlineValue is not null) { error = "--headless takes no value"; return false; }
                options = options with { Headless = true };
                continue;
            }

            string? value = inlineValue;
            if (value is null)
            {
                if (i + 1 >= args.Count) { error = name + " needs a value"; return false; }
                value = args[++i];
            }
            switch (name)
            {
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        error = "--frames needs a whole number of at least 1, not '" + value + "'";
                        return false;
                    }
                    options = options with { Frames = frames };
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = "--seed needs a whole number, not '" + value + "'";
                        return false;
                    }
                    options = options with { Seed = seed };
                    break;
                case "--screenshot":
                    if (value.Length == 0) { error = "--screenshot needs a file name"; return false; }
                    options = options with { ScreenshotPath = value };
                    break;
                case "--data-dir":
                    if (value.Length == 0) { error = "--data-dir needs a folder"; return false; }
                    options = options with { DataDir = value };
                    break;
            }
        }
        if (options.Headless && options.ScreenshotPath is not null)
        {
            error = "--screenshot needs the window: it cannot be used with --headless";
            return false;
        }
        return true;
    }
}
