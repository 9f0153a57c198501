namespace Burrowkeeps;

public static class Program
{
    public static int Main(string[] args)
    {
        // The world views do not draw anything yet, so the camp scenery stays behind the game until they do.
        GameHost.SceneSetup = GameStart.Build;
        return GameHost.Run(args);
    }
}
