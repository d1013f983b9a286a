using System.Numerics;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Interaction;

/// <summary>The road of a grabbed item: targeted, pulled to the hand, held, dropped and thrown.</summary>
public sealed class GrabRoadTests
{
    private static Pickup Resting(InteractionWorld world, string name, Vector3 position)
    {
        var pickup = world.AddPickup(name, position);
        pickup.Rigidbody!.IsKinematic = true;
        return pickup;
    }

    [Fact]
    public void The_attractor_targets_the_pickup_nearest_the_aim_line_shows_its_prompt_and_pulls_it_to_the_hand_at_its_speed()
    {
        using var world = InteractionWorld.Build();
        var nearHand = Resting(world, "Near", new Vector3(-0.2f, 1.5f, 2f));
        var onLine = Resting(world, "OnLine", new Vector3(0.05f, 1.45f, 4f));
        Resting(world, "Wide", new Vector3(0.3f, 1.5f, 3f));

        world.Step();

        Assert.True(world.Attractor.IsHovered);
        Assert.Same(onLine, world.Attractor.PickupHover);
        Assert.NotSame(nearHand, world.Attractor.PickupHover);
        Assert.True(world.InfoButton.IsShown);
        Assert.Same(onLine.Transform, world.InfoButton.Target);
        Assert.Equal(new[] { "interaction possible" }, world.Events);

        var distance = Vector3.Distance(onLine.Transform.Position, world.Hand.Position);
        world.Input.PressGrab();
        Assert.True(world.Attractor.IsInTransition);
        Assert.True(onLine.IsInAnimation);
        Assert.False(world.InfoButton.IsShown);

        var frames = world.Headless.StepUntil(() => world.Grabber.IsGrabbedRight, 600);
        var expected = distance / world.Attractor._TransitionSpeed / world.Host.Time.FixedDeltaTime;
        Assert.InRange(frames, expected - 1f, expected + 1.5f);
        Assert.Same(onLine, world.Grabber.GrabbedGripRight!.Pickup);
        Assert.False(onLine.IsInAnimation);
        Assert.Same(world.Hand, onLine.Transform.Parent);
        Assert.True(world.Animator.IsGrabbing);
    }

    [Fact]
    public void Pickups_out_of_view_without_a_body_or_not_grabbable_are_never_targeted()
    {
        using var world = InteractionWorld.Build();
        var hidden = Resting(world, "Behind Camera", new Vector3(0f, 1.5f, -0.05f));
        var locked = Resting(world, "Locked", new Vector3(0f, 1.5f, 2f));
        locked.IsGrabbable = false;
        var off = Resting(world, "Off", new Vector3(0f, 1.5f, 3f));
        off.Enabled = false;
        world.Attractor.Transform.Position = new Vector3(0f, 1.5f, -0.3f);

        world.Step();

        Assert.False(world.Attractor.IsHovered);
        Assert.Null(world.Attractor.PickupHover);
        Assert.DoesNotContain("interaction possible", world.Events);
    }

    [Fact]
    public void Grab_and_release_raise_their_prompts_and_hooks_in_the_fixed_order()
    {
        using var world = InteractionWorld.Build();
        var banana = Resting(world, "Banana", new Vector3(0f, 1.5f, 1f));
        world.Step();
        world.Input.PressGrab();
        world.Headless.StepUntil(() => world.Grabber.IsGrabbedRight, 600);

        Assert.Equal(
            new[] { "interaction possible", "throw possible", "attack: Banana", "pickup grab hook", "end grab Right", "grip grab" },
            world.Events);
        Assert.All(world.Grabber.CollidersRight, c => Assert.True(c.IsTrigger));
        Assert.Same(banana, world.AttackService.Pickup);

        world.Events.Clear();
        world.Input.PressGrab();

        Assert.False(world.Grabber.IsGrabbedRight);
        Assert.Equal(new[] { "throw not possible", "pickup drop hook", "grip ungrab", "end ungrab Right", "attack: empty" }, world.Events);
        Assert.False(world.Animator.IsGrabbing);
        Assert.False(banana.Rigidbody!.IsKinematic);
        Assert.Null(banana.Transform.Parent);
        Assert.Null(world.Grabber.HandGoal);

        // The hand's colliders stay triggers for 0.2 s after a drop.
        world.Headless.StepSeconds(0.15f);
        Assert.All(world.Grabber.CollidersRight, c => Assert.True(c.IsTrigger));
        world.Headless.StepSeconds(0.1f);
        Assert.All(world.Grabber.CollidersRight, c => Assert.False(c.IsTrigger));
    }

