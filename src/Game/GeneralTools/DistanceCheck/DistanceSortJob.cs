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

    /// <summary>Runs every item now, in parallel batches of 4, the calling thread helping (for use inside another job).</summary>
    public void Run()
    {
        if (Count > 0)
        {
            Zoo.Engine.Jobs.RunParallelFor(Count, 4, _execute);
        }
    }

    public void Execute(int i) => FindUnpairedValues(PreviousDetectedAgentsResultsList[i], DetectedAgentsResults[i], results[i]);

    /// <summary>True when two short lists of distinct slots hold the same slots (in any order).</summary>
    private static bool SameSmallSet(List<int> previous, List<int> detected)
    {
        var n = detected.Count;
        if (n != previous.Count || n > 16)
        {
            return n == 0 && previous.Count == 0;
        }

        for (var i = 0; i < n; i++)
        {
            var s = detected[i];
            var found = false;
            for (var j = 0; j < n; j++)
            {
                if (previous[j] == s)
                {
                    found = true;
                    break;
                }
            }

            if (!found)
            {
                return false;
            }
        }

        return true;
    }

    internal static void FindUnpairedValues(List<int> previous, List<int> detected, SortJobResult result)
    {
        result.isChanged = false;
        var leave = result.LeaveArea;
        var inArea = result.InArea;
        var last = result.LastInArea;
        leave.Clear();
        inArea.Clear();
        if (SameSmallSet(previous, detected))
        {
            // Nobody entered or left: only a pending reset of the last entries can count as a change.
            if (last.Count > 0)
            {
                result.isChanged = true;
                last.Clear();
            }

            return;
        }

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
