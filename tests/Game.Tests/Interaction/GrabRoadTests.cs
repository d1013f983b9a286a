/*
 * Follows one item through the interaction loop: the attractor picks a target, a grab press pulls
 * it to the hand, the grabber holds it, and a second press or a throw lets it go. Each test builds
 * an InteractionWorld, places pickups, steps once so that targeting can run, and only then sends
 * input. The world's Events list records prompts and hooks in the order they are raised, which
 * lets tests compare whole sequences. Pulls, throws and collider resets take time, so tests step
 * the headless host until a condition holds or a known delay has passed.
 */
using System.Numerics;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Interaction;

/// <summary>The road of a grabbed item: targeted, pulled to the hand, held, dropped and thrown.</summary>
public sealed class GrabRoadTests
{
    /// <summary>
    /// Makes the body kinematic so that gravity does not move the item away from its place before
    /// the test targets it.
    /// </summary>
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
        // Measured from the line x = 0, y = 1.5, this item is about 0.07 m off, against 0.2 m and
        // 0.3 m for the others. It is also the farthest in depth, so a choice by distance from the
        // hand would fail here.
        var onLine = Resting(world, "OnLine", new Vector3(0.05f, 1.45f, 4f));
        Resting(world, "Wide", new Vector3(0.3f, 1.5f, 3f));

        world.Step();

        Assert.True(world.Attractor.IsHovered);
        Assert.Same(onLine, world.Attractor.PickupHover);
        Assert.NotSame(nearHand, world.Attractor.PickupHover);
        Assert.True(world.InfoButton.IsShown);
        Assert.Same(onLine.Transform, world.InfoButton.Target);
        Assert.Equal(new[] { "interaction possible" }, world.Events);

        // Taken before the press, because the pull changes the item's position and the expected
        // duration depends on the full path.
        var distance = Vector3.Distance(onLine.Transform.Position, world.Hand.Position);
        world.Input.PressGrab();
        Assert.True(world.Attractor.IsInTransition);
        Assert.True(onLine.IsInAnimation);
        Assert.False(world.InfoButton.IsShown);

        var frames = world.Headless.StepUntil(() => world.Grabber.IsGrabbedRight, 600);
        // Path divided by speed gives seconds, and dividing by the fixed step gives frames: 4 m at
        // 10 m/s with 0.02 s steps would be 20. The range below leaves room for a step lost or
        // gained at either end.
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
        // Each item fails for a different reason: the first is outside the camera's view, the
        // second has its grabbable flag off, and this one has its Pickup component disabled.
        off.Enabled = false;
        // Moves the attractor back so that the first item, at z = −0.05, lies ahead of it. Only
        // the view check is then left to rule that item out.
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

        // Comparing the whole list fixes the order as well as the content. The first entry comes
        // from hovering, and the rest come from the moment the hand takes the item.
        Assert.Equal(
            new[] { "interaction possible", "throw possible", "attack: Banana", "pickup grab hook", "end grab Right", "grip grab" },
            world.Events);
        Assert.All(world.Grabber.CollidersRight, c => Assert.True(c.IsTrigger));
        Assert.Same(banana, world.AttackService.Pickup);

