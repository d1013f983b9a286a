/*
 * Checks what collision and trigger callbacks report, to whom and in what order, over whole
 * encounters: landing, passing through, sleeping, leaving. Each test builds a PhysicsScene, adds
 * EventRecorder components to the objects of interest, steps the host and compares the journals.
 * Compact folds repeated stay lines into one starred line, so the expected sequences don't depend
 * on how many steps a contact lasted. Drop heights and durations are chosen together, so changing
 * one can cut a sequence short or add a second landing.
 */
using System.Numerics;
using Zoo.Engine.Physics;

namespace Zoo.Engine.Tests.Physics;

public sealed class ContactEventTests
{
    [Fact]
    public void A_landing_ball_gets_enter_stay_exit_with_contact_data_seen_from_each_side()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = ground.AddComponent<EventRecorder>();
        var ball = s.Sphere(new Vector3(0f, 3f, 0f), name: "Ball", mass: 2f);
        var ballLog = ball.AddComponent<EventRecorder>();
        // The fall takes about 0.7 s, which leaves the rest of the time for stays at rest. The
        // launch at 8 m/s then keeps the ball airborne for about 1.6 s, so the 0.5 s that follow
        // contain the exit but no second landing.
        s.Host.StepSeconds(1.5f);
        ball.Velocity = new Vector3(0f, 8f, 0f);
        s.Host.StepSeconds(0.5f);

        Assert.Equal(new[] { "CollisionEnter:Ground", "CollisionStay:Ground*", "CollisionExit:Ground" }, ballLog.Compact());
        Assert.Equal(new[] { "CollisionEnter:Ball", "CollisionStay:Ball*", "CollisionExit:Ball" }, groundLog.Compact());

        var enter = ballLog.Collisions[0];
        Assert.Same(ground, enter.Collider);
        // The ground has a collider but no body, so Rigidbody is null here, while the ground's own
        // report below names the ball.
        Assert.Null(enter.Rigidbody);
        Assert.Same(ground.SceneObject, enter.SceneObject);
        Assert.True(enter.ContactCount >= 1);
        // The normal points from the other collider toward the receiver: up for the ball, and down
        // in the ground's report.
        Assert.All(enter.Contacts, c => Assert.True(Vector3.Dot(c.Normal, Vector3.UnitY) > 0.99f));
        Assert.All(enter.Contacts, c => Assert.InRange(c.Point.Y, -0.05f, 0.05f));
        // Falling 2.5 m: about 7 m/s of approach; the ground moves up relative to the ball.
        Assert.InRange(enter.RelativeVelocity.Y, 6f, 7.5f);
        // Stopping 2 kg at 6 m/s or more takes at least 12 N s; the factor 0.8 lowers the bound to
        // 9.6 for solver tolerance.
        Assert.True(enter.Impulse.Y > 2f * 6f * 0.8f, $"impulse {enter.Impulse}");

        var groundEnter = groundLog.Collisions[0];
        Assert.Same(ball, groundEnter.Rigidbody);
        Assert.True(Vector3.Dot(groundEnter.GetContact(0).Normal, -Vector3.UnitY) > 0.99f);
        // Exact equality, without a tolerance: both sides must get the same measured velocity with
        // the sign flipped.
        Assert.Equal(-enter.RelativeVelocity, groundEnter.RelativeVelocity);

