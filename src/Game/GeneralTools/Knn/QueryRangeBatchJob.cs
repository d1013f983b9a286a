/*
 * Each Execute call serves consecutive indices: query i takes position i and range i, gathers its
 * hits in a scratch list and copies them into Results[i]. Every index needs its own
 * RangeQueryResult, or queries would overwrite each other's hits.
 */
using System.Numerics;
using Zoo.Engine;

namespace KNN.Jobs;

/// <summary>One radius query per position into fixed-capacity results.</summary>
public sealed class QueryRangeBatchJob
{
    [ThreadStatic]
    private static List<int>? t_scratch;

    private readonly Action<int, int> _execute;

    public QueryRangeBatchJob(KnnContainer container, Vector3[] queryPositions, float[] queryRanges, RangeQueryResult[] results)
    {
        m_container = container;
        m_queryPositions = queryPositions;
        m_queryRanges = queryRanges;
        Results = results;
        _execute = Execute;
    }

    public KnnContainer m_container { get; }

    public Vector3[] m_queryPositions { get; }

    public float[] m_queryRanges { get; }

    public RangeQueryResult[] Results { get; }

    public void Execute(int startIndex, int count)
    {
        var list = t_scratch ??= new List<int>(64);
        for (var i = startIndex; i < startIndex + count; i++)
        {
            list.Clear();
            m_container.QueryRange(m_queryPositions[i], m_queryRanges[i], list);
            // SetResults copies the entries, so the list can be reused at once; hits beyond the
            // result's capacity are dropped.
            Results[i].SetResults(list);
        }
    }

    public JobHandle Schedule(int batchSize, JobHandle dependsOn = default) =>
        Zoo.Engine.Jobs.ScheduleBatch(m_queryPositions.Length, batchSize, _execute, dependsOn);
}
