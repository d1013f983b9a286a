using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo;

/// <summary>
/// A bug stepped on or slapped from above: a body entering one of its triggers at a vertical speed of
/// <see cref="_triggerVelocity"/> or more (relative to the bug, in the bug's frame) squashes it; it stops, plays its
/// smash and goes back to its pool <see cref="_smashAnimationDuration"/> seconds of real time later.
/// </summary>
public sealed class BugSmashTriggerVertical : Component
{
    public float _triggerVelocity = 1f;
    public float _smashAnimationDuration = 0.1f;
    public Sound? _smashSound;
    public ParticlesTypes? _hitParticlesType;
    public ParticlesTypes? _smashParticlesType;
    public Transform? _transform;
    public Rigidbody? _rigidbody;
    public Animator? _animator;
    public TriggerEnterListener[] _triggerListeners = Array.Empty<TriggerEnterListener>();
    public Bug? _bug;

    private bool _isAlive = true;
    private float _finishAt = float.PositiveInfinity;

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    public bool IsAlive => _isAlive;

    /// <summary>What entered one of the bug's triggers (the listeners call it).</summary>
    public void OnTriggerEntered(Collider other)
    {
        if (!_isAlive || other == null || other.IsTrigger || other.AttachedRigidbody is not { } body || _rigidbody == null)
        {
            return;
        }

        var at = _rigidbody.Position;
        var relative = body.GetPointVelocity(at) - _rigidbody.Velocity;
        var local = Vector3.Transform(relative, Quaternion.Inverse(_transform!.Rotation));
        if (MathF.Abs(local.Y) < _triggerVelocity)
        {
            return;
        }

        _isAlive = false;
        if (_bug != null)
        {
            _bug.CanMove = false;
        }

        _animator?.Play("Smash");
        if (_hitParticlesType != null)
        {
            _particlesPooling.TryPlay(_hitParticlesType, out _, at, _rigidbody.Rotation, null);
        }

        if (_smashSound != null)
        {
            _audioManager.PlaySound(_smashSound, at);
        }

        // Gone once the smash has played, in real time.
        _finishAt = Time.UnscaledTime + _smashAnimationDuration;
    }

    protected override void OnCreate()
    {
        _transform ??= Transform;
        _rigidbody ??= GetComponent<Rigidbody>();
        _bug ??= GetComponent<Bug>();
        if (_triggerListeners.Length == 0)
        {
            _triggerListeners = SceneObject.GetComponentsInChildren<TriggerEnterListener>().ToArray();
        }
    }

    protected override void OnEnable()
    {
        _isAlive = true;
        _finishAt = float.PositiveInfinity;
        foreach (var listener in _triggerListeners)
        {
            listener.TriggerEntered += OnTriggerEntered;
        }
    }

    protected override void OnDisable()
    {
        foreach (var listener in _triggerListeners)
        {
            listener.TriggerEntered -= OnTriggerEntered;
        }
    }

    protected override void OnUpdate()
    {
        if (Time.UnscaledTime >= _finishAt)
        {
            _finishAt = float.PositiveInfinity;
            Finish();
        }
    }

    private void Finish()
    {
        if (_smashParticlesType != null && _rigidbody != null)
        {
            _particlesPooling.TryPlay(_smashParticlesType, out _, _rigidbody.Position, _rigidbody.Rotation, null);
        }

        SceneObject.SetActive(false);
    }
}
