using Zoo.Engine;

namespace Veltrane.Actors;

/// <summary>
/// Sums, over pixels in batches of <see cref="BatchPixels"/>, the absolute difference of the painted byte
/// (pixel × 4 + max(offset, 0)) and the mask byte (the pixel itself for a negative offset, else pixel × 4 + offset);
/// each batch adds into its own slot on a worker, and <see cref="Total"/> adds the slots once the job is done.
/// One instance serves every comparison of its comparer, so a comparison allocates nothing.
/// </summary>
public sealed class ActorCalculateDifferencesDeltaJob
{
    public const int BatchPixels = 16384;

    public byte[] currentTexture;
    public byte[] targetTexture;
    public readonly int channelOffset;

    private readonly int _length;
    private readonly long[] _slots;
    private readonly Action<int, int> _body;

    public ActorCalculateDifferencesDeltaJob(byte[] currentTexture, byte[] targetTexture, int channelOffset, int length)
    {
        this.currentTexture = currentTexture;
        this.targetTexture = targetTexture;
        this.channelOffset = channelOffset;
        _length = Math.Max(0, length);
        _slots = new long[(_length + BatchPixels - 1) / BatchPixels];
        _body = RunBatch;
    }

    /// <summary>Starts a comparison of these bytes on the workers.</summary>
    public JobHandle Schedule(byte[] current, byte[] target)
    {
        currentTexture = current;
        targetTexture = target;
        Array.Clear(_slots);
        return Jobs.ScheduleBatch(_length, BatchPixels, _body);
    }

    /// <summary>Runs a whole comparison on the calling thread and returns its sum.</summary>
    public long Run()
    {
        Schedule(currentTexture, targetTexture).Complete();
        return Total();
    }

    /// <summary>The sum of the latest comparison (once its handle is done).</summary>
    public long Total()
    {
        long total = 0;
        foreach (var slot in _slots)
        {
            total += slot;
        }

        return total;
    }

    private void RunBatch(int start, int count)
    {
        var paintOffset = Math.Max(channelOffset, 0);
        var current = currentTexture;
        var target = targetTexture;
        long sum = 0;
        for (var i = start; i < start + count; i++)
        {
            var paint = current[i * 4 + paintOffset];
            var mask = target[channelOffset < 0 ? i : i * 4 + channelOffset];
            sum += Math.Abs(paint - mask);
        }

        _slots[start / BatchPixels] = sum;
    }
}
