using System.Diagnostics;

namespace Burrowkeeps.Testing;

/// <summary>A private virtual X server (Debian's xvfb) on a free display number, for tests and benchmarks.</summary>
internal static class XvfbServer
{
    /// <summary>Starts Xvfb and waits until it listens; null when it is not installed or does not come up.</summary>
    public static (Process Server, string Display)? Start()
    {
        for (int attempt = 0; attempt < 5; attempt++)
        {
            int number = 300 + Random.Shared.Next(20_000);
            string socket = "/tmp/.X11-unix/X" + number;
            if (File.Exists(socket) || File.Exists("/tmp/.X" + number + "-lock")) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ":" + number, "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            Process server;
            try { server = Process.Start(psi)!; }
            catch (System.ComponentModel.Win32Exception) { return null; }
            server.OutputDataReceived += (_, _) => { };
            server.ErrorDataReceived += (_, _) => { };
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
            while (!File.Exists(socket) && !server.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(20);
            if (File.Exists(socket)) return (server, ":" + number);
            if (!server.HasExited) server.Kill();
        }
        return null;
    }
}
