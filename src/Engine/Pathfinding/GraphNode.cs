using System.Numerics;

namespace Zoo.Engine.Pathfinding;

/// <summary>A walkable cell of a grid graph, or <see cref="IsValid"/> false when none was found.</summary>
public readonly record struct GraphNode(int GraphIndex, int X, int Z, Vector3 Position)
{
    public static GraphNode None { get; } = new(-1, -1, -1, Vector3.Zero);

    public bool IsValid => GraphIndex >= 0;
}
