namespace GeneralTools;

/// <summary>Reusable growable lists (the previous detections of the distance checks), one queue per element type.</summary>
public sealed class NativeListPool<T> : ListPool<NativeListPool<T>, T>
{
    private NativeListPool()
    {
    }
}
