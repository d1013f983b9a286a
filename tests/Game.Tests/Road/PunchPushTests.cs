using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Zoo.Actors;
using Zoo.Content;
using Zoo.Content.Actors;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Game.Tests.Actors;

namespace Zoo.Game.Tests.Road;

/// <summary>How far the animal's punch sends a grown-up visitor it knocks out.</summary>
public sealed class PunchPushTests
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void A_punch_that_knocks_a_grown_up_out_pushes_it_a_metre_or_two_and_never_above_its_head(float reach)
    {
        using var world = ActorWorld.Build((w, scene, context) =>
        {
            w.Pool._prefabs.AddRange(new[] { ActorTemplates.Visitor });
            var ground = scene.CreateObject("Ground");
            ground.Layer = PhysicsLayers.Ground;
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        });
        world.Host.StepFrame();
        Assert.True(world.Pool.TryGet(new ActorTypes(ActorKind.Visitor), out var item, false));
        var actor = (ActorZoo)item!.ActorBase!;
        ActorPathTests.StandStill(actor);
        actor.Spawn(world.Scene.CreateObject("spawn").Transform, 0);
        world.Host.StepFrames(30);
        var refs = actor.ActorInstaller!.GetModule<BodyReferencesModule>()!;
        var head = refs.HeadHitReciever!.Hits[0].Transform.Position;
        var bones = actor.ActorInstaller.GetModule<RagdollModule>()!.PlivetMixer.bones.Select(b => b.rigidbody).OfType<Rigidbody>().ToArray();
        var hips = bones[0];
        var start = hips.Position;

        // The animal's blow as its attack sends it: from its shoulders (0.9 m up) in front of the face, along the
        // line to the head, the point a metre along it and the push that line times the combat settings' force.
        var origin = new Vector3(head.X, 0.9f, head.Z + reach);
        var direction = Vector3.Normalize(head - origin);
        refs.HeadHitReciever.Hits[0].Hit(null, origin + direction, direction * 100f);
        Assert.Equal(ActorStates.Knockout, actor.StateMachine.CurrentStateID);

        var highest = float.MinValue;
        for (var i = 0; i < 180; i++)
        {
            world.Host.StepFrame();
            highest = MathF.Max(highest, bones.Max(b => b.Position.Y));
        }

        var travelled = new Vector2(hips.Position.X - start.X, hips.Position.Z - start.Z).Length();
        Assert.InRange(travelled, 0.5f, 2.5f);
        Assert.True(highest < head.Y + 0.15f, $"a bone rose to {highest:F2} m, the head stood at {head.Y:F2} m");
    }
}
