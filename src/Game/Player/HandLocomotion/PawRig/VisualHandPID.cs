/*
 * Pulls a paw's Rigidbody to HandController with accelerations computed in each physics step, so
 * collisions can still hold it back. OnCreate sets the spring settings, OnStart places the body on
 * its target, and OnFixedUpdate then turns the position and rotation errors into force and torque.
 * Both use Gains, and the rotation error comes from ShortestTurn as an axis and an angle. When
 * rotation is clamped, the torque is also scaled by the grabbed mass and the angle still to turn.
 * Without a body or a target the physics step does nothing.
 */
using System.Collections;
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;

/// <summary>
/// Drives a paw's rigid body toward its hand target with a step-stable spring-damper, in position and rotation,
/// so the paw stops at walls and pushes objects instead of passing through them.
/// </summary>
public sealed class VisualHandPID : Component
{
    public const float RotationClampAngle = 90f;
    public const float RotationClampForceMultiplier = 0.15f;

    /// <summary>The paw's turn rate cap once lifted: far above any turn it makes.</summary>
    public const float UncappedAngularSpeed = 10_000f;

    public float DistanceToHand;
    public bool IsRotationClamped;
    public float GrabbedObjectMass;

    /// <summary>Whose velocity the paw should share.</summary>
    public Rigidbody? PlayerRigidbody;

    public Transform? HandController;

    public float MoveFrequency;
    public float MoveDamping;
    public float RotationFrequency;
    public float RotationDamping;

    private Rigidbody? _handRigidbody;
    /// <summary>
    /// Cached from the engine in OnCreate, so a physics step length changed later does not reach
    /// the gains.
    /// </summary>
    private float _fixedDeltaTime = 1f / 60f;

    public Vector3 LastAcceleration { get; private set; }

    public Vector3 LastAngularAcceleration { get; private set; }

    /// <summary>The position (ks) and velocity (kv) gains of a spring of frequency f and damping ζ over a step dt.</summary>
    public static (float Ks, float Kv) Gains(float frequency, float damping, float dt)
    {
        var kp = (6f * frequency) * (6f * frequency) / 4f;
        var kd = 4.5f * frequency * damping;
        // Dividing by this sum keeps ks·dt² and kv·dt below 1 for positive settings, so a step
        // does not overshoot however stiff the spring. With f = 60, ζ = 1 and dt = 1/60, kp is
        // 32400, kd is 270 and g is 1/14.5, giving ks ≈ 2234 and kv ≈ 55.9; one step then closes
        // about 62% of the gap.
        var g = 1f / (1f + (kd * dt) + (kp * dt * dt));
        return (kp * g, (kd + (kp * dt)) * g);
    }

    /// <summary>The shorter turn from <paramref name="from"/> to <paramref name="to"/> as an axis and an angle in radians.</summary>
    public static (Vector3 Axis, float Radians) ShortestTurn(Quaternion from, Quaternion to)
    {
        var q = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // q and -q are the same rotation, and a negative W means a turn of more than 180 degrees.
        // A 270 degree turn has W ≈ -0.707; negated, it becomes 90 degrees about the opposite
        // axis.
        if (q.W < 0f)
        {
            q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        }

        var axis = new Vector3(q.X, q.Y, q.Z);
        // The clamp keeps a rounding error just above 1 from making Acos return NaN.
        var angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        // A turn close to zero has no usable axis, and normalising it would divide by nearly zero.
        return (axis.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(axis), angle);
    }

    public void UpdateMoveFrequency(float newFrequency) => MoveFrequency = newFrequency;

    public void UpdateMoveDamping(float newDamping) => MoveDamping = newDamping;

    public void SetMaxVelocity(float maxLinearVelocity, float maxAngularVelocity, float time) =>
        StartRoutine(MaxVelocity(maxAngularVelocity, time));

