namespace KNN.Internal;

/// <summary>Buffer allocation for the tree's heaps and result buffers.</summary>
public static class UnsafeUtilityEx
{
    /// <summary>A buffer of <paramref name="length"/> elements; its contents are not cleared.</summary>
    public static T[] AllocArray<T>(int length) => GC.AllocateUninitializedArray<T>(Math.Max(0, length));
}
