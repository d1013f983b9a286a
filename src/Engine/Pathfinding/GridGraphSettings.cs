namespace Zoo.Engine.Pathfinding;

/// <summary>Where a grid graph is baked and what counts as walkable.</summary>
public sealed class GridGraphSettings
{
    public string Name { get; init; } = "Grid";

    /// <summary>The baked area; rays start at its top and reach down to its bottom.</summary>
    public Bounds Bounds { get; init; }

    public float CellSize { get; init; } = 0.25f;

    /// <summary>Layers that are ground: the first static collider a ray down meets must be on one of them.</summary>
    public int GroundMask { get; init; }

    /// <summary>Layers tested for head room above the ground (every layer by default).</summary>
    public int ObstacleMask { get; init; } = Physics.Physics.AllLayers;

    public float MaxSlope { get; init; } = 35f;

    public float Clearance { get; init; } = 1.8f;
}
