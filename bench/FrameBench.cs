/*
 * Times HeadlessHost.StepFrame over 1,000 objects carrying ten Ticker components each, whose
 * update only increments a counter, so the loop's own overhead dominates the result.
 */
using Zoo.Engine;

namespace Zoo.Bench;

/// <summary>Cost of the frame loop itself: 10,000 components with a per-frame step on a headless host.</summary>
internal sealed class FrameBench : IBenchmark
{
    private const int Components = 10_000;
    private const int Frames = 600;

    public string Name => "frame";

    public void Run(TextWriter output)
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < Components / 10; i++)
        {
            var obj = host.CreateObject("o" + i);
            for (var j = 0; j < 10; j++)
            {
                obj.AddComponent<Ticker>();
            }
        }

        var result = Steady.Measure(output, Frames, host.StepFrame);
        // The measured times are in milliseconds, so 1e6 turns them into nanoseconds before the
        // division by component: 0.1 ms over 10,000 components prints 10.0 ns.
        output.WriteLine($"frame: {result.Median * 1e6 / Components:F1} ns per component per frame median, p95 {result.P95 * 1e6 / Components:F1} ns; {result.Alloc("frame")}");
    }

    private sealed class Ticker : Component
    {
        private int _ticks;

        protected override void OnUpdate() => _ticks++;
    }
}
