using System.Collections;
using System.Numerics;
using GeneralTools;
using Interaction;
using Veltrane.Actors;
using Veltrane.Audio;
using Veltrane.VR;
using Veltrane.VR.Locomotion;
using Veltrane.VR.Locomotion.States;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo;

/// <summary>
/// The player's health. Hits give immediate feedback; at zero health a death sequence stuns the avatar, fades to
/// black, lets the level reset, turns the player toward the attacker, teleports it to its spawn point and fades
/// back in. Health below full regrows by itself.
/// </summary>
public sealed class PlayerDamageController : Component
{
    [Inject]
    private ILocomotion _playerLocomotion = null!;

    [Inject]
    private BlackScreen _blackScreen = null!;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private Vignette _vignette = null!;

    [Inject]
    private CameraShaker _cameraShaker = null!;

    [Inject]
    private IHandsGrabber _IHandsGrabber = null!;

    private RoutineHandle _deathRoutine;
    private PlayerTransformManipulator? _subscribedManipulator;
    private bool _deathRunning;
    private bool _warnedNoManipulator;

    /// <summary>Length of the whole death sequence in seconds; it runs in three equal thirds.</summary>
    public float _duration = 1f;

    /// <summary>Kind of pooled particle effect shown at the head on death.</summary>
    public ParticlesTypes? _stunParticles;

    /// <summary>Played at the head on death.</summary>
    public Sound? _stunSound;

    /// <summary>Played at the head on every hit.</summary>
    public Sound? _hitSound;

    /// <summary>Local offset of the stun effect from the head.</summary>
    public Vector3 _particleOffset;

    public PlayerTransformManipulator? _transformManipulator;

    /// <summary>Seconds to regrow from 0 to full health.</summary>
    public float _healDuration = 10f;

    /// <summary>Current health as a fraction: 1 is full, 0 or below is dead.</summary>
    public float Health { get; private set; } = 1f;

    /// <summary>The respawn pose: position and facing of the start, the rotation rewritten at each death with an attacker.</summary>
    public Transform? SpawnPoint { get; private set; }

    /// <summary>Whether a death sequence is running.</summary>
    public bool IsDying => _deathRunning;

    /// <summary>Raised once per death sequence after the screen is black and the held item is dropped.</summary>
    public event Action? OnPostDeath;

    /// <summary>Raised when the respawn teleport has completed.</summary>
    public event Action? OnPlayerReset;

    /// <summary>
    /// A character's blow: <paramref name="damage"/> off the health with full feedback; if it kills, the player
    /// is turned toward the attacker's animator root (its own transform when it has none).
    /// </summary>
    public void Hit(ActorBase? attackedActor, float damage) => HitFrom(AttackerRoot(attackedActor), damage);

    /// <summary>Starts the death sequence at once; the player is turned toward the attacker when there is one.</summary>
    public void Die(ActorBase? attackedActor) => DieFacing(AttackerRoot(attackedActor));

    /// <summary>
    /// Takes <paramref name="damage"/> off the health with full feedback; <paramref name="attacker"/> (the
    /// attacking character's animator root, may be null) turns the player if this hit kills. Hits that arrive
    /// while a death sequence runs are ignored, so one death never overlaps another.
    /// </summary>
    public void HitFrom(Transform? attacker, float damage)
    {
        if (_deathRunning)
        {
            return;
        }

        Health -= damage;
        ShowHitFeedback();
        if (Health <= 0f)
        {
            Health = 1f;
            StartDeath(attacker);
        }
    }

    /// <summary>Starts the death sequence at once, without hit feedback; ignored while one already runs.</summary>
    public void DieFacing(Transform? attacker)
    {
        if (_deathRunning)
        {
            return;
        }

        Health = 1f;
        StartDeath(attacker);
    }

    protected override void OnCreate()
    {
        var start = _playerLocomotion is NonVrLocomotion body ? body.BodyPosition : Transform.Position;
        SpawnPoint = SceneObject.Scene.CreateObject("Player Spawn Point").Transform;
        SpawnPoint.Position = start;
        // The spawn point carries the start's facing: a respawn without an attacker faces the way the first
        // start did. A start with no usable rotation falls back to the identity.
        SpawnPoint.Rotation = StartRotation();
        Health = 1f;
    }

