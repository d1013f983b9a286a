/*
 * Poses the eyes, lids and eye colour once a frame, just before rendering. Three sources feed the
 * lids: OnHit sets the hit values, the Blinking routine animates _blinkBlendshape, and the gaze
 * pitch is read through a curve; UpdateEye joins them and writes the strongest. LateTick first
 * lets the hit values decay, then tints the eyes, then aims them. OnCreate must run before
 * OnEnable, because the update is registered with the handle made there.
 */
using System.Collections;
using System.Numerics;
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Rendering;
using Zoo.Engine.Tweening;
using Color = Zoo.Engine.Color;

namespace Veltrane.Actors;

/// <summary>
/// Turns both eyeballs toward the look point (limited and smoothed), blinks at random intervals, lowers the lids
/// with the gaze, and closes and reddens an eye that a hit lands near, reopening it over about a second.
/// </summary>
public class EyesModule : ActorModule
{
    // Made once: the call is registered again at every enable.
    private Action<float>? _lateTickCall;

    private static readonly int BaseColor = Shader.PropertyToID("_BaseColor");

    /// <summary>
    /// How far the eyes converge, clamped to 0..1: at 0 both look in parallel along the line from
    /// their midpoint, at 1 each looks straight at the point.
    /// </summary>
    public float _eyeDirectionCoef = 1f;
    public float _lerpSpeed = 1f;
    /// <summary>
    /// Applied after the limits, so it can carry an eye beyond _rotationMin and _rotationMax.
    /// </summary>
    public Vector3 _rotationOffset;
    /// <summary>
    /// Limits in degrees relative to the eye's parent. The X pair also sets the span over which
    /// _sightBlendshapeCurve is read.
    /// </summary>
    public Vector3 _rotationMin = new(-20f, -30f, 0f);
    public Vector3 _rotationMax = new(20f, 30f, 0f);
    /// <summary>
    /// Read at 0 when the pitch is at _rotationMin.X and at 1 when it is at _rotationMax.X. The
    /// default is flat at 0, so the gaze moves no lid until a curve is authored.
    /// </summary>
    public Curve _sightBlendshapeCurve = Curve.Linear(0f, 0f, 1f, 0f);
    public float _blinkMinValue;
    public float _blinkTime = 0.2f;
    public float _blinkPeriodMin = 0.5f;
    public float _blinkPeriodMax = 10f;
    public bool _forceOpen;
    public float _hitDistance = 0.05f;
    public float _hitOpenSpeed = 1f;
    public float _hitSecondEffect = 0.5f;
    public float _hitUncolorSpeed = 1f;
    public Curve _traumOpenCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public Color _traumColor = new(1f, 0f, 0f, 1f);
    public Transform? _target;
    public Vector3 _targetLocalOffset;

    /// <summary>
    /// The last smoothed world rotation of each eye. Smoothing continues from here and not from the
    /// transform, which UpdateEye overwrites with the raw aim on the way.
    /// </summary>
    private readonly Dictionary<Transform, Quaternion> _rotations = new();
    private float _blinkBlendshape;
    private float _hitBlendshapeLeft;
    private float _hitBlendshapeRight;
    private float _hitColorLeft;
    private float _hitColorRight;
    private Vector3 _eyesAveragePoint;
    private int _instanceID;
    private UpdateHandle? _handle;
    private RagdollHitReciever? _subscribedReceiver;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private FaceBlendshapesModule _faceBlendshapesModule = null!;

    [Inject]
    private PersistentUpdateService _persistentUpdateService = null!;

    [Inject]
    private ActorCullingModule _actorCullingModule = null!;

    public Transform? Target { get => _target; set => _target = value; }

    public Vector3 TargetLocalOffset { get => _targetLocalOffset; set => _targetLocalOffset = value; }

    public bool ForceOpen { get => _forceOpen; set => _forceOpen = value; }

    /// <summary>The current blink value (between blinks the resting value).</summary>
    public float BlinkValue => _blinkBlendshape;

    public float HitLeft => _hitBlendshapeLeft;

    public float HitRight => _hitBlendshapeRight;

    public float RednessLeft => _hitColorLeft;

    public float RednessRight => _hitColorRight;

    public override void InitializeModule()
    {
    }

