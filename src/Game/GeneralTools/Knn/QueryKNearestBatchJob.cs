/*
 * Splits one flat result array into equal, non-overlapping slices, one per position, so batches
 * covering different indices write to different elements.
 */
using System.Numerics;
using Zoo.Engine;

namespace KNN.Jobs;

/// <summary>One k-nearest query per position; query i writes its k results from index i × k.</summary>
public sealed class QueryKNearestBatchJob
{
    private readonly Action<int, int> _execute;

    public QueryKNearestBatchJob(KnnContainer container, Vector3[] queryPositions, int[] results)
    {
        m_container = container;
        m_queryPositions = queryPositions;
        m_results = results;
        // Integer division: 32 results for 10 positions give k = 3 and leave the last two elements
        // unused. Without positions k is 0, which avoids dividing by zero.
        m_k = queryPositions.Length == 0 ? 0 : results.Length / queryPositions.Length;
        _execute = Execute;
    }

    public KnnContainer m_container { get; }

    public Vector3[] m_queryPositions { get; }

    public int[] m_results { get; }

    public int m_k { get; }

    public void Execute(int startIndex, int count)
    {
        for (var i = startIndex; i < startIndex + count; i++)
        {
            m_container.QueryKNearest(m_queryPositions[i], m_results.AsSpan(i * m_k, m_k));
        }
    }

    public JobHandle Schedule(int batchSize, JobHandle dependsOn = default) =>
        Zoo.Engine.Jobs.ScheduleBatch(m_queryPositions.Length, batchSize, _execute, dependsOn);
}
