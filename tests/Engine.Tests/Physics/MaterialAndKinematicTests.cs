/*
 * Checks how surface materials, kinematic moves, state snapshots and sleep act on single bodies.
 * The material tests compare a rebound height and a sliding distance with simple mechanics. The
 * others drive Rigidbody through MovePosition, CaptureState, RestoreState and Sleep, stepping the
 * scene in between because velocities and waking are read after a step. Each test has its own
 * scene.
 */
using System.Numerics;
using Zoo.Engine.Physics;

namespace Zoo.Engine.Tests.Physics;

public sealed class MaterialAndKinematicTests
{
    [Theory]
    [InlineData(1f, PhysicsMaterialCombine.Maximum, 1.6f, 2.1f)]
    [InlineData(0f, PhysicsMaterialCombine.Average, 0.0f, 0.05f)]
    [InlineData(1f, PhysicsMaterialCombine.Average, 0.25f, 0.8f)]
    public void Bounciness_and_its_combine_mode_set_the_rebound_height(float bounciness, PhysicsMaterialCombine combine, float minRise, float maxRise)
    {
        using var s = new PhysicsScene();
        s.Ground();
        // The ball's lower side starts 2 m above the ground, and a bounce factor e returns e² of
        // that: 1 gives 2 m, 0.5 gives 0.5 m. The ranges lie around those heights.
        var ball = s.Sphere(new Vector3(0f, 2.5f, 0f), material: new PhysicsMaterial(0.5f, bounciness) { BounceCombine = combine });
        ball.AngularDrag = 0f;
        var fell = false;
        var top = 0f;
        for (var i = 0; i < 150; i++)
        {
            s.Steps(1);
            // Upward motion means that the first bounce has happened. Without this gate the
            // starting height would be taken for the rebound; a ball that never bounces leaves the
            // top at 0, which the row without bounciness accepts.
            if (ball.Velocity.Y > 0.01f)
            {
                fell = true;
            }

            if (fell)
            {
                // The radius is taken off, so the rise is the gap under the ball.
                top = MathF.Max(top, ball.Transform.Position.Y - 0.5f);
            }
        }

        Assert.InRange(top, minRise, maxRise);
    }

    [Theory]
    [InlineData(0f, 4.5f, 100f)]
    [InlineData(1f, 0f, 1.6f)]
    public void Friction_extremes_let_a_box_slide_on_or_stop_it(float friction, float minSpeedLeft, float maxDistance)
    {
        using var s = new PhysicsScene();
        // Box and ground share this material, so both sides bring the same friction and the
        // combined value stays at the extreme under test.
        var material = new PhysicsMaterial(friction, 0f) { FrictionCombine = friction == 0f ? PhysicsMaterialCombine.Minimum : PhysicsMaterialCombine.Maximum };
        s.Ground(material: material);
        var box = s.Box(new Vector3(0f, 0.5f, 0f));
        box.GetComponent<BoxCollider>()!.Material = material;
        // Lets the box settle on the ground before it is set sliding.
        s.Steps(10);
        box.Velocity = new Vector3(5f, 0f, 0f);
        s.Host.StepSeconds(1f);
        Assert.True(box.Velocity.X >= minSpeedLeft, $"speed {box.Velocity.X}");
        Assert.True(box.Transform.Position.X <= maxDistance, $"distance {box.Transform.Position.X}");
        if (friction > 0f)
        {
            // With friction 1 the box stops after v² / (2g) = 25 / 19.62 ≈ 1.27 m, in about half a
            // second, so it is at rest when measured.
            Assert.InRange(box.Transform.Position.X, 1.0f, 1.6f);
        }
    }

