using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;

/// <summary>
/// Pulls its rigid body toward a target position and orientation with spring-damper forces and torques, every
/// physics step while enabled. The body is never placed: it keeps colliding, being pushed and being grabbed.
/// </summary>
public abstract class RigidbodyMatchingBase : Component
{
    public bool IgnoreMass;
    public ForceParams PositionDrive = new();
    public ForceParams RotationDrive = new();

    protected Vector3 _targetPosition;

    // The identity until a target is written: a rotation of all zeroes has no axis and no angle.
    protected Quaternion _targetRotation = Quaternion.Identity;

    protected Transform _transform = null!;
    protected Rigidbody? _rigidbody;

    public Vector3 TargetPositionWorld => _targetPosition;

    public Quaternion TargetRotationWorld => _targetRotation;

    public Rigidbody? Body => _rigidbody;

    public void SetTargetPosition(Vector3 position) => _targetPosition = position;

    public void SetTargetRotation(Quaternion rotation) => _targetRotation = rotation;

    public void SetTargetPlacement(Vector3 position, Quaternion rotation)
    {
        _targetPosition = position;
        _targetRotation = rotation;
    }

    /// <summary>The target becomes the object's current world pose.</summary>
    public void SetTargetPlacement(Transform target) => SetTargetPlacement(target.Position, target.Rotation);

    /// <summary>The vector with each component of a switched-off axis set to 0.</summary>
    public static Vector3 DisableAxes(Vector3 vector, EnableAxes axes) =>
        new(axes.X ? vector.X : 0f, axes.Y ? vector.Y : 0f, axes.Z ? vector.Z : 0f);

    /// <summary>The raw linear drive: the position error times the spring less the velocity times the damper.</summary>
    public Vector3 CalculateForce(Vector3 targetPosition)
    {
        if (_rigidbody == null)
        {
            return Vector3.Zero;
        }

        return ((targetPosition - _rigidbody.Position) * PositionDrive.Spring) - (_rigidbody.Velocity * PositionDrive.Damper);
    }

    /// <summary>
    /// The raw angular drive, scaled by the body's inertia: the turn to the target (always the shorter one: the
    /// difference's sign is arbitrary, and the longer turn would spin the body round) times the spring, less the
    /// angular velocity times the damper.
    /// </summary>
    public Vector3 CalculateTorque(Quaternion targetRotation)
    {
        if (_rigidbody == null)
        {
            return Vector3.Zero;
        }

        var (axis, radians) = VisualHandPID.ShortestTurn(_rigidbody.Rotation, targetRotation);
        var torque = (axis * radians * RotationDrive.Spring) - (_rigidbody.AngularVelocity * RotationDrive.Damper);

        // Per principal axis of the body's inertia, so that bodies of any shape turn alike.
        var own = Quaternion.Normalize(_transform.Rotation);
        var tensorRotation = Quaternion.Normalize(_rigidbody.InertiaTensorRotation);
        var local = Vector3.Transform(torque, Quaternion.Inverse(own));
        local = Vector3.Transform(local, tensorRotation);
        local *= _rigidbody.InertiaTensor;
        local = Vector3.Transform(local, Quaternion.Inverse(tensorRotation));
        return Vector3.Transform(local, own);
    }

    protected override void OnCreate()
    {
        _transform = Transform;
        _rigidbody = GetComponent<Rigidbody>();
        if (_rigidbody == null)
        {
            Log.Warning($"[RigidbodyMatching] {Name} has no rigid body; it drives nothing.");
            return;
        }

        // No cap on the spin (the engine takes no infinity; the largest float is none in practice).
        _rigidbody.MaxAngularVelocity = float.MaxValue;
    }

    protected override void OnFixedUpdate() => Step();

    /// <summary>One physics step of the drive.</summary>
    public virtual void Step()
    {
        UpdatePosition();
        UpdateRotation();
    }

    protected virtual void UpdatePosition()
    {
        var drive = PositionDrive;
        if (_rigidbody == null || !drive.EnableAxes.One)
        {
            return;
        }

        var force = Limit(CalculateForce(_targetPosition), drive.ForceLimit);
        force = DisableAxes(force, drive.EnableAxes) * drive.Accuracy;
        _rigidbody.AddForce(force, IgnoreMass ? ForceMode.Acceleration : ForceMode.Force);
    }

    protected virtual void UpdateRotation()
    {
        var drive = RotationDrive;
        if (_rigidbody == null || !drive.EnableAxes.One)
        {
            return;
        }

        var torque = Limit(CalculateTorque(_targetRotation), drive.ForceLimit);
        torque = DisableAxes(torque, drive.EnableAxes) * drive.Accuracy;
        _rigidbody.AddTorque(torque, IgnoreMass ? ForceMode.Acceleration : ForceMode.Force);
    }

    private static Vector3 Limit(Vector3 value, float limit) =>
        value.LengthSquared() > limit * limit ? Vector3.Normalize(value) * limit : value;
}
