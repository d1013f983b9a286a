/*
 * Turns a two-hand strike into a push spread over many physics steps. RecordHit stores time,
 * velocity and normal for each hand, CanEnterState checks the pair and then holds the state while
 * _jumpTimer runs, and OnUpdate applies the fading acceleration. IsJumped freezes the stored
 * strikes during the push, and OnExit opens them again.
 */
using System.Numerics;
using Veltrane.Audio;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.VR.Locomotion.States;

/// <summary>
/// The pushing jump: after a two-hand strike on level enough surfaces the body is pushed for
/// <see cref="_jumpDuration"/> along a blend of the strike direction and the surfaces' normal, fading out linearly.
/// </summary>
public sealed class JumpStateNew : LocomotionState
{
    public float _minHandVelocityForJump = 0.25f;

    public float _hitHandWindowDuration = 0.1f;

    /// <summary>
    /// Smallest dot of a struck surface's normal with up: for unit normals 0.5 allows a tilt of up
    /// to 60 degrees.
    /// </summary>
    public float _hitHandNormalDot = 0.5f;

    /// <summary>
    /// Blend from strike direction (0) to surface normal (1), clamped to that range on use.
    /// </summary>
    public float _jumpAlongNormalDot = 0.5f;

    public float _jumpAcceleration = 10f;

    public float _jumpDuration = 1f;

    [Inject]
    private AudioManager? _audioManager = null;

    private float _hitLastTimeLeft = float.NegativeInfinity;
    private float _hitLastTimeRight = float.NegativeInfinity;
    private Vector3 _hitVelocityLeft;
    private Vector3 _hitVelocityRight;
    private Vector3 _hitNormalLeft;
    private Vector3 _hitNormalRight;
    private float _jumpTimer;

    public bool IsJumped { get; private set; }

    /// <summary>The acceleration of the latest pushing step.</summary>
    public Vector3 LastAcceleration { get; private set; }

    internal AudioManager? AudioManager => _audioManager;

    public override void Initialize(Locomotion locomotion)
    {
        base.Initialize(locomotion);
        SubscribeToStrikes(RecordHit);
    }

    public void RecordHit(MoveData sample)
    {
        // A strike during the push would change its direction and strength midway, so it is
        // dropped.
        if (IsJumped)
        {
            return;
        }

        if (IsRightHand(sample))
        {
            _hitLastTimeRight = Time.Time;
            _hitVelocityRight = sample.rawLocalVelocity;
            _hitNormalRight = sample.normal;
        }
        else
        {
            _hitLastTimeLeft = Time.Time;
            _hitVelocityLeft = sample.rawLocalVelocity;
            _hitNormalLeft = sample.normal;
        }
    }

    public override bool CanEnterState(List<MoveData> samples)
    {
        if (_jumpTimer > 0f)
        {
            return true;
        }

        var now = Time.Time;
        return MathF.Abs(_hitLastTimeLeft - _hitLastTimeRight) < _hitHandWindowDuration
            && now - _hitLastTimeLeft < _hitHandWindowDuration
            && now - _hitLastTimeRight < _hitHandWindowDuration
            && _hitVelocityLeft.Length() > _minHandVelocityForJump
            && _hitVelocityRight.Length() > _minHandVelocityForJump
            && Vector3.Dot(_hitNormalLeft, Vector3.UnitY) >= _hitHandNormalDot
            && Vector3.Dot(_hitNormalRight, Vector3.UnitY) >= _hitHandNormalDot;
    }

    public override void OnUpdate(List<MoveData> samples)
    {
        if (!IsJumped)
        {
            IsJumped = true;
            _jumpTimer = _jumpDuration;
        }

        // IsJumped stays set until OnExit, so a spent push is not started again here. A zero
        // _jumpDuration also ends here, before it becomes a divisor.
        if (_jumpTimer <= 0f)
        {
            return;
        }

        var m = (_hitNormalLeft + _hitNormalRight) * 0.5f;
        var v = (_hitVelocityLeft + _hitVelocityRight) * 0.5f;
        var d = v.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(v);
        var k = Math.Clamp(_jumpAlongNormalDot, 0f, 1f);
        var e = MathF.Max(v.Length() - _minHandVelocityForJump, 0f);
        // With defaults, a level floor and a straight upward strike at 1.25, e is 1 and the push
        // starts at 10, falling to 5 at half time. The averaged normal is not normalized, so
        // differing surfaces weaken its share.
        LastAcceleration = (d + ((m - d) * k)) * e * (_jumpTimer / _jumpDuration) * _jumpAcceleration;
        Locomotion.Rigidbody.AddForce(LastAcceleration, ForceMode.Acceleration);
        // Counted down after the force, so the first step gets full strength.
        _jumpTimer -= Time.FixedDeltaTime;
    }

    public override void OnExit()
    {
        _jumpTimer = 0f;
        IsJumped = false;
    }
}
