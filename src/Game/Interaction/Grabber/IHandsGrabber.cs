using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>The player's grabber as the rest of the game sees it: held and hovered grips per hand, grab, drop and throw.</summary>
public interface IHandsGrabber
{
    Transform? HandGoalLeft { get; }

    Transform? HandGoalRight { get; }

    Transform? ControllerLeft { get; }

    Transform? ControllerRight { get; }

    Transform? HandColliderLeft { get; }

    Transform? HandColliderRight { get; }

    bool IsHoverGripLeft { get; }

    bool IsHoverGripRight { get; }

    GripBase? HoverGripLeft { get; }

    GripBase? HoverGripRight { get; }

    bool IsGrabbedLeft { get; }

    bool IsGrabbedRight { get; }

    GripBase? GrabbedGripLeft { get; }

    GripBase? GrabbedGripRight { get; }

    GripDetector? GripDetectorLeft { get; }

    GripDetector? GripDetectorRight { get; }

    Transform? ControllerAttachPointLeft { get; }

    Transform? ControllerAttachPointRight { get; }

    /// <summary>The socketable item dropped within the last 0.2 s.</summary>
    Socketable? RecentlyDropped { get; }

    /// <summary>The collider with which sockets attract items held near them.</summary>
    Collider? SocketAttractor { get; }

    /// <summary>Raised with (grip, hand) at the end of a grab.</summary>
    event Action<GripBase, HandType>? OnEndGrab;

    /// <summary>Raised with (grip, hand) at the end of a release.</summary>
    event Action<GripBase, HandType>? OnEndUngrab;

    void Grab(GripBase? grip, HandType hand);

    void UpdateGrip(GripBase? grip, HandType hand);

    void RegrabLeft();

    void RegrabRight();

    void Drop(HandType hand);

    void Throw();

    void ChangeHandAngularityState(HandType hand, object[] states);
}
