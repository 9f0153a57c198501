namespace Burrowkeeps;

public static class Program
{
    public static int Main(string[] args)
    {
        GameHost.SceneSetup = GameStart.Build;
        return GameHost.Run(args);
    }
}
