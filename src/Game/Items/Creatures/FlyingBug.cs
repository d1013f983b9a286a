/*
 * Moves a lead point that the bug's InsectFly chases, so nothing here pushes the body itself.
 * OnCreate fills in references and makes the update handle; OnEnable places the target, hands it
 * to InsectFly as AttachedTo and registers Tick, which OnDisable removes. Each Tick derives a new
 * pose from the target's current one and writes it back, so the target's rotation is the steering
 * state carried between steps. A grab clears AttachedTo, which also pauses Tick, and a drop
 * restores it.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.VR;
using Veltrane.Zoo.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo;

/// <summary>
/// A flying bug: it steers the target its hover follows, forward at <see cref="_speed"/>, turning and climbing a
/// little at random, bouncing off what is ahead and, outside its zones, turning back toward one of them.
/// </summary>
public sealed class FlyingBug : Component, IBugBoundable
{
    // Made once: the call is registered again at every enable.
    private Action<float>? _tickCall;

    public float _speed = 1f;
    /// <summary>
    /// Largest turn in degrees to either side. The drawn turn is applied at each step until the
    /// next draw, so it adds up: 0.5 degrees over 100 steps turns the heading by about 50.
    /// </summary>
    public float _changeDirectionRange = 1f;
    public float _changeHeightRange = 1f;
    public Vector2 _changeDirectionPeriodRange = new(1f, 2f);
    public float _raycastLength = 0.01f;
    public float _maxDistanceToTarget = 0.5f;
    public int _raycastLayers = PhysicsWorld.AllLayers;
    public InsectFly? _insectFly;
    public Transform? _transform;
    public Pickup? _pickup;
    public CullingGroupElement? _cullingGroupElement;
    public float _outsideRotationLerpSpeed = 1f;

    private ZoneName[] _moveZones = Array.Empty<ZoneName>();
    private float _directionTime;
    private float _directionTimer;
    private Quaternion _randomRotation = Quaternion.Identity;
    private float _randomHeightDelta;
    /// <summary>
    /// Set by the first step whose ray hits and cleared by the first that misses, so one contact
    /// gives one bounce.
    /// </summary>
    private bool _raycastFlag;
    private Transform? _target;
    private UpdateHandle? _updateHandle;

    [Inject]
    private PersistentUpdateService _persistentUpdateService = null!;

    // Optional: a scene without named zones keeps its flying bugs unbounded.
    [Inject]
    private Zones? _zones = null;

    public Transform? Target => _target;

    public IReadOnlyList<ZoneName> MoveZones => _moveZones;

    /// <summary>
    /// Keeps the caller's array itself, so later changes to its elements take effect here. Null
    /// becomes empty, which Tick treats as unbounded.
    /// </summary>
    public void SetTargetBounds(ZoneName[] zones) => _moveZones = zones ?? Array.Empty<ZoneName>();

    /// <summary>One step of the flight (the dispatcher's physics phase calls it).</summary>
    public void Tick(float dt)
    {
        if (_insectFly?.AttachedTo == null || _target == null)
        {
            return;
        }

        var random = GameRandom.Of(Host);
        // Both values start at zero, so the first step draws a turn and a climb at once.
        if (_directionTimer < _directionTime)
        {
            _directionTimer += dt;
        }
        else
        {
            _directionTime = random.Range(_changeDirectionPeriodRange.X, _changeDirectionPeriodRange.Y);
            _directionTimer = 0f;
            _randomRotation = Quaternion.CreateFromAxisAngle(_target.Up, random.Range(-_changeDirectionRange, _changeDirectionRange) * MathF.PI / 180f);
            _randomHeightDelta = random.Range(-_changeHeightRange, _changeHeightRange);
        }

        var position = _transform!.Position;
        var p = _target.TransformDirection(new Vector3(0f, _randomHeightDelta, 1f));
        // The random turn goes into the facing only; the move below uses the unturned direction,
        // so a turn bends the path from the next step on.
        var q = Quat.LookRotation(Vector3.Transform(p, _randomRotation), Vector3.UnitY);
        // Measured from the bug rather than from the target, so the lead cannot run away from a
        // lagging body: at a limit of 0.5, a lead of 0.49 plus a 0.02 step is cut to 0.5.
        var o = _target.Position + (p * _speed * dt) - position;
        if (o.Length() > _maxDistanceToTarget)
        {
            o = Vector3.Normalize(o) * _maxDistanceToTarget;
        }

        if (_zones != null && _moveZones.Length > 0 && !_zones.CheckZone(position, _moveZones))
        {
            // Drawn anew at each step spent outside, so with several zones the pull can switch
            // between them.
            var zone = _zones.GetZone(_moveZones[random.Range(0, _moveZones.Length)]);
            // A bug exactly at the zone's centre gives no direction to look along, so it keeps its
            // heading.
            if (zone != null && zone.Bounds.Center - position is var back && back.LengthSquared() > 1e-8f)
            {
                q = Quaternion.Slerp(q, Quat.LookRotation(back, Vector3.UnitY), Math.Clamp(_outsideRotationLerpSpeed * dt, 0f, 1f));
            }
        }

        var next = position + o;
        if (p.LengthSquared() > 1e-10f && PhysicsWorld.Of(Host).Raycast(position, p, out var hit, _raycastLength, _raycastLayers, QueryTriggerInteraction.Ignore))
        {
            // Mirroring again while the ray still hits would turn the bug back into the surface.
            // The target is also pulled back onto the bug, dropping the lead that pointed into the
            // obstacle.
            if (!_raycastFlag)
            {
                _raycastFlag = true;
                next = position;
                q = MirrorRotation(q, hit.Normal);
            }
        }
        else
        {
            _raycastFlag = false;
        }

        _target.SetPositionAndRotation(next, q);
    }

    /// <summary>The rotation with its forward and up reflected across the plane of <paramref name="normal"/>.</summary>
    public static Quaternion MirrorRotation(Quaternion rotation, Vector3 normal)
    {
        // Reflect needs a unit normal. Flying along +Z into a wall whose normal is -Z gives a
        // forward of -Z and leaves up unchanged.
        var n = Vector3.Normalize(normal);
        var forward = Vector3.Reflect(Vector3.Transform(Vector3.UnitZ, rotation), n);
        var up = Vector3.Reflect(Vector3.Transform(Vector3.UnitY, rotation), n);
        return Quat.LookRotation(forward, up);
    }

    protected override void OnCreate()
    {
        _transform ??= Transform;
        _insectFly ??= GetComponent<InsectFly>();
        _pickup ??= GetComponent<Pickup>();
        _updateHandle = _persistentUpdateService.CreateUpdateHandle(this);
        if (_cullingGroupElement != null)
        {
            _updateHandle.MakeCullable(_cullingGroupElement, UpdateCullingMode.OverridePriority);
        }
    }

    protected override void OnEnable()
    {
        _pickup?.OnGrabEvent.Add(OnGrab);
        _pickup?.OnDropEvent.Add(OnUngrab);
        // Created on the first enable and reused afterwards; moving it to the bug's pose discards
        // any lead left from before.
        _target ??= SceneObject.Scene!.CreateObject(SceneObject.Name + "Target").Transform;
        _target.SetPositionAndRotation(_transform!.Position, _transform.Rotation);
        if (_insectFly != null)
        {
            _insectFly.AttachedTo = _target;
        }

        _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Fixed, _tickCall ??= Tick, _updateHandle!, highPriority: false);
    }

    protected override void OnDisable()
    {
        _pickup?.OnGrabEvent.Remove(OnGrab);
        _pickup?.OnDropEvent.Remove(OnUngrab);
        _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Fixed, _updateHandle!);
    }

    private void OnGrab()
    {
        if (_insectFly != null)
        {
            _insectFly.AttachedTo = null;
        }
    }

    private void OnUngrab()
    {
        if (_target == null || _insectFly == null)
        {
            return;
        }

        // The target stood still during the hold, so it must move to the release point before it
        // is attached, or the bug would be drawn back to where it was grabbed.
        _target.SetPositionAndRotation(_transform!.Position, _transform.Rotation);
        _insectFly.AttachedTo = _target;
    }
}
