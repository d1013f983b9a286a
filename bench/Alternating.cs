using System.Diagnostics;

namespace Zoo.Bench;

/// <summary>
/// A "with" and "without" comparison in one scene in one process: after warming up both ways, blocks of frames with
/// and without the thing measured alternate (the pair's order flips from pair to pair, so a drift of the machine's
/// load falls on both sides alike), and the answer is the median of the pairs' differences of block medians. Two
/// scenes measured one after the other differ by more than a small cost on a shared machine; neighbouring blocks
/// of one scene do not.
/// </summary>
internal static class Alternating
{
    public static Comparison Measure(TextWriter output, Action frame, Action<bool> set, int pairs = 16, int framesPerBlock = 90, int settleFrames = 15)
    {
        var smoke = BenchOutput.IsSmoke(output);
        if (smoke)
        {
            (pairs, framesPerBlock, settleFrames) = (1, 2, 0);
        }

        set(false);
        Steady.WarmUp(output, frame);
        set(true);
        Steady.WarmUp(output, frame);

        var differences = new double[pairs];
        var with = new List<double>(pairs * framesPerBlock);
        var without = new List<double>(pairs * framesPerBlock);
        var block = new double[framesPerBlock];
        var withBytes = (Thread: 0.0, All: 0.0);
        var withoutBytes = (Thread: 0.0, All: 0.0);
        for (var p = 0; p < pairs; p++)
        {
            var withMedian = 0.0;
            var withoutMedian = 0.0;
            for (var half = 0; half < 2; half++)
            {
                var on = (half == 0) == (p % 2 == 0);
                set(on);
                for (var i = 0; i < settleFrames; i++)
                {
                    frame();
                }

                var allocation = Allocation.Start();
                for (var i = 0; i < framesPerBlock; i++)
                {
                    var start = Stopwatch.GetTimestamp();
                    frame();
                    block[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }

                var bytes = allocation.PerIteration(framesPerBlock);
                var median = Stats.Median(block);
                if (on)
                {
                    withMedian = median;
                    with.AddRange(block);
                    withBytes = (withBytes.Thread + bytes.Thread / pairs, withBytes.All + bytes.All / pairs);
                }
                else
                {
                    withoutMedian = median;
                    without.AddRange(block);
                    withoutBytes = (withoutBytes.Thread + bytes.Thread / pairs, withoutBytes.All + bytes.All / pairs);
                }
            }

            differences[p] = withMedian - withoutMedian;
        }

        set(true);
        return new Comparison(Stats.Median(differences), Stats.Median(with), Stats.Median(without), withBytes, withoutBytes, pairs, framesPerBlock);
    }
}

/// <summary>The outcome of an alternating comparison: milliseconds per frame and bytes per frame (main thread, all threads).</summary>
internal sealed record Comparison(
    double Difference,
    double With,
    double Without,
    (double Thread, double All) WithBytes,
    (double Thread, double All) WithoutBytes,
    int Pairs,
    int FramesPerBlock)
{
    /// <summary>"{with} ms with, {without} ms without; N B (main thread) / M B (all threads) per frame with, ... without; median of P block pairs".</summary>
    public string Describe() =>
        $"{With:F3} ms with, {Without:F3} ms without; {WithBytes.Thread:F0} B (main thread) / {WithBytes.All:F0} B (all threads) per frame with, {WithoutBytes.Thread:F0} B / {WithoutBytes.All:F0} B without; median of {Pairs} alternating block pairs of {FramesPerBlock} frames in one zoo";
}
