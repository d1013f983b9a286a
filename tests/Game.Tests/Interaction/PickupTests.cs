/*
 * Follows a pickup through its life outside the hand: respawning by height, by area and after a
 * drop, the animated respawn, the announcement on enabling and the choice of grip. Loose provides
 * a world with one auto-respawnable pickup whose spawn point is (2, 1, 2), so respawn tests can
 * watch for x = 2. Time moves only when a test steps the host, which lets it stop just before and
 * just after a delay.
 */
using System.Numerics;
using Quests;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Interaction;

public sealed class PickupTests
{
    private static (InteractionWorld World, Pickup Pickup) Loose(Vector3 position, Action<InteractionWorld, Scene>? extra = null)
    {
        var world = InteractionWorld.Build(extra);
        var pickup = world.AddPickup("Banana", position, respawnable: true);
        // Replaces the spawn point before a frame has run, so even a pickup that starts at y = -60
        // goes to this one.
        pickup._spawnPoint = world.Scene.CreateObject("Banana Spawn").Transform;
        pickup._spawnPoint.Position = new Vector3(2f, 1f, 2f);
        return (world, pickup);
    }

    [Fact]
    public void A_pickup_below_the_instant_height_respawns_in_the_same_frame()
    {
        var (world, pickup) = Loose(new Vector3(0f, -60f, 0f));
        using var _ = world;
        var respawned = 0;
        pickup.OnRespawned += () => respawned++;

        world.Step();

        Assert.Equal(1, respawned);
        Assert.Equal(new Vector3(2f, 1f, 2f), pickup.Transform.Position);
    }

    [Fact]
    public void A_pickup_lying_below_the_respawn_height_respawns_on_the_first_frame_after_the_delay()
    {
        var (world, pickup) = Loose(new Vector3(5f, 0.1f, 5f));
        using var _ = world;
        world.Step();
        Assert.True(pickup.IsWaitingForRespawn);
        // Read after the frame in which the wait began; the elapsed time must exceed the delay,
        // but by no more than two fixed steps.
        var waitingSince = world.Host.Time.Time;

        var frames = world.Headless.StepUntil(() => pickup.Transform.Position.X == 2f, 1000);

        var respawnedAt = world.Host.Time.Time;
        Assert.True(respawnedAt - waitingSince > pickup.RespawnDelay);
        Assert.True(respawnedAt - waitingSince <= pickup.RespawnDelay + (2f * world.Host.Time.FixedDeltaTime));
        Assert.False(pickup.IsWaitingForRespawn);
        Assert.InRange(frames, 290, 305);
    }

