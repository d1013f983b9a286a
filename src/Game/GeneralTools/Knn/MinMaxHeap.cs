/*
 * Stores keys and values in parallel arrays, with Count marking the live slots and m_capacity the
 * limit, which may be below the buffer size. While there is room a push appends and sifts up; once
 * full it replaces the root only when the new value beats it, then sifts down. Pops go through
 * TakeHead, which moves the last item to the root for a BubbleDown method to place. Nothing
 * records which ordering is in use, so callers must keep to one Push/Pop pair until the heap is
 * emptied.
 */
namespace KNN.Internal;

/// <summary>
/// A bounded binary heap stored from slot 1, used either as a max-heap (<see cref="PushObjMax"/>,
/// <see cref="PopObjMax"/>) or as a min-heap (<see cref="PushObjMin"/>, <see cref="PopObjMin"/>), never both.
/// A full max-heap keeps the smallest values pushed; a full min-heap the largest.
/// </summary>
public sealed class MinMaxHeap<T>
{
    private T[] keys;
    private float[] values;
    private int m_capacity;

    public MinMaxHeap(int startCapacity)
    {
        m_capacity = Math.Max(0, startCapacity);
        // Slot 0 holds no item, so the buffers need one element more than the capacity.
        keys = UnsafeUtilityEx.AllocArray<T>(m_capacity + 1);
        values = UnsafeUtilityEx.AllocArray<float>(m_capacity + 1);
    }

    public int Count { get; private set; }

    public int Capacity => m_capacity;

    public bool IsFull => Count == m_capacity;

    /// <summary>
    /// Meaningful only while Count is above zero, since neither popping nor Reset clears slot 1.
    /// </summary>
    public float HeadValue => values[1];

    public T HeadKey => keys[1];

    public void PushObjMax(T key, float val)
    {
        if (Count < m_capacity)
        {
            Count++;
            keys[Count] = key;
            values[Count] = val;
            var i = Count;
            while (HeapUtils.Parent(i) > 0 && values[HeapUtils.Parent(i)] < values[i])
            {
                Swap(i, HeapUtils.Parent(i));
                i = HeapUtils.Parent(i);
            }
        }
        else if (m_capacity > 0 && val < values[1])
        {
            // The root is the largest kept value, so a new value at or above it is dropped. With
            // 9, 5, 2 in a full heap of three, pushing 4 overwrites 9 and sinks below 5, leaving
            // 5, 4, 2.
            keys[1] = key;
            values[1] = val;
            BubbleDownMax(1);
        }
    }

    public void PushObjMin(T key, float val)
    {
        if (Count < m_capacity)
        {
            Count++;
            keys[Count] = key;
            values[Count] = val;
            var i = Count;
            while (HeapUtils.Parent(i) > 0 && values[HeapUtils.Parent(i)] > values[i])
            {
                Swap(i, HeapUtils.Parent(i));
                i = HeapUtils.Parent(i);
            }
        }
        else if (m_capacity > 0 && val > values[1])
        {
            // Here the root is the smallest kept value and is the one given up.
            keys[1] = key;
            values[1] = val;
            BubbleDownMin(1);
        }
    }

    public T PopObjMax()
    {
        var key = TakeHead();
        BubbleDownMax(1);
        return key;
    }

    public T PopObjMin()
    {
        var key = TakeHead();
        BubbleDownMin(1);
        return key;
    }

    /// <summary>Grows (or shrinks, never below the count) to <paramref name="newSize"/>, keeping every item.</summary>
    public void Resize(int newSize)
    {
        // Clamping to Count keeps the live items inside the new capacity.
        newSize = Math.Max(newSize, Count);
        if (newSize + 1 <= keys.Length)
        {
            // The buffers already have room (they are kept across resets); only the logical capacity changes.
            m_capacity = newSize;
            return;
        }

        var newKeys = UnsafeUtilityEx.AllocArray<T>(newSize + 1);
        var newValues = UnsafeUtilityEx.AllocArray<float>(newSize + 1);
        // Slot numbers stay the same, so the heap order survives the copy without sifting.
        Array.Copy(keys, newKeys, Math.Min(keys.Length, newKeys.Length));
        Array.Copy(values, newValues, Math.Min(values.Length, newValues.Length));
        keys = newKeys;
        values = newValues;
        m_capacity = newSize;
    }

    /// <summary>Empties the heap and sets its capacity, reusing its buffers when they are large enough.</summary>
    internal void Reset(int capacity)
    {
        Count = 0;
        capacity = Math.Max(0, capacity);
        if (capacity + 1 > keys.Length)
        {
            keys = UnsafeUtilityEx.AllocArray<T>(capacity + 1);
            values = UnsafeUtilityEx.AllocArray<float>(capacity + 1);
        }

        m_capacity = capacity;
    }

    private T TakeHead()
    {
        if (Count == 0)
        {
            throw new InvalidOperationException("The heap is empty.");
        }

        var key = keys[1];
        // With a single item this copies slot 1 onto itself, and Count then drops to zero.
        keys[1] = keys[Count];
        values[1] = values[Count];
        Count--;
        return key;
    }

    private void BubbleDownMax(int i)
    {
        while (true)
        {
            var l = HeapUtils.Left(i);
            var r = HeapUtils.Right(i);
            if (r <= Count)
            {
                // Lifting the larger child keeps it at or above its sibling; lifting the smaller
                // one would break the order.
                var larger = values[l] >= values[r] ? l : r;
                if (values[i] < values[larger])
                {
                    Swap(i, larger);
                    i = larger;
                    continue;
                }
            }
            else if (l <= Count && values[l] > values[i])
            {
                // A lone left child sits in the last live slot and has no children, so one swap
                // ends the descent.
                Swap(i, l);
            }

            return;
        }
    }

    private void BubbleDownMin(int i)
    {
        while (true)
        {
            var l = HeapUtils.Left(i);
            var r = HeapUtils.Right(i);
            if (r <= Count)
            {
                var smaller = values[l] <= values[r] ? l : r;
                if (values[i] > values[smaller])
                {
                    Swap(i, smaller);
                    i = smaller;
                    continue;
                }
            }
            else if (l <= Count && values[l] < values[i])
            {
                Swap(i, l);
            }

            return;
        }
    }

    private void Swap(int a, int b)
    {
        (keys[a], keys[b]) = (keys[b], keys[a]);
        (values[a], values[b]) = (values[b], values[a]);
    }
}
