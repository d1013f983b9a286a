using System.Diagnostics;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.Input;

namespace Zoo.Bench;

/// <summary>The headless simulation of the whole zoo scene: median milliseconds per frame (budget 4 ms).</summary>
internal sealed class ZooBench : IBenchmark
{
    private const int WarmUp = 120;
    private const int Frames = 600;

    public string Name => "zoo";

    public void Run(TextWriter output)
    {
        using var host = new HeadlessHost();
        var input = InputSystem.Of(host.Host);
        SceneCatalog.RegisterAll(host.Host.Scenes);
        host.Host.Scenes.LoadScene(SceneCatalog.ZooIndex);
        for (var i = 0; i < WarmUp; i++)
        {
            input.Update();
            host.StepFrame();
        }

        var samples = TimeFrames(host, input, Frames);
        output.WriteLine($"zoo: {Stats.Median(samples):F3} ms per frame (headless, median of {Frames})");
    }

    /// <summary>Steps <paramref name="frames"/> frames with input, each timed in milliseconds.</summary>
    internal static double[] TimeFrames(HeadlessHost host, InputSystem input, int frames)
    {
        var samples = new double[frames];
        var sw = new Stopwatch();
        for (var f = 0; f < frames; f++)
        {
            sw.Restart();
            input.Update();
            host.StepFrame();
            sw.Stop();
            samples[f] = sw.Elapsed.TotalMilliseconds;
        }

        return samples;
    }
}
