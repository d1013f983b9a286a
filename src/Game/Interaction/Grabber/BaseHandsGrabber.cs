/*
 * Joins the IHandsGrabber contract to the engine's component type and holds no state or logic of
 * its own. NonVrCoreInstaller can therefore keep a grabber in a field or search for it in the
 * hierarchy, then bind it as IHandsGrabber. Users of the interface can read the held state, while
 * the setters are left to subclasses.
 */
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>The component base of the player's grabber.</summary>
public abstract class BaseHandsGrabber : Component, IHandsGrabber
{
    public abstract event Action<GripBase, HandType>? OnEndGrab;

    public abstract event Action<GripBase, HandType>? OnEndUngrab;

    public abstract Transform? HandGoalLeft { get; }

    public abstract Transform? HandGoalRight { get; }

    public abstract Transform? ControllerLeft { get; }

    public abstract Transform? ControllerRight { get; }

    public abstract Transform? HandColliderLeft { get; }

    public abstract Transform? HandColliderRight { get; }

    public abstract bool IsHoverGripLeft { get; }

    public abstract bool IsHoverGripRight { get; }

    public abstract GripBase? HoverGripLeft { get; }

    public abstract GripBase? HoverGripRight { get; }

    /// <summary>
    /// The protected setter keeps changes to the held state inside the grabber; the interface
    /// offers just the getter.
    /// </summary>
    public abstract bool IsGrabbedLeft { get; protected set; }

    public abstract bool IsGrabbedRight { get; protected set; }

    public abstract GripBase? GrabbedGripLeft { get; protected set; }

    public abstract GripBase? GrabbedGripRight { get; protected set; }

    public abstract GripDetector? GripDetectorLeft { get; }

    public abstract GripDetector? GripDetectorRight { get; }

    public abstract Transform? ControllerAttachPointLeft { get; }

    public abstract Transform? ControllerAttachPointRight { get; }

    public abstract Socketable? RecentlyDropped { get; protected set; }

    public abstract Collider? SocketAttractor { get; }

    /// <summary>
    /// Returns no result, so a refusal has to show in the pickup: NonVrHandAttractor calls
    /// CheckIsGrabbed right after this and drops the item if it is false.
    /// </summary>
    public abstract void Grab(GripBase? grip, HandType hand);

    public abstract void UpdateGrip(GripBase? grip, HandType hand);

    public abstract void RegrabLeft();

    public abstract void RegrabRight();

    public abstract void Drop(HandType hand);

    public abstract void Throw();

    public abstract void ChangeHandAngularityState(HandType hand, object[] states);
}