    [Fact]
    public void A_pickup_outside_its_area_respawns_but_one_back_inside_starts_afresh()
    {
        var (world, pickup) = Loose(new Vector3(0f, 1f, 0f));
        using var _ = world;
        var area = world.Scene.CreateObject("Play Area");
        area.SetActive(false);
        var box = area.AddComponent<BoxCollider>();
        // Centred on the origin, the box reaches 5 units each way: (20, 1, 0) is outside, (1, 1,
        // 1) inside.
        box.Size = new Vector3(10f, 10f, 10f);
        area.AddComponent<RespawnArea>()._initAsGlobalArea = true;
        area.SetActive(true);
        pickup._respawnArea = area.GetComponent<RespawnArea>();
        pickup.Rigidbody!.IsKinematic = true;

        pickup.Transform.Position = new Vector3(20f, 1f, 0f);
        world.Headless.StepSeconds(3f);
        Assert.True(pickup.IsWaitingForRespawn);
        pickup.Transform.Position = new Vector3(1f, 1f, 1f);
        world.Step();
        Assert.False(pickup.IsWaitingForRespawn);
        pickup.Transform.Position = new Vector3(20f, 1f, 0f);
        // Together with the 3 seconds before, the pickup has now been outside for 7, yet it has
        // not moved: the frame inside cleared the first wait. Another 1.2 seconds bring the second
        // wait to 5.2, past the delay.
        world.Headless.StepSeconds(4f);
        Assert.Equal(20f, pickup.Transform.Position.X);
        world.Headless.StepSeconds(1.2f);
        Assert.Equal(new Vector3(2f, 1f, 2f), pickup.Transform.Position);
        Assert.False(area.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void A_held_pickup_never_respawns_and_a_dropped_one_waits_the_full_delay_again()
    {
        // One unit straight ahead of the eye at (0, 1.5, 0), where the attractor can target it.
        var (world, pickup) = Loose(new Vector3(0f, 1.5f, 1f));
        using var _ = world;
        pickup.Rigidbody!.IsKinematic = true;
        world.Step();
        world.Input.PressGrab();
        // The pickup has to reach the hand first, so the grab may complete some frames after the
        // press; 600 is the limit.
        world.Headless.StepUntil(() => world.Grabber.IsGrabbedRight, 600);
        Assert.True(pickup.WasGrabbed || pickup.CheckIsGrabbed());

        // At y = -80 a loose pickup would respawn at once, and 6 seconds exceed the delay, so
        // holding alone prevents both.
        world.Hand.Position = new Vector3(0f, -80f, 0f);
        world.Headless.StepSeconds(6f);
        Assert.True(pickup.CheckIsGrabbed());
        Assert.False(pickup.IsWaitingForRespawn);

        world.Hand.Position = new Vector3(5f, 0.3f, 5f);
        world.Step();
        // A second press of grab drops the held pickup. Making it kinematic again keeps it where
        // it was let go, and the delay then passes between 4.5 and 5.5 seconds after the drop.
        world.Input.PressGrab();
        pickup.Rigidbody.IsKinematic = true;
        world.Headless.StepSeconds(4.5f);
        Assert.NotEqual(2f, pickup.Transform.Position.X);
        world.Headless.StepSeconds(1f);
        Assert.Equal(2f, pickup.Transform.Position.X);
    }

    [Fact]
    public void A_rerooted_pickup_never_respawns_by_itself()
    {
        var (world, pickup) = Loose(new Vector3(0f, -60f, 0f));
        using var _ = world;
        // With its root on another body, the pickup ignores a height that makes an ordinary one
        // respawn in the first frame.
        pickup.RigidbodyRoot = world.Scene.CreateObject("Other Body").AddComponent<Rigidbody>();

        world.Step(3);

        Assert.NotEqual(2f, pickup.Transform.Position.X);
    }

    [Fact]
    public void An_auto_respawnable_pickup_without_a_spawn_point_gets_one_from_the_spawn_point_service()
    {
        using var world = InteractionWorld.Build((w, scene) =>
        {
            var service = w.Services.Bind(scene.CreateObject("Spawn Points").AddComponent<Interface.PickupSpawnPointService>());
            var point = scene.CreateObject("Point");
            point.Transform.Position = new Vector3(7f, 0.5f, 7f);
            service._spawnPoints.Add(point.Transform);
            service._minOffset = Vector2.Zero;
            service._maxOffset = Vector2.Zero;
        });

        // Loose is not used here since it sets a spawn point itself. No frame is stepped:
        // activation alone creates Spawn_Apple at the drawn position.
        var pickup = world.AddPickup("Apple", new Vector3(0f, 1f, 0f), respawnable: true);

        Assert.NotNull(pickup.SpawnPoint);
        Assert.Equal("Spawn_Apple", pickup.SpawnPoint!.SceneObject.Name);
        Assert.Equal(new Vector3(7f, 0.5f, 7f), pickup.SpawnPoint.Position);
    }

    [Fact]
    public void The_animated_respawn_runs_over_the_attach_time_only_for_items_that_were_held_or_when_told()
    {
        var (world, pickup) = Loose(new Vector3(0f, 1f, 0f));
        using var _ = world;
        var ends = 0;
        pickup.RespawnAnimationEnd = _ => ends++;

        // Never held and not forced, so no animation starts; the total of 1 further down shows
        // that no end callback came either.
        pickup.RespawnAnimate(false, false);
        Assert.False(pickup.IsInAnimation);

        pickup.RespawnAnimate(true, false);
        Assert.True(pickup.IsInAnimation);
        Assert.NotEqual(Vector3.Zero, pickup.Transform.Position);
        world.Headless.StepSeconds(0.25f);
        Assert.False(pickup.IsInAnimation);
        Assert.Equal(1, ends);
        Assert.Equal(new Vector3(2f, 1f, 2f), pickup.Transform.Position);

        pickup.Transform.Position = Vector3.Zero;
        // With the second argument true the pickup arrives and the callback fires within the call,
        // with no time stepped.
        pickup.RespawnAnimate(true, true);
        Assert.Equal(2, ends);
        Assert.Equal(new Vector3(2f, 1f, 2f), pickup.Transform.Position);
    }

    [Fact]
    public void A_pickup_announces_itself_a_tenth_of_a_second_after_it_is_enabled_unless_disabled_before()
    {
        var announced = 0;
        using var world = InteractionWorld.Build((w, scene) =>
            scene.FindObjectOfType<PickupListenerService>()!.OnPickupEnabled += () => announced++);
        var pickup = world.AddPickup("Banana", new Vector3(0f, 1f, 0f));
        world.Headless.StepSeconds(0.15f);
        Assert.Equal(1, announced);

        // Enabling again starts a new tenth of a second; switching off after 0.05 cancels it, so
        // the count stays at 1.
        pickup.SceneObject.SetActive(false);
        pickup.SceneObject.SetActive(true);
        world.Headless.StepSeconds(0.05f);
        pickup.SceneObject.SetActive(false);
        world.Headless.StepSeconds(0.2f);
        Assert.Equal(1, announced);
    }

    [Fact]
    public void Nearest_grip_and_outline_rules()
    {
        using var world = InteractionWorld.Build();
        var pickup = world.AddPickup("Stick", new Vector3(0f, 1f, 0f));
        var second = world.Scene.CreateObject("Second Grip", pickup.Transform);
        // Both grips are at the same place, so the distance ties and the first in the list wins
        // until it is disabled.
        second.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
        var other = second.AddComponent<GripFixed>();
        other.Pickup = pickup;
        pickup.UpdateGrips(pickup.SceneObject);

        Assert.Same(pickup.Grips[0], pickup.GetNearestGrip(new Vector3(0f, 1f, 1f)));
        pickup.Grips[0].Enabled = false;
        Assert.Same(other, pickup.GetNearestGrip(new Vector3(0f, 1f, 1f)));
        other.Enabled = false;
        Assert.Null(pickup.GetNearestGrip(new Vector3(0f, 1f, 1f)));

        using var log = Log.Capture();
        pickup.UpdateOutlineVisuals(2f, new Color(1f, 0f, 0f, 1f));
        Assert.Single(log.Errors, e => e.StartsWith("Missing target outline!", StringComparison.Ordinal));
    }
}
