using System.Diagnostics;
using Zoo.Content.Scenes;
using Zoo.Engine;

namespace Zoo.Bench;

/// <summary>
/// Cost of loading the zoo, headless: the main-thread time and bytes from the load request to the end of the zoo's
/// first frame, for the process's first load and for later ones (everything compiled by then; median of the rest).
/// Target: a second load within 100 ms.
/// </summary>
internal sealed class LoadBench : IBenchmark
{
    private const int Loads = 8;

    public string Name => "load";

    public void Run(TextWriter output)
    {
        var count = BenchOutput.IsSmoke(output) ? 2 : Loads;
        var times = new double[count];
        var bytes = new double[count];
        for (var i = 0; i < count; i++)
        {
            using var host = new HeadlessHost();
            SceneCatalog.RegisterAll(host.Host.Scenes);
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Host.Scenes.LoadScene(SceneCatalog.ZooIndex);
            host.StepFrame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - allocated;
        }

        var later = times.Skip(1).ToArray();
        var laterBytes = bytes.Skip(1).ToArray();
        output.WriteLine($"load: first {times[0]:F0} ms {bytes[0] / (1024 * 1024):F1} MB, later {Stats.Median(later):F0} ms {Stats.Median(laterBytes) / (1024 * 1024):F1} MB (median of {later.Length}; load request to the end of the zoo's first frame, headless, main thread)");
    }
}
