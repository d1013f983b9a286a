using System.Numerics;
using _Sources.Scripts.Interaction;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Audio;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

/// <summary>
/// A gun that fires one straight shot per call: recoil, sound and muzzle flash, then a 100 m ray along the direction
/// on the given layers, trigger colliders ignored. A struck rigid body is pushed along the shot at the hit point;
/// a body with a hit receiver is hit, and when it belongs to a character that character is knocked out where its state
/// machine allows (a receiver outside any character, such as a cage, ends the shot there). Every other hit leaves a
/// bullet hole and is handed to the caller. The player fires it from the camera; the SWAT officers call
/// <see cref="Shoot"/> with their own aim.
/// </summary>
public sealed class Pistol : Component, IUsableItem
{
    public const string GLOCK_SHOT = "GlockShot";
    public const float Range = 100f;

    public Pickup? _pickup;
    public Rigidbody? _rigidbody;

    /// <summary>The muzzle; its forward axis is the barrel.</summary>
    public Transform? _shotOrigin;

    public float _recoilImpulse = 0.6f;
    public float _hitImpulse = 5f;
    public float _hapticForce = 0.5f;
    public float _hapticDuration = 0.1f;
    public Sound? _shotSound;
    public ParticlesTypes? _shotEffectParticlesType;
    public ParticlesTypes? _decalEffectParticlesType;

    /// <summary>The layers of the player's shots.</summary>
    public int _hitLayerMask = ~0;

    public Animator? _animator;

    /// <summary>The camera whose pose aims the player's shots: the main camera, taken on first use and kept.</summary>
    public Camera? _camera;

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    private readonly RaycastHit[] _hits = new RaycastHit[16];
    private bool _reportedNoCamera;

    public Transform ShotOrigin => _shotOrigin ?? Transform;

    public Camera? MainCamera
    {
        get
        {
            if (_camera == null)
            {
                _camera = global::Interaction.MainCamera.Of(this);
            }

            return _camera;
        }
    }

    public void Use()
    {
        var camera = MainCamera;
        if (camera == null)
        {
            if (!_reportedNoCamera)
            {
                _reportedNoCamera = true;
                Log.Warning($"[Pistol] {SceneObject.Name}: no main camera to aim from; the shot is not fired.");
            }

            return;
        }

        Shoot(camera.Transform.Position, camera.Transform.Forward, _hitLayerMask, null);
        _pickup?.PlayHaptic(_hapticForce, _hapticDuration);
    }

    public void Shoot(Vector3 origin, Vector3 vector, int layerMask, Action<RaycastHit>? onHit)
    {
        var muzzle = ShotOrigin;
        ShotEffects.Fire(_rigidbody, muzzle, _recoilImpulse, _audioManager, _shotSound, muzzle.Position, _particlesPooling, _shotEffectParticlesType);

        _animator?.Play(GLOCK_SHOT, 0, 0f);

        if (!ItemRays.Cast(PhysicsWorld.Of(Host), origin, vector, Range, layerMask, _rigidbody, _hits, out var hit))
        {
            return;
        }

        if (hit.Rigidbody is { } body)
        {
            var push = ItemRays.Direction(vector) * _hitImpulse;
            body.AddForceAtPosition(push, hit.Point, ForceMode.VelocityChange);
            if (body.SceneObject.GetComponent<HitRecieverBase>() is { } receiver)
            {
                receiver.Hit(SceneObject, hit.Point, push);
                var installer = ActorPart.InstallerOf(hit.Collider.SceneObject);
                if (installer == null)
                {
                    return;
                }

                var machine = installer.GetModule<StateMachineModule>();
                if (machine != null && machine.CanChangeTo(ActorStates.Knockout))
                {
                    machine.ChangeState(ActorStates.Knockout);
                }
            }
        }

        ShotEffects.Decal(_particlesPooling, _decalEffectParticlesType, hit.Point, hit.Normal);

        onHit?.Invoke(hit);
    }

    protected override void OnCreate()
    {
        _pickup ??= GetComponent<Pickup>();
        _rigidbody ??= GetComponent<Rigidbody>();
        if (_shotOrigin == null)
        {
            Log.Warning($"[Pistol] {SceneObject.Name}: no muzzle set; shots start at the pistol's own transform.");
        }
    }
}
