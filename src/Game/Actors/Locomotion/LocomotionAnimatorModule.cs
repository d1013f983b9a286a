/*
 * Moves a character in two modes that share one set of flags. MoveTo starts MoveRoutine, which
 * stores the target, picks how position and rotation are steered and plays the turns;
 * OnAnimatorMove, subscribed while the module is enabled, reads those flags in its own step and
 * writes the body. While _isRootMotion is set the animator's root pose is applied, otherwise
 * PositionRule and RotationRule chase the marker TargetTemp. Stop must come before a new move or
 * turn, because it ends the running move and resets the flags that move left.
 */
using System.Collections;
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>
/// Walks a character to a target transform with root motion and turns it to the target's facing. In every
/// root-motion step it measures the character's velocity and feeds the locomotion blend from it; while it has a
/// target it steers the body's rigid body itself (along a path when asked), and lets the turn animations drive the
/// body while they play.
/// </summary>
public class LocomotionAnimatorModule : ActorModule
{
    /// <summary>
    /// Vectors no longer than this have no usable direction; Direction turns them into zero,
    /// because normalising a zero vector gives NaN.
    /// </summary>
    private const float Epsilon = 0.00001f;

    // The waits of a walk, made once (a wait is only read when yielded): the settling after arrival and the turns.
    private static readonly WaitForSeconds SettleWait = new(0.5f);
    private WaitForSeconds? _turnToMoveWait;
    private WaitForSeconds? _turnInPlaceWait;

    public LocomotionLegsFixer? _legsFixer;
    public PathCalculator? _pathCalculator;
    public float _distanceToArrive = 1f;
    public float _rotationSmoothSpeed = 3f;
    public float _turnToMoveDuration = 0.5f;
    public float _turnInPlaceDuration = 1f;
    public float _walkSpeed = 1.5f;
    public float _runSpeed = 3f;
    /// <summary>
    /// A divisor in PositionRule, so it must stay above zero.
    /// </summary>
    public float _strafeStopDistance = 0.2f;
    public float _velocityLerpSpeed = 10f;
    public float _idleStrafeLerpSpeed = 2f;
    public float _strafeFrontPose;
    public Curve _strafeForwardCurve = new(new Keyframe(-1f, 0f), new Keyframe(0f, 1f), new Keyframe(1f, 0f));
    public Curve _strafeTypeCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public float _runFactor;
    public float _runFactorLerpSpeed = 4f;
    public Vector3 _additionalMoveOffset;

    private Transform? _target;
    private Transform? _targetTemp;
    private PathfindingType _pathfindingType = PathfindingType.OnStart;
    private float _runFactorLerp;
    private bool _forceRotateToTarget;
    private Vector3 _lastPosition;
    private Vector3 _velocity;
    private Vector3 _velocityLerp;
    private float _strafeDirection;
    /// <summary>
    /// Steering weight from 0 to 1 that scales the time step of the steering; it fades toward 0
    /// under root motion and back toward 1 afterwards, so control passes over gradually.
    /// </summary>
    private float _idleStrafeLerp;
    /// <summary>
    /// True heads straight for the marker; false walks along the body's own forward, so the course
    /// bends only as the body turns.
    /// </summary>
    private bool _isStrafingPosition = true;
    private bool _isStrafingRotation = true;
    private bool _isRootMotion;
    private bool _isMoving;
    private RoutineHandle? _moveRoutine;
    private bool _subscribed;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    public LocomotionLegsFixer? LegsFixer => _legsFixer;

    public PathCalculator? PathCalculator => _pathCalculator;

    public Transform? Target => _target;

    public Transform TargetTemp => _targetTemp ??= MakeTargetTemp();

    public Vector3 Velocity => _velocity;

    public bool IsMoving => _isMoving;

    public float IdleStrafeLerp => _idleStrafeLerp;

    public bool ForceRotateToTarget
    {
        get => _forceRotateToTarget;
        set => _forceRotateToTarget = value;
    }

    public Vector3 AdditionalMoveOffset
    {
        get => _additionalMoveOffset;
        set => _additionalMoveOffset = value;
    }

    public bool IsRootMotion
    {
        get => _isRootMotion;
        set => _isRootMotion = value;
    }

    public float RunFactor
    {
        set => _runFactor = Math.Clamp(value, 0f, 1f);
    }