    /// <summary>The per-frame eye pose, lids and redness (run before rendering for visible characters).</summary>
    public void LateTick(float deltaTime)
    {
        // At speed 1 a full hit of 1 takes one second to fade. Lids and colour have separate
        // speeds, so an eye can be open again while still red.
        _hitBlendshapeLeft = Mathx.Clamp01(_hitBlendshapeLeft - deltaTime * _hitOpenSpeed);
        _hitBlendshapeRight = Mathx.Clamp01(_hitBlendshapeRight - deltaTime * _hitOpenSpeed);
        _hitColorLeft = Mathx.Clamp01(_hitColorLeft - deltaTime * _hitUncolorSpeed);
        _hitColorRight = Mathx.Clamp01(_hitColorRight - deltaTime * _hitUncolorSpeed);
        Tint(_bodyReferences.LeftEye, _hitColorLeft);
        Tint(_bodyReferences.RightEye, _hitColorRight);

        var left = _bodyReferences.LeftEyeTransform;
        var right = _bodyReferences.RightEyeTransform;
        // Aiming needs both eyes, as their midpoint is the shared origin; with one missing,
        // neither eye nor lid is updated, but the tint above has already been applied.
        if (left == null || right == null)
        {
            return;
        }

        _eyesAveragePoint = (left.Position + right.Position) * 0.5f;
        UpdateEye(left, FaceBlendshapes.BlinkLeft, _hitBlendshapeLeft, deltaTime);
        UpdateEye(right, FaceBlendshapes.BlinkRight, _hitBlendshapeRight, deltaTime);
    }

    /// <summary>A hit near an eye closes and reddens it and half-closes the other one.</summary>
    public void OnHit(SceneObject? gameObject, Vector3 point, Vector3 impulse, float trigger)
    {
        // Both eyes are tested, so a hit within reach of the two closes and reddens both. For the
        // other eye the larger value wins: with an effect of 0.5, a lid at 0.1 goes to 0.5 while
        // one at 0.8 stays.
        if (_bodyReferences.LeftEyeTransform is { } left && Vector3.Distance(point, left.Position) <= _hitDistance)
        {
            _hitColorLeft = 1f;
            _hitBlendshapeLeft = 1f;
            _hitBlendshapeRight = MathF.Max(_hitBlendshapeRight, _hitSecondEffect);
        }

        if (_bodyReferences.RightEyeTransform is { } right && Vector3.Distance(point, right.Position) <= _hitDistance)
        {
            _hitColorRight = 1f;
            _hitBlendshapeRight = 1f;
            _hitBlendshapeLeft = MathF.Max(_hitBlendshapeLeft, _hitSecondEffect);
        }
    }

    protected override void OnCreate()
    {
        _handle = _persistentUpdateService.CreateUpdateHandle(this);
        _instanceID = InstanceId;
        CopyMaterials(_bodyReferences.LeftEye);
        CopyMaterials(_bodyReferences.RightEye);
        var head = _bodyReferences.HeadArmatureTransform;
        foreach (var eye in new[] { _bodyReferences.LeftEyeTransform, _bodyReferences.RightEyeTransform })
        {
            // Under the head, an eye's local rotation is measured against the head, which is what
            // the rotation limits rely on. Keeping the world position leaves the eye where it was.
            if (eye != null && head != null && eye.Parent != head)
            {
                eye.SetParent(head, worldPositionStays: true);
            }
        }
    }

    protected override void OnStart() => _handle!.MakeCullable(_actorCullingModule, UpdateCullingMode.Default);

    protected override void OnEnable()
    {
        // Back to the resting value, so a blink cut short earlier leaves no half-closed lid.
        _blinkBlendshape = _blinkMinValue;
        _subscribedReceiver = _bodyReferences.HeadHitReciever;
        if (_subscribedReceiver != null)
        {
            _subscribedReceiver.OnHit += OnHit;
        }

        _persistentUpdateService.RegisterUpdate(PersistentUpdateType.BeforeRender, _lateTickCall ??= LateTick, _handle!, true);
        StartRoutine(Blinking());
    }

    protected override void OnDisable()
    {
        if (_subscribedReceiver != null)
        {
            _subscribedReceiver.OnHit -= OnHit;
            _subscribedReceiver = null;
        }

        _persistentUpdateService.RemoveUpdate(PersistentUpdateType.BeforeRender, _handle!);
    }

