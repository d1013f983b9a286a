/*
 * Wraps a container's Rebuild in a delegate made once in the constructor, so repeated Schedule
 * calls reuse it; the container is read when Execute runs.
 */
using Zoo.Engine;

namespace KNN.Jobs;

/// <summary>Rebuilds a tree on a worker.</summary>
public sealed class KnnRebuildJob
{
    private readonly Action _execute;

    public KnnRebuildJob(KnnContainer container)
    {
        m_container = container;
        _execute = Execute;
    }

    public KnnContainer m_container { get; set; }

    public void Execute() => m_container.Rebuild();

    public JobHandle Schedule(JobHandle dependsOn = default) => Zoo.Engine.Jobs.Schedule(_execute, dependsOn);
}