    public override void InitializeModule() => _targetTemp ??= MakeTargetTemp();

    /// <summary>Stops any move, then walks to <paramref name="target"/>; wait on the handle for the arrival.</summary>
    public RoutineHandle MoveTo(Transform target, LocomotionType locomotionType = LocomotionType.Default, PathfindingType pathfindingType = PathfindingType.OnStart, bool waitForEnd = true)
    {
        Stop();
        var handle = StartRoutine(MoveRoutine(target, locomotionType, pathfindingType, waitForEnd));
        // Only a running handle is kept: OnAnimatorMove takes a non-null _moveRoutine as the sign
        // to avoid obstacles, and a finished one would leave that on.
        if (handle.IsRunning)
        {
            _moveRoutine = handle;
        }

        return handle;
    }

    /// <summary>
    /// Clearing the target ends the steering, since OnAnimatorMove returns early without one. The
    /// eased velocity is kept, so the blend does not jump.
    /// </summary>
    public void Stop()
    {
        _moveRoutine?.Stop();
        _moveRoutine = null;
        _target = null;
        _isStrafingPosition = true;
        _isStrafingRotation = true;
        _isRootMotion = false;
        _isMoving = false;
    }

    public IEnumerator WaitUntilPositionAtTarget(float distance = 0.01f)
    {
        while (!IsNear(_target, distance))
        {
            yield return null;
        }
    }

    /// <summary>Whether the character's root stands within <paramref name="distance"/> of the point on the ground plane.</summary>
    public bool IsNear(Transform? point, float distance = 0.01f) =>
        point != null && Flat(point.Position - _animatorModule.Root.Position).Length() <= distance;

    public void ForceRebuildPath()
    {
        if (_target != null)
        {
            _pathCalculator?.RebuildPath(_target.Position);
        }
    }

    public void TurnToDirection(Vector3 forward, bool toMove)
    {
        Stop();
        StartRoutine(TurnRoutine(forward, toMove));
    }

    public void TurnToTarget(Transform target, bool toMove)
    {
        Stop();
        StartRoutine(TurnRoutine(Flat(target.Position - _animatorModule.Root.Position), toMove));
    }

    /// <summary>One root-motion step (the animator's relay calls it).</summary>
    public void OnAnimatorMove()
    {
        var animator = _animatorModule.Animator;
        var dt = animator.UpdateMode is AnimatorUpdateMode.AnimatePhysics or AnimatorUpdateMode.UnscaledTime ? Time.FixedDeltaTime : Time.DeltaTime;
        // A zero step would divide by zero in the velocity below.
        if (dt <= 0f)
        {
            return;
        }

        var root = _animatorModule.Root;
        // Measured from how far the root really moved, so a blocked character reads as slow: 0.03
        // units in 0.02 s gives 1.5.
        _velocity = (root.Position - _lastPosition) / dt;
        _lastPosition = root.Position;
        // The clamp keeps a long step from overshooting: speed 10 and 0.02 s close 0.2 of the gap,
        // 0.1 s or more closes all of it.
        _velocityLerp += (_velocity - _velocityLerp) * Clamp01(_velocityLerpSpeed * dt);
        _runFactorLerp += (_runFactor - _runFactorLerp) * Clamp01(_runFactorLerpSpeed * dt);
        // Fed before the target check, so the blend also settles while the character has nowhere
        // to go.
        FeedAnimator(root);
        if (_target == null)
        {
            return;
        }

        var position = animator.RootPosition;
        var rotation = animator.RootRotation;
        var k = Clamp01(dt * _idleStrafeLerpSpeed);
        if (_isRootMotion)
        {
            _idleStrafeLerp += (0f - _idleStrafeLerp) * k;
            if (_forceRotateToTarget)
            {
                // The marker hangs under the character: without this it turns with the body and is chased for ever.
                TargetTemp.SetPositionAndRotation(_target.Position, _target.Rotation);
                rotation = RotationRule(rotation, dt);
            }
        }
        else
        {
            _idleStrafeLerp += (1f - _idleStrafeLerp) * k;
            var point = _target.Position;
            if (_pathfindingType != PathfindingType.Off && _pathCalculator != null)
            {
                if (_pathCalculator.IsPathReady)
                {
                    point = _pathCalculator.Calculate(_moveRoutine != null, dt);
                }

                // Requested only after Calculate, because RebuildPath discards the path that
                // Calculate reads.
                if (_pathfindingType == PathfindingType.Always)
                {
                    _pathCalculator.RebuildPath(_target.Position);
                }
            }

            TargetTemp.Position = point;
            TargetTemp.Rotation = _target.Rotation;
            var steer = dt * _idleStrafeLerp;
            position = PositionRule(root, steer);
            rotation = RotationRule(root.Rotation, steer);
            // PositionRule returns a point at height 0, so the root's own height is put back.
            position.Y = root.Position.Y;
        }

        var body = _bodyReferences.Rigidbody;
        if (body != null)
        {
            body.MovePosition(position);
            body.MoveRotation(rotation);
        }
        else
        {
            root.Position = position;
            root.Rotation = rotation;
        }
    }

