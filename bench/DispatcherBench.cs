/*
 * Measures one dispatcher pass twice, first with all calls registered as high priority and then as
 * low. Measure builds a new host and service for each case, so registrations from the first never
 * reach the second.
 */
using GeneralTools;
using Zoo.Engine;

namespace Zoo.Bench;

/// <summary>Cost per call of the update dispatcher's pass with 10,000 registered calls.</summary>
internal sealed class DispatcherBench : IBenchmark
{
    private const int Calls = 10_000;
    private const int Passes = 400;

    public string Name => "dispatcher";

    public void Run(TextWriter output)
    {
        var high = Measure(output, highPriority: true);
        output.WriteLine($"dispatcher: {high.Median:F1} ns per call median, p95 {high.P95:F1} ns ({Calls} high-priority calls); alloc: {high.Bytes:F0} B/pass");
        var low = Measure(output, highPriority: false);
        output.WriteLine($"dispatcher-low-priority: {low.Median:F1} ns per call median, p95 {low.P95:F1} ns ({Calls} low-priority calls, budget measured around each); alloc: {low.Bytes:F0} B/pass");
    }

    private static (double Median, double P95, double Bytes) Measure(TextWriter output, bool highPriority)
    {
        using var host = new HeadlessHost();
        host.LoadScene("bench", _ => { });
        var obj = host.CreateObject("dispatcher");
        // Kept inactive until both limits are set, so the service is activated with them in place.
        obj.SetActive(false);
        var service = obj.AddComponent<PersistentUpdateService>();
        // Matches the number of registrations, because the result is divided by Calls: a pass that
        // stopped early would make each call look too cheap.
        service.maxRegularUpdateCount = Calls;
        service._maxUpdatePerFrame = 1f;
        obj.SetActive(true);

        var sink = new Counter();
        for (var i = 0; i < Calls; i++)
        {
            service.RegisterUpdate(PersistentUpdateType.Regular, sink.Tick, service.CreateUpdateHandle(sink), highPriority);
        }

        var result = Steady.Measure(output, Passes, () => service.RunPass(PersistentUpdateType.Regular));
        // Milliseconds per pass become nanoseconds per call: 0.05 ms gives 0.05 * 1e6 / 10,000 = 5
        // ns. Bytes stay per pass.
        return (result.Median * 1e6 / Calls, result.P95 * 1e6 / Calls, result.AllBytes);
    }

    private sealed class Counter
    {
        private float _total;

        public void Tick(float delta) => _total += delta;
    }
}
