using System.Diagnostics.Tracing;

namespace Zoo.Bench;

/// <summary>
/// Samples the runtime's allocation ticks (one event about every 100 KB allocated on any thread) and counts them
/// by type, so a bench can say which types its bytes go to. On with <c>ZOO_ALLOC_TYPES=1</c>; off, it does nothing.
/// </summary>
internal sealed class AllocationTypes : EventListener
{
    private readonly Dictionary<string, long> _bytes = new();
    private volatile bool _sampling;

    public static AllocationTypes? StartIfAsked() =>
        Environment.GetEnvironmentVariable("ZOO_ALLOC_TYPES") == "1" ? new AllocationTypes() : null;

    public bool Sampling
    {
        set => _sampling = value;
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_sampling || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null)
        {
            return;
        }

        var name = e.PayloadNames?.IndexOf("TypeName") is int i and >= 0 ? e.Payload[i] as string ?? "?" : "?";
        var amount = e.PayloadNames?.IndexOf("AllocationAmount64") is int k and >= 0 ? Convert.ToInt64(e.Payload[k]) : 100_000;
        lock (_bytes)
        {
            _bytes[name] = _bytes.GetValueOrDefault(name) + amount;
        }
    }

    public void Print(TextWriter output, string label)
    {
        lock (_bytes)
        {
            var total = _bytes.Values.Sum();
            foreach (var (name, bytes) in _bytes.OrderByDescending(p => p.Value).Take(40))
            {
                output.WriteLine($"{label}.types: {bytes * 100.0 / Math.Max(1, total),5:F1} % {name}");
            }
        }
    }
}
