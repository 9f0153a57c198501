namespace Burrowkeeps.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : "")
        {
            case "tweens":
                return TweenBench.Run(args);
            default:
                Console.WriteLine("usage: Burrowkeeps.Bench tweens [count]");
                return 2;
        }
    }
}
