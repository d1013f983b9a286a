/*
 * Tests grid pathfinding at two levels. The first test compares the search with a slow, simple
 * Dijkstra on random grids, then checks the path step by step before and after smoothing. The
 * second drives PathfindingService and PathRequester through a headless host, where requests are
 * queued and their callbacks run when a frame is stepped. It also checks that a requester's reused
 * result carries nothing over from one answer to the next.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Pathfinding;

namespace Zoo.Engine.Tests.Pathfinding;

public sealed class GridSearchTests
{
    /// <summary>
    /// Cells are one unit wide from the origin, so a cell index is also its lower world coordinate.
    /// Each cell is blocked with the given probability. The caller's generator is used so that
    /// successive grids differ but repeat from run to run.
    /// </summary>
    private static GridGraph RandomGrid(Random random, int size, double blocked)
    {
        var graph = new GridGraph(0, new GridGraphSettings { Bounds = Bounds.FromMinMax(Vector3.Zero, new Vector3(size, 2f, size)), CellSize = 1f }, size, size);
        for (var z = 0; z < size; z++)
        {
            for (var x = 0; x < size; x++)
            {
                graph.SetCell(x, z, random.NextDouble() >= blocked);
            }
        }

        return graph;
    }

    /// <summary>Plain Dijkstra over every 8-neighbour step without corner cutting: the reference shortest length.</summary>
    private static float BruteForce(GridGraph g, (int X, int Z) s, (int X, int Z) t)
    {
        // Holds the best length known so far for each cell reached, while done marks the cells
        // whose length is final.
        var dist = new Dictionary<(int, int), float> { [s] = 0f };
        var done = new HashSet<(int, int)>();
        while (true)
        {
            (int X, int Z)? best = null;
            // Scans all known cells for the nearest unfinished one. That is slow, but a 12 by 12
            // grid has just 144 cells and there is no queue to get wrong.
            var bestD = float.MaxValue;
            foreach (var (k, d) in dist)
            {
                if (!done.Contains(k) && d < bestD)
                {
                    bestD = d;
                    best = k;
                }
            }

            // Nothing is left to expand and the target was not met, so it cannot be reached.
            if (best == null)
            {
                return float.PositiveInfinity;
            }

            var c = best.Value;
            // Each step costs more than zero, so once the target is the nearest unfinished cell no
            // later route can be shorter.
            if (c == t)
            {
                return bestD;
            }

            done.Add(c);
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dz = -1; dz <= 1; dz++)
                {
                    // Skips the cell itself, blocked neighbours and cut corners: moving from (0,
                    // 0) to (1, 1) needs both (1, 0) and (0, 1) free. Border cells ask about
                    // indices such as -1, so this relies on IsWalkable being false outside the
                    // grid.
                    if ((dx == 0 && dz == 0) || !g.IsWalkable(c.X + dx, c.Z + dz) || (dx != 0 && dz != 0 && (!g.IsWalkable(c.X + dx, c.Z) || !g.IsWalkable(c.X, c.Z + dz))))
                    {
                        continue;
                    }

                    var n = (c.X + dx, c.Z + dz);
                    var nd = bestD + (dx != 0 && dz != 0 ? MathF.Sqrt(2f) : 1f);
                    // Stores a length for a new cell, or a shorter one for a known cell.
                    if (!dist.TryGetValue(n, out var old) || nd < old)
                    {
                        dist[n] = nd;
                    }
                }
            }
        }
    }

    [Fact]
    public void A_star_finds_the_shortest_path_of_a_brute_force_search_on_random_grids()
    {
        // The fixed seed repeats the same 60 grids, so a failure can be reproduced.
        var random = new Random(5);
        // The search and the list are shared by all trials, so state left over from an earlier
        // grid would show up as a wrong path.
        var search = new GridSearch();
        var cells = new List<(int X, int Z)>();
        var reachable = 0;
        for (var trial = 0; trial < 60; trial++)
        {
            var graph = RandomGrid(random, 12, 0.3);
            var s = (random.Next(12), random.Next(12));
            var t = (random.Next(12), random.Next(12));
            // The ends may have landed on blocked cells. Both are opened before either search
            // runs, so the two see the same grid.
            graph.SetCell(s.Item1, s.Item2, true);
            graph.SetCell(t.Item1, t.Item2, true);
            var expected = BruteForce(graph, s, t);
            var found = search.FindCells(graph, s, t, cells);
            Assert.Equal(!float.IsPositiveInfinity(expected), found);
            if (!found)
            {
                continue;
            }

            reachable++;
            // Lengths are compared, not cells, because several routes can tie for shortest.
            Assert.Equal(expected, GridSearch.Length(cells), 3);
            Assert.Equal(s, cells[0]);
            Assert.Equal(t, cells[^1]);
            for (var i = 1; i < cells.Count; i++)
            {
                var (dx, dz) = (cells[i].X - cells[i - 1].X, cells[i].Z - cells[i - 1].Z);
                Assert.True(Math.Abs(dx) <= 1 && Math.Abs(dz) <= 1);
                // A diagonal step needs both cells beside it free, the same rule the reference
                // search follows.
                Assert.True(dx == 0 || dz == 0 || (graph.IsWalkable(cells[i - 1].X + dx, cells[i - 1].Z) && graph.IsWalkable(cells[i - 1].X, cells[i - 1].Z + dz)), "a corner was cut");
            }

            // Smoothing keeps the ends and only straight runs over walkable cells.
            GridSearch.Smooth(graph, cells);
            Assert.Equal(s, cells[0]);
            Assert.Equal(t, cells[^1]);
            for (var i = 1; i < cells.Count; i++)
            {
                Assert.True(GridSearch.LineOfSight(graph, cells[i - 1], cells[i]));
            }
        }

        // Unreachable trials skip the path checks, so this makes sure enough of them were really
        // carried out.
        Assert.True(reachable > 20);
    }

    [Fact]
    public void Requests_are_answered_at_the_next_frames_start_in_order_and_a_failed_one_completes_without_points()
    {
        using var host = new HeadlessHost();
        host.LoadScene("paths", _ => { });
        var service = host.CreateObject("Paths").AddComponent<PathfindingService>();
        var graph = new GridGraph(0, new GridGraphSettings { Bounds = Bounds.FromMinMax(Vector3.Zero, new Vector3(10f, 2f, 10f)), CellSize = 1f }, 10, 10);
        for (var z = 0; z < 10; z++)
        {
            for (var x = 0; x < 10; x++)
            {
                graph.SetCell(x, z, x != 5 || z == 9, 0.2f); // a wall at x = 5 with a gap at the far end
            }
        }

        // The graph is handed over before the first request, so the searches have a grid to work
        // on.
        service.SetGraphs(graph);
        Assert.Same(service, PathfindingService.Of(host.Host));
        var answers = new List<string>();
        PathResult? around = null;
        service.RequestPath(new Vector3(1.5f, 0f, 1.5f), new Vector3(8.5f, 0f, 1.5f), p => { around = p; answers.Add("around"); });
        // The target (60, 60) lies far outside the 10 by 10 grid. The request still completes,
        // with the error flag set and an empty point list.
        service.RequestPath(new Vector3(1.5f, 0f, 1.5f), new Vector3(60f, 0f, 60f), p => answers.Add($"off the graph error={p.error} points={p.vectorPath.Count}"));
        // No callback may run inside RequestPath itself. Answers wait for the next frame.
        Assert.Empty(answers);

        host.StepFrame();
        Assert.Equal(new[] { "around", "off the graph error=True points=0" }, answers);
        Assert.False(around!.error);
        // Points sit at cell centres and take the cell's height, 0.2, rather than the 0 in the
        // request.
        Assert.Equal(new Vector3(1.5f, 0.2f, 1.5f), around.vectorPath[0]);
        Assert.Equal(new Vector3(8.5f, 0.2f, 1.5f), around.vectorPath[^1]);
        // The sole opening is the row z = 9, whose centre is at 9.5, so a path that stays below
        // 8.9 must have crossed the wall.
        Assert.Contains(around.vectorPath, p => p.Z > 8.9f); // through the gap
        Assert.All(around.vectorPath, p => Assert.Equal(0.2f, p.Y));

        // The point is inside wall cell 5. The centre of cell 4 is 0.7 away and that of cell 6 is
        // 1.3 away, so cell 4 wins.
        Assert.Equal(new Vector3(4.5f, 0.2f, 3.5f), service.GetNearest(new Vector3(5.2f, 1f, 3.5f), 0).Position);
        // Graph 0 is the one that was set, so asking for graph 3 gives an invalid answer instead
        // of throwing.
        Assert.False(service.GetNearest(Vector3.Zero, 3).IsValid);

        // A requester refills its one result: each callback, in the order asked, sees its own answer, and a
        // later search leaves nothing of an earlier one behind.
        var requester = host.CreateObject("Walker").AddComponent<PathRequester>();
        var seen = new List<string>();
        PathResult? first = null;
        // The text is built inside the callback because the result object is refilled for the next
        // request, and reading it later would show another answer.
        requester.StartPath(new Vector3(1.5f, 0f, 1.5f), new Vector3(8.5f, 0f, 1.5f), p => { first = p; seen.Add($"around {p.error} {p.vectorPath[^1]}"); });
        requester.StartPath(new Vector3(1.5f, 0f, 1.5f), new Vector3(60f, 0f, 60f), p => seen.Add($"off {p.error} {p.vectorPath.Count}"));
        // Both requests stay pending until a frame is stepped.
        Assert.Equal(2, requester.Pending);
        host.StepFrame();
        requester.StartPath(new Vector3(1.5f, 0f, 1.5f), new Vector3(3.5f, 0f, 1.5f), p => seen.Add($"near {p.error} {p.vectorPath[^1]} {ReferenceEquals(p, first)}"));
        host.StepFrame();

        // The zero count shows the first path's points were cleared before the failed answer, and
        // the last True shows that the same object came back a frame later.
        Assert.Equal(new[] { $"around False {new Vector3(8.5f, 0.2f, 1.5f)}", "off True 0", $"near False {new Vector3(3.5f, 0.2f, 1.5f)} True" }, seen);
        Assert.Equal(0, requester.Pending);
    }
}
