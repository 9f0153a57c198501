using System.Diagnostics;
using Burrowkeeps.Testing;
using System.Runtime.InteropServices;

namespace Burrowkeeps.Game.Tests;

/// <summary>
/// The display for tests that open a window inside the test process: the machine's own when DISPLAY
/// is set, else a private virtual X server started once for the whole run (Debian's xvfb, the same
/// package that gives xvfb-run) and stopped when the run ends.
/// </summary>
internal static class VirtualDisplay
{
    private static readonly object s_lock = new();
    private static Process? s_server;
    private static string? s_failure;

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>A display can be had: one is set, or xvfb-run (and with it Xvfb) is installed.</summary>
    public static bool Possible => HasDisplay || (ExecutablePath.Find("xvfb-run") is not null && ExecutablePath.Find("Xvfb") is not null);

    /// <summary>Makes sure DISPLAY names a running server, starting the virtual one if need be.</summary>
    public static void Ensure()
    {
        lock (s_lock)
        {
            if (HasDisplay) return;
            if (s_failure is not null) throw new InvalidOperationException(s_failure);
            if (ExecutablePath.Find("Xvfb") is null) throw new InvalidOperationException("Xvfb is not installed");
            if (XvfbServer.Start() is var (server, display))
            {
                s_server = server;
                // Raylib's window layer reads the C library's environment, not .NET's copy of it.
                Environment.SetEnvironmentVariable("DISPLAY", display);
                SetEnv("DISPLAY", display, 1);
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
                return;
            }
            s_failure = "the virtual X server did not start";
            throw new InvalidOperationException(s_failure);
        }
    }

    private static void Stop()
    {
        try { if (s_server is { HasExited: false }) s_server.Kill(); }
        catch (InvalidOperationException) { }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

}

/// <summary>
/// A test that opens a window in the test process. It runs whenever a display can be had (see
/// <see cref="VirtualDisplay"/>) and is reported skipped, never passed, where none can.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!VirtualDisplay.Possible) Skip = "no display and no xvfb-run: install Debian's xvfb to run this window test";
    }
}
