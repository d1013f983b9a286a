using System.Numerics;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.VR.Locomotion.States;
using Veltrane.Zoo.Actors;
using Zoo.Content.Interaction;
using Zoo.Content.Player;
using Zoo.Content.Scenes;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Input;

namespace Zoo.Game.Tests.Population;

/// <summary>The exchanges at the bars in the zoo as the game loads it, the player driven by keys.</summary>
public sealed class ZooExchangeTests
{
    [Fact]
    public void A_banana_held_out_at_the_bars_is_taken_by_the_visitor_there_and_put_on_its_belt()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        var input = InputSystem.Of(host.Host);
        host.LoadScene("Zoo", scene => ZooScene.Build(scene, PlayerControls.Desktop, null));
        var scene = host.Scene;
        var pool = scene.FindObjectOfType<ActorPooling>()!;
        var grabber = scene.FindObjectOfType<NonVrHandsGrabber>()!;
        var attractor = scene.FindObjectOfType<NonVrHandAttractor>()!;
        var player = scene.FindObject("Player")!;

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
        for (var i = 0; i < 5 && !ReferenceEquals(attractor.PickupHover, banana); i++)
        {
            attractor.Transform.LookAt(banana.Transform.Position);
            Frames(1);
        }

        input.Devices.SetKey(Key.E, true);
        Frames(2);
        input.Devices.SetKey(Key.E, false);
        for (var i = 0; i < 300 && !grabber.IsGrabbedRight; i++)
        {
            Frames(1);
        }

        Assert.True(grabber.IsGrabbedRight, "the banana never reached the hand");

        ActorZoo? visitor = null;
        for (var i = 0; i < 60 * 90 && visitor == null; i++)
        {
            Frames(1);
            pool.ForEachBusyActor(item =>
            {
                if (visitor == null && item.ActorBase is ActorZoo actor && actor.StateMachine.CurrentStateID == ActorStates.Interact
                    && actor.ActorInstaller!.GetModule<BodyReferencesModule>() is { } hands && !hands.LeftHandSocket!.IsAttached && !hands.RightHandSocket!.IsAttached)
                {
                    visitor = actor;
                }
            });
        }

        Assert.NotNull(visitor);
        var root = visitor!.ActorInstaller!.GetModule<AnimatorModule>()!.Root;
        var manipulator = player.GetComponent<PlayerTransformManipulator>()!;
        manipulator.TeleportTo(new Vector3(root.Position.X, 0f, 0.35f), Quat.Euler(0f, 180f, 0f), 0f, false, false, 0f);
        var machine = visitor.StateMachine;
        var body = visitor.ActorInstaller!.GetModule<BodyReferencesModule>()!;
        var took = -1;
        var attention = visitor.ActorInstaller!.GetModule<AttentionModule>()!;
        var nearestFrames = 0;
        var lookFrames = 0;
        var head = player.GetComponentInChildren<Veltrane.VR.Locomotion.LocomotionRig>()!.HeadTransform;
        var sample = "";
        for (var i = 0; i < 60 * 12 && took < 0; i++)
        {
            Frames(1);
            nearestFrames += ReferenceEquals(scene.FindObjectOfType<NearestToPlayerActor>()!.NearestActor, visitor) ? 1 : 0;
            lookFrames += attention.CurrentTarget?.EyeTargetType is EyeTargetType.Player or EyeTargetType.Pickup ? 1 : 0;
            if (i == 60)
            {
                sample = $"head {head.Position} fwd {head.Forward} root {root.Position} state {machine.CurrentStateID}";
            }

            if (machine.CurrentStateID == ActorStates.TakePickup)
            {
                took = i;
            }
        }

        Assert.True(took >= 0, $"no take: {machine.CurrentStateID} ({machine.PreviousStateID}), nearest is it {ReferenceEquals(scene.FindObjectOfType<NearestToPlayerActor>()!.NearestActor, visitor)}, looks at {attention.CurrentTarget?.EyeTargetType}, root {root.Position}, player {player.Transform.Position}; nearest {nearestFrames} looking {lookFrames}; {sample}");
        var take = visitor.GetComponent<ActorTakePickupState>()!;
        var hand = take.HandSocket!;
        var palm = grabber.SocketAttractor!.Transform;
        var closest = float.MaxValue;
        var hovered = 0;
        var atRelease = 0f;
        for (var i = 0; i < 60 * 6 && hand.CanAttach == false; i++)
        {
            Frames(1);
        }

        // The player steps sideways to hold the banana in front of the reaching hand.
        var step = hand.Transform.Position.X - palm.Position.X;
        manipulator.TeleportTo(player.Transform.Position + new Vector3(step, 0f, 0f), Quat.Euler(0f, 180f, 0f), 0f, false, false, 0f);

        for (var i = 0; i < 60 * 3 && grabber.IsGrabbedRight; i++)
        {
            closest = MathF.Min(closest, Vector3.Distance(palm.Position, hand.Transform.Position));
            hovered += hand.IsHovering ? 1 : 0;
            if (i == 60)
            {
                atRelease = Vector3.Distance(palm.Position, hand.Transform.Position);
                // The player lets go inside the reaching hand.
                input.Devices.SetKey(Key.E, true);
                Frames(1);
                input.Devices.SetKey(Key.E, false);
            }

            Frames(1);
        }

        Frames(90);
        var belt = new[] { body.LeftBeltSocket, body.RightBeltSocket }.Where(s => s != null && s.Socketables.Any(s => ReferenceEquals(s.Pickup, banana))).ToList();
        Assert.True(belt.Count == 1, $"the banana is not on a belt (palm {closest:F2} m from the hand, {atRelease:F2} at release, hovered {hovered}, state {machine.CurrentStateID})");
    }
}
