using GeneralTools;
using System.Numerics;
using _Sources.Scripts.Interaction;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>
/// Moves the flat-screen hand while it holds something: when what the player looks at is a character's body within
/// reach, the hand goes to it, pointing the item at it, and stops a little short (so a clipper meets the hair, a cuff
/// the wrist). A hit press with an item that is not a usable item jabs the hand toward the aimed point and back:
/// the knife's point goes in fast, the saw's blade is drawn along its length. The reach itself is slower than a stab.
/// With an empty hand, or nothing aimed within reach, the hand sits at its rest pose.
/// </summary>
public sealed class NonVrHandReach : Component
{
    private const int MaxHits = 16;

    /// <summary>The hand controller that held items hang from; its pose at start is the rest pose.</summary>
    public Transform? _hand;

    /// <summary>The held kinds the hand reaches and jabs with (the tools); anything else it just holds.</summary>
    public BitFlags _kinds;

    /// <summary>The hand's colliders (the palm sockets look for): they go as far as the hand reaches and jabs.</summary>
    public Transform? _handColliders;

    /// <summary>The view (the camera): the middle of the screen is what the player aims at.</summary>
    public Transform? _view;

    /// <summary>What the view's line stops at when it looks for the aimed point.</summary>
    public int _aimLayers = PhysicsWorld.AllLayers;

    /// <summary>What the hand reaches out to when it is aimed at within reach (the characters' bodies); other surfaces are only pointed at.</summary>
    public int _reachLayers = PhysicsWorld.AllLayers;

    /// <summary>How far along the view the aimed point is looked for, metres past the hand.</summary>
    public float _aimDistance = 1.6f;

    /// <summary>How far the hand may leave its rest position to reach the aimed point, metres.</summary>
    public float _reach = 0.55f;

    /// <summary>How far short of the aimed surface the held item's front stops, metres.</summary>
    public float _standoff = 0.03f;

    /// <summary>How fast the hand reaches, metres per second (under a knife's stabbing speed).</summary>
    public float _reachSpeed = 1.5f;

    /// <summary>How fast the held item turns toward the aimed point, degrees per second.</summary>
    public float _turnSpeed = 360f;

    /// <summary>The most the held item turns away from the view's own direction, degrees.</summary>
    public float _maxTurn = 70f;

    /// <summary>How far a jab goes, metres.</summary>
    public float _jabDistance = 0.3f;

    /// <summary>How long a jab takes, out and back, seconds.</summary>
    public float _jabDuration = 0.22f;

    private readonly RaycastHit[] _hits = new RaycastHit[MaxHits];
    private readonly List<Collider> _heldColliders = new();
    private Pickup? _heldFor;
    private Vector3 _restPosition;
    private Vector3 _collidersRestPosition;
    private Quaternion _restRotation = Quaternion.Identity;
    private Vector3 _reachOffset;
    private Vector3 _jabDirection;
    private bool _hasRest;
    private float _jabTime = -1f;
    private bool _subscribed;

    [Inject]
    private PlayerAttackService _playerAttackService = null!;

    /// <summary>Whether a jab is under way.</summary>
    public bool IsJabbing => _jabTime >= 0f;

    /// <summary>The point the held item is aimed at, as of the latest frame.</summary>
    public Vector3 AimPoint { get; private set; }

    /// <summary>Whether the aimed point lies on a surface (the hand goes to it when it is within reach).</summary>
    public bool IsReaching { get; private set; }

    /// <summary>Starts a jab toward the aimed point (a running one starts over).</summary>
    public void Jab()
    {
        if (!_hasRest)
        {
            return;
        }

        _jabTime = 0f;
        _jabDirection = Vector3.Zero;
    }

