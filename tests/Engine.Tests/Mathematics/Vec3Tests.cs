/*
 * Covers the vector helpers that go beyond System.Numerics: signed angles, projection, safe
 * normalising, stepping and damping. Expected values are worked by hand, and one test ties the
 * sign of an angle to the rotation that produces it. Zero and NaN vectors appear on purpose,
 * because dividing by their length would spread NaN into later results.
 */
using System.Numerics;

namespace Zoo.Engine.Tests.Mathematics;

public class Vec3Tests
{
    /// <summary>
    /// Swapping the two vectors or flipping the axis reverses the sign, as the first four rows
    /// show. The vectors need not have length 1: (1, 0, 1) still gives 45.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float> SignedAngles => new()
    {
        { Vec3.Forward, Vec3.Right, Vec3.Up, 90f },
        { Vec3.Right, Vec3.Forward, Vec3.Up, -90f },
        { Vec3.Forward, Vec3.Left, Vec3.Up, -90f },
        { Vec3.Forward, Vec3.Right, Vec3.Down, -90f },
        { Vec3.Forward, new(1, 0, 1), Vec3.Up, 45f },
        { Vec3.Forward, Vec3.Forward, Vec3.Up, 0f },
        { Vec3.Up, Vec3.Forward, Vec3.Right, 90f },
    };

    [Theory]
    [MemberData(nameof(SignedAngles))]
    public void SignedAngle_is_positive_clockwise_about_the_axis(Vector3 from, Vector3 to, Vector3 axis, float expected) =>
        Assert.Equal(expected, Vec3.SignedAngle(from, to, axis), 3);

    [Fact]
    public void SignedAngle_agrees_with_the_rotation_that_produced_it()
    {
        // Keeps this sign convention in step with Quat.AngleAxis, so a change to one without the
        // other fails here.
        var turned = Vector3.Transform(Vec3.Forward, Quat.AngleAxis(70f, Vec3.Up));
        Assert.Equal(70f, Vec3.SignedAngle(Vec3.Forward, turned, Vec3.Up), 3);
    }

    [Fact]
    public void Angle_projection_and_normalising_edges()
    {
        Assert.Equal(0f, Vec3.Angle(Vector3.Zero, Vec3.Up));
        Assert.Equal(180f, Vec3.Angle(Vec3.Right, Vec3.Left), 3);
        // For nearly parallel vectors rounding can push the cosine just above 1, where an arc
        // cosine returns NaN.
        Assert.Equal(0f, Vec3.Angle(new Vector3(1, 1, 1), new Vector3(2, 2, 2.00001f)), 2);

        // The normal has length 2 and must not count twice. Without dividing by its squared
        // length, 14 * 2 = 28 would be taken off y instead of 7.
        Assert.Equal(new Vector3(3, 0, 4), Vec3.ProjectOnPlane(new Vector3(3, 7, 4), Vec3.Up * 2));
        // Projecting onto an axis ignores which way it points: the two minus signs cancel and y
        // stays +7.
        Assert.Equal(new Vector3(0, 7, 0), Vec3.Project(new Vector3(3, 7, 4), Vec3.Down));
        Assert.Equal(Vector3.Zero, Vec3.Project(Vec3.One, Vector3.Zero));
        MathAssert.Near(new Vector3(0, 0, 2), Vec3.ClampMagnitude(new Vector3(0, 0, 5), 2f));
        Assert.Equal(new Vector3(0, 1, 0), Vec3.ClampMagnitude(new Vector3(0, 1, 0), 2f));
        Assert.Equal(Vector3.Zero, Vec3.SafeNormalize(Vector3.Zero));
        // One NaN component is enough to make the whole result zero.
        Assert.Equal(Vector3.Zero, Vec3.SafeNormalize(new Vector3(float.NaN, 0, 1)));
        Assert.Equal(new Vector3(1, 0, 3), Vec3.Flat(new Vector3(1, 2, 3)));
        Assert.Equal(new Vector3(0, 0, 3), Vec3.MoveTowards(Vector3.Zero, new Vector3(0, 0, 10), 3f));
        Assert.Equal(new Vector3(0, 0, 10), Vec3.MoveTowards(Vector3.Zero, new Vector3(0, 0, 10), 30f));
    }

    [Fact]
    public void Slerp_and_RotateTowards_turn_direction_and_length_separately()
    {
        MathAssert.Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vec3.Slerp(Vec3.Right, Vec3.Forward, 0.5f));
        MathAssert.Near(Vec3.Forward, Vec3.Slerp(Vec3.Right, Vec3.Forward, 3f));

        // The vectors are opposite, with lengths 1 and 3. Halfway the length is 2 and the
        // direction is at right angles to both, but which of the many such directions is left
        // open.
        var half = Vec3.Slerp(Vec3.Right, Vec3.Left * 3f, 0.5f);
        Assert.Equal(2f, half.Length(), 4);
        Assert.Equal(0f, Vector3.Dot(half, Vec3.Right), 4);

        // The third argument limits the turn in radians and the fourth the change in length. Of
        // the 90 degrees and 2 units needed, this step takes 45 degrees and 1 unit, so the length
        // becomes 3.
        var step = Vec3.RotateTowards(Vec3.Forward * 2f, Vec3.Right * 4f, MathF.PI / 4f, 1f);
        Assert.Equal(3f, step.Length(), 4);
        Assert.Equal(45f, Vec3.Angle(Vec3.Forward, step), 2);
        // Both limits exceed what is needed, so the step lands on the target.
        MathAssert.Near(Vec3.Right * 4f, Vec3.RotateTowards(Vec3.Forward * 2f, Vec3.Right * 4f, 10f, 10f));
    }

    [Fact]
    public void SmoothDamp_settles_on_target_without_overshoot()
    {
        var target = new Vector3(3, -2, 8);
        var position = Vector3.Zero;
        var velocity = Vector3.Zero;
        var start = Vector3.Distance(position, target);
        // 300 frames of 1/60 s make 5 seconds, twenty times the smoothing time, which is ample for
        // settling.
        for (var frame = 0; frame < 300; frame++)
        {
            position = Vec3.SmoothDamp(position, target, ref velocity, 0.25f, float.PositiveInfinity, 1f / 60f);
            Assert.True(Vector3.Distance(position, target) <= start);
        }

        MathAssert.Near(target, position, 1e-3f);
        // With no time passed the position must not move, even though the target is now somewhere
        // else.
        Assert.Equal(position, Vec3.SmoothDamp(position, Vector3.Zero, ref velocity, 0.25f, 10f, 0f));
    }
}
