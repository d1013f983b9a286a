using Veltrane.TexturePainter;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>
/// The similarity of a paint layer to its mask: one minus the mean absolute difference of the layer's compared
/// byte and the mask's, measured on worker threads from a copy of the layer's pixels.
/// </summary>
public class ActorTextureComparer : BaseTextureComparer
{
    private readonly ComparableChannel _compareChannel;
    private readonly int _channelOffset;
    private readonly float _maxSimilarity;

    public ActorTextureComparer(Texture2D targetTexture, Texture2D currentRenderTexture, ComparableChannel compareChannel, float maxSimilarity)
        : base(CheckFormat(targetTexture), currentRenderTexture)
    {
        _compareChannel = compareChannel;
        _channelOffset = (int)compareChannel - 1;
        _maxSimilarity = maxSimilarity;
        if (currentRenderTexture.Format != TextureFormat.RGBA32)
        {
            throw new ArgumentException("The painted texture (" + currentRenderTexture.Name + ") must have four 8-bit channels");
        }
    }

    public ComparableChannel CompareChannel => _compareChannel;

    public override float Similarity => _maxSimilarity > 0 ? Math.Clamp(similarity / _maxSimilarity, 0f, 1f) : 0f;

    /// <summary>1 for identical bytes, 0 when every pixel differs by 255.</summary>
    public static float CalculateSimilarity(long differenceSum, int length) => length <= 0 ? 0f : 1f - (float)((double)differenceSum / length / 255.0);

    protected override Task<float> ScheduleCompareTextures(byte[] currentTexture, byte[] target) => Task.Run(() =>
    {
        var job = new ActorCalculateDifferencesDeltaJob(currentTexture, target, _channelOffset);
        return CalculateSimilarity(job.Run(length), length);
    });

    private static Texture2D CheckFormat(Texture2D target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var single = target.Format is TextureFormat.R8 or TextureFormat.Alpha8;
        if (!single && target.Format != TextureFormat.RGBA32)
        {
            throw new ArgumentException("The texture provided for comparison (" + target.Name
                + ") must be an 8-bit uncompressed texture with one or four channels, without mipmaps");
        }

        return target;
    }
}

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
