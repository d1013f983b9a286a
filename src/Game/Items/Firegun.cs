using System.Numerics;
using _Sources.Scripts.Interaction;
using GeneralTools;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Audio;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Actors;

/// <summary>
/// A flame thrower. Each press gives one burst that starts at full strength and fades to nothing over about a
/// second; while it lasts a sphere cast along the nozzle lights a fire on the first surface it reaches and knocks out
/// a character it reaches. It looks through anything tagged "Fire" and lights a new fire only at least
/// <see cref="_distanceBetweenFire"/> beyond the last one it looked through, so a held jet does not pile fires on one spot.
/// Switching the gun off ends a burst (a later press starts a new one), and letting go of it stops flame and loop.
/// </summary>
public sealed class Firegun : Component, IUsableItem
{
    public const string FireTag = "Fire";

    public Pickup? pickup;
    public Transform _transform = null!;
    public GripBase? _grip;
    public Sound? _sound;
    public Sound? _startSound;
    public float _rateOverTime = 20f;
    public LerpableTransform _trigger = new();
    public Transform? _rayOrigin;
    public float _rayDistance = 1f;
    public float _rayRadius = 0.1f;
    public int _rayLayerMask = ~0;
    public float _distanceBetweenFire = 0.3f;
    public float _distanceBetweenFireSqr;
    public ParticlesTypes? _fireParticlesType;
    public ParticlesTypes? _burnParticlesType;
    public float _hapticForce = 0.5f;
    private AudioSource? _audioSource;
    private bool _isGrabbed;
    private bool _spewFire;
    private float _triggerAmount;

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    private readonly RaycastHit[] _hits = new RaycastHit[16];

    public float TriggerAmount => _triggerAmount;

    public bool IsBursting => _spewFire;

    /// <summary>Physics steps in which the flame lit a fire (a measure for tests, the showcase and the bench).</summary>
    public int FiresLit { get; private set; }

    public Transform RayOrigin => _rayOrigin ?? _transform;

    public void Use() => OnHitPressed();

    public void OnHitPressed()
    {
        if (_spewFire)
        {
            return;
        }

        _spewFire = true;
        _triggerAmount = 1f;

        // The pool takes a flame back once it has burnt out; a held gun lights a new one for the burst.
        if (_isGrabbed && _fireParticlesType != null && !_particlesPooling.TryGetLocked(InstanceId, _fireParticlesType, out _))
        {
            _particlesPooling.TryPlayWithLock(InstanceId, _fireParticlesType, out _, RayOrigin, true);
        }
    }

    /// <summary>Sets the emission of this gun's own flame (when it holds one) to <paramref name="value"/> a second.</summary>
    public void SetRateOverTime(float value)
    {
        if (_fireParticlesType == null || !_particlesPooling.TryGetLocked(InstanceId, _fireParticlesType, out var flame) || flame == null)
        {
            return;
        }

        foreach (var system in flame.ParticleSystems)
        {
            system.RateOverTime = value;
        }
    }

    protected override void OnCreate()
    {
        _transform ??= Transform;
        pickup ??= GetComponent<Pickup>();
        _grip ??= GetComponentInChildren<GripBase>();
        if (_rayOrigin == null)
        {
            Log.Warning($"[Firegun] {SceneObject.Name}: no nozzle set; the flame starts at the gun's own transform.");
        }
    }

    protected override void OnEnable() => _distanceBetweenFireSqr = _distanceBetweenFire * _distanceBetweenFire;

    protected override void OnDisable()
    {
        // A burst cut short here would otherwise keep its handle and block every later burst.
        _spewFire = false;
        _triggerAmount = 0f;
        StopFlame();
        _isGrabbed = false;
    }

