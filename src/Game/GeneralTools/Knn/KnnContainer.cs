using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using KNN.Internal;
using Zoo.Engine;

namespace KNN;

/// <summary>
/// A k-d tree over a caller-owned array of points (point i is identified by its index i). Built by
/// <see cref="Rebuild"/>; answers k-nearest, radius, axis-aligned box and oriented box queries. A rebuild reuses the
/// buffers; any number of queries may run at once between rebuilds.
/// </summary>
public sealed class KnnContainer : IDisposable
{
    public const int c_maxPointsPerLeafNode = 64;

    private const float MaxFloat = 3.4028235e38f;

    private readonly int[] m_rootNodeIndex = { -1 };
    private readonly Queue<int> m_buildQueue = new();
    private Vector3[] _points;
    private int _pointCount;
    private int[] m_permutation;
    private Vector3[] _permutedPoints;

    // The permuted points once more, one array per axis, for the vectorised leaf scans.
    private float[] _xs;
    private float[] _ys;
    private float[] _zs;
    private KdNodeBounds[] _leafBounds = new KdNodeBounds[8];
    private KdNode[] m_nodes;
    private int _nodeCount;
    private int _reportedUnbuilt;

    /// <summary>A tree over the first <paramref name="count"/> entries of <paramref name="points"/>; built at once when <paramref name="buildNow"/>.</summary>
    public KnnContainer(Vector3[] points, int count, bool buildNow)
    {
        _points = points ?? Array.Empty<Vector3>();
        _pointCount = Math.Clamp(count, 0, _points.Length);
        m_nodes = new KdNode[4 * (int)MathF.Ceiling(_pointCount / (float)c_maxPointsPerLeafNode + 1) + 1];
        m_permutation = new int[Math.Max(_pointCount, 1)];
        _permutedPoints = new Vector3[m_permutation.Length];
        _xs = new float[m_permutation.Length];
        _ys = new float[m_permutation.Length];
        _zs = new float[m_permutation.Length];
        if (buildNow)
        {
            new KNN.Jobs.KnnRebuildJob(this).Schedule().Complete();
        }
    }

    public KnnContainer(Vector3[] points, bool buildNow)
        : this(points, points?.Length ?? 0, buildNow)
    {
    }

    /// <summary>The points the next rebuild uses. The container never owns or resizes them.</summary>
    public ArraySegment<Vector3> Points
    {
        get => new(_points, 0, _pointCount);
        set => SetPoints(value.Array ?? Array.Empty<Vector3>(), value.Count);
    }

    public int PointCount => _pointCount;

    public int NodeCount => _nodeCount;

    /// <summary>True once a rebuild has run.</summary>
    public bool IsBuilt => m_rootNodeIndex[0] >= 0;

    public KdNode RootNode => m_nodes[m_rootNodeIndex[0]];

    internal ReadOnlySpan<KdNode> Nodes => m_nodes.AsSpan(0, _nodeCount);

    /// <summary>Points the tree at the first <paramref name="count"/> entries of <paramref name="points"/> (offset 0).</summary>
    public void SetPoints(Vector3[] points, int count)
    {
        _points = points ?? Array.Empty<Vector3>();
        _pointCount = Math.Clamp(count, 0, _points.Length);
    }

