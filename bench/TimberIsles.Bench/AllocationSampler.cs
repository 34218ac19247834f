/*
 * Sums the runtime's sampled allocation bytes by type name while switched on, then prints the 25
 * largest sums. The listener subscribes when the runtime's event source is announced, and the flag
 * set by Begin and End decides which ticks count. Sums carry over from one such span to the next,
 * and the dictionary serves as its own lock.
 */
using System.Diagnostics.Tracing;
using System.Globalization;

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

    /// <summary>
    /// The base constructor can call this for sources that already exist; field initializers have
    /// run by then, so _bytes is set.
    /// </summary>
    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        // GC keyword, verbose: the allocation ticks.
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        // Matched by prefix because the runtime appends a version to the event's name.
        if (!_on || eventData.EventName == null || !eventData.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || eventData.Payload == null) return;
        var name = "?";
        long amount = 0;
        // Fields are found by name, not position, so a payload without them counts as "?" with 0
        // bytes.
        for (var i = 0; i < eventData.PayloadNames!.Count; i++)
        {
            if (eventData.PayloadNames[i] == "TypeName") name = eventData.Payload[i] as string ?? "?";
            if (eventData.PayloadNames[i] == "AllocationAmount64") amount = Convert.ToInt64(eventData.Payload[i], CultureInfo.InvariantCulture);
        }
        lock (_bytes) _bytes[name] = _bytes.GetValueOrDefault(name) + amount;
    }

    public void Print()
    {
        lock (_bytes)
            foreach (var (name, bytes) in _bytes.OrderByDescending(p => p.Value).Take(25))
                Console.WriteLine($"    {bytes / 1024,8} KB  {name}");
    }
}
