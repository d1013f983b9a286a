/*
 * Turns the six per-axis motion settings into Jitter constraints between the connected body (b1)
 * and the joint's own body (b2). Changing a motion, a limit or the secondary axis asks for a
 * rebuild, because these settings shape the constraints; the target rotation and an already active
 * drive are written to the live servo instead. Build computes the joint frame first, since the
 * linear parts, the angular parts and the servo target all derive from it. OnUnbuilt clears the
 * servo and socket fields, whose null state tells the other methods that no such part exists.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zoo.Engine.Physics;

/// <summary>
/// A joint with each of its six axes locked, limited or free. The joint frame lies in the object's local space:
/// x = <see cref="Joint.Axis"/>, y = <see cref="SecondaryAxis"/> (made perpendicular), z = x × y. Angular x is the
/// twist about the axis, limited by <see cref="LowAngularXLimit"/> and <see cref="HighAngularXLimit"/>; angular y and z
/// are the swings (symmetric limits). The slerp drive turns the body toward <see cref="TargetRotation"/>.
/// </summary>
/// <remarks>
/// <see cref="TargetRotation"/> is given in joint space the usual way: with L the joint frame, S the body's rest
/// rotation relative to the connected body, and R the wanted relative rotation, the target is L⁻¹·R⁻¹·S·L (so
/// identity holds the rest pose). The drive's spring and damper are absolute (N m per radian, N m s per radian).
/// </remarks>
public sealed class ConfigurableJoint : Joint
{
    /// <summary>
    /// Half-angles in degrees used for a locked or free swing when the pair of swings needs a cone.
    /// SwingDegrees also clamps limited swings to this range, so a limit of 0 becomes 0.5.
    /// </summary>
    private const float LockedSwingDegrees = 0.5f;
    private const float FreeSwingDegrees = 179f;

    private Vector3 _secondaryAxis = Vector3.UnitY;
    private ConfigurableJointMotion _x = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _y = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _z = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _ax = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _ay = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _az = ConfigurableJointMotion.Free;
    private SoftJointLimit _linearLimit;
    private SoftJointLimit _lowX;
    private SoftJointLimit _highX;
    private SoftJointLimit _limitY;
    private SoftJointLimit _limitZ;
    private Quaternion _targetRotation = Quaternion.Identity;
    private JointDrive _slerp = new(0f, 0f);
    private AngularServo? _servo;
    /// <summary>
    /// Set only while all three linear axes are locked; MoveConnectedAnchor and the position half
    /// of Project do nothing without it.
    /// </summary>
    private BallSocket? _socket;
    private Quaternion _frame = Quaternion.Identity;
    /// <summary>
    /// World twist axis as of the last Build; Measure needs it to turn the scalar twist impulse
    /// into a vector.
    /// </summary>
    private Vector3 _twistWorld = Vector3.UnitX;

    public Vector3 SecondaryAxis
    {
        get => _secondaryAxis;
        set
        {
            if (!Vec3.IsFinite(value) || value.LengthSquared() < 1e-12f)
            {
                Log.Warning($"ConfigurableJoint on '{Name}': invalid secondary axis {value} ignored.");
                return;
            }

            _secondaryAxis = value;
            Rebuild();
        }
    }

    public ConfigurableJointMotion XMotion { get => _x; set => SetMotion(ref _x, value); }

    public ConfigurableJointMotion YMotion { get => _y; set => SetMotion(ref _y, value); }

    public ConfigurableJointMotion ZMotion { get => _z; set => SetMotion(ref _z, value); }

    public ConfigurableJointMotion AngularXMotion { get => _ax; set => SetMotion(ref _ax, value); }

    public ConfigurableJointMotion AngularYMotion { get => _ay; set => SetMotion(ref _ay, value); }

    public ConfigurableJointMotion AngularZMotion { get => _az; set => SetMotion(ref _az, value); }

    /// <summary>Distance (m) the anchor may move from the connected anchor along limited linear axes.</summary>
    public SoftJointLimit LinearLimit { get => _linearLimit; set => SetLimit(ref _linearLimit, value); }

    /// <summary>Lowest twist (degrees).</summary>
    public SoftJointLimit LowAngularXLimit { get => _lowX; set => SetLimit(ref _lowX, value); }

    /// <summary>Highest twist (degrees).</summary>
    public SoftJointLimit HighAngularXLimit { get => _highX; set => SetLimit(ref _highX, value); }

    /// <summary>Swing about the secondary axis, ± degrees.</summary>
    public SoftJointLimit AngularYLimit { get => _limitY; set => SetLimit(ref _limitY, value); }

    /// <summary>Swing about the third axis, ± degrees.</summary>
    public SoftJointLimit AngularZLimit { get => _limitZ; set => SetLimit(ref _limitZ, value); }

    /// <summary>Drive target in joint space (identity = rest pose); see the class remarks.</summary>
    public Quaternion TargetRotation
    {
        get => _targetRotation;
        set
        {
            if (!Quat.IsFinite(value) || value.LengthSquared() < 1e-12f)
            {
                Log.Warning($"ConfigurableJoint on '{Name}': invalid target rotation ignored.");
                return;
            }

            value = Quaternion.Normalize(value);
            if (value == _targetRotation)
            {
                return;
            }

            _targetRotation = value;
            if (_servo != null)
            {
                _servo.TargetRelativeOrientation = DriveTarget();
            }
        }
    }

    /// <summary>Spring, damper and maximum torque of the drive toward <see cref="TargetRotation"/> (spring and damper 0 = off).</summary>
    public JointDrive SlerpDrive
    {
        get => _slerp;
        set
        {
            var had = _slerp.IsActive;
            _slerp = value;
            if (!IsBuilt && !Kept)
            {
                return;
            }

            // The servo exists only for an active drive, so switching between active and inactive
            // changes the set of constraints, whereas new numbers only need RefreshDrives.
            if (had != value.IsActive)
            {
                Rebuild();
            }
            else if (IsBuilt)
            {
                // A kept joint takes its drives when it acts again.
                RefreshDrives();
            }
        }
    }

    /// <summary>
    /// Project reads the mode and both thresholds on every call, so changing them needs no rebuild.
    /// </summary>
    public JointProjectionMode ProjectionMode { get; set; }

    /// <summary>Gap (m) beyond which a locked linear joint snaps the body back.</summary>
    public float ProjectionDistance { get; set; } = 0.1f;

    /// <summary>Angle (degrees) beyond which fully locked angular axes snap the body back.</summary>
    public float ProjectionAngle { get; set; } = 180f;

    /// <summary>The body's rotation relative to the connected body in the rest pose.</summary>
    public Quaternion StartRelativeRotation => RestRelative;

    /// <summary>Joint frame (x = axis, y = secondary axis) in the object's local space.</summary>
    public Quaternion JointFrame
    {
        get
        {
            BuildFrame();
            return _frame;
        }
    }

    private protected override void Build(World world, JBody b1, JBody b2)
    {
        BuildFrame();
        var a1 = ConnectedAnchorWorld();
        var a2 = AnchorWorld();
        // The directions come from b1 and the rest pose, not from the present rotation of b2, so a
        // joint rebuilt while bent does not take the bend as its new zero.
        var axisX = RestWorldDirection(b1, Vector3.Transform(Vector3.UnitX, _frame));
        var axisY = RestWorldDirection(b1, Vector3.Transform(Vector3.UnitY, _frame));
        var axisZ = RestWorldDirection(b1, Vector3.Transform(Vector3.UnitZ, _frame));
        _twistWorld = axisX;
        BuildLinear(world, b1, b2, a1, a2, axisX, axisY, axisZ);
        BuildAngular(world, b1, b2, axisX, axisZ);
        if (_slerp.IsActive)
        {
            _servo = Add<AngularServo>(world, b1, b2);
            _servo.Initialize(DriveTarget());
            RefreshDrives();
        }
    }

    internal override void RefreshDrives()
    {
        if (_servo == null || World == null)
        {
            return;
        }

        // The conversion takes the step length and substep count, so softness and bias hold only
        // for those values and have to be refreshed when the step changes.
        var (softness, bias) = SpringToSolver(_slerp.PositionSpring, _slerp.PositionDamper, World.LastStepDelta, World.SubstepCount);
        _servo.Softness = softness;
        _servo.Bias = bias;
        var max = _slerp.MaximumForce;
        _servo.MaximumTorque = float.IsNaN(max) || max < 0f ? 0f : max;
    }

    private protected override void Measure(out Vector3 linear, out Vector3 angular)
    {
        linear = default;
        angular = default;
        foreach (var c in Parts)
        {
            switch (c)
            {
                case BallSocket s:
                    linear += s.Impulse;
                    break;
                case PointOnLine l:
                    linear += l.Impulse;
                    break;
                case FixedAngle f:
                    angular += f.Impulse;
                    break;
                case HingeAngle h:
                    angular += h.Impulse;
                    break;
                case AngularServo s:
                    angular += s.Impulse;
                    break;
                case TwistAngle t:
                    angular += _twistWorld * t.Impulse;
                    break;
            }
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

    private protected override void Project()
    {
        if (ProjectionMode != JointProjectionMode.PositionAndRotation || BuiltOwn?.Body is not { } b2 || BuiltOwn.IsKinematic)
        {
            return;
        }

        if (_socket != null)
        {
            // The gap runs from the body's anchor to the connected one, so adding it closes the
            // gap completely: with a threshold of 0.1 m, a gap of 0.25 m moves the body 0.25 m,
            // not 0.15 m. A negative threshold counts as 0.
            Vector3 gap = (Vector3)_socket.Anchor1 - (Vector3)_socket.Anchor2;
            if (gap.Length() > MathF.Max(ProjectionDistance, 0f))
            {
                b2.Position = (Vector3)b2.Position + gap;
            }
        }

        if (_ax == ConfigurableJointMotion.Locked && _ay == ConfigurableJointMotion.Locked && _az == ConfigurableJointMotion.Locked)
        {
            Quaternion q1 = BuiltConnected?.Body?.Orientation ?? JQuaternion.Identity;
            var rest = Quaternion.Normalize(q1 * RestRelative);
            if (Quat.Angle(rest, b2.Orientation) > MathF.Max(ProjectionAngle, 0f))
            {
                b2.Orientation = rest;
            }
        }
    }

    private protected override void OnUnbuilt()
    {
        _servo = null;
        _socket = null;
    }

    /// <summary>
    /// Picks constraints by the number of locked axes: three need a ball socket, two a line along
    /// the remaining axis, one a plane across the locked axis. A limited axis bounds the line, or
    /// adds a distance limit when one or no axis is locked. That limit is a radius around the
    /// connected anchor, so it acts on the unlocked axes together.
    /// </summary>
    private void BuildLinear(World world, JBody b1, JBody b2, Vector3 a1, Vector3 a2, Vector3 axisX, Vector3 axisY, Vector3 axisZ)
    {
        Span<ConfigurableJointMotion> motion = stackalloc ConfigurableJointMotion[] { _x, _y, _z };
        Span<Vector3> axes = stackalloc Vector3[] { axisX, axisY, axisZ };
        var locked = 0;
        var limited = false;
        for (var i = 0; i < 3; i++)
        {
            if (motion[i] == ConfigurableJointMotion.Locked)
            {
                locked++;
            }
            else if (motion[i] == ConfigurableJointMotion.Limited)
            {
                limited = true;
            }
        }

        // A negative limit counts as 0; SetLimit has already kept NaN and infinity out.
        var r = MathF.Max(0f, _linearLimit.Limit);
        switch (locked)
        {
            case 3:
                _socket = Add<BallSocket>(world, b1, b2);
                // Initialize places both anchors at a2; setting them separately afterwards keeps a
                // gap between a1 and a2 as an error for the solver to close.
                _socket.Initialize(a2);
                _socket.Anchor1 = a1;
                _socket.Anchor2 = a2;
                break;
            case 2:
            {
                // Exactly one axis is not locked here, so the first match is the only one: Locked,
                // Limited, Locked gives index 1.
                var free = motion[0] != ConfigurableJointMotion.Locked ? 0 : motion[1] != ConfigurableJointMotion.Locked ? 1 : 2;
                var line = Add<PointOnLine>(world, b1, b2);
                // The constraint type is written with its full name because the LinearLimit
                // property of this class hides it.
                var range = motion[free] == ConfigurableJointMotion.Limited ? Jitter2.Dynamics.Constraints.LinearLimit.FromMinMax(-r, r) : Jitter2.Dynamics.Constraints.LinearLimit.Full;
                line.Initialize(axes[free], a1, a2, range);
                break;
            }

            case 1:
            {
                var fixedAxis = motion[0] == ConfigurableJointMotion.Locked ? 0 : motion[1] == ConfigurableJointMotion.Locked ? 1 : 2;
                var plane = Add<PointOnPlane>(world, b1, b2);
                plane.Initialize(axes[fixedAxis], a1, a2);
                if (limited)
                {
                    var distance = Add<DistanceLimit>(world, b1, b2);
                    // The bounds are offsets from the present distance d, so subtracting d makes
                    // the allowed distance run from 0 to r: with d = 0.2 and r = 0.5 the offsets
                    // are -0.2 and 0.3.
                    distance.Initialize(a1, a2, new Jitter2.Dynamics.Constraints.LinearLimit(-Vector3.Distance(a1, a2), r - Vector3.Distance(a1, a2)));
                }

                break;
            }

            default:
                if (limited)
                {
                    var distance = Add<DistanceLimit>(world, b1, b2);
                    distance.Initialize(a1, a2, new Jitter2.Dynamics.Constraints.LinearLimit(-Vector3.Distance(a1, a2), r - Vector3.Distance(a1, a2)));
                }

                break;
        }
    }

    /// <summary>
    /// Goes from the most to the least constrained case: three locked axes give one FixedAngle, two
    /// locked swings a HingeAngle whose range is the twist. Otherwise the swings share a cone and
    /// the twist gets its own part, so three free axes add nothing.
    /// </summary>
    private void BuildAngular(World world, JBody b1, JBody b2, Vector3 axisX, Vector3 axisZ)
    {
        var xLocked = _ax == ConfigurableJointMotion.Locked;
        var yLocked = _ay == ConfigurableJointMotion.Locked;
        var zLocked = _az == ConfigurableJointMotion.Locked;
        if (xLocked && yLocked && zLocked)
        {
            var f = Add<FixedAngle>(world, b1, b2);
            // Initialize takes the bodies' relative orientation at the time of the call as zero,
            // so it runs inside InRestPose; otherwise a rebuild in mid-motion would shift the
            // angles.
            InRestPose(b1, b2, () => f.Initialize());
            return;
        }

        // Limits given in reverse are put in order: low 40 and high -20 yield -20 to 40 degrees.
        var twist = _ax switch
        {
            ConfigurableJointMotion.Locked => AngularLimit.Fixed,
            ConfigurableJointMotion.Limited => AngularLimit.FromDegree(MathF.Min(_lowX.Limit, _highX.Limit), MathF.Max(_lowX.Limit, _highX.Limit)),
            _ => AngularLimit.Full,
        };

        if (yLocked && zLocked)
        {
            var hinge = Add<HingeAngle>(world, b1, b2);
            InRestPose(b1, b2, () => hinge.Initialize(axisX, twist));
            return;
        }

        if (_ay != ConfigurableJointMotion.Free || _az != ConfigurableJointMotion.Free)
        {
            var ly = SwingDegrees(_ay, _limitY);
            var lz = SwingDegrees(_az, _limitZ);
            // Equal swings fit a round cone; different ones need the elliptical cone, which also
            // takes the z axis to orient its two half-angles. Y locked and Z limited to 30 gives
            // 0.5 and 30, hence the ellipse.
            if (MathF.Abs(ly - lz) < 1e-3f)
            {
                var cone = Add<ConeLimit>(world, b1, b2);
                InRestPose(b1, b2, () => cone.Initialize(axisX, AngularLimit.FromDegree(0f, ly)));
            }
            else
            {
                // Turning about y tilts the axis toward z, so the y limit bounds the swing along z.
                var cone = Add<EllipticalConeLimit>(world, b1, b2);
                InRestPose(b1, b2, () => cone.Initialize(axisX, axisZ, AngularLimit.FromDegree(0f, ly), AngularLimit.FromDegree(0f, lz)));
            }
        }

        if (_ax != ConfigurableJointMotion.Free)
        {
            var t = Add<TwistAngle>(world, b1, b2);
            InRestPose(b1, b2, () => t.Initialize(axisX, axisX, twist));
        }

    }

    /// <summary>
    /// The sign of a limit is dropped, so -30 and 30 both mean 30 degrees either way.
    /// </summary>
    private static float SwingDegrees(ConfigurableJointMotion motion, SoftJointLimit limit) => motion switch
    {
        ConfigurableJointMotion.Locked => LockedSwingDegrees,
        ConfigurableJointMotion.Free => FreeSwingDegrees,
        _ => Math.Clamp(MathF.Abs(limit.Limit), LockedSwingDegrees, FreeSwingDegrees),
    };

    /// <summary>The body's wanted rotation relative to the connected body: S · L · T⁻¹ · L⁻¹.</summary>
    private Quaternion DriveTarget()
    {
        BuildFrame();
        // Solves the formula in the class remarks for the relative rotation. An identity target
        // leaves RestRelative; 30 degrees about joint x gives RestRelative times -30 degrees about
        // the axis, since the target is conjugated. Conjugation equals inversion only because both
        // quaternions are kept at unit length.
        return Quaternion.Normalize(RestRelative * _frame * Quaternion.Conjugate(_targetRotation) * Quaternion.Conjugate(_frame));
    }

    /// <summary>
    /// Builds an orthonormal frame that keeps the direction of Axis and bends the secondary axis to
    /// fit: its component along x is subtracted, so x = (1, 0, 0) with a secondary axis of (1, 1,
    /// 0) gives y = (0, 1, 0). A zero axis falls back to unit X.
    /// </summary>
    private void BuildFrame()
    {
        var x = Vec3.SafeNormalize(Axis);
        if (x == Vector3.Zero)
        {
            x = Vector3.UnitX;
        }

        var y = _secondaryAxis - x * Vector3.Dot(_secondaryAxis, x);
        // The secondary axis is nearly parallel to x, so a helper replaces it: unit Z when x lies
        // close to the Y axis, unit Y otherwise. The two cross products leave the helper's part
        // perpendicular to x; for x = unit Y the result is unit Z.
        if (y.LengthSquared() < 1e-10f)
        {
            y = Vector3.Cross(MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ, x);
            y = Vector3.Cross(x, y);
        }

        y = Vector3.Normalize(y);
        var z = Vector3.Cross(x, y);
        // The axes are the rows of the matrix because System.Numerics multiplies row vectors, so
        // _frame turns unit X into x, unit Y into y and unit Z into z.
        var basis = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        _frame = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    private void SetMotion(ref ConfigurableJointMotion field, ConfigurableJointMotion value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        Rebuild();
    }

    private void SetLimit(ref SoftJointLimit field, SoftJointLimit value)
    {
        if (!float.IsFinite(value.Limit))
        {
            Log.Warning($"ConfigurableJoint on '{Name}': non-finite limit ignored.");
            return;
        }

        field = value;
        Rebuild();
    }
}
