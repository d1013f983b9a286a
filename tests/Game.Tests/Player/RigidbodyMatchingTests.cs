using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Player;

/// <summary>The spring-damper drive of a rigid body toward a target position and orientation.</summary>
public sealed class RigidbodyMatchingTests
{
    private const float Step = 1f / 60f;

    /// <summary>A weightless sphere at the origin, at rest, with a placement drive whose targets are its own pose.</summary>
    private static (HeadlessHost Host, Rigidbody Body, PlacementMatching Drive) Fixture(float mass = 1f)
    {
        var host = new HeadlessHost();
        Rigidbody body = null!;
        PlacementMatching drive = null!;
        host.LoadScene("matching", scene =>
        {
            var o = scene.CreateObject("body");
            body = o.AddComponent<Rigidbody>();
            body.Mass = mass;
            body.UseGravity = false;
            body.Drag = 0f;
            body.AngularDrag = 0f;
            o.AddComponent<SphereCollider>().Radius = 0.5f;
            drive = o.AddComponent<PlacementMatching>();
        });
        return (host, body, drive);
    }

    [Fact]
    public void A_body_resting_on_its_target_gets_no_force_and_no_torque_and_the_first_target_orientation_is_the_identity()
    {
        var (host, body, drive) = Fixture();
        using var _ = host;
        Assert.Equal(Quaternion.Identity, drive.TargetRotationWorld);
        Assert.Equal(Vector3.Zero, drive.CalculateForce(Vector3.Zero));
        Assert.Equal(Vector3.Zero, drive.CalculateTorque(drive.TargetRotationWorld));
        host.StepFrames(10);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
    }

    /// <summary>One step toward a target 2 m along x and 2 m up: the acceleration is the drive's force over the mass (or the force itself, ignoring the mass).</summary>
    [Theory]
    [InlineData(float.PositiveInfinity, true, true, 1f, false, 1f, 2000f, 2000f)]
    [InlineData(10f, true, true, 1f, false, 1f, 7.071f, 7.071f)]
    [InlineData(float.PositiveInfinity, false, true, 1f, false, 1f, 0f, 2000f)]
    [InlineData(float.PositiveInfinity, true, true, 0f, false, 1f, 0f, 0f)]
    [InlineData(float.PositiveInfinity, false, false, 1f, false, 1f, 0f, 0f)]
    [InlineData(float.PositiveInfinity, true, true, 1f, false, 4f, 500f, 500f)]
    [InlineData(float.PositiveInfinity, true, true, 1f, true, 4f, 2000f, 2000f)]
    public void The_position_drive_is_clamped_then_masked_then_scaled(float limit, bool x, bool y, float accuracy, bool ignoreMass, float mass, float accelerationX, float accelerationY)
    {
        var (host, body, drive) = Fixture(mass);
        using var _ = host;
        drive.PositionDrive.ForceLimit = limit;
        drive.PositionDrive.EnableAxes.X = x;
        drive.PositionDrive.EnableAxes.Y = y;
        drive.PositionDrive.Accuracy = accuracy;
        drive.IgnoreMass = ignoreMass;
        drive.TargetPosition = new Vector3(2f, 2f, 0f);
        host.StepFrame();
        var expected = new Vector3(accelerationX, accelerationY, 0f) * Step;
        Assert.Equal(expected.X, body.Velocity.X, 2);
        Assert.Equal(expected.Y, body.Velocity.Y, 2);
    }

    /// <summary>
    /// Whichever sign the difference's quaternion comes out with, the body turns the shorter way: a target of 270
    /// degrees is a quarter turn back, not three quarters on (which would spin the body nearly a full turn).
    /// </summary>
    [Theory]
    [InlineData(90f, 1f)]
    [InlineData(179f, 1f)]
    [InlineData(181f, -1f)]
    [InlineData(270f, -1f)]
    [InlineData(-90f, -1f)]
    [InlineData(450f, 1f)]
    public void The_rotation_drive_takes_the_shorter_turn(float yaw, float sign)
    {
        var (host, body, drive) = Fixture();
        using var _ = host;
        drive.RotationDrive.Spring = 100f;
        drive.RotationDrive.Damper = 20f;
        drive.PositionDrive.Accuracy = 0f;
        drive.TargetRotation = new Vector3(0f, yaw, 0f);
        host.StepFrame();
        Assert.Equal(sign, MathF.Sign(body.AngularVelocity.Y));

        // It settles on the target having turned less than half a turn all told.
        var travelled = 0f;
        for (var i = 0; i < 240; i++)
        {
            travelled += MathF.Abs(body.AngularVelocity.Y) * Step;
            host.StepFrame();
        }

        Assert.True(travelled < MathF.PI, $"turned {travelled * 57.3f:0} degrees");
        Assert.True(Quat.Angle(body.Rotation, Quat.Euler(0f, yaw, 0f)) < 2f, $"ended {Quat.Angle(body.Rotation, Quat.Euler(0f, yaw, 0f)):0.0} degrees off");
    }

    [Fact]
    public void A_target_object_is_followed_and_a_missing_one_drives_nothing()
    {
        using var host = new HeadlessHost();
        Rigidbody body = null!;
        TargetMatching drive = null!;
        Transform target = null!;
        host.LoadScene("target", scene =>
        {
            var o = scene.CreateObject("body");
            body = o.AddComponent<Rigidbody>();
            body.UseGravity = false;
            o.AddComponent<SphereCollider>().Radius = 0.5f;
            drive = o.AddComponent<TargetMatching>();
            target = scene.CreateObject("target").Transform;
            target.Position = new Vector3(0f, 0f, 3f);
        });
        host.StepFrames(5);
        Assert.Equal(Vector3.Zero, body.Velocity);

        drive.Target = target;
        host.StepSeconds(3f);
        Assert.Equal(3f, body.Position.Z, 1);
    }
}
