/*
 * Adds up, by type name, the bytes that the .NET runtime reports in its allocation tick events,
 * and prints the 25 largest totals. StartIfAsked makes the listener, or returns null when the
 * variable is not 1; samples count only between Begin and End, and Print reads the totals
 * afterwards.
 */
using System.Diagnostics.Tracing;

namespace TimberIsles.Bench;

/// <summary>
/// The runtime's allocation samples (one per ~100 KB allocated) by type, to say what a benchmark
/// allocates; on with BENCH_ALLOC_TYPES=1.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    readonly Dictionary<string, long> _bytes = new();
    bool _on;

    public static AllocationSampler? StartIfAsked() =>
        Environment.GetEnvironmentVariable("BENCH_ALLOC_TYPES") == "1" ? new AllocationSampler() : null;

    public void Begin() => _on = true;

    public void End() => _on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // GC keyword, verbose: the allocation ticks.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // The prefix test accepts versioned event names such as GCAllocationTick_V4.
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        var name = "?";
        long amount = 0;
        for (var i = 0; i < e.PayloadNames!.Count; i++)
        {
            if (e.PayloadNames[i] == "TypeName") name = e.Payload[i] as string ?? "?";
            if (e.PayloadNames[i] == "AllocationAmount64") amount = Convert.ToInt64(e.Payload[i]);
        }
        // Events can arrive on several threads, so the read and the write of a total share one
        // lock, which Print also takes.
        lock (_bytes) _bytes[name] = _bytes.GetValueOrDefault(name) + amount;
    }

    public void Print()
    {
        lock (_bytes)
            foreach (var (name, bytes) in _bytes.OrderByDescending(p => p.Value).Take(25))
                Console.WriteLine($"    {bytes / 1024,8} KB  {name}");
    }
}
