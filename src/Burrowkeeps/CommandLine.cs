/*
 * Turns the words of the command line into a GameOptions, or into one message about the first
 * mistake found. TryParse builds a root command from the shared option objects, lets the library
 * parse, and then makes its own checks in a fixed order: repeated options, missing values, unknown
 * words, help, value errors, and last the options that cannot go together. The custom parsers on
 * the options do not throw: they record an error on the result, which TryParse picks up after its
 * own checks. WriteHelp builds the same command, so the help text comes from the descriptions
 * declared here.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Burrowkeeps;

/// <summary>What the player asked for on the command line.</summary>
public sealed record GameOptions
{
    /// <summary>
    /// TryParse refuses this together with ScreenshotPath, and with any value given to the option.
    /// </summary>
    public bool Headless { get; init; }
    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Kept as typed, so a relative path still depends on the current directory. TryParse has
    /// checked that its folder exists and that it does not itself name a folder.
    /// </summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>The folder of the save and the log; null means the user's data folder.</summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Null when no seed was given, which is different from a seed of 0; negative seeds are
    /// accepted too.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>
    /// When TryParse sets this, the other properties hold their defaults, whatever else was typed.
    /// </summary>
    public bool ShowHelp { get; init; }
    /// <summary>The scene to start: "game" (the default) or "tools".</summary>
    public string Scene { get; init; } = CommandLine.GameScene;
    /// <summary>The game plays itself (the test harness in the scene).</summary>
    public bool Autoplay { get; init; }
    /// <summary>With <see cref="Autoplay"/>: close after this many seconds of play; null plays until closed.</summary>
    public float? AutoplaySeconds { get; init; }
}

/// <summary>
/// The options, read by System.CommandLine. Each option is declared once with its description (what
/// <c>--help</c> prints) and its value rules; the messages say which option is wrong and why. An
/// option with an optional value is declared with <see cref="ArgumentArity.ZeroOrOne"/>.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Written by hand, apart from the option declarations: a new option has to be added here as
    /// well as to s_options.
    /// </summary>
    public const string Usage =
        "usage: Burrowkeeps [--headless] [--frames N] [--screenshot FILE] [--data-dir DIR] [--seed N] [--scene game|tools] [--autoplay [SECONDS]] [--help]";

    /// <summary>
    /// Both scene names must stay constants, because the --scene parser uses them in a pattern,
    /// which accepts nothing else.
    /// </summary>
    public const string GameScene = "game";
    public const string ToolsScene = "tools";

    /// <summary>
    /// A plain flag, yet it is allowed one value so that "--headless=true" reaches the parser below
    /// and gets a message of its own. When the option is absent the parsed value is false.
    /// </summary>
    private static readonly Option<bool> s_headless = new("--headless")
    {
        Description = "Run the game loop without a window: unpaced with --frames, at 60 frames a second without.",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r =>
        {
            if (r.Tokens.Count > 0) r.AddError("--headless takes no value");
            return true;
        },
    };

    private static readonly Option<int?> s_frames = new("--frames")
    {
        Description = "Stop after N frames (closing as the window's close button does) and exit 0.",
        HelpName = "N",
        CustomParser = r => WholeNumber(r, "--frames", minimum: 1),
    };

    /// <summary>
    /// Only an empty name is refused here. The checks against the disk wait in TryParse until the
    /// line as a whole has parsed.
    /// </summary>
    private static readonly Option<string?> s_screenshot = new("--screenshot")
    {
        Description = "Save the last frame as a 720x1280 PNG when the game closes (needs the window; the folder must exist).",
        HelpName = "FILE",
        CustomParser = r => Text(r, "--screenshot", "a file name"),
    };

    private static readonly Option<string?> s_dataDir = new("--data-dir")
    {
        Description = "Keep the save, the log and the store's state in DIR instead of the user's data folder.",
        HelpName = "DIR",
        CustomParser = r => Text(r, "--data-dir", "a folder"),
    };

    private static readonly Option<int?> s_seed = new("--seed")
    {
        Description = "Seed the game's random source, so a run can be replayed.",
        HelpName = "N",
        CustomParser = r => WholeNumber(r, "--seed", minimum: int.MinValue),
    };

    private static readonly Option<string?> s_scene = new("--scene")
    {
        Description = "Start this scene: game (the default) or tools (the rendering tools on one screen).",
        HelpName = "NAME",
        CustomParser = r =>
        {
            string? value = Text(r, "--scene", "a scene name");
            // An empty value is left out because Text has already recorded an error for it;
            // without the length test it would get two.
            if (value is { Length: > 0 } and not GameScene and not ToolsScene)
                r.AddError("--scene needs game or tools, not '" + value + "'");
            return value;
        },
    };

    /// <summary>
    /// Bare "--autoplay" gives null, the same value as leaving it out, so TryParse tells the two
    /// apart by whether the option has a result.
    /// </summary>
    private static readonly Option<float?> s_autoplay = new("--autoplay")
    {
        Description = "The game plays itself (builds, researches, takes airdrops and garage rewards). With SECONDS it closes "
                      + "after that much play and exits 0 (headless as fast as it can, in the window in real time); "
                      + "bare, it plays until --frames or the window closes.",
        HelpName = "SECONDS",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r => r.Tokens.Count == 0 ? null : Seconds(r, "--autoplay"),
    };

    /// <summary>
    /// Has to stay below the option fields: static initializers run in textual order, so an option
    /// declared after this line would enter the array as null. TryParse walks this list for its
    /// checks, in this order, so with several such mistakes the earliest entry here is the one
    /// reported.
    /// </summary>
    private static readonly Option[] s_options = [s_headless, s_frames, s_screenshot, s_dataDir, s_seed, s_scene, s_autoplay];

    /// <summary>
    /// Makes a new command on each call, while the option objects are shared between them. The root
    /// command brings its own help and version options; the loop goes backwards so that a removal
    /// does not shift entries still to be visited.
    /// </summary>
    private static RootCommand BuildCommand()
    {
        var root = new RootCommand("Burrowkeeps: dig out an underground shelter and keep it against the hordes.\n"
                                   + "Exit codes: 0 done, 1 the data folder, the display or a screenshot could not be used, 2 a bad command line.");
        // Only the options the game documents: no version option.
        for (int i = root.Options.Count - 1; i >= 0; i--)
            if (root.Options[i] is VersionOption) root.Options.RemoveAt(i);
        foreach (var option in s_options) root.Options.Add(option);
        return root;
    }

    /// <summary>Prints what each option does.</summary>
    public static void WriteHelp(TextWriter output)
    {
        // The help action needs a parse result to know which command to describe, so a "--help"
        // line is parsed for it. The output must be set before the action is invoked.
        var result = BuildCommand().Parse(["--help"]);
        var help = new HelpAction();
        result.InvocationConfiguration.Output = output;
        help.Invoke(result);
    }

    /// <summary>Reads the options; on a mistake, false with a message that says which option and why.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out GameOptions options, out string error)
    {
        // Both out values start as a plain launch, and the checks up to the parser's errors leave
        // options like that when they fail. The checks on combinations further down fail with the
        // parsed values already in place, so read options only when the result is true.
        options = new GameOptions();
        error = "";
        // The plain launch needs no parser: building one is start-up time the player waits for.
        if (args.Count == 0) return true;
        var command = BuildCommand();
        var result = command.Parse(args);

        foreach (var option in s_options)
        {
            var found = result.GetResult(option);
            if (found is null) continue;
            // Counts how often the option's name was typed, so "--seed 1 --seed 2" stops here
            // instead of one value winning silently.
            if (found.IdentifierTokenCount > 1)
            {
                error = option.Name + " is given more than once";
                return false;
            }
            // The parser would take the next word as the value even when it is another option.
            foreach (var token in found.Tokens)
            {
                if (!IsOptionName(command, token.Value)) continue;
                error = option.Name + " needs a value, and '" + token.Value + "' is an option";
                return false;
            }
            // Concerns the options that must have a value; --headless and --autoplay have a
            // minimum of zero and pass. A trailing "--frames" gives "--frames needs a value",
            // while "--screenshot=" is recognised in the raw words and gives "--screenshot needs a
            // file name".
            if (option.Arity.MinimumNumberOfValues > 0 && found.Tokens.Count == 0)
            {
                error = Contains(args, option.Name + "=") ? EmptyValueMessage(option) : option.Name + " needs a value";
                return false;
            }
        }
        foreach (var token in result.UnmatchedTokens)
        {
            // A value the parser does not take for the flag is left over as a loose word: with
            // "--headless=yes" that word is "yes". Looking for the joined form in the raw words
            // keeps it from being called an unknown option.
            error = Contains(args, s_headless.Name + "=" + token)
                ? s_headless.Name + " takes no value"
                : "unknown option '" + token + "'";
            return false;
        }
        // Comes before the recorded value errors, but after the checks above, so a repeated option
        // or an unknown word is still reported when help is asked for.
        if (result.Action is HelpAction)
        {
            options = options with { ShowHelp = true };
            return true;
        }
        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message;
            return false;
        }

        // GetValue gives null for an option that was not typed, hence the fallback for the scene.
        // Autoplay goes by the presence of the option, since its value is null when bare.
        options = new GameOptions
        {
            Headless = result.GetValue(s_headless),
            Frames = result.GetValue(s_frames),
            ScreenshotPath = result.GetValue(s_screenshot),
            DataDir = result.GetValue(s_dataDir),
            Seed = result.GetValue(s_seed),
            Scene = result.GetValue(s_scene) ?? GameScene,
            Autoplay = result.GetResult(s_autoplay) is not null,
            AutoplaySeconds = result.GetValue(s_autoplay),
        };
        if (options.Autoplay && options.Scene != GameScene)
        {
            error = "--autoplay plays the game: it cannot be used with --scene " + options.Scene;
            return false;
        }
        // Stands before the path checks, so this pair is refused without touching the disk.
        if (options.Headless && options.ScreenshotPath is not null)
        {
            error = "--screenshot needs the window: it cannot be used with --headless";
            return false;
        }
        if (options.ScreenshotPath is { } shot)
        {
            // A mistyped folder would otherwise be created silently, or fail only after the whole run.
            string? folder = Path.GetDirectoryName(Path.GetFullPath(shot));
            // Tested before the parent folder: a path naming an existing folder has an existing
            // parent as well and would pass the next check.
            if (Directory.Exists(Path.GetFullPath(shot)))
            {
                error = "--screenshot needs a file name, and '" + shot + "' is a folder";
                return false;
            }
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            {
                error = "--screenshot: the folder '" + folder + "' does not exist";
                return false;
            }
        }
        return true;
    }

    private static bool Contains(IReadOnlyList<string> args, string arg)
    {
        foreach (var a in args)
            if (a == arg) return true;
        return false;
    }

    /// <summary>
    /// True for "--seed", "--seed=5" and the aliases, but not for "--seedling". It reads the
    /// command's options rather than s_options, so the help option counts too.
    /// </summary>
    private static bool IsOptionName(RootCommand command, string word)
    {
        foreach (var option in command.Options)
        {
            if (word == option.Name || word.StartsWith(option.Name + "=", StringComparison.Ordinal)) return true;
            foreach (var alias in option.Aliases)
                if (word == alias) return true;
        }
        return false;
    }

    /// <summary>
    /// The wording repeats what Text reports for an empty quoted value, so "--data-dir=" and an
    /// empty argument read alike; change the two together.
    /// </summary>
    private static string EmptyValueMessage(Option option) =>
        option == s_screenshot ? "--screenshot needs a file name"
        : option == s_dataDir ? "--data-dir needs a folder"
        : option == s_scene ? "--scene needs a scene name"
        : option.Name + " needs a value";

    /// <summary>
    /// Returns the empty string, not null, after recording the error.
    /// </summary>
    private static string? Text(ArgumentResult r, string name, string what)
    {
        string value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (value.Length == 0) r.AddError(name + " needs " + what);
        return value;
    }

    private static int? WholeNumber(ArgumentResult r, string name, int minimum)
    {
        string value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // A minimum below zero allows a leading sign, as --seed needs. Otherwise only bare digits
        // parse: no sign, spaces or separators.
        var style = minimum < 0 ? NumberStyles.AllowLeadingSign : NumberStyles.None;
        if (int.TryParse(value, style, CultureInfo.InvariantCulture, out int n) && n >= minimum) return n;

        string rule = minimum == 1 ? "a whole number of at least 1" : "a whole number";
        string why = "";
        if (IsAllDigits(value))
        {
            // Digits that do not fit are a different mistake from a count below one.
            if (!value.StartsWith('-')) why = ": it is too large (at most " + int.MaxValue.ToString(CultureInfo.InvariantCulture) + ")";
            else if (minimum < 0) why = ": it is too small (at least " + int.MinValue.ToString(CultureInfo.InvariantCulture) + ")";
        }
        r.AddError(name + " needs " + rule + ", not '" + value + "'" + why);
        return null;
    }

    /// <summary>Longest play a run may ask for: a year of game time.</summary>
    public const float MaxAutoplaySeconds = 365f * 24f * 3600f;

    /// <summary>
    /// Needs at least one token, which the --autoplay parser checks before calling.
    /// </summary>
    private static float? Seconds(ArgumentResult r, string name)
    {
        string value = r.Tokens[0].Value;
        // Accepts digits and a decimal point only: "90.5" passes, "-5" and "1e3" do not.
        if (double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s)
            && s > 0 && s <= MaxAutoplaySeconds)
            return (float)s;
        // Parses again with a looser style just to choose the reason: "1e9" is refused above, but
        // reads here as 1000000000, over the limit of 31536000, and is called too large.
        string why = double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out s) && s > MaxAutoplaySeconds
            ? ": it is too large (at most " + MaxAutoplaySeconds.ToString(CultureInfo.InvariantCulture) + ")"
            : "";
        r.AddError(name + " needs a number of seconds above 0, not '" + value + "'" + why);
        return null;
    }

    /// <summary>
    /// Drops one leading sign, then wants at least one ASCII digit and nothing else: "-12" is true,
    /// "-" and "1.5" are false.
    /// </summary>
    private static bool IsAllDigits(string value)
    {
        string digits = value.StartsWith('-') || value.StartsWith('+') ? value[1..] : value;
        if (digits.Length == 0) return false;
        foreach (char c in digits)
            if (c is < '0' or > '9') return false;
        return true;
    }
}
