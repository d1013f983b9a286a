/*
 * Flies a projectile by code instead of by the physics engine. An owner calls Launch once, then
 * SimulateTrajectory once per frame or fixed step until it returns true for a hit or the flight
 * times out. _state gates the calls: Launch works only from None, stepping only from Fly. A hit
 * stays in Hit until ResetToOrigin puts the projectile back under _origin and makes it launchable
 * again.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;

/// <summary>
/// A ballistic projectile that is no physics body: it rests under its launcher, is launched along a transform's
/// forward axis, integrates gravity each time its owner steps it, and finds its hit with one ray per step from its old
/// position to its new one. Its colliders are off in flight and on at rest or where it stuck.
/// </summary>
public class TrajectorySimulatedBullet : Component
{
    public Transform? _transform;
    public Transform? _origin;
    public Collider[] _colliders = Array.Empty<Collider>();
    private Vector3 _velocity;
    private TrajectorySimulatedBulletState _state;
    private float _currentFlightTime;
    private RaycastHit _raycastHit;
    private readonly RaycastHit[] _hits = new RaycastHit[8];

    public event Action? OnDisableAction;

    public event Action? OnReturnToOrigin;

    public new Transform Transform => _transform ??= base.Transform;

    public Vector3 Velocity => _velocity;

    public TrajectorySimulatedBulletState State => _state;

    /// <summary>
    /// Filled only by a hit and kept after the return, so read it together with State.
    /// </summary>
    public RaycastHit RaycastHit => _raycastHit;

    public float CurrentFlightTime => _currentFlightTime;

    public bool Launch(Transform origin, float launchSpeed)
    {
        if (_state != TrajectorySimulatedBulletState.None)
        {
            return false;
        }

        var t = Transform;
        // Detaching comes first, so the launcher's later movement does not carry the projectile
        // along.
        t.SetParent(null, true);
        t.Position = origin.Position;
        t.Rotation = origin.Rotation;
        t.LocalScale = Vector3.One;
        _velocity = origin.Forward * launchSpeed;
        _state = TrajectorySimulatedBulletState.Fly;
        // Switches off the colliders' whole scene objects, so the step's ray cannot strike them.
        EnableColliders(false);
        _currentFlightTime = 0f;
        return true;
    }

    public bool SimulateTrajectory(float maxTime, int hitMask, IReadOnlyList<Collider>? ignoreColliders)
    {
        if (_state != TrajectorySimulatedBulletState.Fly)
        {
            return false;
        }

        var dt = Time.InFixedStep ? Time.FixedDeltaTime : Time.DeltaTime;
        _currentFlightTime += dt;
        // A timeout returns false just like a step without a hit; owners tell them apart by State
        // or OnReturnToOrigin.
        if (_currentFlightTime > maxTime)
        {
            _state = TrajectorySimulatedBulletState.Return;
            ResetToOrigin();
            return false;
        }

        var world = PhysicsWorld.Of(Host);
        var t = Transform;
        var from = t.Position;
        // Velocity changes before position: flying level under a gravity of 10 with a dt of 0.02,
        // the first step gains 0.2 of downward speed and drops 0.004.
        _velocity += world.Gravity * dt;
        var to = from + (_velocity * dt);
        t.Position = to;
        if (_velocity.LengthSquared() > 1e-10f)
        {
            t.Rotation = Quat.LookRotation(Vector3.Normalize(_velocity), Vector3.UnitY);
        }

        var step = to - from;
        var length = step.Length();
        // A step without movement, as with a dt of zero, has no direction to divide out for the
        // ray.
        if (length <= 0f)
        {
            return false;
        }

        var count = world.RaycastNonAlloc(from, step / length, _hits, length, hitMask, QueryTriggerInteraction.Ignore);
        var found = false;
        RaycastHit hit = default;
        // The nearest hit is searched for, so the order of the buffer does not matter.
        for (var i = 0; i < count; i++)
        {
            if (!found || _hits[i].Distance < hit.Distance)
            {
                hit = _hits[i];
                found = true;
            }
        }

        if (!found || (ignoreColliders != null && Contains(ignoreColliders, hit.Collider!)))
        {
            return false;
        }

        Log.Info("Hit: " + hit.Collider!.SceneObject.Name);
        // The projectile already stands at the end of the step, so it is pulled back to the
        // surface.
        t.Position = hit.Point;
        EnableColliders(true);
        _raycastHit = hit;
        _state = TrajectorySimulatedBulletState.Hit;
        return true;
    }

    public void ResetToOrigin()
    {
        var t = Transform;
        if (_origin != null)
        {
            t.SetParent(_origin, false);
        }

        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        _currentFlightTime = 0f;
        EnableColliders(true);
        // None is set before the event, so a listener can launch again at once.
        _state = TrajectorySimulatedBulletState.None;
        OnReturnToOrigin?.Invoke();
    }

    public void EnableColliders(bool enable)
    {
        foreach (var collider in _colliders)
        {
            collider.SceneObject.SetActive(enable);
        }
    }

    protected override void OnCreate()
    {
        _transform ??= base.Transform;
        _raycastHit = default;
    }

    protected override void OnDisable() => OnDisableAction?.Invoke();

    private static bool Contains(IReadOnlyList<Collider> list, Collider collider)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == collider)
            {
                return true;
            }
        }

        return false;
    }
}
