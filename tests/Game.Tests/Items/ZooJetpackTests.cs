/*
 * Has the player carry a jetpack to a visitor and let go of it in front of the chest, once within
 * reach and once too far away. The test teleports the player onto the line the chest faces along,
 * takes a jetpack from the pool, grabs it and drops it with the right hand. It then expects the
 * jetpack's activation, the chest socket and the visitor's knockout state to agree with one
 * another.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.VR.Locomotion.States;
using Veltrane.Zoo;
using Zoo.Engine;
using Zoo.Game.Tests.Actors.Ragdoll;

namespace Zoo.Game.Tests.Items;

/// <summary>The jetpack and a visitor's chest, with the player's own hand in the zoo as the game builds it.</summary>
public sealed class ZooJetpackTests
{
    [Theory]
    [InlineData(0.55f, true)]
    [InlineData(2f, false)]
    public void A_visitors_chest_takes_the_jetpack_the_player_lets_go_of_in_front_of_it_and_the_visitor_flies(float distance, bool worn)
    {
        using var zoo = new DemoZoo();
        var references = zoo.Module<BodyReferencesModule>();
        var chest = references._chestSocket!;
        // Flattened to the ground plane before normalizing, so a leaning chest changes neither the
        // distance nor the height of the player's place.
        var facing = Vector3.Normalize(chest.Transform.Forward with { Y = 0f });
        var feet = zoo.Actor.Transform.Position with { Y = 0f };
        var player = zoo.Host.Scene.FindObject("Player")!;
        // Turns the player to look back at the visitor, against the chest's facing. A chest facing
        // (1, 0, 0) gives Atan2(-1, 0), which is -90 degrees.
        var yaw = MathF.Atan2(-facing.X, -facing.Z) * (180f / MathF.PI);
        player.GetComponent<PlayerTransformManipulator>()!.TeleportTo(feet + (facing * distance), Quat.Euler(0f, yaw, 0f), 0f, false, false, 0f);
        zoo.Host.StepFrames(10);

        var grabber = zoo.Host.Scene.FindObjectOfType<NonVrHandsGrabber>()!;
        Assert.True(zoo.Host.Scene.FindObjectOfType<PickupPooling>()!.TryGet(PickupKind.Jetpack, out var item, true));
        var jetpack = item!.SceneObject.GetComponent<Jetpack>()!;
        grabber.Grab(item.SceneObject.GetComponent<Pickup>()!.MainGrip, HandType.Right);
        zoo.Host.StepFrames(10);
        grabber.Drop(HandType.Right);
        zoo.Host.StepFrames(20);

        // In the far case, at 2 units, all three must be false: letting go alone neither starts
        // the jetpack nor knocks the visitor out.
        Assert.Equal(worn, jetpack.WasActivated);
        Assert.Equal(worn, chest.IsAttached);
        Assert.Equal(worn, zoo.States.CurrentStateID == ActorStates.Knockout);
        if (worn)
        {
            Assert.Same(zoo.Actor, jetpack.Wearer);
        }
    }
}
