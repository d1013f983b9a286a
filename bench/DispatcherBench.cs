using System.Diagnostics;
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
        output.WriteLine($"dispatcher: {Measure(highPriority: true):F1} ns per call ({Calls} high-priority calls)");
        output.WriteLine($"dispatcher-low-priority: {Measure(highPriority: false):F1} ns per call ({Calls} low-priority calls, budget measured around each)");
    }

    private static double Measure(bool highPriority)
    {
        using var host = new HeadlessHost();
        host.LoadScene("bench", _ => { });
        var obj = host.CreateObject("dispatcher");
        obj.SetActive(false);
        var service = obj.AddComponent<PersistentUpdateService>();
        service.maxRegularUpdateCount = Calls;
        service._maxUpdatePerFrame = 1f;
        obj.SetActive(true);

        var sink = new Counter();
        for (var i = 0; i < Calls; i++)
        {
            service.RegisterUpdate(PersistentUpdateType.Regular, sink.Tick, service.CreateUpdateHandle(sink), highPriority);
        }

        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1)
        {
            service.RunPass(PersistentUpdateType.Regular);
        }

        var samples = new double[Passes];
        var sw = new Stopwatch();
        for (var p = 0; p < Passes; p++)
        {
            sw.Restart();
            service.RunPass(PersistentUpdateType.Regular);
            sw.Stop();
            samples[p] = sw.Elapsed.TotalNanoseconds / Calls;
        }

        return Stats.Median(samples);
    }

    private sealed class Counter
    {
        private float _total;

        public void Tick(float delta) => _total += delta;
    }
}
