/*
 * Fires timed heal shots while the pistol is held. Use starts a tween that drives _triggerValue,
 * and OnUpdate maps that value to a waiting period and counts _timer up to it. When the period is
 * reached, a short ray is cast, and a hit goes to Burn with a brush size taken from its distance.
 * The timer is filled to the longest period on enable, on drop and inside the dead zone, so the
 * next pull fires without a wait.
 */
using System.Numerics;
using _Sources.Scripts.Interaction;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;
using Zoo.Engine.Tweening;

namespace Veltrane.Zoo;

/// <summary>
/// A short-range heal ray. A press pulls the trigger; while it is pulled past the dead zone the pistol fires heal
/// shots, faster the further it is pulled. A shot that reaches a character within 0.2 m heals its bruises under a brush
/// that grows with the distance, puts back a knocked-out tooth there and makes it happy for 3 s.
/// </summary>
public sealed class HealPistol : Component, IUsableItem
{
    public Pickup? _pickup;
    public LerpableTransform _trigger = new();
    public float _minBurnPeriod = 0.2f;
    public float _maxBurnPeriod = 1f;
    public float _deadZone = 0.2f;
    public Transform? _rayOrigin;
    public int _layerMask = ~0;
    public float _healMultiplier = 1f;
    public float _minDrawDistance = 0.05f;
    public float _maxDrawDistance = 0.2f;
    public float _minBrushSize = 0.02f;
    public float _maxBrushSize = 0.04f;
    public Sound? _burnSound;
    public ParticlesTypes? _fireParticlesType;
    public float _hapticForce = 0.3f;
    public float _hapticDuration = 0.05f;
    public float _triggerValue = TriggerPull.Rest;
    private Sequence? _triggerSequence;
    private float _timer;

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    private readonly RaycastHit[] _hits = new RaycastHit[8];

    public float TriggerValue => _triggerValue;

    public float Timer => _timer;

    public Transform RayOrigin => _rayOrigin ?? Transform;

    public void Use()
    {
        // The running pull is ended first, or two sequences would write _triggerValue at the same
        // time.
        _triggerSequence?.Kill();
        _triggerSequence = TriggerPull.Start(Host, () => _triggerValue, v => _triggerValue = v);
    }

    /// <summary>The brush for a heal shot that hit at <paramref name="distance"/> metres.</summary>
    public float BrushSize(float distance) =>
        _minBrushSize + ((_maxBrushSize - _minBrushSize) * Math.Clamp((distance - _minDrawDistance) / (_maxDrawDistance - _minDrawDistance), 0f, 1f));

    public void Burn(RaycastHit hit, float dynamicBrushSize)
    {
        // Each module is optional: a character without teeth or bruises still gets the remaining
        // effects.
        if (ActorPart.ActorOf(hit.Collider.SceneObject) is { } actor && actor.ActorInstaller is { } installer)
        {
            installer.GetModule<BruisesModule>()?.Heal(hit.Point, dynamicBrushSize, _healMultiplier);
            installer.GetModule<TeethBreakerModule>()?.ResetNearestTooth(hit.Point, dynamicBrushSize);
            installer.GetModule<EmotionsModule>()?.AddEmotion(FaceBlendshapes.Happy, 3f, 1f);
        }

        // Sounds at the hit point whatever was hit, character or not; a shot that hits nothing
        // does not get here.
        _audioManager.PlaySound(_burnSound, hit.Point);
    }

    public void OnDrop() => _timer = _maxBurnPeriod;

    protected override void OnCreate() => _pickup ??= GetComponent<Pickup>();

    protected override void OnEnable()
    {
        _timer = _maxBurnPeriod;
        if (_pickup?.MainGrip is { } grip)
        {
            grip.OnUngrab += OnDrop;
        }
    }

    protected override void OnDisable()
    {
        if (_pickup?.MainGrip is { } grip)
        {
            grip.OnUngrab -= OnDrop;
        }
    }

    protected override void OnDestroy() => _triggerSequence?.Kill();

    protected override void OnUpdate()
    {
        // Stands before the grip check, so the visible trigger follows its value even after the
        // pistol is let go.
        _trigger.UpdateLerp(_triggerValue);
        if (_pickup == null || !_pickup.CheckIsGrabbed())
        {
            return;
        }

        if (_triggerValue <= _deadZone)
        {
            _timer = _maxBurnPeriod;
            return;
        }

        // Rescales the pull beyond the dead zone to 0..1, which needs a dead zone below 1.
        var t = Math.Clamp((_triggerValue - _deadZone) / (1f - _deadZone), 0f, 1f);
        // With the defaults a pull of 0.6 gives t = 0.5 and a period of 1 - 0.5 * 0.8 = 0.6 s; a
        // full pull gives 0.2 s.
        var period = _maxBurnPeriod + (t * (_minBurnPeriod - _maxBurnPeriod));
        if (_timer < period)
        {
            _timer += Time.DeltaTime;
            return;
        }

        // Starts again from 0, dropping any time beyond the period, so shots come slightly slower
        // than the period says.
        _timer = 0f;
        var origin = RayOrigin;
        if (_fireParticlesType != null)
        {
            _particlesPooling.TryPlay(_fireParticlesType, out _, origin, true);
        }

        _pickup.PlayHaptic(_hapticForce, _hapticDuration);
        // The ray is only _maxDrawDistance long, so the brush reaches its full size just at the
        // end of the range. A hit at 0.125 gives half the span, a brush of 0.03.
        if (ItemRays.Cast(PhysicsWorld.Of(Host), origin.Position, ItemRays.Direction(origin.Forward), _maxDrawDistance, _layerMask, _pickup.Rigidbody, _hits, out var hit))
        {
            Burn(hit, BrushSize(hit.Distance));
        }
    }
}
