/*
 * Checks the pooled character templates from prefab to hit event. The test fills the pool's prefab
 * list while ActorWorld builds the scene, steps a frame, counts the pooled characters, then takes
 * one of type 3 and compares its parts with what its own container resolves. The last part fills a
 * second body module by hand, with one socket missing, to see how the lists react.
 */
using System.Numerics;
using GeneralTools;
using Quests;
using Veltrane.Actors;
using Zoo.Content.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Zoo.Game.Tests.Actors;

public sealed class ActorTemplateTests
{
    [Fact]
    public void The_pooled_templates_carry_their_counts_and_answer_the_quest_body_and_hit_contracts()
    {
        using var log = Log.Capture();
        using var world = ActorWorld.Build((w, _, _) => w.Pool._prefabs.AddRange(new[] { ActorTemplates.Visitor, ActorTemplates.VisitorChild, ActorTemplates.Police, ActorTemplates.Swat }));
        world.Host.StepFrame();
        // Counted before any character is taken: types 1 and 2 have four each, types 3 and 4 have
        // one each.
        Assert.Equal(new[] { 4, 4, 1, 1 }, new[] { 1, 2, 3, 4 }.Select(k => world.Pool.GetAllCountByType(new ActorTypes(k))).ToArray());
        Assert.Empty(log.Errors);

        Assert.True(world.Pool.TryGet(new ActorTypes(3), out var police, true));
        world.Host.StepFrames(2);
        var installer = police!.ActorBase!.ActorInstaller!;
        var body = installer.GetModule<BodyReferencesModule>()!;
        var container = police.GetComponent<ObjectContext>()!.Container;
        // Same, not Equal: the container must hand out the very module found on the character, or
        // quest code would listen to another object.
        Assert.Same(body, container.Resolve<IQuestActorBody>());
        Assert.Same(police.ActorBase, container.Resolve<ActorBase>());
        Assert.Same(body.BodyHitReciever, container.Resolve<IQuestHitReceiver>());
        Assert.Equal(13, body.Sockets.Count);
        Assert.Equal(5, body.HeadSockets.Count);
        Assert.Equal(2, body.SkinRenderers.Count);
        Assert.NotNull(body.JawTransform);

        // A blow on the head collider reaches the head aggregate and the quest listeners.
        var heard = new List<float>();
        ((IQuestHitReceiver)body.HeadHitReciever!).OnHit += (_, _, impulse, _) => heard.Add(impulse.Length());
        world.Host.StepSeconds(0.3f);
        body.HeadHitReciever!.Hits[0].Hit(null, Vector3.Zero, new Vector3(0f, 0f, 5f));
        // The impulse (0, 0, 5) has length 5, and the exact list also fails if one blow is
        // reported twice.
        Assert.Equal(new[] { 5f }, heard);

        // Without a hat socket the lists leave it out.
        var hatless = world.Scene.CreateObject("Hatless").AddComponent<BodyReferencesModule>();
        // Reflection copies the public socket fields of the complete body except the hat, so 13
        // sockets become 12 and 5 head sockets become 4.
        foreach (var field in typeof(BodyReferencesModule).GetFields().Where(f => f.FieldType == typeof(Veltrane.VR.SocketBase) && f.Name != "_hatSocket"))
        {
            field.SetValue(hatless, field.GetValue(body));
        }

        Assert.Equal(12, hatless.Sockets.Count);
        Assert.Equal(4, hatless.HeadSockets.Count);
    }
}
