/*
 * Answers a run of box queries per Execute call, collecting each in a per-thread list and copying
 * it to the Results entry of the same index. Sizes and results must be at least as long as the
 * positions, whose length sets the item count.
 */
using System.Numerics;
using Zoo.Engine;

namespace KNN.Jobs;

/// <summary>One axis-aligned box query per position; the sizes are full edge lengths.</summary>
public sealed class QueryBoxBatchJob
{
    /// <summary>
    /// Created lazily in Execute, because a ThreadStatic initializer would run on one thread only.
    /// </summary>
    [ThreadStatic]
    private static List<int>? t_scratch;

    private readonly Action<int, int> _execute;

    public QueryBoxBatchJob(KnnContainer container, Vector3[] queryPositions, Vector3[] querySizes, RangeQueryResult[] results)
    {
        m_container = container;
        m_queryPositions = queryPositions;
        m_querySizes = querySizes;
        Results = results;
        _execute = Execute;
    }

    public KnnContainer m_container { get; }

    public Vector3[] m_queryPositions { get; }

    public Vector3[] m_querySizes { get; }

    public RangeQueryResult[] Results { get; }

    public void Execute(int startIndex, int count)
    {
        var list = t_scratch ??= new List<int>(64);
        for (var i = startIndex; i < startIndex + count; i++)
        {
            list.Clear();
            // QueryBox takes half extents, so an edge of 4 is passed as 2.
            m_container.QueryBox(m_queryPositions[i], m_querySizes[i] * 0.5f, list);
            Results[i].SetResults(list);
        }
    }

    public JobHandle Schedule(int batchSize, JobHandle dependsOn = default) =>
        Zoo.Engine.Jobs.ScheduleBatch(m_queryPositions.Length, batchSize, _execute, dependsOn);
}
