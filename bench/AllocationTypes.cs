using System.Diagnostics.Tracing;

namespace Zoo.Bench;

/// <summary>
/// Samples the runtime's allocation ticks (one event about every 100 KB allocated on any thread) and counts them
/// by type, so a bench can say which types its bytes go to. On with <c>ZOO_ALLOC_TYPES=1</c>; off, it does nothing.
/// </summary>
internal sealed class AllocationTypes : EventListener
{
    private readonly List<(DateTime At, string Type, long Bytes)> _ticks = new();
    private readonly List<(DateTime From, DateTime To)> _windows = new();
    private DateTime _from;

    /// <summary>With <c>ZOO_ALLOC_FIRST=1</c> a bench samples its first uses instead of its steady repeats.</summary>
    public static bool FirstUses => Environment.GetEnvironmentVariable("ZOO_ALLOC_FIRST") == "1";

    public static AllocationTypes? StartIfAsked() =>
        Environment.GetEnvironmentVariable("ZOO_ALLOC_TYPES") == "1" ? new AllocationTypes() : null;

    /// <summary>
    /// Opens or closes a window of time whose ticks count (the events arrive later, on another thread, with the
    /// time they were raised).
    /// </summary>
    public bool Sampling
    {
        set
        {
            var now = DateTime.UtcNow;
            lock (_ticks)
            {
                if (value)
                {
                    _from = now;
                }
                else if (_from != default)
                {
                    _windows.Add((_from, now));
                    _from = default;
                }
            }
        }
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
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null)
        {
            return;
        }

        var name = e.PayloadNames?.IndexOf("TypeName") is int i and >= 0 ? e.Payload[i] as string ?? "?" : "?";
        var amount = e.PayloadNames?.IndexOf("AllocationAmount64") is int k and >= 0 ? Convert.ToInt64(e.Payload[k]) : 100_000;
        lock (_ticks)
        {
            _ticks.Add((e.TimeStamp.ToUniversalTime(), name, amount));
        }
    }

    public void Print(TextWriter output, string label)
    {
        Thread.Sleep(500);
        lock (_ticks)
        {
            var bytesByType = new Dictionary<string, long>();
            foreach (var tick in _ticks)
            {
                if (_windows.Exists(w => tick.At >= w.From && tick.At <= w.To))
                {
                    bytesByType[tick.Type] = bytesByType.GetValueOrDefault(tick.Type) + tick.Bytes;
                }
            }

            var total = bytesByType.Values.Sum();
            output.WriteLine($"{label}.types: {total / 100_000} ticks of about 100 KB in the sampled windows");
            foreach (var (name, bytes) in bytesByType.OrderByDescending(p => p.Value).Take(40))
            {
                output.WriteLine($"{label}.types: {bytes * 100.0 / Math.Max(1, total),5:F1} % {name}");
            }
        }
    }
}
