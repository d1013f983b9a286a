using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zoo.Engine.Physics;

/// <summary>
/// Base of the joints. A joint sits on an object with a <see cref="Rigidbody"/> and links it to
/// <see cref="ConnectedBody"/> (or to a fixed point in the world when that is null). The pose at the moment the
/// joint is first built is its rest pose: limits and targets are measured from it. Joined bodies do not
/// collide with each other unless <see cref="EnableCollision"/> is set.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _connectedAnchor;
    private Vector3 _axis = Vector3.UnitX;
    private bool _autoConfigure = true;
    private float _breakForce = float.PositiveInfinity;
    private float _breakTorque = float.PositiveInfinity;
    private bool _enableCollision;
    private bool _hasRest;
    private Rigidbody? _ignoredWith;

    internal PhysicsWorld? World;
    internal bool Registered;
    internal bool IsBuilt;

    /// <summary>Switched off with its bodies: its constraints stay in the solver, asleep with them, to act again when all come back.</summary>
    internal bool Kept;
    internal readonly List<Constraint> Parts = new();
    internal Rigidbody? BuiltOwn;
    internal Rigidbody? BuiltConnected;
    private Vector3 _linearSum;
    private Vector3 _angularSum;

    /// <summary>Rotation of the body relative to the connected body (or the world) in the rest pose.</summary>
    protected Quaternion RestRelative { get; private set; } = Quaternion.Identity;

    /// <summary>The body this joint moves (on the joint's own object).</summary>
    public Rigidbody? Rigidbody => GetComponent<Rigidbody>();

    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (_connectedBody == value)
            {
                return;
            }

            _connectedBody = value;
            _hasRest = false;
            Rebuild();
        }
    }

    /// <summary>Joint point in the object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            if (!Vec3.IsFinite(value))
            {
                Log.Warning($"{GetType().Name} on '{Name}': non-finite anchor ignored.");
                return;
            }

            _anchor = value;
            if (!IsBuilt || !MoveAnchor())
            {
                Rebuild();
            }
        }
    }

    /// <summary>
    /// Joint point in the connected body's local space (world space without one). Filled in at creation while
    /// <see cref="AutoConfigureConnectedAnchor"/> is set; setting it pulls the body's anchor there.
    /// </summary>
    public Vector3 ConnectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            if (!Vec3.IsFinite(value))
            {
                Log.Warning($"{GetType().Name} on '{Name}': non-finite connected anchor ignored.");
                return;
            }

            _connectedAnchor = value;
            if ((IsBuilt || Kept) && !MoveConnectedAnchor())
            {
                Rebuild();
            }
        }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigure;
        set => _autoConfigure = value;
    }

    /// <summary>Main axis in the object's local space (hinge axis; twist axis of a configurable joint).</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            if (!Vec3.IsFinite(value) || value.LengthSquared() < 1e-12f)
            {
                Log.Warning($"{GetType().Name} on '{Name}': invalid axis {value} ignored.");
                return;
            }

            _axis = value;
            Rebuild();
        }
    }

    /// <summary>The joint breaks when its force exceeds this (N; infinity = never).</summary>
    public float BreakForce
    {
        get => _breakForce;
        set => _breakForce = value >= 0f ? value : float.PositiveInfinity;
    }

    /// <summary>The joint breaks when its torque exceeds this (N m; infinity = never).</summary>
    public float BreakTorque
    {
        get => _breakTorque;
        set => _breakTorque = value >= 0f ? value : float.PositiveInfinity;
    }

    /// <summary>Let the two joined bodies collide with each other (off by default).</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            if (_enableCollision == value)
            {
                return;
            }

            _enableCollision = value;
            Rebuild();
        }
    }

    /// <summary>Force the joint applied in the last physics step (N), world space.</summary>
    public Vector3 CurrentForce { get; private set; }

    /// <summary>Torque the joint applied in the last physics step (N m), world space.</summary>
    public Vector3 CurrentTorque { get; private set; }

    public bool IsBroken { get; private set; }

    /// <summary>True while the joint acts in the world.</summary>
    public bool IsActive => IsBuilt;

    protected internal override void OnEnable() => PhysicsWorld.Of(Host).RegisterJoint(this);

    protected internal override void OnDisable() => World?.UnregisterJoint(this, park: true);

    protected internal override void OnDestroy() => World?.UnregisterJoint(this, park: false);

    internal bool References(Rigidbody rb) =>
        rb == BuiltOwn || rb == BuiltConnected || rb == _connectedBody || rb.SceneObject == SceneObject;

    /// <summary>Rebuilds the joint from its rest pose at the start of the next physics step.</summary>
    protected void Rebuild()
    {
        if (IsBuilt || Kept)
        {
            Unbuild(requeue: true);
        }
        else
        {
            World?.QueueJoint(this);
        }
    }

    internal void TryBuild()
    {
        var world = World!;
        var own = Rigidbody;
        if (own?.Body == null)
        {
            return;
        }

        var connected = _connectedBody;
        if (connected != null && (connected.IsDestroyed || connected.Body == null))
        {
            if (!connected.IsDestroyed)
            {
                return;
            }

            connected = null;
        }

        if (connected == own)
        {
            Log.Error($"{GetType().Name} on '{Name}' is connected to its own body; it does nothing.");
            return;
        }

        var b2 = own.Body;
        var b1 = connected?.Body ?? world.Native.NullBody;
        if (!_hasRest)
        {
            _hasRest = true;
            RestRelative = Quaternion.Normalize(Quaternion.Conjugate(b1.Orientation) * (Quaternion)b2.Orientation);
            if (_autoConfigure)
            {
                var anchorWorld = Transform.TransformPoint(_anchor);
                _connectedAnchor = connected != null ? connected.Transform.InverseTransformPoint(anchorWorld) : anchorWorld;
            }
        }

        try
        {
            Build(world.Native, b1, b2);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name} on '{Name}' could not be built");
            RemoveParts(world.Native);
            return;
        }

        BuiltOwn = own;
        BuiltConnected = connected;
        IsBuilt = true;
        if (!_enableCollision && connected != null)
        {
            world.AddBodyPairIgnore(own, connected);
            _ignoredWith = connected;
        }

        b2.SetActivationState(true);
        if (b1 != world.Native.NullBody)
        {
            b1.SetActivationState(true);
        }
    }

    internal void Unbuild(bool requeue)
    {
        var world = World;
        if (world != null)
        {
            RemoveParts(world.Native);
            if (_ignoredWith != null && BuiltOwn != null)
            {
                world.RemoveBodyPairIgnore(BuiltOwn, _ignoredWith);
            }
        }

        _ignoredWith = null;
        OnUnbuilt();
        IsBuilt = false;
        Kept = false;
        BuiltOwn = null;
        BuiltConnected = null;
        CurrentForce = CurrentTorque = Vector3.Zero;
        if (requeue)
        {
            world?.QueueJoint(this);
        }
    }

    /// <summary>Leaves the built constraints in the solver while the joint is off (see <see cref="Kept"/>).</summary>
    internal void Keep()
    {
        IsBuilt = false;
        Kept = true;
        CurrentForce = CurrentTorque = Vector3.Zero;
        _linearSum = _angularSum = Vector3.Zero;
    }

    /// <summary>
    /// Whether the kept constraints still join the bodies they were built between (neither was destroyed nor
    /// made again, the connected body not swapped).
    /// </summary>
    internal bool KeptPartsFit(JBody own, JBody connected)
    {
        if (Parts.Count == 0)
        {
            return false;
        }

        foreach (var c in Parts)
        {
            if (!c.IsValid || c.Body2 != own || c.Body1 != connected)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A kept joint acts again with the constraints it had.</summary>
    internal void Restore()
    {
        Kept = false;
        IsBuilt = true;
        RefreshDrives();
        BuiltOwn?.Body?.SetActivationState(true);
        BuiltConnected?.Body?.SetActivationState(true);
    }

    /// <summary>Adds up the impulses of one solver substep.</summary>
    internal void AfterSubstep()
    {
        Measure(out var linear, out var angular);
        _linearSum += linear;
        _angularSum += angular;
    }

    /// <summary>
    /// Joints that can break sum their impulses over every substep (a sudden pull is seen whole); the others
    /// read the last substep's impulse once per step, which is exact for steady loads and much cheaper.
    /// </summary>
    internal bool MeasuresEverySubstep => float.IsFinite(_breakForce) || float.IsFinite(_breakTorque);

    /// <summary>Turns the step's impulses into force and torque, breaks the joint when they are too high, projects.</summary>
    internal void AfterStep(float stepDt, int substeps)
    {
        if (!MeasuresEverySubstep)
        {
            Measure(out var linear, out var angular);
            _linearSum = linear * substeps;
            _angularSum = angular * substeps;
        }

        CurrentForce = _linearSum / stepDt;
        CurrentTorque = _angularSum / stepDt;
        _linearSum = _angularSum = Vector3.Zero;
        if (CurrentForce.Length() > _breakForce || CurrentTorque.Length() > _breakTorque)
        {
            IsBroken = true;
            Unbuild(requeue: false);
            World?.QueueJointBreak(this);
            return;
        }

        Project();
    }

    internal virtual void RefreshDrives()
    {
    }

    /// <summary>Adds the constraints between <paramref name="b1"/> (connected body or the world) and <paramref name="b2"/> (own body).</summary>
    private protected abstract void Build(World world, JBody b1, JBody b2);

    /// <summary>Impulses the joint's constraints applied in the last substep (linear kg m/s, angular kg m²/s).</summary>
    private protected abstract void Measure(out Vector3 linear, out Vector3 angular);

    private protected virtual void Project()
    {
    }

    private protected virtual void OnUnbuilt()
    {
    }

    /// <summary>Moves the connected anchor of a built joint in place; false when the joint must be rebuilt.</summary>
    private protected virtual bool MoveConnectedAnchor() => false;

    /// <summary>Moves the own anchor of a built joint in place; false when the joint must be rebuilt.</summary>
    private protected virtual bool MoveAnchor() => false;

    private protected T Add<T>(World world, JBody b1, JBody b2) where T : Constraint, new()
    {
        var c = world.CreateConstraint<T>(b1, b2);
        Parts.Add(c);
        return c;
    }

    /// <summary>The anchor in world space, from the body's current pose.</summary>
    private protected Vector3 AnchorWorld() => Transform.TransformPoint(_anchor);

    /// <summary>The connected anchor in world space, from the connected body's current pose.</summary>
    private protected Vector3 ConnectedAnchorWorld() =>
        BuiltConnected != null ? BuiltConnected.Transform.TransformPoint(_connectedAnchor)
        : _connectedBody != null && !_connectedBody.IsDestroyed ? _connectedBody.Transform.TransformPoint(_connectedAnchor)
        : _connectedAnchor;

    /// <summary>A direction in the own object's local space turned into the world as it stands in the rest pose.</summary>
    private protected Vector3 RestWorldDirection(JBody b1, Vector3 local) =>
        Vector3.Normalize(Vector3.Transform(Vector3.Transform(local, RestRelative), (Quaternion)b1.Orientation));

    /// <summary>Runs <paramref name="init"/> while body 2 stands in its rest orientation (so limits count from the rest pose).</summary>
    private protected void InRestPose(JBody b1, JBody b2, Action init)
    {
        ref var data = ref b2.Data;
        var saved = data.Orientation;
        data.Orientation = Quaternion.Normalize((Quaternion)b1.Data.Orientation * RestRelative);
        try
        {
            init();
        }
        finally
        {
            b2.Data.Orientation = saved;
        }
    }

    /// <summary>Softness and bias of the solver that make a spring of <paramref name="spring"/> and <paramref name="damper"/>.</summary>
    private protected static (float Softness, float Bias) SpringToSolver(float spring, float damper, float stepDt, int substeps)
    {
        var h = stepDt / Math.Max(1, substeps);
        var denominator = MathF.Max(damper, 0f) + h * MathF.Max(spring, 0f);
        if (denominator <= 1e-12f)
        {
            return (1e6f, 0f);
        }

        return (1f / denominator, stepDt * MathF.Max(spring, 0f) / denominator);
    }

    private void RemoveParts(World world)
    {
        foreach (var c in Parts)
        {
            if (c.IsValid && !world.IsDisposed)
            {
                world.Remove(c);
            }
        }

        Parts.Clear();
    }
}
