/*
 * Checks Curve evaluation between keys, at the ends and outside the keyed range, and how AddKey
 * orders keys and sets tangents. Expected values follow from cubic Hermite interpolation, where s
 * is the position inside a segment and tangents are scaled by the segment's duration. Each test
 * builds its own curve, so no state is shared.
 */
namespace Zoo.Engine.Tests.Mathematics;

public class CurveTests
{
    [Fact]
    public void Empty_and_single_key_curves()
    {
        var empty = new Curve();
        Assert.Equal(0f, empty.Evaluate(0.5f));
        Assert.Equal(0f, empty.Length);

        // With one key there is no segment, so the tangents of 5 have no effect and the value is
        // constant.
        var one = new Curve(new Keyframe(2f, 7f, 5f, 5f));
        Assert.Equal(7f, one.Evaluate(-10f));
        Assert.Equal(7f, one.Evaluate(2f));
        Assert.Equal(7f, one.Evaluate(10f));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 2.5f)]
    [InlineData(1f, 5f)]
    [InlineData(2f, 10f)]
    [InlineData(3f, 10f)]
    public void Linear_curve_is_a_straight_line_clamped_at_the_ends(float time, float expected) =>
        Assert.Equal(expected, Curve.Linear(0f, 0f, 2f, 10f).Evaluate(time), 4);

    /// <summary>
    /// With flat tangents the value is 3s² - 2s³: at 0.25 that is 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void EaseInOut_follows_the_hermite_with_flat_tangents(float time, float expected) =>
        Assert.Equal(expected, Curve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(time), 4);

    [Fact]
    public void Tangents_shape_the_segment_scaled_by_its_duration()
    {
        // value = h10 * dt * out0 + h01 * v1 at s = 0.5: 0.125 * 2 * 2 + 0.5 * 1
        var curve = new Curve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(2f, 1f, 0f, 0f));
        Assert.Equal(1f, curve.Evaluate(1f), 4);
        Assert.Equal(2f, curve.Length);

        // An infinite out tangent makes a step: the value 1 holds until the next key's time, where
        // it jumps to 5.
        var step = new Curve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    /// <summary>
    /// The range is 2 long with slope 5. Loop takes -0.5 to 1.5, giving 7.5, and 4 to the start,
    /// not the end. PingPong repeats every 4, so 3.5 runs backwards to 0.5, giving 2.5.
    /// </summary>
    [Theory]
    [InlineData(CurveWrapMode.Loop, 3f, 5f)]
    [InlineData(CurveWrapMode.Loop, 4f, 0f)]
    [InlineData(CurveWrapMode.Loop, -0.5f, 7.5f)]
    [InlineData(CurveWrapMode.PingPong, 3f, 5f)]
    [InlineData(CurveWrapMode.PingPong, 3.5f, 2.5f)]
    [InlineData(CurveWrapMode.PingPong, 4f, 0f)]
    [InlineData(CurveWrapMode.PingPong, -0.5f, 2.5f)]
    [InlineData(CurveWrapMode.Clamp, -0.5f, 0f)]
    [InlineData(CurveWrapMode.Clamp, 3f, 10f)]
    public void Wrap_modes_outside_the_keyed_range(CurveWrapMode mode, float time, float expected)
    {
        var curve = Curve.Linear(0f, 0f, 2f, 10f);
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Wrap_works_for_a_range_not_starting_at_zero()
    {
        var curve = Curve.Linear(1f, 0f, 3f, 10f);
        curve.PostWrapMode = CurveWrapMode.Loop;
        // The range runs from 1 to 3, so 3.5 wraps to 1.5, which is 0.5 past the start: 0.5 * 5 =
        // 2.5.
        Assert.Equal(2.5f, curve.Evaluate(3.5f), 4);
    }

    [Fact]
    public void AddKey_keeps_time_order_and_smooths_keys_added_by_value()
    {
        var curve = new Curve();
        curve.AddKey(2f, 20f);
        curve.AddKey(0f, 0f);
        // AddKey returns the index in time order, here 1 although this key was added last.
        Assert.Equal(1, curve.AddKey(1f, 10f));

        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.Time));
        // The first key had no neighbours when it was added, so its tangent of 10 shows that later
        // additions smooth the keys around them again.
        Assert.All(curve.Keys, k => Assert.Equal(10f, k.InTangent, 4));
        Assert.Equal(5f, curve.Evaluate(0.5f), 4);
        Assert.Equal(15f, curve.Evaluate(1.5f), 4);

        // A key at an existing time replaces it; explicit tangents are kept as given.
        curve.AddKey(new Keyframe(1f, 4f, -1f, 3f));
        Assert.Equal(3, curve.Keys.Count);
        Assert.Equal(new Keyframe(1f, 4f, -1f, 3f), curve.Keys[1]);
        Assert.Equal(4f, curve.Evaluate(1f));
    }

    [Fact]
    public void Evaluate_allocates_nothing()
    {
        var curve = new Curve(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f, 2f, 2f), new Keyframe(1f, 0.5f));
        curve.PostWrapMode = CurveWrapMode.PingPong;
        // One call before measuring keeps first-call costs out of the count.
        var sum = curve.Evaluate(0.1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Times run up to 9.99 on a range of length 1, so the ping-pong path is measured as well
        // as the keyed segments.
        for (var i = 0; i < 1000; i++)
        {
            sum += curve.Evaluate(i * 0.01f);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(float.IsFinite(sum));
    }
}
