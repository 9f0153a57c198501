using System.Runtime;

namespace Burrowkeeps;

/// <summary>
/// Start-up is mostly first-time compilation of the game's code. The runtime records which methods
/// the start-up compiled into a profile in the user's cache folder; the next launch compiles them on
/// spare cores ahead of the main thread. Recording stops once the game is running, so the profile
/// holds the start-up only. A cache folder that cannot be made just means no head start.
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "startup.jitprofile";
    /// <summary>Frames after which the start-up counts as done (loading and the first seconds of play).</summary>
    public const int RecordFrames = 120;

    private static bool s_recording;

    public static void Begin(string? cacheFolder)
    {
        if (cacheFolder is null) return;
        try
        {
            Directory.CreateDirectory(cacheFolder);
            ProfileOptimization.SetProfileRoot(cacheFolder);
            ProfileOptimization.StartProfile(FileName);
            s_recording = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only an optimisation: the game starts the same without it.
        }
    }

    /// <summary>Stops recording (the profile is written); nothing when it was not started.</summary>
    public static void End()
    {
        if (!s_recording) return;
        s_recording = false;
        ProfileOptimization.StartProfile(null);
    }
}
