using System.Diagnostics;
using Burrowkeeps.Testing;

namespace Burrowkeeps.Bench;

/// <summary>
/// The idle game in its window under a private Xvfb: CPU seconds the game's process uses per wall
/// second over 10 s each while it is focused, unfocused, then minimised, once the loading is done;
/// first, how long after the launch its first frame and the end of its loading came. The focused
/// figure is split by thread (the game's main thread, Mesa's software rasterizer's threads, the
/// rest), and the window's frame times while focused are shown, from the game's own log.
/// </summary>
public static class IdleBenchmark
{
    private const double FocusedGoal = 1.0, BackgroundGoal = 0.1;
    private const double FirstFrameGoal = 0.4, LoadedGoal = 0.6;

    public static int Run(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 10;
        // --save DIR: a data folder to start from (a built world from `world-save`), copied first.
        int saveAt = Array.IndexOf(args, "--save");
        string? save = saveAt >= 0 && saveAt + 1 < args.Length ? args[saveAt + 1] : null;
        // --first-launch: a new player's first start, the privacy dialog over the camp; otherwise the
        // camp as a player idles on it, the dialog answered.
        bool firstLaunch = args.Contains("--first-launch");
        if (save is not null && !Directory.Exists(save))
        {
            Console.Error.WriteLine("idle: no data folder " + save);
            return 2;
        }
        var xvfb = XvfbServer.Start();
        if (xvfb is null)
        {
            Console.Error.WriteLine("idle: Xvfb could not be started (Debian's xvfb package)");
            return 1;
        }
        var (server, display) = xvfb.Value;
        string data = Path.Combine(Path.GetTempPath(), "bk-idle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        if (save is not null)
            foreach (var file in Directory.GetFiles(save)) File.Copy(file, Path.Combine(data, Path.GetFileName(file)));
        if (!firstLaunch && !File.Exists(Path.Combine(data, "consent.json"))) GameProcesses.WriteAnsweredConsent(data);
        var psi = GameProcesses.Game(["--data-dir", data], display);
        // The game then says when its first frame was shown.
        psi.Environment[Burrowkeeps.Engine.StartupTimes.Switch] = "1";
        // ... and how fast its frames come.
        psi.Environment[Burrowkeeps.Engine.Desktop.FrameTimeLog.Switch] = "1";
        var launch = Stopwatch.StartNew();
        using var game = Process.Start(psi)!;
        var output = new System.Text.StringBuilder();
        bool loaded = false;
        double firstFrame = double.NaN, loadingDone = double.NaN;
        var frameTimes = new List<(double At, string Line)>();
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data.Contains("Frame times:", StringComparison.Ordinal))
                lock (frameTimes) frameTimes.Add((launch.Elapsed.TotalSeconds, e.Data));
            if (double.IsNaN(firstFrame) && e.Data.Contains("Start-up time: the end of the first frame", StringComparison.Ordinal))
                firstFrame = launch.Elapsed.TotalSeconds;
            if (e.Data.Contains("Start-up finished", StringComparison.Ordinal))
            {
                loadingDone = launch.Elapsed.TotalSeconds;
                loaded = true;
            }
        };
        game.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!loaded && !game.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(50);
            if (!loaded)
            {
                Console.Error.WriteLine("idle: the game did not finish loading:\n" + output);
                return 1;
            }
            using var x = new XWindowControl(display);
            var window = x.Find("Burrowkeeps");
            if (window == IntPtr.Zero)
            {
                Console.Error.WriteLine("idle: the game's window was not found on " + display);
                return 1;
            }
            x.Focus(window);
            Thread.Sleep(1000);
            double focusStart = launch.Elapsed.TotalSeconds;
            var threads0 = ThreadTimes.Read(game.Id);
            double focused = Measure(game, seconds);
            var split = ThreadTimes.Split(threads0, ThreadTimes.Read(game.Id), game.Id, seconds);
            double focusEnd = launch.Elapsed.TotalSeconds;
            x.Unfocus();
            Thread.Sleep(1000);
            double unfocused = Measure(game, seconds);
            x.Minimise(window);
            Thread.Sleep(1000);
            double minimised = Measure(game, seconds);

