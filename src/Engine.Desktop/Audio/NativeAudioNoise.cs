using System.Runtime.InteropServices;

namespace Burrowkeeps.Engine.Desktop;

/// <summary>
/// Keeps the sound library's own complaints off the console: on a machine without a sound card ALSA
/// prints some thirty "ALSA lib …" lines while the device is probed, before the game's one line says
/// that it plays silently. Its error handler is replaced by one that drops the text.
/// </summary>
internal static class NativeAudioNoise
{
    // ALSA's handler takes (file, line, function, err, fmt, ...); the extra arguments are never read.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ErrorHandler(IntPtr file, int line, IntPtr function, int err, IntPtr fmt);

    private static readonly ErrorHandler s_quiet = static (_, _, _, _, _) => { };
    private static bool s_done;

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetErrorHandler(ErrorHandler? handler);

    public static void Silence()
    {
        if (s_done || !OperatingSystem.IsLinux()) return;
        s_done = true;
        try { SetErrorHandler(s_quiet); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing of it can print either.
        }
    }
}
