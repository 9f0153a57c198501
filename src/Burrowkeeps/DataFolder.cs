using Burrowkeeps.Engine;

namespace Burrowkeeps;

/// <summary>Where the save database and the log live.</summary>
public static class DataFolder
{
    public const string SaveFileName = "save.db";
    public const string LogFileName = "burrowkeeps.log";
    /// <summary>Held locked by the copy of the game that uses the folder.</summary>
    public const string LockFileName = "burrowkeeps.lock";

    /// <summary>
    /// Creates the folder if needed and takes its lock. False with <paramref name="inUse"/> when
    /// another running copy holds it (nothing in the folder is changed then), else with the reason.
    /// </summary>
    public static bool TryLock(string path, out FileLock? folderLock, out bool inUse, out string error)
    {
        folderLock = null;
        inUse = false;
        error = "";
        try
        {
            Directory.CreateDirectory(path);
            folderLock = FileLock.TryAcquire(Path.Combine(path, LockFileName));
            inUse = folderLock is null;
            return !inUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>$XDG_DATA_HOME/burrowkeeps, else ~/.local/share/burrowkeeps; null when neither can be known.</summary>
    public static string? DefaultPath(Func<string, string?>? getEnv = null) =>
        XdgPath("XDG_DATA_HOME", Path.Combine(".local", "share"), getEnv);

    /// <summary>The folder for what can be made again (the start-up's compilation profile): XDG_CACHE_HOME, or ~/.cache.</summary>
    public static string? DefaultCachePath(Func<string, string?>? getEnv = null) =>
        XdgPath("XDG_CACHE_HOME", ".cache", getEnv);

    private static string? XdgPath(string variable, string underHome, Func<string, string?>? getEnv)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        // Relative values are to be ignored, as the XDG base directory rules say.
        var xdg = getEnv(variable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "burrowkeeps");
        var home = getEnv("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) return null;
        return Path.Combine(home, underHome, "burrowkeeps");
    }

    /// <summary>Creates the folder if needed and proves it can be written; the reason when it cannot.</summary>
    public static bool TryPrepare(string path, out string error)
    {
        error = "";
        try
        {
            Directory.CreateDirectory(path);
            var probe = Path.Combine(path, ".write-test-" + Environment.ProcessId);
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }
}
