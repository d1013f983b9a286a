namespace GeneralTools;

/// <summary>Outcome of one area's comparison in the latest pass: who entered, who left, and whether anything changed.</summary>
public sealed class SortJobResult
{
    public SortJobResult(HashSet<int> leaveArea, HashSet<int> inArea, HashSet<int> lastInArea)
    {
        LeaveArea = leaveArea;
        InArea = inArea;
        LastInArea = lastInArea;
    }

    public HashSet<int> LeaveArea { get; }

    public HashSet<int> InArea { get; }

    public HashSet<int> LastInArea { get; }

    public bool isChanged;
}
