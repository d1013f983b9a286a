/*
 * Runs a timed shock against one character at a time. A use sets _isShocking and starts a timer
 * that clears it; OnUpdate reads that flag and does the actual work, playing effects and calling
 * Shock, or shutting everything down. The trigger listener keeps _colliders up to date, and Shock
 * picks its target from them. _lastActor remembers who is being shocked, so a change of target or
 * the end of the shock can finish that character through TryEndShock.
 */
using GeneralTools;
using Interaction;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Audio;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>
/// The electric shocker: each use in the right hand switches it on for a second; while on, the character nearest its
/// tip in its zone is shocked (skeleton showing, sparks over it), and is knocked out when the shock ends or moves on.
/// </summary>
public sealed class Shocker : Component, _Sources.Scripts.Interaction.IUsableItem
{
    public const float ShockSeconds = 1f;

    public Pickup? _pickup;
    public int _layerMask = ~0;
    public Transform? _triggerPoint;
    public TriggerEnterListener? _triggerListener;
    public Sound? _shockSound;
    public float _hapticForce = 0.5f;
    public ParticlesTypes _shockerParticlesType = new(ParticleKind.Sparks);
    public ParticlesTypes _damageParticlesType = new(ParticleKind.Electricity);
    /// <summary>
    /// Colliders now in the zone, kept by the trigger handlers and emptied on disable.
    /// </summary>
    public readonly List<Collider> _colliders = new();
    private AudioSource? _shockAudioSource;
    /// <summary>
    /// Character of the current shock, or null; it is also set for one without a ShockerModule.
    /// </summary>
    public ActorInstaller? _lastActor;
    public bool _isShocking;
    private RoutineHandle _duration;

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    private bool _subscribed;

    public bool IsShocking => _isShocking;

    public bool IsSounding => _shockAudioSource != null;

    public void Use() => OnHitPressed();

    public void OnHitPressed()
    {
        if (_pickup?.MainGrip == null || !_pickup.MainGrip.IsGrabbedRight)
        {
            return;
        }

        _isShocking = true;
        // The running timer must stop first, or it would end the new shock early. Uses at 0 and
        // 0.6 seconds keep the shock on until 1.6.
        _duration.Stop();
        _duration = StartRoutine(ShockDuration());
    }

    public void TriggerEntered(Collider other) => TriggerZoneColliders.Enter(_colliders, _layerMask, other);

    public void TriggerExited(Collider other) => TriggerZoneColliders.Exit(_colliders, _layerMask, other);

    public void Shock()
    {
        // The nearest collider alone decides: if there is none, or it belongs to no actor, the
        // current shock ends.
        var nearest = TriggerEnterListener.Nearest(_colliders, TipPosition, out _, out _);
        var actor = ActorPart.InstallerOf(nearest?.SceneObject);
        if (actor == null)
        {
            TryEndShock();
            return;
        }

        // Shock runs each frame, so an unchanged target returns here and is switched on only once.
        if (ReferenceEquals(actor, _lastActor))
        {
            return;
        }

        // The old shock ends before the new one starts, because both use the same body effect
        // lock; the other way round, ending the old one would stop the new sparks.
        TryEndShock();
        // Stored before the module check, so an actor without the module is not handled again each
        // frame, yet is still sent to Knockout when its turn ends.
        _lastActor = actor;
        var module = actor.GetModule<ShockerModule>();
        if (module == null)
        {
            return;
        }

        module.SetShockOn();
        // The body effect is locked under InstanceId + 1, apart from the tip effect under
        // InstanceId, so each can be stopped alone.
        _particlesPooling.TryPlayWithLock(InstanceId + 1, _damageParticlesType, out _, _triggerPoint ?? Transform, true);
        if (_particlesPooling.TryGetLocked(InstanceId + 1, _damageParticlesType, out var effect) && effect != null && module.SkeletonRenderer is MeshRenderer skeleton)
        {
            // The sparks run over the shocked skeleton wherever it is.
            foreach (var system in effect.ParticleSystems)
            {
                system.Shape = ParticleShape.Mesh;
                system.ShapeMesh = skeleton.Mesh;
                system.ShapeTransform = skeleton.Transform;
            }
        }
    }

    public void TryEndShock()
    {
        if (_lastActor != null)
        {
            var actor = _lastActor;
            // Cleared before the call, so a nested TryEndShock finds nothing left to end.
            _lastActor = null;
            ShockEnded(actor);
        }
    }

    public void ShockEnded(ActorInstaller actor)
    {
        // A destroyed actor is left alone, but the body effect is still released below.
        if (!actor.IsDestroyed)
        {
            actor.GetModule<StateMachineModule>()?.ChangeState(ActorStates.Knockout);
            actor.GetModule<ShockerModule>()?.SetShockOff();
        }

        StopBodyEffect();
    }

    protected override void OnCreate()
    {
        _pickup ??= GetComponent<Pickup>();
        if (_triggerListener == null || _triggerPoint == null)
        {
            Log.Warning($"[Shocker] '{Name}' lacks its tip or trigger zone: it buzzes but shocks nobody.");
        }
    }

    protected override void OnEnable()
    {
        if (_triggerListener != null)
        {
            _triggerListener.TriggerEntered += TriggerEntered;
            _triggerListener.TriggerExited += TriggerExited;
            _subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed && _triggerListener != null)
        {
            _triggerListener.TriggerEntered -= TriggerEntered;
            _triggerListener.TriggerExited -= TriggerExited;
            _subscribed = false;
        }

        _particlesPooling.TryStopWithUnlock(InstanceId, _shockerParticlesType);
        StopBodyEffect();
        StopSound();
        _colliders.Clear();
        _duration.Stop();
        _duration = default;
        _isShocking = false;
        // Disabling switches the shock off without a knockout, unlike TryEndShock.
        if (_lastActor != null && !_lastActor.IsDestroyed)
        {
            _lastActor.GetModule<ShockerModule>()?.SetShockOff();
        }

        _lastActor = null;
    }

    protected override void OnUpdate()
    {
        if (_isShocking)
        {
            _particlesPooling.TryPlayWithLock(InstanceId, _shockerParticlesType, out _, _triggerPoint ?? Transform, true);
            // One looping source serves the whole shock; if none was returned, the next frame
            // tries again.
            if (_shockAudioSource == null)
            {
                _shockAudioSource = _audioManager.PlaySound(_shockSound, _triggerPoint ?? Transform);
                if (_shockAudioSource != null)
                {
                    _shockAudioSource.Loop = true;
                }
            }

            Shock();
            // Each pulse lasts one frame and is renewed by the next, so the haptics end with the
            // shock.
            _pickup?.PlayHaptic(_hapticForce, Time.DeltaTime);
        }
        else
        {
            _particlesPooling.TryStopWithUnlock(InstanceId, _shockerParticlesType);
            StopSound();
            // The knockout happens here, on the first update after the timer has cleared the flag;
            // later idle frames find no actor.
            TryEndShock();
        }
    }

    private System.Collections.IEnumerator ShockDuration()
    {
        yield return new WaitForSeconds(ShockSeconds);
        // The routine only clears its handle and the flag; OnUpdate does the stopping.
        _duration = default;
        _isShocking = false;
    }

    private void StopBodyEffect() => _particlesPooling.TryStopWithUnlock(InstanceId + 1, _damageParticlesType);

    private void StopSound()
    {
        if (_shockAudioSource != null)
        {
            _audioManager.TryStopSource(_shockAudioSource);
            _shockAudioSource = null;
        }
    }

    private System.Numerics.Vector3 TipPosition => (_triggerPoint ?? Transform).Position;
}
