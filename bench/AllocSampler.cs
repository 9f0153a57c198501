using System.Diagnostics.Tracing;

namespace Burrowkeeps.Bench;

/// <summary>With BENCH_ALLOC set, samples the runtime's allocation ticks (about one per 100 KB) by type and prints the top ones.</summary>
public sealed class AllocSampler : EventListener
{
    private readonly Dictionary<string, int> _types = new();

    public static AllocSampler? StartIfAsked() => Environment.GetEnvironmentVariable("BENCH_ALLOC") is null ? null : new AllocSampler();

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