    private void UpdateEye(Transform eye, FaceBlendshapes blendshape, float hit, float deltaTime)
    {
        // The first update starts from the eye's present rotation, so smoothing has no jump at the
        // beginning.
        if (!_rotations.TryGetValue(eye, out var smoothed))
        {
            smoothed = eye.Rotation;
        }

        Vector3 direction;
        // With no target the eyes look where the head faces.
        if (_target == null)
        {
            direction = _bodyReferences.HeadArmatureTransform?.Forward ?? eye.Forward;
        }
        else
        {
            var point = _target.TransformPoint(_targetLocalOffset);
            var shared = point - _eyesAveragePoint;
            var own = point - eye.Position;
            // Blends the two aims. With the midpoint at the origin, an eye at x = -0.03 and the
            // point at (0, 0, 1), shared is (0, 0, 1) and own is (0.03, 0, 1); a coefficient of
            // 0.5 gives (0.015, 0, 1).
            direction = shared + (own - shared) * Mathx.Clamp01(_eyeDirectionCoef);
        }

        // A point right on the eye gives no direction to look along, so the present rotation is
        // kept.
        if (direction.LengthSquared() > 1e-10f)
        {
            eye.Rotation = Quat.LookRotation(direction, Vector3.UnitY);
        }

        // The aim is set in world space first, so that reading the local rotation back gives
        // angles that can be limited against the parent.
        var euler = Quat.ToEuler(eye.LocalRotation);
        var pitch = Math.Clamp(Wrap(euler.X), _rotationMin.X, _rotationMax.X);
        var clamped = new Vector3(pitch, Math.Clamp(Wrap(euler.Y), _rotationMin.Y, _rotationMax.Y), Math.Clamp(Wrap(euler.Z), _rotationMin.Z, _rotationMax.Z));
        eye.LocalRotation = Quat.Euler(clamped) * Quat.Euler(_rotationOffset);
        // Covers a share of the remaining angle, about 2% for a 0.02 s frame at speed 1. The lids
        // below use the unsmoothed pitch, so they run ahead of the eyeball.
        smoothed = Quat.Slerp(smoothed, eye.Rotation, deltaTime * _lerpSpeed);
        _rotations[eye] = smoothed;
        eye.Rotation = smoothed;

        var lid = 0f;
        if (!_forceOpen)
        {
            // With limits of -20 and 20, a pitch of 0 reads the curve at 0.5. Equal limits would
            // divide by zero, so they read it at 0.
            var range = _rotationMax.X - _rotationMin.X;
            var sight = _sightBlendshapeCurve.Evaluate(range == 0f ? 0f : (pitch - _rotationMin.X) / range);
            // The largest value wins instead of a sum, so a blink cannot open an eye that a hit
            // holds shut. _forceOpen skips all of this and leaves the lid at 0, though redness
            // still shows.
            lid = MathF.Max(MathF.Max(sight, _blinkBlendshape), _traumOpenCurve.Evaluate(hit));
        }

        _faceBlendshapesModule.SetBlendshapeValue(blendshape, lid, _instanceID);
    }

    // Each blink is timed from the start of the one before and animated here frame by frame (up to closed, then
    // back to the resting value, each half eased like a default tween), so a blink builds no wait or tween objects.
    private IEnumerator Blinking()
    {
        var time = Host.Time;
        var next = time.Time + Random.Range(_blinkPeriodMin, _blinkPeriodMax);
        while (true)
        {
            while (time.Time < next)
            {
                yield return null;
            }

            next = time.Time + Random.Range(_blinkPeriodMin, _blinkPeriodMax);
            // A blink is kept no longer than the shortest period, so it normally ends before the
            // next is due: 0.2 s against 0.5 s gives halves of 0.1 s.
            var half = MathF.Min(_blinkTime, _blinkPeriodMin) * 0.5f;
            var ease = TweenRunner.For(Host).DefaultEase;
            _blinkBlendshape = _blinkMinValue;
            var elapsed = 0f;
            while (true)
            {
                elapsed += time.DeltaTime;
                // A zero half-time ends the blink at once, before the divisions below could use
                // it.
                if (half <= 0f || elapsed >= 2f * half)
                {
                    _blinkBlendshape = _blinkMinValue;
                    break;
                }

                // With halves of 0.1 s, 0.05 s is midway up and 0.15 s midway back, before easing.
                // Both halves start from their own end value, so they meet at 1.
                _blinkBlendshape = elapsed < half
                    ? _blinkMinValue + (1f - _blinkMinValue) * Easing.Evaluate(ease, elapsed / half)
                    : 1f + (_blinkMinValue - 1f) * Easing.Evaluate(ease, (elapsed - half) / half);
                yield return null;
            }
        }
    }

    private void Tint(Renderer? renderer, float redness)
    {
        if (renderer == null)
        {
            return;
        }

        var white = Color.White.ToVector4();
        // Fades from white to the trauma colour: half redness with pure red gives (1, 0.5, 0.5,
        // 1).
        var color = Color.FromVector4(white + (_traumColor.ToVector4() - white) * Mathx.Clamp01(redness));
        for (var i = 0; i < renderer.SharedMaterialCount; i++)
        {
            renderer.GetSharedMaterial(i)?.SetColor(BaseColor, color);
        }
    }

    // Per-character copies, so one character's red eye never shows on another.
    private static void CopyMaterials(Renderer? renderer)
    {
        if (renderer == null)
        {
            return;
        }

        var shared = renderer.SharedMaterials;
        var copies = new Material?[shared.Length];
        for (var i = 0; i < shared.Length; i++)
        {
            // Empty slots stay empty, so the material order still matches the renderer.
            copies[i] = shared[i] == null ? null : new Material(shared[i]!);
        }

        renderer.SharedMaterials = copies;
    }

    private static float Wrap(float degrees)
    {
        // Brings an angle into -180 up to but not including 180, so the limits compare signed
        // angles: 350 becomes 170 - 180 = -10. Unwrapped, 350 would be clamped to the upper limit.
        // The next line catches a result rounded up to 180.
        var wrapped = Mathx.Repeat(degrees + 180f, 360f) - 180f;
        return wrapped >= 180f ? wrapped - 360f : wrapped;
    }
}
