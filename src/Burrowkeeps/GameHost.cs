using System.Runtime.InteropServices;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Desktop;
using Burrowkeeps.Engine.Storage;

namespace Burrowkeeps;

/// <summary>
/// Everything the executable wires together, in one place: options, data folder, log, save store,
/// window or headless frames, the scene, and an orderly close (focus loss, then quit, then a flush).
/// Exit codes: 0 done, 1 could not run (data folder, window, crash), 2 bad command line.
/// </summary>
public static class GameHost
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    /// <summary>
    /// Builds the first scene. The game's start-up sets this before <see cref="Run"/>; while it is
    /// unset, the window stays empty.
    /// </summary>
    public static Action<EngineLoop>? SceneSetup { get; set; }

    /// <summary>
    /// True while the first scene is still starting up (set with <see cref="SceneSetup"/>): the
    /// window then runs its frames unpaced, for at most <see cref="UnpacedStartupSeconds"/>.
    /// </summary>
    public static Func<bool>? StartingUp { get; set; }

    public const double UnpacedStartupSeconds = 5;

    /// <summary>Runs after each frame with the frame's number; a test harness drives a windowed run through it.</summary>
    internal static Action<EngineLoop, int>? FrameHook { get; set; }

    private static volatile bool s_stopRequested;
    private static IKeyValueStore? s_store;

    /// <summary>
    /// The save store of this process: the database in the data folder, flushed every few seconds. It
    /// opens on a worker thread while the window comes up; the game uses it once it is open.
    /// </summary>
    private static Task<SqliteKeyValueStore> BeginOpenStore(string databasePath) =>
        Task.Run(() => SqliteKeyValueStore.Open(databasePath));

    private static void UseStore(Task<SqliteKeyValueStore> opening, EngineLoop loop)
    {
        s_store = opening.GetAwaiter().GetResult();
        KeyValueStore.Current = s_store;
        loop.AddSystem(new StoreAutoFlush());
    }

    public static int Run(string[] args, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        stdout ??= Console.Out;
        stderr ??= Console.Error;
        StartupWarmup.Begin();
        GameCulture.Apply();

        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            stderr.WriteLine("Burrowkeeps: " + error);
            stderr.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        if (options.ShowHelp)
        {
            stdout.WriteLine(CommandLine.Usage);
            CommandLine.WriteHelp(stdout);
            return ExitOk;
        }

        var dataDir = options.DataDir ?? DataFolder.DefaultPath();
        if (dataDir is null)
        {
            stderr.WriteLine("Burrowkeeps: no data folder: neither XDG_DATA_HOME nor HOME is set; use --data-dir DIR");
            return ExitFailure;
        }
        dataDir = Path.GetFullPath(dataDir);
        // Two copies on one folder would each overwrite what the other saved: the second one leaves.
        if (!DataFolder.TryLock(dataDir, out var folderLock, out bool inUse, out var reason))
        {
            stderr.WriteLine(inUse
                ? "Burrowkeeps: the data folder '" + dataDir + "' is in use by another running Burrowkeeps"
                : "Burrowkeeps: the data folder '" + dataDir + "' cannot be created or written: " + reason);
            return ExitFailure;
        }
        using (folderLock) return RunLocked(options, dataDir, stderr);
    }

    private static int RunLocked(GameOptions options, string dataDir, TextWriter stderr)
    {
        if (!DataFolder.TryPrepare(dataDir, out var reason))
        {
            stderr.WriteLine("Burrowkeeps: the data folder '" + dataDir + "' cannot be created or written: " + reason);
            return ExitFailure;
        }

        FileLogSink logFile;
        var logPath = Path.Combine(dataDir, DataFolder.LogFileName);
        try { logFile = new FileLogSink(logPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("Burrowkeeps: the log file '" + logPath + "' cannot be written: " + e.Message);
            return ExitFailure;
        }

        Log.SetSinks(new ConsoleLogSink(), logFile);
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        s_stopRequested = false;
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        try
        {
            return RunGame(options, dataDir);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Burrowkeeps stopped by an error");
            FlushStore();
            return ExitFailure;
        }
        finally
        {
            if (s_store is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception e) { Log.Exception(e, "Closing the save store"); }
            }
            s_store = null;
            Audio.Backend.Dispose();
            Audio.Backend = new SilentAudio();
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
            Log.SetSinks(new ConsoleLogSink());
            logFile.Dispose();
        }
    }

    private static int RunGame(GameOptions options, string dataDir)
    {
        Log.Info("Burrowkeeps starting (" + (options.Headless ? "headless" : "window") + "), data folder " + dataDir);
        if (options.Seed is int seed) GameRandom.Seed(seed);

        var loop = new EngineLoop(headless: options.Headless);
        var opening = BeginOpenStore(Path.Combine(dataDir, DataFolder.SaveFileName));

        IFrameDriver driver;
        bool frameClocked = false;
        if (options.Headless)
        {
            // A timed autoplay is a soak run: as fast as it can, like a frame budget.
            bool realTime = options.Frames is null && options.AutoplaySeconds is null;
            driver = new HeadlessDriver(static () => s_stopRequested, realTime);
            frameClocked = !realTime && options.Autoplay;
        }
        else
        {
            // A screenshot is of the virtual screen's pixels; otherwise the frames need only the window's.
            var host = new DesktopHost(loop, new DesktopHostOptions { DrawAtWindowSize = options.ScreenshotPath is null });
            try { host.Open(); }
            catch (Exception e)
            {
                Log.Error("Burrowkeeps cannot open its window: " + e.Message);
                UseStore(opening, loop);
                return ExitFailure;
            }
            host.AddDrawPass(new EffectsPass());
            Engine.Desktop.UI.DesktopUI.Install(host);
            host.AddDrawPass(new OverlayPass());
            Audio.Backend = RaylibAudio.CreateOrSilent();
            driver = new WindowDriver(host, static () => s_stopRequested);
        }
        UseStore(opening, loop);
        // Played faster than real time, the game's clock keeps to its frames (from the save's last pause, if later).
        ManualClock? frameClock = frameClocked
            ? Burrowkeeps.Game.GameTestAutoplay.CreateFrameClock(TimeProvider.System.GetUtcNow(), TimeZoneInfo.Local)
            : null;

        var clockBefore = GameClock.Provider;
        if (frameClock is not null) GameClock.Provider = frameClock;
        try
        {
            using (driver)
            {
                // The tools scene is the renderer's bench on screen: no services, no privacy dialog over it.
                bool tools = options.Scene == CommandLine.ToolsScene;
                StartupTimes.Mark("the store and the " + (options.Headless ? "headless frames" : "window"));
                var services = tools ? null : DesktopServices.Start(loop, dataDir, (driver as WindowDriver)?.Host);
                StartupTimes.Mark("the services");
                if (tools)
                {
                    Burrowkeeps.Game.MeshSaver.DataFolder = dataDir;
                    Burrowkeeps.Game.ToolsScene.Build(loop);
                }
                else
                {
                    StartingUp = null;
                    SceneSetup?.Invoke(loop);
                }
                StartupTimes.Mark("the first scene");
                var autoplay = options.Autoplay ? Burrowkeeps.Game.GameTestAutoplay.Create(options.AutoplaySeconds, dataDir) : null;
                if (driver is WindowDriver) SaveNotice.Create();
                int frames = RunFrames(loop, driver, options.Frames, autoplay, frameClock);
                Shutdown(loop, driver);
                autoplay?.LogSummary();
                services?.Events?.Dispose();
                Log.Info("Burrowkeeps stopped after " + frames + " frames");
                if (options.ScreenshotPath is { } shot && driver is WindowDriver window)
                {
                    if (!window.Host.SaveScreenshot(shot))
                    {
                        Log.Error("The screenshot could not be written to " + Path.GetFullPath(shot));
                        return ExitFailure;
                    }
                    Log.Info("Screenshot saved to " + Path.GetFullPath(shot));
                }
            }
        }
        finally
        {
            GameClock.Provider = clockBefore;
        }
        return ExitOk;
    }

    private static int RunFrames(EngineLoop loop, IFrameDriver driver, int? frameBudget, Burrowkeeps.Game.GameTestAutoplay? autoplay, ManualClock? frameClock)
    {
        int frames = 0;
        bool hadFocus = driver.HasFocus;
        var host = (driver as WindowDriver)?.Host;
        var started = System.Diagnostics.Stopwatch.StartNew();
        while (frameBudget is null || frames < frameBudget)
        {
            if (driver.CloseRequested || loop.QuitRequested) break;
            if (autoplay is { Finished: true }) break;
            // The start-up's steps each wait for a frame: in the window they need not wait for the frame rate too.
            if (host is not null && (frames == 0 || host.Unpaced))
                host.Unpaced = StartingUp?.Invoke() == true && started.Elapsed.TotalSeconds < UnpacedStartupSeconds;
            float delta = driver.NextDelta();
            frameClock?.AdvanceSeconds(delta);
            loop.Step(delta);
            frames++;
            if (frames == 1) StartupTimes.Mark("the end of the first frame");
            if (frames == StartupProfile.RecordFrames) StartupProfile.End();
            FrameHook?.Invoke(loop, frames);
            bool hasFocus = driver.HasFocus;
            // The player may never come back from another window: keep what was played so far.
            if (hadFocus && !hasFocus) FlushStore();
            hadFocus = hasFocus;
        }
        return frames;
    }

    /// <summary>Closing is focus loss, then quit, each delivered in one last frame; then the save is written.</summary>
    private static void Shutdown(EngineLoop loop, IFrameDriver driver)
    {
        if (!loop.HasQuit)
        {
            if (driver.HasFocus) loop.PostFocus(false);
            if (!loop.QuitRequested) loop.PostQuit();
            loop.Step(driver.NextDelta());
        }
        FlushStore();
    }

    private static void FlushStore()
    {
        try { s_store?.Flush(); }
        catch (Exception e) { Log.Exception(e, "Saving"); }
    }

    private static void OnStopSignal(PosixSignalContext context)
    {
        // Close the way the window's close button does, on the main thread, so nothing is lost.
        context.Cancel = true;
        s_stopRequested = true;
    }

    private static void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex) Log.Exception(ex, "Unhandled error");
        else Log.Error("Unhandled error: " + e.ExceptionObject);
        FlushStore();
    }
}
