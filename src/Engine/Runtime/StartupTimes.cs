using System.Diagnostics;

namespace Burrowkeeps.Engine;

/// <summary>
/// A developer's view of where the start-up spends its time: with the environment variable
/// BURROWKEEPS_STARTUP_TIMES set to 1, each timed step logs one line "Start-up time: NAME N ms (at
/// T ms)", T counted from the process start. Off, a step costs one branch.
/// </summary>
public static class StartupTimes
{
    public const string Switch = "BURROWKEEPS_STARTUP_TIMES";

    public static bool Enabled { get; set; } = Environment.GetEnvironmentVariable(Switch) == "1";

    /// <summary>A start mark for <see cref="End"/>; zero when off.</summary>
    public static long Begin() => Enabled ? Stopwatch.GetTimestamp() : 0;

    public static void End(string name, long start)
    {
        if (!Enabled || start == 0) return;
        Log.Info(FormattableString.Invariant($"Start-up time: {name} {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms (at {SinceProcessStart():0} ms; {Compiled()})"));
    }

    /// <summary>One point in time: how long after the process start it is reached.</summary>
    public static void Mark(string name)
    {
        if (!Enabled) return;
        Log.Info(FormattableString.Invariant($"Start-up time: {name} reached at {SinceProcessStart():0} ms ({Compiled()})"));
    }

    /// <summary>How much code the runtime compiled so far (precompiled code not counted), over every thread.</summary>
    private static string Compiled() => FormattableString.Invariant(
        $"{System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms");

    private static double SinceProcessStart()
    {
        try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (InvalidOperationException) { return double.NaN; }
    }
}
