/*
 * Runs the whole game and checks what a run leaves behind: exit code, log, save database and
 * picture. Some tests call GameHost.Run in this process and plant a recording component through
 * GameHost.SceneSetup, whose static list is read once the run is over. Others start the built game
 * as a child process and judge it by its output and files. Each test has a data folder of its own,
 * and Dispose puts back the static state that a run in this process changes.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;
using Microsoft.Data.Sqlite;
using StbImageSharp;

namespace Burrowkeeps.Tests;

public sealed class GameRunTests : IDisposable
{
    /// <summary>
    /// A run in this process puts its own save database in KeyValueStore.Current, so the earlier
    /// store is kept here for Dispose.
    /// </summary>
    private readonly IKeyValueStore _oldStore = KeyValueStore.Current;

    public void Dispose()
    {
        // A setup left behind would plant this test's recorder in the next run made in the same
        // process.
        GameHost.SceneSetup = null;
        KeyValueStore.Current = _oldStore;
        Log.SetSinks(new ConsoleLogSink());
    }

    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static because the run creates the component and the test holds no reference to it. The
        /// list outlives a test, so it is cleared before the run.
        /// </summary>
        public static readonly List<string> Events = new();

        protected override void Update() => Events.Add("update");
        protected override void OnApplicationFocus(bool hasFocus) => Events.Add("focus:" + hasFocus);

        protected override void OnApplicationQuit()
        {
            Events.Add("quit");
            // Written at the last moment, in the quit callback: finding it on disk shows that the
            // save comes after the callbacks.
            KeyValueStore.Current.SetInt("quit seen", 1);
        }
    }

    [Fact]
    public void Closing_delivers_focus_loss_then_quit_and_then_saves()
    {
        using var dir = new TempDir();
        Recorder.Events.Clear();
        GameHost.SceneSetup = _ => new GameObject("recorder").AddComponent<Recorder>();

        int code = GameHost.Run(["--headless", "--frames", "3", "--data-dir", dir.Path, "--seed", "42"], TextWriter.Null, TextWriter.Null);

        Assert.Equal(GameHost.ExitOk, code);
        // Three frames played, then one closing frame that delivers the two events before its update.
        Assert.Equal(new[] { "update", "update", "update", "focus:False", "quit", "update" }, Recorder.Events);
        Assert.Equal(42, GameRandom.CurrentSeed);
        // What the quit callbacks wrote is in the database on disk.
        using var saved = SqliteKeyValueStore.Open(dir.File(DataFolder.SaveFileName));
        Assert.Equal(1, saved.GetInt("quit seen"));
    }

    private sealed class ClockRecorder : Behaviour
    {
        public static readonly List<DateTimeOffset> Seen = new();

        protected override void Update() => Seen.Add(GameClock.UtcNow);
    }

    // An unpaced autoplay plays minutes in a blink: the game's clock must move with its frames, or the
    // cool-downs counted on it (the garage car, the survivors it brings) never pass in hours of play.
    // It starts at the real time, or where an earlier fast run left the save's clock.
    [Theory]
    [InlineData(0)]
    [InlineData(3600)]
    public void An_unpaced_autoplay_moves_the_games_clock_by_its_frames_from_now_or_the_saves_later_pause(int savedAheadSeconds)
    {
        using var dir = new TempDir();
        var before = DateTimeOffset.UtcNow;
        if (savedAheadSeconds > 0)
        {
            // The using closes the database at the end of this block, before the game opens the
            // same file.
            using var save = SqliteKeyValueStore.Open(dir.File(DataFolder.SaveFileName));
            // Unix seconds as text. With 3600 the save's clock stands an hour ahead and the run
            // must start there; with 0 no save is written and it starts at the present.
            save.SetString("OfflineDate", (before.ToUnixTimeSeconds() + savedAheadSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture));
            save.Flush();
        }
        ClockRecorder.Seen.Clear();
        // Noted before the run, which moves the game's time by frames; the same provider must be
        // back in place afterwards.
        var clock = GameClock.Provider;
        GameHost.SceneSetup = _ => new GameObject("clock").AddComponent<ClockRecorder>();

        int code = GameHost.Run(["--headless", "--autoplay", "--frames", "601", "--data-dir", dir.Path], TextWriter.Null, TextWriter.Null);

        Assert.Equal(GameHost.ExitOk, code);
        Assert.Same(clock, GameClock.Provider);
        // 600 frames of 1/60 s between the first update and the last.
        Assert.Equal(10.0, (ClockRecorder.Seen[^1] - ClockRecorder.Seen[0]).TotalSeconds, 3);
        // ToUnixTimeSeconds drops the fraction, so the saved time may lie up to a second before
        // the exact one, and the lower bound allows for that. The upper bound is read after the
        // run, so a slow start does not break it.
        Assert.InRange(ClockRecorder.Seen[0], before.AddSeconds(savedAheadSeconds - 1), DateTimeOffset.UtcNow.AddSeconds(savedAheadSeconds + 1));
    }

    [Fact]
    public void Headless_run_leaves_the_log_in_the_data_folder()
    {
        using var dir = new TempDir();
        var result = GameProcess.Run(["--headless", "--frames", "300", "--data-dir", dir.Path]);
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ":\n" + result.Output);
        var log = File.ReadAllText(dir.File(DataFolder.LogFileName));
        Assert.Contains("Burrowkeeps stopped after 300 frames", log);
        Assert.Equal("ok", IntegrityCheck(dir.File(DataFolder.SaveFileName)));
    }

    [Fact]
    public void A_timed_autoplay_plays_a_new_game_exits_0_and_a_second_run_goes_on_with_its_records()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("services.json"), "{\"consent\":{\"form\":\"consent\"}}");
        // Both runs share these arguments and so the data folder, which is how the second finds
        // the first one's save.
        string[] args = ["--headless", "--autoplay", "60", "--data-dir", dir.Path];
        var first = GameProcess.Run(args);
        Assert.True(first.ExitCode == 0, "exit " + first.ExitCode + ":\n" + first.Output);
        Assert.Contains("Autoplay: playing on the save in " + dir.Path + " for 60 s", first.Output);
        Assert.Contains("Autoplay: 60 s played, 1 buildings completed, ", first.Output);
        Assert.Contains("0 . 100_", first.Output);

        var second = GameProcess.Run(args);
        Assert.True(second.ExitCode == 0, "exit " + second.ExitCode + ":\n" + second.Output);
        Assert.Contains("Autoplay: the harness started with 1 records and 60", second.Output);
        Assert.Contains("1 . 100_", second.Output);
        using var saved = SqliteKeyValueStore.Open(dir.File(DataFolder.SaveFileName));
        // One record a run, numbered from 0, so the second run's is TestDate_1. The played time
        // adds up over both: 2 × 60 = 120 s, with a little room for the last frames.
        Assert.Equal(2, saved.GetInt("TestDataCount"));
        Assert.InRange(saved.GetFloat("TestTime"), 119.9f, 121f);
        Assert.StartsWith("1 . 100_", saved.GetString("TestDate_1"));
    }

    /// <summary>
    /// Returns SQLite's own verdict, "ok" for a sound file and otherwise the first problem it
    /// lists. Read-only mode keeps the check from creating or changing the database, and without
    /// pooling the file is let go when the connection closes, before the folder is deleted.
    /// </summary>
    private static string IntegrityCheck(string databasePath)
    {
        Assert.True(File.Exists(databasePath), "no save database at " + databasePath);
        var builder = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }

    [Fact]
    public void Terminating_an_open_ended_run_closes_it_in_order()
    {
        using var dir = new TempDir();
        // No frame count is given, so the run goes on until the signal ends it.
        using var p = GameProcess.Start(["--headless", "--data-dir", dir.Path], window: false, out var output);
        var logPath = dir.File(DataFolder.LogFileName);
        GameProcess.WaitUntilStarted(p, dir.Path, output);
        // The log line marks the start of the run; the pause lets it get under way before the
        // signal comes.
        Thread.Sleep(300);
        GameProcess.SendTerminate(p);
        Assert.True(p.WaitForExit(GameProcess.DefaultTimeout), "the game ignored SIGTERM");
        // The timed wait can return before the redirected output has been read to its end; this
        // one waits for that too.
        p.WaitForExit();
        // 0 shows an orderly close. A process ended by the signal itself would report 128 + 15 =
        // 143.
        Assert.Equal(0, p.ExitCode);
        Assert.Contains("Burrowkeeps stopped after", GameProcess.ReadShared(logPath));
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_is_one_line_and_exit_1_never_a_stack_trace()
    {
        using var dir = new TempDir();
        // No file can be created in /proc, not even by root, so the write fails whoever runs the
        // test.
        var result = GameProcess.RunWindowed(["--frames", "2", "--screenshot", "/proc/burrowkeeps-shot.png", "--data-dir", dir.Path]);
        Assert.True(result.ExitCode == 1, "exit " + result.ExitCode + ":\n" + result.Output);
        Assert.Contains("The screenshot could not be written to /proc/burrowkeeps-shot.png", result.Output);
        // .NET begins the frames of a printed stack trace with these spaces and "at".
        Assert.DoesNotContain("   at ", result.Output);
    }

    [WindowFact]
    public void Window_opens_runs_120_frames_and_shoots_a_picture_that_is_not_flat()
    {
        // In CI the attribute does not skip the test, so a missing display fails here with a
        // message that says what to install.
        Assert.True(GameProcess.CanShowWindow, "no display and no xvfb-run: CI must install xvfb");
        using var dir = new TempDir();
        var shot = dir.File("shot.png");
        var result = GameProcess.RunWindowed(["--frames", "120", "--screenshot", shot, "--data-dir", dir.Path]);
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ":\n" + result.Output);
        Assert.Contains("Burrowkeeps stopped after 120 frames", File.ReadAllText(dir.File(DataFolder.LogFileName)));
        // The sound library's own complaints about a missing card stay off the console.
        Assert.DoesNotContain("ALSA lib", result.Output);
        Assert.DoesNotContain("WARNING: AUDIO", result.Output);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((720, 1280), (image.Width, image.Height));
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < image.Data.Length; i += 3)
        {
            // Packs the three bytes into one number to serve as the key: pure red (255, 0, 0)
            // becomes 0xFF0000.
            int rgb = image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2];
            counts[rgb] = counts.GetValueOrDefault(rgb) + 1;
        }
        int pixels = image.Width * image.Height;
        int commonest = counts.Values.Max();
        // A lit scene has shading gradients: many colours, none of them nearly everywhere.
        Assert.True(counts.Count >= 64, "only " + counts.Count + " colours in the picture");
        // Of 720 × 1280 = 921,600 pixels, the commonest colour must cover fewer than 737,280. An
        // empty or single-coloured window fails this and the count of colours above.
        Assert.True(commonest < pixels * 0.8, "one colour covers " + (100.0 * commonest / pixels).ToString("0") + "% of the picture");
    }

    [WindowFact]
    public void Tools_scene_draws_its_grids_in_few_calls_and_shows_the_red_column()
    {
        Assert.True(GameProcess.CanShowWindow, "no display and no xvfb-run: CI must install xvfb");
        using var dir = new TempDir();
        var shot = dir.File("tools.png");
        var result = GameProcess.RunWindowed(["--scene", "tools", "--frames", "20", "--screenshot", shot, "--data-dir", dir.Path]);
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ":\n" + result.Output);
        var log = File.ReadAllText(dir.File(DataFolder.LogFileName));
        // 59,976 vertices over 2,499 tiles are 24 a tile. That leaves one of the 2,500 for the
        // second mesh named in the next line.
        Assert.Contains("成功合并 2499 个网格实例，总顶点数: 59976", log);
        Assert.Contains("Tools scene: combined 2500 tiles in 2 meshes (2 draw calls), instanced 10000 copies (1 draw call)", log);
        Assert.DoesNotContain("privacy dialog", log);

        // The column tinted through the cell colour texture shows as strong red.
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // Counts strong red alone: an orange such as (200, 100, 50) fails on its green, and a dark
        // red of 150 or less on its red.
        int red = 0;
        for (int i = 0; i < image.Data.Length; i += 3)
            if (image.Data[i] > 150 && image.Data[i + 1] < 60 && image.Data[i + 2] < 60) red++;
        Assert.True(red > 2000, red + " red pixels");
    }
}