    [Fact]
    public void A_kinematic_platform_moved_by_MovePosition_carries_a_box_and_pushes_another()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var platformObj = s.Host.CreateObject("Platform");
        platformObj.Transform.Position = new Vector3(0f, 0.6f, 0f);
        platformObj.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.2f, 4f);
        var platform = platformObj.AddComponent<Rigidbody>();
        platform.IsKinematic = true;
        // The platform's top is at 0.7 and the rider's underside at 0.95, so the rider first drops
        // 0.25 m; the 30 steps below let it land before anything moves.
        var rider = s.Box(new Vector3(0f, 1.2f, 0f), Vector3.One * 0.5f, name: "Rider");
        var pushed = s.Box(new Vector3(4f, 0.5f, 0f), name: "Pushed");
        var paddleObj = s.Host.CreateObject("Paddle");
        paddleObj.Transform.Position = new Vector3(2.5f, 0.5f, 0f);
        paddleObj.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1f, 2f);
        var paddle = paddleObj.AddComponent<Rigidbody>();
        paddle.IsKinematic = true;
        s.Steps(30);

        for (var i = 0; i < 90; i++)
        {
            // The time at the end of the coming step, so each target lies 2/60 m further on.
            // Ninety steps make 1.5 s, 3 m of travel and a speed of 2 m/s.
            var t = (i + 1) / 60f;
            platform.MovePosition(new Vector3(2f * t, 0.6f, 0f));
            paddle.MovePosition(new Vector3(2.5f + 2f * t, 0.5f, 0f));
            s.Steps(1);
        }

        Assert.Equal(3f, platform.Transform.Position.X, 2);
        Assert.Equal(2f, platform.Velocity.X, 2);
        Assert.True(rider.Transform.Position.X > 2.5f, $"rider at {rider.Transform.Position.X}");
        // The paddle's front face ends at x = 5.6, while the box started with its centre at 4, so
        // only a push gets it past this mark.
        Assert.True(pushed.Transform.Position.X > 5.4f, $"pushed box at {pushed.Transform.Position.X}");

        // With no new target the platform's velocity must fall to zero while it stays where it
        // was.
        s.Steps(2);
        Assert.Equal(Vector3.Zero, platform.Velocity);
        Assert.Equal(3f, platform.Transform.Position.X, 2);
    }

    [Fact]
    public void State_snapshot_restores_kinematic_flag_velocities_constraints_and_sleep()
    {
        using var s = new PhysicsScene();
        var rb = s.Box(new Vector3(0f, 5f, 0f));
        // Without gravity the velocity stays as set through the steps, which allows the exact
        // comparison at the end.
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeRotationY;
        rb.Velocity = new Vector3(1f, 2f, 3f);
        s.Steps(1);
        var state = rb.CaptureState();

        // Changes the settings held in the snapshot, so that one missed by the restore would show.
        rb.Sleep();
        rb.IsKinematic = true;
        rb.Constraints = RigidbodyConstraints.None;
        rb.DetectCollisions = false;
        Assert.True(rb.IsSleeping);
        s.Steps(5);

        rb.RestoreState(state);
        Assert.False(rb.IsKinematic);
        Assert.True(rb.DetectCollisions);
        Assert.Equal(RigidbodyConstraints.FreezeRotationY, rb.Constraints);
        s.Steps(1);
        Assert.False(rb.IsSleeping);
        Assert.Equal(new Vector3(1f, 2f, 3f), rb.Velocity);

        var asleep = s.Box(new Vector3(5f, 5f, 0f));
        asleep.Sleep();
        var sleeping = asleep.CaptureState();
        Assert.True(sleeping.IsSleeping);
        asleep.WakeUp();
        // Restoring a sleeping state must put the body back to sleep at once; no step runs before
        // the check.
        asleep.RestoreState(sleeping);
        Assert.True(asleep.IsSleeping);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_put_to_sleep_then_made_kinematic_stays_asleep_and_in_place(bool asleepOnItsOwn)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var rb = s.Box(new Vector3(0f, 0.5f, 0f));
        // Sleep is reached in two ways: the box comes to rest by itself within 600 steps, or Sleep
        // is called while it is still awake.
        if (asleepOnItsOwn)
        {
            Assert.True(s.Host.StepUntil(() => rb.IsSleeping, 600) > 0);
        }
        else
        {
            s.Steps(10);
            Assert.False(rb.IsSleeping);
            rb.Sleep();
        }

        // Taken before the switch to kinematic, so a transform update during the next five steps
        // shows up as a different stamp.
        var stamp = rb.Transform.ChangeStamp;
        rb.IsKinematic = true;
        for (var i = 0; i < 5; i++)
        {
            s.Steps(1);
            Assert.True(rb.IsSleeping, $"awake at step {i}");
            Assert.False(rb.Body!.IsActive, $"solver body awake at step {i}");
        }

        Assert.Equal(stamp, rb.Transform.ChangeStamp);
        Assert.Equal(0, s.World.AwakeBodyCount);

        // Moving it still wakes it, and turning it dynamic again wakes it too.
        rb.MovePosition(new Vector3(0f, 1f, 0f));
        s.Steps(1);
        Assert.False(rb.IsSleeping);
        Assert.InRange(rb.Transform.Position.Y, 0.99f, 1.01f);
        rb.Sleep();
        // The body is put to sleep again first, so that it is the change back to dynamic that
        // wakes it.
        rb.IsKinematic = false;
        s.Steps(1);
        Assert.False(rb.IsSleeping);
    }
}