            Console.WriteLine(FormattableString.Invariant($"window start-up after launch: first frame {firstFrame:0.00} s (target <= {FirstFrameGoal:0.0} s), loading done {loadingDone:0.00} s (target <= {LoadedGoal:0.0} s): {(firstFrame <= FirstFrameGoal && loadingDone <= LoadedGoal ? "met" : "NOT met")}"));
            Console.WriteLine(FormattableString.Invariant($"idle over {seconds:0} s each (CPU seconds per wall second of the game's process, {GameProcesses.GameKind}), {(firstLaunch ? "first launch: the privacy dialog over the camp" : "the camp, the privacy form answered")}:"));
            Console.WriteLine(FormattableString.Invariant($"  focused    {focused:0.000}"));
            Console.WriteLine(FormattableString.Invariant($"    of it: the main thread {split.Main:0.000}, the software rasterizer's {split.RasterizerThreads} threads {split.Rasterizer:0.000}, the rest {split.Others:0.000}"));
            Console.WriteLine("    frames while focused: " + FocusedFrameRate(frameTimes, focusStart, focusEnd));
            Console.WriteLine(FormattableString.Invariant($"  unfocused  {unfocused:0.000}"));
            Console.WriteLine(FormattableString.Invariant($"  minimised  {minimised:0.000}"));
            bool met = focused <= FocusedGoal && unfocused <= BackgroundGoal && minimised <= BackgroundGoal;
            Console.WriteLine(FormattableString.Invariant($"target: focused <= {FocusedGoal:0.0} core, unfocused and minimised <= {BackgroundGoal:0.0} core: {(met ? "met" : "NOT met")}"));
            return 0;
        }
        finally
        {
            GameProcesses.Terminate(game);
            if (!server.HasExited) server.Kill();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The game's frame-time lines logged wholly inside the focused stretch (the first one may reach back before it).</summary>
    private static string FocusedFrameRate(List<(double At, string Line)> lines, double from, double to)
    {
        var inside = new List<string>();
        lock (lines)
        {
            bool first = true;
            foreach (var (at, line) in lines)
            {
                if (at < from || at > to) continue;
                if (first) { first = false; continue; }
                inside.Add(line[(line.IndexOf("Frame times:", StringComparison.Ordinal) + 13)..]);
            }
        }
        return inside.Count == 0 ? "(none logged)" : string.Join("; ", inside);
    }

    private static double Measure(Process game, double seconds)
    {
        game.Refresh();
        var cpu0 = game.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        game.Refresh();
        return (game.TotalProcessorTime - cpu0).TotalSeconds / wall.Elapsed.TotalSeconds;
    }
}

/// <summary>Processor time per thread of a process, from /proc (Linux), split by who spends it.</summary>
internal static class ThreadTimes
{
    public static Dictionary<int, (string Name, long Ticks)> Read(int pid)
    {
        var result = new Dictionary<int, (string, long)>();
        if (!OperatingSystem.IsLinux()) return result;
        try
        {
            foreach (var dir in Directory.GetDirectories("/proc/" + pid + "/task"))
            {
                try
                {
                    string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                    int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
                    var fields = stat[(close + 2)..].Split(' ');
                    // utime and stime: the 14th and 15th fields of the line, counted from the pid.
                    long ticks = long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture);
                    result[int.Parse(Path.GetFileName(dir), System.Globalization.CultureInfo.InvariantCulture)] = (stat[(open + 1)..close], ticks);
                }
                catch (IOException) { } // a thread that ended meanwhile
            }
        }
        catch (IOException) { }
        return result;
    }

    public static (double Main, double Rasterizer, int RasterizerThreads, double Others) Split(
        Dictionary<int, (string Name, long Ticks)> before, Dictionary<int, (string Name, long Ticks)> after, int pid, double seconds)
    {
        // Linux counts them in 1/100 s.
        double main = 0, raster = 0, rest = 0;
        int rasterThreads = 0;
        foreach (var (tid, (name, ticks)) in after)
        {
            double used = (ticks - (before.TryGetValue(tid, out var b) ? b.Ticks : 0)) / 100.0 / seconds;
            if (tid == pid) main += used;
            else if (name.StartsWith("llvmpipe", StringComparison.Ordinal)) { raster += used; rasterThreads++; }
            else rest += used;
        }
        return (main, raster, rasterThreads, rest);
    }
}
