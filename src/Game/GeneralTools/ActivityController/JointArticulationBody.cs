using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace GeneralTools;

/// <summary>
/// An articulation body made of the rigid body and the joint on its object: the joint's main axis (the axis of a
/// <see cref="HingeJoint"/>, the twist axis of a <see cref="ConfigurableJoint"/>) is the one driven degree of
/// freedom. The body with no articulation body above it in the hierarchy is the root; it reads and writes the
/// joint positions (radians from the pose at creation) and velocities (radians per second) of every body of its
/// chain, in hierarchy order. Switching it off disables the rigid body and the joint.
/// </summary>
/// <remarks>
/// The X drive is the joint's: a hinge's spring (stiffness, damping, target in degrees) and limits; a configurable
/// joint's slerp drive (stiffness, damping, force limit), the twist of its target rotation and its twist limits.
/// What the joint has no place for (a hinge drive's force limit, every target velocity, the Y and Z drives of the
/// axes the emulation does not drive) is kept here and handed back unchanged.
/// </remarks>
public sealed class JointArticulationBody : Component, IArticulationBody
{
    private readonly List<JointArticulationBody> _chain = new();
    private Rigidbody? _body;
    private Joint? _joint;
    private Quaternion _restRelative = Quaternion.Identity;
    private bool _hasRest;
    private bool _matchAnchors = true;
    private float _xForceLimit = float.MaxValue;
    private float _xTargetVelocity;
    private ArticulationDrive _storedX = new(0f, 0f, float.MaxValue, 0f, 0f, 0f, 0f);

    public bool IsRoot => Transform.Parent?.SceneObject.GetComponentInParent<IArticulationBody>(includeInactive: true) is null;

    /// <summary>1 with a hinge or configurable joint on the object, else 0.</summary>
    public int DofCount => DrivenJoint is not null ? 1 : 0;

    /// <summary>Whether the rigid body and the joint take part in the simulation (the component's own flag is not involved).</summary>
    bool IArticulationBody.Enabled
    {
        get => Body is { } body && body.Enabled;
        set
        {
            if (Body is { } body)
            {
                body.Enabled = value;
            }

            if (DrivenJoint is { } joint)
            {
                joint.Enabled = value;
            }
        }
    }

    public bool MatchAnchors
    {
        get => DrivenJoint?.AutoConfigureConnectedAnchor ?? _matchAnchors;
        set
        {
            _matchAnchors = value;
            if (DrivenJoint is { } joint)
            {
                joint.AutoConfigureConnectedAnchor = value;
            }
        }
    }

    public Vector3 Velocity => Body?.Velocity ?? Vector3.Zero;

    /// <summary>A body that is missing or switched off does not move, so it counts as sleeping.</summary>
    public bool IsSleeping => Body is not { IsActiveAndEnabled: true } body || body.IsSleeping;

    public float SleepThreshold
    {
        get => Body?.SleepThreshold ?? 0f;
        set
        {
            if (Body is { } body)
            {
                body.SleepThreshold = value;
            }
        }
    }

    public ArticulationDrive XDrive
    {
        get => ReadXDrive();
        set => WriteXDrive(value);
    }

    public ArticulationDrive YDrive { get; set; }

    public ArticulationDrive ZDrive { get; set; }

    private Rigidbody? Body => _body is { IsDestroyed: false } ? _body : _body = GetComponent<Rigidbody>();

    private Joint? DrivenJoint
    {
        get
        {
            if (_joint is { IsDestroyed: false })
            {
                return _joint;
            }

            _joint = (Joint?)GetComponent<HingeJoint>() ?? GetComponent<ConfigurableJoint>();
            return _joint;
        }
    }

    public void GetJointPositions(List<float> positions) => ReadChain(positions, static body => body.JointAngle());

    public void SetJointPositions(List<float> positions) => WriteChain(positions, static (body, angle) => body.SetJointAngle(angle));

    public void GetJointVelocities(List<float> velocities) => ReadChain(velocities, static body => body.JointSpeed());

    public void SetJointVelocities(List<float> velocities) => WriteChain(velocities, static (body, speed) => body.SetJointSpeed(speed));

    protected override void OnCreate() => CaptureRest();

    /// <summary>The bodies of this body's chain (itself and the articulation bodies below it), in hierarchy order.</summary>
    private List<JointArticulationBody> Chain()
    {
        _chain.Clear();
        SceneObject.GetComponentsInChildren(_chain, includeInactive: true);
        return _chain;
    }

    /// <summary>Appends one value per jointed body of the chain (bodies without degrees of freedom give none).</summary>
    private void ReadChain(List<float> values, Func<JointArticulationBody, float> read)
    {
        foreach (var body in Chain())
        {
            if (body.DofCount > 0)
            {
                values.Add(read(body));
            }
        }
    }

    /// <summary>Hands the values in order to the jointed bodies of the chain, stopping when they run out.</summary>
    private void WriteChain(List<float> values, Action<JointArticulationBody, float> write)
    {
        var k = 0;
        foreach (var body in Chain())
        {
            if (body.DofCount == 0)
            {
                continue;
            }

            if (k >= values.Count)
            {
                return;
            }

            write(body, values[k++]);
        }
    }

    private void CaptureRest()
    {
        if (_hasRest)
        {
            return;
        }

        _hasRest = true;
        _restRelative = Quaternion.Normalize(Quaternion.Conjugate(ConnectedRotation()) * Transform.Rotation);
    }

    private Quaternion ConnectedRotation() =>
        DrivenJoint?.ConnectedBody is { IsDestroyed: false } connected ? connected.Transform.Rotation : Quaternion.Identity;

