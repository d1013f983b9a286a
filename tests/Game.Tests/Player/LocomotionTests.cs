/*
 * Drives the non-VR player body through a headless scene and checks walking, jumping, falling,
 * freezing and camera turning. Apart from the test that calls LimitAirSpeed directly, each one
 * builds its own PlayerFixture, feeds stick, camera or jump input into the facade, steps frames
 * and then reads state, velocity or rotation back. Tests that need a body at rest call Settle
 * first, which runs 30 frames (half a second) by default; the two that drop the body from a height
 * skip it. Each fixture is disposed with its test, so no scene is shared.
 */
using System.Numerics;
using RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion.States.NonVrStates;
using Zoo.Engine;
using Zoo.Content.Player;

namespace Zoo.Game.Tests.Player;

public sealed class LocomotionTests
{
    /// <summary>
    /// Leaves out Y, so the vertical speed of a jump or fall cannot count as walking speed.
    /// </summary>
    private static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Fact]
    public void The_body_starts_walking_on_the_ground_with_the_facade_enabled()
    {
        using var f = new PlayerFixture();
        f.Settle();
        Assert.IsType<NonVrWalkState>(f.State);
        Assert.True(f.Body.IsGrounded);
        Assert.Equal(1, f.Input.EnableCalls);
        Assert.InRange(f.Position.Y, -0.05f, 0.05f);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]   // forward, facing +z
    [InlineData(1f, 0f, 0f, 1f, 0f)]   // right
    [InlineData(0f, 1f, 90f, 1f, 0f)]  // forward after a 90 degree yaw goes +x
    [InlineData(-1f, 0f, 90f, 0f, 1f)] // left after a 90 degree yaw goes +z
    public void Walking_follows_the_stick_relative_to_the_body_at_the_movement_speed(float x, float y, float yaw, float ex, float ez)
    {
        using var f = new PlayerFixture();
        f.Settle();
        if (yaw != 0f)
        {
            // Camera input is a rate in degrees per second, so for a yaw of 90 an input of 5400
            // held for one frame of 1/60 s turns the body 90 degrees. It is zeroed straight after,
            // so that the heading then holds.
            f.Input.SetCamera(new Vector2(yaw * 60f, 0f));
            f.Host.StepFrame();
            f.Input.SetCamera(Vector2.Zero);
            f.Host.StepFrame();
        }

        f.Input.SetMovement(new Vector2(x, y));
        f.Host.StepFrames(20);
        var v = f.Velocity;
        // One distance covers direction and speed together, so a body at the right pace on the
        // wrong axis fails too.
        Assert.True(Vector2.Distance(new Vector2(ex, ez) * PlayerTemplate.WalkPace, new Vector2(v.X, v.Z)) < 0.05f, v.ToString());

        // Releasing the stick stops the body at once.
        f.Input.SetMovement(Vector2.Zero);
        f.Host.StepFrame();
        Assert.True(Horizontal(f.Velocity) < 0.02f, f.Velocity.ToString());
    }

    [Fact]
    public void A_jump_pushes_up_after_a_tenth_of_a_second_and_a_second_press_within_the_delay_is_ignored()
    {
        using var f = new PlayerFixture();
        f.Settle();
        f.Input.PressJump();
        // Three frames are 0.05 s, before the push at 0.1 s; the five that follow bring it to
        // about 0.13 s, just after the push.
        f.Host.StepFrames(3);
        Assert.True(f.Velocity.Y < 0.5f);
        f.Host.StepFrames(5);
        Assert.InRange(f.Velocity.Y, 4f, 5.1f);
        // Gravity is only 1 at this point of the rise; the later check finds it at 10 once a
        // further 0.6 s have passed.
        Assert.Equal(new Vector3(0f, -1f, 0f), f.Body.Gravity);

        // Within the delay: the press is ignored (no second push).
        f.Input.PressJump();
        f.Host.StepFrames(2);
        Assert.IsType<NonVrFallState>(f.State);
        f.Host.StepSeconds(0.6f);
        Assert.Equal(new Vector3(0f, -10f, 0f), f.Body.Gravity);
        f.Host.StepUntil(() => f.State is NonVrWalkState, 240);
        Assert.IsType<NonVrWalkState>(f.State);
        Assert.True(f.Body.IsGrounded);
    }

    [Fact]
    public void Falling_from_a_ledge_enters_the_fall_state_and_landing_walks_again()
    {
        // Starting 2 m above the ground plate leaves nothing underfoot, so the body must be in the
        // fall state within two frames.
        using var f = new PlayerFixture(start: new Vector3(0f, 2f, 0f));
        f.Host.StepFrames(2);
        Assert.IsType<NonVrFallState>(f.State);
        var fall = f.Body.GetState<NonVrFallState>()!;
        Assert.True(fall.FallStartTime >= 0f);
        f.Host.StepUntil(() => f.State is NonVrWalkState, 180);
        Assert.IsType<NonVrWalkState>(f.State);
        Assert.InRange(f.Position.Y, -0.05f, 0.1f);
    }

    [Fact]
    public void Air_control_never_raises_the_horizontal_speed_above_walking_speed()
    {
        using var f = new PlayerFixture(start: new Vector3(0f, 6f, 0f));
        f.Input.SetMovement(new Vector2(0f, 1f));
        f.Host.StepFrames(2);
        Assert.IsType<NonVrFallState>(f.State);
        // Keeps the peak over the sampled fall, since a check at the end would miss a brief
        // overshoot. The lower bound of 0.5 proves that the stick does steer in the air.
        var top = 0f;
        for (var i = 0; i < 40 && f.State is NonVrFallState; i++)
        {
            f.Host.StepFrame();
            top = MathF.Max(top, Horizontal(f.Velocity));
        }

        Assert.InRange(top, 0.5f, PlayerTemplate.WalkPace + 1e-4f);
    }

    [Theory]
    [InlineData(0.7f, 1, 0)]
    [InlineData(0.9f, 1, 0)]
    public void Air_control_limit_keeps_a_faster_push_but_adds_nothing(float start, int dummy, int unused)
    {
        _ = dummy + unused;
        // With a limit of 1, a speed of 2.7 is already above it, so the push of 0.3 along the same
        // axis is dropped, but the speed is not cut back to 1.
        var v = NonVrFallState.LimitAirSpeed(new Vector3(0f, 0f, 2f + start), new Vector3(0f, 0f, 0.3f), 1f);
        Assert.Equal(2f + start, v.Z, 4);
        // From no horizontal speed the push of 0.3 stays under the limit and goes in whole, and
        // the fall speed of -3 passes through unchanged.
        var turned = NonVrFallState.LimitAirSpeed(new Vector3(0f, -3f, 0f), new Vector3(0.3f, 0f, 0f), 1f);
        Assert.Equal(new Vector3(0.3f, -3f, 0f), turned);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_freezing_teleport_leaves_the_body_kinematic(bool freeze)
    {
        using var f = new PlayerFixture();
        f.Settle();
        var manipulator = f.Root.GetComponent<Veltrane.VR.Locomotion.States.PlayerTransformManipulator>()!;
        manipulator.TeleportTo(new Vector3(1f, 0f, 1f), Quaternion.Identity, 0f, freeze, false, 0.5f);
        f.Host.StepFrames(3);
        // The rigid body ends kinematic just when freeze was passed, yet locomotion counts as
        // active in both cases.
        Assert.Equal(freeze, f.Rigidbody.IsKinematic);
        Assert.True(f.Body.IsActive);
    }

    [Fact]
    public void While_inactive_the_body_is_frozen_but_the_camera_still_turns()
    {
        using var f = new PlayerFixture();
        f.Settle();
        f.Body.SetLocomotionActivity(false);
        f.Input.SetMovement(new Vector2(0f, 1f));
        f.Input.SetCamera(new Vector2(60f, 0f));
        var start = f.Position;
        f.Host.StepSeconds(0.5f);
        Assert.True(new Vector2(f.Position.X - start.X, f.Position.Z - start.Z).Length() < 0.01f);
        // Half a second at 60 degrees per second gives 30; one frame is worth 1 degree, which the
        // range allows for.
        Assert.InRange(f.Body.HorizontalRotation, 29f, 31.5f);
    }

    [Fact]
    public void The_camera_input_turns_the_body_and_pitches_the_pivot_within_its_range()
    {
        using var f = new PlayerFixture();
        f.Settle();
        f.Input.SetCamera(new Vector2(60f, 600f));
        f.Host.StepSeconds(1f);
        Assert.InRange(f.Body.HorizontalRotation, 59f, 61.5f);
        // One second at 600 degrees per second is stopped at the pitch range, and positive input
        // ends at the negative bound.
        Assert.Equal(-PlayerTemplate.CameraPitchRange, f.Body.VerticalRotation, 3);
        var forward = Vector3.Transform(Vector3.UnitZ, f.Root.Transform.Rotation);
        // The sine of 60 degrees is about 0.866, the X part of a forward vector turned that far
        // from +z toward +x.
        Assert.InRange(forward.X, 0.85f, 0.88f);
    }
}
