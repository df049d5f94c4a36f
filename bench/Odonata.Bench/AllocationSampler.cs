using System.Diagnostics.Tracing;

namespace Odonata.Bench;

/// <summary>
/// The runtime's allocation ticks (one per ~100 KB allocated) by type name: where a run's bytes
/// go, without a profiler. Counts are samples, so only their proportions mean anything.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> _bytes = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public bool On { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        // GC keyword (1) at verbose level carries the allocation ticks.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        var i = e.PayloadNames!.IndexOf("TypeName");
        var amount = e.PayloadNames.IndexOf("AllocationAmount64");
        if (i < 0) return;
        var name = e.Payload[i] as string ?? "?";
        var bytes = amount >= 0 ? Convert.ToInt64(e.Payload[amount], System.Globalization.CultureInfo.InvariantCulture) : 100_000;
        lock (_gate) _bytes[name] = _bytes.GetValueOrDefault(name) + bytes;
    }

    public IEnumerable<(string Type, long Bytes)> Top(int n)
    {
        lock (_gate) return _bytes.OrderByDescending(kv => kv.Value).Take(n).Select(kv => (kv.Key, kv.Value)).ToList();
    }
}
