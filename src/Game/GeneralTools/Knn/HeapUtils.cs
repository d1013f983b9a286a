namespace KNN.Internal;

/// <summary>Index arithmetic of 1-based binary heaps.</summary>
public static class HeapUtils
{
    public static int Parent(int i) => i / 2;

    public static int Left(int i) => 2 * i;

    public static int Right(int i) => 2 * i + 1;
}
