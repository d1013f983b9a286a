using Zoo.Engine;

namespace GeneralTools;

/// <summary>
/// Turns each area's previous and detected agent lists into the sets of agents that entered and left it. Each item
/// writes only its own area's result.
/// </summary>
public sealed class DistanceSortJob
{
    private readonly Action<int> _execute;

    internal DistanceSortJob() => _execute = Execute;

    internal List<int>[] PreviousDetectedAgentsResultsList { get; set; } = Array.Empty<List<int>>();

    internal List<int>[] DetectedAgentsResults { get; set; } = Array.Empty<List<int>>();

    internal SortJobResult[] results { get; set; } = Array.Empty<SortJobResult>();

    internal int Count { get; set; }

    public JobHandle Schedule(JobHandle dependsOn) => Zoo.Engine.Jobs.ScheduleParallelFor(Count, 4, _execute, dependsOn);

    public void Execute(int i) => FindUnpairedValues(PreviousDetectedAgentsResultsList[i], DetectedAgentsResults[i], results[i]);

    internal static void FindUnpairedValues(List<int> previous, List<int> detected, SortJobResult result)
    {
        result.isChanged = false;
        var leave = result.LeaveArea;
        var inArea = result.InArea;
        var last = result.LastInArea;
        leave.Clear();
        inArea.Clear();
        foreach (var s in previous)
        {
            leave.Add(s);
        }

        foreach (var s in detected)
        {
            inArea.Add(s);
            leave.Remove(s);
        }

        foreach (var s in previous)
        {
            if (inArea.Remove(s))
            {
                leave.Remove(s);
            }
        }

        bool covered;
        if (inArea.Count == 0 || last.Count == 0)
        {
            covered = inArea.Count == 0 && last.Count == 0;
        }
        else
        {
            covered = true;
            foreach (var s in inArea)
            {
                if (!last.Contains(s))
                {
                    covered = false;
                    break;
                }
            }
        }

        if (!covered)
        {
            result.isChanged = true;
            last.Clear();
            foreach (var s in inArea)
            {
                last.Add(s);
            }
        }

        if (leave.Count > 0)
        {
            result.isChanged = true;
        }
    }
}
