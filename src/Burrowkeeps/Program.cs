namespace Burrowkeeps;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Burrowkeeps");
        return 0;
    }
}
