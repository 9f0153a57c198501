namespace Burrowkeeps.Bench;

public static class Program
{
    private const string Usage = "usage: Burrowkeeps.Bench frame [FRAMES]";

    public static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : "")
        {
            case "frame":
                return FrameBenchmark.Run(args[1..]);
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }
}