    protected override void OnEnable()
    {
        // Starting from the present position keeps a move made while disabled from showing up as a
        // burst of speed in the first step.
        _velocity = Vector3.Zero;
        _velocityLerp = Vector3.Zero;
        _lastPosition = _animatorModule.Root.Position;
        _animatorModule.OnAnimatorMoveAction += OnAnimatorMove;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (_subscribed)
        {
            _animatorModule.OnAnimatorMoveAction -= OnAnimatorMove;
            _subscribed = false;
        }
    }

    private void FeedAnimator(Transform root)
    {
        var v = Flat(_velocityLerp);
        var speed = v.Length();
        // The direction fed below runs from -1 to 1 with 0 straight ahead: motion at +90 degrees
        // becomes 270, then 0.5. Straight back, 180 becomes 360, wraps to 0 and ends as -1.
        // Standing still gives angle 0, so it reads as forward.
        var angle = PathCalculator.SignedAngle(Flat(root.Forward), v) + 180f;
        _strafeDirection = Math.Clamp(((angle % 360f) + 360f) % 360f, 0f, 360f);
        var direction = (_strafeDirection - 180f) / 180f;
        _animatorModule.SetValue(ActorAnimatorFields.Parameters.MOVING, _strafeTypeCurve.Evaluate(MathF.Min(speed, 1f)));
        _animatorModule.SetValue(ActorAnimatorFields.Parameters.MOVING_TYPE, _runFactorLerp);
        _animatorModule.SetValue(ActorAnimatorFields.Parameters.STRAFE_DIRECTION, direction);
        _animatorModule.SetValue(ActorAnimatorFields.Parameters.STRAFE_FORWARD, MathF.Abs(_strafeForwardCurve.Evaluate(direction)));
        _animatorModule.SetValue(ActorAnimatorFields.Parameters.STRAFE_SPEED, MathF.Max(speed, 1f));
        _animatorModule.SetValue(ActorAnimatorFields.Parameters.STRAFE_FRONT_POSE, _strafeFrontPose);
    }

    private Vector3 PositionRule(Transform root, float s)
    {
        var d = _isStrafingPosition ? Flat(TargetTemp.Position - root.Position) : Flat(root.Forward);
        // For a kinematic body this is the final step: 0.1 from the marker with a stop distance of
        // 0.2 gives half speed. An upright body's forward has length 1, so walking along it runs
        // at full speed.
        var step = Direction(d) * Clamp01(d.Length() / _strafeStopDistance);
        if (_bodyReferences.Rigidbody is not { IsKinematic: true })
        {
            // The extra offset counts without a body or with a non-kinematic one. The sum is
            // scaled again and capped at 1, so an offset can bend the course but not exceed the
            // chosen speed. A step of 0.5 from above becomes 1 here.
            var w = step + _additionalMoveOffset;
            step = Direction(w) * Clamp01(w.Length() / _strafeStopDistance);
        }

        var speed = _walkSpeed + ((_runSpeed - _walkSpeed) * Clamp01(_runFactorLerp));
        return Flat(root.Position) + (step * s * speed);
    }

    private Quaternion RotationRule(Quaternion current, float s)
    {
        var root = _animatorModule.Root;
        var look = _isStrafingRotation ? Flat(TargetTemp.Forward) : Flat(TargetTemp.Position - root.Position);
        // The limit is on the squared length: within 0.1 of the marker the direction toward it
        // swings widely, so the current rotation stays.
        if (look.LengthSquared() <= 0.01f)
        {
            return current;
        }

        return Quaternion.Slerp(current, Quat.LookRotation(Vector3.Normalize(look), Vector3.UnitY), MathF.Min(_rotationSmoothSpeed * s, 1f));
    }

