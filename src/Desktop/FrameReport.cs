using System.Diagnostics;
using Zoo.Engine;

namespace Zoo.Desktop;

/// <summary>
/// Writes the window's frame budget to the log once a minute: frames and their average and worst time, the host
/// step's average and its stage split (averages per frame), the draw calls of the latest frame and the garbage
/// collections of the run so far.
/// </summary>
internal sealed class FrameReport(GameHost host, TimeSpan interval)
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _frames;
    private double _frameTotal;
    private double _worstFrame;
    private double _stepTotal;

    /// <summary>Counts one frame of <paramref name="frameSeconds"/> (window time) and logs when the interval is over.</summary>
    public void Frame(double frameSeconds, int drawCalls)
    {
        var ms = frameSeconds * 1000.0;
        _frames++;
        _frameTotal += ms;
        _worstFrame = Math.Max(_worstFrame, ms);
        _stepTotal += host.Timings.PassMilliseconds;
        if (_clock.Elapsed < interval)
        {
            return;
        }

        Log.Info($"[Frame] {_frames} frames in {_clock.Elapsed.TotalSeconds:0} s: frame {_frameTotal / _frames:0.00} ms average, " +
            $"{_worstFrame:0.0} ms worst; host step {_stepTotal / _frames:0.000} ms ({host.Timings.Describe()}); draw calls {drawCalls}; " +
            $"collections since start {GC.CollectionCount(0)} gen0, {GC.CollectionCount(1)} gen1, {GC.CollectionCount(2)} gen2");
        _clock.Restart();
        _frames = 0;
        _frameTotal = 0;
        _worstFrame = 0;
        _stepTotal = 0;
        host.Timings.ResetTotals();
    }
}
