/*
 * Runs two passes on each physics step: StabPass, while the knife is grabbed, casts a ray along
 * the blade and joins bodies to it, and PullOutPass measures how far each joined body has slid and
 * frees those past the break offset. Three dictionaries keyed by rigidbody hold the state: the
 * joint, the colliders the ray has met and the stab point. An entry in _joints is what makes a
 * body count as stuck. Collisions between the blade and a stuck body's listed colliders are
 * switched off at the stab and on again at release, so joint and collider list have to be dropped
 * together. Disabling the knife frees everything.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo;

/// <summary>
/// The knife: held, its blade sticks into a body it meets fast enough point first (or that the hand pushes it into),
/// held there by a joint that lets the blade slide along its axis; pulled out past the break depth it comes free. A
/// stab into a body part hits that part once along the blade and tells it it was stabbed.
/// </summary>
public sealed class Knife : Component
{
    private const float Epsilon = 0.00001f;
    private const int MaxRayHits = 16;

    public Pickup? _pickup;
    public Transform? _raycastOrigin;
    public int _raycastLayers = ~0;
    public Collider? _collider;
    public float _rayLength = 0.2f;
    public float _jointAnchorOffset;
    public float _jointLinearOffset = 0.07f;
    /// <summary>
    /// Smaller than _jointLinearOffset by default, so a pull reaches the break depth before it
    /// reaches the joint's slide limit.
    /// </summary>
    public float _jointBreakOffset = 0.06f;
    public Vector3Int _jointMotionAxis = new(0, 0, 1);
    public float _triggerVelocity = 2f;
    /// <summary>
    /// Least dot product of the blade direction with a unit direction. 0.5 accepts anything within
    /// 60 degrees of the blade.
    /// </summary>
    public float _triggerDot = 0.5f;
    public float _triggerPressure = 0.1f;
    public float _hitBruiseForce = 3f;

    public readonly Dictionary<Rigidbody, ConfigurableJoint> _joints = new();
    /// <summary>
    /// Filled for bodies the ray merely touches as well, so having a list here does not mean the
    /// body is stuck.
    /// </summary>
    public readonly Dictionary<Rigidbody, List<Collider>> _colliders = new();
    /// <summary>
    /// Stored in the body's local space, so the wound point follows the body as it moves and turns.
    /// </summary>
    public readonly Dictionary<Rigidbody, Vector3> _hitPoints = new();

    [Inject]
    private IHandsGrabber _handsGrabber = null!;

    private readonly RaycastHit[] _rayHits = new RaycastHit[MaxRayHits];
    private readonly List<KeyValuePair<Rigidbody, ConfigurableJoint>> _snapshot = new();
    private Rigidbody? _rigidbody;
    private Vector3 _lastPosition;
    /// <summary>
    /// False until a position has been recorded, and again after OnDisable, so a knife that was
    /// moved while disabled does not read the jump as speed.
    /// </summary>
    private bool _hasLastPosition;
    private bool _warnedNoAxis;

    public event Action<ConfigurableJoint, List<Collider>, Vector3, Vector3>? OnPenetrationAdded;

    public event Action<ConfigurableJoint>? OnPenetrationRemoved;

    public event Action<ConfigurableJoint, float, Vector3, Vector3>? OnPenetrationUpdated;

    /// <summary>How many bodies the blade is stuck in.</summary>
    public int StuckCount => _joints.Count;

    /// <summary>Whether the template gives the blade an axis to slide along (without one the knife never sticks).</summary>
    public bool HasBladeAxis => _jointMotionAxis.X != 0 || _jointMotionAxis.Y != 0 || _jointMotionAxis.Z != 0;

    private Vector3 BladeForward => (_raycastOrigin ?? Transform).Forward;

    public ConfigurableJoint AddJoint(RaycastHit hit)
    {
        Log.Info("AddJoint");
        var joint = SceneObject.AddComponent<ConfigurableJoint>();
        // With the default axis (0, 0, 1) the blade may slide along Z up to the linear limit and
        // spin freely about Z, while the other axes stay locked.
        joint.XMotion = GetAxisMotion(_jointMotionAxis.X);
        joint.YMotion = GetAxisMotion(_jointMotionAxis.Y);
        joint.ZMotion = GetAxisMotion(_jointMotionAxis.Z);
        joint.AngularXMotion = GetAxisAngularMotion(_jointMotionAxis.X);
        joint.AngularYMotion = GetAxisAngularMotion(_jointMotionAxis.Y);
        joint.AngularZMotion = GetAxisAngularMotion(_jointMotionAxis.Z);
        joint.LinearLimit = new SoftJointLimit { Limit = _jointLinearOffset, Bounciness = 0f, ContactDistance = 0f };
        joint.SlerpDrive = new JointDrive { PositionSpring = 1f, PositionDamper = 1000f, MaximumForce = float.MaxValue };
        // Has to be off, or the engine would work out the connected anchor itself and override the
        // one set below.
        joint.AutoConfigureConnectedAnchor = false;
        var body = hit.Rigidbody!;
        joint.ConnectedBody = body;
        var knifePosition = KnifePosition;
        var toKnife = knifePosition - hit.Point;
        // Shifts the anchor from the hit point towards the knife by _jointAnchorOffset. If the two
        // points coincide there is no direction to normalize, and the hit point is used as it is.
        var anchor = toKnife.Length() <= Epsilon ? hit.Point : hit.Point + Vector3.Normalize(toKnife) * _jointAnchorOffset;
        joint.ConnectedAnchor = body.Transform.InverseTransformPoint(anchor);
        joint.ProjectionMode = JointProjectionMode.PositionAndRotation;
        joint.ProjectionDistance = 0.01f;
        joint.ProjectionAngle = 5f;
        return joint;
    }

    public void PenetrationAdded(ConfigurableJoint joint, List<Collider> colliders, Vector3 point)
    {
        OnPenetrationAdded?.Invoke(joint, colliders, point, BladeForward);
        CheckIfClient(joint, true, point);
    }

    public void PenetrationUpdated(ConfigurableJoint joint, float progress, Vector3 point) => OnPenetrationUpdated?.Invoke(joint, progress, point, BladeForward);

    public void PenetrationRemoved(ConfigurableJoint joint) => OnPenetrationRemoved?.Invoke(joint);

    public void CheckIfClient(ConfigurableJoint joint, bool hitted, Vector3 hitPoint)
    {
        // Delivers the damage of a stab. A body without a HitReciever can still be stuck, it just
        // gets no hit.
        if (!hitted || joint.ConnectedBody is not { } body)
        {
            return;
        }

        var receiver = body.GetComponent<HitReciever>();
        if (receiver == null)
        {
            return;
        }

        receiver.Hit(SceneObject, hitPoint, BladeForward * _hitBruiseForce);
        receiver.Stab();
    }

    public void PenetrationBegined() => SetAutoRespawnable(false);

    public void PenetrationEnded() => SetAutoRespawnable(true);

    public static ConfigurableJointMotion GetAxisMotion(int value) => value == 0 ? ConfigurableJointMotion.Locked : ConfigurableJointMotion.Limited;

    public static ConfigurableJointMotion GetAxisAngularMotion(int value) => value == 0 ? ConfigurableJointMotion.Locked : ConfigurableJointMotion.Free;

    protected override void OnCreate()
    {
        _pickup ??= GetComponent<Pickup>();
        _rigidbody = GetComponent<Rigidbody>();
        if (_raycastOrigin == null || _collider == null)
        {
            Log.Warning($"[Knife] '{Name}' lacks its ray origin or blade collider: the blade sticks into nothing.");
        }
    }

    protected override void OnDisable()
    {
        RemoveJoints();
        _hasLastPosition = false;
    }

    protected override void OnFixedUpdate()
    {
        // Measured on every step, grabbed or not, because the call also records the position that
        // the next step's velocity is taken from.
        var velocity = KnifeVelocity();
        if (_pickup != null && _pickup.CheckIsGrabbed())
        {
            StabPass(velocity);
        }

        PullOutPass();
    }

    /// <summary>Frees every stuck body. Each body's collider list goes with its joint.</summary>
    public void RemoveJoints()
    {
        _snapshot.Clear();
        // The loop walks a copy, so removing entries here, or in a handler of the removal event,
        // cannot disturb it.
        _snapshot.AddRange(_joints);
        foreach (var (body, joint) in _snapshot)
        {
            PenetrationRemoved(joint);
            // Needs the body's collider list, so it has to run before _colliders is cleared below.
            IgnoreListed(body, false);
            joint.Destroy();
            _joints.Remove(body);
            _hitPoints.Remove(body);
        }

        _snapshot.Clear();

        // The lists of bodies the ray only touched go too: a pooled knife would otherwise keep them (and the
        // bodies) for ever, and switch collisions off against stale colliders on its next stab.
        _colliders.Clear();
        SetAutoRespawnable(true);
    }

    private void StabPass(Vector3 knifeVelocity)
    {
        if (_raycastOrigin == null || _collider == null)
        {
            return;
        }

        if (!HasBladeAxis)
        {
            if (!_warnedNoAxis)
            {
                _warnedNoAxis = true;
                Log.Warning($"[Knife] '{Name}' has no blade axis: it does not stick, so it can never lock in place.");
            }

            return;
        }

        var forward = BladeForward;
        // Worked out once per pass, because it depends on the hand and the blade and not on what
        // the ray hits.
        var pressed = IsPressed(forward);
        var before = _joints.Count;
        var count = PhysicsWorld.Of(Host).RaycastNonAlloc(_raycastOrigin.Position, forward, _rayHits, _rayLength, _raycastLayers, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < count; i++)
        {
            var hit = _rayHits[i];
            // Clears the reused buffer as it goes, so it does not hold on to bodies and colliders
            // between steps.
            _rayHits[i] = default;
            var body = hit.Rigidbody;
            if (body == null || ReferenceEquals(body, _rigidbody) || hit.Collider == null)
            {
                continue;
            }

            if (!_colliders.TryGetValue(body, out var list))
            {
                list = new List<Collider>();
                _colliders[body] = list;
            }

            // The list grows even when the hit is too slow to stick. Several hits on one body in
            // one pass add their colliders to a single list, and IgnoreListed covers what has been
            // gathered by the time of the stab.
            if (!list.Contains(hit.Collider))
            {
                list.Add(hit.Collider);
            }

            if (_joints.ContainsKey(body))
            {
                continue;
            }

            // Speed relative to the struck point, so a body running onto a still blade counts as
            // well. A knife moved 0.05 in a 0.02 step against a resting body has speed 2.5, which
            // passes the default threshold of 2 if the direction also fits.
            var v = knifeVelocity - body.GetPointVelocity(hit.Point);
            var speed = v.Length();
            var direction = speed <= Epsilon ? Vector3.Zero : v / speed;
            var fast = speed >= _triggerVelocity && Vector3.Dot(forward, direction) >= _triggerDot;
            if (!fast && !pressed)
            {
                continue;
            }

            IgnoreListed(body, true);
            var joint = AddJoint(hit);
            // Raised before the body is entered in _joints, so handlers see a StuckCount that does
            // not include this stab yet.
            PenetrationAdded(joint, list, hit.Point);
            _joints[body] = joint;
            _hitPoints[body] = body.Transform.InverseTransformPoint(hit.Point);
        }

        if (before == 0 && _joints.Count > 0)
        {
            SetAutoRespawnable(false);
        }
    }

    private void PullOutPass()
    {
        if (_joints.Count == 0)
        {
            return;
        }

        var before = _joints.Count;
        _snapshot.Clear();
        _snapshot.AddRange(_joints);
        var axis = new Vector3(_jointMotionAxis.X, _jointMotionAxis.Y, _jointMotionAxis.Z);
        foreach (var (body, joint) in _snapshot)
        {
            // Covers a body or joint destroyed elsewhere while stuck. It is dropped without a
            // removal event.
            if (body == null || body.IsDestroyed || joint == null || joint.IsDestroyed)
            {
                Forget(body!, joint);
                continue;
            }

            var anchor = body.Transform.TransformPoint(joint.ConnectedAnchor);
            // The anchor's offset from the knife, in the knife's own axes and with its scale
            // divided out, so the offsets mean the same on a resized knife.
            var local = Transform.InverseTransformDirection(anchor - KnifePosition) / Scale(Transform.LossyScale);
            // Grows as the knife is drawn back from the anchor. The axis is not normalized, so an
            // entry of 2 would double the depth.
            var c = Vector3.Dot(local, axis);
            var point = _hitPoints.TryGetValue(body, out var stored) ? body.Transform.TransformPoint(stored) : anchor;
            // Reported as a share of the slide limit: a depth of 0.035 with the default 0.07 gives
            // 0.5. A limit of zero or less reports 0 instead of dividing by it.
            PenetrationUpdated(joint, _jointLinearOffset > 0f ? MathF.Abs(c / _jointLinearOffset) : 0f, point);
            if (c >= _jointBreakOffset)
            {
                PenetrationRemoved(joint);
                Forget(body, joint);
            }
        }

        _snapshot.Clear();
        if (before > 0 && _joints.Count == 0)
        {
            SetAutoRespawnable(true);
        }
    }

    private void Forget(Rigidbody body, ConfigurableJoint? joint)
    {
        if (body != null)
        {
            // Collisions come back first, since this reads the list that is removed two lines
            // below.
            IgnoreListed(body, false);
            _joints.Remove(body);
            _colliders.Remove(body);
            _hitPoints.Remove(body);
        }

        if (joint != null && !joint.IsDestroyed)
        {
            joint.Destroy();
        }
    }

    private bool IsPressed(Vector3 forward)
    {
        // Without a left main grip, and so also with no grip at all, the right hand's attach point
        // is used.
        var hand = _pickup?.MainGrip?.HandType == HandType.Left ? _handsGrabber.ControllerAttachPointLeft : _handsGrabber.ControllerAttachPointRight;
        if (hand == null)
        {
            return false;
        }

        var d = hand.Position - KnifePosition;
        var length = d.Length();
        var direction = length <= Epsilon ? Vector3.Zero : d / length;
        // Pressed means the hand has moved ahead of the knife along the blade, by at least
        // _triggerPressure, as when a surface holds the blade back. This lets a slow push stab
        // too.
        return length >= _triggerPressure && Vector3.Dot(direction, forward) >= _triggerDot;
    }

    private void IgnoreListed(Rigidbody body, bool ignore)
    {
        if (_collider == null || !_colliders.TryGetValue(body, out var list))
        {
            return;
        }

        foreach (var other in list)
        {
            if (other != null && !other.IsDestroyed)
            {
                Physics.IgnoreCollision(_collider, other, ignore);
            }
        }
    }

    private Vector3 KnifePosition => _rigidbody != null ? _rigidbody.Position : Transform.Position;

    // A held knife is kinematic and carried by the hand: its velocity is how far the hand moved it over the step.
    private Vector3 KnifeVelocity()
    {
        var position = KnifePosition;
        var velocity = _rigidbody == null ? Vector3.Zero : _rigidbody.Velocity;
        if (_rigidbody != null && _rigidbody.IsKinematic && _hasLastPosition && Time.FixedDeltaTime > 0f)
        {
            velocity = (position - _lastPosition) / Time.FixedDeltaTime;
        }

        _lastPosition = position;
        _hasLastPosition = true;
        return velocity;
    }

    private void SetAutoRespawnable(bool value)
    {
        if (_pickup != null)
        {
            _pickup._isAutoRespawnable = value;
        }
    }

    private static Vector3 Scale(Vector3 s) => new(Nz(s.X), Nz(s.Y), Nz(s.Z));

    /// <summary>
    /// Turns a scale component near zero into 1, so the division in PullOutPass stays finite.
    /// </summary>
    private static float Nz(float v) => MathF.Abs(v) < Epsilon ? 1f : v;
}
