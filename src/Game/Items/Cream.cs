/*
 * Turns one on/off switch, _trigger, into sound, haptics, foam and hits while the can is held. Use
 * flips the switch; OnUpdate follows grab and release for the looping sound and times the calls to
 * Launch. OnFixedUpdate casts the spray's ray and puts the switch back to off when the can is not
 * held. Launch takes a piece from the foam manager and throws it after a short shrinking tween.
 */
using System.Numerics;
using _Sources.Scripts.Interaction;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Audio;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;
using Zoo.Engine.Tweening;

namespace Veltrane.Actors;

/// <summary>
/// A whipped-cream can. The hit button switches spraying on and off; while on, it launches a foam blob every
/// <see cref="_minBurnPeriod"/> and reports a hit without impulse to a character part in front of the nozzle. Letting
/// go switches it off: the next grab starts silent until the button is pressed again.
/// </summary>
public sealed class Cream : Component, IUsableItem
{
    public const float HideDuration = 0.15f;

    public Transform _transform = null!;
    public GripBase? _grip;
    public Sound? _sound;
    public Transform? _shotOrigin;
    public float _hapticForce = 0.5f;
    public float _minBurnPeriod = 0.2f;
    public float _maxBurnPeriod = 1f;
    public float _deadZone = 0.2f;
    public float _shotForce = 1f;
    public float _rayDistance = 1f;
    public int _rayLayerMask = ~0;
    /// <summary>
    /// Holds -1 for off and 1 for on. Off must not be 0, because Use only flips the sign and would
    /// leave 0 unchanged.
    /// </summary>
    public int _trigger = -1;
    private AudioSource? _audioSource;
    private bool _isGrabbed;
    private float _timer;

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private FoamManager _foamManager = null!;

    private readonly RaycastHit[] _hits = new RaycastHit[8];

    public bool IsSpraying => _trigger > 0;

    /// <summary>Blobs launched so far.</summary>
    public int Launched { get; private set; }

    public Transform ShotOrigin => _shotOrigin ?? _transform;

    public void Use() => _trigger = -_trigger;

    protected override void OnCreate()
    {
        _transform ??= Transform;
        _grip ??= GetComponentInChildren<GripBase>();
    }

    protected override void OnUpdate()
    {
        var held = _grip is { IsGrabbed: true };
        if (held && !_isGrabbed)
        {
            _isGrabbed = true;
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
                // The loop starts muted and plays on while the can is held; the switch only moves
                // the volume between 0 and 1.
                _audioSource.Volume = 0f;
                _audioSource.Play();
            }
        }
        else if (!held && _isGrabbed)
        {
            _isGrabbed = false;
            _audioSource?.Stop();
            _audioSource = null;
        }

        if (!held)
        {
            return;
        }

        if (_audioSource != null)
        {
            _audioSource.Volume = Math.Max(0, _trigger);
        }

        if (_trigger > 0)
        {
            _grip?.Pickup?.PlayHaptic(_hapticForce * _trigger, Time.DeltaTime);
        }

        if (_trigger <= _deadZone)
        {
            // A full timer while off lets the first blob launch on the first update after
            // switching on, not a period later.
            _timer = _maxBurnPeriod;
            return;
        }

        // With the switch at 1 and the default values, t is (1 - 0.2) / 0.8 = 1 and the period is
        // 1 + 1 * (0.2 - 1) = 0.2 seconds.
        var t = Math.Clamp((_trigger - _deadZone) / (1f - _deadZone), 0f, 1f);
        var period = _maxBurnPeriod + (t * (_minBurnPeriod - _maxBurnPeriod));
        if (_timer < period)
        {
            _timer += Time.DeltaTime;
            return;
        }

        _timer = 0f;
        Launch();
    }

    protected override void OnFixedUpdate()
    {
        if (_grip is not { IsGrabbed: true })
        {
            _trigger = -1;
            return;
        }

        if (_trigger < _deadZone)
        {
            return;
        }

        var origin = ShotOrigin;
        // Cast on each physics step while spraying, apart from the blob timer; the receiver must
        // sit on the same object as the rigidbody that was hit.
        if (ItemRays.Cast(PhysicsWorld.Of(Host), origin.Position, origin.Forward, _rayDistance, _rayLayerMask, _grip.Pickup?.Rigidbody, _hits, out var hit)
            && hit.Rigidbody?.SceneObject.GetComponent<HitReciever>() is { } receiver)
        {
            receiver.Hit(SceneObject, hit.Point, Vector3.Zero);
        }
    }

    private void Launch()
    {
        var foam = _foamManager.GetFoamPiece();
        if (foam == null)
        {
            return;
        }

        Launched++;
        var blob = foam.Transform;
        var scale = blob.LocalScale;
        // Copied now because releasing the can during the tween sets _trigger to -1, which would
        // reverse the spread.
        var trigger = _trigger;
        // The piece first shrinks away where it is; 0.15 seconds later the callback restores its
        // size and throws it from wherever the nozzle is by then.
        Tweens.To(Host, () => blob.LocalScale, v => blob.LocalScale = v, Vector3.Zero, HideDuration).OnComplete(() =>
        {
            if (foam.IsDestroyed || IsDestroyed)
            {
                return;
            }

            blob.LocalScale = scale;
            var nozzle = ShotOrigin;
            blob.SetPositionAndRotation(nozzle.Position, nozzle.Rotation);
            foam.Rigidbody?.MovePosition(nozzle.Position);
            // The spin is about the vertical Y axis: when the nozzle's up points straight up it
            // changes nothing and the blob gains 0.5 upward, while a tilted nozzle scatters the
            // blobs.
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, GameRandom.Of(Host).Range(0, 360) * MathF.PI / 180f);
            var spread = Vector3.Transform(nozzle.Up, spin);
            foam.Rigidbody?.AddForce((nozzle.Forward * _shotForce) + (spread * (trigger * 0.5f)), ForceMode.VelocityChange);
        });
    }
}
