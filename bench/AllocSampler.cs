using System.Diagnostics.Tracing;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Bench;

/// <summary>With BENCH_ALLOC set, samples the runtime's allocation ticks (about one per 100 KB) by type and prints the top ones.</summary>
public sealed class AllocSampler : EventListener
{
    private readonly Dictionary<string, int> _types = new();

    public static AllocSampler? StartIfAsked() => Environment.GetEnvironmentVariable("BENCH_ALLOC") is null ? null : new AllocSampler();

    /// <summary>
    /// With BENCH_ALLOC set, runs the loop on for <paramref name="frames"/> more frames and prints what they allocated by type:
    /// at about one sample per 100 KB, a few bytes a frame need a long stretch to show.
    /// </summary>
    public static void SampleLongRun(EngineLoop loop, int frames, float dt)
    {
        using var sampler = StartIfAsked();
        if (sampler is null) return;
        long before = GC.GetAllocatedBytesForCurrentThread();
        loop.Run(frames, dt);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"alloc sampling: {frames} frames, {(double)bytes / frames:0.0} bytes per frame");
        sampler.Print();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (i < 0) return;
        var name = e.Payload[i] as string ?? "?";
        lock (_types) _types[name] = _types.GetValueOrDefault(name) + 1;
    }

    public void Print()
    {
        lock (_types)
            foreach (var (name, n) in _types.OrderByDescending(kv => kv.Value).Take(25)) Console.WriteLine($"alloc ticks {n,5} {name}");
    }
}
