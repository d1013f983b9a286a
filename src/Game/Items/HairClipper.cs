/*
 * Runs a hair clipper from a per-frame loop. Trigger events keep a list of nearby colliders, and
 * Use flips the switch value. OnUpdate first calls Cut, which moves the cutting point, finds a
 * character through the nearest listed collider, paints its hair and sets _isCutting when that
 * character's hair progress has changed enough. The rest of OnUpdate turns this flag and the grip
 * state into hum, cutting sound, clippings and vibration. The cutting effects end late, through
 * one delayed routine that a new cutting frame cancels; OnDisable ends them without the delay.
 */
using System.Collections;
using System.Numerics;
using GeneralTools;
using Interaction;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Audio;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Actors;

/// <summary>
/// The electric hair clipper: a use switches it on or off. On and held it hums; pressed against a character's hair
/// its cutting point, running to and fro along the head, paints the hair short, and while hair really comes off it
/// throws clippings of the hair's colour, plays the cutting sound and the hum drops in pitch.
/// </summary>
public sealed class HairClipper : Component, _Sources.Scripts.Interaction.IUsableItem
{
    /// <summary>The shader colour the clippings take from the hair.</summary>
    public const string BaseColorProperty = "_BaseColor";

    public bool _isAutomatic;
    public bool _useVibro = true;
    public Pickup? _pickup;
    /// <summary>
    /// HairLength divides by this distance, so it must stay above 0.
    /// </summary>
    public float _distance = 0.1f;
    /// <summary>
    /// Distances below this count as contact. At the default 0 it has no effect, as a distance is
    /// never negative.
    /// </summary>
    public float _distanceToBald;
    public float _targetHairLength = 0.1f;
    public int _layerMask = ~0;
    public ActorPainter? _brush;
    public TriggerEnterListener? _triggerListener;
    public Transform? _cutPoint;
    public Transform? _cutPointStart;
    public Transform? _cutPointEnd;
    public float _triggerThresold = 0.5f;
    public float _cutSpeed = 1f;
    public ParticlesTypes _hairParticlesTypes = new(ParticleKind.Clippings);
    /// <summary>
    /// The least change of hair progress between two successive Cut calls that counts as cutting.
    /// Slower changes do not add up, because Cut stores the new progress each time it gets that
    /// far.
    /// </summary>
    public float _cutThresold = 0.001f;
    public Sound? _idleSound;
    public float _idleHapticForce = 0.5f;
    public float _idlePitch = 1f;
    public float _cuttingPitch = 0.8f;
    public Sound? _cutSound;
    public float _cutHapticForce = 1f;
    public float _cutStopTime = 0.5f;
    public bool _isCutting;
    private RoutineHandle _cutStop;
    /// <summary>
    /// Stays true after the routine has finished, so idle frames do not start another; a cutting
    /// frame or OnDisable resets it.
    /// </summary>
    private bool _cutStopStarted;
    public readonly List<Collider> _colliders = new();
    private AudioSource? _idleAudioSource;
    private AudioSource? _cutAudioSource;
    public float _hapticForceCurrent;
    public ActorInstaller? _lastActor;
    public Color _lastHairColor = Color.White;
    public float _lastProgress;
    /// <summary>
    /// Holds -1 for off and 1 for on. It must not be 0, since Use only changes the sign.
    /// </summary>
    public int _triggerValue = -1;

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    private bool _subscribed;

    public bool IsOn => _isAutomatic || _triggerValue >= _triggerThresold;

    public AudioSource? IdleSource => _idleAudioSource;

    public AudioSource? CutSource => _cutAudioSource;

    /// <summary>The hair length the brush last painted (for tests and the showcase).</summary>
    public float LastLength { get; private set; } = 1f;

    /// <summary>
    /// With the default threshold of 0.5, the value 1 counts as on and -1 as off. An automatic
    /// clipper ignores the switch.
    /// </summary>
    public void Use() => _triggerValue = -_triggerValue;

    public void TriggerEntered(Collider other) => TriggerZoneColliders.Enter(_colliders, _layerMask, other);

