using System.Numerics;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo.Actors;
using Zoo.Content.Interaction;
using Zoo.Content.World;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.Input;

namespace Zoo.Game.Tests.Elephant;

/// <summary>The elephant at its window in the zoo scene as the game loads it, met by the player's hand.</summary>
public sealed class ZooElephantTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_player_holds_a_banana_out_to_the_trunk_through_the_window_and_the_elephant_eats_it_when_a_task_wants_it(bool wanted)
    {
        using var host = new HeadlessHost();
        var input = InputSystem.Of(host.Host);
        host.LoadScene("Zoo", scene => ZooScene.Build(scene, PlayerControls.Desktop));
        var scene = host.Scene;
        var grabber = scene.FindObjectOfType<NonVrHandsGrabber>()!;
        var attractor = scene.FindObjectOfType<NonVrHandAttractor>()!;
        var player = scene.FindObject("Player")!;
        var elephant = scene.FindObjectOfType<Veltrane.Zoo.Actors.Elephant>()!;
        var trunk = elephant.GetComponent<BodyReferencesModule>()!.LeftHandSocket!;
        var machine = elephant.GetComponent<StateMachineModule>()!;
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                input.Update();
                host.StepFrame();
            }
        }

        Frames(30);
        var banana = scene.FindObjectOfType<LooseItemsPlacer>()!.Placed.Single(p => p.Name.StartsWith("Banana", StringComparison.Ordinal));
        var aim = attractor.Transform;
        var rest = aim.LocalRotation;
        for (var i = 0; i < 5 && !ReferenceEquals(attractor.PickupHover, banana); i++)
        {
            aim.LookAt(banana.Transform.Position);
            Frames(1);
        }

        input.Devices.SetKey(Key.E, true);
        Frames(2);
        input.Devices.SetKey(Key.E, false);
        aim.LocalRotation = rest;
        for (var i = 0; i < 300 && !grabber.IsGrabbedRight; i++)
        {
            Frames(1);
        }

        Assert.True(grabber.IsGrabbedRight);
        var manipulator = player.GetComponent<Veltrane.VR.Locomotion.States.PlayerTransformManipulator>()!;
        manipulator.TeleportTo(new Vector3(ZooLayout.HalfWidth - 0.5f, 0f, ZooLayout.WindowCentreZ), Quat.Euler(0f, 90f, 0f), 0f, false, false, 0f);
        Frames(30);
        Assert.True(trunk.IsHovering, $"banana {banana.Transform.Position} trunk socket {trunk.AttachPoint.Position}");

        // A bring-item task listens to the elephant's pre-take event; without one the elephant gives the banana back.
        var taken = new List<string>();
        var hub = scene.FindObjectOfType<Veltrane.Zoo.TaskEventCollector>()!;
        if (wanted)
        {
            hub.OnPreTakeItem += k => taken.Add("pre " + k.GetEntryName());
        }

        hub.OnTakeItem += k => taken.Add("take " + k.GetEntryName());
        input.Devices.SetKey(Key.E, true);
        Frames(2);
        input.Devices.SetKey(Key.E, false);
        Frames(2);
        Assert.False(grabber.IsGrabbedRight);
        Assert.Same(banana, trunk.GetFirst()?.Pickup);
        Assert.Equal(ActorStates.Interact, machine.CurrentStateID);
        Frames(240);
        Assert.Equal(ActorStates.Idle, machine.CurrentStateID);
        Assert.Equal(wanted ? new[] { "pre Banana", "take Banana" } : Array.Empty<string>(), taken);
        Assert.Equal(!wanted, banana.SceneObject.ActiveSelf);
        Assert.False(trunk.IsAttached);
    }
}
