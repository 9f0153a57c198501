using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Burrowkeeps.Bench;

/// <summary>The built game as a child process, and a private virtual X server to show its window on.</summary>
internal static class GameProcesses
{
    /// <summary>The game as built beside the benchmarks (the project reference copies it here).</summary>
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Burrowkeeps.dll");

    /// <summary>
    /// The program the benchmarks start: the game as `dotnet run` starts it, its native executable
    /// where the build made one, else the assembly on the .NET runtime. BENCH_GAME_EXE names another
    /// executable, or "dll" for the assembly on the runtime.
    /// </summary>
    public static string? GameExe { get; } = Environment.GetEnvironmentVariable("BENCH_GAME_EXE") switch
    {
        "dll" => null,
        null or "" => Burrowkeeps.Testing.NativeGame.Path,
        var path => path,
    };

    /// <summary>Which build that is, for the benchmarks' lines.</summary>
    public static string GameKind => GameExe is null ? "the assembly on the .NET runtime" : "the native executable";

    public static string DotnetHost
    {
        get
        {
            var self = Environment.ProcessPath;
            return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        }
    }

    public static ProcessStartInfo Game(IEnumerable<string> args, string? display = null)
    {
        var psi = new ProcessStartInfo(GameExe ?? DotnetHost) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (GameExe is null) psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display is not null) psi.Environment["DISPLAY"] = display;
        return psi;
    }

    /// <summary>The privacy form as a returning player left it: answered, so no dialog waits at start.</summary>
    public static void WriteAnsweredConsent(string dataDir) =>
        File.WriteAllText(Path.Combine(dataDir, "consent.json"),
            "{ \"status\": \"Obtained\", \"choices\": { \"AnalyticsStorage\": true, \"AdStorage\": true, \"AdUserData\": true, \"AdPersonalization\": true } }");

    public static void Terminate(Process p)
    {
        if (p.HasExited) return;
        SysKill(p.Id, 15);
        if (!p.WaitForExit(20_000)) p.Kill(entireProcessTree: true);
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SysKill(int pid, int signal);
}

/// <summary>
/// What a window manager does to a window, done from outside through Xlib: take its focus away, and
/// minimise it (unmap it and mark it iconic, which is how the window learns it was minimised).
/// </summary>
internal sealed class XWindowControl : IDisposable
{
    private const string X11 = "libX11.so.6";
    private readonly IntPtr _display;

    public XWindowControl(string display)
    {
        _display = XOpenDisplay(display);
        if (_display == IntPtr.Zero) throw new InvalidOperationException("cannot open X display " + display);
    }

    /// <summary>The top-level window of that title, or zero.</summary>
    public IntPtr Find(string title)
    {
        var root = XDefaultRootWindow(_display);
        if (XQueryTree(_display, root, out _, out _, out var children, out uint count) == 0) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(_display, w, out var name) == 0 || name == IntPtr.Zero) continue;
                string? text = Marshal.PtrToStringUTF8(name);
                XFree(name);
                if (text == title) return w;
            }
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
        return IntPtr.Zero;
    }

    public void Focus(IntPtr window)
    {
        XSetInputFocus(_display, window, 1, IntPtr.Zero);
        XFlush(_display);
    }

    /// <summary>Takes the focus away from every window, as switching to another program would.</summary>
    public void Unfocus()
    {
        XSetInputFocus(_display, IntPtr.Zero /* None */, 0, IntPtr.Zero);
        XFlush(_display);
    }

    public void Minimise(IntPtr window)
    {
        var wmState = XInternAtom(_display, "WM_STATE", false);
        XUnmapWindow(_display, window);
        XChangeProperty(_display, window, wmState, wmState, 32, 0, [3 /* IconicState */, 0], 2);
        XFlush(_display);
    }

    public void Dispose() => XCloseDisplay(_display);

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(X11)] private static extern int XFetchName(IntPtr display, IntPtr w, out IntPtr name);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern int XSetInputFocus(IntPtr display, IntPtr focus, int revertTo, IntPtr time);
    [DllImport(X11)] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XChangeProperty(IntPtr display, IntPtr w, IntPtr property, IntPtr type, int format, int mode, long[] data, int count);
    [DllImport(X11)] private static extern int XUnmapWindow(IntPtr display, IntPtr w);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
}
