/*
 * Turns a reported hit into the bug's death: optional particles and sound at its current pose,
 * then deactivation of its object. The handler is attached only between enable and disable, so
 * each reuse of the object subscribes afresh.
 */
using GeneralTools;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo;

/// <summary>A bug that any hit kills: the smash effect and sound at its body, and it goes back to its pool.</summary>
public sealed class BugSmash : Component
{
    public Sound? _smashSound;
    public ParticlesTypes? _particlesType;
    public HitRecieverBase? _hitReciever;
    public Transform? _transform;
    public Rigidbody? _rigidbody;

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    protected override void OnCreate()
    {
        _transform ??= Transform;
        _rigidbody ??= GetComponent<Rigidbody>();
        // With no receiver assigned or found, both subscription steps are skipped and hits do
        // nothing.
        _hitReciever ??= GetComponent<HitRecieverBase>();
    }

    protected override void OnEnable()
    {
        if (_hitReciever != null)
        {
            _hitReciever.OnHit += OnHit;
        }
    }

    protected override void OnDisable()
    {
        if (_hitReciever != null)
        {
            // Balances the subscription in OnEnable; otherwise a bug enabled twice would handle
            // one hit twice.
            _hitReciever.OnHit -= OnHit;
        }
    }

    /// <summary>
    /// Ignores all four arguments, so even the weakest reported hit kills.
    /// </summary>
    private void OnHit(SceneObject? source, System.Numerics.Vector3 point, System.Numerics.Vector3 impulse, float trigger)
    {
        // The body's pose takes precedence; the transform serves only when there is no body.
        var at = _rigidbody != null ? _rigidbody.Position : _transform!.Position;
        var rotation = _rigidbody != null ? _rigidbody.Rotation : _transform!.Rotation;
        if (_particlesType != null)
        {
            _particlesPooling.TryPlay(_particlesType, out _, at, rotation, null);
        }

        if (_smashSound != null)
        {
            _audioManager.PlaySound(_smashSound, at);
        }

        SceneObject.SetActive(false);
    }
}
