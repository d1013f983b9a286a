/*
 * Loads the full zoo scene in a headless host and drives one officer from patrol to the cage by
 * striking it with an apple. The test waits for the spawner to put an officer out, announces the
 * throw to that officer's own interaction forwarder, then places the apple before its chest and
 * lets physics deliver the hit. The state machine is then watched for the cage climb.
 */
using System.Numerics;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Population;

/// <summary>The whole way from a thrown apple (a banana knocks out) striking the patrolling officer's body to its climb into the cage.</summary>
public sealed class OfficerThrownHitTests
{
    [Fact]
    public void In_the_zoo_an_apple_thrown_at_the_patrolling_officers_chest_sends_it_in()
    {
        using var host = new HeadlessHost();
        global::Zoo.Content.Scenes.SceneCatalog.RegisterAll(host.Host.Scenes);
        host.Host.Scenes.LoadScene(global::Zoo.Content.Scenes.SceneCatalog.ZooIndex);
        var lifecycle = host.Scene.FindObjectOfType<ActorsLifecycle>()!;
        Assert.True(host.StepUntil(() => lifecycle.Police != null, 60 * 20) >= 0, "an officer is out");
        var police = (ActorZoo)lifecycle.Police!.ActorBase!;
        // The condition is never met, so all 60 frames run and the officer has time to start
        // patrolling.
        host.StepUntil(() => false, 60);
        Assert.True(police.StateMachine.IsState(ActorStates.GoToObservePoint, ActorStates.ObserveAction), "patrolling");

        var pickups = new List<Pickup>();
        host.Scene.FindObjectsOfType(pickups);
        var banana = pickups.Find(p => p.SceneObject.Name.StartsWith("Apple", StringComparison.Ordinal) && p.SceneObject.GetComponent<Rigidbody>() is { IsKinematic: false });
        Assert.NotNull(banana);
        var body = banana!.SceneObject.GetComponent<Rigidbody>()!;
        var forwarder = police.GetComponent<ObjectContext>()!.Container.Resolve<_Sources.Scripts.Interaction.InteractionEventForwarder>();
        var chest = police.ActorInstaller!.GetModule<BodyReferencesModule>()!.HeadArmatureTransform!.Position - new Vector3(0f, 0.4f, 0f);
        var facing = police.ActorInstaller.GetModule<AnimatorModule>()!.Root.Forward;

        forwarder.ObjectThrown(banana);
        // From one unit away at 8 units a second the apple needs about 8 frames to arrive, well
        // inside the 30 allowed below.
        body.Position = chest + facing;
        body.Velocity = -8f * facing;

        var frames = host.StepUntil(() => police.StateMachine.CurrentStateID == ActorStates.EnterCage, 30);
        Assert.True(frames >= 0, $"went in (state {police.StateMachine.CurrentStateID})");
    }
}
