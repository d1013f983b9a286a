/*
 * Implements the hands-grabber interface with one working hand: the right-hand goal, controller
 * and attach point are this object's own transform. Grab records the grip and notifies it, Follow
 * then pins the grip's pickup to the hand after a MoveHand or on an update, and Drop releases it
 * and opens the recently-dropped window that OnUpdate closes. Attractor has to be assigned from
 * outside before SocketAttractor returns anything.
 */
using System.Numerics;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Interaction.Sockets;

/// <summary>
/// A stand-in for the player's grabber: a right hand whose socket-attractor sphere can be moved around, a hold that
/// keeps the held item at the hand, and the 0.2 s recently-dropped window.
/// </summary>
internal sealed class TestGrabber : Component, IHandsGrabber
{
    public SphereCollider Attractor = null!;
    public bool KeepRecentlyDropped = true;
    private float _droppedAt;

    public Transform? HandGoalLeft => null;

    public Transform? HandGoalRight => Transform;

    public Transform? ControllerLeft => null;

    public Transform? ControllerRight => Transform;

    public Transform? HandColliderLeft => null;

    public Transform? HandColliderRight => Transform;

    public bool IsHoverGripLeft => false;

    public bool IsHoverGripRight => false;

    public GripBase? HoverGripLeft => null;

    public GripBase? HoverGripRight => null;

    public bool IsGrabbedLeft => false;

    public bool IsGrabbedRight => GrabbedGripRight != null;

    public GripBase? GrabbedGripLeft => null;

    public GripBase? GrabbedGripRight { get; private set; }

    public GripDetector? GripDetectorLeft => null;

    public GripDetector? GripDetectorRight => null;

    public Transform? ControllerAttachPointLeft => null;

    public Transform? ControllerAttachPointRight => Transform;

    public Socketable? RecentlyDropped { get; private set; }

    public Collider? SocketAttractor => Attractor;

    public int Regrabs { get; private set; }

    public event Action<GripBase, HandType>? OnEndGrab;

    public event Action<GripBase, HandType>? OnEndUngrab;

    public void Grab(GripBase? grip, HandType hand)
    {
        if (grip == null)
        {
            return;
        }

        // Stored before the grip is told, so code that runs inside GrabRight or OnEndGrab already
        // sees IsGrabbedRight as true. The hand argument is not consulted.
        GrabbedGripRight = grip;
        grip.GrabRight(this);
        OnEndGrab?.Invoke(grip, HandType.Right);
    }

    /// <summary>Takes the grip in the left hand (only this call uses the left hand).</summary>
    public void GrabWithLeft(GripBase grip)
    {
        // Nothing is stored for the left hand, so IsGrabbedLeft stays false and Drop does not
        // release this grip.
        grip.GrabLeft(this);
        OnEndGrab?.Invoke(grip, HandType.Left);
    }

    public void UpdateGrip(GripBase? grip, HandType hand)
    {
    }

    public void RegrabLeft()
    {
    }

    public void RegrabRight() => Regrabs++;

    public void Drop(HandType hand)
    {
        var grip = GrabbedGripRight;
        if (grip == null)
        {
            return;
        }

        // Cleared before DropRight and the event, so their callbacks see an empty hand; a second
        // Drop returns early and raises nothing.
        GrabbedGripRight = null;
        grip.DropRight();
        if (KeepRecentlyDropped)
        {
            // A grip without a pickup, or a pickup without a Socketable, leaves this null.
            RecentlyDropped = grip.Pickup?.GetComponent<Socketable>();
            _droppedAt = Time.Time;
        }

        OnEndUngrab?.Invoke(grip, HandType.Right);
    }

    public void Throw() => Drop(HandType.Right);

    public void ChangeHandAngularityState(HandType hand, object[] states)
    {
    }

    /// <summary>Moves the hand (and what it holds) to <paramref name="position"/>.</summary>
    public void MoveHand(Vector3 position)
    {
        Transform.Position = position;
        Follow();
    }

    protected override void OnUpdate()
    {
        // Strictly more than 0.2 s must pass, and expiry is noticed only on an update, so the item
        // can stay listed until the next frame.
        if (RecentlyDropped != null && Time.Time - _droppedAt > 0.2f)
        {
            RecentlyDropped = null;
        }

        Follow();
    }

    private void Follow()
    {
        var pickup = GrabbedGripRight?.Pickup;
        if (pickup == null)
        {
            return;
        }

        pickup.Transform.Position = Transform.Position;
        if (pickup.Rigidbody is { } body)
        {
            // The rigidbody is moved along with the transform and its velocity zeroed, so speed
            // built up between frames cannot carry the held item off the hand.
            body.Position = Transform.Position;
            body.Velocity = Vector3.Zero;
        }
    }
}