        // Cleared so that the next comparison holds only what the drop raises.
        world.Events.Clear();
        // The same button drops when the hand is full. No step follows before the checks, so the
        // drop and its events must complete within the press itself.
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
        // 0.15 s was still inside the 0.2 s window. This brings the total to 0.25 s, past its end.
        world.Headless.StepSeconds(0.1f);
        Assert.All(world.Grabber.CollidersRight, c => Assert.False(c.IsTrigger));
    }

    [Fact]
    public void A_throw_drops_the_item_with_the_throw_force_toward_the_point_under_the_screen_centre()
    {
        using var world = InteractionWorld.Build(throwDelay: 0.2f);
        // Pitches the camera down so that the ray through the screen centre meets the floor and
        // gives the throw a point to aim at.
        world.Camera.Transform.Rotation = Quat.Euler(30f, 0f, 0f);
        var banana = Resting(world, "Banana", new Vector3(0f, 1.5f, 1f));
        world.Step();
        world.Input.PressGrab();
        world.Headless.StepUntil(() => world.Grabber.IsGrabbedRight, 600);
        world.Events.Clear();

        world.Input.PressThrow();
        // The second press arrives while the first throw is pending. The single "thrown Banana"
        // entry checked below shows that it does not start another throw.
        world.Input.PressThrow();
        Assert.True(world.Grabber.IsThrowing);
        // Half of the 0.2 s delay has passed, so the item must still be in the hand.
        world.Headless.StepSeconds(0.1f);
        Assert.True(world.Grabber.IsGrabbedRight);

        Vector3 releasedAt = default;
        // The release position is caught in the event, since the item moves on at once and the aim
        // direction has to be measured from where it left the hand.
        world.Forwarder.OnObjectThrown += p => releasedAt = p.Transform.Position;
        world.Headless.StepUntil(() => !world.Grabber.IsGrabbedRight, 60);
        Assert.Single(world.Events, e => e == "thrown Banana");
        Assert.Single(world.Events, e => e == "throw not possible");

        // The aim point: the 100 m ray through the screen centre meets the floor.
        var ray = world.Camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        // The mask keeps only the floor layer, so the item or the hand cannot be what this ray
        // hits.
        Assert.True(PhysicsWorld.Of(world.Host).Raycast(ray.Origin, ray.Direction, out var hit, 100f, 1 << InteractionWorld.FloorLayer));
        var aim = Vector3.Normalize(hit.Point - releasedAt);

        world.Step();
        // The step after the release has already added one step of gravity. Taking it off leaves
        // the velocity that the throw alone gave.
        var velocity = banana.Rigidbody!.Velocity - (PhysicsWorld.Of(world.Host).Gravity * world.Host.Time.FixedDeltaTime);
        // The throw force acts as an impulse, so speed is force divided by mass: 10 on a mass of 2
        // gives 5, and the check would accept 4.5 to 5.5.
        var expectedSpeed = world.Combat.ThrowForce / banana.Rigidbody.Mass;
        Assert.InRange(velocity.Length(), expectedSpeed * 0.9f, expectedSpeed * 1.1f);
        // A dot product of 0.99 allows about 8 degrees between flight and aim. The upper bound
        // sits just above 1 to absorb rounding.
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
        // Waits for the started throw to run its course, so that the item still being held is the
        // outcome and not just the delay.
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
        // Puts a second candidate ahead of the attractor, so the next press has both a full hand
        // and something to pull. The drop must win.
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
        // Switched off after the pull has begun, so the item still travels to the hand and is
        // refused only on arrival.
        banana.IsGrabbable = false;

        // Long enough for the 1 m pull to end. The refused item must then be fully released: no
        // animation, no parent and still attractable.
        world.Headless.StepSeconds(1.5f);

        Assert.False(world.Grabber.IsGrabbedRight);
        Assert.False(world.Attractor.IsInTransition);
        Assert.False(banana.IsInAnimation);
        Assert.Null(banana.Transform.Parent);
        Assert.True(banana.IsAttractable);

        banana.IsGrabbable = true;
        // Fixes the item in place again and puts it back on the aim line, so the second attempt
        // starts like the first.
        banana.Rigidbody!.IsKinematic = true;
        banana.Transform.Position = new Vector3(0f, 1.5f, 1f);
        world.Step(2);
        Assert.Same(banana, world.Attractor.PickupHover);
        world.Input.PressGrab();
        world.Headless.StepUntil(() => world.Grabber.IsGrabbedRight, 600);
        Assert.Same(banana, world.Grabber.GrabbedGripRight!.Pickup);
    }

    [Fact]
    public void A_pickup_resting_on_the_floor_can_be_pulled_and_thrown_without_upsetting_the_physics_step()
    {
        using var log = Log.Capture();
        // Created after the log, so it is disposed first, and errors raised while the world is
        // built are captured too.
        using var world = InteractionWorld.Build();
        var banana = world.AddPickup("Banana", new Vector3(0f, 0.1f, 1.2f));
        // This pickup is not kinematic, so it gets a second to settle on the floor before it is
        // aimed at.
        world.Headless.StepSeconds(1f);
        world.Attractor.Transform.LookAt(banana.Transform.Position);
        // The camera turns along with the attractor, because an item outside the camera's view is
        // not targeted.
        world.Camera.Transform.LookAt(banana.Transform.Position);
        world.Step(2);
        Assert.Same(banana, world.Attractor.PickupHover);

        world.Input.PressGrab();
        world.Headless.StepUntil(() => world.Grabber.IsGrabbedRight, 600);
        world.Input.PressThrow();
        world.Headless.StepSeconds(1f);

        Assert.False(world.Grabber.IsGrabbedRight);
        Assert.Empty(log.Errors);
        // Either the item is still moving or it lies near the floor. Both show that the body took
        // part in the simulation after the throw.
        Assert.True(banana.Rigidbody!.Velocity.Length() > 0f || banana.Transform.Position.Y < 0.2f);
    }

    [Fact]
    public void A_world_button_is_hovered_every_step_but_raises_the_prompt_once()
    {
        using var world = InteractionWorld.Build();
        var buttonObject = world.Scene.CreateObject("Button");
        buttonObject.Layer = 5;
        buttonObject.Transform.Position = new Vector3(0f, 1.5f, 2f);
        buttonObject.AddComponent<SphereCollider>().Radius = 0.2f;
        var hovers = 0;
        var button = buttonObject.AddComponent<global::Publisher.LookAtButton>();
        button.OnHoverEvents.Add(() => hovers++);
        var ads = 0;
        world.Forwarder.OnShowAd += () => ads++;
        // The mask is a bit field, so layer 5 is selected by 1 << 5 = 32. It has to match the
        // layer set on the button above.
        world.Attractor._buttonLayerMask = 1 << 5;

        world.Step(5);

        // Hover callbacks repeat with each step, five for five steps, while the prompt is tied to
        // the change of state and appears once.
        Assert.Equal(5, hovers);
        Assert.Equal(5, ads);
        Assert.Single(world.Events, e => e == "interaction possible");
        Assert.True(button.IsHovered);

        // Lifts the button 8.5 m off the aim line, which must end the hover and raise the opposite
        // prompt a single time although two steps run.
        buttonObject.Transform.Position = new Vector3(0f, 10f, 2f);
        world.Step(2);
        Assert.False(button.IsHovered);
        Assert.Single(world.Events, e => e == "interaction not possible");
    }

    [Fact]
    public void Targeting_is_frozen_while_a_pull_runs_so_no_not_possible_prompt_is_raised_and_the_pull_ends_on_its_item()
    {
        using var world = InteractionWorld.Build();
        var first = Resting(world, "First", new Vector3(0f, 1.5f, 3f));
        world.Step();
        world.Input.PressGrab();
        world.Step();
        // Moves the target by hand in mid-pull. With targeting frozen, this must neither drop the
        // target nor raise a prompt, and the pull must still end on this item.
        first.Transform.Position = new Vector3(0f, 1.5f, 2.5f);
        world.Step(5);

        Assert.True(world.Attractor.IsInTransition);
        Assert.DoesNotContain("interaction not possible", world.Events);
        world.Headless.StepUntil(() => world.Grabber.IsGrabbedRight, 600);
        Assert.Same(first, world.Grabber.GrabbedGripRight!.Pickup);
    }

    [Fact]
    public void An_item_that_grabs_by_its_main_grip_ends_up_held_by_it_and_a_socketable_drop_is_remembered_briefly()
    {
        using var world = InteractionWorld.Build();
        var stick = Resting(world, "Stick", new Vector3(0f, 1.5f, 1f));
        var handle = world.Scene.CreateObject("Handle", stick.Transform);
        handle.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        var main = handle.AddComponent<GripFixed>();
        main.Pickup = stick;
        stick._mainGrip = main;
        stick.GrabMainGrip = true;
        // Called once the handle is attached and wired as the main grip, and before Grips is read
        // below.
        stick.UpdateGrips(stick.SceneObject);
        var socketable = stick.SceneObject.AddComponent<Socketable>();

        // The request names the first grip in the list, but GrabMainGrip is set, so the grabber
        // must end up holding the main grip.
        world.Grabber.Grab(stick.Grips[0], HandType.Right);
        Assert.Same(main, world.Grabber.GrabbedGripRight);

        world.Grabber.Drop(HandType.Left);
        Assert.False(world.Grabber.IsGrabbedRight);
        Assert.Same(socketable, world.Grabber.RecentlyDropped);
        // The record of a recent drop is short-lived and must be gone after a quarter of a second.
        world.Headless.StepSeconds(0.25f);
        Assert.Null(world.Grabber.RecentlyDropped);
    }
}
