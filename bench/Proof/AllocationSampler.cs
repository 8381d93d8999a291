using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Popforge.Bench.Proof;

/// <summary>
/// Listens to the runtime's allocation ticks (one about every 100 KB allocated, naming the type whose allocation
/// crossed the mark) and sums them by type: a sampled picture of who allocates, with no profiler attached.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    public ConcurrentDictionary<string, long> BytesByType { get; } = new();

    public bool Enabled { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Enabled || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        int typeAt = e.PayloadNames.IndexOf("TypeName");
        int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (amountAt < 0) amountAt = e.PayloadNames.IndexOf("AllocationAmount");
        if (typeAt < 0 || amountAt < 0) return;
        var type = e.Payload![typeAt] as string ?? "?";
        long amount = Convert.ToInt64(e.Payload[amountAt]);
        BytesByType.AddOrUpdate(type, amount, (_, v) => v + amount);
    }
}
