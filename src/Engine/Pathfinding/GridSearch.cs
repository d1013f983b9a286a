/*
 * Finds walkable cell paths on a GridGraph and shortens them. FindCells runs A* over flat cell
 * indexes (z * width + x) and writes the cells in start-to-goal order; Smooth then thins that list
 * in place, using LineOfSight to decide which cells can go. The per-cell arrays and the open queue
 * belong to the instance and carry over between searches, so two searches must not overlap on one
 * instance. The static methods touch none of that state.
 */
using System.Numerics;

namespace Zoo.Engine.Pathfinding;

/// <summary>
/// 8-connected A* on a grid graph (octile distance; a diagonal step needs both of its side cells walkable), then
/// line-of-sight smoothing. Its buffers are reused from search to search; main thread only.
/// </summary>
public sealed class GridSearch
{
    private static readonly float Diagonal = MathF.Sqrt(2f);
    private static readonly (int Dx, int Dz)[] Steps = { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1) };

    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    /// <summary>
    /// A cell's cost, parent and closed flag count only while its stamp equals _generation;
    /// otherwise they are leftovers of an earlier search.
    /// </summary>
    private int[] _stamp = Array.Empty<int>();
    private bool[] _closed = Array.Empty<bool>();
    private int _generation;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _cells = new();

    /// <summary>The cells of a shortest path from start to goal (both included), or false when the goal cannot be reached.</summary>
    public bool FindCells(GridGraph graph, (int X, int Z) start, (int X, int Z) goal, List<(int X, int Z)> into)
    {
        into.Clear();
        if (!graph.IsWalkable(start.X, start.Z) || !graph.IsWalkable(goal.X, goal.Z))
        {
            return false;
        }

        // Raising the generation outdates all cells at once, so nothing has to be cleared per
        // search.
        Prepare(graph.Width * graph.Depth);
        var w = graph.Width;
        var startIndex = (start.Z * w) + start.X;
        var goalIndex = (goal.Z * w) + goal.X;
        Touch(startIndex, 0f, -1);
        // A search that stops at its goal leaves entries behind, and these would otherwise leak
        // into this one.
        _open.Clear();
        _open.Enqueue(startIndex, Heuristic(start.X, start.Z, goal));
        while (_open.TryDequeue(out var current, out _))
        {
            // A cell is queued again whenever a cheaper way to it turns up, so costlier duplicates
            // surface later and are dropped here.
            if (_closed[current])
            {
                continue;
            }

            _closed[current] = true;
            if (current == goalIndex)
            {
                break;
            }

            var cx = current % w;
            var cz = current / w;
            foreach (var (dx, dz) in Steps)
            {
                var nx = cx + dx;
                var nz = cz + dz;
                // The side-cell test stops a diagonal from cutting a corner: going from (2, 2) to
                // (3, 3) needs (3, 2) and (2, 3) walkable too.
                if (!graph.IsWalkable(nx, nz) || (dx != 0 && dz != 0 && (!graph.IsWalkable(cx + dx, cz) || !graph.IsWalkable(cx, cz + dz))))
                {
                    continue;
                }

                var next = (nz * w) + nx;
                if (_stamp[next] == _generation && _closed[next])
                {
                    continue;
                }

                var g = _g[current] + (dx != 0 && dz != 0 ? Diagonal : 1f);
                // The small margin keeps float rounding between equally long routes from queueing
                // a cell again.
                if (_stamp[next] != _generation || g < _g[next] - 1e-5f)
                {
                    Touch(next, g, current);
                    _open.Enqueue(next, g + Heuristic(nx, nz, goal));
                }
            }
        }

        // The stamp is tested first because the closed flag of an unreached goal may date from an
        // earlier search.
        if (_stamp[goalIndex] != _generation || !_closed[goalIndex])
        {
            return false;
        }

        _cells.Clear();
        // Parents lead from the goal back to the start, whose parent is -1, so the list is filled
        // backwards and reversed below.
        for (var i = goalIndex; i != -1; i = _parent[i])
        {
            _cells.Add(i);
        }

        for (var i = _cells.Count - 1; i >= 0; i--)
        {
            into.Add((_cells[i] % w, _cells[i] / w));
        }

        return true;
    }

    /// <summary>The length in cells of the path through <paramref name="cells"/> (1 straight, √2 diagonal).</summary>
    public static float Length(IReadOnlyList<(int X, int Z)> cells)
    {
        var sum = 0f;
        for (var i = 1; i < cells.Count; i++)
        {
            sum += cells[i].X != cells[i - 1].X && cells[i].Z != cells[i - 1].Z ? Diagonal : 1f;
        }

        return sum;
    }

    /// <summary>Drops the cells that a straight walk can skip, keeping the start and the goal.</summary>
    public static void Smooth(GridGraph graph, List<(int X, int Z)> cells)
    {
        if (cells.Count < 3)
        {
            return;
        }

        var kept = new List<(int X, int Z)> { cells[0] };
        var anchor = 0;
        // Starts two past the anchor, since the next cell on the path is a neighbour already. When
        // cell i is out of sight, i - 1 becomes the new anchor, and the following i is again two
        // ahead of it.
        for (var i = 2; i < cells.Count; i++)
        {
            if (!LineOfSight(graph, cells[anchor], cells[i]))
            {
                kept.Add(cells[i - 1]);
                anchor = i - 1;
            }
        }

        kept.Add(cells[^1]);
        cells.Clear();
        cells.AddRange(kept);
    }

    /// <summary>Whether a body a little narrower than a cell can walk straight between two cell centres on walkable cells only.</summary>
    public static bool LineOfSight(GridGraph graph, (int X, int Z) a, (int X, int Z) b)
    {
        var from = new Vector2(a.X + 0.5f, a.Z + 0.5f);
        var to = new Vector2(b.X + 0.5f, b.Z + 0.5f);
        var delta = to - from;
        var length = delta.Length();
        if (length < 1e-4f)
        {
            return true;
        }

        // Sideways offset of 0.45 cell, so the three probes per sample cover a strip 0.9 cell
        // wide.
        var side = new Vector2(-delta.Y, delta.X) / length * 0.45f;
        // Four samples per cell of length: a walk of 3 cells gives 12 intervals of 0.25 cell, both
        // ends included.
        var samples = (int)MathF.Ceiling(length * 4f);
        for (var s = 0; s <= samples; s++)
        {
            var p = from + (delta * (s / (float)samples));
            if (!Free(graph, p) || !Free(graph, p + side) || !Free(graph, p - side))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Free(GridGraph graph, Vector2 p) => graph.IsWalkable((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));

    /// <summary>
    /// Octile distance, the exact cost on an empty grid: for offsets 3 and 1 it is 4 + (√2 - 2) ≈
    /// 3.41, one diagonal and two straight steps.
    /// </summary>
    private static float Heuristic(int x, int z, (int X, int Z) goal)
    {
        var dx = Math.Abs(x - goal.X);
        var dz = Math.Abs(z - goal.Z);
        return dx + dz + ((Diagonal - 2f) * Math.Min(dx, dz));
    }

    private void Prepare(int count)
    {
        // Buffers only grow. New stamps are 0 and the generation restarts at 1, so no cell looks
        // visited.
        if (_g.Length < count)
        {
            _g = new float[count];
            _parent = new int[count];
            _stamp = new int[count];
            _closed = new bool[count];
            _generation = 0;
        }

        _generation++;
    }

    private void Touch(int index, float g, int parent)
    {
        if (_stamp[index] != _generation)
        {
            _stamp[index] = _generation;
            _closed[index] = false;
        }

        _g[index] = g;
        _parent[index] = parent;
    }
}
