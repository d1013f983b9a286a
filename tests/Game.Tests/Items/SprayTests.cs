/*
 * Checks the burst-firing flame gun, the foam blobs and the cream can. World registers the spray
 * items and binds a FoamManager, and Held claims an item, freezes it and puts it in a right hand,
 * ready for Use. Bursts, dissolving and spraying advance only as the world is stepped, so the
 * tests compare values at chosen moments. The foam tests work on the manager directly, while the
 * cream test counts both the blobs launched and those drawn.
 */
using System.Numerics;
using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Content.Definitions;
using Zoo.Content.Items;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Items;

public sealed class SprayTests
{
    private static ItemWorld World(out FoamManager foam)
    {
        // A lambda cannot capture an out parameter, so the callback fills this local and it is
        // copied out after Build.
        FoamManager? made = null;
        var world = ItemWorld.Build(w =>
        {
            w.Pickups._prefabs.AddRange(SprayItems.All());
            made = w.Bindings.Bind(SprayItems.FoamManager(w.Scene.CreateObject("Foam")));
        });
        foam = made!;
        return world;
    }

    private static T Held<T>(ItemWorld world, string kind, Vector3 at) where T : Component
    {
        var item = world.Claim<T>(kind, at);
        item.SceneObject.GetComponent<Rigidbody>()!.IsKinematic = true;
        item.SceneObject.GetComponent<Pickup>()!.MainGrip!.GrabRight(new TestHands());
        // One step with the item already held, so it has been updated in the hand before the test
        // uses it.
        world.Step();
        return item;
    }

    [Fact]
    public void A_burst_fades_from_one_to_nothing_in_about_a_second_and_a_press_during_it_changes_nothing()
    {
        using var world = World(out _);
        var gun = Held<Firegun>(world, "Firegun", new Vector3(0f, 3f, 0f));

        gun.Use();
        world.Headless.StepSeconds(0.5f);
        var half = gun.TriggerAmount;
        gun.Use();
        world.Step();

        Assert.InRange(half, 0.4f, 0.6f);
        // A press that restarted the burst would have put the amount back near 1, and the burst
        // would still be running at the end of the test.
        Assert.True(gun.TriggerAmount < half);
        world.Headless.StepSeconds(0.6f);
        Assert.False(gun.IsBursting);
        // The last step may carry the amount slightly past zero, hence the small negative margin.
        Assert.InRange(gun.TriggerAmount, -0.05f, 0f);
    }

