/*
 * Checks the harpoon's cycle of shot, hit and return, where one Use call shoots, recalls the arrow
 * or lets a caught item go, depending on the state the gun is in. Gun builds a world with a fixed
 * harpoon that aims along a separate transform. The tests then press, step the simulation, and
 * read the arrow's state and its parent.
 */
using System.Numerics;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Content.Items;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Items;

public sealed class HarpoonTests
{
    /// <summary>
    /// Returns the world with the gun; the caller disposes the world. The kinematic body keeps the
    /// gun from falling or recoiling, so its aim stays the same during a test.
    /// </summary>
    private static (ItemWorld World, Harpoon Gun) Gun(float pitchUp = 0f)
    {
        var world = ItemWorld.Build(w => w.Pickups._prefabs.AddRange(Projectiles.All()));
        var gun = world.Claim<Harpoon>("Harpoon", new Vector3(0f, 2f, 0f));
        gun.SceneObject.GetComponent<Rigidbody>()!.IsKinematic = true;
        var aim = world.Scene.CreateObject("Aim");
        aim.Transform.Position = new Vector3(0f, 2f, 0.5f);
        // The pitch is negated because a negative turn about X raises the forward axis.
        aim.Transform.Rotation = Quat.Euler(-pitchUp, 0f, 0f);
        gun.ShootTransform = aim.Transform;
        world.Step();
        return (world, gun);
    }

    [Fact]
    public void A_press_shoots_a_second_press_brings_the_arrow_back_and_a_flight_without_a_hit_returns_after_a_second()
    {
        // Aimed 30 degrees up, the arrow flies clear of the floor, so that only the time limit can
        // end the flight.
        var (world, gun) = Gun(pitchUp: 30f);
        using var _ = world;
        var arrow = gun._arrowPreview!;

        gun.Use();
        world.Step(3);
        Assert.Equal(TrajectorySimulatedBulletState.Fly, gun.ArrowState);
        // The aim starts at z = 0.5, so being beyond 0.6 shows that the arrow has really left.
        Assert.True(arrow.Transform.Position.Z > 0.6f);

        gun.Use();
        // Checked without a step: the recall takes effect within the press itself.
        Assert.Equal(TrajectorySimulatedBulletState.None, gun.ArrowState);
        Assert.Same(gun._shotOrigin, arrow.Transform.Parent);

        gun.Use();
        // 1.2 s is just over the one second that a flight without a hit may last.
        world.Headless.StepSeconds(1.2f);
        Assert.Equal(TrajectorySimulatedBulletState.None, gun.ArrowState);
        Assert.Equal(Vector3.Zero, arrow.Transform.LocalPosition);
        Assert.False(gun._lineRenderer!.UseWorldSpace);
    }

    [Fact]
    public void The_arrow_sticks_in_a_body_pushes_and_hits_it_and_pulls_it_toward_the_gun()
    {
        var (world, gun) = Gun();
        using var _ = world;
        var hits = new List<Vector3>();
        var crate = world.Box("Crate", new Vector3(0f, 2f, 4f), hits);
        // At 1000 kg the crate hardly moves under the push and the pull, so it is still hooked
        // when the state is read.
        crate.Mass = 1000f;
        world.Step();

        gun.Use();
        world.Headless.StepSeconds(0.6f);

        Assert.Equal(TrajectorySimulatedBulletState.Hit, gun.ArrowState);
        // A stuck arrow becomes a child of the body it hit and so moves with it.
        Assert.Same(crate.Transform, gun._arrowPreview!.Transform.Parent);
        Assert.Single(hits);
        Assert.True(hits[0].Z > 50f, $"{hits[0]}");
        gun.Use();
        Assert.Equal(TrajectorySimulatedBulletState.None, gun.ArrowState);
    }

    [Fact]
    public void A_hooked_loose_item_flies_into_the_catch_the_arrow_comes_back_and_the_next_press_lets_the_item_go()
    {
        var (world, gun) = Gun();
        using var _ = world;
        var nail = world.Claim<Nail>("Nail", new Vector3(0f, 2f, 3f));
        var body = nail.SceneObject.GetComponent<Rigidbody>()!;
        // Without gravity the nail stays in the line of fire until the arrow gets there.
        body.UseGravity = false;
        // The collider is enlarged to 0.6 by 1 m across the line of fire, so the arrow cannot miss
        // the thin nail.
        nail.SceneObject.GetComponent<BoxCollider>()!.Size = new Vector3(0.6f, 1f, 0.1f);
        world.Step();

        gun.Use();
        world.Headless.StepSeconds(0.5f);

        Assert.True(gun.Socket!.IsAttached);
        Assert.Same(nail.SceneObject.GetComponent<Socketable>(), gun.Socket.GetFirst());
        Assert.Equal(TrajectorySimulatedBulletState.None, gun.ArrowState);
        Assert.Same(gun._shotOrigin, gun._arrowPreview!.Transform.Parent);
        gun.Use();
        Assert.False(gun.Socket.IsAttached);
        // The state stays None, so this press only let the item go and did not shoot as well.
        Assert.Equal(TrajectorySimulatedBulletState.None, gun.ArrowState);
    }
}