    public void TriggerExited(Collider other) => TriggerZoneColliders.Exit(_colliders, _layerMask, other);

    public void Cut(float triggerValue)
    {
        // Cleared before the checks, so each early return below leaves the clipper not cutting.
        _isCutting = false;
        if (_pickup == null || !_pickup.CheckIsGrabbed() || triggerValue < _triggerThresold || _cutPoint == null || _brush == null)
        {
            return;
        }

        if (_cutPointStart != null && _cutPointEnd != null)
        {
            var x = Time.Time * _cutSpeed;
            // A triangle wave from 0 to 1 and back over two units of x: x = 0.5 gives 0.5, x = 1
            // gives 1, x = 1.5 gives 0.5 and x = 2 gives 0 again.
            var p = Math.Clamp(1f - MathF.Abs(Mod(x, 2f) - 1f), 0f, 1f);
            // Local positions are blended, so the point and its two end markers need the same
            // parent for the point to run between them.
            _cutPoint.LocalPosition = Vector3.Lerp(_cutPointStart.LocalPosition, _cutPointEnd.LocalPosition, p);
        }

        var nearest = TriggerEnterListener.Nearest(_colliders, _cutPoint.Position, out var c, out var sqr);
        var actor = ActorPart.InstallerOf(nearest?.SceneObject);
        if (actor == null)
        {
            return;
        }

        // Nearest hands back a squared distance, while HairLength expects a plain one.
        var h = HairLength(MathF.Sqrt(sqr));
        LastLength = h;
        // The length is written as a grey level: 0.5 paints (0.5, 0.5, 0.5). The same number is
        // the brush's paint limit, so both must be set before Draw.
        _brush.Color = new Color(h, h, h, 1f);
        _brush.PaintAtGreaterThan = h;
        var container = actor.GetModule<ActorPaintableContainerModule>();
        _brush.Draw(container, c, -1f);
        var progress = container?.GetPaintableProgress(ActorPaintableCategory.Hair) ?? 0f;
        // On a change of character the progress just read becomes the baseline. Otherwise the gap
        // between two characters' progress would pass for cut hair. The first frame on a new
        // character therefore shows a difference of 0. The hair colour is also read only here.
        if (!ReferenceEquals(actor, _lastActor))
        {
            _lastActor = actor;
            _lastProgress = progress;
            _lastHairColor = actor.GetModule<HairModule>()?.Color ?? Color.White;
        }

        _isCutting = MathF.Abs(progress - _lastProgress) >= _cutThresold;
        _lastProgress = progress;
    }

    /// <summary>The hair length left at distance <paramref name="d"/> from the cutting point: short at contact, full at <see cref="_distance"/>.</summary>
    public float HairLength(float d)
    {
        // With the defaults, d = 0.05 gives 0.05 / 0.1 = 0.5, d = 0.005 gives 0.05 and is raised
        // to the target 0.1, and d = 0.2 is clamped to 1.
        var dPrime = d < _distanceToBald ? 0f : d;
        return MathF.Max(_targetHairLength, Math.Clamp(dPrime / _distance, 0f, 1f));
    }

    protected override void OnCreate()
    {
        _pickup ??= GetComponent<Pickup>();
        if (_brush == null || _triggerListener == null || _cutPoint == null)
        {
            Log.Warning($"[HairClipper] '{Name}' lacks its brush, trigger zone or cutting point: it hums but cuts nothing.");
        }
    }

