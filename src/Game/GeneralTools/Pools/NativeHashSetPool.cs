using Zoo.Engine;

namespace GeneralTools;

/// <summary>
/// Reusable hash sets, one first-in first-out queue per element type and host (see <see cref="ContainerQueue{TContainer}"/>
/// and <see cref="ListPool{TPool, T}"/>).
/// </summary>
public static class NativeHashSetPool<T>
{
    private static readonly HostLocal<ContainerQueue<HashSet<T>>> _pooledArrays = new(static () => new(CreateArray, static array => array.Clear()));

    /// <summary>Number of free containers (diagnostics and tests).</summary>
    public static int FreeCount => _pooledArrays.Current.Count;

    /// <summary>A free container; <paramref name="lenght"/> is the capacity of a new one when none is free.</summary>
    public static HashSet<T> ClaimArray(int lenght) => _pooledArrays.Current.Claim(lenght);

    /// <summary>Clears <paramref name="array"/> and queues it for reuse. Release each claimed container once.</summary>
    public static void ReleaseArray(HashSet<T> array) => _pooledArrays.Current.Release(array);

    /// <summary>Drops every free container; claimed ones are not touched.</summary>
    public static void Dispose() => _pooledArrays.Current.Clear();

    private static HashSet<T> CreateArray(int lenght) => new(Math.Max(0, lenght));
}