    /// <summary>The torque scale for a grabbed mass turned away from the hand target.</summary>
    public float GetForceByAngleDeviation(float angleClamp, float forceMultiplier, float mass)
    {
        var target = HandController?.Rotation ?? Quaternion.Identity;
        var own = _handRigidbody?.Rotation ?? Transform.Rotation;
        return ForceByAngle(AngleBetween(own, target), angleClamp, forceMultiplier, mass);
    }

    /// <summary>
    /// Takes the angle in degrees and never returns less than 1, so the scale can only strengthen
    /// the torque. With mass 5, angle 120, clamp 90 and multiplier 0.15 it gives 5 × 0.2 × 90 ×
    /// 0.15 = 13.5; with mass 0 the floor of 0.1 gives 0.27, which is raised to 1.
    /// </summary>
    public static float ForceByAngle(float angle, float angleClamp, float forceMultiplier, float mass) =>
        MathF.Max(MathF.Max(mass, 0.1f) * 0.2f * MathF.Min(angle, angleClamp) * forceMultiplier, 1f);

    protected override void OnCreate()
    {
        _handRigidbody = GetComponent<Rigidbody>();
        _fixedDeltaTime = Time.FixedDeltaTime;
        MoveFrequency = 60f;
        MoveDamping = 1f;
        RotationFrequency = 20000f;
        RotationDamping = 1000f;
    }

    protected override void OnStart()
    {
        if (_handRigidbody != null && HandController != null)
        {
            // Starting on the target spares the spring a large first pull across the scene.
            _handRigidbody.Position = HandController.Position;
            _handRigidbody.Rotation = HandController.Rotation;
            _handRigidbody.MaxAngularVelocity = UncappedAngularSpeed;
        }
    }

    protected override void OnFixedUpdate()
    {
        if (_handRigidbody == null || HandController == null)
        {
            return;
        }

        var (ks, kv) = Gains(MoveFrequency, MoveDamping, _fixedDeltaTime);
        var playerVelocity = PlayerRigidbody?.Velocity ?? Vector3.Zero;
        // Damping works on the velocity relative to the player's body; damping toward zero would
        // make the paw trail behind while the player moves.
        LastAcceleration = ((HandController.Position - _handRigidbody.Position) * ks) + ((playerVelocity - _handRigidbody.Velocity) * kv);
        // Acceleration mode leaves out the body's mass, so the gains act the same on a light and a
        // heavy paw.
        _handRigidbody.AddForce(LastAcceleration, ForceMode.Acceleration);

        var (rks, rkv) = Gains(RotationFrequency, RotationDamping, _fixedDeltaTime);
        var target = Quat.Euler(Quat.ToEuler(HandController.Rotation));
        var (axis, angle) = ShortestTurn(_handRigidbody.Rotation, target);
        var angular = (axis * angle * rks) - (_handRigidbody.AngularVelocity * rkv);
        if (IsRotationClamped)
        {
            angular *= GetForceByAngleDeviation(RotationClampAngle, RotationClampForceMultiplier, GrabbedObjectMass);
        }

        LastAngularAcceleration = angular;
        _handRigidbody.AddTorque(angular, ForceMode.Acceleration);
        DistanceToHand = Vector3.Distance(_handRigidbody.Position, HandController.Position);
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        // The absolute value treats q and -q as equal. Above the threshold, about 0.16 degrees,
        // the angle counts as 0, which also keeps Acos within its range.
        var dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * (180f / MathF.PI);
    }

    private IEnumerator MaxVelocity(float maxAngularVelocity, float time)
    {
        if (_handRigidbody == null)
        {
            yield break;
        }

        // The cap in force at the start is saved and put back after the wait, so this is a
        // temporary limit.
        var angular = _handRigidbody.MaxAngularVelocity;
        _handRigidbody.MaxAngularVelocity = maxAngularVelocity;
        yield return Wait.Seconds(time);
        _handRigidbody.MaxAngularVelocity = angular;
    }
}
