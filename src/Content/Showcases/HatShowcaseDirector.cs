using Zoo.Content.World;
using Zoo.Content.Props;
using Zoo.Content.Interaction;
using System.Collections;
using System.Numerics;
using Veltrane.VR;
using Veltrane.VR.Locomotion.States;
using Zoo.Engine;

namespace Zoo.Content.Showcases;

/// <summary>
/// Plays the hat road by itself: aims the hand at the hat on the cage shelf and pulls it into the hand, steps the
/// player over to the test dummy so that the hand is above its head, and lets go, so that the dummy's hat socket
/// takes the hat.
/// </summary>
public sealed class HatShowcaseDirector : Component
{
    public float grabAt = 0.8f;
    public float holdFor = 0.6f;
    public ZooSocketProps.Parts? props;
    public NonVrHandAttractor? attractor;
    public NonVrHandsGrabber? grabber;
    public PlayerTransformManipulator? mover;

    /// <summary>"waiting", "aiming", "pulling", "holding", "dropped", "on the dummy" or "gave up".</summary>
    public string Stage { get; private set; } = "waiting";

    protected override void OnStart() => StartRoutine(Play());

    private IEnumerator Play()
    {
        yield return Wait.Seconds(grabAt);
        var hat = props?.ShelfSlots.Count > 0 ? props.ShelfSlots[0].GetFirst()?.Pickup : null;
        if (attractor == null || grabber == null || mover == null || hat == null || props == null)
        {
            Stage = "gave up";
            Log.Warning("[HatShowcaseDirector] No attractor, grabber, player or shelf hat given; the showcase does nothing.");
            yield break;
        }

        Stage = "aiming";
        var aim = attractor.Transform;
        var rest = aim.LocalRotation;
        var deadline = Time.Time + 3f;
        while (!ReferenceEquals(attractor.PickupHover, hat) && Time.Time < deadline)
        {
            aim.LookAt(hat.Transform.Position);
            yield return Wait.PhysicsStep;
        }

        attractor.OnGrabPressed();
        aim.LocalRotation = rest;
        Stage = "pulling";
        yield return Wait.Until(() => grabber.IsGrabbedRight || !attractor.IsInTransition);
        if (!grabber.IsGrabbedRight)
        {
            Stage = "gave up";
            Log.Warning("[HatShowcaseDirector] The hat never reached the hand; the showcase stops.");
            yield break;
        }

        Stage = "holding";
        yield return Wait.Seconds(holdFor);

        // Step over so that the hand (the socket attractor) is right above the dummy's hat socket.
        var socket = props.Dummy.HatSocket;
        var hand = grabber.SocketAttractor?.Transform ?? grabber.HandColliderRight ?? grabber.Transform;
        var delta = socket.AttachPoint.Position - hand.Position;
        delta.Y = 0f;
        var player = mover.PlayerCenter;
        mover.TeleportTo(player.Position + delta, player.Rotation, 0f, false, false, 0f);
        yield return Wait.Seconds(0.4f);

        grabber.Drop(HandType.Right);
        Stage = "dropped";
        deadline = Time.Time + 1.5f;
        yield return Wait.Until(() => socket.IsAttached || Time.Time > deadline);
        Stage = socket.IsAttached ? "on the dummy" : "gave up";
        Log.Info($"[HatShowcaseDirector] {Stage}.");
    }
}
