using System.Runtime.InteropServices;

namespace Burrowkeeps.Engine.Desktop;

/// <summary>
/// Mesa's software renderer (llvmpipe) starts one rasterizing thread per core. For a phone-sized
/// window that costs more than it gives: the same frames take more processor time the more threads
/// share them (on a 15-core machine the built world at 60 fps: one thread 0.64 core, two 0.82,
/// fifteen 1.2), while two threads already keep the frame rate through a horde defence. Before the
/// window's graphics context exists the host asks for two through the driver's own variable,
/// LP_NUM_THREADS, unless the player has set it; a hardware driver ignores it.
/// </summary>
public static partial class SoftwareRasterizer
{
    public const string ThreadsVariable = "LP_NUM_THREADS";

    /// <summary>Rasterizing threads the game asks for, at most one per core.</summary>
    public const int PreferredThreads = 2;

    /// <summary>
    /// The thread count to ask for, or null to leave the variable as the player set it (any value,
    /// even one the driver will not take, is theirs to choose).
    /// </summary>
    public static int? ThreadsToSet(string? playerValue, int cores) =>
        playerValue is null ? Math.Clamp(cores, 1, PreferredThreads) : null;

    /// <summary>
    /// Sets the variable for the driver when the player has not, and logs what the driver will use.
    /// Call before the window opens: the driver reads it once, when the graphics context is made.
    /// </summary>
    public static void ChooseThreads()
    {
        string? player = Environment.GetEnvironmentVariable(ThreadsVariable);
        int? threads = ThreadsToSet(player, Environment.ProcessorCount);
        if (threads is not { } n)
        {
            Log.Info("Software rasterizer threads: " + player + ", as " + ThreadsVariable + " asks");
            return;
        }
        string value = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The runtime keeps its own copy of the environment: the driver reads the C library's.
        if (OperatingSystem.IsLinux())
        {
            try
            {
                if (setenv(ThreadsVariable, value, 0) != 0) return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return;
            }
        }
        Environment.SetEnvironmentVariable(ThreadsVariable, value);
        Log.Info("Software rasterizer threads: " + value + " of " + Environment.ProcessorCount
                 + " cores (set " + ThreadsVariable + " to choose another count)");
    }

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
