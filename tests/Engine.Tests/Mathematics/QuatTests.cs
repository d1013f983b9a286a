/*
 * Fixes the rotation conventions that the quaternion helpers follow: left-handed turns, Euler
 * angles in degrees applied z, then x, then y, and forward along +z. Most checks rotate known
 * vectors or compare rotations by angle, since the same turn can be written with different
 * components. The edge cases are those where the maths loses its answer, such as straight up or
 * down, opposite vectors and zero-length input.
 */
using System.Numerics;

namespace Zoo.Engine.Tests.Mathematics;

public class QuatTests
{
    /// <summary>
    /// The single-axis rows settle the sign of each angle, and the last two settle the order in
    /// which angles combine.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerTurns => new()
    {
        // euler degrees, vector, rotated vector (left-handed: positive angles turn clockwise looking along the axis)
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new(0, 90, 0), Vector3.UnitX, -Vector3.UnitZ },
        { new(0, -90, 0), Vector3.UnitZ, -Vector3.UnitX },
        { new(0, 180, 0), Vector3.UnitZ, -Vector3.UnitZ },
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new(-90, 0, 0), Vector3.UnitZ, Vector3.UnitY },
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        // order: pitch before yaw, so +x is only yawed (a yaw-first order would give +y)
        { new(90, 90, 0), Vector3.UnitX, -Vector3.UnitZ },
        // order: roll before pitch, so +x rolls to +y, then pitches to +z
        { new(90, 0, 90), Vector3.UnitX, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(EulerTurns))]
    public void Euler_turns_vectors_the_left_handed_way(Vector3 euler, Vector3 vector, Vector3 expected) =>
        MathAssert.Near(expected, Vector3.Transform(vector, Quat.Euler(euler)));

    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, -30f)]
    [InlineData(80f, 10f, 170f)]
    [InlineData(-45f, 300f, 15f)]
    [InlineData(135f, -20f, 400f)]
    public void Euler_applies_z_then_x_then_y(float x, float y, float z)
    {
        // In a quaternion product the right-hand factor acts first, so this applies z, then x,
        // then y.
        var composed = Quat.AngleAxis(y, Vector3.UnitY) * Quat.AngleAxis(x, Vector3.UnitX) * Quat.AngleAxis(z, Vector3.UnitZ);
        MathAssert.SameRotation(composed, Quat.Euler(x, y, z));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 200f, 10f)]
    [InlineData(89f, 359f, 1f)]
    [InlineData(-89f, 90f, 270f)]
    [InlineData(30f, 0f, 180f)]
    [InlineData(0f, 359.5f, 0f)]
    [InlineData(60f, -170f, -100f)]
    public void ToEuler_round_trips_angles_with_pitch_inside_90(float x, float y, float z)
    {
        // The pitches in the table stay within 90 degrees because a steeper one has a second,
        // equivalent set of angles and need not come back unchanged.
        var euler = Quat.ToEuler(Quat.Euler(x, y, z));
        foreach (var component in new[] { euler.X, euler.Y, euler.Z })
        {
            Assert.InRange(component, 0f, 359.99999f);
        }

        // Negative inputs return as their positive equivalents, -45 as 315, so the comparison
        // wraps. The tolerance is wide because small rounding errors grow into larger angle errors
        // near a pitch of 90.
        MathAssert.SameAngle(x, euler.X, 0.05f);
        MathAssert.SameAngle(y, euler.Y, 0.05f);
        MathAssert.SameAngle(z, euler.Z, 0.05f);
    }

    /// <summary>
    /// At a pitch of exactly 90 up or down, yaw and roll turn about the same line and cannot be
    /// told apart. Beyond it the angles have another form: (120, 10, 10) is the same turn as (60,
    /// 190, 190). So the rotations are compared, not the angles.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 20f)]
    [InlineData(-90f, 30f, 20f)]
    [InlineData(270f, 0f, 45f)]
    [InlineData(120f, 10f, 10f)]
    public void ToEuler_gives_the_same_rotation_at_and_beyond_straight_up_or_down(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        MathAssert.SameRotation(q, Quat.Euler(Quat.ToEuler(q)), 0.1f);
    }

    /// <summary>
    /// Mixes unit and longer vectors, a nearly vertical one and exactly vertical ones, where the
    /// default up direction gives no hint about roll.
    /// </summary>
    public static TheoryData<Vector3> LookForwards => new()
    {
        Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ, new(1, 1, 1), new(-3, 0.5f, 2), new(0, -1, 0.001f),
        Vector3.UnitY, -Vector3.UnitY, new(0, 5, 0),
    };

    [Theory]
    [MemberData(nameof(LookForwards))]
    public void LookRotation_maps_forward_and_keeps_up_on_the_up_side(Vector3 forward)
    {
        var q = Quat.LookRotation(forward);
        var f = Vector3.Normalize(forward);
        Assert.True(Quat.IsFinite(q));
        Assert.Equal(1f, q.Length(), 4);
        MathAssert.Near(f, Quat.Forward(q));
        var up = Quat.Up(q);
        Assert.Equal(0f, Vector3.Dot(up, f), 4);
        Assert.True(up.Y >= -1e-4f, $"up {up} points downward");
        // True for anything not almost vertical, so (1, 1, 1) counts. Near the vertical, world up
        // has hardly any part at right angles to forward, and the level-right rule is not demanded
        // there.
        var horizontal = MathF.Abs(f.Y) < 0.999f;
        if (horizontal)
        {
            // no roll: right stays level and up is the world up bent toward forward
            Assert.Equal(0f, Quat.Right(q).Y, 4);
            MathAssert.Near(Vector3.Normalize(Vec3.ProjectOnPlane(Vector3.UnitY, f)), up);
        }
    }

    [Fact]
    public void LookRotation_edges()
    {
        // A zero vector has no direction to look in, and the result is the identity.
        Assert.Equal(Quaternion.Identity, Quat.LookRotation(Vector3.Zero));
        MathAssert.SameRotation(Quat.Euler(0, 90, 0), Quat.LookRotation(Vector3.UnitX));
        // With +x as the up direction the view along +z is rolled on its side, which shows the
        // second argument is used.
        var rolled = Quat.LookRotation(Vector3.UnitZ, Vector3.UnitX);
        MathAssert.Near(Vector3.UnitZ, Quat.Forward(rolled));
        MathAssert.Near(Vector3.UnitX, Quat.Up(rolled));
        // Forward along a custom up still gives a valid rotation onto forward.
        var along = Quat.LookRotation(Vector3.UnitX, Vector3.UnitX);
        Assert.True(Quat.IsFinite(along));
        MathAssert.Near(Vector3.UnitX, Quat.Forward(along));
    }

    /// <summary>
    /// Includes parallel pairs and exact opposites. Both have a zero cross product, so the vectors
    /// alone supply no turning axis.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromToPairs => new()
    {
        { Vector3.UnitZ, Vector3.UnitX },
        { Vector3.UnitX, Vector3.UnitY },
        { new(1, 2, 3), new(-2, 0.5f, 1) },
        { Vector3.UnitZ, Vector3.UnitZ * 3 },
        { Vector3.UnitZ, -Vector3.UnitZ },
        { Vector3.UnitY, -Vector3.UnitY },
        { Vector3.UnitX, -Vector3.UnitX },
        { new(1, 2, 3), new(-1, -2, -3) },
    };

    [Theory]
    [MemberData(nameof(FromToPairs))]
    public void FromToRotation_turns_from_onto_to_including_opposites(Vector3 from, Vector3 to)
    {
        var q = Quat.FromToRotation(from, to);
        Assert.True(Quat.IsFinite(q));
        Assert.Equal(1f, q.Length(), 4);
        // Both vectors are normalised because a rotation cannot change length, while the pairs
        // differ in theirs.
        MathAssert.Near(Vector3.Normalize(to), Vector3.Transform(Vector3.Normalize(from), q));
    }

    /// <summary>
    /// Any axis at right angles to z turns +z into -z. Only a turn about the vertical keeps up
    /// pointing up; one about x would leave the result upside down.
    /// </summary>
    [Fact]
    public void FromToRotation_half_turn_of_a_level_vector_stays_upright() =>
        MathAssert.Near(Vector3.UnitY, Quat.Up(Quat.FromToRotation(Vector3.UnitZ, -Vector3.UnitZ)));

    [Fact]
    public void Angle_slerp_and_rotate_towards()
    {
        var yaw90 = Quat.Euler(0, 90, 0);
        Assert.Equal(90f, Quat.Angle(Quat.Identity, yaw90), 3);
        // A yaw of 270 is 90 the other way, and the angle reported is the smaller one.
        Assert.Equal(90f, Quat.Angle(Quat.Identity, Quat.Euler(0, 270, 0)), 3);
        Assert.Equal(0f, Quat.Angle(yaw90, Quaternion.Negate(yaw90)), 3);
        Assert.Equal(0f, Quat.Angle(yaw90, yaw90), 5);

        MathAssert.SameRotation(Quat.Euler(0, 45, 0), Quat.Slerp(Quat.Identity, yaw90, 0.5f));
        // Slerp holds the fraction at 1 and stops at the end rotation, while the unclamped form
        // carries on to 180 degrees.
        MathAssert.SameRotation(yaw90, Quat.Slerp(Quat.Identity, yaw90, 2f));
        MathAssert.SameRotation(Quat.Euler(0, 180, 0), Quat.SlerpUnclamped(Quat.Identity, yaw90, 2f));
        MathAssert.SameRotation(Quat.Euler(0, 45, 0), Quat.Lerp(Quat.Identity, yaw90, 0.5f), 0.5f);
        // shorter arc even when the quaternions sit on opposite hemispheres
        MathAssert.SameRotation(Quat.Euler(0, 45, 0), Quat.Slerp(Quat.Identity, Quaternion.Negate(yaw90), 0.5f));

        MathAssert.SameRotation(Quat.Euler(0, 30, 0), Quat.RotateTowards(Quat.Identity, yaw90, 30f));
        // The 100 degree step is more than the 90 that remain, so it stops at the target.
        MathAssert.SameRotation(yaw90, Quat.RotateTowards(Quat.Identity, yaw90, 100f));
    }

    [Fact]
    public void AngleAxis_and_ToAngleAxis_agree()
    {
        var axis = Vector3.Normalize(new Vector3(1, 1, 0));
        // The axis goes in with length sqrt(8) and has to come back with length 1.
        Quat.ToAngleAxis(Quat.AngleAxis(120f, new Vector3(2, 2, 0)), out var degrees, out var back);
        Assert.Equal(120f, degrees, 3);
        MathAssert.Near(axis, back);

        // With no turn each axis is equally right, so the returned one is ignored.
        Quat.ToAngleAxis(Quat.Identity, out degrees, out _);
        Assert.Equal(0f, degrees);
        Assert.Equal(Quaternion.Identity, Quat.AngleAxis(45f, Vector3.Zero));
        // The default quaternion is all zeros and has no length to divide by, so the identity is
        // returned.
        Assert.Equal(Quaternion.Identity, Quat.Normalize(default));
        Assert.False(Quat.IsFinite(new Quaternion(float.NaN, 0, 0, 1)));
        MathAssert.SameRotation(Quat.Euler(0, -90, 0), Quat.Inverse(Quat.Euler(0, 90, 0)));
    }
}
