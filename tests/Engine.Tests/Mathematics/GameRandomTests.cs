/*
 * Exercises the static random draws through their statistics, their edge inputs and their exact
 * end points. The range tests draw thousands of times and check bounds and coverage, because a
 * single draw proves little. The mapping test avoids chance by feeding fixed step counts through
 * StepsToUnit and MapRange. The last test hammers the shared source from parallel workers and then
 * looks at the spread of later draws.
 */
namespace Zoo.Engine.Tests.Mathematics;

public class GameRandomTests
{
    [Fact]
    public void Int_range_never_returns_the_top_and_covers_the_rest()
    {
        // One flag per allowed value. A draw of 3 would fail the range check before it could index
        // past the array.
        var seen = new bool[3];
        for (var i = 0; i < 10_000; i++)
        {
            var value = GameRandom.Range(0, 3);
            Assert.InRange(value, 0, 2);
            seen[value] = true;
        }

        Assert.All(seen, Assert.True);
        // An empty or reversed range gives back its first argument instead of throwing: both (5,
        // 5) and (5, 2) yield 5.
        Assert.Equal(5, GameRandom.Range(5, 5));
        Assert.Equal(5, GameRandom.Range(5, 2));
        Assert.Equal(-4, GameRandom.Range(-4, -3));
        // The width of this range does not fit in an int, so a signed max - min would overflow.
        Assert.InRange(GameRandom.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Fact]
    public void Float_range_stays_inside_and_reaches_both_ends()
    {
        // Each tracker starts at the opposite end, so real draws have to pull it across.
        float lowest = 1f, highest = 0f;
        for (var i = 0; i < 20_000; i++)
        {
            var value = GameRandom.Range(0f, 1f);
            Assert.InRange(value, 0f, 1f);
            lowest = MathF.Min(lowest, value);
            highest = MathF.Max(highest, value);
        }

        // A miss here has odds near 1e-9.
        Assert.True(lowest < 0.001f, $"lowest draw {lowest}");
        Assert.True(highest > 0.999f, $"highest draw {highest}");

        for (var i = 0; i < 1000; i++)
        {
            Assert.InRange(GameRandom.Range(2f, -2f), -2f, 2f);
            Assert.InRange(GameRandom.Value, 0f, 1f);
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3.3f, 1e6f)]
    [InlineData(5f, -5f)]
    public void Draws_map_onto_ranges_with_both_ends_exact(float min, float max)
    {
        Assert.Equal(0f, GameRandom.StepsToUnit(0));
        Assert.Equal(1f, GameRandom.StepsToUnit(GameRandom.UnitSteps));
        // Equality is exact on purpose: min + (max - min) * 1 can round away from max in float
        // arithmetic.
        Assert.Equal(min, GameRandom.MapRange(GameRandom.StepsToUnit(0), min, max));
        Assert.Equal(max, GameRandom.MapRange(GameRandom.StepsToUnit(GameRandom.UnitSteps), min, max));
    }

    [Fact]
    public void Shapes_and_rotations_are_well_formed()
    {
        for (var i = 0; i < 2000; i++)
        {
            Assert.True(GameRandom.InsideUnitSphere.LengthSquared() <= 1f);
            Assert.True(GameRandom.InsideUnitCircle.LengthSquared() <= 1f);
            Assert.Equal(1f, GameRandom.OnUnitSphere.Length(), 4);
            Assert.Equal(1f, GameRandom.Rotation.Length(), 4);
            var color = GameRandom.ColorHsv(0f, 1f, 0.5f, 1f, 0.5f, 1f);
            Assert.InRange(color.R, 0f, 1f);
            Assert.Equal(1f, color.A);
        }
    }

    [Fact]
    public void Draws_from_many_threads_keep_the_source_working()
    {
        Parallel.For(0, 8, worker =>
        {
            for (var i = 0; i < 20_000; i++)
            {
                GameRandom.Range(0, 1000);
                _ = GameRandom.Value;
            }
        });

        // A source stuck on one value would give a count of 1. Two hundred healthy draws from a
        // million values rarely collide, so 150 leaves wide room.
        var distinct = Enumerable.Range(0, 200).Select(_ => GameRandom.Range(0, 1_000_000)).Distinct().Count();
        Assert.True(distinct > 150, $"only {distinct} distinct draws after concurrent use");
    }
}