    /// <summary>Builds the tree over the current points; splitting stops at leaves of at most 64 points.</summary>
    public void Rebuild()
    {
        var n = _pointCount;
        _nodeCount = 0;
        m_buildQueue.Clear();
        if (m_permutation.Length < n)
        {
            m_permutation = new int[Math.Max(n, m_permutation.Length * 2)];
            _permutedPoints = new Vector3[m_permutation.Length];
            _xs = new float[m_permutation.Length];
            _ys = new float[m_permutation.Length];
            _zs = new float[m_permutation.Length];
        }

        // The build reorders a copy of the points along with the permutation, so its passes read them in sequence.
        for (var i = 0; i < n; i++)
        {
            m_permutation[i] = i;
            _permutedPoints[i] = _points[i];
        }

        var root = AddNode(KdNode.Create(MakeBounds(0, n), 0, n));
        m_rootNodeIndex[0] = root;
        m_buildQueue.Enqueue(root);
        while (m_buildQueue.Count > 0)
        {
            var index = m_buildQueue.Dequeue();
            SplitNode(index, out var posNodeIndex, out var negNodeIndex);
            QueueChild(index, negNodeIndex);
            QueueChild(index, posNodeIndex);
        }

        // Leaves scan their points in permutation order, as the build left the copy; the per-axis copies follow it.
        for (var i = 0; i < n; i++)
        {
            var p = _permutedPoints[i];
            _xs[i] = p.X;
            _ys[i] = p.Y;
            _zs[i] = p.Z;
        }

        // Each leaf also records the exact bounds of its points, so a query skips leaves it cannot hit.
        if (_leafBounds.Length < _nodeCount)
        {
            _leafBounds = new KdNodeBounds[m_nodes.Length];
        }

        for (var k = 0; k < _nodeCount; k++)
        {
            ref readonly var node = ref m_nodes[k];
            if (node.Leaf)
            {
                _leafBounds[k] = MakeBounds(node.Start, node.End);
            }
        }
    }

    private bool LeafOutsideRadius(int nodeIndex, Vector3 queryPosition, float radiusSquared)
    {
        ref readonly var b = ref _leafBounds[nodeIndex];
        return Vector3.DistanceSquared(b.ClosestPoint(queryPosition), queryPosition) > radiusSquared;
    }

    private bool LeafOutsideBox(int nodeIndex, Vector3 center, Vector3 halfExtents)
    {
        ref readonly var b = ref _leafBounds[nodeIndex];
        var lo = center - halfExtents;
        var hi = center + halfExtents;
        return b.Max.X < lo.X || b.Max.Y < lo.Y || b.Max.Z < lo.Z || b.Min.X > hi.X || b.Min.Y > hi.Y || b.Min.Z > hi.Z;
    }

    /// <summary>
    /// Fills <paramref name="result"/> with the indices of the <c>result.Length</c> nearest points, the farthest
    /// first. Slots beyond the number of points found receive -1.
    /// </summary>
    public void QueryKNearest(Vector3 queryPosition, Span<int> result)
    {
        var k = result.Length;
        if (k == 0)
        {
            return;
        }

        if (!CheckBuilt())
        {
            result.Fill(-1);
            return;
        }

        var temp = KnnQueryTemp.Create(k);
        CollectNearestFirst(temp, queryPosition, float.PositiveInfinity, keepAll: false);
        for (var j = 0; j < k; j++)
        {
            result[j] = temp.MaxHeap.Count > 0 ? temp.MaxHeap.PopObjMax() : -1;
        }
    }

    /// <summary>Appends the indices of all points within <paramref name="radius"/> (boundary included), farthest first.</summary>
    public void QueryRange(Vector3 queryPosition, float radius, List<int> result)
    {
        if (!CheckBuilt())
        {
            return;
        }

        var temp = KnnQueryTemp.Create(32);
        CollectNearestFirst(temp, queryPosition, radius * radius, keepAll: true);
        while (temp.MaxHeap.Count > 0)
        {
            result.Add(temp.MaxHeap.PopObjMax());
        }
    }

    /// <summary>Appends the indices of all points inside the axis-aligned box (boundary included), in visiting order.</summary>
    public void QueryBox(Vector3 queryPosition, Vector3 boxHalfExtents, List<int> result)
    {
        if (CheckBuilt())
        {
            CollectInBox(new AxisAlignedBox(queryPosition, boxHalfExtents), queryPosition, boxHalfExtents, result);
        }
    }

