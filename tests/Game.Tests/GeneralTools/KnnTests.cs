/*
 * Checks a k-d tree over 3D points, and the jobs and containers around it, against small
 * hand-worked cases and brute-force scans. The tree must be built, at construction or by Rebuild,
 * before its queries return hits; they then append point indices to a list or fill an array.
 * Nearest and range queries list the farthest hit first, so tests either pin that order or sort
 * before comparing. Random cases go through AssertMatchesBruteForce, which runs each kind of query
 * on the same tree.
 */
using System.Numerics;
using KNN;
using KNN.Internal;
using KNN.Jobs;
using Zoo.Engine;

namespace Zoo.Game.Tests.GeneralTools;

public sealed class KnnTests
{
    /// <summary>
    /// Each point's index equals its x coordinate, so expected results can be read as positions.
    /// </summary>
    private static readonly Vector3[] Line4 = { new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0) };

    [Fact]
    public void Small_line_answers_the_listed_queries_in_order()
    {
        var tree = new KnnContainer(Line4, buildNow: true);

        var nearest = new int[2];
        // The query is 0.1 from point 1 and 0.9 from point 0, and the farther one comes first.
        tree.QueryKNearest(new Vector3(0.9f, 0, 0), nearest);
        Assert.Equal(new[] { 0, 1 }, nearest);

        var range = new List<int>();
        // Points 0 and 2 lie exactly on the radius and are included; point 1, at distance 0, comes
        // last.
        tree.QueryRange(new Vector3(1, 0, 0), 1f, range);
        Assert.Equal(new[] { 0, 2, 1 }, range);

        var box = new List<int>();
        // The second argument is a half extent: 0.5 around 1.5 covers x from 1 to 2, with both
        // ends included.
        tree.QueryBox(new Vector3(1.5f, 0, 0), new Vector3(0.5f), box);
        Assert.Equal(new[] { 1, 2 }, box.OrderBy(i => i));
    }

    [Fact]
    public void Oriented_box_uses_its_own_axes()
    {
        var points = new[] { new Vector3(2.5f, 0, 0), new Vector3(0, 0, 2.5f) };
        var tree = new KnnContainer(points, buildNow: true);
        var result = new List<int>();

        // The quarter turn about y lays the half extent of 3 along world x, so the point at x =
        // 2.5 is inside, while z = 2.5 exceeds the reach of 1 that is left there.
        tree.QueryBox(Vector3.Zero, new Vector3(1, 1, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), result);

        Assert.Equal(new[] { 0 }, result);

        // Four zeros count as no rotation.
        result.Clear();
        tree.QueryBox(Vector3.Zero, new Vector3(1, 1, 3), default, result);
        Assert.Equal(new[] { 1 }, result);
    }

    [Fact]
    public void One_point_tree_splits_into_an_empty_and_a_one_point_child()
    {
        var tree = new KnnContainer(new[] { new Vector3(4, 5, 6) }, buildNow: true);

        var root = tree.RootNode;
        // Even a single point gives a root that is split, with one child holding nothing, so
        // queries have to cope with an empty node.
        Assert.False(root.Leaf);
        Assert.Equal(0, tree.Nodes[root.NegativeChildIndex].Count);
        Assert.Equal(1, tree.Nodes[root.PositiveChildIndex].Count);
        var nearest = new int[1];
        tree.QueryKNearest(Vector3.Zero, nearest);
        Assert.Equal(0, nearest[0]);
        var box = new List<int>();
        // A box of zero size still contains a point at its centre because the bounds are
        // inclusive.
        tree.QueryBox(new Vector3(4, 5, 6), Vector3.Zero, Quaternion.Identity, box);
        Assert.Equal(new[] { 0 }, box);
    }

    [Fact]
    public void Leaves_hold_at_most_64_points_of_a_line()
    {
        var points = Enumerable.Range(0, 200).Select(i => new Vector3(i * 0.5f, 0, 0)).ToArray();
        var tree = new KnnContainer(points, buildNow: true);

        var leaves = tree.Nodes.ToArray().Where(n => n.Leaf).ToArray();
        Assert.All(leaves, l => Assert.True(l.Count <= KnnContainer.c_maxPointsPerLeafNode));
        // Counts that add up to 200 show that the splits neither lost a point nor put one in two
        // leaves.
        Assert.Equal(200, leaves.Sum(l => l.Count));
    }

    [Theory]
    [InlineData(65)]
    [InlineData(500)]
    public void Coincident_points_end_the_build_and_are_all_found(int count)
    {
        // No plane can separate equal points, and 65 is the first count over the leaf limit. The
        // bound on the node count shows that the build stops instead of splitting them again and
        // again. The extra point at x = 9 is 8 units away and must stay out of the range result.
        var points = Enumerable.Repeat(new Vector3(1, 2, 3), count).Append(new Vector3(9, 2, 3)).ToArray();
        var tree = new KnnContainer(points, buildNow: true);

        Assert.True(tree.NodeCount < 20);
        var range = new List<int>();
        tree.QueryRange(new Vector3(1, 2, 3), 0.1f, range);
        Assert.Equal(count, range.Count);
    }

    [Fact]
    public void Points_sharing_one_coordinate_in_wide_bounds_still_split()
    {
        // Every point has x = 5 while the node bounds left from earlier splits are wider in x than in y.
        var rng = new Random(3);
        // The two added points stretch the bounds to 0..10 in x, although the other 300 differ
        // only in y. A split chosen by bounds alone would favour x, where those points cannot be
        // told apart.
        var points = Enumerable.Range(0, 300).Select(_ => new Vector3(5, (float)rng.NextDouble(), 0))
            .Concat(new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0) }).ToArray();
        var tree = new KnnContainer(points, buildNow: true);

        AssertMatchesBruteForce(tree, points, rng, queries: 30);
    }

    /// <summary>
    /// Each row gives the point count, the random seed and whether to mix in duplicates. 63, 64 and
    /// 65 sit around the leaf limit, and 0 covers a tree without points.
    /// </summary>
    public static TheoryData<int, int, bool> RandomSets => new()
    {
        { 0, 1, false },
        { 1, 2, false },
        { 63, 3, false },
        { 64, 4, false },
        { 65, 5, false },
        { 300, 6, false },
        { 1000, 7, false },
        { 400, 8, true },
        { 2000, 9, true },
    };

    [Theory]
    [MemberData(nameof(RandomSets))]
    public void Queries_match_a_brute_force_scan(int count, int seed, bool withDuplicates)
    {
        var rng = new Random(seed);
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            // With duplicates on, about one point in three repeats an earlier one; the i > 0 test
            // makes sure there is an earlier one to copy.
            points[i] = withDuplicates && i > 0 && rng.Next(3) == 0
                ? points[rng.Next(i)]
                : new Vector3(Next(rng, -50, 50), Next(rng, -5, 5), Next(rng, -50, 50));
        }

        var tree = new KnnContainer(points, buildNow: true);
        AssertMatchesBruteForce(tree, points, rng, queries: 60);
    }

    [Fact]
    public void Nearest_query_on_fewer_points_than_k_fills_the_rest_with_minus_one()
    {
        var tree = new KnnContainer(Line4, buildNow: true);
        var result = new int[6];

        tree.QueryKNearest(new Vector3(10, 0, 0), result);

        // Seen from x = 10, point 0 is the farthest and so comes first; the unused places at the
        // end hold -1.
        Assert.Equal(new[] { 0, 1, 2, 3, -1, -1 }, result);
    }

    [Fact]
    public void Queries_on_a_tree_never_built_return_nothing_and_log_once()
    {
        using var log = Log.Capture();
        var tree = new KnnContainer(Line4, buildNow: false);
        var list = new List<int>();
        var nearest = new int[2];

        // Four queries run before any build, yet the message is logged once. Lists stay empty and
        // the nearest array is filled with -1, so a caller cannot mistake leftover zeros for point
        // 0.
        tree.QueryRange(Vector3.Zero, 100, list);
        tree.QueryBox(Vector3.Zero, new Vector3(100), list);
        tree.QueryBox(Vector3.Zero, new Vector3(100), Quaternion.Identity, list);
        tree.QueryKNearest(Vector3.Zero, nearest);

        Assert.Empty(list);
        Assert.Equal(new[] { -1, -1 }, nearest);
        Assert.Equal(1, log.Count("never built"));

        tree.Rebuild();
        tree.QueryRange(Vector3.Zero, 100, list);
        Assert.Equal(4, list.Count);
    }

    [Fact]
    public void Rebuild_follows_replaced_points_and_reuses_its_nodes()
    {
        var points = Enumerable.Range(0, 500).Select(i => new Vector3(i, 0, 0)).ToArray();
        var tree = new KnnContainer(points, 500, buildNow: true);
        var nodes = tree.NodeCount;

        // The array still has 500 entries but only the first 3 now count, so a radius of 1000 must
        // not bring back the rest.
        tree.SetPoints(points, 3);
        tree.Rebuild();
        var list = new List<int>();
        tree.QueryRange(Vector3.Zero, 1000, list);

        Assert.Equal(new[] { 0, 1, 2 }, list.OrderBy(i => i));
        Assert.True(tree.NodeCount < nodes);
    }

    [Fact]
    public void Batch_jobs_serve_every_item()
    {
        var rng = new Random(11);
        var points = Enumerable.Range(0, 500).Select(_ => new Vector3(Next(rng, 0, 20), 0, Next(rng, 0, 20))).ToArray();
        var tree = new KnnContainer(points, buildNow: true);
        var queries = Enumerable.Range(0, 40).Select(_ => new Vector3(Next(rng, 0, 20), 0, Next(rng, 0, 20))).ToArray();

        // One flat array serves all queries: query q owns the three places from q * 3, so query 2
        // writes to 6, 7 and 8.
        var nearest = new int[queries.Length * 3];
        new QueryKNearestBatchJob(tree, queries, nearest).Schedule(4).Complete();
        // A capacity of 1000 exceeds the 500 points, so no result can be cut short.
        var ranges = queries.Select(_ => new RangeQueryResult(1000)).ToArray();
        new QueryRangeBatchJob(tree, queries, queries.Select(_ => 2f).ToArray(), ranges).Schedule(4).Complete();
        var boxes = queries.Select(_ => new RangeQueryResult(1000)).ToArray();
        // The batch job takes full sizes, so 4 here corresponds to the half extent of 2 in the
        // brute-force check.
        new QueryBoxBatchJob(tree, queries, queries.Select(_ => new Vector3(4)).ToArray(), boxes).Schedule(4).Complete();

        for (var q = 0; q < queries.Length; q++)
        {
            Assert.Equal(BruteNearest(points, queries[q], 3), nearest.Skip(q * 3).Take(3).OrderBy(i => i));
            Assert.Equal(BruteRange(points, queries[q], 2f), ranges[q].ToArray().OrderBy(i => i));
            Assert.Equal(BruteBox(points, queries[q], new Vector3(2), Quaternion.Identity), boxes[q].ToArray().OrderBy(i => i));
        }
    }

    [Fact]
    public void Any_form_batch_job_queries_spheres_and_boxes_and_ignores_other_forms()
    {
        // The size is a full extent here. The sphere's 4.2 means a radius of 2.1, which reaches x
        // = 2 but not z = 2.5. The box has half extents 1, 1 and 3, and its quarter turn puts the
        // 3 along world x, so it finds the same two points.
        var points = new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(0, 0, 2.5f) };
        var tree = new KnnContainer(points, buildNow: true);
        var job = new QueryAnyFormBatchJob(tree)
        {
            m_queryParams = new[]
            {
                new QueryBatchParams { position = Vector3.Zero, size = new Vector3(4.2f, 0, 0), formType = 0 },
                new QueryBatchParams { position = Vector3.Zero, size = new Vector3(2, 2, 6), rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), formType = 1 },
                new QueryBatchParams { position = Vector3.Zero, size = new Vector3(100), formType = 7 },
            },
            Results = new[] { new List<int> { 99 }, new List<int>(), new List<int> { 42 } },
            Count = 3,
        };

        job.Schedule(1).Complete();

        Assert.Equal(new[] { 0, 1 }, job.Results[0].OrderBy(i => i));
        Assert.Equal(new[] { 0, 1 }, job.Results[1].OrderBy(i => i));
        Assert.Empty(job.Results[2]);
    }

    [Fact]
    public void Bounded_max_heap_keeps_the_smallest_values()
    {
        // After 5, 1, 4 the heap is full; 2 then pushes out 5, and 3 pushes out 4. Popping returns
        // the largest first, and popping an empty heap throws.
        var heap = new MinMaxHeap<int>(3);
        foreach (var v in new[] { 5, 1, 4, 2, 3 })
        {
            heap.PushObjMax(v, v);
        }

        Assert.Equal(new[] { 3, 2, 1 }, new[] { heap.PopObjMax(), heap.PopObjMax(), heap.PopObjMax() });
        Assert.Throws<InvalidOperationException>(() => heap.PopObjMax());

        // The mirror case keeps the largest values: 2 replaces 1, then 3 replaces 2, leaving 3, 4
        // and 5.
        var min = new MinMaxHeap<int>(3);
        foreach (var v in new[] { 5, 1, 4, 2, 3 })
        {
            min.PushObjMin(v, v);
        }

        Assert.Equal(new[] { 3, 4, 5 }, new[] { min.PopObjMin(), min.PopObjMin(), min.PopObjMin() });

        var grown = new MinMaxHeap<int>(2);
        grown.PushObjMax(1, 1);
        grown.PushObjMax(2, 2);
        // Resizing a full heap keeps its two values and makes room, so pushing 3 evicts nothing.
        // Count is read before the pop, hence 3.
        grown.Resize(4);
        grown.PushObjMax(3, 3);
        Assert.Equal((3, 3), (grown.Count, grown.PopObjMax()));
    }

    [Fact]
    public void Range_query_result_truncates_and_checks_indices()
    {
        var result = new RangeQueryResult(2);
        // Five values go into a capacity of 2: the first two are kept and the rest dropped without
        // an exception.
        result.SetResults(new List<int> { 7, 8, 9, 10, 11 });

        Assert.Equal(2, result.Length);
        Assert.Equal(new[] { 7, 8 }, result.ToArray());
        Assert.Throws<IndexOutOfRangeException>(() => result[2]);
        Assert.Throws<IndexOutOfRangeException>(() => result[-1]);
        result.Clear();
        result.Add(5);
        Assert.Equal(5, result[0]);
    }

    [Fact]
    public void Queries_allocate_nothing_once_warm()
    {
        var rng = new Random(5);
        var points = Enumerable.Range(0, 2000).Select(_ => new Vector3(Next(rng, 0, 100), 0, Next(rng, 0, 100))).ToArray();
        var tree = new KnnContainer(points, buildNow: true);
        // The capacity is well above the number of hits these three queries collect, so the list
        // itself never has to grow.
        var list = new List<int>(4096);
        var nearest = new int[8];
        void Run()
        {
            list.Clear();
            tree.Rebuild();
            tree.QueryRange(new Vector3(50, 0, 50), 30, list);
            tree.QueryBox(new Vector3(50, 0, 50), new Vector3(10), list);
            tree.QueryBox(new Vector3(50, 0, 50), new Vector3(10), Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0), list);
            tree.QueryKNearest(new Vector3(50, 0, 50), nearest);
        }

        // The repeated runs let internal buffers reach their final size before anything is
        // measured.
        for (var i = 0; i < 50; i++)
        {
            Run();
        }

        // The counter covers the current thread only, so work on other threads does not disturb
        // the exact comparison.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// Runs each kind of query at random places and compares it with a linear scan. The random
    /// generator is passed in, so a fixed seed repeats the same sequence.
    /// </summary>
    private static void AssertMatchesBruteForce(KnnContainer tree, Vector3[] points, Random rng, int queries)
    {
        for (var q = 0; q < queries; q++)
        {
            var at = new Vector3(Next(rng, -60, 60), Next(rng, -6, 6), Next(rng, -60, 60));
            // Every third query sits exactly on a stored point, which exercises zero distances
            // and, with duplicates, ties.
            if (points.Length > 0 && q % 3 == 0)
            {
                at = points[rng.Next(points.Length)];
            }

            var k = 1 + rng.Next(12);
            var nearest = new int[k];
            tree.QueryKNearest(at, nearest);
            var found = nearest.Where(i => i >= 0).ToArray();
            // k runs from 1 to 12 and may exceed the number of points; the -1 fillers are removed
            // first, so the count must equal the smaller of the two.
            Assert.Equal(Math.Min(k, points.Length), found.Length);
            Assert.Equal(found.Length, found.Distinct().Count());
            var dists = found.Select(i => Vector3.DistanceSquared(points[i], at)).ToArray();
            Assert.Equal(dists.OrderByDescending(d => d), dists);
            // Distances are compared instead of indices because, among equally distant points, the
            // tree may pick a different one than the scan.
            var kth = BruteNearestDistances(points, at).Take(k).ToArray();
            Assert.Equal(kth.OrderByDescending(d => d), dists);

            var radius = Next(rng, 0, 25);
            var range = new List<int>();
            tree.QueryRange(at, radius, range);
            // The scan yields indices in ascending order, so only the tree's result needs sorting.
            Assert.Equal(BruteRange(points, at, radius), range.OrderBy(i => i));

            var half = new Vector3(Next(rng, 0, 20), Next(rng, 0, 5), Next(rng, 0, 20));
            var box = new List<int>();
            tree.QueryBox(at, half, box);
            Assert.Equal(BruteBox(points, at, half, Quaternion.Identity), box.OrderBy(i => i));

            var rotation = Quaternion.Normalize(new Quaternion(Next(rng, -1, 1), Next(rng, -1, 1), Next(rng, -1, 1), Next(rng, -1, 1)));
            var oriented = new List<int>();
            tree.QueryBox(at, half, rotation, oriented);
            Assert.Equal(BruteBox(points, at, half, rotation), oriented.OrderBy(i => i));

            // The heap-free walks the distance check system uses find the same sets.
            var unorderedRange = new List<int>();
            tree.QueryRangeUnordered(at, radius, unorderedRange);
            Assert.Equal(BruteRange(points, at, radius), unorderedRange.OrderBy(i => i));
            var unorderedBox = new List<int>();
            tree.QueryBoxUnordered(at, half, rotation, unorderedBox);
            // The oriented result was checked against the scan above, so it can serve as the
            // reference here.
            Assert.Equal(oriented.OrderBy(i => i), unorderedBox.OrderBy(i => i));
        }
    }

    private static float Next(Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);

    private static IEnumerable<float> BruteNearestDistances(Vector3[] points, Vector3 at) =>
        points.Select(p => Vector3.DistanceSquared(p, at)).OrderBy(d => d);

    /// <summary>
    /// Picks the k closest points, then sorts them by index so that the result compares as a set.
    /// </summary>
    private static IEnumerable<int> BruteNearest(Vector3[] points, Vector3 at, int k) =>
        Enumerable.Range(0, points.Length).OrderBy(i => Vector3.DistanceSquared(points[i], at)).Take(k).OrderBy(i => i);

    /// <summary>
    /// Compares squared distances and includes the boundary, as the tree's range query must.
    /// </summary>
    private static IEnumerable<int> BruteRange(Vector3[] points, Vector3 at, float radius) =>
        Enumerable.Range(0, points.Length).Where(i => Vector3.DistanceSquared(points[i], at) <= radius * radius);

    /// <summary>
    /// Turns the three unit axes by the rotation and measures each point's offset along them. A
    /// point is inside when no offset exceeds its half extent; with the identity rotation this is a
    /// plain axis-aligned test.
    /// </summary>
    private static IEnumerable<int> BruteBox(Vector3[] points, Vector3 at, Vector3 half, Quaternion rotation)
    {
        var c0 = Vector3.Transform(Vector3.UnitX, rotation);
        var c1 = Vector3.Transform(Vector3.UnitY, rotation);
        var c2 = Vector3.Transform(Vector3.UnitZ, rotation);
        return Enumerable.Range(0, points.Length).Where(i =>
        {
            var d = points[i] - at;
            return MathF.Abs(Vector3.Dot(c0, d)) <= half.X && MathF.Abs(Vector3.Dot(c1, d)) <= half.Y && MathF.Abs(Vector3.Dot(c2, d)) <= half.Z;
        });
    }
}
