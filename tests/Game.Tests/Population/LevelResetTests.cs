/*
 * Kills the player, or calls ResetLevel directly, in a small world and checks what the reset puts
 * back. Fixture builds one visitor at the origin, a cage zone, one viewing point and a pool of
 * handcuffs; its two flags choose whether visitors are reset by kind and whether the visitor
 * stands in the cage. The death tests then step the host and read the actor's state machine and
 * root position, since being put back and leaving take simulated time. The item test checks
 * ResetLevel's effect at once, without a step.
 */
using System.Numerics;
using GeneralTools;
using Interface;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo.Actors;
using Zoo.Content.Actors;
using Zoo.Content.Items;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;
using Zoo.Game.Tests.Actors;

namespace Zoo.Game.Tests.Population;

/// <summary>The player's death resets the zoo: loose items go back, the characters concerned are put back and leave.</summary>
public sealed class LevelResetTests
{
    private static readonly Vector3 ObservePoint = new(6f, 0f, -3f);

    /// <summary>A visitor at the origin, a cage zone round it or far off, a viewing point, a pool of handcuffs and the reset.</summary>
    private static (ActorWorld World, ActorZoo Actor, LevelResetService Reset, PickupPooling Pickups) Fixture(bool visitorsReset, bool inCage)
    {
        // Both are assigned inside the callback, which Visitor has to run before it returns; that
        // is why the last line can treat them as non-null.
        LevelResetService? reset = null;
        PickupPooling? pickups = null;
        var (world, actor) = ZooStatesTests.Visitor((w, scene, context) =>
        {
            var zone = scene.CreateObject("Cage");
            // The 6 by 4 by 6 m box holds the visitor when centred on the origin. Centred at z =
            // 30 it spans z 27 to 33, so the visitor stands outside it.
            zone.Transform.Position = inCage ? Vector3.Zero : new Vector3(0f, 0f, 30f);
            zone.AddComponent<BoxCollider>().Size = new Vector3(6f, 4f, 6f);
            var cage = zone.AddComponent<Zone>();
            cage._zoneName = ZoneName.MonkeyZone;
            w.Zones._zones = [cage];

            var point = scene.CreateObject("Observe Point").Transform;
            point.Position = ObservePoint;
            w.Points._south._observePoints = [point];
            w.Points._spawnPoints = [scene.CreateObject("Spawn Point").Transform];

            pickups = scene.CreateObject("Pickups").AddComponent<PickupPooling>();
            pickups._prefabs.Add(CarriedItems.Handcuffs());
            context.GetComponent<SceneInstaller>()!.Bind(pickups);
            reset = scene.CreateObject("Level Reset").AddComponent<LevelResetService>();
            // The default mask lists no kind, so the visitor is then put back for standing in the
            // enclosure or not at all.
            reset._actorTypesToReset = visitorsReset ? BitFlags.Of(ActorKind.Visitor) : default;
        });
        return (world, actor, reset!, pickups!);
    }

    /// <summary>
    /// Either ground is enough alone: the kind is listed, or the actor stands in the cage. With
    /// neither, the visitor is expected in Idle half a second after the death.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void After_the_players_death_the_reset_kinds_and_anyone_in_an_enclosure_are_put_back_and_leave(bool visitorsReset, bool inCage, bool putBack)
    {
        var (world, actor, _, _) = Fixture(visitorsReset, inCage);
        using var _ = world;

        // It is on its way somewhere when the player dies: put back, it does not walk on from the viewing point.
        var away = world.Scene.CreateObject("Away").Transform;
        away.Position = new Vector3(-8f, 0f, 8f);
        actor.GetComponent<LocomotionAnimatorModule>()!.MoveTo(away, LocomotionType.Default, PathfindingType.OnStart, true);
        world.PlayerHealth.DieFacing(null);
        world.Host.StepSeconds(0.5f);

        var root = actor.GetComponent<AnimatorModule>()!.Root;
        Assert.Equal(putBack ? ActorStates.ActorPostFight : ActorStates.Idle, actor.StateMachine.CurrentStateID);
        if (!putBack)
        {
            return;
        }

        Assert.Equal(ObservePoint.X, root.Position.X, 3);
        Assert.Equal(ObservePoint.Z, root.Position.Z, 3);
        // This is 1.7 s after the death: the visitor still waits in ActorPostFight within 5 cm of
        // the point, so the walk to Away was really cancelled. The root's height is dropped
        // because the point lies at y = 0.
        world.Host.StepSeconds(1.2f);
        Assert.Equal(ActorStates.ActorPostFight, actor.StateMachine.CurrentStateID);
        Assert.True(Vector3.Distance(ObservePoint, root.Position with { Y = 0f }) < 0.05f, $"walked on to {root.Position}");
        // At 3.7 s after the death the wait is over, and leaving must also have released the
        // viewing point.
        world.Host.StepSeconds(2f);
        Assert.Equal(ActorStates.GoToDespawnPoint, actor.StateMachine.CurrentStateID);
        Assert.False(world.Points.IsBusy(world.Points._south._observePoints[0]));
    }

    [Fact]
    public void A_visitor_in_an_enclosure_with_every_point_taken_is_still_put_outside_it()
    {
        var (world, actor, _, _) = Fixture(visitorsReset: false, inCage: true);
        using var _ = world;
        // Without viewing points the front point has to serve. At x = -7 it lies outside the cage,
        // which spans x -3 to 3.
        world.Points._south._observePoints = [];
        var front = world.Scene.CreateObject("Cage Front Point").Transform;
        front.Position = new Vector3(-7f, 0f, -1f);
        world.Points._north._interactivePoints = [front];
        world.Lifecycle._interactiveActorsCount = 0;

        world.PlayerHealth.DieFacing(null);
        world.Host.StepSeconds(0.5f);
        var root = actor.GetComponent<AnimatorModule>()!.Root;
        Assert.Equal(ActorStates.ActorPostFight, actor.StateMachine.CurrentStateID);
        Assert.Equal(front.Position.X, root.Position.X, 3);
        Assert.Equal(front.Position.Z, root.Position.Z, 3);
    }

    [Fact]
    public void The_reset_sends_loose_items_back_and_leaves_those_in_a_socket()
    {
        var (world, actor, reset, pickups) = Fixture(visitorsReset: false, inCage: false);
        using var _ = world;
        var cuffs = new PickupTypes(PickupKind.Handcuffs);
        Assert.True(pickups.TryGet(cuffs, out var loose, true));
        Assert.True(pickups.TryGet(cuffs, out var held, true));

        // The loose pair lies well away from the visitor, whose wrists could take it.
        loose!.Transform.Position = new Vector3(15f, 0.5f, 15f);
        // Forced on, so the pair is in the socket whatever its distance from the wrist; the check
        // after one frame shows that it stays there.
        actor.GetComponent<BodyReferencesModule>()!._leftHandcuffsSocket!.ForceAttach(held!.Socketable!);
        world.Host.StepFrame();
        Assert.True(held.Socketable!.IsAttached);

        reset.ResetLevel();
        Assert.False(loose.SceneObject.ActiveSelf);
        Assert.True(held.SceneObject.ActiveSelf);
        // Being switched off is not enough: the pool must also count the pair as free.
        Assert.True(pickups.IsFree(loose));
    }
}
