using System.Globalization;
using Quorvane.Bundles.Internal;

namespace Burrowkeeps.Bench;

/// <summary>
/// The seeded simulation of the advertising stack over the faulty simulated native SDK: its
/// violations described, then one line with the counts and the run's hash (same seed, same line).
/// </summary>
public static class CoordinatorSimBench
{
    private sealed class RingSink(int capacity) : Burrowkeeps.Engine.ILogSink
    {
        private readonly Queue<string> _lines = new();

        public void Write(Burrowkeeps.Engine.LogLevel level, string message)
        {
            if (_lines.Count == capacity) _lines.Dequeue();
            _lines.Enqueue(level + " " + message);
        }

        public IEnumerable<string> Lines() => _lines;
    }

    public static int Run(string[] args)
    {
        int seed = 7, shows = 10_000;
        string? logFile = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s)) seed = s;
            else if (args[i] == "--shows" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0) shows = n;
            else if (args[i] == "--log" && i + 1 < args.Length) logFile = args[++i];
            else
            {
                Console.Error.WriteLine("usage: coordinator-sim [--seed N] [--shows N] [--log FILE]");
                return 2;
            }
        }
        // With a log file the run stops at its first violation and the file keeps the lines before it.
        var sink = logFile is null ? null : new RingSink(20_000);
        var result = MurelSimulation.Run(seed, shows, sink: sink, stopAtFirstViolation: sink is not null);
        if (sink is not null) File.WriteAllLines(logFile!, sink.Lines());
        foreach (var v in result.FirstViolations) Console.WriteLine("violation: " + v);
        Console.WriteLine("faults: " + result.Crashes + " crashes of the native SDK");
        Console.WriteLine(result.ToString());
        return result.Violations == 0 ? 0 : 1;
    }
}
