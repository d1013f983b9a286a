namespace GeneralTools;

/// <summary>
/// Reusable plain lists kept inside other containers (the per-area detected lists), one first-in first-out queue per element type. A claim takes the container released longest
/// ago (creating one only when the queue is empty); a release clears the container, keeping its capacity. The pool
/// never trims, so it holds at most as many containers as were ever claimed at once.
/// </summary>
public static class UnsafeListPool<T>
{
    private static readonly Queue<List<T>> _pooledArrays = new();
    private static readonly Lock Gate = new();

    /// <summary>Number of free containers (diagnostics and tests).</summary>
    public static int FreeCount
    {
        get
        {
            lock (Gate)
            {
                return _pooledArrays.Count;
            }
        }
    }

    /// <summary>A free container; <paramref name="lenght"/> is the capacity of a new one when none is free.</summary>
    public static List<T> ClaimArray(int lenght)
    {
        lock (Gate)
        {
            if (_pooledArrays.Count == 0)
            {
                CreateArray(lenght);
            }

            return _pooledArrays.Dequeue();
        }
    }

    /// <summary>Clears <paramref name="array"/> and queues it for reuse. Release each claimed container once.</summary>
    public static void ReleaseArray(List<T> array)
    {
        if (array is null)
        {
            return;
        }

        array.Clear();
        lock (Gate)
        {
            _pooledArrays.Enqueue(array);
        }
    }

    /// <summary>Drops every free container; claimed ones are not touched.</summary>
    public static void Dispose()
    {
        lock (Gate)
        {
            _pooledArrays.Clear();
        }
    }

    private static void CreateArray(int lenght) => _pooledArrays.Enqueue(new List<T>(Math.Max(0, lenght)));
}
