/*
 * Spawns one visitor on a flat ground box, waits for it to settle, then launches a banana at its
 * head bone and expects the state machine to end in Knockout. The actor and pickup layers are set
 * to ignore each other first, so the hit has to come through the head's own collider. The head
 * position is read once, after settling, and the aim, launch point and velocity all derive from
 * it.
 */
using System.Numerics;
using Veltrane.Actors;
using GeneralTools;
using Veltrane.Zoo.Actors;
using Zoo.Content;
using Zoo.Content.Actors;
using Zoo.Content.Items;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Game.Tests.Actors;

namespace Zoo.Game.Tests.Road;

/// <summary>A thrown fruit at a visitor's face, at the speed the throw gives it.</summary>
public sealed class HeadHitTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(5f)]
    public void A_banana_at_throwing_speed_knocks_out_a_visitor_from_1_3_and_5_m_its_walking_capsule_aside(float distance)
    {
        using var world = ActorWorld.Build((w, scene, context) =>
        {
            w.Pool._prefabs.AddRange(new[] { ActorTemplates.Visitor });
            var ground = scene.CreateObject("Ground");
            ground.Layer = PhysicsLayers.Ground;
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        });
        // As in the zoo: thrown items meet the hit colliders, not the walking capsule around them.
        PhysicsWorld.Of(world.Host.Host).IgnoreLayerCollision(PhysicsLayers.Actor, PhysicsLayers.Pickup);
        world.Host.StepFrame();
        Assert.True(world.Pool.TryGet(new ActorTypes(ActorKind.Visitor), out var item, false));
        var actor = (ActorZoo)item!.ActorBase!;
        // Stopped before the spawn, because the banana is aimed at a fixed point and a walking
        // visitor would leave it.
        ActorPathTests.StandStill(actor);
        var spawn = world.Scene.CreateObject("spawn").Transform;
        actor.Spawn(spawn, 0);
        world.Host.StepFrames(30);
        var refs = actor.ActorInstaller!.GetModule<BodyReferencesModule>()!;
        var headBone = refs.HeadHitReciever!.Hits[0];
        var head = headBone.Transform.Position;
        var from = head + new Vector3(0.3f, 0.2f, distance);
        var banana = ZooPickupTemplates.Banana().Instantiate(world.Scene, from, Quaternion.Identity);
        world.Host.StepFrame();
        var body = banana.GetComponent<Rigidbody>()!;
        var dir = Vector3.Normalize(head - from);
        // The throw's impulse over a fruit's mass.
        var speed = 10f / ZooPickupTemplates.FruitMass;
        // Over t seconds gravity drops the fruit by 9.81 * t * t / 2, and the extra upward speed
        // of 9.81 * t / 2 set below raises it by the same amount. The time counts only the Z
        // distance; with the 0.3 and 0.2 offsets the 1 m path is really about 1.06 m.
        var t = distance / speed;
        body.Velocity = dir * speed + new Vector3(0f, 9.81f * t * 0.5f, 0f);
        for (var i = 0; i < 40; i++)
        {
            world.Host.StepFrame();
        }

        Assert.Equal(ActorStates.Knockout, actor.StateMachine.CurrentStateID);
    }
}
