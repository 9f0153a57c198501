using System.Diagnostics;

namespace Burrowkeeps.Bench;

/// <summary>
/// Start-up against a bare console program, side by side: runs alternate between the two, each a
/// new process; the game starts headless on a new data folder, reaches the battle state and plays
/// 60 frames more. Medians of the wall times, and their ratio printed last.
/// </summary>
public static class StartupBenchmark
{
    private const double Goal = 3.0;

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 9;
        string bare = Path.Combine(AppContext.BaseDirectory, "Burrowkeeps.Bench.Bare.dll");
        // The frames of the start-up itself, then 60 of the running game.
        int frames = StartUpFrames() + 60;
        if (frames <= 60) return 1;

        var game = new List<double>();
        var console = new List<double>();
        Time(bare, []); // the first start of each warms the disk cache
        TimeGame(frames);
        for (int i = 0; i < runs; i++)
        {
            console.Add(Time(bare, []));
            game.Add(TimeGame(frames));
        }
        double g = Median(game), c = Median(console);
        Console.WriteLine(FormattableString.Invariant($"start-up over {runs} alternating runs (medians): bare console {c * 1000:0} ms, game ({GameProcesses.GameKind}) to the battle state + 60 frames ({frames} frames) {g * 1000:0} ms"));
        double ratio = g / c;
        Console.WriteLine(FormattableString.Invariant($"target: ratio <= {Goal:0.0}: ratio {ratio:0.00}, {(ratio <= Goal ? "met" : "NOT met")}"));
        return 0;
    }

    private static int StartUpFrames()
    {
        // A headless run logs the frame on which the start-up finished.
        string data = NewDataFolder();
        try
        {
            var psi = GameProcesses.Game(["--headless", "--frames", "600", "--data-dir", data]);
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            foreach (var line in output.Split('\n'))
            {
                int at = line.IndexOf("Start-up finished on frame ", StringComparison.Ordinal);
                if (at >= 0 && int.TryParse(line[(at + 27)..].Split(',')[0], out int frame)) return frame;
            }
            Console.Error.WriteLine("startup: the game did not say when its start-up finished:\n" + output);
            return 0;
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    private static double TimeGame(int frames)
    {
        string data = NewDataFolder();
        try { return Time(GameProcesses.Game(["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data])); }
        finally { Directory.Delete(data, recursive: true); }
    }

    private static double Time(string dll, string[] args)
    {
        var psi = new ProcessStartInfo(GameProcesses.DotnetHost) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Time(psi);
    }

    private static double Time(ProcessStartInfo psi)
    {
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        double seconds = watch.Elapsed.TotalSeconds;
        if (p.ExitCode != 0) throw new InvalidOperationException(Path.GetFileName(psi.FileName) + " " + string.Join(' ', psi.ArgumentList) + " exited " + p.ExitCode);
        return seconds;
    }

    private static string NewDataFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bk-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        int mid = values.Count / 2;
        return values.Count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }
}