    [Fact]
    public void A_throw_drops_the_item_with_the_throw_force_toward_the_point_under_the_screen_centre()
    {
        using var world = InteractionWorld.Build(throwDelay: 0.2f);
        world.Camera.Transform.Rotation = Quat.Euler(30f, 0f, 0f);
        var banana = Resting(world, "Banana", new Vector3(0f, 1.5f, 1f));
        world.Step();
        world.Input.PressGrab();
        world.Headless.StepUntil(() => world.Grabber.IsGrabbedRight, 600);
        world.Events.Clear();

        world.Input.PressThrow();
        world.Input.PressThrow();
        Assert.True(world.Grabber.IsThrowing);
        world.Headless.StepSeconds(0.1f);
        Assert.True(world.Grabber.IsGrabbedRight);

        Vector3 releasedAt = default;
        world.Forwarder.OnObjectThrown += p => releasedAt = p.Transform.Position;
        world.Headless.StepUntil(() => !world.Grabber.IsGrabbedRight, 60);
        Assert.Single(world.Events, e => e == "thrown Banana");
        Assert.Single(world.Events, e => e == "throw not possible");

        // The aim point: the 100 m ray through the screen centre meets the floor.
        var ray = world.Camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        Assert.True(PhysicsWorld.Of(world.Host).Raycast(ray.Origin, ray.Direction, out var hit, 100f, 1 << InteractionWorld.FloorLayer));
        var aim = Vector3.Normalize(hit.Point - releasedAt);

        world.Step();
        var velocity = banana.Rigidbody!.Velocity - (PhysicsWorld.Of(world.Host).Gravity * world.Host.Time.FixedDeltaTime);
        var expectedSpeed = world.Combat.ThrowForce / banana.Rigidbody.Mass;
        Assert.InRange(velocity.Length(), expectedSpeed * 0.9f, expectedSpeed * 1.1f);
        Assert.InRange(Vector3.Dot(Vector3.Normalize(velocity), aim), 0.99f, 1.0001f);
        Assert.True(banana.Rigidbody.AngularVelocity.Length() > 0f);
        Assert.False(world.Grabber.IsThrowing);
    }

    [Fact]
    public void A_throw_press_with_an_empty_hand_and_nothing_hovered_does_nothing_and_a_throw_without_a_camera_keeps_the_item()
    {
        using var world = InteractionWorld.Build(withCamera: false);
        world.Input.PressThrow();
        Assert.False(world.Grabber.IsThrowing);

        var banana = Resting(world, "Banana", new Vector3(0f, 1.5f, 1f));
        world.Step();
        world.Input.PressGrab();
        world.Headless.StepUntil(() => world.Grabber.IsGrabbedRight, 600);

        using var log = Log.Capture();
        world.Input.PressThrow();
        world.Headless.StepSeconds(0.5f);

        Assert.True(world.Grabber.IsGrabbedRight);
        Assert.Same(banana, world.Grabber.GrabbedGripRight!.Pickup);
        Assert.Single(log.Warnings, w => w.Contains("No camera to aim the throw", StringComparison.Ordinal));
        Assert.False(world.Grabber.IsThrowing);
    }

    [Fact]
    public void A_grab_press_with_a_full_hand_drops_instead_of_starting_a_pull()
    {
        using var world = InteractionWorld.Build();
        var first = Resting(world, "First", new Vector3(0f, 1.5f, 1f));
        world.Step();
        world.Input.PressGrab();
        world.Headless.StepUntil(() => world.Grabber.IsGrabbedRight, 600);
        Resting(world, "Second", new Vector3(0f, 1.5f, 1.5f));
        world.Step();

        world.Input.PressGrab();

        Assert.False(world.Attractor.IsInTransition);
        Assert.False(world.Grabber.IsGrabbedRight);
        Assert.False(first.CheckIsGrabbed());
    }

    [Fact]
    public void A_detached_item_stays_grabbable_when_the_hand_refuses_it()
    {
        using var world = InteractionWorld.Build();
        var banana = Resting(world, "Banana", new Vector3(0f, 1.5f, 1f));
        world.Step();
        world.Input.PressGrab();
        banana.IsGrabbable = false;

        world.Headless.StepSeconds(1.5f);

        Assert.False(world.Grabber.IsGrabbedRight);
        Assert.False(world.Attractor.IsInTransition);
        Assert.False(banana.IsInAnimation);
        Assert.Null(banana.Transform.Parent);
        Assert.True(banana.IsAttractable);

        banana.IsGrabbable = true;
        banana.Rigidbody!.IsKinematic = true;
        banana.Transform.Position = new Vector3(0f, 1.5f, 1f);
        world.Step(2);
        Assert.Same(banana, world.Attractor.PickupHover);
        world.Input.PressGrab();
        world.Headless.StepUntil(() => world.Grabber.IsGrabbedRight, 600);
        Assert.Same(banana, world.Grabber.GrabbedGripRight!.Pickup);
    }
}
