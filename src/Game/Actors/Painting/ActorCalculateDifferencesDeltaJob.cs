using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>
/// Sums, over pixels in batches of 256, the absolute difference of the painted byte (pixel × 4 + max(offset, 0))
/// and the mask byte (the pixel itself for a negative offset, else pixel × 4 + offset); each worker adds into its
/// own slot, the slots are added once all batches are done.
/// </summary>
public sealed class ActorCalculateDifferencesDeltaJob(byte[] currentTexture, byte[] targetTexture, int channelOffset)
{
    public readonly byte[] currentTexture = currentTexture;
    public readonly byte[] targetTexture = targetTexture;
    public readonly int channelOffset = channelOffset;

    public long Run(int length)
    {
        long total = 0;
        var paintOffset = Math.Max(channelOffset, 0);
        Parallel.For(0, (length + 255) / 256, () => 0L, (batch, _, counter) =>
        {
            var end = Math.Min(length, (batch + 1) * 256);
            for (var i = batch * 256; i < end; i++)
            {
                var paint = currentTexture[i * 4 + paintOffset];
                var mask = targetTexture[channelOffset < 0 ? i : i * 4 + channelOffset];
                counter += Math.Abs(paint - mask);
            }

            return counter;
        }, counter => Interlocked.Add(ref total, counter));
        return total;
    }
}
