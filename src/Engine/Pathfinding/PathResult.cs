using System.Numerics;

namespace Zoo.Engine.Pathfinding;

/// <summary>The answer to a path request: its points at ground height, or none with <see cref="error"/> set.</summary>
public sealed class PathResult
{
    public readonly List<Vector3> vectorPath = new();

    public bool error;

    public Vector3 Start { get; internal set; }

    public Vector3 End { get; internal set; }

    /// <summary>The graph the search ran on, -1 when no graph holds the start.</summary>
    public int GraphIndex { get; internal set; } = -1;

    /// <summary>Empties the result for a new search from <paramref name="start"/> to <paramref name="end"/> (failed until filled).</summary>
    internal void Clear(Vector3 start, Vector3 end)
    {
        vectorPath.Clear();
        error = true;
        Start = start;
        End = end;
        GraphIndex = -1;
    }
}
