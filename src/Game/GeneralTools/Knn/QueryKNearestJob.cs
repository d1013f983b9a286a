/*
 * Holds the inputs of a single nearest-neighbour query and runs it through a delegate made once.
 * Execute reads the properties when it runs, so changing them after Schedule can affect a run that
 * is still pending.
 */
using System.Numerics;
using Zoo.Engine;

namespace KNN.Jobs;

/// <summary>One k-nearest query into a result buffer (its length is k).</summary>
public sealed class QueryKNearestJob
{
    private readonly Action _execute;

    public QueryKNearestJob(KnnContainer container, Vector3 queryPosition, int[] result)
    {
        m_container = container;
        m_queryPosition = queryPosition;
        m_result = result;
        _execute = Execute;
    }

    public KnnContainer m_container { get; set; }

    public int[] m_result { get; set; }

    public Vector3 m_queryPosition { get; set; }

    public void Execute() => m_container.QueryKNearest(m_queryPosition, m_result);

    public JobHandle Schedule(JobHandle dependsOn = default) => Zoo.Engine.Jobs.Schedule(_execute, dependsOn);
}
