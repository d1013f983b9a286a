/*
 * Checks the banana that shoots its fruit, the beer can that flattens on impact and the palm that
 * grows coconuts. A test builds an item world, triggers the item by a use, a velocity or a torn
 * joint, steps the simulation and reads the result. The palm tests get their world from PalmWorld,
 * which also places the palm.
 */
using System.Numerics;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Content.Items;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Items;

public sealed class FruitTests
{
    private static ItemWorld World() => ItemWorld.Build(w =>
    {
        w.Pickups._prefabs.AddRange(FruitItems.All());
        w.Bindings.Bind<IHandsGrabber>(new TestHands());
    });

    [Fact]
    public void An_opening_banana_shoots_its_fruit_once_into_a_body_opens_its_peel_and_closes_again_when_switched_off_and_on()
    {
        using var world = World();
        var hits = new List<Vector3>();
        var crate = world.Box("Crate", new Vector3(0f, 1f, 3f), hits);
        var banana = world.Claim<BananaOpenable>("BananaOpenable", new Vector3(0f, 1f, 0f));
        // Kinematic, the banana keeps its place and direction, so the shot goes along +Z to the
        // crate 3 m away.
        banana.SceneObject.GetComponent<Rigidbody>()!.IsKinematic = true;
        world.Step();

        banana.Use();
        // The second use must do nothing, which the single entry in hits confirms.
        banana.Use();
        world.Headless.StepSeconds(0.5f);

        Assert.True(banana.WasShot);
        Assert.True(banana._banana!.Enabled);
        Assert.True(banana._openColliders!.ActiveSelf);
        Assert.False(banana._closedColliders!.ActiveSelf);
        Assert.Single(hits);
        Assert.True(crate.Velocity.Z > 10f, $"{crate.Velocity}");
        Assert.False(banana._bullet!.SceneObject.ActiveSelf);
        Assert.Equal(1, world.Playing("Paint"));

        banana.SceneObject.SetActive(false);
        // No step follows, so the checks below require the reset to happen during the switching
        // itself and not in a later update.
        banana.SceneObject.SetActive(true);

        Assert.False(banana.WasShot);
        Assert.False(banana._banana.Enabled);
        Assert.True(banana._closedColliders.ActiveSelf);
        Assert.Equal(TrajectorySimulatedBulletState.None, banana._bullet.State);
        Assert.True(banana._bullet.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(6f, true)]
    [InlineData(30f, true)]
    public void A_beer_can_dropped_on_the_floor_flattens_only_above_the_least_impulse_and_never_past_0_7(float speed, bool flattens)
    {
        using var world = World();
        var can = world.Claim<Beer>("Beer", new Vector3(0f, 0.5f, 0f));
        var body = can.SceneObject.GetComponent<Rigidbody>()!;
        // Without gravity the can reaches the floor at the row's own speed.
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, -speed, 0f);
        world.Headless.StepSeconds(0.5f);

        Assert.Equal(flattens, can.FlatteningProgress > 0f);
        Assert.InRange(can.FlatteningProgress, 0f, can._maxFlattening);
        // The flattening is taken off the height of the colliders: at 0.7 their Y scale would be
        // 0.3.
        Assert.Equal(1f - can.FlatteningProgress, can._colliders!.LocalScale.Y, 3);
    }

    /// <summary>
    /// Builds the world with the palm already in it. The palm is created in the setup callback and
    /// handed out through the local variable, which is set by the time Build returns. The caller
    /// has to dispose the world.
    /// </summary>
    private static (ItemWorld World, CocosSpawner Palm) PalmWorld()
    {
        CocosSpawner? palm = null;
        var world = ItemWorld.Build(w =>
        {
            w.Pickups._prefabs.AddRange(FruitItems.All());
            w.Bindings.Bind<IHandsGrabber>(new TestHands());
            palm = FruitItems.Palm(w.Scene, new Vector3(0f, 0f, 0f));
        });
        return (world, palm!);
    }

    [Fact]
    public void The_palm_grows_one_coconut_a_period_and_no_more_than_four_while_they_are_about()
    {
        var (world, palm) = PalmWorld();
        using var _ = world;

        world.Headless.StepSeconds(1.2f);
        // Read after 1.2 s, before the palm is full, to show that the coconuts come one after
        // another and not all at once.
        var early = palm.Items.Count;
        world.Headless.StepSeconds(4f);

        Assert.InRange(early, 1, 3);
        Assert.Equal(4, palm.Items.Count);
        Assert.Equal(4, palm.Hanging.Count);
        // Each hanging coconut has its own joint on the palm; joints already destroyed are left
        // out of the count.
        Assert.Equal(4, palm.SceneObject.GetComponents<SpringJoint>().Count(j => !j.IsDestroyed));
        Assert.All(palm.Hanging, c => Assert.Equal(500f, c.Joint!.BreakForce));
        Assert.All(palm.Hanging, c => Assert.True(c.Transform.Position.Y > 1.5f, $"{c.Transform.Position}"));
    }

    [Theory]
    [InlineData("grab")]
    [InlineData("break")]
    public void A_torn_off_coconut_leaves_no_joint_on_the_palm_and_breaks_like_a_bottle(string how)
    {
        var (world, palm) = PalmWorld();
        using var _ = world;
        // One second is enough for the first coconut to grow; without one, the index below would
        // throw.
        world.Headless.StepSeconds(1f);
        var coconut = palm.Hanging[0];
        var crash = coconut.PickupPoolingItem!.SceneObject.GetComponent<BottleCrash>()!;
        // While it hangs, a coconut cannot shatter, because its crash component is off until it
        // has come loose.
        Assert.False(crash.Enabled);

        if (how == "grab")
        {
            coconut.PickupPoolingItem._pickup!.OnGrab();
        }
        else
        {
            // Destroying the joint stands for one torn by force, so both ways of losing a coconut
            // must end in the same state.
            coconut.Joint!.Destroy();
        }

        // The palm gets two steps to notice the loss and drop the coconut from its list.
        world.Step(2);

        Assert.DoesNotContain(coconut, palm.Hanging);
        Assert.Equal(palm.Hanging.Count, palm.SceneObject.GetComponents<SpringJoint>().Count(j => !j.IsDestroyed));
        Assert.True(crash.Enabled);
        Assert.Equal(1, world.Playing("Crumbs"));
    }
}
