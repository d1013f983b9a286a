/*
 * Turns the use of a held item into a toggle between an open, burning state and a shut one. Use
 * picks Open or Close from _isOpen, and both return at once when that state is already reached, so
 * lid, flame and sounds start once per change. Both work through the same parts: lid, flame
 * trigger, particles, burn loop and a one-shot sound. OnEnable hooks the release of the pickup's
 * main grip to Close, and OnDisable unhooks it.
 */
using System.Numerics;
using _Sources.Scripts.Interaction;
using GeneralTools;
using Interaction;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Audio;
using Zoo.Engine.Injection;
using Zoo.Engine.Tweening;

namespace Veltrane.Zoo;

/// <summary>
/// The lighter: a use flips its lid open (the flame trigger, tagged "Fire", lights cigarettes held into it, with the
/// flame effect and a looping burn) or shut again. Dropping it shuts it.
/// </summary>
public sealed class Zippo : Component, IUsableItem
{
    public Pickup? _pickup;
    public float _openDuration = 0.2f;
    public Transform? _headHinge;
    public Vector3 _headCloseRotation;
    public Vector3 _headOpenRotation = new(0f, 0f, -120f);
    public SceneObject? _fireTrigger;
    public ParticlesTypes _fireParticlesType = new(ParticleKind.Fire);
    public Sound? _openSound;
    public Sound? _closeSound;
    public Sound? _fireLoopSound;
    public bool _isOpen;
    /// <summary>
    /// Null while no loop is held, which is what IsBurning tests; Open fills it, Close stops the
    /// source and clears it.
    /// </summary>
    private AudioSource? _loopAudioSource;
    /// <summary>
    /// The grip that was hooked, kept so that OnDisable unhooks that same one even if the pickup's
    /// MainGrip has changed since.
    /// </summary>
    private GripBase? _subscribedGrip;

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    public bool IsOpen => _isOpen;

    /// <summary>Whether the burning loop plays.</summary>
    public bool IsBurning => _loopAudioSource != null;

    public void Use()
    {
        if (_isOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    public void Open()
    {
        if (_isOpen)
        {
            return;
        }

        _isOpen = true;
        TurnLid(_headOpenRotation);
        if (_fireTrigger != null)
        {
            _fireTrigger.SetActive(true);
            // Locked under this InstanceId; Close and OnDisable must pass the same id and type to
            // end this flame.
            _particlesPooling.TryPlayWithLock(InstanceId, _fireParticlesType, out _, _fireTrigger.Transform, true);
            // A held source that is no longer enabled counts as ended and is replaced; one still
            // enabled is kept, so two loops don't overlap.
            if (_loopAudioSource == null || !_loopAudioSource.Enabled)
            {
                _loopAudioSource = _audioManager.PlaySound(_fireLoopSound, _fireTrigger.Transform);
                if (_loopAudioSource != null)
                {
                    _loopAudioSource.Loop = true;
                }
            }
        }

        _audioManager.PlaySound(_openSound, FlamePosition);
    }

    public void Close()
    {
        // Dropping a lighter that is already shut ends here, without a second closing sound.
        if (!_isOpen)
        {
            return;
        }

        _isOpen = false;
        TurnLid(_headCloseRotation);
        _fireTrigger?.SetActive(false);
        _particlesPooling.TryStopWithUnlock(InstanceId, _fireParticlesType);
        if (_loopAudioSource != null)
        {
            _audioManager.TryStopSource(_loopAudioSource);
            _loopAudioSource = null;
        }

        _audioManager.PlaySound(_closeSound, FlamePosition);
    }

    protected override void OnCreate()
    {
        _pickup ??= GetComponent<Pickup>();
        if (_fireTrigger == null)
        {
            Log.Warning($"[Zippo] '{Name}' has no flame trigger: it opens and shuts but lights nothing.");
        }
    }

    protected override void OnEnable()
    {
        _subscribedGrip = _pickup?.MainGrip;
        if (_subscribedGrip != null)
        {
            _subscribedGrip.OnUngrab += OnDrop;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribedGrip != null)
        {
            _subscribedGrip.OnUngrab -= OnDrop;
            _subscribedGrip = null;
        }

        _particlesPooling.TryStopWithUnlock(InstanceId, _fireParticlesType);
    }

    private void OnDrop() => Close();

    /// <summary>
    /// Without a flame trigger the lid sounds come from the lighter itself.
    /// </summary>
    private Vector3 FlamePosition => (_fireTrigger?.Transform ?? Transform).Position;

    private void TurnLid(Vector3 euler)
    {
        if (_headHinge == null)
        {
            return;
        }

        // A turn still running is ended first; otherwise a quick open and shut would leave two
        // tweens pulling the hinge to different angles.
        _headHinge.KillTweens();
        _headHinge.TweenLocalRotation(Quat.Euler(euler.X, euler.Y, euler.Z), _openDuration);
    }
}
