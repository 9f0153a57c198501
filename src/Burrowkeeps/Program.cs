/*
 * Registers the first scene, then returns GameHost's exit code.
 */
namespace Burrowkeeps;

public static class Program
{
    public static int Main(string[] args)
    {
        Engine.StartupTimes.Mark("Main");
        // Precedes Run so the profile covers its compilation.
        StartupProfile.Begin(DataFolder.DefaultCachePath());
        GameHost.SceneSetup = GameStart.Build;
        return GameHost.Run(args);
    }
}
