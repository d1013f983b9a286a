/*
 * Covers the scalar helpers: angle wrapping, repeating, interpolation, stepping and damping.
 * Tables handle the wrapping functions, where the interesting inputs are the range ends, negatives
 * and zero lengths. The damping test runs a frame loop instead, because its result depends on a
 * velocity carried from one call to the next.
 */
namespace Zoo.Engine.Tests.Mathematics;

public class MathxTests
{
    /// <summary>
    /// The result lies above -180 and up to 180 inclusive, so an exact half turn is +180 in both
    /// directions. Going from 0 to 540 is one full turn plus a half, which also gives 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(0f, 270f, -90f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(180f, 0f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(720f, 0f, 0f)]
    [InlineData(-30f, 30f, 60f)]
    public void DeltaAngle_is_shortest_signed_difference_in_half_open_range(float current, float target, float expected) =>
        Assert.Equal(expected, Mathx.DeltaAngle(current, target), 4);

    /// <summary>
    /// A zero or negative length and a NaN input all give 0 instead of passing NaN on.
    /// </summary>
    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(360f, 360f, 0f)]
    [InlineData(0f, 360f, 0f)]
    [InlineData(-1e-7f, 360f, 0f)] // rounds to 360 without care: must stay below length
    [InlineData(5f, 0f, 0f)]
    [InlineData(5f, -2f, 0f)]
    [InlineData(float.NaN, 360f, 0f)]
    public void Repeat_wraps_into_zero_to_length_excluding_length(float t, float length, float expected)
    {
        var result = Mathx.Repeat(t, length);
        Assert.Equal(expected, result, 4);
        // The strict bound is skipped for lengths of zero or less, where the result 0 cannot lie
        // below the length.
        Assert.True(length <= 0f || result < length);
    }

    /// <summary>
    /// The pattern repeats every 2 * length. With length 2, an input of 3 is on the way back down
    /// at 4 - 3 = 1, and 5.5 has wrapped to 1.5 on the way up. Negative input continues the same
    /// wave.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(2f, 2f, 2f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-1f, 2f, 1f)]
    [InlineData(3f, 0f, 0f)]
    public void PingPong_bounces_between_zero_and_length(float t, float length, float expected) =>
        Assert.Equal(expected, Mathx.PingPong(t, length), 4);

    /// <summary>
    /// The first result lies in 0 up to but excluding 360, the second above -180 up to and
    /// including 180. That is why -180 becomes 180 in both.
    /// </summary>
    [Theory]
    [InlineData(-90f, 270f, -90f)]
    [InlineData(360f, 0f, 0f)]
    [InlineData(725f, 5f, 5f)]
    [InlineData(180f, 180f, 180f)]
    [InlineData(-180f, 180f, 180f)]
    [InlineData(190f, 190f, -170f)]
    [InlineData(-190f, 170f, 170f)]
    public void NormalizeAngle_ranges(float degrees, float expected360, float expected180)
    {
        Assert.Equal(expected360, Mathx.NormalizeAngle(degrees), 4);
        Assert.Equal(expected180, Mathx.NormalizeAngle180(degrees), 4);
    }

    [Fact]
    public void Interpolation_edges()
    {
        // Equal ends would divide zero by zero, and the answer is 0. The ends may also be
        // reversed, as below: (3 - 4) / (0 - 4) = 0.25.
        Assert.Equal(0f, Mathx.InverseLerp(3f, 3f, 3f));
        Assert.Equal(1f, Mathx.InverseLerp(0f, 2f, 5f));
        Assert.Equal(0.25f, Mathx.InverseLerp(4f, 0f, 3f));
        Assert.Equal(10f, Mathx.Lerp(0f, 10f, 2f));
        Assert.Equal(20f, Mathx.LerpUnclamped(0f, 10f, 2f));
        // The short way from 350 to 10 is 20 degrees upwards, so halfway is 360. The wrapped
        // comparison accepts that as 0.
        MathAssert.SameAngle(0f, Mathx.LerpAngle(350f, 10f, 0.5f));
        Assert.Equal(355f, Mathx.MoveTowardsAngle(350f, 10f, 5f), 4);
        // A step of 25 exceeds the 20 degree gap, so the result is the target as given, 10 and not
        // 370.
        Assert.Equal(10f, Mathx.MoveTowardsAngle(350f, 10f, 25f), 4);
        Assert.Equal(7f, Mathx.MoveTowards(5f, 10f, 2f));
        Assert.Equal(10f, Mathx.MoveTowards(5f, 10f, 20f));
        Assert.Equal(0.5f, Mathx.SmoothStep(0f, 1f, 0.5f));
        // Zero counts as positive here, unlike MathF.Sign, which returns 0 for it.
        Assert.Equal(1f, Mathx.Sign(0f));
        Assert.Equal(-1f, Mathx.Sign(-0.5f));
        Assert.Equal(3, Mathx.Clamp(7, 0, 3));
        Assert.True(Mathx.Approximately(1f, 1f + 1e-7f));
        Assert.False(Mathx.Approximately(1f, 1.001f));
    }

    [Fact]
    public void SmoothDamp_settles_on_target_without_overshoot_and_respects_max_speed()
    {
        // The velocity is passed by reference and must survive between frames. Resetting it inside
        // the loop would restart the motion each time.
        float value = 0f, velocity = 0f;
        for (var frame = 0; frame < 300; frame++)
        {
            var next = Mathx.SmoothDamp(value, 10f, ref velocity, 0.3f, 20f, 1f / 60f);
            Assert.True(next <= 10f, $"overshoot to {next} at frame {frame}");
            // At 20 units per second a frame of 1/60 s may move at most a third of a unit, plus a
            // little slack for rounding.
            Assert.True(next - value <= 20f / 60f + 1e-4f, $"step {next - value} faster than max speed");
            value = next;
        }

        Assert.Equal(10f, value, 2);

        velocity = 3f;
        // A zero time step must leave both the value and the velocity as they were, even with no
        // speed limit.
        Assert.Equal(4f, Mathx.SmoothDamp(4f, 10f, ref velocity, 0.3f, float.PositiveInfinity, 0f));
        Assert.Equal(3f, velocity);
    }
}
