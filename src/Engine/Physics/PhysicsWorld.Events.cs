using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zoo.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<ArbiterKey, ContactPair> _contacts = new();
    private readonly Dictionary<(ulong, ulong), TriggerPair> _triggers = new();
    private readonly List<PhysicsEvent> _events = new();
    private readonly Stack<Collision> _freeCollisions = new();
    private readonly Stack<ContactPair> _freePairs = new();
    private readonly Stack<TriggerPair> _freeTriggerPairs = new();
    private readonly List<Joint> _breaking = new();
    private readonly List<ArbiterKey> _endedContacts = new();
    private readonly List<(ulong, ulong)> _endedTriggers = new();
    private readonly List<IDynamicTreeProxy> _scratch = new();
    private readonly List<Joint> _brokenJoints = new();

    private enum EventKind
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionStay,
        CollisionExit,
    }

    /// <summary>Live contacts (shape pairs touching), for tests and diagnostics.</summary>
    internal int ContactPairCount => _contacts.Count;

    internal int TriggerPairCount => _triggers.Count;

    private void OnBeginCollide(Arbiter arbiter, JBody raisedOn)
    {
        if (arbiter.Body1 != raisedOn)
        {
            return;
        }

        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        var a = ShapeById(key.Key1);
        var b = ShapeById(key.Key2);
        if (a == null || b == null)
        {
            return;
        }

        var ma = a.Collider.EffectiveMaterial;
        var mb = b.Collider.EffectiveMaterial;
        data.Friction = PhysicsMaterial.Combine(ma.DynamicFriction, ma.FrictionCombine, mb.DynamicFriction, mb.FrictionCombine);
        var restitution = PhysicsMaterial.Combine(ma.Bounciness, ma.BounceCombine, mb.Bounciness, mb.BounceCombine);
        data.Restitution = restitution;
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        for (var i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0)
            {
                continue;
            }

            ref var c = ref ContactAt(ref data, i);
            if ((c.Flag & ContactData.Contact.Flags.NewContact) == 0)
            {
                continue;
            }

            // The solver set the bounce from the bodies' own values when the point appeared; use the pair's.
            var dv = b2.Velocity + (b2.AngularVelocity % c.RelativePosition2) - (b1.Velocity + (b1.AngularVelocity % c.RelativePosition1));
            var approach = JVector.Dot(dv, c.Normal);
            c.Bias = approach < -1f ? -restitution * approach : 0f;
        }

        if (_contacts.TryGetValue(key, out var pair))
        {
            pair.Arbiter = arbiter;
            pair.Ended = false;
            return;
        }

        pair = _freePairs.Count > 0 ? _freePairs.Pop() : new ContactPair();
        pair.Begin(arbiter, key, a, b, ApproachVelocity(ref data, b1, b2));
        pair.Listened = ListensToContacts(a.Collider) || ListensToContacts(b.Collider);
        _contacts[key] = pair;
    }

    /// <summary>
    /// Body 2's velocity relative to body 1 at the contact's points (their mean), from the velocities the bodies
    /// had when the step began: a contact found mid-step has already been partly resolved by the substeps or the
    /// continuous sweep before it is reported, so the bodies' current velocities understate the impact.
    /// </summary>
    private Vector3 ApproachVelocity(ref ContactData data, JBody b1, JBody b2)
    {
        StartVelocity(b1, out var v1, out var w1);
        StartVelocity(b2, out var v2, out var w2);
        var spin = JVector.Zero;
        var points = 0;
        for (var i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0)
            {
                continue;
            }

            ref var c = ref ContactAt(ref data, i);
            spin += (w2 % c.RelativePosition2) - (w1 % c.RelativePosition1);
            points++;
        }

        var relative = (Vector3)v2 - (Vector3)v1;
        return points > 0 ? relative + (Vector3)spin / points : relative;
    }

    private void StartVelocity(JBody body, out JVector linear, out JVector angular)
    {
        if (_stepping && body.Tag is Rigidbody rb && rb.Body == body && rb.StepStartStep == StepCount)
        {
            linear = rb.StepStartVelocity;
            angular = rb.StepStartAngularVelocity;
            return;
        }

        if (body.MotionType == MotionType.Static)
        {
            linear = angular = JVector.Zero;
            return;
        }

        linear = body.Velocity;
        angular = body.AngularVelocity;
    }

    private void OnEndCollide(Arbiter arbiter, JBody raisedOn)
    {
        if (arbiter.Body1 != raisedOn)
        {
            return;
        }

        if (_contacts.TryGetValue(arbiter.Handle.Data.Key, out var pair) && pair.Arbiter == arbiter)
        {
            pair.Ended = true;
        }
    }

    /// <summary>Forgets a pair; its record goes back to the pool for the next contact that begins.</summary>
    private void RemoveContact(ArbiterKey key)
    {
        if (_contacts.Remove(key, out var pair))
        {
            pair.Arbiter = null!;
            _freePairs.Push(pair);
        }
    }

    private static ref ContactData.Contact ContactAt(ref ContactData data, int i)
    {
        switch (i)
        {
            case 0:
                return ref data.Contact0;
            case 1:
                return ref data.Contact1;
            case 2:
                return ref data.Contact2;
            default:
                return ref data.Contact3;
        }
    }

    private void BeginStepEvents()
    {
        foreach (var pair in _contacts.Values)
        {
            Array.Clear(pair.Impulses);
        }
    }

    /// <summary>
    /// True when the solver no longer holds the pair's arbiter. The solver drops some contacts without ending
    /// them (a body turned kinematic loses its contacts with static and kinematic bodies) and recycles the
    /// arbiter for other pairs, so a record is checked against the arbiter's key, not just its presence.
    /// </summary>
    private static bool ArbiterLost(ContactPair pair)
    {
        var handle = pair.Arbiter.Handle;
        return handle.IsZero || !handle.Data.Key.Equals(pair.Key);
    }

    /// <summary>
    /// Ends every contact whose arbiter the solver dropped without an end event: both sides hear an exit and
    /// the record goes. The solver does that only when a body's motion type changes (its contacts with static
    /// and kinematic bodies go); removing bodies and shapes also drops contacts silently, but those records are
    /// ended first (<see cref="RemovePairsOf"/>), and a filter change removes its arbiters itself.
    /// </summary>
    internal void EndLostContacts()
    {
        _endedContacts.Clear();
        foreach (var (key, pair) in _contacts)
        {
            // An ended pair is already waiting for its exit (its arbiter may be gone legitimately).
            if (pair.Ended || !ArbiterLost(pair))
            {
                continue;
            }

            _endedContacts.Add(key);
            pair.Ended = true;
            if (!pair.IsNew)
            {
                QueueContactPair(EventKind.CollisionExit, pair, withContacts: false);
            }
        }

        foreach (var key in _endedContacts)
        {
            RemoveContact(key);
        }
    }

    private void OnPostSubStep(TimeStep step)
    {
        for (var i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (joint.IsBuilt && joint.MeasuresEverySubstep)
            {
                joint.AfterSubstep();
            }
        }

        foreach (var pair in _contacts.Values)
        {
            if (pair.Ended || !pair.Listened || ArbiterLost(pair))
            {
                continue;
            }

            var arbiter = pair.Arbiter;
            if (!arbiter.Body1.IsActive && !arbiter.Body2.IsActive)
            {
                continue;
            }

            ref var data = ref arbiter.Handle.Data;
            for (var i = 0; i < 4; i++)
            {
                if ((data.UsageMask & (1u << i)) != 0)
                {
                    pair.Impulses[i] += ContactAt(ref data, i).Impulse;
                }
            }
        }
    }

    /// <summary>Drops contacts and trigger overlaps that a changed filter (layers, ignore pairs, triggers) no longer allows.</summary>
    private void ApplyFilterChanges()
    {
        _filterDirty = false;
        foreach (var pair in _contacts.Values)
        {
            if (pair.Ended)
            {
                continue;
            }

            var a = pair.A.Collider;
            var b = pair.B.Collider;
            if (!_filter.Allows(a, b) || a.IsTrigger || b.IsTrigger)
            {
                if (!ArbiterLost(pair))
                {
                    _world.Remove(pair.Arbiter);
                }

                pair.Ended = true;
            }
        }

        _endedTriggers.Clear();
        foreach (var (key, pair) in _triggers)
        {
            var a = pair.A.Collider;
            var b = pair.B.Collider;
            if (!_filter.Allows(a, b) || (!a.IsTrigger && !b.IsTrigger))
            {
                _endedTriggers.Add(key);
                QueueTriggerPair(EventKind.TriggerExit, pair);
            }
        }

        foreach (var key in _endedTriggers)
        {
            RemoveTrigger(key);
        }
    }

    /// <summary>Ends every contact and overlap of a shape that leaves the world; both sides hear an exit.</summary>
    private void RemovePairsOf(ColliderShape shape)
    {
        _endedContacts.Clear();
        foreach (var (key, pair) in _contacts)
        {
            if (pair.A == shape || pair.B == shape)
            {
                _endedContacts.Add(key);
                if (!pair.Ended && !pair.IsNew)
                {
                    QueueContactPair(EventKind.CollisionExit, pair, withContacts: false);
                }
            }
        }

        foreach (var key in _endedContacts)
        {
            RemoveContact(key);
        }

        _endedTriggers.Clear();
        foreach (var (key, pair) in _triggers)
        {
            if (pair.A == shape || pair.B == shape)
            {
                _endedTriggers.Add(key);
                QueueTriggerPair(EventKind.TriggerExit, pair);
            }
        }

        foreach (var key in _endedTriggers)
        {
            RemoveTrigger(key);
        }
    }

    private void CollectTriggerEvents()
    {
        AddKinematicTriggerHits();
        var hits = _filter.TriggerHits;
        foreach (var key in hits)
        {
            var a = ShapeById(key.Item1);
            var b = ShapeById(key.Item2);
            if (a == null || b == null)
            {
                continue;
            }

            if (_triggers.TryGetValue(key, out var pair))
            {
                pair.Seen = true;
                QueueTriggerPair(EventKind.TriggerStay, pair);
            }
            else
            {
                pair = RentTriggerPair(a, b);
                _triggers[key] = pair;
                QueueTriggerPair(EventKind.TriggerEnter, pair);
            }
        }

        hits.Clear();
        _endedTriggers.Clear();
        foreach (var (key, pair) in _triggers)
        {
            if (pair.Seen)
            {
                pair.Seen = false;
                continue;
            }

            // A pair is only tested while one side is awake: a body asleep in a trigger is still inside it.
            if (Resting(pair.A.RigidBody) && Resting(pair.B.RigidBody))
            {
                continue;
            }

            _endedTriggers.Add(key);
            QueueTriggerPair(EventKind.TriggerExit, pair);
        }

        foreach (var key in _endedTriggers)
        {
            RemoveTrigger(key);
        }
    }

    private static bool Resting(JBody? body) => body == null || body.MotionType == MotionType.Static || !body.IsActive;

    /// <summary>The solver never tests two bodies that are both kinematic or static; triggers among them are found here.</summary>
    private void AddKinematicTriggerHits()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            if (body == null || !rb.IsKinematic || !body.IsActive)
            {
                continue;
            }

            foreach (var c in rb.Colliders)
            {
                var shape = c.Shape;
                if (shape == null)
                {
                    continue;
                }

                _scratch.Clear();
                _world.DynamicTree.Query(_scratch, shape.WorldBoundingBox);
                foreach (var proxy in _scratch)
                {
                    if (proxy is not ColliderShape other || other.RigidBody is not { } otherBody || otherBody == body
                        || otherBody.MotionType == MotionType.Dynamic)
                    {
                        continue;
                    }

                    if (!c.IsTrigger && !other.Collider.IsTrigger)
                    {
                        continue;
                    }

                    if (!_filter.Allows(c, other.Collider))
                    {
                        continue;
                    }

                    if (NarrowPhase.Overlap(shape, other, body.Orientation, otherBody.Orientation, body.Position, otherBody.Position))
                    {
                        _filter.AddTriggerHit(shape.ShapeId, other.ShapeId);
                    }
                }
            }
        }
    }

    private void CollectContactEvents()
    {
        _endedContacts.Clear();
        foreach (var (key, pair) in _contacts)
        {
            // A record whose arbiter went back to the solver's pool unnoticed ends here rather than being read.
            if (pair.Ended || pair.Arbiter.Handle.IsZero)
            {
                _endedContacts.Add(key);
                if (!pair.IsNew)
                {
                    QueueContactPair(EventKind.CollisionExit, pair, withContacts: false);
                }

                continue;
            }

            if (pair.IsNew)
            {
                pair.IsNew = false;
                QueueContactPair(EventKind.CollisionEnter, pair, withContacts: true);
            }
            else if (pair.Arbiter.Body1.IsActive || pair.Arbiter.Body2.IsActive)
            {
                QueueContactPair(EventKind.CollisionStay, pair, withContacts: true);
            }

            // Handlers may be added at any time: impulses are summed for the next step only where someone listens.
            if (!pair.Listened && (pair.Arbiter.Body1.IsActive || pair.Arbiter.Body2.IsActive))
            {
                pair.Listened = ListensToContacts(pair.A.Collider) || ListensToContacts(pair.B.Collider);
            }
        }

        foreach (var key in _endedContacts)
        {
            RemoveContact(key);
        }
    }

    private void QueueTriggerPair(EventKind kind, TriggerPair pair)
    {
        var a = pair.A.Collider;
        var b = pair.B.Collider;
        if (Listens(a, kind))
        {
            _events.Add(new PhysicsEvent(kind, a, a.Owner, b, null));
        }

        if (Listens(b, kind))
        {
            _events.Add(new PhysicsEvent(kind, b, b.Owner, a, null));
        }
    }

    private void QueueContactPair(EventKind kind, ContactPair pair, bool withContacts)
    {
        var a = pair.A.Collider;
        var b = pair.B.Collider;
        var listenA = Listens(a, kind);
        var listenB = Listens(b, kind);
        if (!listenA && !listenB)
        {
            return;
        }

        if (listenA)
        {
            _events.Add(new PhysicsEvent(kind, a, a.Owner, b, BuildCollision(pair, kind, sideA: true, withContacts)));
        }

        if (listenB)
        {
            _events.Add(new PhysicsEvent(kind, b, b.Owner, a, BuildCollision(pair, kind, sideA: false, withContacts)));
        }
    }

    private Collision BuildCollision(ContactPair pair, EventKind kind, bool sideA, bool withContacts)
    {
        var self = sideA ? pair.A.Collider : pair.B.Collider;
        var other = sideA ? pair.B.Collider : pair.A.Collider;
        Vector3 relative;
        if (kind == EventKind.CollisionEnter)
        {
            relative = sideA ? pair.BeginRelative : -pair.BeginRelative;
        }
        else
        {
            var va = BodyVelocity(pair.A);
            var vb = BodyVelocity(pair.B);
            relative = sideA ? vb - va : va - vb;
        }

        // Reports are reused: the delivery hands every one back once the callbacks have run.
        var collision = _freeCollisions.Count > 0 ? _freeCollisions.Pop() : new Collision();
        collision.Reset(self, other, relative);
        if (!withContacts || pair.Ended)
        {
            // A contact that a continuous sweep began and the same step ended keeps no points: its enter report
            // carries the stopping impulse of the approach along the approach itself.
            if (kind == EventKind.CollisionEnter && withContacts)
            {
                SetApproachImpulse(collision, pair, relative);
            }

            return collision;
        }

        var arbiter = pair.Arbiter;
        ref var data = ref arbiter.Handle.Data;
        Vector3 p1Base = arbiter.Body1.Position;
        Vector3 p2Base = arbiter.Body2.Position;
        var swept = kind == EventKind.CollisionEnter ? SweptImpulse(pair, ref data, arbiter.Body1, arbiter.Body2) : 0f;
        for (var i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0)
            {
                continue;
            }

            ref var c = ref ContactAt(ref data, i);
            Vector3 normal = c.Normal;
            var p1 = p1Base + (Vector3)c.RelativePosition1;
            var p2 = p2Base + (Vector3)c.RelativePosition2;
            var separation = Vector3.Dot(p2 - p1, normal);
            var towardSelf = sideA ? -normal : normal;
            collision.AddContact(new ContactPoint((p1 + p2) * 0.5f, towardSelf, separation, swept > 0f ? swept : pair.Impulses[i], self, other));
        }

        if (kind == EventKind.CollisionEnter && collision.ContactCount == 0)
        {
            SetApproachImpulse(collision, pair, relative);
        }

        return collision;
    }

    /// <summary>
    /// The impulse per contact point of a contact that begins with no solver impulse on record: a continuous sweep
    /// stopped the body at the surface before the solver saw the pair, so the impact is the stopping impulse of the
    /// approach, reduced mass × the approach speed along the normal, shared by the points. Zero when the solver did
    /// record an impulse, when the bodies were not closing, or when neither side can move.
    /// </summary>
    private static float SweptImpulse(ContactPair pair, ref ContactData data, JBody b1, JBody b2)
    {
        var points = 0;
        var recorded = 0f;
        var normal = Vector3.Zero;
        for (var i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0)
            {
                continue;
            }

            points++;
            recorded += pair.Impulses[i];
            normal += (Vector3)ContactAt(ref data, i).Normal;
        }

        var inverse = InverseMass(b1) + InverseMass(b2);
        if (points == 0 || recorded > 1e-6f || inverse <= 0f || normal.LengthSquared() < 1e-12f)
        {
            return 0f;
        }

        var approach = MathF.Abs(Vector3.Dot(pair.BeginRelative, Vector3.Normalize(normal)));
        var impulse = approach / inverse / points;
        return float.IsFinite(impulse) ? impulse : 0f;
    }

    private static void SetApproachImpulse(Collision collision, ContactPair pair, Vector3 relative)
    {
        var inverse = InverseMass(pair.A.RigidBody) + InverseMass(pair.B.RigidBody);
        if (inverse > 0f && float.IsFinite(inverse) && float.IsFinite(relative.X + relative.Y + relative.Z))
        {
            collision.SetImpulse(relative / inverse);
        }
    }

    private static float InverseMass(JBody? body) =>
        body != null && body.MotionType == MotionType.Dynamic && body.Mass > 0f ? 1f / body.Mass : 0f;

    private static Vector3 BodyVelocity(ColliderShape shape)
    {
        var body = shape.RigidBody;
        return body == null || body.MotionType == MotionType.Static || !body.IsActive ? Vector3.Zero : body.Velocity;
    }

    private const int ContactKinds = (1 << (int)EventKind.CollisionEnter) | (1 << (int)EventKind.CollisionStay) | (1 << (int)EventKind.CollisionExit);

    private static bool ListensToContacts(Collider c) => (HandlerKinds(c) & ContactKinds) != 0;

    private static bool Listens(Collider c, EventKind kind) => (HandlerKinds(c) & (1 << (int)kind)) != 0;

    /// <summary>
    /// Which callbacks the components of the collider's object and of its body's object implement, as bits of
    /// <see cref="EventKind"/>; cached until either object's component count changes.
    /// </summary>
    private static int HandlerKinds(Collider c)
    {
        var self = c.SceneObject;
        var owner = c.Owner?.SceneObject;
        if (owner == self)
        {
            owner = null;
        }

        var selfCount = self.Components.Count;
        var ownerCount = owner?.Components.Count ?? 0;
        if (c.HandlerCacheValid && c.HandlerCacheSelfCount == selfCount && c.HandlerCacheOwner == owner && c.HandlerCacheOwnerCount == ownerCount)
        {
            return c.HandlerCache;
        }

        var kinds = Kinds(self) | (owner != null ? Kinds(owner) : 0);
        c.HandlerCache = kinds;
        c.HandlerCacheValid = true;
        c.HandlerCacheSelfCount = selfCount;
        c.HandlerCacheOwner = owner;
        c.HandlerCacheOwnerCount = ownerCount;
        return kinds;
    }

    private static int Kinds(SceneObject obj)
    {
        var kinds = 0;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.IsDestroyed)
            {
                continue;
            }

            for (var k = EventKind.TriggerEnter; k <= EventKind.CollisionExit; k++)
            {
                if (IsHandler(comp, k))
                {
                    kinds |= 1 << (int)k;
                }
            }
        }

        return kinds;
    }

    private static bool IsHandler(Component c, EventKind kind) => kind switch
    {
        EventKind.TriggerEnter => c is ITriggerEnterHandler,
        EventKind.TriggerStay => c is ITriggerStayHandler,
        EventKind.TriggerExit => c is ITriggerExitHandler,
        EventKind.CollisionEnter => c is ICollisionEnterHandler,
        EventKind.CollisionStay => c is ICollisionStayHandler,
        _ => c is ICollisionExitHandler,
    };

    internal void QueueJointBreak(Joint joint) => _brokenJoints.Add(joint);

    private void DeliverEvents()
    {
        if (_brokenJoints.Count > 0)
        {
            _breaking.AddRange(_brokenJoints);
            _brokenJoints.Clear();
            foreach (var joint in _breaking)
            {
                NotifyJointBreak(joint);
            }

            _breaking.Clear();
        }

        if (_events.Count == 0)
        {
            return;
        }

        // Callbacks may switch colliders off, which queues further exits at the end of the list.
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var self = e.Self;
            if (!self.Registered || self.IsDestroyed)
            {
                continue;
            }

            var isExit = e.Kind is EventKind.TriggerExit or EventKind.CollisionExit;
            if (!isExit && (!e.Other.Registered || e.Other.IsDestroyed))
            {
                continue;
            }

            DeliverTo(self.SceneObject, e);
            var body = e.SelfBody;
            if (body != null && body.SceneObject != self.SceneObject && self.Registered)
            {
                DeliverTo(body.SceneObject, e);
            }
        }

        foreach (var e in _events)
        {
            if (e.Collision is { } used)
            {
                _freeCollisions.Push(used);
            }
        }

        _events.Clear();
    }

    private static void DeliverTo(SceneObject obj, in PhysicsEvent e)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            {
                return;
            }

            var c = comps[i];
            if (c.IsDestroyed || !IsHandler(c, e.Kind))
            {
                continue;
            }

            try
            {
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter:
                        ((ITriggerEnterHandler)c).OnTriggerEnter(e.Other);
                        break;
                    case EventKind.TriggerStay:
                        ((ITriggerStayHandler)c).OnTriggerStay(e.Other);
                        break;
                    case EventKind.TriggerExit:
                        ((ITriggerExitHandler)c).OnTriggerExit(e.Other);
                        break;
                    case EventKind.CollisionEnter:
                        ((ICollisionEnterHandler)c).OnCollisionEnter(e.Collision!);
                        break;
                    case EventKind.CollisionStay:
                        ((ICollisionStayHandler)c).OnCollisionStay(e.Collision!);
                        break;
                    default:
                        ((ICollisionExitHandler)c).OnCollisionExit(e.Collision!);
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{e.Kind} callback of {c}");
            }
        }
    }

    private static void NotifyJointBreak(Joint joint)
    {
        var obj = joint.SceneObject;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IJointBreakHandler handler && !comps[i].IsDestroyed && obj.ActiveInHierarchy)
            {
                try
                {
                    handler.OnJointBreak(joint, joint.BreakForce);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"OnJointBreak callback of {comps[i]}");
                }
            }
        }

        if (!joint.IsDestroyed)
        {
            joint.Destroy();
        }
    }

    /// <summary>One touching pair of colliders while the solver holds it; reused once the pair has ended.</summary>
    private sealed class ContactPair
    {
        public readonly float[] Impulses = new float[4];
        public Arbiter Arbiter = null!;
        public ArbiterKey Key;
        public ColliderShape A = null!;
        public ColliderShape B = null!;
        public Vector3 BeginRelative;
        public bool IsNew;
        public bool Ended;
        public bool Listened;

        public void Begin(Arbiter arbiter, ArbiterKey key, ColliderShape a, ColliderShape b, Vector3 beginRelative)
        {
            Arbiter = arbiter;
            Key = key;
            A = a;
            B = b;
            BeginRelative = beginRelative;
            Array.Clear(Impulses);
            IsNew = true;
            Ended = false;
            Listened = false;
        }
    }

    /// <summary>One overlapping trigger pair; reused once the pair has ended.</summary>
    private sealed class TriggerPair
    {
        public ColliderShape A = null!;
        public ColliderShape B = null!;
        public bool Seen;
    }

    private TriggerPair RentTriggerPair(ColliderShape a, ColliderShape b)
    {
        var pair = _freeTriggerPairs.Count > 0 ? _freeTriggerPairs.Pop() : new TriggerPair();
        pair.A = a;
        pair.B = b;
        pair.Seen = true;
        return pair;
    }

    private void RemoveTrigger((ulong, ulong) key)
    {
        if (_triggers.Remove(key, out var pair))
        {
            _freeTriggerPairs.Push(pair);
        }
    }

    private readonly record struct PhysicsEvent(EventKind Kind, Collider Self, Rigidbody? SelfBody, Collider Other, Collision? Collision);
}
