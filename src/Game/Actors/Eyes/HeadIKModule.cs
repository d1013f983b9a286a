/*
 * Steers the animator's look-at from its IK callback, which is subscribed only while the module is
 * enabled. Each pass goes through Step, which eases the overall weight, moves the aim point, and
 * then eases the body, head and clamp weights before handing them to the animator. Losing the
 * target does not cut the look: the weight runs down to 0 while the aim drifts back to straight
 * ahead. InitializeModule must run before a negative weight is set, since it stores the defaults
 * that this restores.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>
/// Turns the head (and, with a weight, the upper body) toward the target through the animator's look-at pass,
/// fading the aim in and out and easing the aim point so the head never snaps.
/// </summary>
public class HeadIKModule : ActorModule
{
    public float _weight = 1f;
    public float _bodyWeight = 0.2f;
    public float _headWeight = 1f;
    public float _clampWeight = 0.5f;
    public Transform? _target;
    public float _positionLerpSpeed = 1f;
    /// <summary>
    /// Largest change of a weight per second, for the overall weight and the three partial ones.
    /// </summary>
    public float _weightLerpSpeed = 1f;

    private Vector3 _targetPosition;
    private float _targetWeightLerp;
    private float _bodyWeightLerp;
    private float _headWeightLerp;
    private float _clampWeightLerp;
    private float _bodyWeightDefault;
    private float _headWeightDefault;
    private float _clampWeightDefault;
    private bool _defaultsCaptured;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    public Transform? Target { get => _target; set => _target = value; }

    public float Weight { get => _weight; set => _weight = value; }

    /// <summary>A value of 0 or more is the body weight; a negative one (or NaN) restores the authored weight.</summary>
    public float BodyWeight { set => _bodyWeight = value >= 0f ? value : _bodyWeightDefault; }

    /// <summary>
    /// Sets the goal that Step eases toward, not the weight in use. NaN fails the comparison and so
    /// restores the default too.
    /// </summary>
    public float HeadWeight { set => _headWeight = value >= 0f ? value : _headWeightDefault; }

    public float ClampWeight { set => _clampWeight = value >= 0f ? value : _clampWeightDefault; }

    public float CurrentWeight => _targetWeightLerp;

    public float CurrentBodyWeight => _bodyWeightLerp;

    /// <summary>
    /// The goal now in force: the authored value until BodyWeight sets another.
    /// </summary>
    public float AuthoredBodyWeight => _bodyWeight;

    public Vector3 AimPoint => _targetPosition;

    public override void InitializeModule()
    {
        // Only the first call captures, so a later call cannot take a weight changed at run time
        // for the authored one.
        if (_defaultsCaptured)
        {
            return;
        }

        _defaultsCaptured = true;
        _bodyWeightDefault = _bodyWeight;
        _headWeightDefault = _headWeight;
        _clampWeightDefault = _clampWeight;
    }

    /// <summary>One look-at pass of the animator.</summary>
    public void OnAnimatorIKAction(int layerIndex)
    {
        var animator = _animatorModule._animator;
        if (animator == null)
        {
            return;
        }

        var time = Time;
        var dt = animator.UpdateMode == AnimatorUpdateMode.AnimatePhysics || animator.UpdateMode == AnimatorUpdateMode.UnscaledTime
            ? time.FixedDeltaTime
            : time.DeltaTime;
        Step(animator, dt);
    }

    internal void Step(Animator animator, float dt)
    {
        // No target means a goal of 0, which is what fades the look out.
        _targetWeightLerp = Mathx.MoveTowards(_targetWeightLerp, _target == null ? 0f : _weight, dt * _weightLerpSpeed);
        var head = animator.GetBoneTransform(HumanBone.Head);
        if (head != null)
        {
            var step = dt * _positionLerpSpeed;
            if (_target == null)
            {
                var forward = head.TransformPoint(Vector3.UnitZ);
                // Once faded out, the aim point sticks to the head's forward, so the next target
                // is approached from where the head already looks.
                _targetPosition = _targetWeightLerp > 0f ? MoveTowards(_targetPosition, forward, step) : forward;
            }
            else if (_targetWeightLerp > 0f)
            {
                _targetPosition = MoveTowards(_targetPosition, _target.Position, step);
            }

            var offset = _targetPosition - head.Position;
            var length = offset.Length();
            // Pulls the aim point back to one unit from the head, so only its direction counts and
            // the next step turns the head by a similar amount for near and far targets.
            _targetPosition = head.Position + (length > 0.00001f ? offset / length : Vector3.Zero);
        }

        // With no weight the animator gets no look-at call, and the partial weights keep their
        // last values for the next look.
        if (_targetWeightLerp == 0f)
        {
            return;
        }

        var weightStep = dt * _weightLerpSpeed;
        // These start at 0 and share one speed: at speed 1 the body reaches 0.2 after 0.2 s while
        // the head needs 1 s to reach 1.
        _bodyWeightLerp = Mathx.MoveTowards(_bodyWeightLerp, _bodyWeight, weightStep);
        _headWeightLerp = Mathx.MoveTowards(_headWeightLerp, _headWeight, weightStep);
        _clampWeightLerp = Mathx.MoveTowards(_clampWeightLerp, _clampWeight, weightStep);
        animator.SetLookAtWeight(_targetWeightLerp, _bodyWeightLerp, _headWeightLerp, 0f, _clampWeightLerp);
        animator.SetLookAtPosition(_targetPosition);
    }

    protected override void OnEnable() => _animatorModule.OnAnimatorIKAction += OnAnimatorIKAction;

    protected override void OnDisable() => _animatorModule.OnAnimatorIKAction -= OnAnimatorIKAction;

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var delta = target - current;
        var distance = delta.Length();
        // Lands on the target when it is within reach, so it neither overshoots nor divides by
        // zero: from 0 to 5 with a step of 0.02 gives 0.02.
        return distance <= maxDelta || distance == 0f ? target : current + delta / distance * maxDelta;
    }
}
