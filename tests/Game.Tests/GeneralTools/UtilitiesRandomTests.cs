/*
 * Checks the Utilities helpers that draw, shuffle, split and reshape collections. Random results
 * cannot be predicted, so the tests assert ranges, the set of values seen over many draws, or
 * properties such as no element being lost; equal bounds and one-element sources pin a result
 * exactly. RandomByChance accepts its draw function as an argument, so its test feeds it scripted
 * numbers instead.
 */
using System.Numerics;
using VLQ;
using Zoo.Engine;

namespace Zoo.Game.Tests.GeneralTools;

public sealed class UtilitiesRandomTests
{
    [Fact]
    public void Bounds_of_the_random_draws()
    {
        Assert.Equal(2f, Utilities.RandomBetween(new Vector2(2, 2)));
        // Both bounds are truncated, to 1 and 3, and both can be drawn. With 400 draws, missing
        // one of three values is practically impossible if they are equally likely.
        var ints = Enumerable.Range(0, 400).Select(_ => Utilities.RandomBetweenInt(new Vector2(1.9f, 3.9f))).ToHashSet();
        Assert.Equal(new HashSet<int> { 1, 2, 3 }, ints);
        // Unlike the vector form, the tuple form leaves out its upper bound, so 3 must not appear.
        // Equal bounds, as in (4, 4) below, still return that value.
        var exclusive = Enumerable.Range(0, 400).Select(_ => Utilities.RandomBetween((1, 3))).ToHashSet();
        Assert.Equal(new HashSet<int> { 1, 2 }, exclusive);
        Assert.Equal(4, Utilities.RandomBetween((4, 4)));
        var point = Utilities.RandomPoint(new Bounds(Vector3.Zero, new Vector3(2, 4, 6)));
        Assert.InRange(point.Y, -2, 2);
        Assert.Equal(3, Utilities.RandomVector(3).Length(), 4);
        Assert.Contains(Utilities.GetRandomEnum<DayOfWeek>(), Enum.GetValues<DayOfWeek>());
    }

    [Fact]
    public void Random_elements_of_empty_collections()
    {
        // The index for an empty source depends on the overload: -1 for a list or span, 0 for an
        // array. An index of 0 from an array therefore does not prove that an element was found.
        Assert.Null(Utilities.Random(new List<string>(), out int listIndex));
        Assert.Equal(-1, listIndex);
        Assert.Null(Utilities.Random(Array.Empty<string>(), out int arrayIndex));
        Assert.Equal(0, arrayIndex);
        Assert.Null(Utilities.Random(new List<string>()));
        Assert.Null(Utilities.Random(Enumerable.Empty<string>()));
        Assert.Equal(0, Utilities.Random(ReadOnlySpan<int>.Empty, out int spanIndex));
        Assert.Equal(-1, spanIndex);
        Assert.Equal("a", Utilities.Random(new[] { "a" }, out int single));
        Assert.Equal(0, single);
    }

    /// <summary>
    /// "uniform" is not an element but marks draws that hit no range. With two weights of 50, the
    /// ranges exclude their edges: 1..49 picks the first, 51..99 the second, and 0 and 50 belong to
    /// neither.
    /// </summary>
    public static TheoryData<int, string> ChanceDraws => new()
    {
        { 1, "first" },
        { 49, "first" },
        { 51, "second" },
        { 99, "second" },
        { 0, "uniform" },
        { 50, "uniform" },
    };

    [Theory]
    [MemberData(nameof(ChanceDraws))]
    public void Random_by_chance_reads_percent_ranges(int draw, string expected)
    {
        // The queued 1 serves as the index for the uniform fallback, which then picks "second".
        // The number of draws left shows which path ran: 1 when a range matched, 0 when the
        // fallback took the second draw.
        var draws = new Queue<int>(new[] { draw, 1 });
        int Draw(int min, int max) => draws.Count > 0 ? draws.Dequeue() : min;
        var pick = Utilities.RandomByChance(new[] { "first", "second" }, _ => 50f, Draw);
        Assert.Equal(expected == "uniform" ? "second" : expected, pick);
        Assert.Equal(expected == "uniform" ? 0 : 1, draws.Count);
        draws.Clear();
        Assert.Null(Utilities.RandomByChance(Array.Empty<string>(), _ => 50f, Draw));
    }

    [Fact]
    public void Random_unique_can_reach_every_element_and_never_repeats()
    {
        var source = new List<string> { "A", "B", "C", "D" };
        var seen = new HashSet<string>();
        for (var i = 0; i < 200; i++)
        {
            // Asking for 10 out of 4 gives all 4 once instead of failing or repeating.
            var picks = Utilities.RandomUnique(source, 10).ToList();
            Assert.Equal(4, picks.Count);
            Assert.Equal(4, picks.Distinct().Count());
            seen.UnionWith(Utilities.RandomUnique(source, 1));
        }

        // The last element is the one an upper bound that is one too small would never reach.
        Assert.Contains("D", seen);
        Assert.Equal(4, seen.Count);
        Assert.Empty(Utilities.RandomUnique(source, 0));
        Assert.Empty(Utilities.RandomUnique(new List<int>(), 3));
        // Select hides the list behind a plain sequence, so input without an indexer is covered
        // too.
        Assert.Equal(2, Utilities.RandomUnique(source.Select(s => s), 2).Distinct().Count());
    }

