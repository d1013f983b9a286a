/*
 * Drives a body toward a target with forces and torques built from the error, its running sum and
 * its rate of change. PIDMovement and PIDRotation each keep their own sum and previous error
 * between calls. Both take the fixed step as the time since the last call, so each should be
 * called once per physics step.
 */
using System.Numerics;
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Physics;

/// <summary>
/// A three-term drive of a rigid body (or an articulation body's emulating rigid body) toward a target object. Its
/// two drives run only when called; its own physics step does nothing.
/// </summary>
public sealed class PIDRepeater : Component
{
    public bool IsRigidbodyBased;
    public Transform? TargetTransform;
    public Transform? RotationTargetTransform;
    public bool _isHaveDifferentRotationTarget;
    public DofType _dofType = DofType.Both;

    public float _positionProportionalGain;
    public float _positionIntegralGain;
    public float _positionDirevativeGain;
    public float _rotationProportionalGain;
    public float _rotationIntegralGain;
    public float _rotationDirevativeGain;

    public Vector3 _previousErrorPosition;
    public Vector3 _previousErrorRotation;
    public Vector3 _integralPosition;
    public Vector3 _integralRotation;

    private JointArticulationBody? _manipulatedArticulationBody;
    private Rigidbody? _manipulatedRigidbody;

    public Vector3 LastForce { get; private set; }

    public Vector3 LastTorque { get; private set; }

    /// <summary>
    /// Null when the chosen kind of body is missing; both drives then return without touching their
    /// stored errors.
    /// </summary>
    private Rigidbody? Body => IsRigidbodyBased ? _manipulatedRigidbody : _manipulatedArticulationBody?.GetComponent<Rigidbody>();

    protected override void OnCreate()
    {
        _manipulatedArticulationBody = GetComponent<JointArticulationBody>();
        _manipulatedRigidbody = GetComponent<Rigidbody>();
        // An articulation body wins even when a rigid body sits on the same object. This
        // overwrites any value set on the field earlier.
        IsRigidbodyBased = _manipulatedArticulationBody == null && _manipulatedRigidbody != null;
        if (!_isHaveDifferentRotationTarget)
        {
            // Copied once, at creation: changing TargetTransform later does not move the rotation
            // target.
            RotationTargetTransform = TargetTransform;
        }
    }

    public void PIDMovement()
    {
        var body = Body;
        if (_dofType == DofType.Rotation || body == null || TargetTransform == null)
        {
            return;
        }

        var dt = Time.FixedDeltaTime;
        var e = TargetTransform.Position - body.Position;
        // An error of 0.1 held for 50 steps of 0.02 s adds 0.1 to the sum.
        _integralPosition += e * dt;
        LastForce = (e * _positionProportionalGain) + (_integralPosition * _positionIntegralGain) + ((e - _previousErrorPosition) / dt * _positionDirevativeGain);
        body.AddForce(LastForce);
        // Stored after the force is computed; storing it earlier would make the rate term zero.
        _previousErrorPosition = e;
    }

    public void PIDRotation()
    {
        var body = Body;
        if (_dofType == DofType.Position || body == null || RotationTargetTransform == null)
        {
            return;
        }

        var dt = Time.FixedDeltaTime;
        var (axis, radians) = VisualHandPID.ShortestTurn(body.Rotation, RotationTargetTransform.Rotation);
        var degrees = radians * (180f / MathF.PI);
        if (degrees > 180f)
        {
            // A turn of 270 degrees becomes -90, the short way round.
            degrees -= 360f;
        }

        // The error is in degrees along the turn axis, so the rotation gains apply per degree.
        var e = axis * degrees;
        _integralRotation += e * dt;
        LastTorque = (e * _rotationProportionalGain) + (_integralRotation * _rotationIntegralGain) + ((e - _previousErrorRotation) / dt * _rotationDirevativeGain);
        body.AddTorque(LastTorque);
        _previousErrorRotation = e;
    }
}