    /// <summary>
    /// The target is set before the first yield, so OnAnimatorMove already steers by it while the
    /// path is being computed.
    /// </summary>
    private IEnumerator MoveRoutine(Transform target, LocomotionType locomotionType, PathfindingType pathfindingType, bool waitForEnd)
    {
        _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.STRAFE);
        _isMoving = true;
        _target = target;
        _pathfindingType = pathfindingType;
        if (pathfindingType != PathfindingType.Off && _pathCalculator != null)
        {
            yield return null;
            _pathCalculator.RebuildPath(target.Position);
            while (!_pathCalculator.IsPathReady)
            {
                yield return null;
            }

            TargetTemp.Position = _pathCalculator.Calculate(false, 1f);
        }
        else
        {
            TargetTemp.Position = target.Position;
            TargetTemp.Rotation = target.Rotation;
        }

        var strafing = locomotionType == LocomotionType.Strafing;
        _isStrafingPosition = strafing;
        _isStrafingRotation = strafing;
        var direction = strafing ? TargetTemp.Forward : Direction(Flat(TargetTemp.Position - _animatorModule.Root.Position));
        yield return TurnRoutine(direction, toMove: true);
        // Without waiting, the routine ends here but _target stays set, so OnAnimatorMove goes on
        // steering until Stop or another move.
        if (!waitForEnd)
        {
            _moveRoutine = null;
            _isMoving = false;
            yield break;
        }

        while (Flat(target.Position - _animatorModule.Root.Position).Length() >= _distanceToArrive)
        {
            yield return null;
        }

        _animatorModule.CrossFadeInFixedTime(ActorAnimatorFields.States.STRAFE);
        // Close in, walking along the forward could circle the point, so the body now slides
        // straight onto it.
        _isStrafingPosition = true;
        yield return WaitUntilPositionAtTarget();
        yield return SettleWait;
        if (!strafing)
        {
            // Walking left the body facing its course, so it turns to the target's facing here;
            // the flags set afterwards make the steering hold that facing.
            yield return TurnRoutine(target.Forward, toMove: false);
            _isStrafingPosition = true;
            _isStrafingRotation = true;
        }

        _moveRoutine = null;
        _isMoving = false;
    }

    /// <summary>
    /// Keeps root-motion mode on for a fixed time while the turn plays. The direction is a share of
    /// a half turn: 90 degrees gives 0.5, -90 gives -0.5.
    /// </summary>
    private IEnumerator TurnRoutine(Vector3 forward, bool toMove)
    {
        _isRootMotion = true;
        _animatorModule.SetValue(ActorAnimatorFields.Parameters.TURN_DIRECTION, PathCalculator.SignedAngle(Flat(_animatorModule.Root.Forward), Flat(forward)) / 180f);
        if (toMove)
        {
            _animatorModule.SetTrigger(ActorAnimatorFields.Parameters.TURN_TO_MOVE_TRIGGER);
            yield return Seconds(ref _turnToMoveWait, _turnToMoveDuration);
            // Walking starts at full steering weight instead of fading in from the value the turn
            // has lowered.
            _idleStrafeLerp = 1f;
        }
        else
        {
            _animatorModule.SetTrigger(ActorAnimatorFields.Parameters.TURN_TO_IDLE_TRIGGER);
            yield return Seconds(ref _turnInPlaceWait, _turnInPlaceDuration);
        }

        _isRootMotion = false;
    }

    private static WaitForSeconds Seconds(ref WaitForSeconds? cached, float seconds) =>
        cached != null && cached.Seconds == seconds ? cached : cached = new WaitForSeconds(seconds);

    /// <summary>
    /// The marker is a child of the character and moves along with it, so OnAnimatorMove writes its
    /// pose again before steering by it.
    /// </summary>
    private Transform MakeTargetTemp()
    {
        var temp = SceneObject.Scene!.CreateObject("TargetPointTemp", Transform);
        return temp.Transform;
    }

    private static Vector3 Direction(Vector3 v) => v.Length() > Epsilon ? Vector3.Normalize(v) : Vector3.Zero;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}
