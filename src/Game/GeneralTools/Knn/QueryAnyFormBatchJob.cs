using Zoo.Engine;

namespace KNN.Jobs;

/// <summary>
/// One query per volume record: a radius query for spheres (form 0), an oriented box query for boxes (form 1);
/// any other form leaves its list empty. Each item clears and refills only its own list.
/// </summary>
public sealed class QueryAnyFormBatchJob
{
    private readonly Action<int, int> _execute;
    private readonly Action<int> _executeOne;

    public QueryAnyFormBatchJob(KnnContainer container)
    {
        m_container = container;
        _execute = Execute;
        _executeOne = i => Execute(i, 1);
    }

    public KnnContainer m_container { get; set; }

    /// <summary>The volume records; only the first <see cref="Count"/> are queried.</summary>
    public QueryBatchParams[] m_queryParams { get; set; } = Array.Empty<QueryBatchParams>();

    /// <summary>One result list per record.</summary>
    public List<int>[] Results { get; set; } = Array.Empty<List<int>>();

    public int Count { get; set; }

    /// <summary>
    /// When set, each list is filled in no particular order by the heap-free walks
    /// (<see cref="KnnContainer.QueryRangeUnordered"/>, <see cref="KnnContainer.QueryBoxUnordered"/>); for callers that
    /// use the results as sets.
    /// </summary>
    public bool Unordered { get; set; }

    public void Execute(int startIndex, int count)
    {
        for (var i = startIndex; i < startIndex + count; i++)
        {
            var list = Results[i];
            list.Clear();
            ref readonly var p = ref m_queryParams[i];
            if (p.formType == 1)
            {
                if (Unordered)
                {
                    m_container.QueryBoxUnordered(p.position, p.size * 0.5f, p.rotation, list);
                }
                else
                {
                    m_container.QueryBox(p.position, p.size * 0.5f, p.rotation, list);
                }
            }
            else if (p.formType == 0)
            {
                if (Unordered)
                {
                    m_container.QueryRangeUnordered(p.position, p.size.X * 0.5f, list);
                }
                else
                {
                    m_container.QueryRange(p.position, p.size.X * 0.5f, list);
                }
            }
        }
    }

    public JobHandle Schedule(int batchSize, JobHandle dependsOn = default) =>
        Zoo.Engine.Jobs.ScheduleBatch(Count, batchSize, _execute, dependsOn);

    /// <summary>Runs every item now, in parallel batches, the calling thread helping (for use inside another job).</summary>
    public void Run(int batchSize)
    {
        if (Count > 0)
        {
            Zoo.Engine.Jobs.RunParallelFor(Count, batchSize, _executeOne);
        }
    }
}
