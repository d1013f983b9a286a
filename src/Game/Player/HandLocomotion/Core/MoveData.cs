using System.Numerics;
using Zoo.Engine;

namespace Veltrane.VR.Locomotion;

/// <summary>What one hand reports for one physics step while it touches a surface.</summary>
public struct MoveData
{
    /// <summary>World position of the hand.</summary>
    public Vector3 handPosition;

    /// <summary>The hand's world velocity, negated (the direction the body should move).</summary>
    public Vector3 rawWorldVelocity;

    /// <summary>The hand's velocity relative to the tracking space, negated, in world axes.</summary>
    public Vector3 rawLocalVelocity;

    public Vector3 lpfLocalVelocity;

    public Vector3 lpfLocalAcceleration;

    /// <summary>Game time of the latest step in which the filtered velocity pointed downward.</summary>
    public float lpfLocalVelocityLiftTime;

    public Vector3 mixedVelocity;

    /// <summary>Normal of the touched surface.</summary>
    public Vector3 normal;

    public float speed;

    public Transform? collidedObject;

    public bool isGrabbing;

    public LocomotionHand? locomotionHand;

    public LocomotionGrabState grabState;
}