    protected override void OnStart()
    {
        if (_hand == null || _view == null || _hand.Parent == null)
        {
            Log.Warning($"[NonVrHandReach] '{Name}' has no hand or no view: the hand stays at its rest pose.");
            return;
        }

        _restPosition = _hand.LocalPosition;
        _restRotation = _hand.LocalRotation;
        if (_handColliders != null)
        {
            _collidersRestPosition = _handColliders.LocalPosition;
        }

        _hasRest = true;
        _playerAttackService.OnAttack += OnAttack;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            _playerAttackService.OnAttack -= OnAttack;
            _subscribed = false;
        }
    }

    protected override void OnUpdate()
    {
        if (!_hasRest || _hand == null || _view == null || _hand.Parent == null)
        {
            return;
        }

        var parent = _hand.Parent;
        var dt = Time.DeltaTime;
        var held = _playerAttackService.Pickup;
        if (held == null || held.IsDestroyed || !IsTool(held))
        {
            _jabTime = -1f;
            _reachOffset = Vector3.Zero;
            IsReaching = false;
            SetPose(_restPosition, _restRotation);
            return;
        }

        var rest = parent.TransformPoint(_restPosition);
        var look = _view.Forward;
        IsReaching = TryAim(held, rest, out var aim, out var body);
        AimPoint = aim;

        // Reach: toward the aimed surface, the item's front a little short of it, within the arm's reach, at a
        // reaching pace.
        var want = Vector3.Zero;
        if (body.HasValue)
        {
            var toAim = body.Value - rest;
            var length = toAim.Length();
            var shortOf = Front(held) + _standoff;
            if (length > 1e-4f && length <= _reach + shortOf)
            {
                want = toAim * (MathF.Max(0f, length - shortOf) / length);
            }

            want = parent.InverseTransformDirection(want);
        }

        var step = want - _reachOffset;
        var most = _reachSpeed * dt;
        _reachOffset += step.Length() > most ? Vector3.Normalize(step) * most : step;

        var position = _restPosition + _reachOffset;
        var pointAt = parent.InverseTransformPoint(aim) - position;
        var localLook = parent.InverseTransformDirection(look);
        var forward = pointAt.LengthSquared() > 1e-6f ? Vector3.Normalize(pointAt) : localLook;
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(forward, localLook), -1f, 1f)) * (180f / MathF.PI);
        if (angle > _maxTurn)
        {
            forward = Vector3.Normalize(Vector3.Lerp(localLook, forward, _maxTurn / angle));
        }

        if (_jabTime >= 0f)
        {
            if (_jabDirection == Vector3.Zero)
            {
                _jabDirection = forward;
            }

            _jabTime += dt;
            if (_jabTime >= _jabDuration || _jabDuration <= 0f)
            {
                _jabTime = -1f;
            }
            else
            {
                position += _jabDirection * (_jabDistance * MathF.Sin(MathF.PI * _jabTime / _jabDuration));
            }
        }

        // It turns toward the aimed point only while it reaches or jabs: otherwise it keeps the hold its grip gives
        // (a fruit held slanting to pass between bars stays so).
        var target = _reachOffset.LengthSquared() > 1e-6f || _jabTime >= 0f ? Quat.FromToRotation(Vector3.UnitZ, forward) * _restRotation : _restRotation;
        SetPose(position, Quat.RotateTowards(_hand.LocalRotation, target, _turnSpeed * dt));
    }

    // Writes only a pose that changed: a hand at rest leaves its transform (and what it carries) untouched.
    private void SetPose(Vector3 position, Quaternion rotation)
    {
        if (_hand!.LocalPosition == position && _hand.LocalRotation == rotation)
        {
            return;
        }

        _hand.LocalPosition = position;
        _hand.LocalRotation = rotation;
        FollowHand();
    }

    private void FollowHand()
    {
        if (_handColliders == null || _handColliders.SceneObject.IsDestroyed)
        {
            return;
        }

        var moved = _hand!.Parent!.TransformVector(_hand.LocalPosition - _restPosition);
        var parent = _handColliders.Parent;
        _handColliders.LocalPosition = _collidersRestPosition + (parent != null ? parent.InverseTransformVector(moved) : moved);
    }

    // The first surface along the view within the aim distance, past the player and the held item (without one, the
    // point at that distance), and the first character's body along it, which the hand may reach out to (an item
    // stuck in or held by the character may lie before it).
    private bool TryAim(Pickup held, Vector3 rest, out Vector3 aim, out Vector3? body)
    {
        // From the point of the view's line level with the hand: the camera sits behind the avatar, and what lies
        // between them (a wall behind the player) is not what the player aims at.
        var direction = _view!.Forward;
        var origin = _view.Position + (direction * MathF.Max(0f, Vector3.Dot(rest - _view.Position, direction)));
        var count = PhysicsWorld.Of(Host).RaycastNonAlloc(origin, direction, _hits, _aimDistance, _aimLayers, QueryTriggerInteraction.Ignore);
        var nearest = float.MaxValue;
        var nearestBody = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var hit = _hits[i];
            var collider = hit.Collider;
            if (collider == null || ReferenceEquals(collider.GetComponentInParent<Pickup>(), held))
            {
                continue;
            }

            nearest = MathF.Min(nearest, hit.Distance);
            if ((_reachLayers & (1 << collider.SceneObject.Layer)) != 0)
            {
                nearestBody = MathF.Min(nearestBody, hit.Distance);
            }
        }

        Array.Clear(_hits, 0, count);
        var found = nearest < float.MaxValue;
        aim = origin + (direction * (found ? nearest : _aimDistance));
        body = nearestBody < float.MaxValue ? origin + (direction * nearestBody) : null;
        return found;
    }

    // How far the held item reaches ahead of the hand: the farthest corner of its own body's collider bounds along the
    // hand's forward.
    private float Front(Pickup held)
    {
        if (!ReferenceEquals(held, _heldFor))
        {
            _heldFor = held;
            _heldColliders.Clear();
            held.SceneObject.GetComponentsInChildren(_heldColliders);
        }

        var body = held.Rigidbody;
        var hand = _hand!.Position;
        var forward = _hand.Forward;
        var front = 0f;
        foreach (var collider in _heldColliders)
        {
            if (collider == null || collider.IsDestroyed || collider.IsTrigger || (body != null && !ReferenceEquals(collider.AttachedRigidbody, body)))
            {
                continue;
            }

            var bounds = collider.Bounds;
            var centre = Vector3.Dot(bounds.Center - hand, forward);
            var extent = Vector3.Dot(bounds.Extents, Vector3.Abs(forward));
            front = MathF.Max(front, centre + extent);
        }

        return front;
    }

    private bool IsTool(Pickup held) => held.PickupType is { } kind && _kinds.HasFlagByIndex(kind.Value);

    // A usable tool does its own thing on the press; any other tool held is jabbed at the aimed point.
    private void OnAttack(Pickup? pickup, bool usableItem)
    {
        if (pickup != null && !usableItem && IsTool(pickup))
        {
            Jab();
        }
    }
}
