/*
 * Moves its object from the animator's move callback, feeding the measured motion to the blend
 * parameters through LocomotionFeed. Measuring comes before moving, so the animator sees the
 * displacement made since the previous callback. Speed, direction and run factor are fields, read
 * afresh on each callback.
 */
using System.Numerics;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Animation;

/// <summary>A tuning tool: drives an animator along a fixed vector to match the walk and run clips' speeds.</summary>
public class AnimationSpeedTester : Component, IAnimatorRootMotionHandler
{
    public Vector3 _moveVector = Vector3.UnitZ;
    public float _direction;
    public Curve _forwardCurve = Curve.Constant(-1f, 1f, 1f);
    public Curve _strafeTypeCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public float _walkSpeed = 1.5f;
    public float _runSpeed = 3f;
    public float _strafeFrontPose;
    public float _strafeStopDistance = 0.2f;
    public float _velocityLerpSpeed = 10f;
    public float _runFactor;
    public float _runFactorLerpSpeed = 4f;
    private readonly LocomotionFeed _feed = new();
    private Animator? _animator;

    protected override void OnCreate() => _animator = GetComponent<Animator>();

    public void OnAnimatorMove(Animator animator)
    {
        var dt = animator.UpdateMode != AnimatorUpdateMode.Normal ? Time.FixedDeltaTime : Time.DeltaTime;
        _feed.Measure(Transform.Position, dt, _velocityLerpSpeed, _runFactor, _runFactorLerpSpeed);
        var direction = _feed.Feed(animator, Transform.Forward, _strafeTypeCurve, _strafeFrontPose);
        animator.SetFloat(ActorAnimatorFields.Parameters.STRAFE_FORWARD, MathF.Abs(_forwardCurve.Evaluate(direction)));
        // Uses the eased run factor, so speed changes gradually: at 0.5, speeds of 1.5 and 3 give
        // 2.25.
        var speed = _walkSpeed + (_runSpeed - _walkSpeed) * Mathx.Clamp01(_feed._runFactorLerp);
        // The vector is in world space and not normalised, so its length scales the speed and the
        // rotation set below does not steer it.
        Transform.Position += _moveVector * dt * speed;
        Transform.Rotation = Quat.Euler(0f, -180f * _direction, 0f);
    }
}