    private Quaternion StartRotation()
    {
        var rotation = Transform.Rotation;
        var length = rotation.Length();
        if (!float.IsFinite(length) || length < 1e-3f)
        {
            Log.Warning($"[PlayerDamageController] \"{Name}\" starts with no usable rotation; the respawn faces world forward");
            return Quaternion.Identity;
        }

        var forward = Vector3.Transform(Vector3.UnitZ, Quaternion.Normalize(rotation));
        forward.Y = 0f;
        return forward.LengthSquared() > 1e-8f ? Quat.LookRotation(Vector3.Normalize(forward), Vector3.UnitY) : Quaternion.Identity;
    }

    protected override void OnEnable()
    {
        if (_transformManipulator != null)
        {
            _subscribedManipulator = _transformManipulator;
            _subscribedManipulator.OnPlayerTeleported += HandlePlayerTeleported;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribedManipulator != null)
        {
            _subscribedManipulator.OnPlayerTeleported -= HandlePlayerTeleported;
            _subscribedManipulator = null;
        }

        // Routines stop with the object; a sequence cut short must not block every later death.
        _deathRoutine.Stop();
        _deathRunning = false;
    }

    protected override void OnUpdate()
    {
        if (Health > 0f && Health < 1f)
        {
            Health += Time.DeltaTime / _healDuration;
        }
    }

    private void ShowHitFeedback()
    {
        _vignette.Visibility = 1f;
        _cameraShaker.Shake();
        _audioManager.PlaySound(_hitSound, Head);
    }

    private Transform Head => _playerLocomotion.Rig?.HeadTransform ?? Transform;

    private static Transform? AttackerRoot(ActorBase? actor)
    {
        if (actor == null)
        {
            return null;
        }

        var animator = actor.GetComponentInChildren<global::Zoo.Engine.Animation.Animator>();
        return animator != null ? animator.Transform : actor.Transform;
    }

    private void StartDeath(Transform? attacker)
    {
        _deathRunning = true;
        _deathRoutine = StartRoutine(DeathSequence(attacker));
    }

    private IEnumerator DeathSequence(Transform? attacker)
    {
        var third = MathF.Max(0f, _duration) / 3f;
        var head = Head;
        if (_stunParticles != null
            && _particlesPooling.TryPlay(_stunParticles, out var stun, head.Position, head.Rotation, head) && stun != null)
        {
            stun.Transform.LocalPosition = _particleOffset;
        }

        _audioManager.PlaySound(_stunSound, head);
        yield return Fade(1f, third);
        _IHandsGrabber.Drop(HandType.Right);
        OnPostDeath?.Invoke();
        yield return Wait.Seconds(third);
        TurnAndTeleport(attacker);
        yield return Fade(0f, third);
        _deathRunning = false;
    }

    private IEnumerator Fade(float target, float duration) => _blackScreen.SetVisibilityRoutine(target, duration);

    private void TurnAndTeleport(Transform? attacker)
    {
        var spawn = SpawnPoint!;
        if (attacker != null)
        {
            var head = _playerLocomotion.Rig?.HeadTransform.Position ?? Transform.Position;
            var direction = attacker.Position - head;
            direction.Y = 0f;
            if (direction.LengthSquared() > 1e-10f)
            {
                spawn.Rotation = Quat.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
            }
        }

        if (_transformManipulator == null)
        {
            if (!_warnedNoManipulator)
            {
                _warnedNoManipulator = true;
                Log.Error("[PlayerDamageController] No transform manipulator is set; the player respawns where it stands");
            }

            OnPlayerReset?.Invoke();
            return;
        }

        _transformManipulator.TeleportTo(spawn.Position, spawn.Rotation, 0f, false, false, 0.5f);
    }

    private void HandlePlayerTeleported() => OnPlayerReset?.Invoke();
}
