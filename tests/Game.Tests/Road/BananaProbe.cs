/*
 * Throws a banana at a standing visitor's head from three distances and writes a trace of the
 * flight and hits to a text file. The setup order matters: the visitor is taken from the pool,
 * spawned and given 30 frames before the head position is read, and the hit handlers are attached
 * before the throw. Its own assertion covers only the pool handing out a visitor; the trace is
 * meant to be read by a person.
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

public sealed class BananaProbe
{
    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(5f)]
    public void Probe(float distance)
    {
        using var world = ActorWorld.Build((w, scene, context) =>
        {
            w.Pool._prefabs.AddRange(new[] { ActorTemplates.Visitor });
            var ground = scene.CreateObject("Ground");
            ground.Layer = PhysicsLayers.Ground;
            // The box is 1 m high and centred half a metre down, so its top lies at height 0.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        });
        PhysicsWorld.Of(world.Host.Host).IgnoreLayerCollision(PhysicsLayers.Actor, PhysicsLayers.Pickup);
        world.Host.StepFrame();
        Assert.True(world.Pool.TryGet(new ActorTypes(ActorTemplates.VisitorKind), out var item, false));
        var actor = (ActorZoo)item!.ActorBase!;
        ActorPathTests.StandStill(actor);
        var spawn = world.Scene.CreateObject("spawn").Transform;
        actor.Spawn(spawn, 0);
        world.Host.StepFrames(30);
        var refs = actor.ActorInstaller!.GetModule<BodyReferencesModule>()!;
        var headBone = refs.HeadHitReciever!.Hits[0];
        var lines = new List<string>();
        refs.HeadHitReciever.OnHit += (g, p, imp, t) => lines.Add($"head hit {imp.Length():F1} at {p}");
        refs.BodyHitReciever!.OnHit += (g, p, imp, t) => lines.Add($"body hit {imp.Length():F1} at {p}");
        // Listening on the single head parts as well shows whether a hit reached a part without
        // being passed on by the receiver.
        foreach (var h in refs.HeadHitReciever.Hits)
        {
            h.OnHit += (g, p, imp, t) => lines.Add($"raw head {imp.Length():F1}");
        }

        var head = headBone.Transform.Position;
        var from = head + new Vector3(0.3f, 0.2f, distance);
        var banana = ZooPickupTemplates.Banana().Instantiate(world.Scene, from, Quaternion.Identity);
        world.Host.StepFrame();
        var body = banana.GetComponent<Rigidbody>()!;
        var dir = Vector3.Normalize(head - from);
        var speed = 25f;
        var t = distance / speed;
        // The extra upward speed cancels the fall during the flight. From 5 m, t is 0.2 s and the
        // extra is 0.981 m/s, which lifts the banana by 0.196 m, as much as gravity pulls it down
        // in that time.
        body.Velocity = dir * speed + new Vector3(0f, 9.81f * t * 0.5f, 0f);
        for (var i = 0; i < 40; i++)
        {
            world.Host.StepFrame();
            // Twelve frames are 0.2 s, the flight time from the farthest distance; the later
            // frames only give hits time to arrive.
            if (i < 12) lines.Add($"f{i} banana {body.Position} v {body.Velocity.Length():F1}");
        }

        lines.Add($"head col {headBone.GetComponent<Collider>()?.GetType().Name} {headBone.GetComponent<Collider>()?.Bounds.Size} kin {headBone.GetComponent<Rigidbody>()?.IsKinematic}");
        lines.Add("state " + actor.StateMachine.CurrentStateID);
        var cols = new List<Collider>();
        foreach (var c in world.Scene.RootObjects.SelectMany(o => o.GetComponentsInChildren<Collider>()))
        {
            // Keeps active colliders whose bounds overlap a slab around head height, with Y from
            // 1.2 to 1.8 and Z from 0.2 to 0.6. X isn't limited.
            if (c.Enabled && c.SceneObject.ActiveInHierarchy && c.Bounds.Max.Z > 0.2f && c.Bounds.Min.Z < 0.6f && c.Bounds.Max.Y > 1.2f && c.Bounds.Min.Y < 1.8f)
                lines.Add($"col {c.SceneObject.Name} {c.GetType().Name} trig {c.IsTrigger} layer {c.SceneObject.Layer} {c.Bounds.Min} {c.Bounds.Max}");
        }
        // The distance is part of the name, so the three cases don't overwrite each other, but a
        // new run replaces the old traces.
        File.WriteAllLines($"/tmp/road-banana-{distance}.txt", lines);
    }
}