    [Fact]
    public void A_gun_switched_off_mid_burst_bursts_again_and_letting_go_after_a_burst_puts_its_flame_out()
    {
        using var world = World(out _);
        var gun = Held<Firegun>(world, "Firegun", new Vector3(0f, 3f, 0f));
        Assert.True(world.Particles.TryGetLocked(gun.InstanceId, ItemWorld.Effect("Fire"), out _));
        gun.Use();
        world.Step(3);

        // Off and on again three steps into a burst: a burst left marked as running would make the
        // next use ignored.
        gun.SceneObject.SetActive(false);
        gun.SceneObject.SetActive(true);
        var grip = gun.SceneObject.GetComponent<Pickup>()!.MainGrip!;
        // The grip may or may not outlive the switch-off; the test accepts either and only makes
        // sure that the gun is held.
        if (!grip.IsGrabbed)
        {
            grip.GrabRight(new TestHands());
        }

        gun.Use();

        Assert.True(gun.IsBursting);
        // Exactly 1, because no step has passed since the use; a leftover of the old burst would
        // already be lower.
        Assert.Equal(1f, gun.TriggerAmount);
        world.Step(2);
        Assert.True(world.Particles.TryGetLocked(gun.InstanceId, ItemWorld.Effect("Fire"), out _));
        world.Headless.StepSeconds(1.2f);

        grip.DropRight();
        world.Step();

        Assert.False(world.Particles.TryGetLocked(gun.InstanceId, ItemWorld.Effect("Fire"), out _));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0.1f, false)]
    [InlineData(0.25f, false)]
    [InlineData(0.4f, true)]
    public void A_new_fire_is_lit_only_at_least_0_3_m_past_the_last_fire_the_flame_looked_through(float? behindFire, bool lights)
    {
        using var world = World(out _);
        var gun = Held<Firegun>(world, "Firegun", new Vector3(0f, 3f, 0f));
        var nozzle = gun.RayOrigin.Position;
        var fireAt = nozzle + new Vector3(0f, 0f, 0.5f);
        if (behindFire is { } gap)
        {
            var fire = world.Scene.CreateObject("Old Fire");
            fire.Tag = ZooTags.Fire;
            fire.Transform.Position = fireAt;
            var trigger = fire.AddComponent<SphereCollider>();
            trigger.Radius = 0.05f;
            trigger.IsTrigger = true;
        }

        var wall = world.Scene.CreateObject("Wall");
        // The wall is 1 m deep, so the added 0.5 puts its near face exactly the gap behind the old
        // fire. A gap of 0.4 puts the face 0.9 m from the nozzle and a fire is lit; at 0.25 it is
        // too close to the old one. With no old fire the face is 0.5 m from the nozzle.
        wall.Transform.Position = fireAt + new Vector3(0f, 0f, (behindFire ?? 0f) + 0.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 1f);
        world.Step();

        gun.Use();
        world.Headless.StepSeconds(0.2f);

        Assert.Equal(lights, gun.FiresLit > 0);
    }

    [Fact]
    public void The_flame_knocks_out_a_character_it_reaches()
    {
        using var world = World(out _);
        var gun = Held<Firegun>(world, "Firegun", new Vector3(0f, 1f, 0f));
        var (machine, _) = world.Character(gun.RayOrigin.Position + new Vector3(0f, 0f, 0.9f), new List<Vector3>());
        world.Step();

        gun.Use();
        world.Headless.StepSeconds(0.1f);

        Assert.Equal(Veltrane.Actors.ActorStates.Knockout, machine.CurrentStateID);
    }

    [Fact]
    public void The_foam_ring_hands_out_its_hundred_blobs_oldest_first_and_draws_them_in_one_instanced_draw()
    {
        using var world = World(out var foam);
        var first = foam.GetFoamPiece()!;
        first.Transform.Position = new Vector3(0f, 2f, 0f);
        // The loop starts at 1 because one blob is already out, so it hands out the other 99 and
        // the next call must wrap round to the first.
        for (var i = 1; i < SprayItems.FoamBlobs; i++)
        {
            foam.GetFoamPiece();
        }

        var again = foam.GetFoamPiece();
        world.Step(2);

        Assert.Same(first, again);
        Assert.Equal(0, again!.Index);
        // The first blob was put at y = 2 as a marker; handed out again, it must be far below, so
        // its old place is not kept.
        Assert.True(again.Transform.Position.Y < -7f);
        Assert.Equal(SprayItems.FoamBlobs, foam.DrawnLastFrame);
        // Single demands exactly one instanced draw, whose count then covers the hundred blobs.
        var draw = Assert.Single(RenderWorld.Of(world.Host).Commands, c => c.Kind == RenderCommandKind.DrawMeshInstanced);
        Assert.Equal(SprayItems.FoamBlobs, draw.Count);
        Assert.Equal(Zoo.Content.PhysicsLayers.Foam, draw.Layer);
    }

    [Fact]
    public void A_dissolved_blob_is_drawn_in_its_last_frame_and_then_no_longer()
    {
        using var world = World(out var foam);
        var blob = foam.GetFoamPiece()!;
        blob.DissolveDuration = 0.05f;
        world.Step();
        blob.Dissolve();
        var drawn = new List<int>();
        // The count is recorded after each step, so the list must show the blob drawn at some
        // point and gone by the sixth step.
        for (var i = 0; i < 6; i++)
        {
            world.Step();
            drawn.Add(foam.DrawnLastFrame);
        }

        Assert.False(blob.SceneObject.ActiveSelf);
        Assert.Equal(1f, blob.DissolveProgress);
        Assert.Contains(1, drawn);
        Assert.Equal(0, drawn[^1]);
    }

    [Fact]
    public void Cream_sprays_a_blob_every_fifth_of_a_second_while_on_and_stops_for_good_when_let_go()
    {
        using var world = World(out var foam);
        var can = Held<Cream>(world, "Cream", new Vector3(0f, 3f, 0f));
        var grip = can.SceneObject.GetComponent<Pickup>()!.MainGrip!;

        can.Use();
        // 1.05 s holds five full intervals of 0.2 s, which gives five blobs, or six if the first
        // leaves at once.
        world.Headless.StepSeconds(1.05f);
        var launched = can.Launched;
        grip.DropRight();
        world.Step(2);
        grip.GrabRight(new TestHands());
        // A can that resumed on being grabbed again would launch about two more blobs in this half
        // second.
        world.Headless.StepSeconds(0.5f);

        Assert.InRange(launched, 5, 6);
        Assert.False(can.IsSpraying);
        Assert.Equal(launched, can.Launched);
        Assert.True(foam.DrawnLastFrame >= launched);
    }
}
