using System.Numerics;

namespace Zoo.Engine.Physics;

/// <summary>
/// What an object's activity controller saves before putting a body to sleep and gives back when it wakes:
/// kinematic, gravity and collision flags, frozen axes, velocities and whether it slept.
/// </summary>
public readonly struct RigidbodyState
{
    public RigidbodyState(bool isKinematic, bool useGravity, bool detectCollisions, RigidbodyConstraints constraints, Vector3 velocity, Vector3 angularVelocity, bool isSleeping)
    {
        IsKinematic = isKinematic;
        UseGravity = useGravity;
        DetectCollisions = detectCollisions;
        Constraints = constraints;
        Velocity = velocity;
        AngularVelocity = angularVelocity;
        IsSleeping = isSleeping;
    }

    public bool IsKinematic { get; }

    public bool UseGravity { get; }

    public bool DetectCollisions { get; }

    public RigidbodyConstraints Constraints { get; }

    public Vector3 Velocity { get; }

    public Vector3 AngularVelocity { get; }

    public bool IsSleeping { get; }

    public static RigidbodyState Capture(Rigidbody body) =>
        new(body.IsKinematic, body.UseGravity, body.DetectCollisions, body.Constraints, body.Velocity, body.AngularVelocity, body.IsSleeping);

    /// <summary>Gives the state back: flags first, then velocities (dynamic bodies only), then sleep or wake.</summary>
    public void Restore(Rigidbody body)
    {
        body.IsKinematic = IsKinematic;
        body.UseGravity = UseGravity;
        body.DetectCollisions = DetectCollisions;
        body.Constraints = Constraints;
        if (!IsKinematic)
        {
            body.Velocity = Velocity;
            body.AngularVelocity = AngularVelocity;
        }

        if (IsSleeping)
        {
            body.Sleep();
        }
        else
        {
            body.WakeUp();
        }
    }
}
