using System.Collections;
using System.Numerics;
using GeneralTools;
using Veltrane.Audio;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Audio;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>
/// The hovering flight of a flying creature: a PID controller pushes its body toward a point that swings around an
/// anchor (<see cref="AttachedTo"/>) on each axis at its own frequency. Held, it only follows the hand; let go, it
/// hovers where it was released unless its anchor leads it again. It starts frozen (kinematic) and takes to the air
/// after <see cref="UnfreezeTime"/> seconds.
/// </summary>
public sealed class InsectFly : Component
{
    // Made once: the call is registered again at every enable.
    private Action<float>? _tickCall;

    public static readonly int Squish = Animator.StringToHash("Squish");
    public static readonly int Speed = Animator.StringToHash("Speed");

    /// <summary>Each axis' frequency is drawn in [-this, this] radians per second at the first step.</summary>
    public const float FrequencyRange = 0.25f;

    public Animator? Animator;
    public Pickup? Pickup;
    public Rigidbody? Rigidbody;
    public float SquishSpeed = 5f;
    public Vector3 MovementFrequency;
    public Vector3 MovementAmplitude;
    public float LinearForcePower = 1f;
    public float AngularForcePower = 1f;
    public Transform? AttachedTo;
    public bool CreateTargetIfNull = true;
    public float UnfreezeTime = 5f;
    public Collider? InsectCollider;
    public Collider? ColliderToIgnore;
    public Sound? GrabSound;
    public Sound? NoiseSound;
    public float P;
    public float I;
    public float D;
    public float MaxError = 1f;
    public float MaxOutput = 5000f;

    private PID _pidController = new();
    private Vector3 _basePos;
    private bool _isHeld;
    private Vector3 _setPos;
    private AudioSource? _noiseAudioSource;
    private bool _frozen;
    private float _speed = 1f;
    private bool _started;
    private UpdateHandle? _updateHandle;

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private PersistentUpdateService _persistentUpdateService = null!;

    public bool IsHeld => _isHeld;

    /// <summary>Whether it still sits frozen from its first start.</summary>
    public bool IsFrozen => _frozen;

    /// <summary>The point the controller pushes toward at the latest step.</summary>
    public Vector3 SetPoint => _setPos;

    public Vector3 BasePosition => _basePos;

    /// <summary>Whether the buzz is playing.</summary>
    public bool IsBuzzing => _noiseAudioSource != null;

    /// <summary>One step of the flight (the dispatcher's physics phase calls it).</summary>
    public void Tick(float dt)
    {
        if (!_started)
        {
            Begin();
        }

        if (AttachedTo != null)
        {
            _basePos = AttachedTo.Position;
        }

        var left = false;
        var right = false;
        Pickup?.CheckIsGrabbed(out left, out right);
        var held = left || right;
        if (_isHeld && !held)
        {
            _basePos = Transform.Position;
            Transform.SetParent(null, true);
        }
        else if (!_isHeld && held && GrabSound != null)
        {
            _audioManager.PlaySound(GrabSound, Transform);
        }

        _isHeld = held;
        if (Animator != null)
        {
            Animator.SetFloat(Squish, 0f);
            var target = held ? 0f : 1f;
            _speed += (target - _speed) * Math.Clamp(dt / 0.1f, 0f, 1f);
            Animator.SetFloat(Speed, _speed);
        }

        var body = Rigidbody;
        if (held || body == null || body.IsKinematic)
        {
            return;
        }

        var t = Time.Time;
        _setPos = _basePos + new Vector3(
            MovementAmplitude.X * MathF.Sin(MovementFrequency.X * t),
            MovementAmplitude.Y * MathF.Sin(MovementFrequency.Y * t),
            MovementAmplitude.Z * MathF.Sin(MovementFrequency.Z * t));
        var f = _pidController.Control(_setPos, body.Position, dt);
        body.AddForce(f * LinearForcePower * dt * 0.1f, ForceMode.Force);
        if (AttachedTo != null)
        {
            var rotation = Quaternion.Slerp(body.Rotation, AttachedTo.Rotation, Math.Clamp(AngularForcePower * dt, 0f, 1f));
            body.Rotation = rotation;
            Transform.Rotation = rotation;
        }

        body.AngularVelocity *= 0.7f;
    }

    protected override void OnCreate()
    {
        Rigidbody ??= GetComponent<Rigidbody>();
        Pickup ??= GetComponent<Pickup>();
        _updateHandle = _persistentUpdateService.CreateUpdateHandle(this);
        if (InsectCollider != null && ColliderToIgnore != null)
        {
            Physics.IgnoreCollision(InsectCollider, ColliderToIgnore, true);
        }
    }

    protected override void OnEnable()
    {
        if (_started)
        {
            PlayBuzz();
        }

        if (_frozen)
        {
            // Switched off while it sat frozen: the wait starts again.
            StartRoutine(Unfreeze());
        }

        _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Fixed, _tickCall ??= Tick, _updateHandle!, highPriority: false);
    }

    protected override void OnDisable()
    {
        StopBuzz();
        _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Fixed, _updateHandle!);
    }

    protected override void OnDestroy() => StopBuzz();

    private void Begin()
    {
        _started = true;
        _basePos = AttachedTo != null ? AttachedTo.Position : Transform.Position;
        _pidController = new PID { Kp = P, Ki = I, Kd = D, MaxOutput = MaxOutput, MaxIntegratorError = MaxError };
        if (CreateTargetIfNull && AttachedTo == null)
        {
            var anchor = SceneObject.Scene!.CreateObject("Fly Attach Point", Transform.Parent);
            anchor.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            AttachedTo = anchor.Transform;
        }

        PlayBuzz();

        // A continuous draw per axis: every insect swings on all three axes at its own pace.
        var random = GameRandom.Of(Host);
        MovementFrequency = new Vector3(
            random.Range(-FrequencyRange, FrequencyRange),
            random.Range(-FrequencyRange, FrequencyRange),
            random.Range(-FrequencyRange, FrequencyRange));

        if (UnfreezeTime > 0f && Rigidbody != null)
        {
            // It sits still where it was placed, then takes off.
            Rigidbody.IsKinematic = true;
            _frozen = true;
            StartRoutine(Unfreeze());
        }
    }

    /// <summary>Waits <see cref="UnfreezeTime"/> seconds, then makes the body dynamic (unless a hand holds it).</summary>
    private IEnumerator Unfreeze()
    {
        var until = Time.Time + UnfreezeTime;
        while (Time.Time < until)
        {
            yield return null;
        }

        _frozen = false;
        if (Rigidbody != null && !_isHeld)
        {
            Rigidbody.IsKinematic = false;
        }
    }

    private void PlayBuzz()
    {
        if (NoiseSound == null || _noiseAudioSource != null)
        {
            return;
        }

        _noiseAudioSource = _audioManager.PlaySound(NoiseSound, Transform);
        if (_noiseAudioSource != null && _noiseAudioSource.Enabled)
        {
            _noiseAudioSource.Loop = true;
        }
    }

    private void StopBuzz()
    {
        if (_noiseAudioSource == null)
        {
            return;
        }

        _noiseAudioSource.Loop = false;
        _noiseAudioSource.Volume = 0f;
        _noiseAudioSource.Stop();
        _noiseAudioSource = null;
    }
}