    protected override void OnEnable()
    {
        if (_triggerListener != null)
        {
            _triggerListener.TriggerEntered += TriggerEntered;
            _triggerListener.TriggerExited += TriggerExited;
            // Records that the handlers were added, so OnDisable removes them once and only if
            // they were.
            _subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        _particlesPooling.TryStopWithUnlock(InstanceId, _hairParticlesTypes);
        if (_subscribed && _triggerListener != null)
        {
            _triggerListener.TriggerEntered -= TriggerEntered;
            _triggerListener.TriggerExited -= TriggerExited;
            _subscribed = false;
        }

        StopSource(ref _idleAudioSource);
        StopSource(ref _cutAudioSource);
        // The pending stop is cancelled because its work has been done above; clearing the flag
        // lets the next enable start a fresh one.
        _cutStop.Stop();
        _cutStopStarted = false;
        // Exit events are no longer heard once unsubscribed, so colliders kept here could go
        // stale.
        _colliders.Clear();
        _isCutting = false;
    }

    protected override void OnUpdate()
    {
        var v = _isAutomatic ? 1f : _triggerValue;
        // Must run before the effects below, which read the _isCutting it sets for this frame.
        Cut(v);
        _hapticForceCurrent = 0f;
        if (_pickup != null && _pickup.CheckIsGrabbed() && v >= _triggerThresold)
        {
            _hapticForceCurrent = _idleHapticForce;
            if (_idleSound != null && _idleAudioSource == null)
            {
                _idleAudioSource = _audioManager.PlaySound(_idleSound, Transform);
                if (_idleAudioSource != null)
                {
                    _idleAudioSource.Loop = true;
                }
            }
        }
        else
        {
            // The hum ends at once when the clipper is let go or switched off, while the cutting
            // sound and clippings run on for _cutStopTime.
            StopSource(ref _idleAudioSource);
            StartCutStop();
        }

        if (_isCutting)
        {
            // Replaces the idle force instead of adding to it.
            _hapticForceCurrent = _cutHapticForce;
            if (_cutPoint != null)
            {
                _particlesPooling.TryPlayWithLock(InstanceId, _hairParticlesTypes, out _, _cutPoint, true);
            }

            // The clippings are looked up by the same InstanceId and type they were locked under,
            // so this has to follow the play call.
            if (_particlesPooling.TryGetLocked(InstanceId, _hairParticlesTypes, out var clippings) && clippings != null)
            {
                foreach (var system in clippings.ParticleSystems)
                {
                    system.Material?.SetColor(BaseColorProperty, _lastHairColor);
                }
            }

            // The source is kept while cutting lasts, so the loop is not restarted each frame. If
            // PlaySound gave null, the next cutting frame tries again.
            if (_cutAudioSource == null)
            {
                _cutAudioSource = _audioManager.PlaySound(_cutSound, Transform);
                if (_cutAudioSource != null)
                {
                    _cutAudioSource.Loop = true;
                }
            }

            if (_idleAudioSource != null)
            {
                _idleAudioSource.Pitch = _cuttingPitch;
            }

            // Cutting resumed within the delay, so the waiting stop must not silence it.
            _cutStop.Stop();
            _cutStopStarted = false;
        }
        else
        {
            StartCutStop();
        }

        if (_hapticForceCurrent > 0f && _useVibro)
        {
            _pickup?.PlayHaptic(_hapticForceCurrent, Time.DeltaTime);
        }
    }

    // One stop follows each cutting spell: it is started once after the last cutting frame.
    private void StartCutStop()
    {
        if (_cutStopStarted)
        {
            return;
        }

        _cutStopStarted = true;
        _cutStop = StartRoutine(CutStop());
    }

    private IEnumerator CutStop()
    {
        // Bridges short gaps: with 0.5 s, a pause of 0.2 s between strokes interrupts neither
        // sound nor clippings.
        yield return new WaitForSeconds(_cutStopTime);
        _particlesPooling.TryStopWithUnlock(InstanceId, _hairParticlesTypes);
        StopSource(ref _cutAudioSource);
        if (_idleAudioSource != null)
        {
            _idleAudioSource.Pitch = _idlePitch;
        }
    }

    /// <summary>
    /// Takes the field by reference to null it, since OnUpdate starts a new sound only when the
    /// field is null.
    /// </summary>
    private void StopSource(ref AudioSource? source)
    {
        if (source != null)
        {
            _audioManager.TryStopSource(source);
            source = null;
        }
    }

    /// <summary>
    /// Unlike the % operator, this stays at or above 0 for negative x: Mod(-0.5, 2) is 1.5, where %
    /// gives -0.5.
    /// </summary>
    private static float Mod(float x, float m) => x - m * MathF.Floor(x / m);
}