    /// <summary>
    /// Appends the indices of all points inside the box of <paramref name="halfExtents"/> about <paramref name="center"/>
    /// turned by <paramref name="rotation"/> (four zeros count as no rotation), boundary included, in visiting order.
    /// </summary>
    public void QueryBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<int> result)
    {
        if (CheckBuilt())
        {
            var box = new OrientedBox(center, halfExtents, rotation);
            CollectInBox(box, center, box.Extents, result);
        }
    }

    /// <summary>
    /// Appends the indices of all points within <paramref name="radius"/>, like <see cref="QueryRange"/>, in no
    /// particular order: a depth-first walk without the ordering heaps, for callers that use the result as a set.
    /// </summary>
    public void QueryRangeUnordered(Vector3 queryPosition, float radius, List<int> result)
    {
        if (!CheckBuilt())
        {
            return;
        }

        var r2 = radius * radius;
        var stack = WalkStack.Get(_nodeCount);
        var top = 0;
        stack[top++] = new WalkEntry(m_rootNodeIndex[0], RootNode.Bounds.ClosestPoint(queryPosition));
        while (top > 0)
        {
            var entry = stack[--top];
            var closest = entry.Closest;
            if (Vector3.DistanceSquared(closest, queryPosition) > r2)
            {
                continue;
            }

            ref readonly var node = ref m_nodes[entry.Node];
            if (!node.Leaf)
            {
                var a = node.PartitionAxis;
                var p = node.PartitionCoordinate;
                var negativeNear = Axis(closest, a) - p < 0;
                var near = negativeNear ? node.NegativeChildIndex : node.PositiveChildIndex;
                var far = negativeNear ? node.PositiveChildIndex : node.NegativeChildIndex;
                var farClosest = closest;
                SetAxis(ref farClosest, a, p);
                if (m_nodes[far].Count > 0 && Vector3.DistanceSquared(farClosest, queryPosition) <= r2)
                {
                    stack[top++] = new WalkEntry(far, farClosest);
                }

                stack[top++] = new WalkEntry(near, closest);
                continue;
            }

            if (node.Count == 0 || LeafOutsideRadius(entry.Node, queryPosition, r2))
            {
                continue;
            }

            ScanSphere(node.Start, node.End, queryPosition, r2, result);
        }
    }

    /// <summary>
    /// Appends the indices of all points inside the oriented box, like the oriented <see cref="QueryBox(Vector3, Vector3, Quaternion, List{int})"/>,
    /// in no particular order (a depth-first walk without the ordering heap).
    /// </summary>
    public void QueryBoxUnordered(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<int> result)
    {
        if (!CheckBuilt())
        {
            return;
        }

        var box = new OrientedBox(center, halfExtents, rotation);
        var e = box.Extents;
        var lo = center - e;
        var hi = center + e;
        var stack = WalkStack.Get(_nodeCount);
        var top = 0;
        stack[top++] = new WalkEntry(m_rootNodeIndex[0], default);
        while (top > 0)
        {
            var index = stack[--top].Node;
            ref readonly var node = ref m_nodes[index];
            if (!node.Leaf)
            {
                var a = node.PartitionAxis;
                var p = node.PartitionCoordinate;
                if (p <= Axis(hi, a))
                {
                    stack[top++] = new WalkEntry(node.PositiveChildIndex, default);
                }

                if (p >= Axis(lo, a))
                {
                    stack[top++] = new WalkEntry(node.NegativeChildIndex, default);
                }

                continue;
            }

            if (node.Count > 0 && !LeafOutsideBox(index, center, e))
            {
                ScanBox(node.Start, node.End, in box, result);
            }
        }
    }

    /// <summary>Forgets the tree; the points stay the caller's.</summary>
    public void Dispose()
    {
        _nodeCount = 0;
        m_rootNodeIndex[0] = -1;
        m_buildQueue.Clear();
    }

    /// <summary>
    /// Visits the nodes nearest first and gathers in <c>temp.MaxHeap</c> the points whose squared distance is at most
    /// <paramref name="bound"/>. With <paramref name="keepAll"/> the heap grows to hold every such point; without, it
    /// keeps the nearest that fit, and once it is full the bound shrinks to the farthest of them.
    /// </summary>
    private void CollectNearestFirst(KnnQueryTemp temp, Vector3 queryPosition, float bound, bool keepAll)
    {
        temp.PushQueryNode(m_rootNodeIndex[0], RootNode.Bounds.ClosestPoint(queryPosition), queryPosition);
        while (temp.MinHeap.Count > 0)
        {
            var qn = temp.MinHeap.PopObjMin();
            if (qn.Distance > bound)
            {
                continue;
            }

            ref readonly var node = ref m_nodes[qn.NodeIndex];
            if (!node.Leaf)
            {
                Expand(temp, in node, qn.TempClosestPoint, queryPosition, bound);
                continue;
            }

            if (LeafOutsideRadius(qn.NodeIndex, queryPosition, bound))
            {
                continue;
            }

            for (var i = node.Start; i < node.End; i++)
            {
                var d = Vector3.DistanceSquared(_permutedPoints[i], queryPosition);
                if (d > bound)
                {
                    continue;
                }

                if (keepAll && temp.MaxHeap.IsFull)
                {
                    temp.MaxHeap.Resize(Math.Max(1, temp.MaxHeap.Count * 2));
                }

                temp.MaxHeap.PushObjMax(m_permutation[i], d);
                if (!keepAll && temp.MaxHeap.IsFull)
                {
                    bound = temp.MaxHeap.HeadValue;
                }
            }
        }
    }

    /// <summary>
    /// Visits the nodes nearest first, entering those whose side of the plane overlaps the world-axis box of
    /// <paramref name="extents"/> about <paramref name="center"/>, and appends the points <paramref name="box"/> holds.
    /// </summary>
    private void CollectInBox<TBox>(in TBox box, Vector3 center, Vector3 extents, List<int> result)
        where TBox : struct, IPointTest
    {
        var temp = KnnQueryTemp.Create(32);
        temp.PushQueryNode(m_rootNodeIndex[0], RootNode.Bounds.ClosestPoint(center), center);
        while (temp.MinHeap.Count > 0)
        {
            var qn = temp.MinHeap.PopObjMin();
            ref readonly var node = ref m_nodes[qn.NodeIndex];
            if (!node.Leaf)
            {
                ExpandBox(temp, in node, qn.TempClosestPoint, center, extents);
            }
            else if (!LeafOutsideBox(qn.NodeIndex, center, extents))
            {
                AddContained(in node, in box, result);
            }
        }
    }

    private void AddContained<TBox>(in KdNode leaf, in TBox box, List<int> result)
        where TBox : struct, IPointTest
    {
        for (var i = leaf.Start; i < leaf.End; i++)
        {
            if (box.Contains(_permutedPoints[i]))
            {
                result.Add(m_permutation[i]);
            }
        }
    }

    /// <summary>Appends the points of [start, end) within <paramref name="r2"/> of <paramref name="q"/>, eight at a time where the processor can.</summary>
    private void ScanSphere(int start, int end, Vector3 q, float r2, List<int> result)
    {
        var i = start;
        if (Vector256.IsHardwareAccelerated)
        {
            var limit = Vector256.Create(r2);
            for (; i + Vector256<float>.Count <= end; i += Vector256<float>.Count)
            {
                Offsets(i, q, out var dx, out var dy, out var dz);
                var inside = Vector256.LessThanOrEqual((dx * dx) + (dy * dy) + (dz * dz), limit).ExtractMostSignificantBits();
                AddHits(inside, i, result);
            }
        }

        for (; i < end; i++)
        {
            if (Vector3.DistanceSquared(_permutedPoints[i], q) <= r2)
            {
                result.Add(m_permutation[i]);
            }
        }
    }

    /// <summary>Appends the points of [start, end) inside <paramref name="box"/>, eight at a time where the processor can.</summary>
    private void ScanBox(int start, int end, in OrientedBox box, List<int> result)
    {
        var i = start;
        if (Vector256.IsHardwareAccelerated)
        {
            var (ax, ay, az) = (box.AxisX, box.AxisY, box.AxisZ);
            var h = box.HalfExtents;
            var hx = Vector256.Create(h.X);
            var hy = Vector256.Create(h.Y);
            var hz = Vector256.Create(h.Z);
            for (; i + Vector256<float>.Count <= end; i += Vector256<float>.Count)
            {
                Offsets(i, box.Center, out var dx, out var dy, out var dz);
                var u = Vector256.Abs((dx * ax.X) + (dy * ax.Y) + (dz * ax.Z));
                var v = Vector256.Abs((dx * ay.X) + (dy * ay.Y) + (dz * ay.Z));
                var w = Vector256.Abs((dx * az.X) + (dy * az.Y) + (dz * az.Z));
                var inside = (Vector256.LessThanOrEqual(u, hx) & Vector256.LessThanOrEqual(v, hy) & Vector256.LessThanOrEqual(w, hz))
                    .ExtractMostSignificantBits();
                AddHits(inside, i, result);
            }
        }

        for (; i < end; i++)
        {
            if (box.Contains(_permutedPoints[i]))
            {
                result.Add(m_permutation[i]);
            }
        }
    }

    /// <summary>The eight points from <paramref name="i"/> on, less <paramref name="origin"/>, axis by axis.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Offsets(int i, Vector3 origin, out Vector256<float> dx, out Vector256<float> dy, out Vector256<float> dz)
    {
        dx = Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(_xs), (nuint)i) - Vector256.Create(origin.X);
        dy = Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(_ys), (nuint)i) - Vector256.Create(origin.Y);
        dz = Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(_zs), (nuint)i) - Vector256.Create(origin.Z);
    }

    private void AddHits(uint mask, int first, List<int> result)
    {
        while (mask != 0)
        {
            result.Add(m_permutation[first + BitOperations.TrailingZeroCount(mask)]);
            mask &= mask - 1;
        }
    }

    private interface IPointTest
    {
        bool Contains(Vector3 point);
    }

    private readonly struct AxisAlignedBox : IPointTest
    {
        private readonly Vector3 _center;
        private readonly Vector3 _halfExtents;

        public AxisAlignedBox(Vector3 center, Vector3 halfExtents)
        {
            _center = center;
            _halfExtents = halfExtents;
        }

        public bool Contains(Vector3 point)
        {
            var d = Vector3.Abs(point - _center);
            return d.X <= _halfExtents.X && d.Y <= _halfExtents.Y && d.Z <= _halfExtents.Z;
        }
    }

    private readonly struct OrientedBox : IPointTest
    {
        private readonly Vector3 _center;
        private readonly Vector3 _halfExtents;
        private readonly Vector3 _axisX;
        private readonly Vector3 _axisY;
        private readonly Vector3 _axisZ;

        public Vector3 Center => _center;

        public Vector3 HalfExtents => _halfExtents;

        public Vector3 AxisX => _axisX;

        public Vector3 AxisY => _axisY;

        public Vector3 AxisZ => _axisZ;

        public OrientedBox(Vector3 center, Vector3 halfExtents, Quaternion rotation)
        {
            var q = rotation == default ? Quaternion.Identity : Quaternion.Normalize(rotation);
            _center = center;
            _halfExtents = halfExtents;
            _axisX = Vector3.Transform(Vector3.UnitX, q);
            _axisY = Vector3.Transform(Vector3.UnitY, q);
            _axisZ = Vector3.Transform(Vector3.UnitZ, q);
            Extents = Vector3.Abs(_axisX) * halfExtents.X + Vector3.Abs(_axisY) * halfExtents.Y + Vector3.Abs(_axisZ) * halfExtents.Z;
        }

        /// <summary>Half extents of the world-axis box around the turned one.</summary>
        public Vector3 Extents { get; }

        public bool Contains(Vector3 point)
        {
            var d = point - _center;
            return MathF.Abs(Vector3.Dot(_axisX, d)) <= _halfExtents.X
                && MathF.Abs(Vector3.Dot(_axisY, d)) <= _halfExtents.Y
                && MathF.Abs(Vector3.Dot(_axisZ, d)) <= _halfExtents.Z;
        }
    }

    private readonly record struct WalkEntry(int Node, Vector3 Closest);

    /// <summary>Per-thread stack of the depth-first walks; a walk never holds more entries than the tree has nodes.</summary>
    private static class WalkStack
    {
        [ThreadStatic]
        private static WalkEntry[]? t_stack;

        public static WalkEntry[] Get(int nodeCount)
        {
            var stack = t_stack;
            if (stack is null || stack.Length < nodeCount + 2)
            {
                stack = new WalkEntry[Math.Max(64, (nodeCount + 2) * 2)];
                t_stack = stack;
            }

            return stack;
        }
    }

    // Axis 0, 1, 2 is X, Y, Z; the three fields are laid out in that order.
    private static float Axis(in Vector3 v, int axis) => Unsafe.Add(ref Unsafe.AsRef(in v.X), axis);

    private static void SetAxis(ref Vector3 v, int axis, float value) => Unsafe.Add(ref v.X, axis) = value;

    private bool CheckBuilt()
    {
        if (m_rootNodeIndex[0] >= 0)
        {
            return true;
        }

        if (Interlocked.Exchange(ref _reportedUnbuilt, 1) == 0)
        {
            Log.Warning("[KnnContainer] Query on a tree that was never built; it returns no points until Rebuild runs.");
        }

        return false;
    }

    /// <summary>
    /// Queues the near child with the same closest point and the far child with the closest point moved onto the
    /// splitting plane. A far child already beyond <paramref name="bound"/> is left out: it would be skipped when
    /// popped anyway, since the bound never grows.
    /// </summary>
    private void Expand(KnnQueryTemp temp, in KdNode node, Vector3 closest, Vector3 queryPosition, float bound)
    {
        var a = node.PartitionAxis;
        var p = node.PartitionCoordinate;
        int near, far;
        if (Axis(closest, a) - p < 0)
        {
            near = node.NegativeChildIndex;
            far = node.PositiveChildIndex;
        }
        else
        {
            near = node.PositiveChildIndex;
            far = node.NegativeChildIndex;
        }

        temp.PushQueryNode(near, closest, queryPosition);
        SetAxis(ref closest, a, p);
        if (m_nodes[far].Count > 0 && Vector3.DistanceSquared(closest, queryPosition) <= bound)
        {
            temp.PushQueryNode(far, closest, queryPosition);
        }
    }

    private static void ExpandBox(KnnQueryTemp temp, in KdNode node, Vector3 closest, Vector3 center, Vector3 half)
    {
        var a = node.PartitionAxis;
        var p = node.PartitionCoordinate;
        var q = Axis(center, a);
        var h = Axis(half, a);
        if (p >= q - h)
        {
            temp.PushQueryNode(node.NegativeChildIndex, closest, center);
        }

        if (p <= q + h)
        {
            SetAxis(ref closest, a, MathF.Max(Axis(closest, a), p));
            temp.PushQueryNode(node.PositiveChildIndex, closest, center);
        }
    }

    private int AddNode(KdNode node)
    {
        if (_nodeCount == m_nodes.Length)
        {
            Array.Resize(ref m_nodes, m_nodes.Length * 2);
        }

        m_nodes[_nodeCount] = node;
        return _nodeCount++;
    }

    /// <summary>The exact bounds of the points in [start, end) of the build's order.</summary>
    private KdNodeBounds MakeBounds(int start, int end)
    {
        var min = new Vector3(MaxFloat);
        var max = new Vector3(-MaxFloat);
        for (var i = start; i < end; i++)
        {
            var p = _permutedPoints[i];
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return new KdNodeBounds { Min = min, Max = max };
    }

    private void QueueChild(int parentIndex, int childIndex)
    {
        ref var child = ref m_nodes[childIndex];
        if (child.Count <= c_maxPointsPerLeafNode)
        {
            return;
        }

        if (child.Count < m_nodes[parentIndex].Count)
        {
            m_buildQueue.Enqueue(childIndex);
            return;
        }

        // Every point fell on one side of the plane: splitting the same range inside the same bounds again would
        // never end. Shrink the bounds to the points once; when they are all coincident, or the shrunk bounds still
        // cannot be split, the child stays a (large) leaf.
        if (m_nodes[parentIndex].Tightened)
        {
            return;
        }

        var tight = MakeBounds(child.Start, child.End);
        if (tight.Size == Vector3.Zero)
        {
            return;
        }

        child.Bounds = tight;
        child.Tightened = true;
        m_buildQueue.Enqueue(childIndex);
    }

    private void SplitNode(int parentIndex, out int posNodeIndex, out int negNodeIndex)
    {
        var parent = m_nodes[parentIndex];
        var size = parent.Bounds.Size;
        var axis = size.Z > size.X && size.Z > size.Y ? 2 : size.Y > size.X ? 1 : 0;
        var pivot = CalculatePivot(parent.Start, parent.End, Axis(parent.Bounds.Min, axis), Axis(parent.Bounds.Max, axis), axis);
        var split = Partition(parent.Start, parent.End, pivot, axis);

        var negBounds = parent.Bounds;
        SetAxis(ref negBounds.Max, axis, pivot);
        var posBounds = parent.Bounds;
        SetAxis(ref posBounds.Min, axis, pivot);

        negNodeIndex = AddNode(KdNode.Create(negBounds, parent.Start, split));
        posNodeIndex = AddNode(KdNode.Create(posBounds, split, parent.End));

        ref var node = ref m_nodes[parentIndex];
        node.PartitionAxis = axis;
        node.PartitionCoordinate = pivot;
        node.NegativeChildIndex = negNodeIndex;
        node.PositiveChildIndex = posNodeIndex;
    }

    /// <summary>Sliding midpoint: the middle of the bounds when points lie on both sides of it, else the nearest point coordinate.</summary>
    private float CalculatePivot(int start, int end, float boundMin, float boundMax, int axis)
    {
        var mid = (boundMin + boundMax) * 0.5f;
        var below = false;
        var above = false;
        var smallest = MaxFloat;
        var largest = -MaxFloat;
        for (var i = start; i < end; i++)
        {
            var c = Axis(_permutedPoints[i], axis);
            if (c < mid)
            {
                below = true;
            }
            else
            {
                above = true;
            }

            if (below && above)
            {
                return mid;
            }

            smallest = MathF.Min(smallest, c);
            largest = MathF.Max(largest, c);
        }

        return below && !above ? largest : smallest;
    }

    /// <summary>Two-pointer exchange: entries before the result lie below the pivot, the rest at or above it.</summary>
    private int Partition(int start, int end, float pivot, int axis)
    {
        var l = start;
        var r = end - 1;
        while (true)
        {
            while (l <= r && Axis(_permutedPoints[l], axis) < pivot)
            {
                l++;
            }

            while (l <= r && Axis(_permutedPoints[r], axis) >= pivot)
            {
                r--;
            }

            if (l >= r)
            {
                return l;
            }

            (m_permutation[l], m_permutation[r]) = (m_permutation[r], m_permutation[l]);
            (_permutedPoints[l], _permutedPoints[r]) = (_permutedPoints[r], _permutedPoints[l]);
            l++;
            r--;
        }
    }
}
