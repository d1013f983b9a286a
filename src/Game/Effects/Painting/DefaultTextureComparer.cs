/*
 * Compares a painted canvas with a mask, one byte per pixel from a chosen channel of each. The
 * constructor checks both layouts and counts the mask pixels that matter; after that the base
 * class's Update drives everything. It calls ScheduleCompareTextures to start Compare on a worker,
 * then CompletedSimilarity once the handle is done. The buffers go to the worker and the count
 * comes back through fields, which works because the base runs one comparison at a time.
 */
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.TexturePainter;

/// <summary>
/// The share of the mask's non-empty pixels (mask byte above 10) whose painted byte reaches the mask's, divided
/// by <see cref="_maxSimilarity"/> and clamped to [0, 1]. A mask without non-empty pixels measures 0.
/// </summary>
public sealed class DefaultTextureComparer : BaseTextureComparer
{
    private const byte EmptyBelowOrAt = 10;

    private readonly ComparableChannel _compareChannelTarget;
    private readonly ComparableChannel _compareChannelCurrent;
    /// <summary>
    /// Byte offset within a pixel, -1 for a single channel. With G the offset is 1, so pixel 3 is
    /// read at byte 3 × 4 + 1 = 13.
    /// </summary>
    private readonly int _channelOffsetTarget;
    private readonly int _channelOffsetCurrent;
    private readonly float _maxSimilarity;
    private readonly int _nonEmptyPixelsCount;
    private byte[]? _current;
    private byte[]? _target;
    private Action? _compare;
    /// <summary>
    /// Written by the worker and read on the main thread only after the job's handle completes.
    /// </summary>
    private int _covered;

    public DefaultTextureComparer(Texture2D targetTexture, Texture2D currentRenderTexture, ComparableChannel compareChannelTarget,
        ComparableChannel compareChanelCurrent, float maxSimilarity)
        : base(targetTexture, currentRenderTexture)
    {
        _compareChannelTarget = compareChannelTarget;
        _compareChannelCurrent = compareChanelCurrent;
        _channelOffsetTarget = ComparerUtils.CalculateOffset(compareChannelTarget);
        _channelOffsetCurrent = ComparerUtils.CalculateOffset(compareChanelCurrent);
        _maxSimilarity = maxSimilarity;
        // Clearing initialized makes the base's Update return at once, so a wrong layout never
        // reaches the indexing in Compare and the similarity stays 0.
        if (!CheckLayout(targetTexture, compareChannelTarget) || !CheckLayout(currentRenderTexture, compareChanelCurrent))
        {
            initialized = false;
            return;
        }

        // Counted once, since the mask bytes are taken at construction. When the sizes differ the
        // base leaves length at 0, so this counts nothing.
        _nonEmptyPixelsCount = Count(length, i => targetTextureData[ComparerUtils.CalculatePixelIndex(i, _channelOffsetTarget)] > EmptyBelowOrAt);
    }

    public int NonEmptyPixelsCount => _nonEmptyPixelsCount;

    public (ComparableChannel Target, ComparableChannel Current) Channels => (_compareChannelTarget, _compareChannelCurrent);

    /// <summary>
    /// Rescales so that _maxSimilarity counts as full coverage: 90 of 200 pixels is 0.45 raw, and
    /// with a maximum of 0.9 reads as 0.5. A maximum of zero or less gives 0 instead of dividing by
    /// it.
    /// </summary>
    public override float Similarity => _maxSimilarity > 0 ? Math.Clamp(similarity / _maxSimilarity, 0f, 1f) : 0f;

    /// <summary>The raw share of covered mask pixels (0 for an empty mask).</summary>
    public static float CalculateSimilarity(int covered, int nonEmpty) => nonEmpty == 0 ? 0f : Math.Min((float)covered / nonEmpty, 1f);

    protected override JobHandle ScheduleCompareTextures(byte[] currentTexture, byte[] target)
    {
        (_current, _target) = (currentTexture, target);
        // The delegate is kept, so later comparisons reuse it.
        _compare ??= Compare;
        return Jobs.Schedule(_compare);
    }

    protected override float CompletedSimilarity() => CalculateSimilarity(_covered, _nonEmptyPixelsCount);

    // One comparison on a worker: the covered mask pixels into _covered.
    private void Compare()
    {
        var current = _current!;
        var target = _target!;
        var covered = 0;
        for (var i = 0; i < length; i++)
        {
            var t = target[ComparerUtils.CalculatePixelIndex(i, _channelOffsetTarget)];
            // Must use the same threshold as the constructor's count, or the share would no longer
            // be covered pixels over counted pixels.
            if (t > EmptyBelowOrAt && current[ComparerUtils.CalculatePixelIndex(i, _channelOffsetCurrent)] >= t)
            {
                covered++;
            }
        }

        _covered = covered;
    }

    // Pixels for which the test holds, counted in batches of 256 on worker threads.
    private static int Count(int pixels, Func<int, bool> test)
    {
        var total = 0;
        // Rounds up to whole batches: 600 pixels make 3, the last covering 512 to 599. Each thread
        // sums locally and adds to the shared total once at its end.
        Parallel.For(0, (pixels + 255) / 256, () => 0, (batch, _, sum) =>
        {
            var end = Math.Min(pixels, (batch + 1) * 256);
            for (var i = batch * 256; i < end; i++)
            {
                if (test(i))
                {
                    sum++;
                }
            }

            return sum;
        }, sum => Interlocked.Add(ref total, sum));
        return total;
    }

    private static bool CheckLayout(Texture2D texture, ComparableChannel channel)
    {
        var single = Texture2D.BytesPerPixel(texture.Format) == 1;
        // Valid when both sides agree: one byte per pixel with SingleChannel, or more with one of
        // R, G, B, A.
        if (single == (channel == ComparableChannel.SingleChannel))
        {
            return true;
        }

        global::Zoo.Engine.Log.Error($"[TexturePainter] {texture} has {(single ? "one byte" : "four bytes")} per pixel, which channel {channel} does not read; nothing is compared.");
        return false;
    }
}
