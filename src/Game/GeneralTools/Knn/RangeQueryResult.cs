using KNN.Internal;

namespace KNN.Jobs;

/// <summary>A fixed-capacity buffer of point indices.</summary>
public sealed class RangeQueryResult
{
    private readonly int[] m_indices;
    private readonly int m_capacity;

    public RangeQueryResult(int maxCount)
    {
        m_capacity = Math.Max(0, maxCount);
        m_indices = UnsafeUtilityEx.AllocArray<int>(m_capacity);
    }

    public int Length { get; private set; }

    public int Capacity => m_capacity;

    public int this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Length)
            {
                throw new IndexOutOfRangeException($"Index {index} is outside the {Length} results.");
            }

            return m_indices[index];
        }
    }

    /// <summary>Copies the first min(capacity, count) entries of <paramref name="result"/>.</summary>
    public void SetResults(List<int> result)
    {
        var n = Math.Min(m_capacity, result.Count);
        for (var i = 0; i < n; i++)
        {
            m_indices[i] = result[i];
        }

        Length = n;
    }

    public int[] ToArray() => m_indices.AsSpan(0, Length).ToArray();

    public void Clear() => Length = 0;

    /// <summary>Stores <paramref name="value"/> after the last entry; ignored when the buffer is full.</summary>
    public void Add(int value)
    {
        if (Length < m_capacity)
        {
            m_indices[Length++] = value;
        }
    }
}
