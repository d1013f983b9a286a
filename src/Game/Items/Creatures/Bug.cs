using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo;

/// <summary>
/// A crawling bug. Two probes cast rays through its origin; the one that finds the surface closest to where it
/// expects it carries the bug along that surface (kinematic, its colliders triggers), turning now and then, now and
/// then standing still on a static surface, and riding along with a moving body, which tells a character it is on
/// (its <see cref="BugEffectorModule"/>). With no surface under it, it falls as a body and hops after a second of
/// lying still. Let go from a hand, it lies stunned for <see cref="_dropStunDuration"/> before it crawls again.
/// </summary>
public sealed class Bug : Component
{
    // Made once: the call is registered again at every enable.
    private Action<float>? _tickCall;

    public static readonly int SpeedHash = Animator.StringToHash("Speed");

    public int _idleChance = 10;
    public float _walkSpeed = 1f;
    public float _positionLerpSpeed = 5f;
    public float _rotationLerpSpeed = 5f;
    public float _dropStunDuration = 1f;
    public float _changeDirectionRange = 20f;
    public Vector2 _changeDirectionPeriodRange = new(1f, 2f);
    public Transform? _raycastForward;
    public Transform? _raycastBackward;
    public float _raycastLength = 0.01f;
    public int _raycastLayers = PhysicsWorld.AllLayers;
    public float _jumpForce = 1f;
    public float _jumpTriggerVelocity = 0.1f;
    public float _jumpTriggerTime = 1f;
    public Pickup? _pickup;
    public Transform? _transform;
    public Rigidbody? _rigidbody;
    public Collider[] _colliders = Array.Empty<Collider>();
    public Animator? _animator;
    public Socketable? _socketable;
    public CullingGroupElement? cullingElement;

    private Vector3 _positionLerp;
    private Quaternion _rotationLerp = Quaternion.Identity;
    private float _directionTime;
    private float _directionTimer;
    private Quaternion _randomRotation = Quaternion.Identity;
    private bool _isIdle;
    private float _dropStunTimer;
    private float _jumpTriggerTimer;
    private float _jumpTriggerVelocitySqr;
    private float _distanceForward;
    private float _distanceBackward;
    private float _weightForward;
    private float _weightBackward;
    private ActorBase? _lastActor;
    private UpdateHandle? _updateHandle;

    [Inject]
    private PersistentUpdateService _persistentUpdateService = null!;

    /// <summary>Cleared by a smash; set again whenever the bug is enabled.</summary>
    public bool CanMove { get; set; } = true;

    /// <summary>Whether the latest step carried it along a surface.</summary>
    public bool IsCrawling { get; private set; }

    /// <summary>Whether it stands still on its current stretch.</summary>
    public bool IsIdle => _isIdle;

    /// <summary>The character it crawls on, if any.</summary>
    public ActorBase? Actor => _lastActor;

    /// <summary>One step of the crawl (the dispatcher's physics phase calls it).</summary>
    public void Tick(float dt)
    {
        if (!CanMove || _rigidbody == null || _raycastForward == null || _raycastBackward == null)
        {
            return;
        }

        var origin = _transform!.Position;
        var dF = Direction(_raycastForward.Position, origin);
        var dB = Direction(_raycastBackward.Position, origin);
        var held = _pickup != null && _pickup.CheckIsGrabbed();
        var holding = held || (_socketable != null && _socketable.IsAttached);
        var crawling = false;
        if (holding)
        {
            _dropStunTimer = 0f;
            _jumpTriggerTimer = 0f;
        }
        else
        {
            if (_dropStunTimer < _dropStunDuration)
            {
                _dropStunTimer += dt;
            }

            if (_dropStunTimer < _dropStunDuration)
            {
                _jumpTriggerTimer = 0f;
            }
            else if (RaycastMove(_raycastForward.Position, dF, dt, ref _weightForward, _weightBackward, _distanceForward)
                     || RaycastMove(_raycastBackward.Position, dB, dt, ref _weightBackward, _weightForward, _distanceBackward))
            {
                _jumpTriggerTimer = 0f;
                crawling = true;
            }
            else if (_rigidbody.Velocity.LengthSquared() < _jumpTriggerVelocitySqr)
            {
                // Lying still with nothing to crawl on: a hop after a while.
                if (_jumpTriggerTimer < _jumpTriggerTime)
                {
                    _jumpTriggerTimer += dt;
                }
                else
                {
                    _rigidbody.AddForceAtPosition(Vector3.UnitY * _jumpForce, _raycastForward.Position, ForceMode.VelocityChange);
                }
            }
            else
            {
                _jumpTriggerTimer = 0f;
            }
        }

        IsCrawling = crawling;

        // Crawling it is moved along its surface; held it goes where the hand carries it (its colliders are triggers
        // then, so as a falling body it would drop through the floor).
        var kinematic = crawling || held;
        if (_rigidbody.IsKinematic != kinematic)
        {
            _rigidbody.IsKinematic = kinematic;
        }

        var trigger = crawling || holding;
        foreach (var collider in _colliders)
        {
            if (collider.IsTrigger != trigger)
            {
                collider.IsTrigger = trigger;
            }
        }

        if (!crawling)
        {
            _positionLerp = _rigidbody.Position;
            _rotationLerp = _rigidbody.Rotation;
            _animator?.SetFloat(SpeedHash, 0.01f);
            TryBugExitActor();
        }
    }

