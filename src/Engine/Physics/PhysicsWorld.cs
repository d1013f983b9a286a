using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zoo.Engine.Physics;

/// <summary>
/// The physics world of one <see cref="GameHost"/>: created on first use (<see cref="Of"/>), registered as an
/// engine service, stepped once per physics step in <see cref="FramePhase.PhysicsSimulate"/>. Owns the layer
/// collision matrix, the ignored collider pairs and the queries (<c>Raycast</c>, <c>SphereCast</c>,
/// <c>OverlapSphere</c>...).
/// </summary>
/// <remarks>
/// A step: new bodies, colliders and joints enter the world; transforms moved by game code teleport their
/// bodies; forces and kinematic moves are applied; the solver runs; bodies write their transforms; joints
/// break; then trigger and contact callbacks run. Callbacks may move, deactivate or destroy objects: whatever
/// they switch off leaves the world at once, and the other side of its contacts hears an exit.
/// <para>
/// Threads: the world is stepped and changed on the main thread. Queries (casts, overlaps, closest points,
/// collider bounds) may run on any number of threads at once, also while the main thread waits on them or
/// queries too. The world's own changes wait for running queries and hold new ones back until done: the step,
/// pushing pending colliders, bodies and mass into the solver (a main-thread query does this first), teleports
/// (<see cref="Rigidbody.Position"/>, moved transforms), switching kinematic, sleep, and removing bodies or
/// colliders. A query on another thread during a step therefore waits for the step to end. Contact and
/// trigger callbacks run on the main thread after the step.
/// </para>
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Smallest extent a scaled collider is given (a zero scale would otherwise make an empty shape).</summary>
    internal const float MinimumExtent = 1e-3f;

    /// <summary>All 32 layers.</summary>
    public const int AllLayers = ~0;

    private readonly World _world;
    private readonly int _mainThread;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly Dictionary<int, Collider> _collidersById = new();
    private readonly List<Joint> _joints = new();
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Joint> _pendingJoints = new();
    private readonly Dictionary<ulong, ColliderShape> _shapesById = new();
    private readonly HashSet<long> _ignoredColliderPairs = new();
    private readonly Dictionary<long, int> _ignoredBodyPairs = new();
    private readonly CollisionFilter _filter;
    private readonly QueryGate _gate = new();
    private readonly IDisposable _hook;
    private bool _dirty;
    private bool _filterDirty;
    private bool _orderDirty;
    private bool _disposed;
    private bool _stepping;
    private int _substeps = 4;
    private bool _multiThreaded = true;

    private PhysicsWorld(GameHost host)
    {
        Host = host;
        _mainThread = Environment.CurrentManagedThreadId;
        _world = new World();
        _world.SubstepCount = _substeps;
        _world.SolverIterations = (6, 4);
        _world.SolveMode = SolveMode.Deterministic;
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        _filter = new CollisionFilter(this, _world.NarrowPhaseFilter);
        _world.BroadPhaseFilter = _filter;
        _world.NarrowPhaseFilter = _filter;
        _world.PostSubStep += OnPostSubStep;
        LayerCollision = new LayerCollisionMatrix();
        LayerCollision.Changed += OnFilterChanged;
        host.SetService(this);
        _hook = host.AddHook(FramePhase.PhysicsSimulate, 0, () => Step(host.Time.FixedDeltaTime), "PhysicsWorld.Step");
    }

    /// <summary>The host's physics world, created and registered on first use.</summary>
    public static PhysicsWorld Of(GameHost host) => host.GetService<PhysicsWorld>() ?? new PhysicsWorld(host);

    public GameHost Host { get; }

    /// <summary>Which layers collide (and raise trigger events) with which.</summary>
    public LayerCollisionMatrix LayerCollision { get; }

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set
        {
            if (!Vec3.IsFinite(value))
            {
                Log.Warning("PhysicsWorld: non-finite gravity ignored.");
                return;
            }

            _world.Gravity = value;
        }
    }

    /// <summary>Solver substeps per physics step (1-16, default 4: joints and ragdolls stay tight).</summary>
    public int SubstepCount
    {
        get => _substeps;
        set
        {
            _substeps = Math.Clamp(value, 1, 16);
            _world.SubstepCount = _substeps;
            foreach (var j in _joints)
            {
                j.RefreshDrives();
            }
        }
    }

    /// <summary>Solver and relaxation iterations per substep (default 6 and 4).</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = (Math.Max(1, value.Solver), Math.Max(0, value.Relaxation));
    }

    /// <summary>
    /// Whether steps may use the solver's worker threads (on by default): a step with at least
    /// <see cref="MultiThreadedFromAwakeBodies"/> bodies awake runs on them, a quieter one on the calling thread,
    /// where handing out the work would cost more than it saves. The solver runs in its deterministic mode either
    /// way, and the choice depends only on the simulation, so a scene replays the same way every time.
    /// </summary>
    public bool MultiThreaded
    {
        get => _multiThreaded;
        set
        {
            _multiThreaded = value;
            _world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
        }
    }

    /// <summary>
    /// Awake bodies from which a step runs on the solver's workers (default 256; see <see cref="MultiThreaded"/>).
    /// Measured on a shared machine: the populated zoo (about 120-150 awake) steps faster and steadier on the
    /// calling thread, 530 awake ragdoll and box bodies about twice as fast on the workers.
    /// </summary>
    public int MultiThreadedFromAwakeBodies { get; set; } = 256;

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report trigger colliders (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Bodies at rest fall asleep (default true).</summary>
    public bool AllowSleep
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Physics steps run so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>Seconds of the last physics step (the fixed step).</summary>
    public float LastStepDelta { get; private set; } = 1f / 60f;

    /// <summary>Rigid bodies in the world (static colliders not counted).</summary>
    public int BodyCount => _bodies.Count;

    public int ColliderCount => _colliders.Count;

    /// <summary>Rigid bodies currently awake.</summary>
    public int AwakeBodyCount
    {
        get
        {
            var n = 0;
            foreach (var rb in _bodies)
            {
                if (rb.Body is { IsActive: true })
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Raised after each physics step, after the contact and trigger callbacks.</summary>
    public event Action? Stepped;

    internal World Native => _world;

    internal CollisionFilter Filter => _filter;

    /// <summary>Queries hold it open for reading; changes of the solver world hold it shut.</summary>
    internal QueryGate Gate => _gate;

    /// <summary>Makes <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null || a == b)
        {
            return;
        }

        var key = PairKey(a.InstanceId, b.InstanceId);
        var changed = ignore ? _ignoredColliderPairs.Add(key) : _ignoredColliderPairs.Remove(key);
        if (changed)
        {
            OnFilterChanged();
            if (!ignore)
            {
                WakePair(a, b);
            }
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) =>
        a != null && b != null && _ignoredColliderPairs.Contains(PairKey(a.InstanceId, b.InstanceId));

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => LayerCollision.SetCollision(layerA, layerB, !ignore);

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !LayerCollision.CanCollide(layerA, layerB);

    /// <summary>Pushes every transform moved by game code into the world now (otherwise done before each step).</summary>
    public void SyncTransforms()
    {
        if (!OnMainThread())
        {
            return;
        }

        using var change = _gate.Write();
        Flush();
        SyncFromTransforms();
        Flush();
    }

    /// <summary>
    /// Pushes pending changes (new, removed or resized colliders and bodies, mass) into the world without moving
    /// anything. A query on the main thread does this itself; call it before handing queries to worker threads,
    /// so that every query of the batch sees the same world.
    /// </summary>
    public void PrepareForQueries() => FlushIfMainThread();

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _hook.Dispose();
        _world.Dispose();
    }

    internal static long PairKey(int a, int b) =>
        a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    internal static bool TryNormalize(Vector3 v, out Vector3 unit)
    {
        var len = v.Length();
        if (!float.IsFinite(len) || len < 1e-9f)
        {
            unit = default;
            return false;
        }

        unit = v / len;
        return true;
    }

    internal bool OnMainThread() => Environment.CurrentManagedThreadId == _mainThread;

    internal void MarkDirty() => _dirty = true;

    internal void FlushIfMainThread()
    {
        if (_dirty && !_stepping && OnMainThread())
        {
            Flush();
        }
    }

    internal void OnFilterChanged() => _filterDirty = true;

    internal bool IsColliderPairIgnored(Collider a, Collider b) =>
        _ignoredColliderPairs.Count > 0 && _ignoredColliderPairs.Contains(PairKey(a.InstanceId, b.InstanceId));

    internal bool IsBodyPairIgnored(Rigidbody a, Rigidbody b) =>
        _ignoredBodyPairs.Count > 0 && _ignoredBodyPairs.ContainsKey(PairKey(a.InstanceId, b.InstanceId));

    internal void AddBodyPairIgnore(Rigidbody a, Rigidbody b)
    {
        var key = PairKey(a.InstanceId, b.InstanceId);
        _ignoredBodyPairs[key] = _ignoredBodyPairs.GetValueOrDefault(key) + 1;
        OnFilterChanged();
    }

    internal void RemoveBodyPairIgnore(Rigidbody a, Rigidbody b)
    {
        var key = PairKey(a.InstanceId, b.InstanceId);
        if (!_ignoredBodyPairs.TryGetValue(key, out var n))
        {
            return;
        }

        if (n <= 1)
        {
            _ignoredBodyPairs.Remove(key);
        }
        else
        {
            _ignoredBodyPairs[key] = n - 1;
        }
    }

    internal ColliderShape? ShapeById(ulong id) => _shapesById.GetValueOrDefault(id);

    /// <summary>The nearest enabled rigid body on the collider's object or its parents.</summary>
    internal static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && rb.IsActiveAndEnabled && !rb.IsDestroyed)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    // ----- registration -----

    internal void RegisterBody(Rigidbody rb)
    {
        if (_disposed || rb.Registered)
        {
            return;
        }

        rb.World = this;
        rb.Registered = true;
        rb.Pending = true;
        _pendingBodies.Add(rb);
        _dirty = true;
    }

    /// <summary>
    /// Takes a body out of the world. Switched off (<paramref name="park"/>), it keeps its solver body, its
    /// colliders' shapes and the joints switched off with it, out of the world and asleep, so switching it on again
    /// makes nothing new (a pooled character's ragdoll); destroyed, all of it goes.
    /// </summary>
    internal void UnregisterBody(Rigidbody rb, bool park)
    {
        if (!rb.Registered)
        {
            if (!park)
            {
                ReleaseParked(rb);
            }

            return;
        }

        using var change = _gate.Write();
        rb.Registered = false;
        if (rb.Pending)
        {
            rb.Pending = false;
            _pendingBodies.Remove(rb);
        }

        _bodies.Remove(rb);
        if (rb.Body != null)
        {
            _detaching.Clear();
            _detaching.AddRange(rb.Colliders);
            foreach (var c in _detaching)
            {
                DetachCollider(c, reattach: true, keepSpare: park && !_disposed);
            }

            _detaching.Clear();
            var body = rb.Body;
            rb.ReleaseBody();
            if (park && !_disposed)
            {
                Park(rb, body);
            }
            else
            {
                foreach (var j in _joints)
                {
                    if (j.References(rb))
                    {
                        j.Unbuild(requeue: true);
                    }
                }

                if (!_disposed)
                {
                    _world.Remove(body);
                }
            }
        }

        rb.Colliders.Clear();
        _dirty = true;
    }

    internal void RegisterCollider(Collider c)
    {
        if (_disposed || c.Registered)
        {
            return;
        }

        c.World = this;
        c.Registered = true;
        _colliders.Add(c);
        _collidersById[c.InstanceId] = c;
        QueueCollider(c);
    }

    /// <summary>Takes a collider out of the world; switched off (<paramref name="park"/>), the shape on its body is kept to go back on.</summary>
    internal void UnregisterCollider(Collider c, bool park)
    {
        if (!park)
        {
            c.SpareShape = null;
            c.SpareBody = null;
        }

        if (!c.Registered)
        {
            return;
        }

        using var change = _gate.Write();
        c.Registered = false;
        DetachCollider(c, reattach: false, keepSpare: park && !_disposed);
        if (c.Pending)
        {
            c.Pending = false;
            _pendingColliders.Remove(c);
        }

        _colliders.Remove(c);
        _collidersById.Remove(c.InstanceId);
    }

    internal void RegisterJoint(Joint j)
    {
        if (_disposed || j.Registered)
        {
            return;
        }

        j.World = this;
        j.Registered = true;
        _joints.Add(j);
        if (j.Kept)
        {
            // Acts again with its kept constraints once its bodies are back (at the next flush).
            _parkingChanged = true;
            _dirty = true;
        }
        else
        {
            QueueJoint(j);
        }
    }

    /// <summary>Takes a joint out of the world; switched off (<paramref name="park"/>), a built joint keeps its constraints (see <see cref="Joint.Kept"/>).</summary>
    internal void UnregisterJoint(Joint j, bool park)
    {
        if (!j.Registered)
        {
            if (!park && j.Kept)
            {
                j.Unbuild(requeue: false);
            }

            return;
        }

        j.Registered = false;
        if (park && j.IsBuilt && !_disposed)
        {
            j.Keep();
            _keptJoints.Add(j);
            _parkingChanged = true;
            _dirty = true;
        }
        else
        {
            j.Unbuild(requeue: false);
        }

        _joints.Remove(j);
        _pendingJoints.Remove(j);
    }

    internal void QueueJoint(Joint j)
    {
        if (j.Registered && !_pendingJoints.Contains(j))
        {
            _pendingJoints.Add(j);
        }
    }

    internal void OnColliderGeometryChanged(Collider c)
    {
        c.SpareShape = null;
        c.SpareBody = null;
        if (c.Registered)
        {
            c.ErrorLogged = false;
            QueueCollider(c);
        }
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }

        if (c.Owner != null)
        {
            c.Owner.MassDirty = true;
            _dirty = true;
        }

        OnFilterChanged();
        if (c.Shape != null)
        {
            WakeAround(c);
        }
    }

    internal void TeleportFromTransform(Rigidbody rb)
    {
        if (rb.Body == null || _disposed)
        {
            return;
        }

        using var change = _gate.Write();
        var t = rb.Transform;
        var rot = t.Rotation;
        rb.Body.Orientation = rot;
        rb.Body.Position = t.Position + Vector3.Transform(rb.Com, rot);
        rb.WrittenStamp = t.ChangeStamp;
        rb.HasMovePosition = rb.HasMoveRotation = false;
    }

    /// <summary>
    /// Applies <see cref="Rigidbody.IsKinematic"/> to the solver body. Turning kinematic, the solver drops the
    /// body's contacts with static and kinematic bodies without ending them: they are ended here, with exits.
    /// A body that was asleep stays asleep when it turns kinematic (the solver would wake it for a step).
    /// </summary>
    internal void ChangeMotionType(Rigidbody rb, bool wasAsleep)
    {
        using var change = _gate.Write();
        var body = rb.Body!;
        var kinematic = rb.IsKinematic;
        var v = body.Velocity;
        var w = body.AngularVelocity;
        body.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AllowedMotion = rb.AllowedMotion;
        if (kinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            body.Velocity = v;
            body.AngularVelocity = w;
            rb.WakeUp();
        }

        EndLostContacts();
        if (kinematic && wasAsleep)
        {
            if (body.Island != null && !_stepping)
            {
                _world.ForceSleepIsland(body.Island);
            }
            else
            {
                body.SetActivationState(false);
            }
        }
    }

    internal void ForceSleep(Rigidbody rb)
    {
        using var change = _gate.Write();
        var body = rb.Body!;
        if (rb.IsKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.HasMovePosition = rb.HasMoveRotation = false;
        }

        if (body.Island != null && body.IsActive && !_stepping)
        {
            _world.ForceSleepIsland(body.Island);
        }
        else
        {
            if (!rb.IsKinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }

            body.SetActivationState(false);
        }
    }

    private void QueueCollider(Collider c)
    {
        if (!c.Pending)
        {
            c.Pending = true;
            _pendingColliders.Add(c);
        }

        _dirty = true;
    }

    /// <summary>Brings new bodies and colliders into the world and recomputes changed mass properties.</summary>
    internal void Flush()
    {
        if (_disposed)
        {
            return;
        }

        using var change = _gate.Write();
        _dirty = false;
        if (_pendingBodies.Count > 0)
        {
            // Walked in a list of the world's own, so that a flush allocates nothing.
            var bodies = _flushingBodies;
            bodies.AddRange(_pendingBodies);
            _pendingBodies.Clear();
            foreach (var rb in bodies)
            {
                rb.Pending = false;
                if (rb.Registered && rb.Body == null)
                {
                    if (rb.ParkedBody != null)
                    {
                        Unpark(rb);
                    }
                    else
                    {
                        CreateBody(rb);
                    }
                }
            }

            bodies.Clear();
        }

        if (_pendingColliders.Count > 0)
        {
            var colliders = _flushingColliders;
            colliders.AddRange(_pendingColliders);
            _pendingColliders.Clear();
            foreach (var c in colliders)
            {
                c.Pending = false;
                if (c.Registered)
                {
                    AttachCollider(c);
                }
            }

            colliders.Clear();
        }

        foreach (var rb in _bodies)
        {
            if (rb.MassDirty)
            {
                RecomputeMass(rb);
            }
        }

        if (_parkingChanged)
        {
            ResolveParking();
        }
    }

    private void CreateBody(Rigidbody rb)
    {
        var body = _world.CreateRigidBody();
        rb.ConfigureNewBody(body);
        var t = rb.Transform;
        body.Orientation = t.Rotation;
        body.Position = t.Position;
        rb.Com = Vector3.Zero;
        rb.WrittenStamp = t.ChangeStamp;
        rb.MassDirty = true;
        rb.SafePosition = body.Position;
        rb.SafeOrientation = body.Orientation;
        HookEvents(body);
        Joined(rb);
    }

    /// <summary>A body made or come back: it steps from now on, takes the colliders below it and lets its joints build.</summary>
    private void Joined(Rigidbody rb)
    {
        _bodies.Add(rb);
        _orderDirty = true;

        // Colliders below that were static or belonged to a body further up now join this one.
        _detaching.Clear();
        rb.SceneObject.GetComponentsInChildren(_detaching);
        foreach (var c in _detaching)
        {
            if (c.Registered && !c.Pending && FindOwner(c) != c.Owner)
            {
                DetachCollider(c, reattach: true);
            }
        }

        _detaching.Clear();
        foreach (var j in _joints)
        {
            if (!j.IsBuilt && j.References(rb))
            {
                QueueJoint(j);
            }
        }
    }

    private void HookEvents(JBody body)
    {
        body.BeginCollide += arbiter => OnBeginCollide(arbiter, body);
        body.EndCollide += arbiter => OnEndCollide(arbiter, body);
    }

    private void AttachCollider(Collider c)
    {
        var owner = FindOwner(c);
        if (owner != null && owner.Body == null)
        {
            // Its body is still pending (created in this flush only after bodies): try again later.
            QueueCollider(c);
            return;
        }

        if (c.Shape != null)
        {
            DetachCollider(c, reattach: false);
        }

        var t = c.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        if (owner != null && c.SpareShape is { } spare && c.SpareBody == owner.Body && c.SpareScale == scale)
        {
            Reattach(c, spare, owner, scale);
            return;
        }

        if (owner != null && c.SpareBody == owner.Body)
        {
            // The kept shape no longer fits (its scale changed): a new one takes its place.
            c.SpareShape = null;
            c.SpareBody = null;
        }

        var geometry = c.CreateGeometry(scale, out var error);
        if (geometry == null)
        {
            if (!c.ErrorLogged)
            {
                c.ErrorLogged = true;
                Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}' {error}; it is left out of the physics world.");
            }

            return;
        }

        c.CachedLayer = c.SceneObject.Layer;
        c.LayerBit = 1u << c.CachedLayer;
        c.FrameScale = scale;
        c.SeenStamp = t.ChangeStamp;
        ColliderShape shape;
        if (owner != null)
        {
            ComputeFramePose(c, owner.Transform, out c.FramePosition, out c.FrameRotation);
            shape = new ColliderShape(c, geometry, c.FramePosition - owner.Com, JMatrix.CreateFromQuaternion(c.FrameRotation));
            owner.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Colliders.Add(c);
            owner.MassDirty = true;
            c.Owner = owner;
            _dirty = true;
        }
        else
        {
            c.FramePosition = c.LocalCenter * t.LossyScale;
            c.FrameRotation = c.LocalGeometryRotation;
            shape = new ColliderShape(c, geometry, c.FramePosition, JMatrix.CreateFromQuaternion(c.FrameRotation));
            var body = _world.CreateRigidBody();
            body.Tag = c;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.Orientation = t.Rotation;
            body.Position = t.Position;
            body.MotionType = MotionType.Static;
            body.Friction = 0f;
            body.Restitution = 0f;
            HookEvents(body);
            c.StaticBody = body;
        }

        c.Shape = shape;
        _shapesById[shape.ShapeId] = shape;
        if (c.IsTrigger)
        {
            WakeAround(c);
        }
    }

    private void DetachCollider(Collider c, bool reattach, bool keepSpare = false)
    {
        var shape = c.Shape;
        if (shape != null)
        {
            RemovePairsOf(shape);
            _shapesById.Remove(shape.ShapeId);
            if (c.Owner != null)
            {
                if (c.Owner.Body != null && !_disposed)
                {
                    c.Owner.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                    if (keepSpare)
                    {
                        c.SpareShape = shape;
                        c.SpareBody = c.Owner.Body;
                        c.SpareScale = c.FrameScale;
                    }
                }

                c.Owner.Colliders.Remove(c);
                c.Owner.MassDirty = true;
                _dirty = true;
            }
            else if (c.StaticBody != null && !_disposed)
            {
                _world.Remove(c.StaticBody);
            }
        }

        c.Shape = null;
        c.Owner = null;
        c.StaticBody = null;
        if (reattach && c.Registered)
        {
            QueueCollider(c);
        }
    }

    private static void ComputeFramePose(Collider c, Transform frame, out Vector3 position, out Quaternion rotation)
    {
        var t = c.Transform;
        var inv = Quaternion.Conjugate(frame.Rotation);
        var centre = t.TransformPoint(c.LocalCenter);
        position = Vector3.Transform(centre - frame.Position, inv);
        rotation = Quaternion.Normalize(inv * t.Rotation * c.LocalGeometryRotation);
    }

    /// <summary>
    /// Wakes the bodies near a collider (a new trigger, a layer change, a moved static collider) so that their
    /// overlaps get tested: the solver tests a pair only while one side is awake.
    /// </summary>
    private void WakeAround(Collider c)
    {
        if (c.Shape?.RigidBody is not { } own)
        {
            return;
        }

        _scratch.Clear();
        _world.DynamicTree.Query(_scratch, c.Shape.WorldBoundingBox);
        foreach (var p in _scratch)
        {
            if (p is ColliderShape s && s.RigidBody is { } body && body != own && body.MotionType != MotionType.Static)
            {
                body.SetActivationState(true);
            }
        }

        _scratch.Clear();
        if (own.MotionType != MotionType.Static)
        {
            own.SetActivationState(true);
        }
    }

    private static void WakePair(Collider a, Collider b)
    {
        a.Owner?.Body?.SetActivationState(true);
        b.Owner?.Body?.SetActivationState(true);
    }
}
