using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zoo.Engine.Physics;

/// <summary>
/// Puts its object under physics: after each physics step the body drives its transform; moving the transform
/// from game code teleports the body before the next step. Colliders on the object and its children (down to
/// the next rigid body) make up its shape.
/// </summary>
/// <remarks>
/// Drag is given per second, as the game's numbers assume: each step multiplies the velocity by
/// 1 − min(1, drag × step), so a drag of 1 loses about 1/60 of the speed per 1/60 s step.
/// Forces and impulses are collected and applied at the start of the next physics step.
/// Non-finite positions, rotations, velocities and forces are rejected with a warning naming the object.
/// </remarks>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _detectCollisions = true;
    private bool _continuous;
    private RigidbodyConstraints _constraints;
    private float _sleepThreshold = 0.005f;
    private float _maxAngularVelocity = 50f;
    private int _collisionGroup;
    private int _contactClass;
    private int _skipsContactsWith;
    private bool _autoCom = true;
    private bool _autoInertia = true;
    private Vector3 _userCom;
    private Vector3 _userInertia = Vector3.One;
    private Quaternion _userInertiaRotation = Quaternion.Identity;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private long _lastWarningFrame = long.MinValue;

    /// <summary>Fastest turning (rad/s) that still counts as resting, however thin the body.</summary>
    private const float MaxSleepTurnRate = 1f;

    internal JBody? Body;

    /// <summary>The solver body kept out of the world while this component is switched off, to come back at its enable.</summary>
    internal JBody? ParkedBody;
    internal PhysicsWorld? World;
    internal readonly List<Collider> Colliders = new();
    internal bool Registered;
    internal bool Pending;
    internal bool MassDirty;
    internal long WrittenStamp;
    internal int WriteStep = -1;
    internal int Depth;
    internal Vector3 Com;
    internal Inertia InertiaLocal = Inertia.Diagonal(new Vector3(1f / 6f));
    internal Vector3 PendingDv;
    internal Vector3 PendingDw;
    internal bool HasMovePosition;
    internal bool HasMoveRotation;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;
    internal bool MovedThisStep;
    internal JVector SafePosition;
    internal JQuaternion SafeOrientation = JQuaternion.Identity;

    /// <summary>The body's velocities as the step numbered <see cref="StepStartStep"/> began, before any contact acted.</summary>
    internal JVector StepStartVelocity;
    internal JVector StepStartAngularVelocity;
    internal int StepStartStep = -1;
    internal bool SettingsDirty = true;
    internal int SleepRequestStep = -1;

    /// <summary>Mass in kg (positive).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Reject("mass", value);
                return;
            }

            _mass = value;
            MarkMassDirty();
        }
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Reject("drag", value);
                return;
            }

            _drag = value;
            SettingsDirty = true;
        }
    }

    /// <summary>Angular drag per second (default 0.05).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Reject("angular drag", value);
                return;
            }

            _angularDrag = value;
            SettingsDirty = true;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null)
            {
                Body.AffectedByGravity = value;
                if (value && !_isKinematic)
                {
                    Body.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>
    /// A kinematic body is moved only by game code (<see cref="MovePosition"/> pushes what it meets) and ignores
    /// forces. Turning kinematic ends its contacts with static and kinematic colliders (with exits); a sleeping
    /// body stays asleep. Turning dynamic wakes it.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            var asleep = IsSleeping;
            _isKinematic = value;
            HasMovePosition = HasMoveRotation = false;
            if (Body != null)
            {
                World!.ChangeMotionType(this, asleep);
            }
        }
    }

    /// <summary>When false the body's colliders touch nothing and raise no contact or trigger events (queries still see them).</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value)
            {
                return;
            }

            _detectCollisions = value;
            World?.OnFilterChanged();
            if (value)
            {
                Body?.SetActivationState(true);
            }
        }
    }

    /// <summary>Continuous collision detection for fast, small bodies (projectiles).</summary>
    public bool UseContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body != null)
            {
                using var change = World!.Gate.Write();
                Body.EnableCcd = value;
            }
        }
    }

    /// <summary>World axes the body may not move along or turn about (the player's capsule freezes X and Z rotation).</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body != null && !_isKinematic)
            {
                using var change = World!.Gate.Write();
                Body.AllowedMotion = AllowedAxes(value);
            }
        }
    }

    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>
    /// Mass-normalised kinetic energy below which the body may fall asleep (default 0.005). The solver uses the
    /// matching speed, √(2 × threshold), for both linear (m/s) and angular (rad/s) motion.
    /// </summary>
    public float SleepThreshold
    {
        get => _sleepThreshold;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Reject("sleep threshold", value);
                return;
            }

            _sleepThreshold = value;
            SettingsDirty = true;
        }
    }

    /// <summary>Largest angular speed in rad/s (default 50).</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Reject("maximum angular velocity", value);
                return;
            }

            _maxAngularVelocity = value;
        }
    }

    /// <summary>Bodies that share a non-zero group never collide with each other (a ragdoll's bones).</summary>
    public int CollisionGroup
    {
        get => _collisionGroup;
        set
        {
            if (_collisionGroup == value)
            {
                return;
            }

            _collisionGroup = value;
            World?.OnFilterChanged();
        }
    }

    /// <summary>The kinds this body is of, as bits the game names, for <see cref="SkipsContactsWith"/>.</summary>
    public int ContactClass
    {
        get => _contactClass;
        set
        {
            if (_contactClass == value)
            {
                return;
            }

            _contactClass = value;
            World?.OnFilterChanged();
        }
    }

    /// <summary>
    /// The kinds of body this one never touches: a pair makes no contact when either body skips a kind the other is
    /// of (two animated characters' ragdolls pass through each other, for one).
    /// </summary>
    public int SkipsContactsWith
    {
        get => _skipsContactsWith;
        set
        {
            if (_skipsContactsWith == value)
            {
                return;
            }

            _skipsContactsWith = value;
            World?.OnFilterChanged();
        }
    }

    /// <summary>Centre of mass in the object's local frame (rotation only, scale already applied); set it to fix it.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            FlushMass();
            return _autoCom ? Com : _userCom;
        }
        set
        {
            if (!Vec3.IsFinite(value))
            {
                Reject("centre of mass", value);
                return;
            }

            _userCom = value;
            _autoCom = false;
            MarkMassDirty();
        }
    }

    public Vector3 WorldCenterOfMass
    {
        get
        {
            FlushMass();
            return Body != null ? Body.Position : Transform.TransformPoint(CenterOfMass);
        }
    }

    /// <summary>True while the centre of mass follows the colliders; false once it was set.</summary>
    public bool AutomaticCenterOfMass
    {
        get => _autoCom;
        set
        {
            _autoCom = value;
            MarkMassDirty();
        }
    }

    /// <summary>Principal moments of inertia (kg m²) about the centre of mass, along <see cref="InertiaTensorRotation"/>.</summary>
    public Vector3 InertiaTensor
    {
        get
        {
            FlushMass();
            if (!_autoInertia)
            {
                return _userInertia;
            }

            InertiaLocal.ToPrincipal(out var d, out _);
            return d;
        }
        set
        {
            if (!Vec3.IsFinite(value) || value.X <= 0 || value.Y <= 0 || value.Z <= 0)
            {
                Reject("inertia tensor", value);
                return;
            }

            if (_autoInertia)
            {
                _userInertiaRotation = InertiaTensorRotation;
            }

            _userInertia = value;
            _autoInertia = false;
            MarkMassDirty();
        }
    }

    public Quaternion InertiaTensorRotation
    {
        get
        {
            FlushMass();
            if (!_autoInertia)
            {
                return _userInertiaRotation;
            }

            InertiaLocal.ToPrincipal(out _, out var r);
            return r;
        }
        set
        {
            if (!Quat.IsFinite(value) || value.LengthSquared() < 1e-12f)
            {
                Reject("inertia rotation", value);
                return;
            }

            if (_autoInertia)
            {
                _userInertia = InertiaTensor;
            }

            _userInertiaRotation = Quaternion.Normalize(value);
            _autoInertia = false;
            MarkMassDirty();
        }
    }

    public bool AutomaticInertiaTensor
    {
        get => _autoInertia;
        set
        {
            _autoInertia = value;
            MarkMassDirty();
        }
    }

    public void ResetCenterOfMass() => AutomaticCenterOfMass = true;

    public void ResetInertiaTensor() => AutomaticInertiaTensor = true;

    /// <summary>World position of the object (not of the centre of mass). Setting it teleports body and transform.</summary>
    public Vector3 Position
    {
        get
        {
            if (Body == null)
            {
                return Transform.Position;
            }

            var rot = (Quaternion)Body.Orientation;
            return (Vector3)Body.Position - Vector3.Transform(Com, rot);
        }
        set
        {
            if (!Vec3.IsFinite(value))
            {
                Reject("position", value);
                return;
            }

            Transform.Position = value;
            World?.TeleportFromTransform(this);
        }
    }

    public Quaternion Rotation
    {
        get => Body != null ? Body.Orientation : Transform.Rotation;
        set
        {
            if (!Quat.IsFinite(value) || value.LengthSquared() < 1e-12f)
            {
                Reject("rotation", value);
                return;
            }

            Transform.Rotation = value;
            World?.TeleportFromTransform(this);
        }
    }

    /// <summary>Linear velocity of the centre of mass in m/s (zero while asleep).</summary>
    public Vector3 Velocity
    {
        get
        {
            if (Body == null)
            {
                return _velocity;
            }

            if (_isKinematic)
            {
                return Body.Velocity;
            }

            return Body.IsActive ? Body.Velocity : Vector3.Zero;
        }
        set
        {
            if (!Vec3.IsFinite(value))
            {
                Reject("velocity", value);
                return;
            }

            _velocity = value;
            SleepRequestStep = -1;
            if (Body != null && !_isKinematic)
            {
                Body.Velocity = Mask(value, linear: true);
            }
        }
    }

    /// <summary>Angular velocity in rad/s, world axes (zero while asleep).</summary>
    public Vector3 AngularVelocity
    {
        get
        {
            if (Body == null)
            {
                return _angularVelocity;
            }

            if (_isKinematic)
            {
                return Body.AngularVelocity;
            }

            return Body.IsActive ? Body.AngularVelocity : Vector3.Zero;
        }
        set
        {
            if (!Vec3.IsFinite(value))
            {
                Reject("angular velocity", value);
                return;
            }

            _angularVelocity = value;
            SleepRequestStep = -1;
            if (Body != null && !_isKinematic)
            {
                Body.AngularVelocity = Mask(value, linear: false);
            }
        }
    }

    /// <summary>Velocity of a world point that moves with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>True while the body sleeps (also right after <see cref="Sleep"/>, before the next step honours it).</summary>
    public bool IsSleeping => Body != null && (!Body.IsActive || (SleepRequestStep >= 0 && SleepRequestStep == World?.StepCount));

    /// <summary>Puts the body (and whatever rests on it) to sleep at once, with zero velocity.</summary>
    public void Sleep()
    {
        _velocity = _angularVelocity = Vector3.Zero;
        PendingDv = PendingDw = Vector3.Zero;
        World?.FlushIfMainThread();
        if (Body == null)
        {
            return;
        }

        SleepRequestStep = World?.StepCount ?? -1;
        World?.ForceSleep(this);
    }

    public void WakeUp()
    {
        SleepRequestStep = -1;
        Body?.SetActivationState(true);
    }

    /// <summary>The world the body lives in (created on first use).</summary>
    public PhysicsWorld PhysicsWorld => World ?? PhysicsWorld.Of(Host);

    /// <summary>The colliders that make up the body now.</summary>
    public IReadOnlyList<Collider> AttachedColliders
    {
        get
        {
            World?.FlushIfMainThread();
            return Colliders;
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Vec3.IsFinite(force))
        {
            Reject("force", force);
            return;
        }

        if (_isKinematic)
        {
            return;
        }

        PendingDv += LinearChange(force, mode);
        WakeUp();
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Vec3.IsFinite(torque))
        {
            Reject("torque", torque);
            return;
        }

        if (_isKinematic)
        {
            return;
        }

        PendingDw += AngularChange(torque, mode);
        WakeUp();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Vec3.IsFinite(force) || !Vec3.IsFinite(position))
        {
            Reject("force", Vec3.IsFinite(force) ? position : force);
            return;
        }

        if (_isKinematic)
        {
            return;
        }

        PendingDv += LinearChange(force, mode);
        PendingDw += AngularChange(Vector3.Cross(position - WorldCenterOfMass, force), mode);
        WakeUp();
    }

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/> (moved down by <paramref name="upwardsModifier"/>),
    /// fading linearly to nothing at <paramref name="explosionRadius"/> (0 = no fading); applied at the centre of mass.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !Vec3.IsFinite(explosionPosition) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier))
        {
            Reject("explosion", explosionForce);
            return;
        }

        var centre = WorldCenterOfMass;
        var distance = Vector3.Distance(centre, explosionPosition);
        if (explosionRadius > 0f && distance > explosionRadius)
        {
            return;
        }

        var origin = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = centre - origin;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        var scale = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        AddForce(dir * (explosionForce * scale), mode);
    }

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> during the next physics step, by velocity, so it
    /// pushes dynamic bodies on its way. For a dynamic body this teleports.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!Vec3.IsFinite(position))
        {
            Reject("position", position);
            return;
        }

        if (!_isKinematic || Body == null)
        {
            Position = position;
            return;
        }

        MoveTargetPosition = position;
        HasMovePosition = true;
        WakeUp();
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> during the next physics step; teleports a dynamic one.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!Quat.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f)
        {
            Reject("rotation", rotation);
            return;
        }

        if (!_isKinematic || Body == null)
        {
            Rotation = rotation;
            return;
        }

        MoveTargetRotation = Quaternion.Normalize(rotation);
        HasMoveRotation = true;
        WakeUp();
    }

    /// <summary>Snapshot of what an activity controller saves before it puts a body to sleep.</summary>
    public RigidbodyState CaptureState() => RigidbodyState.Capture(this);

    public void RestoreState(in RigidbodyState state) => state.Restore(this);

    protected internal override void OnEnable() => PhysicsWorld.Of(Host).RegisterBody(this);

    protected internal override void OnDisable() => World?.UnregisterBody(this, park: true);

    protected internal override void OnDestroy() => World?.UnregisterBody(this, park: false);

    internal void ApplySettings(float dt)
    {
        SettingsDirty = false;
        if (Body == null)
        {
            return;
        }

        Body.Damping = (MathF.Min(1f, _drag * dt), MathF.Min(1f, _angularDrag * dt));

        // The threshold is kinetic energy per kilogram: e = v²/2 for moving, e = ω·I·ω / 2m for turning.
        var speed = MathF.Sqrt(2f * _sleepThreshold);
        InertiaLocal.ToPrincipal(out var moments, out _);
        var smallest = MathF.Min(moments.X, MathF.Min(moments.Y, moments.Z));
        var turn = smallest > 1e-9f ? MathF.Sqrt(2f * _sleepThreshold * _mass / smallest) : speed;
        Body.DeactivationThreshold = (MathF.Min(turn, MaxSleepTurnRate), speed);
    }

    internal void ConfigureNewBody(JBody body)
    {
        Body = body;
        body.Tag = this;
        body.AffectedByGravity = _useGravity;
        body.EnableCcd = _continuous;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AllowedMotion = AllowedMotion;
        body.Friction = 0f;
        body.Restitution = 0f;
        if (!_isKinematic)
        {
            body.Velocity = Mask(_velocity, linear: true);
            body.AngularVelocity = Mask(_angularVelocity, linear: false);
        }

        SettingsDirty = true;
    }

    internal void ReleaseBody()
    {
        if (Body != null)
        {
            if (!_isKinematic)
            {
                _velocity = Body.IsActive ? Body.Velocity : Vector3.Zero;
                _angularVelocity = Body.IsActive ? Body.AngularVelocity : Vector3.Zero;
            }

            Body.Tag = null;
        }

        Body = null;
    }

    /// <summary>The solver's axes for the body's current motion type (a kinematic body is never locked).</summary>
    internal MotionAxes AllowedMotion => _isKinematic ? MotionAxes.All : AllowedAxes(_constraints);

    internal bool AutoCom => _autoCom;

    internal Vector3 UserCom => _userCom;

    internal bool AutoInertia => _autoInertia;

    internal Inertia UserInertiaMatrix => Inertia.FromPrincipal(_userInertia, _userInertiaRotation);

    /// <summary>Zeroes the velocity components along frozen axes (world frame).</summary>
    internal Vector3 Mask(Vector3 v, bool linear)
    {
        if (_constraints == RigidbodyConstraints.None)
        {
            return v;
        }

        var x = linear ? RigidbodyConstraints.FreezePositionX : RigidbodyConstraints.FreezeRotationX;
        var y = linear ? RigidbodyConstraints.FreezePositionY : RigidbodyConstraints.FreezeRotationY;
        var z = linear ? RigidbodyConstraints.FreezePositionZ : RigidbodyConstraints.FreezeRotationZ;
        return new Vector3(
            (_constraints & x) != 0 ? 0f : v.X,
            (_constraints & y) != 0 ? 0f : v.Y,
            (_constraints & z) != 0 ? 0f : v.Z);
    }

    internal Vector3 InverseInertiaWorldTimes(Vector3 torque)
    {
        FlushMass();
        var rot = Body != null ? (Quaternion)Body.Orientation : Transform.Rotation;
        var local = Vector3.Transform(torque, Quaternion.Conjugate(rot));
        InertiaLocal.ToPrincipal(out var d, out var r);
        var inPrincipal = Vector3.Transform(local, Quaternion.Conjugate(r));
        inPrincipal = new Vector3(
            d.X > 1e-12f ? inPrincipal.X / d.X : 0f,
            d.Y > 1e-12f ? inPrincipal.Y / d.Y : 0f,
            d.Z > 1e-12f ? inPrincipal.Z / d.Z : 0f);
        return Vector3.Transform(Vector3.Transform(inPrincipal, r), rot);
    }

    /// <summary>Logs a rejected input at most once a second per body.</summary>
    internal void Reject(string what, object value)
    {
        var frame = Host.Time.FrameCount;
        if (frame - _lastWarningFrame < 60 && _lastWarningFrame != long.MinValue)
        {
            return;
        }

        _lastWarningFrame = frame;
        Log.Warning($"Rigidbody on '{SceneObject.Name}': invalid {what} {value} rejected; the body keeps its last valid state.");
    }

    private Vector3 LinearChange(Vector3 force, ForceMode mode) => mode switch
    {
        ForceMode.Force => force / _mass * Host.Time.FixedDeltaTime,
        ForceMode.Acceleration => force * Host.Time.FixedDeltaTime,
        ForceMode.Impulse => force / _mass,
        _ => force,
    };

    private Vector3 AngularChange(Vector3 torque, ForceMode mode) => mode switch
    {
        ForceMode.Force => InverseInertiaWorldTimes(torque) * Host.Time.FixedDeltaTime,
        ForceMode.Acceleration => torque * Host.Time.FixedDeltaTime,
        ForceMode.Impulse => InverseInertiaWorldTimes(torque),
        _ => torque,
    };

    private void MarkMassDirty()
    {
        MassDirty = true;
        World?.MarkDirty();
    }

    private void FlushMass()
    {
        if (MassDirty)
        {
            World?.FlushIfMainThread();
        }
    }

    private static MotionAxes AllowedAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
