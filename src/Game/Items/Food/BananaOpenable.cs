/*
 * Runs a one-shot banana from closed to open and back. Use calls Shoot, which starts the peel
 * animation and launches the bullet; only a successful launch goes on to ShotEffect, which swaps
 * the colliders and enables the Banana component. OnFixedUpdate then steps the bullet until it
 * reports a hit, leaves the decal through HitEffect and pushes the body it struck. ResetBanana
 * undoes all of this and runs on both enable and disable, so anything new that a shot changes must
 * be restored there too.
 */
using System.Numerics;
using _Sources.Scripts.Interaction;
using GeneralTools;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;
using Zoo.Engine.Tweening;

namespace Veltrane.Zoo;

/// <summary>
/// A closed banana that shoots its fruit: the hit button launches the fruit as a small ballistic projectile that pushes
/// and hits what it meets and splats there; the peel opens and becomes a knock-out banana. It shoots once, and is
/// closed again when it is switched off or on (as on its way back to the pool).
/// </summary>
public sealed class BananaOpenable : Component, IUsableItem
{
    /// <summary>
    /// These are blend shape indices, the first two into _peelSkin and BULLET_SHRINK into
    /// _bulletSkin, so they must match the order of the shapes in those meshes.
    /// </summary>
    public const int PEEL_BLOW = 0;
    public const int PEEL_SHRINK = 1;
    public const int BULLET_SHRINK = 0;
    public static readonly int SHOT_PROGRESS = Animator.StringToHash("ShotProgress");

    public Animator? _animator;
    public Pickup? _pickup;
    public Rigidbody? _rigidbody;
    public SkinnedMeshRenderer? _peelSkin;
    public SkinnedMeshRenderer? _bulletSkin;
    public TrajectorySimulatedBullet? _bullet;
    public Transform? _shotOrigin;
    public int _hitLayerMask = ~0;
    public float _hapticForce = 0.5f;
    public float _hapticDuration = 0.1f;
    public float _shotAnimationDuration = 0.2f;
    public float _launchSpeed = 10f;
    public float _maxTime = 5f;
    public float _recoilImpulse = 0.2f;
    public Sound? _shotSound;
    public ParticlesTypes? _shotEffectParticlesType;
    public ParticlesTypes? _decalEffectParticlesType;
    public float _hitImpulseMultiplier = 10f;
    public SceneObject? _closedColliders;
    public SceneObject? _openColliders;
    public Banana? _banana;
    private bool _wasShot;
    private Tween? _shotTween;
    private Collider[] _ownColliders = Array.Empty<Collider>();

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    public bool WasShot => _wasShot;

    public Transform ShotOrigin => _shotOrigin ?? Transform;

    public void Use() => Shoot(ShotOrigin);

    public void Shoot(Transform shotOrigin)
    {
        if (_wasShot)
        {
            return;
        }

        // Set before the launch is tried, so a launch that is refused still uses up the shot until
        // ResetBanana.
        _wasShot = true;
        _pickup?.PlayHaptic(_hapticForce, _hapticDuration);
        _shotTween?.Kill();
        // Drives the animator from 0 to 1; a negative duration is treated as 0.
        _shotTween = Tweens.To(Host, () => 0f, v => _animator?.SetFloat(SHOT_PROGRESS, v), 1f, Math.Max(0f, _shotAnimationDuration)).SetLink(this);
        if (_bullet != null && _bullet.State == TrajectorySimulatedBulletState.None && _bullet.Launch(shotOrigin, _launchSpeed))
        {
            ShotEffect();
        }
    }

