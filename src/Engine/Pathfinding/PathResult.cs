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
}
