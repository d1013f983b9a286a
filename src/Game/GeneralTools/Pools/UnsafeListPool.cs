namespace GeneralTools;

/// <summary>Reusable plain lists kept inside other containers (the per-area detected lists), one queue per element type.</summary>
public sealed class UnsafeListPool<T> : ListPool<UnsafeListPool<T>, T>
{
    private UnsafeListPool()
    {
    }
}
