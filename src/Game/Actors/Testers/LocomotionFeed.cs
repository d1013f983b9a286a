/*
 * Turns successive positions into a smoothed velocity, then into animator parameters. Measure must
 * run before Feed in each step, because Feed reads only the smoothed values that Measure leaves in
 * the fields.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Animation;

namespace Veltrane.Actors;

/// <summary>The measuring and animator feeding the two locomotion tuning tools share.</summary>
public sealed class LocomotionFeed
{
    public float _runFactorLerp;
    public Vector3 _lastPosition;
    public Vector3 _velocity;
    public Vector3 _velocityLerp;
    public float _strafeDirection;

    /// <summary>Measures the velocity at <paramref name="position"/> and eases the run factor.</summary>
    public void Measure(Vector3 position, float dt, float velocityLerpSpeed, float runFactor, float runFactorLerpSpeed)
    {
        // Avoids dividing by zero; the last position is kept, so the next valid step covers the
        // whole distance.
        if (dt <= 0f)
        {
            return;
        }

        _velocity = (position - _lastPosition) / dt;
        _lastPosition = position;
        // The clamp makes a long step land on the measured velocity instead of overshooting it.
        _velocityLerp = Vector3.Lerp(_velocityLerp, _velocity, Mathx.Clamp01(velocityLerpSpeed * dt));
        _runFactorLerp = Mathx.Lerp(_runFactorLerp, runFactor, Mathx.Clamp01(runFactorLerpSpeed * dt));
    }

    /// <summary>Feeds the strafe blend's parameters; returns the strafe direction parameter (−1..1).</summary>
    public float Feed(Animator animator, Vector3 forward, Curve strafeTypeCurve, float strafeFrontPose)
    {
        var speed = _velocityLerp.Length();
        // Shifted by 180 so that forward sits mid-range: 0 degrees gives 180 and direction 0, 90
        // gives 270 and 0.5, and straight back wraps from 360 to 0, giving -1.
        var angle = Vec3.SignedAngle(forward, _velocityLerp, Vector3.UnitY) + 180f;
        _strafeDirection = Math.Clamp(((angle % 360f) + 360f) % 360f, 0f, 360f);
        var direction = (_strafeDirection - 180f) / 180f;
        // Speeds up to 1 drive the blend with STRAFE_SPEED held at 1; above that the blend input
        // stays at 1 and STRAFE_SPEED grows.
        animator.SetFloat(ActorAnimatorFields.Parameters.MOVING, strafeTypeCurve.Evaluate(MathF.Min(speed, 1f)));
        animator.SetFloat(ActorAnimatorFields.Parameters.MOVING_TYPE, _runFactorLerp);
        animator.SetFloat(ActorAnimatorFields.Parameters.STRAFE_DIRECTION, direction);
        animator.SetFloat(ActorAnimatorFields.Parameters.STRAFE_SPEED, MathF.Max(speed, 1f));
        animator.SetFloat(ActorAnimatorFields.Parameters.STRAFE_FRONT_POSE, strafeFrontPose);
        return direction;
    }
}
