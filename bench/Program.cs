namespace Burrowkeeps.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "";
        switch (which)
        {
            case "tables":
                return TablesBenchmark.Run();
            default:
                Console.WriteLine("usage: Burrowkeeps.Bench <benchmark>   benchmarks: tables");
                return which.Length == 0 ? 0 : 2;
        }
    }
}
