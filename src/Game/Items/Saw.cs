/*
 * Turns the movement of a blade edge against a surface into particles and a looping sound. Each
 * fixed step casts a line along the edge, converts the speed into a factor from 0 to 1, and writes
 * the particle rate and _volumeTarget. Each frame then lets that target decay and eases
 * _volumeLerp after it, which starts, scales and stops the sound. Grabbing locks a pooled particle
 * effect under InstanceId and dropping releases it, so rates reach particles only in between.
 */
using System.Numerics;
using GeneralTools;
using Interaction;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Audio;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo;

/// <summary>
/// The saw: while its edge touches a surface, sawdust sprays from the contact at a rate that grows with the blade's
/// speed along its length (held only), and a looping rasp fades in and out with that speed.
/// </summary>
public sealed class Saw : Component
{
    public Pickup? _pickup;
    public Transform? _rayBegin;
    public Transform? _rayEnd;
    public int _layerMask = ~0;
    public ParticlesTypes _particles = new(ParticleKind.Sparks);
    public int _maxEmission = 50;
    /// <summary>
    /// Speed at which rate and volume reach their full value; it is a divisor, so it must be above
    /// zero.
    /// </summary>
    public float _maxSpeed = 1f;
    public Sound? _sound;
    public float _volumeLerpSpeed = 10f;
    public float _maxVolume = 0.2f;
    /// <summary>
    /// Last contact point, kept after the edge leaves the surface so the effect stays there at rate
    /// zero.
    /// </summary>
    public Vector3 _lastPoint;
    private AudioSource? _audioSource;
    public float _volumeLerp;
    public float _volumeTarget;

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    private Rigidbody? _rigidbody;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;
    private bool _subscribed;

    /// <summary>The sawdust rate last set, particles per second.</summary>
    public float Rate { get; private set; }

    public AudioSource? Source => _audioSource;

    public void OnGrab()
    {
        if (_rayBegin == null)
        {
            return;
        }

        _particlesPooling.TryPlayWithLock(InstanceId, _particles, out _, _rayBegin, true);
        // The effect starts at rate zero and waits for the first contact.
        SetRateOverTime(0f, _lastPoint, _rayBegin.Rotation);
    }

    public void OnDrop()
    {
        // The rate is cleared before the unlock, because SetRateOverTime finds the effect only
        // while it is locked.
        SetRateOverTime(0f, _lastPoint, (_rayBegin ?? Transform).Rotation);
        _particlesPooling.TryStopWithUnlock(InstanceId, _particles);
    }

    public void SetRateOverTime(float value, Vector3 point, Quaternion rotation)
    {
        // Without a locked effect Rate stays 0, whatever value was asked for.
        Rate = 0f;
        if (!_particlesPooling.TryGetLocked(InstanceId, _particles, out var item) || item == null)
        {
            return;
        }

        Rate = value;
        item.Transform.Position = point;
        item.Transform.Rotation = rotation;
        foreach (var system in item.ParticleSystems)
        {
            system.RateOverTime = value;
        }
    }

    protected override void OnCreate()
    {
        _pickup ??= GetComponent<Pickup>();
        _rigidbody = GetComponent<Rigidbody>();
        if (_rayBegin == null || _rayEnd == null)
        {
            Log.Warning($"[Saw] '{Name}' lacks the ends of its edge: it saws nothing.");
        }
    }

    protected override void OnEnable()
    {
        if (_pickup != null)
        {
            _pickup.OnGrabEvent.Add(OnGrab);
            _pickup.OnDropEvent.Add(OnDrop);
            _subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed && _pickup != null)
        {
            _pickup.OnGrabEvent.Remove(OnGrab);
            _pickup.OnDropEvent.Remove(OnDrop);
            _subscribed = false;
        }

        // Disabling may come without a drop, so the effect is released here too.
        _particlesPooling.TryStopWithUnlock(InstanceId, _particles);
        StopSound();
        // Forgetting the position keeps movement made while disabled from counting as speed on the
        // first step afterwards.
        _hasLastPosition = false;
    }

    protected override void OnFixedUpdate()
    {
        if (_rayBegin == null || _rayEnd == null)
        {
            return;
        }

        // Measured even without contact, so the stored position is one step old when the edge
        // touches something.
        var velocity = BodyVelocity();
        var f = 0f;
        if (PhysicsWorld.Of(Host).Linecast(_rayBegin.Position, _rayEnd.Position, out var hit, _layerMask, QueryTriggerInteraction.Ignore)
            && !ReferenceEquals(hit.Rigidbody, _rigidbody))
        {
            // Only movement along the Z axis of _rayBegin counts, in either direction. At 0.5
            // along it with a _maxSpeed of 1, f is 0.5, which gives a rate of 25 out of 50.
            var local = _rayBegin.InverseTransformDirection(velocity);
            f = Math.Clamp(MathF.Abs(local.Z) / _maxSpeed, 0f, 1f);
            _lastPoint = hit.Point;
        }

        SetRateOverTime(f * _maxEmission, _lastPoint, _rayBegin.Rotation);
        _volumeTarget = f;
    }

    protected override void OnUpdate()
    {
        var a = Math.Clamp(Time.DeltaTime * _volumeLerpSpeed, 0f, 1f);
        // The target fades between fixed steps, which set it afresh. With a frame of 0.02 and a
        // lerp speed of 10, a is 0.2: a target of 0.5 falls to 0.4 and _volumeLerp rises from 0 to
        // 0.08. The clamp stops long frames from overshooting.
        _volumeTarget += (0f - _volumeTarget) * a;
        _volumeLerp += (_volumeTarget - _volumeLerp) * a;
        // Easing only approaches zero, so this threshold decides when the sound ends.
        if (_volumeLerp > 0.01f)
        {
            if (_audioSource == null)
            {
                _audioSource = _audioManager.PlaySound(_sound, _rayBegin ?? Transform);
                if (_audioSource != null)
                {
                    _audioSource.Volume = 0f;
                    _audioSource.Loop = true;
                    var length = _audioSource.Clip?.Length ?? 0f;
                    // Starts at a random place at least 0.01 seconds before the end; a missing or
                    // very short clip starts at 0.
                    _audioSource.PlaybackTime = GameRandom.Of(Host).Range(0f, MathF.Max(0f, length - 0.01f));
                    if (!_audioSource.IsPlaying)
                    {
                        _audioSource.Play();
                    }
                }
            }
        }
        else
        {
            StopSound();
        }

        if (_audioSource != null)
        {
            _audioSource.Volume = _maxVolume * _volumeLerp;
        }
    }

    private void StopSound()
    {
        if (_audioSource != null)
        {
            _audioManager.TryStopSource(_audioSource);
            _audioSource = null;
        }
    }

    // A held saw is kinematic and carried by the hand: its velocity is how far the hand moved it over the step.
    private Vector3 BodyVelocity()
    {
        var position = _rigidbody != null ? _rigidbody.Position : Transform.Position;
        var velocity = _rigidbody == null ? Vector3.Zero : _rigidbody.Velocity;
        // Moving 0.01 within a step of 0.02 gives a speed of 0.5. On the first step after enabling
        // there is no earlier position, so the value from above stands.
        if ((_rigidbody == null || _rigidbody.IsKinematic) && _hasLastPosition && Time.FixedDeltaTime > 0f)
        {
            velocity = (position - _lastPosition) / Time.FixedDeltaTime;
        }

        _lastPosition = position;
        _hasLastPosition = true;
        return velocity;
    }
}
