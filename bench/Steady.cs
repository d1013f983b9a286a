using System.Diagnostics;

namespace Zoo.Bench;

/// <summary>
/// Steady-state measuring: warm up until tiered compilation has settled (at least <see cref="MinimumWarmUp"/>, then
/// until successive windows stop improving, at most <see cref="MaximumWarmUp"/>), then time each iteration and count
/// the bytes allocated, on the calling thread and on all threads.
/// </summary>
internal static class Steady
{
    public static readonly TimeSpan MinimumWarmUp = TimeSpan.FromSeconds(3);
    public static readonly TimeSpan MaximumWarmUp = TimeSpan.FromSeconds(10);
    private const int WindowIterations = 50;

    /// <summary>Runs <paramref name="iteration"/> until it is as fast as it gets.</summary>
    public static void WarmUp(TextWriter output, Action iteration)
    {
        if (BenchOutput.IsSmoke(output))
        {
            iteration();
            return;
        }

        var clock = Stopwatch.StartNew();
        var best = double.MaxValue;
        var stale = 0;
        var window = new double[WindowIterations];
        while (clock.Elapsed < MaximumWarmUp)
        {
            for (var i = 0; i < window.Length; i++)
            {
                var start = Stopwatch.GetTimestamp();
                iteration();
                window[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            var median = Stats.Median(window);
            if (median < best * 0.98)
            {
                best = median;
                stale = 0;
            }
            else
            {
                stale++;
            }

            if (clock.Elapsed >= MinimumWarmUp && stale >= 3)
            {
                return;
            }
        }
    }

    /// <summary><paramref name="count"/> samples, or two in a smoke run.</summary>
    public static int Samples(TextWriter output, int count) => BenchOutput.IsSmoke(output) ? 2 : count;

    /// <summary>
    /// Warms up, runs <paramref name="beforeSampling"/> (to reset counters), then times <paramref name="count"/>
    /// iterations (milliseconds each) with their allocations.
    /// </summary>
    public static Measurement Measure(TextWriter output, int count, Action iteration, Action? beforeSampling = null)
    {
        WarmUp(output, iteration);
        beforeSampling?.Invoke();
        count = Samples(output, count);
        var samples = new double[count];
        var allocation = Allocation.Start();
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            iteration();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        return new Measurement(samples, allocation.PerIteration(count));
    }
}

/// <summary>Milliseconds per iteration and bytes allocated per iteration.</summary>
internal sealed class Measurement(double[] samples, (double Thread, double All) bytes)
{
    public double[] Samples { get; } = samples;

    public double Median { get; } = Stats.Median(samples);

    public double P95 { get; } = Stats.Percentile(samples, 0.95);

    /// <summary>Bytes allocated per iteration on the measuring thread.</summary>
    public double ThreadBytes { get; } = bytes.Thread;

    /// <summary>Bytes allocated per iteration on all threads (workers included).</summary>
    public double AllBytes { get; } = bytes.All;

    /// <summary>"alloc: N B/{unit} (main thread), M B/{unit} all threads".</summary>
    public string Alloc(string unit) => $"alloc: {ThreadBytes:F0} B/{unit} (main thread), {AllBytes:F0} B/{unit} all threads";
}

/// <summary>Bytes allocated from a starting point, on the calling thread and on all threads.</summary>
internal readonly struct Allocation
{
    private readonly long _thread;
    private readonly long _all;

    private Allocation(long thread, long all)
    {
        _thread = thread;
        _all = all;
    }

    public static Allocation Start() => new(GC.GetAllocatedBytesForCurrentThread(), GC.GetTotalAllocatedBytes(precise: true));

    public (double Thread, double All) PerIteration(int iterations) =>
        ((GC.GetAllocatedBytesForCurrentThread() - _thread) / (double)Math.Max(1, iterations),
         (GC.GetTotalAllocatedBytes(precise: true) - _all) / (double)Math.Max(1, iterations));
}