    [Fact]
    public void Shuffles_keep_every_element()
    {
        var one = new List<int> { 1 };
        Utilities.Shuffle(one);
        Assert.Equal(new[] { 1 }, one);
        var empty = new List<int>();
        Utilities.Shuffle(empty);
        Assert.Empty(empty);

        var list = Enumerable.Range(0, 50).ToList();
        Utilities.Shuffle(list);
        Assert.Equal(Enumerable.Range(0, 50), list.OrderBy(i => i));

        var source = Enumerable.Range(0, 30).ToArray();
        var shuffled = Utilities.ShuffleIt(source).ToList();
        Assert.Equal(source, shuffled.OrderBy(i => i));
        Assert.Equal(Enumerable.Range(0, 30), source);
        // The result is never enumerated here, so the null check has to run at the call itself and
        // not inside a lazy iterator.
        Assert.Equal("source", Assert.Throws<ArgumentNullException>(() => Utilities.ShuffleIt<int>(null!)).ParamName);
    }

    /// <summary>
    /// Parts differ by at most 1 and are never zero: 10 in 3 is 3, 3, 4, and 2 in 5 yields just two
    /// ones. Zero or negative input gives no parts. Sorting keeps the test independent of the order
    /// in which they come.
    /// </summary>
    [Theory]
    [InlineData(10, 3, new[] { 3, 3, 4 })]
    [InlineData(2, 5, new[] { 1, 1 })]
    [InlineData(0, 4, new int[0])]
    [InlineData(-3, 2, new int[0])]
    public void Split_number_gives_near_equal_parts(int n, int k, int[] expected) =>
        Assert.Equal(expected, Utilities.SplitNumber(n, k).OrderBy(i => i));

    [Fact]
    public void Collection_helpers()
    {
        Assert.Equal(new[] { 4, 4, 2 }, Utilities.Split(Enumerable.Range(0, 10).ToList(), 4).Select(c => c.Count));
        // A chunk size of 0 is treated as 1, giving eight chunks.
        Assert.Equal(8, Utilities.Split(Enumerable.Range(0, 8).ToList(), 0).Count());

        // Filling is row by row: [row, column] holds item row * 3 + column, so [1, 0] is item 3,
        // "d". The item count must equal rows times columns.
        var grid = Utilities.To2DArray(new[] { "a", "b", "c", "d", "e", "f" }, 2, 3);
        Assert.Equal(("a", "c", "d"), (grid[0, 0], grid[0, 2], grid[1, 0]));
        Assert.Equal(new[] { "a", "b", "c", "d", "e", "f" }, Utilities.To1DArray(grid));
        Assert.Empty(Utilities.To2DArray(new int[0], 0, 3));
        Assert.Throws<ArgumentException>(() => Utilities.To2DArray(new[] { 1 }, 2, 2));

        var arr = new[] { "a", "b", "c" };
        Utilities.RemoveAt(ref arr, 1);
        Assert.Equal(new[] { "a", "c" }, arr);
        var arr2 = new[] { "a", "b", "c" };
        // An index past the end removes the last element instead of throwing. The array goes by
        // ref because a shorter one takes its place.
        Utilities.RemoveAt(ref arr2, 5);
        Assert.Equal(new[] { "a", "b" }, arr2);

        var set = new HashSet<int> { 1 };
        Utilities.AddRange(set, new[] { 1, 2, 3 });
        Assert.Equal(3, set.Count);
        Assert.Equal(new[] { 1, 2 }, Utilities.ToArray<int>(new object[] { 1, 2 }));
        Assert.Throws<InvalidCastException>(() => Utilities.ToArray<int>(new object[] { "x" }));
        Assert.Equal(new[] { "1", "2" }, Utilities.ConvertElements(new[] { 1, 2 }, o => o!.ToString()!));
        Assert.Equal(2f, Utilities.Average(new[] { 1f, 3f }));
        Assert.Throws<InvalidOperationException>(() => Utilities.Average(Array.Empty<float>()));
    }

    [Fact]
    public void Points_on_the_unit_circle_avoid_the_axes()
    {
        for (var i = 0; i < 500; i++)
        {
            var p = Utilities.RandomPointOnUnitCircle();
            Assert.Equal(1, p.Length(), 4);
            // On a circle of radius 1, a component of 0.447 leaves about 0.894 for the other, so
            // directions close to an axis are ruled out.
            Assert.True(MathF.Abs(p.X) >= 0.447f && MathF.Abs(p.Y) >= 0.447f);
        }

        // Angle 0 points along +Y here, whereas FindPointOnCircle starts from +X.
        var onAxis = Utilities.PointOnUnitCircle(0);
        Assert.Equal(new Vector2(0, 1), onAxis);
    }
}
