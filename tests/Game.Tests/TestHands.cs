/*
 * Replaces the player's hands for code that works through IHandsGrabber. One field, Held, is the
 * whole state: Grab sets it, Drop and Throw clear it, and the right-hand properties read it back.
 * The left hand, hover, controllers and sockets give fixed empty answers.
 */
using GeneralTools;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests;

/// <summary>The player's hands as other parts see them: the right one holds what the test gives it, grabs, drops and throws are recorded.</summary>
internal sealed class TestHands : IHandsGrabber
{
    /// <summary>
    /// A test may set this directly, which puts an item in the hand without adding to Calls.
    /// </summary>
    public GripBase? Held { get; set; }

    public Transform? HandGoalLeft => null;

    public Transform? HandGoalRight => null;

    public Transform? ControllerLeft => null;

    public Transform? ControllerRight => null;

    public Transform? HandColliderLeft => null;

    public Transform? HandColliderRight => null;

    public bool IsHoverGripLeft => false;

    public bool IsHoverGripRight => false;

    public GripBase? HoverGripLeft => null;

    public GripBase? HoverGripRight => null;

    public bool IsGrabbedLeft => false;

    public bool IsGrabbedRight => Held != null;

    public GripBase? GrabbedGripLeft => null;

    public GripBase? GrabbedGripRight => Held;

    public GripDetector? GripDetectorLeft => null;

    public GripDetector? GripDetectorRight => null;

    public Transform? ControllerAttachPointLeft => null;

    public Transform? ControllerAttachPointRight => null;

    public Socketable? RecentlyDropped => null;

    public Collider? SocketAttractor => null;

    /// <summary>
    /// Both events accept subscribers and discard them, so code that waits for a grab or release
    /// through them hears nothing.
    /// </summary>
    public event Action<GripBase, HandType>? OnEndGrab
    {
        add { }
        remove { }
    }

    public event Action<GripBase, HandType>? OnEndUngrab
    {
        add { }
        remove { }
    }

    public List<string> Calls { get; } = new();

    /// <summary>
    /// The hand is only written to the record: a left-hand grab also shows up as held on the right.
    /// A null grip is recorded with an empty name and leaves the hand empty.
    /// </summary>
    public void Grab(GripBase? grip, HandType hand)
    {
        Calls.Add($"grab {grip?.SceneObject.Name} {hand}");
        Held = grip;
    }

    public void UpdateGrip(GripBase? grip, HandType hand)
    {
    }

    public void RegrabLeft()
    {
    }

    public void RegrabRight()
    {
    }

    /// <summary>
    /// Either hand empties the single held slot, and the call is recorded even when nothing was
    /// held.
    /// </summary>
    public void Drop(HandType hand)
    {
        Calls.Add($"drop {hand}");
        Held = null;
    }

    public void Throw()
    {
        Calls.Add("throw");
        Held = null;
    }

    public void ChangeHandAngularityState(HandType hand, object[] states)
    {
    }
}
