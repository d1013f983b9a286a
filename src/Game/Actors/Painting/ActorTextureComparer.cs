using Veltrane.TexturePainter;
using Zoo.Engine;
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
    private ActorCalculateDifferencesDeltaJob? _job;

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

    protected override JobHandle ScheduleCompareTextures(byte[] currentTexture, byte[] target)
    {
        _job ??= new ActorCalculateDifferencesDeltaJob(currentTexture, target, _channelOffset, length);
        return _job.Schedule(currentTexture, target);
    }

    protected override float CompletedSimilarity() => _job is { } job ? CalculateSimilarity(job.Total(), length) : 0f;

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
