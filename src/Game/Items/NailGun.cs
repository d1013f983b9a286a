/*
 * Each use fires one shot and then plays a haptic pulse through the gun's own pickup. Shoot asks
 * for the firing effects first, so a shot into empty air still has them, and then casts a ray from
 * the muzzle. Only a hit leads on to the nail, the push on the struck body with the call to its
 * receiver, and the decal. OnCreate looks on the same object for a pickup and body that were not
 * set beforehand.
 */
using System.Numerics;
using _Sources.Scripts.Interaction;
using GeneralTools;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo;

/// <summary>
/// A gun that shoots along its own barrel and pins a pooled nail into whatever it hits, riding along with it. The hit
/// body is pushed and its hit receiver told; the nail gun knocks nobody out itself.
/// </summary>
public sealed class NailGun : Component, IUsableItem
{
    public Pickup? _pickup;
    public Rigidbody? _rigidbody;
    public Transform? _shotOrigin;
    public PickupTypes? _nailType;
    public float _recoilImpulse = 0.8f;
    public float _hitImpulse = 3f;
    public float _hapticForce = 0.6f;
    public float _hapticDuration = 0.1f;
    public Sound? _shotSound;
    public ParticlesTypes? _shotEffectType;
    public ParticlesTypes? _decalEffectType;
    public int _hitLayerMask = ~0;

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private PickupPooling _pickupPooling = null!;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    /// <summary>
    /// Lent to the ray cast on each shot, so firing needs no new array.
    /// </summary>
    private readonly RaycastHit[] _hits = new RaycastHit[16];

    public Transform ShotOrigin => _shotOrigin ?? Transform;

    public void Use()
    {
        Shoot();
        _pickup?.PlayHaptic(_hapticForce, _hapticDuration);
    }

    public void Shoot()
    {
        var muzzle = ShotOrigin;
        ShotEffects.Fire(_rigidbody, muzzle, _recoilImpulse, _audioManager, _shotSound, _rigidbody != null ? _rigidbody.Position : muzzle.Position, _particlesPooling, _shotEffectType);

        if (!ItemRays.Cast(PhysicsWorld.Of(Host), muzzle.Position, muzzle.Forward, Pistol.Range, _hitLayerMask, _rigidbody, _hits, out var hit))
        {
            return;
        }

        // Without a nail kind, or when the pool gives nothing, only the nail is skipped; the push
        // and the decal below still follow.
        if (_nailType != null && _pickupPooling.TryGet(_nailType, out var nail, true) && nail != null)
        {
            var nailTransform = nail.Transform;
            nailTransform.Position = hit.Point;
            nailTransform.Rotation = muzzle.Rotation;
            if (nail.SceneObject.GetComponent<Nail>() is { } pin)
            {
                // Pin must come after the nail is claimed and enabled: Nail runs Unpin in
                // OnEnable, which would turn a pinned body non-kinematic again.
                pin.Pin(hit.Collider.Transform);
            }
            else
            {
                nailTransform.SetParent(hit.Collider.Transform, true);
            }
        }

        if (hit.Rigidbody is { } body)
        {
            var push = muzzle.Forward * _hitImpulse;
            // VelocityChange leaves mass out, so the default of 3 adds the same velocity to a
            // light body as to a heavy one. The receiver is given the same vector.
            body.AddForceAtPosition(push, hit.Point, ForceMode.VelocityChange);
            body.SceneObject.GetComponent<HitRecieverBase>()?.Hit(SceneObject, hit.Point, push);
        }

        ShotEffects.Decal(_particlesPooling, _decalEffectType, hit.Point, hit.Normal);
    }

    protected override void OnCreate()
    {
        _pickup ??= GetComponent<Pickup>();
        _rigidbody ??= GetComponent<Rigidbody>();
        if (_nailType == null)
        {
            Log.Warning($"[NailGun] {SceneObject.Name}: no nail kind set; shots pin no nail.");
        }
    }
}