    /// <summary>Lets go of the character it is on (it tells the character's bug module).</summary>
    public void TryBugExitActor()
    {
        if (_lastActor == null)
        {
            return;
        }

        _lastActor.ActorInstaller?.GetModule<BugEffectorModule>()?.OnBugExit(this);
        _lastActor = null;
    }

    public void TryBugEnterActor(ActorBase? actor)
    {
        if (actor == null)
        {
            return;
        }

        _lastActor = actor;
        actor.ActorInstaller?.GetModule<BugEffectorModule>()?.OnBugEnter(this);
    }

    protected override void OnCreate()
    {
        _transform ??= Transform;
        _rigidbody ??= GetComponent<Rigidbody>();
        _pickup ??= GetComponent<Pickup>();
        _socketable ??= GetComponent<Socketable>();
        if (_colliders.Length == 0)
        {
            _colliders = SceneObject.GetComponentsInChildren<Collider>().ToArray();
        }

        _updateHandle = _persistentUpdateService.CreateUpdateHandle(this);
        if (cullingElement != null)
        {
            _updateHandle.MakeCullable(cullingElement, UpdateCullingMode.OverridePriority);
        }
    }

    protected override void OnEnable()
    {
        var origin = _transform!.Position;
        _distanceForward = _raycastForward == null ? 0f : Vector3.Distance(_raycastForward.Position, origin);
        _distanceBackward = _raycastBackward == null ? 0f : Vector3.Distance(_raycastBackward.Position, origin);
        _jumpTriggerVelocitySqr = _jumpTriggerVelocity * _jumpTriggerVelocity;
        if (_rigidbody != null)
        {
            _positionLerp = _rigidbody.Position;
            _rotationLerp = _rigidbody.Rotation;
        }

        _weightForward = float.MaxValue;
        _weightBackward = float.MaxValue;
        _animator?.Play("Locomotion");
        CanMove = true;
        _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Fixed, _tickCall ??= Tick, _updateHandle!, highPriority: false);
    }

    protected override void OnDisable()
    {
        TryBugExitActor();
        _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Fixed, _updateHandle!);
    }

    private bool RaycastMove(Vector3 point, Vector3 vector, float deltaTime, ref float weight, float otherWeight, float distance)
    {
        if (!PhysicsWorld.Of(Host).Raycast(point, vector, out var hit, _raycastLength, _raycastLayers, QueryTriggerInteraction.Ignore))
        {
            weight = float.MaxValue;
            return false;
        }

        weight = MathF.Abs(distance - hit.Distance);
        if (weight > otherWeight)
        {
            return false;
        }

        var surface = hit.Collider?.AttachedRigidbody;
        var random = GameRandom.Of(Host);
        if (_directionTimer < _directionTime)
        {
            _directionTimer += deltaTime;
        }
        else
        {
            _directionTime = random.Range(_changeDirectionPeriodRange.X, _changeDirectionPeriodRange.Y);
            _directionTimer = 0f;
            _randomRotation = Quaternion.CreateFromAxisAngle(_transform!.Up, random.Range(-_changeDirectionRange, _changeDirectionRange) * MathF.PI / 180f);

            // Never idle on a moving body: it would be left behind.
            _isIdle = random.Range(0, Math.Max(1, _idleChance)) == 0 && surface == null;
        }

        var f = Vector3.Cross(_transform!.Right, hit.Normal);
        if (!_isIdle)
        {
            f = Vector3.Transform(f, _randomRotation);
        }

        if (f.LengthSquared() < 1e-10f)
        {
            f = _transform.Forward;
        }

        _rotationLerp = Quaternion.Slerp(_rotationLerp, Quat.LookRotation(f, hit.Normal), Math.Clamp(_rotationLerpSpeed * deltaTime, 0f, 1f));
        _rigidbody!.MoveRotation(_rotationLerp);
        var carried = Vector3.Zero;
        var v = Vector3.Zero;
        if (surface != null)
        {
            v = surface.GetPointVelocity(hit.Point);
            carried = v * deltaTime;
            var actor = surface.SceneObject.GetComponentInParent<ActorBase>();
            if (actor != _lastActor)
            {
                TryBugExitActor();
                TryBugEnterActor(actor);
            }
        }

        var target = hit.Point + carried + (_isIdle ? Vector3.Zero : f * _walkSpeed * deltaTime);
        var step = target - _positionLerp;
        var max = _positionLerpSpeed * deltaTime;
        if (step.Length() > max)
        {
            step = Vector3.Normalize(step) * max;
        }

        _positionLerp += step;
        _rigidbody.MovePosition(_positionLerp);
        _animator?.SetFloat(SpeedHash, MathF.Max(0.01f, (_rigidbody.Velocity - v).Length()));
        return true;
    }

    private static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return d.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
    }
}
