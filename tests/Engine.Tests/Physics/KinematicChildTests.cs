/*
 * Moves a dynamic carrier that has a kinematic child body and checks that the child's local pose
 * survives the physics steps.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Engine.Tests.Physics;

public sealed class KinematicChildTests
{
    [Fact]
    public void A_kinematic_body_carried_by_a_moving_parent_body_keeps_the_pose_its_parent_gives_it()
    {
        using var host = new HeadlessHost();
        var world = PhysicsWorld.Of(host.Host);
        world.Gravity = Vector3.Zero;
        var carrier = host.CreateObject("carrier");
        carrier.AddComponent<BoxCollider>();
        var carrierBody = carrier.AddComponent<Rigidbody>();
        carrierBody.UseGravity = false;

        var held = host.CreateObject("held", carrier.Transform);
        held.Transform.LocalPosition = new Vector3(0.5f, 0, 1);
        held.AddComponent<SphereCollider>().Radius = 0.1f;
        var heldBody = held.AddComponent<Rigidbody>();
        heldBody.IsKinematic = true;
        // Contacts between the two are switched off, so the held sphere can't disturb the
        // carrier's motion.
        Zoo.Engine.Physics.Physics.IgnoreCollision(carrier.GetComponent<Collider>()!, held.GetComponent<Collider>()!, true);

        carrierBody.Velocity = new Vector3(2, 0, 0);
        host.StepFrames(30);

        // Thirty frames at 2 m/s make about 1 m, which proves that the carrier really moved.
        Assert.True(carrier.Transform.Position.X > 0.9f, $"carrier at {carrier.Transform.Position}");
        var local = held.Transform.LocalPosition;
        // Had the child kept its old world pose, its local x would have fallen from 0.5 to about
        // -0.5.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0, 1), local) < 1e-3f, $"held item drifted to local {local}");
    }
}
