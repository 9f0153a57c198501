using System.Diagnostics;
using Burrowkeeps.Testing;
using System.Runtime.InteropServices;
using System.Text;

namespace Burrowkeeps.Tests;

/// <summary>Runs the built game as a child process, under a virtual X server when a window is wanted.</summary>
internal static class GameProcess
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromMinutes(2);

    /// <summary>The game as built beside the tests (the project reference copies it here).</summary>
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Burrowkeeps.dll");

    public static string DotnetHost
    {
        get
        {
            var self = Environment.ProcessPath;
            return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        }
    }

    public static string? XvfbRun { get; } = ExecutablePath.Find("xvfb-run");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>A window can be shown: prefer a private virtual server, so tests never pop up on a desktop.</summary>
    public static bool CanShowWindow => XvfbRun is not null || HasDisplay;

    public sealed record Result(int ExitCode, string Output);

    public static Result Run(IEnumerable<string> gameArgs, bool window = false, TimeSpan? timeout = null, string? dll = null,
        string? executable = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        using var p = Start(gameArgs, window, out var output, dll, executable, environment);
        if (!p.WaitForExit(timeout ?? DefaultTimeout))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
            throw new TimeoutException("the game did not finish in time; its output:\n" + output);
        }
        p.WaitForExit(); // drains the redirected output
        lock (output) return new Result(p.ExitCode, output.ToString());
    }

    /// <summary>
    /// Runs the game in a window. A virtual X server shared by chance with another run on the same
    /// machine can go away under us; such a run is tried once more on a new server.
    /// </summary>
    public static Result RunWindowed(IEnumerable<string> gameArgs, string? dll = null)
    {
        var args = gameArgs.ToArray();
        var result = Run(args, window: true, dll: dll);
        // On a loaded machine a new server is now and then not reachable at once: up to two more tries.
        for (int attempt = 0; attempt < 2 && LostDisplay(result); attempt++) result = Run(args, window: true, dll: dll);
        return result;
    }

    // Also a run whose exit code xvfb-run replaced with its own: now and then, with other servers coming
    // and going, it cannot remove its temporary folder at the end and exits 5, the game's code lost.
    private static bool LostDisplay(Result result) =>
        result.ExitCode != 0 && XvfbRun is not null &&
        (result.Output.Contains("open display", StringComparison.Ordinal) || result.Output.Contains("cannot be reached", StringComparison.Ordinal)
         || result.Output.Contains("xvfb-run: error: problem while cleaning up", StringComparison.Ordinal));

    /// <summary>
    /// Starts the game, or another program built beside the tests (<paramref name="dll"/>), or a native
    /// program itself (<paramref name="executable"/>, the game's native build), with extra environment.
    /// </summary>
    public static Process Start(IEnumerable<string> gameArgs, bool window, out StringBuilder output, string? dll = null,
        string? executable = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        string program = executable ?? DotnetHost;
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (window && XvfbRun is not null)
        {
            psi.FileName = XvfbRun;
            // -a alone starts its search at :99, where every other test run on the machine looks too.
            string firstServer = (100 + Random.Shared.Next(20_000)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var a in new[] { "-a", "-n", firstServer, "-s", "-screen 0 1280x1024x24", program }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = program;
        }
        if (executable is null) psi.ArgumentList.Add(dll ?? GameDll);
        foreach (var a in gameArgs) psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;

        var sb = new StringBuilder();
        output = sb;
        var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (sb) sb.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (sb) sb.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "kill")]
    private static extern int SysKill(int pid, int signal);

    /// <summary>A file another process is still writing.</summary>
    public static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    /// <summary>Waits until the game's log in the data folder says it started.</summary>
    public static void WaitUntilStarted(Process p, string dataDir, StringBuilder output)
    {
        var logPath = System.IO.Path.Combine(dataDir, DataFolder.LogFileName);
        var deadline = DateTime.UtcNow + DefaultTimeout;
        while (!(File.Exists(logPath) && ReadShared(logPath).Contains("Burrowkeeps starting")))
        {
            Assert.True(DateTime.UtcNow < deadline && !p.HasExited, "the game did not start:\n" + output);
            Thread.Sleep(50);
        }
    }

    public static void SendTerminate(Process p) => Assert.Equal(0, SysKill(p.Id, 15));

}

/// <summary>
/// A test that needs a window. It is skipped only where no window can be had at all, and never in
/// CI, where a missing X server is a broken set-up that must fail loudly.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (!GameProcess.CanShowWindow && !ci)
            Skip = "no display and no xvfb-run: install Debian's xvfb to run the window test";
    }
}

/// <summary>A fresh folder under the temp folder, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "burrowkeeps-test-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
