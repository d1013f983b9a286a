/*
 * Walks a body to a target with a routine that sets the phase and an animator callback that does
 * the moving. MoveTo starts the routine, which turns the body first and then lets OnAnimatorMove
 * carry it; the two communicate through _target, _isRootMotion and _isStrafing. Separately, the
 * update matching the animator's mode measures the root's motion and feeds the blend parameters.
 * The run factor eased there also sets the walking speed.
 */
using System.Collections;
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>A tuning tool: walks a bare animated body to an authored target by the locomotion blend's parameters.</summary>
public class LocomotionTester : Component
{
    public Transform? _target;
    public float _rotationSmoothSpeed = 3f;
    public float _turnDuration = 0.5f;
    public float _distanceToArrive = 1f;
    public float _walkSpeed = 1.5f;
    public float _runSpeed = 3f;
    public float _strafeStopDistance = 0.2f;
    public float _velocityLerpSpeed = 10f;
    public float _strafeFrontPose;
    public Curve _strafeForwardCurve = Curve.Constant(0f, 1f, 1f);
    public Curve _strafeTypeCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public float _runFactor;
    public float _runFactorLerpSpeed = 4f;
    private readonly LocomotionFeed _feed = new();
    /// <summary>
    /// While set, OnAnimatorMove writes back the root's own pose, which holds the body in place
    /// during the turn.
    /// </summary>
    private bool _isRootMotion;
    /// <summary>
    /// When set, the body heads straight for the target and takes on the target's facing; otherwise
    /// it walks along its own forward while turning towards the target.
    /// </summary>
    private bool _isStrafing;
    private RoutineHandle? _moveRoutine;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    /// <summary>
    /// Tracks the routine, not the body: a strafing routine ends after the turn, while
    /// OnAnimatorMove keeps carrying the body.
    /// </summary>
    public bool IsMoving => _moveRoutine is { IsRunning: true };

    public void MoveTo(Transform target, LocomotionType locomotionType)
    {
        // Two routines running together would both write the phase flags.
        _moveRoutine?.Stop();
        _target = target;
        _moveRoutine = StartRoutine(Move(locomotionType));
    }

    public void Stop()
    {
        _moveRoutine?.Stop();
        _moveRoutine = null;
        // Clearing the target is what halts the body, since OnAnimatorMove does nothing without
        // one.
        _target = null;
        _isRootMotion = false;
        _isStrafing = true;
    }

    protected override void OnEnable() => _animatorModule.OnAnimatorMoveAction += OnAnimatorMove;

    protected override void OnDisable() => _animatorModule.OnAnimatorMoveAction -= OnAnimatorMove;

    protected override void OnUpdate()
    {
        // Pairs with the check in OnFixedUpdate so that a given update mode feeds from one loop
        // only, with that loop's time step.
        if (_animatorModule._animator?.UpdateMode == AnimatorUpdateMode.Normal)
        {
            Feed(Time.DeltaTime);
        }
    }

    protected override void OnFixedUpdate()
    {
        if (_animatorModule._animator?.UpdateMode == AnimatorUpdateMode.AnimatePhysics)
        {
            Feed(Time.FixedDeltaTime);
        }
    }

    private void Feed(float dt)
    {
        var root = _animatorModule.Root;
        var animator = _animatorModule.Animator;
        _feed.Measure(root.Position, dt, _velocityLerpSpeed, _runFactor, _runFactorLerpSpeed);
        _feed._runFactorLerp = Mathx.Lerp(_feed._runFactorLerp, _runFactor, Mathx.Clamp01(_runFactorLerpSpeed * Time.DeltaTime));
        var direction = _feed.Feed(animator, root.Forward, _strafeTypeCurve, _strafeFrontPose);
        animator.SetFloat(ActorAnimatorFields.Parameters.STRAFE_FORWARD, _strafeForwardCurve.Evaluate(MathF.Abs(direction)));
    }

    private void OnAnimatorMove()
    {
        if (_target == null)
        {
            return;
        }

        var root = _animatorModule.Root;
        var position = root.Position;
        var rotation = root.Rotation;
        if (!_isRootMotion)
        {
            var dt = Time.DeltaTime;
            var offset = _target.Position - position;
            offset.Y = 0f;
            var direction = _isStrafing ? offset : root.Forward with { Y = 0f };
            var length = direction.Length();
            // Slows the body near the target: with a stop distance of 0.2, an offset of 0.1 gives
            // half speed and 0.2 or more gives full speed. A near-zero direction gives no step
            // instead of a division by zero.
            var step = (length > 0.00001f ? direction / length : Vector3.Zero) * Mathx.Clamp01(offset.Length() / _strafeStopDistance);
            var speed = Mathx.Lerp(_walkSpeed, _runSpeed, _feed._runFactorLerp);
            position = new Vector3(position.X, 0f, position.Z) + step * dt * speed;
            var look = _isStrafing ? _target.Forward with { Y = 0f } : offset;
            // Below a length of 0.1 the direction is too short to face reliably, so the rotation
            // is kept.
            if (look.LengthSquared() > 0.01f)
            {
                rotation = Quat.Slerp(rotation, Quat.LookRotation(look), _rotationSmoothSpeed * dt);
            }
        }

        // Height comes from the root, so this movement is horizontal only.
        root.SetPositionAndRotation(new Vector3(position.X, root.Position.Y, position.Z), rotation);
    }

    private IEnumerator Move(LocomotionType locomotionType)
    {
        if (HorizontalDistance() <= _distanceToArrive)
        {
            yield break;
        }

        _isStrafing = locomotionType == LocomotionType.Strafing;
        _isRootMotion = true;
        yield return Turn(toMove: true);
        _isRootMotion = false;
        // Other types end here and leave the rest of the way to OnAnimatorMove; only Default waits
        // for arrival.
        if (locomotionType != LocomotionType.Default)
        {
            yield break;
        }

        while (_target != null && Vector3.Distance(_animatorModule.Root.Position, _target.Position) > _distanceToArrive)
        {
            yield return null;
        }

        // On arrival the body stops steering by its forward, closes the remaining distance
        // directly and turns to the target's facing.
        _isStrafing = true;
    }

    private IEnumerator Turn(bool toMove)
    {
        var root = _animatorModule.Root;
        var d = _target!.Position - root.Position;
        d.Y = 0f;
        // Directly above or below the target there is no heading, so the body's forward stands in
        // and the turn angle becomes zero.
        d = d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : root.Forward;
        var animator = _animatorModule.Animator;
        // Scales the signed angle to -1..1; a 90 degree turn has magnitude 0.5.
        animator.SetFloat(ActorAnimatorFields.Parameters.TURN_DIRECTION, Vec3.SignedAngle(root.Forward, d, Vector3.UnitY) / 180f);
        animator.SetTrigger(toMove ? ActorAnimatorFields.States.TURN_TO_MOVE : ActorAnimatorFields.States.TURN_TO_IDLE);
        // Waits a set time and does not watch the animator, so the duration has to suit the turn
        // animation.
        yield return Wait.Seconds(_turnDuration);
    }

    private float HorizontalDistance()
    {
        var d = _target!.Position - _animatorModule.Root.Position;
        d.Y = 0f;
        return d.Length();
    }
}
