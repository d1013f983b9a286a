using System.Diagnostics;
using Zoo.Engine;
using Zoo.Engine.Raylib;

namespace Zoo.Bench;

/// <summary>The frame loop of the benches that draw in a window: each frame stepped and drawn, timed and its bytes counted.</summary>
internal static class RenderFrames
{
    /// <summary>
    /// Runs <paramref name="frames"/> frames of 1/60 s, adding each frame's milliseconds to <paramref name="samples"/>
    /// and the bytes this thread allocated in it to <paramref name="bytes"/> (either may be null), and returns the
    /// last frame's draw calls.
    /// </summary>
    public static int Run(GameHost host, RaylibBackend backend, int frames, List<double>? samples, List<double>? bytes = null)
    {
        var sw = new Stopwatch();
        for (var f = 0; f < frames; f++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            backend.BeginFrame();
            host.Step(1f / 60f);
            backend.EndFrame();
            sw.Stop();
            samples?.Add(sw.Elapsed.TotalMilliseconds);
            bytes?.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return backend.DrawCalls;
    }
}
