using System.Globalization;
using BenchmarkDotNet.Reports;

namespace Burrowkeeps.Bench;

/// <summary>The last line every benchmark prints: its target and whether this run met it.</summary>
internal static class BenchTarget
{
    /// <summary>BenchmarkDotNet's artefacts go under bench/, not the folder the benchmark was started from.</summary>
    public static string ArtifactsPath =>
        Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "BenchmarkDotNet.Artifacts"));

    public static int Report(string target, bool met)
    {
        Console.WriteLine("target: " + target + ": " + (met ? "met" : "NOT met"));
        return 0;
    }

    /// <summary>Every benchmark of the summary within <paramref name="maxMilliseconds"/> per operation.</summary>
    public static int Report(Summary summary, double maxMilliseconds)
    {
        bool met = summary.Reports.Length > 0;
        foreach (var report in summary.Reports)
        {
            double? ns = report.ResultStatistics?.Mean;
            if (ns is null || ns.Value / 1e6 > maxMilliseconds) met = false;
        }
        return Report("every case under " + maxMilliseconds.ToString(CultureInfo.InvariantCulture) + " ms per operation", met);
    }
}
