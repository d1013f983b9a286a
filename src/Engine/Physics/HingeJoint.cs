/*
 * Builds a hinge from a BallSocket that holds the anchor and a HingeAngle that leaves one turning
 * axis, plus an AngularMotor and a TwistServo when the motor or spring is in use. The three Use
 * switches decide how the set of parts is built, so they ask for a rebuild; Limits, Motor and
 * Spring write to the live part and wake the bodies. While the part is absent their values are
 * only stored, and Build reads them later.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zoo.Engine.Physics;

/// <summary>
/// Turns about <see cref="Joint.Axis"/> through the anchor only; optionally within <see cref="Limits"/>, driven by a
/// <see cref="Motor"/> or pulled by a <see cref="Spring"/> toward an angle. Angles are degrees from the rest pose.
/// </summary>
public sealed class HingeJoint : Joint
{
    private bool _useLimits;
    private JointLimits _limits;
    private bool _useMotor;
    private JointMotor _motor;
    private bool _useSpring;
    private JointSpring _spring;
    private BallSocket? _socket;
    private HingeAngle? _hinge;
    private AngularMotor? _motorPart;
    private TwistServo? _servo;
    /// <summary>
    /// World axis as of the last Build; Measure uses it to give the servo's scalar impulse a
    /// direction.
    /// </summary>
    private Vector3 _axisWorld = Vector3.UnitX;

    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            Rebuild();
        }
    }

    public JointLimits Limits
    {
        get => _limits;
        set
        {
            _limits = value;
            // With limits off the hinge was built with a full range, which has to stay, so the new
            // values are only stored.
            if (_hinge != null && _useLimits)
            {
                _hinge.Limit = AngularLimit.FromDegree(value.Min, value.Max);
                Wake();
            }
        }
    }

    public bool UseMotor
    {
        get => _useMotor;
        set
        {
            _useMotor = value;
            Rebuild();
        }
    }

    public JointMotor Motor
    {
        get => _motor;
        set
        {
            _motor = value;
            if (_motorPart != null)
            {
                // Degrees per second become radians per second: 90 turns into about 1.571. A
                // negative force counts as 0.
                _motorPart.TargetVelocity = value.TargetVelocity * (MathF.PI / 180f);
                _motorPart.MaximumTorque = MathF.Max(0f, value.Force);
                Wake();
            }
        }
    }

    public bool UseSpring
    {
        get => _useSpring;
        set
        {
            _useSpring = value;
            Rebuild();
        }
    }

    public JointSpring Spring
    {
        get => _spring;
        set
        {
            _spring = value;
            if (_servo != null)
            {
                // Targets are clamped, not wrapped: 270 becomes 180, not -90.
                _servo.TargetAngle = JAngle.FromDegree(Math.Clamp(value.TargetPosition, -180f, 180f));
                RefreshDrives();
            }
        }
    }

    /// <summary>Current angle from the rest pose, degrees.</summary>
    public float Angle => _hinge != null ? (float)_hinge.Angle * (180f / MathF.PI) : 0f;

    /// <summary>Current turning speed about the axis, degrees per second.</summary>
    public float Velocity
    {
        get
        {
            if (!IsBuilt || BuiltOwn?.Body is not { } b2)
            {
                return 0f;
            }

            // Speed relative to the connected body, or to the world when there is none: 3 rad/s
            // against 1 rad/s about the same axis gives 2 rad/s, about 114.6 degrees per second.
            // The axis follows the body's present orientation because _axisWorld stays as it was
            // at Build.
            Vector3 w = b2.AngularVelocity;
            if (BuiltConnected?.Body is { } b1)
            {
                w -= b1.AngularVelocity;
            }

            return Vector3.Dot(w, Vector3.Transform(Vector3.Normalize(Axis), (Quaternion)b2.Orientation)) * (180f / MathF.PI);
        }
    }

    private protected override void Build(World world, JBody b1, JBody b2)
    {
        var a2 = AnchorWorld();
        _socket = Add<BallSocket>(world, b1, b2);
        _socket.Initialize(a2);
        _socket.Anchor1 = ConnectedAnchorWorld();
        _socket.Anchor2 = a2;
        _axisWorld = RestWorldDirection(b1, Vector3.Normalize(Axis));
        var hinge = Add<HingeAngle>(world, b1, b2);
        var limit = _useLimits ? AngularLimit.FromDegree(_limits.Min, _limits.Max) : AngularLimit.Full;
        AngularMotor? motor = _useMotor ? Add<AngularMotor>(world, b1, b2) : null;
        TwistServo? servo = _useSpring ? Add<TwistServo>(world, b1, b2) : null;
        // Initialize takes the current orientations as angle zero, so the parts are initialized
        // together in the one rest pose and agree on what an angle means.
        InRestPose(b1, b2, () =>
        {
            hinge.Initialize(_axisWorld, limit);
            motor?.Initialize(_axisWorld);
            servo?.Initialize(_axisWorld, JAngle.FromDegree(Math.Clamp(_spring.TargetPosition, -180f, 180f)));
        });
        _hinge = hinge;
        _motorPart = motor;
        _servo = servo;
        if (motor != null)
        {
            motor.TargetVelocity = _motor.TargetVelocity * (MathF.PI / 180f);
            motor.MaximumTorque = MathF.Max(0f, _motor.Force);
        }

        RefreshDrives();
    }

    internal override void RefreshDrives()
    {
        if (_servo == null || World == null)
        {
            return;
        }

        var (softness, bias) = SpringToSolver(_spring.Spring, _spring.Damper, World.LastStepDelta, World.SubstepCount);
        _servo.Softness = softness;
        _servo.Bias = bias;
        // A spring or damper above 0 gets unlimited torque, leaving softness and bias to shape the
        // pull; with both at 0 the cap of 0 makes the servo idle.
        _servo.MaximumTorque = _spring.Spring > 0f || _spring.Damper > 0f ? float.PositiveInfinity : 0f;
        Wake();
    }

    private protected override void Measure(out Vector3 linear, out Vector3 angular)
    {
        linear = _socket?.Impulse ?? default;
        angular = _hinge?.Impulse ?? default;
        if (_servo != null)
        {
            angular += _axisWorld * _servo.Impulse;
        }
    }

    private protected override bool MoveConnectedAnchor()
    {
        if (_socket == null)
        {
            return false;
        }

        _socket.Anchor1 = ConnectedAnchorWorld();
        return true;
    }

    private protected override void OnUnbuilt()
    {
        _socket = null;
        _hinge = null;
        _motorPart = null;
        _servo = null;
    }

    private void Wake()
    {
        // Sleeping bodies would not react to a changed limit, motor or spring until something else
        // woke them; a missing body is skipped.
        BuiltOwn?.Body?.SetActivationState(true);
        BuiltConnected?.Body?.SetActivationState(true);
    }
}
