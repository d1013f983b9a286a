namespace Zoo.Engine.Raylib;

/// <summary>
/// Counts a pass's frames and, every 120 of them, drops the batches no draw has used for 600 frames: their keys
/// hold meshes, materials and colours of things long gone (characters that left, an outline fading through colours).
/// </summary>
internal sealed class UnusedBatchPruner<TKey>
    where TKey : notnull
{
    private const int CheckEvery = 120;
    private const int DropAfterFrames = 600;

    private readonly List<TKey> _drop = new();

    /// <summary>The current frame, stamped on each batch a draw uses.</summary>
    public int Frame { get; private set; }

    public void BeginFrame(Dictionary<TKey, InstanceBatch> batches)
    {
        Frame++;
        if (Frame % CheckEvery != 0)
        {
            return;
        }

        foreach (var (key, batch) in batches)
        {
            if (Frame - batch.LastUsed > DropAfterFrames)
            {
                _drop.Add(key);
            }
        }

        foreach (var key in _drop)
        {
            batches.Remove(key);
        }

        _drop.Clear();
    }
}
