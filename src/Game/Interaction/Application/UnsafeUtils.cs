using System.Runtime.InteropServices;

namespace Interaction;

/// <summary>Gives worker jobs a view of an ordinary array without copying it.</summary>
public static class UnsafeUtils
{
    private static readonly object Gate = new();
    private static readonly HashSet<object> Pinned = new(ReferenceEqualityComparer.Instance);
    private static readonly List<GCHandle> Handles = new();

    /// <summary>
    /// A view of <paramref name="managedArray"/>'s own storage (no copy): writing through it changes the array. The
    /// storage is pinned in place and kept alive for the rest of the run.
    /// </summary>
    public static Memory<T> ConvertToNativeArrayGC<T>(T[]? managedArray) where T : unmanaged
    {
        if (managedArray == null || managedArray.Length == 0)
        {
            throw new ArgumentException("Managed array cannot be null or empty.", nameof(managedArray));
        }

        lock (Gate)
        {
            if (Pinned.Add(managedArray))
            {
                Handles.Add(GCHandle.Alloc(managedArray, GCHandleType.Pinned));
            }
        }

        return managedArray.AsMemory();
    }
}
