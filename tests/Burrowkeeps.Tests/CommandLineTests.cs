/*
 * Checks how command-line arguments become a GameOptions value, how mistakes and unusable folders
 * are reported, and which default folders are chosen. The parsing tests call CommandLine.TryParse
 * directly. The tests of exit codes and messages go through RunInProcess, which hands GameHost.Run
 * string writers in place of the console and returns the exit code with both texts. The
 * default-folder tests pass a lookup function in place of the real environment variables.
 */
namespace Burrowkeeps.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void No_options_opens_the_window_until_it_closes()
    {
        // An empty argument list is valid. The comparison is by value, so this also holds the
        // parser to the defaults declared in GameOptions.
        Assert.True(CommandLine.TryParse([], out var o, out _));
        Assert.Equal(new GameOptions(), o);
    }

    [Fact]
    public void Every_option_is_read_in_either_form()
    {
        // A value may start with a dash when it is a number: "-5" is read as the seed, not as an
        // option.
        Assert.True(CommandLine.TryParse(["--headless", "--frames", "300", "--data-dir", "D", "--seed", "-5"], out var o, out var why), why);
        Assert.Equal(new GameOptions { Headless = true, Frames = 300, DataDir = "D", Seed = -5 }, o);
        // The same variables are filled again, and the expected value leaves Headless and DataDir
        // at their defaults, so nothing may carry over from the parse before.
        Assert.True(CommandLine.TryParse(["--frames=10", "--screenshot=a.png", "--seed=7"], out o, out why), why);
        Assert.Equal(new GameOptions { Frames = 10, ScreenshotPath = "a.png", Seed = 7 }, o);
        Assert.True(CommandLine.TryParse(["--scene", "tools"], out o, out why), why);
        Assert.Equal(new GameOptions { Scene = CommandLine.ToolsScene }, o);
        // Naming the game scene gives the same options as naming none.
        Assert.True(CommandLine.TryParse(["--scene=game"], out o, out why), why);
        Assert.Equal(new GameOptions(), o);
    }

    /// <summary>
    /// The first argument of a row is the expected length, null when none was given; the rest
    /// become args. In the second row "--headless" follows "--autoplay" and must be read as its own
    /// option, not as a bad length.
    /// </summary>
    [Theory]
    [InlineData(null, "--autoplay")]
    [InlineData(null, "--autoplay", "--headless")]
    [InlineData(900f, "--autoplay", "900", "--headless")]
    [InlineData(2.5f, "--headless", "--autoplay=2.5")]
    public void Autoplay_takes_an_optional_length_in_seconds(float? seconds, params string[] args)
    {
        Assert.True(CommandLine.TryParse(args, out var o, out var why), why);
        Assert.True(o.Autoplay);
        Assert.Equal(seconds, o.AutoplaySeconds);
        Assert.Equal(args.Contains("--headless"), o.Headless);
    }

    /// <summary>
    /// Each row gives a fragment of the expected message, then the arguments. What follows an
    /// option decides the message: "--frames -3" gets as far as the range check, while
    /// "--screenshot --headless" counts as a missing value because "--headless" is itself an
    /// option. Both spellings count as one option, so "--frames 2 --frames=3" is a repeat. "1e12"
    /// is understood as a number and only then refused as too large. The rows with absolute paths
    /// need "/tmp" to be a folder and the other folder to be absent.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unknown option 'extra'", "extra")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a whole number of at least 1, not '0'", "--frames", "0")]
    [InlineData("not 'ten'", "--frames", "ten")]
    [InlineData("not '1.5'", "--frames", "1.5")]
    [InlineData("not '-3'", "--frames", "-3")]
    [InlineData("--seed needs a whole number, not 'x'", "--seed", "x")]
    [InlineData("not '99999999999'", "--seed", "99999999999")]
    [InlineData("--data-dir needs a folder", "--data-dir", "")]
    [InlineData("--screenshot needs a file name", "--screenshot=")]
    [InlineData("--headless is given more than once", "--headless", "--headless")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("cannot be used with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--screenshot needs a value, and '--headless' is an option", "--screenshot", "--headless")]
    [InlineData("--data-dir needs a value, and '--frames' is an option", "--data-dir", "--frames", "3")]
    [InlineData("--frames needs a whole number of at least 1, not '99999999999': it is too large (at most 2147483647)", "--frames", "99999999999")]
    [InlineData("--seed needs a whole number, not '-99999999999': it is too small", "--seed", "-99999999999")]
    [InlineData("--frames is given more than once", "--frames", "2", "--frames=3")]
    [InlineData("--screenshot: the folder '/no-such-folder-for-burrowkeeps' does not exist", "--screenshot", "/no-such-folder-for-burrowkeeps/a.png")]
    [InlineData("is a folder", "--screenshot", "/tmp")]
    [InlineData("--scene needs game or tools, not 'menu'", "--scene", "menu")]
    [InlineData("--scene needs a scene name", "--scene=")]
    [InlineData("--autoplay needs a number of seconds above 0, not '0'", "--autoplay", "0")]
    [InlineData("--autoplay needs a number of seconds above 0, not 'soon'", "--autoplay=soon")]
    [InlineData("not '-5'", "--autoplay", "-5")]
    [InlineData("it is too large (at most 31536000)", "--autoplay", "1e12")]
    [InlineData("--autoplay is given more than once", "--autoplay", "--autoplay", "5")]
    [InlineData("--autoplay plays the game: it cannot be used with --scene tools", "--autoplay", "--scene", "tools")]
    public void A_mistake_prints_why_and_the_usage_and_exits_2(string expectedMessage, params string[] args)
    {
        // The reason and the usage both belong on stderr; a single character on stdout fails the
        // row.
        var (code, stdout, stderr) = RunInProcess(args);
        Assert.Equal(GameHost.ExitUsage, code);
        Assert.Contains(expectedMessage, stderr);
        Assert.Contains(CommandLine.Usage, stderr);
        Assert.Equal("", stdout);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_prints_the_usage_and_describes_every_option_and_exits_0(string flag)
    {
        var (code, stdout, _) = RunInProcess([flag]);
        Assert.Equal(GameHost.ExitOk, code);
        Assert.Contains(CommandLine.Usage, stdout);
        // The list mixes option names with words from their descriptions, so rewording the help
        // text can fail this test even when each option still works.
        foreach (var described in new[] { "--headless", "unpaced", "--frames <N>", "exit 0", "--screenshot <FILE>", "PNG",
                                          "--data-dir <DIR>", "--seed <N>", "replayed", "--autoplay <SECONDS>", "plays itself", "Exit codes" })
            Assert.Contains(described, stdout);
    }

    /// <summary>
    /// A method rather than inline rows, because the temporary path and the process id are known
    /// only at run time.
    /// </summary>
    public static TheoryData<string, string> UnusableFolders()
    {
        // Cases that fail for root too, since CI runs as root.
        var data = new TheoryData<string, string>();
        // The process id keeps test runs going on at the same time from sharing the file.
        var file = Path.Combine(Path.GetTempPath(), "burrowkeeps-test-file-" + Environment.ProcessId);
        // The file has to exist on disk before the rows are used: a folder can be made neither
        // beneath a regular file nor in its place.
        File.WriteAllText(file, "");
        data.Add("under a file", Path.Combine(file, "data"));
        data.Add("is a file", file);
        data.Add("kernel folder", "/proc/burrowkeeps-test");
        return data;
    }

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void A_data_folder_that_cannot_be_made_or_written_exits_1_naming_it(string why, string folder)
    {
        // One frame is enough: if a folder were accepted by mistake, the run would still end by
        // itself and fail on the exit code.
        var (code, _, stderr) = RunInProcess(["--headless", "--frames", "1", "--data-dir", folder]);
        // Assert.True is used here for its message, which names the failing case.
        Assert.True(code == GameHost.ExitFailure, why + ": exit " + code);
        // The message quotes the full path, so the expected text is made absolute in the same way.
        Assert.Contains("'" + Path.GetFullPath(folder) + "'", stderr);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_exits_1_naming_it()
    {
        using var dir = new TempDir();
        // A folder that already has the log file's name makes opening the log fail while the data
        // folder around it stays usable, so the failure is the log's alone.
        Directory.CreateDirectory(dir.File(DataFolder.LogFileName));
        var (code, _, stderr) = RunInProcess(["--headless", "--frames", "1", "--data-dir", dir.Path]);
        Assert.Equal(GameHost.ExitFailure, code);
        Assert.Contains(dir.File(DataFolder.LogFileName), stderr);
    }

    /// <summary>
    /// Only an absolute XDG_DATA_HOME is used. Empty, unset and relative values all fall back to
    /// .local/share under HOME, so "relative/xdg" with "/home/ann" gives
    /// "/home/ann/.local/share/burrowkeeps".
    /// </summary>
    [Theory]
    [InlineData("/xdg", "/home/ann", "/xdg/burrowkeeps")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/burrowkeeps")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/burrowkeeps")]
    [InlineData("relative/xdg", "/home/ann", "/home/ann/.local/share/burrowkeeps")]
    public void Default_data_folder_follows_the_xdg_rules(string? xdg, string home, string expected)
    {
        // The lookup stands in for the environment, so the result does not depend on the machine
        // and no process-wide variable is changed.
        var path = DataFolder.DefaultPath(name => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null });
        Assert.Equal(expected, path);
    }

    /// <summary>
    /// The cache folder has its own variable, XDG_CACHE_HOME, and its own fallback, .cache under
    /// HOME; a relative value is ignored here as well.
    /// </summary>
    [Theory]
    [InlineData("/xdg-cache", "/home/ann", "/xdg-cache/burrowkeeps")]
    [InlineData("relative", "/home/ann", "/home/ann/.cache/burrowkeeps")]
    public void The_cache_folder_follows_the_xdg_rules_too(string? xdg, string home, string expected)
    {
        var path = DataFolder.DefaultCachePath(name => name switch { "XDG_CACHE_HOME" => xdg, "HOME" => home, _ => null });
        Assert.Equal(expected, path);
    }

    /// <summary>
    /// Runs the game inside the test process. GameHost.Run returns its exit code instead of ending
    /// the process, which is what lets a test read the code and both outputs.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) RunInProcess(string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameHost.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
