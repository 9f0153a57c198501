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

    /// <summary>Held by the one copy of the game that uses the profile, for as long as it runs.</summary>
    public const string ClaimFileName = FileName + ".lock";

    private static bool s_recording;
    private static Engine.FileLock? s_claim;

    public static void Begin(string? cacheFolder)
    {
        // The native executable compiles nothing at run time: there is nothing to record.
        if (cacheFolder is null || !System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled) return;
        try
        {
            Directory.CreateDirectory(cacheFolder);
            // Copies of the game on other data folders may run side by side, and the runtime writes the
            // profile in place as each one ends: two writing at once can leave a mixed file, which the
            // next start would replay. Only the copy that holds the claim reads and writes the profile;
            // the others start without a head start. The system drops the claim when the process ends,
            // after the runtime's last write of the profile.
            s_claim ??= Engine.FileLock.TryAcquire(Path.Combine(cacheFolder, ClaimFileName));
            if (s_claim is null) return;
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
