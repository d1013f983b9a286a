using Zoo.Engine;

namespace GeneralTools;

/// <summary>
/// The one implementation behind the list pools: reusable growable lists, one first-in first-out queue per pool,
/// element type and host (see <see cref="ContainerQueue{TContainer}"/>): the static members use the queue of the
/// host running on the calling thread, so two games in one process never hand each other a list.
/// </summary>
public abstract class ListPool<TPool, T>
    where TPool : ListPool<TPool, T>
{
    private static readonly HostLocal<ContainerQueue<List<T>>> _pooledArrays = new(static () => new(CreateArray, static array => array.Clear()));

    private protected ListPool()
    {
    }

    /// <summary>Number of free containers (diagnostics and tests).</summary>
    public static int FreeCount => _pooledArrays.Current.Count;

    /// <summary>A free container; <paramref name="lenght"/> is the capacity of a new one when none is free.</summary>
    public static List<T> ClaimArray(int lenght) => _pooledArrays.Current.Claim(lenght);

    /// <summary>Clears <paramref name="array"/> and queues it for reuse. Release each claimed container once.</summary>
    public static void ReleaseArray(List<T> array) => _pooledArrays.Current.Release(array);

    /// <summary>Drops every free container; claimed ones are not touched.</summary>
    public static void Dispose() => _pooledArrays.Current.Clear();

    private static List<T> CreateArray(int lenght) => new(Math.Max(0, lenght));
}