    private Vector3 ConnectedAngularVelocity() =>
        DrivenJoint?.ConnectedBody is { IsDestroyed: false } connected ? connected.AngularVelocity : Vector3.Zero;

    private Vector3 LocalAxis()
    {
        var axis = DrivenJoint?.Axis ?? Vector3.UnitX;
        return axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
    }

    /// <summary>The turn about the driven axis from the pose at creation, radians in (−π, π].</summary>
    private float JointAngle()
    {
        CaptureRest();
        var delta = Quaternion.Conjugate(_restRelative) * Quaternion.Conjugate(ConnectedRotation()) * Transform.Rotation;
        var p = Vector3.Dot(new Vector3(delta.X, delta.Y, delta.Z), LocalAxis());
        var angle = 2f * MathF.Atan2(p, delta.W);
        if (angle > MathF.PI)
        {
            angle -= 2f * MathF.PI;
        }
        else if (angle <= -MathF.PI)
        {
            angle += 2f * MathF.PI;
        }

        return angle;
    }

    /// <summary>Turns the body about its joint anchor so that the driven axis stands at <paramref name="angle"/> radians.</summary>
    private void SetJointAngle(float angle)
    {
        CaptureRest();
        var current = Transform.Rotation;
        var wanted = Quaternion.Normalize(ConnectedRotation() * _restRelative * Quaternion.CreateFromAxisAngle(LocalAxis(), angle));
        var turn = wanted * Quaternion.Conjugate(current);
        var pivot = Transform.TransformPoint(DrivenJoint?.Anchor ?? Vector3.Zero);
        var position = pivot + Vector3.Transform(Transform.Position - pivot, turn);
        Transform.SetPositionAndRotation(position, wanted);
    }

    private Vector3 WorldAxis() => Vector3.Normalize(Vector3.Transform(LocalAxis(), Transform.Rotation));

    private float JointSpeed() =>
        Body is { } body ? Vector3.Dot(body.AngularVelocity - ConnectedAngularVelocity(), WorldAxis()) : 0f;

    /// <summary>Sets the turning speed about the driven axis (radians per second), moving the body's centre with the turn.</summary>
    private void SetJointSpeed(float speed)
    {
        if (Body is not { } body)
        {
            return;
        }

        var axis = WorldAxis();
        var change = axis * (speed - JointSpeed());
        var pivot = Transform.TransformPoint(DrivenJoint?.Anchor ?? Vector3.Zero);
        body.AngularVelocity += change;
        body.Velocity += Vector3.Cross(change, body.WorldCenterOfMass - pivot);
    }

    private ArticulationDrive ReadXDrive()
    {
        switch (DrivenJoint)
        {
            case HingeJoint hinge:
            {
                var spring = hinge.Spring;
                var limits = hinge.Limits;
                return new ArticulationDrive(spring.Spring, spring.Damper, _xForceLimit, spring.TargetPosition, _xTargetVelocity, limits.Min, limits.Max);
            }

            case ConfigurableJoint configurable:
            {
                var slerp = configurable.SlerpDrive;
                var target = configurable.TargetRotation;
                var twist = 2f * MathF.Atan2(target.X, target.W) * (180f / MathF.PI);
                return new ArticulationDrive(
                    slerp.PositionSpring,
                    slerp.PositionDamper,
                    slerp.MaximumForce,
                    -twist,
                    _xTargetVelocity,
                    configurable.LowAngularXLimit.Limit,
                    configurable.HighAngularXLimit.Limit);
            }

            default:
                return _storedX;
        }
    }

    private void WriteXDrive(ArticulationDrive drive)
    {
        _storedX = drive;
        _xForceLimit = drive.ForceLimit;
        _xTargetVelocity = drive.TargetVelocity;
        switch (DrivenJoint)
        {
            case HingeJoint hinge:
            {
                var spring = new JointSpring(drive.Stiffness, drive.Damping, drive.Target);
                if (!SameSpring(hinge.Spring, spring))
                {
                    hinge.Spring = spring;
                }

                var useSpring = drive.Stiffness > 0f || drive.Damping > 0f;
                if (hinge.UseSpring != useSpring)
                {
                    hinge.UseSpring = useSpring;
                }

                var limits = hinge.Limits;
                if (limits.Min != drive.LowerLimit || limits.Max != drive.UpperLimit)
                {
                    hinge.Limits = new JointLimits(drive.LowerLimit, drive.UpperLimit);
                }

                break;
            }

            case ConfigurableJoint configurable:
            {
                var slerp = configurable.SlerpDrive;
                if (slerp.PositionSpring != drive.Stiffness || slerp.PositionDamper != drive.Damping || slerp.MaximumForce != drive.ForceLimit)
                {
                    configurable.SlerpDrive = new JointDrive(drive.Stiffness, drive.Damping, drive.ForceLimit);
                }

                var target = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -drive.Target * (MathF.PI / 180f));
                if (Quaternion.Dot(target, configurable.TargetRotation) < 0.9999999f)
                {
                    configurable.TargetRotation = target;
                }

                if (configurable.LowAngularXLimit.Limit != drive.LowerLimit)
                {
                    configurable.LowAngularXLimit = new SoftJointLimit(drive.LowerLimit);
                }

                if (configurable.HighAngularXLimit.Limit != drive.UpperLimit)
                {
                    configurable.HighAngularXLimit = new SoftJointLimit(drive.UpperLimit);
                }

                break;
            }
        }
    }

    private static bool SameSpring(JointSpring a, JointSpring b) =>
        a.Spring == b.Spring && a.Damper == b.Damper && a.TargetPosition == b.TargetPosition;
}
