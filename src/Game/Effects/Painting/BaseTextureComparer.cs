using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.TexturePainter;

/// <summary>
/// Measures how much of a mask a paint canvas covers without stalling a frame: <see cref="Update"/> takes a copy
/// of the canvas (delivered at the next update, like a read-back), compares it on worker threads, and picks the
/// result up at a later update. A failed read-back is logged and asked for again.
/// </summary>
public abstract class BaseTextureComparer : IDisposable
{
    protected readonly Texture2D targetTexture;
    protected readonly Texture2D currentRenderTexture;
    protected readonly byte[] targetTextureData = [];
    protected readonly int length;
    protected bool performingTest;
    protected bool performingCompare;
    protected bool initialized;
    protected float similarity;
    protected JobHandle compareHandle;
    protected byte[]? latestPixelsData;
    private byte[]? _readback;
    private byte[]? _readBuffer;

    protected BaseTextureComparer(Texture2D targetTexture, Texture2D currentRenderTexture)
    {
        ArgumentNullException.ThrowIfNull(targetTexture);
        ArgumentNullException.ThrowIfNull(currentRenderTexture);
        if (targetTexture.MipCount != 1 || !targetTexture.IsReadable)
        {
            throw new ArgumentException("The texture provided for comparison (" + targetTexture.Name
                + ") must be an 8-bit uncompressed texture with one or four channels, without mipmaps");
        }

        this.targetTexture = targetTexture;
        this.currentRenderTexture = currentRenderTexture;
        if (targetTexture.Width != currentRenderTexture.Width || targetTexture.Height != currentRenderTexture.Height)
        {
            Log.Error($"[TexturePainter] The mask {targetTexture} and the painted texture {currentRenderTexture} differ in size; nothing is compared.");
            return;
        }

        length = targetTexture.Width * targetTexture.Height;
        targetTextureData = targetTexture.GetRawTextureData();

        // The read-back buffer is made with the comparer (a pooled character's at the pool's fill), not at its first read.
        _readBuffer = new byte[currentRenderTexture.GetRawTextureData().Length];
        initialized = true;
    }

    public bool IsInitialized => initialized;

    public virtual float Similarity => similarity;

    public virtual void Update()
    {
        if (!initialized)
        {
            return;
        }

        if (performingCompare && compareHandle.IsCompleted)
        {
            compareHandle.Complete();
            similarity = CompletedSimilarity();
            latestPixelsData = null;
            compareHandle = default;
            performingCompare = false;
            performingTest = false;
            return;
        }

        if (performingTest && !performingCompare)
        {
            OnRead(_readback);
            _readback = null;
            return;
        }

        if (!performingTest)
        {
            performingTest = true;
            _readback = Read();
        }
    }

    public void Dispose()
    {
        compareHandle.Complete();

        initialized = false;
        latestPixelsData = null;
        _readback = null;
        OnDispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Schedules the comparison of the painted bytes with the mask's on the workers (pooled jobs, so a comparison
    /// allocates nothing) and returns its handle; <see cref="CompletedSimilarity"/> reads the outcome once it is done.
    /// </summary>
    protected abstract JobHandle ScheduleCompareTextures(byte[] currentTexture, byte[] target);

    /// <summary>The similarity the completed comparison measured (main thread, after its handle is done).</summary>
    protected abstract float CompletedSimilarity();

    protected virtual void OnDispose()
    {
    }

    // The canvas as it is now, or null when it can no longer be read as the mask's size.
    private byte[]? Read()
    {
        if (currentRenderTexture.IsDestroyed || currentRenderTexture.Width != targetTexture.Width || currentRenderTexture.Height != targetTexture.Height)
        {
            return null;
        }

        // One buffer per comparer: a read happens only once the previous comparison is done with it.
        var pixels = currentRenderTexture.GetRawTextureData();
        if (_readBuffer == null || _readBuffer.Length != pixels.Length)
        {
            _readBuffer = new byte[pixels.Length];
        }

        pixels.AsSpan().CopyTo(_readBuffer);
        return _readBuffer;
    }

    private void OnRead(byte[]? data)
    {
        if (!initialized)
        {
            performingTest = false;
            return;
        }

        if (data == null)
        {
            Log.Error("Error while reading texture");
            performingTest = false;
            return;
        }

        latestPixelsData = data;
        compareHandle = ScheduleCompareTextures(latestPixelsData, targetTextureData);
        performingCompare = true;
    }
}
