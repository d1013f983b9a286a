namespace KNN.Internal;

/// <summary>One node of the tree: bounds, a range of the permutation and, once split, its axis, plane and children.</summary>
public struct KdNode
{
    public KdNodeBounds Bounds;
    public int Start;
    public int End;
    public int PartitionAxis;
    public float PartitionCoordinate;
    public int NegativeChildIndex;
    public int PositiveChildIndex;

    /// <summary>Set when the node's bounds were shrunk to its points after a split that left them all on one side.</summary>
    internal bool Tightened;

    public readonly int Count => End - Start;

    public readonly bool Leaf => PartitionAxis == -1;

    public static KdNode Create(KdNodeBounds bounds, int start, int end) => new()
    {
        Bounds = bounds,
        Start = start,
        End = end,
        PartitionAxis = -1,
        PartitionCoordinate = 0f,
        NegativeChildIndex = -1,
        PositiveChildIndex = -1,
    };
}