        // Resting: the stay impulse carries the weight (m g per step).
        var resting = ballLog.Collisions[^3];
        // The weight gives 2 * 9.81 / 60 = 0.327 N s per step, accepted within 20 percent. Counted
        // from the end, ^1 is the exit, and the starred stay line above proves at least two stays
        // before it, so ^3 is a stay.
        Assert.InRange(resting.Impulse.Y, 2f * 9.81f / 60f * 0.8f, 2f * 9.81f / 60f * 1.2f);
        Assert.Equal(0, ballLog.Collisions[^1].ContactCount);
    }

    [Fact]
    public void A_ball_falling_through_a_trigger_gets_enter_stay_exit_on_both_sides_and_is_not_stopped()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var zone = s.StaticCollider<BoxCollider>("Zone", new Vector3(0f, 3f, 0f));
        zone.Size = new Vector3(2f, 1f, 2f);
        zone.IsTrigger = true;
        var zoneLog = zone.AddComponent<EventRecorder>();
        var ball = s.Sphere(new Vector3(0f, 6f, 0f), radius: 0.25f, name: "Ball");
        var ballLog = ball.AddComponent<EventRecorder>();
        // The zone spans y 2.5 to 3.5, so a ball of radius 0.25 enters with its centre at 3.75 and
        // leaves at 2.25. It lands after about 1.1 s, well within the 2 s, so the exit must
        // precede the ground contact.
        s.Host.StepSeconds(2f);

        Assert.Equal(new[] { "TriggerEnter:Ball", "TriggerStay:Ball*", "TriggerExit:Ball" }, zoneLog.Compact());
        Assert.Equal(new[] { "TriggerEnter:Zone", "TriggerStay:Zone*", "TriggerExit:Zone", "CollisionEnter:Ground", "CollisionStay:Ground*" },
            ballLog.Compact());
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.26f);
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_stays_inside_it()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var zone = s.StaticCollider<BoxCollider>("Zone", new Vector3(0f, 0.5f, 0f));
        zone.Size = new Vector3(3f, 1f, 3f);
        zone.IsTrigger = true;
        var zoneLog = zone.AddComponent<EventRecorder>();
        var box = s.Box(new Vector3(0f, 1f, 0f), name: "Crate");
        Assert.True(s.Host.StepUntil(() => box.IsSleeping, 600) > 0);
        // Two more seconds asleep must add no exit: a body that stops being simulated still counts
        // as inside.
        s.Steps(120);
        Assert.Equal(new[] { "TriggerEnter:Crate", "TriggerStay:Crate*" }, zoneLog.Compact());
        box.AddForce(new Vector3(0f, 8f, 0f), ForceMode.VelocityChange);
        // In 0.6 s the crate rises about 3 m, well clear of the zone's top at y 1, and has not yet
        // come down again.
        s.Host.StepSeconds(0.6f);
        // Skips the stays to find the last change of state, which must be the exit.
        Assert.Equal("TriggerExit:Crate", zoneLog.Journal.Last(l => !l.StartsWith("TriggerStay", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_object_deactivated_in_its_own_enter_callback_hears_nothing_more_and_the_other_side_hears_exit()
    {
        using var log = Log.Capture();
        using var s = new PhysicsScene();
        var zone = s.StaticCollider<BoxCollider>("Zone", new Vector3(0f, 3f, 0f));
        zone.Size = new Vector3(2f, 1f, 2f);
        zone.IsTrigger = true;
        var zoneLog = zone.AddComponent<EventRecorder>();
        var ground = s.Ground();
        var groundLog = ground.AddComponent<EventRecorder>();

        var ball = s.Sphere(new Vector3(0f, 5f, 0f), radius: 0.25f, name: "Ball");
        var ballLog = ball.AddComponent<EventRecorder>();
        ballLog.OnEvent = kind =>
        {
            if (kind == "TriggerEnter")
            {
                // Runs while the enter is still being delivered, so the engine has to cope with a
                // participant vanishing in the middle of its own callback.
                ball.SceneObject.SetActive(false);
            }
        };

        var crate = s.Box(new Vector3(5f, 2f, 0f), name: "Crate");
        var crateLog = crate.AddComponent<EventRecorder>();
        crateLog.OnEvent = kind =>
        {
            if (kind == "CollisionEnter")
            {
                crate.SceneObject.Destroy();
            }
        };

        s.Host.StepSeconds(1.5f);
        // The ball hears no exit because it was inactive by then; the zone, still active, must be
        // told that the pair ended.
        Assert.Equal(new[] { "TriggerEnter:Zone" }, ballLog.Journal);
        Assert.Equal(new[] { "TriggerEnter:Ball", "TriggerExit:Ball" }, zoneLog.Journal);
        Assert.Equal(new[] { "CollisionEnter:Ground" }, crateLog.Journal);
        Assert.Equal(new[] { "CollisionEnter:Crate", "CollisionExit:Crate" }, groundLog.Journal);
        Assert.True(crate.IsDestroyed);

        // Switched on again inside the zone, the ball enters again.
        ballLog.OnEvent = null;
        // The ball was switched off where it entered, so it reappears overlapping the zone.
        // OnEvent has to be cleared first, or the new enter would switch it off again.
        ball.SceneObject.SetActive(true);
        s.Steps(2);
        Assert.True(zoneLog.Journal.Count > 2, string.Join(",", zoneLog.Journal) + $" ball at {ball.Transform.Position} body {ball.IsSleeping} {ball.Velocity}");
        // Indexes 0 and 1 hold the first enter and exit, so 2 is the first line after
        // reactivation.
        Assert.Equal("TriggerEnter:Ball", zoneLog.Journal[2]);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Callbacks_reach_the_rigid_body_object_of_a_child_collider_and_report_that_collider()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var root = s.Host.CreateObject("Cart");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<EventRecorder>();
        var wheel = s.Host.CreateObject("Wheel", root.Transform);
        wheel.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        // The collider sits on the child while the body sits on the parent, so the contact belongs
        // to the parent's body and both objects get the callback.
        var wheelCollider = wheel.AddComponent<SphereCollider>();
        var wheelLog = wheel.AddComponent<EventRecorder>();
        s.Host.StepSeconds(1f);
        Assert.Equal("CollisionEnter:Ground", rootLog.Journal[0]);
        Assert.Equal("CollisionEnter:Ground", wheelLog.Journal[0]);
        Assert.Same(wheelCollider, rootLog.Collisions[0].ThisCollider);
        Assert.Same(rb, wheelCollider.AttachedRigidbody);
    }

    [Fact]
    public void A_kinematic_trigger_moved_over_a_static_collider_reports_it()
    {
        using var s = new PhysicsScene();
        var post = s.StaticCollider<BoxCollider>("Post", new Vector3(3f, 0.5f, 0f));
        var handObj = s.Host.CreateObject("Hand");
        var hand = handObj.AddComponent<SphereCollider>();
        hand.Radius = 0.3f;
        hand.IsTrigger = true;
        var rb = handObj.AddComponent<Rigidbody>();
        // Neither side is dynamic here: solid contacts between a kinematic body and static
        // geometry are not kept, but a trigger pair must still be reported.
        rb.IsKinematic = true;
        var log = handObj.AddComponent<EventRecorder>();
        for (var i = 1; i <= 120; i++)
        {
            // Moves 0.05 m per step, from x 0.05 to 6, so the hand overlaps the post at x 3 for
            // many steps and ends well past it.
            rb.MovePosition(new Vector3(i * 0.05f, 0.5f, 0f));
            s.Steps(1);
        }

        Assert.Equal(new[] { "TriggerEnter:Post", "TriggerStay:Post*", "TriggerExit:Post" }, log.Compact());
        _ = post;
    }
}
