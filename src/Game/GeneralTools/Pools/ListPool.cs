namespace GeneralTools;

/// <summary>
/// The one implementation behind the list pools: reusable growable lists, one first-in first-out queue per pool and
/// element type (see <see cref="ContainerQueue{TContainer}"/>).
/// </summary>
public abstract class ListPool<TPool, T>
    where TPool : ListPool<TPool, T>
{
    private static readonly ContainerQueue<List<T>> _pooledArrays = new(CreateArray, static array => array.Clear());

    private protected ListPool()
    {
    }

    /// <summary>Number of free containers (diagnostics and tests).</summary>
    public static int FreeCount => _pooledArrays.Count;

    /// <summary>A free container; <paramref name="lenght"/> is the capacity of a new one when none is free.</summary>
    public static List<T> ClaimArray(int lenght) => _pooledArrays.Claim(lenght);

    /// <summary>Clears <paramref name="array"/> and queues it for reuse. Release each claimed container once.</summary>
    public static void ReleaseArray(List<T> array) => _pooledArrays.Release(array);

    /// <summary>Drops every free container; claimed ones are not touched.</summary>
    public static void Dispose() => _pooledArrays.Clear();

    private static List<T> CreateArray(int lenght) => new(Math.Max(0, lenght));
}