    protected override void OnUpdate()
    {
        var held = _grip is { IsGrabbed: true };
        if (held && !_isGrabbed)
        {
            _isGrabbed = true;
            if (_fireParticlesType != null)
            {
                _particlesPooling.TryPlayWithLock(InstanceId, _fireParticlesType, out _, RayOrigin, true);
            }

            SetRateOverTime(0f);
            if (_audioSource is not { Enabled: true })
            {
                _audioSource = _audioManager.PlaySound(_sound, _transform);
                if (_audioSource != null)
                {
                    _audioSource.Loop = true;
                }
            }

            if (_audioSource != null)
            {
                _audioSource.Volume = 0f;
                _audioSource.Play();
            }

            _audioManager.PlaySound(_startSound, _transform.Position);
        }
        else if (!held && _isGrabbed)
        {
            _isGrabbed = false;
            StopFlame();
        }

        if (!_spewFire)
        {
            return;
        }

        if (_triggerAmount > 0f)
        {
            SetRateOverTime(_triggerAmount * _rateOverTime);
            if (_audioSource != null)
            {
                _audioSource.Volume = _triggerAmount;
            }

            _trigger.UpdateLerp(_triggerAmount);
            pickup?.PlayHaptic(_hapticForce * _triggerAmount, Time.DeltaTime);
            _triggerAmount -= Time.DeltaTime;
        }

        if (_triggerAmount <= 0f)
        {
            _spewFire = false;
            SetRateOverTime(0f);
            if (_audioSource != null)
            {
                _audioSource.Volume = 0f;
            }
        }
    }

    protected override void OnFixedUpdate()
    {
        if (_grip is not { IsGrabbed: true } || _triggerAmount < 0.01f)
        {
            return;
        }

        var origin = RayOrigin;
        var forward = origin.Forward;
        // Triggers are looked at only for the "Fire" tag: the fires this gun leaves are triggers.
        var count = PhysicsWorld.Of(Host).SphereCastNonAlloc(origin.Position, _rayRadius, forward, _hits, _rayDistance * _triggerAmount, _rayLayerMask, QueryTriggerInteraction.Collide);
        SortByDistance(_hits, count);
        var hasFire = false;
        var fire = Vector3.Zero;
        for (var i = 0; i < count; i++)
        {
            var hit = _hits[i];
            var own = pickup?.Rigidbody != null && hit.Rigidbody == pickup.Rigidbody;
            if (hit.Collider.SceneObject.CompareTag(FireTag))
            {
                hasFire = true;
                fire = hit.Collider.Transform.Position;
                continue;
            }

            if (hit.Collider.IsTrigger || own)
            {
                continue;
            }

            if (i > 0 && hasFire && Vector3.DistanceSquared(hit.Point, fire) < _distanceBetweenFireSqr)
            {
                continue;
            }

            Burn(hit);
            return;
        }
    }

    private void Burn(RaycastHit hit)
    {
        var target = hit.Collider.Transform;
        if (_burnParticlesType != null && _particlesPooling.TryPlay(_burnParticlesType, out _, hit.Point, target.Rotation, target))
        {
            FiresLit++;
        }

        var installer = hit.Collider.SceneObject.GetComponentInParent<ActorBase>()?.ActorInstaller ?? ActorPart.InstallerOf(hit.Collider.SceneObject);
        var machine = installer?.GetModule<StateMachineModule>();
        if (machine != null && !machine.IsState(ActorStates.Knockout))
        {
            machine.ChangeState(ActorStates.Knockout);
        }
    }

    private void StopFlame()
    {
        SetRateOverTime(0f);
        if (_fireParticlesType != null)
        {
            _particlesPooling.TryStopWithUnlock(InstanceId, _fireParticlesType);
        }

        _audioSource?.Stop();
        _audioSource = null;
    }

    private static void SortByDistance(RaycastHit[] hits, int count)
    {
        for (var i = 1; i < count; i++)
        {
            var h = hits[i];
            var j = i - 1;
            while (j >= 0 && hits[j].Distance > h.Distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }

            hits[j + 1] = h;
        }
    }
}
