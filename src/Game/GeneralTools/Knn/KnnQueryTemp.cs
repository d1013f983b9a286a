using System.Numerics;
using KNN.Internal;

namespace KNN;

/// <summary>
/// Scratch heaps of one query: <see cref="MaxHeap"/> holds candidate points keyed by squared distance,
/// <see cref="MinHeap"/> the nodes waiting to be visited. One instance per worker thread is reused, so queries
/// allocate nothing once warm.
/// </summary>
public sealed class KnnQueryTemp
{
    public const int PendingNodeCapacity = 64;

    [ThreadStatic]
    private static KnnQueryTemp? t_cached;

    private KnnQueryTemp()
    {
    }

    public MinMaxHeap<int> MaxHeap { get; } = new(32);

    public MinMaxHeap<QueryNode> MinHeap { get; } = new(PendingNodeCapacity);

    /// <summary>This thread's scratch, emptied, with a candidate capacity of <paramref name="kCapacity"/>.</summary>
    public static KnnQueryTemp Create(int kCapacity)
    {
        var temp = t_cached ??= new KnnQueryTemp();
        temp.MaxHeap.Reset(kCapacity);
        temp.MinHeap.Reset(Math.Max(PendingNodeCapacity, temp.MinHeap.Capacity));
        return temp;
    }

    /// <summary>
    /// Queues node <paramref name="index"/> keyed by the squared distance of <paramref name="closestPoint"/> to the
    /// query. The pending heap grows instead of dropping a node, so large trees are searched completely.
    /// </summary>
    public void PushQueryNode(int index, Vector3 closestPoint, Vector3 queryPosition)
    {
        if (MinHeap.IsFull)
        {
            MinHeap.Resize(MinHeap.Capacity * 2);
        }

        var d = Vector3.DistanceSquared(closestPoint, queryPosition);
        MinHeap.PushObjMin(new QueryNode { NodeIndex = index, TempClosestPoint = closestPoint, Distance = d }, d);
    }
}
