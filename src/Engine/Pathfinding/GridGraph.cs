using System.Numerics;
using Zoo.Engine.Physics;

namespace Zoo.Engine.Pathfinding;

/// <summary>
/// A grid of square cells over the ground, baked from the static colliders inside its bounds: a cell is walkable
/// where a ray down meets the ground layers first, on a slope no steeper than the limit, with head room above.
/// </summary>
public sealed class GridGraph
{
    private readonly bool[] _walkable;
    private readonly float[] _height;

    public GridGraph(int index, GridGraphSettings settings, int width, int depth)
    {
        Index = index;
        Settings = settings;
        Width = width;
        Depth = depth;
        _walkable = new bool[width * depth];
        _height = new float[width * depth];
    }

    public int Index { get; }

    public GridGraphSettings Settings { get; }

    public int Width { get; }

    public int Depth { get; }

    public float CellSize => Settings.CellSize;

    public Vector3 Origin => Settings.Bounds.Min;

    public int WalkableCount { get; private set; }

    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && _walkable[(z * Width) + x];

    public float HeightAt(int x, int z) => _height[(z * Width) + x];

    public Vector3 NodePosition(int x, int z) =>
        new(Origin.X + ((x + 0.5f) * CellSize), _height[(z * Width) + x], Origin.Z + ((z + 0.5f) * CellSize));

    /// <summary>The cell under a point (clamped into the grid).</summary>
    public (int X, int Z) CellOf(Vector3 point) => (
        Math.Clamp((int)MathF.Floor((point.X - Origin.X) / CellSize), 0, Width - 1),
        Math.Clamp((int)MathF.Floor((point.Z - Origin.Z) / CellSize), 0, Depth - 1));

    /// <summary>Sets one cell by hand (tests and authored grids).</summary>
    public void SetCell(int x, int z, bool walkable, float height = 0f)
    {
        var i = (z * Width) + x;
        if (_walkable[i] != walkable)
        {
            WalkableCount += walkable ? 1 : -1;
        }

        _walkable[i] = walkable;
        _height[i] = height;
    }

    /// <summary>Bakes a graph from the physics world's static colliders.</summary>
    public static GridGraph Bake(int index, GridGraphSettings settings, PhysicsWorld physics)
    {
        var size = settings.Bounds.Size;
        var width = Math.Max(1, (int)MathF.Ceiling(size.X / settings.CellSize));
        var depth = Math.Max(1, (int)MathF.Ceiling(size.Z / settings.CellSize));
        var graph = new GridGraph(index, settings, width, depth);
        var top = settings.Bounds.Max.Y;
        var length = size.Y;
        var minUp = MathF.Cos(settings.MaxSlope * MathF.PI / 180f) - 1e-4f;
        var overlaps = new List<Collider>();
        var half = new Vector3(settings.CellSize * 0.45f, settings.Clearance * 0.5f, settings.CellSize * 0.45f);
        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                var origin = new Vector3(graph.Origin.X + ((x + 0.5f) * settings.CellSize), top, graph.Origin.Z + ((z + 0.5f) * settings.CellSize));
                if (!FirstStaticHit(physics, origin, length, out var hit)
                    || (settings.GroundMask & (1 << hit.Collider.SceneObject.Layer)) == 0
                    || hit.Normal.Y < minUp)
                {
                    continue;
                }

                // Head room: nothing static in a column of the clearance's height just above the ground.
                overlaps.Clear();
                physics.OverlapBox(hit.Point + new Vector3(0f, half.Y + 0.05f, 0f), half, Quaternion.Identity, overlaps, settings.ObstacleMask, QueryTriggerInteraction.Ignore);
                if (overlaps.Any(c => c.AttachedRigidbody == null))
                {
                    continue;
                }

                graph.SetCell(x, z, true, hit.Point.Y);
            }
        }

        return graph;
    }

    private static bool FirstStaticHit(PhysicsWorld physics, Vector3 origin, float length, out RaycastHit hit)
    {
        // Moving bodies are not part of the level: step past them.
        var from = origin;
        var left = length;
        while (left > 0f && physics.Raycast(from, -Vector3.UnitY, out hit, left, Physics.Physics.AllLayers, QueryTriggerInteraction.Ignore))
        {
            if (hit.Collider.AttachedRigidbody == null)
            {
                return true;
            }

            var step = hit.Distance + 0.01f;
            from -= new Vector3(0f, step, 0f);
            left -= step;
        }

        hit = default;
        return false;
    }
}
