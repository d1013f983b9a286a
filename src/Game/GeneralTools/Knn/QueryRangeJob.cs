/*
 * Runs a single radius query through a delegate made once, reading its properties at execution
 * time. Execute does not empty m_result, so a caller that reuses the list must clear it between
 * runs or old and new hits mix.
 */
using System.Numerics;
using Zoo.Engine;

namespace KNN.Jobs;

/// <summary>One radius query appending to a list.</summary>
public sealed class QueryRangeJob
{
    private readonly Action _execute;

    public QueryRangeJob(KnnContainer container, Vector3 queryPosition, float range, List<int> result)
    {
        m_container = container;
        m_queryPosition = queryPosition;
        m_range = range;
        m_result = result;
        _execute = Execute;
    }

    public KnnContainer m_container { get; set; }

    public List<int> m_result { get; set; }

    public float m_range { get; set; }

    public Vector3 m_queryPosition { get; set; }

    public void Execute() => m_container.QueryRange(m_queryPosition, m_range, m_result);

    public JobHandle Schedule(JobHandle dependsOn = default) => Zoo.Engine.Jobs.Schedule(_execute, dependsOn);
}