    public void ResetBanana()
    {
        SetShrink(0f);
        _animator?.SetFloat(SHOT_PROGRESS, 0f);
        if (_bullet != null)
        {
            // HitEffect switches the bullet off when it lands, so it has to be switched on again
            // here.
            _bullet.SceneObject.SetActive(true);
            _bullet.ResetToOrigin();
        }

        _wasShot = false;
        if (_pickup?.MainGrip is { } grip)
        {
            // Must come after SetShrink(0f), which has just set this same grip value to 0.
            grip.TrigPoseMaxValue = 1f;
        }

        _closedColliders?.SetActive(true);
        _openColliders?.SetActive(false);
        if (_banana != null)
        {
            _banana.Enabled = false;
        }
    }

    /// <summary>
    /// Takes a fraction and scales it to blend shape percent: 0.3 gives weight 30 on all three
    /// shapes and 0.3 as the grip's maximum. The value is not clamped.
    /// </summary>
    public void SetShrink(float value)
    {
        _peelSkin?.SetBlendShapeWeight(PEEL_BLOW, value * 100f);
        _peelSkin?.SetBlendShapeWeight(PEEL_SHRINK, value * 100f);
        _bulletSkin?.SetBlendShapeWeight(BULLET_SHRINK, value * 100f);
        if (_pickup?.MainGrip is { } grip)
        {
            grip.TrigPoseMaxValue = value;
        }
    }

    /// <summary>
    /// Fires from ShotOrigin, whatever transform was passed to Shoot.
    /// </summary>
    public void ShotEffect()
    {
        var muzzle = ShotOrigin;
        ShotEffects.Fire(_rigidbody, muzzle, _recoilImpulse, _audioManager, _shotSound, muzzle.Position, _particlesPooling, _shotEffectParticlesType);

        _bulletSkin?.SetBlendShapeWeight(BULLET_SHRINK, 0f);
        if (_pickup?.MainGrip is { } grip)
        {
            grip.TrigPoseMaxValue = 0f;
        }

        _closedColliders?.SetActive(false);
        _openColliders?.SetActive(true);
        if (_banana != null)
        {
            // Banana counts down to its exit only while enabled, so this is what lets the open
            // peel leave after a hit.
            _banana.Enabled = true;
        }
    }

    public void HitEffect(Vector3 point, Vector3 normal)
    {
        ShotEffects.Decal(_particlesPooling, _decalEffectParticlesType, point, normal);

        _bullet?.SceneObject.SetActive(false);
    }

    protected override void OnCreate()
    {
        _pickup ??= GetComponent<Pickup>();
        _rigidbody ??= GetComponent<Rigidbody>();
        // Gathered once, with inactive ones included, so that colliders switched off at creation
        // are in the list too. Colliders added later are not.
        _ownColliders = SceneObject.GetComponentsInChildren<Collider>(includeInactive: true).ToArray();
    }

    protected override void OnEnable() => ResetBanana();

    protected override void OnDisable()
    {
        // The tween has to stop before the reset, or it could write a new SHOT_PROGRESS over the 0
        // set by ResetBanana.
        _shotTween?.Kill();
        _shotTween = null;
        ResetBanana();
    }

    protected override void OnFixedUpdate()
    {
        if (_bullet == null || !_bullet.SimulateTrajectory(_maxTime, _hitLayerMask, _ownColliders))
        {
            return;
        }

        var hit = _bullet.RaycastHit;
        HitEffect(hit.Point, hit.Normal);
        if (hit.Rigidbody is { } body)
        {
            // The velocity is read after HitEffect has switched the bullet off, so deactivating
            // the bullet must not clear it. With the default multiplier, a bullet moving at 10
            // gives a push of length 100, applied as a velocity change whatever the body's mass.
            var push = _bullet.Velocity * _hitImpulseMultiplier;
            // A NaN or infinite push would spoil the body's velocity, so neither the body nor its
            // HitReciever gets it.
            if (Vec3.IsFinite(push))
            {
                body.AddForceAtPosition(push, hit.Point, ForceMode.VelocityChange);
                body.SceneObject.GetComponent<HitReciever>()?.Hit(SceneObject, hit.Point, push);
            }
        }
    }
}
